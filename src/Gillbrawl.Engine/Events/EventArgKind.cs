namespace Gillbrawl.Engine.Events;

/// <summary>The argument a designer event entry passes.</summary>
public enum EventArgKind
{
    None,
    Int,
    Float,
    Text,
    Flag,
    Reference,

    /// <summary>The event's own argument (a slider's value, a toggle's state).</summary>
    Dynamic,
}
