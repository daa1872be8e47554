/*
 * Builds one level's board and keeps the state that swapping, falling, scoring and the windows
 * share. InitRound is the entry: it clears the counters and lists, reads the level record into
 * matrices, centres the grid, makes the containers and then draws tiles, floor and border, in that
 * order because each step reads what the one before it set. Tiles live in TileHash under names
 * made from row and column, so a name can be turned back into its cell. Rows count down from 0 at
 * the top, while world y grows upward. The remaining methods are bounds-checked lookups and the
 * rules for which cells start with a tile.
 */
using System.Collections;
using System.Globalization;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>The play page: the board of one level, its tiles, floor and bookkeeping.</summary>
public partial class MainPage : PageInterface
{
    // ---- templates (set by the page's template) ----
    public Template? Candy_link;
    public Template? Sprite_Link;
    public Template? fontTile_link;
    public Template? TimerLink;
    public Template? border_u_link, border_d_link, border_l_link, border_r_link;
    public Template? border_ru_link, border_rd_link, border_lu_link, border_ld_link;
    public Template? border_ird_link, border_ild_link, border_iru_link, border_ilu_link;
    public Template[]? DropButton_link;

    // ---- geometry ----
    public int tile_row;
    public int tile_col;
    /// <summary>
    /// Cell side in design pixels; world units are these divided by 100, so a cell is 0.52 wide.
    /// </summary>
    public float Size = 52;
    public float GlobalX;
    public float GlobalY;
    public float border_size = 5;

    // ---- cell matrices and the level's raw codes ----
    public List<List<string>> Matrix = new();
    /// <summary>
    /// Same shape as Matrix: 2 where the cell code has an 'i', 3 where it has an 'o', otherwise 0.
    /// UpFall ends its climb at a 2.
    /// </summary>
    public List<List<int>> HoleMatrix = new();
    /// <summary>The level map's cell codes, row by row, each row read to <see cref="tile_col"/>.</summary>
    public List<List<string>> LevelCodes = new();

    /// <summary>Per row, per column: the floor tile, or null for a "0" cell.</summary>
    public List<List<fontileScript?>> FontArrays = new();
    /// <summary>Per row, per column: the cell's border holder (every cell has one).</summary>
    public List<List<Sprite>> BorderArrays = new();

    // ---- containers ----
    public SceneObject? GameField;
    public SceneObject? bor;
    public SceneObject? fon;
    public SceneObject? games;
    public SceneObject? fly;

    // ---- tables and lists ----
    public TileTable TileHash = new();
    public Dictionary<string, TmpArray> GameHash = new();
    public Dictionary<int, Candy> BonusHash = new();
    /// <summary>
    /// Selected tiles by tile id. An entry can outlast its tile, so readers check IsDestroyed and
    /// hadRemove before using one.
    /// </summary>
    public Dictionary<int, Candy> SelcetHash = new();
    public List<IJObj> LOCKTILES = new();
    public List<IJObj> FALLTILES = new();
    public List<Candy> CHANGETILES = new();
    public List<Candy> STARTILES = new();

    // ---- counters and level data ----
    public int candy_id;
    /// <summary>
    /// Last number given to a one-of-a-kind tile; FindRandomTile raises it before use, so the first
    /// after InitRound is 11.
    /// </summary>
    public int CandyAdd = 10;
    public int lastRow;
    public int DropNum;
    public List<int>? DropAry;
    /// <summary>
    /// Set only when the level has a drop list, so read it only while DropAry is not null.
    /// </summary>
    public int MaxDrop;
    public List<TargetUO> Target_Ary = new();
    public int NTiles;
    public int NTiles1;
    private int _level;

    // ---- state ----
    public float FallTime = 0.15f;
    public float FallTimeDelay = 0.4f;
    public float FallPauseTime = 0.1f;
    public float SwapTime = 0.2f;
    public int Start_Hint = -1;
    /// <summary>
    /// Id of the selected tile, -1 for none. Ids start at 0, so 0 is a real selection.
    /// </summary>
    public int Blink = -1;
    /// <summary>
    /// False from the moment a drag is accepted until its swap is refused or resolved; Press and
    /// Dragging both refuse input meanwhile.
    /// </summary>
    public bool notBlock = true;
    public bool SelectAble = true;
    /// <summary>
    /// Cascade step, starting at 1. ScoreOfKind multiplies the base score of a plain tile by it.
    /// </summary>
    public int Match3Time = 1;
    public int GameState;
    /// <summary>
    /// SwapBool is true while a tapped swap or a wall bump is under way, and Press turns input away
    /// until it drops.
    /// </summary>
    public bool Fall, checkEndBool, SwapBool, PauseBySuffer, CheckLeftMoves, Disapear_bool, lockOneHint, lockTwoHint;
    public int CheckBoardType;
    public List<Candy>? RessufleAry;
    public List<Candy>? tmpRussAry;

    // ---- HUD pieces the board writes to ----
    public BoardMoves? Boardmoves;

    /// <summary>
    /// Counts from 1: the level's record is GameConfig.map[level - 1]. Setting it also refreshes
    /// the number shown.
    /// </summary>
    public int level
    {
        get => _level;
        set
        {
            _level = value;
            ShowLevelNumber(value);
        }
    }

    partial void ShowLevelNumber(int value);

    // ---- names and lookups ----

    public static string FindName(int i, int j, string T) => CellName(i, j, T switch { "T" => 0, "F" => 1, "B" => 2, _ => 3 });

    /// <summary>The name of cell (i, j) of one kind: 0 tile, 1 floor, 2 border, 3 plain, 4 match group
    /// (the plain name and "A"), 5 a locked tile set aside during a fall (the tile name and "_l").</summary>
    private static string CellName(int i, int j, int kind)
    {
        // The names of the board's cells are asked for all the time: made once each.
        int ci = i + NameCacheLow, cj = j + NameCacheLow;
        // The unsigned cast turns a negative index into a huge one, so one comparison covers both
        // ends: row -8 gives slot 0 and is kept, while row -9 gives -1 and falls through to a
        // fresh string. Kinds lie one after another, each 32 x 32, so the tile name of cell (0, 0)
        // sits at 8 * 32 + 8 = 264.
        if ((uint)ci < NameCacheSide && (uint)cj < NameCacheSide)
            return NameCache[(kind * NameCacheSide + ci) * NameCacheSide + cj] ??= MakeName(i, j, kind);
        return MakeName(i, j, kind);
    }

    /// <summary>Cells from -8 to 23 each way have their names kept (the board and the rows above it).</summary>
    private const int NameCacheLow = 8, NameCacheSide = 32;
    private static readonly string?[] NameCache = new string?[6 * NameCacheSide * NameCacheSide];

    private static string MakeName(int i, int j, int kind)
    {
        string ij = i.ToString(CultureInfo.InvariantCulture) + "X" + j.ToString(CultureInfo.InvariantCulture);
        return kind switch
        {
            0 => TileTable.Prefix + ij,
            1 => "fonsY" + ij,
            2 => "borsY" + ij,
            4 => "sY" + ij + "A",
            5 => TileTable.Prefix + ij + LockedKeySuffix,
            _ => "sY" + ij,
        };
    }

    /// <summary>The name a locked tile has while a fall is worked out without it.</summary>
    public static string LockedName(int i, int j) => CellName(i, j, 5);

    /// <summary>
    /// Reads the row between the first 'Y' and the first 'X': "fonsY3X4" gives 3. A name without
    /// that shape gives -1, which is also what row -1 gives.
    /// </summary>
    public static int FindI(string Name)
    {
        int y = Name.IndexOf('Y');
        int x = Name.IndexOf('X');
        if (y < 0 || x < 0 || x <= y) return -1;
        return ParseDigits(Name, y + 1, x);
    }

    public static int FindI2(string Name) => FindI(Name);

    /// <summary>
    /// Reads the column from after the 'X' up to a 'D', or to the end of the name. Other trailing
    /// text makes the parse fail, so "sY3X4" gives 4 but the match group name "sY3X4A" gives -1.
    /// </summary>
    public static int FindJ(string Name)
    {
        int x = Name.IndexOf('X');
        if (x < 0) return -1;
        int d = Name.IndexOf('D', x + 1);
        return ParseDigits(Name, x + 1, d < 0 ? Name.Length : d);
    }

    public static int FindJ2(string Name) => FindJ(Name);

    private static int ParseDigits(string s, int from, int to)
    {
        if (to <= from) return -1;
        // The leading sign is allowed because cells above the board have negative rows in their
        // names.
        return int.TryParse(s.AsSpan(from, to - from), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : -1;
    }

    /// <summary>
    /// Row 2, column 3 gives 23. Ids are distinct only while columns stay within 0 to 9.
    /// </summary>
    public static int getIJId(int I, int J) => J + I * 10;

    public Candy? GetCandy(int rowIndex, int colIndex) => TileHash.At(rowIndex, colIndex);

    public Candy? GetCandyByName(string Name) => TileHash.TryGetValue(Name, out var c) ? c : null;

    /// <summary>
    /// Keeps one tile per cell: a different tile already under the key is reported, taken out and
    /// disposed before the new one goes in. Storing the same tile again disposes nothing. The
    /// tile's object is not renamed here, so the caller must keep its name in step with the cell.
    /// </summary>
    public void SetCandy(int rowIndex, int colIndex, Candy g)
    {
        string key = FindName(rowIndex, colIndex, "T");
        if (TileHash.TryGetValue(key, out var old) && old != g)
        {
            Session.Anomaly("set.cell-taken");
            TileHash.Remove(key);
            old.Dispose();
        }
        TileHash[key] = g;
    }

    /// <summary>
    /// Overwrites whatever the name held without disposing it, unlike SetCandy.
    /// </summary>
    public void SetCandyByName(string Name, Candy g) => TileHash[Name] = g;

    public void RemoveTileByName(string Name) => TileHash.Remove(Name);

    /// <summary>
    /// Null means outside the board, as distinct from "0" for a gap inside it. The column is
    /// checked against its own row's length, so uneven rows are fine.
    /// </summary>
    public static string? Get2AryObj(List<List<string>>? tmpAry, int rowIndex, int colIndex)
    {
        if (tmpAry == null || rowIndex < 0 || colIndex < 0 || rowIndex >= tmpAry.Count) return null;
        var row = tmpAry[rowIndex];
        return colIndex < row.Count ? row[colIndex] : null;
    }

    public static int Get2AryInt(List<List<int>>? tmpAry, int rowIndex, int colIndex)
    {
        if (tmpAry == null || rowIndex < 0 || colIndex < 0 || rowIndex >= tmpAry.Count) return -1;
        var row = tmpAry[rowIndex];
        return colIndex < row.Count ? row[colIndex] : -1;
    }

    /// <summary>
    /// No bounds check, unlike the getters: an index outside the matrix throws.
    /// </summary>
    public static void Set2AryObj(List<List<string>> tmpAry, int rowIndex, int colIndex, string str) => tmpAry[rowIndex][colIndex] = str;

    public static void Set2AryInt(List<List<int>> tmpAry, int rowIndex, int colIndex, int str) => tmpAry[rowIndex][colIndex] = str;

    /// <summary>
    /// Takes the first digit only, so "12b" gives 1; null or text without a digit gives -1.
    /// </summary>
    public static int GetNumFromString(string? str)
    {
        if (str == null) return -1;
        foreach (char ch in str)
            if (ch >= '0' && ch <= '9') return ch - '0';
        return -1;
    }

    /// <summary>The raw cell code of the level map at (i, j); null outside the board.</summary>
    public string? levelCode(int i, int j) => Get2AryObj(LevelCodes, i, j);

    /// <summary>In play and waiting for a swap: nothing falls, moves or waits, and no tip or window is up.</summary>
    public bool AtRest
    {
        get
        {
            if (IsDestroyed || GameState != GameConfig.GamePlay || TipObj != null || EndWindos != null) return false;
            if (!SelectAble || !notBlock || SwapBool || PauseBySuffer) return false;
            // Between two stages of a fall no tile need be moving, so the running routines are
            // asked as well as the tiles.
            if (Running(Falling1) || Running(Falling_real) || Running(FallDownCheck) || Running(SufferWaitTimer)) return false;
            foreach (var c in TileHash.Values)
                if (c.inMove) return false;
            return true;
        }
    }

    public bool NOTLOCK(int i, int j)
    {
        foreach (var o in LOCKTILES)
            if (o.i == i && o.j == j) return false;
        return true;
    }

    /// <summary>Design-pixel centre of a cell.</summary>
    public float CellX(int j) => GlobalX + Size * j + Size * 0.5f;
    /// <summary>
    /// Row 0 is the top row, hence tile_row - i. With 9 rows and GlobalY at -259, row 0 is centred
    /// at -259 + 468 - 26 = 183 and row 8 at -233.
    /// </summary>
    public float CellY(int i) => GlobalY + Size * (tile_row - i) - Size * 0.5f;

    // ---- building the board ----

    public void InitRound(int LevelNum)
    {
        DropAry = null; RessufleAry = null; tmpRussAry = null;
        DropNum = 0; lastRow = 0;
        BonusHash = new(); SelcetHash = new();
        // Must precede InitMatrix, which picks the level record by this number.
        level = LevelNum;
        candy_id = 0; SwapBool = false; PauseBySuffer = false; CandyAdd = 10; Fall = false; checkEndBool = false;
        lockOneHint = false; lockTwoHint = false; Disapear_bool = false; Match3Time = 1; CheckBoardType = 0;
        // Press ignores the pointer in this state, so the board takes no input until play is
        // switched on elsewhere.
        GameState = GameConfig.GameUnPlay; CheckLeftMoves = false;
        GameHash = new(); LOCKTILES = new(); FALLTILES = new(); STARTILES = new(); CHANGETILES = new();
        // Sets tile_row and tile_col, which the two origin lines below need.
        InitMatrix();
        // Comes down to minus half the board's width, centring it on x = 0: 9 columns of 52 give
        // -234, and CellX(4) is then 0.
        GlobalX = (CoordinateSystem.Game_DesignW - Size * tile_col) * 0.5f - CoordinateSystem.Game_DesignW * 0.5f;
        GlobalY = (CoordinateSystem.Game_DesignH - 50 - Size * tile_row) * 0.5f - CoordinateSystem.Game_DesignH * 0.5f
                  + Session.clip_height * 100;
        GameField = MakeContainer("GameField", gameObject);
        bor = MakeContainer("bar", GameField);
        fon = MakeContainer("fon", GameField);
        games = MakeContainer("games", GameField);
        // tiles dropping in come into sight at the board's top edge, not in the sky above it
        var clip = games.AddComponent<ClipAbove>();
        // The board's top edge in world units, turned into the container's own space.
        clip.LocalTop = games.InverseTransformPoint(new System.Numerics.Vector3(0, (GlobalY + Size * tile_row) / 100f, 0)).Y;
        fly = MakeContainer("fly", GameField);
        DrawGameField();
        DrawGameFon();
        DrawGameBorder();
        showLevelBoard();
    }

    /// <summary>
    /// Works without a template by making a bare object, and adds a Sprite where the template
    /// brought none.
    /// </summary>
    private SceneObject MakeContainer(string name, SceneObject parent)
    {
        var o = Sprite_Link != null ? Sprite_Link.Instantiate(parent) : new SceneObject(name, parent);
        o.Name = name;
        if (o.GetComponent<Sprite>() == null) o.AddComponent<Sprite>();
        o.LocalPosition = System.Numerics.Vector3.Zero;
        return o;
    }

    public void InitMatrix()
    {
        var rec = GameConfig.map[level - 1];
        if (rec.ButtomDropAry != null)
        {
            // Copied, so that changes to the list during play leave the shared level record as it
            // was.
            DropAry = new List<int>(rec.ButtomDropAry);
            MaxDrop = rec.maxDropShow;
        }
        if (Boardmoves != null) Boardmoves.MoveNums = rec.moves;
        Target_Ary = new List<TargetUO>();
        foreach (var t in rec.target) Target_Ary.Add(new TargetUO(t.Types, t.Id, t.Num));
        tile_row = rec.L.Count;
        tile_col = rec.L.Count > 0 ? rec.L[0].Count : 0;
        Matrix = new(); HoleMatrix = new(); LevelCodes = new();
        for (int i = 0; i < tile_row; i++)
        {
            var mrow = new List<string>();
            var hrow = new List<int>();
            var crow = new List<string>();
            for (int j = 0; j < tile_col; j++)
            {
                // The first row sets the width: shorter rows are filled with "0" gaps and longer
                // ones are cut.
                string code = j < rec.L[i].Count ? rec.L[i][j] : "0";
                crow.Add(code);
                if (code == "0") { mrow.Add("0"); hrow.Add(0); continue; }
                mrow.Add("1");
                hrow.Add(code.Contains('i') ? 2 : code.Contains('o') ? 3 : 0);
            }
            Matrix.Add(mrow); HoleMatrix.Add(hrow); LevelCodes.Add(crow);
        }
    }

    /// <summary>The lock a cell code asks for, by precedence b, c, d, e.</summary>
    public static int LockOfCode(string code) =>
        code.Contains('b') ? GameConfig.OneLock :
        code.Contains('c') ? GameConfig.TwoLock :
        code.Contains('d') ? GameConfig.OneRock :
        code.Contains('e') ? GameConfig.TwoRock : GameConfig.NoneLock;

    /// <summary>
    /// Goes top to bottom and left to right, and must: CanDrawTile looks at tiles already placed in
    /// the row above, and MakesStartRun at those above and to the left.
    /// </summary>
    public void DrawGameField()
    {
        TileHash = new();
        var rec = GameConfig.map[level - 1];
        for (int i = 0; i < tile_row; i++)
        {
            for (int j = 0; j < tile_col; j++)
            {
                if (!CanDrawTile(i, j, rec.showBRock, rec.showBLock)) continue;
                string code = LevelCodes[i][j];
                string? forced = TileOverride?.Invoke(i, j);
                if (forced == "-") continue;
                string typeName;
                int guard = 0;
                // Draws again while the type would complete three in a row, for at most 1001
                // draws; after that the last one stands, so a level with very few chips still
                // finishes building.
                do
                {
                    typeName = FindRandomTile(code);
                }
                while (guard++ < 1000 && MakesStartRun(i, j, typeName));
                // A forced type skips the run check, so a test board can start with a match. Cells
                // whose code needs a one-of-a-kind tile keep their own type.
                if (forced != null && !HasUniqueType(code)) typeName = forced;

                var tile = MakeCandy(i, j, typeName);
                SetCandy(i, j, tile);
                int lk = LockOfCode(code);
                if (lk != GameConfig.NoneLock)
                {
                    AttachLock(i, j, lk);
                    if (lk == GameConfig.OneLock) lockOneHint = true;
                    else if (lk == GameConfig.TwoLock) lockTwoHint = true;
                }
                if (code.Contains('u')) { DropNum++; tile.Drop = GameConfig.Drop1; }
                else if (code.Contains('v')) { DropNum++; tile.Drop = GameConfig.Drop2; }
                if (code.Contains('w')) { CHANGETILES.Add(tile); tile.SetChange(true); }
                if (code.Contains('x')) { STARTILES.Add(tile); tile.SetStar(true); }
                // Tiles start out transparent, so the finished board is not seen until something
                // raises their alpha.
                tile.alpha = 0;
                lastRow = Math.Max(lastRow, i);
            }
        }
    }

    /// <summary>
    /// Checks only the two cells above and the two to the left, since the others are still empty.
    /// An empty cell among them breaks the run.
    /// </summary>
    private bool MakesStartRun(int i, int j, string typeName)
    {
        var a1 = GetCandy(i - 1, j); var a2 = GetCandy(i - 2, j);
        if (a1 != null && a2 != null && a1.Name == typeName && a2.Name == typeName) return true;
        var l1 = GetCandy(i, j - 1); var l2 = GetCandy(i, j - 2);
        return l1 != null && l2 != null && l1.Name == typeName && l2.Name == typeName;
    }

    /// <summary>A new tile of a type name on cell (i, j), under "games", at the cell centre.</summary>
    public Candy MakeCandy(int i, int j, string typeName)
    {
        var go = Candy_link!.Instantiate(games);
        var tile = go.GetComponent<Candy>()!;
        // Skips the five letters of "slide", so "slide12" becomes type 12. A forced name must have
        // the same form or the parse throws.
        tile.SetType(int.Parse(typeName.AsSpan(5), NumberStyles.Integer, CultureInfo.InvariantCulture));
        go.Name = FindName(i, j, "T");
        tile.Name = typeName;
        // Ids are never reused within a round, so a selection kept by id cannot point at a later
        // tile.
        tile.id = candy_id++;
        tile.Game = this;
        tile.SetPostion(CellX(j), CellY(i));
        return tile;
    }

    /// <summary>Test boards: per cell a type name to place instead of a random one, "-" for no tile
    /// (given by whoever opens the level, before the board is built).</summary>
    public Func<int, int, string?>? TileOverride;

    private static bool HasUniqueType(string code) =>
        code.Contains('d') || code.Contains('e') || code.Contains('u') || code.Contains('v') || code.Contains('x');

    /// <summary>
    /// A cell starts filled only if a tile could have fallen into it: from one of the three cells
    /// above, or straight in when it heads its column. Other cells stay empty, such as those shut
    /// off under locked tiles.
    /// </summary>
    public bool CanDrawTile(int i, int j, bool RockB, bool LockB)
    {
        if (Get2AryObj(Matrix, i, j) is null or "0") return false;
        if (CanDrawCandy(i - 1, j, RockB, LockB)) return true;
        if (CanDrawCandy(i - 1, j - 1, RockB, LockB)) return true;
        if (CanDrawCandy(i - 1, j + 1, RockB, LockB)) return true;
        string? above = Get2AryObj(Matrix, i - 1, j);
        return (i - 1 < 0 || above == "0") && UpFall(i, j);
    }

    /// <summary>
    /// Tells whether the tile at (i, j) could feed the cells below. Both flags let every tile
    /// count, and one flag admits unlocked tiles plus its own lock family. With neither, even an
    /// unlocked tile gives false, leaving CanDrawTile to rest on UpFall.
    /// </summary>
    public bool CanDrawCandy(int i, int j, bool RockB, bool LockB)
    {
        var c = GetCandy(i, j);
        if (c == null) return false;
        if (RockB && LockB) return true;
        if (RockB) return c.Lock is GameConfig.NoneLock or GameConfig.OneRock or GameConfig.TwoRock;
        if (LockB) return c.Lock is GameConfig.NoneLock or GameConfig.OneLock or GameConfig.TwoLock;
        return false;
    }

    /// <summary>
    /// Climbs from the cell to the first gap, 'i' cell or row -1, then looks at both sides of that
    /// spot. A real cell beside it gives false: for (3, 4) under a gap at (2, 4), a cell at (2, 3)
    /// refuses, while gaps at (2, 3) and (2, 5) accept. At row -1 both sides are outside the board
    /// and are skipped.
    /// </summary>
    public bool UpFall(int i, int j)
    {
        int r = i;
        while (r >= 0 && Get2AryObj(Matrix, r, j) != "0" && Get2AryInt(HoleMatrix, r, j) != 2) r--;
        if (!NOTLOCK(r, j)) return false;
        foreach (int side in new[] { j - 1, j + 1 })
        {
            string? m = Get2AryObj(Matrix, r, side);
            if (m == null) continue;
            if (m != "0" || !NOTLOCK(r, side)) return false;
        }
        return true;
    }

    /// <summary>
    /// Chips count from 0 and type names from 1, so chip 2 gives "slide3". Rock, drop and star
    /// codes, and "R", take the next CandyAdd number instead: the first is 11, giving "slide12".
    /// Each such call uses up a number, which keeps these tiles from matching one another. An empty
    /// chips list throws.
    /// </summary>
    public string FindRandomTile(string? Type)
    {
        var chips = GameConfig.map[level - 1].chips;
        int v = chips[Scene.Random.Range(0, chips.Count)];
        if (Type != null && (Type.Contains('d') || Type.Contains('e') || Type.Contains('u') || Type.Contains('v') || Type.Contains('x') || Type == "R"))
        {
            CandyAdd++;
            v = CandyAdd;
        }
        return "slide" + (v + 1).ToString(CultureInfo.InvariantCulture);
    }
}
