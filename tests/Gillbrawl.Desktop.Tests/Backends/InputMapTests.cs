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
        Assert.Equal(codes.Length, codes.Distinct().Count());
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None) Assert.Contains((int)key, codes);
    }

    [Fact]
    public void Every_gamepad_button_has_exactly_one_Raylib_button()
    {
        var ours = GamepadMap.Buttons.Select(b => b.Ours).ToList();
        var theirs = GamepadMap.Buttons.Select(b => b.Raylib).ToList();
        Assert.Equal(Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.None).OrderBy(b => b), ours.OrderBy(b => b));
        Assert.Equal(theirs.Count, theirs.Distinct().Count());
        Assert.DoesNotContain(Raylib_cs.GamepadButton.Unknown, theirs);
        Assert.True(ours.All(b => (int)b < Engine.Backends.InputFrame.GamepadButtonCount));
    }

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
}
