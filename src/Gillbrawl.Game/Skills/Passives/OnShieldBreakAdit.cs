using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Adds <see cref="ShieldBreakWatch.BaseEffect"/> to the fighter in its parents when its shield breaks, at most once per cool-down.</summary>
public class OnShieldBreakAdit : ShieldBreakWatch
{
    /// <summary>Always a separate new record, whatever the fighter's immunities.</summary>
    public bool Terobos;

    protected override void OnBreak(CharaBaseBehaviour? fighter)
    {
        if (fighter == null) return;
        if (Terobos) fighter.AddEffectTerobos(BaseEffect);
        else fighter.AddEffect(BaseEffect);
    }
}
