/*
 * Checks how Handlers.Send fits an argument to a method found by name on a component. The Send
 * helper sets up a host and an object with a Taker, makes the call and returns what the handler
 * recorded. Accepted arguments are listed in the Calls table; misfits and handler exceptions have
 * tests of their own and come out through the helper.
 */
using Quillaby.Engine;

namespace Quillaby.Engine.Tests;

/// <summary>What a named handler receives, and what it throws, whatever way the call is made.</summary>
public class HandlerArgumentTests
{
    private sealed class Taker : Component
    {
        public readonly List<object?> Got = new();
        /// <summary>
        /// Handlers are private, so the lookup by name has to reach non-public methods.
        /// </summary>
        private void TakeInt(int v) => Got.Add(v);
        private void TakeDouble(double v) => Got.Add(v);
        private void TakeText(string? v) => Got.Add(v);
        private void TakeNullable(int? v) => Got.Add(v);
        private int Answer() { Got.Add("answered"); return 42; }
        private bool AnswerWith(int v) { Got.Add(v); return true; }
        private void Fail() => throw new InvalidOperationException("from the handler");
    }

    private static List<object?> Send(string handler, object? arg)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var t = o.AddComponent<Taker>();
        // True means a handler was found and called; its return value, such as Answer's 42, is not
        // passed on.
        Assert.True(Handlers.Send(o, handler, arg));
        return t.Got;
    }

    /// <summary>
    /// Columns are handler, argument and expected record. Null becomes 0 for a plain int, ints and
    /// floats widen to double, and Answer, which takes no parameter, is called even when given 9.
    /// </summary>
    public static TheoryData<string, object?, object?> Calls => new()
    {
        { "TakeInt", 7, 7 },
        { "TakeInt", null, 0 },
        { "TakeDouble", 2.5, 2.5 },
        { "TakeDouble", 3, 3.0 },
        { "TakeDouble", 4f, 4.0 },
        { "TakeText", "x", "x" },
        { "TakeText", null, null },
        { "TakeNullable", 5, 5 },
        { "TakeNullable", null, null },
        { "Answer", null, "answered" },
        { "Answer", 9, "answered" },
        { "AnswerWith", 11, 11 },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void TheHandlerGetsTheArgumentAsReflectionWouldPassIt(string handler, object? arg, object? expected)
    {
        var got = Send(handler, arg);

        Assert.Equal(new[] { expected }, got);
    }

    /// <summary>
    /// 2.5 is refused for an int rather than cut to 2; only widening is allowed.
    /// </summary>
    [Theory]
    [InlineData("TakeInt", "seven")]
    [InlineData("TakeText", 3)]
    [InlineData("TakeInt", 2.5)]
    public void AnArgumentThatDoesNotFitIsRefusedAsBefore(string handler, object arg)
    {
        Assert.Throws<ArgumentException>(() => Send(handler, arg));
    }

    [Fact]
    public void WhatAHandlerThrowsReachesTheCallerAsItself()
    {
        // Assert.Throws wants this exact type, so a TargetInvocationException wrapped around it,
        // as reflection produces by default, would fail.
        var e = Assert.Throws<InvalidOperationException>(() => Send("Fail", null));

        Assert.Equal("from the handler", e.Message);
    }
}
