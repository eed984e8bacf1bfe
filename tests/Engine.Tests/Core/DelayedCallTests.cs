/*
 * Exercises delayed calls that components queue by operation name. Each test builds its own
 * EngineFixture, queues calls with Invoke, steps frames of 1/60 s and then reads the counters or
 * times the operations left behind. Operations are found by their string names, so private methods
 * such as Ping and Close are reached without a direct call, and renaming one means changing its
 * strings too. Two tests also measure allocation, and so run some calls before they start
 * counting.
 */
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
        // Warm-up: 0.05 s is three frames, so four frames let each call finish before the next is
        // queued, and first-use allocations fall before the measurement.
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
        // 3 warm-up calls plus 20 measured ones, which shows that reuse neither loses nor doubles
        // a call.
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

    private class Door : Component
    {
        public int Opened, Shut;
        protected virtual void Open() => Opened++;
        private void Close() => Shut++;
    }

    private sealed class SlidingDoor : Door
    {
        public int Slid;
        /// <summary>
        /// Does not call the base method, so a call to Open by name that reached Door's version
        /// would show up in Opened instead of Slid.
        /// </summary>
        protected override void Open() => Slid++;
    }

    [Fact]
    public void AnEndedCallOfOneComponentServesTheNextCallOfAnyOtherAndEachRunsOnItsOwn()
    {
        var f = new EngineFixture();
        var a = f.Scene.Create<Door>("a");
        var b = f.Scene.Create<SlidingDoor>("b");
        var c = f.Scene.Create<Door>("c");
        // One call pending at a time: each call takes the record the one before it left.
        void Round()
        {
            a.Invoke("Open", 0.05f);
            f.Frames(4);
            b.Invoke("Open", 0.05f);
            f.Frames(4);
            c.Invoke("Close", 0.05f);
            f.Frames(4);
        }
        // One unmeasured round lets a, b and c make their first calls before allocation is
        // counted.
        Round();
        Assert.Equal((1, 0, 0, 0), (a.Opened, a.Shut, b.Opened, c.Opened));
        Assert.Equal((1, 1), (b.Slid, c.Shut));
        // Created before the counter is read, so only d's first call is measured, not the making
        // of the object.
        var d = f.Scene.Create<Door>("d");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Round();
        // A component's first call too: it takes a record another component left.
        d.Invoke("Open", 0.05f);
        f.Frames(4);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, d.Opened);
        // 1 warm-up round plus 10 measured ones gives 11; b.Opened stays 0 because its override
        // ran each time.
        Assert.Equal((11, 0, 0, 0), (a.Opened, a.Shut, b.Opened, c.Opened));
        Assert.Equal((11, 11), (b.Slid, c.Shut));
        // A call whose component is destroyed before it is due runs nowhere, and its record serves the next.
        a.Invoke("Open", 0.05f);
        f.Scene.Destroy(a.SceneObject);
        f.Frames(4);
        c.Invoke("Open", 0.05f);
        f.Frames(4);
        Assert.Equal((11, 1), (a.Opened, c.Opened));
    }

    [Fact]
    public void ADelayedCallRunsOnceOnTime()
    {
        var f = new EngineFixture();
        var t = f.Scene.Create<Target>("t");
        t.Invoke("Ping", 0.2f);
        Assert.True(t.IsInvoking("Ping"));
        // 0.2 s is 12 frames of 1/60 s: after 11 only about 0.183 s has passed, so the call must
        // still be waiting, and the twelfth frame makes it due.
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
        // An unknown name does not throw to the caller; it leaves a log line that carries the
        // name.
        Assert.Contains(f.World.Log.Lines, l => l.Contains("NoSuchOperation"));
    }

    // Two calls fall due in the same frame; the first one's operation cancels the second (and may ask for it
    // again at once), as a button's handler cancels a pending timer.
    private sealed class Canceller : Component
    {
        public Target Other = null!;
        public bool AskAgain;
        private void Fire()
        {
            Other.CancelInvoke("Tick");
            // The cancel must remove only the old request: with AskAgain the expected count is 1,
            // where 0 would mean the new call was lost and 2 that the old one ran as well.
            if (AskAgain) Other.Invoke("Tick", 0f);
        }
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void ACallCancelledByAnEarlierCallOfTheSameFrameDoesNotRun(bool askAgain, int ticks)
    {
        var f = new EngineFixture();
        var c = f.Scene.Create<Canceller>("c");
        c.Other = f.Scene.Create<Target>("t");
        c.AskAgain = askAgain;
        // Queued before Tick with the same delay, because the test relies on Fire running first;
        // in the other order Tick would count once before it could be cancelled.
        c.Invoke("Fire", 0.1f);
        c.Other.Invoke("Tick", 0.1f);
        f.Frames(30);
        Assert.Equal(ticks, c.Other.Ticks);
        Assert.False(c.Other.IsInvoking("Tick"));
    }

    [Fact]
    public void ScaledDelayHoldsWhilePaused()
    {
        var f = new EngineFixture();
        var t = f.Scene.Create<Target>("t");
        f.World.Time.SetTimeScale(0);
        t.Invoke("Ping", 0.2f);
        // 60 frames are a full second of real time, five times the delay, yet no game time passes
        // at scale 0.
        f.Frames(60);
        Assert.Empty(t.CalledAt);
        f.World.Time.SetTimeScale(1);
        // None of the delay was used up during the pause, so these 12 frames supply the whole 0.2
        // s.
        f.Frames(12);
        Assert.Single(t.CalledAt);
    }
}
