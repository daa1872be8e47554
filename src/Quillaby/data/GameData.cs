using Quillaby.Engine;

namespace Quillaby;

/// <summary>What the game keeps about the player and the run's settings; one per game.</summary>
public sealed partial class GameData
{
    private readonly GameSession _game;
    private readonly KeyValueStore _store;

    /// <summary>The store is given when the game starts, so a save always has somewhere to go.</summary>
    public GameData(GameSession game, KeyValueStore store)
    {
        _game = game;
        _store = store;
        // closed in bonus time: the win was saved, and its total goes to the leaderboard now
        game.Scene.Finishing += ReleaseSubmission;
        game.Scene.KeyBindings = _keys;
    }

    private KeyBindings _keys = new();

    /// <summary>Which key does what; the scene reads its keys through it.</summary>
    public KeyBindings Keys
    {
        get => _keys;
        set
        {
            _keys = value;
            _game.Scene.KeyBindings = value;
        }
    }

    private LevelConfig LevelConfig => _game.LevelConfig;

    public int HIGHSCORE;
    public bool music = true;
    public bool sound = true;
    /// <summary>Volumes, motion, text size and language as the player set them.</summary>
    public PlayerOptions Options = new();
    public bool Init;
    public List<int>? levelStarAry;
    public List<int>? levelScoreAry;
    /// <summary>Per tip kind, how many more times the tip is shown.</summary>
    public List<int>? HintArr;
    public int ScreenWidth;
    /// <summary>Drag threshold in screen pixels for swap input.</summary>
    public float Step = 10.0f;
    public bool IsDebug;
    public int Platform = 2;

    /// <summary>The tip counter k, 0 when the counters are not loaded.</summary>
    public int HintAt(int k) => HintArr != null && k >= 0 && k < HintArr.Count ? HintArr[k] : 0;
}

public sealed partial class GameData
{
    /// <summary>Spends one showing of tip Index unless the stored count equals Value.</summary>
    public void SaveHint(int Index, int Value)
    {
        var store = _store;
        if (HintArr != null && Index >= 0 && Index <= 14 && Index < HintArr.Count && HintArr[Index] != Value)
        {
            HintArr[Index] = HintArr[Index] <= 0 ? 0 : HintArr[Index] - 1;
            store.SetString("HintString", string.Join("|", HintArr.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        }
        if (store.GetInt("HIGHSCORES") > HIGHSCORE) HIGHSCORE = store.GetInt("HIGHSCORES");
    }
}
