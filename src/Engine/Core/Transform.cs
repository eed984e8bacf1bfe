using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace LaneBrawler.Engine;

/// <summary>
/// A scene object's position node: local position, rotation and scale under an optional parent. The world
/// matrix, its inverse and the world rotation are cached; a local change (or a new parent) marks the node and
/// its whole subtree stale, and the next read rebuilds them from the parent chain. A stale node's descendants
/// are always stale too, so marking stops at a node that already is.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld;
    private Matrix4x4 _worldToLocal;
    private Quaternion _rotation;
    private Vector3 _lossyScale;
    private bool _worldStale = true;
    private bool _inverseStale = true;
    private List<Physics.Collider>? _colliders;

    /// <summary>Set on nodes with a canvas or a UI rectangle: their scale, place and parent are layout inputs.</summary>
    internal bool IsUiNode;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Makes room for <paramref name="count"/> children, so that a node that takes children one by one
    /// in a fight (pooled icons joining their layer as each is first shown) never grows its list then.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);
    public string Name => SceneObject.Name;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => SetLocalPosition(value);
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => SetLocalRotation(Quaternion.Normalize(value));
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (Same(value, _localScale)) return;
            if (IsUiNode && value != _localScale) UI.UiSystem.ScaleChanged(SceneObject);
            _localScale = value;
            MarkStale();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathf.ToEuler(_localRotation);
        set => SetLocalRotation(Mathf.Euler(value));
    }

    /// <summary>Scale, then rotation, then translation, composed directly (the rotation's rows scaled, the
    /// position as the last row) rather than by multiplying the three matrices.</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(_localRotation);
            var s = _localScale;
            m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
            m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
            m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
            m.M41 = _localPosition.X; m.M42 = _localPosition.Y; m.M43 = _localPosition.Z;
            return m;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldStale) Refresh();
            return _localToWorld;
        }
    }

    /// <summary>The inverse of <see cref="LocalToWorld"/>, cached beside it.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            if (_worldStale) Refresh();
            if (_inverseStale)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _inverseStale = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set => SetLocalPosition(Parent == null ? value : Parent.InverseTransformPoint(value));
    }

    public Quaternion Rotation
    {
        get
        {
            if (_worldStale) Refresh();
            return _rotation;
        }
        set => SetLocalRotation(Parent == null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value));
    }

    public Vector3 EulerAngles
    {
        get => Mathf.ToEuler(Rotation);
        set => Rotation = Mathf.Euler(value);
    }

    /// <summary>World scale along the local axes, ignoring skew.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (_worldStale) Refresh();
            return _lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void LookAt(Vector3 worldTarget) => Rotation = Mathf.LookRotation(worldTarget - Position, Vector3.UnitY);

    public void Rotate(Vector3 eulerDegrees) => SetLocalRotation(Quaternion.Normalize(_localRotation * Mathf.Euler(eulerDegrees)));

    /// <summary>Re-parents this node; with <paramref name="keepWorld"/> the world position and rotation stay.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a node cannot be its own ancestor");
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        var previous = Parent;
        if (InUi() || (parent != null && parent.InUi())) SceneObject.World.Ui.InvalidateLayout();
        previous?._children.Remove(this);
        SceneObject.Scene.BodyLayoutVersion++;
        Parent = parent;
        parent?._children.Add(this);
        MarkStale();
        if (previous == null || parent == null) SceneObject.Scene.RootChanged(SceneObject, isRoot: parent == null);
        if (keepWorld)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        SceneObject.ParentChanged();
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? SceneObject.Scene.RootIndexOf(SceneObject);

    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        if (InUi()) SceneObject.World.Ui.InvalidateLayout();
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    /// <summary>The first descendant (depth first) with this name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var deep = c.Find(name);
            if (deep != null) return deep;
        }
        return null;
    }

    internal void DetachChild(Transform child) => _children.Remove(child);

    /// <summary>This node or an ancestor belongs to a UI tree.</summary>
    internal bool InUi()
    {
        for (var t = this; t != null; t = t.Parent)
            if (t.IsUiNode) return true;
        return false;
    }

    /// <summary>Colliders on this node hear of every move of the node or an ancestor (their shapes are cached).</summary>
    internal void AddCollider(Physics.Collider c) => (_colliders ??= new()).Add(c);

    internal void RemoveCollider(Physics.Collider c) => _colliders?.Remove(c);

    // A write of the value a node already holds (a pose that settled, a body at rest, a label that already
    // faces the camera) changes nothing, so it leaves the cached matrices and the colliders' shapes as they
    // are. Bits are compared, not values: 0 and -0 or two NaNs are different writes.
    private void SetLocalPosition(Vector3 position)
    {
        if (Same(position, _localPosition)) return;
        _localPosition = position;
        MarkStale();
    }

    private void SetLocalRotation(Quaternion rotation)
    {
        if (Same(rotation, _localRotation)) return;
        _localRotation = rotation;
        MarkStale();
    }

    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool Same(Quaternion a, Quaternion b) =>
        Unsafe.BitCast<Quaternion, Vector128<int>>(a) == Unsafe.BitCast<Quaternion, Vector128<int>>(b);

    private void MarkStale()
    {
        if (_worldStale) return;
        _worldStale = true;
        _inverseStale = true;
        if (_colliders != null)
            for (int i = 0; i < _colliders.Count; i++) _colliders[i].NodeMoved();
        for (int i = 0; i < _children.Count; i++) _children[i].MarkStale();
    }

    /// <summary>Rebuilds the world matrix, rotation and scale from the parent's (the same products as an uncached walk).</summary>
    private void Refresh()
    {
        if (Parent == null)
        {
            _localToWorld = LocalMatrix;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            var parent = Parent;
            if (parent._worldStale) parent.Refresh();
            _localToWorld = LocalMatrix * parent._localToWorld;
            _rotation = Quaternion.Normalize(parent._rotation * _localRotation);
            _lossyScale = _localScale * parent._lossyScale;
        }
        _worldStale = false;
        _inverseStale = true;
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;
}
