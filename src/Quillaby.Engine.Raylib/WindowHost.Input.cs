using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillaby.Engine.Raylib;

/// <summary>The input pump. Raylib keeps only the state of the last poll, so a press released before the next
/// poll would never have happened: keys come from its key queue (every press however short), and the window's
/// events are polled about every millisecond while the loop waits for the next frame, so a click's press and
/// release are both seen. Each event keeps the moment it was seen and goes to the step whose stretch of real
/// time it fell in, so a replay gets what the game got, step for step.</summary>
public sealed partial class WindowHost
{
    /// <summary>How often the window's events are read while the loop waits for the next frame.</summary>
    public static readonly TimeSpan PumpEvery = TimeSpan.FromMilliseconds(1);

    /// <summary>While a frame is drawn, the window's events are read after every this many pictures.</summary>
    private const int PumpEveryDraws = 48;
    private bool _pumpWhileDrawing;

    private enum HeardKind { Pointer, Key }

    private readonly record struct Heard(double At, HeardKind Kind, PointerEvent Pointer, KeyCode Key);

    private readonly List<Heard> _heard = new();

    /// <summary>Events read from the window so far (for tests of the pump).</summary>
    public long PumpedEvents { get; private set; }
    /// <summary>Times the window's events were read.</summary>
    public long Pumps { get; private set; }

    /// <summary>Reads the window's events now and keeps what they bring.</summary>
    private void PollAndPump()
    {
        RL.PollInputEvents();
        Pump();
    }

    /// <summary>Whether the window was asked to close. Raylib's flag holds only until its next poll, and the
    /// pump polls many times a frame: it is kept here once seen.</summary>
    private bool CloseAsked()
    {
        if (RL.WindowShouldClose()) _closeAsked = true;
        return _closeAsked;
    }

    private bool _closeAsked;

    /// <summary>Takes what the last poll of the window's events brought: the key queue, the keys held down
    /// long enough to repeat, the pointer's button and place. Raylib empties its key queue at every poll,
    /// so this runs after each one, the poll inside <c>EndDrawing</c> among them.</summary>
    private void Pump()
    {
        CloseAsked();
        Pumps++;
        double now = Now();
        int key;
        while ((key = RL.GetKeyPressed()) != 0)
        {
            var k = (KeyboardKey)key;
            // the host's own: full screen works in a replay and over the apology too
            if (k == KeyboardKey.F11) { ToggleFullScreen(); continue; }
            if (Feed != null) continue;
            if (_apology != null) { _dismissApology = true; continue; }
            if (KeyFor(k, Ctrl(), Shift()) is { } code) Hear(new Heard(now, HeardKind.Key, default, code));
        }
        // the text typed is not used by the game; its queue is emptied with the keys' all the same
        while (RL.GetCharPressed() != 0) { }
        if (RL.IsFileDropped() && Feed == null) Scene.DropFiles(RL.GetDroppedFiles());
        if (Feed != null || _apology != null)
        {
            if (_apology != null && RL.IsMouseButtonPressed(MouseButton.Left)) _dismissApology = true;
            _down = RL.IsMouseButtonDown(MouseButton.Left);
            _lastMouse = RL.GetMousePosition();
            // nothing of the pointer is the game's now: the server's record starts afresh too
            _rawSeen.Clear();
            _raw?.Drain(_rawSeen);
            _serverPending.Clear();
            _serverDown = null;
            _serverTaps = _presses;
            return;
        }
        foreach (var (k, code) in Repeating)
            if (RL.IsKeyPressedRepeat(k) && !Ctrl()) Hear(new Heard(now, HeardKind.Key, default, code));
        if (Ctrl())
        {
            if (RL.IsKeyPressedRepeat(KeyboardKey.Z)) Hear(new Heard(now, HeardKind.Key, default, Shift() ? KeyCode.Redo : KeyCode.Undo));
            if (RL.IsKeyPressedRepeat(KeyboardKey.Y)) Hear(new Heard(now, HeardKind.Key, default, KeyCode.Redo));
        }
        var m = RL.GetMousePosition();
        bool down = RL.IsMouseButtonDown(MouseButton.Left);
        // moves without a press too: the game puts its keyboard focus ring away when the mouse is used
        if (m != _lastMouse) HearMove(now, m);
        // a button held still is the player at work too: the picture keeps its full rate
        if (down) _lastInputAt = now;
        _lastMouse = m;
        if (down != _down)
        {
            _down = down;
            if (down) _presses++;
            Hear(new Heard(now, HeardKind.Pointer, new PointerEvent(down ? PointerKind.Down : PointerKind.Up, m.X, m.Y), KeyCode.None));
        }
        FillInLostTaps(now, m);
    }

    /// <summary>The server's own record of the button, where there is one (see <see cref="RawPresses"/>).</summary>
    private RawPresses? _raw;
    private readonly List<RawPresses.Press> _rawSeen = new();
    /// <summary>Presses given from Raylib's state and from the server's record; short taps of the server's
    /// not yet weighed against Raylib's (Raylib's poll may not have read them yet).</summary>
    private long _presses, _serverTaps;
    private readonly List<(double At, long Pump, bool Short)> _serverPending = new();
    private RawPresses.Press? _serverDown;
    private bool _serverDownOurs;

    /// <summary>A press and release quicker than this that Raylib did not see are given from the server's
    /// record; a longer one Raylib cannot have missed, and is something else (a window manager's drag).</summary>
    public static readonly TimeSpan LostTapAtMost = TimeSpan.FromMilliseconds(100);

    /// <summary>Raylib gives the button as it was at its last poll; a press and its release that both came
    /// between two polls leave no trace there. The server saw them: every short tap over the window that it
    /// saw and Raylib did not is given here, once Raylib has had a poll of its own to read it, as a press
    /// and a release where the pointer is.</summary>
    private void FillInLostTaps(double now, Vector2 m)
    {
        if (_raw == null) return;
        _rawSeen.Clear();
        _raw.Drain(_rawSeen);
        foreach (var e in _rawSeen)
        {
            if (e.Down)
            {
                _serverDown = e;
                // presses anywhere on the display are heard: only those over the window are the game's
                _serverDownOurs = RL.IsCursorOnScreen();
                continue;
            }
            if (_serverDown is { } d && _serverDownOurs) _serverPending.Add((now, Pumps, e.Time - d.Time <= (ulong)LostTapAtMost.TotalMilliseconds));
            _serverDown = null;
        }
        while (_serverPending.Count > 0 && _serverPending[0].Pump < Pumps && now - _serverPending[0].At >= 0.002 && !_down)
        {
            bool shortTap = _serverPending[0].Short;
            _serverPending.RemoveAt(0);
            _serverTaps++;
            if (_serverTaps <= _presses) continue;
            // Raylib never saw this one; a long one was not the game's (the window manager took it)
            _presses++;
            if (!shortTap) continue;
            Hear(new Heard(now, HeardKind.Pointer, new PointerEvent(PointerKind.Down, m.X, m.Y), KeyCode.None));
            Hear(new Heard(now, HeardKind.Pointer, new PointerEvent(PointerKind.Up, m.X, m.Y), KeyCode.None));
        }
    }

    private bool _dismissApology;

    private static bool Ctrl() => RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
    private static bool Shift() => RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);

    /// <summary>Keys that repeat while held (Raylib queues only the first press).</summary>
    private static readonly (KeyboardKey Key, KeyCode Code)[] Repeating = KeyMap.Where(k => k.Repeats).Select(k => (k.Key, k.Code)).ToArray();

    /// <summary>The game's key for a key pressed with these modifiers, or null for one the game does not use.</summary>
    internal static KeyCode? KeyFor(KeyboardKey key, bool ctrl, bool shift)
    {
        if (ctrl)
            return key switch
            {
                KeyboardKey.Z => shift ? KeyCode.Redo : KeyCode.Undo,
                KeyboardKey.Y => KeyCode.Redo,
                KeyboardKey.S => KeyCode.Save,
                KeyboardKey.C => KeyCode.Copy,
                KeyboardKey.V => KeyCode.Paste,
                _ => null,
            };
        foreach (var (k, code, _) in KeyMap)
            if (k == key) return code;
        // every letter as itself too (P also pauses, above); digits for the editor's palette
        if (key is >= KeyboardKey.A and <= KeyboardKey.Z) return Letters[key - KeyboardKey.A];
        if (key is >= KeyboardKey.Zero and <= KeyboardKey.Nine) return KeyCode.Digit0 + (key - KeyboardKey.Zero);
        return null;
    }

    private void Hear(Heard h)
    {
        _heard.Add(h);
        PumpedEvents++;
        _lastInputAt = h.At;
    }

    /// <summary>A move right after a move is one move to the newer place: at a millisecond a poll, a drag
    /// would otherwise fill the replay with points no step looks at.</summary>
    private void HearMove(double at, Vector2 m)
    {
        var e = new PointerEvent(PointerKind.Move, m.X, m.Y);
        if (_heard.Count > 0 && _heard[^1] is { Kind: HeardKind.Pointer, Pointer.Kind: PointerKind.Move })
        {
            _heard[^1] = new Heard(at, HeardKind.Pointer, e, KeyCode.None);
            _lastInputAt = at;
            return;
        }
        Hear(new Heard(at, HeardKind.Pointer, e, KeyCode.None));
    }

    /// <summary>Hands the scene the events seen up to <paramref name="until"/> (real time), oldest first;
    /// <c>double.PositiveInfinity</c> hands over all of them.</summary>
    private void DeliverHeard(double until)
    {
        int n = 0;
        while (n < _heard.Count && _heard[n].At <= until) n++;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var h = _heard[i];
            if (h.Kind == HeardKind.Key) Scene.EnqueueKey(h.Key);
            else Scene.EnqueuePointer(h.Pointer);
        }
        _heard.RemoveRange(0, n);
    }

    /// <summary>Sleeps for <paramref name="seconds"/>, reading the window's events about every
    /// <see cref="PumpEvery"/>; a quit request ends the wait.</summary>
    private void WaitPumping(double seconds)
    {
        double until = Now() + seconds, step = PumpEvery.TotalSeconds;
        while (true)
        {
            double left = until - Now();
            if (left <= 0.0002) return;
            if (_wake.WaitOne(TimeSpan.FromSeconds(Math.Min(left, step)))) return;
            PollAndPump();
        }
    }
}
