using System.Text.RegularExpressions;

namespace Quillaby.Tests.data;

/// <summary>The checks speak as a designer does: pieces by their names, goals as the editor's goals row counts
/// them, cells as row and col; the file's own field names and codes only where the file itself is at fault.</summary>
public sealed class DesignerWordsTests
{
    /// <summary>Words of the file format, not of the editor.</summary>
    private static readonly Regex Internal = new(
        @"ButtomDropAry|showB(Lock|Rock)|of code \d|\btarget \d|\bchips \d|\bTypes\b|\bid \d|\b[CFLDS]\d:\d",
        RegexOptions.CultureInvariant);

    /// <summary>A cell's code quoted after its place: allowed only where the code is one the editor cannot paint.</summary>
    private static readonly Regex RawCell = new(@"row \d+ col \d+ """, RegexOptions.CultureInvariant);

    private static void AssertDesignerWords(string line)
    {
        Assert.DoesNotMatch(Internal, line);
        if (RawCell.IsMatch(line))
            Assert.Matches("unknown cell code|both a hole entrance and a hole exit|no pair number", line);
    }

    [Theory]
    [MemberData(nameof(LevelFileTests.Broken), MemberType = typeof(LevelFileTests))]
    public void Every_problem_of_a_broken_level_names_pieces_and_goals_as_the_editor_does(string what, LevelData rec, string expected)
    {
        var (problems, warnings) = LevelValidator.Review(rec);
        var all = problems.Concat(warnings).ToList();
        // a board that is sound on paper fails in play, as validate finds it
        if (problems.Count == 0 && SettleCheck.Find(rec, Quillaby.Cli.Validate.PlayedMoves) is { } stuck) all.Add(stuck);
        Assert.True(all.Any(p => p.Contains(expected, StringComparison.Ordinal)), what + ": " + string.Join(" | ", all));
        Assert.All(all, AssertDesignerWords);
    }

    [Fact]
    public void The_shipped_levels_warnings_and_a_lock_row_s_warnings_speak_the_same_way()
    {
        var table = new GameConfig();
        table.init();
        var lines = table.map.SelectMany(rec => LevelValidator.Review(rec).Warnings).ToList();
        var lockRow = new LevelData
        {
            chips = [0, 1, 2, 3, 4],
            L = new[] { "a a a a a", "b b b b b", "a a ae a a", "a a ax au a", "a a a a a" }.Select(r => r.Split(' ').ToList()).ToList(),
            moves = 20,
            target = [new TargetUO("C", 0, 5)],
        };
        var own = LevelValidator.Review(lockRow).Warnings;
        Assert.Contains(own, w => w.StartsWith("row 3 col 3 (acorn): the acorn painted here never appears", StringComparison.Ordinal));
        Assert.Contains(own, w => w.StartsWith("row 2 col 0 (tile): starts empty: it lies under a lock (row 1 col 0, row 1 col 1) and \"Fill under locks\" is off", StringComparison.Ordinal));
        Assert.All(lines.Concat(own), AssertDesignerWords);
    }

    [Theory]
    [InlineData("0", "gap")]
    [InlineData("a", "tile")]
    [InlineData("ab", "tile under a lock")]
    [InlineData("bx", "star tile under a lock")]
    [InlineData("ae", "two-level rock")]
    [InlineData("acw", "changing tile under a two-level lock")]
    [InlineData("akq", "tile on two floor layers, wall at the bottom")]
    [InlineData("afl", "tile on a floor layer, wall on the left")]
    [InlineData("ai3", "tile, hole entrance 3")]
    [InlineData("o1", "tile, hole exit 1")]
    [InlineData("auft", "acorn on a floor layer, wall on top")]
    [InlineData("avr", "cherry, wall on the right")]
    public void A_cell_is_named_by_what_is_painted_on_it(string code, string words) =>
        Assert.Equal(words, LevelValidator.CellWords(code));

    [Theory]
    [InlineData("C", 0, 1, "red tile")]
    [InlineData("C", 5, 10, "teal tiles")]
    [InlineData("F", 1, 3, "two-layer floor cells")]
    [InlineData("L", 1, 1, "two-level lock or rock")]
    [InlineData("D", 1, 4, "cherries")]
    [InlineData("S", 0, 2, "star tiles")]
    public void A_goal_s_pieces_have_their_names_one_or_many(string kind, int id, int count, string name) =>
        Assert.Equal(name, LevelValidator.PieceName(kind, id, count));
}
