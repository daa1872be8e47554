namespace Quillaby.Testing;

public sealed partial class GameHarness
{
    /// <summary>Opens a built-in level's play page in the same scene, in place of the one on screen, and
    /// runs no frame: long sessions (the benchmark) go from level to level as a player does.</summary>
    public MainPage Reopen(int level)
    {
        Page = Control.OpenLevel(level);
        return Page;
    }
}
