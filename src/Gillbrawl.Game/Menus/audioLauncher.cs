using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;

// The designers' name for it.
#pragma warning disable CS8981

namespace Gillbrawl.Game.Menus;

/// <summary>Plays a clip from a new object at this one's place, so the sound outlives the button or panel that asked.</summary>
public class audioLauncher : Component
{
    /// <summary>A new object with an audio source plays <paramref name="obj"/> at volume 1 and goes after the clip's length.</summary>
    [Bindable]
    public void PlayAudio(AudioClip? obj)
    {
        if (obj == null) return;
        var player = World.Create("One Shot " + obj.Name);
        player.Transform.Position = Transform.Position;
        var source = player.AddComponent<AudioSource>();
        source.Clip = obj;
        source.Volume = 1f;
        source.Play();
        Destroy(player, obj.Length);
    }
}
