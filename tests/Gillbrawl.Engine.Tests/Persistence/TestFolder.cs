/*
 * Makes a directory with a GUID for its name under the system's temporary path, so tests running
 * side by side do not meet, and deletes the whole tree on Dispose.
 */
namespace Gillbrawl.Engine.Tests.Persistence;

/// <summary>A fresh folder of one test's own, removed afterwards.</summary>
internal sealed class TestFolder : IDisposable
{
    public TestFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gillbrawl-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string[] FileNames() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        // A folder already gone counts as removed; other errors still reach the test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
