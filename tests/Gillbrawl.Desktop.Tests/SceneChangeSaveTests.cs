using Gillbrawl.Engine.Persistence;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Desktop.Tests;

/// <summary>The saves the menu makes as it is torn down for a battle: written behind the switch, seen by the arena, on disk by the end.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class SceneChangeSaveTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gillbrawl-change-saves-" + Guid.NewGuid().ToString("N"));

    public SceneChangeSaveTests() => Directory.CreateDirectory(_data);

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    private static List<(string, int)> Entries(List<TavoItemSaveData> items) => items.Select(i => (i.ID, i.Count)).ToList();

    [Fact]
    public void What_the_menu_saves_as_it_goes_reaches_the_arena_and_the_disk_and_the_quit_waits_for_it()
    {
        using var host = ShippedMenuWalk.Start(_data, out _);
        var world = host.World;
        host.Step(2);
        var screen = ShippedMenuWalk.OpenFirstStage(host);
        // A change only the menu's destroy step writes: held in memory until the switch.
        var menuInventory = TavoInventory.FindLive()!;
        menuInventory.ItemOnInventory[0].Count += 7;
        var expected = Entries(menuInventory.ItemOnInventory);
        var store = GameFiles.Store(world);
        var before = SaveCodec.Decode<List<TavoItemSaveData>>(File.ReadAllBytes(store.PathOf(TavoInventory.FileName))).Value!;
        Assert.NotEqual(expected, Entries(before));

        ShippedMenuWalk.Press(screen.Find("Pilih Ikan/Panel/Bertarung")!);
        for (int i = 0; i < 600 && world.ActiveScene.Name != "Arena Kampung"; i++) host.Step();
        host.Step(2);

        // The arena's own inventory read the file the menu had just saved, whether or not the
        // worker had put it on disk by then.
        var arenaInventory = TavoInventory.FindLive()!;
        Assert.NotSame(menuInventory, arenaInventory);
        Assert.Equal(expected, Entries(arenaInventory.ItemOnInventory));
        Assert.NotNull(GameManager.instance);

        world.Quit();
        Assert.False(store.IsWritingBehind);
        var onDisk = SaveCodec.Decode<List<TavoItemSaveData>>(File.ReadAllBytes(store.PathOf(TavoInventory.FileName))).Value!;
        Assert.Equal(Entries(arenaInventory.ItemOnInventory), Entries(onDisk));
        Assert.DoesNotContain(Directory.GetFiles(Path.Combine(_data)), f => f.EndsWith(".tmp"));
        Assert.Empty(store.Incidents);
    }
}
