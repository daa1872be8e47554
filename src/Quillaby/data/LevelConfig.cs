namespace Quillaby;

/// <summary>Progress counters shared by the level map and the result windows.</summary>
public sealed partial class LevelConfig
{
    /// <summary>Number of levels; the level table overwrites it with its own size.</summary>
    public int total_level = 58;
}
