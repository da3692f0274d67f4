/*
 * Checks that faulty skill parts are refused when a template loads, not later in a fight. Both
 * tests build a small content folder under the temp path, point a fresh library at it, load one
 * template and delete the folder. The theory expects a ContentException for each row of Faults;
 * the other test loads the same component types with valid settings, which shows that the values
 * cause the failures.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Content;

public class SkillContentTests
{
    private static readonly string Folder = ContentLibrary.FindContentFolder();

    /// <summary>
    /// The component must be one complete JSON object. It becomes the third on a root named "Bad",
    /// so "#Bad:DamageCollision" points at the hitbox beside it.
    /// </summary>
    private static string Skill(string component) =>
        """{ "kind": "Template", "root": { "name": "Bad", "components": [ { "type": "CircleCollider2D", "IsTrigger": true }, { "type": "DamageCollision" }, """ + component + " ] } }";

    /// <summary>
    /// Each row holds one fault and the text its error must contain. The DamageTick row sets Dccc
    /// so that only the zero tick is wrong, while the next row leaves Dccc out. In the last row the
    /// first OnHitStats entry has no stats, hence the index in "OnHitStats[0].stats".
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { Skill("""{ "type": "DBD", "TimeRequirment": 0 }"""), "TimeRequirment" },
        { Skill("""{ "type": "DBD", "TimeRequirment": -2 }"""), "TimeRequirment" },
        { Skill("""{ "type": "NoShieldDamageModifer", "Dccc": "#Bad:DamageCollision", "DamageTick": 0 }"""), "DamageTick" },
        { Skill("""{ "type": "NoShieldDamageModifer" }"""), "Dccc" },
        { Skill("""{ "type": "StatusEffectTriggerot", "effect": "@status/Burn" }"""), "dc" },
        { Skill("""{ "type": "StatusEffectTriggerot", "Enter": true }"""), "effect" },
        { Skill("""{ "type": "ComplexTumbur" }"""), "dc" },
        { Skill("""{ "type": "ComplexTumbur", "dc": "#Bad:DamageCollision", "OnHitStats": [ { "ampl": [1] } ] }"""), "OnHitStats[0].stats" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_skill_part_that_would_break_a_fight_fails_its_load_naming_the_file_and_the_field(string json, string field)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gillbrawl-skill-" + Guid.NewGuid().ToString("N"));
        try
        {
            Write(dir, "templates/Bad", json);
            Write(dir, "status/Burn", """{ "kind": "DPS", "Strings": ["Blm"], "Floats": [0.25, 0] }""");
            // CreateDirectory returns the new folder, so one expression both makes "project" and
            // gives the copy its target.
            File.Copy(Path.Combine(Folder, "project", "layers.json"), Path.Combine(Directory.CreateDirectory(Path.Combine(dir, "project")).FullName, "layers.json"));
            var library = new ContentLibrary(dir, new ContentTypes().Add(typeof(TavoItem).Assembly));

            var e = Assert.Throws<ContentException>(() => library.LoadTemplate("templates/Bad"));

            Assert.Equal("templates/Bad.json", e.File);
            // The field may be named in the path or in the message; joining the two accepts
            // either.
            Assert.Contains(field, e.JsonPath + " " + e.Problem);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_same_parts_set_right_load()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gillbrawl-skill-" + Guid.NewGuid().ToString("N"));
        try
        {
            Write(dir, "status/Burn", """{ "kind": "DPS", "Strings": ["Blm"], "Floats": [0.25, 0] }""");
            // Here the hitbox has an id, and "#box" refers to it. DBD leaves TimeRequirment out,
            // so its default has to be accepted too.
            Write(dir, "templates/Good", """
                { "kind": "Template", "root": { "name": "Good", "components": [
                  { "type": "CircleCollider2D", "IsTrigger": true }, { "type": "DamageCollision", "id": "box" },
                  { "type": "DBD" }, { "type": "NoShieldDamageModifer", "Dccc": "#box" },
                  { "type": "StatusEffectTriggerot", "effect": "@status/Burn", "dc": "#box" },
                  { "type": "ComplexTumbur", "dc": "#box", "OnHitStats": [ { "stats": "@status/Burn", "ampl": [1] } ] } ] } }
                """);
            File.Copy(Path.Combine(Folder, "project", "layers.json"), Path.Combine(Directory.CreateDirectory(Path.Combine(dir, "project")).FullName, "layers.json"));
            var library = new ContentLibrary(dir, new ContentTypes().Add(typeof(TavoItem).Assembly));
            Assert.NotNull(library.LoadTemplate("templates/Good"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The path comes without ".json". Missing folders are created, so the first call also makes
    /// the temp root.
    /// </summary>
    private static void Write(string dir, string path, string json)
    {
        var file = Path.Combine(dir, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }
}
