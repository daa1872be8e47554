using static Quillaby.Tests.Obstacles.ObstacleKit;

namespace Quillaby.Tests.Obstacles;

/// <summary>What the end of a settled move does with drop items and changing tiles, played through whole turns.</summary>
public class TurnEndTests
{
    private const string NeedsTurnEnd = "the end of a settled move does not yet take drop items off or change changing tiles";

    [Fact]
    public void A_drop_item_brought_to_the_bottom_leaves_at_the_end_of_the_move()
    {
        using var h = Make(new[] { "a a a", "a u a", "a a a", "a a a", "a a a" }, new[] { "...", "...", ".1.", ".1.", ".21" });
        var p = h.Page;
        var slot = Slot(p, "D", 0);
        var item = p.GetCandy(1, 1)!;

        h.Swipe(4, 2, 0, -1);
        Assert.True(h.RunUntilIdle(10));
        h.Step(1.2f);

        Assert.True(item.IsDestroyed);
        Assert.Equal(0, p.DropNum);
        Assert.Equal(4, slot.Num);
        Assert.Equal(1, SlotChanges(h));
        Assert.All(Enumerable.Range(0, p.tile_col), j => Assert.Equal(GameConfig.NoneDrop, p.GetCandy(p.lastRow, j)!.Drop));
    }

    [Fact]
    public void Two_drop_items_on_the_bottom_row_leave_together_at_the_end_of_a_move_with_one_fall()
    {
        // The run on row 0 is made far from the items standing at (4,0) and (4,2).
        using var h = Make(new[] { "a a a", "a a a", "a a a", "a a a", "u a u" }, new[] { "11.", "..1", "...", "...", "..." });
        var p = h.Page;
        var slot = Slot(p, "D", 0);
        var items = new[] { p.GetCandy(4, 0)!, p.GetCandy(4, 2)! };
        Assert.Equal(2, p.DropNum);
        int moves = p.Boardmoves!.MoveNums;

        h.Swipe(1, 2, -1, 0);
        // They stay while the move's own cascade runs, and go together once it has settled.
        float end = h.Time + 10;
        while (p.DropNum == 2 && h.Time < end)
        {
            Assert.All(items, i => Assert.False(i.IsDestroyed));
            h.Host.Frame();
        }
        Assert.Equal(0, p.DropNum);
        Assert.All(items, i => Assert.True(i.IsDestroyed));
        int falls = MainPage.Running(p.Falling1) ? 1 : 0;
        bool was = falls == 1;
        while (!h.IsIdle() && h.Time < end)
        {
            h.Host.Frame();
            bool now = MainPage.Running(p.Falling1);
            if (now && !was) falls++;
            was = now;
        }
        Assert.True(h.IsIdle());
        Assert.Equal(1, falls);
        h.Step(1.2f);

        // Both counted; both pieces have landed (their slot sounds may fall within one repeat guard).
        Assert.Equal(3, slot.Num);
        Assert.Empty(Pieces(p));
        Assert.InRange(SlotChanges(h), 1, 2);
        Assert.Equal(moves - 1, p.Boardmoves.MoveNums);
        Assert.All(Enumerable.Range(0, 3), j => Assert.Equal(GameConfig.NoneDrop, p.GetCandy(4, j)!.Drop));
    }

    // Played move by move: drop items enter with the refill while the list lasts, never more than MaxDrop
    // stand on the board at any frame, each leaves at the bottom, and the count the page keeps stays true.
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(3, 3)]
    public void Drop_items_enter_with_the_refill_until_the_list_runs_out_never_more_than_MaxDrop(int seed, int maxDrop)
    {
        const int listed = 5;
        var cells = Enumerable.Repeat("a a a a a", 6).ToArray();
        using var h = Testing.GameHarness.Board(cells, Enumerable.Repeat(".....", 6).ToArray(), seed, moves: 500,
            targets: "D0:99", chips: "0 1 2 3");
        var p = h.Page;
        p.DropAry = Enumerable.Repeat(GameConfig.Drop1, listed).ToList();
        p.MaxDrop = maxDrop;
        var seen = new HashSet<Candy>();
        int most = 0;

        int OnBoard() => p.TileHash.Values.Count(c => c.Drop != GameConfig.NoneDrop);
        for (int move = 0; move < 300 && (p.DropAry != null || p.DropNum > 0); move++)
        {
            var swaps = h.LegalSwaps();
            Assert.NotEmpty(swaps);
            var (r, c, dr, dc) = swaps[h.Scene.FxRandom.Range(0, swaps.Count)];
            h.Swipe(r, c, dr, dc);
            h.Host.Frame();
            float end = h.Time + 30;
            do
            {
                h.Host.Frame();
                int now = OnBoard();
                Assert.True(now <= maxDrop, $"{now} drop items on the board, at most {maxDrop} allowed");
                most = Math.Max(most, now);
                foreach (var d in p.TileHash.Values.Where(t => t.Drop != GameConfig.NoneDrop)) seen.Add(d);
            } while (!h.IsIdle() && h.Time < end);
            Assert.True(h.IsIdle());
            Assert.Equal(OnBoard(), p.DropNum);
        }

        Assert.Null(p.DropAry);
        Assert.Equal(0, p.DropNum);
        Assert.Equal(listed, seen.Count);
        Assert.All(seen, d => Assert.True(d.IsDestroyed));
        Assert.Equal(maxDrop, most);
        // The list has run out: more moves bring no new item.
        for (int move = 0; move < 5; move++)
        {
            var (r, c, dr, dc) = h.LegalSwaps()[0];
            h.Swipe(r, c, dr, dc);
            Assert.True(h.RunUntilIdle(30));
            Assert.Equal(0, OnBoard());
        }
    }

    [Fact]
    public void A_changing_tile_takes_a_new_kind_when_the_move_has_settled()
    {
        // The run on row 0 is far from the changing tile at (2,1), whose neighbours are all of kind 5.
        using var h = Make(new[] { "a a a a", "a a a a", "a w a a", "a a a a" }, new[] { "1141", "4545", "5154", "4545" }, chips: "0 1 2");
        var p = h.Page;
        var c = p.GetCandy(2, 1)!;

        h.Swipe(0, 2, 0, 1);
        Assert.True(h.RunUntilIdle(10));

        Assert.Same(c, p.GetCandy(2, 1));
        Assert.Contains(c.Type, new[] { 2, 3 });
        Assert.True(p.CheckChain(c.gameObject.Name));
        Assert.True(c.isChange);
    }
}
