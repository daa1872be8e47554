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
    public GameButton? Next;
    public GameButton? Rank;
    public int stars;
    public int level = 1;
    public int score;

    public override GameButton? MainButton => Next;

    public void init(int level, int score, int stars, bool best)
    {
        this.level = level;
        this.score = score;
        this.stars = stars;
        newBestObj?.SetActive(best);
        using (GameData.SaveTogether())
        {
            GameData.SaveLevelStar(level, stars);
            GameData.saveLevelScore(level, score);
        }
        levelScoreNum?.init();
        levelBestNum?.init();
        GameScoreNum?.init();
        HitArea(Next, false);
        HitArea(Rank, false);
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
        HitArea(Next, true);
        HitArea(Rank, true);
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
