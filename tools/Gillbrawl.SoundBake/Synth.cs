/*
 * Turns a validated recipe into sound. Render flattens voices and tracks into one list of timed
 * notes, adds each note into a shared buffer of doubles, runs the echo over the sum, then scales,
 * trims and fades it; Wav packs the result into bytes. The order matters, because the peak has to
 * be measured after the echo has added its level. Randomness comes only from the recipe's seed and
 * the note's place in the list, so a recipe renders the same way each time.
 */
namespace Gillbrawl.SoundBake;

/// <summary>Renders a <see cref="Recipe"/> to samples (-1..1) and to 16-bit mono WAV bytes.</summary>
public static class Synth
{
    /// <summary>
    /// At and Gate are in seconds, From and To in hertz. The release comes after Gate and is not
    /// counted in it; equal From and To mean no sweep.
    /// </summary>
    private readonly record struct Note(string Instrument, double At, double Gate, double From, double To, double Volume);

    public static float[] Render(Recipe r)
    {
        var notes = CollectNotes(r);
        int sr = r.SampleRate;
        // An explicit length wins over bars: 8 bars of 4 beats at tempo 120 last 8 * 4 * 60 / 120
        // = 16 s. Zero leads to measuring the notes instead.
        double length = r.Length ?? (r.Bars is { } bars ? bars * r.BeatsPerBar * 60.0 / r.Tempo : 0);
        if (length == 0)
        {
            foreach (var n in notes) length = Math.Max(length, n.At + n.Gate + r.Instruments[n.Instrument].Envelope.Release);
            // Adds time for the repeats to fall to 1%: delay 0.25 and feedback 0.35 need about 4.4
            // repeats, or 1.1 s. The clamp keeps the logarithm from reaching zero at feedback 1.
            if (r.Echo is { } e && e.Feedback > 0)
                length += Math.Min(2.0, e.Delay * Math.Log(0.01) / Math.Log(Math.Clamp(e.Feedback, 0.01, 0.95)));
            length += 0.01;
        }
        int count = Math.Max(1, (int)Math.Round(length * sr));
        var mix = new double[count];
        for (int i = 0; i < notes.Count; i++)
        {
            var n = notes[i];
            // Each note gets its own noise stream, so adding a note never changes another's noise.
            ulong seed = Mix((ulong)(uint)r.Seed, (ulong)i + 1);
            RenderNote(mix, r.Instruments[n.Instrument], n, sr, r.Loop, seed);
        }
        if (r.Echo is { } echo) ApplyEcho(mix, echo, sr, r.Loop);

        double peak = 0;
        foreach (var s in mix) peak = Math.Max(peak, Math.Abs(s));
        // A silent mix keeps gain 1, which avoids dividing by zero.
        double gain = r.Peak > 0 && peak > 0 ? r.Peak / peak : 1;
        if (!r.Loop && r.Length == null)
        {
            // One-shots end where the sound has died away (-60 dB), plus 10 ms.
            int last = count - 1;
            while (last > 0 && Math.Abs(mix[last] * gain) < 0.001) last--;
            count = Math.Min(count, last + 1 + sr / 100);
        }
        var output = new float[count];
        for (int i = 0; i < count; i++) output[i] = (float)Math.Clamp(mix[i] * gain, -1, 1);
        if (!r.Loop)
        {
            // A short fade at the end: no click when the sample stops.
            int fade = Math.Min(count, sr / 200);
            // The last sample is multiplied by zero and the factor grows backwards from there,
            // over 5 ms.
            for (int i = 0; i < fade; i++) output[count - 1 - i] *= i / (float)fade;
        }
        return output;
    }

    private static List<Note> CollectNotes(Recipe r)
    {
        var notes = new List<Note>();
        foreach (var v in r.Voices)
        {
            // The result can be ignored because RecipeReader has already refused pitches that do
            // not parse.
            Notes.TryFrequency(v.Pitch, out double from);
            double to = from;
            if (v.PitchEnd != null) Notes.TryFrequency(v.PitchEnd, out to);
            notes.Add(new Note(v.Instrument, v.At, v.Length, from, to, v.Volume));
        }
        double beat = 60.0 / r.Tempo;
        foreach (var t in r.Tracks)
        {
            double stepSeconds = t.Step * beat;
            var open = new List<(double Hz, double Start)>();
            double time = t.Start * beat, openLength = 0;
            // Emits the held chord with its final length, which is known only once the next note
            // or rest arrives. At tempo 120 with step 0.5 and gate 0.9, "C4 - E4" gives C4 0.45 s
            // from 0 and E4 0.225 s from 0.5.
            void Close()
            {
                foreach (var (hz, start) in open) notes.Add(new Note(t.Instrument, start, openLength * t.Gate, hz, hz, t.Volume));
                open.Clear();
                openLength = 0;
            }
            foreach (var token in t.Notes.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
            {
                if (token == "|") continue;
                // After a rest nothing is open, so a hold only moves time on.
                if (token == "-") { if (open.Count > 0) openLength += stepSeconds; time += stepSeconds; continue; }
                Close();
                if (token != ".")
                {
                    foreach (var name in token.Split('+'))
                    {
                        Notes.TryFrequency(name, out double hz);
                        open.Add((hz, time));
                    }
                    openLength = stepSeconds;
                }
                time += stepSeconds;
            }
            // The last notes have no later token to close them.
            Close();
        }
        return notes;
    }

    private static void RenderNote(double[] mix, Instrument ins, Note n, int sr, bool loop, ulong seed)
    {
        var env = ins.Envelope;
        double total = n.Gate + env.Release;
        int samples = (int)Math.Ceiling(total * sr);
        int start = (int)Math.Round(n.At * sr);
        var phases = new double[ins.Osc.Count];
        var ratios = new double[ins.Osc.Count];
        for (int o = 0; o < ins.Osc.Count; o++)
        {
            ratios[o] = Math.Pow(2, ins.Osc[o].Semitones / 12.0 + ins.Osc[o].Detune / 1200.0);
            // Spread the starting phases a little (deterministically) so detuned layers do not start in step.
            phases[o] = (o * 0.618034) % 1.0;
        }
        // The release starts from the level reached at the end of the gate, so a note cut off
        // during its attack does not jump.
        double gateLevel = Level(env, n.Gate);
        double ic1 = 0, ic2 = 0;
        // Xorshift would stay at zero for ever, so the state is made odd. The note's noise
        // oscillators share it and draw from it in turn.
        ulong noise = seed | 1;
        double dtSample = 1.0 / sr;
        for (int i = 0; i < samples; i++)
        {
            double t = i * dtSample;
            double amp = t < n.Gate ? Level(env, t) : gateLevel * Square(1 - Math.Min(1, (t - n.Gate) / Math.Max(env.Release, 1e-6)));
            double f = n.From;
            // Sweeps by ratio, so the pitch moves evenly to the ear: 440 to 880 passes 622 Hz
            // halfway through the gate.
            if (n.To != n.From) f = n.From * Math.Pow(n.To / n.From, Math.Min(1, t / n.Gate));
            // The note starts the full number of semitones away and the offset shrinks to about
            // 37% after each Time.
            if (ins.PitchDrop is { } drop) f *= Math.Pow(2, drop.Semitones * Math.Exp(-t / Math.Max(drop.Time, 1e-4)) / 12);
            if (ins.Vibrato is { } vib && t > vib.Delay) f *= Math.Pow(2, vib.Depth / 1200 * Math.Sin(2 * Math.PI * vib.Rate * (t - vib.Delay)));

            double s = 0;
            for (int o = 0; o < phases.Length; o++)
            {
                var osc = ins.Osc[o];
                // Phase is counted in cycles, so dt is the fraction of a cycle per sample; 0.5 is
                // the highest pitch the sample rate can carry.
                double dt = Math.Min(0.5, f * ratios[o] * dtSample);
                double p = phases[o];
                double w;
                switch (osc.Wave)
                {
                    case "sine": w = Math.Sin(2 * Math.PI * p); break;
                    case "saw": w = 2 * p - 1 - Blep(p, dt); break;
                    case "square":
                        // The wave jumps up at phase 0 and down at Duty. The second call shifts
                        // the phase so the downward jump falls on 0, where Blep expects it.
                        w = (p < osc.Duty ? 1 : -1) + Blep(p, dt) - Blep((p + 1 - osc.Duty) % 1.0, dt);
                        break;
                    case "triangle": w = 1 - 4 * Math.Abs(p - 0.5); break;
                    default:
                        noise ^= noise << 13; noise ^= noise >> 7; noise ^= noise << 17;
                        // Scales the top 53 bits, as many as a double holds exactly, to -1 up to
                        // just under 1.
                        w = (noise >> 11) * (2.0 / (1UL << 53)) - 1;
                        break;
                }
                s += w * osc.Volume;
                p += dt;
                phases[o] = p - Math.Floor(p);
            }

            if (ins.Filter is { } flt)
            {
                // Unlike the pitch sweep, this one runs through the release as well.
                double cutoff = flt.CutoffEnd is { } end ? flt.Cutoff * Math.Pow(end / flt.Cutoff, Math.Min(1, t / total)) : flt.Cutoff;
                // The tangent below grows without limit at half the sample rate, so the cut-off
                // stops short of it.
                cutoff = Math.Min(cutoff, sr * 0.45);
                // Trapezoidal state-variable filter: stable under fast cut-off sweeps.
                double g = Math.Tan(Math.PI * cutoff / sr), k = 1 / flt.Resonance;
                double a1 = 1 / (1 + g * (g + k)), a2 = g * a1, a3 = g * a2;
                double v3 = s - ic2, v1 = a1 * ic1 + a2 * v3, v2 = ic2 + a2 * ic1 + a3 * v3;
                // ic1 and ic2 carry the filter's memory to the next sample, so they must be
                // updated for each sample, in order.
                ic1 = 2 * v1 - ic1;
                ic2 = 2 * v2 - ic2;
                s = flt.Type switch { "lowpass" => v2, "bandpass" => v1, _ => s - k * v1 - v2 };
            }

            // In a loop the tail wraps to the start and adds to what is there; otherwise samples
            // past the end are dropped.
            int index = start + i;
            if (loop) index %= mix.Length;
            else if (index >= mix.Length) break;
            mix[index] += s * amp * ins.Volume * n.Volume;
        }
    }

    private static double Level(Envelope e, double t)
    {
        // With zero attack this branch is skipped, so there is no division by zero. After one
        // decay time about 5% of the fall remains: sustain 0.7 gives 0.715.
        if (t < e.Attack) return t / e.Attack;
        t -= e.Attack;
        // Exponential fall towards the sustain level, most of the way there after the decay time.
        return e.Sustain + (1 - e.Sustain) * (e.Decay > 0 ? Math.Exp(-3 * t / e.Decay) : 0);
    }

    private static double Square(double x) => x * x;

    // PolyBLEP: rounds the jump of a saw or square over one sample, which removes most aliasing.
    private static double Blep(double t, double dt)
    {
        // The correction reaches one phase step either side of the wrap and is zero elsewhere.
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    private static void ApplyEcho(double[] mix, Echo e, int sr, bool loop)
    {
        // A delay of at least one sample means line[j] is read before line[i] is written.
        int d = Math.Max(1, (int)Math.Round(e.Delay * sr));
        int n = mix.Length;
        var dry = (double[])mix.Clone();
        var line = new double[n];
        double lp = 0, alpha = 1 - Math.Exp(-2 * Math.PI * e.Damping / sr);
        // A loop runs the recursion three times round so the repeats that fall past the end arrive at the start.
        int passes = loop ? 3 : 1;
        for (int pass = 0; pass < passes; pass++)
            for (int i = 0; i < n; i++)
            {
                int j = i - d;
                double input;
                if (j >= 0) input = dry[j] + e.Feedback * line[j];
                else if (loop) { j += n; input = dry[j] + e.Feedback * line[j]; }
                else input = 0;
                lp += alpha * (input - lp);
                // Storing the filtered value sends it back through the filter on each repeat, so
                // later echoes get duller as well as quieter.
                line[i] = lp;
                if (pass == passes - 1) mix[i] = dry[i] + e.Mix * lp;
            }
    }

    /// <summary>
    /// Scrambles seed and note number together so that neighbouring notes start from very different
    /// noise states.
    /// </summary>
    private static ulong Mix(ulong a, ulong b)
    {
        ulong z = a * 0x9E3779B97F4A7C15UL + b;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>16-bit PCM mono WAV: a plain 44-byte header and the samples, nothing else.</summary>
    public static byte[] Wav(float[] samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        System.Text.Encoding.ASCII.GetBytes("RIFF").CopyTo(span[0..]);
        // The RIFF size leaves out its own first 8 bytes, hence 36 rather than 44.
        BitConverter.TryWriteBytes(span[4..], 36 + dataBytes);
        System.Text.Encoding.ASCII.GetBytes("WAVE").CopyTo(span[8..]);
        System.Text.Encoding.ASCII.GetBytes("fmt ").CopyTo(span[12..]);
        BitConverter.TryWriteBytes(span[16..], 16);
        BitConverter.TryWriteBytes(span[20..], (short)1); // PCM
        BitConverter.TryWriteBytes(span[22..], (short)1); // mono
        BitConverter.TryWriteBytes(span[24..], sampleRate);
        // Bytes per second, then bytes per sample frame: two for one 16-bit channel.
        BitConverter.TryWriteBytes(span[28..], sampleRate * 2);
        BitConverter.TryWriteBytes(span[32..], (short)2);
        BitConverter.TryWriteBytes(span[34..], (short)16);
        System.Text.Encoding.ASCII.GetBytes("data").CopyTo(span[36..]);
        BitConverter.TryWriteBytes(span[40..], dataBytes);
        // Samples must already lie in -1..1, as Render's clamp ensures; full scale maps to 32767
        // or -32767.
        for (int i = 0; i < samples.Length; i++)
            BitConverter.TryWriteBytes(span[(44 + i * 2)..], (short)Math.Round(samples[i] * 32767));
        return bytes;
    }
}
