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
}
