/*
 * Checks how FightBaten, the launcher, takes the player from the village menu to a fight scene: it
 * spends stamina, shows a loading screen, prepares the scene during a one-second wait and then
 * switches. The tests step a headless host through the frames and read the outcome from the menu,
 * the launcher and the world. Preference.prefs and FightBaten.LastScene are static and outlive a
 * test, so the fixture sets the first and a test compares the second with its earlier value. The
 * last two tests cover the reward panels and the launcher's won flag, which depend on whether the
 * carried stage is completed.
 */
using System.Globalization;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;
using static Gillbrawl.Game.Tests.Modes.VillageMenuFixture;

namespace Gillbrawl.Game.Tests.Modes;

public class LauncherTests
{
    // A village menu with a launcher in a scene source that also knows a broken scene.
    private static VillageMenuFixture Menu(bool consume = true, Action<FightBaten>? setup = null)
    {
        // The source knows this scene by name and throws only when it is built, so a launch is
        // accepted and fails later. An unknown name is turned down at once.
        var scenes = ArenaOnly().Add("Rusak", static () => throw new InvalidOperationException("broken scene"));
        var m = new VillageMenuFixture(new GameFixture(scenes: scenes));
        Preference.prefs = new PreferenceSave { LastKampung = "Kampung A" };
        m.F.Host.Clock.Set(Noon);
        m.Build(new[] { Village("Kampung A", 2) }, setup: _ => { });
        m.Launcher.ConsumeStamina = consume;
        m.Launcher.LoadingMenu = LoadingTemplate();
        // Runs last, so a test can undo a default set above, such as taking the loading-screen
        // template away.
        setup?.Invoke(m.Launcher);
        return m;
    }

    /// <summary>
    /// Built outside any world, as a template, so it does not count as a screen until a launch puts
    /// one into the active scene.
    /// </summary>
    private static SceneObject LoadingTemplate()
    {
        var root = new SceneObject("LoadingScreen");
        var screen = root.AddComponent<LoadingScreen>();
        var bar = new SceneObject("Prog");
        bar.Transform.SetParent(root.Transform);
        screen.Prog = bar.AddComponent<Slider>();
        var text = new SceneObject("Progg");
        text.Transform.SetParent(root.Transform);
        screen.Progg = text.AddComponent<Text>();
        return root;
    }

    /// <summary>
    /// Matching the start of the name also counts a screen whose name has something added after the
    /// template's.
    /// </summary>
    private static int Screens(World w) => w.ActiveScene.Roots.Count(r => r.Name.StartsWith("LoadingScreen"));

    [Fact]
    public void A_launch_shows_the_loading_screen_spends_one_stamina_first_then_loads_after_a_second()
    {
        using var m = Menu();
        m.Launcher.LoadScene("Arena Kampung");

        // Before the wait: stamina spent (from the maximum, so the refill is set), names follow.
        Assert.Equal((4, m.Menu.ToTalTime + 10), (m.Menu.Hakku, m.Menu.NextHakReload));
        Assert.Equal(("Arena Kampung", "Arena Kampung"), (FightBaten.LastScene, m.Inventory.SceneName));
        Assert.Equal(1, Screens(m.World));
        // 0.9 s is just short of the one-second wait, so a scene that switches as soon as it is
        // ready fails here.
        m.F.Host.RunSeconds(0.9f);
        Assert.NotEqual("Arena Kampung", m.World.ActiveScene.Name);

        Assert.True(m.F.Host.RunUntil(() => m.World.ActiveScene.Name == "Arena Kampung", 120));
        Assert.NotNull(m.World.Find("Arena"));
        Assert.Null(m.World.FindFirst<LoadingScreen>());
    }

    [Fact]
    public void The_scene_is_prepared_during_the_wait_and_replaces_the_menu_as_the_second_ends()
    {
        // A scene that takes 20 slices (one a frame here): 20 of the wait's 64 frames of 1/64 s.
        var scenes = ArenaOnly().Slices(20);
        // Built by hand because Menu() fixes its own scene source, and this test needs one that
        // loads in slices.
        using var m = new VillageMenuFixture(new GameFixture(scenes: scenes));
        Preference.prefs = new PreferenceSave { LastKampung = "Kampung A" };
        m.F.Host.Clock.Set(Noon);
        m.Build(new[] { Village("Kampung A", 2) }, setup: _ => { });
        m.Launcher.LoadingMenu = LoadingTemplate();
        string menu = m.World.ActiveScene.Name;
        m.Launcher.LoadScene("Arena Kampung");
        // Fetched once and kept, so the same bar can be read after the frames below.
        var bar = m.World.FindFirst<LoadingScreen>()!.Prog!;

        // Half the wait: the arena is ready behind the screen (a full bar), the menu still shown.
        m.F.Host.Step(32);
        Assert.Equal((menu, 1f), (m.World.ActiveScene.Name, bar.Value));
        Assert.Null(m.World.Find("Arena"));
        // 32 + 31 = 63 frames, or about 0.984 s: one frame short of the switch.
        m.F.Host.Step(31);
        Assert.Equal(menu, m.World.ActiveScene.Name);
        // The 64th frame is the one whose time reaches the second: the switch ends it.
        m.F.Host.Step(1);
        Assert.Equal("Arena Kampung", m.World.ActiveScene.Name);
        Assert.NotNull(m.World.Find("Arena"));
    }

    [Fact]
    public void A_second_launch_while_one_runs_is_ignored_and_spends_nothing()
    {
        using var m = Menu();
        m.Launcher.LoadScene("Arena Kampung");
        // The frame puts the second launch inside the wait of the first, where the launcher is
        // already busy.
        m.F.Host.Step();
        m.Launcher.LoadScene("Arena Kampung");
        m.Launcher.GotoBattle();
        // The first launch took stamina from 5 to 4. Another one accepted would leave 3 and put up
        // a second screen.
        Assert.Equal(4, m.Menu.Hakku);
        Assert.Equal(1, Screens(m.World));
    }

    [Fact]
    public void With_time_stopped_the_load_still_begins_after_one_real_second()
    {
        using var m = Menu();
        // A scale of 0 holds back scaled game time altogether, so a wait measured in it would
        // never end. The launcher has to count unscaled time.
        m.World.Time.TimeScale = 0f;
        m.Launcher.LoadScene("Arena Kampung");
        m.F.Host.RunSeconds(0.9f);
        Assert.NotEqual("Arena Kampung", m.World.ActiveScene.Name);
        Assert.True(m.F.Host.RunUntil(() => m.World.ActiveScene.Name == "Arena Kampung", 120));
    }

    [Fact]
    public void An_unknown_scene_is_reported_and_changes_nothing()
    {
        using var m = Menu();
        // The field is static and may still hold a scene from an earlier test, so the check is
        // against this value and not against a fixed one.
        string before = FightBaten.LastScene;
        m.Launcher.LoadScene("Tidak Ada");
        Assert.Contains(m.F.Log.Errors, e => e.Contains("'Tidak Ada'"));
        // The name is checked before anything is spent or shown: stamina is still the full 5 and
        // no screen is up.
        Assert.Equal((5, 0, before), (m.Menu.Hakku, Screens(m.World), FightBaten.LastScene));
        Assert.False(m.Launcher.Loading);
    }

    [Fact]
    public void A_load_failing_midway_removes_the_loading_screen_and_a_later_launch_works()
    {
        using var m = Menu();
        m.Launcher.LoadScene("Rusak");
        // 1.2 s runs past the whole wait, so the failure has come out whether it arises while
        // preparing or at the switch.
        m.F.Host.RunSeconds(1.2f);
        Assert.Contains(m.F.Log.Errors, e => e.Contains("'Rusak'") && e.Contains("failed"));
        Assert.Equal(0, Screens(m.World));
        // Loading must fall back to false after a failure. While it is true further launches are
        // ignored, and the one below would do nothing.
        Assert.False(m.Launcher.Loading);

        m.Launcher.LoadScene("Arena Kampung");
        Assert.True(m.F.Host.RunUntil(() => m.World.ActiveScene.Name == "Arena Kampung", 120));
    }

    [Fact]
    public void Without_a_loading_screen_template_the_launch_goes_on_with_an_error()
    {
        using var m = Menu(setup: l => l.LoadingMenu = null);
        m.Launcher.LoadScene("Arena Kampung");
        Assert.Contains(m.F.Log.Errors, e => e.Contains("loading-screen"));
        // The missing template costs only the screen. The launch still counts, so its stamina is
        // spent as usual.
        Assert.Equal(4, m.Menu.Hakku);
        Assert.True(m.F.Host.RunUntil(() => m.World.ActiveScene.Name == "Arena Kampung", 120));
    }

    [Fact]
    public void Spending_stamina_without_a_village_menu_logs_and_loads()
    {
        using var m = Menu();
        m.Launcher.kampung = null;
        // The launcher's reference is cleared and the menu itself destroyed, so neither the field
        // nor the world offers one. The frame that follows lets the destruction take effect before
        // the launch.
        m.World.Destroy(m.Menu.Object);
        m.F.Host.Step();
        m.Launcher.LoadScene("Arena Kampung");
        Assert.Contains(m.F.Log.Errors, e => e.Contains("no village menu"));
        Assert.True(m.F.Host.RunUntil(() => m.World.ActiveScene.Name == "Arena Kampung", 120));
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 5)]
    public void A_launcher_told_to_load_at_once_does_so_at_its_start_spending_only_when_told(bool consume, int left)
    {
        using var m = Menu(consume);
        // The fields below are filled in before the Step, in which the component starts and
        // launches by itself. Set after that frame, they would come too late.
        var second = m.World.Create("Second").AddComponent<FightBaten>();
        // The second launcher shares the first one's menu, so what it spends can be read from
        // m.Menu.
        second.kampung = m.Menu;
        second.ConsumeStamina = consume;
        second.Lngs = "Arena Kampung";
        second.SpawnLangsung = true;
        second.LoadingMenu = LoadingTemplate();
        m.F.Host.Step();
        Assert.Equal(left, m.Menu.Hakku);
        Assert.True(second.Loading);
        Assert.True(m.F.Host.RunUntil(() => m.World.ActiveScene.Name == "Arena Kampung", 120));
    }

    [Theory]
    [InlineData(0f, 0f, "0%")]
    [InlineData(0.45f, 0.5f, "50%")]
    [InlineData(0.3f, 0.33333334f, "33.33334%")]
    [InlineData(0.9f, 1f, "100%")]
    [InlineData(1f, 1f, "100%")]
    [InlineData(-0.2f, 0f, "0%")]
    public void The_bar_reads_the_load_progress_with_ready_as_full(float load, float bar, string text)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // InvariantCulture is read-only, so a clone takes the decimal comma. Text formatted by
            // the current culture would read "33,33334%" and fail the third row.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = comma;
            // Progress divides by 0.9, where a load counts as ready, and keeps the result within 0
            // and 1: 0.45 / 0.9 = 0.5, 1 / 0.9 = 1.11 gives 1, and -0.2 gives 0.
            float p = FightBaten.Progress(load);
            Assert.Equal(bar, p, 1e-6f);
            Assert.Equal(text, FightBaten.ProgressText(p));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void The_go_to_battle_button_loads_the_carried_stage_scene_or_reports_none()
    {
        using var m = Menu();
        // With no stage carried the button only logs, and the stamina stays at 5.
        m.Launcher.GotoBattle();
        Assert.Contains(m.F.Log.Errors, e => e.Contains("no stage is carried"));
        Assert.Equal(5, m.Menu.Hakku);

        // From here the scene comes from the carried stage, as GotoBattle takes no name: this
        // slot's battle leads to "Arena Kampung".
        m.Carrier.nextbattle = m.Menu.Perdandingan[0].battle[0].battle;
        m.Launcher.GotoBattle();
        Assert.Equal(4, m.Menu.Hakku);
        Assert.True(m.F.Host.RunUntil(() => m.World.ActiveScene.Name == "Arena Kampung", 120));
    }

    // Each row: whether the stage is completed, the reward's tag, which reward is asked for, and
    // what the panel made holds ("reward", "empty", or "none" made with an error).
    [Theory]
    [InlineData(false, "", 0, "reward")]
    [InlineData(false, "Reunlock", 0, "reward")]
    [InlineData(true, "", 0, "empty")]
    [InlineData(true, "Reunlock", 0, "reward")]
    [InlineData(false, "", 1, "none")]
    [InlineData(false, "", -1, "none")]
    [InlineData(false, "no dialogue", 0, "none")]
    public void A_dialogue_reward_opens_a_panel_empty_once_its_stage_is_completed_unless_it_pays_again(bool completed, string tag, int item, string made)
    {
        using var m = Menu();
        var reward = new Loot { Tag2 = tag, item = m.F.Items.Coin, CountMin = 5 };
        // The tag "no dialogue" only steers the test: no manager is created, so there is no reward
        // list to look in. The other rows have one reward, which leaves indexes 1 and -1 outside
        // the list.
        if (tag != "no dialogue") m.World.Create("Dialogue").AddComponent<Dialogue.DialogueManager>().Reward.Add(reward);
        var holder = m.World.Create("Rewards");
        m.Launcher.rewardP = holder.Transform;
        var template = new SceneObject("RewardPanel");
        template.AddComponent<RewardPanel>();
        m.Launcher.rewardPanel = template;
        m.Launcher.won = completed;
        m.Launcher.DC2 = true; // the frame step would read the (absent) carrier again
        // Counted after the setup, so the difference below comes from the two presses alone.
        int errors = m.F.Log.Errors.Count;

        m.Launcher.ViewRewardPanel(item);
        m.Launcher.ViewRewardPanel(item); // each press opens a panel

        var panels = holder.GetComponentsInChildren<RewardPanel>();
        // "reward" needs the very same Loot object in the panels, not an equal one. "mixed"
        // appears in no row, so two presses with different results fail.
        string actual = panels.Count == 0 ? "none" : panels.All(p => ReferenceEquals(p.item, reward)) ? "reward" : panels.All(p => p.item == null) ? "empty" : "mixed";
        Assert.Equal(made, actual);
        if (made == "none") Assert.Equal(errors + 2, m.F.Log.Errors.Count);
        else Assert.Equal(2, panels.Count);
    }

    [Fact]
    public void The_launcher_knows_whether_the_carried_slot_is_completed_and_an_empty_slot_is_not()
    {
        using var m = Menu();
        var slot = m.Menu.Perdandingan[0].battle[0];
        m.Carrier.kampung = slot;
        var carrier = m.World.Create("BattleSession").AddComponent<BattleSession>();
        m.F.Host.Step(2);
        Assert.False(m.Launcher.won);
        // The flag is worked out again in the frame step, so each change to the slot needs a step
        // before won is read. A null slot must give false and not an exception.
        slot.Completed = true;
        m.F.Host.Step();
        Assert.True(m.Launcher.won);
        carrier.kampung = null!;
        m.F.Host.Step();
        Assert.False(m.Launcher.won);
    }
}
