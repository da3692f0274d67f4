using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Adds <see cref="BaseEffect"/> to the fighter in its parents when its shield breaks, at most once per <see cref="Cooldown"/>.</summary>
public class OnShieldBreakAdit : Component
{
    public StatusEffectBase? BaseEffect;
    public float Cooldown = 30f;

    /// <summary>The first break counts at once (otherwise <see cref="cldl"/> is a starting cool-down).</summary>
    public bool FullOnStart;

    /// <summary>Always a separate new record, whatever the fighter's immunities.</summary>
    public bool Terobos;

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
        var fighter = SkillMath.InParents<CharaBaseBehaviour>(Object);
        if (fighter != null)
        {
            if (Terobos) fighter.AddEffectTerobos(BaseEffect);
            else fighter.AddEffect(BaseEffect);
        }
        ShieldBroken = true;
        cldl = Cooldown;
    }
}
