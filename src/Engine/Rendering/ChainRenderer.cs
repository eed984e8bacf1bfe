namespace LaneBrawler.Engine.Rendering;

/// <summary>
/// A skinned limb: a tube through a chain of bone nodes, thickness following each bone's scale, with a ball
/// on the last bone (the fist). Drawn by the backend from the bones' world positions each frame. The tube
/// tapers from <see cref="Radius"/> at the first bone to <see cref="Radius"/> × <see cref="Taper"/> at the
/// bone before the fist, so a stretched arm keeps the look of an arm (thick at the shoulder, slim at the wrist).
/// </summary>
public sealed class ChainRenderer : Component, IMaterialSlots
{
    private Material[] _materials = [new Material("skin", Color.White)];

    public Transform[] Bones { get; set; } = [];
    public float Radius { get; set; } = 0.12f;
    /// <summary>The tube's radius at the bone before the fist as a share of <see cref="Radius"/> (1: no taper).</summary>
    public float Taper { get; set; } = 1f;
    /// <summary>Radius of the ball on the last bone, before that bone's scale.</summary>
    public float EndRadius { get; set; } = 0.22f;
    public bool Visible { get; set; } = true;

    public Material[] Materials
    {
        get => (Material[])_materials.Clone();
        set => _materials = value is { Length: > 0 } ? Material.CopyInto(_materials, value) : [new Material("skin", Color.White)];
    }

    /// <summary>The first slot, without copying the list.</summary>
    public Material Material
    {
        get => _materials[0];
        set => _materials[0] = value;
    }

    /// <summary>The tube's radius at bone <paramref name="index"/>, before the bone's own scale.</summary>
    public float RadiusAt(int index)
    {
        int last = Bones.Length - 2;
        float u = last <= 0 ? 0f : Mathf.Clamp01((float)index / last);
        return Radius * (1f + (Taper - 1f) * u);
    }

    public int MaterialCount => _materials.Length;
    public Material MaterialAt(int slot) => _materials[slot];
}
