namespace LaneBrawler.Engine.Rendering;

/// <summary>
/// A perspective camera in the game's world convention: x right, y up, z forward, so a camera looking down
/// +z sees +x on the right of the screen (the backend mirrors its right-handed renderer to match).
/// Screen points are pixels from the top-left corner of the window; viewport points run 0..1 from the
/// bottom-left. The z of a projected point is its depth in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    /// <summary>The window draws through the active camera with the highest priority (the first made among
    /// equals).</summary>
    public int Priority { get; set; }
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 200f;

    public float Aspect => (float)Input.ScreenWidth / Input.ScreenHeight;
    private float TanHalf => MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);

    /// <summary>Screen pixels one world unit spans at <paramref name="depth"/> in front of the camera (0 at or
    /// behind the near plane): what keeps a thing drawn in world units in step with the scene around it.</summary>
    public float PixelsPerWorldUnit(float depth) =>
        depth <= Near ? 0f : Input.ScreenHeight / (2f * depth * TanHalf);

    /// <summary>A point in camera space: x right, y up, z depth ahead.</summary>
    public Vector3 WorldToCameraPoint(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = WorldToCameraPoint(world);
        float depth = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        return new Vector3(0.5f + p.X / (depth * TanHalf * Aspect) * 0.5f, 0.5f + p.Y / (depth * TanHalf) * 0.5f, p.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Input.ScreenWidth, (1 - v.Y) * Input.ScreenHeight, v.Z);
    }

    /// <summary>The world point at depth <c>viewport.Z</c> in front of the camera under a viewport point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float x = (viewport.X * 2 - 1) * TanHalf * Aspect * viewport.Z;
        float y = (viewport.Y * 2 - 1) * TanHalf * viewport.Z;
        return Transform.Position + Vector3.Transform(new Vector3(x, y, viewport.Z), Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / Input.ScreenWidth, 1 - screen.Y / Input.ScreenHeight, screen.Z));

    /// <summary>A ray from the camera through a viewport point (direction normalised).</summary>
    public (Vector3 origin, Vector3 direction) ViewportPointToRay(Vector2 viewport)
    {
        var p = ViewportToWorldPoint(new Vector3(viewport, 1f));
        return (Transform.Position, Vector3.Normalize(p - Transform.Position));
    }
}
