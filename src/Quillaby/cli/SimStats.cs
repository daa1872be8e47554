using Quillaby.Testing;

namespace Quillaby.Cli;

/// <summary>The figures of one level's bot games.</summary>
public sealed class LevelStats
{
    public int Level;
    public string Bot = "";
    public int Games, Wins;
    public double WinRate;
    /// <summary>Moves left at a win: mean and quartiles; NaN without a win.</summary>
    public double LeftMean = double.NaN, LeftQ1 = double.NaN, LeftMedian = double.NaN, LeftQ3 = double.NaN;
    public double MeanScore, MeanGameTime;
    /// <summary>Target pieces still open at a loss, on average; NaN without a loss.</summary>
    public double OpenAtLoss = double.NaN;
    /// <summary>Wins with 1, 2 and 3 stars (index 1 to 3; index 0 wins with none).</summary>
    public int[] Stars = new int[4];
    /// <summary>The games that hit a limit, with the limit's name.</summary>
    public List<(int game, int seed, string limit)> LimitGames = new();
    /// <summary>What went wrong in the games that failed with an error, by game number.</summary>
    public Dictionary<int, string> Errors = new();

    /// <summary>The figures of the given games (all of one level and one bot).</summary>
    public static LevelStats Of(int level, string bot, IReadOnlyList<BotGameResult> games)
    {
        var s = new LevelStats { Level = level, Bot = bot, Games = games.Count };
        var left = new List<double>();
        foreach (var g in games.OrderBy(g => g.Game))
        {
            if (g.Limit.Length > 0) s.LimitGames.Add((g.Game, g.Seed, g.Limit));
            if (g.Error.Length > 0) s.Errors[g.Game] = g.Error;
            if (!g.Won) continue;
            s.Wins++;
            left.Add(g.MovesLeft);
            s.Stars[Math.Clamp(g.Stars, 0, 3)]++;
        }
        if (s.Games > 0)
        {
            s.WinRate = (double)s.Wins / s.Games;
            s.MeanScore = games.Average(g => (double)g.Score);
            s.MeanGameTime = games.Average(g => (double)g.GameTime);
            var lost = games.Where(g => g.Lost).ToList();
            if (lost.Count > 0) s.OpenAtLoss = lost.Average(g => (double)g.TargetsLeft);
        }
        if (left.Count > 0)
        {
            s.LeftMean = left.Average();
            (s.LeftQ1, s.LeftMedian, s.LeftQ3) = Quartiles(left);
        }
        return s;
    }

    /// <summary>First quartile, median and third quartile, interpolating linearly between the sorted values
    /// (the value at rank p × (n − 1)); NaN for an empty list.</summary>
    public static (double q1, double median, double q3) Quartiles(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return (Quantile(v, 0.25), Quantile(v, 0.5), Quantile(v, 0.75));
    }

    /// <summary>The p-quantile of sorted values, by linear interpolation; NaN for none.</summary>
    public static double Quantile(IReadOnlyList<double> sorted, double p)
    {
        if (sorted.Count == 0) return double.NaN;
        double rank = p * (sorted.Count - 1);
        int lo = (int)Math.Floor(rank);
        int hi = Math.Min(lo + 1, sorted.Count - 1);
        return sorted[lo] + (rank - lo) * (sorted[hi] - sorted[lo]);
    }

    /// <summary>The median of the values; NaN for none.</summary>
    public static double Median(IEnumerable<double> values) => Quantile(values.OrderBy(x => x).ToArray(), 0.5);

    /// <summary>Levels that look unfair: never won, or clearly harder than the levels after them (a win rate
    /// at least <paramref name="margin"/> below the median of every later level's).</summary>
    public static List<(int level, string why)> Unfair(IReadOnlyList<LevelStats> levels, double margin = 0.25)
    {
        var list = new List<(int, string)>();
        var ordered = levels.OrderBy(l => l.Level).ToList();
        for (int k = 0; k < ordered.Count; k++)
        {
            var l = ordered[k];
            if (l.Games == 0) continue;
            if (l.Wins == 0)
            {
                list.Add((l.Level, "never won"));
                continue;
            }
            var later = ordered.Skip(k + 1).Where(x => x.Games > 0).Select(x => x.WinRate).ToList();
            if (later.Count < 3) continue;
            double med = Median(later);
            if (l.WinRate <= med - margin)
                list.Add((l.Level, $"won {Pct(l.WinRate)}, the {later.Count} later levels {Pct(med)} (median)"));
        }
        return list;
    }

    public static string Pct(double rate) => (rate * 100).ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " %";
}
