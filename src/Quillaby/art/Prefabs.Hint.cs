using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Art;

/// <summary>The hint arrows of a possible swap and the sign that no move is left.</summary>
public static partial class Prefabs
{
    /// <summary>Arrows draw over the tiles and their flights; the sign over the whole board.</summary>
    private const int HintArrowOrder = 20, NoMoreOrder = 30;

    /// <summary>The double arrow on the edge between two stacked tiles; the page turns it for a side-by-side pair.
    /// It pulses so the eye finds it.</summary>
    public static readonly Template HintArrows = new("HintArrows", parent =>
    {
        var o = new SceneObject("HintArrows", parent);
        o.AddComponent<Animator>();
        var arrow = Picture(o, ArtKeys.HintArrow, "Effect", HintArrowOrder, "arrow");
        arrow.AddComponent<Pulse>();
        return o;
    });

    /// <summary>The panel that tells the player no move is left; the page grows and shrinks it.</summary>
    public static readonly Template NoMore = new("NoMore", parent =>
    {
        var o = new SceneObject("NoMore", parent);
        o.AddComponent<Animator>();
        Picture(o, ArtKeys.SignNoMoves, "UI", NoMoreOrder, "panel");
        // The panel's face sits a little above its drop shadow.
        Words(o, "words", Texts.Say("Play.NoMoreMoves"), 0, 0.03f, 0.36f, Color4.White, Color4.FromHex(0x2A0E5C, 0.85f), "UI", NoMoreOrder + 1).MaxWidth = 3.3f;
        return o;
    });

    static partial void AttachPageParts(Quillaby.MainPage page)
    {
        page.HintArrows_link = HintArrows;
        page.NoMore_link = NoMore;
    }

    /// <summary>A gentle, endless swell and ebb of the object's scale; it ends with the object.</summary>
    private sealed class Pulse : Component
    {
        private const float Swell = 1.15f, HalfTime = 0.45f;

        public override void Start() => Grow();

        // Each half calls the other by name when its tween ends.
        private void Grow() =>
            Scene.Tweens.ScaleTo(gameObject, new Vector3(Swell, Swell, 1), HalfTime, Ease.InOutSine).OnComplete(nameof(Ebb), gameObject);

        private void Ebb() =>
            Scene.Tweens.ScaleTo(gameObject, Vector3.One, HalfTime, Ease.InOutSine).OnComplete(nameof(Grow), gameObject);
    }
}
