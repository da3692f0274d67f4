/*
 * Checks the particle simulation from birth to drawing: emission by rate and burst, lifetimes, the
 * pool limit, collisions, space, gravity, content errors and material values. Most tests set up an
 * emitter, step a headless host whose frames last 1/64 s, and then count particles or read the
 * sprites of the last drawn frame. Collisions go through a fake world of circles, which the test
 * must hand to the host's particle system before anything can be hit. Random ranges are mostly
 * given equal ends, so the results are exact.
 */
using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Tests.Rendering;

public class ParticleTests
{
    /// <summary>
    /// Keeps the name and frame of a hit and not the object itself, so the log can't keep a
    /// destroyed object alive in the garbage collection test.
    /// </summary>
    private sealed class HitLog : Component, IParticleHitListener
    {
        public readonly List<(int Frame, string Name)> Hits = new();
        public void OnParticleHit(SceneObject other) => Hits.Add((Time.FrameCount, other.Name));
    }

    private static ParticleEmitter Emitter(HeadlessHost host, string name = "Bubbles")
    {
        var e = host.World.Create(name).AddComponent<ParticleEmitter>();
        // A life of 100 seconds outlasts the tests that keep it, so the particle count there
        // equals the number born. Tests about ageing set a shorter one.
        e.Lifetime = new Vector2(100, 100);
        e.MaxParticles = 1000;
        return e;
    }

    /// <summary>
    /// Frames over 64 give the seconds: 5 a second for 128 frames is 10. In the last row 3 * 10 /
    /// 64 is about 0.47, and a part of a particle is not born.
    /// </summary>
    [Theory]
    [InlineData(10f, 64, 10)]
    [InlineData(64f, 32, 32)]
    [InlineData(5f, 128, 10)]
    [InlineData(3f, 10, 0)]
    public void A_rate_over_a_time_gives_rate_times_time_particles(float rate, int frames, int expected)
    {
        using var host = new HeadlessHost();
        var e = Emitter(host);
        e.RateOverTime = rate;

        host.Step(frames);

        Assert.Equal(expected, e.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_on_every_loop_and_a_one_shot_cycle_stops_emitting_at_its_end()
    {
        using var host = new HeadlessHost();
        var looping = Emitter(host, "Looping");
        var once = Emitter(host, "Once");
        foreach (var e in new[] { looping, once })
        {
            e.RateOverTime = 0;
            e.Duration = 0.5f;
            e.Bursts.Add(new ParticleBurst(0f, 3));
            e.Bursts.Add(new ParticleBurst(0.25f, 2));
        }
        once.Looping = false;

        // The burst at time 0 fires in the very first frame. The one at 0.25 s has fired by frame
        // 17, at about 0.266 s, which gives 3 + 2.
        host.Step(1);
        Assert.Equal((3, 3), (looping.ParticleCount, once.ParticleCount));
        host.Step(16);
        Assert.Equal((5, 5), (looping.ParticleCount, once.ParticleCount));
        host.Step(64);
        // 81 frames reach 1.27 s: the cycle started at 0, 0.5 and 1.0 and passed its 0.25 mark each time.
        Assert.Equal(3 * 3 + 3 * 2, looping.ParticleCount);
        Assert.Equal(5, once.ParticleCount);
        // The one-shot emitter has stopped emitting but counts as alive, since its five particles
        // still have most of their 100 seconds left.
        Assert.False(once.IsEmitting);
        Assert.True(once.IsAlive);
    }

    [Fact]
    public void Stop_ends_emission_and_the_live_particles_finish_their_lives()
    {
        using var host = new HeadlessHost();
        var e = Emitter(host);
        e.RateOverTime = 32;
        e.Lifetime = new Vector2(1, 1);
        // 32 frames are half a second, so 32 a second gives 16 particles, one for every two
        // frames.
        host.Step(32);
        Assert.Equal(16, e.ParticleCount);

        e.Stop();
        int last = e.ParticleCount;
        // A life of one second is 64 frames, so 63 frames after the stop just the newest can be
        // left.
        for (int i = 0; i < 63; i++)
        {
            host.Step();
            Assert.True(e.ParticleCount <= last, "no particle is born after Stop");
            last = e.ParticleCount;
        }
        // The last ones were born just before the stop: they are still there, then they go.
        Assert.InRange(e.ParticleCount, 1, 2);
        host.Step(2);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);

        // Play starts an emitter that was stopped and had run empty, and the same 32 frames give
        // the same 16 again.
        e.Play();
        host.Step(32);
        Assert.Equal(16, e.ParticleCount);
    }

    [Fact]
    public void The_pool_never_holds_more_than_its_maximum()
    {
        using var host = new HeadlessHost();
        var e = Emitter(host);
        e.MaxParticles = 7;
        // About 15 births a frame, on top of a burst of 50, press on a pool of 7, so it is full
        // from the first frame and has to refuse births in the later ones.
        e.RateOverTime = 1000;
        e.Bursts.Add(new ParticleBurst(0f, 50));
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            Assert.Equal(7, e.ParticleCount);
        }
        // Emitting by hand is held to the same limit, and the surplus is dropped without an error.
        e.Emit(100);
        Assert.Equal(7, e.ParticleCount);

        // A smaller pool set at run time keeps the oldest that fit.
        e.MaxParticles = 3;
        // With emission stopped, the 3 counted after the step are particles that were kept and not
        // new ones filling an emptied pool.
        e.Stop();
        host.Step();
        Assert.Equal(3, e.ParticleCount);
    }

    [Theory]
    [InlineData(0.5f, 32)]
    [InlineData(0.25f, 16)]
    [InlineData(1f, 64)]
    public void A_particle_ends_when_its_lifetime_is_over(float lifetime, int frames)
    {
        using var host = new HeadlessHost();
        var e = Emitter(host);
        e.RateOverTime = 0;
        // No second cycle may start, or its burst would refill the pool and hide the deaths.
        e.Looping = false;
        e.Lifetime = new Vector2(lifetime, lifetime);
        e.Bursts.Add(new ParticleBurst(0f, 5));

        // A burst at time 0 ages from its first frame on. A life of 0.5 s is 32 frames, so all
        // five are there after 31 and gone after 32.
        host.Step(frames - 1);
        Assert.Equal(5, e.ParticleCount);
        host.Step();
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Clear_removes_the_particles_and_disabling_the_emitter_stops_it()
    {
        using var host = new HeadlessHost();
        var e = Emitter(host);
        e.RateOverTime = 64;
        host.Step(10);
        e.Clear();
        // Read without a step in between: Clear empties the pool at once and leaves emission
        // running.
        Assert.Equal(0, e.ParticleCount);
        Assert.True(e.IsEmitting);

        e.Enabled = false;
        Assert.False(e.IsEmitting);
        // Enabling the emitter again also starts emission, and at 64 a second ten frames give ten
        // particles.
        e.Enabled = true;
        host.Step(10);
        Assert.Equal(10, e.ParticleCount);
    }

    /// <summary>
    /// Each string is a frame number and an object's name, as the test joins them. Rock comes
    /// before Crab because the fake world reports its circles in the order they were added.
    /// </summary>
    public static TheoryData<ParticleHitAction, string[]> HitCases => new()
    {
        // a particle that dies on its hit reports once; one that flies on reports every step it overlaps
        { ParticleHitAction.Die, new[] { "1 Rock", "1 Crab" } },
        { ParticleHitAction.Continue, new[] { "1 Rock", "1 Crab", "2 Rock", "2 Crab", "3 Rock", "3 Crab" } },
    };

    [Theory]
    [MemberData(nameof(HitCases))]
    public void Each_object_hit_in_a_step_is_told_to_the_listeners_once(ParticleHitAction onHit, string[] expected)
    {
        using var host = new HeadlessHost();
        host.World.Layers.Define(8, "Enemy");
        host.World.Layers.Define(9, "Ghost");
        var rock = host.World.Create("Rock");
        rock.Layer = 8;
        var crab = host.World.Create("Crab");
        crab.Layer = 8;
        var ghost = host.World.Create("Ghost");
        ghost.Layer = 9;
        // All three circles and all ten particles sit at the origin, so each particle overlaps
        // each object. Only the layer keeps the ghost out, as "Enemy" is the one layer the emitter
        // collides with.
        host.Host.Particles.CollisionWorld = new FakeCollisions().Add(rock, 1).Add(crab, 1).Add(ghost, 1);

        var e = Emitter(host);
        e.StartSpeed = Vector2.Zero;
        e.RateOverTime = 0;
        e.Bursts.Add(new ParticleBurst(0f, 10));
        e.Looping = false;
        e.Collision = true;
        e.CollidesWith.Add("Enemy");
        e.OnHit = onHit;
        var log = e.Object.AddComponent<HitLog>();
        var other = e.Object.AddComponent<HitLog>();
        // A disabled listener on the same object must hear nothing.
        other.Enabled = false;

        host.Step(3);

        Assert.Equal(expected, log.Hits.Select(h => h.Frame + " " + h.Name));
        Assert.Empty(other.Hits);
        // All ten particles die although each object is reported once: the reports are merged per
        // step, the deaths are not.
        Assert.Equal(onHit == ParticleHitAction.Die ? 0 : 10, e.ParticleCount);
    }

    // A scene object one step of particles hit, then gone, with the emitter that hit it no longer
    // colliding and then gone too (their scene unloaded).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference HitThenGone(HeadlessHost host)
    {
        var e = Emitter(host);
        e.StartSpeed = Vector2.Zero;
        e.Bursts.Add(new ParticleBurst(0f, 4));
        e.Collision = true;
        // The particles live on after a hit and touch the rock in both frames, so the simulation
        // has handled the object before it goes away.
        e.OnHit = ParticleHitAction.Continue;
        var log = e.Object.AddComponent<HitLog>();
        var rock = host.World.Create("Rock");
        host.Host.Particles.CollisionWorld = new FakeCollisions().Add(rock, 1);
        host.Step(2);
        Assert.Contains(log.Hits, h => h.Name == "Rock");
        e.Collision = false;
        host.World.Destroy(rock);
        host.World.Destroy(e.Object);
        // The fake world's list refers to the rock too. Left in place, it would keep the rock
        // alive whatever the simulation does.
        host.Host.Particles.CollisionWorld = null;
        // These frames run with no collision to test, so hit lists that are emptied only when the
        // next test starts would still hold the rock.
        host.Step(2);
        Assert.True(rock.IsDestroyed);
        return new WeakReference(rock);
    }

    [Fact]
    public void An_object_particles_hit_is_not_kept_alive_by_the_simulation_once_it_is_gone()
    {
        // A battle's fighters are hit by bubbles; the scene that held them must be collectable
        // after the next scene loads, however long the simulation runs on without collisions.
        using var host = new HeadlessHost();
        // The objects are made in a method that is not inlined, so no local variable in this frame
        // refers to the rock while the collector runs. Only a weak reference comes back.
        var rock = HitThenGone(host);
        // The second collection frees objects that the first one only queued for their finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(rock.IsAlive, "the particle simulation still holds the destroyed object it hit");
    }

    [Fact]
    public void Without_collision_or_a_collision_world_particles_test_nothing()
    {
        using var host = new HeadlessHost();
        var rock = host.World.Create("Rock");
        var e = Emitter(host);
        e.StartSpeed = Vector2.Zero;
        e.Bursts.Add(new ParticleBurst(0f, 4));
        var log = e.Object.AddComponent<HitLog>();
        // First half: collision is on but no world is set, which must be harmless. The second half
        // sets a world and turns collision off, and the query count proves that it isn't even
        // asked.
        e.Collision = true;
        host.Step(2);
        Assert.Empty(log.Hits);

        var world = new FakeCollisions().Add(rock, 1);
        host.Host.Particles.CollisionWorld = world;
        e.Collision = false;
        host.Step(2);
        Assert.Equal(0, world.Queries);
        Assert.Empty(log.Hits);
    }

    [Theory]
    [InlineData(ParticleSpace.World, 0f)]
    [InlineData(ParticleSpace.Local, 3f)]
    public void World_particles_stay_behind_a_moving_emitter_and_local_ones_go_with_it(ParticleSpace space, float expectedX)
    {
        using var host = new HeadlessHost();
        var pic = TestPictures.Write(host.DataFolder, "dot", 10, 10);
        MainCamera(host);
        var e = Emitter(host);
        e.Sprite = pic;
        e.Space = space;
        e.StartSpeed = Vector2.Zero;
        e.RateOverTime = 0;
        e.Bursts.Add(new ParticleBurst(0f, 1));
        e.Looping = false;
        // The particle has to be born at the origin before the emitter moves, otherwise both
        // spaces would give the same place.
        host.Step();

        e.Transform.Position = new Vector3(3, 0, 0);
        host.Step();

        var sprite = Assert.Single(host.Draw.LastFrame).Sprite;
        // 72 pixels per unit on a 1280x720 surface with a 5-unit camera.
        Assert.Equal(640 + expectedX * 72, sprite.Dest.X, 3);
    }

    [Fact]
    public void An_emitter_is_drawn_as_one_item_at_its_depth_with_size_and_colour_over_life()
    {
        using var host = new HeadlessHost();
        var pic = TestPictures.Write(host.DataFolder, "bubble", 20, 10);
        MainCamera(host);
        var back = host.World.Create("Back");
        back.Transform.Position = new Vector3(0, 0, 5);
        back.AddComponent<SpriteRenderer>().Sprite = pic;
        var front = host.World.Create("Front");
        front.Transform.Position = new Vector3(0, 0, -5);
        front.AddComponent<SpriteRenderer>().Sprite = pic;

        var e = Emitter(host);
        e.Sprite = pic;
        e.RateOverTime = 0;
        e.Looping = false;
        e.StartSpeed = Vector2.Zero;
        e.Lifetime = new Vector2(1, 1);
        e.StartSize = new Vector2(1, 1);
        e.SizeOverLife = new Vector2(1, 3);
        e.ColorOverLife = new ColorGradient(new ColorKey(0, new Color(1, 0, 0)), new ColorKey(0.5f, new Color(0, 1, 0)), new ColorKey(1, new Color(0, 0, 1, 0)));
        e.Bursts.Add(new ParticleBurst(0f, 2));
        host.Step(16);

        var frame = host.Draw.LastFrame;
        // Back, two particles, front. The emitter's z of 0 lies between 5 and -5, so its particles
        // are drawn together between the two sprites.
        Assert.Equal(4, frame.Count);
        Assert.Equal(20 * 0.72f, frame[0].Sprite.Dest.Width, 3);
        // A quarter through life: size 1.5, colour halfway from red to green; the height keeps the picture's shape.
        var particle = frame[1].Sprite;
        // 16 of 64 frames is a quarter of the life: 1 + (3 - 1) * 0.25 = 1.5 units, or 108 pixels.
        // The size sets the width, and the 20 by 10 picture makes the height half of it, 54
        // pixels.
        Assert.Equal(1.5f * 72, particle.Dest.Width, 3);
        Assert.Equal(0.75f * 72, particle.Dest.Height, 3);
        Assert.Equal(new Color(0.5f, 0.5f, 0f), particle.Tint);
        // Both particles were born together at one point without speed, so their sprites must be
        // equal in every value.
        Assert.Equal(particle, frame[2].Sprite);
        Assert.Equal(front.GetComponent<SpriteRenderer>()!.Color, frame[3].Color);
        Assert.Equal(10 * 0.72f, frame[3].Sprite.Dest.Height, 3);
    }

    [Fact]
    public void Gravity_accelerates_particles_along_the_world_axes()
    {
        using var host = new HeadlessHost();
        var pic = TestPictures.Write(host.DataFolder, "dot", 10, 10);
        MainCamera(host);
        var e = Emitter(host);
        e.Sprite = pic;
        // The turn tells the two directions apart. If gravity turned with the emitter, the
        // particle would end 1.5 units to the left and no higher.
        e.Transform.Rotation = 90;
        e.StartSpeed = new Vector2(2, 2);
        e.Gravity = new Vector2(0, 4);
        e.RateOverTime = 0;
        e.Bursts.Add(new ParticleBurst(0f, 1));
        e.Looping = false;

        host.Step(32);

        // Half a second: 1 unit out along the emitter's up (world -x when turned 90 degrees), 0.5 up from gravity.
        var sprite = Assert.Single(host.Draw.LastFrame).Sprite;
        Assert.Equal(640 - 72, sprite.Dest.X, 2);
        // Two decimals of a pixel leave no room for a rough integration: adding gravity to the
        // speed before each move would give about 0.516 units and miss by more than a pixel.
        Assert.Equal(360 - 0.5f * 72, sprite.Dest.Y, 2);
    }

    /// <summary>
    /// Each row breaks one rule: a range whose minimum is above its maximum, a negative pool size,
    /// a burst at the very end of its cycle, where it must lie before the duration, and colour keys
    /// that go back in time.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "ParticleEmitter", "Lifetime": [2, 1] }""", "Lifetime")]
    [InlineData("""{ "type": "ParticleEmitter", "MaxParticles": -1 }""", "MaxParticles")]
    [InlineData("""{ "type": "ParticleEmitter", "Duration": 1, "Bursts": [ { "Time": 1, "Count": 3 } ] }""", "Bursts[0].Time")]
    [InlineData("""{ "type": "ParticleEmitter", "ColorOverLife": { "Keys": [ { "Time": 0.5, "Color": "#FFFFFF" }, { "Time": 0.2, "Color": "#000000" } ] } }""", "ColorOverLife.Keys[1].Time")]
    public void Bad_emitter_data_is_a_content_error_naming_the_field(string component, string field)
    {
        using var f = new Content.ContentFixture()
            .Write("scenes/S.json", "{ \"kind\": \"Scene\", \"objects\": [ { \"name\": \"A\", \"components\": [ " + component + " ] } ] }");
        var e = Assert.Throws<Engine.Content.ContentException>(() => f.Library().BuildScene("S"));
        Assert.Equal("scenes/S.json", e.File);
        // The dot in front makes the field match as a whole part of the path, and not as the tail
        // of a longer name.
        Assert.EndsWith("." + field, e.JsonPath);
    }

    [Fact]
    public void Renderers_without_a_material_block_draw_neutral_and_blocks_pass_their_values()
    {
        using var host = new HeadlessHost();
        var pic = TestPictures.Write(host.DataFolder, "fish", 10, 10);
        MainCamera(host);
        var plain = host.World.Create("Plain").AddComponent<SpriteRenderer>();
        plain.Sprite = pic;
        var tinted = host.World.Create("Tinted").AddComponent<SpriteRenderer>();
        tinted.Sprite = pic;
        // The higher order is drawn later, which fixes the indexes into the last frame: 0 is the
        // plain sprite, 1 the tinted one.
        tinted.Order = 1;
        tinted.SetMaterialFloat("_Hue", 0.3f);
        tinted.SetMaterialFloat("_Saturation", 0.1f);
        host.Step();

        Assert.Null(plain.Material);
        Assert.Equal(0.5f, plain.GetMaterialFloat("_Contrast"));
        Assert.Equal(MaterialValues.Neutral, host.Draw.LastFrame[0].Sprite.Material);
        // The two values that were not set keep the neutral 0.5, so setting some values must not
        // reset the others to zero.
        Assert.Equal(new MaterialValues(0.3f, 0.1f, 0.5f, 0.5f), host.Draw.LastFrame[1].Sprite.Material);
    }

    private static Camera MainCamera(HeadlessHost host)
    {
        var o = host.World.Create("Main Camera");
        o.Transform.Position = new Vector3(0, 0, -10);
        return o.AddComponent<Camera>();
    }
}
