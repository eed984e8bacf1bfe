/*
 * Checks ray queries against spheres, capsules and boxes whose hit distances can be worked out by
 * hand. A table of named cases covers single shapes, and each case runs through both the
 * nearest-hit and the all-hits query, which must agree. The other tests cover scenes with several
 * colliders, where order, layer mask, triggers, disabled colliders and limited result arrays
 * matter, and rays with unusable input. Each test builds its own world, so no state passes between
 * them.
 */
using System.Numerics;
using LaneBrawler.Engine.Physics;
using static LaneBrawler.Engine.Tests.Physics.Shapes;

namespace LaneBrawler.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Static initialisers run in textual order, so R2 and X must stay above Cases, which reads
    /// both while it is built. Moved below it, they would still be zero and the expected values
    /// would be wrong.
    /// </summary>
    private static readonly float R2 = MathF.Sqrt(2f);

    /// <summary>A ray case: the target, the ray, and the expected distance and normal (null distance: a miss).</summary>
    private sealed record Case(Func<Scene, Collider> Target, Vector3 Origin, Vector3 Direction, float MaxDistance, float? Distance, Vector3? Normal = null);

    private static readonly Vector3 X = Vector3.UnitX;

    /// <summary>
    /// Expected values follow from the geometry. In "capsule cap" the ray at y 0.8 passes 0.3 above
    /// the cap centre at y 0.5, so it enters sqrt(0.25 - 0.09) = 0.4 before x 5: distance 4.6,
    /// normal (-0.4, 0.3) / 0.5 = (-0.8, 0.6). The edge rules are fixed here too: the maximum
    /// distance is inclusive, a start inside a shape misses it, and a start on a sphere's surface
    /// hits at 0 going inwards but misses going outwards.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        // Sphere r 0.5 at (5, 0, 0).
        ["sphere head on"] = new(s => Sphere(s, "t", V(5, 0, 0)), V(0, 0, 0), X, 10, 4.5f, -X),
        ["sphere at exactly max distance"] = new(s => Sphere(s, "t", V(5, 0, 0)), V(0, 0, 0), X, 4.5f, 4.5f, -X),
        ["sphere just beyond max distance"] = new(s => Sphere(s, "t", V(5, 0, 0)), V(0, 0, 0), X, 4.49f, null),
        ["sphere tangent"] = new(s => Sphere(s, "t", V(5, 0, 0)), V(0, 0.5f, 0), X, 10, 5f, Vector3.UnitY),
        ["sphere passing just over"] = new(s => Sphere(s, "t", V(5, 0, 0)), V(0, 0.51f, 0), X, 10, null),
        ["sphere with unnormalised direction"] = new(s => Sphere(s, "t", V(5, 0, 0)), V(0, 0, 0), V(3, 0, 0), 10, 4.5f, -X),
        ["sphere behind"] = new(s => Sphere(s, "t", V(5, 0, 0)), V(0, 0, 0), -X, 10, null),
        ["sphere scaled"] = new(s => Sphere(s, "t", V(5, 0, 0), scale: V(2, 2, 2)), V(0, 0, 0), X, 10, 4f, -X),
        ["sphere from inside"] = new(s => Sphere(s, "t", V(5, 0, 0)), V(5.2f, 0, 0), X, 10, null),
        ["sphere from its surface inwards"] = new(s => Sphere(s, "t", V(5, 0, 0)), V(4.5f, 0, 0), X, 10, 0f, -X),
        ["sphere from its surface outwards"] = new(s => Sphere(s, "t", V(5, 0, 0)), V(5.5f, 0, 0), X, 10, null),

        // Capsule r 0.5 height 2 at (5, 0, 0): segment from y -0.5 to 0.5 unless turned.
        ["capsule side"] = new(s => Capsule(s, "t", V(5, 0, 0)), V(0, 0.3f, 0), X, 10, 4.5f, -X),
        ["capsule cap"] = new(s => Capsule(s, "t", V(5, 0, 0)), V(0, 0.8f, 0), X, 10, 4.6f, V(-0.8f, 0.6f, 0)),
        ["capsule from above"] = new(s => Capsule(s, "t", V(5, 0, 0)), V(5, 10, 0), -Vector3.UnitY, 20, 9f, Vector3.UnitY),
        ["capsule along its axis from below"] = new(s => Capsule(s, "t", V(5, 0, 0)), V(5, -10, 0), Vector3.UnitY, 20, 9f, -Vector3.UnitY),
        ["capsule over the top"] = new(s => Capsule(s, "t", V(5, 0, 0)), V(0, 1.01f, 0), X, 10, null),
        ["capsule along z, cap"] = new(s => Capsule(s, "t", V(5, 0, 0), direction: 2), V(0, 0, 0.8f), X, 10, 4.6f, V(-0.8f, 0, 0.6f)),
        ["capsule turned onto x, end on"] = new(s => Capsule(s, "t", V(5, 0, 0), euler: V(0, 0, 90)), V(0, 0, 0), X, 10, 4f, -X),
        ["capsule height scaled"] = new(s => Capsule(s, "t", V(5, 0, 0), scale: V(1, 3, 1)), V(5, 10, 0), -Vector3.UnitY, 20, 7f, Vector3.UnitY),

        // Box 2 x 1 x 1 at (5, 0, 0).
        ["box face"] = new(s => Box(s, "t", V(5, 0, 0), V(2, 1, 1)), V(0, 0, 0), X, 10, 4f, -X),
        ["box top"] = new(s => Box(s, "t", V(5, 0, 0), V(2, 1, 1)), V(5, 5, 0), -Vector3.UnitY, 10, 4.5f, Vector3.UnitY),
        ["box grazing the top face"] = new(s => Box(s, "t", V(5, 0, 0), V(2, 1, 1)), V(0, 0.5f, 0), X, 10, 4f, -X),
        ["box passing just over"] = new(s => Box(s, "t", V(5, 0, 0), V(2, 1, 1)), V(0, 0.51f, 0), X, 10, null),
        ["box from inside"] = new(s => Box(s, "t", V(5, 0, 0), V(2, 1, 1)), V(5, 0, 0), X, 10, null),
        ["box at exactly max distance"] = new(s => Box(s, "t", V(5, 0, 0), V(2, 1, 1)), V(0, 0, 0), X, 4f, 4f, -X),
        ["box just beyond max distance"] = new(s => Box(s, "t", V(5, 0, 0), V(2, 1, 1)), V(0, 0, 0), X, 3.99f, null),
        // A unit cube turned 45 degrees about z is a diamond with its left corner at x 5 - sqrt2/2.
        ["box turned, slanted face"] = new(s => Box(s, "t", V(5, 0, 0), V(1, 1, 1), V(0, 0, 45)), V(0, 0.2f, 0), X, 10, 5f - R2 / 2 + 0.2f, V(-1, 1, 0) / R2),
        ["box turned, above the diamond"] = new(s => Box(s, "t", V(5, 0, 0), V(1, 1, 1), V(0, 0, 45)), V(0, R2 / 2 + 0.01f, 0), X, 10, null),
        ["box scaled"] = new(s => Box(s, "t", V(5, 0, 0), V(1, 1, 1), scale: V(3, 1, 1)), V(0, 0, 0), X, 10, 3.5f, -X),
    };

    /// <summary>
    /// Only the key goes to the test runner, because a case holds a delegate; the test looks the
    /// case up again by its name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void RaycastTable(string name)
    {
        var c = Cases[name];
        // The scene callback assigns this during the constructor call on the next line, so it is
        // set before the first query.
        Collider? target = null;
        var f = new PhysicsScene(s => target = c.Target(s));
        bool hit = f.Physics.Raycast(c.Origin, c.Direction, out var h, c.MaxDistance, LayerMask.All);
        var all = f.Physics.RaycastAll(c.Origin, c.Direction, c.MaxDistance, LayerMask.All);
        // A null distance means an expected miss, and then both queries have to come back empty.
        // Otherwise d holds the distance for the checks below.
        if (c.Distance is not float d)
        {
            Assert.False(hit);
            Assert.Empty(all);
            return;
        }
        Assert.True(hit);
        Assert.Same(target, h.Collider);
        Assert.Equal(d, h.Distance, 3);
        // Distances are in world units, not in multiples of the direction given. The direction (3,
        // 0, 0) still expects 4.5 rather than 1.5, so the hit point has to be rebuilt from the
        // normalised direction.
        var dir = Vector3.Normalize(c.Direction);
        Assert.True(Vector3.Distance(c.Origin + dir * d, h.Point) < 1e-3f, $"point {h.Point}");
        if (c.Normal is Vector3 n) Assert.True(Vector3.Distance(n, h.Normal) < 1e-3f, $"normal {h.Normal}");
        // The target is the only collider in the scene, so the full query must hold exactly one
        // hit, equal to the one from the nearest-hit query.
        Assert.Equal(h, Assert.Single(all));
    }

    /// <summary>
    /// Along the x axis the surfaces lie at 2.5 (layer 8), 3.5 (the trigger), 5.5 (both twins) and
    /// 8.5 (far). Each query below removes some of these through mask, trigger flag or distance, so
    /// the expected answer can be read off that list.
    /// </summary>
    [Fact]
    public void FirstHitIsTheNearestInTheMaskAndTiesGoToTheEarlierCollider()
    {
        SphereCollider? far = null, twinA = null, enemy = null, trigger = null;
        BoxCollider? twinBox = null;
        var f = new PhysicsScene(s =>
        {
            far = Sphere(s, "far", V(9, 0, 0), layer: 9);
            // The sphere's radius 0.5 and the box's half width 0.5 both put the first surface at 6
            // - 0.5 = 5.5. The distances tie exactly, and only creation order can decide.
            twinA = Sphere(s, "twinA", V(6, 0, 0), layer: 9);
            twinBox = Box(s, "twinBox", V(6, 0, 0), V(1, 1, 1), layer: 9);
            enemy = Sphere(s, "nearOtherLayer", V(3, 0, 0), layer: 8);
            trigger = Sphere(s, "trigger", V(4, 0, 0), layer: 9);
            trigger.IsTrigger = true;
        });
        // The mask has one bit per layer, so bit 9 alone leaves out the collider on layer 8,
        // although it is the nearest.
        var mask9 = new LayerMask(1 << 9);

        Assert.True(f.Physics.Raycast(V(0, 0, 0), X, out var hit, 20, LayerMask.All));
        Assert.Same(enemy, hit.Collider);
        Assert.Equal("nearOtherLayer", hit.Transform.Name);
        Assert.True(f.Physics.Raycast(V(0, 0, 0), X, out hit, 20, mask9));
        Assert.Same(trigger, hit.Collider);
        Assert.True(f.Physics.Raycast(V(0, 0, 0), X, out hit, 20, mask9, hitTriggers: false));
        Assert.Same(twinA, hit.Collider); // the box at the same place was created later

        // The list starts with a stale entry, which shows that the query clears the list it is
        // given instead of appending to it.
        var hits = new List<RaycastHit> { default };
        Assert.Equal(4, f.Physics.RaycastAll(V(0, 0, 0), X, 20, mask9, hits));
        Assert.Equal(new Collider[] { trigger!, twinA!, twinBox!, far! }, hits.Select(h => h.Collider));
        Assert.Equal(new[] { 3.5f, 5.5f, 5.5f, 8.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.Equal(3, f.Physics.RaycastAll(V(0, 0, 0), X, 20, mask9, hits, hitTriggers: false));
        // The limit equals the twins' distance of 5.5, so both still count, while far at 8.5 drops
        // out.
        Assert.Equal(2, f.Physics.RaycastAll(V(0, 0, 0), X, 5.5f, mask9, hits, hitTriggers: false));
        Assert.Equal(twinA!.Name, hits[0].Transform.Name);

        // The array form keeps the nearest ones, in order.
        var two = new RaycastHit[2];
        Assert.Equal(2, f.Physics.RaycastNonAlloc(V(0, 0, 0), X, two, 20, LayerMask.All));
        Assert.Same(enemy, two[0].Collider);
        Assert.Same(trigger, two[1].Collider);
        // Seen from x 20 looking back, all five colliders are in the way, but the return value is
        // the number of hits written, here limited to 1 by the array.
        Assert.Equal(1, f.Physics.RaycastNonAlloc(V(20, 0, 0), -X, new RaycastHit[1], 20, LayerMask.All));
    }

    /// <summary>
    /// The ray starts inside the capsule, so that collider must not be reported, and it meets the
    /// box at x 1.5 before the sphere at 3.5. The box therefore shows at once whether a disabled
    /// collider is really left out.
    /// </summary>
    [Fact]
    public void RayStartingInsideOneColliderHitsTheNextAndDisabledOnesAreSkipped()
    {
        SphereCollider? next = null;
        BoxCollider? disabled = null;
        var f = new PhysicsScene(s =>
        {
            // Centred at y 1 with height 2, the capsule spans y 0 to 2, so the ray's origin at y
            // 0.5 lies well within it.
            Capsule(s, "self", V(0, 1, 0));
            disabled = Box(s, "disabled", V(2, 0.5f, 0), V(1, 1, 1));
            next = Sphere(s, "next", V(4, 0.5f, 0));
        });
        disabled!.Enabled = false;
        Assert.True(f.Physics.Raycast(V(0, 0.5f, 0), X, out var hit, 10, LayerMask.All));
        Assert.Same(next, hit.Collider);
        Assert.Equal(3.5f, hit.Distance, 4);
        Assert.Single(f.Physics.RaycastAll(V(0, 0.5f, 0), X, 10, LayerMask.All));
        // The object is deactivated before the collider is enabled again, so the next query meets
        // an enabled collider on an inactive object. That must be skipped as well; the box counts
        // again only when both are on.
        disabled.SceneObject.SetActive(false);
        disabled.Enabled = true;
        Assert.Same(next, f.Physics.RaycastAll(V(0, 0.5f, 0), X, 10, LayerMask.All)[0].Collider);
        disabled.SceneObject.SetActive(true);
        Assert.Equal("disabled", f.Physics.RaycastAll(V(0, 0.5f, 0), X, 10, LayerMask.All)[0].Transform.Name);
    }

    /// <summary>
    /// The four rows are a zero direction, a negative maximum distance, a NaN direction and a NaN
    /// maximum distance. The sphere lies on the positive x axis within 10 units, so the ray (1, 0,
    /// 0) with limit 10 would hit it, and a miss can only come from the bad value.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(1f, 0f, 0f, -1f)]
    [InlineData(float.NaN, 0f, 0f, 10f)]
    [InlineData(1f, 0f, 0f, float.NaN)]
    public void DegenerateRaysHitNothing(float dx, float dy, float dz, float maxDistance)
    {
        var f = new PhysicsScene(s => Sphere(s, "t", V(3, 0, 0)));
        Assert.False(f.Physics.Raycast(V(0, 0, 0), V(dx, dy, dz), out var hit, maxDistance, LayerMask.All));
        // A miss must leave the out value without a collider, not with one from a candidate that
        // was rejected.
        Assert.Null(hit.Collider);
        Assert.Empty(f.Physics.RaycastAll(V(0, 0, 0), V(dx, dy, dz), maxDistance, LayerMask.All));
    }

    [Fact]
    public void AnUnlimitedRayReachesFarColliders()
    {
        // Distance limit and mask are left at their defaults here. The surface is at 1000 - 0.5 =
        // 999.5, compared to two decimals because a float is coarser at that size.
        var f = new PhysicsScene(s => Sphere(s, "t", V(1000, 0, 0)));
        Assert.True(f.Physics.Raycast(V(0, 0, 0), X, out var hit));
        Assert.Equal(999.5f, hit.Distance, 2);
    }
}
