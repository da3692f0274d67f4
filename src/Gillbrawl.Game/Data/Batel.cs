using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Game.Data;

/// <summary>
/// The chosen team, carried from the pre-fight panel into the battle scene through
/// "/GamePersistent.fight". The entries inside are stored whole: after loading they are copies
/// of the inventory's entries, found again through <see cref="integer"/> and <see cref="AllCupang"/>.
/// </summary>
[SaveRecord]
public class Batel
{
    /// <summary>The fish that fights now.</summary>
    public TavoItemSaveData? CupangName;

    /// <summary>The three slots of the team in the team modes.</summary>
    public List<TavoItemSaveData?> Anopang = new() { null, null, null };

    /// <summary>Inventory index of a single pick (-1 for a trial fish).</summary>
    public int integer;

    /// <summary>Inventory index of the fish in each team slot; -1 for an empty slot or a trial fish.</summary>
    public List<int> AllCupang = new() { -1, -1, -1 };
}
