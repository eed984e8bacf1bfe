/*
 * Drives coroutines through an engine fixture and reads their progress from string logs. Frames
 * advance at 1/60 s, so a test that starts a routine and then calls `Frames(n)` can name the exact
 * frame on which each step must land. The first class covers routines written as
 * `IEnumerator<Wait>`: waits, nesting, stopping and failure. The second covers `RoutineBody`
 * objects, which the caller keeps and starts repeatedly, and so also handle identity and
 * allocation. In both, a start runs the first step inside the call, so every expected log holds
 * one step more than the frames run.
 */
using LaneBrawler.Engine;

namespace LaneBrawler.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Logs a step before each wait and "end" only on the resume after the last one. With `count` 2
    /// the log reads step0, step1, end and takes two waits, so "end" present means the final wait
    /// ran out.
    /// </summary>
    private static IEnumerator<Wait> Steps(List<string> log, Wait wait, int count = 2)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add("step" + i);
            yield return wait;
        }
        log.Add("end");
    }

    [Fact]
    public void FirstStepRunsInsideTheCaller()
    {
        var f = new EngineFixture();
        var owner = f.Scene.Create<Empty>("o");
        var log = new List<string>();
        log.Add("before");
        owner.StartRoutine(Steps(log, Wait.NextFrame));
        log.Add("after");
        // "step0" lies between the two markers because the start runs the iterator up to its first
        // yield before it returns.
        Assert.Equal(["before", "step0", "after"], log);
        f.Frames(1);
        Assert.Equal("step1", log[^1]);
        f.Frames(1);
        Assert.Equal("end", log[^1]);
    }

    /// <summary>
    /// The wait of 10 s is far longer than the test runs, so the finally block can be reached only
    /// by the routine being stopped.
    /// </summary>
    private static IEnumerator<Wait> HandsOverWhenStopped(Component heir, List<string> log)
    {
        try { yield return Wait.ForSeconds(10); }
        finally { heir.StartRoutine(Steps(log, Wait.NextFrame, 1)); }
    }

    [Fact]
    public void ARoutineStartedFromAStoppedRoutinesFinallyRuns()
    {
        var f = new EngineFixture();
        var owner = f.Scene.Create<Empty>("o");
        var heir = f.Scene.Create<Empty>("h");
        var log = new List<string>();
        owner.StartRoutine(HandsOverWhenStopped(heir, log));
        // The destroy takes effect at the end of the first frame. The finally block then starts
        // the heir's routine, which logs step0 at once, and the second frame resumes it to log
        // "end". The heir sits on another object, so it outlives the owner.
        f.Scene.Destroy(owner.SceneObject);
        f.Frames(2);
        Assert.Equal(["step0", "end"], log);
        Assert.Equal(0, f.World.Log.ExceptionCount);
    }

    [Fact]
    public void ScaledWaitsHoldAtTimeScaleZeroAndRealWaitsDoNot()
    {
        var f = new EngineFixture();
        var owner = f.Scene.Create<Empty>("o");
        var scaled = new List<string>();
        var real = new List<string>();
        // Set before the routines start, so the scaled wait sees no time pass at all during the
        // first 60 frames.
        f.World.Time.SetTimeScale(0);
        owner.StartRoutine(Steps(scaled, Wait.ForSeconds(0.5f), 1));
        owner.StartRoutine(Steps(real, Wait.ForRealSeconds(0.5f), 1));
        // Sixty frames are one real second, twice the real wait, while the scaled wait has made no
        // progress.
        f.Frames(60);
        Assert.DoesNotContain("end", scaled);
        Assert.Contains("end", real);
        Assert.Equal(0, f.World.PhysicsStepsLastFrame);
        f.World.Time.SetTimeScale(1);
        // The scaled wait still needs its full 0.5 s, which is 30 frames at scale 1; one frame
        // more is allowed here because the exact frame is checked by the theory below.
        f.Frames(31);
        Assert.Contains("end", scaled);
    }

    /// <summary>
    /// Frames are seconds x 60 / scale: 1 s at scale 3 gives 20. The pair of asserts pins the wait
    /// from both sides, so rounding in the summed frame times may neither end it a frame early nor
    /// hold it a frame late.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(1f, 1f, 60)]
    [InlineData(1f, 3f, 20)]
    [InlineData(0.2f, 1f, 12)]
    public void ScaledSecondsResumeOnTheFrameTheyFallDue(float seconds, float scale, int frames)
    {
        var f = new EngineFixture();
        var owner = f.Scene.Create<Empty>("o");
        var log = new List<string>();
        f.World.Time.SetTimeScale(scale);
        owner.StartRoutine(Steps(log, Wait.ForSeconds(seconds), 1));
        f.Frames(frames - 1);
        Assert.DoesNotContain("end", log);
        f.Frames(1);
        Assert.Contains("end", log);
    }

    [Fact]
    public void DestroyingOrDeactivatingTheOwnerStopsItsRoutines()
    {
        var f = new EngineFixture();
        var a = f.Scene.Create<Empty>("a");
        var b = f.Scene.Create<Empty>("b");
        var la = new List<string>();
        var lb = new List<string>();
        // Five steps outlast the test: left alone, the four frames below would reach step4 and
        // "end" would need a fifth. A handle that no longer runs was therefore stopped and did not
        // finish by itself.
        var ha = a.StartRoutine(Steps(la, Wait.NextFrame, 5));
        var hb = b.StartRoutine(Steps(lb, Wait.NextFrame, 5));
        f.Scene.Destroy(a.SceneObject);
        b.SceneObject.SetActive(false);
        f.Frames(1);
        // Deactivation stops at once; a destroy takes effect at the end of the frame.
        Assert.Equal(["step0"], lb);
        // Taken after the frame in which the destroy takes effect, since the routine may still
        // step during that frame. From here on the count must stay fixed.
        int stepsAtDestroy = la.Count;
        f.Frames(3);
        Assert.False(ha.IsRunning);
        Assert.False(hb.IsRunning);
        Assert.Equal(stepsAtDestroy, la.Count);
        Assert.Equal(["step0"], lb);
    }

    [Fact]
    public void UntilWhileAndNestedRoutinesAreTestedOncePerFrame()
    {
        var f = new EngineFixture();
        var owner = f.Scene.Create<Empty>("o");
        int checks = 0;
        bool open = false;
        var log = new List<string>();
        // Counts each test of the condition, so a check made at the start or twice in a frame
        // would show up in the total.
        IEnumerator<Wait> Inner() { yield return Wait.Until(() => { checks++; return open; }); log.Add("inner"); }
        // The inner routine is started within the outer one's first step, so it is already waiting
        // when the outer one begins to wait for its handle.
        IEnumerator<Wait> Outer() { yield return Wait.For(owner.StartRoutine(Inner())); log.Add("outer"); }
        owner.StartRoutine(Outer());
        f.Frames(3);
        // Three frames give exactly three checks: yielding the wait during the start does not test
        // it.
        Assert.Equal(3, checks);
        open = true;
        f.Frames(1);
        // The waiting routine goes on in the frame its inner routine ends.
        Assert.Equal(["inner", "outer"], log);
    }

    [Fact]
    public void EndOfFrameWaitResumesAfterLateUpdateOfTheSameFrame()
    {
        var log = new List<string>();
        var f = new EngineFixture();
        var p = f.Scene.Create("p").AddComponent<Probe>();
        p.Log = log;
        // Runs the probe's first frame beforehand, so its start-up calls are out of the log once
        // it is cleared.
        f.Frames(1);
        IEnumerator<Wait> R() { yield return Wait.EndOfFrame; log.Add("eof"); }
        log.Clear();
        // Starts the routine before the second frame's updates, when the frame count reads 1. Its
        // wait then has the whole of that frame to pass, and "eof" must come after both update
        // calls.
        f.Host.BeforeFrame = _ => { if (f.World.Time.FrameCount == 1) p.StartRoutine(R()); };
        f.Frames(1);
        Assert.Equal(["p.Update", "p.LateUpdate", "eof"], log);
    }

    [Fact]
    public void ARoutineThatThrowsIsLoggedStoppedAndCounted()
    {
        var f = new EngineFixture();
        var owner = f.Scene.Create<Empty>("o");
        IEnumerator<Wait> Bad() { yield return Wait.NextFrame; throw new InvalidOperationException("boom"); }
        var h = owner.StartRoutine(Bad());
        // The first frame resumes the routine into the throw. The second shows that it is not
        // resumed again, as the count has to stay at exactly one.
        f.Frames(2);
        Assert.False(h.IsRunning);
        Assert.Equal(1, f.World.Log.ExceptionCount);
    }
}

/// <summary>
/// Tests bodies that hold their place in `Step` instead of in an iterator, so one object can run
/// many times.
/// </summary>
public class ReusedRoutineTests
{
    /// <summary>Two steps of a frame each, then the end; the log shows each step of each run.</summary>
    private sealed class TwoFrames(List<string> log) : RoutineBody
    {
        public string Name = "";

        protected override Wait? Resume()
        {
            log.Add(Name + Step);
            // Steps 0 and 1 wait and step 2 ends the run by returning null, which makes three
            // calls over two frames.
            return Step < 2 ? Wait.NextFrame : null;
        }
    }

    /// <summary>Counts down a frame per turn with <see cref="RoutineBody.Then"/>, then logs its end.</summary>
    private sealed class Countdown(List<string> log) : RoutineBody
    {
        public int Turns;

        protected override Wait? Resume()
        {
            switch (Step)
            {
                case 0:
                    log.Add("turn" + Turns);
                    // Without `Then(0)` the next resume would move on to step 1 and end. `Turns` 3
                    // logs turn3, turn2 and turn1, then falls through to "end" on the third frame.
                    if (--Turns > 0) Then(0);
                    return Wait.NextFrame;
                default:
                    log.Add("end");
                    return null;
            }
        }
    }

    [Fact]
    public void AnOldHandleNeitherReadsAsRunningNorStopsTheRoutineThatReusesItsRecord()
    {
        var f = new EngineFixture();
        var owner = f.Scene.Create<Empty>("o");
        var log = new List<string>();
        var old = owner.StartRoutine(new TwoFrames(log) { Name = "a" });
        f.Frames(3);
        Assert.False(old.IsRunning);
        var fresh = owner.StartRoutine(new TwoFrames(log) { Name = "b" });
        Assert.NotEqual(old, fresh);
        // Both ways of stopping get the stale handle while the new run is active; neither may
        // touch it, or b1 and b2 would be missing below.
        old.Stop();
        owner.StopRoutine(old);
        Assert.False(old.IsRunning);
        Assert.True(fresh.IsRunning);
        f.Frames(2);
        Assert.Equal(["a0", "a1", "a2", "b0", "b1", "b2"], log);
        Assert.False(fresh.IsRunning);
        Assert.False(default(RoutineHandle).IsRunning);
    }

    [Fact]
    public void ABodyStartsAtItsFirstStepInsideTheCallerAndThenRepeatsAStep()
    {
        var f = new EngineFixture();
        var owner = f.Scene.Create<Empty>("o");
        var log = new List<string>();
        var body = new Countdown(log) { Turns = 3 };
        log.Add("before");
        var run = owner.StartRoutine(body);
        log.Add("after");
        Assert.Equal(["before", "turn3", "after"], log);
        f.Frames(3);
        Assert.Equal(["before", "turn3", "after", "turn2", "turn1", "end"], log);
        Assert.False(run.IsRunning);
        // The earlier run counted `Turns` down to zero, so it has to be set again; a restart
        // resets the step, not the body's own fields.
        body.Turns = 1;
        owner.StartRoutine(body);
        f.Frames(1);
        Assert.Equal(["turn1", "end"], log[^2..]);
    }

    [Fact]
    public void StartingARunningBodyAgainStopsTheEarlierRunAndBeginsAtStepZero()
    {
        var f = new EngineFixture();
        var owner = f.Scene.Create<Empty>("o");
        var log = new List<string>();
        var body = new TwoFrames(log) { Name = "x" };
        var first = owner.StartRoutine(body);
        f.Frames(1);
        var second = owner.StartRoutine(body);
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        // Two frames finish the second run. The third would expose leftovers of the first run,
        // which would add entries to the log.
        f.Frames(3);
        Assert.Equal(["x0", "x1", "x0", "x1", "x2"], log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DisablingOrDestroyingTheOwnerStopsAReusedBodyThatStartsAfreshLater(bool destroy)
    {
        var f = new EngineFixture();
        var owner = f.Scene.Create<Empty>("o");
        var log = new List<string>();
        var body = new TwoFrames(log);
        var run = owner.StartRoutine(body);
        if (destroy) f.Scene.Destroy(owner.SceneObject);
        else owner.SceneObject.SetActive(false);
        f.Frames(3);
        Assert.False(run.IsRunning);
        // Deactivation stops at once; a destroy takes effect at the end of the frame.
        string[] stopped = destroy ? ["0", "1"] : ["0"];
        Assert.Equal(stopped, log);
        // The first owner is inactive or gone, so the same body is started on another object and
        // must begin at step 0, wherever it was stopped.
        var other = f.Scene.Create<Empty>("p");
        other.StartRoutine(body);
        f.Frames(3);
        Assert.Equal([.. stopped, "0", "1", "2"], log);
    }

    [Fact]
    public void RestartingAWarmRoutineAllocatesNothing()
    {
        var f = new EngineFixture();
        var owner = f.Scene.Create<Empty>("o");
        var body = new Quiet();
        RoutineHandle run = default;
        // Warm-up: whatever is allocated on first use is allocated here, outside the measured
        // span.
        for (int i = 0; i < 3; i++)
        {
            run = owner.StartRoutine(body);
            f.Frames(1);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            owner.StopRoutine(run);
            run = owner.StartRoutine(body);
            f.Frames(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each of the 3 + 50 rounds makes two steps, one in the start and one in the frame. This
        // proves that the measured loop really ran the routine.
        Assert.Equal(53 * 2, body.Steps);
    }

    /// <summary>Waits a frame, then for a routine that is not running, and counts its steps (writes nothing else).</summary>
    private sealed class Quiet : RoutineBody
    {
        /// <summary>
        /// A plain counter instead of a log, as growing a list or building strings would count as
        /// allocation.
        /// </summary>
        public int Steps;

        protected override Wait? Resume()
        {
            Steps++;
            return Step switch
            {
                0 => Wait.NextFrame,
                1 => Wait.For(default),
                _ => null,
            };
        }
    }
}
