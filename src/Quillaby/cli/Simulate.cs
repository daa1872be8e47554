/*
 * Plays bot games of the chosen levels on several threads and turns the results into a table,
 * JSON, a report and a pass or fail verdict on the difficulty curve. Run parses the arguments into
 * an Options object, lists a (bot, level, game) task for each game, hands the list to PlayGames,
 * and has LevelStats.Of reduce the results to one row per bot and level. Those rows then feed Text
 * or Json, LevelReport.Write and the Curve checks, in that order. The game threads share the task
 * counter, the result array and the Progress bar, which takes its own lock. Worker is a second
 * entry point that plays a range of one level's games in sequence, and SelfCommand works out how
 * to launch this program again.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Quillaby.Testing;

namespace Quillaby.Cli;

/// <summary>
/// "simulate": bots play levels headless at full speed and the figures come out per level.
/// Each game is its own scene with its own state, so the games run on threads of this one process, one
/// game at a time each (the runtime's profiling tier is off, see the project file: with it, 15 threads did
/// the work of about four, and worker processes, each warming up on its own, cost more than threads without it). Every game's seed comes from the run's seed, the level and the game number, and
/// the results are put back in the order of the games, so the same command prints the same table,
/// whatever the number of jobs.
/// </summary>
public static class Simulate
{
    /// <summary>
    /// The level count, the fixed maps and the defaults for budget and depth are plain text here,
    /// while the parser takes them from GameConfig and ExpertBot. A change there has to be copied
    /// into this text by hand.
    /// </summary>
    public const string Usage = """
        usage: Quillaby simulate --level N|all --games G [--seed S] [--bot expert|greedy|random|both|all] [--budget T] [--depth D] [--json] [--jobs J] [--report FILE] [--check-curve P]
               Quillaby simulate --level-file FILE --games G [...]
          --level N|all   a level (1 to 56), a list or range such as 1-5,9, or all
          --level-file F  the level of a level file instead (it counts as the level after the built-in ones)
          --games G       games per level and bot
          --seed S        run seed (default 1): the same seed gives the same table
          --bot B         greedy (default), random, expert, both (greedy and random) or all three
          --budget T      the expert's game seconds of trying swaps a move (default 30)
          --depth D       moves each of the expert's second tries plays: 1 the swap alone, 2 (default)
                          the swap and the move after it
          --json          the table as JSON
          --jobs J        games at once, each on its own thread (default: the processor count)
          --report FILE   also write the level report (maps, targets, these figures) as Markdown,
                          and its picture of the curve, curve.png, beside it
          --check-curve P check the greedy bot's curve: no level but the fixed maps (9, 22, 48) more
                          than P points below the median of the five before it, every level won,
                          levels 1-3 at 90 % or more, levels 41-56 harder than 1-20 (by median), no
                          game stopped by a limit; and, when the expert plays, the expert's: every level
                          but the fixed maps won 75 % or more and none more than 15 points below the
                          median of the five before it; exit code 1 when it fails
        """;

    /// <summary>
    /// Carries a message meant for the person at the command line. The parsing helpers throw it
    /// from any depth, and Run and Worker each catch it, print the message and return 2.
    /// </summary>
    private sealed class UsageError(string message) : Exception(message);

    /// <summary>
    /// Filled by Parse and read by Run and the output methods. The initial values are the defaults
    /// of options that were not given, so a field without a usable default needs a marker that
    /// Parse can test for.
    /// </summary>
    private sealed class Options
    {
        /// <summary>
        /// Ends up sorted and without duplicates, because ParseLevels collects into a sorted set; a
        /// level file gives the one entry FileLevel.
        /// </summary>
        public List<int> Levels = new();
        /// <summary>
        /// The text as typed, such as "1-5,9", kept beside the parsed list so that CommandArgs can
        /// print it back in its short form.
        /// </summary>
        public string LevelText = "";
        /// <summary>
        /// -1 means not given. Parse rejects a missing or non-positive count, so the one way a
        /// negative value reaches Run is --help.
        /// </summary>
        public int Games = -1;
        public int Seed = 1;
        public List<string> BotNames = new() { "greedy" };
        public float Budget = ExpertBot.DefaultBudget;
        public int Depth = ExpertBot.DefaultDepth;
        public bool Json;
        public int Jobs = Environment.ProcessorCount;
        public string? Report;
        /// <summary>Slack of the curve check in points, or NaN for no check.</summary>
        public double CheckCurve = double.NaN;
        public string? FilePath;
        /// <summary>
        /// Set exactly when FilePath is: Parse either reads the record or throws.
        /// </summary>
        public LevelData? File;
    }

    /// <summary>
    /// Returns 0 for a finished run or for help, 1 when the report cannot be written or the curve
    /// check fails, and 2 for bad arguments. Games that broke or hit a limit do not change the code
    /// by themselves, as they are listed in the output instead.
    /// </summary>
    public static int Run(string[] args)
    {
        Options o;
        try
        {
            o = Parse(args);
        }
        catch (UsageError e)
        {
            Console.Error.WriteLine("simulate: " + e.Message + " (see simulate --help)");
            return 2;
        }
        // A negative count is the help request from Parse, so the usage goes to standard output as
        // a result and not to the error stream.
        if (o.Games < 0) { Console.Out.Write(Usage); return 0; }
        // A long run should not end in a report that cannot be written.
        if (o.Report != null && LevelReport.CannotWrite(o.Report) is { } bad)
        {
            Console.Error.WriteLine("simulate: " + bad);
            return 1;
        }

        // The nesting fixes the order of the results: bot first, then level, then game. PlayGames
        // returns its list in this same order whichever thread finishes first.
        var tasks = new List<(string bot, int level, int game)>();
        foreach (var bot in o.BotNames)
            foreach (int level in o.Levels)
                for (int g = 0; g < o.Games; g++) tasks.Add((bot, level, g));

        var clock = Stopwatch.StartNew();
        var progress = new Progress(tasks.Count);
        // No more threads than games, and at least one. The same number divides the speed figure
        // below, so it has to match the count PlayGames starts.
        int jobs = Math.Max(1, Math.Min(o.Jobs, tasks.Count));
        var results = PlayGames(tasks, o.Seed, jobs, o.File, progress.Tick, o.Budget, o.Depth);
        progress.Done();
        // Read before the statistics and the report are made, so the speed covers the games alone.
        double wall = clock.Elapsed.TotalSeconds;

        // One row for each pair of bot and level. A game that threw is still in the results with
        // its level and bot filled in, so it counts in the row's games and lowers its win rate.
        var stats = new List<LevelStats>();
        foreach (var bot in o.BotNames)
            foreach (int level in o.Levels)
                stats.Add(LevelStats.Of(level, bot, results.Where(r => r.Bot == bot && r.Level == level).ToList()));

        // Rebuilt from the parsed options and not copied from the arguments, so two spellings of
        // the same run print the same heading.
        string command = "simulate " + string.Join(' ', CommandArgs(o));
        Console.Out.Write(o.Json ? Json(o, stats) : Text(o, stats, command));
        if (o.Report != null)
        {
            // Written after the table has gone out, so a failed write still leaves the figures on
            // standard output. It also ends the run with 1 before the curve check is made.
            string? err = LevelReport.Write(o.Report, command, o.Levels, stats);
            if (err != null)
            {
                Console.Error.WriteLine("simulate: " + err);
                return 1;
            }
        }

        // Timings differ from run to run, so they go to standard error and leave standard output
        // the same for the same command. The speed is per thread: 6000 game seconds in 10 wall
        // seconds with 4 jobs prints 150. Seconds spent trying swaps are left out of it and
        // reported separately below.
        double gameSeconds = results.Sum(r => (double)r.GameTime), tried = results.Sum(r => r.TriedSeconds);
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"simulate: {results.Count} games, {gameSeconds:F0} game s in {wall:F1} wall s with {jobs} job(s): {gameSeconds / wall / jobs:F0} game s per wall s per job"));
        if (tried > 0)
        {
            // The expert plays few game seconds of its own and many more trying swaps: both are game time run.
            var expert = results.Where(r => r.Bot == "expert").ToList();
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"simulate: expert: {expert.Count} games, {expert.Sum(r => (double)r.GameTime):F0} game s played and {tried:F0} game s of trying swaps (budget {o.Budget:0.#} s a move)"));
            // The picks are the base for the last figure: how many of the expert's choices came
            // out differently because of the look ahead.
            int picks = expert.Sum(r => r.Picks);
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"simulate: expert: depth {o.Depth}: {expert.Sum(r => r.SecondMoves)} moves played after a tried swap; the look ahead changed {expert.Sum(r => r.Changed)} of {picks} picks"));
        }
        // NaN is the default and stands for no check; Parse lets no NaN in from the command line.
        if (double.IsNaN(o.CheckCurve)) return 0;
        var fails = new List<string>();
        // The option is in points and win rates are fractions from 0 to 1, so 15 points become
        // 0.15. The failures of both bots go into one list, and a single entry is enough for exit
        // code 1.
        if (o.BotNames.Contains(CurveChart.CurveBot)) fails.AddRange(Curve.Check(stats.Where(s => s.Bot == CurveChart.CurveBot).ToList(), o.CheckCurve / 100));
        if (o.BotNames.Contains("expert")) fails.AddRange(Curve.CheckExpert(stats.Where(s => s.Bot == "expert").ToList()));
        // The verdict stays off standard output under --json, which holds the table alone.
        var verdict = o.Json ? Console.Error : Console.Out;
        verdict.Write(CurveVerdict(o.CheckCurve, fails, o.BotNames.Contains("expert")));
        return fails.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Reads the options first and checks how they fit together afterwards, so their order on the
    /// command line does not matter, except for --help. Throws UsageError at the first problem
    /// found.
    /// </summary>
    private static Options Parse(string[] args)
    {
        var o = new Options();
        bool levelGiven = false;
        for (int k = 0; k < args.Length; k++)
        {
            string a = args[k];
            // Moves k onto the value, and the loop's own k++ then steps past it. The next argument
            // is taken whatever it looks like, which is what lets "--seed -5" through.
            string Value() => k + 1 < args.Length ? args[++k] : throw new UsageError($"{a} needs a value");
            switch (a)
            {
                case "--help" or "-h":
                    // Reset because --games may already have been read: "--games 10 --help" must
                    // still show the usage. Options before --help have been checked by now, those
                    // after it are not looked at.
                    o.Games = -1;
                    return o;
                case "--level": o.LevelText = Value(); levelGiven = true; break;
                case "--level-file": o.FilePath = Value(); break;
                case "--games":
                    o.Games = Int(a, Value());
                    if (o.Games < 1) throw new UsageError("--games must be at least 1");
                    break;
                case "--seed": o.Seed = Int(a, Value()); break;
                case "--bot":
                    string b = Value();
                    // The name lists are copied, so the options hold a list of their own and not
                    // the shared one in Bots.
                    o.BotNames = b == "both" ? new List<string>(Bots.Names) : b == "all" ? new List<string>(Bots.All) :
                        Bots.All.Contains(b) ? new List<string> { b } : throw new UsageError($"--bot must be expert, greedy, random, both or all, not \"{b}\"");
                    break;
                case "--budget":
                    string bv = Value();
                    // Written as !(x >= 0) and not x < 0 because comparisons with NaN are false,
                    // so this form rejects a typed "NaN" too. The upper limit turns away infinity.
                    if (!float.TryParse(bv, NumberStyles.Float, CultureInfo.InvariantCulture, out o.Budget) || !(o.Budget >= 0) || o.Budget > 600)
                        throw new UsageError($"--budget needs game seconds from 0 to 600, not \"{bv}\"");
                    break;
                case "--depth":
                    o.Depth = Int(a, Value());
                    if (o.Depth is < 1 or > 2) throw new UsageError("--depth must be 1 or 2");
                    break;
                case "--json": o.Json = true; break;
                case "--jobs":
                    o.Jobs = Int(a, Value());
                    if (o.Jobs < 1) throw new UsageError("--jobs must be at least 1");
                    if (o.Jobs > Environment.ProcessorCount)
                    {
                        // more workers than cores only take turns on them, each one a whole process
                        Console.Error.WriteLine($"simulate: --jobs {o.Jobs} is more than the {Environment.ProcessorCount} cores; running {Environment.ProcessorCount}");
                        o.Jobs = Environment.ProcessorCount;
                    }
                    break;
                case "--report":
                    o.Report = Value();
                    if (string.IsNullOrWhiteSpace(o.Report)) throw new UsageError("--report needs a file name, not an empty text");
                    break;
                case "--check-curve":
                    string v = Value();
                    // The negated comparison matters here: a NaN let through would mean "no check"
                    // to Run, and the run would pass without being judged.
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out o.CheckCurve) || !(o.CheckCurve >= 0) || o.CheckCurve > 100)
                        throw new UsageError($"--check-curve needs points from 0 to 100, not \"{v}\"");
                    break;
                default: throw new UsageError($"unknown option: {a}");
            }
        }
        // Exactly one of the two has to be given. Equal sides mean both (true and true) or neither
        // (false and false), and levelGiven then tells which message fits.
        if (levelGiven == (o.FilePath != null)) throw new UsageError(levelGiven ? "--level and --level-file do not go together" : "--level is missing");
        if (o.Games < 0) throw new UsageError("--games is missing");
        // Without one of the two bots there would be no rows to check, the list of failures would
        // stay empty and the verdict would read "holds".
        if (!double.IsNaN(o.CheckCurve) && !o.BotNames.Contains(CurveChart.CurveBot) && !o.BotNames.Contains("expert"))
            throw new UsageError($"--check-curve checks the {CurveChart.CurveBot} and expert bots' games: play them with --bot {CurveChart.CurveBot}, expert, both or all");
        if (o.FilePath != null)
        {
            if (o.Report != null || !double.IsNaN(o.CheckCurve)) throw new UsageError("--report and --check-curve are for built-in levels");
            // Read returns null with a message on failure, and the message is passed on as a usage
            // error. The file is therefore read and checked before any game starts.
            o.File = LevelFile.Read(o.FilePath, out string error) ?? throw new UsageError(error);
            // The record plays under the number after the last built-in level; PlayGames compares
            // against that same number to decide when to hand the record over.
            o.Levels = [FileLevel];
            o.LevelText = "file";
            return o;
        }
        // Parsed after the loop, where --level is known to be the source of the levels.
        o.Levels = ParseLevels(o.LevelText, GameConfig.LevelCount);
        return o;
    }

    /// <summary>"all", a number, or a list of numbers and ranges ("1-5,9"), each within 1 to <paramref name="total"/>.</summary>
    private static List<int> ParseLevels(string text, int total)
    {
        if (text == "all") return Enumerable.Range(1, total).ToList();
        // Overlapping parts collapse and come out in order: "5,1-3,2" gives 1, 2, 3, 5. A
        // duplicate would otherwise play the level's games twice and add a second row for it.
        var set = new SortedSet<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // The search starts at the second character, so a leading minus is not taken for a
            // range: "-3" goes whole to Level, which refuses it. In "1-5" the dash is at 1, giving
            // 1 and 5; "3-" leaves an empty end, which does not parse.
            int dash = part.IndexOf('-', 1);
            int from = Level(dash < 0 ? part : part[..dash]);
            int to = dash < 0 ? from : Level(part[(dash + 1)..]);
            if (to < from) throw new UsageError($"--level range {part} runs backwards");
            for (int n = from; n <= to; n++) set.Add(n);
        }
        // Reached with text such as "," or an empty value, where splitting leaves no parts.
        if (set.Count == 0) throw new UsageError("--level needs a level");
        return set.ToList();

        // Quotes the whole option text in its message and not just the part that failed.
        int Level(string s) =>
            int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= total
                ? n : throw new UsageError($"--level must be all or levels from 1 to {total}, not \"{text}\"");
    }

    /// <summary>
    /// Accepts a leading sign, so callers check ranges themselves. A number too large for an int is
    /// reported the same way as text that is no number.
    /// </summary>
    private static int Int(string opt, string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : throw new UsageError($"{opt} needs a whole number, not \"{v}\"");

    /// <summary>The number a level file's level plays under: the one after the built-in levels.</summary>
    public static int FileLevel => GameConfig.LevelCount + 1;

    /// <summary>
    /// Gives the run back as options that reproduce its table. --jobs and --json are left out
    /// because they do not change the figures. "--level 3 --games 10" comes back as "--level 3
    /// --games 10 --seed 1 --bot greedy".
    /// </summary>
    private static IEnumerable<string> CommandArgs(Options o)
    {
        yield return o.FilePath != null ? "--level-file " + Path.GetFileName(o.FilePath) : "--level " + o.LevelText;
        yield return "--games " + o.Games.ToString(CultureInfo.InvariantCulture);
        yield return "--seed " + o.Seed.ToString(CultureInfo.InvariantCulture);
        // Parse makes three kinds of list: one bot, Bots.Names or Bots.All. Their sizes are enough
        // to tell them apart, and a new group of bots would need a test of its own here.
        yield return "--bot " + (o.BotNames.Count == Bots.All.Length ? "all" : o.BotNames.Count > 1 ? "both" : o.BotNames[0]);
        // Budget and depth are named when the expert plays and the value differs from the default,
        // since they are the expert's settings.
        if (o.BotNames.Contains("expert") && o.Budget != ExpertBot.DefaultBudget) yield return "--budget " + o.Budget.ToString("0.#", CultureInfo.InvariantCulture);
        if (o.BotNames.Contains("expert") && o.Depth != ExpertBot.DefaultDepth) yield return "--depth " + o.Depth.ToString(CultureInfo.InvariantCulture);
        if (o.Report != null) yield return "--report " + o.Report;
        if (!double.IsNaN(o.CheckCurve)) yield return "--check-curve " + o.CheckCurve.ToString("0.#", CultureInfo.InvariantCulture);
    }

    // ---- running the games ----

    /// <summary>Plays every (bot, level, game) of the list, <paramref name="jobs"/> at a time, calling
    /// <paramref name="tick"/> (from any thread) after each. With <paramref name="record"/>, level
    /// <see cref="FileLevel"/> is that record. The simulator and the editor both run their games here.</summary>
    public static List<BotGameResult> PlayGames(IReadOnlyList<(string bot, int level, int game)> tasks, int seed, int jobs, LevelData? record, Action tick,
        float budget = ExpertBot.DefaultBudget, int depth = ExpertBot.DefaultDepth)
    {
        // Each game copies the record into its own table, so the threads share nothing they change.
        var results = new BotGameResult[tasks.Count];
        // Starts one below the first index because Interlocked.Increment returns the value after
        // adding, so the first thread to ask gets 0.
        int next = -1;
        var threads = new List<Thread>();
        for (int w = 0; w < Math.Max(1, Math.Min(jobs, tasks.Count)); w++)
        {
            // Each thread gets a stack of 16 << 20 bytes, 16 MiB, in place of the platform's
            // default. Background threads do not keep the process alive if the main thread ends.
            var t = new Thread(() =>
            {
                // Declared inside the lambda so that each thread has its own; next is the variable
                // they share.
                int k;
                // The atomic increment hands each index to one thread, so no two play the same
                // task or write the same slot, and the array needs no lock. A thread that draws an
                // index past the end stops, which leaves next above the task count at the end.
                while ((k = Interlocked.Increment(ref next)) < tasks.Count)
                {
                    var (bot, level, game) = tasks[k];
                    // The seed passed is the run's; level and game number go along with it, so the
                    // result does not depend on which thread plays the game or when.
                    try { results[k] = BotPlay.PlayLevel(level, seed, game, bot, record: level == FileLevel ? record : null, budget: budget, depth: depth); }
                    catch (Exception e)
                    {
                        // one game that breaks counts as failed; the others and the table go on
                        results[k] = Failed(bot, level, game, seed, e.GetType().Name + ": " + e.Message);
                    }
                    // Outside the try, so a failed game is counted as well and the progress still
                    // reaches the total. It runs on the game's thread, so the callback has to cope
                    // with calls from several threads at once.
                    tick();
                }
            }, 16 << 20) { IsBackground = true, Name = "simulate-game" };
            threads.Add(t);
            t.Start();
        }
        // The array may be read once all threads have ended: Join both waits for them and makes
        // their writes visible here.
        foreach (var t in threads) t.Join();
        return results.ToList();
    }

    /// <summary>
    /// Limit "error" puts the game among LevelStats.LimitGames, and Error supplies the text printed
    /// beside it. Seed is the game's own seed as BotPlay.GameSeed derives it, not the run's.
    /// </summary>
    private static BotGameResult Failed(string bot, int level, int game, int seed, string why) => new()
    {
        Level = level, Game = game, Bot = bot, Seed = BotPlay.GameSeed(seed, level, game), Limit = "error", Error = why,
    };

    /// <summary>How to start this same program again: the published binary itself, or the host with the game's
    /// assembly (also when the game runs inside another program, such as the test runner).</summary>
    public static (string file, string[] prefix) SelfCommand()
    {
        string? exe = Environment.ProcessPath;
        // A single-file build has no assembly file of its own beside it: the process is the game.
        string dll = Path.Combine(AppContext.BaseDirectory, typeof(Simulate).Assembly.GetName().Name + ".dll");
        // From here an empty dll means there is no assembly file to hand to a host.
        if (!File.Exists(dll)) dll = "";
        // True when the process was started as "dotnet something.dll"; the executable's path then
        // names the host and not the game, and cannot be used alone.
        bool isHost = exe != null && Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        bool ours = Assembly.GetEntryAssembly() == typeof(Simulate).Assembly;
        // The executable is the game itself if it is not the dotnet host and either the entry
        // assembly is this one or there is no assembly file to run. In a test runner the entry
        // assembly differs and the file exists, so the last two lines apply.
        if (exe != null && !isHost && (ours || dll.Length == 0)) return (exe, []);
        if (dll.Length == 0) return (exe ?? "dotnet", []);
        // Prefers the host already running, then the one named by DOTNET_HOST_PATH, then whatever
        // "dotnet" the search path finds.
        string host = isHost ? exe! : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        return (host, [dll]);
    }

    /// <summary>
    /// "simulate-worker --seed S --level N --games A..B [--bot B] [--trace] [--level-file FILE]" plays those
    /// games and prints each one's result as a JSON line (to re-run a game of a table by hand; with --trace
    /// each swap is printed first).
    /// </summary>
    public static int Worker(string[] args)
    {
        // The defaults are chosen to fail the checks after the loop: level 0 is out of range, and
        // a range from 0 to -1 runs backwards, so a missing --level or --games is reported without
        // separate flags.
        int seed = 1, level = 0, from = 0, to = -1;
        string bot = "greedy";
        bool trace = false;
        LevelData? record = null;
        try
        {
            for (int k = 0; k < args.Length; k++)
            {
                string a = args[k];
                string Value() => k + 1 < args.Length ? args[++k] : throw new UsageError($"{a} needs a value");
                switch (a)
                {
                    case "--seed": seed = Int(a, Value()); break;
                    case "--level": level = Int(a, Value()); break;
                    case "--bot":
                        bot = Value();
                        if (!Bots.All.Contains(bot)) throw new UsageError($"no bot \"{bot}\"");
                        break;
                    case "--games":
                        string g = Value();
                        // "3..7" splits at index 1 into 3 and 7, both ends included; a plain "5"
                        // is the range from 5 to 5.
                        int dots = g.IndexOf("..", StringComparison.Ordinal);
                        from = Int(a, dots < 0 ? g : g[..dots]);
                        to = dots < 0 ? from : Int(a, g[(dots + 2)..]);
                        break;
                    case "--trace": trace = true; break;
                    case "--level-file":
                        record = LevelFile.Read(Value(), out string error) ?? throw new UsageError(error);
                        break;
                    default: throw new UsageError($"unknown option: {a}");
                }
            }
            int total = GameConfig.LevelCount;
            // The extra number is allowed once a record has been read. --level is still needed
            // with --level-file, and a built-in number then plays the built-in level.
            if (level < 1 || level > total + (record != null ? 1 : 0)) throw new UsageError($"--level must be from 1 to {total}");
            if (to < from) throw new UsageError("--games needs A..B with A <= B");
        }
        catch (UsageError e)
        {
            Console.Error.WriteLine("simulate-worker: " + e.Message);
            return 2;
        }

        // The real writer must be taken before SetOut replaces it; afterwards Console.Out leads to
        // the error stream.
        var output = Console.Out;
        // Our lines are the only ones on standard output; anything else the game prints goes to the error stream.
        Console.SetOut(Console.Error);
        for (int g = from; g <= to; g++)
        {
            // An exception from a game is not caught here, unlike in PlayGames, so it surfaces
            // with its stack trace when a failed game is played again.
            var r = BotPlay.PlayLevel(level, seed, g, bot, trace, level == FileLevel ? record : null);
            if (r.Trace != null)
                foreach (var (swap, left, score) in r.Trace)
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"swap {swap} -> moves left {left}, score {score}"));
            output.WriteLine(r.ToJson());
        }
        output.Flush();
        return 0;
    }

    // ---- the table ----

    private static string N(double v, int digits = 1) =>
        double.IsNaN(v) ? "-" : v.ToString("F" + digits.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds one block per bot: the rows by level, totals, cliffs, unfair levels and the games
    /// that hit a limit. Numbers use the invariant culture and lines end in a bare \n, so the text
    /// is the same on different machines.
    /// </summary>
    public static string Text(int games, int seed, IReadOnlyList<string> bots, IReadOnlyList<LevelStats> stats, string command)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append(command).Append('\n');
        foreach (var bot in bots)
        {
            var rows = stats.Where(s => s.Bot == bot).OrderBy(s => s.Level).ToList();
            sb.Append('\n').Append("bot ").Append(bot).Append('\n');
            sb.Append("level games  wins   win%   left  q1   med  q3    score   1*  2*  3*  time s  open  limits\n");
            foreach (var s in rows)
            {
                // Wins with no star are in Stars[0], which has no column, so the three star
                // columns can add up to less than the wins. Figures without a value, such as moves
                // left with no win, show as "-".
                sb.Append(string.Create(inv, $"{s.Level,5} {s.Games,5} {s.Wins,5} {N(s.WinRate * 100),6} {N(s.LeftMean),6} {N(s.LeftQ1, 0),3} {N(s.LeftMedian, 0),4} {N(s.LeftQ3, 0),3} {s.MeanScore,8:F0} {s.Stars[1],4}{s.Stars[2],4}{s.Stars[3],4} {N(s.MeanGameTime),7} {N(s.OpenAtLoss),5}  {LimitText(s)}"));
                sb.Append('\n');
            }
            // The total weighs games, the median beside it weighs levels. With 10 games each and
            // 1, 9 and 10 wins, the row shows 66.7 and the median 90.0.
            int allGames = rows.Sum(r => r.Games), allWins = rows.Sum(r => r.Wins);
            sb.Append(string.Create(inv, $"all   {allGames,5} {allWins,5} {N(allGames == 0 ? double.NaN : 100.0 * allWins / allGames),6}"));
            sb.Append(string.Create(inv, $"   median level win rate {N(LevelStats.Median(rows.Select(r => r.WinRate * 100)))} %\n"));
            // Levels 21 to 40 are in neither group, and the line is left out unless both groups
            // have a row. The bounds are repeated as text in the line itself.
            var early = rows.Where(r => r.Level <= 20).Select(r => r.WinRate * 100).ToList();
            var late = rows.Where(r => r.Level >= 41).Select(r => r.WinRate * 100).ToList();
            if (early.Count > 0 && late.Count > 0)
                sb.Append(string.Create(inv, $"median win rate: levels 1-20 {N(LevelStats.Median(early))} %, levels 41-56 {N(LevelStats.Median(late))} %\n"));
            // The table uses these fixed slacks, not the points given to --check-curve, so its
            // list of cliffs can differ from the verdict.
            double slack = bot == "expert" ? Curve.ExpertSlack : CurveChart.Slack;
            sb.Append(string.Create(inv, $"cliffs (more than {slack * 100:F0} points below the median of the five levels before): {Curve.CliffWords(rows, slack)}\n"));
            var unfair = LevelStats.Unfair(rows);
            if (unfair.Count > 0)
            {
                sb.Append("looks unfair:\n");
                foreach (var (level, why) in unfair) sb.Append(string.Create(inv, $"  level {level}: {why}\n"));
            }
            // Flattens the games of all levels into one list and joins each with its error text,
            // looked up by game number; games stopped by another limit get an empty text and print
            // without brackets.
            var limited = rows.SelectMany(r => r.LimitGames.Select(g => (r.Level, g.game, g.seed, g.limit, r.Errors.GetValueOrDefault(g.game, "")))).ToList();
            if (limited.Count > 0)
            {
                sb.Append(string.Create(inv, $"games that hit a limit (re-run one: simulate-worker --seed {seed} --level N --games G..G --bot {bot} --trace):\n"));
                foreach (var (level, game, gseed, limit, error) in limited)
                    sb.Append(string.Create(inv, $"  level {level} game {game} (board seed {gseed}): {limit}{(error.Length > 0 ? " (" + error + ")" : "")}\n"));
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// slackPoints is already in points, while the expert's floor and slack are fractions and are
    /// multiplied by 100 here. An empty list of failures means the check holds.
    /// </summary>
    public static string CurveVerdict(double slackPoints, IReadOnlyList<string> fails, bool expert = false)
    {
        string head = expert
            ? string.Create(CultureInfo.InvariantCulture, $"curve check ({CurveChart.CurveBot} bot, {slackPoints:0.#} points of slack; expert bot, {Curve.ExpertFloor * 100:0} % won and {Curve.ExpertSlack * 100:0} points of slack): ")
            : string.Create(CultureInfo.InvariantCulture, $"curve check ({CurveChart.CurveBot} bot, {slackPoints:0.#} points of slack): ");
        return fails.Count == 0 ? head + "holds\n" : head + "fails\n" + string.Concat(fails.Select(f => "  " + f + "\n"));
    }

    private static string Text(Options o, IReadOnlyList<LevelStats> stats, string command) => Text(o.Games, o.Seed, o.BotNames, stats, command);

    /// <summary>
    /// Gives the total and then a count per kind, such as "2 (error 2)". Sorting the kinds by
    /// ordinal keeps the text independent of the culture and of which game came first.
    /// </summary>
    private static string LimitText(LevelStats s)
    {
        if (s.LimitGames.Count == 0) return "0";
        var kinds = s.LimitGames.GroupBy(g => g.limit).OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => g.Key + " " + g.Count().ToString(CultureInfo.InvariantCulture));
        return s.LimitGames.Count.ToString(CultureInfo.InvariantCulture) + " (" + string.Join(", ", kinds) + ")";
    }

    private static string Json(Options o, IReadOnlyList<LevelStats> stats)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so this inner block has to close and flush it before the stream is
        // read below.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", o.Seed);
            w.WriteNumber("games", o.Games);
            w.WriteStartArray("bots");
            foreach (var bot in o.BotNames)
            {
                w.WriteStartObject();
                w.WriteString("bot", bot);
                w.WriteStartArray("levels");
                foreach (var s in stats.Where(s => s.Bot == bot).OrderBy(s => s.Level))
                {
                    w.WriteStartObject();
                    w.WriteNumber("level", s.Level);
                    w.WriteNumber("games", s.Games);
                    w.WriteNumber("wins", s.Wins);
                    // Can be written directly, as can the mean score and time: LevelStats leaves
                    // them at 0 without games. The figures that may be NaN go through Num.
                    w.WriteNumber("winRate", Math.Round(s.WinRate, 4));
                    w.WriteStartObject("movesLeft");
                    Num(w, "mean", s.LeftMean);
                    Num(w, "q1", s.LeftQ1);
                    Num(w, "median", s.LeftMedian);
                    Num(w, "q3", s.LeftQ3);
                    w.WriteEndObject();
                    w.WriteNumber("meanScore", Math.Round(s.MeanScore, 1));
                    w.WriteStartObject("stars");
                    for (int k = 1; k <= 3; k++) w.WriteNumber(k.ToString(CultureInfo.InvariantCulture), s.Stars[k]);
                    w.WriteEndObject();
                    w.WriteNumber("meanGameTime", Math.Round(s.MeanGameTime, 2));
                    Num(w, "openAtLoss", s.OpenAtLoss);
                    w.WriteStartArray("limits");
                    foreach (var (game, seed, limit) in s.LimitGames)
                    {
                        w.WriteStartObject();
                        w.WriteNumber("game", game);
                        w.WriteNumber("seed", seed);
                        w.WriteString("limit", limit);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    private static void Num(Utf8JsonWriter w, string name, double v)
    {
        // JSON has no NaN and Utf8JsonWriter throws on one, so a figure without a value becomes
        // null.
        if (double.IsNaN(v)) w.WriteNull(name);
        else w.WriteNumber(name, Math.Round(v, 3));
    }

    /// <summary>The bar on standard error: drawn in place on a terminal, a line per tenth otherwise.</summary>
    private sealed class Progress(int total)
    {
        /// <summary>
        /// Guards the counters below and the writing itself, so bars from different threads do not
        /// mix.
        /// </summary>
        private readonly object _gate = new();
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly bool _tty = !Console.IsErrorRedirected;
        private int _done;
        /// <summary>
        /// Far enough in the past that the first tick draws at once: at 0 ms the distance is
        /// already 1000, above the 200 needed.
        /// </summary>
        private long _lastDraw = -1000;
        private int _lastTenth;

        public void Tick()
        {
            lock (_gate)
            {
                _done++;
                if (_tty)
                {
                    long now = _clock.ElapsedMilliseconds;
                    // At most one redraw per 200 ms, so that quick games do not spend their time
                    // on the terminal. The last game is exempt, or the bar could stop short of
                    // full.
                    if (now - _lastDraw < 200 && _done < total) return;
                    _lastDraw = now;
                    Console.Error.Write("\r" + Bar());
                }
                else if (total >= 10 && _done * 10 / total > _lastTenth)
                {
                    // With 25 games the third gives 30 / 25 = 1 and prints, the fourth gives 1
                    // again and does not, the fifth gives 2. Runs of fewer than 10 games print no
                    // lines.
                    _lastTenth = _done * 10 / total;
                    Console.Error.WriteLine(Bar());
                }
            }
        }

        /// <summary>
        /// Reads _done, so it is called with the lock held.
        /// </summary>
        private string Bar()
        {
            const int width = 30;
            // Whole-number division rounds down: 7 of 20 games fill 210 / 20 = 10 of the 30
            // places. A total of 0 counts as full, which avoids dividing by zero.
            int fill = total == 0 ? width : _done * width / total;
            double secs = _clock.Elapsed.TotalSeconds;
            // Assumes the remaining games take as long on average as those done: 4 of 20 in 10 s
            // gives 2.5 × 16 = 40 s. Parallel games are allowed for, since the average is over
            // wall time.
            double left = _done == 0 ? 0 : secs / _done * (total - _done);
            return string.Create(CultureInfo.InvariantCulture,
                $"simulate [{new string('#', fill)}{new string('.', width - fill)}] {_done}/{total} games, {secs:F0} s, ~{left:F0} s left ");
        }

        /// <summary>
        /// Ends the line that the bar was redrawn on, so the summary starts on a fresh one. Called
        /// after PlayGames has joined its threads, when no more ticks can come.
        /// </summary>
        public void Done()
        {
            lock (_gate)
                if (_tty && _done > 0) Console.Error.WriteLine();
        }
    }
}
