/*
 * Checks curve evaluation at chosen times: a linear curve holds its end values for times outside 0
 * to 1, while an eased one runs below the straight line early and above it late, still crossing
 * 0.5 midway.
 */
using LaneBrawler.Engine;

namespace LaneBrawler.Engine.Tests.Core;

public class CurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void ALinearCurveIsExactAndClampedOutsideItsKeys(float t, float expected)
    {
        Assert.Equal(expected, Curve.Linear(0, 0, 1, 1).Evaluate(t), 5);
    }

    [Fact]
    public void FlatTangentsEaseInAndOut()
    {
        var c = Curve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, c.Evaluate(0.5f), 5);
        Assert.True(c.Evaluate(0.1f) < 0.1f);
        Assert.True(c.Evaluate(0.9f) > 0.9f);
    }
}
