using Quillaby.Engine;

namespace Quillaby;

/// <summary>The bridge to the phone's own code (leaderboard, ads, store pages, the progress backup).
/// Every operation does nothing here; each platform's bridge decides what reaches the phone.</summary>
public class PhoneInterface : GamePart
{
    /// <summary>Scene control, set when the bridge is made.</summary>
    public GameControl? Control;

    public virtual void init() { }
    public virtual void ShowMoreGame() { }
    public virtual void ShowLeaderBoard() { }
    public virtual void SubmitScoreAuto() { }
    public virtual void SubmitHighScore() { }
    public virtual void TostMessage(string msg) { }
    public virtual void ShowFeedBack() { }
    public virtual void ShowFaceBook() { }
    public virtual void ShowTwitter() { }
    public virtual void ShowShare() { }
    public virtual void ShowInterstitial() { }
    public virtual void HideAd() { }
    public virtual void ShowAd() { }
    public virtual void RequestGameData() { }
    public virtual void SaveScoreData(string data) { }
    public virtual void SaveStarData(string data) { }
    public virtual void SaveLeveStarAndScore(int score, string stardata, string scoredata) { }
    public virtual void LeaderBoardScoreCallback(string score) { }
    public virtual void UpdateOnlineConfig() { }
}

/// <summary>Leaderboard service of the phone; nothing of its own on this side.</summary>
public class GameCenter : Component { }

/// <summary>Ad service of the phone; nothing of its own on this side.</summary>
public class AdS : Component { }
