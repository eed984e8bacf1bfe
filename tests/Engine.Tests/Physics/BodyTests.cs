/*
 * Tests rigid bodies in small scenes built by a callback: falling, friction, forces, drag, spin,
 * explosions, kinematic control and bodies nested under one another. Physics advances in fixed
 * steps of 0.02 s while frames last 1/60 s, so 50 steps make one second and some frames run no
 * step. Tests that need exact figures therefore count steps through `Steps`, and those that only
 * wait for a body to settle count frames. Most switch gravity off to leave a single effect to
 * measure.
 */
using System.Numerics;
using LaneBrawler.Engine.Physics;
using static LaneBrawler.Engine.Tests.Physics.Shapes;

namespace LaneBrawler.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>Runs frames until exactly <paramref name="steps"/> physics steps have run.</summary>
    private static void Steps(PhysicsScene f, int steps)
    {
        int done = 0;
        // The guard ends the loop if steps stop coming, for example at time scale zero; a single
        // step gets up to 8 frames. The final assert also fails if a frame ran more steps than
        // were still wanted.
        for (int guard = 0; done < steps && guard < steps * 4 + 4; guard++)
        {
            f.Frames(1);
            done += f.World.PhysicsStepsLastFrame;
        }
        Assert.Equal(steps, done);
    }

    /// <summary>
    /// The shape callback runs before the body is added, so the colliders and any rotation are in
    /// place by then.
    /// </summary>
    private static Rigidbody Body(Scene s, string name, Vector3 pos, Action<SceneObject>? shape = null)
    {
        var o = s.Create(name);
        o.Transform.Position = pos;
        shape?.Invoke(o);
        return o.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// Ground heights other than zero show that contact is measured against the set height and not
    /// against y = 0.
    /// </summary>
    public static TheoryData<string, float> Drops => new()
    {
        { "sphere", 0f },
        { "lying capsule", 0f },
        { "turned box", 0f },
        { "no collider", 0f },
        { "sphere", -2f },
        { "turned box", 1.5f },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void ADroppedBodyBouncesAndComesToRestOnTheGround(string kind, float ground)
    {
        Rigidbody? body = null;
        Collider? col = null;
        var f = new PhysicsScene(s => body = Body(s, "b", V(0, ground + 5, 0), o =>
        {
            switch (kind)
            {
                case "sphere": col = o.AddComponent<SphereCollider>(); break;
                case "lying capsule": col = o.AddComponent<CapsuleCollider>(); ((CapsuleCollider)col).Direction = 0; break;
                case "turned box":
                    // Tilted, the box lands on an edge, so its lowest point is not simply half its
                    // height below the centre.
                    o.Transform.Rotation = Mathf.Euler(0, 0, 30);
                    col = o.AddComponent<BoxCollider>();
                    break;
            }
        }));
        f.Physics.GroundHeight = ground;
        // Without a collider the body's own position is what must stop at the ground.
        float Lowest() => col?.LowestPoint ?? body!.Transform.Position.Y;

        bool bounced = false;
        // 240 frames are 4 s. Falling 5 units takes about 1 s, which leaves the rest for the
        // bounces to die out.
        for (int i = 0; i < 240; i++)
        {
            f.Frames(1);
            Assert.True(Lowest() >= ground - 1e-4f, $"sank to {Lowest()} in frame {i}");
            // Gravity only pulls down, so a clear upward speed can come only from a bounce.
            bounced |= body!.Velocity.Y > 0.5f;
        }
        Assert.True(bounced);
        Assert.Equal(ground, Lowest(), 3);
        Assert.True(body!.Velocity.Length() < 1e-3f, $"still moving {body.Velocity}");
        // A straight drop must not drift sideways, even when the tilted box meets the ground on
        // its edge.
        Assert.Equal(0f, body.Transform.Position.X, 4);
        Assert.Equal(0, f.World.Log.ExceptionCount);
    }

    [Fact]
    public void FrictionStopsASlidingBodyAndItsSpin()
    {
        Rigidbody? body = null;
        // The sphere starts at its resting height, so friction acts from the start without a fall
        // or bounce first.
        var f = new PhysicsScene(s => body = Body(s, "b", V(0, 0.5f, 0), o => o.AddComponent<SphereCollider>()));
        body!.Velocity = V(5, 0, 0);
        body.AngularVelocity = V(0, 0, 5);
        f.Frames(180);
        // Compared exactly: the body has to come to a full stop, not creep on at a tiny speed. At
        // about 5.9 m/s² the slide lasts some 0.85 s of the 3 s run.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        // Sliding friction 0.6 under gravity 9.81: 5 m/s stops after about 25 / (2 * 5.9) = 2.1 units.
        Assert.InRange(body.Transform.Position.X, 1.8f, 2.6f);
        Assert.Equal(0.5f, body.Transform.Position.Y, 3);
    }

    [Fact]
    public void KinematicBodiesAreLeftWhereCodePutsThem()
    {
        Rigidbody? body = null;
        var f = new PhysicsScene(s => body = Body(s, "b", V(0, 3, 0), o => o.AddComponent<SphereCollider>()));
        body!.IsKinematic = true;
        // Velocity, force and explosion are all tried, as each could move the body by its own
        // path.
        body.Velocity = V(4, 0, 0);
        body.AddForce(V(0, 500, 0));
        body.AddExplosionForce(500, V(0, 2, 0), 10);
        f.Frames(30);
        Assert.Equal(V(0, 3, 0), body.Transform.Position);

        // Switching on drops motion (even motion set while kinematic), so off again it falls from rest.
        body.IsKinematic = false;
        body.Velocity = V(4, 0, 0);
        body.IsKinematic = true;
        Assert.Equal(Vector3.Zero, body.Velocity);
        body.IsKinematic = false;
        Steps(f, 1);
        // Compared exactly: a velocity kept from before would have moved it 4 x 0.02 = 0.08 in
        // this one step.
        Assert.Equal(0f, body.Transform.Position.X);
        Assert.True(body.Transform.Position.Y < 3f);
    }

    [Fact]
    public void VelocityForcesDragAndInactiveBodiesIntegrateOverFixedSteps()
    {
        Rigidbody? free = null, pushed = null, kicked = null, dragged = null, asleep = null;
        var f = new PhysicsScene(s =>
        {
            free = Body(s, "free", V(0, 10, 0));
            pushed = Body(s, "pushed", V(0, 10, 5));
            kicked = Body(s, "kicked", V(0, 10, 10));
            dragged = Body(s, "dragged", V(0, 10, 15));
            asleep = Body(s, "asleep", V(0, 10, 20));
        });
        // With gravity off, each body shows only its own influence, and the expected positions are
        // plain speed times time.
        foreach (var b in f.Physics.Bodies) b.UseGravity = false;
        free!.Velocity = V(1, 2, 0);
        pushed!.Mass = 2;
        pushed.AddForce(V(10, 0, 0));
        kicked!.Mass = 2;
        kicked.AddForce(V(10, 0, 0), ForceMode.Impulse);
        // Checked before any step: an impulse changes the velocity at once, by 10 / 2 = 5, whereas
        // a plain force waits for the next step.
        Assert.Equal(V(5, 0, 0), kicked.Velocity);
        dragged!.Drag = 1;
        dragged.Velocity = V(1, 0, 0);
        asleep!.Velocity = V(1, 0, 0);
        asleep.SceneObject.SetActive(false);

        Steps(f, 1);
        Assert.Equal(0.1f, pushed.Velocity.X, 5); // 10 N / 2 kg over one 0.02 s step, then no more
        Steps(f, 49);
        Assert.True(Vector3.Distance(V(1, 12, 0), free.Transform.Position) < 1e-3f, $"{free.Transform.Position}");
        // Still 0.1 after 49 further steps, so a force acts for one step and is then used up.
        Assert.Equal(0.1f, pushed.Velocity.X, 5);
        Assert.Equal(5f, kicked.Transform.Position.X, 3);
        // Drag 1 takes 1 x 0.02 of the speed at each step, a factor of 0.98; after 50 steps about
        // 0.364 is left.
        Assert.Equal(MathF.Pow(0.98f, 50), dragged.Velocity.X, 3);
        Assert.Equal(V(0, 10, 20), asleep.Transform.Position);
        // Woken again (by its object, then after a switch-off of its own) it moves on from where it was.
        asleep.SceneObject.SetActive(true);
        // The velocity set before the switch-off is kept, so one second adds 1 unit. Disabling the
        // component holds the body in the same way, and enabling it again adds the second unit.
        Steps(f, 50);
        Assert.Equal(1f, asleep.Transform.Position.X, 3);
        asleep.Enabled = false;
        Steps(f, 50);
        Assert.Equal(1f, asleep.Transform.Position.X, 3);
        asleep.Enabled = true;
        Steps(f, 50);
        Assert.Equal(2f, asleep.Transform.Position.X, 3);
    }

    [Fact]
    public void AngularVelocityAndTorqueTurnTheNodeUpToTheCap()
    {
        Rigidbody? spinner = null, twisted = null, wild = null;
        var f = new PhysicsScene(s =>
        {
            spinner = Body(s, "spinner", V(0, 10, 0));
            twisted = Body(s, "twisted", V(5, 10, 0));
            wild = Body(s, "wild", V(10, 10, 0));
        });
        // Angular drag is set to zero too, or the spins would decay and miss the exact values
        // below.
        foreach (var b in f.Physics.Bodies) { b.UseGravity = false; b.AngularDrag = 0; }
        spinner!.AngularVelocity = V(0, MathF.PI / 2, 0);
        twisted!.AddTorque(V(0, 10, 0));
        wild!.AngularVelocity = V(0, 100, 0);
        Steps(f, 50);
        // A quarter turn about y in one second: forward (z) turns onto the x axis.
        var expected = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        Assert.True(Vector3.Distance(expected, spinner.Transform.Forward) < 1e-3f, $"{spinner.Transform.Forward}");
        // 10 x 0.02 = 0.2 from a single step; the other 49 add nothing, as torque is used up like
        // force.
        Assert.Equal(0.2f, twisted.AngularVelocity.Y, 4);
        // The requested 100 is cut to the cap of 7, and the cap applies to the length of the
        // vector.
        Assert.Equal(7f, wild.AngularVelocity.Length(), 4);
    }

    [Fact]
    public void ExplosionPushesAwayFromTheCentreAndFallsOffToTheRadius()
    {
        Rigidbody? near = null, far = null, outside = null, lifted = null, atCentre = null;
        // None of these bodies has a collider, so the expected distances run from the centre to
        // their positions. At distance d the push is 100 x (1 - d / 10), applied for one step.
        var f = new PhysicsScene(s =>
        {
            near = Body(s, "near", V(3, 10, 0));
            far = Body(s, "far", V(-6, 10, 0));
            outside = Body(s, "outside", V(0, 10, 12));
            lifted = Body(s, "lifted", V(0, 10, 3));
            atCentre = Body(s, "centre", V(0, 10, 0));
        });
        foreach (var b in f.Physics.Bodies) b.UseGravity = false;
        var centre = V(0, 10, 0);
        near!.AddExplosionForce(100, centre, 10);
        far!.AddExplosionForce(100, centre, 10);
        outside!.AddExplosionForce(100, centre, 10);
        lifted!.AddExplosionForce(100, centre, 10, upwardsModifier: 3);
        atCentre!.AddExplosionForce(100, centre, 10);
        Steps(f, 1);

        Assert.True(Vector3.Distance(V(1.4f, 0, 0), near.Velocity) < 1e-4f, $"{near.Velocity}"); // 100 x 0.7 x 0.02
        Assert.True(Vector3.Distance(V(-0.8f, 0, 0), far.Velocity) < 1e-4f, $"{far.Velocity}"); // 100 x 0.4 x 0.02
        // At distance 12 the falloff would be negative; beyond the radius there must be no push at
        // all, not a pull.
        Assert.Equal(Vector3.Zero, outside.Velocity);
        // The blast centre moved 3 down: the push points along (0, 3, 3), 45 degrees up.
        Assert.True(lifted.Velocity.Y > 0 && MathF.Abs(lifted.Velocity.Y - lifted.Velocity.Z) < 1e-4f, $"{lifted.Velocity}");
        // The distance counts from the lowered centre: sqrt(18) = 4.243, a falloff of 0.576 and a
        // speed of about 1.15.
        Assert.Equal(100f * (1 - MathF.Sqrt(18) / 10) * 0.02f, lifted.Velocity.Length(), 4);
        // At the centre there is no direction to push along, so the body has to go straight up and
        // must not end with NaN.
        Assert.True(atCentre.Velocity.Y > 0 && atCentre.Velocity.X == 0 && atCentre.Velocity.Z == 0);
    }

    [Fact]
    public void RagdollPartsMoveOnTheirOwnWhileKinematicPartsFollowTheirParent()
    {
        Rigidbody? early = null, root = null, loose = null, held = null, falling = null;
        var f = new PhysicsScene(s =>
        {
            // Made before its parent and moved under it afterwards.
            early = Body(s, "early", V(0, 5, 3));
            root = Body(s, "root", V(0, 5, 0));
            early.Transform.SetParent(root.Transform);
            loose = s.Create("loose", root.Transform).AddComponent<Rigidbody>();
            loose.Transform.LocalPosition = V(0, 1, 0);
            held = s.Create("held", root.Transform).AddComponent<Rigidbody>();
            held.Transform.LocalPosition = V(0, -1, 0);
            held.IsKinematic = true;
            // A node without a body between two bodies: the falling part must still be separated
            // from `loose`, which is not its direct parent.
            var hip = s.Create("hip", loose.Transform);
            falling = s.Create("falling", hip.Transform).AddComponent<Rigidbody>();
            falling.Transform.LocalPosition = V(1, 0, 0);
            falling.SceneObject.AddComponent<SphereCollider>().Radius = 0.25f;
        });
        root!.UseGravity = false;
        loose!.UseGravity = false;
        early!.UseGravity = false;
        root.Velocity = V(2, 0, 0);
        Steps(f, 50);
        Assert.True(Vector3.Distance(V(2, 5, 0), root.Transform.Position) < 1e-3f, $"{root.Transform.Position}");
        Assert.True(Vector3.Distance(V(0, 6, 0), loose.Transform.Position) < 1e-3f, $"{loose.Transform.Position}");
        Assert.True(Vector3.Distance(V(2, 4, 0), held!.Transform.Position) < 1e-3f, $"{held.Transform.Position}");
        // The loose bodies keep their world places although the root has moved 2 units; only the
        // kinematic one is carried along.
        Assert.True(Vector3.Distance(V(0, 5, 3), early.Transform.Position) < 1e-3f, $"{early.Transform.Position}");
        // The drop of 5.75 units until the collider touches takes about 1.08 s, or 54 steps, so
        // the first 50 are not enough; these leave time to bounce and settle.
        Steps(f, 100);
        // The grandchild fell 6 units from (1, 6, 0) and rests on its own collider, its parents having moved.
        Assert.Equal(0.25f, falling!.Transform.Position.Y, 3);
        Assert.Equal(1f, falling.Transform.Position.X, 3);
    }

    [Fact]
    public void StepsAllocateNothingOnceRunning()
    {
        var f = new PhysicsScene(s =>
        {
            // Nested bodies with colliders of two kinds, dropped from rising heights, plus a
            // trigger zone round the first, bring ground contact, parent handling and overlap
            // tests into the measured steps.
            for (int i = 0; i < 6; i++)
            {
                var b = Body(s, "b" + i, V(i * 2, 0.5f + i, 0), o => o.AddComponent<SphereCollider>());
                var part = s.Create("part" + i, b.Transform).AddComponent<Rigidbody>();
                part.SceneObject.AddComponent<BoxCollider>();
            }
            var zone = Sphere(s, "zone", V(0, 0.5f, 0), 3);
            zone.IsTrigger = true;
        });
        f.Frames(30);
        // Calls the step directly, as the measured loop does, so that path is warm and no other
        // frame work is counted.
        for (int i = 0; i < 5; i++) f.Physics.Step(0.02f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) f.Physics.Step(0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
