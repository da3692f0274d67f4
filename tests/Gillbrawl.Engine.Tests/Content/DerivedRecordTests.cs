/*
 * Checks fields declared as an abstract class, where the JSON object's "type" picks the concrete
 * class to create. Move and Cue are two unrelated families, Moveset holds moves in several kinds
 * of field, and EntryCounter takes the same route through an animator controller. Types registers
 * the classes content may name, and SceneWith wraps a few fields in a one-object scene. The tests
 * load such content, then check the classes and values created, or the file, JSON path and wording
 * of the fault.
 */
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using static Gillbrawl.Engine.Tests.Animation.AnimFixtures;

namespace Gillbrawl.Engine.Tests.Content;

/// <summary>A move of a fighter's set: the abstract class content writes with a "type".</summary>
public abstract class Move
{
    /// <summary>
    /// Inherited by the concrete moves, so content may set it beside their own fields; it stays 1
    /// when left out.
    /// </summary>
    public float Cost = 1f;
}

public sealed class Lunge : Move
{
    public float Reach = 1f;

    /// <summary>A nested abstract field: the move that may follow.</summary>
    public Move? Followup;
}

public sealed class Spin : Move
{
    public int Turns = 1;
}

/// <summary>Derives from Move but is never registered: content may not create it.</summary>
public sealed class Unlisted : Move
{
    /// <summary>
    /// Static, so the count runs on across tests. Compare it with a value taken beforehand, not
    /// with zero.
    /// </summary>
    public static int Created;

    public Unlisted() => Created++;
}

/// <summary>A registered record of another abstract family, so not a Move.</summary>
public abstract class Cue
{
}

public sealed class Chime : Cue
{
    public string Note = "";
}

/// <summary>
/// One field for each shape the loader must handle: list, array, single record and dictionary. The
/// collections start empty, while Finisher stays null until content sets it.
/// </summary>
public class Moveset : Component
{
    public List<Move> Moves = new();
    public Move[] Combo = Array.Empty<Move>();
    public Move? Finisher;
    public Dictionary<string, Move> Named = new();
}

/// <summary>A behaviour that counts the state entries of its animator's copy.</summary>
public sealed class EntryCounter : StateBehaviour
{
    public string Label = "";
    public int Entered;

    public override void OnStateEnter(Animator animator, int layer) => Entered++;
}

public class DerivedRecordTests
{
    /// <summary>
    /// Unlisted is left out, and the tests depend on that: registering it would make it creatable
    /// and add it to the "one of: Lunge, Spin" lists in the expected messages.
    /// </summary>
    private static ContentTypes Types() => TestContent.Types()
        .Add(typeof(Moveset)).Add(typeof(Lunge)).Add(typeof(Spin)).Add(typeof(Chime)).Add(typeof(EntryCounter));

    /// <summary>
    /// The fields go straight into the component's braces, so pass bare JSON members without braces
    /// of their own. The Moveset is the first component of the first object, hence the
    /// $.objects[0].components[0] at the start of the expected paths.
    /// </summary>
    private static string SceneWith(string fields) =>
        """{ "kind": "Scene", "objects": [ { "name": "Fighter", "components": [ { "type": "Moveset", """ + fields + " } ] } ] }";

    [Fact]
    public void Fields_lists_arrays_and_dictionaries_of_an_abstract_class_take_the_class_their_type_names()
    {
        using var f = new ContentFixture().Write("scenes/S.json", SceneWith("""
            "Moves": [ { "type": "Lunge", "Reach": 2.5, "Cost": 3, "Followup": { "type": "Spin", "Turns": 4 } }, { "type": "Spin" } ],
            "Combo": [ { "type": "Spin", "Turns": 2 } ],
            "Finisher": { "type": "Lunge", "Reach": 9 },
            "Named": { "big": { "type": "Spin", "Turns": 7 } }
            """));
        var set = f.Library(Types()).BuildScene("S")[0].GetComponent<Moveset>()!;

        var lunge = Assert.IsType<Lunge>(set.Moves[0]);
        // Cost is declared on Move yet set to 3 through the Lunge entry, so base class fields are
        // filled as well.
        Assert.Equal((2.5f, 3f), (lunge.Reach, lunge.Cost));
        Assert.Equal(4, Assert.IsType<Spin>(lunge.Followup).Turns);
        // The second entry gives nothing but its type, so Turns and Cost both keep their initial
        // 1.
        Assert.Equal((1, 1f), (Assert.IsType<Spin>(set.Moves[1]).Turns, set.Moves[1].Cost));
        Assert.Equal(2, Assert.IsType<Spin>(Assert.Single(set.Combo)).Turns);
        Assert.Equal(9f, Assert.IsType<Lunge>(set.Finisher).Reach);
        Assert.Equal(7, Assert.IsType<Spin>(set.Named["big"]).Turns);
    }

    [Fact]
    public void A_copy_of_a_template_gets_its_own_records_of_the_same_classes()
    {
        using var f = new ContentFixture().Write("templates/fighter.json", """
            { "kind": "Template", "root": { "name": "Fighter", "components": [ { "type": "Moveset", "Moves": [ { "type": "Lunge", "Reach": 2 } ] } ] } }
            """);
        var template = f.Library(Types()).LoadTemplate("templates/fighter");
        using var host = new HeadlessHost();
        var copy = host.World.Instantiate(template).GetComponent<Moveset>()!;

        var original = template.GetComponent<Moveset>()!.Moves[0];
        // If copies shared the record, changing a move on one fighter would change the template
        // and its other copies.
        Assert.NotSame(original, copy.Moves[0]);
        Assert.Equal(2f, Assert.IsType<Lunge>(copy.Moves[0]).Reach);
    }

    /// <summary>
    /// The path shows how far the loader got. A missing type is reported at the entry itself, a bad
    /// one at its .type, and a wrong field at that field. With "Dash" as the second move the path
    /// ends in Moves[1].type, because counting starts at 0 and the valid Lunge before it passes.
    /// </summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        // name, the moveset's fields, expected JSON path, words the message must contain
        { "no type", """ "Moves": [ { "Reach": 2 } ] """, "$.objects[0].components[0].Moves[0]", "a Move entry needs a \"type\": a class derived from Move (one of: Lunge, Spin)" },
        { "type not a text", """ "Finisher": { "type": 3 } """, "$.objects[0].components[0].Finisher.type", "expected a class derived from Move (one of: Lunge, Spin), found the number 3" },
        { "unknown class", """ "Moves": [ { "type": "Lunge" }, { "type": "Dash" } ] """, "$.objects[0].components[0].Moves[1].type", "expected a class derived from Move (one of: Lunge, Spin), found \"Dash\"" },
        { "registered class of another family", """ "Combo": [ { "type": "Chime" } ] """, "$.objects[0].components[0].Combo[0].type", "(one of: Lunge, Spin), found \"Chime\"" },
        { "derived but not registered", """ "Finisher": { "type": "Unlisted" } """, "$.objects[0].components[0].Finisher.type", "found \"Unlisted\"" },
        { "wrong case", """ "Finisher": { "type": "lunge" } """, "$.objects[0].components[0].Finisher.type", "did you mean \"Lunge\"" },
        { "field of another class", """ "Finisher": { "type": "Spin", "Reach": 2 } """, "$.objects[0].components[0].Finisher.Reach", "unknown field 'Reach' on Spin: expected one of: Turns, Cost" },
        { "nested fault", """ "Finisher": { "type": "Lunge", "Followup": { "type": "Spin", "Turns": "many" } } """, "$.objects[0].components[0].Finisher.Followup.Turns", "expected a whole number" },
        { "not an object", """ "Moves": [ "Lunge" ] """, "$.objects[0].components[0].Moves[0]", "expected an object { \"type\": ..., fields } of a class derived from Move, found the text \"Lunge\"" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_wrong_type_names_file_path_and_the_allowed_classes(string name, string fields, string path, string words)
    {
        using var f = new ContentFixture().Write("scenes/S.json", SceneWith(fields));
        // Taken before loading, so the last check sees only what this load constructed.
        int created = Unlisted.Created;

        var e = Assert.Throws<ContentException>(() => f.Library(Types()).BuildScene("S"));

        // Both conditions share one assertion so that a failure prints the row's name and the
        // actual message.
        Assert.True(e.File == "scenes/S.json" && e.JsonPath == path, name + ": " + e.Message);
        Assert.Contains(words, e.Message);
        // The name must be refused before anything is constructed: a class that is not registered
        // never has its constructor run by content.
        Assert.Equal(created, Unlisted.Created);
    }

    [Fact]
    public void Record_classes_are_found_by_name_only_below_the_declared_class()
    {
        var types = Types();

        Assert.True(types.TryGetRecordClass("Lunge", typeof(Move), out var lunge));
        Assert.Equal(typeof(Lunge), lunge);
        // Two conditions must both hold: Chime is registered but is no Move, and Unlisted is a
        // Move but is not registered. Either way the lookup returns false rather than throwing.
        Assert.False(types.TryGetRecordClass("Chime", typeof(Move), out _));
        Assert.False(types.TryGetRecordClass("Unlisted", typeof(Move), out _));
        Assert.Equal(new[] { "EntryCounter" }, types.RecordClassNames(typeof(StateBehaviour)));
        // Records and components go through the same Add, but a record is not found as a
        // component.
        Assert.False(types.TryGetComponentClass("Lunge", out _));

        // Content names a class by its bare name, so a second Lunge is refused even though it is a
        // different type.
        var e = Assert.Throws<InvalidOperationException>(() => types.Add(typeof(Other.Lunge)));
        Assert.Contains("Two content classes are named 'Lunge'", e.Message);
        Assert.Throws<ArgumentException>(() => types.Add(typeof(Move))); // abstract
    }

    [Fact]
    public void A_controller_file_carries_state_behaviours_that_run_on_each_animator()
    {
        // The only state moves to itself once its 0.25 s clip has played through (ExitTime 1,
        // ToSelf), so each round counts as a new entry.
        using var f = new ContentFixture()
            .Write("clips/idle.json", """{ "kind": "AnimationClip", "Length": 0.25, "Loop": false }""")
            .Write("animators/betta.json", """
                {
                  "kind": "AnimatorController",
                  "Layers": [ {
                    "DefaultState": "Idle",
                    "States": [ {
                      "Name": "Idle",
                      "Clip": "@clips/idle",
                      "Transitions": [ { "To": "Idle", "HasExitTime": true, "ExitTime": 1, "ToSelf": true } ],
                      "Behaviours": [ { "type": "EntryCounter", "Label": "idle" } ],
                    } ],
                  } ],
                }
                """);
        var controller = f.Library(Types()).Load<AnimatorController>("animators/betta");
        var shared = Assert.IsType<EntryCounter>(Assert.Single(controller.Layers[0].States[0].Behaviours));
        Assert.Equal("idle", shared.Label);

        using var host = new HeadlessHost();
        var animator = Animated(host.World, controller);
        // That makes 1/64 s a step, with re-entries around steps 16 and 32 and the next not before
        // 48. Stopping at 40 keeps the count clear of both edges.
        host.Step(40); // 0.625 s: entered at the start, at 0.25 s and at 0.5 s

        var own = animator.GetBehaviour<EntryCounter>()!;
        Assert.NotSame(shared, own);
        Assert.Equal(3, own.Entered);
        // The animator runs its own copy, so the behaviour in the loaded controller, which other
        // animators may use, is left untouched.
        Assert.Equal(0, shared.Entered);
    }
}
