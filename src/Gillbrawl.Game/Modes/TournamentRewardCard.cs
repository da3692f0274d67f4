using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

/// <summary>One prize card of the tournament and the tower: the item's picture, its name (localized once the tables are up), its count and its round or floor.</summary>
public class TournamentRewardCard : Component
{
    public Image? Icon;
    public new Text? Name;

    /// <summary>The round or floor.</summary>
    public Text? Lantai;

    public Text? Count;

    private TavoItem? _item;
    private bool _started;

    /// <summary>Fills the card with <paramref name="loot"/> for round or floor <paramref name="at"/>.</summary>
    public void Show(Loot loot, int at)
    {
        _item = loot.item;
        if (Icon != null) Icon.Sprite = _item?.Icons;
        Lantai?.SetNumber(at);
        if (Count != null) Count.Content = "X" + loot.CountMin.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Name != null && _item != null) Name.Content = _item.Name;
        if (_started) Localize();
    }

    // Cards are made while their screen may still be closed: the name is localized once the card first shows.
    protected override void OnStart()
    {
        _started = true;
        Localize();
    }

    private void Localize()
    {
        var text = Name;
        if (text == null || _item == null) return;
        StartRoutine(TavoItemSaveData.SetNameAA(s => text.Content = s, _item));
    }
}
