namespace LaneBrawler.Engine.Physics;

/// <summary>
/// A collider or query volume in world space. Spheres and capsules are both "round": every point within
/// <see cref="Radius"/> of the segment <see cref="P0"/>–<see cref="P1"/> (a sphere has P0 == P1). A box is
/// its centre (<see cref="P0"/>), three unit axes and half extents along them.
/// </summary>
internal struct WorldShape
{
    public bool IsBox;
    public Vector3 P0;
    public Vector3 P1;
    public float Radius;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;

    public static WorldShape Round(Vector3 p0, Vector3 p1, float radius) =>
        new() { P0 = p0, P1 = p1, Radius = MathF.Max(0f, radius) };

    public static WorldShape Box(Vector3 center, Quaternion orientation, Vector3 halfExtents)
    {
        var q = Quaternion.Normalize(orientation);
        if (!float.IsFinite(q.W)) q = Quaternion.Identity;
        return new WorldShape
        {
            IsBox = true,
            P0 = center,
            P1 = center,
            AxisX = Vector3.Transform(Vector3.UnitX, q),
            AxisY = Vector3.Transform(Vector3.UnitY, q),
            AxisZ = Vector3.Transform(Vector3.UnitZ, q),
            Half = Vector3.Abs(halfExtents),
        };
    }

    /// <summary>Centre and radius of a sphere that holds the whole shape (a cheap first test).</summary>
    public readonly void Bounds(out Vector3 center, out float radius)
    {
        if (IsBox)
        {
            center = P0;
            radius = Half.Length();
        }
        else
        {
            center = (P0 + P1) * 0.5f;
            radius = (P1 - P0).Length() * 0.5f + Radius;
        }
    }

    /// <summary>The lowest world height of the shape.</summary>
    public readonly float LowestY()
    {
        if (IsBox)
            return P0.Y - MathF.Abs(AxisX.Y) * Half.X - MathF.Abs(AxisY.Y) * Half.Y - MathF.Abs(AxisZ.Y) * Half.Z;
        return MathF.Min(P0.Y, P1.Y) - Radius;
    }

    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - P0;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorld(Vector3 local) => P0 + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;
}

/// <summary>Exact distance, overlap and ray tests between <see cref="WorldShape"/>s.</summary>
internal static class Geometry
{
    /// <summary>Shapes closer than this count as touching (absorbs float rounding at exact contact).</summary>
    public const float ContactEpsilon = 1e-4f;

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (!a.IsBox && !b.IsBox)
        {
            float r = a.Radius + b.Radius + ContactEpsilon;
            return SegmentSegmentDistanceSq(a.P0, a.P1, b.P0, b.P1) <= r * r;
        }
        if (a.IsBox && b.IsBox) return BoxBox(a, b);
        ref readonly var box = ref a.IsBox ? ref a : ref b;
        ref readonly var round = ref a.IsBox ? ref b : ref a;
        float rr = round.Radius + ContactEpsilon;
        return SegmentBoxDistanceSq(round.P0, round.P1, box) <= rr * rr;
    }

    /// <summary>The point of the shape nearest to <paramref name="p"/> (<paramref name="p"/> itself when inside).</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.IsBox)
        {
            var l = s.ToLocal(p);
            return s.ToWorld(Vector3.Clamp(l, -s.Half, s.Half));
        }
        var c = ClosestOnSegment(s.P0, s.P1, p);
        var d = p - c;
        float len = d.Length();
        return len <= s.Radius ? p : c + d * (s.Radius / len);
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 <= 1e-12f) return a;
        float t = Mathf.Clamp01(Vector3.Dot(p - a, ab) / len2);
        return a + ab * t;
    }

    /// <summary>Squared distance between the segments p1–q1 and p2–q2 (either may be a point).</summary>
    public static float SegmentSegmentDistanceSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        const float tiny = 1e-12f;
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= tiny && e <= tiny) return r.LengthSquared();
        if (a <= tiny)
        {
            s = 0f;
            t = Mathf.Clamp01(f / e);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= tiny)
            {
                t = 0f;
                s = Mathf.Clamp01(-c / a);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > tiny * a * e ? Mathf.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Mathf.Clamp01(-c / a);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Mathf.Clamp01((b - c) / a);
                }
            }
        }
        var c1 = p1 + d1 * s;
        var c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>
    /// Squared distance from the segment a–b to the box. In the box's frame the squared distance to the box
    /// is a convex piecewise quadratic of the segment parameter, with pieces split where a coordinate crosses a
    /// face plane; each piece is minimised in closed form, so the result is exact.
    /// </summary>
    public static float SegmentBoxDistanceSq(Vector3 a, Vector3 b, in WorldShape box)
    {
        var o = box.ToLocal(a);
        var d = box.ToLocal(b) - o;
        var h = box.Half;

        Span<float> cuts = stackalloc float[8];
        int n = 0;
        cuts[n++] = 0f;
        cuts[n++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            float di = d[i];
            if (MathF.Abs(di) < 1e-12f) continue;
            float t0 = (-h[i] - o[i]) / di;
            float t1 = (h[i] - o[i]) / di;
            if (t0 > 0f && t0 < 1f) cuts[n++] = t0;
            if (t1 > 0f && t1 < 1f) cuts[n++] = t1;
        }
        // Insertion sort of at most 8 values.
        for (int i = 1; i < n; i++)
        {
            float v = cuts[i];
            int j = i - 1;
            while (j >= 0 && cuts[j] > v) { cuts[j + 1] = cuts[j]; j--; }
            cuts[j + 1] = v;
        }

        float best = PointBoxLocalDistanceSq(o, h);
        for (int k = 0; k + 1 < n; k++)
        {
            float lo = cuts[k], hi = cuts[k + 1];
            if (hi <= lo) continue;
            var mid = o + d * ((lo + hi) * 0.5f);
            // On this piece each coordinate is either inside its slab or beyond one fixed face.
            float num = 0f, den = 0f;
            for (int i = 0; i < 3; i++)
            {
                float bound;
                if (mid[i] > h[i]) bound = h[i];
                else if (mid[i] < -h[i]) bound = -h[i];
                else continue;
                num += d[i] * (o[i] - bound);
                den += d[i] * d[i];
            }
            float t = den > 1e-20f ? Math.Clamp(-num / den, lo, hi) : lo;
            best = MathF.Min(best, PointBoxLocalDistanceSq(o + d * t, h));
            best = MathF.Min(best, PointBoxLocalDistanceSq(o + d * hi, h));
            if (best <= 0f) return 0f;
        }
        return best;
    }

    private static float PointBoxLocalDistanceSq(Vector3 p, Vector3 h)
    {
        var q = Vector3.Abs(p) - h;
        return Vector3.Max(q, Vector3.Zero).LengthSquared();
    }

    /// <summary>Separating-axis test of two oriented boxes (15 axes); touching faces count as overlapping.</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> ua = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> ub = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        var ha = a.Half;
        var hb = b.Half;
        var tWorld = b.P0 - a.P0;
        Span<float> t = stackalloc float[3] { Vector3.Dot(tWorld, ua[0]), Vector3.Dot(tWorld, ua[1]), Vector3.Dot(tWorld, ua[2]) };

        // R[i,j] = ua[i]·ub[j]; the small term keeps near-parallel edge axes from producing false separations.
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(ua[i], ub[j]);
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + 1e-6f;
            }

        const float eps = ContactEpsilon;
        float ra, rb;
        for (int i = 0; i < 3; i++)
        {
            ra = ha[i];
            rb = hb[0] * absR[i * 3] + hb[1] * absR[i * 3 + 1] + hb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ra + rb + eps) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            ra = ha[0] * absR[j] + ha[1] * absR[3 + j] + ha[2] * absR[6 + j];
            rb = hb[j];
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + rb + eps) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                ra = ha[i1] * absR[i2 * 3 + j] + ha[i2] * absR[i1 * 3 + j];
                rb = hb[j1] * absR[i * 3 + j2] + hb[j2] * absR[i * 3 + j1];
                float tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb + eps) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// First entry of the ray (unit <paramref name="dir"/>) into the shape at a distance of at least 0. A ray
    /// that starts inside the shape does not hit it.
    /// </summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        return s.IsBox ? RayBox(s, origin, dir, out distance, out normal) : RayRound(s, origin, dir, out distance, out normal);
    }

    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = s.ToLocal(origin);
        var d = new Vector3(Vector3.Dot(dir, s.AxisX), Vector3.Dot(dir, s.AxisY), Vector3.Dot(dir, s.AxisZ));
        var h = s.Half;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(d[i]) < 1e-12f)
            {
                if (MathF.Abs(o[i]) > h[i] + ContactEpsilon) return false;
                continue;
            }
            float inv = 1f / d[i];
            float t0 = (-h[i] - o[i]) * inv;
            float t1 = (h[i] - o[i]) * inv;
            float faceSign = -1f;
            if (t0 > t1) { (t0, t1) = (t1, t0); faceSign = 1f; }
            if (t0 > tMin) { tMin = t0; axis = i; sign = faceSign; }
            if (t1 < tMax) tMax = t1;
        }
        if (axis < 0) return false; // a zero direction, or the origin inside a degenerate slab set
        if (tMin > tMax + ContactEpsilon) return false;
        if (tMin < 0f) return false; // starts inside, or the box lies behind
        distance = tMin;
        var axisVec = axis == 0 ? s.AxisX : axis == 1 ? s.AxisY : s.AxisZ;
        normal = axisVec * sign;
        return true;
    }

    private static bool RayRound(in WorldShape s, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        float r = s.Radius;
        // A ray starting strictly inside does not hit; one starting on the surface hits at 0 if it points in.
        var closest = ClosestOnSegment(s.P0, s.P1, origin);
        if (Vector3.DistanceSquared(origin, closest) < r * r * (1f - 1e-6f)) return false;

        float best = float.PositiveInfinity;
        Vector3 bestNormal = default;
        if (RaySphere(s.P0, r, origin, dir, out float t0)) { best = t0; bestNormal = origin + dir * t0 - s.P0; }
        if (s.P1 != s.P0)
        {
            if (RaySphere(s.P1, r, origin, dir, out float t1) && t1 < best) { best = t1; bestNormal = origin + dir * t1 - s.P1; }
            var axis = s.P1 - s.P0;
            float len2 = axis.LengthSquared();
            var m = origin - s.P0;
            // Components perpendicular to the axis.
            var dPerp = dir - axis * (Vector3.Dot(dir, axis) / len2);
            var mPerp = m - axis * (Vector3.Dot(m, axis) / len2);
            float a = dPerp.LengthSquared();
            if (a > 1e-12f)
            {
                float b = Vector3.Dot(mPerp, dPerp);
                float c = mPerp.LengthSquared() - r * r;
                float disc = b * b - a * c;
                if (disc >= 0f)
                {
                    float t = (-b - MathF.Sqrt(disc)) / a;
                    if (t >= 0f && t < best)
                    {
                        var p = origin + dir * t;
                        float along = Vector3.Dot(p - s.P0, axis) / len2;
                        if (along >= 0f && along <= 1f)
                        {
                            best = t;
                            bestNormal = p - (s.P0 + axis * along);
                        }
                    }
                }
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        float nl = bestNormal.Length();
        normal = nl > 1e-12f ? bestNormal / nl : -dir;
        return true;
    }

    private static bool RaySphere(Vector3 center, float r, Vector3 origin, Vector3 dir, out float t)
    {
        t = 0f;
        var m = origin - center;
        float b = Vector3.Dot(m, dir);
        float c = m.LengthSquared() - r * r;
        if (c > 0f && b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f)
        {
            // Grazing within rounding: treat as a tangent touch.
            if (disc < -ContactEpsilon * r) return false;
            disc = 0f;
        }
        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }
}
