using Quillaby.Editor;
using Quillaby.Engine;

namespace Quillaby.Tests.Scenes;

/// <summary>My levels by keys, over pages, and the editor opened from it: the ring over its buttons, Enter and
/// Esc, thirty files on four pages, and the question about unsaved changes on the way back or out.</summary>
public sealed class MyLevelsKeysTests : IDisposable
{
    private readonly EditorPage _g = new();

    public void Dispose() => _g.Dispose();

    private MyLevels OpenPage()
    {
        var page = MyLevels.Open(_g.Control, _g.Dir);
        _g.Host.Frame();
        return page;
    }

    private static string? RingOn(MyLevels page) =>
        EditorPage.Find(page.View, KeyFocus.RingName) is { } ring ? ring.Parent!.Name : null;

    [Fact]
    public void The_arrows_move_a_ring_over_the_buttons_Enter_presses_and_Esc_goes_back()
    {
        EditorPage.Write(_g.Levels, "alpha", "beta");
        var page = OpenPage();
        int backs = 0;
        page.Back = () => backs++;
        Assert.Null(RingOn(page));

        // the first arrow shows the ring where it is, on the first level's Play
        _g.Key(KeyCode.Down);
        Assert.Equal("Play0", RingOn(page));
        _g.Key(KeyCode.Right);
        Assert.Equal("Edit0", RingOn(page));
        _g.Key(KeyCode.Right); // the edge stops it
        Assert.Equal("Edit0", RingOn(page));
        _g.Key(KeyCode.Down);
        Assert.Equal("Edit1", RingOn(page));
        _g.Key(KeyCode.Down);
        Assert.Equal("BackButton", RingOn(page));
        _g.Key(KeyCode.Left);
        Assert.Equal("PasteCode", RingOn(page));

        // the pointer takes over: the ring goes
        _g.Host.Pointer(PointerKind.Move, 10, 10);
        _g.Host.Frame();
        Assert.Null(RingOn(page));

        // the ring comes back where it was, and moves from there
        _g.Key(KeyCode.Up);
        Assert.Equal("PasteCode", RingOn(page));
        _g.Key(KeyCode.Up);
        Assert.Equal("Play1", RingOn(page));
        _g.Key(KeyCode.Right);
        Assert.Equal("Edit1", RingOn(page));
        _g.Key(KeyCode.Enter);
        Assert.NotNull(page.Editor);
        Assert.Equal(Path.Combine(_g.Levels, "beta.json"), page.Editor!.Path);
        Assert.False(page.View.ActiveSelf);

        // nothing changed: Esc leaves the editor at once, back to the page, the ring where it was
        _g.Key(KeyCode.Escape);
        _g.Host.Frame();
        Assert.Null(page.Editor);
        Assert.True(page.View.ActiveSelf);
        Assert.Equal("Edit1", RingOn(page));
        Assert.Equal(0, backs);
        _g.Key(KeyCode.Escape);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void Thirty_levels_go_over_four_pages_turned_by_keys_and_arrows_and_each_plays_its_own_file()
    {
        var names = Enumerable.Range(0, 30).Select(n => $"level{n:00}").ToArray();
        EditorPage.Write(_g.Levels, names);
        var page = OpenPage();
        Assert.Equal(30, page.Entries.Count);
        Assert.Equal(4, page.Pages);
        Assert.Contains("page 1 of 4, 30 levels", EditorPage.Texts(page.View));
        Assert.NotNull(EditorPage.Find(page.View, "Play7"));
        Assert.Null(EditorPage.Find(page.View, "Play8"));

        _g.Key(KeyCode.PageDown);
        Assert.Equal(1, page.Page);
        Assert.Null(EditorPage.Find(page.View, "Play7"));
        Assert.NotNull(EditorPage.Find(page.View, "Row8"));
        _g.Press(page.View, "PageNext");
        _g.Press(page.View, "PageNext");
        Assert.Equal(3, page.Page);
        Assert.Contains("page 4 of 4, 30 levels", EditorPage.Texts(page.View));
        // the last page holds the last six
        Assert.Equal(["level24", "level25", "level26", "level27", "level28", "level29"],
            EditorPage.TextsOf(page.View).Where(t => t.gameObject.Name == "Name").Select(t => t.Text));
        _g.Key(KeyCode.PageDown); // no page past the last
        Assert.Equal(3, page.Page);

        // by keys to the page arrows, where the ring stays as pages turn
        _g.Key(KeyCode.Down);
        for (int k = 0; k < 6; k++) _g.Key(KeyCode.Down);
        Assert.Equal("PagePrev", RingOn(page));
        _g.Key(KeyCode.Enter);
        Assert.Equal(2, page.Page);
        Assert.Equal("PagePrev", RingOn(page));

        // the second page's third level, by keys, in the editor
        _g.Key(KeyCode.PageUp);
        Assert.Equal(1, page.Page);
        for (int k = 0; k < 9; k++) _g.Key(KeyCode.Up);
        _g.Key(KeyCode.Down);
        _g.Key(KeyCode.Down);
        _g.Key(KeyCode.Right);
        Assert.Equal("Edit10", RingOn(page));
        _g.Key(KeyCode.Enter);
        Assert.Equal(Path.Combine(_g.Levels, "level10.json"), page.Editor!.Path);
        Assert.Equal(20, page.Editor.Record.moves);
    }

    [Theory]
    [InlineData(480, 800, 8)]
    [InlineData(1280, 800, 7)]
    [InlineData(1920, 1080, 7)]
    public void Every_button_of_the_page_shows_in_a_tall_or_a_wide_window(int width, int height, int perPage)
    {
        using var g = new EditorPage(width, height);
        EditorPage.Write(g.Levels, Enumerable.Range(0, 30).Select(n => $"level{n:00}").ToArray());
        var page = MyLevels.Open(g.Control, g.Dir);
        g.Host.Frame();
        Assert.Equal(perPage, page.Shown);
        Assert.Equal((30 + perPage - 1) / perPage, page.Pages);
        var cam = g.Host.Scene.Camera;
        float top = cam.gameObject.WorldPosition.Y + cam.orthographicSize, bottom = cam.gameObject.WorldPosition.Y - cam.orthographicSize;
        var buttons = new[] { "PasteCode", "BackButton", "PagePrev", "PageNext" }
            .Concat(Enumerable.Range(0, perPage).SelectMany(n => new[] { "Play" + n, "Edit" + n }))
            .Select(b => EditorPage.Find(page.View, b) ?? throw new InvalidOperationException("no " + b));
        Assert.All(buttons, b =>
        {
            float half = b.GetComponent<Collider2D>()!.Size.Y / 2;
            Assert.InRange(b.WorldPosition.Y - half, bottom, top);
            Assert.InRange(b.WorldPosition.Y + half, bottom, top);
        });
        Assert.Null(EditorPage.Find(page.View, "Play" + perPage));
    }

    /// <summary>Leaving the editor with unsaved changes, by Esc or the window's close button, and the answer.</summary>
    public static TheoryData<bool, string, bool, bool, bool> Leavings() => new()
    {
        // by the close button, answer, the game quits, the page shows again, the change is on disk
        { false, "AnswerSave", false, true, true },
        { false, "AnswerDiscard", false, true, false },
        { false, "AnswerCancel", false, false, false },
        { true, "AnswerSave", true, true, true },
        { true, "AnswerDiscard", true, true, false },
        { true, "AnswerCancel", false, false, false },
    };

    [Theory]
    [MemberData(nameof(Leavings))]
    public void The_editor_opened_from_the_page_asks_before_unsaved_changes_are_left_and_comes_back_here(
        bool closeButton, string answer, bool quits, bool pageAgain, bool saved)
    {
        EditorPage.Write(_g.Levels, "mine");
        string path = Path.Combine(_g.Levels, "mine.json");
        var page = OpenPage();
        _g.Press(page.View, "Edit0");
        var ed = page.Editor!;
        // nothing unsaved: the close button is not held
        Assert.False(_g.Control.HoldClose!());
        _g.Press(ed.View, "MovesMore");
        Assert.True(ed.Dirty);

        if (closeButton) Assert.True(_g.Control.HoldClose!());
        else _g.Key(KeyCode.Escape);
        Assert.True(ed.Asking);
        Assert.Contains(EditorPage.Texts(ed.View), t => t.ReplaceLineEndings(" ").Contains("mine.json has unsaved changes. Save them before closing?", StringComparison.Ordinal));
        _g.Press(ed.View, answer);
        _g.Host.Frame();

        Assert.Equal(quits, _g.Control.QuitAsked);
        Assert.Equal(pageAgain, page.View.ActiveSelf);
        Assert.Equal(pageAgain, page.Editor == null);
        Assert.Equal(saved ? 11 : 10, LevelFile.Read(path, out _)!.moves);
        Assert.Equal(saved ? "mine.json saved" : "mine.json not saved", _g.Control.ClosingWords!());
        if (pageAgain) Assert.Null(_g.Control.HoldClose);
    }
}
