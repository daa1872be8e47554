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
