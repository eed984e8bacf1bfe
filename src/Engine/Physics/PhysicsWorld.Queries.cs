namespace LaneBrawler.Engine.Physics;

// Queries. Rules shared by all of them:
// - A collider takes part only while its component is enabled, its object is active in the hierarchy, and
//   the object's Layer is in the mask.
// - Shapes that touch count as overlapping (a gap of up to Geometry.ContactEpsilon = 1e-4 units is a touch).
// - Overlap results come in creation order of the colliders; ray results by distance, ties in creation order.
// - A ray that starts inside a collider does not hit that collider.
// - The list and array forms allocate nothing (beyond growing a caller's list).
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _scratchColliders = new(Room);
    private readonly List<RaycastHit> _scratchHits = new(Room);

    // The layer first: it is the cheapest test and rules out most colliders.
    private static bool Eligible(Collider c, LayerMask mask) =>
        mask.Contains(c.SceneObject.Layer) && c.IsActiveAndEnabled;

    /// <summary>The colliders whose interval on the sweep axis the ray's reach meets, in creation order.</summary>
    private List<Collider> RayCandidates(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask)
    {
        float from = Along(origin), step = Along(direction);
        float end = step == 0f ? from : from + step * (maxDistance + Geometry.ContactEpsilon);
        return Candidates(MathF.Min(from, end), MathF.Max(from, end), mask);
    }

    /// <summary>The colliders whose interval on the sweep axis meets the query shape's bounds, in creation order.</summary>
    private List<Collider> OverlapCandidates(in WorldShape query, LayerMask mask, out Vector3 center, out float radius)
    {
        query.Bounds(out center, out radius);
        float reach = radius + Geometry.ContactEpsilon, at = Along(center);
        return Candidates(at - reach, at + reach, mask);
    }

    // ---- rays ----

    /// <summary>
    /// The nearest collider the ray hits within <paramref name="maxDistance"/> (inclusive). Equal distances go
    /// to the earlier-created collider. A ray starting inside a collider does not hit it; a zero direction hits
    /// nothing. <paramref name="hitTriggers"/> false skips trigger colliders.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask mask, bool hitTriggers = true)
    {
        hit = default;
        if (!PrepareRay(ref direction, maxDistance)) return false;
        float best = float.PositiveInfinity;
        bool found = false;
        var candidates = RayCandidates(origin, direction, maxDistance, mask);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!Eligible(c, mask) || (!hitTriggers && c.IsTrigger)) continue;
            if (!TryRay(c, origin, direction, maxDistance, out var h)) continue;
            // Strictly nearer only: the earlier collider keeps a tie.
            if (h.Distance < best)
            {
                best = h.Distance;
                hit = h;
                found = true;
            }
        }
        return found;
    }

    /// <summary>The nearest hit on any layer; see the masked form.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, out hit, maxDistance, LayerMask.All);

    /// <summary>
    /// Clears <paramref name="results"/> and fills it with one hit per collider the ray hits within
    /// <paramref name="maxDistance"/> (at the point where the ray enters it), nearest first; equal distances in
    /// creation order. Returns the count. Allocates nothing once the list has room.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, List<RaycastHit> results, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!PrepareRay(ref direction, maxDistance)) return 0;
        var candidates = RayCandidates(origin, direction, maxDistance, mask);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!Eligible(c, mask) || (!hitTriggers && c.IsTrigger)) continue;
            if (!TryRay(c, origin, direction, maxDistance, out var h)) continue;
            // Insert after every hit that is not farther, so ties stay in creation order.
            int at = results.Count;
            while (at > 0 && results[at - 1].Distance > h.Distance) at--;
            results.Insert(at, h);
        }
        return results.Count;
    }

    /// <summary>The allocating form of <see cref="RaycastAll(Vector3, Vector3, float, LayerMask, List{RaycastHit}, bool)"/>.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, bool hitTriggers = true)
    {
        RaycastAll(origin, direction, maxDistance, mask, _scratchHits, hitTriggers);
        var array = _scratchHits.ToArray();
        _scratchHits.Clear();
        return array;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the nearest hits (at most its length), nearest first, ties in
    /// creation order, and returns their count. Allocates nothing.
    /// </summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, LayerMask mask, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !PrepareRay(ref direction, maxDistance)) return 0;
        int count = 0;
        var candidates = RayCandidates(origin, direction, maxDistance, mask);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!Eligible(c, mask) || (!hitTriggers && c.IsTrigger)) continue;
            if (!TryRay(c, origin, direction, maxDistance, out var h)) continue;
            if (count == results.Length && results[count - 1].Distance <= h.Distance) continue;
            int at = count < results.Length ? count++ : count - 1;
            while (at > 0 && results[at - 1].Distance > h.Distance)
            {
                results[at] = results[at - 1];
                at--;
            }
            results[at] = h;
        }
        return count;
    }

    private static bool PrepareRay(ref Vector3 direction, float maxDistance)
    {
        if (!(maxDistance >= 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        direction /= len;
        return true;
    }

    private static bool TryRay(Collider c, Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var shape = c.GetWorldShape();
        if (!Geometry.Ray(shape, origin, dir, out float t, out var normal)) return false;
        if (t > maxDistance + Geometry.ContactEpsilon) return false;
        hit = new RaycastHit(c, origin + dir * t, normal, t);
        return true;
    }

    // ---- spheres ----

    /// <summary>
    /// Clears <paramref name="results"/> and fills it with every collider on <paramref name="mask"/> that
    /// overlaps or touches the sphere, in creation order (triggers included unless
    /// <paramref name="includeTriggers"/> is false). Returns the count; allocates nothing once the list has room.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, LayerMask mask, List<Collider> results, bool includeTriggers = true) =>
        Overlap(WorldShape.Round(center, center, radius), mask, results, includeTriggers);

    /// <summary>
    /// Fills <paramref name="results"/> with the first colliders (in creation order, at most its length) that
    /// overlap or touch the sphere, and returns their count. Allocates nothing.
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, LayerMask mask, bool includeTriggers = true) =>
        Overlap(WorldShape.Round(center, center, radius), mask, results, includeTriggers);

    /// <summary>Every collider overlapping or touching the sphere, in creation order (a new array).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, LayerMask mask, bool includeTriggers = true) =>
        OverlapToArray(WorldShape.Round(center, center, radius), mask, includeTriggers);

    // ---- capsules ----

    /// <summary>
    /// Like <see cref="OverlapSphere(Vector3, float, LayerMask, List{Collider}, bool)"/> for the capsule of
    /// <paramref name="radius"/> around the segment <paramref name="point0"/>–<paramref name="point1"/> (the
    /// centres of its two end spheres). Results in creation order.
    /// </summary>
    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, LayerMask mask, List<Collider> results, bool includeTriggers = true) =>
        Overlap(WorldShape.Round(point0, point1, radius), mask, results, includeTriggers);

    /// <summary>The array form of the capsule query: the first colliders in creation order, at most the
    /// array's length; returns the count. Allocates nothing.</summary>
    public int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, LayerMask mask, bool includeTriggers = true) =>
        Overlap(WorldShape.Round(point0, point1, radius), mask, results, includeTriggers);

    /// <summary>Every collider overlapping or touching the capsule, in creation order (a new array).</summary>
    public Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, LayerMask mask, bool includeTriggers = true) =>
        OverlapToArray(WorldShape.Round(point0, point1, radius), mask, includeTriggers);

    // ---- boxes ----

    /// <summary>
    /// Like <see cref="OverlapSphere(Vector3, float, LayerMask, List{Collider}, bool)"/> for the box of
    /// <paramref name="halfExtents"/> around <paramref name="center"/>, turned by <paramref name="orientation"/>.
    /// Results in creation order.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, LayerMask mask, List<Collider> results, bool includeTriggers = true) =>
        Overlap(WorldShape.Box(center, orientation, halfExtents), mask, results, includeTriggers);

    /// <summary>The array form of the box query: the first colliders in creation order, at most the array's
    /// length; returns the count. Allocates nothing.</summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, LayerMask mask, bool includeTriggers = true) =>
        Overlap(WorldShape.Box(center, orientation, halfExtents), mask, results, includeTriggers);

    /// <summary>Every collider overlapping or touching the box, in creation order (a new array).</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, LayerMask mask, bool includeTriggers = true) =>
        OverlapToArray(WorldShape.Box(center, orientation, halfExtents), mask, includeTriggers);

    // ---- shared ----

    private int Overlap(in WorldShape query, LayerMask mask, List<Collider> results, bool includeTriggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var candidates = OverlapCandidates(query, mask, out var qc, out float qr);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (Hits(c, query, qc, qr, mask, includeTriggers)) results.Add(c);
        }
        return results.Count;
    }

    private int Overlap(in WorldShape query, LayerMask mask, Collider[] results, bool includeTriggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        int count = 0;
        if (results.Length == 0) return 0;
        var candidates = OverlapCandidates(query, mask, out var qc, out float qr);
        for (int i = 0; i < candidates.Count && count < results.Length; i++)
        {
            var c = candidates[i];
            if (Hits(c, query, qc, qr, mask, includeTriggers)) results[count++] = c;
        }
        return count;
    }

    private Collider[] OverlapToArray(in WorldShape query, LayerMask mask, bool includeTriggers)
    {
        Overlap(query, mask, _scratchColliders, includeTriggers);
        var array = _scratchColliders.ToArray();
        _scratchColliders.Clear();
        return array;
    }

    private static bool Hits(Collider c, in WorldShape query, Vector3 qc, float qr, LayerMask mask, bool includeTriggers)
    {
        if (!Eligible(c, mask) || (!includeTriggers && c.IsTrigger)) return false;
        var shape = c.GetWorldShape();
        shape.Bounds(out var sc, out float sr);
        float reach = qr + sr + Geometry.ContactEpsilon;
        if (Vector3.DistanceSquared(qc, sc) > reach * reach) return false;
        return Geometry.Overlaps(shape, query);
    }
}
