namespace LaneBrawler.Game.Tests;

/// <summary>
/// The tests that open a window or start the game's process: one window per process at a time, so they run
/// one by one, after the rest (which run side by side, each test with its own world).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowAndProcessTests
{
    public const string Name = "window and process";
}
