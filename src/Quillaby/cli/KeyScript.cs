using System.Globalization;
using Quillaby.Engine;
using Quillaby.Engine.Raylib;
using Quillaby.Testing;

namespace Quillaby.Cli;

/// <summary>The hidden --script option: keys (and window changes) fed to the window at given frames, for
/// screenshots of keyboard play. Entries are separated by commas, spaces or new lines (the option's value
/// may also name a file holding them): "FRAME:KEY" (Left, Right, Up, Down, Space, Enter, Escape, M, F11),
/// "FRAME:resize=WxH", "FRAME:click=X/Y" (a tap at window pixels), and "FRAME:auto", from which frame on the keyboard plays the level by itself, one key
/// every few frames, the way a player would: cursor to a tile, Space, cursor to its neighbour, Space.
/// For pictures of the blasts: "FRAME:bonus=ROW/COL/KIND" puts bonus KIND (1 area, 2 row, 3 column, 4 colour,
/// 5 hole) on the tile of that cell, and "FRAME:fire=ROW/COL" sets off the bonus there, as bonus time does.
/// For pictures of the result windows: "FRAME:win=SCORE" ends the level won with that score, "FRAME:lose" lost;
/// "FRAME:map" opens the level map from the menu as its play button does.</summary>
public sealed class KeyScript
{
    /// <summary>Frames between two keys of the self-playing keyboard, so each step shows.</summary>
    public const int AutoKeyFrames = 8;

    private readonly Dictionary<int, List<string>> _at = new();
    private int _autoFrom = int.MaxValue;
    private int _nextKey;
    private readonly KeyboardPlayer _player = new();

    private KeyScript() { }

    /// <summary>The script, or null with <paramref name="error"/> saying which entry is wrong.</summary>
    public static KeyScript? Parse(string script, out string? error)
    {
        error = null;
        string text = script;
        var kind = SafeFile.KindOf(script, followLinks: true);
        if (kind != FileKind.Missing)
        {
            // a named file: only a regular one, and never more than a script could hold
            try { text = SafeFile.ReadText(script, MaxFileBytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"--script: cannot read {script}: {e.Message}";
                return null;
            }
        }
        var s = new KeyScript();
        foreach (var entry in text.Split(new[] { ',', ' ', '\n', '\r', '\t' }, StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = entry.IndexOf(':');
            if (colon <= 0 || !int.TryParse(entry.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            {
                error = $"--script: bad entry \"{entry}\" (FRAME:KEY, FRAME:resize=WxH, FRAME:click=X/Y, FRAME:bonus=R/C/K, FRAME:fire=R/C, FRAME:win=SCORE, FRAME:lose, FRAME:map, FRAME:auto or FRAME:fault)";
                return null;
            }
            string what = entry[(colon + 1)..];
            bool ok = what is "auto" or "fault" or "lose" or "map" || Score(what) != null || Size(what) != null || Click(what) != null || Cell(what, "bonus=", 3) != null || Cell(what, "fire=", 2) != null
                || KeyOf(what) != null;
            if (!ok)
            {
                error = $"--script: bad entry \"{entry}\" (unknown key or action \"{what}\")";
                return null;
            }
            if (what == "auto") s._autoFrom = Math.Min(s._autoFrom, frame);
            else (s._at.TryGetValue(frame, out var list) ? list : s._at[frame] = new List<string>()).Add(what);
        }
        return s;
    }

    /// <summary>Far more than any script of keys; a bigger file is not read.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>A key by its name ("Space", "left"); a number is not a name, though the enum would take it.</summary>
    private static KeyCode? KeyOf(string what)
    {
        foreach (var name in Enum.GetNames<KeyCode>())
            if (string.Equals(name, what, StringComparison.OrdinalIgnoreCase) && name != nameof(KeyCode.None)) return Enum.Parse<KeyCode>(name);
        return null;
    }

    /// <summary>"click=X/Y": a tap at window pixel (X, Y), pressed on its frame and released on the next.</summary>
    private static (float X, float Y)? Click(string what)
    {
        if (!what.StartsWith("click=", StringComparison.Ordinal)) return null;
        var p = what[6..].Split('/');
        return p.Length == 2 && float.TryParse(p[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            && float.TryParse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) ? (x, y) : null;
    }

    /// <summary>"win=SCORE": the score, when it is a whole number.</summary>
    private static int? Score(string what) =>
        what.StartsWith("win=", StringComparison.Ordinal) && int.TryParse(what.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out int s) ? s : null;

    /// <summary>"bonus=R/C/K" or "fire=R/C": the numbers after the prefix, when there are as many as asked.</summary>
    private static int[]? Cell(string what, string prefix, int count)
    {
        if (!what.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var p = what[prefix.Length..].Split('/');
        if (p.Length != count) return null;
        var n = new int[count];
        for (int k = 0; k < count; k++)
            if (!int.TryParse(p[k], NumberStyles.None, CultureInfo.InvariantCulture, out n[k])) return null;
        return count == 3 && (n[2] < GameConfig.Bomb || n[2] > GameConfig.HoleBomb) ? null : n;
    }

    /// <summary>A "bonus=" or "fire=" entry applied to the play page of the scene; false for any other entry.</summary>
    internal static bool OnBoard(Scene scene, string what)
    {
        if (Cell(what, "bonus=", 3) is { } b) Page(scene)?.GetCandy(b[0], b[1])?.SetBonus(b[2]);
        else if (Cell(what, "fire=", 2) is { } f) Page(scene)?.GetCandy(f[0], f[1])?.BlowBouns(f[0], f[1]);
        else if (Score(what) is { } score) Page(scene)?.DecideNow(true, score);
        else if (what == "lose") Page(scene)?.DecideNow(false);
        else if (what == "map") scene.Roots.Select(r => r.GetComponent<GameControl>()).FirstOrDefault(c => c != null)?.MenuPlayHandle();
        else return false;
        return true;
    }

    private static MainPage? Page(Scene scene) =>
        scene.Roots.Select(r => r.GetComponent<GameControl>()?.CurrentMainPage).FirstOrDefault(p => p is { IsDestroyed: false });

    private (float X, float Y)? _release;

    private static (int W, int H)? Size(string what)
    {
        if (!what.StartsWith("resize=", StringComparison.Ordinal)) return null;
        var p = what[7..].Split('x');
        return p.Length == 2 && int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w > 0 && h > 0 ? (w, h) : null;
    }

    /// <summary>Hooks the script into the window's frames.</summary>
    public void Attach(WindowHost host) => host.BeforeFrame += frame => OnFrame(host, frame);

    private void OnFrame(WindowHost host, int frame)
    {
        if (_release is { } up)
        {
            host.Scene.EnqueuePointer(new PointerEvent(PointerKind.Up, up.X, up.Y));
            _release = null;
        }
        if (_at.TryGetValue(frame, out var list))
            foreach (var what in list)
            {
                if (Click(what) is { } at)
                {
                    host.Scene.EnqueuePointer(new PointerEvent(PointerKind.Down, at.X, at.Y));
                    _release = at;
                }
                else if (Size(what) is { } size) host.ResizeWindow(size.W, size.H);
                // a handler that throws, to see the error path as a player would meet it
                else if (what == "fault") host.Scene.Post(() => throw new InvalidOperationException("a fault set off by the script"));
                else if (OnBoard(host.Scene, what)) continue;
                else if (KeyOf(what) == KeyCode.F11) host.ToggleFullScreen();
                else if (KeyOf(what) is { } pressed) host.Scene.EnqueueKey(pressed);
            }
        if (frame >= _autoFrom && frame >= _nextKey && _player.Next(host.Scene) is { } key)
        {
            host.Scene.EnqueueKey(key);
            _nextKey = frame + AutoKeyFrames;
        }
    }
}

/// <summary>Plays the level on screen with keys alone, as a player would: the cursor to a tile of the swap that
/// does most for the targets, Space, the cursor onto its neighbour, Space. One key per call, none while the
/// board is busy.</summary>
public sealed class KeyboardPlayer
{
    private (int Row, int Col, int DRow, int DCol)? _plan;
    private int _planKeys;

    /// <summary>The self-playing keyboard's next key, or none while the board is busy.</summary>
    public KeyCode? Next(Scene scene)
    {
        var page = scene.Roots.Select(r => r.GetComponent<GameControl>()?.CurrentMainPage).FirstOrDefault(p => p != null);
        if (page == null || page.IsDestroyed) { _plan = null; return null; }
        // a tip is read and closed as a player would, with Enter
        if (page.TipObj is { IsDestroyed: false }) return KeyCode.Enter;
        if (page.GameState != GameConfig.GamePlay) { _plan = null; return null; }
        if (!page.CursorShown) return KeyCode.Right;
        if (_plan == null || _planKeys > 40)
        {
            if (!Testing.Monkey.IsIdle(page)) return null;
            var swaps = Testing.Monkey.RunSwaps(page);
            if (swaps.Count == 0) return null;
            // the swap that does most for the level's targets, as the greedy bot would choose
            var view = BoardView.Read(page);
            _plan = swaps.OrderByDescending(m => view.Value(new BotSwap(m.Row, m.Col, m.DRow, m.DCol)))
                .ThenBy(_ => scene.FxRandom.Range(0, 1000)).First();
            _planKeys = 0;
        }
        var (r, c, dr, dc) = _plan.Value;
        var a = page.GetCandy(r, c);
        bool selected = a != null && page.Blink == a.id;
        // to the first tile and select it, then to its neighbour and swap
        int tr = selected ? r + dr : r, tc = selected ? c + dc : c;
        _planKeys++;
        // straight down or up when the board is there, else sideways first (the cursor jumps over gaps)
        bool upright = MainPage.Get2AryObj(page.Matrix, tr, page.CursorCol) == "1";
        if (page.CursorRow != tr && (upright || page.CursorCol == tc)) return page.CursorRow < tr ? KeyCode.Down : KeyCode.Up;
        if (page.CursorCol != tc) return page.CursorCol < tc ? KeyCode.Right : KeyCode.Left;
        if (selected) _plan = null;
        else if (!Testing.Monkey.IsIdle(page)) return null;
        return KeyCode.Space;
    }
}
