/*
 * Builds animator controllers, states, transitions and clips from short calls, so a test can write
 * a whole state machine in a few lines. The pieces nest: conditions go into transitions,
 * transitions into states, and states into a controller with a single Base layer. Animated puts
 * the result on a new object in a world, and Frames then advances it by hand. The two components
 * at the end receive clip events and markers and keep what reached them for the test to check.
 */
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Tests.Animation;

/// <summary>Small controllers and clips written inline, the way designers would write them.</summary>
internal static class AnimFixtures
{
    /// <summary>
    /// A power of two, so the step and its sums are exact in a float: 32 frames make exactly 0.5,
    /// and event or exit times can be hit without rounding.
    /// </summary>
    public const float Frame = 1f / 64f;

    public static AnimatorParameter Trigger(string name) => new() { Name = name, Kind = AnimatorParameterKind.Trigger };
    public static AnimatorParameter Bool(string name, bool value = false) => new() { Name = name, Kind = AnimatorParameterKind.Bool, DefaultBool = value };
    public static AnimatorParameter Float(string name, float value = 0) => new() { Name = name, Kind = AnimatorParameterKind.Float, DefaultFloat = value };
    public static AnimatorParameter Int(string name, int value = 0) => new() { Name = name, Kind = AnimatorParameterKind.Int, DefaultInt = value };

    public static AnimatorCondition If(string p) => new() { Parameter = p, Mode = ConditionMode.If };
    public static AnimatorCondition IfNot(string p) => new() { Parameter = p, Mode = ConditionMode.IfNot };
    public static AnimatorCondition Cond(string p, ConditionMode mode, float threshold) => new() { Parameter = p, Mode = mode, Threshold = threshold };

    /// <summary>
    /// Sets no exit time, so calling it without conditions gives a transition that the controller's
    /// Check rejects; AfterExit is the form that may have none.
    /// </summary>
    public static AnimatorTransition To(string to, params AnimatorCondition[] conditions) => new() { To = to, Conditions = conditions.ToList() };

    public static AnimatorTransition AfterExit(string to, float exitTime, params AnimatorCondition[] conditions) =>
        new() { To = to, Conditions = conditions.ToList(), HasExitTime = true, ExitTime = exitTime };

    /// <summary>
    /// Transitions come after the tag, so a caller that passes them by position has to give a tag
    /// too, "" for none.
    /// </summary>
    public static AnimatorState State(string name, AnimationClip? clip = null, string tag = "", params AnimatorTransition[] transitions) =>
        new() { Name = name, Clip = clip, Tag = tag, Transitions = transitions.ToList() };

    public static AnimationClip Clip(float length = 1f, bool loop = true, string name = "clip") =>
        new() { Name = name, Length = length, Loop = loop };

    public static AnimatorController Controller(IEnumerable<AnimatorParameter> parameters, params AnimatorState[] states) =>
        Controller(parameters, new List<AnimatorTransition>(), states);

    /// <summary>
    /// The first state becomes the default, so the order of the arguments matters, and calling it
    /// with no states throws on states[0].
    /// </summary>
    public static AnimatorController Controller(IEnumerable<AnimatorParameter> parameters, List<AnimatorTransition> anyState, params AnimatorState[] states) => new()
    {
        Name = "fixture",
        Parameters = parameters.ToList(),
        Layers = { new AnimatorLayer { Name = "Base", DefaultState = states[0].Name, States = states.ToList(), AnyState = anyState } },
    };

    /// <summary>
    /// Sets only the kind of argument, not its value; a test that needs a certain value sets it on
    /// the returned event.
    /// </summary>
    public static ClipEvent Event(float time, string method, EventArgKind arg = EventArgKind.None) => new() { Time = time, Method = method, Arg = arg };

    /// <summary>A live object with an animator playing <paramref name="controller"/>, not yet evaluated.</summary>
    public static Animator Animated(World world, AnimatorController controller, string name = "Fish")
    {
        var o = world.Create(name);
        var a = o.AddComponent<Animator>();
        a.Controller = controller;
        return a;
    }

    /// <summary>Evaluates <paramref name="frames"/> times by one 1/64 s frame.</summary>
    public static void Frames(this Animator a, int frames)
    {
        for (int i = 0; i < frames; i++) a.Evaluate(Frame);
    }
}

/// <summary>Records the bindable operations animation events and markers call on it.</summary>
public sealed class CallRecorder : Component
{
    /// <summary>
    /// One entry per call, in the order of arrival, with the argument in brackets, such as
    /// "Shoot(3)".
    /// </summary>
    public List<string> Calls = new();

    [Bindable] public void Hit() => Calls.Add("Hit");
    [Bindable] public void Swing() => Calls.Add("Swing");
    [Bindable] public void Start0() => Calls.Add("Start0");
    [Bindable] public void Shoot(int i) => Calls.Add("Shoot(" + i + ")");
    [Bindable] public void Charge(float f) => Calls.Add("Charge(" + f + ")");
    [Bindable] public void Say(string s) => Calls.Add("Say(" + s + ")");
    [Bindable] public void Toggle(bool b) => Calls.Add("Toggle(" + b + ")");
    [Bindable] public void Spawn(SceneObject template) => Calls.Add("Spawn(" + template.Name + ")");
    /// <summary>
    /// Throws before anything is recorded, so a failed call leaves no entry in Calls.
    /// </summary>
    [Bindable] public void Fail() => throw new InvalidOperationException("boom");

    /// <summary>
    /// Compares the whole entry, argument included: "Shoot" does not count "Shoot(3)".
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);
}

/// <summary>A second class with one of the recorder's operations: an event reaches both.</summary>
public sealed class OtherReceiver : Component
{
    public int Hits;

    [Bindable] public void Hit() => Hits++;
}
