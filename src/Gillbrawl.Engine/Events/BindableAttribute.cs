namespace Gillbrawl.Engine.Events;

/// <summary>
/// Marks a method that designer event lists (button clicks, slider changes, animation events,
/// skill hooks) may call. Nothing else is ever called by name from data.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BindableAttribute : Attribute
{
}
