using System.Globalization;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Editor;

/// <summary>The editor's tools beyond single cells: walls on a cell's sides, names on hover, the keyboard on the palette.</summary>
public sealed partial class LevelEditor
{
    /// <summary>A wall brush on a cell: puts that side's wall on (its other walls stay) or, when the stroke began on
    /// a cell walled on that side, takes it off.</summary>
    private void PaintWall(int row, int col)
    {
        char side = Tool.Letter;
        if (EditorWalls.Has(Record.L, row, col, side) != _strokeErase) return;
        var map = Record.L.Select(r => r.ToList()).ToList();
        if (_strokeErase) EditorWalls.Take(map, row, col, side);
        else if (!EditorWalls.Put(map, row, col, side, out _))
        {
            Say(CellCode(row, col) == "0" ? T("Editor.Say.WallGap") : T("Editor.Say.WallNoRoom", CellName(row, col)));
            return;
        }
        if (map.SelectMany(r => r).SequenceEqual(Record.L.SelectMany(r => r))) return;
        if (!_strokeRemembered)
        {
            Remember();
            _strokeRemembered = true;
        }
        Record.L = map;
        Changed();
        string sides = EditorWalls.Sides(Record.L, row, col);
        Say(sides.Length == 0 ? T("Editor.Say.NoWalls", CellName(row, col))
            : T("Editor.Say.Walls", CellName(row, col), string.Join(", ", sides.Select(s => T("Editor.Side." + s)))));
    }

    /// <summary>A cell as the checks name it.</summary>
    private static string CellName(int row, int col) => string.Create(CultureInfo.InvariantCulture, $"row {row} col {col}");

    /// <summary>A wall brush's picture: a small cell with the wall on its own side, so the four brushes read
    /// apart at a glance.</summary>
    private static void WallIcon(SceneObject parent, char side, float x, float y, float size, int order)
    {
        float cell = size * 0.78f;
        EditorDraw.Rect(parent, x, y, cell, cell, new Color4(0.62f, 0.55f, 0.85f, 0.9f), order, "WallCell");
        var (dr, dc, _) = EditorWalls.Across(side);
        float off = cell / 2;
        string key = side switch
        {
            'l' => Art.ArtKeys.WallLeft, 'r' => Art.ArtKeys.WallRight, 't' => Art.ArtKeys.WallTop, _ => Art.ArtKeys.WallBottom,
        };
        EditorDraw.Pic(parent, key, x + dc * off, y - dr * off, size, order + 1).Name = "WallBar";
    }

    // ---- names on hover

    public EditorTips Tips { get; private set; } = null!;

    private string Tip(string key) => Texts.Get(Scene, "Editor.Tip." + key);

    private string TipWithKey(string key, string keyName) => Texts.Format(Scene, "Editor.Tip.WithKey", Tip(key), keyName);

    /// <summary>Gives every brush, field and button of the page its label.</summary>
    private void BuildTips()
    {
        Tips = View.AddComponent<EditorTips>();
        void Named(string name, Func<string> text)
        {
            foreach (var o in Descendants(View).Where(o => o.Name == name)) Tips.Add(o, text);
        }
        foreach (var f in new[] { "Rows", "Cols", "Moves" })
        {
            string key = f;
            Named(f + "Less", () => Tip(key));
            Named(f + "More", () => Tip(key));
        }
        Named("MaxLess", () => Tip("Max"));
        Named("MaxMore", () => Tip("Max"));
        for (int k = 0; k <= LevelFile.MaxChip; k++) Named("Chip" + Num(k), () => Tip("Chip"));
        for (int s = 0; s < LevelFile.MaxTargets; s++)
        {
            int slot = s;
            string key = Num(5 + s);
            Named("TargetKind" + Num(s), () => slot < Record.target.Count
                ? GoalName(Record.target[slot].Types, Record.target[slot].Id) + " · " + TipWithKey("GoalKind", key) : TipWithKey("GoalKind", key));
            Named("TargetLess" + Num(s), () => Tip("GoalCount"));
            Named("TargetMore" + Num(s), () => Tip("GoalCount"));
        }
        foreach (var f in new[] { "AddDrop1", "AddDrop2", "RemoveDrop", "FillUnderLocks", "FillUnderRocks", "StarsFromMoves", "Simulate", "Code" })
        {
            string key = f;
            Named(f, () => Tip(key));
        }
        for (int n = 0; n < 3; n++)
        {
            int stars = n + 1;
            Named("StarLess" + Num(n), () => Texts.Format(Scene, "Editor.Tip.StarScore", stars));
            Named("StarMore" + Num(n), () => Texts.Format(Scene, "Editor.Tip.StarScore", stars));
        }
        Named("StartView", () => TipWithKey("StartView", "S"));
        Named("Play", () => TipWithKey("Play", "P"));
        Named("Save", () => TipWithKey("Save", "Ctrl+S"));
        Named("Undo", () => TipWithKey("Undo", "Ctrl+Z"));
        Named("Redo", () => TipWithKey("Redo", "Ctrl+Y"));
        foreach (var (name, keyName) in new[] { ("AreaMark", "J"), ("AreaCopy", "Ctrl+C"), ("AreaPaste", "Ctrl+V"), ("AreaFill", "N"),
                     ("RowInsert", "1"), ("RowDelete", "2"), ("ColInsert", "3"), ("ColDelete", "4") })
            Named(name, () => TipWithKey(name, keyName));
        foreach (var (tool, b) in _palette)
        {
            var t = tool;
            Tips.Add(b.gameObject, () => TipWithKey(t.Name, KeyName(t.Key)));
        }
    }

    private static IEnumerable<SceneObject> Descendants(SceneObject o)
    {
        foreach (var ch in o.Children)
        {
            yield return ch;
            foreach (var d in Descendants(ch)) yield return d;
        }
    }

    // ---- the keyboard on the palette: Down from the board's last row goes on to the brushes

    /// <summary>The brush the keyboard cursor is on (an index of <see cref="EditorTools.All"/>), or -1 while it is on the board.</summary>
    public int PaletteCursor { get; private set; } = -1;

    private const int PaletteRowLength = 9;

    private static int PaletteRowOf(int n) => n < PaletteRowLength ? 0 : 1;

    /// <summary>The brush of palette row <paramref name="row"/> nearest to <paramref name="x"/>.</summary>
    private int NearestBrush(int row, float x)
    {
        int best = -1;
        float dist = float.MaxValue;
        for (int n = 0; n < _palette.Count; n++)
        {
            if (PaletteRowOf(n) != row) continue;
            float d = MathF.Abs(_palette[n].button.gameObject.WorldPosition.X - x);
            if (d < dist) { dist = d; best = n; }
        }
        return best;
    }

    /// <summary>Moves the keyboard cursor when it is on the palette or leaves the board for it; false when the
    /// move stays on the board.</summary>
    private bool MovePaletteCursor(int dRow, int dCol)
    {
        if (PaletteCursor < 0)
        {
            if (!(CursorShown && dRow > 0 && Cursor.row == Record.L.Count - 1)) return false;
            PaletteCursor = NearestBrush(0, CellCentre(Cursor.row, Cursor.col).X);
        }
        else
        {
            int row = PaletteRowOf(PaletteCursor);
            float x = _palette[PaletteCursor].button.gameObject.WorldPosition.X;
            if (dCol != 0)
            {
                int next = PaletteCursor + dCol;
                if (next >= 0 && next < _palette.Count && PaletteRowOf(next) == row) PaletteCursor = next;
            }
            else if (dRow < 0 && row == 0)
            {
                // back up on to the board, over the brush it left from
                PaletteCursor = -1;
                int cols = Record.L[0].Count, col = 0;
                float best = float.MaxValue;
                for (int c = 0; c < cols; c++)
                    if (MathF.Abs(CellCentre(0, c).X - x) < best) { best = MathF.Abs(CellCentre(0, c).X - x); col = c; }
                Cursor = (Record.L.Count - 1, col);
                RefreshCursor();
                Tips.ShowFor(null);
                Say(T("Editor.Say.Cursor", CellName(Cursor.row, Cursor.col) + " (" + LevelValidator.CellWords(CellCode(Cursor.row, Cursor.col)) + ")", Tool.Caption));
                return true;
            }
            else if (dRow != 0)
            {
                int other = row + dRow;
                if (other is 0 or 1) PaletteCursor = NearestBrush(other, x);
            }
        }
        RefreshCursor();
        var tool = _palette[PaletteCursor];
        Tips.ShowFor(tool.button.gameObject);
        Say(T("Editor.Say.PaletteBrush", tool.tool.Caption));
        return true;
    }

    /// <summary>Space or Enter on the palette: the brush under the keyboard cursor is taken.</summary>
    private bool TakePaletteBrush()
    {
        if (PaletteCursor < 0) return false;
        SelectTool(_palette[PaletteCursor].tool);
        return true;
    }

    /// <summary>A gold frame round a brush while the keys are on it.</summary>
    private void DrawPaletteRing()
    {
        if (PaletteCursor < 0 || PaletteCursor >= _palette.Count) return;
        var b = _palette[PaletteCursor].button.gameObject;
        var size = b.GetComponent<Collider2D>()!.Size;
        _cursorRing = Ring(b, Vector2.Zero, size.X + 0.06f, size.Y + 0.06f, 0.04f);
    }

    private static SceneObject Ring(SceneObject parent, Vector2 at, float w, float h, float t, int order = 30)
    {
        var ring = new SceneObject("Cursor", parent) { LocalPosition = new Vector3(at, 0) };
        EditorDraw.Rect(ring, 0, h / 2 - t / 2, w, t, Gold, order, "Top");
        EditorDraw.Rect(ring, 0, -h / 2 + t / 2, w, t, Gold, order, "Bottom");
        EditorDraw.Rect(ring, -w / 2 + t / 2, 0, t, h, Gold, order, "Left");
        EditorDraw.Rect(ring, w / 2 - t / 2, 0, t, h, Gold, order, "Right");
        return ring;
    }
}
