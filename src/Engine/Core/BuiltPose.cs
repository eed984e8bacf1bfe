using LaneBrawler.Engine.Physics;

namespace LaneBrawler.Engine;

/// <summary>
/// An instance's object tree as it was built, kept so that a reused instance can be set back before it is
/// handed out again: every node's parent and place among its siblings, local position, rotation and scale,
/// active flag and layer; every rigid body's kinematic flag; every collider's trigger and enabled flags.
/// <see cref="Restore"/> puts all of it back (a node a life re-parented returns to its place, a scattered
/// bone to its bind pose) and stops every body: no velocity, no spin, no pending force. Nodes added to the
/// tree after the capture keep whatever their owners gave them. Taking the capture allocates; restoring
/// allocates nothing.
/// </summary>
public sealed class BuiltPose
{
    private readonly struct Node(Transform node, Transform? parent, Vector3 position, Quaternion rotation, Vector3 scale, bool active, int layer)
    {
        public readonly Transform Transform = node;
        public readonly Transform? Parent = parent;
        public readonly Vector3 Position = position;
        public readonly Quaternion Rotation = rotation;
        public readonly Vector3 Scale = scale;
        public readonly bool Active = active;
        public readonly int Layer = layer;
    }

    private readonly Node[] _nodes;
    private readonly (Rigidbody body, bool kinematic)[] _bodies;
    private readonly (Collider collider, bool trigger, bool enabled)[] _colliders;
    private readonly bool[] _reorder;

    /// <summary>Captures the tree under <paramref name="root"/>. The root's own pose and activity are its
    /// owner's and are not restored; its layer is.</summary>
    public BuiltPose(SceneObject root)
    {
        var nodes = new List<Node>();
        var bodies = new List<(Rigidbody, bool)>();
        var colliders = new List<(Collider, bool, bool)>();
        Walk(root.Transform, nodes, bodies, colliders);
        _nodes = nodes.ToArray();
        _bodies = bodies.ToArray();
        _colliders = colliders.ToArray();
        _reorder = new bool[_nodes.Length];
    }

    /// <summary>The nodes captured (the root first, then depth first in sibling order).</summary>
    public int NodeCount => _nodes.Length;

    private static void Walk(Transform t, List<Node> nodes, List<(Rigidbody, bool)> bodies, List<(Collider, bool, bool)> colliders)
    {
        var o = t.SceneObject;
        nodes.Add(new Node(t, t.Parent, t.LocalPosition, t.LocalRotation, t.LocalScale, o.ActiveSelf, o.Layer));
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Rigidbody b) bodies.Add((b, b.IsKinematic));
            else if (components[i] is Collider c) colliders.Add((c, c.IsTrigger, c.Enabled));
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], nodes, bodies, colliders);
    }

    /// <summary>Puts every captured node, body and collider back as built. Call it while the instance is
    /// inactive, so no component hears of the steps on the way.</summary>
    public void Restore()
    {
        // Parents first (a node taken out of the tree comes back, last among its siblings for now).
        for (int i = 1; i < _nodes.Length; i++)
        {
            ref readonly var n = ref _nodes[i];
            _reorder[i] = false;
            if (!n.Transform.SceneObject.IsAlive || n.Transform.Parent == n.Parent) continue;
            n.Transform.SetParent(n.Parent, keepWorld: false);
            MarkParent(n.Parent);
        }
        // Then the order among siblings under a parent that took a node back: its captured children in turn.
        for (int p = 0; p < _nodes.Length; p++)
        {
            if (!_reorder[p]) continue;
            var parent = _nodes[p].Transform;
            for (int i = p + 1; i < _nodes.Length; i++)
                if (_nodes[i].Parent == parent && _nodes[i].Transform.Parent == parent) _nodes[i].Transform.SetAsLastSibling();
        }
        for (int i = 0; i < _nodes.Length; i++)
        {
            ref readonly var n = ref _nodes[i];
            var o = n.Transform.SceneObject;
            if (!o.IsAlive) continue;
            o.Layer = n.Layer;
            // The root stays as the owner has it (inactive until handed out).
            if (i == 0) continue;
            n.Transform.LocalPosition = n.Position;
            n.Transform.LocalRotation = n.Rotation;
            n.Transform.LocalScale = n.Scale;
            o.SetActive(n.Active);
        }
        foreach (var (body, kinematic) in _bodies)
        {
            // Switching kinematic on drops all motion and pending forces.
            body.IsKinematic = true;
            body.IsKinematic = kinematic;
        }
        foreach (var (collider, trigger, enabled) in _colliders)
        {
            collider.IsTrigger = trigger;
            collider.Enabled = enabled;
        }
    }

    private void MarkParent(Transform? parent)
    {
        for (int i = 0; i < _nodes.Length; i++)
            if (_nodes[i].Transform == parent) { _reorder[i] = true; return; }
    }
}
