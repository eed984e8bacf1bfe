namespace LaneBrawler.Content;

/// <summary>
/// The colour-blind look of one enemy: a white shape on its chest that names its kind without colour (its
/// kind's mark: ● plain, ▲ tall, ■ fat, ◆ hammer, ✚ stick, ★ boss), and dark stripes over its red warning zone (bars
/// across the hammer's plate, rings in the boss's landing circle). The pieces show while the setting is on
/// and the enemy lives; <see cref="ColorBlindLook"/> adds this to each enemy the first time it is needed.
/// </summary>
public sealed class KindMark : Component
{
    private static readonly Color StripeColor = new(0.08f, 0.06f, 0.06f);
    private const int HammerStripes = 5;

    private EnemyBehaviour? _enemy;
    private WorldText? _badge;
    private MeshRenderer? _plate;
    private readonly List<MeshRenderer> _stripes = new();

    protected override void Awake()
    {
        _enemy = GetComponent<EnemyBehaviour>();
        var torso = Transform.Find("Torso") ?? Transform;
        var badge = Scene.Create("KindMark", torso);
        _badge = badge.AddComponent<WorldText>();
        _badge.Text = GetComponent<EnemyKindTag>()?.Kind.Mark ?? "";
        // The badge sits in the model, so it grows with a bigger kind (the boss) by itself.
        _badge.Size = 0.7f;
        _badge.Color = Color.White;
        _badge.Outline = new Color(0f, 0f, 0f, 0.95f);
        if (_enemy?.particleZone is { } zone) Stripe(zone.Transform);
    }

    protected override void LateUpdate()
    {
        bool on = SaveLoadManager.GetColorBlindLook();
        if (_badge != null) _badge.Alpha = on && _enemy is { isDead: false } ? 1f : 0f;
        bool zone = on && _plate is { Visible: true };
        foreach (var stripe in _stripes) stripe.Visible = zone;
    }

    /// <summary>Hazard stripes over the zone's plate, just above it.</summary>
    private void Stripe(Transform zone)
    {
        _plate = zone.Find("ZonePlate")?.SceneObject.GetComponent<MeshRenderer>();
        if (_plate == null) return;
        var size = _plate.Size;
        var at = _plate.Transform.LocalPosition + new Vector3(0f, 0.015f, 0f);
        if (_plate.Shape == Primitive.Cylinder)
        {
            foreach (float k in new[] { 0.35f, 0.7f })
                AddStripe(zone, Primitive.Ring, new Vector3(size.X * k, 0.03f, size.Z * k), at);
            return;
        }
        float pitch = size.Z / HammerStripes;
        for (int i = 0; i < HammerStripes; i++)
            AddStripe(zone, Primitive.Cube, new Vector3(size.X, 0.03f, pitch * 0.45f), at + new Vector3(0f, 0f, (i + 0.5f) * pitch - size.Z * 0.5f));
    }

    private void AddStripe(Transform zone, Primitive shape, Vector3 size, Vector3 at)
    {
        var stripe = EnemyModel.Mesh(Scene, zone, "ZoneStripe", shape, size, at, StripeColor, gloss: 0f);
        stripe.CastShadow = false;
        stripe.Visible = false;
        _stripes.Add(stripe);
    }
}
