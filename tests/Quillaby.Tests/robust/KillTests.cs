/*
 * Starts the game program as a child process that saves again and again, kills it, and checks the
 * store it leaves, round after round in one folder. Start launches the child, whose output tells
 * what it loaded and what it saved. ReadStore and ParseLoaded turn the store file and the "loaded"
 * line into Progress values, which AssertNotBelow compares with the floor, the progress found
 * after an earlier kill. The floor rises with each store read, so a loss in any later round shows
 * up.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Quillaby.Engine;
using Xunit.Abstractions;

namespace Quillaby.Tests.Robust;

/// <summary>The game's own executable saves progress in a tight loop and is killed (SIGKILL) at random
/// moments, over and over. After every kill the store must parse and no level's stars or best score,
/// nor the total, may have gone back from what was saved before.</summary>
public sealed class KillTests : IDisposable
{
    /// <summary>Rounds unless QUILLABY_KILL_ROUNDS says otherwise; a round is one start and one kill.</summary>
    private const int DefaultRounds = 300;
    /// <summary>Room for every level: a list shorter than this reads as zeros at the end.</summary>
    private const int MaxLevels = 100;

    private readonly ITestOutputHelper _out;
    /// <summary>
    /// All rounds share this folder, so each child starts from what the killed one before it left.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-kill-").FullName;

    public KillTests(ITestOutputHelper output) => _out = output;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Stars and Scores are indexed by level number minus one and hold at least MaxLevels entries;
    /// High is the total.
    /// </summary>
    private sealed record Progress(int[] Stars, int[] Scores, int High);

    [Fact]
    public async Task Progress_never_goes_back_when_the_game_is_killed_while_it_saves()
    {
        int rounds = Rounds();
        // The seed fixes the chosen delays and is named in the failure messages, but where a kill
        // lands in the child's work still depends on the machine.
        int seed = Environment.TickCount;
        var rng = new Random(seed);
        string store = Path.Combine(_dir, "progress.json");
        // Null until a round has left a store, since before that there is nothing to lose.
        Progress? floor = null;
        int saves = 0, killedWhileSaving = 0, killedAtStart = 0, halfWritten = 0, exitedEarly = 0;
        var wall = Stopwatch.StartNew();

        for (int round = 0; round < rounds; round++)
        {
            string where = $"round {round} (kill seed {seed})";
            using var child = Start(round);
            // Without this option the test could carry on inside the output handler and hold up
            // the reading of further lines.
            var loaded = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            var reported = new List<string>();
            var errors = new List<string>();
            // Runs on another thread, hence the lock. Null data marks the end of the output; any
            // line that does not begin with "loaded " is kept as a save report and checked after
            // the kill.
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                if (e.Data.StartsWith("loaded ", StringComparison.Ordinal)) loaded.TrySetResult(e.Data);
                else lock (reported) reported.Add(e.Data);
            };
            child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
            // Both streams are read all the time, because a child whose pipe is full would block
            // and stop saving.
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();

            // One round in eight dies while it starts (its start writes the launch count); the rest
            // while they save, at a random moment.
            bool atStart = rng.Next(8) == 0;
            if (atStart) await Task.Delay(rng.Next(0, 150));
            else
            {
                // The random delay counts from the "loaded" line, so a slow start does not turn
                // this into a kill at start. After 30 s without the line the round fails with the
                // child's errors.
                var started = await Task.WhenAny(loaded.Task, Task.Delay(TimeSpan.FromSeconds(30)));
                Assert.True(started == loaded.Task, $"{where}: the child never started: {string.Join(" / ", errors)}");
                await Task.Delay(rng.Next(0, 60));
            }
            // Read before the kill, as afterwards a child that stopped by itself could not be told
            // from a killed one.
            bool wasRunning = !child.HasExited;
            child.Kill();
            using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10)))
                await child.WaitForExitAsync(limit.Token); // also drains the output readers
            if (!wasRunning) exitedEarly++;
            else if (loaded.Task.IsCompleted) killedWhileSaving++;
            else killedAtStart++;
            // Only counted for the summary: a leftover temporary file is allowed as long as the
            // store itself is whole.
            if (Directory.GetFiles(_dir, "progress.json.*.tmp").Length > 0) halfWritten++;

            lock (errors) Assert.True(errors.Count == 0, $"{where}: the child wrote to its error output: {string.Join(" / ", errors)}");
            Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));

            // What the restarted game read must be everything the earlier rounds left.
            if (loaded.Task.IsCompleted && floor != null) AssertNotBelow(ParseLoaded(await loaded.Task), floor, where + ", at its start");

            // A kill during the first start may come before any store is written. Once a floor
            // exists, a missing file is lost progress.
            if (!File.Exists(store))
            {
                Assert.True(floor == null, $"{where}: the store file is gone");
                continue;
            }
            var now = ReadStore(store, where);
            if (floor != null) AssertNotBelow(now, floor, where + ", after the kill");
            lock (reported)
            {
                foreach (var line in reported)
                {
                    var p = line.Split(' ');
                    Assert.True(p.Length == 4 && p[0] == "saved", $"{where}: unexpected output \"{line}\"");
                    int lev = Int(p[1]), stars = Int(p[2]), score = Int(p[3]);
                    // Levels count from 1 in the report and from 0 in the arrays. After "saved 4 2
                    // 1500", index 3 must hold at least 2 stars and 1500 points; more is fine, as
                    // a later save may have gone through unreported.
                    Assert.True(now.Stars[lev - 1] >= stars && now.Scores[lev - 1] >= score,
                        $"{where}: level {lev} was saved with {stars} stars and {score} points, the store holds {now.Stars[lev - 1]} and {now.Scores[lev - 1]}");
                }
                saves += reported.Count;
            }
            floor = now;
        }

        _out.WriteLine($"{rounds} kills in {wall.Elapsed.TotalSeconds:0.0} s: {killedWhileSaving} while saving, {killedAtStart} while starting, " +
                       $"{exitedEarly} after the child had stopped; {saves} saves reported; {halfWritten} kills left a half-written temporary file");
        Assert.NotNull(floor);
        // About seven rounds in eight should die while saving, some 262 of 300, so needing more
        // than half leaves room for chance.
        Assert.True(killedWhileSaving > rounds / 2, $"only {killedWhileSaving} of {rounds} kills landed while saving");
        Assert.True(saves > rounds, $"only {saves} saves in {rounds} rounds");
        // Without any stars the comparisons would only have held zero against zero.
        Assert.Contains(floor!.Stars, s => s > 0);
    }

    private static int Rounds()
    {
        string? v = Environment.GetEnvironmentVariable("QUILLABY_KILL_ROUNDS");
        // Unset, unreadable, zero and negative values all fall back to the default.
        return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : DefaultRounds;
    }

    private Process Start(int round)
    {
        // The game's own program, beside this test assembly, run by the same dotnet that runs the tests.
        string game = typeof(Quillaby.Cli.SaveStress).Assembly.Location;
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The round number is the child's seed, so it differs from round to round while the data
        // folder stays the same.
        foreach (var a in new[] { game, "savestress", "--data-dir", _dir, "--seed", round.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    private static Progress ReadStore(string path, string where)
    {
        // The file itself must be whole JSON, and the engine's store must take it without setting it aside.
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(path)))
            Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        var log = new Log { ToStdErr = false };
        var s = new KeyValueStore(path, log);
        // Any log line fails the check, even if the store could still be read.
        Assert.True(s.SetAsidePath == null && log.Lines.Count == 0, $"{where}: the store did not load: {string.Join(" / ", log.Lines)}");
        return new Progress(List(s.GetString("levelStarString")), List(s.GetString("levelScoreString")), s.GetInt("HIGHSCORES"));
    }

    private static Progress ParseLoaded(string line)
    {
        // Empty parts are kept, so an empty list stays in its place and does not shift the fields
        // after it.
        var p = line.Split(' ');
        return new Progress(List(p[1]), List(p[2]), Int(p[3]));
    }

    private static int[] List(string joined)
    {
        // Splitting an empty string would give one empty part, which Int cannot parse. "3|1"
        // becomes 3, 1 and then 98 zeros.
        var parts = joined.Length == 0 ? Array.Empty<string>() : joined.Split('|');
        var v = new int[Math.Max(parts.Length, MaxLevels)];
        for (int k = 0; k < parts.Length && k < v.Length; k++) v[k] = Int(parts[k]);
        return v;
    }

    private static int Int(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    /// <summary>
    /// Equal values pass; only a drop in a level's stars, its score or the total fails.
    /// </summary>
    private static void AssertNotBelow(Progress now, Progress floor, string where)
    {
        for (int k = 0; k < floor.Stars.Length; k++)
        {
            Assert.True(now.Stars[k] >= floor.Stars[k], $"{where}: level {k + 1} stars went back from {floor.Stars[k]} to {now.Stars[k]}");
            Assert.True(now.Scores[k] >= floor.Scores[k], $"{where}: level {k + 1} best score went back from {floor.Scores[k]} to {now.Scores[k]}");
        }
        Assert.True(now.High >= floor.High, $"{where}: the total went back from {floor.High} to {now.High}");
    }
}
