/*
 * Checks what the page draws under and around the tiles: floor cells with their layers, walls and
 * holes, and the border pieces with the drop exits. Each test describes a board in cell codes
 * through TileBoard, then calls DrawGameFon for the floor or DrawGameBorder for the border,
 * because GetFon and GetBorder have nothing to return before that. Border pieces are children of
 * one holder per cell, which Pieces gathers into a flat list. Page sizes are in units of which 100
 * make one world unit, so expected positions are divided by 100.
 */
using System.Numerics;
using Quillaby.Art;
using Quillaby.Engine;

namespace Quillaby.Tests.Tiles;

public class FloorTests
{
    /// <summary>
    /// Reads the shade from the animator's "font" parameter, so it can be checked apart from the
    /// art key that the renderer shows.
    /// </summary>
    private static int Shade(fontileScript f) => f.fontObject!.GetComponent<Animator>()!.GetInteger("font");

    /// <summary>Every border piece of the board by art key, with the cell of its holder.</summary>
    private static List<(string Key, int I, int J, Vector3 At)> Pieces(MainPage p)
    {
        // Needs DrawGameBorder to have run, since a holder is expected for each cell, "0" cells
        // included, and each child must carry a sprite with an art key.
        var list = new List<(string, int, int, Vector3)>();
        for (int i = 0; i < p.tile_row; i++)
            for (int j = 0; j < p.tile_col; j++)
                foreach (var ch in p.GetBorder(i, j)!.gameObject.Children)
                    list.Add((ch.GetComponent<SpriteRenderer>()!.ArtKey!, i, j, ch.WorldPosition));
        return list;
    }

    [Fact]
    public void A_three_by_three_floor_is_checkered_with_shade_one_at_the_corners_and_centre()
    {
        using var b = new TileBoard("a a a", "a a a", "a a a");
        b.Page.DrawGameFon();
        // These are the cells whose row and column add up to an even number: (0, 2) gives 2 and
        // shade 1, (0, 1) gives 1 and shade 2.
        var light = new HashSet<(int, int)> { (0, 0), (0, 2), (1, 1), (2, 0), (2, 2) };
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var f = b.Page.GetFon(i, j)!;
                Assert.Equal(light.Contains((i, j)) ? 1 : 2, Shade(f));
                Assert.Equal(light.Contains((i, j)) ? ArtKeys.Floor1 : ArtKeys.Floor2,
                    f.fontObject!.GetComponent<SpriteRenderer>()!.ArtKey);
                Assert.Equal(MainPage.FindName(i, j, "F"), f.gameObject.Name);
                Assert.Equal(0f, f.alpha);
            }
        Assert.Equal(9, b.Page.NTiles);
    }

    /// <summary>
    /// The two-letter codes show that one letter wins: "fk" gives frame 3 although k alone gives 4,
    /// and "rq" gives the right wall although q alone gives DirectButton. Frame -1 means the cell
    /// never had a layer.
    /// </summary>
    [Theory]
    [InlineData("fk", 3, GameConfig.None)]
    [InlineData("k", 4, GameConfig.None)]
    [InlineData("lt", -1, GameConfig.DirectLeft)]
    [InlineData("tr", -1, GameConfig.DirectTop)]
    [InlineData("rq", -1, GameConfig.DirectRight)]
    [InlineData("q", -1, GameConfig.DirectButton)]
    [InlineData("a", -1, GameConfig.None)]
    public void Cell_codes_give_one_floor_layer_kind_and_one_wall(string code, int frame, int wall)
    {
        using var b = new TileBoard(code);
        b.Page.DrawGameFon();
        var f = b.Page.GetFon(0, 0)!;
        Assert.Equal(frame, f.Frame);
        Assert.Equal(frame > 2, f.frontObject != null);
        Assert.Equal(wall, f.DirectLock);
        Assert.Equal(wall != GameConfig.None, f.LockDrectObj != null);
    }

    [Fact]
    public void Clearing_a_two_layer_floor_steps_down_to_no_layer()
    {
        using var b = new TileBoard("k");
        b.Page.DrawGameFon();
        var f = b.Page.GetFon(0, 0)!;
        var layer = f.frontObject!;
        Assert.Equal(ArtKeys.FloorLayer2, layer.GetComponent<SpriteRenderer>()!.ArtKey);

        f.gotoAndStop(f.Frame - 1);
        // The id runs two behind the frame: frame 4 is two layers, 3 is one and 2 is none.
        Assert.Equal((3, 1), (f.Frame, f.getId()));
        // Going from two layers to one changes the picture on the same object; the object is
        // destroyed when the last layer goes.
        Assert.Same(layer, f.frontObject);
        Assert.Equal(ArtKeys.FloorLayer1, layer.GetComponent<SpriteRenderer>()!.ArtKey);

        f.gotoAndStop(f.Frame - 1);
        Assert.Equal((2, 0), (f.Frame, f.getId()));
        Assert.True(layer.IsDestroyed);
        Assert.Null(f.frontObject);
    }

    [Fact]
    public void Holes_pair_by_number_and_a_third_one_stays_unpaired()
    {
        // The letter i marks an entrance and o an exit, followed by the pair number. Both exits
        // carry number 1, but the entrance pairs with the one in row 1, and the exit in row 2
        // keeps -1, -1 as its target.
        using var b = new TileBoard("ai1 a", "a ao1", "ao1 a");
        b.Page.DrawGameFon();
        var entrance = b.Page.GetFon(0, 0)!;
        var exit = b.Page.GetFon(1, 1)!;
        var third = b.Page.GetFon(2, 0)!;
        Assert.Equal((GameConfig.HoleIn, 1), (entrance.HoleType, entrance.HoleId));
        Assert.Equal((GameConfig.HoleOut, 1), (exit.HoleType, exit.HoleId));
        Assert.Equal((1, 1), (entrance.HoleT_I, entrance.HoleT_J));
        Assert.Equal((0, 0), (exit.HoleT_I, exit.HoleT_J));
        Assert.Equal((-1, -1), (third.HoleT_I, third.HoleT_J));
        Assert.Equal(entrance.gameObject.WorldPosition.Y - 0.2f, entrance.HoleObject!.WorldPosition.Y, 4);
        Assert.Equal(exit.gameObject.WorldPosition.Y + 0.2f, exit.HoleObject!.WorldPosition.Y, 4);
        Assert.Null(b.Page.GetFon(0, 1)!.HoleObject);
    }

    [Fact]
    public void A_full_three_by_three_border_has_twelve_edges_four_outer_corners_and_no_inner_corner()
    {
        using var b = new TileBoard("a a a", "a a a", "a a a");
        b.Page.DrawGameBorder();
        var byKey = Pieces(b.Page).GroupBy(p => p.Key).ToDictionary(g => g.Key, g => g.Count());
        foreach (var edge in new[] { ArtKeys.BorderU, ArtKeys.BorderD, ArtKeys.BorderL, ArtKeys.BorderR })
            Assert.Equal(3, byKey[edge]);
        foreach (var corner in new[] { ArtKeys.BorderRu, ArtKeys.BorderRd, ArtKeys.BorderLu, ArtKeys.BorderLd })
            Assert.Equal(1, byKey[corner]);
        // Three pieces on each of four sides and four corners make 16, so this total leaves no
        // room for an inner corner or a stray piece.
        Assert.Equal(16, byKey.Values.Sum());
        Assert.Equal(0f, b.Page.GetBorder(1, 1)!.alpha);
    }

    [Theory]
    // the concave corner sits where the board goes on diagonally past an open edge
    [InlineData("a 0|a a", 0, 1, ArtKeys.BorderIld, 1, 1, false, true)]
    [InlineData("0 a|a a", 0, 0, ArtKeys.BorderIrd, 1, 0, true, true)]
    [InlineData("a a|a 0", 1, 1, ArtKeys.BorderIlu, 0, 1, false, false)]
    [InlineData("a a|0 a", 1, 0, ArtKeys.BorderIru, 0, 0, true, false)]
    public void An_L_shaped_board_has_one_inner_corner_at_its_concave_corner(
        string shape, int gapI, int gapJ, string key, int i, int j, bool atRight, bool above)
    {
        using var b = new TileBoard(shape.Split('|'));
        b.Page.DrawGameBorder();
        // Picks out the inner corners by the start of their art keys.
        var inner = Pieces(b.Page).Where(p => p.Key.StartsWith("border.i", StringComparison.Ordinal)).ToList();
        var piece = Assert.Single(inner);
        Assert.Equal((key, i, j), (piece.Key, piece.I, piece.J));

        float s = b.Page.Size / 100f, bs = b.Page.border_size / 100f;
        var corner = b.Page.GetBorder(i, j)!.gameObject.WorldPosition;
        // The corner piece belongs to the cell directly above or below the gap. For "a 0|a a" the
        // gap is (0, 1) and the owner is (1, 1), so the piece sits at the holder's X and one
        // border size above it, inside the gap. On the right side it starts one border size short
        // of the cell's right edge.
        Assert.Equal(corner.X + (atRight ? s - bs : 0), piece.At.X, 4);
        Assert.Equal(corner.Y + (above ? bs : -s), piece.At.Y, 4);
        // a "0" cell has a holder with nothing in it
        Assert.Empty(b.Page.GetBorder(gapI, gapJ)!.gameObject.Children);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void Drop_exits_mark_the_last_row_only_when_the_level_has_a_drop_list(bool dropList, int exits)
    {
        using var b = new TileBoard("a a a", "a a a");
        for (int j = 0; j < 3; j++) b.Tile(1, j);
        b.Page.lastRow = 1;
        b.Page.DropAry = dropList ? new List<int> { GameConfig.Drop1 } : null;
        b.Page.DrawGameBorder();
        var marks = Pieces(b.Page).Where(p => p.Key is ArtKeys.DropExit1 or ArtKeys.DropExit2).ToList();
        Assert.Equal(exits, marks.Count);
        // This and the next check pass on an empty list, so without a drop list the count above is
        // what proves that no exit was drawn.
        Assert.All(marks, m => Assert.Equal(1, m.I));
        // The picture alternates by column: columns 0 and 2 get DropExit1, column 1 gets
        // DropExit2.
        Assert.All(marks, m => Assert.Equal(m.J % 2 == 0 ? ArtKeys.DropExit1 : ArtKeys.DropExit2, m.Key));
    }

    [Fact]
    public void Lookups_outside_the_board_find_nothing()
    {
        using var b = new TileBoard("a 0");
        b.Page.DrawGameFon();
        b.Page.DrawGameBorder();
        // A "0" cell has no floor but does have a border holder, so a null from GetBorder means
        // off the board, not an empty cell.
        Assert.Null(b.Page.GetFon(0, 1));
        Assert.NotNull(b.Page.GetBorder(0, 1));
        // One step past each side of a board of one row and two columns.
        foreach (var (i, j) in new[] { (-1, 0), (0, -1), (1, 0), (0, 2) })
        {
            Assert.Null(b.Page.GetFon(i, j));
            Assert.Null(b.Page.GetBorder(i, j));
        }
    }

    [Theory]
    [InlineData(1f, 0.4f)]
    [InlineData(10f, 0.8f)]
    public void A_cleared_layer_flies_for_its_base_time_plus_up_to_a_third(float distance, float baseTime)
    {
        using var b = new TileBoard("f");
        b.Page.DrawGameFon();
        var f = b.Page.GetFon(0, 0)!;
        // The flying copy is made by hand from the layer template and put in Flyfront before
        // MoveFont is called.
        f.Flyfront = f.front_link!.Instantiate(f.gameObject);
        f.MoveFont(0, 0, distance, 0, null, false, true, 0.8f);
        // The time varies between the base and four thirds of it, so a range is checked: 0.4 s may
        // reach about 0.533 s and 0.8 s about 1.067 s. The small margin allows for float rounding.
        Assert.InRange(f.moving2!.timeValue, baseTime - 1e-5f, baseTime * 4 / 3 + 1e-5f);
    }

    [Fact]
    public void A_new_clearing_settles_a_layer_still_flying_instead_of_leaving_it_in_mid_air()
    {
        using var b = new TileBoard("k");
        b.Page.DrawGameFon();
        var f = b.Page.GetFon(0, 0)!;
        f.gotoAndStop(3);
        var fly = f.Flyfront = f.front_link!.Instantiate(f.gameObject);
        f.MoveFont(0, 0, 3, 3, null, false, true, 0.8f);
        b.Run(0.2f);
        // Proves the layer is still in flight, without which the checks below would not cover an
        // interrupted move.
        Assert.True(f.moving2!.isRunning());

        // The next frame change destroys the flying copy and clears both Flyfront and moving2, yet
        // still takes the floor to frame 2.
        f.gotoAndStop(2);
        Assert.True(fly.IsDestroyed);
        Assert.Null(f.Flyfront);
        Assert.Null(f.moving2);
        Assert.Equal(2, f.Frame);
    }

    [Theory]
    // piece, offset from the holder (the cell's top-left corner) in cell sizes s and border sizes b
    [InlineData(ArtKeys.BorderU, 0, 0, 0, 1)]
    [InlineData(ArtKeys.BorderD, 0, 0, -1, 0)]
    [InlineData(ArtKeys.BorderL, 0, -1, 0, 0)]
    [InlineData(ArtKeys.BorderR, 1, 0, 0, 0)]
    [InlineData(ArtKeys.BorderRu, 1, 0, 0, 1)]
    [InlineData(ArtKeys.BorderRd, 1, 0, -1, 0)]
    [InlineData(ArtKeys.BorderLu, 0, -1, 0, 1)]
    [InlineData(ArtKeys.BorderLd, 0, -1, -1, 0)]
    public void A_lone_cell_has_four_edges_and_four_corners_placed_around_its_corner(string key, int sx, int bx, int sy, int by)
    {
        // The ring of "0" cells puts all the neighbours of the middle cell on the board, so its
        // pieces come from empty cells and not from the board's edge.
        using var b = new TileBoard("0 0 0", "0 a 0", "0 0 0");
        b.Page.DrawGameBorder();
        var pieces = Pieces(b.Page);
        Assert.Equal(8, pieces.Count);
        Assert.All(pieces, p => Assert.Equal((1, 1), (p.I, p.J)));

        var piece = Assert.Single(pieces, p => p.Key == key);
        float s = b.Page.Size / 100f, bs = b.Page.border_size / 100f;
        var holder = b.Page.GetBorder(1, 1)!.gameObject.WorldPosition;
        // the holder sits on the cell's top-left corner
        Assert.Equal((b.Page.GlobalX + b.Page.Size) / 100f, holder.X, 4);
        // Rows count down from the top while Y grows upwards from GlobalY, so the top of row 1 of
        // 3 lies two cell sizes up. With GlobalY at -1.5 sizes that is half a size above the
        // centre.
        Assert.Equal((b.Page.GlobalY + b.Page.Size * 2) / 100f, holder.Y, 4);
        // BorderRd, with 1, 0, -1, 0, lands one cell right and one down, at the cell's
        // bottom-right corner; BorderLu, with 0, -1, 0, 1, lands one border size left and one up.
        Assert.Equal(holder.X + sx * s + bx * bs, piece.At.X, 4);
        Assert.Equal(holder.Y + sy * s + by * bs, piece.At.Y, 4);
    }
}
