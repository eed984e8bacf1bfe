using System.Numerics;

namespace LaneBrawler.Engine.Physics;

/// <summary>
/// Small exact physics for the game's needs: ray casts and overlap queries over spheres, capsules and
/// oriented boxes, filtered by layer masks; free bodies under gravity above a ground plane.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();

    public PhysicsWorld(World world) => _world = world;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    /// <summary>Height of the ground plane that free bodies rest on.</summary>
    public float GroundHeight { get; set; }
    public IReadOnlyList<Collider> Colliders => _colliders;
    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    public void ComponentAdded(Component component)
    {
        if (component is Collider c) _colliders.Add(c);
        else if (component is Rigidbody b) _bodies.Add(b);
    }

    public void ComponentRemoved(Component component)
    {
        if (component is Collider c) _colliders.Remove(c);
        else if (component is Rigidbody b) _bodies.Remove(b);
    }

    public void SceneCleared()
    {
        _colliders.Clear();
        _bodies.Clear();
    }
}
