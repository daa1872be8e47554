using System.Text;
using System.Text.Json;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>
/// A level file: one level record as "levels --json" prints it. Reading checks the shape only (JSON, field
/// names and types, sizes the board can hold); whether the level is fair is <see cref="LevelValidator"/>'s job.
/// </summary>
public static class LevelFile
{
    public const int MaxRows = 10, MaxCols = 9, MaxMoves = 999, MaxTargets = 4, MaxDropShow = 99, MaxDropList = 99;
    /// <summary>Chip values a level may list: tile types 1 to 7 (type 8 is kept from runs).</summary>
    public const int MaxChip = GameConfig.MaxCandy - 2;
    public const int MinChips = 3;
    /// <summary>A level is a few kilobytes; far bigger is no level file.</summary>
    public const long MaxFileBytes = 1 << 20;

    private static readonly string[] Fields =
        ["level", "chips", "L", "moves", "extraScore", "showBRock", "showBLock", "ButtomDropAry", "maxDropShow", "target", "stars"];
    public const int MaxStarScore = 10_000_000;

    /// <summary>The record in the file, or null with one line saying why it is not a level file.</summary>
    public static LevelData? Read(string path, out string error) => Read(path, out error, out _);

    /// <summary>As <see cref="Read(string, out string)"/>, with the file's own "level" number (0 when it has none).</summary>
    public static LevelData? Read(string path, out string error, out int level)
    {
        level = 0;
        string text;
        // a plain file of a level's size: a pipe or a device is refused at once, never waited on
        try { text = SafeFile.ReadText(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{path}: cannot be read: {e.Message}";
            return null;
        }
        var rec = Parse(text, out error, out level);
        if (rec == null) error = $"{path}: {error}";
        return rec;
    }

    /// <summary>Reads one record from JSON text; null with the reason when it is not one.
    /// <paramref name="level"/> is the file's own "level" number, 0 when it has none.</summary>
    public static LevelData? Parse(string json, out string error, out int level)
    {
        level = 0;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Array)
                throw new Bad("the file holds a list; a level file is one level record (one item of levels --json)");
            if (root.ValueKind != JsonValueKind.Object) throw new Bad("a level file is one JSON object");
            foreach (var p in root.EnumerateObject())
                if (Array.IndexOf(Fields, p.Name) < 0) throw new Bad($"unknown field \"{p.Name}\"");

            var rec = new LevelData();
            if (root.TryGetProperty("level", out var lv)) level = Int(lv, "level", 0, 10_000);
            rec.chips = Ints(Need(root, "chips"), "chips", 0, MaxChip);
            if (rec.chips.Distinct().Count() < MinChips || rec.chips.Count > MaxChip + 1)
                throw new Bad($"chips must list {MinChips} to {MaxChip + 1} different tile kinds");
            rec.L = Map(Need(root, "L"));
            rec.moves = Int(Need(root, "moves"), "moves", 1, MaxMoves);
            if (root.TryGetProperty("extraScore", out var es)) rec.extraScore = Int(es, "extraScore", 0, 1_000_000);
            if (root.TryGetProperty("showBRock", out var br)) rec.showBRock = Bool(br, "showBRock");
            if (root.TryGetProperty("showBLock", out var bl)) rec.showBLock = Bool(bl, "showBLock");
            if (root.TryGetProperty("ButtomDropAry", out var da) && da.ValueKind != JsonValueKind.Null)
            {
                rec.ButtomDropAry = Ints(da, "ButtomDropAry", 0, 99);
                if (rec.ButtomDropAry.Count > MaxDropList) throw new Bad($"ButtomDropAry holds more than {MaxDropList} items");
            }
            if (root.TryGetProperty("maxDropShow", out var md)) rec.maxDropShow = Int(md, "maxDropShow", 1, MaxDropShow);
            if (root.TryGetProperty("stars", out var st) && st.ValueKind != JsonValueKind.Null)
            {
                rec.stars = Ints(st, "stars", 1, MaxStarScore);
                if (rec.stars.Count != 3) throw new Bad($"stars must list three scores (one, two and three stars), not {rec.stars.Count}");
            }
            var targets = Need(root, "target");
            if (targets.ValueKind != JsonValueKind.Array) throw new Bad("target must be a list");
            if (targets.GetArrayLength() > MaxTargets) throw new Bad($"target holds more than {MaxTargets} targets");
            int n = 0;
            foreach (var t in targets.EnumerateArray())
            {
                string at = $"target {n++}";
                if (t.ValueKind != JsonValueKind.Object) throw new Bad($"{at} must be an object with Types, Id and Num");
                var kind = Need(t, "Types", at);
                if (kind.ValueKind != JsonValueKind.String) throw new Bad($"{at}: Types must be a text");
                rec.target.Add(new TargetUO(kind.GetString()!, Int(Need(t, "Id", at), at + " Id", 0, 99), Int(Need(t, "Num", at), at + " Num", 0, 9999)));
            }
            error = "";
            return rec;
        }
        catch (JsonException e)
        {
            error = "not JSON: " + e.Message;
        }
        catch (Bad e)
        {
            error = e.Message;
        }
        catch (InvalidOperationException)
        {
            // a text escaped as half of a character pair ("\ud800"): no cell code, target or name is that
            error = "a text in it is not valid Unicode (half of a character pair)";
        }
        return null;
    }

    private sealed class Bad(string message) : Exception(message);

    private static JsonElement Need(JsonElement o, string name, string? within = null) =>
        o.TryGetProperty(name, out var v) ? v : throw new Bad(within == null ? $"the field \"{name}\" is missing" : $"{within}: \"{name}\" is missing");

    private static int Int(JsonElement e, string name, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v)) throw new Bad($"{name} must be a whole number");
        if (v < min || v > max) throw new Bad($"{name} must be from {min} to {max}, not {v}");
        return v;
    }

    private static bool Bool(JsonElement e, string name) =>
        e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw new Bad($"{name} must be true or false");

    private static List<int> Ints(JsonElement e, string name, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new Bad($"{name} must be a list of whole numbers");
        var list = new List<int>();
        foreach (var v in e.EnumerateArray()) list.Add(Int(v, name + " entry", min, max));
        return list;
    }

    private static List<List<string>> Map(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new Bad("L must be a list of rows");
        int rows = e.GetArrayLength();
        if (rows < 1 || rows > MaxRows) throw new Bad($"L must have 1 to {MaxRows} rows, not {rows}");
        var map = new List<List<string>>();
        foreach (var row in e.EnumerateArray())
        {
            if (row.ValueKind != JsonValueKind.Array) throw new Bad($"L row {map.Count} must be a list of cell codes");
            int cols = row.GetArrayLength();
            if (cols < 1 || cols > MaxCols) throw new Bad($"L row {map.Count} must have 1 to {MaxCols} cells, not {cols}");
            var cells = new List<string>();
            foreach (var c in row.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.String) throw new Bad($"L row {map.Count} column {cells.Count}: a cell code must be a text");
                cells.Add(c.GetString()!);
            }
            map.Add(cells);
        }
        return map;
    }

    /// <summary>The record as a level file's text: indented JSON, ending with a line break.</summary>
    public static string Write(LevelData rec, int level = 0)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            LevelTableJson.WriteLevel(json, level, rec);
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>Saves the record so that a crash leaves the old file or the new one, never half of one.</summary>
    public static void Save(string path, LevelData rec, int level = 0) => AtomicFile.Write(path, Encoding.UTF8.GetBytes(Write(rec, level)));

    /// <summary>A deep copy, so play and the editor never share lists.</summary>
    public static LevelData Copy(LevelData r) => new()
    {
        name = r.name,
        time = r.time,
        chips = new List<int>(r.chips),
        L = r.L.Select(row => new List<string>(row)).ToList(),
        moves = r.moves,
        extraScore = r.extraScore,
        showBRock = r.showBRock,
        showBLock = r.showBLock,
        ButtomDropAry = r.ButtomDropAry == null ? null : new List<int>(r.ButtomDropAry),
        maxDropShow = r.maxDropShow,
        target = r.target.Select(t => new TargetUO(t.Types, t.Id, t.Num)).ToList(),
        stars = r.stars == null ? null : new List<int>(r.stars),
    };
}

public sealed partial class GameConfig
{
    /// <summary>The number of built-in levels, whether or not the table is built.</summary>
    public static int LevelCount => LevelMaps.Length;
}
