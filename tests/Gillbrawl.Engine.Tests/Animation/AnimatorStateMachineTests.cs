/*
 * Checks how an Animator moves between states: conditions, triggers, Play, exit times, speed
 * factors, layers, controller swaps and disabling. A test builds a small controller with the
 * AnimFixtures helpers, puts it on an object in a HeadlessHost world, advances it in frames of
 * 1/64 s and reads back the state and its normalised time. The first frame only enters the
 * starting state and adds no time, so 17 frames mean one to enter plus 16 played, or 0.25 s. Tests
 * that depend on time scale or on object activation step the host instead of the animator.
 */
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Hosting;
using static Gillbrawl.Engine.Tests.Animation.AnimFixtures;

namespace Gillbrawl.Engine.Tests.Animation;

public class AnimatorStateMachineTests
{
    // Idle -> Attack needs the trigger and the "Ready" flag, so the trigger can wait.
    private static AnimatorController AttackMachine() => Controller(
        new[] { Trigger("Attack"), Bool("Ready") },
        State("Idle", Clip(), "", To("Attack", If("Attack"), If("Ready"))),
        State("Attack", Clip(0.5f, loop: false), "Unmove", AfterExit("Idle", 1f)));

    /// <summary>
    /// Idle's transition needs both conditions, so with "Ready" false the trigger stays set through
    /// ten evaluations. GetBool reads a trigger like a flag, which is how the test sees it pending
    /// and then consumed.
    /// </summary>
    [Fact]
    public void A_trigger_lingers_until_a_transition_consumes_it()
    {
        using var host = new HeadlessHost();
        var a = Animated(host.World, AttackMachine());
        a.Frames(1);
        a.SetTrigger("Attack");
        a.Frames(10);
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.True(a.GetBool("Attack"));

        // The trigger is still pending from ten frames ago, so completing the pair is enough to
        // move on the very next frame.
        a.SetBool("Ready", true);
        a.Frames(1);
        Assert.Equal("Attack", a.CurrentStateName);
        Assert.Equal("Unmove", a.CurrentStateTag);
        Assert.False(a.GetBool("Attack"));

        // Consumed: back in Idle the still-true "Ready" alone does not go again.
        a.Frames(40);
        // Attack lasts 0.5 s, or 32 frames, and leaves at exit time 1. The 40 frames above
        // therefore leave about 8 in Idle, enough for a trigger that had not been cleared to show
        // up as a second Attack.
        Assert.Equal("Idle", a.CurrentStateName);
    }

    /// <summary>
    /// "Ready" is set first, so the trigger is the only thing still holding Idle back. Setting and
    /// resetting it with no frame in between means no evaluation sees it set.
    /// </summary>
    [Fact]
    public void A_reset_trigger_fires_nothing()
    {
        using var host = new HeadlessHost();
        var a = Animated(host.World, AttackMachine());
        a.SetBool("Ready", true);
        a.Frames(1);
        a.SetTrigger("Attack");
        a.ResetTrigger("Attack");
        a.Frames(5);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void Play_switches_at_the_next_evaluation_and_playing_the_current_state_continues_it()
    {
        using var host = new HeadlessHost();
        var a = Animated(host.World, Controller(new AnimatorParameter[0], State("Idle", Clip()), State("Die", Clip(2f, loop: false))));
        a.Frames(17); // entered on the first, then 16 frames: a quarter of the loop
        Assert.Equal(0.25f, a.NormalizedTime, 5);

        // Idle is already current, so this must not rewind it: 16 more frames take it from 0.25 to
        // 0.5. A restart would end at 0.25 again.
        a.Play("Idle");
        a.Frames(16);
        Assert.Equal(0.5f, a.NormalizedTime, 5);

        a.Play("Die");
        // Play only records a request. The current state stays Idle until the next evaluation, and
        // that frame enters Die at time zero without advancing it.
        Assert.Equal("Idle", a.CurrentStateName);
        a.Frames(1);
        Assert.Equal("Die", a.CurrentStateName);
        Assert.Equal(0f, a.NormalizedTime);

        // The health component plays "Die" every frame while dead: it must keep playing on.
        for (int i = 0; i < 32; i++)
        {
            a.Play("Die");
            a.Frames(1);
        }
        // 32 frames are 0.5 s, a quarter of the 2 s clip. If Play restarted the current state, the
        // loop above would hold the time at 0.
        Assert.Equal(0.25f, a.NormalizedTime, 5);
    }

    /// <summary>
    /// Runs the same any-state transition from three starting states. "Idle" is also the starting
    /// state, so there Play just continues it.
    /// </summary>
    [Theory]
    [InlineData("Idle")]
    [InlineData("Swim")]
    [InlineData("Attack")]
    public void An_any_state_transition_leaves_every_state_and_does_not_restart_its_target(string from)
    {
        using var host = new HeadlessHost();
        var c = Controller(new[] { Bool("Dead") }, new List<AnimatorTransition> { To("Die", If("Dead")) },
            State("Idle", Clip()), State("Swim", Clip()), State("Attack", Clip()), State("Die", Clip(1f, loop: false)));
        var a = Animated(host.World, c);
        a.Frames(1);
        a.Play(from);
        a.Frames(3);
        Assert.Equal(from, a.CurrentStateName);

        a.SetBool("Dead", true);
        a.Frames(1);
        Assert.Equal("Die", a.CurrentStateName);
        // "Dead" remains true, so the any-state condition holds on each of these frames too. The
        // time still reaches 32/64 = 0.5 of the 1 s clip, which shows that Die is not entered
        // again while it is current.
        a.Frames(32);
        Assert.Equal("Die", a.CurrentStateName);
        Assert.Equal(0.5f, a.NormalizedTime, 5);
    }

    [Fact]
    public void An_any_state_transition_marked_to_self_restarts_its_target_once_per_trigger()
    {
        using var host = new HeadlessHost();
        var hit = To("Hit", If("Hurt"));
        // Lets the any-state transition fire while Hit is already the current state, which the
        // previous test shows is otherwise blocked.
        hit.ToSelf = true;
        var c = Controller(new[] { Trigger("Hurt") }, new List<AnimatorTransition> { hit }, State("Idle", Clip()), State("Hit", Clip(1f, loop: false)));
        var a = Animated(host.World, c);
        a.Frames(1);
        a.SetTrigger("Hurt");
        // The first frame consumes the trigger and enters Hit, the other 16 play a quarter of the
        // clip. If the trigger stayed set, the transition to self would restart Hit on each frame
        // and the time would stay at 0.
        a.Frames(17);
        Assert.Equal("Hit", a.CurrentStateName);
        Assert.Equal(0.25f, a.NormalizedTime, 5);
        a.SetTrigger("Hurt");
        a.Frames(1);
        Assert.Equal(0f, a.NormalizedTime);
    }

    /// <summary>
    /// The expected count is exit time * 0.5 s * 64 / speed: for exit time 1 at speed 2 that is 1 *
    /// 0.5 * 64 / 2 = 16. An exit time of 2 means two full passes of the looping clip, 64 frames,
    /// so exit time is compared with total time played and not with the position inside the loop.
    /// </summary>
    [Theory]
    // exit time, state speed, frames after entering until the switch (1/64 s frames, 0.5 s clip)
    [InlineData(1f, 1f, 32)]
    [InlineData(0.5f, 1f, 16)]
    [InlineData(1f, 2f, 16)]
    [InlineData(2f, 1f, 64)]
    public void An_exit_time_transition_fires_on_the_frame_the_share_is_played(float exitTime, float speed, int frames)
    {
        using var host = new HeadlessHost();
        var attack = State("Attack", Clip(0.5f, loop: true), "", AfterExit("Idle", exitTime));
        attack.Speed = speed;
        var a = Animated(host.World, Controller(new AnimatorParameter[0], attack, State("Idle", Clip())));
        // Enters Attack without playing any of it. The two calls that follow split the count so
        // that the frame before the switch and the switch itself are both checked.
        a.Frames(1);
        a.Frames(frames - 1);
        Assert.Equal("Attack", a.CurrentStateName);
        a.Frames(1);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    /// <summary>
    /// "Go" becomes true right after entering, so only the exit time holds the transition back: the
    /// 0.25 s clip needs 16 frames, and 15 are not enough.
    /// </summary>
    [Fact]
    public void An_exit_time_with_a_condition_waits_for_both()
    {
        using var host = new HeadlessHost();
        var a = Animated(host.World, Controller(new[] { Bool("Go") },
            State("Wait", Clip(0.25f, loop: false), "", AfterExit("Next", 1f, If("Go"))), State("Next", Clip())));
        a.Frames(1);
        a.SetBool("Go", true);
        a.Frames(15);
        Assert.Equal("Wait", a.CurrentStateName);
        a.Frames(1);
        Assert.Equal("Next", a.CurrentStateName);
    }

    /// <summary>
    /// Each row gives a parameter, the condition on it, the threshold, a change made after the
    /// first frame, and whether state A is left. Rows come in pairs around the boundary: Greater
    /// 0.5 passes at 0.75 and fails at 0.5 itself, so Greater and Less are strict. Rows with an
    /// empty action test the parameter's default value, such as "Form" starting at 0 for NotEquals
    /// 0.
    /// </summary>
    public static TheoryData<AnimatorParameter, ConditionMode, float, Action<Animator>, bool> Conditions => new()
    {
        { Bool("B"), ConditionMode.If, 0, a => a.SetBool("B", true), true },
        { Bool("B"), ConditionMode.If, 0, a => a.SetBool("B", false), false },
        { Bool("B", true), ConditionMode.IfNot, 0, a => a.SetBool("B", false), true },
        { Bool("B", true), ConditionMode.IfNot, 0, a => { }, false },
        { Float("Stack1"), ConditionMode.Greater, 0.5f, a => a.SetFloat("Stack1", 0.75f), true },
        { Float("Stack1"), ConditionMode.Greater, 0.5f, a => a.SetFloat("Stack1", 0.5f), false },
        { Float("Stack1"), ConditionMode.Less, 1f, a => a.SetFloat("Stack1", 0.99f), true },
        { Float("Stack1"), ConditionMode.Less, 1f, a => a.SetFloat("Stack1", 1f), false },
        { Int("Form"), ConditionMode.Equals, 2, a => a.SetInteger("Form", 2), true },
        { Int("Form"), ConditionMode.Equals, 2, a => a.SetInteger("Form", 3), false },
        { Int("Form"), ConditionMode.NotEquals, 0, a => a.SetInteger("Form", 1), true },
        { Int("Form"), ConditionMode.NotEquals, 0, a => { }, false },
        { Int("Form"), ConditionMode.Greater, 1, a => a.SetInteger("Form", 2), true },
        { Int("Form"), ConditionMode.Greater, 1, a => a.SetInteger("Form", 1), false },
        { Int("Form"), ConditionMode.Less, 1, a => a.SetInteger("Form", 0), true },
        { Int("Form", 1), ConditionMode.Less, 1, a => { }, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Conditions_test_their_parameter(AnimatorParameter p, ConditionMode mode, float threshold, Action<Animator> set, bool moves)
    {
        using var host = new HeadlessHost();
        var a = Animated(host.World, Controller(new[] { p }, State("A", Clip(), "", To("B", Cond(p.Name, mode, threshold))), State("B", Clip())));
        // A is entered before the change is made, so the following frame is the one that decides
        // on the new value.
        a.Frames(1);
        set(a);
        a.Frames(1);
        Assert.Equal(moves ? "B" : "A", a.CurrentStateName);
    }

    /// <summary>
    /// "Go" satisfies both A to B and B to C. If transitions were chained within one evaluation,
    /// the first frame after setting it would already end in C.
    /// </summary>
    [Fact]
    public void At_most_one_transition_per_evaluation()
    {
        using var host = new HeadlessHost();
        var a = Animated(host.World, Controller(new[] { Bool("Go") },
            State("A", Clip(), "", To("B", If("Go"))), State("B", Clip(), "", To("C", If("Go"))), State("C", Clip())));
        a.Frames(1);
        a.SetBool("Go", true);
        a.Frames(1);
        Assert.Equal("B", a.CurrentStateName);
        a.Frames(1);
        Assert.Equal("C", a.CurrentStateName);
    }

    /// <summary>
    /// The three factors multiply: 8 frames at 2 * 1 * 1.5 play 8/64 * 3 = 0.375 of the 1 s clip. A
    /// parameter of 0 freezes the state at its start.
    /// </summary>
    [Theory]
    // animator speed, state speed, speed parameter value, frames -> normalised time of a 1 s clip
    [InlineData(1f, 1f, 1f, 16, 0.25f)]
    [InlineData(1f, 1f, 2f, 16, 0.5f)]
    [InlineData(1f, 0.5f, 2f, 16, 0.25f)]
    [InlineData(2f, 1f, 1.5f, 8, 0.375f)]
    [InlineData(1f, 1f, 0f, 16, 0f)]
    public void Speed_parameter_state_speed_and_animator_speed_scale_time(float animatorSpeed, float stateSpeed, float parameter, int frames, float expected)
    {
        using var host = new HeadlessHost();
        var s = State("Attack", Clip(1f, loop: false));
        s.Speed = stateSpeed;
        // Names the float parameter that scales this state. It must also be declared in the
        // controller below, where it defaults to 1.
        s.SpeedParameter = "AtkSpeed";
        var a = Animated(host.World, Controller(new[] { Float("AtkSpeed", 1f) }, s));
        a.Speed = animatorSpeed;
        a.SetFloat("AtkSpeed", parameter);
        a.Frames(1);
        a.Frames(frames);
        Assert.Equal(expected, a.NormalizedTime, 5);
    }

    /// <summary>
    /// The host's own frames drive the animator here, so this also proves that it is evaluated as
    /// part of a world step. The clip does not loop and is 1 s long, so normalised time equals
    /// seconds played.
    /// </summary>
    [Fact]
    public void Evaluation_runs_in_the_animation_phase_on_scaled_time()
    {
        using var host = new HeadlessHost();
        var a = Animated(host.World, Controller(new AnimatorParameter[0], State("Idle", Clip(1f, loop: false))));
        host.Step(17);
        Assert.Equal(0.25f, a.NormalizedTime, 5);
        // Half-speed frames are whole microseconds (7,812 of 15,625): close, not exact.
        host.World.Time.TimeScale = 0.5f;
        // 16 frames at half speed add about 0.125 to the 0.25 already played. The comparison drops
        // to four decimals because of the rounding noted above.
        host.Step(16);
        Assert.Equal(0.375f, a.NormalizedTime, 4);
        host.World.Time.TimeScale = 0f;
        host.Step(16);
        Assert.Equal(0.375f, a.NormalizedTime, 4);
        // With the time scale still 0, these 16 frames count in full and add 0.25, giving 0.625.
        a.UnscaledTime = true;
        host.Step(16);
        Assert.Equal(0.625f, a.NormalizedTime, 4);
    }

    [Fact]
    public void A_controller_swap_resets_parameters_and_state_to_the_new_defaults()
    {
        using var host = new HeadlessHost();
        // Both controllers declare "Stack1" with different defaults, so a value carried over by
        // name would show as 1.5 instead of 3.
        var fish = Controller(new[] { Float("Stack1", 0f), Bool("Shield") }, State("Idle", Clip()), State("Swim", Clip()));
        var devil = Controller(new[] { Float("Stack1", 3f), Int("Form", 2) }, State("Rage", Clip()), State("Idle", Clip()));
        var enter = Event(0, "Start0");
        // A time-zero event on the new controller's starting state reveals when that state is
        // really entered.
        devil.Layers[0].States[0].Clip!.Events.Add(enter);
        var a = Animated(host.World, fish);
        var rec = a.Object.AddComponent<CallRecorder>();
        a.Frames(1);
        a.Play("Swim");
        a.SetFloat("Stack1", 1.5f);
        a.Frames(20);

        // Assigning the controller replaces parameters and current state at once, before any frame
        // runs. Events wait: the recorder is still empty after the swap, and "Start0" arrives with
        // the next evaluation.
        a.Controller = devil;
        Assert.Equal(3f, a.GetFloat("Stack1"));
        Assert.Equal(2, a.GetInteger("Form"));
        Assert.Equal("Rage", a.CurrentStateName);
        Assert.Equal(0f, a.NormalizedTime);
        Assert.Equal(new[] { AnimatorParameterKind.Float, AnimatorParameterKind.Int }, a.Parameters.Select(p => p.Kind));
        Assert.Empty(rec.Calls);
        a.Frames(1);
        Assert.Equal(new[] { "Start0" }, rec.Calls);

        // And back: the first controller starts over too.
        a.Controller = fish;
        Assert.Equal(0f, a.GetFloat("Stack1"));
        // The first controller was left in Swim with "Stack1" at 1.5, so Idle and 0 show that
        // nothing of its earlier run was kept.
        Assert.Equal("Idle", a.CurrentStateName);
    }

    /// <summary>
    /// The swap happens in the middle of the animator's own evaluation, while a second event at the
    /// same time is still due.
    /// </summary>
    [Fact]
    public void A_controller_swapped_by_an_event_takes_over_at_the_next_evaluation()
    {
        using var host = new HeadlessHost();
        var devil = Controller(new AnimatorParameter[0], State("Rage", Clip()));
        var clip = Clip(1f, loop: false);
        // "SwapForm" is added before "Hit" on purpose. Events with equal times run in list order,
        // so the swap comes first and "Hit" must then be dropped.
        clip.Events.Add(Event(0.25f, "SwapForm"));
        clip.Events.Add(Event(0.25f, "Hit"));
        var a = Animated(host.World, Controller(new AnimatorParameter[0], State("Transform", clip)));
        var swapper = a.Object.AddComponent<FormSwapper>();
        swapper.Next = devil;
        var rec = a.Object.AddComponent<CallRecorder>();
        a.Frames(17);
        Assert.Empty(rec.Calls); // the swap ended that evaluation
        Assert.Equal("Rage", a.CurrentStateName);
        a.Frames(3);
        Assert.Equal("Rage", a.CurrentStateName);
    }

    /// <summary>
    /// Swaps the controller of the Animator on its own object when a clip event calls it. Next has
    /// to be set before the event is reached.
    /// </summary>
    public sealed class FormSwapper : Gillbrawl.Engine.Scenes.Component
    {
        public AnimatorController? Next;

        /// <summary>
        /// Bindable marks the method as one that a clip event can call by name.
        /// </summary>
        [Gillbrawl.Engine.Events.Bindable]
        public void SwapForm() => GetComponent<Animator>()!.Controller = Next;
    }

    /// <summary>
    /// The added layer lists Flap first but names Rest as its default, so it starts in Rest and
    /// reaches Flap only through "Wave". Layer 0 stays in Idle meanwhile, and CurrentStateName
    /// reports that layer.
    /// </summary>
    [Fact]
    public void Layers_keep_their_own_current_state()
    {
        using var host = new HeadlessHost();
        var c = Controller(new[] { Trigger("Wave") }, State("Idle", Clip()));
        c.Layers.Add(new AnimatorLayer
        {
            Name = "Fins",
            DefaultState = "Rest",
            States = { State("Flap", Clip(0.5f), "Busy"), State("Rest", Clip(1f), "", To("Flap", If("Wave"))) },
        });
        var a = Animated(host.World, c);
        a.Frames(1);
        a.SetTrigger("Wave");
        a.Frames(9);
        Assert.Equal(2, a.LayerCount);
        Assert.Equal("Idle", a.CurrentStateName);
        var fins = a.GetCurrentState(1);
        Assert.True(fins.IsName("Flap"));
        Assert.True(a.IsTag("Busy", 1));
        Assert.Equal(0.25f, fins.NormalizedTime, 5); // entered on frame 2, 8 frames of a 0.5 s clip
        // There are two layers, so index 5 is out of range. The query then gives a state without a
        // name and does not throw.
        Assert.Equal("", a.GetCurrentState(5).Name);
    }

    /// <summary>
    /// Swim and a "Stack1" of 1 both differ from the defaults, so each row shows whether state and
    /// parameters are reset together or kept together when the object is switched off and on.
    /// </summary>
    [Theory]
    [InlineData(false, "Idle", 0f)]
    [InlineData(true, "Swim", 1f)]
    public void Disabling_starts_over_unless_the_state_is_kept(bool keep, string stateAfter, float stackAfter)
    {
        using var host = new HeadlessHost();
        var a = Animated(host.World, Controller(new[] { Float("Stack1") }, State("Idle", Clip()), State("Swim", Clip())));
        a.KeepStateOnDisable = keep;
        host.Step(2);
        a.Play("Swim");
        a.SetFloat("Stack1", 1f);
        host.Step(2);
        a.Object.SetActive(false);
        host.Step(2);
        a.Object.SetActive(true);
        host.Step(1);
        Assert.Equal(stateAfter, a.CurrentStateName);
        Assert.Equal(stackAfter, a.GetFloat("Stack1"));
    }
}
