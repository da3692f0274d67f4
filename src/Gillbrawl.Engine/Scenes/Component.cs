using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Time;

namespace Gillbrawl.Engine.Scenes;

/// <summary>
/// Base of every component. Designer data sets its public fields (and fields marked
/// <see cref="SerializedAttribute"/>) before any step runs.
///
/// Lifecycle, in this order for one component:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, inside the call that made the object live (instantiate,
/// scene load, AddComponent), or when an inactive object first becomes active.</item>
/// <item><see cref="OnEnabled"/> right after it, and whenever it becomes active and enabled again.</item>
/// <item><see cref="OnStart"/> once, at the next start pass (the start of the next frame),
/// after the code that created it has returned; components created during the start pass
/// start in the same pass. A component destroyed before then never starts.</item>
/// <item>Each frame, while active and enabled: <see cref="OnPhysicsStep"/> (zero or more fixed
/// 0.02 s steps), <see cref="OnFrame"/>, then routines resume, then the animation phase, then
/// <see cref="OnLateFrame"/>, then drawing; deferred destroys at the end of the frame.</item>
/// <item><see cref="OnDisabled"/> when disabled, deactivated or destroyed (if it was enabled).</item>
/// <item><see cref="OnDestroyed"/> once, at the end of the frame its destruction was asked for.</item>
/// </list>
/// Within a phase components run in creation order (on one object: their order on it),
/// moved by <see cref="ExecutionOrderAttribute"/>. Every step runs under a guard: an exception
/// is logged with the object and component names and ends only that step.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal List<Routine>? RoutineList;

    /// <summary>The object this component is on.</summary>
    public SceneObject Object { get; internal set; } = null!;

    public Transform Transform => Object.Transform;

    /// <summary>The component's name is its object's name.</summary>
    public override string Name
    {
        get => Object?.Name ?? "";
        set { if (Object != null) Object.Name = value; }
    }

    public string Tag => Object.Tag;

    public World World => Object.World ?? throw new InvalidOperationException("'" + Name + "' is a prototype and has no world.");

    /// <summary>Time of the world running this component.</summary>
    public FrameTime Time => World.Time;

    /// <summary>Random source of the world running this component.</summary>
    public GameRandom Random => World.Random;

    internal long Sequence;
    internal bool CreatedRun;
    internal bool EnabledRun;
    internal bool Started;
    internal bool StartQueued;
    internal ComponentTypeInfo TypeInfo = null!;

    // A recycled copy starts a new life: no steps run yet, no routines, a new id.
    internal void BeginNewLife(bool enabled)
    {
        _enabled = enabled;
        RoutineList?.Clear();
        CreatedRun = EnabledRun = Started = StartQueued = false;
        IsDestroyed = DestroyRequested = false;
        RenewId();
    }

    /// <summary>The component's own enabled flag.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Object?.World?.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, its object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => EnabledRun;

    /// <summary>Runs no step because its object is a display-only copy.</summary>
    public bool Suppressed => (Object.DisplayOnly && !TypeInfo.RunsInDisplayOnly) || (Object.LayoutOnly && !TypeInfo.IsEngine);

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnQuit() { }

    // ---- lookups ---------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => Object.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class => Object.GetComponentsInChildren(into, includeInactive);

    // ---- routines and invocations ----------------------------------------------------------

    /// <summary>
    /// Starts a routine owned by this component: it runs at once up to its first wait. It stops
    /// when this component is destroyed, when its object is deactivated, or when stopped.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> body) => World.Routines.Start(this, body);

    /// <summary>
    /// Starts a routine as <see cref="StartRoutine"/> does, without a handle to keep: it cannot be
    /// stopped on its own, only with its owner. Its record is reused once it ends, so a routine
    /// every hit starts allocates nothing for it.
    /// </summary>
    public void RunRoutine(IEnumerator<Wait> body) => World.Routines.StartUnheld(this, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this component owns.</summary>
    public void StopAllRoutines()
    {
        if (RoutineList == null) return;
        for (int i = RoutineList.Count - 1; i >= 0; i--) RoutineList[i].Stop();
        RoutineList.Clear();
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> scaled seconds.</summary>
    public Invocation Invoke(Action action, float delay) => World.Invocations.Add(this, action, delay, 0);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> scaled seconds, then every <paramref name="period"/> seconds (at most once a frame).</summary>
    public Invocation InvokeRepeating(Action action, float delay, float period)
    {
        if (!(period > 0))
            throw new ArgumentOutOfRangeException(nameof(period), "'" + Name + "': a repeated call needs a period above 0 (got " + period + ").");
        return World.Invocations.Add(this, action, delay, period);
    }

    /// <summary>Cancels every pending call this component scheduled.</summary>
    public void CancelInvokes() => World.Invocations.CancelAll(this);

    // ---- creation and destruction ----------------------------------------------------------

    /// <summary>Destroys an object or component at the end of this frame.</summary>
    public void Destroy(EngineObject? target) => Object.World?.Destroy(target);

    /// <summary>Destroys an object or component after <paramref name="seconds"/> of scaled time.</summary>
    public void Destroy(EngineObject? target, float seconds) => Object.World?.Destroy(target, seconds);

    public SceneObject Instantiate(SceneObject template) => World.Instantiate(template);

    public SceneObject Instantiate(SceneObject template, Transform? parent) => World.Instantiate(template, parent);

    public SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, float rotation, Transform? parent = null)
        => World.Instantiate(template, position, rotation, parent);

    public override string ToString() => "'" + Name + "' " + GetType().Name;
}
