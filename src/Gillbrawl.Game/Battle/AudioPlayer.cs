using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>One-shot sounds played at the main camera, so they are never quieter for being far off.</summary>
public class AudioPlayer : Component
{
    /// <summary>The mixer group the sounds play through.</summary>
    public AudioGroup au = AudioGroup.Effects;

    public const float Volume = 0.8f;

    [Bindable]
    public void PlayAudio(AudioClip obj) => Play(World, obj, au);

    /// <summary>Plays <paramref name="obj"/> through the default output.</summary>
    public static void PlayAudioStatic(World? world, AudioClip? obj) => Play(world, obj, AudioGroup.Master);

    private static void Play(World? world, AudioClip? clip, AudioGroup output)
    {
        if (world == null || clip == null) return;
        var audio = world.GetSystem<AudioSystem>();
        if (audio == null) return;
        var cam = world.GetSystem<RenderSystem>()?.MainCamera ?? Camera.FindMain(world);
        var at = cam.IsAlive() ? cam.Transform.Position : System.Numerics.Vector3.Zero;
        audio.PlayClipAtPoint(clip, at, Volume, output);
    }
}
