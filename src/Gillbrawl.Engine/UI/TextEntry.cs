using System.Globalization;
using System.Text;

namespace Gillbrawl.Engine.UI;

/// <summary>
/// The rules for one line of text a player types or a save file gives back. Lengths are counted
/// in text elements (what a reader takes for one character: a letter with its accents, an emoji
/// with its skin tone or joined parts), and a cut never falls inside one, so a name is never
/// left holding half a surrogate pair. Control characters (tab, newline, NUL, the C1 range),
/// line and paragraph separators and unpaired surrogate halves are removed: they would break the
/// line, cut its drawing short, or store as U+FFFD.
/// </summary>
public static class TextEntry
{
    /// <summary>
    /// <paramref name="text"/> without the characters a line must not hold, cut to at most
    /// <paramref name="maxElements"/> text elements (0 or less: no limit). Null reads as "".
    /// Returns the same string when nothing changes.
    /// </summary>
    public static string Clean(string? text, int maxElements)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var kept = WithoutControls(text);
        return maxElements > 0 ? Cut(kept, maxElements) : kept;
    }

    /// <summary>The text without control characters, line or paragraph separators and unpaired surrogate halves.</summary>
    public static string WithoutControls(string text)
    {
        int first = FirstUnwanted(text, 0);
        if (first < 0) return text;
        var sb = new StringBuilder(text.Length);
        sb.Append(text, 0, first);
        int i = first;
        while (i < text.Length)
        {
            int next = FirstUnwanted(text, i);
            if (next < 0)
            {
                sb.Append(text, i, text.Length - i);
                break;
            }
            sb.Append(text, i, next - i);
            i = next + UnwantedLength(text, next);
        }
        return sb.ToString();
    }

    /// <summary>The first <paramref name="maxElements"/> text elements of the text (all of it when it has no more).</summary>
    public static string Cut(string text, int maxElements)
    {
        int end = 0;
        for (int n = 0; n < maxElements && end < text.Length; n++) end += StringInfo.GetNextTextElementLength(text.AsSpan(end));
        return end >= text.Length ? text : text.Substring(0, end);
    }

    /// <summary>How many text elements the text holds.</summary>
    public static int CountElements(ReadOnlySpan<char> text)
    {
        int count = 0;
        for (int i = 0; i < text.Length; count++) i += StringInfo.GetNextTextElementLength(text.Slice(i));
        return count;
    }

    /// <summary>The start of the text element holding <paramref name="index"/> (the text's length when past the end).</summary>
    public static int ElementStart(string text, int index)
    {
        if (index >= text.Length) return text.Length;
        int start = 0;
        while (start < index)
        {
            int next = start + StringInfo.GetNextTextElementLength(text.AsSpan(start));
            if (next > index) break;
            start = next;
        }
        return start;
    }

    /// <summary>The start of the text element before <paramref name="index"/> (0 at the start).</summary>
    public static int PreviousElement(string text, int index)
    {
        int start = 0;
        while (true)
        {
            int next = start + StringInfo.GetNextTextElementLength(text.AsSpan(start));
            if (next >= index || next >= text.Length) return start;
            start = next;
        }
    }

    /// <summary>The end of the text element that starts at <paramref name="index"/> (the text's length at the end).</summary>
    public static int NextElement(string text, int index) =>
        index >= text.Length ? text.Length : index + StringInfo.GetNextTextElementLength(text.AsSpan(index));

    private static int FirstUnwanted(string text, int from)
    {
        for (int i = from; i < text.Length; i++)
            if (UnwantedLength(text, i) > 0) return i;
        return -1;
    }

    // 1 when the char at i goes (a control, a separator, a lone surrogate half), else 0.
    private static int UnwantedLength(string text, int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c))
        {
            if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return 1;
            return 0;
        }
        if (char.IsLowSurrogate(c)) return i > 0 && char.IsHighSurrogate(text[i - 1]) ? 0 : 1;
        var category = char.GetUnicodeCategory(c);
        return category is UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator ? 1 : 0;
    }
}
