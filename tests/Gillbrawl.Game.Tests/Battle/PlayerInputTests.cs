/*
 * Checks what a player fighter does with presses, with a worn amulet and with the enemy near it,
 * each battle test on a BattleFixture of its own. The input tests spawn a fighter through
 * ControlRig, make it the controller's player and send presses through one helper, which also
 * steps the frames. The amulet and aiming tests spawn the fighter unstarted, finish its set-up and
 * only then step, so that it starts with everything in place. The last test needs no battle: it
 * runs a designer command on a bare object.
 */
using System.Numerics;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Key = Gillbrawl.Engine.Input.Key;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>The player fighter's inputs by source and round, its input set's life, its amulet objects and its aiming at the enemy.</summary>
public class PlayerInputTests
{
    public enum Source { Key, Gamepad, HudButton }

    /// <summary>
    /// Each value becomes two controller flags: Before leaves RoundStarted false, Running sets it,
    /// and Decided sets both RoundStarted and RoundWinned.
    /// </summary>
    public enum Round { Before, Running, Decided }

    /// <summary>
    /// Plays one whole press and takes two frames whatever the source, so the assertions that
    /// follow see the same timing for a key, a gamepad button and a HUD button. Skill 0 is the
    /// basic attack; a number outside 0 to 2 falls through to the third skill's control.
    /// </summary>
    private static void Press(BattleFixture f, Source source, int skill)
    {
        var input = f.Host.Input;
        switch (source)
        {
            case Source.Key:
                var key = skill switch { 0 => Key.J, 1 => Key.K, 2 => Key.L, _ => Key.I };
                input.Press(key);
                f.Step();
                input.Release(key);
                break;
            case Source.Gamepad:
                var button = skill switch { 0 => GamepadButton.West, 1 => GamepadButton.East, 2 => GamepadButton.South, _ => GamepadButton.North };
                input.Press(button);
                f.Step();
                input.Release(button);
                break;
            case Source.HudButton:
                // The button's designer binding, as the arena's buttons carry it.
                var click = new EventList();
                // The basic attack has a method without an argument, while the skills share one
                // that takes the skill number as an int, so only the second binding fills Arg and
                // IntArg.
                click.Calls.Add(skill == 0
                    ? new EventCall { Target = f.Controller, Method = "SetBasicAttack" }
                    : new EventCall { Target = f.Controller, Method = "SetPlayerSkill", Arg = EventArgKind.Int, IntArg = skill });
                click.Invoke();
                f.Step();
                break;
        }
        // For a key or gamepad button this frame comes after the release, so a later call with the
        // same control is a new press and not a held one.
        f.Step();
    }

    // 0 is the basic attack, 1..3 the skills
    [Theory]
    [InlineData(Source.Key, Round.Before, 0, false)]
    [InlineData(Source.Key, Round.Running, 0, true)]
    [InlineData(Source.Key, Round.Decided, 0, false)]
    [InlineData(Source.Key, Round.Running, 1, true)]
    [InlineData(Source.Key, Round.Running, 3, true)]
    [InlineData(Source.Gamepad, Round.Before, 0, false)]
    [InlineData(Source.Gamepad, Round.Running, 0, true)]
    [InlineData(Source.Gamepad, Round.Decided, 0, false)]
    [InlineData(Source.Gamepad, Round.Before, 2, false)]
    [InlineData(Source.Gamepad, Round.Running, 1, true)]
    [InlineData(Source.Gamepad, Round.Running, 2, true)]
    [InlineData(Source.Gamepad, Round.Running, 3, true)]
    [InlineData(Source.HudButton, Round.Before, 0, false)]
    [InlineData(Source.HudButton, Round.Running, 0, true)]
    [InlineData(Source.HudButton, Round.Decided, 0, false)]
    [InlineData(Source.HudButton, Round.Before, 3, false)]
    [InlineData(Source.HudButton, Round.Running, 2, true)]
    public void Every_source_of_presses_waits_for_the_round(Source source, Round round, int skill, bool acts)
    {
        using var f = new BattleFixture();
        var p = ControlRig.Spawn(f);
        f.Controller!.player = p.Player;
        // A decided round still counts as started, so in those rows RoundWinned alone has to hold
        // the press back.
        f.Controller.RoundStarted = round != Round.Before;
        f.Controller.RoundWinned = round == Round.Decided;
        f.Step();

        Press(f, source, skill);

        // The cooldown left shows whether the action was really taken: for skill 2 in a running
        // round SK2CDR must be above zero and the animator must be in "Skill2". In the rows that
        // must not act, both checks have to fail together.
        float remaining = skill switch { 0 => p.Mv.Cod, 1 => p.Mv.SK1CDR, 2 => p.Mv.SK2CDR, _ => p.Mv.SK3CDR };
        Assert.Equal(acts, remaining > 0);
        string expected = skill == 0 ? "Attack" : "Skill" + skill;
        Assert.Equal(acts, p.Anim.CurrentStateName == expected);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void A_fighter_gone_between_rounds_takes_its_input_set_with_it_and_the_next_answers()
    {
        using var f = new BattleFixture();
        f.StartRound();
        var input = f.Host.Host.Input;
        // The baseline is read before a fighter exists, so the later counts measure only what the
        // fighters attach and take away.
        int sets = input.AttachedSetCount;

        var first = ControlRig.Spawn(f, new Vector3(-2, 0, 0));
        // The aim point is reached through the fighter, so it is kept here to be checked after the
        // fighter has been destroyed.
        var aim = first.Mv.HeadTarget!.Object;
        Assert.Equal(sets + 1, input.AttachedSetCount);
        f.World.Destroy(first.Fighter);
        f.Step();
        Assert.False(aim.IsAlive(), "the detached aim point went with its fighter");

        var second = ControlRig.Spawn(f, new Vector3(2, 0, 0));
        // One above the baseline, not two, shows that the first fighter's set was detached when it
        // went.
        Assert.Equal(sets + 1, input.AttachedSetCount);
        f.Controller!.player = second.Player;
        Press(f, Source.Gamepad, 0);
        Assert.Equal("Attack", second.Anim.CurrentStateName); // the live fighter's map stays enabled

        f.World.Destroy(second.Fighter);
        f.Step();
        // With no player left, the presses below must do nothing and log neither an error nor a
        // warning. The HUD button still reaches the controller then, since its binding targets the
        // controller and not the fighter.
        f.Controller.player = null;
        Press(f, Source.Gamepad, 0);
        Press(f, Source.Gamepad, 1);
        Press(f, Source.HudButton, 0);

        Assert.Equal(sets, input.AttachedSetCount);
        Assert.Empty(f.Log.Errors);
        Assert.Empty(f.Log.Warnings);
    }

    // ---- amulets -------------------------------------------------------------------------

    // what the fish wears in its first slot; whether the amulet's object comes with the fighter
    [Theory]
    [InlineData("empty slot", false)]
    [InlineData("record not found", false)]
    [InlineData("not an amulet", false)]
    [InlineData("no object", false)]
    [InlineData("no UseDelay", true)]
    [InlineData("UseDelay, no Activated", true)]
    [InlineData("Activated 0.05", false)]
    [InlineData("Activated 0.1", true)]
    [InlineData("no fish record", false)]
    public void A_worn_amulet_brings_its_object_unless_it_waits_for_activation(string worn, bool spawns)
    {
        using var f = new BattleFixture();
        var made = new SceneObject("Amulet Object");
        var amulet = Asset.Create<Azimat>("Taring");
        amulet.SpawnObject = made;
        var plain = Asset.Create<TavoItem>("Koin");

        // A record numbered -1 stands in the registry: an empty slot must not find it.
        var stray = Record(-1, amulet);
        AzimatLister.AzimatInInven.Add(stray);
        var record = Record(40, worn == "not an amulet" ? plain : amulet);
        if (worn == "no object")
        {
            // Only the item is swapped, for an amulet without a SpawnObject; the number stays 40,
            // so the fish still finds the record.
            record.item = Asset.Create<Azimat>("Bare");
        }
        // Both Activated rows carry UseDelay as well, so they differ from the "UseDelay, no
        // Activated" row in one attribute only.
        if (worn != "no UseDelay") record.Modifer.Add(new Attributes { Name = "UseDelay", Quantity = 3 });
        // The two quantities enclose the limit: 0.05 still keeps the object back, while 0.1 lets
        // it come with the fighter.
        if (worn == "Activated 0.05") record.Modifer.Add(new Attributes { Name = "Activated", Quantity = 0.05f });
        if (worn == "Activated 0.1") record.Modifer.Add(new Attributes { Name = "Activated", Quantity = 0.1f });
        // Without this the fish asks for number 40 while the registry holds only the stray record
        // numbered -1.
        if (worn != "record not found") AzimatLister.AzimatInInven.Add(record);

        var fish = new TavoItemSaveData { ID = "Cupang:Plakat" };
        fish.AzimatSave[0] = worn == "empty slot" ? -1 : 40;
        // Spawned unstarted because the fish record has to be set before the step below starts the
        // fighter.
        var fighter = f.Spawn(f.PlayerTemplate, Vector3.Zero, start: false);
        if (worn != "no fish record") fighter.GetComponent<PlayerBehaviour>()!.Disem = fish;
        f.Step();

        // Only direct children with exactly this name are counted, so an object placed elsewhere
        // in the scene would read as 0.
        int objects = fighter.Transform.Children.Count(c => c.Object.Name == "Amulet Object");
        Assert.Equal(spawns ? 1 : 0, objects);
        Assert.Empty(f.Log.Errors);
    }

    /// <summary>
    /// RegisterID is the number a fish's AzimatSave slot refers to: 40 in the slot finds the record
    /// made with 40.
    /// </summary>
    private static TavoItemSaveData Record(int number, TavoItem item) => new() { ID = item.Name, RegisterID = number, item = item };

    // ---- aiming at the enemy -------------------------------------------------------------

    [Fact]
    public void Every_target_holder_of_the_fighter_aims_at_the_enemy_within_2_s_and_at_a_new_one_within_4_s()
    {
        using var f = new BattleFixture();
        var enemy = f.Spawn(f.EnemyTemplate, new Vector3(3, 0, 0));
        // Started only by the step below, once its own target holder and the one on the child
        // object are there.
        var fighter = f.Spawn(f.PlayerTemplate, new Vector3(-3, 0, 0), start: false);
        var own = fighter.AddComponent<Targeted>();
        var skill = f.World.Create("Skill", fighter.Transform);
        var child = skill.AddComponent<Targeted>();
        skill.SetActive(false); // held by a skill object that is off for now
        f.Step();

        f.Seconds(2);
        Assert.Same(enemy.Transform, own.target);
        Assert.Same(enemy.Transform, child.target);

        // The old enemy goes and the new one comes without a step between them, so both holders
        // must leave a target they already had, not just fill an empty one.
        f.World.Destroy(enemy);
        var next = f.Spawn(f.EnemyTemplate, new Vector3(4, 1, 0));
        f.Seconds(4);
        Assert.Same(next.Transform, own.target);
        Assert.Same(next.Transform, child.target);
        // The fighter's own behaviour keeps the enemy as a component, not as a transform, so it is
        // checked apart from the two holders.
        Assert.Same(next.GetComponent<EnemyBehaviour>(), fighter.GetComponent<PlayerBehaviour>()!.EnemyTarget);
    }

    [Fact]
    public void The_set_up_command_adds_the_parts_a_player_fighter_lacks()
    {
        var bare = new SceneObject("Bare");
        var pb = bare.AddComponent<PlayerBehaviour>();
        // Health is there before the command runs, so finding a single one afterwards shows that
        // parts already present are not added again.
        bare.AddComponent<Health>();
        DesignerCommands.Run(pb, "SetUp");
        Assert.NotNull(bare.GetComponent<Movement>());
        Assert.NotNull(bare.GetComponent<BruteForce>());
        Assert.NotNull(bare.GetComponent<CharacterPositonLimit>());
        Assert.NotNull(bare.GetComponent<DamageCollision>());
        Assert.Single(bare.Components.OfType<Health>());

        // A second run adds nothing twice.
        DesignerCommands.Run(pb, "SetUp");
        Assert.Single(bare.Components.OfType<CharacterPositonLimit>());
        Assert.Single(bare.Components.OfType<Movement>());
    }
}
