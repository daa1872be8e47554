/*
 * Checks the real number prefabs against the art tables: the digit pictures of each style, and the
 * complete displays built from them. The displays are looked up by field name, given a value to
 * tween to, run until the tween is over and then read back from the pictures on screen. Host comes
 * from the HudTest base class.
 */
using System.Collections;
using Quillaby.Art;
using Quillaby.Engine;

namespace Quillaby.Tests.Hud;

public class HudPrefabTests : HudTest
{
    [Theory]
    [InlineData("LevelNum")]
    [InlineData("LevelScore")]
    [InlineData("LevelHScore")]
    [InlineData("MovesNum")]
    [InlineData("FieldNum")]
    [InlineData("WinNum")]
    [InlineData("WinScore")]
    public void EveryStyleDrawsItsOwnDigitPicturesOnTheUiLayer(string style)
    {
        // The place starts hidden, which does not matter here: its ten digit objects exist either
        // way and are inspected directly.
        var place = Prefabs.Num_link.Instantiate(new SceneObject("display")).GetComponent<Num>()!;
        place.init(style, false, 1);

        Assert.Equal(10, place.NumberArray.Count);
        for (int d = 0; d < 10; d++)
        {
            var sr = place.NumberArray[d].GetComponent<SpriteRenderer>()!;
            string key = "digit." + style + "." + d;
            Assert.Equal(key, sr.ArtKey);
            Assert.Contains(key, ArtKeys.All);
            Assert.Equal(ArtKeys.SizeOf(key), (sr.Size.X, sr.Size.Y));
            Assert.Equal("UI", sr.sortingLayerName);
        }
    }

    public static TheoryData<string, string, int> Displays => new()
    {
        { nameof(Prefabs.ScoreNum_link), "ChangeTweenNum", 1234 },
        { nameof(Prefabs.MovesNum_link), "SaleTweenNum", 25 },
        { nameof(Prefabs.FieldNum_link), "SaleTweenNum", 40 },
        { nameof(Prefabs.LevelNum_link), "SaleTweenNum", 56 },
        { nameof(Prefabs.LevelHScore_link), "ChangeTweenNum", 98765 },
        { nameof(Prefabs.WinNum_link), "ChangeTweenNum", 3450 },
        { nameof(Prefabs.WinScore_link), "ChangeTweenNum", 20480 },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void TheDisplaysShowTheirNumberInTheirStyleWithTheirKindOfTween(string field, string kind, int value)
    {
        // The rows carry a field name as plain text, so the template is fetched by reflection;
        // this needs a public static field on Prefabs.
        var template = (Template)typeof(Prefabs).GetField(field)!.GetValue(null)!;
        var g = template.Instantiate(new SceneObject("page")).GetComponent<GameScoreScript>()!;
        g.init();

        g.TweenToNumber(value, new Hashtable { ["addNum"] = 1000 });
        // Three seconds is enough for the longest count-up in the rows to finish before the digits
        // are read.
        Host.RunSeconds(3);

        Assert.Equal(kind, g.NumTween!.Name);
        // Digits not in use are parked near ParkY, so whatever lies more than 1 below it is on
        // show. Sorting by x gives reading order.
        var shown = g.NumList!.SelectMany(n => n.NumberArray).Where(d => d.WorldPosition.Y < Num.ParkY - 1)
            .OrderBy(d => d.WorldPosition.X).Select(d => d.GetComponent<SpriteRenderer>()!.ArtKey!).ToList();
        Assert.All(shown, k => Assert.StartsWith("digit." + g.Name + ".", k));
        // Each key ends in its digit, so the last characters joined from left to right spell the
        // number, 1234 for the first row.
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), string.Concat(shown.Select(k => k[^1])));
        // Neighbouring digits do not overlap.
        var xs = g.NumList!.Take(shown.Count).Select(n => n.gameObject.WorldPosition.X).ToList();
        // NumList runs from the units leftwards, so x falls as k grows and each difference is
        // positive. Neighbours may stand as close as 0.7 of a scaled cell and at most a whole one
        // apart.
        float w = ArtKeys.DigitCell(g.Name).W * g.Sale;
        for (int k = 1; k < xs.Count; k++) Assert.InRange(xs[k - 1] - xs[k], w * 0.7f, w);
    }
}
