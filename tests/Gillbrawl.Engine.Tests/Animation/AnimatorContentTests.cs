/*
 * Covers what happens when animation data is wrong, from the check of a controller to the running
 * animator. Most tests take the valid controller from Good, or the valid JSON below, break one
 * thing and look for a message naming the file and field. The others put a controller on a live
 * object and show that a broken one, or a wrong parameter name, is logged once and then reads as
 * default values. The last test goes through ContentCheck with real files, where loader and
 * animation check have to agree on who names the file.
 */
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Tests.Content;
using static Gillbrawl.Engine.Tests.Animation.AnimFixtures;

namespace Gillbrawl.Engine.Tests.Animation;

public class AnimatorContentTests
{
    /// <summary>
    /// Builds new objects on each call, so a test may change its copy freely. The rows below rely
    /// on its order: Idle is state 0 with one transition, Attack is state 1, and there are four
    /// parameters.
    /// </summary>
    private static AnimatorController Good() => Controller(
        new[] { Trigger("Attack"), Float("AtkSpeed", 1), Int("Form"), Bool("Dead") },
        State("Idle", Clip(), "", To("Attack", If("Attack"))),
        State("Attack", Clip(0.5f, loop: false), "Unmove", AfterExit("Idle", 1f)));

    /// <summary>
    /// A label, the change that breaks the controller, and a part of the expected message. Added
    /// items land after those from Good, hence Transitions[1] for a second transition and
    /// Parameters[4] for a fifth parameter.
    /// </summary>
    public static TheoryData<string, Action<AnimatorController>, string> Broken => new()
    {
        { "unknown target state", c => c.Layers[0].States[0].Transitions[0].To = "Atack", "Layers[0].States[0].Transitions[0].To: no state 'Atack'" },
        { "unknown parameter", c => c.Layers[0].States[0].Transitions[0].Conditions[0].Parameter = "Atack", "Layers[0].States[0].Transitions[0].Conditions[0].Parameter: no parameter 'Atack'" },
        { "greater on a bool", c => c.Layers[0].States[0].Transitions.Add(To("Attack", Cond("Dead", ConditionMode.Greater, 0))), "Transitions[1].Conditions[0].Mode: Greater does not apply to the Bool parameter 'Dead'" },
        { "equals on a float", c => c.Layers[0].States[0].Transitions.Add(To("Attack", Cond("AtkSpeed", ConditionMode.Equals, 1))), "Equals does not apply to the Float parameter 'AtkSpeed'" },
        { "no condition, no exit time", c => c.Layers[0].States[0].Transitions.Add(To("Attack")), "Transitions[1]: a transition needs a condition or an exit time" },
        { "unknown default state", c => c.Layers[0].DefaultState = "Sleep", "Layers[0].DefaultState: no state 'Sleep'" },
        { "two states of one name", c => c.Layers[0].States[1].Name = "Idle", "Layers[0].States[1].Name: 'Idle' is already a state" },
        { "speed parameter of another kind", c => c.Layers[0].States[1].SpeedParameter = "Form", "Layers[0].States[1].SpeedParameter: 'Form' is an Int, not a Float" },
        { "two parameters of one name", c => c.Parameters.Add(Bool("Attack")), "Parameters[4].Name: 'Attack' is already a parameter" },
        { "no layers", c => c.Layers.Clear(), "Layers: a controller needs at least one layer" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_controller_names_its_file_and_field(string what, Action<AnimatorController> breakIt, string expected)
    {
        var c = Good();
        c.ContentPath = "animators/betta.json";
        breakIt(c);
        var problems = new List<string>();
        // The label is used only as the failure message, to tell which row failed.
        Assert.False(c.Check(problems), what);
        // Other problems may be listed too: renaming state 1 to Idle also leaves the transition to
        // Attack without a target.
        Assert.Contains(problems, p => p.StartsWith("animators/betta.json: ") && p.Contains(expected));
    }

    /// <summary>
    /// Each change is made to the Attack clip, which is 0.5 long, so an event at 0.75 lies outside
    /// it. The two curve keys are in range and fail only by their order.
    /// </summary>
    public static TheoryData<Action<AnimationClip>, string> BrokenClips => new()
    {
        { c => c.Length = 0, "Length: must be above 0" },
        { c => c.Curves.Add(new CurveTrack { Path = "Tail", Keys = { new CurveKey { Time = 0.5f }, new CurveKey { Time = 0.25f } } }), "Curves[0].Keys[1].Time: keys must be in time order" },
        { c => c.Sprites.Add(new SpriteTrack { Path = "Fin" }), "Sprites[0].Keys: has no keys" },
        { c => c.Events.Add(Event(0.75f, "Hit")), "Events[0].Time: must lie in 0..0.5" },
        { c => c.Events.Add(Event(0.1f, "Hit", EventArgKind.Dynamic)), "Events[0].Arg" },
        { c => c.RootMotion.Add(new VelocityKey { Time = -1 }), "RootMotion[0].Time" },
    };

    [Theory]
    [MemberData(nameof(BrokenClips))]
    public void A_broken_clip_names_its_own_file(Action<AnimationClip> breakIt, string expected)
    {
        var c = Good();
        var clip = c.Layers[0].States[1].Clip!;
        // Only the clip is given a path, so a message starting with it shows that clip problems
        // are reported under the clip's own file, not the controller's.
        clip.ContentPath = "clips/attack.json";
        breakIt(clip);
        var problems = new List<string>();
        Assert.False(c.Check(problems));
        Assert.Contains(problems, p => p.StartsWith("clips/attack.json: " + expected));
    }

    [Fact]
    public void A_good_controller_has_no_problems()
    {
        var problems = new List<string>();
        Assert.True(Good().Check(problems));
        Assert.Empty(problems);
    }

    [Fact]
    public void An_animator_with_a_broken_controller_logs_it_once_and_reads_defaults()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var c = Good();
        c.Layers[0].DefaultState = "Sleep";
        var a = Animated(host.World, c);
        // Several frames, so that an error logged on each of them would break the Single check
        // below.
        host.Step(5);
        // Setting a trigger on an animator that cannot play must neither throw nor take effect:
        // the read below still gives false.
        a.SetTrigger("Attack");
        Assert.Equal("", a.CurrentStateName);
        Assert.False(a.GetBool("Attack"));
        Assert.Single(log.Errors, e => e.Contains("cannot play") && e.Contains("DefaultState"));
    }

    [Fact]
    public void A_missing_or_mistyped_parameter_warns_once_per_name_and_reads_zero()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var a = Animated(host.World, Good());
        // Five calls on each of three rounds give only three warnings: setting and getting 'Attak'
        // share one, the two float calls on 'Form' share another, and 'Sleep' has the third.
        for (int i = 0; i < 3; i++)
        {
            a.SetBool("Attak", true);
            Assert.False(a.GetBool("Attak"));
            a.SetFloat("Form", 2f);
            Assert.Equal(0f, a.GetFloat("Form"));
            a.Play("Sleep");
        }
        // The float write of 2 must not have reached the Int parameter, and reading it by its
        // right kind adds no warning to the count below.
        Assert.Equal(0, a.GetInteger("Form"));
        Assert.Equal(3, log.Warnings.Count);
        Assert.Single(log.Warnings, w => w.Contains("no parameter 'Attak'"));
        Assert.Single(log.Warnings, w => w.Contains("'Form' is an Int parameter, not a Float"));
        Assert.Single(log.Warnings, w => w.Contains("no state 'Sleep'"));
    }

    [Fact]
    public void Parameters_list_their_kinds_and_a_bool_reads_a_trigger()
    {
        using var host = new HeadlessHost();
        var a = Animated(host.World, Good());
        // The list keeps the order in which Good declares the parameters.
        Assert.Equal(new[] { ("Attack", AnimatorParameterKind.Trigger), ("AtkSpeed", AnimatorParameterKind.Float), ("Form", AnimatorParameterKind.Int), ("Dead", AnimatorParameterKind.Bool) },
            a.Parameters.Select(p => (p.Name, p.Kind)));
        Assert.Equal(1f, a.GetFloat("AtkSpeed"));
        a.SetTrigger("Attack");
        // No frame runs between setting and reading, so no transition has had the chance to use up
        // the trigger.
        Assert.True(a.GetBool("Attack"));
        Assert.True(a.HasParameter("Form"));
        Assert.False(a.HasParameter("Stack1"));
    }

    /// <summary>
    /// Its last key is at 0.5 and its length is 1, so moving that key to 1.5 in the last row below
    /// puts it outside the clip.
    /// </summary>
    private const string Swim = """
        { "kind": "AnimationClip", "Length": 1, "Loop": true,
          "Curves": [ { "Path": "Tail", "Property": "Rotation", "Keys": [ { "Time": 0, "Value": 0 }, { "Time": 0.5, "Value": 12 } ] } ] }
        """;

    /// <summary>
    /// Refers to the clip above by its path without the extension. It leaves out the default state,
    /// and its second state has no clip and leaves on exit time alone; the check accepts all of
    /// that.
    /// </summary>
    private const string Betta = """
        { "kind": "AnimatorController",
          "Parameters": [ { "Name": "Attack", "Kind": "Trigger" } ],
          "Layers": [ { "States": [
            { "Name": "Idle", "Clip": "@animation/swim", "Transitions": [ { "To": "Attack", "Conditions": [ { "Parameter": "Attack", "Mode": "If" } ] } ] },
            { "Name": "Attack", "Transitions": [ { "To": "Idle", "HasExitTime": true } ] } ] } ] }
        """;

    /// <summary>
    /// The file to change, the text to find, its replacement and the expected message. The first
    /// row includes the start of "Conditions" so that it matches only the transition's target.
    /// </summary>
    [Theory]
    [InlineData("animation/betta.json", "\"To\": \"Attack\", \"Cond", "\"To\": \"Atack\", \"Cond", "Layers[0].States[0].Transitions[0].To: no state 'Atack'")]
    [InlineData("animation/betta.json", "\"Parameter\": \"Attack\"", "\"Parameter\": \"Strike\"", "Conditions[0].Parameter: no parameter 'Strike'")]
    [InlineData("animation/swim.json", "\"Time\": 0.5", "\"Time\": 1.5", "Curves[0].Keys[1].Time: must lie in 0..1")]
    public void The_content_check_reports_a_broken_controller_or_clip_against_its_file(string file, string good, string bad, string expected)
    {
        using var f = new ContentFixture().Write("animation/swim.json", Swim).Write("animation/betta.json", Betta);
        // The untouched files have to pass first, so that a later issue can come only from the
        // replacement.
        Assert.True(ContentCheck.Run(f.Folder, TestContent.Types()).Passed);

        string text = File.ReadAllText(Path.Combine(f.Folder, file));
        // Replace returns the text unchanged when nothing matches; this makes a stale search text
        // fail here, with a clear cause, instead of at the report.
        Assert.Contains(good, text);
        f.Write(file, text.Replace(good, bad));
        var report = ContentCheck.Run(f.Folder, TestContent.Types());

        // Exactly one issue may carry this file's name. Issues against the other file are not
        // looked at, so a broken clip may also affect the controller that uses it.
        var issue = Assert.Single(report.Issues, i => i.File == file);
        Assert.Contains(expected, issue.Message);
        // The file is named once, by the loader, not again in the animation's own words.
        Assert.DoesNotContain(file.Replace(".json", "") + ": ", issue.Message);
    }
}
