/*
 * Builds the editor's page once, then redraws it from Record as the level changes. BuildView
 * creates the controls and keeps handles to the parts that change, so it has to run before
 * Refresh, which writes the record's values into those handles. Button callbacks read Record when
 * pressed and hand a new value to the class's setters. Board cells, marks and check lines are not
 * updated in place: their objects are destroyed and made again. Drawing and pointer hits share one
 * geometry, CellSize and CellLocal, so a cell is hit where it is drawn. The simulation panel is
 * refreshed separately by RefreshSim, which skips the work while the run's progress is unchanged.
 */
using System.Globalization;
using System.Numerics;
using Quillaby.Art;
using Quillaby.Cli;
using Quillaby.Engine;
using static Quillaby.Editor.EditorDraw;

namespace Quillaby.Editor;

/// <summary>The editor's page: fields along the top, the board in the middle, the palette, the checks and the
/// command buttons below, and the simulation's panel over the board.</summary>
public sealed partial class LevelEditor
{
    // Layout in world units (480 x 800 design pixels, y up, origin at the centre).
    public const float TitleY = 3.78f, SizeRowY = 3.4f, ChipRowY = 3.0f, TargetRowY = 2.6f, DropRowY = 2.2f;
    public const float StartRowY = 1.86f, StarRowY = 1.48f;
    /// <summary>
    /// The board is centred on the midpoint of GridTop and GridBottom, here (1.26 - 1.28) / 2 =
    /// -0.01, and the simulation panel uses the same midpoint to lie over it.
    /// </summary>
    public const float GridTop = 1.26f, GridBottom = -1.28f, GridMaxW = 4.3f, GridMaxCell = 0.46f;
    public const float PaletteY1 = -1.58f, PaletteY2 = -2.02f, PalettePitch = 0.5f;
    public const float ChecksTop = -2.62f, ChecksBottom = -3.36f, ButtonsY = -3.62f, StatusY = -3.92f;
    private const float LineStep = 0.16f, CheckFont = 0.115f;

    private static readonly Color4 Gold = new(1f, 0.85f, 0.35f, 1f);
    private static readonly Color4 Dim = new(0.55f, 0.5f, 0.7f, 1f);
    private static readonly Color4 Bad = Color4.FromHex(0xFF8A8A);
    private static readonly Color4 Good = Color4.FromHex(0x9CFFB0);

    /// <summary>
    /// These fields are null until BuildView assigns them, and the null! only silences the
    /// compiler; refreshing the page earlier would throw.
    /// </summary>
    private TextRenderer _title = null!, _status = null!, _rows = null!, _cols = null!, _moves = null!, _drops = null!, _maxDrop = null!;
    private readonly List<SceneObject> _chipIcons = new();
    /// <summary>
    /// The index in this list is the index into Record.target, so slots must be added in order.
    /// </summary>
    private readonly List<(EditorButton kind, TextRenderer num, SceneObject minus, SceneObject plus)> _slots = new();
    private readonly List<(EditorTool tool, EditorButton button)> _palette = new();
    private readonly List<TextRenderer> _starValues = new();
    private EditorButton _starsAuto = null!;
    private EditorButton _startView = null!, _underLocks = null!, _underRocks = null!;
    private SceneObject _cells = null!, _checks = null!, _grid = null!, _simPanel = null!;
    private EditorGridInput _gridInput = null!;

    private void BuildView()
    {
        var v = View;
        Prefabs.Picture(v, ArtKeys.BgPlay, "Background", 0, "Background");
        // The panel's centre is (3.78 + 2.2) / 2 + 0.02 = 3.01 and its height 3.78 - 2.2 + 0.42 =
        // 2.0, so it spans y 2.01 to 4.01: the rows from the title to the drops, with a margin.
        // Moving TitleY or DropRowY moves it along.
        Rect(v, 0, (TitleY + DropRowY) / 2 + 0.02f, 4.7f, TitleY - DropRowY + 0.42f, new Color4(0.12f, 0.04f, 0.26f, 0.55f), 0, "FieldPanel");
        _title = Text(v, "", -2.3f, TitleY, 0.2f, 10, TextAlign.Left, name: "Title");

        // size and moves
        _rows = Counter(v, "Rows", T("Editor.Label.Rows"), -1.62f, SizeRowY, () => SetRows(Record.L.Count - 1), () => SetRows(Record.L.Count + 1));
        // The lambdas read Record at each press, so a held, repeating button steps from the
        // current value and not from the one at build time. The new number is passed on without a
        // range check here.
        _cols = Counter(v, "Cols", T("Editor.Label.Cols"), 0.0f, SizeRowY, () => SetCols(Record.L[0].Count - 1), () => SetCols(Record.L[0].Count + 1));
        _moves = Counter(v, "Moves", T("Editor.Label.Moves"), 1.62f, SizeRowY, () => SetMoves(Record.moves - 1), () => SetMoves(Record.moves + 1));

        // tile kinds
        Text(v, T("Editor.Label.Chips"), -2.3f, ChipRowY, 0.15f, 10, TextAlign.Left);
        for (int k = 0; k <= LevelFile.MaxChip; k++)
        {
            // A for loop has one variable shared by the lambdas made in it. Without this copy each
            // button would toggle LevelFile.MaxChip + 1, the value k holds once the loop has
            // ended.
            int chip = k;
            float x = -1.2f + k * 0.52f;
            var b = Button(v, "Chip" + k, x, ChipRowY, 0.44f, 0.36f, "", () => ToggleChip(chip), tint: new Color4(1, 1, 1, 0.35f));
            // Chip numbers start at 0 while tile art starts at 1, hence the + 1. The icon's place
            // in _chipIcons equals its chip number, which Refresh relies on when it dims the chips
            // the record lacks.
            _chipIcons.Add(Pic(b.gameObject, ArtKeys.Tile(chip + 1), 0, 0, 0.32f, 22));
        }

        // targets
        Text(v, T("Editor.Label.Goals"), -2.3f, TargetRowY, 0.15f, 10, TextAlign.Left);
        for (int s = 0; s < LevelFile.MaxTargets; s++)
        {
            int slot = s;
            // Each slot is a group of four laid out round cx. Slot 1 has cx = -0.30, which puts
            // its kind button at -0.64, minus at -0.34, the number at -0.14 and plus at 0.07.
            float cx = -1.28f + s * 0.98f;
            var kind = Button(v, "TargetKind" + s, cx - 0.34f, TargetRowY, 0.36f, 0.36f, "", () => PickGoal(slot), tint: new Color4(1, 1, 1, 0.5f));
            // Indexing Record.target[slot] needs a slot that is in use. RefreshTargets keeps the
            // minus and plus buttons hidden for the others, so this lambda is not reached with an
            // index past the end.
            var minus = Button(v, "TargetLess" + s, cx - 0.04f, TargetRowY, 0.2f, 0.28f, "-", () => SetTargetCount(slot, Record.target[slot].Num - 1), repeats: true);
            var num = Text(v, "", cx + 0.16f, TargetRowY, 0.14f, 22, name: "TargetNum" + s);
            var plus = Button(v, "TargetMore" + s, cx + 0.37f, TargetRowY, 0.2f, 0.28f, "+", () => SetTargetCount(slot, Record.target[slot].Num + 1), repeats: true);
            _slots.Add((kind, num, minus.gameObject, plus.gameObject));
        }

        // drop items still to come
        Text(v, T("Editor.Label.Drops"), -2.3f, DropRowY, 0.15f, 10, TextAlign.Left);
        Button(v, "AddDrop1", -1.46f, DropRowY, 0.4f, 0.34f, "", () => AddDrop(GameConfig.Drop1), icon: ArtKeys.Drop1);
        Button(v, "AddDrop2", -1.0f, DropRowY, 0.4f, 0.34f, "", () => AddDrop(GameConfig.Drop2), icon: ArtKeys.Drop2);
        Button(v, "RemoveDrop", -0.6f, DropRowY, 0.3f, 0.3f, "-", RemoveDrop);
        _drops = Text(v, "", -0.38f, DropRowY, 0.12f, 10, TextAlign.Left, name: "DropList");
        _maxDrop = Counter(v, "Max", T("Editor.Label.Max"), 1.5f, DropRowY, () => SetMaxDrop(Record.maxDropShow - 1), () => SetMaxDrop(Record.maxDropShow + 1), 0.12f);

        // what the player meets: the view switch and the two start switches
        _startView = Button(v, "StartView", -1.55f, StartRowY, 1.5f, 0.34f, "", ToggleStart, textSize: 0.12f);
        _underLocks = Button(v, "FillUnderLocks", 0.0f, StartRowY, 1.5f, 0.34f, "", ToggleFillUnderLocks, textSize: 0.12f);
        _underRocks = Button(v, "FillUnderRocks", 1.55f, StartRowY, 1.5f, 0.34f, "", ToggleFillUnderRocks, textSize: 0.12f);

        // the star thresholds
        Text(v, T("Editor.Label.Stars"), -2.3f, StarRowY, 0.15f, 10, TextAlign.Left);
        for (int n = 0; n < 3; n++)
        {
            int which = n;
            float cx = -1.14f + n * 1.06f;
            // StarArray is indexed with 0 to 2 whether or not Record.stars is set, so it has to
            // give at least three values in both cases.
            Button(v, "StarLess" + n, cx - 0.36f, StarRowY, 0.24f, 0.28f, "-", () => SetStar(which, Record.StarArray()[which] - StarStep), repeats: true);
            _starValues.Add(Text(v, "", cx, StarRowY, 0.13f, 10, name: "StarValue" + n));
            Button(v, "StarMore" + n, cx + 0.36f, StarRowY, 0.24f, 0.28f, "+", () => SetStar(which, Record.StarArray()[which] + StarStep), repeats: true);
        }
        _starsAuto = Button(v, "StarsFromMoves", 2.0f, StarRowY, 0.62f, 0.3f, "", StarsFromMoves, textSize: 0.1f);

        // the board
        _grid = new SceneObject("Grid", v);
        // The input component and the collider sit on their own object, apart from _cells, so
        // clearing the drawn cells on a redraw leaves them in place.
        _gridInput = _grid.AddComponent<EditorGridInput>();
        _gridInput.Editor = this;
        _gridInput.CellAt = CellAt;
        // No size is given here; RefreshBoard sets it, and the object's position, to fit the
        // current rows and columns.
        _grid.AddComponent<Collider2D>();
        _cells = new SceneObject("Cells", v);

        // the palette
        for (int n = 0; n < EditorTools.All.Length; n++)
        {
            var tool = EditorTools.All[n];
            // The first nine tools fill the upper row and the rest go below, shifted by half a
            // pitch. Tool 8 stands at x = -2 + 8 * 0.5 = 2.0, and tool 9 starts the lower row at
            // -2 + 0.25 = -1.75. A tenth tool in one row would run past the page's edge at 2.4.
            int row = n < 9 ? 0 : 1, k = row == 0 ? n : n - 9;
            float x = -2.0f + k * PalettePitch + (row == 1 ? PalettePitch / 2 : 0);
            var b = Button(v, "Tool-" + tool.Name, x, row == 0 ? PaletteY1 : PaletteY2, 0.46f, 0.4f, "", () => SelectTool(tool));
            // The icon is picked in this order: a drawn wall for wall letters, then the tool's own
            // art, then a plain dark square for a tool with neither.
            if (EditorWalls.IsWall(tool.Letter)) WallIcon(b.gameObject, tool.Letter, 0, 0.02f, 0.3f, 22);
            else if (tool.Art != null) Pic(b.gameObject, tool.Art, 0, 0.02f, 0.3f, 22);
            else Rect(b.gameObject, 0, 0.02f, 0.26f, 0.26f, new Color4(0.05f, 0.02f, 0.12f, 0.9f), 21);
            Text(b.gameObject, KeyName(tool.Key), 0.15f, -0.12f, 0.1f, 24, name: "Key");
            _palette.Add((tool, b));
        }

        BuildAreaRow();

        // the checks, the commands, the status line
        Rect(v, 0, (ChecksTop + ChecksBottom) / 2, 4.7f, ChecksTop - ChecksBottom, new Color4(0.08f, 0.02f, 0.18f, 0.7f), 0, "ChecksPanel");
        _checks = new SceneObject("Checks", v);
        // Names and acts are paired by index, and each name is also the end of its caption's text
        // key, so a new command needs an entry in both arrays and a text. Six buttons at a pitch
        // of 0.78 run from -1.95 to 1.95, symmetric about the centre.
        string[] names = ["Play", "Simulate", "Save", "Code", "Undo", "Redo"];
        Action[] acts = [Play, Simulate, () => Save(), () => CopyCode(), Undo, Redo];
        for (int k = 0; k < names.Length; k++)
            Button(v, names[k], -1.95f + k * 0.78f, ButtonsY, 0.74f, 0.36f, T("Editor.Cmd." + names[k]), acts[k], textSize: 0.14f);
        _status = Text(v, "", 0, StatusY, 0.1f, 10, name: "Status", bold: false);

        Button(v, "Open", 1.95f, TitleY, 0.7f, 0.3f, T("Editor.Open"), ShowFiles, textSize: 0.13f);

        BuildSimPanel();
        BuildPicker();
        BuildFileList();
        BuildQuestion();
        BuildTips();
        BuildLayout();
    }

    // ---- the question before unsaved changes are left

    private SceneObject _question = null!;
    private TextRenderer _questionText = null!;

    /// <summary>
    /// The dialog is built once and left hidden; ShowQuestion and HideQuestion then only fill it
    /// and switch it on or off.
    /// </summary>
    private void BuildQuestion()
    {
        _question = new SceneObject("Question", View);
        // a veil over the whole page takes the clicks meant for what is under it
        var veil = Rect(_question, 0, 0, 40f, 40f, new Color4(0.02f, 0f, 0.08f, 0.6f), 60, "Veil");
        // The collider has to match the veil's size. At 40 by 40 it reaches far beyond the page,
        // so clicks near the edges land on it as well.
        veil.AddComponent<Collider2D>().Size = new Vector2(40f, 40f);
        // Draw orders rise from the veil at 60 to the buttons at 63. The simulation panel's own
        // parts end at 44, so the question is drawn over that panel too.
        Rect(_question, 0, 0.1f, 4.3f, 1.9f, new Color4(0.14f, 0.05f, 0.3f, 1f), 61, "QuestionBack");
        _questionText = Text(_question, "", 0, 0.62f, 0.15f, 62, name: "QuestionText");
        Text(_question, T("Editor.Ask.Keys"), 0, -0.52f, 0.11f, 62, ink: Dim, bold: false);
        Button(_question, "AnswerSave", -1.36f, -0.08f, 1.24f, 0.42f, T("Editor.Ask.Save"), AnswerSave, order: 63, textSize: 0.16f);
        Button(_question, "AnswerDiscard", 0, -0.08f, 1.24f, 0.42f, T("Editor.Ask.Discard"), AnswerDiscard, order: 63, textSize: 0.16f);
        Button(_question, "AnswerCancel", 1.36f, -0.08f, 1.24f, 0.42f, T("Editor.Ask.Cancel"), AnswerCancel, order: 63, textSize: 0.16f);
        _question.SetActive(false);
    }

    private void ShowQuestion(string text)
    {
        // The 4.0 limit keeps the text inside the 4.3 wide panel, and the font size must equal the
        // one _questionText was built with, or the lines would be measured wrongly.
        var lines = Wrap(text, 4.0f, 0.15f);
        _questionText.Text = string.Join("\n", lines);
        // The text's centre rises by 0.1 for each line after the first, so a longer question grows
        // upwards and away from the buttons at -0.08: one line sits at 0.5, three lines at 0.7.
        // This replaces the position given at build time.
        _questionText.gameObject.LocalPosition = new Vector3(0, 0.5f + 0.1f * (lines.Count - 1), 0);
        _question.SetActive(true);
    }

    private void HideQuestion() => _question.SetActive(false);

    /// <summary>A caption, a minus button, the value and a plus button; the buttons repeat while held.</summary>
    private TextRenderer Counter(SceneObject v, string name, string caption, float cx, float y, Action less, Action more, float captionSize = 0.15f)
    {
        Text(v, caption, cx - 0.45f, y, captionSize, 10);
        Button(v, name + "Less", cx + 0.02f, y, 0.26f, 0.3f, "-", less, repeats: true);
        // The value starts empty and is returned so that Refresh can write the number; the counter
        // itself holds no state.
        var value = Text(v, "", cx + 0.3f, y, 0.16f, 10, name: name + "Value");
        Button(v, name + "More", cx + 0.58f, y, 0.26f, 0.3f, "+", more, repeats: true);
        return value;
    }

    // ---- board geometry

    public float CellSize => MathF.Min(_gridMaxCell, MathF.Min(_gridW / Record.L[0].Count, _gridH / Record.L.Count));

    /// <summary>Centre of cell (row, col) in world units.</summary>
    public Vector2 CellCentre(int row, int col)
    {
        var p = CellLocal(row, col);
        // Without a board area the local position already is the world position; otherwise the
        // area's transform carries it there.
        if (_boardArea == null) return p;
        var w = _boardArea.TransformPoint(new Vector3(p, 0));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Centre of cell (row, col) on the board's own part of the page.</summary>
    private Vector2 CellLocal(int row, int col)
    {
        float s = CellSize;
        int rows = Record.L.Count, cols = Record.L[0].Count;
        // The board is centred on x = 0, and rows count downwards while y points up, so the row
        // term is subtracted. With s = 0.4 and 4 columns, left is -0.8, column 0 is centred at
        // -0.6 and column 3 at 0.6.
        float left = -s * cols / 2, top = (GridTop + GridBottom) / 2 + s * rows / 2;
        return new Vector2(left + s * (col + 0.5f), top - s * (row + 0.5f));
    }

    /// <summary>
    /// Turns a world position into a cell, or null off the board; it is the inverse of CellCentre.
    /// Columns are tested against the first row's length, so on a ragged board the result can name
    /// a cell that a shorter row does not have.
    /// </summary>
    private (int row, int col)? CellAt(Vector2 p)
    {
        float s = CellSize;
        var c0 = CellCentre(0, 0);
        // Half a cell is taken off to get from the centre of cell (0, 0) to the board's top left
        // corner. With that corner at x = -0.8 and s = 0.4, p.X = -0.1 gives 0.7 / 0.4 = 1.75, so
        // column 1. Floor matters left of and above the board: -0.25 becomes -1 and is rejected,
        // where a bare cast would give 0.
        int col = (int)MathF.Floor((p.X - (c0.X - s / 2)) / s), row = (int)MathF.Floor(((c0.Y + s / 2) - p.Y) / s);
        return row >= 0 && col >= 0 && row < Record.L.Count && col < Record.L[0].Count ? (row, col) : null;
    }

    // ---- showing the level

    private void Refresh()
    {
        RefreshTitle();
        _rows.Text = Num(Record.L.Count);
        _cols.Text = Num(Record.L[0].Count);
        _moves.Text = Num(Record.moves);
        for (int k = 0; k < _chipIcons.Count; k++)
            _chipIcons[k].GetComponent<SpriteRenderer>()!.color = Color4.White.WithAlpha(Record.chips.Contains(k) ? 1f : 0.22f);
        RefreshTargets();
        // A null list and an empty one are different states of the record and get different texts;
        // a list with items is summed up as one count for each of the two drop kinds.
        var drops = Record.ButtomDropAry;
        _drops.Text = drops == null ? T("Editor.Drops.None")
            : drops.Count == 0 ? T("Editor.Drops.Empty")
            : T("Editor.Drops.Count", drops.Count(d => d == GameConfig.Drop1), drops.Count(d => d == GameConfig.Drop2));
        _maxDrop.Text = Num(Record.maxDropShow);
        RefreshStartSwitches();
        var stars = Record.StarArray();
        for (int n = 0; n < 3; n++) _starValues[n].Text = Num(stars[n]);
        Caption(_starsAuto, T(Record.stars == null ? "Editor.Stars.ByMoves" : "Editor.Stars.Own"));
        // The tint is kept on the button and also copied to its plate, so the two agree. Gold
        // marks thresholds of the level's own, a faded white those that are not stored in the
        // record.
        _starsAuto.Tint = Record.stars == null ? Color4.White.WithAlpha(0.6f) : Gold;
        _starsAuto.Plate!.color = _starsAuto.Tint;
        RefreshBoard();
        RefreshChecks();
        RefreshPalette();
        RefreshPicker();
        RefreshStatus();
    }

    /// <summary>
    /// Sets a button's caption, creating the text if the button has none yet. The child is found by
    /// the name "Caption", so the created one must carry that name too; otherwise each refresh
    /// would stack another text on the button.
    /// </summary>
    private static void Caption(EditorButton b, string text)
    {
        if (b.gameObject.Children.FirstOrDefault(c => c.Name == "Caption")?.GetComponent<TextRenderer>() is { } t) t.Text = text;
        else Text(b.gameObject, text, 0, -0.006f, 0.12f, 22, name: "Caption");
    }

    private void RefreshStartSwitches()
    {
        Caption(_startView, T(ShowStart ? "Editor.Start.Painted" : "Editor.Start.Show"));
        _startView.Tint = ShowStart ? Gold : Color4.White;
        _startView.Plate!.color = _startView.Tint;
        // The inner T gives the word for on or off, which the outer text takes as its argument.
        // These two buttons show their state in words alone, while the view switch above also
        // changes its tint.
        Caption(_underLocks, T("Editor.Start.UnderLocks", T(Record.showBLock ? "Editor.On" : "Editor.Off")));
        Caption(_underRocks, T("Editor.Start.UnderRocks", T(Record.showBRock ? "Editor.On" : "Editor.Off")));
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void RefreshTitle() =>
        _title.Text = T("Editor.Title", System.IO.Path.GetFileName(Path)) + (Dirty ? "  " + T("Editor.Unsaved") : "");

    private void RefreshStatus() => _status.Text = Status;

    private void RefreshPalette()
    {
        foreach (var (tool, b) in _palette)
        {
            b.Tint = tool == Tool ? Gold : new Color4(0.75f, 0.7f, 0.95f, 1f);
            if (b.Plate != null) b.Plate.color = b.Tint;
        }
        // The first area button stands for AreaTool, which is not matched through _palette, so it
        // is highlighted here. The check covers a palette refresh while the area row has no
        // buttons.
        if (_areaButtons.Count > 0)
        {
            var mark = _areaButtons[0];
            mark.Tint = Tool == AreaTool ? Gold : Color4.White;
            mark.Plate!.color = mark.Tint;
        }
    }

    /// <summary>
    /// Maps a target's kind and number to its picture, or null where there is none. ("C", 3) gives
    /// Tile(4), since ids start at 0 and tiles at 1; ("C", 8) gives null, and RefreshTargets then
    /// writes "C8" instead.
    /// </summary>
    private static string? TargetArt(string kind, int id) => (kind, id) switch
    {
        ("C", _) when id is >= 0 and < 8 => ArtKeys.Tile(id + 1),
        ("F", 0) => ArtKeys.FloorLayer1,
        ("F", 1) => ArtKeys.FloorLayer2,
        ("L", 0) => ArtKeys.Rock1,
        ("L", 1) => ArtKeys.Lock2,
        ("D", 0) => ArtKeys.Drop1,
        ("D", 1) => ArtKeys.Drop2,
        ("S", 0) => ArtKeys.Star,
        _ => null,
    };

    /// <summary>
    /// Shows the used slots, then one free slot with a plus sign, and hides the rest. With two
    /// targets, slots 0 and 1 have a picture, a number and their buttons, slot 2 shows "+", and
    /// later slots are switched off.
    /// </summary>
    private void RefreshTargets()
    {
        for (int s = 0; s < _slots.Count; s++)
        {
            var (kind, num, minus, plus) = _slots[s];
            // The old picture or text goes first, since a new one is added below on each refresh.
            // The children are copied to a list so that removing them cannot disturb the loop.
            foreach (var ch in kind.gameObject.Children.ToList()) ch.Destroy();
            bool has = s < Record.target.Count;
            // a slot past the next free one stays out of the way
            kind.gameObject.SetActive(s <= Record.target.Count);
            minus.SetActive(has);
            plus.SetActive(has);
            if (has)
            {
                var t = Record.target[s];
                num.Text = Num(t.Num);
                if (TargetArt(t.Types, t.Id) is { } art) Pic(kind.gameObject, art, 0, 0.02f, 0.3f, 22);
                else Text(kind.gameObject, t.Types + Num(t.Id), 0, 0, 0.13f, 22);
            }
            else
            {
                num.Text = "";
                Text(kind.gameObject, "+", 0, 0, 0.2f, 22);
            }
        }
    }

    /// <summary>
    /// Clears and redraws the whole board, so a reference to a cell's object does not outlive a
    /// call. The first row's length sets the width: cells beyond it in a longer row are not drawn,
    /// and gaps in a shorter row are marked at the end.
    /// </summary>
    private void RefreshBoard()
    {
        foreach (var ch in _cells.Children.ToList()) ch.Destroy();
        int rows = Record.L.Count, cols = Record.L[0].Count;
        // s is a cell's side in world units and k the scale that brings art drawn for ArtKeys.Cell
        // down or up to it; the sprites and their offsets are multiplied by k.
        float s = CellSize, k = s / ArtKeys.Cell;
        // The mean of the first and last cells' centres is the middle of the board, where the
        // collider has to sit to cover the cells exactly.
        var centre = (CellLocal(0, 0) + CellLocal(rows - 1, cols - 1)) / 2;
        _grid.LocalPosition = new Vector3(centre, 0);
        _grid.GetComponent<Collider2D>()!.Size = new Vector2(s * cols, s * rows);
        var bad = ProblemCells();
        var warned = WarningCells();
        var start = ShowStart ? StartCells() : null;
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < Record.L[i].Count && j < cols; j++)
            {
                // The start board may be smaller than the painted one; a cell outside its bounds
                // falls back to the painted view, without the problem and warning marks of that
                // cell being lost.
                if (start != null && i < start.GetLength(0) && j < start.GetLength(1)) DrawStartCell(i, j, Record.L[i][j], start[i, j], s, k);
                else DrawCell(i, j, Record.L[i][j], s, k, bad.Contains((i, j)), warned.Contains((i, j)));
                if (Open(i, j)) DrawBorder(i, j, s, k);
            }
        // A ring round a board cell is a child of _cells and went with the clearing above, so the
        // old reference is dropped before RefreshCursor draws a new one.
        _cursorRing = null;
        RefreshCursor();
        _areaFrame = null;
        RefreshArea();
        // a ragged row's missing cells show as problems
        for (int i = 0; i < rows; i++)
            for (int j = Record.L[i].Count; j < cols; j++)
                DrawMark(i, j, s, Bad.WithAlpha(0.5f));
    }

    /// <summary>A cell of the start board: its floor, walls and hole as painted, and the tile Play lays there
    /// with what it carries; a cell that starts empty is marked.</summary>
    private void DrawStartCell(int i, int j, string code, StartCell cell, float s, float k)
    {
        // Two sources meet here: floor layer, walls and hole are read from the painted code, while
        // tile, drop, star, change and lock come from the StartCell.
        var c = CellLocal(i, j);
        var o = new SceneObject(string.Create(CultureInfo.InvariantCulture, $"Start{i}x{j}"), _cells) { LocalPosition = new Vector3(c, 0) };
        if (!cell.Board)
        {
            Rect(o, 0, 0, s * 0.9f, s * 0.9f, new Color4(0.02f, 0f, 0.08f, 0.35f), 1);
            return;
        }
        Scaled(o, (i + j) % 2 == 0 ? ArtKeys.Floor1 : ArtKeys.Floor2, 0, 0, k, 1);
        char floor = EditorTools.InGroup(code, "fk");
        if (floor != '\0') Scaled(o, floor == 'f' ? ArtKeys.FloorLayer1 : ArtKeys.FloorLayer2, 0, 0, k, 2);
        if (cell.Empty)
        {
            Rect(o, 0, 0, s * 0.96f, s * 0.96f, Bad.WithAlpha(0.3f), 7, "Shade");
            Text(o, T("Editor.Board.Empty"), 0, 0, 0.1f, 8, ink: Bad, name: "Empty");
        }
        else
        {
            // One content is drawn at most, with a drop before a star and a star before a tile. A
            // rock hides the tile beneath it but a lock does not: type 3 under OneLock shows tile
            // 3 with the lock over it, under OneRock just the rock.
            if (cell.Drop != GameConfig.NoneDrop) Scaled(o, cell.Drop == GameConfig.Drop1 ? ArtKeys.Drop1 : ArtKeys.Drop2, 0, 0, k * 0.9f, 4);
            else if (cell.Star) Scaled(o, ArtKeys.Star, 0, 0, k * 0.9f, 4);
            else if (cell.Type is >= 1 and <= 8 && cell.Lock is not (GameConfig.OneRock or GameConfig.TwoRock))
                Scaled(o, ArtKeys.Tile(cell.Type), 0, 0, k * 0.9f, 4);
            if (cell.Change) Scaled(o, ArtKeys.Change, 0, 0, k * 0.9f, 5);
            string? lockArt = cell.Lock switch
            {
                GameConfig.OneLock => ArtKeys.Lock1, GameConfig.TwoLock => ArtKeys.Lock2,
                GameConfig.OneRock => ArtKeys.Rock1, GameConfig.TwoRock => ArtKeys.Rock2, _ => null,
            };
            if (lockArt != null) Scaled(o, lockArt, 0, 0, k * 0.9f, 5);
        }
        // Walls and the hole are drawn for an empty start cell too, since they belong to the board
        // and not to its contents.
        DrawWallsAndHole(o, code, k);
    }

    /// <summary>
    /// Draws a cell from its painted code alone. Each letter group adds at most one picture, and
    /// the order numbers stack them: floor 1, floor layer 2, contents 4, change and locks 5, walls
    /// and hole 6, marks 7. A code with 'f' and 'b' thus shows the first floor layer with Lock1
    /// above it.
    /// </summary>
    private void DrawCell(int i, int j, string code, float s, float k, bool bad, bool warned = false)
    {
        var c = CellLocal(i, j);
        var o = new SceneObject(string.Create(CultureInfo.InvariantCulture, $"Cell{i}x{j}"), _cells) { LocalPosition = new Vector3(c, 0) };
        // The whole code must be "0" for a closed cell; it gets a faint square and no floor, but
        // can still be marked below.
        if (code == "0")
        {
            Rect(o, 0, 0, s * 0.9f, s * 0.9f, new Color4(0.02f, 0f, 0.08f, 0.35f), 1);
        }
        else
        {
            Scaled(o, (i + j) % 2 == 0 ? ArtKeys.Floor1 : ArtKeys.Floor2, 0, 0, k, 1);
            char floor = EditorTools.InGroup(code, "fk");
            if (floor != '\0') Scaled(o, floor == 'f' ? ArtKeys.FloorLayer1 : ArtKeys.FloorLayer2, 0, 0, k, 2);
            char drop = EditorTools.InGroup(code, "uv");
            if (drop != '\0') Scaled(o, drop == 'u' ? ArtKeys.Drop1 : ArtKeys.Drop2, 0, 0, k * 0.9f, 4);
            if (code.Contains('x')) Scaled(o, ArtKeys.Star, 0, 0, k * 0.9f, 4);
            if (code.Contains('w')) Scaled(o, ArtKeys.Change, 0, 0, k * 0.9f, 5);
            char lk = EditorTools.InGroup(code, "bcde");
            string? lockArt = lk switch { 'b' => ArtKeys.Lock1, 'c' => ArtKeys.Lock2, 'd' => ArtKeys.Rock1, 'e' => ArtKeys.Rock2, _ => null };
            if (lockArt != null) Scaled(o, lockArt, 0, 0, k * 0.9f, 5);
            DrawWallsAndHole(o, code, k);
        }
        // While _holeDigit is set, the cell it belongs to is tinted gold.
        if (_holeDigit != null && _holeAt == (i, j)) DrawMark(i, j, s, Gold.WithAlpha(0.35f));
        // A cell with both a problem and a warning shows just the problem's colour.
        if (bad) DrawMark(i, j, s, Bad.WithAlpha(0.45f));
        else if (warned) DrawMark(i, j, s, Gold.WithAlpha(0.3f));
    }

    private static void DrawWallsAndHole(SceneObject o, string code, float k)
    {
        // A single wall letter is drawn per cell. The offsets are for art at scale 1 and are
        // multiplied by k, so the wall stays at its edge at any cell size.
        switch (EditorTools.InGroup(code, "ltrq"))
        {
            case 'l': Scaled(o, ArtKeys.WallLeft, -0.26f * k, 0, k, 6); break;
            case 't': Scaled(o, ArtKeys.WallTop, 0, 0.21f * k, k, 6); break;
            case 'r': Scaled(o, ArtKeys.WallRight, 0.27f * k, 0, k, 6); break;
            case 'q': Scaled(o, ArtKeys.WallBottom, 0, -0.3f * k, k, 6); break;
        }
        var (hole, digit) = EditorTools.HoleOf(code);
        if (hole != '\0')
        {
            Scaled(o, hole == 'i' ? ArtKeys.HoleIn : ArtKeys.HoleOut, 0, (hole == 'i' ? -0.2f : 0.2f) * k, k, 6);
            // The label sits on the other side of the centre from the hole's picture. A negative
            // digit means none is set and shows as "?", so an entrance reads "in 3" or "in ?".
            Text(o, (hole == 'i' ? "in " : "out ") + (digit < 0 ? "?" : Num(digit)), 0, (hole == 'i' ? 0.1f : -0.1f) * k, 0.1f, 8);
        }
    }

    /// <summary>
    /// Cells off the board count as closed, which lets DrawBorder ask about neighbours at -1 or
    /// past the end. InBoard must stay first, as it guards the indexing after it.
    /// </summary>
    private bool Open(int i, int j) => InBoard(i, j) && j < Record.L[0].Count && Record.L[i][j] != "0";

    /// <summary>The game's border round the open cells: edges where the board ends, outer and inner corners.</summary>
    private void DrawBorder(int i, int j, float s, float k)
    {
        var c = CellLocal(i, j);
        // x and y are the cell's top left corner and b is the border's thickness at this scale.
        float x = c.X - s / 2, y = c.Y + s / 2, b = ArtKeys.Border * k;
        bool up = !Open(i - 1, j), down = !Open(i + 1, j), left = !Open(i, j - 1), right = !Open(i, j + 1);
        void Piece(string key, float px, float py)
        {
            var o = Scaled(_cells, key, px, py, k, 3);
            var sr = o.GetComponent<SpriteRenderer>()!;
            // Piece takes the position of a sprite's top left corner; shifting by half its size to
            // the right and down makes up for sprites being centred on their object.
            sr.Offset = new Vector2(sr.Size.X * 0.5f, -sr.Size.Y * 0.5f);
        }
        if (up) Piece(ArtKeys.BorderU, x, y + b);
        if (down) Piece(ArtKeys.BorderD, x, y - s);
        if (left) Piece(ArtKeys.BorderL, x - b, y);
        if (right) Piece(ArtKeys.BorderR, x + s, y);
        // An outer corner needs both adjoining sides closed and fills the square of side b that
        // the two edges leave open.
        if (up && right) Piece(ArtKeys.BorderRu, x + s, y + b);
        if (down && right) Piece(ArtKeys.BorderRd, x + s, y - s);
        if (up && left) Piece(ArtKeys.BorderLu, x - b, y + b);
        if (down && left) Piece(ArtKeys.BorderLd, x - b, y - s);
        // An inner corner is needed where the cell above is closed but the one diagonal to it is
        // open. For cell (1, 0) with (0, 0) closed and (0, 1) open, the piece goes into the lower
        // right corner of (0, 0). The next three lines mirror this.
        if (up && Open(i - 1, j + 1)) Piece(ArtKeys.BorderIrd, x + s - b, y + b);
        if (up && Open(i - 1, j - 1)) Piece(ArtKeys.BorderIld, x, y + b);
        if (down && Open(i + 1, j + 1)) Piece(ArtKeys.BorderIru, x + s - b, y - s);
        if (down && Open(i + 1, j - 1)) Piece(ArtKeys.BorderIlu, x, y - s);
    }

    private SceneObject? _cursorRing;

    /// <summary>A gold frame round the cursor's cell while the keys drive it.</summary>
    private void RefreshCursor()
    {
        // A board redraw may already have destroyed the ring, so that is tested before destroying
        // it.
        if (_cursorRing is { IsDestroyed: false }) _cursorRing.Destroy();
        _cursorRing = null;
        if (_cells == null) return;
        // The palette's cursor takes precedence: while it is on a tool, no ring is drawn on the
        // board.
        if (PaletteCursor >= 0) { DrawPaletteRing(); return; }
        if (!CursorShown) return;
        var (r, c) = Cursor;
        // The cursor can lie outside after the board has shrunk; then nothing is drawn and the
        // cursor itself is left as it is.
        if (r >= Record.L.Count || c >= Record.L[0].Count) return;
        var p = CellLocal(r, c);
        float s = CellSize;
        _cursorRing = new SceneObject("Cursor", _cells) { LocalPosition = new Vector3(p, 0) };
        // The bars are moved inwards by half their thickness to keep the frame within the cell.
        // With s = 0.4, t is 0.032 and the top bar is centred at 0.184, so its outer edge is at
        // 0.2, the cell's own edge.
        float t = s * 0.08f;
        Rect(_cursorRing, 0, s / 2 - t / 2, s, t, Gold, 9, "Top");
        Rect(_cursorRing, 0, -s / 2 + t / 2, s, t, Gold, 9, "Bottom");
        Rect(_cursorRing, -s / 2 + t / 2, 0, t, s, Gold, 9, "Left");
        Rect(_cursorRing, s / 2 - t / 2, 0, t, s, Gold, 9, "Right");
    }

    /// <summary>
    /// Needs just the cell's position and not its code, so it also works for cells a ragged row
    /// lacks. The mark is a child of _cells and goes with the next board redraw.
    /// </summary>
    private void DrawMark(int i, int j, float s, Color4 color)
    {
        var c = CellLocal(i, j);
        Rect(_cells, c.X, c.Y, s * 0.96f, s * 0.96f, color, 7, string.Create(CultureInfo.InvariantCulture, $"Mark{i}x{j}"));
    }

    private void RefreshChecks()
    {
        foreach (var ch in _checks.Children.ToList()) ch.Destroy();
        float y = ChecksTop - 0.1f;
        if (Problems.Count == 0 && Warnings.Count == 0)
        {
            Text(_checks, T("Editor.Checks.Sound"), -2.28f, y, 0.12f, 10, TextAlign.Left, Good, name: "Headline");
            return;
        }
        string head = Problems.Count == 0
            ? Count(Warnings.Count, "Editor.Checks.Warnings")
            : Count(Problems.Count, "Editor.Checks.Problems") + (Warnings.Count > 0 ? Count(Warnings.Count, "Editor.Checks.AndWarnings") : "");
        Text(_checks, head, -2.28f, y, 0.12f, 10, TextAlign.Left, Problems.Count == 0 ? Gold : Bad, name: "Headline");
        y -= LineStep;
        // The number of text lines that fit between the headline and the panel's bottom;
        // _checksExtra lowers that bottom, adding one line for each LineStep.
        int room = (int)((y - (ChecksBottom - _checksExtra)) / LineStep) + 1, used = 0;
        // Problems come before warnings, so warnings are the first to be cut when room runs out.
        var lines = Problems.Select(p => (text: p, warn: false)).Concat(Warnings.Select(w => (text: w, warn: true))).ToList();
        for (int n = 0; n < lines.Count; n++)
        {
            var wrapped = Wrap("- " + (lines[n].warn ? T("Editor.Checks.Warning") : "") + lines[n].text, 4.5f, CheckFont);
            // An entry is shown whole or not at all. If the fourth of five does not fit, the loop
            // stops and the closing line counts 5 - 3 = 2 more, the unshown one included.
            bool last = used + wrapped.Count > room;
            if (last)
            {
                Text(_checks, T("Editor.Checks.More", lines.Count - n), -2.28f, y, CheckFont, 10, TextAlign.Left, Dim, bold: false);
                break;
            }
            for (int li = 0; li < wrapped.Count; li++)
            {
                string l = li == 0 ? wrapped[li] : "   " + wrapped[li];
                Text(_checks, l, -2.28f, y, CheckFont, 10, TextAlign.Left, lines[n].warn ? Gold : Ink, bold: false, name: lines[n].warn ? "Warning" : "Problem");
                y -= LineStep;
                used++;
            }
        }
    }

    // ---- the simulation's panel

    private TextRenderer _simTitle = null!, _simCount = null!;
    private SceneObject _simBar = null!, _simLines = null!;
    private const float BarW = 3.8f;
    /// <summary>
    /// The progress last drawn. -1 is a count no run reports, so the first RefreshSim after a reset
    /// always draws.
    /// </summary>
    private int _simShownDone = -1;
    private bool _simShownFinal;

    private void BuildSimPanel()
    {
        float cy = (GridTop + GridBottom) / 2;
        _simPanel = new SceneObject("SimPanel", View);
        var back = Rect(_simPanel, 0, cy, 4.6f, 3.46f, new Color4(0.1f, 0.03f, 0.24f, 1f), 40, "SimBack");
        back.AddComponent<Collider2D>().Size = new Vector2(4.6f, 3.46f); // the board under it takes no strokes
        _simTitle = Text(_simPanel, "", 0, cy + 1.3f, 0.17f, 42, name: "SimTitle");
        Rect(_simPanel, 0, cy + 0.95f, BarW + 0.06f, 0.2f, new Color4(0, 0, 0, 0.6f), 41, "BarBack");
        _simBar = Rect(_simPanel, -BarW / 2, cy + 0.95f, 0.01f, 0.14f, Gold, 42, "Bar");
        _simCount = Text(_simPanel, "", 0, cy + 0.7f, 0.12f, 43, name: "SimCount", bold: false);
        _simLines = new SceneObject("SimLines", _simPanel);
        Button(_simPanel, "SimClose", 0, cy - 1.3f, 1.1f, 0.34f, T("Editor.Close"), CloseSim, order: 44);
        _simPanel.SetActive(false);
    }

    private void ShowSim(bool show)
    {
        _simShown = show;
        _simPanel.SetActive(show);
        // Forgetting what was drawn makes RefreshSim below redraw in full, even for a run that had
        // already finished when the panel was closed.
        _simShownDone = -1;
        _simShownFinal = false;
        if (show) RefreshSim();
    }

    /// <summary>Marks the running simulation as being of an older level once the level changes under it.</summary>
    private void RefreshSim()
    {
        var run = Sim;
        if (run == null) return;
        int done = run.DoneGames;
        bool final = run.Done;
        // Lets this be called often at little cost: the texts are rebuilt only when the count or
        // the finished state has changed.
        if (done == _simShownDone && final == _simShownFinal) return;
        _simShownDone = done;
        _simShownFinal = final;
        float cy = (GridTop + GridBottom) / 2;
        // A run with no games counts as complete, which avoids dividing by zero; the clamp keeps
        // the bar inside its frame.
        float f = run.Total == 0 ? 1 : Math.Clamp((float)done / run.Total, 0, 1);
        var sr = _simBar.GetComponent<SpriteRenderer>()!;
        sr.Size = new Vector2(MathF.Max(0.01f, BarW * f), 0.14f);
        // The bar grows from its centre, so it is shifted to hold its left end at -BarW / 2. At f
        // = 0.5 it is 1.9 wide and centred at -0.95, spanning -1.9 to 0.
        _simBar.LocalPosition = new Vector3(-BarW / 2 + BarW * f / 2, cy + 0.95f, 0);
        _simTitle.Text = T(final ? "Editor.Sim.Done" : "Editor.Sim.Running", run.Games);
        _simCount.Text = T("Editor.Sim.Count", done, run.Total) + (final ? T("Editor.Sim.In", run.Seconds.ToString("F1", CultureInfo.InvariantCulture)) : "");
        foreach (var ch in _simLines.Children.ToList()) ch.Destroy();
        if (!final) return;
        // Reached once per finished run while the panel stays open, because the check above
        // returns on later calls; showing the panel again repeats the message.
        Say(T(run.Error.Length > 0 ? "Editor.Say.SimFailed" : "Editor.Say.SimDone"));
        float y = cy + 0.4f;
        // A failed run shows its wrapped error in place of the table.
        if (run.Error.Length > 0)
        {
            foreach (var l in Wrap(T("Editor.Sim.Failed", run.Error), 4.2f, 0.12f))
            {
                Text(_simLines, l, 0, y, 0.12f, 43, ink: Bad, bold: false);
                y -= 0.17f;
            }
            return;
        }
        // each heading over its own column, placed as the figures are
        Text(_simLines, T("Editor.Sim.HeadBot"), -2.1f, y, 0.11f, 43, TextAlign.Left, Dim, bold: false, name: "HeadBot");
        Text(_simLines, T("Editor.Sim.HeadWin"), -0.95f, y, 0.11f, 43, TextAlign.Center, Dim, bold: false, name: "HeadWin");
        Text(_simLines, T("Editor.Sim.HeadLeft"), 0.45f, y, 0.11f, 43, TextAlign.Center, Dim, bold: false, name: "HeadLeft");
        Text(_simLines, T("Editor.Sim.HeadScore"), 1.85f, y, 0.11f, 43, TextAlign.Center, Dim, bold: false, name: "HeadScore");
        y -= 0.3f;
        foreach (var s in run.Stats)
        {
            Text(_simLines, s.Bot, -2.1f, y, 0.17f, 43, TextAlign.Left, name: "SimBot");
            Text(_simLines, LevelStats.Pct(s.WinRate), -0.95f, y, 0.2f, 43, TextAlign.Center, s.WinRate >= 0.5 ? Good : Bad, name: "SimWin");
            // A NaN mean stands for no figure and prints as a dash. Otherwise the mean is followed
            // by the lower quartile, median and upper quartile, as in "3.2  (1 3 5)".
            string left = double.IsNaN(s.LeftMean) ? "-" : string.Create(CultureInfo.InvariantCulture, $"{s.LeftMean:F1}  ({s.LeftQ1:F0} {s.LeftMedian:F0} {s.LeftQ3:F0})");
            Text(_simLines, left, 0.45f, y, 0.15f, 43, TextAlign.Center, name: "SimLeft");
            Text(_simLines, s.MeanScore.ToString("F0", CultureInfo.InvariantCulture), 1.85f, y, 0.14f, 43, TextAlign.Center, bold: false, name: "SimScore");
            y -= 0.24f;
            // Several games can stop at the same limit, so each limit is named once while the
            // count beside it is of games.
            string limits = string.Join(", ", s.LimitGames.Select(g => g.limit).Distinct());
            string more = T("Editor.Sim.More", s.Wins, s.Games, string.Create(CultureInfo.InvariantCulture, $"{s.Stars[1]}/{s.Stars[2]}/{s.Stars[3]}"))
                + (s.LimitGames.Count == 0 ? "" : s.LimitGames.Count == 1 ? T("Editor.Sim.Limit1", limits) : T("Editor.Sim.Limit", s.LimitGames.Count, limits));
            Text(_simLines, more, -2.1f, y, 0.1f, 43, TextAlign.Left, Dim, bold: false);
            // Each bot takes 0.24 + 0.3 = 0.54 of height, a row of figures and a small line under
            // it, so more bots bring the table closer to the close button at cy - 1.3.
            y -= 0.3f;
        }
        if (run.Stale) Text(_simLines, T("Editor.Sim.Stale"), 0, y, 0.1f, 43, ink: Gold, bold: false);
    }
}
