namespace Gillbrawl.Engine.Content;

/// <summary>One broken content file: the file at fault (not the file that led to it), and the loader's message.</summary>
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
/// A file that fails only because a file it references is broken is not broken itself: the
/// fault is charged to the referenced file, once, in that file's own words.
/// </summary>
public static class ContentCheck
{
    public static ContentCheckReport Run(string contentFolder, ContentTypes? types = null) =>
        Run(new ContentLibrary(contentFolder, types));

    /// <summary>
    /// Checks every file through <paramref name="library"/> (or those <paramref name="include"/>
    /// takes: content-relative paths, forward slashes); what loads stays in its caches, so a game
    /// that checks its content at the start reads those files only once.
    /// </summary>
    public static ContentCheckReport Run(ContentLibrary library, Func<string, bool>? include = null)
    {
        var issues = new Issues();
        var checkedFiles = new List<string>();
        var ignored = new List<string>();
        var files = new List<string>();
        foreach (var full in Directory.EnumerateFiles(library.ContentFolder, "*", SearchOption.AllDirectories))
            files.Add(Path.GetRelativePath(library.ContentFolder, full).Replace('\\', '/'));
        files.Sort(StringComparer.Ordinal);

        foreach (var file in files)
        {
            if (include != null && !include(file)) continue;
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
                issues.Add(e.File, e.Message, direct: e.Via == null);
            }
            catch (Exception e)
            {
                issues.Add(file, file + ": " + e.GetType().Name + ": " + e.Message, direct: true);
            }
        }
        return new ContentCheckReport(issues.InFileOrder(), checkedFiles, ignored);
    }

    /// <summary>
    /// One issue per file at fault. The library forgets a failed load, so every file that
    /// references a broken one loads it again and fails with it; those repeats are dropped, and
    /// the file's own message (without "referenced from") replaces one seen through a reference.
    /// </summary>
    private sealed class Issues
    {
        private readonly Dictionary<string, (ContentIssue Issue, bool Direct)> _byFile = new(StringComparer.Ordinal);

        public void Add(string file, string message, bool direct)
        {
            if (_byFile.TryGetValue(file, out var seen) && (seen.Direct || !direct)) return;
            _byFile[file] = (new ContentIssue(file, message), direct);
        }

        public void Add(ContentIssue issue) => Add(issue.File, issue.Message, direct: true);

        public List<ContentIssue> InFileOrder()
        {
            var list = new List<ContentIssue>(_byFile.Count);
            foreach (var entry in _byFile.Values) list.Add(entry.Issue);
            list.Sort(static (a, b) => string.CompareOrdinal(a.File, b.File));
            return list;
        }
    }

    // String tables have a format of their own (strings/<locale>/<table>.json), read by the text service.
    private static bool IsStringTable(string file) => file.StartsWith("strings/", StringComparison.Ordinal) && file.Count(c => c == '/') == 2;

    private static void CheckStringTable(string fullPath, string file, Issues issues)
    {
        var parts = file.Split('/');
        try
        {
            Text.StringTableFile.Read(fullPath, file, parts[1], Path.GetFileNameWithoutExtension(parts[2]));
        }
        catch (InvalidDataException e)
        {
            issues.Add(new ContentIssue(file, e.Message));
        }
    }
}
