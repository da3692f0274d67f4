namespace Gillbrawl.ArtBake;

/// <summary>A source the bake cannot use; the message names the file and the attribute.</summary>
public sealed class ArtBakeException(string message) : Exception(message);
