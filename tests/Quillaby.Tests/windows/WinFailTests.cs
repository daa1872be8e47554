/*
 * Checks the window shown after a lost level: when its buttons start to work, how the total best
 * counts up, and how its button leads back to the map. Lose sets up each test by saving an
 * optional score, marking the game lost and opening the window; frames are then run to follow the
 * count or the shrink.
 */
using Quillaby.Testing;
using static Quillaby.Tests.Windows.WindowHarness;

namespace Quillaby.Tests.Windows;

public class WinFailTests
{
    /// <summary>
    /// The best is saved for level 7, not the open level 3, so the window has to show a total over
    /// levels. With 0 nothing is saved.
    /// </summary>
    private static (GameHarness H, WinFail Win) Lose(int savedBest)
    {
        var h = Open(3);
        if (savedBest > 0) h.Game.GameData.saveLevelScore(7, savedBest);
        var p = h.Page;
        p.GameState = GameConfig.GameLost;
        p.ClearBoard();
        p.ShowGameOverInfo();
        return (h, Assert.IsType<WinFail>(p.EndWindos));
    }

    [Fact]
    public void With_no_score_saved_the_buttons_work_once_grown_and_nothing_counts()
    {
        var (h, win) = Lose(0);
        using var _h = h;
        Assert.False(HitOn(win.Replay!));
        h.Step(0.35f);
        // The entrance ends between 0.35 s and 0.45 s.
        Assert.False(HitOn(win.Replay!));
        h.Step(0.1f);
        Assert.True(HitOn(win.Replay!));
        Assert.True(HitOn(win.Rank!));
        Assert.Null(win.BestScore!.NumTween);
        Assert.Equal(0, win.BestScore.crrrentScore);
    }

    [Fact]
    public void The_button_that_leads_to_the_map_says_so()
    {
        var (h, win) = Lose(0);
        using var _h = h;
        Assert.Contains("Level map", Words(win.Replay!.gameObject));
        // nothing on the window promises a replay of the level
        Assert.DoesNotContain(Words(win.gameObject), t => t.Contains("try again", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Collects the text of the object and all its descendants, inactive ones included.
    /// </summary>
    private static IEnumerable<string> Words(Engine.SceneObject o) =>
        o.Components.OfType<Engine.TextRenderer>().Select(t => t.Text).Concat(o.Children.SelectMany(Words));

    /// <summary>
    /// Both totals are whole multiples of their step (50 steps of 60, 40 of 5), so the last step is
    /// as large as the rest.
    /// </summary>
    [Theory]
    [InlineData(3000, 60)]
    [InlineData(200, 5)]
    public void The_total_best_counts_up_by_its_step_and_the_buttons_wait_for_it(int total, int step)
    {
        var (h, win) = Lose(total);
        using var _h = h;
        var seen = new List<int>();
        bool offWhileCounting = true;
        // The limit of 900 frames makes a stuck counter fail the test instead of hanging it.
        for (int k = 0; k < 60 * 15 && win.BestScore!.crrrentScore < total; k++)
        {
            h.Host.Frame();
            int now = win.BestScore.crrrentScore;
            // Records each new value once and leaves out the starting 0, so seen[0] is the first
            // step.
            if (seen.Count == 0 ? now > 0 : now != seen[^1]) seen.Add(now);
            if (now < total && HitOn(win.Replay!)) offWhileCounting = false;
        }
        Assert.True(offWhileCounting);
        Assert.Equal(step, seen[0]);
        Assert.Equal(total, seen[^1]);
        Assert.All(seen.Zip(seen.Skip(1)), pair => Assert.Equal(step, pair.Second - pair.First));
        h.Step(0.3f);
        Assert.True(HitOn(win.Replay!));
    }

    [Fact]
    public void Retry_shrinks_the_window_then_returns_to_the_map_and_a_second_tap_does_nothing()
    {
        var (h, win) = Lose(0);
        using var _h = h;
        h.Step(0.6f);
        float pressed = h.Time;
        Press(h, win.Replay!);
        Assert.False(HitOn(win.Replay!)); // single-tap: off after the first tap
        Press(h, win.Replay!);
        float back = RunUntil(h, () => ToLevelMap(h), 2);
        // The map is asked for only after the 0.4 s shrink, with four frames of slack.
        Assert.InRange(back - pressed, 0.4f, 0.4f + 4 * F);
        Assert.True(win.gameObject.IsDestroyed);
        Assert.Null(h.Page.EndWindos);
        Assert.Single(SoundTimes(h, GameConfig.ButtonClip, pressed));
    }
}
