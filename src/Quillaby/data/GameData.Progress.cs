using System.Globalization;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>Stars and best scores of the levels and the total high score, saved as soon as they change.</summary>
public sealed partial class GameData
{
    /// <summary>Several progress changes made together (a level's result) written in one atomic write at
    /// the end of the scope, rather than each waiting for the disk in the middle of a frame.</summary>
    public IDisposable SaveTogether() => _store.Batch();

    /// <summary>Records strNum stars for level lev (1-based); a replay never lowers the stars,
    /// and a first win opens the next level.</summary>
    public void SaveLevelStar(int lev, int strNum)
    {
        var stars = ProgressList(ref levelStarAry);
        if (lev < 1 || lev > stars.Count) return;
        int had = stars[lev - 1];
        if (had >= strNum && had != 0) return;
        if (lev >= LevelConfig.unlock_level)
        {
            LevelConfig.unlock_level = lev + 1;
            LevelConfig.current_level = LevelConfig.unlock_level;
            LevelConfig.before_level = lev;
        }
        stars[lev - 1] = strNum;
        string joined = Join(stars);
        _store.SetString("levelStarString", joined);
        SendStarData(joined);
        _sentStars = true;
    }

    private bool _sentStars, _sentScores;

    /// <summary>A level's result: its stars and score saved together. When only one of the two lists changed,
    /// the other goes to the phone too, so the phone's copy always holds both (a copy that was lost or never
    /// written would otherwise be left with one list and an empty other).</summary>
    public void SaveResult(int lev, int stars, int score)
    {
        using (SaveTogether())
        {
            _sentStars = _sentScores = false;
            SaveLevelStar(lev, stars);
            saveLevelScore(lev, score);
            if (_sentStars && !_sentScores) SendScoreData(Join(ProgressList(ref levelScoreAry)));
            else if (_sentScores && !_sentStars) SendStarData(Join(ProgressList(ref levelStarAry)));
        }
    }

    /// <summary>Records score sco for level lev when it beats the saved best, then the total.</summary>
    public void saveLevelScore(int lev, int sco)
    {
        var scores = ProgressList(ref levelScoreAry);
        if (lev < 1 || lev > scores.Count) return;
        int had = scores[lev - 1];
        if (had >= sco && had != 0) return;
        scores[lev - 1] = sco;
        string joined = Join(scores);
        _store.SetString("levelScoreString", joined);
        SendScoreData(joined);
        _sentScores = true;
        saveHighSore(!HoldSubmission);
        if (HoldSubmission) SubmissionDue = true;
    }

    /// <summary>While a won level's result is not known yet (bonus time still adds to its score), a raised total
    /// is saved but not sent to the leaderboard: the win is submitted once, with its final total.</summary>
    public bool HoldSubmission { get; private set; }
    /// <summary>A raised total was held back and is still to be sent.</summary>
    public bool SubmissionDue { get; private set; }

    /// <summary>From a win's targets met until its result is known.</summary>
    public void HoldSubmissionUntilResult() => HoldSubmission = true;

    /// <summary>The result is known (or the game closes before it is): the held total, if any, is sent once.</summary>
    public void ReleaseSubmission()
    {
        HoldSubmission = false;
        if (!SubmissionDue) return;
        SubmissionDue = false;
        saveHighSore(true);
    }

    public int getStarOfLevel(int lev) => ValueOf(levelStarAry, lev);

    public int getScoreOflevel(int lev) => ValueOf(levelScoreAry, lev);

    /// <summary>The sum of the levels' best scores; it only ever goes up.</summary>
    public int getHighScore()
    {
        long sum = 0;
        if (levelScoreAry != null)
            for (int k = 0; k < LevelConfig.total_level && k < levelScoreAry.Count; k++) sum += levelScoreAry[k];
        int total = (int)Math.Clamp(sum, 0, int.MaxValue);
        if (HIGHSCORE < total)
        {
            HIGHSCORE = total;
            _store.SetInt("HIGHSCORES", HIGHSCORE);
        }
        return HIGHSCORE;
    }

    public void saveHighSore(bool submit)
    {
        _store.SetInt("HIGHSCORES", getHighScore());
        if (submit) SubmitScore(Platform);
    }

    public void saveHighSore(int tempHigh, bool submit)
    {
        if (getHighScore() < tempHigh)
        {
            HIGHSCORE = tempHigh;
            _store.SetInt("HIGHSCORES", HIGHSCORE);
        }
        if (submit) SubmitScore(Platform == GameConfig.IPHONE ? GameConfig.IPHONE : GameConfig.ANDROID);
    }

    /// <summary>The joined stars or scores go to the phone's own copy, when a bridge exists.</summary>
    partial void SendStarData(string data);
    partial void SendScoreData(string data);

    /// <summary>Asks the bridge of that platform, when one exists, to send the total to the leaderboard.</summary>
    partial void SubmitScore(int platform);

    /// <summary>The list of every level, made of zeros when progress was never loaded,
    /// and grown to the level count when it is short.</summary>
    private List<int> ProgressList(ref List<int>? list)
    {
        list ??= new List<int>(LevelConfig.total_level);
        while (list.Count < LevelConfig.total_level) list.Add(0);
        return list;
    }

    private int ValueOf(List<int>? list, int lev) =>
        list != null && lev >= 1 && lev <= list.Count && lev <= LevelConfig.total_level ? list[lev - 1] : 0;

    private string Join(List<int> values) =>
        string.Join("|", values.Take(LevelConfig.total_level).Select(v => v.ToString(CultureInfo.InvariantCulture)));
}
