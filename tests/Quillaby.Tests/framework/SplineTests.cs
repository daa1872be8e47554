namespace Quillaby.Tests.Framework;

public class SplineTests
{
    [Theory]
    [InlineData(0, 10, 20, 10, 10, 10)]
    [InlineData(0, 10, 0, 10, 0, -10)]
    [InlineData(5, -1, 8, -6, 1.5, 9)]
    public void TangentsAreFiniteDifferencesAtTheEndsAndCatmullRomInside(float p1, float p2, float p3, float m1, float m2, float m3)
    {
        var s = new Spline(p1, p2, p3);
        Assert.Equal(new[] { m1, m2, m3 }, s.keys.Select(k => k[1]));
        Assert.Equal(new[] { p1, p2, p3 }, s.keys.Select(k => k[0]));
        Assert.Equal(2f, s.getSectors());
    }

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
        Assert.Equal(10f, s.getGlobalGradient(0), 4);
        Assert.Equal(-10f, s.getGlobalGradient(1), 4);
        const float h = 1e-3f;
        float numeric = (s.getFrame(0, 0.3f + h) - s.getFrame(0, 0.3f - h)) / (2 * h);
        Assert.Equal(numeric, s.getGradient(0, 0.3f), 1);
    }

    [Fact]
    public void ACycledSplineSharesItsFirstAndLastKey()
    {
        var s = new Spline();
        foreach (var v in new float[] { 0, 4, 2 }) s.addKey(v);

        s.Calculate(true);

        Assert.Equal(4, s.keys.Count);
        Assert.Same(s.keys[0], s.keys[^1]);
        Assert.Equal((4f - 2f) / 2, s.Get2Keys(0, 1));
        Assert.Equal((2f - 0f) / 2, s.Get2Keys(1, 1));
    }
}
