namespace Gillbrawl.Engine.Scenes;

/// <summary>
/// Marks component classes that still run on display-only copies of a template (renderers,
/// the animator): the fish model shown in a menu moves, but none of its behaviour runs.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunsInDisplayOnlyAttribute : Attribute
{
}
