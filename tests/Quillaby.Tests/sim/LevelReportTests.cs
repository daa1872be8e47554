/*
 * Builds the Markdown level report from hand-made figures and checks its text. One test covers how
 * a single cell code is shortened, and the other cuts the section of level 22 out of the report
 * and compares its map with the level table through that same Cell method.
 */
using Quillaby.Cli;

namespace Quillaby.Tests.Sim;

/// <summary>The level report: maps in characters, targets, the figures and the command that made them.</summary>
public class LevelReportTests
{
    /// <summary>
    /// The plain letter "a" is dropped when more follows, so "ai1" becomes "i1". Alone it becomes a
    /// dot, and "0" gives no text at all.
    /// </summary>
    [Theory]
    [InlineData("0", "")]
    [InlineData("a", ".")]
    [InlineData("al", "l")]
    [InlineData("ai1", "i1")]
    [InlineData("fdq", "fdq")]
    [InlineData("kb", "kb")]
    public void A_cell_shows_its_letters_without_the_plain_one(string code, string shown) =>
        Assert.Equal(shown, LevelReport.Cell(code));

    [Fact]
    public void The_report_has_each_level_with_its_map_targets_and_figures()
    {
        var stats = new List<LevelStats>
        {
            new() { Level = 22, Bot = "greedy", Games = 4, Wins = 3, WinRate = 0.75, LeftMean = 5, LeftMedian = 5, LeftQ1 = 4, LeftQ3 = 6 },
            new() { Level = 22, Bot = "random", Games = 4, Wins = 0, WinRate = 0 },
            new() { Level = 1, Bot = "greedy", Games = 4, Wins = 4, WinRate = 1 },
            new() { Level = 1, Bot = "random", Games = 4, Wins = 2, WinRate = 0.5 },
        };
        string md = LevelReport.Build("simulate --level 1,22 --games 4 --seed 9 --bot both", [1, 22], stats);

        Assert.Contains("simulate --level 1,22 --games 4 --seed 9 --bot both", md);
        var table = new GameConfig();
        table.init();
        // The table counts from 0, so index 21 is level 22.
        var rec = table.map[21];
        var section = md[md.IndexOf("## Level 22", StringComparison.Ordinal)..];
        // The 8 is the length of the opening fence with its line break, so the block starts at the
        // first map row.
        var block = section[(section.IndexOf("```text\n", StringComparison.Ordinal) + 8)..];
        var lines = block[..block.IndexOf("```", StringComparison.Ordinal)].TrimEnd('\n').Split('\n');
        Assert.Equal(rec.L.Count, lines.Length);
        // Cells of "0" are left out of the expected side because they print as nothing, and the
        // split drops empty entries.
        for (int i = 0; i < rec.L.Count; i++)
            Assert.Equal(rec.L[i].Where(c => c != "0").Select(LevelReport.Cell), lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(LevelReport.TargetWords(rec), section);
        Assert.Contains("| greedy | 4 | 3 | 75 % | 5.0 | 5 (4-6) |", section);
        // Without a win there are no moves left to average, so both columns show a dash.
        Assert.Contains("| random | 4 | 0 | 0 % | - | - |", section);
        Assert.Contains("Levels that look unfair for the random bot (never won, or clearly harder than the levels after them): 22 (never won).", md);
    }
}
