using System.Globalization;

namespace Quillaby.Cli;

/// <summary>
/// The difficulty curve of the greedy bot's win rates: a level should never be a wall, far harder than
/// the few levels before it. A cliff is a level more than the slack below the median of the five before
/// it; the levels whose maps are fixed by the design may be cliffs (their maps cannot move, only their
/// neighbours'). The whole rule also wants every level won, an easy start and a harder end than start,
/// and no game stopped by a limit.
/// </summary>
public static class Curve
{
    /// <summary>Levels before a level that its win rate is held against.</summary>
    public const int Window = 5;

    /// <summary>Levels whose maps are written out by the design: they may stand out from the curve.</summary>
    public static readonly IReadOnlySet<int> FixedMaps = new HashSet<int> { 9, 22, 48 };

    /// <summary>The first levels, which must be won this often.</summary>
    public const int EasyStartLevels = 3;
    public const double EasyStartRate = 0.9;

    /// <summary>The median win rate of the <see cref="Window"/> levels before each level that has that many
    /// before it (by level number; levels missing from the rows leave no gap filled).</summary>
    public static Dictionary<int, double> RollingMedian(IReadOnlyList<LevelStats> rows)
    {
        var byLevel = rows.Where(r => r.Games > 0).ToDictionary(r => r.Level, r => r.WinRate);
        var medians = new Dictionary<int, double>();
        foreach (int level in byLevel.Keys.Order())
        {
            var before = Enumerable.Range(level - Window, Window).Where(byLevel.ContainsKey).Select(n => byLevel[n]).ToList();
            if (before.Count == Window) medians[level] = LevelStats.Median(before);
        }
        return medians;
    }

    /// <summary>Levels more than <paramref name="slack"/> (a rate, 0.25 for 25 points) below the median of
    /// the five before them, the fixed maps included (they are marked, not excused, here).</summary>
    public static List<(int level, double rate, double before)> Cliffs(IReadOnlyList<LevelStats> rows, double slack)
    {
        var medians = RollingMedian(rows);
        var list = new List<(int, double, double)>();
        foreach (var r in rows.OrderBy(r => r.Level))
            if (medians.TryGetValue(r.Level, out double med) && r.WinRate < med - slack - 1e-9)
                list.Add((r.Level, r.WinRate, med));
        return list;
    }

    /// <summary>What breaks the rule for these rows (one bot's levels), one line each; empty when it holds.
    /// The clauses about the start and the end apply only when the rows hold those levels.</summary>
    public static List<string> Check(IReadOnlyList<LevelStats> rows, double slack)
    {
        var inv = CultureInfo.InvariantCulture;
        var fails = new List<string>();
        foreach (var (level, rate, before) in Cliffs(rows, slack))
            if (!FixedMaps.Contains(level))
                fails.Add(string.Create(inv, $"level {level} is a cliff: won {Pct(rate)} after a median of {Pct(before)} for the five before it"));
        foreach (var r in rows.OrderBy(r => r.Level))
        {
            if (r.Games > 0 && r.Wins == 0) fails.Add(string.Create(inv, $"level {r.Level} is never won"));
            if (r.Level <= EasyStartLevels && r.Games > 0 && r.WinRate < EasyStartRate - 1e-9)
                fails.Add(string.Create(inv, $"level {r.Level} is won {Pct(r.WinRate)}, under {Pct(EasyStartRate)}"));
            if (r.LimitGames.Count > 0)
                fails.Add(string.Create(inv, $"level {r.Level}: {r.LimitGames.Count} game(s) hit a limit"));
        }
        var early = rows.Where(r => r.Level <= 20 && r.Games > 0).Select(r => r.WinRate).ToList();
        var late = rows.Where(r => r.Level >= 41 && r.Games > 0).Select(r => r.WinRate).ToList();
        if (early.Count > 0 && late.Count > 0 && !(LevelStats.Median(late) < LevelStats.Median(early)))
            fails.Add(string.Create(inv, $"levels 41-56 (median {Pct(LevelStats.Median(late))}) are not harder than levels 1-20 (median {Pct(LevelStats.Median(early))})"));
        return fails;
    }

    /// <summary>The expert plays as the players the levels are made for: it must win every level but the fixed
    /// maps this often, and no such level may fall more than <see cref="ExpertSlack"/> below the five before it.</summary>
    public const double ExpertFloor = 0.75, ExpertSlack = 0.15;

    /// <summary>What breaks the expert's rule for these rows, one line each; empty when it holds.</summary>
    public static List<string> CheckExpert(IReadOnlyList<LevelStats> rows)
    {
        var inv = CultureInfo.InvariantCulture;
        var fails = new List<string>();
        foreach (var r in rows.OrderBy(r => r.Level))
        {
            if (r.Games > 0 && !FixedMaps.Contains(r.Level) && r.WinRate < ExpertFloor - 1e-9)
                fails.Add(string.Create(inv, $"level {r.Level} is won {Pct(r.WinRate)} by the expert, under {Pct(ExpertFloor)}"));
            if (r.LimitGames.Count > 0)
                fails.Add(string.Create(inv, $"level {r.Level}: {r.LimitGames.Count} expert game(s) hit a limit"));
        }
        foreach (var (level, rate, before) in Cliffs(rows, ExpertSlack))
            if (!FixedMaps.Contains(level))
                fails.Add(string.Create(inv, $"level {level} is an expert cliff: won {Pct(rate)} after a median of {Pct(before)} for the five before it"));
        return fails;
    }

    /// <summary>The cliffs in words: "12 (44 % after 82 %), 22 (59 % after 88 %, fixed map)".</summary>
    public static string CliffWords(IReadOnlyList<LevelStats> rows, double slack)
    {
        var cliffs = Cliffs(rows, slack);
        if (cliffs.Count == 0) return "none";
        return string.Join(", ", cliffs.Select(c =>
            string.Create(CultureInfo.InvariantCulture, $"{c.level} ({Pct(c.rate)} after {Pct(c.before)}{(FixedMaps.Contains(c.level) ? ", fixed map" : "")})")));
    }

    private static string Pct(double rate) => LevelStats.Pct(rate);
}
