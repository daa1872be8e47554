using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Quillaby.Cli;
using Quillaby.Engine;
using Quillaby.Testing;
using Xunit.Abstractions;

namespace Quillaby.Tests.Window;

/// <summary>The real window under a real X server and window manager, played through X11 input alone. Where
/// things are on screen comes from the game itself: the session's own replay, read as far as it has been
/// written and played headless, shows what the window shows (a second behind at most) and where, in the
/// window's pixels, its buttons and tiles are.</summary>
// Its waits are real seconds: it runs apart from the parallel tests, not against them for the processor.
[Collection(ConsoleCollection.Name)]
public sealed class RealInputTests : IDisposable
{
    private readonly ITestOutputHelper _log;
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-x-").FullName;

    public RealInputTests(ITestOutputHelper log) => _log = log;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>What the window shows, as the replay of its session so far shows it.</summary>
    private sealed record View(long Frame, int Page, bool Sliding, Vector2? Play, Vector2? Level1, Vector2? TipClose,
        int State, bool Idle, int Moves, List<(Vector2 A, Vector2 B)> Swaps, Vector2? Pause, Vector2? Resume, bool Paused,
        bool WinReady, int Stars1, int Unlocked)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"frame {Frame}, page {Page}{(Sliding ? " sliding" : "")}, state {State}, idle {Idle}, moves {Moves}, tip {TipClose != null}, paused {Paused}, {Swaps.Count} swaps");
    }

    private static Vector2 Screen(Scene s, SceneObject o) => s.WorldToScreen(o.WorldPosition);

    private View Mirror(string replayPath)
    {
        var file = ReplayFile.Read(replayPath, out string? error);
        Assert.True(file != null, error);
        var start = ReplayCommand.StartOf(file!, out error);
        Assert.True(start != null, error);
        View? v = null;
        var outcome = ReplayPlayer.Headless(file!, start!, atEnd: s =>
        {
            var c = ReplayCheck.Control(s)!;
            Vector2? play = null, level1 = null, tip = null, pause = null, resume = null;
            if (c.CurGameView?.GetComponent<MenuPage>() is { PlayButton: { } pb }) play = Screen(s, pb.gameObject);
            if (c.CurGameView?.GetComponent<LevelPage>() is { } map && map.SelectObj_ary.OfType<LevelSelectThume>().FirstOrDefault(t => t.levelId == 1) is { } icon)
                level1 = Screen(s, icon.gameObject);
            var p = c.CurrentMainPage;
            var swaps = new List<(Vector2, Vector2)>();
            bool idle = false, paused = false, winReady = false;
            int state = -1, moves = -1;
            if (p is { IsDestroyed: false })
            {
                state = p.GameState;
                moves = p.Boardmoves?.MoveNums ?? -1;
                idle = GameHarness.IsIdle(p);
                // buttons count once they take presses
                static bool Ready(GameButton b) => b.GetComponent<Collider2D>() is { Enabled: true } && b.gameObject.ActiveInHierarchy;
                if (p.TipObj is { IsDestroyed: false } t && t.GetComponent<TipWIndowsScript>()?.CloseButton is { } close && Ready(close)) tip = Screen(s, close.gameObject);
                if (p.PauseObj != null) pause = Screen(s, p.PauseObj.gameObject);
                if (p.WinPauseObj is { IsDestroyed: false } w)
                {
                    paused = true;
                    if (w.GetComponent<WinPause>()?.Resume is { } r && Ready(r)) resume = Screen(s, r.gameObject);
                }
                Vector2 Cell(int i, int j) => s.WorldToScreen(new Vector3(p.CellX(j) / 100f, p.CellY(i) / 100f, 0));
                if (idle && state == GameConfig.GamePlay)
                {
                    // the swap that does most for the goals first, as the greedy bot would choose
                    var board = BoardView.Read(p);
                    foreach (var (i, j, di, dj) in GameHarness.LegalSwaps(p).OrderByDescending(m => board.Value(new BotSwap(m.row, m.col, m.dRow, m.dCol))))
                        swaps.Add((Cell(i, j), Cell(i + di, j + dj)));
                }
                winReady = p.EndWindos is WinClear { Next: { } next } && next.GetComponent<Collider2D>() is { Enabled: true };
            }
            v = new View(s.FrameCount, c.GAME_STATE, c.Sliding, play, level1, tip, state, idle, moves, swaps, pause, resume, paused,
                winReady, c.GameData.getStarOfLevel(1), c.LevelConfig.unlock_level);
        });
        Assert.True(outcome.Ok, $"the session so far does not replay: {outcome.Text(replayPath)}");
        return v!;
    }

    /// <summary>Waits until the window's game, seen through its replay, is as asked (and has run a second more).</summary>
    private View Await(string replay, string what, Func<View, bool> ok, double seconds = 40)
    {
        var sw = Stopwatch.StartNew();
        View? last = null;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            // the window shows before the game has begun its replay
            if (!File.Exists(replay) || new FileInfo(replay).Length == 0) { Thread.Sleep(200); continue; }
            last = Mirror(replay);
            if (ok(last))
            {
                _log.WriteLine($"{sw.Elapsed.TotalSeconds:0.0} s to {what}: {last}");
                return last;
            }
            Thread.Sleep(300);
        }
        throw new TimeoutException($"the window never came to {what}; last seen: {last}");
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>A press and a release a moment apart, as a hand clicks: the window reads its input once a
    /// frame, and a press released before the next read goes unseen (frames come slowly while every core is busy).</summary>
    private static void Click(XServer x, string window, Vector2 at) =>
        x.XDoTool("mousemove", "--window", window, Px(at.X), Px(at.Y), "mousedown", "1", "sleep", "0.25", "mouseup", "1");

    /// <summary>Every core kept busy until disposed, so the window has to make up steps (and drop some).</summary>
    private sealed class BusyCores : IDisposable
    {
        private volatile bool _stop;
        private readonly List<Thread> _threads = new();

        public BusyCores()
        {
            for (int k = 0; k < Environment.ProcessorCount; k++)
            {
                var t = new Thread(() => { double v = 1; while (!_stop) v = Math.Sqrt(v + 1); }) { IsBackground = true };
                t.Start();
                _threads.Add(t);
            }
        }

        public void Dispose()
        {
            _stop = true;
            foreach (var t in _threads) t.Join();
        }
    }

    [XFact]
    public void Played_through_X11_input_alone_the_window_keeps_its_progress_and_its_replay_plays_back()
    {
        using var x = new XServer();
        using var busy = new BusyCores();
        string data = Path.Combine(_dir, "data"), rec = Path.Combine(_dir, "played.replay");
        string live = Path.Combine(data, Program.LastSessionReplay);
        var game = x.Game("--data-dir", data, "--seed", "11", "--mute", "--record", rec);
        var win = x.Window(TimeSpan.FromSeconds(60));
        _log.WriteLine($"window {win.Id} at {win.X},{win.Y}, {win.W} x {win.H}");
        Assert.Equal((480, 800), (win.W, win.H));

        var v = Await(live, "the menu", m => m.Play != null && !m.Sliding && m.Frame > 60);
        Click(x, win.Id, v.Play!.Value);
        v = Await(live, "the map", m => m.Level1 != null && !m.Sliding);
        Click(x, win.Id, v.Level1!.Value);
        // a first-time player gets the first tip: closed as a player closes it
        v = Await(live, "level 1's tip", m => m.Page == 3 && m.TipClose != null && m.State == GameConfig.GamePause);
        Click(x, win.Id, v.TipClose!.Value);
        v = Await(live, "level 1 in play", m => m.State == GameConfig.GamePlay && m.Idle && m.TipClose == null && m.Swaps.Count > 0);
        int moves = v.Moves;

        // a swap by two clicks
        var (a, b) = v.Swaps[0];
        Click(x, win.Id, a);
        Thread.Sleep(150);
        Click(x, win.Id, b);
        v = Await(live, "the board at rest after the clicked swap", m => m.Moves == moves - 1 && m.Idle && m.State == GameConfig.GamePlay && m.Swaps.Count > 0);

        // a swap by a drag
        (a, b) = v.Swaps[^1];
        x.XDoTool("mousemove", "--window", win.Id, Px(a.X), Px(a.Y), "mousedown", "1");
        for (int k = 1; k <= 5; k++)
        {
            var m = Vector2.Lerp(a, b, k / 5f);
            Thread.Sleep(40);
            x.XDoTool("mousemove", "--window", win.Id, Px(m.X), Px(m.Y));
        }
        Thread.Sleep(40);
        x.XDoTool("mouseup", "1");
        v = Await(live, "the board at rest after the dragged swap", m => m.Moves == moves - 2 && m.Idle && m.State == GameConfig.GamePlay);

        // the pause window, opened and closed by its buttons
        Click(x, win.Id, v.Pause!.Value);
        v = Await(live, "the pause window", m => m.Paused && m.Resume != null);
        Click(x, win.Id, v.Resume!.Value);
        v = Await(live, "play again", m => !m.Paused && m.State == GameConfig.GamePlay);

        // on to a win, a clicked swap at a time
        for (int turn = 0; turn < 12 && !v.WinReady; turn++)
        {
            if (v.Swaps.Count == 0) { v = Await(live, "a board that takes a swap, or the win", m => m.WinReady || (m.Idle && m.Swaps.Count > 0)); continue; }
            int before = v.Moves;
            (a, b) = v.Swaps[0];
            Click(x, win.Id, a);
            Thread.Sleep(150);
            Click(x, win.Id, b);
            v = Await(live, "the board at rest or the win", m => m.WinReady || (m.Moves == before - 1 && m.Idle && m.State == GameConfig.GamePlay && m.Swaps.Count > 0), 60);
        }
        Assert.True(v.WinReady, "level 1 was not won: " + v);
        Assert.True(v.Stars1 >= 1);

        CloseByFrame(x, win);
        Assert.True(game.WaitExit(TimeSpan.FromSeconds(10)) == 0, "the close button did not end the game cleanly:\n" + game.Output);
        busy.Dispose();
        Assert.Contains("window closed", File.ReadAllText(Path.Combine(data, "quillaby.log")));

        // the session's replay, and --record's copy of it, play back headless to the same end
        Assert.Equal(File.ReadAllText(live), File.ReadAllText(rec));
        File.Copy(rec, Path.Combine(_dir, "first.replay"));
        var (code, stdout, stderr) = ProgramRun.Run("replay", rec, "--json");
        _log.WriteLine(stdout + stderr);
        Assert.Equal(0, code);
        using (var headless = JsonDocument.Parse(stdout))
        {
            Assert.True(headless.RootElement.GetProperty("checks_matched").GetInt32() >= 10);
            Assert.Equal("play", headless.RootElement.GetProperty("end").GetProperty("page").GetString());
            Assert.Equal("won", headless.RootElement.GetProperty("end").GetProperty("state").GetString());

            // the same session played in the window reaches the same checkpoints
            var (wcode, wout, werr) = Replay(x, rec, "--window", "--json");
            Assert.True(wcode == 0, $"the window replay failed ({wcode}): {wout} {werr}");
            using var window = JsonDocument.Parse(wout);
            Assert.Equal(Checks(headless), Checks(window));
        }

        // a third of its pointer events left out, the game goes another way, and the replay says where
        var lines = File.ReadAllLines(rec);
        int pointer = 0;
        var cut = lines.Where(l => !(l.Contains("\"kind\": \"down\"", StringComparison.Ordinal) || l.Contains("\"kind\": \"up\"", StringComparison.Ordinal)
                                     || l.Contains("\"kind\": \"move\"", StringComparison.Ordinal)) || pointer++ % 3 != 0).ToArray();
        Assert.True(pointer > 20, $"only {pointer} pointer events were recorded");
        string broken = Path.Combine(_dir, "cut.replay");
        File.WriteAllLines(broken, cut);
        var (bcode, bout, _) = ProgramRun.Run("replay", broken);
        Assert.Equal(1, bcode);
        Assert.Matches("^replay diverged at frame [0-9]+", bout);

        // started again on the same data folder: the map shows the progress (level 1's stars, level 2 open)
        var again = x.Game("--data-dir", data, "--seed", "12", "--mute");
        var win2 = x.Window(TimeSpan.FromSeconds(60));
        v = Await(live, "the menu of the second start", m => m.Play != null && !m.Sliding && m.Frame > 60);
        Click(x, win2.Id, v.Play!.Value);
        v = Await(live, "the map of the second start", m => m.Level1 != null && !m.Sliding);
        Assert.True(v.Stars1 >= 1 && v.Unlocked >= 2, "the map does not show the first session's win: " + v);
        CloseByFrame(x, win2);
        Assert.True(again.WaitExit(TimeSpan.FromSeconds(10)) == 0, "the second start did not end cleanly:\n" + again.Output);
    }

    /// <summary>Presses, releases and keys of the given key, in the session's replay as it is written.</summary>
    private static (int Downs, int Ups, int Keys) Heard(string replay, KeyCode key)
    {
        var file = ReplayFile.Read(replay, out string? error);
        Assert.True(file != null, error);
        return (file!.Events.Count(e => e.Kind == "down"), file.Events.Count(e => e.Kind == "up"), file.Events.Count(e => e.Kind == "key" && e.Key == key));
    }

    /// <summary>Taps as remote desktops, on-screen keyboards, assistive clickers and automation send them: a key
    /// pressed and released at once, a click whose press and release come from two commands with nothing
    /// between, or from one. The window reads Raylib's state, which shows only the last of a press and its release that
    /// come between two reads; it reads often enough that each such tap reaches the game, once.</summary>
    [XTheory]
    [InlineData("menu")]
    [InlineData("play")]
    public void Taps_with_no_hold_each_reach_the_game_once(string where)
    {
        const int taps = 40;
        using var x = new XServer();
        string data = Path.Combine(_dir, where), live = Path.Combine(data, Program.LastSessionReplay);
        var args = new List<string> { "--data-dir", data, "--seed", "5", "--mute" };
        if (where == "play") args.AddRange(new[] { "--level", "2" });
        var game = x.Game(args.ToArray());
        var win = x.Window(TimeSpan.FromSeconds(60));
        // the keys go where the input focus is; set straight, as the window manager may not yet say it activates windows
        x.XDoTool("windowfocus", "--sync", win.Id);
        Vector2 spot;
        if (where == "menu")
        {
            Await(live, "the menu at rest", m => m.Play != null && !m.Sliding && m.Frame > 120);
            // an empty part of the menu's sky: the taps change nothing on screen
            spot = new Vector2(win.W * 0.5f, win.H * 0.06f);
        }
        else
        {
            var v = Await(live, "level 2 in play", m => m.State == GameConfig.GamePlay && m.Idle && m.TipClose == null && m.Swaps.Count > 0);
            // one tile, again and again: it is chosen and let go, and no swap is made
            spot = v.Swaps[0].A;
        }
        x.XDoTool("mousemove", "--window", win.Id, Px(spot.X), Px(spot.Y));
        var before = Heard(live, KeyCode.Right);
        for (int k = 0; k < taps; k++) x.XDoTool("key", "Right");
        for (int k = 0; k < taps; k++)
        {
            x.XDoTool("mousedown", "1");
            x.XDoTool("mouseup", "1");
        }
        // and from one command, the release a few microseconds after the press: the server's own record of
        // the button still tells them apart
        for (int k = 0; k < taps; k++) x.XDoTool("mousedown", "1", "mouseup", "1");
        // the replay is written as the game goes: wait until it has caught up, and a moment more for any double
        var sw = Stopwatch.StartNew();
        var seen = Heard(live, KeyCode.Right);
        while (sw.Elapsed < TimeSpan.FromSeconds(20) && (seen.Downs - before.Downs < 2 * taps || seen.Ups - before.Ups < 2 * taps || seen.Keys - before.Keys < taps))
        {
            Thread.Sleep(250);
            seen = Heard(live, KeyCode.Right);
        }
        Thread.Sleep(1500);
        seen = Heard(live, KeyCode.Right);
        _log.WriteLine($"{where}: {seen.Keys - before.Keys} keys of {taps}, {seen.Downs - before.Downs} presses and {seen.Ups - before.Ups} releases of {2 * taps} clicks");
        Assert.Equal((taps, 2 * taps, 2 * taps), (seen.Keys - before.Keys, seen.Downs - before.Downs, seen.Ups - before.Ups));
        CloseByFrame(x, win);
        Assert.True(game.WaitExit(TimeSpan.FromSeconds(10)) == 0, "the game did not end cleanly:\n" + game.Output);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    [XFact]
    public void Minimised_in_play_the_game_pauses_itself_and_a_termination_signal_ends_it_within_a_second()
    {
        using var x = new XServer();
        foreach (var (signal, name) in new[] { (15, "SIGTERM"), (2, "SIGINT") })
        {
            string data = Path.Combine(_dir, name), live = Path.Combine(data, Program.LastSessionReplay);
            var game = x.Game(new[] { "--data-dir", data, "--seed", "3", "--mute", "--level", "2", "--config-dir", x.ConfigDir }, separateErr: false, defaultSigint: true);
            var win = x.Window(TimeSpan.FromSeconds(60));
            var v = Await(live, "level 2 in play", m => m.State == GameConfig.GamePlay && m.Idle && m.TipClose == null && m.Frame > 120);
            x.XDoTool("windowminimize", "--sync", win.Id);
            long at = Mirror(live).Frame;
            // out of sight the game goes on in its steps, and the play page has paused itself
            v = Await(live, "the game paused while minimised", m => m.Paused && m.Frame > at + 60);
            Assert.Contains("IsUnMapped", x.Run("xwininfo", "-id", win.Id).Out);
            Thread.Sleep(1000);
            var sw = Stopwatch.StartNew();
            Assert.Equal(0, kill(game.Process.Id, signal));
            int? code = game.WaitExit(TimeSpan.FromSeconds(5));
            sw.Stop();
            _log.WriteLine($"{name} while minimised: exit {code} after {sw.ElapsedMilliseconds} ms");
            Assert.True(code == 0, $"{name}: the game did not end cleanly ({code}):\n{game.Output}");
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(1), $"{name}: the minimised game took {sw.ElapsedMilliseconds} ms to end");
            Assert.Contains("asked to stop", File.ReadAllText(Path.Combine(data, "quillaby.log")));
        }
    }

    [XFact]
    public void A_screenshot_run_ends_after_its_frames_with_the_picture()
    {
        using var x = new XServer();
        string shot = Path.Combine(_dir, "shot.png");
        var game = x.Game("--data-dir", Path.Combine(_dir, "shot-data"), "--seed", "3", "--mute", "--level", "4", "--screenshot", shot, "--frames", "30");
        Assert.True(game.WaitExit(TimeSpan.FromSeconds(60)) == 0, "the screenshot run did not end cleanly:\n" + game.Output);
        Assert.True(File.Exists(shot) && new FileInfo(shot).Length > 1000);
        var replay = ReplayFile.Read(Path.Combine(_dir, "shot-data", Program.LastSessionReplay), out string? error);
        Assert.True(replay != null, error);
        // one step a frame: the first frame of the start, then the 30 frames shown
        Assert.Equal(31, replay!.LastFrame);
    }

    private static List<string> Checks(JsonDocument d) =>
        d.RootElement.GetProperty("checks").EnumerateArray().Select(c => c.GetProperty("frame").GetInt64() + " " + c.GetProperty("check").GetString()).ToList();

    /// <summary>The replay command as its own program on the test's display.</summary>
    private static (int Code, string Out, string Err) Replay(XServer x, params string[] args)
    {
        var g = x.Game(new[] { "replay" }.Concat(args).ToArray(), separateErr: true);
        int? code = g.WaitExit(TimeSpan.FromMinutes(5));
        Assert.True(code != null, "the replay did not end: " + g.Output);
        return (code!.Value, g.Output, g.Errors);
    }

    /// <summary>A click on the close button of the window manager's frame, right of the title bar.</summary>
    private static void CloseByFrame(XServer x, (string Id, int X, int Y, int W, int H) win) => x.CloseByFrame(win);
}
