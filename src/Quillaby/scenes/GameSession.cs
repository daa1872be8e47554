using Quillaby.Engine;

namespace Quillaby;

/// <summary>Everything that belongs to one running game: the player's data, the level map's counters, the
/// level table, the screen fit, the page state and the sound players. The game's scene owns it, so two
/// games in one process (the simulator's threads, parallel tests) never share a value, and a new game is
/// simply a new object.</summary>
public sealed class GameSession
{
    public GameSession(Scene scene)
    {
        Scene = scene;
        LevelConfig = new LevelConfig();
        GameConfig = new GameConfig(LevelConfig);
        GameData = new GameData(this, scene.Store);
        CoordinateSystem = new CoordinateSystem();
    }

    public Scene Scene { get; }
    public GameData GameData { get; }
    public LevelConfig LevelConfig { get; }
    public GameConfig GameConfig { get; }
    public CoordinateSystem CoordinateSystem { get; }

    /// <summary>Scene control, once it is made.</summary>
    public GameControl? Control { get; internal set; }

    /// <summary>The sound-effect player scene control made; pages reach it through this.</summary>
    public SoundManage? Sound { get; internal set; }

    /// <summary>(game time, number) of every sound that actually played in this game.</summary>
    public List<(float time, int id)> SoundsPlayed { get; } = new();

    /// <summary>The phone's current activity; none until the host has one.</summary>
    public PhoneActivity? currentActivity { get; set; }

    /// <summary>How far pages shift their parts on a screen taller than the design (world units).</summary>
    public float clip_height { get; set; }

    /// <summary>Timers made so far; it numbers their names.</summary>
    public int TimerCount { get; set; }

    /// <summary>The impossible states this game noticed (and got past), by code, in order.</summary>
    public List<string> Anomalies { get; } = new();

    /// <summary>A state the rules never make was found (a tile where none can be, a key already taken):
    /// one warning line, noted in <see cref="Anomalies"/>, so the tests and the monkey fail on it.</summary>
    public void Anomaly(string code)
    {
        Anomalies.Add(code);
        Scene.Log.Warn("anomaly " + code);
    }

    /// <summary>The game of <paramref name="scene"/>, made on first use.</summary>
    public static GameSession Of(Scene scene) =>
        scene.Game as GameSession ?? (GameSession)(scene.Game = new GameSession(scene));

    /// <summary>The game of the scene the component runs in.</summary>
    public static GameSession Of(Component c) => Of(c.Scene);
}
