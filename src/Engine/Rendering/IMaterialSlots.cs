namespace LaneBrawler.Engine.Rendering;

/// <summary>
/// A drawn thing's list of material slots: read one slot, or copy the list out, change it and assign it back
/// (the assignment repaints). Reading <see cref="Materials"/> gives a copy; <see cref="MaterialAt"/> does not.
/// </summary>
public interface IMaterialSlots
{
    int MaterialCount { get; }
    Material MaterialAt(int slot);
    Material[] Materials { get; set; }
}

/// <summary>A drawn component that keeps its material slots: at least one, the first named
/// <c>defaultName</c> in white until the slots are assigned.</summary>
public abstract class SlottedRenderer(string defaultName) : Component, IMaterialSlots
{
    private Material[] _materials = [new Material(defaultName, Color.White)];

    public Material[] Materials
    {
        get => (Material[])_materials.Clone();
        set => _materials = value is { Length: > 0 } ? Material.CopyInto(_materials, value) : [new Material(defaultName, Color.White)];
    }

    /// <summary>The first slot, without copying the list.</summary>
    public Material Material
    {
        get => _materials[0];
        set => _materials[0] = value;
    }

    public int MaterialCount => _materials.Length;
    public Material MaterialAt(int slot) => _materials[slot];
}
