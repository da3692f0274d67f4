using System.Globalization;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// Numbers as the bag shows them: at most seven significant digits, invariant, so a level-scaled
/// 465.00003 reads " 465" and every language shows the same figures.
/// </summary>
internal static class MenuNumbers
{
    public static string Real(float v) => v.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>Two decimals, invariant (amulet lines).</summary>
    public static string Fixed2(float v) => v.ToString("F2", CultureInfo.InvariantCulture);
}
