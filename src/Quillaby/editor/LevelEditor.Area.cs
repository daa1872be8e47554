using System.Numerics;
using Quillaby.Cli;
using Quillaby.Engine;
using static Quillaby.Editor.EditorDraw;

namespace Quillaby.Editor;

/// <summary>Work on many cells at once: a marked rectangle copied and pasted, filled with the brush, and rows and
/// columns put in or taken out anywhere. Each is one undo step.</summary>
public sealed partial class LevelEditor
{
    /// <summary>The brush that marks a rectangle instead of painting.</summary>
    public static readonly EditorTool AreaTool = new("area", 'm', "mark an area", KeyCode.J, null);

    /// <summary>The marked rectangle (first and last row and column, inclusive), or null.</summary>
    public (int r0, int c0, int r1, int c1)? Area { get; private set; }
    private (int row, int col)? _areaAnchor;
    /// <summary>What Copy took: a rectangle of cell codes.</summary>
    public List<List<string>>? Clip { get; private set; }
    /// <summary>The last painting brush, which Fill uses while the area brush is in hand.</summary>
    private EditorTool _fillBrush = EditorTools.All[1];

    public const float AreaRowY = -2.42f;

    private void BuildAreaRow()
    {
        var v = View;
        (string name, string caption, Action act)[] buttons =
        [
            ("AreaMark", Texts.Get(Scene, "Editor.Area.Mark"), () => SelectTool(AreaTool)),
            ("AreaCopy", Texts.Get(Scene, "Editor.Area.Copy"), () => CopyArea()),
            ("AreaPaste", Texts.Get(Scene, "Editor.Area.Paste"), () => PasteArea()),
            ("AreaFill", Texts.Get(Scene, "Editor.Area.Fill"), () => FillArea()),
            ("RowInsert", Texts.Get(Scene, "Editor.Area.RowIn"), () => InsertRow()),
            ("RowDelete", Texts.Get(Scene, "Editor.Area.RowOut"), () => DeleteRows()),
            ("ColInsert", Texts.Get(Scene, "Editor.Area.ColIn"), () => InsertCol()),
            ("ColDelete", Texts.Get(Scene, "Editor.Area.ColOut"), () => DeleteCols()),
        ];
        const float pitch = 0.585f;
        for (int k = 0; k < buttons.Length; k++)
            _areaButtons.Add(Button(v, buttons[k].name, (k - (buttons.Length - 1) / 2f) * pitch, AreaRowY, pitch - 0.04f, 0.3f,
                buttons[k].caption, buttons[k].act, textSize: 0.1f));
    }

    private readonly List<EditorButton> _areaButtons = new();

    /// <summary>The cells a command works on: the marked area, else the keyboard cursor's cell.</summary>
    private (int r0, int c0, int r1, int c1)? Target() =>
        Area ?? (CursorShown ? (Cursor.row, Cursor.col, Cursor.row, Cursor.col) : null);

    private static (int, int, int, int) Span((int row, int col) a, (int row, int col) b) =>
        (Math.Min(a.row, b.row), Math.Min(a.col, b.col), Math.Max(a.row, b.row), Math.Max(a.col, b.col));

    // ---- marking: a drag with the area brush, or Space at two corners with the keys

    private void BeginArea(int row, int col)
    {
        _areaAnchor = (row, col);
        SetArea(Span((row, col), (row, col)));
    }

    private void ContinueArea(int row, int col)
    {
        if (_areaAnchor is { } a) SetArea(Span(a, (row, col)));
    }

    /// <summary>Space with the area brush: the first press sets a corner, the cursor's moves stretch the area from
    /// it, the second press ends it.</summary>
    private void KeyArea()
    {
        if (_areaAnchor == null) BeginArea(Cursor.row, Cursor.col);
        else
        {
            _areaAnchor = null;
            SayArea();
        }
    }

    /// <summary>The keyboard cursor moved: a rectangle being marked by keys follows it.</summary>
    private void CursorMovedForArea()
    {
        if (Tool == AreaTool && _areaAnchor is { } a) SetArea(Span(a, Cursor));
    }

    private void SetArea((int r0, int c0, int r1, int c1)? area)
    {
        Area = area;
        RefreshArea();
        SayArea();
    }

    private void SayArea()
    {
        if (Area is not { } a) { Say(T("Editor.Say.AreaNone")); return; }
        Say(T("Editor.Say.AreaMarked", Range(a.r0, a.r1), Range(a.c0, a.c1)));
    }

    /// <summary>"2-4", or "3" for one row or column.</summary>
    private static string Range(int from, int to) =>
        from == to ? from.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{from}-{to}");

    public void ClearArea()
    {
        _areaAnchor = null;
        if (Area != null) SetArea(null);
    }

    /// <summary>Marks the rectangle from (r0, c0) to (r1, c1), for keys and tests as for a drag.</summary>
    public void MarkArea(int r0, int c0, int r1, int c1)
    {
        _areaAnchor = null;
        SetArea(Span((Math.Clamp(r0, 0, Record.L.Count - 1), Math.Clamp(c0, 0, Record.L[0].Count - 1)),
            (Math.Clamp(r1, 0, Record.L.Count - 1), Math.Clamp(c1, 0, Record.L[0].Count - 1))));
    }

    // ---- copy, paste, fill

    public bool CopyArea()
    {
        if (Target() is not { } a) { Say(T("Editor.Say.AreaFirst")); return false; }
        Clip = Record.L.Skip(a.r0).Take(a.r1 - a.r0 + 1).Select(r => r.Skip(a.c0).Take(a.c1 - a.c0 + 1).ToList()).ToList();
        Say(T("Editor.Say.Copied", Clip.Count, Clip[0].Count));
        return true;
    }

    /// <summary>Puts the copied cells with their top-left corner on the marked area's (or the cursor's) cell; what
    /// would fall off the board is left out.</summary>
    public bool PasteArea()
    {
        if (Clip == null) { Say(T("Editor.Say.NothingCopied")); return false; }
        if (Target() is not { } a) { Say(T("Editor.Say.PasteWhere")); return false; }
        int rows = Record.L.Count, cols = Record.L[0].Count, n = 0;
        var clip = Clip;
        Edit(() =>
        {
            for (int i = 0; i < clip.Count && a.r0 + i < rows; i++)
                for (int j = 0; j < clip[i].Count && a.c0 + j < cols; j++)
                {
                    Record.L[a.r0 + i][a.c0 + j] = clip[i][j];
                    n++;
                }
        });
        Area = (a.r0, a.c0, Math.Min(rows - 1, a.r0 + clip.Count - 1), Math.Min(cols - 1, a.c0 + clip[0].Count - 1));
        RefreshArea();
        Say(T(n < clip.Count * clip[0].Count ? "Editor.Say.PastedCut" : "Editor.Say.Pasted", n, a.r0, a.c0));
        return true;
    }

    /// <summary>Paints every cell of the marked area with the brush (the last painting brush while the area brush
    /// is in hand).</summary>
    public bool FillArea()
    {
        if (Target() is not { } a) { Say(T("Editor.Say.AreaFirst")); return false; }
        var brush = Tool == AreaTool ? _fillBrush : Tool;
        if (brush.Letter == EditorTools.Hole) { Say(T("Editor.Say.FillHoles")); return false; }
        var map = Record.L.Select(r => r.ToList()).ToList();
        bool refused = false;
        for (int i = a.r0; i <= a.r1; i++)
            for (int j = a.c0; j <= a.c1; j++)
            {
                if (EditorWalls.IsWall(brush.Letter))
                {
                    if (!EditorWalls.Put(map, i, j, brush.Letter, out _)) refused = true;
                }
                else map[i][j] = EditorTools.Apply(map[i][j], brush.Letter, erase: false);
            }
        if (map.SelectMany(r => r).SequenceEqual(Record.L.SelectMany(r => r))) { Say(T("Editor.Say.FillSame", brush.Caption)); return false; }
        Edit(() => Record.L = map);
        Say(T(refused ? "Editor.Say.FilledWalls" : "Editor.Say.Filled", Range(a.r0, a.r1), Range(a.c0, a.c1), brush.Caption));
        return true;
    }

    // ---- rows and columns in and out

    /// <summary>Puts a row of plain cells in above the marked row (at the bottom when nothing is marked).</summary>
    public bool InsertRow()
    {
        if (Record.L.Count >= LevelFile.MaxRows) { Say(T("Editor.Say.MaxRows", LevelFile.MaxRows)); return false; }
        int at = Target()?.r0 ?? Record.L.Count, cols = Record.L[0].Count;
        Edit(() => Record.L.Insert(at, Enumerable.Repeat("a", cols).ToList()));
        // the mark and the cursor stay on the cells they were on, now a row lower
        if (Area is { } a) Area = (a.r0 + 1, a.c0, a.r1 + 1, a.c1);
        if (CursorShown && Cursor.row >= at) Cursor = (Cursor.row + 1, Cursor.col);
        AfterReshape();
        Say(T("Editor.Say.RowIn", at));
        return true;
    }

    /// <summary>Takes out the marked rows (the cursor's row when nothing is marked); a board keeps one row.</summary>
    public bool DeleteRows()
    {
        if (Target() is not { } a) { Say(T("Editor.Say.RowsWhich")); return false; }
        int n = a.r1 - a.r0 + 1;
        if (n >= Record.L.Count) { Say(T("Editor.Say.KeepRow")); return false; }
        Edit(() => Record.L.RemoveRange(a.r0, n));
        AfterReshape();
        Say(n == 1 ? T("Editor.Say.RowOut", a.r0) : T("Editor.Say.RowsOut", a.r0, a.r1));
        return true;
    }

    /// <summary>Puts a column of plain cells in left of the marked column (at the right edge when nothing is marked).</summary>
    public bool InsertCol()
    {
        if (Record.L[0].Count >= LevelFile.MaxCols) { Say(T("Editor.Say.MaxCols", LevelFile.MaxCols)); return false; }
        int at = Target()?.c0 ?? Record.L[0].Count;
        Edit(() =>
        {
            foreach (var row in Record.L) row.Insert(Math.Min(at, row.Count), "a");
        });
        if (Area is { } a) Area = (a.r0, a.c0 + 1, a.r1, a.c1 + 1);
        if (CursorShown && Cursor.col >= at) Cursor = (Cursor.row, Cursor.col + 1);
        AfterReshape();
        Say(T("Editor.Say.ColIn", at));
        return true;
    }

    /// <summary>Takes out the marked columns (the cursor's column when nothing is marked); a board keeps one column.</summary>
    public bool DeleteCols()
    {
        if (Target() is not { } a) { Say(T("Editor.Say.ColsWhich")); return false; }
        int n = a.c1 - a.c0 + 1;
        if (n >= Record.L[0].Count) { Say(T("Editor.Say.KeepCol")); return false; }
        Edit(() =>
        {
            foreach (var row in Record.L)
                if (a.c0 < row.Count) row.RemoveRange(a.c0, Math.Min(n, row.Count - a.c0));
        });
        AfterReshape();
        Say(n == 1 ? T("Editor.Say.ColOut", a.c0) : T("Editor.Say.ColsOut", a.c0, a.c1));
        return true;
    }

    /// <summary>After the board's size changed: the mark and the cursor stay on it.</summary>
    private void AfterReshape()
    {
        _areaAnchor = null;
        int rows = Record.L.Count, cols = Record.L[0].Count;
        if (Area is { } a)
            Area = a.r0 < rows && a.c0 < cols ? (a.r0, a.c0, Math.Min(a.r1, rows - 1), Math.Min(a.c1, cols - 1)) : null;
        if (CursorShown) Cursor = (Math.Min(Cursor.row, rows - 1), Math.Min(Cursor.col, cols - 1));
        RefreshBoard();
    }

    /// <summary>Keys of the area tools: true when taken.</summary>
    private bool AreaKey(KeyCode key)
    {
        switch (key)
        {
            case KeyCode.J: SelectTool(AreaTool); return true;
            case KeyCode.Copy: CopyArea(); return true;
            case KeyCode.Paste: PasteArea(); return true;
            case KeyCode.N: FillArea(); return true;
            // every letter is a brush or a command already: rows and columns go on the digits
            case KeyCode.Digit1: InsertRow(); return true;
            case KeyCode.Digit2: DeleteRows(); return true;
            case KeyCode.Digit3: InsertCol(); return true;
            case KeyCode.Digit4: DeleteCols(); return true;
        }
        return false;
    }

    // ---- the mark on the board

    private SceneObject? _areaFrame;

    private void RefreshArea()
    {
        if (_areaFrame is { IsDestroyed: false }) _areaFrame.Destroy();
        _areaFrame = null;
        if (Area is not { } a || _cells == null || ShowStart) return;
        if (a.r1 >= Record.L.Count || a.c1 >= Record.L[0].Count) return;
        var tl = CellLocal(a.r0, a.c0);
        var br = CellLocal(a.r1, a.c1);
        float s = CellSize;
        var mid = (tl + br) / 2;
        float w = br.X - tl.X + s, h = tl.Y - br.Y + s;
        _areaFrame = Ring(_cells, mid, w, h, s * 0.06f, 8);
        _areaFrame.Name = "Area";
        Rect(_areaFrame, 0, 0, w, h, new Color4(1f, 0.85f, 0.35f, 0.16f), 8, "AreaShade");
    }
}
