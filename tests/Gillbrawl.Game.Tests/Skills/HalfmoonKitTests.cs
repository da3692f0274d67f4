/*
 * Plays the half-moon fish's casts in a real bout and judges them by their effects. Bout, built on
 * FishBout, supplies the world, the fish, the enemy, the animator and the asset library; a test
 * sets an animator trigger or calls ATKSKill, steps the world, then reads the enemy's lost health,
 * statuses, cool downs and magazines. Setting a trigger starts the cast directly, while ATKSKill
 * asks for it as a control would and can be refused. Expected damage is worked out from the loaded
 * templates, so a change of their numbers does not break the tests.
 */
using System.Numerics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

/// <summary>The shipped half-moon's casts, each against a still enemy with no AI.</summary>
public class HalfmoonKitTests
{
    private sealed class Bout(float enemyX) : FishBout("Halfmoon", enemyX, gameLayers: false, enemyFirst: false, settle: 1)
    {
        /// <summary>Casts by the state machine's trigger and steps until the enemy is struck or the time is out.</summary>
        public float CastUntilStruck(string trigger, float within = 2f)
        {
            // Damage from before the cast is taken as the baseline. A strike on the first step
            // returns 0, since the index counts completed steps before it, and a cast that never
            // lands returns infinity, which fails any comparison with a time limit.
            float before = Lost;
            Anim.SetTrigger(trigger);
            int frames = (int)MathF.Round(within / BattleFixture.Dt);
            for (int i = 0; i < frames; i++)
            {
                F.Step();
                if (Lost > before) return i * BattleFixture.Dt;
            }
            return float.PositiveInfinity;
        }
    }

    [Theory]
    [InlineData("Skill1", 3f)]
    [InlineData("Skill2", -0.6f)]
    [InlineData("Skill3", 3f)]
    public void Each_cast_strikes_a_still_enemy_within_two_seconds_without_a_fault(string trigger, float enemyX)
    {
        using var b = new Bout(enemyX);
        float at = b.CastUntilStruck(trigger);
        Assert.True(at < 2f, trigger + " struck nothing within 2 s");
        Assert.Empty(b.F.Log.Warnings);
        Assert.Empty(b.F.Log.Errors);
    }

    /// <summary>
    /// The template's share of the attack; multiplied by the fish's Damage it gives the damage of
    /// one hit.
    /// </summary>
    private static float Share(Bout b, string skill) =>
        b.Lib.LoadTemplate("templates/skills/halfmoon/" + skill).GetComponent<DamageCollision>()!.PercentOfOvverideDMG;

    /// <summary>
    /// Leaves out objects already marked for destruction, which a scan may still return.
    /// </summary>
    private int Live(Bout b, string name)
    {
        int n = 0;
        foreach (var h in b.F.World.Scan<DamageCollision>())
            if (h.Object.Name.StartsWith(name, StringComparison.Ordinal) && !h.Object.IsDestroying()) n++;
        return n;
    }

    [Fact]
    public void Moon_fin_throws_the_magazines_three_crescents_on_one_press_and_they_come_back()
    {
        using var b = new Bout(3f);
        // Each crescent by its life: a thrown one that ends may come back as a later throw's.
        var made = new Dictionary<long, SceneObject>();
        b.Anim.SetTrigger("Skill1");
        // One trigger for the whole loop, so the three crescents come from a single press.
        // Scanning after each step catches those that end early, and TryAdd keeps the first object
        // seen for an id.
        for (int i = 0; i < 200; i++)
        {
            b.F.Step();
            foreach (var h in b.F.World.Scan<StopOnDuration>()) made.TryAdd(h.Object.InstanceId, h.Object);
        }
        Assert.Equal(3, made.Count);
        Assert.InRange(b.Fish.GetComponent<BarragePower>()!.mag[0].Ammo, 0, 2); // three spent, a shot back every 2 s
        // Each struck out and back: six hits of its share of the attack at least (the bleed adds its own).
        float hit = Share(b, "MoonFin") * b.Fish.GetComponent<DamageCollision>()!.Damage;
        // Three crescents striking twice make six hits; the 1 taken off allows for rounding.
        Assert.True(b.Lost >= 6 * hit - 1f, "lost " + b.Lost + ", six hits are " + 6 * hit);
        // A crescent counts as caught if its object carries a new id by now, is being destroyed,
        // or is dead.
        Assert.All(made, m => Assert.True(m.Value.InstanceId != m.Key || m.Value.IsDestroying() || !m.Value.IsAlive(), "a crescent was never caught"));
        Assert.Empty(b.F.Log.Errors);
    }

    [Fact]
    public void Water_dance_calls_the_crescents_back_lights_the_moonlight_and_its_ring_cuts_the_cool_downs()
    {
        using var b = new Bout(-0.6f);
        var glow = b.Lib.Load<StatusEffectBase>("status/CahayaBulan");
        // The cool downs are set to 4 and 10 just before the cast. Half a second passes and one
        // hit takes off a second, so 4 - 0.5 - 1 = 2.5 and 10 - 0.5 - 1 = 8.5, each with 0.1 to
        // spare.
        var move = b.Fish.GetComponent<Movement>()!;
        (move.SK1CDR, move.SK3CDR) = (4f, 10f);
        // Placed by hand above the fight, with the fish as owner, so that the dance has a crescent
        // to call back.
        var crescent = b.F.Spawn(b.Lib.LoadTemplate("templates/skills/halfmoon/MoonFin"), new Vector3(-1, 3, 0));
        crescent.GetComponent<DamageCollision>()!.Owner = b.Fish.hp;
        var stop = crescent.GetComponent<StopOnDuration>()!;
        // The pause must still be running here, otherwise the zero after the dance would prove
        // nothing.
        Assert.True(stop.StopTime > 0);

        b.Anim.SetTrigger("Skill2");
        b.F.Seconds(0.5f);
        Assert.Equal(0f, stop.StopTime);
        Assert.True(b.Fish.IsStatus(glow), "no moonlight after the dance");
        Assert.True(b.Lost > 0, "the ring struck nothing");
        // one landed hit takes a second off the first and third casts (less the half second gone)
        Assert.InRange(move.SK1CDR, 2.4f, 2.6f);
        Assert.InRange(move.SK3CDR, 8.4f, 8.6f);
        Assert.Empty(b.F.Log.Errors);
    }

    [Fact]
    public void Lunar_eclipse_goes_out_and_back_twice_and_every_hit_bleeds()
    {
        using var b = new Bout(2f);
        var bleed = b.Lib.Load<StatusEffectBase>("status/Berdarah");
        float hit = Share(b, "LunarEclipse") * b.Fish.GetComponent<DamageCollision>()!.Damage;
        b.Anim.SetTrigger("Skill3");
        // One step is enough for the animator to take the trigger and enter the state.
        b.F.Step();
        Assert.Equal("Skill3", b.Anim.CurrentStateName);
        b.F.Seconds(1.5f);
        Assert.True(b.Enemy.IsStatus(bleed), "the great crescent's hit did not bleed");
        b.F.Seconds(4f);
        // The crescent must be gone by itself after about 5.5 s, so the damage read next is the
        // total of the whole cast.
        Assert.Equal(0, Live(b, "LunarEclipse"));
        // two trips, each striking on the way out and the way back
        Assert.True(b.Lost >= 4 * hit - 1f, "lost " + b.Lost + ", four hits are " + 4 * hit);
        Assert.Empty(b.F.Log.Errors);
    }

    [Fact]
    public void Moonlight_heals_by_the_crescents_hits_only_while_it_runs()
    {
        using var b = new Bout(3f);
        var glow = b.Lib.Load<StatusEffectBase>("status/CahayaBulan");
        var hp = b.Fish.hp!;

        // Throws one crescent from close by and returns the health the fish gained. Health is
        // first set 1000 below the maximum, so a heal has room to show and both calls start from
        // the same value.
        float Throw()
        {
            hp.CurrentHP = hp.MaxHP - 1000f;
            float before = hp.CurrentHP, lost = b.Lost;
            var c = b.F.Spawn(b.Lib.LoadTemplate("templates/skills/halfmoon/MoonFin"), new Vector3(1.5f, 0, 0));
            c.GetComponent<DamageCollision>()!.Owner = hp;
            b.F.Seconds(0.2f);
            // Without this, a missed throw would pass for a throw that does not heal.
            Assert.True(b.Lost > lost, "the crescent struck nothing");
            return hp.CurrentHP - before;
        }

        // Must come before the moonlight starts; exactly zero also rules out health gained in some
        // other way during the throw.
        Assert.Equal(0f, Throw());
        // Starts the fish's effect 0 through its own component, without casting the dance; the
        // assertion below confirms that it is the moonlight.
        b.Fish.GetComponent<statusEffectAnimation>()!.StartRoutine(b.Fish.GetComponent<statusEffectAnimation>()!.AddEffect(0));
        b.F.Step();
        Assert.True(b.Fish.IsStatus(glow));
        Assert.True(Throw() > 0f, "no heal under the moonlight");
    }

    [Fact]
    public void Fin_slash_that_lands_is_ready_again_at_once()
    {
        using var b = new Bout(-1.2f + 2f);
        var move = b.Fish.GetComponent<Movement>()!;
        // Begins with a full cool down, and the loop stops on the frame of the hit, so the zero is
        // read in the very frame the slash lands.
        move.Cod = move.AttackCD;
        b.Anim.SetTrigger("Attack");
        float lost = b.Lost;
        for (int i = 0; i < 30 && b.Lost == lost; i++) b.F.Step();
        Assert.True(b.Lost > lost, "the slash missed");
        Assert.Equal(0f, move.Cod);
    }

    [Fact]
    public void The_five_cards_have_their_picture_and_both_languages_the_item_text_being_the_indonesian()
    {
        // Needs just the loaded item, so no bout is set up.
        var fish = KitBout.NewLibrary().Load<CupangCharacter>("items/Cupang_Halfmoon");
        FishBout.CheckCards(fish, "halfmoon", numberInEachText: false);
    }

    [Fact]
    public void Steady_frames_of_the_idle_fish_under_its_moonlight_with_its_controls_allocate_nothing()
    {
        using var b = new Bout(4f);
        b.F.StartRound();
        var glow = b.Lib.Load<StatusEffectBase>("status/CahayaBulan");
        // Warm-up: whatever is created on first use must be done before measuring. The 20 steps
        // after the effect starts do the same for the moonlight.
        b.F.Seconds(1f);
        b.Fish.GetComponent<statusEffectAnimation>()!.StartRoutine(b.Fish.GetComponent<statusEffectAnimation>()!.AddEffect(0));
        b.F.Step(20);
        Assert.True(b.Fish.IsStatus(glow));

        long allocated = KitBout.AllocatedOver(b.F, 200); // inside the glow's 5 s
        Assert.Equal(0, allocated);
        Assert.True(b.Fish.IsStatus(glow));
        // The end of the effect may allocate, so these frames run outside the measurement; the
        // next one covers the fish without its moonlight.
        b.F.Step(150); // its end (an event, its icon taken down)
        Assert.False(b.Fish.IsStatus(glow));
        allocated = KitBout.AllocatedOver(b.F, 300);
        Assert.Equal(0, allocated);
        Assert.Empty(b.F.Log.Errors);
    }

    [Fact]
    public void Landed_crescents_charge_lunar_eclipse_which_opens_at_six_and_spends_them()
    {
        using var b = new Bout(3f);
        var move = b.Fish.GetComponent<Movement>()!;
        // Magazine 2 acts as the lock of the third cast: it holds one shot while enough charges
        // are stored and none otherwise.
        var gate = b.Fish.GetComponent<BarragePower>()!.mag[2];
        var charge = b.Lib.Load<StatusEffectBase>("status/MuatanGerhana");
        b.F.StartRound();
        b.F.Step(5);
        // Goes through ATKSKill because setting the trigger directly would start the cast without
        // asking the magazine.
        move.ATKSKill(3);
        b.F.Step(2);
        Assert.NotEqual("Skill3", b.Anim.CurrentStateName); // no charge yet: closed
        Assert.Equal(0, gate.Ammo);
        var ready = b.Fish.Object.FindChild("EclipseReady")!;
        Assert.False(ready.ActiveSelf);

        // Returns -1 when the fish has no charge record, so the 0 asserted next means a record
        // that exists and is empty.
        float Charges() => b.Fish.FindEffect(charge)?.Float[1] ?? -1f;
        Assert.Equal(0f, Charges());
        // Throws again every 150 frames, at most four times, and stops on the frame the lock
        // opens, so the count read below is the one that opened it.
        for (int i = 0; i < 600 && gate.Ammo == 0; i++)
        {
            if (i % 150 == 0) b.Anim.SetTrigger("Skill1");
            b.F.Step();
        }
        Assert.True(gate.Ammo == 1, "charges " + Charges());
        Assert.Equal(6f, Charges());
        // The badge is checked one step after the magazine fills.
        b.F.Step();
        Assert.True(ready.ActiveSelf, "no eclipse shown while open");

        // Crescents still in flight could land and add charges, so they are given time to end
        // first.
        b.F.Seconds(3f); // the crescents caught
        // Clears the cool down, leaving the charges as the condition under test.
        move.SK3CDR = 0f;
        move.ATKSKill(3);
        b.F.Seconds(0.6f);
        Assert.True(Charges() < 6f, "the cast spent nothing: " + Charges());
        Assert.Equal(0, gate.Ammo);
        Assert.Empty(b.F.Log.Errors);
    }
}
