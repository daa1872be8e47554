/*
 * Changes an object's position or scale, or a number handed to a callback, over the scene's game
 * time. The methods of Tweens that make a tween fill in a Tween, stamp it with the current time
 * and queue it; handlers are then chained onto the returned object. Each Advance takes in the
 * queue, captures start values once a delay is over, writes the eased value and runs the end
 * callbacks. Done is the one signal that a tween is over: whoever sets it leaves the removal to
 * the end of Advance.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quillaby.Engine;

public static class Ease
{
    public const string OutBack = "easeOutBack";
    public const string InBack = "easeInBack";
    public const string Linear = "linear";
    public const string OutExpo = "easeOutExpo";
    public const string InOutSine = "easeInOutSine";
    public const string OutQuad = "easeOutQuad";
    public const string InQuad = "easeInQuad";

    /// <summary>The names <see cref="Apply"/> knows; null means easeOutExpo.</summary>
    public static bool IsKnown(string? ease) =>
        ease is null or Linear or OutBack or InBack or InOutSine or OutQuad or InQuad or OutExpo;

    /// <summary>Maps progress 0..1 to eased progress; null uses easeOutExpo (unknown names are reported
    /// when the tween is made, then take it too).</summary>
    public static float Apply(string? ease, float t)
    {
        // Makes the two back eases leave the 0..1 range: at t = 0.5 OutBack gives about 1.088 and
        // InBack about -0.088, so users of the result must cope with both.
        const float s = 1.70158f;
        switch (ease)
        {
            case Linear: return t;
            case OutBack: { float u = t - 1; return u * u * ((s + 1) * u + s) + 1; }
            case InBack: return t * t * ((s + 1) * t - s);
            case InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1);
            case OutQuad: return -t * (t - 2);
            case InQuad: return t * t;
            // Takes null, easeOutExpo and unknown names. The power alone would stop at about 0.999
            // for t = 1, so the end is returned as exactly 1.
            default: return t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
        }
    }
}

/// <summary>
/// The kind decides what Begin captures and what Apply writes: Move and Path set the world
/// position, MoveLocal and ShakePosition the local one, both scale kinds the local scale.
/// </summary>
public enum TweenKind { Move, MoveLocal, Path, Scale, ShakePosition, ShakeScale, Value }

/// <summary>One running tween. Made through <see cref="Tweens"/>; chain the handler setters.</summary>
public sealed class Tween
{
    internal Tween(SceneObject target, TweenKind kind) { Target = target; Kind = kind; }

    public SceneObject Target { get; }
    public TweenKind Kind { get; }
    public float Duration { get; internal set; }
    public float Delay { get; internal set; }
    public string? EaseName { get; internal set; }
    public bool Done { get; internal set; }
    /// <summary>Game time the tween was made; its delay and its course count from there.</summary>
    internal double StartAt;
    internal bool StartedFlag;
    /// <summary>
    /// A NaN in From.X means the start is not known yet and Begin must read it. For shakes To is
    /// the largest offset, not a destination; Value uses only the X parts.
    /// </summary>
    internal Vector3 From, To;
    internal Vector3[]? Points;
    /// <summary>
    /// Path length from the first point up to each point: (0,0), (3,4), (3,10) give 0, 5, 11.
    /// </summary>
    internal float[]? Cumulative;
    internal Action<float>? OnValue;
    /// <summary>
    /// Then adds to this, so several callbacks can run, while a second OnComplete replaces the
    /// named handler.
    /// </summary>
    internal Action? OnDone;
    internal string? StartHandler, CompleteHandler;
    internal SceneObject? StartTarget, CompleteTarget;
    internal object? StartArg, CompleteArg;
    internal bool HasStartArg, HasCompleteArg;

    /// <summary>Calls a named handler on <paramref name="target"/> when the tween ends.</summary>
    public Tween OnComplete(string handler, SceneObject? target = null, object? arg = null)
    {
        CompleteHandler = handler; CompleteTarget = target ?? Target; CompleteArg = arg; HasCompleteArg = arg != null;
        return this;
    }

    /// <summary>
    /// The handler runs after the start value is captured and before the first step is written, so
    /// it must be set before the Advance that starts the tween.
    /// </summary>
    public Tween OnStart(string handler, SceneObject? target = null, object? arg = null)
    {
        StartHandler = handler; StartTarget = target ?? Target; StartArg = arg; HasStartArg = arg != null;
        return this;
    }

    /// <summary>A plain callback when the tween ends (for engine-side use).</summary>
    public Tween Then(Action a) { OnDone += a; return this; }
}

/// <summary>Moves, scales and shakes objects over game time and calls handlers by name.</summary>
public sealed class Tweens
{
    private readonly Scene _scene;
    private readonly List<Tween> _list = new();
    /// <summary>
    /// Tweens made by a handler during Advance land here, so the list being walked does not grow
    /// under the loop.
    /// </summary>
    private readonly List<Tween> _added = new();

    internal Tweens(Scene scene) => _scene = scene;

    /// <summary>
    /// Stopped tweens still count until the next Advance sweeps them out.
    /// </summary>
    public int Count => _list.Count + _added.Count;

    private Tween Add(Tween t)
    {
        // An unknown name is only reported; the tween still runs. Null counts as known, so the
        // name is not null here.
        if (!Ease.IsKnown(t.EaseName)) _scene.UnknownName("ease", t.EaseName!, "for a tween of " + t.Target.Name);
        t.StartAt = _scene.Now;
        _added.Add(t);
        return t;
    }

    /// <summary>
    /// The start is read when the delay ends, not now: an object at x = 0 that something else moves
    /// to 5 during the delay sets off from 5.
    /// </summary>
    public Tween MoveTo(SceneObject o, Vector3 to, float time, string? ease = null, float delay = 0) =>
        Add(new Tween(o, TweenKind.Move) { To = to, Duration = time, EaseName = ease, Delay = delay, From = new Vector3(float.NaN) });

    public Tween MoveLocalTo(SceneObject o, Vector3 to, float time, string? ease = null, float delay = 0) =>
        Add(new Tween(o, TweenKind.MoveLocal) { To = to, Duration = time, EaseName = ease, Delay = delay, From = new Vector3(float.NaN) });

    /// <summary>Jumps to <paramref name="from"/> and moves back to where the object is now.</summary>
    public Tween MoveFrom(SceneObject o, Vector3 from, float time, string? ease = null, float delay = 0)
    {
        // The destination must be read before the jump overwrites it. The jump happens at once
        // even with a delay, so the object waits at the from point.
        var to = o.WorldPosition;
        o.WorldPosition = from;
        return Add(new Tween(o, TweenKind.Move) { From = from, To = to, Duration = time, EaseName = ease, Delay = delay });
    }

    /// <summary>Along a polyline of world points at a speed in world units per second.</summary>
    public Tween MovePath(SceneObject o, IReadOnlyList<Vector3> points, float speed, string? ease = Ease.Linear, float delay = 0)
    {
        // A copy, so later changes to the caller's list cannot put the points out of step with
        // their lengths.
        var pts = points.ToArray();
        var cum = new float[pts.Length];
        for (int i = 1; i < pts.Length; i++) cum[i] = cum[i - 1] + Vector3.Distance(pts[i - 1], pts[i]);
        float len = pts.Length > 0 ? cum[^1] : 0;
        // A length of 11 at speed 2 takes 5.5 seconds. A speed of zero or less gives duration 0,
        // which puts the object on the last point in its first step.
        return Add(new Tween(o, TweenKind.Path)
        {
            Points = pts, Cumulative = cum, Duration = speed > 0 ? len / speed : 0, EaseName = ease, Delay = delay,
        });
    }

    public Tween ScaleTo(SceneObject o, Vector3 to, float time, string? ease = null, float delay = 0) =>
        Add(new Tween(o, TweenKind.Scale) { To = to, Duration = time, EaseName = ease, Delay = delay, From = new Vector3(float.NaN) });

    /// <summary>Sets the scale to <paramref name="from"/> at once and tweens back to the scale it had.</summary>
    public Tween ScaleFrom(SceneObject o, Vector3 from, float time, string? ease = null, float delay = 0)
    {
        var to = o.LocalScale;
        o.LocalScale = from;
        return Add(new Tween(o, TweenKind.Scale) { From = from, To = to, Duration = time, EaseName = ease, Delay = delay });
    }

    /// <summary>Random offsets within <paramref name="amount"/> that die down; ends where it began.</summary>
    // With reduced motion a shake still takes its time and calls its handlers, but does not move.
    public Tween ShakePosition(SceneObject o, Vector3 amount, float time, float delay = 0) =>
        Add(new Tween(o, TweenKind.ShakePosition) { To = _scene.ReduceMotion ? Vector3.Zero : amount, Duration = time, Delay = delay, EaseName = Ease.Linear });

    public Tween ShakeScale(SceneObject o, Vector3 amount, float time, float delay = 0) =>
        Add(new Tween(o, TweenKind.ShakeScale) { To = _scene.ReduceMotion ? Vector3.Zero : amount, Duration = time, Delay = delay, EaseName = Ease.Linear });

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>, handed to a callback each frame.</summary>
    public Tween Value(SceneObject owner, float from, float to, float time, Action<float> onValue, string? ease = Ease.Linear, float delay = 0) =>
        Add(new Tween(owner, TweenKind.Value) { From = new Vector3(from, 0, 0), To = new Vector3(to, 0, 0), Duration = time, EaseName = ease, Delay = delay, OnValue = onValue });

    /// <summary>Ends every tween of an object at once, without calling its handlers.</summary>
    public void StopAll(SceneObject o)
    {
        // Only flags, since a handler may call this, or destroy the object, while Advance is
        // walking the list. The object keeps the last value written to it.
        foreach (var t in _list) if (t.Target == o) t.Done = true;
        foreach (var t in _added) if (t.Target == o) t.Done = true;
    }

    public bool IsTweening(SceneObject o)
    {
        // Tweens still waiting out their delay count as well.
        foreach (var t in _list) if (t.Target == o && !t.Done) return true;
        foreach (var t in _added) if (t.Target == o && !t.Done) return true;
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Advance()
    {
        // Tweens made since the last call join here. Their time runs from StartAt, so one of 0.2 s
        // made at 10.00 and first advanced at 10.02 begins at progress 0.1.
        if (_added.Count > 0) { _list.AddRange(_added); _added.Clear(); }
        double now = _scene.Now;
        for (int k = 0; k < _list.Count; k++)
        {
            var t = _list[k];
            if (t.Done) continue;
            // Destroying an object already stops its tweens; this catches one made for it
            // afterwards.
            if (t.Target.IsDestroyed) { t.Done = true; continue; }
            // Read from the one clock, so a tween made in a late handler ends on the frame it names too.
            double begin = t.StartAt + Math.Max(0f, t.Delay);
            if (t.Delay > 0 && !_scene.IsDue(begin)) continue;
            if (!t.StartedFlag)
            {
                t.StartedFlag = true;
                Begin(t);
                if (t.StartHandler != null && t.StartTarget is { IsDestroyed: false })
                    Handlers.Send(t.StartTarget, t.StartHandler, t.HasStartArg ? t.StartArg : null);
                // The start handler may have stopped this tween or destroyed its object; then
                // nothing more is written and no end handler runs.
                if (t.Done || t.Target.IsDestroyed) { t.Done = true; continue; }
            }
            double elapsed = now - begin;
            // A duration of zero or less goes straight to 1, which also avoids the division.
            // Otherwise begin 10, duration 0.5 and now 10.2 give 0.4.
            float p = t.Duration <= 0 || _scene.IsDue(begin, t.Duration) ? 1 : Math.Clamp((float)(elapsed / t.Duration), 0, 1);
            Apply(t, p);
            if (p >= 1)
            {
                // Set before the callbacks, so IsTweening no longer counts this tween when they
                // ask.
                t.Done = true;
                t.OnDone?.Invoke();
                // Checked after OnDone, which may itself have destroyed the target.
                if (t.CompleteHandler != null && t.CompleteTarget is { IsDestroyed: false })
                    Handlers.Send(t.CompleteTarget, t.CompleteHandler, t.HasCompleteArg ? t.CompleteArg : null);
            }
        }
        // Removal waits until the loop is over, so no index shifts while tweens are being visited.
        _list.RemoveAll(static t => t.Done);
    }

    /// <summary>
    /// MoveFrom and ScaleFrom have already set From, so their tweens match no case and keep it.
    /// Shakes read it in every case, as the place to return to.
    /// </summary>
    private static void Begin(Tween t)
    {
        var o = t.Target;
        switch (t.Kind)
        {
            case TweenKind.Move when float.IsNaN(t.From.X): t.From = o.WorldPosition; break;
            case TweenKind.MoveLocal when float.IsNaN(t.From.X): t.From = o.LocalPosition; break;
            case TweenKind.Scale when float.IsNaN(t.From.X): t.From = o.LocalScale; break;
            case TweenKind.ShakePosition: t.From = o.LocalPosition; break;
            case TweenKind.ShakeScale: t.From = o.LocalScale; break;
        }
    }

    /// <summary>
    /// Lerp does not clamp, so back eases really overshoot: 0 to 10 with OutBack is near 10.88
    /// halfway. The last step writes To itself, free of rounding from the interpolation.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Apply(Tween t, float p)
    {
        var o = t.Target;
        float e = Ease.Apply(t.EaseName, p);
        switch (t.Kind)
        {
            case TweenKind.Move: o.WorldPosition = Vector3.Lerp(t.From, t.To, e); if (p >= 1) o.WorldPosition = t.To; break;
            case TweenKind.MoveLocal: o.LocalPosition = Vector3.Lerp(t.From, t.To, e); if (p >= 1) o.LocalPosition = t.To; break;
            case TweenKind.Scale: o.LocalScale = Vector3.Lerp(t.From, t.To, e); if (p >= 1) o.LocalScale = t.To; break;
            case TweenKind.Path: o.WorldPosition = PathPoint(t, e); break;
            // Offsets are taken from the captured start, not the current position, so they do not
            // add up, and the last step restores it exactly. The fading follows p, so the ease
            // name has no effect on shakes.
            case TweenKind.ShakePosition: o.LocalPosition = p >= 1 ? t.From : t.From + Jitter(t.To, 1 - p); break;
            case TweenKind.ShakeScale: o.LocalScale = p >= 1 ? t.From : t.From + Jitter(t.To, 1 - p); break;
            case TweenKind.Value: t.OnValue?.Invoke(t.From.X + (t.To.X - t.From.X) * e); break;
        }
    }

    /// <summary>
    /// Each axis draws its own number, and k falls from 1 to 0: an amount of 4 at progress 0.75
    /// stays within 1 either way. The draws happen even for a zero amount.
    /// </summary>
    private Vector3 Jitter(Vector3 amount, float k) => new(
        _scene.FxRandom.Range(-1f, 1f) * amount.X * k,
        _scene.FxRandom.Range(-1f, 1f) * amount.Y * k,
        _scene.FxRandom.Range(-1f, 1f) * amount.Z * k);

    /// <summary>
    /// With lengths 0, 5, 11 and e = 0.5, d is 5.5: the second segment holds it, 0.5 of its 6 units
    /// along. Eased values outside 0..1 stop at the end points, so a path does not overshoot.
    /// </summary>
    private static Vector3 PathPoint(Tween t, float e)
    {
        var pts = t.Points!;
        // No points means the object stays put; reading the last length below would fail on an
        // empty array.
        if (pts.Length == 0) return t.Target.WorldPosition;
        if (pts.Length == 1 || e <= 0) return pts[0];
        var cum = t.Cumulative!;
        float len = cum[^1];
        if (len <= 0 || e >= 1) return pts[^1];
        float d = e * len;
        for (int i = 1; i < pts.Length; i++)
        {
            if (d <= cum[i])
            {
                float seg = cum[i] - cum[i - 1];
                // The division needs a segment with length. Repeated points add none, and a d
                // equal to their length is already taken by the segment before.
                return seg <= 0 ? pts[i] : Vector3.Lerp(pts[i - 1], pts[i], (d - cum[i - 1]) / seg);
            }
        }
        return pts[^1];
    }
}
