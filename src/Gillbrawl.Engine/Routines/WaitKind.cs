/*
 * Tells RoutineScheduler which test decides when a routine resumes.
 */
namespace Gillbrawl.Engine.Routines;

public enum WaitKind : byte
{
    /// <summary>
    /// Must stay 0, since Wait.NextFrame is default(Wait).
    /// </summary>
    NextFrame,
    Seconds,
    RealSeconds,
    EndOfFrame,
    Until,
    While,
    Operation,
    Routine,
}
