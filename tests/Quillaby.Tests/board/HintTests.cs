using System.Numerics;
using Quillaby.Engine;
using Quillaby.Testing;

namespace Quillaby.Tests.Board;

public class HintTests
{
    /// <summary>Five kinds, each row and column in another order: no swap on it makes a run.</summary>
    private static readonly string[] NoMoves = { "12345", "34512", "51234", "23451", "45123" };

    private const float IdleWait = 6.0f;
    private const float Frame = 1f / 60f;

    private static GameHarness Open(string board, params (int i, int j, string code)[] codes) =>
        Open(board.Split(','), 1, codes);

    private static GameHarness Open(string[] types, params (int i, int j, string code)[] codes) => Open(types, 1, codes);

    private static GameHarness Open(string[] types, int seed, params (int i, int j, string code)[] codes)
    {
        var cells = types.Select(r => Enumerable.Repeat("a", r.Length).ToArray()).ToArray();
        foreach (var (i, j, code) in codes) cells[i][j] = code;
        return GameHarness.Board(cells.Select(r => string.Join(' ', r)).ToArray(), types, seed);
    }

    private static int Count(GameHarness h, int sound) => h.Sounds.Count(s => s.id == sound);

    private static Vector3 Centre(MainPage p, int i, int j) => new(p.CellX(j) / 100f, p.CellY(i) / 100f, 0);

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>The arrows sit on the middle of the edge the two cells share; turned for a side-by-side pair.</summary>
    private static void AssertArrowsOn(MainPage p, int ai, int aj, int bi, int bj)
    {
        var arrows = p.HintArrowsObj;
        Assert.NotNull(arrows);
        Assert.False(arrows.IsDestroyed);
        Assert.Same(p.fly, arrows.Parent);
        Near((Centre(p, ai, aj) + Centre(p, bi, bj)) * 0.5f, arrows.WorldPosition);
        Assert.Equal(aj == bj ? 0f : 90f, arrows.LocalEuler.Z, 3);
    }

    /// <summary>Every tile is keyed under its own position name, stands on that cell's centre and is at rest.</summary>
    private static void AssertSettled(MainPage p)
    {
        Assert.Empty(p.GameHash);
        foreach (var (key, c) in p.TileHash)
        {
            Assert.Equal(key, c.gameObject.Name);
            Near(Centre(p, MainPage.FindI(key), MainPage.FindJ(key)), c.gameObject.WorldPosition);
            Assert.False(c.inMove);
            Assert.False(MainPage.Running(c.moving2));
            Near(Vector3.One, c.gameObject.LocalScale);
            Assert.Equal(0f, c.gameObject.LocalEuler.Z, 3);
        }
    }

    // ---- an oracle of the rule, from types, locks and walls only ----

    private static int[,] Types(MainPage p)
    {
        var t = new int[p.tile_row, p.tile_col];
        for (int i = 0; i < p.tile_row; i++)
            for (int j = 0; j < p.tile_col; j++)
                t[i, j] = p.GetCandy(i, j)?.Type ?? 0;
        return t;
    }

    private static bool RunThrough(int[,] t, int i, int j)
    {
        int v = t[i, j];
        if (v <= 0 || v >= GameConfig.MaxCandy) return false;
        int Len(int di, int dj)
        {
            int n = 0;
            for (int r = i + di, c = j + dj; r >= 0 && c >= 0 && r < t.GetLength(0) && c < t.GetLength(1) && t[r, c] == v; r += di, c += dj) n++;
            return n;
        }
        return Len(0, -1) + Len(0, 1) >= 2 || Len(-1, 0) + Len(1, 0) >= 2;
    }

    private static bool AnyRun(MainPage p)
    {
        var t = Types(p);
        for (int i = 0; i < p.tile_row; i++)
            for (int j = 0; j < p.tile_col; j++)
                if (RunThrough(t, i, j)) return true;
        return false;
    }

    /// <summary>The first swap making a run, visiting cells in row order, the cell above before the cell to the left.</summary>
    private static (int ai, int aj, int bi, int bj)? FirstMove(MainPage p)
    {
        var t = Types(p);
        for (int i = 0; i < p.tile_row; i++)
            for (int j = 0; j < p.tile_col; j++)
                foreach (var (qi, qj, vertical) in new[] { (i - 1, j, true), (i, j - 1, false) })
                {
                    var a = p.GetCandy(i, j);
                    var b = p.GetCandy(qi, qj);
                    if (a == null || b == null || a.Type == b.Type) continue;
                    if (a.Lock != GameConfig.NoneLock || b.Lock != GameConfig.NoneLock) continue;
                    int wa = p.GetFon(i, j)!.DirectLock, wb = p.GetFon(qi, qj)!.DirectLock;
                    if (vertical ? wa == GameConfig.DirectTop || wb == GameConfig.DirectButton
                                 : wa == GameConfig.DirectLeft || wb == GameConfig.DirectRight) continue;
                    (t[i, j], t[qi, qj]) = (t[qi, qj], t[i, j]);
                    bool run = RunThrough(t, i, j) || RunThrough(t, qi, qj);
                    (t[i, j], t[qi, qj]) = (t[qi, qj], t[i, j]);
                    if (run) return (i, j, qi, qj);
                }
        return null;
    }

    // ---- the hint ----

    [Theory]
    // a vertical and a horizontal move at cell (1, 1): the vertical one is tried first
    [InlineData("12445,34512,53234,23451,45123", 1, 1, 0, 1)]
    // found at cell (2, 4) before the vertical move found at (3, 2), though that one's upper cell comes earlier
    [InlineData("12345,34542,51234,22451,45123", 2, 4, 2, 3)]
    [InlineData("12345,34512,31234,23451,45123", 3, 1, 3, 0)]
    [InlineData("12345,34552,51232,23451,45123", 1, 4, 0, 4)]
    public void The_first_move_in_visiting_order_gets_the_arrows_six_seconds_after_the_fade_in(string board, int ai, int aj, int bi, int bj)
    {
        using var h = Open(board);
        var p = h.Page;
        var before = h.TypeGrid();
        float t0 = h.Time;

        h.Step(IdleWait - 0.1f);
        Assert.Null(p.HintArrowsObj);
        Assert.Equal(0, Count(h, GameConfig.HintClip));

        h.Step(0.2f);
        AssertArrowsOn(p, ai, aj, bi, bj);
        var sound = Assert.Single(h.Sounds, s => s.id == GameConfig.HintClip);
        Assert.InRange(sound.time, t0 + IdleWait - Frame, t0 + IdleWait + 0.1f);
        Assert.Equal(0, Count(h, GameConfig.NoStepClip));
        Assert.False(p.PauseBySuffer);
        // the trial swaps left the board as it was
        Assert.Equal(before, h.TypeGrid());
        AssertSettled(p);

        // the arrows breathe
        var arrow = p.HintArrowsObj!.Children.Single();
        float s0 = arrow.LocalScale.X;
        h.Step(0.25f);
        Assert.NotEqual(s0, arrow.LocalScale.X, 3);
    }

    [Fact]
    public void After_a_turn_the_hint_waits_six_seconds_and_a_press_takes_the_arrows_away()
    {
        using var h = Open("12445,34512,53234,23451,45123");
        var p = h.Page;
        h.Swipe(1, 1, -1, 0);
        h.Step(0.5f);
        Assert.True(h.RunUntilIdle());
        float t0 = h.Time;
        var expected = FirstMove(p);
        Assert.NotNull(expected);

        h.Step(IdleWait - 0.1f);
        Assert.Null(p.HintArrowsObj);
        h.Step(0.2f);
        var (ai, aj, bi, bj) = expected.Value;
        AssertArrowsOn(p, ai, aj, bi, bj);
        var sound = Assert.Single(h.Sounds, s => s.id == GameConfig.HintClip);
        Assert.InRange(sound.time, t0 + IdleWait - Frame, t0 + IdleWait + 0.1f);

        var arrows = p.HintArrowsObj!;
        h.Tap(4, 4);
        Assert.Null(p.HintArrowsObj);
        Assert.True(arrows.IsDestroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_press_takes_the_arrows_away_they_come_back_six_seconds_later(bool deselect)
    {
        using var h = Open("12445,34512,53234,23451,45123");
        var p = h.Page;
        h.Step(IdleWait + 0.1f);
        Assert.NotNull(p.HintArrowsObj);
        var (ai, aj, bi, bj) = FirstMove(p)!.Value;

        float pressed = h.Time;
        h.Tap(4, 4);
        // a second press, on the selected tile, lets it go again: the wait still counts from the first
        if (deselect) h.Tap(4, 4);
        Assert.Null(p.HintArrowsObj);
        h.Step(pressed + IdleWait - 0.1f - h.Time);
        Assert.Null(p.HintArrowsObj);
        h.Step(0.2f);
        AssertArrowsOn(p, ai, aj, bi, bj);
        var again = h.Sounds.Where(s => s.id == GameConfig.HintClip).ToList();
        Assert.Equal(2, again.Count);
        Assert.InRange(again[1].time, pressed + IdleWait, pressed + IdleWait + 0.1f);
    }

    [Theory]
    // the vertical move at (1, 1) walled off on either side of the edge: the horizontal one there is next
    [InlineData("12445,34512,53234,23451,45123", 1, 1, "at", 1, 1, 1, 0)]
    [InlineData("12445,34512,53234,23451,45123", 0, 1, "aq", 1, 1, 1, 0)]
    // a wall on another side of the same tile stands in the way of nothing
    [InlineData("12445,34512,53234,23451,45123", 1, 1, "aq", 1, 1, 0, 1)]
    // the horizontal move at (2, 4) walled off: the vertical move at (3, 2) is next
    [InlineData("12345,34542,51234,22451,45123", 2, 4, "al", 3, 2, 2, 2)]
    [InlineData("12345,34542,51234,22451,45123", 2, 3, "ar", 3, 2, 2, 2)]
    // the only move walled off: no move at all
    [InlineData("12345,34512,31234,23451,45123", 3, 1, "al", -1, -1, -1, -1)]
    [InlineData("12345,34512,31234,23451,45123", 3, 0, "ar", -1, -1, -1, -1)]
    public void A_wall_between_two_tiles_takes_their_swap_out_of_the_search(string board, int wi, int wj, string code, int ai, int aj, int bi, int bj)
    {
        using var h = Open(board, (wi, wj, code));
        var p = h.Page;
        Assert.NotEqual(GameConfig.LockDirect, p.GetFon(wi, wj)!.DirectLock);

        h.Step(IdleWait + 0.1f);
        if (ai < 0)
        {
            Assert.Null(p.HintArrowsObj);
            Assert.Equal(0, Count(h, GameConfig.HintClip));
            Assert.Equal(1, Count(h, GameConfig.NoStepClip));
            Assert.True(p.PauseBySuffer);
            return;
        }
        AssertArrowsOn(p, ai, aj, bi, bj);
        Assert.Equal(0, Count(h, GameConfig.NoStepClip));
    }

    // ---- the reshuffle ----

    /// <summary>Runs a board without moves through its reshuffles until the hint shows a move.</summary>
    private static void RunReshuffle(GameHarness h)
    {
        var p = h.Page;
        float t0 = h.Time;
        h.Step(IdleWait + 0.1f);
        Assert.True(p.PauseBySuffer);
        var first = Assert.Single(h.Sounds, s => s.id == GameConfig.NoStepClip);
        Assert.InRange(first.time, t0 + IdleWait - Frame, t0 + IdleWait + 0.1f);
        Assert.Null(p.HintArrowsObj);

        float end = h.Time + 60;
        while (p.PauseBySuffer && h.Time < end) h.Step(0.1f);
        Assert.False(p.PauseBySuffer);
    }

    private static Dictionary<string, int> IdsByCell(MainPage p) =>
        p.TileHash.ToDictionary(kv => kv.Key, kv => kv.Value.id);

    [Theory]
    [InlineData("12345,34512,51234,23451,45123", 1)]
    // this draw needs three reshuffles before a move turns up
    [InlineData("12345,34512,51234,23451,45123", 4)]
    // four kinds, pairs everywhere: a good share of random swaps would make a run
    [InlineData("13312,43344,11221,44213,11344", 4)]
    [InlineData("13312,43344,11221,44213,11344", 7)]
    public void A_board_without_moves_shows_the_sign_and_is_reshuffled_into_one_with_a_move_and_no_run(string board, int seed)
    {
        using var h = Open(board.Split(','), seed);
        var p = h.Page;
        var ids = IdsByCell(p);
        var types = p.TileHash.Values.Select(c => c.Type).OrderBy(t => t).ToList();
        float t0 = h.Time;

        h.Step(IdleWait + 0.6f);
        Assert.Equal(1, Count(h, GameConfig.NoStepClip));
        Assert.True(p.PauseBySuffer);
        var sign = p.gameObject.Find("NoMore");
        Assert.NotNull(sign);
        Near(Vector3.One, sign.LocalScale);
        Assert.Equal("No more moves", sign.GetComponentInChildren<TextRenderer>()!.Text);
        // the tiles stay where they are while the sign shows
        Assert.Equal(ids, IdsByCell(p));

        h.Step(1.0f);
        Assert.Null(p.gameObject.Find("NoMore"));
        Assert.True(sign.IsDestroyed);
        Assert.NotNull(p.RessufleAry);
        // the movement has begun: at least half of the 25 plain tiles change cells, in pairs
        Assert.Equal(12, p.RessufleAry.Count);

        float end = h.Time + 60;
        while (p.PauseBySuffer && h.Time < end) h.Step(0.1f);
        Assert.False(p.PauseBySuffer);

        // the last search came 1.5 s after the last reshuffle's movement began, 3 s after its sign
        float lastSign = h.Sounds.Last(s => s.id == GameConfig.NoStepClip).time;
        float hint = Assert.Single(h.Sounds, s => s.id == GameConfig.HintClip).time;
        Assert.InRange(hint - lastSign, 3.0f - Frame, 3.1f);
        Assert.True(lastSign >= t0 + IdleWait - Frame);

        Assert.False(AnyRun(p));
        var move = FirstMove(p);
        Assert.NotNull(move);
        var (ai, aj, bi, bj) = move.Value;
        AssertArrowsOn(p, ai, aj, bi, bj);
        AssertSettled(p);
        Assert.Equal(types, p.TileHash.Values.Select(c => c.Type).OrderBy(t => t).ToList());
        Assert.Equal(25, p.TileHash.Count);
        Assert.NotEqual(ids, IdsByCell(p));
    }

    [Fact]
    public void Locked_rock_drop_star_changing_and_bonus_tiles_keep_their_cells_in_a_reshuffle()
    {
        using var h = Open(NoMoves, (0, 0, "ab"), (1, 1, "ad"), (2, 2, "au"), (3, 3, "ax"), (4, 4, "aw"));
        var p = h.Page;
        p.GetCandy(0, 4)!.SetBonus(GameConfig.RowBomb);
        var kept = new[] { (0, 0), (1, 1), (2, 2), (3, 3), (4, 4), (0, 4) }
            .ToDictionary(c => c, c => p.GetCandy(c.Item1, c.Item2)!.id);
        var ids = IdsByCell(p);

        RunReshuffle(h);

        foreach (var ((i, j), id) in kept) Assert.Equal(id, p.GetCandy(i, j)!.id);
        Assert.NotEqual(ids, IdsByCell(p));
        Assert.False(AnyRun(p));
        Assert.NotNull(p.HintArrowsObj);
        AssertSettled(p);
    }

    /// <summary>A tile the reshuffle may move: no bonus, drop, lock, rock, star or change.</summary>
    private static bool Plain(Candy c) =>
        c.bonus == GameConfig.NoneBouns && c.Drop == GameConfig.NoneDrop && c.Lock == GameConfig.NoneLock && !c.isStar && !c.isChange;

    // The first reshuffle watched from its choice to the end of its movement: the chosen tiles change
    // cells two by two, at least half of the plain tiles (rounded down) among them, every other tile stays,
    // and the new board holds no run.
    [Theory]
    [InlineData("12345,34512,51234,23451,45123", 1, false)]
    [InlineData("12345,34512,51234,23451,45123", 4, true)]
    [InlineData("13312,43344,11221,44213,11344", 4, false)]
    [InlineData("13312,43344,11221,44213,11344", 7, true)]
    [InlineData("13312,43344,11221,44213,11344", 9, true)]
    public void A_reshuffle_swaps_plain_tiles_in_pairs_and_makes_no_run(string board, int seed, bool obstacles)
    {
        var codes = obstacles
            ? new[] { (0, 0, "ab"), (1, 1, "ad"), (2, 2, "au"), (3, 3, "ax"), (4, 4, "aw"), (1, 3, "ac") }
            : Array.Empty<(int, int, string)>();
        using var h = Open(board.Split(','), seed, codes);
        var p = h.Page;
        if (obstacles) p.GetCandy(0, 4)!.SetBonus(GameConfig.ColBomb);
        Assert.Null(FirstMove(p));
        var cellOf = p.TileHash.ToDictionary(kv => kv.Value, kv => (MainPage.FindI(kv.Key), MainPage.FindJ(kv.Key)));
        int plain = cellOf.Keys.Count(Plain);

        float end = h.Time + IdleWait + 3;
        while (p.RessufleAry == null && h.Time < end) h.Host.Frame();
        var pairs = p.RessufleAry!.ToList();

        Assert.Equal(0, pairs.Count % 2);
        Assert.InRange(pairs.Count, plain / 2, plain);
        Assert.Equal(pairs.Count, pairs.Distinct().Count());
        Assert.All(pairs, c => Assert.True(Plain(c), "only plain tiles are reshuffled"));

        // The flights are over by 1.07 s (0.6 s by distance, kept within 0.4 to 0.8 s, plus up to a third);
        // the next search comes 1.5 s after they began.
        h.Step(1.2f);
        Assert.Null(p.HintArrowsObj);
        var partner = new Dictionary<Candy, Candy>();
        for (int k = 0; k < pairs.Count; k += 2)
        {
            partner[pairs[k]] = pairs[k + 1];
            partner[pairs[k + 1]] = pairs[k];
        }
        foreach (var (c, was) in cellOf)
        {
            var now = partner.TryGetValue(c, out var other) ? cellOf[other] : was;
            Assert.Same(c, p.GetCandy(now.Item1, now.Item2));
            Near(Centre(p, now.Item1, now.Item2), c.gameObject.WorldPosition);
        }
        Assert.False(AnyRun(p));
        AssertSettled(p);
    }

    [Fact]
    public void Presses_and_drags_are_refused_while_the_board_is_reshuffled()
    {
        using var h = Open(NoMoves);
        var p = h.Page;
        h.Step(IdleWait + 0.1f);
        Assert.True(p.PauseBySuffer);

        var ids = IdsByCell(p);
        h.Tap(2, 2);
        h.Swipe(3, 3, 0, 1);
        h.Step(p.SwapTime + 0.1f);
        Assert.Equal(-1, p.Blink);
        Assert.Empty(p.SelcetHash);
        Assert.Equal(0, Count(h, GameConfig.CPressSound));
        Assert.Equal(ids, IdsByCell(p));
        Assert.All(p.TileHash.Values, c => Assert.False(c.inMove));
    }

    [Fact]
    public void A_pause_taken_during_a_reshuffle_holds_the_search_until_play_goes_on()
    {
        using var h = Open(NoMoves);
        var p = h.Page;
        h.Step(IdleWait + 0.1f);
        Assert.True(p.PauseBySuffer);

        p.Pause();
        h.Step(8f);
        // the reshuffle moved on, but nothing is searched while paused
        Assert.True(p.PauseBySuffer);
        Assert.Null(p.HintArrowsObj);
        Assert.Equal(0, Count(h, GameConfig.HintClip));

        p.UnPause();
        float end = h.Time + 30;
        while (p.PauseBySuffer && h.Time < end) h.Step(0.1f);
        Assert.False(p.PauseBySuffer);
        Assert.NotNull(p.HintArrowsObj);
        AssertSettled(p);
    }
}
