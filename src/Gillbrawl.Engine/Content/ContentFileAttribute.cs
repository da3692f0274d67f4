namespace Gillbrawl.Engine.Content;

/// <summary>
/// Marks a text field that holds a file inside the content folder. Content writes it as
/// "@pictures/sheet.png"; the loader checks the file exists and stores its full path.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentFileAttribute : Attribute
{
}
