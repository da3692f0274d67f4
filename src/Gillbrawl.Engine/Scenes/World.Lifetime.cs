using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Time;

namespace Gillbrawl.Engine.Scenes;

public sealed partial class World
{
    private readonly ComponentRegistry _registry = new();

    // ---- destruction -----------------------------------------------------------------------

    /// <summary>Destroys an object (with its descendants) or a component at the end of this frame; until then it stays findable.</summary>
    public void Destroy(EngineObject? target)
    {
        if (target == null || target.IsDestroyed || target.DestroyRequested) return;
        switch (target)
        {
            case SceneObject o when o.World == this:
                MarkRequested(o);
                _pendingDestroy.Add(o);
                break;
            case Component c when c.Object?.World == this:
                c.DestroyRequested = true;
                _pendingDestroy.Add(c);
                break;
            default:
                // Prototypes and assets have no steps to run.
                target.DestroyRequested = true;
                target.IsDestroyed = true;
                break;
        }
    }

    /// <summary>Destroys after <paramref name="seconds"/> of scaled time (0 or less: at the end of this frame).</summary>
    public void Destroy(EngineObject? target, float seconds)
    {
        if (target == null || target.IsDestroyed) return;
        long ticks = FrameTime.ToTicks(seconds);
        if (ticks <= 0)
        {
            Destroy(target);
            return;
        }
        _delayedDestroy.Add((target, Time.GameTicks + ticks));
    }

    private static void MarkRequested(SceneObject o)
    {
        o.DestroyRequested = true;
        foreach (var c in o.ComponentList) c.DestroyRequested = true;
        foreach (var child in o.Transform.ChildList) MarkRequested(child.Object);
    }

    private void RunDelayedDestroys()
    {
        if (_delayedDestroy.Count == 0) return;
        // In the order they were asked for, so destroy steps due together run in that order.
        int kept = 0;
        for (int i = 0; i < _delayedDestroy.Count; i++)
        {
            var entry = _delayedDestroy[i];
            if (entry.Target.IsDestroyed) continue;
            if (Time.GameTicks >= entry.Due) Destroy(entry.Target);
            else _delayedDestroy[kept++] = entry;
        }
        _delayedDestroy.RemoveRange(kept, _delayedDestroy.Count - kept);
    }

    private void FlushDestroys()
    {
        // Destroy steps may ask for more destroys; they are carried out in this same flush.
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            switch (_pendingDestroy[i])
            {
                case SceneObject o: DestroyObjectNow(o); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        _pendingDestroy.Clear();
    }

    private void DestroyObjectNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        MarkRequested(o);
        if (o.ActiveInHierarchy) Deactivate(o);
        RunDestroySteps(o);
        if (o.Transform.Parent != null) o.Transform.AttachTo(null, keepWorld: false);
        else o.Scene?.RootList.Remove(o);
        MarkDestroyed(o);
        Collect(o);
    }

    private void Deactivate(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        o.ActiveInHierarchy = false;
        for (int i = 0; i < o.ComponentList.Count; i++) BringDown(o.ComponentList[i]);
        foreach (var c in o.ComponentList) c.StopAllRoutines();
        for (int i = 0; i < o.Transform.ChildList.Count; i++) Deactivate(o.Transform.ChildList[i].Object);
    }

    private void RunDestroySteps(SceneObject o)
    {
        for (int i = 0; i < o.ComponentList.Count; i++)
        {
            var c = o.ComponentList[i];
            if (c.IsDestroyed) continue;
            BringDown(c);
            if (c.CreatedRun) Guard.Call(c, static x => x.OnDestroyed(), "destroy step");
        }
        for (int i = 0; i < o.Transform.ChildList.Count; i++) RunDestroySteps(o.Transform.ChildList[i].Object);
    }

    private void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.ComponentList)
        {
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            c.StopAllRoutines();
            _registry.Remove(c);
        }
        _framePhase.MarkDirty();
        _latePhase.MarkDirty();
        _physicsPhase.MarkDirty();
        foreach (var child in o.Transform.ChildList) MarkDestroyed(child.Object);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        BringDown(c);
        if (c.CreatedRun) Guard.Call(c, static x => x.OnDestroyed(), "destroy step");
        c.IsDestroyed = true;
        c.StopAllRoutines();
        c.Object.ComponentList.Remove(c);
        _registry.Remove(c);
        _framePhase.MarkDirty();
        _latePhase.MarkDirty();
        _physicsPhase.MarkDirty();
    }

    // ---- finding ---------------------------------------------------------------------------

    /// <summary>
    /// The first active object with this name, searching the active scene then the kept one,
    /// roots in creation order, children depth-first. "/Name" finds an active root object only.
    /// </summary>
    public SceneObject? Find(string name)
    {
        if (name.StartsWith('/'))
        {
            var rootName = name.AsSpan(1);
            foreach (var scene in SearchScenes())
                foreach (var r in scene.RootList)
                    if (r.ActiveInHierarchy && !r.IsDestroyed && rootName.SequenceEqual(r.Name)) return r;
            return null;
        }
        foreach (var scene in SearchScenes())
            foreach (var r in scene.RootList)
            {
                var found = FindIn(r, name);
                if (found != null) return found;
            }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.ChildList)
        {
            var f = FindIn(c.Object, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The first active object with this tag, in search order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in SearchScenes())
            foreach (var r in scene.RootList)
            {
                var found = FindTag(r, tag);
                if (found != null) return found;
            }
        return null;
    }

    private static SceneObject? FindTag(SceneObject o, string tag)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return null;
        if (o.Tag == tag) return o;
        foreach (var c in o.Transform.ChildList)
        {
            var f = FindTag(c.Object, tag);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The first component of type T (subclasses too) in search order: scene roots in creation order, children depth-first.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SearchScenes())
            foreach (var r in scene.RootList)
            {
                if (r.IsDestroyed) continue;
                var c = r.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    /// <summary>Adds every component of type T in search order to <paramref name="into"/>.</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var scene in SearchScenes())
            foreach (var r in scene.RootList)
                if (!r.IsDestroyed) r.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Every live component of type T, from the per-class registry (no tree walk, no allocation).</summary>
    public ComponentScan<T> Scan<T>(bool includeInactive = false) where T : class => new(_registry.ListsFor(typeof(T)), includeInactive);

    private Scene[] _searchScenes = Array.Empty<Scene>();

    private Scene[] SearchScenes()
    {
        if (_searchScenes.Length != 2 || _searchScenes[0] != ActiveScene) _searchScenes = new[] { ActiveScene, KeptScene };
        return _searchScenes;
    }

    // ---- scenes ----------------------------------------------------------------------------

    /// <summary>Loads a scene at the end of this frame: the old scene's objects are all destroyed (their destroy steps run) before any new object is created.</summary>
    public bool LoadScene(string name)
    {
        if (SceneSource == null || !SceneSource.Exists(name))
        {
            Log.Error("Scene '" + name + "' does not exist.");
            return false;
        }
        _pendingLoad = name;
        return true;
    }

    /// <summary>Loads a scene over several frames, reporting real progress; the switch happens at the end of the frame preparation finishes.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (SceneSource == null || !SceneSource.Exists(name))
        {
            Log.Error("Scene '" + name + "' does not exist.");
            return new SceneLoadOperation(name, null) { IsDone = true, Failed = true };
        }
        ISceneLoad load;
        try
        {
            SceneLoadBegan?.Invoke(name);
            load = SceneSource.BeginLoad(name);
        }
        catch (Exception e)
        {
            Faults.Report(e, "loading scene '" + name + "'");
            return new SceneLoadOperation(name, null) { IsDone = true, Failed = true };
        }
        _asyncLoad = new SceneLoadOperation(name, load);
        _asyncReady = false;
        return _asyncLoad;
    }

    private void AdvanceAsyncLoad()
    {
        var op = _asyncLoad;
        if (op == null || _asyncReady) return;
        try
        {
            // One slice a frame, or as many as fit the frame's budget: a window keeps its frame
            // rate either way, and a fast machine does not drag a load out over many frames.
            long began = System.Diagnostics.Stopwatch.GetTimestamp();
            do
            {
                op.Load!.Advance();
                if (op.Load.IsPrepared)
                {
                    _asyncReady = true;
                    // Tearing down one scene and creating the next is a frame's work of its own.
                    _switchNextFrame = AsyncLoadFrameBudget > TimeSpan.Zero
                                       && System.Diagnostics.Stopwatch.GetElapsedTime(began) > AsyncLoadFrameBudget / 2;
                    break;
                }
            }
            while (AsyncLoadFrameBudget > TimeSpan.Zero && System.Diagnostics.Stopwatch.GetElapsedTime(began) < AsyncLoadFrameBudget);
        }
        catch (Exception e)
        {
            _asyncLoad = null;
            op.Failed = true;
            op.IsDone = true;
            Faults.Report(e, "loading scene '" + op.SceneName + "'");
        }
    }

    private void SwitchSceneIfAsked()
    {
        if (_asyncLoad != null && _asyncReady)
        {
            if (_switchNextFrame)
            {
                _switchNextFrame = false;
                return;
            }
            var op = _asyncLoad;
            _asyncLoad = null;
            _asyncReady = false;
            SwitchTo(op.SceneName, op.Load!);
            op.IsDone = true;
            return;
        }
        if (_pendingLoad == null) return;
        var name = _pendingLoad;
        _pendingLoad = null;
        ISceneLoad load;
        try
        {
            SceneLoadBegan?.Invoke(name);
            load = SceneSource!.BeginLoad(name);
            while (!load.IsPrepared) load.Advance();
        }
        catch (Exception e)
        {
            Faults.Report(e, "loading scene '" + name + "'");
            return;
        }
        SwitchTo(name, load);
    }

    /// <summary>Loads a scene at once, outside the frame (hosts use this for the first scene).</summary>
    public bool LoadSceneNow(string name)
    {
        if (!LoadScene(name)) return false;
        SwitchSceneIfAsked();
        return ActiveScene.Name == name;
    }

    private void SwitchTo(string name, ISceneLoad load)
    {
        Scene scene;
        using (OpenSwitchScope())
        {
            var old = ActiveScene;
            while (old.RootList.Count > 0) DestroyObjectNow(old.RootList[0]);
            FlushDestroys();
            _framePhase.Compact();
            _latePhase.Compact();
            _physicsPhase.Compact();
            // Copies kept from the old scene may hold its objects; the new scene makes its own.
            ForgetRecycled();

            scene = new Scene(name);
            ActiveScene = scene;
            var roots = load.TakeRoots();
            foreach (var r in roots) AttachTree(r, null, scene);
            foreach (var r in roots) ActivateTree(r);
        }
        SceneLoaded?.Invoke(scene);
    }

    private IDisposable? OpenSwitchScope()
    {
        try
        {
            return SceneSwitchScope?.Invoke();
        }
        catch (Exception e)
        {
            Faults.Report(e, "opening the scene switch's scope");
            return null;
        }
    }

    // ---- quitting --------------------------------------------------------------------------

    /// <summary>Runs every quit step, then every destroy step, of all scenes.</summary>
    public void Quit()
    {
        if (HasQuit) return;
        HasQuit = true;
        var all = new List<Component>();
        FindAll(all, includeInactive: true);
        foreach (var c in all)
            if (c.CreatedRun && c.TypeInfo.HasQuit) Guard.Call(c, static x => x.OnQuit(), "quit step");
        foreach (var scene in new[] { ActiveScene, KeptScene })
            while (scene.RootList.Count > 0) DestroyObjectNow(scene.RootList[0]);
        FlushDestroys();
        ForgetRecycled();
        Routines.Clear();
        Invocations.Clear();
        try
        {
            Quitted?.Invoke();
        }
        catch (Exception e)
        {
            Faults.Report(e, "the end of the quit");
        }
    }
}
