/*
 * Checks how a chosen fight team survives storage and how its picks are matched to inventory
 * entries. The storage tests write a Batel through the launcher or straight into the fixture's
 * store, then look at what the launcher reads back, both on request and during its own start. The
 * matching tests need no world: they build an entry list by hand and ask the team to resolve its
 * pick or a slot, which works only when the stored index leads to the very fish that was picked.
 */
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Data;

public class ChosenTeamTests
{
    private static TavoItemSaveData Fish(TavoItem item, int registerId, float level) =>
        TestItems.Entry(item, 1, registerId, new Attributes("LV", "", level), new Attributes("AzimatHPBonus", "", 120));

    /// <summary>
    /// The step runs the launcher's own start, which already tries to read the record, so a file
    /// meant for that first read has to be saved before this call.
    /// </summary>
    private static FightBaten Launcher(GameFixture f)
    {
        var launcher = f.World.Create("Launcher").AddComponent<FightBaten>();
        f.Host.Step();
        return launcher;
    }

    [Fact]
    public void A_team_with_an_empty_slot_goes_through_the_file_whole_and_each_load_gives_new_copies()
    {
        using var f = new GameFixture();
        var launcher = Launcher(f);
        var first = Fish(f.Items.Plakat, 41, 3);
        var second = Fish(f.Items.Halfmoon, 42, 7);
        // Mixed numbers and -1 show that both the order and the empty places survive the file.
        second.AzimatSave = new List<int> { 9, -1, -1, 8 };
        // The picked fish is also the one in slot 0, while slot 1 is null with index -1, so an
        // empty slot has to keep its place between two filled ones.
        var team = new Batel { CupangName = first, Anopang = { [0] = first, [1] = null, [2] = second }, integer = 4, AllCupang = { [0] = 4, [1] = -1, [2] = 0 } };

        launcher.SaveGame(team);
        var a = launcher.LoadGame()!;
        var b = launcher.LoadGame()!;

        Assert.Contains("Game data saved!", f.Log.Infos);
        // LoadGame hands out the record it also keeps in io, so the second load replaces the first
        // there.
        Assert.Same(b, launcher.io);
        Assert.NotSame(a, b);
        Assert.NotSame(a.CupangName, b.CupangName);
        Assert.NotSame(a.Anopang[2]!.Modifer, b.Anopang[2]!.Modifer);
        Assert.Equal(Stored.Of(first), Stored.Of(a.CupangName!));
        Assert.Equal(3, a.Anopang.Count);
        Assert.Null(a.Anopang[1]);
        Assert.Equal(Stored.Of(second), Stored.Of(a.Anopang[2]!));
        Assert.Equal(4, a.integer);
        Assert.Equal(new[] { 4, -1, 0 }, a.AllCupang);
        // A loaded entry carries values but no asset, so item cannot be relied on straight after a
        // load.
        Assert.All(new[] { a.CupangName!, a.Anopang[0]!, a.Anopang[2]! }, e => Assert.Null(e.item));
    }

    [Fact]
    public void A_missing_file_says_so_returns_nothing_and_keeps_the_record_held()
    {
        using var f = new GameFixture();
        var launcher = Launcher(f);
        Assert.Single(f.Log.Errors, SaveStore.NoSaveDataText); // the launcher's own start
        var held = new Batel { integer = 2 };
        // Set after the launcher's start, so that only the explicit load below could replace it.
        launcher.io = held;

        Assert.Null(launcher.LoadGame());

        Assert.Same(held, launcher.io);
        Assert.Equal(2, f.Log.Errors.Count(e => e == SaveStore.NoSaveDataText));
    }

    [Fact]
    public void The_launcher_reads_the_record_when_it_starts_and_publishes_itself_with_the_scene_name()
    {
        using var f = new GameFixture();
        f.Store.Save(FightBaten.FileName, new Batel { integer = 6 });

        var launcher = Launcher(f);

        Assert.Same(launcher, FightBaten.instancess);
        Assert.Equal(6, launcher.io!.integer);
        Assert.Equal(f.World.ActiveScene.Name, FightBaten.LastScene);
    }

    [Fact]
    public void A_damaged_file_is_set_aside_and_reads_as_no_record()
    {
        using var f = new GameFixture();
        // A list of numbers is readable content but not a Batel, which is enough to count as
        // damaged.
        f.Store.Save(FightBaten.FileName, new List<int> { 1, 2 });

        var launcher = Launcher(f);

        Assert.Null(launcher.io);
        Assert.Single(Directory.GetFiles(f.DataFolder, "GamePersistent.fight.damaged-*"));
    }

    /// <summary>
    /// The list holds a coin (number 50) at 0 and a Plakat (number 41) at 1. Index 1 with shift 0
    /// finds 41 and matches; with shift 1 the copy is number 42, so the same kind of fish is
    /// refused. Indexes -1 and 7 lie outside the two entries and must give null instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)] // the picked fish is still at its index
    [InlineData(0, 0, false)] // another entry is there now
    [InlineData(1, 1, false)] // same fish kind, another entry number
    [InlineData(-1, 0, false)]
    [InlineData(7, 0, false)]
    public void The_inventory_entry_of_a_pick_is_used_only_when_it_is_the_fish_that_was_picked(int index, int registerShift, bool owned)
    {
        var items = new TestItems();
        var entries = new List<TavoItemSaveData> { TestItems.Entry(items.Coin, 50, 1), Fish(items.Plakat, 41, 3) };
        var copy = Fish(items.Plakat, 41 + registerShift, 3);
        var team = new Batel { CupangName = copy, integer = index, Anopang = { [1] = copy }, AllCupang = { [1] = index } };

        Assert.Equal(owned ? entries[1] : null, team.OwnedPick(entries));
        Assert.Equal(owned ? entries[1] : null, team.OwnedSlot(1, entries));
        Assert.Null(team.OwnedSlot(0, entries)); // an empty slot
        // Slot 3 is past the three slots of a team and gives null, not an exception.
        Assert.Null(team.OwnedSlot(3, entries));
    }

    [Fact]
    public void A_trial_pick_stores_no_index_and_never_resolves_to_an_inventory_entry()
    {
        var items = new TestItems();
        var owned = Fish(items.Plakat, 41, 3);
        var trial = Fish(items.Plakat, 41, 20);
        // The trial fish shares item and number 41 with the owned one, so this mark has to be what
        // keeps them apart.
        trial.FavoriteIndex = TrialCharacter.TrialMark;
        var entries = new List<TavoItemSaveData> { owned };

        // A team of two with the trial fish in slot 1: the owned fish's index, then -1, -1.
        var team = new Batel
        {
            CupangName = trial,
            integer = Batel.IndexOfPick(trial, 0),
            Anopang = { [0] = owned, [1] = trial },
            AllCupang = { [0] = Batel.IndexOfPick(owned, 0), [1] = Batel.IndexOfPick(trial, 0), [2] = Batel.IndexOfPick(null, 0) },
        };

        Assert.Equal(-1, team.integer);
        Assert.Equal(new[] { 0, -1, -1 }, team.AllCupang);
        Assert.Null(team.OwnedPick(entries));
        Assert.Same(owned, team.OwnedSlot(0, entries));
        // Even with an index that happens to hold a matching entry, a trial copy is never the inventory's.
        team.integer = 0;
        // Index 0 holds a Plakat with number 41, just like the trial copy, so without the mark
        // this lookup would succeed.
        Assert.Null(team.OwnedPick(entries));
    }
}
