using System.Numerics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Key = Gillbrawl.Engine.Input.Key;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>
/// Whole battles of the shipped content played on the keys as a player would: swim at the
/// enemy, strike on the attack's cool-down, cast each skill when it is ready, and pick a fish on
/// the pick panel through its buttons. A minute of game time each.
/// </summary>
public class SmokeBattleTests
{
    private sealed class KeyPlayer
    {
        private readonly ShippedArenaTests.ShippedBattle _b;
        private readonly List<Key> _held = new();
        private int _frame;

        public KeyPlayer(ShippedArenaTests.ShippedBattle b) => _b = b;

        public int Picks { get; private set; }
        public float? DecidedAt { get; private set; }
        public int RoundsDecided { get; private set; }
        private bool _wasDecided;

        /// <summary>One frame: keys for this frame, then the step.</summary>
        public void Frame()
        {
            var input = _b.Host.Input;
            foreach (var k in _held) input.Release(k);
            _held.Clear();
            var gm = _b.Controller;
            if (gm.VERSUS3 != null && gm.VERSUS3.ActiveInHierarchy && !gm.VersusPanel!.ActiveSelf) Pick();
            var player = _b.Player;
            var enemy = _b.Enemy;
            if (player != null && enemy != null && gm.RoundStarted && !gm.RoundWinned)
            {
                var d = enemy.Transform.Position - player.Transform.Position;
                if (d.X > 1.2f) Hold(Key.Right);
                else if (d.X < -1.2f) Hold(Key.Left);
                if (d.Y > 0.3f) Hold(Key.Up);
                else if (d.Y < -0.3f) Hold(Key.Down);
                var mv = player.GetComponent<Movement>()!;
                if (_frame % 25 == 0 && mv.Cod <= 0) Hold(Key.J);
                else if (mv.SK1CDR <= 0 && _frame % 25 == 8) Hold(Key.K);
                else if (mv.SK2CDR <= 0 && _frame % 25 == 14) Hold(Key.L);
                else if (mv.SK3CDR <= 0 && _frame % 25 == 20) Hold(Key.I);
            }
            _b.Host.Step();
            _frame++;
            if (gm.RoundWinned && !_wasDecided)
            {
                RoundsDecided++;
                DecidedAt ??= gm.Waktu;
            }
            _wasDecided = gm.RoundWinned;
        }

        private void Hold(Key k)
        {
            _b.Host.Input.Press(k);
            _held.Add(k);
        }

        // Through the panel's button, then a card and the screen's "Pilih": the first card whose fish can still fight.
        private void Pick()
        {
            var gm = _b.Controller;
            var open = gm.VERSUS3!.Transform.Find("Pilih Ikan")!.Object;
            Click(open);
            var screen = open.GetComponent<TemplateCopier>()!.Last!;
            for (int slot = 1; slot <= 3 && _b.World.Time.TimeScale == 0f; slot++)
            {
                var card = Named(screen.Transform, "Outline " + slot);
                if (card == null) continue;
                Click(card.Object);
                var confirm = Named(screen.Transform, "Pilih");
                if (confirm != null && confirm.Object.ActiveInHierarchy) Click(confirm.Object);
            }
            Assert.Equal(1f, _b.World.Time.TimeScale);
            Picks++;
        }

        private static Transform? Named(Transform t, string name)
        {
            if (t.Object.Name == name) return t;
            foreach (var c in t.Children)
            {
                var found = Named(c, name);
                if (found != null) return found;
            }
            return null;
        }

        private void Click(SceneObject o)
        {
            var box = o.GetComponent<RectTransform>()!.ScreenRect;
            var at = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
            _b.Host.Input.PointerDown(at);
            _b.Host.Step();
            _b.Host.Input.PointerUp(at);
            _b.Host.Step();
        }
    }

    private static string Bars(CharaBaseBehaviour? f)
    {
        var h = f?.GetComponent<Health>();
        return h == null ? "gone" : h.CurrentHP + "/" + h.MaxHP + " hp, " + h.CurrentShield + "/" + h.MaxShield + " shield at " + f!.Transform.Position;
    }

    public static TheoryData<string, string[]> Modes => new()
    {
        { "stages/KampungUji_1", new[] { "Cupang:Plakat" } },
        { "stages/KampungUji_1", new[] { "Cupang:Naga" } },
        { "stages/KampungUji_1", new[] { "Cupang:Serit" } },
        { "stages/KampungUji_2", new[] { "Cupang:Slayer" } },
        { "stages/KampungUji_3", new[] { "Cupang:Slayer", "Cupang:Serit", "Cupang:Plakat" } },
        { "stages/KampungUji_1", new[] { "Cupang:Alam" } },
        { "stages/KampungUji_1", new[] { "Cupang:Ombak" } },
        { "stages/KampungUji_2", new[] { "Cupang:Plakat" } },
        { "stages/KampungUji_3", new[] { "Cupang:Plakat", "Cupang:Halfmoon", "Cupang:Naga" } },
        { "stages/KampungUji_6", new[] { "Cupang:Plakat", "Cupang:Halfmoon" } },
        { "stages/Serbuan_1", new[] { "Cupang:Plakat", "Cupang:Halfmoon", "Cupang:Naga" } },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_minute_of_battle_on_the_keys_decides_a_round_with_every_fish_in_the_arena(string stage, string[] team)
    {
        using var b = new ShippedArenaTests.ShippedBattle(stage, team);
        var p = new KeyPlayer(b);
        var gm = b.Controller;
        var arena = b.World.FindFirst<WorldDunia>()!;
        bool resultsShown = false, nextRound = false;
        while (gm.Waktu < 60f)
        {
            p.Frame();
            resultsShown |= gm.RewardPanel!.ActiveInHierarchy;
            nextRound |= gm.ActiveRound > 1;
            foreach (var f in b.World.Scan<CharaBaseBehaviour>())
            {
                if (f.IsDestroying()) continue;
                var at = f.Transform.Position;
                // The limit pulls a fish back on the next step: a dash's root motion may carry it a step's
                // travel (8 units a second) past the edge for that one frame.
                const float step = 0.2f;
                Assert.True(at.X >= arena.WorldWide1 - step && at.X <= arena.WorldWide + step && at.Y >= arena.WorldLow - step && at.Y <= arena.WorldHeight + step,
                    f.Object.Name + " left the arena at " + at + " (" + gm.Waktu + " s)");
            }
            if (resultsShown) break;
        }

        Assert.True(p.DecidedAt != null, "no round decided in a minute: player " + Bars(b.Player) + ", enemy " + Bars(b.Enemy));
        if (b.Stage.mode == BattleData.GameMode.Battle) Assert.True(resultsShown, "the results never showed");
        else Assert.True(nextRound || resultsShown, "no next round after the first was decided at " + p.DecidedAt);
        if (b.Stage.mode == BattleData.GameMode.Vs3) Assert.True(p.Picks >= 1);
        Assert.True(b.Log.Errors.Count == 0, string.Join("\n", b.Log.Errors));
        Assert.True(b.Log.Warnings.Count == 0, string.Join("\n", b.Log.Warnings));
        Console.WriteLine(stage + ": first round decided at " + p.DecidedAt + " s (" + (gm.RoundPlayerSideWin ? "won" : "lost") + "), " + p.RoundsDecided + " rounds decided");
    }

    [Fact]
    public void Frames_of_a_fight_on_the_keys_allocate_nothing()
    {
        using var b = new ShippedArenaTests.ShippedBattle("stages/KampungUji_1", "Cupang:Plakat");
        var p = new KeyPlayer(b);
        var gm = b.Controller;
        while (!gm.RoundStarted) p.Frame();
        // Too tough to fall: every frame measured is a frame of the fight.
        foreach (var h in new[] { b.Player!.GetComponent<Health>()!, b.Enemy!.GetComponent<Health>()! }) h.MaxHP = h.CurrentHP = 1e9f;
        // Warm: every strike, cast, hit reaction and effect has run once.
        for (int i = 0; i < 750; i++) p.Frame();
        var enemyHealth = b.Enemy!.GetComponent<Health>()!;
        float left = enemyHealth.CurrentHP + enemyHealth.CurrentShield;

        // A cast that creates a skill object (a template copied into the world) allocates in the frame it is
        // made and the two after, while its parts start; every other frame, its flight included, allocates nothing.
        var spawner = b.Player!.GetComponent<PlayerRanged>();
        long allocated = 0;
        int made = 0, creating = 0, listed = spawner?.ListedObject.Count ?? 0;
        for (int i = 0; i < 250; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            p.Frame();
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            int now = spawner?.ListedObject.Count ?? 0;
            if (now > listed) { made++; creating = 3; }
            listed = now;
            if (creating > 0) { creating--; continue; } // this frame and the two after
            allocated += spent;
        }

        Assert.True(Vector3.Distance(b.Player!.Transform.Position, b.Enemy.Transform.Position) < 3f, "the fish are apart");
        Assert.True(enemyHealth.CurrentHP + enemyHealth.CurrentShield < left, "the enemy was not struck in the frames measured");
        Assert.InRange(made, 0, 3);
        Assert.Equal(0, allocated);
    }
}
