using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Plays <see cref="audio"/> from the start at each strike of the damage zone <see cref="dmo"/>.</summary>
public class AudioStrike : Component
{
    public AudioSource? audio;
    public ImpulseDamage? dmo;

    protected override void OnStart()
    {
        if (dmo != null) dmo.act += Play;
    }

    [Bindable]
    public void Play() => audio?.Play();
}
