namespace Quillaby;

public sealed partial class LevelConfig
{
    /// <summary>Builds the level map's road.</summary>
    public void init() => InitMap();

    partial void InitMap();
}
