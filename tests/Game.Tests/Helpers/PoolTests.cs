/*
 * Checks how Pool reuses entries, grows from its Template when none is free, and drops dead ones.
 * The constructor's flag decides how an entry becomes free: with true it does so once the busy
 * time has passed, with false only through SetObjectAvailable. Each test makes its fixture world
 * before the pool, which is given neither scene nor clock, and moves game time by running frames.
 * Marker and SelfReturning stand in for real pooled components, the second one handing itself back
 * when asked.
 */
using Kavo.Helpers;
using LaneBrawler.Engine;

namespace LaneBrawler.Game.Tests.Helpers;

// Counts allocations: runs alone (see RunAlone).
[Collection(RunAlone.Name)]
public sealed class PoolTests
{
    private static readonly Template Box = new("box", s => s.Create("box"));

    /// <summary>Advances game time in steps that are exact in binary, so the boundary cases are exact.</summary>
    private static void AdvanceTo(GameWorld g, float seconds, float step)
    {
        // The first frame after a load is cut to one frame at the target rate: let it be a whole step.
        g.World.Time.TargetFrameRate = (int)MathF.Round(1f / step);
        while (g.World.Time.Time < seconds - 1e-4f) g.World.Frame(step);
    }

    /// <summary>
    /// Each string selects a case of the switch below, which has no default, so a rule must be
    /// spelled the same in both places for its checks to run.
    /// </summary>
    [Theory]
    [InlineData("two requests in one frame give two new copies")]
    [InlineData("timed: not free at exactly the busy time, free just after")]
    [InlineData("untimed: free only when handed back")]
    [InlineData("no template and all in use: nothing, list unchanged")]
    [InlineData("the earliest free entry wins")]
    [InlineData("a destroyed object is dropped")]
    [InlineData("handing back an unknown object changes nothing")]
    public void Edge_cases(string rule)
    {
        using var g = GameWorld.Fixture(_ => { });
        switch (rule)
        {
            case "two requests in one frame give two new copies":
            {
                // A timed pool, but no time passes between the two requests, so the first copy is
                // still busy.
                var pool = new Pool<SceneObject>(Box, true, 1.5f);
                var a = pool.GetAvailableObject();
                var b = pool.GetAvailableObject();
                Assert.NotNull(a);
                Assert.NotNull(b);
                Assert.NotSame(a, b);
                Assert.Equal(2, pool.Count);
                break;
            }
            case "timed: not free at exactly the busy time, free just after":
            {
                var pool = new Pool<SceneObject>(Box, true, 1.5f);
                AdvanceTo(g, 10f, 0.25f);
                // Guards the premise: the boundary check below means something only if the request
                // is made at exactly 10 s.
                Assert.Equal(10f, g.World.Time.Time);
                var first = pool.GetAvailableObject();
                AdvanceTo(g, 11.5f, 0.25f);
                Assert.Equal(11.5f, g.World.Time.Time);
                // 10 + 1.5 = 11.5, and at that very instant the first copy still counts as busy,
                // so the pool grows by a second one.
                Assert.NotSame(first, pool.GetAvailableObject());
                g.World.Frame(0.1f);
                // At about 11.6 s the first copy is 1.6 s old and free again, while the second has
                // been out for only 0.1 s.
                Assert.Same(first, pool.GetAvailableObject());
                break;
            }
            case "untimed: free only when handed back":
            {
                var pool = new Pool<SceneObject>(Box, false, 1.5f);
                var first = pool.GetAvailableObject()!;
                // Twenty times the 1.5 s passed to the constructor, which an untimed pool must
                // ignore.
                AdvanceTo(g, 30f, 0.25f);
                Assert.NotSame(first, pool.GetAvailableObject());
                pool.SetObjectAvailable(first);
                Assert.Same(first, pool.GetAvailableObject());
                break;
            }
            case "no template and all in use: nothing, list unchanged":
            {
                var pool = new Pool<SceneObject>(Box, false, 0f);
                pool.GetAvailableObject();
                // Without a template the pool can't grow, so with its one entry in use a request
                // gives null and adds no empty entry.
                pool.Prefab = null;
                Assert.Null(pool.GetAvailableObject());
                Assert.Equal(1, pool.Count);
                Assert.Null(new Pool<SceneObject>().GetAvailableObject());
                break;
            }
            case "the earliest free entry wins":
            {
                var pool = new Pool<SceneObject>(Box, false, 0f);
                var a = pool.GetAvailableObject()!;
                var b = pool.GetAvailableObject()!;
                pool.SetObjectAvailable(b);
                // b has been free for five seconds when a is handed back, yet a is chosen: the
                // place in the list decides, not how long an entry has been free.
                AdvanceTo(g, 5f, 0.25f);
                pool.SetObjectAvailable(a);
                Assert.Same(a, pool.GetAvailableObject());
                break;
            }
            case "a destroyed object is dropped":
            {
                var pool = new Pool<SceneObject>(Box, false, 0f);
                var a = pool.GetAvailableObject()!;
                // Destroyed at once, so the entry is already dead at the next request. The count
                // stays 1 because the dead entry goes and the new copy takes its place.
                g.Scene.DestroyImmediate(a);
                var b = pool.GetAvailableObject();
                Assert.NotSame(a, b);
                Assert.Equal(1, pool.Count);
                break;
            }
            case "handing back an unknown object changes nothing":
            {
                var pool = new Pool<SceneObject>(Box, false, 0f);
                var a = pool.GetAvailableObject()!;
                // An object the pool never handed out must not free any entry: one stays in use,
                // and the next request has to make a new copy.
                pool.SetObjectAvailable(g.Scene.Create("stranger"));
                Assert.Equal(1, pool.InUseCount);
                Assert.NotSame(a, pool.GetAvailableObject());
                break;
            }
        }
    }

    [Fact]
    public void A_component_pool_hands_out_the_templates_component_and_dispose_destroys_only_what_is_in_use()
    {
        using var g = GameWorld.Fixture(_ => { });
        var template = new Template("marked", s => s.Create<Marker>("marked").SceneObject);
        var pool = new Pool<Marker>(template, false, 0f);
        var kept = pool.GetAvailableObject()!;
        var returned = pool.GetAvailableObject()!;
        pool.SetObjectAvailable(returned);
        pool.Dispose();
        // Runs a frame so that a destroy put off to the end of the frame has happened before the
        // objects are checked. The handed-back copy survives although the pool has forgotten it.
        g.Frames(1);
        Assert.False(kept.IsAlive);
        Assert.True(returned.IsAlive);
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void A_self_checking_object_hands_itself_back_before_the_search()
    {
        using var g = GameWorld.Fixture(_ => { });
        var template = new Template("done", s => s.Create<SelfReturning>("done").SceneObject);
        var pool = new Pool<SelfReturning>(template, false, 0f);
        var first = pool.GetAvailableObject()!;
        Assert.NotSame(first, pool.GetAvailableObject());
        // Only the flag is set; the test hands nothing back. The next request makes the pool call
        // CheckAvailable, which frees the entry in time for the same search to find it.
        first.finished = true;
        Assert.Same(first, pool.GetAvailableObject());
    }

    [Fact]
    public void A_request_with_a_free_entry_allocates_nothing()
    {
        using var g = GameWorld.Fixture(_ => { });
        var pool = new Pool<SceneObject>(Box, true, 1.5f);
        // All twenty requests fall in one frame, so the pool grows to twenty entries here, outside
        // the measured span.
        for (int i = 0; i < 20; i++) pool.GetAvailableObject();
        // Eight quarter seconds outlast the 1.5 s busy time. Even if the first frame after the
        // load is cut short, the other seven give 1.75 s.
        for (int i = 0; i < 8; i++) g.World.Frame(0.25f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) pool.GetAvailableObject();
        // The difference is taken before any assertion runs, since the assertions may allocate on
        // this thread too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(20, pool.Count);
    }

    private sealed class Marker : Component;

    private sealed class SelfReturning : Component, IPooledObject
    {
        public bool finished;

        /// <summary>
        /// T is the pool's element type, known only to the caller, so the object must first test
        /// that it is a T before it can pass itself back.
        /// </summary>
        public void CheckAvailable<T>(Pool<T> pool) where T : class
        {
            if (finished && this is T self)
            {
                // Cleared before the hand-back, so the object isn't returned again at a later
                // request while its next user still holds it.
                finished = false;
                pool.SetObjectAvailable(self);
            }
        }
    }
}
