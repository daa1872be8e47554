using System.Globalization;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>Loading the saved progress at start, and progress sent back by the platform's side.</summary>
public sealed partial class GameData
{
    public int InterAd_rate = 5;
    public int logTime;
    public int Rated;
    public int tuijian_Rate;
    public string RateAppId = "";
    public string tujian_icon = "";
    public string tujian_appId = "";
    public bool canRequest = true;
    public bool needUpdateOnline = true;
    public int ScreeHeight;
    public string PhoneRatio = "";
    /// <summary>Lists the store did not hold whole at start (missing, or damaged), which the phone's answer may
    /// bring back; a list the store holds is kept, whatever the answer says.</summary>
    private bool restoreStars, restoreScores;


    public void InitGameData()
    {
        var scene = _game.Scene;
        var store = _store;
        ScreenWidth = scene.ScreenWidth;
        ScreeHeight = scene.ScreenHeight;
        PhoneRatio = ScreenWidth.ToString(CultureInfo.InvariantCulture) + "x" + ScreeHeight.ToString(CultureInfo.InvariantCulture);
        Step = ScreenWidth / 9f * 0.5f / 3f;
        InterAd_rate = store.GetInt("InterAd_rate");
        if (InterAd_rate <= 0) InterAd_rate = 5;
        logTime = Math.Max(0, store.GetInt("logTime")) + 1;
        store.SetInt("logTime", logTime);
        RateAppId = store.GetString("RateAppId");
        Rated = Math.Max(0, store.GetInt("Rated"));
        tujian_icon = store.GetString("tujian_icon");
        tujian_appId = store.GetString("tujian_appId");
        tuijian_Rate = Math.Max(0, store.GetInt("tuijian_Rate"));

        HintArr = Enumerable.Repeat(2, 15).ToList();
        var hints = store.GetString("HintString").Split('|');
        if (hints.Length > 10) ReadParts(hints, HintArr, "HintString", scene.Log);

        // Each list on its own: one that is missing or damaged is asked of the phone, the other is kept.
        levelStarAry = Enumerable.Repeat(0, LevelConfig.total_level).ToList();
        var stars = store.GetString("levelStarString").Split('|');
        restoreStars = stars.Length <= 10;
        if (!restoreStars) ReadParts(stars, levelStarAry, "levelStarString", scene.Log);

        levelScoreAry = Enumerable.Repeat(0, LevelConfig.total_level).ToList();
        var scores = store.GetString("levelScoreString").Split('|');
        restoreScores = scores.Length <= 10;
        if (!restoreScores)
        {
            ReadParts(scores, levelScoreAry, "levelScoreString", scene.Log);
            UnlockFromScores();
        }
        if (!restoreStars && !restoreScores) canRequest = false;
        SettleCounters();
        HIGHSCORE = Math.Max(HIGHSCORE, store.GetInt("HIGHSCORES"));

        if (canRequest)
        {
            canRequest = false;
            needUpdateOnline = false;
            RequestGameData();
        }
    }

    /// <summary>Asks the platform's side for the progress it keeps; the answer comes as LoadGameData calls.</summary>
    partial void RequestGameData();

    public void LoadGameData(string Type, string? Data)
    {
        var scene = _game.Scene;
        // Half a store (one list lost) keeps its other half: only the lost list is taken from the answer.
        bool partial = restoreStars != restoreScores;
        if (partial && (Type == "star" ? !restoreStars : Type == "score" && !restoreScores)) return;
        if (partial && Type is "star" or "score" && Data != null && Data.Split('|').Length > 10)
            scene.Log.Warn($"saved {(Type == "star" ? "stars" : "scores")} were missing or damaged; taken from the phone's backup");
        if (Type == "star")
        {
            levelStarAry = Enumerable.Repeat(0, LevelConfig.total_level).ToList();
            if (Data == null) return;
            var parts = Data.Split('|');
            if (parts.Length > 10)
            {
                ReadParts(parts, levelStarAry, "received stars", scene.Log);
                scene.Store.SetString("levelStarString", Data);
            }
            else scene.Log.Info("LoadGameData=star=Format eror");
        }
        else if (Type == "score")
        {
            levelScoreAry = Enumerable.Repeat(0, LevelConfig.total_level).ToList();
            if (Data != null)
            {
                var parts = Data.Split('|');
                if (parts.Length > 10)
                {
                    ReadParts(parts, levelScoreAry, "received scores", scene.Log);
                    scene.Store.SetString("levelScoreString", Data);
                    UnlockFromScores();
                }
                else scene.Log.Info("LoadGameData=score=Format eror");
            }
            SettleCounters();
        }
    }

    /// <summary>Part k of a "|"-joined list becomes value k. Parts that are not decimal numbers and parts
    /// beyond the list's length are left out (the value keeps its default), with one log line.</summary>
    private void ReadParts(string[] parts, List<int> into, string what, Log? log)
    {
        int bad = 0, extra = 0;
        for (int k = 0; k < parts.Length; k++)
        {
            if (k >= into.Count) { extra++; continue; }
            if (int.TryParse(parts[k], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) into[k] = v;
            else bad++;
        }
        if (bad + extra > 0) log?.Warn($"{what}: ignored {bad} unreadable and {extra} extra parts");
    }

    private void UnlockFromScores()
    {
        for (int k = 0; k < levelScoreAry!.Count; k++)
            if (levelScoreAry[k] > 0) LevelConfig.unlock_level = k + 2;
    }

    private void SettleCounters()
    {
        if (LevelConfig.unlock_level == -1)
        {
            LevelConfig.unlock_level = 1;
            LevelConfig.current_level = 1;
            LevelConfig.before_level = -1;
        }
        else LevelConfig.current_level = LevelConfig.unlock_level;
    }
}
