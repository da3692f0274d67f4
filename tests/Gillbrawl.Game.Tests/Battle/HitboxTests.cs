// Long file, on purpose: one class's behaviours with their shared fixture; the cases read as one table.
using System.Numerics;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>
/// Most tests place hitbox and target by hand through Hitbox and Dummy and then step the world;
/// contacts are found in the step, so moving an object has no effect until the next one. Tests of
/// bodies and creeps spawn fighters from the fixture's templates.
/// </summary>
public class HitboxTests
{
    /// <summary>
    /// Circles of radius 0.5 touch while their centres are less than 1 apart, so objects near the
    /// origin meet at an offset of 0.5 and one parked here touches none of them. Multiples of it
    /// keep several parked objects apart from each other.
    /// </summary>
    private static readonly Vector3 Away = new(50, 50, 0);

    /// <summary>A hitbox that may strike: a kinematic body, a trigger circle of radius 0.5 and the hitbox.</summary>
    private static DamageCollision Hitbox(BattleFixture f, string name, Vector3 at, float damage = 100f)
    {
        var o = f.World.Create(name);
        o.Transform.Position = at;
        o.AddComponent<Rigidbody2D>().BodyType = BodyType2D.Kinematic;
        o.AddComponent<CircleCollider2D>().IsTrigger = true;
        var box = o.AddComponent<DamageCollision>();
        // Set by hand because these tests run no attack animation or behaviour that would open the
        // hitbox.
        box.CanStrike = true;
        box.Damage = damage;
        return box;
    }

    /// <summary>A target: a body with a trigger circle and a health of 10000 without shield.</summary>
    private static Health Dummy(BattleFixture f, string name, Vector3 at)
    {
        var o = f.World.Create(name);
        o.Transform.Position = at;
        o.AddComponent<Rigidbody2D>().BodyType = BodyType2D.Kinematic;
        o.AddComponent<CircleCollider2D>().IsTrigger = true;
        var hp = o.AddComponent<Health>();
        // Set before the first step, because a health fills itself from its maximum when it
        // starts. The test has to step once before the target counts as full.
        hp.MaxHP = 10000;
        hp.MaxShield = 0;
        return hp;
    }

    /// <summary>
    /// Holds only after the target has started. It sees health alone, which is enough for a Dummy
    /// because its shield is 0 and takes no part of the hit.
    /// </summary>
    private static float Taken(Health hp) => hp.MaxHP - hp.CurrentHP;

    // ---- contact memory --------------------------------------------------------------------

    [Fact]
    public void A_lasting_contact_strikes_once_and_a_second_collider_on_the_same_object_is_the_same_contact()
    {
        using var f = new BattleFixture(controller: false);
        var box = Hitbox(f, "Box", Vector3.Zero);
        var target = Dummy(f, "Target", new Vector3(0.5f, 0, 0));
        var second = target.Object.AddComponent<BoxCollider2D>();
        second.IsTrigger = true;

        // Twenty steps of unbroken contact, so a hitbox that failed to remember would have struck
        // many times over.
        f.Step(20);

        Assert.Equal(100f, Taken(target));
        // The memory holds the circle that touched first; the box on the same object is taken for
        // the same contact and gets no entry.
        Assert.Equal(new Collider2D[] { target.GetComponent<CircleCollider2D>()! }, box.colis);
    }

    /// <summary>
    /// The fin is a child of the target with a collider but no Health. It touches the hitbox as
    /// well, yet it neither passes the hit up to its parent nor takes a place in the memory.
    /// </summary>
    [Fact]
    public void Colliders_on_other_objects_of_a_fighter_are_other_contacts_and_only_the_one_with_the_health_is_struck()
    {
        using var f = new BattleFixture(controller: false);
        var box = Hitbox(f, "Box", Vector3.Zero);
        var target = Dummy(f, "Target", new Vector3(0.5f, 0, 0));
        var fin = f.World.Create("Fin", target.Transform);
        fin.AddComponent<CircleCollider2D>().IsTrigger = true;
        int remembered = 0;
        box.OnRememberCollider += _ => remembered++;

        f.Step(10);

        Assert.Equal((100f, 1), (Taken(target), remembered));
        Assert.DoesNotContain(box.colis, c => c.Object == fin);
    }

    public static TheoryData<string, bool, bool, float> Forgetting => new()
    {
        // 10 frames in contact, 10 apart, 10 in contact again.
        { "remembered for life", false, false, 100 },
        { "RemovalExit: a return strikes again", true, false, 200 },
        { "Removing: every physics step of a contact", false, true, 2000 },
    };

    /// <summary>
    /// With Removing, every one of the 10 + 10 steps in contact strikes for 100, which makes 2000.
    /// With RemovalExit the contact has to end first, so two visits give 200.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forgetting))]
    public void Contacts_are_forgotten_on_leaving_with_RemovalExit_and_every_frame_with_Removing(string what, bool removalExit, bool removing, float taken)
    {
        using var f = new BattleFixture(controller: false);
        var box = Hitbox(f, "Box", Vector3.Zero);
        box.RemovalExit = removalExit;
        box.Removing = removing;
        var target = Dummy(f, "Target", new Vector3(0.5f, 0, 0));
        var forgotten = new List<Collider2D>();
        box.OnForgetCollider += forgotten.Add;

        f.Step(10);
        // Moved far enough to end the contact without destroying the target; it comes back to the
        // same place below.
        target.Transform.Position = Away;
        f.Step(10);
        target.Transform.Position = new Vector3(0.5f, 0, 0);
        f.Step(10);

        Assert.True(taken == Taken(target), what + ": took " + Taken(target));
        // RemovalExit forgets once, as the second contact is still going on when the test ends.
        // Removing forgets once for each of the 20 steps in contact, and without either flag
        // nothing is forgotten.
        int expectedForgets = removalExit ? 1 : removing ? 20 : 0;
        Assert.Equal(expectedForgets, forgotten.Count);
    }

    [Fact]
    public void ResetContact_forgets_in_order_and_disabling_the_hitbox_resets_it()
    {
        using var f = new BattleFixture(controller: false);
        var box = Hitbox(f, "Box", Vector3.Zero);
        var a = Dummy(f, "A", new Vector3(0.5f, 0, 0));
        // On the other side of the hitbox, so both are in contact at the same time and the order
        // of forgetting can be seen.
        var b = Dummy(f, "B", new Vector3(-0.5f, 0, 0));
        var forgotten = new List<string>();
        box.OnForgetCollider += c => forgotten.Add(c.Object.Name);
        f.Step(3);
        Assert.Equal(2, box.colis.Count);

        box.ResetContact();
        Assert.Equal(new[] { "A", "B" }, forgotten);
        Assert.Empty(box.colis);
        // Both are still in contact, so forgetting them makes the next step strike again: 200
        // each.
        f.Step();
        Assert.Equal((200f, 200f), (Taken(a), Taken(b)));

        // Disabling forgets the two contacts made by the second strike, at once and with the
        // events, which brings the count from 2 to 4. No step is needed for it.
        box.Enabled = false;
        Assert.Empty(box.colis);
        Assert.Equal(4, forgotten.Count);
    }

    /// <summary>
    /// The entry of a destroyed object stays in the list, so code that goes through the memory has
    /// to cope with colliders whose object is gone.
    /// </summary>
    [Fact]
    public void A_remembered_contact_whose_object_is_gone_blocks_nothing()
    {
        using var f = new BattleFixture(controller: false);
        var box = Hitbox(f, "Box", Vector3.Zero);
        var first = Dummy(f, "First", new Vector3(0.5f, 0, 0));
        f.Step(2);
        f.World.Destroy(first.Object);
        f.Step();
        Assert.Single(box.colis); // still remembered (without RemovalExit nothing forgets it)

        var next = Dummy(f, "Next", new Vector3(-0.5f, 0, 0));
        f.Step(2);
        Assert.Equal(100f, Taken(next));
    }

    /// <summary>
    /// A refused contact is not remembered. That is why the target is struck in the very next step
    /// once the owner is cleared, without having to leave and come back.
    /// </summary>
    [Fact]
    public void Only_a_hitbox_that_may_strike_strikes_and_never_its_owner()
    {
        using var f = new BattleFixture(controller: false);
        var box = Hitbox(f, "Box", Vector3.Zero);
        box.CanStrike = false;
        var target = Dummy(f, "Target", new Vector3(0.5f, 0, 0));
        f.Step(3);
        Assert.Equal(0f, Taken(target));

        box.Owner = target;
        box.CanStrike = true;
        f.Step(3);
        Assert.Equal(0f, Taken(target));
        Assert.Empty(box.colis);

        box.Owner = null;
        f.Step();
        Assert.Equal(100f, Taken(target));
    }

    // ---- a strike --------------------------------------------------------------------------

    [Fact]
    public void A_strike_raises_its_events_in_order_hands_the_owners_collider_and_pushes_the_target()
    {
        // Owner and target both start away from the hitbox, so nothing strikes until the target is
        // moved in below.
        using var f = new BattleFixture(controller: false);
        var owner = Dummy(f, "Owner", Away);
        var box = Hitbox(f, "Box", Vector3.Zero);
        box.Owner = owner;
        box.Force = 5;
        // The push goes along the hitbox's own right, so a quarter turn makes a force of 5 point
        // straight up, to (0, 5, 0).
        box.Transform.Rotation = 90;
        var target = Dummy(f, "Target", Away + new Vector3(3, 0, 0));
        target.CurrentShield = 0;
        var push = target.Object.AddComponent<BruteForce>();
        // BruteForce moves the body it is given here, and the distance measured at the end depends
        // on it.
        push.rbd2 = target.GetComponent<Rigidbody2D>();
        var seen = new List<string>();
        box.act += () => seen.Add("act");
        box.act1 += c => seen.Add("act1 " + c.Object.Name);
        target.act1 += c => seen.Add("target act1 " + c!.Object.Name);
        target.Sutiruko += (_, d) => seen.Add("target Sutiruko " + d);
        target.STDel += (_, d, _) => seen.Add("target STDel " + d);
        box.actDm += (c, d) => seen.Add("actDm " + c.Object.Name + " " + d);
        box.actDet += (c, d, h) => seen.Add("actDet " + c.Object.Name + " " + d + " " + (h == target));
        box.OnRememberCollider += c => seen.Add("remember " + c.Object.Name + " " + target.CurrentHP);
        target.actInc += _ => seen.Add("actInc");
        // The target starts in these steps and raises its events with an amount of zero; they are
        // cleared from the list so that it holds the strike alone.
        f.Step(5);
        seen.Clear();

        target.Transform.Position = new Vector3(0.5f, 0, 0);
        f.Step();

        // The hitbox announces the strike first, then the target raises its three events, and the
        // contact is remembered last, when the health already reads 9900. The hitbox's events
        // carry the target's collider, the target's carry the owner's, so a listener learns who
        // struck. actInc is missing because the target is not invincible.
        Assert.Equal(new[]
        {
            "act", "act1 Target", "target act1 Owner", "target Sutiruko 100", "target STDel 100",
            "actDm Target 100", "actDet Target 100 True", "remember Target 9900",
        }, seen);
        Assert.Equal(100f, box.DMG);
        // Compared within a small distance, since turning the vector by 90 degrees leaves rounding
        // errors.
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), push.Force) < 1e-4f, "pushed along the hitbox's right, turned up: " + push.Force);
        var before = target.Transform.Position;
        f.Step(20);
        float moved = target.Transform.Position.Y - before.Y;
        Assert.InRange(moved, 0.9f, 1.2f); // 5 units a second for 0.2 s, one step more at the end of it
        // Times below zero marks a push that has run out, the same state the invincible target's
        // push is given in the next test.
        Assert.True(push.Times < 0);
    }

    /// <summary>
    /// Even a refused strike is remembered and shows its effect, but act, act1 and actDm stay
    /// silent and there is neither damage nor push. A listener that needs real hits must not rely
    /// on actDet, which is raised here too.
    /// </summary>
    [Fact]
    public void A_strike_on_an_invincible_target_touches_it_shows_the_effect_and_nothing_else()
    {
        using var f = new BattleFixture(controller: false);
        var box = Hitbox(f, "Box", Away);
        box.Force = 5;
        box.HitVFX = new SceneObject("Spark");
        var target = Dummy(f, "Target", Vector3.Zero);
        target.HasInvincible = true;
        var push = target.Object.AddComponent<BruteForce>();
        push.Times = -1;
        var seen = new List<string>();
        box.act += () => seen.Add("act");
        box.act1 += _ => seen.Add("act1");
        box.actDm += (_, _) => seen.Add("actDm");
        box.actDet += (_, d, _) => seen.Add("actDet " + d);
        box.OnRememberCollider += _ => seen.Add("remember");
        target.actInc += c => seen.Add("actInc " + c!.Object.Name);
        f.Step(3);
        // actDet hands on whatever DMG the target holds. A number that differs from the hitbox's
        // damage of 100 shows that it is the old figure and not one worked out for this touch.
        target.DMG = 42; // left from its last damage

        box.Transform.Position = new Vector3(0.5f, 0, 0);
        f.Step();

        Assert.Equal(new[] { "actInc Target", "actDet 42", "remember" }, seen);
        Assert.Equal(0f, Taken(target));
        // The push was set to -1 beforehand, so unchanged values prove that it was never begun.
        Assert.Equal((-1f, Vector3.Zero), (push.Times, push.Force));
        Assert.NotNull(f.World.Find("Spark"));
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 1.4f)]
    public void The_hit_effect_appears_in_front_at_the_hitbox_or_the_target_credited_to_the_owner_and_goes_after_its_time(bool atTarget, float x)
    {
        using var f = new BattleFixture(controller: false);
        var owner = Dummy(f, "Owner", Away);
        // Hitbox at 0.5 and target at 1.4 are 0.9 apart: close enough to touch, far enough for the
        // place of the effect to tell the two apart.
        var box = Hitbox(f, "Box", new Vector3(0.5f, 0, 0));
        box.Transform.Rotation = 30;
        box.Owner = owner;
        box.EnemyLocatedImpact = atTarget;
        box.TrailDestroyTime = 1f;
        var spark = new SceneObject("Spark");
        // Gives the effect a hitbox of its own, so the test can see that it receives the striking
        // hitbox's owner. Without that an effect that deals damage could hit the fighter who
        // caused it.
        spark.AddComponent<DamageCollision>();
        box.HitVFX = spark;
        Dummy(f, "Target", new Vector3(1.4f, 0, 0));

        f.Step();
        var fx = f.World.Find("Spark")!;
        // Only x depends on EnemyLocatedImpact; the depth of -3 is the same in both cases and puts
        // the effect in front.
        Assert.True(Vector3.Distance(new Vector3(x, 0, -3), fx.Transform.Position) < 1e-4f, fx.Transform.Position.ToString());
        Assert.Equal(30f, fx.Transform.Rotation, 3);
        Assert.Same(owner, fx.GetComponent<DamageCollision>()!.Owner);
        // The lifetime is 1 second: still alive after 0.9 and gone after 1.1.
        f.Seconds(0.9f);
        Assert.True(fx.IsAlive());
        f.Seconds(0.2f);
        Assert.False(fx.IsAlive());
    }

    // ---- damage ----------------------------------------------------------------------------

    public static TheoryData<string, Action<BattleFixture, DamageCollision>, float> Derivations => new()
    {
        { "designer damage without stats", (_, _) => { }, 100 },
        {
            "stats on the hitbox's object, level 1",
            (_, box) => box.Object.AddComponent<CharacterAttribution>(),
            110
        },
        {
            "stats with an override: 0.7 of them",
            (_, box) => { box.Object.AddComponent<CharacterAttribution>(); box.DamageOvveride = true; },
            77
        },
        {
            "an override from a hitbox of 200 without stats",
            (f, box) => { box.DamageOvveride = true; box.Overtide = Hitbox(f, "Source", Away * 2, 200); box.Overtide.CanStrike = false; },
            140
        },
        {
            "the same, multiplied again at the strike",
            (f, box) => { box.DamageOvveride = true; box.OutputDamageCal = true; box.Overtide = Hitbox(f, "Source", Away * 2, 200); box.Overtide.CanStrike = false; },
            98
        },
        {
            "an override from the owner's stats",
            (f, box) =>
            {
                var owner = Dummy(f, "Owner", Away * 2);
                var stats = owner.Object.AddComponent<CharacterAttribution>();
                // Each level adds a tenth of the attack damage, so level 0 leaves the 300 as they
                // are and the override takes 0.7 * 300 = 210.
                stats.LV = 0;
                stats.AtkDamage = 300;
                box.Owner = owner;
                box.DamageOvveride = true;
            },
            210
        },
        {
            "an override from the nearest hitbox above",
            (f, box) =>
            {
                var parent = Hitbox(f, "Parent", Away * 2, 500);
                parent.CanStrike = false;
                // The nearest hitbox above counts and not the topmost: 0.7 * 40 = 28, where the
                // parent's 500 would have given 350.
                f.World.Create("Between", parent.Transform).AddComponent<DamageCollision>().Damage = 40;
                box.Transform.SetParent(parent.Object.FindChild("Between")!.Transform);
                box.PowerOfParent = true;
                box.DamageOvveride = true;
            },
            28
        },
    };

    /// <summary>
    /// Each row changes the hitbox before its first step, so the start already finds the stats, the
    /// source or the parent. The 98 of the doubled row is 200 * 0.7 * 0.7: the override takes its
    /// share once and OutputDamageCal once more at the strike.
    /// </summary>
    [Theory]
    [MemberData(nameof(Derivations))]
    public void A_hitbox_derives_its_damage_from_stats_an_override_or_its_parents(string what, Action<BattleFixture, DamageCollision> setup, float dealt)
    {
        using var f = new BattleFixture(controller: false);
        var box = Hitbox(f, "Box", Away);
        setup(f, box);
        var target = Dummy(f, "Target", Vector3.Zero);
        // The hitbox works out its damage in these steps while it is still out of reach, so the
        // strike below uses the finished value.
        f.Step(3);

        box.Transform.Position = new Vector3(0.5f, 0, 0);
        f.Step();

        // The factors are floats and leave rounding errors, hence the tolerance instead of an
        // exact comparison.
        Assert.True(Math.Abs(dealt - Taken(target)) < 1e-3f, what + ": dealt " + Taken(target));
    }

    /// <summary>
    /// The body's damage is taken from the stats again in each step. A multiplier added in the
    /// middle of a fight therefore works from the next step on: 100 at level 2 is 120, and half as
    /// much again is 180.
    /// </summary>
    [Fact]
    public void A_body_hitbox_follows_its_stats_every_frame()
    {
        using var f = new BattleFixture();
        var fighter = f.Spawn(f.PlayerTemplate, Vector3.Zero);
        var body = fighter.GetComponent<DamageCollision>()!;
        var stats = fighter.GetComponent<CharacterAttribution>()!;
        Assert.Equal(120f, body.Damage, 3); // level 2 of 100

        stats.DMGMultiplier.Add(0.5f);
        f.Step();
        Assert.Equal(180f, body.Damage, 3);
    }

    // ---- ownership -------------------------------------------------------------------------

    [Fact]
    public void A_fighters_body_owns_every_hitbox_below_it_inactive_ones_included()
    {
        // Deep sits two levels below the body and under an inactive parent. It must have its owner
        // before Attack is first switched on, or its first strike could hit its own fighter.
        using var f = new BattleFixture();
        var template = BattleFixture.Fighter<EnemyBehaviour>("Eel", new BattleFixture.FighterStats());
        var deep = new SceneObject("Deep");
        deep.AddComponent<DamageCollision>();
        deep.Transform.SetParent(template.FindChild("Attack")!.Transform);
        var fighter = f.Spawn(template, Vector3.Zero);
        var hp = fighter.GetComponent<Health>()!;

        Assert.Same(hp, fighter.GetComponent<DamageCollision>()!.Owner);
        Assert.False(fighter.FindChild("Attack")!.ActiveSelf);
        Assert.Same(hp, fighter.FindChild("Attack")!.GetComponent<DamageCollision>()!.Owner);
        Assert.Same(hp, fighter.FindChild("Attack/Deep")!.GetComponent<DamageCollision>()!.Owner);
    }

    /// <summary>
    /// The override's own Health comes before its owner. One step is enough for the box to take it,
    /// and for the child, which has no override itself, to get the same one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hitbox_without_an_owner_takes_its_overrides_health_or_else_that_ones_owner(bool sourceHasHealth)
    {
        using var f = new BattleFixture(controller: false);
        var far = Dummy(f, "Far", Away * 3);
        var source = Hitbox(f, "Source", Away * 2);
        // The source is there only to be read from and must not strike anything itself.
        source.CanStrike = false;
        Health? own = null;
        if (sourceHasHealth) own = source.Object.AddComponent<Health>();
        else source.Owner = far;
        var box = Hitbox(f, "Box", Away);
        box.Overtide = source;
        var child = f.World.Create("Child", box.Transform).AddComponent<DamageCollision>();
        f.Step();

        var expected = sourceHasHealth ? own : far;
        Assert.Same(expected, box.Owner);
        Assert.Same(expected, child.Owner);
    }

    /// <summary>
    /// The owner is read again in every step, so a parent that changes hands takes its children
    /// along one step later. The search also fills Overtide with the hitbox it found.
    /// </summary>
    [Fact]
    public void PowerOfParent_takes_the_owner_of_the_nearest_hitbox_above_every_frame()
    {
        using var f = new BattleFixture(controller: false);
        var first = Dummy(f, "First", Away * 2);
        var second = Dummy(f, "Second", Away * 3);
        var parent = Hitbox(f, "Parent", Away);
        parent.Owner = first;
        var box = f.World.Create("Box", parent.Transform).AddComponent<DamageCollision>();
        box.PowerOfParent = true;
        f.Step();
        Assert.Same(first, box.Owner);
        // The same reference then serves as the source of the damage when DamageOvveride is set.
        Assert.Same(parent, box.Overtide);

        parent.Owner = second;
        f.Step();
        Assert.Same(second, box.Owner);
    }

    // ---- creeps ----------------------------------------------------------------------------

    public static TheoryData<string, string, bool> CreepRule => new()
    {
        { "A", "a", false }, // never one's own creep
        { "a", "A", false }, // a creep never strikes its owner
        { "A", "b", true },
        { "A", "B", true },
        { "a", "B", true },
        { "a", "b", true },
        { "a", "a2", false }, // an owned creep's hitboxes count as its owner's, so it spares the owner's other creeps too
        { "B", "a", true },
    };

    /// <summary>
    /// Each pair is checked twice: by asking HandleCreep directly, and by a real contact, which
    /// shows that the strike obeys the answer.
    /// </summary>
    [Theory]
    [MemberData(nameof(CreepRule))]
    public void The_creep_rule_keeps_fighters_and_their_creeps_apart(string striker, string target, bool struck)
    {
        using var f = new BattleFixture();
        var fighterA = f.Spawn(f.PlayerTemplate, new Vector3(0, 10, 0)).GetComponent<CharaBaseBehaviour>()!;
        var fighterB = f.Spawn(f.EnemyTemplate, new Vector3(0, -10, 0)).GetComponent<CharaBaseBehaviour>()!;
        var all = new Dictionary<string, CharaBaseBehaviour> { ["A"] = fighterA, ["B"] = fighterB };
        foreach (var (name, owner) in new[] { ("a", fighterA), ("a2", fighterA), ("b", fighterB) })
        {
            var creep = BattleFixture.Fighter<CreepBehaviour>("Creep " + name, new BattleFixture.FighterStats());
            // Set on the template before spawning, so the creep already has its owner when it
            // starts.
            creep.GetComponent<CreepBehaviour>()!.owener = owner;
            // The count is read before the creep is added, so the three stand at x = 20, 30 and
            // 40, out of reach of each other and of both fighters.
            all[name] = f.Spawn(creep, new Vector3(all.Count * 10, 0, 0)).GetComponent<CharaBaseBehaviour>()!;
        }
        var box = all[striker].GetComponent<DamageCollision>()!;
        box.CanStrike = true;
        var hp = all[target].hp!;
        // Health and shield are added up because these fighters have a shield, which may absorb
        // the whole hit and leave the health untouched.
        float before = hp.CurrentHP + hp.CurrentShield;
        Assert.Equal(struck, box.HandleCreep(all[target].GetComponent<Collider2D>()!));

        // The same through a contact: the target is moved onto the striker's body.
        hp.Transform.Position = box.Transform.Position + new Vector3(0.5f, 0, 0);
        f.Step(2);

        Assert.Equal(struck, hp.CurrentHP + hp.CurrentShield < before);
    }

    // ---- camera shake ----------------------------------------------------------------------

    private sealed class CountingShaker : KamviraCameraShaker
    {
        public int Shakes;

        /// <summary>
        /// Counts the call and still runs the real shake, so a test can check the number of shakes
        /// and the camera's values together.
        /// </summary>
        public override void ShakeCamera(float duration, float amplitude, float frequency)
        {
            Shakes++;
            base.ShakeCamera(duration, amplitude, frequency);
        }
    }

    /// <summary>
    /// The noise sits on the same object as the virtual camera and the shaker on one of its own; no
    /// reference is set between them, so the shaker has to find the camera by itself.
    /// </summary>
    private static (CameraNoise Noise, CountingShaker Shaker) ShakingScene(BattleFixture f)
    {
        var cam = f.World.Create("Virtual Camera");
        cam.AddComponent<VirtualCamera>();
        var noise = cam.AddComponent<CameraNoise>();
        var shaker = f.World.Create("Shaker").AddComponent<CountingShaker>();
        return (noise, shaker);
    }

    [Fact]
    public void A_strike_shakes_the_camera_for_the_hitboxs_time_then_the_idle_sway_returns()
    {
        using var f = new BattleFixture(controller: false);
        var (noise, shaker) = ShakingScene(f);
        var box = Hitbox(f, "Box", Away);
        box.ShakeDuration = 0.4f;
        box.ShakeApplitude = 0.8f;
        box.ShakeFrequency = 12f;
        Dummy(f, "Target", Vector3.Zero);
        // Two steps let the shaker start and set the idle sway of 0.1 and 1, which is also what it
        // has to come back to afterwards.
        f.Step(2);
        Assert.Equal((0.1f, 1f), (noise.AmplitudeGain, noise.FrequencyGain));

        box.Transform.Position = new Vector3(0.5f, 0, 0);
        f.Step();
        Assert.Equal((0.8f, 12f, 1), (noise.AmplitudeGain, noise.FrequencyGain, shaker.Shakes));
        // The shake lasts 0.4 seconds: after 0.3 it still holds its full strength, with no fading,
        // and after 0.5 the idle values are back.
        f.Seconds(0.3f);
        Assert.Equal(0.8f, noise.AmplitudeGain);
        f.Seconds(0.2f);
        Assert.Equal((0.1f, 1f), (noise.AmplitudeGain, noise.FrequencyGain));
        Assert.Equal(1, shaker.Shakes);
    }

    /// <summary>
    /// A wall is not remembered, so nothing keeps the next step from shaking again: ten steps
    /// against it make ten shakes.
    /// </summary>
    [Fact]
    public void WallShake_shakes_on_every_physics_step_against_a_wall_which_is_never_remembered()
    {
        using var f = new BattleFixture(controller: false);
        var (_, shaker) = ShakingScene(f);
        var box = Hitbox(f, "Box", Vector3.Zero);
        box.WallShake = true;
        var wall = f.World.Create("Wall");
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(1, 10);
        wall.Transform.Position = new Vector3(0.5f, 0, 0);

        f.Step(10);

        Assert.Equal(10, shaker.Shakes);
        Assert.Empty(box.colis);
    }

    // ---- shields from hits -----------------------------------------------------------------

    [Fact]
    public void CovershieldWhenHit_turns_each_strike_into_shield_while_it_is_enabled()
    {
        using var f = new BattleFixture(controller: false);
        var box = Hitbox(f, "Box", Away, damage: 20);
        // Lets the same target be struck a second time once the hitbox has left it, which the
        // disabled half of the test needs.
        box.RemovalExit = true;
        var receiver = Dummy(f, "Receiver", Away * 2);
        receiver.MaxShield = 1000;
        var cover = box.Object.AddComponent<CovershieldWhenHit>();
        cover.hp = receiver;
        var target = Dummy(f, "Target", Vector3.Zero);
        f.Step();
        // The start has filled the receiver's shield up to 1000, so it is emptied here to leave
        // room for the gain.
        receiver.CurrentShield = 0;

        box.Transform.Position = new Vector3(0.5f, 0, 0);
        f.Step();
        // One strike of 20 gives a shield of 200 on a maximum of 1000. The receiver need not be
        // the owner of the hitbox or anywhere near the strike.
        Assert.Equal(200f, receiver.CurrentShield);
        Assert.Single(f.Log.Infos, "Cover");

        // From here on the strike still lands, 40 taken in all, but the shield no longer grows: a
        // disabled component must stop listening.
        cover.Enabled = false;
        box.Transform.Position = Away;
        f.Step();
        box.Transform.Position = new Vector3(0.5f, 0, 0);
        f.Step();
        Assert.Equal(40f, Taken(target));
        Assert.Equal(200f, receiver.CurrentShield);
    }

    /// <summary>
    /// Each touch gives 25 percent of the maximum of 400, so the two touches between add and remove
    /// make 200. The target is invincible throughout, so no damage eats into that figure.
    /// </summary>
    [Fact]
    public void CoverShieldWhenHited_refills_on_touches_while_invincible_only_between_add_and_remove()
    {
        using var f = new BattleFixture(controller: false);
        var box = Hitbox(f, "Box", Away);
        box.RemovalExit = true;
        var target = Dummy(f, "Target", Vector3.Zero);
        target.MaxShield = 400;
        var cover = target.Object.AddComponent<CoverShieldWhenHited>();
        cover.DC = target;
        cover.ShieldPercent = 25;
        var touched = new List<string>();
        f.Step();
        // Subscribed after the first step, so whatever the start raises stays out of the list.
        cover.HitedEvent += c => touched.Add(c!.Object.Name);
        target.HasInvincible = true;
        target.CurrentShield = 0;

        // One touch in and out. The second step ends the contact, which RemovalExit needs to
        // forget it; without that later calls would not count as touches.
        void Touch()
        {
            box.Transform.Position = new Vector3(0.5f, 0, 0);
            f.Step();
            box.Transform.Position = Away;
            f.Step();
        }

        Touch();
        Assert.Equal(0f, target.CurrentShield);
        cover.AddPowerOfShieldHited();
        Touch();
        Touch();
        Assert.Equal(200f, target.CurrentShield);
        Assert.Equal(new[] { "Target", "Target" }, touched); // the touched collider, as the hitbox hands it
        cover.RemovePowerOfShieldHited();
        Touch();
        Assert.Equal(200f, target.CurrentShield);
        Assert.Equal(0f, Taken(target));
    }

    /// <summary>
    /// V2 is more than a removal of one handler: anything that listened to act before the call goes
    /// deaf and has to subscribe again.
    /// </summary>
    [Fact]
    public void V2_drops_every_act_handler_but_the_hitboxs_own()
    {
        using var f = new BattleFixture(controller: false);
        var box = Hitbox(f, "Box", Away);
        int heard = 0;
        box.act += () => heard++;
        f.Step();
        // The test's handler and the one the hitbox has added itself, which is in place by the end
        // of the first step.
        Assert.Equal(2, box.act.Count);

        box.V2();
        // Raised by hand, since a strike would bring in the rest of the hit; the test's handler
        // must stay at 0 while the hitbox's own is still counted.
        box.act.Raise();
        Assert.Equal((1, 0), (box.act.Count, heard));
    }
}
