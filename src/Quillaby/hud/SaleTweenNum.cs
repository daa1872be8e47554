using System.Collections;
using System.Numerics;

namespace Quillaby;

/// <summary>Shows a new value at once and makes the display swell to 1.5 and shrink back.</summary>
public class SaleTweenNum : NumEffect
{
    public float SaledoTime = 0.3f;
    public float SaleCurTime;
    public bool DoBack;

    public SaleTweenNum()
    {
        Name = "SaleTweenNum";
        DalayTime = 0.01f;
    }

    public override void init(GameScoreScript Target, int tScore, Hashtable? Value)
    {
        this.Target = Target;
        score = tScore;
    }

    public override void reInit() => score = 0;

    public override void Change(Hashtable? Value)
    {
        if (Has(Value, "Score")) score = IntOf(Value, "Score");
        // The digits are laid out in world units; do it at rest size so a value that comes
        // in mid-swell does not leave them squeezed together once the display shrinks back.
        // The restarted swell begins from 1 anyway.
        if (isRunning()) SetTargetScale(Vector3.One);
        ShowScore();
        DoBack = false;
        SaleCurTime = 0;
        onEnterFrame(nameof(UpdateTween), null);
    }

    /// <summary>Per-frame handler of the swell.</summary>
    public void UpdateTween()
    {
        float now = Time;
        if (SaleCurTime == 0) SaleCurTime = now;
        float t = now - SaleCurTime;
        if (t < SaledoTime)
        {
            float s = 1 + linear(DoBack ? 0.5f : 0, DoBack ? 0 : 0.5f, t / SaledoTime);
            SetTargetScale(new Vector3(s, s, s));
        }
        else if (DoBack)
        {
            SetTargetScale(Vector3.One);
            RemoveEnterFrame();
        }
        else
        {
            SaleCurTime = 0;
            DoBack = true;
        }
    }

    public float linear(float start, float end, float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        return start + (end - start) * value;
    }

    private void SetTargetScale(Vector3 s)
    {
        if (Target != null && !Target.IsDestroyed) Target.gameObject.LocalScale = s;
    }
}
