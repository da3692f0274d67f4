/*
 * Answers loads and plays with 0, which AudioSystem and AudioSource take as no sound or voice, so
 * a one-shot is timed by its clip's length alone.
 */
namespace Gillbrawl.Engine.Backends;

/// <summary>No sound at all: every call does nothing.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;
    public int LoadSound(string path, bool stream) => 0;
    public float Length(int sound) => 0;
    public int Play(int sound, float volume, bool loop) => 0;
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) => false;
    public void Update() { }
}
