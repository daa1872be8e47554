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
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-editor-tools-").FullName;
    private readonly HeadlessHost _host;
    private readonly GameControl _control;
    private LevelEditor _ed;
    private readonly string _path;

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

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    private Vector2 Screen(Vector2 world) => _host.Scene.WorldToScreen(new Vector3(world, 0));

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

    private static SceneObject? Find(SceneObject o, string name)
    {
        if (o.Name == name && o.ActiveInHierarchy) return o;
        foreach (var ch in o.Children)
            if (Find(ch, name) is { } f) return f;
        return null;
    }

    private SceneObject Named(string name) => Find(_ed.View, name) ?? throw new InvalidOperationException("nothing named " + name);

    private static Vector2 At(SceneObject o) => new(o.WorldPosition.X, o.WorldPosition.Y);

    /// <summary>The sides of (row, col) across which the game, playing the saved file, refuses a swap.</summary>
    private string GameWalls(int row, int col)
    {
        using var h = GameHarness.FromFile(_path);
        var p = h.Page;
        bool Between(int i, int j, int i2, int j2)
        {
            if (i2 < i || j2 < j) (i, j, i2, j2) = (i2, j2, i, j);
            int a = p.GetFon(i, j)?.DirectLock ?? 0, b = p.GetFon(i2, j2)?.DirectLock ?? 0;
            return i == i2 ? a == GameConfig.DirectRight || b == GameConfig.DirectLeft
                           : a == GameConfig.DirectButton || b == GameConfig.DirectTop;
        }
        string s = "";
        if (Between(row, col, row, col - 1)) s += "l";
        if (Between(row, col, row - 1, col)) s += "t";
        if (Between(row, col, row, col + 1)) s += "r";
        if (Between(row, col, row + 1, col)) s += "q";
        return s;
    }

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
        Assert.Equal(sides, EditorWalls.Sides(_ed.Record.L, 3, 3));
        // the file keeps one wall letter a cell: the rest is written into the neighbours across those sides
        Assert.All(_ed.Record.L.SelectMany(r => r), c => Assert.True(c.Count(EditorWalls.IsWall) <= 1, c));
        Assert.True(_ed.Save());
        Assert.Equal(sides, GameWalls(3, 3));
        // and each neighbour across a walled side is walled back toward this cell, no more
        foreach (char side in EditorWalls.Letters)
        {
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
        Assert.Equal(3, _ed.UndoCount);

        Key(KeyCode.R);
        ClickCell(2, 2);
        Assert.Equal("lq", EditorWalls.Sides(_ed.Record.L, 2, 2));
        Assert.Equal("", EditorWalls.Sides(_ed.Record.L, 2, 4));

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
        Assert.Equal(1, _ed.UndoCount);
    }

    [Fact]
    public void An_older_file_with_two_wall_letters_on_a_cell_reads_as_the_game_plays_it()
    {
        var rec = LevelEditor.NewLevel();
        rec.L[3][3] = "lt";
        LevelFile.Save(_path, rec, 0);
        _ed = LevelEditor.Open(_control, _path, LevelFile.Read(_path, out _));
        _host.Frame();
        Assert.Equal("l", EditorWalls.Sides(_ed.Record.L, 3, 3));
        Assert.Equal("l", GameWalls(3, 3));
        Assert.Equal("lt", _ed.CellCode(3, 3)); // untouched until painted
    }

    [Theory]
    [InlineData("wallL", -1, 0)]
    [InlineData("wallR", 1, 0)]
    [InlineData("wallT", 0, 1)]
    [InlineData("wallB", 0, -1)]
    public void Each_wall_brush_shows_its_bar_on_its_own_side(string brush, int dx, int dy)
    {
        var b = Named("Tool-" + brush);
        var cell = Find(b, "WallCell")!;
        var bar = Find(b, "WallBar")!;
        var d = At(bar) - At(cell);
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
        if (language.Length > 0) _host.Scene.SetLanguage(language);
        var o = Named(target);
        Hover(At(o));
        Assert.Same(o, _ed.Tips.Showing);
        Assert.Equal(words, _ed.Tips.Words);
        var tip = Named("Tip");
        Assert.True(tip.WorldPosition.Y > o.WorldPosition.Y || tip.WorldPosition.Y < o.WorldPosition.Y - 0.1f);

        Hover(_ed.CellCentre(3, 3));
        Assert.Null(_ed.Tips.Showing);
        Assert.Null(Find(_ed.View, "Tip"));
    }

    [Fact]
    public void The_keys_go_down_from_the_board_on_to_the_brushes_show_their_names_and_take_one()
    {
        for (int n = 0; n < 3; n++) Key(KeyCode.Down);
        Assert.Equal(6, _ed.Cursor.row);
        Assert.Equal(-1, _ed.PaletteCursor);
        Key(KeyCode.Down);
        Assert.True(_ed.PaletteCursor >= 0);
        var first = EditorTools.All[_ed.PaletteCursor];
        Assert.Same(Named("Tool-" + first.Name), _ed.Tips.Showing);
        Assert.NotNull(Find(_ed.View, "Cursor"));

        Key(KeyCode.Down);
        Key(KeyCode.Right);
        var brush = EditorTools.All[_ed.PaletteCursor];
        Assert.True(_ed.PaletteCursor >= 9);
        Assert.Contains($"(key {brush.Key})", _ed.Tips.Words);
        Key(KeyCode.Enter);
        Assert.Same(brush, _ed.Tool);

        // back up to the board's last row, and Space paints there with the brush taken
        Key(KeyCode.Up);
        Key(KeyCode.Up);
        Assert.Equal(-1, _ed.PaletteCursor);
        Assert.Null(_ed.Tips.Showing);
        Assert.Equal(6, _ed.Cursor.row);
        Key(KeyCode.Space);
        Assert.NotEqual("a", _ed.CellCode(6, _ed.Cursor.col));
    }
}
