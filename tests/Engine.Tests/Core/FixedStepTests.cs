using LaneBrawler.Engine.Hosting;

namespace LaneBrawler.Engine.Tests.Core;

public class FixedStepTests
{
    [Theory]
    // frame time (s), ticks owed by that one frame
    [InlineData(1.0 / 60, 1)]
    [InlineData(0.05, 3)]           // a slow frame runs several ticks
    [InlineData(1.0 / 144, 0)]      // a fast frame runs none
    [InlineData(0.0, 0)]
    [InlineData(2.0, FixedStepClock.MaxTicksPerFrame)] // a stall is cut at the cap
    public void OneFrameOwesWholeTicks(double seconds, int ticks)
    {
        var clock = new FixedStepClock();
        Assert.Equal(ticks, clock.Advance(seconds));
        Assert.InRange(clock.Owed, 0, World.TickSeconds);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(47)]
    public void EveryFrameRateRunsOneTickPerSixtiethOfASecond(int fps)
    {
        var clock = new FixedStepClock();
        int ticks = 0, empty = 0;
        for (int i = 0; i < fps * 10; i++)
        {
            int n = clock.Advance(1.0 / fps);
            ticks += n;
            if (n == 0) empty++;
        }
        Assert.Equal(600, ticks);
        Assert.Equal(fps > 60 ? fps * 10 - 600 : 0, empty);
    }

    [Fact]
    public void A_sixty_hertz_display_that_jitters_runs_one_tick_every_frame()
    {
        var clock = new FixedStepClock();
        // Frame times a vsynced 60 Hz window reports: around 16.67 ms, never exactly.
        double[] jitter = [0.0165, 0.0169, 0.0166, 0.0168, 0.01655, 0.01675];
        // Nothing owed at the start: the worst place for jitter, right on a tick's edge.
        for (int i = 0; i < 600; i++) Assert.Equal(1, clock.Advance(jitter[i % jitter.Length]));
    }

    [Fact]
    public void AStallDropsWhatTheCapCannotRun()
    {
        var clock = new FixedStepClock();
        Assert.Equal(FixedStepClock.MaxTicksPerFrame, clock.Advance(5.0));
        Assert.Equal(0, clock.Owed);
        // The next ordinary frame is ordinary again: no backlog to catch up.
        Assert.Equal(1, clock.Advance(1.0 / 60));
    }

    private sealed class Counter : Component
    {
        public int Updates;
        public float GameTime, RealTime;
        protected internal override void Update()
        {
            Updates++;
            GameTime += Time.DeltaTime;
            RealTime += Time.UnscaledDeltaTime;
        }
    }

    [Theory]
    // time scale, updates per tick, game seconds per update
    [InlineData(1f, 1, 1f / 60)]
    [InlineData(3f, 3, 1f / 60)]
    [InlineData(0f, 1, 0f)]
    public void AFastForwardRunsMoreUpdatesOfTheSameStep(float scale, int perTick, float step)
    {
        Counter? c = null;
        var f = new EngineFixture(s => c = s.Create<Counter>("counter"));
        f.Frames(1);
        f.World.Time.SetTimeScale(scale);
        var before = (c!.Updates, c.GameTime, c.RealTime);
        f.Frames(60);
        Assert.Equal(60 * perTick, c.Updates - before.Updates);
        Assert.Equal(60 * perTick * step, c.GameTime - before.GameTime, 3);
        // A second of ticks is a second of real time at every speed, as the player sees it.
        Assert.Equal(1f, c.RealTime - before.RealTime, 3);
        // The physics keeps its own step: 0.02 s of game time times the scale, 50 per game second.
        Assert.Equal(scale * 0.02f, f.World.Time.FixedDeltaTime, 5);
    }

    [Fact]
    public void DrawingSeesTheLatestStateOncePerDrawnFrame()
    {
        Counter? c = null;
        var f = new EngineFixture(s => c = s.Create<Counter>("counter"));
        var drawnAt = new List<int>();
        Action draw = () => drawnAt.Add(c!.Updates);
        Assert.Equal(0, FixedStepClock.RunTicks(f.World, 0, null, draw));
        Assert.Equal(3, FixedStepClock.RunTicks(f.World, 3, null, draw));
        Assert.Equal(1, FixedStepClock.RunTicks(f.World, 1, null, draw));
        Assert.Equal([0, 3, 4], drawnAt);
    }

    [Fact]
    public void APressIsSeenByExactlyOneUpdate()
    {
        var f = new EngineFixture();
        int downs = 0, keys = 0, focus = 0;
        void Count()
        {
            if (f.World.Input.PointerDown) downs++;
            if (f.World.Input.KeyPressed(Key.Escape)) keys++;
            if (f.World.Input.FocusLost) focus++;
        }
        f.World.AfterUpdate += Count;
        // Fed in a drawn frame that runs no update: it waits for the next one.
        f.World.Input.Click(new(10, 10));
        f.World.Input.PressKey(Key.Escape);
        f.World.Input.LoseFocus();
        FixedStepClock.RunTicks(f.World, 0, null, null);
        Assert.Equal((0, 0, 0), (downs, keys, focus));
        // A drawn frame that runs several updates (a slow one, at ×3): only the first sees it.
        f.World.Time.SetTimeScale(3);
        Assert.Equal(6, FixedStepClock.RunTicks(f.World, 2, null, null));
        Assert.Equal((1, 1, 1), (downs, keys, focus));
    }
}
