using Quillaby.Cli;
using SkiaSharp;

namespace Quillaby.Tests.Sim;

/// <summary>The difficulty curve: cliffs against the median of the five levels before, the whole rule, and
/// the report's picture of it.</summary>
public class CurveTests
{
    private static List<LevelStats> Rows(int first, params double[] percents) =>
        percents.Select((p, k) => new LevelStats
        {
            Level = first + k, Bot = "greedy", Games = 200, Wins = (int)Math.Round(p * 2), WinRate = p / 100,
        }).ToList();

    [Theory]
    // Level 6 against the median of levels 1-5 (80): 55 is 25 points under it, 54 more than 25.
    [InlineData(new double[] { 90, 80, 70, 85, 75, 55 }, new int[0])]
    [InlineData(new double[] { 90, 80, 70, 85, 75, 54 }, new[] { 6 })]
    // The first five levels have fewer than five before them and are never cliffs.
    [InlineData(new double[] { 100, 10, 10, 10, 10 }, new int[0])]
    // A cliff counts in the medians after it: level 7's five before are 80 80 80 80 20 (median 80).
    [InlineData(new double[] { 80, 80, 80, 80, 80, 20, 50 }, new[] { 6, 7 })]
    public void A_cliff_is_more_than_the_slack_below_the_median_of_the_five_before(double[] percents, int[] cliffs) =>
        Assert.Equal(cliffs, Curve.Cliffs(Rows(1, percents), 0.25).Select(c => c.level));

    [Fact]
    public void The_rule_excuses_only_the_fixed_maps_and_checks_start_end_wins_and_limits()
    {
        // Levels 1-56 on a gentle slope from 98 % down to 43 %: the rule holds.
        var rows = Rows(1, Enumerable.Range(0, 56).Select(k => 98.0 - k).ToArray());
        Assert.Empty(Curve.Check(rows, 0.25));

        // A cliff on a fixed map (22) is drawn but excused; one on level 23 is not.
        rows[21].WinRate = 0.3;
        Assert.Equal([22], Curve.Cliffs(rows, 0.25).Select(c => c.level));
        Assert.Empty(Curve.Check(rows, 0.25));
        rows[22].WinRate = 0.3;
        Assert.Contains(Curve.Check(rows, 0.25), f => f.StartsWith("level 23 is a cliff", StringComparison.Ordinal));

        rows = Rows(1, Enumerable.Range(0, 56).Select(k => 98.0 - k).ToArray());
        rows[1].WinRate = 0.89;
        rows[39].Wins = 0;
        rows[39].WinRate = 0;
        rows[10].LimitGames.Add((4, 123, "time"));
        var fails = Curve.Check(rows, 0.25);
        Assert.Contains("level 2 is won 89 %, under 90 %", fails);
        Assert.Contains("level 40 is never won", fails);
        Assert.Contains("level 11: 1 game(s) hit a limit", fails);

        // The end no harder than the start.
        rows = Rows(1, Enumerable.Range(0, 56).Select(k => 60.0 + (k % 2) * 30).ToArray());
        Assert.Contains(Curve.Check(rows, 0.25), f => f.StartsWith("levels 41-56", StringComparison.Ordinal));
    }

    private static bool RingedAt(SKBitmap chart, SKPoint p, SKColor colour)
    {
        // Look around the point at the ring's radius for the ring's colour.
        for (int a = 0; a < 360; a += 10)
        {
            int x = (int)Math.Round(p.X + 10 * Math.Cos(a * Math.PI / 180)), y = (int)Math.Round(p.Y + 10 * Math.Sin(a * Math.PI / 180));
            var c = chart.GetPixel(x, y);
            if (Math.Abs(c.Red - colour.Red) < 40 && Math.Abs(c.Green - colour.Green) < 40 && Math.Abs(c.Blue - colour.Blue) < 40) return true;
        }
        return false;
    }

    [Fact]
    public void The_chart_rings_the_cliffs_and_the_report_links_it()
    {
        var levels = Enumerable.Range(1, 12).ToList();
        var stats = Rows(1, 95, 90, 92, 88, 90, 85, 87, 40, 80, 84, 82, 81);
        stats.AddRange(Rows(1, 60, 40, 45, 30, 35, 20, 25, 2, 18, 22, 20, 19).Select(s => { s.Bot = "random"; return s; }));

        using var chart = SKBitmap.Decode(CurveChart.Png("simulate --level 1-12", levels, stats));
        Assert.Equal((CurveChart.Width, CurveChart.Height), (chart.Width, chart.Height));
        Assert.True(RingedAt(chart, CurveChart.At(levels, 8, 0.40), CurveChart.CliffColour));
        Assert.False(RingedAt(chart, CurveChart.At(levels, 11, 0.82), CurveChart.CliffColour));

        string dir = Path.Combine(Path.GetTempPath(), "quillaby-curve-" + Guid.NewGuid().ToString("N"));
        try
        {
            string report = Path.Combine(dir, "levels.md");
            Assert.Null(LevelReport.Write(report, "simulate --level 1-12", levels, stats));
            string md = File.ReadAllText(report);
            Assert.Contains("](curve.png)", md);
            Assert.Contains("Cliffs for the greedy bot", md);
            Assert.Contains(": 8 (40 % after 88 %).", md);
            using var written = SKBitmap.Decode(Path.Combine(dir, LevelReport.ChartFile));
            Assert.Equal(CurveChart.Width, written.Width);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("greedy")]
    [InlineData("greedy random")]
    [InlineData("expert greedy random")]
    public void The_legend_stays_inside_the_picture_above_the_plot_with_no_entry_over_another(string bots)
    {
        var boxes = CurveChart.LegendBoxes(bots.Split(' '));
        Assert.NotEmpty(boxes);
        foreach (var b in boxes)
        {
            Assert.InRange(b.Left, 0, CurveChart.Width);
            Assert.InRange(b.Right, 0, CurveChart.Width);
            Assert.True(b.Top > 56 && b.Bottom < CurveChart.PlotTop, $"legend entry at {b} is not between the command line and the plot");
        }
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.False(boxes[i].IntersectsWith(boxes[j]), $"legend entries {i} and {j} overlap");
    }
}
