/*
 * Covers the checks that content objects run on themselves once their fields are read. An object
 * implementing IContentValidation adds lines of the form "field: reason" to a list, and the loader
 * turns them into errors carrying the file and the full JSON path. Band and Gauge are small
 * subjects for this, one nested in the other; the rest of the cases use the engine's own assets.
 * The tests start from a valid fixture and spoil one piece of it, through either ContentCheck or a
 * direct load.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Tests.Content;

/// <summary>A range with its own rule, as a nested record.</summary>
public sealed class Band : IContentValidation
{
    /// <summary>
    /// With the defaults 0 and 1 a Band is valid. A file that sets Low to 2 and leaves High alone
    /// gives 1 &gt;= 2, which fails.
    /// </summary>
    public float Low;
    public float High = 1f;

    public bool Check(List<string> problems)
    {
        // Equal ends are allowed, so a band may be a single value.
        if (High >= Low) return true;
        // The text before the colon is a field name relative to this record; the loader puts the
        // record's own path before it, giving "...components[0].Band.High".
        problems.Add("High: must be at least Low (" + Low + ")");
        return false;
    }
}

/// <summary>A component that checks itself, with a record that checks itself.</summary>
public class Gauge : Component, IContentValidation
{
    public int Segments = 4;
    public Band Band = new();
    public bool Explode;

    /// <summary>
    /// Judges the gauge's own fields and leaves Band out, because the loader calls the nested
    /// record's check itself.
    /// </summary>
    public bool Check(List<string> problems)
    {
        // Comes first, so it throws whatever Segments holds. The load must report this as an issue
        // at the component, with no field name, and not let the exception escape.
        if (Explode) throw new InvalidOperationException("the gauge blew up");
        if (Segments > 0) return true;
        problems.Add("Segments: must be above 0");
        return false;
    }
}

/// <summary>Assets and components that check themselves fail the load at the field at fault, naming the file.</summary>
public class ContentValidationTests
{
    /// <summary>
    /// A valid controller that the cases spoil with string.Replace. Replace returns the text
    /// unchanged when it finds no match, so altering the spacing or names here can leave a case
    /// with a good file and no issue to find. The trailing commas are accepted by the loader.
    /// </summary>
    private const string Controller = """
        {
          "kind": "AnimatorController",
          "Parameters": [ { "Name": "Attack", "Kind": "Trigger" } ],
          "Layers": [ {
            "DefaultState": "Idle",
            "States": [
              { "Name": "Idle", "Clip": "@clips/idle", "Transitions": [ { "To": "Attack", "Conditions": [ { "Parameter": "Attack", "Mode": "If" } ] } ] },
              { "Name": "Attack", "Transitions": [ { "To": "Idle", "HasExitTime": true } ] },
            ],
          } ],
        }
        """;

    /// <summary>
    /// The idle clip is needed because the controller refers to it; without it the controller would
    /// fail on the reference before any rule was tested.
    /// </summary>
    private static ContentFixture Fixture() => new ContentFixture()
        .Write("clips/idle.json", """{ "kind": "AnimationClip", "Length": 0.5 }""")
        .Write("animators/betta.json", Controller);

    /// <summary>
    /// Gauge is added for the scene cases. Band needs no entry, since it is reached as a field of
    /// Gauge and not by a "type" name.
    /// </summary>
    private static ContentTypes Types() => TestContent.Types().Add(typeof(Gauge));

    /// <summary>
    /// Paths point at the field that breaks the rule, with list indexes counted from 0: in "clip
    /// keys out of order" the second key, 0.25 after 0.5, is at fault, hence Keys[1].Time. The
    /// throwing check has no field to name, so its path stops at the component.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Broken => new()
    {
        // name, file, its text, expected JSON path, words the message must contain
        { "transition to no state", "animators/betta.json", Controller.Replace("\"To\": \"Attack\"", "\"To\": \"Atack\""), "$.Layers[0].States[0].Transitions[0].To", "no state 'Atack' in this layer" },
        { "unknown default state", "animators/betta.json", Controller.Replace("\"DefaultState\": \"Idle\"", "\"DefaultState\": \"Sleep\""), "$.Layers[0].DefaultState", "no state 'Sleep'" },
        { "condition on no parameter", "animators/betta.json", Controller.Replace("\"Parameter\": \"Attack\"", "\"Parameter\": \"Bite\""), "$.Layers[0].States[0].Transitions[0].Conditions[0].Parameter", "no parameter 'Bite'" },
        { "clip without length", "clips/a.json", """{ "kind": "AnimationClip", "Length": 0 }""", "$.Length", "must be above 0" },
        { "clip keys out of order", "clips/a.json", """{ "kind": "AnimationClip", "Curves": [ { "Path": "Tail", "Keys": [ { "Time": 0.5 }, { "Time": 0.25 } ] } ] }""", "$.Curves[0].Keys[1].Time", "keys must be in time order" },
        { "timeline range backwards", "timelines/a.json", """{ "kind": "Timeline", "Activations": [ { "Path": "Boss", "Start": 2, "End": 1 } ] }""", "$.Activations[0].End", "must come after Start" },
        { "input name bound twice", "input/a.json", """{ "kind": "InputBindings", "Buttons": [ { "Name": "Attack", "Keys": ["J"] }, { "Name": "Attack", "Keys": ["K"] } ] }""", "$.Buttons[1].Name", "'Attack' is already bound" },
        { "input scheme not declared", "input/a.json", """{ "kind": "InputActionAsset", "Maps": [ { "Name": "Fight", "Actions": [ { "Name": "Jump", "Bindings": [ { "Control": "Keyboard/Space", "Scheme": "Pad" } ] } ] } ] }""", "$.Maps[0].Actions[0].Bindings[0].Scheme", "'Pad' is not one of ControlSchemes" },
        { "physics pair without a layer", "project/physics.json", """{ "kind": "PhysicsSettings", "IgnoredPairs": [ { "A": "Player", "B": "" } ] }""", "$.IgnoredPairs[0].B", "names no layer" },
        { "component rule", "scenes/S.json", """{ "kind": "Scene", "objects": [ { "name": "HUD", "components": [ { "type": "Gauge", "Segments": 0 } ] } ] }""", "$.objects[0].components[0].Segments", "must be above 0" },
        { "record rule", "scenes/S.json", """{ "kind": "Scene", "objects": [ { "name": "HUD", "components": [ { "type": "Gauge", "Band": { "Low": 2 } } ] } ] }""", "$.objects[0].components[0].Band.High", "must be at least Low (2)" },
        { "check that throws", "scenes/S.json", """{ "kind": "Scene", "objects": [ { "name": "HUD", "components": [ { "type": "Gauge", "Explode": true } ] } ] }""", "$.objects[0].components[0]", "its check failed: the gauge blew up" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_failed_check_names_the_file_and_the_field(string name, string file, string text, string path, string words)
    {
        // A row either replaces the fixture's controller or adds a new file beside the good ones.
        using var f = Fixture().Write(file, text);
        var report = ContentCheck.Run(f.Folder, Types());

        // Exactly one issue: the good files must stay quiet, and one fault must not be reported
        // twice.
        var issue = Assert.Single(report.Issues);
        Assert.True(issue.File == file, name + ": " + issue.Message);
        Assert.StartsWith(file + ": " + path + ": ", issue.Message);
        Assert.Contains(words, issue.Message);
    }

    /// <summary>
    /// Begins by proving the fixture passes, without which the failures in the other tests would
    /// say little.
    /// </summary>
    [Fact]
    public void Good_assets_pass_and_every_problem_of_a_file_is_listed()
    {
        using var f = Fixture();
        Assert.True(ContentCheck.Run(f.Folder, Types()).Passed);

        // Makes two separate faults: a transition to the missing state Atack, and one left with
        // neither a condition nor an exit time.
        f.Write("animators/betta.json", Controller.Replace("\"To\": \"Attack\"", "\"To\": \"Atack\"").Replace("\"HasExitTime\": true", "\"HasExitTime\": false"));
        var e = Assert.Throws<ContentException>(() => f.Library(Types()).LoadAsset("animators/betta"));

        // The first problem supplies the exception's path, and further ones are added to the
        // message after "; also".
        Assert.Equal("$.Layers[0].States[0].Transitions[0].To", e.JsonPath);
        Assert.EndsWith("; also $.Layers[0].States[1].Transitions[0]: a transition needs a condition or an exit time", e.Message);
    }

    /// <summary>
    /// A rule broken in a referenced asset belongs to that asset's file, with the controller named
    /// as the way there.
    /// </summary>
    [Fact]
    public void A_broken_clip_fails_in_its_own_file_when_a_controller_names_it()
    {
        // Replaces the good clip, as a later write to the same path overwrites the earlier one.
        using var f = Fixture().Write("clips/idle.json", """{ "kind": "AnimationClip", "Length": -1 }""");

        var e = Assert.Throws<ContentException>(() => f.Library(Types()).LoadAsset("animators/betta"));

        Assert.Equal(("clips/idle.json", "$.Length"), (e.File, e.JsonPath));
        Assert.Equal("animators/betta.json at $.Layers[0].States[0].Clip", e.Via);
    }
}
