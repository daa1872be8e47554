using System.Globalization;
using Quillaby.Engine;
using Quillaby.Engine.Raylib;
using Quillaby.Testing;

namespace Quillaby.Cli;

public static class Program
{
    /// <summary>The version, set once in the project file.</summary>
    public static string Version { get; } =
        (typeof(Program).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "0")
        .Split('+')[0];

    private static string Usage => $"""
        Quillaby {Version}, a match-3 puzzle game.

        usage: Quillaby [options]            play in a window
               Quillaby levels [--json]      print the level table
               Quillaby simulate --level N|all --games G [--seed S] [--bot greedy|random|both]
                        [--json] [--jobs J] [--report FILE]
                                             bots play levels headless and print their figures
               Quillaby bench [--json] [--seed S] [--published FILE] [--startup-only]
                                             performance figures against their budgets (with a
                                             published build's start-up set against this one's)
               Quillaby pecheck FILE.exe     read back a Windows build's subsystem, icon and version
               Quillaby monkey [--minutes M] [--seed S] | monkey --replay FILE
                                             random input on random levels, headless, for M
                                             minutes of game time (default 10)
               Quillaby validate FILE... | validate --level N|all
                                             check level files: exit 0 sound, 1 problems
                                             (one line each), 2 not a level file
               Quillaby edit [FILE]          the level editor in a window
               Quillaby replay FILE [--window] [--json] [--record OUT]
                                             play a recorded session again (headless at full
                                             speed, or in the window) and compare its checkpoints
               Quillaby record-audio [--storm] [--plain] [--out FILE] [--json] [--seed S]
                                             a busy stretch played headless through the mixer,
                                             written as WAV and measured (peak, clipping, level)
               Quillaby icon --out FILE [--size N]
                                             the program's icon as a PNG, N pixels square (256);
                                             FILE.ico or FILE.icns: every size, for Windows or macOS

        options:
          --level N          open level N (1 to 56) straight away
          --level-file FILE  play the level of a level file straight away
          --seed S           fixed random seed
          --data-dir DIR     where saves and the log live
          --config-dir DIR   where settings.json lives (music, sound, the window)
          --screenshot FILE  save the window as PNG after --frames N frames, then exit
          --frames N         frames to run before the screenshot (default 60)
          --text-sizes FILE  with --screenshot: each text and digit of that frame, its height in pixels
          --size WxH         the window's size in pixels for this run (default 480x800, or the last run's)
          --mute             start with sound and music off
          --lang CODE        the game's language for this run: en, de, fr, es, pt-BR, pl, ru, zh-CN, ja
                             (default: the one chosen in Settings, else the system's)
          --record FILE      also write the session's replay to FILE (every session
                             keeps its own as last-session.replay in the data folder)
          --record-audio F   send the sound to the WAV file F instead of a device
          --platform P       phone bridge to run: android (default) or iphone
          --version          the version
          --help             this text
        """;

    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        try
        {
            return Run(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("Quillaby: " + e.Message + " (see --help)");
            return 2;
        }
    }

    internal sealed class UsageException(string message) : Exception(message);

    private static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "levels")
        {
            bool json = false;
            foreach (var a in args.Skip(1))
            {
                if (a == "--json") json = true;
                else throw new UsageException($"unknown option for levels: {a}");
            }
            var table = new GameConfig();
            table.init();
            Console.Out.Write(json ? LevelTableJson.Write(table) : LevelTableJson.WriteText(table));
            return 0;
        }

        if (args.Length > 0 && args[0] == "simulate") return Simulate.Run(args[1..]);
        if (args.Length > 0 && args[0] == "validate") return Validate.Run(args[1..]);
        if (args.Length > 0 && args[0] == "simulate-worker") return Simulate.Worker(args[1..]);
        if (args.Length > 0 && args[0] == "savestress") return SaveStress.Run(args[1..]);
        if (args.Length > 0 && args[0] == "monkey") return Monkey.Run(args[1..]);
        if (args.Length > 0 && args[0] == "bench") return Bench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "record-audio") return RecordAudio.Run(args[1..]);
        if (args.Length > 0 && args[0] == "icon") return IconCommand(args[1..]);
        if (args.Length > 0 && args[0] == "shotcheck")
        {
            if (args.Length != 2) throw new UsageException("shotcheck needs one PNG file");
            return ShotCheck.Run(args[1]);
        }

        if (args.Length > 0 && args[0] == "flatcolumns")
        {
            if (args.Length < 2) throw new UsageException("flatcolumns needs one or more PNG files");
            return FlatColumns.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "pecheck")
        {
            if (args.Length != 2) throw new UsageException("pecheck needs one Windows program");
            return PeCheck.Run(args[1]);
        }

        if (args.Length > 0 && args[0] == "replay") return ReplayCommand.Run(args[1..]);

        // "edit [FILE]" takes the window's options too
        bool edit = args.Length > 0 && args[0] == "edit";
        string? editPath = null;
        LevelData? editRecord = null;
        int editNumber = 0;
        bool givenPath = false;
        if (edit)
        {
            args = args[1..];
            if (args.Length > 0 && !args[0].StartsWith('-'))
            {
                editPath = OutputFile("edit", args[0], PathValue("edit", args[0]));
                givenPath = true;
                args = args[1..];
                // an existing file must be a level file: saving over anything else would lose it
                if (SafeFile.KindOf(editPath, followLinks: false) != FileKind.Missing)
                    editRecord = LevelFile.Read(editPath, out string why, out editNumber) ?? throw new UsageException(why);
            }
            editPath ??= NewLevelPath();
        }

        var w = ParseWindowArgs(args, out bool help);
        if (help)
        {
            Console.Out.WriteLine(Usage);
            return 0;
        }
        if (w.Version)
        {
            Console.Out.WriteLine("Quillaby " + Version);
            return 0;
        }
        var o = w.Options;
        var folders = GameFiles.Folders(o.DataDir, w.ConfigDir);
        o.DataDir = folders.Data;
        try { Directory.CreateDirectory(o.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // a file in the way, a read-only or missing drive: say so in one line rather than crash
            if (w.DataDirGiven) throw new UsageException($"--data-dir {o.DataDir} cannot be used: {e.Message}");
            Console.Error.WriteLine($"Quillaby: the data folder {o.DataDir} cannot be used: {e.Message} (give another with --data-dir)");
            return 1;
        }
        // one running copy per data folder: a second one would overwrite the first one's wins with its own
        using var folderLock = TakeFolder(o.DataDir, o.Log);
        if (folderLock == null) return 2;
        o.Log.OpenFile(Path.Combine(o.DataDir, GameFiles.Log));
        o.Log.Info("Quillaby " + Version);
        o.Art = new Art.ArtKit();
        o.LetteringShare = Art.ArtKeys.LetteringShare;
        o.Icons = () => CachedIcons(o.Cache, o.CacheKey);
        // A screenshot run shows the game as it first starts, unless it is given settings of its own.
        var settingsPath = Path.Combine(folders.Config, GameFiles.Settings);
        bool keep = o.ScreenshotPath == null || w.ConfigDir != null;
        var settings = keep ? DesktopSettings.Load(settingsPath, o.Log) : new DesktopSettings();
        // a size asked for on the command line wins over the one kept from the last run
        if (settings.Window is { } was && !w.SizeGiven)
        {
            // Larger than any screen it is likely to be on: the window opens at its usual size and the kept
            // place is then fitted to the screens the window finds (opening it as large first would bake the
            // art for that size, gigabytes of it).
            var bounded = was.Bounded();
            bool likely = bounded.Width <= WindowGeometry.LikelyScreen.W && bounded.Height <= WindowGeometry.LikelyScreen.H;
            if (likely)
            {
                o.Width = bounded.Width;
                o.Height = bounded.Height;
            }
            o.Geometry = bounded;
        }
        var start = w.Start with { Music = settings.Music, Sound = settings.Sound };
        var options = keep ? PlayerOptions.From(settings.Extra, o.Log) : new PlayerOptions();
        // A screenshot run without settings of its own speaks English unless told otherwise, whatever the machine's locale.
        string language = w.Language ?? options.Language ?? (keep ? LanguageChoice.FromSystem(Environment.GetEnvironmentVariable) : "en");
        o.Log.Info("language " + language);
        o.Characters = Texts.Characters(language) + (editPath != null ? Path.GetFileName(editPath) : "");
        o.Language = LanguageChoice.SceneName(language);
        UseCache(o, folders);
        using var host = new WindowHost(o);
        host.Scene.SetLanguage(LanguageChoice.SceneName(language));
        HostMade?.Invoke(host);
        w.Script?.Attach(host);
        if (start.FileLevel != null)
            foreach (var problem in LevelValidator.Check(start.FileLevel)) o.Log.Warn("level file: " + problem);
        // Every play session keeps its replay (the last one is replaced), and --record's file besides. The
        // editor's sessions are not played again: a replay of one could save over a level file.
        var replays = new List<string> { Path.Combine(o.DataDir, LastSessionReplay) };
        if (w.RecordPath != null) replays.Add(w.RecordPath);
        using var recorder = edit ? null : new ReplayRecorder(host.Scene, start, replays, o.DataDir);
        string dataDir = o.DataDir;
        if (recorder != null)
        {
            host.KeepReplay = atStepEnd => recorder.KeepCopy(dataDir, atStepEnd);
            // the last checkpoint holds the state the last step left, as a replay's last frame does
            host.LoopEnded += recorder.Check;
        }
        GameControl control;
        Editor.LevelEditor? editor = null;
        if (edit)
        {
            control = QuillabyApp.Boot(host.Scene, 0, start.Level ?? 1);
            PlatformOption.Apply(control, start.Platform);
            host.Scene.Frame(0);
            QuillabyApp.SetSwitches(control, settings.Music, settings.Sound);
            editor = Editor.LevelEditor.Open(control, editPath!, editRecord, editNumber);
            editor.PlaySeed = o.Seed;
            // a file named on the command line: its folder is listed by Open besides the levels folder
            if (givenPath) editor.OwnFolder = Path.GetDirectoryName(Path.GetFullPath(editPath!));
            // closing the window with unsaved changes asks first; the last line tells what became of the file
            var ed = editor;
            host.HoldClose = ed.HoldClose;
            host.ClosingWords = () => ed.ClosingWords;
            if (o.Mute)
            {
                QuillabyApp.StartMuted(control);
                host.Scene.Audio.Mute(false);
            }
        }
        else
        {
            control = start.Begin(host.Scene); // scene control's start fits the camera before the art is baked
            var game = control;
            // the editor opened from My levels may hold the window to ask about its file first
            host.HoldClose = () => game.HoldClose?.Invoke() ?? false;
            host.ClosingWords = () => "progress saved" + (game.ClosingWords?.Invoke() is { } file ? ", " + file : "");
        }
        host.Calm = () => control.Calm;
        control.GameData.Options = options;
        QuillabyApp.ApplyOptions(control);
        int languageSeen = host.Scene.LanguageChanges;
        host.BeforeFrame += _ =>
        {
            // a language chosen while playing needs its characters in the font
            if (host.Scene.LanguageChanges == languageSeen) return;
            languageSeen = host.Scene.LanguageChanges;
            host.NeedCharacters(Texts.Characters(host.Scene.Language));
        };
        host.BakeArt();
        Func<bool> done = editor == null ? () => control.QuitAsked : () => editor.WantsQuit;
        if (!keep) return host.Run(done);
        var keeper = new SettingsKeeper(settingsPath, settings, o.Log);
        // the editor's window is a designer's: its size is not the one the game opens with next time
        host.BeforeFrame += _ => keeper.Track(control.GameData.music, control.GameData.sound, edit ? null : host.Geometry(), host.Scene.Time);
        int optionsSeen = options.Changes;
        host.BeforeFrame += _ =>
        {
            if (options.Changes == optionsSeen) return;
            optionsSeen = options.Changes;
            options.WriteTo(settings.Extra);
            keeper.Save();
        };
        int code = host.Run(done);
        keeper.Flush(edit ? null : host.Geometry());
        return code;
    }

    public const string LastSessionReplay = GameFiles.LastSession;

    /// <summary>The window's options, parsed; also how a replay reads the arguments of its session.</summary>
    internal sealed record WindowArgs(WindowOptions Options, SessionStart Start, KeyScript? Script, string? RecordPath, bool DataDirGiven,
        string? ConfigDir, bool Version, bool SizeGiven)
    {
        /// <summary>The language asked for on the command line, if one was.</summary>
        public string? Language { get; init; }
    }

    internal static WindowArgs ParseWindowArgs(string[] args, out bool help)
    {
        help = false;
        bool version = false;
        var o = QuillabyApp.Window();
        int? level = null;
        int? platform = null;
        LevelData? fileLevel = null;
        KeyScript? script = null;
        string? configDir = null;
        string? record = null;
        bool sizeGiven = false;
        string? language = null;
        for (int k = 0; k < args.Length; k++)
        {
            string a = args[k];
            string Value() => k + 1 < args.Length ? args[++k] : throw new UsageException($"{a} needs a value");
            switch (a)
            {
                case "--help" or "-h":
                    help = true;
                    break;
                case "--version":
                    version = true;
                    break;
                case "--config-dir": configDir = PathValue(a, Value()); break;
                case "--level":
                    int n = Int(a, Value());
                    if (n < 1 || n > 56) throw new UsageException($"--level must be from 1 to 56, not {n}");
                    level = n;
                    break;
                case "--level-file":
                    string levelPath = Value();
                    fileLevel = LevelFile.Read(levelPath, out string fileError) ?? throw new UsageException(fileError);
                    fileLevel.name = Path.GetFileNameWithoutExtension(levelPath);
                    level = GameConfig.LevelCount + 1;
                    break;
                case "--seed": o.Seed = Int(a, Value()); break;
                case "--data-dir": o.DataDir = PathValue(a, Value()); break;
                case "--screenshot": o.ScreenshotPath = ScreenshotValue(a, Value()); break;
                case "--text-sizes":
                    string sizes = Value();
                    o.TextSizesPath = OutputFile(a, sizes, PathValue(a, sizes));
                    break;
                case "--frames":
                    o.ScreenshotFrames = Int(a, Value());
                    if (o.ScreenshotFrames < 1) throw new UsageException("--frames must be at least 1");
                    break;
                case "--size":
                    (o.Width, o.Height) = WindowSize(Value());
                    sizeGiven = true;
                    break;
                case "--mute": o.Mute = true; break;
                case "--lang":
                    string code = Value();
                    language = Texts.Languages.FirstOrDefault(l => string.Equals(l.Code, code, StringComparison.OrdinalIgnoreCase)).Code
                        ?? throw new UsageException($"--lang must be one of {string.Join(", ", Texts.Languages.Select(l => l.Code))}, not {code}");
                    break;
                case "--record-audio": o.RecordAudioPath = PathValue(a, Value()); break;
                case "--record": record = PathValue(a, Value()); break;
                case "--script":
                    script = KeyScript.Parse(NonEmpty(a, Value()), out var bad) ?? throw new UsageException(bad!);
                    break;
                case "--platform": platform = PlatformOption.TryParse(Value(), out int pf) ? pf : throw new UsageException(PlatformOption.Error); break;
                default: throw new UsageException($"unknown option: {a}");
            }
        }
        var start = new SessionStart(o.Seed, level, platform, o.Mute, args) { FileLevel = fileLevel };
        return new WindowArgs(o, start, script, record, o.DataDir != null, configDir, version, sizeGiven) { Language = language };
    }

    /// <summary>"icon --out FILE [--size N]": the icon of the desktop entry, drawn by the art kit; a FILE ending in
    /// .ico or .icns gets the Windows or macOS icon of every size those desktops use instead.</summary>
    private static int IconCommand(string[] args)
    {
        string? output = null;
        int size = 256;
        for (int k = 0; k < args.Length; k++)
        {
            string a = args[k];
            string Value() => k + 1 < args.Length ? args[++k] : throw new UsageException($"{a} needs a value");
            switch (a)
            {
                case "--out": output = Value(); break;
                case "--size":
                    size = Int(a, Value());
                    if (size < 16 || size > 1024) throw new UsageException("--size must be from 16 to 1024");
                    break;
                default: throw new UsageException($"unknown option for icon: {a}");
            }
        }
        if (output == null) throw new UsageException("icon needs --out FILE");
        output = OutputFile("--out", output, PathValue("--out", output));
        // whole or not at all, and never through a link or into a pipe at the name
        try
        {
            if (output.EndsWith(".ico", StringComparison.OrdinalIgnoreCase)) AtomicFile.Write(output, Art.ArtKit.Ico());
            else if (output.EndsWith(".icns", StringComparison.OrdinalIgnoreCase)) AtomicFile.Write(output, Art.ArtKit.Icns());
            else Art.ArtKit.WriteIconPng(output, size);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Quillaby: icon: {output} not written: {e.Message}");
            return 1;
        }
        return 0;
    }

    /// <summary>Where a new level of the editor is saved: level.json in the current folder, or the first
    /// level-N.json not taken yet.</summary>
    private static string NewLevelPath()
    {
        string dir = Directory.GetCurrentDirectory();
        string path = Path.Combine(dir, "level.json");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, "level-" + n.ToString(CultureInfo.InvariantCulture) + ".json");
        return path;
    }

    /// <summary>The data folder for this copy alone, with the temporary files a killed copy left removed; null
    /// (after one line) when another copy is running with it or the lock cannot be made. A folder that takes no
    /// new file at all (read-only) is played on without it: nothing can be saved there, so a second copy has
    /// nothing to overwrite, and the player is told that saves fail.</summary>
    public static FolderLock? TakeFolder(string dir, Log log)
    {
        var held = FolderLock.TryTake(dir, GameFiles.Lock, out bool taken, out string? error, out bool readOnly, out string? aside);
        if (held != null)
        {
            if (aside != null) log.Warn($"{GameFiles.Lock} was not a plain file; set aside as {Path.GetFileName(aside)}");
            held.Tidy(Path.Combine(dir, GameFiles.Progress), Path.Combine(dir, GameFiles.Backup));
            return held;
        }
        if (taken)
        {
            Console.Error.WriteLine($"Quillaby: the game is already running with the data folder {dir} (close it, or give another with --data-dir)");
            return null;
        }
        if (readOnly)
        {
            log.Warn($"data folder {dir} takes no new file ({error}); nothing will be saved");
            return FolderLock.None;
        }
        Console.Error.WriteLine($"Quillaby: the data folder {dir} cannot be locked: {error} (give another with --data-dir)");
        return null;
    }

    private static string NonEmpty(string opt, string v) =>
        string.IsNullOrWhiteSpace(v) ? throw new UsageException($"{opt} needs a value, not an empty text") : v;

    /// <summary>A path option's value made absolute; one line for an empty or impossible path.</summary>
    private static string PathValue(string opt, string v)
    {
        NonEmpty(opt, v);
        try { return Path.GetFullPath(v); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            throw new UsageException($"{opt} {v} is not a usable path: {e.Message}");
        }
    }

    /// <summary>A screenshot goes to a PNG file name in a folder that is there, not onto a folder.</summary>
    private static string ScreenshotValue(string opt, string v)
    {
        string full = PathValue(opt, v);
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new UsageException($"{opt} writes a PNG file: give a name ending in .png, not \"{v}\"");
        return OutputFile(opt, v, full);
    }

    /// <summary>A file the command writes: its folder must be there, and the name not a folder's.</summary>
    private static string OutputFile(string opt, string v, string full)
    {
        if (SafeFile.KindOf(full, followLinks: true) == FileKind.Directory) throw new UsageException($"{opt} {v} is a folder: give a file name");
        string? dir = Path.GetDirectoryName(full);
        if (dir != null && SafeFile.KindOf(dir, followLinks: true) != FileKind.Directory) throw new UsageException($"{opt} {v}: the folder {dir} does not exist");
        return full;
    }

    /// <summary>"WxH" within the window's smallest size and a generous largest one.</summary>
    private static (int, int) WindowSize(string v)
    {
        var p = v.Split('x');
        if (p.Length == 2 && int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w >= 240 && h >= 400 && w <= 8192 && h <= 8192)
            return (w, h);
        throw new UsageException($"--size needs WIDTHxHEIGHT from 240x400 to 8192x8192, not \"{v}\"");
    }

    private static int Int(string opt, string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : throw new UsageException($"{opt} needs a whole number, not \"{v}\"");

    /// <summary>The window's start-up work that needs no window: art and sound from the disk cache (or made
    /// and kept there), begun before the window is created.</summary>
    /// <summary>The window's icon at the sizes the desktop picks from, drawn once per build and read from the
    /// cache after that: with the art cached too, a start then never loads the drawing library at all.</summary>
    internal static IReadOnlyList<Picture> CachedIcons(DiskCache? cache, string key)
    {
        if (cache?.Read("icons", key, DecodeIcons) is { } kept) return kept;
        var made = new[] { 16, 32, 48, 64, 128 }.Select(Art.ArtKit.Icon).ToList();
        using var m = new MemoryStream();
        using (var w = new BinaryWriter(m, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(made.Count);
            foreach (var p in made)
            {
                w.Write(p.Key); w.Write(p.Width); w.Write(p.Height);
                w.Write(p.Rgba);
            }
        }
        cache?.Write("icons", key, m.ToArray());
        return made;
    }

    /// <summary>The icons of a cache entry; null where they do not add up (they are then drawn again).</summary>
    internal static List<Picture>? DecodeIcons(Stream s)
    {
        try
        {
            using var r = new BinaryReader(s, System.Text.Encoding.UTF8, leaveOpen: true);
            int count = r.ReadInt32();
            if (count is < 1 or > 16) return null;
            var icons = new List<Picture>(count);
            for (int k = 0; k < count; k++)
            {
                string name = r.ReadString();
                int w = r.ReadInt32(), h = r.ReadInt32();
                if (w is < 1 or > 1024 || h is < 1 or > 1024) return null;
                var rgba = r.ReadBytes(w * h * 4);
                if (rgba.Length != w * h * 4) return null;
                icons.Add(new Picture(name, w, h, rgba));
            }
            return s.Position == s.Length ? icons : null;
        }
        catch (EndOfStreamException) { return null; }
    }

    /// <summary>Where the art and sound cache lives when not in the player's own cache folder (the benchmark
    /// keeps one of its own, so it never reads or rebuilds the player's).</summary>
    internal static string? CacheFolder;

    /// <summary>Set by the benchmark: told of the window as soon as it exists, to watch a real start.</summary>
    internal static Action<WindowHost>? HostMade;

    public static void UseCache(WindowOptions o, AppFolders folders)
    {
        var cache = new DiskCache(CacheFolder ?? folders.Cache, o.Log);
        o.Cache = cache;
        o.CacheKey = QuillabyApp.BuildKey;
        SoundKit.Preload(cache, QuillabyApp.BuildKey);
    }

    public static string DefaultDataDir() => GameFiles.Folders().Data;
}
