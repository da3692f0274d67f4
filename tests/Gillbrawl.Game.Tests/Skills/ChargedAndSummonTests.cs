/*
 * Covers three skills: an evasion trigger that sets Blink when an enemy shot comes near, a charged
 * power that turns stored charges into guard and shot time, and a summoner whose devil receives
 * stacks that can be set off. The evasion tests place still shots around a fish, ChargedScene
 * builds the fish and effects for the power, and Mark and Summoner do so for the devils. Effect
 * records have to be on the fish before the charged shot's first step, since the power reads and
 * empties the charge there.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

public class ChargedAndSummonTests
{
    // ---- evasion -------------------------------------------------------------------------------

    // A shot an evasion trigger saw, then its battle over: trigger, fish and shot all gone.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference SeenThenGone(BattleFixture f)
    {
        // This runs in a frame of its own that is never inlined, so its references to the fish and
        // the shot end on return. Inlined, they could keep the shot reachable from the test and
        // the weak reference alive.
        var t = BattleFixture.FormsFighter<PlayerBehaviour>("Dodger");
        t.AddComponent<ProjectileDetection>().Distance = 3f;
        var fish = f.SpawnAt(t, 0);
        var enemy = f.Dummy("Enemy", new Vector3(9, 0, 0));
        var shot = f.Fire(BattleFixture.ShotTemplate(speed: 0f, life: 100f), new Vector3(0, 2.5f, 0), owner: enemy);
        f.Step(2);
        // Shows that the trigger did see the shot, 2.5 away with a reach of 3; without this the
        // test could pass with nothing ever gathered.
        Assert.True(fish.GetComponent<Animator>()!.GetBool("Blink"));
        f.World.Destroy(fish);
        f.World.Destroy(enemy.Object);
        f.World.Destroy(shot);
        f.Step(2);
        return new WeakReference(shot);
    }

    [Fact]
    public void The_shots_an_evasion_trigger_gathered_are_let_go_once_the_last_trigger_is_gone()
    {
        using var f = new BattleFixture();
        // Destroyed copies wait for reuse until the scene goes; here nothing but the trigger's gathering may keep the shot.
        f.World.Recycles = false;
        var gone = SeenThenGone(f);
        // The second collection takes what only became free once the finalizers had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
    }

    [Fact]
    public void The_evasion_trigger_answers_enemy_shots_within_reach_once_per_cool_down_and_ignores_its_own()
    {
        using var f = new BattleFixture();
        var t = BattleFixture.FormsFighter<PlayerBehaviour>("Dodger");
        var d = t.AddComponent<ProjectileDetection>();
        d.Distance = 3f;
        d.Cooldown = 0.5f;
        var fish = f.SpawnAt(t, 0);
        var own = fish.GetComponent<Health>()!;
        var anim = fish.GetComponent<Animator>()!;
        var enemy = f.Dummy("Enemy", new Vector3(9, 0, 0));
        var still = BattleFixture.ShotTemplate(speed: 0f, life: 100f);

        // The fish's own shot is well within the reach of 3 and the enemy's is just outside it at
        // 4, so each fails for a different reason and Blink must stay unset.
        f.Fire(still, new Vector3(1, 0, 0), owner: own);
        f.Fire(still, new Vector3(4, 0, 0), owner: enemy);
        f.Step(3);
        Assert.False(anim.GetBool("Blink"));

        var near = f.Fire(still, new Vector3(0, 2.5f, 0), owner: enemy);
        f.Step();
        Assert.True(anim.GetBool("Blink"));
        // The flag is cleared by hand so that the next true is a fresh answer. The shot stands
        // still within reach: after 0.4 s the cool-down of 0.5 s still holds it back, and after
        // 0.6 s it is answered again.
        anim.ResetTrigger("Blink");
        f.Seconds(0.4f);
        Assert.False(anim.GetBool("Blink"));
        f.Seconds(0.2f);
        Assert.True(anim.GetBool("Blink"));

        anim.ResetTrigger("Blink");
        f.World.Destroy(near);
        // Twice the cool-down passes with the own shot and the far one still in place, so neither
        // may set the flag once the near shot is gone.
        f.Seconds(1f);
        Assert.False(anim.GetBool("Blink"));
    }

    // ---- the charged power ---------------------------------------------------------------------

    private sealed class ChargedScene : IDisposable
    {
        public readonly BattleFixture F = new();
        public readonly SceneObject Owner;
        public readonly CharaBaseBehaviour Host;
        public readonly ChargeTimer Charge;
        public readonly Invincible Guard;

        public ChargedScene()
        {
            Owner = F.SpawnAt(BattleFixture.FormsFighter<PlayerBehaviour>("Catfish"), 0);
            Host = Owner.GetComponent<CharaBaseBehaviour>()!;
            Charge = Asset.Create<ChargeTimer>("Charge");
            // The second value is the charge count. It starts at 0, and the tests write the number
            // they want into the record instead of charging up.
            Charge.Floats.AddRange(new[] { 1f, 0f, 0f });
            Charge.StillUpdate = false;
            Charge.Duration = 100;
            Guard = Asset.Create<Invincible>("Guard");
            Guard.Duration = 100;
        }

        /// <summary>
        /// Builds the shot as a template and returns the power of the live object that was fired,
        /// not the one on the template.
        /// </summary>
        public CatfishPowerfull Fire()
        {
            var shot = new SceneObject("Whisker");
            shot.AddComponent<Rigidbody2D>().BodyType = BodyType2D.Kinematic;
            shot.AddComponent<CircleCollider2D>().IsTrigger = true;
            var dc = shot.AddComponent<DamageCollision>();
            // Before the projectile, so the life it sets is the one the projectile reads.
            var power = shot.AddComponent<CatfishPowerfull>();
            var pj = shot.AddComponent<Projectile>();
            // With no speed and a life of 100 the shot would outlast the test, so any shorter life
            // seen later was set by the power.
            pj.Speed = 0;
            pj.LifeTime = 100;
            power.ct = Charge;
            power.iv = Guard;
            power.dc = dc;
            power.pj = pj;
            var live = F.Fire(shot, new Vector3(2, 0, 0), owner: Owner.GetComponent<Health>());
            return live.GetComponent<CatfishPowerfull>()!;
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Ten_charges_give_five_point_one_seconds_of_guard_and_shot_with_completed_just_before_the_end()
    {
        using var s = new ChargedScene();
        var charge = s.Host.AddEffect(s.Charge)!;
        charge.Float[1] = 10;
        var guard = s.Host.AddEffect(s.Guard)!;
        var power = s.Fire();
        var anim = s.Owner.GetComponent<Animator>()!;

        s.F.Step();
        float start = s.F.World.Time.Time;

        // Each charge is worth 0.51 s, so ten give 5.1 s.
        Assert.Equal(5.1f, power.pj!.LifeTime, 4);
        // The guard may already have run for a frame when it is read, so one frame less than 5.1 s
        // is accepted, with a little room for rounding.
        Assert.InRange(guard.UpdateDuration, 5.1f - BattleFixture.Dt - 1e-4f, 5.1f);
        Assert.Equal(0f, charge.Float[1]);
        Assert.Equal(start + 5.1f - 0.02f, power.DieTime, 3);

        var shot = power.Object;
        while (!anim.GetBool("Completed")) s.F.Step();
        float completedAt = s.F.World.Time.Time;
        Assert.True(shot.IsAlive());
        while (shot.IsAlive()) s.F.Step();
        // Completed is due 0.02 s before the shot ends, but both moments fall on whole frames, so
        // the gap is checked as a range.
        Assert.InRange(s.F.World.Time.Time - completedAt, 0.01f, 0.05f);
    }

    [Fact]
    public void Without_a_charge_record_the_power_sets_completed_and_goes_and_without_a_guard_only_the_shot_is_timed()
    {
        using var s = new ChargedScene();
        var guard = s.Host.AddEffect(s.Guard)!;
        var power = s.Fire();
        var anim = s.Owner.GetComponent<Animator>()!;
        var shot = power.Object;

        // One step is enough for the whole refusal: the trigger is set, the shot is gone and the
        // guard is ended too, though it had 100 s to run.
        s.F.Step();
        Assert.True(anim.GetBool("Completed"));
        Assert.False(shot.IsAlive());
        Assert.True(guard.HasEnded);

        // The opposite case in a scene of its own: charges but no guard. Four charges give 4 x
        // 0.51 = 2.04 s, and the missing guard must not raise an error.
        using var t = new ChargedScene();
        var charge = t.Host.AddEffect(t.Charge)!;
        charge.Float[1] = 4;
        var second = t.Fire();
        t.F.Step();
        Assert.Equal(4 * 0.51f, second.pj!.LifeTime, 4);
        Assert.Empty(t.F.Log.Errors);
        Assert.Empty(s.F.Log.Errors);
    }

    // ---- the devil summons ---------------------------------------------------------------------

    private static UltraStackEffect Mark()
    {
        var e = Asset.Create<UltraStackEffect>("DevilMark");
        // The second value holds the stacks and starts at 0, so a 3 found there later was put in
        // by the summoner.
        e.Floats.AddRange(new[] { 1000f, 0f });
        e.Duration = 1000;
        e.Cooldown = 1000;
        // The blow for each stack is this share of the summoner's base damage.
        e.BaseDamage = 0.1f;
        return e;
    }

    /// <summary>
    /// Both summoners can be given the same mark asset, so their stacks are told apart only by the
    /// applier kept in each record. Power is the number of stacks the devil receives.
    /// </summary>
    private static (SceneObject Summoner, ShadowDemonMagicConttrol Magic) Summoner(BattleFixture f, UltraStackEffect mark, float x, SceneObject devil)
    {
        var t = BattleFixture.FormsFighter<PlayerBehaviour>("Shadow");
        t.AddComponent<PlayerRanged>();
        t.AddComponent<Targeted>();
        var m = t.AddComponent<ShadowDemonMagicConttrol>();
        m.USE = mark;
        m.SummonAndAddEffect = devil;
        m.Power = 3;
        var o = f.SpawnAt(t, x);
        return (o, o.GetComponent<ShadowDemonMagicConttrol>()!);
    }

    [Fact]
    public void The_devil_carries_the_summoners_stacks_and_only_this_summoners_stacks_explode()
    {
        using var f = new BattleFixture();
        var mark = Mark();
        var devil = BattleFixture.CreepTemplate("Devil");
        devil.GetComponent<CharacterAttribution>()!.NoChange = true;
        var (a, magicA) = Summoner(f, mark, -3, devil);
        var (b, magicB) = Summoner(f, mark, 3, devil);

        magicA.SummonDevilCreep();
        magicB.SummonDevilCreep();
        f.Step(3);
        var devils = new List<CharaBaseBehaviour>();
        foreach (var c in f.World.Scan<CreepBehaviour>()) devils.Add(c);
        Assert.Equal(2, devils.Count);
        // The stacks come after a short wait, so three frames in the devils exist but carry no
        // mark yet.
        Assert.All(devils, d => Assert.Null(d.FindEffect(mark)));

        f.Seconds(0.1f);
        // Single throws if no devil or both devils carry this summoner's mark, so the lookup
        // itself checks that each has exactly one.
        var recA = devils.Select(d => d.FindEffect(mark)).Single(r => r!.Instancerirls == a)!;
        var recB = devils.Select(d => d.FindEffect(mark)).Single(r => r!.Instancerirls == b)!;
        Assert.Equal(3f, recA.Float[1]);
        var hpA = devils.First(d => d.FindEffect(mark) == recA).hp!;
        var hpB = devils.First(d => d.FindEffect(mark) == recB).hp!;
        float beforeA = hpA.CurrentHP + hpA.CurrentShield, beforeB = hpB.CurrentHP + hpB.CurrentShield;

        magicA.SetDevilExplosion();

        // Three stacks at 0.1 each make 0.3 of the base damage.
        float blow = a.GetComponent<CharacterAttribution>()!.BaseDMG * 3 * mark.BaseDamage;
        // Guards the comparison below: the blow must be large enough to measure and small enough
        // to leave the devil alive, or the loss would be cut off at zero health.
        Assert.InRange(blow, 1f, beforeA - 1f);
        // Health and shield are added together, so it does not matter which of them the blow is
        // taken from.
        Assert.Equal(beforeA - blow, hpA.CurrentHP + hpA.CurrentShield, 2);
        Assert.Equal(beforeB, hpB.CurrentHP + hpB.CurrentShield, 2);
    }

    [Fact]
    public void A_devil_gone_within_the_wait_gets_no_stacks_and_nothing_is_reported()
    {
        using var f = new BattleFixture();
        var mark = Mark();
        var (_, magic) = Summoner(f, mark, 0, BattleFixture.CreepTemplate("Devil"));

        magic.SummonDevilCreep();
        f.Step();
        // The devil is destroyed after a single frame, while its stacks are still pending; the 0.2
        // s that follow carry the test past the moment they would have been given.
        foreach (var c in f.World.Scan<CreepBehaviour>()) f.World.Destroy(c.Object);
        f.Seconds(0.2f);

        Assert.Empty(f.Log.Errors);
    }
}
