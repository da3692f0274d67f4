using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// Watches the health in its parents and acts once when a hit takes the shield to nothing, then
/// waits <see cref="Cooldown"/> seconds before it may act again.
/// </summary>
public abstract class ShieldBreakWatch : Component
{
    public StatusEffectBase? BaseEffect;
    public float Cooldown = 30f;

    /// <summary>The first break counts at once (otherwise <see cref="cldl"/> is a starting cool-down).</summary>
    public bool FullOnStart;

    /// <summary>Cool-down left.</summary>
    public float cldl;

    public float LastShield;
    public bool ShieldBroken;

    protected override void OnStart()
    {
        var hp = SkillMath.InParents<Health>(Object);
        if (hp != null) hp.STDel += OnHit;
        if (FullOnStart) cldl = 0;
    }

    protected override void OnFrame()
    {
        cldl -= Time.DeltaTime;
        if (cldl <= 0 && ShieldBroken) ShieldBroken = false;
    }

    private void OnHit(Collider2D? attacker, float f, Health h)
    {
        if (cldl > 0) return;
        LastShield = h.CurrentShield;
        if (ShieldBroken || LastShield - f > 0) return;
        OnBreak(SkillMath.InParents<CharaBaseBehaviour>(Object));
        ShieldBroken = true;
        cldl = Cooldown;
    }

    /// <summary>What the break does to the fighter (null when there is none).</summary>
    protected abstract void OnBreak(CharaBaseBehaviour? fighter);
}
