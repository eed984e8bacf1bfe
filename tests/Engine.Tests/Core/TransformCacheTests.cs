/*
 * Checks that cached world transforms always agree with values worked out afresh from the local
 * ones. The `Walk` helpers recurse to the root without a cache and serve as the reference. One
 * test makes random changes to a small tree and compares every derived value after each; the other
 * checks the opposite case, that rewriting a held value does not mark anything stale, using a
 * collider's stale flag as the witness.
 */
using System.Numerics;
using LaneBrawler.Engine;

namespace LaneBrawler.Engine.Tests.Core;

public class TransformCacheTests
{
    /// <summary>The world matrix walked up the chain with nothing cached.</summary>
    private static Matrix4x4 Walk(Transform t) => t.Parent == null ? t.LocalMatrix : t.LocalMatrix * Walk(t.Parent);

    /// <summary>
    /// Compares by distance, since cached and walked results may take different routes and round
    /// differently.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void EveryKindOfLocalChangeReachesTheWholeSubtreeAndTheInverse()
    {
        var f = new EngineFixture();
        var root = f.Scene.Create("root").Transform;
        var mid = f.Scene.Create("mid", root).Transform;
        var leaf = f.Scene.Create("leaf", mid).Transform;
        var other = f.Scene.Create("other").Transform;
        leaf.LocalPosition = new Vector3(0f, 1f, 0f);
        // A fixed seed makes the order of changes and their values the same on every run.
        var random = new Random(3);
        float R() => (float)(random.NextDouble() * 4 - 2);
        // The list mixes local and world setters on different levels, moves between parents, and a
        // change to `other`, which affects the leaf only while `mid` hangs below it. The root's
        // scale factor on x stays between 1.1 and 1.9, so it never reaches zero, which would leave
        // no inverse to compare.
        var changes = new Action[]
        {
            () => root.LocalPosition = new Vector3(R(), R(), R()),
            () => mid.LocalRotation = Quaternion.CreateFromYawPitchRoll(R(), R(), R()),
            () => root.LocalScale = new Vector3(1.5f + R() * 0.2f, 1f, 0.8f),
            () => mid.LocalEulerAngles = new Vector3(R() * 40, R() * 40, 0f),
            () => root.Rotate(new Vector3(0f, R() * 30, 0f)),
            () => mid.Position = new Vector3(R(), R(), R()),
            () => mid.Rotation = Quaternion.CreateFromYawPitchRoll(R(), 0f, R()),
            () => other.LocalPosition = new Vector3(R(), 3f, R()),
            // Writes of the values a node already holds, and of zeros of the other sign.
            () => { mid.LocalPosition = mid.LocalPosition; mid.Rotation = mid.Rotation; root.LocalScale = root.LocalScale; },
            () => mid.LocalPosition = new Vector3(-mid.LocalPosition.X, mid.LocalPosition.Y, -0f),
            () => mid.SetParent(mid.Parent == root ? other : root),
            () => leaf.SetParent(leaf.Parent == null ? mid : null, keepWorld: false),
        };
        for (int i = 0; i < 200; i++)
        {
            // Reading first caches every node, so the next change has to mark the cache stale.
            _ = leaf.Position;
            // The inverse is read as well as the position, so that both are cached before the
            // change.
            _ = leaf.InverseTransformPoint(Vector3.One);
            changes[random.Next(changes.Length)]();
            var world = Walk(leaf);
            AssertNear(Vector3.Transform(Vector3.Zero, world), leaf.TransformPoint(Vector3.Zero));
            // Tests the `Position` getter by another route than the line above: the local position
            // taken through the parent's matrix, or used as it is for a root.
            AssertNear(leaf.Parent == null ? leaf.LocalPosition : Vector3.Transform(leaf.LocalPosition, Walk(leaf.Parent)), leaf.Position);
            Matrix4x4.Invert(world, out var inverse);
            AssertNear(Vector3.Transform(new Vector3(1f, 2f, 3f), inverse), leaf.InverseTransformPoint(new Vector3(1f, 2f, 3f)));
            // Direction is compared with the rotations alone, because the uneven scale in the full
            // matrix would bend and stretch the axis.
            AssertNear(Vector3.Transform(Vector3.UnitZ, WalkRotation(leaf)), leaf.Forward);
            AssertNear(WalkScale(leaf), leaf.LossyScale);
        }
    }

    /// <summary>A write of the value a node already holds changes nothing, so the subtree's cached matrices and
    /// the shapes of the colliders below stay as they are (a pose rewrites every bone every frame, mostly
    /// with what it wrote before); any other value, even a zero of the other sign, is a change.</summary>
    [Theory]
    [InlineData("local position", false)]
    [InlineData("position", false)]
    [InlineData("local rotation", false)]
    [InlineData("rotation", false)]
    [InlineData("local scale", false)]
    [InlineData("local position, -0", true)]
    [InlineData("local rotation, -0", true)]
    public void AWriteOfTheHeldValueLeavesTheCachesAlone(string write, bool changes)
    {
        var f = new EngineFixture();
        var root = f.Scene.Create("root").Transform;
        root.LocalPosition = new Vector3(1f, 0f, 2f);
        root.LocalRotation = new Quaternion(0f, 0f, 0f, 1f);
        var leaf = f.Scene.Create("leaf", root);
        leaf.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var collider = leaf.AddComponent<Engine.Physics.SphereCollider>();
        f.Frames(1);
        _ = leaf.Transform.Position;
        // The query brings the collider's shape up to date. The assert after it matters: if the
        // flag were already set, the rows could not show which write raised it.
        _ = f.World.Physics.OverlapSphereNonAlloc(Vector3.Zero, 10f, new Engine.Physics.Collider[4], LayerMask.All);
        Assert.False(collider.ShapeStale);

        var p = root.LocalPosition;
        var q = root.LocalRotation;
        // Each row's string needs a matching case here, since a name without one writes nothing.
        switch (write)
        {
            case "local position": root.LocalPosition = p; break;
            case "position": root.Position = root.Position; break;
            case "local rotation": root.LocalRotation = q; break;
            case "rotation": root.Rotation = root.Rotation; break;
            case "local scale": root.LocalScale = root.LocalScale; break;
            // The held y is +0, and `==` on floats calls -0 equal to it, so this row tells a
            // bitwise comparison from an ordinary one.
            case "local position, -0": root.LocalPosition = new Vector3(p.X, -0f, p.Z); break;
            case "local rotation, -0": root.LocalRotation = new Quaternion(-0f, 0f, 0f, 1f); break;
        }
        Assert.Equal(changes, collider.ShapeStale);
    }

    /// <summary>
    /// Multiplies the scales axis by axis and ignores rotation between the levels, which is what
    /// the lossy scale is expected to give.
    /// </summary>
    private static Vector3 WalkScale(Transform t) => t.Parent == null ? t.LocalScale : t.LocalScale * WalkScale(t.Parent);

    /// <summary>
    /// The order is parent times local, the reverse of the matrix walk: in System.Numerics the
    /// right-hand quaternion is applied first, while matrices act on row vectors from left to
    /// right. Normalizing at each level keeps rounding from building up.
    /// </summary>
    private static Quaternion WalkRotation(Transform t) =>
        t.Parent == null ? t.LocalRotation : Quaternion.Normalize(WalkRotation(t.Parent) * t.LocalRotation);
}
