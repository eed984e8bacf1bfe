using LaneBrawler.Engine;

namespace LaneBrawler.Engine.Tests.Core;

public class DelayedCallTests
{
    private sealed class Target : Component
    {
        public List<float> CalledAt { get; } = new();
        private void Ping() => CalledAt.Add(Time.Time);
        public int Ticks;
        private void Tick() => Ticks++;
    }

    [Fact]
    public void CallingTheSameOperationAgainRunsEachTimeAndAllocatesNothingOnceWarm()
    {
        var f = new EngineFixture();
        var t = f.Scene.Create<Target>("t");
        for (int i = 0; i < 3; i++)
        {
            t.Invoke("Tick", 0.05f);
            f.Frames(4);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            t.Invoke("Tick", 0.05f);
            f.Frames(4);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(23, t.Ticks);
        // A cancelled call's record, reused, runs again; a destroyed target's call never runs.
        t.Invoke("Tick", 0.05f);
        t.CancelInvoke("Tick");
        f.Frames(4);
        t.Invoke("Tick", 0.05f);
        f.Frames(4);
        Assert.Equal(24, t.Ticks);
        t.Invoke("Tick", 0.05f);
        f.Scene.Destroy(t.SceneObject);
        f.Frames(4);
        Assert.Equal(24, t.Ticks);
    }

    [Fact]
    public void ADelayedCallRunsOnceOnTime()
    {
        var f = new EngineFixture();
        var t = f.Scene.Create<Target>("t");
        t.Invoke("Ping", 0.2f);
        Assert.True(t.IsInvoking("Ping"));
        f.Frames(11);
        Assert.Empty(t.CalledAt);
        f.Frames(1);
        Assert.Single(t.CalledAt);
        Assert.Equal(0.2f, t.CalledAt[0], 3);
        f.Frames(30);
        Assert.Single(t.CalledAt);
        Assert.False(t.IsInvoking("Ping"));
    }

    [Fact]
    public void CancelledAndUnknownCallsNeverRun()
    {
        var f = new EngineFixture();
        var t = f.Scene.Create<Target>("t");
        t.Invoke("Ping", 0.1f);
        t.CancelInvoke("Ping");
        t.Invoke("NoSuchOperation", 0.1f);
        f.Frames(20);
        Assert.Empty(t.CalledAt);
        Assert.Contains(f.World.Log.Lines, l => l.Contains("NoSuchOperation"));
    }

    [Fact]
    public void ScaledDelayHoldsWhilePaused()
    {
        var f = new EngineFixture();
        var t = f.Scene.Create<Target>("t");
        f.World.Time.SetTimeScale(0);
        t.Invoke("Ping", 0.2f);
        f.Frames(60);
        Assert.Empty(t.CalledAt);
        f.World.Time.SetTimeScale(1);
        f.Frames(12);
        Assert.Single(t.CalledAt);
    }
}
