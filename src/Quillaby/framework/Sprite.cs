using System.Collections;
using System.Runtime.CompilerServices;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>The display object: opacity that also sets visibility, uniform scale, positions in design pixels
/// and an optional per-frame handler called by name.</summary>
public class Sprite : GamePart
{
    public float _alpha = 1;
    private bool _runing;

    /// <summary>Whether the per-frame handler runs; while it does not, the frame skips this Update.</summary>
    public bool Runing
    {
        get => _runing;
        set
        {
            _runing = value;
            UpdateIdle = !value;
        }
    }

    public Sprite() => UpdateIdle = true;
    public float LastTime;
    public float DalayTime = 0.018f;
    public string? UpdateHandle;
    public Hashtable? UpdatePara;

    public float alpha
    {
        get => _alpha;
        set
        {
            _alpha = value;
            ApplyAlpha(gameObject, value);
        }
    }

    public bool visible
    {
        get => _alpha > 0;
        set
        {
            if (value)
            {
                // Showing restores full opacity: a sprite at 0.5 goes to 1, not back to an earlier
                // value.
                if (_alpha != 1)
                {
                    _alpha = 1;
                    ApplyAlpha(gameObject, 1);
                }
                var col = GetComponent<Collider2D>();
                if (col != null) col.Enabled = true;
            }
            else
            {
                if (_alpha == 0) return;
                _alpha = 0;
                ApplyAlpha(gameObject, 0);
                var col = GetComponent<Collider2D>();
                if (col != null) col.Enabled = false;
            }
        }
    }

    /// <summary>Children first, depth first, then the object: every renderer to white with alpha a.</summary>
    public static void ApplyAlpha(SceneObject o, float a)
    {
        foreach (var ch in o.Children) ApplyAlpha(ch, a);
        foreach (var c in o.Components)
        {
            // A sprite's tint is overwritten with white, while text keeps its own colour and
            // changes only in alpha.
            if (c is SpriteRenderer sr) sr.color = new Color4(1, 1, 1, a);
            else if (c is TextRenderer tr) tr.color = tr.color with { A = a };
        }
    }

    public float scale
    {
        get => gameObject.LocalScale.X;
        set => gameObject.LocalScale = new System.Numerics.Vector3(value, value, value);
    }

    /// <summary>
    /// 100 design pixels make one world unit, so x = 250 lands at 2.5; z is reset to 0.
    /// </summary>
    public void SetPostion(float x, float y) => gameObject.WorldPosition = new System.Numerics.Vector3(x / 100f, y / 100f, 0);

    public void SetLocalPostion(float x, float y) => gameObject.LocalPosition = new System.Numerics.Vector3(x / 100f, y / 100f, 0);

    public void onEnterFrame(string updateHandle, Hashtable? updatePara)
    {
        // Zero marks the clock as unstarted, so Update takes its own time as the start.
        LastTime = 0;
        UpdateHandle = updateHandle;
        UpdatePara = updatePara;
        Runing = true;
    }

    public void RemoveEnterFrame()
    {
        Runing = false;
        UpdateHandle = null;
        UpdatePara = null;
    }

    public bool isRunning() => Runing;

    public virtual void Dispose()
    {
        RemoveEnterFrame();
        if (!gameObject.IsDestroyed) gameObject.Destroy();
    }

    // Called for every sprite every frame: compiled fully optimised at once (see Scene.Frame).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Update()
    {
        if (!Runing) return;
        float now = Time;
        if (LastTime == 0) LastTime = now;
        if (now - LastTime < DalayTime) return;
        LastTime = now;
        string? h = UpdateHandle;
        if (h == null) return;
        if (UpdatePara != null && UpdatePara.ContainsKey("target") && UpdatePara["target"] is SceneObject target)
            Handlers.Send(target, h, UpdatePara, ref _updateLookup);
        else if (UpdatePara != null && UpdatePara.ContainsKey("target") && UpdatePara["target"] is Component tc)
            Handlers.Send(tc.gameObject, h, UpdatePara, ref _updateLookup);
        else
            Handlers.Send(gameObject, h, UpdatePara, ref _updateLookup);
    }

    // the per-frame handler, resolved once for the type it is sent to
    private Handlers.Lookup _updateLookup;
}

/// <summary>A plain background display object.</summary>
public class BackGround : Sprite { }
