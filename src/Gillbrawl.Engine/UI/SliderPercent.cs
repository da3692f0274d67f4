using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.UI;

/// <summary>
/// Shows a 0..1 value as a whole percentage in this object's text: the slider's value at start,
/// then whatever its change event passes to <see cref="Show"/>.
/// </summary>
public sealed class SliderPercent : Component
{
    /// <summary>Read once at start.</summary>
    public Slider? Source;

    protected internal override void OnStart()
    {
        if (Source.IsAlive()) Show(Source.NormalizedValue);
    }

    [Bindable]
    public void Show(float value) => GetComponent<Text>()?.SetNumber((int)MathF.Round(value * 100));
}
