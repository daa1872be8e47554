using Quillaby.Testing;

namespace Quillaby.Tests.Board;

/// <summary>A map that slips past the validator still ends its turns: cells that nothing can ever feed count as settled.</summary>
public class BadMapSettleTests
{
    // (2, 2) and (1, 3) swapped make 1 1 1 across row 2, taking the tile off the exit cell.
    private static readonly string[] Types = ["23452", "34135", "11245", "45324", "23453"];

    [Theory]
    [InlineData("ao1")]          // an exit with no entrance at all
    [InlineData("ao2")]          // paired with an entrance in another column
    public void A_lone_hole_exit_emptied_by_a_run_settles_and_takes_input_again(string exit)
    {
        string[] cells =
        [
            "a a a a ai2",
            "a a a a a",
            $"a a {exit} a a",
            "a a a a a",
            "a a a a a",
        ];
        using var h = GameHarness.Board(cells, Types);
        var p = h.Page;
        int moves = BotPlay.MovesLeft(p);

        h.Swipe(1, 2, 1, 0);

        Assert.True(h.RunUntilIdle(20), "the turn never ended");
        Assert.Equal(moves - 1, BotPlay.MovesLeft(p));
        Assert.Equal(".", h.TypeGrid()[2].Split(' ')[2]);
        Assert.Equal(GameConfig.GamePlay, p.GameState);

        // and the board takes the next move
        var swap = h.LegalSwaps().First();
        h.Swipe(swap.row, swap.col, swap.dRow, swap.dCol);
        Assert.True(h.RunUntilIdle(20), "the second turn never ended");
        Assert.Equal(moves - 2, BotPlay.MovesLeft(p));
    }

    [Fact]
    public void A_paired_exit_is_still_refilled_through_its_hole()
    {
        string[] cells =
        [
            "a a a a a",
            "a a ai1 a a",
            "a a 0 a a",
            "a a ao1 a a",
            "a a a a a",
        ];
        // (3, 2) and (4, 2) swapped make 1 1 1 across row 3, the exit's tile among them
        using var h = GameHarness.Board(cells, ["23452", "34135", "45.23", "11245", "45124"]);

        h.Swipe(3, 2, 1, 0);

        Assert.True(h.RunUntilIdle(20));
        Assert.All(h.TypeGrid(), row => Assert.DoesNotContain(".", row.Split(' ')));
    }
}
