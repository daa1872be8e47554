namespace Quillaby;

public static partial class LevelConfig
{
    /// <summary>Builds the level map's road.</summary>
    public static void init() => InitMap();

    static partial void InitMap();
}
