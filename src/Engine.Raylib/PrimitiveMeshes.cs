using LaneBrawler.Engine.Rendering;

namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// The GPU meshes of every <see cref="Primitive"/>, generated once when the window opens. Every primitive fits
/// the unit box centred on the origin (−0.5…0.5 on each axis) so that a renderer's Size and Offset place it;
/// the ring lies flat in the xz plane. The capsule is drawn from a cylinder and two spheres (see
/// <see cref="SceneRenderer"/>) so its ends stay round at any height.
/// Round primitives come in levels of detail: a shape is drawn with the fewest segments around that keep its
/// outline within about a third of a pixel of the true curve at its size on screen (a limb a few pixels
/// across needs a tenth of the triangles of a tree top). Boxes, planes and rounded boxes have one mesh.
/// To add a primitive: add its name to the engine's Primitive enum, generate its mesh in <see cref="Build"/>
/// and, if it is made of parts, draw them in SceneRenderer.DrawPrimitive.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    /// <summary>Segments around the axis, finest first.</summary>
    private static readonly int[] Levels = [28, 20, 14, 10, 8];

    /// <summary>How far (pixels) a level's polygon may fall inside the true circle.</summary>
    private const float MaxEdgeError = 0.35f;

    /// <summary>The largest on-screen radius (pixels) each level serves: where r·(1 − cos(π / segments)) reaches the error.</summary>
    private static readonly float[] MaxRadius = Levels.Select(n => MaxEdgeError / (1f - MathF.Cos(MathF.PI / n))).ToArray();

    private readonly Mesh[][] _meshes;

    private static Task<MeshBuilder[][]>? s_buildingAhead;

    /// <summary>Generates the meshes' vertices on another thread while the window opens; the meshes made next
    /// only upload them (generating them took about 10 ms of the window's start).</summary>
    public static void BuildAhead() => s_buildingAhead ??= Task.Run(BuildAll);

    public PrimitiveMeshes()
    {
        var built = Interlocked.Exchange(ref s_buildingAhead, null)?.Result ?? BuildAll();
        _meshes = new Mesh[built.Length][];
        for (int p = 0; p < built.Length; p++) _meshes[p] = built[p].Select(b => b.Upload()).ToArray();
    }

    private static MeshBuilder[][] BuildAll()
    {
        var kinds = Enum.GetValues<Primitive>();
        var built = new MeshBuilder[kinds.Length][];
        foreach (var p in kinds)
            built[(int)p] = HasLevels(p) ? Levels.Select(n => Build(p, n)).ToArray() : [Build(p, Levels[0])];
        return built;
    }

    /// <summary>The finest mesh of a primitive.</summary>
    public Mesh this[Primitive p] => _meshes[(int)p][0];

    /// <summary>The mesh of a primitive for a shape whose round cross-section is <paramref name="pixelRadius"/> pixels on screen.</summary>
    public Mesh Get(Primitive p, float pixelRadius)
    {
        var levels = _meshes[(int)p];
        int level = 0;
        while (level + 1 < levels.Length && pixelRadius <= MaxRadius[level + 1]) level++;
        return levels[level];
    }

    /// <summary>Whether the primitive is revolved around its y axis, so its segments can be fewer when small.</summary>
    public static bool HasLevels(Primitive p) => p is Primitive.Sphere or Primitive.Cylinder or Primitive.Capsule or Primitive.Cone or Primitive.Ring;

    private static MeshBuilder Build(Primitive p, int segments)
    {
        var b = new MeshBuilder();
        switch (p)
        {
            case Primitive.Cube: Box(b); break;
            case Primitive.Sphere: Sphere(b, 0.5f, segments); break;
            case Primitive.Cylinder or Primitive.Capsule: Cylinder(b, segments); break;
            case Primitive.Cone: Cone(b, segments); break;
            case Primitive.Plane: Plane(b); break;
            case Primitive.RoundedCube: RoundedBox(b, 0.14f, 6); break;
            case Primitive.Ring: Torus(b, 0.4f, 0.1f, segments); break;
            default: throw new ArgumentOutOfRangeException(nameof(p), p, "no mesh for this primitive");
        }
        return b;
    }

    private static (Vector2, Vector2) P(float r, float y, float nr, float ny) => (new Vector2(r, y), new Vector2(nr, ny));

    private static void Box(MeshBuilder b)
    {
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int a = b.Add(c - u * 0.5f - v * 0.5f, n);
            int bb = b.Add(c + u * 0.5f - v * 0.5f, n);
            int cc = b.Add(c + u * 0.5f + v * 0.5f, n);
            int d = b.Add(c - u * 0.5f + v * 0.5f, n);
            b.Quad(a, bb, cc, d);
        }
    }

    private static void Sphere(MeshBuilder b, float radius, int segments)
    {
        // About as many rings from pole to pole as segments round half the equator.
        int rings = Math.Max(4, (segments * 16 + 14) / 28);
        var strip = new (Vector2, Vector2)[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float t = MathF.PI * i / rings;
            float nr = MathF.Sin(t), ny = MathF.Cos(t);
            strip[i] = P(nr * radius, ny * radius, nr, ny);
        }
        b.Lathe(segments, strip);
    }

    private static void Cylinder(MeshBuilder b, int segments) => b.Lathe(segments,
        [P(0, 0.5f, 0, 1), P(0.5f, 0.5f, 0, 1)],
        [P(0.5f, 0.5f, 1, 0), P(0.5f, -0.5f, 1, 0)],
        [P(0.5f, -0.5f, 0, -1), P(0, -0.5f, 0, -1)]);

    private static void Cone(MeshBuilder b, int segments)
    {
        // Side normal of a cone of radius 0.5 and height 1: perpendicular to the slant.
        var n = Vector2.Normalize(new Vector2(1f, 0.5f));
        b.Lathe(segments,
            [P(0, 0.5f, n.X, n.Y), P(0.5f, -0.5f, n.X, n.Y)],
            [P(0.5f, -0.5f, 0, -1), P(0, -0.5f, 0, -1)]);
    }

    private static void Plane(MeshBuilder b)
    {
        var n = Vector3.UnitY;
        int a = b.Add(new Vector3(-0.5f, 0, -0.5f), n);
        int c = b.Add(new Vector3(0.5f, 0, -0.5f), n);
        int d = b.Add(new Vector3(0.5f, 0, 0.5f), n);
        int e = b.Add(new Vector3(-0.5f, 0, 0.5f), n);
        b.Quad(a, c, d, e);
    }

    private static void Torus(MeshBuilder b, float major, float minor, int segments)
    {
        const int tube = 12;
        var strip = new (Vector2, Vector2)[tube + 1];
        for (int i = 0; i <= tube; i++)
        {
            float t = MathF.Tau * i / tube;
            float c = MathF.Cos(t), s = MathF.Sin(t);
            strip[i] = P(major + minor * c, minor * s, c, s);
        }
        b.Lathe(segments, strip);
    }

    /// <summary>A cube whose edges are rounded with <paramref name="radius"/>: each face is a grid whose points
    /// are pulled onto the rounded surface (inner box plus a sphere of the radius).</summary>
    private static void RoundedBox(MeshBuilder b, float radius, int grid)
    {
        float inner = 0.5f - radius;
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int first = b.VertexCount;
            for (int i = 0; i <= grid; i++)
            {
                for (int j = 0; j <= grid; j++)
                {
                    // Points bunch up near the edges, where the surface curves.
                    float su = Bunch((float)i / grid), sv = Bunch((float)j / grid);
                    var p = n * 0.5f + u * (su - 0.5f) + v * (sv - 0.5f);
                    var core = Vector3.Clamp(p, new Vector3(-inner), new Vector3(inner));
                    var dir = p - core;
                    var normal = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : n;
                    b.Add(core + normal * radius, normal);
                }
            }
            for (int i = 0; i < grid; i++)
                for (int j = 0; j < grid; j++)
                {
                    int a = first + i * (grid + 1) + j;
                    b.Quad(a, a + grid + 1, a + grid + 2, a + 1);
                }
        }
    }

    private static float Bunch(float t) => 0.5f - 0.5f * MathF.Cos(t * MathF.PI);

    public void Dispose()
    {
        foreach (var levels in _meshes)
            foreach (var m in levels) RL.UnloadMesh(m);
    }
}
