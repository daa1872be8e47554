using Quillaby.Engine;
using Quillaby.Testing;

namespace Quillaby.Editor;

/// <summary>One cell of the board as a level starts: no cell, an empty cell, or a tile with what it carries.</summary>
public readonly record struct StartCell(bool Board, int Type, int Lock, int Drop, bool Star, bool Change)
{
    public bool Empty => Board && Type == 0;

    public override string ToString() =>
        !Board ? "#" : Type == 0 ? "." : string.Join('/', new[] { Type.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Lock == GameConfig.NoneLock ? "" : "L" + Lock, Drop == 0 ? "" : "D" + Drop, Star ? "S" : "", Change ? "W" : "" }.Where(s => s.Length > 0));
}

/// <summary>The board a player meets: the game's own set-up run headless on the level, with the seed the
/// editor's Play uses, read once the board first settles.</summary>
public static class StartBoard
{
    /// <summary>The start board of <paramref name="rec"/> under <paramref name="seed"/>; null when the game could
    /// not lay it (a map the board cannot hold), with the reason.</summary>
    public static StartCell[,]? Of(LevelData rec, int seed, out string error)
    {
        error = "";
        // the headless game takes over this thread's running scene; the editor's scene goes on afterwards
        var running = Scene.Current;
        try
        {
            using var h = GameHarness.AsPlayed(rec, seed);
            h.RunUntilIdle(30);
            return Read(h.Page);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // the checks say what is wrong with such a map; the preview only says it has none to show
            error = e.GetType().Name + ": " + e.Message;
            return null;
        }
        finally
        {
            Scene.Current = running;
        }
    }

    /// <summary>What a play page shows now, cell by cell.</summary>
    public static StartCell[,] Read(MainPage p)
    {
        var cells = new StartCell[p.tile_row, p.tile_col];
        for (int i = 0; i < p.tile_row; i++)
            for (int j = 0; j < p.tile_col; j++)
            {
                if (MainPage.Get2AryObj(p.Matrix, i, j) is null or "0") continue;
                var c = p.GetCandy(i, j);
                cells[i, j] = c == null ? new StartCell(true, 0, 0, 0, false, false)
                    : new StartCell(true, c.Type, c.Lock, c.Drop, c.isStar, c.isChange);
            }
        return cells;
    }

    /// <summary>The board as text, one line per row, for checks and messages.</summary>
    public static string Text(StartCell[,] b) =>
        string.Join('\n', Enumerable.Range(0, b.GetLength(0)).Select(i =>
            string.Join(' ', Enumerable.Range(0, b.GetLength(1)).Select(j => b[i, j].ToString()))));
}
