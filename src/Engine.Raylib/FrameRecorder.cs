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
    private readonly StringBuilder _lines = new();
    private readonly Dictionary<string, (int Count, long Amount, string Unit)> _counts = new();
    private int _frames;

    /// <summary>Starts the next recorded frame; the counts of <see cref="Summary"/> are per frame, the mean over the frames.</summary>
    public void BeginFrame()
    {
        _frames++;
        Line("frame");
    }

    public void Window(int width, int height, RColor clear) =>
        Line($"window {width} {height} {Rgba(clear)}");

    public void Camera(in Matrix4x4 view, in Matrix4x4 projection, RenderSettings render, Vector3 eye) =>
        Line($"camera {Matrix(view)} {Matrix(projection)} {Vec(Vector3.Normalize(render.LightDirection))} " +
             $"{Rgb(render.LightColor)} {Rgb(render.AmbientColor)} {Rgb(render.FogColor)} {F(render.FogStart)} {F(render.FogEnd)} {Vec(eye)}");

    public void Mesh(string kind, int triangles, in Matrix4x4 model, RColor color)
    {
        Count(kind, triangles, "triangles");
        Line($"mesh {kind} {triangles} {Matrix(model)} {Rgba(color)}");
    }

    public void Shadow(Vector3 center, float width, float depth, RColor color)
    {
        Count("shadow", 0, "");
        Line($"shadow {Vec(center)} {F(width)} {F(depth)} {Rgba(color)}");
    }

    public void Particle(Vector3 position, float size, RColor color, bool additive)
    {
        Count("particle", 0, "");
        Line($"particle {Vec(position)} {F(size)} {Rgba(color)} {(additive ? 1 : 0)}");
    }

    public void Text(ReadOnlySpan<char> text, Vector2 position, float size, RColor color, RColor outline, float thickness)
    {
        Count(thickness > 0 ? "text outlined" : "text", text.Length, "characters");
        Line($"text {F(position.X)} {F(position.Y)} {F(size)} {Rgba(color)} {Rgba(outline)} {F(thickness)}\t{text.ToString().Replace('\n', ' ')}");
    }

    /// <summary>A UI shape: rect, rounded, ellipse, ring, icon or an outline of one of them, in screen pixels.</summary>
    public void Shape(string kind, Rectangle rect, float extra, RColor color)
    {
        Count("ui " + kind, 0, "");
        Line($"shape {kind} {F(rect.X)} {F(rect.Y)} {F(rect.Width)} {F(rect.Height)} {F(extra)} {Rgba(color)}");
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
        File.WriteAllText(full, _lines.ToString());
    }

    private void Count(string kind, int amount, string unit)
    {
        var c = _counts.GetValueOrDefault(kind);
        _counts[kind] = (c.Count + 1, c.Amount + amount, unit);
    }

    private void Line(string line) => _lines.Append(line).Append('\n');

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    private static string Vec(Vector3 v) => $"{F(v.X)} {F(v.Y)} {F(v.Z)}";
    private static string Rgb(Color c) => $"{F(c.R)} {F(c.G)} {F(c.B)}";
    private static string Rgba(RColor c) => $"{c.R} {c.G} {c.B} {c.A}";

    private static string Matrix(in Matrix4x4 m) =>
        $"{F(m.M11)} {F(m.M12)} {F(m.M13)} {F(m.M14)} {F(m.M21)} {F(m.M22)} {F(m.M23)} {F(m.M24)} " +
        $"{F(m.M31)} {F(m.M32)} {F(m.M33)} {F(m.M34)} {F(m.M41)} {F(m.M42)} {F(m.M43)} {F(m.M44)}";
}
