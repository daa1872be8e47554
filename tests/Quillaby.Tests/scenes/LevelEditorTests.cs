using System.Numerics;
using Quillaby.Cli;
using Quillaby.Editor;
using Quillaby.Engine;

namespace Quillaby.Tests.Scenes;

/// <summary>The level editor on the headless host, driven by pointer and keys as a designer would.</summary>
public sealed class LevelEditorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-editor-").FullName;
    private readonly HeadlessHost _host;
    private readonly GameControl _control;
    private readonly LevelEditor _ed;
    private readonly string _path;

    public LevelEditorTests()
    {
        _host = QuillabyApp.Headless(3, _dir);
        _host.Scene.Web.Enabled = false;
        _control = QuillabyApp.Boot(_host.Scene, firstPage: 0);
        _host.Frame();
        _path = Path.Combine(Directory.CreateDirectory(Path.Combine(_dir, "levels")).FullName, "new.json");
        _ed = LevelEditor.Open(_control, _path, null);
        _host.Frame();
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    private Vector2 Screen(Vector2 world) => _host.Scene.WorldToScreen(new Vector3(world, 0));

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

    private void Press(string button)
    {
        var o = Find(_ed.gameObject, button) ?? throw new InvalidOperationException("no button " + button);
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

    private static SceneObject? Find(SceneObject o, string name)
    {
        if (o.Name == name && o.ActiveInHierarchy) return o;
        foreach (var ch in o.Children)
            if (Find(ch, name) is { } f) return f;
        return null;
    }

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

        Key(KeyCode.H);
        Drag((1, 3));
        Assert.Equal("i0", _ed.CellCode(1, 3));
        var problem = Assert.Single(_ed.Problems);
        Assert.Contains("row 1 col 3 \"i0\": hole entrance 0 has no exit", problem);
        Assert.Contains(Texts(_ed.View), t => t.Contains("1 problem"));
        Assert.NotNull(Find(_ed.View, "Mark1x3"));

        // the exit below, with gaps between: a sound pair
        Key(KeyCode.G);
        Drag((2, 3));
        Key(KeyCode.H);
        Drag((3, 3));
        Assert.Equal("o0", _ed.CellCode(3, 3));
        Assert.Empty(_ed.Problems);
        Assert.Null(Find(_ed.View, "Mark1x3"));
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
        Assert.Equal(21, _ed.Record.moves);
        Assert.All(_ed.Record.L, row => Assert.Equal(6, row.Count));
        Assert.Equal([0, 1, 2, 3, 4, 5], _ed.Record.chips);
        Assert.Equal(("C", 0, 11), (_ed.Record.target[1].Types, _ed.Record.target[1].Id, _ed.Record.target[1].Num));
        Assert.Equal([GameConfig.Drop2], _ed.Record.ButtomDropAry);

        Press("Save");

        Assert.False(_ed.Dirty);
        Assert.Equal([_path], Directory.GetFiles(Path.GetDirectoryName(_path)!));
        var back = LevelFile.Read(_path, out string error);
        Assert.True(back != null, error);
        Assert.Equal(LevelFile.Write(_ed.Record), LevelFile.Write(back!));
    }

    [Fact]
    public void Play_opens_the_level_as_a_player_would_and_leaving_it_comes_back_to_the_editor()
    {
        Key(KeyCode.X);
        Drag((3, 3));

        Press("Play");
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
        while (!run.Done && clock.Elapsed.TotalSeconds < 120)
        {
            Thread.Sleep(20);
            _host.Frame();
        }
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
        Assert.Equal(run.Stats.Select(s => LevelStats.Pct(s.WinRate)),
            TextsOf(_ed.View).Where(t => t.gameObject.Name == "SimWin").Select(t => t.Text));
        Assert.Equal(3.8f, Find(_ed.View, "Bar")!.GetComponent<SpriteRenderer>()!.Size.X, 3);
    }
}
