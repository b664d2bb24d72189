namespace Roadsketch.Engine.Tests;

/// <summary>Tests that count the bytes a thread allocates run with no other test beside them: a lock the physics
/// worlds of parallel tests take turns on allocates the waiting thread's first wait.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "allocation counted";
}
