/*
 * Checks the timing and lifetime of delayed actions and coroutines run by the scene's Routines.
 * Time moves only when the HeadlessHost runs frames, so tests step it and compare scene time or
 * the log that Steps fills. Each routine belongs to a scene object and has to end with it.
 */
using System.Collections;
using Quillaby.Engine;

namespace Quillaby.Engine.Tests;

public class RoutineTests
{
    private const float Wait = 0.41f;   // not a whole number of frames, so rounding cannot hide a lost frame

    [Theory]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("between frames")]
    public void AfterRunsOnceOnTheFirstFrameThatTheWaitHasPassed(string startedIn)
    {
        using var host = new HeadlessHost();
        var journal = new List<Entry>();
        var p = Probes.Make("p", journal);
        float startedAt = -1;
        var fired = new List<float>();
        void Go() { startedAt = host.Scene.Time; host.Scene.Routines.After(p.gameObject, Wait, () => fired.Add(host.Scene.Time)); }
        // Starts the wait from inside the named hook during frame 2. No hook is called "between
        // frames", so that case starts it below, after the frame has ended.
        p.OnHook = (_, what) => { if (host.Scene.FrameCount == 2 && what == startedIn) Go(); };
        host.RunFrames(2);
        if (startedIn == "between frames") Go();

        host.RunFrames(60);

        Assert.Single(fired);
        Assert.True(fired[0] - startedAt >= Wait, $"fired {fired[0] - startedAt} s after the start");
        // With the check above, this allows a window of exactly one frame: never early, and no
        // later than the first frame on which the wait is over.
        Assert.True(fired[0] - startedAt < Wait + HeadlessHost.FrameTime, $"fired {fired[0] - startedAt} s after the start");
    }

    private static IEnumerator Steps(List<string> log)
    {
        log.Add("one");
        yield return new WaitSeconds(0.2f);
        log.Add("two");
        yield return new WaitSeconds(0.2f);
        log.Add("three");
    }

    [Fact]
    public void ARoutineGoesOnAfterEachWait()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var log = new List<string>();
        host.Scene.Routines.Start(o, Steps(log));

        host.RunFrames(2);
        Assert.Equal(new[] { "one" }, log);
        // Slightly longer than the 0.2 s wait, so one step, and not two, falls due in each run.
        host.RunSeconds(0.21f);
        Assert.Equal(new[] { "one", "two" }, log);
        host.RunSeconds(0.21f);
        Assert.Equal(new[] { "one", "two", "three" }, log);
        // The routine is counted out only after one more frame past its last step.
        host.Frame();
        Assert.Equal(0, host.Scene.Routines.Count);
    }

    [Theory]
    [InlineData("owner")]
    [InlineData("owner's parent")]
    public void ARoutineStopsWhenItsObjectIsDestroyed(string destroyed)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var o = new SceneObject("o", parent);
        var log = new List<string>();
        host.Scene.Routines.Start(o, Steps(log));
        bool late = false;
        host.Scene.Routines.After(o, 0.1f, () => late = true);
        host.RunFrames(2);

        (destroyed == "owner" ? o : parent).Destroy();
        // Well past both the 0.1 s action and the two 0.2 s waits, so anything still alive would
        // have shown itself.
        host.RunSeconds(1);

        Assert.Equal(new[] { "one" }, log);
        Assert.False(late);
        Assert.Equal(0, host.Scene.Routines.Count);
    }
}
