/*
 * Checks two battle parts of a fish: the click chain that turns quick clicks into up to three
 * strikes, and the stamina meter that refills with time and copies its value to an animator float
 * and a filled bar. A BattleFixture owns the world, the clock and the log, and a small helper adds
 * the component under test with its animator. Calls such as OnClick and UseStamina act at once,
 * while refilling, clamping and the lapse of clicks need the fixture to be stepped. The click
 * count is static, so it is shared by the chains and outlives a single fish.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Skills.DebugStuff;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

public class ComboStaminaTests
{
    /// <summary>
    /// The state names of the probe controller. The three strike names serve again as bools, so a
    /// state and its bool can differ at a given moment.
    /// </summary>
    private static readonly string[] Strikes = { "Idle", "hit1", "hit2", "hit3" };

    /// <summary>A fish whose state machine holds the three strike bools; its chain reads layer 0.</summary>
    private static (combo Chain, Animator Anim) Chain(BattleFixture f, string name)
    {
        var o = f.World.Create(name);
        var anim = o.AddComponent<Animator>();
        anim.Controller = BattleFixture.Probe(Strikes, "hit1", "hit2", "hit3");
        var chain = o.AddComponent<combo>();
        chain.animlayer = 0;
        return (chain, anim);
    }

    [Fact]
    public void Every_chain_of_the_battle_shares_one_click_count_and_a_new_battle_starts_at_zero()
    {
        using (var f = new BattleFixture())
        {
            var a = Chain(f, "A");
            var b = Chain(f, "B");
            f.Step();
            a.Chain.OnClick();
            Assert.Equal(1, combo.noOfClicks);
            Assert.True(a.Anim.GetBool("hit1"));
            b.Chain.OnClick();
            Assert.Equal(2, combo.noOfClicks);
            // The second click on the other fish is its second: no first strike there.
            Assert.False(b.Anim.GetBool("hit1"));
        }
        // The first battle ended with the count at 2 when its using block closed, so zero here
        // means the static was cleared between the two battles.
        using var next = new BattleFixture();
        Assert.Equal(0, combo.noOfClicks);
    }

    /// <summary>
    /// The second strike needs a count of 2, but half a second is longer than a count survives, so
    /// six clicks are counted 1, 1, 1, 1, 1, 1.
    /// </summary>
    [Fact]
    public void Clicks_half_a_second_apart_never_reach_the_second_strike()
    {
        using var f = new BattleFixture();
        var (chain, anim) = Chain(f, "Fish");
        f.Step();
        anim.Play("hit1");
        var counts = new List<int>();
        bool second = false;
        for (int i = 0; i < 6; i++)
        {
            chain.OnClick();
            counts.Add(combo.noOfClicks);
            f.Seconds(0.5f);
            // Collects the bool after each wait, so a hit2 that was up once still fails the test
            // if a later wait dropped it.
            second |= anim.GetBool("hit2");
        }
        Assert.All(counts, n => Assert.Equal(1, n));
        Assert.False(second);
        Assert.Equal("hit1", anim.CurrentStateName);
    }

    /// <summary>
    /// The waits are read against the playing strike: 0.4 is before its half and 0.4 + 0.2 = 0.6
    /// past it; in the third strike 0.5 is under the 70 % and 0.5 + 0.3 = 0.8 over it.
    /// </summary>
    [Fact]
    public void Quick_clicks_past_half_of_a_strike_carry_the_chain_on_and_the_third_strike_clears_the_count()
    {
        using var f = new BattleFixture();
        var (chain, anim) = Chain(f, "Fish");
        f.Step();
        anim.Play("hit1");
        f.Seconds(0.4f);
        // Before half of the strike a second click does nothing.
        chain.OnClick();
        chain.OnClick();
        Assert.Equal(2, combo.noOfClicks);
        Assert.False(anim.GetBool("hit2"));

        // The count is cleared 0.1 s later; two quick clicks past half carry on.
        f.Seconds(0.2f);
        Assert.Equal(0, combo.noOfClicks);
        chain.OnClick();
        Assert.True(anim.GetBool("hit1"));
        chain.OnClick();
        Assert.False(anim.GetBool("hit1"));
        Assert.True(anim.GetBool("hit2"));
        Assert.Equal(2, combo.noOfClicks);

        // The state is entered by hand. The 0.6 s pass the strike's half and also let the old
        // count of 2 lapse, so the three clicks count from one and the third clears the count.
        anim.Play("hit2");
        f.Seconds(0.6f);
        chain.OnClick();
        chain.OnClick();
        chain.OnClick();
        Assert.False(anim.GetBool("hit2"));
        Assert.True(anim.GetBool("hit3"));
        Assert.Equal(0, combo.noOfClicks);

        // Held while the third strike is in its first 70 %, dropped after.
        anim.Play("hit3");
        f.Seconds(0.5f);
        Assert.True(anim.GetBool("hit3"));
        f.Seconds(0.3f);
        Assert.False(anim.GetBool("hit3"));
        Assert.Empty(f.Log.Warnings);
    }

    // ---- battle stamina -------------------------------------------------------------------------

    private static (BattleStaminaSystem Meter, Animator Anim, Image Bar) Meter(BattleFixture f)
    {
        var o = f.World.Create("Fish");
        var anim = o.AddComponent<Animator>();
        var c = BattleFixture.Probe(new[] { "Idle" }, "Sprint", "Guard");
        // Stamina is a float, so it is added apart from the bools that Probe makes from its name
        // arguments.
        c.Parameters.Add(new AnimatorParameter { Name = "Stamina", Kind = AnimatorParameterKind.Float });
        anim.Controller = c;
        var bar = f.World.Create("Bar").AddComponent<Image>();
        bar.Type = ImageType.Filled;
        var meter = o.AddComponent<BattleStaminaSystem>();
        (meter.anm, meter.Bar, meter.S2F3, meter.S2F4) = (anim, bar, "Sprint", "Guard");
        return (meter, anim, bar);
    }

    /// <summary>
    /// The meter gains 7.5 a second, so 0 to 100 takes 100 / 7.5 = 13.33 s; the range leaves room
    /// for rounding to whole frames.
    /// </summary>
    [Fact]
    public void An_empty_meter_refills_in_thirteen_and_a_third_seconds_and_stops_at_its_maximum()
    {
        using var f = new BattleFixture();
        var (meter, anim, bar) = Meter(f);
        meter.CurrentStamina = 0;
        int frames = 0;
        // The cap of 2000 frames turns a meter that does not fill into a failed range instead of
        // an endless loop.
        while (meter.CurrentStamina < meter.MaxStamina && frames < 2000)
        {
            f.Step();
            frames++;
        }
        Assert.InRange(frames * BattleFixture.Dt, 13.3f, 13.36f);
        f.Step(50);
        Assert.Equal(100f, meter.CurrentStamina);
        Assert.Equal(100f, anim.GetFloat("Stamina"), 3);
        Assert.Equal(1f, bar.FillAmount, 3);

        meter.DisableRegen = true;
        meter.UseStamina(40);
        f.Step(50);
        Assert.Equal(60f, meter.CurrentStamina);
    }

    /// <summary>
    /// Within a frame the refill comes first, then the animator and the bar get the value, and only
    /// then is it raised to zero: 10 - 30 = -20 is shown as -20 plus one frame's refill.
    /// </summary>
    [Fact]
    public void An_overspend_shows_below_zero_for_one_frame_then_the_meter_stands_at_zero()
    {
        using var f = new BattleFixture();
        var (meter, anim, bar) = Meter(f);
        meter.CurrentStamina = 10;
        f.Step();
        // Set again because the step before has refilled a little; the overspend must start from
        // exactly 10.
        meter.CurrentStamina = 10;
        meter.UseStamina(30);
        Assert.Equal(-20f, meter.CurrentStamina);
        f.Step();
        float regen = 7.5f * BattleFixture.Dt;
        Assert.Equal(-20f + regen, anim.GetFloat("Stamina"), 3);
        // The bar's own fill cannot go below empty.
        Assert.Equal(0f, bar.FillAmount);
        Assert.Equal(0f, meter.CurrentStamina);
        f.Step();
        Assert.Equal(regen, anim.GetFloat("Stamina"), 3);
        Assert.True(bar.FillAmount >= 0);
    }

    [Fact]
    public void The_two_designer_bools_are_set_by_name()
    {
        using var f = new BattleFixture();
        var (meter, anim, _) = Meter(f);
        f.Step();
        meter.SetAnimatorState(true);
        Assert.True(anim.GetBool("Sprint"));
        Assert.False(anim.GetBool("Guard"));
        meter.SetAnimatorState1(true);
        // Switching the first bool off after the second is on shows that neither call touches the
        // other's bool.
        meter.SetAnimatorState(false);
        Assert.False(anim.GetBool("Sprint"));
        Assert.True(anim.GetBool("Guard"));
    }

    [Fact]
    public void The_empty_markers_load_and_run_without_doing_anything()
    {
        using var f = new BattleFixture();
        var o = f.World.Create("Marked");
        o.AddComponent<delue>();
        o.AddComponent<PostProcessor>();
        o.AddComponent<ConsoleToGUI>();
        var anim = o.AddComponent<Animator>();
        var c = BattleFixture.Probe(new[] { "Idle" });
        c.Layers[0].States[0].Behaviours.Add(new UpDator());
        anim.Controller = c;
        f.Step(5);
        Assert.NotNull(anim.GetBehaviour<UpDator>());
        Assert.Empty(f.Log.Errors);
        Assert.Empty(f.Log.Warnings);
    }
}
