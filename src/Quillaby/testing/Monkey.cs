using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Quillaby.Engine;

namespace Quillaby.Testing;

/// <summary>What a monkey run did, and the first fault it found, if any.</summary>
public sealed class MonkeyReport
{
    public int Seed;
    public double GameSeconds;
    public double WallSeconds;
    public int Sessions;
    public int Taps, Drags, Keys, WindowEvents, Settles;
    /// <summary>Times the board was found idle and checked whole.</summary>
    public int IdleChecks;
    /// <summary>Moves the player spent (turns of the move counter).</summary>
    public int Turns;
    /// <summary>Levels opened and levels that ended (won or lost).</summary>
    public int LevelsOpened, LevelsEnded;
    /// <summary>Pages and windows that were on screen at some point (their class names).</summary>
    public readonly SortedSet<string> Seen = new(StringComparer.Ordinal);
    public MonkeyFailure? Failure;
    /// <summary>The last session's script, and what its game looked like at the end (frames, time, tiles):
    /// a replay of the script ends the same.</summary>
    public string LastScript = "", LastFingerprint = "";
    /// <summary>Game seconds spent in each state of the play page ("play", "pause", ...) or elsewhere.</summary>
    public readonly SortedDictionary<string, double> StateSeconds = new(StringComparer.Ordinal);

    public int Inputs => Taps + Drags + Keys + WindowEvents;

    /// <summary>The pages and windows a run should reach, by what the player calls them: menu, settings, map,
    /// play, pause, tips, and a result window (won or lost).</summary>
    public static readonly (string Page, string[] Classes)[] EveryPage =
    {
        ("menu", new[] { "MenuPage" }), ("settings", new[] { "winSet" }), ("map", new[] { "LevelPage" }),
        ("play", new[] { "MainPage" }), ("pause", new[] { "WinPause" }), ("tips", new[] { "TipWIndowsScript" }),
        ("results", new[] { "WinClear", "WinFail" }),
    };

    /// <summary>Pages of <see cref="EveryPage"/> the run has not been on.</summary>
    public IEnumerable<string> MissingPages() =>
        EveryPage.Where(p => !p.Classes.Any(Seen.Contains)).Select(p => p.Page);

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"monkey seed {Seed}: {GameSeconds / 60:0.0} min of game time in {WallSeconds:0.0} s, {Sessions} sessions, " +
        $"{Inputs} inputs ({Taps} taps, {Drags} drags, {Keys} keys, {WindowEvents} window events), {Settles} settles, " +
        $"{LevelsOpened} levels opened, {LevelsEnded} ended, {Turns} moves made, {IdleChecks} idle checks; time: {string.Join(", ", StateSeconds.Select(kv => kv.Key + " " + kv.Value.ToString("0", CultureInfo.InvariantCulture) + " s"))}; seen: {string.Join(", ", Seen)}{(MissingPages().Any() ? "; not seen: " + string.Join(", ", MissingPages()) : "")}{(Failure != null ? "; FAILED" : "")}");
}

/// <summary>A fault: what went wrong, where, and the script of the session that reproduces it.</summary>
public sealed record MonkeyFailure(int Seed, int Session, string What, double GameTime, long Frame, string Script)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"monkey seed {Seed}, session {Session}, at {GameTime:0.00} s of game time (frame {Frame}): {What}\n" +
        $"replay the session with: monkey --replay FILE, FILE holding this script:\n{Script}");
}

/// <summary>Random taps, drags, key presses and window events at random places and times, headless, on
/// random levels and seeds. Each session starts a fresh game on a fresh data folder; its steps are kept
/// as a script, which replays the same session frame for frame. After every frame the monkey checks that
/// no exception escaped, that no error line appeared that the game does not name, that the board is whole
/// whenever it is idle, that nothing moves forever, and that the game comes back to taking input (or the
/// level ends) in bounded time.</summary>
public sealed class Monkey : IDisposable
{
    /// <summary>Lines about what came from outside the game (a picture that did not download, progress the
    /// phone sent in a bad form); any other line that reads as an error, and any anomaly, is a fault.</summary>
    public static readonly string[] OutsideFailures =
    {
        "error :", "LoadGameData=star=Format eror", "LoadGameData=score=Format eror",
    };

    /// <summary>Game seconds without taking input before the game counts as stuck (longer once the level ended,
    /// for the bonus time and the result window's count).</summary>
    public const float StuckAfter = 60f, StuckAfterEnd = 150f;
    /// <summary>A tile moving longer than this is moving forever.</summary>
    public const float MovingTooLong = 20f;

    private const int CheckEvery = 30;
    /// <summary>How much longer than asked a run may go on to reach every page.</summary>
    public const int EveryPageLimit = 4;

    private readonly HeadlessHost _host;
    private readonly Log _log = new() { ToStdErr = false, Keep = int.MaxValue };
    private readonly string _dir;
    private readonly GameControl _control;
    private readonly MonkeyReport _report;
    private readonly StringBuilder _script = new();
    private readonly List<Exception> _errors = new();
    private readonly Dictionary<Candy, double> _movingSince = new();
    private readonly int _sessionNo;
    private Random? _rng;
    private int _logSeen;
    private double _lastAccepting;
    private bool _wasIdle;
    private int _idleFrames;
    private MainPage? _page;
    private bool _pageFell;
    private int _pageMoves = -1;
    private int _pageState = -1;

    private sealed class Failed(string what) : Exception(what);

    private Monkey(MonkeyReport report, int sessionNo, int gameSeed, int level, int unlock, bool menu, Action<Scene>? plant)
    {
        _report = report;
        _sessionNo = sessionNo;
        _dir = Path.Combine(Path.GetTempPath(), "quillaby-monkey-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _script.Append(string.Create(CultureInfo.InvariantCulture, $"session seed={gameSeed} level={level} unlock={unlock} menu={(menu ? 1 : 0)}\n"));
        if (unlock > 1) SeedProgress(_dir, unlock);
        _host = QuillabyApp.Headless(gameSeed, _dir, log: _log);
        _host.Scene.Web.Enabled = false;
        _host.Scene.OnError = e => _errors.Add(e);
        _control = QuillabyApp.Boot(_host.Scene, firstPage: (int)GameControl.STATE.MAINVIEW, level: level);
        if (menu && _control.MenuUiLink != null) _control.FirstPage = (int)GameControl.STATE.MENUVIEW;
        plant?.Invoke(_host.Scene);
        report.Sessions++;
    }

    public Scene Scene => _host.Scene;
    public string Script => _script.ToString();

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    // ---- runs ----

    /// <summary>Sessions on random levels and seeds until <paramref name="gameSeconds"/> of game time have passed
    /// or a fault is found. <paramref name="plant"/> runs on every new scene (tests plant faults with it).</summary>
    /// <param name="menu">start the sessions at the menu (when the build has one), on the play page, or (null) either at random.</param>
    /// <param name="everyPage">after <paramref name="gameSeconds"/>, go on (up to <see cref="EveryPageLimit"/> times as long)
    /// until every page of <see cref="MonkeyReport.EveryPage"/> was seen: a level rarely ends under random input.</param>
    public static MonkeyReport Run(int seed, double gameSeconds, Action<MonkeyReport>? progress = null, Action<Scene>? plant = null, bool? menu = null,
        bool everyPage = false)
    {
        var report = new MonkeyReport { Seed = seed };
        var rng = new Random(seed);
        var wall = Stopwatch.StartNew();
        bool More() => report.GameSeconds < gameSeconds
                       || everyPage && report.MissingPages().Any() && report.GameSeconds < gameSeconds * EveryPageLimit;
        for (int n = 1; More() && report.Failure == null; n++)
        {
            int levels = LevelCount();
            int level = rng.Next(1, levels + 1);
            int unlock = rng.Next(2) == 0 ? level : rng.Next(1, levels + 1);
            double left = (report.GameSeconds < gameSeconds ? gameSeconds : gameSeconds * EveryPageLimit) - report.GameSeconds;
            double budget = Math.Min(left, 60 + rng.Next(0, 180));
            using var m = new Monkey(report, n, rng.Next(1, int.MaxValue), level, unlock, menu: menu ?? rng.Next(2) == 0, plant);
            m._rng = new Random(rng.Next());
            m.Play(budget);
            report.WallSeconds = wall.Elapsed.TotalSeconds;
            progress?.Invoke(report);
        }
        report.WallSeconds = wall.Elapsed.TotalSeconds;
        return report;
    }

    /// <summary>Plays a session's script again, step by step, with the same checks.</summary>
    public static MonkeyReport Replay(string script, Action<Scene>? plant = null)
    {
        var report = new MonkeyReport();
        var lines = script.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith('#')).ToList();
        if (lines.Count == 0 || !lines[0].StartsWith("session ", StringComparison.Ordinal))
            throw new FormatException("a monkey script starts with a session line");
        var head = lines[0].Split(' ').Skip(1).Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);
        int Head(string k) => int.Parse(head[k], CultureInfo.InvariantCulture);
        var wall = Stopwatch.StartNew();
        using (var m = new Monkey(report, 1, Head("seed"), Head("level"), Head("unlock"), Head("menu") == 1, plant))
        {
            report.Seed = Head("seed");
            m.Guarded(() =>
            {
                foreach (var line in lines.Skip(1))
                    if (!m.Do(Step.Parse(line))) break;
            });
        }
        report.WallSeconds = wall.Elapsed.TotalSeconds;
        return report;
    }

    private static int LevelCount()
    {
        var table = new GameConfig();
        table.init();
        return table.map.Count;
    }

    /// <summary>Levels before <paramref name="unlock"/> won with one star, so the map lets the monkey in.</summary>
    private static void SeedProgress(string dir, int unlock)
    {
        int levels = LevelCount();
        var store = new KeyValueStore(Path.Combine(dir, "progress.json"), new Log { ToStdErr = false });
        string Join(Func<int, int> f) => string.Join("|", Enumerable.Range(1, levels).Select(l => f(l).ToString(CultureInfo.InvariantCulture)));
        store.SetString("levelStarString", Join(l => l < unlock ? 1 : 0));
        store.SetString("levelScoreString", Join(l => l < unlock ? 100 * l : 0));
    }

    private void Play(double seconds)
    {
        Guarded(() =>
        {
            double end = Scene.Time + seconds;
            while (Scene.Time < end)
            {
                var step = NextStep();
                _script.Append(step).Append('\n');
                if (!Do(step)) break;
            }
        });
    }

    private void Guarded(Action play)
    {
        try { play(); }
        catch (Failed f) { Fail(f.Message); }
        catch (Exception e) { Fail("exception escaped the frame loop: " + e); }
        CheckStoreReopens();
        _report.GameSeconds += Scene.Time;
        _report.LastScript = Script;
        _report.LastFingerprint = Fingerprint();
    }

    private string Fingerprint()
    {
        var p = _control.CurrentMainPage;
        string tiles = p == null ? "-" : string.Join(" ", p.TileHash.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + kv.Value.Type));
        return string.Create(CultureInfo.InvariantCulture, $"frame {Scene.FrameCount}, time {Scene.Time:0.###}, level {p?.level}, state {p?.GameState}, score {p?.Score}, tiles {tiles}");
    }

    private void Fail(string what) =>
        _report.Failure ??= new MonkeyFailure(_report.Seed, _sessionNo, what, Scene.Time, Scene.FrameCount, Script);

    // ---- steps ----

    private readonly record struct Step(string Kind, float[] Args, KeyCode Key = KeyCode.None)
    {
        public override string ToString() => Kind == "key"
            ? "key " + Key
            : Kind == "pad" ? "pad " + (PadButton)(int)Args[0]
            : Kind + (Args.Length > 0 ? " " + string.Join(' ', Args.Select(a => a.ToString("0.##", CultureInfo.InvariantCulture))) : "");

        public static Step Parse(string line)
        {
            var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (p[0] == "key") return new Step("key", Array.Empty<float>(), Enum.Parse<KeyCode>(p[1]));
            if (p[0] == "pad") return new Step("pad", new float[] { (int)Enum.Parse<PadButton>(p[1]) });
            return new Step(p[0], p.Skip(1).Select(a => float.Parse(a, CultureInfo.InvariantCulture)).ToArray());
        }
    }

    private static Step S(string kind, params float[] args) => new(kind, args);

    private static readonly KeyCode[] KeyChoice =
    {
        KeyCode.Left, KeyCode.Right, KeyCode.Up, KeyCode.Down, KeyCode.Left, KeyCode.Right, KeyCode.Up, KeyCode.Down,
        KeyCode.Space, KeyCode.Enter, KeyCode.Space, KeyCode.Escape, KeyCode.M, KeyCode.F11,
        KeyCode.PageUp, KeyCode.PageDown, KeyCode.Pause,
    };

    /// <summary>The next input: mostly on the board while it plays, else on buttons, anywhere, keys, the window.</summary>
    private Step NextStep()
    {
        var r = _rng!;
        double roll = r.NextDouble();
        if (roll < 0.22) return r.Next(6) == 0 ? S("wait", r.Next(60, 400)) : S("wait", r.Next(0, 40));
        if (roll < 0.30) return S("settle");
        var page = LivePage();
        if (page != null && page.GameState == GameConfig.GamePlay && r.NextDouble() < 0.7)
        {
            // Half the board's inputs are swaps that make a run, so levels get played to their end.
            if (r.Next(2) == 0 && RunSwaps(page) is { Count: > 0 } runs)
            {
                var (i0, j0, di0, dj0) = runs[r.Next(runs.Count)];
                var from = CellScreen(page, i0, j0);
                var onto = CellScreen(page, i0 + di0, j0 + dj0);
                if (r.Next(4) == 0) return S("tap", from.X, from.Y, 1); // the second tap follows on a later step, or not
                return S("drag", from.X, from.Y, onto.X, onto.Y, r.Next(2, 6));
            }
            var cell = RandomCell(page, r);
            if (cell != null)
            {
                var (i, j) = cell.Value;
                var a = CellScreen(page, i, j);
                double k = r.NextDouble();
                if (k < 0.4) return S("tap", a.X, a.Y, r.Next(1, 8));
                if (k < 0.85)
                {
                    var (di, dj) = r.Next(4) switch { 0 => (0, 1), 1 => (1, 0), 2 => (0, -1), _ => (-1, 0) };
                    var b = CellScreen(page, i + di, j + dj);
                    var to = Vector2.Lerp(a, b, (float)(0.4 + r.NextDouble() * 1.2));
                    return S("drag", a.X, a.Y, to.X, to.Y, r.Next(1, 7));
                }
                return Key(r);
            }
        }
        double w = r.NextDouble();
        if (page is { GameState: GameConfig.GamePause } && r.Next(4) == 0) return new Step("key", Array.Empty<float>(), r.Next(2) == 0 ? KeyCode.Escape : KeyCode.Enter);
        if (w < 0.30)
        {
            var b = RandomButton(r);
            if (b != null) return S("tap", b.Value.X, b.Value.Y, r.Next(1, 6));
        }
        if (w < 0.50) return S("tap", (float)(r.NextDouble() * Scene.ScreenWidth), (float)(r.NextDouble() * Scene.ScreenHeight), r.Next(1, 20));
        if (w < 0.60)
        {
            float W = Scene.ScreenWidth, H = Scene.ScreenHeight;
            return S("drag", (float)(r.NextDouble() * W), (float)(r.NextDouble() * H), (float)(r.NextDouble() * W), (float)(r.NextDouble() * H), r.Next(1, 15));
        }
        if (w < 0.90) return Key(r);
        if (r.Next(3) == 0) return S("stall", (float)Math.Round(0.02 + r.NextDouble() * 0.08, 2));
        // now and then back to the usual size, else anything from a small window to a wide screen
        return r.Next(4) == 0 ? S("resize", 480, 800) : S("resize", r.Next(240, 1900), r.Next(300, 1200));
    }

    /// <summary>A key, or now and then a gamepad press.</summary>
    private static Step Key(Random r) => r.Next(4) == 0
        ? new("pad", new float[] { r.Next((int)PadButton.RightShoulder + 1) })
        : new("key", Array.Empty<float>(), KeyChoice[r.Next(KeyChoice.Length)]);

    /// <summary>Runs one step; false when the session is over (the game left for a page this build lacks).</summary>
    private bool Do(Step s)
    {
        var a = s.Args;
        switch (s.Kind)
        {
            case "wait": return Frames((int)a[0]);
            case "settle":
                _report.Settles++;
                for (int k = 0; k < 60 * 90; k++)
                {
                    if (Over()) return false;
                    if (AcceptingInput()) return true;
                    if (!Frames(1)) return false;
                }
                return true;
            case "tap":
                _report.Taps++;
                _host.Pointer(PointerKind.Down, a[0], a[1]);
                if (!Frames(Math.Max(1, (int)a[2]))) return false;
                _host.Pointer(PointerKind.Up, a[0], a[1]);
                return Frames(1);
            case "drag":
                _report.Drags++;
                _host.Pointer(PointerKind.Down, a[0], a[1]);
                if (!Frames(1)) return false;
                int n = Math.Max(1, (int)a[4]);
                for (int k = 1; k <= n; k++)
                {
                    _host.Pointer(PointerKind.Move, a[0] + (a[2] - a[0]) * k / n, a[1] + (a[3] - a[1]) * k / n);
                    if (!Frames(1)) return false;
                }
                _host.Pointer(PointerKind.Up, a[2], a[3]);
                return Frames(1);
            case "key":
                _report.Keys++;
                Scene.EnqueueKey(s.Key);
                return Frames(1);
            case "pad":
                _report.Keys++;
                Scene.EnqueuePad((PadButton)(int)a[0]);
                return Frames(1);
            case "resize":
                _report.WindowEvents++;
                Resize((int)a[0], (int)a[1]);
                return Frames(1);
            case "stall":
                _report.WindowEvents++;
                return Frame(a[0]);
            default: throw new FormatException("unknown monkey step: " + s.Kind);
        }
    }

    /// <summary>What the window host does when the window changes size: the picture keeps its shape and is
    /// letterboxed in the middle.</summary>
    private void Resize(int w, int h)
    {
        var sc = Scene;
        sc.ScreenWidth = w;
        sc.ScreenHeight = h;
        float aspect = sc.Camera.aspect;
        float vw = w, vh = w / aspect;
        if (vh > h) { vh = h; vw = h * aspect; }
        sc.Viewport = ((w - vw) / 2f, (h - vh) / 2f, vw, vh);
    }

    private bool Frames(int n)
    {
        for (int k = 0; k < n; k++)
            if (!Frame(HeadlessHost.FrameTime)) return false;
        return true;
    }

    private bool Frame(float dt)
    {
        if (dt == HeadlessHost.FrameTime) _host.Frame();
        else
        {
            Scene.Frame(dt);
            Scene.Current = Scene;
        }
        Check();
        return !Over();
    }

    // ---- checks ----

    private void Check()
    {
        if (_errors.Count > 0) throw new Failed("exception in a handler: " + _errors[0]);
        bool periodic = Scene.FrameCount % CheckEvery == 0;
        if (periodic) CheckLog();

        var page = LivePage();
        if (page != _page)
        {
            _page = page;
            _pageFell = false;
            _pageMoves = -1;
            _pageState = -1;
            _movingSince.Clear();
            _wasIdle = false;
            if (page != null) _report.LevelsOpened++;
        }
        double now = Scene.Time;
        string state = page == null ? "elsewhere" : page.GameState switch
        {
            GameConfig.GamePlay => "play", GameConfig.GamePause => "pause", GameConfig.GameUnPlay => "opening", _ => "ended",
        };
        _report.StateSeconds[state] = _report.StateSeconds.GetValueOrDefault(state) + Scene.DeltaTime;
        if (page != null)
        {
            if (MainPage.Running(page.Falling_real)) _pageFell = true;
            int moves = page.Boardmoves?.MoveNums ?? -1;
            if (_pageMoves >= 0 && moves >= 0 && moves < _pageMoves) _report.Turns += _pageMoves - moves;
            _pageMoves = moves;
            if (page.GameState != _pageState)
            {
                if (page.GameState is GameConfig.GameWin or GameConfig.GameLost) _report.LevelsEnded++;
                _pageState = page.GameState;
            }
            foreach (var c in page.TileHash.Values)
            {
                if (!c.inMove) { _movingSince.Remove(c); continue; }
                if (!_movingSince.TryGetValue(c, out double since)) _movingSince[c] = now;
                else if (now - since > MovingTooLong)
                    throw new Failed($"tile {c.gameObject.Name} has been moving for {now - since:0.0} s");
            }
            bool idle = page.GameState is GameConfig.GamePlay or GameConfig.GamePause && IsIdle(page);
            if (idle && (!_wasIdle || ++_idleFrames % 60 == 0)) CheckBoard(page);
            if (!idle) _idleFrames = 0;
            _wasIdle = idle;
        }
        if (periodic) NoteSeen();

        if (AcceptingInput() || Over()) _lastAccepting = now;
        else
        {
            bool ended = page != null && page.GameState is GameConfig.GameWin or GameConfig.GameLost;
            double limit = ended ? StuckAfterEnd : StuckAfter;
            if (now - _lastAccepting > limit)
                throw new Failed($"no input taken for {now - _lastAccepting:0.0} s ({Describe(page)})");
        }
    }

    /// <summary>Whatever the session did, the progress it wrote opens again as a whole store (as after a close).</summary>
    private void CheckStoreReopens()
    {
        string path = Path.Combine(_dir, "progress.json");
        if (!File.Exists(path)) return;
        var log = new Log { ToStdErr = false };
        var store = new KeyValueStore(path, log);
        if (store.SetAsidePath != null || log.Lines.Count > 0) Fail("the saved progress did not open again: " + string.Join(" / ", log.Lines));
    }

    private void CheckLog()
    {
        var lines = _log.Lines;
        for (; _logSeen < lines.Count; _logSeen++)
        {
            string line = lines[_logSeen];
            if (line.StartsWith("error: ", StringComparison.Ordinal))
                throw new Failed("error logged: " + line);
            string bare = line.StartsWith("debug: ", StringComparison.Ordinal) || line.StartsWith("warn: ", StringComparison.Ordinal)
                ? line[(line.IndexOf(' ') + 1)..] : line;
            if ((bare.Contains("error", StringComparison.OrdinalIgnoreCase) || bare.Contains("eror", StringComparison.OrdinalIgnoreCase))
                && !OutsideFailures.Any(m => bare.StartsWith(m, StringComparison.Ordinal)))
                throw new Failed("error line the game does not name: " + line);
        }
        if (_control.Session.Anomalies.Count > 0) throw new Failed("anomaly " + string.Join(", ", _control.Session.Anomalies));
    }

    /// <summary>The board of an idle page: every tile under its own name, on its cell, none moving, one per cell,
    /// and (once tiles have fallen) every cell that new tiles can reach holding one.</summary>
    private void CheckBoard(MainPage p)
    {
        _report.IdleChecks++;
        foreach (var (key, c) in p.TileHash)
        {
            if (c.IsDestroyed) throw new Failed($"destroyed tile kept under {key}");
            if (c.gameObject.Name != key) throw new Failed($"tile named {c.gameObject.Name} kept under {key}");
            if (c.inMove) throw new Failed($"{key} still moving on an idle board");
            int i = MainPage.FindI(key), j = MainPage.FindJ(key);
            var pos = c.gameObject.WorldPosition;
            if (MathF.Abs(pos.X * 100 - p.CellX(j)) >= 0.5f || MathF.Abs(pos.Y * 100 - p.CellY(i)) >= 0.5f)
                throw new Failed($"{key} is not on its cell ({pos.X * 100:0.0}, {pos.Y * 100:0.0})");
        }
        int live = p.games?.Children.Count(o => !o.IsDestroyed && o.GetComponent<Candy>() is { hadRemove: false }) ?? 0;
        if (live != p.TileHash.Count) throw new Failed($"{live} tiles on the board but {p.TileHash.Count} kept by name");
        if (!_pageFell) return;
        var reach = Reachable(p);
        for (int i = 0; i < p.tile_row; i++)
            for (int j = 0; j < p.tile_col; j++)
                if (reach[i, j] && p.GetCandy(i, j) == null)
                    throw new Failed($"cell ({i},{j}) left empty on an idle board");
    }

    /// <summary>Cells new tiles can get to: fed from the top, from a hole, or from a reachable cell above
    /// (straight or diagonal) whose tile is free to move.</summary>
    public static bool[,] Reachable(MainPage p)
    {
        var r = new bool[p.tile_row, p.tile_col];
        bool Open(int i, int j) => MainPage.Get2AryObj(p.Matrix, i, j) == "1";
        bool Passes(int i, int j) => Open(i, j) && r[i, j] && (p.GetCandy(i, j) is not { } c || c.Lock == GameConfig.NoneLock);
        for (bool changed = true; changed;)
        {
            changed = false;
            for (int i = 0; i < p.tile_row; i++)
                for (int j = 0; j < p.tile_col; j++)
                {
                    if (r[i, j] || !Open(i, j)) continue;
                    bool ok = (!Open(i - 1, j) && p.UpFall(i, j)) || Passes(i - 1, j) || Passes(i - 1, j - 1) || Passes(i - 1, j + 1);
                    var f = p.GetFon(i, j);
                    if (!ok && f != null && f.HoleType == GameConfig.HoleOut && f.HoleT_I >= 0) ok = Passes(f.HoleT_I, f.HoleT_J);
                    if (ok) { r[i, j] = true; changed = true; }
                }
        }
        return r;
    }

    /// <summary>Input accepted now: the board takes a move, or a window or page offers a live button.</summary>
    private bool AcceptingInput()
    {
        if (_control.Sliding) return false;
        var p = LivePage();
        // My levels opens over the menu, which waits behind it
        if (p == null) return AnyButton(_control.CurGameView) || AnyButton(_control.CurGameView?.GetComponent<MenuPage>()?.MyLevelsObject?.View);
        return p.GameState switch
        {
            GameConfig.GamePlay => IsIdle(p),
            GameConfig.GamePause => AnyButton(p.WinPauseObj) || AnyButton(p.TipObj),
            GameConfig.GameWin or GameConfig.GameLost => p.EndWindos is { IsDestroyed: false } w && AnyButton(w.gameObject),
            _ => false,
        };
    }

    /// <summary>The game went to a page this build does not have: the session ends there (the level ended).</summary>
    private bool Over() => _control.CurGameView == null && _control.getViewLink(_control.GAME_STATE) == null && _control.GAME_STATE != 0;

    private MainPage? LivePage() => _control.CurrentMainPage is { IsDestroyed: false } p ? p : null;

    /// <summary>Idle as the harness means it: the board takes a move and nothing on it moves.</summary>
    public static bool IsIdle(MainPage p)
    {
        if (p.IsDestroyed) return true;
        if (!p.SelectAble || !p.notBlock || p.SwapBool || p.PauseBySuffer) return false;
        if (MainPage.Running(p.Falling1) || MainPage.Running(p.Falling_real) || MainPage.Running(p.FallDownCheck) || MainPage.Running(p.SufferWaitTimer)) return false;
        foreach (var c in p.TileHash.Values)
            if (c.inMove) return false;
        return true;
    }

    private static bool AnyButton(SceneObject? root)
    {
        if (root == null || root.IsDestroyed || !root.ActiveInHierarchy) return false;
        return Walk(root);

        static bool Walk(SceneObject o)
        {
            if (!o.ActiveSelf || o.IsDestroyed) return false;
            if (IsButton(o)) return true;
            foreach (var ch in o.Children)
                if (Walk(ch)) return true;
            return false;
        }
    }

    // Shared by the monkeys of every thread.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> Pressable = new();

    /// <summary>An enabled hit area with something that answers presses: not a tile, not a plain backdrop.</summary>
    private static bool IsButton(SceneObject o)
    {
        if (o.GetComponent<Collider2D>() is not { Enabled: true } || o.GetComponent<Candy>() != null) return false;
        foreach (var c in o.Components)
        {
            var t = c.GetType();
            if (!Pressable.TryGetValue(t, out bool yes))
            {
                yes = t.GetMethod(nameof(Component.OnPointerUp))!.DeclaringType != typeof(Component)
                      || t.GetMethod(nameof(Component.OnPointerDown))!.DeclaringType != typeof(Component);
                Pressable[t] = yes;
            }
            if (yes && c.enabled) return true;
        }
        return false;
    }

    private void NoteSeen()
    {
        foreach (var r in Scene.Roots) Walk(r);

        void Walk(SceneObject o)
        {
            if (!o.ActiveSelf || o.IsDestroyed) return;
            foreach (var c in o.Components)
                if (c is PageInterface or WindowsBase && !c.IsDestroyed) _report.Seen.Add(c.GetType().Name);
            if (o.Name == MainPage.CursorName) _report.Seen.Add("KeyCursor");
            foreach (var ch in o.Children) Walk(ch);
        }
    }

    private string Describe(MainPage? p) => p == null
        ? $"page {_control.GAME_STATE}, sliding {_control.Sliding}"
        : $"level {p.level}, state {p.GameState}, SelectAble {p.SelectAble}, notBlock {p.notBlock}, SwapBool {p.SwapBool}, " +
          $"PauseBySuffer {p.PauseBySuffer}, falls {MainPage.Running(p.Falling1)}/{MainPage.Running(p.Falling_real)}/{MainPage.Running(p.FallDownCheck)}, " +
          $"moving {p.TileHash.Values.Count(c => c.inMove)}, pause window {p.WinPauseObj is { IsDestroyed: false }}, end window {p.EndWindos != null}";

    // ---- where things are ----

    private Vector2 CellScreen(MainPage p, int i, int j) =>
        Scene.WorldToScreen(new Vector3(p.CellX(j) / 100f, p.CellY(i) / 100f, 0));

    private static (int, int)? RandomCell(MainPage p, Random r)
    {
        for (int k = 0; k < 50; k++)
        {
            int i = r.Next(Math.Max(1, p.tile_row)), j = r.Next(Math.Max(1, p.tile_col));
            if (MainPage.Get2AryObj(p.Matrix, i, j) == "1") return (i, j);
        }
        return null;
    }

    /// <summary>Swaps of two free neighbours that line up three of a kind, as (row, col, dRow, dCol).
    /// Walls are not looked at: a swap into one is refused by the game, which is input worth trying too.</summary>
    public static List<(int Row, int Col, int DRow, int DCol)> RunSwaps(MainPage p)
    {
        int R = p.tile_row, C = p.tile_col;
        var t = new int[R, C];
        for (int i = 0; i < R; i++)
            for (int j = 0; j < C; j++)
                t[i, j] = p.GetCandy(i, j) is { Lock: GameConfig.NoneLock, inMove: false } c && c.Type is >= 1 and <= GameConfig.MaxCandy ? c.Type : -1 - i * C - j;
        int At(int i, int j) => i < 0 || j < 0 || i >= R || j >= C ? int.MinValue : t[i, j];
        bool RunAt(int i, int j)
        {
            int v = t[i, j], h = 1, w = 1, k;
            if (v < 0) return false;
            for (k = j - 1; At(i, k) == v; k--) h++;
            for (k = j + 1; At(i, k) == v; k++) h++;
            for (k = i - 1; At(k, j) == v; k--) w++;
            for (k = i + 1; At(k, j) == v; k++) w++;
            return h >= 3 || w >= 3;
        }
        var list = new List<(int, int, int, int)>();
        for (int i = 0; i < R; i++)
            for (int j = 0; j < C; j++)
                foreach (var (di, dj) in new[] { (0, 1), (1, 0) })
                {
                    int i2 = i + di, j2 = j + dj;
                    if (i2 >= R || j2 >= C || t[i, j] < 0 || t[i2, j2] < 0) continue;
                    (t[i, j], t[i2, j2]) = (t[i2, j2], t[i, j]);
                    if (RunAt(i, j) || RunAt(i2, j2)) list.Add((i, j, di, dj));
                    (t[i, j], t[i2, j2]) = (t[i2, j2], t[i, j]);
                }
        return list;
    }

    /// <summary>The screen position of a random live button (an enabled hit area that is not a tile).</summary>
    private Vector2? RandomButton(Random r)
    {
        var found = new List<SceneObject>();
        foreach (var root in Scene.Roots) Walk(root);
        if (found.Count == 0) return null;
        var o = found[r.Next(found.Count)];
        return Scene.WorldToScreen(o.WorldPosition);

        void Walk(SceneObject o)
        {
            if (!o.ActiveSelf || o.IsDestroyed) return;
            if (IsButton(o)) found.Add(o);
            foreach (var ch in o.Children) Walk(ch);
        }
    }
}
