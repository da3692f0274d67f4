namespace Gillbrawl.Engine.Content;

/// <summary>
/// The key content writes for a field whose C# name differs: a field kept private behind a
/// property of the content's name (a <see cref="DeferredTemplate"/> behind the template it loads).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
