using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Art;

/// <summary>Templates of the board's effects: explosions, bursts, streaks, beams and score labels.</summary>
public static partial class Prefabs
{
    // Effects draw on "Effect"; within it the streak sits under its particles, labels over everything.
    private const int FxOrder = 0, FxParticleOrder = 1, FxLabelOrder = 5;

    /// <summary>Side of one drawn cell of the area-bomb explosion: about the 3 x 3 block it clears.</summary>
    public const float BombExplosionSize = 1.7f;

    /// <summary>The area-bomb explosion: the 4 x 4 sheet played once, over a shock ring and a flash
    /// that mark the block it clears.</summary>
    public static readonly Template BombExplosionLink = new("BombExplosion", parent =>
    {
        var o = new SceneObject("BombExplosion", parent);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.ArtKey = ArtKeys.FxExplosion;
        sr.Size = new Vector2(BombExplosionSize, BombExplosionSize);
        sr.sortingLayerName = "Effect";
        sr.sortingOrder = FxOrder + 1;
        // The first cell from the start, before the sheet's own first step.
        sr.TextureScale = new Vector2(0.25f, 0.25f);
        sr.TextureOffset = Explosion.CellOffset(0, 0);
        var ex = o.AddComponent<Explosion>();
        ex.rotate = false;

        var flash = Picture(o, ArtKeys.BonusGlow, "Effect", FxOrder, "Flash");
        flash.GetComponent<SpriteRenderer>()!.color = new Color4(1f, 0.78f, 0.4f, 0.9f);
        EffectAnim.On(flash, 0.25f, new Vector3(1.2f), new Vector3(2.2f));

        var ring = Picture(o, ArtKeys.FxRing, "Effect", FxOrder + 2, "Ring");
        ring.GetComponent<SpriteRenderer>()!.color = new Color4(1f, 0.7f, 0.3f, 1f);
        EffectAnim.On(ring, 0.35f, new Vector3(0.3f), new Vector3(1.75f));
        return o;
    });

    /// <summary>A burst that grows and fades, removed by <see cref="RemoveExplision"/>.</summary>
    private static Template EffectBurst(string name, string key, float from, float to, float time) => new(name, parent =>
    {
        var o = Picture(parent!, key, "Effect", FxOrder, name);
        o.AddComponent<RemoveExplision>();
        EffectAnim.On(o, time, new Vector3(from), new Vector3(to));
        return o;
    });

    public static readonly Template BonusBurst = EffectBurst("Exp_bouns", ArtKeys.FxBurstBonus, 0.4f, 1.4f, 0.5f);

    /// <summary>The colour-bomb beam: drawn from its left end, so the page turns and stretches it from
    /// the bomb to the victim; it flares, thins and fades within its 0.7 s.</summary>
    public static readonly Template LightBeam = new("Light", parent =>
    {
        var o = new SceneObject("Light", parent);
        o.AddComponent<lightShowScipt>();
        var beam = Picture(o, ArtKeys.FxBeam, "Effect", FxOrder, "Beam");
        var (w, _) = ArtKeys.SizeOf(ArtKeys.FxBeam);
        beam.GetComponent<SpriteRenderer>()!.Offset = new Vector2(w / 2, 0);
        var anim = EffectAnim.On(beam, 0.4f, new Vector3(1, 1.8f, 1), new Vector3(1, 0.4f, 1), 1, 0, delay: 0.25f);
        anim.ScaleEase = Ease.InQuad;
        return o;
    });

    /// <summary>Particle pictures by kind: 0 a glint, 1 a star.</summary>
    public static readonly Template[] StarParticlePictures =
    [
        Still("Spark", ArtKeys.FxSpark, "Effect", FxParticleOrder),
        Still("Star", ArtKeys.FxStar, "Effect", FxParticleOrder),
    ];

    public static readonly Template StarParticle = new("StarDis", parent =>
    {
        var o = new SceneObject("StarDis", parent);
        o.AddComponent<Effect_starDis>().Bg = StarParticlePictures;
        return o;
    });

    public static readonly Template RowStreakPicture = Still("RowBomb_BG", ArtKeys.FxStreak, "Effect", FxOrder);

    /// <summary>The row or column streak with its star particles.</summary>
    public static readonly Template RowStreak = new("RowBomb", parent =>
    {
        var o = new SceneObject("RowBomb", parent);
        var e = o.AddComponent<Effect_RowBomb>();
        e.StarDis_link = StarParticle;
        e.TimerLink = Timer;
        e.RowBomb_BG_link = RowStreakPicture;
        return o;
    });

    /// <summary>A score label: bold warm digits with a dark outline, readable over any tile.</summary>
    private static TextRenderer ScoreText(SceneObject o, float size)
    {
        var t = o.AddComponent<TextRenderer>();
        t.FontSize = size;
        t.Bold = true;
        t.Align = TextAlign.Center;
        t.color = new Color4(1f, 0.93f, 0.45f, 1f);
        t.Outline = new Color4(0.23f, 0.07f, 0.25f, 1f);
        t.sortingLayerName = "Effect";
        t.sortingOrder = FxLabelOrder;
        return t;
    }

    public static readonly Template PopScore = new("PopScore", parent =>
    {
        var o = new SceneObject("PopScore", parent);
        var s = o.AddComponent<PopScore_style>();
        s.Txt = ScoreText(o, 0.3f);
        return o;
    });

    public static readonly Template SmallScore = new("FlySmallScore", parent =>
    {
        var o = new SceneObject("FlySmallScore", parent);
        var s = o.AddComponent<FlySmallScore>();
        s.Txt = ScoreText(o, 0.22f);
        return o;
    });

    /// <summary>Sets the play page's effect templates.</summary>
    public static void AttachEffects(Quillaby.MainPage page, SceneObject pageObject)
    {
        page.Exp_link = SmallExplosion.Template;
        page.Exp_bouns = BonusBurst;
        page.BombExplosion = BombExplosionLink;
        page.Light_link = LightBeam;
        page.RowBomb_link2 = RowStreak;
        page.PopScore_link = PopScore;
        // The bursts of broken rocks, locks and stars come with the obstacles' own templates.
    }
}
