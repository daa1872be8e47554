/*
 * Checks pop-up windows on a headless engine host: how their contents fill the plate, how they
 * open, close and dispose, and the step their result numbers count by. xUnit builds a new instance
 * of the class for each case, so every case gets its own host, which Dispose tears down. The
 * timing tests follow one path: make a probe window, start an animation, advance the host's clock,
 * then read the recorded calls and their scene times.
 */
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Tests.Windows;

public class WindowsBaseTests : IDisposable
{
    private const float F = HeadlessHost.FrameTime;
    private readonly HeadlessHost _host;

    public WindowsBaseTests()
    {
        _host = QuillabyApp.Headless(3);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    private ProbeWindow Make() => new SceneObject("win").AddComponent<ProbeWindow>();

    /// <summary>
    /// The last switch arm is the default, so a misspelt name here would quietly test the
    /// leaderboard instead of failing.
    /// </summary>
    [Theory]
    [InlineData("winSet")]
    [InlineData("WinPause")]
    [InlineData("FailWin")]
    [InlineData("leaderboard")]
    public void A_window_plate_holds_what_it_shows_with_no_empty_half(string which)
    {
        var o = which switch
        {
            "winSet" => Quillaby.Art.Prefabs.SetWin.Instantiate(null),
            "WinPause" => Quillaby.Art.Prefabs.PauseWin.Instantiate(null),
            "FailWin" => Quillaby.Art.Prefabs.FailWin.Instantiate(null),
            _ => LeaderBoardOverlay.Make(_host.Scene, Quillaby.Art.Prefabs.LeaderBoardWin, 1200, false),
        };
        var boxes = Hud.Drawn.Boxes(o, faded: true);
        var plate = boxes.Single(b => b.What.StartsWith("Plate ", StringComparison.Ordinal));
        // Shades, white boxes and parked items are left out so that they can't set the lowest
        // edge.
        var inside = boxes.Where(b => b.What != plate.What && !b.What.StartsWith("Shade", StringComparison.Ordinal)
            && !b.What.Contains(" white", StringComparison.Ordinal) && !Hud.Drawn.Parked(b)).ToList();
        float lowest = inside.Min(b => b.MinY);
        // the plate's face ends about 0.2 above its picture's bottom edge
        float face = plate.MinY + 0.2f;
        Assert.InRange(lowest, face, face + 0.6f);
        // Bounds left edges only; a box that starts on the plate may run past its right side.
        Assert.All(inside, b => Assert.InRange(b.MinX, plate.MinX - 0.3f, plate.MaxX));
    }

    [Fact]
    public void Init_shifts_by_the_clip_and_grows_from_nothing_in_04s_then_calls_WindowsIn_once()
    {
        // Set before init, because the shift is checked straight after it with no frame run in
        // between.
        GameSession.Of(_host.Scene).clip_height = 0.35f;
        var w = Make();
        float t0 = _host.Scene.Time;
        w.init();
        Assert.Equal(0.35f, w.gameObject.WorldPosition.Y, 4);
        Assert.Equal(Vector3.Zero, w.gameObject.LocalScale);
        _host.RunSeconds(0.3f);
        Assert.Empty(w.Calls);
        // At 0.3 s of 0.4 s the scale may already exceed 1, so the range leaves room for
        // overshoot.
        Assert.InRange(w.gameObject.LocalScale.X, 0.5f, 1.2f);
        _host.RunSeconds(1);
        var call = Assert.Single(w.Calls);
        Assert.Equal("in", call.What);
        // Time moves in whole frames, so the callback may land up to two frames after 0.4 s.
        Assert.InRange(call.Time - t0, 0.4f, 0.4f + 2 * F);
        Assert.Equal(Vector3.One, w.gameObject.LocalScale);
    }

    [Theory]
    [InlineData(null, "out:")]
    [InlineData("menu", "out:menu")]
    [InlineData("resume", "out:resume")]
    public void Hide_shrinks_to_nothing_in_04s_and_reports_its_type_once(string? type, string expected)
    {
        var w = Make();
        w.init();
        // Lets the 0.4 s opening finish, so only the closing is timed from t0.
        _host.RunSeconds(1);
        float t0 = _host.Scene.Time;
        w.Hide(type);
        _host.RunSeconds(0.2f);
        w.Hide("other"); // a second close while shrinking changes nothing
        _host.RunSeconds(1);
        var outs = w.Calls.Where(c => c.What.StartsWith("out:")).ToList();
        var call = Assert.Single(outs);
        Assert.Equal(expected, call.What);
        Assert.InRange(call.Time - t0, 0.4f, 0.4f + 2 * F);
        Assert.Equal(Vector3.Zero, w.gameObject.LocalScale);
    }

    [Fact]
    public void Dispose_forgets_the_page_and_destroys_the_window()
    {
        var w = Make();
        var pageObj = new SceneObject("page");
        w.Game = pageObj.AddComponent<MenuProbe>();
        w.Dispose();
        Assert.Null(w.Game);
        Assert.True(w.gameObject.IsDestroyed);
        w.Dispose(); // twice is harmless
    }

    /// <summary>
    /// The two rules meet at 250, where 250 / 50 = 5; at 200 a fiftieth would be 4, so that case
    /// proves the fixed step.
    /// </summary>
    [Theory]
    [InlineData(200, 5)]
    [InlineData(249, 5)]
    [InlineData(250, 5)]
    [InlineData(3000, 60)]
    public void Result_numbers_count_by_5_below_250_else_a_fiftieth(int value, int step) =>
        Assert.Equal(step, WindowsBase.CountStep(value));
}
