/*
 * Starts the inventory over save files that are unreadable, damaged or left behind, then checks
 * both the memory and the folder. StartMenu gives the inventory 5 coins while PlayersFile holds
 * 777, so the coin count tells which list is in use. Restart ends a run, and another StartMenu on
 * the same fixture starts again over the same folder. An unreadable file has to stay untouched,
 * whereas a damaged one is restored from its backup or set aside.
 */
using System.Text.RegularExpressions;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Data;

/// <summary>The inventory over save files that cannot be read, damaged files with and without a good copy, and a killed save's leftovers.</summary>
public class SaveSafetyTests
{
    /// <summary>
    /// Exactly three letters after "GameFile", so the inventory's own "GameFileBase.qev" and its
    /// copies are not counted as decoys.
    /// </summary>
    private static readonly Regex DecoyName = new("^GameFile[A-Za-z]{3}\\.qev$");

    /// <summary>The player's file: 777 coins, where the starting list has 5.</summary>
    private static byte[] PlayersFile(GameFixture f) =>
        SaveCodec.Encode(new List<TavoItemSaveData> { TestItems.Entry(f.Items.Coin, 777, 11) });

    /// <summary>
    /// Starts an inventory as the menu would, with a starting list, the junk item and a welcome
    /// object that is off. The welcome object is returned because a first start turns it on, which
    /// is how the tests detect one.
    /// </summary>
    private static SceneObject StartMenu(GameFixture f, out TavoInventory inventory)
    {
        var welcome = f.World.Create("WanTaim");
        welcome.SetActive(false);
        inventory = f.Inventory(i =>
        {
            i.ItemOnInventory = new List<TavoItemSaveData> { TestItems.Entry(f.Items.Coin, 5, 17) };
            i.JunkItem = f.Items.Junk;
            i.WanTaim = welcome;
        });
        return welcome;
    }

    private static int Decoys(GameFixture f) => Directory.GetFiles(f.DataFolder).Count(n => DecoyName.IsMatch(Path.GetFileName(n)));

    /// <summary>
    /// A folder in place of the file works on any system and for any user, so there is at least one
    /// case everywhere.
    /// </summary>
    public static TheoryData<string> UnreadableKinds()
    {
        var kinds = new TheoryData<string> { "a folder of that name" };
        // Root reads whatever the mode says, so the mode case is only laid for other users.
        if (!OperatingSystem.IsWindows() && Environment.UserName != "root") kinds.Add("mode 000");
        return kinds;
    }

    /// <summary>
    /// The special files are kept out of UnreadableKinds because the test of kept bytes has to
    /// store content at the path, which a pipe or a device link cannot hold.
    /// </summary>
    public static TheoryData<string> UnreadableKindsAndSpecialFiles()
    {
        var kinds = UnreadableKinds();
        if (OperatingSystem.IsLinux())
        {
            kinds.Add("a FIFO");
            kinds.Add("a link to a device");
        }
        return kinds;
    }

    /// <summary>
    /// Uses the system's mkfifo command and fails the test if it takes over ten seconds or returns
    /// an error.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        Assert.True(mkfifo.WaitForExit(10_000) && mkfifo.ExitCode == 0);
    }

    [Theory]
    [MemberData(nameof(UnreadableKindsAndSpecialFiles))]
    public void An_unreadable_inventory_runs_no_first_start_and_says_so(string kind)
    {
        using var f = new GameFixture();
        var path = f.DataFolder + TavoInventory.FileName;
        switch (kind)
        {
            case "mode 000":
                File.WriteAllBytes(path, PlayersFile(f));
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
                break;
            // Opening a pipe that nobody writes to blocks, and /dev/zero never ends, so a start
            // that simply read these paths would hang instead of failing.
            case "a FIFO": MakeFifo(path); break;
            case "a link to a device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            default: Directory.CreateDirectory(path); break;
        }
        // Taken after the bad file is in place and before the start, so whatever the start adds
        // would show.
        var before = Directory.GetFileSystemEntries(f.DataFolder).Order().ToArray();

        var welcome = StartMenu(f, out var inv);
        Assert.Contains(f.Store.Incidents, i => i.Kind == SaveIncidentKind.Unreadable && i.Name == TavoInventory.FileName);
        f.Restart();

        Assert.False(welcome.ActiveSelf);
        // No junk and 5 coins: the starting list is in use, but the steps of a first start were
        // not run on it.
        Assert.Equal(0, inv.GetCountOfItem("Database:Junk"));
        Assert.Equal(5, inv.GetCountOfItem("Duit:Koin"));
        // Not a decoy, not a counters file, not a copy: the folder holds what it held.
        if (kind == "mode 000" && !OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(before, Directory.GetFileSystemEntries(f.DataFolder).Order().ToArray());
        // The log must say so exactly once, even though the run also went through a restart.
        Assert.Single(f.Log.Errors, e => e.Contains("without a first start"));
    }

    [Theory]
    [MemberData(nameof(UnreadableKinds))]
    public void An_unreadable_inventory_keeps_its_bytes_through_a_start_a_grant_and_a_quit(string kind)
    {
        using var f = new GameFixture();
        var path = f.DataFolder + TavoInventory.FileName;
        var bytes = PlayersFile(f);
        // The file whose bytes must survive: the save itself for mode 000, or a file inside the
        // folder that takes its place.
        string kept;
        if (kind == "mode 000")
        {
            kept = path;
            File.WriteAllBytes(path, bytes);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
        }
        else
        {
            Directory.CreateDirectory(path);
            kept = Path.Combine(path, "inside");
            File.WriteAllBytes(kept, bytes);
        }

        StartMenu(f, out var inv);
        // Both the grant and the quit after it are occasions to save, and neither may write to the
        // path. In memory the grant still counts: 5 + 3 = 8.
        inv.AddItem(f.Items.Coin, 3);
        f.Restart();

        // The run went on from the starting list in memory; nothing reached the file.
        Assert.Equal(8, inv.GetCountOfItem("Duit:Koin"));
        // The owner needs read access back before the test can compare the bytes.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(kept, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        // A backup would mean that a save had gone through, so there must be none.
        Assert.False(File.Exists(path + SaveStore.BackupSuffix));
        Assert.Single(f.Log.Errors, e => e.Contains(TavoInventory.FileName + " could not be read"));
        Assert.Single(f.Log.Errors, e => e.Contains("Not saving " + TavoInventory.FileName));
        Assert.Equal(0, f.SaveCount);
    }

    [Fact]
    public void A_damaged_inventory_with_a_good_copy_starts_from_the_copy_without_the_first_start()
    {
        using var f = new GameFixture(seed: 3);
        StartMenu(f, out var inv);
        // The start, the grant and the quit each save, so by the end a whole backup lies beside
        // the file.
        inv.AddItem(f.Items.Coin, 5);
        f.Restart();
        var path = f.DataFolder + TavoInventory.FileName;
        // The backup is read before the damage, once as bytes and once decoded, to compare with
        // the second start.
        var copy = File.ReadAllBytes(path + SaveStore.BackupSuffix);
        var previous = f.Read<List<TavoItemSaveData>>(TavoInventory.FileName + SaveStore.BackupSuffix);
        var decoys = Decoys(f);
        // Cutting the file to 40 bytes makes it readable but not decodable, which is damage and
        // not the unreadable case above.
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..40]);

        var welcome = StartMenu(f, out var again);

        // The quit saved once more, so the copy is the file as it was after the grant: nothing is lost.
        Assert.Equal(previous.Select(e => (e.ID, e.Count)), again.ItemOnInventory.Select(e => (e.ID, e.Count)));
        // 5 from the starting list plus the granted 5; a new first start would give only 5.
        Assert.Equal(10, again.GetCountOfItem("Duit:Koin"));
        Assert.Equal(TavoInventory.JunkCount, again.GetCountOfItem("Database:Junk"));
        Assert.False(welcome.ActiveSelf);
        // No new decoys, as these come with a first start.
        Assert.Equal(decoys, Decoys(f));
        Assert.Equal(copy, File.ReadAllBytes(path + SaveStore.BackupSuffix));
        // The damaged file is kept under a new name instead of being overwritten by the restored
        // one.
        Assert.Single(Directory.GetFiles(f.DataFolder, "GameFileBase.qev.damaged-*"));
        Assert.Contains("restored " + TavoInventory.FileName + " from the last good copy", f.Log.Warnings);
        Assert.Contains(f.Store.Incidents, i => i.Kind == SaveIncidentKind.Restored && i.Name == TavoInventory.FileName);
    }

    [Fact]
    public void Both_copies_damaged_start_as_a_first_start_and_both_are_kept_aside()
    {
        using var f = new GameFixture(seed: 3);
        StartMenu(f, out var inv);
        inv.AddItem(f.Items.Coin, 5);
        f.Restart();
        var path = f.DataFolder + TavoInventory.FileName;
        // The file is cut to 40 bytes and its backup to 50, so the two kept files can be told
        // apart.
        var damaged = File.ReadAllBytes(path)[..40];
        var damagedCopy = File.ReadAllBytes(path + SaveStore.BackupSuffix)[..50];
        File.WriteAllBytes(path, damaged);
        File.WriteAllBytes(path + SaveStore.BackupSuffix, damagedCopy);

        var welcome = StartMenu(f, out var again);

        Assert.True(welcome.ActiveSelf);
        // The granted 5 are gone, as neither copy could be used: the count is 5 again, not 10.
        Assert.Equal(5, again.GetCountOfItem("Duit:Koin"));
        // Each damaged file must exist exactly once under its own new name, with its bytes
        // unchanged.
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(f.DataFolder, "GameFileBase.qev.damaged-*"))));
        Assert.Equal(damagedCopy, File.ReadAllBytes(Assert.Single(Directory.GetFiles(f.DataFolder, "GameFileBase.qev.bak.damaged-*"))));
        Assert.Contains(f.Store.Incidents, i => i.Kind == SaveIncidentKind.SetAside && i.Name == TavoInventory.FileName);
    }

    [Fact]
    public void A_killed_save_s_temporary_file_is_gone_after_a_start_and_other_files_stay()
    {
        using var f = new GameFixture();
        // The form of a temporary save file: the save's name, 32 lower-case hex digits and ".tmp".
        var leftover = f.DataFolder + TavoInventory.FileName + ".0123456789abcdef0123456789abcdef.tmp";
        // Three near misses that must stay: an unrelated name, upper-case digits and too few
        // digits.
        string[] others = ["notes.tmp", "GameFileBase.qev.0123456789ABCDEF0123456789ABCDEF.tmp", "GameFileBase.qev.1234.tmp"];
        File.WriteAllBytes(leftover, [1, 2, 3]);
        foreach (var name in others) File.WriteAllBytes(Path.Combine(f.DataFolder, name), [4]);

        StartMenu(f, out _);

        Assert.False(File.Exists(leftover));
        foreach (var name in others) Assert.Equal([4], File.ReadAllBytes(Path.Combine(f.DataFolder, name)));
    }
}
