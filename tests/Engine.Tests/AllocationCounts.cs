namespace Sinkhole.Engine.Tests;

/// <summary>
/// Tests that count the bytes a piece of play allocates on its thread run here, one at a time, after the
/// parallel tests: other tests running beside them (collections they set off, the runtime's tiering under the
/// load) make a few bytes appear on the counted thread now and then, which is not what they measure.
/// Put every class with such a count in it: [Collection(AllocationCounts.Name)].
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounts
{
    public const string Name = "Allocation counts";
}
