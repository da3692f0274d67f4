/*
 * Feeds files holding nulls to the inventory, the settings and the chosen team, and checks that
 * they are mended on loading and that the game runs on with them. The files are written with
 * f.Store.Save before the component that reads them exists, and the log then shows one warning per
 * mended file. Two tests call MakeWhole directly to fix its count and its limits. One further test
 * is about the periodic pass itself, when it throws on each run.
 */
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Data;

/// <summary>Files that decode but hold nulls where the game keeps values (hand-edited or partly damaged).</summary>
public class MendedRecordTests
{
    /// <summary>Each case breaks the stored fish entry one way; the rest of the file is sound.</summary>
    public static TheoryData<string> Faults => new()
    {
        "no value list",
        "an empty value",
        "a value without texts",
        "no amulet slots",
        "two amulet slots",
        "an empty entry before it",
        "no texts",
    };

    /// <summary>
    /// Coins and fame stay sound in each case, so the test can tell that mending the fish entry
    /// leaves the rest of the file usable.
    /// </summary>
    private static List<TavoItemSaveData> FileWith(TestItems items, string fault)
    {
        var fish = TestItems.Entry(items.Plakat, 1, 7, new Attributes("LV", "", 3), new Attributes("Experience", "", 900));
        var entries = new List<TavoItemSaveData> { fish, TestItems.Entry(items.Coin, 40, 8), TestItems.Entry(items.Fame, 10, 9) };
        switch (fault)
        {
            case "no value list": fish.Modifer = null!; break;
            case "an empty value": fish.Modifer.Insert(0, null!); break;
            // The faulty values go in at index 0, ahead of LV and Experience, so a search by name
            // has to get past them first.
            case "a value without texts": fish.Modifer.Insert(0, new Attributes { Name = null!, Scaling = null!, MidName = null!, Quantity = 2 }); break;
            case "no amulet slots": fish.AzimatSave = null!; break;
            case "two amulet slots": fish.AzimatSave = new List<int> { 31, -1 }; break;
            case "an empty entry before it": entries.Insert(0, null!); break;
            case "no texts": fish.ID = null!; fish.Name = null!; fish.Description = null!; break;
            default: throw new ArgumentException(fault);
        }
        return entries;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_file_with_nulls_is_mended_once_and_grants_passes_and_saves_go_on(string fault)
    {
        using var f = new GameFixture();
        // Written by the game's own save writer, as a file the game might meet.
        Assert.True(f.Store.Save(TavoInventory.FileName, FileWith(f.Items, fault)));
        var inv = f.Inventory();

        // The 40 stored coins become 45, both in memory and in the file, which shows that granting
        // and saving still work after the mending.
        inv.AddItem(f.Items.Coin, 5);
        // Twelve seconds cover several runs of the five-second pass, which reads the fish's values
        // and would log an error if a null were left.
        f.Host.RunSeconds(12f);

        Assert.Equal(45, inv.GetCountOfItem("Duit:Koin"));
        Assert.Equal(45, f.ReadInventoryFile().Single(e => e.ID == "Duit:Koin").Count);
        Assert.Empty(f.Log.Errors);
        // Exactly one warning: the mending happens on loading, and the later passes and saves find
        // nothing more to mend.
        Assert.Contains(TavoInventory.FileName, Assert.Single(f.Log.Warnings, w => w.Contains("mended")));
        foreach (var entry in inv.ItemOnInventory)
        {
            Assert.NotNull(entry.ID);
            Assert.NotNull(entry.Name);
            Assert.NotNull(entry.Description);
            Assert.All(entry.Modifer, v => Assert.True(v is { Name: not null, Scaling: not null, MidName: not null }));
            Assert.True(entry.AzimatSave.Count >= TavoItemSaveData.AmuletSlots);
        }
    }

    [Fact]
    public void Mending_keeps_every_sound_value_and_fills_short_slot_lists_with_empty_slots()
    {
        var fish = new TavoItemSaveData
        {
            ID = "Cupang:Plakat",
            Modifer = new List<Attributes> { null!, new("LV", "", 4), null!, new("HP", "%", 10) },
            AzimatSave = new List<int> { 31 },
        };
        var sound = TestItems.Entry(new TestItems().Coin, 3, 5, new Attributes("X", "+", 1));
        var before = Stored.Of(sound);
        var list = new List<TavoItemSaveData> { null!, fish, null!, sound };

        int mended = TavoItemSaveData.MakeWhole(list);

        // Two empty entries, two empty values in the fish and one short slot list make 5. The
        // three slots added to that list count as one repair.
        Assert.Equal(2 + 2 + 1, mended);
        Assert.Equal(new[] { fish, sound }, list);
        Assert.Equal(new[] { ("LV", 4f), ("HP", 10f) }, fish.Modifer.Select(v => (v.Name, v.Quantity)));
        // The worn amulet 31 keeps its slot, and the list is filled up behind it with -1 to four.
        Assert.Equal(new[] { 31, -1, -1, -1 }, fish.AzimatSave);
        Assert.Equal(before, Stored.Of(sound));
        // A second call finds nothing to do, so a returned count above 0 can be taken as a sign
        // that the data was changed.
        Assert.Equal(0, TavoItemSaveData.MakeWhole(list));
    }

    [Fact]
    public void A_slot_list_longer_than_four_is_kept_whole()
    {
        var entry = new TavoItemSaveData { AzimatSave = new List<int> { 1, 2, 3, 4, 5 } };

        // Four is a minimum only. Cutting the list would drop the fifth number, so nothing is
        // changed and the count is 0.
        Assert.Equal(0, entry.MakeWhole());
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, entry.AzimatSave);
    }

    /// <summary>An achievement whose set-up always throws: a pass that fails every time it runs.</summary>
    private sealed class BrokenAchievement : Achievement
    {
        public override void Init(TavoItemSaveData dat) => throw new InvalidOperationException("broken set-up");
    }

    [Fact]
    public void A_pass_that_throws_is_tried_again_every_five_seconds_not_every_frame()
    {
        using var f = new GameFixture();
        var broken = TestItems.Item<BrokenAchievement>("Misi:Rusak", "Broken", false);
        // The item has to be registered so that the stored entry is linked to it and the pass
        // reaches its Init.
        f.Items.Registry.registem.Add(broken);
        f.Store.Save(TavoInventory.FileName, new List<TavoItemSaveData> { TestItems.Entry(broken, 1, 3), TestItems.Entry(f.Items.Coin, 9, 4) });
        f.Inventory(start: false);

        // 12 s: the passes of 0 s, 5 s and 10 s.
        f.Host.RunSeconds(12f);

        // One error for each of the three passes. If a failed pass were tried again on the next
        // frame, the count would run far beyond 3.
        Assert.Equal(3, f.Log.Errors.Count(e => e.Contains("broken set-up")));
    }

    [Fact]
    public void A_settings_file_with_nulls_is_mended_before_it_is_applied()
    {
        using var f = new GameFixture();
        f.Store.Save(Preference.FileName, new PreferenceSave
        {
            Name = null!, Icon = null!, LastKampung = null!, FPSLimit = null!, TowerData = null!,
            BuyedSpecia = new List<FloatString> { null!, new(null!, 2, 0), new("Paket", 1, 0) },
            DailyLimitedItem = new List<FloatString> { new("Pelet", 3, 10), null! },
        });
        var settings = f.World.Create("Settings").AddComponent<Preference>();
        f.Host.Step();

        var pref = settings.LoadGame()!;
        // A new PreferenceSave supplies the expected values, so the test follows the class's
        // defaults when they change.
        var fresh = new PreferenceSave();

        Assert.Equal((fresh.Name, fresh.Icon, fresh.LastKampung, fresh.FPSLimit), (pref.Name, pref.Icon, pref.LastKampung, pref.FPSLimit));
        Assert.Equal(1, pref.TowerData.ReachedLevel);
        // An empty list entry is dropped, but one that lacks only its text is kept with its count
        // of 2.
        Assert.Equal(new[] { ("", 2), ("Paket", 1) }, pref.BuyedSpecia.Select(b => (b.str, b.Iv)));
        Assert.Equal("Pelet", Assert.Single(pref.DailyLimitedItem!).str);
        Assert.Equal(1, pref.GetBuyAmount("Paket"));
        Assert.Contains(Preference.FileName, Assert.Single(f.Log.Warnings, w => w.Contains("mended")));
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void A_chosen_team_file_with_nulls_carries_whole_entries_and_keeps_its_empty_slots()
    {
        using var f = new GameFixture();
        var items = f.Items;
        var pick = TestItems.Entry(items.Plakat, 1, 7);
        pick.Modifer = null!;
        var slot = TestItems.Entry(items.Halfmoon, 1, 8, new Attributes("LV", "", 2));
        slot.Modifer.Add(null!);
        // The nulls differ in meaning here: an empty place in Anopang is a valid slot, while a
        // missing value list, a null value or a missing AllCupang is damage.
        f.Store.Save(FightBaten.FileName, new Batel { CupangName = pick, Anopang = new List<TavoItemSaveData?> { null, slot, null }, AllCupang = null! });
        var launcher = f.World.Create("Launcher").AddComponent<FightBaten>();
        f.Host.Step();

        var team = launcher.io!;

        Assert.Empty(team.CupangName!.Modifer);
        // The places are kept, so the Halfmoon stays in the middle slot; dropping the nulls would
        // move it to the first.
        Assert.Equal(new[] { null, "Cupang:Halfmoon", null }, team.Anopang.Select(a => a?.ID));
        Assert.Equal("LV", Assert.Single(team.Anopang[1]!.Modifer).Name);
        // The missing list is replaced by three NoEntry marks, one for each place in the team.
        Assert.Equal(new[] { Batel.NoEntry, Batel.NoEntry, Batel.NoEntry }, team.AllCupang);
        Assert.Single(f.Log.Warnings, w => w.Contains(FightBaten.FileName) && w.Contains("mended"));
    }
}
