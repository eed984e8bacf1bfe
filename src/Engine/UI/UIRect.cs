namespace LaneBrawler.Engine.UI;

/// <summary>
/// The rectangle of one UI object, laid out against its parent's rectangle by anchors: <see cref="AnchorMin"/>
/// and <see cref="AnchorMax"/> pick two points of the parent (0..1 across, (0,0) = top-left); the rectangle's
/// <see cref="Pivot"/> (0..1 of itself, (0,0) = top-left) sits at <see cref="AnchoredPosition"/> from the
/// pivot-weighted point between the anchors, and its size is the anchors' span plus <see cref="SizeDelta"/>.
/// Equal anchors give a fixed-size box; anchors (0,0)-(1,1) with a zero size delta fill the parent.
/// <para>
/// The object's <see cref="Transform.LocalScale"/> (x, y) scales the rectangle about its pivot, children
/// included (a zero scale hides a node and takes it out of hit tests).
/// </para>
/// <para>
/// The UI system lays the active trees out before the pointer is routed (and again before drawing) whenever
/// something that placing depends on changed, so <see cref="Rect"/> is at most one frame old when game code
/// reads it after moving things.
/// For code that asks where a UI node is in the world, the node's <see cref="Transform.Position"/> mirrors
/// its <see cref="ScreenCenter"/> as (x, y, 0) in pixels after each layout: UI nodes are placed by their
/// anchors, never by their position node, so writing the position node has no effect; move a node with
/// <see cref="AnchoredPosition"/> or <see cref="MoveCenterTo"/>.
/// </para>
/// </summary>
public sealed class UIRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);

    internal RectF LayoutRect;       // canvas units, after scaling
    internal Vector2 LayoutScale = Vector2.One; // accumulated scale (canvas units per local unit)
    internal Vector2 LocalSize;      // unscaled size, the frame children are laid out in
    internal RectF Clip = RectF.Infinite;
    internal int LaidOutFrame = -1;
    // The frame the last layout placed this node in, so a change of its own values re-places only its subtree.
    internal RectF ParentRect;
    internal Vector2 ParentScale;
    internal Vector2 ParentSize;
    internal bool IsCanvasRoot;
    internal bool Stale;

    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private bool _clipsChildren;

    public Vector2 AnchorMin { get => _anchorMin; set => UiSystem.Change(this, ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => UiSystem.Change(this, ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => UiSystem.Change(this, ref _pivot, value); }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => UiSystem.Change(this, ref _anchoredPosition, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => UiSystem.Change(this, ref _sizeDelta, value); }

    /// <summary>When set, descendants are clipped to this rectangle (drawing and hit tests); scroll views set it.</summary>
    public bool ClipsChildren { get => _clipsChildren; set => UiSystem.Change(this, ref _clipsChildren, value); }

    /// <summary>The canvas at the root of this node's tree, after the last layout.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The laid-out rectangle in canvas units.</summary>
    public RectF Rect => LayoutRect;

    /// <summary>The laid-out rectangle in screen pixels (top-left origin, y down).</summary>
    public RectF ScreenRect => LayoutRect.Scaled(PixelsPerUnit);

    public Vector2 ScreenCenter => ScreenRect.Center;

    /// <summary>The clip rectangle of ancestors that clip (canvas units); <see cref="RectF.Infinite"/> when none.</summary>
    public RectF ClipRect => Clip;

    /// <summary>The unscaled size of this rectangle (what children lay out against).</summary>
    public Vector2 Size => LocalSize;

    /// <summary>True when the last layout of the UI placed this node (it is active under an active canvas).</summary>
    public bool IsLaidOut => LaidOutFrame >= 0 && LaidOutFrame == (Canvas is { IsAlive: true } c ? c.World.Ui.LayoutFrame : -2);

    /// <summary>Index in the draw order of the last layout (later draws on top).</summary>
    public int DrawIndex { get; internal set; } = -1;

    // Graphics and handlers on this object, kept by the UI system.
    public UIImage? Image { get; internal set; }
    public UIText? Text { get; internal set; }
    // The layout parts beside it, read by every layout pass.
    internal UIGridLayout? Grid;
    internal ScrollView? Scroll;

    internal float PixelsPerUnit => Canvas is { IsAlive: true } c ? c.ScaleFactor : 1f;

    /// <summary>True when a screen point (pixels) lies inside this rectangle and inside its clip.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        if (Canvas is { IsWorldSpace: true }) return false;
        var p = screenPoint / PixelsPerUnit;
        return LayoutRect.Contains(p) && Clip.Contains(p);
    }

    /// <summary>Shifts <see cref="AnchoredPosition"/> so the centre lands on a screen point (pixels), using
    /// the last layout; the change shows from the next layout on.</summary>
    public void MoveCenterTo(Vector2 screenPoint)
    {
        var parentScale = LayoutScale / ScaleOf(Transform);
        if (parentScale.X == 0 || parentScale.Y == 0) return;
        var delta = screenPoint / PixelsPerUnit - LayoutRect.Center;
        AnchoredPosition += delta / parentScale;
        LayoutRect = LayoutRect with { X = LayoutRect.X + delta.X, Y = LayoutRect.Y + delta.Y };
    }

    // ---- authoring helpers (each returns this) ----

    /// <summary>Fills the parent, keeping <paramref name="inset"/> canvas units free on every side.</summary>
    public UIRect Stretch(float inset = 0f) => Stretch(inset, inset, inset, inset);

    /// <summary>Fills the parent with separate insets on each side.</summary>
    public UIRect Stretch(float left, float top, float right, float bottom)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>A box of <paramref name="size"/> at the parent's centre, moved by <paramref name="offset"/>.</summary>
    public UIRect Centered(Vector2 size, Vector2 offset = default) => Anchored(UIAnchor.Center, size, offset);

    /// <summary>A box of <paramref name="size"/> pinned to a point of the parent (see <see cref="UIAnchor"/>);
    /// its pivot defaults to the same point of itself, so <see cref="UIAnchor.TopRight"/> with offset
    /// (-20, 20) keeps the box 20 units inside the top-right corner.</summary>
    public UIRect Anchored(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }

    /// <summary>A full-width band of <paramref name="height"/> along the parent's top (y = 0) or bottom (y = 1)
    /// or any height fraction between, moved by <paramref name="offsetY"/>.</summary>
    public UIRect Band(float anchorY, float height, float offsetY = 0f, float sideInset = 0f)
    {
        AnchorMin = new Vector2(0, anchorY);
        AnchorMax = new Vector2(1, anchorY);
        Pivot = new Vector2(0.5f, anchorY);
        SizeDelta = new Vector2(-2 * sideInset, height);
        AnchoredPosition = new Vector2(0, offsetY);
        return this;
    }

    /// <summary>Sets the anchors, pivot, position and size delta at once.</summary>
    public UIRect Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        AnchoredPosition = anchoredPosition;
        SizeDelta = sizeDelta;
        return this;
    }

    // ---- layout ----

    /// <summary>Places this node in a parent whose rectangle (canvas units, scaled) is
    /// <paramref name="parentRect"/> with accumulated scale <paramref name="parentScale"/> and unscaled size
    /// <paramref name="parentSize"/>.</summary>
    internal void LayoutIn(RectF parentRect, Vector2 parentScale, Vector2 parentSize)
    {
        var min = parentSize * _anchorMin;
        var max = parentSize * _anchorMax;
        var size = max - min + _sizeDelta;
        if (size.X < 0) size.X = 0;
        if (size.Y < 0) size.Y = 0;
        var pivotPoint = min + (max - min) * _pivot + _anchoredPosition;
        var scale = ScaleOf(Transform);
        var topLeft = pivotPoint - size * _pivot * scale;
        LocalSize = size;
        LayoutScale = parentScale * scale;
        LayoutRect = new RectF(
            parentRect.X + topLeft.X * parentScale.X,
            parentRect.Y + topLeft.Y * parentScale.Y,
            size.X * LayoutScale.X,
            size.Y * LayoutScale.Y);
    }

    /// <summary>Places a canvas's root node over the whole canvas.</summary>
    internal void LayoutAsRoot(Vector2 canvasSize)
    {
        LocalSize = canvasSize;
        LayoutScale = Vector2.One;
        LayoutRect = new RectF(0, 0, canvasSize.X, canvasSize.Y);
    }

    internal static Vector2 ScaleOf(Transform t)
    {
        var s = t.LocalScale;
        return new Vector2(s.X, s.Y);
    }
}

/// <summary>Named anchor points of a parent rectangle ((0,0) = top-left, y down).</summary>
public static class UIAnchor
{
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 Bottom = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);
}
