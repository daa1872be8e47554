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

    // The count, on the scene's one clock: it begins when the timer is started (not at its next frame),
    // so every wait lands on the frame it names. LastTime mirrors it for those who read the field.
    private bool _counting;
    private double _since, _pausedAt;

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
        BeginCount();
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
        BeginCount();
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
        BeginCount();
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

    /// <summary>A cleared timer counts from now; one started again without a clear keeps its count.</summary>
    private void BeginCount()
    {
        if (_counting) return;
        _counting = true;
        _since = gameObject.Scene.Now;
        LastTime = (float)_since;
    }

    public void UpdateTimeValue(float t)
    {
        if (Running) timeValue = t;
    }

    public void PauseTimer()
    {
        if (Running && !Pause)
        {
            _pausedAt = gameObject.Scene.Now;
            PauseTimes = (float)_pausedAt;
            Pause = true;
        }
    }

    public void ResumeTimer()
    {
        if (!Pause) return;
        Pause = false;
        if (!_counting) return;
        _since += gameObject.Scene.Now - _pausedAt;
        LastTime = (float)_since;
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
        if (!_counting) return timeValue;
        float left = timeValue - (float)(Now - _since);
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
        _counting = false;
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

    private double Now => gameObject.Scene.Now;

    private bool Due(double span) => gameObject.Scene.IsDue(_since, span);

    /// <summary>The count starts over at <paramref name="at"/>.</summary>
    private void CountFrom(double at)
    {
        _since = at;
        LastTime = (float)at;
    }
    private object? _percent;

    // Called for every timer every frame: compiled fully optimised at once (see Scene.Frame).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void LateUpdate()
    {
        if (!Running || Pause) return;
        double now = Now;
        if (!_counting)
        {
            // started some other way than the three starts: the count begins here
            _counting = true;
            CountFrom(now);
        }
        if (DelayTime > 0)
        {
            if (!Due(DelayTime)) return;
            // the interval counts from the moment the delay ended, not from a frame later
            CountFrom(_since + DelayTime);
            DelayTime = 0;
        }
        switch (loopType)
        {
            case 1f:
                if (Due(timeValue))
                {
                    CountFrom(now);
                    if (updateHandle != null) CallBack(updateHandle, updatePara);
                }
                break;
            case 2f:
                if (Due(timeValue))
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
                float p = Math.Clamp((float)((now - _since) / timeValue), 0f, 0.99999f);
                if (updatePara.ContainsKey("Percent")) updatePara.Remove("Percent");
                // One box a timer, written over each frame, instead of a new one every frame: the handlers
                // read the value at once and keep nothing of it.
                if (_percent == null) _percent = p;
                else Unsafe.Unbox<float>(_percent) = p;
                updatePara.Add("Percent", _percent);
                if (updateHandle != null) CallBack(updateHandle, updatePara);
                break;
            case 3f:
                if (Due(timeValue))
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
        Handlers.Send(target, callbackType, callbackPara, ref _lookup);
    }

    // the handler this timer calls, resolved once for the type it is sent to
    private Handlers.Lookup _lookup;
}
