using System.Globalization;
using System.Text;

namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// Writes down what one drawn frame consists of, one primitive a line, so that the benchmark's reference
/// program can draw the same frame with bare Raylib calls (same meshes and triangles at the same places,
/// shadows, texts, UI shapes, particles) and so that the frame's make-up can be counted. The file is plain
/// text: a keyword, then numbers separated by spaces; a text line ends with the string after a tab.
/// </summary>
internal sealed class FrameRecorder
{
    // The frame being written, as text; each finished frame is kept as UTF-8 in blocks of a fixed size (half
    // the memory of the text, and no copy of the whole record made as it grows).
    private readonly StringBuilder _lines = new();
    private readonly List<(byte[] Bytes, int Used)> _blocks = new();
    private readonly Encoder _utf8 = new UTF8Encoding(false).GetEncoder();
    private const int BlockBytes = 64 * 1024;
    private readonly Dictionary<string, (int Count, long Amount, string Unit)> _counts = new();
    private int _frames;

    /// <summary>Starts the next recorded frame; the counts of <see cref="Summary"/> are per frame, the mean over the frames.</summary>
    public void BeginFrame()
    {
        KeepFrame();
        _frames++;
        Begin("frame").End();
    }

    public void Window(int width, int height, RColor clear) =>
        Begin("window").Num(width).Num(height).Rgba(clear).End();

    public void Camera(in Matrix4x4 view, in Matrix4x4 projection, RenderSettings render, Vector3 eye) =>
        Begin("camera").Matrix(view).Matrix(projection).Vec(Vector3.Normalize(render.LightDirection))
            .Rgb(render.LightColor).Rgb(render.AmbientColor).Rgb(render.FogColor).Num(render.FogStart).Num(render.FogEnd).Vec(eye).End();

    public void Mesh(string kind, int triangles, in Matrix4x4 model, RColor color)
    {
        Count(kind, triangles, "triangles");
        Begin("mesh").Word(kind).Num(triangles).Matrix(model).Rgba(color).End();
    }

    public void Shadow(Vector3 center, float width, float depth, RColor color)
    {
        Count("shadow", 0, "");
        Begin("shadow").Vec(center).Num(width).Num(depth).Rgba(color).End();
    }

    public void Particle(Vector3 position, float size, RColor color, bool additive)
    {
        Count("particle", 0, "");
        Begin("particle").Vec(position).Num(size).Rgba(color).Num(additive ? 1 : 0).End();
    }

    public void Text(ReadOnlySpan<char> text, Vector2 position, float size, RColor color, RColor outline, float thickness)
    {
        Count(thickness > 0 ? "text outlined" : "text", text.Length, "characters");
        Begin("text").Num(position.X).Num(position.Y).Num(size).Rgba(color).Rgba(outline).Num(thickness);
        _lines.Append('\t');
        foreach (var ch in text) _lines.Append(ch == '\n' ? ' ' : ch);
        End();
    }

    /// <summary>A UI shape: rect, rounded, ellipse, ring, icon or an outline of one of them, in screen pixels.</summary>
    public void Shape(string kind, Rectangle rect, float extra, RColor color)
    {
        Count("ui " + kind, 0, "");
        Begin("shape").Word(kind).Num(rect.X).Num(rect.Y).Num(rect.Width).Num(rect.Height).Num(extra).Rgba(color).End();
    }

    /// <summary>One line per kind: how many were drawn per frame and, for meshes and texts, their triangles or
    /// characters (means over the recorded frames).</summary>
    public IEnumerable<string> Summary()
    {
        int frames = Math.Max(1, _frames);
        yield return $"{frames} frames recorded; per frame:";
        foreach (var (kind, c) in _counts.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            string count = ((double)c.Count / frames).ToString("0.#", CultureInfo.InvariantCulture);
            string amount = ((double)c.Amount / frames).ToString("0", CultureInfo.InvariantCulture);
            yield return c.Unit.Length > 0 ? $"{kind}: {count} ({amount} {c.Unit})" : $"{kind}: {count}";
        }
    }

    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        KeepFrame();
        using var file = File.Create(full);
        foreach (var (bytes, used) in _blocks) file.Write(bytes, 0, used);
    }

    private void Count(string kind, int amount, string unit)
    {
        var c = _counts.GetValueOrDefault(kind);
        _counts[kind] = (c.Count + 1, c.Amount + amount, unit);
    }

    // Each line is written straight into the record, number by number, so recording a frame leaves no
    // garbage behind: the timed frames of a recorded run allocate as the game's own frames do.
    private FrameRecorder Begin(string keyword)
    {
        _lines.Append(keyword);
        return this;
    }

    private FrameRecorder Word(string word)
    {
        _lines.Append(' ').Append(word);
        return this;
    }

    private FrameRecorder Num(int v)
    {
        _lines.Append(' ').Append(v);
        return this;
    }

    private FrameRecorder Num(float v)
    {
        _lines.Append(' ').Append(CultureInfo.InvariantCulture, $"{v:R}");
        return this;
    }

    private FrameRecorder Vec(Vector3 v) => Num(v.X).Num(v.Y).Num(v.Z);
    private FrameRecorder Rgb(Color c) => Num(c.R).Num(c.G).Num(c.B);
    private FrameRecorder Rgba(RColor c) => Num(c.R).Num(c.G).Num(c.B).Num(c.A);

    private FrameRecorder Matrix(in Matrix4x4 m) =>
        Num(m.M11).Num(m.M12).Num(m.M13).Num(m.M14).Num(m.M21).Num(m.M22).Num(m.M23).Num(m.M24)
            .Num(m.M31).Num(m.M32).Num(m.M33).Num(m.M34).Num(m.M41).Num(m.M42).Num(m.M43).Num(m.M44);

    private void End() => _lines.Append('\n');

    /// <summary>Moves the text written so far into the UTF-8 blocks.</summary>
    private void KeepFrame()
    {
        foreach (var chunk in _lines.GetChunks())
        {
            var chars = chunk.Span;
            while (chars.Length > 0)
            {
                // A character takes at most 4 bytes: a block with less room left is full.
                if (_blocks.Count == 0 || _blocks[^1].Used > BlockBytes - 4) _blocks.Add((new byte[BlockBytes], 0));
                var (block, filled) = _blocks[^1];
                _utf8.Convert(chars, block.AsSpan(filled), flush: false, out int used, out int written, out _);
                chars = chars[used..];
                _blocks[^1] = (block, filled + written);
            }
        }
        _lines.Clear();
    }
}
