using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Data;

/// <summary>
/// The twelve battle counters, kept for the whole run in <see cref="Count"/> and in the file
/// "/GameFileIA.qev". Slots: 0 battles started, 6 tower floors won today, 7 tournament-kind
/// battles lost, 8 daily-boss wins, 9 tournament battles finished, 11 battles started today;
/// 1 to 5 and 10 are unused. Every writer saves at once.
/// </summary>
public static class JmlhPertarungan
{
    public const string FileName = "/GameFileIA.qev";
    public const int Slots = 12;

    public static List<int> Count = Fresh();

    // The file as last read or written by this run: its full path and time stamp.
    private static string? _stampedPath, _stampedFolder;
    private static DateTime _stamp;
    private static bool _stampWhenWritten;

    static JmlhPertarungan() => EngineStatics.Register(static () =>
    {
        Count = Fresh();
        _stampedPath = null;
        _stampWhenWritten = false;
    });

    /// <summary>
    /// Reads the counters file into <see cref="Count"/> (a short file is padded with zeros) and
    /// returns it. A missing or damaged file (set aside and reported) returns twelve new zeros
    /// and leaves <see cref="Count"/> as it was.
    /// </summary>
    public static List<int> LoadGame(World world)
    {
        var store = GameFiles.Store(world);
        if (!store.TryLoad<List<int>>(FileName, out var list))
        {
            _stampedPath = null;
            _stampWhenWritten = false;
            return Fresh();
        }
        while (list.Count < Slots) list.Add(0);
        Count = list;
        Stamp(store);
        return list;
    }

    /// <summary>
    /// The counters as the file holds them now: read again only when the file changed since this
    /// run last read or wrote it (its time stamp, which costs no allocation to look at), so a
    /// reader on every pass sees what any scene wrote without decoding an unchanged file.
    /// </summary>
    public static List<int> Current(World world)
    {
        var store = GameFiles.Store(world);
        if (_stampWhenWritten && store.Folder == _stampedFolder)
        {
            // Our own save is still on its way to the disk: what it writes is Count.
            if (store.HoldsUnwritten(FileName)) return Count;
            Stamp(store);
            return Count;
        }
        var path = _stampedPath;
        if (path != null && store.Folder == _stampedFolder && File.GetLastWriteTimeUtc(path) == _stamp) return Count;
        LoadGame(world);
        return Count;
    }

    /// <summary>Writes <see cref="Count"/> to the counters file.</summary>
    public static void SaveGame(World world)
    {
        var store = GameFiles.Store(world);
        if (!store.Save(FileName, Count, savedLogText: null)) _stampedPath = null;
        else if (store.HoldsUnwritten(FileName))
        {
            // Written behind: the file's time stamp is known once it is on disk.
            _stampWhenWritten = true;
            _stampedFolder = store.Folder;
        }
        else Stamp(store);
    }

    private static void Stamp(Engine.Persistence.SaveStore store)
    {
        _stampWhenWritten = false;
        var path = store.PathOf(FileName);
        _stampedPath = path;
        _stampedFolder = store.Folder;
        _stamp = File.GetLastWriteTimeUtc(path);
    }

    private static List<int> Fresh() => new(new int[Slots]);
}
