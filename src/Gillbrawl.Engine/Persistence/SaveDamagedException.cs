namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// Unwinds the mapping of a file that does not fit the requested shape. Never leaves this
/// folder: the codec turns it into a damaged result.
/// </summary>
internal sealed class SaveDamagedException : Exception
{
    public SaveDamagedException(string reason) : base(reason)
    {
    }

    /// <summary>True once a member has put its name in front of the reason.</summary>
    public bool Located { get; private init; }

    public SaveDamagedException At(string owner, string member) =>
        new($"member '{member}' of '{owner}': {Message}") { Located = true };
}
