namespace Quillaby.Engine;

/// <summary>The keys a game can hear. The window host maps its own key codes onto these;
/// the headless host and tests enqueue them directly.</summary>
public enum KeyCode
{
    None,
    Left,
    Right,
    Up,
    Down,
    Space,
    Enter,
    Escape,
    M,
    F11,
    PageUp,
    PageDown,
    /// <summary>Pause (the keyboard's Pause or P, a gamepad's Start).</summary>
    Pause,
    // Letters and digits (the level editor's palette) and the editing chords Ctrl+Z, Ctrl+Y (or
    // Ctrl+Shift+Z), Ctrl+S, Ctrl+C and Ctrl+V, which the window host sends instead of their letters.
    A, B, C, D, E, F, G, H, I, J, K, L, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Undo, Redo, Save, Copy, Paste,
    /// <summary>No key: what the window host sends when the window goes out of sight or loses focus.</summary>
    WindowAway,
}

/// <summary>A page or window that takes keys before the rest of the scene: a key goes first to the topmost
/// one that takes keys now (the last in the scene's tree), and what takes a key stops it there. A key no
/// scope takes is heard by every component, as <see cref="Component.OnKey"/>.</summary>
public interface IFocusScope
{
    /// <summary>Whether it is on screen and taking keys now.</summary>
    bool TakesKeys { get; }

    /// <summary>Plays the key; true when it is taken, and goes no further.</summary>
    bool TakeKey(KeyCode key);
}
