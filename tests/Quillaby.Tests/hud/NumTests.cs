/*
 * Tests one digit place: ten digit objects on top of each other, of which at most one is on show
 * while the others are parked at Num.ParkY. Place builds a fresh one from the plain template of
 * the HudTest base, and the tests then call setNum or Reset and look at which digits are parked.
 * No frames need to run, since the changes take effect at once.
 */
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Tests.Hud;

public class NumTests : HudTest
{
    private Num Place(string style, bool show, float size = 1, float x = 0.7f, float y = -1.1f)
    {
        var o = PlainNum.Instantiate(new SceneObject("display"));
        o.LocalPosition = new Vector3(x, y, 0);
        var n = o.GetComponent<Num>()!;
        n.init(style, show, size);
        return n;
    }

    /// <summary>
    /// A digit counts as parked by its world height alone; its x stays that of the place.
    /// </summary>
    private static bool Parked(SceneObject digit) => MathF.Abs(digit.WorldPosition.Y - Num.ParkY) < 1e-3f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InitMakesTenDigitsOfTheStyleWithOnlyZeroShownWhenAsked(bool show)
    {
        var n = Place("MovesNum", show, size: 0.8f);

        // The order matters as well as the names: the index in NumberArray is the digit it shows.
        Assert.Equal(Enumerable.Range(0, 10).Select(d => "MovesNum:" + d), n.NumberArray.Select(d => d.Name));
        Assert.Equal(show, n.visible);
        Assert.Equal(show, !Parked(n.NumberArray[0]));
        Assert.All(n.NumberArray.Skip(1), d => Assert.True(Parked(d)));
        Assert.All(n.NumberArray, d =>
        {
            Assert.Equal(0.7f, d.WorldPosition.X, 4); // parked digits keep their x
            Assert.Equal(new Vector3(0.8f, 0.8f, 0), d.LocalScale);
            Assert.Same(n.gameObject, d.Parent);
        });
        if (show) Assert.Equal(-1.1f, n.NumberArray[0].WorldPosition.Y, 4);
    }

    [Theory]
    [InlineData("LevelNum")]
    [InlineData("LevelScore")]
    [InlineData("LevelHScore")]
    [InlineData("MovesNum")]
    [InlineData("FieldNum")]
    [InlineData("WinNum")]
    [InlineData("WinScore")]
    public void EachStyleTakesItsOwnTemplates(string style)
    {
        var n = Place(style, false);
        for (int d = 0; d < 10; d++) Assert.Equal(style + ":" + d, n.getQuoteObj(d)!.Name);
    }

    [Fact]
    public void AnUnknownStyleHasNoTemplatesButStillTenPlaces()
    {
        var n = Place("Nope", true);
        // A missing template answers null instead of throwing, and init above has still made the
        // ten places.
        Assert.Null(n.getQuoteObj(3));
        Assert.Equal(10, n.NumberArray.Count);
        n.setNum(4); // no crash, and the place answers as usual
        Assert.Equal(4, n.currentNum);
    }

    [Fact]
    public void SetNumShowsOneDigitAndMinusOneHidesThePlace()
    {
        var n = Place("FieldNum", false);

        n.setNum(6);
        Assert.True(n.visible);
        Assert.Equal(6, n.currentNum);
        // Lists the digits not parked, so it proves both that 6 is on show and that nothing else
        // is.
        Assert.Equal(new[] { 6 }, Enumerable.Range(0, 10).Where(d => !Parked(n.NumberArray[d])));

        n.setNum(2);
        Assert.Equal(new[] { 2 }, Enumerable.Range(0, 10).Where(d => !Parked(n.NumberArray[d])));

        n.setNum(-1);
        Assert.False(n.visible);
        // A hidden place answers 0, the same as one showing zero; only visible tells the two
        // apart.
        Assert.Equal(0, n.currentNum);
        Assert.All(n.NumberArray, d => Assert.True(Parked(d)));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(-2)]
    public void NumbersThatAreNoDigitLeaveThePlaceAsItWas(int bad)
    {
        // 10 and -2 lie just outside the accepted range, which runs from -1 (hide) to 9.
        var n = Place("FieldNum", false);
        n.setNum(3);
        n.setNum(bad);
        Assert.Equal(3, n.currentNum);
        Assert.False(Parked(n.NumberArray[3]));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ResetLeavesALoneZeroOnlyWhenLeadingZerosShow(bool show)
    {
        var n = Place("WinScore", show);
        // Shows an 8 first, so that Reset has a digit to clear away.
        n.setNum(8);

        n.Reset();

        Assert.Equal(0, n.currentNum);
        // The flag given to init decides: with it the place falls back to a visible 0, without it
        // the place disappears.
        Assert.Equal(show, n.visible);
        Assert.Equal(show, !Parked(n.NumberArray[0]));
        Assert.All(n.NumberArray.Skip(1), d => Assert.True(Parked(d)));
    }
}
