/*
 * Pins down how an inventory entry edits and reads its value list, compares itself with another
 * entry, is made from an item and shows its texts in the chosen language. Values are found by
 * name, or by name and scaling together, and the first match wins. Making an entry reaches beyond
 * the record: it can publish the scene's inventory, and it replaces the texts some frames later,
 * once the string tables are up. That is why those tests step the host between their checks.
 */
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Data;

public class EntryRecordTests
{
    private static TavoItemSaveData Record(params Attributes[] values) => new() { ID = "X", Modifer = new List<Attributes>(values) };

    /// <summary>
    /// Writes each value as name, scaling and quantity, so ATK with scaling "/" and quantity 3
    /// reads "ATK/=3", and an empty scaling leaves no trace.
    /// </summary>
    private static string Values(TavoItemSaveData r) => string.Join(" ", r.Modifer.Select(m => m.Name + m.Scaling + "=" + m.Quantity));

    /// <summary>
    /// Each edit starts from HP=1 HP=2 ATK/=3. Adding 5 to HP gives 6 in the first HP only, and
    /// adding 0 to an absent value still creates it. The array case ignores scaling: ATK "+" 1
    /// raises ATK "/" from 3 to 4, and New arrives without its "%".
    /// </summary>
    public static TheoryData<string, Action<TavoItemSaveData>, string> Edits => new()
    {
        { "set the first of two", r => r.SetOveride("HP", 7), "HP=7 HP=2 ATK/=3" },
        { "add to the first of two", r => r.AddOveride("HP", 5), "HP=6 HP=2 ATK/=3" },
        { "set an absent value appends it", r => r.SetOveride("Shield", 4), "HP=1 HP=2 ATK/=3 Shield=4" },
        { "add to an absent value appends it", r => r.AddOveride("Progress", 0), "HP=1 HP=2 ATK/=3 Progress=0" },
        { "set by name and scaling", r => r.SetOveride("ATK", "/", 9), "HP=1 HP=2 ATK/=9" },
        { "another scaling appends a second value", r => r.SetOveride("ATK", "*", 9), "HP=1 HP=2 ATK/=3 ATK*=9" },
        { "an array adds by name only", r => r.AddModiferArray(new[] { new Attributes("ATK", "+", 1), new Attributes("New", "%", 2) }), "HP=1 HP=2 ATK/=4 New=2" },
        { "a plain append", r => r.AddModif("Seed", 5), "HP=1 HP=2 ATK/=3 Seed=5" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Edits_act_on_the_first_matching_value_and_append_when_there_is_none(string what, Action<TavoItemSaveData> edit, string after)
    {
        var r = Record(new Attributes("HP", "", 1), new Attributes("HP", "", 2), new Attributes("ATK", "/", 3));
        edit(r);
        // The case's description goes into the failure message along with the values found, since
        // the delegate itself would say little.
        Assert.True(after == Values(r), what + ": " + Values(r));
    }

    [Fact]
    public void Reads_see_the_first_matching_value_and_give_zero_or_empty_when_absent()
    {
        var r = Record(new Attributes("HP", "", 1), new Attributes("HP", "%", 2), new Attributes("ATK", "/", 3));

        Assert.Equal(1, r.SearchVariableFloat("HP"));
        Assert.Equal(2, r.SearchVariableFloat("HP", "%"));
        // Names are case-sensitive, so "hp" does not find "HP".
        Assert.Equal(0, r.SearchVariableFloat("hp"));
        Assert.Equal(0, r.SearchVariableFloat("ATK", "*"));
        Assert.Equal("/", r.SearchVariableString("ATK"));
        Assert.Equal("", r.SearchVariableString("Shield"));
        // The search returns the stored object itself, so a change to the result is a change to
        // the entry.
        Assert.Same(r.Modifer[1], r.SearchAttribute("HP", "%"));
        Assert.Null(r.SearchAttribute("Shield"));
    }

    [Fact]
    public void Appending_makes_a_new_list_and_leaves_the_old_one_as_it_was()
    {
        var r = Record(new Attributes("HP", "", 1));
        var old = r.Modifer;
        // The append swaps in a longer list, so code still holding the old one does not see the
        // new value. It also affects SameAsAnother, which compares the lists by reference.
        r.AddOveride("Progress", 0);
        Assert.NotSame(old, r.Modifer);
        Assert.Single(old);
        Assert.Equal(2, r.Modifer.Count);
    }

    [Fact]
    public void Appending_a_value_runs_the_live_inventorys_pass_and_a_plain_append_does_not()
    {
        using var f = new GameFixture();
        var inv = f.Inventory();
        // An entry with count 0 serves as the probe, because the inventory's pass removes empty
        // entries.
        var empty = TestItems.Entry(f.Items.Coin, 0, 3);
        var r = Record();

        // Added straight to the list, which runs no pass, so the entry stays until something else
        // triggers one.
        inv.ItemOnInventory.Add(empty);
        r.AddModif("Seed", 1);
        Assert.Contains(empty, inv.ItemOnInventory);
        r.AddOveride("Progress", 0);
        Assert.DoesNotContain(empty, inv.ItemOnInventory);
    }

    /// <summary>
    /// The first case has a different RegisterID and still counts as the same, so that number plays
    /// no part. The second has equal contents in another list object and does not, because the
    /// value list is compared by reference.
    /// </summary>
    public static TheoryData<string, Func<TavoItemSaveData, TavoItemSaveData>, bool> Sameness => new()
    {
        { "the very same value list", a => new TavoItemSaveData { ID = a.ID, Name = a.Name, Description = a.Description, Count = a.Count, Modifer = a.Modifer, RegisterID = 5 }, true },
        { "an equal copy of the list", a => new TavoItemSaveData { ID = a.ID, Name = a.Name, Description = a.Description, Count = a.Count, Modifer = new List<Attributes>(a.Modifer) }, false },
        { "another count", a => new TavoItemSaveData { ID = a.ID, Name = a.Name, Description = a.Description, Count = a.Count + 1, Modifer = a.Modifer }, false },
        { "another name", a => new TavoItemSaveData { ID = a.ID, Name = "Y", Description = a.Description, Count = a.Count, Modifer = a.Modifer }, false },
    };

    [Theory]
    [MemberData(nameof(Sameness))]
    public void Two_entries_are_the_same_only_with_equal_texts_and_count_and_the_very_same_values(string what, Func<TavoItemSaveData, TavoItemSaveData> other, bool same)
    {
        var a = new TavoItemSaveData { ID = "X", Name = "N", Description = "D", Count = 3, Modifer = new List<Attributes> { new("HP", "", 1) } };
        Assert.True(same == a.SameAsAnother(other(a)), what);
    }

    [Fact]
    public void RemoveCount_empties_the_entry_and_returns_it()
    {
        var r = new TavoItemSaveData { Count = 9 };
        // The whole count goes, from 9 to 0 and not to 8, and the same object comes back so that
        // calls can be chained.
        Assert.Same(r, r.RemoveCount());
        Assert.Equal(0, r.Count);
    }

    [Fact]
    public void A_made_entry_copies_the_template_values_and_texts_and_has_no_number_or_amulets_yet()
    {
        using var f = new GameFixture();
        f.Inventory();
        var fish = f.Items.Plakat;

        var r = TavoItemSaveData.MakeFromRawItem(fish, 2);
        // Changing the made entry must not reach the item, so each value has to be copied and not
        // just the list around them.
        r.Modifer[0].Quantity = 50;
        r.Modifer[0].MidName = "changed";

        Assert.Equal(1, fish.Variable[0].Quantity);
        Assert.Equal("", fish.Variable[0].MidName);
        // RegisterID stays -1 here, since making an entry does not yet give it a number.
        Assert.Equal((fish.ID, fish.Name, fish.Description, 2, -1), (r.ID, r.Name, r.Description, r.Count, r.RegisterID));
        Assert.Equal(new[] { -1, -1, -1, -1 }, r.AzimatSave);
        Assert.Same(fish, r.item);
    }

    [Fact]
    public void A_made_entry_publishes_the_scenes_inventory_when_none_is()
    {
        using var f = new GameFixture();
        var inv = f.Inventory();
        // The inventory is still in the scene but no longer published, so MakeFromRawItem has to
        // find it there.
        TavoInventory.instance = null;

        TavoItemSaveData.MakeFromRawItem(f.Items.Coin, 1);

        Assert.Same(inv, TavoInventory.instance);
    }

    /// <summary>
    /// The cases cover an item with both texts in the tables, one with only a name there, and one
    /// with neither; whatever is absent keeps the item's own text.
    /// </summary>
    public static TheoryData<string, string, string> Localized => new()
    {
        // item, name after, description after
        { "plakat", "Plakat Biru", "Ikan petarung yang tangguh." },
        { "halfmoon", "Halfmoon Merah", "Halfmoon (own description)" },
        { "coin", "Koin", "Uang utama." },
        { "stone", "Stone", "Stone (own description)" },
    };

    /// <summary>
    /// The cases name items by text because the item objects belong to a fixture that each case
    /// builds anew. An unlisted name gives the Stone.
    /// </summary>
    private static TavoItem Pick(TestItems items, string name) => name switch
    {
        "plakat" => items.Plakat,
        "halfmoon" => items.Halfmoon,
        "coin" => items.Coin,
        _ => items.Stone,
    };

    [Theory]
    [MemberData(nameof(Localized))]
    public void A_made_entry_takes_its_localized_texts_once_the_tables_are_up_and_keeps_its_own_where_they_have_none(string item, string name, string description)
    {
        using var f = new GameFixture();
        var inv = f.Inventory(start: false);
        var asset = Pick(f.Items, item);

        var r = TavoItemSaveData.MakeFromRawItem(asset, 1);
        Assert.False(f.Host.Host.Strings.Initialization.IsDone);
        Assert.Equal((asset.Name, asset.Description), (r.Name, r.Description));
        // After two steps the tables are up, yet the entry still has its first texts; they change
        // one frame later, so table readiness alone does not mean an entry is localized.
        f.Host.Step(2);
        Assert.True(f.Host.Host.Strings.Initialization.IsDone);
        Assert.Equal((asset.Name, asset.Description), (r.Name, r.Description));

        f.Host.Step();
        Assert.Equal((name, description), (r.Name, r.Description));
    }

    [Theory]
    // item, the name saved with the entry, the language chosen now, the name shown
    [InlineData("plakat", "Plakat Biru", "en-US", "Blue Plakat")]   // got in Indonesian, shown in English
    [InlineData("plakat", "Blue Plakat", "id", "Plakat Biru")]      // got in English, shown in Indonesian
    [InlineData("plakat", "Plakat Biru", "id", "Plakat Biru")]
    [InlineData("plakat", "Budi", "en-US", "Budi")]                 // the player's own name stays
    [InlineData("plakat", "", "en-US", "Blue Plakat")]
    [InlineData("stone", "Stone", "en-US", "Stone")]                // no table entry: its own name
    public void An_entry_shows_the_name_the_game_gave_it_in_the_language_chosen_now_and_a_name_of_the_players_own_as_it_is(
        string item, string saved, string locale, string shown)
    {
        using var f = new GameFixture();
        f.WriteStrings("en-US", new[] { ("CupangName", "Cupang:Plakat", "Blue Plakat") });
        f.Inventory();
        var strings = f.Host.Host.Strings;
        // Asserted so that a missing locale fails here and not later as a puzzling wrong name.
        Assert.True(strings.SelectLocale(strings.IndexOfLocale(locale)));
        var entry = new TavoItemSaveData { ID = Pick(f.Items, item).ID, Name = saved, item = Pick(f.Items, item) };

        Assert.Equal(shown, entry.ShownName(strings));
        // Showing a name only translates it for display; the saved name is not rewritten.
        Assert.Equal(saved, entry.Name);
    }

    [Fact]
    public void A_fresh_entry_shows_its_description_in_the_language_chosen_before_its_own_texts_are_localized()
    {
        using var f = new GameFixture();
        f.WriteStrings("en-US", new[] { ("CupangName", "Cupang:PlakatDesc", "A tough fighting fish.") });
        f.Inventory();
        var strings = f.Host.Host.Strings;
        Assert.True(strings.SelectLocale(strings.IndexOfLocale("en-US")));

        // No step follows, so the entry still holds the item's own description, and the English
        // text must come from the lookup at display time.
        var fresh = TavoItemSaveData.MakeFromRawItem(f.Items.Plakat, 1);
        Assert.Equal(f.Items.Plakat.Description, fresh.Description);
        Assert.Equal("A tough fighting fish.", fresh.ShownDescription(strings));
        // This text differs from the item's description, so it counts as the player's own and is
        // shown as it is.
        var own = new TavoItemSaveData { ID = f.Items.Plakat.ID, item = f.Items.Plakat, Description = "Budi's fish" };
        Assert.Equal("Budi's fish", own.ShownDescription(strings));
    }

    [Theory]
    [InlineData("plakat", "", "Plakat Biru")]
    [InlineData("coin", " x5", "Koin x5")]
    [InlineData("stone", " x5", "Stone x5")]
    public void SetNameAA_shows_the_items_name_at_once_and_its_localized_name_when_the_tables_are_up(string item, string bonus, string shownLast)
    {
        using var f = new GameFixture();
        var owner = f.World.Create("Label").AddComponent<Interactor>();
        var asset = Pick(f.Items, item);
        var shown = new List<string>();

        IEnumerator<Wait> routine = bonus.Length == 0
            ? TavoItemSaveData.SetNameAA(shown.Add, asset)
            : TavoItemSaveData.SetNameAA(shown.Add, asset, bonus);
        // Starting the routine runs it up to its first wait, so the item's own name is delivered
        // before any frame passes.
        owner.StartRoutine(routine);
        Assert.Equal(new[] { asset.Name + bonus }, shown);

        f.Host.Step(4);
        Assert.Equal(shownLast, shown[^1]);
        // When the localized text equals the first one, as for the Stone, the callback is not
        // called a second time; otherwise it is called twice.
        Assert.Equal(asset.Name + bonus == shownLast ? 1 : 2, shown.Count);
    }
}
