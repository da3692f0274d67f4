using Gillbrawl.Engine.Logging;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Removes <see cref="ShieldBreakWatch.BaseEffect"/> from the fighter in its parents when its shield breaks, at most once per cool-down.</summary>
public class OnShieldBreakRemove : ShieldBreakWatch
{
    protected override void OnBreak(CharaBaseBehaviour? fighter)
    {
        Log.Info(Engine.UI.Text.Invariant(LastShield) + " WAAA");
        fighter?.RemoveEffect(BaseEffect);
    }
}
