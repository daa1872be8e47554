using System.Globalization;
using System.Text;

namespace Quillaby;

/// <summary>Writes the level table as plain text, one line per level.</summary>
public static class LevelTableText
{
    public static string ToText(IReadOnlyList<LevelData> levels)
    {
        var text = new StringBuilder();
        for (int n = 0; n < levels.Count; n++)
            text.Append(Line(n + 1, levels[n])).Append('\n');
        return text.ToString();
    }

    /// <summary>Number, size, moves, chips, targets and the cell codes other than "a" and "0".</summary>
    public static string Line(int level, LevelData data)
    {
        var inv = CultureInfo.InvariantCulture;
        int rows = data.L.Count;
        int cols = rows > 0 ? data.L[0].Count : 0;
        string chips = string.Join(" ", data.chips.Select(v => v.ToString(inv)));
        string targets = string.Join(", ", data.target.Select(g => string.Create(inv, $"{g.Types}{g.Id}:{g.Num}")));
        var codes = CodesUsed(data);
        string size = string.Create(inv, $"{rows}x{cols}");
        return string.Create(inv,
            $"{level,2}  {size,-4}  moves {data.moves,2}  chips {chips,-11}  targets {targets,-26}  codes {(codes.Count == 0 ? "-" : string.Join(" ", codes))}");
    }

    /// <summary>The distinct cell codes of the map other than "a" and "0", in ordinal order.</summary>
    public static List<string> CodesUsed(LevelData data)
    {
        var codes = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var row in data.L)
            foreach (var cell in row)
                if (cell != GameConfig.a && cell != GameConfig.m)
                    codes.Add(cell);
        return codes.ToList();
    }
}
