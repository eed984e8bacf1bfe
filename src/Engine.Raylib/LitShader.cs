namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// The scene's one surface shader: hemispheric ambient, one directional key light with soft wrap, a little
/// gloss, emission, and linear distance fog whose colour and range come from the world's render settings.
/// Lighting is computed in world space, so the renderer's mirroring (see <see cref="SceneRenderer"/>) does
/// not affect it. Planes are lit from whichever side faces the camera.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float gloss;
        uniform float unlit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            vec3 color;
            if (unlit > 0.5) {
                color = base.rgb;
            } else {
                vec3 n = normalize(fragNormal);
                if (dot(n, v) < 0.0) n = -n;
                vec3 l = normalize(-lightDir);
                float wrap = max((dot(n, l) + 0.25) / 1.25, 0.0);
                vec3 sky = ambient * (0.75 + 0.25 * n.y);
                vec3 h = normalize(l + v);
                float highlight = pow(max(dot(n, h), 0.0), mix(8.0, 64.0, gloss)) * gloss * 0.6;
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.12;
                color = base.rgb * (sky + lightColor * wrap * 0.65) + lightColor * highlight + rim;
            }
            color += emission;
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), base.a);
        }
        """;

    private readonly int _emission, _gloss, _unlit, _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogRange;

    // The per-surface values last sent: most draws in a row share them (every limb of a figure, every
    // shadow), and an upload that changes nothing still costs the driver a call.
    private Vector3 _sentEmission = new(float.NaN);
    private float _sentGloss = float.NaN, _sentUnlit = float.NaN;

    public LitShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!RL.IsShaderValid(Shader)) throw new InvalidOperationException("the scene shader did not compile on this GPU driver");
        _emission = Loc("emission");
        _gloss = Loc("gloss");
        _unlit = Loc("unlit");
        _lightDir = Loc("lightDir");
        _lightColor = Loc("lightColor");
        _ambient = Loc("ambient");
        _viewPos = Loc("viewPos");
        _fogColor = Loc("fogColor");
        _fogRange = Loc("fogRange");
        Material = RL.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>The material every draw goes through; the renderer sets its diffuse colour per draw.</summary>
    public RMaterial Material;

    /// <summary>The diffuse colour the next draw uses.</summary>
    public RColor Diffuse => Material.Maps[(int)MaterialMapIndex.Albedo].Color;

    private int Loc(string name) => RL.GetShaderLocation(Shader, name);

    public void SetFrame(RenderSettings render, Vector3 viewPosition)
    {
        Set(_lightDir, Vector3.Normalize(render.LightDirection));
        Set(_lightColor, Rgb(render.LightColor));
        Set(_ambient, Rgb(render.AmbientColor));
        Set(_viewPos, viewPosition);
        Set(_fogColor, Rgb(render.FogColor));
        Set(_fogRange, new Vector2(render.FogStart, render.FogEnd));
    }

    public void SetSurface(Color color, Color emission, float gloss, bool unlit)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(color);
        var e = Rgb(emission);
        if (e != _sentEmission) Set(_emission, _sentEmission = e);
        float g = Math.Clamp(gloss, 0f, 1f);
        if (g != _sentGloss) Set(_gloss, _sentGloss = g);
        float u = unlit ? 1f : 0f;
        if (u != _sentUnlit) Set(_unlit, _sentUnlit = u);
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
