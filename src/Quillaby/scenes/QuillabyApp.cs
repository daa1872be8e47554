using Quillaby.Engine;

namespace Quillaby;

/// <summary>Start-up shared by the window, the harness and the tools.</summary>
public static class QuillabyApp
{
    /// <summary>Every static of the game back to its first value, so each host start begins clean.</summary>
    public static void ResetStatics()
    {
        GameConfig.Reset();
        LevelConfig.Reset();
        GameData.Reset();
        IntervalTimer.Reset();
        CoordinateSystem.Reset();
        ScreenAdaptation.Reset();
        SoundManage.Reset();
    }

    /// <summary>Builds the tables, fits the camera and makes scene control with its two players.</summary>
    public static GameControl Boot(Scene scene)
    {
        ResetStatics();
        GameConfig.init();
        var cam = scene.Camera.gameObject;
        var fit = cam.GetComponent<ScreenAdaptation>() ?? cam.AddComponent<ScreenAdaptation>();
        fit.init();
        GameData.ScreenWidth = scene.ScreenWidth;
        GameData.Step = scene.ScreenWidth / 9f * 0.5f / 3f;
        return Art.Prefabs.Control.Instantiate<GameControl>(null);
    }
}
