using System.Globalization;

namespace Quillaby.Editor;

/// <summary>Walls as the designer sees them: on the sides of a cell. A level file keeps one wall letter per cell
/// and a wall stops only the swap across its side, so a left wall on one cell is the same wall as a right wall
/// on the cell to its left. A second wall on a cell is kept by writing it into the neighbour across that side,
/// which plays the same and leaves the file format as it was.</summary>
public static class EditorWalls
{
    public const string Letters = "ltrq";

    /// <summary>The neighbour across a side and the letter that side has there.</summary>
    public static (int dRow, int dCol, char opposite) Across(char side) => side switch
    {
        'l' => (0, -1, 'r'),
        'r' => (0, 1, 'l'),
        't' => (-1, 0, 'q'),
        'q' => (1, 0, 't'),
        _ => throw new ArgumentOutOfRangeException(nameof(side)),
    };

    public static bool IsWall(char letter) => Letters.Contains(letter);

    /// <summary>The wall letter a cell code holds as the game reads it (the first of l, t, r, q), or '\0'.</summary>
    public static char Own(string code) => EditorTools.InGroup(code, Letters);

    private static string? At(List<List<string>> map, int row, int col) =>
        row >= 0 && row < map.Count && col >= 0 && col < map[row].Count ? map[row][col] : null;

    private static bool OpenAt(List<List<string>> map, int row, int col) => At(map, row, col) is { } c && c != "0";

    /// <summary>Whether the cell shows a wall on that side: its own letter, or the neighbour's across it.</summary>
    public static bool Has(List<List<string>> map, int row, int col, char side)
    {
        if (!OpenAt(map, row, col)) return false;
        if (Own(map[row][col]) == side) return true;
        var (dr, dc, opp) = Across(side);
        return OpenAt(map, row + dr, col + dc) && Own(map[row + dr][col + dc]) == opp;
    }

    /// <summary>Every side of the cell that shows a wall, in the order l, t, r, q.</summary>
    public static string Sides(List<List<string>> map, int row, int col) =>
        new(Letters.Where(s => Has(map, row, col, s)).ToArray());

    private static void SetOwn(List<List<string>> map, int row, int col, char letter) =>
        map[row][col] = EditorTools.Apply(map[row][col], letter == '\0' ? 'l' : letter, erase: letter == '\0');

    /// <summary>Puts a wall on that side of the cell, keeping its other walls: in the cell when its letter is free,
    /// else in the neighbour across the side, else by moving the cell's present wall into the neighbour across
    /// that one. False, with the reason, when no cell is left to hold it.</summary>
    public static bool Put(List<List<string>> map, int row, int col, char side, out string why)
    {
        why = "";
        if (!OpenAt(map, row, col))
        {
            why = "a gap has no sides to wall";
            return false;
        }
        if (Has(map, row, col, side)) return true;
        char own = Own(map[row][col]);
        if (own == '\0')
        {
            SetOwn(map, row, col, side);
            return true;
        }
        var (dr, dc, opp) = Across(side);
        if (OpenAt(map, row + dr, col + dc) && Own(map[row + dr][col + dc]) == '\0')
        {
            SetOwn(map, row + dr, col + dc, opp);
            return true;
        }
        // the wall already here may live in the cell across its own side instead
        var (or, oc, oopp) = Across(own);
        if (OpenAt(map, row + or, col + oc) && Own(map[row + or][col + oc]) == '\0')
        {
            SetOwn(map, row + or, col + oc, oopp);
            SetOwn(map, row, col, side);
            return true;
        }
        why = string.Create(CultureInfo.InvariantCulture,
            $"row {row} col {col} and the cells beside it hold a wall each already (a level file keeps one wall letter a cell); take one off first");
        return false;
    }

    /// <summary>Takes the wall off that side of the cell (wherever it is written); its other walls stay.</summary>
    public static void Take(List<List<string>> map, int row, int col, char side)
    {
        if (!OpenAt(map, row, col)) return;
        if (Own(map[row][col]) == side) SetOwn(map, row, col, '\0');
        var (dr, dc, opp) = Across(side);
        if (OpenAt(map, row + dr, col + dc) && Own(map[row + dr][col + dc]) == opp) SetOwn(map, row + dr, col + dc, '\0');
    }
}
