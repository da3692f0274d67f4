using System.Collections.Concurrent;
using System.Numerics;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Time;

namespace Gillbrawl.Engine.Scenes;

/// <summary>
/// Owns the scenes, their objects and components, time, routines and the engine systems, and
/// runs one frame in the documented order (<see cref="RunFrame"/>).
/// </summary>
public sealed partial class World
{
    [ThreadStatic] private static World? _current;

    private readonly List<IEngineSystem> _systems = new();
    private readonly PhaseList _framePhase = new();
    private readonly PhaseList _latePhase = new();
    private readonly PhaseList _physicsPhase = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<EngineObject> _pendingDestroy = new();
    private readonly List<(EngineObject Target, long Due)> _delayedDestroy = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    private long _nextSequence;
    private long _physicsAccumulator;
    private string? _pendingLoad;
    private SceneLoadOperation? _asyncLoad;
    private bool _asyncReady;
    private bool _switchNextFrame;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Time = new FrameTime();
        Random = options.Random ?? GameRandom.FromEntropy();
        Clock = options.Clock ?? EngineClock.System;
        DataFolder = options.DataFolder ?? "";
        Routines = new RoutineScheduler(Time);
        Invocations = new InvocationScheduler(Time);
        ActiveScene = new Scene(options.InitialSceneName);
        KeptScene = new Scene("DontDestroyOnLoad", kept: true);
        _current = this;
    }

    /// <summary>The world whose frame is running on this thread (or the last one made here).</summary>
    public static World? Current => _current;

    public FrameTime Time { get; }
    public GameRandom Random { get; }
    public EngineClock Clock { get; }

    /// <summary>The per-user folder for saves and the log.</summary>
    public string DataFolder { get; }

    public RoutineScheduler Routines { get; }
    public InvocationScheduler Invocations { get; }
    public LayerTable Layers { get; } = new();

    public Scene ActiveScene { get; private set; }
    public Scene KeptScene { get; }

    public ISceneSource? SceneSource { get; set; }

    /// <summary>Raised after a new scene's objects were created (their starts come next frame).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Real time a frame may spend preparing a scene loaded over frames; zero (the default, and
    /// what tests rely on) does exactly one slice a frame. The desktop game gives it a few milliseconds.
    /// A frame whose slices finish the preparation after more than half the budget leaves the switch
    /// (the old scene's destroy steps, the new one's creation) to the next frame, which prepares nothing.
    /// </summary>
    public TimeSpan AsyncLoadFrameBudget { get; set; }

    /// <summary>Raised as a scene's preparation begins (at once, or over frames), with its name.</summary>
    public event Action<string>? SceneLoadBegan;

    /// <summary>True once <see cref="Quit"/> ran.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>
    /// Opened as a scene switch begins and disposed once the new scene's objects are active, so
    /// what the old scene's destroy steps and the new one's wake steps do can be held together:
    /// the game's save store writes their saves on a worker, off the frame that switches. Null: nothing.
    /// </summary>
    public Func<IDisposable?>? SceneSwitchScope { get; set; }

    /// <summary>Raised once at the end of <see cref="Quit"/>, after every quit and destroy step ran.</summary>
    public event Action? Quitted;

    /// <summary>Set by the window or a component to end the run; the host quits at the end of the frame.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>
    /// False skips the frame's draw step (the game state runs on as ever): the screenshot runner
    /// draws only the frames it writes, since drawing in software under Xvfb is most of a frame.
    /// </summary>
    public bool DrawEnabled { get; set; } = true;

    // ---- systems ---------------------------------------------------------------------------

    public T AddSystem<T>(T system) where T : IEngineSystem
    {
        _systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Queues a call from outside the loop (another thread, a platform callback); it runs at the next frame's start.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    // ---- the frame -------------------------------------------------------------------------

    /// <summary>
    /// One frame: (1) systems' begin (input) and posted calls, (2) start pass, (3) physics steps
    /// of 0.02 s from the scaled-time accumulator (components, then systems), (4) frame steps,
    /// (5) routines and invocations, (6) animation, (7) late steps (components, then systems),
    /// (8) layout and drawing,
    /// (9) end-of-frame routines, deferred destroys, scene switch.
    /// </summary>
    public void RunFrame(long rawTicks)
    {
        _current = this;
        Time.BeginFrame(rawTicks);

        foreach (var s in _systems) Guard.Run(s, static (sys, w) => sys.BeginFrame(w), this, "BeginFrame");
        while (_posted.TryDequeue(out var posted))
        {
            try { posted(); }
            catch (Exception e) { Faults.Report(e, "posted call"); }
        }
        AdvanceAsyncLoad();

        RunStartPass();

        _physicsAccumulator += Time.FrameTicks;
        while (_physicsAccumulator >= Time.FixedStepTicks && Time.FixedStepTicks > 0)
        {
            _physicsAccumulator -= Time.FixedStepTicks;
            Time.AdvanceFixed();
            Time.InPhysicsStep = true;
            try
            {
                RunPhase(_physicsPhase, Phase.Physics);
                foreach (var s in _systems) Guard.Run(s, static (sys, w) => sys.PhysicsStep(w), this, "PhysicsStep");
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }

        RunPhase(_framePhase, Phase.Frame);

        Routines.RunFramePhase();
        Invocations.Run();

        foreach (var s in _systems) Guard.Run(s, static (sys, w) => sys.Animate(w), this, "Animate");

        RunPhase(_latePhase, Phase.Late);
        foreach (var s in _systems) Guard.Run(s, static (sys, w) => sys.LateStep(w), this, "LateStep");

        foreach (var s in _systems) Guard.Run(s, static (sys, w) => sys.Layout(w), this, "Layout");
        if (DrawEnabled)
            foreach (var s in _systems) Guard.Run(s, static (sys, w) => sys.Draw(w), this, "Draw");

        Routines.RunEndOfFramePhase();
        RunDelayedDestroys();
        FlushDestroys();
        SwitchSceneIfAsked();
        _framePhase.Compact();
        _latePhase.Compact();
        _physicsPhase.Compact();
        ReleaseReturned();

        foreach (var s in _systems) Guard.Run(s, static (sys, w) => sys.EndFrame(w), this, "EndFrame");
    }

    private enum Phase
    {
        Physics,
        Frame,
        Late,
    }

    private static void RunPhase(PhaseList list, Phase phase)
    {
        var items = list.Items;
        int count = items.Count;
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (!c.EnabledRun || c.IsDestroyed) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Physics: c.OnPhysicsStep(); break;
                    case Phase.Frame: c.OnFrame(); break;
                    default: c.OnLateFrame(); break;
                }
            }
            catch (Exception e)
            {
                Faults.Report(e, StepName(c, phase == Phase.Physics ? "physics step" : phase == Phase.Frame ? "frame step" : "late step"));
            }
        }
    }

    internal static string StepName(Component c, string step) => c.GetType().Name + "." + step + " on '" + c.Object?.Name + "'";

    private void RunStartPass()
    {
        if (_pendingStart.Count == 0) return;
        // Components already waiting start in (execution order, creation order); those created
        // during the pass start after them, in the same pass.
        _pendingStart.Sort(static (a, b) =>
        {
            int o = a.TypeInfo.Order.CompareTo(b.TypeInfo.Order);
            return o != 0 ? o : a.Sequence.CompareTo(b.Sequence);
        });
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c.StartQueued = false;
            // A destroy asked for before its start (even earlier in this pass) means it never starts.
            if (c.Started || c.IsDestroyed || c.DestroyRequested || !c.EnabledRun) continue;
            c.Started = true;
            if (c.TypeInfo.HasFrame) _framePhase.Add(c);
            if (c.TypeInfo.HasLateFrame) _latePhase.Add(c);
            if (c.TypeInfo.HasPhysicsStep) _physicsPhase.Add(c);
            Guard.Call(c, static x => x.OnStart(), "start");
        }
        _pendingStart.Clear();
    }

    // ---- creation --------------------------------------------------------------------------

    /// <summary>Creates an empty live object in the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject Create(string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        Adopt(o, parent, ActiveScene);
        return o;
    }

    /// <summary>A copy of the template at the template root's own place.</summary>
    public SceneObject Instantiate(SceneObject template) => Instantiate(template, (Transform?)null);

    /// <summary>A copy of the template under <paramref name="parent"/>, keeping the root's local values.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent)
    {
        var copy = CopyOf(template);
        Adopt(copy, parent, ActiveScene);
        return copy;
    }

    /// <summary>A copy of the template at a world position and rotation (optionally under a parent).</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, float rotation, Transform? parent = null)
    {
        var copy = CopyOf(template);
        AttachTree(copy, parent, ActiveScene);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        ActivateTree(copy);
        return copy;
    }

    /// <summary>A display-only copy: its renderers and animator run, no behaviour runs.</summary>
    public SceneObject InstantiateDisplayOnly(SceneObject template, Transform? parent)
    {
        var copy = ObjectCloner.Clone(template);
        MarkDisplayOnly(copy);
        Adopt(copy, parent, ActiveScene);
        return copy;
    }

    /// <summary>A copy for checking a layout: the engine's components run (layout groups, fitters, texts), the game's do not.</summary>
    public SceneObject InstantiateLayoutOnly(SceneObject template, Transform? parent)
    {
        var copy = ObjectCloner.Clone(template);
        MarkLayoutOnly(copy);
        Adopt(copy, parent, ActiveScene);
        return copy;
    }

    private static void MarkLayoutOnly(SceneObject o)
    {
        o.LayoutOnly = true;
        foreach (var c in o.Transform.ChildList) MarkLayoutOnly(c.Object);
    }

    private static void MarkDisplayOnly(SceneObject o)
    {
        o.DisplayOnly = true;
        foreach (var c in o.Transform.ChildList) MarkDisplayOnly(c.Object);
    }

    /// <summary>Makes a prototype tree live where it stands (scene loading and tests use this).</summary>
    public void Adopt(SceneObject root, Transform? parent = null, Scene? scene = null)
    {
        AttachTree(root, parent, scene ?? ActiveScene);
        ActivateTree(root);
    }

    private void AttachTree(SceneObject root, Transform? parent, Scene scene)
    {
        if (root.World != null) throw new InvalidOperationException("'" + root.Name + "' is already live.");
        if (parent != null && parent.Object.World != this) throw new InvalidOperationException("The parent of '" + root.Name + "' is not in this world.");
        root.Transform.AttachTo(parent, keepWorld: false);
        var targetScene = parent?.Object.Scene ?? scene;
        if (parent == null) targetScene.RootList.Add(root);
        Register(root, targetScene);
    }

    private void Register(SceneObject o, Scene scene)
    {
        o.World = this;
        o.Scene = scene;
        o.Sequence = ++_nextSequence;
        foreach (var c in o.ComponentList) RegisterComponent(c);
        foreach (var child in o.Transform.ChildList) Register(child.Object, scene);
    }

    private void RegisterComponent(Component c)
    {
        c.Sequence = ++_nextSequence;
        c.TypeInfo = ComponentTypeInfo.Of(c.GetType());
        _registry.Add(c);
    }

    private void ActivateTree(SceneObject root)
    {
        bool parentActive = root.Parent == null || root.Parent.ActiveInHierarchy;
        Activate(root, parentActive);
    }

    private void Activate(SceneObject o, bool parentActive)
    {
        o.Live = true;
        bool active = parentActive && o.ActiveSelf;
        o.ActiveInHierarchy = active;
        if (active)
        {
            // Index loop: a creation step may add components to its own object.
            for (int i = 0; i < o.ComponentList.Count; i++) BringUp(o.ComponentList[i]);
        }
        for (int i = 0; i < o.Transform.ChildList.Count; i++) Activate(o.Transform.ChildList[i].Object, active);
    }

    /// <summary>Runs creation (once) and enable for a component of an active object.</summary>
    private void BringUp(Component c)
    {
        if (c.IsDestroyed || c.Suppressed) return;
        if (!c.CreatedRun)
        {
            c.CreatedRun = true;
            Guard.Call(c, static x => x.OnCreated(), "creation step");
            if (c.IsDestroyed || !c.Object.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledRun)
        {
            c.EnabledRun = true;
            Guard.Call(c, static x => x.OnEnabled(), "enable step");
            if (!c.Started && !c.StartQueued)
            {
                c.StartQueued = true;
                _pendingStart.Add(c);
            }
        }
    }

    private void BringDown(Component c)
    {
        if (!c.EnabledRun) return;
        c.EnabledRun = false;
        Guard.Call(c, static x => x.OnDisabled(), "disable step");
    }

    internal void OnComponentAdded(Component c)
    {
        RegisterComponent(c);
        if (c.Object.Live && c.Object.ActiveInHierarchy) BringUp(c);
    }

    internal void RefreshActive(SceneObject o)
    {
        bool parentActive = o.Parent == null || o.Parent.ActiveInHierarchy;
        Propagate(o, parentActive);
    }

    private void Propagate(SceneObject o, bool parentActive)
    {
        bool now = parentActive && o.ActiveSelf;
        if (now == o.ActiveInHierarchy)
        {
            // Children only change when this one changed.
            return;
        }
        o.ActiveInHierarchy = now;
        if (now)
        {
            for (int i = 0; i < o.ComponentList.Count; i++) BringUp(o.ComponentList[i]);
        }
        else
        {
            for (int i = 0; i < o.ComponentList.Count; i++) BringDown(o.ComponentList[i]);
            foreach (var c in o.ComponentList) c.StopAllRoutines();
        }
        for (int i = 0; i < o.Transform.ChildList.Count; i++) Propagate(o.Transform.ChildList[i].Object, now);
    }

    internal void RefreshEnabled(Component c)
    {
        if (c.IsDestroyed || !c.Object.Live || !c.Object.ActiveInHierarchy) return;
        if (c.Enabled) BringUp(c);
        else BringDown(c);
    }

    internal void Reparent(SceneObject o, Transform? parent, bool keepWorld)
    {
        if (parent != null && parent.Object.World != this) throw new InvalidOperationException("Cannot move '" + o.Name + "' into another world.");
        if (o.Transform.Parent == null) o.Scene?.RootList.Remove(o);
        o.Transform.AttachTo(parent, keepWorld);
        var scene = parent?.Object.Scene ?? o.Scene ?? ActiveScene;
        if (parent == null) scene.RootList.Add(o);
        SetScene(o, scene);
        RefreshActive(o);
    }

    private static void SetScene(SceneObject o, Scene scene)
    {
        o.Scene = scene;
        foreach (var c in o.Transform.ChildList) SetScene(c.Object, scene);
    }

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        if (o.World != this) return;
        var root = o.Transform.Root.Object;
        if (root.Scene == KeptScene) return;
        root.Scene?.RootList.Remove(root);
        KeptScene.RootList.Add(root);
        SetScene(root, KeptScene);
    }

    /// <summary>The inverse of <see cref="KeepAcrossLoads"/>: the root object (and its tree) goes with the active scene again.</summary>
    public void MoveToActiveScene(SceneObject o)
    {
        if (o.World != this) return;
        var root = o.Transform.Root.Object;
        if (root.Scene == ActiveScene) return;
        root.Scene?.RootList.Remove(root);
        ActiveScene.RootList.Add(root);
        SetScene(root, ActiveScene);
    }
}
