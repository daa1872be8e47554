namespace Quillaby.Engine.Tests;

/// <summary>A tall 480 x 800 screen with a camera 8 units high and seven sorting layers, as a board game
/// might set it up.</summary>
internal static class TestSetup
{
    public static readonly SceneSetup Tall = new()
    {
        SortingLayers = ["Background", "GroundLayer", "Default", "xuanwo", "Effect", "UI", "win2"],
        CameraSize = 4f,
        CameraAspect = 0.6f,
        ScreenWidth = 480,
        ScreenHeight = 800,
    };
}
