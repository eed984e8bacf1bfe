namespace LaneBrawler.Content;

/// <summary>
/// The buff pickup: a glowing orb in the colour of its bonus (blue reach, yellow punch speed, red power)
/// over a ground ring. It starts on the pickup layer; the pickup moves itself to "Buff" when collectable.
/// </summary>
public static class PickupTemplate
{
    public static readonly Template Pickup = new("buffPickup", Build);

    /// <summary>Pickups made while the level loads, for the drops of a busy fight: a kill's and a box's
    /// pickups can lie on the lane together while earlier ones are still flying in, and a tornado through a
    /// crowd drops several at once (with four stocked, such a fight built 12-13.5 kB pickups mid-fight).</summary>
    public const int Stocked = 8;

    /// <summary>Each stocked pickup wakes as it is made: a pickup asleep until its first drop joined the
    /// effects' and the physics' lists then, and one joining past their room grew them mid-fight (4.5 kB).</summary>
    public static void Stock(Scene scene) => scene.Stock(Pickup, Stocked, awake: true);

    /// <summary>Motes rising from the ground ring.</summary>
    private static readonly ParticlePreset Glitter = new(Burst: 6, Lifetime: (0.5f, 0.8f), Speed: (0.05f, 0.2f), Size: (0.08f, 0.14f),
        Start: new Color(1f, 1f, 0.85f, 0.9f), End: new Color(1f, 1f, 0.85f, 0f), Duration: 0.6f, Loop: true, Rate: 18f,
        Gravity: -1.2f, Shape: EmitShape.Ring, ShapeRadius: 0.6f);

    private static SceneObject Build(Scene scene)
    {
        var root = scene.Create("BuffPickup");
        root.Layer = GameLayers.Pickup;
        var col = root.AddComponent<SphereCollider>();
        col.Radius = 0.45f;
        col.Center = new Vector3(0, 0.5f, 0);
        col.IsTrigger = true;
        var buff = root.AddComponent<BuffBehaviour>();

        buff.buffRange = Look(scene, root, "RangeLook", new Color(0.30f, 0.62f, 0.98f), Primitive.Sphere);
        buff.buffRate = Look(scene, root, "RateLook", new Color(0.98f, 0.80f, 0.22f), Primitive.Sphere);
        buff.buffPower = Look(scene, root, "PowerLook", new Color(0.93f, 0.33f, 0.30f), Primitive.Sphere);
        buff.buffRate.SetActive(false);
        buff.buffPower.SetActive(false);

        buff.zone = Glitter.Spawn(scene, root.Transform, "Zone", new Vector3(0, 0.05f, 0));

        // Grows past full size and settles; the height rises and falls over the pop and the flight.
        buff.scalePop = Curve.Smooth((0f, 0.2f), (0.6f, 1.25f), (1f, 1f));
        buff.curveLerp = Curve.Smooth((0f, 0.5f), (0.45f, 1.1f), (1f, 0f));
        buff.statTextPrefab = FloatingTexts.BuffText;

        root.AddComponent<PickupSpin>();
        buff.KeepAsBuilt();
        return root;
    }

    private static SceneObject Look(Scene scene, SceneObject root, string name, Color color, Primitive shape)
    {
        var look = scene.Create(name, root.Transform);
        look.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        var orb = look.AddComponent<MeshRenderer>();
        orb.Shape = shape;
        orb.Size = new Vector3(0.5f, 0.5f, 0.5f);
        orb.Material = new Material(name, color) { Emission = color.Scaled(0.6f), Gloss = 0.8f };
        var halo = scene.Create("Halo", look.Transform);
        var ring = halo.AddComponent<MeshRenderer>();
        ring.Shape = Primitive.Ring;
        ring.Size = new Vector3(0.8f, 0.08f, 0.8f);
        ring.CastShadow = false;
        ring.Material = new Material(name + "-halo", Color.Lerp(color, Color.White, 0.5f)) { Emission = color.Scaled(0.4f) };
        return look;
    }
}

/// <summary>Turns the pickup's looks slowly so the orb catches the light.</summary>
public sealed class PickupSpin : Component
{
    protected override void LateUpdate()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.Name.EndsWith("Look", StringComparison.Ordinal)) child.Rotate(new Vector3(0, 120f * Time.DeltaTime, 0));
        }
    }
}
