using LaneBrawler.Engine;

namespace LaneBrawler.Engine.Tests.Core;

public class RoutineTests
{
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
        Assert.Equal(["before", "step0", "after"], log);
        f.Frames(1);
        Assert.Equal("step1", log[^1]);
        f.Frames(1);
        Assert.Equal("end", log[^1]);
    }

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
        f.World.Time.SetTimeScale(0);
        owner.StartRoutine(Steps(scaled, Wait.ForSeconds(0.5f), 1));
        owner.StartRoutine(Steps(real, Wait.ForRealSeconds(0.5f), 1));
        f.Frames(60);
        Assert.DoesNotContain("end", scaled);
        Assert.Contains("end", real);
        Assert.Equal(0, f.World.PhysicsStepsLastFrame);
        f.World.Time.SetTimeScale(1);
        f.Frames(31);
        Assert.Contains("end", scaled);
    }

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
        var ha = a.StartRoutine(Steps(la, Wait.NextFrame, 5));
        var hb = b.StartRoutine(Steps(lb, Wait.NextFrame, 5));
        f.Scene.Destroy(a.SceneObject);
        b.SceneObject.SetActive(false);
        f.Frames(1);
        // Deactivation stops at once; a destroy takes effect at the end of the frame.
        Assert.Equal(["step0"], lb);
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
        IEnumerator<Wait> Inner() { yield return Wait.Until(() => { checks++; return open; }); log.Add("inner"); }
        IEnumerator<Wait> Outer() { yield return Wait.For(owner.StartRoutine(Inner())); log.Add("outer"); }
        owner.StartRoutine(Outer());
        f.Frames(3);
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
        f.Frames(1);
        IEnumerator<Wait> R() { yield return Wait.EndOfFrame; log.Add("eof"); }
        log.Clear();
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
        f.Frames(2);
        Assert.False(h.IsRunning);
        Assert.Equal(1, f.World.Log.ExceptionCount);
    }
}
