using System.Numerics;
using LaneBrawler.Content.Bot;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Replay;

namespace LaneBrawler.Game.Tests.Replays;

public sealed class ReplayTests
{
    [Fact]
    public void Levels_the_bot_played_headless_replay_to_the_same_state_and_report()
    {
        var level = new RecordedLevel(seed: 5);
        var lines = new List<string>();
        AutoplayReport.Play(level.World, 2, lines.Add);
        var records = level.Finish().Where(r => r.Outcome.Updates > 0).ToList();
        Assert.Equal(lines.Count, records.Count);
        for (int i = 0; i < records.Count; i++)
        {
            // The recorded report is the bot's own line for the attempt.
            Assert.Equal(lines[i], records[i].Outcome.ReportLine);
            RecordedLevel.AssertReplaysAlike(records[i]);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_level_played_in_the_window_harness_with_random_input_and_a_fast_forward_replays_headless_alike(int seed)
    {
        var level = new RecordedLevel((ulong)seed);
        var random = new Random(seed);
        var input = level.World.Input;
        bool held = false;
        var keys = new[] { Key.Left, Key.Right, Key.Up, Key.Space, Key.A, Key.M, Key.S, Key.Escape, Key.Digit1 };
        // The first click starts the level; a pause and five presses of the fast-forward run it ×3.
        var script = new Dictionary<int, Action>
        {
            [5] = () => input.Click(new Vector2(270, 700)),
            [60] = () => input.PressKey(Key.Escape),
        };
        for (int i = 0; i < 5; i++) script[70 + 8 * i] = () => input.Click(level.Center("FastForwardButton"));
        // Later the level is lost (F) and retried, so a second attempt starts in the middle of the random numbers.
        script[1500] = () => input.PressKey(Key.F);
        script[1700] = () => input.Click(level.Center("RetryButton"));
        script[1900] = () => input.Click(new Vector2(270, 700));
        bool sawFast = false;
        level.DrawnFrames(2600, i => 25 + (i * 37 % 150), feed: i =>
        {
            if (script.TryGetValue(i, out var step)) { step(); return; }
            if (i < 140 || (i > 1480 && i < 1920)) return;
            double roll = random.NextDouble();
            var point = new Vector2(random.Next(0, 540), random.Next(0, 960));
            if (roll < 0.10) input.Click(point);
            else if (roll < 0.13) input.SetPointer(point, held = !held);
            else if (roll < 0.15) input.PressKey(keys[random.Next(keys.Length)]);
            else if (roll < 0.152) input.SetScreenSize(random.Next(400, 1400), random.Next(400, 1400));
            else input.SetPointer(point, held);
            sawFast |= level.World.Time.TimeScale == 3;
        });
        var records = level.Finish();
        Assert.True(sawFast, "the fast-forward never ran");
        Assert.True(records.Count >= 2, $"{records.Count} attempts");
        Assert.Contains(records[0].Events, e => e.Kind == ReplayEventKind.Button && e.Name == "FastForwardButton");
        Assert.Contains(records[0].Events, e => e.Kind == ReplayEventKind.Pause);
        foreach (var r in records.Where(r => r.Outcome.Updates > 0)) RecordedLevel.AssertReplaysAlike(r);
    }

    [Fact]
    public void A_level_the_bot_plays_at_three_times_the_speed_replays_alike()
    {
        var level = new RecordedLevel(seed: 3);
        var bot = new AutoPlayer(level.World);
        level.Host.BeforeFrame = _ => bot.BeforeFrame();
        level.Host.RunUntil(() => level.Scene.FindFirst<InGameUI>()?.levelStarted == true, 2000);
        level.Host.Frames(30);
        // Pause and press the fast-forward five times through the pointer, as a player does.
        level.Host.BeforeFrame = null;
        level.Host.Press(Key.Escape);
        for (int i = 0; i < 5; i++) { level.Host.Click(level.Center("FastForwardButton").X, level.Center("FastForwardButton").Y); level.Host.Frames(2); }
        Assert.Equal(3f, level.World.Time.TimeScale);
        level.Host.BeforeFrame = _ => bot.BeforeFrame();
        int load = level.World.LoadCount;
        level.Host.RunUntil(() => level.World.LoadCount != load, 20_000);
        var records = level.Finish();
        Assert.True(records[0].Outcome.Result is "complete" or "failed", records[0].Outcome.Result);
        foreach (var r in records.Where(r => r.Outcome.Updates > 0)) RecordedLevel.AssertReplaysAlike(r);
    }

    /// <summary>Input at moments every drawn rate samples alike (each sixth of a second), the level's own bot
    /// steps before each tick: the drawn rate must not change a thing.</summary>
    [Fact]
    public void The_same_input_at_30_60_and_144_drawn_frames_per_second_ends_in_the_same_state()
    {
        ulong Play(int fps)
        {
            var level = new RecordedLevel(seed: 11);
            var input = level.World.Input;
            // Frame i starts at i / fps seconds; a sixth of a second is a whole number of frames at each rate.
            level.DrawnFrames(fps * 40, _ => fps, feed: i =>
            {
                if (i * 6 % fps != 0) return;
                int sixth = i * 6 / fps;
                var r = new Random(sixth * 7919 + 4);
                if (sixth == 3) input.Click(new Vector2(270, 700));
                else if (r.NextDouble() < 0.6) input.Click(new Vector2(r.Next(0, 540), r.Next(300, 900)));
            });
            return StateHash.Of(level.World);
        }
        ulong at60 = Play(60);
        Assert.Equal(at60, Play(30));
        Assert.Equal(at60, Play(144));
    }
}

public sealed class WatchReplayButtonTests
{
    /// <summary>As the window's: asked during an update, the attempt is taken once the update is whole.</summary>
    private sealed class Snapshots : IReplayService
    {
        public int Asked { get; private set; }
        public void WatchCurrentAttempt() => Asked++;
    }

    [Theory]
    [InlineData(Key.C, "WatchReplayButton")]
    [InlineData(Key.F, "WatchReplayButton")]
    public void Watch_replay_on_the_result_screen_plays_the_attempt_so_far_and_changes_nothing_in_the_level(Key finish, string button)
    {
        var level = new RecordedLevel(seed: 6);
        var service = new Snapshots();
        level.World.Services.Replays = service;
        level.Host.Click(270, 700);
        level.Host.Seconds(3);
        level.Host.Press(finish);
        level.Host.Seconds(3);
        // The panel shown (complete or fail) carries its own button of that name.
        var watch = level.Scene.Objects.First(o => o.IsAlive && o.Name == button && o.ActiveInHierarchy);
        var at = watch.GetComponent<LaneBrawler.Engine.UI.UIRect>()!.ScreenCenter;
        level.Host.Click(at.X, at.Y);
        Assert.Equal(1, service.Asked);
        var asked = level.Recorder.Snapshot()!;
        Assert.Contains(asked.Events, e => e.Kind == ReplayEventKind.Button && e.Name == button);
        // What was watched replays to the state it was taken in.
        RecordedLevel.AssertReplaysAlike(asked);
        // The level goes on: the whole attempt, Watch click included, replays alike too.
        level.Host.Seconds(2);
        var records = level.Finish();
        RecordedLevel.AssertReplaysAlike(Assert.Single(records));
    }
}
