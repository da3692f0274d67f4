/*
 * Plays the shipped stages headless and checks the opening of a battle: when the fish appear, when
 * the round starts, what the HUD shows, and how two fish's extra buttons react to keys. Each test
 * builds a ShippedBattle, which writes a team to a temporary save folder, loads the stage's scene
 * and exposes its GameManager. Tests then advance the battle with StepUntil, measured on the
 * battle clock, or Host.Step, measured in frames, and read the controller's state. FishStandIn
 * supplies the player's strikes where the outcome matters more than the controls. Disposing the
 * battle closes the host and the log and deletes the folder.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>
/// Plays the player's fish in a test: once the round runs it strikes the enemy's health every
/// half second, or presses the attack when told to.
/// </summary>
public sealed class FishStandIn : Component
{
    public float Damage = 2500f;
    public float Every = 0.5f;
    public bool PressAttack;
    /// <summary>
    /// Starts at zero, so the first strike falls on the first frame of a running round and the next
    /// one half a second later.
    /// </summary>
    private float _wait;

    protected override void OnFrame()
    {
        var gm = GameManager.instance;
        // Returning before the countdown is touched keeps the wait frozen outside a running round,
        // and stops strikes once the round is decided.
        if (gm == null || !gm.RoundStarted || gm.RoundWinned) return;
        _wait -= Time.DeltaTime;
        if (_wait > 0) return;
        _wait = Every;
        // Pressing the attack goes through the controller, so the fish's own attack has to land.
        // The other branch takes Damage straight off the enemy's health with no attacker given,
        // and does nothing while there is no enemy.
        if (PressAttack) gm.SetBasicAttack();
        else gm.enemy?.hp?.TakeDamage(Damage, null);
    }
}

/// <summary>The shipped arena scene with the shipped stages and fish, headless, from the start of a battle.</summary>
public class ShippedArenaTests
{
    /// <summary>A battle of the shipped content over throw-away saves, as the game's --stage/--team start makes it.</summary>
    public sealed class ShippedBattle : IDisposable
    {
        private readonly string _data;

        public ShippedBattle(string stagePath, params string[] fish)
        {
            // Capture begins before any content is loaded, so errors from loading and from the
            // scene's start also reach NoErrors.
            Log = Engine.Logging.Log.Capture();
            _data = Path.Combine(Path.GetTempPath(), "gillbrawl-arena-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_data);
            var folder = ContentLibrary.FindContentFolder();
            var library = new ContentLibrary(folder, new ContentTypes().Add(typeof(GameManager).Assembly));
            Host = new HeadlessHost(scenes: library, dataFolder: _data, contentFolder: folder, frameTicks: BattleFixture.FrameTicks, failFast: false);
            library.ConfigureWorld(Host.World);
            Stage = library.Load<BattleData>(stagePath);
            var registry = library.Load<StatusEffectGlobalVarialbe>("data/GlobalRegistry");

            // Single throws on an unknown or repeated ID, so a wrong fish name fails here. The
            // order of the IDs is kept, which is why SelectCupang(1) later brings the second one
            // named.
            var team = fish.Select(id => registry.registem.OfType<CupangCharacter>().Single(f => f.ID == id)).ToList();
            Assert.True(TeamFiles.Write(GameFiles.Store(World), team));

            // The carrier takes the stage into the arena. It must be filled and marked to survive
            // loading before LoadSceneNow runs, or it would go with the scene it was made in.
            var carrier = World.Create("NextScene").AddComponent<NextScene>();
            carrier.nextbattle = Stage;
            carrier.kampung = new Tenar { Root = "Kampung Uji", battle = Stage };
            World.KeepAcrossLoads(carrier.Object);
            Assert.True(World.LoadSceneNow(Stage.Scene));
            Controller = World.FindFirst<GameManager>()!;
            Assert.NotNull(Controller);
        }

        public HeadlessHost Host { get; }
        public World World => Host.World;
        public LogCapture Log { get; }
        public BattleData Stage { get; }
        public GameManager Controller { get; }
        /// <summary>
        /// A fish only marked for destruction already counts as gone, so tests need not wait for
        /// its removal.
        /// </summary>
        public PlayerBehaviour? Player => Controller.player is { } p && !p.IsDestroyed && !p.DestroyRequested ? p : null;
        public EnemyBehaviour? Enemy => Controller.enemy is { } e && !e.IsDestroyed && !e.DestroyRequested ? e : null;

        /// <summary>Steps until <paramref name="until"/> holds or <paramref name="seconds"/> of battle clock pass; the clock when it held.</summary>
        public float? StepUntil(Func<bool> until, float seconds)
        {
            // The limit is a reading of the battle clock, not a duration: a caller wanting two
            // more seconds passes Waktu + 2. The condition is tested only after a step, and a
            // limit already passed returns null without stepping. With a condition that is always
            // false the call simply runs the battle to that time. Only the clock ends the wait, so
            // call it while the clock is moving.
            while (Controller.Waktu < seconds)
            {
                Host.Step();
                if (until()) return Controller.Waktu;
            }
            return null;
        }

        public void Dispose()
        {
            // The host goes first, while its folder and log still exist; the finally block
            // releases both even when the host's disposal throws. A folder that can't be deleted
            // is left in the temp directory without failing the test.
            try
            {
                Host.Dispose();
            }
            finally
            {
                Log.Dispose();
                try { Directory.Delete(_data, recursive: true); }
                catch (IOException) { }
            }
        }
    }

    private static void NoErrors(ShippedBattle b) => Assert.True(b.Log.Errors.Count == 0, string.Join("\n", b.Log.Errors));

    [Fact]
    public void Stage_1_runs_from_the_start_to_a_round_the_fish_decides_once()
    {
        using var b = new ShippedBattle("stages/KampungUji_1", "Cupang:Plakat");
        var gm = b.Controller;
        b.World.Create("Stand-in").AddComponent<FishStandIn>();

        // Reading Value throws when the limit passes, so fish that never appear fail the test here
        // too.
        Assert.InRange(b.StepUntil(() => b.Player != null && b.Enemy != null, 2f)!.Value, 1.05f, 1.15f);
        Assert.False(gm.RoundStarted);
        Assert.Equal(TavoInventory.FindLive()!.SearchItemByID("Cupang:Plakat")!.Name, gm.PlayerName!.Content);
        Assert.Equal(b.Stage.Enemy!.GetComponent<EnemyBehaviour>()!.LocalName, gm.EnemyName!.Content);
        Assert.InRange(b.StepUntil(() => gm.RoundStarted, 6f)!.Value, 4.99f, 5.03f);
        Assert.False(gm.VersusPanel!.ActiveSelf || gm.PreparePanel!.ActiveSelf);

        // The round starts near 5 s, which leaves about 15 s: some 30 strikes of 2500, or 75,000
        // damage, to fell the enemy.
        var decidedAt = b.StepUntil(() => gm.RoundWinned, 20f);
        Assert.NotNull(decidedAt);
        Assert.True(gm.RoundPlayerSideWin);
        Assert.True(b.Enemy!.hp!.CurrentHP <= 0);
        // The fallen enemy keeps reporting; the round stays decided for the player.
        b.Host.Step(50);
        Assert.True(gm.RoundWinned && gm.RoundPlayerSideWin);
        Assert.Equal(0f, gm.EnemyHealthBar!.FillAmount);
        NoErrors(b);
    }

    [Fact]
    public void Stage_3_brings_the_picked_fish_a_second_after_the_pick_against_the_first_enemy_of_its_order()
    {
        using var b = new ShippedBattle("stages/KampungUji_3", "Cupang:Plakat", "Cupang:Halfmoon", "Cupang:Naga");
        var gm = b.Controller;
        Assert.Equal(BattleData.GameMode.Vs3, b.Stage.mode);
        b.StepUntil(() => false, 2.5f);
        Assert.True(gm.VERSUS3!.ActiveSelf);
        Assert.Null(b.Player);
        var firstEnemy = b.Enemy!;
        // Ordered holds indexes into EnemyTable, and the same index finds the fighter's entry in
        // EnemySes. Only the start of the name is compared, so the object in the scene may carry a
        // suffix.
        Assert.StartsWith(b.Stage.EnemyTable[b.Stage.Ordered[0]].Name, firstEnemy.Object.Name);
        Assert.Same(gm.EnemySes[b.Stage.Ordered[0]], gm.EU);

        gm.SelectCupang(1);
        Assert.False(gm.VERSUS3.ActiveSelf);
        // The pick was made just after 2.5 s on the clock, so a fish arriving one second later
        // appears near 3.5 s.
        Assert.InRange(b.StepUntil(() => b.Player != null, 5f)!.Value, 3.45f, 3.55f);
        Assert.Equal("Cupang:Halfmoon", b.Player!.Disem!.ID);
        b.Host.Step(2);
        Assert.True(gm.RoundStarted);
        Assert.False(gm.VERSUS3.ActiveSelf);
        // The HUD's enemy corner: the enemy in play at the level it fights at (not the team's sum).
        Assert.Equal("Level " + firstEnemy.GetComponent<CharacterAttribution>()!.LV, gm.EnemyLV!.Content);
        Assert.Equal("Level " + b.Stage.CupangLevel, gm.EnemyLV.Content);
        NoErrors(b);
    }

    [Fact]
    public void Stage_2_fights_its_first_endless_round_against_an_enemy_of_level_1()
    {
        using var b = new ShippedBattle("stages/KampungUji_2", "Cupang:Plakat");
        Assert.Equal(BattleData.GameMode.EndlessBattle, b.Stage.mode);
        // Guards the test itself: if the stage's own level were 1, the checks below couldn't tell
        // it from the round's level.
        Assert.NotEqual(1, b.Stage.CupangLevel);
        b.StepUntil(() => b.Enemy != null, 2f);
        var enemy = b.Enemy!;
        Assert.Equal(1, enemy.GetComponent<CharacterAttribution>()!.LV);
        Assert.Contains(b.Stage.EnemyTable, t => enemy.Object.Name.StartsWith(t.Name));
        // The HUD shows the level the enemy fights at, the round's.
        Assert.Equal("Level 1", b.Controller.EnemyLV!.Content);
        NoErrors(b);
    }

    [Fact]
    public void A_team_round_in_the_shipped_arena_steps_allocating_nothing()
    {
        using var b = new ShippedBattle("stages/KampungUji_3", "Cupang:Plakat", "Cupang:Halfmoon", "Cupang:Naga");
        b.StepUntil(() => false, 2.5f);
        b.Controller.SelectCupang(0);
        b.StepUntil(() => false, 8f);
        Assert.True(b.Controller.RoundStarted && b.Player != null && b.Enemy != null);
        b.Controller.SetPlayerSkill(1);
        // The cast plays out first: its strike switches the hitbox on for the first time (the physics' one-off set-up).
        b.Host.Step(60);

        // The counter covers this thread alone. The difference is taken before the assertions,
        // because the lists and strings they build allocate too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        b.Host.Step(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The frames measured drew the arena and the HUD: its names and levels among the texts.
        var texts = b.Host.Draw.LastFrame.Where(c => c.Kind == Engine.Backends.DrawKind.Text).Select(c => c.Text).ToList();
        Assert.Contains(b.Controller.EnemyName!.Content, texts);
        Assert.Contains(b.Controller.PlayerLV!.Content, texts);
        Assert.True(b.Host.Draw.LastFrame.Count(c => c.Kind == Engine.Backends.DrawKind.Sprite) > 20);
        NoErrors(b);
    }

    [Fact]
    public void Halfmoons_magazine_button_shows_its_shots_and_casts_on_its_key_only_in_the_round()
    {
        using var b = new ShippedBattle("stages/KampungUji_3", "Cupang:Plakat", "Cupang:Halfmoon", "Cupang:Naga");
        b.StepUntil(() => false, 2.5f);
        b.Controller.SelectCupang(1);
        b.StepUntil(() => b.Player != null, 5f);
        var sub = b.Player!.GetComponentInChildren<SubSkillButton>()!;
        var canvas = sub.GetComponentInParent<Engine.UI.Canvas>()!;
        var mv = b.Player.GetComponent<Movement>()!;
        b.StepUntil(() => b.Controller.RoundStarted, 8f);
        b.Host.Step(2);

        // Button and power must hold the same magazine object, so that the count on the button is
        // the one a cast uses up: 3 before the key, 2 after it.
        Assert.Same(b.Player.GetComponent<BarragePower>()!.mag[0], sub.mag);
        Assert.True(canvas.Enabled);
        Assert.Equal("3", sub.Amm!.Content);
        Assert.True(sub.ThisButton!.Interactable);
        // The key is down for exactly one step; the 20 steps after it give the cast time to start
        // its cool-down and take its shot.
        b.Host.Input.Press(Engine.Input.Key.E);
        b.Host.Step();
        b.Host.Input.Release(Engine.Input.Key.E);
        b.Host.Step(20);
        Assert.True(mv.SK1CDR > 0, "the spin was not cast");
        Assert.Equal("2", sub.Amm.Content);

        // The fish goes with its controls.
        b.World.Destroy(b.Player.Object);
        b.Host.Step();
        // The canvas was fetched while the fish lived, so the reference is still there to ask
        // whether its object went too.
        Assert.False(canvas.IsAlive());
        NoErrors(b);
    }

    [Fact]
    public void Nagas_rotate_button_turns_its_aim_on_q_and_the_turn_stays()
    {
        using var b = new ShippedBattle("stages/KampungUji_3", "Cupang:Plakat", "Cupang:Halfmoon", "Cupang:Naga");
        b.StepUntil(() => false, 2.5f);
        b.Controller.SelectCupang(2);
        b.StepUntil(() => b.Controller.RoundStarted && b.Player != null, 8f);
        var mv = b.Player!.GetComponent<Movement>()!;
        var rotate = b.Player.GetComponentInChildren<AlternateJoystick>()!;
        Assert.Same(mv, rotate.Mover);

        b.Host.Input.Press(Engine.Input.Key.Q);
        // Holding Q for 50 steps turns the aim by about 20. The value is read five steps after the
        // release, so an aim that sprang back would fail the range.
        b.Host.Step(50);
        b.Host.Input.Release(Engine.Input.Key.Q);
        b.Host.Step(5);
        Assert.InRange(mv.OffsetRotation, 19f, 21f);
        Assert.False(rotate.Dreging);
        NoErrors(b);
    }
}
