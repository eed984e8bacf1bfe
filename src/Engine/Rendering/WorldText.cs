namespace LaneBrawler.Engine.Rendering;

/// <summary>Rich text drawn in the 3D scene, facing the camera, at its node's position.</summary>
public sealed class WorldText : Component
{
    public string Text { get; set; } = "";
    /// <summary>Height of a line in world units at scale 1.</summary>
    public float Size { get; set; } = 0.6f;
    public Color Color { get; set; } = Color.White;
    public Color Outline { get; set; } = new(0, 0, 0, 0.85f);
    /// <summary>Multiplies the text's alpha (floating texts fade through it).</summary>
    public float Alpha { get; set; } = 1f;
    /// <summary>Draw order among world texts: a higher layer draws later, on top (a warning over the numbers);
    /// equal layers keep the scene's order. Every world text stays inside the screen's sides.</summary>
    public int Layer { get; set; }
}
