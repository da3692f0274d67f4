using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>An evasion trigger: an enemy projectile within <see cref="Distance"/> sets <see cref="AnimationTrigger"/>, at most once per <see cref="Cooldown"/>.</summary>
public class ProjectileDetection : Component
{
    public float Distance = 5f;
    public float Cooldown = 0.5f;
    public string AnimationTrigger = "Blink";

    /// <summary>Cool-down left.</summary>
    public float CD;

    private Health? _own;
    private Animator? _anim;

    private bool _joined;

    protected override void OnStart()
    {
        _own = GetComponent<Health>();
        _anim = GetComponent<Animator>();
        if (!_joined) Shots.Join();
        _joined = true;
    }

    protected override void OnDestroyed()
    {
        if (_joined) Shots.Leave();
        _joined = false;
    }

    protected override void OnFrame()
    {
        CD -= Time.DeltaTime;
        // Nothing can fire during the cool-down, so the scan waits for it.
        if (CD > 0) return;
        var shots = Shots.Of(World);
        var here = Transform.Position;
        float reach = Distance * Distance;
        for (int i = 0; i < shots.Count; i++)
        {
            if (Vector3.DistanceSquared(shots.Positions[i], here) > reach) continue;
            var box = shots.Boxes[i];
            if (box == null || (box.Owner == _own && _own != null)) continue;
            if (!_anim.IsAlive()) _anim = GetComponent<Animator>();
            _anim?.SetTrigger(AnimationTrigger);
            CD = Cooldown;
            return;
        }
    }

    /// <summary>
    /// The live projectiles' places and hitboxes, gathered once a frame for every evasion trigger
    /// (twenty fish among two hundred shots would otherwise walk them twenty times). Shots move in
    /// the physics steps, so their places hold through the frame step; one made during it counts
    /// from the next frame.
    /// </summary>
    private sealed class Shots
    {
        // One per thread: a world is stepped by one thread, and two worlds stepped side by side
        // (tests, tools) never share the arrays.
        [ThreadStatic] private static Shots? _current;

        // The triggers alive on this thread: once the last one goes (its battle over), the gathering
        // is let go, so the last frame's shots and hitboxes don't keep that battle's scene alive.
        [ThreadStatic] private static int _users;

        static Shots() => EngineStatics.Register(static () => { _current = null; _users = 0; });

        public static void Join() => _users++;

        public static void Leave()
        {
            if (--_users > 0) return;
            _users = 0;
            _current = null;
        }

        private World? _world;
        private int _frame = -1;
        public int Count;
        public Vector3[] Positions = new Vector3[64];
        public DamageCollision?[] Boxes = new DamageCollision?[64];
        private Projectile?[] _shots = new Projectile?[64];

        public static Shots Of(World world)
        {
            var s = _current ??= new Shots();
            int frame = world.Time.FrameCount;
            if (ReferenceEquals(s._world, world) && s._frame == frame) return s;
            s._world = world;
            s._frame = frame;
            s.Count = 0;
            foreach (var p in world.Scan<Projectile>())
            {
                if (p.IsDestroyed) continue;
                int k = s.Count;
                if (k == s.Positions.Length)
                {
                    Array.Resize(ref s.Positions, k * 2);
                    Array.Resize(ref s.Boxes, k * 2);
                    Array.Resize(ref s._shots, k * 2);
                }
                s.Positions[k] = p.Transform.Position;
                // The same shot in the same place as last frame keeps its hitbox (the scan keeps creation order).
                var box = s.Boxes[k];
                if (!ReferenceEquals(s._shots[k], p) || box == null || box.IsDestroyed || !box.Object.ActiveInHierarchy)
                {
                    s._shots[k] = p;
                    s.Boxes[k] = p.GetComponentInChildren<DamageCollision>();
                }
                s.Count++;
            }
            // Nothing kept from an earlier frame past the live ones: destroyed shots are let go.
            for (int i = s.Count; i < s._shots.Length && s._shots[i] != null; i++)
            {
                s._shots[i] = null;
                s.Boxes[i] = null;
            }
            return s;
        }
    }
}
