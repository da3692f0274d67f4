/*
 * Up and Down only change the selected entry's stored index; the frame update then notices the
 * difference and rewrites the label.
 */
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>Moves the selected fish between favourite groups: "Posisi:" 0 to 99 (stored as 0 to -99).</summary>
public class FavoriteGroupChanger : Component
{
    public Text? teexte;

    public const int Lowest = -99;

    /// <summary>
    /// Outside the 0 to -99 range, so the first such entry writes the label.
    /// </summary>
    private int _shown = int.MinValue;

    protected override void OnFrame()
    {
        var entry = SelectedEntry.Get();
        if (entry == null || teexte == null || entry.FavoriteIndex == _shown) return;
        _shown = entry.FavoriteIndex;
        teexte.Content = "Posisi:" + Engine.UI.Text.Invariant(-entry.FavoriteIndex);
    }

    [Bindable]
    public void Up() => Move(-1);

    [Bindable]
    public void Down() => Move(1);

    private static void Move(int by)
    {
        var entry = SelectedEntry.Get();
        if (entry == null) return;
        // Up from 0 stores -1, shown as 1; Up at -99 and Down at 0 change nothing.
        entry.FavoriteIndex = Math.Max(Lowest, Math.Min(entry.FavoriteIndex + by, 0));
    }
}
