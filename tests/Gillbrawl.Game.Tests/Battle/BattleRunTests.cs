/*
 * Lets two fixture fighters run for many frames with their animators, hitboxes, health and effects
 * working together. The first test has them strike until one falls and compares the strikes, the
 * remaining health and what the controller recorded. The second measures the memory allocated by a
 * steady stretch of frames. Here the fixture brings its own controller, which keeps lists of
 * reports and decisions.
 */
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>Whole fights of the fixture's fighters: their animators, hitboxes, health, stats and status hosts together.</summary>
public class BattleRunTests
{
    [Fact]
    public void Two_fighters_striking_each_other_end_with_one_at_zero_playing_Die_and_the_round_decided_once()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.SpawnPair();
        var playerAnim = player.GetComponent<Animator>()!;
        var enemyAnim = enemy.GetComponent<Animator>()!;
        var playerHp = player.GetComponent<Health>()!;
        var enemyHp = enemy.GetComponent<Health>()!;
        int strikes = 0;
        // A hit on anything but the enemy counts 100, so a total of exactly 5 also proves that the
        // player's hitbox touched nothing else.
        player.FindChild("Attack")!.GetComponent<DamageCollision>()!.actDet += (_, _, h) => strikes += h == enemyHp ? 1 : 100;

        int frames = 0;
        // The frame limit ends the loop if nobody falls; the checks below then fail instead of the
        // test hanging.
        while (playerHp.CurrentHP > 0 && enemyHp.CurrentHP > 0 && frames++ < 1500)
        {
            // Triggering from Idle alone gives one strike per swing, with no trigger left waiting
            // from the middle of an attack.
            if (playerAnim.CurrentStateName == "Idle") playerAnim.SetTrigger("Attack");
            if (enemyAnim.CurrentStateName == "Idle") enemyAnim.SetTrigger("Attack");
            f.Step();
        }
        // Ten more frames let the death state begin and the fallen fighter be reported repeatedly.
        f.Step(10);

        // 120 a strike on 100 shield and 400 health: the fifth strike fells the enemy.
        Assert.Equal(5, strikes);
        Assert.Equal(0f, enemyHp.CurrentHP);
        Assert.Equal("Die", enemyAnim.CurrentStateName);
        // 80 a strike on 120 shield: five strikes leave 720 - 280.
        Assert.Equal(440f, playerHp.CurrentHP);
        Assert.NotEqual("Die", playerAnim.CurrentStateName);

        var gm = f.Controller!;
        Assert.True(gm.Reports.Count >= 10 && gm.Reports.All(r => r == enemy.GetComponent<EnemyBehaviour>()), "reported every frame while at 0");
        // Many reports, one decision: the repeats must not decide the round again.
        Assert.Equal(new CharaBaseBehaviour[] { enemy.GetComponent<EnemyBehaviour>()! }, gm.Decisions);
        Assert.True(gm.RoundWinned && gm.RoundPlayerSideWin);
        Assert.Empty(f.Log.Errors);
        Assert.Empty(f.Log.Warnings);
    }

    [Fact]
    public void A_steady_battle_frame_with_running_effects_and_bars_allocates_nothing()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.SpawnPair(gap: 4f);
        foreach (var fighter in new[] { player, enemy })
        {
            var host = fighter.GetComponent<CharaBaseBehaviour>()!;
            var hp = host.hp!;
            hp.HealthBar = f.World.Create("HP").AddComponent<Image>();
            hp.HealthBar2 = f.World.Create("HP trail").AddComponent<Image>();
            hp.ShieldBar = f.World.Create("Shield").AddComponent<Image>();
            hp.ShieldBar1 = f.World.Create("Shield trail").AddComponent<Image>();
            for (int i = 0; i < 3; i++)
            {
                var effect = Asset.Create<StatusEffectBase>("Effect " + i);
                // Long enough to outlast all the frames run here, so no effect expires during the
                // measurement.
                effect.Duration = 1000;
                host.AddEffect(effect);
            }
            host.GetComponent<CharacterAttribution>()!.DMGMultiplier.Add(0.1f);
        }
        // Takes the 120 shield and 380 of the 720 health, so the bars have a distance to trail and
        // the fighter lives.
        player.GetComponent<Health>()!.TakeDamage(500, null);
        f.Step(100); // warm up: bars trailing, every path taken

        // Counts this thread's allocations only. Nothing but the steps may stand between the two
        // readings, as an assertion could allocate too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(500);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        var rec = player.GetComponent<CharaBaseBehaviour>()!.statusEffect[0];
        // The remaining time shows that the effects really were counting down during the measured
        // frames: 600 steps run here and one more.
        Assert.Equal(1000f - 601 * BattleFixture.Dt, rec.UpdateDuration, 1);
    }
}
