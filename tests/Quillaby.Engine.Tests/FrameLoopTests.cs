/*
 * Runs scenes through a headless host and checks which component hooks run, in what order and in
 * which frame. The tests build a small tree, attach components that write their calls to a list,
 * step the host by whole frames and compare the list with the expected sequence. Some probes also
 * act from inside a hook, creating or destroying objects while a frame is under way. Hooks run
 * inside the host's frame calls, so lists are cleared between a change and the frame that is to
 * show its effect.
 */
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Engine.Tests;

public class FrameLoopTests
{
    [Fact]
    public void OneFrameRunsTimePointerStartUpdateTweensRoutinesLateUpdateInThatOrder()
    {
        using var host = new HeadlessHost(setup: TestSetup.Tall);
        var journal = new List<Entry>();
        var p = Probes.Make("p", journal);
        p.gameObject.AddComponent<Collider2D>();
        float pointerTime = -1;
        // Reads the clock from inside the pointer handler. The later comparison with one frame
        // step shows that time has already moved from 0 when the pointer event arrives.
        p.OnHook = (_, what) => { if (what == "Down") pointerTime = host.Scene.Time; };
        host.Scene.Tweens.ScaleTo(p.gameObject, Vector3.One, 0).OnComplete("TweenDone");
        host.Scene.Routines.Start(p.gameObject, Probes.Once(() => journal.Add(new Entry("Routine", "p", host.Scene.FrameCount))));
        var (sx, sy) = Screen.Of(0, 0);
        host.Pointer(PointerKind.Down, sx, sy);

        host.Frame();

        Assert.Equal(new[] { "Down", "Start", "Update", "TweenDone", "Routine", "LateUpdate" }, journal.Select(e => e.What));
        Assert.All(journal, e => Assert.Equal(1, e.Frame));
        Assert.Equal(HeadlessHost.FrameTime, pointerTime);
    }

    /// <summary>
    /// Stores frame numbers instead of a count, so a mismatch shows which frame was skipped or run
    /// by mistake.
    /// </summary>
    private sealed class Dozer : Component
    {
        public readonly List<long> Updates = new(), Lates = new();
        public bool Idle { get => UpdateIdle; set => UpdateIdle = value; }
        public override void Update() => Updates.Add(Scene.FrameCount);
        public override void LateUpdate() => Lates.Add(Scene.FrameCount);
    }

    [Fact]
    public void AComponentWhoseUpdateIsIdleIsSkippedUntilItSaysOtherwiseAndKeepsItsOtherHooks()
    {
        using var host = new HeadlessHost(setup: TestSetup.Tall);
        var d = new SceneObject("d").AddComponent<Dozer>();
        var awake = new SceneObject("awake").AddComponent<Dozer>();
        d.Idle = true;
        // Frames 1 and 2 pass with Update idle, frame 3 with it awake and frame 4 idle again. That
        // leaves just 3 in d.Updates, while LateUpdate runs in all four.
        host.RunFrames(2);
        d.Idle = false;
        host.RunFrames(1);
        d.Idle = true;
        host.RunFrames(1);

        Assert.Equal(new long[] { 3 }, d.Updates);
        Assert.Equal(new long[] { 1, 2, 3, 4 }, d.Lates);
        Assert.Equal(new long[] { 1, 2, 3, 4 }, awake.Updates);
    }

    [Theory]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("Tween")]
    [InlineData("Routine")]
    public void AComponentMadeDuringAFrameStartsInTheNextFrameBeforeItsFirstUpdate(string phase)
    {
        using var host = new HeadlessHost(setup: TestSetup.Tall);
        var journal = new List<Entry>();
        var maker = Probes.Make("maker", journal);
        // Doubles as a once-only flag: 0 means nothing has been made yet, and MakeOne sets it to
        // the current frame, which is 3 when the test goes as planned.
        long madeIn = 0;
        void MakeOne() { madeIn = host.Scene.FrameCount; Probes.Make("new", journal); }
        maker.OnHook = (_, what) =>
        {
            // By frame 3 the maker has long started, so its own Start cannot be mixed up with that
            // of the new component.
            if (host.Scene.FrameCount != 3 || madeIn != 0) return;
            if (phase == "Update" && what == "Update") MakeOne();
            if (phase == "LateUpdate" && what == "LateUpdate") MakeOne();
            // Tweens and routines run after Update within a frame, so work queued here still calls
            // MakeOne in frame 3, during the later phase under test.
            if (phase == "Tween" && what == "Update")
                host.Scene.Tweens.ScaleTo(maker.gameObject, Vector3.One, 0).Then(MakeOne);
            if (phase == "Routine" && what == "Update")
                host.Scene.Routines.Start(maker.gameObject, Probes.Once(MakeOne));
        };

        host.RunFrames(5);

        Assert.Equal(3, madeIn);
        var seen = journal.Of("new").ToList();
        // The new probe has to begin with Start and then Update, both in frame 4, whichever phase
        // of frame 3 made it.
        Assert.Equal(new Entry("Start", "new", 4), seen[0]);
        Assert.Equal(new Entry("Update", "new", 4), seen[1]);
        Assert.DoesNotContain(seen, e => e.Frame == 3);
    }

    [Fact]
    public void AComponentOnAnInactiveObjectStartsWhenTheObjectBecomesActive()
    {
        using var host = new HeadlessHost(setup: TestSetup.Tall);
        var journal = new List<Entry>();
        var p = Probes.Make("p", journal);
        // Switched off before the first frame, so Start has not run yet and is still due when the
        // object is switched on again.
        p.gameObject.SetActive(false);
        host.RunFrames(3);
        Assert.Empty(journal);

        p.gameObject.SetActive(true);
        host.Frame();

        Assert.Equal(new[] { "Start", "Update", "LateUpdate" }, journal.Select(e => e.What));
    }

    [Theory]
    [InlineData("Update")]
    [InlineData("Tween")]
    [InlineData("Routine")]
    [InlineData("Pointer")]
    public void DestroyingAnObjectFromAHandlerIsSafeAndItsComponentsStopAtOnce(string phase)
    {
        using var host = new HeadlessHost(setup: TestSetup.Tall);
        var journal = new List<Entry>();
        var killer = Probes.Make("killer", journal);
        killer.gameObject.AddComponent<Collider2D>();
        // Made after the killer, so the victim and its child come later in tree order. When the
        // killer acts in its own Update, theirs are still to come in that frame.
        var victim = Probes.Make("victim", journal);
        var child = Probes.Make("child", journal, victim.gameObject);
        host.RunFrames(2);
        journal.Clear();
        // Two frames have run, so this is 3: the frame in which the destruction has to take place.
        long frame = host.Scene.FrameCount + 1;

        killer.OnHook = (_, what) =>
        {
            bool now = phase switch
            {
                "Update" => what == "Update",
                "Tween" => what == "TweenDone",
                "Routine" => what == "Routine",
                _ => what == "Down",
            };
            if (now) { victim.gameObject.Destroy(); killer.gameObject.Destroy(); }
        };
        if (phase == "Tween") host.Scene.Tweens.ScaleTo(killer.gameObject, Vector3.One, 0).OnComplete("TweenDone");
        // A routine step is not a probe hook, so it calls the killer's handler by hand with the
        // name that the switch looks for.
        if (phase == "Routine")
            host.Scene.Routines.Start(killer.gameObject, Probes.Once(() => killer.OnHook!(killer, "Routine")));
        if (phase == "Pointer") { var (x, y) = Screen.Of(0, 0); host.Pointer(PointerKind.Down, x, y); }

        host.RunFrames(3);

        Assert.True(victim.gameObject.IsDestroyed && child.gameObject.IsDestroyed && killer.gameObject.IsDestroyed);
        Assert.Single(journal.Of("victim"), e => e.What == "OnDestroy");
        Assert.Single(journal.Of("child"), e => e.What == "OnDestroy");
        var destroyedAt = journal.First(e => e.What == "OnDestroy").Frame;
        // nothing of the destroyed objects runs after the destroy, not even later in the same frame
        int at = journal.FindIndex(e => e.What == "OnDestroy");
        // In the Tween and Routine cases the Updates of frame 3 come before the first OnDestroy
        // and are allowed, but a LateUpdate from that same frame would fail here.
        Assert.DoesNotContain(journal.Skip(at), e => e.What is "Update" or "LateUpdate");
        Assert.Equal(frame, destroyedAt);
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
        Assert.DoesNotContain(host.Scene.Roots, r => r.Name is "victim" or "killer");
    }

    [Fact]
    public void TimeAdvancesByOneFixedStepAFrame()
    {
        using var host = new HeadlessHost(setup: TestSetup.Tall);
        host.RunSeconds(1);
        Assert.Equal(60, host.Scene.FrameCount);
        // Compared to four decimals, because a float cannot hold 1/60 exactly and sixty steps need
        // not add up to exactly 1.
        Assert.Equal(1f, host.Scene.Time, 4);
        Assert.Equal(HeadlessHost.FrameTime, host.Scene.DeltaTime);
    }
}

/// <summary>The frame walks only the components whose class (or a base of it) overrides a hook, in tree order.</summary>
public class HookListTests
{
    /// <summary>
    /// Calls can be replaced by a list shared with other components, which makes the order across
    /// objects visible.
    /// </summary>
    private class OnlyUpdate : Component
    {
        public List<string> Calls = new();
        public string Id = "";
        public override void Update() => Calls.Add("U " + Id);
    }

    private class OnlyLate : Component
    {
        public List<string> Calls = new();
        public string Id = "";
        public override void LateUpdate() => Calls.Add("L " + Id);
    }

    /// <summary>
    /// Has no override of its own, so its "U" entries show that a hook declared in a base class is
    /// found.
    /// </summary>
    private sealed class Inherits : OnlyUpdate { }
    private sealed class Neither : Component { }

    [Fact]
    public void UpdateAndLateUpdateReachOverridersInTreeOrderAndSkipTheRest()
    {
        var calls = new List<string>();
        using var host = new HeadlessHost();
        var a = new SceneObject("a");
        a.AddComponent<Neither>();
        a.AddComponent(new OnlyLate { Id = "a", Calls = calls });
        var b = new SceneObject("b", a);
        b.AddComponent(new Inherits { Id = "b", Calls = calls });
        var c = new SceneObject("c");
        c.AddComponent(new OnlyUpdate { Id = "c", Calls = calls });
        c.AddComponent(new OnlyLate { Id = "c", Calls = calls });
        // Created after c but placed under a, so tree order puts it before c: creation order alone
        // would give U b, U c, U d.
        var d = new SceneObject("d", a);
        d.AddComponent(new OnlyUpdate { Id = "d", Calls = calls });

        host.Frame();
        Assert.Equal(new[] { "U b", "U d", "U c", "L a", "L c" }, calls);

        // a change of the tree between frames shows in the next one
        calls.Clear();
        // An object's own components come before those of its children, so d now follows c.
        // Switching b off drops "U b".
        d.SetParent(c);
        b.SetActive(false);
        host.Frame();
        Assert.Equal(new[] { "U c", "U d", "L a", "L c" }, calls);

        // plain holders count what hangs below them: switching one off, moving one or destroying one
        // reaches the hooked objects inside
        var holder = new SceneObject("holder");
        // Three levels deep, with the hook at the bottom: neither holder nor plain has a
        // component, so changes made to them must carry down to inner.
        var inner = new SceneObject("inner", new SceneObject("plain", holder));
        inner.AddComponent(new OnlyUpdate { Id = "inner", Calls = calls });
        var shelf = new SceneObject("shelf");
        shelf.SetActive(false);
        host.Frame();
        calls.Clear();
        holder.SetActive(false);
        host.Frame();
        Assert.Equal(new[] { "U c", "U d", "L a", "L c" }, calls);
        holder.SetActive(true);
        calls.Clear();
        host.Frame();
        Assert.Equal(new[] { "U c", "U d", "U inner", "L a", "L c" }, calls);
        // Moves plain, not inner itself. The shelf is inactive, so inner falls silent although its
        // own switch is still on.
        inner.Parent!.SetParent(shelf);
        calls.Clear();
        host.Frame();
        Assert.Equal(new[] { "U c", "U d", "L a", "L c" }, calls);
        shelf.SetActive(true);
        calls.Clear();
        host.Frame();
        Assert.Equal(new[] { "U c", "U d", "U inner", "L a", "L c" }, calls);
        shelf.Destroy();
        calls.Clear();
        host.Frame();
        Assert.Equal(new[] { "U c", "U d", "L a", "L c" }, calls);
    }
}
