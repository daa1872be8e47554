using System.Collections;
using System.Runtime.CompilerServices;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>Calls a named handler after a time, at an interval, or every frame with a progress value.</summary>
public class IntervalTimer : Component
{
    public bool Running;
    public bool Pause;
    public float PauseTimes;
    public string? updateHandle;
    public SceneObject? updatetarget;
    public Hashtable? updatePara;
    public float timeValue;
    public float LastTime;
    public float loopType;
    public float DelayTime;
    public string? completeHandle;
    public Hashtable? completePara;

    /// <summary>Makes a timer from a template under its owner, named "Timer_" and the count, cleared.</summary>
    public static IntervalTimer Make(Template? template, SceneObject owner)
    {
        var go = template != null ? template.Instantiate(owner) : new SceneObject("Timer", owner);
        var t = go.GetComponent<IntervalTimer>() ?? go.AddComponent<IntervalTimer>();
        var game = GameSession.Of(owner.Scene);
        go.Name = "Timer_" + game.TimerCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        game.TimerCount++;
        t.ClearInterval();
        return t;
    }

    public override void Awake() { }

    public void StartIntervalLoop(string? OnUpdate, Hashtable? OnUpdatePara, SceneObject? Target, float time, float delay)
    {
        updatetarget = Target;
        updateHandle = OnUpdate;
        updatePara = OnUpdatePara;
        timeValue = time;
        DelayTime = delay;
        loopType = 1;
        Running = true;
    }

    public void StartIntervalOneTime(string? OnComplete, Hashtable? OnCompletePara, SceneObject? Target, float time, float delay)
    {
        updatetarget = Target;
        updateHandle = OnComplete;
        updatePara = OnCompletePara;
        timeValue = time;
        DelayTime = delay;
        loopType = 3;
        Running = true;
    }

    public void StartIntervalLoopInTimer(string? OnUpdate, Hashtable? OnUpdatePara, SceneObject? Target, string? OnComplete, Hashtable? OnCompletePara, float Limittime, float delay)
    {
        loopType = 2;
        updatetarget = Target;
        updateHandle = OnUpdate;
        updatePara = OnUpdatePara;
        timeValue = Limittime;
        DelayTime = delay;
        completeHandle = OnComplete;
        completePara = OnCompletePara ?? OnUpdatePara;
        Running = true;
    }

    public void UpdateTimeValue(float t)
    {
        if (Running) timeValue = t;
    }

    public void PauseTimer()
    {
        if (Running && !Pause)
        {
            PauseTimes = Now;
            Pause = true;
        }
    }

    public void ResumeTimer()
    {
        if (!Pause) return;
        Pause = false;
        // A timer paused before its first frame has not begun counting: it starts afresh.
        if (LastTime != 0) LastTime += Now - PauseTimes;
    }

    public void ChangeCompletePara(string Key, object? Value)
    {
        if (updatePara == null) return;
        if (updatePara.ContainsKey(Key)) updatePara.Remove(Key);
        updatePara.Add(Key, Value);
    }

    public object? GetCompleteParavalue(string Key)
    {
        if (updatePara == null || !updatePara.ContainsKey(Key)) return null;
        var v = updatePara[Key];
        updatePara.Remove(Key);
        return v;
    }

    public float GetOnTimeLeftTime()
    {
        if (!Running) return 0;
        if (LastTime == 0) return timeValue;
        float left = timeValue - (Now - LastTime);
        return left > 0 ? left : 0;
    }

    public bool isRunning() => Running;

    public void ClearInterval()
    {
        Running = false;
        updatePara = null;
        updateHandle = null;
        updatetarget = null;
        LastTime = 0;
        loopType = 0;
        DelayTime = 0;
        completeHandle = null;
        completePara = null;
    }

    public void Dispose()
    {
        ClearInterval();
        if (!gameObject.IsDestroyed) gameObject.Destroy();
    }

    private float Now => gameObject.Scene.Time;
    private object? _percent;

    public override void LateUpdate()
    {
        if (!Running || Pause) return;
        float now = Now;
        if (LastTime == 0) LastTime = now;
        if (DelayTime > 0)
        {
            if (now - LastTime >= DelayTime)
            {
                DelayTime = 0;
                LastTime = 0;
            }
            return;
        }
        switch (loopType)
        {
            case 1f:
                if (now - LastTime >= timeValue)
                {
                    LastTime = now;
                    if (updateHandle != null) CallBack(updateHandle, updatePara);
                }
                break;
            case 2f:
                if (timeValue <= now - LastTime)
                {
                    Running = false;
                    if (completeHandle != null) CallBack(completeHandle, completePara);
                    break;
                }
                if (updatePara == null)
                {
                    // started without any table: the complete handler still gets the one holding "Percent"
                    updatePara = new Hashtable();
                    completePara ??= updatePara;
                }
                float p = (now - LastTime) / timeValue;
                if (updatePara.ContainsKey("Percent")) updatePara.Remove("Percent");
                // One box a timer, written over each frame, instead of a new one every frame: the handlers
                // read the value at once and keep nothing of it.
                if (_percent == null) _percent = p;
                else Unsafe.Unbox<float>(_percent) = p;
                updatePara.Add("Percent", _percent);
                if (updateHandle != null) CallBack(updateHandle, updatePara);
                break;
            case 3f:
                if (now - LastTime >= timeValue)
                {
                    Running = false;
                    if (updateHandle != null) CallBack(updateHandle, updatePara);
                }
                break;
        }
    }

    private void CallBack(string callbackType, Hashtable? callbackPara)
    {
        var target = updatetarget is { IsDestroyed: false } ? updatetarget : gameObject;
        if (target.IsDestroyed) return;
        Handlers.Send(target, callbackType, callbackPara);
    }
}
