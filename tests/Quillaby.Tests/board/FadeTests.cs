/*
 * Checks how a board fades in when it opens and fades out when the game ends. A fade runs cell by
 * cell on the border piece: its alpha grows in steps, the floor tile and the candy follow it, and
 * past half it sets off the neighbouring cells, which makes the wave. FadeInAgain replays the
 * opening on a finished board and records it frame by frame; First finds the cell where the wave
 * began. The fade-out tests set the end state and NTiles1 before they call Disapear.
 */
using Quillaby.Testing;

namespace Quillaby.Tests.Board;

public class FadeTests
{
    [Fact]
    public void The_board_fades_in_as_a_wave_and_then_plays()
    {
        using var h = GameHarness.Level(5, seed: 7);
        var p = h.Page;
        Assert.Equal(GameConfig.GamePlay, p.GameState);
        // the idle hint timer runs once the board is playable
        Assert.True(p.CheckMatchTimer!.isRunning());
        Assert.Equal(6.0f, p.CheckMatchTimer.timeValue);
        // pieces of gap cells may still be finishing their fade when play begins
        h.Step(1);
        // The alphas are compared without a tolerance: a finished fade has to end on exactly 1,
        // not near it or past it.
        for (int i = 0; i < p.tile_row; i++)
            for (int j = 0; j < p.tile_col; j++)
            {
                Assert.Equal(1f, p.GetBorder(i, j)!.alpha);
                if (p.GetFon(i, j) is { } f) Assert.Equal(1f, f.alpha);
                if (p.GetCandy(i, j) is { } c) Assert.Equal(1f, c.alpha);
            }
    }

    [Fact]
    public void Each_step_adds_015_and_neighbours_start_past_half()
    {
        using var h = GameHarness.Board(new[] { "a a a", "a a a", "a a a" }, new[] { "...", "...", "..." });
        var p = h.Page;
        // fresh cells: fade one by hand on a new board through Appearing
        var piece = p.GetBorder(1, 1)!;
        piece.alpha = 0;
        // The neighbour has to be invisible too, since a piece that already shows is not started.
        p.GetBorder(0, 1)!.alpha = 0;
        var para = new System.Collections.Hashtable { ["Obj"] = piece, ["I"] = 1, ["J"] = 1, ["target"] = p.gameObject };
        // Appearing is called by hand, one call for one step, so no timer or frame rate plays a
        // part. Three steps give 0.45, still under half, and the neighbour waits; the fourth gives
        // 0.6 and starts it.
        for (int k = 0; k < 3; k++) p.Appearing(para);
        Assert.Equal(0.45f, piece.alpha, 3);
        Assert.False(p.GetBorder(0, 1)!.isRunning());
        p.Appearing(para);
        Assert.True(p.GetBorder(0, 1)!.isRunning());
        // The candy's alpha was not set to 0 above, yet it reads 0.6: it is given the piece's
        // alpha and does not add up steps of its own.
        Assert.Equal(0.6f, p.GetCandy(1, 1)!.alpha, 3);
    }

    [Fact]
    public void Fade_out_clears_every_piece_of_the_board()
    {
        using var h = GameHarness.Level(2, seed: 3);
        var p = h.Page;
        // Copied into a list first, because TileHash is empty once the board is cleared.
        var tiles = p.TileHash.Values.ToList();
        p.GameState = GameConfig.GameLost;
        p.NTiles1 = 0;
        p.Disapear(p.tile_row / 2, p.tile_col / 2);
        h.Step(10);
        Assert.All(tiles, t => Assert.True(t.IsDestroyed));
        Assert.Null(p.GameField);
        Assert.Empty(p.TileHash);
    }

    /// <summary>Puts a faded-in board back to invisible and not yet playable, then opens it again the way
    /// the level opening does. Returns per cell the alphas it went through and the frame of its first step.</summary>
    private static (List<float>[,] steps, long[,] started, long playFrame) FadeInAgain(GameHarness h)
    {
        var p = h.Page;
        int R = p.tile_row, C = p.tile_col;
        // gap pieces may still be finishing the first fade
        bool Fading() => Enumerable.Range(0, R * C).Any(k => p.GetBorder(k / C, k % C)!.isRunning());
        // A piece still fading would go on adding to its alpha after the reset below and spoil the
        // record. The wait is capped at 120 frames, and the assert after it reports a fade that
        // never ends.
        for (int k = 0; k < 120 && Fading(); k++) h.Host.Frame();
        Assert.False(Fading());
        for (int i = 0; i < R; i++)
            for (int j = 0; j < C; j++)
            {
                p.GetBorder(i, j)!.alpha = 0;
                if (p.GetFon(i, j) is { } f) f.alpha = 0;
                if (p.GetCandy(i, j) is { } c) c.alpha = 0;
            }
        p.GameState = GameConfig.GameUnPlay;
        // The first opening left this timer running. Stopping it lets a caller's check that it
        // runs prove something about the second opening.
        p.CheckMatchTimer!.ClearInterval();
        p.BeginShowGame();

        var steps = new List<float>[R, C];
        var started = new long[R, C];
        // -1 stands for a cell that has not begun; frames are counted from 1.
        for (int i = 0; i < R; i++)
            for (int j = 0; j < C; j++) { steps[i, j] = new List<float>(); started[i, j] = -1; }
        long playFrame = -1;
        // If the board never becomes playable the loop ends after 600 frames with playFrame still
        // -1, which the callers that check it reject.
        for (int frame = 1; frame <= 600; frame++)
        {
            h.Host.Frame();
            bool allDone = true;
            int done = 0;
            for (int i = 0; i < R; i++)
                for (int j = 0; j < C; j++)
                {
                    float a = p.GetBorder(i, j)!.alpha;
                    // the floor tile and the tile of a cell always show the alpha of its piece
                    if (p.GetFon(i, j) is { } f) Assert.Equal(a, f.alpha);
                    if (p.GetCandy(i, j) is { } c) Assert.Equal(a, c.alpha);
                    var seen = steps[i, j];
                    // An alpha is noted only when it changes, because a step comes every second
                    // frame and the frames between would repeat it.
                    if (a > 0 && (seen.Count == 0 || seen[^1] != a)) seen.Add(a);
                    if (a > 0 && started[i, j] < 0) started[i, j] = frame;
                    if (a >= 1) done++;
                    else allDone = false;
                }
            if (p.GameState == GameConfig.GamePlay && playFrame < 0)
            {
                playFrame = frame;
                // playable on the frame the NTiles-th piece is whole, not before
                Assert.True(done >= p.NTiles, $"playable with only {done} of {p.NTiles} pieces whole");
            }
            else if (playFrame < 0) Assert.True(done < p.NTiles, $"{done} pieces whole and still not playable");
            // Play can begin while some pieces are still fading, so the loop goes on until the
            // last piece is whole as well.
            if (allDone && playFrame > 0) break;
        }
        return (steps, started, playFrame);
    }

    private static (int i, int j) First(long[,] started)
    {
        var cells = new List<(int, int)>();
        // The first pass finds the earliest frame, leaving out cells that never began (-1); the
        // second collects the cells that began on it. Single fails if two cells share that frame,
        // and also if no cell began, as nothing then equals long.MaxValue.
        long first = long.MaxValue;
        for (int i = 0; i < started.GetLength(0); i++)
            for (int j = 0; j < started.GetLength(1); j++)
                if (started[i, j] >= 0) first = Math.Min(first, started[i, j]);
        for (int i = 0; i < started.GetLength(0); i++)
            for (int j = 0; j < started.GetLength(1); j++)
                if (started[i, j] == first) cells.Add((i, j));
        return Assert.Single(cells);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_full_board_fades_in_as_a_wave_from_one_cell_in_seven_steps_then_plays(int seed)
    {
        using var h = GameHarness.Board(SwapFallKit.Plain(9, 9), Enumerable.Repeat(".........", 9).ToArray(), seed: seed);
        var p = h.Page;
        Assert.Equal(81, p.NTiles);

        var (steps, started, playFrame) = FadeInAgain(h);

        var (si, sj) = First(started);
        // Six steps of 0.15 reach 0.9; a seventh would give 1.05 and is held at 1.
        var seven = new[] { 0.15f, 0.3f, 0.45f, 0.6f, 0.75f, 0.9f, 1f };
        for (int i = 0; i < 9; i++)
            for (int j = 0; j < 9; j++)
            {
                // Adding 0.15 again and again leaves small float errors, hence the rounding to
                // three places.
                Assert.Equal(seven, steps[i, j].Select(a => MathF.Round(a, 3)));
                // the wave goes out ring by ring: a cell farther from the start never begins earlier
                int d = Math.Max(Math.Abs(i - si), Math.Abs(j - sj));
                for (int i2 = 0; i2 < 9; i2++)
                    for (int j2 = 0; j2 < 9; j2++)
                        if (Math.Max(Math.Abs(i2 - si), Math.Abs(j2 - sj)) > d)
                            Assert.True(started[i2, j2] > started[i, j], $"({i2},{j2}) began before ({i},{j})");
            }
        Assert.True(playFrame > 0);
        Assert.Equal(GameConfig.GamePlay, p.GameState);
        Assert.True(p.CheckMatchTimer!.isRunning());
        Assert.Equal(6.0f, p.CheckMatchTimer.timeValue);
        // The opening leaves the counter at zero.
        Assert.Equal(0, p.NTiles1);
    }

    [Fact]
    public void A_neighbour_begins_only_after_its_starter_has_passed_half()
    {
        using var h = GameHarness.Board(SwapFallKit.Plain(5, 5), Enumerable.Repeat(".....", 5).ToArray(), seed: 4);
        var (_, started, _) = FadeInAgain(h);
        var (si, sj) = First(started);

        // each neighbour of the start cell begins after the start cell's fourth step (0.6) and not before
        var ring = new List<long>();
        for (int di = -1; di <= 1; di++)
            for (int dj = -1; dj <= 1; dj++)
            {
                int i = si + di, j = sj + dj;
                // The start is random and may lie on an edge, so the ring has three cells in a
                // corner, five on a side and eight inside.
                if ((di, dj) == (0, 0) || i < 0 || j < 0 || i >= 5 || j >= 5) continue;
                ring.Add(started[i, j]);
            }
        Assert.NotEmpty(ring);
        // four steps at one call every second frame: the ring begins some 8 frames after the start
        Assert.All(ring, f => Assert.InRange(f - started[si, sj], 7, 10));
    }

    [Fact]
    public void A_fading_piece_is_not_restarted_and_a_partly_visible_one_is_not_started()
    {
        using var h = GameHarness.Board(new[] { "a a a" }, new[] { "..." });
        var p = h.Page;
        var running = p.GetBorder(0, 0)!;
        running.alpha = 0;
        p.Appear(0, 0);
        Assert.True(running.isRunning());
        // Three frames are enough for at least one step, which comes every second frame.
        h.Host.Frame();
        h.Host.Frame();
        h.Host.Frame();
        float a = running.alpha;
        Assert.True(a > 0);
        p.Appear(0, 0);            // asked again while it runs: goes on from where it is
        h.Host.Frame();
        // A restart would take the alpha back below the value read before the second call.
        Assert.True(running.alpha >= a);

        var partly = p.GetBorder(0, 2)!;
        partly.alpha = 0.3f;
        p.Appear(0, 2);
        // Appear passes over a piece at 0.3 that is not running: it neither starts it nor changes
        // its alpha.
        Assert.False(partly.isRunning());
        Assert.Equal(0.3f, partly.alpha);
    }

    [Theory]
    [InlineData(9, 1)]
    [InlineData(9, 2)]
    [InlineData(9, 3)]
    [InlineData(9, 4)]
    [InlineData(9, 5)]
    [InlineData(9, 6)]
    public void The_wave_starts_on_a_random_board_cell_never_on_a_gap(int level, int seed)
    {
        using var h = GameHarness.Level(level, seed);
        var p = h.Page;
        var (_, started, playFrame) = FadeInAgain(h);
        var (si, sj) = First(started);
        // The start cell must have a floor tile and be marked "1" in Matrix.
        Assert.NotNull(p.GetFon(si, sj));
        Assert.Equal("1", p.Matrix[si][sj]);
        Assert.True(playFrame > 0);
        // gap pieces take part in the wave too
        for (int i = 0; i < p.tile_row; i++)
            for (int j = 0; j < p.tile_col; j++)
                Assert.Equal(1f, p.GetBorder(i, j)!.alpha);
    }

    [Fact]
    public void Different_seeds_start_the_wave_on_different_cells()
    {
        var starts = new HashSet<(int, int)>();
        for (int seed = 1; seed <= 6; seed++)
        {
            using var h = GameHarness.Board(SwapFallKit.Plain(6, 6), Enumerable.Repeat("......", 6).ToArray(), seed: seed);
            starts.Add(First(FadeInAgain(h).started));
        }
        // Random starts may coincide, so three different cells out of six are asked for, not six.
        Assert.True(starts.Count >= 3, $"only {starts.Count} start cells in six seeds");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_level_one_the_first_tip_shows_at_once_instead_of_the_hint_timer(bool tipUnseen)
    {
        using var h = GameHarness.Level(1, seed: 2, tips: tipUnseen);
        var p = h.Page;
        // With the tip still unseen Start_Hint is 0 and the hint timer is held back; otherwise it
        // is -1 and the timer runs from the start.
        Assert.Equal(tipUnseen ? 0 : -1, p.Start_Hint);
        Assert.Equal(!tipUnseen, p.CheckMatchTimer!.isRunning());
        h.Step(0.1f);
        Assert.Equal(tipUnseen, p.TipObj != null);
        // Showing the tip also pauses the game.
        Assert.Equal(tipUnseen ? GameConfig.GamePause : GameConfig.GamePlay, p.GameState);
    }

    [Theory]
    [InlineData(GameConfig.GameWin)]
    [InlineData(GameConfig.GameLost)]
    public void Fade_out_removes_every_piece_and_then_shows_the_result(int state)
    {
        using var h = GameHarness.Level(9, seed: 3);
        var p = h.Page;
        // The scene objects are gathered before the fade begins, since the page's lookups no
        // longer lead to them once the board is cleared.
        var pieces = new List<Engine.SceneObject>();
        for (int i = 0; i < p.tile_row; i++)
            for (int j = 0; j < p.tile_col; j++)
            {
                pieces.Add(p.GetBorder(i, j)!.gameObject);
                if (p.GetFon(i, j) is { } f) pieces.Add(f.gameObject);
                if (p.GetCandy(i, j) is { } c) pieces.Add(c.gameObject);
            }
        p.GameState = state;
        p.NTiles1 = 0;
        p.Disapear(4, 4);
        for (int k = 0; k < 600 && p.GameField != null; k++)
        {
            h.Host.Frame();
            // nothing is cleared, and no result shown, until the last board piece is invisible
            if (p.GameField == null) break;
            // The board is cleared in one go: while GameField exists, not a single piece may be
            // gone, however faint it has become.
            Assert.DoesNotContain(pieces, o => o.IsDestroyed);
            Assert.Null(p.EndWindos);
        }
        Assert.Null(p.GameField);
        Assert.All(pieces, o => Assert.True(o.IsDestroyed));
        Assert.Empty(p.TileHash);
        // The end state set before the fade decides which window opens when the field is gone.
        if (state == GameConfig.GameWin) Assert.IsType<WinClear>(p.EndWindos);
        else Assert.IsType<WinFail>(p.EndWindos);
    }
}
