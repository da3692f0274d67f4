/*
 * Checks the shipped status effects in two ways. The first half loads each asset in the status
 * folder through a ContentLibrary and holds it against its picture, its names in both languages
 * and the content that refers to it. The second half builds a small content folder under the temp
 * path for each fault, with one broken file in it, and expects the load to fail with the file and
 * field named. StatusFiles feeds the checks of shipped assets, and Library opens either the
 * shipped folder or a temporary one.
 */
using System.Text.Json;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Content;

public class StatusContentTests
{
    private static readonly string Folder = ContentLibrary.FindContentFolder();

    /// <summary>
    /// Without a folder this opens the shipped content. A new library is made on each call, so
    /// nothing loaded by one test is carried into another.
    /// </summary>
    private static ContentLibrary Library(string? folder = null) => new(folder ?? Folder, new ContentTypes().Add(typeof(TavoItem).Assembly));

    /// <summary>
    /// Ordinal order keeps the test cases in the same sequence whatever the file system returns.
    /// Only files directly in the folder are listed.
    /// </summary>
    private static IEnumerable<string> StatusFiles() =>
        Directory.GetFiles(Path.Combine(Folder, "status"), "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!;

    public static TheoryData<string> Assets()
    {
        var data = new TheoryData<string>();
        foreach (var name in StatusFiles()) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Assets))]
    public void Each_status_asset_shows_its_own_picture_has_both_names_and_is_used(string name)
    {
        var library = Library();
        var asset = library.Load<StatusEffectBase>("status/" + name);
        var strings = new StringTables(Folder);

        Assert.True(asset.IsProgresive, name + " shows its picture on both icons");
        Assert.NotNull(asset.icon);
        Assert.StartsWith("pictures/icons/status/", Relative(asset.icon!.File));
        foreach (var locale in new[] { "id", "en-US" })
        {
            var table = strings.GetTable(StatusNames.Table, locale);
            Assert.NotNull(table);
            // The key is the prefix plus the file name, so renaming an asset means renaming its
            // entry in both locales. An entry that exists but is empty fails too.
            Assert.True(table!.TryGet(StatusNames.KeyPrefix + name, out var text) && text.Length > 0, name + " in " + locale);
        }
        Assert.Contains("@status/" + name + "\"", File.ReadAllText(Path.Combine(Folder, "scenes", "EffectShowcase.json")) + UsedBy());
    }

    // Assets that other assets name (follow-up effects) count as used there, and so do those a skill template
    // (a fish's own folder included) or a fighter's passive gives.
    private static string UsedBy()
    {
        var all = "";
        foreach (var f in Directory.GetFiles(Path.Combine(Folder, "status"), "*.json")) all += File.ReadAllText(f);
        // each fish's skills sit in a folder of their own; fighters name their passives' effects
        foreach (var f in Directory.GetFiles(Path.Combine(Folder, "templates", "skills"), "*.json", SearchOption.AllDirectories)) all += File.ReadAllText(f);
        foreach (var f in Directory.GetFiles(Path.Combine(Folder, "templates", "fighters"), "*.json")) all += File.ReadAllText(f);
        // the village enemies and the lent fish carry theirs on their appliers
        foreach (var dir in new[] { "enemies", "lent" })
            foreach (var f in Directory.GetFiles(Path.Combine(Folder, "templates", dir), "*.json")) all += File.ReadAllText(f);
        return all;
    }

    /// <summary>
    /// Forward slashes on every platform, so that the paths compare equal to the prefix and to each
    /// other on Windows as well.
    /// </summary>
    private static string Relative(string file) => Path.GetRelativePath(Folder, file).Replace('\\', '/');

    [Fact]
    public void The_status_pictures_are_all_used_and_the_meters_start_off_a_multiple_of_a_tenth()
    {
        var library = Library();
        var used = new HashSet<string>();
        foreach (var name in StatusFiles())
        {
            var asset = library.Load<StatusEffectBase>("status/" + name);
            // A set, because several effects may share one picture.
            used.Add(Relative(asset.icon!.File));
            if (asset is DPS or Overheat or UburListrikStatusEffect or Slowness or BuildupInvisible)
            {
                // An application of strength 1 takes a tenth; a meter on a multiple of it would break on rounding.
                float tenths = asset.Floats[0] * 10f;
                // The distance to the nearest whole tenth must exceed 0.1 of a tenth. A start of
                // 0.25 gives 2.5, which is 0.5 away and passes; 0.3 gives about 3, which is almost
                // 0 away and fails.
                Assert.True(MathF.Abs(tenths - MathF.Round(tenths)) > 0.1f, name + " starts at " + asset.Floats[0]);
            }
        }
        foreach (var png in Directory.GetFiles(Path.Combine(Folder, "pictures", "icons", "status"), "*.png"))
            Assert.Contains(Relative(png), used);
    }

    // ---- designer faults found at load --------------------------------------------------------

    public static TheoryData<string, string, string> Faults => new()
    {
        { "status/Bad", """{ "kind": "DPS", "Strings": ["Blm"], "Floats": [0.25] }""", "$.Floats" },
        { "status/Bad", """{ "kind": "DPS", "Strings": ["Sdh"], "Floats": [0.25, 0] }""", "$.Strings" },
        { "status/Bad", """{ "kind": "Overheat", "Floats": [0.25] }""", "$.Strings" },
        { "status/Bad", """{ "kind": "Slowness" }""", "$.Floats" },
        { "status/Bad", """{ "kind": "ChargeTemplate" }""", "$.Floats" },
        { "status/Bad", """{ "kind": "ShieldRegen" }""", "$.par" },
        { "status/Bad", """{ "kind": "UburListrikStatusEffect", "Floats": [0.15], "ExplosiveStatusVFX": "@templates/Fx" }""", "$.ActiveStatusVFX" },
        { "status/Bad", """{ "kind": "UburListrikStatusEffect", "Floats": [0.15], "ActiveStatusVFX": "@templates/Fx" }""", "$.ExplosiveStatusVFX" },
        { "templates/Bad", Watcher(""" "cbb": "#Bad:EnemyBehaviour", "Sting": null, "SpawnObject": "@templates/Fx" """), "hp" },
        { "templates/Bad", Watcher(""" "hp": "#Bad:Health", "Sting": null, "SpawnObject": "@templates/Fx" """), "cbb" },
        { "templates/Bad", Watcher(""" "hp": "#Bad:Health", "cbb": "#Bad:EnemyBehaviour", "SpawnObject": "@templates/Fx" """), "Sting" },
        { "templates/Bad", Counter(""" "cbb": "#Bad:EnemyBehaviour" """), "seb" },
        { "templates/Bad", Counter(""" "seb": "@status/Meter", "cbb": "#Bad:EnemyBehaviour", "dex": 2 """), "dex" },
        { "templates/Bad", Counter(""" "seb": "@status/Meter", "cbb": "#Bad:EnemyBehaviour", "dex2": 5 """), "dex2" },
    };

    /// <summary>
    /// The fields are spliced in after a comma, so they must not be empty or start with one. Each
    /// row using this leaves out a single field. A null Sting counts as written, and only the row
    /// without the key expects a fault on it.
    /// </summary>
    private static string Watcher(string fields) => Fighter("""{ "type": "AddEffectOnHit", """ + fields + " }");

    /// <summary>
    /// The rows with dex or dex2 supply both references as well, so that the number is all that is
    /// left to fail.
    /// </summary>
    private static string Counter(string fields) => Fighter("""{ "type": "AddValueOnHit", """ + fields + " }");

    /// <summary>
    /// Health and EnemyBehaviour stand on the root, and the root is named Bad, so that
    /// "#Bad:Health" and "#Bad:EnemyBehaviour" in the rows have something to point at.
    /// </summary>
    private static string Fighter(string component) =>
        """{ "kind": "Template", "root": { "name": "Bad", "components": [ { "type": "Health" }, { "type": "EnemyBehaviour" }, """ + component + " ] } }";

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_status_asset_or_applier_fails_its_load_naming_the_file_and_the_field(string path, string json, string field)
    {
        // A new name for each case, so cases never meet in one folder.
        var dir = Path.Combine(Path.GetTempPath(), "gillbrawl-status-" + Guid.NewGuid().ToString("N"));
        try
        {
            Write(dir, path, json);
            // Fx and Meter are the targets the rows refer to. They must exist, or a broken
            // reference would fail the load ahead of the fault under test.
            Write(dir, "templates/Fx", """{ "kind": "Template", "root": { "name": "Fx" } }""");
            Write(dir, "status/Meter", """{ "kind": "ChargeTemplate", "Floats": [0, 6] }""");
            File.Copy(Path.Combine(Folder, "project", "layers.json"), Path.Combine(Directory.CreateDirectory(Path.Combine(dir, "project")).FullName, "layers.json"));
            // Built outside the Throws below, so an error in opening the folder fails the test
            // instead of passing for the expected one.
            var library = Library(dir);

            var e = Assert.Throws<ContentException>(() =>
            {
                if (path.StartsWith("templates/", StringComparison.Ordinal)) library.LoadTemplate(path);
                else library.LoadAsset(path);
            });

            Assert.Equal(path + ".json", e.File);
            // The field may be named by the JSON path, as "$.Floats" is, or only in the problem
            // text, so both are searched together.
            Assert.Contains(field, e.JsonPath + " " + e.Problem);
            Assert.StartsWith(path + ".json", e.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Takes the path without its extension, as the library does, and makes the parent folders
    /// first because WriteAllText does not.
    /// </summary>
    private static void Write(string dir, string path, string json)
    {
        var file = Path.Combine(dir, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }
}
