/*
 * Builds small worlds around the components that end, detach, follow or hold back skill objects,
 * and checks which objects live on and where they stand. A test makes its own BattleFixture,
 * creates objects or fires a template, sets component fields, moves time on with Step or Seconds,
 * and then reads IsAlive, parents and positions. Fields are set before the step in which the
 * component first runs, so that order has to stay. EndingShot and Spike make the shot templates,
 * and nothing is shared between tests but these helpers and a layer number.
 */
using System.Numerics;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

public class LifetimeTests
{
    /// <summary>
    /// The border test gives this number the name "Arena", and Edge puts its object on the same
    /// number. EndingShot looks for the border by that name, so the three must agree.
    /// </summary>
    private const int ArenaLayer = 13;

    /// <summary>
    /// Its life of 10 s is far longer than the 100 steps (2 s) the callers wait, so a shot that is
    /// gone by then was ended by a touch and not by age. Sparks and smoke have different names so
    /// that they can be counted apart.
    /// </summary>
    private static SceneObject EndingShot(float speed = 5f)
    {
        var t = BattleFixture.ShotTemplate("Fireball", speed: speed, life: 10f);
        t.GetComponent<DamageCollision>()!.HitVFX = BattleFixture.Visual("spark");
        var end = t.AddComponent<DestroyWhenTumbur>();
        end.dc = t.GetComponent<DamageCollision>();
        end.Par = BattleFixture.Visual("smoke");
        end.DestroyOnBorder = true;
        end.BorderLayer = "Arena";
        return t;
    }

    /// <summary>
    /// A thin, tall box: 0.2 wide, so with x = 2 its near face is at 1.9, and 10 high, so a shot
    /// flying along y = 0 cannot miss it.
    /// </summary>
    private static void Edge(BattleFixture f, float x)
    {
        var edge = f.World.Create("Edge");
        edge.Layer = ArenaLayer;
        edge.Transform.Position = new Vector3(x, 0, 0);
        edge.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 10f);
    }

    [Fact]
    public void A_shot_touching_the_border_leaves_its_effect_nearer_the_viewer_and_its_remains()
    {
        using var f = new BattleFixture(controller: false);
        f.World.Layers.Define(ArenaLayer, "Arena");
        Edge(f, 2f);
        var owner = f.Dummy("Owner", new Vector3(-5, 0, 0));
        // The shot flies at z = 1 while its spark is expected at z = -2, so a spark left at the
        // shot's own depth would fail.
        var shot = f.Fire(EndingShot(), new Vector3(0, 0, 1f), 0f, owner);
        // At 5 units a second the shot moves 0.1 a step and needs about 20 steps to the edge. The
        // cap of 100 makes a shot that never ends fail the test instead of hanging it.
        for (int i = 0; i < 100 && shot.IsAlive(); i++) f.Step();
        Assert.False(shot.IsAlive());
        // The end comes 0.001 s later, at the next frame's end, so the touch of the next step
        // leaves its effect and remains once more: two of each, both where the shot ended.
        var sparks = f.Visuals("spark");
        var smoke = f.Visuals("smoke");
        Assert.Equal(2, sparks.Count);
        Assert.Equal(2, smoke.Count);
        foreach (var s in sparks)
        {
            Assert.Equal(-2f, s.Transform.Position.Z, 3);
            Assert.InRange(s.Transform.Position.X, 1.4f, 2f);
        }
        foreach (var s in smoke)
        {
            // Remains parented to the shot would vanish with it.
            Assert.Null(s.Parent);
            Assert.InRange(s.Transform.Position.X, 1.4f, 2f);
        }
        Assert.Empty(f.Log.Errors);
    }

    /// <summary>
    /// No border is built here, so the victim at x = 2 is what ends the shot.
    /// </summary>
    [Fact]
    public void A_landed_hit_ends_the_shot_and_leaves_its_remains_there()
    {
        using var f = new BattleFixture(controller: false);
        var owner = f.Dummy("Owner", new Vector3(-5, 0, 0));
        var victim = f.Dummy("Victim", new Vector3(2, 0, 0));
        var shot = f.Fire(EndingShot(), Vector3.Zero, 0f, owner);
        for (int i = 0; i < 100 && shot.IsAlive(); i++) f.Step();
        Assert.False(shot.IsAlive());
        Assert.Equal(990f, victim.CurrentHP);
        // One smoke here, against two in the border test: a landed hit leaves its remains a single
        // time.
        Assert.Single(f.Visuals("smoke"));
    }

    /// <summary>
    /// With no speed and no striking, the spike stays where it is put and hurts nobody. That leaves
    /// a touch as the way for it to end within the tests, which run for less than its 10 s life.
    /// </summary>
    private static SceneObject Spike(string name = "Spike")
    {
        var t = BattleFixture.ShotTemplate(name, speed: 0f, life: 10f);
        t.GetComponent<DamageCollision>()!.CanStrike = false;
        t.AddComponent<DestroyOnTumbur>();
        return t;
    }

    [Fact]
    public void Copies_of_one_template_pass_through_each_other_and_never_end_on_their_owner()
    {
        using var f = new BattleFixture(controller: false);
        var owner = f.Dummy("Owner", Vector3.Zero);
        // Both spikes stand on their owner and 0.1 apart, so they overlap him and each other from
        // the start. They come from two Spike() calls and have the same name.
        var a = f.Fire(Spike(), Vector3.Zero, 0f, owner);
        var b = f.Fire(Spike(), new Vector3(0.1f, 0, 0), 0f, owner);
        f.Seconds(0.5f);
        Assert.True(a.IsAlive() && b.IsAlive());
        var rock = f.World.Create("Rock");
        rock.AddComponent<CircleCollider2D>().IsTrigger = true;
        // The rock lies at the origin, on both spikes. They are still alive after 5 steps (0.1 s)
        // and gone after 7 (0.14 s), so the end follows the touch with a short delay.
        f.Step(5);
        Assert.True(a.IsAlive());
        f.Step(2);
        Assert.False(a.IsAlive());
        Assert.False(b.IsAlive());
    }

    /// <summary>
    /// With neither tag given, an untagged rock ends the shot. A disabled tag spares it from rocks
    /// that carry that tag, and an enabled tag lets it end on rocks with that tag but not on an
    /// untagged one.
    /// </summary>
    [Theory]
    [InlineData("", "", "Untagged", true)]
    [InlineData("", "Wall", "Wall", false)]
    [InlineData("Wall", "", "Untagged", false)]
    [InlineData("Wall", "", "Wall", true)]
    public void Tags_choose_what_ends_a_shot(string enabledTag, string disabledTag, string rockTag, bool ends)
    {
        using var f = new BattleFixture(controller: false);
        var t = Spike();
        var d = t.GetComponent<DestroyOnTumbur>()!;
        d.EnabledTag = enabledTag;
        d.DisabledTag = disabledTag;
        var shot = f.Fire(t, Vector3.Zero);
        var rock = f.World.Create("Rock");
        rock.Tag = rockTag;
        rock.AddComponent<CircleCollider2D>().IsTrigger = true;
        // These 15 steps are well beyond the short delay after a touch, so a shot still alive here
        // was spared by its tags and is not just late.
        f.Seconds(0.3f);
        Assert.Equal(ends, !shot.IsAlive());
    }

    /// <summary>
    /// Three objects share one key. Without Desti a newcomer removes the one before it, so index 2
    /// remains; with Desti the newcomer itself gives way, so index 0 remains.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void One_per_key_keeps_the_newest_or_with_give_way_the_first(bool desti, int survivor)
    {
        using var f = new BattleFixture(controller: false);
        var made = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            made[i] = f.World.Create("Wall" + i);
            var d = made[i].AddComponent<DestroyAnotherSame>();
            // The key is this field and not the object's name: the objects are called Wall0 to
            // Wall2.
            d.NamedInTheWorld = "wall";
            d.Desti = desti;
            // Stepping inside the loop lets one object run before the next exists, which is what
            // makes "first" and "newest" mean something.
            f.Step();
        }
        var other = f.World.Create("Other");
        other.AddComponent<DestroyAnotherSame>().NamedInTheWorld = "gate";
        f.Step();
        for (int i = 0; i < 3; i++) Assert.Equal(i == survivor, made[i].IsAlive());
        Assert.True(other.IsAlive());
    }

    /// <summary>
    /// The checks are at 3.5, 7.5 and 8.6 s. The child is gone from 3.5 s on, yet the holder must
    /// outlive 7.5 s, so it is not removed at once but at a check that falls before 8.6 s. A check
    /// repeated every 4 s or faster would end it too early.
    /// </summary>
    [Fact]
    public void An_object_without_children_is_gone_at_the_next_check()
    {
        using var f = new BattleFixture(controller: false);
        var holder = f.World.Create("Holder");
        var child = f.World.Create("Bubble", holder.Transform);
        holder.AddComponent<DestroyNoChildren>();
        f.Seconds(3.5f);
        Assert.True(holder.IsAlive());
        f.World.Destroy(child);
        f.Seconds(4f);
        Assert.True(holder.IsAlive());
        f.Seconds(1.1f);
        Assert.False(holder.IsAlive());
    }

    [Fact]
    public void Each_owner_keeps_only_its_newest_object()
    {
        using var f = new BattleFixture(controller: false);
        var one = f.Dummy("One", new Vector3(-5, 0, 0));
        var two = f.Dummy("Two", new Vector3(5, 0, 0));
        // The step lets the new object run with its owner already set before the next one is made.
        SceneObject Mine(Health owner)
        {
            var o = f.World.Create("Mine");
            var dc = o.AddComponent<DamageCollision>();
            dc.Owner = owner;
            o.AddComponent<DestroyOld>().dds = dc;
            f.Step();
            return o;
        }
        var first = Mine(one);
        // Made between the two objects of the first owner, so it would be removed by the later one
        // if owners were not told apart.
        var theirs = Mine(two);
        var second = Mine(one);
        f.Step();
        Assert.False(first.IsAlive());
        Assert.True(second.IsAlive());
        Assert.True(theirs.IsAlive());
    }

    /// <summary>
    /// The rock at 1 is nearer than the barricade at 2, so it survives by its tag and not by
    /// distance. The barricade at 8 has the right tag but is out of reach. The blast carries the
    /// cleared tag too and must spare itself.
    /// </summary>
    [Fact]
    public void A_clearing_start_removes_tagged_objects_within_reach_only()
    {
        using var f = new BattleFixture(controller: false);
        SceneObject Tagged(string label, float x)
        {
            var o = f.World.Create(label);
            o.Transform.Position = new Vector3(x, 0, 0);
            o.AddComponent<CircleCollider2D>().IsTrigger = true;
            o.AddComponent<Tagger>().StringTag = label;
            return o;
        }
        var near = Tagged("Barricade", 2f);
        var far = Tagged("Barricade", 8f);
        var other = Tagged("Rock", 1f);
        f.Step();
        var blast = f.World.Create("Blast");
        blast.AddComponent<CircleCollider2D>().IsTrigger = true;
        blast.AddComponent<Tagger>().StringTag = "Barricade";
        blast.AddComponent<DestroyStart>().Names = "Barricade";
        f.Step();
        Assert.False(near.IsAlive());
        Assert.True(far.IsAlive());
        Assert.True(other.IsAlive());
        Assert.True(blast.IsAlive());
    }

    [Fact]
    public void A_follower_mirrors_with_its_former_parent_and_ends_with_it()
    {
        using var f = new BattleFixture(controller: false);
        var fighter = f.World.Create("Fighter");
        fighter.Transform.Position = new Vector3(1, 0, 0);
        var aim = fighter.AddComponent<Targeted>();
        var enemy = f.World.Create("Enemy");
        aim.target = enemy.Transform;
        var fin = f.World.Create("Fin", fighter.Transform);
        fin.Transform.LocalPosition = new Vector3(2, 1, 0);
        fin.Transform.LocalScale = new Vector3(1, 3, 1);
        var s = fin.AddComponent<scale1>();
        s.OffsetRota = new Vector3(0, 0, 10);
        var finAim = fin.AddComponent<Targeted>();
        // This first step detaches the fin and hands it the fighter's target; its own Targeted was
        // left empty. It has to come before the fighter is flipped, so that the offset (2, 1) is
        // taken from the unflipped pose.
        f.Step();
        Assert.Null(fin.Parent);
        Assert.Same(enemy.Transform, finAim.target);
        fighter.Transform.LocalScale = new Vector3(-1, 1, 1);
        fighter.Transform.Rotation = 30f;
        f.Step();
        // The offset changes sign on both axes, (1 - 2, 0 - 1) = (-1, -1), although just the x
        // scale was flipped, and the 30 degrees do not turn it. The fin takes the sign in x, keeps
        // its own 3 in y, and adds its offset to the rotation: 30 + 10 = 40.
        Assert.Equal(new Vector3(-1, -1, 0), fin.Transform.Position);
        Assert.Equal(-1f, fin.Transform.LocalScale.X);
        Assert.Equal(3f, fin.Transform.LocalScale.Y);
        Assert.Equal(40f, fin.Transform.Rotation, 3);
        // The fin is no longer a child, so the fighter's removal does not take it along; the
        // component has to end it.
        f.World.Destroy(fighter);
        f.Step();
        Assert.False(fin.IsAlive());
    }

    [Fact]
    public void A_follower_glides_after_its_owner_and_can_become_its_child()
    {
        using var f = new BattleFixture(controller: false);
        var owner = f.Dummy("Owner", new Vector3(10, 0, 0));
        var o = f.World.Create("Aura");
        var dc = o.AddComponent<DamageCollision>();
        dc.Owner = owner;
        var follow = o.AddComponent<FollowOwner>();
        follow.GM = dc;
        follow.OFfset = new Vector3(0, 1, 0);
        f.Step();
        Assert.Equal(1f, o.Transform.Position.X, 3);   // a tenth of the way at 5 a second
        // Closing a tenth of the remaining gap a step leaves 0.9 to the power of 150 after 3 s,
        // far below the one decimal compared.
        f.Seconds(3f);
        Assert.Equal(10f, o.Transform.Position.X, 1);
        Assert.Equal(1f, o.Transform.Position.Y, 1);

        var child = f.World.Create("Halo");
        var dc2 = child.AddComponent<DamageCollision>();
        dc2.Owner = owner;
        var f2 = child.AddComponent<FollowOwner>();
        f2.GM = dc2;
        f2.AddParent = true;
        f.Step();
        Assert.Same(owner.Object, child.Parent);
    }

    [Fact]
    public void Targeting_is_held_off_until_the_release_which_also_switches_the_collider_off()
    {
        using var f = new BattleFixture(controller: false);
        var o = f.World.Create("Drone");
        var aim = o.AddComponent<Targeted>();
        var circle = o.AddComponent<CircleCollider2D>();
        var hold = o.AddComponent<DisableASecond>();
        hold.Startid = true;
        hold.embe = circle;
        f.Step();
        Assert.True(aim.Disabled);
        // Switching it back by hand shows that the hold is renewed while it lasts: one step later
        // targeting is disabled again.
        aim.Disabled = false;
        f.Step();
        Assert.True(aim.Disabled);
        // Takes effect within the call, as no step comes before the checks. The five steps after
        // it show that the hold does not return.
        hold.SetDisable();
        Assert.False(aim.Disabled);
        Assert.False(circle.Enabled);
        f.Step(5);
        Assert.False(aim.Disabled);
    }

    /// <summary>
    /// The methods an animation would call are called directly here, so no animator is needed.
    /// </summary>
    [Fact]
    public void Animation_events_switch_striking_unparent_and_destroy()
    {
        using var f = new BattleFixture(controller: false);
        var holder = f.World.Create("Holder");
        holder.Transform.Position = new Vector3(3, 1, 0);
        var o = f.World.Create("Slash", holder.Transform);
        o.Transform.LocalPosition = new Vector3(1, 0, 0);
        var dc = o.AddComponent<DamageCollision>();
        var sw = o.AddComponent<disableColliderBelakang>();
        sw.Disb = dc;
        var un = o.AddComponent<Unparent>();
        var end = o.AddComponent<Destroyer>();
        f.Step();
        sw.SetEnableCollider();
        Assert.True(dc.CanStrike);
        sw.SetDisableCollider();
        Assert.False(dc.CanStrike);
        // The holder at (3, 1) and the local (1, 0) put the slash at world (4, 1), which it must
        // keep when it loses its parent.
        un.SetUnparent();
        Assert.Null(o.Parent);
        Assert.Equal(new Vector3(4, 1, 0), o.Transform.Position);
        end.Destroy();
        f.Step();
        Assert.False(o.IsAlive());

        var o2 = f.World.Create("Slash2");
        var end2 = o2.AddComponent<Destroyer>();
        f.Step();
        var routine = end2.Destroys();
        // The routine is moved by hand instead of being started as a coroutine; its first move
        // must already be enough to end the object.
        routine.MoveNext();
        f.Step();
        Assert.False(o2.IsAlive());
    }

    [Fact]
    public void An_unparented_object_can_sit_on_its_target()
    {
        using var f = new BattleFixture(controller: false);
        var enemy = f.World.Create("Enemy");
        enemy.Transform.Position = new Vector3(4, 2, 0);
        var o = f.World.Create("Mark");
        o.AddComponent<Targeted>().target = enemy.Transform;
        // The mark has no parent and starts away from the enemy, so the matching position comes
        // from the target in its Targeted.
        o.AddComponent<Unparent>().PositionToENEMY = true;
        f.Step();
        Assert.Equal(enemy.Transform.Position, o.Transform.Position);
    }
}
