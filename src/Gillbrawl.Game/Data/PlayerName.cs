using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Data;

/// <summary>
/// The one rule for the player's name, wherever it comes from (the name field, the settings
/// file): at most <see cref="MaxLength"/> whole characters, counted as text elements so an emoji
/// with its skin tone or a letter with its accent is one character and is never cut in half, and
/// no control characters (a newline split the name over two lines, a NUL cut its drawing short).
/// </summary>
public static class PlayerName
{
    /// <summary>The name field's character limit in the main menu is the same number.</summary>
    public const int MaxLength = 16;

    public static string Clean(string? name) => TextEntry.Clean(name, MaxLength);
}
