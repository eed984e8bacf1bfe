/*
 * Pins the vector helpers: viewport and canvas conversion, box and distance checks, ground-plane
 * projections, random points and the single-axis setters. Each data string names a rule and picks
 * the matching case of one switch, so the two spellings must agree. No world is created, as the
 * cases are plain arithmetic on vectors.
 */
using System.Numerics;
using Kavo.Helpers;
using LaneBrawler.Engine;

namespace LaneBrawler.Game.Tests.Helpers;

public sealed class VectorExtensionsTests
{
    /// <summary>
    /// The sides differ, so a conversion that mixed up the axes would give wrong numbers.
    /// </summary>
    private static readonly Vector2 Canvas = new(3000, 5000);

    [Theory]
    [InlineData("viewport centre is the canvas origin")]
    [InlineData("viewport corner is the canvas half size")]
    [InlineData("canvas to viewport inverts viewport to canvas")]
    [InlineData("a point on a face is in the box")]
    [InlineData("just outside a face is not")]
    [InlineData("equal distances are not bigger")]
    [InlineData("farther is bigger")]
    [InlineData("ground distance is squared and ignores height")]
    [InlineData("random between equal corners is the corner")]
    [InlineData("setters and plane projections")]
    public void Edge_cases(string rule)
    {
        switch (rule)
        {
            case "viewport centre is the canvas origin":
                // Each axis is (value - 0.5) × size, so the centre gives zero; the depth of 7 is
                // dropped.
                Assert.Equal(Vector3.Zero, new Vector3(0.5f, 0.5f, 7f).ViewPortToCanvasPoint(Canvas));
                break;
            case "viewport corner is the canvas half size":
                Assert.Equal(new Vector3(1500, 2500, 0), new Vector3(1, 1, 0).ViewPortToCanvasPoint(Canvas));
                break;
            case "canvas to viewport inverts viewport to canvas":
                // X goes (0.2 - 0.5) × 3000 = -900 and back to 0.2, Y goes to 2000 and back to
                // 0.9. The comparison is to five decimals because floats round on the way.
                var v = new Vector3(0.2f, 0.9f, 0);
                var back = v.ViewPortToCanvasPoint(Canvas).CanvasToViewPort(Canvas);
                Assert.Equal(v.X, back.X, 5);
                Assert.Equal(v.Y, back.Y, 5);
                break;
            case "a point on a face is in the box":
                // The argument holds half extents around the origin, so X = 2 and Y = -1 lie on
                // faces, and the faces count as inside.
                Assert.True(new Vector3(2, -1, 0.5f).IsInBoundArea(new Vector3(2, 1, 1)));
                break;
            case "just outside a face is not":
                Assert.False(new Vector3(2.01f, 0, 0).IsInBoundArea(new Vector3(2, 1, 1)));
                break;
            case "equal distances are not bigger":
                // Both distances are 3 and the comparison is strict, so a tie gives false.
                Assert.False(new Vector3(3, 0, 0).IsBigger(Vector3.Zero, new Vector3(0, 0, -3)));
                break;
            case "farther is bigger":
                Assert.True(new Vector3(3.1f, 0, 0).IsBigger(Vector3.Zero, new Vector3(0, 0, -3)));
                break;
            case "ground distance is squared and ignores height":
                // (0 - 3)² + (0 - 4)² = 25, with no square root taken; the heights 5 and -1 play
                // no part.
                Assert.Equal(25f, new Vector3(0, 5, 0).Distance2D(new Vector3(3, -1, 4)));
                // The argument is subtracted from the receiver, and the difference in Z lands in
                // the result's Y.
                Assert.Equal(new Vector2(-3, -4), new Vector3(0, 5, 0).Difference2D(new Vector3(3, -1, 4)));
                break;
            case "random between equal corners is the corner":
                var a = new Vector3(1, 2, 3);
                // With equal corners the random source can't matter, so the overload without a
                // source can be checked exactly too.
                Assert.Equal(a, a.GetRandomBetween(a, new SeededRandom(5)));
                Assert.Equal(a, a.GetRandomBetween(a));
                // Each axis has its own range, so every component is checked against its own
                // bound.
                var r = Vector3.Zero.GetRandomBetween(new Vector3(1, 10, 100), new SeededRandom(5));
                Assert.InRange(r.X, 0, 1);
                Assert.InRange(r.Y, 0, 10);
                Assert.InRange(r.Z, 0, 100);
                break;
            case "setters and plane projections":
                Assert.Equal(new Vector3(9, 2, 3), new Vector3(1, 2, 3).SetX(9));
                Assert.Equal(new Vector3(1, 9, 3), new Vector3(1, 2, 3).SetY(9));
                Assert.Equal(new Vector3(1, 2, 9), new Vector3(1, 2, 3).SetZ(9));
                Assert.Equal(new Vector2(1, 9), new Vector2(1, 2).SetY(9));
                // The 2D Y becomes Z on the ground, with height 0.
                Assert.Equal(new Vector3(4, 0, 5), new Vector2(4, 5).Vector3XZ());
                break;
        }
    }
}
