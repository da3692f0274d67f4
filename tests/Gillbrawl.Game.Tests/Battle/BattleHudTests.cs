/*
 * Drives a GameManager through simulated time and checks what it leaves on the HUD objects. A test
 * builds a BattleFixture without its own controller, has it set up a battle from a stage and a
 * team, and takes the controller from the returned scene as C. Time moves only through Step and
 * Seconds, so a press or a destroyed object shows its effect after the next step. Changes needed
 * before the fighters spawn go into the setup callback or onto the stage and fish before Battle is
 * called. The fixture is disposable and belongs to the test that holds it.
 */
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>The HUD the controller keeps in step: bars, dials, skill icons, ammunition labels, status icons, portraits.</summary>
public class BattleHudTests
{
    /// <summary>
    /// Returns a battle 1.2 seconds old, by which time both fighters have spawned; the round itself
    /// has not started yet. The caller must dispose the returned fixture.
    /// </summary>
    private static (BattleFixture F, BattleFixture.Scene S) Fighting(BattleData.GameMode mode = BattleData.GameMode.Battle, float?[]? team = null, Action<GameManager>? setup = null)
    {
        var f = new BattleFixture(controller: false);
        var s = f.Battle(f.Stage(mode), f.Team(team ?? new float?[] { 5, 6, 7 }), setup: setup);
        f.Seconds(1.2f);
        Assert.NotNull(s.Player);
        Assert.NotNull(s.Enemy);
        return (f, s);
    }

    [Fact]
    public void A_hit_on_the_enemy_moves_its_bars_and_leaves_the_players()
    {
        var (f, s) = Fighting();
        using var _ = f;
        var gm = s.C;
        var health = s.Enemy!.GetComponent<Health>()!;
        // The hit is sized to use up the whole shield and then half the maximum health, so the
        // health bar should settle near 0.5 whatever the fighter's figures are.
        health.TakeDamage(health.CurrentShield + health.MaxHP * 0.5f, null);
        f.Seconds(1.1f);
        Assert.InRange(gm.EnemyHealthBar!.FillAmount, 0.45f, 0.55f);
        // The second bar trails the first: after 1.1 seconds it has left full but has not yet
        // caught up with the health bar.
        Assert.True(gm.EnemyDamageTakeBar!.FillAmount < 1f && gm.EnemyDamageTakeBar.FillAmount > gm.EnemyHealthBar.FillAmount);
        Assert.Equal(1f, gm.PlayerHealthBar!.FillAmount);
        Assert.Equal(1f, gm.PlayerDamageTakeBar!.FillAmount);
    }

    [Fact]
    public void A_press_fills_its_dial_which_drains_over_the_cool_down_and_a_press_meanwhile_is_refused()
    {
        var (f, s) = Fighting();
        using var _ = f;
        var gm = s.C;
        var mv = s.Player!.GetComponent<Movement>()!;
        f.Seconds(3.9f); // the HUD buttons wait for the round (at 5 s)
        Assert.True(gm.RoundStarted);
        gm.SetBasicAttack();
        gm.SetPlayerSkill(2);
        f.Step();
        Assert.Equal("Attack", s.Player.GetComponent<Engine.Animation.Animator>()!.CurrentStateName);
        // Both dials jump to full on the press and have lost at most one step's worth by now.
        Assert.InRange(gm.PlayerATK!.FillAmount, 0.95f, 1f);
        Assert.InRange(gm.PlayerSK2!.FillAmount, 0.99f, 1f);
        Assert.Equal(0f, gm.PlayerSK1!.FillAmount);

        f.Seconds(0.5f);
        gm.SetBasicAttack(); // still cooling down: refused
        gm.SetPlayerSkill(2);
        f.Step();
        // Had the second press been accepted, both dials would be back near 1. Instead they carry
        // on from the first: the skill dial loses about 0.1 in half a second, which fits a
        // cool-down of five seconds, and the attack dial about half, which fits one second.
        Assert.InRange(gm.PlayerATK.FillAmount, 0.42f, 0.5f);
        Assert.InRange(gm.PlayerSK2.FillAmount, 0.88f, 0.9f);
        f.Seconds(2f);
        Assert.Equal(0f, gm.PlayerATK.FillAmount);
        // About 2.5 of the skill's five seconds have passed, so half the dial is left, while the
        // attack dial has stopped at zero rather than going below it.
        Assert.InRange(gm.PlayerSK2.FillAmount, 0.48f, 0.5f);
        f.Seconds(2.5f);
        Assert.Equal(0f, gm.PlayerSK2.FillAmount);
        Assert.True(mv.SK1CDR < -4f); // the counters keep falling while idle

        // The counter is far below zero here, and the press must still start the dial from full
        // instead of from what the counter had run up.
        gm.SetPlayerSkill(1);
        f.Step();
        Assert.InRange(gm.PlayerSK1.FillAmount, 0.99f, 1f);
    }

    [Fact]
    public void An_ammunition_label_in_use_keeps_its_dial_and_a_fighter_without_magazines_frees_all_three()
    {
        // With the labels in use before the spawn, a fighter without MagazineDisp clears them.
        var (f, s) = Fighting(setup: gm =>
        {
            // The setup callback runs before the spawn, so the labels are already taken when the
            // fighter arrives.
            gm.Mag1!.IUsed = true;
            gm.Mag2!.IUsed = true;
            gm.Mag3!.IUsed = true;
        });
        using var _ = f;
        var c = s.C;
        Assert.False(c.Mag1!.IUsed || c.Mag2!.IUsed || c.Mag3!.IUsed);

        // A skill whose label is in use keeps the fill its magazine gives it.
        c.Mag2!.IUsed = true;
        c.Mag2.txt!.Content = "3";
        // A quarter is a value the press would visibly overwrite, since an accepted press
        // otherwise puts the dial near 1. The first label, which is not in use, has its text
        // emptied.
        c.PlayerSK2!.FillAmount = 0.25f;
        c.SetPlayerSkill(2);
        f.Step();
        Assert.Equal(0.25f, c.PlayerSK2.FillAmount);
        Assert.Equal("3", c.Mag2.txt.Content);
        Assert.Equal("", c.Mag1!.txt!.Content);

        // A fighter with its magazine gate keeps the labels it found.
        using var g = new BattleFixture(controller: false);
        // The component is added to the character before the battle is built, so the fighter
        // spawned from it carries the gate from its first frame.
        g.Fish.Items[0].Character!.AddComponent<MagazineDisp>().Mag2Use = true;
        var t = g.Battle(g.Stage(BattleData.GameMode.Battle), g.Team(5, 6, 7), setup: gm => gm.Mag2!.IUsed = true);
        g.Seconds(1.2f);
        Assert.NotNull(t.Player);
        Assert.True(t.C.Mag2!.IUsed);
    }

    [Fact]
    public void The_skill_buttons_show_the_fighters_icons_and_the_empty_picture_for_a_missing_one()
    {
        // The first slot is empty, so the fighter comes from the second one, which is why the fish
        // at index 1 is expected.
        var (f, s) = Fighting(BattleData.GameMode.Vs2, new float?[] { null, 6, 7 });
        using var _ = f;
        var gm = s.C;
        Assert.Equal(f.Fish.Items[1].ID, s.Player!.Disem!.ID);
        Assert.Same(f.Fish.SkillIcon, s.SkillIcons[0].Sprite);
        Assert.Same(f.Fish.SkillIcon, s.SkillIcons[1].Sprite);
        Assert.Same(gm.NullFill, s.SkillIcons[2].Sprite); // that fish has no third icon
        Assert.Null(gm.PlayerSK3!.Sprite); // the dial is no direct child of its button

        // The icons are swapped the other way round, one removed and one kept, and SetIcon is then
        // called to put the new set on the buttons.
        s.Player.GetComponent<Movement>()!.ChangeIcon(null, f.Fish.SkillIcon, null);
        gm.SetIcon();
        Assert.Same(gm.NullFill, s.SkillIcons[0].Sprite);
        Assert.Same(f.Fish.SkillIcon, s.SkillIcons[1].Sprite);
    }

    [Fact]
    public void Status_icons_of_a_side_without_a_fighter_are_cleared()
    {
        using var f = new BattleFixture(controller: false);
        var s = f.Battle(f.Stage(BattleData.GameMode.Battle), f.Team(5, 6, 7));
        var gm = s.C;
        f.Step();
        // Only one step has run, so neither side has a fighter yet and anything under the two
        // holders counts as left over.
        var early = f.World.Create("left over", gm.StatusVXHoldEnemy!.Transform);
        var earlyPlayer = f.World.Create("left over", gm.StatusVXHoldP!.Transform);
        f.Step(2);
        Assert.True(early.IsDestroyed && earlyPlayer.IsDestroyed);

        f.Seconds(1.2f);
        var kept = f.World.Create("icon", gm.StatusVXHoldEnemy.Transform);
        f.Step(2);
        Assert.False(kept.IsDestroyed);

        // Only the enemy goes. The icon made afterwards on the player's side must survive, which
        // shows that each side is judged by its own fighter.
        f.World.Destroy(s.Enemy!.Object);
        f.Step(3);
        Assert.True(kept.IsDestroyed);
        var player = f.World.Create("icon", gm.StatusVXHoldP.Transform);
        f.Step(2);
        Assert.False(player.IsDestroyed);
    }

    [Fact]
    public void A_raid_shows_the_team_on_the_hud_portraits_and_an_empty_slot_shows_nothing()
    {
        using var f = new BattleFixture(controller: false);
        var s = f.Battle(f.Stage(BattleData.GameMode.Raid), f.Team(5, null, 7));
        var gm = s.C;
        f.Seconds(0.4f);
        // The portraits do not follow the slot order of their names: PlayerFace1 shows slot 0,
        // PlayerFace slot 1 and PlayerFace2 slot 2. Cup1 to Cup3 do run in slot order.
        Assert.Same(f.Fish.IconOf(0), gm.PlayerFace1!.tex);
        Assert.Null(gm.PlayerFace!.tex);
        Assert.Same(f.Fish.IconOf(2), gm.PlayerFace2!.tex);
        Assert.True(gm.Stritad);
        // An empty portrait is see-through.
        Assert.Equal(0f, gm.PlayerFace.GetComponent<Image>()!.Color.A);
        Assert.Equal(1f, gm.PlayerFace1.GetComponent<Image>()!.Color.A);
        Assert.Same(f.Fish.IconOf(0), gm.Cup1!.tex);
        Assert.Null(gm.Cup2!.tex);
        Assert.Same(f.Fish.IconOf(2), gm.Cup3!.tex);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void The_stage_music_plays_through_the_fader_and_its_background_goes_on_the_far_layer()
    {
        using var f = new BattleFixture(controller: false);
        var stage = f.Stage(BattleData.GameMode.Battle);
        stage.Music = Asset.Create<Engine.Audio.AudioClip>("battle");
        stage.Bg = f.Picture("Reef");
        var far = f.World.Create("Far").AddComponent<Engine.Rendering.SpriteRenderer>();
        var s = f.Battle(stage, f.Team(5, 6, 7), setup: gm => gm.FGBG = far);
        f.Seconds(0.2f);
        Assert.Same(stage.Music, s.Music.Clip);
        Assert.Same(stage.Bg, far.Sprite);

        var fader = s.Music.GetComponent<Gillbrawl.Game.Menus.FadeIInAudio>()!;
        float before = s.Music.Volume;
        Assert.True(before < 1f); // the designer's rate has been fading it since the start
        // The rate is taken off the volume per second, so 0.5 over one second lowers it by 0.5.
        // The drop is measured from the earlier reading because the volume has already left 1.
        fader.SetQuali(0.5f);
        f.Seconds(1f);
        Assert.InRange(before - s.Music.Volume, 0.49f, 0.51f);
        // A negative rate raises the volume. Two units in one second would carry it past 1, so
        // this reaches the upper limit.
        fader.SetQuali(-2f);
        f.Seconds(1f);
        Assert.Equal(1f, s.Music.Volume); // kept under the ceiling
    }
}
