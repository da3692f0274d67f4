using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Audio;

/// <summary>
/// The world's sound: loads clips on the device once, keeps the playing time of every audio
/// source (at the frame's start, on unscaled time), sends changed volumes at the frame's end and
/// at once when the <see cref="Mixer"/> changes, and plays one-shots at a point. With no audio
/// device every call is a silent no-op that still keeps time.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private readonly World _world;
    private readonly Dictionary<AudioClip, int> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _tracked = new();

    public AudioSystem(World world, IAudioDevice device)
    {
        _world = world;
        Device = device;
        Mixer = new AudioMixer { Changed = RefreshVolumes };
    }

    public IAudioDevice Device { get; }

    public AudioMixer Mixer { get; }

    /// <summary>Sources with a sound playing or paused.</summary>
    public int PlayingSources => _tracked.Count;

    /// <summary>
    /// Plays <paramref name="clip"/> once from a new object at <paramref name="position"/>,
    /// destroyed after the clip's length (scaled seconds; at the end of this frame when the length
    /// is unknown). Returns its source, or null without a clip.
    /// </summary>
    public AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f, AudioGroup output = AudioGroup.Master)
    {
        if (clip == null) return null;
        var o = _world.Create("One shot audio");
        o.Transform.Position = position;
        var source = o.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Output = output;
        source.Play();
        _world.Destroy(o, clip.Length);
        return source;
    }

    /// <summary>The device's sound for a clip, loaded on first use (0 when it cannot play).</summary>
    public int SoundOf(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip, out int sound))
        {
            sound = Device.LoadSound(clip.File, clip.Stream);
            _sounds[clip] = sound;
            if (sound != 0 && clip.Length <= 0) clip.Length = Device.Length(sound);
        }
        return sound;
    }

    internal int StartVoice(AudioClip clip, float volume, bool loop)
    {
        int sound = SoundOf(clip);
        return sound == 0 ? 0 : Device.Play(sound, volume, loop);
    }

    internal void Track(AudioSource source)
    {
        source.Tracked = true;
        _tracked.Add(source);
    }

    void IEngineSystem.BeginFrame(World world)
    {
        float dt = world.Time.UnscaledDeltaTime;
        int write = 0;
        for (int i = 0; i < _tracked.Count; i++)
        {
            var s = _tracked[i];
            if (s.Advance(dt, Device)) _tracked[write++] = s;
            else s.Tracked = false;
        }
        _tracked.RemoveRange(write, _tracked.Count - write);
    }

    void IEngineSystem.EndFrame(World world) => RefreshVolumes();

    private void RefreshVolumes()
    {
        for (int i = 0; i < _tracked.Count; i++) _tracked[i].PushVolumes(Mixer, Device);
    }
}
