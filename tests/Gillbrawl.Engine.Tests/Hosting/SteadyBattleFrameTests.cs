/*
 * Runs the physics, animation and particle systems together under a host. The first test builds a
 * battle-sized scene, lets it settle, and then requires 1000 further frames to allocate nothing on
 * the thread. It also reads counters from the scene, since an idle scene would meet that demand
 * without proving anything. The second test checks that the physics system answers the overlap
 * queries that particles rely on, filtered by layer.
 */
using Gillbrawl.Bench;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Rendering;

namespace Gillbrawl.Engine.Tests.Hosting;

/// <summary>
/// Tests in one collection do not run in parallel with each other, which keeps the allocation
/// measurements apart.
/// </summary>
[Collection(Gillbrawl.Engine.Tests.Support.AllocationCollection.Name)]
public class SteadyBattleFrameTests
{
    [Fact]
    public void A_battle_sized_scene_with_physics_animators_emitters_and_a_camera_steps_1000_frames_allocating_nothing()
    {
        string folder = Path.Combine(Path.GetTempPath(), "gillbrawl-battle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var host = SteadyBattleScene.Build(folder);
            const long frame = HeadlessHost.DefaultFrameTicks;
            // Warm-up frames let first-use costs, such as buffers growing to their working size,
            // happen before measuring.
            for (int i = 0; i < 600; i++) host.Tick(frame);

            // This counter covers the current thread only, so work on other threads does not
            // disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) host.Tick(frame);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            // The scene really did all of it while measured.
            int contacts = 0, strikes = 0;
            foreach (var s in host.World.Scan<SteadyBattleScene.Swimmer>()) contacts += s.Contacts;
            foreach (var f in host.World.Scan<SteadyBattleScene.Fighter>()) strikes += f.Strikes;
            Assert.True(contacts > 100, "contacts: " + contacts);
            Assert.True(strikes > 20, "strikes: " + strikes);
            Assert.True(host.World.FindFirst<ParticleEmitter>()!.ParticleCount > 10);
            Assert.Equal(100, host.Physics.BodyCount);
            host.Shutdown();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Particles_with_collision_hit_the_physics_worlds_colliders()
    {
        using var host = new HeadlessHost(failFast: true);
        var world = host.World;
        world.Layers.Define(8, "Rock");
        var rock = world.Create("Rock");
        rock.Layer = 8;
        rock.AddComponent<CircleCollider2D>().Radius = 1f;
        var other = world.Create("Elsewhere");
        other.Layer = 8;
        // On the same layer but 50 units away, so position alone must keep it out of the hits.
        other.Transform.Position = new System.Numerics.Vector3(50, 0, 0);
        other.AddComponent<CircleCollider2D>().Radius = 1f;

        var hits = new List<Gillbrawl.Engine.Scenes.SceneObject>();
        // The point lies 0.5 from the centre of a circle of radius 1, so it is inside. The query
        // works before any frame has been stepped.
        Assert.True(host.Host.Physics.Overlaps(new System.Numerics.Vector2(0.5f, 0), world.Layers.Mask("Rock"), hits));
        Assert.False(host.Host.Physics.Overlaps(new System.Numerics.Vector2(0.5f, 0), world.Layers.Mask("Default"), hits));
        // The second query, on another layer, left the list as the first had filled it.
        Assert.Equal(new[] { rock }, hits);
        Assert.Same(host.Host.Physics, world.GetSystem<IParticleCollisionWorld>());
    }
}
