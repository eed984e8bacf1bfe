namespace LaneBrawler.Engine.UI;

/// <summary>Which pointer events a handler takes.</summary>
[Flags]
public enum UIPointerEvents
{
    None = 0,
    Down = 1,
    Up = 2,
    Click = 4,
    Hover = 8,
    Drag = 16,
}

/// <summary>The pointer as a UI handler sees it, in screen pixels.</summary>
public readonly record struct UIPointer(Vector2 Position, Vector2 Delta, Vector2 PressPosition, UIRect? Hit);

/// <summary>
/// Base of the components that take pointer events. The UI system sends an event to the nearest object, from
/// the hit rectangle up through its parents, that has an enabled handler for that event, and there to every
/// such handler on that object, in component order:
/// <list type="bullet">
/// <item>down goes to the nearest down handler; the object it reached (or, without one, the nearest click
/// handler) is the pressed object and gets the up event, wherever the pointer is released;</item>
/// <item>a click fires on the pressed object when the pointer is released over a rectangle whose nearest
/// click handler is that same object, and no drag began;</item>
/// <item>a drag begins on the nearest drag handler once the pointer moves <see cref="UiSystem.DragThreshold"/>
/// pixels from the press (at once for <see cref="DragImmediately"/> handlers) and cancels the click;</item>
/// <item>hover (enter/exit) follows the nearest hover handler under the pointer.</item>
/// </list>
/// </summary>
public abstract class UIPointerHandler : Component
{
    /// <summary>The events this handler takes.</summary>
    protected internal abstract UIPointerEvents Handles { get; }

    /// <summary>Begin dragging on the press instead of after the threshold (a slider follows the finger at once).</summary>
    protected internal virtual bool DragImmediately => false;

    protected internal virtual void OnPointerDown(in UIPointer pointer) { }
    protected internal virtual void OnPointerUp(in UIPointer pointer) { }
    protected internal virtual void OnPointerClick(in UIPointer pointer) { }
    protected internal virtual void OnPointerEnter(in UIPointer pointer) { }
    protected internal virtual void OnPointerExit(in UIPointer pointer) { }
    protected internal virtual void OnBeginDrag(in UIPointer pointer) { }
    protected internal virtual void OnDrag(in UIPointer pointer) { }
    protected internal virtual void OnEndDrag(in UIPointer pointer) { }
}
