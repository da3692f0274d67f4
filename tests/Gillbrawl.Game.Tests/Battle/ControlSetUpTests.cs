/*
 * Checks how the fighter controls behave when a scene or template lacks something they rely on.
 * The scene tests build a fixture, remove or omit one part, step some frames, and then look at
 * movement, animator triggers and the captured error log. Counting errors after several frames is
 * what shows that a problem is reported once and not per frame. The last test goes through the
 * content library instead, where a bad combo is refused at load time with an exception.
 */
using System.Numerics;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>Scene and template set-ups the controls need, missing or wrong: each is reported once and the fight goes on.</summary>
public class ControlSetUpTests
{
    [Fact]
    public void Without_a_live_controller_the_round_counts_as_not_running()
    {
        // The round is started while the controller still exists, so the standstill below comes
        // from losing the controller and not from a round that was never started.
        using var f = new BattleFixture();
        f.StartRound();
        var p = ControlRig.Spawn(f);
        f.World.Destroy(f.Controller!.Object);
        f.Step();
        p.HoldKeys(1, 0);
        f.Host.Input.Press(Engine.Input.Key.J);
        var from = p.Position;

        f.Step(5);

        Assert.Equal(from, p.Position);
        Assert.Equal(0f, p.Mv.Cod);
        // Calls the attack directly as well, so the refusal is shown to hold without going through
        // the key.
        p.Player.BaseAttack();
        Assert.False(p.Triggered("Attack"));
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void Without_a_stick_under_the_controller_the_fish_walks_on_the_keys_and_one_error_names_the_controller()
    {
        using var f = new BattleFixture();
        f.World.Destroy(f.Stick!.Object);
        var p = ControlRig.Spawn(f);
        f.StartRound();
        p.HoldKeys(1, 0);
        var from = p.Position;

        f.Step(10);

        // Ten frames of 0.02 s are 0.2 s, so 2 units mean a speed of 10 units per second on the
        // keys alone.
        Assert.Equal(from.X + 2f, p.Position.X, 3);
        var error = Assert.Single(f.Log.Errors);
        Assert.Contains("'GameManager'", error);
        Assert.Contains("AnalogStick", error);
    }

    [Fact]
    public void A_fighter_without_an_actor_is_reported_once_and_never_takes_a_movable_stance()
    {
        using var f = new BattleFixture();
        var template = BattleFixture.Fighter<PlayerBehaviour>("Player Fish", new BattleFixture.FighterStats(), actor: false);
        var p = new ControlRig(f, f.Spawn(template, Vector3.Zero));
        Assert.Single(f.Log.Errors); // at its start
        f.StartRound();
        p.HoldKeys(1, 0);
        var from = p.Position;

        // The frames try walking and the two direct calls try a strike and a cast, so each way of
        // acting gets its chance to report the missing actor again.
        f.Step(10);
        p.Mv.BaseATK();
        p.Mv.ATKSKill(1);

        Assert.Equal(from, p.Position);
        Assert.False(p.Triggered("Attack"));
        Assert.False(p.Triggered("Skill1"));
        var error = Assert.Single(f.Log.Errors);
        Assert.Contains("'Player Fish'", error);
        Assert.Contains("Actor", error);
    }

    [Fact]
    public void A_magazine_flag_without_its_magazine_is_reported_once_and_counts_as_clear()
    {
        using var f = new BattleFixture();
        // Left unstarted so that the flag is already set, with no magazine behind it, when the
        // fighter first runs.
        var fighter = f.Spawn(f.PlayerTemplate, Vector3.Zero, start: false);
        fighter.AddComponent<MagazineDisp>().Mag2Use = true;
        var p = new ControlRig(f, fighter);
        f.Step(10);

        p.Mv.ATKSKill(2);

        // Read with no step after the cast, before the animator has had a frame to act on the
        // trigger.
        Assert.True(p.Triggered("Skill2")); // on its cool-down alone
        // The remaining time equals the full cool-down, so the cast was carried out and charged.
        Assert.Equal(p.Mv.SK2CD, p.Mv.SK2CDR);
        Assert.False(f.Controller!.Mag2!.IUsed);
        var error = Assert.Single(f.Log.Errors);
        Assert.Contains("'Player Fish'", error);
        Assert.Contains("Mag2Use", error);
    }

    // the combo's trigger names in the template, the problem reported
    [Theory]
    [InlineData("""["hit1", "hit2"]""", "$.root.components[0].TriggerName: the combo needs three trigger names")]
    [InlineData("""["hit1", "hit2", "hit3", "hit4"]""", "$.root.components[0].TriggerName: the combo needs three trigger names")]
    [InlineData("""["hit1", "", "hit3"]""", "$.root.components[0].TriggerName[1]: a strike needs a trigger name")]
    public void A_combo_without_three_trigger_names_fails_the_content_check_naming_the_file_and_field(string names, string problem)
    {
        // A fresh folder name keeps the three cases, and parallel runs, from sharing files.
        var folder = Path.Combine(Path.GetTempPath(), "gillbrawl-combo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "templates"));
        try
        {
            File.WriteAllText(Path.Combine(folder, "templates", "Striker.json"),
                """{ "kind": "Template", "root": { "name": "Striker", "components": [ { "type": "Wumbo", "TriggerName": """ + names + """ } ] } }""");
            // The component name in the JSON is resolved through the registered assembly's types,
            // so the load gets as far as checking the combo's fields.
            var library = new ContentLibrary(folder, new ContentTypes().Add(typeof(TavoItem).Assembly));
            // The template is asked for without its extension, yet the message must name the file
            // with it.
            var e = Assert.Throws<ContentException>(() => library.LoadTemplate("templates/Striker"));
            Assert.Contains("templates/Striker.json", e.Message);
            Assert.Contains(problem, e.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
