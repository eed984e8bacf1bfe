using System.Reflection;
using LaneBrawler.Engine.Rendering;
using LaneBrawler.Engine.UI;
using Camera = LaneBrawler.Engine.Rendering.Camera;

namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// The game's font (DejaVu Sans Bold, embedded in this assembly with its licence beside it in the
/// repository). A TrueType font is rasterised per pixel size, so the font is kept as a few atlases of
/// growing size, each loaded on first use; a text is drawn from the smallest atlas at least twice its drawn
/// size (bilinear filtering), which keeps it sharp at every window size. Only the glyphs asked for are
/// rasterised: ASCII and the symbols the game's texts use; a character met later that is not in
/// the set is added and the atlases are rebuilt before the next frame.
/// Layout uses one table of advances in em units, read from the font file (see <see cref="TrueTypeMetrics"/>),
/// so measuring and drawing agree at every size and measuring needs no atlas.
/// </summary>
public sealed class TextRenderer : ITextMeasurer, IDisposable
{
    private const string ResourceName = "fonts/DejaVuSans-Bold.ttf";
    private static readonly int[] Buckets = [24, 48, 96, 160];
    internal const string Symbols = "×•…★☆✓✔✗✘←→↑↓▶◀▲▼♥❤€£°·–—‘’“”™©✦⚡♛⏸";
    private const int MaxCodepoints = 600;

    private readonly byte[] _ttf;
    private readonly TrueTypeMetrics _metrics;
    private readonly List<int> _codepoints = new();
    private readonly HashSet<int> _known = new();
    private readonly Atlas?[] _atlases = new Atlas?[Buckets.Length];
    private readonly Dictionary<int, float> _advanceEm = new();
    private readonly float[] _asciiAdvanceEm = new float[128];
    private bool _rebuild;

    /// <summary>When set, every text drawn is written down (see <see cref="FrameRecorder"/>).</summary>
    internal FrameRecorder? Recorder { get; set; }

    /// <summary>When set, every text drawn is noted there, to find what changed since the last frame.</summary>
    internal FrameDamage? Damage
    {
        get => _damage is { Noting: true } ? _damage : null;
        set => _damage = value;
    }

    private FrameDamage? _damage;

    private sealed class Atlas
    {
        public required Font Font;
        public readonly Dictionary<int, int> Index = new();
        public readonly int[] Ascii = new int[128];
    }

    public TextRenderer()
    {
        _ttf = LoadResource();
        _metrics = new TrueTypeMetrics(_ttf);
        foreach (int c in FirstCodepoints()) AddCodepoint(c);
        _rebuild = false;
        BuildMetrics();
        TakeBakedAhead();
    }

    /// <summary>The glyphs every atlas starts with: ASCII and the symbols the game's texts use. The rest of
    /// Latin-1 (accented letters), which no text of the game shows, would make each atlas half as large again
    /// (the largest, 2048 × 2048 pixels, held 8 MB); one that a text shows is added then.</summary>
    private static IEnumerable<int> FirstCodepoints()
    {
        for (int c = 32; c < 127; c++) yield return c;
        foreach (var ch in Symbols) yield return ch;
    }

    /// <summary>The atlases a first screen draws from in a window of the default size and near it.</summary>
    private static readonly int[] AheadBuckets = [1, 2];

    private static Task<Baked?[]>? s_bakingAhead;

    /// <summary>
    /// Starts rasterising the first screen's atlases on another thread (call before the window opens; the
    /// first renderer made afterwards takes them, and uploads each as its first text asks for it). Their
    /// glyphs, about 12 ms of work, then no longer hold up the first frame.
    /// </summary>
    public static void BakeAhead()
    {
        if (s_bakingAhead != null) return;
        s_bakingAhead = Task.Run(() =>
        {
            var ttf = LoadResource();
            var codepoints = new List<int>();
            var known = new HashSet<int>();
            foreach (int c in FirstCodepoints())
                if (codepoints.Count < MaxCodepoints && known.Add(c)) codepoints.Add(c);
            var baked = new Baked?[Buckets.Length];
            foreach (int bucket in AheadBuckets) baked[bucket] = Baked.Rasterise(ttf, Buckets[bucket], codepoints.ToArray());
            return baked;
        });
    }

    private readonly Baked?[] _baked = new Baked?[Buckets.Length];

    private void TakeBakedAhead()
    {
        var ahead = Interlocked.Exchange(ref s_bakingAhead, null);
        if (ahead == null) return;
        try
        {
            ahead.Result.CopyTo(_baked, 0);
        }
        catch (AggregateException) { }
    }

    /// <summary>
    /// One atlas rasterised and packed without the GL context, so it can be made on another thread (the
    /// glyphs' bitmaps are dropped as soon as they are packed: drawing needs only the atlas and each glyph's
    /// rectangle and offsets). Uploading it makes the font raylib's own loader makes, packed tighter.
    /// </summary>
    private sealed unsafe class Baked
    {
        private const int Padding = 4;
        private readonly int _size;
        private readonly int _count;
        private GlyphInfo* _glyphs;
        private Rectangle* _recs;
        private Image _atlas;

        private Baked(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
        {
            _size = size;
            _count = count;
            _glyphs = glyphs;
            _recs = recs;
            _atlas = atlas;
        }

        public static Baked? Rasterise(byte[] ttf, int size, int[] codepoints)
        {
            GlyphInfo* glyphs;
            fixed (byte* data = ttf)
            fixed (int* cps = codepoints)
                glyphs = RL.LoadFontData(data, ttf.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            var atlas = Pack(glyphs, codepoints.Length, size, out var recs);
            for (int i = 0; i < codepoints.Length; i++)
            {
                RL.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            return new Baked(size, codepoints.Length, glyphs, recs, atlas);
        }

        /// <summary>
        /// Packs the glyphs' bitmaps in rows into one atlas, each with <see cref="Padding"/> clear pixels round
        /// it, as raylib's own packer does (white, the coverage in alpha), but no taller than the rows need:
        /// raylib rounds both sides up to powers of two, and the largest atlas then took 2048 × 2048 pixels
        /// (8 MB) for glyphs that fill 2048 × 1200.
        /// </summary>
        private static Image Pack(GlyphInfo* glyphs, int count, int size, out Rectangle* recs)
        {
            int row = size + 2 * Padding;
            long area = 0;
            for (int i = 0; i < count; i++) area += (long)(glyphs[i].Image.Width + 2 * Padding) * row;
            int width = 64;
            while ((long)width * width < area) width *= 2;
            recs = (Rectangle*)RL.MemAlloc((uint)(count * sizeof(Rectangle)));
            int x = Padding, y = Padding;
            for (int i = 0; i < count; i++)
            {
                int w = glyphs[i].Image.Width;
                if (x + w + Padding > width)
                {
                    x = Padding;
                    y += row;
                }
                recs[i] = new Rectangle(x, y, w, glyphs[i].Image.Height);
                x += w + 2 * Padding;
            }
            int height = y + row;
            var pixels = (byte*)RL.MemAlloc((uint)(width * height * 2));
            for (int p = 0; p < width * height; p++)
            {
                pixels[2 * p] = 255;
                pixels[2 * p + 1] = 0;
            }
            for (int i = 0; i < count; i++)
            {
                var image = glyphs[i].Image;
                var coverage = (byte*)image.Data;
                if (coverage == null) continue;
                int gx = (int)recs[i].X, gy = (int)recs[i].Y;
                for (int py = 0; py < image.Height; py++)
                    for (int px = 0; px < image.Width; px++)
                        pixels[2 * ((gy + py) * width + gx + px) + 1] = coverage[py * image.Width + px];
            }
            return new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        }

        /// <summary>Uploads the atlas (on the GL thread); the font then owns the glyphs and rectangles.</summary>
        public Font Upload()
        {
            var font = new Font
            {
                BaseSize = _size,
                GlyphCount = _count,
                GlyphPadding = Padding,
                Texture = RL.LoadTextureFromImage(_atlas),
                Recs = _recs,
                Glyphs = _glyphs,
            };
            RL.UnloadImage(_atlas);
            _atlas = default;
            _glyphs = null;
            _recs = null;
            return font;
        }

        /// <summary>Frees what was never uploaded.</summary>
        public void Free()
        {
            if (_glyphs == null) return;
            RL.UnloadImage(_atlas);
            RL.UnloadFontData(_glyphs, _count);
            RL.MemFree(_recs);
            _glyphs = null;
            _recs = null;
        }
    }

    private static readonly Lazy<byte[]> s_ttf = new(ReadResource);

    /// <summary>The font file's bytes, read once and shared (they are never written): every renderer and the
    /// atlases made ahead read the same array.</summary>
    internal static byte[] LoadResource() => s_ttf.Value;

    private static byte[] ReadResource()
    {
        using var stream = typeof(TextRenderer).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the font resource {ResourceName} is missing from the build");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private void AddCodepoint(int c)
    {
        if (_known.Count >= MaxCodepoints || !_known.Add(c)) return;
        _codepoints.Add(c);
        _rebuild = true;
    }

    /// <summary>Rebuilds the atlases when a text asked for glyphs they lack; the host calls this between frames.</summary>
    public void BeginFrame()
    {
        if (!_rebuild) return;
        _rebuild = false;
        for (int i = 0; i < _atlases.Length; i++)
        {
            if (_atlases[i] is { } a) RL.UnloadFont(a.Font);
            _atlases[i] = null;
        }
        FreeBaked();
        BuildMetrics();
    }

    /// <summary>
    /// The advances of the known glyphs, in em, from the font file at the size of the third atlas (so they
    /// carry that atlas's rounding); no atlas is rasterised for them, each waits for its first text.
    /// </summary>
    private void BuildMetrics()
    {
        int size = Buckets[MetricsBucket];
        _advanceEm.Clear();
        Array.Fill(_asciiAdvanceEm, 0.55f);
        foreach (int cp in _codepoints)
        {
            float em = (float)_metrics.Advance(cp, size) / size;
            _advanceEm[cp] = em;
            if (cp < 128) _asciiAdvanceEm[cp] = em;
        }
    }

    private const int MetricsBucket = 2;

    private unsafe Atlas GetAtlas(int bucket)
    {
        if (_atlases[bucket] is { } existing) return existing;
        var baked = _baked[bucket] ?? Baked.Rasterise(_ttf, Buckets[bucket], _codepoints.ToArray())
            ?? throw new InvalidOperationException("the font could not be rasterised");
        _baked[bucket] = null;
        var font = baked.Upload();
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var atlas = new Atlas { Font = font };
        Array.Fill(atlas.Ascii, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            atlas.Index[cp] = i;
            if (cp is >= 0 and < 128) atlas.Ascii[cp] = i;
        }
        _atlases[bucket] = atlas;
        return atlas;
    }

    private Atlas AtlasFor(float size)
    {
        float wanted = size * 2f;
        for (int i = 0; i < Buckets.Length; i++)
            if (Buckets[i] >= wanted) return GetAtlas(i);
        return GetAtlas(Buckets.Length - 1);
    }

    private float AdvanceEm(char ch)
    {
        if (ch < 128) return _asciiAdvanceEm[ch];
        if (_advanceEm.TryGetValue(ch, out var adv)) return adv;
        if (!char.IsSurrogate(ch)) AddCodepoint(ch);
        return 0.6f;
    }

    /// <summary>Width of one line of plain text at <paramref name="fontSize"/> pixels.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float em = 0;
        foreach (var ch in text)
        {
            if (ch == '\n' || char.IsLowSurrogate(ch)) continue;
            em += AdvanceEm(ch);
        }
        return em * fontSize;
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/>; returns the width.</summary>
    public float Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        Recorder?.Text(text, position, size, LitShader.ToRaylib(color), default, 0);
        if (Damage is { } damage && !NoteText(damage, text, position, size, color, default, 0)) return MeasureWidth(text, size);
        return DrawRun(text, position, size, color);
    }

    private float DrawRun(ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        if (size <= 0.5f || color.A <= 0.002f) return MeasureWidth(text, size);
        var atlas = AtlasFor(size);
        var tint = LitShader.ToRaylib(color);
        var font = atlas.Font;
        float scale = size / font.BaseSize;
        float x = position.X;
        foreach (var ch in text)
        {
            if (ch == '\n' || char.IsLowSurrogate(ch)) continue;
            int index = ch < 128 ? atlas.Ascii[ch] : atlas.Index.GetValueOrDefault(ch, -1);
            if (index >= 0 && ch != ' ') DrawGlyph(font, index, new Vector2(x, position.Y), scale, tint);
            x += AdvanceEm(ch) * size;
        }
        return x - position.X;
    }

    /// <summary>Draws a line with an outline of <paramref name="thickness"/> pixels around every glyph.</summary>
    public float DrawOutlined(ReadOnlySpan<char> text, Vector2 position, float size, Color color, Color outline, float thickness)
    {
        bool outlined = thickness > 0.05f && outline.A > 0.002f;
        Recorder?.Text(text, position, size, LitShader.ToRaylib(color), LitShader.ToRaylib(outline), outlined ? thickness : 0);
        if (Damage is { } damage && !NoteText(damage, text, position, size, color, outline, outlined ? thickness : 0)) return MeasureWidth(text, size);
        if (outlined)
        {
            var oc = outline.WithAlpha(outline.A * color.A);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                DrawRun(text, position + new Vector2(MathF.Cos(a), MathF.Sin(a)) * thickness, size, oc);
            }
        }
        return DrawRun(text, position, size, color);
    }

    /// <summary>Notes a line of text in a box that holds its glyphs: the line's width and height with a quarter
    /// of the size round it (glyphs reach out of their advance and below the line) and the outline; false
    /// when it need not be drawn (see <see cref="FrameDamage.EndEntry"/>).</summary>
    private bool NoteText(FrameDamage damage, ReadOnlySpan<char> text, Vector2 position, float size, Color color, Color outline, float thickness)
    {
        damage.BeginEntry(TextNote);
        damage.Hash(text);
        damage.Hash(position);
        damage.Hash(new Vector2(size, thickness));
        damage.Hash(color);
        damage.Hash(outline);
        float reach = size * 0.25f + thickness;
        damage.Cover(position.X - reach, position.Y - reach, position.X + MeasureWidth(text, size) + reach, position.Y + size * 1.25f + reach);
        return damage.EndEntry();
    }

    private const ulong TextNote = 101;

    private static unsafe void DrawGlyph(Font font, int index, Vector2 pen, float scale, RColor tint)
    {
        var rec = font.Recs[index];
        var glyph = font.Glyphs[index];
        float pad = font.GlyphPadding;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rectangle(pen.X + (glyph.OffsetX - pad) * scale, pen.Y + (glyph.OffsetY - pad) * scale,
            (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
        RL.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0, tint);
    }

    // ---- world-space texts ----

    private readonly List<WorldText> _worldTexts = new();

    /// <summary>Draws every visible <see cref="WorldText"/> over the 3D view, facing the screen, sized by
    /// distance, in the order of their layers, each kept inside the screen's sides.</summary>
    internal void DrawWorldTexts(Scene scene, Camera? camera)
    {
        if (camera == null) return;
        Damage?.SetState(0);
        CollectWorldTexts(scene);
        var input = scene.World.Input;
        float textScale = scene.World.Render.TextScale;
        foreach (var wt in _worldTexts)
        {
            float alpha = Mathf.Clamp01(wt.Alpha) * wt.Color.A;
            var screen = camera.WorldToScreenPoint(wt.Transform.Position);
            if (screen.Z <= camera.Near) continue;
            float scale = MathF.Abs(wt.Transform.LossyScale.Y) * textScale;
            float pixels = wt.ScreenHeight > 0f
                ? wt.ScreenHeight * input.ScreenHeight * scale
                : wt.Size * scale * camera.PixelsPerWorldUnit(screen.Z);
            if (pixels < 2f) continue;
            DrawBlockCentered(wt.Text, new Vector2(screen.X, screen.Y), pixels, wt.Color.WithAlpha(alpha),
                wt.Outline.WithAlpha(wt.Outline.A * alpha), MathF.Max(1f, pixels * 0.08f), input.ScreenWidth);
        }
        _worldTexts.Clear();
    }

    /// <summary>The visible world texts, by layer (a stable insertion sort: few texts, no allocation).</summary>
    private void CollectWorldTexts(Scene scene)
    {
        _worldTexts.Clear();
        scene.FindAll(_allWorldTexts);
        foreach (var wt in _allWorldTexts)
        {
            if (!wt.Enabled || wt.Text.Length == 0) continue;
            if (Mathf.Clamp01(wt.Alpha) * wt.Color.A <= 0.004f) continue;
            int at = _worldTexts.Count;
            while (at > 0 && _worldTexts[at - 1].Layer > wt.Layer) at--;
            _worldTexts.Insert(at, wt);
        }
        _allWorldTexts.Clear();
    }

    private readonly List<WorldText> _allWorldTexts = new();

    private readonly List<TextRun> _runs = new();

    /// <summary>Rich text (see <see cref="RichText"/>) centred on a screen point (moved in from the screen's sides
    /// when it would cross them), each line centred, outlined.</summary>
    private void DrawBlockCentered(string text, Vector2 center, float size, Color color, Color outline, float thickness, float screenWidth)
    {
        RichText.Parse(text, size, color, _runs);
        float height = 0, widest = 0;
        for (int i = 0; i < _runs.Count;)
        {
            int end = LineEnd(i);
            height += LineHeight(i, end);
            float width = 0;
            for (int k = i; k < end; k++) width += MeasureWidth(_runs[k].Text, _runs[k].Size);
            widest = MathF.Max(widest, width);
            i = end;
        }
        // A label near the window's side slides in rather than being cut.
        float margin = thickness + 2f;
        if (widest + 2f * margin < screenWidth)
            center.X = Math.Clamp(center.X, margin + widest * 0.5f, screenWidth - margin - widest * 0.5f);
        float y = center.Y - height * 0.5f;
        for (int i = 0; i < _runs.Count;)
        {
            int end = LineEnd(i);
            float lineHeight = LineHeight(i, end);
            float width = 0;
            for (int k = i; k < end; k++) width += MeasureWidth(_runs[k].Text, _runs[k].Size);
            float x = center.X - width * 0.5f;
            for (int k = i; k < end; k++)
            {
                var r = _runs[k];
                // Runs share the line's bottom.
                var pos = new Vector2(x, y + lineHeight - r.Size);
                x += DrawOutlined(r.Text, pos, r.Size, r.Color, outline, thickness * r.Size / size);
            }
            y += lineHeight;
            i = end;
        }
    }

    private int LineEnd(int start)
    {
        int end = start + 1;
        while (end < _runs.Count && !_runs[end].StartsLine) end++;
        return end;
    }

    private float LineHeight(int start, int end)
    {
        float h = 0;
        for (int k = start; k < end; k++) h = MathF.Max(h, _runs[k].Size);
        return h;
    }

    private void FreeBaked()
    {
        for (int i = 0; i < _baked.Length; i++)
        {
            _baked[i]?.Free();
            _baked[i] = null;
        }
    }

    public void Dispose()
    {
        foreach (var a in _atlases)
            if (a != null) RL.UnloadFont(a.Font);
        Array.Clear(_atlases);
        FreeBaked();
    }
}
