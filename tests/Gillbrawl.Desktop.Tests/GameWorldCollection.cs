namespace Gillbrawl.Desktop.Tests;

/// <summary>
/// Tests that build a game world in this process without a window. The game publishes its live
/// objects in statics (the carrier, the controller, the inventory) and every headless host clears
/// them when it starts and when it goes, so two of these side by side clear each other's: they run
/// alone, after the parallel tests, as the window tests do.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameWorldCollection
{
    public const string Name = "Game worlds";
}
