namespace Quillaby.Tests.Hud;

/// <summary>The score bar: stars lit strictly above their thresholds, the count-up, the new-best badge.</summary>
public class ScoreStarsTests
{
    // Level 1: 10 moves, no extra score: thresholds 200, 500, 700. Level 4: 18 moves, 200 extra: 600, 1100, 1500.
    [Theory]
    [InlineData(1, new[] { 200 }, 0)]
    [InlineData(1, new[] { 205 }, 1)]
    [InlineData(1, new[] { 100, 100, 5 }, 1)]
    [InlineData(1, new[] { 500 }, 1)]
    [InlineData(1, new[] { 505 }, 2)]
    [InlineData(1, new[] { 700 }, 2)]
    [InlineData(1, new[] { 705 }, 3)]
    [InlineData(1, new[] { 800 }, 3)]
    [InlineData(4, new[] { 600 }, 0)]
    [InlineData(4, new[] { 300, 305 }, 1)]
    [InlineData(4, new[] { 1100 }, 1)]
    [InlineData(4, new[] { 1000, 101 }, 2)]
    [InlineData(4, new[] { 1500 }, 2)]
    [InlineData(4, new[] { 1501 }, 3)]
    public void Stars_light_strictly_above_their_thresholds_and_never_leave_a_gap(int level, int[] gains, int stars)
    {
        using var h = HudPlay.Level(level);
        var p = h.Page;
        Assert.Equal(0, p.Score);
        foreach (int g in gains) p.AddScore(g);
        h.Step(0.6f);

        Assert.Equal(stars, p.GetStars());
        var lit = new[] { p.LightStar1, p.LightStar2, p.LightStar3 };
        var places = new[] { p.blankStar1!, p.blankStar2!, p.blankStar3! };
        for (int k = 0; k < 3; k++)
        {
            Assert.Equal(k < stars, lit[k] != null);
            if (lit[k] == null) continue;
            Assert.Equal(places[k].WorldPosition.X, lit[k]!.WorldPosition.X, 4);
            Assert.Equal(places[k].WorldPosition.Y, lit[k]!.WorldPosition.Y, 4);
            // Grown in to the size of its place.
            Assert.Equal(places[k].WorldScale.X, lit[k]!.WorldScale.X, 3);
        }
    }

    // The score display counts up to each new total: by 5 for a gain under 200, else by a 40th of it.
    [Theory]
    [InlineData(0, 150, 5)]
    [InlineData(150, 300, 7)]
    [InlineData(40, 199, 5)]
    [InlineData(0, 4000, 100)]
    public void The_score_counts_up_to_its_total_in_steps(int before, int gain, int step)
    {
        using var h = HudPlay.Level(9);
        var p = h.Page;
        var display = p.ScoreNum!;
        if (before > 0)
        {
            p.AddScore(before);
            Assert.True(HudPlay.Until(h, () => display.crrrentScore == before, 10));
        }
        p.AddScore(gain);
        var shown = new List<int> { display.crrrentScore };
        float end = h.Time + 10;
        while (display.crrrentScore != p.Score && h.Time < end)
        {
            h.Host.Frame();
            if (display.crrrentScore != shown[^1]) shown.Add(display.crrrentScore);
        }
        Assert.Equal(before + gain, display.crrrentScore);
        var steps = shown.Zip(shown.Skip(1), (a, b) => b - a).ToList();
        Assert.True(steps.Count > 1);
        Assert.All(steps.Take(steps.Count - 1), s => Assert.Equal(step, s));
        Assert.InRange(steps[^1], 1, step);
    }

    [Theory]
    [InlineData(0, new[] { 1000 }, false)]
    [InlineData(300, new[] { 295 }, false)]
    [InlineData(300, new[] { 295, 10 }, true)]
    [InlineData(300, new[] { 300 }, false)]
    public void The_badge_shows_once_the_saved_best_is_beaten(int best, int[] gains, bool shown)
    {
        using var h = HudPlay.Level(2);
        var p = h.Page;
        Assert.False(p.IsNewBest());
        p.InitScore(best);
        foreach (int g in gains) p.AddScore(g);
        h.Step(0.6f);
        Assert.Equal(shown, p.IsNewBest());
        Assert.Equal(shown, p.NewBestObj!.ActiveInHierarchy);
    }

    // The thresholds as the level's opening sets them, from its moves and extra score in whole hundreds.
    [Theory]
    [InlineData(1, 200, 500, 700)]
    [InlineData(4, 600, 1100, 1500)]
    public void The_opening_sets_the_thresholds_of_the_level(int level, int one, int two, int three)
    {
        using var h = HudPlay.Level(level);
        var p = h.Page;
        Assert.Equal((one, two, three), (p.star1Score, p.star2Score, p.star3Score));
        Assert.Equal((0, 0, 0), (p.Score, p.BeforeScore, p.Stars));
        Assert.Null(p.LightStar1);
    }

    [Fact]
    public void The_badge_never_shows_on_a_first_play_and_shows_once_when_the_saved_best_is_passed()
    {
        using var h = HudPlay.Level(2);
        var p = h.Page;
        // Nothing saved for the level: however high the score goes, there is no best to beat.
        Assert.True(p.NewHigh);
        p.AddScore(5000);
        h.Step(0.6f);
        Assert.False(p.IsNewBest());

        // The next play of the level opens with its saved best.
        h.Game.GameData.saveLevelScore(2, 300);
        p = h.Reopen(2);
        Assert.True(HudPlay.Until(h, () => p.GameState == GameConfig.GamePlay, 20));
        HudPlay.Settle(h);
        Assert.Equal(300, p.levelBestScore);
        Assert.False(p.NewHigh);
        var badge = p.NewBestObj!;
        var rest = badge.LocalScale;

        p.AddScore(295);
        h.Step(0.6f);
        Assert.False(p.IsNewBest());
        p.AddScore(10);
        h.Host.Frame();
        Assert.True(p.IsNewBest());
        Assert.True(badge.LocalScale.X > rest.X * 2, "the badge drops in from five times its size");
        h.Step(0.6f);
        Assert.Equal(rest.X, badge.LocalScale.X, 3);

        // Further points leave it where it is: it is shown only once.
        p.AddScore(200);
        h.Host.Frame();
        Assert.Equal(rest.X, badge.LocalScale.X, 3);
        Assert.True(p.IsNewBest());
    }
}
