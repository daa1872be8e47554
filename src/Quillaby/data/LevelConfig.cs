namespace Quillaby;

/// <summary>Progress counters shared by the level map and the result windows.</summary>
public static partial class LevelConfig
{
    /// <summary>Number of levels; the level table overwrites it with its own size.</summary>
    public static int total_level = 58;

    /// <summary>Puts every counter back to its start value (used to isolate tests).</summary>
    public static void Reset()
    {
        total_level = 58;
        ResetMore();
    }

    // Lets the other parts of this class reset their own fields.
    static partial void ResetMore();
}
