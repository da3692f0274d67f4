/*
 * Builds a busy scene in code and proves that, once warmed up, a frame allocates no managed
 * memory. The test ticks an EngineHost on null devices 300 times to let buffers grow and code
 * compile, then reads the thread's allocation counter around 1000 more ticks. Swimmer keeps
 * transforms changing, and HitCounter proves that particle collisions reach a listener, so the
 * measured frames do real work rather than idle.
 */
using System.Numerics;
using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Tests.Rendering;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(Gillbrawl.Engine.Tests.Support.AllocationCollection.Name)]
public class SteadySceneAllocationTests
{
    private sealed class Swimmer : Component
    {
        public float Phase;
        protected internal override void OnFrame()
        {
            float t = Time.Time + Phase;
            // The position depends on game time, so sprites, the follow target and a local-space
            // emitter move on each frame; Z is kept as it was.
            Transform.Position = new Vector3(MathF.Sin(t) * 3, MathF.Cos(t * 0.7f), Transform.Position.Z);
        }
    }

    private sealed class HitCounter : Component, IParticleHitListener
    {
        /// <summary>
        /// Counted in a plain field, so that the listener itself allocates nothing.
        /// </summary>
        public int Hits;
        public void OnParticleHit(SceneObject other) => Hits++;
    }

    [Fact]
    public void A_scene_with_two_emitters_a_shaking_camera_sprites_and_sound_steps_1000_frames_allocating_nothing()
    {
        // The GUID gives each run its own folder, so concurrent runs cannot delete each other's
        // pictures.
        string folder = Path.Combine(Path.GetTempPath(), "gillbrawl-steady-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var host = new EngineHost(new HostOptions
            {
                Draw = new NullDrawDevice(),
                Audio = new NullAudioDevice(),
                Random = new GameRandom(7),
                DataFolder = folder,
            });
            var world = host.World;
            var fish = TestPictures.Write(folder, "fish", 64, 32);
            var bubble = TestPictures.Write(folder, "bubble", 16, 16);

            var camera = world.Create("Main Camera");
            camera.Transform.Position = new Vector3(0, 0, -10);
            camera.AddComponent<Camera>();

            var targets = new List<SceneObject>();
            for (int i = 0; i < 6; i++)
            {
                var f = world.Create("Fish " + i);
                var r = f.AddComponent<SpriteRenderer>();
                r.Sprite = fish;
                r.Order = i;
                // Fish 0, 2 and 4 get hues 0, 0.2 and 0.4, while the odd ones keep their material
                // untouched, so both kinds of sprite are drawn.
                if (i % 2 == 0) r.SetMaterialFloat("_Hue", i * 0.1f);
                f.AddComponent<Swimmer>().Phase = i;
                targets.Add(f);
            }

            var vcamObject = world.Create("Virtual Camera");
            var vcam = vcamObject.AddComponent<VirtualCamera>();
            vcam.Follow = targets[0].Transform;
            vcam.Damping = new Vector2(0.3f, 0.3f);
            var noise = vcamObject.AddComponent<CameraNoise>();
            noise.Profile = new NoiseProfile { X = { new NoiseWave(3, 0.1f), new NoiseWave(7.3f, 0.05f) }, Y = { new NoiseWave(4.1f, 0.1f) }, Roll = { new NoiseWave(1.7f, 1f) } };

            var rock = world.Create("Rock");
            host.Particles.CollisionWorld = new FakeCollisions().Add(rock, 1.5f);

            var stream = world.Create("Bubbles").AddComponent<ParticleEmitter>();
            stream.Sprite = bubble;
            // At 40 particles a second living 1 to 2 seconds, about 40 to 80 are alive at once:
            // above the 30 the test asks for and well below the cap of 200.
            stream.RateOverTime = 40;
            stream.Lifetime = new Vector2(1, 2);
            stream.StartSpeed = new Vector2(0.5f, 1.5f);
            stream.SpreadAngle = 30;
            stream.Gravity = new Vector2(0, 0.5f);
            stream.ColorOverLife = new ColorGradient(new ColorKey(0, Color.White), new ColorKey(1, Color.Clear));
            stream.MaxParticles = 200;
            stream.Collision = true;
            stream.OnHit = ParticleHitAction.Continue;
            var counter = stream.Object.AddComponent<HitCounter>();

            var burst = world.Create("Burst").AddComponent<ParticleEmitter>();
            burst.Sprite = bubble;
            burst.Space = ParticleSpace.Local;
            burst.RateOverTime = 0;
            // The particles live at most 0.6 seconds, so the closing check for live ones, some 20
            // seconds into the run, needs the burst to keep repeating.
            burst.Duration = 0.5f;
            burst.Bursts.Add(new ParticleBurst(0, 30));
            burst.SpreadAngle = 360;
            burst.Lifetime = new Vector2(0.3f, 0.6f);
            burst.StartSpeed = new Vector2(2, 4);
            burst.SizeOverLife = new Vector2(1, 0.2f);
            burst.Object.AddComponent<Swimmer>().Phase = 2;

            var music = world.Create("Music").AddComponent<AudioSource>();
            music.Clip = new AudioClip { File = Path.Combine(folder, "song.ogg"), Length = 100 };
            music.Loop = true;
            music.Output = AudioGroup.Music;
            music.Play();

            const long frame = HeadlessHost.DefaultFrameTicks;
            // 300 frames of 15,625 µs are about 4.7 seconds, longer than the longest particle life
            // of 2 seconds, so the particle counts have levelled off before measuring starts.
            for (int i = 0; i < 300; i++) host.Tick(frame);
            Assert.True(stream.ParticleCount > 30);
            Assert.True(counter.Hits > 0);

            // The counter covers the current thread only, which is the one that calls Tick.
            // Nothing but the loop may stand between the two readings, as assertions may allocate
            // themselves.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) host.Tick(frame);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            // Guards against an empty success: zero bytes would mean little if the emitters or the
            // music had stopped.
            Assert.True(burst.ParticleCount > 0 && stream.ParticleCount > 30);
            Assert.True(music.IsPlaying);
            host.Shutdown();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
