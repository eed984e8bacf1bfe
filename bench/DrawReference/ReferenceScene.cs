using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LaneBrawler.DrawReference;

/// <summary>
/// Draws a recorded frame the way a plain Raylib program would: Raylib's own generated meshes (with as
/// many triangles as the game's) through DrawMesh and one small lit shader, shadows and particles as
/// textured quads in Raylib's batch, texts with DrawTextEx (outlined ones as the game draws them: eight
/// times round their place in the outline's colour, then the fill) and UI shapes with Raylib's shape calls.
/// </summary>
public sealed unsafe class ReferenceScene : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 worldPos;
        out vec3 worldNormal;
        void main()
        {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = mat3(matModel) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Hemisphere ambient, a wrapped key light, a highlight and linear fog: about the game's fragment work.
    private const string Fragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sun;
        uniform vec3 sunColor;
        uniform vec3 sky;
        uniform vec3 eye;
        uniform vec3 haze;
        uniform vec2 hazeRange;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(worldNormal);
            vec3 toEye = eye - worldPos;
            float d = length(toEye);
            vec3 v = toEye / max(d, 0.0001);
            n *= sign(dot(n, v) + 0.0001);
            float lambert = max((dot(n, -sun) + 0.25) * 0.8, 0.0);
            float shine = pow(max(dot(n, normalize(v - sun)), 0.0), 16.0) * 0.2;
            vec3 lit = colDiffuse.rgb * (sky * (0.75 + 0.25 * n.y) + sunColor * lambert * 0.65) + sunColor * shine;
            float f = clamp((d - hazeRange.x) / max(hazeRange.y - hazeRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, haze, f), colDiffuse.a);
        }
        """;

    private readonly List<FrameRecord> _frames;
    private FrameRecord _frame;
    private readonly Shader _shader;
    private Material _material;
    private readonly Dictionary<(string, int), (Mesh Mesh, Matrix4x4 Fit)> _meshes = new();
    private readonly Texture2D _soft;
    private readonly Font _font;

    public ReferenceScene(List<FrameRecord> frames)
    {
        _frames = frames;
        _frame = frames[0];
        _shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
        foreach (var frame in frames)
            foreach (var m in frame.Meshes)
                if (!_meshes.ContainsKey((m.Kind, m.Triangles))) _meshes[(m.Kind, m.Triangles)] = Generate(m.Kind, m.Triangles);
        var image = RL.GenImageGradientRadial(64, 64, 0f, Color.White, Color.Blank);
        _soft = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(_soft, TextureFilter.Bilinear);
        using var stream = typeof(ReferenceScene).Assembly.GetManifestResourceStream("font.ttf")!;
        var ttf = new byte[stream.Length];
        stream.ReadExactly(ttf);
        _font = RL.LoadFontFromMemory(".ttf", ttf, 48, null, 0);
        RL.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
    }

    private void SetUniform(string name, Vector3 value) =>
        RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, name), value, ShaderUniformDataType.Vec3);

    /// <summary>Raylib's mesh of the kind with the triangle count nearest the game's, and the matrix that
    /// fits it into the unit box the game's matrices expect.</summary>
    private static (Mesh, Matrix4x4) Generate(string kind, int triangles)
    {
        var lift = Matrix4x4.CreateTranslation(0, -0.5f, 0);
        return kind switch
        {
            "Cube" => (Welded(RL.GenMeshCube(1, 1, 1)), Matrix4x4.Identity),
            "Plane" => (RL.GenMeshPlane(1, 1, 1, 1), Matrix4x4.Identity),
            "Cylinder" => (Nearest(triangles, n => RL.GenMeshCylinder(0.5f, 1, n)), lift),
            "Cone" => (Nearest(triangles, n => RL.GenMeshCone(0.5f, 1, n)), lift),
            "Ring" => (Nearest(triangles, n => RL.GenMeshTorus(0.2f, 0.8f, n, n)), Matrix4x4.CreateRotationX(MathF.PI / 2)),
            _ => (Nearest(triangles, n => RL.GenMeshSphere(0.5f, Math.Max(3, n * 4 / 7), n)), Matrix4x4.Identity),
        };
    }

    private static Mesh Nearest(int triangles, Func<int, Mesh> make) => Welded(Closest(triangles, make));

    private static Mesh Closest(int triangles, Func<int, Mesh> make)
    {
        Mesh best = make(3);
        for (int n = 4; n <= 96 && best.TriangleCount < triangles; n++)
        {
            var next = make(n);
            if (Math.Abs(next.TriangleCount - triangles) < Math.Abs(best.TriangleCount - triangles))
            {
                RL.UnloadMesh(best);
                best = next;
            }
            else RL.UnloadMesh(next);
        }
        return best;
    }

    /// <summary>Draws the recorded frames in turn, one per call.</summary>
    /// <summary>
    /// Raylib generates meshes as separate triangles; the game's share their vertices through an index
    /// list, which a software renderer shades once per vertex. The same mesh with equal corners (position
    /// and normal) merged, uploaded with indices; the generated one is unloaded.
    /// </summary>
    private static Mesh Welded(Mesh source)
    {
        if (source.Indices != null) return source;
        var corners = new Dictionary<(Vector3, Vector3), ushort>();
        var order = new List<(Vector3 Position, Vector3 Normal)>();
        var indices = new ushort[source.VertexCount];
        for (int i = 0; i < source.VertexCount; i++)
        {
            var key = (new Vector3(source.Vertices[i * 3], source.Vertices[i * 3 + 1], source.Vertices[i * 3 + 2]),
                new Vector3(source.Normals[i * 3], source.Normals[i * 3 + 1], source.Normals[i * 3 + 2]));
            if (!corners.TryGetValue(key, out var index))
            {
                index = (ushort)order.Count;
                corners[key] = index;
                order.Add(key);
            }
            indices[i] = index;
        }
        var mesh = new Mesh(order.Count, source.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        for (int i = 0; i < order.Count; i++)
        {
            var (p, n) = order[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
        }
        for (int i = 0; i < indices.Length; i++) mesh.Indices[i] = indices[i];
        RL.UploadMesh(ref mesh, false);
        RL.UnloadMesh(source);
        return mesh;
    }

    public void Draw(int index)
    {
        _frame = _frames[index % _frames.Count];
        SetUniform("sun", Vector3.Normalize(_frame.LightDirection));
        SetUniform("sunColor", _frame.LightColor);
        SetUniform("sky", _frame.Ambient);
        SetUniform("eye", _frame.Eye);
        SetUniform("haze", _frame.FogColor);
        RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, "hazeRange"), _frame.FogRange, ShaderUniformDataType.Vec2);
        RL.ClearBackground(_frame.Clear);
        RL.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_frame.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_frame.View));
        // The recorded view mirrors z, which turns the winding round: the faces to drop are the "front" ones.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        foreach (var m in _frame.Meshes)
        {
            var (mesh, fit) = _meshes[(m.Kind, m.Triangles)];
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = m.Color;
            RL.DrawMesh(mesh, _material, Matrix4x4.Transpose(fit * m.Model));
        }
        Rlgl.SetCullFace(1);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Quads(BlendMode.Alpha, false);
        Quads(BlendMode.Additive, true);
        Rlgl.EnableDepthMask();
        RL.EndMode3D();

        foreach (var s in _frame.Shapes) Shape(s);
        foreach (var t in _frame.Texts)
        {
            if (t.Thickness > 0)
            {
                // The outline as the game draws it: the text eight times round its place, then the fill.
                var outline = new Color(t.Outline.R, t.Outline.G, t.Outline.B, (byte)(t.Outline.A * t.Color.A / 255));
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    RL.DrawTextEx(_font, t.Text, t.Position + new Vector2(MathF.Cos(a), MathF.Sin(a)) * t.Thickness, t.Size, 0, outline);
                }
            }
            RL.DrawTextEx(_font, t.Text, t.Position, t.Size, 0, t.Color);
        }
    }

    /// <summary>Shadows (flat on the ground) and then the particles of one blend mode, facing the camera.</summary>
    private void Quads(BlendMode blend, bool additive)
    {
        RL.BeginBlendMode(blend);
        Rlgl.SetTexture(_soft.Id);
        Rlgl.Begin(7);
        if (!additive)
            foreach (var s in _frame.Shadows)
                Quad(s.Center, new Vector3(s.Width * 0.5f, 0, 0), new Vector3(0, 0, s.Depth * 0.5f), s.Color);
        var v = _frame.View;
        var right = new Vector3(v.M11, v.M21, v.M31);
        var up = new Vector3(v.M12, v.M22, v.M32);
        foreach (var p in _frame.Particles)
            if (p.Additive == additive) Quad(p.Position, right * p.Size * 0.5f, up * p.Size * 0.5f, p.Color);
        Rlgl.End();
        Rlgl.SetTexture(0);
        RL.EndBlendMode();
    }

    private static void Quad(Vector3 c, Vector3 u, Vector3 v, Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corner(c - u + v, 0, 0);
        Corner(c - u - v, 0, 1);
        Corner(c + u - v, 1, 1);
        Corner(c + u + v, 1, 0);
    }

    private static void Corner(Vector3 p, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void Shape(ShapeDraw s)
    {
        var r = s.Rect;
        var center = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float half = MathF.Min(r.Width, r.Height) / 2;
        float roundness = half > 0 ? Math.Clamp(s.Extra / half, 0, 1) : 0;
        switch (s.Kind)
        {
            case "rounded": RL.DrawRectangleRounded(r, roundness, 8, s.Color); break;
            case "rounded-outline": RL.DrawRectangleRoundedLinesEx(r, roundness, 8, s.Extra, s.Color); break;
            case "ellipse" or "icon": RL.DrawEllipse((int)center.X, (int)center.Y, r.Width / 2, r.Height / 2, s.Color); break;
            case "ring" or "ellipse-outline" or "ring-outline": RL.DrawRing(center, half * 0.7f, half, 0, 360, 48, s.Color); break;
            case "rect-outline": RL.DrawRectangleLinesEx(r, s.Extra, s.Color); break;
            default: RL.DrawRectangleRec(r, s.Color); break;
        }
    }

    public void Dispose()
    {
        RL.UnloadFont(_font);
        RL.UnloadTexture(_soft);
        foreach (var (mesh, _) in _meshes.Values) RL.UnloadMesh(mesh);
        RL.UnloadShader(_shader);
    }
}
