using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// Routes every active sound source that plays straight to the master output (none of the
/// music or effects groups) to <see cref="grop"/>, so its volume slider governs it; sources
/// already routed are left alone.
/// </summary>
public class GantikanSegalaSelainLagu : Component
{
    public AudioGroup grop = AudioGroup.Effects;

    protected override void OnFrame()
    {
        foreach (var source in World.Scan<AudioSource>())
            if (source.Output == AudioGroup.Master) source.Output = grop;
    }
}
