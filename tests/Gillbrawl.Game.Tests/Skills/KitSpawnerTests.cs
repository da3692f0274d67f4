/*
 * Tests the components that make other objects during a battle: summons at waypoints or by chance,
 * delayed and in-place spawns, redirected spawn points, the amulet badge, lightning links and
 * copied hitbox events. A test builds a small world with BattleFixture, wires a component by hand,
 * steps frames and looks at what was made, where it hangs and whom it is credited to. Where order
 * matters, the template carries a StartProbe, which records owner, override, target and parent at
 * the copy's own start. Misuse is checked through the fixture's error log, where the tests expect
 * a message instead of an exception.
 */
using System.Numerics;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

public class KitSpawnerTests
{
    /// <summary>Notes what its object's hitbox and aim held when it started.</summary>
    public sealed class StartProbe : Component
    {
        public bool Started;
        /// <summary>
        /// Null can mean a hitbox without an owner as well as no hitbox at all; the same holds for
        /// the other recorded references.
        /// </summary>
        public Health? OwnerAtStart;
        public DamageCollision? OvertideAtStart;
        public Transform? TargetAtStart;
        public SceneObject? ParentAtStart;

        /// <summary>
        /// Runs when the copy starts, so whatever a spawner sets later is missing from these
        /// fields. That is how the tests tell "credited before it starts" from "credited at some
        /// point".
        /// </summary>
        protected override void OnStart()
        {
            Started = true;
            var box = GetComponent<DamageCollision>();
            OwnerAtStart = box?.Owner;
            OvertideAtStart = box?.Overtide;
            TargetAtStart = GetComponent<Targeted>()?.target;
            ParentAtStart = Object.Parent;
        }
    }

    /// <summary>A summon: a hitbox, an aim and the probe.</summary>
    private static SceneObject Summon(string name = "Summon")
    {
        // Built with new and not through the world, so the template itself never counts among the
        // objects that world searches find.
        var o = new SceneObject(name);
        o.AddComponent<DamageCollision>();
        o.AddComponent<Targeted>();
        o.AddComponent<StartProbe>();
        return o;
    }

    /// <summary>
    /// The summoner's own Health and its hitbox's Owner are kept apart on purpose of the ByOwner
    /// test: one names the summoner, the other its master. It has no fighter behaviour, so a creep
    /// looking for the summoner's fighter gets null.
    /// </summary>
    private static SceneObject Summoner(BattleFixture f, Vector3 at, Health? hitboxOwner = null)
    {
        var o = f.World.Create("Summoner");
        o.Transform.Position = at;
        o.AddComponent<Health>();
        o.AddComponent<DamageCollision>().Owner = hitboxOwner;
        return o;
    }

    // ---- summons at random waypoints ------------------------------------------------------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_summon_lands_on_a_far_waypoint_credited_and_aimed_before_it_starts(bool byOwner)
    {
        using var f = new BattleFixture();
        // Makes the random choice certain. Measured from the summoner at the origin, (1, 0) is 1
        // away and (-6, 4) about 7.2, so with a distance of 5 just the second point counts as far.
        f.Marker(5f, new Vector2(1, 0), new Vector2(-6, 4));
        var master = f.Spawn(f.EnemyTemplate, new Vector3(8, 0, 0));
        var summoner = Summoner(f, Vector3.Zero, master.GetComponent<Health>());
        var summon = summoner.AddComponent<SummonAtRandomPoint>();
        summon.ByOwner = byOwner;
        summon.projectile.Add(new RangedProjectile { Proj = Summon() });
        var rider = f.World.Instantiate(BattleFixture.CreepTemplate(), summoner.Transform).GetComponent<CreepBehaviour>()!;
        var enemy = f.NamedPoint("Enemy", new Vector3(2, 0, 0));
        f.Step();
        summon.target = enemy;

        // The routine runs at once up to its first wait, so the copy is already listed, placed and
        // without a parent before any frame has passed. Its start comes with the next step, which
        // leaves room for the credit and aim to be set first.
        summon.StartRoutine(summon.ShootAtRandomPosssision(0));
        var made = Assert.Single(summon.ListedObject);
        Assert.Null(made.Parent);
        Assert.Equal(new Vector3(-6, 4, 0), made.Transform.Position);
        f.Step();

        var probe = made.GetComponent<StartProbe>()!;
        Assert.True(probe.Started);
        // With ByOwner the credit goes to the hitbox's Owner, the master; otherwise to the Health
        // on the summoner itself.
        Assert.Same(byOwner ? master.GetComponent<Health>() : summoner.GetComponent<Health>(), probe.OwnerAtStart);
        Assert.Same(enemy, probe.TargetAtStart);
        Assert.Null(probe.ParentAtStart);
        // A creep of the summoner (it rode along) is owned by the summoner's fighter; with ByOwner by the master.
        Assert.Same(byOwner ? master.GetComponent<CharaBaseBehaviour>() : null, rider.owener);
        Assert.Contains("Summoner", f.Log.Infos);

        // The list must not keep dead summons: once the copy is destroyed from outside, its entry
        // has to be gone within two frames.
        f.World.Destroy(made);
        f.Step(2);
        Assert.Empty(summon.ListedObject);
    }

    [Fact]
    public void A_summon_without_waypoints_or_past_its_list_makes_nothing_and_says_so()
    {
        using var f = new BattleFixture();
        var summoner = Summoner(f, Vector3.Zero);
        var summon = summoner.AddComponent<SummonAtRandomPoint>();
        summon.projectile.Add(new RangedProjectile { Proj = Summon() });
        f.Step();
        summon.StartRoutine(summon.ShootAtRandomPosssision(0));
        // Two different failures: index 0 is a valid entry but the world has no waypoint, while
        // index 1 lies past a list of one. Each has to log its own error, and neither may leave an
        // entry behind.
        summon.StartRoutine(summon.ShootAtRandomPosssision(1));
        f.Step();
        Assert.Empty(summon.ListedObject);
        Assert.Equal(2, f.Log.Errors.Count);
        Assert.Single(f.Log.Errors, e => e.Contains("no waypoint"));
        Assert.Single(f.Log.Errors, e => e.Contains("ShootAtRandomPosssision(1)"));
    }

    // ---- summons by chance ----------------------------------------------------------------------

    [Theory]
    [InlineData(100f, 40, 40)]
    [InlineData(0f, 40, 0)]
    public void A_chance_summon_on_every_hit_or_never(float chance, int hits, int summons)
    {
        using var f = new BattleFixture();
        var fighter = f.World.Create("Fighter");
        fighter.AddComponent<Health>();
        var box = fighter.AddComponent<DamageCollision>();
        var spawner = fighter.AddComponent<PlayerRanged>();
        var summon = fighter.AddComponent<ChanceSummonCreep>();
        (summon.Chance, summon.CLD, summon.PG, summon.SpawnObject) = (chance, box, spawner, BattleFixture.Visual("minion"));
        f.Step();
        // Raising the hitbox's event by hand stands for a hit, so the count depends on the chance
        // alone and not on collisions: 100 gives 40 summons from 40 hits, 0 gives none.
        for (int i = 0; i < hits; i++) box.act.Raise();
        f.Step();
        Assert.Equal(summons, f.Count("minion"));
    }

    [Fact]
    public void The_default_chance_summons_about_one_hit_in_twenty()
    {
        using var f = new BattleFixture();
        var fighter = f.World.Create("Fighter");
        var box = fighter.AddComponent<DamageCollision>();
        var summon = fighter.AddComponent<ChanceSummonCreep>();
        (summon.CLD, summon.PG, summon.SpawnObject) = (box, fighter.AddComponent<PlayerRanged>(), BattleFixture.Visual("minion"));
        f.Step();
        for (int i = 0; i < 2000; i++) box.act.Raise();
        f.Step();
        // One in twenty of 2000 hits is 100 expected summons, with a standard deviation of about
        // 9.7. The range therefore allows roughly three deviations either way, wide enough for
        // random rolls and narrow enough to notice a changed default.
        Assert.InRange(f.Count("minion"), 70, 130);
    }

    // ---- delayed sub-objects --------------------------------------------------------------------

    public enum Delayed { Detached, Child, NoOwner }

    [Theory]
    [InlineData(Delayed.Detached)]
    [InlineData(Delayed.Child)]
    [InlineData(Delayed.NoOwner)]
    public void A_delayed_spawn_comes_once_after_its_delay_credited_as_its_kind_says(Delayed kind)
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(gap: 10f);
        var hp = player.GetComponent<Health>()!;
        // The three kinds come from two switches: the owner is missing for NoOwner, and DoSet is
        // false for Child. Detached has both an owner and DoSet.
        var skill = f.SkillObject("Skill", kind == Delayed.NoOwner ? null : hp, new Vector3(1, 1, 0));
        var aim = skill.AddComponent<Targeted>();
        var spawn = skill.AddComponent<DelayedSpawnObject>();
        var template = Summon("Late");
        var ownOverride = f.SkillObject("Own", null, Vector3.Zero).GetComponent<DamageCollision>()!;
        var templateBox = template.GetComponent<DamageCollision>()!;
        // The template brings an override of its own, so the asserts can tell a spawner that
        // replaces it (Detached and Child) from one that leaves it alone (NoOwner).
        templateBox.Overtide = ownOverride;
        (spawn.Delay, spawn.SpawnObject, spawn.DoSet) = (0.5f, template, kind != Delayed.Child);
        f.Step();
        // Set after the skill's first frame but before the delay is over, so the copy's aim has to
        // reflect the target at the time of the spawn.
        aim.target = enemy.Transform;

        // Brackets the delay of 0.5 s: nothing after one frame and 0.46 s, one copy after 0.04 s
        // more. The extra second below shows that the spawner doesn't repeat.
        f.Seconds(0.46f);
        Assert.Equal(0, Late(f));
        f.Seconds(0.04f);
        var made = Assert.Single(LateOnes(f));
        f.Seconds(1f);
        Assert.Single(LateOnes(f));

        var box = made.GetComponent<DamageCollision>()!;
        var probe = made.GetComponent<StartProbe>()!;
        Assert.Same(enemy.Transform, probe.TargetAtStart);
        switch (kind)
        {
            case Delayed.Detached:
                Assert.Null(made.Parent);
                Assert.Same(hp, probe.OwnerAtStart);
                // A detached copy takes the fighter's own hitbox as its override, whereas a child
                // takes that of the skill it hangs under.
                Assert.Same(player.GetComponent<DamageCollision>(), probe.OvertideAtStart);
                break;
            case Delayed.Child:
                Assert.Same(skill, made.Parent);
                Assert.Same(hp, probe.OwnerAtStart);
                Assert.Same(skill.GetComponent<DamageCollision>(), probe.OvertideAtStart);
                // It moves with the spawner.
                skill.Transform.Position = new Vector3(3, 1, 0);
                // The copy sits at the spawner's place, so moving the skill from x = 1 to 3
                // carries it along at once, with no step in between.
                Assert.Equal(3f, made.Transform.Position.X, 3);
                break;
            case Delayed.NoOwner:
                Assert.Null(made.Parent);
                // Without an owner to credit, the override from the template survives the spawn.
                Assert.Same(ownOverride, probe.OvertideAtStart);
                Assert.NotSame(hp, box.Owner);
                break;
        }
    }

    private static List<SceneObject> LateOnes(BattleFixture f)
    {
        var list = new List<SceneObject>();
        // Copies keep their template's name, so the probe and the name together pick out the
        // delayed ones.
        foreach (var p in f.World.Scan<StartProbe>())
            if (p.Object.Name == "Late") list.Add(p.Object);
        return list;
    }

    private static int Late(BattleFixture f) => LateOnes(f).Count;

    [Fact]
    public void A_delayed_spawn_with_no_delay_comes_on_its_first_frame()
    {
        using var f = new BattleFixture();
        var skill = f.SkillObject("Skill", null, Vector3.Zero);
        var spawn = skill.AddComponent<DelayedSpawnObject>();
        (spawn.Delay, spawn.SpawnObject) = (0f, Summon("Late"));
        // A single step is enough: a zero delay counts as over on the first frame, with no frame
        // of waiting before it.
        f.Step();
        Assert.Equal(1, Late(f));
        Assert.True(spawn.HasSpawned);
    }

    // ---- spawning in place, on the target, from a named point ------------------------------------

    [Fact]
    public void An_object_spawner_makes_its_copy_in_place_in_the_world_credited_to_the_hitbox_above()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel(gap: 10f);
        // The muzzle has no hitbox of its own, so the credit has to come from the player it hangs
        // under, although the copy itself ends up without a parent.
        var muzzle = f.World.Create("Muzzle", player.Transform);
        muzzle.Transform.LocalPosition = new Vector3(1, 0.5f, 0);
        muzzle.Transform.Rotation = 30f;
        var spawner = muzzle.AddComponent<ObjectSpawner>();
        f.Step();
        spawner.SpawnObject(Summon("Spark"));
        // The copy exists as soon as SpawnObject returns, with no step needed, and it carries the
        // one StartProbe in this world.
        var made = f.World.FindFirst<StartProbe>()!.Object;
        Assert.Null(made.Parent);
        Assert.Equal(muzzle.Transform.Position, made.Transform.Position);
        Assert.Equal(30f, made.Transform.Rotation, 3);
        Assert.Same(player.GetComponent<Health>(), made.GetComponent<DamageCollision>()!.Owner);
    }

    [Fact]
    public void A_spawn_on_target_starts_where_its_creator_aimed()
    {
        using var f = new BattleFixture();
        var creator = f.World.Create("Creator");
        creator.AddComponent<Health>();
        var spawner = creator.AddComponent<PlayerRanged>();
        var aim = creator.AddComponent<Targeted>();
        var enemy = f.NamedPoint("Enemy", new Vector3(4, -2, 0));
        f.Step();
        aim.target = enemy;
        // The template has no aim of its own, so the position can come from nothing but the
        // creator's target. The creator stands elsewhere, and the copy has moved to (4, -2) after
        // its first frame.
        var template = new SceneObject("Strike");
        template.AddComponent<SpawnOnTarget>();
        var made = spawner.Shootss(template);
        f.Step();
        Assert.Equal(new Vector3(4, -2, 0), made.Transform.Position);
    }

    [Fact]
    public void A_named_point_redirects_one_spawner_entry_and_a_missing_point_or_entry_is_reported()
    {
        using var f = new BattleFixture();
        var top = f.NamedPoint("ArenaTop", new Vector3(0, 3, 0));
        var fighter = f.World.Create("Fighter");
        var spawner = fighter.AddComponent<PlayerRanged>();
        spawner.projectile.Add(new RangedProjectile());
        spawner.projectile.Add(new RangedProjectile());
        void Redirect(string name, int index)
        {
            var r = fighter.AddComponent<SpawnPosByCentral>();
            (r.Namae, r.Index, r.PR) = (name, index, spawner);
        }
        // One good redirect and two bad ones: "ArenaTop" exists and entry 1 is valid;
        // "ArenaBottom" names no point; entry 2 is past a list whose last index is 1.
        Redirect("ArenaTop", 1);
        Redirect("ArenaBottom", 0);
        Redirect("ArenaTop", 2);
        f.Step();
        // The failed redirects leave the spawner as it was, so entry 0 still has no position, and
        // they don't keep the good one from working.
        Assert.Null(spawner.projectile[0].position);
        Assert.Same(top, spawner.projectile[1].position);
        Assert.Equal(2, f.Log.Errors.Count);
        Assert.Single(f.Log.Errors, e => e.Contains("SpawnPosByCentral") && e.Contains("'ArenaBottom'"));
        Assert.Single(f.Log.Errors, e => e.Contains("SpawnPosByCentral") && e.Contains("entry 2"));
    }

    // ---- the amulet badge -----------------------------------------------------------------------

    [Fact]
    public void An_amulet_control_lives_under_the_controllers_holder_exactly_as_long_as_its_component()
    {
        using var f = new BattleFixture();
        var holder = f.World.Create("AzimatActiveSkill").Transform;
        f.Controller!.AzimatActiveSkill = holder;
        var aura = f.World.Create("Aura");
        var badge = aura.AddComponent<SpawnObjectOnAzimatActiveSkill>();
        badge.SpawnObject = BattleFixture.Visual("badge");
        f.Step();
        var made = Assert.Single(f.Visuals("badge"));
        Assert.Same(holder.Object, made.Parent);
        Assert.Same(made, badge.SpawnedObject);
        // The badge hangs under the holder, not under the aura, so destroying the aura doesn't
        // take it along through the hierarchy; the component has to remove it.
        f.World.Destroy(aura);
        f.Step();
        Assert.Equal(0, f.Count("badge"));

        // With no holder the component makes no badge and logs one error. As the log must hold a
        // single entry, this also shows that the first half logged none.
        f.Controller.AzimatActiveSkill = null;
        f.World.Create("Aura").AddComponent<SpawnObjectOnAzimatActiveSkill>().SpawnObject = BattleFixture.Visual("badge");
        f.Step();
        Assert.Equal(0, f.Count("badge"));
        Assert.Contains("AzimatActiveSkill", Assert.Single(f.Log.Errors));
    }

    // ---- lightning links and copied events ------------------------------------------------------

    [Fact]
    public void A_zone_makes_one_link_per_remembered_contact_and_a_forgotten_contact_takes_only_its_own()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel(gap: 10f);
        // Zone and bodies stand far from the fighters and from one another, so real contacts don't
        // add links to those made by raising the events by hand.
        var zone = f.Zone(new Vector3(0, 20, 0));
        var links = f.World.Create("Links").Transform;
        var bw = zone.Object.AddComponent<Bwakaw>();
        var link = BattleFixture.Visual("link");
        link.AddComponent<DamageCollision>();
        (bw.ID, bw.LightningObject, bw.spawnpos) = (zone, link, links);
        var a = f.TaggedBody("A", new Vector3(30, 0, 0)).GetComponent<Collider2D>()!;
        var b = f.TaggedBody("B", new Vector3(31, 0, 0)).GetComponent<Collider2D>()!;
        f.Step();
        // The owner is set after the first frame, so a link's credit has to be read when the
        // contact is remembered, not when the component starts.
        zone.Owner = player.GetComponent<Health>();

        zone.OnRememberCollider.Raise(a);
        zone.OnRememberCollider.Raise(b);
        Assert.Equal(2, bw.aof.Count);
        // An entry of aof ties a collider (obj1) to the link made for it (obj). This pairing lets
        // a forgotten contact find its own link and leave the others alone.
        Assert.Same(a, bw.aof[0].obj1);
        var linkA = bw.aof[0].obj!;
        Assert.Same(links.Object, linkA.Parent);
        Assert.Same(player.GetComponent<Health>(), linkA.GetComponent<DamageCollision>()!.Owner);

        zone.OnForgetCollider.Raise(a);
        // The link is checked a frame after the event, which gives its destruction time to take
        // effect.
        f.Step();
        Assert.False(linkA.IsAlive());
        Assert.Same(b, Assert.Single(bw.aof).obj1);
        Assert.Equal(1, f.Count("link"));
    }

    [Fact]
    public void A_fighter_inside_a_striking_zone_keeps_a_link_while_it_stays_and_loses_it_when_it_leaves()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(gap: 10f);
        // This time the zone's own contacts do the work. With a radius of 1.5 around the enemy,
        // the player 10 away stays outside, so one link is expected.
        var zone = f.Zone(enemy.Transform.Position, radius: 1.5f);
        zone.Owner = player.GetComponent<Health>();
        var bw = zone.Object.AddComponent<Bwakaw>();
        (bw.ID, bw.LightningObject, bw.spawnpos) = (zone, BattleFixture.Visual("link"), zone.Transform);
        f.Step(3);
        // Three frames inside still give one link: it belongs to the contact and isn't made anew
        // each frame.
        Assert.Equal(1, f.Count("link"));
        // Moves the enemy far out of the zone; the ten frames that follow give the zone time to
        // forget the contact and drop its link.
        enemy.Transform.Position = new Vector3(50, 0, 0);
        f.Step(10);
        Assert.Equal(0, f.Count("link"));
    }

    [Fact]
    public void Copying_a_hitboxs_events_takes_a_snapshot()
    {
        using var f = new BattleFixture();
        var from = f.SkillObject("From", null, Vector3.Zero).GetComponent<DamageCollision>()!;
        var to = f.SkillObject("To", null, Vector3.Zero).GetComponent<DamageCollision>()!;
        var calls = new List<string>();
        f.Step();
        // The names show what a copy must do: "early" is there before it and has to arrive, "own"
        // has to be replaced, and "late" joins the source afterwards and must not come through.
        from.act += () => calls.Add("early");
        to.act += () => calls.Add("own");
        from.OnRememberCollider += _ => calls.Add("remember");
        // DC receives the handlers and DC1 gives them. Both are set before the next step, in which
        // the copy is made.
        f.World.Create("Copier").AddComponent<CopyAct>().DC = to;
        f.World.FindFirst<CopyAct>()!.DC1 = from;
        f.Step();
        from.act += () => calls.Add("late");

        to.act.Raise();
        // The one handler expected here ignores its argument, so null will do for the collider.
        to.OnRememberCollider.Raise(null!);
        Assert.Equal(new[] { "early", "remember" }, calls);
    }
}
