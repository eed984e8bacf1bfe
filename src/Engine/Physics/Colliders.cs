namespace LaneBrawler.Engine.Physics;

/// <summary>
/// A collision shape on a scene object, in the object's local space (offset by <see cref="Center"/>,
/// scaled by the node's world scale). Queries see it only while it is enabled and its object is active.
/// </summary>
public abstract class Collider : Component
{
    internal const int Parked = -3;
    internal const int NotSwept = -2;
    internal const int Wide = -1;

    private Vector3 _center;
    private WorldShape _shape;

    // Kept by the physics world's broad phase: the place in its order along the sweep axis (or Wide /
    // NotSwept), whether the cached shape is out of date, and the cached shape's interval on that axis.
    internal int SweepIndex = NotSwept;
    internal bool ShapeStale;
    internal float MinX;
    internal float MaxX;
    // The cached shape's bounding sphere, kept beside it for the contacts' first test.
    internal Vector3 BoundsCenter;
    internal float BoundsRadius;

    public Vector3 Center
    {
        get => _center;
        set => SetShapeValue(ref _center, value);
    }
    /// <summary>A trigger reports overlaps but never pushes bodies.</summary>
    public bool IsTrigger { get; set; }
    private Rigidbody? _body;
    private int _bodyFoundAt = -1;

    /// <summary>The rigid body on this object or the nearest ancestor, if any (found again only after the
    /// scene's parents or bodies changed).</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            int version = Scene.BodyLayoutVersion;
            if (_bodyFoundAt != version)
            {
                _body = GetComponentInParent<Rigidbody>();
                _bodyFoundAt = version;
            }
            return _body;
        }
    }
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>The point of this collider nearest to <paramref name="position"/>; the position itself when it
    /// lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 position) => Geometry.ClosestPoint(GetWorldShape(), position);

    /// <summary>The lowest world height of this collider.</summary>
    public float LowestPoint => GetWorldShape().LowestY();

    /// <summary>The shape in world space, from the node's current position, rotation and world scale.</summary>
    internal WorldShape GetWorldShape() => SweepIndex >= Wide && !ShapeStale ? _shape : BuildShape();

    /// <summary>Builds the shape from the node as it is now.</summary>
    private protected abstract WorldShape BuildShape();

    /// <summary>The shape built afresh, past the cache (for checks of the broad phase).</summary>
    internal WorldShape UncachedShape() => BuildShape();

    /// <summary>Rebuilds the cached shape and its interval on the sweep axis (an interval that is not a number
    /// spans the whole axis).</summary>
    internal void RefreshShape()
    {
        _shape = BuildShape();
        _shape.Bounds(out var c, out float r);
        BoundsCenter = c;
        BoundsRadius = r;
        float at = World.Physics.Along(c);
        MinX = at - r;
        MaxX = at + r;
        if (float.IsNaN(MinX) || float.IsNaN(MaxX))
        {
            MinX = float.NegativeInfinity;
            MaxX = float.PositiveInfinity;
        }
    }

    /// <summary>A value of the shape changed: the broad phase rebuilds it before the next query.</summary>
    private protected void ShapeChanged()
    {
        if (SweepIndex >= Wide) World.Physics.ShapeStale(this);
    }

    /// <summary>Sets one value of the shape and marks the shape changed.</summary>
    private protected void SetShapeValue<T>(ref T field, T value)
    {
        field = value;
        ShapeChanged();
    }

    internal void NodeMoved() => World.Physics.ShapeStale(this);
}

/// <summary>A sphere; its radius is scaled by the largest axis of the node's world scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => SetShapeValue(ref _radius, value);
    }

    private protected override WorldShape BuildShape()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        float r = MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var c = WorldCenter;
        return WorldShape.Round(c, c, r);
    }
}

/// <summary>
/// A capsule along a local axis (0 = x, 1 = y, 2 = z); <see cref="Height"/> includes both caps. In the world
/// the radius is scaled by the larger of the two cross axes of the node's world scale and the height by the
/// axis scale; a height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set => SetShapeValue(ref _radius, value);
    }

    public float Height
    {
        get => _height;
        set => SetShapeValue(ref _height, value);
    }

    public int Direction
    {
        get => _direction;
        set => SetShapeValue(ref _direction, value);
    }

    private protected override WorldShape BuildShape()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        int dir = Direction is >= 0 and <= 2 ? Direction : 1;
        float axisScale = dir == 0 ? s.X : dir == 1 ? s.Y : s.Z;
        float cross = dir == 0 ? MathF.Max(s.Y, s.Z) : dir == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = MathF.Abs(Radius) * cross;
        float half = MathF.Max(0f, MathF.Abs(Height) * axisScale * 0.5f - r);
        var local = dir == 0 ? Vector3.UnitX : dir == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var axis = Vector3.Transform(local, Transform.Rotation) * half;
        var c = WorldCenter;
        return WorldShape.Round(c - axis, c + axis, r);
    }
}

/// <summary>An oriented box of full edge lengths <see cref="Size"/> (times the node's world scale), turned
/// with the node.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set => SetShapeValue(ref _size, value);
    }

    private protected override WorldShape BuildShape() =>
        WorldShape.Box(WorldCenter, Transform.Rotation, Size * Transform.LossyScale * 0.5f);
}

/// <summary>One hit of a ray: the collider, the point on its surface, the normal there, and the distance.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;
}

/// <summary>
/// Receives trigger contacts. After each physics step, a pair of colliders of which at least one is a trigger
/// starts a contact when they begin to overlap (touching counts) and ends it when they stop, or when either
/// is disabled, deactivated or destroyed. Layers do not filter contacts; colliders on the same object or on
/// the same rigid body never touch each other. Each side's enabled listeners hear of it: those on the
/// collider's own object and, when the collider belongs to a body on another object, those on the body's
/// object. <c>other</c> is the collider on the other side (it may be already disabled or destroyed on exit).
/// A listener's exception is logged and counted, and the remaining listeners still run.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other) { }
}
