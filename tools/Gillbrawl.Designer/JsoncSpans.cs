/*
 * Parses JSON that may hold comments and trailing commas into a tree of values that remember their
 * character spans, so a caller can splice the text by offset. Parse makes one pass: a single index
 * goes by ref through Value, ReadString and Skip, and each leaves it just past what it consumed.
 * The offsets hold only for the exact string that was parsed, so after an edit the text must be
 * parsed again before other spans are used. Structural errors go through Fail, which names the
 * line.
 */
using System.Globalization;
using System.Text;

namespace Gillbrawl.Designer;

/// <summary>
/// A JSON-with-comments value and where it sits in its file's text, so a tool can replace one
/// value and keep every other byte (comments, layout) as the designer wrote it.
/// </summary>
internal sealed class JsoncValue
{
    /// <summary>
    /// Leading blanks and comments lie outside the span. In {"a": 12} the value 12 has Start 6 and
    /// End 8.
    /// </summary>
    public int Start;
    public int End; // one past the last character
    public char Kind; // '{', '[', '"', 'n' (number), 'l' (true/false/null)
    /// <summary>
    /// Stays empty for every kind but strings; a number or literal is read back through its span.
    /// </summary>
    public string Text = ""; // a string's decoded text
    public readonly List<(string Key, int KeyStart, JsoncValue Value)> Members = new();
    public readonly List<JsoncValue> Items = new();

    /// <summary>
    /// Scans in file order, so the first of two duplicate keys wins. A value that is not an object
    /// has no Members and gives null.
    /// </summary>
    public JsoncValue? this[string key]
    {
        get
        {
            foreach (var m in Members)
                if (m.Key == key) return m.Value;
            return null;
        }
    }

    public int KeyStartOf(string key)
    {
        foreach (var m in Members)
            if (m.Key == key) return m.KeyStart;
        return -1;
    }
}

internal static class Jsonc
{
    public static JsoncValue Parse(string text)
    {
        int i = 0;
        var v = Value(text, ref i);
        Skip(text, ref i);
        if (i != text.Length) throw Fail(text, i, "text after the end");
        return v;
    }

    private static JsoncValue Value(string s, ref int i)
    {
        Skip(s, ref i);
        if (i >= s.Length) throw Fail(s, i, "unexpected end");
        var v = new JsoncValue { Start = i, Kind = s[i] };
        switch (s[i])
        {
            case '{':
                i++;
                while (true)
                {
                    Skip(s, ref i);
                    // Testing for the brace at the top of each round accepts both {} and a
                    // trailing comma: after the comma in {"a":1,} the loop returns here and
                    // closes.
                    if (i < s.Length && s[i] == '}') { i++; break; }
                    int keyStart = i;
                    var key = Value(s, ref i);
                    if (key.Kind != '"') throw Fail(s, keyStart, "expected a key");
                    Skip(s, ref i);
                    if (i >= s.Length || s[i] != ':') throw Fail(s, i, "expected ':'");
                    i++;
                    v.Members.Add((key.Text, keyStart, Value(s, ref i)));
                    Skip(s, ref i);
                    if (i < s.Length && s[i] == ',') { i++; continue; }
                    Skip(s, ref i);
                    if (i < s.Length && s[i] == '}') { i++; break; }
                    throw Fail(s, i, "expected ',' or '}'");
                }
                break;
            case '[':
                i++;
                while (true)
                {
                    Skip(s, ref i);
                    if (i < s.Length && s[i] == ']') { i++; break; }
                    v.Items.Add(Value(s, ref i));
                    Skip(s, ref i);
                    if (i < s.Length && s[i] == ',') { i++; continue; }
                    Skip(s, ref i);
                    if (i < s.Length && s[i] == ']') { i++; break; }
                    throw Fail(s, i, "expected ',' or ']'");
                }
                break;
            case '"':
                v.Text = ReadString(s, ref i);
                break;
            default:
                // The first character alone picks the kind: -5 becomes 'n', true becomes 'l'.
                v.Kind = char.IsLetter(s[i]) ? 'l' : 'n';
                while (i < s.Length && (char.IsLetterOrDigit(s[i]) || s[i] is '-' or '+' or '.')) i++;
                // A stray ',' or '}' where a value belongs consumes nothing and ends here.
                if (i == v.Start) throw Fail(s, i, "unexpected '" + s[i] + "'");
                break;
        }
        v.End = i;
        return v;
    }

    private static string ReadString(string s, ref int i)
    {
        var sb = new StringBuilder();
        i++;
        while (i < s.Length && s[i] != '"')
        {
            if (s[i] == '\\' && i + 1 < s.Length)
            {
                char e = s[i + 1];
                i += 2;
                switch (e)
                {
                    case 'n': sb.Append('\n'); break;
                    case 't': sb.Append('\t'); break;
                    case 'r': sb.Append('\r'); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    // Four hex digits give one UTF-16 unit, so a surrogate pair is built from two
                    // escapes appended in turn.
                    case 'u': sb.Append((char)int.Parse(s.AsSpan(i, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture)); i += 4; break;
                    default: sb.Append(e); break;
                }
                continue;
            }
            sb.Append(s[i++]);
        }
        if (i >= s.Length) throw Fail(s, i, "unterminated text");
        i++;
        return sb.ToString();
    }

    private static void Skip(string s, ref int i)
    {
        while (i < s.Length)
        {
            if (char.IsWhiteSpace(s[i])) { i++; continue; }
            if (s[i] == '/' && i + 1 < s.Length && s[i + 1] == '/') { while (i < s.Length && s[i] != '\n') i++; continue; }
            if (s[i] == '/' && i + 1 < s.Length && s[i + 1] == '*')
            {
                int close = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                // An unclosed comment runs to the end of the text, so a caller that still needs a
                // token fails there.
                i = close < 0 ? s.Length : close + 2;
                continue;
            }
            break;
        }
    }

    private static FormatException Fail(string s, int at, string what)
    {
        int line = 1;
        for (int k = 0; k < at && k < s.Length; k++) if (s[k] == '\n') line++;
        return new FormatException("line " + line + ": " + what);
    }

    /// <summary>The indentation of the line <paramref name="at"/> is on.</summary>
    public static string IndentAt(string text, int at)
    {
        // The search starts one before the offset and gives -1 on the first line, which the + 1
        // turns into 0. For "{\n  x" and offset 4 the line starts at 2 and the result is two
        // spaces.
        int lineStart = text.LastIndexOf('\n', Math.Max(0, at - 1)) + 1;
        int k = lineStart;
        while (k < text.Length && (text[k] == ' ' || text[k] == '\t')) k++;
        return text.Substring(lineStart, k - lineStart);
    }
}
