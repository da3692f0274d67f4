using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Game.Data;

/// <summary>
/// The chosen team, carried from the pre-fight panel into the battle scene through
/// "/GamePersistent.fight". The entries inside are stored whole: after loading they are copies
/// of the inventory's entries, found again through <see cref="integer"/> and <see cref="AllCupang"/>.
/// Those indices may be stale (the inventory changed since the pick), so readers go through
/// <see cref="OwnedPick"/> and <see cref="OwnedSlot"/>, which check the entry is the one picked.
/// </summary>
[SaveRecord]
public class Batel
{
    /// <summary>The index of a pick that is no inventory entry (a trial fish) or of an empty slot.</summary>
    public const int NoEntry = -1;

    /// <summary>The fish that fights now.</summary>
    public TavoItemSaveData? CupangName;

    /// <summary>The three slots of the team in the team modes (the pre-fight panel's picks).</summary>
    public List<TavoItemSaveData?> Anopang = new() { null, null, null };

    /// <summary>Inventory index of a single pick (-1 for a trial fish).</summary>
    public int integer;

    /// <summary>Inventory index of the fish in each team slot; -1 for an empty slot or a trial fish.</summary>
    public List<int> AllCupang = new() { NoEntry, NoEntry, NoEntry };

    /// <summary>
    /// Makes a record read from a file whole: the carried entries are mended as the inventory's
    /// are, missing slot lists become three empty slots. Empty slots stay empty (they mean "no
    /// pick"). Returns how many faults it mended.
    /// </summary>
    public int MakeWhole()
    {
        int mended = CupangName?.MakeWhole() ?? 0;
        if (Anopang == null) { Anopang = new List<TavoItemSaveData?> { null, null, null }; mended++; }
        for (int i = 0; i < Anopang.Count; i++) mended += Anopang[i]?.MakeWhole() ?? 0;
        if (AllCupang == null) { AllCupang = new List<int> { NoEntry, NoEntry, NoEntry }; mended++; }
        return mended;
    }

    /// <summary>The index to store for <paramref name="pick"/> found at <paramref name="inventoryIndex"/>: -1 for a trial fish.</summary>
    public static int IndexOfPick(TavoItemSaveData? pick, int inventoryIndex) =>
        pick == null || pick.FavoriteIndex == TrialCharacter.TrialMark ? NoEntry : inventoryIndex;

    /// <summary>The inventory's own entry of the single pick, or null when the index is -1, outside the list, or at an entry that is not the picked fish.</summary>
    public TavoItemSaveData? OwnedPick(List<TavoItemSaveData> entries) => Owned(CupangName, integer, entries);

    /// <summary>The inventory's own entry of team slot <paramref name="slot"/>, checked as <see cref="OwnedPick"/> is.</summary>
    public TavoItemSaveData? OwnedSlot(int slot, List<TavoItemSaveData> entries)
    {
        if (Anopang == null || AllCupang == null || slot < 0 || slot >= Anopang.Count || slot >= AllCupang.Count) return null;
        return Owned(Anopang[slot], AllCupang[slot], entries);
    }

    // The same ID and entry number as the carried copy: the very entry that was picked.
    private static TavoItemSaveData? Owned(TavoItemSaveData? carried, int index, List<TavoItemSaveData> entries)
    {
        if (carried == null || carried.FavoriteIndex == TrialCharacter.TrialMark || entries == null || index < 0 || index >= entries.Count) return null;
        var entry = entries[index];
        return entry != null && entry.ID == carried.ID && entry.RegisterID == carried.RegisterID ? entry : null;
    }
}
