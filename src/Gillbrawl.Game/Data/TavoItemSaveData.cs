using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;

namespace Gillbrawl.Game.Data;

/// <summary>
/// One inventory entry: a fish, a stack of coins, an amulet, an achievement. The stored fields,
/// in this order, are the inventory file's format; the link to the item asset is not stored and
/// the inventory pass restores it by <see cref="ID"/>.
/// </summary>
[SaveRecord]
public class TavoItemSaveData
{
    /// <summary>Table of fish names; every other item's texts are in <see cref="MainTable"/>.</summary>
    public const string FishTable = "CupangName";

    public const string MainTable = "GillbrawlMain";

    public string ID = "";

    /// <summary>The item's name, replaced by the localized one when the string tables have it.</summary>
    public string Name = "";

    /// <summary>The entry's own number, drawn when the inventory adds it; amulet slots and "User" refer to entries by it.</summary>
    public int RegisterID = -1;

    public string Description = "";

    /// <summary>The entry's named values.</summary>
    public List<Attributes> Modifer = new();

    /// <summary>A fish's four amulet slots: the worn amulet entry's <see cref="RegisterID"/>, -1 when empty.</summary>
    public List<int> AzimatSave = new() { -1, -1, -1, -1 };

    /// <summary>How many amulet slots a fish has; the amulet screen shows one per slot.</summary>
    public const int AmuletSlots = 4;

    public int Count;

    /// <summary>The inventory screen has a button for it; cleared when the inventory starts.</summary>
    public bool UIGenerateME;

    /// <summary>The pre-fight panel has a button for it.</summary>
    public bool UIGenerateME2;

    /// <summary>The favourite group of a fish; -9999 marks a trial fish.</summary>
    public int FavoriteIndex;

    /// <summary>The item asset; not stored.</summary>
    [NonSerialized]
    public TavoItem? item;

    // The inventory call that last ran this entry's counting steps; not stored (not public).
    internal int CountedInCall;

    /// <summary>
    /// Makes an entry read from a file whole before anything uses it: no value list becomes an
    /// empty one, empty values are dropped, missing texts become "" and missing or short amulet
    /// slots are filled with -1 up to four. Returns how many faults it mended (0 for a sound entry).
    /// </summary>
    public int MakeWhole()
    {
        int mended = 0;
        if (ID == null) { ID = ""; mended++; }
        if (Name == null) { Name = ""; mended++; }
        if (Description == null) { Description = ""; mended++; }
        if (Modifer == null)
        {
            Modifer = new List<Attributes>();
            mended++;
        }
        else
        {
            mended += Modifer.RemoveAll(static v => v == null);
            for (int i = 0; i < Modifer.Count; i++) mended += Modifer[i].MakeWhole();
        }
        if (AzimatSave == null || AzimatSave.Count < AmuletSlots)
        {
            // Slots past the fourth are kept: nothing is lost that a later version might read.
            AzimatSave ??= new List<int>(AmuletSlots);
            while (AzimatSave.Count < AmuletSlots) AzimatSave.Add(-1);
            mended++;
        }
        return mended;
    }

    /// <summary><see cref="MakeWhole()"/> for every entry of a list read from a file, dropping empty entries; returns the faults mended.</summary>
    public static int MakeWhole(List<TavoItemSaveData> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        int mended = entries.RemoveAll(static e => e == null);
        for (int i = 0; i < entries.Count; i++) mended += entries[i].MakeWhole();
        return mended;
    }

    // ---- reads: the first value with a matching name wins ----------------------------------

    /// <summary>The first value named <paramref name="name"/> (callers edit it in place), or null.</summary>
    public Attributes? SearchAttribute(string name)
    {
        var list = Modifer;
        if (list == null) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Name == name) return list[i];
        return null;
    }

    /// <summary>The first value with that name and scaling, or null.</summary>
    public Attributes? SearchAttribute(string name, string Scaling)
    {
        var list = Modifer;
        if (list == null) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Name == name && list[i].Scaling == Scaling) return list[i];
        return null;
    }

    /// <summary>The first value's quantity, or 0.</summary>
    public float SearchVariableFloat(string Name) => SearchAttribute(Name)?.Quantity ?? 0f;

    public float SearchVariableFloat(string Name, string Scaling) => SearchAttribute(Name, Scaling)?.Quantity ?? 0f;

    /// <summary>The first value's scaling text, or "".</summary>
    public string SearchVariableString(string Name) => SearchAttribute(Name)?.Scaling ?? "";

    // ---- edits: none of them saves --------------------------------------------------------

    /// <summary>Sets the first value named <paramref name="Name"/>, appending it when absent.</summary>
    public void SetOveride(string Name, float Add)
    {
        var found = SearchAttribute(Name);
        if (found != null) found.Quantity = Add;
        else AddModif(new Attributes(Name, "", Add));
    }

    /// <summary>Sets the first value with that name and scaling, appending it when absent.</summary>
    public void SetOveride(string Name, string Scaling, float Add)
    {
        var found = SearchAttribute(Name, Scaling);
        if (found != null) found.Quantity = Add;
        else AddModif(new Attributes(Name, Scaling, Add));
    }

    /// <summary>Adds to the first value named <paramref name="Name"/>, appending it when absent.</summary>
    public void AddOveride(string Name, float Add)
    {
        var found = SearchAttribute(Name);
        if (found != null) found.Quantity += Add;
        else AddModif(new Attributes(Name, "", Add));
    }

    /// <summary><see cref="AddOveride"/> of each element's name and quantity, in order (scalings play no part).</summary>
    public void AddModiferArray(IReadOnlyList<Attributes> arrays)
    {
        for (int i = 0; i < arrays.Count; i++) AddOveride(arrays[i].Name, arrays[i].Quantity);
    }

    /// <summary>Appends a value (as a new list) and runs the live inventory's pass.</summary>
    public void AddModif(Attributes adds)
    {
        Modifer = Appended(Modifer, adds);
        var inventory = TavoInventory.instance;
        if (inventory.IsAlive()) inventory.UpdateInven();
    }

    /// <summary>Appends a plain value (as a new list) without running the pass.</summary>
    public void AddModif(string Name, float Quant) => Modifer = Appended(Modifer, new Attributes(Name, "", Quant));

    // A new list, so a caller walking the old one is not disturbed.
    private static List<Attributes> Appended(List<Attributes>? old, Attributes add)
    {
        var list = old == null ? new List<Attributes>(1) : new List<Attributes>(old.Count + 1);
        if (old != null) list.AddRange(old);
        list.Add(add);
        return list;
    }

    /// <summary>Sets the count to 0 and returns the entry.</summary>
    public TavoItemSaveData RemoveCount()
    {
        Count = 0;
        return this;
    }

    /// <summary>Same ID, texts and count, and the very same value list.</summary>
    public bool SameAsAnother(TavoItemSaveData another) =>
        another != null && ID == another.ID && Name == another.Name && Description == another.Description
        && Count == another.Count && ReferenceEquals(Modifer, another.Modifer);

    // ---- making and naming ----------------------------------------------------------------

    /// <summary>
    /// A new entry for <paramref name="item"/>, in no inventory yet: its values copied from the
    /// template, its texts from the asset and then, once the string tables are up, localized (a
    /// routine on the live inventory). <see cref="RegisterID"/> stays -1; the grant sets it.
    /// </summary>
    public static TavoItemSaveData MakeFromRawItem(TavoItem item, int Count)
    {
        ArgumentNullException.ThrowIfNull(item);
        var record = new TavoItemSaveData();
        var template = item.Variable ?? new List<Attributes>();
        var values = new List<Attributes>(template.Count);
        foreach (var v in template)
            if (v != null) values.Add(new Attributes(v.Name, v.Scaling, v.Quantity) { MidName = v.MidName });
        record.Modifer = values;
        record.item = item;
        record.ID = item.ID;
        record.Name = item.Name;
        record.Description = item.Description;
        record.Count = Count;

        var inventory = TavoInventory.FindLive();
        var strings = inventory?.World.GetSystem<StringTables>();
        if (inventory == null)
            Log.Error("MakeFromRawItem: the scene has no inventory to localize '" + item.ID + "' on; it keeps the item's own texts.");
        else if (strings != null)
            inventory.StartRoutine(record.Localize(item, strings));
        return record;
    }

    /// <summary>
    /// The name to show for this entry: the player's own name for it (a renamed fish), or, while it
    /// still carries a name the game gave it (the asset's, or the tables' in any language, as the
    /// language was when it was got), the item's name in the language chosen now.
    /// </summary>
    public string ShownName(StringTables? strings) => Shown(strings, Name, item?.Name, ID);

    /// <summary>As <see cref="ShownName"/>, for the description (the tables' key is the ID and "Desc").</summary>
    public string ShownDescription(StringTables? strings) =>
        item == null || string.IsNullOrEmpty(ID) ? Description : Shown(strings, Description, item.Description, DescriptionKey());

    // The description's key, made once per ID: cards ask for it every second.
    private string? _descriptionKeyOf, _descriptionKey;

    private string DescriptionKey()
    {
        if (!ReferenceEquals(_descriptionKeyOf, ID))
        {
            _descriptionKeyOf = ID;
            _descriptionKey = ID + "Desc";
        }
        return _descriptionKey!;
    }

    private string Shown(StringTables? strings, string saved, string? asset, string key)
    {
        var source = item;
        if (strings == null || source == null || string.IsNullOrEmpty(ID)) return saved;
        string table = TableOf(source);
        if (!strings.TryLookup(table, key, out var current) || saved == current) return saved;
        if (string.IsNullOrEmpty(saved) || saved == asset) return current;
        var locales = strings.Locales;
        for (int i = 0; i < locales.Count; i++)
            if (strings.GetTable(table, locales[i].Code) is { } t && t.TryGet(key, out var given) && given == saved) return current;
        return saved;
    }

    /// <summary>The string table of an item's texts.</summary>
    public static string TableOf(TavoItem item) => item is CupangCharacter ? FishTable : MainTable;

    private IEnumerator<Wait> Localize(TavoItem source, StringTables strings)
    {
        var init = strings.Initialization;
        yield return Wait.For(init);
        yield return Wait.NextFrame;
        while (!init.IsDone) yield return Wait.NextFrame;

        string table = TableOf(source);
        var name = strings.Lookup(table, source.ID);
        if (name != StringTables.MissingEntryText(table, source.ID)) Name = name;
        var descKey = source.ID + "Desc";
        var description = strings.Lookup(table, descKey);
        if (description != StringTables.MissingEntryText(table, descKey)) Description = description;
    }

    /// <summary>
    /// A routine that shows <paramref name="item"/>'s name through <paramref name="tx"/> at once
    /// and its localized name once the string tables are up. Run it on one of the caller's
    /// components (<c>StartRoutine</c>); the setter stands in for the text widget.
    /// </summary>
    public static IEnumerator<Wait> SetNameAA(Action<string> tx, TavoItem item) => SetNameAA(tx, item, "");

    /// <summary>As <see cref="SetNameAA(Action{string}, TavoItem)"/>, with <paramref name="Bonus"/> after the name.</summary>
    public static IEnumerator<Wait> SetNameAA(Action<string> tx, TavoItem item, string Bonus)
    {
        ArgumentNullException.ThrowIfNull(tx);
        ArgumentNullException.ThrowIfNull(item);
        tx(item.Name + Bonus);
        var strings = World.Current?.GetSystem<StringTables>();
        if (strings == null) yield break;
        var init = strings.Initialization;
        yield return Wait.NextFrame;
        while (!init.IsDone) yield return Wait.NextFrame;

        string table = TableOf(item);
        var name = strings.Lookup(table, item.ID);
        if (name != StringTables.MissingEntryText(table, item.ID)) tx(name + Bonus);
    }

    public override string ToString() => ID + " x" + Count + " #" + RegisterID;
}
