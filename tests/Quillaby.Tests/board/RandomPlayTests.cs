/*
 * Plays real levels with seeded random swipes and checks the whole board after every swap has
 * settled. Each round picks a swap, tops up the moves, swipes, runs the harness until idle, and
 * then compares the page's tile table with the scene. A drop in the move count is what marks a
 * swap as a turn that made a run. The same seed drives both the harness and the swap picker, so a
 * failing level and seed can be run again.
 */
using Quillaby.Testing;
using Xunit.Abstractions;

namespace Quillaby.Tests.Board;

/// <summary>Long random play: after every turn the board must be whole and consistent again.</summary>
public class RandomPlayTests(ITestOutputHelper output)
{
    public static TheoryData<int, int> Runs => new()
    {
        { 1, 11 }, { 5, 12 }, { 9, 13 }, { 22, 14 }, { 12, 15 }, { 17, 16 }, { 42, 17 }, { 48, 18 },
        { 10, 19 }, { 14, 20 }, { 19, 21 }, { 24, 22 }, { 33, 23 }, { 38, 24 }, { 40, 25 }, { 56, 26 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Random_swaps_always_settle_into_a_whole_board(int level, int seed)
    {
        using var h = GameHarness.Level(level, seed);
        // Targets out of reach, so the level stays in play for the whole run.
        foreach (var slot in h.Page.Boardmission?.littleboard_Ary ?? new()) slot.Num = 100000;
        var rng = new Random(seed);
        int swaps = 0, turns = 0;
        // Rounds skipped further down also use up one of the 300, so fewer swaps than that may be
        // tried.
        for (int k = 0; k < 300 && h.Page.GameState == GameConfig.GamePlay; k++)
        {
            var p = h.Page;
            // Mostly swaps that make a run, now and then any swap (which must go back cleanly).
            var legal = h.LegalSwaps();
            int i, j, di, dj;
            if (legal.Count > 0 && rng.Next(4) != 0)
            {
                (i, j, di, dj) = legal[rng.Next(legal.Count)];
                // Swipes the same pair from its other end half the time: (2, 2) going right
                // becomes (2, 3) going left.
                if (rng.Next(2) == 0) (i, j, di, dj) = (i + di, j + dj, -di, -dj);
            }
            else
            {
                i = rng.Next(p.tile_row); j = rng.Next(p.tile_col);
                (di, dj) = rng.Next(4) switch { 0 => (0, 1), 1 => (1, 0), 2 => (0, -1), _ => (-1, 0) };
            }
            // A swap needs a tile at both ends; the random pick may point at a hole or past the
            // edge.
            if (p.GetCandy(i, j) == null || p.GetCandy(i + di, j + dj) == null) continue;
            // Keep the moves from running out so the run covers many turns.
            if (p.Boardmoves != null) p.Boardmoves.MoveNums = 99;
            // Read after the refill, so any fall below 99 comes from this swap alone.
            int before = p.Boardmoves?.MoveNums ?? 0;
            h.Swipe(i, j, di, dj);
            swaps++;
            Assert.True(h.RunUntilIdle(120), $"level {level} seed {seed}: no idle after swap {swaps} at ({i},{j})+({di},{dj})");
            if ((p.Boardmoves?.MoveNums ?? 0) < before) turns++;
            // Empty cells are accepted until the first turn has been made; from then on they fail
            // the check, even after a swap that went back.
            AssertConsistent(h, turns > 0);
            Assert.True(h.Anomalies.Count == 0, $"level {level} seed {seed}, swap {swaps}: anomaly {string.Join(", ", h.Anomalies)}");
        }
        output.WriteLine($"level {level} seed {seed}: {swaps} swaps, {turns} made a run, the board checked whole after each; {h.Time:0} s of game time");
        // These minimums keep the test from passing with little played, for instance when the
        // level leaves play early.
        Assert.True(swaps > 100, $"only {swaps} swaps tried");
        Assert.True(turns > 50, $"only {turns} turns made a run");
    }

    /// <summary>
    /// Checks that table key, object name and position agree for each tile, then that no cell is
    /// left empty if `filled` is set.
    /// </summary>
    private static void AssertConsistent(GameHarness h, bool filled)
    {
        var p = h.Page;
        foreach (var (key, c) in p.TileHash)
        {
            Assert.False(c.IsDestroyed, $"destroyed tile kept under {key}");
            Assert.Equal(key, c.gameObject.Name);
            Assert.False(c.inMove, $"{key} still moving");
            int i = MainPage.FindI(key), j = MainPage.FindJ(key);
            var pos = c.gameObject.WorldPosition;
            // World positions are in hundredths of the units `CellX` and `CellY` use, hence the
            // factor 100; half such a unit is allowed for rounding.
            Assert.True(MathF.Abs(pos.X * 100 - p.CellX(j)) < 0.5f && MathF.Abs(pos.Y * 100 - p.CellY(i)) < 0.5f, $"{key} is not on its cell");
        }
        // Catches live tiles in the scene that the table has lost. Tiles already marked removed
        // but not yet destroyed are left out.
        int children = p.games!.Children.Count(o => !o.IsDestroyed && o.GetComponent<Candy>() is { hadRemove: false });
        Assert.Equal(p.TileHash.Count, children);
        if (!filled) return;
        // Cells that `Reachable` does not mark may stay empty.
        var reach = Quillaby.Testing.Monkey.Reachable(p);
        for (int i = 0; i < p.tile_row; i++)
            for (int j = 0; j < p.tile_col; j++)
                if (reach[i, j])
                    Assert.True(p.GetCandy(i, j) != null, $"cell ({i},{j}) left empty");
    }
}
