using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Content.Replays;
using LaneBrawler.Engine.Hosting;
using LaneBrawler.Engine.Replay;

namespace LaneBrawler.App;

/// <summary>
/// A level built, played for two frames and torn down in a world of its own at the window's start, while the
/// saves are still being opened (the game's own build waits for them from its first step). Its first pass
/// through the level's code pays the process's one-time costs — loading the types, preparing the compiled
/// code, the data files' first parse, the recording and packing of an attempt's replay — ahead of the game's
/// own build, first frame and close, which then find them paid. The world has no saves, sound, analytics
/// file or log, its replay is packed into memory only, and it lives on a thread of its own, whose end drops
/// it (the window collects it at a quiet frame after its first second): nothing of it is seen, written or
/// kept, and the game's own world is built as before.
/// </summary>
internal static class LevelRehearsal
{
    /// <summary>Starts the rehearsal on a thread of its own; the task ends with the thread.</summary>
    public static Task Start()
    {
        var ended = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            Rehearse();
            ended.SetResult();
        }) { IsBackground = true, Name = "level rehearsal" }.Start();
        return ended.Task;
    }

    private static void Rehearse()
    {
        var saves = new TrackingPreferences(new MemoryPreferencesStore());
        var services = new Services
        {
            Preferences = saves,
            Analytics = new RecordingAnalytics(),
            Haptics = new NoHaptics(),
            Audio = new SilentAudio(),
            TextMeasurer = new ApproximateTextMeasurer(),
        };
        try
        {
            // The attempt is recorded and packed as the game's are, into memory only.
            var world = GameBootstrap.CreateWorld(services, seed: 1, new EngineLog(_ => { }), beforeLoad: w =>
                LevelAttemptReport.Recorder(w, "rehearsal", developmentKeys: false, saves).Finished = record => ReplayFile.ToBytes(record));
            new HeadlessHost(world).Frames(2);
            world.Shutdown();
        }
        catch (Exception)
        {
            // A fault in the content is for the game's own build to report, in its own words.
        }
    }
}
