/*
 * Builds small boards and drives the page's two matching steps by hand, with no pointer input or
 * swap. A search (`FindChain.findChain`) starts from given cells and stores the groups it finds in
 * the page's `GameHash`, each keyed by a start cell. `FindBlow` then takes those groups off the
 * board, leaves a bonus tile where one is due, and returns how long to wait. The order matters:
 * `FindBlow` works on what the search left in `GameHash`, and returns 0 when nothing is there.
 * Other tests cover the search's second mode, which looks for holes that tiles can still fall
 * into, and the choice of a new type for a changing tile.
 */
using Quillaby.Testing;

namespace Quillaby.Tests.Board;

/// <summary>Run search, groups and the bonus tiles groups leave, on small boards whose fillers never match.</summary>
public class MatchTests
{
    /// <summary>'.' cells get the level's only chip, type 21, which never takes part in a run;
    /// cells marked 'L' in <paramref name="locks"/> carry a one-level lock.</summary>
    internal static GameHarness Inert(string[] types, string[]? locks = null)
    {
        // Turns the two pictures into cell codes: "b" where `locks` has an 'L', "a" elsewhere.
        // `locks` is indexed by the rows and columns of `types`, so it must be at least as large.
        var cells = types.Select((row, i) => string.Join(' ', row.Select((_, j) =>
            locks != null && locks[i][j] == 'L' ? "b" : "a"))).ToArray();
        // Chip numbers start at 0 and type numbers at 1, so chip 20 yields type 21.
        return GameHarness.Board(cells, types, chips: "20");
    }

    /// <summary>
    /// Reads a flat list as (row, column) pairs, since attribute arguments cannot hold tuples: 0,
    /// 0, 2, 2 becomes (0, 0) and (2, 2). An odd last number would be dropped.
    /// </summary>
    private static (int, int)[] Cells(params int[] ij) =>
        Enumerable.Range(0, ij.Length / 2).Select(k => (ij[2 * k], ij[2 * k + 1])).ToArray();

    /// <summary>
    /// Runs one search and returns the cells of its groups as one flat list. The groups themselves
    /// stay in `GameHash`, so a caller can still count them or look them up by key.
    /// </summary>
    private static List<(int, int)> Search(MainPage p, int chk, params (int i, int j)[] from)
    {
        // Without this, groups from an earlier search in the same test would be counted again.
        p.GameHash.Clear();
        new MainPage.FindChain(p, chk, from.Select(c => new IJObj(c.i, c.j)).ToList()).findChain();
        // Cells are not made distinct, so a cell held by two groups would show up twice and fail
        // the callers' counts.
        return p.GameHash.Values.SelectMany(m => m.data.Select(o => (o.i, o.j))).ToList();
    }

    private static readonly string[] Column = { ".....", "..1..", "..1..", "..1..", "....." };
    private static readonly string[] Row = { ".....", ".....", ".111.", ".....", "....." };

    // The start cell picks the one pattern that holds there; depth-first growth fixes the order.
    [Theory]
    [InlineData("column", 2, 2, new[] { 1, 2, 3, 2, 2, 2 })] // pattern 1: partners above and below
    [InlineData("column", 1, 2, new[] { 3, 2, 1, 2, 2, 2 })] // pattern 2: the two below
    [InlineData("column", 3, 2, new[] { 1, 2, 3, 2, 2, 2 })] // pattern 3: the two above
    [InlineData("row", 2, 1, new[] { 2, 3, 2, 1, 2, 2 })]    // pattern 4: the two to the right
    [InlineData("row", 2, 2, new[] { 2, 1, 2, 3, 2, 2 })]    // pattern 5: left and right
    [InlineData("row", 2, 3, new[] { 2, 1, 2, 3, 2, 2 })]    // pattern 6: the two to the left
    public void Each_pattern_takes_its_cells_depth_first(string shape, int i, int j, int[] order)
    {
        // Both shapes have (2, 2) as the middle of their run, and in all six cases that cell comes
        // last. The start cell need not: from (1, 2) the column gives (3, 2), (1, 2), (2, 2).
        using var h = Inert(shape == "column" ? Column : Row);
        var p = h.Page;
        var found = new MainPage.FindChain(p, 0, new List<IJObj> { new(i, j) }).findChain();
        Assert.True(found);
        var group = Assert.Single(p.GameHash);
        Assert.Equal(MainPage.MatchKey(i, j), group.Key);
        // Compared as a sequence, not a set, because the bonus tile's cell depends on this order
        // when two cells are equally near the centre.
        Assert.Equal(Cells(order), group.Value.data.Select(o => (o.i, o.j)).ToArray());
    }

    /// <summary>
    /// The two start cells lie on different arms of the shape. The first one must already gather
    /// both arms, so that the second start opens no group of its own.
    /// </summary>
    [Theory]
    [InlineData(new[] { "1....", "1....", "111..", ".....", "....." }, new[] { 0, 0, 2, 2 })]  // L
    [InlineData(new[] { "111..", ".1...", ".1...", ".....", "....." }, new[] { 2, 1, 0, 0 })]  // T
    [InlineData(new[] { ".1...", "111..", ".1...", ".....", "....." }, new[] { 1, 0, 0, 1 })]  // cross
    public void Crossing_runs_are_one_group(string[] types, int[] starts)
    {
        using var h = Inert(types);
        var expected = new List<(int, int)>();
        for (int i = 0; i < types.Length; i++)
            for (int j = 0; j < types[i].Length; j++)
                if (types[i][j] == '1') expected.Add((i, j));

        var cells = Search(h.Page, 0, Cells(starts));

        Assert.Single(h.Page.GameHash);
        // Both sides are sorted because only membership counts here; a missing, extra or repeated
        // cell still fails.
        Assert.Equal(expected.OrderBy(c => c), cells.OrderBy(c => c));
    }

    [Fact]
    public void Runs_touching_only_diagonally_are_two_groups()
    {
        // The 1 at (0, 1) sits on top of (1, 1), but that column is only two long, so it must not
        // join the row's group of three. The two rows meet only at the corner between (1, 2) and
        // (2, 3).
        using var h = Inert(new[] { ".1.....", "111....", "...1111", "......." });
        var p = h.Page;
        var cells = Search(p, 0, (1, 0), (2, 6));
        Assert.Equal(2, p.GameHash.Count);
        Assert.Equal(3, p.GameHash[MainPage.MatchKey(1, 0)].Count);
        Assert.Equal(4, p.GameHash[MainPage.MatchKey(2, 6)].Count);
        Assert.Equal(7, cells.Distinct().Count());
        // (0, 1), (1, 2), (2, 3) is a diagonal line, no run.
        Assert.Empty(Search(p, 0, (0, 1)));
    }

    [Fact]
    public void Tiles_of_unique_types_and_tiles_in_motion_break_a_run()
    {
        // Row 1 would be five 1s but for the 2 in its middle, and rows 3 to 5 of column 2 hold a
        // full run until the next step renames it.
        using var h = Inert(new[] { ".....", "11211", ".....", "..1..", "..1..", "..1.." });
        var p = h.Page;
        for (int i = 3; i <= 5; i++) p.GetCandy(i, 2)!.SetTempName("slide13"); // like a rock's type
        Assert.Empty(Search(p, 0, (1, 0), (1, 4), (4, 2)));
        // Now row 1 is five alike, but the moving tile at its end is left out, so the search from
        // (1, 0) finds 5 - 1 = 4 cells.
        p.GetCandy(1, 2)!.SetTempName("slide1");
        p.GetCandy(1, 4)!.inMove = true;
        Assert.Equal(4, Search(p, 0, (1, 0)).Count);
    }

    /// <summary>
    /// The hole in row 2 counts as fillable if one of the three cells above it, straight or
    /// diagonal, holds an unlocked tile. In the last case (1, 0) and (1, 1) are locked, and the
    /// free tile at (1, 2) is two columns from the hole, so the answer is false.
    /// </summary>
    [Theory]
    [InlineData(new[] { "...", "...", "..." }, new[] { "...", "...", "..." }, 1, false)]
    [InlineData(new[] { "...", "...", "-.." }, new[] { "...", ".L.", "..." }, 1, true)]   // a free tile above
    [InlineData(new[] { "...", "...", "-.." }, new[] { "...", "...", "..." }, 0, false)]  // runs only
    [InlineData(new[] { "...", "...", "-.." }, new[] { "...", "L..", "..." }, 1, true)]   // a free tile above-right
    [InlineData(new[] { "...", "...", ".-." }, new[] { "...", ".LL", "..." }, 1, true)]   // a free tile above-left
    [InlineData(new[] { "...", "...", "-.." }, new[] { "...", "LL.", "..." }, 1, false)]  // only locked tiles above
    public void The_fall_check_finds_cells_still_to_fill(string[] types, string[] locks, int chk, bool expected)
    {
        using var h = Inert(types, locks);
        var p = h.Page;
        // Cleared first so that the final check proves the search itself set the time, in the
        // false cases as well.
        p.FallTime = 0;
        // The start cell (0, 0) is not next to any of the holes, so the check has to look beyond
        // the cells it is given.
        Assert.Equal(expected, new MainPage.FindChain(p, chk, new List<IJObj> { new(0, 0) }).findChain());
        Assert.Equal(expected ? MainPage.FillFallTime : MainPage.MatchFallTime, p.FallTime);
    }

    [Theory]
    [InlineData("0 1 2", null)]
    [InlineData("0 1 2 3", "slide4")]
    public void A_changing_tile_never_takes_a_type_that_makes_a_run(string chips, string? expected)
    {
        // Cell (2, 2) has two 1s above it and two 2s to its left, so types 1 and 2 would each
        // complete a run. Chips "0 1 2" offer types 1 to 3, and a fourth chip adds type 4.
        using var h = GameHarness.Board(
            new[] { "a a a", "a a a", "a a a" },
            new[] { "..1", "..1", "22." }, chips: chips);
        var p = h.Page;
        var c = p.GetCandy(2, 2)!;
        // Fixes the tile's present type. Type 3 would make no run here, yet it is not handed out
        // again, which leaves nothing for the first case and type 4 for the second.
        c.SetName("slide3");
        Assert.Equal(expected, p.FindAvailableType(c));
        // The method also applies the type it returns; on null the tile keeps its old name.
        Assert.Equal(expected ?? "slide3", c.Name);
        Assert.Empty(p.GameHash);
    }

    // Bonus kind and cell: the centroid's nearest cell in the group's order, the next one in order when locked.
    [Theory]
    [InlineData(new[] { "1111.", ".....", "....." }, 0, 0, -1, -1, GameConfig.RowBomb, 0, 2)]
    [InlineData(new[] { "1111.", ".....", "....." }, 0, 3, -1, -1, GameConfig.RowBomb, 0, 1)]
    [InlineData(new[] { "1111.", ".....", "....." }, 0, 0, 0, 2, GameConfig.RowBomb, 0, 1)]
    [InlineData(new[] { "1111.", ".....", "....." }, 0, 3, 0, 1, GameConfig.RowBomb, 0, 3)]
    [InlineData(new[] { "1..", "1..", "1..", "1..", "..." }, 0, 0, -1, -1, GameConfig.ColBomb, 2, 0)]
    [InlineData(new[] { "1..", "1..", "1..", "1..", "..." }, 3, 0, -1, -1, GameConfig.ColBomb, 1, 0)]
    // Two patterns hold at the start: their order decides which of two equally near cells is first.
    [InlineData(new[] { "1111.", ".....", "....." }, 0, 1, -1, -1, GameConfig.RowBomb, 0, 1)]
    [InlineData(new[] { "1..", "1..", "1..", "1..", "..." }, 1, 0, -1, -1, GameConfig.ColBomb, 2, 0)]
    [InlineData(new[] { "1..", "1..", "1..", "1..", "..." }, 1, 0, 2, 0, GameConfig.ColBomb, 0, 0)]   // locked: the cell before
    [InlineData(new[] { "11111", ".....", "....." }, 0, 4, -1, -1, GameConfig.LightBomb, 0, 2)]
    [InlineData(new[] { "1..", "1..", "1..", "1..", "1.." }, 4, 0, -1, -1, GameConfig.LightBomb, 2, 0)]
    [InlineData(new[] { "1..", "1..", "111" }, 2, 0, -1, -1, GameConfig.Bomb, 1, 0)]             // L
    [InlineData(new[] { "1..", "1..", "111" }, 0, 0, -1, -1, GameConfig.Bomb, 1, 0)]             // runs down before across
    [InlineData(new[] { "111", ".1.", ".1." }, 0, 0, -1, -1, GameConfig.Bomb, 1, 1)]             // T
    [InlineData(new[] { ".1.", "111", ".1." }, 1, 0, -1, -1, GameConfig.Bomb, 1, 1)]             // cross
    [InlineData(new[] { "111111", "......", "......" }, 0, 0, -1, -1, GameConfig.HoleBomb, 0, 2)]
    [InlineData(new[] { "1111111", ".......", "......." }, 0, 6, -1, -1, GameConfig.HoleBomb, 0, 3)]   // 7: still a hole bonus
    [InlineData(new[] { "111", ".1.", ".1.", ".1." }, 3, 1, -1, -1, GameConfig.HoleBomb, 1, 1)]  // T of 3 + 4
    public void A_group_of_four_or_more_leaves_its_bonus_tile(string[] types, int si, int sj, int li, int lj,
        int kind, int bi, int bj)
    {
        // Draws a lock picture with one 'L' at (li, lj), or none when li is negative. For li 0, lj
        // 2 and a row of five, that row becomes "..L..".
        string[]? locks = li < 0 ? null : types.Select((r, i) => i != li ? new string('.', r.Length) : new string('.', lj) + "L" + new string('.', r.Length - lj - 1)).ToArray();
        using var h = Inert(types, locks);
        var p = h.Page;
        // The group is read from the picture, because its tiles are gone once `FindBlow` has run.
        var group = new List<(int i, int j)>();
        for (int i = 0; i < types.Length; i++)
            for (int j = 0; j < types[i].Length; j++)
                if (types[i][j] == '1') group.Add((i, j));

        Assert.True(new MainPage.FindChain(p, 0, new List<IJObj> { new(si, sj) }).findChain());
        Assert.Equal(MainPage.PlainRunTime, p.FindBlow());

        // Worked case: the T of 3 + 4 has rows adding up to 6 and columns adding up to 6 over 6
        // cells, so its centre is exactly (1, 1). Four in a row have their centre at column 1.5,
        // where columns 1 and 2 tie and the group's order decides: column 2 from start 0, column 1
        // from start 3.
        var bonus = p.GetCandy(bi, bj);
        Assert.NotNull(bonus);
        Assert.Equal(kind, bonus!.bonus);
        // The bonus tile keeps the type of the run that made it.
        Assert.Equal(1, bonus.Type);
        Assert.Contains(bonus, p.BonusHash.Values);
        Assert.Contains(h.Sounds, s => s.id == GameConfig.CreateBounsClip);
        foreach (var (i, j) in group)
        {
            if ((i, j) == (bi, bj)) continue;
            var left = p.GetCandy(i, j);
            // Only a locked tile stays, with its lock hit.
            if (locks != null && locks[i][j] == 'L') Assert.Equal(GameConfig.NoneBouns, left!.bonus);
            else Assert.Null(left);
        }
        // `FindBlow` uses the groups up, so a later call does not resolve them twice.
        Assert.Empty(p.GameHash);
    }

    [Fact]
    public void Three_in_a_column_leave_no_bonus_and_nothing_left_resolves_to_zero()
    {
        using var h = Inert(Column);
        var p = h.Page;
        new MainPage.FindChain(p, 0, new List<IJObj> { new(3, 2) }).findChain();
        Assert.Equal(MainPage.PlainRunTime, p.FindBlow());
        Assert.All(new[] { 1, 2, 3 }, i => Assert.Null(p.GetCandy(i, 2)));
        Assert.Empty(p.BonusHash);
        // Zero tells the caller that no group was left to resolve, as opposed to a run that needs
        // waiting for.
        Assert.Equal(0f, p.FindBlow());
    }

    [Fact]
    public void No_bonus_tile_once_the_level_is_over()
    {
        using var h = Inert(new[] { "1111", "....", "...." });
        var p = h.Page;
        new MainPage.FindChain(p, 0, new List<IJObj> { new(0, 0) }).findChain();
        // Set after the search, so the group of four is already stored and it is `FindBlow` that
        // must hold back the bonus. The tiles themselves are still removed.
        p.GameState = GameConfig.GameWin;
        p.FindBlow();
        Assert.All(Enumerable.Range(0, 4), j => Assert.Null(p.GetCandy(0, j)));
        Assert.Empty(p.BonusHash);
    }

    [Fact]
    public void A_matched_bonus_tile_fires_its_blast_and_the_group_waits_for_it()
    {
        using var h = Inert(new[] { "111", "...", "..." });
        var p = h.Page;
        // With a row bonus inside the run, `FindBlow` must return the blast's time in place of the
        // plain run's, though the three cells are already empty when it returns.
        p.GetCandy(0, 1)!.SetBonus(GameConfig.RowBomb);
        new MainPage.FindChain(p, 0, new List<IJObj> { new(0, 0) }).findChain();
        Assert.Equal(GameConfig.RowBombTime, p.FindBlow());
        Assert.All(Enumerable.Range(0, 3), j => Assert.Null(p.GetCandy(0, j)));
    }
}
