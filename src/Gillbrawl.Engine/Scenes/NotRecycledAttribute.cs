namespace Gillbrawl.Engine.Scenes;

/// <summary>
/// Copies holding this component (or a subclass) are never recycled: others keep its instances by
/// identity past their destroy (lists of fighters listened to, counted or marked), and a recycled
/// instance would come back as one they already know.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class NotRecycledAttribute : Attribute
{
}
