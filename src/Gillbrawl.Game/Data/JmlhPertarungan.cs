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

    static JmlhPertarungan() => EngineStatics.Register(static () => Count = Fresh());

    /// <summary>
    /// Reads the counters file into <see cref="Count"/> (a short file is padded with zeros) and
    /// returns it. A missing or damaged file (set aside and reported) returns twelve new zeros
    /// and leaves <see cref="Count"/> as it was.
    /// </summary>
    public static List<int> LoadGame(World world)
    {
        if (!GameFiles.Store(world).TryLoad<List<int>>(FileName, out var list)) return Fresh();
        while (list.Count < Slots) list.Add(0);
        Count = list;
        return list;
    }

    /// <summary>Writes <see cref="Count"/> to the counters file.</summary>
    public static void SaveGame(World world) => GameFiles.Store(world).Save(FileName, Count, savedLogText: null);

    private static List<int> Fresh() => new(new int[Slots]);
}
