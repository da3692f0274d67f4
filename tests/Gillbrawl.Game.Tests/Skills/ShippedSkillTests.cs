/*
 * Fires three shipped skill templates, one after another, into a single duel and measures the
 * enemy's loss of health after each. Nothing is healed or reset in between, so every expected
 * figure carries the hits before it and the order of the shots matters. The factors are multiplied
 * by the player's BaseDMG, read after one frame of the duel.
 */
using System.Numerics;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

// The shipped skill templates in a headless duel: each deals what its file says.
public class ShippedSkillTests
{
    private static readonly ContentLibrary Library = new(ContentLibrary.FindContentFolder(), new ContentTypes().Add(typeof(TavoItem).Assembly));

    private static SceneObject Template(string name) => Library.LoadTemplate("templates/skills/" + name);

    [Fact]
    public void A_fireball_an_impact_and_a_boomerang_out_and_back_take_their_sum_off_the_enemy()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(gap: 4f,
            player: BattleFixture.Plain<PlayerBehaviour>("Player", maxHP: 1000f, attack: 100f),
            enemy: BattleFixture.Plain<EnemyBehaviour>("Enemy", maxHP: 100000f));
        f.Step();
        float attack = player.GetComponent<CharacterAttribution>()!.BaseDMG;
        var burn = Library.Load<StatusEffectBase>("status/Bakar");
        var from = player.Transform.Position + new Vector3(0.9f, 0, 0);

        var fireball = f.Fire(Template("Fireball"), from, 0f, player.hp);
        f.Seconds(1);
        Assert.False(fireball.IsAlive(), "the fireball ends at its burst");
        Assert.True(enemy.IsStatus(burn));
        // Rounded to one decimal place. With a BaseDMG of 100 the running loss would be 120 here,
        // 270 after the impact and 430 after the boomerang.
        Assert.Equal(1.2f * attack, enemy.hp!.MaxHP - enemy.hp.CurrentHP, 1);

        var impact = f.Fire(Template("Impact"), enemy.Transform.Position, 0f, player.hp);
        f.Seconds(0.5f);
        Assert.False(impact.IsAlive());
        Assert.Equal((1.2f + 1.5f) * attack, enemy.hp.MaxHP - enemy.hp.CurrentHP, 1);

        var boomerang = f.Fire(Template("Boomerang"), from, 0f, player.hp);
        // The cap of 300 frames makes a boomerang that is never caught fail the assertion below
        // instead of hanging the run.
        for (int i = 0; i < 300 && boomerang.IsAlive(); i++) f.Step();
        Assert.False(boomerang.IsAlive(), "caught on its way back");
        Assert.Equal((1.2f + 1.5f + 0.8f + 0.8f) * attack, enemy.hp.MaxHP - enemy.hp.CurrentHP, 1);
        Assert.Equal(player.hp!.MaxHP, player.hp.CurrentHP);
        Assert.Empty(f.Log.Errors);
    }
}
