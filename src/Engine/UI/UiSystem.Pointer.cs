namespace LaneBrawler.Engine.UI;

public sealed partial class UiSystem
{
    private UIRect? _hit;
    private bool _overUi;
    private bool _pressing;
    private bool _dragging;
    private bool _eligibleForClick;
    private Vector2 _pressPosition;
    private SceneObject? _pressObject;
    private SceneObject? _dragObject;
    private SceneObject? _hoverObject;

    /// <summary>True when, in this frame's hit test, the pointer is over an active raycast target of a
    /// screen canvas (a tap there belongs to the UI, and the fight ignores it).</summary>
    public bool IsPointerOverUI() => _overUi;

    /// <summary>The topmost raycast target under the pointer in this frame's hit test, if any.</summary>
    public UIRect? HitUnderPointer => _hit;

    // The rectangles of the draw list, in its order, whose image or text has its raycast flag and is switched
    // on: only these can take the pointer (most of the list are panels and labels that let taps through).
    // Made again after a layout or any change of those flags; what else decides a hit (the object's activity,
    // destruction, the parts on a node) is a change of the layout itself.
    private readonly List<UIRect> _pointerTargets = new();
    private bool _pointerTargetsStale = true;

    /// <summary>An image's or text's raycast flag or switch changed.</summary>
    internal static void PointerTargetsChanged(Component part)
    {
        if (part.AttachedWorld is { } world) world.Ui._pointerTargetsStale = true;
    }

    /// <summary>Sets an image's or text's raycast flag.</summary>
    internal static void SetRaycastTarget(Component part, ref bool flag, bool value)
    {
        if (flag == value) return;
        flag = value;
        PointerTargetsChanged(part);
    }

    private List<UIRect> PointerTargets()
    {
        if (!_pointerTargetsStale) return _pointerTargets;
        _pointerTargetsStale = false;
        _pointerTargets.Clear();
        if (_pointerTargets.Capacity < _drawList.Count) _pointerTargets.Capacity = _drawList.Capacity;
        foreach (var r in _drawList)
            if ((r.Image is { RaycastTarget: true, Enabled: true }) || (r.Text is { RaycastTarget: true, Enabled: true }))
                _pointerTargets.Add(r);
        return _pointerTargets;
    }

    /// <summary>The topmost active raycast target (screen canvases) containing a screen point, from the last layout.</summary>
    public UIRect? HitTest(Vector2 screenPoint)
    {
        var targets = PointerTargets();
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var r = targets[i];
            if (!r.IsAlive || !IsRaycastTarget(r)) continue;
            if (r.Contains(screenPoint)) return r;
        }
        return null;
    }

    private static bool IsRaycastTarget(UIRect r) =>
        (r.Image is { } image && image.RaycastTarget && image.IsActiveAndEnabled) ||
        (r.Text is { } text && text.RaycastTarget && text.IsActiveAndEnabled);

    private void RoutePointer()
    {
        var input = _world.Input;
        var position = input.PointerPosition;
        _hit = HitTest(position);
        _overUi = _hit != null;

        var hover = _hit == null ? null : FindHandler(_hit, UIPointerEvents.Hover);
        if (hover != _hoverObject)
        {
            var old = _hoverObject;
            _hoverObject = hover;
            if (old != null) Send(old, UIPointerEvents.Hover, Pointer(position, input.PointerDelta), enter: false);
            if (hover != null) Send(hover, UIPointerEvents.Hover, Pointer(position, input.PointerDelta), enter: true);
        }

        if (input.ScrollDelta != 0 && _hit != null) Wheel(_hit, input.ScrollDelta);
        if (input.PointerDown) Press(position);
        if (_pressing) Move(position, input.PointerDelta);
        if (input.PointerUp && _pressing) Release(position);
    }

    private void Press(Vector2 position)
    {
        ResetPress();
        if (_hit == null) return;
        _pressing = true;
        _eligibleForClick = true;
        _pressPosition = position;
        var pointer = Pointer(position, Vector2.Zero);
        var down = FindHandler(_hit, UIPointerEvents.Down);
        if (down != null) Send(down, UIPointerEvents.Down, pointer);
        _pressObject = down ?? FindHandler(_hit, UIPointerEvents.Click);
        _dragObject = FindHandler(_hit, UIPointerEvents.Drag);
    }

    private void Move(Vector2 position, Vector2 delta)
    {
        if (_dragObject == null) return;
        if (!_dragging)
        {
            bool start = WantsImmediateDrag(_dragObject)
                ? delta != Vector2.Zero
                : Vector2.Distance(position, _pressPosition) >= DragThreshold;
            if (!start) return;
            _dragging = true;
            _eligibleForClick = false;
            Send(_dragObject, UIPointerEvents.Drag, Pointer(position, delta), phase: DragPhase.Begin);
        }
        if (delta != Vector2.Zero && _dragObject != null) Send(_dragObject, UIPointerEvents.Drag, Pointer(position, delta), phase: DragPhase.Move);
    }

    private void Release(Vector2 position)
    {
        var pointer = Pointer(position, Vector2.Zero);
        var pressed = _pressObject;
        if (pressed != null) Send(pressed, UIPointerEvents.Up, pointer);
        if (pressed != null && _eligibleForClick && _hit != null && FindHandler(_hit, UIPointerEvents.Click) == pressed)
            Send(pressed, UIPointerEvents.Click, pointer);
        if (_dragging && _dragObject != null) Send(_dragObject, UIPointerEvents.Drag, pointer, phase: DragPhase.End);
        ResetPress();
    }

    /// <summary>The wheel scrolls the nearest scroll view from the hit node up to its canvas.</summary>
    private static void Wheel(UIRect hit, float notches)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } scroll)
            {
                scroll.ScrollBy(notches);
                return;
            }
            if (t.SceneObject.GetComponent<Canvas>() != null) return;
        }
    }

    private UIPointer Pointer(Vector2 position, Vector2 delta) => new(position, delta, _pressPosition, _hit);

    private static bool WantsImmediateDrag(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UIPointerHandler h && h.IsActiveAndEnabled && (h.Handles & UIPointerEvents.Drag) != 0 && h.DragImmediately)
                return true;
        return false;
    }

    /// <summary>The nearest object from the hit node up to its canvas with an enabled handler for <paramref name="kind"/>.</summary>
    private static SceneObject? FindHandler(UIRect hit, UIPointerEvents kind)
    {
        var rootObject = hit.Canvas?.SceneObject;
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var obj = t.SceneObject;
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is UIPointerHandler h && (h.Handles & kind) != 0 && h.IsActiveAndEnabled)
                    return obj;
            if (obj == rootObject) break;
        }
        return null;
    }

    private enum DragPhase { Begin, Move, End }

    private void Send(SceneObject obj, UIPointerEvents kind, in UIPointer pointer, bool enter = false, DragPhase phase = DragPhase.Move)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not UIPointerHandler h || (h.Handles & kind) == 0 || !h.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case UIPointerEvents.Down: h.OnPointerDown(pointer); break;
                    case UIPointerEvents.Up: h.OnPointerUp(pointer); break;
                    case UIPointerEvents.Click: h.OnPointerClick(pointer); break;
                    case UIPointerEvents.Hover when enter: h.OnPointerEnter(pointer); break;
                    case UIPointerEvents.Hover: h.OnPointerExit(pointer); break;
                    case UIPointerEvents.Drag when phase == DragPhase.Begin: h.OnBeginDrag(pointer); break;
                    case UIPointerEvents.Drag when phase == DragPhase.End: h.OnEndDrag(pointer); break;
                    case UIPointerEvents.Drag: h.OnDrag(pointer); break;
                }
            }
            catch (Exception e)
            {
                _world.Log.ComponentException(h, "pointer " + kind, e);
            }
        }
    }

    private void ForgetPointerTargets(SceneObject? obj)
    {
        if (obj == null) return;
        if (_hoverObject == obj && !obj.IsAlive) _hoverObject = null;
        if (_pressObject == obj && !obj.IsAlive) _pressObject = null;
        if (_dragObject == obj && !obj.IsAlive) { _dragObject = null; _dragging = false; }
    }

    private void ResetPress()
    {
        _pressing = false;
        _dragging = false;
        _eligibleForClick = false;
        _pressObject = null;
        _dragObject = null;
    }

    private void ResetPointer()
    {
        ResetPress();
        _hit = null;
        _overUi = false;
        _hoverObject = null;
    }
}
