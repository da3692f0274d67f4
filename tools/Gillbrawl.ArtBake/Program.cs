/*
 * Runs the art bake from the command line. Main reads the options, searches upwards for the
 * repository, lets an ArtBaker bake the named files or the whole art folder, and then prints
 * warnings to the error stream and a summary to standard output. Failures go through Fail, which
 * prints one message and hands back the exit code.
 */
using System.Diagnostics;
using System.Globalization;

namespace Gillbrawl.ArtBake;

/// <summary>
/// Re-bakes the game's pictures from their SVG sources.
/// Usage: dotnet run --project tools/Gillbrawl.ArtBake [-- [--scale S] [art/file.svg ...]]
/// Exit codes: 0 baked, 1 a source is broken, 2 bad arguments or no repository found.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        float scale = 1f;
        var files = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--scale")
            {
                // The invariant culture makes 0.5 parse the same under each system language, and
                // the negated comparison turns away NaN along with zero and negative numbers.
                if (i + 1 >= args.Length || !float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out scale) || !(scale > 0))
                    return Fail(2, "--scale needs a positive number (0.5 bakes every picture at half size)");
                // Steps over the number, which would otherwise be taken for a file name.
                i++;
            }
            else if (args[i].StartsWith('-'))
                return Fail(2, "unknown option '" + args[i] + "'; usage: [--scale S] [art/file.svg ...]");
            else files.Add(args[i]);
        }

        // The current folder wins, so with several checkouts the one being worked in is baked; the
        // tool's own folder is the fallback.
        var repo = FindRepository(Directory.GetCurrentDirectory()) ?? FindRepository(AppContext.BaseDirectory);
        if (repo == null) return Fail(2, "no Gillbrawl.sln found above the current folder or the tool");
        string art = Path.Combine(repo, "art"), content = Path.Combine(repo, "content");

        var watch = Stopwatch.StartNew();
        var baker = new ArtBaker(art, content, scale);
        try
        {
            if (files.Count == 0) baker.BakeAll();
            // Paths are taken from the current folder first, then from the art folder.
            else foreach (var f in files) baker.BakeFile(File.Exists(f) ? Path.GetFullPath(f) : Path.Combine(art, f));
        }
        catch (ArtBakeException e)
        {
            // The first broken source ends the run. Pictures baked before it stay on disk, and
            // neither the warnings nor the summary are printed.
            return Fail(1, e.Message);
        }
        foreach (var w in baker.Warnings) Console.Error.WriteLine("ArtBake: warning: " + w);
        int changed = baker.Files.Count(f => f.Changed);
        long bytes = baker.Files.Sum(f => f.Bytes);
        foreach (var f in baker.Files.Where(f => f.Changed)) Console.WriteLine("  baked " + f.Path + " (" + f.Bytes.ToString("N0", CultureInfo.InvariantCulture) + " bytes)");
        Console.WriteLine("ArtBake: " + baker.Files.Count + " files (" + changed + " changed, " + (baker.Files.Count - changed) + " unchanged), "
            + (bytes / 1024.0).ToString("N0", CultureInfo.InvariantCulture) + " KiB, in " + watch.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s");
        return 0;
    }

    /// <summary>
    /// Climbs from the start folder to the drive root and takes the nearest folder that holds both
    /// the solution file and an art folder, or returns null.
    /// </summary>
    private static string? FindRepository(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gillbrawl.sln")) && Directory.Exists(Path.Combine(dir.FullName, "art")))
                return dir.FullName;
        return null;
    }

    private static int Fail(int code, string message)
    {
        Console.Error.WriteLine("ArtBake: " + message);
        return code;
    }
}
