using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>A bare meter: each application lowers it by Quality / 1000 whatever the strength and keeps it alive; skills read it.</summary>
public class ChargeTemplate : StatusEffectBase, IContentSelfCheck
{
    private bool _reported;

    // The icon's picture, but no first step: the meter starts as the asset gives it. (Without the
    // picture a fighter carrying the meter shows a blank square among its effects.)
    public override void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        base.OnStatusStarted(Instancer, b, Gus);
    }

    public override void OnStatusStack(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        if (b.Float.Count == 0)
        {
            EffectRecords.ReportOnce(ref _reported, "ChargeTemplate '" + Name + "': needs a first value (its meter); it does nothing.");
            return;
        }
        b.Float[0] -= Quality / 1000f;
        EffectRecords.Refresh(b);
        EffectRecords.SetBar(b, EffectRecords.FirstValue(this), b.Float[0]);
    }

    public string? Validate() => MeterChecks.Check(this, 1, phased: false);
}
