namespace MergeSquad.Game.Tests;

/// <summary>
/// Tests that count the bytes their thread allocates run after the parallel ones, alone: beside
/// other tests running at once a thread took in bytes that the same work does not allocate alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counts";
}
