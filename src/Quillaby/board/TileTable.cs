using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Quillaby;

/// <summary>The board's tiles by name, with a grid beside the names: the run search and the falls ask for
/// the tile at a cell thousands of times a move, and building the cell's name for each question was most
/// of what a frame allocated. The names stay the table's truth (and its order of enumeration); the grid
/// mirrors exactly the entries whose name is a plain cell's, "gamessY{row}X{col}".</summary>
public sealed class TileTable : IReadOnlyDictionary<string, Candy>
{
    public const string Prefix = "gamessY";
    /// <summary>Rows and columns the grid covers, from <see cref="GridLow"/> below zero (the rows above the
    /// board that new tiles drop in from); cells beyond it are found by name.</summary>
    public const int GridSize = 32, GridLow = 8;

    private readonly Dictionary<string, Candy> _byName = new();
    private readonly Candy?[] _grid = new Candy?[GridSize * GridSize];

    public int Count => _byName.Count;
    public Dictionary<string, Candy>.KeyCollection Keys => _byName.Keys;
    public Dictionary<string, Candy>.ValueCollection Values => _byName.Values;
    IEnumerable<string> IReadOnlyDictionary<string, Candy>.Keys => _byName.Keys;
    IEnumerable<Candy> IReadOnlyDictionary<string, Candy>.Values => _byName.Values;

    public Candy this[string key]
    {
        get => _byName[key];
        set
        {
            _byName[key] = value;
            if (Cell(key) is int k) _grid[k] = value;
        }
    }

    public bool Remove(string key)
    {
        if (!_byName.Remove(key)) return false;
        if (Cell(key) is int k) _grid[k] = null;
        return true;
    }

    public bool ContainsKey(string key) => _byName.ContainsKey(key);
    public bool TryGetValue(string key, [MaybeNullWhen(false)] out Candy value) => _byName.TryGetValue(key, out value);

    /// <summary>The tile kept under the cell's name, as <c>TryGetValue(FindName(row, col, "T"))</c> finds it.</summary>
    public Candy? At(int row, int col)
    {
        int r = row + GridLow, c = col + GridLow;
        if ((uint)r < GridSize && (uint)c < GridSize) return _grid[r * GridSize + c];
        return _byName.TryGetValue(MainPage.FindName(row, col, "T"), out var tile) ? tile : null;
    }

    public Dictionary<string, Candy>.Enumerator GetEnumerator() => _byName.GetEnumerator();
    IEnumerator<KeyValuePair<string, Candy>> IEnumerable<KeyValuePair<string, Candy>>.GetEnumerator() => _byName.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _byName.GetEnumerator();

    /// <summary>The grid slot of a plain cell's name (the exact text FindName makes), else null.</summary>
    private static int? Cell(string key)
    {
        if (!key.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        int x = key.IndexOf('X', Prefix.Length);
        if (x < 0) return null;
        if (Number(key.AsSpan(Prefix.Length, x - Prefix.Length)) is not int row) return null;
        if (Number(key.AsSpan(x + 1)) is not int col) return null;
        row += GridLow;
        col += GridLow;
        return (uint)row < GridSize && (uint)col < GridSize ? row * GridSize + col : null;
    }

    /// <summary>A small whole number exactly as int.ToString writes it: an optional minus, digits, no
    /// leading zero, no "-0".</summary>
    private static int? Number(ReadOnlySpan<char> s)
    {
        bool minus = s.Length > 0 && s[0] == '-';
        if (minus) s = s[1..];
        if (s.Length == 0 || s.Length > 3 || (s.Length > 1 && s[0] == '0') || (minus && s[0] == '0')) return null;
        int v = 0;
        foreach (char ch in s)
        {
            if (ch < '0' || ch > '9') return null;
            v = v * 10 + (ch - '0');
        }
        return minus ? -v : v;
    }
}
