using System.Collections;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>Counts a number display up to a new total, a step per tick, then calls a handler by name.</summary>
public class ChangeTweenNum : NumEffect
{
    public int AddScore;
    public string? Callback;
    public SceneObject? CallbackTarget;
    public int tmp_add = 5;
    public float delay;

    public ChangeTweenNum()
    {
        Name = "ChangeTweenNum";
        DalayTime = 0.018f;
    }

    public override void init(GameScoreScript Target, int tScore, Hashtable? Value)
    {
        base.init(Target, tScore, Value);
        Callback = Value?["Callback"] as string;
        CallbackTarget = Value?["CallbackTarget"] switch
        {
            SceneObject o => o,
            Component c => c.gameObject,
            _ => null,
        };
        AddScore = 0;
        ShowScore();
    }

    public override void reInit(int initScore)
    {
        score = initScore;
        AddScore = 0;
        tmp_add = 5;
        ShowScore();
    }

    public override void Change(Hashtable? Value)
    {
        int a = IntOf(Value, "Score") + AddScore;
        int step = IntOf(Value, "add");
        // A step of 0 (or a nonsense negative one, which would never finish) counts by 5.
        tmp_add = step > 0 ? step : 5;
        AddScore = a;
        DalayTime = a < 30 ? 0.2f : a < 100 ? 0.02f : 0.01f;
        RemoveEnterFrame();
        if (Has(Value, "delay")) delay = FloatOf(Value, "delay");
        // Any start still waiting is dropped, whichever way this change starts: a stale start
        // firing after the count is done would call the callback a second time.
        Scene.Routines.StopAll(gameObject);
        if (delay > 0)
            Scene.Routines.After(gameObject, delay, () => onEnterFrame(nameof(ScoreAddScore), null));
        else
            onEnterFrame(nameof(ScoreAddScore), null);
    }

    /// <summary>Per-frame handler: one step of the count, or the callback once nothing is left.</summary>
    public void ScoreAddScore()
    {
        if (AddScore > 0)
        {
            int step = Math.Min(tmp_add, AddScore);
            score += step;
            AddScore -= step;
            ShowScore();
            return;
        }
        RemoveEnterFrame();
        AddScore = 0;
        if (Callback != null && CallbackTarget is { IsDestroyed: false })
            Handlers.Send(CallbackTarget, Callback);
    }

    public override void Dispose()
    {
        if (!gameObject.IsDestroyed) Scene.Routines.StopAll(gameObject);
        Callback = null;
        CallbackTarget = null;
        base.Dispose();
    }
}
