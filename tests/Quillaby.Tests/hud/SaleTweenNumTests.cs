/*
 * Covers the pulse a display makes when its number changes: the digits switch at once, then the
 * whole display swells to 1.5 times its size and shrinks back. Pulsing builds a three-place
 * display with this effect, and Scales records its scale frame by frame so that the curve can be
 * checked against the scene's clock. Display, Reads, OnScreen and the frame length F come from the
 * HudTest base.
 */
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Tests.Hud;

public class SaleTweenNumTests : HudTest
{
    private GameScoreScript Pulsing(int start = 12)
    {
        // Three places 0.4 apart, centred on x -1; the layout test below relies on these numbers.
        var g = Display(3, effect: Effect<SaleTweenNum>(), numWidth: 0.4f, x: -1, y: 2);
        g.setNumber(start);
        return g;
    }

    /// <summary>The display's scale after each frame for a while.</summary>
    private List<(float Time, float Scale)> Scales(GameScoreScript g, float seconds)
    {
        var list = new List<(float, float)>();
        // Rounds up to whole frames, so the samples cover at least the time asked for.
        for (int k = 0; k < (int)Math.Ceiling(seconds / F); k++)
        {
            Host.Frame();
            list.Add((Scene.Time, g.gameObject.LocalScale.X));
        }
        return list;
    }

    [Fact]
    public void TheNewValueShowsAtOnceBeforeAnyScaling()
    {
        var g = Pulsing();
        g.TweenToNumber(11, null);

        // No frame has run since the call, so the digits were changed by TweenToNumber itself and
        // the swell has yet to begin.
        Assert.Equal("11", Reads(g));
        Assert.Equal(Vector3.One, g.gameObject.LocalScale);
        Assert.Equal(0.01f, g.NumTween!.DalayTime);
    }

    [Fact]
    public void TheDisplaySwellsToOneAndAHalfIn03SecondsAndShrinksBack()
    {
        var g = Pulsing();
        float t0 = Scene.Time;
        g.TweenToNumber(11, null);

        var s = Scales(g, 1f);

        var (peakTime, peak) = s.MaxBy(e => e.Scale);
        Assert.Equal(1.5f, peak, 3);
        // The few frames of slack cover the 0.01 second delay and the rounding of times to whole
        // frames.
        Assert.InRange(peakTime - t0, 0.3f, 0.3f + 4 * F);
        // Growing before the peak, shrinking after it, straight lines both ways.
        var grow = s.Where(e => e.Time <= peakTime).Select(e => e.Scale).ToList();
        var shrink = s.Where(e => e.Time >= peakTime).Select(e => e.Scale).ToList();
        // A list equal to its sorted self never steps back, so there is no wobble on either side
        // of the peak.
        Assert.Equal(grow.OrderBy(v => v), grow);
        Assert.Equal(shrink.OrderByDescending(v => v), shrink);
        var mid = s.First(e => e.Time - t0 >= 0.15f + 2 * F);
        // Halfway through the 0.3 seconds a straight line from 1 to 1.5 stands at 1.25; the range
        // leaves 0.05 either way.
        Assert.InRange(mid.Scale, 1.2f, 1.3f);
        // Back to its size by about 0.6 s, and the handler stops.
        var end = s.First(e => e.Scale == 1f && e.Time > peakTime);
        Assert.InRange(end.Time - t0, 0.6f, 0.6f + 6 * F);
        Assert.All(s.Where(e => e.Time > end.Time), e => Assert.Equal(1f, e.Scale));
        Assert.False(g.NumTween!.isRunning());
        Assert.Equal(Vector3.One, g.gameObject.LocalScale);
    }

    [Fact]
    public void ANewValueMidSwellRestartsTheSwellWithTheDigitsLaidOutAtRestSize()
    {
        var g = Pulsing();
        g.TweenToNumber(11, null);
        Host.RunSeconds(0.25f);
        // Makes sure the second value really arrives mid-swell; at 0.25 seconds the scale is near
        // 1.4.
        Assert.True(g.gameObject.LocalScale.X > 1.3f);

        g.TweenToNumber(107, null);
        Assert.Equal("107", Reads(g));
        var s = Scales(g, 1f);

        Assert.Equal(1.5f, s.Max(e => e.Scale), 3);
        Assert.Equal(1f, g.gameObject.LocalScale.X);
        var xs = OnScreen(g).Select(d => d.WorldPosition.X).ToArray();
        // Three digits 0.4 apart around x -1. Had they been laid out by their swollen positions,
        // the spacing would be off once the display is back at scale 1.
        Assert.Equal(new[] { -1.4f, -1f, -0.6f }, xs.Select(x => MathF.Round(x, 4)));
    }

    [Fact]
    public void TheMovesCounterCanCountDownThroughTheDisplay()
    {
        var g = Pulsing(start: 0);
        g.ReInit(0);
        g.TweenToNumber(10, null);
        Host.RunSeconds(1);
        g.TweenToNumber(9, null);

        // Going from 10 to 9 also drops the tens place, so it reads 9 and not 09.
        Assert.Equal("9", Reads(g));
        Assert.Equal(9, g.NumTween!.score);
    }
}
