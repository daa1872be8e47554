/*
 * Runs the level editor without a window and checks painting, undo, validation, saving, playing,
 * simulation, the question about unsaved changes, star thresholds and the keyboard cursor. The
 * constructor boots the game and opens the editor on a level file that does not exist yet; xUnit
 * builds a new instance for each test case, so one case's edits do not reach another. Tests act
 * through Key, Press and Drag, which feed input to the host and run frames so that the editor can
 * react. They then check the editor's state, the objects and texts in its view, or the saved file.
 */
using System.Numerics;
using Quillaby.Cli;
using Quillaby.Editor;
using Quillaby.Engine;

namespace Quillaby.Tests.Scenes;

/// <summary>The level editor on the headless host, driven by pointer and keys as a designer would.</summary>
public sealed class LevelEditorTests : IDisposable
{
    /// <summary>
    /// A fresh, uniquely named folder for each test case, so cases cannot meet each other's files;
    /// Dispose removes it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-editor-").FullName;
    private readonly HeadlessHost _host;
    private readonly GameControl _control;
    private readonly LevelEditor _ed;
    private readonly string _path;

    /// <summary>
    /// The order matters: Web is switched off before Boot, the game gets a frame before the editor
    /// opens on its control, and the editor gets one before a test looks for its buttons.
    /// </summary>
    public LevelEditorTests()
    {
        _host = QuillabyApp.Headless(3, _dir);
        _host.Scene.Web.Enabled = false;
        _control = QuillabyApp.Boot(_host.Scene, firstPage: 0);
        _host.Frame();
        // Only the folder is created here. The file stays absent until a save, so File.Exists can
        // later tell whether an answer saved the level.
        _path = Path.Combine(Directory.CreateDirectory(Path.Combine(_dir, "levels")).FullName, "new.json");
        _ed = LevelEditor.Open(_control, _path, null);
        _host.Frame();
    }

    /// <summary>
    /// The host was given this folder to work in, so it is disposed before the folder is deleted
    /// with all it holds.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    private Vector2 Screen(Vector2 world) => _host.Scene.WorldToScreen(new Vector3(world, 0));

    /// <summary>
    /// Plays one stroke: down on the first cell, a move to each further cell, up on the last, with
    /// a frame after each event so that they are handled one by one. A single cell makes no moves
    /// and is a plain click. At least one cell is needed, since cells[0] is read first.
    /// </summary>
    private void Drag(params (int row, int col)[] cells)
    {
        var a = Screen(_ed.CellCentre(cells[0].row, cells[0].col));
        _host.Pointer(PointerKind.Down, a.X, a.Y);
        _host.Frame();
        foreach (var (r, c) in cells.Skip(1))
        {
            var p = Screen(_ed.CellCentre(r, c));
            _host.Pointer(PointerKind.Move, p.X, p.Y);
            _host.Frame();
        }
        var end = Screen(_ed.CellCentre(cells[^1].row, cells[^1].col));
        _host.Pointer(PointerKind.Up, end.X, end.Y);
        _host.Frame();
    }

    /// <summary>
    /// Clicks a button by its object name, through the pointer and not by calling its handler. The
    /// point is worked out once, before the down event, so both events land on the same spot. A
    /// missing name throws here, which shows the wrong name instead of a later, vaguer failure.
    /// </summary>
    private void Press(string button)
    {
        var o = EditorPage.Find(_ed.gameObject, button) ?? throw new InvalidOperationException("no button " + button);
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
    /// Walks the tree depth first, an object before its children, and skips a hidden object with
    /// everything under it. Tests can therefore compare the result with what is on show, and in the
    /// order of the tree.
    /// </summary>
    private static IEnumerable<TextRenderer> TextsOf(SceneObject o)
    {
        if (!o.ActiveInHierarchy) yield break;
        if (o.GetComponent<TextRenderer>() is { } t) yield return t;
        foreach (var ch in o.Children)
            foreach (var x in TextsOf(ch)) yield return x;
    }

    private static List<string> Texts(SceneObject o) => TextsOf(o).Select(t => t.Text).ToList();

    [Fact]
    public void A_drag_paints_one_undo_step_the_keys_pick_brushes_and_undo_redo_walk_it_back()
    {
        Key(KeyCode.D);
        Assert.Equal("rock", _ed.Tool.Name);
        Drag((2, 1), (2, 2), (2, 3));
        Assert.Equal(["d", "d", "d"], new[] { _ed.CellCode(2, 1), _ed.CellCode(2, 2), _ed.CellCode(2, 3) });
        Assert.Equal(1, _ed.UndoCount);

        // a second stroke from a painted cell takes the brush off again
        Drag((2, 2));
        Assert.Equal("a", _ed.CellCode(2, 2));

        Key(KeyCode.F);
        Drag((0, 0), (1, 0));
        Assert.Equal("f", _ed.CellCode(0, 0));
        Key(KeyCode.B);
        Drag((0, 0));
        Assert.Equal("fb", _ed.CellCode(0, 0));

        // Four strokes are on the stack: rocks, one rock off, f, then b. Two undos take b and f
        // from cell (0, 0), leaving "a"; the third puts the rock back on (2, 2), and the redo
        // takes it off again.
        Key(KeyCode.Undo);
        Key(KeyCode.Undo);
        Assert.Equal("a", _ed.CellCode(0, 0));
        Key(KeyCode.Undo);
        Assert.Equal("d", _ed.CellCode(2, 2));
        Key(KeyCode.Redo);
        Assert.Equal("a", _ed.CellCode(2, 2));
        Assert.True(_ed.Dirty);
    }

    [Fact]
    public void The_checks_list_a_problem_as_it_is_made_mark_its_cell_and_clear_when_it_is_fixed()
    {
        Assert.Empty(_ed.Problems);
        Assert.Contains(Texts(_ed.View), t => t.Contains("the level is sound"));

        // The same brush makes both ends of a pair: the first stroke gives the entrance "i0", and
        // the later one, with that entrance still unpaired, gives the exit "o0". Rows and columns
        // count from zero in the message and in the mark's name, as they do in CellCode.
        Key(KeyCode.H);
        Drag((1, 3));
        Assert.Equal("i0", _ed.CellCode(1, 3));
        var problem = Assert.Single(_ed.Problems);
        Assert.Contains("row 1 col 3 (tile, hole entrance 0): hole entrance 0 has no exit", problem);
        Assert.Contains(Texts(_ed.View), t => t.Contains("1 problem"));
        Assert.NotNull(EditorPage.Find(_ed.View, "Mark1x3"));

        // the exit below, with gaps between: a sound pair
        Key(KeyCode.G);
        Drag((2, 3));
        Key(KeyCode.H);
        Drag((3, 3));
        Assert.Equal("o0", _ed.CellCode(3, 3));
        Assert.Empty(_ed.Problems);
        Assert.Null(EditorPage.Find(_ed.View, "Mark1x3"));
    }

    [Fact]
    public void Fields_change_the_record_and_save_writes_a_level_file_that_reads_back()
    {
        Press("MovesMore");
        Press("ColsLess");
        Press("TargetKind1");
        Press("TargetMore1");
        Press("Chip5");
        Press("AddDrop2");
        // A new level has 20 moves and seven columns, so one press on each button gives 21 and 6.
        Assert.Equal(21, _ed.Record.moves);
        Assert.All(_ed.Record.L, row => Assert.Equal(6, row.Count));
        Assert.Equal([0, 1, 2, 3, 4, 5], _ed.Record.chips);
        // The digit at the end of a target button's name is an index from zero, so TargetKind1 and
        // TargetMore1 act on the second target, target[1].
        Assert.Equal(("C", 0, 11), (_ed.Record.target[1].Types, _ed.Record.target[1].Id, _ed.Record.target[1].Num));
        Assert.Equal([GameConfig.Drop2], _ed.Record.ButtomDropAry);

        Press("Save");

        Assert.False(_ed.Dirty);
        // The saved level must be the one file in its folder, with nothing left beside it.
        Assert.Equal([_path], Directory.GetFiles(Path.GetDirectoryName(_path)!));
        var back = LevelFile.Read(_path, out string error);
        Assert.True(back != null, error);
        // The records are compared as the text they are written as, which covers whatever the file
        // format holds without naming each field.
        Assert.Equal(LevelFile.Write(_ed.Record), LevelFile.Write(back!));
    }

    [Fact]
    public void Play_opens_the_level_as_a_player_would_and_leaving_it_comes_back_to_the_editor()
    {
        Key(KeyCode.X);
        Drag((3, 3));

        Press("Play");
        // While there is no main page yet, the null state also differs from GamePlay, so the loop
        // waits for both the page and its state. The limit of 600 frames turns a stuck start into
        // a failed assertion instead of an endless run.
        for (int k = 0; k < 600 && _control.CurrentMainPage?.GameState != GameConfig.GamePlay; k++) _host.Frame();
        var page = _control.CurrentMainPage!;
        Assert.Equal(GameConfig.GamePlay, page.GameState);
        Assert.Equal(LevelEditor.PlayLevel, page.level);
        Assert.Single(page.STARTILES);
        Assert.False(_ed.View.ActiveSelf);

        // the player pauses and leaves for the map: the editor is there instead
        Key(KeyCode.Escape);
        for (int k = 0; k < 120 && page.WinPauseObj == null; k++) _host.Frame();
        page.PauseButtonCallBack("menu");
        for (int k = 0; k < 300 && !_ed.View.ActiveSelf; k++) _host.Frame();

        Assert.True(_ed.View.ActiveSelf);
        Assert.False(_ed.Playing);
        Assert.Null(_control.CurGameView);
        Assert.Equal(0, _host.Scene.Camera.gameObject.WorldPosition.X);
        // A key and a stroke show that input reaches the editor again after play, and they leave a
        // rock for the second play to find.
        Key(KeyCode.D);
        Drag((0, 0));
        Assert.Equal("d", _ed.CellCode(0, 0));

        // and plays the level as it is now
        Press("Play");
        for (int k = 0; k < 600 && _control.CurrentMainPage?.GameState != GameConfig.GamePlay; k++) _host.Frame();
        Assert.Equal(GameConfig.OneRock, _control.CurrentMainPage!.GetCandy(0, 0)!.Lock);
    }

    [Fact]
    public void Simulate_plays_every_bot_in_workers_with_a_progress_bar_and_shows_win_rates()
    {
        _ed.SimGames = 3;
        int total = 3 * LevelEditor.SimBots.Length;
        Assert.Contains("expert", LevelEditor.SimBots);
        Press("Simulate");
        var run = _ed.Sim!;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The games run in workers, so counting frames would not bound the wait. The loop sleeps
        // to give them real time, runs frames so the editor can follow them, and gives up after
        // 120 seconds.
        while (!run.Done && clock.Elapsed.TotalSeconds < 120)
        {
            Thread.Sleep(20);
            _host.Frame();
        }
        // One more frame lets the view show the final counts before its texts are read.
        _host.Frame();

        Assert.True(run.Done, "the simulation did not finish");
        Assert.Equal("", run.Error);
        Assert.Equal(total, run.DoneGames);
        Assert.Equal(LevelEditor.SimBots, run.Stats.Select(s => s.Bot));
        Assert.All(run.Stats, s =>
        {
            Assert.Equal(3, s.Games);
            Assert.Empty(s.Errors);
        });
        var texts = Texts(_ed.View);
        string done = $"{total} of {total}";
        Assert.Contains(done + " games", texts.First(t => t.StartsWith(done, StringComparison.Ordinal)));
        // Compares sequences, so the win rates must stand in the same order as the bots in Stats.
        Assert.Equal(run.Stats.Select(s => LevelStats.Pct(s.WinRate)),
            TextsOf(_ed.View).Where(t => t.gameObject.Name == "SimWin").Select(t => t.Text));
        // each heading stands over its own column
        foreach (var (head, cell) in new[] { ("HeadWin", "SimWin"), ("HeadLeft", "SimLeft"), ("HeadScore", "SimScore") })
        {
            var h = TextsOf(_ed.View).Single(t => t.gameObject.Name == head);
            Assert.All(TextsOf(_ed.View).Where(t => t.gameObject.Name == cell),
                t => Assert.Equal((h.gameObject.WorldPosition.X, h.Align), (t.gameObject.WorldPosition.X, t.Align)));
        }
        // With all games done the bar has its full width, 3.8, compared to three decimals.
        Assert.Equal(3.8f, EditorPage.Find(_ed.View, "Bar")!.GetComponent<SpriteRenderer>()!.Size.X, 3);
    }

    /// <summary>How the question is answered: a key, or a click on one of its buttons.</summary>
    public static TheoryData<string, bool, bool, string> Answers() => new()
    {
        // answer, the editor may close, the file is on disk, the last line's words
        { "key Enter", true, true, "new.json saved" },
        { "AnswerSave", true, true, "new.json saved" },
        { "key D", true, false, "new.json not saved" },
        { "AnswerDiscard", true, false, "new.json not saved" },
        { "key Escape", false, false, "new.json not saved" },
        { "AnswerCancel", false, false, "new.json not saved" },
    };

    /// <summary>
    /// Each row of Answers runs the whole path: edit, ask, answer, then check the closing state and
    /// the disk. The question is raised by HoldClose, which returns true while it keeps the window
    /// open.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void Leaving_with_unsaved_changes_asks_save_discard_or_cancel(string answer, bool quits, bool saved, string words)
    {
        // nothing unsaved: Esc leaves at once, and the close button is not held
        Assert.False(_ed.HoldClose());
        Assert.Equal("new.json unchanged", _ed.ClosingWords);

        Key(KeyCode.D);
        Drag((1, 1));
        Assert.True(_ed.Dirty);
        Assert.True(_ed.HoldClose());
        Assert.True(_ed.Asking);
        Assert.NotNull(EditorPage.Find(_ed.View, "Question"));
        Assert.Contains(Texts(_ed.View), t => t.Contains("new.json has unsaved changes", StringComparison.Ordinal));
        // the board under the question takes no strokes
        Drag((2, 2));
        Assert.Equal("a", _ed.CellCode(2, 2));
        Assert.False(_ed.WantsQuit);

        // "key Enter" loses its first four characters and parses as KeyCode.Enter; any other
        // answer is the name of a button to click.
        if (answer.StartsWith("key ", StringComparison.Ordinal)) Key(Enum.Parse<KeyCode>(answer[4..]));
        else Press(answer);

        Assert.False(_ed.Asking);
        Assert.Null(EditorPage.Find(_ed.View, "Question"));
        Assert.Equal(quits, _ed.WantsQuit);
        Assert.Equal(saved, File.Exists(_path));
        Assert.Equal(words, _ed.ClosingWords);
        if (saved) Assert.Equal("d", LevelFile.Read(_path, out _)!.L[1][1]);
        if (!quits)
        {
            // cancelled: Esc asks again
            Key(KeyCode.Escape);
            Assert.True(_ed.Asking);
        }
    }

    [Fact]
    public void Star_thresholds_start_from_the_moves_become_the_levels_own_when_changed_and_are_saved()
    {
        // a new level of 20 moves: the built-in levels' rule gives 500, 1000 and 1500
        Assert.Null(_ed.Record.stars);
        // Finds the three texts anew on each call, so it reads what the view shows after the
        // latest press.
        string[] StarTexts() => new[] { "StarValue0", "StarValue1", "StarValue2" }.Select(v => EditorPage.Find(_ed.View, v)!.GetComponent<TextRenderer>()!.Text).ToArray();
        Assert.Equal(["500", "1000", "1500"], StarTexts());
        // Each press moves its threshold by 100: 1500 becomes 1600 and 500 becomes 400. The
        // untouched middle one is stored too, so the record goes from null to all three values at
        // once.
        Press("StarMore2");
        Press("StarLess0");
        Assert.Equal([400, 1000, 1600], _ed.Record.stars);
        Assert.Equal(["400", "1000", "1600"], StarTexts());
        Key(KeyCode.Save);
        var back = LevelFile.Read(_path, out string error);
        Assert.True(back != null, error);
        Assert.Equal([400, 1000, 1600], back!.stars);

        // back to the moves' rule: the file holds no thresholds and reads as an older file does
        Press("StarsFromMoves");
        Assert.Null(_ed.Record.stars);
        Key(KeyCode.Save);
        // Without thresholds of its own the record writes no "stars" entry, and StarScores then
        // works the three values out when the file is read.
        Assert.DoesNotContain("\"stars\"", File.ReadAllText(_path), StringComparison.Ordinal);
        Assert.Equal((500, 1000, 1500), LevelFile.Read(_path, out _)!.StarScores());
    }

    [Fact]
    public void The_arrow_keys_move_a_cell_cursor_that_Space_and_Enter_paint_and_Code_copies_the_level()
    {
        // the cursor starts in the middle of the 7 x 7 board and stops at its edges
        Key(KeyCode.Down);
        Assert.Equal((4, 3), _ed.Cursor);
        Assert.NotNull(EditorPage.Find(_ed.View, "Cursor"));
        // Three presses reach column 0 from column 3; the other six must leave the cursor there.
        for (int k = 0; k < 9; k++) Key(KeyCode.Left);
        Assert.Equal((4, 0), _ed.Cursor);
        Key(KeyCode.B);
        Key(KeyCode.Space);
        Key(KeyCode.Right);
        Key(KeyCode.Enter);
        // Space paints (4, 0) and Enter paints (4, 1) with the b brush. The untouched (4, 2) shows
        // that moving the cursor does not paint by itself.
        Assert.Equal(["b", "b", "a"], new[] { _ed.CellCode(4, 0), _ed.CellCode(4, 1), _ed.CellCode(4, 2) });
        Assert.NotNull(EditorPage.Find(_ed.View, "Cursor"));

        // the pointer takes over: the cursor goes away
        Drag((0, 0));
        Assert.Null(EditorPage.Find(_ed.View, "Cursor"));

        Press("Code");
        var back = LevelCode.Decode(_host.Scene.ReadClipboard(), out string error);
        Assert.True(back != null, error);
        Assert.Equal(LevelFile.Write(_ed.Record), LevelFile.Write(back!));
    }
}
