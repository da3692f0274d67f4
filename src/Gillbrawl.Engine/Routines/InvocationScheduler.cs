using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Time;

namespace Gillbrawl.Engine.Routines;

/// <summary>
/// Delayed and repeated calls on scaled time. They fire in the routine phase, at most once per
/// frame each, until cancelled or their owner is destroyed (deactivating the owner does not
/// stop them).
/// </summary>
public sealed class InvocationScheduler
{
    private readonly FrameTime _time;
    private readonly List<Invocation> _list = new();

    internal InvocationScheduler(FrameTime time) => _time = time;

    internal Invocation Add(Component owner, Action action, float delay, float period)
    {
        var inv = new Invocation(owner, action, _time.GameTicks + FrameTime.ToTicks(delay), period > 0 ? Math.Max(1, FrameTime.ToTicks(period)) : 0);
        _list.Add(inv);
        return inv;
    }

    internal void CancelAll(Component owner)
    {
        foreach (var i in _list)
            if (i.Owner == owner) i.IsPending = false;
    }

    internal void Run()
    {
        int count = _list.Count;
        for (int i = 0; i < count; i++)
        {
            var inv = _list[i];
            if (!inv.IsPending) continue;
            if (!inv.Owner.IsAlive()) { inv.IsPending = false; continue; }
            if (_time.GameTicks < inv.DueTicks || inv.LastFrame == _time.FrameCount) continue;
            inv.LastFrame = _time.FrameCount;
            if (inv.PeriodTicks > 0)
            {
                // Catch up the schedule without firing twice in one frame (in one step: a
                // period of a few microseconds would otherwise loop per microsecond).
                inv.DueTicks += ((_time.GameTicks - inv.DueTicks) / inv.PeriodTicks + 1) * inv.PeriodTicks;
            }
            else
            {
                inv.IsPending = false;
            }
            try
            {
                inv.Action();
            }
            catch (Exception e)
            {
                Faults.Report(e, "invoked call of " + inv.Owner);
            }
        }
        _list.RemoveAll(static i => !i.IsPending);
    }

    internal void Clear() => _list.Clear();
}
