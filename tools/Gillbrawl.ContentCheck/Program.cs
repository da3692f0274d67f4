using System.Reflection;
using Gillbrawl.Engine.Content;

namespace Gillbrawl.ContentCheck;

/// <summary>
/// Loads every file of the content folder and prints what is broken.
/// Usage: dotnet run --project tools/Gillbrawl.ContentCheck [-- content-folder]
/// Exit code 0 when everything loads, 1 when a file is broken, 2 when the folder is missing.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? folder = args.Length > 0 ? args[0] : ContentLibrary.FindContentFolder(AppContext.BaseDirectory);
        if (folder == null || !Directory.Exists(folder))
        {
            Console.Error.WriteLine(folder == null
                ? "No content folder found next to the tool or beside Gillbrawl.sln above it; pass the folder as an argument."
                : "The content folder '" + folder + "' does not exist.");
            return 2;
        }

        // The engine's classes plus the game's: everything content may name.
        var types = new ContentTypes().Add(Assembly.Load("Gillbrawl.Game"));
        var report = Engine.Content.ContentCheck.Run(folder, types);

        foreach (var issue in report.Issues) Console.Error.WriteLine(issue.Message);

        // The labels and buttons of the game's screens: localized, and the skinned buttons click.
        var labels = Game.Menus.LabelRules.CheckAll(new ContentLibrary(folder, types), new Engine.Text.StringTables(folder));
        foreach (var line in labels) Console.Error.WriteLine(line);

        // Both languages complete: the tables, items, dialogues, stage cards and notices.
        var texts = Game.Menus.TextRules.CheckAll(new ContentLibrary(folder, types), new Engine.Text.StringTables(folder));
        foreach (var line in texts) Console.Error.WriteLine(line);

        // Every text inside its box, in both languages, measured with the shipped fonts.
        var layout = Game.Menus.LayoutRules.CheckAll(new ContentLibrary(folder, types), new Engine.Text.StringTables(folder));
        foreach (var line in layout) Console.Error.WriteLine(line);

        // Missions against the villages and items they name.
        var missions = Game.Data.MissionRules.CheckAll(new ContentLibrary(folder, types));
        foreach (var line in missions) Console.Error.WriteLine(line);

        bool passed = report.Passed && labels.Count == 0 && texts.Count == 0 && layout.Count == 0 && missions.Count == 0;
        Console.WriteLine(passed
            ? "Content OK: " + report.CheckedFiles.Count + " files checked (" + report.IgnoredFiles.Count + " other files ignored) in " + folder
            : report.Issues.Count + " of " + report.CheckedFiles.Count + " content files are broken"
              + (labels.Count > 0 ? "; " + labels.Count + " labels or buttons break the label rules" : "")
              + (texts.Count > 0 ? "; " + texts.Count + " texts lack an entry in one of the languages" : "")
              + (layout.Count > 0 ? "; " + layout.Count + " texts overflow their boxes" : "")
              + (missions.Count > 0 ? "; " + missions.Count + " missions name a village, stage or item that is not there" : "") + ".");
        return passed ? 0 : 1;
    }
}
