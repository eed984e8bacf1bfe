namespace LaneBrawler.Engine.UI;

public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>
/// A rich text in its rectangle (markup: see <see cref="RichText"/>). The parsed runs are cached until
/// <see cref="Text"/>, <see cref="FontSize"/> or <see cref="Color"/> change, and their placement until the
/// rectangle or alignment changes too, so a text that stays the same costs nothing per frame. Widths come
/// from <see cref="Services.TextMeasurer"/> (the real font on the desktop, a fixed-advance estimate headless).
/// Lines are as tall as their largest run × <see cref="LineSpacing"/>; runs sit on a shared bottom line.
/// Text does not wrap unless <see cref="WrapWords"/> is set: put line breaks in the text. Every size is scaled by the world's
/// <see cref="RenderSettings.TextScale"/> (the text-size setting), as far as the rectangle is wide.
/// </summary>
public sealed class UIText : Component
{
    private string _text = "";
    private float _fontSize = 36f;
    private Color _color = Color.White;
    private TextAlignment _alignment = TextAlignment.Center;
    private float _lineSpacing = 1.2f;
    // Room for one run from the start: a text first shown in a fight (a stocked enemy's hit points) does not
    // allocate its list then.
    private readonly List<TextRun> _runs = new(1);
    private bool _parsed;
    private float _parsedScale = 1f;
    private float _runScale = 1f;
    private bool _placed;
    private Vector2 _placedFor;
    private Vector2 _contentSize;
    private ITextMeasurer? _measuredWith;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            _parsed = false;
        }
    }

    /// <summary>Base font size in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set { if (Changed(ref _fontSize, value)) _parsed = false; }
    }

    public Color Color
    {
        get => _color;
        set { if (Changed(ref _color, value)) _parsed = false; }
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set { if (Changed(ref _alignment, value)) _placed = false; }
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set { if (Changed(ref _lineSpacing, value)) _placed = false; }
    }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>A text wider than its rectangle is drawn smaller, just as wide as the rectangle, instead of
    /// spilling over its neighbours: for numbers that may grow long (a level of 1,000,000).</summary>
    public bool ShrinkToFit
    {
        get => _shrinkToFit;
        set { if (Changed(ref _shrinkToFit, value)) _placed = false; }
    }

    private bool _shrinkToFit;

    /// <summary>A plain text (no markup, no line break of its own) wider than its rectangle is broken into
    /// lines at spaces, each as full as fits: for sentences such as a card's description. A word longer than
    /// the rectangle keeps a line of its own; with <see cref="ShrinkToFit"/> the widest line then fits too.</summary>
    public bool WrapWords
    {
        get => _wrapWords;
        set { if (Changed(ref _wrapWords, value)) _placed = false; }
    }

    private bool _wrapWords;
    // The runs were parsed from a wrapped copy of the text: a new placement starts from the text itself.
    private bool _runsWrapped;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Texts let taps through by default.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => UiSystem.SetRaycastTarget(this, ref _raycastTarget, value);
    }

    private bool _raycastTarget;

    private protected override void EnabledChanged() => UiSystem.PointerTargetsChanged(this);

    /// <summary>Multiplied into the colours by a button's state, like <see cref="UIImage.Tint"/>.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The styled runs, placed in this text's current rectangle (canvas units from its top-left).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            var rect = GetComponent<UIRect>();
            Place(rect?.Size ?? Vector2.Zero);
            return _runs;
        }
    }

    /// <summary>Width of the widest line and height of all lines, in canvas units.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            _ = Runs;
            return _contentSize;
        }
    }

    /// <summary>Parses (when the text changed) and places the runs in a rectangle of <paramref name="size"/>.</summary>
    public void Place(Vector2 size)
    {
        float scale = IsAlive ? World.Render.TextScale : 1f;
        if (!_parsed || scale != _parsedScale)
        {
            RichText.Parse(_text, _fontSize * scale, _color, _runs);
            _parsed = true;
            _parsedScale = scale;
            _runScale = scale;
            _runsWrapped = false;
            _placed = false;
        }
        var measurer = IsAlive ? World.Services.TextMeasurer : null;
        if (_placed && size == _placedFor && ReferenceEquals(measurer, _measuredWith)) return;
        _placed = true;
        _placedFor = size;
        _measuredWith = measurer;
        var measure = measurer ?? FallbackMeasurer;
        string source = _text;
        if (_runScale != scale || _runsWrapped)
        {
            RichText.Parse(source, _fontSize * scale, _color, _runs);
            _runScale = scale;
            _runsWrapped = false;
        }
        LayOut(size, measure);
        if (_wrapWords && size.X > 0f && _contentSize.X > size.X && Wrapped(size.X, measure) is { } wrapped)
        {
            source = wrapped;
            _runsWrapped = true;
            RichText.Parse(source, _fontSize * _runScale, _color, _runs);
            LayOut(size, measure);
            // Lines that a larger text size makes too many for the rectangle's height: its own size instead.
            if (scale > 1f && _contentSize.Y > size.Y)
            {
                _runScale = 1f;
                source = Wrapped(size.X, measure) ?? _text;
                RichText.Parse(source, _fontSize, _color, _runs);
                LayOut(size, measure);
            }
        }
        // A larger text size grows a text only as far as its rectangle is wide, never below its own size,
        // so a line that fits at the normal size does not spill out of its box or panel.
        if (scale > 1f && size.X > 0f && _contentSize.X > size.X)
        {
            _runScale = MathF.Max(1f, scale * size.X / _contentSize.X);
            RichText.Parse(source, _fontSize * _runScale, _color, _runs);
            LayOut(size, measure);
        }
        if (_shrinkToFit && size.X > 0f && _contentSize.X > size.X)
        {
            _runScale *= size.X / _contentSize.X;
            RichText.Parse(source, _fontSize * _runScale, _color, _runs);
            LayOut(size, measure);
        }
    }

    private static readonly ITextMeasurer FallbackMeasurer = new ApproximateTextMeasurer();

    /// <summary>The text broken at spaces into lines no wider than <paramref name="width"/> at the runs' size;
    /// null for a text with markup or line breaks of its own, or one that has no space to break at.</summary>
    private string? Wrapped(float width, ITextMeasurer measurer)
    {
        if (_text.AsSpan().IndexOfAny('<', '\n') >= 0 || !_text.Contains(' ')) return null;
        float size = _fontSize * _runScale;
        var lines = new System.Text.StringBuilder(_text.Length + 4);
        int lineStart = 0, lastSpace = -1;
        for (int i = 0; i <= _text.Length; i++)
        {
            if (i < _text.Length && _text[i] != ' ') continue;
            // The line up to this word's end is too wide: break at the space before the word, if any.
            if (lastSpace > lineStart && measurer.MeasureWidth(_text.AsSpan(lineStart, i - lineStart), size) > width)
            {
                lines.Append(_text, lineStart, lastSpace - lineStart).Append('\n');
                lineStart = lastSpace + 1;
            }
            lastSpace = i;
        }
        lines.Append(_text, lineStart, _text.Length - lineStart);
        return lines.ToString();
    }

    private void LayOut(Vector2 size, ITextMeasurer measurer)
    {
        // Pass 1: line widths and heights → content size.
        float total = 0, widest = 0;
        for (int i = 0; i < _runs.Count;)
        {
            int end = LineEnd(i);
            LineMetrics(i, end, measurer, out float w, out float h);
            widest = MathF.Max(widest, w);
            total += h;
            i = end;
        }
        _contentSize = new Vector2(widest, total);

        int column = (int)_alignment % 3;
        int row = (int)_alignment / 3;
        float y = row switch { 0 => 0, 1 => (size.Y - total) * 0.5f, _ => size.Y - total };

        // Pass 2: place each run.
        for (int i = 0; i < _runs.Count;)
        {
            int end = LineEnd(i);
            LineMetrics(i, end, measurer, out float lineWidth, out float lineHeight);
            float x = column switch { 0 => 0, 1 => (size.X - lineWidth) * 0.5f, _ => size.X - lineWidth };
            float bottom = y + lineHeight;
            for (int k = i; k < end; k++)
            {
                var r = _runs[k];
                float w = r.Length == 0 ? 0 : measurer.MeasureWidth(r.Text, r.Size);
                _runs[k] = r with { X = x, Y = bottom - r.Size * _lineSpacing, Width = w };
                x += w;
            }
            y = bottom;
            i = end;
        }
    }

    private int LineEnd(int start)
    {
        int end = start + 1;
        while (end < _runs.Count && !_runs[end].StartsLine) end++;
        return end;
    }

    private void LineMetrics(int start, int end, ITextMeasurer measurer, out float width, out float height)
    {
        width = 0;
        float tallest = 0;
        for (int k = start; k < end; k++)
        {
            var r = _runs[k];
            if (r.Length > 0) width += measurer.MeasureWidth(r.Text, r.Size);
            tallest = MathF.Max(tallest, r.Size);
        }
        height = tallest * _lineSpacing;
    }

    /// <summary>Stores <paramref name="value"/> in <paramref name="field"/>; true when that changed it.</summary>
    private static bool Changed<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return false;
        field = value;
        return true;
    }
}
