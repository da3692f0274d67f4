using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>Swims faster by a fixed amount while it runs.</summary>
public class FlatSpeedBonus : StatusEffectBase
{
    /// <summary>Added to the walking speed.</summary>
    public float SpeedBonus = 3f;

    public override void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        base.OnStatusStarted(Instancer, b, Gus);
        var mv = Instancer.GetComponent<Movement>();
        if (mv != null) mv.CalcMovementSpeed += SpeedBonus;
    }

    public override void OnStatusEnd(SceneObject Instancer, StatusEffectRecive b)
    {
        var mv = Instancer.GetComponent<Movement>();
        if (mv != null) mv.CalcMovementSpeed -= SpeedBonus;
    }
}
