using Quillaby.Engine;

namespace Quillaby.Tests.Platform;

/// <summary>Stands in for the phone's activity and notes every call it gets.</summary>
internal sealed class RecordingActivity : PhoneActivity
{
    public readonly List<(string Method, string[] Args)> Calls = new();
    public override void Call(string methodName, params string[] args) => Calls.Add((methodName, args));
    public IEnumerable<(string Name, string Value)> Events =>
        Calls.Where(c => c.Method == "onEvent" && c.Args.Length == 2).Select(c => (c.Args[0], c.Args[1]));
}

/// <summary>A scene with the tables built and no page, for the bridge on its own.</summary>
internal sealed class BridgeScene : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly RecordingActivity Phone = new();

    public BridgeScene()
    {
        Host = QuillabyApp.Headless(5);
        GameConfig.init();
        GameData.levelStarAry = Enumerable.Repeat(0, LevelConfig.total_level).ToList();
        GameData.levelScoreAry = Enumerable.Repeat(0, LevelConfig.total_level).ToList();
        Game.currentActivity = Phone;
    }

    public Scene Scene => Host.Scene;
    public GameSession Game => GameSession.Of(Host.Scene);
    public GameData GameData => Game.GameData;
    public LevelConfig LevelConfig => Game.LevelConfig;
    public GameConfig GameConfig => Game.GameConfig;
    public IReadOnlyList<string> Log => Host.Log.Lines;

    /// <summary>The Android bridge on its object, made as scene control makes it.</summary>
    public AndroidInterface Android()
    {
        var a = new SceneObject("bridge").AddComponent<AndroidInterface>();
        GameData.GameInterface = a;
        GameData.Platform = GameConfig.ANDROID;
        a.init();
        return a;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Whole starts of the game on one data folder, as a player's runs are.</summary>
internal sealed class DataFolder : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "quillaby-phone-" + Guid.NewGuid().ToString("N"));
    public DataFolder() => Directory.CreateDirectory(Dir);

    public string Store => Path.Combine(Dir, "progress.json");
    /// <summary>The host of the last start.</summary>
    public HeadlessHost? Last { get; set; }
    public string Backup => Path.Combine(Dir, DesktopPhone.BackupFileName);

    /// <summary>A fresh host and scene control on this folder, through scene control's start.</summary>
    public HeadlessHost Start(int platform = GameConfig.ANDROID)
    {
        var host = QuillabyApp.Headless(7, Dir);
        Last = host;
        host.Scene.Web.Enabled = false;
        QuillabyApp.Boot(host.Scene, firstPage: 0).GameData.Platform = platform;
        host.Frame();
        return host;
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); }
        catch (IOException) { }
    }
}
