using System.Text;
using System.Text.Json;

namespace Quillaby;

/// <summary>Writes the level table for the "levels" command: JSON with the record's own field names, or plain text.</summary>
public static class LevelTableJson
{
    /// <summary>The built table (<see cref="GameConfig.map"/>) as JSON, ending with a line break.</summary>
    public static string Write(GameConfig table) => Write(table.map) + "\n";

    /// <summary>The built table as text, one line per level.</summary>
    public static string WriteText(GameConfig table) => LevelTableText.ToText(table.map);

    /// <summary>A list with one object per level: "level" (1-based) and the record's fields.</summary>
    public static string Write(IReadOnlyList<LevelData> levels, bool indented = false)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented }))
            WriteTo(json, levels);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public static void WriteTo(Utf8JsonWriter json, IReadOnlyList<LevelData> levels)
    {
        json.WriteStartArray();
        for (int n = 0; n < levels.Count; n++)
            WriteLevel(json, n + 1, levels[n]);
        json.WriteEndArray();
    }

    internal static void WriteLevel(Utf8JsonWriter json, int level, LevelData data)
    {
        json.WriteStartObject();
        json.WriteNumber("level", level);
        WriteInts(json, "chips", data.chips);
        json.WriteStartArray("L");
        foreach (var row in data.L)
        {
            json.WriteStartArray();
            foreach (var cell in row)
                json.WriteStringValue(cell);
            json.WriteEndArray();
        }
        json.WriteEndArray();
        json.WriteNumber("moves", data.moves);
        json.WriteNumber("extraScore", data.extraScore);
        json.WriteBoolean("showBRock", data.showBRock);
        json.WriteBoolean("showBLock", data.showBLock);
        if (data.ButtomDropAry == null)
            json.WriteNull("ButtomDropAry");
        else
            WriteInts(json, "ButtomDropAry", data.ButtomDropAry);
        json.WriteNumber("maxDropShow", data.maxDropShow);
        json.WriteStartArray("target");
        foreach (var goal in data.target)
        {
            json.WriteStartObject();
            json.WriteString("Types", goal.Types);
            json.WriteNumber("Id", goal.Id);
            json.WriteNumber("Num", goal.Num);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        // only a level with thresholds of its own has them: older files and the built-in table read as before
        if (data.stars != null) WriteInts(json, "stars", data.stars);
        json.WriteEndObject();
    }

    static void WriteInts(Utf8JsonWriter json, string name, List<int> values)
    {
        json.WriteStartArray(name);
        foreach (var value in values)
            json.WriteNumberValue(value);
        json.WriteEndArray();
    }
}
