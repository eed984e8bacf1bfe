namespace LaneBrawler.Engine.UI;

/// <summary>
/// Lays out the UI, routes the pointer to it before the game sees the pointer, and answers "is the pointer
/// over UI". Each frame, right after input, <see cref="ProcessPointer"/> lays the active canvases out when
/// anything placing depends on changed (<see cref="RefreshLayout"/>), hit-tests the pointer against the raycast targets of the active UI in draw
/// order, topmost first, and sends down, up, click, drag and hover to the handlers (see
/// <see cref="UIPointerHandler"/>). Draw order: canvases by <see cref="Canvas.SortOrder"/> (equal orders in
/// the order they joined), within a canvas parents before children and earlier siblings before later ones;
/// later draws on top and takes the pointer first.
/// </summary>
public sealed partial class UiSystem : IEngineSystem
{
    /// <summary>Raised when the pointer clicks an interactable button, before its actions run (a replay
    /// notes the control's name).</summary>
    public event Action<UIButton>? ButtonClicked;

    internal void NoteClick(UIButton button) => ButtonClicked?.Invoke(button);

    /// <summary>Pixels the pointer must move from the press before a drag begins (and the click is off).</summary>
    public const float DragThreshold = 10f;

    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<UIRect> _drawList = new();
    private readonly List<UIRect> _worldDrawList = new();
    private int _layoutFrame;
    private bool _layoutStale = true;
    private readonly List<UIRect> _staleRects = new();
    // Rectangles in the scene: the stale list has room for each of them, made as they join (while a level
    // loads), so marking rectangles stale in a fight never grows it.
    private int _rectCount;
    private int _laidOutWidth = -1;
    private int _laidOutHeight = -1;
    private readonly List<bool> _laidOutActive = new();

    public UiSystem(World world) => _world = world;

    /// <summary>The icons images may show (<see cref="ImageShape.Icon"/>); the game registers them.</summary>
    public IconBook Icons { get; set; } = new();

    /// <summary>Active screen-space UI nodes in draw order, from the last layout; the desktop backend draws
    /// each node's <see cref="UIRect.Image"/> then its <see cref="UIRect.Text"/>, clipped to its
    /// <see cref="UIRect.ClipRect"/>. Refilled in place on each layout (no allocation once it has grown).</summary>
    public IReadOnlyList<UIRect> DrawList => _drawList;

    /// <summary>Active nodes of world-space canvases, grouped by canvas in draw order.</summary>
    public IReadOnlyList<UIRect> WorldDrawList => _worldDrawList;

    /// <summary>Canvases in draw order, from the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => _sorted;

    /// <summary>Counts layouts; a node whose stamp matches was placed by the last one.</summary>
    public int LayoutFrame => _layoutFrame;

    public void ComponentAdded(Component component)
    {
        if (component is Canvas or UIRect) component.Transform.IsUiNode = true;
        if (IsLayoutPart(component)) InvalidateLayout();
        switch (component)
        {
            case Canvas c:
                _canvases.Add(c);
                break;
            case UIRect r:
                if (_staleRects.Capacity < ++_rectCount) _staleRects.Capacity = Math.Max(_rectCount, 2 * _staleRects.Capacity);
                r.Image ??= r.SceneObject.GetComponent<UIImage>();
                r.Text ??= r.SceneObject.GetComponent<UIText>();
                r.Grid = r.SceneObject.GetComponent<UIGridLayout>();
                r.Scroll = r.SceneObject.GetComponent<ScrollView>();
                break;
            case UIImage i when i.SceneObject.GetComponent<UIRect>() is { } r:
                r.Image ??= i;
                break;
            case UIText t when t.SceneObject.GetComponent<UIRect>() is { } r:
                r.Text ??= t;
                break;
            case UIGridLayout or ScrollView:
                KeepLayoutParts(component.SceneObject);
                break;
            case UIImage or UIText:
                _world.Log.Once("ui.norect." + component.GetType().Name,
                    $"warning: {component.GetType().Name} on \"{component.SceneObject.Name}\" has no UIRect and is not drawn");
                break;
        }
    }

    public void ComponentRemoved(Component component)
    {
        if (IsLayoutPart(component)) InvalidateLayout();
        switch (component)
        {
            case Canvas c:
                _canvases.Remove(c);
                _sorted.Remove(c);
                break;
            case UIRect:
                _rectCount--;
                break;
            case UIImage i when i.SceneObject.GetComponent<UIRect>() is { } r && r.Image == i:
                r.Image = r.SceneObject.GetComponent<UIImage>();
                break;
            case UIText t when t.SceneObject.GetComponent<UIRect>() is { } r && r.Text == t:
                r.Text = r.SceneObject.GetComponent<UIText>();
                break;
            case UIGridLayout or ScrollView:
                KeepLayoutParts(component.SceneObject);
                break;
        }
        ForgetPointerTargets(component.SceneObject);
    }

    public void SceneCleared()
    {
        _canvases.Clear();
        _sorted.Clear();
        _drawList.Clear();
        _worldDrawList.Clear();
        _laidOutActive.Clear();
        _staleRects.Clear();
        _rectCount = 0;
        _layoutStale = true;
        _pointerTargetsStale = true;
        ResetPointer();
    }

    /// <summary>A grid or scroll view came or went: every rectangle on the object keeps the one a search finds now.</summary>
    private static void KeepLayoutParts(SceneObject obj)
    {
        var grid = obj.GetComponent<UIGridLayout>();
        var scroll = obj.GetComponent<ScrollView>();
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not UIRect r) continue;
            r.Grid = grid;
            r.Scroll = scroll;
        }
    }

    private static bool IsLayoutPart(Component c) => c is Canvas or UIRect or UIGridLayout or ScrollView or UIText or UIImage;

    // ---- change tracking ----
    // Layout reads the rectangles' anchors, sizes and offsets, the nodes' local scale, the hierarchy and the
    // active flags under a canvas, grids, scroll offsets, the canvases' settings and the screen size. A change
    // of one rectangle's own values (or its node's scale, its grid, its scroll offset) marks that rectangle:
    // the next refresh places its subtree again in the frame its parent had. Any other change (hierarchy,
    // activity, parts added or removed, canvas settings; the canvases' activity and the screen size are
    // compared at each refresh) lays everything out again. A refresh with nothing marked keeps the layout.

    /// <summary>Marks the whole layout stale: the next <see cref="RefreshLayout"/> lays everything out again.</summary>
    public void InvalidateLayout()
    {
        _layoutStale = true;
        _pointerTargetsStale = true;
    }

    /// <summary>One rectangle's own values changed: its subtree is placed again at the next refresh.</summary>
    internal void RectChanged(UIRect r)
    {
        if (_layoutStale || r.Stale) return;
        r.Stale = true;
        _staleRects.Add(r);
    }

    /// <summary>True when the last layout still holds: nothing it depends on changed since.</summary>
    public bool IsLayoutCurrent
    {
        get
        {
            if (_layoutStale || _staleRects.Count > 0) return false;
            return SignatureHolds();
        }
    }

    /// <summary>The screen size and the canvases' activity are as the last full layout saw them.</summary>
    private bool SignatureHolds()
    {
        if (_world.Input.ScreenWidth != _laidOutWidth || _world.Input.ScreenHeight != _laidOutHeight) return false;
        if (_laidOutActive.Count != _canvases.Count) return false;
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].IsActiveAndEnabled != _laidOutActive[i]) return false;
        return true;
    }

    /// <summary>A layout input of <paramref name="owner"/> changed.</summary>
    internal static void Changed(Component owner)
    {
        var ui = owner.AttachedWorld?.Ui;
        if (ui == null) return;
        if (owner is UIRect rect) ui.RectChanged(rect);
        else if (owner is UIGridLayout or ScrollView && owner.GetComponent<UIRect>() is { } own) ui.RectChanged(own);
        else ui.InvalidateLayout();
    }

    /// <summary>A UI node's local scale changed.</summary>
    internal static void ScaleChanged(SceneObject obj)
    {
        if (obj.GetComponent<UIRect>() is { } rect) obj.World.Ui.RectChanged(rect);
        else obj.World.Ui.InvalidateLayout();
    }

    /// <summary>Sets a layout input, marking the layout stale when the value differs.</summary>
    internal static void Change<T>(Component owner, ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        Changed(owner);
    }

    /// <summary>Runs right after input each frame: layout, hit test, pointer routing.</summary>
    internal void ProcessPointer()
    {
        RefreshLayout();
        RoutePointer();
    }

    // ---- layout ----

    /// <summary>
    /// Lays every active canvas out and refills the draw lists, unless the last layout is still current
    /// (<see cref="IsLayoutCurrent"/>). Runs each frame before the pointer is routed; the desktop backend calls
    /// it again before drawing so changes made during the frame show at once.
    /// </summary>
    public void RefreshLayout()
    {
        if (IsLayoutCurrent) return;
        if (_layoutStale || !SignatureHolds()) LayOut();
        else
        {
            for (int i = 0; i < _staleRects.Count; i++)
            {
                var r = _staleRects[i];
                if (!r.IsAlive || r.LaidOutFrame != _layoutFrame || r.Canvas is not { IsAlive: true } canvas) continue;
                Visit(r.SceneObject, canvas, null, r.ParentRect, r.ParentScale, r.ParentSize, r.Clip, r.IsCanvasRoot);
            }
        }
        // Layout writes some inputs itself (grid cells, scroll offsets): what it wrote is current.
        foreach (var r in _staleRects) r.Stale = false;
        _staleRects.Clear();
        _layoutStale = false;
        _laidOutWidth = _world.Input.ScreenWidth;
        _laidOutHeight = _world.Input.ScreenHeight;
        _laidOutActive.Clear();
        for (int i = 0; i < _canvases.Count; i++) _laidOutActive.Add(_canvases[i].IsActiveAndEnabled);
    }

    private void LayOut()
    {
        _layoutFrame++;
        _pointerTargetsStale = true;
        _drawList.Clear();
        _worldDrawList.Clear();
        SortCanvases();
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            if (!canvas.IsActiveAndEnabled || IsNested(canvas)) continue;
            var list = canvas.IsWorldSpace ? _worldDrawList : _drawList;
            var size = canvas.Size;
            var full = new RectF(0, 0, size.X, size.Y);
            Visit(canvas.SceneObject, canvas, list, full, Vector2.One, size, RectF.Infinite, isRoot: true);
        }
    }

    private void SortCanvases()
    {
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = _sorted.Count;
            while (j > 0 && _sorted[j - 1].SortOrder > c.SortOrder) j--;
            _sorted.Insert(j, c);
        }
    }

    private static bool IsNested(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() != null) return true;
        return false;
    }

    /// <summary>Places a node and its subtree; with a <paramref name="list"/> it also joins the draw order
    /// (a full layout), without one it keeps its place (a subtree placed again).</summary>
    private void Visit(SceneObject obj, Canvas canvas, List<UIRect>? list, RectF parentRect, Vector2 parentScale,
        Vector2 parentSize, RectF clip, bool isRoot)
    {
        if (!obj.ActiveSelf || !obj.IsAlive) return;
        var rect = parentRect;
        var scale = parentScale;
        var size = parentSize;
        var childClip = clip;
        var r = obj.GetComponent<UIRect>();
        if (r != null)
        {
            var grid = r.Grid;
            if (isRoot) r.LayoutAsRoot(parentSize);
            else
            {
                if (grid != null && grid.Enabled) grid.Arrange(r);
                r.LayoutIn(parentRect, parentScale, parentSize);
            }
            r.Canvas = canvas;
            r.Clip = clip;
            r.IsCanvasRoot = isRoot;
            r.ParentRect = parentRect;
            r.ParentScale = parentScale;
            r.ParentSize = parentSize;
            r.LaidOutFrame = _layoutFrame;
            if (list != null)
            {
                r.DrawIndex = list.Count;
                list.Add(r);
            }
            if (r.Text is { } text && text.IsAlive) text.Place(r.LocalSize);
            if (!canvas.IsWorldSpace) Mirror(r);
            rect = r.LayoutRect;
            scale = r.LayoutScale;
            size = r.LocalSize;
            if (r.ClipsChildren) childClip = clip.Intersect(rect);
            if (r.Scroll is { } scroll) scroll.ApplyOffset();
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            Visit(t.GetChild(i).SceneObject, canvas, list, rect, scale, size, childClip, isRoot: false);
    }

    /// <summary>Makes the node's position node report its screen centre (pixels, z = 0).</summary>
    private static void Mirror(UIRect r)
    {
        var c = r.ScreenCenter;
        var t = r.Transform;
        var parent = t.Parent;
        if (parent == null)
        {
            t.LocalPosition = new Vector3(c.X, c.Y, 0);
            return;
        }
        if (parent.SceneObject.GetComponent<UIRect>() is { } p && p.LaidOutFrame == r.LaidOutFrame)
        {
            var ps = parent.LossyScale;
            if (ps.X == 0 || ps.Y == 0) return;
            var pc = p.ScreenCenter;
            t.LocalPosition = new Vector3((c.X - pc.X) / ps.X, (c.Y - pc.Y) / ps.Y, 0);
            return;
        }
        t.Position = new Vector3(c.X, c.Y, 0);
    }
}
