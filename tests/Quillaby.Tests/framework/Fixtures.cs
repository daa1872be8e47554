using System.Collections;
using Quillaby.Engine;

namespace Quillaby.Tests.Framework;

/// <summary>A fresh host, and so a fresh game, for each test.</summary>
public abstract class FrameworkTest : IDisposable
{
    protected const float F = HeadlessHost.FrameTime;
    protected readonly HeadlessHost Host;

    protected FrameworkTest()
    {
        Host = QuillabyApp.Headless();
    }

    protected Scene Scene => Host.Scene;

    /// <summary>Frames needed for at least <paramref name="seconds"/> to pass.</summary>
    protected static int FramesFor(float seconds) => (int)Math.Ceiling(seconds * 60 - 1e-4);

    public void Dispose()
    {
        Host.Dispose();
    }
}

/// <summary>Named handlers that note when they were called and with what.</summary>
internal sealed class Receiver : Component
{
    public readonly record struct Call(string Name, float Time, long Frame, Hashtable? Para, float? Percent);

    public readonly List<Call> Calls = new();
    /// <summary>Runs inside the handler, after the call is noted.</summary>
    public Action<Call>? Then;

    private void Note(string name, Hashtable? para)
    {
        var c = new Call(name, Time, Scene.FrameCount, para, para?["Percent"] as float?);
        Calls.Add(c);
        Then?.Invoke(c);
    }

    public void OnTick(Hashtable? para) => Note("OnTick", para);
    public void OnProgress(Hashtable? para) => Note("OnProgress", para);
    public void OnDone(Hashtable? para) => Note("OnDone", para);
    public void OnFrame(Hashtable? para) => Note("OnFrame", para);

    public IEnumerable<Call> Named(string name) => Calls.Where(c => c.Name == name);
}

/// <summary>Runs an action in its Update on one chosen frame.</summary>
internal sealed class AtFrame : Component
{
    public long At;
    public Action? Do;
    public override void Update() { if (Scene.FrameCount == At) Do?.Invoke(); }
}
