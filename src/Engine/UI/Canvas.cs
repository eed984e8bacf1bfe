namespace LaneBrawler.Engine.UI;

/// <summary>How a canvas is placed.</summary>
public enum CanvasMode
{
    /// <summary>Drawn over the 3D view, scaled to the screen, hit by the pointer.</summary>
    Screen,

    /// <summary>A panel in the 3D world at the canvas object's position (floating health bars): laid out in
    /// canvas units of <see cref="Canvas.ReferenceResolution"/>, drawn by the 3D pass at
    /// <see cref="Canvas.WorldUnitsPerUnit"/>, never hit by the pointer.</summary>
    World,
}

/// <summary>
/// The root of a UI tree. Canvas units have their origin at the top-left corner of the screen with y growing
/// downward, like screen pixels; one canvas unit is <see cref="ScaleFactor"/> pixels. The scaler follows the
/// usual rule: with <see cref="MatchWidthOrHeight"/> 0 the reference width fills the screen width, with 1 the
/// reference height fills the screen height, and values between blend the two in log space (so a canvas is
/// never more than one of the two factors off on a screen of another shape).
/// </summary>
public sealed class Canvas : Component
{
    private float _match;
    private Vector2 _referenceResolution = new(1080, 1920);
    private float _minimumHeight;
    private int _sortOrder;
    private CanvasMode _mode = CanvasMode.Screen;
    // The last scale worked out, for the screen size it was worked out for (NaN: none).
    private float _scaleWidth = float.NaN;
    private float _scaleHeight = float.NaN;
    private float _scale;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            UiSystem.Change(this, ref _referenceResolution, value);
            _scaleWidth = float.NaN;
        }
    }

    /// <summary>0 = match width (default), 1 = match height; clamped to 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            UiSystem.Change(this, ref _match, Mathf.Clamp01(value));
            _scaleWidth = float.NaN;
        }
    }

    /// <summary>The fewest canvas units the screen's height may hold (0: no floor). A layout made for a tall
    /// screen then still fits a wide window: where matching would leave fewer units, the scale shrinks.</summary>
    public float MinimumHeight
    {
        get => _minimumHeight;
        set
        {
            UiSystem.Change(this, ref _minimumHeight, value);
            _scaleWidth = float.NaN;
        }
    }

    /// <summary>Canvases with a higher order draw later, on top, and take the pointer first.</summary>
    public int SortOrder { get => _sortOrder; set => UiSystem.Change(this, ref _sortOrder, value); }

    public CanvasMode Mode
    {
        get => _mode;
        set
        {
            _mode = value;
            UiSystem.Changed(this);
        }
    }

    /// <summary>World units per canvas unit of a <see cref="CanvasMode.World"/> canvas.</summary>
    public float WorldUnitsPerUnit { get; set; } = 0.01f;

    public bool IsWorldSpace => Mode == CanvasMode.World;

    /// <summary>Pixels per canvas unit on the current screen (1 for a world-space canvas).</summary>
    public float ScaleFactor => IsWorldSpace ? 1f : ScaleFor(World.Input.ScreenWidth, World.Input.ScreenHeight);

    /// <summary>The canvas size in canvas units (the screen size divided by the scale factor).</summary>
    public Vector2 Size => IsWorldSpace
        ? ReferenceResolution
        : new Vector2(World.Input.ScreenWidth, World.Input.ScreenHeight) / ScaleFor(World.Input.ScreenWidth, World.Input.ScreenHeight);

    /// <summary>The scale factor this canvas would have on a screen of the given size in pixels.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        if (screenWidth == _scaleWidth && screenHeight == _scaleHeight) return _scale;
        _scale = WorkOutScale(screenWidth, screenHeight);
        _scaleWidth = screenWidth;
        _scaleHeight = screenHeight;
        return _scale;
    }

    private float WorkOutScale(float screenWidth, float screenHeight)
    {
        var reference = ReferenceResolution;
        if (!(reference.X > 0) || !(reference.Y > 0) || !(screenWidth > 0) || !(screenHeight > 0)) return 1f;
        float logW = MathF.Log2(screenWidth / reference.X);
        float logH = MathF.Log2(screenHeight / reference.Y);
        float scale = MathF.Pow(2f, logW + (logH - logW) * _match);
        return MinimumHeight > 0 ? MathF.Min(scale, screenHeight / MinimumHeight) : scale;
    }

    /// <summary>Pixels per canvas unit of this world-space canvas as <paramref name="camera"/> sees it at the
    /// canvas object's position, where the backend draws it facing the screen (0 behind the camera).</summary>
    public float WorldPixelsPerUnit(Rendering.Camera camera)
    {
        float depth = camera.WorldToCameraPoint(Transform.Position).Z;
        return WorldUnitsPerUnit * MathF.Abs(Transform.LossyScale.X) * camera.PixelsPerWorldUnit(depth);
    }

    /// <summary>A screen point in pixels as a point in canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / ScaleFactor;

    /// <summary>A point in canvas units as a screen point in pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;
}
