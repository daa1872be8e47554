/*
 * Turns Raylib's gamepad state into presses queued on the scene. PollPads takes a snapshot of each
 * slot through ReadPad and hands it, with the scene's time, to the one GamepadInput kept across
 * frames, along with the callback that receives presses.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillaby.Engine.Raylib;

/// <summary>Gamepads: every frame each of the first four pad slots is read afresh, so a pad plugged in
/// mid-game is heard at once; the presses go to the game as <see cref="PadButton"/>s.</summary>
public sealed partial class WindowHost
{
    private readonly GamepadInput _pads = new();
    private Action<PadButton>? _padPress;

    /// <summary>
    /// A button missing from this table never reaches the held bits, so the game cannot see it.
    /// </summary>
    private static readonly (GamepadButton Button, PadButtons Bit)[] PadMap =
    {
        (GamepadButton.LeftFaceUp, PadButtons.Up), (GamepadButton.LeftFaceDown, PadButtons.Down),
        (GamepadButton.LeftFaceLeft, PadButtons.Left), (GamepadButton.LeftFaceRight, PadButtons.Right),
        (GamepadButton.RightFaceDown, PadButtons.A), (GamepadButton.RightFaceRight, PadButtons.B),
        (GamepadButton.MiddleRight, PadButtons.Start), (GamepadButton.MiddleLeft, PadButtons.Back),
        (GamepadButton.LeftTrigger1, PadButtons.LeftShoulder), (GamepadButton.RightTrigger1, PadButtons.RightShoulder),
    };

    private void PollPads()
    {
        // Built once and kept, so polling allocates no delegate per frame; Scene is looked up at
        // each press.
        _padPress ??= b =>
        {
            Scene.EnqueuePad(b);
            // Restarts PresentDue's CalmAfter wait, which runs on Now(), not scene time.
            _lastInputAt = Now();
        };
        for (int i = 0; i < GamepadInput.MaxPads; i++)
        {
            var state = ReadPad(i);
            if (_pads.Feed(i, state, Scene.Time, _padPress))
                _o.Log.Info($"gamepad {i} connected: {RL.GetGamepadName_(i)}");
        }
    }

    private static PadState ReadPad(int i)
    {
        // An empty slot is still fed, as PadState.None.
        if (!RL.IsGamepadAvailable(i)) return PadState.None;
        var held = PadButtons.None;
        foreach (var (button, bit) in PadMap)
            if (RL.IsGamepadButtonDown(i, button)) held |= bit;
        return new PadState(true, held, RL.GetGamepadAxisMovement(i, GamepadAxis.LeftX), RL.GetGamepadAxisMovement(i, GamepadAxis.LeftY));
    }
}
