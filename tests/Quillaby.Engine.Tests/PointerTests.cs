/*
 * Checks which object receives pointer events, and how screen pixels map to world units. Box
 * places a Probe with a collider, Press turns a world point into pixels, queues the event and runs
 * a frame to deliver it, and the probes write what they receive into a journal shared within the
 * test. The Tall setup gives the 480 x 800 screen that Screen.Of assumes, so the two have to
 * change together.
 */
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Engine.Tests;

public class PointerTests
{
    private static Probe Box(string id, List<Entry> journal, float x, float y, string? layer = null, int order = 0)
    {
        var p = Probes.Make(id, journal);
        p.gameObject.LocalPosition = new Vector3(x, y, 0);
        p.gameObject.AddComponent<Collider2D>();
        // Without a layer the box gets no renderer at all, leaving its place in the hierarchy to
        // decide what is on top.
        if (layer != null)
        {
            var r = p.gameObject.AddComponent<SpriteRenderer>();
            r.sortingLayerName = layer;
            r.sortingOrder = order;
        }
        return p;
    }

    /// <summary>
    /// World (0.1, 0.1) becomes pixel (250, 390), as y runs downwards on the screen. The event is
    /// only queued by Pointer, so without the frame no probe would hear it.
    /// </summary>
    private static void Press(HeadlessHost host, PointerKind kind, float wx, float wy)
    {
        var (x, y) = Screen.Of(wx, wy);
        host.Pointer(kind, x, y);
        host.Frame();
    }

    private static List<string> Downs(List<Entry> j) => j.Where(e => e.What == "Down").Select(e => e.Who).ToList();

    /// <summary>
    /// The layer decides first, then the order within it, then which was made later. So "win2" at
    /// order 0 beats "UI" at 50, while "Background" at 9 loses to "Effect" at 0.
    /// </summary>
    [Theory]
    [InlineData("Default", 0, "Default", 0, "later")]   // same layer and order: the later one is drawn on top
    [InlineData("UI", 0, "Default", 0, "earlier")]
    [InlineData("Default", 5, "Default", 1, "earlier")]
    [InlineData("Background", 9, "Effect", 0, "later")]
    [InlineData("win2", 0, "UI", 50, "earlier")]
    public void DownGoesToTheTopmostColliderUnderThePointer(string layerA, int orderA, string layerB, int orderB, string winner)
    {
        using var host = new HeadlessHost(setup: TestSetup.Tall);
        var journal = new List<Entry>();
        Box("earlier", journal, 0, 0, layerA, orderA);
        Box("later", journal, 0.2f, 0.2f, layerB, orderB);

        Press(host, PointerKind.Down, 0.1f, 0.1f);

        Assert.Equal(new[] { winner }, Downs(journal));
    }

    [Fact]
    public void InTheSameLayerAChildIsAboveItsParentAndALaterRootAboveBoth()
    {
        using var host = new HeadlessHost(setup: TestSetup.Tall);
        var journal = new List<Entry>();
        var parent = Box("parent", journal, 0, 0);
        // The child has no offset, so it covers the same spot as its parent and only their order
        // can separate them.
        Probes.Make("child", journal, parent.gameObject).gameObject.AddComponent<Collider2D>();
        var later = Box("later", journal, 0, 0);

        Press(host, PointerKind.Down, 0, 0);
        // Releases the object that took the first down, so that the second press starts afresh.
        Press(host, PointerKind.Up, 0, 0);
        later.gameObject.Destroy();
        Press(host, PointerKind.Down, 0, 0);

        // One entry per press: the parent lies under both points but hears nothing, since only the
        // topmost object gets the down.
        Assert.Equal(new[] { "later", "child" }, Downs(journal));
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("inactive parent")]
    [InlineData("elsewhere")]
    public void ACovererThatCannotBeHitLetsTheDownThrough(string how)
    {
        using var host = new HeadlessHost(setup: TestSetup.Tall);
        var journal = new List<Entry>();
        Box("under", journal, 0, 0, "Default");
        // On the "UI" layer this box would win over the one below if it could be hit, so a down on
        // "under" proves that it was passed over.
        var top = Box("top", journal, 0, 0, "UI");
        switch (how)
        {
            case "disabled": top.GetComponent<Collider2D>()!.Enabled = false; break;
            case "inactive": top.gameObject.SetActive(false); break;
            // The box itself stays active here; only its new parent is switched off, which must
            // count just the same.
            case "inactive parent":
                var holder = new SceneObject("holder");
                top.gameObject.SetParent(holder);
                holder.SetActive(false);
                break;
            default: top.gameObject.LocalPosition = new Vector3(1.5f, 0, 0); break;
        }

        Press(host, PointerKind.Down, 0, 0);

        Assert.Equal(new[] { "under" }, Downs(journal));
    }

    [Fact]
    public void DragAndUpGoToTheObjectThatGotTheDownWhereverThePointerIs()
    {
        using var host = new HeadlessHost(setup: TestSetup.Tall);
        var journal = new List<Entry>();
        Box("a", journal, -1, 0);
        Box("b", journal, 1, 0);
        // Lets both probes start, then clears the journal so that it holds only what the presses
        // cause.
        host.RunFrames(1);
        journal.Clear();

        Press(host, PointerKind.Down, -1, 0);
        Press(host, PointerKind.Move, 0, 0);
        Press(host, PointerKind.Move, 1, 0);
        Press(host, PointerKind.Up, 1, 0);
        Press(host, PointerKind.Move, -1, 0);   // after the up nothing is held

        // The probes also note every Update, so the journal has to be filtered. Two moves while
        // held give two drags, both to "a" although the second ends on "b".
        var pointer = journal.Where(e => e.What is "Down" or "Drag" or "Up").ToList();
        Assert.Equal(new[] { "Down", "Drag", "Drag", "Up" }, pointer.Select(e => e.What));
        Assert.All(pointer, e => Assert.Equal("a", e.Who));
    }

    [Fact]
    public void AnUpAfterADownOnNothingReachesNobody()
    {
        using var host = new HeadlessHost(setup: TestSetup.Tall);
        var journal = new List<Entry>();
        Box("a", journal, 1, 0);

        // No box lies at x = -1, so nothing is held, and the up over "a" must not be given to it
        // just because the pointer is there.
        Press(host, PointerKind.Down, -1, 0);
        Press(host, PointerKind.Up, 1, 0);

        Assert.DoesNotContain(journal, e => e.What is "Down" or "Up");
    }

    [Fact]
    public void TheCameraStartsShowingTheDesignArea()
    {
        using var host = new HeadlessHost(setup: TestSetup.Tall);
        var cam = host.Scene.Camera;
        // orthographicSize is half the height, so 4 shows 8 world units; the aspect of 0.6 is 480
        // / 800 and makes the width 4.8.
        Assert.Equal((4f, 0.6f), (cam.orthographicSize, cam.aspect));
        Assert.Equal(new Vector3(0, 0, -10), cam.gameObject.WorldPosition);
    }

    /// <summary>
    /// At 100 pixels to a unit, with the origin at pixel (240, 400), pixel (390, 600) gives x =
    /// (390 - 240) / 100 = 1.5 and y = (400 - 600) / 100 = -2.
    /// </summary>
    [Theory]
    [InlineData(240, 400, 0, 0)]
    [InlineData(0, 0, -2.4f, 4f)]
    [InlineData(480, 800, 2.4f, -4f)]
    [InlineData(390, 600, 1.5f, -2f)]
    public void ScreenPixelsMapToTheCamerasWorldArea(float sx, float sy, float wx, float wy)
    {
        using var host = new HeadlessHost(setup: TestSetup.Tall);
        var w = host.Scene.ScreenToWorld(sx, sy);
        // The last argument is the number of decimals compared, which absorbs float rounding in
        // both directions.
        Assert.Equal(wx, w.X, 4);
        Assert.Equal(wy, w.Y, 4);
        var back = host.Scene.WorldToScreen(new Vector3(wx, wy, 0));
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }
}
