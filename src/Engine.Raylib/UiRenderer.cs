namespace LaneBrawler.Engine.Raylib;

/// <summary>Draws the world's UI over the 3D view, in screen coordinates.</summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly TextRenderer _text;

    public UiRenderer(TextRenderer text) => _text = text;

    public void Draw(World world)
    {
        _ = _text;
        _ = world;
    }

    public void Dispose() { }
}
