/*
 * Checks that a fish entering a battle later takes its auto-aim from the HUD toggle, not from the
 * fish before it or from its own template. The tests build a battle, hang a toggle on it with
 * AddToggle, run until the fighting starts and compare the toggle with the current player's
 * Movement. The toggle has to be added before the fish under test comes in, since that is when the
 * two are brought in step.
 */
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Key = Gillbrawl.Engine.Input.Key;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>The auto-aim toggle and the fish that come in after the first: each takes the toggle's state.</summary>
public class AutoAimCarryTests
{
    // The HUD's toggle as the arenas have it: its change list bound back to SetAuto.
    private static Toggle AddToggle(BattleFixture f, BattleFixture.Scene s)
    {
        var o = f.World.Create("Auto Aim", s.C.Object.Transform.GetChild(0));
        var toggle = o.AddComponent<Toggle>();
        var aim = o.AddComponent<SetAutoAim>();
        // Sets the starting state without raising the change event, so nothing reaches SetAuto
        // during setup.
        toggle.SetIsOnWithoutNotify(false);
        toggle.onValueChanged.Calls.Add(new EventCall { Target = aim, Method = "SetAuto", Arg = EventArgKind.Dynamic });
        return toggle;
    }

    /// <summary>
    /// Reads the player afresh on each call, so after a change of fish it answers for the new one.
    /// </summary>
    private static Movement Aimer(BattleFixture.Scene s) => s.Player!.GetComponent<Movement>()!;

    public static TheoryData<string, BattleData.GameMode> Modes => new()
    {
        { "three against three, the next pick after a lost round", BattleData.GameMode.Vs3 },
        { "endless, the fresh fish of the next round", BattleData.GameMode.EndlessBattle },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_fish_brought_in_later_aims_as_the_toggle_shows_and_the_next_F_turns_both_off(string name, BattleData.GameMode mode)
    {
        using var f = new BattleFixture(controller: false);
        var stage = f.Stage(mode);
        if (mode == BattleData.GameMode.EndlessBattle) stage.Ordered = new List<int> { 1 };
        var team = f.Team(5, 6, 7);
        f.OwnTeam(team);
        var s = f.Battle(stage, team);
        var toggle = AddToggle(f, s);
        // Three against three waits for a pick before fighting; endless goes on without one.
        if (mode == BattleData.GameMode.Vs3)
        {
            f.Seconds(2.5f);
            s.C.SelectCupang(0);
        }
        f.UntilFighting(s);
        var first = s.Player;

        f.Host.Input.Tap(Key.F);
        f.Step();
        Assert.True(toggle.IsOn && Aimer(s).AutoAim, name + ": F turns the first fish's aiming on");

        // The second fish arrives by a different road in each mode: a lost round and a pick of
        // index 1, or a won round and the wait for the next.
        if (mode == BattleData.GameMode.Vs3)
        {
            f.EndRound(s, playerWins: false);
            f.Seconds(1.1f);
            s.C.SelectCupang(1);
        }
        else
        {
            f.EndRound(s, playerWins: true);
            f.Seconds(5.1f);
        }
        f.UntilFighting(s);
        // Without this, a first fish that simply stayed in play would pass the checks below.
        Assert.NotSame(first, s.Player);
        Assert.True(toggle.IsOn);
        Assert.True(Aimer(s).AutoAim, name + ": the new fish aims as the toggle shows");

        // If the fish and the toggle disagreed here, one key press could leave them still apart.
        f.Host.Input.Tap(Key.F);
        f.Step();
        Assert.False(toggle.IsOn);
        Assert.False(Aimer(s).AutoAim, name + ": one F turns both off");
    }

    [Fact]
    public void A_fish_whose_template_aims_is_brought_in_step_with_a_toggle_that_shows_off()
    {
        using var f = new BattleFixture(controller: false);
        var team = f.Team(5);
        f.OwnTeam(team);
        // Done before the battle is built, so the fighter made from the template comes with aiming
        // on.
        foreach (var fish in f.Fish.Items) fish.Character!.GetComponentInChildren<Movement>()!.AutoAim = true;
        var s = f.Battle(f.Stage(BattleData.GameMode.Battle), team);
        var toggle = AddToggle(f, s);
        f.UntilFighting(s);

        Assert.False(toggle.IsOn);
        Assert.False(Aimer(s).AutoAim);
    }
}
