using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillaby.Engine.Raylib;

/// <summary>The frame loop: the scene advances only in the headless host's fixed steps, as many as real time
/// has made due; frames are presented no faster than the display shows them; a window out of sight draws
/// nothing and wakes a few times a second; a termination request ends any wait at once.</summary>
public sealed partial class WindowHost
{
    /// <summary>One step of game time: exactly the headless host's, so both play the same game.</summary>
    public const float Step = HeadlessHost.FrameTime;
    /// <summary>Steps one presented frame may make up; time beyond that is dropped (the game slows down
    /// rather than spiralling).</summary>
    public const int MaxStepsPerFrame = 5;
    /// <summary>While nothing is drawn, the steps one wake may make up (a wake comes every <see cref="HiddenWake"/>).</summary>
    public const int MaxStepsPerHiddenWake = 30;
    public static readonly TimeSpan HiddenWake = TimeSpan.FromMilliseconds(200);
    /// <summary>"Running slowly" goes to the log at most this often.</summary>
    public static readonly TimeSpan SlowNoteEvery = TimeSpan.FromMinutes(1);

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly AutoResetEvent _wake = new(false);
    /// <summary>The real time the last of the steps made due by <see cref="DueSteps"/> stands for.</summary>
    private double _stepsEndAt;
    private double _due, _lastTick, _nextPresent = double.NaN, _slowNotedAt = double.NegativeInfinity;
    private bool _clockRunning;
    // Only a change from focused to away pauses: a window that never had focus (no window manager) plays on.
    private bool _wasAway = true;

    /// <summary>Steps dropped because the machine could not keep up (for tests and the log).</summary>
    public long DroppedSteps { get; private set; }
    /// <summary>Frames presented, and wakes spent out of sight.</summary>
    public long PresentedFrames { get; private set; }
    public long HiddenWakes { get; private set; }

    /// <summary>When set, the input comes from here (a replay) instead of the mouse and keyboard: it is called
    /// before every step, and the window's own focus changes no longer pause the game.</summary>
    public Action<Scene>? Feed { get; set; }
    /// <summary>When set, the scene is given this screen size whatever the window's (a replay keeps the
    /// recorded size, so the game sees what it saw).</summary>
    public (int W, int H)? FixedScreen { get; set; }
    /// <summary>Asked when the window's close button is pressed: true keeps the window open (the game asks
    /// the player first and quits through the loop's wantsQuit later).</summary>
    public Func<bool>? HoldClose { get; set; }
    /// <summary>When set, the last line says this instead of "progress saved" (the editor says what became of
    /// its file).</summary>
    public Func<string>? ClosingWords { get; set; }
    /// <summary>Called after every step.</summary>
    public event Action? AfterStep;
    /// <summary>Called each time a frame has been presented (<see cref="PresentedFrames"/> counts them).</summary>
    public event Action? FramePresented;

    /// <summary>Runs until the window closes (or the screenshot is taken). Returns the process exit code.</summary>
    public int Run(Func<bool>? wantsQuit = null)
    {
        StartDesktop();
        _wantsQuit = wantsQuit;
        // The first frame shows the first step, as it always did.
        _due = Step;
        _lastTick = Now();
        _clockRunning = true;
        while (!QuitRequested)
        {
            // the window's close button: the game may hold the window open to ask first (unsaved work)
            if (CloseAsked())
            {
                if (!(HoldClose?.Invoke() ?? false)) break;
                _closeAsked = false;
            }
            if (wantsQuit != null && wantsQuit()) break;
            try
            {
                if (OutOfSight()) AwayFrame();
                else if (LiveFrame()) break;
            }
            catch (Exception e) when (Fatal(e)) { }
        }
        return EndDesktop();
    }

    private Func<bool>? _wantsQuit;
    private bool StepsWanted() => _apology == null && !(_wantsQuit?.Invoke() ?? false);

    private double Now() => _clock.Elapsed.TotalSeconds;

    /// <summary>Minimised or hidden: there is nothing to draw for.</summary>
    private static bool OutOfSight() => RL.IsWindowMinimized() || RL.IsWindowHidden();

    /// <summary>One frame the player sees: input, the steps that came due, the picture, the wait for the next
    /// frame. True when the loop is over (the screenshot was taken).</summary>
    private bool LiveFrame()
    {
        Volatile.Write(ref _away, false);
        UpdateScreen();
        // what came in since the wait last looked: read as late as can be before the steps it feeds, so a
        // click shows in the very next picture
        PollAndPump();
        if (FrameDesktop())
        {
            // the apology holds the game: no time builds up behind it
            HoldClock();
            PaceFrame();
            return false;
        }
        WatchFocus();
        PollPads();
        int steps = _o.ScreenshotPath != null ? 1 : DueSteps(MaxStepsPerFrame);
        for (int k = 0; k < steps && StepsWanted(); k++)
        {
            // each event to the step whose stretch of real time it came in, the rest to the last
            if (k > 0) PollAndPump();
            DeliverHeard(k == steps - 1 ? double.PositiveInfinity : _stepsEndAt - (steps - 1 - k) * Step);
            StepOnce();
        }
        PumpAudio();
        if (PresentDue()) Present();
        else PollAndPump();
        if (_o.ScreenshotPath != null && _desktopFrame >= _o.ScreenshotFrames)
        {
            if (WriteScreenshot()) _o.Log.Info("screenshot written: " + Path.GetFileName(_o.ScreenshotPath));
            WriteTextSizes();
            return true;
        }
        if (_o.ScreenshotPath == null) PaceFrame();
        return false;
    }

    /// <summary>Out of sight: no drawing; the window's events are read, the game goes on in its fixed steps
    /// (it paused itself if it was in play) and the loop sleeps until the next wake or a quit request.</summary>
    private void AwayFrame()
    {
        Volatile.Write(ref _away, true);
        HiddenWakes++;
        PollAndPump();
        WatchFocus();
        int steps = DueSteps(MaxStepsPerHiddenWake);
        for (int k = 0; k < steps && StepsWanted(); k++)
        {
            DeliverHeard(double.PositiveInfinity);
            StepOnce();
        }
        PumpAudio();
        _nextPresent = double.NaN;
        _wake.WaitOne(HiddenWake);
    }

    /// <summary>One fixed step of the scene, with the screen as it is now and the replay's input, if any.</summary>
    private void StepOnce()
    {
        UpdateScreen();
        Feed?.Invoke(Scene);
        Scene.Frame(Step);
        Scene.Current = Scene;
        AfterStep?.Invoke();
        KeepDueReplay(atStepEnd: true);
    }

    /// <summary>Frames a second, under a software renderer, while the game says its picture is calm (a page
    /// that only breathes) and the player has done nothing for <see cref="CalmAfter"/>: the steps go on at
    /// full rate, only fewer pictures are made. Software GL spends most of a core presenting 60 of them;
    /// a graphics card is not held back.</summary>
    public const int CalmHz = 4;
    public static readonly TimeSpan CalmAfter = TimeSpan.FromSeconds(2);
    /// <summary>Set by the game: whether what is on screen is calm enough to be shown at <see cref="CalmHz"/>.</summary>
    public Func<bool>? Calm { get; set; }
    private double _lastInputAt, _lastPresentAt = double.NegativeInfinity;

    private bool PresentDue()
    {
        double now = Now();
        bool calm = _o.ScreenshotPath == null && Calm != null && SoftwareGl && now - _lastInputAt >= CalmAfter.TotalSeconds && Calm();
        if (calm && now - _lastPresentAt < 1.0 / CalmHz - 0.002) return false;
        _lastPresentAt = now;
        return true;
    }

    private bool? _softwareGl;

    /// <summary>Whether the pictures are drawn by the processor (Mesa's llvmpipe or softpipe, a virtual display).</summary>
    public bool SoftwareGl => _softwareGl ??= IsSoftwareRenderer(GlRenderer());

    public static bool IsSoftwareRenderer(string? renderer) =>
        renderer != null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                             || renderer.Contains("software", StringComparison.OrdinalIgnoreCase) || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase));

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetString(uint name);

    /// <summary>The GL renderer's name, where the system's GL library answers (Linux); else null.</summary>
    private static string? GlRenderer()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try { return System.Runtime.InteropServices.Marshal.PtrToStringAnsi(GlGetString(0x1F01)); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { return null; }
    }

    private void Present()
    {
        PollAndPump();
        RL.BeginDrawing();
        RL.ClearBackground(new Color(10, 6, 24, 255));
        _pumpWhileDrawing = true;
        try { Draw(); }
        finally { _pumpWhileDrawing = false; }
        RL.EndDrawing();
        // EndDrawing read the window's events and emptied the last poll's key queue: take them now
        Pump();
        PresentedFrames++;
        FramePresented?.Invoke();
        CompactAfterBake();
    }

    /// <summary>The whole steps real time has made due since the last call, at most <paramref name="max"/>;
    /// the rest beyond that is dropped, and noted in the log once a minute.</summary>
    private int DueSteps(int max)
    {
        double now = Now();
        if (_clockRunning) _due += now - _lastTick;
        _lastTick = now;
        _clockRunning = true;
        int steps = (int)Math.Floor(_due / Step + 1e-9);
        _due -= steps * Step;
        _stepsEndAt = now - _due;
        if (steps <= max) return steps;
        DroppedSteps += steps - max;
        if (now - _slowNotedAt >= SlowNoteEvery.TotalSeconds)
        {
            _slowNotedAt = now;
            _o.Log.Warn(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"running slowly: {steps - max} steps of {Step * 1000:0.0} ms dropped in one frame ({DroppedSteps} in all); the game runs slower than real time"));
        }
        return max;
    }

    /// <summary>Time that passes from here until the next <see cref="DueSteps"/> is not the game's.</summary>
    private void HoldClock()
    {
        _clockRunning = false;
        _due = 0;
    }

    /// <summary>The refresh rate frames are paced to: the monitor's, or 60 where it is not known.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "acts on this host's window")]
    public int PaceHz
    {
        get
        {
            int hz = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
            return hz is >= 24 and <= 500 ? hz : 60;
        }
    }

    private int _paceHz;

    /// <summary>Sleeps until the next frame is due: even where VSync does nothing (a virtual display, some
    /// drivers) the window presents no more frames than the display shows. A quit request ends the wait.</summary>
    private void PaceFrame()
    {
        if (_paceHz == 0) _paceHz = PaceHz;
        double period = 1.0 / _paceHz, now = Now();
        if (double.IsNaN(_nextPresent) || now - _nextPresent > period) _nextPresent = now;
        _nextPresent += period;
        double wait = _nextPresent - now;
        if (wait > 0.0005) WaitPumping(wait);
    }

    private bool _away;
    /// <summary>Whether the loop found the window out of sight on its last turn (readable from any thread).</summary>
    public bool IsAway => Volatile.Read(ref _away);

    /// <summary>Asks the window manager to minimise the window (as its button would); false where none answers
    /// that, and <see cref="Hide"/> is what is left.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "acts on this host's window")]
    public void Minimise() => RL.MinimizeWindow();
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "acts on this host's window")]
    public void Hide() => RL.SetWindowState(ConfigFlags.HiddenWindow);
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "acts on this host's window")]
    public bool Minimised => RL.IsWindowMinimized();

    /// <summary>A request to stop that is heard even while the loop sleeps or the window is minimised.</summary>
    private void QuitFromSignal()
    {
        _quit = true;
        _wake.Set();
    }

    /// <summary>When the window goes out of sight or loses focus, the game hears so once, as a key (the play
    /// page pauses itself; the other pages do not care). A replay brings its own input instead.</summary>
    private void WatchFocus()
    {
        if (Feed != null || _o.ScreenshotPath != null) return;
        bool away = OutOfSight() || !RL.IsWindowFocused();
        if (away && !_wasAway) Scene.EnqueueKey(KeyCode.WindowAway);
        _wasAway = away;
    }
}
