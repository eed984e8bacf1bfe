/*
 * Builds small physics worlds for tests. A callback fills the only scene of a new world, the scene
 * is loaded at once, and a headless host then steps it frame by frame. The shape helpers are meant
 * to be called inside that callback: they create one object with one collider and return the
 * collider, so that a test can later compare it with what a query or an event reports.
 */
using System.Numerics;
using LaneBrawler.Engine.Hosting;
using LaneBrawler.Engine.Physics;

namespace LaneBrawler.Engine.Tests.Physics;

/// <summary>A world with a scene built by the test; frames run at the headless host's fixed 1/60 s.</summary>
internal sealed class PhysicsScene
{
    public PhysicsScene(Action<Scene> build)
    {
        World = new World(Services.ForTests(), 1, new EngineLog(_ => { }));
        // The scene has to be added before LoadNow(0) can pick it by index. Tests read colliders
        // captured by the callback as soon as this constructor returns, so the build must have run
        // by then.
        World.AddScene("t", build);
        World.LoadNow(0);
        Host = new HeadlessHost(World);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => World.Scene!;
    public PhysicsWorld Physics => World.Physics;
    public void Frames(int n) => Host.Frames(n);
}

internal static class Shapes
{
    public static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static SphereCollider Sphere(Scene s, string name, Vector3 pos, float radius = 0.5f, Vector3? scale = null, int layer = 0)
    {
        var o = s.Create(name);
        o.Layer = layer;
        o.Transform.Position = pos;
        o.Transform.LocalScale = scale ?? Vector3.One;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        return c;
    }

    /// <summary>
    /// The height includes both caps: radius 0.5 and height 2 leave 2 - 2 * 0.5 = 1 between the cap
    /// centres. Direction 1 lies along y and 2 along z, before the Euler turn in degrees is
    /// applied.
    /// </summary>
    public static CapsuleCollider Capsule(Scene s, string name, Vector3 pos, float radius = 0.5f, float height = 2f, int direction = 1,
        Vector3? euler = null, Vector3? scale = null, int layer = 0)
    {
        var o = s.Create(name);
        o.Layer = layer;
        o.Transform.Position = pos;
        o.Transform.Rotation = Mathf.Euler(euler ?? Vector3.Zero);
        o.Transform.LocalScale = scale ?? Vector3.One;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = direction;
        return c;
    }

    public static BoxCollider Box(Scene s, string name, Vector3 pos, Vector3 size, Vector3? euler = null, Vector3? scale = null, int layer = 0)
    {
        var o = s.Create(name);
        o.Layer = layer;
        o.Transform.Position = pos;
        o.Transform.Rotation = Mathf.Euler(euler ?? Vector3.Zero);
        o.Transform.LocalScale = scale ?? Vector3.One;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }
}
