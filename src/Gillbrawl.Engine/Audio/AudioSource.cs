using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Audio;

/// <summary>
/// Plays a clip, looping or once, at <see cref="Volume"/> through its <see cref="Output"/>
/// group, plus any number of overlapping one-shots. The volume heard is
/// <see cref="Volume"/> × the one-shot's scale × the group's gain × the master gain; changes to
/// any of them reach sounds already playing (the volume by the end of the frame, the mixer at
/// once). Playing time runs on unscaled time, like the device. Disabling or destroying the
/// source stops its sounds. Without an audio device every call still keeps time and state,
/// silently.
/// </summary>
public class AudioSource : Component
{
    public AudioClip? Clip;

    /// <summary>Plays <see cref="Clip"/> when the source starts.</summary>
    public bool PlayOnStart;

    /// <summary>Read by <see cref="Play"/>: the clip starts over each time it ends.</summary>
    public bool Loop;

    /// <summary>Linear gain 0..1 of this source.</summary>
    public float Volume = 1f;

    public AudioGroup Output = AudioGroup.Master;

    internal struct Voice
    {
        public int Handle;
        public AudioClip Clip;
        public float Scale;
        public float Elapsed;
        public float SentVolume;
        public bool Loop;
        public bool Active;
    }

    private Voice _main;
    private List<Voice>? _oneShots;
    private bool _paused;
    private AudioSystem? _system;
    internal bool Tracked;

    /// <summary>The clip started by <see cref="Play"/> is playing (not paused, not ended).</summary>
    public bool IsPlaying => _main.Active && !_paused;

    public bool IsPaused => _paused;

    /// <summary>Seconds the clip started by <see cref="Play"/> has played.</summary>
    public float PlayedSeconds => _main.Active ? _main.Elapsed : 0f;

    /// <summary>The volume the clip is heard at: <see cref="Volume"/> × its group's gain × the master gain.</summary>
    public float EffectiveVolume => Volume * (System?.Mixer.GainOf(Output) ?? 1f);

    /// <summary>One-shots still playing.</summary>
    public int OneShotCount
    {
        get
        {
            int n = 0;
            if (_oneShots != null)
                foreach (var v in _oneShots)
                    if (v.Active) n++;
            return n;
        }
    }

    private AudioSystem? System => _system ??= Object.World?.GetSystem<AudioSystem>();

    /// <summary>Plays <see cref="Clip"/> from its start (restarting it if it was playing).</summary>
    public void Play()
    {
        var sys = System;
        if (sys == null) return;
        End(ref _main, sys.Device);
        Resume(sys.Device);
        if (Clip == null) return;
        _main = Start(sys, Clip, 1f, Loop);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever is playing, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        var sys = System;
        if (sys == null || clip == null) return;
        var voice = Start(sys, clip, volumeScale, loop: false);
        _oneShots ??= new List<Voice>(4);
        for (int i = 0; i < _oneShots.Count; i++)
        {
            if (_oneShots[i].Active) continue;
            _oneShots[i] = voice;
            return;
        }
        _oneShots.Add(voice);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        var device = System?.Device;
        if (device == null) return;
        End(ref _main, device);
        if (_oneShots != null)
        {
            for (int i = 0; i < _oneShots.Count; i++)
            {
                var v = _oneShots[i];
                End(ref v, device);
                _oneShots[i] = v;
            }
        }
        _paused = false;
    }

    /// <summary>Holds every sound of the source where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        var device = System?.Device;
        if (device == null || _paused) return;
        _paused = true;
        ForEachActive(device, static (d, h) => d.Pause(h));
    }

    public void UnPause()
    {
        var device = System?.Device;
        if (device != null) Resume(device);
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();

    private void Resume(IAudioDevice device)
    {
        if (!_paused) return;
        _paused = false;
        ForEachActive(device, static (d, h) => d.Resume(h));
    }

    private void ForEachActive(IAudioDevice device, Action<IAudioDevice, int> call)
    {
        if (_main.Active && _main.Handle != 0) call(device, _main.Handle);
        if (_oneShots == null) return;
        foreach (var v in _oneShots)
            if (v.Active && v.Handle != 0) call(device, v.Handle);
    }

    private Voice Start(AudioSystem sys, AudioClip clip, float scale, bool loop)
    {
        float volume = Volume * scale * sys.Mixer.GainOf(Output);
        var v = new Voice
        {
            Handle = sys.StartVoice(clip, volume, loop),
            Clip = clip,
            Scale = scale,
            SentVolume = volume,
            Loop = loop,
            Active = true,
        };
        if (!Tracked) sys.Track(this);
        return v;
    }

    private static void End(ref Voice v, IAudioDevice device)
    {
        if (!v.Active) return;
        if (v.Handle != 0) device.Stop(v.Handle);
        v.Active = false;
        v.Handle = 0;
    }

    /// <summary>Moves the playing time on by <paramref name="dt"/> real seconds and ends finished sounds; false once nothing plays.</summary>
    internal bool Advance(float dt, IAudioDevice device)
    {
        bool any = AdvanceVoice(ref _main, dt, device);
        if (_oneShots != null)
        {
            for (int i = 0; i < _oneShots.Count; i++)
            {
                var v = _oneShots[i];
                if (!v.Active) continue;
                any |= AdvanceVoice(ref v, dt, device);
                _oneShots[i] = v;
            }
        }
        return any;
    }

    private bool AdvanceVoice(ref Voice v, float dt, IAudioDevice device)
    {
        if (!v.Active) return false;
        if (_paused) return true;
        v.Elapsed += dt;
        if (v.Loop) return true;
        float length = v.Clip.Length;
        bool ended = length > 0
            ? v.Elapsed >= length || (v.Handle != 0 && !device.IsPlaying(v.Handle))
            : v.Handle == 0 || !device.IsPlaying(v.Handle);
        if (ended) End(ref v, device);
        return v.Active;
    }

    /// <summary>Sends the volume of every playing sound that changed since it was last sent.</summary>
    internal void PushVolumes(AudioMixer mixer, IAudioDevice device)
    {
        float gain = Volume * mixer.GainOf(Output);
        PushVolume(ref _main, gain, device);
        if (_oneShots == null) return;
        for (int i = 0; i < _oneShots.Count; i++)
        {
            var v = _oneShots[i];
            if (!v.Active) continue;
            PushVolume(ref v, gain, device);
            _oneShots[i] = v;
        }
    }

    private static void PushVolume(ref Voice v, float gain, IAudioDevice device)
    {
        if (!v.Active) return;
        float volume = gain * v.Scale;
        if (volume == v.SentVolume) return;
        v.SentVolume = volume;
        if (v.Handle != 0) device.SetVolume(v.Handle, volume);
    }
}
