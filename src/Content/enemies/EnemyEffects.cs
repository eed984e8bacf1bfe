using System.Numerics;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Rendering;

namespace LaneBrawler.Content;

/// <summary>The enemies' effects: hit and death splashes, the vanishing puff, and the telegraphs of the
/// heavy attacks (a ground zone, a warning sign over the head, the ground crack at impact).</summary>
internal static class EnemyEffects
{
    private static readonly Color ZoneRed = new(1f, 0.16f, 0.1f);
    private static readonly Color WarningYellow = new(1f, 0.85f, 0.15f);

    public static ParticleEffect HitSplash(Scene scene, Transform root, Vector3 at)
    {
        var fx = Effect(scene, root, "BloodFlow", at);
        fx.Burst = 12;
        fx.SpeedMin = 1.5f;
        fx.SpeedMax = 3.5f;
        fx.Gravity = 7f;
        fx.SizeMin = 0.08f;
        fx.SizeMax = 0.16f;
        fx.StartColor = new Color(1f, 0.3f, 0.2f);
        fx.EndColor = new Color(0.6f, 0.05f, 0.05f, 0f);
        fx.Additive = false;
        return fx;
    }

    public static ParticleEffect DeathSplash(Scene scene, Transform root, Vector3 at)
    {
        var fx = HitSplash(scene, root, at);
        fx.SceneObject.Name = "DeadBlood";
        fx.Burst = 28;
        fx.SpeedMax = 5f;
        fx.SizeMax = 0.22f;
        return fx;
    }

    public static ParticleEffect Vanish(Scene scene, Transform root)
    {
        var fx = Effect(scene, root, "DeadParticle", Vector3.Zero);
        fx.Burst = 26;
        fx.SpeedMin = 0.8f;
        fx.SpeedMax = 2.6f;
        fx.Gravity = -1.5f;
        fx.SizeMin = 0.25f;
        fx.SizeMax = 0.5f;
        fx.LifetimeMin = 0.4f;
        fx.LifetimeMax = 0.8f;
        fx.StartColor = new Color(0.95f, 0.95f, 1f, 0.9f);
        fx.EndColor = new Color(0.7f, 0.7f, 0.75f, 0f);
        fx.Additive = false;
        return fx;
    }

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
        var zone = Effect(scene, zoneRoot.Transform, "ParticleZone", new Vector3(0f, 0f, length * 0.5f));
        ZoneSparks(zone, MathF.Max(width, length) * 0.45f);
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
        var zone = Effect(scene, zoneRoot.Transform, "ParticleZone", Vector3.Zero);
        ZoneSparks(zone, radius);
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

    private static void ZoneSparks(ParticleEffect zone, float radius)
    {
        zone.Loop = true;
        zone.Duration = 0.5f;
        zone.Burst = 6;
        zone.Rate = 28f;
        zone.Shape = EmitShape.Ring;
        zone.ShapeRadius = radius;
        zone.SpeedMin = 0.1f;
        zone.SpeedMax = 0.4f;
        zone.Gravity = -2.5f;
        zone.SizeMin = 0.08f;
        zone.SizeMax = 0.16f;
        zone.StartColor = new Color(1f, 0.35f, 0.15f);
        zone.EndColor = new Color(1f, 0.1f, 0.05f, 0f);
    }

    private static ParticleEffect Warning(Scene scene, Transform root, EnemyKind kind)
    {
        // Above the health bar and its number, where nothing covers it; a giant's would reach up under the
        // HUD's strip and boss bar, so it stands behind the giant's head instead, on the side away from the hero.
        var at = kind.Scale > 1f
            ? new Vector3(0f, kind.Height - 0.6f, -1.7f)
            : new Vector3(0f, kind.Height + 1.45f, 0f);
        var warning = Effect(scene, root, "ParticleWarning", at);
        warning.Loop = true;
        warning.Duration = 0.3f;
        warning.Burst = 5;
        warning.Rate = 14f;
        warning.SpeedMin = 0.6f;
        warning.SpeedMax = 1.4f;
        warning.SizeMin = 0.07f;
        warning.SizeMax = 0.14f;
        warning.StartColor = WarningYellow;
        warning.EndColor = new Color(1f, 0.3f, 0.1f, 0f);
        var sign = scene.Create("WarningSign", warning.Transform);
        var text = sign.AddComponent<WorldText>();
        text.Text = "!";
        text.Layer = TextLayers.Warning;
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
        var decal = Effect(scene, parent, "DecalParticle", at);
        decal.Duration = 0.7f;
        decal.Burst = 30;
        decal.Shape = EmitShape.Ring;
        decal.ShapeRadius = radius * 0.5f;
        decal.SpeedMin = 2f;
        decal.SpeedMax = 5f;
        decal.Gravity = 6f;
        decal.SizeMin = 0.15f;
        decal.SizeMax = 0.32f;
        decal.StartColor = new Color(0.62f, 0.5f, 0.36f, 0.9f);
        decal.EndColor = new Color(0.5f, 0.42f, 0.32f, 0f);
        decal.Additive = false;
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

    private static ParticleEffect Effect(Scene scene, Transform parent, string name, Vector3 localPosition)
    {
        var obj = scene.Create(name, parent);
        obj.Transform.LocalPosition = localPosition;
        return obj.AddComponent<ParticleEffect>();
    }
}
