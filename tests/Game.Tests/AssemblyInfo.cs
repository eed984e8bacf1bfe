namespace LaneBrawler.Game.Tests;

/// <summary>
/// The tests that open a window or start the game's process (one window per process at a time) and those
/// that count a thread's allocations: the count is exact only while no other thread sets off a collection
/// (one that does retires this thread's allocation buffer, and its unused rest counts as allocated). They
/// run one by one, after the rest, which run side by side, each test with its own world.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunAlone
{
    public const string Name = "run alone";
}
