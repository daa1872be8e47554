using System.Globalization;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>The Android bridge: each operation is one "onEvent" call with a name and a value on the phone's
/// current activity; the phone calls back on the object "AndroidManager".</summary>
public class AndroidInterface : PhoneInterface
{
    public const string ObjectName = "AndroidManager";
    /// <summary>The value of every event that carries none.</summary>
    public const string NoValue = "zorv";
    /// <summary>The phone side looks for this exact 16-character name, the last character being code 0.</summary>
    public const string SubmitScoreAutoEvent = "SubmitScoreAuto\0";

    /// <summary>The phone's current activity; none until init has found it.</summary>
    public PhoneActivity? activity;

    public override void Start()
    {
        gameObject.Name = ObjectName;
        if (!GameData.IsDebug) init();
    }

    public override void init()
    {
        if (activity != null) return;
        gameObject.Name = ObjectName;
        if (GameData.IsDebug) return;
        activity = Session.currentActivity;
    }

    // The flag says whether the event is held back in debug mode.
    public override void ShowMoreGame() => Send("MoreGame", NoValue, true);

    public override void ShowLeaderBoard()
    {
        Scene.Log.Info("ShowLeaderBoard");
        Send("ShowLeaderBoard", NoValue, true);
    }

    public override void SubmitScoreAuto()
    {
        if (!TakeNewHighScore(out int h)) return;
        Send(SubmitScoreAutoEvent, h.ToString(CultureInfo.InvariantCulture), true);
    }

    public override void SubmitHighScore()
    {
        if (!TakeNewHighScore(out int h)) return;
        Send("SubmitScore", h.ToString(CultureInfo.InvariantCulture), false);
    }

    public override void SaveStarData(string data) => Send("SaveStarString", data, true);
    public override void SaveScoreData(string data) => Send("SaveScoreString", data, true);
    public override void RequestGameData() => Send("RequestGameData", NoValue, true);
    public void OpenGooglePlay(string url) => Send("OpenGooglePlay", url, true);
    public override void TostMessage(string msg) => Send("TostMessage", msg, false);
    public override void ShowFeedBack() => Send("FeedBack", NoValue, false);
    public override void ShowFaceBook() => Send("FaceBook", NoValue, false);
    public override void ShowTwitter() => Send("Twitter", NoValue, false);
    public override void ShowShare() => Send("Share", NoValue, false);
    public override void ShowInterstitial() => Send("Interstitial", NoValue, true);
    public override void HideAd() => Send("HideAds", NoValue, false);
    public override void ShowAd() => Send("ShowAds", NoValue, false);

    /// <summary>The total high score, when it is above 0 and above what was submitted already; it counts
    /// as submitted from here on, so each total goes out once.</summary>
    private bool TakeNewHighScore(out int h)
    {
        h = GameData.getHighScore();
        if (h == 0 || GameData.SubmitHighScore >= h) return false;
        GameData.SubmitHighScore = h;
        return true;
    }

    private void Send(string name, string value, bool heldInDebug)
    {
        if (activity == null) init();
        if (heldInDebug && GameData.IsDebug) return;
        activity?.Call("onEvent", name, value ?? "");
    }

    // ---- callbacks from the phone, by name on the object "AndroidManager" ----

    /// <summary>The player's score on the leaderboard: a higher one than ours becomes our total, saved
    /// without submitting it again.</summary>
    public override void LeaderBoardScoreCallback(string score)
    {
        if (!int.TryParse(score, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) || s <= 0) return;
        if (s > GameData.SubmitHighScore) GameData.SubmitHighScore = s;
        if (s > GameData.HIGHSCORE) GameData.HIGHSCORE = s;
        GameData.saveHighSore(false);
    }

    public void LoadStarDataCallBack(string StarStr) => GameData.LoadGameData("star", StarStr);

    public void LoadScoreDataCallBack(string ScoreStr) => GameData.LoadGameData("score", ScoreStr);
}
