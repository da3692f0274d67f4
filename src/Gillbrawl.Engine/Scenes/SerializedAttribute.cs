namespace Gillbrawl.Engine.Scenes;

/// <summary>A non-public field that designer data sets and template copies carry over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute
{
}
