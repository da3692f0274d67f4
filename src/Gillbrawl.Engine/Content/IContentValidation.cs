namespace Gillbrawl.Engine.Content;

/// <summary>
/// A content class (asset, component or plain record) that checks itself once its fields are
/// loaded, for rules a field's type cannot say (ranges, unique entries).
/// </summary>
public interface IContentValidation
{
    /// <summary>Null when the loaded values are fine; otherwise what is wrong, for the designer.</summary>
    string? Validate();
}
