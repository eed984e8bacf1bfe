/// <summary>
/// The bend of a stretched arm: a fresh function for every punch and tornado. With an exponent f drawn from
/// [1, 1.3] and h = half the chain (remainder dropped), x ↦ (h^f − x^f) × 0.01: zero at h, positive below it,
/// negative above it. Its value is an offset in world units along the lane.
/// </summary>
public static class ArmBend
{
    public const float MinExponent = 1f;
    public const float MaxExponent = 1.3f;

    /// <summary>The function for a given exponent. An attack draws its exponent through an
    /// <see cref="ArmBendFunction"/>, which keeps one delegate for all its attacks.</summary>
    public static Func<float, float> Make(float exponent, int boneCount)
    {
        float yDiff = YDiff(boneCount, exponent);
        return x => Value(yDiff, exponent, x);
    }

    /// <summary>h^f, h the half chain (remainder dropped).</summary>
    internal static float YDiff(int boneCount, float exponent) => MathF.Pow(boneCount / 2, exponent);

    /// <summary>(yDiff − x^f) × 0.01.</summary>
    internal static float Value(float yDiff, float exponent, float x) => (yDiff - MathF.Pow(x, exponent)) * 0.01f;

    /// <summary>The function's value, with a result that is not a number (a negative argument) read as 0.</summary>
    public static float Safe(Func<float, float> bend, float x)
    {
        float v = bend(x);
        return float.IsNaN(v) ? 0f : v;
    }
}
