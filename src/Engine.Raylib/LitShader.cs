namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// The scene's one surface shader: hemispheric ambient, one directional key light with soft wrap, a little
/// gloss, a faint rim, emission, and linear distance fog whose colour and range come from the world's render
/// settings. Lighting is computed in world space, so the renderer's mirroring (see <see cref="SceneRenderer"/>)
/// does not affect it. Planes are lit from whichever side faces the camera.
/// A software renderer runs the fragment code for every pixel of every mesh, so whatever is the same for a
/// whole frame or a whole surface is worked out here once instead: the direction to the light, the key
/// light's share, the ambient's two parts, the fog's slope, the highlight's exponent and strength. The
/// meshes carry no vertex colours, so none are read.
/// The highlight's falloff x^e (x the cosine to the half vector, e = 8 … 64 from the gloss) is drawn as
/// (1 − (1 − x)·e/16)^16: four squarings instead of a power, which costs a software renderer a logarithm
/// and an exponential per pixel. Over every gloss the two differ by at most 0.013, so the highlight (at
/// most 0.6 of the light) by at most 2 of 255.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            // The cofactors of the model's 3 × 3 part: its inverse transpose times its determinant, so the
            // normal's direction without an inverse per draw (a mirroring model turns it inward, and the
            // fragment code turns every normal to the eye anyway).
            mat3 m = mat3(matModel);
            mat3 cofactors = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragNormal = normalize(cofactors * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // toLight: the unit direction to the light; key: the light's colour times 0.65; sky: the ambient times
    // 0.75 and 0.25 (mixed by the normal's height); fog: the fog's amount as dist * fog.x + fog.y;
    // highlight: its exponent over 16 and its strength (0 without gloss).
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec2 highlight;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 key;
        uniform vec3 skyBase;
        uniform vec3 skyUp;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fog;
        out vec4 finalColor;
        void main()
        {
            vec3 toEye = viewPos - fragPosition;
            float inv = inversesqrt(max(dot(toEye, toEye), 1e-8));
            float dist = dot(toEye, toEye) * inv;
            vec3 v = toEye * inv;
            vec3 n = normalize(fragNormal);
            float nv = dot(n, v);
            if (nv < 0.0) { n = -n; nv = -nv; }
            float wrap = max(dot(n, toLight) * 0.8 + 0.2, 0.0);
            vec3 h = normalize(toLight + v);
            float shine = max(1.0 - (1.0 - dot(n, h)) * highlight.x, 0.0);
            shine *= shine;
            shine *= shine;
            shine *= shine;
            shine *= shine * highlight.y;
            float facing = 1.0 - nv;
            float rim = facing * facing * facing * 0.12;
            vec3 color = colDiffuse.rgb * (skyBase + skyUp * n.y + key * wrap) + lightColor * shine + rim + emission;
            finalColor = vec4(mix(color, fogColor, clamp(dist * fog.x + fog.y, 0.0, 1.0)), colDiffuse.a);
        }
        """;

    private readonly int _emission, _highlight, _toLight, _lightColor, _key, _skyBase, _skyUp, _viewPos, _fogColor, _fog;

    // The per-surface values last sent: most draws in a row share them (every limb of a figure, every
    // shadow), and an upload that changes nothing still costs the driver a call.
    private Vector3 _sentEmission = new(float.NaN);
    private float _sentGloss = float.NaN;

    public LitShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!RL.IsShaderValid(Shader)) throw new InvalidOperationException("the scene shader did not compile on this GPU driver");
        _emission = Loc("emission");
        _highlight = Loc("highlight");
        _toLight = Loc("toLight");
        _lightColor = Loc("lightColor");
        _key = Loc("key");
        _skyBase = Loc("skyBase");
        _skyUp = Loc("skyUp");
        _viewPos = Loc("viewPos");
        _fogColor = Loc("fogColor");
        _fog = Loc("fog");
        Material = RL.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>The material every draw goes through; the renderer sets its diffuse colour per draw.</summary>
    public RMaterial Material;

    private int Loc(string name) => RL.GetShaderLocation(Shader, name);

    public void SetFrame(RenderSettings render, Vector3 viewPosition)
    {
        var light = Rgb(render.LightColor);
        var ambient = Rgb(render.AmbientColor);
        Set(_toLight, Vector3.Normalize(-render.LightDirection));
        Set(_lightColor, light);
        Set(_key, light * 0.65f);
        Set(_skyBase, ambient * 0.75f);
        Set(_skyUp, ambient * 0.25f);
        Set(_viewPos, viewPosition);
        Set(_fogColor, Rgb(render.FogColor));
        float span = MathF.Max(render.FogEnd - render.FogStart, 1e-3f);
        Set(_fog, new Vector2(1f / span, -render.FogStart / span));
    }

    /// <summary>What a mesh's surface gives the shader: its diffuse colour, its emission and its gloss (0…1).</summary>
    public readonly record struct Surface(RColor Diffuse, Vector3 Emission, float Gloss);

    public void SetSurface(in Surface surface)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = surface.Diffuse;
        if (surface.Emission != _sentEmission) Set(_emission, _sentEmission = surface.Emission);
        float g = surface.Gloss;
        if (g != _sentGloss) Set(_highlight, new Vector2((8f + 56f * (_sentGloss = g)) / 16f, g * 0.6f));
    }

    private void Set(int loc, float value) => RL.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Float);
    private void Set(int loc, Vector2 value) => RL.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec2);
    private void Set(int loc, Vector3 value) => RL.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public static RColor ToRaylib(Color c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        // The material's shader is ours; unloading the default material would also free its maps.
        RL.UnloadShader(Shader);
    }
}
