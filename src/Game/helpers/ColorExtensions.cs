namespace Kavo.Helpers;

/// <summary>Copies of a colour with one channel replaced.</summary>
public static class ColorExtensions
{
    public static Color SetR(this Color c, float r) => c with { R = r };
    public static Color SetG(this Color c, float g) => c with { G = g };
    public static Color SetB(this Color c, float b) => c with { B = b };
    public static Color SetA(this Color c, float a) => c with { A = a };

    /// <summary>The red, green and blue of <paramref name="refColor"/> with the alpha of <paramref name="c"/>.</summary>
    public static Color ChangeColorExceptA(this Color c, Color refColor) => refColor with { A = c.A };
}

/// <summary>One colour channel of a UI graphic (image or text) replaced, the other three kept.</summary>
public static class UIExtensions
{
    public static void SetColorR(this UIImage m, float r) => m.Color = m.Color.SetR(r);
    public static void SetColorG(this UIImage m, float g) => m.Color = m.Color.SetG(g);
    public static void SetColorB(this UIImage m, float b) => m.Color = m.Color.SetB(b);
    public static void SetColorA(this UIImage m, float a) => m.Color = m.Color.SetA(a);
    public static void SetColorR(this UIText m, float r) => m.Color = m.Color.SetR(r);
    public static void SetColorG(this UIText m, float g) => m.Color = m.Color.SetG(g);
    public static void SetColorB(this UIText m, float b) => m.Color = m.Color.SetB(b);
    public static void SetColorA(this UIText m, float a) => m.Color = m.Color.SetA(a);
}

/// <summary>Main colours of a model's material list; index −1 means every material.</summary>
public static class MaterialExtensions
{
    public static void ChangeColor(this IList<Material> materials, Color c, int index = -1)
    {
        foreach (var m in Chosen(materials, index)) m.Color = c;
    }

    /// <summary>Blends the chosen materials from <paramref name="fromColor"/> (or each one's own colour)
    /// toward <paramref name="endColor"/> at <paramref name="t"/>, limited to 0 … 1.</summary>
    public static void ColorLerp(this IList<Material> materials, Color endColor, float t, Color? fromColor = null, int index = -1)
    {
        foreach (var m in Chosen(materials, index)) m.Color = Color.Lerp(fromColor ?? m.Color, endColor, t);
    }

    private static IEnumerable<Material> Chosen(IList<Material> materials, int index)
    {
        if (index == -1) return materials;
        return index >= 0 && index < materials.Count ? [materials[index]] : [];
    }
}

public static class ParticleExtensions
{
    /// <summary>Sets the effect's start colour to the constant colour <paramref name="c"/>.</summary>
    public static void ChangeColor(this ParticleEffect ps, Color c) => ps.StartColor = c;
}
