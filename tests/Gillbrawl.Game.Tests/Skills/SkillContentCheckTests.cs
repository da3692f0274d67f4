/*
 * Writes a tiny content folder with one status and one skill template, then loads the template
 * through a real ContentLibrary. Each case supplies only the template's component list; Library
 * puts it into the JSON and Dispose deletes the folder afterwards. Broken lists must throw a
 * ContentException that names the file and the JSON path, while sound lists must load.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Skills;

/// <summary>Skill templates whose values would break a fight fail the content check, naming the file and the field.</summary>
public class SkillContentCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so every case gets a folder of its own and cases
    /// can't read each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gillbrawl-skills-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The component list replaces the word PARTS in the template text. Charge holds two Floats, so
    /// the dex values that fit it are 0 and 1.
    /// </summary>
    private ContentLibrary Library(string components)
    {
        var files = new (string, string)[]
        {
            ("status/Charge.json", """{ "kind": "StatusEffectBase", "Floats": [1.05, 2.5] }"""),
            ("templates/skills/Shot.json", """{ "kind": "Template", "root": { "name": "Shot", "components": [ PARTS ] } }""".Replace("PARTS", components)),
        };
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(_folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        return new ContentLibrary(_folder, new ContentTypes().Add(typeof(TavoItem).Assembly));
    }

    /// <summary>
    /// Body comes first in the lists that use it, which puts the component under test at index 1,
    /// as in components[1] of the expected messages.
    /// </summary>
    private const string Body = """{ "type": "Rigidbody2D" }""";
    /// <summary>
    /// In the LifetimeChanger cases this goes last, so the object has its Projectile and the index
    /// of the faulty component stays 1.
    /// </summary>
    private const string Mover = """{ "type": "Projectile" }""";

    /// <summary>
    /// The expected text is matched as a part of the message, so a case may give only its
    /// beginning, as the one for dex -1 does.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Projectile" }""", "$.root.components[0].type: Projectile needs a Rigidbody2D on its object")]
    [InlineData("""{ "type": "HomingMissile" }""", "$.root.components[0].type: HomingMissile needs a Rigidbody2D on its object")]
    [InlineData("""{ "type": "HousingMissile" }""", "$.root.components[0].type: HousingMissile needs a Rigidbody2D on its object")]
    [InlineData(Body + """, { "type": "StopOnDuration" }""", "$.root.components[1].type: StopOnDuration needs a Projectile on its object")]
    [InlineData(Body + """, { "type": "DoublePointAbility" }""", "$.root.components[1].type: DoublePointAbility needs a Projectile on its object")]
    [InlineData(Body + """, { "type": "SpeedChanger" }""", "$.root.components[1].type: SpeedChanger needs a Projectile on its object")]
    [InlineData(Body + """, { "type": "LifetimeChanger", "seb": "@status/Charge", "dex": 2 }, """ + Mover, "$.root.components[1].dex: 2 is outside the values of 'Charge' (it has 2)")]
    [InlineData(Body + """, { "type": "LifetimeChanger", "seb": "@status/Charge", "dex": -1 }, """ + Mover, "$.root.components[1].dex: -1 is outside the values of 'Charge'")]
    [InlineData("""{ "type": "ScaleByDistanceOfEnemy", "OneScaleUnit": 0 }""", "$.root.components[0].OneScaleUnit: must be above 0")]
    [InlineData("""{ "type": "ScaleByDistanceOfEnemy", "OneScaleUnit2": -2 }""", "$.root.components[0].OneScaleUnit2: must be above 0")]
    public void A_skill_object_that_would_break_a_fight_names_the_file_and_the_field(string components, string message)
    {
        var library = Library(components);
        // The library is built outside the Throws call: only loading the template may raise the
        // error.
        var e = Assert.Throws<ContentException>(() => library.LoadTemplate("templates/skills/Shot"));
        Assert.Contains("templates/skills/Shot.json: " + message, e.Message);
    }

    /// <summary>
    /// The counterparts of the failing cases: the same components with what they need beside them,
    /// and dex 1, the last index that fits two values.
    /// </summary>
    [Theory]
    [InlineData(Body + ", " + Mover + """, { "type": "StopOnDuration" }, { "type": "SpeedChanger" }, { "type": "DoublePointAbility" }""")]
    [InlineData(Body + """, { "type": "LifetimeChanger", "seb": "@status/Charge", "dex": 1 }, """ + Mover)]
    [InlineData(Body + """, { "type": "HomingMissile" }, { "type": "HousingMissile" }, { "type": "ScaleByDistanceOfEnemy", "OneScaleUnit": 2.5 }""")]
    public void A_whole_skill_object_loads(string components)
    {
        var library = Library(components);
        Assert.NotNull(library.LoadTemplate("templates/skills/Shot"));
    }

    public void Dispose()
    {
        // A folder that is missing or still in use raises an IOException, which must not turn a
        // finished test into a failure.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
