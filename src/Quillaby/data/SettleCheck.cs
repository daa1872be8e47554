using System.Globalization;
using Quillaby.Testing;

namespace Quillaby;

/// <summary>Plays a level headless, its start and then random moves, to find a board that never settles:
/// a map the rules take (every cell code known) can still leave a tile that never comes to rest.</summary>
public static class SettleCheck
{
    /// <summary>Game time a board may take to settle after a move, far more than any real cascade.</summary>
    public const float SettleSeconds = 30f;

    /// <summary>Null when the start and <paramref name="moves"/> random moves (over as many games as that takes)
    /// all settle; else one line naming the cell that stays unsettled.</summary>
    public static string? Find(LevelData rec, int moves, int seed = 1)
    {
        int played = 0;
        for (int game = 0; played < moves && game < 50; game++)
        {
            using var h = GameHarness.Record(rec, seed + game);
            var rnd = new Random(seed * 7919 + game);
            if (!h.RunUntilIdle(SettleSeconds)) return Describe(h, rec, "its start");
            while (played < moves && h.Page.GameState == GameConfig.GamePlay)
            {
                var legal = h.LegalSwaps();
                if (legal.Count == 0)
                {
                    // no move: the board is dealt again, or the game is over
                    h.Step(1f);
                    if (!h.RunUntilIdle(SettleSeconds)) return Describe(h, rec, $"a reshuffle after {played} moves");
                    if (h.LegalSwaps().Count == 0) break;
                    continue;
                }
                var (row, col, dRow, dCol) = legal[rnd.Next(legal.Count)];
                h.Swipe(row, col, dRow, dCol);
                played++;
                if (!h.RunUntilIdle(SettleSeconds)) return Describe(h, rec, $"move {played} (row {row} col {col})");
            }
        }
        return null;
    }

    /// <summary>The cell that stays empty (or the first, when more do), with its code in the map.</summary>
    private static string Describe(GameHarness h, LevelData rec, string after)
    {
        var grid = h.TypeGrid();
        for (int i = grid.Length - 1; i >= 0; i--)
        {
            var cells = grid[i].Split(' ');
            for (int j = 0; j < cells.Length; j++)
                if (cells[j] == "." && i < rec.L.Count && j < rec.L[i].Count)
                    return string.Create(CultureInfo.InvariantCulture,
                        $"the board never settles after {after}: row {i} col {j} ({LevelValidator.CellWords(rec.L[i][j])}) stays without a tile");
        }
        string anomalies = h.Game.Anomalies.Count > 0 ? " (" + string.Join(", ", h.Game.Anomalies.Distinct()) + ")" : "";
        return $"the board never settles after {after}{anomalies}";
    }
}
