using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// A status effect as designer data. Applying it to a fighter clones the asset into a private
/// copy owned by one running record (<see cref="StatusEffectRecive"/>); the host drives the copy
/// through the four operations below, in this order of declaration. The copy has the asset's
/// name, which is how the host finds, stacks and removes effects.
/// </summary>
public class StatusEffectBase : Asset
{
    /// <summary>Strength of the effect; its meaning belongs to the subclass.</summary>
    public float Quality = 100f;

    /// <summary>Seconds a new record runs.</summary>
    public float Duration = 5f;

    /// <summary>Initial text variables copied into each record.</summary>
    public List<string> Strings = new();

    /// <summary>Initial real variables copied into each record.</summary>
    public List<float> Floats = new();

    /// <summary>Picture of the effect's icon.</summary>
    public Picture? icon;

    /// <summary>Tint of the effect's icon.</summary>
    public Color colmul = Color.White;

    /// <summary>The icon shows the effect's picture and tint instead of a full bar.</summary>
    public bool IsProgresive;

    /// <summary>A harmful effect, refused by hosts immune to bad effects.</summary>
    public bool BadEffect;

    /// <summary>On the private copy only: the record that owns it.</summary>
    public StatusEffectRecive? ser;

    /// <summary>On the private copy only: the host.</summary>
    public CharaBaseBehaviour? GlobaCer;

    /// <summary>The same effect was applied again while this copy runs; <paramref name="Gus"/> holds the caller's quality values (often empty).</summary>
    public virtual void OnStatusStack(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
    }

    /// <summary>Once per host frame while the record runs, also in the frame it ends (before the count-down).</summary>
    public virtual void OnStatusUpdate(SceneObject Instancer, StatusEffectRecive b)
    {
    }

    /// <summary>
    /// Once, after the record is in the host's list and both icons exist. The base prepares the
    /// world icon; subclasses call it first.
    /// </summary>
    public virtual void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        var ui = b.GeneratedUI;
        if (!ui.IsAlive()) return;
        var slider = ui.GetComponentInChildren<Slider>(includeInactive: true);
        if (IsProgresive)
        {
            var image = ui.GetComponent<Image>();
            if (image != null)
            {
                image.Sprite = icon;
                image.Color = colmul;
            }
            var fill = slider?.FillRect?.GetComponent<Image>();
            if (fill != null) fill.Sprite = icon;
        }
        else if (slider != null)
        {
            slider.MaxValue = 1f;
            slider.Value = 1f;
        }
    }

    /// <summary>Once, when the record ends (its time ran out, it was removed, or its host is destroyed).</summary>
    public virtual void OnStatusEnd(SceneObject Instancer, StatusEffectRecive b)
    {
    }
}
