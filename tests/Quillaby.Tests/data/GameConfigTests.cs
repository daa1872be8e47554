/*
 * Pins the constants of GameConfig, the tables its init builds and the start values of a new game.
 * Constants are read by name through reflection, while the table tests call init first and then
 * look into map. init also writes total_level into the LevelConfig handed to the constructor, so
 * both objects are checked together. Three maps are written out cell by cell and compared with the
 * built ones.
 */
using System.Reflection;

namespace Quillaby.Tests.data;

public sealed class GameConfigTests
{
    private readonly LevelConfig LevelConfig = new();
    private readonly GameConfig GameConfig;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a test may call init or
    /// change the tables without another test seeing it. The constructor leaves init uncalled,
    /// because some tests need the state before it.
    /// </summary>
    public GameConfigTests()
    {
        GameConfig = new GameConfig(LevelConfig);
    }

    /// <summary>
    /// Looks up a public static field, constants included, and gives null when no such field
    /// exists. A renamed constant therefore shows up as a failed comparison in its own row and not
    /// as a build error.
    /// </summary>
    static object? Constant(string name) =>
        typeof(GameConfig).GetField(name, BindingFlags.Public | BindingFlags.Static)?.GetValue(null);

    [Theory]
    [InlineData("IPHONE", 1)] [InlineData("ANDROID", 2)]
    [InlineData("None", 0)] [InlineData("LockDirect", 0)] [InlineData("DirectLeft", 1)]
    [InlineData("DirectTop", 2)] [InlineData("DirectRight", 3)] [InlineData("DirectButton", 4)]
    [InlineData("NoneDrop", 0)] [InlineData("Drop1", 10)] [InlineData("Drop2", 11)]
    [InlineData("MaxCandy", 8)]
    [InlineData("NoneBouns", 0)] [InlineData("Bomb", 1)] [InlineData("RowBomb", 2)]
    [InlineData("ColBomb", 3)] [InlineData("LightBomb", 4)] [InlineData("HoleBomb", 5)]
    [InlineData("NoneLock", 0)] [InlineData("OneLock", 1)] [InlineData("TwoLock", 2)]
    [InlineData("OneRock", 7)] [InlineData("TwoRock", 8)] [InlineData("OneStar", 12)]
    [InlineData("lock1S", 8)] [InlineData("lock2S", 9)]
    [InlineData("BaseScore", 5)] [InlineData("MovesScore", 100)] [InlineData("BounsScore", 110)]
    [InlineData("GameUnPlay", 0)] [InlineData("GamePlay", 1)] [InlineData("GamePause", 2)]
    [InlineData("GameWin", 3)] [InlineData("GameLost", 4)]
    [InlineData("delFly", 1)] [InlineData("HoleFly", 2)]
    [InlineData("NoneHole", 0)] [InlineData("HoleIn", 13)] [InlineData("HoleOut", 14)]
    [InlineData("CPressSound", 1)] [InlineData("CChageWrongSound", 2)] [InlineData("BombClip", 12)]
    [InlineData("BombRowClip", 13)] [InlineData("LightClip", 14)] [InlineData("ButtonClip", 15)]
    [InlineData("DropClip", 16)] [InlineData("StartLevelClip", 17)] [InlineData("InorOutClip", 18)]
    [InlineData("CreateBounsClip", 19)] [InlineData("HoleClip", 20)] [InlineData("ClearClip", 21)]
    [InlineData("BounsFlyClip", 22)] [InlineData("FailClip", 26)] [InlineData("FontCrushClip", 27)]
    [InlineData("LockCrushClip", 28)] [InlineData("NoStepClip", 29)] [InlineData("LockClip", 30)]
    [InlineData("CannotSwipClip", 31)] [InlineData("FlyTargetpClip", 32)] [InlineData("HintClip", 33)]
    public void IntegerConstantHasItsValue(string name, int value) => Assert.Equal(value, Constant(name));

    [Theory]
    [InlineData("Game_Width", 4.8f)] [InlineData("Game_Height", 8.0f)]
    [InlineData("BombTime", 0.4f)] [InlineData("RowBombTime", 0.5f)] [InlineData("ColBombTime", 0.5f)]
    [InlineData("LightTime", 0.7f)] [InlineData("HoleTime", 1.4f)]
    public void FloatConstantHasItsValue(string name, float value) => Assert.Equal(value, Constant(name));

    [Theory]
    [InlineData("n", "1")] [InlineData("m", "0")] [InlineData("a", "a")] [InlineData("b", "b")]
    [InlineData("c", "c")] [InlineData("d", "d")] [InlineData("e", "e")] [InlineData("f", "f")]
    [InlineData("k", "k")] [InlineData("l", "l")] [InlineData("r", "r")] [InlineData("t", "t")]
    [InlineData("q", "q")] [InlineData("w", "w")] [InlineData("u", "u")] [InlineData("v", "v")]
    [InlineData("x", "x")] [InlineData("i", "i")] [InlineData("o", "o")]
    public void MapLetterHasItsText(string name, string value) => Assert.Equal(value, Constant(name));

    [Fact]
    public void InitBuildsTheNeighbourOffsetsAndFiftySixLevels()
    {
        // Has to come before init, which replaces the 58 with the number of levels built, 56.
        Assert.Equal(58, LevelConfig.total_level);

        GameConfig.init();

        // Taken in twos the numbers are the row and column steps (-1, 0), (1, 0), (0, -1) and (0,
        // 1).
        Assert.Equal(new[] { -1, 0, 1, 0, 0, -1, 0, 1 }, GameConfig.RoundAry);
        Assert.Equal(56, GameConfig.map.Count);
        Assert.Equal(56, LevelConfig.total_level);
    }

    [Fact]
    public void InitAgainBuildsFreshTables()
    {
        GameConfig.init();
        var first = GameConfig.map;
        // Changes values deep inside the first tables, a target count and a cell. A second init
        // that made a new outer list but reused the inner records would still carry the 99 and the
        // "0", which the checks on the second map would catch.
        first[0].target[0].Num = 99;
        first[0].L[0][0] = "0";

        GameConfig.init();

        Assert.NotSame(first, GameConfig.map);
        Assert.Equal(56, GameConfig.map.Count);
        // Level one asks for 6 tiles of kind 0, so 6 here means the 99 written above did not
        // survive.
        Assert.Equal(6, GameConfig.map[0].target[0].Num);
        Assert.Equal("a", GameConfig.map[0].L[0][0]);
    }

    [Fact]
    public void LevelOneIsFiveRowsOfSevenPlainCells()
    {
        GameConfig.init();
        var level = GameConfig.map[0];

        Assert.Equal(5, level.L.Count);
        // Comparing each row with seven times "a" checks the width and the content at once.
        Assert.All(level.L, row => Assert.Equal(Enumerable.Repeat("a", 7), row));
    }

    [Fact]
    public void ANewGameStartsFromTheStartValuesWhateverTheLastOneChanged()
    {
        using var host = new Quillaby.Engine.HeadlessHost();
        // Boots a whole game and runs one frame, so that its session has built its levels before
        // the values are changed.
        var last = QuillabyApp.Boot(host.Scene, firstPage: 0).Session;
        host.Frame();
        last.GameConfig.TmpLevel = 17;
        last.LevelConfig.unlock_level = 9;
        // Guards the test itself: 56 shows that the first session has run init, so the 58 expected
        // of the next session cannot come from a game that never got that far.
        Assert.Equal(56, last.LevelConfig.total_level);

        // The second session is made on the same scene while the first still exists. Start values
        // here show that the settings belong to a session and are not shared through static state.
        var next = new GameSession(host.Scene);

        Assert.Equal(1, next.GameConfig.TmpLevel);
        Assert.Empty(next.GameConfig.map);
        Assert.Empty(next.GameConfig.RoundAry);
        Assert.Equal(58, next.LevelConfig.total_level);
        Assert.Equal(-1, next.LevelConfig.unlock_level);
        Assert.Null(next.GameData.HintArr);
    }

    [Fact]
    public void NewRecordsAndTargetsStartWithTheirDefaults()
    {
        var data = new LevelData();
        var goal = new TargetUO("F", 1, 20);

        // Comparing tuples checks all five defaults in one go, in the order moves, extraScore,
        // showBRock, showBLock, maxDropShow.
        Assert.Equal((16, 0, true, false, 3), (data.moves, data.extraScore, data.showBRock, data.showBLock, data.maxDropShow));
        Assert.Null(data.ButtomDropAry);
        Assert.Empty(data.target);
        Assert.Equal(("F", 1, 20), (goal.Types, goal.Id, goal.Num));
    }

    /// <summary>
    /// Keyed by the level number counted from 1. In level 9 the hole codes come in pairs down one
    /// column: i1 stands at row 1, column 4, its exit o1 at row 3, column 4, and the cell between
    /// them is the gap "0". Levels 22 and 48 cover codes of several letters and a mix of locks and
    /// rocks.
    /// </summary>
    public static TheoryData<int, string[][]> WrittenOutMaps => new()
    {
        { 9, [
            ["0", "a", "a", "a", "a", "a", "a", "a", "0"],
            ["a", "a", "a", "a", "i1", "a", "a", "a", "a"],
            ["a", "a", "i2", "a", "0", "a", "i3", "a", "a"],
            ["a", "a", "0", "i4", "o1", "i5", "0", "a", "a"],
            ["a", "a", "o2", "0", "a", "0", "o3", "a", "a"],
            ["a", "a", "a", "0", "a", "0", "a", "a", "a"],
            ["a", "a", "a", "o4", "a", "o5", "a", "a", "a"],
            ["a", "a", "a", "a", "a", "a", "a", "a", "a"],
            ["0", "a", "a", "a", "a", "a", "a", "a", "0"],
        ] },
        { 22, [
            ["a", "a", "a", "a", "a", "a", "a", "a", "a"],
            ["a", "ar", "fd", "al", "a", "ar", "fd", "al", "a"],
            ["a", "ar", "fd", "al", "a", "ar", "fd", "al", "a"],
            ["a", "ar", "fd", "al", "a", "ar", "fd", "al", "a"],
            ["a", "a", "at", "a", "a", "a", "at", "a", "a"],
            ["a", "ar", "fdq", "fd", "fd", "fd", "fdq", "al", "a"],
            ["a", "a", "ar", "fdq", "fd", "fdq", "al", "a", "a"],
            ["d", "a", "a", "ar", "fdq", "al", "a", "a", "d"],
            ["d", "d", "a", "a", "a", "a", "a", "d", "d"],
        ] },
        { 48, [
            ["0", "a", "a", "a", "a", "a", "a", "a", "0"],
            ["0", "a", "a", "a", "a", "a", "a", "a", "0"],
            ["0", "a", "a", "a", "a", "a", "a", "a", "0"],
            ["0", "a", "a", "a", "a", "a", "a", "a", "0"],
            ["e", "w", "e", "w", "e", "w", "e", "w", "e"],
            ["a", "b", "w", "b", "w", "b", "w", "b", "a"],
            ["b", "w", "e", "w", "e", "w", "e", "w", "b"],
            ["a", "b", "w", "b", "w", "b", "w", "b", "a"],
            ["d", "w", "e", "w", "e", "w", "e", "w", "d"],
        ] },
    };

    [Theory]
    [MemberData(nameof(WrittenOutMaps))]
    public void WrittenOutMapIsCopiedCellForCell(int level, string[][] rows)
    {
        GameConfig.init();

        // Level 9 sits at index 8. The lists are turned into arrays to give both sides the same
        // shape, and the nested comparison then fails on a wrong cell, a missing row or a row of
        // another length.
        Assert.Equal(rows, GameConfig.map[level - 1].L.Select(row => row.ToArray()).ToArray());
    }
}
