/*
 * Checks how PlayerRanged creates objects from templates, and how Targeted and CreepBehaviour come
 * by their target and owner. Each test builds its own BattleFixture world, puts a spawner on some
 * creator, and either calls Shootss directly or lets an animation event call Shoot. It then
 * inspects the created object, ListedObject and the error log. Some results are there as soon as
 * the call returns, while others need one or more further frames, so the number of Step calls
 * between an action and its assertion is part of what is being checked.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>
/// The root sits at (1, 0, 0) so that a test can see the template's own offset survive creation.
/// The child carries a second hitbox to show how deep the crediting goes, and a target holder to
/// show that aiming does reach children.
/// </summary>
public class SpawnerTests
{
    /// <summary>A projectile: a root hitbox, a child hitbox and a child that aims.</summary>
    private static SceneObject ProjectileTemplate()
    {
        var root = new SceneObject("Shot");
        root.Transform.LocalPosition = new Vector3(1, 0, 0);
        root.AddComponent<CircleCollider2D>().IsTrigger = true;
        root.AddComponent<DamageCollision>();
        var tip = new SceneObject("Tip");
        tip.Transform.SetParent(root.Transform);
        tip.AddComponent<DamageCollision>();
        tip.AddComponent<Targeted>();
        return root;
    }

    /// <summary>
    /// Where the credit comes from: Fighter has health of its own, ByOwner passes on the owner of
    /// the creator's hitbox, and NoHealth has neither, so its shots stay without an owner.
    /// </summary>
    public enum Creator { Fighter, ByOwner, NoHealth }

    public static TheoryData<Creator> Creators => new() { Creator.Fighter, Creator.ByOwner, Creator.NoHealth };

    [Theory]
    [MemberData(nameof(Creators))]
    public void A_created_object_is_credited_detached_listed_and_aims_where_its_creator_aimed_once(Creator kind)
    {
        using var f = new BattleFixture();
        var master = f.Spawn(f.EnemyTemplate, new Vector3(5, 0, 0));
        SceneObject creator;
        if (kind == Creator.Fighter)
        {
            creator = f.World.Instantiate(f.PlayerTemplate, new Vector3(-2, 1, 0), 0f);
        }
        else
        {
            creator = f.World.Create("Turret");
            creator.Transform.Position = new Vector3(-2, 1, 0);
            // Only this case gets a hitbox with an owner. The turret itself has no health, so a
            // credited shot can only have got its owner through that hitbox.
            if (kind == Creator.ByOwner) creator.AddComponent<DamageCollision>().Owner = master.GetComponent<Health>();
        }
        var spawner = creator.AddComponent<PlayerRanged>();
        spawner.ByOwner = kind == Creator.ByOwner;
        // The creator's first target holder is the one copied (a player fighter brings its own).
        var aim = creator.GetComponent<Targeted>() ?? creator.AddComponent<Targeted>();
        var first = f.World.Create("First aim").Transform;
        // A creep riding on the creator (a summon that itself creates) is re-owned at each creation.
        var rider = f.World.Instantiate(BattleFixture.CreepTemplate(), creator.Transform).GetComponent<CreepBehaviour>()!;
        // The target is set after this frame, so whatever the step does to the holder, it points
        // at the first aim when Shootss runs.
        f.Step();
        aim.target = first;

        var shot = spawner.Shootss(ProjectileTemplate());

        var expectedOwner = kind switch
        {
            Creator.Fighter => creator.GetComponent<Health>(),
            Creator.ByOwner => master.GetComponent<Health>(),
            _ => null,
        };
        var expectedRider = kind switch
        {
            Creator.Fighter => creator.GetComponent<CharaBaseBehaviour>(),
            Creator.ByOwner => master.GetComponent<CharaBaseBehaviour>(),
            _ => null,
        };
        // The root hitbox is credited but the one on the child is not: an owner is written to the
        // created root only.
        Assert.Same(expectedOwner, shot.GetComponent<DamageCollision>()!.Owner);
        Assert.Null(shot.FindChild("Tip")!.GetComponent<DamageCollision>()!.Owner);
        Assert.Null(shot.Parent);
        // The creator's position and the template's offset add up: (-2, 1, 0) + (1, 0, 0) = (-1,
        // 1, 0). The shot has no parent, so this is also its local position.
        Assert.Equal(new Vector3(-1, 1, 0), shot.Transform.Position);
        Assert.Equal(new[] { shot }, spawner.ListedObject);
        Assert.Same(expectedRider, rider.owener);

        var tipAim = shot.FindChild("Tip")!.GetComponent<Targeted>()!;
        Assert.Same(first, tipAim.target);
        // Moving the creator's aim after the shot exists must not redirect the shot. Three frames
        // give a holder that kept following its creator time to show it.
        aim.target = f.World.Create("Second aim").Transform;
        f.Step(3);
        Assert.Same(first, tipAim.target);
    }

    /// <summary>
    /// The list drops at most one dead entry per frame. With A and C destroyed out of three, the
    /// counts of the next three frames are 2, 1 and 1, and B stays listed. Code reading
    /// ListedObject can therefore still meet destroyed objects for some frames.
    /// </summary>
    [Fact]
    public void Objects_destroyed_in_one_frame_leave_the_list_on_consecutive_frames()
    {
        using var f = new BattleFixture();
        var spawner = f.World.Create("Spawner").AddComponent<PlayerRanged>();
        f.Step();
        var made = new[] { spawner.Shootss(new SceneObject("A")), spawner.Shootss(new SceneObject("B")), spawner.Shootss(new SceneObject("C")) };
        f.World.Destroy(made[0]);
        f.World.Destroy(made[2]);
        f.Step(); // destroyed at the end of this frame

        var counts = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            f.Step();
            counts.Add(spawner.ListedObject.Count);
        }

        Assert.Equal(new[] { 2, 1, 1 }, counts);
        Assert.Equal(new[] { made[1] }, spawner.ListedObject);
    }

    /// <summary>
    /// Covers three creators side by side: a fighter, a totem with Sedom set whose hitbox belongs
    /// to another fighter, and an object with neither. The creeps of the first two get an owner,
    /// the third creep stays unowned.
    /// </summary>
    [Fact]
    public void A_fighters_creep_is_owned_on_the_fighters_next_frame_and_with_Sedom_by_the_fighter_owning_the_hitbox()
    {
        using var f = new BattleFixture();
        var fighter = f.Spawn(f.EnemyTemplate, new Vector3(3, 0, 0));
        var spawner = fighter.AddComponent<PlayerRanged>();
        fighter.AddComponent<Targeted>();
        var master = f.Spawn(f.PlayerTemplate, new Vector3(-3, 0, 0));
        var totem = f.World.Create("Totem");
        totem.AddComponent<DamageCollision>().Owner = master.GetComponent<Health>();
        var sedom = totem.AddComponent<PlayerRanged>();
        sedom.Sedom = true;
        totem.AddComponent<Targeted>();
        var plain = f.World.Create("Plain").AddComponent<PlayerRanged>();
        // Creating without a target holder logs an error, as the last test shows, so this object
        // gets one although its target plays no part here.
        plain.Object.AddComponent<Targeted>();
        f.Step();

        var ofFighter = spawner.Shootss(BattleFixture.CreepTemplate()).GetComponent<CreepBehaviour>()!;
        var ofTotem = sedom.Shootss(BattleFixture.CreepTemplate()).GetComponent<CreepBehaviour>()!;
        var ofPlain = plain.Shootss(BattleFixture.CreepTemplate()).GetComponent<CreepBehaviour>()!;
        // Shootss returns before the creep has an owner; the assignment comes with the following
        // frame. Code that reads the owner right after creating gets null.
        Assert.Null(ofFighter.owener);
        f.Step();

        Assert.Same(fighter.GetComponent<EnemyBehaviour>(), ofFighter.owener);
        Assert.Same(master.GetComponent<PlayerBehaviour>(), ofTotem.owener);
        Assert.Null(ofPlain.owener);
    }

    /// <summary>
    /// Following takes two frames: the first finds the enemy and stores its behaviour in EnemyTarg,
    /// the second copies that enemy's transform into target. The untagged holder gets neither value
    /// although the same enemy is in the world.
    /// </summary>
    [Fact]
    public void The_plain_target_step_follows_the_first_enemy_only_on_the_object_tagged_Player()
    {
        using var f = new BattleFixture();
        var enemy = f.Spawn(f.EnemyTemplate, new Vector3(2, 0, 0));
        var tagged = f.World.Create("Tagged");
        tagged.Tag = "Player";
        var onPlayer = tagged.AddComponent<Targeted>();
        var elsewhere = f.World.Create("Untagged").AddComponent<Targeted>();

        f.Step();
        Assert.Same(enemy.GetComponent<EnemyBehaviour>(), onPlayer.EnemyTarg);
        Assert.Null(onPlayer.target);
        f.Step();

        Assert.Same(enemy.Transform, onPlayer.target);
        Assert.Null(elsewhere.target);
        Assert.Null(elsewhere.EnemyTarg);
    }

    /// <summary>
    /// The list holds a single entry, so index 0 is valid, 3 lies past the end and -1 below the
    /// start. Both bad calls together may leave just one error.
    /// </summary>
    [Fact]
    public void Shoot_from_an_animation_event_creates_its_entry_at_its_place_and_a_bad_index_creates_nothing_and_reports_once()
    {
        using var f = new BattleFixture();
        var clip = new AnimationClip { Name = "Summon", Length = 1f };
        clip.Events.Add(new ClipEvent { Time = 0, Method = "Shoot", Arg = Engine.Events.EventArgKind.Int, IntArg = 0 });
        clip.Events.Add(new ClipEvent { Time = 0.1f, Method = "Shoot", Arg = Engine.Events.EventArgKind.Int, IntArg = 3 });
        clip.Events.Add(new ClipEvent { Time = 0.2f, Method = "Shoot", Arg = Engine.Events.EventArgKind.Int, IntArg = -1 });
        var controller = new AnimatorController { Name = "Summoner" };
        var layer = new AnimatorLayer { Name = "Base", DefaultState = "Summon" };
        layer.States.Add(new AnimatorState { Name = "Summon", Clip = clip });
        controller.Layers.Add(layer);

        var caster = f.World.Create("Caster");
        var hand = f.World.Create("Hand", caster.Transform);
        // The caster stays at the origin, so this local offset is also the world position expected
        // of the orb.
        hand.Transform.LocalPosition = new Vector3(0.5f, 0.25f, 0);
        var spawner = caster.AddComponent<PlayerRanged>();
        spawner.projectile.Add(new RangedProjectile { position = hand.Transform, Proj = new SceneObject("Orb") });
        caster.AddComponent<Animator>().Controller = controller;

        // Half a second passes the events at 0, 0.1 and 0.2 s but not the end of the 1 s clip, so
        // each event fires once and a second orb would be a failure.
        f.Seconds(0.5f);

        var orb = Assert.Single(spawner.ListedObject);
        Assert.Equal("Orb", orb.Name);
        Assert.Null(orb.Parent);
        Assert.Equal(new Vector3(0.5f, 0.25f, 0), orb.Transform.Position);
        Assert.Single(f.Log.Errors, e => e.Contains("Caster") && e.Contains("projectile"));
    }

    /// <summary>
    /// A missing target holder is not fatal: both calls return a live, listed object whose child
    /// has no target. Assert.Single fails on zero matches as well as on two, so it proves both that
    /// the error is logged and that it is not repeated.
    /// </summary>
    [Fact]
    public void A_creator_without_a_target_holder_still_creates_and_returns_its_object_and_reports_once()
    {
        using var f = new BattleFixture();
        var spawner = f.World.Create("Bare").AddComponent<PlayerRanged>();
        f.Step();

        var first = spawner.Shootss(ProjectileTemplate());
        var second = spawner.Shootss(ProjectileTemplate());
        f.Step(5);

        Assert.True(first.IsAlive() && second.IsAlive());
        Assert.Null(first.FindChild("Tip")!.GetComponent<Targeted>()!.target);
        Assert.Equal(2, spawner.ListedObject.Count);
        Assert.Single(f.Log.Errors, e => e.Contains("Bare") && e.Contains("Targeted"));
    }
}
