/*
 * Runs the bake from the command line: it finds the repository root, gives a SoundBaker the source
 * and content folders, and bakes either the named recipes or the whole folder. The report is built
 * from the baker's list after the last recipe succeeds, so a failed run prints only its error.
 */
using System.Diagnostics;
using System.Globalization;

namespace Gillbrawl.SoundBake;

/// <summary>
/// Renders the game's sounds from their recipes in sounds-src/ to content/sounds/.
/// Usage: dotnet run --project tools/Gillbrawl.SoundBake [-- [sounds-src/file.json ...]]
/// Exit codes: 0 baked, 1 a recipe is broken, 2 no repository found.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The current folder is tried first, so a run inside one checkout uses that checkout even
        // if the tool was built elsewhere.
        var repo = FindRepository(Directory.GetCurrentDirectory()) ?? FindRepository(AppContext.BaseDirectory);
        if (repo == null)
        {
            Console.Error.WriteLine("SoundBake: no Gillbrawl.sln with a sounds-src folder found above the current folder or the tool");
            return 2;
        }
        string sources = Path.Combine(repo, "sounds-src");
        var watch = Stopwatch.StartNew();
        var baker = new SoundBaker(sources, Path.Combine(repo, "content"));
        try
        {
            // An argument that exists as given is taken relative to the current folder, otherwise
            // relative to sounds-src. The first broken recipe ends the run, and sounds written
            // before it stay on disk.
            if (args.Length == 0) baker.BakeAll();
            else foreach (var a in args) baker.BakeFile(File.Exists(a) ? Path.GetFullPath(a) : Path.Combine(sources, a));
        }
        catch (SoundBakeException e)
        {
            Console.Error.WriteLine("SoundBake: " + e.Message);
            return 1;
        }
        foreach (var f in baker.Files)
            Console.WriteLine((f.Changed ? "  baked " : "  same  ") + f.Path + " (" + f.Seconds.ToString("0.00", CultureInfo.InvariantCulture) + " s, "
                + (f.Bytes / 1024.0).ToString("N0", CultureInfo.InvariantCulture) + " KiB)");
        Console.WriteLine("SoundBake: " + baker.Files.Count + " sounds (" + baker.Files.Count(f => f.Changed) + " changed), "
            + (baker.Files.Sum(f => f.Bytes) / 1024.0).ToString("N0", CultureInfo.InvariantCulture) + " KiB, in "
            + watch.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s");
        return 0;
    }

    /// <summary>
    /// Walks up from the start folder until one holds both the solution file and sounds-src; null
    /// means the root was passed without a match.
    /// </summary>
    private static string? FindRepository(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gillbrawl.sln")) && Directory.Exists(Path.Combine(dir.FullName, "sounds-src")))
                return dir.FullName;
        return null;
    }
}
