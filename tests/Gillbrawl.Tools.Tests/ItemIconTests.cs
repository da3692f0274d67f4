using System.Text.Json;
using Gillbrawl.ArtBake;
using Gillbrawl.Engine.Content;

namespace Gillbrawl.Tools.Tests;

// Every item shows a picture of its own: drawn in art/items, baked as it stands (a placeholder
// tile written over the bake fails), and no two items share one.
public class ItemIconTests
{
    // The repository's own content and art: a test output folder can hold a copy of content/
    // (the desktop project copies it next to the game), but never the drawings beside it.
    private static readonly string Root = RepositoryRoot();
    private static readonly string Content = Path.Combine(Root, "content");
    private static readonly string Art = Path.Combine(Root, "art");

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content")) && Directory.Exists(Path.Combine(dir.FullName, "art", "items")))
                return dir.FullName;
        throw new DirectoryNotFoundException("no folder with content/ and art/items/ above " + AppContext.BaseDirectory);
    }

    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Each item file with its icon's path inside the content folder ("" when it names none).</summary>
    private static List<(string File, string Icon, bool Blank)> Items()
    {
        var items = new List<(string, string, bool)>();
        foreach (var full in Directory.EnumerateFiles(Path.Combine(Content, "items"), "*.json").Order(StringComparer.Ordinal))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(full), Lenient);
            var root = doc.RootElement;
            string icon = root.TryGetProperty("Icons", out var i) && i.ValueKind == JsonValueKind.String ? i.GetString()!.TrimStart('@') : "";
            bool blank = root.TryGetProperty("Name", out var n) && n.GetString() == "" && root.TryGetProperty("Hidden", out var h) && h.GetBoolean();
            items.Add((Path.GetFileName(full), icon, blank));
        }
        return items;
    }

    [Fact]
    public void Every_item_has_its_own_icon_baked_from_its_drawing_in_art_items()
    {
        var items = Items();
        Assert.True(items.Count >= 50, "items found: " + items.Count);
        // Only the bag's blank entry (no name, hidden) goes without a picture.
        Assert.Equal(new[] { "Database_Null.json" }, items.Where(i => i.Icon == "").Select(i => i.File));
        Assert.All(items.Where(i => i.Icon == ""), i => Assert.True(i.Blank, i.File));

        var drawnIcons = items.Where(i => i.Icon != "").GroupBy(i => i.Icon).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(drawnIcons); // one picture file per item

        using var temp = new TempFolder();
        string art = temp.Sub("art");
        var drawn = items.Where(i => i.Icon != "").ToList();
        foreach (var (file, icon, _) in drawn)
        {
            Assert.StartsWith("pictures/items/", icon);
            string source = Path.Combine(Art, "items", Path.GetFileNameWithoutExtension(icon) + ".svg");
            Assert.True(File.Exists(source), file + ": no drawing " + source);
            Directory.CreateDirectory(Path.Combine(art, "items"));
            File.Copy(source, Path.Combine(art, "items", Path.GetFileName(source)), overwrite: true);
        }
        string baked = temp.Sub("content");
        new ArtBaker(art, baked).BakeAll();

        var shipped = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (file, icon, _) in drawn)
        {
            var bytes = File.ReadAllBytes(Path.Combine(Content, icon));
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(baked, icon))), file + ": " + icon + " is not the bake of its drawing");
            shipped[icon] = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes));
        }
        var shared = shipped.GroupBy(p => p.Value).Where(g => g.Count() > 1).Select(g => string.Join(" = ", g.Select(p => p.Key))).ToList();
        Assert.Empty(shared);
    }
}
