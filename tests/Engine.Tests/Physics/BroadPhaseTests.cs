using System.Numerics;
using LaneBrawler.Engine.Physics;

namespace LaneBrawler.Engine.Tests.Physics;

/// <summary>The swept broad phase answers exactly like a test of every collider, through every kind of change.</summary>
public class BroadPhaseTests
{
    private sealed class Touches : Component, ITriggerListener
    {
        public HashSet<Collider> Now { get; } = new();
        public void OnTriggerEnter(Collider other) => Assert.True(Now.Add(other), $"{Name} entered {other.Name} twice");
        public void OnTriggerExit(Collider other) => Assert.True(Now.Remove(other), $"{Name} left {other.Name} it never entered");
    }

    private static bool Usable(Collider c, LayerMask mask) => c.IsActiveAndEnabled && mask.Contains(c.SceneObject.Layer);

    private static List<Collider> ExpectedOverlap(PhysicsWorld physics, WorldShape query, LayerMask mask) =>
        physics.Colliders.Where(c => Usable(c, mask) && Geometry.Overlaps(c.UncachedShape(), query)).ToList();

    private static List<(Collider, float)> ExpectedRay(PhysicsWorld physics, Vector3 origin, Vector3 dir, float max, LayerMask mask)
    {
        var hits = new List<(Collider, float)>();
        foreach (var c in physics.Colliders)
            if (Usable(c, mask) && Geometry.Ray(c.UncachedShape(), origin, dir, out float t, out _) && t <= max + Geometry.ContactEpsilon)
                hits.Add((c, t));
        return hits.OrderBy(h => h.Item2).ToList(); // a stable sort: ties stay in creation order
    }

    /// <summary>The scene spreads along <paramref name="spread"/> (its long coordinate goes there) while the broad
    /// phase sorts along <paramref name="sweep"/>; a mismatch only costs work, never an answer. In the last case
    /// the axis changes in the middle of the run.</summary>
    [Theory]
    [InlineData(Axis.X, Axis.X, false)]
    [InlineData(Axis.Z, Axis.Z, false)]
    [InlineData(Axis.X, Axis.Y, false)]
    [InlineData(Axis.Z, Axis.X, true)]
    public void QueriesAndTriggerContactsMatchATestOfEveryCollider(Axis spread, Axis sweep, bool switchHalfWay)
    {
        var random = new Random(9);
        float R(float a, float b) => a + (float)random.NextDouble() * (b - a);
        // Puts the first coordinate (the long one) on the spread axis.
        Vector3 V(float along, float y, float across) => spread == Axis.Z ? new Vector3(across, y, along) : new Vector3(along, y, across);
        var colliders = new List<Collider>();
        var f = new PhysicsScene(_ => { });
        f.Physics.SweepAxis = sweep;
        Collider Make(int i)
        {
            var parent = colliders.Count > 0 && random.Next(4) == 0 ? colliders[random.Next(colliders.Count)] : null;
            var o = f.Scene.Create("c" + i, parent is { IsAlive: true } ? parent.Transform : null);
            o.Layer = random.Next(3);
            o.Transform.Position = V(R(-30, 30), R(0, 2), R(-1, 1));
            Collider c = random.Next(3) switch
            {
                0 => o.AddComponent<SphereCollider>(),
                1 => o.AddComponent<CapsuleCollider>(),
                _ => o.AddComponent<BoxCollider>(),
            };
            c.IsTrigger = random.Next(3) == 0;
            o.AddComponent<Touches>();
            colliders.Add(c);
            return c;
        }
        for (int i = 0; i < 60; i++) Make(i);
        // One collider longer than the lane's sorted span.
        ((BoxCollider)Make(99)).Size = V(25f, 1f, 1f);

        var rays = new List<RaycastHit>();
        var overlaps = new List<Collider>();
        for (int step = 0; step < 300; step++)
        {
            if (switchHalfWay && step == 150) f.Physics.SweepAxis = spread;
            var c = colliders[random.Next(colliders.Count)];
            if (c.IsAlive)
            {
                var t = c.Transform;
                switch (random.Next(8))
                {
                    case 0: t.Position += V(R(-3, 3), 0f, 0f); break;
                    case 1: t.LocalScale = Vector3.One * R(0.5f, 3f); break;
                    case 2: t.Rotation = Quaternion.CreateFromYawPitchRoll(R(-3, 3), R(-3, 3), 0f); break;
                    case 3: c.SceneObject.SetActive(!c.SceneObject.ActiveSelf); break;
                    case 4: c.Enabled = !c.Enabled; break;
                    case 5: c.Center = V(R(-2, 2), 0f, 0f); break;
                    case 6: if (c is SphereCollider s) s.Radius = R(0.2f, 4f); else if (c is BoxCollider b) b.Size = V(R(0.2f, 12f), 1f, 1f); break;
                    case 7: f.Scene.DestroyImmediate(c.SceneObject); Make(100 + step); break;
                }
            }
            var mask = new LayerMask(1 + random.Next(7));
            var origin = V(R(-35, 35), R(0, 2), R(-0.5f, 0.5f));
            var dir = V(random.Next(2) == 0 ? 1f : -1f, 0f, 0f);
            float max = random.Next(4) == 0 ? float.PositiveInfinity : R(0, 20);
            f.Physics.RaycastAll(origin, dir, max, mask, rays);
            Assert.Equal(ExpectedRay(f.Physics, origin, dir, max, mask), rays.Select(h => (h.Collider, h.Distance)).ToList());
            bool any = f.Physics.Raycast(origin, dir, out var nearest, max, mask);
            Assert.Equal(rays.Count > 0, any);
            if (any) Assert.Same(rays[0].Collider, nearest.Collider);

            float radius = R(0.1f, 6f);
            f.Physics.OverlapSphere(origin, radius, mask, overlaps);
            Assert.Equal(ExpectedOverlap(f.Physics, WorldShape.Round(origin, origin, radius), mask), overlaps);
            var half = V(R(0.1f, 5f), 1f, 1f);
            f.Physics.OverlapBox(origin, half, Quaternion.Identity, mask, overlaps);
            Assert.Equal(ExpectedOverlap(f.Physics, WorldShape.Box(origin, Quaternion.Identity, half), mask), overlaps);

            if (step % 5 != 0) continue;
            do f.Frames(1); while (f.World.PhysicsStepsLastFrame == 0);
            // Each listener is in contact with exactly the colliders it overlaps (one side a trigger).
            foreach (var a in colliders.Where(x => x.IsAlive))
            {
                var expected = colliders.Where(b => b.IsAlive && b != a && (a.IsTrigger || b.IsTrigger)
                    && a.IsActiveAndEnabled && b.IsActiveAndEnabled && a.SceneObject != b.SceneObject
                    && Geometry.Overlaps(a.UncachedShape(), b.UncachedShape())).ToHashSet();
                var listener = a.SceneObject.GetComponent<Touches>()!;
                if (!listener.IsActiveAndEnabled) continue;
                Assert.True(expected.SetEquals(listener.Now.Where(x => x.IsAlive && x.IsActiveAndEnabled)), $"contacts of {a.Name} at step {step}");
            }
        }
    }

    /// <summary>Looks for colliders around itself as it is switched on.</summary>
    private sealed class LooksOnEnable : Component
    {
        public readonly Collider[] Found = new Collider[4];
        public int Count = -1;
        protected internal override void OnEnable() => Count = World.Physics.OverlapSphereNonAlloc(Transform.Position, 1f, Found, LayerMask.All);
    }

    /// <summary>A collider put away with its object (parked out of the sorted order) is found again as soon as the
    /// object is active: by a query made from a switch-on callback of the same activation that runs before the
    /// collider's own, and by the queries after it; a disabled one is not.</summary>
    [Fact]
    public void A_collider_switched_off_and_on_again_is_found_from_the_moment_it_is_usable()
    {
        LooksOnEnable? looker = null;
        SphereCollider? sphere = null;
        var f = new PhysicsScene(s =>
        {
            var group = s.Create("group");
            looker = s.Create("looker", group.Transform).AddComponent<LooksOnEnable>();
            sphere = Shapes.Sphere(s, "sphere", Vector3.Zero);
            sphere.Transform.SetParent(group.Transform);
        });
        f.Frames(1);
        var group = looker!.Transform.Parent!.SceneObject;
        var found = new Collider[4];
        for (int round = 0; round < 2; round++)
        {
            group.SetActive(false);
            f.Frames(1);
            Assert.Equal(0, f.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, found, LayerMask.All));
            group.SetActive(true);
            Assert.Equal(1, looker.Count);
            Assert.Same(sphere, looker.Found[0]);
            Assert.Equal(1, f.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, found, LayerMask.All));
        }
        sphere!.Enabled = false;
        Assert.Equal(0, f.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, found, LayerMask.All));
        sphere.Enabled = true;
        Assert.Equal(1, f.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, found, LayerMask.All));
    }
}
