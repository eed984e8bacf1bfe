/*
 * Runs the game's entry point inside the test process, with string writers in place of the
 * console, and checks the exit code and the text it prints. xUnit builds a new instance per test,
 * so each run gets its own folder under the temp path, which Dispose deletes afterwards.
 */
using LaneBrawler.App;

namespace LaneBrawler.Game.Tests.App;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), $"lane-brawler-headless-{Guid.NewGuid():N}");

    [Fact]
    public void Headless_frames_run_the_level_scene_and_print_a_summary()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(["--headless", "--frames", "120", "--seed", "3", "--data-dir", _dataDir], stdout, stderr);

        Assert.True(code == ExitCode.Ok, $"exit {code}: {stderr}");
        // 120 frames give 2.00 s, so a headless frame moves the game on by 1/60 s.
        Assert.Equal("headless: 120 frames, 2.00 s of game time, 0 exceptions", stdout.ToString().Trim());
        Assert.True(Directory.Exists(_dataDir));
    }

    [Fact]
    public void Headless_autoplay_plays_the_levels_and_prints_the_report()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(["--headless", "--autoplay", "--levels", "1", "--seed", "3", "--data-dir", _dataDir], stdout, stderr);

        Assert.True(code == ExitCode.Ok, $"exit {code}: {stdout}{stderr}");
        var lines = stdout.ToString().Trim().Split('\n');
        // One line for the level and one to close the report; without the Trim above, the final
        // line break would add an empty third.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("level   1", lines[0]);
        Assert.Contains("played", lines[1]);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }
}
