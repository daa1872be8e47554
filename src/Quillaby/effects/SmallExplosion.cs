using System.Numerics;
using Quillaby.Art;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>
/// The small flash where a tile was removed: a spark that grows and fades, then removes its object.
/// It holds no game state and nothing waits for it.
/// </summary>
public class SmallExplosion : Component
{
    /// <summary>How long the flash lasts, seconds.</summary>
    public float Duration = 0.35f;
    public float StartScale = 0.4f;
    public float EndScale = 1.3f;

    /// <summary>A spark picture on the "Effect" layer carrying the flash.</summary>
    public static readonly Template Template = new("Exp_link", parent =>
    {
        var o = new SceneObject("Exp", parent);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.ArtKey = ArtKeys.FxSpark;
        var (w, h) = ArtKeys.SizeOf(ArtKeys.FxSpark);
        sr.Size = new Vector2(w, h);
        sr.sortingLayerName = "Effect";
        o.AddComponent<SmallExplosion>();
        return o;
    });

    public override void Start()
    {
        var o = gameObject;
        var to = o.LocalScale * EndScale;
        o.LocalScale *= StartScale;
        Scene.Tweens.ScaleTo(o, to, Duration, Ease.OutQuad).OnComplete("Remove", o);
        var renderers = new List<SpriteRenderer>();
        Collect(o, renderers);
        Scene.Tweens.Value(o, 1, 0, Duration, a =>
        {
            foreach (var r in renderers) r.color = r.color with { A = a };
        });
    }

    /// <summary>End of the flash: the object goes.</summary>
    public void Remove()
    {
        if (!gameObject.IsDestroyed) gameObject.Destroy();
    }

    private static void Collect(SceneObject o, List<SpriteRenderer> into)
    {
        foreach (var c in o.Components)
            if (c is SpriteRenderer sr) into.Add(sr);
        foreach (var ch in o.Children) Collect(ch, into);
    }
}
