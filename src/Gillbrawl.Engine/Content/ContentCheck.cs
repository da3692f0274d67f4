namespace Gillbrawl.Engine.Content;

/// <summary>One broken content file: which file was being checked, and the loader's message.</summary>
public sealed record ContentIssue(string File, string Message)
{
    public override string ToString() => Message;
}

/// <summary>The outcome of checking a content folder.</summary>
public sealed class ContentCheckReport
{
    internal ContentCheckReport(IReadOnlyList<ContentIssue> issues, IReadOnlyList<string> checkedFiles, IReadOnlyList<string> ignoredFiles)
    {
        Issues = issues;
        CheckedFiles = checkedFiles;
        IgnoredFiles = ignoredFiles;
    }

    public IReadOnlyList<ContentIssue> Issues { get; }

    /// <summary>Every file loaded, relative to the content folder.</summary>
    public IReadOnlyList<string> CheckedFiles { get; }

    /// <summary>Files the engine does not read (licences, credits, notes).</summary>
    public IReadOnlyList<string> IgnoredFiles { get; }

    public bool Passed => Issues.Count == 0;
}

/// <summary>
/// Loads every file of a content folder (assets, templates, scenes, pictures, fonts, sidecars)
/// and so resolves every reference in them, collecting one issue per broken file. CI runs it
/// (a test and tools/Gillbrawl.ContentCheck) so a broken file never reaches a player.
/// </summary>
public static class ContentCheck
{
    public static ContentCheckReport Run(string contentFolder, ContentTypes? types = null)
    {
        var library = new ContentLibrary(contentFolder, types);
        var issues = new List<ContentIssue>();
        var checkedFiles = new List<string>();
        var ignored = new List<string>();
        var files = new List<string>();
        foreach (var full in Directory.EnumerateFiles(library.ContentFolder, "*", SearchOption.AllDirectories))
            files.Add(Path.GetRelativePath(library.ContentFolder, full).Replace('\\', '/'));
        files.Sort(StringComparer.Ordinal);

        foreach (var file in files)
        {
            var ext = Path.GetExtension(file);
            bool json = ext.Equals(".json", StringComparison.OrdinalIgnoreCase);
            if (!json && !library.Types.TryGetFileKind(ext, out _))
            {
                ignored.Add(file);
                continue;
            }
            checkedFiles.Add(file);
            if (IsStringTable(file))
            {
                CheckStringTable(library.FullPath(file), file, issues);
                continue;
            }
            try
            {
                library.LoadFile(file);
            }
            catch (ContentException e)
            {
                issues.Add(new ContentIssue(file, e.Message));
            }
            catch (Exception e)
            {
                issues.Add(new ContentIssue(file, file + ": " + e.GetType().Name + ": " + e.Message));
            }
        }
        return new ContentCheckReport(issues, checkedFiles, ignored);
    }

    // String tables have a format of their own (strings/<locale>/<table>.json), read by the text service.
    private static bool IsStringTable(string file) => file.StartsWith("strings/", StringComparison.Ordinal) && file.Count(c => c == '/') == 2;

    private static void CheckStringTable(string fullPath, string file, List<ContentIssue> issues)
    {
        var parts = file.Split('/');
        try
        {
            Text.StringTableFile.Parse(File.ReadAllText(fullPath), file, parts[1], Path.GetFileNameWithoutExtension(parts[2]));
        }
        catch (InvalidDataException e)
        {
            issues.Add(new ContentIssue(file, e.Message));
        }
    }
}
