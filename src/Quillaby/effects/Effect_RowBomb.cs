using System.Collections;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>
/// The streak of a row or column blast: it stretches along the line with a back-out swing, throws one
/// star particle per frame away from its centre, fades over its last 40 % and goes after 0.4 s.
/// </summary>
public class Effect_RowBomb : Sprite
{
    public Template? StarDis_link;
    public Template? TimerLink;
    public Template? RowBomb_BG_link;
    public IntervalTimer? moving2;
    public SceneObject? RowBomb_BG_Obj;
    public float MaxScaleX = 2, MaxScaleY = 1.2f;
    public float InitScaleX = 0.5f, InitScaleY = 1;
    public int Bomb_direct = 1;

    /// <summary>How long the streak runs, seconds.</summary>
    public const float Duration = 0.4f;

    public void init(int Direct)
    {
        Bomb_direct = Direct;
        moving2 = IntervalTimer.Make(TimerLink, gameObject);
        if (RowBomb_BG_link != null)
        {
            RowBomb_BG_Obj = RowBomb_BG_link.Instantiate(gameObject);
            var p = gameObject.WorldPosition;
            RowBomb_BG_Obj.WorldPosition = new Vector3(p.X, p.Y, 0);
            if (Direct == 2) RowBomb_BG_Obj.LocalEuler = new Vector3(0, 0, 90);
            // Until the first step the streak shows at its start size.
            RowBomb_BG_Obj.LocalScale = new Vector3(InitScaleX, InitScaleY, 0);
        }
        moving2.StartIntervalLoopInTimer(nameof(OnMoveFonting), new Hashtable(), gameObject, nameof(OnMoveFontComplete), null, Duration, 0);
    }

    /// <summary>Back-out curve: 0 at p 0, about 1.037 at p 2/3, 1 at p 1.</summary>
    public static float Swing(float p)
    {
        float t = p - 1;
        return t * t * (2 * t + 1) + 1;
    }

    /// <summary>Alpha of the streak at progress p: whole up to 0.6, then down to nothing.</summary>
    public static float StreakAlpha(float p) => p > 0.6f ? (1 - p) / 0.6f : 1;

    public void OnMoveFonting(Hashtable Para)
    {
        float p = Candy.F(Para, "Percent");
        if (RowBomb_BG_Obj is { IsDestroyed: false } && p > 0.6f) ApplyAlpha(RowBomb_BG_Obj, StreakAlpha(p));
        float e = Swing(p);
        // looks only, like every effect: the board's own draws stay the board's
        var rnd = Scene.FxRandom;
        float ox, oy, power;
        if (Bomb_direct == 1)
        {
            ox = rnd.Range(-3 * e, 3 * e);
            oy = rnd.Range(-0.25f, 0.05f);
            power = ox > 0 ? 0.06f : -0.06f;
        }
        else
        {
            ox = rnd.Range(-0.25f, 0.05f);
            oy = rnd.Range(-3 * e, 3 * e);
            power = oy > 0 ? 0.06f : -0.06f;
        }
        var w = gameObject.WorldPosition;
        CreateDisStar(w.X + ox, w.Y + oy, power);
        if (RowBomb_BG_Obj is { IsDestroyed: false })
            RowBomb_BG_Obj.LocalScale = new Vector3(
                InitScaleX - e * (InitScaleX - MaxScaleX), InitScaleY - e * (InitScaleY - MaxScaleY), 0);
    }

    public void OnMoveFontComplete(Hashtable Para) => Dispose();

    public static float easeOutBack(float start, float end, float value)
    {
        value -= 1;
        return (end - start) * (value * value * (2 * value + 1) + 1) + start;
    }

    /// <summary>One star particle at world (tmp_x, tmp_y) flying along the streak's line.</summary>
    public void CreateDisStar(float tmp_x, float tmp_y, float pow_add)
    {
        // with reduced motion one frame in four keeps its particle
        if (StarDis_link == null || (Scene.ReduceMotion && Scene.FrameCount % 4 != 0)) return;
        // Particles come by the hundred a minute: each goes back to the scene's pool when it has shrunk away.
        var o = Scene.Pool.Take(StarDis_link, null);
        o.WorldPosition = new Vector3(tmp_x, tmp_y, 0);
        if (o.GetComponent<Effect_starDis>() is { } star)
        {
            star.PooledFrom = StarDis_link;
            star.init(1, 0, Bomb_direct == 1 ? 2 : 1, pow_add);
        }
    }

    public override void Dispose()
    {
        if (RowBomb_BG_Obj is { IsDestroyed: false }) RowBomb_BG_Obj.Destroy();
        RowBomb_BG_Obj = null;
        moving2?.Dispose();
        moving2 = null;
        base.Dispose();
    }
}
