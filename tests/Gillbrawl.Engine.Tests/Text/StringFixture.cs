/*
 * Builds a throwaway content folder of string-table JSON files for tests that start a host on it.
 * Table turns key and text pairs into a well-formed file and passes it to Raw, which writes
 * whatever it is given, so faulty files can be made too. Both return the same instance, so calls
 * chain and one using removes the whole folder.
 */
namespace Gillbrawl.Engine.Tests.Text;

/// <summary>A temporary content folder with string-table files written by the test.</summary>
internal sealed class StringFixture : IDisposable
{
    public StringFixture() => Folder = Path.Combine(Path.GetTempPath(), "gillbrawl-strings-" + Guid.NewGuid().ToString("N"));

    public string Folder { get; }

    public StringFixture Raw(string locale, string table, string json)
    {
        string dir = Path.Combine(Folder, "strings", locale);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, table + ".json"), json);
        return this;
    }

    public StringFixture Table(string locale, string table, params (string Key, string Text)[] entries)
    {
        var body = string.Join(",\n", entries.Select(e => "    " + Quote(e.Key) + ": " + Quote(e.Text)));
        return Raw(locale, table, "{\n  \"table\": " + Quote(table) + ",\n  \"locale\": " + Quote(locale) + ",\n  \"entries\": {\n" + body + "\n  }\n}\n");
    }

    /// <summary>The usual two-locale setup: Indonesian base with every key, English missing "Language".</summary>
    public static StringFixture Standard() => new StringFixture()
        .Table("id", "GillbrawlMain", ("Play", "Main"), ("Shop", "Toko"), ("Language", "Bahasa"))
        .Table("en-US", "GillbrawlMain", ("Play", "Play"), ("Shop", "Shop"))
        .Table("id", "Dialog", ("Hello", "Halo"));

    private static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);

    public void Dispose()
    {
        // Only Raw creates the folder. If it never ran, Delete throws DirectoryNotFoundException,
        // which is an IOException and is swallowed here.
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
