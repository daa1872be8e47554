using Quillaby.Art;
using Quillaby.Engine;

namespace Quillaby.Editor;

/// <summary>One brush of the editor's palette: what it paints, its picture and its key.</summary>
public sealed record EditorTool(string Name, char Letter, string Caption, KeyCode Key, string? Art);

/// <summary>The palette and how a brush changes a cell code. A code is a set of letters in groups: one lock or
/// rock, one drop item, one floor, one wall, one hole with its digit, a star and a changing mark.</summary>
public static class EditorTools
{
    public const char Gap = '0', Tile = 'a', Hole = 'h';

    public static readonly EditorTool[] All =
    [
        new("gap", Gap, "gap", KeyCode.G, null),
        new("tile", Tile, "tile", KeyCode.A, ArtKeys.Tile1),
        new("lock", 'b', "lock", KeyCode.B, ArtKeys.Lock1),
        new("lock2", 'c', "lock 2", KeyCode.C, ArtKeys.Lock2),
        new("rock", 'd', "rock", KeyCode.D, ArtKeys.Rock1),
        new("rock2", 'e', "rock 2", KeyCode.E, ArtKeys.Rock2),
        new("star", 'x', "star", KeyCode.X, ArtKeys.Star),
        new("change", 'w', "change", KeyCode.W, ArtKeys.Change),
        new("floor", 'f', "floor", KeyCode.F, ArtKeys.FloorLayer1),
        new("floor2", 'k', "floor 2", KeyCode.K, ArtKeys.FloorLayer2),
        new("wallL", 'l', "wall L", KeyCode.L, ArtKeys.WallLeft),
        new("wallT", 't', "wall T", KeyCode.T, ArtKeys.WallTop),
        new("wallR", 'r', "wall R", KeyCode.R, ArtKeys.WallRight),
        new("wallB", 'q', "wall B", KeyCode.Q, ArtKeys.WallBottom),
        new("hole", Hole, "holes", KeyCode.H, ArtKeys.HoleIn),
        new("drop1", 'u', "acorn", KeyCode.U, ArtKeys.Drop1),
        new("drop2", 'v', "cherry", KeyCode.V, ArtKeys.Drop2),
    ];

    private static readonly string[] Groups = ["bcde", "uv", "fk", "ltrq", "w", "x"];

    /// <summary>The group a letter belongs to, or null.</summary>
    private static string? GroupOf(char letter) => Groups.FirstOrDefault(g => g.Contains(letter));

    /// <summary>The letter of a group a code holds, as the board reads it (the group's first letter found wins), or '\0'.</summary>
    public static char InGroup(string code, string group)
    {
        if (code == "0") return '\0';
        foreach (char c in group) if (code.Contains(c)) return c;
        return '\0';
    }

    /// <summary>The code's hole: 'i' or 'o' and its digit, or ('\0', -1).</summary>
    public static (char kind, int digit) HoleOf(string code)
    {
        if (code == "0") return ('\0', -1);
        char kind = code.Contains('i') ? 'i' : code.Contains('o') ? 'o' : '\0';
        int digit = -1;
        foreach (char c in code)
            if (c is >= '0' and <= '9') { digit = c - '0'; break; }
        return kind == '\0' ? ('\0', -1) : (kind, digit);
    }

    /// <summary>Whether the code holds the brush's letter.</summary>
    public static bool Holds(string code, char letter) =>
        letter switch
        {
            Gap => code == "0",
            Tile => code != "0",
            _ => GroupOf(letter) is { } g && InGroup(code, g) == letter,
        };

    /// <summary>The code written back in one order: floor, lock, drop item, marks, wall, hole; "a" when it holds nothing else.</summary>
    public static string Compose(IReadOnlyDictionary<string, char> groups, (char kind, int digit) hole)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var g in new[] { "fk", "bcde", "uv", "w", "x", "ltrq" })
            if (groups.TryGetValue(g, out char c) && c != '\0') sb.Append(c);
        if (hole.kind != '\0') sb.Append(hole.kind).Append(hole.digit < 0 ? "" : hole.digit.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return sb.Length == 0 ? "a" : sb.ToString();
    }

    private static Dictionary<string, char> Split(string code)
    {
        var d = new Dictionary<string, char>();
        foreach (var g in Groups) d[g] = InGroup(code, g);
        return d;
    }

    /// <summary>The code with the brush's letter put on (or, with <paramref name="erase"/>, taken off).
    /// A gap cell painted with a mark becomes a board cell; the tile brush clears a cell to plain.</summary>
    public static string Apply(string code, char letter, bool erase)
    {
        if (letter == Gap) return erase ? "a" : "0";
        if (letter == Tile) return erase ? "0" : "a";
        var group = GroupOf(letter);
        if (group == null) return code;
        var parts = Split(code);
        parts[group] = erase ? '\0' : letter;
        return Compose(parts, HoleOf(code));
    }

    /// <summary>The code with a hole entrance or exit of that digit, or with its hole taken off.</summary>
    public static string WithHole(string code, char kind, int digit)
    {
        var parts = Split(code);
        return Compose(parts, kind == '\0' ? ('\0', -1) : (kind, digit));
    }
}
