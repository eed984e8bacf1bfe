namespace LaneBrawler.Engine.Rendering;

/// <summary>A surface look: base colour, emission and a little shine. Copied, never shared, when changed.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Color Emission { get; set; } = Color.Black;
    /// <summary>0 matte … 1 glossy.</summary>
    public float Gloss { get; set; } = 0.2f;

    public Material Clone() => new(Name, Color) { Emission = Emission, Gloss = Gloss };

    /// <summary>Material slots set from <paramref name="value"/>: copied into <paramref name="slots"/> when
    /// the counts match (so repainting allocates nothing), else a copy of <paramref name="value"/>.</summary>
    public static Material[] CopyInto(Material[] slots, Material[] value)
    {
        if (slots.Length != value.Length) return (Material[])value.Clone();
        Array.Copy(value, slots, value.Length);
        return slots;
    }
    public override string ToString() => $"Material({Name})";
}
