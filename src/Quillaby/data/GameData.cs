namespace Quillaby;

/// <summary>What the game keeps about the player and the run's settings.</summary>
public static partial class GameData
{
    public static int HIGHSCORE;
    public static bool music = true;
    public static bool sound = true;
    public static bool Init;
    public static List<int>? levelStarAry;
    public static List<int>? levelScoreAry;
    /// <summary>Per tip kind, how many more times the tip is shown.</summary>
    public static List<int>? HintArr;
    public static int ScreenWidth;
    /// <summary>Drag threshold in screen pixels for swap input.</summary>
    public static float Step = 10.0f;
    public static bool IsDebug;
    public static int Platform = 2;

    /// <summary>The tip counter k, 0 when the counters are not loaded.</summary>
    public static int HintAt(int k) => HintArr != null && k >= 0 && k < HintArr.Count ? HintArr[k] : 0;

    public static void Reset()
    {
        HIGHSCORE = 0; music = true; sound = true; Init = false;
        levelStarAry = null; levelScoreAry = null; HintArr = null;
        ScreenWidth = 0; Step = 10.0f; IsDebug = false; Platform = 2;
        ResetMore();
    }

    static partial void ResetMore();
}

public static partial class GameData
{
    /// <summary>Spends one showing of tip Index unless the stored count equals Value.</summary>
    public static void SaveHint(int Index, int Value)
    {
        var store = Engine.Scene.Current?.Store;
        if (HintArr != null && Index >= 0 && Index <= 14 && Index < HintArr.Count && HintArr[Index] != Value)
        {
            HintArr[Index] = HintArr[Index] <= 0 ? 0 : HintArr[Index] - 1;
            store?.SetString("HintString", string.Join("|", HintArr.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        }
        if (store != null && store.GetInt("HIGHSCORES") > HIGHSCORE) HIGHSCORE = store.GetInt("HIGHSCORES");
    }
}
