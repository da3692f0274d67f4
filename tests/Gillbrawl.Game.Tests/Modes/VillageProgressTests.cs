/*
 * Checks how stage flags travel between the village slots and the progress file. The slots' flags
 * are turned into one record per slot by ConvertAToU and written when the menu or progress
 * component goes away; on the next start the file is read and ConvertUToA puts the records back on
 * the slots. Some tests run this whole path over a restart, others call the conversions or the
 * save directly. Writing depends on the file having been read first, which Loaded reports.
 */
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Game.Modes;
using static Gillbrawl.Game.Tests.Modes.VillageMenuFixture;

namespace Gillbrawl.Game.Tests.Modes;

public class VillageProgressTests
{
    /// <summary>
    /// Gives 3 + 2 = 5 slots with clear flags on each call, so a flag found in a second menu must
    /// have come from the file.
    /// </summary>
    private static Kampung[] Villages() => new[] { Village("Kampung A", 3), Village("Kampung B", 2) };

    /// <summary>
    /// Turns records into tuples, which compare by value, so whole lists can be checked for content
    /// and order at once.
    /// </summary>
    private static (string, int, bool, bool, bool)[] Rows(List<KampungTeramankan> records) =>
        records.Select(r => (r.Root, r.Level, r.Started, r.Lost, r.Completed)).ToArray();

    [Fact]
    public void A_first_run_writes_nothing_until_the_menu_is_left_then_one_record_per_slot_in_order()
    {
        using var m = new VillageMenuFixture().Build(Villages());
        m.Menu.Perdandingan[0].battle[1].Completed = true;
        m.Menu.Perdandingan[1].battle[0].LostAtOnce = true;
        m.F.Host.Step(3);
        Assert.True(m.Progress.Loaded);
        Assert.Contains(SaveStore.NoSaveDataText, m.F.Log.Errors);
        Assert.False(m.F.Exists(AmankanKampung.FileName));

        // The restart unloads the world, and that is what triggers the write; three ordinary
        // frames before it left no file.
        m.F.Restart();
        Assert.Equal(new[]
        {
            ("Kampung A", 0, false, false, false), ("Kampung A", 1, false, false, true), ("Kampung A", 2, false, false, false),
            ("Kampung B", 0, false, true, false), ("Kampung B", 1, false, false, false),
        }, Rows(m.F.Read<List<KampungTeramankan>>(AmankanKampung.FileName)));

        var again = new VillageMenuFixture(m.F).Build(Villages());
        Assert.True(again.Menu.Perdandingan[0].battle[1].Completed);
        Assert.True(again.Menu.Perdandingan[1].battle[0].LostAtOnce);
        Assert.False(again.Menu.Perdandingan[0].battle[0].Completed);
    }

    /// <summary>
    /// A menu made without a world is enough, since the conversions work on its lists alone. A
    /// later record replaces an earlier one as a whole: slot 0 ends up Lost and not Completed.
    /// Unknown villages and level 7 of a three-slot village are passed over.
    /// </summary>
    [Fact]
    public void Records_apply_by_village_and_index_the_later_wins_and_strangers_are_ignored()
    {
        var menu = new BattleKampung { Perdandingan = Villages() };
        menu.Perdandingan[0].battle[2].Started = true; // no record: keeps its flag
        menu.ConvertUToA(new List<KampungTeramankan>
        {
            new() { Root = "Kampung A", Level = 0, Completed = true },
            new() { Root = "Kampung A", Level = 0, Lost = true }, // later: wins
            new() { Root = "Kampung B", Level = 1, Started = true, Completed = true },
            new() { Root = "Kampung Hilang", Level = 0, Completed = true },
            new() { Root = "Kampung A", Level = 7, Completed = true },
        });
        menu.ConvertAToU();
        Assert.Equal(new[]
        {
            ("Kampung A", 0, false, true, false), ("Kampung A", 1, false, false, false), ("Kampung A", 2, true, false, false),
            ("Kampung B", 0, false, false, false), ("Kampung B", 1, true, false, true),
        }, Rows(menu.saveResult));
        var first = menu.saveResult[0];
        // A second conversion keeps the record objects it already has, so references to them stay
        // valid.
        menu.ConvertAToU();
        Assert.Same(first, menu.saveResult[0]);
        // A null argument yields the first record.
        Assert.Equal(("Kampung A", 0, false, true, false), Rows(new List<KampungTeramankan> { menu.GetKampungSave(null)! })[0]);
    }

    /// <summary>
    /// No frame has run, so the component has not read its file yet. Writing now could replace
    /// progress it had not seen.
    /// </summary>
    [Fact]
    public void Saving_before_the_file_was_read_writes_nothing()
    {
        using var f = new GameFixture();
        var progress = f.World.Create("Progress").AddComponent<AmankanKampung>();
        progress.SaveKampung(new List<KampungTeramankan> { new() { Root = "Kampung A" } });
        Assert.False(f.Exists(AmankanKampung.FileName));
    }

    /// <summary>
    /// A file that cannot be read still counts as loaded once it is set aside. Otherwise the later
    /// save would be held back and the new win lost.
    /// </summary>
    [Fact]
    public void A_damaged_progress_file_is_set_aside_and_the_slots_keep_their_flags()
    {
        using var f = new GameFixture();
        File.WriteAllBytes(f.DataFolder + AmankanKampung.FileName, new byte[] { 1, 2, 3, 4, 5 });
        var m = new VillageMenuFixture(f).Build(Villages());
        Assert.True(m.Progress.Loaded);
        Assert.Equal(SaveIncidentKind.SetAside, Assert.Single(f.Store.Incidents).Kind);
        Assert.All(m.Menu.Perdandingan.SelectMany(v => v.battle), s => Assert.False(s.Completed));
        m.Menu.Perdandingan[0].battle[0].Completed = true;
        f.Restart();
        Assert.True(f.Read<List<KampungTeramankan>>(AmankanKampung.FileName)[0].Completed);
    }

    /// <summary>
    /// Whichever object goes first, the file must hold the 5 records with the win in the first. The
    /// step between the two removals lets the first one finish before the second begins, so neither
    /// may rely on the other still being there.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Progress_is_written_whichever_goes_first_when_the_menu_unloads(bool menuFirst)
    {
        using var m = new VillageMenuFixture().Build(Villages());
        m.Menu.Perdandingan[0].battle[0].Completed = true;
        m.F.Host.Step();
        if (menuFirst)
        {
            m.World.Destroy(m.Menu.Object);
            m.F.Host.Step();
            m.World.Destroy(m.Progress.Object);
        }
        else
        {
            m.World.Destroy(m.Progress.Object);
            m.F.Host.Step();
            m.World.Destroy(m.Menu.Object);
        }
        m.F.Host.Step();
        var records = m.F.Read<List<KampungTeramankan>>(AmankanKampung.FileName);
        Assert.Equal(5, records.Count);
        Assert.True(records[0].Completed);
        // The menu writes its own stamina file as well, in both orders.
        Assert.True(m.F.Exists(BattleKampung.FileName));
    }
}
