using LaneBrawler.Engine.UI;

namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// Draws the game's registered icons (<see cref="IconBook"/>, <c>ImageShape.Icon</c>): each recipe draws
/// through this canvas in the image's colour and, for <see cref="IconInk.Shade"/>, that colour at 60%.
/// </summary>
internal sealed class IconCanvas : IIconCanvas
{
    private RColor _ink;
    private RColor _shade;

    /// <summary>Draws the icon <paramref name="name"/> of <paramref name="book"/> centred in <paramref name="r"/>;
    /// false (nothing drawn) when the book has no such icon.</summary>
    public bool Draw(IconBook book, string name, Rectangle r, RColor color)
    {
        if (!book.TryGet(name, out var recipe)) return false;
        _ink = color;
        _shade = new RColor((byte)(color.R * 0.6f), (byte)(color.G * 0.6f), (byte)(color.B * 0.6f), color.A);
        float s = MathF.Min(r.Width, r.Height);
        recipe(this, new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), s);
        return true;
    }

    private RColor Paint(IconInk ink) => ink == IconInk.Shade ? _shade : _ink;

    public void Ellipse(Vector2 center, float rx, float ry, IconInk ink) => Shapes2D.Ellipse(center, rx, ry, Paint(ink));

    public void Polygon(ReadOnlySpan<Vector2> points, IconInk ink) => Shapes2D.Polygon(points, Paint(ink));

    public void Rect(RectF rect, IconInk ink) => RL.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Paint(ink));

    public void RoundedRect(RectF rect, float roundness, int segments, IconInk ink) =>
        RL.DrawRectangleRounded(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), roundness, segments, Paint(ink));

    public void Ring(Vector2 center, float rx, float ry, float thickness, float start, float end, IconInk ink) =>
        Shapes2D.Ring(center, rx, ry, thickness, start, end, Paint(ink));

    public void Line(Vector2 from, Vector2 to, float thickness, IconInk ink)
    {
        var color = Paint(ink);
        RL.DrawLineEx(from, to, thickness, color);
        Shapes2D.Ellipse(from, thickness * 0.5f, thickness * 0.5f, color);
        Shapes2D.Ellipse(to, thickness * 0.5f, thickness * 0.5f, color);
    }
}
