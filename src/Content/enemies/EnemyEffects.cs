namespace LaneBrawler.Content;

/// <summary>The enemies' effects: hit and death splashes, the vanishing puff, and the telegraphs of the
/// heavy attacks (a ground zone, a warning sign over the head, the ground crack at impact).</summary>
internal static class EnemyEffects
{
    private static readonly Color ZoneRed = new(1f, 0.16f, 0.1f);
    private static readonly Color WarningYellow = new(1f, 0.85f, 0.15f);

    private static readonly ParticlePreset Splash = new(Burst: 12, ParticlePreset.DefaultLifetime, Speed: (1.5f, 3.5f), Size: (0.08f, 0.16f),
        Start: new Color(1f, 0.3f, 0.2f), End: new Color(0.6f, 0.05f, 0.05f, 0f), Gravity: 7f, Additive: false);

    private static readonly ParticlePreset Puff = new(Burst: 26, Lifetime: (0.4f, 0.8f), Speed: (0.8f, 2.6f), Size: (0.25f, 0.5f),
        Start: new Color(0.95f, 0.95f, 1f, 0.9f), End: new Color(0.7f, 0.7f, 0.75f, 0f), Gravity: -1.5f, Additive: false);

    /// <summary>Sparks rising from a ground zone's rim (the ring's radius is the zone's).</summary>
    private static readonly ParticlePreset Sparks = new(Burst: 6, ParticlePreset.DefaultLifetime, Speed: (0.1f, 0.4f), Size: (0.08f, 0.16f),
        Start: new Color(1f, 0.35f, 0.15f), End: new Color(1f, 0.1f, 0.05f, 0f), Duration: 0.5f, Loop: true, Rate: 28f,
        Gravity: -2.5f, Shape: EmitShape.Ring);

    private static readonly ParticlePreset WarningSparks = new(Burst: 5, ParticlePreset.DefaultLifetime, Speed: (0.6f, 1.4f), Size: (0.07f, 0.14f),
        Start: WarningYellow, End: new Color(1f, 0.3f, 0.1f, 0f), Duration: 0.3f, Loop: true, Rate: 14f);

    /// <summary>Earth thrown up where a weapon lands (the ring's radius is set by the blow).</summary>
    private static readonly ParticlePreset Debris = new(Burst: 30, ParticlePreset.DefaultLifetime, Speed: (2f, 5f), Size: (0.15f, 0.32f),
        Start: new Color(0.62f, 0.5f, 0.36f, 0.9f), End: new Color(0.5f, 0.42f, 0.32f, 0f), Duration: 0.7f, Gravity: 6f,
        Shape: EmitShape.Ring, Additive: false);

    public static ParticleEffect HitSplash(Scene scene, Transform root, Vector3 at) => Splash.Spawn(scene, root, "BloodFlow", at);

    public static ParticleEffect DeathSplash(Scene scene, Transform root, Vector3 at) =>
        (Splash with { Burst = 28, Speed = (1.5f, 5f), Size = (0.08f, 0.22f) }).Spawn(scene, root, "DeadBlood", at);

    public static ParticleEffect Vanish(Scene scene, Transform root) => Puff.Spawn(scene, root, "DeadParticle", Vector3.Zero);

    /// <summary>The hammer's telegraph: a plate that stretches ahead of the enemy along its facing (its parent
    /// node is scaled along z by the smash), a "!" over the head, and the crack where the hammer lands.</summary>
    public static (ParticleEffect zone, ParticleEffect warning, ParticleEffect decal) SmashZone(Scene scene, Transform root, EnemyKind kind)
    {
        float s = kind.Scale;
        float start = kind.ColliderRadius * s * 0.6f;
        float length = (kind.HitBoxCentre.Z + kind.HitBoxHalfSize.Z) * s - start;
        float width = kind.HitBoxHalfSize.X * 2f * s;

        var zoneRoot = scene.Create("ZoneRoot", root);
        zoneRoot.Transform.LocalPosition = new Vector3(0f, 0.03f, start);
        var zone = (Sparks with { ShapeRadius = MathF.Max(width, length) * 0.45f })
            .Spawn(scene, zoneRoot.Transform, "ParticleZone", new Vector3(0f, 0f, length * 0.5f));
        var plate = EnemyModel.Mesh(scene, zone.Transform, "ZonePlate", Primitive.Cube, new Vector3(width, 0.02f, length), Vector3.Zero, ZoneRed);
        plate.Material.Emission = new Color(0.5f, 0.05f, 0.02f);
        plate.CastShadow = false;
        Look(zone, plate);

        var warning = Warning(scene, root, kind);
        var decal = Crack(scene, root, new Vector3(0f, 0.04f, kind.HitBoxCentre.Z * s), width * 0.5f);
        return (zone, warning, decal);
    }

    /// <summary>The boss's telegraph: a round plate at the landing point (the leap places its parent node),
    /// a "!" over the head, and the crack at the landing.</summary>
    public static (ParticleEffect zone, ParticleEffect warning, ParticleEffect decal) LandingZone(Scene scene, Transform root, EnemyKind kind)
    {
        float radius = MathF.Max(kind.HitBoxHalfSize.X, kind.HitBoxHalfSize.Z) * kind.Scale;
        var zoneRoot = scene.Create("ZoneRoot", root);
        zoneRoot.Transform.LocalPosition = new Vector3(0f, 0.03f, BossEnemyBehaviour.ZoneDistance);
        var zone = (Sparks with { ShapeRadius = radius }).Spawn(scene, zoneRoot.Transform, "ParticleZone", Vector3.Zero);
        var plate = EnemyModel.Mesh(scene, zone.Transform, "ZonePlate", Primitive.Cylinder, new Vector3(radius * 2f, 0.02f, radius * 2f), Vector3.Zero, ZoneRed);
        plate.Material.Emission = new Color(0.5f, 0.05f, 0.02f);
        plate.CastShadow = false;
        var ring = EnemyModel.Mesh(scene, zone.Transform, "ZoneRing", Primitive.Ring, new Vector3(radius * 2.2f, 0.05f, radius * 2.2f), new Vector3(0f, 0.02f, 0f), WarningYellow);
        ring.CastShadow = false;
        Look(zone, plate, ring);

        var warning = Warning(scene, root, kind);
        var decal = Crack(scene, zoneRoot.Transform, new Vector3(0f, 0.01f, 0f), radius);
        return (zone, warning, decal);
    }

    private static ParticleEffect Warning(Scene scene, Transform root, EnemyKind kind)
    {
        // Above the health bar and its number, where nothing covers it; a giant's would reach up under the
        // HUD's strip and boss bar, so it stands behind the giant's head instead, on the side away from the hero.
        var at = kind.Scale > 1f
            ? new Vector3(0f, kind.Height - 0.6f, -1.7f)
            : new Vector3(0f, kind.Height + 1.45f, 0f);
        var warning = WarningSparks.Spawn(scene, root, "ParticleWarning", at);
        var sign = scene.Create("WarningSign", warning.Transform);
        var text = sign.AddComponent<WorldText>();
        text.Text = "!";
        text.Layer = (int)TextLayer.Warning;
        text.Size = 0.9f * MathF.Sqrt(kind.Scale);
        text.Color = new Color(1f, 0.25f, 0.12f);
        var look = warning.SceneObject.AddComponent<EnemyEffectLook>();
        look.effect = warning;
        look.texts.Add(text);
        look.pulseRate = 6f;
        return warning;
    }

    private static ParticleEffect Crack(Scene scene, Transform parent, Vector3 at, float radius)
    {
        var decal = (Debris with { ShapeRadius = radius * 0.5f }).Spawn(scene, parent, "DecalParticle", at);
        var crack = EnemyModel.Mesh(scene, decal.Transform, "Crack", Primitive.Cylinder, new Vector3(radius * 1.6f, 0.015f, radius * 1.6f), Vector3.Zero, new Color(0.28f, 0.22f, 0.18f));
        crack.CastShadow = false;
        Look(decal, crack);
        return decal;
    }

    private static void Look(ParticleEffect effect, params MeshRenderer[] meshes)
    {
        var look = effect.SceneObject.AddComponent<EnemyEffectLook>();
        look.effect = effect;
        look.meshes.AddRange(meshes);
    }
}
