/*
 * Checks GameScoreScript, which spreads a number over a fixed count of digit places and can hand
 * changes to an effect. Display builds and initialises it from plain digit objects, and Reads and
 * OnScreen then report the digits that are not parked, from left to right. setNumber writes a
 * value at once, while TweenToNumber goes through the effect made from the template on its first
 * use. What ReInit does depends on that effect: none, the counting kind or the pulse kind.
 */
using System.Collections;
using Quillaby.Engine;

namespace Quillaby.Tests.Hud;

public class GameScoreScriptTests : HudTest
{
    // Offsets in units of the digit spacing, left to right as on screen.
    [Theory]
    [InlineData("center", 3, false, 7, "7", new[] { 0.0 })]
    [InlineData("center", 3, false, 70, "70", new[] { -0.5, 0.5 })]
    [InlineData("center", 3, false, 705, "705", new[] { -1.0, 0, 1 })]
    [InlineData("center", 4, false, 100, "100", new[] { -1.0, 0, 1 })]
    [InlineData("center", 4, false, 0, "0", new[] { 0.0 })]
    [InlineData("center", 4, true, 12, "0012", new[] { -1.5, -0.5, 0.5, 1.5 })]
    [InlineData("center", 3, true, 0, "000", new[] { -1.0, 0, 1 })]
    [InlineData("left", 3, false, 7, "7", new[] { 0.5 })]
    [InlineData("left", 3, false, 70, "70", new[] { 0.5, 1.5 })]
    [InlineData("left", 4, false, 305, "305", new[] { 0.5, 1.5, 2.5 })]
    [InlineData("right", 3, false, 7, "7", new[] { -0.5 })]
    [InlineData("right", 3, false, 70, "70", new[] { -1.5, -0.5 })]
    [InlineData("right", 4, true, 305, "0305", new[] { -3.5, -2.5, -1.5, -0.5 })]
    [InlineData("center", 2, false, 345, "45", new[] { -0.5, 0.5 })] // more digits than places: the top ones are cut
    public void DigitsLineUpByAlignment(string align, int wei, bool showAll, int value, string reads, double[] offsets)
    {
        // Uneven values make a lost origin or width show up. A right-aligned 70 puts its digits at
        // 1.2 - 1.5 * 0.4 = 0.6 and 1.2 - 0.5 * 0.4 = 1.0.
        const float w = 0.4f, x = 1.2f, y = -0.7f;
        var g = Display(wei, align, showAll, numWidth: w, x: x, y: y);

        g.setNumber(value);

        Assert.Equal(reads, Reads(g));
        var on = OnScreen(g);
        Assert.Equal(offsets.Length, on.Count);
        for (int k = 0; k < on.Count; k++)
        {
            Assert.Equal(x + (float)offsets[k] * w, on[k].WorldPosition.X, 4);
            Assert.Equal(y, on[k].WorldPosition.Y, 4);
        }
    }

    [Theory]
    [InlineData("left", 4, 1, 2, 0.5)]
    [InlineData("right", 4, 1, 2, -1.5)]
    [InlineData("center", 4, 0, 3, 1)]
    [InlineData("center", 4, 3, 4, -1.5)]
    public void PositionOfAPlace(string align, int wei, int p, int shown, double inWidths)
    {
        // Place 0 is the ones digit, so higher places lie further left. With two digits shown,
        // place 1 is the tens: 0.5 widths right of the origin when left-aligned, 1.5 widths left
        // of it when right-aligned.
        var g = Display(wei, align, numWidth: 0.3f);
        Assert.Equal((float)inWidths * 0.3f, g.getpositionX(p, shown), 5);
    }

    [Theory]
    [InlineData("LevelNum")]
    [InlineData("LevelScore")]
    [InlineData("LevelHScore")]
    [InlineData("MovesNum")]
    [InlineData("FieldNum")]
    [InlineData("WinNum")]
    [InlineData("WinScore")]
    public void TheDisplayHandsItsStyleToEveryPlace(string style)
    {
        var g = Display(3, style: style);
        g.setNumber(482);

        Assert.Equal(3, g.NumList!.Count);
        Assert.All(g.NumList, n => Assert.Equal(style, n.NumName));
        // The fixture names digits "style:digit", so a place that drew from another style's list,
        // or places in the wrong order, would show here.
        Assert.Equal(new[] { style + ":4", style + ":8", style + ":2" }, OnScreen(g).Select(d => d.Name));
    }

    [Fact]
    public void ASmallerNumberClearsTheOldDigitsFirst()
    {
        var g = Display(3);
        g.setNumber(70);
        g.setNumber(5);

        Assert.Equal("5", Reads(g));
        // The tens place must be emptied and the ones place moved as well: in 70 the zero stood a
        // quarter unit right of centre.
        Assert.Equal(0, OnScreen(g)[0].WorldPosition.X, 4);
        Assert.False(g.NumList![1].visible);
    }

    [Fact]
    public void InitShowsTheCurrentValueAndASecondInitAddsNoPlaces()
    {
        var g = Display(4);
        g.setNumber(31);
        // Display has already called init once, so this is the repeat; it must keep the four
        // places and redraw 31.
        g.init();

        Assert.Equal(4, g.NumList!.Count);
        Assert.Equal(4, g.gameObject.Children.Count);
        Assert.Equal("31", Reads(g));
    }

    [Fact]
    public void ANegativeValueShowsAsZero()
    {
        var g = Display(3);
        // A nonzero value first, so that the zero below comes from the negative input and not from
        // the starting state.
        g.setNumber(12);
        g.setNumber(-7);
        Assert.Equal("0", Reads(g));
        Assert.Equal(0, g.crrrentScore);
    }

    [Fact]
    public void ReInitWithoutATweenShowsTheValueAtOnce()
    {
        var g = Display(4, effect: Effect<ChangeTweenNum>());
        g.setNumber(880);
        g.ReInit(15);
        Assert.Equal("15", Reads(g));
        // ReInit does not create the effect, though a template is set; until the first
        // TweenToNumber there is nothing to reset.
        Assert.Null(g.NumTween);
    }

    [Fact]
    public void ReInitOfTheCountingKindDropsWhatIsPendingAndSetsTheTotal()
    {
        var g = Display(5, effect: Effect<ChangeTweenNum>());
        g.TweenToNumber(500, new Hashtable { ["addNum"] = 5 });
        Host.RunFrames(10);
        // At most one step of 5 a frame means at most 50 of the 500 is counted by now, so a large
        // amount is pending when ReInit comes.
        Assert.InRange(g.crrrentScore, 1, 499);

        g.ReInit(0);
        Assert.Equal("0", Reads(g));
        var tween = (ChangeTweenNum)g.NumTween!;
        Assert.Equal((0, 0, 5), (tween.score, tween.AddScore, tween.tmp_add));

        // Gives a count that was still running time to add to the score, which would break the
        // next check.
        Host.RunSeconds(1);
        Assert.Equal(0, g.crrrentScore);

        g.TweenToNumber(40, new Hashtable { ["addNum"] = 10 });
        Watch(g, 1);
        Assert.Equal(40, g.crrrentScore); // counts from the new total, not the old one
    }

    [Fact]
    public void ReInitOfThePulseKindChangesNothing()
    {
        var g = Display(3, effect: Effect<SaleTweenNum>());
        g.TweenToNumber(9, null);
        g.ReInit(0);
        // Unlike the counting kind, both the digits and the effect's own score keep the 9.
        Assert.Equal("9", Reads(g));
        Assert.Equal(9, g.NumTween!.score);
    }

    [Fact]
    public void TheTweenIsMadeOnceAsAChildOfTheDisplay()
    {
        var g = Display(3, effect: Effect<SaleTweenNum>());
        g.TweenToNumber(4, null);
        var first = g.NumTween;
        g.TweenToNumber(5, null);

        Assert.Same(first, g.NumTween);
        Assert.Same(g.gameObject, first!.gameObject.Parent);
        Assert.Same(g, first.Target);
        // The digit places are children of the display too, so the children are filtered by
        // component before counting.
        Assert.Single(g.gameObject.Children, c => c.GetComponent<NumEffect>() != null);
    }

    [Fact]
    public void AnUnknownKindOfTweenOnlyWritesTheTwoLogLines()
    {
        // The base NumEffect is neither the counting nor the pulse kind, so the number stays at 6
        // and the calls only log.
        var g = Display(3, effect: Effect<NumEffect>());
        g.setNumber(6);

        g.TweenToNumber(8, null);
        g.TweenToNumber(9, null);

        Assert.Equal("6", Reads(g));
        var lines = Host.Log.Lines;
        // Both texts must match the log to the letter, spelling included. The first is written
        // once, when the effect is made; the second once per change.
        Assert.Equal(1, lines.Count(l => l == "eroor=====init========================="));
        Assert.Equal(2, lines.Count(l => l == "eroor=====cahnge========================="));
    }

    [Fact]
    public void DisposeTakesTheTweenAndTheDisplayAway()
    {
        var g = Display(4, effect: Effect<ChangeTweenNum>());
        var done = new SceneObject("listener").AddComponent<CountDone>();
        g.TweenToNumber(100, new Hashtable { ["addNum"] = 5, ["callback"] = "OnCountDone", ["callbackTarget"] = done.gameObject });
        // Held in a local because Dispose clears NumTween, and the destroyed object still has to
        // be inspected.
        var tween = g.NumTween!;
        Host.RunFrames(3);

        g.Dispose();
        // The listener is a separate object and outlives the display, so a count left running
        // could still reach it during these three seconds.
        Host.RunSeconds(3);

        Assert.True(g.gameObject.IsDestroyed);
        Assert.True(tween.gameObject.IsDestroyed);
        Assert.Null(g.NumTween);
        Assert.Empty(done.Calls);
    }
}
