using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Routines;

/// <summary>A running routine; keep it to stop it or to wait for it.</summary>
public sealed class Routine
{
    internal readonly IEnumerator<Wait> Body;
    internal Wait Current;
    internal long DueTicks;
    internal int ArmedFrame;
    internal bool InEndOfFrameList;
    internal int ResumedByFrame = -1;

    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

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
}
