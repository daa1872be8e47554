/*
 * Checks that a board saved as JSON and restored into a game started from another seed repeats the
 * source game's turns, and that unusable snapshots are refused without touching the board. The
 * main test plays some bot turns, takes the snapshot, records further turns, then replays the
 * recorded swaps on the copy. PlayTurn and PlayEnd reduce each stretch of play to frame counts and
 * state hashes, which are what gets compared. A snapshot needs a settled board, so each test first
 * runs its game until it settles.
 */
using Quillaby.Testing;

namespace Quillaby.Tests.Board;

/// <summary>A settled board taken as a snapshot and put into a new game plays on exactly as the original.</summary>
public class SnapshotTests
{
    public static TheoryData<int> AllLevels()
    {
        var d = new TheoryData<int>();
        for (int level = 1; level <= GameConfig.LevelCount; level++) d.Add(level);
        return d;
    }

    /// <summary>What one turn did: the swap made (or null for a wait on a reshuffle), the frames it took
    /// and the replay's check of the state at its end.</summary>
    private sealed record Turn(BotSwap? Swap, long Frames, string Check);

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_restored_board_plays_on_to_the_same_checkpoints_as_the_original(int level)
    {
        for (int seed = 1; seed <= 20; seed++)
        {
            using var original = GameHarness.Level(level, seed);
            var bot = new GreedyBot(seed);
            Assert.True(original.RunUntilSettled());
            // One to four turns are played before the snapshot: seed 4 gives 1, seed 3 gives 4. A
            // game decided by then is skipped below.
            for (int k = 0; k < 1 + seed % 4 && original.Page.GameState == GameConfig.GamePlay; k++)
                PlayTurn(original, Pick(original, bot));
            if (original.Page.GameState != GameConfig.GamePlay) continue;
            var taken = original.Snapshot(out string why);
            Assert.True(taken != null, $"level {level} seed {seed}: {why}");
            // The text is fixed before the original plays on, so the later turns cannot leak into
            // what the copy is built from.
            string json = taken.ToJson();

            var ahead = new List<Turn>();
            for (int k = 0; k < 12 && original.Page.GameState == GameConfig.GamePlay; k++)
                ahead.Add(PlayTurn(original, Pick(original, bot)));
            var end = PlayEnd(original);

            var read = BoardSnapshot.FromJson(json, out why);
            Assert.True(read != null, $"level {level} seed {seed}: {why}");
            // The different seed means that a match cannot come from both games simply having
            // started alike.
            using var copy = GameHarness.FromSnapshot(level, read, seed: seed + 1000);
            Assert.Equal(taken.ToJson(), copy.Snapshot(out _)!.ToJson());
            // The copy is given the recorded swaps and does not ask the bot. Record equality then
            // compares swap, frame count and hash, so a turn that ends in the same state but takes
            // one frame longer still fails.
            for (int k = 0; k < ahead.Count; k++)
                Assert.True(ahead[k] == PlayTurn(copy, ahead[k].Swap), $"level {level} seed {seed}: turn {k + 1} after the restore differs");
            Assert.Equal(end, PlayEnd(copy));
            Assert.Empty(copy.Anomalies);
        }
    }

    /// <summary>
    /// The first value picks the damage done in the test's switch, the second is the message after
    /// "snapshot refused: ".
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "other level", "it is of level 4, not of this level 3" },
        { "flipped digit", "it is damaged (its check does not match)" },
        { "cut short", "it is damaged" },
        { "newer format", "format 2, this game reads 1" },
        { "not a snapshot", "not a board snapshot" },
        { "bad body", "it is damaged (its cell lists do not fit its size)" },
        { "no such lock", "it is damaged (a tile holds no such lock or rock)" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_snapshot_of_another_level_or_a_damaged_one_is_refused_with_one_line(string kind, string expected)
    {
        using var source = GameHarness.Level(4, 2);
        Assert.True(source.RunUntilSettled());
        string json = source.Snapshot(out _)!.ToJson();
        // Damage to the raw text leaves the old check in place, while the two Rechecked cases
        // carry a matching check and so reach the tests of the content itself. The flipped digit
        // puts a 1 before the move count, turning 10 into 110.
        json = kind switch
        {
            "flipped digit" => json.Replace("\"moves\":", "\"moves\":1"),
            "cut short" => json[..(json.Length / 2)],
            "newer format" => json.Replace("{\"format\":1,", "{\"format\":2,"),
            "not a snapshot" => "[1, 2, 3]",
            "bad body" => Rechecked(json.Replace("\"floors\":[", "\"floors\":[3,")),
            "no such lock" => Rechecked(NoSuchLock(json)),
            _ => json,
        };

        using var target = GameHarness.Level(kind == "other level" ? 3 : 4, 5);
        Assert.True(target.RunUntilSettled());
        string before = ReplayCheck.Hash(target.Scene);
        var read = BoardSnapshot.FromJson(json, out string error);
        // A snapshot that reads well must be refused by Restore, which then supplies the error;
        // otherwise the error from FromJson stands.
        if (read != null) Assert.False(target.Restore(read, out error));
        // For the cut text just the start of the message is compared, as the expected value leaves
        // out what follows.
        Assert.Equal("snapshot refused: " + expected, error.Length > 0 && expected == "it is damaged" ? error[..("snapshot refused: it is damaged".Length)] : error);
        Assert.DoesNotContain('\n', error);
        Assert.Equal(before, ReplayCheck.Hash(target.Scene));
        Assert.Equal(GameConfig.GamePlay, target.Page.GameState);
    }

    [Fact]
    public void A_board_that_is_still_moving_gives_no_snapshot()
    {
        using var h = GameHarness.Level(2, 3);
        Assert.True(h.RunUntilSettled());
        var (i, j, di, dj) = h.LegalSwaps()[0];
        h.Swipe(i, j, di, dj);
        Assert.Null(h.Snapshot(out string why));
        Assert.Equal("the board is not settled", why);
        Assert.True(h.RunUntilIdle());
        Assert.NotNull(h.Snapshot(out _));
    }

    /// <summary>The first tile's lock (the sixth number of its entry) set to a value no lock has.</summary>
    private static string NoSuchLock(string json)
    {
        // Group 2 is the item after the name and four numbers, the sixth counting the name.
        var m = System.Text.RegularExpressions.Regex.Match(json, "\\[\"slide\\d+\",(-?\\d+,){4}(-?\\d+)");
        Assert.True(m.Success);
        var lockValue = m.Groups[2];
        return json[..lockValue.Index] + "5" + json[(lockValue.Index + lockValue.Length)..];
    }

    /// <summary>A body changed on purpose, with its check made again, so that only its own sense is wrong.</summary>
    private static string Rechecked(string json)
    {
        // The state is the last property, so dropping the final character removes the outer
        // closing brace and leaves the body alone. The check is the 64-bit FNV-1a hash of its
        // UTF-8 bytes, padded to 16 hex digits.
        int at = json.IndexOf(",\"state\":", StringComparison.Ordinal);
        string body = json[(at + ",\"state\":".Length)..^1];
        ulong h = 14695981039346656037UL;
        foreach (byte b in System.Text.Encoding.UTF8.GetBytes(body)) { h ^= b; h *= 1099511628211UL; }
        return "{\"format\":1,\"check\":\"" + h.ToString("x16", System.Globalization.CultureInfo.InvariantCulture) + "\",\"state\":" + body + "}";
    }

    /// <summary>The bot's swap, or null (a short wait) while the board has none and is being reshuffled.</summary>
    private static BotSwap? Pick(GameHarness h, IBot bot)
    {
        var legal = Legal(h);
        return legal.Count == 0 ? null : bot.Pick(h, legal);
    }

    private static List<BotSwap> Legal(GameHarness h) => h.LegalSwaps().Select(s => new BotSwap(s.row, s.col, s.dRow, s.dCol)).ToList();

    private static Turn PlayTurn(GameHarness h, BotSwap? swap)
    {
        long start = h.Scene.FrameCount;
        if (swap is { } s) h.Swipe(s.Row, s.Col, s.DRow, s.DCol);
        else h.Step(0.25f);
        h.RunUntilIdle();
        return new Turn(swap, h.Scene.FrameCount - start, ReplayCheck.Hash(h.Scene));
    }

    /// <summary>A decided level's bonus time and result, checked every half second until the result window is up.</summary>
    private static List<string> PlayEnd(GameHarness h)
    {
        var checks = new List<string>();
        // An undecided game gives an empty list, so two such games compare equal here.
        if (!BotPlay.Decided(h.Page)) return checks;
        // At most 240 half-second steps, two minutes of game time, are played.
        for (int k = 0; k < 240 && h.Page is { IsDestroyed: false, EndWindos: null }; k++)
        {
            h.Step(0.5f);
            checks.Add(ReplayCheck.Hash(h.Scene));
        }
        return checks;
    }
}
