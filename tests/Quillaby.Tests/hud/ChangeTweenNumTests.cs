/*
 * Checks the counting effect, ChangeTweenNum, as a number display drives it. Counter builds a
 * display and a CountDone listener, Para builds the option table, and TweenToNumber starts the
 * count or adds to a running one. Watch then runs frames and notes the scene time of each new
 * value, so the tests can compare both the steps and their spacing. Time bounds are given in
 * frames of length F because values change only when a frame runs.
 */
using System.Collections;
using Quillaby.Engine;

namespace Quillaby.Tests.Hud;

public class ChangeTweenNumTests : HudTest
{
    private (GameScoreScript Display, CountDone Done) Counter(int start = 0)
    {
        var g = Display(6, effect: Effect<ChangeTweenNum>());
        g.setNumber(start);
        var done = new SceneObject("listener").AddComponent<CountDone>();
        // Lets the listener copy the shown score at the moment it is called, which proves that the
        // total was already on screen.
        done.Watched = g;
        return (g, done);
    }

    /// <summary>
    /// A null delay leaves the key out, which differs from passing 0: without the key an earlier
    /// delay stays in force, while 0 replaces it.
    /// </summary>
    private static Hashtable Para(int step, CountDone done, float? delay = null)
    {
        var t = new Hashtable { ["addNum"] = step, ["callback"] = "OnCountDone", ["callbackTarget"] = done.gameObject };
        if (delay != null) t["delay"] = delay.Value;
        return t;
    }

    [Theory]
    [InlineData(1000, 20, 5, 0.2f)]
    [InlineData(0, 29, 5, 0.2f)]
    [InlineData(0, 3, 5, 0.2f)]    // less than a step: one tick adds it all
    [InlineData(40, 30, 10, 0.02f)]
    [InlineData(0, 99, 7, 0.02f)]
    [InlineData(1000, 120, 5, 0.01f)]
    [InlineData(0, 150, 0, 0.01f)]  // step 0 counts by 5
    public void CountsUpToTheTotalAStepATickThenCallsBack(int start, int amount, int step, float interval)
    {
        // The rows pin the interval to the amount: 29 gives 0.2 and 30 gives 0.02, 99 still gives
        // 0.02, and 120 gives 0.01.
        var (g, done) = Counter(start);

        g.TweenToNumber(amount, Para(step, done));
        // Five is the smallest step in the rows, so amount / 5 covers the longest count; the extra
        // second leaves room for the callback's tick.
        var seen = Watch(g, amount / 5f * MathF.Max(interval, F) + 1);

        var tween = (ChangeTweenNum)g.NumTween!;
        Assert.Equal(interval, tween.DalayTime);
        int by = step > 0 ? step : 5;
        // The tick count rounds up and the last value is capped at the total: 29 by 5 takes (29 +
        // 4) / 5 = 6 ticks, showing 5, 10, 15, 20, 25, 29.
        var expected = Enumerable.Range(1, (amount + by - 1) / by).Select(k => Math.Min(start + k * by, start + amount));
        Assert.Equal(expected, seen.Select(s => s.Value));
        // One step per tick: ticks at least the interval apart and at most one per frame.
        for (int k = 1; k < seen.Count; k++)
            Assert.InRange(seen[k].Time - seen[k - 1].Time, MathF.Max(interval, F) - 1e-4f, MathF.Max(interval, F) + F + 1e-4f);
        // The callback comes one tick after the last step, with the total on screen.
        var call = Assert.Single(done.Calls);
        Assert.InRange(call - seen[^1].Time, MathF.Max(interval, F) - 1e-4f, MathF.Max(interval, F) + F + 1e-4f);
        Assert.Equal(start + amount, done.ShownAtCall);
        Assert.Equal(0, tween.AddScore);
        Assert.False(tween.isRunning());
    }

    [Fact]
    public void TheCallbackFiresEachTimeTheCountReachesItsTotal()
    {
        var (g, done) = Counter();

        g.TweenToNumber(10, Para(5, done));
        Watch(g, 1);
        g.TweenToNumber(25, new Hashtable { ["addNum"] = 5 }); // later tables cannot change the callback
        Watch(g, 2);

        // One call at 10 and one at 35. The second table names no callback, so the one from the
        // first table must have been kept.
        Assert.Equal(2, done.Calls.Count);
        Assert.Equal(35, done.ShownAtCall);
    }

    [Fact]
    public void AChangeWhileCountingAddsToWhatIsPendingAndPicksTheIntervalFromTheSum()
    {
        var (g, done) = Counter();

        g.TweenToNumber(20, Para(5, done));
        Assert.Equal(0.2f, g.NumTween!.DalayTime);
        // Two frames end before the first 0.2 s tick, so the whole 20 is still pending and the sum
        // is 40, which falls in the 0.02 range.
        Host.RunFrames(2);
        g.TweenToNumber(20, Para(5, done));

        Assert.Equal(0.02f, g.NumTween!.DalayTime);
        Assert.Equal(40, ((ChangeTweenNum)g.NumTween!).AddScore);
        Watch(g, 2);
        Assert.Equal(40, g.crrrentScore);
        Assert.Single(done.Calls);
    }

    [Fact]
    public void ADelayHoldsTheCountBackAndStaysForLaterChanges()
    {
        var (g, done) = Counter();

        g.TweenToNumber(10, Para(5, done, delay: 0.5f));
        var seen = Watch(g, 2);

        Assert.Equal(new[] { 5, 10 }, seen.Select(s => s.Value));
        // The first value needs the delay plus one full interval, 0.5 + 0.2 = 0.7 s; a few frames
        // of slack cover rounding to frame ends.
        Assert.InRange(seen[0].Time, 0.5f + 0.2f - 1e-4f, 0.5f + 0.2f + 3 * F);

        g.TweenToNumber(10, new Hashtable { ["addNum"] = 5 });
        float again = Scene.Time;
        seen = Watch(g, 2);
        Assert.Equal(new[] { 15, 20 }, seen.Select(s => s.Value));
        Assert.InRange(seen[0].Time - again, 0.5f + 0.2f - 1e-4f, 0.5f + 0.2f + 3 * F);
        Assert.Equal(2, done.Calls.Count);
    }

    [Fact]
    public void AChangeDuringTheDelayRestartsTheWait()
    {
        var (g, done) = Counter();

        g.TweenToNumber(5, Para(5, done, delay: 0.5f));
        Host.RunSeconds(0.3f);
        float restart = Scene.Time;
        // Comes 0.3 s into a 0.5 s wait. Had the first wait survived, a value would show about 0.4
        // s after this call instead of 0.7 s.
        g.TweenToNumber(5, Para(10, done, delay: 0.5f));
        var seen = Watch(g, 2);

        Assert.Equal(new[] { 10 }, seen.Select(s => s.Value)); // one step of 10: nothing counted early
        Assert.InRange(seen[0].Time - restart, 0.5f + 0.2f - 1e-4f, 0.5f + 0.2f + 3 * F);
        Assert.Single(done.Calls);
    }

    [Fact]
    public void DroppingTheDelayMidWaitLeavesNoStaleStartBehind()
    {
        var (g, done) = Counter();

        g.TweenToNumber(10, Para(10, done, delay: 2f));
        Host.RunSeconds(0.2f);
        // The old start would fall due 1.8 s from here, inside the 3 s watched below, so a
        // leftover one would have time to disturb the total or call back twice.
        g.TweenToNumber(10, Para(10, done, delay: 0f));
        Watch(g, 3);

        Assert.Equal(20, g.crrrentScore);
        Assert.Single(done.Calls);
    }

    [Fact]
    public void NoCallbackWhenItsTargetIsGone()
    {
        var (g, done) = Counter();
        g.TweenToNumber(10, Para(5, done));
        // Destroyed after its object went into the table: the count must still finish, and only
        // the call is dropped.
        done.gameObject.Destroy();

        Watch(g, 1);

        Assert.Equal(10, g.crrrentScore);
        Assert.Empty(done.Calls);
    }
}
