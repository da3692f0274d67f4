/*
 * Checks the text rules for one-line input twice: first through TextEntry directly, then through
 * an InputField driven by simulated mouse and keys. The cleaning tests feed tables of strings to
 * TextEntry.Clean and compare the result exactly. The field tests build a Field, which sets up a
 * canvas, focuses the input with a real click and records its change and end-of-edit events. They
 * then send keys through the headless host, where input queued on Host.Input takes effect when a
 * frame is stepped. Each test makes and disposes its own host, so no state passes between them.
 */
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Engine.Tests.UI;

using Text = Gillbrawl.Engine.UI.Text;

/// <summary>One-line text: what a line may hold, counting and cutting in whole text elements, and the input field that follows those rules.</summary>
public class TextEntryTests
{
    private const string Fish = "\U0001F41F";          // one code point, two UTF-16 units
    private const string Thumb = "\U0001F44D\U0001F3FD"; // an emoji with a skin tone: two code points, one text element
    private const string Family = "\U0001F468\u200D\U0001F469\u200D\U0001F467"; // joined with ZWJ: one text element
    private const string Accented = "e\u0301";           // e and a combining acute accent
    /// <summary>
    /// Fifteen elements, so one more reaches the limit of 16 used below and a second one passes it.
    /// </summary>
    private const string Fifteen = "abcdefghijklmno";

    /// <summary>
    /// The first column names the case in failure messages. The limit counts text elements, not
    /// UTF-16 units: Fifteen + Thumb is 19 units but 16 elements, so it passes a limit of 16 uncut.
    /// A limit of 0 means no cut, and null comes back as an empty string.
    /// </summary>
    public static TheoryData<string, string?, int, string> Cleaned => new()
    {
        // case, text, most elements, result
        { "plain", "Pelindor", 16, "Pelindor" },
        { "exactly 16", Fifteen + "p", 16, Fifteen + "p" },
        { "17 is cut to 16", Fifteen + "pq", 16, Fifteen + "p" },
        { "a pair as the 16th element stays", Fifteen + Fish, 16, Fifteen + Fish },
        { "a pair as the 17th element goes whole", Fifteen + "p" + Fish, 16, Fifteen + "p" },
        { "a pair is not split by a cut at 16 units", Fifteen + Fish + "z", 16, Fifteen + Fish },
        { "a skin tone stays with its emoji", Fifteen + Thumb + "z", 16, Fifteen + Thumb },
        { "a skin tone is not left alone past the cut", Fifteen + "p" + Thumb, 16, Fifteen + "p" },
        { "a joined family is one element", Family + Family, 1, Family },
        { "combining marks stay with their letter", string.Concat(Enumerable.Repeat(Accented, 17)), 16, string.Concat(Enumerable.Repeat(Accented, 16)) },
        { "newline", "Bi\nma", 16, "Bima" },
        { "carriage return and newline", "Bima\r\n", 16, "Bima" },
        { "NUL", "Bi\0ma", 16, "Bima" },
        { "tab", "\tBima\t", 16, "Bima" },
        { "DEL and C1 controls", "B\u007Fi\u0085m\u009Fa", 16, "Bima" },
        { "line and paragraph separators", "Bi\u2028ma\u2029", 16, "Bima" },
        { "controls go before counting", "a\nb\nc\nd", 3, "abc" },
        { "no limit", Fifteen + Fifteen, 0, Fifteen + Fifteen },
        { "null", null, 16, "" },
    };

    [Theory]
    [MemberData(nameof(Cleaned))]
    public void A_line_loses_its_controls_and_is_cut_at_whole_text_elements(string @case, string? text, int most, string expected)
    {
        var result = TextEntry.Clean(text, most);
        Assert.True(expected == result, @case + ": expected " + Escaped(expected) + ", got " + Escaped(result));
        // Counts the result again with the class's own counter, so that Clean and CountElements
        // have to agree. Rows without a limit skip this, since any count is allowed there.
        Assert.True(TextEntry.CountElements(result) <= most || most <= 0, @case);
    }

    [Fact]
    public void Lone_surrogate_halves_are_dropped_and_pairs_kept()
    {
        // Not theory data: the test runner would turn the lone halves into U+FFFD on the way.
        Assert.Equal("Bima" + Fish, TextEntry.Clean("\uD83DBi\uDC1Fma\uD83D" + Fish + "\uDC1F", 16));
        // Two high halves in a row do not make a pair, so both go and the letters around them
        // close up.
        Assert.Equal("ab", TextEntry.Clean("a\uD83D\uD83Db", 16));
    }

    /// <summary>
    /// Same compares references, so an equal copy would fail. The name has 16 elements in 17 UTF-16
    /// units, which also catches a shortcut that compares Length with the limit.
    /// </summary>
    [Fact]
    public void A_clean_line_is_returned_as_it_is()
    {
        var name = Fifteen + Fish;
        Assert.Same(name, TextEntry.Clean(name, 16));
    }

    private static string Escaped(string s) => string.Concat(s.Select(c => c < 0x20 || c > 0x7E ? "\\u" + ((int)c).ToString("X4") : c.ToString()));

    // ---- the input field -------------------------------------------------------------------

    private sealed class Field
    {
        public readonly HeadlessHost Host;
        public readonly InputField Input;
        public readonly List<string> Changes = new(), Ended = new();

        /// <summary>
        /// Leaves the field focused with its starting text and both event lists empty. The caller
        /// owns the host and disposes it. A limit of 0 leaves the length open.
        /// </summary>
        public Field(HeadlessHost host, string text, int limit = 0)
        {
            Host = host;
            var canvas = UIFixture.Canvas(host);
            var rt = UIFixture.Rect(canvas, "name", 100, 100, 400, 60);
            rt.With<Image>();
            Input = rt.With<InputField>();
            Input.TextComponent = UIFixture.Rect(rt, "text", 0, 0, 400, 60).With<Text>();
            Input.CharacterLimit = limit;
            Input.SetTextWithoutNotify(text);
            // Listeners are added after the starting text is set, so Changes holds just what the
            // test itself causes.
            Input.onValueChanged.AddListener(Changes.Add);
            Input.onEndEdit.AddListener(Ended.Add);
            host.Step();
            // The point lies inside the field's rectangle, which spans 100 to 500 across and 100
            // to 160 up. The check after it stops a missed click from showing up later as a
            // puzzling text mismatch.
            UIFixture.Click(host, UIFixture.Screen(200, 130));
            Assert.True(Input.IsFocused);
        }

        /// <summary>
        /// Hands over the whole string for one frame. The field still reports it character by
        /// character: "Xy" adds two entries to Changes.
        /// </summary>
        public void Type(string text)
        {
            Host.Input.Type(text);
            Host.Step();
        }

        /// <summary>
        /// Press and release each get a frame of their own, so a second tap of the same key counts
        /// as a new press.
        /// </summary>
        public void Tap(Key key)
        {
            Host.Input.Press(key);
            Host.Step();
            Host.Input.Release(key);
            Host.Step();
        }
    }

    [Fact]
    public void Esc_puts_back_the_text_the_edit_began_with_and_ends_the_edit()
    {
        using var host = new HeadlessHost();
        var f = new Field(host, "Pelindor");
        f.Type("Xy");
        f.Tap(Key.Backspace);
        f.Tap(Key.Home);
        f.Type("Q");
        // "Pelindor" grows to "PelindorXy", Backspace takes the y, and Home moves the caret to the
        // front, where the Q goes in.
        Assert.Equal("QPelindorX", f.Input.Text);

        f.Tap(Key.Escape);

        Assert.False(f.Input.IsFocused);
        Assert.True(f.Input.WasCanceled);
        Assert.Equal("Pelindor", f.Input.Text);
        // The label on screen has to follow the put-back as well, not just the field's value.
        Assert.Equal("Pelindor", f.Input.TextComponent!.Content);
        // The put-back text is a change like any other, so a listener to changes holds it again.
        Assert.Equal(new[] { "PelindorX", "PelindorXy", "PelindorX", "QPelindorX", "Pelindor" }, f.Changes);
        // The end event carries the restored text, so a listener that saves on end of edit stores
        // the old name after Esc.
        Assert.Equal(new[] { "Pelindor" }, f.Ended);

        // The next edit starts from the text as it is now, and Enter keeps what was typed.
        UIFixture.Click(host, UIFixture.Screen(200, 130));
        f.Type("!");
        f.Tap(Key.Enter);
        // The flag from the earlier Esc must be cleared by the new edit, or this ordinary finish
        // would read as canceled.
        Assert.False(f.Input.WasCanceled);
        Assert.Equal(new[] { "Pelindor", "Pelindor!" }, f.Ended);
    }

    [Fact]
    public void Esc_without_a_change_raises_no_change_and_typing_in_the_same_frame_is_dropped()
    {
        using var host = new HeadlessHost();
        var f = new Field(host, "Bima");
        // Typing and Esc are both queued before a single step, so the field meets them in the same
        // frame. Esc has to win: had the letters gone in first, Changes would hold entries for
        // them and for the put-back.
        host.Input.Type("zz");
        host.Input.Press(Key.Escape);
        host.Step();
        host.Input.Release(Key.Escape);

        Assert.False(f.Input.IsFocused);
        Assert.Equal("Bima", f.Input.Text);
        Assert.Empty(f.Changes);
        // The end of the edit is reported even though the text stayed the same.
        Assert.Equal(new[] { "Bima" }, f.Ended);
    }

    /// <summary>
    /// Text is typed at the end of what is already there, so the limit applies to the sum. With 15
    /// elements present, "pqr" has room for the p alone.
    /// </summary>
    public static TheoryData<string, string, string, int, string> Typing => new()
    {
        // case, text before, typed at the end, limit, text after
        { "controls typed are dropped", "Bi", "\n\tm\0a\r", 16, "Bima" },
        { "a pair fits as the 16th element", Fifteen, Fish, 16, Fifteen + Fish },
        { "a pair that does not fit is dropped whole", Fifteen + "p", Fish, 16, Fifteen + "p" },
        { "what does not fit is dropped from the end", Fifteen, "pqr", 16, Fifteen + "p" },
        { "a skin tone goes in with its emoji", Fifteen, Thumb + "z", 16, Fifteen + Thumb },
    };

    [Theory]
    [MemberData(nameof(Typing))]
    public void Typed_text_loses_its_controls_and_stops_at_the_limit_in_whole_elements(string @case, string before, string typed, int limit, string after)
    {
        using var host = new HeadlessHost();
        var f = new Field(host, before, limit);

        f.Type(typed);

        Assert.True(after == f.Input.Text, @case + ": got " + Escaped(f.Input.Text));
        // The caret counts UTF-16 units, so after Fifteen + Thumb it stands at 19 although the
        // line has 16 elements. Dropped characters must not push it past the end.
        Assert.Equal(f.Input.Text.Length, f.Input.CaretPosition);
    }

    [Fact]
    public void Backspace_delete_and_the_arrows_step_over_whole_elements()
    {
        using var host = new HeadlessHost();
        // Unit offsets: a at 0, Fish at 1 and 2, e with its accent at 3 and 4, b at 5, end at 6.
        // The caret starts at 6, and the two Left taps go to 5 and then to 3, over the accent and
        // its letter together.
        var f = new Field(host, "a" + Fish + Accented + "b");

        f.Tap(Key.Left);
        Assert.Equal(5, f.Input.CaretPosition);
        f.Tap(Key.Left);
        Assert.Equal(3, f.Input.CaretPosition);
        // Backspace takes both units of Fish and moves the caret from 3 to 1. Delete then takes
        // the e with its accent, leaving the caret where it is.
        f.Tap(Key.Backspace);
        Assert.Equal("a" + Accented + "b", f.Input.Text);
        Assert.Equal(1, f.Input.CaretPosition);
        f.Tap(Key.Delete);
        Assert.Equal("ab", f.Input.Text);
        f.Input.CaretPosition = 0;
        f.Input.SetTextWithoutNotify(Fish + "z");
        f.Tap(Key.Right);
        Assert.Equal(2, f.Input.CaretPosition);
        // A caret set inside a pair moves to the pair's start.
        f.Input.CaretPosition = 1;
        Assert.Equal(0, f.Input.CaretPosition);
    }

    [Fact]
    public void Text_set_by_code_or_content_is_held_to_the_same_rules()
    {
        using var host = new HeadlessHost();
        var f = new Field(host, "", limit: 16);

        // Cleaning leaves "Bima" and fifteen letters, 19 elements in all, so the last three
        // letters are cut. Setting Text from code raises a single change that carries the cleaned
        // text, not the raw one.
        f.Input.Text = "Bi\nma\0" + Fifteen;

        Assert.Equal("Bima" + "abcdefghijkl", f.Input.Text);
        Assert.Equal(new[] { "Bimaabcdefghijkl" }, f.Changes);
    }
}
