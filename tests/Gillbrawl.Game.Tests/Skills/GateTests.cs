/*
 * Checks the components that decide, frame by frame, whether a skill may trigger: gates that write
 * CanTriggerNow on an AI's skills, one that shows an object by its magazine, one that turns stored
 * charges into shots, and a scripted move that closes and reopens the skills. A test builds a
 * BattleFixture, adds the component to a fighter, sets its fields, and calls Step so that the
 * frame code runs before flags, ammo or the error log are read. The flags and magazines are shared
 * state: several components may write the same one, and the last writer in a frame decides. Bad
 * indexes must end in a single logged error, however many frames run.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

public class GateTests
{
    /// <summary>
    /// Copies the flags into a new array in skill order, so a later step can't change a result
    /// already taken.
    /// </summary>
    private static bool[] Flags(EnemyAIAttack ai) => ai.Skill.Select(s => s.CanTriggerNow).ToArray();

    /// <summary>
    /// The gate has five fixed choices, but the expected array is as long as the AI's skill list.
    /// With 3 skills the choices SK4 and SK5 have nothing to write to, and the empty log at the end
    /// shows that this is no error.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { false, true, false })]
    [InlineData(4, new[] { false, true, false, true })]
    [InlineData(5, new[] { false, true, false, true, false })]
    public void A_fixed_choice_writes_the_first_three_skills_and_the_fourth_and_fifth_only_where_the_ai_has_them(int skills, bool[] expected)
    {
        using var f = new BattleFixture();
        var ai = f.SkilledEnemy(skills, Vector3.Zero);
        var gate = ai.Object.AddComponent<AiSkillStater>();
        gate.EAA = ai;
        (gate.SK1, gate.SK2, gate.SK3, gate.SK4, gate.SK5) = (false, true, false, true, false);
        f.Step();
        Assert.Equal(expected, Flags(ai));

        // Written every frame: a flag the designer opened is closed again.
        ai.Skill[0].CanTriggerNow = true;
        f.Step();
        Assert.False(ai.Skill[0].CanTriggerNow);
        Assert.Empty(f.Log.Errors);
    }

    /// <summary>
    /// The first two skills are written before the missing third is met, so they hold their values
    /// despite the error. Missing skills count as a fault up to the third; the fourth and fifth are
    /// optional, as the theory above shows.
    /// </summary>
    [Fact]
    public void A_fixed_choice_on_an_ai_with_two_skills_sets_those_and_reports_the_missing_third_once()
    {
        using var f = new BattleFixture();
        var ai = f.SkilledEnemy(2, Vector3.Zero);
        var gate = ai.Object.AddComponent<AiSkillStater>();
        gate.EAA = ai;
        gate.SK2 = true;
        // Ten frames, so that an error logged per frame would show up as ten entries and fail
        // Assert.Single.
        f.Step(10);
        Assert.Equal(new[] { false, true }, Flags(ai));
        var e = Assert.Single(f.Log.Errors);
        Assert.Contains("AiSkillStater", e);
    }

    /// <summary>
    /// The requirement is 3 shots and the limit is inclusive: 2 keeps the skill closed, 3 and 4
    /// open it.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void An_ammunition_gate_opens_from_the_required_shots_on(int shots, bool open)
    {
        using var f = new BattleFixture();
        // Magazine 0 holds 9 shots and would satisfy the gate in all rows, so the row with 2 shots
        // passes only if the gate reads magazine 1, the one chosen by Getit1.
        var ai = f.SkilledEnemy(2, Vector3.Zero, setUp: t => BattleFixture.Magazines(t, 9, shots));
        var gate = ai.Object.AddComponent<AmmoReqSkill>();
        (gate.eaa, gate.Getit, gate.Getit1, gate.AmmoReq) = (ai, 1, 1, 3);
        f.Step();
        // Getit is 1, so skill 0 keeps the open flag it started with whatever the gate decides.
        Assert.Equal(new[] { true, open }, Flags(ai));
        // The test leaves stat unset; the gate has found the fighter's BarragePower by itself.
        Assert.Same(ai.GetComponent<BarragePower>(), gate.stat);

        // It follows the magazine as shots are spent.
        ai.GetComponent<BarragePower>()!.mag[1].Ammo = 2;
        f.Step();
        Assert.False(ai.Skill[1].CanTriggerNow);
    }

    [Fact]
    public void A_proximity_gate_closes_on_the_first_frame_the_tagged_object_leaves_its_circle()
    {
        // The limit lies between 2.9 and 3.1 units from the fighter: the tagged object starts just
        // inside and is moved just outside, while the other label stays close for the whole run.
        using var f = new BattleFixture();
        var ai = f.SkilledEnemy(1, Vector3.Zero);
        var gate = ai.Object.AddComponent<PlaceOnOther>();
        (gate.eaa, gate.Nameawa) = (ai, "Coral");
        // Another label right beside it never counts.
        f.TaggedBody("Rock", new Vector3(0.5f, 0, 0));
        var coral = f.TaggedBody("Coral", new Vector3(0, 2.9f, 0));
        var open = new List<bool>();
        for (int i = 0; i < 6; i++)
        {
            // Moved before the fourth step, so that same step must already report closed; a gate
            // that lagged by a frame would give a fourth true.
            if (i == 3) coral.Transform.Position = new Vector3(0, 3.1f, 0);
            f.Step();
            open.Add(ai.Skill[0].CanTriggerNow);
        }
        Assert.Equal(new[] { true, true, true, false, false, false }, open);
        Assert.False(gate.Bwaaaaaaaaa);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_gates_on_one_skill_overwrite_each_other_in_frame_order(bool ammoFirst)
    {
        // The rows differ in nothing but the order of AddComponent, which is also the order in
        // which the two gates run within a frame. With ammoFirst the proximity gate writes last
        // and the skill ends closed; the other way round it ends open.
        using var f = new BattleFixture();
        var ai = f.SkilledEnemy(1, Vector3.Zero, setUp: t => BattleFixture.Magazines(t, 5));
        // Five shots against a requirement of one, so this gate writes true on each frame.
        void Ammo()
        {
            var g = ai.Object.AddComponent<AmmoReqSkill>();
            (g.eaa, g.AmmoReq) = (ai, 1);
        }
        void Near() => ai.Object.AddComponent<PlaceOnOther>().eaa = ai;
        if (ammoFirst) { Ammo(); Near(); }
        else { Near(); Ammo(); }
        f.Step(3);
        // The ammunition gate opens, the proximity gate (nothing tagged near) closes: the later one decides.
        Assert.Equal(!ammoFirst, ai.Skill[0].CanTriggerNow);
    }

    [Fact]
    public void An_object_shows_exactly_while_its_magazine_holds_a_shot()
    {
        using var f = new BattleFixture();
        var fighter = f.World.Create("Fighter");
        var bp = BattleFixture.Magazines(fighter, 1);
        var badge = f.World.Create("Badge");
        // The component sits on the fighter, not on the badge it switches, so it goes on running
        // while the badge is inactive and can show it again.
        var show = fighter.AddComponent<enableWhenAmmo>();
        (show.PW, show.Obj) = (bp, badge);
        f.Step();
        Assert.True(badge.ActiveSelf);
        bp.mag[0].Ammo = 0;
        f.Step();
        Assert.False(badge.ActiveSelf);
        bp.mag[0].Ammo = 2;
        f.Step();
        Assert.True(badge.ActiveSelf);
    }

    /// <summary>
    /// Names the gate and which of its indexes is out of range; the switch in the test below turns
    /// each value into a component set up that way.
    /// </summary>
    public enum PastTheEnd { AmmoSkill, AmmoMagazine, NearSkill, ShowMagazine }

    [Theory]
    [InlineData(PastTheEnd.AmmoSkill, "AmmoReqSkill", "skill 2")]
    [InlineData(PastTheEnd.AmmoMagazine, "AmmoReqSkill", "magazine 1")]
    [InlineData(PastTheEnd.NearSkill, "PlaceOnOther", "skill 2")]
    [InlineData(PastTheEnd.ShowMagazine, "enableWhenAmmo", "magazine 1")]
    public void A_gate_one_past_the_end_of_its_list_is_skipped_with_one_error_naming_it(PastTheEnd row, string component, string index)
    {
        using var f = new BattleFixture();
        // Two skills and one magazine make skill 2 and magazine 1 the first invalid indexes. The
        // magazine is empty on purpose: a gate that fell back to magazine 0 would miss its
        // requirement of 1 and close a skill, which the last assertion would catch.
        var ai = f.SkilledEnemy(2, Vector3.Zero, setUp: t => BattleFixture.Magazines(t, 0));
        var bp = ai.GetComponent<BarragePower>()!;
        switch (row)
        {
            case PastTheEnd.AmmoSkill:
            {
                var g = ai.Object.AddComponent<AmmoReqSkill>();
                (g.eaa, g.Getit, g.AmmoReq) = (ai, 2, 1);
                break;
            }
            case PastTheEnd.AmmoMagazine:
            {
                var g = ai.Object.AddComponent<AmmoReqSkill>();
                (g.eaa, g.Getit1, g.AmmoReq) = (ai, 1, 1);
                break;
            }
            case PastTheEnd.NearSkill:
            {
                var g = ai.Object.AddComponent<PlaceOnOther>();
                (g.eaa, g.tenger) = (ai, 2);
                break;
            }
            case PastTheEnd.ShowMagazine:
            {
                var g = ai.Object.AddComponent<enableWhenAmmo>();
                (g.PW, g.Obj, g.Bip) = (bp, f.World.Create("Badge"), 1);
                break;
            }
        }
        // Repeated frames prove that the error is reported once, not each time the gate is
        // skipped.
        f.Step(10);
        var e = Assert.Single(f.Log.Errors);
        Assert.Contains(component, e);
        Assert.Contains("OnFrame", e);
        Assert.Contains(index, e);
        // Nothing else was touched: the skills stay as they were.
        Assert.Equal(new[] { true, true }, Flags(ai));
    }

    // ---- charges into shots ---------------------------------------------------------------------

    private static (ChargeRequirer Gate, BarragePower Mags, CharaBaseBehaviour Fighter, HitAndHited Counter) Charged(BattleFixture f, params Vector2[] whom)
    {
        // Builds a fighter with two empty magazines and a gate that watches the counter effect. In
        // whom, X is the magazine index and Y the charges needed to fill it. The effect is
        // returned but not applied, so a test can also see the gate without a record.
        var (player, _) = f.Duel(gap: 10f);
        var bp = BattleFixture.Magazines(player.Object, 0, 0);
        var counter = BattleFixture.Effect<HitAndHited>("Charge", e =>
        {
            e.Floats = new List<float> { 10, 0 };
            e.Reverse = true;
            // Long enough that the counter does not run out during a test.
            e.Duration = 1000f;
        });
        var gate = player.Object.AddComponent<ChargeRequirer>();
        (gate.stat, gate.cbb, gate.bp) = (counter, player, bp);
        gate.Whom.AddRange(whom);
        // The gate has run one frame before the caller gets it, still without a record on the
        // fighter.
        f.Step();
        return (gate, bp, player, counter);
    }

    [Fact]
    public void Charges_show_as_one_shot_exactly_while_enough_are_stored_and_spending_takes_two_more_then_stacks_once()
    {
        using var f = new BattleFixture();
        var (gate, bp, fighter, counter) = Charged(f, new Vector2(0, 3), new Vector2(1, 5));

        // No record yet: spending does nothing and nothing is applied.
        gate.UseCharge(1);
        f.Step();
        Assert.Empty(fighter.statusEffect);
        Assert.Equal((0, 0), (bp.mag[0].Ammo, bp.mag[1].Ammo));

        // The test writes the stored charges straight into Float[1] of this record, and the gate
        // reads them from there on the next step.
        var rec = fighter.AddEffect(counter)!;
        var shots = new List<(int, int)>();
        // Magazine 0 needs 3 and magazine 1 needs 5: 2 fills neither, 3 and 4 fill the first, 5
        // fills both. Falling back to 2 empties both again, so a shot is withdrawn when the
        // charges no longer cover it, and 4 does not make a second shot.
        foreach (var charges in new[] { 2f, 3f, 4f, 5f, 2f })
        {
            rec.Float[1] = charges;
            f.Step();
            shots.Add((bp.mag[0].Ammo, bp.mag[1].Ammo));
        }
        Assert.Equal(new[] { (0, 0), (1, 0), (1, 0), (1, 1), (0, 0) }, shots);
        Assert.Same(rec, gate.SER);

        // From 3: 3 - (1 + 2) = 0, then the counter's own step adds one.
        rec.Float[1] = 3;
        gate.UseCharge(1);
        // Read with no step in between, so both the spending and the added one happen inside
        // UseCharge.
        Assert.Equal(1f, rec.Float[1]);
        // The extra stack went into the existing record instead of adding a second one.
        Assert.Single(fighter.statusEffect);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void Charges_naming_a_magazine_past_the_end_report_once_and_still_fill_the_others()
    {
        using var f = new BattleFixture();
        // The invalid entry comes first, so a filled magazine 0 proves that the gate carries on
        // with the list after reporting.
        var (gate, bp, fighter, counter) = Charged(f, new Vector2(2, 1), new Vector2(0, 1));
        fighter.AddEffect(counter)!.Float[1] = 4;
        f.Step(10);
        Assert.Equal(1, bp.mag[0].Ammo);
        var e = Assert.Single(f.Log.Errors);
        Assert.Contains("ChargeRequirer", e);
        Assert.Contains("OnFrame", e);
        Assert.Contains("magazine 2", e);
    }

    // ---- the scripted move ---------------------------------------------------------------------

    [Fact]
    public void The_scripted_move_closes_every_skill_marks_its_goal_signals_reached_and_reopens_them()
    {
        using var f = new BattleFixture();
        // The controller needs both bools, because the move writes Reached and the placing
        // component sets Casting, which is already true when the fighter has been made.
        var ai = (WanderEnemyAI)f.SkilledEnemy(3, Vector3.Zero, BattleFixture.AIKind.Wander, t =>
        {
            t.GetComponent<Animator>()!.Controller = BattleFixture.Probe(new[] { "Idle" }, "Reached", "Casting");
            t.AddComponent<DekiFlamboyanMechanic>();
            t.AddComponent<AnimatiorSetBool>().Name = "Casting";
        });
        var fighter = ai.Object;
        var anim = fighter.GetComponent<Animator>()!;
        var move = fighter.GetComponent<DekiFlamboyanMechanic>()!;
        var place = fighter.GetComponent<AnimatiorSetBool>()!;
        place.position = new Vector3(10, 0, 0);
        var markerTemplate = new SceneObject("Goal");
        Assert.True(anim.GetBool("Casting"));

        // This order matters: starting the move removes a marker that already exists, as the end
        // of this test shows, so the marker must be made afterwards.
        move.SetFlamboyamMagic();
        place.MakePositon(markerTemplate);
        f.Step();
        Assert.Equal(0f, ai.Chance);
        Assert.All(ai.Skill, s => Assert.False(s.CanTriggerNow));
        Assert.True(move.HasSeted);
        // The marker is found by this fixed name; the template's own name, Goal, is not kept.
        var marker = f.World.Find("AI EnemyYou Magic");
        Assert.NotNull(marker);
        Assert.Equal(new Vector3(10, 0, 0), marker!.Transform.Position);
        Assert.False(anim.GetBool("Reached"));

        // This leaves 2.9 units to the goal, which counts as reached; the 10 units at the start
        // did not.
        fighter.Transform.Position = new Vector3(7.1f, 0, 0);
        f.Step();
        Assert.True(anim.GetBool("Reached"));

        move.UnleashMagic();
        f.Step();
        Assert.False(marker.IsAlive());
        Assert.All(ai.Skill, s => Assert.True(s.CanTriggerNow));
        Assert.False(anim.GetBool("Reached"));
        Assert.False(move.HasSeted);
        // Reopening the skills leaves Chance at zero; ending the move does not bring it back.
        Assert.Equal(0f, ai.Chance);

        // A second start removes a marker left over from the first.
        place.MakePositon(markerTemplate);
        f.Step();
        var left = f.World.Find("AI EnemyYou Magic")!;
        move.SetFlamboyamMagic();
        f.Step();
        Assert.False(left.IsAlive());
        Assert.Empty(f.Log.Errors);
        Assert.Empty(f.Log.Warnings);
    }

    [Fact]
    public void Reopening_after_the_scripted_move_opens_skills_another_gate_closed_until_that_gate_writes_again()
    {
        using var f = new BattleFixture();
        var ai = (WanderEnemyAI)f.SkilledEnemy(2, Vector3.Zero, BattleFixture.AIKind.Wander, t =>
        {
            t.GetComponent<Animator>()!.Controller = BattleFixture.Probe(new[] { "Idle" }, "Reached");
            t.AddComponent<DekiFlamboyanMechanic>();
        });
        // No tagged body exists, so this gate closes skill 0 on each frame.
        var near = ai.Object.AddComponent<PlaceOnOther>();
        near.eaa = ai;
        f.Step();
        Assert.False(ai.Skill[0].CanTriggerNow);
        ai.GetComponent<DekiFlamboyanMechanic>()!.UnleashMagic();
        // Read before any step: UnleashMagic writes the flag at once, and it lasts until the
        // gate's next frame overwrites it.
        Assert.True(ai.Skill[0].CanTriggerNow);
        f.Step();
        Assert.False(ai.Skill[0].CanTriggerNow);
    }
}
