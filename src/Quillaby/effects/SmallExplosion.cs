using System.Numerics;
using Quillaby.Art;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>
/// The small flash where a tile was removed: a bright pop that grows past the cell and fades in
/// 0.3 s, then removes its object through the "Remove" event of its animation.
/// It holds no game state and nothing waits for it.
/// </summary>
public static class SmallExplosion
{
    /// <summary>How long the flash lasts, seconds.</summary>
    public const float Duration = 0.3f;
    public const float StartScale = 0.45f;
    public const float EndScale = 0.95f;

    /// <summary>A pop picture on the "Effect" layer with its animation and <see cref="RemoveAnim"/>.</summary>
    public static readonly Template Template = new("Exp_link", parent =>
    {
        var o = new SceneObject("Exp", parent);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.ArtKey = ArtKeys.FxPop;
        var (w, h) = ArtKeys.SizeOf(ArtKeys.FxPop);
        sr.Size = new Vector2(w, h);
        sr.sortingLayerName = "Effect";
        o.AddComponent<RemoveAnim>();
        // Bright for most of its life, so a quick cascade still shows every tile it took.
        // reduced motion: the pop keeps its time but does not flash
        float from = Scene.Current is { ReduceMotion: true } ? 0 : 1;
        EffectAnim.On(o, Duration, new Vector3(StartScale), new Vector3(EndScale), from, 0, removeAtEnd: true).AlphaEase = Ease.InQuad;
        return o;
    });
}
