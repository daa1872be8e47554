using Quillaby.Engine;

namespace Quillaby;

/// <summary>Slides of pages, windows and the play page's boards under the player's Reduce motion: shorter, and
/// without the overshoot of a back ease. Only what is shown moves faster; the rules keep their own times.</summary>
public static class Motion
{
    /// <summary>The share of a slide's time left under Reduce motion.</summary>
    public const float ReducedShare = 0.4f;

    /// <summary>How long a slide of <paramref name="seconds"/> takes on <paramref name="scene"/>.</summary>
    public static float Slide(Scene scene, float seconds) => scene.ReduceMotion ? seconds * ReducedShare : seconds;

    /// <summary>A slide's ease: a back ease (it swings past its place and back) becomes the plain one of the same end.</summary>
    public static string? SlideEase(Scene scene, string? ease) => !scene.ReduceMotion ? ease : ease switch
    {
        Ease.OutBack => Ease.OutQuad,
        Ease.InBack => Ease.InQuad,
        _ => ease,
    };
}
