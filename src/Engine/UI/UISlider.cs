/*
 * Turns a pointer position or a number set by code into a bounded value, and moves two optional
 * rectangles to show it. Pointer presses and drags go through FollowPointer to NormalizedValue and
 * Value; those and the range and rounding setters end in Set, where the value is stored. Set then
 * calls UpdateVisuals, which writes the anchors, and raises OnValueChanged last, if asked to.
 */
namespace LaneBrawler.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, TopToBottom, BottomToTop }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill and a handle. The
/// value is always clamped (and rounded with <see cref="WholeNumbers"/>); setting it raises
/// <see cref="OnValueChanged"/> only when it actually changes. The fill's anchors along the slider's axis
/// span 0..normalized value and the handle's sit at it; their other anchors stay as authored. Pressing or
/// dragging along the slider's own rectangle sets the value when <see cref="Interactable"/>.
/// </summary>
public sealed class UISlider : UIPointerHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _whole;
    private UIRect? _fill;
    private UIRect? _handle;
    private SliderDirection _direction;

    public UISlider() => OnValueChanged = new UIEvent<float>(this, nameof(OnValueChanged));

    public UIEvent<float> OnValueChanged { get; }
    public bool Interactable { get; set; } = true;

    public float MinValue
    {
        get => _min;
        // The stored value is re-checked against the other bound as it stands now, so setting both
        // bounds can raise two events. From the defaults, MinValue = 5 moves the value from 0 to
        // 1, then MaxValue = 10 moves it to 5.
        set { _min = value; Set(_value, notify: true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, notify: true); }
    }

    public bool WholeNumbers
    {
        get => _whole;
        set { _whole = value; Set(_value, notify: true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 between min and max (0 when they are equal).</summary>
    public float NormalizedValue
    {
        // The equality test avoids dividing by zero. A reversed range also works: min 10, max 0
        // and value 2.5 give 0.75.
        get => _max == _min ? 0f : Mathf.Clamp01((_value - _min) / (_max - _min));
        set => Value = _min + (_max - _min) * Mathf.Clamp01(value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public UIRect? FillRect
    {
        get => _fill;
        set { _fill = value; UpdateVisuals(); }
    }

    public UIRect? HandleRect
    {
        get => _handle;
        set { _handle = value; UpdateVisuals(); }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    protected internal override UIPointerEvents Handles => UIPointerEvents.Down | UIPointerEvents.Up | UIPointerEvents.Drag;
    protected internal override bool DragImmediately => true;

    protected internal override void OnPointerDown(in UIPointer pointer) => FollowPointer(pointer.Position);
    protected internal override void OnDrag(in UIPointer pointer) => FollowPointer(pointer.Position);

    private void FollowPointer(Vector2 screenPoint)
    {
        // Only pointer input stops here; code can still set the value.
        if (!Interactable) return;
        var rect = GetComponent<UIRect>();
        if (rect == null) return;
        var r = rect.ScreenRect;
        // The 1 - t cases measure from the far edge; BottomToTop needs it because screen y grows
        // downward. With X 100 and width 200, a pointer at 150 gives 0.25. Positions outside the
        // rectangle are clamped by NormalizedValue, and a rectangle without extent gives 0.
        float t = _direction switch
        {
            SliderDirection.LeftToRight => r.Width > 0 ? (screenPoint.X - r.X) / r.Width : 0,
            SliderDirection.RightToLeft => r.Width > 0 ? 1 - (screenPoint.X - r.X) / r.Width : 0,
            SliderDirection.TopToBottom => r.Height > 0 ? (screenPoint.Y - r.Y) / r.Height : 0,
            _ => r.Height > 0 ? 1 - (screenPoint.Y - r.Y) / r.Height : 0,
        };
        NormalizedValue = t;
    }

    private void Set(float value, bool notify)
    {
        // NaN equals nothing, itself included, so it would defeat the change test below.
        float v = float.IsNaN(value) ? _min : value;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Mathf.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        // An unchanged value can still need a redraw: value 5 with max raised from 10 to 20 drops
        // the fill from 0.5 to 0.25 without an event.
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool horizontal = _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = _direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        if (_fill != null)
        {
            // The fill stays attached to the starting edge: 0.25 spans 0 to 0.25, or 0.75 to 1
            // when reversed.
            float a = reversed ? 1 - n : 0, b = reversed ? 1 : n;
            _fill.AnchorMin = horizontal ? _fill.AnchorMin with { X = a } : _fill.AnchorMin with { Y = a };
            _fill.AnchorMax = horizontal ? _fill.AnchorMax with { X = b } : _fill.AnchorMax with { Y = b };
        }
        if (_handle != null)
        {
            float p = reversed ? 1 - n : n;
            _handle.AnchorMin = horizontal ? _handle.AnchorMin with { X = p } : _handle.AnchorMin with { Y = p };
            _handle.AnchorMax = horizontal ? _handle.AnchorMax with { X = p } : _handle.AnchorMax with { Y = p };
        }
    }
}
