using System.Numerics;

namespace LaneBrawler.Engine.Physics;

/// <summary>
/// A collision shape on a scene object, in the object's local space (offset by <see cref="Center"/>,
/// scaled by the node's world scale). Queries see it only while it is enabled and its object is active.
/// </summary>
public abstract class Collider : Component
{
    public Vector3 Center { get; set; }
    /// <summary>A trigger reports overlaps but never pushes bodies.</summary>
    public bool IsTrigger { get; set; }
    /// <summary>The rigid body on this object or the nearest ancestor, if any.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();
    public Vector3 WorldCenter => Transform.TransformPoint(Center);
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

/// <summary>A capsule along a local axis (0 = x, 1 = y, 2 = z); <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public int Direction { get; set; } = 1;
}

/// <summary>An oriented box of full edge lengths <see cref="Size"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

/// <summary>One hit of a ray: the collider, the point on its surface, the normal there, and the distance.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;
}

/// <summary>Receives trigger contacts: implemented by components on the trigger's object or the other one's.</summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other) { }
}
