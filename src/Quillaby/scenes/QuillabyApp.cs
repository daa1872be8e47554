using Quillaby.Engine;

namespace Quillaby;

/// <summary>Start-up shared by the window, the harness and the tools.</summary>
public static class QuillabyApp
{
    /// <summary>The game's sorting layers (bottom to top), its camera at start (4 units half height,
    /// 0.6 wide for tall) and its 480 x 800 design screen, for every scene the game runs in.</summary>
    public static SceneSetup Setup { get; } = new()
    {
        SortingLayers = ["Background", "GroundLayer", "Default", "xuanwo", "Effect", "UI", Art.Prefabs.WindowLayer],
        DefaultLayer = "Default",
        CameraSize = 4f,
        CameraAspect = 0.6f,
        ScreenWidth = (int)ScreenAdaptation.width,
        ScreenHeight = (int)ScreenAdaptation.height,
        StoreFileName = GameFiles.Progress,
    };

    /// <summary>A window for the game: its setup and its apology.</summary>
    public static Engine.Raylib.WindowOptions Window() => new()
    {
        Setup = Setup,
        Apology = f => Apology(Scene.Current, f),
    };

    /// <summary>The apology in the scene's language: what broke, whether the progress is kept, where to read of it
    /// and replay it, and what the player can do now.</summary>
    public static string Apology(Scene? scene, Engine.Raylib.ApologyFacts f) =>
        Texts.Get(scene, "Apology.Title") + "\n" + Texts.Get(scene, f.Saved ? "Apology.Saved" : "Apology.NotSaved") + "\n"
        + Texts.Get(scene, "Apology.Where") + "\n" + (f.LogFile ?? Texts.Get(scene, "Apology.ErrorOutput")) + "\n"
        + (f.Replay != null ? Texts.Get(scene, "Apology.Replay") + "\n" + f.Replay + "\n" : "") + "\n"
        + Texts.Get(scene, f.Fatal ? "Apology.Quit" : "Apology.GoOn");

    /// <summary>A headless host for the game (tests, tools, the monkey).</summary>
    public static HeadlessHost Headless(int seed = 1, string? dataDir = null, int width = 0, int height = 0, Log? log = null) =>
        new(seed, dataDir, width, height, log, Setup);

    /// <summary>Starts a new game on the scene and makes scene control; its start (on the next frame) builds
    /// the tables, loads the progress, fits the camera and shows <paramref name="firstPage"/> (1 menu, 3 the
    /// play page of <paramref name="level"/>, 0 nothing yet).</summary>
    public static GameControl Boot(Scene scene, int firstPage = 1, int level = 1)
    {
        var game = new GameSession(scene);
        scene.Game = game;
        game.GameConfig.TmpLevel = level;
        var gc = Art.Prefabs.Control.Instantiate<GameControl>(null);
        gc.FirstPage = firstPage;
        return gc;
    }

    /// <summary>What the baked art and sound depend on: the game's version and this very build of it (any
    /// change to the code that draws or synthesises makes a new build), for the disk cache's keys.</summary>
    public static string BuildKey { get; } = typeof(QuillabyApp).Assembly.GetName().Version + " "
        + typeof(QuillabyApp).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>Starts the session with music and sound off through the game's own switches, so the pause
    /// and settings windows show them off and M or a switch brings them back.</summary>
    public static void StartMuted(GameControl control) => SetSwitches(control, false, false);

    /// <summary>The music and sound switches as the player left them last time, through the same switches.</summary>
    /// <summary>The player's options on the running game: the volumes on the mix and the text size.</summary>
    public static void ApplyOptions(GameControl control)
    {
        var o = control.GameData.Options;
        var scene = control.Scene;
        scene.Audio.SetLevels(o.MusicVolume / 100f, o.SoundVolume / 100f);
        scene.TextScale = o.TextScale;
        scene.ReduceMotion = o.ReduceMotion;
    }

    public static void SetSwitches(GameControl control, bool music, bool sound)
    {
        control.GameData.music = music;
        control.GameData.sound = sound;
        if (music) control.Music?.UnMute(); else control.Music?.Mute();
        if (sound) control.Sound?.UnMute(); else control.Sound?.Mute();
    }
}
