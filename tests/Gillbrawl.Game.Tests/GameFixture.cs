using System.Text.Json;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests;

/// <summary>
/// One game test's world: a headless host over a temporary data folder and a temporary content
/// folder holding small string tables, a seeded random, test items and a log capture. The
/// string tables finish starting up at the start of the second frame, so a test controls what
/// the game sees by the frames it steps. <see cref="Restart"/> starts a new run over the same files.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    private readonly int _seed;

    public GameFixture(int seed = 7, TestItems? items = null, ISceneSource? scenes = null)
    {
        _seed = seed;
        Scenes = scenes;
        string root = Path.Combine(Path.GetTempPath(), "gillbrawl-game-" + Guid.NewGuid().ToString("N"));
        DataFolder = Path.Combine(root, "data");
        ContentFolder = Path.Combine(root, "content");
        Root = root;
        Directory.CreateDirectory(DataFolder);
        WriteStrings("id", TestItems.Strings);
        Items = items ?? new TestItems();
        Log = Engine.Logging.Log.Capture();
        Host = NewHost();
    }

    public string Root { get; }

    /// <summary>The scenes the world loads by name (none by default).</summary>
    public ISceneSource? Scenes { get; }
    public string DataFolder { get; }
    public string ContentFolder { get; }
    public TestItems Items { get; }
    public LogCapture Log { get; }
    public HeadlessHost Host { get; private set; }
    public World World => Host.World;
    public SaveStore Store => GameFiles.Store(World);

    /// <summary>Ends this run (quit and destroy steps: the inventory saves) and starts a fresh one over the same folders.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = NewHost();
    }

    private HeadlessHost NewHost() => new(scenes: Scenes, seed: _seed, dataFolder: DataFolder, contentFolder: ContentFolder);

    /// <summary>A live inventory with the test registry, set up by <paramref name="setup"/> before it starts; started unless told not to.</summary>
    public TavoInventory Inventory(Action<TavoInventory>? setup = null, bool start = true, string name = "Inventory")
    {
        var inventory = World.Create(name).AddComponent<TavoInventory>();
        inventory.gl = Items.Registry;
        inventory.SceneName = "Menu Awal";
        setup?.Invoke(inventory);
        if (start) Host.Step();
        return inventory;
    }

    /// <summary>The inventory file as stored, read without the store (which would set a bad file aside).</summary>
    public List<TavoItemSaveData> ReadInventoryFile() => Read<List<TavoItemSaveData>>(TavoInventory.FileName);

    public T Read<T>(string name)
    {
        var result = SaveCodec.Decode<T>(File.ReadAllBytes(DataFolder + name));
        Assert.False(result.IsDamaged, result.DamageReason);
        return result.Value!;
    }

    public bool Exists(string name) => File.Exists(DataFolder + name);

    /// <summary>How many times the inventory's saver has written its file so far.</summary>
    public int SaveCount => Log.Infos.Count(m => m == "Saved");

    public void WriteStrings(string locale, IEnumerable<(string Table, string Key, string Text)> entries)
    {
        foreach (var table in entries.GroupBy(e => e.Table))
        {
            var dir = Path.Combine(ContentFolder, "strings", locale);
            Directory.CreateDirectory(dir);
            var json = JsonSerializer.Serialize(new
            {
                table = table.Key,
                locale,
                entries = table.ToDictionary(e => e.Key, e => e.Text),
            });
            File.WriteAllText(Path.Combine(dir, table.Key + ".json"), json);
        }
    }

    public void Dispose()
    {
        try
        {
            Host.Dispose();
        }
        finally
        {
            Log.Dispose();
            try { Directory.Delete(Root, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
