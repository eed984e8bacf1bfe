namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// The named icons an image can show (<c>ImageShape.Icon</c>), drawn from simple shapes in the image's
/// rectangle and colour: coin, heart, star, gear (settings), pause, play, check, cross (close), plus, lock,
/// arrow (right), arrowLeft, pointerDown (a marker pointing down), bolt, fist, speaker (sound), vibrate, shield, crown,
/// skull, tornado. An unknown name
/// draws a plain disc.
/// </summary>
internal static class Icons
{
    public static void Draw(string? name, Rectangle r, RColor color, TextRenderer text)
    {
        float s = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        var dark = new RColor((byte)(color.R * 0.6f), (byte)(color.G * 0.6f), (byte)(color.B * 0.6f), color.A);
        switch (name?.ToLowerInvariant())
        {
            case "coin" or "coins":
                Shapes2D.Ellipse(c, s * 0.5f, s * 0.5f, dark);
                Shapes2D.Ellipse(c, s * 0.4f, s * 0.4f, color);
                RL.DrawRectangleRec(new Rectangle(c.X - s * 0.06f, c.Y - s * 0.22f, s * 0.12f, s * 0.44f), dark);
                break;
            case "heart" or "hp" or "health":
                Shapes2D.Ellipse(c + new Vector2(-s * 0.2f, -s * 0.12f), s * 0.24f, s * 0.24f, color);
                Shapes2D.Ellipse(c + new Vector2(s * 0.2f, -s * 0.12f), s * 0.24f, s * 0.24f, color);
                Shapes2D.Polygon([c + new Vector2(-s * 0.43f, -s * 0.04f), c + new Vector2(s * 0.43f, -s * 0.04f), c + new Vector2(0, s * 0.42f)], color);
                break;
            case "star":
                Star(c, s * 0.5f, s * 0.21f, color);
                break;
            case "gear" or "settings":
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    var n = new Vector2(-d.Y, d.X) * s * 0.09f;
                    var p0 = c + d * s * 0.3f;
                    var p1 = c + d * s * 0.5f;
                    Shapes2D.Polygon([p0 - n, p1 - n, p1 + n, p0 + n], color);
                }
                Shapes2D.Ring(c, s * 0.36f, s * 0.36f, s * 0.17f, 0, 360, color);
                break;
            case "pause":
                RL.DrawRectangleRounded(new Rectangle(c.X - s * 0.3f, c.Y - s * 0.35f, s * 0.2f, s * 0.7f), 0.4f, 4, color);
                RL.DrawRectangleRounded(new Rectangle(c.X + s * 0.1f, c.Y - s * 0.35f, s * 0.2f, s * 0.7f), 0.4f, 4, color);
                break;
            case "play":
                Shapes2D.Polygon([c + new Vector2(-s * 0.28f, -s * 0.38f), c + new Vector2(s * 0.38f, 0), c + new Vector2(-s * 0.28f, s * 0.38f)], color);
                break;
            case "check" or "tick":
                Line(c + new Vector2(-s * 0.35f, 0), c + new Vector2(-s * 0.1f, s * 0.28f), s * 0.14f, color);
                Line(c + new Vector2(-s * 0.1f, s * 0.28f), c + new Vector2(s * 0.38f, -s * 0.3f), s * 0.14f, color);
                break;
            case "cross" or "close" or "x":
                Line(c + new Vector2(-s * 0.32f, -s * 0.32f), c + new Vector2(s * 0.32f, s * 0.32f), s * 0.14f, color);
                Line(c + new Vector2(-s * 0.32f, s * 0.32f), c + new Vector2(s * 0.32f, -s * 0.32f), s * 0.14f, color);
                break;
            case "plus" or "add":
                RL.DrawRectangleRec(new Rectangle(c.X - s * 0.38f, c.Y - s * 0.08f, s * 0.76f, s * 0.16f), color);
                RL.DrawRectangleRec(new Rectangle(c.X - s * 0.08f, c.Y - s * 0.38f, s * 0.16f, s * 0.76f), color);
                break;
            case "lock":
                Shapes2D.Ring(c + new Vector2(0, -s * 0.12f), s * 0.24f, s * 0.26f, s * 0.09f, -90, 90, color);
                RL.DrawRectangleRounded(new Rectangle(c.X - s * 0.34f, c.Y - s * 0.08f, s * 0.68f, s * 0.5f), 0.25f, 4, color);
                break;
            case "arrow" or "arrowright" or "next":
                Arrow(c, s, 1, color);
                break;
            case "arrowleft" or "back":
                Arrow(c, s, -1, color);
                break;
            case "pointerdown":
                Shapes2D.Polygon([c + new Vector2(-s * 0.5f, -s * 0.4f), c + new Vector2(s * 0.5f, -s * 0.4f), c + new Vector2(0, s * 0.45f)], color);
                break;
            case "bolt" or "speed" or "power":
                Shapes2D.Polygon([c + new Vector2(s * 0.1f, -s * 0.48f), c + new Vector2(-s * 0.28f, s * 0.06f), c + new Vector2(-s * 0.02f, s * 0.06f)], color);
                Shapes2D.Polygon([c + new Vector2(-s * 0.1f, s * 0.48f), c + new Vector2(s * 0.28f, -s * 0.06f), c + new Vector2(s * 0.02f, -s * 0.06f)], color);
                RL.DrawRectangleRec(new Rectangle(c.X - s * 0.1f, c.Y - s * 0.07f, s * 0.2f, s * 0.14f), color);
                break;
            case "fist" or "punch" or "attack":
                RL.DrawRectangleRounded(new Rectangle(c.X - s * 0.34f, c.Y - s * 0.3f, s * 0.68f, s * 0.5f), 0.45f, 6, color);
                RL.DrawRectangleRounded(new Rectangle(c.X - s * 0.2f, c.Y + s * 0.1f, s * 0.4f, s * 0.32f), 0.3f, 4, color);
                for (int i = 1; i < 4; i++)
                    RL.DrawRectangleRec(new Rectangle(c.X - s * 0.34f + i * s * 0.17f - s * 0.01f, c.Y - s * 0.3f, s * 0.03f, s * 0.22f), dark);
                break;
            case "speaker" or "sound" or "volume":
                RL.DrawRectangleRec(new Rectangle(c.X - s * 0.4f, c.Y - s * 0.14f, s * 0.2f, s * 0.28f), color);
                Shapes2D.Polygon([c + new Vector2(-s * 0.22f, -s * 0.14f), c + new Vector2(s * 0.05f, -s * 0.4f), c + new Vector2(s * 0.05f, s * 0.4f), c + new Vector2(-s * 0.22f, s * 0.14f)], color);
                Shapes2D.Ring(c + new Vector2(s * 0.05f, 0), s * 0.25f, s * 0.25f, s * 0.06f, 45, 135, color);
                Shapes2D.Ring(c + new Vector2(s * 0.05f, 0), s * 0.4f, s * 0.4f, s * 0.06f, 45, 135, color);
                break;
            case "vibrate" or "vibration" or "haptic" or "haptics":
                RL.DrawRectangleRounded(new Rectangle(c.X - s * 0.18f, c.Y - s * 0.38f, s * 0.36f, s * 0.76f), 0.3f, 4, color);
                for (int side = -1; side <= 1; side += 2)
                {
                    RL.DrawRectangleRec(new Rectangle(c.X + side * s * 0.27f - s * 0.03f, c.Y - s * 0.2f, s * 0.06f, s * 0.4f), color);
                    RL.DrawRectangleRec(new Rectangle(c.X + side * s * 0.4f - s * 0.03f, c.Y - s * 0.12f, s * 0.06f, s * 0.24f), color);
                }
                break;
            case "shield":
                Shapes2D.Polygon([c + new Vector2(-s * 0.36f, -s * 0.36f), c + new Vector2(s * 0.36f, -s * 0.36f), c + new Vector2(s * 0.36f, 0), c + new Vector2(0, s * 0.46f), c + new Vector2(-s * 0.36f, 0)], color);
                break;
            case "crown":
                Shapes2D.Polygon([c + new Vector2(-s * 0.42f, s * 0.3f), c + new Vector2(-s * 0.42f, -s * 0.3f), c + new Vector2(-s * 0.2f, -s * 0.02f),
                    c + new Vector2(0, -s * 0.38f), c + new Vector2(s * 0.2f, -s * 0.02f), c + new Vector2(s * 0.42f, -s * 0.3f), c + new Vector2(s * 0.42f, s * 0.3f)], color);
                break;
            case "skull":
                Shapes2D.Ellipse(c + new Vector2(0, -s * 0.08f), s * 0.38f, s * 0.34f, color);
                RL.DrawRectangleRounded(new Rectangle(c.X - s * 0.22f, c.Y + s * 0.1f, s * 0.44f, s * 0.3f), 0.3f, 4, color);
                Shapes2D.Ellipse(c + new Vector2(-s * 0.15f, -s * 0.08f), s * 0.1f, s * 0.11f, dark);
                Shapes2D.Ellipse(c + new Vector2(s * 0.15f, -s * 0.08f), s * 0.1f, s * 0.11f, dark);
                break;
            case "tornado" or "whirlwind":
                // A funnel of flat rings, widest at the top, each a little off the axis.
                for (int i = 0; i < 5; i++)
                {
                    float k = i / 4f;
                    var at = c + new Vector2((k - 0.5f) * s * 0.14f * (i % 2 == 0 ? 1f : -1f), s * (0.34f - k * 0.62f));
                    float rx = s * (0.1f + 0.34f * k);
                    Shapes2D.Ellipse(at, rx, s * 0.07f, color);
                    Shapes2D.Ellipse(at, rx * 0.72f, s * 0.04f, dark);
                }
                break;
            default:
                Shapes2D.Ellipse(c, s * 0.45f, s * 0.45f, color);
                if (!string.IsNullOrEmpty(name))
                {
                    var letter = name.AsSpan(0, 1);
                    float w = text.MeasureWidth(letter, s * 0.6f);
                    text.Draw(letter, new Vector2(c.X - w * 0.5f, c.Y - s * 0.3f), s * 0.6f, new Color(dark.R / 255f, dark.G / 255f, dark.B / 255f, color.A / 255f));
                }
                break;
        }
    }

    private static void Line(Vector2 a, Vector2 b, float thickness, RColor color)
    {
        RL.DrawLineEx(a, b, thickness, color);
        Shapes2D.Ellipse(a, thickness * 0.5f, thickness * 0.5f, color);
        Shapes2D.Ellipse(b, thickness * 0.5f, thickness * 0.5f, color);
    }

    private static void Arrow(Vector2 c, float s, int dir, RColor color)
    {
        float x0 = dir > 0 ? c.X - s * 0.38f : c.X - s * 0.02f;
        RL.DrawRectangleRec(new Rectangle(x0, c.Y - s * 0.1f, s * 0.4f, s * 0.2f), color);
        Shapes2D.Polygon([c + new Vector2(dir * s * 0.42f, 0), c + new Vector2(0, -s * 0.34f), c + new Vector2(0, s * 0.34f)], color);
    }

    private static void Star(Vector2 c, float outer, float inner, RColor color)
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
            Shapes2D.Polygon([points[0], points[i], points[i % 10 + 1]], color);
    }
}
