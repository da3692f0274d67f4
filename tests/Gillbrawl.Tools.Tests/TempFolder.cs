/*
 * Gives a test its own folder on disk, with helpers to write sources, make subfolders and hash a
 * finished tree for comparison.
 */
namespace Gillbrawl.Tools.Tests;

/// <summary>A fresh folder under the system temp folder, removed again on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The random GUID keeps tests that run at the same time out of each other's folders.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gillbrawl-tools-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Write(string relative, string text)
    {
        var full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public string Sub(string name)
    {
        var full = System.IO.Path.Combine(Path, name);
        Directory.CreateDirectory(full);
        return full;
    }

    /// <summary>SHA-256 of every file below a folder, by relative path.</summary>
    public static SortedDictionary<string, string> Hashes(string folder)
    {
        // Ordinal order and forward slashes make the keys the same on each platform, so two trees
        // can be compared entry by entry.
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            result[System.IO.Path.GetRelativePath(folder, f).Replace('\\', '/')] = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)));
        return result;
    }

    public void Dispose()
    {
        // A file still locked by another process must not fail a test that has passed, so the
        // folder is then left behind.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
