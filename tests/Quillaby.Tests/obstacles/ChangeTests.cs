using static Quillaby.Tests.Obstacles.ObstacleKit;

namespace Quillaby.Tests.Obstacles;

/// <summary>Changing tiles take another kind at the end of a move, never one that completes a run.</summary>
public class ChangeTests
{
    private static readonly string[] Codes = { "a a a a", "a w a a", "a a a a", "a a a a" };

    // Kinds 1, 2 and 3 are in play; the changing tile at (1,1) is of kind 1 and the kinds 4 and 5 around
    // it only fill the board. Two 2s to its right rule out 2; a 3 above and one below rule out 3.
    [Theory]
    [InlineData(new[] { "4345", "5122", "4354", "5454" }, "1")]
    [InlineData(new[] { "4345", "5122", "4454", "5454" }, "3")]
    [InlineData(new[] { "4345", "5145", "4454", "5454" }, "23")]
    public void A_changing_tile_takes_a_kind_that_completes_no_run(string[] types, string allowed)
    {
        for (int seed = 1; seed <= 4; seed++)
        {
            using var h = Make(Codes, types, chips: "0 1 2", seed: seed);
            var p = h.Page;
            var c = p.GetCandy(1, 1)!;
            Assert.Same(c, Assert.Single(p.CHANGETILES));
            var before = Kinds(h);

            p.ChangeCandyName();

            Assert.Contains(c.Type.ToString(), allowed);
            Assert.Equal("slide" + c.Type, c.Name);
            Assert.Null(c.beforeName);
            Assert.True(p.CheckChain(c.gameObject.Name));
            Assert.Empty(p.GameHash);
            // The tile stays a changing tile, and nothing else on the board changed.
            Assert.True(c.isChange);
            Assert.NotNull(c.ChangeFrontObj);
            Assert.Same(c, Assert.Single(p.CHANGETILES));
            var after = Kinds(h);
            int self = 1 * p.tile_col + 1;
            Assert.Equal(before.Where((_, k) => k != self), after.Where((_, k) => k != self));
        }
    }

    [Fact]
    public void A_changing_tile_that_is_removed_leaves_the_list()
    {
        using var h = Make(new[] { "a a a a", "w a a a", "a a a a", "a a a a" }, new[] { "1...", "1...", "21..", "...." });
        var p = h.Page;
        var c = p.GetCandy(1, 0)!;

        h.Swipe(2, 0, 0, 1);
        Assert.True(h.RunUntilIdle(10));

        Assert.True(c.IsDestroyed);
        Assert.Empty(p.CHANGETILES);
    }
}
