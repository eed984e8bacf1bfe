namespace LaneBrawler.Content;

/// <summary>
/// The hero's tornado: the spin controller on the hero's own object (trigger "tornado"), the two fist targets
/// on a pivot the pose turns with the spin, and the effect — a dust ring and a translucent spinning funnel
/// whose root the tornado scales with the reach, so the funnel is authored in units of reach.
/// </summary>
public static class PlayerTornado
{
    public const string Spin = "spin";
    /// <summary>Length of the spin: the arms' growth, the full spin and most of their return.</summary>
    public const float SpinLength = 1.5f;
    /// <summary>Whole turns of one spin.</summary>
    public const float SpinTurns = 3f;

    /// <summary>The dust ring whirled up around the feet.</summary>
    private static readonly ParticlePreset Dust = new(Burst: 24, Lifetime: (0.35f, 0.7f), Speed: (1.5f, 3.5f), Size: (0.25f, 0.5f),
        Start: new Color(0.92f, 0.9f, 1f, 0.7f), End: new Color(0.75f, 0.85f, 1f, 0f), Duration: 1.4f, Rate: 90f, Gravity: -3f,
        EndSize: 1.6f, Shape: EmitShape.Ring, ShapeRadius: 2.6f, Additive: false, MaxParticles: 160);

    public static readonly AnimatorController SpinGraph = new AnimatorController("tornadoSpin")
        .Layer(0)
            .State("still", 1f, loop: true)
            .State(Spin, SpinLength).Then("still", 0f)
            .Transition(AnimatorController.AnyState, Spin, 0f).WhenTrigger("tornado");

    public static void Attach(Scene scene, SceneObject root, PlayerBehaviour player, PlayerPose pose)
    {
        var spin = root.AddComponent<Animator>();
        spin.Controller = SpinGraph;
        pose.spin = spin;

        // The fists' targets turn with the spin: at rest they lie along the lane, one each side.
        var pivot = scene.Create("TornadoArms", root.Transform);
        pose.tornadoPivot = pivot.Transform;
        player.targetRPos = scene.Create("TornadoTargetR", pivot.Transform).Transform;
        player.targetLPos = scene.Create("TornadoTargetL", pivot.Transform).Transform;

        player.hitAbleInTornado = new LayerMask((1 << GameLayers.Enemy) | (1 << GameLayers.Box));
        player.dotFrequancy = 0.3f;
        player.tornadoParticle = Effect(scene, root.Transform);
    }

    /// <summary>The effect root (scaled with the reach by the tornado) holding the dust ring and the funnel.</summary>
    private static ParticleEffect Effect(Scene scene, Transform parent)
    {
        var fxRoot = scene.Create("TornadoFx", parent);
        var dust = Dust.Spawn(scene, fxRoot.Transform, "TornadoDust", new Vector3(0, 0.15f, 0));

        var funnel = fxRoot.AddComponent<TornadoFunnel>();
        funnel.effect = dust;
        var swirl = scene.Create("Funnel", fxRoot.Transform);
        funnel.spinner = swirl.Transform;
        // Three stacked, open-ended cones read as a whirlwind: wide at the top, narrow at the feet.
        funnel.layers =
        [
            Layer(scene, swirl.Transform, 0.16f, 0.3f, 0.28f, new Color(0.85f, 0.92f, 1f, 0f)),
            Layer(scene, swirl.Transform, 0.42f, 0.36f, 0.62f, new Color(0.78f, 0.88f, 1f, 0f)),
            Layer(scene, swirl.Transform, 0.72f, 0.4f, 1.0f, new Color(0.9f, 0.95f, 1f, 0f)),
        ];
        return dust;
    }

    private static MeshRenderer Layer(Scene scene, Transform parent, float height, float tall, float radius, Color color)
    {
        var obj = scene.Create("FunnelLayer", parent);
        obj.Transform.LocalPosition = new Vector3(0, height, 0);
        // A cone upside down: its point at the feet.
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.Shape = Primitive.Cone;
        mesh.Size = new Vector3(radius * 2f, tall, radius * 2f);
        mesh.CastShadow = false;
        mesh.Material = new Material("funnel", color) { Emission = new Color(0.25f, 0.3f, 0.4f) };
        return mesh;
    }
}

/// <summary>Shows the tornado's funnel while its effect emits: it fades in, whirls and fades out, each layer
/// circling about the axis at its own speed, so the stack sways like a whirlwind. Allocates nothing per
/// frame.</summary>
public sealed class TornadoFunnel : Component
{
    public ParticleEffect? effect;
    public Transform? spinner;
    public MeshRenderer[] layers = [];
    /// <summary>Opacity of the funnel at full strength.</summary>
    public float maxAlpha = 0.34f;
    /// <summary>How far a layer's centre circles off the axis, in the effect root's units (one per unit of reach).</summary>
    public float sway = 0.05f;

    private float[] _heights = [];
    private float _strength;
    private float _angle;

    protected override void Start()
    {
        _heights = new float[layers.Length];
        for (int i = 0; i < layers.Length; i++) _heights[i] = layers[i].Transform.LocalPosition.Y;
        SetAlpha(0f);
    }

    protected override void LateUpdate()
    {
        if (effect == null || spinner == null) return;
        float dt = Time.DeltaTime;
        float target = effect.IsEmitting ? 1f : 0f;
        if (_strength <= 0f && target == 0f) return;
        _strength = Mathf.MoveTowards(_strength, target, dt * 6f);
        _angle += dt * 16f;
        for (int i = 0; i < layers.Length; i++)
        {
            float a = _angle * (1f + i * 0.4f) + i * 2.1f;
            layers[i].Transform.LocalPosition = new Vector3(MathF.Cos(a) * sway, _heights[i], MathF.Sin(a) * sway);
        }
        SetAlpha(_strength * maxAlpha);
    }

    private void SetAlpha(float alpha)
    {
        for (int i = 0; i < layers.Length; i++)
        {
            var m = layers[i].MaterialAt(0);
            if (m.Color.A != alpha) m.Color = m.Color with { A = alpha };
        }
    }
}
