/*
 * Holds the numeric codes and settings the game shares, and builds the table of built-in levels.
 * The constants are usable at once, but the table and the neighbour offsets stay empty until init
 * is called. Init passes each level's tiles, moves and targets to AddLevel, which joins them with
 * that level's rows from LevelMaps and appends the result to the table. When the table is
 * complete, its size is written to the LevelConfig given at construction, so code that reads
 * total_level depends on init having run first.
 */
namespace Quillaby;

/// <summary>The game's fixed numbers, and one game's level table and chosen level.</summary>
public sealed partial class GameConfig
{
    /// <summary>
    /// Null when the table is wanted by itself, as in the validate command; init then builds the
    /// same levels and skips publishing the count.
    /// </summary>
    private readonly LevelConfig? _levels;

    /// <summary>A game's table publishes its level count to that game's <paramref name="levels"/>.</summary>
    public GameConfig(LevelConfig? levels = null) => _levels = levels;

    // Platforms.
    public const int IPHONE = 1;
    /// <summary>
    /// GameData compares its Platform with these two codes to pick a bridge. With any other value
    /// it finds none, and its calls to the phone do nothing.
    /// </summary>
    public const int ANDROID = 2;

    // World size in world units (the play code reads its own copy from the coordinate system).
    public const float Game_Width = 4.8f;
    public const float Game_Height = 8.0f;

    /// <summary>Level (1-based) chosen on the map; the play page builds this one.</summary>
    public int TmpLevel = 1;

    // Walls of a floor tile.
    public const int None = 0;
    /// <summary>
    /// Shares the value 0 with None, so the number alone cannot tell the two apart. The four
    /// directions start at 1 to stay clear of both.
    /// </summary>
    public const int LockDirect = 0;
    public const int DirectLeft = 1;
    public const int DirectTop = 2;
    public const int DirectRight = 3;
    public const int DirectButton = 4;

    // Drop items; a drop item's target id is its code minus 10.
    public const int NoneDrop = 0;
    public const int Drop1 = 10;
    public const int Drop2 = 11;

    // Letters that level maps are written with.
    public const string n = "1";
    /// <summary>
    /// This name and n differ from their values, "0" and "1"; the other map letters are spelled
    /// like their names. A map row therefore holds the digits, not the letters m and n.
    /// </summary>
    public const string m = "0";
    public const string a = "a";
    public const string b = "b";
    public const string c = "c";
    public const string d = "d";
    public const string e = "e";
    public const string f = "f";
    public const string k = "k";
    public const string l = "l";
    public const string r = "r";
    public const string t = "t";
    public const string q = "q";
    public const string w = "w";
    public const string u = "u";
    public const string v = "v";
    public const string x = "x";
    public const string i = "i";
    public const string o = "o";

    /// <summary>Bound on the types of matchable tiles; unique types of rocks, drops and stars lie above it.</summary>
    public const int MaxCandy = 8;

    // Bonus kinds of a special tile.
    public const int NoneBouns = 0;
    public const int Bomb = 1;
    public const int RowBomb = 2;
    public const int ColBomb = 3;
    public const int LightBomb = 4;
    public const int HoleBomb = 5;

    // Lock, rock and star levels, and the score kinds of locks.
    public const int NoneLock = 0;
    public const int OneLock = 1;
    public const int TwoLock = 2;
    public const int OneRock = 7;
    public const int TwoRock = 8;
    public const int OneStar = 12;
    /// <summary>
    /// Equal to TwoRock, just as lock2S shares no value with a lock level: these are score kinds, a
    /// separate numbering. Codes are unique only within their own group, so a bare 8 has to be read
    /// by the field it came from.
    /// </summary>
    public const int lock1S = 8;
    public const int lock2S = 9;

    // Blast durations in seconds.
    public const float BombTime = 0.4f;
    public const float RowBombTime = 0.5f;
    public const float ColBombTime = 0.5f;
    public const float LightTime = 0.7f;
    public const float HoleTime = 1.4f;

    // Score.
    public const int BaseScore = 5;
    public const int MovesScore = 100;
    public const int BounsScore = 110;

    // Game states of the play page.
    public const int GameUnPlay = 0;
    public const int GamePlay = 1;
    public const int GamePause = 2;
    public const int GameWin = 3;
    public const int GameLost = 4;

    // Fly kinds of a removed tile, hole types of a floor tile.
    public const int delFly = 1;
    public const int HoleFly = 2;
    public const int NoneHole = 0;
    public const int HoleIn = 13;
    public const int HoleOut = 14;

    // Sound clip numbers.
    public const int CPressSound = 1;
    public const int CChageWrongSound = 2;
    public const int BombClip = 12;
    public const int BombRowClip = 13;
    public const int LightClip = 14;
    public const int ButtonClip = 15;
    public const int DropClip = 16;
    public const int StartLevelClip = 17;
    public const int InorOutClip = 18;
    public const int CreateBounsClip = 19;
    public const int HoleClip = 20;
    public const int ClearClip = 21;
    public const int BounsFlyClip = 22;
    public const int FailClip = 26;
    public const int FontCrushClip = 27;
    public const int LockCrushClip = 28;
    public const int NoStepClip = 29;
    public const int LockClip = 30;
    public const int CannotSwipClip = 31;
    public const int FlyTargetpClip = 32;
    public const int HintClip = 33;

    /// <summary>Four (row, column) offsets: above, below, left, right.</summary>
    public List<int> RoundAry = new();

    /// <summary>The level table; level N is item N - 1.</summary>
    public List<LevelData> map = new();

    /// <summary>Builds the neighbour offsets and the level table anew and publishes the level count.</summary>
    public void init()
    {
        // Flat pairs: items 2k and 2k + 1 are the row and column offset of neighbour k. For the
        // cell (3, 4) they give (2, 4), (4, 4), (3, 3) and (3, 5). At row 0 the first pair gives
        // row -1, so a caller has to test the board's edges before indexing.
        RoundAry = new List<int> { -1, 0, 1, 0, 0, -1, 0, 1 };
        map = new List<LevelData>();

        // Keep these calls in rising order without gaps. The number passed picks the map rows,
        // while the place in the table comes from the order of the calls, and level N is looked up
        // as item N - 1. Each "C" target names a number that is also in its level's chips, here 0;
        // a target outside chips would ask for a tile the level does not list.
        AddLevel(1, [0, 1, 2, 3, 5], 10, 0, [new("C", 0, 6)]);
        AddLevel(2, [0, 1, 2, 3, 4], 15, 0, [new("C", 2, 15), new("C", 3, 15), new("C", 0, 15), new("C", 1, 15)]);
        AddLevel(3, [0, 1, 2, 3, 4], 14, 0, [new("C", 0, 7), new("C", 3, 18)]);
        AddLevel(4, [0, 1, 2, 3, 4], 18, 200, [new("C", 4, 20), new("C", 3, 20)]);
        AddLevel(5, [0, 1, 2, 3, 4, 5], 26, 200, [new("C", 0, 30), new("C", 3, 30)]);
        AddLevel(6, [0, 1, 2, 3, 4], 16, 0, [new("F", 0, 16)]);
        AddLevel(7, [0, 1, 2, 3, 4, 5], 22, 0, [new("F", 0, 32)]);
        AddLevel(8, [0, 1, 2, 3, 4, 5], 19, 0, [new("F", 0, 21)]);
        AddLevel(9, [0, 1, 2, 3, 4], 38, 0, [new("C", 0, 65)]);
        AddLevel(10, [0, 1, 3, 4, 5], 14, 0, [new("D", 0, 3)], drops: [10], maxDropShow: 3);
        // The levels with a "D" target are the ones that pass drops. The target's 0 is drop code
        // 10 minus 10, so it stands for Drop1.
        AddLevel(11, [0, 1, 2, 3, 4, 5], 37, 0, [new("F", 0, 37)]);
        AddLevel(12, [0, 1, 2, 3, 4, 5], 24, 0, [new("D", 0, 3)], drops: [], maxDropShow: 3);
        // An empty list is not the same as leaving drops out: AddLevel still sets maxDropShow and
        // stores an empty ButtomDropAry.
        AddLevel(13, [0, 1, 2, 3, 4, 5], 25, 0, [new("F", 0, 31)]);
        AddLevel(14, [0, 1, 3, 4, 5], 30, 0, [new("D", 0, 5)], drops: [10, 11, 10, 11], maxDropShow: 3);
        AddLevel(15, [0, 1, 2, 3, 4, 5], 22, 200, [new("F", 0, 12)]);
        AddLevel(16, [0, 1, 2, 3, 4, 5], 23, 0, [new("F", 0, 20)]);
        AddLevel(17, [0, 1, 2, 3, 4, 5], 21, 0, [new("F", 0, 32)]);
        AddLevel(18, [0, 1, 2, 3, 4, 5], 26, 0, [new("C", 0, 30), new("C", 1, 20), new("C", 2, 20), new("C", 3, 30)]);
        AddLevel(19, [0, 1, 2, 3, 4], 21, 0, [new("C", 2, 20), new("C", 3, 15)]);
        AddLevel(20, [0, 1, 2, 3, 4, 5], 27, 0, [new("C", 0, 20), new("C", 2, 20), new("C", 3, 20), new("C", 5, 20)]);
        AddLevel(21, [0, 1, 2, 3, 4, 5], 22, 0, [new("F", 0, 38)]);
        AddLevel(22, [0, 1, 2, 3, 4, 5], 23, 0, [new("F", 0, 15)]);
        AddLevel(23, [1, 2, 3, 4, 5], 26, 0, [new("C", 1, 50), new("C", 2, 50), new("C", 5, 50)]);
        AddLevel(24, [1, 2, 3, 4, 5], 27, 0, [new("F", 0, 33), new("F", 1, 8)]);
        AddLevel(25, [1, 2, 3, 4, 5], 24, 0, [new("F", 0, 41)]);
        AddLevel(26, [1, 2, 3, 4, 5], 23, 0, [new("F", 0, 50)]);
        AddLevel(27, [1, 2, 3, 4, 5], 23, 0, [new("F", 0, 41), new("F", 1, 23)]);
        AddLevel(28, [0, 2, 3, 4, 5], 15, 0, [new("C", 0, 20), new("C", 2, 20), new("C", 4, 20)]);
        AddLevel(29, [0, 2, 3, 4], 18, 0, [new("F", 0, 14)]);
        AddLevel(30, [0, 1, 2, 3, 4], 29, 0, [new("F", 0, 22)]);
        AddLevel(31, [0, 1, 2, 3, 4], 18, 0, [new("C", 4, 30)]);
        AddLevel(32, [0, 1, 2, 3, 5], 16, 0, [new("D", 0, 3)], drops: [], maxDropShow: 3);
        AddLevel(33, [0, 1, 2, 3, 4, 5], 30, 0, [new("F", 0, 24), new("F", 1, 22)]);
        AddLevel(34, [0, 1, 2, 3, 4, 5], 19, 0, [new("L", 0, 8)]);
        AddLevel(35, [0, 1, 2, 3, 4, 5], 35, 0, [new("F", 1, 24), new("F", 0, 30)]);
        AddLevel(36, [0, 1, 2, 4, 5], 33, 0, [new("F", 1, 43), new("F", 0, 43)]);
        AddLevel(37, [0, 1, 2, 3, 4, 5], 40, 0, [new("F", 1, 27), new("F", 0, 27)]);
        AddLevel(38, [0, 1, 2, 3, 4], 29, 0, [new("F", 1, 29), new("F", 0, 41)]);
        AddLevel(39, [0, 1, 2, 3, 5], 26, 0, [new("F", 1, 19), new("F", 0, 29)]);
        // The one level with a maxDropShow other than 3.
        AddLevel(40, [1, 2, 3, 4, 5], 36, 0, [new("D", 0, 3)], drops: [10, 10, 10], maxDropShow: 1);
        AddLevel(41, [0, 1, 2, 3, 4, 5], 29, 0, [new("F", 0, 25), new("F", 1, 25)]);
        AddLevel(42, [0, 1, 2, 3, 4, 5], 31, 0, [new("F", 0, 33), new("F", 1, 33)]);
        AddLevel(43, [0, 1, 2, 3, 4, 5], 40, 0, [new("F", 0, 21), new("F", 1, 21)]);
        AddLevel(44, [0, 1, 2, 3, 5], 40, 0, [new("L", 0, 17)]);
        AddLevel(45, [0, 1, 2, 3, 5], 32, 0, [new("F", 0, 26), new("F", 1, 26)], showBLock: true);
        AddLevel(46, [0, 1, 2, 3, 5], 26, 0, [new("F", 0, 20), new("F", 1, 20)], showBLock: true);
        AddLevel(47, [0, 1, 2, 3, 4], 35, 0, [new("F", 0, 12), new("F", 1, 12)], showBLock: true);
        AddLevel(48, [0, 1, 2, 3, 5], 19, 0, [new("L", 0, 13)], showBLock: true);
        AddLevel(49, [0, 2, 3, 5], 25, 0, [new("F", 0, 43)], showBLock: true);
        AddLevel(50, [0, 2, 3, 4, 5], 35, 0, [new("F", 1, 21), new("F", 0, 37)], showBLock: true);
        AddLevel(51, [0, 1, 2, 3, 4, 5], 40, 0, [new("F", 1, 25), new("F", 0, 25)]);
        AddLevel(52, [0, 1, 3, 4, 5], 24, 0, [new("F", 0, 29)]);
        AddLevel(53, [0, 1, 2, 3, 4, 5], 41, 0, [new("F", 0, 35)]);
        AddLevel(54, [0, 1, 2, 3, 4, 5], 40, 0, [new("F", 0, 22)]);
        AddLevel(55, [0, 1, 2, 3, 4, 5], 35, 0, [new("F", 0, 36)]);
        AddLevel(56, [0, 1, 2, 3, 5], 25, 0, [new("F", 0, 28), new("F", 1, 28)]);

        // Done last, when the count is final, here 59. GameData sizes its star and score lists by
        // LevelConfig.total_level, and saved parts beyond that size are ignored.
        if (_levels != null) _levels.total_level = map.Count;
    }

    /// <summary>
    /// Builds one level and appends it to the table. The lists are filled from copies of the
    /// arrays, so the level does not share them with its caller. A maxDropShow passed without drops
    /// has no effect.
    /// </summary>
    void AddLevel(int level, int[] chips, int moves, int extraScore, TargetUO[] targets,
        int[]? drops = null, int maxDropShow = 3, bool showBLock = false)
    {
        var data = new LevelData
        {
            chips = new List<int>(chips),
            moves = moves,
            extraScore = extraScore,
        };
        // Null means the level sets no drop items, and both fields keep the defaults of LevelData.
        if (drops != null)
        {
            data.maxDropShow = maxDropShow;
            data.ButtomDropAry = new List<int>(drops);
        }
        data.showBLock = showBLock;
        data.target.AddRange(targets);
        // LevelMaps is indexed from 0, so level 1 reads entry 0, and a level added above needs its
        // rows there or this lookup throws. Each row becomes one list of cells: "1 0  a" gives
        // "1", "0" and "a", since the doubled space adds no empty cell that would shift the
        // columns after it.
        foreach (var row in LevelMaps[level - 1])
            data.L.Add(new List<string>(row.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        // Appended only once its rows are read, so a failed lookup leaves no half-built level in
        // the table.
        map.Add(data);
    }
}
