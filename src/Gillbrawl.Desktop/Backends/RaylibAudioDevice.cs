using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Logging;
using Raylib_cs;

namespace Gillbrawl.Desktop.Backends;

/// <summary>
/// Sounds through Raylib's audio device. Short sounds load whole and each play gets its own
/// alias (so one sound can overlap itself at its own volume); streams are music streams fed
/// every frame. A paused voice keeps its place and is not reused. When no audio device opens (CI, Xvfb), every call is a silent no-op.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly List<Clip> _clips = new() { default };
    private readonly List<Voice> _voices = new() { default };
    private bool _disposed;

    private struct Clip
    {
        public bool IsStream;
        public Sound Sound;
        public Music Music;
    }

    private struct Voice
    {
        public int Clip;
        public int Generation;
        public bool InUse;
        public bool Loop;
        public bool Paused;
        public bool HasAlias;
        public Sound Alias;
    }

    public RaylibAudioDevice() : this(Platform.SoundCheck.MayHaveDevice())
    {
    }

    /// <param name="tryDevice">False skips opening the device (no sound card: opening it would only fill the log).</param>
    internal RaylibAudioDevice(bool tryDevice)
    {
        if (tryDevice)
        {
            Raylib.InitAudioDevice();
            IsAvailable = Raylib.IsAudioDeviceReady();
        }
        if (!IsAvailable) Log.Info(Platform.SoundCheck.NoDevice);
    }

    public bool IsAvailable { get; private set; }

    public int LoadSound(string path, bool stream)
    {
        // A missing file is reported even when silent, so a broken reference shows on CI too.
        if (!File.Exists(path))
        {
            Log.Error("Sound '" + path + "' does not exist.");
            return 0;
        }
        if (!IsAvailable) return 0;
        // The library reads (or streams) the file itself: only a regular file within the sound bound gets to it.
        var problem = Engine.Persistence.RegularFiles.Check(path, Engine.Content.ContentFiles.MaxSoundBytes);
        if (problem != null)
        {
            Log.Error("Sound '" + path + "' cannot be read: " + problem);
            return 0;
        }
        var clip = new Clip { IsStream = stream };
        if (stream)
        {
            clip.Music = Raylib.LoadMusicStream(path);
            if (!Raylib.IsMusicValid(clip.Music)) return Fail(path);
        }
        else
        {
            clip.Sound = Raylib.LoadSound(path);
            if (!Raylib.IsSoundValid(clip.Sound)) return Fail(path);
        }
        _clips.Add(clip);
        return _clips.Count - 1;
    }

    public float Length(int sound)
    {
        if (!IsAvailable || !ValidClip(sound)) return 0;
        var clip = _clips[sound];
        if (clip.IsStream) return Raylib.GetMusicTimeLength(clip.Music);
        uint rate = clip.Sound.Stream.SampleRate;
        return rate == 0 ? 0 : clip.Sound.FrameCount / (float)rate;
    }

    public int Play(int sound, float volume, bool loop)
    {
        if (!IsAvailable || !ValidClip(sound)) return 0;
        var clip = _clips[sound];
        volume = Math.Clamp(volume, 0f, 1f);
        if (clip.IsStream)
        {
            // A stream plays once at a time: playing it again restarts it on the same voice.
            int existing = FindStreamVoice(sound);
            var music = clip.Music;
            music.Looping = loop;
            _clips[sound] = clip with { Music = music };
            Raylib.StopMusicStream(music);
            Raylib.SetMusicVolume(music, volume);
            Raylib.PlayMusicStream(music);
            if (existing != 0)
            {
                var again = _voices[existing];
                again.Paused = false;
                _voices[existing] = again;
                return HandleOf(existing);
            }
            return HandleOf(AddVoice(new Voice { Clip = sound, InUse = true }));
        }
        int slot = FreeSoundVoice(sound);
        var voice = _voices[slot];
        if (!voice.HasAlias)
        {
            voice.Alias = Raylib.LoadSoundAlias(clip.Sound);
            voice.HasAlias = true;
        }
        // A reused slot gets a new generation, so a stale handle cannot stop the new play.
        voice.Generation = (voice.Generation + 1) & 0x7FFF;
        voice.InUse = true;
        voice.Loop = loop;
        voice.Paused = false;
        voice.Clip = sound;
        _voices[slot] = voice;
        Raylib.SetSoundVolume(voice.Alias, volume);
        Raylib.PlaySound(voice.Alias);
        return HandleOf(slot);
    }

    public void Stop(int voice)
    {
        if (!TrySlot(voice, out int slot)) return;
        var v = _voices[slot];
        if (_clips[v.Clip].IsStream) Raylib.StopMusicStream(_clips[v.Clip].Music);
        else if (v.HasAlias) Raylib.StopSound(v.Alias);
        v.Loop = false;
        v.Paused = false;
        _voices[slot] = v;
    }

    public void Pause(int voice)
    {
        if (!TrySlot(voice, out int slot)) return;
        var v = _voices[slot];
        if (v.Paused || !IsPlaying(voice)) return;
        if (_clips[v.Clip].IsStream) Raylib.PauseMusicStream(_clips[v.Clip].Music);
        else if (v.HasAlias) Raylib.PauseSound(v.Alias);
        v.Paused = true;
        _voices[slot] = v;
    }

    public void Resume(int voice)
    {
        if (!TrySlot(voice, out int slot)) return;
        var v = _voices[slot];
        if (!v.Paused) return;
        if (_clips[v.Clip].IsStream) Raylib.ResumeMusicStream(_clips[v.Clip].Music);
        else if (v.HasAlias) Raylib.ResumeSound(v.Alias);
        v.Paused = false;
        _voices[slot] = v;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!TrySlot(voice, out int slot)) return;
        var v = _voices[slot];
        volume = Math.Clamp(volume, 0f, 1f);
        if (_clips[v.Clip].IsStream) Raylib.SetMusicVolume(_clips[v.Clip].Music, volume);
        else if (v.HasAlias) Raylib.SetSoundVolume(v.Alias, volume);
    }

    public bool IsPlaying(int voice)
    {
        if (!TrySlot(voice, out int slot)) return false;
        var v = _voices[slot];
        if (v.Paused) return false;
        if (_clips[v.Clip].IsStream) return Raylib.IsMusicStreamPlaying(_clips[v.Clip].Music);
        return v.HasAlias && (v.Loop || Raylib.IsSoundPlaying(v.Alias));
    }

    public void Update()
    {
        if (!IsAvailable) return;
        for (int i = 1; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.InUse || v.Paused) continue;
            if (_clips[v.Clip].IsStream)
            {
                var music = _clips[v.Clip].Music;
                if (Raylib.IsMusicStreamPlaying(music)) Raylib.UpdateMusicStream(music);
            }
            else if (v.Loop && v.HasAlias && !Raylib.IsSoundPlaying(v.Alias))
            {
                // A looping short sound starts over when it ends.
                Raylib.PlaySound(v.Alias);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsAvailable) return;
        for (int i = 1; i < _voices.Count; i++)
            if (_voices[i].HasAlias) Raylib.UnloadSoundAlias(_voices[i].Alias);
        for (int i = 1; i < _clips.Count; i++)
        {
            if (_clips[i].IsStream) Raylib.UnloadMusicStream(_clips[i].Music);
            else Raylib.UnloadSound(_clips[i].Sound);
        }
        _voices.Clear();
        _clips.Clear();
        Raylib.CloseAudioDevice();
        IsAvailable = false;
    }

    private static int Fail(string path)
    {
        Log.Error("Sound '" + path + "' could not be read.");
        return 0;
    }

    private bool ValidClip(int sound) => sound > 0 && sound < _clips.Count;

    private int HandleOf(int slot) => (_voices[slot].Generation << 16) | slot;

    private bool TrySlot(int handle, out int slot)
    {
        slot = handle & 0xFFFF;
        return IsAvailable && slot > 0 && slot < _voices.Count && _voices[slot].InUse && _voices[slot].Generation == handle >> 16;
    }

    private int FindStreamVoice(int clip)
    {
        for (int i = 1; i < _voices.Count; i++)
            if (_voices[i].InUse && _voices[i].Clip == clip) return i;
        return 0;
    }

    /// <summary>A finished voice of the same sound (its alias is reused), else a new one.</summary>
    private int FreeSoundVoice(int clip)
    {
        for (int i = 1; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Clip == clip && v.HasAlias && !v.Loop && !v.Paused && !Raylib.IsSoundPlaying(v.Alias)) return i;
        }
        return AddVoice(new Voice { Clip = clip });
    }

    private int AddVoice(Voice v)
    {
        _voices.Add(v);
        return _voices.Count - 1;
    }
}
