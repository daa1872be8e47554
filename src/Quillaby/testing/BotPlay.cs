using System.Text;
using System.Text.Json;

namespace Quillaby.Testing;

/// <summary>How one bot game ended.</summary>
public sealed class BotGameResult
{
    public int Level, Game, Seed;
    public string Bot = "";
    public bool Won, Lost;
    /// <summary>Moves left when the level was decided (before bonus time spends them).</summary>
    public int MovesLeft;
    public int Score, Stars;
    /// <summary>Target pieces still open when the level was decided (0 at a win).</summary>
    public int TargetsLeft;
    /// <summary>Game seconds from the start of play to the result window.</summary>
    public float GameTime;
    /// <summary>Swaps made.</summary>
    public int Swaps;
    /// <summary>Game seconds the bot spent trying swaps on games of its own (the expert's lookahead).</summary>
    public double TriedSeconds;
    /// <summary>The expert's moves played after a tried swap, its picks among several swaps, and the picks its look ahead changed.</summary>
    public int SecondMoves, Picks, Changed;
    /// <summary>The limit the game hit, "" for none: see <see cref="BotPlay"/>.</summary>
    public string Limit = "";
    public string Error = "";
    /// <summary>Every swap in order, with the moves left and the score after its turn (kept when asked for).</summary>
    public List<(BotSwap swap, int movesLeft, int score)>? Trace;

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("level", Level);
            w.WriteNumber("game", Game);
            w.WriteNumber("seed", Seed);
            w.WriteString("bot", Bot);
            w.WriteBoolean("won", Won);
            w.WriteBoolean("lost", Lost);
            w.WriteNumber("movesLeft", MovesLeft);
            w.WriteNumber("score", Score);
            w.WriteNumber("stars", Stars);
            w.WriteNumber("targetsLeft", TargetsLeft);
            w.WriteNumber("gameTime", Math.Round(GameTime, 3));
            w.WriteNumber("swaps", Swaps);
            w.WriteString("limit", Limit);
            if (TriedSeconds > 0) w.WriteNumber("triedSeconds", Math.Round(TriedSeconds, 1));
            if (Picks > 0)
            {
                w.WriteNumber("secondMoves", SecondMoves);
                w.WriteNumber("picks", Picks);
                w.WriteNumber("changed", Changed);
            }
            if (Error.Length > 0) w.WriteString("error", Error);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Reads a line written by <see cref="ToJson"/>; null when it is not one.</summary>
    public static BotGameResult? FromJson(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("level", out _)) return null;
            return new BotGameResult
            {
                Level = e.GetProperty("level").GetInt32(),
                Game = e.GetProperty("game").GetInt32(),
                Seed = e.GetProperty("seed").GetInt32(),
                Bot = e.GetProperty("bot").GetString() ?? "",
                Won = e.GetProperty("won").GetBoolean(),
                Lost = e.GetProperty("lost").GetBoolean(),
                MovesLeft = e.GetProperty("movesLeft").GetInt32(),
                Score = e.GetProperty("score").GetInt32(),
                Stars = e.GetProperty("stars").GetInt32(),
                TargetsLeft = e.GetProperty("targetsLeft").GetInt32(),
                GameTime = e.GetProperty("gameTime").GetSingle(),
                Swaps = e.GetProperty("swaps").GetInt32(),
                Limit = e.GetProperty("limit").GetString() ?? "",
                TriedSeconds = e.TryGetProperty("triedSeconds", out var ts) ? ts.GetDouble() : 0,
                SecondMoves = e.TryGetProperty("secondMoves", out var sm) ? sm.GetInt32() : 0,
                Picks = e.TryGetProperty("picks", out var pk) ? pk.GetInt32() : 0,
                Changed = e.TryGetProperty("changed", out var ch) ? ch.GetInt32() : 0,
                Error = e.TryGetProperty("error", out var er) ? er.GetString() ?? "" : "",
            };
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            return null;
        }
    }
}

/// <summary>Plays one game with a bot, at full speed with the real rules and timings, until the level is
/// won or lost and its result window is up, or until the game hits a limit:
/// "settle" a turn that does not come to rest, "reshuffle" a board that gets no move back,
/// "time" more than <see cref="MaxGameSeconds"/> of game time, "noend" a settled board with no moves
/// left that is neither won nor lost, "end" a decided level whose result never opens,
/// "stuck" swaps that the board keeps refusing, "error" the game threw.</summary>
public static class BotPlay
{
    public const float MaxGameSeconds = 600;
    public const float TurnSeconds = 60;
    public const float ReshuffleSeconds = 60;
    public const float EndSeconds = 120;
    public const int MaxRefused = 10;

    /// <summary>The seed of game <paramref name="game"/> of a level in a run: the same three numbers, the same game.</summary>
    public static int GameSeed(int runSeed, int level, int game)
    {
        ulong x = (ulong)(uint)runSeed * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)level * 0xC2B2AE3D27D4EB4FUL ^ (ulong)(uint)game * 0x165667B19E3779F9UL;
        x ^= x >> 30; x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 27; x *= 0x94D049BB133111EBUL;
        x ^= x >> 31;
        return (int)(x & 0x7FFFFFFF);
    }

    /// <summary>The bot's own seed, apart from the board's.</summary>
    public static int BotSeed(int gameSeed) => GameSeed(gameSeed, 0x5EED, 7);

    /// <summary>Game <paramref name="game"/> of a built-in level in a run of <paramref name="runSeed"/>; with
    /// <paramref name="record"/>, of that level record (a level file) numbered <paramref name="level"/>.</summary>
    public static BotGameResult PlayLevel(int level, int runSeed, int game, string bot, bool trace = false, LevelData? record = null,
        float budget = ExpertBot.DefaultBudget, int depth = ExpertBot.DefaultDepth)
    {
        int seed = GameSeed(runSeed, level, game);
        var result = new BotGameResult { Level = level, Game = game, Seed = seed, Bot = bot };
        IBot? player = null;
        try
        {
            // nothing of a bot's game is read back from its folder: its progress stays in memory
            using var h = record == null ? GameHarness.Level(level, seed, onDisk: false) : GameHarness.Record(record, seed, onDisk: false);
            player = Bots.Make(bot, BotSeed(seed), budget, depth) ?? throw new ArgumentException("no bot " + bot);
            Play(h, player, result, trace);
        }
        catch (Exception e)
        {
            // A tool run reports the fault in its table rather than dying on the first one.
            result.Limit = "error";
            result.Error = e.GetType().Name + ": " + e.Message;
        }
        finally
        {
            if (player is ExpertBot expert)
            {
                result.TriedSeconds = expert.TriedSeconds;
                result.SecondMoves = expert.SecondMoves;
                result.Picks = expert.Picks;
                result.Changed = expert.Changed;
                expert.Dispose();
            }
        }
        return result;
    }

    /// <summary>Plays the game on the harness to its end.</summary>
    public static BotGameResult Play(GameHarness h, IBot bot, BotGameResult? result = null, bool trace = false)
    {
        result ??= new BotGameResult { Bot = bot.Name };
        if (trace) result.Trace = new();
        float start = h.Time;
        int refused = 0;
        while (true)
        {
            var p = h.Page;
            if (h.Time - start > MaxGameSeconds) { result.Limit = "time"; break; }
            if (!h.RunUntilIdle(TurnSeconds)) { result.Limit = "settle"; break; }
            if (Decided(p)) { FinishEnd(h, result); break; }
            if (p.GameState != GameConfig.GamePlay)
            {
                // Nothing pauses a bot game; wait for play to come back.
                h.Step(0.25f);
                continue;
            }
            int before = MovesLeft(p);
            if (before <= 0) { result.Limit = "noend"; break; }
            var legal = h.LegalSwaps().Select(s => new BotSwap(s.row, s.col, s.dRow, s.dCol)).ToList();
            if (legal.Count == 0)
            {
                if (!WaitForMove(h)) { result.Limit = "reshuffle"; break; }
                continue;
            }
            var swap = bot.Pick(h, legal);
            h.Swipe(swap.Row, swap.Col, swap.DRow, swap.DCol);
            result.Swaps++;
            if (!h.RunUntilIdle(TurnSeconds)) { result.Limit = "settle"; break; }
            result.Trace?.Add((swap, MovesLeft(p), p.Score));
            if (MovesLeft(p) < before || Decided(p)) refused = 0;
            else if (++refused >= MaxRefused) { result.Limit = "stuck"; break; }
        }
        var page = h.Page;
        if (result.Limit != "" && !Decided(page))
        {
            result.MovesLeft = MovesLeft(page);
            result.TargetsLeft = TargetsLeft(page);
        }
        result.Score = page.Score;
        result.Stars = result.Won ? page.Stars : 0;
        result.GameTime = h.Time - start;
        return result;
    }

    public static bool Decided(MainPage p) => p.GameState is GameConfig.GameWin or GameConfig.GameLost;

    public static int MovesLeft(MainPage p) => p.Boardmoves?.MoveNums ?? 0;

    /// <summary>The pieces the target bar still asks for.</summary>
    public static int TargetsLeft(MainPage p) => BoardView.OpenTargets(p).Values.Sum();

    /// <summary>A board without a move is reshuffled after the idle wait; true once a move is back.</summary>
    private static bool WaitForMove(GameHarness h)
    {
        float end = h.Time + ReshuffleSeconds;
        while (h.Time < end)
        {
            h.Step(0.25f);
            if (Decided(h.Page)) return true;
            if (h.IsIdle() && h.LegalSwaps().Count > 0) return true;
        }
        return false;
    }

    /// <summary>The level is decided: bonus time, the fade-out, then the result window.</summary>
    private static void FinishEnd(GameHarness h, BotGameResult result)
    {
        var p = h.Page;
        result.Won = p.GameState == GameConfig.GameWin;
        result.Lost = !result.Won;
        result.MovesLeft = MovesLeft(p);
        result.TargetsLeft = TargetsLeft(p);
        float end = h.Time + EndSeconds;
        while (!Over(p))
        {
            if (h.Time >= end) { result.Limit = "end"; return; }
            h.Step(0.1f);
        }
    }

    private static bool Over(MainPage p) => p.IsDestroyed || p.EndWindos != null || p.GameField == null;

    /// <summary>The limit names, for tables.</summary>
    public static readonly string[] Limits = ["settle", "reshuffle", "time", "noend", "end", "stuck", "error"];
}
