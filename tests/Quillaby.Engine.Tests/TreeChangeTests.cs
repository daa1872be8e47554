/*
 * Checks that a change to the object tree takes effect within the frame that makes it, and that an
 * unchanged tree keeps its hook order. Probes write each hook they get to a shared journal, and
 * the tests compare that journal with the expected hooks. Frame3 holds the common scenario: two
 * warm-up frames, a cleared journal, then one frame in which the changer alters the other object.
 * The expected hooks rest on the order Update, tweens and routines, LateUpdate.
 */
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Engine.Tests;

/// <summary>The frame loop keeps its list of components while the tree stays as it is; every change made
/// during a frame must still show in that frame's later hooks.</summary>
public class TreeChangeTests
{
    /// <summary>Frame 3: a "changer" runs first and, in the given phase, changes the "other" object in
    /// the given way. Returns the hooks the other one got in frame 3.</summary>
    private static List<string> Frame3(string change, string phase)
    {
        using var host = new HeadlessHost();
        var journal = new List<Entry>();
        var changer = Probes.Make("changer", journal);
        var other = Probes.Make("other", journal);
        var shelf = new SceneObject("shelf");
        if (change == "on") other.gameObject.SetActive(false);
        // "out" and "in" make the same SetParent call; only the shelf's state differs. Under an
        // inactive shelf the other object loses its remaining hooks, under an active one it keeps
        // them.
        if (change == "out") shelf.SetActive(false);
        void Change()
        {
            switch (change)
            {
                case "off": other.gameObject.SetActive(false); break;
                case "on": other.gameObject.SetActive(true); break;
                case "destroy": other.gameObject.Destroy(); break;
                case "disable": other.enabled = false; break;
                case "out": other.gameObject.SetParent(shelf); break;
                case "in": other.gameObject.SetParent(shelf); break;
            }
        }
        bool done = false;
        changer.OnHook = (_, what) =>
        {
            // OnHook also reports other hooks and frames, so the change is limited to the
            // changer's Update in frame 3, and done keeps it to a single time.
            if (host.Scene.FrameCount != 3 || done || what != "Update") return;
            done = true;
            if (phase == "Update") Change();
            // A tween of zero length ends in the same frame's tween step, so Change runs after the
            // Updates but before LateUpdate.
            if (phase == "Tween") host.Scene.Tweens.ScaleTo(changer.gameObject, Vector3.One, 0).Then(Change);
            if (phase == "Routine") host.Scene.Routines.Start(changer.gameObject, Probes.Once(Change));
        };
        // "on" needs a started component that was switched off before frame 3
        if (change == "on")
        {
            // These two frames replace RunFrames(2), so the measured frame is number 3 on both
            // paths.
            other.gameObject.SetActive(true);
            host.Frame();
            other.gameObject.SetActive(false);
            host.Frame();
        }
        else host.RunFrames(2);
        // Hooks from the warm-up, such as Start, must not count as hooks of frame 3.
        journal.Clear();

        host.Frame();

        return journal.Of("other").Select(e => e.What).ToList();
    }

    /// <summary>
    /// Each row gives the change, the phase it is made in and the hooks still expected. Switching
    /// off in Update leaves nothing, because the changer was made first and runs before the other
    /// object; in the tween step the other has already had its Update and loses only LateUpdate.
    /// </summary>
    [Theory]
    [InlineData("off", "Update", "")]
    [InlineData("off", "Tween", "Update")]
    [InlineData("off", "Routine", "Update")]
    [InlineData("on", "Update", "LateUpdate")]
    [InlineData("on", "Tween", "LateUpdate")]
    [InlineData("on", "Routine", "LateUpdate")]
    [InlineData("destroy", "Update", "OnDestroy")]
    [InlineData("destroy", "Routine", "Update OnDestroy")]
    [InlineData("disable", "Update", "")]
    [InlineData("disable", "Tween", "Update")]
    [InlineData("out", "Update", "")]
    [InlineData("out", "Routine", "Update")]
    [InlineData("in", "Update", "Update LateUpdate")]
    public void AChangeMadeDuringAFrameShowsInThatFramesLaterHooks(string change, string phase, string expected)
    {
        var got = Frame3(change, phase);

        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries), got);
    }

    [Fact]
    public void AnUnchangedTreeGetsEveryHookOnceAFrameInTreeOrder()
    {
        using var host = new HeadlessHost();
        var journal = new List<Entry>();
        var root = Probes.Make("root", journal);
        var child = Probes.Make("child", journal, root.gameObject);
        Probes.Make("grandchild", journal, child.gameObject);
        Probes.Make("second", journal);
        // The first frame carries the Start hooks, so it is run and cleared, and the checks cover
        // frames 2 to 4.
        host.Frame();
        journal.Clear();

        host.RunFrames(3);

        var order = new[] { "root", "child", "grandchild", "second" };
        foreach (long f in new long[] { 2, 3, 4 })
        {
            var frame = journal.Where(e => e.Frame == f).ToList();
            Assert.Equal(order, frame.Where(e => e.What == "Update").Select(e => e.Who));
            Assert.Equal(order, frame.Where(e => e.What == "LateUpdate").Select(e => e.Who));
        }
    }

    [Fact]
    public void AComponentAddedBetweenFramesIsInTheNextFrame()
    {
        using var host = new HeadlessHost();
        var journal = new List<Entry>();
        var a = Probes.Make("a", journal);
        host.RunFrames(2);

        // The component joins an object that has already run for two frames, so a list kept from
        // those frames would miss it.
        a.gameObject.AddComponent(new Probe { Id = "b", Journal = journal });
        host.Frame();

        Assert.Equal(new[] { "Start", "Update", "LateUpdate" }, journal.Of("b").Select(e => e.What));
    }
}
