namespace Quillaby.Cli;

/// <summary>The command line's --platform: which phone bridge the game runs with.</summary>
public static class PlatformOption
{
    public const string Error = "--platform must be android or iphone";

    public static bool TryParse(string? value, out int platform)
    {
        switch (value?.Trim().ToLowerInvariant())
        {
            case "android": platform = GameConfig.ANDROID; return true;
            case "iphone": platform = GameConfig.IPHONE; return true;
            default: platform = 0; return false;
        }
    }

    /// <summary>After the boot (which starts the game) and before the first frame (which makes the bridge).</summary>
    public static void Apply(GameControl control, int? platform)
    {
        if (platform is int p) control.GameData.Platform = p;
    }
}
