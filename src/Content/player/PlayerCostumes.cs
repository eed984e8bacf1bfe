namespace LaneBrawler.Content;

/// <summary>
/// The arms' costumes, one per power level: each has its own sleeve and glove colours, a bigger glove than the
/// one before and a trim (wrist bands, then shoulder pads), the top ones with glowing gloves. A costume is a
/// scene object whose <see cref="ArmCostume"/> dresses both arm chains when it is shown.
/// </summary>
public static class PlayerCostumes
{
    /// <summary>One costume: sleeve, glove and trim colours, the glove's radius, shoulder pads, glove glow.</summary>
    public sealed record Look(string Name, Color Sleeve, Color Glove, Color Trim, float GloveRadius, bool Pads, Color Glow);

    private static readonly Color None = Color.Black;

    public static readonly Look[] Looks =
    [
        new("Rookie", PlayerContent.Colors.Shirt, PlayerContent.Colors.Glove, new Color(0.97f, 0.97f, 0.95f), PlayerContent.Arms.GloveRadius, false, None),
        new("Brawler", new Color(0.92f, 0.92f, 0.95f), new Color(1f, 0.58f, 0.1f), new Color(0.2f, 0.45f, 0.95f), 0.2f, false, None),
        new("Bruiser", new Color(0.16f, 0.16f, 0.2f), new Color(0.22f, 0.78f, 0.34f), new Color(1f, 0.8f, 0.2f), 0.215f, false, None),
        new("Champion", new Color(0.78f, 0.12f, 0.14f), new Color(1f, 0.82f, 0.2f), new Color(0.97f, 0.97f, 0.95f), 0.23f, true, None),
        new("Titan", new Color(0.44f, 0.2f, 0.7f), new Color(0.86f, 0.9f, 0.97f), new Color(1f, 0.8f, 0.2f), 0.245f, true, new Color(0.12f, 0.14f, 0.2f)),
        new("Legend", new Color(0.1f, 0.1f, 0.12f), new Color(1f, 0.42f, 0.08f), new Color(1f, 0.8f, 0.2f), 0.26f, true, new Color(0.55f, 0.18f, 0.02f)),
        new("Mythic", new Color(0.08f, 0.55f, 0.62f), new Color(0.8f, 1f, 1f), new Color(0.95f, 0.3f, 0.85f), 0.275f, true, new Color(0.25f, 0.6f, 0.65f)),
    ];

    /// <summary>Puts the costume switch on the hero and builds every costume for both arms.</summary>
    public static CostumeBehaviour Attach(Scene scene, SceneObject root, PlayerArm right, PlayerArm left)
    {
        var holder = scene.Create("Costumes", root.Transform);
        var chains = new[] { right.GetComponent<ChainRenderer>()!, left.GetComponent<ChainRenderer>()! };
        var models = new SceneObject[Looks.Length];
        for (int i = 0; i < Looks.Length; i++) models[i] = Build(scene, holder.Transform, Looks[i], chains, right, left);
        var costume = root.AddComponent<CostumeBehaviour>();
        costume.armLevels = models;
        return costume;
    }

    private static SceneObject Build(Scene scene, Transform parent, Look look, ChainRenderer[] chains, PlayerArm right, PlayerArm left)
    {
        var obj = scene.Create("Costume" + look.Name, parent);
        // Hidden until the switch shows one, so only the shown costume dresses the arms.
        obj.SetActive(false);
        var dress = obj.AddComponent<ArmCostume>();
        dress.chains = chains;
        dress.sleeve = new Material(look.Name + "Sleeve", look.Sleeve) { Gloss = 0.45f };
        dress.glove = new Material(look.Name + "Glove", look.Glove) { Gloss = 0.65f, Emission = look.Glow };
        dress.gloveRadius = look.GloveRadius;
        dress.MakeSlots();
        var trims = new List<SceneObject>();
        foreach (var arm in new[] { right, left })
        {
            var bones = arm.armBones;
            // A band just short of the glove, and pads on the shoulder end for the higher costumes.
            trims.Add(Trim(scene, bones[^2], look.Trim, 0.3f));
            if (look.Pads) trims.Add(Trim(scene, bones[0], look.Trim, 0.36f));
        }
        dress.trims = trims.ToArray();
        return obj;
    }

    private static SceneObject Trim(Scene scene, Transform bone, Color color, float size)
    {
        var obj = scene.Create("Trim", bone);
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.Shape = Primitive.Sphere;
        mesh.Size = new Vector3(size);
        mesh.CastShadow = false;
        mesh.Material = new Material("trim", color) { Gloss = 0.5f };
        obj.SetActive(false);
        return obj;
    }
}

/// <summary>One costume of the arms: shown, it dresses both chains (sleeve, glove and its size) and shows its
/// trims, which ride on the chain's bones; hidden, it hides them again.</summary>
public sealed class ArmCostume : Component
{
    public ChainRenderer[] chains = [];
    public Material? sleeve;
    public Material? glove;
    public float gloveRadius = PlayerContent.Arms.GloveRadius;
    public SceneObject[] trims = [];
    // The two slots handed to the chains, made as the costume is built: a level-up that shows it allocates nothing.
    private Material[]? _slots;

    /// <summary>Makes the slots the chains are handed from the sleeve and the glove.</summary>
    public void MakeSlots()
    {
        if (sleeve != null && glove != null) _slots = [sleeve, glove];
    }

    protected override void OnEnable()
    {
        if (sleeve != null && glove != null)
        {
            _slots ??= [sleeve, glove];
            foreach (var chain in chains)
            {
                chain.Materials = _slots;
                chain.EndRadius = gloveRadius;
            }
        }
        foreach (var trim in trims) trim.SetActive(true);
    }

    protected override void OnDisable()
    {
        foreach (var trim in trims) trim.SetActive(false);
    }
}
