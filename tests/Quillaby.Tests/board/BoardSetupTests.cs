/*
 * Checks a board as it stands right after opening, before a move is made: the names and ids of its
 * cells, the tiles the start fill puts down and the cells it has to leave empty. The first two
 * tests call only static helpers of MainPage. The others open a board through GameHarness, from a
 * numbered level or from rows of cell codes and tile types, and read the page's lookups and
 * counters. The level tests pass their type grid to AssertNoRunOfThree.
 */
using Quillaby.Testing;

namespace Quillaby.Tests.Board;

public class BoardSetupTests
{
    /// <summary>
    /// Both parsers of each pair must agree on a name. The samples cover a two-digit row (Y10 gives
    /// 10, not 1), a zero on either side, and a tail after the column: X4D12.5 still gives 4.
    /// </summary>
    [Theory]
    [InlineData("gamessY3X4", 3, 4)]
    [InlineData("gamessY3X4D12.5", 3, 4)]
    [InlineData("fonsY10X0", 10, 0)]
    [InlineData("borsY0X8", 0, 8)]
    public void Names_read_back_row_and_column(string name, int i, int j)
    {
        Assert.Equal(i, MainPage.FindI(name));
        Assert.Equal(i, MainPage.FindI2(name));
        Assert.Equal(j, MainPage.FindJ(name));
        Assert.Equal(j, MainPage.FindJ2(name));
    }

    [Fact]
    public void Names_and_ids_follow_the_cell()
    {
        Assert.Equal("gamessY3X4", MainPage.FindName(3, 4, "T"));
        Assert.Equal("fonsY3X4", MainPage.FindName(3, 4, "F"));
        Assert.Equal("borsY3X4", MainPage.FindName(3, 4, "B"));
        Assert.Equal("sY3X4", MainPage.FindName(3, 4, "A"));
        // Row 3 and column 4 give 34, as row * 10 + column does.
        Assert.Equal(34, MainPage.getIJId(3, 4));
        Assert.Equal(1, MainPage.GetNumFromString("ai1"));
        // A code with no digit in it gives -1 instead of failing.
        Assert.Equal(-1, MainPage.GetNumFromString("fk"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Level_one_is_a_full_board_without_a_ready_run(int seed)
    {
        using var h = GameHarness.Level(1, seed);
        var p = h.Page;
        Assert.Equal(5, p.tile_row);
        Assert.Equal(7, p.tile_col);
        Assert.Equal(-182f, p.GlobalX);
        // Seven columns of 52 span 364, so the left edge lies at -364 / 2 = -182 and the first
        // column's centre half a cell further right, at -182 + 26 = -156.
        Assert.Equal(-156f, p.CellX(0));
        Assert.Equal(35, p.TileHash.Count);
        var allowed = new HashSet<int> { 1, 2, 3, 4, 6 };
        foreach (var (key, c) in p.TileHash)
        {
            // The key must equal the object's name, or a lookup by the name of a cell would miss
            // its tile or find another one.
            Assert.Equal(key, c.gameObject.Name);
            Assert.Contains(c.Type, allowed);
        }
        AssertNoRunOfThree(h.TypeGrid());
    }

    [Fact]
    public void Every_level_opens_without_a_run_and_with_tiles_keyed_by_cell()
    {
        // The seed follows the level number, so a failing level opens the same way on the next
        // run.
        for (int level = 1; level <= 56; level++)
        {
            using var h = GameHarness.Level(level, seed: level);
            Assert.Equal(GameConfig.GamePlay, h.Page.GameState);
            foreach (var (key, c) in h.Page.TileHash) Assert.Equal(key, c.gameObject.Name);
            AssertNoRunOfThree(h.TypeGrid());
        }
    }

    private static void AssertNoRunOfThree(string[] grid)
    {
        var cells = grid.Select(r => r.Split(' ')).ToArray();
        for (int i = 0; i < cells.Length; i++)
            for (int j = 0; j < cells[i].Length; j++)
            {
                string t = cells[i][j];
                // Empty cells and gaps are passed over before int.Parse, which would throw on
                // them. Numbers above 8 are skipped as well: rocks, drop items and stars are
                // numbered from 12 in the test below.
                if (t is "." or "#" || int.Parse(t) > 8) continue;
                // Looking right and down is enough, since a run is caught at its leftmost or
                // topmost cell. The bounds checks come first so that the last two columns and rows
                // do not read past the grid.
                if (j + 2 < cells[i].Length) Assert.False(t == cells[i][j + 1] && t == cells[i][j + 2], $"row run at {i},{j}");
                if (i + 2 < cells.Length) Assert.False(t == cells[i + 1][j] && t == cells[i + 2][j], $"column run at {i},{j}");
            }
    }

    [Fact]
    public void Rocks_drops_and_stars_get_unique_types_in_order()
    {
        using var h = GameHarness.Board(
            new[] { "fd a a a", "kb a d a", "a u a x" },
            new[] { "....", "....", "...." });
        var p = h.Page;
        Assert.Equal(GameConfig.OneRock, p.GetCandy(0, 0)!.Lock);
        // Numbers go out in reading order: the rock at (0, 0) gets 12, the rock at (1, 2) 13, the
        // drop item 14 and the star 15. The locked tile at (1, 0) uses none of them up.
        Assert.Equal(12, p.GetCandy(0, 0)!.Type);
        Assert.Equal(13, p.GetCandy(1, 2)!.Type);
        Assert.Equal(14, p.GetCandy(2, 1)!.Type);
        Assert.Equal(15, p.GetCandy(2, 3)!.Type);
        Assert.Equal(GameConfig.OneLock, p.GetCandy(1, 0)!.Lock);
        Assert.True(p.lockOneHint);
        // The two rocks and the one locked tile.
        Assert.Equal(3, p.LOCKTILES.Count);
        Assert.Equal(1, p.DropNum);
        Assert.Equal(GameConfig.Drop1, p.GetCandy(2, 1)!.Drop);
        Assert.Single(p.STARTILES);
        Assert.Equal(4, p.GetFon(1, 0)!.Frame);
        Assert.Equal(3, p.GetFon(0, 0)!.Frame);
    }

    [Fact]
    public void A_gap_with_cells_beside_it_does_not_feed_the_cell_below()
    {
        // (1,1) sits under a gap flanked by cells; with no tile beside the gap nothing reaches it or below it.
        using var h = GameHarness.Board(
            new[] { "a 0 a", "a a a", "a a a" },
            new[] { "-.-", "...", "..." });
        var p = h.Page;
        Assert.False(p.UpFall(1, 1));
        Assert.Null(p.GetCandy(1, 1));
        Assert.Null(p.GetCandy(2, 1));
    }

    [Fact]
    public void Locked_parents_block_the_start_fill_without_showBLock()
    {
        using var h = GameHarness.Board(new[] { "b b b", "0 a 0", "a a a" }, new[] { "...", "...", "..." });
        var p = h.Page;
        Assert.True(p.CanDrawTile(1, 1, true, true));
        // Only the last argument differs from the call above: (1, 1) has gaps on both sides and
        // locked tiles over it, so it counts as fed only when locks are let through.
        Assert.False(p.CanDrawTile(1, 1, true, false));
        Assert.True(p.UpFall(0, 1));
    }

    [Fact]
    public void Row_zero_cells_get_tiles_except_a_flanked_hole_entrance()
    {
        using var h = GameHarness.Board(new[] { "a ai1 a", "a a a", "a ao1 a" }, new[] { "...", "...", "..." });
        var p = h.Page;
        Assert.NotNull(p.GetCandy(0, 0));
        // Being in the top row is not enough for a tile here: the entrance stays empty while its
        // neighbours on both sides are filled.
        Assert.Null(p.GetCandy(0, 1));
        Assert.NotNull(p.GetCandy(0, 2));
    }

    [Theory]
    [InlineData("...", true)]    // a free tile above-left (and above-right) lets the start fill pass the gap
    [InlineData("..-", true)]
    [InlineData("-..", true)]
    [InlineData("-.-", false)]   // nothing on either diagonal: the cell and the one below stay empty
    public void A_cell_under_a_flanked_gap_gets_a_start_tile_only_through_a_diagonal(string top, bool filled)
    {
        using var h = GameHarness.Board(new[] { "a 0 a", "a a a", "a a a" }, new[] { top, "...", "..." });
        var p = h.Page;
        // UpFall is false in all four cases, even where the cell does get a tile, so it cannot be
        // used to tell whether a diagonal feeds the cell. CanDrawTile can.
        Assert.False(p.UpFall(1, 1));
        Assert.Equal(filled, p.GetCandy(1, 1) != null);
        Assert.Equal(filled, p.GetCandy(2, 1) != null);
        Assert.Equal(filled, p.CanDrawTile(1, 1, true, true));
    }

    [Theory]
    [InlineData(9, 3)]
    [InlineData(5, 11)]
    [InlineData(1, 1)]
    public void Neighbouring_seeds_open_unrelated_boards(int level, int seed)
    {
        using var a = GameHarness.Level(level, seed);
        using var b = GameHarness.Level(level, seed + 1);
        var rowsA = a.TypeGrid();
        var rowsB = b.TypeGrid();
        // not one row of tiles the same: the second seed is no replay of the first a draw later
        for (int i = 0; i < rowsA.Length; i++)
            Assert.NotEqual(rowsA[i], rowsB[i]);
    }
}
