using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// One running status effect on a host: its private copy of the asset, its own variables, its
/// time left and its two icons. Changes to its lists never reach the asset or other records.
/// </summary>
public sealed class StatusEffectRecive : IContentSelfCheck
{
    /// <summary>Seconds left; counted down by the host every frame.</summary>
    public float UpdateDuration;

    /// <summary>The object that applied the effect (set by the caller after adding), or none.</summary>
    public SceneObject? Instancerirls;

    /// <summary>The record's real variables: the asset's values, then the caller's quality values.</summary>
    public List<float> Float;

    /// <summary>The record's text variables: the asset's values.</summary>
    public List<string> String;

    /// <summary>The record's private copy of the asset.</summary>
    public StatusEffectBase effect;

    /// <summary>The world icon, under the host's holder.</summary>
    public SceneObject? GeneratedUI;

    /// <summary>The HUD icon, under the HUD holder of the host's side.</summary>
    public SceneObject? GeneratedUI1;

    // Host bookkeeping: a record ends once, is ticked once per host frame, and removals made
    // during a removal only end records that existed when it began.
    internal bool Ended;
    internal int TickStamp;
    internal long Serial;

    // The record's parts, found once (effects read them every frame) and its own visual.
    internal bool PartsFound;
    internal Gillbrawl.Engine.UI.Slider? Bar;
    internal Gillbrawl.Engine.UI.Image? IconImage;
    internal Gillbrawl.Engine.UI.Text? Counter;
    internal SceneObject? Visual;

    /// <summary>A record of <paramref name="asset"/>: a copy of it with the asset's name, its duration and copies of its lists.</summary>
    public StatusEffectRecive(StatusEffectBase asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        effect = asset.CloneAsset<StatusEffectBase>();
        effect.Name = asset.Name;
        effect.ser = this;
        UpdateDuration = asset.Duration;
        Float = asset.Floats == null ? new List<float>() : new List<float>(asset.Floats);
        String = asset.Strings == null ? new List<string>() : new List<string>(asset.Strings);
    }

    /// <summary>
    /// A record placed in a fighter template's list: its <see cref="effect"/> is the asset itself
    /// (components find such a record by identity), it is ticked like any other and its start never runs.
    /// </summary>
    private StatusEffectRecive()
    {
        effect = null!;
        Float = new List<float>();
        String = new List<string>();
    }

    public string? Validate() => effect == null ? "effect: a placed record needs its effect asset" : null;

    /// <summary>True once the record has ended (its end operation has run or is running).</summary>
    public bool HasEnded => Ended;

    public override string ToString() => effect.Name + " (" + UpdateDuration + " s left" + (Ended ? ", ended" : "") + ")";
}
