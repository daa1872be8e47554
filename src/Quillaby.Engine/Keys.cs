namespace Quillaby.Engine;

/// <summary>The keys of a keyboard as the window host reads them (with <see cref="KeyMods"/> beside them),
/// and what a game makes of them: the game's <see cref="IKeyBindings"/> turns a key and its modifiers into
/// the key it means (for a game whose pause moved to K, K means <see cref="Pause"/>), and the scene hears
/// that. The headless host and tests enqueue meanings directly.</summary>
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
    /// <summary>The keyboard's Pause key; as a meaning, pause (P by default, a gamepad's Start).</summary>
    Pause,
    // Letters and digits (the level editor's palette); the meanings of the editing chords Ctrl+Z,
    // Ctrl+Y (or Ctrl+Shift+Z), Ctrl+S, Ctrl+C and Ctrl+V.
    A, B, C, D, E, F, G, H, I, J, K, L, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Undo, Redo, Save, Copy, Paste,
    /// <summary>No key: what the window host sends when the window goes out of sight or loses focus.</summary>
    WindowAway,
    // More keys a player may give an action to.
    Tab, Backspace, Insert, Delete, Home, End,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F12,
    Minus, Equal, LeftBracket, RightBracket, Semicolon, Apostrophe, Comma, Period, Slash, Backslash, Grave,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPlus, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadDecimal,
}

/// <summary>The modifiers held with a key.</summary>
[Flags]
public enum KeyMods
{
    None = 0,
    Ctrl = 1,
    Shift = 2,
    Alt = 4,
}

/// <summary>What the keys mean: the game's one table of them. The window host asks it about every key it
/// reads, before the scene hears anything.</summary>
public interface IKeyBindings
{
    /// <summary>What a key pressed with these modifiers means, <see cref="KeyCode.None"/> for nothing.</summary>
    KeyCode Meaning(KeyCode key, KeyMods mods);

    /// <summary>Whether the key, held down, repeats what it means (moving does, pausing does not).</summary>
    bool Repeats(KeyCode key, KeyMods mods);

    /// <summary>Whether the key switches full screen; the window host does that itself, over anything on
    /// screen.</summary>
    bool TogglesFullScreen(KeyCode key, KeyMods mods);
}

/// <summary>Keys as themselves and the common editing chords: the table of a scene whose game gave none.</summary>
public sealed class PlainKeys : IKeyBindings
{
    public static readonly PlainKeys Instance = new();

    public KeyCode Meaning(KeyCode key, KeyMods mods) =>
        (mods & KeyMods.Alt) != 0 ? KeyCode.None : (mods & KeyMods.Ctrl) != 0 ? Chord(key, mods) : key;

    /// <summary>The common editing chords: Ctrl+Z undo, Ctrl+Y or Ctrl+Shift+Z redo, Ctrl+S save, Ctrl+C copy,
    /// Ctrl+V paste; nothing for another key.</summary>
    public static KeyCode Chord(KeyCode key, KeyMods mods) => key switch
    {
        KeyCode.Z => (mods & KeyMods.Shift) != 0 ? KeyCode.Redo : KeyCode.Undo,
        KeyCode.Y => KeyCode.Redo,
        KeyCode.S => KeyCode.Save,
        KeyCode.C => KeyCode.Copy,
        KeyCode.V => KeyCode.Paste,
        _ => KeyCode.None,
    };

    public bool Repeats(KeyCode key, KeyMods mods) => mods == KeyMods.None && key is KeyCode.Left or KeyCode.Right or KeyCode.Up or KeyCode.Down;

    public bool TogglesFullScreen(KeyCode key, KeyMods mods) => key == KeyCode.F11 && (mods & (KeyMods.Ctrl | KeyMods.Alt)) == 0;
}

/// <summary>A page or window as the keys see it. One that takes keys takes them before the rest of the scene:
/// a key goes first to the topmost one that takes keys now (the last in the scene's tree), and what takes a
/// key stops it there; a key no scope takes is heard by every component, as <see cref="Component.OnKey"/>.
/// Each also says how it is focused: where the focus starts, what the arrows move over, and where an arrow
/// leads when it has a way of its own (a road of levels rather than the nearest button that way).</summary>
public interface IFocusScope
{
    /// <summary>Whether it is on screen and taking keys now (a page whose keys go to every component takes none).</summary>
    bool TakesKeys { get; }

    /// <summary>Plays the key; true when it is taken, and goes no further.</summary>
    bool TakeKey(KeyCode key);

    /// <summary>Where the focus starts on it; null for its first target.</summary>
    SceneObject? FirstFocus => null;

    /// <summary>What the arrows move over; null for its push buttons.</summary>
    IReadOnlyList<SceneObject>? FocusTargets => null;

    /// <summary>Where an arrow that way takes the focus from <paramref name="from"/>; null for the nearest target
    /// that way.</summary>
    SceneObject? FocusStep(SceneObject from, System.Numerics.Vector2 way) => null;
}
