/*
 * Checks how design pixels, world units and the camera relate. The design space is 480 by 800 with
 * its origin at the top left and y running down, while the world has its origin in the middle with
 * y running up. ScreenAdaptation reads the screen size, sets the camera and stores the visible
 * height and ratios in the session's CoordinateSystem and clip_height, from which the tests read
 * them back. The last test covers the vertical shifts of AdapteInterface.
 */
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Tests.Framework;

/// <summary>
/// Each test gets its own host from the base class, so screen sizes and session values set in one
/// cannot leak into another.
/// </summary>
public class CoordinateTests : FrameworkTest
{
    /// <summary>
    /// x moves by half the width, so 480 becomes 480 - 240 = 240. y is also flipped: world -100
    /// becomes 400 + 100 = 500. getRealPos divides by 100.
    /// </summary>
    [Theory]
    [InlineData("FlashXToWorldX", 0, -240)]
    [InlineData("FlashYToWorldY", 0, 400)]
    [InlineData("FlashXToWorldX", 480, 240)]
    [InlineData("FlashYToWorldY", 800, -400)]
    [InlineData("WorldXToFlashX", -240, 0)]
    [InlineData("WorldYToFlashY", 400, 0)]
    [InlineData("WorldYToFlashY", -100, 500)]
    [InlineData("getRealPos", 240, 2.4)]
    public void DesignPixelConversions(string op, float input, float expected)
    {
        float got = op switch
        {
            "FlashXToWorldX" => CoordinateSystem.FlashXToWorldX(input),
            "FlashYToWorldY" => CoordinateSystem.FlashYToWorldY(input),
            "WorldXToFlashX" => CoordinateSystem.WorldXToFlashX(input),
            "WorldYToFlashY" => CoordinateSystem.WorldYToFlashY(input),
            _ => CoordinateSystem.getRealPos(input),
        };
        Assert.Equal(expected, got, 4);
    }

    [Fact]
    public void ReinitSetsTheClipAndTheRatios()
    {
        // The local takes the name of its type, so the calls below read this instance and not the
        // session's.
        var CoordinateSystem = new CoordinateSystem();
        CoordinateSystem.Reinit(480, 600);
        Assert.Equal((480f, 600f), (CoordinateSystem.Clip_width, CoordinateSystem.Clip_height));
        Assert.Equal(1f, CoordinateSystem.DesignToRealX(1));
        // A clip 600 high stretches y by 800 / 600, so 30 becomes 40; x keeps its full 480 and a
        // ratio of 1.
        Assert.Equal(800f / 600f * 30f, CoordinateSystem.DesignToRealY(30), 4);
    }

    /// <summary>
    /// The visible height is 480 * h / w, held between 480 / 0.68 and 800. For 640 by 1000 that is
    /// 750; 480 by 960 would give 960 and is cut to 800; 768 by 1024 would give 640 and is raised
    /// to about 705.9.
    /// </summary>
    [Theory]
    [InlineData(480, 800, 800)]
    [InlineData(480, 960, 800)]            // taller than the design: nothing moves
    [InlineData(640, 1000, 750)]
    [InlineData(768, 1024, 480 / 0.68)]    // wider than the widest followed shape
    [InlineData(1000, 800, 480 / 0.68)]
    public void TheCameraFitsTheScreen(int w, int h, double clipH)
    {
        Scene.ScreenWidth = w;
        Scene.ScreenHeight = h;
        var cam = Scene.Camera;
        var fit = cam.gameObject.AddComponent<ScreenAdaptation>();

        fit.init();

        float ch = (float)clipH;
        var CoordinateSystem = GameSession.Of(Scene).CoordinateSystem;
        Assert.Equal(ch / 200f, cam.orthographicSize, 4);
        Assert.Equal(480f / ch, cam.aspect, 4);
        Assert.Equal((800f - ch) / 200f, GameSession.Of(Scene).clip_height, 4);
        Assert.Equal(800f / ch, CoordinateSystem.YRatio, 4);
        Assert.Equal(1f, CoordinateSystem.XRatio, 4);
        Assert.Equal(ch, CoordinateSystem.Clip_height, 3);
        // The camera is raised by clip_height, so its top edge stays at the design's top: for 750
        // that is 0.25 + 3.75 = 4 units, and the cut falls at the bottom.
        Assert.Equal(new Vector3(0, GameSession.Of(Scene).clip_height, -10), cam.gameObject.WorldPosition);
    }

    [Fact]
    public void OnA640By1000ScreenTheNumbersAreTheRoundOnes()
    {
        Scene.ScreenWidth = 640;
        Scene.ScreenHeight = 1000;
        Scene.Camera.gameObject.AddComponent<ScreenAdaptation>().Adaptation();
        var CoordinateSystem = GameSession.Of(Scene).CoordinateSystem;

        Assert.Equal(3.75f, Scene.Camera.orthographicSize, 5);
        Assert.Equal(0.64f, Scene.Camera.aspect, 5);
        Assert.Equal(0.25f, GameSession.Of(Scene).clip_height, 5);
        Assert.Equal(800f / 750f, CoordinateSystem.YRatio, 5);
    }

    [Fact]
    public void MoveByAndMoveLocalByRaiseOnlyY()
    {
        var page = new SceneObject("page") { LocalPosition = new Vector3(0, 1, 0), LocalScale = new Vector3(2, 2, 2) };
        var a = page.AddComponent<AdapteInterface>();
        var part = new SceneObject("part", page) { LocalPosition = new Vector3(0.5f, 0.5f, 0.3f) };

        // The page stands at y 1 with scale 2, so the part starts at world y 2. MoveBy adds 0.25
        // in world units, giving 2.25, or 0.625 locally. MoveLocalBy then adds 0.25 to the local
        // value, giving 0.875.
        a.MoveBy(part, 0.25f);
        Assert.Equal(new Vector3(1, 2.25f, 0.6f), part.WorldPosition);
        a.MoveLocalBy(part, 0.25f);
        Assert.Equal(new Vector3(0.5f, 0.875f, 0.3f), part.LocalPosition);
    }
}
