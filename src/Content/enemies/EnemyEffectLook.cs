namespace LaneBrawler.Content;

/// <summary>
/// Shows solid pieces with a particle effect: the ground zone's flat plate and the warning's "!" sign are
/// visible exactly while their effect emits, and pulse so the telegraph reads at a glance.
/// </summary>
public sealed class EnemyEffectLook : Component
{
    public ParticleEffect? effect;
    public List<MeshRenderer> meshes = new();
    public List<WorldText> texts = new();
    /// <summary>Pulses per second of the pieces' brightness.</summary>
    public float pulseRate = 4f;

    private Color[] _colors = [];

    // Hidden from the moment the enemy is made, not only from its first frame.
    protected override void Awake() => Show(false);

    // The pieces' own colours are taken at the first start; a reused enemy's start gives them back (the pulse
    // left them dimmed).
    protected override void Start()
    {
        if (_colors.Length != meshes.Count)
        {
            _colors = new Color[meshes.Count];
            for (int i = 0; i < meshes.Count; i++) _colors[i] = meshes[i].Material.Color;
        }
        else
            for (int i = 0; i < meshes.Count; i++) meshes[i].Material.Color = _colors[i];
        Show(false);
    }

    protected override void LateUpdate()
    {
        bool on = effect != null && effect.IsEmitting;
        Show(on);
        if (!on) return;
        float k = 0.75f + 0.25f * MathF.Sin(Time.Time * pulseRate * MathF.Tau);
        for (int i = 0; i < meshes.Count; i++)
        {
            var c = _colors[i];
            meshes[i].Material.Color = new Color(c.R * k, c.G * k, c.B * k, c.A);
        }
        foreach (var text in texts) text.Alpha = k;
    }

    private void Show(bool visible)
    {
        foreach (var mesh in meshes) mesh.Visible = visible;
        foreach (var text in texts) text.Alpha = visible ? 1f : 0f;
    }
}
