using System.Globalization;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Testing;

/// <summary>Drives the game on the headless host: tests, the simulator and the bots use it.</summary>
public sealed partial class GameHarness : IDisposable
{
    private readonly HeadlessHost _host;
    /// <summary>The game's data folder; null for a game whose progress is kept in memory only.</summary>
    private readonly string? _dataDir;

    private GameHarness(int seed, bool onDisk = true)
    {
        if (onDisk)
        {
            _dataDir = Path.Combine(Path.GetTempPath(), "quillaby-harness-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_dataDir);
        }
        _host = QuillabyApp.Headless(seed, _dataDir);
        _host.Scene.Web.Enabled = false;
        Control = QuillabyApp.Boot(_host.Scene, firstPage: 0);
        _host.Frame(); // scene control's start: tables, progress, camera
    }

    public GameControl Control { get; }
    /// <summary>This game's state.</summary>
    public GameSession Game => Control.Session;
    public HeadlessHost Host => _host;
    public Scene Scene => _host.Scene;
    public MainPage Page { get; private set; } = null!;
    public float Time => _host.Scene.Time;
    public IReadOnlyList<(float time, int id)> Sounds => Game.SoundsPlayed;
    public IReadOnlyList<string> Log => _host.Log.Lines;
    /// <summary>The impossible states this game ran into (see <see cref="GameSession.Anomaly"/>).</summary>
    public IReadOnlyList<string> Anomalies => Game.Anomalies;

    /// <summary>Whether this game's progress goes to a data folder of its own, as a player's does.</summary>
    public bool OnDisk => _dataDir != null;

    /// <summary>The play page of a built-in level, faded in, playing. Without <paramref name="onDisk"/> its
    /// progress stays in memory: the same game, without a durable write of the store at each save (the
    /// simulator's games, whose folders were only ever deleted).</summary>
    public static GameHarness Level(int level, int seed = 1, bool tips = false, bool onDisk = true)
    {
        var h = new GameHarness(seed, onDisk);
        h.Game.GameData.HintArr = tips ? DefaultHints() : Enumerable.Repeat(0, 15).ToList();
        h.Open(level, null);
        return h;
    }

    /// <summary>A custom level (tips off). cells: per row the cell codes separated by spaces;
    /// types: per row one character per cell, '1'..'8' a tile of that type, '.' as drawn, '-' no tile.</summary>
    public static GameHarness Board(string[] cells, string[] types, int seed = 1, int moves = 20,
        string targets = "C0:99", string chips = "0 1 2 3 4")
    {
        var h = new GameHarness(seed);
        h.Game.GameData.HintArr = Enumerable.Repeat(0, 15).ToList();
        var rec = new LevelData
        {
            chips = chips.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToList(),
            L = cells.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList()).ToList(),
            moves = moves,
            target = targets.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(ParseTarget).ToList(),
            showBLock = true,
            showBRock = true,
        };
        h.Game.GameConfig.map.Add(rec);
        h.Open(h.Game.GameConfig.map.Count, (i, j) =>
        {
            if (i >= types.Length || j >= types[i].Length) return null;
            char ch = types[i][j];
            return ch switch
            {
                >= '1' and <= '8' => "slide" + ch,
                '-' => "-",
                _ => null,
            };
        });
        return h;
    }

    /// <summary>The play page of a level record (a level file), faded in, playing; tips off. It is played as the
    /// level after the built-in ones.</summary>
    public static GameHarness Record(LevelData rec, int seed = 1, bool onDisk = true)
    {
        var h = new GameHarness(seed, onDisk);
        h.Game.GameData.HintArr = Enumerable.Repeat(0, 15).ToList();
        h.Game.GameConfig.map.Add(LevelFile.Copy(rec));
        h.Open(h.Game.GameConfig.map.Count, null);
        return h;
    }

    /// <summary>A level record opened as the editor's Play opens it: the random source set to
    /// <paramref name="seed"/> just before the page opens, so the same seed lays the same start.</summary>
    public static GameHarness AsPlayed(LevelData rec, int seed)
    {
        var h = new GameHarness(seed);
        h.Game.GameData.HintArr = Enumerable.Repeat(0, 15).ToList();
        h.Game.GameConfig.map.Add(LevelFile.Copy(rec));
        h.Scene.Random.Reseed(seed);
        h.Open(h.Game.GameConfig.map.Count, null);
        return h;
    }

    /// <summary>The play page of the level in a level file; an unreadable file throws, saying why.</summary>
    public static GameHarness FromFile(string path, int seed = 1) =>
        Record(Quillaby.LevelFile.Read(path, out string error) ?? throw new InvalidDataException(error), seed);

    private static TargetUO ParseTarget(string t)
    {
        // "C0:10": kind letter(s), id, count
        int colon = t.IndexOf(':');
        string head = t[..colon];
        int k = 0;
        while (k < head.Length && !char.IsDigit(head[k])) k++;
        return new TargetUO(head[..k], int.Parse(head[k..], CultureInfo.InvariantCulture),
            int.Parse(t[(colon + 1)..], CultureInfo.InvariantCulture));
    }

    private static List<int> DefaultHints() => Enumerable.Repeat(2, 15).ToList();

    private void Open(int level, Func<int, int, string?>? overrideTiles)
    {
        Page = Control.OpenLevel(level, overrideTiles);
        for (int k = 0; k < 60 * 60 && Page.GameState == GameConfig.GameUnPlay; k++) _host.Frame();
    }

    public void Step(float seconds) => _host.RunSeconds(seconds);

    /// <summary>Runs until input is accepted again; false on timeout.</summary>
    public bool RunUntilIdle(float maxSeconds = 60)
    {
        float end = Time + maxSeconds;
        while (Time < end)
        {
            if (IsIdle()) return true;
            _host.Frame();
        }
        return IsIdle();
    }

    public bool IsIdle() => IsIdle(Page);

    /// <summary>Whether the page takes input again: nothing falls, moves or waits.</summary>
    public static bool IsIdle(MainPage p)
    {
        if (p.IsDestroyed) return true;
        if (!p.SelectAble || !p.notBlock || p.SwapBool || p.PauseBySuffer) return false;
        if (MainPage.Running(p.Falling1) || MainPage.Running(p.Falling_real) || MainPage.Running(p.FallDownCheck) || MainPage.Running(p.SufferWaitTimer)) return false;
        foreach (var c in p.TileHash.Values)
            if (c.inMove) return false;
        return true;
    }

    public Vector2 CellScreen(int row, int col)
    {
        var p = Page;
        var w = new Vector3(p.CellX(col) / 100f, p.CellY(row) / 100f, 0);
        return Scene.WorldToScreen(w);
    }

    public void Tap(int row, int col)
    {
        var s = CellScreen(row, col);
        _host.Pointer(PointerKind.Down, s.X, s.Y);
        _host.Frame();
        _host.Pointer(PointerKind.Up, s.X, s.Y);
        _host.Frame();
    }

    public void Swipe(int row, int col, int dRow, int dCol)
    {
        var a = CellScreen(row, col);
        var b = CellScreen(row + dRow, col + dCol);
        _host.Pointer(PointerKind.Down, a.X, a.Y);
        _host.Frame();
        for (int k = 1; k <= 4; k++)
        {
            var m = Vector2.Lerp(a, b, k / 4f);
            _host.Pointer(PointerKind.Move, m.X, m.Y);
            _host.Frame();
        }
        _host.Pointer(PointerKind.Up, b.X, b.Y);
        _host.Frame();
    }

    /// <summary>Swaps a player could make that form a run of three, as (row, col, dRow, dCol) with the
    /// neighbour to the right or below. Reads only what is on screen: types, locks and walls.</summary>
    public List<(int row, int col, int dRow, int dCol)> LegalSwaps() => LegalSwaps(Page);

    public static List<(int row, int col, int dRow, int dCol)> LegalSwaps(MainPage p)
    {
        var list = new List<(int, int, int, int)>();
        int R = p.tile_row, C = p.tile_col;
        var t = new int[R, C];
        for (int i = 0; i < R; i++)
            for (int j = 0; j < C; j++)
            {
                var c = p.GetCandy(i, j);
                t[i, j] = c == null || c.Type < 1 || c.Type > GameConfig.MaxCandy ? -1 - (i * C + j) : c.Type;
            }
        bool Wall(int i, int j, int i2, int j2)
        {
            int a = p.GetFon(i, j)?.DirectLock ?? 0, b = p.GetFon(i2, j2)?.DirectLock ?? 0;
            return i == i2 ? a == GameConfig.DirectRight || b == GameConfig.DirectLeft
                           : a == GameConfig.DirectButton || b == GameConfig.DirectTop;
        }
        bool Free(int i, int j) => p.GetCandy(i, j) is { } c && c.Lock == GameConfig.NoneLock && !c.inMove;
        int At(int i, int j) => i < 0 || j < 0 || i >= R || j >= C ? int.MinValue : t[i, j];
        bool RunAt(int i, int j)
        {
            int v = t[i, j];
            if (v < 0) return false;
            int h = 1, k;
            for (k = j - 1; At(i, k) == v; k--) h++;
            for (k = j + 1; At(i, k) == v; k++) h++;
            if (h >= 3) return true;
            int w = 1;
            for (k = i - 1; At(k, j) == v; k--) w++;
            for (k = i + 1; At(k, j) == v; k++) w++;
            return w >= 3;
        }
        for (int i = 0; i < R; i++)
            for (int j = 0; j < C; j++)
                foreach (var (di, dj) in new[] { (0, 1), (1, 0) })
                {
                    int i2 = i + di, j2 = j + dj;
                    if (i2 >= R || j2 >= C || !Free(i, j) || !Free(i2, j2)) continue;
                    if (Wall(i, j, i2, j2)) continue;
                    (t[i, j], t[i2, j2]) = (t[i2, j2], t[i, j]);
                    bool run = RunAt(i, j) || RunAt(i2, j2);
                    (t[i, j], t[i2, j2]) = (t[i2, j2], t[i, j]);
                    if (run) list.Add((i, j, di, dj));
                }
        return list;
    }

    /// <summary>Per row, per cell: the tile's type, "." no tile, "#" no cell; joined by spaces.</summary>
    public string[] TypeGrid()
    {
        var p = Page;
        var rows = new string[p.tile_row];
        for (int i = 0; i < p.tile_row; i++)
        {
            var cells = new string[p.tile_col];
            for (int j = 0; j < p.tile_col; j++)
            {
                if (MainPage.Get2AryObj(p.Matrix, i, j) is null or "0") { cells[j] = "#"; continue; }
                var c = p.GetCandy(i, j);
                cells[j] = c == null ? "." : c.Type.ToString(CultureInfo.InvariantCulture);
            }
            rows[i] = string.Join(' ', cells);
        }
        return rows;
    }

    public void Dispose()
    {
        _host.Dispose();
        if (_keepData || _dataDir == null) return;
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
