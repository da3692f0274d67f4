/*
 * Covers the content of passives and form switches, from load checks to a running showcase. Load
 * writes one fish template into a scratch folder and returns either the template or the
 * ContentException, which lets the same helper serve accepted and refused cases. The tests after
 * those instantiate templates in a BattleFixture to see how records, shots and forms behave over
 * time. The showcase test plays a whole shipped scene against its timetable.
 */
using System.Numerics;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Content;

public class PassiveFormContentTests
{
    private static readonly string Folder = ContentLibrary.FindContentFolder();

    private static ContentLibrary Library() => new(Folder, new ContentTypes().Add(typeof(TavoItem).Assembly));

    /// <summary>Loads one template written into a scratch content folder beside a status asset; the exception when it fails.</summary>
    private static (SceneObject? Template, ContentException? Failure) Load(string components, string fighterBase = """{ "type": "EnemyBehaviour" }""")
    {
        // A fresh name for each call keeps cases from meeting each other's files.
        var dir = Path.Combine(Path.GetTempPath(), "gillbrawl-forms-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "templates"));
            Directory.CreateDirectory(Path.Combine(dir, "status"));
            Directory.CreateDirectory(Path.Combine(dir, "project"));
            File.Copy(Path.Combine(Folder, "project", "layers.json"), Path.Combine(dir, "project", "layers.json"));
            File.WriteAllText(Path.Combine(dir, "status", "Gauge.json"), """{ "kind": "HitAndHited", "Floats": [10, 0], "Duration": 100000 }""");
            // Health is component 0, the fighter base 1, and the tested components start at 2. The
            // root's name, Fish, is what references such as #Fish:Image point to.
            File.WriteAllText(Path.Combine(dir, "templates", "Fish.json"),
                """{ "kind": "Template", "root": { "name": "Fish", "components": [ { "type": "Health" }, """ + fighterBase + ", " + components + " ] } }");
            var library = new ContentLibrary(dir, new ContentTypes().Add(typeof(TavoItem).Assembly));
            // Only a ContentException becomes a result; any other exception passes through and
            // fails the test, after the folder is deleted.
            try
            {
                return (library.LoadTemplate("templates/Fish"), null);
            }
            catch (ContentException e)
            {
                return (null, e);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Most rows break a single length rule. MaxForm is the highest form index, so MaxForm 1 means
    /// two forms and one icon is too few; likewise, index 1 needs a second entry in FireballList or
    /// Asep. Other rows leave out something needed: MyController for the devil trigger, or a
    /// sibling component. The SpawnIndex 1 row has a valid index, so that only the absent
    /// CoverShieldWhenHited can refuse it.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        // Three forms need three pictures per sprite and three icons.
        { """{ "type": "SpriteRenderer" }, { "type": "DoubleDragonTextureVariant", "MaxForm": 2, "Model": [ { "BaseModel": "#Fish:SpriteRenderer", "Var": [null, null] } ] }""", "Model[0].Var" },
        { """{ "type": "Image" }, { "type": "DoubleDragonTextureVariant", "MaxForm": 1, "Identicator": "#Fish:Image", "FormIcon": [null] }""", "FormIcon" },
        { """{ "type": "DoubleDragonTextureVariant", "CurrentFireballCharge": 1, "FireballList": ["@templates/Fish"] }""", "CurrentFireballCharge" },
        { """{ "type": "SeparatedTwo", "Asep": [ { "GroupName": "RealSelf" } ], "UsedFormIndex": 1 }""", "UsedFormIndex" },
        { """{ "type": "SeparatedTwo", "DevilTriggerEnabled": true }""", "MyController" },
        // Spawner entries: index 2 of a list of two.
        { """{ "type": "CoverShieldWhenHited" }, { "type": "PlayerRanged", "projectile": [ {}, {} ] }, { "type": "RegenHealthWhenHitSpawnObject", "SpawnIndex": 2 }""", "SpawnIndex" },
        { """{ "type": "PlayerRanged", "projectile": [ {}, {} ] }, { "type": "RegenHealthWhenHitSpawnObject", "SpawnIndex": 1 }""", "CoverShieldWhenHited" },
        { """{ "type": "ResetBasicAttackWhenHit" }""", "DamageCollision" },
        { """{ "type": "PlayerRanged", "projectile": [ {}, {} ] }, { "type": "ShieldBrokenAnimator", "SpawnObject": 2 }""", "SpawnObject" },
    };

    /// <summary>
    /// These are the accepted neighbours of the refused rows: first and last index of a two-entry
    /// list, and the sibling component present. The last row shows that empty Model and FormIcon
    /// lists load even with MaxForm 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "PlayerRanged", "projectile": [ {}, {} ] }, { "type": "ShieldBrokenAnimator", "SpawnObject": 1 }""")]
    [InlineData("""{ "type": "PlayerRanged", "projectile": [ {}, {} ] }, { "type": "ShieldBrokenAnimator", "SpawnObject": 0 }""")]
    [InlineData("""{ "type": "CoverShieldWhenHited" }, { "type": "PlayerRanged", "projectile": [ {}, {} ] }, { "type": "RegenHealthWhenHitSpawnObject", "SpawnIndex": 1 }""")]
    [InlineData("""{ "type": "DamageCollision" }, { "type": "ResetBasicAttackWhenHit" }""")]
    [InlineData("""{ "type": "DoubleDragonTextureVariant", "MaxForm": 1, "Model": [], "FormIcon": [] }""")]
    public void Indices_inside_their_lists_load(string components)
    {
        var (template, e) = Load(components);
        Assert.Null(e);
        Assert.NotNull(template);
    }

    [Fact]
    public void A_placed_record_without_its_effect_fails_the_load()
    {
        // The second argument replaces the default fighter base, giving the enemy a status record
        // with a duration but no effect.
        var (_, e) = Load("""{ "type": "Racun" }""", """{ "type": "EnemyBehaviour", "statusEffect": [ { "UpdateDuration": 5 } ] }""");
        Assert.NotNull(e);
        Assert.Equal("templates/Fish.json", e!.File);
        Assert.Contains("statusEffect[0]", e.JsonPath);
        Assert.Contains("effect", e.JsonPath + " " + e.Problem);
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_form_list_too_short_for_its_index_fails_the_load_naming_the_file_and_the_field(string components, string field)
    {
        var (_, e) = Load(components);
        Assert.NotNull(e);
        Assert.Equal("templates/Fish.json", e!.File);
        // As the field can be named in either text, both are searched; the message is shown if
        // neither has it.
        Assert.True((e.JsonPath + " " + e.Problem).Contains(field), e.Message);
    }

    [Fact]
    public void A_placed_gauge_record_loads_holding_the_asset_itself_and_the_form_switch_finds_it_in_each_copy()
    {
        // The gauge is named twice, as the form switch's MyController and as the placed record's
        // effect; the form switch finds its record through that shared asset.
        var (template, e) = Load(
            """{ "type": "SeparatedTwo", "DevilTriggerEnabled": true, "MyController": "@status/Gauge", "Asep": [ { "GroupName": "RealSelf" }, { "GroupName": "Devil" } ] }""",
            """{ "type": "EnemyBehaviour", "statusEffect": [ { "effect": "@status/Gauge", "UpdateDuration": 100000, "Float": [10, 0] } ] }""");
        Assert.Null(e);
        using var f = new BattleFixture();
        // Two copies of one template show what instantiation shares and what it duplicates.
        var a = f.World.Instantiate(template!);
        var b = f.World.Instantiate(template!);
        f.Step();

        var ga = a.GetComponent<SeparatedTwo>()!.Gauge();
        var gb = b.GetComponent<SeparatedTwo>()!.Gauge();
        Assert.NotNull(ga);
        Assert.NotNull(gb);
        // The asset must stay one shared object or the lookup by effect would miss, while the
        // record must differ per copy so that one fish's gauge does not change the other's.
        Assert.Same(a.GetComponent<SeparatedTwo>()!.MyController, ga!.effect);
        Assert.NotSame(ga, gb);
        Assert.Equal(new[] { 10f, 0f }, ga.Float);
    }

    [Fact]
    public void The_shipped_flame_turret_fires_its_three_flames_as_owned_aimed_shots_and_goes()
    {
        using var f = new BattleFixture();
        var library = Library();
        library.ConfigureWorld(f.World);
        var owner = f.SpawnAt(BattleFixture.FormsFighter<PlayerBehaviour>("Geni"), -3);
        var foe = f.World.Create("Foe");
        var spawner = owner.AddComponent<PlayerRanged>();
        // The target sits on the owner, not on the turret; the shots are later expected to carry
        // it.
        owner.AddComponent<Targeted>().target = foe.Transform;
        f.Step();

        // Firing through the owner's spawner is what links the turret, and so its flames, to that
        // owner.
        var turret = spawner.Shootss(library.LoadTemplate("templates/effects/FlameTurret"));
        // Each shot as first seen: its owner and target, keyed by the shot's life (a flame that
        // ended may be made again as the next).
        var shots = new Dictionary<long, (Health? Owner, Transform? Target)>();
        // This makes 400 steps, or eight seconds at 50 steps a second. The world is scanned after
        // each one, since a flame may end before the loop does.
        for (int i = 0; i < 8 * 50; i++)
        {
            f.Step();
            foreach (var p in f.World.Scan<Projectile>())
                if (!shots.ContainsKey(p.InstanceId)) shots[p.InstanceId] = (p.GetComponent<DamageCollision>()!.Owner, p.GetComponent<Targeted>()!.target);
        }

        // Exactly three, so a flame fired twice fails just as a missing one does.
        Assert.Equal(3, shots.Count);
        Assert.All(shots.Values, s =>
        {
            Assert.Same(owner.GetComponent<Health>(), s.Owner);
            Assert.Same(foe.Transform, s.Target);
        });
        // The turret's list is empty once its flames are fired, and the turret itself must be gone
        // within another second.
        Assert.Empty(turret.GetComponent<GuluGeniTurretBehaviour>()!.Flame);
        f.Seconds(1f);
        Assert.False(turret.IsAlive());
        Assert.Empty(f.Log.Errors);
    }
}

/// <summary>
/// Runs the shipped showcase scene by its own clock. Each wait ends shortly after a scheduled event
/// and before the next one that would change the checked state, so changing a time in the scene
/// means moving these waits too.
/// </summary>
public class FormsShowcaseTests
{
    [Fact]
    public void The_showcase_splits_and_merges_its_twin_switches_forms_and_fires_the_turret_without_a_fault()
    {
        using var f = new BattleFixture(controller: false);
        var library = new ContentLibrary(ContentLibrary.FindContentFolder(), new ContentTypes().Add(typeof(TavoItem).Assembly));
        library.ConfigureWorld(f.World);
        foreach (var root in library.BuildScene("FormsShowcase")) f.World.Instantiate(root);
        f.Step();
        // The parts are looked up once, after the first step, and followed through the whole run.
        var teal = f.World.FindFirst<DoubleTealBehaviour>()!;
        var forms = f.World.FindFirst<SeparatedTwo>()!;
        var turret = f.World.FindFirst<GuluGeniTurretBehaviour>()!;

        // At about 0.6 s the switch at 0.5 s has happened, so the devil form is on.
        f.Seconds(0.6f);
        Assert.Equal(SeparatedTwo.Devil, forms.FormName);
        // Now about 1.2 s: the split at 1 s is done and the twin's indicator shows.
        f.Seconds(0.6f);
        Assert.True(teal.HasTwin);
        Assert.True(teal.CharacterIndicator!.Object.ActiveSelf);
        // Forms switch at 0.5, 2.5, 4.5 s; the twin splits at 1 s and merges at 4 s; the first flame goes at 1.5 s.
        f.Seconds(1.4f);
        // At about 2.6 s the second switch has brought the first form back, and one of three
        // flames has left the list.
        Assert.Equal(SeparatedTwo.RealSelf, forms.FormName);
        Assert.Equal(2, turret.Flame.Count);
        // About 4.2 s: past the merge at 4 s but short of the switch at 4.5 s.
        f.Seconds(1.6f);
        Assert.False(teal.HasTwin);
        Assert.False(teal.CharacterIndicator.Object.ActiveSelf);
        Assert.Empty(f.Log.Errors);
        Assert.Empty(f.Log.Warnings);
    }
}
