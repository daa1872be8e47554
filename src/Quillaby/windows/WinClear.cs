using Quillaby.Engine;

namespace Quillaby;

/// <summary>The win window: saves the result, shows the stars one by one, then counts up
/// the score, the level's best and the total best; its buttons wait for the count.</summary>
public class WinClear : WindowsBase
{
    public const float StarTime = 0.3f;
    public const float BestDelay = 0.8f;
    public const float TotalDelay = 1.6f;

    public Template? StarLightBig_link;
    public SceneObject? starBlank1, starBlank2, starBlank3;
    public SceneObject? newBestObj;
    public GameScoreScript? levelScoreNum;
    public GameScoreScript? levelBestNum;
    public GameScoreScript? GameScoreNum;
    /// <summary>Back to the level map.</summary>
    public GameButton? Next;
    public GameButton? Rank;
    /// <summary>The next open level, straight to its start panel; after the last level, the level map.</summary>
    public GameButton? NextLevel;
    public int stars;
    public int level = 1;
    public int score;
    /// <summary>The level <see cref="NextLevel"/> opens; 0 when there is none and it leads to the map.</summary>
    public int nextLevel;

    public override GameButton? MainButton => NextLevel ?? Next;

    public override GameButton? BackButton => nextLevel > 0 || NextLevel == null ? Next : NextLevel;

    public void init(int level, int score, int stars, bool best)
    {
        this.level = level;
        this.score = score;
        this.stars = stars;
        newBestObj?.SetActive(best);
        GameData.SaveResult(level, stars, score);
        // the result is known: the win's one submission, of its final total
        GameData.ReleaseSubmission();
        // a player's own level keeps its result apart, where it was started from
        if (level > GameConfig.LevelCount) Session.Control?.LevelWon?.Invoke(level, score, stars);
        // After the save, which is what opens the next level for a first win.
        nextLevel = Game is MainPage page ? page.NextLevel : 0;
        // With nowhere further to go, the main button leads to the map and the map button beside it would say it twice.
        if (nextLevel == 0 && NextLevel != null) Next?.gameObject.SetActive(false);
        levelScoreNum?.init();
        levelBestNum?.init();
        GameScoreNum?.init();
        HitArea(Next, false);
        HitArea(Rank, false);
        HitArea(NextLevel, false);
        base.init();
    }

    public override void WindowsIn() => showStarHandle(1);

    /// <summary>Star tstar drops into its place, or the numbers start once no star is left.</summary>
    public void showStarHandle(int tstar)
    {
        if (tstar <= 3 && tstar <= stars)
        {
            PlaySound(tstar + 22, 1);
            var place = tstar switch { 1 => starBlank1, 2 => starBlank2, _ => starBlank3 };
            // Without a picture the sequence still runs, so the numbers and buttons always come.
            var star = StarLightBig_link != null ? StarLightBig_link.Instantiate(gameObject) : new SceneObject("StarLightBig", gameObject);
            if (place != null) star.WorldPosition = place.WorldPosition with { Z = 0 };
            Scene.Tweens.ScaleFrom(star, star.LocalScale * 5, StarTime, Ease.OutBack).OnComplete(nameof(showStarHandle), gameObject, tstar + 1);
            return;
        }
        ShowNumbers();
    }

    private void ShowNumbers()
    {
        levelScoreNum?.TweenToNumber(score, CountTable(score));
        int best = GameData.getScoreOflevel(level);
        levelBestNum?.TweenToNumber(best, CountTable(best, BestDelay));
        int total = GameData.getHighScore();
        if (GameScoreNum != null) GameScoreNum.TweenToNumber(total, CountTable(total, TotalDelay, "showInfoComplete", gameObject));
        else showInfoComplete();
    }

    /// <summary>The total has counted up: offer a pop-up, maybe an ad, and let the buttons work.</summary>
    public void showInfoComplete()
    {
        if (level >= 3 && level <= 14)
        {
            int r = Scene.Random.Range(0, 10);
            if (r <= 4) AskPage("ShowPopUpRate", false);
            else AskPage("showTuijianApp", false);
        }
        else if (level >= 15)
        {
            int r = Scene.Random.Range(0, 10);
            if (r <= 3) AskPage("ShowPopUpRate", true);
            else AskPage("showTuijianApp", false);
        }
        if (level > 5) GameData.ShowInterstitial();
        Listen(Next, NextLevelHandle);
        Listen(Rank, RankHandle);
        Listen(NextLevel, PlayNextHandle);
        HitArea(Next, true);
        HitArea(Rank, true);
        HitArea(NextLevel, true);
    }

    public void PlayNextHandle(EventData? e = null)
    {
        ButtonSound();
        Hide(nextLevel > 0 ? "next" : "menu");
    }

    public void NextLevelHandle(EventData? e = null)
    {
        ButtonSound();
        Hide("menu");
    }

    /// <summary>No exit movement: the page takes the window away at once.</summary>
    public override void Hide(string? Type = null)
    {
        if (Game is MainPage page) page.ClearWinHidComplete(Type ?? "");
        else Dispose();
    }
}
