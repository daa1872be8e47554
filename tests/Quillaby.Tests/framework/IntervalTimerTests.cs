/*
 * Runs IntervalTimer on a headless host and checks on which frame its handlers are called and with
 * which table. A fresh timer is made for each test on an owner object whose Receiver notes the
 * name, time, frame and parameters of each call. Handlers are found by name on the target object,
 * and the receiver's Then hook lets a test act from inside a call. Frames are a fixed 1/60 s, so
 * waits are checked as whole frame counts, rounded up by FramesFor.
 */
using System.Collections;
using Quillaby.Engine;

namespace Quillaby.Tests.Framework;

/// <summary>
/// The host is made by the base constructor, which C# runs before the one below; the timer set-up
/// depends on that order.
/// </summary>
public class IntervalTimerTests : FrameworkTest
{
    private readonly SceneObject _owner;
    private readonly Receiver _recv;
    private readonly IntervalTimer _timer;

    public IntervalTimerTests()
    {
        _owner = new SceneObject("owner");
        _recv = _owner.AddComponent<Receiver>();
        _timer = IntervalTimer.Make(null, _owner);
    }

    /// <summary>Starts the timer from an Update, as the game does, and returns that frame.</summary>
    private long StartInFrame(Action start, long frame = 3)
    {
        var driver = new SceneObject("driver").AddComponent(new AtFrame { At = frame, Do = start });
        // On a fresh host, running this many frames ends on the very frame in which the driver
        // acts, and the check confirms it. The count is absolute, so frames run earlier by a test
        // would break it.
        Host.RunFrames((int)frame);
        Assert.Equal(frame, Scene.FrameCount);
        // Removed once it has done its work; the returned frame is the zero point for the caller's
        // tick counts.
        driver.gameObject.Destroy();
        return frame;
    }

    [Fact]
    public void TimersAreNamedByTheCountAndMadeCleared()
    {
        // The constructor has already made Timer_0, so this one is Timer_1 and the session's count
        // is 2.
        var second = IntervalTimer.Make(null, _owner);

        Assert.Equal(new[] { "Timer_0", "Timer_1" }, _owner.Children.Select(c => c.Name));
        Assert.Equal(2, GameSession.Of(Scene).TimerCount);
        Assert.Same(_owner, second.gameObject.Parent);
        Assert.False(second.Running);
        Assert.Equal((0f, 0f, 0f), (second.LastTime, second.loopType, second.DelayTime));
    }

    [Fact]
    public void AOneShotFiresOnTheFirstFrameAtLeastItsTimeAfterItsStartAndMayRestartItself()
    {
        var running = new List<bool>();
        _recv.Then = c =>
        {
            // Both entries must be false: a one-shot has stopped before its handler is called,
            // which is what allows the handler to start it again.
            running.Add(_timer.Running);
            if (running.Count == 1)
            {
                // The restart happens only in the first call, so two calls are expected in all.
                _timer.ClearInterval();
                _timer.StartIntervalOneTime("OnTick", null, _owner, 0.3f, 0);
            }
        };
        Host.RunFrames(2);
        // Two frames are run first so that the start time is not zero, and a timer that counted
        // from zero would be caught.
        float first = Scene.Time;
        _timer.StartIntervalOneTime("OnTick", null, _owner, 0.3f, 0);
        Assert.Equal(first, _timer.LastTime);

        Host.RunFrames(60);

        var calls = _recv.Named("OnTick").ToList();
        Assert.Equal(new[] { false, false }, running);
        Assert.Equal(2, calls.Count);
        // on the frame 0.3 s after the start, not a frame later
        Assert.Equal(0.3f, calls[0].Time - first, 4);
        // the restart counts from the handler's frame
        Assert.Equal(FramesFor(0.3f), calls[1].Frame - calls[0].Frame);
        Assert.False(_timer.Running);
    }

    /// <summary>
    /// The three cases are: the update table serves for completion too, the timer makes a table
    /// itself because none was given, and a separate table is handed to the completion handler.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AProgressTimerReportsRisingPercentsBelowOneThenCompletesOnce(bool updateTable, bool ownCompletePara)
    {
        var moving = new Hashtable { ["from"] = 1 };
        var done = new Hashtable { ["tile"] = "x" };
        _timer.StartIntervalLoopInTimer("OnProgress", updateTable ? moving : null, _owner, "OnDone", ownCompletePara ? done : null, 1.0f, 0);

        Host.RunFrames(90);

        var progress = _recv.Named("OnProgress").ToList();
        var percents = progress.Select(c => c.Percent!.Value).ToList();
        // started between frames, its first frame is one frame into its time
        Assert.Equal(F, percents[0], 5);
        // Pairs each percent with the one after it, so the whole run must rise strictly.
        Assert.All(percents.Zip(percents.Skip(1)), p => Assert.True(p.Second > p.First));
        Assert.All(percents, p => Assert.InRange(p, 0f, 0.99999f));
        // The last report lies within two frames of the end, so progress does not stop early; the
        // value 1 itself is not reported, and OnDone comes on a later frame instead.
        Assert.True(percents[^1] > 1 - 2 * F);
        var complete = Assert.Single(_recv.Named("OnDone"));
        Assert.True(complete.Frame > progress[^1].Frame);
        // Nothing may be called after the completion, though the 90 frames run on for half a
        // second past the one-second span.
        Assert.Equal(_recv.Calls[^1], complete);
        Assert.False(_timer.Running);
        if (ownCompletePara) Assert.Same(done, complete.Para);
        else
        {
            // the update table, with the last progress in it
            Assert.Same(progress[0].Para, complete.Para);
            if (updateTable) Assert.Same(moving, complete.Para);
            Assert.Equal(percents[^1], (float)complete.Para!["Percent"]!);
        }
    }

    [Theory]
    [InlineData(0.41f, 0.23f)]
    [InlineData(0.11f, 0.06f)]
    [InlineData(0f, 0.23f)]
    public void ADelayPutsTheFirstTickDelayPlusTheIntervalAfterTheStart(float delay, float interval)
    {
        // Started from inside an Update, so the frames are counted from the starting frame itself.
        long start = StartInFrame(() => _timer.StartIntervalLoop("OnTick", null, _owner, interval, delay));

        Host.RunFrames(100);

        var ticks = _recv.Named("OnTick").Select(c => c.Frame).ToList();
        // For 0.41 and 0.23 the first tick is due after 0.64 s, or 38.4 frames, so 39.
        int expected = FramesFor(delay + interval);
        Assert.Equal(expected, ticks[0] - start);
        // Later gaps hold the interval alone: 0.23 s is 13.8 frames, so 14 each time. The gap
        // stays at 14 because a tick counts from the frame of the one before and the lost fraction
        // is not made up.
        Assert.All(ticks.Zip(ticks.Skip(1)), p => Assert.Equal(FramesFor(interval), p.Second - p.First));
    }

    [Fact]
    public void TimeLeftIsZeroWhenClearedTheWholeTimeWhenStartedThenCountsDownFromTheStart()
    {
        Assert.Equal(0f, _timer.GetOnTimeLeftTime());
        _timer.StartIntervalOneTime("OnTick", null, _owner, 0.5f, 0);
        Assert.Equal(0.5f, _timer.GetOnTimeLeftTime());

        Host.RunFrames(12);
        // 12 frames are 0.2 s, which leaves 0.3.
        Assert.Equal(0.5f - 12 * F, _timer.GetOnTimeLeftTime(), 4);
        // By now 42 frames, 0.7 s, have passed for a wait of 0.5, and the time left stands at 0
        // instead of going negative.
        Host.RunFrames(30);
        Assert.Equal(0f, _timer.GetOnTimeLeftTime());

        _timer.ClearInterval();
        Assert.Equal(0f, _timer.GetOnTimeLeftTime());
    }

    [Fact]
    public void PausingForTwoSecondsShiftsTheNextTickByTwoSeconds()
    {
        // A second timer with the same interval, started at the same moment and not paused, gives
        // the frame to compare with, so the test needs no absolute frame number.
        var other = new SceneObject("other");
        var otherRecv = other.AddComponent<Receiver>();
        var reference = IntervalTimer.Make(null, other);
        const float interval = 0.43f;
        _timer.StartIntervalLoop("OnTick", null, _owner, interval, 0);
        reference.StartIntervalLoop("OnTick", null, other, interval, 0);
        Host.RunFrames(10);

        _timer.PauseTimer();
        Host.RunFrames(120);
        Assert.Empty(_recv.Calls);
        _timer.ResumeTimer();
        Host.RunFrames(60);

        long paused = _recv.Calls[0].Frame, plain = otherRecv.Calls[0].Frame;
        // 0.43 s is 25.8 frames, so the plain timer first ticks after 26 frames and the paused one
        // after 146: the 120 paused frames are added whole, and the 10 run before the pause still
        // count.
        Assert.Equal(120, paused - plain);
        Assert.False(_timer.Pause);
    }

    [Fact]
    public void APauseBeforeTheFirstFrameDoesNotMakeTheTimerFireEarly()
    {
        // Moves the clock off zero first, so the start time and a cleared value of zero cannot be
        // mistaken for each other.
        Host.RunFrames(5);
        _timer.StartIntervalOneTime("OnTick", null, _owner, 0.43f, 0);
        _timer.PauseTimer();
        Host.RunFrames(120);
        _timer.ResumeTimer();
        // The wait needs 26 frames after the resume. At 20 it must still be silent, though 140
        // have passed since the start; at 30 it has fired once.
        Host.RunFrames(20);
        Assert.Empty(_recv.Calls);
        Host.RunFrames(10);
        Assert.Single(_recv.Calls);
    }

    [Theory]
    [InlineData("clear")]
    [InlineData("dispose")]
    public void AHandlerMayClearOrDisposeTheTimerThatCalledIt(string how)
    {
        _recv.Then = _ => { if (how == "clear") _timer.ClearInterval(); else _timer.Dispose(); };
        // A loop of 0.1 s would tick about ten times in these 60 frames, so a single call shows
        // that stopping it from inside the handler took hold.
        _timer.StartIntervalLoop("OnTick", null, _owner, 0.1f, 0);

        Host.RunFrames(60);

        Assert.Single(_recv.Calls);
        Assert.False(_timer.Running);
        // Clearing keeps the timer's object for another start, while disposing destroys it.
        Assert.Equal(how == "dispose", _timer.gameObject.IsDestroyed);
        Assert.DoesNotContain(Host.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("destroyed")]
    public void WithoutALiveTargetTheHandlerGoesToTheTimersOwnObject(string target)
    {
        // A receiver on the timer's own object catches the fallback call. The one on the owner
        // must stay empty, so the fallback goes to the timer itself and not up to its parent.
        var own = _timer.gameObject.AddComponent<Receiver>();
        var gone = new SceneObject("gone");
        var goneRecv = gone.AddComponent<Receiver>();
        gone.Destroy();
        var para = new Hashtable { ["n"] = 1 };
        _timer.StartIntervalOneTime("OnTick", para, target == "missing" ? null : gone, 0.1f, 0);

        Host.RunFrames(20);

        var call = Assert.Single(own.Calls);
        Assert.Same(para, call.Para);
        Assert.Empty(goneRecv.Calls);
        Assert.Empty(_recv.Calls);
    }

    [Fact]
    public void ChangingAndTakingParametersWorkOnTheUpdateTable()
    {
        // The test keeps its own reference to the table, so it can see that the timer changes this
        // very object and not a copy.
        var para = new Hashtable { ["a"] = 1 };
        _timer.StartIntervalOneTime("OnTick", para, _owner, 1, 0);

        _timer.ChangeCompletePara("a", 2);
        _timer.ChangeCompletePara("b", "x");

        Assert.Equal(2, para["a"]);
        // Reading a value also takes it out: the key is gone from the table afterwards and a
        // second read gives null.
        Assert.Equal("x", _timer.GetCompleteParavalue("b"));
        Assert.False(para.ContainsKey("b"));
        Assert.Null(_timer.GetCompleteParavalue("b"));
    }
}
