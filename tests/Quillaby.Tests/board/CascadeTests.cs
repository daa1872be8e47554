using System.Numerics;
using Quillaby.Testing;

namespace Quillaby.Tests.Board;

/// <summary>Swap resolution and the timer chain of the cascade, played through the harness.</summary>
public class CascadeTests
{
    private static Vector3 Centre(MainPage p, int i, int j) => new(p.CellX(j) / 100f, p.CellY(i) / 100f, 0);

    private static void AssertAt(MainPage p, Candy c, int i, int j) =>
        Assert.True(Vector3.Distance(Centre(p, i, j), c.gameObject.WorldPosition) < 1e-4f, $"tile not on cell {i},{j}");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_swap_without_a_run_goes_back_and_costs_nothing(bool tap)
    {
        using var h = MatchTests.Inert(new[] { "...", ".12", "..." });
        var p = h.Page;
        var a = p.GetCandy(1, 1)!;
        var b = p.GetCandy(1, 2)!;
        int moves = p.Boardmoves!.MoveNums;
        var before = h.TypeGrid();

        if (tap)
        {
            h.Tap(1, 1);
            h.Tap(1, 2);
        }
        else h.Swipe(1, 1, 0, 1);
        for (int k = 0; k < 120 && !h.Sounds.Any(s => s.id == GameConfig.CChageWrongSound); k++) h.Host.Frame();
        float wrong = Assert.Single(h.Sounds, s => s.id == GameConfig.CChageWrongSound).time;
        // Keyed back at once, still on the way back.
        Assert.Same(a, p.GetCandy(1, 1));
        Assert.Same(b, p.GetCandy(1, 2));
        Assert.True(a.inMove && b.inMove);

        while ((a.inMove || b.inMove) && h.Time < wrong + 1) h.Host.Frame();
        Assert.InRange(h.Time - wrong, p.SwapTime, p.SwapTime + 2.5f / 60f);
        AssertAt(p, a, 1, 1);
        AssertAt(p, b, 1, 2);
        Assert.False(p.SwapBool);

        Assert.True(h.RunUntilIdle(2));
        Assert.Equal(before, h.TypeGrid());
        Assert.Equal(moves, p.Boardmoves.MoveNums);
        Assert.True(p.SelectAble);
        Assert.False(MainPage.Running(p.Falling1));
        Assert.DoesNotContain(h.Sounds, s => s.id is >= 3 and <= 7);
    }

    // Every fall drops the next run into the bottom row one column further right; the refill is of a
    // kind that never matches, so the cascade is the board's own: six steps of plain runs.
    private static readonly string[] Staircase =
    {
        "..3456..",
        ".213456.",
        "11223456",
    };

    [Fact]
    public void A_cascade_plays_its_steps_sounds_and_scores_by_step()
    {
        using var h = MatchTests.Inert(Staircase);
        var p = h.Page;
        p.InitScore(0);
        int moves = p.Boardmoves!.MoveNums;

        h.Swipe(1, 2, 1, 0);
        Assert.True(h.RunUntilIdle(20));

        Assert.Equal(new[] { 3, 4, 5, 6, 7, 7 }, h.Sounds.Where(s => s.id is >= 3 and <= 7).Select(s => s.id));
        Assert.Equal(moves - 1, p.Boardmoves.MoveNums);
        Assert.Equal(7, p.Match3Time);
        // Three tiles per step at 5 points times the step.
        Assert.Equal(3 * 5 * (1 + 2 + 3 + 4 + 5 + 6), p.Score);
        Assert.All(h.TypeGrid(), row => Assert.All(row.Split(' '), t => Assert.Equal("21", t)));
        Assert.True(p.SelectAble && p.notBlock);
        Assert.True(MainPage.Running(p.CheckMatchTimer));
    }

    [Theory]
    [InlineData(0.5f, 0.26f)]
    [InlineData(0.26f, 0.5f)]
    public void Two_fall_requests_in_one_frame_give_one_FallDown_at_the_later_time(float first, float second)
    {
        using var h = MatchTests.Inert(new[] { "...", "...", "..." });
        var p = h.Page;
        float asked = h.Time;
        p.CallFallDown(first);
        p.CallFallDown(second);
        Assert.False(p.SelectAble);

        var fired = new List<float>();
        bool wasRunning = MainPage.Running(p.Falling1);
        while (h.Time < asked + 1.2f)
        {
            h.Host.Frame();
            bool running = MainPage.Running(p.Falling1);
            if (wasRunning && !running)
            {
                fired.Add(h.Time - asked);
                // FallDown ran: with nothing to resolve it went straight on to the fall.
                Assert.True(MainPage.Running(p.FallDownCheck));
            }
            wasRunning = running;
        }

        float at = Assert.Single(fired);
        Assert.InRange(at, 0.5f, 0.5f + 2.5f / 60f);
        Assert.True(h.RunUntilIdle(2));
    }

    [Fact]
    public void A_tile_landing_after_the_check_restarts_the_cascade_on_the_next_frame()
    {
        using var h = MatchTests.Inert(new[] { "...", "...", "..." });
        var p = h.Page;
        p.CallFallDown(0.1f);
        Assert.True(h.RunUntilIdle(3));
        Assert.False(MainPage.Running(p.Falling1));

        p.EndMove(new System.Collections.Hashtable { ["Name"] = MainPage.FindName(2, 1, "T") });
        Assert.True(MainPage.Running(p.Falling1));
        Assert.Single(p.FALLTILES);
        h.Host.Frame();
        Assert.False(MainPage.Running(p.Falling1));
        Assert.True(p.Fall);
    }

    [Theory]
    [InlineData(0, 1, 5)]
    [InlineData(0, 3, 15)]                   // a plain tile scores by the cascade step
    [InlineData(GameConfig.RowBomb, 3, 10)]  // other kinds do not
    [InlineData(GameConfig.HoleBomb, 1, 25)]
    [InlineData(GameConfig.lock2S, 2, 45)]
    public void Points_by_kind_and_cascade_step(int kind, int step, int points)
    {
        using var h = GameHarness.Level(1);
        var p = h.Page;
        p.InitScore(0);
        p.Match3Time = step;
        p.AddScorePos(kind, 0, 0);
        Assert.Equal(points, p.Score);
        // Bonus time with the moves used up: every kind above 0 scores the same.
        p.CheckLeftMoves = true;
        p.AddScorePos(kind, 0, 0);
        Assert.Equal(points + (kind > 0 ? GameConfig.BounsScore : points), p.Score);
    }

    [Theory]
    [InlineData(new[] { 200 }, 0)]           // equal to the first threshold lights nothing
    [InlineData(new[] { 205 }, 1)]
    [InlineData(new[] { 150, 300 }, 1)]      // 450: past 200, not past 500
    [InlineData(new[] { 505 }, 2)]
    [InlineData(new[] { 701 }, 3)]           // one addition past the top lights all three
    public void Stars_light_strictly_past_their_thresholds(int[] gains, int stars)
    {
        using var h = GameHarness.Level(1); // 10 moves: 200, 500, 700
        var p = h.Page;
        p.InitScore(0);
        Assert.Equal((200, 500, 700), (p.star1Score, p.star2Score, p.star3Score));
        foreach (int g in gains) p.AddScore(g);
        Assert.Equal(stars, p.Stars);
        Assert.Equal(stars >= 1, p.LightStar1 != null);
        Assert.Equal(stars >= 2, p.LightStar2 != null);
        Assert.Equal(stars >= 3, p.LightStar3 != null);
    }

    [Theory]
    [InlineData(0, 295, 10, true)]    // nothing saved: no best to beat, the badge never shows
    [InlineData(300, 295, 10, false)]
    [InlineData(300, 295, 5, false)]  // 300 equals the best
    public void The_saved_best_is_beaten_strictly(int best, int first, int second, bool highFromStart)
    {
        using var h = GameHarness.Level(1);
        var p = h.Page;
        p.InitScore(best);
        p.AddScore(first);
        Assert.Equal(highFromStart, p.NewHigh);
        p.AddScore(second);
        Assert.Equal(highFromStart || first + second > best, p.NewHigh);
    }
}
