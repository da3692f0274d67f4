using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>More damage while it runs: one entry of Quality / 100 in the host's damage multipliers, taken off again at the end.</summary>
public class DMGBoost : StatusEffectBase
{
    /// <summary>Visual attached to the record, under the host.</summary>
    public SceneObject? par;

    public override void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        base.OnStatusStarted(Instancer, b, Gus);
        Instancer.GetComponent<CharacterAttribution>()?.DMGMultiplier.Add(Quality / 100f);
        if (par != null) EffectRecords.AttachVisual(b, par, Instancer.Transform);
    }

    public override void OnStatusEnd(SceneObject Instancer, StatusEffectRecive b)
    {
        var list = Instancer.GetComponent<CharacterAttribution>()?.DMGMultiplier;
        if (list != null)
        {
            float v = Quality / 100f;
            int i = list.IndexOf(v);
            if (i >= 0) list.RemoveAt(i);
        }
        if (b.String.Count > 0) EffectRecords.DetachVisual(b);
    }
}
