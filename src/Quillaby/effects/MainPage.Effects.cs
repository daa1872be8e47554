using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>Short-lived effects the board asks for; each removes itself and nothing waits for them.</summary>
public partial class MainPage
{
    /// <summary>The small explosion of a removed tile.</summary>
    public Template? Exp_link;
    /// <summary>The burst of a bonus-time hit.</summary>
    public Template? Exp_bouns;
    /// <summary>The area-bomb explosion (carries <see cref="Explosion"/>).</summary>
    public Template? BombExplosion;
    /// <summary>The colour-bomb beam (carries <see cref="lightShowScipt"/>).</summary>
    public Template? Light_link;
    /// <summary>The row or column streak (<see cref="Effect_RowBomb"/>).</summary>
    public Template? RowBomb_link2;

    /// <summary>The burst of a bonus-time hit at world (x, y, z).</summary>
    public void ShowExplisionEffect(float postion_x, float postion_y, float postion_z)
    {
        if (Exp_bouns == null) return;
        var o = Exp_bouns.Instantiate(gameObject);
        o.WorldPosition = new Vector3(postion_x, postion_y, postion_z);
        o.LocalEuler = Vector3.Zero;
        OnEffectLayer(o);
    }

    /// <summary>A small explosion at world (x, y), under the board's layer of flying pieces.</summary>
    public void ShowExpAtPos(float x, float y)
    {
        var parent = fly is { IsDestroyed: false } ? fly : gameObject;
        // One for every tile taken: each goes back to the scene's pool when its flash has faded.
        var template = Exp_link ?? SmallExplosion.Template;
        var o = Scene.Pool.Take(template, parent);
        if (o.GetComponent<RemoveAnim>() is { } remove)
        {
            // reduced motion: the pop keeps its time but does not flash
            if (o.GetComponent<EffectAnim>() is { } anim) anim.FromAlpha = Scene.ReduceMotion ? 0 : 1;
            if (remove.PooledFrom != null) o.GetComponent<EffectAnim>()?.Restart();
            remove.PooledFrom = template;
        }
        o.WorldPosition = new Vector3(x, y, 0);
    }

    /// <summary>The area-bomb explosion at world (x, y).</summary>
    public void ShowBombExplosion(float x, float y)
    {
        if (BombExplosion == null) return;
        var o = BombExplosion.Instantiate(gameObject);
        o.WorldPosition = new Vector3(x, y, 0);
        o.LocalEuler = Vector3.Zero;
        OnEffectLayer(o);
    }

    /// <summary>The beam from a colour bomb at (start_x, start_y) to a victim at (end_x, end_y), world units.</summary>
    public void ShowLightEffect(float start_x, float start_y, float end_x, float end_y)
    {
        if (Light_link == null) return;
        float dx = end_x - start_x, dy = end_y - start_y;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float angle = MathF.Atan2(dy, dx) * 57.29578f;
        var o = Light_link.Instantiate(gameObject);
        o.WorldPosition = new Vector3(start_x, start_y, 0);
        o.LocalEuler = new Vector3(0, 0, angle);
        // The beam picture is 4 world units long from its pivot, so it reaches the victim.
        o.LocalScale = new Vector3(d * 0.25f, 1, d * 0.25f);
    }

    /// <summary>A streak of direction Type (1 row, 2 column) centred at world (xx, yy).</summary>
    public void ShowRowExp(int Type, float xx, float yy)
    {
        if (RowBomb_link2 == null) return;
        var o = RowBomb_link2.Instantiate(gameObject);
        o.WorldPosition = new Vector3(xx, yy, 0);
        o.GetComponent<Effect_RowBomb>()?.init(Type);
    }

    /// <summary>The streak of a row blast along its row, or of a column blast along its column.</summary>
    public void ShowRowBombEffect(float x, float y, int Rtype)
    {
        if (Rtype == GameConfig.RowBomb) ShowRowExp(1, 0, y);
        else if (Rtype == GameConfig.ColBomb) ShowRowExp(2, x, 0);
    }

    private static void OnEffectLayer(SceneObject o)
    {
        foreach (var r in Candy.Renderers(o)) r.sortingLayerName = "Effect";
    }
}
