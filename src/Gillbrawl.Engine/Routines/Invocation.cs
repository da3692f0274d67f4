/*
 * Carries one scheduled call's state, which InvocationScheduler reads and updates as it runs.
 */
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Routines;

/// <summary>A delayed or repeated call scheduled by a component.</summary>
public sealed class Invocation
{
    internal Invocation(Component owner, Action action, long dueTicks, long periodTicks)
    {
        Owner = owner;
        Action = action;
        DueTicks = dueTicks;
        PeriodTicks = periodTicks;
    }

    public Component Owner { get; }
    internal Action Action { get; }
    internal long DueTicks;
    /// <summary>
    /// 0 for a one-shot call, otherwise at least 1, because Run divides by it.
    /// </summary>
    internal long PeriodTicks;
    internal int LastFrame = -1;

    public bool IsPending { get; internal set; } = true;

    /// <summary>
    /// Only clears the flag; Run drops the record at the end of its pass.
    /// </summary>
    public void Cancel() => IsPending = false;
}
