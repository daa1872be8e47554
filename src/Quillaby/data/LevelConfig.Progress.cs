namespace Quillaby;

/// <summary>How far the player has come: the highest open level and the map's current and last-finished ones.</summary>
public static partial class LevelConfig
{
    public static int curentPageMaxIndex = 1;
    /// <summary>Highest playable level; -1 until progress is loaded.</summary>
    public static int unlock_level = -1;
    /// <summary>The level finished last, or -1; the map's marker moves from it to <see cref="current_level"/>.</summary>
    public static int before_level = -1;
    public static int current_level = -1;
    public static int map_num = 1;
    /// <summary>The level map's road: per page, per level, the "|"-joined positions of its icon and dots.</summary>
    public static List<List<string>>? map;

    static partial void ResetMore()
    {
        curentPageMaxIndex = 1;
        unlock_level = -1;
        before_level = -1;
        current_level = -1;
        map_num = 1;
        map = null;
    }
}
