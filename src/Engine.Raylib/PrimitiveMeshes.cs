using LaneBrawler.Engine.Rendering;

namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// One GPU mesh per <see cref="Primitive"/>, generated once when the window opens. Every primitive fits the
/// unit box centred on the origin (−0.5…0.5 on each axis) so that a renderer's Size and Offset place it;
/// the ring lies flat in the xz plane. The capsule is drawn from a cylinder and two spheres (see
/// <see cref="SceneRenderer"/>) so its ends stay round at any height.
/// To add a primitive: add its name to the engine's Primitive enum, generate its mesh in <see cref="Build"/>
/// and, if it is made of parts, draw them in SceneRenderer.DrawPrimitive.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    private const int Segments = 28;
    private readonly Mesh[] _meshes;

    public PrimitiveMeshes()
    {
        _meshes = new Mesh[Enum.GetValues<Primitive>().Length];
        foreach (var p in Enum.GetValues<Primitive>()) _meshes[(int)p] = Build(p).Upload();
        Blob = BuildBlob().Upload();
    }

    public Mesh this[Primitive p] => _meshes[(int)p];

    /// <summary>A flat unit disc whose vertex alpha falls from 1 at the centre to 0 at the rim.</summary>
    public Mesh Blob { get; }

    private static MeshBuilder Build(Primitive p)
    {
        var b = new MeshBuilder();
        switch (p)
        {
            case Primitive.Cube: Box(b); break;
            case Primitive.Sphere: Sphere(b, 0.5f); break;
            case Primitive.Cylinder or Primitive.Capsule: Cylinder(b); break;
            case Primitive.Cone: Cone(b); break;
            case Primitive.Plane: Plane(b); break;
            case Primitive.RoundedCube: RoundedBox(b, 0.14f, 6); break;
            case Primitive.Ring: Torus(b, 0.4f, 0.1f); break;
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

    private static void Sphere(MeshBuilder b, float radius)
    {
        const int rings = 16;
        var strip = new (Vector2, Vector2)[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float t = MathF.PI * i / rings;
            float nr = MathF.Sin(t), ny = MathF.Cos(t);
            strip[i] = P(nr * radius, ny * radius, nr, ny);
        }
        b.Lathe(Segments, strip);
    }

    private static void Cylinder(MeshBuilder b) => b.Lathe(Segments,
        [P(0, 0.5f, 0, 1), P(0.5f, 0.5f, 0, 1)],
        [P(0.5f, 0.5f, 1, 0), P(0.5f, -0.5f, 1, 0)],
        [P(0.5f, -0.5f, 0, -1), P(0, -0.5f, 0, -1)]);

    private static void Cone(MeshBuilder b)
    {
        // Side normal of a cone of radius 0.5 and height 1: perpendicular to the slant.
        var n = Vector2.Normalize(new Vector2(1f, 0.5f));
        b.Lathe(Segments,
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

    private static void Torus(MeshBuilder b, float major, float minor)
    {
        const int tube = 12;
        var strip = new (Vector2, Vector2)[tube + 1];
        for (int i = 0; i <= tube; i++)
        {
            float t = MathF.Tau * i / tube;
            float c = MathF.Cos(t), s = MathF.Sin(t);
            strip[i] = P(major + minor * c, minor * s, c, s);
        }
        b.Lathe(Segments, strip);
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

    private static MeshBuilder BuildBlob()
    {
        var b = new MeshBuilder();
        const int segments = 32;
        ReadOnlySpan<float> radii = [0f, 0.22f, 0.38f, 0.5f];
        ReadOnlySpan<float> alpha = [1f, 0.85f, 0.4f, 0f];
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            for (int r = 0; r < radii.Length; r++)
                b.Add(new Vector3(MathF.Cos(a) * radii[r], 0, MathF.Sin(a) * radii[r]), Vector3.UnitY, new Vector4(1, 1, 1, alpha[r]));
        }
        int rows = radii.Length;
        for (int s = 0; s < segments; s++)
            for (int r = 0; r < rows - 1; r++)
            {
                int a = s * rows + r, c = (s + 1) * rows + r;
                b.Quad(a, c, c + 1, a + 1);
            }
        return b;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) RL.UnloadMesh(m);
        RL.UnloadMesh(Blob);
    }
}
