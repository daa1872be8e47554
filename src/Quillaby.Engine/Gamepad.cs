namespace Quillaby.Engine;

/// <summary>What a game hears from a gamepad: the four directions (D-pad or left stick), the face buttons
/// A (press) and B (back), Start, Back (select) and the two shoulder buttons.</summary>
public enum PadButton
{
    Up,
    Down,
    Left,
    Right,
    A,
    B,
    Start,
    Back,
    LeftShoulder,
    RightShoulder,
}

/// <summary>One pad as the window host reads it in a frame: the buttons held and the left stick
/// (x right, y down, each -1 to 1).</summary>
public readonly record struct PadState(bool Connected, PadButtons Held, float StickX, float StickY)
{
    public static readonly PadState None;
}

/// <summary>The buttons of a <see cref="PadState"/>, one bit each.</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    Up = 1 << PadButton.Up,
    Down = 1 << PadButton.Down,
    Left = 1 << PadButton.Left,
    Right = 1 << PadButton.Right,
    A = 1 << PadButton.A,
    B = 1 << PadButton.B,
    Start = 1 << PadButton.Start,
    Back = 1 << PadButton.Back,
    LeftShoulder = 1 << PadButton.LeftShoulder,
    RightShoulder = 1 << PadButton.RightShoulder,
}

/// <summary>Turns what the pads hold, frame after frame, into presses: a button counts once when it goes
/// down; a direction (D-pad or stick) once when pushed and then again while held, as a held arrow key
/// repeats. The stick counts as pushed past <see cref="StickOn"/> and as let go below
/// <see cref="StickOff"/>, so a stick resting near the edge does not chatter. A pad that appears between
/// two frames (plugged in mid-game) is heard from that frame on; its first frame presses nothing that
/// was already held as it came.</summary>
public sealed class GamepadInput
{
    public const float StickOn = 0.5f, StickOff = 0.3f;
    /// <summary>Seconds a direction is held before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.12f;
    public const int MaxPads = 4;

    private readonly Pad[] _pads = new Pad[MaxPads];

    private struct Pad
    {
        public bool Connected;
        public PadButtons Held;
        public PadButtons StickHeld;
        public PadButton? Repeating;
        public double RepeatAt;
    }

    /// <summary>Pads heard so far that are still connected.</summary>
    public int Connected => _pads.Count(p => p.Connected);

    /// <summary>Reads one frame of pad <paramref name="index"/> at game time <paramref name="now"/>
    /// (seconds) and hands its presses to <paramref name="press"/>. Returns true when the pad has just
    /// been connected, false otherwise (the host says so in the log).</summary>
    public bool Feed(int index, PadState state, double now, Action<PadButton> press)
    {
        if ((uint)index >= MaxPads) return false;
        ref var p = ref _pads[index];
        if (!state.Connected)
        {
            p = default;
            return false;
        }
        bool arrived = !p.Connected;
        var stick = StickDirections(state, p.StickHeld);
        var held = state.Held | stick;
        if (arrived)
        {
            // what is already held as the pad arrives is not a press
            p = new Pad { Connected = true, Held = held, StickHeld = stick };
            return true;
        }
        var down = held & ~p.Held;
        for (var b = PadButton.Up; b <= PadButton.RightShoulder; b++)
        {
            if ((down & Bit(b)) == 0) continue;
            press(b);
            if (IsDirection(b))
            {
                p.Repeating = b;
                p.RepeatAt = now + RepeatDelay;
            }
        }
        if (p.Repeating is { } r)
        {
            if ((held & Bit(r)) == 0) p.Repeating = null;
            else if ((down & Bit(r)) == 0 && now >= p.RepeatAt - 1e-6)
            {
                press(r);
                p.RepeatAt = now + RepeatEvery;
            }
        }
        p.Held = held;
        p.StickHeld = stick;
        return false;
    }

    private static PadButtons Bit(PadButton b) => (PadButtons)(1 << (int)b);

    private static bool IsDirection(PadButton b) => b <= PadButton.Right;

    /// <summary>The directions the stick pushes, each axis with its own on and off points.</summary>
    private static PadButtons StickDirections(PadState s, PadButtons before)
    {
        var d = PadButtons.None;
        d |= Axis(s.StickX, before, PadButtons.Left, PadButtons.Right);
        d |= Axis(s.StickY, before, PadButtons.Up, PadButtons.Down);
        return d;
    }

    private static PadButtons Axis(float v, PadButtons before, PadButtons negative, PadButtons positive)
    {
        if (float.IsNaN(v)) return PadButtons.None;
        if (v <= -StickOn || (v <= -StickOff && (before & negative) != 0)) return negative;
        if (v >= StickOn || (v >= StickOff && (before & positive) != 0)) return positive;
        return PadButtons.None;
    }
}
