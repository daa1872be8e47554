/*
 * Drives the simulate command in-process through Simulate.Run and judges it by its exit code and
 * console output, first on built-in levels and then on levels saved to a temporary file.
 * Console.Out and Console.Error belong to the whole process, so every run swaps in its own writers
 * and puts the old ones back in a finally block. Both classes sit in one xUnit collection, which
 * keeps their tests from running at the same time and catching each other's output. Fixed seeds
 * make the results comparable between runs.
 */
using Quillaby.Cli;
using Quillaby.Testing;

namespace Quillaby.Tests.Sim;

/// <summary>The command's options and the worker's result lines.</summary>
[Collection(ConsoleCollection.Name)]
public class SimulateCommandTests
{
    /// <summary>
    /// Each row has one thing wrong, so the exit code can be put down to it: 5-2 is a range running
    /// backwards, 57 is the number a level file is given and not one that can be asked for, and the
    /// last row names a file that does not exist.
    /// </summary>
    [Theory]
    [InlineData("--games", "3")]
    [InlineData("--level", "0", "--games", "3")]
    [InlineData("--level", "57", "--games", "3")]
    [InlineData("--level", "5-2", "--games", "3")]
    [InlineData("--level", "1", "--games", "0")]
    [InlineData("--level", "1", "--games", "x")]
    [InlineData("--level", "1", "--games", "2", "--bot", "clever")]
    [InlineData("--level", "1", "--games", "2", "--bot", "expert", "--budget", "x")]
    [InlineData("--level", "1", "--games", "2", "--bot", "expert", "--budget", "-1")]
    [InlineData("--level", "1", "--games", "2", "--bot", "expert", "--depth", "0")]
    [InlineData("--level", "1", "--games", "2", "--bot", "expert", "--depth", "3")]
    [InlineData("--level", "1", "--games", "2", "--jobs", "0")]
    [InlineData("--level", "1", "--games", "2", "--fast")]
    [InlineData("--level", "1", "--games", "2", "--check-curve", "x")]
    [InlineData("--level", "1", "--games", "2", "--check-curve", "-5")]
    [InlineData("--level", "1", "--games", "2", "--bot", "random", "--check-curve", "25")]
    [InlineData("--level", "1", "--level-file", "x.json", "--games", "2")]
    [InlineData("--level-file", "no-such-file.json", "--games", "2")]
    public void Bad_options_exit_with_2(params string[] args)
    {
        var err = Console.Error;
        var sink = new StringWriter();
        Console.SetError(sink);
        try
        {
            Assert.Equal(2, Simulate.Run(args));
        }
        finally
        {
            Console.SetError(err);
        }
        // Trim drops the closing newline, which would otherwise count as a second, empty line; a
        // message spread over several lines fails here.
        Assert.Single(sink.ToString().Trim().Split('\n'));
    }

    [Fact]
    public void A_result_line_reads_back_as_written()
    {
        var r = new BotGameResult { Level = 7, Game = 3, Seed = 99, Bot = "random", Won = true, MovesLeft = 4, Score = 1234, Stars = 2, GameTime = 41.5f, Swaps = 18, TargetsLeft = 0, Limit = "settle", TriedSeconds = 812.5 };
        var back = BotGameResult.FromJson(r.ToJson());
        Assert.NotNull(back);
        // Comparing the two JSON texts covers every field that is written: a score lost on reading
        // would come back as 0 instead of 1234.
        Assert.Equal(r.ToJson(), back.ToJson());
        // Null marks a line that is not a result, be it plain text or, as below, valid JSON
        // lacking the other fields.
        Assert.Null(BotGameResult.FromJson("progress 3/10"));
        Assert.Null(BotGameResult.FromJson("{\"level\": 1}"));
    }

    [Fact]
    public void One_job_prints_a_row_per_level_with_the_same_figures_each_time()
    {
        string Once()
        {
            var (o, e) = (Console.Out, Console.Error);
            var out1 = new StringWriter();
            Console.SetOut(out1);
            // Error output goes to a writer nobody reads, so that the comparison rests on standard
            // output alone.
            Console.SetError(new StringWriter());
            try
            {
                Assert.Equal(0, Simulate.Run(["--level", "1", "--games", "2", "--seed", "5", "--jobs", "1"]));
            }
            finally
            {
                Console.SetOut(o);
                Console.SetError(e);
            }
            return out1.ToString();
        }
        string a = Once();
        Assert.Equal(a, Once());
        // The space after the 1 keeps a row such as 10 from matching, and Single fails if the
        // level has no row or more than one.
        var row = a.Split('\n').Single(l => l.TrimStart().StartsWith("1 ", StringComparison.Ordinal));
        Assert.Equal(["1", "2"], row.Split(' ', StringSplitOptions.RemoveEmptyEntries).Take(2));
    }

    [Fact]
    public void All_three_bots_play_and_the_table_is_the_same_whatever_the_jobs()
    {
        string Run(string jobs)
        {
            var (o, e) = (Console.Out, Console.Error);
            var out1 = new StringWriter();
            Console.SetOut(out1);
            Console.SetError(new StringWriter());
            try
            {
                Assert.Equal(0, Simulate.Run(["--level", "2-3", "--games", "2", "--seed", "4", "--bot", "all", "--budget", "10", "--jobs", jobs]));
            }
            finally
            {
                Console.SetOut(o);
                Console.SetError(e);
            }
            return out1.ToString();
        }
        string one = Run("1");
        // With three jobs the games may finish in another order, so equal text shows that neither
        // the figures nor the order of rows depends on it.
        Assert.Equal(one, Run("3"));
        // The heading repeats the options except --jobs; if it named the jobs, the two outputs
        // could not be equal.
        Assert.StartsWith("simulate --level 2-3 --games 2 --seed 4 --bot all --budget 10\n", one);
        // The newlines on both sides make the bot's heading match as a whole line.
        foreach (var bot in Bots.All) Assert.Contains("\nbot " + bot + "\n", one);
    }
}

/// <summary>Levels from files: played on the harness and by the simulator as the built-in ones are.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class LevelFileGameTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets its own file name, and
    /// the Guid keeps parallel test processes apart.
    /// </summary>
    private readonly string _path = Path.Combine(Path.GetTempPath(), "quillaby-sim-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose()
    {
        // File.Delete does not throw when the file is missing, so a test that failed before saving
        // still cleans up quietly.
        File.Delete(_path);
    }

    [Fact]
    public void A_level_file_plays_as_its_built_in_level_and_simulates_under_the_next_number()
    {
        var table = new GameConfig();
        table.init();
        // The map is indexed from 0, so index 4 is level 5, the one the harness opens below for
        // comparison.
        var rec = LevelFile.Copy(table.map[4]);
        LevelFile.Save(_path, rec, 5);
        string[] builtIn;
        // Both harnesses take seed 3, since the opening grids can be compared only if they are
        // dealt alike.
        using (var h = GameHarness.Level(5, seed: 3)) builtIn = h.TypeGrid();
        using (var h = GameHarness.FromFile(_path, seed: 3))
        {
            Assert.Equal(builtIn, h.TypeGrid());
            // The file was saved with number 5 but is played as 57, so it cannot be mistaken for a
            // built-in level.
            Assert.Equal(57, h.Page.level);
        }

        var (o, e) = (Console.Out, Console.Error);
        var sink = new StringWriter();
        Console.SetOut(sink);
        Console.SetError(new StringWriter());
        try
        {
            Assert.Equal(0, Simulate.Run(["--level-file", _path, "--games", "2", "--seed", "4", "--jobs", "1", "--bot", "both", "--json"]));
        }
        finally
        {
            Console.SetOut(o);
            Console.SetError(e);
        }
        using var doc = System.Text.Json.JsonDocument.Parse(sink.ToString());
        var bots = doc.RootElement.GetProperty("bots").EnumerateArray().ToList();
        // The option value "both" stands for these two bots, reported in this order.
        Assert.Equal(["greedy", "random"], bots.Select(b => b.GetProperty("bot").GetString()));
        foreach (var b in bots)
        {
            var level = Assert.Single(b.GetProperty("levels").EnumerateArray().ToList());
            Assert.Equal(57, level.GetProperty("level").GetInt32());
            Assert.Equal(2, level.GetProperty("games").GetInt32());
            Assert.Empty(level.GetProperty("limits").EnumerateArray());
        }
    }

    /// <summary>A level file's own star thresholds are the ones play and the simulator count stars by; a file
    /// without them takes them from its moves, as the built-in level does.</summary>
    [Theory]
    [InlineData(null, 200, 500, 700)]
    [InlineData("1 2 3", 1, 2, 3)]
    [InlineData("9000000 9000001 9000002", 9000000, 9000001, 9000002)]
    public void Star_thresholds_of_the_file_count_in_play_and_in_simulate(string? stars, int one, int two, int three)
    {
        var table = new GameConfig();
        table.init();
        var rec = LevelFile.Copy(table.map[0]);
        // A null row leaves the record without thresholds; "1 2 3" becomes the list 1, 2, 3.
        rec.stars = stars?.Split(' ').Select(int.Parse).ToList();
        LevelFile.Save(_path, rec, 1);
        // The key must be missing from the file when no thresholds are set, or the first row would
        // not test the fallback to the moves.
        Assert.Equal(stars != null, File.ReadAllText(_path).Contains("\"stars\"", StringComparison.Ordinal));
        using (var h = GameHarness.FromFile(_path, seed: 3))
            Assert.Equal((one, two, three), (h.Page.star1Score, h.Page.star2Score, h.Page.star3Score));

        var (o, e) = (Console.Out, Console.Error);
        var sink = new StringWriter();
        Console.SetOut(sink);
        Console.SetError(new StringWriter());
        try
        {
            Assert.Equal(0, Simulate.Run(["--level-file", _path, "--games", "6", "--seed", "2", "--jobs", "1", "--bot", "greedy", "--json"]));
        }
        finally
        {
            Console.SetOut(o);
            Console.SetError(e);
        }
        using var doc = System.Text.Json.JsonDocument.Parse(sink.ToString());
        var level = doc.RootElement.GetProperty("bots")[0].GetProperty("levels")[0];
        int wins = level.GetProperty("wins").GetInt32();
        var won = level.GetProperty("stars");
        // Without a win the star checks below would compare 0 with 0 and prove nothing.
        Assert.True(wins > 0);
        // Counts the wins that earned at least one star.
        int lit = won.GetProperty("1").GetInt32() + won.GetProperty("2").GetInt32() + won.GetProperty("3").GetInt32();
        // thresholds no score reaches leave every win without a star; tiny ones give each win all three
        if (one >= 9000000) Assert.Equal(0, lit);
        // Of the three rows, just "1 2 3" gets here; the row without thresholds ends at 700 and
        // meets neither condition, so its simulation is checked for wins alone.
        if (three <= 3) Assert.Equal(wins, won.GetProperty("3").GetInt32());
    }
}
