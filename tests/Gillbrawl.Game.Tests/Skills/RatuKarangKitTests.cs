using System.Numerics;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

// Ratu Karang's shipped casts and passives against a fixture fish that never acts by itself.
public class RatuKarangKitTests
{
    private static void MovePlayer(BossArena b, Vector3 to)
    {
        b.Player.GetComponent<Rigidbody2D>()!.Position = new Vector2(to.X, to.Y);
        b.F.Step();
    }

    /// <summary>The fixture fish's own strike, switched on just left of <paramref name="at"/> for a few frames.</summary>
    private static void StrikeAt(BossArena b, Vector3 at)
    {
        MovePlayer(b, at - new Vector3(0.7f, 0, 0));
        var attack = b.Player.Transform.Find("Attack")!.Object;
        attack.SetActive(true);
        b.F.Step(3);
        attack.SetActive(false);
        b.F.Step();
    }

    [Fact]
    public void A_bomb_fuses_for_over_a_second_blows_on_the_fish_swimming_in_after_and_she_blinks_away()
    {
        using var b = new BossArena("RatuKarang", playerAt: new Vector3(-4f, -0.5f, 0));
        var start = b.Boss.Transform.Position;
        b.Anim.SetTrigger("Skill1");
        b.Until(() => b.Named("CoralBomb").Count == 1, 2f, "the bomb");
        var bomb = b.Named("CoralBomb")[0];
        // The fuse sparks from the start.
        Assert.True(bomb.Transform.Find("Body")!.Object.ActiveSelf);

        // The fish swims in and out over it from the moment it lands: the first ones set nothing off.
        var at = bomb.Transform.Position;
        int tick = 0, puffs = 0, warned = 0, unwarned = 0;
        var warn = bomb.Transform.Find("Warn")!.Object;
        int frames = b.Until(() =>
        {
            bool on = Vector3.Distance(b.Player.Transform.Position, at) < 0.2f;
            // Two frames after each move the contact has begun or ended.
            if (tick % 4 == 2) { if (on && warn.ActiveSelf) warned++; if (!on && !warn.ActiveSelf) unwarned++; }
            var to = on ? at - new Vector3(3f, 0, 0) : at;
            if (++tick % 4 == 0) b.Player.GetComponent<Rigidbody2D>()!.Position = new Vector2(to.X, to.Y);
            puffs = Math.Max(puffs, b.Named("BlinkPuff").Count);
            return b.PlayerLoss > 0;
        }, 3f, "the blast");
        float fused = frames * BattleFixture.Dt;
        Assert.True(fused >= 1.2f, "the fuse burnt " + fused + " s before it hurt");
        Assert.True(fused < 1.6f, "it blew soon after: " + fused + " s");
        Assert.True(warned > 3 && unwarned > 3, "the warning ring follows the touch: " + warned + " on, " + unwarned + " off");
        // She blinked away, with a puff where she left and where she came out.
        Assert.True(Vector3.Distance(start, b.Boss.Transform.Position) > 3f, "blinked: " + b.Boss.Transform.Position);
        Assert.Equal(2, puffs);
        float attack = b.Boss.GetComponent<CharacterAttribution>()!.BaseDMG;
        Assert.Equal(2f * attack, b.PlayerLoss, 1);
        b.NoFaults();
    }

    [Fact]
    public void A_decoy_breaks_at_one_hit_the_queen_untouched_and_her_shockwave_clears_the_one_left()
    {
        using var b = new BossArena("RatuKarang", playerAt: new Vector3(-4f, -0.5f, 0));
        b.Anim.SetTrigger("Skill2");
        b.Until(() => b.Named("CoralDecoy").Count == 2, 2f, "two decoys");
        b.F.Seconds(1f);
        var decoys = b.Named("CoralDecoy");
        float queen = b.BossHp.CurrentHP + b.BossHp.CurrentShield;

        StrikeAt(b, decoys[0].Transform.Position);
        b.F.Seconds(0.5f);
        Assert.False(decoys[0].IsAlive() && !decoys[0].IsDestroying(), "the struck decoy is gone");
        Assert.True(decoys[1].IsAlive(), "the other stands");
        Assert.Equal(queen, b.BossHp.CurrentHP + b.BossHp.CurrentShield);

        // Her shockwave clears the coral still standing near her.
        MovePlayer(b, new Vector3(-6f, -2f, 0));
        b.Boss.GetComponent<Rigidbody2D>()!.Position = new Vector2(decoys[1].Transform.Position.X + 2f, decoys[1].Transform.Position.Y);
        b.F.Step();
        b.Anim.SetTrigger("Skill7");
        b.Until(() => !decoys[1].IsAlive() || decoys[1].IsDestroying(), 2f, "the shockwave's clearing");
        b.NoFaults();
    }

    [Fact]
    public void Breaking_the_egg_stuns_the_queen_and_bursts_it_into_shards()
    {
        using var b = new BossArena("RatuKarang", playerAt: new Vector3(-4f, -0.5f, 0));
        var stun = BossArena.Library.Load<StatusEffectBase>("status/Pusing");
        var queen = b.Boss.GetComponent<EnemyBehaviour>()!;
        b.Anim.SetTrigger("Skill3");
        b.Until(() => b.Named("CoralEgg").Count == 1, 2f, "the egg");
        var egg = b.Named("CoralEgg")[0];
        Assert.False(queen.IsStatus(stun));
        var dazed = b.Boss.Transform.Find("Dazed")!.Object;
        Assert.False(dazed.ActiveSelf);

        StrikeAt(b, egg.Transform.Position);
        Assert.True(queen.IsStatus(stun), "the queen is stunned");
        // The dazed ring shows exactly while the stun holds.
        Assert.True(dazed.ActiveSelf);
        Assert.Single(b.Named("EggShards"));
        b.F.Seconds(0.5f);
        Assert.False(egg.IsAlive() && !egg.IsDestroying(), "the egg is gone");
        b.Until(() => !queen.IsStatus(stun), 10f, "the stun's end");
        b.F.Step();
        Assert.False(dazed.ActiveSelf);
        b.NoFaults();
    }

    public static TheoryData<string, float> Casts => new()
    {
        // trigger, where the fixture fish waits (x; the queen is at 2.4)
        { "Skill1", -4f },
        { "Skill2", -4f },
        { "Skill3", -4f },
        { "Skill4", 1.2f },
        { "Skill5", -4f },
        { "Skill6", -3f },
        { "Skill7", 0.6f },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void Each_cast_gives_its_result_within_2_s_with_no_error_or_warning(string trigger, float playerX)
    {
        using var b = new BossArena("RatuKarang", playerAt: new Vector3(playerX, -0.5f, 0));
        float queen = b.BossHp.CurrentHP + b.BossHp.CurrentShield;
        b.Anim.SetTrigger(trigger);
        switch (trigger)
        {
            case "Skill1":
                b.Until(() => b.Named("CoralBomb").Count == 1, 2f, "the bomb");
                break;
            case "Skill2":
                b.Until(() => b.Named("CoralDecoy").Count == 2, 2f, "the decoys");
                break;
            case "Skill3":
                b.Until(() => b.Named("CoralEgg").Count == 1, 2f, "the egg");
                break;
            case "Skill4":
                // The burst strikes the fish and costs the queen 60 % of its damage plus her shield part (a
                // tenth of what the shield maximum exceeds the damage by); her passive heals back a quarter
                // of what the fish's health took.
                b.Until(() => b.PlayerLoss > 0, 2f, "the burst");
                b.F.Step(2);
                var burst = b.Boss.Transform.Find("Burst")!.Object.GetComponent<DamageCollision>()!;
                float blow = 0.6f * burst.Damage + 0.1f * (b.BossHp.MaxShield - burst.Damage);
                Assert.True(burst.Damage > 0);
                Assert.Equal(burst.Damage, b.PlayerLoss, 1);
                float cost = queen - (b.BossHp.CurrentHP + b.BossHp.CurrentShield);
                Assert.InRange(cost, 0.6f * burst.Damage - 0.25f * b.PlayerLoss - 1f, blow + 1f);
                break;
            case "Skill5":
                // The aura sits on the fish: nothing for 0.7 s, then 1 % of its maximum health a tick.
                int first = b.Until(() => b.PlayerLoss > 0, 2f, "the aura's first tick");
                Assert.True(first * BattleFixture.Dt >= 0.7f + 0.3f - 0.05f, "harmless while it grows: " + first * BattleFixture.Dt);
                Assert.Equal(0.01f * b.PlayerHp.MaxHP, b.PlayerLoss, 1);
                var aura = b.Named("CoralAura").Single();
                Assert.True(Vector3.Distance(aura.Transform.Position, b.Player.Transform.Position) < 0.01f);
                break;
            default:
                b.Until(() => b.PlayerLoss > 0, 2f, trigger + "'s strike");
                break;
        }
        b.NoFaults();
    }

    [Fact]
    public void The_queen_heals_from_hits_on_the_player_and_her_landed_strikes_may_call_up_a_minion()
    {
        using var b = new BossArena("RatuKarang", playerAt: new Vector3(1.4f, -0.5f, 0));
        BattleFixture.SetHealth(b.Boss, 3000f, 0f);
        // A hit of 1000 on the player's health heals her 15 % of it.
        b.PlayerHp.TakeDamage(1000f, null);
        b.F.Step();
        Assert.Equal(3150f, b.BossHp.CurrentHP, 1);

        // Every landed strike calls up a minion when the chance is whole.
        b.Boss.GetComponent<ChanceSummonCreep>()!.Chance = 100f;
        var attack = b.Boss.Transform.Find("Attack")!.Object;
        b.Until(() =>
        {
            if (!attack.ActiveSelf) attack.SetActive(true);
            return b.F.World.FindFirst<CreepBehaviour>() != null;
        }, 1f, "a minion");
        Assert.Same(b.Boss.GetComponent<EnemyBehaviour>(), b.F.World.FindFirst<CreepBehaviour>()!.owener);
        b.NoFaults();
    }

    [Fact]
    public void The_burst_strikes_only_in_its_window_its_sparks_stay_after_and_its_hits_call_minions_that_rise_before_they_move()
    {
        using var b = new BossArena("RatuKarang", playerAt: new Vector3(1.2f, -0.5f, 0));
        b.Boss.GetComponent<ChanceSummonCreep>()!.Chance = 100f;
        var burst = b.Boss.Transform.Find("Burst")!.Object;
        var box = burst.GetComponent<DamageCollision>()!;
        var bite = b.Boss.Transform.Find("Attack")!.Object;
        for (int cast = 1; cast <= 2; cast++)
        {
            float before = b.PlayerLoss;
            b.Anim.SetTrigger("Skill4");
            b.Until(() => b.PlayerLoss > before, 2f, "burst " + cast);
            Assert.Equal(box.Damage, b.PlayerLoss - before, 1);
            // Her bite never opened: the minion is the burst's, made as it landed.
            Assert.False(bite.ActiveSelf);
            b.F.Step();
            var minion = b.F.World.FindFirst<CreepBehaviour>();
            Assert.NotNull(minion);
            var ai = minion!.GetComponent<FliyingEnemyAI>()!;
            var start = minion.Transform.Position;

            // The strike ends at 0.75 s, the sparks stay on to 0.95 s and strike no more.
            b.Until(() => !box.CanStrike, 0.4f, "the strike's end of burst " + cast);
            Assert.True(burst.ActiveSelf, "the sparks went with the strike");
            b.Until(() => !burst.ActiveSelf, 0.4f, "the sparks' end of burst " + cast);
            Assert.Equal(box.Damage, b.PlayerLoss - before, 1);

            // The minion was held where it appeared through its arrival, and is let go after it.
            Assert.True(b.F.World.FindFirst<CreepBehaviour>() == minion, "the minion is gone");
            b.Until(() => !ai.Disabled, 0.6f, "the minion's release");
            Assert.True(Vector3.Distance(start, minion.Transform.Position) < 0.05f, "moved while rising: " + Vector3.Distance(start, minion.Transform.Position));
            Assert.Equal("Arrive", minion.GetComponent<Gillbrawl.Engine.Animation.Animator>()!.CurrentStateName);
            b.F.Seconds(0.3f);
            Assert.False(ai.Disabled);
            b.F.World.Destroy(minion.Object);
            // Its parting burst (if any) spent before the next cast.
            b.F.Seconds(1.2f);
        }
        b.NoFaults();
    }
}
