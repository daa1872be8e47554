using System.Numerics;
using Quillaby.Engine;
using static Quillaby.Editor.EditorDraw;

namespace Quillaby.Editor;

/// <summary>My levels by keys and pages: the buttons stand in rows (each level's Play and Edit, the page arrows,
/// Paste and Back), a gold ring shows which one Enter or Space presses, and it goes once the pointer moves.</summary>
public sealed partial class MyLevels
{
    public int Page { get; private set; }
    public int Pages => Math.Max(1, (Entries.Count + Shown - 1) / Shown);

    private EditorButton _paste = null!, _back = null!, _prev = null!, _next = null!;
    private SceneObject _pageRow = null!;
    private TextRenderer _pageText = null!;
    /// <summary>The buttons the keys move over, row by row as they stand on screen.</summary>
    private readonly List<EditorButton[]> _grid = new();
    private int _row, _col;
    private SceneObject? _ring;
    private bool _ringOn;
    private Vector2 _pointer;

    /// <summary>The button Enter presses now.</summary>
    public EditorButton? Focused => _grid.Count == 0 ? null : _grid[_row][Math.Min(_col, _grid[_row].Length - 1)];
    public bool RingShown => _ringOn;

    /// <summary>After the level rows: the page arrows when there is more than one page, then Paste and Back.</summary>
    private void FinishGrid()
    {
        if (Pages > 1) _grid.Add([_prev, _next]);
        _grid.Add([_paste, _back]);
        _row = Math.Clamp(_row, 0, _grid.Count - 1);
        if (RingShown) ShowRing();
    }

    public void TurnPage(int step)
    {
        int page = Math.Clamp(Page + step, 0, Pages - 1);
        if (page == Page) return;
        // the ring stays on the page arrows or Paste and Back, or on the same level row of the new page
        int fromEnd = _grid.Count - 1 - _row;
        Page = page;
        Draw();
        _row = fromEnd <= 1 ? _grid.Count - 1 - fromEnd : Math.Min(_row, _grid.Count - 3);
        if (RingShown) ShowRing();
    }

    public bool TakesKeys => !gameObject.IsDestroyed && View.ActiveSelf && _playing == null && _editor == null;

    public bool TakeKey(KeyCode key)
    {
        switch (key)
        {
            case KeyCode.Up: Step(-1, 0); return true;
            case KeyCode.Down: Step(1, 0); return true;
            case KeyCode.Left: Step(0, -1); return true;
            case KeyCode.Right: Step(0, 1); return true;
            case KeyCode.Enter or KeyCode.Space: Focused?.Click?.Invoke(); return true;
            case KeyCode.PageUp: TurnPage(-1); return true;
            case KeyCode.PageDown: TurnPage(1); return true;
            case KeyCode.Escape: Back?.Invoke(); return true;
            case KeyCode.V: PasteCode(); return true;
            default: return false;
        }
    }

    /// <summary>The first key only shows the ring where it is; later ones move it, stopping at the edges.</summary>
    private void Step(int dRow, int dCol)
    {
        if (_grid.Count == 0) return;
        if (RingShown)
        {
            if (dRow != 0)
            {
                int col = Math.Min(_col, _grid[_row].Length - 1);
                _row = Math.Clamp(_row + dRow, 0, _grid.Count - 1);
                _col = col;
            }
            else _col = Math.Clamp(Math.Min(_col, _grid[_row].Length - 1) + dCol, 0, _grid[_row].Length - 1);
        }
        ShowRing();
    }

    private void ShowRing()
    {
        HideRing();
        _ringOn = true;
        if (Focused is not { } b) return;
        var size = b.GetComponent<Collider2D>()!.Size + new Vector2(0.08f, 0.08f);
        _ring = new SceneObject(KeyFocus.RingName, b.gameObject);
        float t = 0.04f;
        var gold = new Color4(1f, 0.85f, 0.35f, 1f);
        Rect(_ring, 0, size.Y / 2, size.X, t, gold, 30, "Top");
        Rect(_ring, 0, -size.Y / 2, size.X, t, gold, 30, "Bottom");
        Rect(_ring, -size.X / 2, 0, t, size.Y, gold, 30, "Left");
        Rect(_ring, size.X / 2, 0, t, size.Y, gold, 30, "Right");
        _pointer = Scene.PointerWorld;
    }

    private void HideRing()
    {
        if (_ring is { IsDestroyed: false }) _ring.Destroy();
        _ring = null;
        _ringOn = false;
    }

    /// <summary>The ring goes once the pointer is used, as on the game's other pages.</summary>
    private void FollowPointer()
    {
        if (RingShown && Vector2.DistanceSquared(Scene.PointerWorld, _pointer) > 1e-6f) HideRing();
    }
}
