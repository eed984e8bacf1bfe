/// <summary>
/// An arm-bend function its owner draws afresh for every attack without making a new delegate: the same
/// <see cref="Function"/> takes the newly drawn exponent. Only one attack at a time may use one instance.
/// </summary>
public sealed class ArmBendFunction
{
    private float _exponent = ArmBend.MinExponent;
    private float _yDiff;

    public ArmBendFunction() => Function = Evaluate;

    public Func<float, float> Function { get; }

    /// <summary>Draws the exponent from <paramref name="random"/> for a chain of <paramref name="boneCount"/>
    /// bones and returns <see cref="Function"/>.</summary>
    public Func<float, float> Draw(SeededRandom random, int boneCount)
    {
        _exponent = random.Range(ArmBend.MinExponent, ArmBend.MaxExponent);
        _yDiff = ArmBend.YDiff(boneCount, _exponent);
        return Function;
    }

    private float Evaluate(float x) => ArmBend.Value(_yDiff, _exponent, x);
}
