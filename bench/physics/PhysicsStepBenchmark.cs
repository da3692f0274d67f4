using System.Diagnostics;
using System.Numerics;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Bench.Physics;

/// <summary>
/// Cost of one physics step of a battle-sized scene: trigger colliders of mixed shapes on
/// swimming bodies, each with a contact listener, in a 20 x 12 arena. Not part of a project
/// yet: the benchmark project can wrap <see cref="Setup"/> and <see cref="Step"/> as its global
/// set-up and benchmark; <see cref="MeasureMicrosecondsPerStep"/> is a plain stopwatch run.
/// </summary>
public sealed class PhysicsStepBenchmark
{
    private sealed class Counter : Component, IContactListener
    {
        public int Calls;

        public void OnContactEnter(Collider2D other) => Calls++;
        public void OnContactStay(Collider2D other) => Calls++;
        public void OnContactExit(Collider2D other) => Calls++;
    }

    private EngineHost _host = null!;
    private PhysicsSystem _physics = null!;
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Counter> _counters = new();

    public int Colliders { get; set; } = 100;

    public void Setup()
    {
        _host = new EngineHost(new HostOptions { Random = new GameRandom(1) });
        _physics = _host.Physics;
        var world = _host.World;
        var random = world.Random;
        for (int i = 0; i < Colliders; i++)
        {
            var o = world.Create("swimmer" + i);
            o.Transform.Position = new Vector3(random.Range(-10f, 10f), random.Range(-6f, 6f), 0);
            var body = o.AddComponent<Rigidbody2D>();
            body.Velocity = new Vector2(random.Range(-6f, 6f), random.Range(-6f, 6f));
            body.AngularVelocity = random.Range(-90f, 90f);
            Collider2D c = (i % 5) switch
            {
                0 => o.AddComponent<BoxCollider2D>(),
                1 => o.AddComponent<CapsuleCollider2D>(),
                _ => o.AddComponent<CircleCollider2D>(),
            };
            c.IsTrigger = true;
            if (c is CircleCollider2D circle) circle.Radius = 0.4f;
            _counters.Add(o.AddComponent<Counter>());
            _bodies.Add(body);
        }
        for (int i = 0; i < 500; i++) Step();
    }

    /// <summary>Turns the bodies back at the arena's edges, then runs one physics step.</summary>
    public void Step()
    {
        Bounce();
        _physics.PhysicsStep(_host.World);
    }

    private void Bounce()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var p = b.Position;
            var v = b.Velocity;
            if ((p.X > 10 && v.X > 0) || (p.X < -10 && v.X < 0)) v.X = -v.X;
            if ((p.Y > 6 && v.Y > 0) || (p.Y < -6 && v.Y < 0)) v.Y = -v.Y;
            b.Velocity = v;
        }
    }

    /// <summary>Mean microseconds of the physics step alone over <paramref name="steps"/> steps, and the bytes they allocated.</summary>
    public (double MicrosecondsPerStep, long BytesAllocated, int ContactsAtEnd) MeasureMicrosecondsPerStep(int steps)
    {
        long ticks = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            Bounce();
            long t0 = Stopwatch.GetTimestamp();
            _physics.PhysicsStep(_host.World);
            ticks += Stopwatch.GetTimestamp() - t0;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return (ticks * 1_000_000.0 / Stopwatch.Frequency / steps, bytes, _physics.ContactCount);
    }
}
