namespace LaneBrawler.Content;

// Inside the namespace, so that in the recipes Ink and Shade are the icon's colours, not the UI palette's.
using static LaneBrawler.Engine.UI.IconInk;

/// <summary>
/// Every icon the game shows, registered once under its name: a recipe that draws it from simple shapes in
/// the image's colour (<see cref="IconInk.Ink"/>) and that colour darkened (<see cref="IconInk.Shade"/>).
/// Adding an icon is adding its row to <see cref="Book"/> and its recipe. Images, icon sprites
/// (<see cref="Sprite"/>) and the data files (cards, stats) may name only these; the start-up check
/// (<see cref="ContentNames"/>) refuses any other name.
/// </summary>
public static class GameIcons
{
    public static readonly IconBook Book = new IconBook()
        .Add("coin", Coin)
        .Add("heart", Heart)
        .Add("star", Star)
        .Add("gear", Gear)
        .Add("cross", Cross)
        .Add("plus", Plus)
        .Add("lock", Lock)
        .Add("arrow", Arrow)
        .Add("arrowleft", ArrowLeft)
        .Add("pointerdown", PointerDown)
        .Add("bolt", Bolt)
        .Add("fist", Fist)
        .Add("speaker", Speaker)
        .Add("shield", Shield)
        .Add("crown", Crown)
        .Add("skull", Skull)
        .Add("tornado", Tornado);

    private static readonly HashSet<string> _sprites = new(StringComparer.Ordinal);

    /// <summary>A sprite that shows the icon <paramref name="icon"/>; the name is checked at start-up even
    /// when the sprite is never shown then.</summary>
    public static UISprite Sprite(string name, string icon)
    {
        lock (_sprites) _sprites.Add(icon);
        return new UISprite(name, ImageShape.Icon, icon);
    }

    /// <summary>What a data file's fault says of an icon name nobody registered.</summary>
    internal static string NotRegistered(string icon) => $"'{LogText.Value(icon)}' is not a registered icon";

    /// <summary>The icons named by the sprites made through <see cref="Sprite"/>.</summary>
    internal static string[] SpriteIcons()
    {
        lock (_sprites) return _sprites.ToArray();
    }

    private static void Coin(IIconCanvas g, Vector2 c, float s)
    {
        g.Ellipse(c, s * 0.5f, s * 0.5f, Shade);
        g.Ellipse(c, s * 0.4f, s * 0.4f, Ink);
        g.Rect(new RectF(c.X - s * 0.06f, c.Y - s * 0.22f, s * 0.12f, s * 0.44f), Shade);
    }
    private static void Heart(IIconCanvas g, Vector2 c, float s)
    {
        g.Ellipse(c + new Vector2(-s * 0.2f, -s * 0.12f), s * 0.24f, s * 0.24f, Ink);
        g.Ellipse(c + new Vector2(s * 0.2f, -s * 0.12f), s * 0.24f, s * 0.24f, Ink);
        g.Polygon([c + new Vector2(-s * 0.43f, -s * 0.04f), c + new Vector2(s * 0.43f, -s * 0.04f), c + new Vector2(0, s * 0.42f)], Ink);
    }
    private static void Star(IIconCanvas g, Vector2 c, float s)
    {
        Star(g, c, s * 0.5f, s * 0.21f, Ink);
    }
    private static void Gear(IIconCanvas g, Vector2 c, float s)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var n = new Vector2(-d.Y, d.X) * s * 0.09f;
            var p0 = c + d * s * 0.3f;
            var p1 = c + d * s * 0.5f;
            g.Polygon([p0 - n, p1 - n, p1 + n, p0 + n], Ink);
        }
        g.Ring(c, s * 0.36f, s * 0.36f, s * 0.17f, 0, 360, Ink);
    }
    private static void Cross(IIconCanvas g, Vector2 c, float s)
    {
        g.Line(c + new Vector2(-s * 0.32f, -s * 0.32f), c + new Vector2(s * 0.32f, s * 0.32f), s * 0.14f, Ink);
        g.Line(c + new Vector2(-s * 0.32f, s * 0.32f), c + new Vector2(s * 0.32f, -s * 0.32f), s * 0.14f, Ink);
    }
    private static void Plus(IIconCanvas g, Vector2 c, float s)
    {
        g.Rect(new RectF(c.X - s * 0.38f, c.Y - s * 0.08f, s * 0.76f, s * 0.16f), Ink);
        g.Rect(new RectF(c.X - s * 0.08f, c.Y - s * 0.38f, s * 0.16f, s * 0.76f), Ink);
    }
    private static void Lock(IIconCanvas g, Vector2 c, float s)
    {
        g.Ring(c + new Vector2(0, -s * 0.12f), s * 0.24f, s * 0.26f, s * 0.09f, -90, 90, Ink);
        g.RoundedRect(new RectF(c.X - s * 0.34f, c.Y - s * 0.08f, s * 0.68f, s * 0.5f), 0.25f, 4, Ink);
    }
    private static void Arrow(IIconCanvas g, Vector2 c, float s)
    {
        Arrow(g, c, s, 1, Ink);
    }
    private static void ArrowLeft(IIconCanvas g, Vector2 c, float s) => Arrow(g, c, s, -1, Ink);
    private static void PointerDown(IIconCanvas g, Vector2 c, float s)
    {
        g.Polygon([c + new Vector2(-s * 0.5f, -s * 0.4f), c + new Vector2(s * 0.5f, -s * 0.4f), c + new Vector2(0, s * 0.45f)], Ink);
    }
    private static void Bolt(IIconCanvas g, Vector2 c, float s)
    {
        g.Polygon([c + new Vector2(s * 0.1f, -s * 0.48f), c + new Vector2(-s * 0.28f, s * 0.06f), c + new Vector2(-s * 0.02f, s * 0.06f)], Ink);
        g.Polygon([c + new Vector2(-s * 0.1f, s * 0.48f), c + new Vector2(s * 0.28f, -s * 0.06f), c + new Vector2(s * 0.02f, -s * 0.06f)], Ink);
        g.Rect(new RectF(c.X - s * 0.1f, c.Y - s * 0.07f, s * 0.2f, s * 0.14f), Ink);
    }
    private static void Fist(IIconCanvas g, Vector2 c, float s)
    {
        g.RoundedRect(new RectF(c.X - s * 0.34f, c.Y - s * 0.3f, s * 0.68f, s * 0.5f), 0.45f, 6, Ink);
        g.RoundedRect(new RectF(c.X - s * 0.2f, c.Y + s * 0.1f, s * 0.4f, s * 0.32f), 0.3f, 4, Ink);
        for (int i = 1; i < 4; i++)
            g.Rect(new RectF(c.X - s * 0.34f + i * s * 0.17f - s * 0.01f, c.Y - s * 0.3f, s * 0.03f, s * 0.22f), Shade);
    }
    private static void Speaker(IIconCanvas g, Vector2 c, float s)
    {
        g.Rect(new RectF(c.X - s * 0.4f, c.Y - s * 0.14f, s * 0.2f, s * 0.28f), Ink);
        g.Polygon([c + new Vector2(-s * 0.22f, -s * 0.14f), c + new Vector2(s * 0.05f, -s * 0.4f), c + new Vector2(s * 0.05f, s * 0.4f), c + new Vector2(-s * 0.22f, s * 0.14f)], Ink);
        g.Ring(c + new Vector2(s * 0.05f, 0), s * 0.25f, s * 0.25f, s * 0.06f, 45, 135, Ink);
        g.Ring(c + new Vector2(s * 0.05f, 0), s * 0.4f, s * 0.4f, s * 0.06f, 45, 135, Ink);
    }
    private static void Shield(IIconCanvas g, Vector2 c, float s)
    {
        g.Polygon([c + new Vector2(-s * 0.36f, -s * 0.36f), c + new Vector2(s * 0.36f, -s * 0.36f), c + new Vector2(s * 0.36f, 0), c + new Vector2(0, s * 0.46f), c + new Vector2(-s * 0.36f, 0)], Ink);
    }
    private static void Crown(IIconCanvas g, Vector2 c, float s)
    {
        g.Polygon([c + new Vector2(-s * 0.42f, s * 0.3f), c + new Vector2(-s * 0.42f, -s * 0.3f), c + new Vector2(-s * 0.2f, -s * 0.02f),
            c + new Vector2(0, -s * 0.38f), c + new Vector2(s * 0.2f, -s * 0.02f), c + new Vector2(s * 0.42f, -s * 0.3f), c + new Vector2(s * 0.42f, s * 0.3f)], Ink);
    }
    private static void Skull(IIconCanvas g, Vector2 c, float s)
    {
        g.Ellipse(c + new Vector2(0, -s * 0.08f), s * 0.38f, s * 0.34f, Ink);
        g.RoundedRect(new RectF(c.X - s * 0.22f, c.Y + s * 0.1f, s * 0.44f, s * 0.3f), 0.3f, 4, Ink);
        g.Ellipse(c + new Vector2(-s * 0.15f, -s * 0.08f), s * 0.1f, s * 0.11f, Shade);
        g.Ellipse(c + new Vector2(s * 0.15f, -s * 0.08f), s * 0.1f, s * 0.11f, Shade);
    }
    private static void Tornado(IIconCanvas g, Vector2 c, float s)
    {
        // A funnel of flat rings, widest at the top, each a little off the axis.
        for (int i = 0; i < 5; i++)
        {
            float k = i / 4f;
            var at = c + new Vector2((k - 0.5f) * s * 0.14f * (i % 2 == 0 ? 1f : -1f), s * (0.34f - k * 0.62f));
            float rx = s * (0.1f + 0.34f * k);
            g.Ellipse(at, rx, s * 0.07f, Ink);
            g.Ellipse(at, rx * 0.72f, s * 0.04f, Shade);
        }
    }

    private static void Arrow(IIconCanvas g, Vector2 c, float s, int dir, IconInk ink)
    {
        float x0 = dir > 0 ? c.X - s * 0.38f : c.X - s * 0.02f;
        g.Rect(new RectF(x0, c.Y - s * 0.1f, s * 0.4f, s * 0.2f), ink);
        g.Polygon([c + new Vector2(dir * s * 0.42f, 0), c + new Vector2(0, -s * 0.34f), c + new Vector2(0, s * 0.34f)], ink);
    }

    private static void Star(IIconCanvas g, Vector2 c, float outer, float inner, IconInk ink)
    {
        Span<Vector2> points = stackalloc Vector2[11];
        points[0] = c;
        for (int i = 0; i < 10; i++)
        {
            float a = (i * 36f - 90f) * Mathf.Deg2Rad;
            float r = i % 2 == 0 ? outer : inner;
            points[i + 1] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        // A fan around the centre, closing back on the first tip.
        for (int i = 1; i <= 10; i++)
            g.Polygon([points[0], points[i], points[i % 10 + 1]], ink);
    }
}
