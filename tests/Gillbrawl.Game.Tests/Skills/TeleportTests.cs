/*
 * Tests the ways a fighter or object changes its place: porting to a thrown object, jumps, a blink
 * to a marked enemy, the rush and the follower. Each test sets up positions in a BattleFixture and
 * steps once so the components can start. It then calls the move, presses its key or lets a strike
 * trigger it, and reads the positions after further steps. A duel with a gap of 10 puts the player
 * at x = -5 and the enemy at x = 5, and many expected values rest on that. Where a move cannot be
 * made, the object must stay put, with or without an error in the log.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Time;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;
using Key = Gillbrawl.Engine.Input.Key;

namespace Gillbrawl.Game.Tests.Skills;

public class TeleportTests
{
    /// <summary>
    /// Compares by straight distance, so the tolerance covers the three axes together. Both points
    /// are printed on failure.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float within = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= within, "expected " + expected + ", was " + actual);

    // ---- porting to a thrown object -------------------------------------------------------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_strike_schedules_a_port_after_the_delay_and_the_first_destroys_the_object_unless_it_swaps(bool swap)
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(gap: 10f);
        var thrown = f.SkillObject("Thrown", player.hp ?? player.GetComponent<Health>(), new Vector3(3, 0, 0));
        // It strikes on every frame it overlaps the enemy.
        thrown.GetComponent<DamageCollision>()!.Removing = true;
        var port = thrown.AddComponent<TeleportPlayer>();
        (port.TeleportWhenHit, port.Delay, port.WAAAA) = (true, 0.3f, swap);
        // The first visual is left where the fighter departs and the second where it comes out.
        var before = BattleFixture.Visual("before");
        var after = BattleFixture.Visual("after");
        (port.After1, port.After2) = (before, after);
        // The components start while the enemy is still away, so the first strike falls in a known
        // frame of the loop below.
        f.Step();
        enemy.Transform.Position = new Vector3(3, 0, 0);

        var playerX = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            f.Step();
            playerX.Add(player.Transform.Position.X);
        }

        // Nobody moves before 0.3 s of the first strike.
        Assert.All(playerX.Take(14), x => Assert.Equal(-5f, x));
        Assert.Equal(3f, playerX[15], 3);
        if (!swap)
        {
            Assert.False(thrown.IsAlive());
            // Further strikes may have scheduled ports too, but the object went with the first
            // one, so the fighter stays at 3 and there is a single pair of puffs.
            Assert.All(playerX.Skip(15), x => Assert.Equal(3f, x, 3));
            // One port: one puff where the fighter left, one where it came out.
            var left = Assert.Single(f.Visuals("before"));
            var came = Assert.Single(f.Visuals("after"));
            // The puff has no parent, so it stays behind when the fighter is gone.
            Assert.Null(left.Parent);
            Assert.Equal(-5f, left.Transform.Position.X, 3);
            Assert.Equal(3f, came.Transform.Position.X, 3);
        }
        else
        {
            // Each later strike's port swaps them again.
            Assert.True(thrown.IsAlive());
            Assert.True(f.Count("before") > 1);
        }
    }

    /// <summary>
    /// A swap trades the two places exactly, so a second one undoes the first. The object has to
    /// survive the first swap for this.
    /// </summary>
    [Fact]
    public void Two_swaps_put_the_fighter_and_the_object_back()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel(gap: 10f);
        var thrown = f.SkillObject("Thrown", player.GetComponent<Health>(), new Vector3(2, 1, 0));
        var port = thrown.AddComponent<TeleportPlayer>();
        port.WAAAA = true;
        f.Step();
        port.Teleport();
        f.Step();
        Near(new Vector3(2, 1, 0), player.Transform.Position);
        Near(new Vector3(-5, 0, 0), thrown.Transform.Position);
        port.Teleport();
        f.Step();
        Near(new Vector3(-5, 0, 0), player.Transform.Position);
        Near(new Vector3(2, 1, 0), thrown.Transform.Position);
    }

    /// <summary>
    /// Public because the public test method below takes it as a parameter.
    /// </summary>
    public enum Round { Before, Running, Decided }

    [Theory]
    [InlineData(Round.Before, false)]
    [InlineData(Round.Running, true)]
    [InlineData(Round.Decided, false)]
    public void The_port_and_blink_keys_answer_only_while_the_round_runs(Round round, bool answers)
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(gap: 10f);
        var thrown = f.SkillObject("Thrown", player.GetComponent<Health>(), new Vector3(1, 2, 0));
        var port = thrown.AddComponent<TeleportPlayer>();
        port.key = Key.T;
        var blink = player.Object.AddComponent<MarkTeleport>();
        blink.kc = Key.B;
        // The mark is set by hand here, so the blink can be tested without a strike.
        blink.LastTPpost = enemy.Transform;
        f.Step();
        if (round != Round.Before) f.StartRound();
        // A decided round is one that was started and then won, so this comes on top of
        // StartRound.
        if (round == Round.Decided) f.Controller!.RoundWinned = true;

        // The port goes on the key's release.
        f.Host.Input.Press(Key.T);
        f.Step();
        // The key is down but not yet released, so nothing may happen even in a running round.
        Assert.Equal(-5f, player.Transform.Position.X);
        f.Host.Input.Release(Key.T);
        f.Step(2);
        Assert.Equal(answers ? new Vector3(1, 2, 0) : new Vector3(-5, 0, 0), player.Transform.Position);
        // A port without swapping uses up the thrown object; an ignored key leaves it alive.
        Assert.Equal(!answers, thrown.IsAlive());

        // The blink on the press.
        f.Host.Input.Press(Key.B);
        f.Step();
        f.Host.Input.Release(Key.B);
        f.Step();
        Assert.Equal(answers ? enemy.Transform.Position.X : -5f, player.Transform.Position.X, 3);
        // The blink uses up its mark, so a mark that is still there means the key was ignored.
        Assert.Equal(!answers, blink.LastTPpost != null);
    }

    // ---- jumps ----------------------------------------------------------------------------------

    [Fact]
    public void A_jump_forward_follows_the_objects_own_right()
    {
        using var f = new BattleFixture();
        var o = f.World.Create("Jumper");
        o.Transform.Position = new Vector3(1, 1, 0);
        o.Transform.Rotation = 90f;
        var jump = o.AddComponent<TeleportRanged>();
        f.Step();
        jump.SetTeleportaaa();
        Near(new Vector3(1, 16, 0), o.Transform.Position);
    }

    [Fact]
    public void Jumps_onto_the_enemy_a_named_root_point_and_a_far_waypoint()
    {
        using var f = new BattleFixture();
        f.NamedPoint("ArenaCenter", new Vector3(0, 0.5f, 0));
        // Only a root object counts: a child of that name elsewhere is passed over.
        f.World.Create("ArenaTop", f.NamedPoint("Other", new Vector3(9, 9, 0)));
        // Waypoints must be more than 6 from both object and enemy. From (0, 0.5) and (2, -1), the
        // point (7, 3) is about 7.4 and 6.4 away, while (-1, 0) is about 1.1 and 3.2.
        f.Marker(6f, new Vector2(-1, 0), new Vector2(7, 3));
        var enemy = f.World.Create("Enemy").Transform;
        enemy.Position = new Vector3(2, -1, 0);

        var o = f.World.Create("Jumper");
        var fighterAim = o.AddComponent<Targeted>();
        var onto = o.AddComponent<teleportToEnemy>();
        var named = o.AddComponent<teleportToPosition>();
        named.Namae = "ArenaCenter";
        var way = o.AddComponent<TeleportToWaypoint>();
        f.Step();
        fighterAim.target = enemy;
        onto.target = enemy;
        f.Step();
        // The test gives this component no target; it picked the enemy up during the step.
        Assert.Same(enemy, way.target);

        onto.TeleportToEnemy();
        Near(new Vector3(2, -1, 0), o.Transform.Position);
        named.SetTeleportToWaaa();
        Near(new Vector3(0, 0.5f, 0), o.Transform.Position);
        // (-1, 0) is too near both; (7, 3) is far from both.
        way.TeleportToNexPoint();
        Near(new Vector3(7, 3, 0), o.Transform.Position);
        // After this call the next jump leads to (0, 0.5), where the object stood before it went
        // to the waypoint.
        way.SetNexussa();
        way.TeleportToNexPoint();
        Near(new Vector3(0, 0.5f, 0), o.Transform.Position);

        named.Namae = "ArenaTop";
        // An unknown name leaves the object in place and logs one error, which names both the
        // component and the point.
        named.SetTeleportToWaaa();
        Near(new Vector3(0, 0.5f, 0), o.Transform.Position);
        var e = Assert.Single(f.Log.Errors);
        Assert.Contains("teleportToPosition", e);
        Assert.Contains("'ArenaTop'", e);
    }

    /// <summary>
    /// No marker is created, so there is nothing to choose from. The jump must report this and not
    /// throw or move to the origin.
    /// </summary>
    [Fact]
    public void A_waypoint_jump_without_waypoints_stays_and_reports_itself()
    {
        using var f = new BattleFixture();
        var o = f.World.Create("Jumper");
        o.Transform.Position = new Vector3(1, 1, 0);
        var way = o.AddComponent<TeleportToWaypoint>();
        f.Step();
        way.TeleportToNexPoint();
        Assert.Equal(new Vector3(1, 1, 0), o.Transform.Position);
        var e = Assert.Single(f.Log.Errors);
        Assert.Contains("TeleportToWaypoint", e);
        Assert.Contains("no waypoint", e);
    }

    // ---- mark and blink -------------------------------------------------------------------------

    [Fact]
    public void A_strike_marks_the_enemy_the_blink_lands_where_it_is_now_and_uses_the_mark_up()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(gap: 10f);
        var blink = player.Object.AddComponent<MarkTeleport>();
        blink.TeleportAnimation = "Skill3";
        var anim = player.GetComponent<Animator>()!;

        // No mark: no move, no state.
        f.Step();
        // Without a mark the call must not even start the animation, hence the check for "Idle"
        // below.
        blink.Teleport();
        f.Step();
        Assert.Equal(-5f, player.Transform.Position.X);
        Assert.Equal("Idle", anim.CurrentStateName);

        var shot = f.SkillObject("Shot", player.GetComponent<Health>(), new Vector3(5, 0, 0));
        shot.AddComponent<TeleportToTargetMarker>();
        f.Step(2);
        // The mark is the enemy's transform and not a copied position, which is why the blink can
        // follow the enemy to its new place.
        Assert.Same(enemy.Transform, blink.LastTPpost);
        // The shot must be gone before the blink, so that it cannot set a fresh mark after the old
        // one is used up.
        f.World.Destroy(shot);
        enemy.Transform.Position = new Vector3(4, 2, 0);
        f.Step();

        blink.Teleport();
        f.Step();
        Assert.Equal(new Vector3(4, 2, 0), player.Transform.Position);
        Assert.Equal("Skill3", anim.CurrentStateName);
        Assert.Null(blink.LastTPpost);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void A_marking_strike_for_an_owner_without_a_blink_does_nothing()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(gap: 10f);
        var shot = f.SkillObject("Shot", player.GetComponent<Health>(), new Vector3(5, 0, 0));
        shot.AddComponent<TeleportToTargetMarker>();
        var hp = enemy.GetComponent<Health>()!;
        // Health and shield are added, so the strike shows whichever of them takes the damage.
        float before = hp.CurrentHP + hp.CurrentShield;
        f.Step(2);
        // The strike itself went on.
        Assert.True(hp.CurrentHP + hp.CurrentShield < before);
        Assert.Empty(f.Log.Errors);
    }

    // ---- rush and follow ------------------------------------------------------------------------

    [Fact]
    public void A_rush_at_sixty_frames_a_second_runs_twelve_frames_and_covers_about_two_thirds_of_the_way()
    {
        // A sixtieth of a second to the nearest microsecond (truncated, twelve frames fall 8 µs short of 0.2 s).
        using var f = new BattleFixture(frameTicks: (FrameTime.TicksPerSecond + 30) / 60);
        var target = f.NamedPoint("Enemy", new Vector3(10, 0, 0));
        var o = f.World.Create("Rusher");
        var rush = o.AddComponent<FastMove>();
        f.Step();
        rush.target = target;
        rush.PowerOfGreatMove();
        int frames = 0;
        // The limit of 100 ends the loop if the rush never stops, and the count below then fails.
        while (rush.Moving && frames < 100)
        {
            f.Step();
            frames++;
        }
        Assert.Equal(12, frames);
        // The goal is 5 past the target on the facing side: 15; 1 - (11/12)^12 of the way.
        float share = 1f - MathF.Pow(11f / 12f, 12);
        Assert.Equal(15f * share, o.Transform.Position.X, 2);
        Assert.InRange(o.Transform.Position.X / 15f, 0.64f, 0.66f);
    }

    [Fact]
    public void A_rush_facing_left_closes_on_five_units_left_of_the_target()
    {
        using var f = new BattleFixture();
        var target = f.NamedPoint("Enemy", new Vector3(10, 1, 0));
        var o = f.World.Create("Rusher");
        o.Transform.Position = new Vector3(20, 1, 0);
        // A negative X scale turns the object to the left, so the goal lies 5 beyond the target on
        // that side: 10 - 5 = 5.
        o.Transform.LocalScale = new Vector3(-1, 1, 1);
        var rush = o.AddComponent<FastMove>();
        f.Step();
        rush.target = target;
        // One rush covers just a part of the remaining way, so it is repeated until the rest is
        // negligible. The 0.3 s wait lets each rush of 0.2 s end before the next begins.
        for (int i = 0; i < 12; i++)
        {
            rush.PowerOfGreatMove();
            f.Seconds(0.3f);
        }
        Near(new Vector3(5, 1, 0), o.Transform.Position, 0.05f);
    }

    [Fact]
    public void A_follower_sits_on_its_target_every_frame()
    {
        using var f = new BattleFixture();
        var target = f.NamedPoint("Enemy", new Vector3(3, 1, 0));
        var o = f.World.Create("Follower");
        var follow = o.AddComponent<AsPlayerPos>();
        follow.target = target;
        f.Step();
        Assert.Equal(new Vector3(3, 1, 0), o.Transform.Position);
        // Moving the target after the first match shows that its place is read again later and not
        // just at the start.
        target.Position = new Vector3(-2, 0, 0);
        f.Step();
        Assert.Equal(new Vector3(-2, 0, 0), o.Transform.Position);
    }
}
