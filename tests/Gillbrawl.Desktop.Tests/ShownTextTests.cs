/*
 * Pins how ShownText.Quoted renders a string: wrapped in single quotes, with printable text and
 * emoji kept and control, format and line-separator characters turned into visible hex escapes.
 */
namespace Gillbrawl.Desktop.Tests;

public sealed class ShownTextTests
{
    [Theory]
    [InlineData("stages/KampungUji_1", "'stages/KampungUji_1'")]
    [InlineData("Ikan Cupang ✓ 🐟", "'Ikan Cupang ✓ 🐟'")]
    [InlineData("\u001b[31mmerah\u001b[0m", "'\\x1B[31mmerah\\x1B[0m'")]
    [InlineData("a\nb\rc\td", "'a\\x0Ab\\x0Dc\\x09d'")]
    [InlineData("\u009b2J\u007f", "'\\x9B2J\\x7F'")]
    [InlineData("gpj.\u202eexe", "'gpj.\\u202Eexe'")]
    [InlineData("x\u2028y", "'x\\u2028y'")]
    public void A_value_is_quoted_with_its_control_and_format_characters_written_out(string value, string shown) =>
        Assert.Equal(shown, ShownText.Quoted(value));
}
