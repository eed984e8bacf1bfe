/*
 * Checks when trigger contacts are reported, to which listeners and in what order. Listeners write
 * lines into a log list that a test shares between them, so one comparison covers who was told,
 * how often and in which sequence. Most tests use the same setup of a trigger zone and a body with
 * its collider on a child object, then step frames and read the log. The last test builds
 * overlapping pairs that must stay silent.
 */
using System.Numerics;
using LaneBrawler.Engine.Physics;
using static LaneBrawler.Engine.Tests.Physics.Shapes;

namespace LaneBrawler.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Writes down each event as "self event other", using the names of the scene objects.
    /// </summary>
    private sealed class Listener : Component, ITriggerListener
    {
        public List<string> Log { get; set; } = new();
        public bool Throw { get; set; }
        public void OnTriggerEnter(Collider other)
        {
            Log.Add($"{Name} enter {other.Name}");
            // The line is logged before the throw, so the log still shows that the faulty listener
            // was called.
            if (Throw) throw new InvalidOperationException("faulty listener");
        }
        public void OnTriggerExit(Collider other) => Log.Add($"{Name} exit {other.Name}");
    }

    /// <summary>A trigger sphere of radius 1 at (5, 5, 0) and a free body (radius 0.5, no gravity) at
    /// (0, 5, 0) whose collider sits on a child of the body's object.</summary>
    private sealed class Setup
    {
        /// <summary>
        /// With moving false the body keeps its place until a test sets its position, so the
        /// contact begins at a moment the test chooses.
        /// </summary>
        public Setup(bool moving = true)
        {
            F = new PhysicsScene(s =>
            {
                Zone = Sphere(s, "zone", V(5, 5, 0), 1);
                Zone.IsTrigger = true;
                ZoneListener = Zone.SceneObject.AddComponent<Listener>();
                var mover = s.Create("mover");
                mover.Transform.Position = V(0, 5, 0);
                Body = mover.AddComponent<Rigidbody>();
                RootListener = mover.AddComponent<Listener>();
                var part = s.Create("part", mover.Transform);
                Part = part.AddComponent<SphereCollider>();
                PartListener = part.AddComponent<Listener>();
            });
            // The listeners exist only once the scene has been built, so their logs are joined
            // here, before the first frame. One shared list is what makes the order between
            // listeners visible.
            ZoneListener.Log = PartListener.Log = RootListener.Log = Log;
            // Without gravity the body stays at y 5, level with the zone, and its path along x can
            // be calculated.
            Body.UseGravity = false;
            if (moving) Body.Velocity = V(5, 0, 0);
        }

        public PhysicsScene F { get; }
        public List<string> Log { get; } = new();
        public SphereCollider Zone { get; private set; } = null!;
        public SphereCollider Part { get; private set; } = null!;
        public Rigidbody Body { get; private set; } = null!;
        public Listener ZoneListener { get; private set; } = null!;
        public Listener PartListener { get; private set; } = null!;
        public Listener RootListener { get; private set; } = null!;
    }

    [Fact]
    public void PassingThroughATriggerReportsEnterAndExitOnceToBothSides()
    {
        var t = new Setup();
        int enterFrame = -1, exitFrame = -1;
        // 150 frames are 2.5 s, which takes the body to x 12.5, well past the zone, so a repeated
        // or late event would still be caught.
        for (int i = 0; i < 150; i++)
        {
            int before = t.Log.Count;
            t.F.Frames(1);
            if (t.Log.Count == before) continue;
            // The first frame that logs anything is the enter and a later one the exit. Were there
            // more than two such frames, exitFrame would move on and the comparison of the log
            // would fail too.
            if (enterFrame < 0) enterFrame = i; else exitFrame = i;
        }
        // The mover's listeners hear of it on the collider's object and on the body's object.
        Assert.Equal(new[]
        {
            "zone enter part", "part enter zone", "mover enter zone",
            "zone exit part", "part exit zone", "mover exit zone",
        }, t.Log);
        // Touching at x 3.5 (0.7 s) and leaving after x 6.5 (1.3 s).
        Assert.InRange(enterFrame, 40, 44);
        // The radii 1 + 0.5 put the contact between x 3.5 and 6.5. At 5 units a second and 60
        // frames a second that is frame 3.5 / 5 * 60 = 42 and frame 6.5 / 5 * 60 = 78, each with
        // two frames of tolerance.
        Assert.InRange(exitFrame, 76, 80);
        Assert.Equal(0, t.F.World.Log.ExceptionCount);
    }

    [Fact]
    public void DisablingOrDestroyingEndsTheContactAndEnablingStartsItAgain()
    {
        var t = new Setup(moving: false);
        // The body is placed in the middle of the zone without any velocity, so only the changes
        // below can end the contact.
        t.Body.Transform.Position = V(5, 5, 0);
        t.F.Frames(3);
        // One enter gives three lines: the zone, the part with the collider, and the mover with
        // the body. Three frames of staying inside add none.
        Assert.Equal(3, t.Log.Count);
        t.Log.Clear();

        t.Zone.Enabled = false;
        t.F.Frames(3);
        // Both sides hear once that the contact ended, the disabled collider's own object too.
        Assert.Equal(new[] { "zone exit part", "part exit zone", "mover exit zone" }, t.Log);
        t.Log.Clear();
        t.Zone.Enabled = true;
        t.F.Frames(3);
        Assert.Equal(new[] { "zone enter part", "part enter zone", "mover enter zone" }, t.Log);
        t.Log.Clear();

        // A disabled listener hears nothing; the destroyed side's listeners are gone with it.
        t.ZoneListener.Enabled = false;
        t.F.Scene.Destroy(t.Body.SceneObject);
        t.F.Frames(3);
        Assert.Empty(t.Log);
        // The listener is enabled only after the contact has ended, which shows that a missed exit
        // is not delivered later.
        t.ZoneListener.Enabled = true;
        t.F.Frames(3);
        Assert.Empty(t.Log);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndCountedWithoutStoppingTheOthers()
    {
        var t = new Setup(moving: false);
        // The zone's listener is the first to be told, so the two lines after it prove that the
        // others are still called after the exception.
        t.ZoneListener.Throw = true;
        t.Body.Transform.Position = V(5, 5, 0);
        t.F.Frames(5);
        Assert.Equal(new[] { "zone enter part", "part enter zone", "mover enter zone" }, t.Log);
        // Five frames pass in contact but the count is 1: a listener that threw is not given the
        // same enter again.
        Assert.Equal(1, t.F.World.Log.ExceptionCount);
        Assert.Contains(t.F.World.Log.Lines, l => l.Contains("Listener.OnTriggerEnter") && l.Contains("faulty listener"));
    }

    /// <summary>
    /// Three overlapping pairs must stay silent, each for a different reason: neither collider is a
    /// trigger, both belong to one body, or both sit on one object. They stand 10 units apart, so
    /// no pair can touch another.
    /// </summary>
    [Fact]
    public void SolidPairsAndPartsOfOneBodyReportNothing()
    {
        var log = new List<string>();
        var f = new PhysicsScene(s =>
        {
            var a = Sphere(s, "a", V(0, 5, 0));
            var b = Sphere(s, "b", V(0.5f, 5, 0));
            a.SceneObject.AddComponent<Listener>().Log = log;
            b.SceneObject.AddComponent<Listener>().Log = log;
            // A trigger on a body's child and a solid collider on the body itself: one compound body.
            var body = Sphere(s, "body", V(10, 5, 0));
            body.SceneObject.AddComponent<Rigidbody>().UseGravity = false;
            body.SceneObject.AddComponent<Listener>().Log = log;
            var sensor = s.Create("sensor", body.Transform).AddComponent<SphereCollider>();
            sensor.IsTrigger = true;
            sensor.SceneObject.AddComponent<Listener>().Log = log;
            // Two colliders on one object never touch each other either.
            var twin = Sphere(s, "twin", V(-10, 5, 0));
            var twinTrigger = twin.SceneObject.AddComponent<BoxCollider>();
            twinTrigger.IsTrigger = true;
            twin.SceneObject.AddComponent<Listener>().Log = log;
        });
        f.Frames(10);
        Assert.Empty(log);
    }
}
