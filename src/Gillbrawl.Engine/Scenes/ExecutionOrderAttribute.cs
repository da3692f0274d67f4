namespace Gillbrawl.Engine.Scenes;

/// <summary>
/// Moves a component class earlier (negative) or later (positive) within every phase; classes
/// without it run at 0, and equal values keep creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
