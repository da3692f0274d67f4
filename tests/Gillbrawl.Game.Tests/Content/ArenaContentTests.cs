/*
 * Checks the shipped arena in two ways. Some tests only build the scene from the content library
 * and inspect its objects, canvases and event calls without running a frame. The others create a
 * Battle, which writes a temporary save, loads the arena in a headless host and steps it in fixed
 * frames, with RunTo moving along the battle clock and Click sending pointer input through the
 * HUD. The running controller is reached through the static GameManager.instance, so a Battle has
 * to be disposed before another is made, which the using declarations see to.
 */
using System.Numerics;
using System.Reflection;
using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Content;

/// <summary>The shipped arena "Arena Kampung": its parts, the wiring of its HUD, and battles played in it headless.</summary>
public class ArenaContentTests
{
    private const string Arena = "Arena Kampung";
    private static readonly string Folder = ContentLibrary.FindContentFolder();

    /// <summary>
    /// Makes a new library per call. The game's assembly is registered with it because the content
    /// is loaded as types of the game, such as BattleData.
    /// </summary>
    private static ContentLibrary Library() => new(Folder, new ContentTypes().Add(typeof(TavoItem).Assembly));

    /// <summary>
    /// The arena over a throw-away data folder holding an inventory of <paramref name="fish"/> and
    /// the chosen team made of them, with the stage on a kept carrier, as a stage button leaves it.
    /// </summary>
    private sealed class Battle : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly LogCapture Log;
        public readonly ContentLibrary Library;
        public readonly BattleData Stage;
        /// <summary>
        /// The random part gives each instance its own folder, so one battle can't read another's
        /// saves.
        /// </summary>
        private readonly string _data = Path.Combine(Path.GetTempPath(), "gillbrawl-arena-" + Guid.NewGuid().ToString("N"));

        /// <summary>
        /// The order matters: the log is captured first so that errors while loading count, the
        /// saves exist before the host opens their folder, and the language and the stage carrier
        /// are ready before the arena loads.
        /// </summary>
        public Battle(string stage, string locale, params string[] fish)
        {
            Log = Engine.Logging.Log.Capture();
            Library = ArenaContentTests.Library();
            Stage = Library.Load<BattleData>("stages/" + stage);
            var registry = Library.Load<StatusEffectGlobalVarialbe>("data/GlobalRegistry");
            var entries = new List<TavoItemSaveData>();
            foreach (var id in fish)
            {
                // Single makes an unknown or doubled id fail here and not later as a missing fish.
                var item = registry.registem.Single(i => i.ID == id);
                // RegisterID is worked out before the entry is added, so the first fish gets 1 and
                // the second 2. The attributes are copied into new objects, which keeps the save
                // apart from the registry's own item.
                entries.Add(new TavoItemSaveData
                {
                    ID = id, Name = item.Name, Count = 1, RegisterID = entries.Count + 1,
                    Modifer = item.Variable.Select(v => new Attributes(v.Name, v.Scaling, v.Quantity)).ToList(),
                });
            }
            // The first fish named is the chosen one, at inventory position 0.
            var team = new Batel { CupangName = entries[0], integer = 0 };
            // AllCupang holds each fish's position in the inventory. Position and team slot are
            // the same number only because the fish are the first entries, so anything else has to
            // be added after this loop.
            for (int i = 0; i < entries.Count; i++) (team.Anopang[i], team.AllCupang[i]) = (entries[i], i);
            // A new player's fame: the inventory holds the fish at fame level 1.
            entries.Add(new TavoItemSaveData { ID = TavoInventory.FameID, Name = "Fame", Count = 1, RegisterID = 99 });
            var store = new SaveStore(_data);
            Assert.True(store.Save(TavoInventory.FileName, entries, null));
            Assert.True(store.Save(FightBaten.FileName, team, null));

            // Each frame lasts a fiftieth of a second, 0.02 s, whatever the speed of the machine;
            // ten steps are 0.2 s.
            Host = new HeadlessHost(scenes: Library, dataFolder: _data, contentFolder: Folder, frameTicks: Engine.Time.FrameTime.TicksPerSecond / 50);
            Library.ConfigureWorld(Host.World);
            var strings = Host.World.GetSystem<StringTables>()!;
            // Chosen before the scene loads, so that the texts come up in this language from the
            // start.
            Assert.True(strings.SelectLocale(strings.IndexOfLocale(locale)));
            var carrier = Host.World.Create("NextScene").AddComponent<NextScene>();
            carrier.nextbattle = Stage;
            carrier.kampung = new Tenar { Root = "Kampung Uji", battle = Stage };
            // Without this the carrier would go with the old scene, and the arena would have no
            // stage to play.
            Host.World.KeepAcrossLoads(carrier.Object);
            Assert.True(Host.World.LoadSceneNow(Arena));
        }

        /// <summary>
        /// Looked up on each use, because the controller exists only once the arena is running.
        /// </summary>
        public GameManager C => GameManager.instance!;

        /// <summary>
        /// The path starts below the controller's "HUD" child; a wrong one ends the test with a
        /// null reference.
        /// </summary>
        public SceneObject Hud(string path) => C.Object.Transform.Find("HUD/" + path)!.Object;

        /// <summary>Runs to <paramref name="seconds"/> on the battle clock.</summary>
        public void RunTo(float seconds)
        {
            // At least one frame always runs, even when the time has already been reached. The
            // clock is a sum of 0.02 s frames, so the 0.001 allowance lets a sum that ends just
            // under the target count. The limit of 2000 makes a stopped clock fail the test
            // instead of hanging it.
            Host.Step();
            Assert.True(Host.RunUntil(() => GameManager.instance != null && GameManager.instance.Waktu >= seconds - 0.001f, 2000));
        }

        /// <summary>A pointer press and release in the middle of a HUD object.</summary>
        public void Click(SceneObject o)
        {
            // A box at x 100 that is 50 wide is pressed at x 125. Press and release each get a
            // frame of their own so that the UI sees both. The click goes by position and not to
            // the object, so anything lying over it receives the click instead.
            var box = o.GetComponent<RectTransform>()!.ScreenRect;
            var at = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
            Host.Input.PointerDown(at);
            Host.Step();
            Host.Input.PointerUp(at);
            Host.Step();
        }

        public void Dispose()
        {
            // The host goes first because it works on the data folder. The finally block ends the
            // log capture and deletes the folder even when disposing the host throws.
            try { Host.Dispose(); }
            finally
            {
                Log.Dispose();
                Directory.Delete(_data, recursive: true);
            }
        }
    }

    [Fact]
    public void The_arena_holds_the_parts_a_battle_needs_and_no_carrier_of_its_own()
    {
        var roots = Library().BuildScene(Arena);
        // Finds a component anywhere in the scene, inactive objects included, and fails on none as
        // well as on two.
        T Only<T>() where T : Component => Assert.Single(roots.SelectMany(r => r.GetComponentsInChildren<T>(includeInactive: true)));

        // The stage has to come from the carrier that is kept across the load, so the arena must
        // not bring another.
        Assert.Empty(roots.SelectMany(r => r.GetComponentsInChildren<NextScene>(includeInactive: true)));
        Assert.NotNull(Only<TavoInventory>().gl);
        Only<FightBaten>();
        Only<BattleSession>();
        Assert.NotNull(Only<VirtualCamera>().GetComponent<CameraNoise>()!.Profile);
        Only<KamviraCameraShaker>();
        var gm = Only<GameManager>();
        // The controller is created before anything it will spawn, and the background is the far reef layer.
        Assert.Equal("pictures/arenas/reef/far.png", gm.FGBG!.Sprite!.ContentPath);
        // The three reef layers ("ArenaCenter" and "ArenaTop" are named points, not layers).
        Assert.Equal(new[] { "Arena Far", "Arena Rays", "Arena Near" }, roots.Where(r => r.Name.StartsWith("Arena ")).OrderByDescending(r => r.Transform.Position.Z).Select(r => r.Name));
        Assert.True(gm.playerSpawnPoint!.Position.X < 0 && gm.enemySpawnPoint!.Position.X > 0, "the player comes in on the left, the enemy on the right");
        Assert.Same(gm.Object.Transform, gm.AzimatActiveSkill!.Parent);
        var fader = gm.Object.GetComponentInChildren<FadeIInAudio>()!;
        var music = fader.GetComponent<AudioSource>()!;
        // Clip, mixer group and looping are compared as one tuple, so a failure shows all three.
        Assert.Equal(("sounds/music/battle.wav", AudioGroup.Music, true), (music.Clip!.ContentPath, music.Output, music.Loop));
        Assert.True(fader.FadeQuali < 0, "the battle music fades in");
        var canvases = roots.SelectMany(r => r.GetComponentsInChildren<Canvas>(includeInactive: true)).ToList();
        var canvas = Assert.Single(canvases, c => c.Transform.Parent == gm.Object.Transform && c.Name == "HUD");
        Assert.Equal(new Vector2(1920, 1080), canvas.ReferenceResolution);
        // The controls have a canvas of their own under the HUD (its panels cover them), which shows only while a round runs.
        var controls = Assert.Single(canvases, c => c.Transform.Parent == gm.Object.Transform && c.Name == "Controls");
        Assert.Same(controls, controls.GetComponent<DisableUnReady>()!.mb);
        Assert.Equal(new Vector2(1920, 1080), controls.ReferenceResolution);
        // The pick screen and, above it, the pause button have canvases of their own over the HUD.
        var pick = Assert.Single(canvases, c => c.GetComponentInChildren<PemilihanKartu>(includeInactive: true) != null);
        var pause = Assert.Single(canvases, c => c.GetComponent<PauseMenu>() != null);
        // The debug overlay, over the HUD and under the pick screen, with its four text widgets.
        var debug = Assert.Single(canvases, c => c.GetComponent<NenxtSceneGdebug>() != null);
        var overlay = debug.GetComponent<NenxtSceneGdebug>()!;
        Assert.All(new[] { overlay.xtx, overlay.enem1, overlay.enem2, overlay.enem3 }, t => Assert.Same(debug.Object, t!.Object.Parent));
        // Four different widgets: one text wired to two fields would pass the parent check above
        // but not this one.
        Assert.Equal(4, new[] { overlay.xtx, overlay.enem1, overlay.enem2, overlay.enem3 }.Distinct().Count());
        Assert.False(overlay.IsSessian);
        // The five are the controls, the HUD, the debug overlay, the pick screen and the pause
        // button. A new canvas has to be given its place in the sort order below as well.
        Assert.Equal(5, canvases.Count);
        Assert.True(controls.SortOrder < canvas.SortOrder && canvas.SortOrder < debug.SortOrder && debug.SortOrder < pick.SortOrder && pick.SortOrder < pause.SortOrder);
        // One arena rectangle, one base waypoint marker, and the movement stick the first stick under the controller.
        Only<WorldDunia>();
        Assert.Single(roots.SelectMany(r => r.GetComponentsInChildren<AIMarker>(includeInactive: true)));
        // The search returns the first stick it meets under the controller, so a second one placed
        // earlier in the hierarchy would take over; the name check notices that.
        var stick = Assert.IsType<FixedJoystick>(gm.Object.GetComponentInChildren<AnalogStick>(includeInactive: true));
        Assert.Equal("Stick", stick.Object.Name);
        var aim = Only<SetAutoAim>();
        Assert.Equal("SetAuto", Assert.Single(aim.GetComponent<Toggle>()!.onValueChanged.Calls).Method);
        Assert.False(pick.Object.ActiveSelf);
    }

    // The three the battle writes as it runs.
    private static readonly string[] WrittenInBattle = { "CurrentBattle", "player", "enemy" };

    [Fact]
    public void Every_scene_reference_of_the_controller_is_wired()
    {
        var gm = Library().BuildScene(Arena).SelectMany(r => r.GetComponentsInChildren<GameManager>(includeInactive: true)).Single();
        // Reflection collects the public reference fields, so a field added to the controller
        // later is covered without touching this test. It must then be wired in the arena or be
        // listed as written in battle.
        var fields = typeof(GameManager).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => typeof(EngineObject).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(Transform))
            .ToList();
        // Guards the filter itself: if it stopped matching most fields, the comparison below would
        // prove little.
        Assert.True(fields.Count > 60, "only " + fields.Count + " reference fields found");
        var unset = fields.Where(f => f.GetValue(gm) == null).Select(f => f.Name).ToList();
        // Comparing the sorted names works both ways: a field left unwired fails, and so does one
        // of the three if the scene already fills it.
        Assert.Equal(WrittenInBattle.Order(), unset.Order());
    }

    public static TheoryData<string, string, int?> Buttons => new()
    {
        // dial of the button, method it calls, its number (none for the attack)
        { "PlayerATK", "SetBasicAttack", null },
        { "PlayerSK1", "SetPlayerSkill", 1 },
        { "PlayerSK2", "SetPlayerSkill", 2 },
        { "PlayerSK3", "SetPlayerSkill", 3 },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_dial_shrinks_on_its_button_one_level_down_and_the_button_calls_the_controller(string dial, string method, int? number)
    {
        var gm = Library().BuildScene(Arena).SelectMany(r => r.GetComponentsInChildren<GameManager>(includeInactive: true)).Single();
        // The field is found by its name as text, so renaming it in the controller breaks this
        // test only when it runs.
        var shade = (Image)typeof(GameManager).GetField(dial)!.GetValue(gm)!;

        Assert.Equal((ImageType.Filled, FillMethod.Radial360), (shade.Type, shade.FillMethod));
        // An empty shade means that the skill is ready when the scene opens.
        Assert.Equal(0f, shade.FillAmount);
        // The skill icons go onto every direct child image of the button: the shade must not be one.
        Assert.Null(shade.Transform.Parent!.Object.GetComponent<HoldButton>());
        // The shade lies two levels below its button, with a holder between them.
        var button = shade.Transform.Parent.Parent!.Object.GetComponent<HoldButton>()!;
        // A tap and a hold each strike once; no key of its own (the named button already presses it).
        Assert.Equal(Engine.Input.Key.None, button.PressKey);
        Assert.Null(button.GetComponent<Button>());
        // Both lists must hold the same single call, with the skill number as its argument; the
        // attack has no number to compare.
        foreach (var list in new[] { button.OnClickShort, button.OnClickDown })
        {
            var call = Assert.Single(list.Calls);
            Assert.Same(gm, call.Target);
            Assert.Equal(method, call.Method);
            if (number != null) Assert.Equal((EventArgKind.Int, number.Value), (call.Arg, call.IntArg));
        }
        Assert.Empty(button.OnClickUp.Calls);
        Assert.Empty(button.OnClickPress.Calls);
        // Looks at direct children only, the same ones that receive the skill icon. Exactly one
        // may carry an image, or the icon would be painted over something else too.
        var icons = Enumerable.Range(0, button.Transform.ChildCount).Select(i => button.Transform.GetChild(i).Object.GetComponent<Image>()).OfType<Image>().ToList();
        Assert.Single(icons);
    }

    /// <summary>The button's calls after its click sound, which it must play first.</summary>
    private static List<Engine.Events.EventCall> WithoutClick(Button button)
    {
        // A button without calls fails on the index, and one whose first call goes to another
        // object's launcher fails on the target, so callers can take the rest as the button's real
        // work.
        var calls = button.onClick.Calls;
        Assert.Equal(nameof(Gillbrawl.Game.Menus.audioLauncher.PlayAudio), calls[0].Method);
        Assert.Same(button.GetComponent<Gillbrawl.Game.Menus.audioLauncher>(), calls[0].Target);
        return calls.Skip(1).ToList();
    }

    [Fact]
    public void The_pick_panel_opens_a_pick_screen_with_a_card_per_team_slot_in_slot_order()
    {
        var roots = Library().BuildScene(Arena);
        var gm = roots.SelectMany(r => r.GetComponentsInChildren<GameManager>(includeInactive: true)).Single();
        // The panel may hold only this one button, whose remaining call makes a copy of the pick
        // screen.
        var open = Assert.Single(gm.VERSUS3!.GetComponentsInChildren<Button>(includeInactive: true));
        var copier = open.GetComponent<TemplateCopier>()!;
        var openCalls = WithoutClick(open);
        Assert.Equal(("Make", (EngineObject?)copier), (Assert.Single(openCalls).Method, Assert.Single(openCalls).Target));
        // The screen is inspected inside the copier's template, since no copy exists before the
        // button is pressed.
        var screen = copier.Template!.GetComponentInChildren<PemilihanKartu>(includeInactive: true)!;
        Assert.Equal(3, screen.boo.Count);
        Assert.NotNull(screen.ali);
        Assert.NotNull(screen.ene);
        // The screen's director must play this very timeline, so the length checked here is the
        // one that counts.
        Assert.Equal(2f, screen.undur!.Duration);
        Assert.Same(screen.undur, screen.dir!.Timeline);
        // The index k ties everything on a card together: picture, name line, level line and the
        // number its tap sends. Mixing up two cards would bring in a different fish from the one
        // shown.
        for (int k = 0; k < 3; k++)
        {
            // The card's outlined object carries its animator and the tap, its name and level
            // lines, and no button of its own: the screen's one "Pilih" confirms the tapped card.
            var outlined = screen.boo[k]!.Transform.Parent!.Object;
            Assert.True(outlined.GetComponent<Engine.Animation.Animator>()!.UnscaledTime);
            var tap = Assert.Single(outlined.GetComponent<Button>()!.onClick.Calls);
            Assert.Equal(("PilihKartu", (EngineObject?)screen, k), (tap.Method, tap.Target, tap.IntArg));
            Assert.Single(outlined.GetComponentsInChildren<Button>(includeInactive: true));
            Assert.Same(outlined, screen.names[k]!.Object.Parent);
            Assert.Same(outlined, screen.levels[k]!.Object.Parent);
            // A text with its own localisation would overwrite the fish name that the screen puts
            // there.
            Assert.Null(screen.names[k]!.GetComponent<LocalizeText>());
            Assert.Contains(outlined, screen.HideOnConfirm);
        }
        var confirm = WithoutClick(screen.Konfirmasi!);
        Assert.Equal(new[] { ("Confirm", (EngineObject?)screen) }, confirm.Select(c => (c.Method, c.Target)));
        // No card is tapped when the screen opens, so there is nothing to confirm yet.
        Assert.False(screen.Konfirmasi!.Interactable);
        Assert.Equal("PickYourFish", screen.Judul!.Key);
        // The versus panel lies above the pick panel: it catches the pointer while it shows.
        var hud = gm.VERSUS3.Transform.Parent!;
        Assert.Same(hud, gm.VersusPanel!.Transform.Parent);
        Assert.True(gm.VERSUS3.Transform.SiblingIndex < gm.VersusPanel.Transform.SiblingIndex);
        Assert.False(gm.VERSUS3.ActiveSelf);
        Assert.False(gm.VersusPanel!.ActiveSelf);
        Assert.False(gm.PreparePanel!.ActiveSelf);
        Assert.False(gm.PlayerStatDebug!.ActiveSelf);
    }

    /// <summary>
    /// Checks the side a fighter looks to and the place where it came in. The sign comes from the
    /// scale including all parents, so -0.8 counts as -1, facing left. The distance to the spawn
    /// point is measured in x and y only.
    /// </summary>
    private static void Faces(SceneObject fighter, int facing, Transform spawn)
    {
        Assert.Equal(facing, Math.Sign(fighter.Transform.LossyScale.X));
        // In the plane: the arena limit keeps every fish at depth 0, whatever the spawn point's.
        var at = fighter.Transform.Position;
        Assert.InRange(Vector2.Distance(new Vector2(spawn.Position.X, spawn.Position.Y), new Vector2(at.X, at.Y)), 0f, 0.01f);
        Assert.Equal(0f, at.Z);
    }

    [Fact]
    public void A_single_battle_brings_both_fish_in_facing_each_other_under_a_full_HUD_and_a_hit_decides_it()
    {
        using var b = new Battle("KampungUji_1", "id", "Cupang:Plakat");
        // Walks along the battle clock: the panels are up at 0.5 s, both fish are in place at 4.9
        // s, and the round is running with the panels gone at 5.1 s.
        b.RunTo(0.5f);
        Assert.True(b.C.VersusPanel!.ActiveSelf && b.C.PreparePanel!.ActiveSelf);
        Assert.Equal("VS", b.C.VersusPanel.Transform.Find("VS")!.Object.GetComponent<Text>()!.Content);

        // Before the round starts the enemy's AI waits, so both fish are where they came in.
        b.RunTo(4.9f);
        var player = b.C.player!.Object;
        var enemy = b.C.enemy!.Object;
        // Object names stay the same in every language; the names shown on the HUD below are the
        // translated ones.
        Assert.Equal(("Plakat", "Preman"), (player.Name, enemy.Name));
        Faces(player, 1, b.C.playerSpawnPoint!);
        Faces(enemy, -1, b.C.enemySpawnPoint!);
        b.RunTo(5.1f);
        Assert.Equal(("Plakat Biru", "Level 1", "Preman", "Level 0"), (b.C.PlayerName!.Content, b.C.PlayerLV!.Content, b.C.EnemyName!.Content, b.C.EnemyLV!.Content));
        Assert.Equal(("Plakat Biru", "Preman"), (b.C.PlayerNem!.Content, b.C.OpponentName!.Content));
        Assert.All(new[] { b.C.PlayerHealthBar, b.C.PlayerShieldBar, b.C.EnemyHealthBar, b.C.EnemyShieldBar }, bar => Assert.Equal(1f, bar!.FillAmount));
        Assert.Same(b.Library.Load<Picture>("pictures/fish/wild/portrait.png"), b.C.EnemyFace!.tex);
        Assert.Same(b.Library.Load<Picture>("pictures/items/Cupang_Plakat.png"), b.C.PlayerFace!.tex);
        // Climbs from the dial over its holder to the button, then takes the button's "Icon"
        // child.
        Assert.Same(b.Library.Load<Picture>("pictures/skills/skill2.png"), b.C.PlayerSK2!.Transform.Parent!.Parent!.Find("Icon")!.Object.GetComponent<Image>()!.Sprite);
        Assert.False(b.C.VersusPanel.ActiveSelf || b.C.PreparePanel.ActiveSelf);
        Assert.True(b.C.RoundStarted);

        // A stand-in for the fight: a hit drains the enemy's bars, enough of them fells it.
        var health = enemy.GetComponent<Health>()!;
        // The shield takes damage before the health does. With a shield of 50 and 200 health the
        // hit is 150: the shield is gone, 100 health is left and the bar stands near 0.5.
        health.TakeDamage(health.MaxShield + health.MaxHP / 2, null);
        b.Host.Step();
        Assert.InRange(b.C.EnemyHealthBar!.FillAmount, 0.45f, 0.55f);
        Assert.Equal(0f, b.C.EnemyShieldBar!.FillAmount);
        // A full bar's worth of damage is more than the half that is left, so the enemy falls.
        health.TakeDamage(health.MaxHP, null);
        b.Host.Step(10);
        Assert.True(b.C.RoundWinned && b.C.RoundPlayerSideWin);
        Assert.Empty(b.Log.Errors);
    }

    [Fact]
    public void A_three_fish_battle_waits_for_a_pick_and_brings_the_first_enemy_of_the_order_in_english()
    {
        // Three fish are given, so the player's side has to stay empty until one is picked on the
        // screen.
        using var b = new Battle("KampungUji_3", "en-US", "Cupang:Plakat", "Cupang:Halfmoon", "Cupang:Naga");
        b.RunTo(1.5f);
        Assert.True(b.C.VERSUS3!.ActiveSelf);
        // The versus panel names the team; the HUD's enemy corner the enemy in play, at its own level.
        Assert.Equal(("Your Team", "", "Bandit", "Level 4"), (b.C.PlayerNem!.Content, b.C.PlayerLV!.Content, b.C.EnemyName!.Content, b.C.EnemyLV!.Content));
        Assert.Equal(new[] { "Cupang_Plakat", "Cupang_Halfmoon", "Cupang_Naga" }, new[] { b.C.Cup1, b.C.Cup2, b.C.Cup3 }.Select(c => Path.GetFileNameWithoutExtension(c!.tex!.ContentPath)));
        var enemy = b.C.enemy!.Object;
        Assert.Equal("Bandit", enemy.Name); // the stage's order puts its third enemy first
        Faces(enemy, -1, b.C.enemySpawnPoint!);
        // The enemy is already out while the player still has to choose.
        Assert.Null(b.C.player);

        // The versus panel lies above the pick panel, so the click has to wait until it has gone.
        b.RunTo(2.5f);
        Assert.False(b.C.VersusPanel!.ActiveSelf);
        b.Click(b.Hud("Pick/Pilih Ikan"));
        var screen = b.Hud("Pick/Pilih Ikan").GetComponent<TemplateCopier>()!.Last!;
        // The battle clock stands still while the pick screen is open. Click steps the host by
        // frames and still works, but RunTo would never arrive before the time scale is back at 1.
        Assert.Equal(0f, b.Host.World.Time.TimeScale);
        // "Outline 2" is the second card, slot 1, which holds the Halfmoon.
        b.Click(screen.FindChild("Screen/Outline 2")!);
        b.Click(screen.FindChild("Screen/Pilih")!);
        Assert.True(b.C.CupangSelected);
        Assert.Equal(1f, b.Host.World.Time.TimeScale);
        b.RunTo(3.6f);

        var player = b.C.player!.Object;
        Assert.Equal("Halfmoon", player.Name);
        Assert.Equal(("Red Halfmoon", "Level 1"), (b.C.PlayerName!.Content, b.C.PlayerLV!.Content));
        Assert.Equal("Cupang_Halfmoon", Path.GetFileNameWithoutExtension(b.C.PlayerFace!.tex!.ContentPath));
        Faces(player, 1, b.C.playerSpawnPoint!);
        Assert.True(b.C.RoundStarted);
        // The pick panel is checked one frame later, to give the controller time to close it.
        b.Host.Step();
        Assert.False(b.C.VERSUS3.ActiveSelf);
        Assert.Empty(b.Log.Errors);
    }

    [Fact]
    public void A_boss_of_the_day_fights_a_team_alone_and_falling_once_wins_the_battle()
    {
        using var b = new Battle("Bos_RajaSungai", "id", "Cupang:Plakat", "Cupang:Halfmoon", "Cupang:Naga");
        b.RunTo(1.5f);
        Assert.True(b.C.VERSUS3!.ActiveSelf);
        Assert.Equal("Level 10", b.C.EnemyLV!.Content); // one enemy of level 10
        // The enemy list must hold a single entry, so that one fall decides the battle although
        // the player has three fish.
        Assert.Equal(new InGameCupang[] { b.C.EnemySes[0] }, b.C.EnemySes);

        b.RunTo(2.5f);
        b.Click(b.Hud("Pick/Pilih Ikan"));
        var screen = b.Hud("Pick/Pilih Ikan").GetComponent<TemplateCopier>()!.Last!;
        b.Click(screen.FindChild("Screen/Outline 2")!);
        b.Click(screen.FindChild("Screen/Pilih")!);
        b.RunTo(3.6f);
        var boss = b.C.enemy!.Object;
        // The boss comes from the stage's single Enemy field.
        Assert.Same(b.Stage.Enemy, b.C.EnemySes[0].E);
        Assert.Equal("Raja Sungai", b.C.EnemyName!.Content);
        Assert.True(b.C.RoundStarted);

        var health = boss.GetComponent<Health>()!;
        // Ten times the boss's health on top of its shield makes sure that one hit fells it.
        health.TakeDamage(health.MaxShield + health.MaxHP * 10, null);
        b.Host.Step(10);
        Assert.True(b.C.Rewind());
        Assert.True(b.C.RoundWinned && b.C.RoundPlayerSideWin);
        Assert.Empty(b.Log.Errors);
    }

    [Theory]
    // stage, locale, the opponent's name on the versus panel and the HUD
    [InlineData("KampungUji_1", "id", "Preman")]
    [InlineData("KampungUji_1", "en-US", "Thug")]
    [InlineData("KampungUji_4", "en-US", "Bandit")]
    [InlineData("KampungUji_5", "id", "Raja Sungai")]
    [InlineData("KampungUji_5", "en-US", "River King")]
    public void The_opponent_is_named_from_the_enemy_name_table(string stage, string locale, string opponent)
    {
        // The same stage is run in both languages, so a name that is fixed in the stage and not
        // translated fails in one of them.
        using var b = new Battle(stage, locale, "Cupang:Halfmoon");
        b.RunTo(1.3f);
        Assert.Equal(opponent, b.C.OpponentName!.Content);
        Assert.Equal(opponent, b.C.EnemyName!.Content);
        Assert.Empty(b.Log.Errors);
    }

    // The round banner says the decision in the player's language.
    [Theory]
    [InlineData("id", true, "BannerWin")]
    [InlineData("id", false, "BannerLoss")]
    [InlineData("en-US", true, "BannerWin")]
    [InlineData("en-US", false, "BannerLoss")]
    public void The_round_banner_names_the_decision_in_the_players_language(string locale, bool playerWins, string key)
    {
        using var b = new Battle("KampungUji_1", locale, "Cupang:Plakat");
        b.RunTo(5.1f);
        // The side that has to lose takes the damage, so one test covers both decisions.
        var loser = (playerWins ? b.C.enemy!.Object : b.C.player!.Object).GetComponent<Health>()!;
        loser.TakeDamage(loser.MaxShield + loser.MaxHP * 2, null);
        b.Host.Step(3);
        Assert.True(b.C.RoundWinned);
        var strings = b.Host.World.GetSystem<StringTables>()!;
        // The expected words are read from the string table and not repeated here, so rewording a
        // translation doesn't break the test, while a missing key does and is named in the
        // message.
        Assert.True(strings.GetTable(TavoItemSaveData.MainTable, locale)!.TryGet(key, out var expected), key + " is missing in " + locale);
        Assert.Equal(expected, b.C.WinPanel!.GetComponentInChildren<Text>(includeInactive: true)!.Content);
    }

    [Fact]
    public void A_two_fish_battle_starts_as_soon_as_both_fish_are_in_and_has_no_third_portrait()
    {
        // The team has three fish, but this mode plays the first two, so the third must not get a
        // portrait.
        using var b = new Battle("KampungUji_6", "id", "Cupang:Naga", "Cupang:Plakat", "Cupang:Halfmoon");
        b.RunTo(1.3f);
        Assert.Equal(("Naga", "Bandit"), (b.C.player!.Object.Name, b.C.enemy!.Object.Name));
        // The round already runs at 1.3 s, while the versus panel is still allowed to show; the
        // panel is checked only at 5.5 s.
        Assert.True(b.C.RoundStarted);
        Assert.False(b.C.c3.IsAlive());
        Assert.Null(b.C.Cup3!.tex);
        Assert.Equal(("Tim Kamu", "Duo Bandit"), (b.C.PlayerNem!.Content, b.C.OpponentName!.Content));
        b.RunTo(5.5f);
        Assert.False(b.C.VersusPanel!.ActiveSelf);
        Assert.Empty(b.Log.Errors);
    }
}
