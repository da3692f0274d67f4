using System.Text.RegularExpressions;
using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.KillRun;

/// <summary>
/// One look at the data folder between runs: every save file (and its last good copy) read and
/// decoded with the game's own reader, the files the store set aside, and the temporary files a
/// killed save left (the next start removes them).
/// </summary>
internal sealed partial class FolderCheck
{
    /// <summary>Files in the data folder that are not saves: the game's log (and the one before it) and the content check's mark.</summary>
    public static readonly string[] NotSaves = ["Gillbrawl.log", "Gillbrawl.log.1", "ContentCheck.pass"];

    [GeneratedRegex(@"\.damaged-\d{8}T\d{6}Z(-\d+)?$")]
    private static partial Regex SetAsidePattern();

    // As the store names them: "<name>.<32 hex digits>.tmp".
    [GeneratedRegex(@"\.[0-9a-f]{32}\.tmp$")]
    private static partial Regex TempPattern();

    /// <summary>Every save file that decoded, by "/"-name, with its fingerprint (as the store's trace gives it); last good copies apart.</summary>
    public Dictionary<string, string> Saves { get; } = new(StringComparer.Ordinal);

    /// <summary>Last good copies ("&lt;name&gt;.bak") that decoded: the store keeps them, no save names them.</summary>
    public int Copies { get; private set; }

    /// <summary>Save files that did not read or decode, each with why.</summary>
    public List<string> Unreadable { get; } = new();

    /// <summary>Files the store moved aside as damaged.</summary>
    public List<string> SetAside { get; } = new();

    /// <summary>Temporary files left by a save that was killed.</summary>
    public List<string> Temps { get; } = new();

    public static FolderCheck Of(string folder)
    {
        var check = new FolderCheck();
        if (!Directory.Exists(folder)) return check;
        foreach (var path in Directory.EnumerateFileSystemEntries(folder))
        {
            string name = Path.GetFileName(path);
            if (Array.IndexOf(NotSaves, name) >= 0) continue;
            if (SetAsidePattern().IsMatch(name)) check.SetAside.Add(name);
            else if (TempPattern().IsMatch(name)) check.Temps.Add(name);
            else
            {
                var data = SaveDumper.ReadFile(path, out var problem, out _);
                if (data == null) check.Unreadable.Add(name + ": " + problem);
                else if (!SaveDumper.TryWriteJson(data, Stream.Null, out var reason)) check.Unreadable.Add(name + ": " + reason);
                else if (name.EndsWith(SaveStore.BackupSuffix, StringComparison.Ordinal)) check.Copies++;
                else check.Saves["/" + name] = SaveStore.Fingerprint(data);
            }
        }
        return check;
    }
}
