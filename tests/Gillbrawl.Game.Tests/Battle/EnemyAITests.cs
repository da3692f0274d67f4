// Long file, on purpose: one class's behaviours with their shared fixture; the cases read as one table.
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>
/// The tests drive enemies frame by frame and read what the AI leaves behind: fired triggers,
/// transforms, aim points and log entries. Fifty steps make one second, which is where frame counts
/// such as 25 for half a second come from. Waypoints live in static members of AIMarker, so a
/// fixture has to be disposed before the next one places its own.
/// </summary>
public class EnemyAITests
{
    /// <summary>
    /// A state machine that only holds what the AI fires: triggers stay set until the test reads
    /// them. "Idle" is a movable stance, "Cast" is not, "Aim" is not and is tagged "Ranged".
    /// </summary>
    private static AnimatorController Probe()
    {
        // No state has a transition, so nothing here uses up a trigger and the stance changes only
        // when a test calls Play.
        var c = new AnimatorController { Name = "Probe" };
        foreach (var p in new[] { "Attack", "Skill1", "Skill2" })
            c.Parameters.Add(new AnimatorParameter { Name = p, Kind = AnimatorParameterKind.Trigger });
        var layer = new AnimatorLayer { Name = "Base", DefaultState = "Idle" };
        layer.States.Add(new AnimatorState { Name = "Idle" });
        layer.States.Add(new AnimatorState { Name = "Cast" });
        layer.States.Add(new AnimatorState { Name = "Aim", Tag = "Ranged" });
        c.Layers.Add(layer);
        return c;
    }

    private sealed class Scene : IDisposable
    {
        public readonly BattleFixture F = new();
        public SceneObject Enemy = null!;
        public Animator Anim = null!;
        public Transform Target = null!;

        /// <summary>
        /// Builds an enemy at the origin facing a target at the given point. With roundFirst the
        /// round already runs during the enemy's first frame; otherwise the test starts it later
        /// and can count frames from there.
        /// </summary>
        public static Scene With(BattleFixture.AIKind kind, Vector3 target, Action<SceneObject>? setUp = null, float atkCd = 0.5f, bool roundFirst = false)
        {
            var s = new Scene();
            if (roundFirst) s.F.StartRound();
            s.Enemy = s.F.World.Instantiate(BattleFixture.AIEnemyTemplate(kind), Vector3.Zero, 0f);
            s.Enemy.GetComponent<CharacterAttribution>()!.AtkCD = atkCd;
            s.Anim = s.Enemy.GetComponent<Animator>()!;
            s.Anim.Controller = Probe();
            s.Target = s.F.World.Create("Target").Transform;
            s.Target.Position = target;
            // Runs before the first step, so the components begin with the values a test sets
            // here.
            setUp?.Invoke(s.Enemy);
            s.F.Step();
            // Set after the step, so the first frame passes without a target. The fixture's
            // controller has no player here, and the enemy then leaves these targets alone.
            foreach (var t in Holders(s.Enemy)) t.target = s.Target;
            return s;
        }

        /// <summary>
        /// A WanderEnemyAI is also an EnemyAIAttack, so the wander tests get theirs by casting this
        /// result.
        /// </summary>
        public EnemyAIAttack AI => Enemy.GetComponent<EnemyAIAttack>()!;

        /// <summary>Steps frames and lists those on which <paramref name="trigger"/> was fired (then cleared).</summary>
        public List<int> Fired(string trigger, int frames)
        {
            var at = new List<int>();
            // Indexes count from the start of this call: 0 is the first frame stepped here,
            // whatever ran before.
            for (int i = 0; i < frames; i++)
            {
                F.Step();
                if (!Anim.GetBool(trigger)) continue;
                at.Add(i);
                // Without the reset the trigger would stay set and each later frame would be
                // listed as another shot.
                Anim.ResetTrigger(trigger);
            }
            return at;
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Looks at the object itself and not at its children; a test that needs a child's holder adds
    /// it by hand.
    /// </summary>
    private static List<Targeted> Holders(SceneObject o)
    {
        var list = new List<Targeted>();
        o.GetComponents(list);
        return list;
    }

    /// <summary>
    /// One entry fewer than the input: frames 0, 25, 50 give 25, 25. An empty list or a single
    /// frame gives no gaps.
    /// </summary>
    private static List<int> Gaps(List<int> frames)
    {
        var gaps = new List<int>();
        for (int i = 1; i < frames.Count; i++) gaps.Add(frames[i] - frames[i - 1]);
        return gaps;
    }

    // ---- attacking -------------------------------------------------------------------------

    [Fact]
    public void An_attacker_strikes_on_its_first_round_frame_in_reach_then_every_cooldown_and_never_before_the_round_or_while_disabled()
    {
        using var s = Scene.With(BattleFixture.AIKind.Attack, new Vector3(-1, 0, 0), atkCd: 0.5f);

        // Thirty frames are longer than the cooldown of 25, so a cooldown still running cannot
        // explain the silence.
        Assert.Empty(s.Fired("Attack", 30));
        s.F.StartRound();
        var fired = s.Fired("Attack", 101);
        s.AI.Disabled = true;
        var whileDisabled = s.Fired("Attack", 60);

        Assert.Equal(0, fired[0]);
        var gaps = Gaps(fired);
        // 0.5 seconds are 25 frames; float rounding while counting down may cost one more.
        Assert.InRange(gaps[0], 25, 26);
        Assert.All(gaps, g => Assert.Equal(gaps[0], g));
        // Over frames 0 to 100 a gap of 25 gives 5 shots (0, 25, 50, 75, 100) and a gap of 26
        // gives 4 (0, 26, 52, 78).
        Assert.Equal(1 + 100 / gaps[0], fired.Count);
        Assert.Empty(whileDisabled);
    }

    [Fact]
    public void An_attacker_out_of_reach_or_without_a_target_fires_nothing()
    {
        // A target 1 unit away is struck in the test above; 1.6 is beyond reach.
        using var s = Scene.With(BattleFixture.AIKind.Attack, new Vector3(-1.6f, 0, 0));
        s.F.StartRound();
        Assert.Empty(s.Fired("Attack", 40));
        s.AI.target = null;
        // The old target moves well into reach, so only the missing reference can keep the
        // attacker quiet.
        s.Target.Position = new Vector3(-0.5f, 0, 0);
        Assert.Empty(s.Fired("Attack", 40));
        Assert.Empty(s.F.Log.Errors);
    }

    /// <summary>
    /// Columns: row name, CanTriggerNow, target distance, MinDistance, MaxDistance, whether it
    /// fires. Equal ends make the band a single distance, which 3 meets and 3.25 misses.
    /// </summary>
    public static TheoryData<string, bool, float, float, float, bool> SkillBands => new()
    {
        { "allowed, inside the band", true, 3f, 0f, 6f, true },
        { "not allowed", false, 3f, 0f, 6f, false },
        { "past the band", true, 6.5f, 0f, 6f, false },
        { "short of the band", true, 1f, 2f, 6f, false },
        { "equal ends, at that distance", true, 3f, 3f, 3f, true },
        { "equal ends, a little off", true, 3.25f, 3f, 3f, false },
    };

    [Theory]
    [MemberData(nameof(SkillBands))]
    public void A_skill_fires_only_while_allowed_and_inside_its_band_then_waits_a_seeded_delay(string row, bool allowed, float distance, float min, float max, bool fires)
    {
        // Plays 100 frames in a scene of its own and returns the delay drawn at the first shot, or
        // -1 if none came. A fresh scene per call keeps cooldowns and earlier draws of one run out
        // of the next.
        float RunOnce(int seed, out List<int> fired)
        {
            using var s = Scene.With(BattleFixture.AIKind.Attack, new Vector3(-distance, 0, 0), e =>
                e.GetComponent<EnemyAIAttack>()!.Skill.Add(new AICupangSkill
                {
                    AnimationTrigger = "Skill1", CanTriggerNow = allowed, MinDistance = min, MaxDistance = max, MinDelay = 0.5f, MaxDelay = 0.8f,
                }));
            // Reseeded after the set-up, so random draws made while the scene was built do not
            // shift the delay.
            s.F.World.Random.Reseed(seed);
            s.F.StartRound();
            // A single frame first, because the drawn delay must be read before the next step
            // starts to reduce it.
            fired = s.Fired("Skill1", 1);
            // Drawn on the frame it fired, not yet counted down.
            float drawn = fired.Count > 0 ? s.AI.Skill[0].IO : -1f;
            // This second call numbers its frames from 0 again, so 1 is added to continue after
            // the frame already played.
            foreach (int frame in s.Fired("Skill1", 99)) fired.Add(frame + 1);
            return drawn;
        }

        float first = RunOnce(11, out var firedA);
        float again = RunOnce(11, out _);
        float other = RunOnce(12, out _);

        Assert.True(fires == (firedA.Count > 0), row);
        // Rows that must stay silent have no delay to check, and firedA[0] would be out of range.
        if (!fires) return;
        Assert.Equal(0, firedA[0]);
        Assert.InRange(first, 0.5f, 0.8f);
        // The same seed has to repeat the delay and another seed has to change it, which shows
        // that the delay comes from the world's random source.
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        // The next use waits out the drawn delay (frames of it, give or take one).
        Assert.InRange(firedA[1] - firedA[0], (int)(first / BattleFixture.Dt) - 1, (int)(first / BattleFixture.Dt) + 2);
    }

    /// <summary>
    /// Rotation is the angle to the target plus the offset: (3, 3) lies at 45 degrees and 10 more
    /// give 55, while (-2, -2) lies at -135. A body turned to the left gets a negative y scale,
    /// since the turn alone would leave it upside down. In a movable stance rotation stays 0 and
    /// only the x scale changes.
    /// </summary>
    public static TheoryData<string, bool, Vector2, float, Vector2, float> Facings => new()
    {
        // stance movable, target offset, RotZOffset -> local scale (x, y) for a body of scale (-1, 1), rotation
        { "half a unit right still counts as left", true, new Vector2(0.5f, 0), 0f, new Vector2(-1, 1), 0f },
        { "one unit right faces right", true, new Vector2(1f, 0), 0f, new Vector2(1, 1), 0f },
        { "on the left", true, new Vector2(-3f, 2f), 0f, new Vector2(-1, 1), 0f },
        { "casting at the left: mirrored x, upside down y, turned to 180", false, new Vector2(-3f, 0), 0f, new Vector2(1, -1), 180f },
        { "casting up right with an offset", false, new Vector2(3f, 3f), 10f, new Vector2(1, 1), 55f },
        { "casting down left", false, new Vector2(-2f, -2f), 0f, new Vector2(1, -1), -135f },
    };

    [Theory]
    [MemberData(nameof(Facings))]
    public void An_attacker_faces_its_target_by_scale_in_a_movable_stance_and_turns_toward_it_otherwise(string row, bool movable, Vector2 offset, float rotOffset, Vector2 scale, float rotation)
    {
        using var s = Scene.With(BattleFixture.AIKind.Attack, new Vector3(offset, 0), e =>
        {
            var ai = e.GetComponent<EnemyAIAttack>()!;
            ai.RotZOffset = rotOffset;
            ai.AttackDistance = 0f;
        });
        // Played after the scene's first step, since Probe starts in Idle, the movable stance.
        if (!movable) s.Anim.Play("Cast");
        s.F.StartRound();
        // Three seconds, enough for a gradual turn to settle within the half degree allowed below.
        s.F.Step(150);

        var t = s.Enemy.Transform;
        Assert.True(new Vector2(t.LocalScale.X, t.LocalScale.Y) == scale, row + ": scale " + t.LocalScale);
        // The difference is wrapped, so 180 and -180 count as the same direction.
        Assert.True(MathF.Abs(RotationBlend.Wrap(t.Rotation - rotation)) < 0.5f, row + ": rotation " + t.Rotation);
        // Aim point and rot_z are checked for the turning rows only; the movable rows are judged
        // by scale and rotation.
        if (!movable)
        {
            Assert.True(Vector3.Distance(s.Target.Position, s.AI.HeadTarget!.Position) < 1e-4f, row + ": aim point on the target");
            Assert.True(MathF.Abs(RotationBlend.Wrap(s.AI.rot_z - rotation)) < 0.5f, row + ": rot_z " + s.AI.rot_z);
        }
    }

    // ---- wandering -------------------------------------------------------------------------

    [Fact]
    public void A_wanderer_without_a_target_runs_its_round_quietly_and_its_wander_time_still_falls()
    {
        using var s = Scene.With(BattleFixture.AIKind.Wander, new Vector3(-1, 0, 0));
        var ai = (WanderEnemyAI)s.AI;
        ai.target = null;
        ai.WanderTime = 2f;
        s.F.StartRound();
        s.F.Step(50);

        // 50 frames take one second off the 2 seconds set above, with or without a target.
        Assert.Equal(1f, ai.WanderTime, 3);
        Assert.Empty(s.F.Log.Errors);
    }

    [Fact]
    public void A_wanderers_attack_sends_it_to_a_far_waypoint_and_its_dash_carries_it_there()
    {
        using var s = Scene.With(BattleFixture.AIKind.Wander, new Vector3(-1, 0, 0), e =>
        {
            var ai = e.GetComponent<WanderEnemyAI>()!;
            ai.Chance = 0f; // every attack wanders
            ai.Wate = 0.9f;
        });
        // Replaces Probe, whose states move nothing, with the fighter's animator, because the dash
        // has to carry the body.
        s.Anim.Controller = BattleFixture.FighterAnimator;
        // The minimum distance of 4 leaves one choice: (3, 3) is about 4.24 from the enemy and 5
        // from its target, while (0.5, 0.5) and the marker itself at the origin are too near.
        s.F.Marker(4f, new Vector2(0.5f, 0.5f), new Vector2(3, 3));
        var ai = (WanderEnemyAI)s.AI;
        s.F.StartRound();
        s.F.Step();

        Assert.Equal(new Vector3(3, 3, 0), ai.WanderLoc);
        // Wate gives the wander 0.9 seconds; the margin allows for the frame already stepped.
        Assert.True(ai.WanderTime > 0.8f);
        // Attack, then the dash (Skill1) toward the waypoint.
        s.F.Seconds(0.2f);
        s.Anim.Play("Skill1");
        // 0.2 and 0.4 seconds stay below the 0.9 of the wander, so it still runs when the aim
        // point is checked.
        s.F.Seconds(0.4f);

        var p = s.Enemy.Transform.Position;
        // Placed on the waypoint in the frame step, then carried along by this frame's dash.
        Assert.True(Vector3.Distance(ai.HeadTarget!.Position, ai.WanderLoc) <= BattleFixture.DashSpeed * BattleFixture.Dt + 1e-3f, "aims at the waypoint while wandering: " + ai.HeadTarget.Position);
        // The start was about 4.24 from the waypoint, so less than 3.5 means real progress.
        Assert.True(p.X > 0.5f && p.Y > 0.5f && Vector3.Distance(p, ai.WanderLoc) < 3.5f, "carried toward the waypoint: " + p);
    }

    [Fact]
    public void A_wanderer_in_a_Ranged_state_keeps_its_aim_point_and_aims_at_the_target_once_the_wander_is_over()
    {
        // With AttackDistance 0 no plain attack happens, which could otherwise start a wander and
        // overwrite the values set below.
        using var s = Scene.With(BattleFixture.AIKind.Wander, new Vector3(-2, 0, 0), e => e.GetComponent<WanderEnemyAI>()!.AttackDistance = 0f);
        var ai = (WanderEnemyAI)s.AI;
        s.F.StartRound();
        ai.WanderLoc = new Vector3(4, 4, 0);
        ai.WanderTime = 0.5f;
        s.Anim.Play("Aim");
        // Five frames are 0.1 seconds, so the wander still has about 0.4 left and the Ranged tag
        // is what holds the aim back.
        s.F.Step(5);
        // Position is a struct, so this is a snapshot that later frames do not change.
        var kept = ai.HeadTarget!.Position;
        s.Anim.Play("Cast");
        s.F.Step(5);
        var wandering = ai.HeadTarget.Position;
        // About 0.3 seconds of wander remain here; half a second outlasts them and the aim returns
        // to the target.
        s.F.Seconds(0.5f);

        Assert.True(Vector3.Distance(new Vector3(4, 4, 0), kept) > 1f, "kept " + kept);
        Assert.True(Vector3.Distance(new Vector3(4, 4, 0), wandering) < 1e-4f, "on the waypoint: " + wandering);
        Assert.True(Vector3.Distance(ai.HeadTarget.Position, s.Target.Position) < 1e-4f);
    }

    /// <summary>
    /// The use, not the trigger, decides what follows a shot: Wander starts a wander, Rush ends a
    /// running one and other text does neither.
    /// </summary>
    public static TheoryData<string, string, bool, bool> WanderSkills => new()
    {
        // AIUse, movable -> fired, wandering afterwards
        { "Wander", "Wander", true, true },
        { "Rush", "Rush", true, false },
        { "plain", "Strike", true, false },
        { "outside a movable stance", "Wander", false, false },
    };

    [Theory]
    [MemberData(nameof(WanderSkills))]
    public void A_wanderers_skills_need_a_movable_stance_and_wander_or_rush_by_their_use(string row, string use, bool movable, bool wandering)
    {
        using var s = Scene.With(BattleFixture.AIKind.Wander, new Vector3(-2, 0, 0), e =>
        {
            var ai = e.GetComponent<WanderEnemyAI>()!;
            // Keeps plain attacks out, so a wander seen afterwards comes from the skill alone.
            ai.AttackDistance = 0f;
            ai.Skill.Add(new AICupangSkill { AIUse = use, AnimationTrigger = "Skill2", CanTriggerNow = true, MinDistance = 0, MaxDistance = 6 });
        });
        // (5, 3) is far enough from both enemy and target, so a wander finds a point to go to.
        s.F.Marker(1f, new Vector2(5, 3));
        var ai = (WanderEnemyAI)s.AI;
        // Rush needs a running wander to end. The other rows start at 0, so a positive time
        // afterwards must have been set by the skill.
        ai.WanderTime = use == "Rush" ? 0.5f : 0f;
        if (!movable)
        {
            s.Anim.Play("Cast");
            // The stance takes effect before the round starts, so the first round frame already
            // sees Cast.
            s.F.Step();
        }
        s.F.StartRound();
        var fired = s.Fired("Skill2", 1);

        Assert.True(movable == (fired.Count == 1), row + ": fired");
        Assert.True(wandering == (ai.WanderTime > 0), row + ": wandering " + ai.WanderTime);
        if (use == "Rush") Assert.True(ai.WanderTime <= 0);
    }

    [Fact]
    public void Rush_turns_the_body_to_the_aim_at_once_and_ends_the_wander()
    {
        // No round and no further step: Rush is called directly, so a rotation that needed frames
        // to blend would fail the check.
        using var s = Scene.With(BattleFixture.AIKind.Wander, new Vector3(-2, 2, 0));
        var ai = (WanderEnemyAI)s.AI;
        ai.rot_z = 135f;
        ai.WanderTime = 0.8f;
        ai.Rush();
        Assert.Equal(135f, s.Enemy.Transform.Rotation, 3);
        Assert.Equal(0f, ai.WanderTime);
    }

    // ---- flying ----------------------------------------------------------------------------

    [Fact]
    public void A_flyer_picks_its_point_at_once_then_every_half_second_and_stops_within_reach_of_it()
    {
        // The round must already run in the enemy's first frame, otherwise the first pick would be
        // put off until it starts.
        using var s = Scene.With(BattleFixture.AIKind.FlyAndAttack, new Vector3(-5, 0, 0), roundFirst: true);
        var fly = s.Enemy.GetComponent<FliyingEnemyAI>()!;
        // Chosen in the frame it started (the target was handed over after it).
        Assert.Equal(new Vector2(0, 0), fly.CurrentTarget);

        var changes = new List<int>();
        var last = fly.CurrentTarget;
        for (int i = 0; i < 100; i++)
        {
            // The target moves a little each frame, so each new pick differs from the last and
            // shows up as a change. A target at rest would hide the picks.
            s.Target.Position = new Vector3(-5, 0.01f * (i + 1), 0);
            s.F.Step();
            if (fly.CurrentTarget != last) changes.Add(i);
            last = fly.CurrentTarget;
        }
        s.F.Seconds(2f);

        // Four changes in 100 frames give three gaps of 25, which is half a second each.
        Assert.Equal(new[] { 25, 25, 25 }, Gaps(changes));
        float gap = Vector2.Distance(fly.CurrentTarget, new Vector2(s.Enemy.Transform.Position.X, s.Enemy.Transform.Position.Y));
        // The flyer halts in the first frame that brings it within 1.3 of its point, so it can be
        // nearer by at most one frame of travel.
        Assert.InRange(gap, 1.3f - fly.Speed * BattleFixture.Dt, 1.3f);
    }

    [Fact]
    public void A_flyer_stays_put_outside_a_movable_stance_and_before_the_round()
    {
        using var s = Scene.With(BattleFixture.AIKind.FlyAndAttack, new Vector3(-5, 0, 0));
        // Two causes are tested apart: first a movable stance without a round, then a running
        // round in Cast. Only when both conditions hold does it move.
        s.F.Step(20);
        Assert.Equal(Vector3.Zero, s.Enemy.Transform.Position);
        s.Anim.Play("Cast");
        s.F.StartRound();
        s.F.Step(20);
        Assert.Equal(Vector3.Zero, s.Enemy.Transform.Position);
        s.Anim.Play("Idle");
        s.F.Step(20);
        Assert.True(s.Enemy.Transform.Position.X < -1f);
    }

    [Fact]
    public void A_flyer_using_the_marker_steers_to_far_waypoints_by_its_seeded_chance()
    {
        // Samples the chosen point 20 times at the flyer's picking interval, in a new scene with
        // the given seed.
        List<Vector2> Points(int seed, float chance)
        {
            using var s = Scene.With(BattleFixture.AIKind.FlyAndAttack, new Vector3(-5, 0, 0), e =>
            {
                var fly = e.GetComponent<FliyingEnemyAI>()!;
                fly.UseMarker = true;
                fly.MarkerChance = chance;
                // Standing still keeps the distances to the waypoints fixed, so the same three
                // qualify at each pick.
                fly.Speed = 0f;
            });
            // The three points are at least 3 from both the flyer and the target at (-5, 0); (-8,
            // 3) is the tightest at about 4.24. The marker itself lies under the flyer and drops
            // out.
            s.F.Marker(3f, new Vector2(4, 3), new Vector2(4, -3), new Vector2(-8, 3));
            s.F.World.Random.Reseed(seed);
            s.F.StartRound();
            var seen = new List<Vector2>();
            for (int i = 0; i < 20; i++)
            {
                s.F.Seconds(0.5f);
                seen.Add(s.Enemy.GetComponent<FliyingEnemyAI>()!.CurrentTarget);
            }
            return seen;
        }

        // The chance is a lower limit for the draw: 0 lets each draw take a waypoint, 1.01 lets
        // none.
        var always = Points(3, 0f);
        var half = Points(3, 0.5f);
        var never = Points(3, 1.01f);

        var far = new[] { new Vector2(4, 3), new Vector2(4, -3), new Vector2(-8, 3) };
        Assert.All(always, p => Assert.Contains(p, far));
        Assert.All(never, p => Assert.Equal(new Vector2(-5, 0), p));
        // With 0.5 both kinds of point must turn up in the 20 samples, and the same seed must
        // repeat the sequence exactly.
        Assert.Contains(half, p => p == new Vector2(-5, 0));
        Assert.Contains(half, p => p != new Vector2(-5, 0));
        Assert.Equal(half, Points(3, 0.5f));
    }

    // ---- waypoints -------------------------------------------------------------------------

    [Fact]
    public void A_second_marker_replaces_the_waypoints_while_it_is_enabled_and_the_first_ones_come_back()
    {
        using var f = new BattleFixture();
        var first = f.Marker(1f, new Vector2(1, 1), new Vector2(2, 2));
        // A copy, because the static list changes when the second marker takes over.
        var firstSet = new List<Transform>(AIMarker.trs);
        var second = f.Marker(1f, new Vector2(-5, -3));

        // The marker's own transform counts as a waypoint and comes first: two points make 3
        // entries, one point makes 2.
        Assert.Equal(3, firstSet.Count);
        Assert.Equal(2, AIMarker.trs.Count);
        Assert.Same(second.Transform, AIMarker.trs[0]);
        Assert.Same(first, AIMarker.First);
        // Disabling the second marker brings the first set back at once. Enabling it again before
        // the destroy makes the removal of an active marker the second way back.
        second.Object.SetActive(false);
        Assert.Equal(firstSet, AIMarker.trs);
        second.Object.SetActive(true);
        f.World.Destroy(second.Object);
        f.Step();
        Assert.Equal(firstSet, AIMarker.trs);
    }

    [Fact]
    public void GetPoint_never_returns_a_waypoint_nearer_than_the_distance_while_one_qualifies()
    {
        using var f = new BattleFixture();
        // From A at (-6, 0) the two points at x = -8 are about 3.6 away, and from B at (1, 0) the
        // two at x = 0 are about 3.6 away. Only the points at x = 8 are 5 or more from both.
        f.Marker(5f, new Vector2(-8, 3), new Vector2(-8, -3), new Vector2(8, 3), new Vector2(8, -3), new Vector2(0, 3.5f), new Vector2(0, -3.5f));
        var a = f.World.Create("A").Transform;
        a.Position = new Vector3(-6, 0, 0);
        var b = f.World.Create("B").Transform;
        b.Position = new Vector3(1, 0, 0);

        var seen = new HashSet<Vector3>();
        // Enough draws for both qualifying points to appear, so the set comparison below also
        // catches a choice that sticks to one of them.
        for (int i = 0; i < 300; i++)
        {
            var p = AIMarker.GetPoint(a, b)!;
            Assert.True(Vector2.Distance(Flat(p), Flat(a)) >= 5f && Vector2.Distance(Flat(p), Flat(b)) >= 5f, "drew " + p.Position);
            seen.Add(p.Position);
        }
        Assert.Equal(new HashSet<Vector3> { new(8, 3, 0), new(8, -3, 0) }, seen);
    }

    /// <summary>
    /// Drops z, as the minimum distance is checked in the plane.
    /// </summary>
    private static Vector2 Flat(Transform t) => new(t.Position.X, t.Position.Y);

    /// <summary>
    /// Each waypoint is rated by its distance to the nearer of a and b, and the highest rating
    /// wins. The origin and (1, 0) both rate 0.5 through a; (-1.5, 0.5) is about 2.06 from a and
    /// 2.02 from b, so it rates 2.02.
    /// </summary>
    public static TheoryData<string, Vector2[], Vector3?> Unqualified => new()
    {
        // the marker at the origin is a waypoint too
        { "one point, too near", Array.Empty<Vector2>(), Vector3.Zero },
        { "a small arena: the waypoint farthest from the nearer point", new[] { new Vector2(1, 0), new Vector2(-1.5f, 0.5f) }, new Vector3(-1.5f, 0.5f, 0) },
    };

    [Theory]
    [MemberData(nameof(Unqualified))]
    public void GetPoint_with_no_qualifying_waypoint_ends_on_the_farthest_one(string row, Vector2[] points, Vector3? expected)
    {
        using var f = new BattleFixture();
        // No point lies 50 away, so the fallback is what gets tested.
        f.Marker(50f, points);
        var a = f.World.Create("A").Transform;
        a.Position = new Vector3(0.5f, 0, 0);
        var b = f.World.Create("B").Transform;
        b.Position = new Vector3(0.25f, -0.5f, 0);

        Assert.True(expected == AIMarker.GetPoint(a, b)?.Position, row);
    }

    [Fact]
    public void Without_waypoints_GetPoint_gives_nothing_and_the_AIs_keep_their_aim()
    {
        using var s = Scene.With(BattleFixture.AIKind.FlyAndAttack, new Vector3(-3, 0, 0), e =>
        {
            var fly = e.GetComponent<FliyingEnemyAI>()!;
            fly.UseMarker = true;
            // Chance 0 would choose a waypoint at each pick, so the flyer must fall back on its
            // target when there is none.
            fly.MarkerChance = 0f;
        });
        var wanderer = s.F.World.Instantiate(BattleFixture.AIEnemyTemplate(BattleFixture.AIKind.Wander), new Vector3(3, 0, 0), 0f).GetComponent<WanderEnemyAI>()!;
        // Starts the second enemy before its target and waypoint are set by hand.
        s.F.Step();
        wanderer.target = s.Target;
        wanderer.WanderLoc = new Vector3(1, 2, 0);
        s.F.StartRound();

        Assert.Null(AIMarker.GetPoint(s.Enemy.Transform, s.Target));
        wanderer.Wander();
        s.F.Seconds(1f);

        // Wander found no point, so the waypoint set earlier stays as it was.
        Assert.Equal(new Vector3(1, 2, 0), wanderer.WanderLoc);
        Assert.Equal(new Vector2(-3, 0), s.Enemy.GetComponent<FliyingEnemyAI>()!.CurrentTarget);
        Assert.Empty(s.F.Log.Errors);
    }

    // ---- gates and the enemy fighter -------------------------------------------------------

    public static TheoryData<string, bool, bool, float, float> Gates => new()
    {
        // Eny, Haiger, effect value, threshold
        { "target's effect at most the threshold", false, false, 2f, 3f },
        { "target's effect at least the threshold", false, true, 3f, 3f },
        { "own effect at least the threshold", true, true, 5f, 3f },
        { "own effect at most the threshold", true, false, 3f, 3f },
    };

    /// <summary>
    /// Eny picks whose effect is read, the enemy's own or its target's, and Haiger picks the
    /// comparison, at least or at most. Both include equality, as the rows with value 3 and
    /// threshold 3 show.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gates))]
    public void A_status_gate_opens_on_the_frame_the_effect_starts_and_closes_on_the_frame_it_ends(string row, bool eny, bool haiger, float value, float threshold)
    {
        using var f = new BattleFixture();
        var player = f.Spawn(f.PlayerTemplate, new Vector3(-2, 0, 0));
        var enemy = f.World.Instantiate(BattleFixture.AIEnemyTemplate(BattleFixture.AIKind.Attack), new Vector3(2, 0, 0), 0f);
        var ai = enemy.GetComponent<EnemyAIAttack>()!;
        ai.Skill.Add(new AICupangSkill { AnimationTrigger = "Skill1" });
        ai.Skill.Add(new AICupangSkill { AnimationTrigger = "Skill2" });
        var gate = enemy.AddComponent<StatusEffectSkill>();
        var mark = RecordingEffect.Make("Mark", duration: 0.2f);
        gate.b = mark;
        // Getit selects the skill and Getit1 the effect's value, both counted from 0: the second
        // skill is gated by the second value.
        gate.Getit = 1;
        gate.Getit1 = 1;
        gate.Getu = threshold;
        gate.Eny = eny;
        gate.Haiger = haiger;
        f.Step();
        ai.target = player.Transform;
        f.Step();
        Assert.False(ai.Skill[1].CanTriggerNow, row + ": closed before");

        var host = (eny ? enemy : player).GetComponent<CharaBaseBehaviour>()!;
        // Another effect's value that would pass does not open it.
        host.AddEffect(RecordingEffect.Make("Other", duration: 5f), new List<float> { 0, value });
        f.Step();
        Assert.False(ai.Skill[1].CanTriggerNow, row + ": another effect");
        // The same values as before, but now with the effect the gate watches, so only the
        // effect's identity can open it.
        var rec = host.AddEffect(mark, new List<float> { 0, value })!;
        var open = new List<bool>();
        int endedAt = -1;
        // The effect lasts 0.2 seconds, about 10 frames, so 20 frames show both the opening and
        // the closing.
        for (int i = 0; i < 20; i++)
        {
            f.Step();
            open.Add(ai.Skill[1].CanTriggerNow);
            if (endedAt < 0 && rec.HasEnded) endedAt = i;
        }

        Assert.True(open[0], row + ": open on the first frame");
        // Also makes the index endedAt - 1 below valid.
        Assert.True(endedAt > 0);
        Assert.True(open[endedAt - 1] && !open[endedAt], row + ": closed on the frame it ended");
        // The skill the gate does not select stays closed throughout.
        Assert.False(ai.Skill[0].CanTriggerNow);
    }

    [Fact]
    public void A_status_gate_past_its_skills_or_values_reports_once_and_stays_closed()
    {
        using var f = new BattleFixture();
        var enemy = f.World.Instantiate(BattleFixture.AIEnemyTemplate(BattleFixture.AIKind.Attack), new Vector3(2, 0, 0), 0f);
        var ai = enemy.GetComponent<EnemyAIAttack>()!;
        ai.Skill.Add(new AICupangSkill());
        var mark = RecordingEffect.Make("Mark", duration: 50f);
        var pastSkills = enemy.AddComponent<StatusEffectSkill>();
        pastSkills.b = mark;
        // Index 4 with a single skill in the list. The gate below has a valid skill but asks for
        // value index 2 of an effect that carries one value.
        pastSkills.Getit = 4;
        pastSkills.Eny = true;
        var pastValues = enemy.AddComponent<StatusEffectSkill>();
        pastValues.b = mark;
        pastValues.Getit1 = 2;
        pastValues.Eny = true;
        pastValues.Haiger = true;
        f.Step();
        enemy.GetComponent<CharaBaseBehaviour>()!.AddEffect(mark, new List<float> { 9 });
        // Both gates are evaluated over 20 frames with the effect active, so two errors in all
        // mean that each gate reports once and not once per frame.
        f.Step(20);

        Assert.False(ai.Skill[0].CanTriggerNow);
        Assert.Equal(2, f.Log.Errors.Count);
        Assert.Single(f.Log.Errors, e => e.Contains("Getit 4"));
        Assert.Single(f.Log.Errors, e => e.Contains("Getit1 2"));
    }

    /// <summary>An amulet that records the calls of its start.</summary>
    public sealed class RecordingAmulet : Azimat
    {
        public readonly List<(CharaBaseBehaviour Host, TavoItemSaveData Record)> Started = new();

        /// <summary>
        /// Does nothing but keep the arguments, so the test can compare host and record by
        /// reference.
        /// </summary>
        public override void OnStart(CharaBaseBehaviour Player, TavoItemSaveData Item) => Started.Add((Player, Item));
    }

    [Fact]
    public void An_enemy_puts_on_its_amulets_when_it_starts_records_start_objects_and_stat_bonuses()
    {
        using var f = new BattleFixture();
        var amulet = Engine.Scenes.Asset.Create<RecordingAmulet>("Tooth");
        amulet.ID = "Tooth";
        amulet.Variable = new List<Attributes> { new("HP", "%", 50), new("ATK", "+", 20) };
        amulet.SpawnObject = new SceneObject("Aura");
        // An amulet without bonuses or a start object, to show that the start also copes with a
        // bare one.
        var plain = Engine.Scenes.Asset.Create<RecordingAmulet>("Pebble");
        plain.ID = "Pebble";
        var enemy = f.World.Instantiate(f.EnemyTemplate, new Vector3(2, 0, 0), 0f);
        var eb = enemy.GetComponent<EnemyBehaviour>()!;
        // Added before the first step, because the amulets are put on when the enemy starts.
        eb.Azimats.Add(amulet);
        eb.Azimats.Add(plain);
        f.Step();

        Assert.Equal(new[] { "Tooth", "Pebble" }, eb.AzimatRecords.Select(r => r.ID));
        Assert.All(eb.AzimatRecords, r => Assert.Equal(1, r.Count));
        Assert.Same(amulet, eb.AzimatRecords[0].item);
        var (host, record) = Assert.Single(amulet.Started);
        Assert.Same(eb, host);
        // The amulet receives the very record kept in the enemy's list, not an equal one.
        Assert.Same(eb.AzimatRecords[0], record);
        Assert.Single(plain.Started);
        var aura = enemy.FindChild("Aura");
        Assert.NotNull(aura);
        var stats = enemy.GetComponent<CharacterAttribution>()!;
        Assert.Equal((600f, 100f), (stats.MaxHP, stats.AtkDamage));
    }

    [Fact]
    public void An_enemy_points_every_target_holder_on_it_and_its_children_at_the_player_every_frame()
    {
        using var f = new BattleFixture();
        var player = f.Spawn(f.PlayerTemplate, new Vector3(-2, 0, 0));
        var enemy = f.World.Instantiate(BattleFixture.AIEnemyTemplate(BattleFixture.AIKind.FlyAndAttack), new Vector3(2, 0, 0), 0f);
        // A holder on a child object, to prove that the assignment reaches below the enemy itself.
        var child = f.World.Create("Spawner", enemy.Transform).AddComponent<Targeted>();
        f.Step();
        var holders = new List<Targeted>(Holders(enemy)) { child };
        // The controller has no player yet, so the targets stay null although a player object
        // stands in the scene.
        Assert.All(holders, t => Assert.Null(t.target));

        f.Controller!.player = player.GetComponent<PlayerBehaviour>();
        f.Step();
        Assert.All(holders, t => Assert.Same(player.Transform, t.target));
        // Clearing the targets and stepping once more separates an assignment repeated per frame
        // from one made only when the player appears.
        foreach (var t in holders) t.target = null;
        f.Step();
        Assert.All(holders, t => Assert.Same(player.Transform, t.target));
    }
}
