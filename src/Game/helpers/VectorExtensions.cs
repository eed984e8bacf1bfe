namespace Kavo.Helpers;

/// <summary>
/// Helpers on vectors: component replacement, plane projections, box and distance tests, a random point
/// between two corners, and conversions between world, screen, viewport and canvas points.
/// Canvas points here have their origin at the canvas's centre with y up (like the viewport, whose (0, 0)
/// is the lower left), in canvas units, and z = 0. UI nodes anchored at the centre of a full-canvas parent
/// take them as <c>AnchoredPosition = (x, −y)</c>, since the UI lays out with y down.
/// </summary>
public static class VectorExtensions
{
    public static Vector3 SetX(this Vector3 v, float x) => v with { X = x };
    public static Vector3 SetY(this Vector3 v, float y) => v with { Y = y };
    public static Vector3 SetZ(this Vector3 v, float z) => v with { Z = z };
    public static Vector2 SetX(this Vector2 v, float x) => v with { X = x };
    public static Vector2 SetY(this Vector2 v, float y) => v with { Y = y };

    /// <summary>(a, b) as the ground-plane point (a, 0, b).</summary>
    public static Vector3 Vector3XZ(this Vector2 v) => new(v.X, 0, v.Y);

    /// <summary>Whether a local position lies in the box of half size <paramref name="s"/>, faces included.</summary>
    public static bool IsInBoundArea(this Vector3 p, Vector3 s) =>
        -s.X <= p.X && p.X <= s.X && -s.Y <= p.Y && p.Y <= s.Y && -s.Z <= p.Z && p.Z <= s.Z;

    /// <summary>Whether <paramref name="self"/> is strictly farther from <paramref name="origin"/> than <paramref name="comparedTo"/>.</summary>
    public static bool IsBigger(this Vector3 self, Vector3 origin, Vector3 comparedTo) =>
        (self - origin).LengthSquared() > (comparedTo - origin).LengthSquared();

    public static Vector3 ViewPortToCanvasPoint(this Vector3 viewPoint, Vector2 canvasSize) =>
        new((2 * viewPoint.X - 1) * canvasSize.X / 2, (2 * viewPoint.Y - 1) * canvasSize.Y / 2, 0);

    public static Vector3 ViewPortToCanvasPoint(this Vector3 viewPoint, Canvas canvas) => viewPoint.ViewPortToCanvasPoint(canvas.Size);

    public static Vector3 CanvasToViewPort(this Vector3 canvasPoint, Vector2 canvasSize) =>
        new((canvasPoint.X / (canvasSize.X / 2) + 1) / 2, (canvasPoint.Y / (canvasSize.Y / 2) + 1) / 2, 0);

    public static Vector3 CanvasToViewPort(this Vector3 canvasPoint, Canvas canvas) => canvasPoint.CanvasToViewPort(canvas.Size);

    /// <summary>The point on the camera's ray through the canvas point, |camera z − <paramref name="zDepth"/>|
    /// from the ray's origin.</summary>
    public static Vector3 CanvasToWorldPoint(this Vector3 canvasPos, float zDepth, Canvas canvas, Camera camera)
    {
        var viewport = canvasPos.CanvasToViewPort(canvas);
        var (origin, direction) = camera.ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
        return origin + direction * MathF.Abs(camera.Transform.Position.Z - zDepth);
    }

    /// <summary>A world position as a canvas point; no camera means the scene's main camera (none: the centre).</summary>
    public static Vector3 WorldToCanvasPoint(this Vector3 worldPos, Canvas canvas, Camera? camera = null)
    {
        camera ??= GameLayers.MainCamera(canvas.Scene);
        if (camera == null) return Vector3.Zero;
        var viewport = camera.WorldToViewportPoint(worldPos);
        return new Vector3(viewport.X, viewport.Y, 0).ViewPortToCanvasPoint(canvas);
    }

    /// <summary>A screen point (pixels from the top left) as a canvas point. The UI camera covers the whole
    /// window, so the conversion needs only the screen's size.</summary>
    public static Vector3 ScreenToCanvasPoint(this Vector3 screenPos, Canvas canvas, Camera? camera = null)
    {
        var input = (camera ?? (Component)canvas).Input;
        var viewport = new Vector3(screenPos.X / input.ScreenWidth, 1 - screenPos.Y / input.ScreenHeight, 0);
        return viewport.ViewPortToCanvasPoint(canvas);
    }

    /// <summary>Per component a + (b − a) · r, with a fresh r in [0, 1] for x, then y, then z, drawn from
    /// <paramref name="random"/>, else from the running world's random source.</summary>
    public static Vector3 GetRandomBetween(this Vector3 a, Vector3 b, SeededRandom? random = null)
    {
        random ??= World.Current?.Random ?? (_fallbackRandom ??= new(1));
        float x = a.X + (b.X - a.X) * random.Range(0f, 1f);
        float y = a.Y + (b.Y - a.Y) * random.Range(0f, 1f);
        float z = a.Z + (b.Z - a.Z) * random.Range(0f, 1f);
        return new Vector3(x, y, z);
    }

    /// <summary>(p1.x − p2.x, p1.z − p2.z).</summary>
    public static Vector2 Difference2D(this Vector3 p1, Vector3 p2) => new(p1.X - p2.X, p1.Z - p2.Z);

    /// <summary>The squared distance in the ground plane: height ignored and no root taken.</summary>
    public static float Distance2D(this Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>Draws made with no world running (a tool, a test without a scene), from a fixed seed.</summary>
    [ThreadStatic] private static SeededRandom? _fallbackRandom;
}
