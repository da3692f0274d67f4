/*
 * Drives the passive skills one at a time through a small battle world and checks what each does
 * to health, effects, stats or animator. A test sets up a fighter template, spawns it through
 * BattleFixture, fixes its health figures, then causes a hit with TakeDamage or by raising a
 * hitbox event directly. Time moves only through Step and Seconds, so cool-downs can be checked on
 * both sides of their limit. EffectLog and RecordingEffect record effect starts and stacks as text
 * lines, which several tests compare or count.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

public class PassiveTests
{
    /// <summary>
    /// Builds a one-passive player fighter and spawns it at x 0. The set callback runs on the
    /// template, so the fields are filled before the passive enters the world. The passive is
    /// fetched again from the spawned object, because that is the one the tests must watch.
    /// </summary>
    private static (SceneObject Fish, T Passive) WithPassive<T>(BattleFixture f, Action<T>? set = null, float maxShield = 100) where T : Component, new()
    {
        var t = BattleFixture.FormsFighter<PlayerBehaviour>("Fish", maxHP: 600, maxShield: maxShield);
        var p = t.AddComponent<T>();
        set?.Invoke(p);
        var fish = f.SpawnAt(t, 0);
        return (fish, fish.GetComponent<T>()!);
    }

    // ---- the last stand ----------------------------------------------------------------------

    [Fact]
    public void A_shieldless_fish_fires_both_shield_triggers_at_the_zero_hit_its_health_makes_at_start()
    {
        using var f = new BattleFixture();
        var log = new EffectLog();
        var seb = RecordingEffect.Make("Koin", log);
        var (fish, koin) = WithPassive<KoinKunoPasive>(f, k => k.seb = seb, maxShield: 0);

        Assert.True(koin.HalfShield);
        Assert.True(koin.ShieldBroken);
        Assert.False(koin.HalfHealth);
        Assert.False(koin.Death);
        // The first trigger starts the effect and the second stacks on the same instance. Update
        // lines are dropped because their number depends on how many frames ran.
        Assert.Equal(new[] { "Koin#1 started", "Koin#1 stacked" }, log.Lines.Where(l => !l.EndsWith(" update")));

        // Fired once: later hits add nothing more for the shield.
        fish.GetComponent<Health>()!.TakeDamage(1, null);
        Assert.Single(log.Lines, "Koin#1 stacked");
    }

    [Fact]
    public void One_hit_past_all_four_thresholds_adds_the_effect_four_times_then_the_extra_and_the_fish_endures()
    {
        using var f = new BattleFixture();
        var log = new EffectLog();
        var seb = RecordingEffect.Make("Koin", log);
        var sub = RecordingEffect.Make("Sub", log);
        var (fish, koin) = WithPassive<KoinKunoPasive>(f, k =>
        {
            k.seb = seb;
            k.sebsub = sub;
            k.Dedelay = 1f;
            k.PercentHpRecover = 20f;
        });
        // SetHealth takes current health, current shield, maximum health, maximum shield. It runs
        // after the spawn so the test begins from exactly these figures.
        var h = BattleFixture.SetHealth(fish, 200, 100, 600, 100);
        var anim = fish.GetComponent<Animator>()!;

        h.TakeDamage(250, null);

        // Healed by the hit's 250 first; the health takes nothing while the shield still stood.
        Assert.Equal(450f, h.CurrentHP, 3);
        // One start and three stacks make four adds, one per flag checked below, and the extra
        // effect comes last. The whole log is compared, so an add made before the hit would fail
        // here too.
        Assert.Equal(new[] { "Koin#1 started", "Koin#1 stacked", "Koin#1 stacked", "Koin#1 stacked", "Sub#2 started" }, log.Lines);
        Assert.True(koin.HalfHealth && koin.HalfShield && koin.ShieldBroken && koin.Death);
        // The animator needs a frame to enter the state. Endure is still false at this point
        // because the recovery waits for Dedelay.
        f.Step();
        Assert.Equal("Die", anim.CurrentStateName);
        Assert.False(anim.GetBool("Endure"));

        f.Seconds(1f);
        // The expected value uses MaxHP as it stands after the wait. With 600 it is 450 + 120 =
        // 570, below the cap.
        Assert.Equal(MathF.Min(h.MaxHP, 450f + 0.2f * h.MaxHP), h.CurrentHP, 3);
        Assert.True(anim.GetBool("Endure"));

        // A second lethal hit is not caught.
        h.TakeDamage(5000, null);
        Assert.Equal(0f, h.CurrentHP);
    }

    [Fact]
    public void The_last_stand_keeps_the_health_from_taking_hits_while_the_shield_holds()
    {
        using var f = new BattleFixture();
        var (fish, _) = WithPassive<KoinKunoPasive>(f, k => k.seb = RecordingEffect.Make("Koin"));
        var h = BattleFixture.SetHealth(fish, 600, 100, 600, 100);

        // The hit exceeds the shield by 50, and that surplus is dropped: the shield goes to 0 and
        // the health stays at 600.
        h.TakeDamage(150, null);

        Assert.True(h.BlockIncomingPierceDamage);
        Assert.Equal(600f, h.CurrentHP);
        Assert.Equal(0f, h.CurrentShield);
    }

    // ---- lifesteal -----------------------------------------------------------------------------

    private sealed class LifestealScene : IDisposable
    {
        public readonly BattleFixture F = new();
        public readonly SceneObject Owner;
        public readonly SceneObject Enemy;
        public readonly Health OwnerHp;
        public readonly Health EnemyHp;

        public LifestealScene()
        {
            var t = BattleFixture.FormsFighter<PlayerBehaviour>("Thief", 600, 100);
            t.AddComponent<AllLifesteal>();
            // The tagged glow makes heals by the thief countable through Glows, apart from any
            // change in its health.
            t.GetComponent<Health>()!.HealVFX = Glow();
            Owner = F.SpawnAt(t, -2);
            Enemy = F.SpawnAt(BattleFixture.FormsFighter<EnemyBehaviour>("Victim", 5000, 100), 2);
            OwnerHp = BattleFixture.SetHealth(Owner, 300, 100, 600, 100);
            EnemyHp = BattleFixture.SetHealth(Enemy, 5000, 100, 5000, 100);
        }

        public static SceneObject Glow()
        {
            var g = new SceneObject("HealGlow");
            g.AddComponent<Tagger>().StringTag = "glow";
            return g;
        }

        public int Glows()
        {
            int n = 0;
            // Glows already being destroyed are skipped, so the count reflects those still alive
            // in the world.
            foreach (var t in F.World.Scan<Tagger>())
                if (t.StringTag == "glow" && !t.IsDestroying()) n++;
            return n;
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Lifesteal_heals_from_the_health_part_of_every_other_fighters_hits_and_never_from_its_own()
    {
        using var s = new LifestealScene();

        // 300 on 100 shield: 200 reach the health, 0.005 of that heals.
        s.EnemyHp.TakeDamage(300, null);
        Assert.Equal(301f, s.OwnerHp.CurrentHP, 3);

        // Damage to the owner itself heals nothing.
        s.OwnerHp.TakeDamage(50, null);
        Assert.Equal(301f, s.OwnerHp.CurrentHP, 3);

        // A fighter announced later is watched too, and tagged.
        var late = s.F.SpawnAt(BattleFixture.FormsFighter<EnemyBehaviour>("Late", 5000, 0), 4);
        var lateHp = BattleFixture.SetHealth(late, 5000, 0, 5000, 0);
        lateHp.TakeDamage(1000, null);
        // The newcomer has no shield, so all 1000 reaches its health and 0.005 of that adds 5 to
        // the 301.
        Assert.Equal(306f, s.OwnerHp.CurrentHP, 3);
        // The tag holds the ID of the lifesteal that watches the newcomer, which ties the mark to
        // this owner.
        Assert.Equal(s.Owner.GetComponent<AllLifesteal>()!.ID, late.GetComponent<Tagger>()!.IntTag);
    }

    /// <summary>
    /// Guards against a destroyed passive still answering the survivors' hits. The team mate
    /// carries its own lifesteal but no glow, so a new glow could come only from the fallen thief.
    /// </summary>
    [Fact]
    public void A_fallen_thiefs_lifesteal_leaves_the_survivors_while_a_live_team_mates_still_heals()
    {
        using var s = new LifestealScene();
        var mateT = BattleFixture.FormsFighter<PlayerBehaviour>("Mate", 600, 100);
        mateT.AddComponent<AllLifesteal>();
        var mate = s.F.SpawnAt(mateT, -4);
        var mateHp = BattleFixture.SetHealth(mate, 100, 100, 600, 100);

        s.F.World.Destroy(s.Owner);
        // The step lets the destruction take effect before the glows are counted, giving a settled
        // number to compare with.
        s.F.Step();
        int glowsBefore = s.Glows();
        for (int i = 0; i < 10; i++)
        {
            // Refilling the shield makes the ten hits equal: 100 is absorbed, 200 reaches the
            // health, and the mate gains 1 each time, from 100 to 110. The victim loses 2,000 of
            // its 5,000.
            s.EnemyHp.CurrentShield = 100;
            s.EnemyHp.TakeDamage(300, null);
        }
        s.F.Step();

        Assert.Equal(glowsBefore, s.Glows());
        Assert.Equal(100f + 10 * 1f, mateHp.CurrentHP, 3);
        Assert.Empty(s.F.Log.Errors);
    }

    [Fact]
    public void A_fighter_without_a_hitbox_counts_as_not_the_owners()
    {
        using var s = new LifestealScene();
        var bare = s.F.World.Create("Bare");
        var h = bare.AddComponent<Health>();
        s.F.Step();
        // Regen is called directly with a null first argument, on a Health whose object has
        // nothing else added here. It must still heal the owner without logging an error.
        s.Owner.GetComponent<AllLifesteal>()!.Regen(null, 200, h);
        // The shield of the bare Health is read rather than assumed, since it was given no figures
        // here. A shield of 0 would give 301.
        Assert.Equal(300f + 0.005f * (200 - h.CurrentShield), s.OwnerHp.CurrentHP, 3);
        Assert.Empty(s.F.Log.Errors);
    }

    // ---- shield-break triggers -----------------------------------------------------------------

    [Theory]
    [InlineData(true, 1)]   // the first break counts at once
    [InlineData(false, 0)]  // the designer's cool-down holds it back
    public void A_shield_break_adds_the_effect_once_per_cool_down(bool fullOnStart, int expectedAtFirstBreak)
    {
        using var f = new BattleFixture();
        var log = new EffectLog();
        var fx = RecordingEffect.Make("Rage", log, duration: 100);
        var (fish, p) = WithPassive<OnShieldBreakAdit>(f, a =>
        {
            a.BaseEffect = fx;
            a.FullOnStart = fullOnStart;
            a.cldl = 5f;
            a.Cooldown = 3f;
            a.Terobos = true;
        });
        var h = BattleFixture.SetHealth(fish, 600, 100, 600, 100);

        h.TakeDamage(200, null);
        Assert.Equal(expectedAtFirstBreak, log.Count("Rage#1 started"));

        // A break during the cool-down is ignored and not remembered.
        f.Seconds(1f);
        // A break needs a standing shield, so it is refilled before each new hit of 200.
        h.CurrentShield = 100;
        h.TakeDamage(200, null);
        // Lines are counted whatever their instance number. The first Rage lasts 100 seconds, so
        // the later add in the true case starts a second instance beside it.
        Assert.Equal(expectedAtFirstBreak, log.Lines.Count(l => l.EndsWith(" started")));

        // With the second already passed, this totals 3.2 seconds against a Cooldown of 3, or 5.2
        // against a cldl of 5. Both waits end just beyond their limit.
        f.Seconds(fullOnStart ? 2.2f : 4.2f);
        h.CurrentShield = 100;
        h.TakeDamage(200, null);
        Assert.Equal(expectedAtFirstBreak + 1, log.Lines.Count(l => l.EndsWith(" started")));
    }

    [Fact]
    public void A_shield_break_removes_the_effect_from_its_fighter()
    {
        using var f = new BattleFixture();
        var log = new EffectLog();
        var fx = RecordingEffect.Make("Guard", log, duration: 100);
        var (fish, _) = WithPassive<OnShieldBreakRemove>(f, a =>
        {
            a.BaseEffect = fx;
            a.FullOnStart = true;
        });
        var host = fish.GetComponent<CharaBaseBehaviour>()!;
        host.AddEffect(fx);
        var h = BattleFixture.SetHealth(fish, 600, 100, 600, 100);

        // Two hits of 50 separate damage from a break: the first leaves 50 shield and the effect
        // stays, the second empties the shield and removes it.
        h.TakeDamage(50, null);
        Assert.True(host.IsStatus(fx));
        h.TakeDamage(50, null);
        Assert.False(host.IsStatus(fx));
        // The passive also writes this info message, and the text is matched exactly, so rewording
        // it breaks the test.
        Assert.Contains(f.Log.Infos, m => m == "50 WAAA");
    }

    [Fact]
    public void The_sword_boost_comes_at_the_shield_break_or_at_once()
    {
        using var f = new BattleFixture();
        var (later, _) = WithPassive<PedangSukaliburPasive>(f, p => p.AttackBoost = 25);
        var (atOnce, _) = WithPassive<PedangSukaliburPasive>(f, p =>
        {
            p.AttackBoost = 40;
            p.StartBoost = true;
        });
        var laterStats = later.GetComponent<CharacterAttribution>()!;
        // AttackBoost is a percentage and lands in the list as a fraction, 40 becoming 0.4. With
        // StartBoost set it is there after the spawn, before any hit.
        Assert.Equal(new[] { 0.4f }, atOnce.GetComponent<CharacterAttribution>()!.DMGMultiplier);
        Assert.Empty(laterStats.DMGMultiplier);

        var h = BattleFixture.SetHealth(later, 600, 100, 600, 100);
        h.TakeDamage(60, null);
        Assert.Empty(laterStats.DMGMultiplier);
        h.TakeDamage(60, null);
        h.CurrentShield = 100;
        // The first 60 leaves 40 shield and the second breaks it. This hit breaks the refilled
        // shield again, yet the list must still hold a single 0.25, so the boost does not pile up.
        h.TakeDamage(160, null);
        Assert.Equal(new[] { 0.25f }, laterStats.DMGMultiplier);
    }

    // ---- counter-strike, stun, guard -------------------------------------------------------------

    [Fact]
    public void The_counter_strike_comes_at_three_times_the_attack_taken_and_not_within_its_cool_down()
    {
        using var f = new BattleFixture();
        // Stats of their own, so the level pass leaves the figures alone.
        var ca = f.World.Create("Stats").AddComponent<CharacterAttribution>();
        // With NoChange set, BaseDMG stays at 100 and the strike threshold is a known 300.
        ca.NoChange = true;
        ca.BaseDMG = 100;
        ca.BaseHP = 1000;
        ca.BaseShield = 1000;
        var (fish, p) = WithPassive<SeritLandakPassive>(f, s =>
        {
            s.treegar = "Counter";
            s.Cooldown = 2f;
            s.ca = ca;
        });
        // The animator belongs to the spawned fish, so it can be assigned only after the spawn.
        p.anim = fish.GetComponent<Animator>();
        // Without a shield the hits go straight to the health, and 100000 is plenty to survive
        // them.
        var h = BattleFixture.SetHealth(fish, 100000, 0, 100000, 0);
        var anim = p.anim!;

        // 299 is one short of three times 100. The further 1 reaches 300, sets the trigger and
        // returns TakenDamage to zero, so the damage is summed over hits.
        h.TakeDamage(299, null);
        f.Step();
        Assert.False(anim.GetBool("Counter"));
        h.TakeDamage(1, null);
        f.Step();
        Assert.True(anim.GetBool("Counter"));
        Assert.Equal(0f, p.TakenDamage);
        // Clearing the trigger by hand lets the later checks tell a second strike from the first.
        anim.ResetTrigger("Counter");

        // Taken during the cool-down still counts, but strikes back only after it.
        h.TakeDamage(400, null);
        // The 400 is already past the threshold, so the cool-down of 2 seconds is all that holds
        // the strike back: not yet at 1.9, done by 2.1.
        f.Seconds(1.9f);
        Assert.False(anim.GetBool("Counter"));
        f.Seconds(0.2f);
        Assert.True(anim.GetBool("Counter"));
    }

    [Fact]
    public void The_stun_lands_on_the_first_hit_after_each_cool_down_only()
    {
        using var f = new BattleFixture();
        var log = new EffectLog();
        var ready = RecordingEffect.Make("Ready", log, duration: 100);
        var stun = RecordingEffect.Make("Stun", log, duration: 100);
        var readyMark = new SceneObject("ReadyMark");
        var t = BattleFixture.FormsFighter<PlayerBehaviour>("Stunner");
        var p = t.AddComponent<StunAfter>();
        p.RemoveEffect = ready;
        p.AddEffects = stun;
        p.Coldown = 1f;
        var fish = f.SpawnAt(t, 0);
        var stunner = fish.GetComponent<StunAfter>()!;
        var mark = f.World.Create("Mark");
        // The mark must be an object living in the world, so it is set on the spawned stunner
        // rather than on the template.
        stunner.RediObject = mark;
        var victim = f.SpawnAt(BattleFixture.FormsFighter<EnemyBehaviour>("Victim"), 3);
        var victimHost = victim.GetComponent<CharaBaseBehaviour>()!;
        var box = fish.GetComponent<DamageCollision>()!;
        var victimHp = victim.GetComponent<Health>()!;

        // Raising the hitbox event reports a hit without any overlap, so the fighters can stand
        // apart and the timing is exact. The cool-down is still running from the spawn, so this
        // hit does not stun.
        box.actDet.Raise(victim.GetComponent<Collider2D>()!, 10, victimHp);
        Assert.False(victimHost.IsStatus(stun));
        Assert.False(mark.ActiveSelf);

        f.Seconds(1.02f);
        Assert.True(mark.ActiveSelf);
        box.actDet.Raise(victim.GetComponent<Collider2D>()!, 10, victimHp);
        Assert.True(victimHost.IsStatus(stun));
        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("Ready#") && l.EndsWith(" started")));
        float cld = stunner.CLD;

        // In the cool-down: nothing added, the cool-down not restarted.
        f.Step();
        box.actDet.Raise(victim.GetComponent<Collider2D>()!, 10, victimHp);
        // After one step the cool-down is lower by exactly one frame, which proves that the hit
        // did not restart it.
        Assert.Equal(cld - BattleFixture.Dt, stunner.CLD, 4);
        Assert.Equal(1, log.Lines.Count(l => l.StartsWith("Stun#") && l.EndsWith(" started")));
        // A repeated stun could show up as a stack instead of a start, so both kinds of line are
        // ruled out.
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Stun#") && l.EndsWith(" stacked"));
    }

    [Fact]
    public void The_guard_refuses_harmful_effects_for_its_duration_then_lets_them_in()
    {
        using var f = new BattleFixture();
        var (fish, guard) = WithPassive<AntiBadEffect>(f, a => a.Duration = 1f);
        var host = fish.GetComponent<CharaBaseBehaviour>()!;
        var poison = RecordingEffect.Make("Poison", bad: true);

        // One frame passes before the first attempt, so the guard is in force. AddEffect returns
        // null for a refused effect.
        f.Step();
        Assert.Null(host.AddEffect(poison));
        // Together with the earlier frame this runs past the Duration of 1 second. The same poison
        // is then accepted, so the refusal came from the guard and not from the effect.
        f.Seconds(1f);
        Assert.True(guard.Ended);
        Assert.False(host.BadStatusEffectImunity);
        Assert.NotNull(host.AddEffect(poison));
    }

    // ---- hit-side passives ----------------------------------------------------------------------

    [Fact]
    public void Lifesteal_of_a_skill_heals_by_its_hits_only_while_the_owner_runs_the_effect()
    {
        using var f = new BattleFixture();
        var fish = f.SpawnAt(BattleFixture.FormsFighter<PlayerBehaviour>("Fish"), 0);
        var h = BattleFixture.SetHealth(fish, 100, 0, 600, 0);
        var fx = RecordingEffect.Make("Thirst", duration: 100);
        var skill = f.World.Create("Skill");
        var blade = f.World.Create("Blade", skill.Transform);
        var bladeBox = blade.AddComponent<DamageCollision>();
        var steal = skill.AddComponent<Lifesteal>();
        steal.fx = fx;
        steal.dcl = bladeBox;
        steal.Quality = 0.5f;
        f.Step();
        // The skill object is not a child of the fish. The hitbox's Owner is what links the two,
        // both for finding the effect and for choosing whom to heal.
        bladeBox.Owner = h;
        var struck = f.World.Create("Struck").AddComponent<CircleCollider2D>();

        bladeBox.actDm.Raise(struck, 40);
        Assert.Equal(100f, h.CurrentHP);
        fish.GetComponent<CharaBaseBehaviour>()!.AddEffect(fx);
        // The same hit of 40 is raised before and after the effect is added. Without it the health
        // stays at 100; with it, a Quality of 0.5 heals 20.
        bladeBox.actDm.Raise(struck, 40);
        Assert.Equal(120f, h.CurrentHP, 3);
    }

    [Fact]
    public void A_landed_hit_allows_the_next_basic_attack_at_once()
    {
        using var f = new BattleFixture();
        var t = BattleFixture.FormsFighter<PlayerBehaviour>("Fish");
        var attack = t.Transform.Find("Attack")!.Object;
        attack.AddComponent<ResetBasicAttackWhenHit>();
        // The hitbox object is made active on the template, so the added component is running and
        // can hear the hit.
        attack.SetActive(true);
        var fish = f.SpawnAt(t, 0);
        var mv = fish.GetComponent<Movement>()!;
        mv.Cod = 3f;

        // No frame is stepped between setting Cod to 3 and reading 0, so the drop comes from the
        // hit and not from time passing.
        fish.Transform.Find("Attack")!.Object.GetComponent<DamageCollision>()!.act.Raise();
        Assert.Equal(0f, mv.Cod);
    }

    [Fact]
    public void An_overheat_hit_keeps_only_broken_meters_from_running_out()
    {
        using var f = new BattleFixture();
        var heat = RecordingEffect.Make("Heat", duration: 4f);
        heat.Floats.Add(1f);
        var fish = f.SpawnAt(BattleFixture.FormsFighter<PlayerBehaviour>("Fish"), 0);
        var victim = f.SpawnAt(BattleFixture.FormsFighter<EnemyBehaviour>("Victim"), 3);
        var host = victim.GetComponent<CharaBaseBehaviour>()!;
        // AddEffectNoStacks gives two separate instances of one effect on the same host, which
        // lets a whole and a broken meter be compared under a single hit.
        var whole = host.AddEffectNoStacks(heat)!;
        var broken = host.AddEffectNoStacks(heat)!;
        // The meter is the first float, which begins at 1 from the Floats entry. Zero is what
        // counts as broken.
        broken.Float[0] = 0f;
        var keeper = fish.AddComponent<ResetDurationOverheat>();
        keeper.seb = heat;
        keeper.dc = fish.GetComponent<DamageCollision>();
        // A second must run off first, otherwise a renewed duration of 4 could not be told from an
        // untouched one.
        f.Seconds(1f);
        float left = whole.UpdateDuration;

        keeper.dc!.actDet.Raise(victim.GetComponent<Collider2D>()!, 10, victim.GetComponent<Health>()!);

        // The whole meter keeps its remaining time to the exact value, while the broken one
        // returns to its full 4 seconds.
        Assert.Equal(left, whole.UpdateDuration);
        Assert.Equal(4f, broken.UpdateDuration);
    }

    [Fact]
    public void A_hit_during_invincibility_heals_and_spawns_the_spawners_entry()
    {
        using var f = new BattleFixture();
        var t = BattleFixture.FormsFighter<PlayerBehaviour>("Fish");
        var cover = t.AddComponent<CoverShieldWhenHited>();
        var spawner = t.AddComponent<PlayerRanged>();
        var spark = new SceneObject("Spark");
        spark.AddComponent<Tagger>().StringTag = "spark";
        // The untagged first entry makes the index matter: SpawnIndex 1 must pick the spark, and a
        // wrong pick would leave the spark count at zero.
        spawner.projectile.Add(new RangedProjectile { Proj = new SceneObject("Unused") });
        spawner.projectile.Add(new RangedProjectile { Proj = spark });
        var regen = t.AddComponent<RegenHealthWhenHitSpawnObject>();
        regen.SpawnIndex = 1;
        regen.HealthPercent = 10f;
        var fish = f.SpawnAt(t, 0);
        var h = BattleFixture.SetHealth(fish, 100, 0, 600, 0);
        // DC must point at the spawned fish's own health, so it is set after the spawn.
        fish.GetComponent<RegenHealthWhenHitSpawnObject>()!.DC = h;

        fish.GetComponent<CoverShieldWhenHited>()!.HitedEvent.Raise(null);
        f.Step();

        // Ten percent of the maximum 600 is 60, added to 100. The share is taken from the maximum,
        // not from the current health.
        Assert.Equal(160f, h.CurrentHP, 3);
        int sparks = 0;
        foreach (var x in f.World.Scan<Tagger>())
            if (x.StringTag == "spark") sparks++;
        Assert.Equal(1, sparks);
    }
}
