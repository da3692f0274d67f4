/*
 * Covers what an inventory does when it starts: it loads its file or falls back on the starting
 * list, writes the first files, takes over the loading screen and publishes the registry. The
 * callback given to f.Inventory sets up the component, and start: false leaves it unstarted. Tests
 * then look at the data folder, the log and the static references that the start sets. The
 * first-start test runs two sessions over one data folder, with f.Restart between them, so the
 * second session meets the files of the first.
 */
using System.Text.RegularExpressions;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Data;

public class InventoryStartTests
{
    /// <summary>
    /// Exactly three letters may follow "GameFile", so the inventory's own GameFileBase.qev, with
    /// four, is not counted as a decoy.
    /// </summary>
    private static readonly Regex DecoyName = new("^GameFile[A-Za-z]{3}\\.qev$");

    /// <summary>
    /// Both sessions use this same set-up. The second start is therefore handed 1000 coins again,
    /// and only loading the file can turn that into another count.
    /// </summary>
    private static void MainMenu(GameFixture f, TavoInventory inv, SceneObject welcome)
    {
        var items = f.Items;
        inv.ItemOnInventory = new List<TavoItemSaveData>
        {
            TestItems.Entry(items.Plakat, 1, 4242, new Attributes("LV", "", 1), new Attributes("Experience", "", 0)),
            TestItems.Entry(items.Coin, 1000, 17),
            TestItems.Entry(items.Fame, 1, 18),
        };
        inv.JunkItem = items.Junk;
        inv.WanTaim = welcome;
    }

    /// <summary>
    /// Sorted because the file system promises no order, and the lists of the two sessions are
    /// compared name by name.
    /// </summary>
    private static string[] Decoys(GameFixture f) =>
        Directory.GetFiles(f.DataFolder).Select(Path.GetFileName).Where(n => DecoyName.IsMatch(n!)).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void The_first_start_writes_the_starting_list_decoys_and_counters_shows_the_welcome_and_adds_the_junk_and_a_second_start_does_none_of_it()
    {
        using var f = new GameFixture(seed: 3);
        var welcome = f.World.Create("WanTaim");
        // Switched off first, so that finding it active later proves the start switched it on.
        welcome.SetActive(false);
        var inv = f.Inventory(i => MainMenu(f, i, welcome));

        Assert.True(welcome.ActiveSelf);
        var stored = f.ReadInventoryFile();
        // The three starting entries keep their order and the junk is appended after them, already
        // in the stored file with its 1000 pieces.
        Assert.Equal(new[] { "Cupang:Plakat", "Duit:Koin", TavoInventory.FameID, "Database:Junk" }, stored.Select(e => e.ID));
        Assert.Equal(new[] { 1, 1000, 1, 1000 }, stored.Select(e => e.Count));
        Assert.Equal(4242, stored[0].RegisterID);
        Assert.Equal(1000, inv.GetCountOfItem("Database:Junk"));

        var decoys = Decoys(f);
        Assert.Equal(TavoInventory.DecoyCount, decoys.Length);
        foreach (var d in decoys) Assert.Equal("Junk!!!", f.Read<string>("/" + d));
        Assert.Equal(new int[12], f.Read<List<int>>(JmlhPertarungan.FileName));

        // The player earns something, then comes back: the file is the inventory now.
        inv.AddItem(f.Items.Coin, 5);
        // The write times are kept because equal names and contents would not reveal decoys that
        // were written again.
        var decoyTimes = decoys.ToDictionary(d => d, d => File.GetLastWriteTimeUtc(Path.Combine(f.DataFolder, d)));
        f.Restart();
        var welcomeAgain = f.World.Create("WanTaim");
        welcomeAgain.SetActive(false);
        // Read after the restart, since an inventory also saves when it goes away and that save
        // must not be charged to the second start.
        int savesBefore = f.SaveCount;
        var again = f.Inventory(i => MainMenu(f, i, welcomeAgain));

        Assert.False(welcomeAgain.ActiveSelf);
        Assert.Equal(1000, again.GetCountOfItem("Database:Junk"));
        // 1000 starting coins plus the 5 earned before the restart, read from the file; the
        // starting list alone would give 1000.
        Assert.Equal(1005, again.GetCountOfItem("Duit:Koin"));
        Assert.Equal(decoys, Decoys(f));
        foreach (var d in decoys) Assert.Equal(decoyTimes[d], File.GetLastWriteTimeUtc(Path.Combine(f.DataFolder, d)));
        Assert.Equal(savesBefore, f.SaveCount);
    }

    [Fact]
    public void Nothing_is_saved_before_a_load_was_attempted_not_even_when_the_inventory_is_destroyed_unstarted()
    {
        using var f = new GameFixture();
        var inv = f.Inventory(start: false);
        // Before the start the grant works in memory only. A save at this point would put a list
        // that never saw the file in the place of the player's stored one, so neither SaveThis nor
        // the shutdown below may write.
        inv.AddItem(f.Items.Coin, 5);
        inv.SaveThis();
        Assert.Single(inv.ItemOnInventory);

        f.Host.Host.Shutdown();

        Assert.False(f.Exists(TavoInventory.FileName));
        Assert.Equal(0, f.SaveCount);
    }

    [Fact]
    public void A_damaged_file_is_set_aside_with_an_error_and_the_start_goes_on_from_the_starting_list()
    {
        using var f = new GameFixture();
        var damaged = new byte[] { 0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x42 };
        File.WriteAllBytes(f.DataFolder + TavoInventory.FileName, damaged);

        var inv = f.Inventory(i => i.ItemOnInventory = new List<TavoItemSaveData> { TestItems.Entry(f.Items.Coin, 50, 9) });

        Assert.Equal(new[] { "Duit:Koin" }, inv.ItemOnInventory.Select(e => e.ID));
        Assert.Equal(50, inv.GetCountOfItem("Duit:Koin"));
        // The part after "damaged-" is left open. The bytes set aside must equal the damaged ones,
        // so nothing of the player's file is lost when a new file is written under the old name.
        var aside = Directory.GetFiles(f.DataFolder, "GameFileBase.qev.damaged-*");
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(aside)));
        Assert.Contains(f.Log.Errors, e => e.Contains("/GameFileBase.qev") && e.Contains("damaged"));
        Assert.Equal(new[] { "Duit:Koin" }, f.ReadInventoryFile().Select(e => e.ID));
    }

    [Fact]
    public void A_later_inventory_takes_over_the_loading_screen_of_the_published_one()
    {
        using var f = new GameFixture();
        var loading = new SceneObject("Loading");
        f.Inventory(i => i.LoadingScreen = loading, name: "Menu inventory");
        // This inventory is given no loading screen of its own, so it can only have it from the
        // first, which must still be the published instance when the second starts.
        var second = f.Inventory(name: "Battle inventory");

        Assert.Same(loading, second.LoadingScreen);
        Assert.Contains("Anodah Has", f.Log.Infos);
        Assert.Same(second, TavoInventory.instance);
    }

    [Theory]
    [InlineData(0, "Inventory Global 0 none")]
    [InlineData(2, "Inventory Global 2 Cupang_Plakat")]
    public void The_start_copies_the_registry_logs_it_and_publishes_the_asset(int items, string logLine)
    {
        using var f = new GameFixture();
        f.Items.Registry.registem = f.Items.Registry.registem.Take(items).ToList();
        // Makes sure the static is empty beforehand, so the check after the start proves that this
        // start filled it.
        Assert.Null(StatusEffectGlobalVarialbe.gl);

        var inv = f.Inventory();

        Assert.Same(f.Items.Registry, StatusEffectGlobalVarialbe.gl);
        Assert.Equal(f.Items.Registry.registem, inv.RegisteredItem);
        // The inventory holds a list of its own, so adding to or removing from it leaves the
        // shared asset as it was.
        Assert.NotSame(f.Items.Registry.registem, inv.RegisteredItem);
        Assert.Contains(logLine, f.Log.Infos);
    }

    [Fact]
    public void An_inventory_without_a_registry_asset_says_so_and_still_starts()
    {
        using var f = new GameFixture();
        var inv = f.Inventory(i =>
        {
            i.gl = null;
            i.ItemOnInventory = new List<TavoItemSaveData> { TestItems.Entry(f.Items.Coin, 3, 5) };
        });

        Assert.Empty(inv.RegisteredItem);
        Assert.Contains(f.Log.Errors, e => e.Contains("no global registry asset"));
        Assert.True(f.Exists(TavoInventory.FileName));
        // Entries are linked to items through the registry. With none there is nothing to link to,
        // yet the entry itself is kept and saved.
        Assert.Null(inv.ItemOnInventory[0].item);
    }
}
