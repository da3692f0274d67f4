/*
 * Checks the sound bake at two levels: whole runs of SoundBaker over a temporary source folder,
 * and direct calls that parse a recipe, render it to samples and wrap those samples as WAV bytes.
 * The folder tests write a recipe with TempFolder, bake it and look at the output hashes or at the
 * error message. The direct tests go through ParseFile and Synth.Render, so they need no files on
 * disk. Most share the Zap recipe and vary it by replacing text in it, which ties them to its
 * exact spelling.
 */
using Gillbrawl.SoundBake;

namespace Gillbrawl.Tools.Tests;

public class SoundBakeTests
{
    // Noise, a sweep, a swept filter, a pitch drop, a chord track and an echo: every part that could drift.
    private const string Zap = """
        // a test zap
        {
          "seed": 5,
          "tempo": 240,
          "instruments": {
            "buzz": { "osc": [ { "wave": "saw" }, { "wave": "square", "duty": 0.3, "detune": 7 }, { "wave": "noise", "volume": 0.3 } ],
                      "envelope": { "attack": 0.002, "decay": 0.05, "sustain": 0.3, "release": 0.02 },
                      "filter": { "type": "lowpass", "cutoff": 4000, "cutoffEnd": 500, "resonance": 1.5 },
                      "pitchDrop": { "semitones": 12, "time": 0.01 }, "vibrato": { "rate": 30, "depth": 50 } },
            "tone": { "osc": [ { "wave": "triangle" }, { "wave": "sine", "semitones": 12 } ], "envelope": { "release": 0.02 } },
          },
          "voices": [ { "instrument": "buzz", "at": 0, "length": 0.08, "pitch": "880", "pitchEnd": "C4" } ],
          "tracks": [ { "instrument": "tone", "step": 0.25, "notes": "C5+E5 - . G5 |" } ],
          "echo": { "delay": 0.03, "feedback": 0.3, "mix": 0.3 },
        }
        """;

    [Fact]
    public void Baking_twice_gives_identical_wav_files()
    {
        // The two bakes go to separate folders, so the second run cannot pass merely by finding
        // the first run's output in place.
        using var temp = new TempFolder();
        temp.Write("src/sfx/zap.json", Zap);
        string src = Path.Combine(temp.Path, "src");
        new SoundBaker(src, temp.Sub("c1")).BakeAll();
        new SoundBaker(src, temp.Sub("c2")).BakeAll();

        var a = TempFolder.Hashes(Path.Combine(temp.Path, "c1"));
        // The source src/sfx/zap.json has to come out as sounds/sfx/zap.wav and nothing else, so a
        // stray extra file fails here too.
        Assert.Equal(new[] { "sounds/sfx/zap.wav" }, a.Keys);
        Assert.Equal(a, TempFolder.Hashes(Path.Combine(temp.Path, "c2")));
    }

    [Fact]
    public void The_wav_is_16_bit_mono_pcm_at_the_recipe_rate_and_normalised()
    {
        // The seed line serves as the place to insert more settings. If its text in Zap changes,
        // Replace finds nothing and the recipe is rendered without the rate and peak that are
        // checked below.
        var recipe = ParseFile(Zap.Replace("\"seed\": 5,", "\"seed\": 5, \"sampleRate\": 22050, \"peak\": 0.5,", StringComparison.Ordinal));
        var samples = Synth.Render(recipe);
        var wav = Synth.Wav(samples, recipe.SampleRate);

        // The fixed offsets are those of the plain 44-byte WAV header: format tag at 20, channels
        // at 22, sample rate at 24, bits per sample at 34 and the data size at 40. An extra chunk
        // before the data would shift them.
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(1, BitConverter.ToInt16(wav, 20)); // PCM
        Assert.Equal(1, BitConverter.ToInt16(wav, 22)); // mono
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        // One channel of 16 bits takes two bytes a sample, so 1000 samples give a data size of
        // 2000 and a file of 2044 bytes.
        Assert.Equal(samples.Length * 2, BitConverter.ToInt32(wav, 40));
        Assert.Equal(44 + samples.Length * 2, wav.Length);
        Assert.Equal(0.5f, samples.Max(MathF.Abs), 3);
    }

    [Fact]
    public void A_different_seed_changes_the_noise()
    {
        var a = Synth.Render(ParseFile(Zap));
        var b = Synth.Render(ParseFile(Zap.Replace("\"seed\": 5", "\"seed\": 6", StringComparison.Ordinal)));
        // The same notes: the lengths agree to within the silence trimmed at the end.
        Assert.InRange(b.Length, a.Length - 50, a.Length + 50);
        // Compares the stretch both renders have in common, because a difference in length alone
        // would otherwise make the arrays unequal and prove nothing about the noise.
        int n = Math.Min(a.Length, b.Length);
        Assert.NotEqual(a.AsSpan(0, n).ToArray(), b.AsSpan(0, n).ToArray());
    }

    [Fact]
    public void A_loop_is_exactly_its_bars_long_and_a_note_over_the_end_wraps_to_the_start()
    {
        const string loop = """
            { "loop": true, "tempo": 120, "bars": 1, "sampleRate": 8000, "peak": 0,
              "instruments": { "tone": { "osc": [ { "wave": "sine" } ], "envelope": { "attack": 0.001, "decay": 0, "sustain": 1, "release": 0.01 } } },
              "voices": [ { "instrument": "tone", "at": 1.9, "length": 0.2, "pitch": "440" } ] }
            """;
        var samples = Synth.Render(ParseFile(loop));
        Assert.Equal(16000, samples.Length); // 4 beats at 120 a minute = 2 s
        // The note starts at 1.9 s and holds 0.2 s: its last 0.1 s plays at the start of the loop.
        Assert.True(samples.AsSpan(0, 700).ToArray().Max(MathF.Abs) > 0.5f);
        // At 8000 samples a second the wrapped 0.1 s ends at sample 800 and its 0.01 s release at
        // 880, while the note itself starts at 15200. Samples 1000 to 13999 lie between the two
        // and must be exactly silent.
        Assert.Equal(0f, samples.AsSpan(1000, 13000).ToArray().Max(MathF.Abs));
    }

    /// <summary>
    /// Each row pairs a broken recipe with a fragment of the expected message: an unknown key, a
    /// bad wave name, an undefined instrument, a bad note, a bad pitch, a loop lacking a setting
    /// and a value of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{ \"voices\": [], \"wave\": 1 }", "$.wave")]
    [InlineData("{ \"instruments\": { \"a\": { \"osc\": [ { \"wave\": \"sqaure\" } ] } }, \"voices\": [ { \"instrument\": \"a\" } ] }", "$.instruments.a.osc[0].wave: must be sine, square")]
    [InlineData("{ \"instruments\": { \"a\": { \"osc\": [ { } ] } }, \"voices\": [ { \"instrument\": \"b\" } ] }", "$.voices[0].instrument: names \"b\"")]
    [InlineData("{ \"instruments\": { \"a\": { \"osc\": [ { } ] } }, \"tracks\": [ { \"instrument\": \"a\", \"notes\": \"C4 H4\" } ] }", "$.tracks[0].notes: \"H4\" is not a note")]
    [InlineData("{ \"instruments\": { \"a\": { \"osc\": [ { } ] } }, \"voices\": [ { \"instrument\": \"a\", \"pitch\": \"loud\" } ] }", "$.voices[0].pitch")]
    [InlineData("{ \"loop\": true, \"instruments\": { \"a\": { \"osc\": [ { } ] } }, \"voices\": [ { \"instrument\": \"a\" } ] }", "$.loop: a loop needs")]
    [InlineData("{ \"sampleRate\": \"fast\" }", "$.sampleRate")]
    public void A_broken_recipe_names_the_file_and_the_json_path(string json, string expected)
    {
        using var temp = new TempFolder();
        temp.Write("src/ui/bad.json", json);
        var baker = new SoundBaker(Path.Combine(temp.Path, "src"), temp.Sub("content"));

        // The baker is built outside the lambda, so the exception has to come from BakeAll and not
        // from the constructor.
        var e = Assert.Throws<SoundBakeException>(() => baker.BakeAll());
        // The message starts with sounds-src/ although the folder here is called src, so the
        // prefix does not follow the folder's name on disk.
        Assert.StartsWith("sounds-src/ui/bad.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The expected values follow 440 * 2^(n/12), with n semitones counted from A4: C4 is 9 below,
    /// giving 261.6256, and F#5 is 9 above, giving 739.9888. A plain number is taken as the
    /// frequency itself.
    /// </summary>
    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("C4", 261.6256)]
    [InlineData("F#5", 739.9888)]
    [InlineData("Bb3", 233.0819)]
    [InlineData("123.5", 123.5)]
    public void Note_names_give_equal_tempered_frequencies(string note, double hz)
    {
        Assert.True(Notes.TryFrequency(note, out double f));
        Assert.Equal(hz, f, 3);
    }

    private static Recipe ParseFile(string json) => RecipeReader.Parse(json, "x.json");
}
