/*
 * Tests the components that change a shot in flight: a boomerang's stop and return, its recall by
 * group, trips between two points, a delayed speed change and a life taken from a status effect.
 * Each test sets the component's fields on a template, fires it, and reads the state back from the
 * object that Fire returns. Time moves on through Step (frames) and Seconds, so the checks often
 * sit a few frames either side of a limit. Each test builds its own fixture, and no state passes
 * between them.
 */
using System.Numerics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

public class ProjectileModifierTests
{
    /// <summary>A boomerang template: a shot flying out at <paramref name="speed"/> for <paramref name="stopIn"/> s.</summary>
    private static SceneObject Boomerang(float stopIn, float stopTime, float speed = 5f, Action<StopOnDuration>? set = null)
    {
        // The life of 20 s outlasts the loops of up to 200 frames below, so a boomerang that
        // vanishes inside one was caught and did not simply expire.
        var t = BattleFixture.ShotTemplate("Boomerang", speed: speed, life: 20f, damage: 10f);
        var b = t.AddComponent<StopOnDuration>();
        b.StopIn = stopIn;
        b.StopTime = stopTime;
        b.RotationSpeed = 100f;
        // Runs after the defaults, so a test can override any of them, and before the template is
        // fired.
        set?.Invoke(b);
        return t;
    }

    [Fact]
    public void A_boomerang_strikes_out_and_again_on_the_way_back_and_is_caught_by_its_owner()
    {
        using var f = new BattleFixture(controller: false);
        var owner = f.Dummy("Owner", Vector3.Zero);
        var victim = f.Dummy("Victim", new Vector3(2.5f, 0, 0));
        // At speed 5 for 0.7 s the shot flies about 3.5 units, from x = 1 to about 4.5. That
        // carries it right past the victim at 2.5, so the way back is a second, separate pass.
        var shot = f.Fire(Boomerang(stopIn: 0.7f, stopTime: 0.2f, set: b => b.CS = true), new Vector3(1, 0, 0), 0f, owner);
        f.Step();
        var b = shot.GetComponent<StopOnDuration>()!;
        f.Seconds(0.6f);
        // Still on the way out here: one hit of 10 has landed. The return must bring the second,
        // 980 in all.
        Assert.Equal(990f, victim.CurrentHP);

        // The frame limit ends the loop if the shot is never caught; the next assert then fails
        // and the test does not hang.
        int frames = 0;
        while (shot.IsAlive() && frames++ < 200) f.Step();
        Assert.False(shot.IsAlive());
        Assert.True(b.Stopid && b.Reseted);
        Assert.Equal(980f, victim.CurrentHP);
        Assert.Equal(1000f, owner.CurrentHP);
        Assert.Empty(f.Log.Errors);
    }

    [Theory]
    [InlineData(false, 0f, 5f)]
    [InlineData(true, 8f, 8f)]
    public void With_no_stand_it_turns_back_in_the_stopping_frame_and_its_return_speed_is_held(bool manual, float manualSpeed, float expected)
    {
        using var f = new BattleFixture(controller: false);
        // The owner stands 20 units off, so the shot cannot be caught during the few frames this
        // test looks at.
        var owner = f.Dummy("Owner", new Vector3(-20, 0, 0));
        var shot = f.Fire(Boomerang(stopIn: 0.1f, stopTime: 0f, set: b => { b.UseManualSpeed = manual; b.ManualSpeed = manualSpeed; }), Vector3.Zero, 0f, owner);
        var b = shot.GetComponent<StopOnDuration>()!;
        var p = shot.GetComponent<Projectile>()!;
        // Five frames do not yet reach the 0.1 s stop, the sixth does. With a StopTime of 0 that
        // same frame must set both Stopid and Reseted.
        f.Step(5);
        Assert.False(b.Stopid);
        f.Step();
        Assert.True(b.Stopid);
        Assert.True(b.Reseted);
        // OldSpeed keeps the outward 5 in both rows; only the return speed differs, 8 when the
        // manual speed is in use.
        Assert.Equal(5f, b.OldSpeed);
        Assert.Equal(expected, p.Speed);
        // A speed written from outside lasts one frame at most: the returning boomerang puts its
        // own speed back on the next step.
        p.Speed = 1f;
        f.Step();
        Assert.Equal(expected, p.Speed);
    }

    [Fact]
    public void A_standing_boomerang_has_no_speed_until_its_stand_is_over()
    {
        using var f = new BattleFixture(controller: false);
        var owner = f.Dummy("Owner", new Vector3(-20, 0, 0));
        var shot = f.Fire(Boomerang(stopIn: 0.1f, stopTime: 0.5f), Vector3.Zero, 0f, owner);
        var p = shot.GetComponent<Projectile>()!;
        var b = shot.GetComponent<StopOnDuration>()!;
        // Fills proj with the Projectile on the same object.
        b.AutoProjComp();
        Assert.Same(p, b.proj);
        // With a stop at 0.1 s and a stand of 0.5 s, the shot should leave again at about 0.6 s.
        // The checks fall after 10 and 20 frames, inside the stand, and after 35, past its end.
        f.Step(10);
        Assert.Equal(0f, p.Speed);
        var at = shot.Transform.Position;
        f.Step(10);
        Assert.Equal(at.X, shot.Transform.Position.X, 3);
        f.Step(15);
        Assert.Equal(5f, p.Speed);
    }

    [Theory]
    [InlineData(1000f, 50f, 1000f, 51f)]   // full health stays full; the shield still rises
    [InlineData(500f, 0f, 510f, 1f)]
    public void A_caught_boomerang_gives_health_back_never_past_the_maximum(float hp, float shield, float expectedHP, float expectedShield)
    {
        using var f = new BattleFixture(controller: false);
        var owner = f.Dummy("Owner", Vector3.Zero, maxHP: 1000f, maxShield: 100f);
        f.Step();
        owner.CurrentHP = hp;
        owner.CurrentShield = shield;
        // A RegenInBack of 1 returns 1 % of each maximum: 10 of 1000 health and 1 of 100 shield.
        // So 500 becomes 510 and a shield of 50 becomes 51, while health already at 1000 is capped
        // there.
        var shot = f.Fire(Boomerang(stopIn: 0.2f, stopTime: 0f, set: b => { b.DoRegen = true; b.RegenInBack = 1f; }), new Vector3(1.2f, 0, 0), 0f, owner);
        for (int i = 0; i < 200 && shot.IsAlive(); i++) f.Step();
        Assert.False(shot.IsAlive());
        Assert.Equal(expectedHP, owner.CurrentHP, 3);
        Assert.Equal(expectedShield, owner.CurrentShield, 3);
    }

    [Fact]
    public void A_recall_turns_back_its_group_only_and_credits_the_caller()
    {
        using var f = new BattleFixture(controller: false);
        var thrower = f.Dummy("Thrower", new Vector3(-30, 0, 0));
        var caller = f.World.Create("Caller");
        caller.Transform.Position = new Vector3(30, 0, 0);
        var callerHealth = caller.AddComponent<Health>();
        var recall = caller.AddComponent<CallAllArrow>();
        recall.namae = "blades";
        // A StopTime of 50 s keeps both boomerangs standing for the whole test, so only the recall
        // can set one moving.
        var a = f.Fire(Boomerang(0.1f, 50f, set: b => b.subidentifier = "blades"), Vector3.Zero, 0f, thrower);
        var other = f.Fire(Boomerang(0.1f, 50f, set: b => b.subidentifier = "axes"), new Vector3(0, 2, 0), 0f, thrower);
        f.Step(10);
        recall.CallAllThou();
        // The recall matches namae against subidentifier. It ends the stand by setting StopTime to
        // 0 and hands the damage to the caller's Health, both before another frame runs; the speed
        // returns on the next step.
        Assert.Equal(0f, a.GetComponent<StopOnDuration>()!.StopTime);
        Assert.Same(callerHealth, a.GetComponent<DamageCollision>()!.Owner);
        Assert.Equal(50f, other.GetComponent<StopOnDuration>()!.StopTime);
        Assert.Same(thrower, other.GetComponent<DamageCollision>()!.Owner);
        f.Step();
        Assert.Equal(5f, a.GetComponent<Projectile>()!.Speed);
        Assert.Equal(0f, other.GetComponent<Projectile>()!.Speed);
    }

    [Fact]
    public void A_recall_without_its_group_in_the_scene_does_nothing()
    {
        using var f = new BattleFixture(controller: false);
        var recall = f.World.Create("Caller").AddComponent<CallAllArrow>();
        recall.namae = "nobody";
        // A boomerang of another group is present, so the recall has a candidate it must pass
        // over, not just an empty scene.
        var shot = f.Fire(Boomerang(0.1f, 50f, set: b => b.subidentifier = "blades"), Vector3.Zero);
        f.Step();
        recall.CallAllThou();
        Assert.Equal(50f, shot.GetComponent<StopOnDuration>()!.StopTime);
        Assert.Empty(f.Log.Errors);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 3)]
    public void Each_point_count_gives_its_number_of_trips(int maxPoint, int trips)
    {
        using var f = new BattleFixture(controller: false);
        var owner = f.Dummy("Owner", Vector3.Zero);
        var t = BattleFixture.ShotTemplate("Disc", speed: 10f, life: 60f);
        var d = t.AddComponent<DoublePointAbility>();
        d.MaxPoint = maxPoint;
        d.OffsetFromStart = 4f;
        d.RotationSpeed = 40f;
        var shot = f.Fire(t, Vector3.Zero, 0f, owner);
        var dpa = shot.GetComponent<DoublePointAbility>()!;
        int outward = 0;
        // Starts as true so that the first frame is not taken for a turn back outward.
        bool wasOut = true;
        for (int i = 0; i < 2000 && shot.IsAlive(); i++)
        {
            f.Step();
            // A new outward leg begins when ReachedFirstPoint falls from true to false. The flag
            // sequence false, true, false therefore counts two legs: the first, set by hand in
            // frame 0, and this one.
            if (!wasOut && !dpa.ReachedFirstPoint) outward++;
            wasOut = !dpa.ReachedFirstPoint;
            if (i == 0) outward = 1;
        }
        Assert.False(shot.IsAlive());
        Assert.True(dpa.ReachedSecondPoint);
        Assert.Equal(trips, outward);
    }

    [Fact]
    public void A_speed_change_comes_once_after_its_delay()
    {
        using var f = new BattleFixture(controller: false);
        var t = BattleFixture.ShotTemplate(speed: 2f, life: 10f);
        var sc = t.AddComponent<SpeedChanger>();
        sc.OnTime = 0.5f;
        sc.SpeedTCa = 12f;
        sc.BWwaawwaw = true;
        sc.CS = false;
        var shot = f.Fire(t, Vector3.Zero);
        var p = shot.GetComponent<Projectile>()!;
        // 24 frames fall just short of the 0.5 s delay and two more pass it. The same moment that
        // sets the speed also turns CanStrike off.
        f.Step(24);
        Assert.Equal(2f, p.Speed);
        Assert.True(shot.GetComponent<DamageCollision>()!.CanStrike);
        f.Step(2);
        Assert.Equal(12f, p.Speed);
        Assert.False(shot.GetComponent<DamageCollision>()!.CanStrike);
        // A value written after the change must survive another second, which shows that the
        // component does not write the speed again.
        p.Speed = 3f;
        f.Seconds(1f);
        Assert.Equal(3f, p.Speed);
    }

    [Theory]
    [InlineData(true, 2f, true)]     // before the mover: its life is taken, the effect ends
    [InlineData(false, 5f, true)]    // after it: the mover has read its life already
    public void The_life_from_an_effect_counts_only_when_it_starts_before_the_mover(bool first, float expectedLife, bool effectEnds)
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel();
        // Index 1 picks the 4 from this list, and 50 percent of it gives the life of 2 s expected
        // below.
        var charge = BattleFixture.Effect<StatusEffectBase>("Charge", e => { e.Duration = 30f; e.Floats = new List<float> { 1f, 4f }; });
        player.AddEffect(charge);
        f.Step();

        var t = new SceneObject("Lance");
        // The order in which the components are added is what the two rows vary: the changer goes
        // in before the Projectile or after it.
        LifetimeChanger? lc = null;
        if (first) lc = t.AddComponent<LifetimeChanger>();
        t.AddComponent<Engine.Physics.Rigidbody2D>().BodyType = Engine.Physics.BodyType2D.Kinematic;
        var dc = t.AddComponent<DamageCollision>();
        t.AddComponent<Projectile>().LifeTime = 5f;
        lc ??= t.AddComponent<LifetimeChanger>();
        lc.seb = charge;
        lc.dex = 1;
        lc.Percent = 50f;
        lc.dcl = dc;
        var shot = f.Fire(t, new Vector3(0, 3, 0), 0f, player.hp);
        f.Step();
        // LifeTime reads 2 in both rows, yet in the second the shot still lives 5 s, because the
        // mover had already taken its value. Only the time of death tells the rows apart.
        Assert.Equal(2f, shot.GetComponent<Projectile>()!.LifeTime);
        f.Step();
        Assert.Equal(effectEnds, !player.IsStatus(charge));
        // Two frames have already run, so this stops just short of the expected end, and the 0.2 s
        // after it goes just past.
        f.Seconds(expectedLife - 0.1f);
        Assert.True(shot.IsAlive());
        f.Seconds(0.2f);
        Assert.False(shot.IsAlive());
    }

    [Fact]
    public void A_life_index_past_the_running_values_changes_nothing_and_says_so_once()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel();
        var charge = BattleFixture.Effect<StatusEffectBase>("Charge", e => { e.Duration = 30f; e.Floats = new List<float> { 4f }; });
        player.AddEffect(charge);
        f.Step();
        var t = new SceneObject("Lance");
        var lc = t.AddComponent<LifetimeChanger>();
        t.AddComponent<Engine.Physics.Rigidbody2D>();
        var dc = t.AddComponent<DamageCollision>();
        t.AddComponent<Projectile>().LifeTime = 5f;
        lc.seb = charge;
        // The effect holds a single value, so index 3 is out of range. The shot must keep its 5 s,
        // the effect must keep running, and one error must name the index.
        lc.dex = 3;
        lc.dcl = dc;
        var shot = f.Fire(t, new Vector3(0, 3, 0), 0f, player.hp);
        f.Step();
        Assert.Equal(5f, shot.GetComponent<Projectile>()!.LifeTime);
        Assert.True(player.IsStatus(charge));
        Assert.Single(f.Log.Errors);
        Assert.Contains("dex 3", f.Log.Errors[0]);
    }
}
