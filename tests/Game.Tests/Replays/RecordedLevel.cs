using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Content.Bot;
using LaneBrawler.Content.Replays;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Hosting;
using LaneBrawler.Engine.Replay;
using LaneBrawler.Engine.UI;

namespace LaneBrawler.Game.Tests.Replays;

/// <summary>The real level scene with its attempts recorded as the game records them (saves through a
/// tracking store over memory), played either by ticks (headless) or by drawn frames at a chosen rate through
/// the window's fixed-step clock (the window harness).</summary>
internal sealed class RecordedLevel
{
    public RecordedLevel(ulong seed, Action<IPreferencesStore>? prepare = null)
    {
        var memory = new MemoryPreferencesStore();
        prepare?.Invoke(memory);
        var saves = new TrackingPreferences(memory);
        var services = new Services { Preferences = saves, Analytics = new RecordingAnalytics(), Haptics = new NoHaptics(), Audio = new SilentAudio() };
        // With the development keys, so random input may finish a level at once (F, C).
        World = GameBootstrap.CreateWorld(services, seed, new EngineLog(_ => { }), developmentKeys: true, beforeLoad: w =>
        {
            Recorder = LevelAttemptReport.Recorder(w, "test", developmentKeys: true, saves);
            Recorder.Finished = Records.Add;
        });
        Host = new HeadlessHost(World);
    }

    public World World { get; }
    public ReplayRecorder Recorder { get; private set; } = null!;
    public HeadlessHost Host { get; }
    public List<ReplayRecord> Records { get; } = new();
    public Scene Scene => World.Scene!;

    /// <summary>Drawn frames at <paramref name="fps"/> (a function of the frame, so it may vary), each fed by
    /// <paramref name="feed"/> and running the ticks the window's clock owes, as the desktop host does.</summary>
    public void DrawnFrames(int frames, Func<int, double> fps, Action<int>? feed = null, Action? beforeTick = null)
    {
        var clock = new FixedStepClock();
        for (int i = 0; i < frames; i++)
        {
            feed?.Invoke(i);
            FixedStepClock.RunTicks(World, clock.Advance(1.0 / fps(i)), beforeTick, null);
        }
    }

    /// <summary>Ends the attempt in play as closing the game does, and returns every attempt recorded.</summary>
    public List<ReplayRecord> Finish()
    {
        World.Shutdown();
        return Records;
    }

    public Vector2 Center(string objectName) =>
        Scene.Objects.First(o => o.IsAlive && o.Name == objectName).GetComponent<UIRect>()!.ScreenCenter;

    /// <summary>Plays a record headless as --headless --replay does and returns the played attempt.</summary>
    public static ReplayRecord Replay(ReplayRecord record)
    {
        var run = ReplayRun.Start(record, new SilentAudio(), new EngineLog(_ => { }));
        var host = new HeadlessHost(run.World, record.Header.ScreenWidth, record.Header.ScreenHeight);
        int guard = 0;
        while (!run.Ended && guard++ < 200_000) host.Frame();
        Assert.Equal(0, run.World.Log.ExceptionCount);
        return run.Finish();
    }

    public static void AssertReplaysAlike(ReplayRecord record)
    {
        var played = Replay(record);
        Assert.True(ReplayRun.Same(record, played),
            $"level {record.Header.InfoValue("level")} ({record.Outcome.Result}): recorded {record.Outcome.FinalHash:x16} after {record.Outcome.Updates} updates, " +
            $"played {played.Outcome.FinalHash:x16} after {played.Outcome.Updates}; {ReplayPlayback.Divergence(record, played)}");
        // An attempt taken while in progress (to watch it) has no report yet.
        if (record.Outcome.ReportLine.Length > 0) Assert.Equal(record.Outcome.ReportLine, played.Outcome.ReportLine);
    }
}
