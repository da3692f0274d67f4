/*
 * Covers the counting effects, the healing areas and the fighters' animator controllers. Broken
 * files are written one at a time into a temporary content folder and must fail with the file and
 * field named. The shipped areas and controllers are then loaded from the real folder and checked
 * for the parts that HealArea and ChargeTimer work with. A fault row needs its helper files,
 * including the layer list, in place before the library is opened.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Content;

public class StatusKitContentTests
{
    private static readonly string Folder = ContentLibrary.FindContentFolder();

    /// <summary>
    /// Each row is a path, the file's JSON and the text the error must contain. The path also picks
    /// the loader. The last two rows expect the same "Collider2D" for different reasons: one
    /// collider is not marked as a trigger, and the other template has no collider at all.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "status/Bad", """{ "kind": "StackedAtkBoost", "Floats": [0] }""", "$.Floats" },
        { "status/Bad", """{ "kind": "StackedHealthBoost" }""", "$.Floats" },
        { "status/Bad", """{ "kind": "StackedShieldBoost", "Floats": [0] }""", "$.Floats" },
        { "status/Bad", """{ "kind": "ConcecutiveDamageBonus", "Floats": [0] }""", "$.Floats" },
        { "status/Bad", """{ "kind": "HitAndHited", "Floats": [5] }""", "$.Floats" },
        { "status/Bad", """{ "kind": "UltraStackEffect", "Floats": [0] }""", "$.Floats" },
        { "status/Bad", """{ "kind": "ChargeTimer", "Floats": [0, 0] }""", "$.Floats" },
        { "status/Bad", """{ "kind": "BettaMimmosaPassive" }""", "$.Floats" },
        { "status/Bad", """{ "kind": "Phanopyrite" }""", "$.FireEffect" },
        { "templates/Bad", Area(""" "type": "CircleCollider2D", "IsTrigger": true """, """ "Delay": 1 """), "effect" },
        { "templates/Bad", Area(""" "type": "CircleCollider2D" """, """ "effect": "@status/Water" """), "Collider2D" },
        { "templates/Bad", """{ "kind": "Template", "root": { "name": "Bad", "components": [ { "type": "HealArea", "effect": "@status/Water" } ] } }""", "Collider2D" },
    };

    /// <summary>
    /// Puts the collider ahead of the HealArea on one object. Both arguments are the inside of a
    /// JSON object, without braces, and the second must not be empty because it follows a comma.
    /// </summary>
    private static string Area(string collider, string fields) =>
        """{ "kind": "Template", "root": { "name": "Bad", "components": [ { """ + collider + """ }, { "type": "HealArea", """ + fields + " } ] } }";

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_counting_effect_passive_or_pool_fails_its_load_naming_the_file_and_the_field(string path, string json, string field)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gillbrawl-kit-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            Write(dir, path, json);
            Write(dir, "status/Water", """{ "kind": "HPS" }""");
            File.Copy(Path.Combine(Folder, "project", "layers.json"), Path.Combine(Directory.CreateDirectory(Path.Combine(dir, "project")).FullName, "layers.json"));
            var library = new ContentLibrary(dir, new ContentTypes().Add(typeof(TavoItem).Assembly));

            // Only the load sits inside the Throws; a failure while the folder or library is being
            // set up is reported as itself.
            var e = Assert.Throws<ContentException>(() =>
            {
                if (path.StartsWith("templates/", StringComparison.Ordinal)) library.LoadTemplate(path);
                else library.LoadAsset(path);
            });

            Assert.Equal(path + ".json", e.File);
            Assert.Contains(field, e.JsonPath + " " + e.Problem);
        }
        finally
        {
            // Runs when an assertion fails too, so no case leaves its folder behind.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_shipped_pools_and_the_kits_assets_load()
    {
        var library = new ContentLibrary(Folder, new ContentTypes().Add(typeof(TavoItem).Assembly));
        foreach (var area in new[] { "AOE", "BAAB", "CurseField", "ElectricField" })
        {
            var t = library.LoadTemplate("templates/areas/" + area);
            var pool = t.GetComponent<Gillbrawl.Game.Battle.HealArea>();
            Assert.NotNull(pool);
            Assert.NotNull(pool!.effect);
            // The pool must hold the very component on its own template, not an equal one. Where
            // an area has no ImpulseDamage, dc has to be null as well.
            Assert.Same(t.GetComponent<Gillbrawl.Game.Battle.ImpulseDamage>(), pool.dc);
            Assert.Equal(library.Layers.IndexOf("Default"), t.Layer);
        }
    }

    [Theory]
    [InlineData("animators/Fighter")]
    [InlineData("animators/FighterLongfin")]
    [InlineData("animators/PremanKuat")]
    [InlineData("animators/RajaSungai")]
    public void Every_fighters_controller_carries_the_charges_parameters_and_its_release_dash(string path)
    {
        var library = new ContentLibrary(Folder, new ContentTypes().Add(typeof(TavoItem).Assembly));
        var c = library.Load<Gillbrawl.Engine.Animation.AnimatorController>(path);
        // ToDictionary throws on a repeated name and the lookups below throw on a missing one, so
        // either mistake in a controller fails the test.
        var kinds = c.Parameters.ToDictionary(p => p.Name, p => p.Kind);
        Assert.Equal(Gillbrawl.Engine.Animation.AnimatorParameterKind.Float, kinds[Gillbrawl.Game.Battle.ChargeTimer.MotionSpeed]);
        Assert.Equal(Gillbrawl.Engine.Animation.AnimatorParameterKind.Float, kinds[Gillbrawl.Game.Battle.ChargeTimer.CurrentCharge]);
        Assert.Equal(Gillbrawl.Engine.Animation.AnimatorParameterKind.Trigger, kinds["Release"]);
        var states = c.Layers[0].States;
        foreach (var name in new[] { "Idle", "Locomotion" })
        {
            // Single demands exactly one state of that name, and only the first layer is searched.
            var s = states.Single(x => x.Name == name);
            Assert.Equal(Gillbrawl.Game.Battle.ChargeTimer.MotionSpeed, s.SpeedParameter);
            // The transition may carry further conditions; one on the Release parameter is enough.
            // It is needed from both states, since a charge may be let go while standing or
            // moving.
            Assert.Contains(s.Transitions, t => t.To == "Release" && t.Conditions.Any(k => k.Parameter == "Release"));
        }
        // At least one way out of the dash must go by exit time, so that leaving it does not hang
        // on another parameter being set.
        Assert.Contains(states.Single(x => x.Name == "Release").Transitions, t => t.HasExitTime);
    }

    private static void Write(string dir, string path, string json)
    {
        var file = Path.Combine(dir, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }
}
