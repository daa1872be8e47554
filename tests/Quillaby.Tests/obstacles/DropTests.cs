/*
 * Covers how drop items leave the board through CheckButtonCandy and how the Drop property treats
 * bad codes. The removal tests call CheckButtonCandy directly on a board at rest, check the
 * immediate effects, then run the board until idle to see the gaps filled. DropNum must follow the
 * items still standing, whether or not a target wants them.
 */
using Quillaby.Art;
using static Quillaby.Tests.Obstacles.ObstacleKit;

namespace Quillaby.Tests.Obstacles;

/// <summary>Drop items: brought down to the bottom row they leave the board and count toward their target.</summary>
public class DropTests
{
    // One item stands on the bottom row at (2,1), another up at (0,2).
    private static string[] Codes(string item) => new[] { "a a u", "a a a", "a " + item + " a" };

    [Theory]
    [InlineData("u", GameConfig.Drop1, 0, true)]
    [InlineData("v", GameConfig.Drop2, 1, true)]
    [InlineData("v", GameConfig.Drop2, 0, false)]
    public void A_drop_item_on_the_bottom_row_leaves_and_is_counted_by_its_target(string code, int drop, int slotId, bool counted)
    {
        using var h = Make(Codes(code), new[] { "...", "...", "..." });
        var p = h.Page;
        // The third row pairs a Drop2 item with slot D0, which wants the other kind: the item
        // still leaves, but the slot stays at 5 and no piece flies.
        var slot = Slot(p, "D", slotId);
        var item = p.GetCandy(2, 1)!;
        var upper = p.GetCandy(0, 2)!;
        Assert.Equal(drop, item.Drop);
        Assert.Equal(2, p.DropNum);
        Assert.Equal(2, p.lastRow);

        Assert.True(p.CheckButtonCandy());

        Assert.Equal(1, p.DropNum);
        Assert.True(item.IsDestroyed);
        Assert.Null(p.GetCandy(2, 1));
        // The fall is already scheduled when the call returns, though the cell is still empty.
        Assert.True(MainPage.Running(p.Falling1));
        Assert.Equal(counted ? 4 : 5, slot.Num);
        Assert.Equal(counted ? 1 : 0, Pieces(p).Count);
        // An item that has not reached the bottom row stays.
        Assert.Same(upper, p.GetCandy(0, 2));
        Assert.False(upper.IsDestroyed);

        Assert.True(h.RunUntilIdle(10));
        // A flight can last 0.8 * 4 / 3, about 1.07 s, and may outlive the board's own movement,
        // so this wait lets it land before the sounds are counted.
        h.Step(1.2f);
        var filled = p.GetCandy(2, 1);
        Assert.NotNull(filled);
        Assert.Equal(GameConfig.NoneDrop, filled.Drop);
        Assert.Equal(counted ? 1 : 0, SlotChanges(h));
        Assert.Empty(Pieces(p));
        Assert.Same(upper, p.GetCandy(0, 2));
        // With only the upper item left, a second check finds nothing to remove and reports false.
        Assert.False(p.CheckButtonCandy());
        Assert.Equal(1, p.DropNum);
    }

    [Fact]
    public void Two_drop_items_on_the_bottom_row_leave_together_with_one_fall()
    {
        using var h = Make(new[] { "a a a", "a a a", "u a v" }, new[] { "...", "...", "..." });
        var p = h.Page;
        var slot = Slot(p, "D", 0);
        Assert.Equal(2, p.DropNum);

        Assert.True(p.CheckButtonCandy());

        Assert.Equal(0, p.DropNum);
        Assert.Null(p.GetCandy(2, 0));
        Assert.Null(p.GetCandy(2, 2));
        // Only the u item matches D0, so two departures take just one from the slot, 5 to 4.
        Assert.Equal(4, slot.Num);
        // Read before any frame runs: the wait ahead of the fall is just under 0.4 s, the second
        // item adding nothing to it.
        float wait = p.Falling1!.GetOnTimeLeftTime();
        Assert.InRange(wait, 0.38f, 0.4f);
        int landed = 0;
        Assert.True(h.RunUntilIdle(10));
        foreach (var j in new[] { 0, 2 })
            if (p.GetCandy(2, j) is { Drop: GameConfig.NoneDrop }) landed++;
        Assert.Equal(2, landed);
    }

    [Theory]
    [InlineData(GameConfig.NoneDrop)]
    [InlineData(9)]
    [InlineData(12)]
    [InlineData(-1)]
    public void A_code_that_is_no_drop_item_is_logged_and_ignored(int bad)
    {
        using var h = Make(new[] { "a a a", "u a a" }, new[] { "...", "..." });
        var p = h.Page;
        var item = p.GetCandy(1, 0)!;
        var plain = p.GetCandy(1, 1)!;
        var picture = item.DropObj;
        Assert.NotNull(picture);
        // Building the board may have logged lines too, so only those after this point are
        // counted.
        int lines = h.Log.Count;

        item.Drop = bad;
        plain.Drop = bad;

        Assert.Equal(GameConfig.Drop1, item.Drop);
        // The same live picture shows that the setter refuses the code before it touches the old
        // item.
        Assert.Same(picture, item.DropObj);
        Assert.False(picture.IsDestroyed);
        Assert.Equal(GameConfig.NoneDrop, plain.Drop);
        Assert.Null(plain.DropObj);
        var logged = h.Log.Skip(lines).ToList();
        // One line for each refused assignment, on the item and on the plain tile, each naming the
        // bad code.
        Assert.Equal(2, logged.Count(l => l.Contains(bad.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        // A real code still takes.
        plain.Drop = GameConfig.Drop2;
        Assert.Equal(GameConfig.Drop2, plain.Drop);
        Assert.Equal(ArtKeys.Drop2, plain.DropObj!.GetComponent<Engine.SpriteRenderer>()!.ArtKey);
    }
}
