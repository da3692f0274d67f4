/*
 * Turns each entry into one line of text and compares whole lists as joined text, so order counts
 * and a failure shows the field that differs.
 */
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Data;

/// <summary>Compares entries by their stored fields (what a file round trip must keep).</summary>
internal static class Stored
{
    /// <summary>
    /// "R" with the invariant culture keeps a quantity's exact value under any machine's locale.
    /// </summary>
    public static string Of(TavoItemSaveData e) =>
        string.Join("|", e.ID, e.Name, e.RegisterID, e.Description,
            string.Join(",", e.Modifer.Select(m => m.Name + "/" + m.Scaling + "/" + m.MidName + "/" + m.Quantity.ToString("R", System.Globalization.CultureInfo.InvariantCulture))),
            string.Join(",", e.AzimatSave), e.Count, e.UIGenerateME, e.UIGenerateME2, e.FavoriteIndex);

    public static void Equal(IEnumerable<TavoItemSaveData> expected, IEnumerable<TavoItemSaveData> actual) =>
        Assert.Equal(string.Join("\n", expected.Select(Of)), string.Join("\n", actual.Select(Of)));
}
