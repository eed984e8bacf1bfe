namespace LaneBrawler.Engine.UI;

/// <summary>
/// An on/off switch: a click flips <see cref="IsOn"/> (when interactable) and raises
/// <see cref="OnValueChanged"/>; the <see cref="Graphic"/> (a check mark) is shown only while on.
/// </summary>
public sealed class UIToggle : UIPointerHandler
{
    private bool _isOn;
    private UIImage? _graphic;

    public UIToggle() => OnValueChanged = new UIEvent<bool>(this, nameof(OnValueChanged));

    public UIEvent<bool> OnValueChanged { get; }
    public bool Interactable { get; set; } = true;

    /// <summary>Setting raises <see cref="OnValueChanged"/> only when the state changes.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>Shown while on, hidden while off.</summary>
    public UIImage? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            if (value != null) value.Enabled = _isOn;
        }
    }

    protected internal override UIPointerEvents Handles => UIPointerEvents.Down | UIPointerEvents.Up | UIPointerEvents.Click;

    protected internal override void OnPointerClick(in UIPointer pointer)
    {
        if (Interactable) IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (value == _isOn) return;
        _isOn = value;
        if (_graphic != null) _graphic.Enabled = value;
        if (notify) OnValueChanged.Invoke(value);
    }
}
