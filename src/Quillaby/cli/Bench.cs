/*
 * Measures the game's performance and judges each figure against a budget. Run either reads the
 * options and hands over to Parent, or, when its first argument is --child, lets Child do one part
 * and exit. Parent starts this same program once per part through RunChild; results come back as a
 * JSON file named in the arguments, as lines on standard output, or as a speed line on standard
 * error. The *Figures methods turn them into Figure records, which ToText or ToJson prints. The
 * cache folder must be set before the first child starts, and the start-up part must be the first
 * to open a window, or its cold start would find a filled cache.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Quillaby.Engine.Raylib;

namespace Quillaby.Cli;

/// <summary>
/// `bench [--json] [--seed S] [--published FILE] [--startup-only]`: the performance figures and their budgets, measured in one run. Each part
/// runs in a child process of this same program (hidden `--child` flags), so one part's heap, JIT state or
/// window never colours another's: the busy minute headless, the same minute replayed in a window beside
/// a plain Raylib baseline, the start-up of the game and of a plain window, and a long bot session on one
/// core. Without a display an Xvfb server of its own is started for the window parts.
/// </summary>
public static partial class Bench
{
    /// <summary>
    /// Numbers travel between parent and children as text, in arguments and in output lines. Both
    /// ends have to format and parse with this culture, since a decimal comma from a local setting
    /// would break the parsing.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>
    /// The result types, DrawRun among them, hold their data in public fields, which the serializer
    /// skips by default. Without IncludeFields the parent would read back empty results.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>
    /// Minutes of game time, not of waiting: the value goes to the soak child as text, and the
    /// session's speed is its game seconds over its wall seconds.
    /// </summary>
    public const double SoakMinutes = 30;
    /// <summary>
    /// Counted rounds. StartupFigures runs one more before them, so 5 here means six starts of each
    /// kind.
    /// </summary>
    public const int StartupRuns = 5;
    public const int BusyRuns = 3;

    /// <summary>
    /// The exit code is 0 when every demanded budget was measured and met, 1 when one was missed or
    /// not measured, and 2 for wrong options. A child returns the code of its part instead.
    /// </summary>
    public static int Run(string[] args)
    {
        // The flag counts only as the first word, where RunChild and StartBare put it, so a
        // child's arguments never reach the option loop below.
        if (args.Length > 0 && args[0] == "--child") return Child(args);
        bool json = false, startupOnly = false;
        string? published = null;
        int seed = 7;
        for (int k = 0; k < args.Length; k++)
        {
            switch (args[k])
            {
                case "--json": json = true; break;
                case "--startup-only": startupOnly = true; break;
                case "--published":
                    if (k + 1 >= args.Length)
                    {
                        Console.Error.WriteLine("Quillaby: --published needs the published program (usage: bench --published FILE)");
                        return 2;
                    }
                    // Made absolute here because it is later used as the file name of a process to
                    // start, where a bare name could be searched for in other folders. The ++k
                    // steps over the value, so the loop does not take it for an option.
                    published = Path.GetFullPath(args[++k]);
                    if (!File.Exists(published))
                    {
                        Console.Error.WriteLine("Quillaby: no published program at " + published);
                        return 2;
                    }
                    break;
                case "--seed":
                    // The length test comes first, so a trailing --seed never reads past the end.
                    // With "--seed 12" at k = 0, ++k reads index 1 and the loop goes on at 2.
                    if (k + 1 >= args.Length || !int.TryParse(args[++k], NumberStyles.Integer, Inv, out seed))
                    {
                        Console.Error.WriteLine("Quillaby: --seed needs a whole number (usage: bench [--json] [--seed S])");
                        return 2;
                    }
                    break;
                default:
                    Console.Error.WriteLine($"Quillaby: unknown option for bench: {args[k]} (usage: bench [--json] [--seed S] [--published FILE] [--startup-only])");
                    return 2;
            }
        }
        return Parent(json, seed, published, startupOnly);
    }

    // ------------------------------------------------------------------ the children

    /// <summary>The environment variable through which the benchmark hands its children its own cache folder.</summary>
    private const string CacheVariable = "QUILLABY_BENCH_CACHE";

    /// <summary>
    /// The arguments are laid out as --child, the part's name, then its own values from index 2 on.
    /// A missing or unreadable value throws, which ends the process with a code other than 0, and
    /// the parent then notes the part as failed.
    /// </summary>
    private static int Child(string[] args)
    {
        string kind = args.Length > 1 ? args[1] : "";
        // Taken over before any part runs. An empty or relative value is ignored, and
        // Program.CacheFolder then keeps what it had.
        if (Environment.GetEnvironmentVariable(CacheVariable) is { Length: > 0 } cache && Path.IsPathFullyQualified(cache)) Program.CacheFolder = cache;
        string Arg(int i) => i < args.Length ? args[i] : throw new ArgumentException("bench child: missing argument");
        switch (kind)
        {
            case "logic":
            {
                int seed = int.Parse(Arg(2), Inv);
                var run = MeasureBusyMinute(seed, BusyRuns);
                // The player's acts go beside the JSON in a text file, one line each. The draw
                // part finds them by the same ".acts" ending, so the two cases have to change
                // together.
                File.WriteAllLines(Arg(3) + ".acts", run.Acts.Select(a => a.Line()));
                File.WriteAllText(Arg(3), JsonSerializer.Serialize(run, Json));
                return 0;
            }
            case "draw":
            {
                // Here argument 3 is the output of the logic part, 4 this part's own output and 5
                // its data folder. The logic part must have finished first, since its seed, acts
                // and checksums are what make the replay the same game.
                int seed = int.Parse(Arg(2), Inv);
                var busy = JsonSerializer.Deserialize<BusyRun>(File.ReadAllText(Arg(3)), Json)!;
                var acts = File.ReadAllLines(Arg(3) + ".acts").Select(Act.Parse).ToList();
                // The checksums let the replay compare its state with the headless run once every
                // 60 frames. The last argument makes it start a bare window too, with the atlases
                // exported to a folder named after the output file.
                var run = ReplayInWindow(seed, acts, busy.Sums, Arg(5), Arg(4) + ".bare");
                File.WriteAllText(Arg(4), JsonSerializer.Serialize(run, Json));
                return 0;
            }
            case "startup-game":
                StartGameWindow(Arg(2));
                return 0;
            case "startup-real":
                // The exit code is the one the game's own entry returns, not a fixed 0.
                return StartRealGame(Arg(2), Arg(3));
            // Parent never asks for this part: StartBare starts it from within the draw part and
            // feeds it through its standard input. The values are the atlas folder, the width and
            // the height.
            case "draw-bare":
                // the exact calls of the game's frames, as they come, in a window of Raylib's defaults
                WindowHost.BareReplay(Console.OpenStandardInput(), Console.Out, Arg(2), int.Parse(Arg(3), Inv), int.Parse(Arg(4), Inv));
                return 0;
            case "startup-plain":
                StartPlainWindow(bare: false);
                return 0;
            case "startup-bare":
                StartPlainWindow(bare: true);
                return 0;
            case "idle":
                IdleWindow(Arg(2));
                return 0;
            case "input":
                InputWindow(Arg(2), int.Parse(Arg(3), Inv));
                return 0;
            case "idle-play":
                IdleWindow(Arg(2), IdlePlayLevel);
                return 0;
            case "soak":
            {
                var run = Soak(int.Parse(Arg(2), Inv), double.Parse(Arg(3), Inv));
                File.WriteAllText(Arg(4), JsonSerializer.Serialize(run, Json));
                return 0;
            }
            default:
                Console.Error.WriteLine("Quillaby: unknown bench part: " + kind);
                return 2;
        }
    }

    // ------------------------------------------------------------------ the parent

    private sealed record Figure(string Key, string Label, string Unit, double Value, double? Plain, double? Ratio,
        string Budget, bool? Pass, string Note = "");

    /// <summary>
    /// Runs the parts one after another, so that they do not compete for the processor while being
    /// timed. A part that fails leaves a note and no figure, and the rest still run; the gap shows
    /// up in the list of missing keys at the end.
    /// </summary>
    private static int Parent(bool json, int seed, string? published, bool startupOnly)
    {
        // The random name keeps two benchmark runs at the same time out of each other's files and
        // cache.
        string work = Path.Combine(Path.GetTempPath(), "quillaby-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        // A cache of its own, empty at first: the first start below finds it cold, every later part warm.
        _cache = Path.Combine(work, "cache");
        Process? xvfb = null;
        var figures = new List<Figure>();
        var notes = new List<string>();
        try
        {
            string? display = Environment.GetEnvironmentVariable("DISPLAY");
            // An empty DISPLAY counts as none. StartXvfb sets the variable to null when it fails,
            // so from here on a display that is not null means the window parts can run.
            if (string.IsNullOrEmpty(display))
            {
                xvfb = StartXvfb(out display);
                if (xvfb == null) notes.Add("no display and no Xvfb found: the window parts were not measured");
            }

            if (Environment.GetEnvironmentVariable("QX_INPUT_ONLY") == "1") { InputFigures(work, display!, figures, notes); goto done; }
            // Both switches run a few parts and jump to the end of the try block. The report is
            // still judged as a whole there, so budgeted keys that were not filled count as
            // missing and the exit code is 1.
            if (Environment.GetEnvironmentVariable("QX_IDLE_ONLY") == "1") { IdleFigures(work, display!, figures, notes); IdlePlayFigure(work, display!, figures, notes); goto done; }
            if (startupOnly)
            {
                // With no display nothing is measured, and the demanded start-up keys are then
                // reported as missing rather than passed.
                if (display != null)
                {
                    Progress("start-up, game and plain window" + (published != null ? ", and the published build" : ""));
                    StartupFigures(work, display, figures, notes, published);
                }
                goto done;
            }
            Progress("busy minute, headless");
            string logicOut = Path.Combine(work, "logic.json");
            // The null display only means that RunChild leaves DISPLAY as it is. The file this
            // part writes is read again by the draw part, and the busy result also supplies a note
            // to the soak figures.
            var busy = RunPart<BusyRun>(new[] { "logic", seed.ToString(Inv), logicOut }, null, null, logicOut, notes);
            if (busy != null) LogicFigures(busy, figures);

            // Start-up is measured before the draw part but reported after it, so its figures wait
            // in a list of their own until the draw figures have been added.
            var startup = new List<Figure>();
            if (display != null)
            {
                // First, so that the window parts after it find the art and sound cached as a player's
                // second and later starts do (its first round, not counted, fills the cache).
                Progress("start-up, game and plain window" + (published != null ? ", and the published build" : ""));
                StartupFigures(work, display, startup, notes, published);
            }

            // Without a busy result there are no acts or checksums to replay, so the draw part is
            // skipped even when a display is there.
            if (display != null && busy != null)
            {
                Progress("busy minute, window, plain baseline and bare window in turn");
                string drawOut = Path.Combine(work, "draw.json"), drawData = Path.Combine(work, "draw-data");
                Directory.CreateDirectory(drawData);
                var draw = RunPart<DrawRun>(new[] { "draw", seed.ToString(Inv), logicOut, drawOut, drawData }, display, null, drawOut, notes);
                if (draw != null)
                {
                    DrawFigures(draw, figures, notes);
                    // The two lengths are equal only when the bare window ran, since BareMs stays
                    // empty otherwise. This keeps averages and ratios from being taken over an
                    // empty array.
                    if (draw.BareMs.Length == draw.GameMs.Length) BareDrawFigure(draw, draw.BareMs, figures);
                }
            }
            figures.AddRange(startup);

            if (display != null)
            {
                Progress($"the game left alone, on the menu and minimised, {IdleSeconds:0} s each");
                IdleFigures(work, display, figures, notes);
                Progress($"the game left alone in a level, {IdleSeconds:0} s");
                IdlePlayFigure(work, display, figures, notes);
                Progress($"input through the X server: {LatencyTrials} clicks to the picture, {TapsPerHold} short taps of each hold on the menu and in play");
                InputFigures(work, display, figures, notes);
            }

            Progress($"{SoakMinutes:0} minutes of bot play, headless, one core");
            string soakOut = Path.Combine(work, "soak.json");
            // Null when taskset is not installed. The session then runs unpinned and the figure's
            // note says so.
            string? core = OneCore();
            var soak = RunPart<SoakRun>(new[] { "soak", seed.ToString(Inv), SoakMinutes.ToString(Inv), soakOut }, null, core, soakOut, notes);
            if (soak != null) SoakFigures(soak, busy, core, figures);

            Progress("the simulate command, one job, one core");
            SimulateFigure(core, figures, notes);
            Progress("the simulate command, one job, then one a core");
            SimScalingFigure(figures, notes);
            // A label needs a statement after it, hence the empty one. The jumps land inside the
            // try block, so the server is stopped and the work folder removed on this path too.
            done:;
        }
        finally
        {
            if (xvfb != null)
            {
                // The server may end between the HasExited test and Kill, which then throws
                // InvalidOperationException. That is the state wanted here, so it is swallowed.
                try { if (!xvfb.HasExited) { xvfb.Kill(); xvfb.WaitForExit(2000); } }
                catch (InvalidOperationException) { }
                xvfb.Dispose();
            }
            // A file that is still held or may not be deleted only leaves the temporary folder
            // behind; the figures already measured are still printed.
            try { Directory.Delete(work, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }

        // A start-up-only run is held just to the keys beginning with "startup.". The key
        // memory.first_start_ratio is measured in such a run but not demanded, although it still
        // fails the run when it is measured and over its limit.
        var missing = (startupOnly ? Budgeted.Where(k => k.StartsWith("startup.", StringComparison.Ordinal)) : Budgeted)
            .Where(k => !figures.Any(f => f.Key == k)).ToList();
        // Pass is null for a figure without a budget, and null is not false, so such figures never
        // fail the run. Notes have no say in the result either.
        bool all = figures.All(f => f.Pass != false) && missing.Count == 0;
        Console.Out.Write(json ? ToJson(figures, notes, missing, all, seed) : ToText(figures, notes, missing, all));
        return all ? 0 : 1;
    }

    /// <summary>The figures that carry a budget; one not measured means not every budget is met.</summary>
    private static readonly string[] Budgeted =
    {
        "logic.p99_ms", "logic.worst_ms", "draw.frame_mean_ms", "draw.fps", "draw.ratio_bare", "draw.fill_ratio", "draw.text_share_pct", "memory.ratio_minimal",
        "startup.first_menu_frame_s", "startup.ratio", "startup.ratio_bare", "startup.ratio_minimal", "memory.first_start_ratio",
        "sim.game_s_per_wall_s", "sim.scaling", "alloc.busy_bytes_per_frame", "alloc.busy_worst_bytes_per_frame", "alloc.steady_bytes_per_frame", "memory.ws_growth_pct",
        "idle.menu_cpu_pct", "idle.minimised_cpu_pct", "idle.play_cpu_pct",
    };

    /// <summary>The cache folder of this run's children.</summary>
    private static string? _cache;

    /// <summary>
    /// Goes to standard error so that standard output holds only the report, which with --json has
    /// to parse as one document.
    /// </summary>
    private static void Progress(string what) => Console.Error.WriteLine("bench: " + what + " ...");

    // ------------------------------------------------------------------ figures

    private static void LogicFigures(BusyRun b, List<Figure> figures)
    {
        var ms = b.FrameMs;
        double p99 = Percentile(ms, 0.99), worst = ms.Max();
        figures.Add(new Figure("logic.mean_ms", "logic per frame, mean", "ms", ms.Average(), null, null, "", null,
            $"level {BusyLevel}, {ms.Length} frames, {b.Swaps} bonus swaps, {b.Blasts} blast chains by hand, level opened again {b.Reopens} time(s); blasts heard: area {b.AreaBlasts}, row or column {b.LineBlasts}, colour {b.ColourBlasts}, hole {b.HoleBlasts}; per frame the median of {b.Runs} runs after a warm-up"));
        // For a figure with an upper limit and no plain baseline, the ratio column is the value
        // over that limit: 0.20 ms against 0.25 shows 0.80. Keep the divisor, the budget text and
        // the test in step, as nothing ties them together.
        figures.Add(new Figure("logic.p99_ms", "logic per frame, 99th percentile", "ms", p99, null, p99 / 0.25, "<= 0.25", p99 <= 0.25));
        // The exact comparison is sound because worst is itself one of the elements. With equal
        // worst frames the first is named; frame 1830 is given as 30.5 s into the minute.
        int worstAt = Array.IndexOf(ms, worst);
        figures.Add(new Figure("logic.worst_ms", "logic per frame, worst", "ms", worst, null, worst / 4, "< 4", worst < 4,
            $"frame {worstAt} ({worstAt / 60.0:0.0} s into the minute){SaveWords(b, worstAt)}; worst single frame of any run {b.RawWorstMs:0.000} ms"));
        double perFrame = b.AllocTotal / (double)ms.Length;
        figures.Add(new Figure("alloc.busy_bytes_per_frame", "allocated per frame, busy minute", "B", perFrame, null, perFrame / 1024, "<= 1024", perFrame <= 1024,
            $"{b.Gen0} gen-0 collections in the minute, {b.GcPauseMs:0.0} ms paused; the minute: {string.Join(", ", b.Story)}"));
        // A short burst can hide in the mean. If 300 of 3600 frames allocate 2048 B each and the
        // others nothing, the mean is about 171 B and passes, while the slice holding the burst
        // gives 2048 B and fails.
        var (slice, at) = WorstSlice(b.FrameAlloc, SliceFrames);
        figures.Add(new Figure("alloc.busy_worst_bytes_per_frame", "allocated per frame, busy minute's worst 5 s", "B", slice, null, slice / 1024, "<= 1024", slice <= 1024,
            $"the 5-s slice from {at / 60.0:0} s; mean {perFrame:0} B a frame"));
    }

    /// <summary>What the note says of a frame's saves: the progress is written durably on the game's thread, so a
    /// frame that saves waits for the disk (a shared one most of all); the worst frame that did not save is given too.</summary>
    private static string SaveWords(BusyRun b, int at)
    {
        // The writes are looked up by frame index, so the two arrays must be equally long. If they
        // are not, or there are none, the note says nothing about saves.
        if (b.FrameWrites.Length != b.FrameMs.Length || b.FrameWrites.Length == 0) return "";
        int saving = b.FrameWrites.Count(w => w > 0);
        // DefaultIfEmpty gives 0 when every frame wrote, where Max would otherwise throw on an
        // empty sequence.
        double quiet = Enumerable.Range(0, b.FrameMs.Length).Where(f => b.FrameWrites[f] == 0).Select(f => b.FrameMs[f]).DefaultIfEmpty(0).Max();
        string here = b.FrameWrites[at] > 0 ? $", {b.FrameWrites[at]} durable write(s) of the progress in it" : ", no write in it";
        return string.Create(Inv, $"{here}; {saving} frame(s) of the minute wrote, the worst of the others {quiet:0.000} ms");
    }

    private static void DrawFigures(DrawRun d, List<Figure> figures, List<string> notes)
    {
        // Both averages cover the same frames, drawn in turn in one window, so a slow spell of the
        // machine weighs on both. A game mean of 6 ms against 4 ms plain is 1.5 and just passes.
        double game = d.GameMs.Average(), plain = d.PlainMs.Average();
        figures.Add(new Figure("draw.frame_mean_ms", "frame time in the window, mean", "ms", game, plain, game / plain, "ratio <= 1.5",
            game / plain <= 1.5, $"{d.Width} x {d.Height}, {d.Quads.Average():0} quads and {d.Texts.Average():0.0} texts a frame on average (most {d.Quads.Max()} and {d.Texts.Max()}), {d.Outlined.Average():0.0} of the texts outlined ({d.FromPictures} outlined texts drawn from their picture in the minute, {d.PicturesMade} pictures made); the plain loop makes the same draw calls, each text once"));
        double gp99 = Percentile(d.GameMs, 0.99), pp99 = Percentile(d.PlainMs, 0.99);
        figures.Add(new Figure("draw.frame_p99_ms", "frame time in the window, 99th percentile", "ms", gp99, pp99, gp99 / pp99, "", null));
        // Taken from the mean frame time, so it says how many such frames would fit in a second:
        // 12.5 ms gives 80. The ratio is therefore the inverse of the frame time's, and a higher
        // one is better.
        double fps = 1000 / game, pfps = 1000 / plain;
        figures.Add(new Figure("draw.fps", "frames a second in the window, busy minute", "fps", fps, pfps, fps / pfps, ">= 60", fps >= 60,
            $"slowest second {SlowestSecondFps(d.GameMs):0} fps (plain {SlowestSecondFps(d.PlainMs):0}); logic share {d.LogicMs.Average():0.00} ms"));
        // A replay that strayed from the headless game is only noted and does not fail the run.
        // Read this note first when draw figures look odd, since the frames timed may not be those
        // of the busy minute.
        if (d.SumMismatches > 0) notes.Add($"the window replay left the headless game in {d.SumMismatches} of 60 seconds");
        if (d.CountMismatches > 0) notes.Add($"the plain copy differed in its counts on {d.CountMismatches} frames");
        double peak = d.PeakWs / 1048576.0;
        figures.Add(new Figure("memory.peak_ws_mb", "peak working set, game in the window", "MB", peak, null, null, "", null,
            "no budget of its own: what these frames need depends on the renderer; see memory.ratio_minimal"));
        // At 480 x 800 the window has 384000 pixels; a mean of 576000 filled gives 1.5, within the
        // limit, and a ratio column of 0.94. The cast makes the product and the division
        // floating-point.
        double fill = d.Filled.Average() / ((double)d.Width * d.Height);
        figures.Add(new Figure("draw.fill_ratio", "pixels filled a frame / the window's pixels, busy minute", "x", fill, null, fill / 1.6, "<= 1.6", fill <= 1.6,
            $"quads as placed, clipped to the picture; texts as their boxes, each outline pass counted; most {d.Filled.Max() / ((double)d.Width * d.Height):0.00} in one frame"));
    }

    private static void BareDrawFigure(DrawRun d, double[] bare, List<Figure> figures)
    {
        if (d.BareQuadsMs.Length == bare.Length && bare.Length > 0)
        {
            // If all the calls took 1000 ms over the minute and the quads alone 960, text took 4
            // %, shown as 0.80 of the limit. Timing noise can make the quads-only pass the slower
            // one, and Max then gives 0 instead of a negative share.
            double all = bare.Sum(), quadsOnly = d.BareQuadsMs.Sum(), share = Math.Max(0, (all - quadsOnly) * 100 / all);
            figures.Add(new Figure("draw.text_share_pct", "share of a busy frame spent drawing text", "%", share, null, share / 5, "<= 5", share <= 5,
                $"the bare window draws each frame's calls as the game made them ({all / bare.Length:0.00} ms a frame), then the same frame without its texts ({quadsOnly / bare.Length:0.00} ms); the difference over the whole"));
        }
        // The peak stays 0 when the bare window's closing line was not read. The figure is then
        // left out, and its key turns up among those not measured.
        if (d.BarePeakWs > 0)
        {
            double ratio = d.PeakWs / (double)d.BarePeakWs;
            figures.Add(new Figure("memory.ratio_minimal", "peak working set, game / a minimal replay of its draw calls", "x", ratio, null, ratio / 1.08, "<= 1.08", ratio <= 1.08,
                $"game in the window {d.PeakWs / 1048576.0:0} MB (with its plain baseline); the bare window with the same atlases and fonts, read outside the collected heap and let go once uploaded, drawing the same calls: {d.BarePeakWs / 1048576.0:0} MB"));
        }
        double game = d.GameMs.Average(), b = bare.Average();
        figures.Add(new Figure("draw.ratio_bare", "frame time in the window / bare window", "x", game / b, null, game / b, "<= 1.25",
            game / b <= 1.25, $"game {game:0.00} ms a frame, logic included; a window of Raylib's defaults (another process, taking turns with the game frame by frame) drawing the game's exact calls of each frame, outline passes too, {b:0.00} ms, {bare.Length} frames"));
    }

    /// <summary>
    /// Each round starts every kind of window once, so a change in the machine's load touches all
    /// of them alike, and the medians are compared afterwards. A start that gave no first frame
    /// drops out of its own list only.
    /// </summary>
    private static void StartupFigures(string work, string display, List<Figure> figures, List<string> notes, string? published)
    {
        var game = new List<double>();
        var pub = new List<double>();
        var plain = new List<double>();
        var bare = new List<double>();
        var real = new List<double>();
        var warmPeaks = new List<double>();
        var coldPeak = new List<double>();
        var phases = new List<Dictionary<string, double>>();
        for (int k = 0; k <= StartupRuns; k++)
        {
            // The first round warms the disk cache and is not counted for time; its real start, first of all
            // the bench's window parts, finds the bench's own cache empty: a player's first start.
            string data = Path.Combine(work, "start-" + k.ToString(Inv)), config = Path.Combine(work, "config-" + k.ToString(Inv));
            Directory.CreateDirectory(data);
            Directory.CreateDirectory(config);
            // The bench's own start of the game gets this subfolder as its data folder, which
            // keeps its files apart from those of the real start in the same round.
            Directory.CreateDirectory(Path.Combine(data, "game"));
            // This start must stay ahead of the next one: startup-game uses the same cache and
            // would fill it, and the cold peak of round 0 would then be a warm one.
            double? r = FirstFrame(new[] { "startup-real", data, config }, display, notes, null, peaks: k == 0 ? coldPeak : warmPeaks);
            // Passing null in round 0 makes FirstFrame drop the phase line, so the phase medians
            // cover the same rounds as the times.
            double? g = FirstFrame(new[] { "startup-game", Path.Combine(data, "game") }, display, notes, k == 0 ? null : phases);
            double? p = FirstFrame(new[] { "startup-plain" }, display, notes, null);
            double? b = FirstFrame(new[] { "startup-bare" }, display, notes, null);
            // The published build on a data folder and a cache of its own, warmed by its first round as the game's is.
            double? u = null;
            if (published != null)
            {
                string pubData = Path.Combine(work, "start-published-" + k.ToString(Inv));
                Directory.CreateDirectory(pubData);
                u = FirstFrame(new[] { "startup-game", pubData }, display, notes, null, published);
            }
            if (k == 0) continue;
            if (r != null) real.Add(r.Value);
            if (g != null) game.Add(g.Value);
            if (u != null) pub.Add(u.Value);
            if (p != null) plain.Add(p.Value);
            if (b != null) bare.Add(b.Value);
        }
        // The cold peak exists once at most, from round 0. If that start printed no peak the ratio
        // is left out, as no later round could stand in for it.
        if (coldPeak.Count == 1 && warmPeaks.Count > 0)
        {
            double cold = coldPeak[0], warm = Median(warmPeaks), ratio = cold / warm;
            figures.Add(new Figure("memory.first_start_ratio", "peak working set, first start / a later one", "x", ratio, null, ratio / 1.25, "<= 1.25",
                ratio <= 1.25, $"the real start to {RealStartFrames} frames: with an empty cache {cold / 1048576.0:0} MB, warm {warm / 1048576.0:0} MB (median of {warmPeaks.Count})"));
        }
        // The figures below all need these three medians. The memory figure above does not, so it
        // is added before this return can skip it.
        if (game.Count == 0 || plain.Count == 0 || bare.Count == 0) return;
        double gm = Median(game), pm = Median(plain), bm = Median(bare);
        // The first counted round sets which phases are listed and in what order. Each median is
        // taken over the rounds that reported that phase.
        string split = phases.Count == 0 ? "" : "; median ms: " + string.Join(", ",
            phases[0].Keys.Select(key => key + " " + Median(phases.Where(d => d.ContainsKey(key)).Select(d => d[key]).ToList()).ToString("0", Inv)));
        // The budget applies to the seconds themselves, while the ratio column compares with the
        // plain window; a ratio above 1 is expected here and decides nothing.
        figures.Add(new Figure("startup.first_menu_frame_s", "start-up to the first menu frame", "s", gm, pm, gm / pm, "< 0.45",
            gm < 0.45, $"median of {game.Count}; range {game.Min():0.000} to {game.Max():0.000} s{split}"));
        figures.Add(new Figure("startup.ratio", "start-up, game / plain window", "x", gm / pm, null, gm / pm, "<= 3", gm / pm <= 3,
            "plain: a Raylib window with the game's flags"));
        figures.Add(new Figure("startup.ratio_bare", "start-up, game / bare window", "x", gm / bm, null, gm / bm, "<= 2.0", gm / bm <= 2.0,
            $"bare: a Raylib window of its default flags, median {bm:0.000} s (range {bare.Min():0.000} to {bare.Max():0.000})"));
        if (real.Count > 0)
        {
            double rm = Median(real);
            // The value is the ratio of the two medians, and the ratio column divides it again by
            // its limit: 0.54 s over 0.36 s is 1.5, shown as 0.83.
            figures.Add(new Figure("startup.ratio_minimal", "start-up through the game's own entry / bare window", "x", rm / bm, null, rm / bm / 1.8, "<= 1.8", rm / bm <= 1.8,
                $"the game as a player starts it (lock, settings, replay recorder, warm cache), median {rm:0.000} s (range {real.Min():0.000} to {real.Max():0.000}); bare {bm:0.000} s"));
        }
        if (published == null) return;
        if (pub.Count == 0)
        {
            notes.Add("failed: the published build gave no first frame");
            return;
        }
        double um = Median(pub);
        var (self, _) = Simulate.SelfCommand();
        // The baseline column holds this build's median here, not the plain window's, so a ratio
        // above 1 means the published build starts more slowly. It carries no budget.
        figures.Add(new Figure("startup.published_first_frame_s", "start-up to the first menu frame, published build", "s", um, gm, um / gm, "", null,
            $"median of {pub.Count}, range {pub.Min():0.000} to {pub.Max():0.000} s: {Path.GetFileName(published)} against this build ({Path.GetFileName(self)}), rounds taken in turn"));
    }

    private static void SoakFigures(SoakRun s, BusyRun? busy, string? core, List<Figure> figures)
    {
        // A lower limit, so the ratio column reads the other way from the capped figures: 6000
        // game seconds a wall second shows 2.00 and passes, and anything under 1 fails.
        double speed = s.GameSeconds / s.WallSeconds;
        figures.Add(new Figure("sim.game_s_per_wall_s", "simulation, game seconds a wall second", "x", speed, null, speed / 3000, ">= 3000",
            speed >= 3000, $"{s.GameSeconds / 60:0.0} game minutes, {s.Games} games, {(core != null ? "pinned to core " + core : "not pinned: no taskset")}; {s.GameSeconds / Math.Max(1e-9, s.CpuSeconds):0} game s a processor second ({s.CpuSeconds:0.00} s of processor in {s.WallSeconds:0.00} s)"));
        // The floor of one frame keeps a session without steady frames from dividing by zero. The
        // floor on the minutes below does the same for the collections.
        double perFrame = s.SteadyAlloc / (double)Math.Max(1, s.SteadyFrames);
        figures.Add(new Figure("alloc.steady_bytes_per_frame", "allocated per frame, steady play", "B", perFrame, null, perFrame / 512, "<= 512",
            perFrame <= 512, $"minutes 1 to {s.GameSeconds / 60:0} of bot play, {s.SteadyFrames} frames"));
        double gen0 = s.SteadyGen0 / Math.Max(1e-9, s.SteadyMinutes);
        figures.Add(new Figure("gc.gen0_per_minute", "gen-0 collections a minute of play", "/min", gen0, null, null, "", null,
            busy != null ? $"busy minute: {busy.Gen0}" : ""));
        // Going from 100 MB to 108 MB is 8 %, shown as 0.80 of the limit. A session that ends
        // smaller gives a negative growth and passes.
        double growth = (s.RetainedEnd - s.Retained1) * 100.0 / s.Retained1;
        figures.Add(new Figure("memory.ws_growth_pct", $"working set held, minute {s.GameSeconds / 60:0} against minute 1", "%", growth, null, growth / 10, "<= 10",
            growth <= 10, $"{s.Retained1 / 1048576.0:0.0} -> {s.RetainedEnd / 1048576.0:0.0} MB once the collector gave back its free memory (before that {s.Ws1 / 1048576.0:0.0} MB at minute 1); managed heap {s.Heap1 / 1048576.0:0.0} -> {s.HeapEnd / 1048576.0:0.0} MB"));
        figures.Add(new Figure("memory.peak_ws_headless_mb", "peak working set, headless session", "MB", s.PeakWs / 1048576.0, null, null, "", null));
    }

    /// <summary>The simulator's own speed line: every level once with the random bot, one job, one core.</summary>
    private static void SimulateFigure(string? core, List<Figure> figures, List<string> notes)
    {
        // The false for benchPart leaves out the bench and --child words, so the child runs the
        // ordinary simulate command. Its speed is read from standard error, not from a result
        // file.
        var (code, _, err) = RunChild(new[] { "simulate", "--level", "all", "--games", "1", "--bot", "random", "--jobs", "1" }, null, core, 600, benchPart: false);
        // This has to match the wording simulate prints, so a change there must be made here as
        // well. Without a match the run only gains a note: the key is not among the budgeted ones,
        // though a measured speed below 300 does fail.
        var m = System.Text.RegularExpressions.Regex.Match(err, @"([0-9]+) game s in ([0-9.]+) wall s with 1 job\(s\): ([0-9]+) game s per wall s per job");
        if (code != 0 || !m.Success)
        {
            notes.Add($"the simulate command gave no speed line (exit {code}): {LastLine(err)}");
            return;
        }
        double speed = double.Parse(m.Groups[3].Value, Inv);
        figures.Add(new Figure("sim.simulate_game_s_per_wall_s", "simulate command, game seconds a wall second", "x", speed, null, speed / 300, ">= 300",
            speed >= 300, $"simulate --level all --games 1 --bot random --jobs 1: {m.Groups[1].Value} game s in {m.Groups[2].Value} s, {(core != null ? "pinned to core " + core : "not pinned")}"));
    }

    /// <summary>Frames of a slice of the busy minute that allocation is judged over.</summary>
    public const int SliceFrames = 5 * 60;

    /// <summary>The highest mean per frame of any whole slice of <paramref name="frames"/> frames, slices
    /// laid end to end from the first frame (a shorter rest is left out unless it is all there is), and the
    /// first frame of that slice.</summary>
    internal static (double perFrame, int at) WorstSlice(IReadOnlyList<long> values, int frames)
    {
        if (values.Count == 0) return (0, 0);
        double worst = double.MinValue;
        int at = 0;
        // The s == 0 test lets a list shorter than one slice through once. With slices of 300, 700
        // values give those starting at 0 and 300 and leave out the last 100, while 200 values
        // give one slice of 200.
        for (int s = 0; s == 0 || s + frames <= values.Count; s += frames)
        {
            int n = Math.Min(frames, values.Count - s);
            long sum = 0;
            for (int k = s; k < s + n; k++) sum += values[k];
            double mean = sum / (double)n;
            // The strict comparison keeps the earliest of equally bad slices.
            if (mean > worst) { worst = mean; at = s; }
        }
        return (worst, at);
    }

    /// <summary>Games a bot plays per level in the one-job run of <see cref="SimScalingFigure"/>; the all-cores
    /// run plays as many on each core.</summary>
    public const int ScalingGamesPerLevel = 4;

    /// <summary>The simulate command on every core against one core: its throughput over the one-job run's,
    /// divided by the cores (1 is perfect scaling). Each core gets the one job's work, so both runs last about as
    /// long and carry one warm-up each: the same games spread thin over 15 cores would time the warm-up.</summary>
    private static void SimScalingFigure(List<Figure> figures, List<string> notes)
    {
        int cores = Environment.ProcessorCount;
        // Read before the runs start, because they load the cores themselves and would drown what
        // other programs were doing.
        string load = LoadAverage();
        (double gameS, double wall)? Speed(int games, int jobs)
        {
            // No core is named, since pinning would hold all the jobs on one. The seed is fixed,
            // so the figure does not follow the benchmark's --seed.
            var (code, _, err) = RunChild(new[] { "simulate", "--level", "all", "--games", games.ToString(Inv), "--bot", "random", "--jobs", jobs.ToString(Inv), "--seed", "3" }, null, null, 900, benchPart: false);
            var m = System.Text.RegularExpressions.Regex.Match(err, @"([0-9]+) game s in ([0-9.]+) wall s with ([0-9]+) job\(s\)");
            if (code == 0 && m.Success) return (double.Parse(m.Groups[1].Value, Inv), double.Parse(m.Groups[2].Value, Inv));
            notes.Add($"the simulate command gave no speed line (exit {code}, {jobs} jobs): {LastLine(err)}");
            return null;
        }
        var one = Speed(ScalingGamesPerLevel, 1);
        // When the one-job run failed there is nothing to compare with, so the long run on every
        // core is not started.
        var all = one == null ? null : Speed(ScalingGamesPerLevel * cores, cores);
        if (one is not { } o || all is not { } a) return;
        // For example, 1200 game seconds in 4 s is 300 a second for one job; 9600 in 5 s on 8
        // cores is 1920. That is 6.4 times as fast, and over 8 cores 0.8, which just passes.
        double scaling = SimScaling(o.gameS, o.wall, a.gameS, a.wall, cores);
        figures.Add(new Figure("sim.scaling", "simulate on every core / one core, per core", "x", scaling, null, scaling / 0.8, ">= 0.8", scaling >= 0.8,
            $"simulate --level all --bot random --seed 3: one job --games {ScalingGamesPerLevel} {o.gameS / o.wall:0} game s a wall s ({o.wall:0.0} s), {cores} jobs --games {ScalingGamesPerLevel * cores} {a.gameS / a.wall:0} ({a.wall:0.0} s), not pinned; one-minute load average {load} before"));
    }

    /// <summary>The one-minute load average, "?" where the system does not tell: a shared machine's cores are not all ours.</summary>
    private static string LoadAverage()
    {
        // A system without this file raises a kind of IOException, which gives "?". The value is
        // only quoted in a note, so it stays text.
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "?"; }
    }

    /// <summary>Throughput on <paramref name="cores"/> jobs over throughput on one, divided by the cores.</summary>
    internal static double SimScaling(double oneGameS, double oneWall, double allGameS, double allWall, int cores) =>
        allGameS / allWall / (oneGameS / oneWall) / cores;

    /// <summary>
    /// Takes the value at a rank and never blends two neighbours, so the result is one that was
    /// really measured. For q = 0.99 and 10 values, Ceiling(9.9) - 1 is index 9, the largest. The
    /// list must not be empty, as Clamp throws when its upper bound is -1.
    /// </summary>
    internal static double Percentile(IReadOnlyList<double> values, double q)
    {
        // Sorts a copy, because callers go on using the array in frame order.
        var s = values.ToArray();
        Array.Sort(s);
        int k = Math.Clamp((int)Math.Ceiling(q * s.Length) - 1, 0, s.Length - 1);
        return s[k];
    }

    /// <summary>
    /// With an even count this is the lower of the two middle values: for 4 values the index is 1,
    /// the second smallest.
    /// </summary>
    private static double Median(List<double> v) => Percentile(v, 0.5);

    /// <summary>The fewest frames any second of the minute would fit at these frame times.</summary>
    private static double SlowestSecondFps(double[] ms)
    {
        double worst = double.MaxValue;
        // Seconds are fixed blocks of 60 frames from the first one, and a shorter rest is ignored.
        // A block that took 1200 ms gives 50 fps.
        for (int s = 0; s + 60 <= ms.Length; s += 60)
        {
            double sum = 0;
            for (int k = s; k < s + 60; k++) sum += ms[k];
            worst = Math.Min(worst, 60 * 1000 / sum);
        }
        return worst;
    }

    // ------------------------------------------------------------------ processes

    /// <summary>The command that starts this same program again, with a bench part or another subcommand.</summary>
    private static (string file, List<string> args) Self(bool part = true)
    {
        var (exe, prefix) = Simulate.SelfCommand();
        // The prefix comes before anything added, because it belongs to the command that starts
        // the program; the subcommand and its values only make sense after it.
        var list = new List<string>(prefix);
        if (part)
        {
            list.Add("bench");
            list.Add("--child");
        }
        return (exe, list);
    }

    /// <summary>
    /// Runs one child to its end and returns its exit code and both outputs, or -1 when the time
    /// ran out. A null display leaves the inherited one in place, a null core leaves the child
    /// unpinned, and a given program is started instead of this one.
    /// </summary>
    private static (int code, string stdout, string stderr) RunChild(string[] part, string? display, string? core, int timeoutSeconds,
        bool benchPart = true, string? program = null)
    {
        var (exe, args) = Self(benchPart);
        if (program != null)
        {
            exe = program;
            // The other program is started directly, so the prefix that Self found for this one is
            // dropped and only the bench words remain.
            args = benchPart ? new List<string> { "bench", "--child" } : new List<string>();
        }
        args.AddRange(part);
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (core != null)
        {
            // taskset becomes the process started and the real program its argument, so the
            // program's name must be added before its own arguments.
            psi.FileName = "taskset";
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add(core);
            psi.ArgumentList.Add(exe);
        }
        else psi.FileName = exe;
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        // Another build keeps a cache of its own: sharing one, each would find the other's entries and make them anew.
        if (_cache != null) psi.Environment[CacheVariable] = program != null ? _cache + "-published" : _cache;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + exe);
        // Both reads start before the wait. A child that filled a pipe nobody reads would block,
        // and the wait would run into its time limit.
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Kills the whole tree, since a part can have children of its own, as the draw part
            // has its bare window; a survivor could also hold the pipes open and keep the two
            // reads from ending.
            try { p.Kill(true); } catch (InvalidOperationException) { }
            p.WaitForExit();
            return (-1, o.Result, e.Result + "\n(timed out)");
        }
        p.WaitForExit();
        return (p.ExitCode, o.Result, e.Result);
    }

    /// <summary>
    /// A result needs both exit code 0 and the output file. Otherwise the caller gets null and adds
    /// no figures, and the note quotes the last line of the child's errors.
    /// </summary>
    private static T? RunPart<T>(string[] part, string? display, string? core, string outFile, List<string> notes) where T : class
    {
        var (code, _, err) = RunChild(part, display, core, 900);
        if (code == 0 && File.Exists(outFile)) return JsonSerializer.Deserialize<T>(File.ReadAllText(outFile), Json);
        notes.Add($"failed: bench part {part[0]} exited with {code}: {LastLine(err)}");
        return null;
    }

    /// <summary>Seconds from starting the child to its first presented frame.</summary>
    private static double? FirstFrame(string[] part, string display, List<string> notes, List<Dictionary<string, double>>? phases,
        string? program = null, List<double>? peaks = null)
    {
        // Taken before the process is created, so the runtime's own start is part of the time. The
        // child prints its own Stopwatch reading, and the two can be subtracted because both come
        // from the machine's one running clock.
        long before = Stopwatch.GetTimestamp();
        var (code, stdout, err) = RunChild(part, display, null, 120, program: program);
        double? first = null;
        foreach (var line in stdout.Split('\n'))
        {
            var w = line.Trim().Split(' ');
            // Tested before the check for an earlier first frame, because the real start prints
            // its peak many frames after that line and it would otherwise be skipped.
            if (w.Length == 2 && w[0] == "peak-ws" && long.TryParse(w[1], NumberStyles.Integer, Inv, out long peak))
            {
                peaks?.Add(peak);
                continue;
            }
            if (first != null) continue;
            // StartGameWindow prints the phases ahead of its first-frame line, so they are still
            // read here. A line such as "phases runtime=40 window=95" becomes a table from name to
            // milliseconds, and a pair that does not parse is left out.
            if (w.Length > 1 && w[0] == "phases" && phases != null)
            {
                var d = new Dictionary<string, double>();
                foreach (var kv in w.Skip(1))
                {
                    var pair = kv.Split('=');
                    if (pair.Length == 2 && double.TryParse(pair[1], NumberStyles.Float, Inv, out double ms)) d[pair[0]] = ms;
                }
                phases.Add(d);
                continue;
            }
            if (w.Length >= 2 && w[0] == "first-frame" && long.TryParse(w[1], NumberStyles.Integer, Inv, out long at))
            {
                string page = w.Length >= 4 ? w[3] : "?";
                // Only startup-game reports a page that means anything here; the real start prints
                // "-" and the plain windows 0. The Contains test keeps the same note from
                // appearing once a round.
                if (part[0] == "startup-game" && page != "1")
                {
                    string note = $"the game started on page {page}, not the menu: no menu page is built yet";
                    if (!notes.Contains(note)) notes.Add(note);
                }
                // Ticks over ticks a second: a difference of 450000000 at a frequency of
                // 1000000000 is 0.45 s.
                first = (at - before) / (double)Stopwatch.Frequency;
            }
        }
        if (first != null) return first;
        notes.Add($"failed: {part[0]} exited with {code} without a first frame: {LastLine(err)}");
        return null;
    }

    /// <summary>
    /// Blank lines are dropped first, so a closing line break does not give an empty answer. After
    /// a timeout this finds the "(timed out)" that RunChild put at the end.
    /// </summary>
    private static string LastLine(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length > 0 ? lines[^1] : "";
    }

    /// <summary>
    /// Returns the first match in the order of PATH, or null when there is none or PATH is not set.
    /// </summary>
    private static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>The last core, for the one-core session (the first ones take the system's own work).</summary>
    private static string? OneCore() => OnPath("taskset") != null ? (Environment.ProcessorCount - 1).ToString(Inv) : null;

    /// <summary>An Xvfb server of our own on a free display number; null when there is none to start.</summary>
    private static Process? StartXvfb(out string? display)
    {
        display = null;
        string? exe = OnPath("Xvfb");
        if (exe == null || !OperatingSystem.IsLinux()) return null;
        for (int n = 90; n < 140; n++)
        {
            // A socket or a lock file means that the display number is in use, so the search moves
            // on to the next one up to 139.
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { ":" + n.ToString(Inv), "-screen", "0", "1024x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p == null) continue;
            // The empty handlers, with the two reads begun below, drain the server's output. It
            // cannot block on a full pipe, and its messages stay out of the report.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // The server is usable once its socket file appears. The wait checks for it every 20
            // ms, gives up after 5 s, and ends at once if the server has already stopped.
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < 5000 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                display = ":" + n.ToString(Inv);
                return p;
            }
            // Reached when the server stopped or was not ready in time. It is ended and let go
            // before the next number is tried, so no idle server is left running.
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        return null;
    }

    // ------------------------------------------------------------------ output

    private static string Num(double v) => Math.Abs(v) >= 100 ? v.ToString("0", Inv) : Math.Abs(v) >= 10 ? v.ToString("0.0", Inv) : v.ToString("0.000", Inv);

    private static string ToText(List<Figure> figures, List<string> notes, List<string> missing, bool all)
    {
        var sb = new StringBuilder();
        sb.AppendLine($"Quillaby benchmark: {Environment.ProcessorCount} cores, .NET {Environment.Version}, {RuntimeInfo()}");
        // The widths here and in the row below must stay the same for the columns to line up; a
        // negative width aligns to the left.
        sb.AppendLine($"{"figure",-44} {"game",10} {"plain",10} {"ratio",7}  {"budget",-13} result");
        foreach (var f in figures)
        {
            string plain = f.Plain is { } p ? Num(p) : "-";
            string ratio = f.Ratio is { } r ? r.ToString("0.00", Inv) : "-";
            // A figure without a budget gets an empty result, so only judged figures show a
            // verdict.
            string res = f.Pass switch { true => "pass", false => "FAIL", _ => "" };
            sb.AppendLine($"{f.Label + " (" + f.Unit + ")",-44} {Num(f.Value),10} {plain,10} {ratio,7}  {f.Budget,-13} {res}");
            if (f.Note.Length > 0) sb.AppendLine("    " + f.Note);
        }
        sb.AppendLine("ratio: game / plain where a plain baseline runs, otherwise the figure over its budget");
        foreach (var n in notes) sb.AppendLine("note: " + n);
        if (missing.Count > 0) sb.AppendLine("not measured: " + string.Join(", ", missing));
        sb.AppendLine(all ? "every budget met" : "some budget missed or not measured");
        return sb.ToString();
    }

    /// <summary>
    /// Looks at this process's own DISPLAY. Parent hands the display of a server it started to the
    /// children alone and leaves this one unset, which is how the two cases are told apart.
    /// </summary>
    private static string RuntimeInfo() =>
        (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } ? "display " : "own Xvfb ") + (OperatingSystem.IsLinux() ? "Linux" : Environment.OSVersion.Platform.ToString());

    private static string ToJson(List<Figure> figures, List<string> notes, List<string> missing, bool all, int seed)
    {
        using var stream = new MemoryStream();
        var options = new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        // The writer has a block of its own because closing it flushes the last of the JSON into
        // the stream. Reading the stream before that would cut the document short.
        using (var w = new Utf8JsonWriter(stream, options))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", seed);
            w.WriteNumber("cores", Environment.ProcessorCount);
            w.WriteString("runtime", Environment.Version.ToString());
            w.WriteStartArray("figures");
            foreach (var f in figures)
            {
                w.WriteStartObject();
                w.WriteString("key", f.Key);
                w.WriteString("unit", f.Unit);
                w.WriteNumber("value", Math.Round(f.Value, 4));
                // A missing baseline, ratio or verdict is written as null, so a reader finds these
                // keys in every figure. Only the note is left out when it is empty.
                if (f.Plain is { } p) w.WriteNumber("plain", Math.Round(p, 4)); else w.WriteNull("plain");
                if (f.Ratio is { } r) w.WriteNumber("ratio", Math.Round(r, 4)); else w.WriteNull("ratio");
                w.WriteString("budget", f.Budget);
                if (f.Pass is { } ok) w.WriteBoolean("pass", ok); else w.WriteNull("pass");
                if (f.Note.Length > 0) w.WriteString("note", f.Note);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("notes");
            foreach (var n in notes) w.WriteStringValue(n);
            w.WriteEndArray();
            w.WriteStartArray("notMeasured");
            foreach (var m in missing) w.WriteStringValue(m);
            w.WriteEndArray();
            // The same value decides the exit code, so the JSON and the process never disagree.
            w.WriteBoolean("allPassed", all);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }
}
