using System.Collections;
using System.Runtime.CompilerServices;

namespace Quillaby.Engine;

/// <summary>Yield this from a routine to wait that many seconds of game time.</summary>
public sealed record WaitSeconds(float Seconds);

/// <summary>Routines that wait game time and go on; they stop when their object is destroyed.</summary>
public sealed class Routines
{
    private sealed class Running
    {
        public required SceneObject Owner;
        public required IEnumerator Body;
        public double WakeAt;
        public bool Done;
    }

    private readonly Scene _scene;
    private readonly List<Running> _list = new();
    private readonly List<Running> _added = new();

    internal Routines(Scene scene) => _scene = scene;

    public int Count => _list.Count + _added.Count;

    public void Start(SceneObject owner, IEnumerator body) =>
        _added.Add(new Running { Owner = owner, Body = body, WakeAt = _scene.Now });

    /// <summary>Runs <paramref name="action"/> once, <paramref name="seconds"/> of game time from now.</summary>
    /// <remarks>The wait counts from the call, not from the next routine step, so a wait begun in
    /// LateUpdate or between frames does not run a frame long.</remarks>
    public void After(SceneObject owner, float seconds, Action action) =>
        _added.Add(new Running { Owner = owner, Body = Run(action), WakeAt = _scene.Now + seconds });

    public void StopAll(SceneObject owner)
    {
        foreach (var r in _list) if (r.Owner == owner) r.Done = true;
        foreach (var r in _added) if (r.Owner == owner) r.Done = true;
    }

    private static IEnumerator Run(Action a)
    {
        a();
        yield break;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Advance()
    {
        if (_added.Count > 0) { _list.AddRange(_added); _added.Clear(); }
        double now = _scene.Now;
        foreach (var r in _list)
        {
            if (r.Done) continue;
            if (r.Owner.IsDestroyed) { r.Done = true; continue; }
            if (!_scene.IsDue(r.WakeAt)) continue;
            if (!r.Body.MoveNext()) { r.Done = true; continue; }
            r.WakeAt = r.Body.Current is WaitSeconds w ? now + w.Seconds : now;
        }
        _list.RemoveAll(static r => r.Done);
    }
}
