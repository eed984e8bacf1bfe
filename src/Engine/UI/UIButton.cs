namespace LaneBrawler.Engine.UI;

/// <summary>
/// A pressable button. <see cref="OnClick"/> fires when the pointer is released over the same button that
/// took the press (a press that turns into a drag, e.g. of a scroll view, does not click). A button that is
/// not <see cref="Interactable"/> still takes the pointer (a tap on it goes nowhere else) but does nothing.
/// The button tints its <see cref="TargetImage"/> (the image on its own object unless set) by state.
/// </summary>
public sealed class UIButton : UIPointerHandler
{
    private bool _interactable = true;
    private UIImage? _target;

    public UIButton() => OnClick = new UIEvent(this, nameof(OnClick));

    public UIEvent OnClick { get; }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            RefreshTint();
        }
    }

    /// <summary>True between a press on the button and its release.</summary>
    public bool IsPressed { get; private set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.75f);

    public UIImage? TargetImage
    {
        get => _target ??= IsAlive ? GetComponent<UIImage>() : null;
        set
        {
            _target = value;
            RefreshTint();
        }
    }

    /// <summary>The tint the button's state gives its image.</summary>
    public Color StateColor => !_interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    protected internal override UIPointerEvents Handles => UIPointerEvents.Down | UIPointerEvents.Up | UIPointerEvents.Click;

    protected internal override void Awake() => RefreshTint();

    protected internal override void OnDisable()
    {
        IsPressed = false;
        RefreshTint();
    }

    protected internal override void OnPointerDown(in UIPointer pointer)
    {
        if (!_interactable) return;
        IsPressed = true;
        RefreshTint();
    }

    protected internal override void OnPointerUp(in UIPointer pointer)
    {
        IsPressed = false;
        RefreshTint();
    }

    protected internal override void OnPointerClick(in UIPointer pointer)
    {
        if (!_interactable) return;
        World.Ui.NoteClick(this);
        OnClick.Invoke();
    }

    private void RefreshTint()
    {
        if (TargetImage is { } image) image.Tint = StateColor;
    }
}
