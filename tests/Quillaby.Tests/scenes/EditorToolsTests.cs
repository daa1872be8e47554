/*
 * Drives the level editor through simulated pointer and key input on a headless host, then checks
 * the edited record, the drawn scene, the status line and, in places, the saved file. The classes
 * share no state: in the first three, each test gets its own host, temporary folder and open
 * editor from the constructor, and the layout tests build theirs through a local Open because the
 * window size varies. Input takes effect through frames, so the helpers run one after each event.
 * Objects are found by name among the visible ones, and the object's position is turned into the
 * screen point to press. Tests that read the level file save it first.
 */
using System.Numerics;
using Quillaby.Cli;
using Quillaby.Editor;
using Quillaby.Engine;
using Quillaby.Testing;

namespace Quillaby.Tests.Scenes;

/// <summary>The editor's painting tools on the headless host: walls on a cell's sides, names on hover and the
/// keyboard on the palette.</summary>
public sealed class EditorToolsTests : IDisposable
{
    /// <summary>
    /// Holds everything the host writes and the level file, so deleting it in Dispose leaves
    /// nothing for the next test.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-editor-tools-").FullName;
    private readonly HeadlessHost _host;
    private readonly GameControl _control;
    /// <summary>
    /// Not readonly: two tests open a prepared record in a second editor and put it here, so that
    /// the helpers, which all go through this field, act on the new one.
    /// </summary>
    private LevelEditor _ed;
    private readonly string _path;

    /// <summary>
    /// Boots the game with web access off and opens the editor with no record, which gives the
    /// default board. Nothing exists at the path until a test saves.
    /// </summary>
    public EditorToolsTests()
    {
        _host = QuillabyApp.Headless(3, _dir);
        _host.Scene.Web.Enabled = false;
        _control = QuillabyApp.Boot(_host.Scene, firstPage: 0);
        _host.Frame();
        _path = Path.Combine(Directory.CreateDirectory(Path.Combine(_dir, "levels")).FullName, "walls.json");
        _ed = LevelEditor.Open(_control, _path, null);
        _host.Frame();
    }

    /// <summary>
    /// The host works inside the folder, so it is disposed before the folder is deleted.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    private Vector2 Screen(Vector2 world) => _host.Scene.WorldToScreen(new Vector3(world, 0));

    /// <summary>
    /// Presses and releases at one world point, with a frame after each, so the scene handles the
    /// two as separate events.
    /// </summary>
    private void Click(Vector2 world)
    {
        var p = Screen(world);
        _host.Pointer(PointerKind.Down, p.X, p.Y);
        _host.Frame();
        _host.Pointer(PointerKind.Up, p.X, p.Y);
        _host.Frame();
    }

    private void ClickCell(int row, int col) => Click(_ed.CellCentre(row, col));

    private void Hover(Vector2 world)
    {
        var p = Screen(world);
        _host.Pointer(PointerKind.Move, p.X, p.Y);
        _host.Frame();
    }

    private void Key(KeyCode k)
    {
        _host.Scene.EnqueueKey(k);
        _host.Frame();
    }

    /// <summary>
    /// Finds visible objects only, so a hidden or missing one fails here by name instead of as a
    /// null reference later.
    /// </summary>
    private SceneObject Named(string name) => EditorPage.Find(_ed.View, name) ?? throw new InvalidOperationException("nothing named " + name);

    private static Vector2 At(SceneObject o) => new(o.WorldPosition.X, o.WorldPosition.Y);

    /// <summary>The sides of (row, col) across which the game, playing the saved file, refuses a swap.</summary>
    private string GameWalls(int row, int col)
    {
        // The harness loads the level from disk, so a test has to save before calling this;
        // unsaved walls would not show up.
        using var h = GameHarness.FromFile(_path);
        var p = h.Page;
        bool Between(int i, int j, int i2, int j2)
        {
            // Puts the upper or left cell first, so one pair of checks serves both directions.
            // Between (3,3) and (3,2), for example, the pair becomes (3,2), (3,3).
            if (i2 < i || j2 < j) (i, j, i2, j2) = (i2, j2, i, j);
            // A position without a cell object counts as 0, that is, as having no wall.
            int a = p.GetFon(i, j)?.DirectLock ?? 0, b = p.GetFon(i2, j2)?.DirectLock ?? 0;
            // A wall between two cells may be stored on either of them: in a row, as the left
            // cell's right wall or the right cell's left wall; in a column, as the upper cell's
            // bottom wall or the lower cell's top wall.
            return i == i2 ? a == GameConfig.DirectRight || b == GameConfig.DirectLeft
                           : a == GameConfig.DirectButton || b == GameConfig.DirectTop;
        }
        // The letters are added in the order l, t, r, q, which the expected strings also follow,
        // so the results can be compared as plain text.
        string s = "";
        if (Between(row, col, row, col - 1)) s += "l";
        if (Between(row, col, row - 1, col)) s += "t";
        if (Between(row, col, row, col + 1)) s += "r";
        if (Between(row, col, row + 1, col)) s += "q";
        return s;
    }

    /// <summary>
    /// A brush used again on the same cell takes its wall off: "L R L" leaves only "r", and "T R Q
    /// T R" leaves "q". Q and the letter q stand for the bottom side.
    /// </summary>
    [Theory]
    [InlineData("L R", "lr")]
    [InlineData("T Q", "tq")]
    [InlineData("L T R Q", "ltrq")]
    [InlineData("L R L", "r")]
    [InlineData("T R Q T R", "q")]
    public void Walls_painted_on_one_cell_combine_and_the_game_plays_each_of_them(string brushes, string sides)
    {
        foreach (var b in brushes.Split(' '))
        {
            Key(Enum.Parse<KeyCode>(b));
            ClickCell(3, 3);
        }
        // First the editor's own reading of the record, then below the game's reading of the saved
        // file; the two must agree.
        Assert.Equal(sides, EditorWalls.Sides(_ed.Record.L, 3, 3));
        // the file keeps one wall letter a cell: the rest is written into the neighbours across those sides
        Assert.All(_ed.Record.L.SelectMany(r => r), c => Assert.True(c.Count(EditorWalls.IsWall) <= 1, c));
        Assert.True(_ed.Save());
        Assert.Equal(sides, GameWalls(3, 3));
        // and each neighbour across a walled side is walled back toward this cell, no more
        foreach (char side in EditorWalls.Letters)
        {
            // For "lr", the cell at (3,2) must read "r" and the one at (3,4) "l", while those
            // above and below must read empty. This catches walls that were stored in a neighbour
            // but on the wrong side of it.
            var (dr, dc, opposite) = EditorWalls.Across(side);
            Assert.Equal(sides.Contains(side) ? opposite.ToString() : "", GameWalls(3 + dr, 3 + dc));
        }
    }

    [Fact]
    public void Taking_one_wall_off_leaves_the_others_and_each_stroke_is_one_undo_step()
    {
        Key(KeyCode.L);
        ClickCell(2, 2);
        Key(KeyCode.R);
        ClickCell(2, 2);
        Key(KeyCode.Q);
        ClickCell(2, 2);
        Assert.Equal("lrq", EditorWalls.Sides(_ed.Record.L, 2, 2));
        // Three strokes, three steps, even where a wall's letter had to go into a neighbouring
        // cell.
        Assert.Equal(3, _ed.UndoCount);

        Key(KeyCode.R);
        ClickCell(2, 2);
        Assert.Equal("lq", EditorWalls.Sides(_ed.Record.L, 2, 2));
        // This cell is two to the right of the painted one, so nothing done to the right wall may
        // leave a letter here.
        Assert.Equal("", EditorWalls.Sides(_ed.Record.L, 2, 4));

        // The first undo brings back the wall just taken off, and the second takes away the bottom
        // wall painted before that.
        Key(KeyCode.Undo);
        Assert.Equal("lrq", EditorWalls.Sides(_ed.Record.L, 2, 2));
        Key(KeyCode.Undo);
        Assert.Equal("lr", EditorWalls.Sides(_ed.Record.L, 2, 2));
    }

    [Fact]
    public void A_wall_with_no_cell_left_to_hold_it_is_refused_with_the_reason_and_nothing_changes()
    {
        // a row of three between gaps: the left cell and, once R is painted, the right one hold a wall each
        var rec = LevelEditor.NewLevel();
        // The middle cell already holds its left wall, so R has to go into the right neighbour as
        // that cell's left wall. For T the own cell is full, the cell above is a gap, and the left
        // neighbour's "t" keeps the left wall from moving there.
        rec.L = [["0", "0", "0", "0", "0"], ["0", "t", "l", "a", "0"], ["0", "0", "0", "0", "0"]];
        _ed = LevelEditor.Open(_control, _path, rec);
        _host.Frame();
        Key(KeyCode.R);
        ClickCell(1, 2);
        Assert.Equal("lr", EditorWalls.Sides(_ed.Record.L, 1, 2));
        Key(KeyCode.T);
        ClickCell(1, 2);
        Assert.Equal("lr", EditorWalls.Sides(_ed.Record.L, 1, 2));
        Assert.Contains("no room for that wall", _ed.Status);
        // Only the stroke with R counts; a refused stroke must not add an undo step that would
        // appear to do nothing.
        Assert.Equal(1, _ed.UndoCount);
    }

    [Fact]
    public void An_older_file_with_two_wall_letters_on_a_cell_reads_as_the_game_plays_it()
    {
        var rec = LevelEditor.NewLevel();
        // Set directly in the record, because painting keeps one wall letter per cell and could
        // not produce "lt".
        rec.L[3][3] = "lt";
        LevelFile.Save(_path, rec, 0);
        _ed = LevelEditor.Open(_control, _path, LevelFile.Read(_path, out _));
        _host.Frame();
        // Of the two letters, the first one counts, in the editor and in the game alike.
        Assert.Equal("l", EditorWalls.Sides(_ed.Record.L, 3, 3));
        Assert.Equal("l", GameWalls(3, 3));
        Assert.Equal("lt", _ed.CellCode(3, 3)); // untouched until painted
    }

    /// <summary>
    /// dx and dy are the signs of the bar's offset from the middle of its little cell; world y
    /// grows upward, so the top wall has dy 1.
    /// </summary>
    [Theory]
    [InlineData("wallL", -1, 0)]
    [InlineData("wallR", 1, 0)]
    [InlineData("wallT", 0, 1)]
    [InlineData("wallB", 0, -1)]
    public void Each_wall_brush_shows_its_bar_on_its_own_side(string brush, int dx, int dy)
    {
        var b = Named("Tool-" + brush);
        var cell = EditorPage.Find(b, "WallCell")!;
        var bar = EditorPage.Find(b, "WallBar")!;
        var d = At(bar) - At(cell);
        // Rounding to three decimals first keeps float noise on the axis that should be 0 from
        // giving a sign of 1 or -1.
        Assert.Equal(dx, Math.Sign(MathF.Round(d.X, 3)));
        Assert.Equal(dy, Math.Sign(MathF.Round(d.Y, 3)));
        var size = bar.GetComponent<SpriteRenderer>()!.Size;
        Assert.Equal(dx != 0, size.Y > size.X); // standing on the left and right, lying on top and bottom
    }

    [Theory]
    [InlineData("", "Tool-wallL", "Wall on the left (key L)")]
    [InlineData("", "Tool-drop2", "Cherry to bring down (key V)")]
    [InlineData("", "RowsMore", "Rows of the board")]
    [InlineData("", "StarLess1", "Score for star 2 of 3")]
    [InlineData("", "Save", "Save the level file (key Ctrl+S)")]
    [InlineData("de", "Tool-wallR", "Wand rechts (Taste R)")]
    [InlineData("ja", "Tool-rock", "岩（キー D）")]
    public void Hovering_a_brush_or_field_shows_its_name_and_key_and_moving_off_hides_it(string language, string target, string words)
    {
        // The language changes after the editor was opened, so the names must not stay as they
        // were when the page was built.
        if (language.Length > 0) _host.Scene.SetLanguage(language);
        var o = Named(target);
        Hover(At(o));
        Assert.Same(o, _ed.Tips.Showing);
        Assert.Equal(words, _ed.Tips.Words);
        var tip = Named("Tip");
        // The tip has to stand off its target, either above it or more than 0.1 below, so that it
        // does not sit right on the thing it names.
        Assert.True(tip.WorldPosition.Y > o.WorldPosition.Y || tip.WorldPosition.Y < o.WorldPosition.Y - 0.1f);

        // A board cell has no name to show, so moving there must clear the tip and also hide its
        // object.
        Hover(_ed.CellCentre(3, 3));
        Assert.Null(_ed.Tips.Showing);
        Assert.Null(EditorPage.Find(_ed.View, "Tip"));
    }

    [Fact]
    public void P_plays_the_level_as_the_window_sends_it()
    {
        Key(KeyCode.Pause); // the window's P
        Assert.True(_ed.Playing);
        // The editor's view is switched off while the level plays, not left drawn behind it.
        Assert.False(_ed.View.ActiveSelf);
    }

    [Fact]
    public void A_panel_over_a_button_hides_its_name()
    {
        var star = Named("StarLess0");
        Hover(At(star));
        Assert.Same(star, _ed.Tips.Showing);
        Click(At(Named("TargetKind0"))); // the goal picker opens over the star row
        // Still inside the same button, just 0.01 to the right, so what silences the name is the
        // picker now lying over it.
        Hover(At(star) + new Vector2(0.01f, 0));
        Assert.Null(_ed.Tips.Showing);
    }

    [Fact]
    public void The_keys_go_down_from_the_board_on_to_the_brushes_show_their_names_and_take_one()
    {
        // The cursor starts in the middle of the 7 x 7 board, on row 3, so three steps reach row
        // 6, the last one. The palette cursor stays at -1 for as long as the keys are on the
        // board.
        for (int n = 0; n < 3; n++) Key(KeyCode.Down);
        Assert.Equal(6, _ed.Cursor.row);
        Assert.Equal(-1, _ed.PaletteCursor);
        Key(KeyCode.Down);
        Assert.True(_ed.PaletteCursor >= 0);
        var first = EditorTools.All[_ed.PaletteCursor];
        Assert.Same(Named("Tool-" + first.Name), _ed.Tips.Showing);
        Assert.NotNull(EditorPage.Find(_ed.View, "Cursor"));

        // One row down and one brush to the right must come to index 9 or later in the list of
        // tools.
        Key(KeyCode.Down);
        Key(KeyCode.Right);
        // Kept from before Enter, to check that the brush taken is the very one that was
        // highlighted.
        var brush = EditorTools.All[_ed.PaletteCursor];
        Assert.True(_ed.PaletteCursor >= 9);
        Assert.Contains($"(key {brush.Key})", _ed.Tips.Words);
        Key(KeyCode.Enter);
        Assert.Same(brush, _ed.Tool);

        // back up to the board's last row, and Space paints there with the brush taken
        Key(KeyCode.Up);
        // The first Up goes from the second row of brushes to the first, and the next one leaves
        // the palette for the board.
        Key(KeyCode.Up);
        Assert.Equal(-1, _ed.PaletteCursor);
        Assert.Null(_ed.Tips.Showing);
        Assert.Equal(6, _ed.Cursor.row);
        Key(KeyCode.Space);
        // A new board is made of "a" cells, so any other code here shows that Space painted.
        Assert.NotEqual("a", _ed.CellCode(6, _ed.Cursor.col));
    }
}

/// <summary>The goal picker: kinds from their pictures and names, counts by 1 and 10, taking a goal off.</summary>
public sealed class EditorGoalTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-editor-goals-").FullName;
    private readonly HeadlessHost _host;
    private readonly LevelEditor _ed;
    private readonly string _path;

    public EditorGoalTests()
    {
        // The same start as for the painting tests, except that this file lies directly in the
        // temporary folder and one editor serves the whole test.
        _host = QuillabyApp.Headless(3, _dir);
        _host.Scene.Web.Enabled = false;
        var control = QuillabyApp.Boot(_host.Scene, firstPage: 0);
        _host.Frame();
        _path = Path.Combine(_dir, "goals.json");
        _ed = LevelEditor.Open(control, _path, null);
        _host.Frame();
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    private Vector2 ScreenOf(string name)
    {
        var o = EditorPage.Find(_ed.View, name) ?? throw new InvalidOperationException("nothing named " + name);
        return _host.Scene.WorldToScreen(new Vector3(o.WorldPosition.X, o.WorldPosition.Y, 0));
    }

    /// <summary>
    /// heldFrames adds frames between press and release, which lets a button's repeat run; with 0
    /// it is an ordinary click. The position is looked up on every call, since the picker's buttons
    /// exist only while it is open.
    /// </summary>
    private void Press(string name, int heldFrames = 0)
    {
        var p = ScreenOf(name);
        _host.Pointer(PointerKind.Down, p.X, p.Y);
        _host.Frame();
        for (int k = 0; k < heldFrames; k++) _host.Frame();
        _host.Pointer(PointerKind.Up, p.X, p.Y);
        _host.Frame();
    }

    private void Key(KeyCode k)
    {
        _host.Scene.EnqueueKey(k);
        _host.Frame();
    }

    /// <summary>
    /// Kind letter, id and count of one goal as a tuple, so Item3 in the tests is the count. The
    /// slot must exist in the list.
    /// </summary>
    private (string, int, int) Goal(int slot) => (_ed.Record.target[slot].Types, _ed.Record.target[slot].Id, _ed.Record.target[slot].Num);

    /// <summary>
    /// Walks the tree depth first and skips an inactive object along with everything below it, so
    /// hidden text is not reported.
    /// </summary>
    private static IEnumerable<string> Words(SceneObject o)
    {
        if (!o.ActiveInHierarchy) yield break;
        if (o.GetComponent<TextRenderer>() is { } t) yield return t.Text;
        foreach (var ch in o.Children)
            foreach (var w in Words(ch)) yield return w;
    }

    /// <summary>
    /// A button's name is the kind letter followed by the id, and the same two values end up in the
    /// record.
    /// </summary>
    [Theory]
    [InlineData("C3", "C", 3, "Blue tiles")]
    [InlineData("F0", "F", 0, "Floor tiles")]
    [InlineData("F1", "F", 1, "Double floors")]
    [InlineData("L0", "L", 0, "Rocks")]
    [InlineData("L1", "L", 1, "Double locks, rocks")]
    [InlineData("D0", "D", 0, "Acorns")]
    [InlineData("D1", "D", 1, "Cherries")]
    [InlineData("S0", "S", 0, "Stars")]
    public void A_goal_kind_is_chosen_from_its_picture_and_name_and_the_file_keeps_it(string button, string kind, int id, string name)
    {
        Press("TargetKind0");
        Assert.Equal(0, _ed.Picking);
        var picker = EditorPage.Find(_ed.View, "GoalPicker")!;
        Assert.Contains(name, Words(picker));
        Assert.NotNull(EditorPage.Find(EditorPage.Find(picker, "GoalKind-" + button)!, "KindName"));

        Press("GoalKind-" + button);
        // 20 is the count the new level's goal starts with; choosing another kind must leave it
        // alone.
        Assert.Equal((kind, id, 20), Goal(0));
        Assert.Equal(name, _ed.GoalName(kind, id));
        // the slot shows the picture only, never a code like C0 or L0
        Assert.DoesNotContain(kind + id, Words(EditorPage.Find(_ed.View, "TargetKind0")!));

        Assert.True(_ed.Save());
        var back = LevelFile.Read(_path, out string error);
        // On failure, this shows the reader's own message instead of a bare null.
        Assert.True(back != null, error);
        Assert.Equal((kind, id, 20), (back!.target[0].Types, back.target[0].Id, back.target[0].Num));
    }

    [Fact]
    public void Counts_move_by_one_and_ten_held_buttons_repeat_and_the_count_stays_between_1_and_9999()
    {
        Press("TargetKind0");
        Press("GoalMore10");
        Press("GoalLess1");
        // 20 + 10 - 1.
        Assert.Equal(29, Goal(0).Item3);
        // The number on show is checked apart from the record, since a step could change one and
        // leave the other behind.
        Assert.Equal("29", _ed.View.Children.Select(c => EditorPage.Find(c, "PickerCount")).First(o => o != null)!.GetComponent<TextRenderer>()!.Text);
        Press("GoalLess10");
        Press("GoalLess10");
        Press("GoalLess10");
        // 29 goes to 19, then 9, and the last step would give -1 but stops at 1.
        Assert.Equal(1, Goal(0).Item3);

        // held for about a second: the first step at once, then steps again and again
        Press("GoalMore10", heldFrames: 60);
        // From 1, steps of 10 give 61 after six of them, so the lower bound demands real repeating
        // and the upper one keeps it from running away.
        Assert.InRange(Goal(0).Item3, 61, 200);
        // The five presses before changed the count five times. If the held press added a single
        // step, the total would stay below 8, so the repeats must be undoable one by one.
        Assert.True(_ed.UndoCount >= 8);

        Key(KeyCode.PageDown);
        // Read after PageDown, so the checks that follow are relative and do not depend on how
        // many repeats the held button made. The count is well inside its limits here, so no step
        // is cut short.
        int now = Goal(0).Item3;
        Key(KeyCode.PageUp);
        Key(KeyCode.PageUp);
        Assert.Equal(now + 20, Goal(0).Item3);
        Key(KeyCode.Up);
        Key(KeyCode.Up);
        Key(KeyCode.Down);
        Assert.Equal(now + 21, Goal(0).Item3);
        Assert.Equal(("C", 0), (Goal(0).Item1, Goal(0).Item2)); // the count's keys leave the kind alone

        _ed.SetTargetCount(0, 9995);
        Press("GoalMore10");
        // 9995 + 10 would be 10005, which is cut to the upper limit.
        Assert.Equal(9999, Goal(0).Item3);
    }

    [Fact]
    public void Cycling_never_takes_a_goal_off_and_removing_is_its_own_undoable_action()
    {
        // A new level has one goal, so pressing the second slot adds another and opens the picker
        // on it.
        Press("TargetKind1");
        Assert.Equal(2, _ed.Record.target.Count);
        Assert.Equal(1, _ed.Picking);
        // Two full rounds of the kinds and one step more, so the cycle passes its end and would
        // show a "no goal" stop if it had one.
        for (int n = 0; n < _ed.GoalKinds().Count * 2 + 1; n++) _ed.CycleTarget(1);
        Assert.Equal(2, _ed.Record.target.Count);

        Press("GoalRemove");
        Assert.Single(_ed.Record.target);
        // -1 means that no slot is being picked; the picker has to close because its goal is gone.
        Assert.Equal(-1, _ed.Picking);
        Assert.Null(EditorPage.Find(_ed.View, "GoalPicker"));
        Key(KeyCode.Undo);
        Assert.Equal(2, _ed.Record.target.Count);
    }

    [Fact]
    public void The_keys_walk_the_kinds_take_one_remove_the_goal_and_close_the_picker()
    {
        Press("TargetKind0");
        var kinds = _ed.GoalKinds();
        for (int n = 0; n < 7; n++) Key(KeyCode.Right);
        Key(KeyCode.Left);
        // The highlight starts on the first kind, as the goal is C0, so seven steps right and one
        // left end on index 6.
        Assert.Equal(6, _ed.PickHighlight);
        Assert.NotNull(EditorPage.Find(EditorPage.Find(_ed.View, "GoalKind-" + kinds[6].kind + kinds[6].id)!, "PickerRing"));
        Key(KeyCode.Enter);
        // Enter changes the kind and keeps the count. The picker stays open, which is why Escape
        // below still has something to close.
        Assert.Equal((kinds[6].kind, kinds[6].id, 20), Goal(0));

        Key(KeyCode.Escape);
        Assert.Equal(-1, _ed.Picking);
        Assert.False(_ed.Asking); // Esc closed the picker, it did not leave the editor

        Key(KeyCode.Digit5); // the picker on goal 1, from the keys alone
        Assert.Equal(0, _ed.Picking);
        Key(KeyCode.X);
        Assert.Empty(_ed.Record.target);
        // Removing the goal by key closes the picker too, just as the button does.
        Assert.Equal(-1, _ed.Picking);
        Assert.Contains("taken off", _ed.Status);
        Key(KeyCode.Digit6); // goal 2 is past the list: nothing to open
        Assert.Equal(-1, _ed.Picking);
        Key(KeyCode.Digit5); // the empty first slot: a goal is added and opened
        Assert.Equal(0, _ed.Picking);
        Assert.Single(_ed.Record.target);
    }
}

/// <summary>Many cells at once: a marked area copied, pasted and filled, rows and columns put in and taken out.</summary>
public sealed class EditorAreaTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-editor-area-").FullName;
    private readonly HeadlessHost _host;
    private readonly LevelEditor _ed;
    private readonly string _path;

    /// <summary>A 5 x 4 board of twenty different cells, so every move of a cell shows.</summary>
    private static readonly string[][] Map =
    [
        ["a", "b", "c", "d"],
        ["e", "f", "x", "w"],
        ["fb", "fc", "fd", "fe"],
        ["k", "kb", "kc", "kd"],
        ["u", "v", "fu", "fv"],
    ];

    public EditorAreaTests()
    {
        _host = QuillabyApp.Headless(3, _dir);
        _host.Scene.Web.Enabled = false;
        var control = QuillabyApp.Boot(_host.Scene, firstPage: 0);
        _host.Frame();
        _path = Path.Combine(_dir, "area.json");
        var rec = LevelEditor.NewLevel();
        // The rows are copied into new lists, so editing the board leaves Map unchanged for use as
        // the expected result.
        rec.L = Map.Select(r => r.ToList()).ToList();
        _ed = LevelEditor.Open(control, _path, rec);
        _host.Frame();
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    private Vector2 Screen(Vector2 world) => _host.Scene.WorldToScreen(new Vector3(world, 0));

    /// <summary>
    /// Press, move and release, with a frame after each so that the editor sees the pointer travel.
    /// Giving the same cell twice marks that single cell.
    /// </summary>
    private void Drag((int row, int col) from, (int row, int col) to)
    {
        var a = Screen(_ed.CellCentre(from.row, from.col));
        var b = Screen(_ed.CellCentre(to.row, to.col));
        _host.Pointer(PointerKind.Down, a.X, a.Y);
        _host.Frame();
        _host.Pointer(PointerKind.Move, b.X, b.Y);
        _host.Frame();
        _host.Pointer(PointerKind.Up, b.X, b.Y);
        _host.Frame();
    }

    private void Press(string name)
    {
        var o = EditorPage.Find(_ed.View, name) ?? throw new InvalidOperationException("nothing named " + name);
        var p = Screen(new Vector2(o.WorldPosition.X, o.WorldPosition.Y));
        _host.Pointer(PointerKind.Down, p.X, p.Y);
        _host.Frame();
        _host.Pointer(PointerKind.Up, p.X, p.Y);
        _host.Frame();
    }

    private void Key(KeyCode k)
    {
        _host.Scene.EnqueueKey(k);
        _host.Frame();
    }

    /// <summary>
    /// The whole board as one string, cells split by commas and rows by slashes, so a comparison
    /// also catches changes outside the area being tested.
    /// </summary>
    private string Board() => string.Join(" / ", _ed.Record.L.Select(r => string.Join(",", r)));

    private static string BoardOf(string[][] m) => string.Join(" / ", m.Select(r => string.Join(",", r)));

    [Fact]
    public void A_dragged_area_is_copied_and_pasted_at_a_marked_cell_in_one_undo_step()
    {
        Press("AreaMark");
        Assert.Same(LevelEditor.AreaTool, _ed.Tool);
        Drag((1, 1), (2, 2));
        // Top row, left column, bottom row, right column, both ends included and counted from 0.
        Assert.Equal((1, 1, 2, 2), _ed.Area);
        Assert.NotNull(EditorPage.Find(_ed.View, "Area"));
        Assert.Equal(0, _ed.UndoCount); // marking changes nothing
        Press("AreaCopy");
        Assert.Equal("f,x / fc,fd", string.Join(" / ", _ed.Clip!.Select(r => string.Join(",", r))));

        // The mark is one cell, yet the whole 2 x 2 copy goes in: the mark gives just the top left
        // corner of the paste.
        Drag((3, 0), (3, 0));
        Press("AreaPaste");
        Assert.Equal("a,b,c,d / e,f,x,w / fb,fc,fd,fe / f,x,kc,kd / fc,fd,fu,fv", Board());
        Assert.Equal(1, _ed.UndoCount);
        Key(KeyCode.Undo);
        // A single undo restores all four cells.
        Assert.Equal(BoardOf(Map), Board());
    }

    [Fact]
    public void A_paste_near_the_edge_keeps_what_fits_and_says_so()
    {
        _ed.MarkArea(0, 0, 1, 2);
        Assert.True(_ed.CopyArea());
        // The copy is 2 x 3 but only two cells are left from (4,2) to the right edge, and no row
        // below. So "a" and "b" land, and "c" and the second row are dropped.
        _ed.MarkArea(4, 2, 4, 2);
        Assert.True(_ed.PasteArea());
        Assert.Equal("a,b,c,d / e,f,x,w / fb,fc,fd,fe / k,kb,kc,kd / u,v,a,b", Board());
        Assert.Contains("fall off the board", _ed.Status);
    }

    [Theory]
    [InlineData(KeyCode.B, "b,b,c,d / b,fb,x,w")]    // a lock in place of a lock or a rock, on a floor too
    [InlineData(KeyCode.F, "f,fb,c,d / fe,f,x,w")]   // a floor keeps what stands on it
    [InlineData(KeyCode.G, "0,0,c,d / 0,0,x,w")]
    [InlineData(KeyCode.R, "r,br,c,d / er,fr,x,w")]  // walls along the area's right sides
    public void Fill_paints_the_marked_area_with_the_brush_taken_before_marking(KeyCode brush, string top)
    {
        // The order matters: J replaces the brush with the area tool, and N then fills with the
        // brush that was held before it.
        Key(brush);
        Key(KeyCode.J);
        Drag((0, 0), (1, 1));
        Key(KeyCode.N);
        Assert.Equal(top, string.Join(" / ", _ed.Record.L.Take(2).Select(r => string.Join(",", r))));
        // The rows under the area must come through untouched.
        Assert.Equal(BoardOf(Map[2..]), string.Join(" / ", _ed.Record.L.Skip(2).Select(r => string.Join(",", r))));
        Assert.Equal(1, _ed.UndoCount);
    }

    /// <summary>
    /// The refusal has to come before any cell is written: the board must be the same as at the
    /// start.
    /// </summary>
    [Fact]
    public void Holes_are_not_filled_in_a_block()
    {
        Key(KeyCode.H);
        _ed.MarkArea(0, 0, 1, 1);
        Assert.False(_ed.FillArea());
        Assert.Contains("holes go in pairs", _ed.Status);
        Assert.Equal(BoardOf(Map), Board());
    }

    /// <summary>
    /// The mark is a single cell on the diagonal, so one number serves rows and columns alike.
    /// Insertion happens at the marked index and pushes the marked line down or right; the new
    /// cells are "a".
    /// </summary>
    [Theory]
    [InlineData("RowInsert", 2, "a,b,c,d / e,f,x,w / a,a,a,a / fb,fc,fd,fe / k,kb,kc,kd / u,v,fu,fv")]
    [InlineData("RowDelete", 2, "a,b,c,d / e,f,x,w / k,kb,kc,kd / u,v,fu,fv")]
    [InlineData("ColInsert", 1, "a,a,b,c,d / e,a,f,x,w / fb,a,fc,fd,fe / k,a,kb,kc,kd / u,a,v,fu,fv")]
    [InlineData("ColDelete", 1, "a,c,d / e,x,w / fb,fd,fe / k,kc,kd / u,fu,fv")]
    public void Rows_and_columns_go_in_and_out_at_the_mark_and_the_file_keeps_the_new_shape(string button, int at, string board)
    {
        _ed.MarkArea(at, at, at, at);
        Press(button);
        Assert.Equal(board, Board());
        Assert.Equal(1, _ed.UndoCount);
        Assert.True(_ed.Save());
        var back = LevelFile.Read(_path, out string error);
        Assert.True(back != null, error);
        Assert.Equal(board, string.Join(" / ", back!.L.Select(r => string.Join(",", r))));
        // Undo still works after saving and brings back the old shape along with the cells.
        Key(KeyCode.Undo);
        Assert.Equal(BoardOf(Map), Board());
    }

    [Fact]
    public void The_mark_and_the_cursor_stay_on_their_cells_when_a_row_or_column_goes_in_before_them()
    {
        Key(KeyCode.Down); // the cursor on row 3 col 2, "kc"
        _ed.MarkArea(1, 1, 2, 2);
        // The row goes in at the area's top, row 1. The area moves from rows 1-2 to 2-3 and the
        // cursor from row 3 to 4; the column below does the same sideways.
        Assert.True(_ed.InsertRow());
        Assert.Equal((2, 1, 3, 2), _ed.Area);
        Assert.Equal((4, 2), _ed.Cursor);
        Assert.True(_ed.InsertCol());
        Assert.Equal((2, 2, 3, 3), _ed.Area);
        Assert.Equal((4, 3), _ed.Cursor);
        // The codes prove that mark and cursor still point at the same content, not merely that
        // their numbers grew.
        Assert.Equal("kc", _ed.CellCode(4, 3));
        Assert.Equal("f", _ed.CellCode(2, 2));
    }

    [Fact]
    public void Rows_and_columns_stay_within_the_board_limits()
    {
        _ed.ClearArea();
        // The board has five rows, so five of the ten presses add one and the rest are refused at
        // the limit. The columns below go from 4 to 9 in the same way.
        for (int n = 0; n < 10; n++) Key(KeyCode.Digit1);
        Assert.Equal(LevelFile.MaxRows, _ed.Record.L.Count);
        Assert.Contains("at most 10 rows", _ed.Status);
        Assert.Equal("a,a,a,a", string.Join(",", _ed.Record.L[^1])); // with nothing marked, at the bottom
        for (int n = 0; n < 10; n++) Key(KeyCode.Digit3);
        Assert.All(_ed.Record.L, r => Assert.Equal(LevelFile.MaxCols, r.Count));
        Assert.Contains("at most 9 columns", _ed.Status);

        _ed.MarkArea(0, 0, LevelFile.MaxRows - 1, 2);
        // The mark covers every row, and deleting them would leave no board, so this is refused;
        // the same mark covers just three of nine columns, which may go.
        Assert.False(_ed.DeleteRows());
        Assert.Contains("at least one row", _ed.Status);
        Assert.True(_ed.DeleteCols());
        Assert.All(_ed.Record.L, r => Assert.Equal(LevelFile.MaxCols - 3, r.Count));
        // Six columns are left, so the mark still fits on the board and stays where it was.
        Assert.Equal((0, 0, LevelFile.MaxRows - 1, 2), _ed.Area);
    }

    [Fact]
    public void What_the_area_tools_say_comes_in_the_player_s_language()
    {
        _host.Scene.SetLanguage("de");
        _ed.MarkArea(1, 1, 2, 2);
        // The message counts rows and columns from 0, like the record: indices 1 and 2 are shown
        // as 1-2.
        Assert.StartsWith("markiert: Zeilen 1-2, Spalten 1-2", _ed.Status);
        Assert.False(_ed.PasteArea());
        Assert.Equal("noch nichts kopiert: Bereich markieren und Kopieren", _ed.Status);
        Assert.True(_ed.DeleteRows());
        Assert.Equal("Zeilen 1-2 gelöscht", _ed.Status);
    }

    [Fact]
    public void The_keys_mark_copy_and_paste_an_area_by_the_cursor()
    {
        Key(KeyCode.Up); // the cursor starts in the middle, row 2 col 2, and goes up to row 1
        Key(KeyCode.Left);
        Key(KeyCode.J);
        // The first Space sets one corner at (1,1) and the second, after the cursor has moved,
        // closes the area at (2,2).
        Key(KeyCode.Space);
        Key(KeyCode.Right);
        Key(KeyCode.Down);
        Key(KeyCode.Space);
        Assert.Equal((1, 1, 2, 2), _ed.Area);
        Key(KeyCode.Copy);
        Assert.NotNull(_ed.Clip);

        Key(KeyCode.Down);
        Key(KeyCode.Space); // a new corner: one cell marked where the copy goes
        Key(KeyCode.Space);
        Assert.Equal((3, 2, 3, 2), _ed.Area);
        Key(KeyCode.Paste);
        // The copied "f,x / fc,fd" lands with its corner on (3,2) and just fits into the bottom
        // right of the board.
        Assert.Equal("a,b,c,d / e,f,x,w / fb,fc,fd,fe / k,kb,f,x / u,v,fc,fd", Board());
    }
}

/// <summary>The editor in windows of every shape: the design column when tall, fields and tools at the left and
/// the board in the rest when wide.</summary>
public sealed class EditorLayoutTests
{
    /// <summary>
    /// Hands back the host and folder with the editor, and the caller must dispose of both, host
    /// first; the tests do so in a finally block so that a failed check leaves nothing behind.
    /// </summary>
    private static (HeadlessHost host, LevelEditor ed, string dir) Open(int w, int h)
    {
        string dir = Directory.CreateTempSubdirectory("quillaby-editor-layout-").FullName;
        var host = QuillabyApp.Headless(3, dir, w, h);
        host.Scene.Web.Enabled = false;
        var control = QuillabyApp.Boot(host.Scene, firstPage: 0);
        host.Frame();
        var ed = LevelEditor.Open(control, Path.Combine(dir, "shape.json"), null);
        host.RunFrames(3);
        return (host, ed, dir);
    }

    /// <summary>
    /// The object itself and everything visible below it; an inactive object hides its whole
    /// branch.
    /// </summary>
    private static IEnumerable<SceneObject> All(SceneObject o)
    {
        if (!o.ActiveInHierarchy) yield break;
        yield return o;
        foreach (var ch in o.Children)
            foreach (var d in All(ch)) yield return d;
    }

    /// <summary>Every button's box in world units.</summary>
    private static List<(string name, float l, float r, float b, float t)> Buttons(SceneObject o) =>
        All(o).Where(x => x.GetComponent<EditorButton>() != null).Select(x =>
        {
            // The box comes from the collider, the part that takes clicks, scaled to world units.
            // It is taken as centred on the object's position.
            var c = x.GetComponent<Collider2D>()!;
            var s = x.WorldScale;
            float hw = c.Size.X * s.X / 2, hh = c.Size.Y * s.Y / 2;
            return (x.Name, x.WorldPosition.X - hw, x.WorldPosition.X + hw, x.WorldPosition.Y - hh, x.WorldPosition.Y + hh);
        }).ToList();

    [Theory]
    [InlineData(480, 800, false)]
    [InlineData(1200, 900, true)]
    [InlineData(1280, 800, true)]
    [InlineData(1920, 1080, true)]
    public void The_page_fills_the_window_and_a_wide_one_gives_the_board_the_room_beside_the_fields(int w, int h, bool wide)
    {
        var (host, ed, dir) = Open(w, h);
        try
        {
            Assert.Equal(wide, ed.Wide);
            // the window in world units: the camera may look above the page's middle
            var cam = host.Scene.Camera;
            // orthographicSize is half the height of the view, and the aspect ratio turns it into
            // half the width.
            float halfH = cam.orthographicSize, halfW = halfH * cam.aspect;
            float cx = cam.gameObject.WorldPosition.X, cy = cam.gameObject.WorldPosition.Y;
            var buttons = Buttons(ed.View);
            // Guards the check that follows, which would pass on an empty list.
            Assert.True(buttons.Count > 40);
            Assert.All(buttons, b => Assert.True(b.l >= cx - halfW - 0.01f && b.r <= cx + halfW + 0.01f && b.b >= cy - halfH - 0.01f && b.t <= cy + halfH + 0.01f, b.name));

            float s = ed.CellSize;
            var first = ed.CellCentre(0, 0);
            // A new level is 7 x 7, so (6,6) is the bottom right cell. The board's edges lie half
            // a cell beyond the centres of the corner cells.
            var last = ed.CellCentre(6, 6);
            float boardL = first.X - s / 2, boardR = last.X + s / 2, boardT = first.Y + s / 2, boardB = last.Y - s / 2;
            Assert.True(boardL >= cx - halfW && boardR <= cx + halfW && boardB >= cy - halfH && boardT <= cy + halfH);
            if (!wide)
            {
                // the design column's board box, as it always was
                float tallCell = MathF.Min(LevelEditor.GridMaxCell, MathF.Min(LevelEditor.GridMaxW / 7, (LevelEditor.GridTop - LevelEditor.GridBottom) / 7));
                // The cell is the smallest of three limits: the largest cell allowed, a seventh of
                // the grid's width and a seventh of its height. The checks after this apply to
                // wide windows only.
                Assert.Equal(tallCell, s, 4);
                return;
            }
            // the board stands clear of every button, right of them, and takes most of the window's height
            Assert.All(buttons, b => Assert.True(b.r < boardL, b.name));
            Assert.True((boardT - boardB) / (2 * halfH) > 0.6f, $"board {(boardT - boardB):F2} of {2 * halfH:F2}");
            // and the fields are drawn no smaller than the column allows
            float scale = ed.View.Children.First(c => c.Name == "Fields").LocalScale.X;
            Assert.InRange(scale, LevelEditor.LeastColumnScale, LevelEditor.MostColumnScale);
            // the height the column leaves below goes to the checks: their panel reaches down to the buttons
            var panel = All(ed.View).First(o => o.Name == "ChecksPanel");
            var play = buttons.First(b => b.name == "Play");
            // The panel's size is in the units of the scaled Fields group, so it is multiplied by
            // the scale before being set against world positions.
            float panelBottom = panel.WorldPosition.Y - panel.GetComponent<SpriteRenderer>()!.Size.Y * scale / 2;
            // Compared without the scale, since both sides are in the column's own units: the
            // panel may grow but not shrink below its design height.
            Assert.True(panel.GetComponent<SpriteRenderer>()!.Size.Y >= LevelEditor.ChecksTop - LevelEditor.ChecksBottom);
            Assert.True(panelBottom > play.t, $"checks down to {panelBottom:F2}, buttons up to {play.t:F2}");
            Assert.True(play.b - (cy - halfH) < 0.5f, $"buttons end {play.b - (cy - halfH):F2} above the window's bottom");
        }
        finally
        {
            host.Dispose();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_window_turned_wide_and_back_paints_the_cell_under_the_pointer_and_returns_to_the_column()
    {
        var (host, ed, dir) = Open(480, 800);
        try
        {
            // Kept to compare with later: the cell must move when the window turns wide and come
            // back when it turns tall again.
            var tall = ed.CellCentre(2, 5);
            host.Scene.SetScreen(1280, 800);
            // The page is laid out anew during frames, so positions are read after these have run.
            host.RunFrames(2);
            Assert.True(ed.Wide);
            Assert.NotEqual(tall, ed.CellCentre(2, 5));

            host.Scene.EnqueueKey(KeyCode.D);
            host.Frame();
            // Taken from the new layout; if clicks were still matched against the old one, another
            // cell or none would be painted.
            var p = host.Scene.WorldToScreen(new Vector3(ed.CellCentre(2, 5), 0));
            host.Pointer(PointerKind.Down, p.X, p.Y);
            host.Frame();
            host.Pointer(PointerKind.Up, p.X, p.Y);
            host.Frame();
            Assert.Equal("d", ed.CellCode(2, 5));
            // Exactly one cell differs from the "a" of a new board, so the click did not paint a
            // second one.
            Assert.Equal(1, ed.Record.L.SelectMany(r => r).Count(c => c != "a"));

            host.Scene.SetScreen(480, 800);
            host.RunFrames(2);
            Assert.False(ed.Wide);
            var back = ed.CellCentre(2, 5);
            Assert.Equal(tall.X, back.X, 3);
            Assert.Equal(tall.Y, back.Y, 3);
        }
        finally
        {
            host.Dispose();
            Directory.Delete(dir, true);
        }
    }
}
