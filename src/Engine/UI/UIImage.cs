namespace LaneBrawler.Engine.UI;

public enum ImageShape { Rect, RoundedRect, Circle, Ring, Icon }

/// <summary>How <see cref="UIImage.FillAmount"/> cuts the image: horizontal fills from the left, vertical
/// from the bottom, radial clockwise from the top.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// A named look an image can swap to (the game swaps button and toggle looks by sprite): a shape, an
/// optional icon name the backend draws, and a colour multiplied into the image's colour.
/// </summary>
public sealed record UISprite(string Name, ImageShape Shape = ImageShape.RoundedRect, string? Icon = null, float CornerRadius = 16f)
{
    public Color Tint { get; init; } = Color.White;
}

/// <summary>
/// A filled shape of its rectangle: colour, shape (or a <see cref="UISprite"/>), fill amount and outline.
/// Takes the pointer (<see cref="RaycastTarget"/>) by default, so panels block taps behind them.
/// Disabling the component hides it and takes it out of hit tests.
/// </summary>
public sealed class UIImage : Component
{
    private float _fill = 1f;

    public Color Color { get; set; } = Color.White;
    public ImageShape Shape { get; set; } = ImageShape.Rect;

    /// <summary>When set, its shape, icon and corner radius replace the image's own, and its tint multiplies the colour.</summary>
    public UISprite? Sprite { get; set; }

    /// <summary>For <see cref="ImageShape.Icon"/>: the name of an icon in the world's <see cref="UiSystem.Icons"/>.</summary>
    public string? Icon { get; set; }

    public float CornerRadius { get; set; } = 12f;

    /// <summary>Ring thickness as a fraction of the radius, for <see cref="ImageShape.Ring"/>.</summary>
    public float RingThickness { get; set; } = 0.2f;

    public float FillAmount
    {
        get => _fill;
        set => _fill = Mathf.Clamp01(value);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.None;
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => UiSystem.SetRaycastTarget(this, ref _raycastTarget, value);
    }

    private bool _raycastTarget = true;

    private protected override void EnabledChanged() => UiSystem.PointerTargetsChanged(this);
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }

    /// <summary>Multiplied into the colour by a button's or toggle's state (normal, pressed, disabled).</summary>
    public Color Tint { get; set; } = Color.White;

    public ImageShape EffectiveShape => Sprite?.Shape ?? Shape;
    public string? EffectiveIcon => Sprite?.Icon ?? Icon;
    public float EffectiveCornerRadius => Sprite?.CornerRadius ?? CornerRadius;

    /// <summary>The colour to draw: colour × sprite tint × state tint.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color;
            var s = Sprite?.Tint ?? Color.White;
            var t = Tint;
            return new Color(c.R * s.R * t.R, c.G * s.G * t.G, c.B * s.B * t.B, c.A * s.A * t.A);
        }
    }
}
