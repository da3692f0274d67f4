/*
 * Exercises the hand-over of a chosen stage from one scene to the next, and what the receiving
 * scene does with it: the battle intro, the story dialogue and the debug overlay. Most tests build
 * small scenes in code, load them into a GameFixture, put a stage on the NextScene carrier and
 * step the host so that components react frame by frame. The carrier, the current controller and
 * the last launched scene are read through statics (NextScene.ns, GameManager.instance,
 * FightBaten.LastScene), so the order of load, assignment and step matters.
 */
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Dialogue;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>Notes which carrier is published when it starts and at the end of each frame.</summary>
public sealed class CarrierProbe : Component
{
    /// <summary>
    /// Fixture replaces this list with the caller's own, so the probes of successive loads all
    /// write to one list that the test can inspect afterwards.
    /// </summary>
    public List<NextScene?> Seen = new();

    /// <summary>
    /// Sampling at start as well as at frame end catches a duplicate carrier that publishes itself
    /// only briefly before it goes away.
    /// </summary>
    protected override void OnStart() => Seen.Add(NextScene.ns);

    protected override void OnLateFrame() => Seen.Add(NextScene.ns);
}

public class NextSceneTests
{
    /// <summary>
    /// The menu scene's factory calls this on each load, so loading the menu a second time brings a
    /// second carrier that has to give way to the kept one.
    /// </summary>
    private static SceneObject Carrier()
    {
        var o = new SceneObject("NextScene");
        o.AddComponent<NextScene>();
        return o;
    }

    /// <summary>
    /// The panel starts with its own active flag off, so a later true ActiveSelf can only come from
    /// something that opened it. ActiveSelf is the panel's own flag, whatever the state of its
    /// parent.
    /// </summary>
    private static SceneObject Panel(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.SetActive(false);
        return o;
    }

    /// <summary>A battle scene: a controller with its three intro panels (all closed).</summary>
    private static SceneObject Controller()
    {
        var o = new SceneObject("GameManager");
        var gm = o.AddComponent<GameManager>();
        gm.VersusPanel = Panel(o, "Versus");
        gm.PreparePanel = Panel(o, "Prepare");
        gm.VERSUS3 = Panel(o, "Versus3");
        return o;
    }

    /// <summary>
    /// The name becomes the asset name, which is what the overlay prints as its first line; the
    /// other tests can leave it at the default.
    /// </summary>
    private static BattleData Stage(BattleData.GameMode mode, string name = "Stage 1")
    {
        var stage = Asset.Create<BattleData>(name);
        stage.mode = mode;
        return stage;
    }

    /// <summary>
    /// Scenes are given as functions so that a load builds its own objects. Only "Menu Awal"
    /// contains a carrier: a battle scene reached from it depends on the carrier kept from the
    /// menu.
    /// </summary>
    private static GameFixture Fixture(List<NextScene?> seen)
    {
        var scenes = new InlineScenes()
            .Add("Menu Awal", () =>
            {
                var probe = new SceneObject("Probe");
                probe.AddComponent<CarrierProbe>().Seen = seen;
                return new[] { Carrier(), probe };
            })
            .Add("Arena", () => new[] { Controller() })
            .Add("Arena Dua", () => new[] { Controller() });
        return new GameFixture(scenes: scenes);
    }

    /// <summary>
    /// Goes through the deferred LoadScene, unlike the tests' first load with LoadSceneNow. When it
    /// returns, the new scene has had a frame, so callers may read GameManager.instance and the
    /// panels right away.
    /// </summary>
    private static void Load(GameFixture f, string scene)
    {
        Assert.True(f.World.LoadScene(scene));
        f.Host.Step(); // the switch happens at the end of this frame
        f.Host.Step(); // the new scene's first frame
    }

    /// <summary>
    /// Loads the same menu twice. Stage, slot and round are put on the first carrier in between, so
    /// their survival shows that the kept object was neither replaced nor overwritten by the second
    /// one.
    /// </summary>
    [Fact]
    public void The_first_carrier_survives_with_its_stage_and_a_later_one_never_publishes_itself()
    {
        var seen = new List<NextScene?>();
        using var f = Fixture(seen);
        Assert.True(f.World.LoadSceneNow("Menu Awal"));
        f.Host.Step();
        var carrier = NextScene.ns!;
        // The carrier has to leave the menu for the kept scene, otherwise the next load would
        // destroy it together with the menu.
        Assert.Equal(f.World.KeptScene, carrier.Object.Scene);
        var stage = Stage(BattleData.GameMode.Battle);
        var slot = new Tenar { Root = "Kampung Uji", battle = stage };
        carrier.nextbattle = stage;
        carrier.kampung = slot;
        carrier.Round = 3;
        // Entries from the first load are dropped, so the list holds only what was published from
        // the reload onwards.
        seen.Clear();

        Load(f, "Menu Awal");

        Assert.Same(carrier, NextScene.ns);
        Assert.All(seen, s => Assert.Same(carrier, s)); // also at the duplicate's own start
        // Assert.All passes on an empty list, so this line proves that the probes really recorded
        // something.
        Assert.NotEmpty(seen);
        Assert.Equal((stage, slot, 3), (carrier.nextbattle, carrier.kampung, carrier.Round));
        var alive = new List<NextScene>();
        // Inactive objects are included, so a duplicate that was merely switched off would still
        // be counted.
        f.World.FindAll(alive, includeInactive: true);
        Assert.Equal(new[] { carrier }, alive);
    }

    /// <summary>
    /// Goes from the menu to "Arena", straight on to "Arena Dua" and back to the menu. The second
    /// controller must run its own intro although no scene without a controller came in between,
    /// and the carrier's bal must be false once the menu is back.
    /// </summary>
    [Fact]
    public void Each_battle_controller_runs_its_intro_once_even_when_one_battle_scene_replaces_another()
    {
        using var f = Fixture(new List<NextScene?>());
        Assert.True(f.World.LoadSceneNow("Menu Awal"));
        f.Host.Step();
        var carrier = NextScene.ns!;
        var stage = Stage(BattleData.GameMode.Battle);
        carrier.nextbattle = stage;
        carrier.kampung = new Tenar { battle = stage };

        Load(f, "Arena");
        var first = GameManager.instance!;
        Assert.Same(stage, first.CurrentBattle);
        Assert.True(first.VersusPanel!.ActiveSelf);
        Assert.True(first.PreparePanel!.ActiveSelf);
        Assert.False(first.VERSUS3!.ActiveSelf);
        // Undoes both effects of the first frame. A second intro would open the panel again, while
        // the stage is expected to come back, so five more frames tell the two behaviours apart.
        first.VersusPanel.SetActive(false);
        first.CurrentBattle = null;
        f.Host.Step(5);
        Assert.False(first.VersusPanel.ActiveSelf); // once per controller
        Assert.Same(stage, first.CurrentBattle); // kept on the stage every frame

        Load(f, "Arena Dua"); // straight from one battle scene into the next
        var second = GameManager.instance!;
        Assert.NotSame(first, second);
        Assert.True(second.VersusPanel!.ActiveSelf);

        Load(f, "Menu Awal");
        Assert.False(carrier.bal);
    }

    /// <summary>
    /// Calls RunIntro directly, with no carrier and no frame stepped, so the panel states come from
    /// that one call. Vs3 and Raid open the versus and VERSUS3 panels; EndlessBattle opens the
    /// versus and prepare panels.
    /// </summary>
    [Theory]
    [InlineData(BattleData.GameMode.Vs3, true, false, true)]
    [InlineData(BattleData.GameMode.Raid, true, false, true)]
    [InlineData(BattleData.GameMode.EndlessBattle, true, true, false)]
    public void The_intro_opens_the_panels_of_its_mode(BattleData.GameMode mode, bool versus, bool prepare, bool pick)
    {
        using var f = new GameFixture();
        var gm = f.World.Instantiate(Controller()).GetComponent<GameManager>()!;
        gm.CurrentBattle = Stage(mode);

        gm.RunIntro();

        Assert.Equal((versus, prepare, pick), (gm.VersusPanel!.ActiveSelf, gm.PreparePanel!.ActiveSelf, gm.VERSUS3!.ActiveSelf));
    }

    /// <summary>
    /// Counterpart of the EndlessBattle case above, which opens the versus panel: the only added
    /// setting is ActiveRound = 2, and the panel stays closed.
    /// </summary>
    [Fact]
    public void A_later_round_opens_no_panels_in_the_one_fish_modes()
    {
        using var f = new GameFixture();
        var gm = f.World.Instantiate(Controller()).GetComponent<GameManager>()!;
        gm.CurrentBattle = Stage(BattleData.GameMode.EndlessBattle);
        gm.ActiveRound = 2;

        gm.RunIntro();

        Assert.False(gm.VersusPanel!.ActiveSelf);
    }

    // ---- story dialogue ----------------------------------------------------------------------

    [Theory]
    [InlineData("StoryMode", BattleData.GameMode.StoryMode, true, 1)]
    [InlineData("Arena Cerita", BattleData.GameMode.StoryMode, true, 0)] // launched from another scene
    [InlineData("StoryMode", BattleData.GameMode.Battle, true, 0)]
    [InlineData("StoryMode", BattleData.GameMode.StoryMode, false, 0)] // the slot has no stage
    public void A_story_stage_starts_the_trigger_named_after_its_dialogue_group_once(string sceneName, BattleData.GameMode mode, bool slotHasStage, int starts)
    {
        int started = 0, otherStarted = 0;
        var scenes = new InlineScenes().Add(sceneName, () =>
        {
            var launcher = new SceneObject("Launcher");
            launcher.AddComponent<FightBaten>();
            var story = new SceneObject("Bab2");
            story.AddComponent<DialogueTrigger>().OnStarted.AddListener(() => started++);
            story.AddComponent<DialogueTriggerSimplified>();
            var other = new SceneObject("Cerita Lain");
            var trigger = other.AddComponent<DialogueTrigger>();
            // This trigger is marked to start by itself and serves as a witness: it must stay
            // silent when the story dialogue takes over, and start normally in the other cases.
            trigger.TriggerStart = true;
            trigger.OnStarted.AddListener(() => otherStarted++);
            return new[] { launcher, story, other, Carrier() };
        });
        using var f = new GameFixture(scenes: scenes);
        var stage = Stage(mode);
        stage.DialogueGroupName = "Bab2";

        Assert.True(f.World.LoadSceneNow(sceneName));
        var carrier = f.World.FindFirst<NextScene>()!;
        carrier.nextbattle = stage;
        carrier.kampung = new Tenar { battle = slotHasStage ? stage : null };
        // Ten frames rather than one, so that a trigger started again on later frames would push
        // the count above the expected 1.
        f.Host.Step(10);

        var storyTrigger = f.World.Find("Bab2")!.GetComponent<DialogueTrigger>()!;
        var otherTrigger = f.World.Find("Cerita Lain")!.GetComponent<DialogueTrigger>()!;
        Assert.Equal(starts, started);
        // A self-starting trigger starts, unless a story start cleared its mark before it was due.
        Assert.Equal(starts == 1 ? 0 : 1, otherStarted);
        Assert.Equal(starts == 1, storyTrigger.TriggerStart);
        Assert.Equal(starts == 1, storyTrigger.GetComponent<DialogueTriggerSimplified>()!.TriggerStart);
        Assert.Equal(starts == 0, otherTrigger.TriggerStart); // cleared only while the story dialogue runs
    }

    [Fact]
    public void The_carriers_and_the_overlays_frames_allocate_nothing_in_a_running_story_battle()
    {
        var scenes = new InlineScenes().Add(NextScene.StoryScene, () =>
        {
            var story = new SceneObject("Bab2");
            story.AddComponent<DialogueTrigger>();
            var other = new SceneObject("Cerita Lain");
            other.AddComponent<DialogueTrigger>();
            return new[] { Carrier(), Controller(), story, other, OverlayObject() };
        });
        using var f = new GameFixture(scenes: scenes);
        Assert.True(f.World.LoadSceneNow(NextScene.StoryScene));
        // LastScene is static and this scene holds no FightBaten component, so the test sets the
        // value itself instead of relying on what an earlier test left there.
        FightBaten.LastScene = NextScene.StoryScene;
        var carrier = f.World.FindFirst<NextScene>()!;
        var stage = Stage(BattleData.GameMode.StoryMode);
        stage.DialogueGroupName = "Bab2";
        // Three enemies give each of the overlay's name lines something to show during the
        // measured frames.
        stage.EnemyTable = new List<SceneObject> { new("Naga"), new("Plakat"), new("Varnok") };
        carrier.nextbattle = stage;
        carrier.kampung = new Tenar { battle = stage };
        // These frames let one-time work, such as first frames and the dialogue start, allocate
        // before the baseline is read. Only the 30 frames after it must cost zero bytes on this
        // thread.
        f.Host.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Confirms that the story dialogue was really running; without it, zero bytes could simply
        // mean that nothing happened.
        Assert.True(f.World.Find("Bab2")!.GetComponent<DialogueTrigger>()!.TriggerStart);
    }

    // ---- the debug overlay -----------------------------------------------------------------------

    /// <summary>An overlay with its four text widgets, the third showing "lama".</summary>
    private static SceneObject OverlayObject()
    {
        var o = new SceneObject("Debug");
        var overlay = o.AddComponent<NenxtSceneGdebug>();
        Text Line(string name)
        {
            var line = new SceneObject(name);
            line.Transform.SetParent(o.Transform, keepWorld: false);
            return line.AddComponent<Text>();
        }
        (overlay.xtx, overlay.enem1, overlay.enem2, overlay.enem3) = (Line("Stage"), Line("Enemy 1"), Line("Enemy 2"), Line("Enemy 3"));
        // A marker text: it shows whether the overlay wrote to the third line or left it alone.
        overlay.enem3.Content = "lama";
        return o;
    }

    /// <summary>
    /// The session flag is set before the first frame and selects the source: false reads the
    /// NextScene carrier, true reads the slot of a BattleSession.
    /// </summary>
    private static NenxtSceneGdebug Overlay(GameFixture f, bool session = false)
    {
        var overlay = f.World.Instantiate(OverlayObject()).GetComponent<NenxtSceneGdebug>()!;
        overlay.IsSessian = session;
        return overlay;
    }

    private static (string, string, string, string) Shown(NenxtSceneGdebug o) => (o.xtx!.Content, o.enem1!.Content, o.enem2!.Content, o.enem3!.Content);

    /// <summary>
    /// With two enemies the first two lines are filled and the third keeps "lama". With none, the
    /// first two are emptied and the third is still untouched, so a short enemy list never clears
    /// the third line here.
    /// </summary>
    [Theory]
    [InlineData(3, "Naga", "Plakat", "Varnok")]
    [InlineData(2, "Naga", "Plakat", "lama")]
    [InlineData(0, "", "", "lama")]
    public void The_overlay_shows_the_carried_stage_and_its_first_three_enemies(int enemies, string e1, string e2, string e3)
    {
        using var f = new GameFixture();
        var overlay = Overlay(f);
        var carrier = f.World.Create("Carrier").AddComponent<NextScene>();
        var stage = Stage(BattleData.GameMode.Vs3, "Turnamen 2");
        stage.EnemyTable = new[] { "Naga", "Plakat", "Varnok", "Halfmoon" }.Take(enemies).Select(n => new SceneObject(n)).ToList();
        carrier.nextbattle = stage;

        f.Host.Step();

        Assert.Equal(("Turnamen 2", e1, e2, e3), Shown(overlay));
        Assert.Equal(f.World.KeptScene, overlay.Object.Scene);
    }

    /// <summary>
    /// Three states in a row: no session leaves the third line alone, a session without a stage
    /// empties it, and a session with a stage shows that stage's name. The NextScene carrier holds
    /// a stage called "Wrong" throughout, which must not appear.
    /// </summary>
    [Fact]
    public void The_overlay_reads_the_result_carrier_when_told_and_empties_the_third_name_without_a_stage()
    {
        using var f = new GameFixture();
        var overlay = Overlay(f, session: true);
        f.World.Create("Carrier").AddComponent<NextScene>().nextbattle = Stage(BattleData.GameMode.Battle, "Wrong");
        f.Host.Step();
        Assert.Equal(("", "lama"), (overlay.xtx!.Content, overlay.enem3!.Content)); // no result carrier: nothing at all

        var session = f.World.Create("Session").AddComponent<BattleSession>();
        f.Host.Step();
        Assert.Equal(("", ""), (overlay.xtx.Content, overlay.enem3.Content));

        session.kampung.battle = Stage(BattleData.GameMode.Battle, "Kampung 1");
        f.Host.Step();
        Assert.Equal("Kampung 1", overlay.xtx.Content);
    }

    [Fact]
    public void The_overlay_names_a_shipped_stages_enemies_without_reading_their_templates()
    {
        // Reads the real content folder with template loading deferred, so an enemy's template
        // counts as loaded only once something asks for it.
        var library = new Engine.Content.ContentLibrary(Engine.Content.ContentLibrary.FindContentFolder(), new Engine.Content.ContentTypes().Add(typeof(TavoItem).Assembly))
        {
            DefersTemplates = true,
        };
        var stage = library.Load<BattleData>("stages/KampungUji_2");
        using var f = new GameFixture();
        var overlay = Overlay(f);
        f.World.Create("Carrier").AddComponent<NextScene>().nextbattle = stage;

        f.Host.Step(2);

        // The stage's asset name, and each template's root name (the strong Preman's root is a "Preman" too).
        Assert.Equal(("KampungUji_2", "Preman", "Bandit", "Preman"), Shown(overlay));
        // The names asserted above show that the stage has enemies, so this loop has entries to
        // check.
        for (int i = 0; i < stage.EnemyCount; i++) Assert.False(stage.EnemyLoadedAt(i), "enemy " + i + " was read");
    }

    [Fact]
    public void The_overlay_kept_from_the_first_battle_stays_alone_and_the_next_scenes_removes_itself()
    {
        const string battle = "Arena Uji";
        var scenes = new InlineScenes().Add(battle, () => new[] { Carrier(), OverlayObject() });
        using var f = new GameFixture(scenes: scenes);
        Assert.True(f.World.LoadSceneNow(battle));
        f.Host.Step();
        var first = f.World.FindFirst<NenxtSceneGdebug>()!;
        var stage = Stage(BattleData.GameMode.Battle, "Kampung 3");
        stage.EnemyTable = new List<SceneObject> { new("Preman") };
        f.World.FindFirst<NextScene>()!.nextbattle = stage;

        // Each of the three loads brings another overlay and another carrier. If the newcomers
        // stayed, the scan below would find four overlays instead of one.
        for (int load = 0; load < 3; load++)
        {
            Assert.True(f.World.LoadSceneNow(battle));
            f.Host.Step(2);
        }

        var overlays = new List<NenxtSceneGdebug>();
        foreach (var o in f.World.Scan<NenxtSceneGdebug>(includeInactive: true)) overlays.Add(o);
        Assert.Same(first, Assert.Single(overlays));
        Assert.Equal(("Kampung 3", "Preman", "", ""), Shown(first)); // the first frame, without a stage, emptied the third
    }
}
