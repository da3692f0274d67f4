/*
 * Checks that a TimelinePlayer runs the cues of a Timeline at their times: activations show and
 * hide objects, animations play states, and markers call methods. Confirmation holds the cues, and
 * Build creates the objects they point at, with CallRecorders to note the calls. The tests call
 * Play or use PlayOnStart, step the host and look at the objects. Paths are looked up below the
 * player's object, or through a binding for something outside it.
 */
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using static Gillbrawl.Engine.Tests.Animation.AnimFixtures;

namespace Gillbrawl.Engine.Tests.Animation;

public class TimelineTests
{
    /// <summary>
    /// Counts activations, which reveals a banner shown and hidden within one frame, when
    /// ActiveSelf reads false both before and after.
    /// </summary>
    private sealed class EnableCounter : Component
    {
        public int Enables;
        protected internal override void OnEnabled() => Enables++;
    }

    // The pick screen's confirmation: the banner shows over 0.25..0.5, the card pops at 0.25,
    // the screen hears a marker at 0.5 and the outside confirm button at 0.75.
    private static Timeline Confirmation() => new()
    {
        Name = "undur",
        Activations = { new TimelineActivation { Path = "Banner", Start = 0.25f, End = 0.5f } },
        Animations = { new TimelineAnimation { Path = "Cards/Card", Time = 0.25f, State = "Pop" } },
        Markers =
        {
            new TimelineMarker { Time = 0.5f, Method = "Shoot", Arg = EventArgKind.Int, IntArg = 7 },
            new TimelineMarker { Time = 0.75f, Path = "Confirm", Method = "Hit" },
        },
    };

    /// <summary>
    /// Holds the objects a test looks at, so that it need not search the scene for them.
    /// </summary>
    private sealed record Screen(TimelinePlayer Player, SceneObject Banner, Animator Card, CallRecorder Self, CallRecorder Outside);

    private static Screen Build(HeadlessHost host)
    {
        var root = host.World.Create("PickScreen");
        var player = root.AddComponent<TimelinePlayer>();
        var self = root.AddComponent<CallRecorder>();
        var banner = host.World.Create("Banner", root.Transform);
        // The banner starts hidden; otherwise the activation at 0.25 would change nothing that a
        // test could see.
        banner.SetActive(false);
        var cards = host.World.Create("Cards", root.Transform);
        var card = Animated(host.World, Controller(new AnimatorParameter[0], State("Idle", Clip()), State("Pop", Clip())), "Card");
        // Animated makes the card on its own in the world, so it must be moved under Cards before
        // the path "Cards/Card" can find it.
        card.Object.Reparent(cards.Transform);
        var confirm = host.World.Create("ConfirmButton");
        var outside = confirm.AddComponent<CallRecorder>();
        player.Timeline = Confirmation();
        // The button lies outside the player's tree and has another name, so only this binding
        // connects the path "Confirm" to it.
        player.Bindings.Add(new TimelineBinding { Path = "Confirm", Target = confirm });
        return new Screen(player, banner, card, self, outside);
    }

    [Fact]
    public void A_timeline_shows_hides_plays_and_calls_at_the_right_frames()
    {
        using var host = new HeadlessHost();
        var s = Build(host);
        s.Player.Play();
        // Each number keeps the first frame on which its event was seen; 0 means not yet, which is
        // why frames count from 1.
        int shown = 0, hidden = 0, popped = 0, marker = 0, outside = 0, ended = 0;
        for (int frame = 1; frame <= 60; frame++)
        {
            host.Step();
            if (shown == 0 && s.Banner.ActiveSelf) shown = frame;
            if (shown > 0 && hidden == 0 && !s.Banner.ActiveSelf) hidden = frame;
            if (popped == 0 && s.Card.IsName("Pop")) popped = frame;
            if (marker == 0 && s.Self.Calls.Count > 0) marker = frame;
            if (outside == 0 && s.Outside.Calls.Count > 0) outside = frame;
            if (ended == 0 && !s.Player.IsPlaying) ended = frame;
        }
        // The first phase after Play is time 0, so time T lands on frame 1 + 64 T.
        Assert.Equal(17, shown);
        Assert.Equal(17, popped);
        Assert.Equal(33, hidden);
        Assert.Equal(33, marker);
        Assert.Equal(49, outside);
        // The timeline ends with its last cue, at 0.75, and the time stays there.
        Assert.Equal(49, ended);
        Assert.Equal(new[] { "Shoot(7)" }, s.Self.Calls);
        Assert.Equal(new[] { "Hit" }, s.Outside.Calls);
        Assert.Equal(0.75f, s.Player.CurrentTime);
    }

    [Fact]
    public void A_long_frame_runs_every_cue_it_passed_in_time_order()
    {
        // Ticks are microseconds, so a frame here lasts 0.25 s.
        using var host = new HeadlessHost(frameTicks: 250_000);
        var s = Build(host);
        var counter = s.Banner.AddComponent<EnableCounter>();
        s.Player.Play();
        host.Step(2); // 0, then 0.25
        Assert.True(s.Banner.ActiveSelf);
        host.Step(1); // 0.5
        Assert.False(s.Banner.ActiveSelf);
        Assert.Equal(1, counter.Enables);

        // Replayed with one frame over the whole range (0.2 -> 0.533): shown and hidden in it.
        s.Player.Play();
        host.Step(1);
        host.FrameTicks = 200_000;
        host.Step(1);
        Assert.Equal(1, counter.Enables);
        host.FrameTicks = 333_333;
        host.Step(1);
        Assert.False(s.Banner.ActiveSelf);
        Assert.Equal(2, counter.Enables);
        // Once in each run: the long frame calls the marker it passed, and does so a single time.
        Assert.Equal(new[] { "Shoot(7)", "Shoot(7)" }, s.Self.Calls);
    }

    [Fact]
    public void Stop_leaves_things_as_they_are_and_runs_no_later_cue()
    {
        using var host = new HeadlessHost();
        var s = Build(host);
        s.Player.Play();
        // Twenty frames reach 19/64, about 0.297 s: the banner is showing, but neither its end nor
        // the marker at 0.5 has come.
        host.Step(20);
        s.Player.Stop();
        host.Step(60);
        Assert.False(s.Player.IsPlaying);
        Assert.True(s.Banner.ActiveSelf);
        Assert.Empty(s.Self.Calls);
        Assert.Equal(19f / 64f, s.Player.CurrentTime, 5);
    }

    [Fact]
    public void Game_time_drives_it_and_play_on_start_starts_it()
    {
        using var host = new HeadlessHost();
        var s = Build(host);
        s.Player.PlayOnStart = true;
        // With game time stopped the player starts but stays at 0. That uses up the frame for time
        // 0, so 16 more frames, not 17, reach the banner at 0.25.
        host.World.Time.TimeScale = 0;
        host.Step(100);
        Assert.True(s.Player.IsPlaying);
        Assert.Equal(0f, s.Player.CurrentTime);
        host.World.Time.TimeScale = 1;
        host.Step(16);
        Assert.True(s.Banner.ActiveSelf);
    }

    [Fact]
    public void A_broken_timeline_is_refused_with_its_file_and_field()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var s = Build(host);
        s.Player.Timeline!.ContentPath = "timelines/undur.json";
        // Start is 0.25, so this end lies before it. Play checks the timeline first, logs the
        // error and does not start; it does not throw.
        s.Player.Timeline.Activations[0].End = 0.1f;
        s.Player.Play();
        Assert.False(s.Player.IsPlaying);
        Assert.Contains(log.Errors, e => e.Contains("timelines/undur.json: Activations[0].End: must come after Start"));
    }
}
