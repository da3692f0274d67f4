using System.Text.Json;
using Gillbrawl.Engine.Content;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Content;

/// <summary>
/// Every kind of status effect, every applier and every effect area is carried by something a player
/// meets: the walk starts at "Menu Awal" (the shop, the boxes, the villages, the tournament, the tower
/// and the boss of the day all hang from it) and the scenes its stages are fought in, and follows every
/// asset reference. The showcase and designer scenes are never roots, so what only they name stays unmet.
/// </summary>
public class PlayCoverageTests
{
    private static readonly string Folder = ContentLibrary.FindContentFolder();

    /// <summary>The components that put effects on a fighter from its templates.</summary>
    private static readonly string[] Appliers =
    {
        nameof(AddEffectOnClicked), nameof(AddEffectOnHit), nameof(AddEffectOnStart), nameof(AddEffectPertTime), nameof(AddValueOnHit),
    };

    private static readonly JsonDocumentOptions Jsonc = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>What the walk reached: content paths (without ".json"), component types and asset kinds seen.</summary>
    private sealed class Reach
    {
        public readonly HashSet<string> Files = new(StringComparer.Ordinal);
        public readonly HashSet<string> Types = new(StringComparer.Ordinal);
    }

    private static Reach Walk(string folder)
    {
        var reach = new Reach();
        var todo = new Stack<string>();
        todo.Push("scenes/Menu Awal");
        while (todo.Count > 0)
        {
            var path = todo.Pop();
            if (!reach.Files.Add(path)) continue;
            var file = Path.Combine(folder, path + ".json");
            if (!File.Exists(file)) continue;
            using var doc = JsonDocument.Parse(File.ReadAllText(file), Jsonc);
            Visit(doc.RootElement, path, reach, todo);
        }
        return reach;
    }

    private static void Visit(JsonElement e, string from, Reach reach, Stack<string> todo)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name == "type" && p.Value.ValueKind == JsonValueKind.String) reach.Types.Add(p.Value.GetString()!);
                    // A stage names the scene it is fought in; scenes load by name, not by reference.
                    if (p.Name == "Scene" && from.StartsWith("stages/", StringComparison.Ordinal) && p.Value.ValueKind == JsonValueKind.String)
                        todo.Push("scenes/" + p.Value.GetString());
                    Visit(p.Value, from, reach, todo);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) Visit(item, from, reach, todo);
                break;
            case JsonValueKind.String:
                var s = e.GetString()!;
                if (s.StartsWith('@')) todo.Push(s.Substring(1));
                break;
        }
    }

    private static string Kind(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file), Jsonc);
        return doc.RootElement.GetProperty("kind").GetString()!;
    }

    /// <summary>The unmet ones, one line each: status kinds with no reached asset, appliers on no reached template, areas never reached.</summary>
    private static List<string> Unmet(string folder)
    {
        var reach = Walk(folder);
        var kinds = new SortedDictionary<string, bool>(StringComparer.Ordinal);
        foreach (var f in Directory.GetFiles(Path.Combine(folder, "status"), "*.json"))
        {
            var kind = Kind(f);
            bool met = reach.Files.Contains("status/" + Path.GetFileNameWithoutExtension(f));
            kinds[kind] = kinds.TryGetValue(kind, out var before) ? before || met : met;
        }
        var unmet = new List<string>();
        foreach (var (kind, met) in kinds)
            if (!met) unmet.Add("status kind " + kind);
        foreach (var a in Appliers)
            if (!reach.Types.Contains(a)) unmet.Add("applier " + a);
        var areas = Path.Combine(folder, "templates", "areas");
        if (Directory.Exists(areas))
            foreach (var f in Directory.GetFiles(areas, "*.json").Order(StringComparer.Ordinal))
            {
                var path = "templates/areas/" + Path.GetFileNameWithoutExtension(f);
                if (!reach.Files.Contains(path)) unmet.Add("area " + path);
            }
        return unmet;
    }

    [Fact]
    public void Every_status_kind_applier_and_area_is_met_in_play()
    {
        var unmet = Unmet(Folder);
        Assert.True(unmet.Count == 0, "met by nothing a player reaches:\n  " + string.Join("\n  ", unmet));
    }

    // A small content folder: the menu leads to a stage whose enemy carries one applier and one effect;
    // a second effect is named only by a showcase scene and in a comment, a second area by nothing.
    [Fact]
    public void The_walk_follows_references_from_the_menu_and_not_comments_or_showcases()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gillbrawl-coverage-" + Guid.NewGuid().ToString("N"));
        try
        {
            void Write(string path, string text)
            {
                var file = Path.Combine(dir, path);
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, text);
            }
            Write("scenes/Menu Awal.json", """{ "kind": "Scene", "objects": [ { "components": [ { "type": "Shop", "Stage": "@stages/One" } ] } ] }""");
            Write("stages/One.json", """{ "kind": "BattleData", "Scene": "Arena", "Enemy": "@templates/enemies/Foe" }""");
            Write("scenes/Arena.json", """{ "kind": "Scene", "objects": [ { "template": "@templates/areas/Pool" } ] }""");
            Write("templates/enemies/Foe.json", """
                // a note naming @status/Doom, which must not count
                { "kind": "Template", "root": { "name": "Foe", "children": [
                  { "components": [ { "type": "AddEffectOnStart", "stat": "@status/Heal" } ] },
                ] } }
                """);
            Write("templates/areas/Pool.json", """{ "kind": "Template", "root": { "name": "Pool" } }""");
            Write("templates/areas/Unused.json", """{ "kind": "Template", "root": { "name": "Unused" } }""");
            Write("status/Heal.json", """{ "kind": "HPS" }""");
            Write("status/MoreHeal.json", """{ "kind": "HPS" }""");
            Write("status/Doom.json", """{ "kind": "DeathTimer" }""");
            Write("scenes/EffectShowcase.json", """{ "kind": "Scene", "objects": [ { "components": [ { "type": "AddEffectOnHit", "subs": [ "@status/Doom" ] } ] } ] }""");

            var unmet = Unmet(dir);

            // HPS is met through one of its two assets; the other appliers only by the showcase or nobody.
            Assert.Equal(new[]
            {
                "status kind DeathTimer",
                "applier AddEffectOnClicked", "applier AddEffectOnHit", "applier AddEffectPertTime", "applier AddValueOnHit",
                "area templates/areas/Unused",
            }, unmet);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
