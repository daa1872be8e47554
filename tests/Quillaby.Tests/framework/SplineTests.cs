/*
 * Checks the Spline curve, built from key values that are stored with their tangents. The
 * three-value constructor prepares an open curve at once, while addKey needs a call to Calculate
 * afterwards, which can also close the curve into a loop. getPoint takes a position from 0 to 1
 * over the whole curve; getFrame and getGradient take a sector and a position inside it.
 * MiddleWithin picks a middle key that keeps the drawn curve between two bounds.
 */
namespace Quillaby.Tests.Framework;

public class SplineTests
{
    [Theory]
    // a draw-back far past the left edge is pulled in until the whole curve, overshoot too, stays in
    [InlineData(26, -199, 240, 36, 444)]
    [InlineData(454, 700, 200, 36, 444)]
    // a curve already inside keeps its middle key
    [InlineData(100, 60, 300, 36, 444)]
    // an end outside the room widens it rather than bending the curve out of shape
    [InlineData(20, -30, 240, 36, 444)]
    public void A_middle_key_is_pulled_in_only_as_far_as_keeps_the_curve_inside(float p1, float middle, float p3, float lo, float hi)
    {
        float kept = Spline.MiddleWithin(p1, middle, p3, lo, hi);
        var s = new Spline(p1, kept, p3);
        // An end outside the bounds widens them for the check: with p1 = 20 and lo = 36 the curve
        // may go down to 20.
        float low = MathF.Min(lo, MathF.Min(p1, p3)), high = MathF.Max(hi, MathF.Max(p1, p3));
        // Samples the curve at 201 points, since it can overshoot its keys and checking the keys
        // alone would miss that.
        var points = Enumerable.Range(0, 201).Select(k => s.getPoint(k / 200f)).ToList();
        Assert.All(points, v => Assert.InRange(v, low - 0.01f, high + 0.01f));
        var before = new Spline(p1, middle, p3);
        bool wasInside = Enumerable.Range(0, 201).Select(k => before.getPoint(k / 200f)).All(v => v >= low && v <= high);
        // A middle key that already works must come back exactly equal, not merely close.
        if (wasInside) Assert.Equal(middle, kept);
        else
        {
            Assert.NotEqual(middle, kept);
            // still drawn back the same way, only less
            Assert.Equal(MathF.Sign(middle - (p1 + p3) / 2), MathF.Sign(kept - (p1 + p3) / 2));
        }
    }

    [Theory]
    [InlineData(0, 10, 20, 10, 10, 10)]
    [InlineData(0, 10, 0, 10, 0, -10)]
    [InlineData(5, -1, 8, -6, 1.5, 9)]
    public void TangentsAreFiniteDifferencesAtTheEndsAndCatmullRomInside(float p1, float p2, float p3, float m1, float m2, float m3)
    {
        var s = new Spline(p1, p2, p3);
        // A key holds its value at index 0 and its tangent at index 1. For 5, -1, 8 the tangents
        // are -1 - 5 = -6, (8 - 5) / 2 = 1.5 and 8 + 1 = 9.
        Assert.Equal(new[] { m1, m2, m3 }, s.keys.Select(k => k[1]));
        Assert.Equal(new[] { p1, p2, p3 }, s.keys.Select(k => k[0]));
        Assert.Equal(2f, s.getSectors());
    }

    /// <summary>
    /// A quarter of the way is the middle of the first of two sectors. For 0, 10, 0 with tangents
    /// 10 and 0 that gives 10 / 2 + 10 / 8 = 6.25. Positions past 1 stay on the last key.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 20, 0, 0)]
    [InlineData(0, 10, 20, 0.25, 5)]
    [InlineData(0, 10, 20, 0.5, 10)]
    [InlineData(0, 10, 20, 1, 20)]
    [InlineData(0, 10, 0, 0.25, 6.25)]
    [InlineData(3, -7, 12, 0.5, -7)]
    [InlineData(0, 10, 0, 1, 0)]
    [InlineData(0, 10, 20, 1.5, 20)]
    [InlineData(4, 1, -3, 7, -3)]
    public void PointsOnTheCurve(float p1, float p2, float p3, float t, float expected)
    {
        Assert.Equal(expected, new Spline(p1, p2, p3).getPoint(t), 4);
    }

    [Fact]
    public void TheGradientIsTheDerivativeOfTheValue()
    {
        var s = new Spline(0, 10, 0);
        // The slope is per sector and not per unit of the whole curve, so at the start it equals
        // the first tangent, 10.
        Assert.Equal(10f, s.getGlobalGradient(0), 4);
        Assert.Equal(-10f, s.getGlobalGradient(1), 4);
        const float h = 1e-3f;
        // A central difference around 0.3 gives the slope from values alone. It is compared to one
        // decimal only, because subtracting close floats over so small a step loses digits.
        float numeric = (s.getFrame(0, 0.3f + h) - s.getFrame(0, 0.3f - h)) / (2 * h);
        Assert.Equal(numeric, s.getGradient(0, 0.3f), 1);
    }

    [Fact]
    public void ACycledSplineSharesItsFirstAndLastKey()
    {
        var s = new Spline();
        foreach (var v in new float[] { 0, 4, 2 }) s.addKey(v);

        s.Calculate(true);

        // The three keys become four, the last being the very object that is first, so both ends
        // share one value and tangent.
        Assert.Equal(4, s.keys.Count);
        Assert.Same(s.keys[0], s.keys[^1]);
        // At key 0 the neighbours wrap round: the next is 4 and the one before is 2, so the
        // tangent is 1.
        Assert.Equal((4f - 2f) / 2, s.Get2Keys(0, 1));
        Assert.Equal((2f - 0f) / 2, s.Get2Keys(1, 1));
    }
}
