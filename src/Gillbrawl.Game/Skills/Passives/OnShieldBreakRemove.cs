using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Removes <see cref="BaseEffect"/> from the fighter in its parents when its shield breaks, at most once per <see cref="Cooldown"/>.</summary>
public class OnShieldBreakRemove : Component
{
    public StatusEffectBase? BaseEffect;
    public float Cooldown = 30f;
    public bool FullOnStart;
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
        Log.Info(Engine.UI.Text.Invariant(LastShield) + " WAAA");
        SkillMath.InParents<CharaBaseBehaviour>(Object)?.RemoveEffect(BaseEffect);
        ShieldBroken = true;
        cldl = Cooldown;
    }
}
