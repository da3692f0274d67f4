namespace Gillbrawl.Engine.Tests.Support;

/// <summary>
/// Tests that count the bytes their thread allocates run alone, after the parallel ones: while
/// many other threads allocate, the runtime's per-thread count can jump by part of an
/// allocation block the measured code never used, which failed zero-allocation checks now and then.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counts";
}
