namespace LaneBrawler.Engine;

/// <summary>Scene-wide look: fog, sky, ambient and key light. Game state (the background mixer sets the fog).</summary>
public sealed class RenderSettings
{
    public Color FogColor { get; set; } = new(0.62f, 0.78f, 0.95f);
    public float FogStart { get; set; } = 18f;
    public float FogEnd { get; set; } = 70f;
    public Color ClearColor { get; set; } = new(0.62f, 0.78f, 0.95f);
    public Color AmbientColor { get; set; } = new(0.45f, 0.45f, 0.5f);
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    public Color LightColor { get; set; } = new(1f, 0.97f, 0.9f);
    /// <summary>Whether the system's mouse cursor shows over the window (a game drawing its own hand cursor hides it).</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>Size of every UI text against its authored size (the players' text-size setting); 1 is normal.</summary>
    public float TextScale { get; set; } = 1f;
}
