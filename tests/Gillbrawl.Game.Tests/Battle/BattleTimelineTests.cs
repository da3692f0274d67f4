using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using static Gillbrawl.Game.Data.BattleData.GameMode;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>When each mode sets up, spawns, switches its panels and starts its round.</summary>
public class BattleTimelineTests
{
    private const float Near = 0.035f;

    /// <summary>What a fighter looked like when it announced itself (its own start).</summary>
    private sealed record Announced(CharaBaseBehaviour Fighter, int Level, bool BarsLinked, float At);

    /// <summary>First clock reading of each event of a battle.</summary>
    private sealed class Seen
    {
        public float? SetUp, Enemy, Player, VersusOff, PrepareOff, Round;
        public bool VersusShown, PrepareShown;
        public readonly List<Announced> Starts = new();
    }

    private static Seen Run(BattleData.GameMode mode, float? pickAt, float seconds = 6f)
    {
        using var f = new BattleFixture(controller: false);
        var s = f.Battle(f.Stage(mode), f.Team(5, 6, 7));
        var gm = s.Controller;
        var seen = new Seen();
        GameManager.OnAdd += c =>
        {
            var health = c.GetComponent<Health>()!;
            bool linked = c is EnemyBehaviour
                ? health.HealthBar == gm.EnemyHealthBar && health.ShieldBar == gm.EnemyShieldBar && health.HealthBar2 == gm.EnemyDamageTakeBar && health.ShieldBar1 == gm.EnemyShieldBarTakeDamage
                : health.HealthBar == gm.PlayerHealthBar && health.ShieldBar == gm.PlayerShieldBar && health.HealthBar2 == gm.PlayerDamageTakeBar && health.ShieldBar1 == gm.PlayerShieldBarTakeDamage;
            seen.Starts.Add(new Announced(c, c.GetComponent<CharacterAttribution>()!.LV, linked, gm.Waktu));
        };
        bool picked = false;
        for (int frame = 0; frame < seconds * 50; frame++)
        {
            f.Step();
            float t = gm.Waktu;
            if (pickAt is { } p && !picked && t >= p)
            {
                picked = true;
                gm.SelectCupang(1);
            }
            if (seen.SetUp == null && gm.PlayerSes.Count > 0) seen.SetUp = t;
            if (seen.Enemy == null && s.Enemy != null) seen.Enemy = t;
            if (seen.Player == null && s.Player != null) seen.Player = t;
            if (seen.Round == null && gm.RoundStarted) seen.Round = t;
            if (gm.VersusPanel!.ActiveSelf) seen.VersusShown = true;
            else if (seen.VersusShown && seen.VersusOff == null) seen.VersusOff = t;
            if (gm.PreparePanel!.ActiveSelf) seen.PrepareShown = true;
            else if (seen.PrepareShown && seen.PrepareOff == null) seen.PrepareOff = t;
        }
        Assert.True(f.Log.Errors.Count == 0, string.Join("\n", f.Log.Errors));
        return seen;
    }

    public static TheoryData<BattleData.GameMode, float?, float, float?, float> Modes => new()
    {
        // mode, pick at, player spawned at, preparation panel off at (null: never shown), round at
        { BattleData.GameMode.Battle, null, 1.1f, 5f, 5f },
        { StoryMode, null, 1.1f, 5f, 5f },
        { Taruhan, null, 1.1f, 5f, 5f },
        { Raid, null, 1.1f, null, 5f },
        { EndlessBattle, null, 1.1f, 5f, 5f },
        { Vs3, 2.5f, 3.5f, null, 3.5f },
        { Vs2, null, 1.1f, null, 1.1f },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_mode_sets_up_spawns_and_starts_its_round_on_the_clock(BattleData.GameMode mode, float? pickAt, float playerAt, float? prepareOff, float roundAt)
    {
        var seen = Run(mode, pickAt);

        Assert.InRange(seen.SetUp!.Value, 0.1f - Near, 0.1f + Near);
        Assert.InRange(seen.Enemy!.Value, 1.1f - Near, 1.1f + Near);
        Assert.InRange(seen.Player!.Value, playerAt - Near, playerAt + Near);
        Assert.True(seen.VersusShown);
        Assert.InRange(seen.VersusOff!.Value, 2f, 2f + Near);
        if (prepareOff is { } off) Assert.InRange(seen.PrepareOff!.Value, off, off + Near);
        else Assert.False(seen.PrepareShown);
        // A team round starts in the frame after both fighters are there.
        Assert.InRange(seen.Round!.Value, roundAt - Near, roundAt + Near + BattleFixture.Dt);

        // Each fighter had its level and its bars before it started; the enemy came first.
        Assert.Equal(2, seen.Starts.Count);
        var enemyStart = Assert.Single(seen.Starts, a => a.Fighter is EnemyBehaviour);
        var playerStart = Assert.Single(seen.Starts, a => a.Fighter is PlayerBehaviour);
        Assert.True(enemyStart.BarsLinked && playerStart.BarsLinked);
        Assert.Equal(mode == EndlessBattle ? 1 : 3, enemyStart.Level);
        // Vs3 picked slot 1 (level 6); the others fight with slot 0 (level 5).
        Assert.Equal(mode == Vs3 ? 6 : 5, playerStart.Level);
        Assert.True(enemyStart.At <= playerStart.At);
    }

    [Fact]
    public void A_team_round_needs_both_fighters_and_the_two_fish_versus_panel_still_goes_off()
    {
        using var f = new BattleFixture(controller: false);
        var s = f.Battle(f.Stage(Vs2), f.Team(5, 6, 7));
        var gm = s.Controller;
        f.Seconds(1.5f);
        Assert.True(gm.RoundStarted);
        Assert.True(gm.VersusPanel!.ActiveSelf); // the round started before the versus time was over
        f.Seconds(0.6f);
        Assert.False(gm.VersusPanel.ActiveSelf);

        // A lost round: the fish is gone and the clock is put back for the next pick.
        f.World.Destroy(s.Player!.Object);
        gm.RoundStarted = false;
        gm.Waktu = 3.5f;
        f.Seconds(2.5f);
        Assert.False(gm.RoundStarted);
        Assert.Null(s.Player);
    }

    [Fact]
    public void The_two_fish_mode_drops_the_third_portraits()
    {
        using var f = new BattleFixture(controller: false);
        var s = f.Battle(f.Stage(Vs2), f.Team(5, 6, 7));
        var gm = s.Controller;
        var c3 = gm.c3!;
        f.Seconds(0.2f);
        Assert.True(c3.IsDestroyed || c3.DestroyRequested);
        Assert.False(gm.c1!.DestroyRequested);
        Assert.Same(f.Fish.IconOf(0), gm.Cup1!.tex);
        Assert.Same(f.Fish.IconOf(1), gm.Cup2!.tex);
        Assert.Null(gm.Cup3!.tex);
        // Two fish fight; the third slot's fish is left at home.
        Assert.Equal(new[] { 0, 1 }, gm.PlayerSes.Select(e => e.From));
    }
}
