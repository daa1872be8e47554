/*
 * Checks how EventDispatcher registers listeners by event name, calls them and lets them go. Tests
 * make a dispatcher on a fresh scene object, add handlers, dispatch, and then read what the
 * Listener objects recorded. Calls are synchronous: the assertions follow DispatchEvent directly,
 * with no frame run in between.
 */
using Quillaby.Engine;

namespace Quillaby.Engine.Tests;

public class EventDispatcherTests
{
    private sealed class Listener
    {
        public readonly List<EventData> Heard = new();
        public void On(EventData e) => Heard.Add(e);
    }

    /// <summary>
    /// The host is not used here, but asking for it makes sure one exists before the SceneObject is
    /// built.
    /// </summary>
    private static EventDispatcher Make(HeadlessHost _) => new SceneObject("button").AddComponent<EventDispatcher>();

    [Fact]
    public void ADispatchReachesTheListenersOfThatNameWithTheEvent()
    {
        using var host = new HeadlessHost();
        var d = Make(host);
        var a = new Listener();
        var other = new Listener();
        d.AddEventListener("mouse_up", a.On);
        d.AddEventListener("other", other.On);

        d.DispatchEvent("mouse_up", 7);

        var e = Assert.Single(a.Heard);
        Assert.Equal(("mouse_up", d.gameObject, (object?)7), (e.Type, e.Target, e.Data));
        Assert.Empty(other.Heard);
        Assert.True(d.HasEventListener("mouse_up"));
    }

    [Fact]
    public void AddingTheSameListenerTwiceStillCallsItOnce()
    {
        using var host = new HeadlessHost();
        var d = Make(host);
        var a = new Listener();
        d.AddEventListener("mouse_up", a.On);
        // Each use of a.On creates a new delegate object, equal to the last by target and method.
        // Duplicates must therefore be found by equality, not by reference.
        d.AddEventListener("mouse_up", a.On);

        d.DispatchEvent("mouse_up");

        Assert.Single(a.Heard);
    }

    [Fact]
    public void ARemovedListenerHearsNothingAndTheOthersStillDo()
    {
        using var host = new HeadlessHost();
        var d = Make(host);
        var a = new Listener();
        var b = new Listener();
        d.AddEventListener("mouse_up", a.On);
        d.AddEventListener("mouse_up", b.On);

        d.RemoveEventListener("mouse_up", a.On);
        // Removing under a name that has no listeners must do nothing, and must leave b registered
        // for mouse_up.
        d.RemoveEventListener("never added", b.On);
        d.DispatchEvent("mouse_up");

        Assert.Empty(a.Heard);
        Assert.Single(b.Heard);
        d.RemoveEventListener("mouse_up", b.On);
        Assert.False(d.HasEventListener("mouse_up"));
    }

    [Fact]
    public void AListenerMayRemoveItselfWhileTheEventIsDispatched()
    {
        using var host = new HeadlessHost();
        var d = Make(host);
        var b = new Listener();
        int selfCalls = 0;
        void Self(EventData _) { selfCalls++; d.RemoveEventListener("mouse_up", Self); }
        d.AddEventListener("mouse_up", Self);
        // Registered after Self, so it would be the one skipped if the removal shifted the list
        // being walked. The first dispatch calls both and the second only b, giving counts of 1
        // and 2.
        d.AddEventListener("mouse_up", b.On);

        d.DispatchEvent("mouse_up");
        d.DispatchEvent("mouse_up");

        Assert.Equal(1, selfCalls);
        Assert.Equal(2, b.Heard.Count);
    }
}
