/*
 * Parses a line-based text recording into FrameRecord objects that a renderer can replay. Load
 * walks the file once, picks a case by each line's first word and hands the remaining words to a
 * Reader, whose cursor moves forward with every number taken. The order of the Reader calls
 * therefore is the file format: swapping two calls, or two fields read in one expression, changes
 * what a recording means. Malformed numbers and unknown line kinds end the load with an exception.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace LaneBrawler.DrawReference;

public readonly record struct MeshDraw(string Kind, int Triangles, Matrix4x4 Model, Color Color);
public readonly record struct ShadowDraw(Vector3 Center, float Width, float Depth, Color Color);
public readonly record struct ParticleDraw(Vector3 Position, float Size, Color Color, bool Additive);
public readonly record struct TextDraw(string Text, Vector2 Position, float Size, Color Color, Color Outline, float Thickness);
public readonly record struct ShapeDraw(string Kind, Rectangle Rect, float Extra, Color Color);

/// <summary>
/// One frame as the game wrote it with --record-frame: the window, the camera and lights, then every mesh,
/// shadow, particle, text and UI shape in drawing order (each list keeps the game's order). A file holds
/// one or more frames, each starting with a "frame" line.
/// </summary>
public sealed class FrameRecord
{
    /// <summary>
    /// These values stand for a frame that has no "window" line; likewise the matrices and lights
    /// below when "camera" is absent. Nothing carries over from the preceding frame.
    /// </summary>
    public int Width = 540, Height = 960;
    public Color Clear = new(168, 204, 247, 255);
    public Matrix4x4 View = Matrix4x4.Identity, Projection = Matrix4x4.Identity;
    public Vector3 LightDirection = new(0, -1, 0), LightColor = Vector3.One, Ambient = new(0.5f), FogColor = Vector3.One, Eye;
    public Vector2 FogRange = new(18, 60);
    public readonly List<MeshDraw> Meshes = new();
    public readonly List<ShadowDraw> Shadows = new();
    public readonly List<ParticleDraw> Particles = new();
    public readonly List<TextDraw> Texts = new();
    public readonly List<ShapeDraw> Shapes = new();

    /// <summary>
    /// Returns frames in file order; a file with no lines, or only empty ones, gives an empty list.
    /// </summary>
    public static List<FrameRecord> Load(string path)
    {
        var frames = new List<FrameRecord>();
        var record = new FrameRecord();
        foreach (var line in File.ReadLines(path))
        {
            if (line.Length == 0) continue;
            if (line == "frame")
            {
                // From here on lines fill this new record, which is already in the list, so a
                // "frame" line with nothing after it still counts as a frame.
                record = new FrameRecord();
                frames.Add(record);
                continue;
            }
            // Content ahead of any "frame" line goes into the record made before the loop, which
            // joins the list only now. If "frame" comes first, that record is dropped.
            if (frames.Count == 0) frames.Add(record);
            // Only text before the first tab is split into words; what follows is kept whole for
            // "text" lines, including spaces and further tabs.
            int tab = line.IndexOf('\t');
            var words = (tab < 0 ? line : line[..tab]).Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var r = new Reader(words, 1);
            switch (words[0])
            {
                case "window":
                    record.Width = r.Int();
                    record.Height = r.Int();
                    record.Clear = r.Color();
                    break;
                case "camera":
                    record.View = r.Matrix();
                    record.Projection = r.Matrix();
                    record.LightDirection = r.Vector();
                    record.LightColor = r.Vector();
                    record.Ambient = r.Vector();
                    record.FogColor = r.Vector();
                    record.FogRange = new Vector2(r.Float(), r.Float());
                    record.Eye = r.Vector();
                    break;
                case "mesh":
                    // Word 1 is the kind, so numbers start at 2: the triangle count at 2, sixteen
                    // matrix values at 3 to 18, the colour at 19 to 22. Each Reader starts at its
                    // own fixed index.
                    record.Meshes.Add(new MeshDraw(words[1], new Reader(words, 2).Int(), new Reader(words, 3).Matrix(), new Reader(words, 19).Color()));
                    break;
                case "shadow":
                    record.Shadows.Add(new ShadowDraw(r.Vector(), r.Float(), r.Float(), r.Color()));
                    break;
                case "particle":
                    record.Particles.Add(new ParticleDraw(r.Vector(), r.Float(), r.Color(), r.Int() == 1));
                    break;
                case "text":
                    record.Texts.Add(new TextDraw(tab < 0 ? "" : line[(tab + 1)..], new Vector2(r.Float(), r.Float()), r.Float(), r.Color(), r.Color(), r.Float()));
                    break;
                case "shape":
                    // The kind takes word 1, so this Reader starts one word later than r.
                    var s = new Reader(words, 2);
                    record.Shapes.Add(new ShapeDraw(words[1], new Rectangle(s.Float(), s.Float(), s.Float(), s.Float()), s.Float(), s.Color()));
                    break;
                default:
                    throw new InvalidDataException($"{path}: unknown line '{words[0]}'");
            }
        }
        return frames;
    }

    /// <summary>Reads the numbers of one line in turn.</summary>
    private sealed class Reader(string[] words, int start)
    {
        private int _next = start;

        /// <summary>
        /// The invariant culture keeps "0.5" readable on machines whose decimal sign is a comma.
        /// </summary>
        public float Float() => float.Parse(words[_next++], CultureInfo.InvariantCulture);
        public int Int() => int.Parse(words[_next++], CultureInfo.InvariantCulture);
        public Vector3 Vector() => new(Float(), Float(), Float());
        public Color Color() => new((byte)Int(), (byte)Int(), (byte)Int(), (byte)Int());

        public Matrix4x4 Matrix()
        {
            // Values come row by row, M11 to M14 first.
            Span<float> m = stackalloc float[16];
            for (int i = 0; i < 16; i++) m[i] = Float();
            return new Matrix4x4(m[0], m[1], m[2], m[3], m[4], m[5], m[6], m[7], m[8], m[9], m[10], m[11], m[12], m[13], m[14], m[15]);
        }
    }
}
