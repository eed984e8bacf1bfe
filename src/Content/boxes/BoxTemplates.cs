namespace LaneBrawler.Content;

/// <summary>
/// The punching boxes: a crate of nine slats with its bonus label floating above it. Each kind has its
/// own colour; the label is written by the box itself once the spawner has set its stat.
/// The crate stands just behind the enemies' line (the lane's centre, where the spawner puts the box's
/// root): enemies walk past in front of it instead of through it, while its body still reaches the line for
/// the hero's punches.
/// </summary>
public static class BoxTemplates
{
    /// <summary>How far behind the lane's centre line the crate stands: clear of the widest enemy's body.</summary>
    public const float OffLine = 1.5f;

    /// <summary>Slats of a crate: three rows of three. Hits knock off three at a time while six or more are left.</summary>
    public const int PieceCount = 9;

    /// <summary>The dust a punch knocks off a box, in the box's colour.</summary>
    private static readonly ParticlePreset HitDust = new(Burst: 10, Lifetime: (0.25f, 0.5f), Speed: (2f, 4.5f), Size: (0.08f, 0.16f),
        Start: Color.White, End: ParticlePreset.Faded(Color.White), Duration: 0.1f, Gravity: 6f, Additive: false);

    public static readonly Template Rate = Make("rateBox", new Color(0.98f, 0.80f, 0.22f), BoxStatType.punchBoxRate);
    public static readonly Template Range = Make("rangeBox", new Color(0.30f, 0.62f, 0.98f), BoxStatType.punchBoxRange);
    public static readonly Template Power = Make("powerBox", new Color(0.93f, 0.33f, 0.30f), BoxStatType.punchBoxPower);

    private static readonly AnimatorController Controller = new AnimatorController("punchBox")
        .Layer(0)
            .State("idle", 1.6f, loop: true)
            .State("fly", 0.45f).Then("idle", 0f)
            .State("takeDamage", 0.25f).Then("idle", 0f)
            .Transition(AnimatorController.AnyState, "fly", 0f).WhenTrigger("fly")
            .Transition(AnimatorController.AnyState, "takeDamage", 0f).WhenTrigger("takeDamage");

    /// <summary>Makes one box of each kind while the level loads, for the waves that place boxes: a broken box
    /// is put away and the spawner places it again as the next box of its kind. Each wakes as it is stocked,
    /// so the scene's and the systems' lists have its room before the fight, and its first placing registers
    /// nothing new.</summary>
    public static void Stock(Scene scene)
    {
        scene.Stock(Rate, 1, awake: true);
        scene.Stock(Range, 1, awake: true);
        scene.Stock(Power, 1, awake: true);
    }

    public static Template For(BoxStatType stat) => stat switch
    {
        BoxStatType.punchBoxRate => Rate,
        BoxStatType.punchBoxRange => Range,
        _ => Power,
    };

    private static Template Make(string name, Color tint, BoxStatType stat) => new(name, scene => Build(scene, name, tint, stat));

    private static SceneObject Build(Scene scene, string name, Color tint, BoxStatType stat)
    {
        var root = scene.Create(name);
        root.Layer = GameLayers.Box;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 10f;
        body.Drag = 2f;
        var col = root.AddComponent<BoxCollider>();
        // The crate's body reaches forward to the centre line, where the hero's reach rays and the enemies'
        // path run: a punch finds it there, and the enemies (whose blocking test sees only enemies) pass it.
        col.Size = new Vector3(1.2f, 1.2f, 1.2f + OffLine + 0.2f);
        col.Center = new Vector3(0, 0.6f, (OffLine + 0.6f - 0.2f) * 0.5f);
        var anim = root.AddComponent<Animator>();
        anim.Controller = Controller;

        var bag = root.AddComponent<PunchingBag>();
        bag.rb = body;
        bag.anim = anim;
        bag.type = stat;
        bag.buffPrefab = PickupTemplate.Pickup;

        // The crate's slats hang under a pivot that the look squashes and sways.
        var pivot = scene.Create("Crate", root.Transform);
        pivot.Transform.LocalPosition = new Vector3(0, 0, OffLine);
        var dark = new Material(name + "-dark", Color.Lerp(tint, Color.Black, 0.35f));
        var light = new Material(name + "-light", tint) { Gloss = 0.35f };
        var core = scene.Create("Core", pivot.Transform);
        var coreMesh = core.AddComponent<MeshRenderer>();
        coreMesh.Shape = Primitive.Cube;
        coreMesh.Size = new Vector3(1.0f, 1.0f, 1.0f);
        coreMesh.Offset = new Vector3(0, 0.6f, 0);
        coreMesh.Material = dark;
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                var piece = scene.Create($"Slat{row}{column}", pivot.Transform);
                piece.Transform.LocalPosition = new Vector3((column - 1) * 0.4f, 0.2f + row * 0.4f, 0f);
                var mesh = piece.AddComponent<MeshRenderer>();
                mesh.Shape = Primitive.RoundedCube;
                mesh.Size = new Vector3(0.38f, 0.38f, 1.2f);
                mesh.Material = (row + column) % 2 == 0 ? light : new Material(name + "-mid", Color.Lerp(tint, Color.White, 0.25f));
                var pieceBody = piece.AddComponent<Rigidbody>();
                pieceBody.IsKinematic = true;
                pieceBody.Mass = 1.5f;
                pieceBody.AngularDrag = 0.5f;
                bag.models.Add(piece);
            }
        }
        // Rows from the top down, so the first hits knock the top slats off first.
        bag.models.Reverse();

        var label = scene.Create("Label", root.Transform);
        // Just over the crate: standing behind the line, it shows higher on screen than its height says.
        label.Transform.LocalPosition = new Vector3(0, 1.55f, OffLine - 0.2f);
        var text = label.AddComponent<WorldText>();
        // As tall as the hit-point numbers, so the bonus reads on a small window too.
        text.Size = 0.42f;
        text.Color = Color.Lerp(tint, Color.White, 0.45f);
        text.Text = "";
        bag.textStatName = text;

        bag.particleTDamage = (HitDust with { Start = Color.Lerp(tint, Color.White, 0.5f), End = ParticlePreset.Faded(tint) })
            .Spawn(scene, root.Transform, "HitDust", new Vector3(0, 0.7f, OffLine - 0.5f));

        var look = root.AddComponent<BoxLook>();
        look.pivot = pivot.Transform;
        look.anim = anim;
        bag.KeepAsBuilt();
        return root;
    }
}

/// <summary>Poses the crate from its animation state: a drop-in when it lands, a squash on each hit, a slow bob.</summary>
public sealed class BoxLook : Component
{
    public Transform? pivot;
    public Animator? anim;

    protected override void LateUpdate()
    {
        if (pivot == null || anim == null || !pivot.SceneObject.IsAlive) return;
        var info = anim.GetLayerInfo(0);
        float t = info.NormalizedTime;
        var pos = new Vector3(0, 0, BoxTemplates.OffLine);
        var scale = Vector3.One;
        switch (info.StateName)
        {
            case "fly":
            {
                // Falls in from above and bounces once.
                float drop = 1f - Mathf.Clamp01(t / 0.7f);
                pos.Y = 2.5f * drop * drop;
                float squash = t > 0.7f ? MathF.Sin((t - 0.7f) / 0.3f * MathF.PI) * 0.18f : 0f;
                scale = new Vector3(1f + squash, 1f - squash, 1f + squash);
                break;
            }
            case "takeDamage":
            {
                float k = MathF.Sin(t * MathF.PI) * (1f - t);
                scale = new Vector3(1f + 0.25f * k, 1f - 0.2f * k, 1f + 0.25f * k);
                break;
            }
            default:
                pos.Y = 0.04f * MathF.Sin(info.StateTime * MathF.Tau / 1.6f);
                break;
        }
        pivot.LocalPosition = pos;
        pivot.LocalScale = scale;
    }
}
