namespace Quillaby;

/// <summary>How far the player has come: the highest open level and the map's current and last-finished ones.</summary>
public sealed partial class LevelConfig
{
    public int curentPageMaxIndex = 1;
    /// <summary>Highest playable level; -1 until progress is loaded.</summary>
    public int unlock_level = -1;
    /// <summary>The level finished last, or -1; the map's marker moves from it to <see cref="current_level"/>.</summary>
    public int before_level = -1;
    public int current_level = -1;
    public int map_num = 1;
    /// <summary>The level map's road: per page, per level, the "|"-joined positions of its icon and dots.</summary>
    public List<List<string>>? map;
}
