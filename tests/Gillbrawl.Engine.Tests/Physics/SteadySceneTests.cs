/*
 * Checks that physics with many moving colliders allocates no managed memory once it has warmed
 * up. BuildScene fills a world with swimmers, each of which turns back at the arena's edges and
 * counts its contact events. The test lets the scene run first, notes the counters and the
 * thread's allocated bytes, runs on, and compares. The contact counts prove that the measured
 * stretch was busy, since a still scene would pass the memory check for nothing.
 */
using System.Numerics;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Tests.Physics;

[Collection(Support.AllocationCollection.Name)]
public class SteadySceneTests
{
    /// <summary>Swims inside a box, turning back at its edges (velocity set from a physics step, as movers do).</summary>
    internal sealed class Swimmer : Component, IContactListener
    {
        public Rigidbody2D Body = null!;
        public float HalfWidth = 10, HalfHeight = 6;
        public int Enters, Stays, Exits;

        protected internal override void OnPhysicsStep()
        {
            var p = Body.Position;
            var v = Body.Velocity;
            // Velocity flips only while it still points outward. At X = 10.2 with v.X = 3 it
            // becomes -3, and on the next step, perhaps still past 10, it is left alone. Without
            // the sign test the swimmer would flip on each step out there and stay stuck at the
            // edge.
            if ((p.X > HalfWidth && v.X > 0) || (p.X < -HalfWidth && v.X < 0)) v.X = -v.X;
            if ((p.Y > HalfHeight && v.Y > 0) || (p.Y < -HalfHeight && v.Y < 0)) v.Y = -v.Y;
            Body.Velocity = v;
        }

        public void OnContactEnter(Collider2D other) => Enters++;
        public void OnContactStay(Collider2D other) => Stays++;
        public void OnContactExit(Collider2D other) => Exits++;
    }

    /// <summary>100 trigger hitboxes of mixed shapes and 10 solid fish, all swimming, in a 20 x 12 arena.</summary>
    internal static List<Swimmer> BuildScene(World world)
    {
        var swimmers = new List<Swimmer>();
        var random = world.Random;
        for (int i = 0; i < 110; i++)
        {
            var o = world.Create("swimmer" + i);
            o.Transform.Position = new Vector3(random.Range(-10f, 10f), random.Range(-6f, 6f), 0);
            var body = o.AddComponent<Rigidbody2D>();
            body.Velocity = new Vector2(random.Range(-6f, 6f), random.Range(-6f, 6f));
            body.AngularVelocity = random.Range(-90f, 90f);
            Collider2D c;
            // Of each five swimmers one is a box, one a capsule and three are circles, which gives
            // 22, 22 and 66 of the 110.
            switch (i % 5)
            {
                case 0:
                    var box = o.AddComponent<BoxCollider2D>();
                    box.Size = new Vector2(0.8f, 0.5f);
                    c = box;
                    break;
                case 1:
                    var capsule = o.AddComponent<CapsuleCollider2D>();
                    capsule.Size = new Vector2(0.4f, 1f);
                    c = capsule;
                    break;
                default:
                    var circle = o.AddComponent<CircleCollider2D>();
                    circle.Radius = 0.4f;
                    c = circle;
                    break;
            }
            c.IsTrigger = i < 100;
            // The ten solid ones swim at 0.3 of their drawn speed, so at most 1.8 units a second
            // on each axis instead of 6.
            if (i >= 100) body.Velocity *= 0.3f;
            var s = o.AddComponent<Swimmer>();
            s.Body = body;
            swimmers.Add(s);
        }
        return swimmers;
    }

    [Fact]
    public void A_steady_scene_of_100_moving_triggers_steps_1000_frames_allocating_nothing()
    {
        using var host = new HeadlessHost(failFast: true);
        var swimmers = BuildScene(host.World);
        host.Step(500); // lists grow to the scene's size

        // Contacts from the warm-up are subtracted later, so they can't stand in for contacts of
        // the measured frames.
        int entersBefore = 0, exitsBefore = 0;
        foreach (var s in swimmers)
        {
            entersBefore += s.Enters;
            exitsBefore += s.Exits;
        }

        // The counter covers the current thread only, and nothing but the step may stand between
        // the two readings, as an allocation there would be charged to the engine.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(1000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        int enters = 0, exits = 0;
        foreach (var s in swimmers)
        {
            enters += s.Enters;
            exits += s.Exits;
        }
        // Contacts kept starting and ending while it was measured.
        Assert.True(enters - entersBefore > 100, "enters: " + (enters - entersBefore));
        Assert.True(exits - exitsBefore > 100, "exits: " + (exits - exitsBefore));
        Assert.Equal(0, allocated);
    }
}
