using Quillaby.Testing;

namespace Quillaby.Tests.Sim;

/// <summary>Each game keeps its own state: two games stepped on two threads at once play, move by move,
/// exactly as each does alone.</summary>
public class TwoGamesAtOnceTests
{
    private const int Moves = 12;

    /// <summary>The board after the opening and after each of the greedy bot's moves; every step waits
    /// at the barrier, so the two games' frames interleave as closely as the threads allow.</summary>
    private static List<string> Play(int level, int seed, Barrier? together)
    {
        using var h = GameHarness.Level(level, seed);
        var bot = Bots.Make("greedy", seed)!;
        var boards = new List<string> { Board(h) };
        for (int m = 0; m < Moves; m++)
        {
            together?.SignalAndWait();
            var legal = h.LegalSwaps().Select(s => new BotSwap(s.row, s.col, s.dRow, s.dCol)).ToList();
            if (legal.Count == 0 || h.Page.GameState != GameConfig.GamePlay)
            {
                boards.Add("over");
                continue;
            }
            var s = bot.Pick(h, legal);
            h.Swipe(s.Row, s.Col, s.DRow, s.DCol);
            h.RunUntilIdle();
            boards.Add(Board(h));
        }
        return boards;
    }

    private static string Board(GameHarness h) =>
        string.Join('/', h.TypeGrid()) + $" score {h.Page.Score} moves {h.Page.Boardmoves?.MoveNums} hints {string.Join(',', h.Game.GameData.HintArr!)}";

    [Theory]
    [InlineData(4, 11, 22, 7)]
    [InlineData(10, 3, 37, 5)]
    public void Two_games_on_two_threads_play_as_each_does_alone(int levelA, int seedA, int levelB, int seedB)
    {
        var aloneA = Play(levelA, seedA, null);
        var aloneB = Play(levelB, seedB, null);

        using var together = new Barrier(2);
        List<string>? a = null, b = null;
        Exception? failed = null;
        var threads = new[]
        {
            new Thread(() => { try { a = Play(levelA, seedA, together); } catch (Exception e) { failed = e; together.RemoveParticipant(); } }),
            new Thread(() => { try { b = Play(levelB, seedB, together); } catch (Exception e) { failed = e; together.RemoveParticipant(); } }),
        };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Null(failed);
        Assert.NotEqual(aloneA[0], aloneB[0]);
        for (int m = 0; m <= Moves; m++)
        {
            Assert.True(aloneA[m] == a![m], $"game A differs after move {m}:\n alone    {aloneA[m]}\n together {a[m]}");
            Assert.True(aloneB[m] == b![m], $"game B differs after move {m}:\n alone    {aloneB[m]}\n together {b[m]}");
        }
    }
}
