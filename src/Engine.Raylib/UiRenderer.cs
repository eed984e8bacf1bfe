using LaneBrawler.Engine.UI;
using Camera = LaneBrawler.Engine.Rendering.Camera;

namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// Draws the world's UI over the 3D view: world-space canvases (floating bars) facing the screen at their
/// canvas object's position, then the screen canvases in the UI system's draw order. Everything is in
/// screen pixels, the same space the UI hit-tests the pointer in: a node's rectangle is its
/// <see cref="UIRect.ScreenRect"/>, clipped to its ancestors' clip rectangle. Each node draws its image
/// (shape, fill amount, outline, icon), then its text's runs.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly TextRenderer _text;
    private Rectangle? _scissor;

    /// <summary>When set, every UI shape drawn is written down (see <see cref="FrameRecorder"/>).</summary>
    public FrameRecorder? Recorder { get; set; }

    /// <summary>When set, every UI shape drawn is noted there, to find what changed since the last frame; and
    /// the UI's clipping stays inside the rectangle being redrawn (<see cref="FrameDamage.Region"/>).</summary>
    public FrameDamage? Damage
    {
        get => _damage is { Noting: true } ? _damage : null;
        set => _damage = value;
    }

    private FrameDamage? _damage;

    public UiRenderer(TextRenderer text) => _text = text;

    /// <summary>Draws the UI; world-space canvases through <paramref name="camera"/>, the scene's.</summary>
    public void Draw(World world, Camera? camera)
    {
        _world = world;
        var ui = world.Ui;
        Damage?.SetState(0);
        // Changes made during this frame's updates show at once.
        ui.RefreshLayout();
        var scene = world.Scene;
        var worldNodes = ui.WorldDrawList;
        if (worldNodes.Count > 0 && scene != null && camera != null)
            DrawWorldCanvases(worldNodes, camera);
        var nodes = ui.DrawList;
        try
        {
            for (int i = 0; i < nodes.Count; i++)
            {
                var r = nodes[i];
                if (!r.IsAlive || r.Canvas is not { IsAlive: true } canvas) continue;
                float scale = canvas.ScaleFactor;
                var clip = r.ClipRect;
                SetClip(clip == RectF.Infinite ? null : ToRaylib(clip.Scaled(scale)));
                var rect = r.ScreenRect;
                float fx = r.Size.X > 0 ? rect.Width / r.Size.X : scale;
                float fy = r.Size.Y > 0 ? rect.Height / r.Size.Y : scale;
                DrawNode(r, rect, scale, fx, fy);
            }
        }
        finally { SetClip(null); }
    }

    /// <summary>
    /// A world-space canvas is centred on its object's position and drawn facing the screen, one canvas unit
    /// being <see cref="Canvas.WorldUnitsPerUnit"/> world units at that depth.
    /// </summary>
    private void DrawWorldCanvases(IReadOnlyList<UIRect> nodes, Camera camera)
    {
        Canvas? current = null;
        Vector2 origin = default;
        float ppu = 0;
        bool visible = false;
        SetClip(null);
        for (int i = 0; i < nodes.Count; i++)
        {
            var r = nodes[i];
            if (!r.IsAlive || r.Canvas is not { IsAlive: true } canvas) continue;
            if (canvas != current)
            {
                current = canvas;
                var p = camera.WorldToScreenPoint(canvas.Transform.Position);
                ppu = canvas.WorldPixelsPerUnit(camera);
                origin = new Vector2(p.X, p.Y) - canvas.ReferenceResolution * 0.5f * ppu;
                visible = ppu > 1e-4f;
            }
            if (!visible) continue;
            var lr = r.Rect;
            var rect = new RectF(origin.X + lr.X * ppu, origin.Y + lr.Y * ppu, lr.Width * ppu, lr.Height * ppu);
            float fx = r.Size.X > 0 ? rect.Width / r.Size.X : ppu;
            float fy = r.Size.Y > 0 ? rect.Height / r.Size.Y : ppu;
            DrawNode(r, rect, ppu, fx, fy);
        }
    }

    private void DrawNode(UIRect r, RectF rect, float scale, float fx, float fy)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        if (r.Image is { } image && image.IsAlive && image.Enabled) DrawImage(image, ToRaylib(rect), scale);
        if (r.Text is { } text && text.IsAlive && text.Enabled && text.Text.Length > 0) DrawText(text, rect, fx, fy);
    }

    // ---- images ----

    private void DrawImage(UIImage image, Rectangle rect, float scale)
    {
        var color = image.DrawColor;
        var shape = image.EffectiveShape;
        bool outline = image.OutlineWidth > 0 && image.OutlineColor.A > 0.002f;
        if (color.A <= 0.002f && !outline) return;
        var fill = LitShader.ToRaylib(color);
        float amount = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        if (amount <= 0) return;

        if (image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical && amount < 1f)
        {
            // Cut the shape, not squeeze it: the filled part keeps the shape's own corners.
            var cut = image.FillMethod == FillMethod.Horizontal
                ? new Rectangle(rect.X, rect.Y, rect.Width * amount, rect.Height)
                : new Rectangle(rect.X, rect.Y + rect.Height * (1 - amount), rect.Width, rect.Height * amount);
            var saved = _scissor;
            SetClip(saved is { } s ? Intersect(s, cut) : cut);
            DrawShape(image, shape, rect, scale, fill, 1f);
            SetClip(saved);
        }
        else DrawShape(image, shape, rect, scale, fill, image.FillMethod == FillMethod.Radial360 ? amount : 1f);

        if (outline) DrawOutline(image, shape, rect, scale, image.OutlineWidth * scale, LitShader.ToRaylib(image.OutlineColor));
    }

    private void DrawShape(UIImage image, ImageShape shape, Rectangle rect, float scale, RColor fill, float radial)
    {
        if (fill.A == 0) return;
        Recorder?.Shape(ShapeName(shape), rect, shape == ImageShape.RoundedRect ? image.EffectiveCornerRadius * scale : 0, fill);
        if (Damage is { } damage)
        {
            damage.BeginEntry(ShapeNote);
            damage.Hash((ulong)shape);
            if (image.EffectiveIcon is { } icon) damage.Hash(icon);
            damage.Hash(rect);
            damage.Hash(fill);
            damage.Hash(new Vector3(radial, image.EffectiveCornerRadius * scale, image.RingThickness));
            damage.Cover(rect.X, rect.Y, rect.X + rect.Width, rect.Y + rect.Height);
            if (!damage.EndEntry()) return;
        }
        var center = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        float rx = rect.Width * 0.5f, ry = rect.Height * 0.5f;
        switch (shape)
        {
            case ImageShape.Circle:
                Shapes2D.Sector(center, rx, ry, 0, 360f * radial, fill);
                break;
            case ImageShape.Ring:
                float thickness = MathF.Max(1f, MathF.Min(rx, ry) * Math.Clamp(image.RingThickness, 0.01f, 1f));
                Shapes2D.Ring(center, rx, ry, thickness, 0, 360f * radial, fill);
                break;
            case ImageShape.Icon:
                DrawIcon(image, rect, fill);
                break;
            case ImageShape.RoundedRect when radial >= 1f:
                RL.DrawRectangleRounded(rect, Roundness(rect, image.EffectiveCornerRadius * scale), Segments(image.EffectiveCornerRadius * scale), fill);
                break;
            default:
                if (radial >= 1f) RL.DrawRectangleRec(rect, fill);
                else Shapes2D.RadialRect(rect, radial, fill);
                break;
        }
    }

    private readonly IconCanvas _icons = new();
    private World? _world;
    // The names already reported missing to this world's log: an image that keeps asking for one costs a set
    // lookup per frame, not a new message.
    private readonly HashSet<string> _missingIcons = new(StringComparer.Ordinal);
    private World? _missingIconsOf;

    /// <summary>An image's icon from the world's book; a name the book lacks draws nothing and is logged once.</summary>
    private void DrawIcon(UIImage image, Rectangle rect, RColor fill)
    {
        var name = image.EffectiveIcon;
        if (string.IsNullOrEmpty(name) || _world == null || _icons.Draw(_world.Ui.Icons, name, rect, fill)) return;
        if (_missingIconsOf != _world)
        {
            _missingIconsOf = _world;
            _missingIcons.Clear();
        }
        if (!_missingIcons.Add(name)) return;
        _world.Log.Once("icon." + name, $"error: no icon is registered as '{LogText.Value(name)}' ({image.SceneObject.Name}); it draws nothing.");
    }

    private const ulong ShapeNote = 201, OutlineNote = 202;

    private static string ShapeName(ImageShape shape) => shape switch
    {
        ImageShape.Circle => "ellipse",
        ImageShape.Ring => "ring",
        ImageShape.Icon => "icon",
        ImageShape.RoundedRect => "rounded",
        _ => "rect",
    };

    private void DrawOutline(UIImage image, ImageShape shape, Rectangle rect, float scale, float width, RColor color)
    {
        width = MathF.Min(width, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (width < 0.25f) return;
        if (shape != ImageShape.Icon) Recorder?.Shape(ShapeName(shape) + "-outline", rect, width, color);
        if (Damage is { } damage)
        {
            damage.BeginEntry(OutlineNote);
            damage.Hash((ulong)shape);
            damage.Hash(rect);
            damage.Hash(color);
            damage.Hash(new Vector2(width, image.EffectiveCornerRadius * scale));
            damage.Cover(rect.X - width, rect.Y - width, rect.X + rect.Width + width, rect.Y + rect.Height + width);
            if (!damage.EndEntry()) return;
        }
        switch (shape)
        {
            case ImageShape.Circle or ImageShape.Ring:
                Shapes2D.Ring(new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f), rect.Width * 0.5f, rect.Height * 0.5f, width, 0, 360, color);
                break;
            case ImageShape.RoundedRect:
            {
                // Raylib strokes rounded outlines outside the rectangle: stroke an inset one so the
                // outline stays inside, like the square outline.
                var inner = new Rectangle(rect.X + width, rect.Y + width, rect.Width - 2 * width, rect.Height - 2 * width);
                float radius = MathF.Max(0, image.EffectiveCornerRadius * scale - width);
                RL.DrawRectangleRoundedLinesEx(inner, Roundness(inner, radius), Segments(radius + width), width, color);
                break;
            }
            case ImageShape.Icon:
                break;
            default:
                RL.DrawRectangleLinesEx(rect, width, color);
                break;
        }
    }

    private static float Roundness(Rectangle r, float radius)
    {
        float half = MathF.Min(r.Width, r.Height) * 0.5f;
        return half <= 0 ? 0 : Math.Clamp(radius / half, 0f, 1f);
    }

    private static int Segments(float radiusPixels) => Math.Clamp((int)(radiusPixels * 0.5f) + 4, 4, 24);

    // ---- texts ----

    private void DrawText(UIText text, RectF rect, float fx, float fy)
    {
        var runs = text.Runs;
        var tint = text.Tint;
        float spacing = text.LineSpacing;
        float outline = text.OutlineWidth * fy;
        bool outlined = outline > 0.2f && text.OutlineColor.A > 0.002f;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (run.Length == 0) continue;
            float size = run.Size * fy;
            var c = run.Color;
            var color = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
            // The run's box is size × line spacing tall; the glyphs sit in its middle.
            var pos = new Vector2(rect.X + run.X * fx, rect.Y + (run.Y + run.Size * (spacing - 1f) * 0.5f) * fy);
            if (outlined) _text.DrawOutlined(run.Text, pos, size, color, text.OutlineColor, outline);
            else _text.Draw(run.Text, pos, size, color);
        }
    }

    // ---- clipping ----

    /// <summary>Clips what follows to <paramref name="clip"/> (null: nothing), within the rectangle being
    /// redrawn when only part of the frame is; the clip is noted as state of the shapes drawn under it.</summary>
    private void SetClip(Rectangle? clip)
    {
        if (Same(clip, _scissor)) return;
        _scissor = clip;
        if (Damage is { } damage)
        {
            damage.SetState(0);
            damage.BeginEntry(ClipNote);
            if (clip is { } k) damage.Hash(k);
            damage.SetState(damage.CurrentHash);
        }
        var region = Damage?.Region;
        if (clip is { } c)
        {
            var r = new PixelRect((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), 0, 0);
            r = r with { X1 = r.X0 + (int)MathF.Ceiling(c.Width), Y1 = r.Y0 + (int)MathF.Ceiling(c.Height) };
            if (region is { } g) r = r.Intersect(g);
            RL.BeginScissorMode(r.X0, r.Y0, r.Width, r.Height);
        }
        else if (region is { } g) RL.BeginScissorMode(g.X0, g.Y0, g.Width, g.Height);
        else RL.EndScissorMode();
    }

    private const ulong ClipNote = 203;

    private static bool Same(Rectangle? a, Rectangle? b) =>
        a is { } x ? b is { } y && x.X == y.X && x.Y == y.Y && x.Width == y.Width && x.Height == y.Height : b == null;

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float r = MathF.Min(a.X + a.Width, b.X + b.Width), bt = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x, y, MathF.Max(0, r - x), MathF.Max(0, bt - y));
    }

    private static Rectangle ToRaylib(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose() { }
}
