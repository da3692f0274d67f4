using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>Silence: the player's skills (and with <see cref="DisableBasicAttack"/> the basic attack) are refused; an enemy's attacking AI stops.</summary>
public class NoSkill : StatusEffectBase
{
    /// <summary>Also block the basic attack.</summary>
    public bool DisableBasicAttack;

    public override void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        base.OnStatusStarted(Instancer, b, Gus);
        Set(Instancer, true);
    }

    public override void OnStatusEnd(SceneObject Instancer, StatusEffectRecive b) => Set(Instancer, false);

    private void Set(SceneObject host, bool value)
    {
        var mv = host.GetComponent<Movement>();
        if (mv != null)
        {
            mv.DisableSkill = value;
            if (DisableBasicAttack) mv.DisableBasicAttack = value;
            return;
        }
        var ai = host.GetComponent<EnemyAIAttack>();
        if (ai != null) ai.Disabled = value;
    }
}
