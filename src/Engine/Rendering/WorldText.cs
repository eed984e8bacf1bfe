namespace LaneBrawler.Engine.Rendering;

/// <summary>Rich text drawn in the 3D scene, facing the camera, at its node's position. The players' text-size
/// setting (<see cref="RenderSettings.TextScale"/>) enlarges it as it does the UI's.</summary>
public sealed class WorldText : Component
{
    public string Text { get; set; } = "";
    /// <summary>Height of a line in world units at scale 1.</summary>
    public float Size { get; set; } = 0.6f;
    /// <summary>When above 0, the height of a line as a share of the window's height (at scale 1) instead of
    /// <see cref="Size"/>: a number that must read the same in every window and at every distance.</summary>
    public float ScreenHeight { get; set; }
    public Color Color { get; set; } = Color.White;
    public Color Outline { get; set; } = new(0, 0, 0, 0.85f);
    /// <summary>Multiplies the text's alpha (floating texts fade through it).</summary>
    public float Alpha { get; set; } = 1f;
    /// <summary>Draw order among world texts: a higher layer draws later, on top (a warning over the numbers);
    /// equal layers keep the scene's order. Every world text stays inside the screen's sides.</summary>
    public int Layer { get; set; }
}
