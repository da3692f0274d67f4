namespace Gillbrawl.Engine.Backends;

/// <summary>
/// An audio device for tests: it plays nothing but keeps every sound loaded and every voice
/// started, with its current volume and state. Voices play until stopped or until a test calls
/// <see cref="Finish"/>.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<string> _sounds = new() { "" };
    private readonly List<RecordedVoice> _voices = new();

    /// <summary>One started voice; its handle is its index + 1.</summary>
    public sealed class RecordedVoice
    {
        public required int Handle { get; init; }
        public required string Path { get; init; }
        public required bool Loop { get; init; }
        public float Volume { get; internal set; }
        public bool Playing { get; internal set; }
        public bool Paused { get; internal set; }

        /// <summary>Every volume it was given, the one it started with first.</summary>
        public List<float> Volumes { get; } = new();
    }

    public bool IsAvailable { get; set; } = true;

    /// <summary>What <see cref="Length"/> answers for a sound file (0 for files not listed).</summary>
    public Dictionary<string, float> Lengths { get; } = new();

    /// <summary>Paths loaded, in order.</summary>
    public IReadOnlyList<string> Loaded => _sounds.GetRange(1, _sounds.Count - 1);

    public IReadOnlyList<RecordedVoice> Voices => _voices;

    /// <summary>The voice of a handle, or null.</summary>
    public RecordedVoice? Voice(int handle) => handle > 0 && handle <= _voices.Count ? _voices[handle - 1] : null;

    public int LoadSound(string path, bool stream)
    {
        if (!IsAvailable) return 0;
        _sounds.Add(path);
        return _sounds.Count - 1;
    }

    public float Length(int sound) => sound > 0 && sound < _sounds.Count && Lengths.TryGetValue(_sounds[sound], out var s) ? s : 0;

    public int Play(int sound, float volume, bool loop)
    {
        if (!IsAvailable || sound <= 0 || sound >= _sounds.Count) return 0;
        var v = new RecordedVoice { Handle = _voices.Count + 1, Path = _sounds[sound], Loop = loop, Volume = volume, Playing = true };
        v.Volumes.Add(volume);
        _voices.Add(v);
        return v.Handle;
    }

    public void Stop(int voice)
    {
        if (Voice(voice) is { } v) v.Playing = v.Paused = false;
    }

    public void Pause(int voice)
    {
        if (Voice(voice) is { Playing: true } v) v.Paused = true;
    }

    public void Resume(int voice)
    {
        if (Voice(voice) is { } v) v.Paused = false;
    }

    public void SetVolume(int voice, float volume)
    {
        if (Voice(voice) is not { } v) return;
        v.Volume = volume;
        v.Volumes.Add(volume);
    }

    public bool IsPlaying(int voice) => Voice(voice) is { Playing: true, Paused: false };

    /// <summary>Ends a voice as if its sound had run out.</summary>
    public void Finish(int voice) => Stop(voice);

    public void Update() { }
}
