/*
 * Tests the pooling of template instances: `Stock` makes them ahead of need, `Reuse` hands one out
 * at a pose, and `Recycle` takes it back, at once or after a delay. Probes on the instances log
 * their lifecycle calls, which shows when an instance wakes and when it is merely switched on or
 * off.
 */
using System.Numerics;
using LaneBrawler.Engine;

namespace LaneBrawler.Engine.Tests.Core;

public class StockTests
{
    /// <summary>
    /// The probe sits on a child, so the tests also see that waking and placing reach below the
    /// root. It gets no log here; a test that wants one assigns it later.
    /// </summary>
    private static readonly Template Spark = new("Spark", s =>
    {
        var root = s.Create("Spark");
        s.Create("Glow", root.Transform).AddComponent<Probe>();
        return root;
    });

    [Fact]
    public void Stocked_instances_wait_unseen_and_unawake_until_they_are_handed_out()
    {
        var log = new List<string>();
        var f = new EngineFixture(s => s.Stock(Spark, 2));
        var stocked = f.Scene.Objects.Where(o => o.Name == "Glow").ToList();
        Assert.Equal(2, stocked.Count);
        Assert.All(stocked, o => Assert.False(o.ActiveInHierarchy));
        // This has to come before the instances wake, or their Awake would go unrecorded and the
        // empty log below would prove nothing.
        foreach (var o in stocked) o.GetComponent<Probe>()!.Log = log;
        f.Frames(1);
        Assert.Empty(log);

        var spark = f.Scene.Reuse(Spark, new Vector3(4, 0, 0), Quaternion.Identity);
        Assert.Contains(spark.Transform.GetChild(0).SceneObject, stocked);
        Assert.Equal(["p.Awake", "p.OnEnable"], log);
        Assert.Equal(new Vector3(4, 0, 0), spark.Transform.GetChild(0).Position);
    }

    [Theory]
    [InlineData(true)]    // while the scene is being built (one batch: its parts wake when the build ends)
    [InlineData(false)]   // in the running scene
    public void An_instance_stocked_awake_wakes_as_it_is_stocked_and_is_only_switched_on_when_handed_out(bool whileBuilding)
    {
        var log = new List<string>();
        var glow = new Template("Glow", s =>
        {
            var o = s.Create("Glow");
            // The log is set while the template is being built, and "p.Awake" appears in it, so
            // waking comes after the build function has set up the object.
            o.AddComponent<Probe>().Log = log;
            return o;
        });
        var f = new EngineFixture(s => { if (whileBuilding) s.Stock(glow, 1, awake: true); });
        if (!whileBuilding) f.Scene.Stock(glow, 1, awake: true);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnDisable"], log);
        var stocked = f.Scene.Objects.Single(o => o.Name == "Glow");
        Assert.False(stocked.ActiveInHierarchy);
        f.Frames(2);

        log.Clear();
        Assert.Same(stocked, f.Scene.Reuse(glow, Vector3.Zero, Quaternion.Identity));
        f.Frames(1);
        // Awake is missing because it ran during stocking. Start is present because stocking does
        // not run it: it waits for the first frame in which the instance is active.
        Assert.Equal(["p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], log);
    }

    [Fact]
    public void A_recycled_instance_goes_away_when_a_destroy_would_and_comes_back_at_the_new_pose()
    {
        var f = new EngineFixture();
        var first = f.Scene.Reuse(Spark, new Vector3(1, 0, 0), Quaternion.Identity);
        f.Scene.Recycle(first, 0.5f);
        // 0.45 s lies just short of the 0.5 s delay, and the next 0.1 s passes it. The instance is
        // then inactive but alive, which sets recycling apart from destroying.
        f.Host.Seconds(0.45f);
        Assert.True(first.ActiveInHierarchy);
        f.Host.Seconds(0.1f);
        Assert.False(first.ActiveInHierarchy);
        Assert.True(first.IsAlive);

        var again = f.Scene.Reuse(Spark, new Vector3(0, 2, 0), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal(new Vector3(0, 2, 0), again.Transform.Position);
        // While one is out, the next Reuse makes a new one.
        Assert.NotSame(again, f.Scene.Reuse(Spark, Vector3.Zero, Quaternion.Identity));

        // What Reuse did not make is destroyed, and a destroyed instance is never handed out.
        var plain = f.Scene.Instantiate(Spark, Vector3.Zero, Quaternion.Identity);
        f.Scene.Recycle(plain);
        // Recycled and then destroyed within one frame: having been returned to the pool must not
        // keep it available.
        f.Scene.Recycle(again);
        f.Scene.Destroy(again);
        f.Frames(1);
        Assert.False(plain.IsAlive);
        Assert.False(again.IsAlive);
        Assert.NotSame(again, f.Scene.Reuse(Spark, Vector3.Zero, Quaternion.Identity));
    }
}
