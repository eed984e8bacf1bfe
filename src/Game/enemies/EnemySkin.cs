/// <summary>
/// An enemy model's skin: the material slots of a model built from many parts. Slot 0 is the body (every
/// part in <see cref="BodyParts"/>), slot 1, when the model has one, the gloves (<see cref="GloveParts"/>).
/// Like a single mesh's list it is copied out, changed and assigned back; the assignment repaints the parts.
/// Deactivating the skin's scene object hides every part (the body of a removed enemy vanishes this way while
/// its bones are still flying).
/// </summary>
public sealed class EnemySkin : Component, IMaterialSlots
{
    private Material[] _materials = [new Material("skin", Color.White)];

    /// <summary>Parts drawn with slot 0.</summary>
    public List<MeshRenderer> BodyParts { get; } = new();
    /// <summary>Arms drawn with slot 0.</summary>
    public List<ChainRenderer> BodyChains { get; } = new();
    /// <summary>Parts drawn with slot 1 (the gloves); slot 0 when the skin has a single slot.</summary>
    public List<MeshRenderer> GloveParts { get; } = new();
    /// <summary>Details that keep their own colours (eyes, boots, headgear) but show and hide with the skin.</summary>
    public List<MeshRenderer> Details { get; } = new();

    public int MaterialCount => _materials.Length;

    /// <summary>A copy of the slots; assign a list back to repaint.</summary>
    public Material[] Materials
    {
        get => (Material[])_materials.Clone();
        set
        {
            if (value is not { Length: > 0 }) return;
            _materials = Material.CopyInto(_materials, value);
            Repaint();
        }
    }

    public Material MaterialAt(int slot) => _materials[slot];

    /// <summary>Puts <paramref name="material"/> into every slot (a dead body's grey). Allocates nothing.</summary>
    public void SetAll(Material? material)
    {
        if (material == null) return;
        Array.Fill(_materials, material);
        Repaint();
    }

    /// <summary>Gives the slots back their own materials: <paramref name="body"/> to slot 0 and
    /// <paramref name="gloves"/> to slot 1 when there is one (a reused body's colours). Allocates nothing.</summary>
    public void SetSlots(Material? body, Material? gloves)
    {
        if (body != null) _materials[0] = body;
        if (gloves != null && _materials.Length > 1) _materials[1] = gloves;
        Repaint();
    }

    protected override void OnEnable() => SetVisible(true);

    protected override void OnDisable() => SetVisible(false);

    /// <summary>Applies the current slots to the parts.</summary>
    public void Repaint()
    {
        var body = _materials[0];
        var gloves = _materials.Length > 1 ? _materials[1] : body;
        foreach (var part in BodyParts) if (part.IsAlive) part.Material = body;
        foreach (var chain in BodyChains)
        {
            if (!chain.IsAlive) continue;
            if (chain.MaterialCount == 1) chain.Material = body;
            else chain.Materials = [body];
        }
        foreach (var part in GloveParts) if (part.IsAlive) part.Material = gloves;
    }

    private void SetVisible(bool visible)
    {
        foreach (var part in BodyParts) if (part.IsAlive) part.Visible = visible;
        foreach (var chain in BodyChains) if (chain.IsAlive) chain.Visible = visible;
        foreach (var part in GloveParts) if (part.IsAlive) part.Visible = visible;
        foreach (var part in Details) if (part.IsAlive) part.Visible = visible;
    }
}
