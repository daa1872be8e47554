/*
 * Drives a TileTable through a long run of puts and removals and checks that its lookup by row and
 * column, At, gives the same tile as its lookup by name. A second test pins the spelling of the
 * names MainPage builds for a cell. The first test leans on that spelling, since it turns each
 * cell into a name with FindName before it compares.
 */
using Quillaby;

namespace Quillaby.Tests.Board;

/// <summary>The grid beside the names answers for a cell exactly as the name lookup does, whatever was
/// put in or taken out under whatever name.</summary>
public class TileTableTests
{
    [Fact]
    public void TheGridAgreesWithTheNamesAfterAnyMixOfPutsAndRemovals()
    {
        // Besides plain cells the list holds near misses: leading zeros, minus zero, a missing or
        // third number, the _l suffix. FindName spells cell (3, 4) as gamessY3X4, so a tile put
        // under gamessY03X4 must not turn up at that cell.
        var keys = new List<string>
        {
            "gamessY0X0", "gamessY3X4", "gamessY10X2", "gamessY31X31", "gamessY32X0", "gamessY40X1", "gamessY-1X3",
            "gamessY3X4_l", "gamessY03X4", "gamessY3X04", "fonsY3X4", "gamessY3X", "gamessYX4", "gamessY1X2X3", "gamessY8X8",
            "gamessY-0X3", "gamessY-8X1", "gamessY-9X1", "gamessY-3X-2", "gamessY--3X2", "gamessY-03X2",
        };
        for (int i = 0; i < 12; i++) keys.Add(MainPage.FindName(i % 9 - 2, i * 5 % 9, "T"));
        var table = new TileTable();
        var tiles = Enumerable.Range(0, 6).Select(_ => new Candy()).ToArray();
        var rnd = new Random(5);
        for (int step = 0; step < 3000; step++)
        {
            string key = keys[rnd.Next(keys.Count)];
            if (rnd.Next(3) == 0) table.Remove(key);
            else table[key] = tiles[rnd.Next(tiles.Length)];
            if (step % 50 != 0) continue;
            // Rows and columns from -11 to 41 reach past the numbers used in the keys, so cells
            // that never get a tile are compared as well.
            for (int i = -11; i < 42; i++)
                for (int j = -11; j < 42; j++)
                {
                    table.TryGetValue(MainPage.FindName(i, j, "T"), out var byName);
                    Assert.Same(byName, table.At(i, j));
                }
        }
    }

    [Theory]
    [InlineData(0, 0, "T", "gamessY0X0")]
    [InlineData(12, 7, "T", "gamessY12X7")]
    [InlineData(-1, 3, "T", "gamessY-1X3")]
    [InlineData(40, 2, "T", "gamessY40X2")]
    [InlineData(4, 5, "F", "fonsY4X5")]
    [InlineData(4, 5, "B", "borsY4X5")]
    [InlineData(4, 5, "A", "sY4X5")]
    [InlineData(-9, -12, "T", "gamessY-9X-12")]
    public void CellNamesAreSpelledAsBefore(int i, int j, string kind, string name)
    {
        // asked twice: once made, once kept
        Assert.Equal(name, MainPage.FindName(i, j, kind));
        Assert.Equal(name, MainPage.FindName(i, j, kind));
        Assert.Equal(MainPage.FindName(i, j, "A") + "A", MainPage.MatchKey(i, j));
        Assert.Equal(MainPage.FindName(i, j, "T") + "_l", MainPage.LockedName(i, j));
    }
}
