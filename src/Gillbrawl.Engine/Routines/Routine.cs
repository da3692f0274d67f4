using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Routines;

/// <summary>A running routine; keep it to stop it or to wait for it.</summary>
public sealed class Routine
{
    internal IEnumerator<Wait> Body;
    internal Wait Current;
    internal long DueTicks;
    internal int ArmedFrame;
    internal bool InEndOfFrameList;
    internal int ResumedByFrame = -1;
    // Started without a handle to give out: the scheduler reuses it once it is out of its lists.
    internal bool Unheld;

    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; private set; }

    /// <summary>False once it has finished, was stopped, or its owner went away.</summary>
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        try
        {
            Body.Dispose();
        }
        catch (Exception e)
        {
            Core.Faults.Report(e, "routine clean-up of " + Owner);
        }
    }

    internal void Finish() => IsRunning = false;

    /// <summary>
    /// An ended unheld routine put by for reuse: it lets go of its owner and body, so a record
    /// waiting in the scheduler keeps no scene object (nor the scene around it) alive.
    /// </summary>
    internal void Release()
    {
        Owner = null!;
        Body = EmptyBody.Instance;
        Current = default;
    }

    private sealed class EmptyBody : IEnumerator<Wait>
    {
        public static readonly EmptyBody Instance = new();
        public Wait Current => default;
        object System.Collections.IEnumerator.Current => Current;
        public bool MoveNext() => false;
        public void Reset() { }
        public void Dispose() { }
    }

    /// <summary>A finished unheld routine made ready for its next body, as a new one.</summary>
    internal void Renew(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
        Current = default;
        DueTicks = 0;
        ArmedFrame = 0;
        InEndOfFrameList = false;
        ResumedByFrame = -1;
        IsRunning = true;
    }
}
