namespace Gillbrawl.Desktop.Platform;

/// <summary>No window can be opened: the message is the one line the player is told.</summary>
public sealed class NoDisplayException(string message) : Exception(message);
