using Gillbrawl.Engine.Time;

namespace Gillbrawl.Engine.Routines;

/// <summary>
/// What a routine waits for. A value, so a waiting routine allocates nothing per frame:
/// <c>yield return Wait.Seconds(1f);</c>
/// </summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly long Ticks;
    public readonly Func<bool>? Condition;
    public readonly object? Target;

    private Wait(WaitKind kind, long ticks = 0, Func<bool>? condition = null, object? target = null)
    {
        Kind = kind;
        Ticks = ticks;
        Condition = condition;
        Target = target;
    }

    /// <summary>Resume in the next frame's routine phase.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume once this much scaled (game) time has passed; never while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, FrameTime.ToTicks(seconds));

    /// <summary>Resume once this much real time has passed, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, FrameTime.ToTicks(seconds));

    /// <summary>Resume at the end of this frame, before deferred destroys.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);

    /// <summary>Resume on the first routine phase (from the next frame on) in which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);

    /// <summary>Resume on the first routine phase (from the next frame on) in which the condition no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new(WaitKind.While, condition: condition);

    /// <summary>Resume once the operation is done.</summary>
    public static Wait For(IAsyncOperation operation) => new(WaitKind.Operation, target: operation);

    /// <summary>
    /// Resume once another routine has finished or stopped. When it finishes, this one goes on
    /// right after it in the same phase (nested routines lose no frame); when it is stopped, at
    /// the next routine phase.
    /// </summary>
    public static Wait For(Routine routine) => new(WaitKind.Routine, target: routine);
}
