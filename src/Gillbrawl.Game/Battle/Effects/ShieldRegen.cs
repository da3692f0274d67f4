using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>The shield grows back by a percent of its maximum a second, never past it; always shows its visual.</summary>
public class ShieldRegen : StatusEffectBase, IContentSelfCheck
{
    /// <summary>Percent of the maximum shield a second.</summary>
    public float ShieldPercent = 5f;

    /// <summary>Visual attached to the record (required).</summary>
    public SceneObject? par;

    private bool _reported;

    public override void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        base.OnStatusStarted(Instancer, b, Gus);
        if (par == null)
        {
            EffectRecords.ReportOnce(ref _reported, "ShieldRegen '" + Name + "': par (its visual) is not set; no visual is shown.");
            return;
        }
        EffectRecords.AttachVisual(b, par, Instancer.Transform);
    }

    public override void OnStatusUpdate(SceneObject Instancer, StatusEffectRecive b)
    {
        var hp = Instancer.GetComponent<Health>();
        hp?.CoverShieldWhenHaveShield(Instancer.World!.Time.DeltaTime * hp.MaxShield * ShieldPercent / 100f);
    }

    public override void OnStatusEnd(SceneObject Instancer, StatusEffectRecive b) => EffectRecords.DetachVisual(b);

    public string? Validate() => par == null ? "par: ShieldRegen needs its visual template" : null;
}
