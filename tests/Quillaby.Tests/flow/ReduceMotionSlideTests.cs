using Quillaby.Engine;
using Quillaby.Testing;
using Xunit.Abstractions;

namespace Quillaby.Tests.Flow;

/// <summary>Reduce motion shortens the slides of pages, windows and the level's start panel, counted in frames
/// of the real game from its menu; the rules' own times are left alone (see ReduceMotionTests).</summary>
public class ReduceMotionSlideTests(ITestOutputHelper output)
{
    /// <summary>Frames each slide took in one game from the menu: Play to the map, a flip of the map's page,
    /// the level's start panel from its coming to its going, the pause window growing in (after the first tip is closed).</summary>
    private static Dictionary<string, int> Slides(bool calm)
    {
        var frames = new Dictionary<string, int>();
        using var host = QuillabyApp.Headless(3);
        host.Scene.Web.Enabled = false;
        var control = new SessionStart(3, null, null, true, Array.Empty<string>()) { ReduceMotion = calm }.Begin(host.Scene);
        int Count(Func<bool> going, int max = 600)
        {
            int n = 0;
            while (going() && n < max) { host.Frame(); n++; }
            Assert.True(n < max, "a slide did not end");
            return n;
        }
        Count(() => control.CurGameView?.GetComponent<MenuPage>() == null);
        control.MenuPlayHandle();
        frames["page"] = Count(() => control.Sliding);
        var map = control.CurGameView!.GetComponent<LevelPage>()!;
        Count(() => !map.flipReady);
        map.flipPage("next");
        frames["flip"] = Count(() => !map.flipReady);
        control.LevelSelectHandle(1);
        Count(() => control.Sliding);
        var page = control.CurrentMainPage!;
        Count(() => page.BeginBoard == null);
        frames["start panel"] = Count(() => page.BeginBoard != null);
        // the first level's first tip comes up first (at once, it does not grow); closed, play goes on
        Count(() => page.TipObj == null);
        page.CloseTipHandle();
        Count(() => !page.CanPause());
        page.PauseGameHandle();
        var pause = page.WinPauseObj!;
        frames["window"] = Count(() => host.Scene.Tweens.IsTweening(pause));
        return frames;
    }

    private static readonly Lazy<(Dictionary<string, int> plain, Dictionary<string, int> calm)> Both =
        new(() => (Slides(false), Slides(true)));

    [Theory]
    // the seconds of the slides in each, as designed; the start panel also waits on its own count of 20 short
    // calls between its two slides, which is not a slide and keeps its time
    [InlineData("page", GameControl.PageSlideTime, true)]
    [InlineData("flip", LevelPage.FlipTime, true)]
    [InlineData("start panel", 0.7f + 0.5f, false)]
    [InlineData("window", WindowsBase.MoveTime, true)]
    public void A_slide_takes_its_time_and_under_reduce_motion_a_share_of_it(string slide, float sliding, bool whole)
    {
        var (plain, calm) = Both.Value;
        output.WriteLine($"{slide}: {plain[slide]} frames, {calm[slide]} with reduce motion");
        // a few frames either way: a slide ends on the frame after its last step
        if (whole) Assert.InRange(plain[slide], sliding * 60 - 2, sliding * 60 + 3);
        float saved = sliding * (1 - Motion.ReducedShare) * 60;
        Assert.InRange(plain[slide] - calm[slide], saved - 3, saved + 3);
    }
}
