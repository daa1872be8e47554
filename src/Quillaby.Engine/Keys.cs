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
}
