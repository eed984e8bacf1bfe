namespace LaneBrawler.Engine.UI;

/// <summary>The two paints of an icon: its image's colour, and that colour darkened (for holes and marks).</summary>
public enum IconInk { Ink, Shade }

/// <summary>
/// The shapes an icon's recipe draws with, in screen pixels; the backend implements it. Angles are in
/// degrees, 0 at the top, growing clockwise on screen.
/// </summary>
public interface IIconCanvas
{
    void Ellipse(Vector2 center, float rx, float ry, IconInk ink);
    /// <summary>A convex polygon, its points in order round its edge.</summary>
    void Polygon(ReadOnlySpan<Vector2> points, IconInk ink);
    void Rect(RectF rect, IconInk ink);
    /// <summary>A rectangle with rounded corners; <paramref name="roundness"/> 0 to 1 of the shorter half side.</summary>
    void RoundedRect(RectF rect, float roundness, int segments, IconInk ink);
    /// <summary>The band between an ellipse and the same ellipse shrunk by <paramref name="thickness"/>, from
    /// <paramref name="start"/> to <paramref name="end"/> degrees.</summary>
    void Ring(Vector2 center, float rx, float ry, float thickness, float start, float end, IconInk ink);
    /// <summary>A straight stroke with round ends.</summary>
    void Line(Vector2 from, Vector2 to, float thickness, IconInk ink);
}

/// <summary>Draws one icon centred on <paramref name="center"/> in a square of side <paramref name="size"/>.</summary>
public delegate void IconRecipe(IIconCanvas canvas, Vector2 center, float size);

/// <summary>
/// The icons an image can show (<see cref="ImageShape.Icon"/>), each under its own name. The game registers
/// every icon it uses; a name nobody registered draws nothing.
/// </summary>
public sealed class IconBook
{
    private readonly Dictionary<string, IconRecipe> _recipes = new(StringComparer.Ordinal);

    /// <summary>Adds an icon; a name given twice is an authoring error.</summary>
    public IconBook Add(string name, IconRecipe recipe)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(recipe);
        if (!_recipes.TryAdd(name, recipe)) throw new ArgumentException($"the icon '{name}' is registered twice", nameof(name));
        return this;
    }

    public bool Contains(string name) => _recipes.ContainsKey(name);

    public bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out IconRecipe? recipe) =>
        _recipes.TryGetValue(name, out recipe);

    public IEnumerable<string> Names => _recipes.Keys;
}
