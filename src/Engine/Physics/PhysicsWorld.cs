namespace LaneBrawler.Engine.Physics;

/// <summary>
/// Small exact physics for the game's needs: ray casts and overlap queries over spheres, capsules and
/// oriented boxes, filtered by layer masks; free bodies under gravity above a ground plane; trigger contacts.
/// Colliders and bodies are kept in creation order (the order their components were added to the scene),
/// which is the order every overlap query reports and the tie-break of every ray query.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem
{
    /// <summary>Room the world's working lists start with: more than a busy level's colliders and contacts, so
    /// they do not grow (and allocate) in the middle of a fight when it is at its fullest.</summary>
    private const int Room = 256;

    private readonly World _world;
    private readonly List<Collider> _colliders = new(Room);
    private readonly List<Rigidbody> _bodies = new(Room);
    // The bodies that may move: the live ones minus those switched off (a reused enemy's put away), in creation
    // order; the step walks only these. A body switched on again rejoins at once, or before the next step when
    // its object became active.
    private readonly List<Rigidbody> _moving = new(Room);
    private readonly List<Rigidbody> _resting = new(Room);
    private int _bodyActivationsSeen;

    public PhysicsWorld(World world) => _world = world;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    /// <summary>Height of the ground plane that free bodies rest on.</summary>
    public float GroundHeight { get; set; }
    /// <summary>Whether free bodies rest on the ground plane at all.</summary>
    public bool GroundEnabled { get; set; } = true;
    /// <summary>Share of the landing speed a body keeps when it bounces off the ground.</summary>
    public float GroundBounciness { get; set; } = 0.2f;
    /// <summary>Landings slower than this (units per second) do not bounce; the body just settles.</summary>
    public float BounceThreshold { get; set; } = 1f;
    /// <summary>Sliding friction on the ground: the horizontal speed lost per unit of the ground's push.</summary>
    public float GroundFriction { get; set; } = 0.6f;
    /// <summary>How fast spinning slows while a body touches the ground (per second).</summary>
    public float GroundAngularDamping { get; set; } = 8f;

    /// <summary>Live colliders in creation order (including disabled ones and those on inactive objects).</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;
    /// <summary>Live bodies in creation order.</summary>
    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    public void ComponentAdded(Component component)
    {
        if (component is Collider c)
        {
            if (InsertByCreation(_colliders, c)) SweepAdd(c);
            // Room for every collider to be parked, made as colliders join (while a level loads), never in a fight.
            if (_parked.Capacity < _colliders.Count) _parked.Capacity = _colliders.Capacity;
        }
        else if (component is Rigidbody b && InsertByCreation(_bodies, b))
        {
            InsertByCreation(_moving, b);
            // Room for every body to rest, made as bodies join (while a level loads), never in a fight.
            if (_resting.Capacity < _bodies.Count) _resting.Capacity = _bodies.Capacity;
        }
    }

    public void ComponentRemoved(Component component)
    {
        if (component is Collider c)
        {
            if (_colliders.Remove(c)) SweepRemove(c);
        }
        else if (component is Rigidbody b && _bodies.Remove(b))
        {
            if (!_moving.Remove(b)) _resting.Remove(b);
        }
    }

    public void SceneCleared()
    {
        _colliders.Clear();
        _bodies.Clear();
        _moving.Clear();
        _resting.Clear();
        _contacts.Clear();
        _nextContacts.Clear();
        SweepClear();
    }

    /// <summary>A body switched off leaves the bodies the step walks.</summary>
    internal void BodyOff(Rigidbody b)
    {
        if (_moving.Remove(b)) _resting.Add(b);
    }

    /// <summary>A body switched on again rejoins them.</summary>
    internal void BodyOn(Rigidbody b)
    {
        if (_resting.Remove(b)) InsertByCreation(_moving, b);
    }

    /// <summary>After an object became active somewhere, the switched-off bodies that are usable again rejoin.</summary>
    private void TakeBackBodies()
    {
        int activations = _world.Scene?.Activations ?? 0;
        if (activations == _bodyActivationsSeen) return;
        _bodyActivationsSeen = activations;
        for (int i = _resting.Count - 1; i >= 0; i--)
            if (_resting[i].IsActiveAndEnabled) BodyOn(_resting[i]);
    }

    // Components register when they wake, which for an object created inactive is later than its
    // creation; keeping the lists sorted by creation order makes query results independent of that.
    private static bool InsertByCreation<T>(List<T> list, T item) where T : Component
    {
        if (list.Contains(item)) return false;
        long key = item.CreationOrder;
        int i = list.Count;
        while (i > 0 && list[i - 1].CreationOrder > key) i--;
        list.Insert(i, item);
        return true;
    }
}
