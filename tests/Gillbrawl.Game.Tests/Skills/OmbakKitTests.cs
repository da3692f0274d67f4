using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

// Ombak's shipped kit against a plain enemy that never acts: the tide-caller's whirlpool, jet, breath and backwash.
public class OmbakKitTests
{
    private static readonly ContentLibrary Library = KitBout.NewLibrary();

    // On the enemies' layer, as the shipped enemies are: the jet's drops collide with that layer only.
    private sealed class Kit(float gap) : KitBout(Library, "Ombak", gap, enemyLayer: "Enemy")
    {
        public SceneObject Ombak => Fish;
    }

    // cast, the gap to the enemy, the fish facing left, the share of the attack its first strike takes
    public static TheoryData<string, float, bool, float> Casts => new()
    {
        { "Attack", 1.3f, false, 1.75f },
        { "Skill1", 5f, false, 0.25f },
        { "Skill2", 4f, false, 0.4f },
        { "Skill3", 2f, false, 0.5f },
        { "Attack", 1.3f, true, 1.75f },
        { "Skill1", 5f, true, 0.25f },
        { "Skill2", 4f, true, 0.4f },
        { "Skill3", 2f, true, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void Each_cast_strikes_a_still_enemy_within_two_seconds_by_its_share_and_never_the_fish(string cast, float gap, bool left, float share)
    {
        using var k = new Kit(gap);
        if (left) k.FaceLeft();
        float attack = k.Attack;
        k.Cast(cast, () => k.EnemyLoss > 0f);
        Assert.Equal(share * attack, k.EnemyLoss, 0.5);
        k.F.Seconds(2f);
        Assert.Equal(0f, k.OwnLoss);
        Assert.Empty(k.F.Log.Errors);
        Assert.Empty(k.F.Log.Warnings);
    }

    [Fact]
    public void The_whirlpool_opens_on_the_target_strikes_every_0_4_s_links_and_holds_it_then_lets_go()
    {
        using var k = new Kit(gap: 5f);
        float attack = k.Attack;
        var anim = k.Enemy.GetComponent<Animator>()!;
        k.Cast("Skill1", () => k.Live<Bwakaw>().Count == 1);
        var pool = k.Live<Bwakaw>().Single();
        k.F.Step(2);
        var at = pool.Transform.Position - k.Enemy.Transform.Position;
        Assert.True(new Vector2(at.X, at.Y).Length() < 0.05f, "the whirlpool opened " + at + " from the enemy");

        // Held: animated at half speed, linked to the heart by one bolt, a zap at each strike.
        k.F.Step(3);
        Assert.Equal(0.5f, anim.Speed);
        Assert.Single(pool.aof);
        var link = pool.aof[0].obj!;
        Assert.Same(k.Enemy.Transform, link.GetComponent<LightningStretch>()!.To);
        // The bolt reaches the fish wherever it is inside: 1 unit to the left of the heart.
        var heart = pool.Transform.Position;
        k.Enemy.GetComponent<Rigidbody2D>()!.Position = new Vector2(heart.X - 1f, heart.Y);
        k.F.Step(2);
        link = pool.aof[0].obj!;
        var reach = link.GetComponent<LightningStretch>()!;
        Assert.InRange(MathF.Abs(link.Transform.Rotation), 178f, 182f);
        Assert.Equal(1f, MathF.Abs(link.Transform.LossyScale.X) * reach.Length, 0.05);
        Assert.True(pool.GetComponent<Gillbrawl.Engine.Audio.AudioSource>()!.IsPlaying);

        // A strike at once and one every 0.4 s through its 3 s: eight in all.
        k.F.Seconds(3.2f);
        Assert.Empty(k.Live<Bwakaw>());
        Assert.Equal(8f * 0.25f * attack, k.EnemyLoss, 1);
        Assert.Equal(1f, anim.Speed);
        Assert.Empty(k.F.Log.Errors);
        Assert.Empty(k.F.Log.Warnings);
    }

    [Fact]
    public void The_jet_strikes_once_a_0_2_s_tick_and_fades_from_0_4_to_0_25_to_0_1_of_the_attack()
    {
        using var k = new Kit(gap: 4f);
        float attack = k.Attack;
        var strikes = new List<(float At, float Share)>();
        float before = 0f, t = 0f;
        k.Anim.SetTrigger("Skill2");
        float? start = null;
        for (int i = 0; i < (int)(2.5f / BattleFixture.Dt); i++)
        {
            k.F.Step();
            t += BattleFixture.Dt;
            if (start == null && k.Live<SeritLandakOptimalDistanceDamage>().Count == 1) start = t;
            if (k.EnemyLoss > before + 0.01f) strikes.Add((t - (start ?? t), (k.EnemyLoss - before) / attack));
            before = k.EnemyLoss;
        }
        // Forgotten on the stream's own 0.2-s clock: a drop landing just before a tick ends may be
        // followed at its end, so two strikes are never in one tick: never within four frames.
        Assert.InRange(strikes.Count, 4, 8);
        for (int i = 1; i < strikes.Count; i++) Assert.True(strikes[i].At - strikes[i - 1].At >= 0.079f, "strikes at " + string.Join(", ", strikes));
        // The share the fade gives at a time after the jet appeared (the time measured here may be a frame off).
        static float Fade(float at) => at <= 0.4f ? 0.4f : at <= 0.8f ? 0.25f : 0.1f;
        foreach (var (at, share) in strikes)
        {
            bool near(float t) => MathF.Abs(share - Fade(t)) < 0.01f;
            Assert.True(near(at - 0.03f) || near(at + 0.03f), $"a strike {at:0.00} s in took {share:0.000} of the attack, expected {Fade(at)}");
        }
        Assert.Contains(strikes, s => s.Share < 0.15f);
        Assert.Empty(k.Live<SeritLandakOptimalDistanceDamage>());
        Assert.Empty(k.F.Log.Errors);
        Assert.Empty(k.F.Log.Warnings);
    }

    [Fact]
    public void The_breath_gulps_three_times_heats_the_enemy_keeps_a_broken_meter_hot_and_drains_under_the_tide()
    {
        using var k = new Kit(gap: 2f);
        float attack = k.Attack;
        var heat = Library.Load<StatusEffectBase>("status/PanasBerlebih");
        var tide = Library.Load<StatusEffectBase>("status/NapasPasang");
        var hp = k.Ombak.GetComponent<Health>()!;
        BattleFixture.SetHealth(k.Ombak, 2000f, 0f);

        // The gulps' own strikes (the heat meter's blast at its break strikes too) and their health damage.
        int strikes = 0;
        float drained = 0f;
        DamageCollision? gulp = null;
        k.Anim.SetTrigger("Skill3");
        bool tideLit = false;
        // Each landed gulp throws its spray: shown afresh once a strike.
        int splashes = 0;
        bool shown = false;
        for (int i = 0; i < (int)(1.5f / BattleFixture.Dt); i++)
        {
            k.F.Step();
            if (gulp == null)
            {
                var breath = k.Live<Lifesteal>().FirstOrDefault();
                if (breath != null)
                {
                    gulp = breath.GetComponent<DamageCollision>()!;
                    gulp.actDm += (_, d) => { strikes++; drained += d; };
                }
            }
            var spray = gulp?.Transform.Parent?.Find("Splash/Spray");
            bool now = spray != null && spray.Object.IsAlive() && spray.Object.ActiveSelf;
            if (now && !shown) splashes++;
            shown = now;
            tideLit |= k.Ombak.GetComponent<CharaBaseBehaviour>()!.IsStatus(tide);
        }
        Assert.NotNull(gulp);
        Assert.Equal(3, strikes);
        Assert.Equal(3, splashes);
        Assert.True(tideLit, "the breath lights the tide on the fish");
        // The health it took, 40 % back to the fish.
        Assert.Equal(2000f + 0.4f * drained, hp.CurrentHP, 0.05f);
        var rec = k.Enemy.FindEffect(heat);
        Assert.NotNull(rec);
        Assert.True(rec!.Float[0] <= 0f, "three gulps break the heat meter: " + rec.Float[0]);

        // 3 s on the broken meter has run down; a second breath's gulp sets it back to full time.
        k.F.Seconds(3f);
        float runDown = rec.UpdateDuration;
        Assert.True(runDown < heat.Duration - 2f, "the broken meter runs down: " + runDown);
        k.Cast("Skill3", () => rec.UpdateDuration > runDown + 1f);
        Assert.Equal(heat.Duration, rec.UpdateDuration, 0.1);
        Assert.Empty(k.F.Log.Errors);
        Assert.Empty(k.F.Log.Warnings);
    }

    [Fact]
    public void The_backwash_bursts_out_once_six_times_the_attack_is_taken_and_then_waits_4_s()
    {
        using var k = new Kit(gap: 1.2f);
        float attack = k.Attack;
        var hp = k.Ombak.GetComponent<Health>()!;
        // just under the mark, the mark, again at once (cool-down), again after 4 s
        var table = new (float Taken, float Wait, int Bursts)[] { (5.5f, 0.1f, 0), (0.6f, 0.3f, 1), (6.5f, 0.3f, 1), (0f, 4f, 2) };
        int bursts = 0;
        float lastLoss = 0f;
        foreach (var (taken, wait, expected) in table)
        {
            if (taken > 0) hp.TakeDamage(taken * attack, null);
            k.F.Seconds(wait);
            if (k.EnemyLoss > lastLoss + 0.01f)
            {
                Assert.Equal(1.4f * attack, k.EnemyLoss - lastLoss, 0.5);
                bursts++;
            }
            lastLoss = k.EnemyLoss;
            Assert.Equal(expected, bursts);
        }
        Assert.Empty(k.F.Log.Errors);
    }

    [Fact]
    public void The_five_cards_have_their_own_pictures_and_both_languages_the_item_saying_the_indonesian()
    {
        var fish = Library.Load<CupangCharacter>("items/Cupang_Ombak");
        var (id, en) = KitBout.NameTables();
        Assert.True(id.TryGet(fish.ID, out var name) && name == fish.Name);
        Assert.True(en.TryGet(fish.ID, out var enName) && enName.Length > 0 && enName != name);
        KitBout.CheckCards(fish, "ombak", id, en);
        // The cast buttons show the three skill cards' pictures.
        var mv = fish.Character!.GetComponent<Movement>()!;
        Assert.Equal(new[] { fish.sk1.tex, fish.sk2.tex, fish.sk3.tex }, new[] { mv.Skill1Image, mv.Skill2Image, mv.Skill3Image });
    }

    [Fact]
    public void Five_hundred_idle_frames_with_the_backwash_and_target_holder_allocate_nothing()
    {
        using var k = new Kit(gap: 5f);
        // Warm: every cast once, and their objects gone again.
        k.CastEach(1.8f, "Skill1", "Skill2", "Skill3", "Attack");
        k.F.Seconds(6f);
        Assert.Empty(k.Live<Bwakaw>());
        Assert.Empty(k.Live<ParticleImpulse>());
        Assert.Empty(k.Live<Lifesteal>());

        long allocated = KitBout.AllocatedOver(k.F, 500);

        Assert.Equal(0, allocated);
        Assert.Same(k.Enemy.Transform, k.Ombak.GetComponent<Targeted>()!.target);
    }
}
