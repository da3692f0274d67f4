using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gillbrawl.SoundBake;

/// <summary>
/// A sound described by parameters: one-shot voices and/or sequenced tracks played by named
/// instruments, mixed, optionally echoed, normalised and written as 16-bit mono WAV.
/// </summary>
public sealed class Recipe
{
    public int SampleRate { get; set; } = 44100;
    /// <summary>Seed for every noise oscillator: the same recipe always gives the same samples.</summary>
    public int Seed { get; set; } = 1;
    /// <summary>Length in seconds; by default the end of the last voice's release.</summary>
    public double? Length { get; set; }
    /// <summary>A loop: exactly <see cref="Length"/> (or <see cref="Bars"/>) long, tails wrap round to the start so the seam is silent.</summary>
    public bool Loop { get; set; }
    /// <summary>Peak level after normalising (0..1); 0 keeps the raw mix.</summary>
    public double Peak { get; set; } = 0.89;
    public double Tempo { get; set; } = 120;
    public int BeatsPerBar { get; set; } = 4;
    /// <summary>For loops: the length in bars at <see cref="Tempo"/>.</summary>
    public int? Bars { get; set; }
    public Dictionary<string, Instrument> Instruments { get; set; } = new();
    public List<Voice> Voices { get; set; } = new();
    public List<Track> Tracks { get; set; } = new();
    public Echo? Echo { get; set; }
}

public sealed class Instrument
{
    public List<Oscillator> Osc { get; set; } = new();
    public Envelope Envelope { get; set; } = new();
    public Filter? Filter { get; set; }
    public double Volume { get; set; } = 1;
    public Vibrato? Vibrato { get; set; }
    /// <summary>A pitch drop at the start (a kick's thump, a zap's bite).</summary>
    public PitchDrop? PitchDrop { get; set; }
}

public sealed class Oscillator
{
    /// <summary>sine, square, saw, triangle or noise.</summary>
    public string Wave { get; set; } = "sine";
    /// <summary>Offset from the voice's pitch in semitones (12 = an octave up).</summary>
    public double Semitones { get; set; }
    /// <summary>Fine offset in cents, for detuned chorus.</summary>
    public double Detune { get; set; }
    public double Volume { get; set; } = 1;
    /// <summary>Square wave pulse width, 0..1.</summary>
    public double Duty { get; set; } = 0.5;
}

public sealed class Envelope
{
    public double Attack { get; set; } = 0.005;
    public double Decay { get; set; } = 0.1;
    public double Sustain { get; set; } = 0.7;
    public double Release { get; set; } = 0.1;
}

public sealed class Filter
{
    /// <summary>lowpass, highpass or bandpass.</summary>
    public string Type { get; set; } = "lowpass";
    public double Cutoff { get; set; } = 2000;
    /// <summary>Cut-off at the end of the note (swept exponentially); null keeps it fixed.</summary>
    public double? CutoffEnd { get; set; }
    /// <summary>Q: 0.5 soft, 0.707 flat, higher rings.</summary>
    public double Resonance { get; set; } = 0.707;
}

public sealed class Vibrato
{
    public double Rate { get; set; } = 5;
    public double Depth { get; set; } = 20; // cents
    public double Delay { get; set; }
}

public sealed class PitchDrop
{
    public double Semitones { get; set; } = 12;
    public double Time { get; set; } = 0.05;
}

public sealed class Echo
{
    public double Delay { get; set; } = 0.25;
    public double Feedback { get; set; } = 0.35;
    public double Mix { get; set; } = 0.3;
    /// <summary>Low-pass on the repeats so they sound further away.</summary>
    public double Damping { get; set; } = 3000;
}

/// <summary>One note at a set time.</summary>
public sealed class Voice
{
    public string Instrument { get; set; } = "";
    public double At { get; set; }
    /// <summary>Gate time in seconds (the release follows it).</summary>
    public double Length { get; set; } = 0.1;
    /// <summary>A note name ("C4", "F#5") or a frequency in Hz ("440").</summary>
    public string Pitch { get; set; } = "A4";
    /// <summary>Pitch reached at the end of the gate (a sweep); null keeps it.</summary>
    public string? PitchEnd { get; set; }
    public double Volume { get; set; } = 1;
}

/// <summary>
/// A sequenced line: "C4 - E4 . G4+B4 |" — a note, "-" holds the previous token's notes one step
/// longer, "." rests, "+" joins a chord, "|" is a bar line and is ignored. Each token is one step.
/// </summary>
public sealed class Track
{
    public string Instrument { get; set; } = "";
    /// <summary>Beats per token (0.25 = sixteenths in 4/4).</summary>
    public double Step { get; set; } = 0.5;
    public string Notes { get; set; } = "";
    public double Volume { get; set; } = 1;
    /// <summary>Fraction of each note's length that is held before the release.</summary>
    public double Gate { get; set; } = 0.9;
    /// <summary>Start offset in beats.</summary>
    public double Start { get; set; }
}

/// <summary>Reads a recipe file strictly: comments and trailing commas allowed, unknown fields and bad values refused.</summary>
public static class RecipeReader
{
    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static Recipe Parse(string json, string name)
    {
        Recipe? recipe;
        try
        {
            recipe = JsonSerializer.Deserialize<Recipe>(json, Options);
        }
        catch (JsonException e)
        {
            // The serializer's own message names the member; lead with the file and JSON path.
            string message = e.Message;
            int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
            throw new SoundBakeException(name + ": " + (e.Path ?? "$") + ": " + message);
        }
        if (recipe == null) throw new SoundBakeException(name + ": $: expected a recipe object, found null");
        Validate(recipe, name);
        return recipe;
    }

    private static void Validate(Recipe r, string name)
    {
        void Check(bool ok, string path, string problem) { if (!ok) throw new SoundBakeException(name + ": " + path + ": " + problem); }
        Check(r.SampleRate is >= 8000 and <= 96000, "$.sampleRate", "must be 8000..96000 Hz");
        Check(r.Peak is >= 0 and <= 1, "$.peak", "must be 0..1");
        Check(r.Tempo is > 0 and <= 400, "$.tempo", "must be 1..400 beats a minute");
        Check(r.Length is null or (> 0 and <= 60), "$.length", "must be 0..60 seconds");
        Check(r.Bars is null or (> 0 and <= 64), "$.bars", "must be 1..64");
        Check(!r.Loop || r.Length != null || r.Bars != null, "$.loop", "a loop needs a length or a number of bars");
        Check(r.Voices.Count + r.Tracks.Count > 0, "$", "has no voices and no tracks: nothing to play");
        foreach (var (key, ins) in r.Instruments)
        {
            string p = "$.instruments." + key;
            Check(ins.Osc.Count > 0, p + ".osc", "needs at least one oscillator");
            for (int i = 0; i < ins.Osc.Count; i++)
            {
                var o = ins.Osc[i];
                Check(o.Wave is "sine" or "square" or "saw" or "triangle" or "noise", p + ".osc[" + i + "].wave", "must be sine, square, saw, triangle or noise, found \"" + o.Wave + "\"");
                Check(o.Duty is > 0 and < 1, p + ".osc[" + i + "].duty", "must be between 0 and 1");
            }
            var e = ins.Envelope;
            Check(e.Attack >= 0 && e.Decay >= 0 && e.Release >= 0 && e.Sustain is >= 0 and <= 1, p + ".envelope", "times must be 0 or more and sustain 0..1");
            if (ins.Filter is { } f)
            {
                Check(f.Type is "lowpass" or "highpass" or "bandpass", p + ".filter.type", "must be lowpass, highpass or bandpass, found \"" + f.Type + "\"");
                Check(f.Cutoff is > 10 and < 22000 && f.CutoffEnd is null or (> 10 and < 22000), p + ".filter.cutoff", "must be 10..22000 Hz");
                Check(f.Resonance is > 0.1 and <= 20, p + ".filter.resonance", "must be 0.1..20");
            }
        }
        for (int i = 0; i < r.Voices.Count; i++)
        {
            var v = r.Voices[i];
            string p = "$.voices[" + i + "]";
            Check(r.Instruments.ContainsKey(v.Instrument), p + ".instrument", "names \"" + v.Instrument + "\", which is not in $.instruments");
            Check(v.At >= 0 && v.Length > 0, p, "needs at >= 0 and length > 0");
            Check(Notes.TryFrequency(v.Pitch, out _), p + ".pitch", "must be a note (\"C4\", \"F#5\", \"Bb3\") or a frequency in Hz, found \"" + v.Pitch + "\"");
            Check(v.PitchEnd == null || Notes.TryFrequency(v.PitchEnd, out _), p + ".pitchEnd", "must be a note or a frequency, found \"" + v.PitchEnd + "\"");
        }
        for (int i = 0; i < r.Tracks.Count; i++)
        {
            var t = r.Tracks[i];
            string p = "$.tracks[" + i + "]";
            Check(r.Instruments.ContainsKey(t.Instrument), p + ".instrument", "names \"" + t.Instrument + "\", which is not in $.instruments");
            Check(t.Step > 0, p + ".step", "must be more than 0 beats");
            Check(t.Gate is > 0 and <= 1, p + ".gate", "must be 0..1");
            foreach (var token in t.Notes.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
            {
                if (token is "-" or "." or "|") continue;
                foreach (var n in token.Split('+'))
                    Check(Notes.TryFrequency(n, out _), p + ".notes", "\"" + n + "\" is not a note (use C4, F#3, Bb5; - holds, . rests)");
            }
        }
    }
}

/// <summary>A recipe the bake cannot use; the message names the file and the JSON path.</summary>
public sealed class SoundBakeException(string message) : Exception(message);
