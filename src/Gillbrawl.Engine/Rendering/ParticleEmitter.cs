using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Rendering;

/// <summary>
/// Sends out sprite particles: a steady rate and timed bursts over a cycle of
/// <see cref="Duration"/> seconds (repeated while <see cref="Looping"/>), each particle with a
/// random lifetime, speed and size from its ranges, moving under <see cref="Gravity"/>, its size
/// and colour following its life. Particles live in a fixed pool of <see cref="MaxParticles"/>
/// (none is allocated per particle; when the pool is full new ones are not made). Simulated in
/// the animation phase on scaled time by <see cref="ParticleSimulation"/>; drawn by the
/// <see cref="RenderSystem"/> as one item at the emitter's depth and <see cref="Order"/>.
/// With <see cref="Collision"/> on, each particle is tested every step against the colliders
/// of <see cref="CollidesWith"/>, and every <see cref="IParticleHitListener"/> on this object
/// hears once per step of each object hit in that step.
/// Ranges are (min, max) pairs.
/// </summary>
[RunsInDisplayOnly]
public class ParticleEmitter : Component, IContentSelfCheck
{
    public Picture? Sprite;

    /// <summary>Starts playing when the emitter starts, and again whenever it is enabled after that.</summary>
    public bool PlayOnStart = true;

    /// <summary>The cycle repeats; otherwise emission ends after one <see cref="Duration"/>.</summary>
    public bool Looping = true;

    /// <summary>Seconds of one cycle; bursts are timed within it.</summary>
    public float Duration = 5f;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime = 10f;

    public List<ParticleBurst> Bursts = new();

    /// <summary>Seconds a particle lives (min, max).</summary>
    public Vector2 Lifetime = new(1f, 1f);

    /// <summary>World units per second at birth (min, max).</summary>
    public Vector2 StartSpeed = new(1f, 1f);

    /// <summary>Width in world units at birth (min, max); the height follows the sprite's shape.</summary>
    public Vector2 StartSize = new(0.2f, 0.2f);

    /// <summary>Size multiplier at birth and at death, blended linearly between.</summary>
    public Vector2 SizeOverLife = new(1f, 1f);

    /// <summary>Colour over a particle's life (0 birth, 1 death); no keys is white.</summary>
    public ColorGradient ColorOverLife = new();

    /// <summary>Acceleration in world units per second squared, in world axes (bubbles rise with a positive y).</summary>
    public Vector2 Gravity;

    /// <summary>Particles leave along the emitter's up direction, turned at random by up to half this angle either way (360: every direction).</summary>
    public float SpreadAngle;

    /// <summary>Particles are born anywhere in a disc of this radius around the emitter.</summary>
    public float ShapeRadius;

    public ParticleSpace Space = ParticleSpace.World;

    public int MaxParticles = 100;

    /// <summary>Draw order among items at the same depth; higher is drawn later (on top).</summary>
    public int Order;

    /// <summary>Test particles against colliders each step.</summary>
    public bool Collision;

    /// <summary>Layer names the particles hit; empty hits every layer.</summary>
    public List<string> CollidesWith = new();

    /// <summary>What a particle does once it has hit something.</summary>
    public ParticleHitAction OnHit = ParticleHitAction.Die;

    /// <summary>Seed of this emitter's own random source; 0 takes one from its creation order. Particles never draw from the game's random source.</summary>
    public int Seed;

    internal struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
    }

    // The pool and the random source a recycled emitter keeps into its next life: the count goes
    // back to none and the source is seeded anew at first use, as a new emitter's would be.
    [KeptOnReuse] private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _emitting;
    private float _cycleTime;
    private float _rateCarry;
    [KeptOnReuse] private GameRandom? _random;
    private bool _seeded;
    private int _collisionMask = ~0;
    private bool _maskReady;

    /// <summary>Live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>Emitting (between <see cref="Play"/> and <see cref="Stop"/> or the end of a one-shot cycle).</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Emitting or still showing particles.</summary>
    public bool IsAlive => _emitting || _count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    /// <summary>The layer mask particles test against (all layers when <see cref="CollidesWith"/> is empty).</summary>
    public int CollisionMask
    {
        get
        {
            if (!_maskReady) RefreshCollisionMask();
            return _collisionMask;
        }
    }

    /// <summary>Starts emitting from the start of the cycle; does nothing while already emitting.</summary>
    public void Play()
    {
        if (_emitting) return;
        _emitting = true;
        _cycleTime = 0;
        _rateCarry = 0;
    }

    /// <summary>Stops emitting; the live particles finish their lives.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Removes every live particle at once (emission goes on if playing).</summary>
    public void Clear() => _count = 0;

    /// <summary>Sends out <paramref name="count"/> particles now (as many as the pool has room for).</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var origin = Origin(out float rotation);
        for (int i = 0; i < count; i++) Spawn(origin, rotation, 0f);
    }

    /// <summary>Reads <see cref="CollidesWith"/> again (call after changing it at run time).</summary>
    public void RefreshCollisionMask()
    {
        _maskReady = true;
        if (CollidesWith.Count == 0)
        {
            _collisionMask = ~0;
            return;
        }
        int mask = 0;
        var layers = Object.World?.Layers;
        foreach (var name in CollidesWith)
        {
            int index = layers?.IndexOf(name) ?? -1;
            if (index < 0) Log.Warning("Particle emitter '" + Name + "': CollidesWith names the layer '" + name + "', which does not exist; it is ignored.");
            else mask |= 1 << index;
        }
        _collisionMask = mask;
    }

    protected internal override void OnCreated() => EnsurePool();

    protected internal override void OnStart()
    {
        RefreshCollisionMask();
        if (PlayOnStart) Play();
    }

    protected internal override void OnEnabled()
    {
        if (Started && PlayOnStart) Play();
    }

    protected internal override void OnDisabled()
    {
        Stop();
        Clear();
    }

    private GameRandom Rng
    {
        get
        {
            if (_seeded) return _random!;
            int seed = Seed != 0 ? Seed : unchecked((int)(Sequence * 7919 + 17));
            if (_random == null) _random = new GameRandom(seed);
            else _random.Reseed(seed);
            _seeded = true;
            return _random;
        }
    }

    private void EnsurePool()
    {
        int max = Math.Max(0, MaxParticles);
        if (_particles.Length == max) return;
        var pool = new Particle[max];
        _count = Math.Min(_count, max);
        Array.Copy(_particles, pool, _count);
        _particles = pool;
    }

    private Vector2 Origin(out float rotation)
    {
        if (Object.World == null)
        {
            rotation = 0;
            return Vector2.Zero;
        }
        var t = Transform;
        rotation = t.Rotation;
        var p = t.Position;
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    private float Pick(Vector2 range) => range.X == range.Y ? range.X : Rng.Range(range.X, range.Y);

    /// <summary>A new particle <paramref name="age"/> seconds old (born that long before the end of this step).</summary>
    private void Spawn(Vector2 origin, float rotation, float age)
    {
        if (_count >= _particles.Length) return;
        var r = Rng;
        float life = Pick(Lifetime);
        float speed = Pick(StartSpeed);
        float size = Pick(StartSize);
        float turn = SpreadAngle > 0 ? r.Range(-0.5f, 0.5f) * SpreadAngle * (MathF.PI / 180f) : 0f;
        var dir = new Vector2(-MathF.Sin(turn), MathF.Cos(turn));
        var offset = Vector2.Zero;
        if (ShapeRadius > 0)
        {
            float d = ShapeRadius * MathF.Sqrt(r.Value), a = r.Value * 2f * MathF.PI;
            offset = new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d);
        }
        Vector2 pos, gravity;
        if (Space == ParticleSpace.World)
        {
            dir = Rotate(dir, rotation);
            pos = origin + Rotate(offset, rotation);
            gravity = Gravity;
        }
        else
        {
            pos = offset;
            gravity = Rotate(Gravity, -rotation);
        }
        var vel = dir * speed;
        if (age > 0)
        {
            pos += vel * age + gravity * (0.5f * age * age);
            vel += gravity * age;
        }
        ref var p = ref _particles[_count++];
        p.Position = pos;
        p.Velocity = vel;
        p.Age = age;
        p.Lifetime = life;
        p.Size = size;
        if (age >= life) _count--;
    }

    /// <summary>One simulation step of <paramref name="dt"/> scaled seconds.</summary>
    internal void Simulate(float dt, IParticleCollisionWorld? collisions, List<SceneObject> scratch, List<SceneObject> stepHits)
    {
        EnsurePool();
        var origin = Origin(out float rotation);
        if (dt > 0) Advance(dt, rotation);
        if (_emitting && dt > 0) EmitOver(dt, origin, rotation);
        if (Collision && collisions != null && _count > 0) Collide(collisions, origin, rotation, scratch, stepHits);
    }

    private void Advance(float dt, float rotation)
    {
        var gravity = Space == ParticleSpace.World ? Gravity : Rotate(Gravity, -rotation);
        var half = gravity * (0.5f * dt * dt);
        var ps = _particles;
        int write = 0;
        // Stable compaction keeps birth order, so overlapping particles never swap places on screen.
        for (int read = 0; read < _count; read++)
        {
            var p = ps[read];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            // Exact under constant acceleration, so paths do not depend on the frame rate.
            p.Position += p.Velocity * dt + half;
            p.Velocity += gravity * dt;
            ps[write++] = p;
        }
        _count = write;
    }

    private void EmitOver(float dt, Vector2 origin, float rotation)
    {
        float duration = MathF.Max(Duration, 0.01f);
        float window = 0;
        while (window < dt)
        {
            float slice = MathF.Min(dt - window, duration - _cycleTime);
            float start = _cycleTime, end = _cycleTime + slice;
            var bursts = Bursts;
            for (int i = 0; i < bursts.Count; i++)
            {
                var b = bursts[i];
                if (b.Time >= start && b.Time < end)
                {
                    float age = dt - (window + b.Time - start);
                    for (int k = 0; k < b.Count; k++) Spawn(origin, rotation, age);
                }
            }
            _cycleTime = end;
            window += slice;
            if (_cycleTime >= duration)
            {
                if (!Looping)
                {
                    _emitting = false;
                    break;
                }
                _cycleTime = 0;
            }
        }
        if (!(RateOverTime > 0) || window <= 0) return;
        _rateCarry += RateOverTime * window;
        int n = (int)_rateCarry;
        _rateCarry -= n;
        // Spread over the emitting part of the step, so a fast stream has no gaps at low frame rates.
        for (int j = 0; j < n; j++) Spawn(origin, rotation, dt - window * (j + 1) / n);
    }

    private void Collide(IParticleCollisionWorld collisions, Vector2 origin, float rotation, List<SceneObject> scratch, List<SceneObject> stepHits)
    {
        int mask = CollisionMask;
        stepHits.Clear();
        var ps = _particles;
        int write = 0;
        bool local = Space == ParticleSpace.Local;
        for (int read = 0; read < _count; read++)
        {
            var p = ps[read];
            var at = local ? origin + Rotate(p.Position, rotation) : p.Position;
            scratch.Clear();
            bool hit = collisions.Overlaps(at, mask, scratch);
            if (hit)
            {
                for (int i = 0; i < scratch.Count; i++)
                    if (!stepHits.Contains(scratch[i])) stepHits.Add(scratch[i]);
            }
            if (hit && OnHit == ParticleHitAction.Die) continue;
            ps[write++] = p;
        }
        _count = write;
        if (stepHits.Count > 0) TellListeners(stepHits);
    }

    private void TellListeners(List<SceneObject> hits)
    {
        var components = Object.Components;
        for (int h = 0; h < hits.Count; h++)
        {
            var other = hits[h];
            if (!other.IsAlive()) continue;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not IParticleHitListener listener || !components[i].IsActiveAndEnabled) continue;
                try
                {
                    listener.OnParticleHit(other);
                }
                catch (Exception e)
                {
                    Faults.Report(e, World.StepName(components[i], "particle hit"));
                }
            }
        }
    }

    /// <summary>Where particle <paramref name="index"/> is drawn: its world position, width and colour.</summary>
    internal void GetDrawInfo(int index, Vector2 origin, float rotation, out Vector2 position, out float size, out Color color)
    {
        ref readonly var p = ref _particles[index];
        position = Space == ParticleSpace.Local ? origin + Rotate(p.Position, rotation) : p.Position;
        float life = p.Lifetime > 0 ? MathF.Min(1f, p.Age / p.Lifetime) : 1f;
        size = p.Size * (SizeOverLife.X + (SizeOverLife.Y - SizeOverLife.X) * life);
        color = ColorOverLife.Evaluate(life);
    }

    /// <summary>The emitter's world position (x, y) and rotation, for drawing local particles.</summary>
    internal Vector2 DrawOrigin(out float rotation) => Origin(out rotation);

    public string? Validate()
    {
        if (MaxParticles < 0 || MaxParticles > 100_000) return "MaxParticles: expected 0..100000, found " + MaxParticles;
        if (!(Duration > 0)) return "Duration: expected more than 0 seconds, found " + Duration;
        if (!(RateOverTime >= 0)) return "RateOverTime: expected 0 or more, found " + RateOverTime;
        if (!(Lifetime.X > 0) || Lifetime.Y < Lifetime.X) return "Lifetime: expected [min, max] with 0 < min <= max, found [" + Lifetime.X + ", " + Lifetime.Y + "]";
        if (StartSpeed.Y < StartSpeed.X) return "StartSpeed: expected [min, max] with min <= max, found [" + StartSpeed.X + ", " + StartSpeed.Y + "]";
        if (!(StartSize.X >= 0) || StartSize.Y < StartSize.X) return "StartSize: expected [min, max] with 0 <= min <= max, found [" + StartSize.X + ", " + StartSize.Y + "]";
        if (!(SpreadAngle >= 0 && SpreadAngle <= 360)) return "SpreadAngle: expected 0..360 degrees, found " + SpreadAngle;
        if (!(ShapeRadius >= 0)) return "ShapeRadius: expected 0 or more, found " + ShapeRadius;
        for (int i = 0; i < Bursts.Count; i++)
        {
            var b = Bursts[i];
            if (!(b.Time >= 0 && b.Time < Duration)) return "Bursts[" + i + "].Time: expected 0 up to the Duration (" + Duration + "), found " + b.Time;
            if (b.Count < 0) return "Bursts[" + i + "].Count: expected 0 or more, found " + b.Count;
        }
        var gradient = ColorOverLife.Problem();
        return gradient == null ? null : "ColorOverLife." + gradient;
    }
}
