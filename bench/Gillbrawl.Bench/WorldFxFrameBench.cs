/*
 * Measures one engine tick over a scene of moving sprites, a camera, particles and sounds. Setup
 * builds the world on a null draw device, then ticks it 300 times so that measuring starts with
 * the emitters already running. Swimmer moves the fish each frame, the virtual camera follows the
 * first of them, and Circles reads the positions of four when the particles ask for overlaps.
 * Frame ticks the same host with the same step as the warm-up, so the scene keeps evolving between
 * measurements.
 */
using System.Buffers.Binary;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Bench;

/// <summary>
/// One frame of a battle-like picture without physics or animation: 20 swimming sprites (half
/// tinted), a following and shaking camera, two emitters near their steady counts (one testing
/// every particle against a collision world), and a few playing sounds; drawn to the null device.
/// </summary>
[MemoryDiagnoser]
public class WorldFxFrameBench
{
    private EngineHost _host = null!;
    private string _folder = "";

    private sealed class Swimmer : Component
    {
        public float Phase;

        protected internal override void OnFrame()
        {
            // Phase shifts each fish along the same path, which keeps X within 6 and Y within 3 of
            // the origin; Z is left alone because Setup uses it to space the fish in depth.
            float t = Time.Time + Phase;
            Transform.Position = new Vector3(MathF.Sin(t) * 6, MathF.Cos(t * 0.7f) * 3, Transform.Position.Z);
        }
    }

    /// <summary>Circles the particles collide with, in place of physics colliders.</summary>
    private sealed class Circles : IParticleCollisionWorld
    {
        public readonly List<(SceneObject Object, float Radius)> Items = new();

        /// <summary>
        /// Adds to hits without clearing it, and returns true only if this call added something.
        /// The layer mask is ignored, so every circle is tested for each point.
        /// </summary>
        public bool Overlaps(Vector2 point, int layerMask, List<SceneObject> hits)
        {
            bool any = false;
            foreach (var (o, r) in Items)
            {
                var p = o.Transform.Position;
                // Compares squares to avoid a root. A point exactly on the edge counts as a hit:
                // with radius 1, a distance of 1 passes and 1.01 is skipped.
                if (Vector2.DistanceSquared(point, new Vector2(p.X, p.Y)) > r * r) continue;
                hits.Add(o);
                any = true;
            }
            return any;
        }
    }

    /// <summary>
    /// Sits on the emitter's own object and does next to nothing per hit, so the cost measured is
    /// mostly that of finding and reporting hits.
    /// </summary>
    private sealed class Hits : Component, IParticleHitListener
    {
        public int Count;
        public void OnParticleHit(SceneObject other) => Count++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "gillbrawl-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(_folder);
        // The fixed seed makes the random sequence start the same in every run.
        _host = new EngineHost(new HostOptions { Draw = new NullDrawDevice(), Random = new GameRandom(3), DataFolder = _folder });
        var world = _host.World;
        var fish = Png("fish", 320, 200);
        var bubble = Png("bubble", 48, 48);

        var cam = world.Create("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        // The host has a physics system already; the particles test these circles instead.
        var circles = new Circles();
        _host.Particles.CollisionWorld = circles;
        SceneObject? first = null;
        for (int i = 0; i < 20; i++)
        {
            var f = world.Create("Fish " + i);
            f.Transform.Position = new Vector3(0, 0, i * 0.1f);
            var r = f.AddComponent<SpriteRenderer>();
            r.Sprite = fish;
            // Even fish get their own hue, from 0 for fish 0 to 0.9 for fish 18; the odd ones
            // never have the value set.
            if (i % 2 == 0) r.SetMaterialFloat("_Hue", i / 20f);
            f.AddComponent<Swimmer>().Phase = i * 0.37f;
            // The circles hold the fish objects themselves, so they move with the swimmers.
            if (i < 4) circles.Items.Add((f, 1f));
            first ??= f;
        }
        var vcam = world.Create("Virtual Camera");
        var v = vcam.AddComponent<VirtualCamera>();
        v.Follow = first!.Transform;
        v.Damping = new Vector2(0.4f, 0.4f);
        vcam.AddComponent<CameraNoise>().Profile = new NoiseProfile
        {
            X = { new NoiseWave(0.31f, 0.05f), new NoiseWave(1.17f, 0.025f) },
            Y = { new NoiseWave(0.23f, 0.04f), new NoiseWave(1.41f, 0.02f) },
            Roll = { new NoiseWave(0.19f, 0.3f) },
        };

        var stream = world.Create("Bubbles").AddComponent<ParticleEmitter>();
        stream.Sprite = bubble;
        // At 60 a second and lives of 2 to 3 seconds, about 120 to 180 particles are alive at
        // once, which stays under the cap of 200.
        stream.RateOverTime = 60;
        stream.Lifetime = new Vector2(2, 3);
        stream.StartSpeed = new Vector2(1, 2);
        stream.SpreadAngle = 40;
        stream.Gravity = new Vector2(0, 0.3f);
        stream.ColorOverLife = new ColorGradient(new ColorKey(0, Color.White), new ColorKey(1, Color.Clear));
        stream.MaxParticles = 200;
        stream.Collision = true;
        stream.OnHit = ParticleHitAction.Continue;
        stream.Object.AddComponent<Hits>();

        var burst = world.Create("Burst").AddComponent<ParticleEmitter>();
        burst.Sprite = bubble;
        burst.RateOverTime = 0;
        burst.Duration = 0.8f;
        // The 60 particles live at most 0.8 seconds, no longer than the emitter's duration, so one
        // burst fits under the cap of 100.
        burst.Bursts.Add(new ParticleBurst(0, 60));
        burst.SpreadAngle = 360;
        burst.Lifetime = new Vector2(0.4f, 0.8f);
        burst.StartSpeed = new Vector2(2, 5);
        burst.MaxParticles = 100;

        for (int i = 0; i < 4; i++)
        {
            var s = world.Create("Sound " + i).AddComponent<AudioSource>();
            // The clip's length is given by hand, not measured from the sound file.
            s.Clip = new AudioClip { File = Path.Combine(_folder, "loop.wav"), Length = 10 };
            s.Loop = true;
            s.Output = i == 0 ? AudioGroup.Music : AudioGroup.Effects;
            s.Play();
        }
        for (int i = 0; i < 300; i++) _host.Tick(HeadlessHost.DefaultFrameTicks);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host is shut down first, so that it is done with the folder before the folder goes.
        _host.Shutdown();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void Frame() => _host.Tick(HeadlessHost.DefaultFrameTicks);

    private Picture Png(string name, int width, int height)
    {
        // The picture file is made from its width and height alone; no pixels are supplied.
        var bytes = Gillbrawl.Engine.Backends.PngInfo.SizeOnlyFile(width, height);
        string path = Path.Combine(_folder, name + ".png");
        File.WriteAllBytes(path, bytes);
        return new Picture { File = path };
    }
}
