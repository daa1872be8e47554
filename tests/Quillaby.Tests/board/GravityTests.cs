/*
 * Checks how the page's tiles fall and refill by running FallDownReal on small boards built by
 * GameHarness, with one test calling CreateCandy directly. FallDownReal assigns tiles to their
 * destination cells within the call, while the objects travel there as the harness clock steps. So
 * the layout tests read GetCandy and TileHash straight after the call, then step time before
 * comparing world positions. Tiles are followed by id: the old ids and candy_id, the next id to be
 * given out, have to be read before the fall, because afterwards the cells hold other tiles and
 * the counter has moved on.
 */
using Quillaby.Testing;
using static Quillaby.Tests.Board.SwapFallKit;

namespace Quillaby.Tests.Board;

public class GravityTests
{
    /// <summary>
    /// Fills the upper rows with 1 and 2 in turn, so the column starts without a run, and leaves
    /// the lowest emptyBelow rows empty. Alternating(4, 1) gives "1", "2", "1", "-".
    /// </summary>
    private static string[] Alternating(int rows, int emptyBelow) =>
        Enumerable.Range(0, rows).Select(r => r >= rows - emptyBelow ? "-" : r % 2 == 0 ? "1" : "2").ToArray();

    /// <summary>
    /// World positions are a hundredth of the units CellX and CellY use, so the height is scaled
    /// back up before the two are compared.
    /// </summary>
    private static float DesignY(Candy c) => c.gameObject.WorldPosition.Y * 100f;

    [Theory]
    [InlineData(9, 3)]
    [InlineData(4, 1)]
    [InlineData(6, 5)]
    public void A_column_closes_up_and_new_tiles_drop_in_from_above(int rows, int empty)
    {
        using var h = GameHarness.Board(Plain(rows, 1), Alternating(rows, empty));
        var p = h.Page;
        // Attached before the fall so that it catches the landings, which are compared at the end.
        var probe = SwapFallProbe.On(h);
        var old = Ids(p);
        int firstNew = p.candy_id;

        p.FallDownReal();

        // every tile is keyed at its destination at once
        for (int r = 0; r < rows - empty; r++) Assert.Equal(old[r], p.GetCandy(r + empty, 0)!.id);
        for (int k = 0; k < empty; k++)
        {
            // the first new tile goes lowest; the k-th starts 2 x empty + 1 - k rows above row 0
            var c = p.GetCandy(empty - 1 - k, 0)!;
            Assert.Equal(firstNew + k, c.id);
            // With 3 empty cells the new tiles start at rows -7, -6 and -5 and go to rows 2, 1 and
            // 0. The first one made therefore has the longest way, 9 rows against 5 for the last.
            Assert.Equal(p.CellY(-(2 * empty + 1 - k)), DesignY(c), 2);
            Assert.Equal(p.CellX(0), c.gameObject.WorldPosition.X * 100f, 2);
        }
        Assert.Equal(firstNew + empty, p.candy_id);
        Assert.All(p.TileHash, e => Assert.Equal(e.Key, e.Value.gameObject.Name));
        Assert.Equal(rows, p.TileHash.Count);
        Assert.True(p.Fall);
        Assert.Equal(p.FallTimeDelay, p.FallDownCheck!.GetOnTimeLeftTime(), 3);

        // every movement takes FallTime, however long it is
        h.Step(p.FallTime - 2 / 60f);
        // Two frames before FallTime ends nothing has landed yet. This holds for the whole column
        // because each data row has at least one empty cell at the bottom, so no tile keeps its
        // place. The next step ends two frames after FallTime.
        Assert.All(p.TileHash.Values, c => Assert.True(c.inMove));
        h.Step(4 / 60f);
        for (int r = 0; r < rows; r++)
        {
            var c = p.GetCandy(r, 0)!;
            Assert.False(c.inMove);
            Near(Centre(p, r, 0), c.gameObject.WorldPosition);
        }
        // Sorting leaves the landing order open, but a tile that landed twice or not at all would
        // still make the lists differ.
        Assert.Equal(Enumerable.Range(0, rows).Select(r => MainPage.FindName(r, 0, "T")).Order(),
            probe.Landed.Order());
    }

    [Fact]
    public void Cells_under_a_gap_between_cells_are_filled_diagonally_left_first()
    {
        // (1, 1) is no cell and has cells on both sides, so (2, 1) and (3, 1) are not fed from above
        using var h = GameHarness.Board(
            new[] { "a a a", "a 0 a", "a a a", "a a a" },
            new[] { "123", "3.1", "2-3", "1-2" });
        var p = h.Page;
        var old = Ids(p);
        // The ids lie row by row, three to a row, so at(2, 0) is old[6].
        int at(int i, int j) => old[i * 3 + j];
        int firstNew = p.candy_id;

        p.FallDownReal();

        Assert.Equal(at(2, 0), p.GetCandy(3, 1)!.id);    // the bottom cell takes the tile above-left
        Assert.Equal(at(1, 0), p.GetCandy(2, 0)!.id);    // column 0 closes up behind it
        Assert.Equal(at(0, 0), p.GetCandy(1, 0)!.id);
        Assert.Equal(at(1, 2), p.GetCandy(2, 1)!.id);    // above-left is moving now: above-right comes
        Assert.Equal(at(0, 2), p.GetCandy(1, 2)!.id);
        Assert.Equal(at(3, 0), p.GetCandy(3, 0)!.id);
        Assert.Equal(at(2, 2), p.GetCandy(2, 2)!.id);
        // Both top corners are refilled, but which column gets its tile first is left open, hence
        // the sorted comparison.
        Assert.Equal(new[] { firstNew, firstNew + 1 }, new[] { p.GetCandy(0, 0)!.id, p.GetCandy(0, 2)!.id }.Order());
        Assert.Null(p.GetCandy(1, 1));

        h.Step(p.FallTime + 2 / 60f);
        Near(Centre(p, 3, 1), p.GetCandy(3, 1)!.gameObject.WorldPosition);
        Near(Centre(p, 2, 1), p.GetCandy(2, 1)!.gameObject.WorldPosition);
    }

    [Theory]
    // entrance in row 2, exit in row 5, gaps between; tokens: oR the tile that stood on row R, nK the K-th new tile
    [InlineData("a a i1 0 0 o1 a a a", "5", "n0 o0 o1 # # o2 o6 o7 o8")]
    [InlineData("a a i1 0 0 o1 a a a", "5 6", "n1 n0 o0 # # o1 o2 o7 o8")]
    [InlineData("a a i1 0 0 o1 a a a", "6", "n0 o0 o1 # # o2 o5 o7 o8")]
    [InlineData("a a i1 0 0 o1 a a a", "0 1 5 6", "n3 n2 n1 # # n0 o2 o7 o8")]
    // a tile falling toward an exit stops above it: exits are fed only through their hole
    [InlineData("a i1 0 a o1 a a", "4 5", "n1 n0 # o3 o0 o1 o6")]
    public void An_exit_is_fed_through_its_hole_and_the_entrance_refills_from_above(string column, string removed, string expected)
    {
        var cells = column.Split(' ');
        var types = cells.Select((c, r) => c == "0" ? "." : (r % 2 == 0 ? "1" : "2")).ToArray();
        using var h = GameHarness.Board(cells, types);
        var p = h.Page;
        // The column is built full and then emptied, so a row's type depends on its number alone.
        // Ids are read after the removal, and the o tokens name just the rows that still hold a
        // tile.
        foreach (var r in removed.Split(' ').Select(int.Parse)) Take(p, r, 0);
        var old = Ids(p);
        int firstNew = p.candy_id;

        p.FallDownReal();

        var want = expected.Split(' ');
        for (int r = 0; r < cells.Length; r++)
        {
            string t = want[r];
            if (t == "#") { Assert.Null(p.GetCandy(r, 0)); continue; }
            // Turns a token into an id: o2 is the tile that stood on row 2, n1 is firstNew + 1.
            // The # rows were handled above, since a gap must hold no tile.
            int id = t[0] == 'o' ? old[int.Parse(t[1..])] : firstNew + int.Parse(t[1..]);
            Assert.True(p.GetCandy(r, 0)?.id == id, $"row {r}: expected {t}");
        }
        // The counter may advance by the number of n tokens and no more, so a tile made and then
        // thrown away would show up here.
        Assert.Equal(firstNew + want.Count(t => t[0] == 'n'), p.candy_id);
        Assert.All(p.TileHash, e => Assert.Equal(e.Key, e.Value.gameObject.Name));

        h.Step(p.FallTime + 4 / 60f);
        for (int r = 0; r < cells.Length; r++)
            if (p.GetCandy(r, 0) is { } c) Near(Centre(p, r, 0), c.gameObject.WorldPosition);
    }

    [Fact]
    public void A_later_refill_starts_at_most_one_and_a_half_cells_under_the_tile_below_it()
    {
        // The first pass brings three new tiles; the exit then takes the lowest through the hole,
        // and the second pass makes one more, which would start 3 rows up, below the last of the three.
        using var h = GameHarness.Board(new[] { "a", "a", "i1", "0", "0", "o1", "a", "a", "a" },
            new[] { "1", "2", "1", ".", ".", "2", "1", "2", "1" });
        var p = h.Page;
        foreach (int r in new[] { 0, 1, 5, 6 }) Take(p, r, 0);
        int firstNew = p.candy_id;

        p.FallDownReal();

        var last = p.GetCandy(0, 0)!;
        var before = p.GetCandy(1, 0)!;
        Assert.Equal((firstNew + 3, firstNew + 2), (last.id, before.id));
        Assert.Equal(p.CellY(-5), DesignY(before), 2);
        // A pass with one empty cell would start its tile at row -3, two cells under the tile at
        // row -5. The limit of one and a half cells lifts it to row -3.5. Y grows upward, hence
        // the minus.
        Assert.Equal(DesignY(before) - 1.5f * p.Size, DesignY(last), 2);
    }

    [Fact]
    public void A_refill_never_lands_on_a_tile_that_is_already_there()
    {
        // The gap above the entrance holds its count while the exit below waits for its hole,
        // so the refill at the top would come down onto the tile of row 0.
        using var h = GameHarness.Board(new[] { "a", "0", "i1", "0", "o1", "a" }, new[] { "1", ".", "2", ".", "1", "2" });
        var p = h.Page;
        var top = p.GetCandy(0, 0)!;
        Take(p, 2, 0);

        p.FallDownReal();

        Assert.Same(top, p.GetCandy(0, 0));
        Assert.False(top.IsDestroyed);
        Assert.All(p.TileHash.Values, c => Assert.False(c.IsDestroyed));
        // Live objects on the board must match the keyed tiles in number. A tile created over
        // another and dropped from the hash, but left in the scene, would break this.
        Assert.Equal(p.TileHash.Count, p.games!.Children.Count(o => !o.IsDestroyed));
    }

    [Fact]
    public void A_locked_tile_stays_put_and_the_cells_below_it_fill_diagonally()
    {
        using var h = GameHarness.Board(
            new[] { "a a a", "a a a", "a b a", "a a a", "a a a" },
            new[] { "123", "231", "312", "1-3", "2-1" });
        var p = h.Page;
        var locked = p.GetCandy(2, 1)!;
        Assert.Equal(GameConfig.OneLock, locked.Lock);
        var where = locked.gameObject.WorldPosition;
        var old = Ids(p);
        int at(int i, int j) => old[i * 3 + j];

        p.FallDownReal();

        Assert.Same(locked, p.GetCandy(2, 1));
        Assert.Equal(MainPage.FindName(2, 1, "T"), locked.gameObject.Name);
        Assert.Equal("1", p.Matrix[2][1]);
        Assert.DoesNotContain(p.TileHash.Keys, k => k.EndsWith("_l", StringComparison.Ordinal));
        // The lock cuts column 1 off from above, so (4, 1) takes the tile above-left from (3, 0).
        // Column 0 is then moving, and (3, 1) turns to the above-right tile from (2, 2).
        Assert.Equal(at(3, 0), p.GetCandy(4, 1)!.id);
        Assert.Equal(at(2, 2), p.GetCandy(3, 1)!.id);
        Assert.Equal(15, p.TileHash.Count);

        h.Step(p.FallTime + 2 / 60f);
        // Compared without tolerance, as the locked tile must not be moved even slightly.
        Assert.Equal(where, locked.gameObject.WorldPosition);
        Assert.False(locked.inMove);
    }

    [Theory]
    [InlineData("10 11 10", 2, 0)]
    [InlineData("11", 5, 0)]
    [InlineData("10 11", 3, 3)]
    public void New_tiles_bring_the_drop_items_still_to_come(string dropAry, int maxDrop, int onBoard)
    {
        using var h = GameHarness.Board(Plain(9, 9), Enumerable.Repeat("---------", 9).ToArray());
        var p = h.Page;
        var codes = dropAry.Split(' ').Select(int.Parse).ToList();
        // The page gets its own copy, so codes still holds the full list for the checks below,
        // whatever happens to DropAry.
        p.DropAry = new List<int>(codes);
        p.MaxDrop = maxDrop;
        p.DropNum = onBoard;

        p.FallDownReal();

        var tiles = p.TileHash.Values.OrderBy(c => c.id).ToList();
        Assert.Equal(81, tiles.Count);
        var drops = tiles.Where(c => c.Drop != GameConfig.NoneDrop).ToList();
        // The room left under MaxDrop limits the codes used: "10 11 10" with room for 2 places 10
        // and 11 and leaves one 10, while 3 on board of 3 allows none. Sorting by id above shows
        // that codes are taken from the front, in order of creation.
        int expected = Math.Min(codes.Count, Math.Max(0, maxDrop - onBoard));
        Assert.Equal(codes.Take(expected), drops.Select(c => c.Drop));
        Assert.Equal(onBoard + expected, p.DropNum);
        // A list that is used up becomes null, not an empty list.
        if (expected == codes.Count) Assert.Null(p.DropAry);
        else Assert.Equal(codes.Skip(expected), p.DropAry!);
        // drop items never match: each has its own type
        Assert.All(drops, c => Assert.True(c.Type > GameConfig.MaxCandy));
        Assert.Equal(drops.Count, drops.Select(c => c.Type).Distinct().Count());
        Assert.All(tiles.Except(drops), c => Assert.InRange(c.Type, 1, 5));
    }

    [Fact]
    public void About_one_new_tile_in_five_is_a_drop_item_while_they_last()
    {
        using var h = GameHarness.Board(Plain(9, 9), Enumerable.Repeat("---------", 9).ToArray());
        var p = h.Page;
        // Five rounds make 405 tiles, so neither the 1000 codes nor the limit of 1000 can run out
        // and distort the share.
        p.DropAry = Enumerable.Repeat(GameConfig.Drop1, 1000).ToList();
        p.MaxDrop = 1000;
        int made = 0;
        for (int round = 0; round < 5; round++)
        {
            // Loops over a snapshot because Take empties cells of the same hash. In the first
            // round the board is already empty and nothing is taken.
            foreach (var c in p.TileHash.Values.ToList()) Take(p, MainPage.FindI(c.gameObject.Name), MainPage.FindJ(c.gameObject.Name));
            p.FallDownReal();
            made += p.TileHash.Count;
        }
        Assert.Equal(5 * 81, made);
        // Of 405 tiles this accepts 53 to 101 drop items, around the 81 that one in five would
        // give, leaving room for chance.
        Assert.InRange(p.DropNum / (float)made, 0.13f, 0.25f);
    }

    [Fact]
    public void The_fall_sound_plays_once_for_a_burst_of_falls()
    {
        using var h = GameHarness.Board(Plain(4, 4), Enumerable.Repeat("....", 4).ToArray());
        var p = h.Page;
        float t0 = h.Time;

        p.FallDownReal();
        h.Step(0.1f);
        p.FallDownReal();      // its timer still runs: no second sound
        h.Step(0.25f);
        var drops = h.Sounds.Where(s => s.id == GameConfig.DropClip).ToList();
        Assert.Single(drops);
        // The sound is due 0.25 s after the first fall. Had the second fall restarted the timer,
        // it would come at about 0.35 s and miss this range.
        Assert.InRange(drops[0].time - t0, 0.25f, 0.25f + 2 / 60f);

        p.FallDownReal();      // the burst is over: the next fall sounds again
        h.Step(0.3f);
        Assert.Equal(2, Count(h, GameConfig.DropClip));
    }

    [Theory]
    [InlineData(1.0f, true)]    // a later pending check is kept
    [InlineData(0.2f, false)]   // an earlier one is moved to FallTimeDelay
    [InlineData(-1f, false)]    // none pending: one is started
    public void The_check_of_the_landed_tiles_comes_at_the_later_time(float pending, bool kept)
    {
        using var h = GameHarness.Board(Plain(3, 3), Enumerable.Repeat("...", 3).ToArray());
        var p = h.Page;
        // A negative value leaves the timer unstarted. The 1.0 and 0.2 cases work only while
        // FallTimeDelay lies between them.
        if (pending > 0) p.FallDownCheck!.StartIntervalOneTime("FallDown2", null, p.gameObject, pending, 0);

        p.FallDownReal();

        Assert.Equal(kept ? pending : p.FallTimeDelay, p.FallDownCheck!.GetOnTimeLeftTime(), 3);
        Assert.Equal("FallDown2", p.FallDownCheck.updateHandle);
    }

    [Fact]
    public void CreateCandy_makes_a_tile_only_on_an_empty_cell()
    {
        using var h = GameHarness.Board(Plain(3, 3), new[] { "123", "2-1", "312" });
        var p = h.Page;
        int nextId = p.candy_id;

        p.CreateCandy(1, 1, GameConfig.NoneBouns, "slide4");
        var c = p.GetCandy(1, 1)!;
        Assert.Equal((4, "slide4", nextId), (c.Type, c.Name, c.id));
        // The tile is entered in BonusHash under its id even though it is created with NoneBouns.
        Assert.Same(c, p.BonusHash[c.id]);
        Near(Centre(p, 1, 1), c.gameObject.WorldPosition);
        Assert.Equal(1, Count(h, GameConfig.CreateBounsClip));

        // The cell is now taken, so this call must change nothing: the same tile stays, no id is
        // used up and no second sound plays.
        p.CreateCandy(1, 1, GameConfig.NoneBouns, "slide5");
        Assert.Same(c, p.GetCandy(1, 1));
        Assert.Equal(nextId + 1, p.candy_id);
        Assert.Equal(1, Count(h, GameConfig.CreateBounsClip));
    }
}
