namespace LaneBrawler.Engine.Rendering;

/// <summary>Unit primitives drawn by the backend, sized by the object's scale and <see cref="MeshRenderer.Size"/>.</summary>
public enum Primitive { Cube, Sphere, Cylinder, Capsule, Cone, Plane, RoundedCube, Ring }

/// <summary>
/// Draws one primitive at its object's node. A model with several material slots keeps them in
/// <see cref="Materials"/>: reading gives a copy of the list, assigning replaces the slots (copy out, change a
/// slot, assign back).
/// </summary>
public class MeshRenderer() : SlottedRenderer("default")
{
    public Primitive Shape { get; set; } = Primitive.Cube;
    /// <summary>Size of the primitive in the object's local units (before the node's scale).</summary>
    public Vector3 Size { get; set; } = Vector3.One;
    /// <summary>Offset of the primitive's centre in local units.</summary>
    public Vector3 Offset { get; set; }
    public bool CastShadow { get; set; } = true;
    public bool Visible { get; set; } = true;
}
