using System.Globalization;
using SkiaSharp;

namespace Quillaby.Cli;

/// <summary>The level report's picture: each bot's win rate per level, the greedy bot's median of the five
/// levels before each level with the cliff line under it, and the cliffs ringed.</summary>
public static class CurveChart
{
    public const int Width = 1400, Height = 660;
    private const float Left = 70, Right = 30, Top = 122, Bottom = 70;
    // The legend's rows: the first one's text line, and the step to the next when it does not fit in one.
    private const float LegendY = 78, LegendStep = 20;

    /// <summary>
    /// Compared exactly with each row's Bot; with no rows of this name the chart has no median,
    /// cliff line or rings.
    /// </summary>
    public const string CurveBot = "greedy";
    /// <summary>The slack of the rule the chart draws (a rate: 25 points).</summary>
    public const double Slack = 0.25;

    private static readonly SKColor Paper = new(252, 251, 255), Ink = new(40, 34, 60), Grid = new(222, 218, 235);
    public static readonly SKColor CliffColour = new(214, 40, 57);
    private static readonly SKColor FixedColour = new(140, 136, 150), MedianColour = new(60, 60, 70);
    private static readonly Dictionary<string, SKColor> BotColours = new()
    {
        ["greedy"] = new SKColor(98, 54, 200),
        ["random"] = new SKColor(236, 140, 30),
        ["expert"] = new SKColor(22, 150, 110),
    };

    /// <summary>The chart as PNG bytes.</summary>
    public static byte[] Png(string command, IReadOnlyList<int> levels, IReadOnlyList<LevelStats> stats)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The canvas is closed before the bitmap is encoded, so the drawing is finished by then.
        using (var canvas = new SKCanvas(bitmap)) Draw(canvas, command, levels, stats);
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    /// <summary>Where level <paramref name="level"/> at <paramref name="rate"/> stands on the chart, in pixels.</summary>
    public static SKPoint At(IReadOnlyList<int> levels, int level, double rate)
    {
        // An empty list counts as level 1 alone. Levels outside the list's range would land
        // outside the plot.
        int first = levels.Count == 0 ? 1 : levels.Min(), last = levels.Count == 0 ? 1 : levels.Max();
        float plotW = Width - Left - Right, plotH = Height - Top - Bottom;
        // A single level stands in the middle, which also avoids dividing by zero. With levels 1
        // to 56, level 12 is at 70 + 11 * 1300 / 55 = 330.
        float x = last == first ? Left + plotW / 2 : Left + (level - first) * plotW / (last - first);
        // Pixels grow downwards, so the rate is turned over: 1 is at y 104, 0.5 at 347 and 0 at
        // 590, the axis.
        return new SKPoint(x, Top + (float)(1 - rate) * plotH);
    }

    private static void Draw(SKCanvas c, string command, IReadOnlyList<int> levels, IReadOnlyList<LevelStats> stats)
    {
        var inv = CultureInfo.InvariantCulture;
        c.Clear(Paper);
        using var typeface = ChartTypeface();
        using var small = new SKFont(typeface, 13);
        using var body = new SKFont(typeface, 15);
        using var title = new SKFont(typeface, 20) { Embolden = true };
        using var ink = new SKPaint { IsAntialias = true, Color = Ink };
        using var grid = new SKPaint { IsAntialias = true, Color = Grid, StrokeWidth = 1, Style = SKPaintStyle.Stroke };

        c.DrawText("Win rate per level", Left, 30, SKTextAlign.Left, title, ink);
        c.DrawText(command, Left, 52, SKTextAlign.Left, small, ink);

        // Axes and grid: a line every 10 points, labels every 20; a level tick every level, labels every 5.
        for (int p = 0; p <= 100; p += 10)
        {
            var y = At(levels, levels.FirstOrDefault(1), p / 100.0).Y;
            grid.StrokeWidth = p % 50 == 0 ? 1.5f : 1;
            c.DrawLine(Left, y, Width - Right, y, grid);
            if (p % 20 == 0)
                c.DrawText(p.ToString(inv) + " %", Left - 8, y + 5, SKTextAlign.Right, small, ink);
        }
        foreach (int n in levels)
        {
            var x = At(levels, n, 0).X;
            bool major = n == 1 || n % 5 == 0;
            c.DrawLine(x, Height - Bottom, x, Height - Bottom + (major ? 7 : 3), ink);
            if (major) c.DrawText(n.ToString(inv), x, Height - Bottom + 22, SKTextAlign.Center, small, ink);
        }
        c.DrawText("level", Left + (Width - Left - Right) / 2, Height - Bottom + 44, SKTextAlign.Center, body, ink);

        var curveRows = stats.Where(s => s.Bot == CurveBot && s.Games > 0).OrderBy(s => s.Level).ToList();
        var medians = Curve.RollingMedian(curveRows);

        // The median of the five before, and the line a level must not fall under.
        using (var median = new SKPaint { IsAntialias = true, Color = MedianColour, StrokeWidth = 2, Style = SKPaintStyle.Stroke, PathEffect = SKPathEffect.CreateDash([8, 5], 0) })
            c.DrawPath(Line(levels, medians.OrderBy(m => m.Key).Select(m => (m.Key, m.Value))), median);
        using (var floor = new SKPaint { IsAntialias = true, Color = CliffColour.WithAlpha(150), StrokeWidth = 1.5f, Style = SKPaintStyle.Stroke, PathEffect = SKPathEffect.CreateDash([3, 4], 0) })
            c.DrawPath(Line(levels, medians.OrderBy(m => m.Key).Select(m => (m.Key, Math.Max(0, m.Value - Slack)))), floor);

        // Each bot's rates: the curve bot drawn last, on top.
        var bots = stats.Select(s => s.Bot).Distinct().OrderBy(b => b == CurveBot ? 1 : 0).ToList();
        foreach (var bot in bots)
        {
            var colour = BotColours.GetValueOrDefault(bot, Ink);
            var rows = stats.Where(s => s.Bot == bot && s.Games > 0).OrderBy(s => s.Level).ToList();
            using var line = new SKPaint { IsAntialias = true, Color = colour, StrokeWidth = bot == CurveBot ? 2.5f : 1.5f, Style = SKPaintStyle.Stroke, StrokeJoin = SKStrokeJoin.Round };
            using var dot = new SKPaint { IsAntialias = true, Color = colour, Style = SKPaintStyle.Fill };
            c.DrawPath(Line(levels, rows.Select(r => (r.Level, r.WinRate))), line);
            foreach (var r in rows) c.DrawCircle(At(levels, r.Level, r.WinRate), bot == CurveBot ? 4 : 3, dot);
        }

        // The expert's own floor: the rate every level but the fixed maps should reach.
        if (stats.Any(s => s.Bot == "expert" && s.Games > 0))
            using (var expertFloor = new SKPaint { IsAntialias = true, Color = BotColours["expert"].WithAlpha(140), StrokeWidth = 1.5f, Style = SKPaintStyle.Stroke, PathEffect = SKPathEffect.CreateDash([2, 5], 0) })
            {
                float y = At(levels, levels.FirstOrDefault(1), Curve.ExpertFloor).Y;
                c.DrawLine(Left, y, Width - Right, y, expertFloor);
            }

        // The cliffs: ringed and numbered; a fixed map's in grey, since its map may not change.
        // The expert's cliffs (its own, narrower rule) are ringed in its colour.
        using (var expertRing = new SKPaint { IsAntialias = true, StrokeWidth = 2.5f, Style = SKPaintStyle.Stroke, Color = BotColours["expert"] })
            foreach (var (level, rate, _) in Curve.Cliffs(stats.Where(s => s.Bot == "expert" && s.Games > 0).OrderBy(s => s.Level).ToList(), Curve.ExpertSlack))
                if (!Curve.FixedMaps.Contains(level)) c.DrawCircle(At(levels, level, rate), 9, expertRing);
        using var ring = new SKPaint { IsAntialias = true, StrokeWidth = 2.5f, Style = SKPaintStyle.Stroke };
        using var label = new SKPaint { IsAntialias = true };
        foreach (var (level, rate, _) in Curve.Cliffs(curveRows, Slack))
        {
            bool isFixed = Curve.FixedMaps.Contains(level);
            ring.Color = label.Color = isFixed ? FixedColour : CliffColour;
            var p = At(levels, level, rate);
            c.DrawCircle(p, 10, ring);
            string text = level.ToString(inv) + (isFixed ? " (fixed map)" : "");
            float y = rate > 0.12 ? p.Y + 28 : p.Y - 18;
            c.DrawText(text, p.X, y, SKTextAlign.Center, body, label);
        }

        // Legend, under the title, in as many rows as it needs.
        foreach (var (text, colour, kind, at) in LayOutLegend(bots, small))
        {
            using var paint = new SKPaint { IsAntialias = true, Color = colour, StrokeWidth = 2.5f, Style = SKPaintStyle.Stroke };
            if (kind == 1) paint.PathEffect = SKPathEffect.CreateDash([8, 5], 0);
            if (kind == 2) paint.PathEffect = SKPathEffect.CreateDash([3, 4], 0);
            if (kind == 3) c.DrawCircle(at.X + 14, at.Y - 5, 7, paint);
            else c.DrawLine(at.X, at.Y - 5, at.X + 28, at.Y - 5, paint);
            c.DrawText(text, at.X + 36, at.Y, SKTextAlign.Left, small, ink);
        }
    }

    /// <summary>Where each legend entry of a chart of these bots stands: its sign and text, left to right,
    /// a new row when the next would pass the right margin.</summary>
    private static List<(string text, SKColor colour, int kind, SKPoint at)> LayOutLegend(IReadOnlyList<string> bots, SKFont font)
    {
        var entries = new List<(string text, SKColor colour, int kind)>();
        foreach (var bot in bots.OrderBy(b => b == CurveBot ? 0 : 1))
            entries.Add((bot + " bot", BotColours.GetValueOrDefault(bot, Ink), 0));
        entries.Add(("median of the five levels before (" + CurveBot + ")", MedianColour, 1));
        entries.Add(("25 points under it: the cliff line", CliffColour, 2));
        entries.Add(("cliff", CliffColour, 3));
        entries.Add(("cliff on a fixed map", FixedColour, 3));
        if (bots.Contains("expert"))
        {
            entries.Add(("expert's 75 % floor", BotColours["expert"], 2));
            entries.Add(("expert cliff (15 points)", BotColours["expert"], 3));
        }
        var placed = new List<(string, SKColor, int, SKPoint)>();
        float lx = Left, ly = LegendY;
        foreach (var (text, colour, kind) in entries)
        {
            float w = 36 + font.MeasureText(text);
            if (lx > Left && lx + w > Width - Right)
            {
                lx = Left;
                ly += LegendStep;
            }
            placed.Add((text, colour, kind, new SKPoint(lx, ly)));
            lx += w + 22;
        }
        return placed;
    }

    /// <summary>The boxes the legend of a chart of these bots takes, sign and text, in pixels.</summary>
    public static List<SKRect> LegendBoxes(IReadOnlyList<string> bots)
    {
        using var typeface = ChartTypeface();
        using var small = new SKFont(typeface, 13);
        return LayOutLegend(bots, small).Select(e => new SKRect(e.at.X, e.at.Y - 13, e.at.X + 36 + small.MeasureText(e.text), e.at.Y + 4)).ToList();
    }

    /// <summary>The top of the plot: the legend stays above it.</summary>
    public static float PlotTop => Top;

    private static SKTypeface ChartTypeface() =>
        SKTypeface.FromFamilyName("DejaVu Sans") ?? SKTypeface.FromFamilyName("sans-serif") ?? SKTypeface.Default;

    /// <summary>
    /// The points must come in rising level order, as the callers sort them: levels 1, 2, 4, 5 give
    /// two strokes, 1 to 2 and 4 to 5.
    /// </summary>
    private static SKPath Line(IReadOnlyList<int> levels, IEnumerable<(int level, double rate)> points)
    {
        var path = new SKPath();
        // No real level follows this value, so the first point starts the path with a move.
        int last = int.MinValue;
        foreach (var (level, rate) in points)
        {
            var p = At(levels, level, rate);
            // A level missing from the run breaks the line rather than bridging it.
            if (level == last + 1) path.LineTo(p);
            else path.MoveTo(p);
            last = level;
        }
        return path;
    }
}
