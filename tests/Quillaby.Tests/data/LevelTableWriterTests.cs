/*
 * Checks the level table's JSON and text output against the levels held in GameConfig.map. xUnit
 * builds a new instance of the class for each test case, so the constructor gives every case its
 * own initialised config. The JSON tests parse the output and compare values, while the text tests
 * compare whole lines or their starts. Level numbers start at 1 and list positions at 0, hence the
 * n + 1 and level - 1 below.
 */
using System.Text.Json;

namespace Quillaby.Tests.data;

public sealed class LevelTableWriterTests
{
    private readonly LevelConfig LevelConfig = new();
    private readonly GameConfig GameConfig;

    public LevelTableWriterTests()
    {
        GameConfig = new GameConfig(LevelConfig);
        GameConfig.init();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void JsonHoldsEveryLevelWithTheRecordFields(bool indented)
    {
        using var doc = JsonDocument.Parse(LevelTableJson.Write(GameConfig.map, indented));
        var levels = doc.RootElement.EnumerateArray().ToList();

        Assert.Equal(56, levels.Count);
        for (int n = 0; n < levels.Count; n++)
        {
            var json = levels[n];
            var data = GameConfig.map[n];
            Assert.Equal(n + 1, json.GetProperty("level").GetInt32());
            Assert.Equal(data.chips, json.GetProperty("chips").EnumerateArray().Select(v => v.GetInt32()));
            // Assert.Equal compares nested sequences by content, so the row order, the cell order
            // and each string must all match.
            Assert.Equal(data.L, json.GetProperty("L").EnumerateArray()
                .Select(row => row.EnumerateArray().Select(cell => cell.GetString()!).ToList()));
            Assert.Equal(data.moves, json.GetProperty("moves").GetInt32());
            Assert.Equal(data.extraScore, json.GetProperty("extraScore").GetInt32());
            Assert.Equal(data.showBRock, json.GetProperty("showBRock").GetBoolean());
            Assert.Equal(data.showBLock, json.GetProperty("showBLock").GetBoolean());
            Assert.Equal(data.maxDropShow, json.GetProperty("maxDropShow").GetInt32());
            // Projecting both sides to tuples compares goals by value and in order; GetProperty is
            // case-sensitive and throws if a name is missing.
            Assert.Equal(data.target.Select(g => (g.Types, g.Id, g.Num)), json.GetProperty("target").EnumerateArray()
                .Select(g => (g.GetProperty("Types").GetString()!, g.GetProperty("Id").GetInt32(), g.GetProperty("Num").GetInt32())));
        }
    }

    [Theory]
    [InlineData(1, null)]
    [InlineData(12, "")]
    [InlineData(14, "10 11 10 11")]
    public void JsonDropListIsNullWhenAbsentAndAListWhenPresent(int level, string? drops)
    {
        using var doc = JsonDocument.Parse(LevelTableJson.Write(GameConfig));
        var list = doc.RootElement[level - 1].GetProperty("ButtomDropAry");

        // Null and empty are different results: level 1 must give JSON null, level 12 an empty
        // array, which joins to "".
        if (drops == null)
            Assert.Equal(JsonValueKind.Null, list.ValueKind);
        else
            Assert.Equal(drops, string.Join(" ", list.EnumerateArray().Select(v => v.GetInt32())));
    }

    [Fact]
    public void TextHasOneLinePerLevel()
    {
        var lines = LevelTableJson.WriteText(GameConfig).Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal(56, lines.Length);
        // The number is right-aligned to two places, so index 0 expects " 1  " and index 21
        // expects "22  ".
        Assert.All(lines, (line, n) => Assert.StartsWith($"{n + 1,2}  ", line));
    }

    /// <summary>
    /// Padding counts as part of the expected text. Level 35 shows two goals joined by a comma,
    /// level 1 a dash where there are no codes.
    /// </summary>
    [Theory]
    [InlineData(1, " 1  5x7   moves 10  chips 0 1 2 3 5    targets C0:6                        codes -")]
    [InlineData(22, "22  9x9   moves 23  chips 0 1 2 3 4 5  targets F0:15                       codes al ar at d fd fdq")]
    [InlineData(35, "35  9x9   moves 35  chips 0 1 2 3 4 5  targets F1:24, F0:30                codes ck ef k")]
    public void TextLineShowsSizeMovesChipsTargetsAndCodes(int level, string expected) =>
        Assert.Equal(expected, LevelTableText.Line(level, GameConfig.map[level - 1]));
}
