/*
 * Checks the frame-rate overlay and the settings next to it. FPsCounter writes the rate about once
 * per second of game time and keeps a single copy alive across scene loads, while FpsLimit adopts
 * an existing counter or makes one from its template. Tests control the frame length through
 * Host.FrameTicks, then count the living counters and read their text. The last tests move the
 * Option sliders and follow the values into the mixer and, after quitting, into the settings file.
 */
using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Tests.Menus;

public class FrameRateOverlayTests
{
    /// <summary>
    /// Frame length in microseconds: 1,000,000 / 16,666 is just over 60, which the counter shows as
    /// a whole 60.
    /// </summary>
    private const long SixtyFps = 16_666;

    /// <summary>A counter with its text, as the overlay template holds it.</summary>
    private static SceneObject CounterTemplate(out FPsCounter counter)
    {
        // Built outside any world, so it serves as a template to copy. The "-- fps" text lets a
        // test see that a counter has not written yet.
        var root = new SceneObject("Fps Counter");
        counter = root.AddComponent<FPsCounter>();
        var label = new SceneObject("Label");
        label.Transform.SetParent(root.Transform);
        counter.tex = label.AddComponent<Text>();
        counter.tex.Content = "-- fps";
        return root;
    }

    /// <summary>
    /// Returns the counter on the placed copy; the template's own counter is dropped, since it
    /// never runs.
    /// </summary>
    private static FPsCounter PlaceCounter(GameFixture f)
    {
        var made = f.World.Instantiate(CounterTemplate(out _));
        return made.GetComponent<FPsCounter>()!;
    }

    /// <summary>
    /// Hidden counters are included, because a hidden duplicate is still a duplicate. Those already
    /// asked to go are left out, even if their removal is still pending.
    /// </summary>
    private static List<FPsCounter> AllCounters(GameFixture f)
    {
        var all = new List<FPsCounter>();
        f.World.FindAll(all, includeInactive: true);
        return all.Where(c => !c.Object.IsDestroyed && !c.Object.DestroyRequested).ToList();
    }

    [Fact]
    public void The_counter_reads_the_whole_rate_and_stands_still_while_time_is_stopped()
    {
        using var f = new GameFixture();
        f.Host.FrameTicks = SixtyFps;
        var counter = PlaceCounter(f);
        f.Host.Step();
        Assert.Equal("60 fps", counter.tex!.Content);
        Assert.Equal(60f, counter.count);

        // Half a second later the frame rate changes; the text waits for the second to pass.
        f.Host.FrameTicks = 40_000;
        // Half a second and then 0.6 make 1.1, so the first check falls inside the counter's
        // second and the next one after it. Frames of 40,000 microseconds give 25 per second.
        f.Host.RunSeconds(0.5f);
        Assert.Equal("60 fps", counter.tex.Content);
        f.Host.RunSeconds(0.6f);
        Assert.Equal("25 fps", counter.tex.Content);

        // The counter's second runs on scaled time, so three seconds at scale 0 bring no new
        // reading although frames keep coming.
        f.World.Time.TimeScale = 0f;
        f.Host.FrameTicks = 10_000;
        f.Host.RunSeconds(3f);
        Assert.Equal("25 fps", counter.tex.Content);
        f.World.Time.TimeScale = 1f;
        f.Host.RunSeconds(1.05f);
        Assert.Equal("100 fps", counter.tex.Content);
    }

    [Fact]
    public void A_frame_of_no_length_leaves_the_text_as_it_was()
    {
        using var f = new GameFixture();
        var counter = PlaceCounter(f);
        // A rate is one over the frame length, so a zero length has none: the count stays 0, the
        // text stays as it was and no error is logged.
        f.Host.FrameTicks = 0;
        f.Host.Step();
        Assert.Equal("-- fps", counter.tex!.Content);
        Assert.Equal(0f, counter.count);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void The_first_counter_stays_across_loads_and_a_later_one_removes_itself()
    {
        var scenes = new InlineScenes()
            .Add("A", () => Array.Empty<SceneObject>())
            .Add("B", () => new[] { CounterTemplate(out _) });
        using var f = new GameFixture(scenes: scenes);
        var first = PlaceCounter(f);
        f.Host.Step();
        Assert.True(first.GuechPertama);

        Assert.True(f.World.LoadSceneNow("B"));
        // Gives the counter that came with scene B time to start, find the first one and remove
        // itself.
        f.Host.Step(2);

        Assert.Equal(new[] { first }, AllCounters(f));
        Assert.True(first.Object.ActiveInHierarchy);
    }

    /// <summary>A menu with the settings component (overlay off in its record) and a frame-rate component; a battle without either.</summary>
    private static InlineScenes MenuAndBattle(bool counterOn, Action<FpsLimit>? limitMade = null) => new InlineScenes()
        .Add("Menu", () =>
        {
            var settings = new SceneObject("Settings");
            var preference = settings.AddComponent<Preference>();
            // The record is filled in by hand, so the overlay's starting state follows counterOn.
            preference.pref = new PreferenceSave { DailyLimitedItem = new List<FloatString>(), Counter = counterOn };
            var limit = settings.AddComponent<FpsLimit>();
            limit.counter = CounterTemplate(out _);
            limitMade?.Invoke(limit);
            return new[] { settings };
        })
        .Add("Battle", () => new[] { new SceneObject("Arena") });

    [Fact]
    public void Menu_and_battle_trips_with_the_overlay_off_keep_one_counter_that_is_never_drawn()
    {
        using var f = new GameFixture(scenes: MenuAndBattle(counterOn: false));
        for (int trip = 0; trip < 5; trip++)
        {
            Assert.True(f.World.LoadSceneNow("Menu"));
            // 256 frames are checked one by one, so a counter that flashes up for a single frame
            // after the load is caught too.
            for (int i = 0; i < 64 * 4; i++)
            {
                f.Host.Step();
                var all = AllCounters(f);
                Assert.Single(all);
                Assert.False(all[0].Object.ActiveInHierarchy, "trip " + trip + ", frame " + i + ": the counter is shown");
            }
            Assert.True(f.World.LoadSceneNow("Battle"));
            f.Host.RunSeconds(1f);
            Assert.Single(AllCounters(f));
        }
    }

    [Fact]
    public void Turned_on_the_overlay_follows_into_the_battle_and_back_and_off_hides_it_there_too()
    {
        using var f = new GameFixture(scenes: MenuAndBattle(counterOn: true));
        Assert.True(f.World.LoadSceneNow("Menu"));
        f.Host.Step(2);
        var counter = Assert.Single(AllCounters(f));
        Assert.True(counter.Object.ActiveInHierarchy);

        Assert.True(f.World.LoadSceneNow("Battle"));
        f.Host.RunSeconds(1.1f);
        // The same object, not just the same number: a counter destroyed and remade by the load
        // would fail here.
        Assert.Same(counter, Assert.Single(AllCounters(f)));
        Assert.True(counter.Object.ActiveInHierarchy);
        Assert.EndsWith(" fps", counter.tex!.Content);

        Assert.True(f.World.LoadSceneNow("Menu"));
        f.Host.Step(2);
        Assert.Same(counter, Assert.Single(AllCounters(f)));
        // The stored choice and the live overlay are switched separately, so both are turned off
        // before the battle loads.
        Preference.Setingan!.pref.Counter = false;
        f.World.FindFirst<FpsLimit>()!.FPSCounter(false);
        Assert.True(f.World.LoadSceneNow("Battle"));
        f.Host.RunSeconds(1f);
        Assert.False(counter.Object.ActiveInHierarchy);
    }

    [Fact]
    public void The_frame_rate_component_takes_an_existing_counter_and_makes_one_only_when_there_is_none()
    {
        using var f = new GameFixture();
        var placed = PlaceCounter(f);
        // Hidden on purpose: the search for an existing counter has to find inactive ones as well,
        // or a second would be made.
        placed.Object.SetActive(false);
        var withCounter = f.World.Create("Limit A").AddComponent<FpsLimit>();
        withCounter.counter = CounterTemplate(out _);
        f.Host.Step();
        Assert.Same(placed, withCounter.count);
        Assert.Single(AllCounters(f));

        // A second game with its own world, where there is no counter to adopt.
        using var g = new GameFixture();
        var without = g.World.Create("Limit B").AddComponent<FpsLimit>();
        without.counter = CounterTemplate(out _);
        g.Host.Step();
        var made = Assert.Single(AllCounters(g));
        Assert.Same(made, without.count);
        Assert.Null(made.Object.Parent);
    }

    [Fact]
    public void Quit_asks_the_window_to_close_and_the_settings_file_then_holds_the_volumes_set_since()
    {
        using var f = new GameFixture();
        var root = f.World.Create("Settings");
        var settings = root.AddComponent<Preference>();
        settings.pref = new PreferenceSave { DailyLimitedItem = new List<FloatString>() };
        var option = root.AddComponent<Option>();
        f.Host.Step();
        // Loading comes before the sliders move, so that what it reads cannot replace the values
        // set below.
        settings.LoadGame();

        option.ChangeMaster(0.25f);
        option.ChangeMusic(0.5f);
        option.ChangeAudio(0.75f);
        option.Exit();
        Assert.True(f.Host.Window.CloseRequested);
        Assert.True(f.World.GetSystem<AudioSystem>()!.Mixer.GetFloat("MusicVolume", out var music));
        Assert.Equal(0.5f, music);

        // The values are read back from the file after a restart, so they cannot come from the
        // settings still in memory.
        f.Restart();
        var stored = f.Read<PreferenceSave>(Preference.FileName);
        Assert.Equal((0.25f, 0.5f, 0.75f), (stored.MasterVolume, stored.MusicVolume, stored.SFXVolume));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sliders_drive_the_options_mixer_and_unset_it_is_the_games_own(bool ownMixer)
    {
        using var f = new GameFixture();
        var option = f.World.Create("Settings").AddComponent<Option>();
        var world = f.World.GetSystem<AudioSystem>()!.Mixer;
        var given = new AudioMixer();
        // Set before the first frame, in which an Option left without a mixer takes the world's.
        if (ownMixer) option.audioMixer = given;
        f.Host.Step();

        option.ChangeMaster(0.25f);
        option.ChangeMusic(0.5f);
        option.ChangeAudio(0.75f);

        var driven = ownMixer ? given : world;
        Assert.Same(driven, option.audioMixer);
        float[] read = new float[3];
        driven.GetFloat(AudioMixer.MasterVolume, out read[0]);
        driven.GetFloat(AudioMixer.MusicVolume, out read[1]);
        driven.GetFloat(AudioMixer.EffectsVolume, out read[2]);
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f }, read);
        if (ownMixer)
        {
            // With a mixer of its own, the option must leave the game's mixer at 1.
            world.GetFloat(AudioMixer.MusicVolume, out float untouched);
            Assert.Equal(1f, untouched);
        }
    }
}
