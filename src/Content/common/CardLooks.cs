/*
 * Draws the effects of the fight's cards, reusing one particle effect per look and a single comet
 * ball instead of building new ones for each use. Create builds them all and must be the way in,
 * since the other methods use its fields without null checks. A one-shot look moves its shared
 * effect to the spot and plays it; the guard and the glints loop until switched off. Update keeps
 * those two on the hero and carries a comet from launch to landing. Frost instead changes the
 * enemy's own body material and remembers the old colours to put back.
 */
using Kavo.Cards;

namespace LaneBrawler.Content;

/// <summary>
/// How the equipped cards' effects look in the fight, each its own: a heal's green rise with its "+5 HP", a
/// card's blow as a white-hot burst, a chilled enemy's frost tint (its body turns ice-blue while it walks
/// slower), a chain's spark drawn as a line of sparks from enemy to enemy, a comet falling from the sky onto
/// its target, a blast ring around the hero, a golden guard circling the hero while it is raised, flames
/// on a striker that burns, and gold glints around the hero while coins count more.
/// </summary>
public sealed class CardLooks : Component, ICardLooks
{
    public const float CometFallSeconds = 0.3f;
    public const float CometHeight = 9f;
    private static readonly Color Ice = new(0.55f, 0.85f, 1f);

    private static readonly ParticlePreset Rise = new(Burst: 22, Lifetime: (0.6f, 1.1f), Speed: (0.3f, 1.2f), Size: (0.12f, 0.24f),
        Start: new Color(0.35f, 1f, 0.45f), End: new Color(0.2f, 0.9f, 0.3f, 0f), Gravity: -3.5f, ShapeRadius: 0.6f);
    private static readonly ParticlePreset Impact = new(Burst: 26, Lifetime: (0.25f, 0.5f), Speed: (3f, 7f), Size: (0.14f, 0.3f),
        Start: new Color(1f, 0.95f, 0.75f), End: new Color(1f, 0.5f, 0.1f, 0f));
    /// <summary>
    /// Burst is 0 because Spark emits the dots itself. One link takes 21 stops of 2 particles, 42
    /// in all, so 192 has room for four links at once (168).
    /// </summary>
    private static readonly ParticlePreset SparkDot = new(Burst: 0, Lifetime: (0.3f, 0.5f), Speed: (0.1f, 0.5f), Size: (0.2f, 0.34f),
        Start: new Color(1f, 1f, 0.55f), End: new Color(0.5f, 0.75f, 1f, 0f), EndSize: 0.4f, MaxParticles: 192);
    /// <summary>
    /// Loops for as long as the ball falls; Update stops it at the landing.
    /// </summary>
    private static readonly ParticlePreset CometTail = new(Burst: 0, Lifetime: (0.2f, 0.4f), Speed: (0.2f, 0.8f), Size: (0.25f, 0.45f),
        Start: new Color(1f, 0.75f, 0.3f), End: new Color(1f, 0.25f, 0.05f, 0f), Duration: 0.35f, Loop: true, Rate: 90f, ShapeRadius: 0.2f);
    private static readonly ParticlePreset CometBurst = new(Burst: 44, Lifetime: (0.35f, 0.7f), Speed: (3f, 8f), Size: (0.2f, 0.4f),
        Start: new Color(1f, 0.7f, 0.25f), End: new Color(0.9f, 0.2f, 0.05f, 0f), Gravity: 4f, Shape: EmitShape.Ring, ShapeRadius: 0.6f, MaxParticles: 96);
    private static readonly ParticlePreset BlastRing = new(Burst: 40, Lifetime: (0.3f, 0.5f), Speed: (5f, 8f), Size: (0.16f, 0.3f),
        Start: new Color(0.6f, 1f, 1f), End: new Color(0.2f, 0.6f, 1f, 0f), Shape: EmitShape.Ring, ShapeRadius: 0.5f, MaxParticles: 96);
    private static readonly ParticlePreset GuardRing = new(Burst: 6, Lifetime: (0.4f, 0.7f), Speed: (0.05f, 0.2f), Size: (0.12f, 0.2f),
        Start: new Color(1f, 0.85f, 0.3f), End: new Color(1f, 0.6f, 0.1f, 0f), Duration: 0.5f, Loop: true, Rate: 40f, Gravity: -1.5f,
        Shape: EmitShape.Ring, ShapeRadius: 0.9f);
    private static readonly ParticlePreset Flames = new(Burst: 24, Lifetime: (0.35f, 0.7f), Speed: (0.4f, 1.6f), Size: (0.16f, 0.32f),
        Start: new Color(1f, 0.55f, 0.1f), End: new Color(0.9f, 0.1f, 0.02f, 0f), Gravity: -4f, ShapeRadius: 0.45f);
    private static readonly ParticlePreset Glints = new(Burst: 4, Lifetime: (0.4f, 0.8f), Speed: (0.2f, 0.6f), Size: (0.08f, 0.16f),
        Start: new Color(1f, 0.9f, 0.3f), End: new Color(1f, 0.8f, 0.2f, 0f), Duration: 0.5f, Loop: true, Rate: 10f, Gravity: -1f,
        ShapeRadius: 0.7f);

    private ParticleEffect _rise = null!, _impact = null!, _spark = null!, _tail = null!, _cometBurst = null!, _blast = null!,
        _guard = null!, _flames = null!, _glints = null!;
    private MeshRenderer _comet = null!;
    private PlayerBehaviour? _player;
    private Vector3 _cometTarget;
    /// <summary>
    /// Share of the fall done, from 0 at launch to 1 at the target, not seconds; below 0 no comet
    /// is falling.
    /// </summary>
    private float _cometT = -1f;

    /// <summary>
    /// A chilled body's material with the colours it had before the tint, so the thaw can restore
    /// them exactly.
    /// </summary>
    private sealed class Tinted
    {
        public Material Material = null!;
        public Color Color;
        public Color Emission;
    }

    /// <summary>
    /// Enemies tinted now, at most one entry for each; Frost relies on that to save the true
    /// colours only once.
    /// </summary>
    private readonly List<(EnemyBehaviour enemy, Tinted tint)> _tinted = new();
    /// <summary>
    /// Records given back by a thaw, taken again by the next chill so that repeated chills need not
    /// allocate.
    /// </summary>
    private readonly Stack<Tinted> _spareTints = new();

    /// <summary>Builds the looks' effects under <paramref name="root"/>.</summary>
    public static CardLooks Create(Scene scene)
    {
        var obj = scene.Create("CardLooks");
        var looks = obj.AddComponent<CardLooks>();
        var t = obj.Transform;
        looks._rise = Rise.Spawn(scene, t, "HealRise", Vector3.Zero);
        looks._impact = Impact.Spawn(scene, t, "CardImpact", Vector3.Zero);
        looks._spark = SparkDot.Spawn(scene, t, "ChainSpark", Vector3.Zero);
        looks._tail = CometTail.Spawn(scene, t, "CometTail", Vector3.Zero);
        looks._cometBurst = CometBurst.Spawn(scene, t, "CometBurst", Vector3.Zero);
        looks._blast = BlastRing.Spawn(scene, t, "BlastRing", Vector3.Zero);
        looks._guard = GuardRing.Spawn(scene, t, "GuardRing", Vector3.Zero);
        looks._flames = Flames.Spawn(scene, t, "Burn", Vector3.Zero);
        looks._glints = Glints.Spawn(scene, t, "LuckGlints", Vector3.Zero);
        var comet = scene.Create("Comet", t);
        looks._comet = comet.AddComponent<MeshRenderer>();
        looks._comet.Shape = Primitive.Sphere;
        looks._comet.Size = new Vector3(0.9f, 0.9f, 0.9f);
        looks._comet.Material = new Material("Comet", new Color(1f, 0.6f, 0.2f)) { Emission = new Color(0.9f, 0.45f, 0.1f) };
        looks._comet.CastShadow = false;
        looks._comet.Visible = false;
        return looks;
    }

    protected override void Start() => _player = FindFirst<PlayerBehaviour>();

    protected override void Update()
    {
        // The guard and the glints stay with the hero.
        if (Alive(_player))
        {
            var hero = _player!.Transform.Position;
            // Moved each frame even while stopped, so either effect starts at the hero whenever it
            // is switched on. Without a living hero both stay where they were.
            _guard.Transform.Position = hero + Vector3.UnitY * 0.2f;
            _glints.Transform.Position = hero + Vector3.UnitY * 1.2f;
        }
        if (_cometT < 0f) return;
        _cometT += Time.DeltaTime / CometFallSeconds;
        // Slants down from 9 up and 2 toward negative X: at half the fall the ball is 4.5 up and 1
        // aside. Capping the share at 1 puts a frame that overshoots exactly on the target.
        var at = _cometTarget + Vector3.UnitY * (CometHeight * (1f - Math.Min(1f, _cometT))) + Vector3.UnitX * (1f - Math.Min(1f, _cometT)) * -2f;
        _comet.Transform.Position = at;
        _tail.Transform.Position = at;
        if (_cometT < 1f) return;
        // Back to idle before the burst, so the landing plays once per comet.
        _cometT = -1f;
        _comet.Visible = false;
        _tail.Stop();
        _cometBurst.Transform.Position = _cometTarget + Vector3.UnitY * 0.2f;
        _cometBurst.Play();
        CamFollower.Instance.ShakeCam(0.35f, 2f);
    }

    public void Heal(Vector3 at, float amount)
    {
        _rise.Transform.Position = at + Vector3.UnitY;
        _rise.Play();
        // A heal of zero or less still shows the green rise, but no number.
        if (amount > 0f) FloatingText.Spawn(Scene, FloatingTexts.BuffText, at + Vector3.UnitY * 2.4f, NumberText.Join("+", NumberText.Of(amount), " HP"));
    }

    public void Strike(Vector3 at)
    {
        _impact.Transform.Position = at;
        _impact.Play();
        CamFollower.Instance.ShakeCam(0.3f, 1.5f);
    }

    /// <summary>
    /// Tints or restores the enemy's body. Both directions can be repeated harmlessly: a second
    /// chill and a thaw without a chill return early.
    /// </summary>
    public void Frost(EnemyBehaviour enemy, bool chilled)
    {
        int index = -1;
        for (int i = 0; i < _tinted.Count; i++)
            if (_tinted[i].enemy == enemy) index = i;
        if (chilled)
        {
            // An enemy already tinted must not be saved again, or the ice colour would be kept as
            // its own. A body without a material is left out, and its later thaw finds no entry.
            if (index >= 0 || enemy.regularMatStick is not { } body) return;
            var tint = _spareTints.Count > 0 ? _spareTints.Pop() : new Tinted();
            tint.Material = body;
            tint.Color = body.Color;
            tint.Emission = body.Emission;
            // Goes 65% of the way to ice, so some of the body's own colour remains: white becomes
            // about (0.71, 0.90, 1).
            body.Color = Color.Lerp(body.Color, Ice, 0.65f);
            body.Emission = new Color(0.12f, 0.28f, 0.4f);
            _tinted.Add((enemy, tint));
            return;
        }
        if (index < 0) return;
        var (_, t) = _tinted[index];
        // Restores the material saved at the chill, not whichever one the enemy holds now.
        t.Material.Color = t.Color;
        t.Material.Emission = t.Emission;
        _tinted.RemoveAt(index);
        _spareTints.Push(t);
    }

    public void Spark(Vector3 from, Vector3 to)
    {
        const int Dots = 20;
        var side = Vector3.UnitZ * 0.25f;
        // Inclusive, so dots land at both ends: 20 steps make 21 stops. The single emitter hops
        // along the line and emits at each stop within this one call.
        for (int i = 0; i <= Dots; i++)
        {
            float f = i / (float)Dots;
            // A zigzag: every other dot steps off the straight line, as a spark does.
            _spark.Transform.Position = Vector3.Lerp(from, to, f) + (i % 2 == 0 ? side : -side) + Vector3.UnitY * (i % 3 == 0 ? 0.15f : -0.1f);
            _spark.Emit(2);
        }
    }

    /// <summary>
    /// Only launches the comet; Update moves it and plays the burst on landing. There is one ball,
    /// so a call during a fall starts it over toward the new target.
    /// </summary>
    public void Comet(Vector3 at, float radius)
    {
        _cometTarget = at;
        _cometT = 0f;
        _comet.Visible = true;
        _comet.Transform.Position = at + Vector3.UnitY * CometHeight;
        _tail.Transform.Position = _comet.Transform.Position;
        _tail.Play();
        // The burst's ring widens with the blow: radius 3 gives 1.5, while anything under 1.2
        // keeps the preset's 0.6.
        _cometBurst.ShapeRadius = Math.Max(0.6f, radius * 0.5f);
    }

    public void Blast(Vector3 at, float radius)
    {
        _blast.Transform.Position = at + Vector3.UnitY * 0.6f;
        // Speed sets the reach, as the particles live 0.3 to 0.5 s: radius 3 gives 4.8 to 6.6
        // units a second, so the farthest fly about 3.3 units.
        _blast.SpeedMin = radius * 1.6f;
        _blast.SpeedMax = radius * 2.2f;
        _blast.Play();
    }

    /// <summary>
    /// Only starts or stops the loop; the ring's place comes from Update, which follows the hero.
    /// </summary>
    public void Guard(Vector3 at, bool raised)
    {
        if (raised) _guard.Play();
        else _guard.Stop();
    }

    public void Burn(Vector3 at)
    {
        _flames.Transform.Position = at;
        _flames.Play();
    }

    /// <summary>
    /// The glints loop until this is called with false.
    /// </summary>
    public void Luck(bool running)
    {
        if (running) _glints.Play();
        else _glints.Stop();
    }
}
