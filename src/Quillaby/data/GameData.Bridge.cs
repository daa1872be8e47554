using Quillaby.Engine;

namespace Quillaby;

/// <summary>What the saved progress and the pages ask of the phone, through the bridge of the current platform.</summary>
public sealed partial class GameData
{
    /// <summary>The bridge made at start-up.</summary>
    public PhoneInterface? GameInterface;
    /// <summary>The highest total already sent to the leaderboard.</summary>
    public int SubmitHighScore;
    /// <summary>Base address of the recommended app's picture; a setting, empty until one is given.</summary>
    public string ServerHost = "";
    /// <summary>Path of the picture under <see cref="ServerHost"/>.</summary>
    public string image_Path = "tpl/white/AppIcon/";

    /// <summary>The Android bridge, when the platform is Android and one was made.</summary>
    private AndroidInterface? AndroidBridge => Platform == GameConfig.ANDROID ? GameInterface as AndroidInterface : null;

    /// <summary>The iPhone bridge, when the platform is iPhone and one was made.</summary>
    private IphoneInterface? IphoneBridge => Platform == GameConfig.IPHONE ? GameInterface as IphoneInterface : null;

    /// <summary>The bridge of the platform, Android or iPhone, or none on any other.</summary>
    private PhoneInterface? Bridge => (PhoneInterface?)AndroidBridge ?? IphoneBridge;

    partial void RequestGameData() => Bridge?.RequestGameData();

    partial void SendStarData(string data) => Bridge?.SaveStarData(data);

    partial void SendScoreData(string data) => Bridge?.SaveScoreData(data);

    partial void SubmitScore(int platform)
    {
        PhoneInterface? bridge = platform switch
        {
            GameConfig.ANDROID => GameInterface as AndroidInterface,
            GameConfig.IPHONE => GameInterface as IphoneInterface,
            _ => null,
        };
        bridge?.SubmitScoreAuto();
    }

    public void ShowLeaderBoard() => Bridge?.ShowLeaderBoard();

    public void ShowMoreGame() => Bridge?.ShowMoreGame();

    public void ShowAd()
    {
        if (IsDebug) _game.Scene.Log.Info("ShowAd");
        Bridge?.ShowAd();
    }

    public void HideAd()
    {
        if (IsDebug) _game.Scene.Log.Info("HideAd");
        Bridge?.HideAd();
    }

    /// <summary>A full-screen ad, asked for with a chance of <see cref="InterAd_rate"/> in ten. The draw comes
    /// from the looks generator, so whether an ad was offered never changes the tiles that come next.</summary>
    public void ShowInterstitial()
    {
        var scene = _game.Scene;
        int r = scene.FxRandom.Range(0, 10);
        if (r < InterAd_rate) Bridge?.ShowInterstitial();
    }
}
