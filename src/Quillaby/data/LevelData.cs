namespace Quillaby;

/// <summary>One level's record: board map, tile kinds, moves, targets and extras.</summary>
public class LevelData
{
    public string? name;
    public float time;
    /// <summary>Tile kinds that can appear, 0-based (a tile drawn from v has type v + 1).</summary>
    public List<int> chips = new();
    /// <summary>Board map: rows from the top, each a list of cell codes.</summary>
    public List<List<string>> L = new();
    public int moves = 16;
    public int extraScore;
    public bool showBRock = true;
    public bool showBLock;
    /// <summary>Drop codes still to enter during play, in order; null when the level has none.</summary>
    public List<int>? ButtomDropAry;
    /// <summary>Most drop items on the board at once; only read when <see cref="ButtomDropAry"/> is present.</summary>
    public int maxDropShow = 3;
    public List<TargetUO> target = new();
    /// <summary>The three star thresholds; null when the level takes them from its moves, as the built-in ones do.</summary>
    public List<int>? stars;

    /// <summary>The thresholds the score must pass for one, two and three stars: the level's own, or e + m/4,
    /// e + m/2 and e + 3m/4 hundred (m moves, e the extra score, whole divisions).</summary>
    public (int one, int two, int three) StarScores() =>
        stars is [int a, int b, int c] ? (a, b, c) : DefaultStars(moves, extraScore);

    public int[] StarArray()
    {
        var (a, b, c) = StarScores();
        return [a, b, c];
    }

    public static (int one, int two, int three) DefaultStars(int moves, int extraScore) =>
        (extraScore + moves / 4 * GameConfig.MovesScore, extraScore + moves / 2 * GameConfig.MovesScore, extraScore + 3 * moves / 4 * GameConfig.MovesScore);
}
