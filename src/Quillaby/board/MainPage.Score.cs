using System.Collections;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>Points for removals, blasts and broken locks; the three star thresholds; the new-best badge.</summary>
public partial class MainPage
{
    public SceneObject? NewBestObj;
    public SceneObject? blankStar1, blankStar2, blankStar3;
    public Template? lightStar_link;
    public Template? PopScore_link;
    public SceneObject? LightStar1, LightStar2, LightStar3;
    public int star1Score, star2Score, star3Score;
    public int levelBestScore;
    public bool NewHigh;
    public int BeforeScore;
    public int Score;
    public int Stars;

    /// <summary>The score at level start: thresholds from the level's moves, and the saved best to beat.</summary>
    public void InitScore(int bestScore)
    {
        var rec = GameConfig.map[level - 1];
        NewBestObj?.SetActive(false);
        levelBestScore = bestScore;
        // Nothing saved yet: there is no best to beat, so the badge never shows.
        NewHigh = bestScore == 0;
        BeforeScore = 0;
        Score = 0;
        Stars = 0;
        (star1Score, star2Score, star3Score) = rec.StarScores();
        ScoreDisplayReset();
    }

    /// <summary>Points of a score kind: a plain tile scales with the cascade step; bonus kinds and locks by kind.</summary>
    public int ScoreOfKind(int Type)
    {
        if (Type <= 0) return Match3Time * GameConfig.BaseScore;
        if (CheckLeftMoves) return GameConfig.BounsScore;
        return Type * 5;
    }

    /// <summary>Scores one removed tile, blast or broken lock of kind Type and shows the points at world (p_x, p_y).</summary>
    public void AddScorePos(int Type, float p_x, float p_y)
    {
        int points = ScoreOfKind(Type);
        AddScore(points);
        ScoreShow(points, p_x, p_y);
    }

    public void AddScore(int Ascore)
    {
        BeforeScore = Score;
        Score += Ascore;
        if (!NewHigh && Score > levelBestScore)
        {
            NewHigh = true;
            showNewBest();
        }
        // At most one call per addition: a star lights the ones below it.
        if (Score > star3Score && LightStar3 == null) LightStar(3);
        else if (Score > star2Score && LightStar2 == null) LightStar(2);
        else if (Score > star1Score && LightStar1 == null) LightStar(1);

        int gain = Score - BeforeScore;
        ScoreDisplayAdd(gain, gain < 200 ? 5 : gain / 40);
    }

    /// <summary>The score display counts up by <paramref name="gain"/> in steps of <paramref name="addNum"/>.</summary>
    partial void ScoreDisplayAdd(int gain, int addNum);

    /// <summary>The score display shows 0 again.</summary>
    partial void ScoreDisplayReset();

    /// <summary>A floating score label at world (x - 0.2, y).</summary>
    public void ScoreShow(int score, float x, float y)
    {
        if (PopScore_link == null) return;
        // Labels come by the hundred a minute: each goes back to the scene's pool when it has shrunk away.
        var label = Scene.Pool.Take(PopScore_link, gameObject);
        label.WorldPosition = new Vector3(x - 0.2f, y, 0.2f);
        // Only the label's own script takes "init"; called directly, the score is not boxed on the way.
        if (label.GetComponent<PopScore_style>() is { } pop)
        {
            pop.PooledFrom = PopScore_link;
            pop.init(score);
        }
    }

    public void showNewBest()
    {
        if (NewBestObj == null) return;
        NewBestObj.SetActive(true);
        Scene.Tweens.ScaleFrom(NewBestObj, NewBestObj.LocalScale * 5, 0.5f, Ease.OutBack);
    }

    public bool IsNewBest() => NewBestObj is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>Lights star num and every lower star not lit yet.</summary>
    public void LightStar(int num)
    {
        if (num < 1 || num > 3 || LitStar(num) != null) return;
        if (Stars < num) Stars = num;
        var place = num switch { 1 => blankStar1, 2 => blankStar2, _ => blankStar3 };
        // Without a picture the lit star is still kept, so it is never lit twice.
        var star = lightStar_link != null ? lightStar_link.Instantiate(gameObject) : new SceneObject("LightStar" + num, gameObject);
        if (place != null) star.WorldPosition = place.WorldPosition with { Z = 0 };
        if (lightStar_link != null) Scene.Tweens.ScaleFrom(star, star.LocalScale * 5, 0.5f, Ease.OutBack);
        switch (num)
        {
            case 1: LightStar1 = star; break;
            case 2: LightStar2 = star; break;
            default: LightStar3 = star; break;
        }
        if (num > 1 && LitStar(num - 1) == null) LightStar(num - 1);
    }

    private SceneObject? LitStar(int num) => num switch { 1 => LightStar1, 2 => LightStar2, _ => LightStar3 };

    /// <summary>A restored board's score: the stars it had lit light here too, the display shows it at once.</summary>
    public void RestoreScore(int score, int beforeScore, int stars, bool newHigh)
    {
        Score = score;
        BeforeScore = beforeScore;
        if (stars > 0) LightStar(Math.Min(stars, 3));
        Stars = stars;
        if (newHigh && !NewHigh) showNewBest();
        NewHigh = newHigh;
        ScoreNum?.ReInit(score);
    }

    public int GetStars() => Stars;
    public int GetScores() => Score;
}
