using System.Globalization;
using System.Text;

namespace Gillbrawl.Desktop;

/// <summary>How a value from the command line is put into a message printed on the terminal.</summary>
internal static class ShownText
{
    /// <summary>
    /// The value in single quotes, with every control and format character (a terminal's escape
    /// codes, a line break, a right-to-left override) written out as \xNN or \uNNNN: an option
    /// echoed back can neither drive the terminal nor make a line look like another.
    /// </summary>
    public static string Quoted(string value) => "'" + Escaped(value) + "'";

    /// <summary>The value with its control and format characters written out, as <see cref="Quoted"/> but without the quotes.</summary>
    public static string Escaped(string value)
    {
        int i = 0;
        while (i < value.Length && !NeedsEscape(value, i)) i++;
        if (i == value.Length) return value;
        var sb = new StringBuilder(value.Length + 8).Append(value, 0, i);
        for (; i < value.Length; i++)
        {
            char c = value[i];
            if (!NeedsEscape(value, i)) sb.Append(c);
            else if (c < 0x100) sb.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            else sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(string s, int i)
    {
        char c = s[i];
        // Surrogates come in pairs (one character); a lone one is written out too.
        if (char.IsHighSurrogate(c)) return i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1]);
        if (char.IsLowSurrogate(c)) return i == 0 || !char.IsHighSurrogate(s[i - 1]);
        return char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
    }
}
