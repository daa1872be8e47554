using System.Collections;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>A star particle: it flies along one axis, spins and shrinks, and goes when it has shrunk away.</summary>
public class Effect_starDis : Sprite
{
    public float pos_tmp;
    public float Rot;
    public float Rot_add = 12;
    public float Scale = 1;
    public float Scale_add = 0.04f;
    public float pos_add = -0.04f;
    /// <summary>Particle pictures by kind.</summary>
    public Template[]? Bg;
    public SceneObject? BG;
    /// <summary>1 moves along y, 2 along x.</summary>
    public int power_direct = 1;

    public void init(Hashtable Para)
    {
        int kind = Para["Type"] is { } k ? Convert.ToInt32(k, System.Globalization.CultureInfo.InvariantCulture) : 0;
        float show = Para.ContainsKey("ShowPer") ? Candy.F(Para, "ShowPer") : 5;
        int? direct = null;
        float add = 0;
        if (Para.ContainsKey("power_direct"))
        {
            direct = Convert.ToInt32(Para["power_direct"], System.Globalization.CultureInfo.InvariantCulture);
            add = Candy.F(Para, "power_add");
        }
        float b = Para.ContainsKey("Scale_begin") ? Candy.F(Para, "Scale_begin") : 0.25f;
        float c = Para.ContainsKey("Scale_Cha") ? Candy.F(Para, "Scale_Cha") : 0.16f;
        init(kind, show, direct, add, b, c);
    }

    /// <summary>The particle of picture <paramref name="kind"/>, kept unless a roll of 0 to 9 comes at or
    /// under <paramref name="show"/>; with a <paramref name="direct"/>ion it flies by <paramref name="add"/> a step.</summary>
    public void init(int kind, float show, int? direct, float add, float scaleBegin = 0.25f, float scaleCha = 0.16f)
    {
        // looks only: particles outlive their turn, and must not change what the board draws next
        var rnd = Scene.FxRandom;
        Reset();
        if (direct is { } d)
        {
            power_direct = d;
            pos_add = add;
        }
        float b = scaleBegin, c = scaleCha;

        Scale = b + rnd.Range(-b / 2, b / 2);
        Scale_add = rnd.Range(0, c) + 0.02f;
        pos_add += pos_add > 0 ? rnd.Range(0, pos_add / 2) : rnd.Range(pos_add / 2, 0);
        Rot_add = rnd.Range(1f, 6f) + 8;
        gameObject.LocalScale = new Vector3(Scale, Scale, Scale);

        int n = rnd.Range(0, 10);
        if (show >= n)
        {
            // Rolled away: its picture is never made (it drew no numbers, and would go at once).
            Dispose();
            return;
        }

        if (BG != null && (BG.IsDestroyed || _bgKind != kind))
        {
            // a picture kept from the last use, of another kind
            if (!BG.IsDestroyed) BG.Destroy();
            BG = null;
        }
        if (Bg != null && kind >= 0 && kind < Bg.Length)
        {
            BG ??= Bg[kind].Instantiate(gameObject);
            _bgKind = kind;
            var p = gameObject.WorldPosition;
            BG.WorldPosition = new Vector3(p.X, p.Y, 0);
            foreach (var r in Candy.Renderers(BG))
            {
                r.sortingLayerName = "Effect";
                r.sortingOrder = 1;
            }
        }

        var w = gameObject.WorldPosition;
        float x = w.X + MathF.Sin(rnd.Range(0f, 1f) * MathF.PI) * 0.3f;
        float y = w.Y + MathF.Sin(rnd.Range(0f, 1f) * MathF.PI) * 0.3f;
        pos_tmp = power_direct == 1 ? y : x;
        gameObject.WorldPosition = new Vector3(x, y, 0);
        onEnterFrame(nameof(UpdateEffectBegin), null);
    }

    public void UpdateEffectBegin()
    {
        pos_tmp += pos_add;
        var w = gameObject.WorldPosition;
        gameObject.WorldPosition = power_direct == 1 ? new Vector3(w.X, pos_tmp, 0) : new Vector3(pos_tmp, w.Y, 0);
        Rot += Rot_add;
        gameObject.LocalEuler = new Vector3(0, 0, Rot);
        Scale -= Scale_add;
        gameObject.LocalScale = new Vector3(Scale, Scale, Scale);
        if (Scale < 0.01f)
        {
            RemoveEnterFrame();
            Dispose();
        }
    }

    /// <summary>Made by <see cref="ScenePool.Take"/> from this template: handed back to it when done.</summary>
    public Template? PooledFrom;
    private int _bgKind = -1;

    /// <summary>The state of a new particle, for one taken back from the pool.</summary>
    private void Reset()
    {
        RemoveEnterFrame();
        pos_tmp = 0;
        Rot = 0;
        Rot_add = 12;
        Scale = 1;
        Scale_add = 0.04f;
        pos_add = -0.04f;
        power_direct = 1;
        LastTime = 0;
        DalayTime = 0.018f;
        if (_alpha != 1) alpha = 1;
        gameObject.LocalEuler = default;
        gameObject.LocalScale = Vector3.One;
    }

    public override void Dispose()
    {
        if (PooledFrom != null && !gameObject.IsDestroyed)
        {
            // Kept with its picture, for the next particle.
            RemoveEnterFrame();
            Scene.Pool.Give(PooledFrom, gameObject);
            return;
        }
        if (BG is { IsDestroyed: false }) BG.Destroy();
        BG = null;
        base.Dispose();
    }
}
