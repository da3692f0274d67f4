/*
 * Runs the audio device against a short WAV tone the test writes itself. The machine may have no
 * sound output, so the main test branches on IsAvailable: with a device it follows voices through
 * play, pause, resume, stop and slot reuse, and without one it expects zero handles and calls that
 * do nothing. Each test gets its own temporary folder, deleted after the device has been disposed.
 */
using Gillbrawl.Desktop.Backends;

namespace Gillbrawl.Desktop.Tests.Backends;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these do not overlap with the
/// window tests that share the name.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibAudioDeviceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gillbrawl-audio-" + Guid.NewGuid().ToString("N"));

    public RaylibAudioDeviceTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Half a second of a quiet 440 Hz tone, 16-bit mono PCM.</summary>
    private string WriteTone()
    {
        // Half of 22050 gives 11025 samples, or 22050 bytes of data at two bytes each.
        const int rate = 22050, samples = rate / 2;
        string path = Path.Combine(_folder, "tone.wav");
        using var w = new BinaryWriter(File.Create(path));
        // The u8 literals are written as raw bytes; a plain string would get a length prefix from
        // BinaryWriter and spoil the header.
        w.Write("RIFF"u8);
        // The RIFF size leaves out the first 8 bytes of the file: 36 of remaining header plus
        // 22050 of samples.
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
        // A 16-byte format block: PCM, one channel, the sample rate, 44100 bytes per second, 2
        // bytes per sample frame, 16 bits.
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        for (int i = 0; i < samples; i++) w.Write((short)(MathF.Sin(i * 2 * MathF.PI * 440 / rate) * 3000));
        return path;
    }

    [Fact]
    public void Sounds_play_and_stop_or_everything_is_silent_without_a_device()
    {
        string tone = WriteTone();
        using var audio = new RaylibAudioDevice();
        int sound = audio.LoadSound(tone, stream: false);
        int voice = audio.Play(sound, 0.2f, loop: false);
        audio.Update();

        if (!audio.IsAvailable)
        {
            Assert.Equal((0, 0, 0f), (sound, voice, audio.Length(sound)));
            Assert.False(audio.IsPlaying(voice));
            audio.SetVolume(voice, 1f);
            audio.Pause(voice);
            audio.Resume(voice);
            audio.Stop(voice);
            Assert.Equal(0, audio.LoadSound(tone, stream: true));
            return;
        }

        Assert.NotEqual(0, sound);
        // 11025 samples at 22050 Hz last 0.5 seconds; the margin allows for rounding when the
        // device converts the sound.
        Assert.InRange(audio.Length(sound), 0.49f, 0.51f);
        Assert.True(audio.IsPlaying(voice));
        // A paused voice is not playing and keeps its slot; it goes on when resumed.
        audio.Pause(voice);
        Assert.False(audio.IsPlaying(voice));
        int other = audio.Play(sound, 0.2f, loop: false);
        // The low 16 bits of a voice handle are its slot. The rest tells successive users of a
        // slot apart, which is why a stale handle cannot stop a newer voice.
        Assert.NotEqual(voice & 0xFFFF, other & 0xFFFF);
        audio.Stop(other);
        audio.Resume(voice);
        Assert.True(audio.IsPlaying(voice));
        audio.Stop(voice);
        Assert.False(audio.IsPlaying(voice));
        // The finished voice's slot is reused by the next play; the old handle no longer reaches it.
        int again = audio.Play(sound, 0.2f, loop: false);
        Assert.NotEqual(voice, again);
        audio.Stop(voice);
        Assert.True(audio.IsPlaying(again));
        audio.Stop(again);
    }

    [Fact]
    public void A_missing_sound_file_is_an_error_even_without_a_device()
    {
        using var audio = new RaylibAudioDevice();
        using var log = Engine.Logging.Log.Capture();
        // A missing file gives 0, just as a missing device does, so the logged error is what tells
        // the two apart.
        Assert.Equal(0, audio.LoadSound(Path.Combine(_folder, "none.wav"), stream: false));
        Assert.Contains(log.Errors, e => e.Contains("none.wav"));
    }
}
