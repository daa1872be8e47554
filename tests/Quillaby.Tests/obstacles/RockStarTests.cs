using Quillaby.Art;
using static Quillaby.Tests.Obstacles.ObstacleKit;

namespace Quillaby.Tests.Obstacles;

/// <summary>Rocks and stars take a hit from each tile beside them that starts its removal.</summary>
public class RockStarTests
{
    // Swiping (0,1) down completes an L of five: (1,1) (1,2) (1,3) across and (1,1) (2,1) (3,1) down.
    private static readonly string[] LTypes = { ".1...", ".211.", ".1...", ".1...", "....." };

    private static string[] LCodes(int ri, int rj) =>
        Enumerable.Range(0, 5).Select(i => string.Join(' ', Enumerable.Range(0, 5).Select(j => i == ri && j == rj ? "e" : "a"))).ToArray();

    // At (2,2) the rock touches two tiles of the L, (1,2) above and (2,1) to its left, and the L's corner
    // only diagonally; at (0,2) it touches (1,2) only.
    [Theory]
    [InlineData(2, 2, 2)]
    [InlineData(0, 2, 1)]
    public void A_two_level_rock_loses_a_level_for_each_neighbour_the_group_removes(int ri, int rj, int hits)
    {
        using var h = Make(LCodes(ri, rj), LTypes);
        var p = h.Page;
        var outer = Slot(p, "L", 1);
        var last = Slot(p, "L", 0);
        var rock = p.GetCandy(ri, rj)!;
        Assert.Equal(GameConfig.TwoRock, rock.Lock);

        h.Swipe(0, 1, 1, 0);
        Assert.True(h.RunUntilIdle(10));
        h.Step(1.2f);

        Assert.Equal(4, outer.Num);
        Assert.Equal(1, Played(h, GameConfig.LockClip));
        if (hits == 2)
        {
            Assert.True(rock.IsDestroyed);
            Assert.NotNull(p.GetCandy(ri, rj));
            Assert.NotSame(rock, p.GetCandy(ri, rj));
            Assert.Empty(p.LOCKTILES);
            Assert.Equal("1", p.Matrix[ri][rj]);
            Assert.Equal(4, last.Num);
            Assert.Equal(1, Played(h, GameConfig.LockCrushClip));
        }
        else
        {
            Assert.Same(rock, p.GetCandy(ri, rj));
            Assert.Equal(GameConfig.OneRock, rock.Lock);
            Assert.False(rock.inMove);
            Assert.Single(p.LOCKTILES);
            Assert.Equal(5, last.Num);
            Assert.Equal(0, Played(h, GameConfig.LockCrushClip));
        }
        Assert.Empty(Pieces(p));
    }

    // The obstacle sits at (2,2). Swiping (0,c) down makes a run on row 1: from column 2 the run's first
    // tile stands right above the obstacle; from column 3 it only touches it diagonally.
    [Theory]
    [InlineData("d", 2, true)]
    [InlineData("d", 3, false)]
    [InlineData("x", 2, true)]
    [InlineData("x", 3, false)]
    public void Only_a_removal_beside_a_rock_or_star_hits_it(string code, int runFrom, bool hit)
    {
        var row0 = new string('.', runFrom + 2) + "1" + new string('.', 3 - runFrom);
        var row1 = new string('.', runFrom) + "112" + new string('.', 3 - runFrom);
        var types = new[] { row0, row1, "......", "......", "......" };
        var codes = new[] { "a a a a a a", "a a a a a a", "a a " + code + " a a a", "a a a a a a", "a a a a a a" };
        using var h = Make(codes, types);
        var p = h.Page;
        bool rock = code == "d";
        var slot = rock ? Slot(p, "L", 0) : Slot(p, "S", 0);
        var obstacle = p.GetCandy(2, 2)!;
        Assert.Equal(rock, obstacle.isRock);
        Assert.Equal(!rock, obstacle.isStar);
        var moves = p.Boardmoves!.MoveNums;

        h.Swipe(0, runFrom + 2, 1, 0);
        Assert.True(h.RunUntilIdle(10));
        h.Step(1.2f);

        Assert.Equal(moves - 1, p.Boardmoves.MoveNums);
        Assert.Equal(hit, obstacle.IsDestroyed);
        Assert.Equal(hit ? 0 : 1, rock ? p.LOCKTILES.Count : p.STARTILES.Count);
        Assert.Equal(hit ? 4 : 5, slot.Num);
        Assert.Equal(hit ? 1 : 0, SlotChanges(h));
        if (hit) Assert.NotNull(p.GetCandy(2, 2));
        else Assert.Same(obstacle, p.GetCandy(2, 2));
        Assert.Empty(Pieces(p));
    }

    [Theory]
    [InlineData("d", ArtKeys.FxBurstRock)]
    [InlineData("x", ArtKeys.FxBurstStar)]
    public void Without_a_target_a_broken_rock_or_star_bursts(string code, string burst)
    {
        var types = new[] { "....1.", "..112.", "......", "......", "......" };
        var codes = new[] { "a a a a a a", "a a a a a a", "a a " + code + " a a a", "a a a a a a", "a a a a a a" };
        using var h = Make(codes, types);
        var p = h.Page;
        var obstacle = p.GetCandy(2, 2)!;
        var where = obstacle.gameObject.WorldPosition;

        h.Swipe(0, 4, 1, 0);
        for (int k = 0; k < 120 && !obstacle.IsDestroyed; k++) h.Host.Frame();

        Assert.True(obstacle.IsDestroyed);
        var shown = Assert.Single(Showing(p, burst));
        Assert.Equal(where.X, shown.WorldPosition.X, 4);
        Assert.Equal(where.Y, shown.WorldPosition.Y, 4);
        Assert.Empty(Pieces(p));
        // The burst removes itself.
        h.Step(2);
        Assert.Empty(Showing(p, burst));
    }
    // A row blast through a star: the star takes one hit, whether the blast's end pass reaches it first
    // (at the row's start) or the removal of the tile beside it does; it is counted once.
    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void A_star_caught_in_a_row_blast_goes_with_one_hit(int starCol, bool target)
    {
        var types = new[] { "12345", "34512", "51234", "23451", "45123" };
        var codes = Enumerable.Range(0, 5).Select(i => string.Join(' ', Enumerable.Range(0, 5)
            .Select(j => i == 2 && j == starCol ? "x" : "a"))).ToArray();
        types[2] = types[2][..starCol] + "." + types[2][(starCol + 1)..];
        using var h = Make(codes, types);
        var p = h.Page;
        var slot = target ? Slot(p, "S", 0) : null;
        var star = p.GetCandy(2, starCol)!;
        Assert.True(star.isStar);
        var bonus = p.GetCandy(2, 1)!;
        bonus.SetBonus(GameConfig.RowBomb);
        int bursts = 0;

        bonus.BlowBouns(2, 1);
        for (int k = 0; k < 30; k++)
        {
            h.Host.Frame();
            bursts = Math.Max(bursts, Showing(p, ArtKeys.FxBurstStar).Count);
        }

        Assert.True(star.IsDestroyed);
        Assert.Empty(p.STARTILES);
        Assert.Equal(target ? 0 : 1, bursts);
        Assert.True(h.RunUntilIdle(10));
        h.Step(1.2f);
        if (slot != null)
        {
            Assert.Equal(4, slot.Num);
            Assert.Equal(1, SlotChanges(h));
        }
        Assert.All(Enumerable.Range(0, 5), j => Assert.False(p.GetCandy(2, j)!.isStar));
        Assert.Empty(Pieces(p));
    }
}
