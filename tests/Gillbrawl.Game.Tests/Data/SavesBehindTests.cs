using System.Reflection;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;
using Gillbrawl.Game.Tests.Modes;

namespace Gillbrawl.Game.Tests.Data;

/// <summary>The game with every save written by the store's writer, as its start sets it: the quit, the counters, the stamina file.</summary>
public sealed class SavesBehindTests
{
    // Holds the writer inside its next file write until the returned event is set (at most 5 s),
    // and says when the writer got there.
    private static ManualResetEventSlim HoldWriter(SaveStore store, out ManualResetEventSlim inside)
    {
        var held = new ManualResetEventSlim(false);
        var entered = new ManualResetEventSlim(false);
        int testThread = Environment.CurrentManagedThreadId;
        Func<Stream, Stream> hold = s =>
        {
            if (Environment.CurrentManagedThreadId != testThread)
            {
                entered.Set();
                held.Wait(TimeSpan.FromSeconds(5));
            }
            return s;
        };
        // The engine's test seam, set from outside the engine's own tests.
        typeof(SaveStore).GetProperty("WrapWriteStream", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(store, hold);
        inside = entered;
        return held;
    }

    private static GameFixture Behind()
    {
        var f = new GameFixture();
        GameFiles.WriteSavesBehind(f.World);
        Assert.True(f.Store.WritesBehind);
        return f;
    }

    [Fact]
    public void The_quit_waits_until_the_saves_of_the_destroy_steps_are_on_disk()
    {
        using var f = Behind();
        var inventory = f.Inventory(i => i.ItemOnInventory = new List<TavoItemSaveData> { TestItems.Entry(f.Items.Coin, 5, 17) });
        f.Store.WaitForWrites();
        Assert.Equal(5, f.ReadInventoryFile()[0].Count);
        inventory.ItemOnInventory[0].Count = 40;
        var held = HoldWriter(f.Store, out _);
        var release = new Thread(() =>
        {
            Thread.Sleep(200);
            held.Set();
        });
        release.Start();

        // The inventory's destroy step saves as the world quits; the quit returns with it written.
        f.World.Quit();
        bool releasedBefore = held.IsSet;
        release.Join();

        Assert.True(releasedBefore, "the quit returned while the writer was still held");
        Assert.False(f.Store.IsWritingBehind);
        Assert.Equal(40, f.ReadInventoryFile()[0].Count);
        Assert.Empty(f.Store.Incidents);
    }

    [Fact]
    public void Counters_saved_behind_are_not_read_back_over_the_live_ones_and_a_change_by_another_writer_still_is()
    {
        using var f = Behind();
        JmlhPertarungan.Count[0] = 3;
        var held = HoldWriter(f.Store, out var inside);
        JmlhPertarungan.SaveGame(f.World);
        inside.Wait(TimeSpan.FromSeconds(5));
        var live = JmlhPertarungan.Count;

        Assert.Same(live, JmlhPertarungan.Current(f.World));
        held.Set();
        f.Store.WaitForWrites();
        // The file is our own save: the live list stays, unread (a count raised since is kept).
        live[0] = 4;
        Assert.Same(live, JmlhPertarungan.Current(f.World));
        Assert.Equal(4, JmlhPertarungan.Current(f.World)[0]);
        Assert.Equal(3, f.Read<List<int>>(JmlhPertarungan.FileName)[0]);

        // Another run over the same folder writes the file: that is read.
        Thread.Sleep(20);
        var counters = new List<int>(new int[JmlhPertarungan.Slots]) { [0] = 9 };
        new SaveStore(f.DataFolder).Save(JmlhPertarungan.FileName, counters);
        Assert.Equal(9, JmlhPertarungan.Current(f.World)[0]);
    }

    [Fact]
    public void The_village_menu_reads_its_stamina_without_waiting_for_the_writer()
    {
        using var f = Behind();
        float refill = WorldCalculator.NowTime(VillageMenuFixture.Noon) + 5f; // ahead of the clock: no refill in the first frame
        var held = HoldWriter(f.Store, out var inside);
        // Another file keeps the writer busy while the stamina file's save waits behind it.
        f.Store.Save("/GameFileDM.qev", new List<int> { 1 }, null);
        inside.Wait(TimeSpan.FromSeconds(5));
        f.Store.Save(BattleKampung.FileName, new[] { refill, 2f, 5f });

        var m = new VillageMenuFixture(f).Build(new[] { VillageMenuFixture.Village("Kampung A", 3) }, step: false);
        f.Host.Clock.Set(VillageMenuFixture.Noon);
        f.Host.Step();
        bool writerStillHeld = f.Store.IsWritingBehind;
        held.Set();

        Assert.True(writerStillHeld, "the menu's start waited for the writer");
        Assert.Equal((2, 5, refill), (m.Menu.Hakku, m.Menu.HakPermainan, m.Menu.NextHakReload));
        f.Store.WaitForWrites();
        Assert.Equal(new[] { refill, 2f, 5f }, f.Read<float[]>(BattleKampung.FileName));
    }
}
