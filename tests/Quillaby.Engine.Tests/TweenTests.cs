/*
 * Plays tweens on a headless host and checks both the values they give and the moments their
 * handlers run. The tests that play frames make a HeadlessHost first, add objects, start a tween
 * through host.Scene.Tweens, step the frames and then read the object back. Handlers are given as
 * strings, so a small Clock component on some object records when "Began" and "Ended" arrived.
 * Frame counts in the tests stand for time at 60 frames a second, and usually run well past the
 * tween's end so that a late or repeated call would show.
 */
using System.Collections;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Engine.Tests;

public class TweenTests
{
    private const float F = HeadlessHost.FrameTime;

    // the usual curves of phone tween libraries
    private static float Reference(string name, float t)
    {
        // c3 is c1 + 1 so that both back curves meet their ends: easeInBack gives c3 - c1 = 1 at t
        // = 1, and easeOutBack gives 1 - c3 + c1 = 0 at t = 0.
        const float c1 = 1.70158f, c3 = c1 + 1;
        // The last arm takes easeOutExpo and any unknown name alike. Its test for t >= 1 is needed
        // because the formula alone stops at 1 - 2^-10, about 0.999.
        return name switch
        {
            "linear" => t,
            "easeOutBack" => 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2),
            "easeInBack" => c3 * t * t * t - c1 * t * t,
            _ => t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t),
        };
    }

    [Theory]
    [InlineData("linear")]
    [InlineData("easeOutBack")]
    [InlineData("easeInBack")]
    [InlineData("easeOutExpo")]
    [InlineData(null)]
    [InlineData("noSuchEase")]
    public void EaseCurvesFollowTheirNamesAndUnknownOnesAreEaseOutExpo(string? name)
    {
        // Null is swapped for easeOutExpo before the lookup, while "noSuchEase" reaches the same
        // curve through the default arm.
        foreach (var t in new[] { 0f, 0.1f, 0.25f, 0.5f, 0.75f, 0.9f, 1f })
            Assert.Equal(Reference(name ?? "easeOutExpo", t), Ease.Apply(name, t), 4);
        Assert.Equal(0f, Ease.Apply(name, 0), 5);
        Assert.Equal(1f, Ease.Apply(name, 1), 5);
    }

    /// <summary>
    /// The tweens reach these private methods by name, so renaming one breaks the strings passed to
    /// OnStart and OnComplete. The times begin at -1, which no clock reading gives, to tell "not
    /// called" from "called at 0".
    /// </summary>
    private sealed class Clock : Component
    {
        public float BeganAt = -1, Completed = -1;
        public int Completions;
        private void Began() => BeganAt = Time;
        private void Ended() { Completed = Time; Completions++; }
    }

    [Fact]
    public void AMoveWithoutAnEaseUsesEaseOutExpoAndEndsExactlyOnTarget()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var clock = o.AddComponent<Clock>();
        var tween = host.Scene.Tweens.MoveTo(o, new Vector3(4, -2, 0), 1f).OnStart("Began").OnComplete("Ended");

        host.RunFrames(30);   // it counts from when it was made: 30 frames are half its time
        // At half time the curve gives 1 - 2^-5 = 0.96875, so X should be 3.875.
        Assert.Equal(4 * Ease.Apply(Ease.OutExpo, 0.5f), o.WorldPosition.X, 3);
        host.RunFrames(40);

        // Compared without a tolerance: the last step has to land on the target itself, not on a
        // rounded neighbour.
        Assert.Equal(new Vector3(4, -2, 0), o.WorldPosition);
        Assert.Equal(1, clock.Completions);
        Assert.Equal(F, clock.BeganAt, 5);       // begun on the first frame
        Assert.Equal(1f, clock.Completed, 5);    // ended on the frame a second after it was made
        Assert.True(tween.Done);
    }

    [Theory]
    [InlineData("scale")]
    [InlineData("move")]
    public void FromTweensJumpToTheStartAtOnceAndReturnToWhereTheObjectWas(string kind)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o") { LocalScale = new Vector3(2, 2, 2), LocalPosition = new Vector3(1, 1, 0) };
        // Read before the tween is made, since a From tween moves the object away in the very call
        // that makes it.
        var origin = kind == "scale" ? o.LocalScale : o.WorldPosition;
        Func<Vector3> read = kind == "scale" ? () => o.LocalScale : () => o.WorldPosition;

        if (kind == "scale") host.Scene.Tweens.ScaleFrom(o, Vector3.Zero, 0.5f, Ease.OutBack);
        else host.Scene.Tweens.MoveFrom(o, Vector3.Zero, 0.5f, Ease.OutBack);

        Assert.Equal(Vector3.Zero, read());
        // Ten of the 30 frames put easeOutBack at about 0.956, close to the origin but not yet on
        // it, so both inequalities hold.
        host.RunFrames(10);
        Assert.NotEqual(Vector3.Zero, read());
        Assert.NotEqual(origin, read());
        host.RunFrames(30);
        Assert.Equal(origin, read());
    }

    [Fact]
    public void AMoveAlongAPathTakesItsLengthOverTheSpeed()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var clock = o.AddComponent<Clock>();
        // The legs are 3 and 4 units long, 7 in all; at 2 units a second that makes 3.5 seconds.
        // The number given to MovePath is a speed, not a duration.
        var points = new[] { new Vector3(0, 0, 0), new Vector3(3, 0, 0), new Vector3(3, 4, 0) };
        var tween = host.Scene.Tweens.MovePath(o, points, 2f, Ease.Linear).OnStart("Began").OnComplete("Ended");

        Assert.Equal(3.5f, tween.Duration, 5);
        host.RunFrames(105);   // half the length: 3.5 of 7 units
        // The first leg uses up 3 units and the other 0.5 goes up the second. Equal time for each
        // leg would leave the object at the corner (3, 0) instead.
        Assert.Equal(3f, o.WorldPosition.X, 3);
        Assert.Equal(0.5f, o.WorldPosition.Y, 3);
        host.RunFrames(120);

        Assert.Equal(points[^1], o.WorldPosition);
        Assert.Equal(1, clock.Completions);
        Assert.Equal(3.5f, clock.Completed, 4);
    }

    /// <summary>Makes a tween from its LateUpdate on one frame, as timer handlers do.</summary>
    private sealed class LateMaker : Component
    {
        public long At;
        public float Seconds, Delay;
        public float MadeAt = -1;
        public override void LateUpdate()
        {
            // Acts on one frame only, so just one tween is made and Completions can be held to
            // exactly 1.
            if (Scene.FrameCount != At) return;
            MadeAt = Time;
            // No target is named, so "Ended" goes to this component's own object, which must carry
            // a Clock as well.
            Scene.Tweens.MoveTo(gameObject, new Vector3(1, 0, 0), Seconds, Ease.Linear, Delay).OnComplete("Ended");
        }
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.3f, 0f)]
    [InlineData(0.25f, 0.1f)]
    [InlineData(1f, 0.4f)]
    public void ATweenMadeLateInAFrameEndsOnTheFrameItsTimeNames(float seconds, float delay)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var maker = o.AddComponent(new LateMaker { At = 5, Seconds = seconds, Delay = delay });
        var clock = o.AddComponent<Clock>();

        host.RunFrames(5 + 120);

        Assert.Equal(1, clock.Completions);
        // Measured from the making, not from the next frame: 0.25 + 0.1 seconds is 21 frames, so a
        // tween made on frame 5 ends on frame 26. Being one frame out would miss by about 0.017,
        // far over the tolerance.
        Assert.Equal(delay + seconds, clock.Completed - maker.MadeAt, 4);
    }

    [Theory]
    [InlineData("position")]
    [InlineData("scale")]
    public void AShakeStaysWithinItsAmountAndEndsWhereItBegan(string kind)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o") { LocalPosition = new Vector3(1, -1, 0), LocalScale = new Vector3(1.5f, 1.5f, 1) };
        var amount = new Vector3(0.4f, 0.2f, 0);
        Func<Vector3> read = kind == "scale" ? () => o.LocalScale : () => o.LocalPosition;
        var start = read();
        if (kind == "scale") host.Scene.Tweens.ShakeScale(o, amount, 0.4f);
        else host.Scene.Tweens.ShakePosition(o, amount, 0.4f);

        var seen = new List<Vector3>();
        // The shake lasts 24 frames; the other 16 show that the object stays at rest afterwards.
        for (int k = 0; k < 40; k++) { host.Frame(); seen.Add(read()); }

        // Without this, a shake that never moved the object would pass the range checks below.
        Assert.Contains(seen, v => v != start);
        Assert.All(seen, v =>
        {
            Assert.InRange(MathF.Abs(v.X - start.X), 0, amount.X + 1e-5f);
            Assert.InRange(MathF.Abs(v.Y - start.Y), 0, amount.Y + 1e-5f);
            // The amount has no Z, so Z must not change even by rounding.
            Assert.Equal(start.Z, v.Z);
        });
        Assert.Equal(start, seen[^1]);
        Assert.Equal(0, host.Scene.Tweens.Count);
    }

    [Theory]
    [InlineData("position")]
    [InlineData("scale")]
    public void WithReducedMotionAShakeTakesItsTimeButDoesNotMove(string kind)
    {
        using var host = new HeadlessHost();
        host.Scene.ReduceMotion = true;
        var o = new SceneObject("o") { LocalPosition = new Vector3(1, -1, 0), LocalScale = new Vector3(1.5f, 1.5f, 1) };
        Func<Vector3> read = kind == "scale" ? () => o.LocalScale : () => o.LocalPosition;
        var start = read();
        var tween = kind == "scale" ? host.Scene.Tweens.ShakeScale(o, new Vector3(0.4f, 0.2f, 0), 0.4f)
            : host.Scene.Tweens.ShakePosition(o, new Vector3(0.4f, 0.2f, 0), 0.4f);

        // Twelve frames are half of the 0.4 seconds, so the tween must still be running; the 20
        // that follow take it past its end.
        for (int k = 0; k < 12; k++) { host.Frame(); Assert.Equal(start, read()); }
        Assert.False(tween.Done);
        for (int k = 0; k < 20; k++) host.Frame();
        Assert.True(tween.Done);
        Assert.Equal(start, read());
    }

    [Theory]
    [InlineData("itself")]
    [InlineData("its parent")]
    public void ATweenOnADestroyedObjectEndsSilently(string destroyed)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var o = new SceneObject("o", parent);
        // The watcher sits on an object of its own that outlives the destroyed one, so a handler
        // called by mistake would still be recorded.
        var watcher = new SceneObject("watcher").AddComponent<Clock>();
        host.Scene.Tweens.MoveTo(o, new Vector3(3, 0, 0), 0.5f).OnComplete("Ended", watcher.gameObject);
        // After five frames this tween is still in its 0.3 second delay while the move above is
        // already running, so the destruction meets one of each.
        host.Scene.Tweens.ScaleTo(o, Vector3.Zero, 0.5f, delay: 0.3f).OnStart("Began", watcher.gameObject);
        host.RunFrames(5);

        (destroyed == "itself" ? o : parent).Destroy();
        host.RunFrames(60);

        Assert.Equal(0, watcher.Completions);
        Assert.Equal(-1f, watcher.BeganAt);
        Assert.Equal(0, host.Scene.Tweens.Count);
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCompleteHandlerIsCalledByNameOnItsTargetWithItsArgument(bool withArg)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var journal = new List<Entry>();
        var receiver = Probes.Make("receiver", journal);
        var arg = new Hashtable { ["row"] = 3 };
        host.Scene.Tweens.ScaleTo(o, Vector3.Zero, 0.2f).OnComplete("TakeArg", receiver.gameObject, withArg ? arg : null);

        host.RunFrames(30);

        // Args also records a null, so a single entry proves the call was made even when no
        // argument was given.
        Assert.Single(receiver.Args);
        Assert.Same(withArg ? arg : null, receiver.Args[0]);
    }

    [Fact]
    public void WithoutATargetTheHandlersGoToTheTweenedObject()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var clock = o.AddComponent<Clock>();
        host.Scene.Tweens.ScaleTo(o, Vector3.Zero, 0.2f, delay: 0.25f).OnStart("Began").OnComplete("Ended");

        host.RunFrames(60);

        // The start may fall up to two frames after the delay, but no earlier than it beyond float
        // rounding.
        Assert.InRange(clock.BeganAt, 0.25f - 1e-4f, 0.25f + 2 * F);
        Assert.Equal(1, clock.Completions);
        Assert.Equal(Vector3.Zero, o.LocalScale);
    }
}
