namespace Gillbrawl.Engine.Content;

/// <summary>
/// A content class (asset, component or plain record) that checks itself once its fields are
/// loaded, for rules a field's type cannot say (ranges, unique entries, names that must match).
/// The loader turns the first problem into an error at that field of the file and lists the rest.
/// </summary>
public interface IContentValidation
{
    /// <summary>
    /// Adds one line per problem to <paramref name="problems"/>; true when there was none. A line
    /// reads "Field: what is wrong", the field written as a path from this object
    /// ("Layers[0].States[1].To"). An asset may start its lines with its content path and ": "
    /// (the form its check gives at run time); the loader drops that part.
    /// </summary>
    bool Check(List<string> problems);
}
