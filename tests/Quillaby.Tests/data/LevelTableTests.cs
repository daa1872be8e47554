/*
 * Loads the built-in level table through GameConfig and compares each level's record with one
 * InlineData row. The constructor runs init before a test reads map, and the single theory turns
 * the row's compact texts into values to compare field by field. Cell codes are checked only as a
 * set, so moving a code to another cell of the same level goes unnoticed here.
 */
namespace Quillaby.Tests.data;

// Each row is the level table as designed: size, moves, chips, targets, extra score,
// drop list (null when absent) and its maximum, showBLock, and the cell codes besides "a" and "0".
public sealed class LevelTableTests
{
    /// <summary>
    /// Both fields bear the names of their types; C# tells the two apart by context. xUnit makes a
    /// new instance for each row, so the table is loaded afresh each time and no row can affect
    /// another.
    /// </summary>
    private readonly LevelConfig LevelConfig = new();
    private readonly GameConfig GameConfig;

    public LevelTableTests()
    {
        GameConfig = new GameConfig(LevelConfig);
        // Fills map, which the test indexes, so it has to run first.
        GameConfig.init();
    }

    /// <summary>
    /// Level 10 reads: 9 rows of 7 cells, 14 moves, tile kinds 0, 1, 3, 4 and 5, goal D with id 0
    /// and count 3, no extra score, a drop list holding only 10 with a maximum of 3, showBLock off,
    /// and five further cell codes. Goals and tile kinds are compared in order, so level 35 must
    /// list F1 before F0. In the drops column null and "" differ: level 1 has no list, while level
    /// 12 has an empty one.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 7, 10, "0 1 2 3 5", "C0:6", 0, null, 3, false, "")]
    [InlineData(2, 7, 7, 15, "0 1 2 3 4", "C2:15, C3:15, C0:15, C1:15", 0, null, 3, false, "")]
    [InlineData(3, 7, 7, 14, "0 1 2 3 4", "C0:7, C3:18", 0, null, 3, false, "")]
    [InlineData(4, 7, 9, 18, "0 1 2 3 4", "C4:20, C3:20", 200, null, 3, false, "")]
    [InlineData(5, 9, 8, 26, "0 1 2 3 4 5", "C0:30, C3:30", 200, null, 3, false, "")]
    [InlineData(6, 6, 7, 16, "0 1 2 3 4", "F0:16", 0, null, 3, false, "f")]
    [InlineData(7, 9, 9, 22, "0 1 2 3 4 5", "F0:32", 0, null, 3, false, "f")]
    [InlineData(8, 9, 9, 19, "0 1 2 3 4 5", "F0:21", 0, null, 3, false, "f")]
    [InlineData(9, 9, 9, 38, "0 1 2 3 4", "C0:65", 0, null, 3, false, "i1 i2 i3 i4 i5 o1 o2 o3 o4 o5")]
    [InlineData(10, 9, 7, 14, "0 1 3 4 5", "D0:3", 0, "10", 3, false, "i1 i2 o1 o2 u")]
    [InlineData(11, 9, 9, 37, "0 1 2 3 4 5", "F0:37", 0, null, 3, false, "f")]
    [InlineData(12, 9, 9, 24, "0 1 2 3 4 5", "D0:3", 0, "", 3, false, "u")]
    [InlineData(13, 9, 9, 25, "0 1 2 3 4 5", "F0:31", 0, null, 3, false, "f")]
    [InlineData(14, 9, 9, 30, "0 1 3 4 5", "D0:5", 0, "10 11 10 11", 3, false, "i1 i2 o1 o2 u")]
    [InlineData(15, 9, 9, 22, "0 1 2 3 4 5", "F0:12", 200, null, 3, false, "d f")]
    [InlineData(16, 9, 9, 23, "0 1 2 3 4 5", "F0:20", 0, null, 3, false, "d fd")]
    [InlineData(17, 9, 9, 21, "0 1 2 3 4 5", "F0:32", 0, null, 3, false, "f fi0 fo0")]
    [InlineData(18, 9, 9, 26, "0 1 2 3 4 5", "C0:30, C1:20, C2:20, C3:30", 0, null, 3, false, "d")]
    [InlineData(19, 10, 9, 21, "0 1 2 3 4", "C2:20, C3:15", 0, null, 3, false, "d i1 i2 i3 i4 o1 o2 o3 o4")]
    [InlineData(20, 9, 9, 27, "0 1 2 3 4 5", "C0:20, C2:20, C3:20, C5:20", 0, null, 3, false, "d")]
    [InlineData(21, 9, 8, 22, "0 1 2 3 4 5", "F0:38", 0, null, 3, false, "f fl")]
    [InlineData(22, 9, 9, 23, "0 1 2 3 4 5", "F0:15", 0, null, 3, false, "al ar at d fd fdq")]
    [InlineData(23, 9, 9, 26, "1 2 3 4 5", "C1:50, C2:50, C5:50", 0, null, 3, false, "d e")]
    [InlineData(24, 9, 8, 27, "1 2 3 4 5", "F0:33, F1:8", 0, null, 3, false, "f fd k")]
    [InlineData(25, 9, 9, 24, "1 2 3 4 5", "F0:41", 0, null, 3, false, "f fd")]
    [InlineData(26, 9, 9, 23, "1 2 3 4 5", "F0:50", 0, null, 3, false, "f fi1 fo1")]
    [InlineData(27, 9, 9, 23, "1 2 3 4 5", "F0:41, F1:23", 0, null, 3, false, "al ar f k")]
    [InlineData(28, 9, 9, 15, "0 2 3 4 5", "C0:20, C2:20, C4:20", 0, null, 3, false, "ad ae al ar")]
    [InlineData(29, 9, 9, 18, "0 2 3 4", "F0:14", 0, null, 3, false, "f")]
    [InlineData(30, 9, 9, 29, "0 1 2 3 4", "F0:22", 0, null, 3, false, "f fe")]
    [InlineData(31, 9, 9, 18, "0 1 2 3 4", "C4:30", 0, null, 3, false, "")]
    [InlineData(32, 9, 7, 16, "0 1 2 3 5", "D0:3", 0, "", 3, false, "u")]
    [InlineData(33, 9, 9, 30, "0 1 2 3 4 5", "F0:24, F1:22", 0, null, 3, false, "al ar ft k ke kt")]
    [InlineData(34, 9, 8, 19, "0 1 2 3 4 5", "L0:8", 0, null, 3, false, "d e")]
    [InlineData(35, 9, 9, 35, "0 1 2 3 4 5", "F1:24, F0:30", 0, null, 3, false, "ck ef k")]
    [InlineData(36, 9, 9, 33, "0 1 2 4 5", "F1:43, F0:43", 0, null, 3, false, "d e k")]
    [InlineData(37, 9, 9, 40, "0 1 2 3 4 5", "F1:27, F0:27", 0, null, 3, false, "b k kb kc")]
    [InlineData(38, 9, 9, 29, "0 1 2 3 4", "F1:29, F0:41", 0, null, 3, false, "f fi1 k kb ko1")]
    [InlineData(39, 9, 9, 26, "0 1 2 3 5", "F1:19, F0:29", 0, null, 3, false, "e f fb fc fe k")]
    [InlineData(40, 9, 9, 36, "1 2 3 4 5", "D0:3", 0, "10 10 10", 1, false, "al ar d")]
    [InlineData(41, 9, 9, 29, "0 1 2 3 4 5", "F0:25, F1:25", 0, null, 3, false, "k kb ke")]
    [InlineData(42, 9, 9, 31, "0 1 2 3 4 5", "F0:33, F1:33", 0, null, 3, false, "ai1 ai2 ai3 ai4 ai5 ai6 k kb ko1 ko2 ko3 ko4 ko5 ko6")]
    [InlineData(43, 9, 9, 40, "0 1 2 3 4 5", "F0:21, F1:21", 0, null, 3, false, "bk d e k")]
    [InlineData(44, 9, 9, 40, "0 1 2 3 5", "L0:17", 0, null, 3, false, "b e")]
    [InlineData(45, 9, 9, 32, "0 1 2 3 5", "F0:26, F1:26", 0, null, 3, true, "c d k kd ke")]
    [InlineData(46, 8, 9, 26, "0 1 2 3 5", "F0:20, F1:20", 0, null, 3, true, "c k ke")]
    [InlineData(47, 9, 9, 35, "0 1 2 3 4", "F0:12, F1:12", 0, null, 3, true, "k")]
    [InlineData(48, 9, 9, 19, "0 1 2 3 5", "L0:13", 0, null, 3, true, "b d e w")]
    [InlineData(49, 9, 9, 25, "0 2 3 5", "F0:43", 0, null, 3, true, "f fx")]
    [InlineData(50, 9, 9, 35, "0 2 3 4 5", "F1:21, F0:37", 0, null, 3, true, "f fx k kx")]
    [InlineData(51, 9, 9, 40, "0 1 2 3 4 5", "F1:25, F0:25", 0, null, 3, false, "d kx")]
    [InlineData(52, 9, 9, 24, "0 1 3 4 5", "F0:29", 0, null, 3, false, "f x")]
    [InlineData(53, 9, 9, 41, "0 1 2 3 4 5", "F0:35", 0, null, 3, false, "f fb fd fx")]
    [InlineData(54, 9, 9, 40, "0 1 2 3 4 5", "F0:22", 0, null, 3, false, "f fx")]
    [InlineData(55, 9, 9, 35, "0 1 2 3 4 5", "F0:36", 0, null, 3, false, "f fb fx")]
    [InlineData(56, 9, 9, 25, "0 1 2 3 5", "F0:28, F1:28", 0, null, 3, false, "d k kd ke kw kx")]
    public void LevelRecordMatchesTheTable(int level, int rows, int cols, int moves, string chips, string targets,
        int extraScore, string? drops, int maxDropShow, bool showBLock, string codes)
    {
        // The level column starts at 1 and the list at 0, so level 56 is map[55].
        var data = GameConfig.map[level - 1];

        Assert.Equal(rows, data.L.Count);
        // Checks each row's width, so a ragged board fails even when its row count is right.
        Assert.All(data.L, row => Assert.Equal(cols, row.Count));
        Assert.Equal(moves, data.moves);
        // Kinds must be parted by exactly one space: an empty entry would make int.Parse throw.
        Assert.Equal(chips.Split(' ').Select(int.Parse), data.chips);
        // Each goal is written as type, id, colon and count, so type C, id 2 and count 15 give
        // "C2:15". Joining them into one text checks values, number and order together.
        Assert.Equal(targets, string.Join(", ", data.target.Select(g => $"{g.Types}{g.Id}:{g.Num}")));
        Assert.Equal(extraScore, data.extraScore);
        // An absent list must be null, not merely empty. For "" the split drops the empty entry,
        // which leaves no numbers and so demands a list that exists but has no items.
        if (drops == null)
            Assert.Null(data.ButtomDropAry);
        else
            Assert.Equal(drops.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse), data.ButtomDropAry!);
        Assert.Equal(maxDropShow, data.maxDropShow);
        Assert.Equal(showBLock, data.showBLock);
        // The same for all levels in the table, so it has no column of its own.
        Assert.True(data.showBRock);
        // Each code counts once however many cells use it, and plain tiles and gaps are left out.
        // A combined code stays whole: level 16 uses both d and fd, and they are two entries.
        var used = data.L.SelectMany(row => row).Where(cell => cell != "a" && cell != "0").Distinct().Order(StringComparer.Ordinal);
        // Both sides are sorted ordinally, so the order in the row does not matter and the culture
        // of the machine cannot change the result. The row's codes are not made distinct, so a
        // code listed twice there would fail.
        Assert.Equal(codes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal), used);
    }
}
