using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>The battle's debug panels ("Angka Damage" on) in the shipped arenas: where they sit, what they cover, whose figures they hold.</summary>
public class ShippedDebugPanelTests
{
    // A fish of each kind of extra control: none, Varnok's aiming stick and wrath gauge, Slayer's
    // twin bar, Halfmoon's magazine button; in both arenas.
    [Theory]
    [InlineData("stages/KampungUji_1", "Cupang:Plakat")]
    [InlineData("stages/KampungUji_1", "Cupang:Varnok")]
    [InlineData("stages/KampungUji_1", "Cupang:Slayer")]
    [InlineData("stages/Cimanuk_5", "Cupang:Halfmoon")]
    [InlineData("stages/Cimanuk_5", "Cupang:Plakat")]
    // A team battle: the team's small portraits under the player's plate, the pick first.
    [InlineData("stages/Bos_RajaSungai", "Cupang:Plakat,Cupang:Halfmoon,Cupang:Naga")]
    public void Each_panel_sits_under_its_own_fish_s_bars_covers_no_control_and_shows_that_fish_s_figures(string stage, string fish)
    {
        using var b = new ShippedArenaTests.ShippedBattle(stage, fish.Split(','));
        // The option as the settings screen leaves it, before the controller starts.
        Preference.prefs = new PreferenceSave { StatsDebug = true };
        Assert.NotNull(b.StepUntil(() =>
        {
            if (b.Controller.VERSUS3 is { ActiveInHierarchy: true } && !b.Controller.CupangSelected) b.Controller.SelectCupang(0);
            return b.Controller.RoundStarted && b.Player != null;
        }, 12f));
        b.Host.Step(3);
        var gm = b.Controller;
        var player = b.Player!.GetComponent<Health>()!;
        var enemy = b.Enemy!.GetComponent<Health>()!;
        var mine = gm.PlayerStatDebug!;
        var theirs = gm.EnemyStatDebug!;
        Assert.True(mine.ActiveInHierarchy && theirs.ActiveInHierarchy);

        // Each fish's own figures are in one panel: its health and shield (written to the texts
        // named for its opponent), its attack and the hits it takes.
        foreach (var part in new[] { gm.EnemyHPDebug!.Object, gm.EnemySHDDebug!.Object, gm.EnemyDMGDebug!.Object, gm.PlayerAtkDMG!.Object })
            Assert.True(part.Transform.IsChildOf(mine.Transform), part.Name + " is outside the player's panel");
        foreach (var part in new[] { gm.PlayerHPDebug!.Object, gm.PlayerSHDDebug!.Object, gm.PlayerDMGDebug!.Object, gm.EnemyAtkMG!.Object })
            Assert.True(part.Transform.IsChildOf(theirs.Transform), part.Name + " is outside the enemy's panel");

        // Beside its fish: under that fish's health bar, in its column, clear of the other's.
        RectF Box(SceneObject o) => o.GetComponent<RectTransform>()!.ScreenRect;
        var hud = mine.GetComponent<RectTransform>()!.RootCanvas!;
        var screen = hud.RectTransform.ScreenRect;
        void Beside(SceneObject panel, Health own, Health other)
        {
            var p = Box(panel);
            var bar = Box(own.HealthBar!.Object);
            var otherBar = Box(other.HealthBar!.Object);
            Assert.True(p.X < bar.Right && bar.X < p.Right, panel.Name + " is not in the column of its fish's bar");
            Assert.False(p.X < otherBar.Right && otherBar.X < p.Right, panel.Name + " reaches under the other fish's bar");
            Assert.InRange(p.Y - bar.Bottom, 0f, screen.Height / 4f);
        }
        Beside(mine, player, enemy);
        Beside(theirs, enemy, player);

        // Nothing drawn on another canvas (the controls, the pause button, a fish's own controls
        // and gauges) nor the fish plates lies under a panel.
        var covered = new List<string>();
        foreach (var panel in new[] { mine, theirs })
        {
            var p = Box(panel);
            var graphics = new List<Graphic>();
            b.World.FindAll(graphics);
            foreach (var graphic in graphics)
            {
                var o = graphic.Object;
                if (!o.ActiveInHierarchy || !graphic.Enabled || o.Transform.IsChildOf(mine.Transform) || o.Transform.IsChildOf(theirs.Transform)) continue;
                var canvas = o.GetComponent<RectTransform>()?.RootCanvas;
                bool plate = o.Transform.IsChildOf(player.HealthBar!.Transform.Parent!) || o.Transform.IsChildOf(enemy.HealthBar!.Transform.Parent!);
                if (canvas == null || (canvas == hud && !plate)) continue;
                var g = Box(o);
                if (g.Width <= 0 || g.Height <= 0) continue;
                if (p.X < g.Right && g.X < p.Right && p.Y < g.Bottom && g.Y < p.Bottom) covered.Add(panel.Name + " covers " + PathOf(o));
            }
        }
        Assert.True(covered.Count == 0, string.Join("\n", covered));

        // The round's banner, the results and the intro panels come later on the canvas, so they draw over the figures.
        foreach (var over in new[] { gm.WinPanel!, gm.RewardPanel!, gm.VersusPanel!, gm.PreparePanel! })
            Assert.True(over.Transform.Parent == mine.Transform.Parent && over.Transform.SiblingIndex > Math.Max(mine.Transform.SiblingIndex, theirs.Transform.SiblingIndex),
                over.Name + " draws under a debug panel");

        // Headings from the string table, and a hit on each fish lands in its own panel (the figures before the hit).
        string Heading(SceneObject panel) => panel.Transform.Find("Heading")!.Object.GetComponent<Text>()!.Content;
        Assert.Equal(("Debug: Ikanmu", "Debug: Lawan"), (Heading(mine), Heading(theirs)));
        string before = Text.Invariant(enemy.CurrentHP) + "/" + Text.Invariant(enemy.MaxHP);
        enemy.TakeDamage(1, null);
        Assert.Equal(before, gm.PlayerHPDebug!.Content);
        Assert.Equal("-1", gm.PlayerDMGDebug!.Children[0].Object.GetComponent<Text>()!.Content);
        before = Text.Invariant(player.CurrentHP) + "/" + Text.Invariant(player.MaxHP);
        player.TakeDamage(2, null);
        Assert.Equal(before, gm.EnemyHPDebug!.Content);
        Assert.Equal("-2", gm.EnemyDMGDebug!.Children[0].Object.GetComponent<Text>()!.Content);
    }

    private static string PathOf(SceneObject o) => o.Transform.Parent == null ? o.Name : PathOf(o.Transform.Parent.Object) + "/" + o.Name;
}
