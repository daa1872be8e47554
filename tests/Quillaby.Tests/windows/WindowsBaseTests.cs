using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Tests.Windows;

public class WindowsBaseTests : IDisposable
{
    private const float F = HeadlessHost.FrameTime;
    private readonly HeadlessHost _host;

    public WindowsBaseTests()
    {
        QuillabyApp.ResetStatics();
        _host = new HeadlessHost(3);
    }

    public void Dispose()
    {
        _host.Dispose();
        QuillabyApp.ResetStatics();
    }

    private ProbeWindow Make() => new SceneObject("win").AddComponent<ProbeWindow>();

    [Fact]
    public void Init_shifts_by_the_clip_and_grows_from_nothing_in_04s_then_calls_WindowsIn_once()
    {
        ScreenAdaptation.clip_height = 0.35f;
        var w = Make();
        float t0 = _host.Scene.Time;
        w.init();
        Assert.Equal(0.35f, w.gameObject.WorldPosition.Y, 4);
        Assert.Equal(Vector3.Zero, w.gameObject.LocalScale);
        _host.RunSeconds(0.3f);
        Assert.Empty(w.Calls);
        Assert.InRange(w.gameObject.LocalScale.X, 0.5f, 1.2f);
        _host.RunSeconds(1);
        var call = Assert.Single(w.Calls);
        Assert.Equal("in", call.What);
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

    [Theory]
    [InlineData(200, 5)]
    [InlineData(249, 5)]
    [InlineData(250, 5)]
    [InlineData(3000, 60)]
    public void Result_numbers_count_by_5_below_250_else_a_fiftieth(int value, int step) =>
        Assert.Equal(step, WindowsBase.CountStep(value));
}
