namespace Gillbrawl.Engine.Backends;

/// <summary>Plays sounds. With no device (CI, Xvfb) every call is a silent no-op.</summary>
public interface IAudioDevice
{
    bool IsAvailable { get; }

    /// <summary>Loads a sound file; 0 when it cannot be read.</summary>
    int LoadSound(string path, bool stream);

    /// <summary>Length in seconds (0 when unknown).</summary>
    float Length(int sound);

    /// <summary>Starts a voice; 0 when nothing plays.</summary>
    int Play(int sound, float volume, bool loop);

    void Stop(int voice);

    /// <summary>Holds a voice where it is; it does not count as playing until resumed.</summary>
    void Pause(int voice);

    void Resume(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);

    /// <summary>Feeds streams; called once a frame.</summary>
    void Update();
}
