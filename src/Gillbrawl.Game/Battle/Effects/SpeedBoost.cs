using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>Faster attacks: the animator's "AtkSpeed" and a shorter attack cool-down; the end writes <see cref="CDOLD"/>, not the earlier value.</summary>
public class SpeedBoost : StatusEffectBase
{
    /// <summary>Attack cool-down written at the end.</summary>
    public float CDOLD = 1f;

    /// <summary>Attack cool-down while it runs.</summary>
    public float CDAmplify = 0.7f;

    public const string SpeedParameter = "AtkSpeed";

    public override void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        base.OnStatusStarted(Instancer, b, Gus);
        Instancer.GetComponent<Animator>()?.SetFloat(SpeedParameter, Quality / 100f);
        SetCooldown(Instancer, CDAmplify);
    }

    public override void OnStatusEnd(SceneObject Instancer, StatusEffectRecive b)
    {
        Instancer.GetComponent<Animator>()?.SetFloat(SpeedParameter, 1f);
        SetCooldown(Instancer, CDOLD);
    }

    private static void SetCooldown(SceneObject host, float value)
    {
        var mv = host.GetComponent<Movement>();
        if (mv != null)
        {
            mv.AttackCD = value;
            return;
        }
        var ca = host.GetComponent<CharacterAttribution>();
        if (ca != null) ca.AtkCD = value;
    }
}
