using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Menus;

/// <summary>Fades the audio source beside it: volume falls by <see cref="FadeQuali"/> a second (a negative rate fades in), kept in 0..<see cref="Maximo"/>.</summary>
public class FadeIInAudio : Component
{
    /// <summary>Volume lost per second.</summary>
    public float FadeQuali = 0.1f;

    /// <summary>The volume ceiling.</summary>
    public float Maximo = 1f;

    private AudioSource? _source;

    /// <summary>The audio source on this object, if any.</summary>
    public AudioSource? Source => _source.IsAlive() ? _source : _source = GetComponent<AudioSource>();

    [Bindable]
    public void SetQuali(float Kuali) => FadeQuali = Kuali;

    protected override void OnFrame()
    {
        var source = Source;
        if (source == null) return;
        // Clamped by hand: a designer ceiling below 0 must not throw.
        source.Volume = MathF.Max(0f, MathF.Min(source.Volume - FadeQuali * Time.DeltaTime, Maximo));
    }
}
