namespace LaneBrawler.Engine.UI;

/// <summary>
/// Relays the pointer events its object receives to actions (a hold-to-repeat button adds its press and
/// release here). The up event comes to the object that took the press, wherever the pointer is released.
/// </summary>
public sealed class PointerRelay : UIPointerHandler
{
    public PointerRelay()
    {
        OnDown = new UIEvent(this, nameof(OnDown));
        OnUp = new UIEvent(this, nameof(OnUp));
        OnEnter = new UIEvent(this, nameof(OnEnter));
        OnExit = new UIEvent(this, nameof(OnExit));
        OnClick = new UIEvent(this, nameof(OnClick));
    }

    public UIEvent OnDown { get; }
    public UIEvent OnUp { get; }
    public UIEvent OnEnter { get; }
    public UIEvent OnExit { get; }
    public UIEvent OnClick { get; }

    protected internal override UIPointerEvents Handles =>
        UIPointerEvents.Down | UIPointerEvents.Up | UIPointerEvents.Click | UIPointerEvents.Hover;

    protected internal override void OnPointerDown(in UIPointer pointer) => OnDown.Invoke();
    protected internal override void OnPointerUp(in UIPointer pointer) => OnUp.Invoke();
    protected internal override void OnPointerClick(in UIPointer pointer) => OnClick.Invoke();
    protected internal override void OnPointerEnter(in UIPointer pointer) => OnEnter.Invoke();
    protected internal override void OnPointerExit(in UIPointer pointer) => OnExit.Invoke();
}
