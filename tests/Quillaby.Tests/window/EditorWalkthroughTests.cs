using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quillaby.Editor;
using Quillaby.Engine;
using Xunit.Abstractions;

namespace Quillaby.Tests.Window;

/// <summary>A designer's walk through the real window at a wide size, by X11 input alone: a level made by keys,
/// saved, the window closed with a change unsaved (the question shows, the answer keeps the saved file), then
/// the game played from My levels, the level's code copied in the editor and pasted back on the page. Each
/// step's picture is kept in the test output's "walkthrough" folder.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class EditorWalkthroughTests : IDisposable
{
    private readonly ITestOutputHelper _log;
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-walk-").FullName;
    private readonly string _shots = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "walkthrough")).FullName;

    public EditorWalkthroughTests(ITestOutputHelper log) => _log = log;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private string Data => Path.Combine(_dir, "data");
    private string LogText => File.Exists(Path.Combine(Data, "quillaby.log")) ? File.ReadAllText(Path.Combine(Data, "quillaby.log")) : "";

    /// <summary>How far the log has come: what is written after it is new.</summary>
    private int Mark() => LogText.Length;

    /// <summary>Waits until the game's log holds <paramref name="line"/> past <paramref name="since"/>, doing
    /// <paramref name="nudge"/> again every few seconds meanwhile (a click made while the page still slides in
    /// is not taken).</summary>
    private void AwaitLog(int since, string line, string what, Action? nudge = null, double seconds = 60)
    {
        var sw = Stopwatch.StartNew();
        double next = 0;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            string text = LogText;
            if (text.Length > since && text[since..].Contains(line, StringComparison.Ordinal))
            {
                _log.WriteLine($"{sw.Elapsed.TotalSeconds:0.0} s to {what}");
                return;
            }
            if (nudge != null && sw.Elapsed.TotalSeconds >= next)
            {
                nudge();
                next = sw.Elapsed.TotalSeconds + 4;
            }
            Thread.Sleep(200);
        }
        throw new TimeoutException($"never came to {what}; the log:\n{LogText}");
    }

    /// <summary>Waits for the file to be as asked, doing <paramref name="nudge"/> again every few seconds (a
    /// chord pressed while the machine is at its busiest can go unseen; saving twice writes the same file).</summary>
    private static void AwaitFile(string path, Func<string, bool> ok, string what, Action nudge, double seconds = 40)
    {
        var sw = Stopwatch.StartNew();
        double next = 0;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (File.Exists(path) && ok(File.ReadAllText(path))) return;
            if (sw.Elapsed.TotalSeconds >= next)
            {
                nudge();
                next = sw.Elapsed.TotalSeconds + 5;
            }
            Thread.Sleep(200);
        }
        throw new TimeoutException($"{path} never came to {what}");
    }

    /// <summary>Keys as a hand types them, a moment apart, so each lands in a frame of its own; they go where
    /// the input focus is, set straight, as the window manager may not yet say it activates the window.</summary>
    private static void Keys(XServer x, string window, params string[] keys)
    {
        x.XDoTool("windowfocus", "--sync", window);
        foreach (var k in keys)
        {
            x.XDoTool("key", k);
            Thread.Sleep(250);
        }
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private static void Click(XServer x, string window, Vector2 at) =>
        x.XDoTool("mousemove", "--window", window, Px(at.X), Px(at.Y), "mousedown", "1", "sleep", "0.25", "mouseup", "1");

    private void Shot(XServer x, string window, string name)
    {
        string path = Path.Combine(_shots, name + ".png");
        var (code, output) = x.Run("import", "-window", window, path);
        _log.WriteLine($"picture {name}: {(code == 0 ? path : output)}");
    }

    /// <summary>Where the game lays out a button at this window size: the same pages on the headless host.</summary>
    private static Vector2 Twin(int w, int h, Func<HeadlessHost, GameControl, SceneObject> find)
    {
        string dir = Directory.CreateTempSubdirectory("quillaby-twin-").FullName;
        try
        {
            using var host = QuillabyApp.Headless(5, dir, w, h);
            host.Scene.Web.Enabled = false;
            var c = QuillabyApp.Boot(host.Scene, firstPage: 0);
            host.Frame();
            var o = find(host, c);
            return host.Scene.WorldToScreen(o.WorldPosition);
        }
        finally { Directory.Delete(dir, true); }
    }

    private static SceneObject Named(SceneObject o, string name) =>
        Scenes.EditorPage.Find(o, name) ?? throw new InvalidOperationException("no " + name);

    [XTheory]
    [InlineData(480, 800)]
    [InlineData(1280, 800)]
    public void A_level_made_by_keys_is_saved_asked_about_at_the_close_played_from_My_levels_and_its_code_pasted_back(int W, int H)
    {
        using var x = new XServer("1920x1200x24");
        string levels = Directory.CreateDirectory(Path.Combine(Data, MyLevels.FolderName)).FullName;
        string file = Path.Combine(levels, "keys.json");
        string size = string.Create(CultureInfo.InvariantCulture, $"{W}x{H}");

        // the editor on a new file, by keys alone: the cursor, the rock brush, three rocks, the star brush, a star; Ctrl+S
        int mark = Mark();
        var editor = x.Game("edit", file, "--data-dir", Data, "--size", size, "--mute", "--seed", "5");
        var win = x.Window(TimeSpan.FromSeconds(60));
        Assert.Equal((W, H), (win.W, win.H));
        AwaitLog(mark, "fonts:", "the editor's first frame");
        Thread.Sleep(3000);
        Keys(x, win.Id, "Down", "d", "space", "Right", "space", "Right", "space", "Up", "x", "space");
        string at = string.Create(CultureInfo.InvariantCulture, $"{W}x{H}-");
        Shot(x, win.Id, at + "1-made-by-keys");
        AwaitFile(file, t => t.Contains("\"x\"", StringComparison.Ordinal), "the saved level", () => Keys(x, win.Id, "ctrl+s"));
        var saved = LevelFile.Read(file, out string error);
        Assert.True(saved != null, error);
        Assert.Equal(["d", "d", "d"], saved!.L[4].Skip(3).Take(3));
        Assert.Equal("x", saved.L[3][5]);
        Assert.Empty(LevelValidator.Check(saved));

        // one more rock, unsaved, and the window's close button: the question holds the window open
        Keys(x, win.Id, "d", "Down", "Down", "space");
        x.CloseByFrame(win);
        Thread.Sleep(2000);
        Shot(x, win.Id, at + "2-close-question");
        Assert.Null(editor.WaitExit(TimeSpan.FromSeconds(1)));
        Keys(x, win.Id, "d");
        Assert.True(editor.WaitExit(TimeSpan.FromSeconds(20)) == 0, "the editor did not end after Discard:\n" + editor.Output);
        Assert.Contains("window closed: keys.json not saved, bye", LogText[mark..]);
        Assert.Equal(LevelFile.Write(saved), LevelFile.Write(LevelFile.Read(file, out _)!));

        // the game: My levels from the menu's corner, then Play by keys; the level shows its file's name
        var myLevels = Twin(W, H, (h, c) =>
        {
            c.GoToPage((int)GameControl.STATE.MENUVIEW);
            MenuPage? menu = null;
            for (int k = 0; k < 600 && (menu?.MyLevelsButton == null || c.Sliding); k++)
            {
                h.Frame();
                menu = c.CurGameView?.GetComponent<MenuPage>();
            }
            return menu!.MyLevelsButton!.gameObject;
        });
        mark = Mark();
        var game = x.Game("--data-dir", Data, "--size", size, "--mute", "--seed", "5");
        win = x.Window(TimeSpan.FromSeconds(60));
        Assert.Equal((W, H), (win.W, win.H));
        AwaitLog(mark, "my levels: 1 files", "My levels", () => Click(x, win.Id, myLevels), 90);
        Keys(x, win.Id, "Down");
        Shot(x, win.Id, at + "3-my-levels");
        Keys(x, win.Id, "Return");
        AwaitLog(mark, "my levels: playing keys", "the level in play");
        Thread.Sleep(4000);
        Shot(x, win.Id, at + "4-played-from-my-levels");
        x.CloseByFrame(win);
        Assert.True(game.WaitExit(TimeSpan.FromSeconds(20)) == 0, "the game did not end at the close button:\n" + game.Output);
        Assert.Contains("window closed: progress saved, bye", LogText[mark..]);

        // the editor from My levels: the Code button puts the level on the clipboard, Esc comes back, V pastes it
        var code = Twin(W, H, (h, c) =>
        {
            string twinData = Path.GetDirectoryName(h.Scene.Store.FilePath!)!;
            LevelFile.Save(Path.Combine(Directory.CreateDirectory(Path.Combine(twinData, MyLevels.FolderName)).FullName, "keys.json"), saved);
            var page = MyLevels.Open(c, twinData);
            h.Frame();
            page.Edit(0);
            h.Frame();
            return Named(page.Editor!.View, "Code");
        });
        mark = Mark();
        game = x.Game("--data-dir", Data, "--size", size, "--mute", "--seed", "6");
        win = x.Window(TimeSpan.FromSeconds(60));
        AwaitLog(mark, "my levels: 1 files", "My levels again", () => Click(x, win.Id, myLevels), 90);
        Keys(x, win.Id, "Down", "Right", "Return");
        AwaitLog(mark, "my levels: editing keys", "the editor from My levels");
        Thread.Sleep(1500);
        Click(x, win.Id, code);
        Thread.Sleep(500);
        Shot(x, win.Id, at + "5-code-copied");
        Keys(x, win.Id, "Escape");
        AwaitLog(mark, "my levels: back from the editor, keys.json unchanged", "My levels after the editor");
        Keys(x, win.Id, "v");
        AwaitLog(mark, "my levels: added pasted.json", "the pasted code");
        Thread.Sleep(500);
        Shot(x, win.Id, at + "6-code-pasted");
        var pasted = LevelFile.Read(Path.Combine(levels, "pasted.json"), out error);
        Assert.True(pasted != null, error);
        Assert.Equal(LevelFile.Write(saved), LevelFile.Write(pasted!));
        x.CloseByFrame(win);
        Assert.True(game.WaitExit(TimeSpan.FromSeconds(20)) == 0, "the game did not end at the close button:\n" + game.Output);
    }
}
