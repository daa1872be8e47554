using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Quillaby.Engine;

namespace Quillaby.Testing;

/// <summary>How a session started: what the replay needs to start it again the same way.</summary>
public sealed record SessionStart(int Seed, int? Level, int? Platform, bool Mute, IReadOnlyList<string> Args)
{
    /// <summary>The music and sound switches the session started with (kept in the player's settings).</summary>
    public bool Music { get; init; } = true;
    public bool Sound { get; init; } = true;
    /// <summary>The player's Reduce motion at the start: it shortens the slides, so a replay needs it to keep time.</summary>
    public bool ReduceMotion { get; init; }
    /// <summary>A level from a level file (--level-file), played as the level after the built-in ones.</summary>
    public LevelData? FileLevel { get; init; }

    /// <summary>The start shared by the window and the replays: scene control made, the bridge chosen, the
    /// first frame run (it builds the tables, loads the progress and fits the camera), sound off if asked.</summary>
    public GameControl Begin(Scene scene)
    {
        var control = QuillabyApp.Boot(scene, 3, Level ?? 1);
        if (FileLevel != null) control.ExtraLevels.Add(FileLevel);
        if (Platform is int p) control.GameData.Platform = p;
        // Straight to the play page when asked, or while there is no menu to show.
        if (Level == null && control.MenuUiLink != null) control.FirstPage = 1;
        // before the first page is shown: its slides already take the shorter times
        scene.ReduceMotion = ReduceMotion;
        control.GameData.Options.ReduceMotion = ReduceMotion;
        scene.Frame(0);
        QuillabyApp.SetSwitches(control, Music, Sound);
        if (Mute)
        {
            // the device stayed silent through the start; from here the game's switches decide
            QuillabyApp.StartMuted(control);
            scene.Audio.Mute(false);
        }
        return control;
    }
}

/// <summary>One input event of a replay, as the scene received it: pointer positions in design units (the
/// camera's picture as 480 x 800), keys by name, screen sizes in pixels.</summary>
public readonly record struct ReplayEvent(long Frame, string Kind, double X, double Y, KeyCode Key, int W, int H, PadButton Pad = default)
{
    public const double DesignW = 480, DesignH = 800;
}

/// <summary>A hash of the state that matters: the page, the board (tile kinds, specials, obstacles, floor),
/// score, moves, goals and the saved store. Two runs of one game agree on it frame for frame.</summary>
public static class ReplayCheck
{
    public static string Hash(Scene scene)
    {
        var sb = new StringBuilder(2048);
        var inv = CultureInfo.InvariantCulture;
        var control = Control(scene);
        sb.Append("page ").Append((control?.GAME_STATE ?? 0).ToString(inv));
        var p = control?.CurrentMainPage;
        if (p is { IsDestroyed: false })
        {
            sb.Append(inv, $"|level {p.level} state {p.GameState} score {p.Score} moves {p.Boardmoves?.MoveNums ?? -1}|goals");
            foreach (var t in p.Target_Ary) sb.Append(inv, $" {t.Types}{t.Id}:{t.Num}");
            sb.Append("|board");
            for (int i = 0; i < p.tile_row; i++)
                for (int j = 0; j < p.tile_col; j++)
                {
                    var c = p.GetCandy(i, j);
                    if (c == null) sb.Append(" -");
                    else sb.Append(inv, $" {c.Type}.{c.bonus}.{c.Lock}.{c.Drop}.{(c.isStar ? 1 : 0)}{(c.isChange ? 1 : 0)}{(c.isRock ? 1 : 0)}");
                    var f = p.GetFon(i, j);
                    if (f != null) sb.Append(inv, $"/{f.Frame}.{f.HoleType}.{f.DirectLock}");
                }
        }
        sb.Append("|store");
        var store = scene.Store;
        foreach (var key in store.Keys.OrderBy(k => k, StringComparer.Ordinal)) sb.Append(' ').Append(key).Append('=').Append(store.Raw(key));
        // FNV-1a, 64 bits: small, fixed and the same on every machine
        ulong h = 14695981039346656037UL;
        foreach (byte b in Encoding.UTF8.GetBytes(sb.ToString())) { h ^= b; h *= 1099511628211UL; }
        return h.ToString("x16", inv);
    }

    public static GameControl? Control(Scene scene)
    {
        foreach (var r in scene.Roots)
            if (r.GetComponent<GameControl>() is { IsDestroyed: false } gc) return gc;
        return null;
    }

    /// <summary>The end state in words, for the replay's report.</summary>
    public static Dictionary<string, object?> EndState(Scene scene)
    {
        var d = new Dictionary<string, object?>
        {
            ["frame"] = scene.FrameCount,
            ["page"] = (Control(scene)?.GAME_STATE ?? 0) switch { 1 => "menu", 2 => "map", 3 => "play", _ => "none" },
        };
        var p = Control(scene)?.CurrentMainPage;
        if (p is { IsDestroyed: false })
        {
            d["level"] = p.level;
            d["state"] = p.GameState switch
            {
                GameConfig.GamePlay => "play", GameConfig.GamePause => "pause", GameConfig.GameWin => "won",
                GameConfig.GameLost => "lost", _ => "opening",
            };
            d["score"] = p.Score;
            d["moves"] = p.Boardmoves?.MoveNums;
            d["goals"] = string.Join(' ', p.Target_Ary.Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Types}{t.Id}:{t.Num}")));
        }
        d["check"] = Hash(scene);
        return d;
    }
}

/// <summary>Writes a session as JSON Lines while it is played: the start, every input event as the scene
/// receives it, and a checkpoint every 60 frames and at the end.</summary>
public sealed class ReplayRecorder : IDisposable
{
    public const int Format = 1;
    public const int CheckEvery = 60;
    /// <summary>The data files a replay carries from the start of its session, so it starts from the same progress.</summary>
    public static readonly string[] DataFiles = { GameFiles.Progress, GameFiles.Backup };

    private readonly Scene _scene;
    private readonly List<StreamWriter> _out = new();
    private readonly List<string> _paths = new();
    private long _lastCheck = -1;
    private bool _failed, _closed;

    /// <param name="paths">every file the session goes to (the data folder's last session, and --record's).</param>
    /// <param name="dataDir">the data folder whose files the session starts from, if any.</param>
    public ReplayRecorder(Scene scene, SessionStart start, IEnumerable<string> paths, string? dataDir)
    {
        _scene = scene;
        foreach (var p in paths.Distinct())
        {
            try
            {
                // a fresh file renamed into place: a link planted at the name is replaced, never written through
                _out.Add(new StreamWriter(AtomicFile.CreateReplacing(p), new UTF8Encoding(false)));
                _paths.Add(p);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                scene.Log.Warn($"replay {Path.GetFileName(p)} not written: {e.Message}");
            }
        }
        Write(Header(start, dataDir));
        scene.PointerHeard += OnPointer;
        scene.KeyHeard += OnKey;
        scene.PadHeard += OnPad;
        scene.ScreenChanged += OnScreen;
        scene.FrameDone += OnFrameDone;
        // the size the game starts with is the first thing it hears
        OnScreen();
        Flush();
    }

    public IReadOnlyList<string> Paths => _paths;

    private static string Header(SessionStart s, string? dataDir)
    {
        using var ms = new MemoryStream();
        // a text file people read: "+" and quotes as they are
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("quillaby_replay", Format);
            w.WriteNumber("seed", s.Seed);
            if (s.Level is int l) w.WriteNumber("level", l); else w.WriteNull("level");
            w.WriteStartArray("args");
            foreach (var a in s.Args) w.WriteStringValue(a);
            w.WriteEndArray();
            w.WriteString("version", Version);
            w.WriteBoolean("music", s.Music);
            w.WriteBoolean("sound", s.Sound);
            w.WriteBoolean("reduceMotion", s.ReduceMotion);
            w.WriteStartObject("data");
            foreach (var name in DataFiles)
            {
                string? text = null;
                try
                {
                    // the game's own plain files only: never through a link (its text could be anyone's file), a
                    // pipe or a device, and no more than the store itself will read
                    string path = dataDir != null ? Path.Combine(dataDir, name) : "";
                    if (dataDir != null && SafeFile.KindOf(path, followLinks: false) == FileKind.Regular)
                        text = SafeFile.ReadText(path, KeyValueStore.MaxFileBytes);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                if (text != null) w.WriteString(name, text);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    public static string Version =>
        typeof(ReplayRecorder).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ReplayRecorder).Assembly.GetName().Version?.ToString() ?? "0";

    // Nine places: turned back into pixels at the same size, the game gets the very same position again.
    private static string F(double v) => v.ToString("0.#########", CultureInfo.InvariantCulture);

    private void OnPointer(PointerEvent e)
    {
        var (vx, vy, vw, vh) = _scene.Viewport;
        double x = (e.X - (double)vx) / vw * ReplayEvent.DesignW, y = (e.Y - (double)vy) / vh * ReplayEvent.DesignH;
        string kind = e.Kind switch { PointerKind.Down => "down", PointerKind.Up => "up", _ => "move" };
        Write(string.Create(CultureInfo.InvariantCulture, $"{{\"frame\": {_scene.FrameCount}, \"kind\": \"{kind}\", \"x\": {F(x)}, \"y\": {F(y)}}}"));
    }

    private void OnKey(KeyCode k) =>
        Write(string.Create(CultureInfo.InvariantCulture, $"{{\"frame\": {_scene.FrameCount}, \"kind\": \"key\", \"key\": \"{k}\"}}"));

    private void OnPad(PadButton b) =>
        Write(string.Create(CultureInfo.InvariantCulture, $"{{\"frame\": {_scene.FrameCount}, \"kind\": \"pad\", \"button\": \"{b}\"}}"));

    /// <summary>Sizes change between frames: the new one holds from the next frame on.</summary>
    private void OnScreen() =>
        Write(string.Create(CultureInfo.InvariantCulture, $"{{\"frame\": {_scene.FrameCount + 1}, \"kind\": \"resize\", \"w\": {_scene.ScreenWidth}, \"h\": {_scene.ScreenHeight}}}"));

    private void OnFrameDone()
    {
        if (_scene.FrameCount % CheckEvery == 0) Check();
    }

    /// <summary>A checkpoint of the state as it is now (at the end of a frame).</summary>
    public void Check()
    {
        if (_closed || _scene.FrameCount == _lastCheck) return;
        _lastCheck = _scene.FrameCount;
        Write(string.Create(CultureInfo.InvariantCulture, $"{{\"frame\": {_scene.FrameCount}, \"check\": \"{ReplayCheck.Hash(_scene)}\"}}"));
        Flush();
    }

    /// <summary>A copy of the session so far beside the log, under a timestamped name: the apology names it.
    /// With <paramref name="check"/> the copy ends with a checkpoint of the state reached.</summary>
    public string? KeepCopy(string dir, bool check)
    {
        if (_paths.Count == 0) return null;
        if (check) Check();
        Flush();
        string name = "replay-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".replay";
        string to = Path.Combine(dir, name);
        try
        {
            AtomicFile.Copy(_paths[0], to, ReplayFile.MaxBytes);
            return to;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _scene.Log.Warn($"replay copy {name} not written: {e.Message}");
            return null;
        }
    }

    private void Write(string line)
    {
        if (_failed) return;
        try
        {
            foreach (var w in _out) w.WriteLine(line);
        }
        catch (IOException e) { Fail(e); }
    }

    private void Flush()
    {
        if (_failed) return;
        try
        {
            foreach (var w in _out) w.Flush();
        }
        catch (IOException e) { Fail(e); }
    }

    private void Fail(IOException e)
    {
        _failed = true;
        _scene.Log.Warn("replay stopped: " + e.Message);
    }

    /// <summary>The last checkpoint, then the files are closed.</summary>
    public void Dispose()
    {
        if (_closed) return;
        Check();
        _closed = true;
        _scene.PointerHeard -= OnPointer;
        _scene.KeyHeard -= OnKey;
        _scene.PadHeard -= OnPad;
        _scene.ScreenChanged -= OnScreen;
        _scene.FrameDone -= OnFrameDone;
        foreach (var w in _out)
        {
            try { w.Dispose(); }
            catch (IOException) { }
        }
        _out.Clear();
    }
}

/// <summary>A replay file read back: its start, its input events and its checkpoints.</summary>
public sealed class ReplayFile
{
    public int Seed;
    public int? Level;
    public string[] Args = Array.Empty<string>();
    public string Version = "";
    public bool Music = true, Sound = true;
    /// <summary>Off in replays made before the header named it, which were all played with the full slides.</summary>
    public bool ReduceMotion;
    public readonly Dictionary<string, string> Data = new(StringComparer.Ordinal);
    public readonly List<ReplayEvent> Events = new();
    public readonly SortedDictionary<long, string> Checks = new();

    /// <summary>Far more than a day's session writes; a bigger file is not read.</summary>
    public const long MaxBytes = 512L << 20;
    /// <summary>The last frame a replay may name: a day of play at 60 frames a second.</summary>
    public const long MaxFrame = 60L * 60 * 60 * 24;
    /// <summary>The largest screen side a resize may name, as the window can be.</summary>
    public const int MaxSide = 16384;

    /// <summary>The last frame the replay knows of: its last event or checkpoint.</summary>
    public long LastFrame => Math.Max(Events.Count > 0 ? Events[^1].Frame : 0, Checks.Count > 0 ? Checks.Keys.Last() : 0);

    /// <summary>The file, or null with one line saying why it is not a replay this version can play.</summary>
    public static ReplayFile? Read(string path, out string? error)
    {
        error = null;
        string[] lines;
        // shared for writing: the replay of a session still being played can be read as far as it goes
        try
        {
            // a plain file only (a pipe would never end), no larger than a session can make, read a line at a
            // time with a cap on each: a file of junk is refused at its first line, not read whole
            using var fs = SafeFile.OpenRead(path, 65536);
            if (fs.Length > MaxBytes) throw new FileTooLargeException($"{fs.Length} bytes, more than {MaxBytes}", fs.Length);
            using var reader = new StreamReader(fs, Encoding.UTF8);
            var list = new List<string>();
            while (ReadLine(reader, list.Count == 0 ? MaxHeaderChars : MaxLineChars) is { } l)
            {
                if (l.Length > (list.Count == 0 ? MaxHeaderChars : MaxLineChars))
                {
                    error = list.Count == 0 ? $"{path}: not a replay: its first line is no replay's header"
                        : $"{path}: not a replay: line {list.Count + 1} is longer than any event";
                    return null;
                }
                list.Add(l);
            }
            lines = list.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{path}: cannot be read: {e.Message}";
            return null;
        }
        var f = new ReplayFile();
        if (lines.Length == 0 || !f.ReadHeader(lines[0], out error))
        {
            error = $"{path}: not a replay" + (error != null ? ": " + error : "");
            return null;
        }
        long lastFrame = 0;
        for (int n = 1; n < lines.Length; n++)
        {
            if (lines[n].Length == 0) continue;
            if (!f.ReadLine(lines[n], ref lastFrame, out string? bad))
            {
                // a session that ended hard may leave its last line half written
                if (n == lines.Length - 1 && bad == "not JSON") break;
                error = $"{path}: not a replay: line {n + 1}: {bad}";
                return null;
            }
        }
        return f;
    }

    /// <summary>The header holds the data files a session started from (the store's cap each); an event is a short line.</summary>
    private const int MaxHeaderChars = (int)(KeyValueStore.MaxFileBytes * 2 + 65536), MaxLineChars = 4096;

    /// <summary>The next line, or null at the end; a line longer than <paramref name="max"/> comes back as
    /// <paramref name="max"/> + 1 characters, the rest of it unread.</summary>
    private static string? ReadLine(StreamReader reader, int max)
    {
        var sb = new StringBuilder();
        while (true)
        {
            int c = reader.Read();
            if (c < 0) return sb.Length > 0 ? sb.ToString() : null;
            if (c == '\n') return sb.Length > 0 && sb[^1] == '\r' ? sb.ToString(0, sb.Length - 1) : sb.ToString();
            sb.Append((char)c);
            if (sb.Length > max) return sb.ToString();
        }
    }

    private bool ReadHeader(string line, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object || !r.TryGetProperty("quillaby_replay", out var fmt) || !fmt.TryGetInt32(out int v)) return false;
            if (v > ReplayRecorder.Format)
            {
                error = $"format {v} is newer than this game's ({ReplayRecorder.Format}); play it with a newer version";
                return false;
            }
            if (v < 1 || !r.TryGetProperty("seed", out var seed) || !seed.TryGetInt32(out Seed)) return false;
            if (r.TryGetProperty("level", out var lv) && lv.ValueKind == JsonValueKind.Number) Level = lv.GetInt32();
            if (r.TryGetProperty("args", out var args) && args.ValueKind == JsonValueKind.Array)
                Args = args.EnumerateArray().Select(a => a.ValueKind == JsonValueKind.String ? a.GetString() ?? "" : "").ToArray();
            if (r.TryGetProperty("version", out var ver) && ver.ValueKind == JsonValueKind.String) Version = ver.GetString() ?? "";
            if (r.TryGetProperty("music", out var mu) && mu.ValueKind is JsonValueKind.True or JsonValueKind.False) Music = mu.GetBoolean();
            if (r.TryGetProperty("sound", out var so) && so.ValueKind is JsonValueKind.True or JsonValueKind.False) Sound = so.GetBoolean();
            if (r.TryGetProperty("reduceMotion", out var rm) && rm.ValueKind is JsonValueKind.True or JsonValueKind.False) ReduceMotion = rm.GetBoolean();
            if (r.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object)
                foreach (var file in data.EnumerateObject())
                    // only the files a session starts from, by their own names: a replay names no other path
                    if (ReplayRecorder.DataFiles.Contains(file.Name) && file.Value.ValueKind == JsonValueKind.String) Data[file.Name] = file.Value.GetString()!;
            return true;
        }
        catch (JsonException) { return false; }
        catch (FormatException) { return false; }
    }

    private bool ReadLine(string line, ref long lastFrame, out string? bad)
    {
        bad = null;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(line); }
        catch (JsonException) { bad = "not JSON"; return false; }
        using (doc)
        {
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object || !r.TryGetProperty("frame", out var fr) || !fr.TryGetInt64(out long frame) || frame < 0)
            {
                bad = "no frame number";
                return false;
            }
            if (frame < lastFrame) { bad = "frames go back"; return false; }
            if (frame > MaxFrame) { bad = string.Create(CultureInfo.InvariantCulture, $"frame {frame} is past a day of play ({MaxFrame})"); return false; }
            lastFrame = frame;
            if (r.TryGetProperty("check", out var check) && check.ValueKind == JsonValueKind.String)
            {
                Checks[frame] = check.GetString()!;
                return true;
            }
            string kind = r.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString()! : "";
            double Num(string name) => r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : double.NaN;
            switch (kind)
            {
                case "down" or "up" or "move":
                    double x = Num("x"), y = Num("y");
                    if (!double.IsFinite(x) || !double.IsFinite(y)) { bad = "a pointer event needs x and y"; return false; }
                    Events.Add(new ReplayEvent(frame, kind, x, y, KeyCode.None, 0, 0));
                    return true;
                case "key":
                    string name = r.TryGetProperty("key", out var kn) && kn.ValueKind == JsonValueKind.String ? kn.GetString()! : "";
                    if (!Enum.TryParse<KeyCode>(name, ignoreCase: false, out var key) || key == KeyCode.None || !Enum.IsDefined(key) || int.TryParse(name, out _))
                    {
                        bad = $"unknown key \"{name}\"";
                        return false;
                    }
                    Events.Add(new ReplayEvent(frame, kind, 0, 0, key, 0, 0));
                    return true;
                case "pad":
                    string bn = r.TryGetProperty("button", out var bt) && bt.ValueKind == JsonValueKind.String ? bt.GetString()! : "";
                    if (!Enum.TryParse<PadButton>(bn, ignoreCase: false, out var pad) || !Enum.IsDefined(pad) || int.TryParse(bn, out _))
                    {
                        bad = $"unknown gamepad button \"{bn}\"";
                        return false;
                    }
                    Events.Add(new ReplayEvent(frame, kind, 0, 0, KeyCode.None, 0, 0, pad));
                    return true;
                case "resize":
                    double w = Num("w"), h = Num("h");
                    if (!(w >= 1 && h >= 1 && w <= MaxSide && h <= MaxSide)) { bad = $"a resize needs a width and a height from 1 to {MaxSide}"; return false; }
                    Events.Add(new ReplayEvent(frame, kind, 0, 0, KeyCode.None, (int)w, (int)h));
                    return true;
                default:
                    bad = $"unknown kind \"{kind}\"";
                    return false;
            }
        }
    }
}

/// <summary>What a replay ended in.</summary>
public sealed class ReplayOutcome
{
    public bool Ok => DivergedAt == null && Error == null;
    public long? DivergedAt;
    public string? Error;
    public long Frames;
    public int ChecksMatched;
    /// <summary>Every checkpoint the replay reached, as it computed it.</summary>
    public readonly List<(long Frame, string Check)> Checks = new();
    public Dictionary<string, object?> End = new();

    public string Text(string file)
    {
        var sb = new StringBuilder();
        if (Error != null) sb.AppendLine(Error);
        else if (DivergedAt is long f) sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"replay diverged at frame {f}"));
        else sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"replay of {Path.GetFileName(file)}: {Frames} frames, all {ChecksMatched} checkpoints match"));
        sb.AppendLine("end: " + string.Join(", ", End.Select(kv => kv.Key + " " + Convert.ToString(kv.Value, CultureInfo.InvariantCulture))));
        return sb.ToString();
    }

    public string Json()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteBoolean("ok", Ok);
            if (DivergedAt is long d) w.WriteNumber("diverged_at", d); else w.WriteNull("diverged_at");
            if (Error != null) w.WriteString("error", Error);
            w.WriteNumber("frames", Frames);
            w.WriteNumber("checks_matched", ChecksMatched);
            w.WriteStartArray("checks");
            foreach (var (frame, check) in Checks)
            {
                w.WriteStartObject();
                w.WriteNumber("frame", frame);
                w.WriteString("check", check);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartObject("end");
            foreach (var (k, v) in End)
            {
                switch (v)
                {
                    case null: w.WriteNull(k); break;
                    case int i: w.WriteNumber(k, i); break;
                    case long l: w.WriteNumber(k, l); break;
                    default: w.WriteString(k, Convert.ToString(v, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }
}

/// <summary>Plays a replay's input into a scene, frame by frame, and compares its checkpoints as the frames
/// end. The same player serves the headless host and the window.</summary>
public sealed class ReplayPlayer : IDisposable
{
    private readonly ReplayFile _file;
    private readonly Scene _scene;
    private int _next;
    private (int W, int H) _screen = (480, 800);

    public ReplayPlayer(ReplayFile file, Scene scene)
    {
        _file = file;
        _scene = scene;
        scene.FrameDone += OnFrameDone;
    }

    public ReplayOutcome Outcome { get; } = new();
    /// <summary>Past the last frame the file knows of, or diverged.</summary>
    public bool Done => Outcome.DivergedAt != null || _scene.FrameCount >= _file.LastFrame;
    /// <summary>The screen size the recorded game had by now.</summary>
    public (int W, int H) Screen => _screen;

    /// <summary>Before a frame: the sizes and input the recorded game got in it.</summary>
    public void Feed(Scene scene)
    {
        long frame = scene.FrameCount + 1;
        while (_next < _file.Events.Count && _file.Events[_next].Frame < frame) _next++;
        for (int k = _next; k < _file.Events.Count && _file.Events[k].Frame == frame; k++)
            if (_file.Events[k].Kind == "resize") _screen = (_file.Events[k].W, _file.Events[k].H);
        scene.SetScreen(_screen.W, _screen.H);
        var (vx, vy, vw, vh) = scene.Viewport;
        for (; _next < _file.Events.Count && _file.Events[_next].Frame == frame; _next++)
        {
            var e = _file.Events[_next];
            switch (e.Kind)
            {
                case "key": scene.EnqueueKey(e.Key); break;
                case "pad": scene.EnqueuePad(e.Pad); break;
                case "resize": break;
                default:
                    var kind = e.Kind == "down" ? PointerKind.Down : e.Kind == "up" ? PointerKind.Up : PointerKind.Move;
                    scene.EnqueuePointer(new PointerEvent(kind, (float)(vx + e.X / ReplayEvent.DesignW * vw), (float)(vy + e.Y / ReplayEvent.DesignH * vh)));
                    break;
            }
        }
    }

    private void OnFrameDone()
    {
        if (Outcome.DivergedAt != null) return;
        long f = _scene.FrameCount;
        Outcome.Frames = f;
        if (!_file.Checks.TryGetValue(f, out var want)) return;
        string got = ReplayCheck.Hash(_scene);
        Outcome.Checks.Add((f, got));
        if (got == want) Outcome.ChecksMatched++;
        else Outcome.DivergedAt = f;
    }

    public void Finish() => Outcome.End = ReplayCheck.EndState(_scene);

    public void Dispose() => _scene.FrameDone -= OnFrameDone;

    /// <summary>A fresh data folder holding the files the session started from.</summary>
    public static string DataFolder(ReplayFile file)
    {
        string dir = Directory.CreateTempSubdirectory("quillaby-replay-").FullName;
        foreach (var (name, text) in file.Data) File.WriteAllText(Path.Combine(dir, name), text);
        return dir;
    }

    /// <summary>The replay on the headless host at full speed. <paramref name="start"/> is the session's
    /// start as its arguments give it.</summary>
    /// <param name="atEnd">called with the scene once the replay is over, before it is closed.</param>
    public static ReplayOutcome Headless(ReplayFile file, SessionStart start, string? recordTo = null, Action<Scene>? atEnd = null)
    {
        string dir = DataFolder(file);
        try
        {
            using var host = QuillabyApp.Headless(file.Seed, dir);
            host.Scene.Web.Enabled = false;
            using var player = new ReplayPlayer(file, host.Scene);
            player.Feed(host.Scene);
            // recorded again as it plays: the same session makes the same file, whichever host plays it
            using var recorder = recordTo != null ? new ReplayRecorder(host.Scene, start, new[] { recordTo }, dir) : null;
            start.Begin(host.Scene);
            while (!player.Done)
            {
                player.Feed(host.Scene);
                host.Frame();
            }
            player.Finish();
            atEnd?.Invoke(host.Scene);
            return player.Outcome;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
