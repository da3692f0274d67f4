/*
 * Plays a boomerang and an exploding fireball, both built in code, against one enemy and checks
 * the exact health left. Both shots are in flight together, so the result also shows that neither
 * takes away or repeats the other's hits. The player owns both and must end unhurt, even though
 * the boomerang comes back to it.
 */
using System.Numerics;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

public class SkillFightTests
{
    [Fact]
    public void A_boomerang_a_fireball_and_its_impact_take_their_sum_off_the_enemy()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(gap: 6f,
            player: BattleFixture.Plain<PlayerBehaviour>("Player", maxHP: 1000f),
            enemy: BattleFixture.Plain<EnemyBehaviour>("Enemy", maxHP: 1000f));
        f.StartRound();
        f.Step();
        Assert.Equal(1000f, enemy.hp!.CurrentHP);

        var boomerang = BattleFixture.ShotTemplate("Boomerang", speed: 6f, life: 10f, damage: 30f);
        var b = boomerang.AddComponent<StopOnDuration>();
        (b.StopIn, b.StopTime, b.RotationSpeed) = (1.2f, 0.2f, 100f);

        // A template with a hitbox of its own. As the fireball's HitVFX it appears on the hit and
        // adds its 20 to the fireball's 50.
        var impact = new SceneObject("Impact");
        impact.AddComponent<CircleCollider2D>().IsTrigger = true;
        var blast = impact.AddComponent<DamageCollision>();
        (blast.CanStrike, blast.Damage) = (true, 20f);
        var fireball = BattleFixture.ShotTemplate("Fireball", speed: 8f, life: 3f, damage: 50f);
        fireball.GetComponent<DamageCollision>()!.HitVFX = impact;
        fireball.AddComponent<DestroyWhenTumbur>();

        var thrown = f.Fire(boomerang, new Vector3(-2, 0, 0), 0f, player.hp);
        var shot = f.Fire(fireball, new Vector3(-2, 0.1f, 0), 0f, player.hp);
        // Runs until both shots are gone, with a cap of 300 frames so that a stuck shot fails
        // below instead of looping forever.
        for (int i = 0; i < 300 && (thrown.IsAlive() || shot.IsAlive()); i++) f.Step();

        Assert.False(thrown.IsAlive(), "the boomerang came back and was caught");
        Assert.False(shot.IsAlive(), "the fireball ended on its hit");
        // The boomerang counts twice, once each way: 1000 - 60 - 50 - 20 leaves 870.
        Assert.Equal(1000f - 2 * 30f - 50f - 20f, enemy.hp.CurrentHP);
        Assert.Equal(1000f, player.hp!.CurrentHP);
        Assert.Empty(f.Log.Errors);
    }
}
