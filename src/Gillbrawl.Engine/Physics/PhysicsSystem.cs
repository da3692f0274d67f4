using System.Numerics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Physics;

/// <summary>
/// The world's 2D physics. At every 0.02 s physics step (after the components' physics steps)
/// it moves the bodies from their transforms, pushes overlapping solid circles of dynamic bodies
/// apart, finds the overlapping collider pairs and delivers their contact calls (see
/// <see cref="IContactListener"/>) in collider creation order. Queries fill a caller's list in
/// collider creation order and read the transforms as they stand when called. A step allocates
/// nothing once its lists have grown to the scene's size.
/// </summary>
public sealed partial class PhysicsSystem : IEngineSystem
{
    private readonly LayerTable _layers;
    private readonly List<Collider2D> _ordered = new(256);

    // The sweep: registered colliders with this step's bounds, kept sorted on the left edge.
    private SweepEntry[] _sweep = new SweepEntry[256];
    private int _sweepCount;
    private readonly List<Rigidbody2D> _bodies = new(128);
    private readonly int[] _interacts = new int[32];
    private PhysicsSettings? _settings;
    private int _settingsVersion;
    private bool _settingsDirty;

    /// <param name="layers">The world's layer table, which the settings' layer names refer to.</param>
    public PhysicsSystem(LayerTable layers)
    {
        _layers = layers;
        Array.Fill(_interacts, -1);
    }

    /// <summary>The layer interaction matrix; null lets every pair of layers interact.</summary>
    public PhysicsSettings? Settings
    {
        get => _settings;
        set
        {
            _settings = value;
            _settingsDirty = true;
            EnsureSettings();
        }
    }

    /// <summary>Whether queries report triggers (they do unless turned off).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Active and enabled colliders.</summary>
    public int ColliderCount => _ordered.Count;

    /// <summary>Active and enabled bodies.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Collider pairs in contact after the last step.</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>Whether layers <paramref name="a"/> and <paramref name="b"/> interact by the settings.</summary>
    public bool LayersInteract(int a, int b)
    {
        EnsureSettings();
        return (uint)a < 32 && (uint)b < 32 && (_interacts[a] & (1 << b)) != 0;
    }

    /// <summary>Reads the settings again (after the layer table was changed).</summary>
    public void RefreshSettings()
    {
        _settingsDirty = true;
        EnsureSettings();
    }

    private void EnsureSettings()
    {
        if (!_settingsDirty && (_settings == null || _settings.Version == _settingsVersion)) return;
        _settingsDirty = false;
        if (_settings == null)
        {
            Array.Fill(_interacts, -1);
            return;
        }
        _settingsVersion = _settings.Version;
        _settings.Resolve(_layers, _interacts);
    }

    // ---- registration ------------------------------------------------------------------------

    internal void Register(Collider2D c)
    {
        if ((c.Stamp & 1) != 0) return;
        c.Stamp++;
        _ordered.Insert(InsertionIndex(_ordered, c.Sequence), c);
        if (_sweepCount == _sweep.Length) Array.Resize(ref _sweep, _sweep.Length * 2);
        _sweep[_sweepCount++] = new SweepEntry { Collider = c, MinX = float.NegativeInfinity };
    }

    internal void Unregister(Collider2D c)
    {
        if ((c.Stamp & 1) == 0) return;
        c.Stamp++;
        _ordered.Remove(c);
        RemoveFromSweep(c);
        c.StepBody = null;
        EndContactsOf(c);
    }

    internal void Register(Rigidbody2D b)
    {
        if (_bodies.Contains(b)) return;
        _bodies.Insert(InsertionIndex(_bodies, b.Sequence), b);
    }

    internal void Unregister(Rigidbody2D b) => _bodies.Remove(b);

    private static int InsertionIndex<T>(List<T> list, long sequence) where T : Component
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].Sequence < sequence) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    // ---- the step ----------------------------------------------------------------------------

    /// <summary>One physics step: bodies, pushing, overlaps, contact calls.</summary>
    public void PhysicsStep(World world)
    {
        EnsureSettings();
        MoveBodies(world.Time.FixedDeltaTime);
        RefreshColliders();
        FindPairs();
        if (_solids.Count > 0) Separate();
        UpdateContacts();
        DispatchContacts();
    }

    private void MoveBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.BodyType != BodyType2D.Static) MoveBody(b, dt);
            b.HasMoveTarget = false;
            b.HasRotationTarget = false;
        }
    }

    private static void MoveBody(Rigidbody2D b, float dt)
    {
        bool move = b.HasMoveTarget || b.Velocity != Vector2.Zero;
        bool turn = b.HasRotationTarget || b.AngularVelocity != 0;
        if (!move && !turn) return;
        var t = b.Transform;
        // Read everything before writing: a write marks the world values stale, and working them
        // out again is the dearest part of a step.
        bool root = t.Parent == null;
        var p = root ? t.LocalPosition : t.Position;
        float r = root ? t.LocalRotation : t.Rotation;
        if (turn)
        {
            float to = b.HasRotationTarget ? b.RotationTarget : r + b.AngularVelocity * dt;
            if (root) t.LocalRotation = to;
            else t.Rotation = to;
        }
        if (move)
        {
            var to = b.HasMoveTarget ? b.MoveTarget : new Vector2(p.X + b.Velocity.X * dt, p.Y + b.Velocity.Y * dt);
            var at = new Vector3(to.X, to.Y, p.Z);
            if (root) t.LocalPosition = at;
            else t.Position = at;
        }
    }

    private void RefreshColliders()
    {
        for (int i = 0; i < _ordered.Count; i++)
        {
            var c = _ordered[i];
            c.Rank = i;
            c.UpdateShape();
            c.StepBody = c.FindBody();
        }
        var entries = _sweep;
        int n = _sweepCount;
        for (int i = 0; i < n; i++)
        {
            ref var e = ref entries[i];
            var c = e.Collider;
            e.MinX = c.MinX;
            e.MaxX = c.MaxX;
            e.MinY = c.MinY;
            e.MaxY = c.MaxY;
            e.Rank = c.Rank;
        }
        // Insertion sort on the left edge: colliders move little between steps, so this is
        // close to one pass; ties go by creation so the order never depends on history.
        for (int i = 1; i < n; i++)
        {
            var e = entries[i];
            int j = i - 1;
            while (j >= 0 && (e.MinX < entries[j].MinX || (e.MinX == entries[j].MinX && e.Rank < entries[j].Rank)))
            {
                entries[j + 1] = entries[j];
                j--;
            }
            entries[j + 1] = e;
        }
    }

    private void RemoveFromSweep(Collider2D c)
    {
        for (int i = 0; i < _sweepCount; i++)
        {
            if (!ReferenceEquals(_sweep[i].Collider, c)) continue;
            Array.Copy(_sweep, i + 1, _sweep, i, _sweepCount - i - 1);
            _sweep[--_sweepCount] = default;
            return;
        }
    }

    private struct SweepEntry
    {
        public float MinX, MaxX, MinY, MaxY;
        public int Rank;
        public Collider2D Collider;
    }
}
