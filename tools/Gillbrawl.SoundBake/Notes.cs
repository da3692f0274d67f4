/*
 * Turns a note name or a plain number of hertz into a frequency; recipe validation uses only the
 * yes or no, and the synth calls it again for the value.
 */
using System.Globalization;

namespace Gillbrawl.SoundBake;

/// <summary>Note names to frequencies (equal temperament, A4 = 440 Hz).</summary>
public static class Notes
{
    public static bool TryFrequency(string text, out double hz)
    {
        hz = 0;
        if (string.IsNullOrEmpty(text)) return false;
        if (char.IsDigit(text[0]))
            return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out hz) && hz > 0 && hz < 22000;
        int semitone = char.ToUpperInvariant(text[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (semitone < 0) return false;
        // An accidental may leave the octave: Cb4 has semitone -1 and lands on 59, the same as B3.
        int i = 1;
        if (i < text.Length && text[i] == '#') { semitone++; i++; }
        else if (i < text.Length && text[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(text.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave) || octave < 0 || octave > 9) return false;
        // C4 gives 60; A4 gives 69, so the exponent below is zero and the result 440.
        int midi = (octave + 1) * 12 + semitone;
        hz = 440.0 * Math.Pow(2, (midi - 69) / 12.0);
        return true;
    }
}
