using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>
/// The animation of an effect template: over <see cref="Duration"/> seconds (after <see cref="Delay"/>)
/// the object's scale goes from one value to another and its pictures fade, keeping their tint. At the end
/// it calls "Remove" on its object, the animation event that <see cref="RemoveAnim"/> or
/// <see cref="removeObj"/> answers, when <see cref="RemoveAtEnd"/> is set.
/// </summary>
public class EffectAnim : Component
{
    public float Duration = 0.3f;
    public float Delay;
    public bool AnimateScale = true;
    public Vector3 FromScale = Vector3.One, ToScale = Vector3.One;
    public float FromAlpha = 1, ToAlpha;
    public string ScaleEase = Ease.OutQuad;
    public string AlphaEase = Ease.Linear;
    public bool RemoveAtEnd;

    private readonly List<(Renderer r, Color4 tint)> _pictures = new();
    private float _begin = float.NaN;
    private bool _done;

    /// <summary>Adds the animation and shows its first frame, so the copy never flashes at full size.</summary>
    public static EffectAnim On(SceneObject o, float duration, Vector3 fromScale, Vector3 toScale,
        float fromAlpha = 1, float toAlpha = 0, bool removeAtEnd = false, float delay = 0, bool animateScale = true)
    {
        var a = o.AddComponent<EffectAnim>();
        a.Duration = duration;
        a.Delay = delay;
        a.FromScale = fromScale;
        a.ToScale = toScale;
        a.FromAlpha = fromAlpha;
        a.ToAlpha = toAlpha;
        a.RemoveAtEnd = removeAtEnd;
        a.AnimateScale = animateScale;
        a.Collect(o);
        a.Show(0);
        return a;
    }

    private void Collect(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is Renderer r) _pictures.Add((r, r.color));
        foreach (var ch in o.Children) Collect(ch);
    }

    public override void Update()
    {
        if (_done) return;
        if (float.IsNaN(_begin)) _begin = Time;
        float k = Duration > 0 ? Math.Clamp((Time - _begin - Delay) / Duration, 0, 1) : 1;
        Show(k);
        if (k < 1) return;
        _done = true;
        if (RemoveAtEnd) gameObject.SendMessage("Remove");
    }

    /// <summary>From the start again, as a new copy's: for an effect taken back from the scene's pool.</summary>
    public void Restart()
    {
        _begin = float.NaN;
        _done = false;
        Show(0);
    }

    /// <summary>The animation at progress k (0 to 1).</summary>
    public void Show(float k)
    {
        if (AnimateScale) gameObject.LocalScale = Vector3.Lerp(FromScale, ToScale, Ease.Apply(ScaleEase, k));
        float a = FromAlpha + (ToAlpha - FromAlpha) * Ease.Apply(AlphaEase, k);
        foreach (var (r, tint) in _pictures)
            if (!r.IsDestroyed) r.color = tint with { A = tint.A * a };
    }
}
