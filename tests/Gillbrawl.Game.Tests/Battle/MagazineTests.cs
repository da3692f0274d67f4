/*
 * Checks how a fighter's magazines are spent and refilled, how the HUD shows them, and how pending
 * animator triggers expire. The magazine tests fill BarragePower before the fighter starts, call
 * UseGun, then step the simulated battle and read the ammunition, the Del countdown and the
 * animator's parameters. Time moves only through Step and Seconds, at 0.02 s a frame, so the
 * expected values depend on how many frames have run. The time-out tests do the same with
 * TimeoutTrigger, whose entries are addressed by their index in def. Misuse is checked through the
 * fixture's error log.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>Magazines and their refill, the ammunition display on the HUD, and the trigger time-outs.</summary>
public class MagazineTests
{
    /// <summary>
    /// Spawns with start: false so that the magazines are in place before the fighter's components
    /// start. The step then starts them and already takes one frame off a running refill, which is
    /// why tests allow for a Del slightly below its full delay.
    /// </summary>
    private static (ControlRig P, BarragePower Power) Armed(BattleFixture f, params Magazine[] mags)
    {
        var fighter = f.Spawn(f.PlayerTemplate, Vector3.Zero, start: false);
        var power = fighter.AddComponent<BarragePower>();
        power.mag.AddRange(mags);
        f.Step();
        return (new ControlRig(f, fighter), power);
    }

    [Fact]
    public void A_refill_reaching_capacity_leaves_the_delay_full_so_a_spent_shot_comes_back_a_whole_delay_later()
    {
        using var f = new BattleFixture();
        var m = new Magazine { Ammo = 2, Max = 3, ReloadDelay = 1 };
        var (p, power) = Armed(f, m);
        Assert.InRange(m.Del, 0.97f, 1f); // set when the component started, then counting

        f.Seconds(1.1f);
        Assert.Equal(3, m.Ammo);
        Assert.Equal(1f, m.Del);
        f.Seconds(2);
        Assert.Equal(1f, m.Del); // at capacity the clock stands still

        power.UseGun(0);
        Assert.Equal(2, m.Ammo);
        // 0.96 s is 48 frames of the one-second delay, just short of the refill; the next 0.1 s
        // carries the clock past it. Had the countdown not been full when the shot was spent, the
        // round would be back too early here.
        f.Seconds(0.96f);
        Assert.Equal(2, m.Ammo);
        f.Seconds(0.1f);
        Assert.Equal(3, m.Ammo);
        Assert.Equal(3f, p.Anim.GetFloat("Stack1"));
    }

    [Fact]
    public void A_magazine_filled_directly_keeps_its_partial_count_so_the_next_refill_comes_sooner()
    {
        using var f = new BattleFixture();
        var m = new Magazine { Ammo = 1, Max = 3, ReloadDelay = 1 };
        var (_, power) = Armed(f, m);
        // About 0.62 s have run by now, counting the frame in Armed, so Del stands near 0.4.
        // Filling the magazine from outside freezes that remainder instead of resetting it.
        f.Seconds(0.6f);
        m.Ammo = 3; // another component fills it
        f.Seconds(1);
        float partial = m.Del;
        Assert.InRange(partial, 0.35f, 0.45f);

        power.UseGun(0);
        // Half a second covers the 0.4 s left over but not a whole delay of 1 s, so a full count
        // here shows that the remainder was used.
        f.Seconds(0.5f);
        Assert.Equal(3, m.Ammo);
    }

    [Fact]
    public void Two_shots_in_one_frame_from_a_one_shot_magazine_read_minus_one_for_that_frame_then_zero()
    {
        using var f = new BattleFixture();
        // The delay of 100 s keeps a refill out of the test, so any rise in the count comes from
        // the correction to zero.
        var m = new Magazine { Ammo = 1, Max = 1, ReloadDelay = 100 };
        var (p, power) = Armed(f, m);
        Assert.Equal(1f, p.Anim.GetFloat("Stack1"));

        power.UseGun(0);
        power.UseGun(0);
        // UseGun subtracts without a floor; the count is raised to zero during the next frame, and
        // Stack1 then receives the corrected value. Code reading Ammo between the two must cope
        // with a negative number.
        Assert.Equal(-1, m.Ammo);

        f.Step();
        Assert.Equal(0, m.Ammo);
        Assert.Equal(0f, p.Anim.GetFloat("Stack1"));
    }

    // the magazine spent, the bool it marks
    [Theory]
    [InlineData(0, "UsedMagazine1")]
    [InlineData(1, "UsedMagazine2")]
    [InlineData(2, "UsedMagazine3")]
    [InlineData(3, "UsedMagazine3")] // a fourth magazine marks the third's bool: its own number
    public void Spending_a_shot_marks_its_magazine_for_the_state_machine(int i, string marked)
    {
        using var f = new BattleFixture();
        var mags = Enumerable.Range(0, 4).Select(_ => new Magazine { Ammo = 5, Max = 5 }).ToArray();
        var (p, power) = Armed(f, mags);

        // No frame runs between this call and the checks, so neither a refill nor a state change
        // can alter what UseGun left. For index 3 the fourth magazine drops to 4 while
        // UsedMagazine3 is the bool that turns true.
        power.UseGun(i);

        for (int n = 1; n <= 3; n++) Assert.Equal("UsedMagazine" + n == marked, p.Anim.GetBool("UsedMagazine" + n));
        for (int k = 0; k < 4; k++) Assert.Equal(k == i ? 4 : 5, mags[k].Ammo);
        power.UnUseMag();
        for (int n = 1; n <= 3; n++) Assert.False(p.Anim.GetBool("UsedMagazine" + n));
        Assert.Empty(f.Log.Errors);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Spending_from_a_magazine_the_fighter_lacks_changes_nothing_and_names_the_call(int i)
    {
        using var f = new BattleFixture();
        // Two magazines make 0 and 1 the valid indices, so the cases -1 and 2 lie directly outside
        // either end.
        var mags = new[] { new Magazine { Ammo = 5, Max = 5 }, new Magazine { Ammo = 5, Max = 5 } };
        var (p, power) = Armed(f, mags);

        power.UseGun(i);

        Assert.All(mags, m => Assert.Equal(5, m.Ammo));
        for (int n = 1; n <= 3; n++) Assert.False(p.Anim.GetBool("UsedMagazine" + n));
        var error = Assert.Single(f.Log.Errors);
        Assert.Contains("'Player Fish'", error);
        Assert.Contains("UseGun(" + i + ")", error);
    }

    [Fact]
    public void The_display_of_the_second_skill_writes_its_label_and_dial_and_leaves_the_others_to_the_controller()
    {
        using var f = new BattleFixture();
        // The three counts differ, so a label of "2" and a Stack2 of 2 can come only from the
        // second magazine.
        var mags = new[]
        {
            new Magazine { Ammo = 1, Max = 4, ReloadDelay = 2 },
            new Magazine { Ammo = 2, Max = 4, ReloadDelay = 2 },
            new Magazine { Ammo = 3, Max = 4, ReloadDelay = 2 },
        };
        var fighter = f.Spawn(f.PlayerTemplate, Vector3.Zero, start: false);
        fighter.AddComponent<BarragePower>().mag.AddRange(mags);
        var display = fighter.AddComponent<MagazineDisp>();
        display.Mag2Use = true;
        var gm = f.Controller!;
        // Marker values set before the first frame: if the display wrote to a dial it does not
        // use, 0.77 or 0.66 would be lost.
        gm.PlayerSK1!.FillAmount = 0.77f;
        gm.PlayerSK3!.FillAmount = 0.66f;
        gm.Mag1!.txt!.Content = "stale";
        f.Step();
        f.Seconds(0.5f);

        Assert.True(gm.Mag2!.IUsed);
        Assert.Equal("2", gm.Mag2.txt!.Content);
        // The dial shows the share of the delay still to run. After about 0.52 s of a 2 s delay
        // Del is near 1.48, giving a fill of about 0.74.
        Assert.Equal(mags[1].Del / 2f, gm.PlayerSK2!.FillAmount, 4);
        Assert.InRange(gm.PlayerSK2.FillAmount, 0.7f, 0.8f);
        Assert.Equal(2f, fighter.GetComponent<Animator>()!.GetFloat("Stack2"));
        Assert.False(gm.Mag1.IUsed);
        Assert.False(gm.Mag3!.IUsed);
        Assert.Equal("", gm.Mag1.txt.Content); // an unused label shows nothing
        Assert.Equal(0.77f, gm.PlayerSK1.FillAmount);
        Assert.Equal(0.66f, gm.PlayerSK3.FillAmount);
        Assert.False(display.GertValuve(1));
        Assert.True(display.GertValuve(2));
        Assert.False(display.GertValuve(4));

        mags[1].Ammo = 4;
        f.Step(2);
        Assert.Equal("4", gm.Mag2.txt.Content);
        Assert.Equal(0f, gm.PlayerSK2.FillAmount); // full: no refill to show

        // Disabling takes back the IUsed mark at once, but the label is blanked a frame later,
        // hence the step between the two checks.
        display.Enabled = false;
        Assert.False(gm.Mag2.IUsed);
        f.Step();
        Assert.Equal("", gm.Mag2.txt.Content);
        Assert.Empty(f.Log.Errors);
    }

    // ---- time-outs -------------------------------------------------------------------------

    private static AnimatorController TimeoutAnimator()
    {
        // The single state has no transitions, so nothing here consumes a trigger. A trigger that
        // goes false in the test must have been reset by its time-out.
        var c = new AnimatorController { Name = "Timeouts" };
        c.Parameters.Add(new AnimatorParameter { Name = "Skill1", Kind = AnimatorParameterKind.Trigger });
        c.Parameters.Add(new AnimatorParameter { Name = "Skill2", Kind = AnimatorParameterKind.Trigger });
        c.Parameters.Add(new AnimatorParameter { Name = "Held", Kind = AnimatorParameterKind.Bool });
        var layer = new AnimatorLayer { Name = "Base", DefaultState = "Still" };
        layer.States.Add(new AnimatorState { Name = "Still" });
        c.Layers.Add(layer);
        return c;
    }

    [Fact]
    public void A_time_out_resets_only_the_triggers_of_its_name_after_its_delay_in_game_time()
    {
        using var f = new BattleFixture();
        var o = f.World.Create("Caster");
        var anim = o.AddComponent<Animator>();
        anim.Controller = TimeoutAnimator();
        var timeouts = o.AddComponent<TimeoutTrigger>();
        timeouts.animator = anim;
        timeouts.def.Add(new StrFlot { Str = "Skill1", Flot = 0.5f });
        timeouts.def.Add(new StrFlot { Str = "Held", Flot = 0.1f });
        f.Step();
        f.World.Time.TimeScale = 0.5f; // half-speed game time: 0.5 s take 50 frames

        anim.SetTrigger("Skill1");
        anim.SetTrigger("Skill2");
        anim.SetBool("Held", true);
        timeouts.AddTimeOuts(0);
        timeouts.AddTimeOuts(1);
        // 45 frames at half speed are 0.45 s of game time, short of Skill1's 0.5 s, though in
        // unscaled time 0.9 s have gone by. Ten more frames make 0.55 s. Held's 0.1 s ran out long
        // before.
        f.Step(45);
        Assert.True(anim.GetBool("Skill1"));
        f.Step(10);

        Assert.False(anim.GetBool("Skill1"));
        Assert.True(anim.GetBool("Skill2"));
        Assert.True(anim.GetBool("Held")); // a bool of the entry's name is not a trigger
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void A_time_out_the_list_lacks_changes_nothing_and_names_the_call()
    {
        using var f = new BattleFixture();
        var fighter = f.Spawn(f.PlayerTemplate, Vector3.Zero, start: false);
        var timeouts = fighter.AddComponent<TimeoutTrigger>();
        timeouts.def.Add(new StrFlot { Str = "Skill1", Flot = 0.1f });
        f.Step();
        var anim = fighter.GetComponent<Animator>()!;
        // The trigger has to remain pending until the end, so the test relies on this state not
        // consuming Skill1.
        anim.Play("Skill3");
        f.Step();
        anim.SetTrigger("Skill1");

        timeouts.AddTimeOuts(1);
        // Three times the delay of the sole entry: if index 1 had fallen back to entry 0, Skill1
        // would be reset by now.
        f.Seconds(0.3f);

        Assert.True(anim.GetBool("Skill1"));
        var error = Assert.Single(f.Log.Errors);
        Assert.Contains("'Player Fish'", error);
        Assert.Contains("AddTimeOuts(1)", error);
    }
}
