using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Data;

/// <summary>
/// The files read ahead for "Menu Awal" are the ones its start loads, as the types it loads them
/// as, and a start that takes them ends as one that reads every file itself.
/// </summary>
public class StartSavesTests
{
    private static readonly string Content = ContentLibrary.FindContentFolder();

    // The menu on a player's folder, two frames and a quit: what it logged and the files it left.
    private static (string Log, string Files) Start(string dataFolder, SavePrefetchUse use, out Engine.Persistence.SavePrefetch? prefetch)
    {
        prefetch = null;
        var library = new ContentLibrary(Content, new ContentTypes().Add(typeof(TavoItem).Assembly));
        using var cap = Log.Capture();
        using (var host = new HeadlessHost(scenes: library, dataFolder: dataFolder, contentFolder: Content, localNow: Menus.ShippedMenu.Noon))
        {
            library.ConfigureWorld(host.World);
            if (use == SavePrefetchUse.ReadAhead)
            {
                prefetch = StartSaves.Prefetch(dataFolder);
                prefetch.Wait();
                GameFiles.Store(host.World).Prefetched = prefetch;
            }
            Assert.True(host.World.LoadSceneNow("Menu Awal"));
            host.Step(2);
        }
        var log = string.Join("\n", cap.Entries.Select(e => e.Level + " " + e.Message)).Replace(dataFolder, "<data>", StringComparison.Ordinal);
        var files = string.Join("\n", Directory.GetFiles(dataFolder).Order(StringComparer.Ordinal)
            .Where(f => !f.EndsWith(".log", StringComparison.Ordinal))
            .Select(f => Path.GetFileName(f) + " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))));
        return (log, files);
    }

    private enum SavePrefetchUse
    {
        None,
        ReadAhead,
    }

    [Fact]
    public void The_menu_takes_every_file_read_ahead_and_starts_as_it_does_reading_them_itself()
    {
        string root = Path.Combine(Path.GetTempPath(), "gillbrawl-startsaves-" + Guid.NewGuid().ToString("N"));
        string plain = Path.Combine(root, "plain"), ahead = Path.Combine(root, "ahead");
        try
        {
            // A first start makes the player's files; the next start of each copy reads them.
            Start(plain, SavePrefetchUse.None, out _);
            Directory.CreateDirectory(ahead);
            foreach (var file in Directory.GetFiles(plain)) File.Copy(file, Path.Combine(ahead, Path.GetFileName(file)));

            var before = Directory.GetFiles(ahead).Select(f => "/" + Path.GetFileName(f)).ToHashSet();
            var without = Start(plain, SavePrefetchUse.None, out _);
            var with = Start(ahead, SavePrefetchUse.ReadAhead, out var prefetch);

            Assert.Equal(without.Log, with.Log);
            Assert.Equal(without.Files, with.Files);
            // Every file that was there went to the load that wanted it (a load of another type,
            // or one not made at the start, would leave its file untaken).
            var present = prefetch!.Names.Where(before.Contains).ToList();
            Assert.Contains(TavoInventory.FileName, present);
            Assert.Contains(Preference.FileName, present);
            Assert.Equal(present.Count, prefetch.Taken);
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
    }
}
