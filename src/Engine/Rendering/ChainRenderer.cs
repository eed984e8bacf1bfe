namespace LaneBrawler.Engine.Rendering;

/// <summary>
/// A skinned limb: a tube through a chain of bone nodes, thickness following each bone's scale, with a ball
/// on the last bone (the fist). Drawn by the backend from the bones' world positions each frame. The tube
/// tapers from <see cref="Radius"/> at the first bone to <see cref="Radius"/> × <see cref="Taper"/> at the
/// bone before the fist, so a stretched arm keeps the look of an arm (thick at the shoulder, slim at the wrist).
/// </summary>
public sealed class ChainRenderer() : SlottedRenderer("skin")
{
    public Transform[] Bones { get; set; } = [];
    public float Radius { get; set; } = 0.12f;
    /// <summary>The tube's radius at the bone before the fist as a share of <see cref="Radius"/> (1: no taper).</summary>
    public float Taper { get; set; } = 1f;
    /// <summary>Radius of the ball on the last bone, before that bone's scale.</summary>
    public float EndRadius { get; set; } = 0.22f;
    public bool Visible { get; set; } = true;


    /// <summary>The tube's radius at bone <paramref name="index"/>, before the bone's own scale.</summary>
    public float RadiusAt(int index)
    {
        int last = Bones.Length - 2;
        float u = last <= 0 ? 0f : Mathf.Clamp01((float)index / last);
        return Radius * (1f + (Taper - 1f) * u);
    }
}
