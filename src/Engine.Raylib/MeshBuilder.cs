namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// Collects positions, normals, optional vertex colours and triangle indices, then uploads them once as a
/// Raylib mesh. Geometry is in the game's own axes (x right, y up, z forward); every triangle is wound the
/// same way round its outward normal (see <see cref="Triangle"/>).
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector4> _colors = new();
    private readonly List<ushort> _indices = new();
    private bool _hasColors;

    public int VertexCount => _positions.Count;

    public int Add(Vector3 position, Vector3 normal) => Add(position, normal, Vector4.One);

    public int Add(Vector3 position, Vector3 normal, Vector4 color)
    {
        if (_positions.Count >= ushort.MaxValue) throw new InvalidOperationException("mesh too large for 16-bit indices");
        if (color != Vector4.One) _hasColors = true;
        _positions.Add(position);
        _normals.Add(normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle wound counter-clockwise seen from the side its corners' normals point to
    /// (the outside of a closed shape), whatever order the corners come in, so the renderer can cull the
    /// faces turned away from the camera.</summary>
    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (Vector3.Dot(face, _normals[a] + _normals[b] + _normals[c]) < 0) (b, c) = (c, b);
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Copies the data into native memory owned by the mesh and uploads it to the GPU.</summary>
    public unsafe Mesh Upload()
    {
        var mesh = new Mesh(_positions.Count, _indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        if (_hasColors) mesh.AllocColors();
        for (int i = 0; i < _positions.Count; i++)
        {
            var p = _positions[i];
            var n = _normals[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            if (_hasColors)
            {
                var c = Vector4.Clamp(_colors[i], Vector4.Zero, Vector4.One) * 255f;
                mesh.Colors[i * 4] = (byte)c.X;
                mesh.Colors[i * 4 + 1] = (byte)c.Y;
                mesh.Colors[i * 4 + 2] = (byte)c.Z;
                mesh.Colors[i * 4 + 3] = (byte)c.W;
            }
        }
        for (int i = 0; i < _indices.Count; i++) mesh.Indices[i] = _indices[i];
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Revolves a profile around the y axis. Each strip is a polyline of (radius, height) points with their
    /// (radial, vertical) normals; consecutive points of a strip are joined into bands.
    /// </summary>
    public void Lathe(int segments, params (Vector2 point, Vector2 normal)[][] strips)
    {
        foreach (var strip in strips)
        {
            int first = VertexCount;
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                foreach (var (p, n) in strip)
                    Add(new Vector3(p.X * cos, p.Y, p.X * sin), new Vector3(n.X * cos, n.Y, n.X * sin));
            }
            int rows = strip.Length;
            for (int s = 0; s < segments; s++)
            {
                for (int r = 0; r < rows - 1; r++)
                {
                    int a = first + s * rows + r;
                    int b = first + (s + 1) * rows + r;
                    Quad(a, b, b + 1, a + 1);
                }
            }
        }
    }
}
