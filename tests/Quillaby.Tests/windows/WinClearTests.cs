/*
 * Checks the window shown after a won level: its timed entrance, its buttons, and what the win
 * saves. The tests set score, stars and state on the page by hand, clear the board and call
 * ShowLevelCompleteInfo, which puts the window in EndWindos. Win does this for the timing and
 * button tests; the others do it themselves because they first prepare saved results or the
 * new-best badge. Timing is measured by running single frames until a counter moves.
 */
using Quillaby.Testing;
using static Quillaby.Tests.Windows.WindowHarness;

namespace Quillaby.Tests.Windows;

public class WinClearTests
{
    /// <summary>
    /// T0 is read just before the window is shown, so the expected times count from its opening.
    /// </summary>
    private static (GameHarness H, WinClear Win, float T0) Win(int level, int score, int stars)
    {
        var h = Open(level);
        var p = h.Page;
        p.Score = score;
        p.Stars = stars;
        p.GameState = GameConfig.GameWin;
        p.ClearBoard();
        float t0 = h.Time;
        p.ShowLevelCompleteInfo();
        return (h, Assert.IsType<WinClear>(p.EndWindos), t0);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Stars_drop_in_one_by_one_with_their_sounds_then_the_numbers_count(int stars)
    {
        var (h, win, t0) = Win(2, 900, stars);
        using var _h = h;
        // Stops at the first frame with a score above 0, when the star sounds should all have
        // played. A timeout gives NaN, which fails the range check below.
        float scoreStart = RunUntil(h, () => win.levelScoreNum!.crrrentScore > 0, 5);

        var starSounds = h.Sounds.Where(s => s.time >= t0 && s.id is >= 23 and <= 25).ToList();
        // Sound ids follow the star order: two stars give 23 then 24, and no stars give an empty
        // list.
        Assert.Equal(Enumerable.Range(23, stars), starSounds.Select(s => s.id));
        // Star k is due at 0.4 + 0.3k s, so the third (k = 2) at 1.0 s. The slack is two frames
        // for the first star and one more for each later one.
        for (int k = 0; k < stars; k++)
            Assert.InRange(starSounds[k].time - t0, 0.4f + 0.3f * k, 0.4f + 0.3f * k + (k + 2) * F);

        var big = win.gameObject.Children.Where(c => c.Name == "StarLightBig").ToList();
        Assert.Equal(stars, big.Count);
        var places = new[] { win.starBlank1!, win.starBlank2!, win.starBlank3! };
        for (int k = 0; k < stars; k++)
        {
            Assert.Equal(places[k].WorldPosition.X, big[k].WorldPosition.X, 4);
            Assert.Equal(places[k].WorldPosition.Y, big[k].WorldPosition.Y, 4);
        }

        // the score starts counting once the last star has landed
        float numbersAt = 0.4f + 0.3f * stars;
        // With three stars the count starts at 1.3 s, with none at 0.4 s.
        Assert.InRange(scoreStart - t0, numbersAt, numbersAt + 0.1f);
        float bestStart = RunUntil(h, () => win.levelBestNum!.crrrentScore > 0, 5);
        float totalStart = RunUntil(h, () => win.GameScoreNum!.crrrentScore > 0, 5);
        // The best starts 0.8 s after the score and the total 1.6 s after it, each allowed to be
        // up to two frames early.
        Assert.InRange(bestStart - scoreStart, 0.8f - 2 * F, 0.8f + 0.05f);
        Assert.InRange(totalStart - scoreStart, 1.6f - 2 * F, 1.6f + 0.05f);
    }

    [Fact]
    public void Buttons_wait_for_the_total_then_continue_returns_to_the_map_at_once()
    {
        var (h, win, _) = Win(2, 900, 2);
        using var _h = h;
        // The total equals this win's 900 because no other level has a saved score.
        float done = RunUntil(h, () => win.GameScoreNum!.crrrentScore == 900, 6);
        Assert.False(float.IsNaN(done));
        // Still off on the very frame the total is reached; they come on within the next 0.2 s.
        Assert.False(HitOn(win.Next!));
        Assert.False(HitOn(win.Rank!));
        h.Step(0.2f);
        Assert.True(HitOn(win.Next!));
        Assert.True(HitOn(win.Rank!));
        Assert.Equal(900, win.levelScoreNum!.crrrentScore);
        Assert.Equal(900, win.levelBestNum!.crrrentScore);

        Assert.False(ToLevelMap(h));
        float pressed = h.Time;
        Press(h, win.Next!);
        // Press runs only two frames, so the map must be asked for without a closing animation.
        Assert.True(ToLevelMap(h));
        Assert.True(win.gameObject.IsDestroyed);
        Assert.Null(h.Page.EndWindos);
        Assert.Single(SoundTimes(h, GameConfig.ButtonClip, pressed));
    }

    [Theory]
    // earlier stars and score, this win's, and what stays saved: stars never go down, a best only up
    [InlineData(0, 0, 2, 900, 2, 900)]
    [InlineData(2, 900, 1, 700, 2, 900)]
    [InlineData(2, 900, 3, 1200, 3, 1200)]
    [InlineData(3, 1500, 3, 1000, 3, 1500)]
    public void The_result_is_saved_and_never_lowers_stars_or_best(int oldStars, int oldScore, int stars, int score,
        int savedStars, int savedScore)
    {
        using var h = Open(1);
        if (oldStars > 0 || oldScore > 0)
        {
            h.Game.GameData.SaveLevelStar(3, oldStars);
            h.Game.GameData.saveLevelScore(3, oldScore);
        }
        // another level's best counts into the total
        h.Game.GameData.saveLevelScore(5, 400);
        var p = h.Page;
        p.Score = score;
        p.Stars = stars;
        p.GameState = GameConfig.GameWin;
        p.ClearBoard();
        // Set before the result is shown, so the win is saved for level 3 although level 1 was
        // opened.
        p.level = 3;
        p.ShowLevelCompleteInfo();

        var store = h.Scene.Store;
        Assert.Equal(Saved((3, savedStars)), store.GetString("levelStarString"));
        Assert.Equal(Saved((3, savedScore), (5, 400)), store.GetString("levelScoreString"));
        // The total adds up the saved bests, not the latest score: in the second row 900 + 400 =
        // 1300, though this win scored 700.
        Assert.Equal(savedScore + 400, store.GetInt("HIGHSCORES"));
        Assert.Equal(savedStars, h.Game.GameData.getStarOfLevel(3));
        Assert.Equal(savedScore, h.Game.GameData.getScoreOflevel(3));
        // the first win of level 3 opened level 4; replays leave the counters there
        Assert.Equal(4, h.Game.LevelConfig.unlock_level);
        Assert.Equal(4, h.Game.LevelConfig.current_level);
        Assert.Equal(3, h.Game.LevelConfig.before_level);
    }

    [Fact]
    public void A_new_best_shows_its_badge_and_the_level_is_on_the_ribbon()
    {
        using var h = Open(4);
        var p = h.Page;
        p.GameState = GameConfig.GameWin;
        // The page's badge object must be active before the window is shown, as this test sets no
        // score that could earn it.
        p.NewBestObj ??= new Quillaby.Engine.SceneObject("NewBest", p.gameObject);
        p.NewBestObj.SetActive(true);
        p.ClearBoard();
        p.ShowLevelCompleteInfo();
        var win = Assert.IsType<WinClear>(p.EndWindos);
        h.Step(0.1f);
        Assert.True(win.newBestObj!.ActiveSelf);
        var title = win.gameObject.Find("Title")!.GetComponent<Quillaby.Engine.TextRenderer>()!;
        Assert.Equal("Level 4", title.Text);
    }
}
