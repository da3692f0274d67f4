using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Time;

namespace Gillbrawl.Engine.Routines;

/// <summary>
/// Runs the routines of one world. Routines resume in the routine phase (after frame steps),
/// or at the end of the frame for <see cref="Wait.EndOfFrame"/>, in the order they started;
/// each at most once per phase. A routine waiting for another goes on as soon as that one finishes.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly FrameTime _time;
    private readonly List<Routine> _active = new();
    private readonly List<Routine> _endOfFrame = new();
    private readonly List<Routine> _endOfFrameRunning = new();
    // Finished unheld routines, handed out again by the next unheld start.
    private readonly Stack<Routine> _free = new();

    internal RoutineScheduler(FrameTime time) => _time = time;

    /// <summary>Routines alive (waiting or running).</summary>
    public int Count => _active.Count;

    /// <summary>Unheld routines kept for reuse.</summary>
    public int FreeCount => _free.Count;

    internal Routine Start(Component owner, IEnumerator<Wait> body)
    {
        var routine = new Routine(owner, body);
        Begin(routine);
        return routine;
    }

    /// <summary>
    /// Starts a routine whose handle nobody keeps (so nobody can stop it, wait for it or ask
    /// after it once it ended): its record is reused by a later unheld start.
    /// </summary>
    internal void StartUnheld(Component owner, IEnumerator<Wait> body)
    {
        Routine routine;
        if (_free.Count > 0)
        {
            routine = _free.Pop();
            routine.Renew(owner, body);
        }
        else
        {
            routine = new Routine(owner, body) { Unheld = true };
        }
        if (!Begin(routine)) PutBy(routine);
    }

    // False when it could not start (it is in no list then).
    private bool Begin(Routine routine)
    {
        var owner = routine.Owner;
        if (!owner.IsAlive() || !owner.Object.ActiveInHierarchy)
        {
            Logging.Log.Warning("Routine not started: '" + owner.Name + "' " + owner.GetType().Name + " is inactive or destroyed.");
            routine.Finish();
            return false;
        }
        (owner.RoutineList ??= new List<Routine>(2)).Add(routine);
        _active.Add(routine);
        Advance(routine);
        return true;
    }

    /// <summary>Routine phase: resumes every routine whose wait is over.</summary>
    internal void RunFramePhase()
    {
        int count = _active.Count; // routines started during this pass wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var r = _active[i];
            if (!r.IsRunning || r.Current.Kind == WaitKind.EndOfFrame || r.ResumedByFrame == _time.FrameCount) continue;
            if (Ready(r)) Advance(r);
        }
        Compact();
    }

    /// <summary>End of frame: resumes the routines waiting for it.</summary>
    internal void RunEndOfFramePhase()
    {
        if (_endOfFrame.Count == 0) return;
        _endOfFrameRunning.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        foreach (var r in _endOfFrameRunning)
        {
            r.InEndOfFrameList = false;
            if (r.IsRunning) Advance(r);
        }
        _endOfFrameRunning.Clear();
        Compact();
    }

    /// <summary>Stops the routines of components on this object and its descendants.</summary>
    internal static void StopOwnedBy(SceneObject obj)
    {
        foreach (var c in obj.ComponentList) c.StopAllRoutines();
        foreach (var child in obj.Transform.ChildList) StopOwnedBy(child.Object);
    }

    private bool Ready(Routine r)
    {
        if (!r.Owner.IsAlive()) { r.Stop(); return false; }
        var w = r.Current;
        switch (w.Kind)
        {
            case WaitKind.NextFrame:
                return _time.FrameCount > r.ArmedFrame;
            case WaitKind.Seconds:
                return _time.GameTicks >= r.DueTicks;
            case WaitKind.RealSeconds:
                return _time.UnscaledTicks >= r.DueTicks;
            case WaitKind.Until:
            case WaitKind.While:
                if (_time.FrameCount <= r.ArmedFrame) return false;
                bool holds;
                try
                {
                    holds = w.Condition!();
                }
                catch (Exception e)
                {
                    Faults.Report(e, "wait condition of " + r.Owner);
                    r.Stop();
                    return false;
                }
                return w.Kind == WaitKind.Until ? holds : !holds;
            case WaitKind.Operation:
                return ((IAsyncOperation)w.Target!).IsDone;
            case WaitKind.Routine:
                return !((Routine)w.Target!).IsRunning;
            default:
                return true;
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            Faults.Report(e, "routine of " + r.Owner);
            r.Stop();
            ResumeWaitersOf(r);
            return;
        }
        if (!more || !r.IsRunning)
        {
            r.Finish();
            ResumeWaitersOf(r);
            return;
        }
        var w = r.Body.Current;
        r.Current = w;
        r.ArmedFrame = _time.FrameCount;
        switch (w.Kind)
        {
            case WaitKind.Seconds:
                r.DueTicks = _time.GameTicks + w.Ticks;
                break;
            case WaitKind.RealSeconds:
                r.DueTicks = _time.UnscaledTicks + w.Ticks;
                break;
            case WaitKind.EndOfFrame:
                // Yielded during the end of frame itself, it lands on the next frame's end:
                // the list being run was already taken out.
                if (!r.InEndOfFrameList)
                {
                    r.InEndOfFrameList = true;
                    _endOfFrame.Add(r);
                }
                break;
        }
    }

    /// <summary>
    /// Routines waiting for <paramref name="finished"/> go on at once, in the same phase, so a
    /// chain of nested routines loses no frame per level.
    /// </summary>
    private void ResumeWaitersOf(Routine finished)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var w = _active[i];
            if (!w.IsRunning || w.Current.Kind != WaitKind.Routine || !ReferenceEquals(w.Current.Target, finished) || !w.Owner.IsAlive()) continue;
            w.ResumedByFrame = _time.FrameCount; // not again in this frame's routine phase
            Advance(w);
        }
    }

    private void PutBy(Routine routine)
    {
        routine.Release();
        _free.Push(routine);
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.IsRunning && r.Owner.IsAlive())
            {
                _active[w++] = r;
            }
            else
            {
                if (r.IsRunning) r.Stop();
                r.Owner.RoutineList?.Remove(r);
                // Still in the end-of-frame list, it is left to that list (and not reused).
                if (r.Unheld && !r.InEndOfFrameList) PutBy(r);
            }
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
    }

    internal void Clear()
    {
        foreach (var r in _active) r.Stop();
        _active.Clear();
        _endOfFrame.Clear();
    }
}
