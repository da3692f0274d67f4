// Long file, on purpose: one class's behaviours with their shared fixture; the cases read as one table.
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

/// <summary>
/// The tests share one pattern: fill in a template, spawn it, then act on the components of the
/// spawned copy. Changing the template after the spawn is not how a test reaches the fish, so
/// helpers return the copy's components.
/// </summary>
public class FormTests
{
    // ---- the twin ----------------------------------------------------------------------------

    private sealed class TwinScene : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the battle exists when the
        /// constructor spawns the fish into it.
        /// </summary>
        public readonly BattleFixture F = new();
        public readonly SceneObject Fish;
        /// <summary>
        /// The component of the spawned fish, not the one the constructor fills in on the template.
        /// </summary>
        public readonly DoubleTealBehaviour Teal;
        public readonly Health Hp;

        /// <summary>
        /// Everything is set on the template before the spawn, so the fish comes with it. Both keys
        /// default to None, which leaves input out of the tests that call the methods directly.
        /// </summary>
        public TwinScene(Key call = Key.None, Key transvert = Key.None)
        {
            var t = BattleFixture.FormsFighter<PlayerBehaviour>("Teal");
            var spawner = t.AddComponent<PlayerRanged>();
            var teal = t.AddComponent<DoubleTealBehaviour>();
            teal.Spawner = spawner;
            var twin = BattleFixture.CreepTemplate("Twin");
            twin.GetComponent<Animator>()!.Controller = BattleFixture.FormsAnimator;
            var twinHealth = twin.GetComponent<Health>()!;
            // The twin gets no shield of its own, so its health is the one number that a split
            // fills and a merge reads.
            twinHealth.MaxShield = 0;
            twinHealth.CurrentShield = 0;
            t.AddComponent<Targeted>();
            teal.SpawnCreep = twin;
            teal.Anim = t.GetComponent<Animator>();
            teal.hp = t.GetComponent<Health>();
            teal.CallKey = call;
            teal.TransvertKey = transvert;
            Fish = F.SpawnAt(t, -2);
            Teal = Fish.GetComponent<DoubleTealBehaviour>()!;
            // Health 1000 of 1000 and shield 400 of 1000. The expected values below start from
            // these, for example 0.95 * 400 = 380 for the first twin.
            Hp = BattleFixture.SetHealth(Fish, 1000, 400, 1000, 1000);
        }

        /// <summary>
        /// Read anew at each use, so after a second split it gives the new twin's health. It needs
        /// a split to have happened.
        /// </summary>
        public Health TwinHp => Teal.CreepHPs!;

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// The split moves 95 % of the shield, 0.95 * 400 = 380, into the twin's health, takes the
    /// shield's maximum as the twin's and leaves the fish's own health alone. The two bodies end in
    /// opposite stances, seen in the Close bool.
    /// </summary>
    [Fact]
    public void The_twin_takes_the_shields_maximum_and_most_of_what_is_left_and_keeps_it()
    {
        using var s = new TwinScene();

        s.Teal.CreateCreep();
        // A whole second instead of one frame, so that a twin losing or gaining health over time
        // would show.
        s.F.Seconds(1f);

        Assert.True(s.Teal.HasTwin);
        Assert.Equal(1000f, s.TwinHp.MaxHP);
        Assert.Equal(380f, s.TwinHp.CurrentHP, 3);
        Assert.Equal(0f, s.Hp.CurrentShield);
        Assert.Equal(1000f, s.Hp.CurrentHP);
        Assert.True(s.TwinHp.GetComponent<Animator>()!.GetBool("Close"));
        Assert.False(s.Fish.GetComponent<Animator>()!.GetBool("Close"));
    }

    /// <summary>
    /// The merge gives back 0.95 * 500 = 475: from 0 the shield becomes 475, and from 800 it would
    /// be 1275, so it stops at its maximum of 1000.
    /// </summary>
    [Theory]
    [InlineData(0f, 475f)]
    [InlineData(800f, 1000f)]   // not beyond the maximum
    public void Merging_refills_the_shield_by_most_of_the_twins_health(float shieldBefore, float shieldAfter)
    {
        using var s = new TwinScene();
        s.Teal.CreateCreep();
        s.F.Step();
        s.TwinHp.CurrentHP = 500;
        s.Hp.CurrentShield = shieldBefore;
        s.Teal.AsShield = true;

        s.Teal.Combine();
        s.F.Step();

        Assert.Equal(shieldAfter, s.Hp.CurrentShield, 3);
        Assert.False(s.Teal.AsShield);
        Assert.False(s.Teal.SpawnedCreep.IsAlive());
    }

    /// <summary>
    /// Without a twin there is nothing to give back, so the shield stays 400. After that the 5 % is
    /// lost twice: the split turns 400 into 380 and the merge turns 380 into 361.
    /// </summary>
    [Fact]
    public void Merging_without_a_twin_only_leaves_shield_mode_and_calling_twice_splits_then_merges()
    {
        using var s = new TwinScene();
        s.Teal.AsShield = true;
        s.Teal.Combine();
        Assert.False(s.Teal.AsShield);
        Assert.Equal(400f, s.Hp.CurrentShield);

        s.Teal.CallOrDecal();
        s.F.Step();
        Assert.True(s.Teal.HasTwin);
        s.Teal.CallOrDecal();
        s.F.Step();
        Assert.False(s.Teal.HasTwin);
        Assert.Equal(0.95f * 380f, s.Hp.CurrentShield, 3);
    }

    [Fact]
    public void A_killed_twin_counts_as_none_so_the_call_makes_a_new_one()
    {
        using var s = new TwinScene();
        s.Teal.CreateCreep();
        s.F.Step();
        var first = s.Teal.SpawnedCreep;
        // No frame runs between this and the call, so the call itself must judge the twin by its
        // health and not wait for the body to be removed.
        s.TwinHp.CurrentHP = 0;
        // The first split emptied the shield; it needs a value again for the new twin to get 0.95
        // * 200 = 190.
        s.Hp.CurrentShield = 200;

        s.Teal.CallOrDecal();

        Assert.NotSame(first, s.Teal.SpawnedCreep);
        Assert.Equal(190f, s.TwinHp.CurrentHP, 3);
        Assert.Empty(s.F.Log.Errors);
    }

    [Fact]
    public void In_shield_mode_a_twin_at_ten_health_is_merged_and_the_fish_falls()
    {
        using var s = new TwinScene();
        s.Teal.CreateCreep();
        s.F.Step();
        s.Teal.AsShield = true;
        // Shield mode gives the fish its death immunity in a frame, so one must pass before the
        // twin is brought down to the limit.
        s.F.Step();
        Assert.True(s.Hp.ImmuneDeath);
        s.TwinHp.CurrentHP = 10;

        s.F.Step();

        Assert.False(s.Teal.AsShield);
        Assert.Equal(0f, s.Hp.CurrentHP);
        // One more frame shows that the merged twin is gone and that the fish is not lifted from
        // zero again.
        s.F.Step();
        Assert.False(s.Teal.SpawnedCreep.IsAlive());
        Assert.Equal(0f, s.Hp.CurrentHP);
    }

    /// <summary>
    /// One frame holds the whole chain: the fish at 8 trades place, stance and health with the
    /// twin, the twin is then the one at the limit and is merged, and the fish falls.
    /// </summary>
    [Fact]
    public void In_shield_mode_a_fish_at_ten_health_swaps_with_the_twin_which_then_merges_in_the_same_frame()
    {
        using var s = new TwinScene();
        s.Teal.CreateCreep();
        s.F.Step();
        var twin = s.Teal.SpawnedCreep!;
        // Differs from the fish's place, so an exchange of positions can be told from both
        // standing still.
        twin.Transform.Position = new Vector3(3, 1, 0);
        s.Teal.AsShield = true;
        s.F.Step();
        var fishAt = s.Fish.Transform.Position;
        s.Hp.CurrentHP = 8;
        // With the shield empty, whatever it holds at the last hit can only come from the merge: 8
        // lifted to 10, then 0.95 * 10 = 9.5.
        s.Hp.CurrentShield = 0;
        bool ranged = s.Teal.RangedState;
        float shieldAtTheLastHit = -1;
        // The steps in between cannot be seen from outside the frame, so the handler reads the
        // shield during the killing hit, known by its huge damage. The start value of -1 makes a
        // hit that did not come fail the comparison.
        s.Hp.STDel += (_, d, h) => { if (d >= 999999f) shieldAtTheLastHit = h.CurrentShield; };

        s.F.Step();

        Assert.Equal(new Vector3(3, 1, 0), s.Fish.Transform.Position);
        Assert.Equal(fishAt, twin.Transform.Position);
        Assert.NotEqual(ranged, s.Teal.RangedState);
        // The twin took the fish's health (lifted to 10 by its death immunity), merged it back, and the fish fell.
        Assert.Equal(0.95f * 10f, shieldAtTheLastHit, 3);
        Assert.Equal(0f, s.Hp.CurrentHP);
        s.F.Step();
        Assert.False(twin.IsAlive());
    }

    /// <summary>
    /// The same key press is made in both rows; only the running round decides whether a twin
    /// appears.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_call_key_answers_only_while_the_round_runs(bool round, bool twinMade)
    {
        using var s = new TwinScene(call: Key.T, transvert: Key.Y);
        if (round) s.F.StartRound();

        s.F.Tap(Key.T);

        Assert.Equal(twinMade, s.Teal.HasTwin);
        if (!twinMade) return;
        var twin = s.Teal.SpawnedCreep!;
        // Moved by hand to x = 4, so the second key's exchange can be read from the fish's own
        // position.
        twin.Transform.Position = new Vector3(4, 0, 0);
        s.F.Tap(Key.Y);
        Assert.Equal(4f, s.Fish.Transform.Position.X, 3);
    }

    [Fact]
    public void The_stance_icons_follow_the_stance_and_the_indicator_shows_while_the_twin_lives()
    {
        using var s = new TwinScene();
        var close1 = Picture.Create<Picture>("Close1");
        var ranged1 = Picture.Create<Picture>("Ranged1");
        var shieldIcon = Picture.Create<Picture>("ShieldIcon");
        var healthIcon = Picture.Create<Picture>("HealthIcon");
        var indicator = s.F.World.Create("Indicator").AddComponent<Image>();
        var slider = s.F.World.Create("TwinBar").AddComponent<Image>();
        // These go on the spawned fish, not on the template, and take effect in the next step.
        s.Teal.CloseSkill1 = close1;
        s.Teal.RangedSkill1 = ranged1;
        s.Teal.mv = s.Fish.GetComponent<Movement>();
        s.Teal.CharacterIndicator = indicator;
        s.Teal.HealthSlider = slider;
        s.Teal.ShieldIcon = shieldIcon;
        s.Teal.HealthIcon = healthIcon;

        s.F.Step();
        Assert.Same(ranged1, s.Teal.mv!.Skill1Image);
        Assert.False(indicator.Object.ActiveSelf);

        s.Teal.CreateCreep();
        s.Teal.RangedState = true;
        s.F.Step();
        // With RangedState on, the skill picture is the Close one. It is the reverse of what the
        // field names suggest, so keep the pairing when changing either side.
        Assert.Same(close1, s.Teal.mv.Skill1Image);
        Assert.True(indicator.Object.ActiveSelf);
        Assert.Same(healthIcon, indicator.Sprite);
        // The bar shows the twin's health as a share of its maximum: 380 / 1000 = 0.38.
        Assert.Equal(0.38f, slider.FillAmount, 3);
        s.Teal.AsShield = true;
        s.F.Step();
        Assert.Same(shieldIcon, indicator.Sprite);
    }

    // ---- looks of several forms --------------------------------------------------------------

    [Fact]
    public void Switching_form_shows_forms_zero_to_max_in_turn()
    {
        using var f = new BattleFixture();
        var o = f.World.Create("Dragon");
        var anim = o.AddComponent<Animator>();
        anim.Controller = BattleFixture.FormsAnimator;
        var body = f.World.Create("Body", o.Transform).AddComponent<SpriteRenderer>();
        var pics = new[] { Picture.Create<Picture>("F0"), Picture.Create<Picture>("F1"), Picture.Create<Picture>("F2") };
        var icons = new[] { Picture.Create<Picture>("I0"), Picture.Create<Picture>("I1"), Picture.Create<Picture>("I2") };
        var dragon = o.AddComponent<DoubleDragonTextureVariant>();
        dragon.Model.Add(new TextureModelVariant { BaseModel = body, Var = new List<Picture?>(pics) });
        // MaxForm is the last index, not the number of forms: 2 goes with three pictures and three
        // icons.
        dragon.MaxForm = 2;
        dragon.FormIcon = icons;
        dragon.Identicator = f.World.Create("Icon").AddComponent<Image>();
        dragon.anms = anim;
        f.Step();

        var seen = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            dragon.SwitchForm();
            // The form is found by looking up the picture on the body. A foreign picture would
            // give -1 and the next line would throw.
            int shown = Array.IndexOf(pics, body.Sprite);
            Assert.Same(icons[shown], dragon.Identicator.Sprite);
            Assert.Equal(shown, anim.GetInteger("FormState"));
            seen.Add(shown);
        }
        // The first switch shows form 0, not form 1; after form 2 the row starts over.
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, seen);
        Assert.Null(dragon.Validate());
        // Forms 0 to 2 need 2 + 1 = 3 icons, so two icons make Validate return a message where it
        // returned null before.
        dragon.FormIcon = new[] { icons[0], icons[1] };
        Assert.Equal("FormIcon: 2 pictures for 3 forms (MaxForm 2)", dragon.Validate());
    }

    [Fact]
    public void A_fireball_outside_the_list_is_skipped_with_one_error()
    {
        using var f = new BattleFixture();
        var o = f.World.Create("Dragon");
        o.AddComponent<PlayerRanged>();
        // Built outside the world, so the scan at the end counts only balls that were launched,
        // not this template.
        var ball = new SceneObject("Ball");
        ball.AddComponent<Tagger>().StringTag = "ball";
        var dragon = o.AddComponent<DoubleDragonTextureVariant>();
        dragon.FireballList.Add(ball);
        f.Step();

        // The list holds one ball, so index 1 is just past its end. Two launches there log one
        // error between them, and index 0 still works afterwards.
        dragon.ChangeFireballCharge(1);
        dragon.UnleashFireball();
        dragon.UnleashFireball();
        dragon.ChangeFireballCharge(0);
        dragon.UnleashFireball();

        Assert.Single(f.Log.Errors);
        Assert.Contains("UnleashFireball index 1", f.Log.Errors[0]);
        int balls = 0;
        foreach (var t in f.World.Scan<Tagger>())
            if (t.StringTag == "ball") balls++;
        Assert.Equal(1, balls);
    }

    private static HitAndHited GaugeAsset()
    {
        var g = Asset.Create<HitAndHited>("DevilGauge");
        // The first float is the value at which the gauge is full, the second is the running value
        // that the tests read and set.
        g.Floats.AddRange(new[] { 4f, 0f });
        // Long enough that the record does not run out during a test.
        g.Duration = 100000;
        return g;
    }

    /// <summary>
    /// Makes a fish with three forms and one body part for each, with only the first part shown.
    /// With a gauge asset, a record holding it is placed in the template as well. The parts come
    /// back in the order of Asep, so an index into one fits the other.
    /// </summary>
    private static (SceneObject Fish, SeparatedTwo Forms, SceneObject[] Parts) Shapeshifter(BattleFixture f, HitAndHited? gauge = null, Key toggle = Key.None)
    {
        var t = BattleFixture.FormsFighter<PlayerBehaviour>("Shade");
        var names = new[] { SeparatedTwo.RealSelf, SeparatedTwo.Devil, "Ghost" };
        var forms = t.AddComponent<SeparatedTwo>();
        forms.Asep = new Separation[3];
        for (int i = 0; i < 3; i++)
        {
            var part = new SceneObject("Part" + names[i]);
            part.Transform.SetParent(t.Transform);
            part.AddComponent<Formation>().Forms = names[i];
            part.SetActive(i == 0);
            forms.Asep[i] = new Separation { GroupName = names[i], AC = BattleFixture.FormsAnimatorNamed("Form " + names[i]) };
        }
        forms.ToggleButton = toggle;
        if (gauge != null)
        {
            forms.MyController = gauge;
            forms.DevilTriggerEnabled = true;
            // Put straight into the list, because adding through the host would store a copy of
            // the asset and the gauge is found by the asset's identity.
            t.GetComponent<CharaBaseBehaviour>()!.statusEffect.Add(BattleFixture.PlacedRecord(gauge, 100000, 4f, 0f));
        }
        var fish = f.SpawnAt(t, 0);
        // Looked up by name below the spawned fish, since the parts made in the loop belong to the
        // template.
        var parts = names.Select(n => fish.Transform.Find("Part" + n)!.Object).ToArray();
        return (fish, fish.GetComponent<SeparatedTwo>()!, parts);
    }

    [Fact]
    public void Indices_one_past_their_lists_are_skipped_with_one_error_each()
    {
        using var f = new BattleFixture();
        var (fish, forms, parts) = Shapeshifter(f);
        forms.SetAnotherForm(1);
        // Three forms have indices 0 to 2, so 3 is refused and form 1 stays. Asking twice shows
        // that the error is not repeated.
        forms.SetAnotherForm(3);
        forms.SetAnotherForm(3);
        Assert.Equal(1, forms.UsedFormIndex);
        Assert.True(parts[1].ActiveSelf);

        var o = f.World.Create("Dragon");
        var body = f.World.Create("Body", o.Transform).AddComponent<SpriteRenderer>();
        var first = Picture.Create<Picture>("F0");
        var dragon = o.AddComponent<DoubleDragonTextureVariant>();
        dragon.Model.Add(new TextureModelVariant { BaseModel = body, Var = new List<Picture?> { first } });
        // Allows forms 0 and 1 while the body has one picture. The three switches ask for 0, 1 and
        // 0, and the middle one is skipped with an error.
        dragon.MaxForm = 1;
        f.Step();
        dragon.SwitchForm();
        dragon.SwitchForm();
        dragon.SwitchForm();

        Assert.Same(first, body.Sprite);
        // One error from the shapeshifter and one from the dragon, although index 3 was asked for
        // twice.
        Assert.Equal(2, f.Log.Errors.Count);
        Assert.Contains(f.Log.Errors, e => e.Contains("SetAnotherForm index 3"));
        Assert.Contains(f.Log.Errors, e => e.Contains("SwitchForm index 1") && e.Contains("Model[0].Var"));
    }

    [Fact]
    public void The_next_form_goes_round_three_forms_showing_only_its_parts_and_its_animations()
    {
        using var f = new BattleFixture();
        var (fish, forms, parts) = Shapeshifter(f);
        var anim = fish.GetComponent<Animator>()!;

        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            forms.SetDAP();
            seen.Add(forms.UsedFormIndex);
            // Checks all three parts after each change, so a part left showing from the former
            // form fails as well as a missing one.
            for (int k = 0; k < 3; k++) Assert.Equal(k == forms.UsedFormIndex, parts[k].ActiveSelf);
            Assert.Same(forms.Asep[forms.UsedFormIndex].AC, anim.Controller);
        }
        Assert.Equal(new[] { 1, 2, 0 }, seen);

        // A name that no group has leaves the current form as it is.
        forms.SetChange("Nobody");
        Assert.Equal(0, forms.UsedFormIndex);
    }

    [Fact]
    public void The_gauge_is_the_placed_record_holding_the_asset_itself_never_a_copy_added_later()
    {
        using var f = new BattleFixture();
        var gauge = GaugeAsset();
        var (fish, forms, _) = Shapeshifter(f, gauge);
        var host = fish.GetComponent<CharaBaseBehaviour>()!;

        var g = forms.Gauge();
        Assert.NotNull(g);
        Assert.Same(gauge, g!.effect);
        Assert.Same(g, host.statusEffect[0]);

        // Records added at run time hold copies and are never the gauge.
        host.statusEffect.RemoveAt(0);
        host.AddEffectNoStacks(gauge);
        Assert.Null(forms.Gauge());
    }

    [Theory]
    [InlineData(false, 0f, "RealSelf")]    // the versus panel: the toggle waits
    [InlineData(true, 1f, "RealSelf")]     // the gauge must be empty
    [InlineData(true, 0f, "Devil")]
    public void The_toggle_opens_the_devil_form_only_in_the_round_with_an_empty_gauge(bool round, float gaugeValue, string expected)
    {
        using var f = new BattleFixture();
        var (fish, forms, _) = Shapeshifter(f, GaugeAsset(), Key.G);
        // Gives the rows a known start by name, so a refused toggle can be compared with the same
        // name.
        forms.SetChange(SeparatedTwo.RealSelf);
        // Set on the fish's own record after the spawn; index 1 is the running value.
        forms.Gauge()!.Float[1] = gaugeValue;
        if (round) f.StartRound();
        f.Step();

        f.Tap(Key.G);

        Assert.Equal(expected, forms.FormName);
    }

    /// <summary>
    /// The gauge climbs by 2 a second: it stands near 2 after one second and reaches its full mark
    /// of 4 after two.
    /// </summary>
    [Fact]
    public void In_the_devil_form_the_gauge_climbs_and_closes_the_form_when_full_in_a_movable_stance()
    {
        using var f = new BattleFixture();
        var (fish, forms, _) = Shapeshifter(f, GaugeAsset(), Key.G);
        forms.SetChange(SeparatedTwo.RealSelf);
        f.StartRound();
        f.Step();
        f.Tap(Key.G);
        Assert.Equal(SeparatedTwo.Devil, forms.FormName);
        var g = forms.Gauge()!;

        f.Seconds(1f);
        Assert.Equal(2f, g.Float[1], 1);
        Assert.Contains(f.Log.Infos, m => m == "AAAAAAAAAA");

        // A pressed toggle in the devil form goes back at once.
        f.Tap(Key.G);
        Assert.Equal(SeparatedTwo.RealSelf, forms.FormName);
        // The toggle opens the form only on an empty gauge, and the second in the devil form has
        // left it near 2.
        g.Float[1] = 0;
        f.Tap(Key.G);
        Assert.Equal(SeparatedTwo.Devil, forms.FormName);

        // Full at 4: back to the real self.
        f.Seconds(2.1f);
        Assert.Equal(SeparatedTwo.RealSelf, forms.FormName);
    }

    // ---- phases and the turret ---------------------------------------------------------------

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]   // index 0 is never spawned
    [InlineData(1, 1)]
    public void A_broken_shield_enrages_once_and_spawns_only_entries_above_zero(int index, int spawned)
    {
        using var f = new BattleFixture();
        var t = BattleFixture.FormsFighter<PlayerBehaviour>("Brute");
        var spawner = t.AddComponent<PlayerRanged>();
        // Two entries, so that indices 0 and 1 both exist; index 0 spawning nothing is then a rule
        // and not a missing entry.
        for (int i = 0; i < 2; i++)
        {
            var shard = new SceneObject("Shard" + i);
            shard.AddComponent<Tagger>().StringTag = "shard";
            spawner.projectile.Add(new RangedProjectile { Proj = shard });
        }
        t.AddComponent<ShieldBrokenAnimator>().SpawnObject = index;
        var fish = f.SpawnAt(t, 0);
        var anim = fish.GetComponent<Animator>()!;
        // The shield starts at 10 of 100: low but not broken, so the first step must leave the
        // bool off.
        var h = BattleFixture.SetHealth(fish, 1000, 10, 1000, 100);
        f.Step();
        Assert.False(anim.GetBool("ShieldBroken"));

        h.CurrentShield = 0;
        // Three frames with the shield at zero, so a spawn repeated each frame would give three
        // shards instead of one.
        f.Step(3);

        Assert.True(anim.GetBool("ShieldBroken"));
        Assert.True(anim.GetBool("Enrage"));
        int n = 0;
        foreach (var tag in f.World.Scan<Tagger>())
            if (tag.StringTag == "shard") n++;
        Assert.Equal(spawned, n);
        // ShieldBroken follows the shield and drops as soon as there is some again.
        h.CurrentShield = 50;
        f.Step();
        Assert.False(anim.GetBool("ShieldBroken"));
    }

    [Fact]
    public void The_pink_catfish_enters_phase_two_below_half_shield_and_sheds_harmful_effects_at_zero()
    {
        using var f = new BattleFixture();
        var t = BattleFixture.FormsFighter<PlayerBehaviour>("Pink");
        var pink = t.AddComponent<CatFishPinkPowerfull>();
        pink.hp = t.GetComponent<Health>();
        pink.Anim = t.GetComponent<Animator>();
        pink.cbb = t.GetComponent<CharaBaseBehaviour>();
        var fish = f.SpawnAt(t, 0);
        var host = fish.GetComponent<CharaBaseBehaviour>()!;
        var anim = fish.GetComponent<Animator>()!;
        // The shield's maximum is 100, so 60 is above the half, 40 below it and 0 is the last
        // step.
        var h = BattleFixture.SetHealth(fish, 1000, 60, 1000, 100);
        var good = RecordingEffect.Make("Good", duration: 100);
        // The harmful effects stand on both sides of the good one, so removing entries must
        // neither skip one nor take its neighbour.
        host.AddEffect(RecordingEffect.Make("PoisonA", duration: 100, bad: true));
        host.AddEffect(good);
        host.AddEffect(RecordingEffect.Make("PoisonB", duration: 100, bad: true));
        f.Step();
        Assert.False(anim.GetBool("Phase2"));

        h.CurrentShield = 40;
        f.Step();
        Assert.True(anim.GetBool("Phase2"));
        Assert.False(anim.GetBool("Ultimate"));

        h.CurrentShield = 0;
        f.Step();
        Assert.True(anim.GetBool("Ultimate"));
        Assert.Equal(new[] { "Good" }, host.statusEffect.Select(r => r.effect.Name));
    }

    [Fact]
    public void The_half_shield_hit_plays_its_state_once()
    {
        using var f = new BattleFixture();
        var t = BattleFixture.FormsFighter<PlayerBehaviour>("Bulbul");
        var b = t.AddComponent<BulbulBayangInit>();
        b.anim = t.GetComponent<Animator>();
        // Names the state to play, as the check of the current state further down shows.
        b.Trigger = "Recover";
        var fish = f.SpawnAt(t, 0);
        var h = BattleFixture.SetHealth(fish, 1000, 100, 1000, 100);
        var anim = fish.GetComponent<Animator>()!;

        // From 100 the shield falls to 60, still above half, and the fish stays in Idle. The next
        // 20 bring it to 40, and the state plays.
        h.TakeDamage(40, null);
        f.Step();
        Assert.Equal("Idle", anim.CurrentStateName);
        h.TakeDamage(20, null);
        f.Step();
        Assert.Equal("Recover", anim.CurrentStateName);
        Assert.True(fish.GetComponent<BulbulBayangInit>()!.HalfShield);
        // "Recover" is tagged "Skipable", not "Undistrubable".
        Assert.False(anim.GetBool("Mainstrubable"));
    }

    /// <summary>
    /// The first shot comes after 1.5 s and the others 3 s apart: 1.5, 1.5 + 3 = 4.5 and 4.5 + 3 =
    /// 7.5.
    /// </summary>
    [Fact]
    public void The_turret_fires_three_loaded_flames_at_one_and_a_half_four_and_a_half_and_seven_and_a_half_seconds()
    {
        using var f = new BattleFixture();
        var owner = f.SpawnAt(BattleFixture.FormsFighter<PlayerBehaviour>("Geni"), 0);
        var turret = f.World.Create("Turret");
        var turretBox = turret.AddComponent<DamageCollision>();
        var aim = turret.AddComponent<Targeted>();
        var enemy = f.World.Create("Enemy");
        var spawnPos = f.World.Create("Muzzle", turret.Transform);
        var flames = new List<SceneObject?>();
        for (int i = 0; i < 3; i++) flames.Add(f.World.Create("Flame" + i, turret.Transform));
        // Built outside the world as the template of the shots, so the scan for its name finds
        // only the fired ones.
        var fly = new SceneObject("FlameFly");
        fly.AddComponent<DamageCollision>();
        fly.AddComponent<Targeted>();
        var gulu = turret.AddComponent<GuluGeniTurretBehaviour>();
        gulu.Flame = flames;
        gulu.FlameFlyObject = fly;
        gulu.FlameFlySpawnPos = spawnPos.Transform;
        var fired = new List<float>();
        f.Step();
        // Owner and target are set on the turret's own components; the shots are later checked to
        // carry the same two.
        turretBox.Owner = owner.GetComponent<Health>();
        aim.target = enemy.Transform;
        // The clock stands at the end of the last step, so one frame is taken off to count from
        // that frame's beginning, as is done for each shot.
        float start = f.World.Time.Time - BattleFixture.Dt;

        for (int i = 0; i < 9 * 50; i++)
        {
            // A shot takes one flame off the list, so a shorter list after the step marks the
            // frame in which it was fired.
            int before = gulu.Flame.Count;
            f.Step();
            // When the frame began.
            if (gulu.Flame.Count < before) fired.Add(f.World.Time.Time - BattleFixture.Dt - start);
        }

        // Must come before the indexed checks, which need three entries.
        Assert.Equal(3, fired.Count);
        // On the frame itself: float rounding of the count-down costs no frame, even by the third shot.
        float half = BattleFixture.Dt / 2;
        Assert.InRange(fired[0], 1.5f - half, 1.5f + half);
        Assert.InRange(fired[1], 4.5f - half, 4.5f + half);
        Assert.InRange(fired[2], 7.5f - half, 7.5f + half);
        var shots = new List<DamageCollision>();
        foreach (var dc in f.World.Scan<DamageCollision>())
            if (dc.Object.Name == "FlameFly") shots.Add(dc);
        Assert.Equal(3, shots.Count);
        Assert.All(shots, s =>
        {
            Assert.Same(owner.GetComponent<Health>(), s.Owner);
            // The muzzle hangs below the turret, but a fired flame must stand free of it to fly on
            // its own.
            Assert.Null(s.Transform.Parent);
            Assert.Same(enemy.Transform, s.GetComponent<Targeted>()!.target);
        });
        Assert.All(flames, fl => Assert.False(fl.IsAlive()));
    }
}

/// <summary>
/// Covers records put into a fighter's template by hand, in contrast to those added to a living
/// fighter: they are copied at the spawn and run without a start call.
/// </summary>
public class PlacedRecordTests
{
    [Fact]
    public void A_record_placed_in_a_template_is_copied_with_the_fighter_ticked_like_any_and_never_started()
    {
        using var f = new BattleFixture();
        var log = new EffectLog();
        var asset = RecordingEffect.Make("Placed", log);
        var t = BattleFixture.FormsFighter<PlayerBehaviour>("Holder");
        // A lifetime of 0.5 s, with 3 and 1 as the record's two floats.
        t.GetComponent<CharaBaseBehaviour>()!.statusEffect.Add(BattleFixture.PlacedRecord(asset, 0.5f, 3f, 1f));

        // Two fish from one template, to tell what the copies share from what each has for itself:
        // the asset is the same object, the record is not.
        var a = f.SpawnAt(t, -2).GetComponent<CharaBaseBehaviour>()!;
        var b = f.SpawnAt(t, 2).GetComponent<CharaBaseBehaviour>()!;

        Assert.Same(asset, a.statusEffect[0].effect);
        Assert.Same(asset, b.statusEffect[0].effect);
        // Each copy has its own values.
        Assert.NotSame(a.statusEffect[0], b.statusEffect[0]);
        // Writing 9 into the first fish's record must leave the second one's 1 alone; a shared
        // float list would fail here.
        a.statusEffect[0].Float[1] = 9f;
        Assert.Equal(1f, b.statusEffect[0].Float[1]);
        // No step is called in this test before this line, so the update comes from frames run by
        // the spawns.
        Assert.Contains(log.Lines, l => l.EndsWith(" update"));
        Assert.DoesNotContain(log.Lines, l => l.EndsWith(" started"));

        // 0.6 s outlast the lifetime of 0.5 s, so the record has ended, written its end line and
        // left the list.
        f.Seconds(0.6f);
        Assert.Empty(a.statusEffect);
        Assert.Contains(log.Lines, l => l.EndsWith(" end"));
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void A_placed_record_without_its_effect_is_refused()
    {
        // The flag lets Activator use a constructor that is not public. The record is made with no
        // effect set, which Validate must report.
        var rec = (Engine.Content.IContentSelfCheck)Activator.CreateInstance(typeof(StatusEffectRecive), nonPublic: true)!;
        Assert.Equal("effect: a placed record needs its effect asset", rec.Validate());
    }
}
