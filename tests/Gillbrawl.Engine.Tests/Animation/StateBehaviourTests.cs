/*
 * Checks the callbacks an Animator gives to behaviours attached to its states. WithJournal builds
 * a small machine, Idle to Attack on a trigger and back when the clip ends, with a Journal on
 * Attack that writes down each call. The tests step the animator by frames and read the journal
 * back through GetBehaviour, because the animator runs copies and not the instances placed in the
 * controller.
 */
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using static Gillbrawl.Engine.Tests.Animation.AnimFixtures;

namespace Gillbrawl.Engine.Tests.Animation;

public class StateBehaviourTests
{
    /// <summary>
    /// Records calls in the order they arrive, so a test can compare the whole sequence at once.
    /// </summary>
    public sealed class Journal : StateBehaviour
    {
        public string Label = "";
        public List<string> Lines = new();

        public override void OnStateEnter(Animator animator, int layer) => Lines.Add(Label + " enter " + animator.CurrentStateName);
        public override void OnStateUpdate(Animator animator, int layer) => Lines.Add(Label + " update");
        public override void OnStateExit(Animator animator, int layer) => Lines.Add(Label + " exit");
    }

    // Re-fires its state while ammunition lasts, as a designer would attach to a shooting state.
    public sealed class Refire : StateBehaviour
    {
        public string Trigger = "";
        public string Ammo = "";
        public float Required;

        public override void OnStateEnter(Animator animator, int layer)
        {
            // The comparison is strict: with Required at 0, a count of 0 does not fire again.
            if (animator.GetFloat(Ammo) > Required) animator.SetTrigger(Trigger);
        }
    }

    /// <summary>
    /// Throws on entry to show that one failing behaviour does not stop its state or the behaviours
    /// after it.
    /// </summary>
    public sealed class Faulty : StateBehaviour
    {
        public override void OnStateEnter(Animator animator, int layer) => throw new InvalidOperationException("bad behaviour");
    }

    private static AnimatorController WithJournal()
    {
        var c = Controller(new[] { Trigger("Attack") },
            State("Idle", Clip(), "", To("Attack", If("Attack"))),
            State("Attack", Clip(0.125f, loop: false), "", AfterExit("Idle", 1f)));
        // Index 1 is Attack, by the order in which the states are passed above.
        c.Layers[0].States[1].Behaviours.Add(new Journal { Label = "atk" });
        return c;
    }

    [Fact]
    public void Behaviours_get_enter_every_update_and_exit_with_their_state()
    {
        using var host = new HeadlessHost();
        var a = Animated(host.World, WithJournal());
        a.Frames(1);
        a.SetTrigger("Attack");
        // One frame enters Attack and eight play it. The entering frame writes no update, while
        // the last one writes both an update and the exit.
        a.Frames(1 + 8);
        var lines = a.GetBehaviour<Journal>()!.Lines;
        Assert.Equal(new[] { "atk enter Attack" }.Concat(Enumerable.Repeat("atk update", 8)).Append("atk exit"), lines);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void Each_animator_works_on_its_own_copy_with_the_designer_fields()
    {
        using var host = new HeadlessHost();
        var c = WithJournal();
        var first = Animated(host.World, c, "A");
        var second = Animated(host.World, c, "B");
        first.Frames(1);
        // Both animators run, but only the first gets the trigger, so a line in the second journal
        // or in the controller's own would mean shared state.
        second.Frames(1);
        first.SetTrigger("Attack");
        first.Frames(1);
        var mine = first.GetBehaviour<Journal>()!;
        var theirs = second.GetBehaviour<Journal>()!;
        Assert.NotSame(mine, theirs);
        Assert.Equal("atk", theirs.Label);
        Assert.Equal(new[] { "atk enter Attack" }, mine.Lines);
        Assert.Empty(theirs.Lines);
        Assert.Empty(((Journal)c.Layers[0].States[1].Behaviours[0]).Lines);
    }

    [Theory]
    // ammunition, entries into Shoot: the first shot, then one re-fire per round left at entry
    [InlineData(3f, 4)]
    [InlineData(0f, 1)]
    public void A_behaviour_can_drive_its_machine(float ammo, int shots)
    {
        using var host = new HeadlessHost();
        var shoot = State("Shoot", Clip(0.25f, loop: false), "", To("Shoot", If("Fire")));
        // Refire runs on entry, before the loop below has taken off the round for that entry.
        shoot.Behaviours.Add(new Refire { Trigger = "Fire", Ammo = "Ammo", Required = 0 });
        var journal = new Journal { Label = "s" };
        shoot.Behaviours.Add(journal);
        var a = Animated(host.World, Controller(new[] { Trigger("Fire"), Float("Ammo") }, State("Idle", Clip(), "", To("Shoot", If("Fire"))), shoot));
        a.SetFloat("Ammo", ammo);
        a.Frames(1);
        a.SetTrigger("Fire");
        for (int i = 0; i < 20; i++)
        {
            a.Frames(1);
            // Plays the part of the gun: a time of 0 marks the frame of entry, and one round goes.
            // From 3 the entries see 3, 2, 1 and 0; the first three fire again, which makes 4
            // entries.
            if (a.IsName("Shoot") && a.NormalizedTime == 0) a.SetFloat("Ammo", a.GetFloat("Ammo") - 1);
        }
        Assert.Equal(shots, a.GetBehaviour<Journal>()!.Lines.Count(l => l.StartsWith("s enter")));
    }

    [Fact]
    public void A_faulty_behaviour_is_logged_and_the_machine_goes_on()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var c = WithJournal();
        // Inserted ahead of the journal, so the journal's enter line proves that the loop over
        // behaviours went on after the exception.
        c.Layers[0].States[1].Behaviours.Insert(0, new Faulty());
        var a = Animated(host.World, c);
        a.Frames(1);
        a.SetTrigger("Attack");
        a.Frames(1);
        Assert.Equal("Attack", a.CurrentStateName);
        Assert.Equal(new[] { "atk enter Attack" }, a.GetBehaviour<Journal>()!.Lines);
        Assert.Contains(log.Errors, e => e.Contains("Faulty.OnStateEnter") && e.Contains("bad behaviour"));
    }
}
