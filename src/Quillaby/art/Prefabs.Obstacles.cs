using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Art;

/// <summary>Templates of the pieces that broken obstacles and leaving drop items release, and of their bursts.</summary>
public static partial class Prefabs
{
    // Pieces and bursts fly and flash above the board.
    private const int PieceOrder = 5, BurstOrder = 6;

    /// <summary>Lock and rock pieces: [0] a chunk of a one-level rock, [1] the outer level of a two-level lock or rock.</summary>
    public static readonly Template[] LockPieces =
    [
        PiecePicture("LockPiece0", ArtKeys.RockPiece),
        PiecePicture("LockPiece1", ArtKeys.LockPiece),
    ];

    /// <summary>Drop-item pieces: the item itself flies to its slot.</summary>
    public static readonly Template[] DropPieces =
    [
        PiecePicture("DropPiece0", ArtKeys.Drop1),
        PiecePicture("DropPiece1", ArtKeys.Drop2),
    ];

    public static readonly Template[] StarPieces = [PiecePicture("StarPiece0", ArtKeys.Star)];

    /// <summary>The piece: the component and its pictures; it places and disposes itself.</summary>
    public static readonly Template DropLockPiece = new("DropLock", parent =>
    {
        var o = new SceneObject("DropLock", parent);
        var d = o.AddComponent<DropLock>();
        d.TimerLink = Timer;
        d.Lock_link = LockPieces;
        d.Drop_link = DropPieces;
        d.Stars_link = StarPieces;
        return o;
    });

    public static readonly Template ExpRock = Burst("Exp_Rock", ArtKeys.FxBurstRock);
    public static readonly Template ExpLock = Burst("Exp_Lock", ArtKeys.FxBurstLock);
    public static readonly Template ExpStar = Burst("Exp_Star", ArtKeys.FxBurstStar);

    /// <summary>Sets the play page's obstacle templates: the released piece and the three bursts.
    /// Called from the play page's template.</summary>
    public static void AttachObstacleParts(Quillaby.MainPage page)
    {
        page.DropLock_link = DropLockPiece;
        page.Exp_Rock = ExpRock;
        page.Exp_Lock = ExpLock;
        page.Exp_Star = ExpStar;
    }

    private static Template PiecePicture(string name, string key) =>
        new(name, parent => Picture(parent!, key, "Effect", PieceOrder, name));

    /// <summary>A burst picture that swells and fades, then removes its object.</summary>
    private static Template Burst(string name, string key) => new(name, parent =>
    {
        var o = new SceneObject(name, parent);
        Picture(o, key, "Effect", BurstOrder);
        o.AddComponent<BurstFade>();
        return o;
    });

    /// <summary>The burst's own life: it swells and fades out, and its object goes after a fixed time.</summary>
    private sealed class BurstFade : Component
    {
        private const float Swell = 0.45f, Life = 1.5f;

        public override void Start()
        {
            var o = gameObject;
            var to = o.LocalScale * 1.25f;
            o.LocalScale *= 0.6f;
            Scene.Tweens.ScaleTo(o, to, Swell, Ease.OutQuad);
            var renderers = new List<SpriteRenderer>();
            foreach (var r in global::Quillaby.Candy.Renderers(o))
                if (r is SpriteRenderer sr) renderers.Add(sr);
            Scene.Tweens.Value(o, 1, 0, Swell, a =>
            {
                foreach (var r in renderers) r.color = r.color with { A = a };
            });
            Scene.Routines.After(o, Life, () =>
            {
                if (!o.IsDestroyed) o.Destroy();
            });
        }
    }
}
