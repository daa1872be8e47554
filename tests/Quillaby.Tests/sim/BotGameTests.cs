using Quillaby.Cli;
using Quillaby.Testing;

namespace Quillaby.Tests.Sim;

/// <summary>Bot games: the same seed plays the same game, and a level that cannot be won ends as a loss.</summary>
public class BotGameTests
{
    [Theory]
    [InlineData(1, "greedy", 3)]
    [InlineData(10, "random", 5)]
    public void The_same_seed_replays_a_game_move_for_move(int level, string bot, int runSeed)
    {
        var a = BotPlay.PlayLevel(level, runSeed, 0, bot, trace: true);
        var b = BotPlay.PlayLevel(level, runSeed, 0, bot, trace: true);
        var other = BotPlay.PlayLevel(level, runSeed, 1, bot, trace: true);

        Assert.Equal("", a.Limit);
        Assert.True(a.Won || a.Lost);
        Assert.NotEmpty(a.Trace!);
        Assert.Equal(a.Trace, b.Trace);
        Assert.Equal((a.Score, a.Stars, a.MovesLeft, a.Swaps, a.GameTime), (b.Score, b.Stars, b.MovesLeft, b.Swaps, b.GameTime));
        Assert.Equal(a.ToJson(), b.ToJson());
        // The game number feeds the seed: another game is another board.
        Assert.NotEqual(a.Seed, other.Seed);
        Assert.NotEqual(a.Trace, other.Trace);
    }

    [Theory]
    [InlineData(3, "greedy", 2)]
    [InlineData(14, "random", 7)]
    [InlineData(5, "expert", 4)]
    public void A_game_whose_progress_stays_in_memory_plays_as_one_on_disk_and_leaves_no_folder(int level, string bot, int seed)
    {
        BotGameResult Played(bool onDisk, out string? store, out bool twinOnDisk)
        {
            using var h = GameHarness.Level(level, seed, onDisk: onDisk);
            store = h.Scene.Store.FilePath;
            using (var twin = h.Twin(seed)) twinOnDisk = twin.OnDisk;
            var player = Bots.Make(bot, BotPlay.BotSeed(seed), 5)!;
            try { return BotPlay.Play(h, player, new BotGameResult { Level = level, Seed = seed, Bot = bot }, trace: true); }
            finally { (player as IDisposable)?.Dispose(); }
        }
        var disk = Played(true, out string? file, out bool diskTwin);
        var memory = Played(false, out string? none, out bool memoryTwin);

        Assert.NotNull(file);
        Assert.False(Directory.Exists(Path.GetDirectoryName(file)));
        Assert.Null(none);
        Assert.True(diskTwin);
        Assert.False(memoryTwin);
        Assert.Equal("", disk.Limit);
        Assert.True(disk.Won || disk.Lost);
        Assert.NotEmpty(disk.Trace!);
        Assert.Equal(disk.Trace, memory.Trace);
        Assert.Equal(disk.ToJson(), memory.ToJson());
    }

    [Fact]
    public void A_target_that_cannot_be_met_is_lost_when_the_moves_run_out()
    {
        // Kind 5 never appears on a board of kinds 0 to 4.
        var cells = Enumerable.Repeat("a a a a a", 5).ToArray();
        var types = Enumerable.Repeat(".....", 5).ToArray();
        var results = new List<BotGameResult>();
        foreach (var bot in Bots.Names)
        {
            using var h = GameHarness.Board(cells, types, seed: 4, moves: 3, targets: "C5:9", chips: "0 1 2 3 4");
            var r = BotPlay.Play(h, Bots.Make(bot, 4)!, new BotGameResult { Level = 1, Bot = bot });
            Assert.Equal("", r.Limit);
            Assert.True(r.Lost);
            Assert.False(r.Won);
            Assert.Equal(3, r.Swaps);
            Assert.Equal(0, r.MovesLeft);
            Assert.Equal(9, r.TargetsLeft);
            Assert.True(r.GameTime < BotPlay.MaxGameSeconds);
            results.Add(r);
        }
        var stats = LevelStats.Of(1, "greedy", results);
        Assert.Equal(0, stats.Wins);
        Assert.Equal(0, stats.WinRate);
        Assert.Empty(stats.LimitGames);
    }

    [Fact]
    public void The_greedy_bot_takes_the_swap_that_removes_target_tiles()
    {
        // Legal swaps: a run of 1s (the target kind), a run of 2s and a run of 3s.
        var cells = Enumerable.Repeat("a a a a a", 4).ToArray();
        string[] types = ["11314", "43434", "22423", "34343"];
        using var h = GameHarness.Board(cells, types, seed: 2, moves: 5, targets: "C0:3", chips: "0 1 2 3");
        var legal = h.LegalSwaps().Select(s => new BotSwap(s.row, s.col, s.dRow, s.dCol)).ToList();
        Assert.True(legal.Count >= 2);
        for (int seed = 0; seed < 5; seed++)
            Assert.Equal(new BotSwap(0, 2, 0, 1), new GreedyBot(seed).Pick(h, legal));
    }
}
