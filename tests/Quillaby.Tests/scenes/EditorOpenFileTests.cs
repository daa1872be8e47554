using Quillaby.Editor;
using Quillaby.Engine;

namespace Quillaby.Tests.Scenes;

/// <summary>The editor's Open: a list of the levels folder and the editor's own folder, by key and by click,
/// asking about unsaved changes before another file takes the editor's place.</summary>
public sealed class EditorOpenFileTests : IDisposable
{
    private readonly EditorPage _g = new();

    public void Dispose() => _g.Dispose();

    private LevelEditor Open(string path, LevelData? rec = null)
    {
        var ed = LevelEditor.Open(_g.Control, path, rec);
        _g.Host.Frame();
        return ed;
    }

    [Fact]
    public void The_list_holds_both_folders_keys_and_a_click_open_a_file_and_its_level_and_name_take_over()
    {
        EditorPage.Write(_g.Levels, "alpha", "beta");
        string own = Directory.CreateDirectory(Path.Combine(_g.Dir, "work")).FullName;
        EditorPage.Write(own, "gamma");
        File.WriteAllText(Path.Combine(own, "notes.json"), "{\"hello\": 1}");
        var ed = Open(Path.Combine(own, "gamma.json"), EditorPage.Easy(10));
        ed.OwnFolder = own;

        _g.Key(KeyCode.O);
        Assert.True(ed.ListShown);
        Assert.Equal(["alpha.json", "beta.json", "gamma.json", "notes.json"], ed.Files.Select(f => f.Name));
        Assert.Equal(["levels", "levels", "work", "work"], ed.Files.Select(f => f.Where));
        // the keys start on the open file, marked as such
        Assert.Equal(2, ed.FileCursor);
        Assert.Contains(EditorPage.Texts(ed.View), t => t.StartsWith("gamma.json", StringComparison.Ordinal) && t.Contains("(open now)"));

        // a file that is no level says why and the list stays for another pick
        _g.Key(KeyCode.Down);
        _g.Key(KeyCode.Enter);
        Assert.True(ed.ListShown);
        Assert.StartsWith("notes.json cannot be opened: unknown field \"hello\"", ed.Status, StringComparison.Ordinal);
        Assert.Equal(Path.Combine(own, "gamma.json"), ed.Path);

        // up past the top stops on the first row; Enter opens it
        for (int k = 0; k < 6; k++) _g.Key(KeyCode.Up);
        Assert.Equal(0, ed.FileCursor);
        _g.Key(KeyCode.Enter);
        Assert.False(ed.ListShown);
        Assert.Equal(Path.Combine(_g.Levels, "alpha.json"), ed.Path);
        Assert.Equal(10, ed.Record.moves);
        Assert.Equal(0, ed.UndoCount);
        Assert.Contains(EditorPage.Texts(ed.View), t => t.Contains("alpha.json", StringComparison.Ordinal) && t.StartsWith("Level editor", StringComparison.Ordinal));
        Assert.Equal("opened alpha.json", ed.Status);

        // the Open button and a click on a row
        _g.Press(ed.View, "Open");
        Assert.True(ed.ListShown);
        _g.Press(ed.View, "File1");
        Assert.Equal(Path.Combine(_g.Levels, "beta.json"), ed.Path);
        Assert.Equal(11, ed.Record.moves);

        // Save now writes the opened file
        _g.Press(ed.View, "MovesMore");
        _g.Key(KeyCode.Save);
        Assert.Equal(12, LevelFile.Read(Path.Combine(_g.Levels, "beta.json"), out _)!.moves);
        Assert.Equal(10, LevelFile.Read(Path.Combine(own, "gamma.json"), out _)!.moves);
    }

    [Fact]
    public void Thirty_files_go_over_pages_that_Page_keys_and_the_arrow_buttons_turn_and_Esc_closes_the_list()
    {
        EditorPage.Write(_g.Levels, Enumerable.Range(0, 30).Select(n => $"l{n:00}").ToArray());
        var ed = Open(Path.Combine(_g.Levels, "l00.json"), EditorPage.Easy(10));
        _g.Key(KeyCode.O);
        Assert.Equal(30, ed.Files.Count);
        Assert.Equal(4, ed.FilePages);
        Assert.NotNull(EditorPage.Find(ed.View, "File7"));
        Assert.Null(EditorPage.Find(ed.View, "File8"));
        Assert.Contains("page 1 of 4, 30 files", EditorPage.Texts(ed.View));

        _g.Key(KeyCode.PageDown);
        Assert.Equal(8, ed.FileCursor);
        Assert.Null(EditorPage.Find(ed.View, "File7"));
        Assert.NotNull(EditorPage.Find(ed.View, "File8"));
        _g.Press(ed.View, "FilesNext");
        _g.Press(ed.View, "FilesNext");
        Assert.Equal(3, ed.FilePage);
        _g.Press(ed.View, "FilesNext"); // the last page stays
        Assert.Equal(3, ed.FilePage);
        Assert.NotNull(EditorPage.Find(ed.View, "File29"));
        Assert.Equal(24, ed.FileCursor);
        // down past the last file stops on it
        for (int k = 0; k < 7; k++) _g.Key(KeyCode.Down);
        Assert.Equal(29, ed.FileCursor);
        _g.Key(KeyCode.Enter);
        Assert.Equal(Path.Combine(_g.Levels, "l29.json"), ed.Path);
        Assert.Equal(39, ed.Record.moves);

        _g.Key(KeyCode.O);
        Assert.Equal(29, ed.FileCursor);
        _g.Key(KeyCode.Escape);
        Assert.False(ed.ListShown);
        Assert.False(ed.WantsQuit);
        Assert.Equal(Path.Combine(_g.Levels, "l29.json"), ed.Path);
    }

    /// <summary>The question's answers on the way to another file: a key, or a click on one of its buttons.</summary>
    public static TheoryData<string, bool, bool> Answers() => new()
    {
        // answer, the other file is open after it, the changes are on disk
        { "key Enter", true, true },
        { "AnswerSave", true, true },
        { "key D", true, false },
        { "AnswerDiscard", true, false },
        { "key Escape", false, false },
        { "AnswerCancel", false, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Opening_another_file_with_unsaved_changes_asks_save_discard_or_cancel(string answer, bool opened, bool saved)
    {
        // 10, 11 and 12 moves
        EditorPage.Write(_g.Levels, "first", "other", "second");
        string first = Path.Combine(_g.Levels, "first.json"), second = Path.Combine(_g.Levels, "second.json");
        var ed = Open(first, LevelFile.Read(first, out _));
        _g.Press(ed.View, "MovesMore");
        Assert.True(ed.Dirty);

        _g.Key(KeyCode.O);
        _g.Key(KeyCode.Down);
        _g.Key(KeyCode.Down);
        _g.Key(KeyCode.Enter);
        Assert.True(ed.Asking);
        Assert.Contains(EditorPage.Texts(ed.View), t => t.ReplaceLineEndings(" ").Contains("first.json has unsaved changes. Save them before opening another file?", StringComparison.Ordinal));
        Assert.Equal(first, ed.Path);

        if (answer.StartsWith("key ", StringComparison.Ordinal)) _g.Key(Enum.Parse<KeyCode>(answer[4..]));
        else _g.Press(ed.View, answer);

        Assert.False(ed.Asking);
        Assert.False(ed.WantsQuit);
        Assert.Equal(opened ? second : first, ed.Path);
        // the other file's level, or the changed one still being edited
        Assert.Equal(opened ? 12 : 11, ed.Record.moves);
        Assert.Equal(saved ? 11 : 10, LevelFile.Read(first, out _)!.moves);
        Assert.Equal(12, LevelFile.Read(second, out _)!.moves);
        Assert.Equal(!opened, ed.Dirty);
        // cancelled: the list is still there for another pick; opened: it is gone
        Assert.Equal(!opened, ed.ListShown);
    }
}
