using Quillaby.Engine;

namespace Quillaby;

/// <summary>What the saved progress and the pages ask of the phone, through the bridge of the current platform.</summary>
public static partial class GameData
{
    /// <summary>The bridge made at start-up.</summary>
    public static PhoneInterface? GameInterface;
    /// <summary>The highest total already sent to the leaderboard.</summary>
    public static int SubmitHighScore;
    /// <summary>Base address of the recommended app's picture; a setting, empty until one is given.</summary>
    public static string ServerHost = "";
    /// <summary>Path of the picture under <see cref="ServerHost"/>.</summary>
    public static string image_Path = "tpl/white/AppIcon/";

    static partial void ResetBridge()
    {
        GameInterface = null;
        SubmitHighScore = 0;
        ServerHost = "";
        image_Path = "tpl/white/AppIcon/";
        PhonePlayer.Reset();
    }

    /// <summary>The Android bridge, when the platform is Android and one was made.</summary>
    private static AndroidInterface? AndroidBridge => Platform == GameConfig.ANDROID ? GameInterface as AndroidInterface : null;

    /// <summary>The iPhone bridge, when the platform is iPhone and one was made.</summary>
    private static IphoneInterface? IphoneBridge => Platform == GameConfig.IPHONE ? GameInterface as IphoneInterface : null;

    /// <summary>The bridge of the platform, Android or iPhone, or none on any other.</summary>
    private static PhoneInterface? Bridge => (PhoneInterface?)AndroidBridge ?? IphoneBridge;

    static partial void RequestGameData() => Bridge?.RequestGameData();

    static partial void SendStarData(string data) => Bridge?.SaveStarData(data);

    static partial void SendScoreData(string data) => Bridge?.SaveScoreData(data);

    static partial void SubmitScore(int platform)
    {
        PhoneInterface? bridge = platform switch
        {
            GameConfig.ANDROID => GameInterface as AndroidInterface,
            GameConfig.IPHONE => GameInterface as IphoneInterface,
            _ => null,
        };
        bridge?.SubmitScoreAuto();
    }

    public static void ShowLeaderBoard() => Bridge?.ShowLeaderBoard();

    public static void ShowMoreGame() => Bridge?.ShowMoreGame();

    public static void ShowAd()
    {
        if (IsDebug) Scene.Current?.Log.Info("ShowAd");
        Bridge?.ShowAd();
    }

    public static void HideAd()
    {
        if (IsDebug) Scene.Current?.Log.Info("HideAd");
        Bridge?.HideAd();
    }

    /// <summary>A full-screen ad, asked for with a chance of <see cref="InterAd_rate"/> in ten. The draw comes
    /// from the looks generator, so whether an ad was offered never changes the tiles that come next.</summary>
    public static void ShowInterstitial()
    {
        var scene = Scene.Current;
        if (scene == null) return;
        int r = scene.FxRandom.Range(0, 10);
        if (r < InterAd_rate) Bridge?.ShowInterstitial();
    }
}
