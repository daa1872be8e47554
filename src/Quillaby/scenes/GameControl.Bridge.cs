using Quillaby.Engine;

namespace Quillaby;

public partial class GameControl
{
    /// <summary>The window the desktop shows the leaderboard in.</summary>
    public Template? LeaderBoardLink;

    /// <summary>Makes the bridge of <see cref="GameData.Platform"/> once per run, with the desktop playing the
    /// phone's side: its backup lives next to the store, or in memory when the store has no file.</summary>
    partial void MakeBridge()
    {
        string? path = Scene.Store.FilePath;
        string? dataDir = path != null ? Path.GetDirectoryName(Path.GetFullPath(path)) : null;
        Session.currentActivity ??= new DesktopPhone(Scene, dataDir);
        if (Session.currentActivity is DesktopPhone desk) desk.Window_link ??= LeaderBoardLink;

        PhoneInterface bridge = GameData.Platform == GameConfig.IPHONE
            ? MakeBridgeObject<IphoneInterface>(IpInterface, IphoneInterface.ObjectName)
            : MakeBridgeObject<AndroidInterface>(AndInterface, AndroidInterface.ObjectName);
        GameData.GameInterface = bridge;
        bridge.Control = this;
        bridge.init();
    }

    /// <summary>The bridge object from its template; a plain object when the template is not set, so the
    /// game still reaches the phone's side. It lives for the whole run.</summary>
    private static T MakeBridgeObject<T>(Template? link, string name) where T : PhoneInterface, new()
    {
        var o = link?.Instantiate(null) ?? new SceneObject(name);
        return o.GetComponent<T>() ?? o.AddComponent<T>();
    }
}
