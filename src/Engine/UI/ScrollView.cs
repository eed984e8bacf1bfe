namespace LaneBrawler.Engine.UI;

/// <summary>
/// A vertical scroll view: its own rectangle is the viewport (descendants are clipped to it) and
/// <see cref="Content"/> (a child rectangle anchored to the viewport's top) moves up by
/// <see cref="ScrollOffset"/> canvas units. Dragging scrolls; the offset is clamped to 0 (top) ..
/// content height − viewport height, re-clamped on each layout as the content grows or shrinks.
/// </summary>
public sealed class ScrollView : UIPointerHandler
{
    private float _offset;

    private UIRect? _content;

    public UIRect? Content
    {
        get => _content;
        set
        {
            _content = value;
            UiSystem.Changed(this);
        }
    }

    /// <summary>How far the content is scrolled up, in canvas units (0 = top).</summary>
    public float ScrollOffset
    {
        get => _offset;
        set => UiSystem.Change(this, ref _offset, Math.Clamp(float.IsNaN(value) ? 0 : value, 0, MaxOffset));
    }

    /// <summary>Largest offset: content height − viewport height (0 when everything fits).</summary>
    public float MaxOffset
    {
        get
        {
            var viewport = IsAlive ? GetComponent<UIRect>() : null;
            if (Content == null || viewport == null) return 0;
            return MathF.Max(0, Content.Size.Y - viewport.Size.Y);
        }
    }

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float NormalizedPosition
    {
        get => MaxOffset > 0 ? _offset / MaxOffset : 0;
        set => ScrollOffset = Mathf.Clamp01(value) * MaxOffset;
    }

    public void ScrollToTop() => UiSystem.Change(this, ref _offset, 0f);

    /// <summary>Canvas units one wheel notch moves the content.</summary>
    public float WheelStep { get; set; } = 240f;

    /// <summary>Scrolls by wheel notches: positive moves toward the top.</summary>
    public void ScrollBy(float notches) => ScrollOffset = _offset - notches * WheelStep;

    protected internal override UIPointerEvents Handles => UIPointerEvents.Drag;

    protected internal override void Awake()
    {
        if (GetComponent<UIRect>() is { } r) r.ClipsChildren = true;
    }

    protected internal override void OnDrag(in UIPointer pointer)
    {
        var viewport = GetComponent<UIRect>();
        if (viewport == null) return;
        float pixelsPerUnit = viewport.PixelsPerUnit * viewport.LayoutScale.Y;
        if (pixelsPerUnit <= 0) return;
        ScrollOffset = _offset - pointer.Delta.Y / pixelsPerUnit;
    }

    /// <summary>Called by the layout before the content is placed.</summary>
    internal void ApplyOffset()
    {
        if (Content == null) return;
        _offset = Math.Clamp(_offset, 0, MaxOffset);
        Content.AnchoredPosition = Content.AnchoredPosition with { Y = -_offset };
    }
}
