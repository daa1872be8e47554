using Quillaby.Engine;

namespace Quillaby;

/// <summary>The keys, from the settings window: a row for each action with the key that does it. Pressing a
/// row's key (by the pointer, Enter or Space) waits for the new key: the next key pressed is it, Esc or a
/// click elsewhere leaves the old one. A key another action had goes over to it in exchange, so every action
/// keeps a key. Defaults puts every action back on its first key. Each change is kept at once.</summary>
public sealed class WinControls : WindowsBase
{
    public GameButton? Close, Defaults;
    public readonly List<(KeyAction Action, GameButton Button, TextRenderer Text)> Rows = new();

    /// <summary>The action whose new key is awaited, if one is.</summary>
    public KeyAction? Waiting { get; private set; }

    private KeyBindings Keys => GameData.Keys;

    public override GameButton? MainButton => Rows.Count > 0 ? Rows[0].Button : Close;
    public override GameButton? BackButton => Close;

    public override void Start()
    {
        Scene.PointerHeard += PointerHeard;
        Refresh();
    }

    public override void OnDestroy() => Scene.PointerHeard -= PointerHeard;

    public override void init()
    {
        HitArea(Close, false);
        Listen(Close, _ => CloseHandle());
        Listen(Defaults, _ => DefaultsHandle());
        foreach (var (action, button, _) in Rows) Listen(button, _ => Change(action));
        base.init();
    }

    public override void WindowsIn() => HitArea(Close, true);

    /// <summary>Waits for the row's new key.</summary>
    public void Change(KeyAction action)
    {
        if (Hiding) return;
        ButtonSound();
        Waiting = action;
        Keys.Capturing = true;
        Refresh();
    }

    /// <summary>While a key is awaited the next one is it (Esc leaves the old one); else the window's buttons.</summary>
    public override bool TakeKey(KeyCode key)
    {
        if (Waiting is not { } action) return base.TakeKey(key);
        if (key == KeyCode.WindowAway)
        {
            StopWaiting();
            return false;
        }
        if (key != KeyCode.Escape && Keys.Bind(action, key)) ButtonSound();
        StopWaiting();
        return true;
    }

    /// <summary>A press while a key is awaited leaves the old key (a press on a row's key then waits anew).</summary>
    private void PointerHeard(PointerEvent e)
    {
        if (e.Kind == PointerKind.Down && Waiting != null) StopWaiting();
    }

    public void DefaultsHandle()
    {
        ButtonSound();
        StopWaiting();
        Keys.Reset();
        Refresh();
    }

    public void CloseHandle()
    {
        ButtonSound();
        StopWaiting();
        Hide("Close");
    }

    private void StopWaiting()
    {
        Waiting = null;
        Keys.Capturing = false;
        Refresh();
    }

    /// <summary>Each row shows its key, or asks for one.</summary>
    public void Refresh()
    {
        foreach (var (action, _, text) in Rows)
            Texts.Show(text, Waiting == action ? Texts.Say("Controls.Waiting") : KeyBindings.KeyText(Keys.KeyOf(action)));
    }

    public override void WindowsOut(string Type) => Dispose();

    public override void Dispose()
    {
        if (Waiting != null) Keys.Capturing = false;
        Waiting = null;
        base.Dispose();
    }
}
