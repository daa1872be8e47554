using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>The keyboard and gamepad focus of every page and window: one focused button (or level of the
/// map) with a ring around it, moved by the arrows in their direction on screen, pressed by Enter or
/// Space; Esc goes back (a window's close or back button, the page's own way back). Each page and window
/// says how it is focused (<see cref="IFocusScope"/>: where the focus starts, what the arrows move over,
/// the map's road). The board of the play page keeps its own cursor: there the page asks
/// <see cref="TakeKey"/> first and plays the key itself when no window takes it. The ring shows from the
/// first arrow until the pointer is used or the window changes to or from full screen, so a game played by
/// the mouse alone looks as it always did.</summary>
public sealed class KeyFocus : GamePart
{
    public GameControl? Control;

    /// <summary>Whether the ring is to show: from the first arrow until the pointer moves.</summary>
    public bool RingShown { get; private set; }
    /// <summary>What has the focus on the top window, or on the page when no window is open.</summary>
    public SceneObject? Focused
    {
        get
        {
            Follow(Page());
            return Current;
        }
    }

    private SceneObject? Current => _layer.Window != null ? _windowFocus : _pageFocus;
    /// <summary>The ring's object, a child of the focused one while the ring is up.</summary>
    public SceneObject? Ring => _ring is { IsDestroyed: false } ? _ring : null;

    public const string RingName = "FocusRing";

    private (PageInterface? Page, WindowsBase? Window) _layer;
    private SceneObject? _pageFocus, _windowFocus;
    private SceneObject? _ring;
    private Vector2 _pointer;

    public override void Start() => _pointer = Scene.PointerWorld;

    /// <summary>Keys of every page but the play page come here; the play page hands them over itself.</summary>
    public override void OnKey(KeyCode key)
    {
        if (PlayPage() == null) TakeKey(key);
    }

    public override void OnPad(PadButton button)
    {
        var key = ToKey(button);
        // a new key is awaited from the keyboard: the pad's press leaves the old one
        if (key != KeyCode.None && GameData.Keys.Capturing) key = KeyCode.Escape;
        if (key == KeyCode.None || Scene.Route(key)) return;
        if (PlayPage() is { } play) play.OnKey(key);
        else TakeKey(key);
    }

    /// <summary>The key a gamepad press stands for: the D-pad and stick are the arrows, A is Enter,
    /// B is Esc, Start pauses, the shoulders turn the map's pages.</summary>
    public static KeyCode ToKey(PadButton b) => b switch
    {
        PadButton.Up => KeyCode.Up,
        PadButton.Down => KeyCode.Down,
        PadButton.Left => KeyCode.Left,
        PadButton.Right => KeyCode.Right,
        PadButton.A => KeyCode.Enter,
        PadButton.B => KeyCode.Escape,
        PadButton.Start => KeyCode.Pause,
        PadButton.LeftShoulder => KeyCode.PageUp,
        PadButton.RightShoulder => KeyCode.PageDown,
        _ => KeyCode.None,
    };

    /// <summary>Plays a key on the top window or the page; false when it is the play page's own to play
    /// (its board, its pause, or a window whose buttons take nothing yet).</summary>
    public bool TakeKey(KeyCode key)
    {
        var page = Page();
        bool play = page is { PlaysOwnKeys: true };
        // the window going away is no key the player pressed: it is the play page's alone, and shows no ring
        if (key == KeyCode.WindowAway) return !play;
        Follow(page);
        // full screen and back: the picture changed under the ring, which waits for the next arrow
        if (key == KeyCode.F11)
        {
            RingShown = false;
            return !play;
        }
        // any key but the mute brings the ring out; the first arrow does nothing more
        bool shown = RingShown;
        if (key != KeyCode.M) RingShown = true;
        var window = _layer.Window;
        if (play && (window == null || key is KeyCode.M or KeyCode.Pause)) return false;
        if (key == KeyCode.M)
        {
            MainPage.ToggleMute(GameData, Control);
            window?.SwitchesChanged();
            return true;
        }
        // while a page slides in there is nothing to act on yet
        if (page == null || Control == null || Control.Sliding) return !play;
        switch (key)
        {
            case KeyCode.Left: return Arrow(-1, 0, shown);
            case KeyCode.Right: return Arrow(1, 0, shown);
            case KeyCode.Up: return Arrow(0, 1, shown);
            case KeyCode.Down: return Arrow(0, -1, shown);
            case KeyCode.Enter:
            case KeyCode.Space:
                if (Press(Current)) return true;
                return !play;
            case KeyCode.Escape:
                if (window != null) return Press(window.BackButton) || !play;
                page.BackKey();
                return true;
            case KeyCode.PageUp:
            case KeyCode.PageDown:
                if (window == null && page.TurnKey(key == KeyCode.PageDown ? 1 : -1) is { } turned) _pageFocus = turned;
                return true;
        }
        return !play;
    }

    // ---- what is on screen ----

    private PageInterface? PlayPage() => Page() is { PlaysOwnKeys: true } p ? p : null;

    private PageInterface? Page() => Control?.CurGameView?.GetComponent<PageInterface>() is { IsDestroyed: false } p ? p : null;

    /// <summary>The window drawn over the others that has buttons: the last one in the scene's tree.</summary>
    public WindowsBase? TopWindow()
    {
        WindowsBase? top = null;
        foreach (var root in Scene.Roots) Walk(root);
        return top;

        void Walk(SceneObject o)
        {
            if (!o.ActiveSelf || o.IsDestroyed) return;
            if (o.GetComponent<WindowsBase>() is { IsDestroyed: false, Hiding: false } w && Buttons(o).Count > 0) top = w;
            foreach (var ch in o.Children) Walk(ch);
        }
    }

    /// <summary>A new page or window on top: the focus starts on its own first target; a window closing
    /// gives the page back its focus.</summary>
    private void Follow(PageInterface? page)
    {
        var window = page != null ? TopWindow() : null;
        if (page != _layer.Page)
        {
            _pageFocus = null;
            _windowFocus = null;
        }
        else if (window != _layer.Window) _windowFocus = null;
        _layer = (page, window);
        if (Current is not { } f || !Usable(f)) Refocus();
    }

    private static bool Usable(SceneObject o) => !o.IsDestroyed && o.ActiveInHierarchy;

    private void Refocus()
    {
        if (_layer.Window is { } w) _windowFocus = w.FirstFocus is { } first && Usable(first) ? first : Targets().FirstOrDefault();
        else _pageFocus = _layer.Page?.FirstFocus is { } start && Usable(start) ? start : null;
    }

    private void SetFocus(SceneObject? o)
    {
        if (_layer.Window != null) _windowFocus = o;
        else _pageFocus = o;
    }

    /// <summary>Whether an object has a live push button under it (a window with something to press).</summary>
    public static bool HasButtons(SceneObject root) => Buttons(root).Count > 0;

    /// <summary>The live push buttons under an object.</summary>
    private static List<SceneObject> Buttons(SceneObject root)
    {
        var list = new List<SceneObject>();
        Walk(root);
        return list;

        void Walk(SceneObject o)
        {
            if (!o.ActiveSelf || o.IsDestroyed) return;
            if (o.GetComponent<GameButton>() is { IsDestroyed: false, enabled: true } && o.GetComponent<Collider2D>() != null) list.Add(o);
            foreach (var ch in o.Children) Walk(ch);
        }
    }

    /// <summary>What the arrows move over on the page or window on top.</summary>
    private IReadOnlyList<SceneObject> Targets()
    {
        IFocusScope? scope = (IFocusScope?)_layer.Window ?? _layer.Page;
        if (scope is not Component c) return [];
        return scope.FocusTargets ?? Buttons(c.gameObject);
    }

    // ---- moving ----

    /// <summary>The first arrow only shows the ring where the focus is; later ones move it.</summary>
    private bool Arrow(int dx, int dy, bool shown)
    {
        if (Current is not { } from) return _layer.Page is not { PlaysOwnKeys: true };
        if (!shown) return true;
        var dir = new Vector2(dx, dy);
        IFocusScope? scope = (IFocusScope?)_layer.Window ?? _layer.Page;
        if (scope?.FocusStep(from, dir) is { } step) SetFocus(step);
        else if (Nearest(from, Targets(), dir) is { } next) SetFocus(next);
        return true;
    }

    /// <summary>How far a target may lie to the side for each unit ahead and still be that way (about 70 degrees).</summary>
    public const float MaxSideways = 2.75f;

    /// <summary>The target nearest that way: ahead of the focus, the nearer the better, straying sideways
    /// counting double.</summary>
    private static SceneObject? Nearest(SceneObject from, IReadOnlyList<SceneObject> targets, Vector2 dir)
    {
        var at = Flat(from.WorldPosition);
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var t in targets)
        {
            if (t == from) continue;
            var d = Flat(t.WorldPosition) - at;
            float ahead = Vector2.Dot(d, dir);
            if (ahead <= 0.05f) continue;
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // far off to the side is not that way (a corner button high above the last one in a row)
            if (side > ahead * MaxSideways) continue;
            float score = ahead + 2 * side;
            if (score < bestScore - 1e-4f) { best = t; bestScore = score; }
        }
        return best;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // ---- pressing ----

    private static bool Press(GameButton? b) => b != null && !b.IsDestroyed && Press(b.gameObject);

    /// <summary>A press as the pointer gives it, down and up, when the target takes presses now.</summary>
    private static bool Press(SceneObject? o)
    {
        if (o == null || !Usable(o) || o.GetComponent<Collider2D>() is not { Enabled: true }) return false;
        var parts = o.Components.ToArray();
        foreach (var c in parts)
            if (!c.IsDestroyed && c.enabled) c.OnPointerDown();
        foreach (var c in parts)
            if (!c.IsDestroyed && c.enabled) c.OnPointerUp();
        return true;
    }

    // ---- the ring ----

    public override void Update()
    {
        if (Scene.PointerWorld != _pointer)
        {
            _pointer = Scene.PointerWorld;
            RingShown = false;
        }
        if (!RingShown)
        {
            HideRing();
            return;
        }
        var target = Focused;
        bool show = target != null && Usable(target) && target.GetComponent<Collider2D>() is { Enabled: true } && Control is { Sliding: false } && !Covered();
        if (!show)
        {
            HideRing();
            return;
        }
        if (_ring == null || _ring.IsDestroyed || _ring.Parent != target) MakeRing(target!);
        float a = 0.9f + 0.1f * MathF.Sin(Time * 6f);
        foreach (var r in _ring!.Children)
            if (r.GetComponent<SpriteRenderer>() is { } sr)
            {
                sr.enabled = true;
                sr.color = sr.color.WithAlpha(a);
            }
    }

    /// <summary>Whether something that takes the keys without buttons of its own (the leaderboard, the save
    /// notice) lies over the page: the ring would be on a button the keys cannot reach.</summary>
    private bool Covered()
    {
        foreach (var root in Scene.Roots)
            if (root.ActiveSelf && !root.IsDestroyed)
                foreach (var c in root.Components)
                    if (c is IFocusScope { TakesKeys: true } && c is not (WindowsBase or PageInterface) && !c.IsDestroyed) return true;
        return false;
    }

    private void HideRing()
    {
        if (_ring is { IsDestroyed: false }) _ring.Destroy();
        _ring = null;
    }

    /// <summary>A ring a little larger than the target's hit area, just above its picture.</summary>
    private void MakeRing(SceneObject target)
    {
        HideRing();
        var col = target.GetComponent<Collider2D>()!;
        var look = target.GetComponent<SpriteRenderer>() ?? target.Children.Select(c => c.GetComponent<SpriteRenderer>()).FirstOrDefault(r => r != null);
        string layer = look?.sortingLayerName ?? "UI";
        int order = (look?.sortingOrder ?? 0) + 1;
        _ring = new SceneObject(RingName, target);
        var (key, size) = Art.Prefabs.FocusRingFor(col.Circle, col.Size);
        var o = Art.Prefabs.Picture(_ring, key, layer, order, "ring");
        o.GetComponent<SpriteRenderer>()!.Size = size;
    }
}
