using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillaby.Engine.Raylib;

/// <summary>What a desktop program owes its player: keys, a window that resizes and goes full screen with a
/// sharp picture, a clean exit on close or on a termination signal, and an apology instead of a vanishing
/// window when something goes wrong.</summary>
public sealed partial class WindowHost
{
    /// <summary>Seconds (of game time) the window size must stay put before the art is baked again for it.</summary>
    public const float ResizeSettle = 0.3f;

    /// <summary>The keyboard's keys by Raylib's codes and the engine's: keys as they are, what they mean is
    /// the game's (<see cref="Scene.KeyBindings"/>).</summary>
    private static readonly (KeyboardKey Key, KeyCode Code)[] KeyMap = BuildKeyMap();

    private static (KeyboardKey, KeyCode)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Left, KeyCode.Left), (KeyboardKey.Right, KeyCode.Right), (KeyboardKey.Up, KeyCode.Up), (KeyboardKey.Down, KeyCode.Down),
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Enter), (KeyboardKey.KpEnter, KeyCode.Enter),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.F11, KeyCode.F11), (KeyboardKey.PageUp, KeyCode.PageUp),
            (KeyboardKey.PageDown, KeyCode.PageDown), (KeyboardKey.Pause, KeyCode.Pause), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End), (KeyboardKey.F12, KeyCode.F12),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Equal, KeyCode.Equal), (KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Apostrophe, KeyCode.Apostrophe), (KeyboardKey.Comma, KeyCode.Comma), (KeyboardKey.Period, KeyCode.Period),
            (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Backslash, KeyCode.Backslash), (KeyboardKey.Grave, KeyCode.Grave),
            (KeyboardKey.KpAdd, KeyCode.KeypadPlus), (KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply), (KeyboardKey.KpDivide, KeyCode.KeypadDivide),
            (KeyboardKey.KpDecimal, KeyCode.KeypadDecimal),
        };
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Enum.Parse<KeyCode>(((char)('A' + i)).ToString())));
        for (int i = 0; i < 10; i++)
        {
            map.Add((KeyboardKey.Zero + i, KeyCode.Digit0 + i));
            map.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        }
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return map.ToArray();
    }

    private bool _desktopStarted, _quit, _fatal;
    private int _desktopFrame;
    private (int W, int H) _seenSize;
    private float _bakedHeight;
    private double _sizeChangedAt = -1;
    private string? _apology;
    private readonly Dictionary<string, int> _errorCounts = new(StringComparer.Ordinal);
    private PosixSignalRegistration? _sigterm, _sigint;

    /// <summary>Set by a termination request (Ctrl+C, SIGTERM) or <see cref="RequestQuit"/>: the loop ends cleanly.</summary>
    public bool QuitRequested => _quit;
    public void RequestQuit() => QuitFromSignal();
    /// <summary>Whether the apology is on screen, and whether play can go on after it.</summary>
    public bool ShowingApology => _apology != null;
    public bool Failed => _fatal;
    /// <summary>Times the art was baked again after the window changed size.</summary>
    public int Rebakes { get; private set; }
    /// <summary>When the loop is over, before the work still posted is done: the game as its last step left it.</summary>
    public event Action? LoopEnded;
    /// <summary>Called at the start of every frame with its number (1 for the first): scripted input hooks in here.</summary>
    public event Action<int>? BeforeFrame;

    /// <summary>Once, as the loop starts: error handling, termination signals, the size the art was baked for.</summary>
    private void StartDesktop()
    {
        if (_desktopStarted) return;
        _desktopStarted = true;
        Scene.OnError = OnHandlerError;
        AppDomain.CurrentDomain.UnhandledException += OnThreadError;
        TaskScheduler.UnobservedTaskException += OnTaskError;
        Console.CancelKeyPress += OnCancelKey;
        try
        {
            _sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; QuitFromSignal(); });
            _sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; QuitFromSignal(); });
        }
        catch (PlatformNotSupportedException) { }
        FitMonitor();
        if (_o.ScreenshotPath == null) _raw = RawPresses.TryOpen();
        _seenSize = (RL.GetScreenWidth(), RL.GetScreenHeight());
        if (_bakedHeight == 0) _bakedHeight = Scene.Viewport.H;
    }

    /// <summary>Work off the game's thread that throws ends the program: the log gets the stack first.</summary>
    private void OnThreadError(object? sender, UnhandledExceptionEventArgs e) => _o.Log.Error("fatal, off the game thread: " + e.ExceptionObject);

    private void OnTaskError(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        _o.Log.Error("unhandled in background work: " + e.Exception);
        e.SetObserved();
    }

    private void OnCancelKey(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        QuitFromSignal();
    }

    /// <summary>A window taller than the desktop shrinks to fit it, keeping its shape.</summary>
    private void FitMonitor()
    {
        if (_o.ScreenshotPath != null || RL.IsWindowFullscreen() || RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        int m = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(m), mh = RL.GetMonitorHeight(m);
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (mw <= 0 || mh <= 0) return;
        float k = MathF.Min(1f, MathF.Min(mw * 0.95f / w, mh * 0.9f / h));
        if (k < 1f) RL.SetWindowSize(Math.Max(240, (int)(w * k)), Math.Max(400, (int)(h * k)));
    }

    /// <summary>The desktop's part of a frame, after the screen size is read and before the game's input.
    /// True when it took the whole frame: the apology is up (the game waits behind it, or stopped for good).</summary>
    private bool FrameDesktop()
    {
        StartDesktop();
        // counted apart: a null-conditional call would skip the count along with the call
        _desktopFrame++;
        BeforeFrame?.Invoke(_desktopFrame);
        WatchSize();
        if (_apology != null)
        {
            // any click or key takes a passing apology away; that press goes no further
            if (!_fatal && _dismissApology) _apology = null;
            _dismissApology = false;
            DrawOnly();
            if (_o.ScreenshotPath != null)
            {
                // a screenshot run has nobody to read it: it shows what happened in the picture, and fails
                WriteScreenshot();
                _quit = true;
            }
            return true;
        }
        return false;
    }

    /// <summary>Full screen as a borderless window over the whole monitor, and back.</summary>
    public void ToggleFullScreen()
    {
        RL.ToggleBorderlessWindowed();
        _o.Log.Info(RL.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "full screen" : "windowed");
    }

    /// <summary>Asks for a new window size, as the player's dragging would (scripts use it).</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "resizes this host's window")]
    public void ResizeWindow(int width, int height)
    {
        var (w, h) = ClampToScreen(width, height);
        RL.SetWindowSize(w, h);
    }

    /// <summary>A size between the window's least and the screen's: the display refuses a window larger than
    /// itself with an error that ends the program.</summary>
    public static (int W, int H) ClampToScreen(int width, int height, int screenW, int screenH)
    {
        int w = Math.Max(240, width), h = Math.Max(400, height);
        if (screenW > 0) w = Math.Min(w, Math.Max(240, screenW));
        if (screenH > 0) h = Math.Min(h, Math.Max(400, screenH));
        return (w, h);
    }

    private static (int W, int H) ClampToScreen(int width, int height)
    {
        int m = RL.GetCurrentMonitor();
        return ClampToScreen(width, height, RL.GetMonitorWidth(m), RL.GetMonitorHeight(m));
    }

    /// <summary>Until the art is baked again the picture is stretched; once the size has settled the art is
    /// drawn anew at the picture's new scale, so it stays sharp at any size.</summary>
    private void WatchSize()
    {
        var now = (RL.GetScreenWidth(), RL.GetScreenHeight());
        double t = Scene.Time;
        if (now != _seenSize)
        {
            _seenSize = now;
            _sizeChangedAt = t;
            return;
        }
        if (_sizeChangedAt < 0 || t - _sizeChangedAt < ResizeSettle) return;
        _sizeChangedAt = -1;
        UpdateScreen();
        if (MathF.Abs(Scene.Viewport.H - _bakedHeight) < 1f) return;
        BakeArt();
        _bakedHeight = Scene.Viewport.H;
        Rebakes++;
        _o.Log.Info($"window {now.Item1}x{now.Item2}: art baked again");
    }

    // ---- when something goes wrong ----

    /// <summary>A handler threw: the whole error with its stack goes to the log (repeats are counted, not
    /// repeated), and the apology shows; play goes on once the player has read it.</summary>
    private void OnHandlerError(Exception e)
    {
        string key = e.GetType().FullName + ": " + e.Message + " @ " + e.StackTrace?.Split('\n')[0].Trim();
        int n = _errorCounts[key] = _errorCounts.GetValueOrDefault(key) + 1;
        if (n == 1) _o.Log.Error("unhandled: " + e);
        else if (IsPowerOfTen(n)) _o.Log.Error($"unhandled, {n} times now: {e.GetType().Name}: {e.Message}");
        ShowApology(fatal: false);
    }

    private static bool IsPowerOfTen(int n)
    {
        while (n % 10 == 0) n /= 10;
        return n == 1;
    }

    /// <summary>Something escaped the frame itself: logged with its stack, the game stops, the window stays
    /// with the apology until it is closed. The progress was written when it changed, so nothing is lost.</summary>
    private bool Fatal(Exception e)
    {
        _o.Log.Error("fatal: " + e);
        try { _audio?.StopMusic(); }
        catch (Exception a) when (a is not OutOfMemoryException) { }
        ShowApology(fatal: true);
        return true;
    }

    private void ShowApology(bool fatal)
    {
        _fatal |= fatal;
        if (_apology == null)
        {
            _keepDue = true;
            _dismissApology = false;
        }
        // Something escaped the frame itself: the game is not at the end of a step, so the replay is kept
        // as it is, at once; otherwise it is kept once the step is over, with the state it reached.
        if (fatal) KeepDueReplay(atStepEnd: false);
        _apology = ApologyText();
    }

    /// <summary>Keeps the session's replay for the apology to name: a report of the fault carries its
    /// reproduction. Given by the program; null when there is no replay.</summary>
    public Func<bool, string?>? KeepReplay { get; set; }
    private bool _keepDue;
    private string? _keptReplay;

    private void KeepDueReplay(bool atStepEnd)
    {
        if (!_keepDue) return;
        _keepDue = false;
        try { _keptReplay = KeepReplay?.Invoke(atStepEnd) ?? _keptReplay; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _o.Log.Warn("replay not kept: " + e.Message); }
        if (_apology != null) _apology = ApologyText();
    }

    private string ApologyText()
    {
        string where = _o.Log.FilePath ?? "the program's error output";
        string replay = _keptReplay != null ? "and can be replayed from\n" + _keptReplay + "\n" : "";
        return _o.Apology(where, Scene.Store.WriteError == null) + "\n" + replay + "\n"
               + (_fatal ? "Close the window to quit." : "Click or press a key to go on.");
    }

    /// <summary>A frame drawn by the host alone: the last picture of the game (unless the game is what broke)
    /// and the apology over it.</summary>
    private void DrawOnly()
    {
        RL.BeginDrawing();
        RL.EndScissorMode();
        RL.ClearBackground(new Color(10, 6, 24, 255));
        if (!_fatal)
        {
            try { Draw(); }
            catch (Exception e) when (e is not OutOfMemoryException) { RL.EndScissorMode(); }
        }
        if (_apology != null) DrawApology(_apology);
        RL.EndDrawing();
    }

    private void DrawApology(string text)
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        RL.DrawRectangle(0, 0, w, h, new Color(0, 0, 0, 150));
        var lines = text.Split('\n');
        float size = Math.Clamp(h / 28f, 12f, 28f);
        float widest = lines.Max(l => RL.MeasureTextEx(_font, l, size, 0).X);
        if (widest > w * 0.88f) size *= w * 0.88f / widest;
        float lineH = size * 1.3f, boxH = lineH * lines.Length + size * 1.6f;
        float boxW = Math.Min(w * 0.94f, lines.Max(l => RL.MeasureTextEx(_font, l, size, 0).X) + size * 2f);
        var box = new Rectangle((w - boxW) / 2f, (h - boxH) / 2f, boxW, boxH);
        RL.DrawRectangleRounded(box, 0.08f, 8, new Color(38, 22, 78, 240));
        RL.DrawRectangleRoundedLinesEx(box, 0.08f, 8, 2f, new Color(255, 227, 107, 255));
        float y = box.Y + size * 0.8f;
        for (int k = 0; k < lines.Length; k++, y += lineH)
        {
            var font = k == 0 ? _fontBold : _font;
            var dim = RL.MeasureTextEx(font, lines[k], size, 0);
            RL.DrawTextEx(font, lines[k], new Vector2((w - dim.X) / 2f, y), size, 0, k == 0 ? new Color(255, 227, 107, 255) : Color.White);
        }
    }

    private bool _shotFailed;

    /// <summary>The window's picture as a PNG at the screenshot path; false, with one line, when the file
    /// did not come out (a missing or read-only folder, a full disk).</summary>
    private bool WriteScreenshot()
    {
        string path = _o.ScreenshotPath!;
        var img = RL.LoadImageFromScreen();
        bool ok = false;
        string why = "the file could not be written";
        // Raylib writes wherever it is told, through a link or into a pipe (which would never be read): it
        // writes into a folder of our own, and the picture goes to its place as every other file does
        string? scratch = null;
        try
        {
            scratch = Directory.CreateTempSubdirectory("quillaby-shot-").FullName;
            string made = Path.Combine(scratch, "shot.png");
            if (RL.ExportImage(img, made) && File.Exists(made) && new FileInfo(made).Length > 0)
            {
                AtomicFile.Copy(made, path, 1L << 30);
                ok = true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string? dir = Path.GetDirectoryName(path);
            why = dir != null && !Directory.Exists(dir) ? "its folder does not exist" : e.Message;
        }
        finally
        {
            RL.UnloadImage(img);
            if (scratch != null)
            {
                try { Directory.Delete(scratch, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        if (!ok)
        {
            _shotFailed = true;
            _o.Log.Error($"screenshot NOT written to {path}: {why}");
        }
        return ok;
    }

    /// <summary>After the loop: the store wrote every change as it happened, so closing only says so.
    /// Returns the exit code: 1 after an error the game could not go on from, or any error in a screenshot run.</summary>
    private int EndDesktop()
    {
        try { LoopEnded?.Invoke(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _o.Log.Warn("at the end: " + e.Message); }
        Console.CancelKeyPress -= OnCancelKey;
        AppDomain.CurrentDomain.UnhandledException -= OnThreadError;
        TaskScheduler.UnobservedTaskException -= OnTaskError;
        _sigterm?.Dispose();
        _sigint?.Dispose();
        _raw?.Dispose();
        _raw = null;
        _sigterm = _sigint = null;
        // work handed over for the next frame (a backup among it) is done now, and a save that failed is
        // tried once more: only a store that holds everything may say so
        Scene.Finish();
        _o.Log.Debug($"frames: {PresentedFrames} presented, {HiddenWakes} wakes out of sight, {DroppedSteps} steps dropped, {Scene.FrameCount} steps");
        string how = _quit ? "asked to stop" : "window closed";
        if (!Scene.Store.Flush())
        {
            _o.Log.Error($"{how}: progress could NOT be saved: {Scene.Store.WriteError} ({Scene.Store.FailedWrites} writes failed)");
            return 1;
        }
        if (Scene.Store.FailedWrites > 0) _o.Log.Warn($"{Scene.Store.FailedWrites} writes of the progress failed before the last one went through");
        _o.Log.Info(how + ": " + (ClosingWords?.Invoke() ?? "progress saved") + ", bye");
        return _fatal || _shotFailed || (_o.ScreenshotPath != null && _errorCounts.Count > 0) ? 1 : 0;
    }
}
