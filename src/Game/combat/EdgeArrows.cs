/// <summary>
/// An arrow at the screen's left or right edge for the nearest enemy out of view on that side, at the
/// enemy's height on the screen, so a fighter the camera cannot frame is never lost. The arrows are UI nodes
/// anchored to the edges of a full-screen parent; each frame they are placed (or hidden) from the main
/// camera's view of the enemies. Allocates nothing per frame.
/// </summary>
public sealed class EdgeArrows : Component
{
    /// <summary>How far inside the screen's edge (a share of the width) an enemy still counts as out of view:
    /// half a body in view is not enough to fight it.</summary>
    public const float EdgeInset = 0.02f;

    /// <summary>Authored: the arrows, each a node of the full-screen parent.</summary>
    public UIRect? left;
    public UIRect? right;

    private Camera? _camera;

    /// <summary>The lane x of the enemy each arrow points at (NaN while hidden).</summary>
    public float LeftTarget { get; private set; } = float.NaN;
    public float RightTarget { get; private set; } = float.NaN;

    protected override void LateUpdate()
    {
        if (!Alive(_camera)) _camera = GameLayers.MainCamera(Scene);
        float leftX = float.NaN, rightX = float.NaN, leftY = 0.5f, rightY = 0.5f;
        if (_camera != null && Scene.Level.Flow.Running)
        {
            float nearLeft = float.NegativeInfinity, nearRight = float.PositiveInfinity;
            foreach (var e in Scene.All<EnemyBehaviour>())
            {
                if (e.isDead || !e.SceneObject.ActiveInHierarchy) continue;
                var v = _camera.WorldToViewportPoint(e.Transform.Position + Vector3.UnitY * 1.2f);
                if (v.Z <= 0f) continue;
                if (v.X < EdgeInset && v.X > nearLeft) (nearLeft, leftX, leftY) = (v.X, e.Transform.Position.X, v.Y);
                else if (v.X > 1f - EdgeInset && v.X < nearRight) (nearRight, rightX, rightY) = (v.X, e.Transform.Position.X, v.Y);
            }
        }
        LeftTarget = leftX;
        RightTarget = rightX;
        Place(left, !float.IsNaN(leftX), 0f, leftY);
        Place(right, !float.IsNaN(rightX), 1f, rightY);
    }

    private static void Place(UIRect? arrow, bool shown, float side, float viewportY)
    {
        if (arrow == null) return;
        if (arrow.SceneObject.ActiveSelf != shown) arrow.SceneObject.SetActive(shown);
        if (!shown) return;
        // Anchors run from the top-left; keep the arrow clear of the screen's top and bottom bands.
        var anchor = new Vector2(side, Math.Clamp(1f - viewportY, 0.3f, 0.7f));
        if (arrow.AnchorMin != anchor)
        {
            arrow.AnchorMin = anchor;
            arrow.AnchorMax = anchor;
        }
    }
}
