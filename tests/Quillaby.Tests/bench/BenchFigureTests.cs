using Quillaby.Cli;
using Quillaby.Engine.Raylib;
using Quillaby.Testing;
using Raylib_cs;
using System.Numerics;

namespace Quillaby.Tests.Bench;

/// <summary>The benchmark's own arithmetic and its scripted minute: a figure that could flatter is one
/// that cannot be trusted.</summary>
public class BenchFigureTests
{
    [Theory]
    // a burst in the second slice is the worst, though the mean of all is far lower
    [InlineData(new long[] { 1, 1, 1, 9, 9, 9, 1, 1, 1 }, 3, 9.0, 3)]
    // the first slice wins a tie; a shorter rest at the end is left out
    [InlineData(new long[] { 4, 4, 4, 4, 50 }, 2, 4.0, 0)]
    // fewer frames than a slice: all of them are the slice
    [InlineData(new long[] { 2, 6 }, 5, 4.0, 0)]
    public void The_worst_slice_is_the_highest_mean_of_whole_slices(long[] alloc, int frames, double perFrame, int at)
    {
        var (worst, start) = Cli.Bench.WorstSlice(alloc, frames);
        Assert.Equal(perFrame, worst, 9);
        Assert.Equal(at, start);
    }

    [Theory]
    // inside the picture: all of it; half out on the left: half; wholly out: none
    [InlineData(100f, 100f, 0f, 0f, 0f, 400.0)]
    [InlineData(-10f, 100f, 0f, 0f, 0f, 200.0)]
    [InlineData(-50f, 100f, 0f, 0f, 0f, 0.0)]
    // placed by its centre: a quad at the corner shows a quarter of itself
    [InlineData(0f, 0f, 10f, 10f, 0f, 100.0)]
    // turned: counted whole, wherever it is
    [InlineData(-50f, 100f, 0f, 0f, 30f, 400.0)]
    public void A_quad_covers_its_pixels_inside_the_picture(float x, float y, float ox, float oy, float turn, double pixels)
    {
        double covered = WindowHost.Covered(new Rectangle(x, y, 20, 20), new Vector2(ox, oy), turn, 0, 0, 480, 800);
        Assert.Equal(pixels, covered, 6);
    }

    [Theory]
    // 15 jobs doing 15 times the work in the same time: perfect; in twice the time: half
    [InlineData(100, 10, 1500, 10, 15, 1.0)]
    [InlineData(100, 10, 1500, 20, 15, 0.5)]
    [InlineData(100, 10, 100, 10, 15, 1.0 / 15)]
    public void Scaling_is_throughput_on_every_core_over_one_per_core(double oneS, double oneWall, double allS, double allWall, int cores, double expected)
    {
        Assert.Equal(expected, Cli.Bench.SimScaling(oneS, oneWall, allS, allWall, cores), 9);
    }

    [Fact]
    public void The_busy_minute_plays_a_win_the_next_level_a_loss_and_a_retry()
    {
        var run = Cli.Bench.PlayBusyMinute(7, full: true);
        string story = string.Join(", ", run.Story);
        int won = run.Story.FindIndex(s => s.EndsWith($"level {Cli.Bench.BusyLevel} won", StringComparison.Ordinal));
        int winWindow = run.Story.FindIndex(s => s.EndsWith("result window (won)", StringComparison.Ordinal));
        int next = run.Story.FindIndex(s => s.EndsWith($"level {Cli.Bench.BusyLevel + 1} opened", StringComparison.Ordinal));
        int lost = run.Story.FindIndex(s => s.EndsWith($"level {Cli.Bench.BusyLevel + 1} lost", StringComparison.Ordinal));
        int retry = run.Story.FindIndex(s => s.EndsWith($"level {Cli.Bench.BusyLevel + 1} opened again", StringComparison.Ordinal));
        Assert.True(won >= 0 && winWindow > won && next > winWindow && lost > next && retry > lost, story);
        // swaps go on to the end: one in the minute's last ten seconds
        Assert.Contains(run.Acts, a => a.Kind == 'P' && a.Frame >= Cli.Bench.BusyFrames - 600);
        Assert.True(run.Swaps >= 10, $"{run.Swaps} swaps: {story}");
    }

    [Fact]
    public void A_level_waiting_for_a_swap_is_calm_and_a_swap_ends_the_calm()
    {
        using var h = GameHarness.Level(3, seed: 5);
        Assert.True(h.RunUntil(() => h.Page.AtRest, 30), "the level never came to rest");
        Assert.True(h.Control.Calm);
        var (r, c, dr, dc) = h.LegalSwaps()[0];
        h.Swipe(r, c, dr, dc);
        h.Host.Frame();
        Assert.False(h.Page.AtRest);
        Assert.False(h.Control.Calm);
        Assert.True(h.RunUntil(() => h.Page.AtRest, 60), "the level never came to rest again");
        Assert.True(h.Control.Calm);
    }
}
