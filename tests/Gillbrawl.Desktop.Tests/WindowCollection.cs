namespace Gillbrawl.Desktop.Tests;

/// <summary>
/// Tests that open a real window. Raylib has one window per process, bound to the thread that
/// opened it, so these never run alongside each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<TestDisplay>
{
    public const string Name = "Window";
}
