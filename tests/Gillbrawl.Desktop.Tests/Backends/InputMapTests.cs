using Gillbrawl.Desktop.Backends;
using Gillbrawl.Engine.Input;
using Raylib_cs;
using GamepadButton = Gillbrawl.Engine.Input.GamepadButton;

namespace Gillbrawl.Desktop.Tests.Backends;

public class InputMapTests
{
    [Fact]
    public void Every_key_is_a_key_code_Raylib_knows()
    {
        // None is exempt because it means no key; a member added to Key with a number Raylib does
        // not define fails here by name.
        foreach (var key in Enum.GetValues<Key>())
            Assert.True(key == Key.None || Enum.IsDefined(typeof(KeyboardKey), (int)key), key + " = " + (int)key + " is not a Raylib key code");
    }

    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.J, KeyboardKey.J)]
    [InlineData(Key.D0, KeyboardKey.Zero)]
    [InlineData(Key.Space, KeyboardKey.Space)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.Tab, KeyboardKey.Tab)]
    [InlineData(Key.Enter, KeyboardKey.Enter)]
    [InlineData(Key.Up, KeyboardKey.Up)]
    [InlineData(Key.Left, KeyboardKey.Left)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.LeftShift, KeyboardKey.LeftShift)]
    [InlineData(Key.RightAlt, KeyboardKey.RightAlt)]
    public void Keys_are_numbered_as_Raylib_numbers_them(Key ours, KeyboardKey raylib) => Assert.Equal((int)raylib, (int)ours);

    [Fact]
    public void Every_key_is_polled_once()
    {
        var codes = RaylibInput.BuildKeyCodes();
        // A code listed twice would make the counts differ; the loop below then catches a key that
        // was left out.
        Assert.Equal(codes.Length, codes.Distinct().Count());
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None) Assert.Contains((int)key, codes);
    }

    [Fact]
    public void Every_gamepad_button_has_exactly_one_Raylib_button()
    {
        var ours = GamepadMap.Buttons.Select(b => b.Ours).ToList();
        var theirs = GamepadMap.Buttons.Select(b => b.Raylib).ToList();
        // Both sides are sorted, so the order of the map does not matter, but a button that is
        // missing or mapped twice makes the sequences differ.
        Assert.Equal(Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.None).OrderBy(b => b), ours.OrderBy(b => b));
        Assert.Equal(theirs.Count, theirs.Distinct().Count());
        Assert.DoesNotContain(Raylib_cs.GamepadButton.Unknown, theirs);
        // Button numbers have to stay below the frame's button count, so adding a button may mean
        // raising that count.
        Assert.True(ours.All(b => (int)b < Engine.Backends.InputFrame.GamepadButtonCount));
    }

    /// <summary>
    /// U+1F41F lies above U+FFFF and becomes a surrogate pair, two chars. 0xD800 is half a pair and
    /// 0x110000 is one past the last Unicode codepoint, so both must add nothing rather than throw.
    /// </summary>
    [Theory]
    [InlineData(0x61, "a")]
    [InlineData(0xE9, "é")]
    [InlineData(0x1F41F, "\U0001F41F")]
    [InlineData(0xD800, "")]
    [InlineData(0x110000, "")]
    public void Typed_codepoints_become_chars(int codepoint, string expected)
    {
        var typed = new List<char>();
        RaylibInput.AppendCodepoint(typed, codepoint);
        Assert.Equal(expected, new string(typed.ToArray()));
    }

    /// <summary>Raylib's keyboard as a script: keys held, and the two press queues in order.</summary>
    private sealed class FakeKeyboard : RaylibInput.IKeyboard
    {
        public readonly HashSet<int> Held = new();
        public readonly Queue<int> Keys = new();
        public readonly Queue<int> Chars = new();

        public bool IsKeyDown(int code) => Held.Contains(code);
        /// <summary>
        /// Zero means the queue is empty, as in Raylib's own calls, and is what ends the reader's
        /// loop.
        /// </summary>
        public int NextKeyPressed() => Keys.Count > 0 ? Keys.Dequeue() : 0;
        public int NextCharPressed() => Chars.Count > 0 ? Chars.Dequeue() : 0;
    }

    [Fact]
    public void Every_queued_key_press_and_character_reaches_the_frame_in_order()
    {
        var keyboard = new FakeKeyboard();
        // Held state and the press queue are separate: Backspace is queued below but not held, as
        // when a key goes down and up between two frames.
        keyboard.Held.Add((int)KeyboardKey.A);
        // Two Backspaces already let go, an Enter, a key we do not know (a media key) and the A still held.
        foreach (var k in new[] { KeyboardKey.Backspace, KeyboardKey.Backspace, KeyboardKey.Enter, (KeyboardKey)999, KeyboardKey.A })
            keyboard.Keys.Enqueue((int)k);
        foreach (var c in new[] { 0x61, 0x1F41F, 0x62 }) keyboard.Chars.Enqueue(c);
        var frame = new Engine.Backends.InputFrame();

        RaylibInput.ReadKeyboard(frame, keyboard);

        // Both Backspaces survive, since repeats are not merged, and code 999 is dropped without
        // stopping the keys queued after it.
        Assert.Equal(new[] { (int)Key.Backspace, (int)Key.Backspace, (int)Key.Enter, (int)Key.A }, frame.PressedKeys);
        Assert.Equal("a\U0001F41Fb", new string(frame.Typed.ToArray()));
        Assert.True(frame.Keys[(int)Key.A]);
        Assert.False(frame.Keys[(int)Key.Backspace]);
        // The queues must be read to the end, unknown codes included, or leftovers would turn up
        // in a later frame.
        Assert.Empty(keyboard.Keys);
        Assert.Empty(keyboard.Chars);
    }
}
