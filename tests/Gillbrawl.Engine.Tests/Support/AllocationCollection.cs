namespace Gillbrawl.Engine.Tests.Support;

/// <summary>
/// Tests that count the bytes their thread allocates run apart from the parallel ones: another
/// thread's allocations can start a collection mid-measurement, and the thread's allocation
/// budget it then hands back shows up as a phantom 8 KB.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation measurements";
}
