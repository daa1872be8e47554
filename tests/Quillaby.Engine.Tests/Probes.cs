using System.Collections;
using Quillaby.Engine;

namespace Quillaby.Engine.Tests;

/// <summary>One thing that happened, in the frame it happened.</summary>
internal readonly record struct Entry(string What, string Who, long Frame);

/// <summary>Writes every hook the frame loop calls into a shared journal.</summary>
internal class Probe : Component
{
    public List<Entry> Journal = new();
    public string Id = "";
    public Action<Probe, string>? OnHook;

    protected void Note(string what)
    {
        Journal.Add(new Entry(what, Id, Scene.FrameCount));
        OnHook?.Invoke(this, what);
    }

    public override void Start() => Note("Start");
    public override void Update() => Note("Update");
    public override void LateUpdate() => Note("LateUpdate");
    public override void OnDestroy() => Note("OnDestroy");
    public override void OnPointerDown() => Note("Down");
    public override void OnPointerUp() => Note("Up");
    public override void OnPointerDrag() => Note("Drag");

    // named handlers reached through SendMessage, tweens and routines
    private void TweenDone() => Note("TweenDone");
    private void TweenStarted() => Note("TweenStarted");
    public List<object?> Args = new();
    public void TakeArg(object? arg) { Args.Add(arg); Note("TakeArg"); }
}

internal static class Screen
{
    /// <summary>The 480 x 800 headless screen shows 4.8 x 8 world units centred on the origin.</summary>
    public static (float X, float Y) Of(float worldX, float worldY) => (240 + worldX * 100, 400 - worldY * 100);
}

internal static class Probes
{
    public static Probe Make(string id, List<Entry> journal, SceneObject? parent = null)
    {
        var o = new SceneObject(id, parent);
        return o.AddComponent(new Probe { Id = id, Journal = journal });
    }

    public static IEnumerable<Entry> Of(this List<Entry> journal, string who) => journal.Where(e => e.Who == who);

    public static IEnumerator Once(Action a)
    {
        a();
        yield break;
    }
}
