namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// Filled 2D shapes in screen pixels that Raylib lacks: elliptic sectors and rings (for radial fills and
/// thick outlines of ovals) and a rectangle cut by a clockwise sweep from the top. Angles are in degrees,
/// 0 at the top, growing clockwise on screen.
/// </summary>
internal static class Shapes2D
{
    private static Vector2 OnEllipse(Vector2 center, float rx, float ry, float degrees)
    {
        float a = (degrees - 90f) * Mathf.Deg2Rad;
        return new Vector2(center.X + MathF.Cos(a) * rx, center.Y + MathF.Sin(a) * ry);
    }

    private static int Steps(float rx, float ry, float sweep)
    {
        float r = MathF.Max(rx, ry);
        int full = Math.Clamp((int)(r * 0.6f) + 16, 16, 96);
        return Math.Max(2, (int)MathF.Ceiling(full * MathF.Abs(sweep) / 360f));
    }

    public static void Ellipse(Vector2 center, float rx, float ry, RColor color) => Sector(center, rx, ry, 0, 360, color);

    public static void Sector(Vector2 center, float rx, float ry, float start, float end, RColor color)
    {
        if (rx <= 0 || ry <= 0 || end <= start) return;
        Fan(center, rx, ry, start, end, Steps(rx, ry, end - start), box: false, color);
    }

    /// <summary>Triangles from the centre to points from <paramref name="start"/> to <paramref name="end"/> degrees
    /// round an ellipse or (with <paramref name="box"/>) a box of half sizes <paramref name="rx"/>, <paramref name="ry"/>.</summary>
    private static void Fan(Vector2 center, float rx, float ry, float start, float end, int steps, bool box, RColor color)
    {
        Begin(color);
        var prev = box ? OnBox(center, rx, ry, start) : OnEllipse(center, rx, ry, start);
        for (int i = 1; i <= steps; i++)
        {
            float a = start + (end - start) * i / steps;
            var next = box ? OnBox(center, rx, ry, a) : OnEllipse(center, rx, ry, a);
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Vertex2f(center.X, center.Y);
            Rlgl.Vertex2f(next.X, next.Y);
            Rlgl.Vertex2f(prev.X, prev.Y);
            prev = next;
        }
        Rlgl.End();
    }

    /// <summary>The band between an ellipse and the same ellipse shrunk by <paramref name="thickness"/>.</summary>
    public static void Ring(Vector2 center, float rx, float ry, float thickness, float start, float end, RColor color)
    {
        if (rx <= 0 || ry <= 0 || end <= start || thickness <= 0) return;
        float ix = MathF.Max(0, rx - thickness), iy = MathF.Max(0, ry - thickness);
        int steps = Steps(rx, ry, end - start);
        Begin(color);
        var po = OnEllipse(center, rx, ry, start);
        var pi = OnEllipse(center, ix, iy, start);
        for (int i = 1; i <= steps; i++)
        {
            float a = start + (end - start) * i / steps;
            var no = OnEllipse(center, rx, ry, a);
            var ni = OnEllipse(center, ix, iy, a);
            Rlgl.CheckRenderBatchLimit(6);
            Rlgl.Vertex2f(po.X, po.Y); Rlgl.Vertex2f(pi.X, pi.Y); Rlgl.Vertex2f(no.X, no.Y);
            Rlgl.Vertex2f(no.X, no.Y); Rlgl.Vertex2f(pi.X, pi.Y); Rlgl.Vertex2f(ni.X, ni.Y);
            po = no;
            pi = ni;
        }
        Rlgl.End();
    }

    /// <summary>The part of a rectangle swept clockwise from the top by <paramref name="fill"/> of a turn.</summary>
    public static void RadialRect(Rectangle r, float fill, RColor color)
    {
        if (fill <= 0) return;
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float end = 360f * Math.Clamp(fill, 0f, 1f);
        const int steps = 48;
        int n = Math.Max(2, (int)MathF.Ceiling(steps * end / 360f));
        Fan(c, r.Width * 0.5f, r.Height * 0.5f, 0, end, n, box: true, color);
    }

    /// <summary>Where a ray from the centre at an angle leaves a box of the given half sizes.</summary>
    private static Vector2 OnBox(Vector2 c, float hx, float hy, float degrees)
    {
        float a = (degrees - 90f) * Mathf.Deg2Rad;
        float dx = MathF.Cos(a), dy = MathF.Sin(a);
        float tx = MathF.Abs(dx) > 1e-6f ? hx / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hy / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }

    private static void Begin(RColor color)
    {
        // The default white texture, so that a previous glyph or image texture does not tint the shape.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
    }

    public static void Polygon(ReadOnlySpan<Vector2> points, RColor color)
    {
        if (points.Length < 3) return;
        Begin(color);
        for (int i = 1; i < points.Length - 1; i++)
        {
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Vertex2f(points[0].X, points[0].Y);
            Rlgl.Vertex2f(points[i].X, points[i].Y);
            Rlgl.Vertex2f(points[i + 1].X, points[i + 1].Y);
        }
        Rlgl.End();
    }
}
