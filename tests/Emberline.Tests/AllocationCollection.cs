namespace Emberline.Tests;

/// <summary>
/// The tests that count what steady frames allocate on their thread run on their own, after the
/// others: now and then a full run saw a few kilobytes counted in one frame of them while other
/// tests painted sprites on every core, never when they ran alone. Each test's own limit is unchanged.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counts";
}
