/*
 * Makes a component throw inside a running headless game and checks the replay kept for it.
 * ReplayKeeper writes the file when the error occurs and writes it again at the same path when the
 * world shuts down. The test finds that path in the captured log line, so the wording of the line
 * is checked too.
 */
using LaneBrawler.Content;
using LaneBrawler.Content.Replays;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Hosting;
using LaneBrawler.Engine.Replay;

namespace LaneBrawler.Game.Tests.Replays;

public sealed class BugBundleTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"lane-brawler-bug-{Guid.NewGuid():N}");

    private sealed class Faulty : Component
    {
        /// <summary>
        /// It throws on every update, yet the test expects a single error line over 30 frames, so
        /// repeats must not be logged again.
        /// </summary>
        protected override void Update() => throw new InvalidOperationException("broken on purpose");
    }

    [Fact]
    public void A_component_that_throws_keeps_the_attempt_and_the_error_line_says_where()
    {
        var lines = new List<string>();
        var saves = new TrackingPreferences(new MemoryPreferencesStore());
        var services = new Services { Preferences = saves, Analytics = new RecordingAnalytics(), Haptics = new NoHaptics(), Audio = new SilentAudio() };
        // Assigned inside the beforeLoad callback, so the keeper is attached before the level
        // loads and its recording covers the first update.
        ReplayKeeper? keeper = null;
        var world = GameBootstrap.CreateWorld(services, 4, new EngineLog(lines.Add), beforeLoad:
            w => keeper = new ReplayKeeper(w, LevelAttemptReport.Recorder(w, "test", false, saves), new ReplayLibrary(_dir, lines.Add)));
        var host = new HeadlessHost(world);
        host.Frames(30);
        world.Scene!.Create<Faulty>("FaultyThing");
        host.Frames(30);

        var error = Assert.Single(lines, l => l.StartsWith("error: "));
        string first = error.Split('\n')[0];
        Assert.Contains("Faulty.Update on \"FaultyThing\" threw InvalidOperationException: broken on purpose", first);
        string path = first[(first.IndexOf("replay kept: ", StringComparison.Ordinal) + "replay kept: ".Length)..].TrimEnd(')');
        Assert.StartsWith(Path.Combine(_dir, "replays", "bug-"), path);
        var early = ReplayFile.Load(path, out var why) ?? throw new Xunit.Sdk.XunitException(why);
        // Thirty healthy updates plus the one that threw; the second load finds all 60.
        Assert.Equal(31, early.Outcome.Updates);
        Assert.Contains("Faulty.Update", early.Outcome.Error);

        // The attempt's end writes the whole bundle to the same file, outside the numbered attempts.
        world.Shutdown();
        var whole = ReplayFile.Load(path, out _)!;
        Assert.Equal(60, whole.Outcome.Updates);
        Assert.Equal(early.Outcome.Error, whole.Outcome.Error);
        Assert.Empty(keeper!.Library.Attempts());
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}
