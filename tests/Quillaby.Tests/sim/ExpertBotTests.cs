using Quillaby.Testing;

namespace Quillaby.Tests.Sim;

/// <summary>The expert tries every swap on a copy of the board and never on the game it plays.</summary>
public class ExpertBotTests
{
    [Theory]
    [InlineData(3, 2)]
    [InlineData(19, 5)]
    [InlineData(37, 8)]
    public void Trying_swaps_leaves_the_game_it_plays_as_it_was(int level, int seed)
    {
        using var h = GameHarness.Level(level, seed);
        Assert.True(h.RunUntilSettled());
        using var bot = new ExpertBot(seed, budget: 20);
        var legal = h.LegalSwaps().Select(s => new BotSwap(s.row, s.col, s.dRow, s.dCol)).ToList();
        string check = ReplayCheck.Hash(h.Scene);
        ulong random = h.Scene.Random.State;
        float time = h.Time;

        var pick = bot.Pick(h, legal);

        Assert.Contains(pick, legal);
        Assert.True(bot.Tries >= Math.Min(legal.Count, 2), $"{bot.Tries} tries for {legal.Count} swaps");
        Assert.True(bot.TriedSeconds > 0);
        Assert.Equal(check, ReplayCheck.Hash(h.Scene));
        Assert.Equal(random, h.Scene.Random.State);
        Assert.Equal(time, h.Time);
    }

    [Fact]
    public void On_the_last_move_it_takes_the_swap_whose_fall_wins_over_the_one_the_greedy_reading_prefers()
    {
        // One move left, 6 tiles of kind 1 wanted. Swapping (0,2) down makes a run of three 1s at once; the
        // greedy reading takes it, and it does not win. Swapping (2,0) with (2,1) runs three 2s down column 0:
        // the two 1s above them fall onto rows 3 and 4 beside two pairs of 1s, and both rows run: six 1s.
        string[] cells = Enumerable.Repeat("a a a a a", 5).ToArray();
        string[] types =
        [
            "14311",
            "13143",
            "32434",
            "21143",
            "21134",
        ];
        using var h = GameHarness.Board(cells, types, seed: 3, moves: 1, targets: "C0:6");
        Assert.True(h.RunUntilSettled());
        var legal = h.LegalSwaps().Select(s => new BotSwap(s.row, s.col, s.dRow, s.dCol)).ToList();
        var fall = new BotSwap(2, 0, 0, 1);
        Assert.Contains(fall, legal);
        Assert.Contains(new BotSwap(0, 2, 1, 0), legal);
        Assert.NotEqual(fall, new GreedyBot(1).Pick(h, legal));

        using var bot = new ExpertBot(1);
        Assert.Equal(fall, bot.Pick(h, legal));
        using var again = new ExpertBot(2);
        var result = BotPlay.Play(h, again);
        Assert.True(result.Won);
        Assert.Equal(1, result.Swaps);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(38)]
    public void It_wins_more_games_than_the_greedy_bot(int level)
    {
        int expert = 0, greedy = 0;
        for (int game = 0; game < 12; game++)
        {
            var e = BotPlay.PlayLevel(level, 1, game, "expert", budget: 15);
            var g = BotPlay.PlayLevel(level, 1, game, "greedy");
            Assert.Equal("", e.Limit);
            Assert.True(e.TriedSeconds > 0);
            expert += e.Won ? 1 : 0;
            greedy += g.Won ? 1 : 0;
        }
        Assert.True(expert > greedy, $"level {level}: the expert won {expert} of 12, the greedy bot {greedy}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Its_second_tries_play_the_move_after_the_swap_only_when_it_looks_two_moves_deep(int depth)
    {
        using var h = GameHarness.Level(49, 6);
        using var bot = new ExpertBot(6, budget: 30, depth: depth);
        for (int turn = 0; turn < 6; turn++)
        {
            Assert.True(h.RunUntilSettled());
            var legal = h.LegalSwaps().Select(s => new BotSwap(s.row, s.col, s.dRow, s.dCol)).ToList();
            var pick = bot.Pick(h, legal);
            h.Swipe(pick.Row, pick.Col, pick.DRow, pick.DCol);
        }
        Assert.Equal(6, bot.Picks);
        if (depth == 1)
        {
            Assert.Equal(0, bot.SecondMoves);
            Assert.Equal(0, bot.Changed);
        }
        else
        {
            // every finalist is tried at least once with its second move, and the look ahead overrules the first look somewhere
            Assert.True(bot.SecondMoves >= 6 * ExpertBot.Finalists, $"{bot.SecondMoves} second moves");
            Assert.InRange(bot.Changed, 1, 6);
        }
    }

    [Fact]
    public void Looking_two_moves_deep_wins_more_hard_games_than_one()
    {
        int deep = 0, shallow = 0;
        foreach (int level in new[] { 49, 53 })
            for (int game = 0; game < 16; game++)
            {
                var two = BotPlay.PlayLevel(level, 1, game, "expert", depth: 2);
                var one = BotPlay.PlayLevel(level, 1, game, "expert", depth: 1);
                Assert.Equal("", two.Limit);
                Assert.Equal("", one.Limit);
                Assert.True(two.SecondMoves > 0);
                Assert.Equal(0, one.SecondMoves);
                deep += two.Won ? 1 : 0;
                shallow += one.Won ? 1 : 0;
            }
        Assert.True(deep > shallow, $"two moves deep won {deep} of 32, one move deep {shallow}");
    }
}
