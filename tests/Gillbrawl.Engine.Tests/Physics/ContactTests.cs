/*
 * Builds small headless worlds, runs fixed physics steps and checks which enter, stay and exit
 * calls the two sides of a collider pair receive, on which step and in what order. Scenes are
 * mostly made with Circle; StepPhysics moves the world on, and a ContactRecorder on an object logs
 * the calls it gets. A test then compares the recorder's Summary, its counts, or a list shared by
 * several recorders with the expected sequence. Recorders and layers are put in place before the
 * first step, so the first overlapping step is step 1 in the logs.
 */
using System.Numerics;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using static Gillbrawl.Engine.Tests.Physics.PhysicsKit;

namespace Gillbrawl.Engine.Tests.Physics;

public class ContactTests
{
    // A trigger zone of radius 1 at the origin (no body, under "arena") and a solid mover of
    // radius 0.5 with a body, starting at x = -3 at 10 units/s: x = -3 + 0.2 k after step k.
    // The shapes touch while |x| <= 1.5: steps 8 (x = -1.4) to 22 (x = 1.4); at 23 x = 1.6.
    // Changes are made from a physics step of index 11, before the physics system's step 11.
    public static TheoryData<string, string> Timelines => new()
    {
        { "overlap ends", "enter@8 stay@8..22 exit@23" },
        { "mover collider disabled", "enter@8 stay@8..10 exit@11" },
        { "zone collider disabled", "enter@8 stay@8..10 exit@11" },
        { "mover deactivated", "enter@8 stay@8..10 exit@11" },
        { "zone parent deactivated", "enter@8 stay@8..10 exit@11" },
        // Destruction takes effect at the end of the frame, after that frame's step.
        { "mover destroyed", "enter@8 stay@8..11 exit@11" },
        { "zone destroyed", "enter@8 stay@8..11 exit@11" },
        // Neither side has a body any more.
        { "mover body disabled", "enter@8 stay@8..10 exit@11" },
        { "layers stop interacting", "enter@8 stay@8..10 exit@11" },
        { "mover collider off at 11, on at 13", "enter@8 stay@8..10 exit@11 enter@13 stay@13..22 exit@23" },
    };

    /// <summary>
    /// Runs one row of Timelines. Both objects must see the same timeline, each with the other's
    /// name in it, so a call delivered to one side only fails the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Timelines))]
    public void Contact_timeline(string change, string expected)
    {
        using var host = new HeadlessHost(failFast: true);
        var world = host.World;
        // Only the zone is moved to layer 8. The mover stays on Default, which is why the row that
        // changes the layers names the pair Zone and Default.
        world.Layers.Define(8, "Zone");
        // The settings stay reachable through this local because one row edits them while the host
        // is running, after they were assigned to the physics system. That row passes only if the
        // system notices a change made to the asset in place.
        var settings = Asset.Create<PhysicsSettings>("test settings");
        host.Host.Physics.Settings = settings;

        var arena = world.Create("arena");
        // The parent exists so that a row can switch the zone off through its ancestor without
        // touching the zone itself.
        var zone = Circle(world, "zone", Vector2.Zero, 1f, trigger: true, parent: arena.Transform);
        zone.Layer = 8;
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var mover = Circle(world, "mover", new Vector2(-3, 0), 0.5f, body: true);
        mover.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(10, 0);
        var moverLog = mover.AddComponent<ContactRecorder>();

        var script = world.Create("script").AddComponent<StepScript>();
        // The script runs before the physics system's step of the same index. A collider disabled
        // at 11 therefore has its last stay at 10 and its exit at 11. A destroyed object is still
        // there for step 11, so it gets stay@11 first, and its exit carries 11 as well because the
        // step index has not moved on by the end of that frame.
        script.OnStep = step =>
        {
            if (step == 11)
            {
                switch (change)
                {
                    case "mover collider disabled": mover.GetComponent<Collider2D>()!.Enabled = false; break;
                    case "zone collider disabled": zone.GetComponent<Collider2D>()!.Enabled = false; break;
                    case "mover deactivated": mover.SetActive(false); break;
                    case "zone parent deactivated": arena.SetActive(false); break;
                    case "mover destroyed": world.Destroy(mover); break;
                    case "zone destroyed": world.Destroy(zone); break;
                    case "mover body disabled": mover.GetComponent<Rigidbody2D>()!.Enabled = false; break;
                    case "layers stop interacting": settings.SetInteracts("Zone", "Default", false); break;
                    // This is only the first half of the row; the collider comes back in the check
                    // for step 13 below.
                    case "mover collider off at 11, on at 13": mover.GetComponent<Collider2D>()!.Enabled = false; break;
                }
            }
            // At step 13 the mover is at x = -3 + 2.6 = -0.4, well inside the zone. Being enabled
            // before the physics step of that index, it gets a fresh enter@13, not a resumed run
            // of stays.
            if (step == 13 && change == "mover collider off at 11, on at 13") mover.GetComponent<Collider2D>()!.Enabled = true;
        };

        // Thirty steps take an undisturbed mover to x = 3, past the exit at 23, so a surplus call
        // after the exit would show up in the summary.
        StepPhysics(host, 30);

        Assert.Equal(Named(expected, "mover"), zoneLog.Summary());
        Assert.Equal(Named(expected, "zone"), moverLog.Summary());
    }

    /// <summary>
    /// Puts the other object's name into a timeline so that it matches the format of Summary: with
    /// "mover", "enter@8 stay@8..22" becomes "enter:mover@8 stay:mover@8..22". Replace changes each
    /// occurrence, which the row with two enters relies on.
    /// </summary>
    private static string Named(string timeline, string other) =>
        timeline.Replace("enter@", "enter:" + other + "@").Replace("stay@", "stay:" + other + "@").Replace("exit@", "exit:" + other + "@");

    // Two shapes overlapping from the start; does the pair give contact calls?
    [Theory]
    [InlineData("trigger + solid, body on the solid", true, false, "b", true)]
    [InlineData("trigger + solid, body on the trigger", true, false, "a", true)]
    [InlineData("two triggers with bodies", true, true, "ab", true)]
    [InlineData("two solids with bodies", false, false, "ab", false)]
    [InlineData("trigger + solid, no body", true, false, "", false)]
    [InlineData("trigger + trigger, no body", true, true, "", false)]
    [InlineData("both on one body", true, false, "shared", false)]
    [InlineData("body on the parent of the solid", true, false, "parent of b", true)]
    [InlineData("static body counts as a body", true, false, "static b", true)]
    [InlineData("disabled body counts as none", true, false, "disabled b", false)]
    public void Which_pairs_report(string why, bool aTrigger, bool bTrigger, string bodies, bool reports)
    {
        using var host = new HeadlessHost(failFast: true);
        var world = host.World;
        var root = world.Create("root");
        // The centres are 0.5 apart and the radii add up to 2, so the shapes overlap in each row
        // and only triggers and bodies decide the result. Body codes "a" and "ab" are handled
        // here, which is why the switch below has no case for "a".
        var a = Circle(world, "a", Vector2.Zero, 1f, trigger: aTrigger, body: bodies is "a" or "ab", parent: root.Transform);
        // For "shared" the parent of b hangs under a, so a body on a is also the nearest one above
        // b's collider. In the other rows it is a root object.
        var bParent = world.Create("bParent", bodies == "shared" ? a.Transform : null);
        var b = Circle(world, "b", new Vector2(0.5f, 0), 1f, trigger: bTrigger, parent: bParent.Transform);
        switch (bodies)
        {
            case "b":
            case "ab":
                b.AddComponent<Rigidbody2D>();
                break;
            case "shared":
                a.AddComponent<Rigidbody2D>();
                break;
            case "parent of b":
                // The body sits one level above the collider, so this row needs the body to be
                // looked up through the ancestors and not on the collider's own object only.
                bParent.AddComponent<Rigidbody2D>();
                break;
            case "static b":
                b.AddComponent<Rigidbody2D>().BodyType = BodyType2D.Static;
                break;
            case "disabled b":
                b.AddComponent<Rigidbody2D>().Enabled = false;
                break;
        }
        var log = a.AddComponent<ContactRecorder>();
        // An overlapping pair gets its enter and a stay on step 1 and another stay on step 2,
        // hence the expected two stays against one enter.
        StepPhysics(host, 2);
        Assert.True(reports == (log.Count("enter") == 1), why + ": " + log.Summary());
        Assert.Equal(reports ? 2 : 0, log.Count("stay"));
    }

    // Layers: 8 Fish, 9 Hitbox, 10 Wall. The matrix ignores Hitbox-Wall and Wall-Wall.
    [Theory]
    [InlineData("Fish", "Hitbox", true)]
    [InlineData("Hitbox", "Fish", true)]
    [InlineData("Hitbox", "Wall", false)]
    [InlineData("Wall", "Hitbox", false)]
    [InlineData("Wall", "Wall", false)]
    [InlineData("Fish", "Fish", true)]
    [InlineData("Default", "Wall", true)]
    public void Layer_matrix_decides_contacts(string layerA, string layerB, bool reports)
    {
        using var host = new HeadlessHost(failFast: true);
        var world = host.World;
        world.Layers.Define(8, "Fish");
        world.Layers.Define(9, "Hitbox");
        world.Layers.Define(10, "Wall");
        var settings = Asset.Create<PhysicsSettings>();
        // Each pair is listed in one order only, while the rows ask for Hitbox-Wall and
        // Wall-Hitbox alike. The matrix must therefore be symmetric.
        settings.IgnoredPairs.Add(new LayerPair("Hitbox", "Wall"));
        settings.IgnoredPairs.Add(new LayerPair("Wall", "Wall"));
        host.Host.Physics.Settings = settings;

        // Two triggers with bodies at the same place would report on any interacting layers, so
        // the layer matrix is the only thing left that can suppress the contact.
        var a = Circle(world, "a", Vector2.Zero, 1f, trigger: true, body: true);
        var b = Circle(world, "b", Vector2.Zero, 1f, trigger: true, body: true);
        a.Layer = world.Layers.IndexOf(layerA);
        b.Layer = world.Layers.IndexOf(layerB);
        var log = a.AddComponent<ContactRecorder>();
        StepPhysics(host, 1);

        Assert.Equal(reports, log.Count("enter") == 1);
        // Asks the matrix directly as well, so a failure tells a wrong matrix from a contact path
        // that does not consult it.
        Assert.Equal(reports, host.Host.Physics.LayersInteract(a.Layer, b.Layer));
    }

    [Fact]
    public void A_layer_name_the_table_lacks_is_reported_with_the_file_and_field_and_the_rest_applies()
    {
        // The capture is opened before the settings are assigned, since that is when the error is
        // logged.
        using var capture = Log.Capture();
        using var host = new HeadlessHost(failFast: true);
        host.World.Layers.Define(8, "Fish");
        host.World.Layers.Define(9, "Wall");
        var settings = Asset.Create<PhysicsSettings>();
        settings.ContentPath = "settings/physics.json";
        // "Walls" is not in the layer table. It is the B side of the first entry, which is what
        // the path IgnoredPairs[0].B in the message points to.
        settings.IgnoredPairs.Add(new LayerPair("Fish", "Walls"));
        settings.IgnoredPairs.Add(new LayerPair("Fish", "Wall"));
        // Assigning the settings resolves the layer names: the error is checked below without a
        // single step having run. The layers must be defined before this line, or the valid names
        // would be unknown too.
        host.Host.Physics.Settings = settings;

        var error = Assert.Single(capture.Errors);
        Assert.Contains("settings/physics.json", error);
        Assert.Contains("IgnoredPairs[0].B", error);
        Assert.Contains("'Walls'", error);
        // The good pair after the bad one still counts, and Fish with itself keeps interacting
        // because no entry names that pair.
        Assert.False(host.Host.Physics.LayersInteract(8, 9));
        Assert.True(host.Host.Physics.LayersInteract(8, 8));
    }

    [Fact]
    public void Two_colliders_on_one_object_are_two_pairs()
    {
        using var host = new HeadlessHost(failFast: true);
        var world = host.World;
        var hitbox = world.Create("hitbox");
        hitbox.AddComponent<Rigidbody2D>();
        hitbox.AddComponent<CircleCollider2D>().IsTrigger = true;
        var second = hitbox.AddComponent<BoxCollider2D>();
        second.IsTrigger = true;
        var hitboxLog = hitbox.AddComponent<ContactRecorder>();
        // The target's circle covers the origin, as its distance of 0.4 is less than its radius of
        // 0.5. Both hitbox shapes are centred there, so they reach it at their default sizes.
        var target = Circle(world, "target", new Vector2(0.4f, 0), 0.5f);
        var targetLog = target.AddComponent<ContactRecorder>();

        StepPhysics(host, 1);

        // Calls are grouped by pair: one pair gets its enter and stay before the next pair gets
        // its enter. The listener hears of the same object twice because contacts are kept per
        // collider, not per object.
        Assert.Equal("enter:target@1 stay:target@1 enter:target@1 stay:target@1", hitboxLog.Summary());
        Assert.Equal("enter:hitbox@1 stay:hitbox@1 enter:hitbox@1 stay:hitbox@1", targetLog.Summary());

        // Leaving one shape ends one pair only.
        second.Enabled = false;
        // No step has run since the collider was disabled, so the exit must be delivered from
        // within the Enabled setter.
        Assert.Equal(1, targetLog.Count("exit"));
        StepPhysics(host, 1);
        // Two stays come from the first step and one from the remaining pair on the second, which
        // makes three.
        Assert.Equal(3, targetLog.Count("stay"));
        Assert.Equal(1, host.Host.Physics.ContactCount);
    }

    [Fact]
    public void Pairs_are_delivered_in_collider_creation_order_whatever_the_positions()
    {
        using var host = new HeadlessHost(failFast: true);
        var world = host.World;
        var shared = new List<string>();
        // Created left to right as c0..c4 but placed right to left, so the sweep meets them in
        // the opposite order; the zone is created last.
        var movers = new List<SceneObject>();
        for (int i = 0; i < 5; i++)
        {
            // The circles are 1 apart with radius 0.3, so neighbours do not touch, and being solid
            // they would not report each other anyway. Each has a single pair, the one with the
            // zone.
            var o = Circle(world, "c" + i, new Vector2(2 - i, 0), 0.3f, body: true);
            o.AddComponent<ContactRecorder>().Shared = shared;
            movers.Add(o);
        }
        var zone = world.Create("zone");
        var box = zone.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(10, 1);
        zone.AddComponent<ContactRecorder>().Shared = shared;

        StepPhysics(host, 1);
        // Within a pair the older collider hears first, so each ci is told before the zone, and
        // both sides get their enter before either gets its stay.
        var expectedStep = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            expectedStep.Add("c" + i + " enter zone");
            expectedStep.Add("zone enter c" + i);
            expectedStep.Add("c" + i + " stay zone");
            expectedStep.Add("zone stay c" + i);
        }
        Assert.Equal(expectedStep, shared);

        // Shuffle the places; the order of the calls stays.
        for (int i = 0; i < 5; i++) movers[i].Transform.Position = new Vector3((i * 3 % 5) - 2, 0, 0);
        // The new x values for c0 to c4 are -2, 1, -1, 2 and 0. They are distinct and inside the
        // box, which spans -5 to 5, so no pair has ended and the next step gives stays only.
        // Clearing drops the calls of the first step.
        shared.Clear();
        StepPhysics(host, 1);
        var stays = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            stays.Add("c" + i + " stay zone");
            stays.Add("zone stay c" + i);
        }
        Assert.Equal(stays, shared);
    }

    /// <summary>
    /// Throws from enter only and leaves the other contact calls to the interface's defaults, so
    /// one pair yields exactly one error however many steps it lasts.
    /// </summary>
    private sealed class Thrower : Component, IContactListener
    {
        public void OnContactEnter(Collider2D other) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Despite its name it disables the collider it has met, not one on its own object.
    /// </summary>
    private sealed class SelfDisabler : Component, IContactListener
    {
        public void OnContactEnter(Collider2D other) => other.Enabled = false;
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_get_their_calls()
    {
        using var capture = Log.Capture();
        // The host is built without failFast, unlike in the other tests here, because the
        // exception is meant to be logged while stepping goes on.
        using var host = new HeadlessHost();
        var world = host.World;
        var zone = Circle(world, "zone", Vector2.Zero, 1f, trigger: true);
        // Thrower is added ahead of the recorder, so the recorder's enter shows that an exception
        // does not cut off the listeners after it.
        zone.AddComponent<Thrower>();
        var log = zone.AddComponent<ContactRecorder>();
        Circle(world, "fish", Vector2.Zero, 1f, body: true);

        StepPhysics(host, 2);

        Assert.Equal("enter:fish@1 stay:fish@1..2", log.Summary());
        var error = Assert.Single(capture.Errors);
        Assert.Contains("Thrower.contact enter on 'zone'", error);
        Assert.Contains("boom", error);
    }

    [Fact]
    public void Disabling_a_collider_from_a_contact_call_exits_at_once_and_later_pairs_of_the_step_go_on()
    {
        using var host = new HeadlessHost(failFast: true);
        var world = host.World;
        var shared = new List<string>();
        // Pair order: (a, zone), (b, zone). The zone disables a on its Enter.
        var a = Circle(world, "a", Vector2.Zero, 0.5f, body: true);
        a.AddComponent<ContactRecorder>().Shared = shared;
        var b = Circle(world, "b", Vector2.Zero, 0.5f, body: true);
        b.AddComponent<ContactRecorder>().Shared = shared;
        var zone = Circle(world, "zone", Vector2.Zero, 1f, trigger: true);
        zone.AddComponent<ContactRecorder>().Shared = shared;
        // Added after the zone's recorder, so "zone enter a" is already logged when the collider
        // goes off and the exits follow.
        zone.AddComponent<SelfDisabler>();

        // The second step must add nothing: both movers are disabled by then, and the list below
        // covers both steps.
        StepPhysics(host, 2);

        Assert.Equal(new[]
        {
            "a enter zone", "zone enter a",
            // The zone's second listener disabled a: its Exit comes before the Stay it would have had.
            "a exit zone", "zone exit a",
            "b enter zone", "zone enter b", "b exit zone", "zone exit b",
        }, shared);
        Assert.Equal(0, host.Host.Physics.ContactCount);
    }

    [Fact]
    public void Copies_of_templates_and_of_live_objects_take_part_on_their_own()
    {
        using var host = new HeadlessHost(failFast: true);
        var world = host.World;
        // Made with new and not through the world, so the template itself takes no part in
        // physics. The three colliders counted below are the zone and the two copies.
        var template = new SceneObject("spark");
        template.AddComponent<Rigidbody2D>().Velocity = new Vector2(1, 0);
        var c = template.AddComponent<CircleCollider2D>();
        c.IsTrigger = true;
        c.Radius = 0.25f;
        template.AddComponent<ContactRecorder>();
        var zone = Circle(world, "zone", Vector2.Zero, 1f);
        var zoneLog = zone.AddComponent<ContactRecorder>();

        var first = world.Instantiate(template);
        var second = world.Instantiate(first); // a copy of a live, registered object
        // At 0.6 from the first copy, more than the 0.5 of both radii together, the two sparks do
        // not touch, yet the second is still within the zone's reach of 1.25.
        second.Transform.Position = new Vector3(0, 0.6f, 0); // in the zone, clear of the first
        StepPhysics(host, 1);

        Assert.Equal(3, host.Host.Physics.ColliderCount);
        Assert.Equal(2, zoneLog.Count("enter"));
        Assert.Equal("enter:zone@1 stay:zone@1", second.GetComponent<ContactRecorder>()!.Summary());
        // One step at 1 unit/s moves the object 0.02, so the velocity set on the template has
        // survived a copy of a copy.
        Assert.Equal(0.02f, second.Transform.Position.X, 1e-5f);
    }
}
