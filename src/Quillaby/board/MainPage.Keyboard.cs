using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>Keyboard play: the arrow keys move a cursor over the board, Space or Enter presses the tile
/// under it as a tap would (select, then swap with a neighbour), Esc pauses or goes back, M mutes.
/// In a window the keys answer the window's main button.</summary>
public partial class MainPage
{
    /// <summary>The cell under the keyboard cursor; -1 before the first key.</summary>
    public int CursorRow = -1, CursorCol = -1;
    /// <summary>The cursor's frame; made on the first key.</summary>
    public SceneObject? CursorObj;
    /// <summary>Whether the cursor shows: from the first arrow key until the pointer is used.</summary>
    public bool CursorShown;

    public const string CursorName = "KeyCursor";
    private const int CursorOrder = 25;

    public override bool PlaysOwnKeys => true;

    /// <summary>The board keeps its own cursor: nothing of the page is a target of the ring.</summary>
    public override IReadOnlyList<SceneObject>? FocusTargets => [];

    public override void OnKey(KeyCode key)
    {
        // the game's one focus plays keys on the buttons of an open window; the board's are the page's own
        if (Control?.GetComponent<KeyFocus>() is { } focus && focus.TakeKey(key)) return;
        switch (key)
        {
            case KeyCode.Left: CursorKey(0, -1); break;
            case KeyCode.Right: CursorKey(0, 1); break;
            case KeyCode.Up: CursorKey(-1, 0); break;
            case KeyCode.Down: CursorKey(1, 0); break;
            case KeyCode.Space:
            case KeyCode.Enter: PressKey(); break;
            case KeyCode.Escape: EscapeKey(); break;
            case KeyCode.Pause: PauseKey(); break;
            case KeyCode.WindowAway: PauseWhenAway(); break;
            case KeyCode.M:
                ToggleMute(GameData, Control);
                // the pause window's check marks follow the switches
                if (WinPauseObj is { IsDestroyed: false } && WinPauseObj.GetComponent<WinPause>() is { } w)
                {
                    w.MusicOk?.SetActive(GameData.music);
                    w.SoundOk?.SetActive(GameData.sound);
                }
                break;
        }
    }

    /// <summary>A key an open window did not take through the focus (its buttons not yet taking presses, or
    /// Pause): it acts on the window's main button only, never on the board behind it.</summary>
    public void WindowKey(KeyCode key)
    {
        switch (key)
        {
            case KeyCode.Space:
            case KeyCode.Enter:
            case KeyCode.Escape:
                if (OpenWindowButton() is { } button) PressButton(button);
                else if (key == KeyCode.Escape && TipObj is { IsDestroyed: false }) CloseTipHandle();
                break;
            case KeyCode.Pause:
                if (WinPauseObj is { IsDestroyed: false } && OpenWindowButton() is { } resume) PressButton(resume);
                break;
        }
    }

    /// <summary>The first arrow shows the cursor where it was (the board's middle at first); later ones move it
    /// to the next cell of the board that way, passing over gaps in the board's shape.</summary>
    private void CursorKey(int di, int dj)
    {
        if (OpenWindowButton() != null || tile_row <= 0 || tile_col <= 0) return;
        if (!CursorShown || !IsCell(CursorRow, CursorCol))
        {
            if (!IsCell(CursorRow, CursorCol)) (CursorRow, CursorCol) = MiddleCell();
            ShowCursor();
            return;
        }
        for (int i = CursorRow + di, j = CursorCol + dj; i >= 0 && j >= 0 && i < tile_row && j < tile_col; i += di, j += dj)
        {
            if (!IsCell(i, j)) continue;
            CursorRow = i; CursorCol = j;
            break;
        }
        ShowCursor();
    }

    private void PressKey()
    {
        var button = OpenWindowButton();
        if (button != null)
        {
            PressButton(button);
            return;
        }
        if (!CursorShown || !IsCell(CursorRow, CursorCol))
        {
            CursorKey(0, 0);
            return;
        }
        // The same way in as a tap: pointer down on the tile, then up.
        var c = GetCandy(CursorRow, CursorCol);
        if (c == null || c.IsDestroyed || !c.enabled) return;
        var hit = c.GetComponent<Collider2D>();
        if (hit is { Enabled: false }) return;
        c.OnPointerDown();
        c.OnPointerUp();
    }

    /// <summary>Esc answers an open window as its main button does (resume, close the tip, leave for the map),
    /// takes a selection back, or pauses the game.</summary>
    private void EscapeKey()
    {
        var button = OpenWindowButton();
        if (button != null)
        {
            PressButton(button);
            return;
        }
        if (TipObj != null && !TipObj.IsDestroyed)
        {
            CloseTipHandle();
            return;
        }
        if (Blink != -1 && GameState == GameConfig.GamePlay && !SwapBool && notBlock)
        {
            Release();
            RemoveAllSelect(true);
            return;
        }
        PauseGameHandle();
    }

    /// <summary>Pause (a gamepad's Start) pauses, or plays on from the pause window.</summary>
    private void PauseKey()
    {
        if (WinPauseObj is { IsDestroyed: false })
        {
            if (OpenWindowButton() is { } resume) PressButton(resume);
            return;
        }
        if (OpenWindowButton() == null && (TipObj == null || TipObj.IsDestroyed)) PauseGameHandle();
    }

    /// <summary>The main button of the window on screen, once it takes presses (its hit area is on).</summary>
    private GameButton? OpenWindowButton()
    {
        GameButton? main = null;
        if (WinPauseObj is { IsDestroyed: false } && WinPauseObj.GetComponent<WinPause>() is { } pause) main = pause.Resume;
        else if (TipObj is { IsDestroyed: false } && TipObj.GetComponent<TipWIndowsScript>() is { } tip) main = tip.CloseButton;
        else if (EndWindos is WinClear { IsDestroyed: false } clear) main = clear.Next;
        else if (EndWindos is WinFail { IsDestroyed: false } fail) main = fail.Replay;
        else return null;
        if (main == null || main.IsDestroyed || !main.gameObject.ActiveInHierarchy) return null;
        return main.GetComponent<Collider2D>() is { Enabled: true } ? main : null;
    }

    /// <summary>A key press on a button: down and up, as the pointer gives them.</summary>
    private static void PressButton(GameButton b)
    {
        b.OnPointerDown();
        b.OnPointerUp();
    }

    /// <summary>Music and sound go off together, or back on together when both are off.</summary>
    public static void ToggleMute(GameData GameData, GameControl? control)
    {
        bool on = !(GameData.music || GameData.sound);
        GameData.music = on;
        GameData.sound = on;
        if (on) { control?.Music?.UnMute(); control?.Sound?.UnMute(); }
        else { control?.Music?.Mute(); control?.Sound?.Mute(); }
        control?.GetComponent<MuteSign>()?.Show(on);
    }

    private bool IsCell(int i, int j) => Get2AryObj(Matrix, i, j) == "1";

    /// <summary>The board cell nearest the board's middle.</summary>
    private (int, int) MiddleCell()
    {
        float mi = (tile_row - 1) / 2f, mj = (tile_col - 1) / 2f;
        (int, int) best = (-1, -1);
        float bestD = float.MaxValue;
        for (int i = 0; i < tile_row; i++)
            for (int j = 0; j < tile_col; j++)
            {
                if (!IsCell(i, j)) continue;
                float d = (i - mi) * (i - mi) + (j - mj) * (j - mj);
                if (d < bestD) { bestD = d; best = (i, j); }
            }
        return best;
    }

    private void ShowCursor()
    {
        if (!IsCell(CursorRow, CursorCol)) return;
        if (CursorObj == null || CursorObj.IsDestroyed)
        {
            CursorObj = new SceneObject(CursorName, GameField ?? gameObject);
            CursorObj.AddComponent<KeyCursor>().Page = this;
            float s = Size / 100f, t = 0.065f, half = (s - t) / 2f;
            Bar(CursorObj, new Vector2(0, half), new Vector2(s, t));
            Bar(CursorObj, new Vector2(0, -half), new Vector2(s, t));
            Bar(CursorObj, new Vector2(-half, 0), new Vector2(t, s - 2 * t));
            Bar(CursorObj, new Vector2(half, 0), new Vector2(t, s - 2 * t));
        }
        CursorShown = true;
        CursorObj.WorldPosition = new Vector3(CellX(CursorCol) / 100f, CellY(CursorRow) / 100f, 0);
    }

    private static void Bar(SceneObject parent, Vector2 at, Vector2 size)
    {
        var o = Art.Prefabs.Picture(parent, Art.ArtKeys.White, "Effect", CursorOrder, "bar");
        o.LocalPosition = new Vector3(at, 0);
        var sr = o.GetComponent<SpriteRenderer>()!;
        sr.Size = size;
        sr.color = Color4.FromHex(0xFFF0A0);
    }

    /// <summary>The cursor's frame glows while the board takes moves and hides otherwise; using the
    /// pointer puts it away until the next arrow key.</summary>
    private sealed class KeyCursor : Component
    {
        public MainPage? Page;
        private Vector2 _pointer;

        public override void Start() => _pointer = Scene.PointerWorld;

        public override void Update()
        {
            var p = Page;
            if (p == null || p.IsDestroyed) { gameObject.Destroy(); return; }
            if (Scene.PointerWorld != _pointer)
            {
                _pointer = Scene.PointerWorld;
                p.CursorShown = false;
            }
            bool show = p.CursorShown && p.GameState == GameConfig.GamePlay && p.OpenWindowButton() == null;
            float a = show ? 0.85f + 0.15f * MathF.Sin(Time * 6f) : 0f;
            foreach (var ch in gameObject.Children)
                if (ch.GetComponent<SpriteRenderer>() is { } sr)
                {
                    sr.enabled = show;
                    sr.color = sr.color.WithAlpha(a);
                }
        }
    }
}
