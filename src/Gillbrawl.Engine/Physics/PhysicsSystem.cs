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
    private readonly List<Collider2D> _sweep = new(256);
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
        _sweep.Add(c);
    }

    internal void Unregister(Collider2D c)
    {
        if ((c.Stamp & 1) == 0) return;
        c.Stamp++;
        _ordered.Remove(c);
        _sweep.Remove(c);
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
            if (b.BodyType != BodyType2D.Static)
            {
                var t = b.Transform;
                if (b.HasMoveTarget || b.Velocity != Vector2.Zero)
                {
                    var p = t.Position;
                    var to = b.HasMoveTarget ? b.MoveTarget : new Vector2(p.X + b.Velocity.X * dt, p.Y + b.Velocity.Y * dt);
                    t.Position = new Vector3(to.X, to.Y, p.Z);
                }
                if (b.HasRotationTarget) t.Rotation = b.RotationTarget;
                else if (b.AngularVelocity != 0) t.Rotation += b.AngularVelocity * dt;
            }
            b.HasMoveTarget = false;
            b.HasRotationTarget = false;
        }
    }

    private void RefreshColliders()
    {
        var list = _sweep;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c.UpdateShape();
            c.StepBody = c.FindBody();
        }
        // Insertion sort on the left edge: colliders move little between steps, so this is
        // close to one pass; ties go by creation so the order never depends on history.
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && SweepBefore(c, list[j]))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    private static bool SweepBefore(Collider2D a, Collider2D b) => a.MinX < b.MinX || (a.MinX == b.MinX && a.Sequence < b.Sequence);
}
