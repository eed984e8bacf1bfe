using LaneBrawler.Engine.Rendering;
using Camera = LaneBrawler.Engine.Rendering.Camera;

namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// Draws a world's scene through Raylib: lit primitives and limbs, blob shadows, transparent surfaces,
/// trails, particles, then world-space texts and the UI on top.
///
/// Mirroring: the game's world is left-handed (x right, y up, z forward, a camera looking down +z sees +x
/// on the right), while OpenGL's eye space looks down −z. The view matrix maps the camera's local axes to
/// GL eye space with a z flip (x → x, y → y, z → −z), so +x stays on the right of the screen and the
/// projection is the ordinary GL perspective — the same numbers as <see cref="Camera.WorldToScreenPoint"/>.
/// The flip reverses triangle winding: every mesh is wound counter-clockwise round its outward normal, so
/// an opaque shape seen through the flip shows its outside as GL's back faces, and the renderer culls the
/// front ones (the other way round for a model whose scale mirrors it). Planes and transparent surfaces are
/// drawn from both sides.
///
/// Small round shapes are drawn with fewer segments (see <see cref="PrimitiveMeshes"/>); the blob shadows
/// are textured quads drawn together in one batch.
///
/// Matrices are built in System.Numerics' row-vector convention and transposed on the way to Raylib, whose
/// matrices are column-vector (translation in M14).
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly PrimitiveMeshes _meshes;
    private readonly LitShader _shader;
    private readonly Texture2D _soft;
    private readonly Texture2D _blob;
    private readonly TextRenderer _text;
    private readonly List<Transparent> _transparent = new();
    private readonly TransparentOrder _order = new();
    private readonly List<Shadow> _shadows = new();

    private Vector3 _eye;
    private Frustum _frustum;

    /// <summary>When set, the next drawn frame's primitives are written down (see <see cref="FrameRecorder"/>).</summary>
    public FrameRecorder? Recorder { get; set; }

    /// <summary>When set, every primitive drawn is noted there, to find what changed since the last frame.</summary>
    public FrameDamage? Damage
    {
        get => _damage is { Noting: true } ? _damage : null;
        set => _damage = value;
    }

    private FrameDamage? _damage;
    private Vector3 _camRight;
    private Vector3 _camUp;
    private Vector3 _camForward;
    private float _pixelsPerUnit;
    private RenderSettings _render = new();
    private Culling _culling;

    private enum Culling { Off, Front, Back }

    private readonly record struct Transparent(float Distance, MeshRenderer? Mesh, int Slot);
    private readonly record struct Shadow(Vector3 Center, float Width, float Depth, float Strength);

    private sealed class TransparentOrder : IComparer<Transparent>
    {
        public int Compare(Transparent a, Transparent b) => b.Distance.CompareTo(a.Distance);
    }

    public SceneRenderer(TextRenderer text)
    {
        _text = text;
        _meshes = new PrimitiveMeshes();
        _shader = new LitShader();
        var image = RL.GenImageGradientRadial(64, 64, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        _soft = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(_soft, TextureFilter.Bilinear);
        _blob = BlobTexture();
    }

    /// <summary>
    /// The blob shadow: white, its alpha falling from 1 at the centre through 0.85 and 0.4 to 0 at the rim
    /// (at 0, 0.44, 0.76 and 1 of the radius), linearly in between.
    /// </summary>
    private static Texture2D BlobTexture()
    {
        const int size = 128;
        ReadOnlySpan<float> radii = [0f, 0.22f, 0.38f, 0.5f];
        ReadOnlySpan<float> alpha = [1f, 0.85f, 0.4f, 0f];
        var image = RL.GenImageColor(size, size, RColor.Blank);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float r = Vector2.Distance(new Vector2((x + 0.5f) / size, (y + 0.5f) / size), new Vector2(0.5f));
                float a = 0;
                for (int k = 0; k < radii.Length - 1; k++)
                {
                    if (r > radii[k + 1]) continue;
                    a = alpha[k] + (alpha[k + 1] - alpha[k]) * (r - radii[k]) / (radii[k + 1] - radii[k]);
                    break;
                }
                RL.ImageDrawPixel(ref image, x, y, new RColor(255, 255, 255, (int)(a * 255f + 0.5f)));
            }
        }
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private readonly List<Camera> _cameras = new();

    /// <summary>The camera the last frame was drawn through (null when the scene had none); the UI's world
    /// canvases use it too.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>The camera that draws the scene: the active one of the highest <see cref="Camera.Priority"/>,
    /// the first made among equals.</summary>
    private Camera? FindCamera(Scene scene)
    {
        _cameras.Clear();
        scene.FindAll(_cameras);
        Camera? best = null;
        foreach (var cam in _cameras)
            if (cam.Enabled && (best == null || cam.Priority > best.Priority)) best = cam;
        _cameras.Clear();
        return best;
    }

    /// <summary>View matrix (row-vector convention) from the camera node into GL eye space, z flipped.</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation)) * Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>The OpenGL perspective (depth −1…1) in row-vector convention; fov is vertical, in degrees.</summary>
    public static Matrix4x4 ProjectionMatrix(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * 0.5f * Mathf.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>
    /// Draws one of each kind of primitive a frame draws — lit meshes opaque and culled, lit meshes blended
    /// from both sides, the batch's textured quads and triangles under alpha and additive blending — into the
    /// back buffer and clears it again. A software GL driver compiles its shader variant for a draw state the
    /// first time that state draws, which made the first frame wait about 30 ms: this runs before the first
    /// frame, while the level may still be built on another thread. The next frame clears the whole buffer,
    /// so no pixel of it shows.
    /// </summary>
    public void WarmUp()
    {
        var none = new RColor(0, 0, 0, 255);
        RL.BeginMode3D(new Camera3D(new Vector3(0, 1, 3), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective));
        try
        {
            _shader.SetFrame(new RenderSettings(), new Vector3(0, 1, 3));
            _shader.SetSurface(new LitShader.Surface(new RColor(128, 128, 128, 255), Vector3.Zero, 0.5f));
            var model = Matrix4x4.Transpose(Matrix4x4.Identity);
            Rlgl.DisableColorBlend();
            foreach (var culling in (ReadOnlySpan<Culling>)[Culling.Front, Culling.Back, Culling.Off])
            {
                SetCulling(culling);
                RL.DrawMesh(_meshes[Primitive.Cube], _shader.Material, model);
            }
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
            RL.DrawMesh(_meshes[Primitive.Cube], _shader.Material, model);
            foreach (var blend in (ReadOnlySpan<BlendMode>)[BlendMode.Alpha, BlendMode.Additive])
            {
                RL.BeginBlendMode(blend);
                foreach (var texture in (ReadOnlySpan<Texture2D>)[_blob, _soft])
                {
                    Rlgl.SetTexture(texture.Id);
                    Rlgl.Begin((int)DrawMode.Quads);
                    Rlgl.Color4ub(255, 255, 255, 128);
                    Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-1, 0, -1);
                    Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-1, 0, 1);
                    Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, 0, 1);
                    Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(1, 0, -1);
                    Rlgl.End();
                    Rlgl.Begin((int)DrawMode.Triangles);
                    Rlgl.Color4ub(255, 255, 255, 128);
                    Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-1, 0, -1);
                    Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-1, 0, 1);
                    Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, 0, 1);
                    Rlgl.End();
                    Rlgl.DrawRenderBatchActive();
                }
                Rlgl.SetTexture(0);
                RL.EndBlendMode();
            }
        }
        finally
        {
            End3D();
        }
        // The 2D batch: the UI's shapes and the texts.
        RL.DrawRectangle(0, 0, 8, 8, none);
        RL.DrawText("0", 0, 0, 10, none);
        Rlgl.DrawRenderBatchActive();
        RL.ClearBackground(none);
    }

    public void Draw(World world)
    {
        // Culling stays off for the whole frame: the mirrored 3D view reverses winding, and the UI's own
        // triangles are not wound one way either.
        Rlgl.DisableBackfaceCulling();
        RL.ClearBackground(LitShader.ToRaylib(world.Render.ClearColor));
        Recorder?.Window(RL.GetScreenWidth(), RL.GetScreenHeight(), LitShader.ToRaylib(world.Render.ClearColor));
        if (Damage is { } damage)
        {
            damage.SetState(0);
            damage.BeginEntry(NoteKind.Clear);
            damage.Hash(world.Render.ClearColor);
            damage.Whole();
            damage.EndEntry();
        }
        Camera = null;
        var scene = world.Scene;
        if (scene == null) return;
        var camera = Camera = FindCamera(scene);
        if (camera != null) Draw3D(world, scene, camera);
        _text.DrawWorldTexts(scene, camera);
    }

    private void Draw3D(World world, Scene scene, Camera camera)
    {
        var node = camera.Transform;
        _eye = node.Position;
        var rot = node.Rotation;
        _camRight = Vector3.Transform(Vector3.UnitX, rot);
        _camUp = Vector3.Transform(Vector3.UnitY, rot);
        _camForward = Vector3.Transform(Vector3.UnitZ, rot);
        _pixelsPerUnit = 0.5f * world.Input.ScreenHeight / MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        _render = world.Render;
        var view = ViewMatrix(_eye, rot);
        var projection = ProjectionMatrix(camera.FieldOfView, camera.Aspect, camera.Near, camera.Far);

        RL.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        try
        {
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            _shader.SetFrame(world.Render, _eye);
            Recorder?.Camera(view, projection, world.Render, _eye);
            _frustum = Frustum.From(view * projection);
            if (Damage is { } damage) NoteCamera(damage, view, projection, world.Render);

            _transparent.Clear();
            _shadows.Clear();
            _opaqueDraws.Clear();
            _opaqueOrder.Clear();
            // Opaque surfaces replace what lies behind them: blending them would read every pixel back for
            // nothing (their alpha is 1), which a software renderer pays per pixel.
            Rlgl.DisableColorBlend();
            DrawSolids(scene);
            DrawOpaque();
            Rlgl.EnableColorBlend();

            SetCulling(Culling.Off);
            Rlgl.DisableDepthMask();
            DrawShadows();
            DrawTransparent();
            DrawTrails(world.Effects.Trails);
            DrawParticles(world.Effects.Particles);
        }
        finally
        {
            // Leave the 3D state even when a draw failed, so the next frame starts clean.
            End3D();
        }
    }

    private void End3D()
    {
        SetCulling(Culling.Off);
        Rlgl.EnableColorBlend();
        RL.EndBlendMode();
        Rlgl.EnableDepthMask();
        RL.EndMode3D();
    }

    /// <summary>What a <see cref="FrameDamage"/> entry is, mixed into its hash.</summary>
    internal static class NoteKind
    {
        public const ulong Clear = 1, Camera = 2, Mesh = 3, Shadow = 4, Trail = 5, Particle = 6, Surface = 7;
    }

    /// <summary>The camera, the light and the fog colour every pixel: a change of them changes the whole screen.</summary>
    private void NoteCamera(FrameDamage damage, in Matrix4x4 view, in Matrix4x4 projection, RenderSettings render)
    {
        damage.SetCamera(view * projection);
        damage.BeginEntry(NoteKind.Camera);
        damage.Hash(view);
        damage.Hash(projection);
        damage.Hash(render.LightDirection);
        damage.Hash(render.LightColor);
        damage.Hash(render.AmbientColor);
        damage.Hash(render.FogColor);
        damage.Hash(render.FogStart);
        damage.Hash(render.FogEnd);
        damage.Whole();
        damage.EndEntry();
    }

    /// <summary>The surface the next meshes are drawn with; noted as state their entries carry.</summary>
    /// <summary>The surface the meshes drawn next are drawn with.</summary>
    private LitShader.Surface _surface;

    private void SetSurface(Color color, Color emission, float gloss)
    {
        _surface = new LitShader.Surface(LitShader.ToRaylib(color), new Vector3(emission.R, emission.G, emission.B), Math.Clamp(gloss, 0f, 1f));
        if (Damage is not { } damage) return;
        damage.SetState(0);
        damage.BeginEntry(NoteKind.Surface);
        damage.Hash(color);
        damage.Hash(emission);
        damage.Hash(gloss);
        damage.SetState(damage.CurrentHash);
    }

    // ---- meshes ----

    /// <summary>The active meshes and chains, read in place from the scene's per-type registries and merged
    /// into the scene's order (so shadows and transparent surfaces queue up as they always did).</summary>
    private void DrawSolids(Scene scene)
    {
        var meshes = scene.All<MeshRenderer>();
        var chains = scene.All<ChainRenderer>();
        int m = 0, k = 0;
        while (m < meshes.Count || k < chains.Count)
        {
            if (k == chains.Count || (m < meshes.Count && ComponentRegistry.Before(meshes[m], chains[k])))
            {
                var mr = meshes[m++];
                if (mr.Enabled && mr.Visible && mr.SceneObject.ActiveInHierarchy) DrawMeshRenderer(mr);
            }
            else
            {
                var chain = chains[k++];
                if (chain.Enabled && chain.Visible && chain.SceneObject.ActiveInHierarchy) DrawChain(chain);
            }
        }
    }

    private void DrawMeshRenderer(MeshRenderer mr)
    {
        var world = mr.Transform.LocalToWorld;
        // The bounding sphere of the primitive's box: skip what the camera cannot see (its shadow too, as
        // a shadow lies under its caster).
        var center = Vector3.Transform(mr.Offset, world);
        float radius = 0.5f * (Vector3.TransformNormal(new Vector3(mr.Size.X, 0, 0), world).Length()
            + Vector3.TransformNormal(new Vector3(0, mr.Size.Y, 0), world).Length()
            + Vector3.TransformNormal(new Vector3(0, 0, mr.Size.Z), world).Length());
        var ground = new Vector3(center.X, 0, center.Z);
        bool visible = _frustum.Intersects(center, radius);
        if (!visible && !(mr.CastShadow && _frustum.Intersects(ground, radius))) return;
        int slots = mr.MaterialCount;
        bool opaqueDrawn = false;
        for (int s = 0; s < slots; s++)
        {
            var m = mr.MaterialAt(s);
            if (m.Color.A <= 0.001f) continue;
            if (m.Color.A < 0.999f)
            {
                if (visible) _transparent.Add(new Transparent(Vector3.DistanceSquared(center, _eye), mr, s));
                continue;
            }
            if (opaqueDrawn) continue;
            // One mesh per renderer: the first opaque slot colours the whole primitive.
            opaqueDrawn = true;
            if (visible) DrawPrimitive(mr.Shape, mr.Size, mr.Offset, world, m, opaque: true);
        }
        if (mr.CastShadow && opaqueDrawn) AddShadow(mr, world);
    }

    private void DrawPrimitive(Primitive shape, Vector3 size, Vector3 offset, in Matrix4x4 world, Rendering.Material m, bool opaque)
    {
        _opaque = opaque;
        SetSurface(m.Color, m.Emission, m.Gloss);
        if (shape == Primitive.Capsule)
        {
            // A capsule of the given height and diameter: a cylinder between two spheres.
            float d = size.X, h = size.Y;
            if (h <= d)
            {
                DrawUnit(Primitive.Sphere, size, offset, world);
                return;
            }
            float body = h - d;
            DrawUnit(Primitive.Cylinder, new Vector3(d, body, size.Z), offset, world);
            var cap = new Vector3(d, d, size.Z);
            DrawUnit(Primitive.Sphere, cap, offset + new Vector3(0, body * 0.5f, 0), world);
            DrawUnit(Primitive.Sphere, cap, offset - new Vector3(0, body * 0.5f, 0), world);
            return;
        }
        DrawUnit(shape, size, offset, world);
    }

    private void DrawUnit(Primitive shape, Vector3 size, Vector3 offset, in Matrix4x4 world)
    {
        DrawMesh(shape, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(offset) * world);
    }

    /// <summary>Whether the meshes drawn now are opaque (culled) or transparent (both sides).</summary>
    private bool _opaque;

    private void DrawMesh(Primitive shape, in Matrix4x4 model)
    {
        var mesh = PrimitiveMeshes.HasLevels(shape) ? _meshes.Get(shape, PixelRadius(shape, model)) : _meshes[shape];
        var culling = !_opaque || shape == Primitive.Plane ? Culling.Off : model.GetDeterminant() < 0 ? Culling.Back : Culling.Front;
        Recorder?.Mesh(shape.ToString(), mesh.TriangleCount, model, _surface.Diffuse);
        if (Damage is { } damage)
        {
            damage.BeginEntry(NoteKind.Mesh);
            damage.Hash((ulong)shape | (ulong)mesh.TriangleCount << 8 | (ulong)culling << 40);
            damage.Hash(model);
            damage.CoverUnitBox(model);
            if (!damage.EndEntry()) return;
        }
        if (_opaque)
        {
            _opaqueOrder.Add(new DepthKey(Vector3.Dot(model.Translation - _eye, _camForward), _opaqueDraws.Count));
            _opaqueDraws.Add(new OpaqueDraw(mesh, model, _surface, culling));
            return;
        }
        SetCulling(culling);
        _shader.SetSurface(_surface);
        RL.DrawMesh(mesh, _shader.Material, Matrix4x4.Transpose(model));
    }

    // ---- the opaque pass, nearest first ----

    private readonly record struct OpaqueDraw(Mesh Mesh, Matrix4x4 Model, LitShader.Surface Surface, Culling Culling);

    /// <summary>A queued draw's depth along the view and its place in the queue: sorted instead of the draws,
    /// which are large to move.</summary>
    private readonly record struct DepthKey(float Depth, int Index);

    private sealed class NearestFirst : IComparer<DepthKey>
    {
        // Equal depths keep the scene's order.
        public int Compare(DepthKey a, DepthKey b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Index.CompareTo(b.Index);
    }

    private readonly List<OpaqueDraw> _opaqueDraws = new();
    private readonly List<DepthKey> _opaqueOrder = new();
    private readonly NearestFirst _nearestFirst = new();

    /// <summary>
    /// The opaque meshes queued while the scene was walked, drawn nearest first: a pixel hidden by a nearer
    /// surface then fails the depth test before its shading runs, where drawn in the scene's order (the
    /// ground first) it would be shaded and then painted over. Opaque surfaces write depth and do not blend,
    /// so the order changes no pixel. Shadows and transparent surfaces still follow, in their own order.
    /// </summary>
    private void DrawOpaque()
    {
        _opaqueOrder.Sort(_nearestFirst);
        var draws = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_opaqueDraws);
        foreach (var key in _opaqueOrder)
        {
            ref readonly var d = ref draws[key.Index];
            SetCulling(d.Culling);
            _shader.SetSurface(d.Surface);
            RL.DrawMesh(d.Mesh, _shader.Material, Matrix4x4.Transpose(d.Model));
        }
        _opaqueDraws.Clear();
        _opaqueOrder.Clear();
    }

    /// <summary>The on-screen radius, in pixels, of a unit primitive's round cross-section under a model matrix.</summary>
    private float PixelRadius(Primitive shape, in Matrix4x4 model)
    {
        float depth = Vector3.Dot(model.Translation - _eye, _camForward);
        if (depth <= 1e-3f) return float.MaxValue;
        float x = new Vector3(model.M11, model.M12, model.M13).LengthSquared();
        float y = shape == Primitive.Sphere ? new Vector3(model.M21, model.M22, model.M23).LengthSquared() : 0;
        float z = new Vector3(model.M31, model.M32, model.M33).LengthSquared();
        return 0.5f * MathF.Sqrt(MathF.Max(x, MathF.Max(y, z))) * _pixelsPerUnit / depth;
    }

    private void SetCulling(Culling culling)
    {
        if (culling == _culling) return;
        _culling = culling;
        if (culling == Culling.Off)
        {
            Rlgl.DisableBackfaceCulling();
            return;
        }
        // The outside of a mesh faces the camera as GL's back face through the mirrored view.
        Rlgl.SetCullFace(culling == Culling.Front ? 0 : 1);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawChain(ChainRenderer chain)
    {
        _opaque = true;
        var bones = chain.Bones;
        if (bones.Length == 0) return;
        var tube = chain.MaterialAt(0);
        SetSurface(tube.Color, tube.Emission, tube.Gloss);
        Vector3 prev = default;
        float prevRadius = 0;
        int drawn = 0;
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            if (bone == null || !bone.SceneObject.IsAlive) continue;
            var p = bone.Position;
            float r = chain.RadiusAt(i) * Thickness(bone);
            if (drawn > 0) DrawSegment(prev, p, (r + prevRadius) * 0.5f);
            if (i < bones.Length - 1) DrawBall(p, r);
            prev = p;
            prevRadius = r;
            drawn++;
        }
        if (drawn == 0) return;
        var last = bones[^1];
        if (last == null || !last.SceneObject.IsAlive) return;
        var fist = chain.MaterialAt(chain.MaterialCount - 1);
        SetSurface(fist.Color, fist.Emission, fist.Gloss);
        DrawBall(last.Position, chain.EndRadius * Thickness(last));
        _shadows.Add(new Shadow(last.Position, chain.EndRadius * 2.4f, chain.EndRadius * 2.4f, 0.8f));
    }

    /// <summary>A bone's thickness factor: the mean of its world scale's magnitudes.</summary>
    private static float Thickness(Transform bone)
    {
        var s = bone.LossyScale;
        return (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
    }

    private void DrawBall(Vector3 center, float radius)
    {
        if (radius <= 0) return;
        DrawMesh(Primitive.Sphere, Matrix4x4.CreateScale(radius * 2) * Matrix4x4.CreateTranslation(center));
    }

    private void DrawSegment(Vector3 a, Vector3 b, float radius)
    {
        var d = b - a;
        float length = d.Length();
        if (length < 1e-4f || radius <= 0) return;
        var model = Matrix4x4.CreateScale(radius * 2, length, radius * 2)
            * Matrix4x4.CreateFromQuaternion(FromTo(Vector3.UnitY, d / length))
            * Matrix4x4.CreateTranslation((a + b) * 0.5f);
        DrawMesh(Primitive.Cylinder, model);
    }

    /// <summary>The shortest rotation taking unit vector <paramref name="from"/> onto unit vector <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitZ, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1 + dot));
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0) return;
        _transparent.Sort(_order);
        foreach (var t in _transparent)
        {
            var mr = t.Mesh!;
            if (!mr.IsAlive) continue;
            DrawPrimitive(mr.Shape, mr.Size, mr.Offset, mr.Transform.LocalToWorld, mr.MaterialAt(t.Slot), opaque: false);
        }
    }

    // ---- blob shadows ----

    private void AddShadow(MeshRenderer mr, in Matrix4x4 world)
    {
        var center = Vector3.Transform(mr.Offset, world);
        var ax = Vector3.TransformNormal(new Vector3(mr.Size.X, 0, 0), world);
        var ay = Vector3.TransformNormal(new Vector3(0, mr.Size.Y, 0), world);
        var az = Vector3.TransformNormal(new Vector3(0, 0, mr.Size.Z), world);
        // Footprint on the ground: the box's extent along world x and z.
        float width = MathF.Abs(ax.X) + MathF.Abs(ay.X) + MathF.Abs(az.X);
        float depth = MathF.Abs(ax.Z) + MathF.Abs(ay.Z) + MathF.Abs(az.Z);
        float halfHeight = 0.5f * (MathF.Abs(ax.Y) + MathF.Abs(ay.Y) + MathF.Abs(az.Y));
        // Small parts (eyes, buckles) add nothing a player would see to their body's shadow; huge ones
        // (the ground itself) cast none.
        if (width > 12f || depth > 12f || MathF.Max(width, depth) < MinShadowFootprint) return;
        _shadows.Add(new Shadow(center - new Vector3(0, halfHeight, 0), width, depth, 1f));
    }

    private const float MinShadowFootprint = 0.3f;

    /// <summary>
    /// The shadows as one batch of quads on the ground, textured with the blob and coloured per corner with
    /// the scene's fog, as the lit shader would colour them.
    /// </summary>
    private void DrawShadows()
    {
        bool begun = false;
        foreach (var s in _shadows)
        {
            float height = s.Center.Y;
            if (height < -0.3f || height > 8f) continue;
            if (!_frustum.Intersects(new Vector3(s.Center.X, 0, s.Center.Z), MathF.Max(s.Width, s.Depth))) continue;
            float lift = MathF.Max(0, height);
            float fade = Mathf.Clamp01(1f - lift / 6f);
            float alpha = 0.32f * fade * s.Strength;
            if (alpha <= 0.01f) continue;
            float grow = 1.15f + lift * 0.12f;
            var color = LitShader.ToRaylib(new Color(0.05f, 0.06f, 0.12f, alpha));
            var center = new Vector3(s.Center.X, 0.02f, s.Center.Z);
            float hw = s.Width * grow * 0.5f, hd = s.Depth * grow * 0.5f;
            Recorder?.Shadow(center, hw * 2, hd * 2, color);
            if (Damage is { } damage && !NoteShadow(damage, center, hw, hd, color)) continue;
            if (!begun)
            {
                Rlgl.SetTexture(_blob.Id);
                Rlgl.Begin((int)DrawMode.Quads);
                begun = true;
            }
            Rlgl.CheckRenderBatchLimit(4);
            ShadowCorner(center + new Vector3(-hw, 0, -hd), 0, 0, color);
            ShadowCorner(center + new Vector3(-hw, 0, hd), 0, 1, color);
            ShadowCorner(center + new Vector3(hw, 0, hd), 1, 1, color);
            ShadowCorner(center + new Vector3(hw, 0, -hd), 1, 0, color);
        }
        if (!begun) return;
        Rlgl.End();
        // Drawn now, before the transparent meshes, which do not go through the batch.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    private static bool NoteShadow(FrameDamage damage, Vector3 center, float hw, float hd, RColor color)
    {
        damage.SetState(0);
        damage.BeginEntry(NoteKind.Shadow);
        damage.Hash(center);
        damage.Hash(new Vector2(hw, hd));
        damage.Hash(color);
        damage.Cover(center + new Vector3(-hw, 0, -hd));
        damage.Cover(center + new Vector3(-hw, 0, hd));
        damage.Cover(center + new Vector3(hw, 0, hd));
        damage.Cover(center + new Vector3(hw, 0, -hd));
        return damage.EndEntry();
    }

    private void ShadowCorner(Vector3 p, float u, float v, RColor color)
    {
        float fog = Mathf.Clamp01((Vector3.Distance(p, _eye) - _render.FogStart) / MathF.Max(_render.FogEnd - _render.FogStart, 1e-3f));
        var f = LitShader.ToRaylib(_render.FogColor);
        Rlgl.Color4ub(Mix(color.R, f.R, fog), Mix(color.G, f.G, fog), Mix(color.B, f.B, fog), color.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static byte Mix(byte a, byte b, float t) => (byte)(a + (b - a) * t + 0.5f);

    // ---- trails and particles (immediate mode, drawn with the default shader) ----

    private void DrawTrails(IReadOnlyList<TrailEffect> trails)
    {
        for (int i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            if (!t.IsAlive || !t.SceneObject.ActiveInHierarchy || t.Count < 2) continue;
            DrawRibbon(t);
        }
    }

    private void DrawRibbon(TrailEffect t)
    {
        Rlgl.SetTexture(_soft.Id);
        Rlgl.Begin((int)DrawMode.Triangles);
        var c = t.Color;
        var damage = Damage;
        damage?.SetState(0);
        damage?.BeginEntry(NoteKind.Trail);
        damage?.Hash(c);
        for (int i = 0; i < t.Count - 1; i++)
        {
            var a = t[i];
            var b = t[i + 1];
            float ageA = Mathf.Clamp01(1f - (t.Now - a.Time) / MathF.Max(t.Lifetime, 1e-3f));
            float ageB = Mathf.Clamp01(1f - (t.Now - b.Time) / MathF.Max(t.Lifetime, 1e-3f));
            var dir = b.Position - a.Position;
            var side = Vector3.Cross(dir, _eye - a.Position);
            if (side.LengthSquared() < 1e-10f) continue;
            side = Vector3.Normalize(side) * (t.Width * 0.5f);
            var sa = side * ageA;
            var sb = side * ageB;
            if (damage != null) NoteRibbonStep(damage, a.Position, b.Position, sa, sb, ageA, ageB);
            Rlgl.CheckRenderBatchLimit(6);
            // The soft texture's middle row gives the ribbon soft edges across its width.
            Vertex(a.Position - sa, 0f, 0.5f, c, ageA);
            Vertex(b.Position - sb, 0f, 0.5f, c, ageB);
            Vertex(b.Position + sb, 1f, 0.5f, c, ageB);
            Vertex(a.Position - sa, 0f, 0.5f, c, ageA);
            Vertex(b.Position + sb, 1f, 0.5f, c, ageB);
            Vertex(a.Position + sa, 1f, 0.5f, c, ageA);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        damage?.EndEntry();
    }

    private static void NoteRibbonStep(FrameDamage damage, Vector3 a, Vector3 b, Vector3 sa, Vector3 sb, float ageA, float ageB)
    {
        damage.Hash(a);
        damage.Hash(b);
        damage.Hash(sa);
        damage.Hash(sb);
        damage.Hash(new Vector2(ageA, ageB));
        damage.Cover(a - sa);
        damage.Cover(a + sa);
        damage.Cover(b - sb);
        damage.Cover(b + sb);
    }

    private static void Vertex(Vector3 p, float u, float v, Color c, float alpha)
    {
        Rlgl.Color4f(c.R, c.G, c.B, c.A * alpha);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawParticles(IReadOnlyList<ParticleEffect> effects)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            bool begun = false;
            for (int i = 0; i < effects.Count; i++)
            {
                var e = effects[i];
                if (e.Additive != additive || e.LiveCount == 0 || !e.IsAlive || !e.SceneObject.ActiveInHierarchy) continue;
                if (!begun)
                {
                    RL.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
                    Rlgl.SetTexture(_soft.Id);
                    Rlgl.Begin((int)DrawMode.Quads);
                    begun = true;
                }
                var live = e.Live;
                for (int k = 0; k < live.Length; k++)
                {
                    var (color, size) = e.Appearance(live[k]);
                    if (color.A <= 0.004f || size <= 0) continue;
                    float angle = live[k].Spin * live[k].Age;
                    float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
                    float half = size * 0.6f;
                    var r = (_camRight * cos + _camUp * sin) * half;
                    var u = (_camUp * cos - _camRight * sin) * half;
                    var p = live[k].Position;
                    Recorder?.Particle(p, half * 2, LitShader.ToRaylib(color), additive);
                    if (Damage is { } damage && !NoteParticle(damage, p, half, angle, color, additive)) continue;
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Color4f(color.R, color.G, color.B, color.A);
                    Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p.X - r.X + u.X, p.Y - r.Y + u.Y, p.Z - r.Z + u.Z);
                    Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p.X - r.X - u.X, p.Y - r.Y - u.Y, p.Z - r.Z - u.Z);
                    Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p.X + r.X - u.X, p.Y + r.Y - u.Y, p.Z + r.Z - u.Z);
                    Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p.X + r.X + u.X, p.Y + r.Y + u.Y, p.Z + r.Z + u.Z);
                }
            }
            if (begun)
            {
                Rlgl.End();
                Rlgl.SetTexture(0);
                RL.EndBlendMode();
            }
        }
    }

    private static bool NoteParticle(FrameDamage damage, Vector3 p, float half, float angle, Color color, bool additive)
    {
        damage.SetState(0);
        damage.BeginEntry(NoteKind.Particle);
        damage.Hash(p);
        damage.Hash(new Vector2(half, angle));
        damage.Hash(color);
        damage.Hash(additive ? 1UL : 0UL);
        // The quad turns in the screen's plane: a ball of its half diagonal holds it.
        damage.CoverBall(p, half * 1.415f);
        return damage.EndEntry();
    }

    public void Dispose()
    {
        RL.UnloadTexture(_soft);
        RL.UnloadTexture(_blob);
        _shader.Dispose();
        _meshes.Dispose();
    }
}
