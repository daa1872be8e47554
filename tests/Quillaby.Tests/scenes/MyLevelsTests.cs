/*
 * Checks the page that lists a player's own level files: adding levels by pasted code or dropped
 * file, playing one and keeping its result, and opening the page from the menu. Each test case
 * boots a headless game on its own temporary folder, and the page is opened on that same folder.
 * Press sends real pointer events, and loops with a frame limit wait for slides, loading and play
 * to finish. Results are read from the page's entries, status line and texts, and from the files
 * themselves.
 */
using System.Numerics;
using Quillaby.Editor;
using Quillaby.Engine;

namespace Quillaby.Tests.Scenes;

/// <summary>The My levels page on the headless host: it lists the level files of the data folder with their own
/// results, takes pasted codes and dropped files only when they are sound levels, and plays a level and comes
/// back to itself, keeping the result apart from the built-in levels' progress.</summary>
public sealed class MyLevelsTests : IDisposable
{
    /// <summary>
    /// Serves as the game's data folder and also holds the files to be dropped; Dispose deletes it
    /// once the host is gone.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-mylevels-").FullName;
    private readonly HeadlessHost _host;
    private readonly GameControl _control;

    public MyLevelsTests()
    {
        _host = QuillabyApp.Headless(3, _dir);
        _host.Scene.Web.Enabled = false;
        _control = QuillabyApp.Boot(_host.Scene, firstPage: 0);
        _host.Frame();
        _control.Session.GameData.HintArr = Enumerable.Repeat(0, 15).ToList();
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Only builds the path. The folder may not exist yet, so a test that writes a level there
    /// first creates it.
    /// </summary>
    private string Levels => Path.Combine(_dir, MyLevels.FolderName);

    /// <summary>A level any few swaps win: three red tiles in twenty moves.</summary>
    private static LevelData Easy() => new()
    {
        chips = [0, 1, 2, 3, 4],
        L = Enumerable.Range(0, 7).Select(_ => Enumerable.Repeat("a", 7).ToList()).ToList(),
        moves = 20,
        target = [new TargetUO("C", 0, 3)],
    };

    /// <summary>
    /// Takes the root to search because the buttons belong to different trees: the page's view, the
    /// menu or the win window. Each pointer event gets its own frame, so one call advances the game
    /// by two frames.
    /// </summary>
    private void Press(SceneObject root, string button)
    {
        var o = EditorPage.Find(root, button) ?? throw new InvalidOperationException("no button " + button);
        var p = _host.Scene.WorldToScreen(new Vector3(o.WorldPosition.X, o.WorldPosition.Y, 0));
        _host.Pointer(PointerKind.Down, p.X, p.Y);
        _host.Frame();
        _host.Pointer(PointerKind.Up, p.X, p.Y);
        _host.Frame();
    }

    [Fact]
    public void A_pasted_code_becomes_a_file_of_the_folder_and_a_damaged_one_is_refused_with_one_line()
    {
        var page = MyLevels.Open(_control, _dir);
        string code = LevelCode.Encode(Easy());
        // Changes just the character at index 20, to 'B' if it was 'A' and to 'A' otherwise, so
        // the code keeps its length but is certain to differ.
        _host.Scene.WriteClipboard(code[..20] + (code[20] == 'A' ? 'B' : 'A') + code[21..]);
        Press(page.View, "PasteCode");
        Assert.Empty(page.Entries);
        Assert.StartsWith("the level code is damaged", page.Status, StringComparison.Ordinal);

        _host.Scene.WriteClipboard(code);
        Press(page.View, "PasteCode");
        var e = Assert.Single(page.Entries);
        Assert.Equal("pasted", e.Name);
        Assert.Equal(LevelFile.Write(Easy()), LevelFile.Write(LevelFile.Read(e.Path, out _)!));
        Assert.Equal("added pasted.json", page.Status);
    }

    /// <summary>
    /// The last row is written by LevelFile.Write and is still refused, so being written in the
    /// level format is not enough to be added. In the second row the space and the exclamation mark
    /// are dropped from the name.
    /// </summary>
    public static TheoryData<string, string, string?> Drops() => new()
    {
        // file name, its text, the name it is added under (null: refused)
        { "mine.json", LevelFile.Write(Easy()), "mine" },
        { "../../evil name!.json", LevelFile.Write(Easy()), "evilname" },
        { "notes.json", "{ not a level", null },
        { "hang.json", LevelFile.Write(new LevelData { chips = [0, 1, 2], L = [["a", "ad"], ["ad", "a"]], moves = 5, target = [new TargetUO("C", 0, 3)] }), null },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_dropped_file_is_checked_and_copied_only_when_it_is_a_sound_level(string name, string text, string? added)
    {
        var page = MyLevels.Open(_control, _dir);
        // The source lies outside the levels folder, so an entry there must come from copying.
        // GetFileName cuts the "../../" off, so the page is handed "evil name!.json" inside
        // "elsewhere".
        string from = Path.Combine(Directory.CreateDirectory(Path.Combine(_dir, "elsewhere")).FullName, Path.GetFileName(name));
        File.WriteAllText(from, text);
        _host.Scene.DropFiles([from]);
        _host.Frame();
        if (added == null)
        {
            Assert.Empty(page.Entries);
            Assert.StartsWith("not added", page.Status, StringComparison.Ordinal);
            // A refused file may leave no folder at all, and GetFiles throws on a missing one, so
            // Exists is asked first.
            Assert.False(Directory.Exists(Levels) && Directory.GetFiles(Levels).Length > 0);
            return;
        }
        var e = Assert.Single(page.Entries);
        Assert.Equal(added, e.Name);
        Assert.Equal(Levels, Path.GetDirectoryName(e.Path));
    }

    [Fact]
    public void A_level_played_from_the_page_keeps_its_result_apart_and_leaving_comes_back_here()
    {
        Directory.CreateDirectory(Levels);
        // Saved before the page opens, so that the level is in its list as Row0.
        LevelFile.Save(Path.Combine(Levels, "first.json"), Easy());
        var page = MyLevels.Open(_control, _dir);
        Assert.Equal("not won yet", EditorPage.Find(page.View, "Row0")!.Children.First(c => c.Name == "Result").GetComponent<TextRenderer>()!.Text);

        Press(page.View, "Play0");
        MainPage? play = null;
        // The pattern also fails on null, so the loop runs until a main page exists and has
        // reached GamePlay, for 600 frames at most.
        for (int k = 0; k < 600 && play is not { GameState: GameConfig.GamePlay }; k++)
        {
            _host.Frame();
            play = _control.CurrentMainPage;
        }
        Assert.NotNull(play);
        Assert.False(page.View.ActiveSelf);
        // the HUD names the level instead of a number past the built-in ones
        Assert.Contains(Texts(play!.gameObject), t => t == "first");

        // win it: any legal swap, until the level is decided (three red tiles in twenty moves)
        for (int k = 0; k < 60 * 60 * 5 && !(play.GameState is GameConfig.GameWin or GameConfig.GameLost); k++)
        {
            // Swaps only while the board is idle. The list pattern takes the first legal swap, a
            // cell and the step to its neighbour, and does not match when there is none; the loop
            // then just runs another frame.
            if (play.GameState == GameConfig.GamePlay && Quillaby.Testing.GameHarness.IsIdle(play)
                && Quillaby.Testing.GameHarness.LegalSwaps(play) is [var (r, c, dr, dc), ..])
            {
                // CellX takes the column and CellY the row, hence j before i. Dividing by 100
                // turns their values into world units.
                Vector2 At(int i, int j) => _host.Scene.WorldToScreen(new Vector3(play.CellX(j) / 100f, play.CellY(i) / 100f, 0));
                var a = At(r, c);
                var b = At(r + dr, c + dc);
                _host.Pointer(PointerKind.Down, a.X, a.Y);
                _host.Frame();
                _host.Pointer(PointerKind.Move, b.X, b.Y);
                _host.Frame();
                // Needs no frame of its own: the one at the end of the loop handles the release.
                _host.Pointer(PointerKind.Up, b.X, b.Y);
            }
            _host.Frame();
        }
        Assert.Equal(GameConfig.GameWin, play.GameState);
        WinClear? win = null;
        for (int k = 0; k < 60 * 60 && win == null; k++)
        {
            _host.Frame();
            win = FindComponent<WinClear>(_control.gameObject);
        }
        Assert.NotNull(win);
        // Taken before leaving the level, to compare with what the page's entry holds afterwards.
        int score = play.Score, stars = play.Stars;
        Assert.True(score > 0);
        // the built-in levels' progress is untouched
        Assert.All(Enumerable.Range(1, GameConfig.LevelCount), n => Assert.Equal(0, _control.GameData.getStarOfLevel(n)));

        for (int k = 0; k < 60 * 30 && !page.View.ActiveSelf; k++)
        {
            // Pressed again on later passes until the page shows, as long as the window exists and
            // its button is visible. The search starts at the button's parent, or at the button
            // itself if it has none.
            if (win is { IsDestroyed: false } && win.MainButton is { } b && b.gameObject.ActiveInHierarchy) Press(b.gameObject.Parent ?? b.gameObject, b.gameObject.Name);
            _host.Frame();
        }
        Assert.True(page.View.ActiveSelf);
        var e = Assert.Single(page.Entries);
        Assert.Equal((score, stars), (e.Best, e.Stars));
        Assert.Equal($"best {score}, {stars} of 3 stars", EditorPage.Find(page.View, "Row0")!.Children.First(c => c.Name == "Result").GetComponent<TextRenderer>()!.Text);
        // kept in a file of its own: a new page reads it back
        page.gameObject.Destroy();
        // The frame lets the destruction of the old page finish before a new one opens on the same
        // folder.
        _host.Frame();
        Assert.Equal(score, MyLevels.Open(_control, _dir).Entries[0].Best);
    }

    [Fact]
    public void The_menus_button_opens_the_page_over_the_menu_and_Esc_goes_back_to_it()
    {
        _control.GoToPage((int)GameControl.STATE.MENUVIEW);
        MenuPage? menu = null;
        // Waits for the slide to end as well as for the menu, because Press works out the button's
        // place once and a moving button would be missed.
        for (int k = 0; k < 600 && (menu == null || _control.Sliding); k++)
        {
            _host.Frame();
            menu = FindComponent<MenuPage>(_control.gameObject);
        }
        Assert.NotNull(menu);
        Assert.NotNull(menu!.MyLevelsButton);
        Press(menu.gameObject, "MyLevelsButton");
        Assert.NotNull(menu.MyLevelsObject);
        // Checked through the reference found earlier, since FindComponent passes over hidden
        // objects.
        Assert.False(menu.gameObject.ActiveSelf);
        _host.Scene.EnqueueKey(KeyCode.Escape);
        _host.Frame();
        Assert.Null(menu.MyLevelsObject);
        Assert.True(menu.gameObject.ActiveSelf);
    }

    /// <summary>
    /// Searches depth first, an object before its children, and returns the first component whose
    /// object is active in the hierarchy, or null. A window that exists but is hidden therefore
    /// counts as not found.
    /// </summary>
    private static T? FindComponent<T>(SceneObject o) where T : Component
    {
        if (o.GetComponent<T>() is { } c && o.ActiveInHierarchy) return c;
        foreach (var ch in o.Children)
            if (FindComponent<T>(ch) is { } f) return f;
        return null;
    }

    /// <summary>
    /// Leaves out a hidden object with its whole subtree, so finding "first" means that the name is
    /// on show.
    /// </summary>
    private static List<string> Texts(SceneObject o)
    {
        var list = new List<string>();
        if (!o.ActiveInHierarchy) return list;
        if (o.GetComponent<TextRenderer>() is { } t) list.Add(t.Text);
        foreach (var ch in o.Children) list.AddRange(Texts(ch));
        return list;
    }
}
