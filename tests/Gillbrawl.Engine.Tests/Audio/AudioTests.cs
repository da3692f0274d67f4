/*
 * Checks the audio system from mixer gains to sound files. Source builds an AudioSource on its own
 * object, and a RecordingAudioDevice keeps a voice for each sound started, so tests can read what
 * would be heard; a NullAudioDevice stands for a machine without sound. Playing time is counted by
 * the host's frames of 1/64 s, not by the device, so clips end after a known number of steps. The
 * last tests leave out the host and load sound files through a ContentFixture, checking length,
 * streaming and errors.
 */
using System.Numerics;
using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Tests.Content;

namespace Gillbrawl.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// The path is made from the name, and tests that set up the device by path depend on that
    /// form. A length of 0 means that the length is not known yet.
    /// </summary>
    private static AudioClip Clip(string name, float length) => new() { File = "/sounds/" + name + ".wav", Length = length, Name = name };

    /// <summary>
    /// Only sets the source up; it stays silent until Play is called or PlayOnStart takes effect.
    /// </summary>
    private static AudioSource Source(HeadlessHost host, AudioClip clip, AudioGroup output, float volume = 1f, bool loop = false)
    {
        var s = host.World.Create(clip.Name).AddComponent<AudioSource>();
        s.Clip = clip;
        s.Output = output;
        s.Volume = volume;
        s.Loop = loop;
        return s;
    }

    /// <summary>
    /// The heard volume is the source volume times its group's gain times the master gain.
    /// AudioVolume belongs to the effects group: 0.5 * 0.2 = 0.1. A negative value counts as 0.
    /// </summary>
    public static TheoryData<string, float, float, float, float> MixerCases => new()
    {
        // parameter set, value, then the heard volumes of: master-group source, music source, effects source (each source at 0.5)
        { "MasterVolume", 0.5f, 0.25f, 0.25f, 0.25f },
        { "MusicVolume", 0.5f, 0.5f, 0.25f, 0.5f },
        { "AudioVolume", 0.2f, 0.5f, 0.5f, 0.1f },
        { "AudioVolume", 0f, 0.5f, 0.5f, 0f },
        { "MasterVolume", -1f, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(MixerCases))]
    public void A_playing_sound_follows_the_gains_set_by_name_at_once(string parameter, float value, float master, float music, float effects)
    {
        var device = new RecordingAudioDevice();
        using var host = new HeadlessHost(audio: device);
        var sources = new[]
        {
            Source(host, Clip("hum", 10), AudioGroup.Master, 0.5f),
            Source(host, Clip("song", 10), AudioGroup.Music, 0.5f),
            Source(host, Clip("splash", 10), AudioGroup.Effects, 0.5f),
        };
        // Voices are kept in the order they were started, so this order has to match that of the
        // expected volumes.
        foreach (var s in sources) s.Play();
        var mixer = host.Host.AudioSystem.Mixer;

        Assert.True(mixer.SetFloat(parameter, value));

        // No step comes between the change and this check: a gain must reach playing voices at
        // once, unlike a change to a source's own volume, which may wait for the frame.
        Assert.Equal(new[] { master, music, effects }, device.Voices.Select(v => v.Volume));
        Assert.Equal(new[] { master, music, effects }, sources.Select(s => s.EffectiveVolume));
        Assert.True(mixer.GetFloat(parameter, out float read));
        Assert.Equal(Math.Max(0, value), read);
    }

    [Fact]
    public void A_sound_started_after_a_change_starts_at_the_new_gain_and_volume_changes_reach_it_by_the_frame_end()
    {
        var device = new RecordingAudioDevice();
        using var host = new HeadlessHost(audio: device);
        var mixer = host.Host.AudioSystem.Mixer;
        mixer.SetFloat("MusicVolume", 0.5f);
        mixer.SetFloat("MasterVolume", 0.8f);
        var song = Source(host, Clip("song", 10), AudioGroup.Music, loop: true);
        song.Play();
        // The source volume of 1 times the music gain of 0.5 times the master gain of 0.8.
        Assert.Equal(0.4f, device.Voices[0].Volume, 5);

        // A fader writing the volume every frame.
        song.Volume = 0.5f;
        host.Step();
        Assert.Equal(0.2f, device.Voices[0].Volume, 5);
        // Moved to the master group, the song loses the music gain: 0.5 * 0.8 = 0.4.
        song.Output = AudioGroup.Master;
        host.Step();
        Assert.Equal(0.4f, device.Voices[0].Volume, 5);
        host.Step(3);
        // One volume at the start and one for each of the two changes; frames without a change
        // send nothing to the device.
        Assert.Equal(3, device.Voices[0].Volumes.Count);
    }

    [Fact]
    public void An_unknown_parameter_changes_nothing_and_warns_once()
    {
        using var host = new HeadlessHost();
        var mixer = host.Host.AudioSystem.Mixer;
        using var log = Log.Capture();

        Assert.False(mixer.SetFloat("SFXVolume", 0.1f));
        Assert.False(mixer.SetFloat("SFXVolume", 0.2f));
        Assert.False(mixer.GetFloat("SFXVolume", out float v));

        Assert.Equal(0f, v);
        // Three calls used the unknown name, yet there is one warning, and it lists a name that
        // would have worked.
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains("'SFXVolume'", warning);
        Assert.Contains("AudioVolume", warning);
        Assert.Equal(1f, mixer.GainOf(AudioGroup.Effects));
    }

    public static TheoryData<bool> Devices => new() { true, false };

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_one_shot_object_plays_its_clip_and_is_destroyed_after_the_clip_length(bool recording)
    {
        // The cast gives both branches a common type, which var needs here.
        var device = recording ? (IAudioDevice)new RecordingAudioDevice() : new NullAudioDevice();
        using var host = new HeadlessHost(audio: device, failFast: true);
        host.Host.AudioSystem.Mixer.SetFloat("AudioVolume", 0.5f);
        host.Step();

        var source = host.Host.AudioSystem.PlayClipAtPoint(Clip("splash", 0.5f), new Vector3(2, 3, 0), 0.8f, AudioGroup.Effects)!;

        Assert.True(source.IsPlaying);
        Assert.Equal(new Vector3(2, 3, 0), source.Transform.Position);
        // Half a second is 32 frames: the object is still there after 31 and gone after the next.
        host.Step(31);
        Assert.True(source.Object.IsAlive());
        host.Step();
        Assert.False(source.Object.IsAlive());
        if (device is RecordingAudioDevice r)
        {
            var voice = Assert.Single(r.Voices);
            // The heard volume is the 0.8 passed in times the effects gain of 0.5.
            Assert.Equal(("/sounds/splash.wav", 0.4f, false), (voice.Path, voice.Volume, voice.Playing));
        }
    }

    [Fact]
    public void Without_an_audio_device_every_call_is_silent_and_the_playing_time_still_runs()
    {
        using var host = new HeadlessHost(audio: new NullAudioDevice(), failFast: true);
        var clip = Clip("song", 0.25f);
        var s = Source(host, clip, AudioGroup.Music);
        var system = host.Host.AudioSystem;

        s.Play();
        s.PlayOneShot(clip, 0.5f);
        // A null clip is ignored, so the count of one-shots below stays at 1.
        s.PlayOneShot(null);
        s.Pause();
        s.UnPause();
        system.Mixer.SetFloat("MasterVolume", 0.3f);
        system.PlayClipAtPoint(clip, Vector3.Zero);
        system.PlayClipAtPoint(null, Vector3.Zero);
        Assert.True(s.IsPlaying);
        Assert.Equal(1, s.OneShotCount);
        // 0.25 s is 16 frames. The pause was lifted before any frame ran and so costs no time.
        host.Step(16);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.OneShotCount);
        // Stop, and destroying the source, must also work when nothing is playing any more.
        s.Stop();
        Assert.Equal(0, system.SoundOf(clip));
        host.World.Destroy(s.Object);
        host.Step();
    }

    [Fact]
    public void A_clip_plays_for_its_length_a_loop_until_stopped_and_a_pause_holds_the_time()
    {
        var device = new RecordingAudioDevice();
        using var host = new HeadlessHost(audio: device);
        var once = Source(host, Clip("hit", 0.5f), AudioGroup.Effects);
        var loop = Source(host, Clip("hum", 0.5f), AudioGroup.Master, loop: true);
        var held = Source(host, Clip("roar", 0.5f), AudioGroup.Effects);
        once.Play();
        loop.Play();
        held.Play();
        host.Step(8);
        held.Pause();
        Assert.True(device.Voices[2].Paused);
        // Together with the 8 frames before, this makes 32, the full half second: the plain clip
        // has ended, the loop goes on, and the paused one still stands at 8 frames.
        host.Step(24);

        Assert.False(once.IsPlaying);
        Assert.False(device.Voices[0].Playing);
        Assert.True(loop.IsPlaying);
        // A paused source does not count as playing; IsPaused tells it apart from one that has
        // ended.
        Assert.False(held.IsPlaying);
        Assert.True(held.IsPaused);
        Assert.Equal(8 / 64f, held.PlayedSeconds, 5);

        held.UnPause();
        // After its first 8 frames the held clip has 24 left, so it still plays after 23 and ends
        // on the next.
        host.Step(23);
        Assert.True(held.IsPlaying);
        host.Step();
        Assert.False(held.IsPlaying);
        Assert.Equal(1, host.Host.AudioSystem.PlayingSources);

        loop.Stop();
        Assert.False(device.Voices[1].Playing);
        // The voice stops at once, but the number of playing sources is read after a step.
        host.Step();
        Assert.Equal(0, host.Host.AudioSystem.PlayingSources);
    }

    [Fact]
    public void One_shots_overlap_the_clip_and_stop_or_disable_ends_them_all()
    {
        var device = new RecordingAudioDevice();
        using var host = new HeadlessHost(audio: device);
        var s = Source(host, Clip("song", 10), AudioGroup.Music, 0.5f, loop: true);
        var ping = Clip("ping", 0.1f);
        s.Play();
        s.PlayOneShot(ping, 0.5f);
        s.PlayOneShot(ping);
        // A one-shot's volume is multiplied by that of its source: 0.5 * 0.5 = 0.25 for the first
        // ping, and 0.5 for the second with its default of 1.
        Assert.Equal(new[] { 0.5f, 0.25f, 0.5f }, device.Voices.Select(v => v.Volume));
        Assert.Equal(2, s.OneShotCount);

        // 0.1 s is 6.4 frames, so the pings are over by the seventh.
        host.Step(7);
        Assert.Equal(0, s.OneShotCount);
        Assert.True(s.IsPlaying);
        s.PlayOneShot(ping);
        s.Enabled = false;

        Assert.All(device.Voices, v => Assert.False(v.Playing));
        Assert.False(s.IsPlaying);
        // Restarting plays the clip from its start on a new voice.
        s.Enabled = true;
        s.Play();
        s.Play();
        // Voices 0 to 3 are the loop and three pings. The two Play calls add voices 4 and 5, and
        // the second call stops the voice of the first.
        Assert.Equal(new[] { false, true }, device.Voices.Skip(4).Select(v => v.Playing));
    }

    [Fact]
    public void Each_clip_is_loaded_on_the_device_once_and_takes_its_length_from_it_when_the_file_gave_none()
    {
        var device = new RecordingAudioDevice();
        // The key must equal the path that Clip makes from the name "new".
        device.Lengths["/sounds/new.wav"] = 1.5f;
        using var host = new HeadlessHost(audio: device);
        var clip = Clip("new", 0f);
        var a = Source(host, clip, AudioGroup.Master);
        var b = Source(host, clip, AudioGroup.Master);
        a.Play();
        b.Play();
        a.PlayOneShot(clip);

        // Two sources and a one-shot use the clip, but the device loads it a single time.
        Assert.Equal(new[] { "/sounds/new.wav" }, device.Loaded);
        Assert.Equal(1.5f, clip.Length);
    }

    [Fact]
    public void Play_on_start_plays_when_the_source_starts()
    {
        var device = new RecordingAudioDevice();
        using var host = new HeadlessHost(audio: device);
        var s = Source(host, Clip("song", 10), AudioGroup.Music);
        s.PlayOnStart = true;
        // Setting the flag plays nothing yet; the source starts in the first step, so it may still
        // be set after the component was added.
        Assert.Empty(device.Voices);
        host.Step();
        Assert.True(s.IsPlaying);
        Assert.Single(device.Voices);
    }

    /// <summary>
    /// An Ogg length is its sample count divided by its rate: (48000 * 95 + 24000) / 48000 = 95.5
    /// s.
    /// </summary>
    public static TheoryData<string, byte[], float> LengthCases => new()
    {
        { "sounds/mono.wav", SoundFileWriter.Wav(0.5f), 0.5f },
        { "sounds/stereo.wav", SoundFileWriter.Wav(1.25f, rate: 44100, channels: 2, extraChunk: true), 1.25f },
        { "sounds/8bit.wav", SoundFileWriter.Wav(2f, rate: 8000, bits: 8), 2f },
        { "music/theme.ogg", SoundFileWriter.Ogg(44100 * 3), 3f },
        { "music/long.ogg", SoundFileWriter.Ogg(48000 * 95 + 24000, rate: 48000), 95.5f },
    };

    [Theory]
    [MemberData(nameof(LengthCases))]
    public void Sound_files_load_as_clips_with_their_length_from_the_header(string file, byte[] bytes, float length)
    {
        using var f = new ContentFixture().WriteBytes(file, bytes);
        var clip = (AudioClip)f.Library().LoadAsset(file);

        Assert.Equal(length, clip.Length, 4);
        // A clip keeps the full path on disk, although it was asked for by its path within the
        // content folder.
        Assert.Equal(Path.Combine(f.Folder, file), clip.File);
        // Without a sidecar the length decides: of these cases, only the one of 95.5 s streams.
        Assert.Equal(length >= 10, clip.Stream);
    }

    [Fact]
    public void A_sidecar_sets_whether_a_clip_streams()
    {
        using var f = new ContentFixture()
            .WriteBytes("music/short.ogg", SoundFileWriter.Ogg(44100))
            .Write("music/short.ogg.json", """{ "kind": "AudioClip", "Stream": true }""");
        Assert.True(((AudioClip)f.Library().LoadAsset("music/short.ogg")).Stream);
    }

    /// <summary>
    /// Each case fails at a later check: no known signature, a RIFF file of another form, a WAV cut
    /// off before its data chunk, and an Ogg file with a different codec.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenCases => new()
    {
        { "sounds/text.wav", "not a sound at all"u8.ToArray(), "expected a WAV or Ogg Vorbis sound" },
        { "sounds/riff.wav", "RIFF\0\0\0\0AVI LIST"u8.ToArray(), "not WAVE" },
        { "sounds/cut.wav", SoundFileWriter.Wav(0.5f)[..36], "no data chunk" },
        { "music/opus.ogg", SoundFileWriter.Ogg(48000, codec: "opusxx"), "another codec" },
    };

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void A_file_that_is_not_a_sound_is_a_content_error_naming_it(string file, byte[] bytes, string words)
    {
        using var f = new ContentFixture().WriteBytes(file, bytes);
        var e = Assert.Throws<Engine.Content.ContentException>(() => f.Library().LoadAsset(file));
        // The error names the file by its content path, as the caller wrote it, not by its place
        // on disk.
        Assert.Equal(file, e.File);
        Assert.Contains(words, e.Message);
    }
}
