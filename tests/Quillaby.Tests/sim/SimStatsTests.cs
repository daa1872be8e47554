/*
 * Checks the arithmetic that turns finished bot games into one table row per level. Quartiles are
 * tested alone first, then LevelStats.Of on small sets of games made by G, and last the rule that
 * picks out unfair levels from finished rows. The inputs are small enough to work out each
 * expected figure by hand.
 */
using Quillaby.Cli;
using Quillaby.Testing;

namespace Quillaby.Tests.Sim;

/// <summary>The figures of the table: quartiles, win rates, stars and limits, and the levels flagged as unfair.</summary>
public class SimStatsTests
{
    /// <summary>
    /// A quartile sits at its fraction of the last index. For 1 2 3 4 the first one is at 0.25 * 3
    /// = 0.75, which gives 1.75. The second row is unsorted, so the method has to sort.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 1, 2, 3, 4 }, 1.75, 2.5, 3.25)]
    [InlineData(new double[] { 3, 1, 2 }, 1.5, 2, 2.5)]
    [InlineData(new double[] { 5 }, 5, 5, 5)]
    [InlineData(new double[] { 0, 10, 10, 10, 20 }, 10, 10, 10)]
    public void Quartiles_interpolate_between_the_sorted_values(double[] values, double q1, double median, double q3)
    {
        var (a, b, c) = LevelStats.Quartiles(values);
        Assert.Equal(q1, a, 9);
        Assert.Equal(median, b, 9);
        Assert.Equal(q3, c, 9);
    }

    [Fact]
    public void No_values_have_no_quartiles()
    {
        var (a, b, c) = LevelStats.Quartiles([]);
        Assert.True(double.IsNaN(a) && double.IsNaN(b) && double.IsNaN(c));
    }

    /// <summary>
    /// Keeps the results consistent: a game stopped by a limit is neither won nor lost, and stars
    /// are kept only for a win.
    /// </summary>
    private static BotGameResult G(int game, bool won, int left, int score, int stars, float time, string limit = "", int open = 0) =>
        new() { Level = 4, Game = game, Seed = 100 + game, Bot = "greedy", Won = won, Lost = !won && limit == "", MovesLeft = left, Score = score, Stars = won ? stars : 0, GameTime = time, Limit = limit, TargetsLeft = open };

    [Fact]
    public void A_level_row_counts_wins_stars_and_limits()
    {
        var games = new List<BotGameResult>
        {
            G(0, true, 4, 1000, 3, 30),
            G(1, false, 0, 400, 0, 20, open: 7),
            G(2, true, 2, 800, 1, 40),
            G(3, true, 6, 1200, 3, 50),
            G(4, false, 1, 600, 0, 610, "time", open: 3),
        };
        var s = LevelStats.Of(4, "greedy", games);
        Assert.Equal((5, 3), (s.Games, s.Wins));
        Assert.Equal(0.6, s.WinRate, 9);
        // Moves left count at wins only: 2, 4, 6.
        Assert.Equal(4, s.LeftMean, 9);
        // The sorted values 2, 4, 6 put the first quartile halfway between 2 and 4, so 3.
        Assert.Equal((3.0, 4.0, 5.0), (s.LeftQ1, s.LeftMedian, s.LeftQ3));
        // Score and time are averaged over all five games, the stopped one included: 4000 / 5 =
        // 800 and 750 / 5 = 150.
        Assert.Equal(800, s.MeanScore, 9);
        Assert.Equal(150, s.MeanGameTime, 9);
        // Indexed by the number of stars, and filled from wins only: the two games that were not
        // won do not count at index 0.
        Assert.Equal(new[] { 0, 1, 0, 2 }, s.Stars);
        // Only a game that was lost counts here, not one stopped by a limit.
        Assert.Equal(7, s.OpenAtLoss, 9);
        Assert.Equal([(4, 104, "time")], s.LimitGames);
    }

    [Fact]
    public void A_level_without_a_win_has_no_moves_left_figures()
    {
        var s = LevelStats.Of(4, "random", [G(0, false, 0, 300, 0, 20, open: 2), G(1, false, 0, 500, 0, 30, open: 5)]);
        Assert.Equal(0, s.Wins);
        Assert.True(double.IsNaN(s.LeftMean) && double.IsNaN(s.LeftMedian));
        Assert.Equal(400, s.MeanScore, 9);
        // Both games were lost, with 2 and 5 targets open, so the mean is 3.5.
        Assert.Equal(3.5, s.OpenAtLoss, 9);
    }

    [Fact]
    public void Levels_never_won_or_much_harder_than_later_ones_look_unfair()
    {
        // Level 3 is never won, and level 4 at 20 % lies far below the levels after it. The gentle
        // fall from 80 % to 50 % over levels 5 to 8 must not be flagged.
        double[] rates = [1.0, 0.9, 0.0, 0.2, 0.8, 0.7, 0.6, 0.5];
        var rows = rates.Select((r, k) => new LevelStats { Level = k + 1, Games = 10, Wins = (int)Math.Round(r * 10), WinRate = r }).ToList();
        var unfair = LevelStats.Unfair(rows);
        Assert.Equal([3, 4], unfair.Select(u => u.level));
        Assert.Equal("never won", unfair[0].why);
    }
}
