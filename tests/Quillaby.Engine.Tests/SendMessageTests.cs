/*
 * Checks how names are resolved at run time: handler names in SendMessage, eases for tweens and
 * sorting layers on renderers. The small components here record their calls, so a test sees who
 * was reached and with what. Unknown names are judged by the exception thrown and by the log line,
 * both of which depend on the scene's StrictNames.
 */
using System.Collections;
using Quillaby.Engine;

namespace Quillaby.Engine.Tests;

public class SendMessageTests
{
    /// <summary>
    /// Holds a protected handler so that the tests also cover one inherited from a base class; with
    /// the private and internal ones in Receiver, they show that visibility does not matter.
    /// </summary>
    private class Base : Component
    {
        public readonly List<string> Calls = new();
        protected void FromBase() => Calls.Add("FromBase()");
    }

    private sealed class Receiver : Base
    {
        public object? Got;
        private void Ping() => Calls.Add("Ping()");
        internal void Take(Hashtable? para) { Calls.Add("Take(1)"); Got = para; }
    }

    private sealed class Bystander : Component { }

    /// <summary>
    /// The argument need not match the method: Ping takes none and is called even when one is sent,
    /// and Take receives null when none is.
    /// </summary>
    [Theory]
    [InlineData("Ping", false, "Ping()")]
    [InlineData("Ping", true, "Ping()")]
    [InlineData("Take", true, "Take(1)")]
    [InlineData("Take", false, "Take(1)")]
    [InlineData("FromBase", false, "FromBase()")]
    public void CallsTheMethodOfThatExactNameWithOrWithoutTheArgument(string name, bool withArg, string expected)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        o.AddComponent<Bystander>();
        var r = o.AddComponent<Receiver>();
        var table = new Hashtable { ["k"] = 1 };

        o.SendMessage(name, withArg ? table : null);

        Assert.Equal(new[] { expected }, r.Calls);
        if (name == "Take") Assert.Same(withArg ? table : null, r.Got);
        // Bystander has no such method, but one component that answers is enough to keep the name
        // out of the log.
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains(name, StringComparison.Ordinal));
    }

    [Fact]
    public void EveryComponentThatHasTheHandlerIsCalled()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var a = o.AddComponent<Receiver>();
        o.AddComponent<Bystander>();
        var b = o.AddComponent<Receiver>();

        o.SendMessage("Ping");

        Assert.Single(a.Calls);
        Assert.Single(b.Calls);
    }

    /// <summary>
    /// The match is case-sensitive, so "ping" does not find Ping.
    /// </summary>
    [Theory]
    [InlineData("ping", true)]
    [InlineData("PING", true)]
    [InlineData("Pong", false)]
    public void AnUnknownNameCallsNothingAndWritesOneErrorWhenStrictElseOneWarning(string name, bool strict)
    {
        using var host = new HeadlessHost();
        host.Scene.StrictNames = strict;
        var o = new SceneObject("box");
        var r = o.AddComponent<Receiver>();

        // Strict mode logs the error and then throws; otherwise the send returns normally after a
        // warning. Either way one line names both the handler and the object.
        if (strict) Assert.Throws<UnknownNameException>(() => o.SendMessage(name, new Hashtable()));
        else o.SendMessage(name, new Hashtable());

        Assert.Empty(r.Calls);
        var lines = host.Log.Lines.Where(l => l.Contains(name, StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.StartsWith(strict ? "error: unknown handler" : "warn: unknown handler", lines[0], StringComparison.Ordinal);
        Assert.Contains("box", lines[0], StringComparison.Ordinal);
        // a send that may go unanswered says nothing
        Assert.False(Handlers.TrySend(o, name));
        // Still one line in total, so TrySend has added none and reports the miss only through its
        // false result.
        Assert.Single(host.Log.Lines, l => l.Contains(name, StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnknownEaseOrSortingLayerIsReportedWhereItIsNamedAndNeverTakenSilently()
    {
        using var host = new HeadlessHost(setup: TestSetup.Tall);
        var o = new SceneObject("box");
        var pic = o.AddComponent<SpriteRenderer>();

        pic.sortingLayerName = "UI";
        host.Scene.Tweens.MoveTo(o, System.Numerics.Vector3.One, 1f, Ease.Linear);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("unknown", StringComparison.Ordinal));
        Assert.Equal(5, pic.LayerIndex);

        // Ends in a lower-case L, not a capital I, so it looks like "UI" but is another name.
        Assert.Throws<UnknownNameException>(() => pic.sortingLayerName = "Ul");
        Assert.Throws<UnknownNameException>(() => host.Scene.Tweens.MoveTo(o, System.Numerics.Vector3.One, 1f, "easeOutBak"));

        Assert.Contains("error: unknown sorting layer \"Ul\" on box", host.Log.Lines);
        Assert.Contains("error: unknown ease \"easeOutBak\" for a tween of box", host.Log.Lines);
        host.Scene.StrictNames = false;
        // The rejected name has stayed on the renderer despite the exception. Reading LayerIndex
        // looks it up again, now without strict names, so it gives 2 and logs the warning checked
        // below.
        Assert.Equal(2, pic.LayerIndex); // in a release run: drawn on the default layer, after a warning
        Assert.Contains("warn: unknown sorting layer \"Ul\" on box", host.Log.Lines);
    }

    [Fact]
    public void AHandlerThatDestroysItsObjectStopsTheCallThere()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        // Added before the receiver, because handlers run in the order in which components were
        // added; the other way round, the receiver would be called before the object is destroyed.
        var killer = o.AddComponent<Killer>();
        var after = o.AddComponent<Receiver>();

        o.SendMessage("Ping");

        Assert.Equal(1, killer.Pings);
        Assert.True(o.IsDestroyed);
        Assert.Empty(after.Calls);
    }

    private sealed class Killer : Component
    {
        public int Pings;
        public void Ping() { Pings++; gameObject.Destroy(); }
    }
}
