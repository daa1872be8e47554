/*
 * Captures a resting board as plain values, writes them as JSON text, reads them back and rebuilds
 * the same position in another game of that level. Take checks that nothing is in motion and
 * copies the page's state; ToJson wraps the body with a format number and a hash. FromJson goes
 * the other way: it checks format and hash, lets Parse build the object and lets Inconsistency
 * test that its parts agree. Restore then compares the snapshot with the target page before
 * changing anything, replaces its tiles and sets counters, goals, random state and hint timer.
 * Cells are numbered row by row throughout, index = i * Cols + j.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>
/// A settled board as the rules see it: every cell's tile (type, special, lock or rock, drop item, star,
/// changing), the floor layers, the cell and hole tables, the drop items still to come, the goal counts,
/// moves, score, stars, the round's counters, the idle hint's count and the random source. Taken when the
/// board takes input and put back into a game of the same level, the game then plays on exactly as the
/// original would. It is the game's own state, written as versioned JSON with a check over its body.
/// </summary>
public sealed class BoardSnapshot
{
    /// <summary>
    /// FromJson accepts this number alone, so a change to what Body writes or Parse expects needs a
    /// new number; otherwise older texts pass the format test and fail later as damaged.
    /// </summary>
    public const int Format = 1;

    /// <summary>
    /// Counts from 1: the level's record is map[Level - 1], and Inconsistency refuses anything
    /// below 1.
    /// </summary>
    public int Level;
    /// <summary>A hash of the level record: a snapshot fits only the map it was taken on.</summary>
    public string Map = "";
    /// <summary>
    /// A parsed snapshot has 1 to 10 rows and 1 to 9 columns. Cols is also the stride of Tiles and
    /// Floors: with 9 columns, cell (2, 3) is entry 2 * 9 + 3 = 21.
    /// </summary>
    public int Rows, Cols;
    /// <summary>
    /// The generator's whole state rather than a starting seed, so the draws after a restore
    /// continue from the moment of the snapshot.
    /// </summary>
    public ulong Random;
    public int Moves, Score, BeforeScore, Stars;
    public bool NewHigh;
    public int CandyId, CandyAdd, LastRow, DropNum, MaxDrop, NTiles, NTiles1, Match3Time, CheckBoardType;
    public int StartHint, Blink, SpecialToExplain;
    public bool LockOneHint, LockTwoHint, DisapearBool, CheckLeftMoves, Fall, CheckEndBool;
    /// <summary>
    /// Null and an empty list are kept apart through Take, the JSON and Restore.
    /// </summary>
    public List<int>? DropAry;
    /// <summary>
    /// Rows lists of Cols strings. Body joins a row with single spaces and Parse splits at them, so
    /// a cell's text must hold no space or the row comes back too long and is refused.
    /// </summary>
    public List<List<string>> Matrix = new();
    public List<List<int>> HoleMatrix = new();
    /// <summary>Row-major, one per cell; null where there is no tile.</summary>
    public List<TileState?> Tiles = new();
    /// <summary>Row-major floor frames; null where the cell has no floor.</summary>
    public List<int?> Floors = new();
    /// <summary>Cells of the lock list, the changing tiles and the star tiles, in the game's own order.</summary>
    public List<(int i, int j)> Locks = new(), Changes = new(), StarCells = new();
    /// <summary>The target bar's slots: kind, id and the count still to go.</summary>
    public List<(string types, int id, int num)> Goals = new();
    /// <summary>Seconds left on the idle hint's count; -1 when it is not counting.</summary>
    public double HintLeft = -1;

    /// <summary>
    /// Holds no position, since the entry's index in Tiles gives the cell. The fields stand in the
    /// order in which Body writes them and Parse reads them, so a new field has to be added in the
    /// same place in both.
    /// </summary>
    public sealed record TileState(string Name, int Id, int Bonus, int SBonus, int BonusT, int Lock, int Drop, bool Change, bool Star);

    // ---- taking ----

    /// <summary>The snapshot of a board that takes input; null and why when it does not (moving, paused, decided).</summary>
    public static BoardSnapshot? Take(MainPage p, out string error)
    {
        error = "";
        if (p.IsDestroyed || p.GameField == null) { error = "no board to snapshot"; return null; }
        if (p.GameState != GameConfig.GamePlay) { error = "the board is not in play"; return null; }
        if (p.BoardMoving()) { error = "the board is not settled"; return null; }
        if (p.StillAppearing()) { error = "the board is still fading in"; return null; }
        if (p.SelcetHash.Count > 0) { error = "a tile is selected"; return null; }
        // The bar may hold more slots than there are targets but not fewer; with fewer, the saved
        // goals would be incomplete.
        if (p.Boardmission == null || p.Boardmission.littleboard_Ary.Count < p.Target_Ary.Count) { error = "the goals are not set up"; return null; }
        // Lists are copied row by row and not shared with the page, so play that goes on after the
        // snapshot cannot change it. A counter or flag added here also has to go into Counters or
        // Flags, Parse and Restore, or it is lost on the way.
        var s = new BoardSnapshot
        {
            Level = p.level, Map = MapHash(p.GameConfig.map[p.level - 1]), Rows = p.tile_row, Cols = p.tile_col,
            Random = p.Scene.Random.State,
            Moves = p.Boardmoves?.MoveNums ?? 0, Score = p.Score, BeforeScore = p.BeforeScore, Stars = p.Stars, NewHigh = p.NewHigh,
            CandyId = p.candy_id, CandyAdd = p.CandyAdd, LastRow = p.lastRow, DropNum = p.DropNum, MaxDrop = p.MaxDrop,
            NTiles = p.NTiles, NTiles1 = p.NTiles1, Match3Time = p.Match3Time, CheckBoardType = p.CheckBoardType,
            StartHint = p.Start_Hint, Blink = p.Blink, SpecialToExplain = p.SpecialToExplain,
            LockOneHint = p.lockOneHint, LockTwoHint = p.lockTwoHint, DisapearBool = p.Disapear_bool,
            CheckLeftMoves = p.CheckLeftMoves, Fall = p.Fall, CheckEndBool = p.checkEndBool,
            DropAry = p.DropAry == null ? null : new List<int>(p.DropAry),
            Matrix = p.Matrix.Select(r => new List<string>(r)).ToList(),
            HoleMatrix = p.HoleMatrix.Select(r => new List<int>(r)).ToList(),
            HintLeft = MainPage.Running(p.CheckMatchTimer) ? p.CheckMatchTimer!.GetOnTimeLeftTime() : -1,
        };
        // Maps each tile found on the grid to its cell. It serves twice below: its count shows
        // whether a tile of TileHash is missing from the grid, and it turns the page's lists of
        // tile objects into cells that can be saved.
        var where = new Dictionary<Candy, (int, int)>();
        for (int i = 0; i < p.tile_row; i++)
            for (int j = 0; j < p.tile_col; j++)
            {
                var c = p.GetCandy(i, j);
                if (c != null)
                {
                    where[c] = (i, j);
                    // A tile marked for removal, or one with an earlier name still set, is in the
                    // middle of a change that TileState has no field for, so the whole snapshot is
                    // refused.
                    if (c.beforeName != null || c.hadRemove || c.ReadyRemove) { error = "a tile is on its way off the board"; return null; }
                    s.Tiles.Add(new TileState(c.Name, c.id, c.bonus, c.sbonus, c.bonust, c.Lock, c.Drop, c.isChange, c.isStar));
                }
                else s.Tiles.Add(null);
                // Added for every cell, with or without a tile, so Floors and Tiles stay the same
                // length and share one index. No floor object gives null, which differs from any
                // frame number.
                s.Floors.Add(p.GetFon(i, j)?.Frame);
            }
        // Every tile of the table sits on its cell when the board is at rest.
        if (where.Count != p.TileHash.Count) { error = "a tile is off its cell"; return null; }
        s.Locks = p.LOCKTILES.Select(o => (o.i, o.j)).ToList();
        foreach (var (list, into) in new[] { (p.CHANGETILES, s.Changes), (p.STARTILES, s.StarCells) })
            foreach (var c in list)
            {
                // Tile objects mean nothing outside this game, so the cell is stored instead. A
                // listed tile that the grid did not yield has no cell to store and ends the
                // attempt.
                if (!where.TryGetValue(c, out var at)) { error = "a listed tile is not on the board"; return null; }
                into.Add(at);
            }
        foreach (var slot in p.Boardmission.littleboard_Ary)
        {
            // Types is read with a null-forgiving mark on the next line, which relies on this test
            // having passed for the slot.
            if (!slot.HasCard) { error = "the goals are not set up"; return null; }
            s.Goals.Add((slot.Types!, slot.Id, slot.Num));
        }
        return s;
    }

    /// <summary>A short hash of everything the level record decides.</summary>
    public static string MapHash(LevelData rec) => Fnv(LevelTableJson.Write(new[] { rec }));

    // ---- restoring ----

    /// <summary>Puts the snapshot into <paramref name="p"/>, a game of the same level whose board takes input;
    /// false and one line why, the game untouched, when it does not fit.</summary>
    public bool Restore(MainPage p, out string error)
    {
        error = "";
        // The level's range is tested first because the next test indexes map with level - 1.
        if (p.IsDestroyed || p.GameField == null || p.level < 1 || p.level > p.GameConfig.map.Count) { error = "snapshot refused: no board to restore into"; return false; }
        if (p.level != Level || MapHash(p.GameConfig.map[p.level - 1]) != Map)
        {
            error = string.Create(CultureInfo.InvariantCulture, $"snapshot refused: it is of level {Level}, not of this level {p.level}");
            return false;
        }
        if (p.tile_row != Rows || p.tile_col != Cols) { error = "snapshot refused: the board's size differs"; return false; }
        if (p.GameState != GameConfig.GamePlay || p.BoardMoving() || p.StillAppearing()) { error = "snapshot refused: the game's board is not settled in play"; return false; }
        var bar = p.Boardmission;
        // Restore fills existing slots and makes none, so the bar must have exactly as many as
        // were saved, in the same order with the same kind and id. The counts left may differ, as
        // they are what gets restored.
        if (bar == null || bar.littleboard_Ary.Count != Goals.Count) { error = "snapshot refused: the goals differ"; return false; }
        for (int k = 0; k < Goals.Count; k++)
            if (bar.littleboard_Ary[k].Types != Goals[k].types || bar.littleboard_Ary[k].Id != Goals[k].id) { error = "snapshot refused: the goals differ"; return false; }
        // The last of the refusals: below this loop the method writes to the game and no longer
        // returns false, so a new check belongs above it.
        for (int k = 0; k < Tiles.Count; k++)
        {
            // Undoes the row-by-row numbering: with 9 columns, k = 21 gives i = 21 / 9 = 2 and j =
            // 21 % 9 = 3.
            int i = k / Cols, j = k % Cols;
            // Floor objects are kept and only their frame is set later, so both sides must agree
            // on which cells have one. The later loop calls GetFon without a null test because of
            // this.
            if (Floors[k].HasValue != (p.GetFon(i, j) != null)) { error = "snapshot refused: its floor does not match the map"; return false; }
        }

        // The tiles: all new, each with its own id, kinds and decorations. They are made in the order the
        // original made them (their ids count up as they are made): the scene runs its tiles' timers in
        // that order, and the order the tiles of a turn land in decides what happens next.
        // The old tiles go at once and quietly: counted toward no goal, flying nowhere.
        foreach (var c in p.TileHash.Values.ToArray())
        {
            if (c.IsDestroyed) continue;
            c.CheckBoard = true;
            c.Dispose();
        }
        p.TileHash = new();
        // These tables belong to the tiles just disposed. They are emptied before MakeCandy and
        // SetCandy run, so that nothing from the old set stays beside the new one.
        p.GameHash.Clear(); p.BonusHash.Clear(); p.SelcetHash.Clear();
        p.RessufleAry = null; p.tmpRussAry = null;
        var made = new Candy?[Tiles.Count];
        // Holds cell indexes, not tiles, sorted by saved id. If cells 0, 1 and 2 hold ids 7, 3 and
        // 5, the order is 1, 2, 0; empty cells are left out and stay null in made.
        var order = Enumerable.Range(0, Tiles.Count).Where(k => Tiles[k] != null).OrderBy(k => Tiles[k]!.Id).ToList();
        foreach (int k in order)
        {
            var t = Tiles[k]!;
            int i = k / Cols, j = k % Cols;
            var c = p.MakeCandy(i, j, t.Name);
            p.SetCandy(i, j, c);
            // Replaces the id the tile got when it was made, so the new tiles carry the saved ids
            // even where those have gaps.
            c.id = t.Id;
            // Lock, drop, change, star and bonus are applied only when the snapshot has one;
            // otherwise the tile keeps what MakeCandy gave it.
            if (t.Lock != GameConfig.NoneLock) c.Lock = t.Lock;
            if (t.Drop != GameConfig.NoneDrop) c.Drop = t.Drop;
            if (t.Change) c.SetChange(true);
            if (t.Star) c.SetStar(true);
            if (t.Bonus != GameConfig.NoneBouns) c.SetBonus(t.Bonus);
            // Written after SetBonus, so the saved sbonus and bonust stand whatever that call did
            // to them.
            c.sbonus = t.SBonus;
            c.bonust = t.BonusT;
            c.alpha = 1;
            made[k] = c;
        }
        p.LOCKTILES = Locks.Select(a => new IJObj(a.i, a.j)).ToList();
        // The saved cells are turned back into the tiles just made, in list order. The cell must
        // hold a tile, which Inconsistency has tested for a parsed snapshot and Take ensures for a
        // fresh one.
        p.CHANGETILES = Changes.Select(a => made[a.i * Cols + a.j]!).ToList();
        p.STARTILES = StarCells.Select(a => made[a.i * Cols + a.j]!).ToList();
        for (int k = 0; k < Floors.Count; k++)
            if (Floors[k] is int frame) p.GetFon(k / Cols, k % Cols)!.gotoAndStop(frame);
        // Copied again on the way in, so the game can alter its tables while this snapshot stays
        // as it was and can be restored once more.
        p.Matrix = Matrix.Select(r => new List<string>(r)).ToList();
        p.HoleMatrix = HoleMatrix.Select(r => new List<int>(r)).ToList();

        // The round's counters.
        p.candy_id = CandyId; p.CandyAdd = CandyAdd; p.lastRow = LastRow; p.DropNum = DropNum; p.MaxDrop = MaxDrop;
        p.DropAry = DropAry == null ? null : new List<int>(DropAry);
        p.NTiles = NTiles; p.NTiles1 = NTiles1; p.Match3Time = Match3Time; p.CheckBoardType = CheckBoardType;
        p.Start_Hint = StartHint; p.Blink = Blink; p.SpecialToExplain = SpecialToExplain;
        p.lockOneHint = LockOneHint; p.lockTwoHint = LockTwoHint; p.Disapear_bool = DisapearBool;
        p.CheckLeftMoves = CheckLeftMoves; p.Fall = Fall; p.checkEndBool = CheckEndBool;

        // Moves, score, stars and goals, with what the HUD shows of them.
        if (p.Boardmoves != null)
        {
            // The number the rules use and the one on display are separate, so both are set; a
            // missing display is skipped.
            p.Boardmoves.MoveNums = Moves;
            p.Boardmoves.movesNum?.setNumber(Moves);
        }
        p.RestoreScore(Score, BeforeScore, Stars, NewHigh);
        for (int k = 0; k < Goals.Count; k++)
        {
            var slot = bar.littleboard_Ary[k];
            slot.Num = Goals[k].num;
            slot.FieldMission?.Change(slot.Num);
        }

        // Set after the tiles are rebuilt, so any random numbers drawn during that work do not
        // shift the sequence that play continues with.
        p.Scene.Random.State = Random;
        // Stops the count the target game had running. It starts again only for a HintLeft of 0 or
        // more, with the seconds that were left and not a full wait; -1 leaves it stopped.
        p.CheckMatchTimer?.ClearInterval();
        if (HintLeft >= 0) p.CheckMatchTimer?.StartIntervalOneTime(nameof(MainPage.CMatch), null, p.gameObject, (float)HintLeft, 0);
        return true;
    }

    // ---- the file ----

    /// <summary>The snapshot as one JSON text: its format, a check over its body, and the body.</summary>
    public string ToJson()
    {
        string body = Body();
        // The body goes in exactly as it was hashed. FromJson hashes the raw text of "state", so
        // even a change of spacing inside it makes the check fail.
        return "{\"format\":" + Format.ToString(CultureInfo.InvariantCulture) + ",\"check\":\"" + Fnv(body) + "\",\"state\":" + body + "}";
    }

    /// <summary>Reads a text written by <see cref="ToJson"/>; null and one line why for anything else:
    /// not JSON, another format, a body that fails its check or does not hold together.</summary>
    public static BoardSnapshot? FromJson(string text, out string error)
    {
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.Number)
            {
                error = "snapshot refused: not a board snapshot";
                return null;
            }
            // Tested before the check and the body, so a text of another format is reported as
            // such and not as damaged. A number that is no int, such as 1.5, throws
            // FormatException and ends in the catch below.
            if (f.GetInt32() != Format)
            {
                error = string.Create(CultureInfo.InvariantCulture, $"snapshot refused: format {f.GetRawText()}, this game reads {Format}");
                return null;
            }
            var state = root.GetProperty("state");
            if (root.GetProperty("check").GetString() != Fnv(state.GetRawText()))
            {
                error = "snapshot refused: it is damaged (its check does not match)";
                return null;
            }
            // Two stages: Parse finds missing or wrongly typed values and reports them by
            // throwing, while Inconsistency finds values that are readable but do not fit
            // together.
            var s = Parse(state);
            string? bad = s.Inconsistency();
            if (bad != null)
            {
                error = "snapshot refused: it is damaged (" + bad + ")";
                return null;
            }
            return s;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or OverflowException)
        {
            // Exception messages can run over several lines; keeping the first and trimming its
            // end holds to the promise of a one-line reason.
            error = "snapshot refused: it is damaged (" + e.Message.Split('\n')[0].TrimEnd() + ")";
            return null;
        }
    }

    /// <summary>
    /// Returns the first fault found, or null when the parts agree. The order matters: sizes and
    /// list lengths come first, because the later tests and Restore index the lists by Rows and
    /// Cols.
    /// </summary>
    private string? Inconsistency()
    {
        if (Level < 1 || Rows < 1 || Cols < 1 || Rows > 10 || Cols > 9) return "its size is out of range";
        int n = Rows * Cols;
        if (Tiles.Count != n || Floors.Count != n || Matrix.Count != Rows || HoleMatrix.Count != Rows) return "its cell lists do not fit its size";
        if (Matrix.Any(r => r.Count != Cols) || HoleMatrix.Any(r => r.Count != Cols)) return "its cell lists do not fit its size";
        bool Cell((int i, int j) a) => a.i >= 0 && a.j >= 0 && a.i < Rows && a.j < Cols;
        if (!Locks.All(Cell)) return "a lock lies off the board";
        // Cell is tested before Tiles is indexed, so a cell off the board is refused here and does
        // not throw. Locks are tested for position alone, as a lock entry needs no tile.
        if (!Changes.Concat(StarCells).All(a => Cell(a) && Tiles[a.i * Cols + a.j] != null)) return "a listed tile is missing";
        if (Tiles.Any(t => t != null && Candy.TypeOfName(t.Name) <= 0)) return "a tile has no type";
        if (Tiles.Any(t => t != null && t.Drop != GameConfig.NoneDrop && t.Drop != GameConfig.Drop1 && t.Drop != GameConfig.Drop2)) return "a tile holds no such drop item";
        if (Tiles.Any(t => t != null && t.Lock is not (GameConfig.NoneLock or GameConfig.OneLock or GameConfig.TwoLock or GameConfig.OneRock or GameConfig.TwoRock)))
            return "a tile holds no such lock or rock";
        // Bonus and SBonus are tested as a range from NoneBouns to HoleBomb, unlike drops and
        // locks, which must equal one of the named values.
        if (Tiles.Any(t => t != null && (t.Bonus is < GameConfig.NoneBouns or > GameConfig.HoleBomb || t.SBonus is < GameConfig.NoneBouns or > GameConfig.HoleBomb)))
            return "a tile holds no such special";
        // A null floor passes, since a null matches neither comparison; a frame must lie from -1
        // to 4.
        if (Floors.Any(f => f is < -1 or > 4)) return "a floor has no such layer";
        // HintLeft has only an upper limit here, because a negative value is valid and means that
        // no count is running.
        if (Moves < 0 || Score < 0 || Stars is < 0 or > 3 || Goals.Any(g => g.num < 0) || HintLeft > 60) return "a count is out of range";
        return null;
    }

    private string Body()
    {
        using var stream = new MemoryStream();
        // The writer has its own block so that it is disposed, and its buffer flushed into the
        // stream, before ToArray reads the stream; otherwise the end of the text could be missing.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("level", Level);
            w.WriteString("map", Map);
            w.WriteNumber("rows", Rows);
            w.WriteNumber("cols", Cols);
            // Written as a string of 16 hex digits and parsed as hex again: a state of 255 becomes
            // 00000000000000ff. As text, all 64 bits survive JSON tools that hold numbers as
            // doubles.
            w.WriteString("random", Random.ToString("x16", CultureInfo.InvariantCulture));
            w.WriteNumber("moves", Moves);
            w.WriteNumber("score", Score);
            w.WriteNumber("beforeScore", BeforeScore);
            w.WriteNumber("stars", Stars);
            w.WriteBoolean("newHigh", NewHigh);
            w.WriteStartObject("counters");
            foreach (var (k, v) in Counters()) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("flags");
            foreach (var (k, v) in Flags()) w.WriteBoolean(k, v);
            w.WriteEndObject();
            if (DropAry == null) w.WriteNull("drops");
            else
            {
                w.WriteStartArray("drops");
                foreach (int d in DropAry) w.WriteNumberValue(d);
                w.WriteEndArray();
            }
            w.WriteStartArray("matrix");
            foreach (var r in Matrix) w.WriteStringValue(string.Join(' ', r));
            w.WriteEndArray();
            w.WriteStartArray("holes");
            foreach (var r in HoleMatrix) w.WriteStringValue(string.Join(' ', r.Select(v => v.ToString(CultureInfo.InvariantCulture))));
            w.WriteEndArray();
            w.WriteStartArray("tiles");
            foreach (var t in Tiles)
            {
                if (t == null) { w.WriteNullValue(); continue; }
                w.WriteStartArray();
                w.WriteStringValue(t.Name);
                // Eight numbers after the name make the nine entries that Parse demands, with the
                // two booleans as 1 or 0.
                foreach (int v in new[] { t.Id, t.Bonus, t.SBonus, t.BonusT, t.Lock, t.Drop, t.Change ? 1 : 0, t.Star ? 1 : 0 }) w.WriteNumberValue(v);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteStartArray("floors");
            foreach (int? v in Floors)
            {
                if (v is int frame) w.WriteNumberValue(frame);
                else w.WriteNullValue();
            }
            w.WriteEndArray();
            WriteCells(w, "locks", Locks);
            WriteCells(w, "changes", Changes);
            WriteCells(w, "starTiles", StarCells);
            w.WriteStartArray("goals");
            foreach (var (types, id, num) in Goals)
            {
                w.WriteStartArray();
                w.WriteStringValue(types);
                w.WriteNumberValue(id);
                w.WriteNumberValue(num);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteNumber("hintLeft", HintLeft);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Parse looks these names up one by one, so a name changed here alone makes it throw and
    /// FromJson refuse the text. The order within the list does not matter to Parse.
    /// </summary>
    private IEnumerable<(string, int)> Counters() =>
    [
        ("candyId", CandyId), ("candyAdd", CandyAdd), ("lastRow", LastRow), ("dropNum", DropNum), ("maxDrop", MaxDrop),
        ("nTiles", NTiles), ("nTiles1", NTiles1), ("match3Time", Match3Time), ("checkBoardType", CheckBoardType),
        ("startHint", StartHint), ("blink", Blink), ("specialToExplain", SpecialToExplain),
    ];

    private IEnumerable<(string, bool)> Flags() =>
    [
        ("lockOneHint", LockOneHint), ("lockTwoHint", LockTwoHint), ("disapear", DisapearBool),
        ("checkLeftMoves", CheckLeftMoves), ("fall", Fall), ("checkEnd", CheckEndBool),
    ];

    /// <summary>
    /// Writes the pairs flat into one array: cells (0, 1) and (2, 3) become 0, 1, 2, 3. ReadCells
    /// pairs them up again.
    /// </summary>
    private static void WriteCells(Utf8JsonWriter w, string name, List<(int i, int j)> cells)
    {
        w.WriteStartArray(name);
        foreach (var (i, j) in cells)
        {
            w.WriteNumberValue(i);
            w.WriteNumberValue(j);
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// Reads each value by name and leaves failure to exceptions: a missing name, a wrong kind or a
    /// number out of range throws, and FromJson turns that into its refusal. Ranges and list
    /// lengths are not judged here.
    /// </summary>
    private static BoardSnapshot Parse(JsonElement e)
    {
        var c = e.GetProperty("counters");
        var f = e.GetProperty("flags");
        var s = new BoardSnapshot
        {
            Level = e.GetProperty("level").GetInt32(),
            Map = e.GetProperty("map").GetString() ?? "",
            Rows = e.GetProperty("rows").GetInt32(),
            Cols = e.GetProperty("cols").GetInt32(),
            Random = ulong.Parse(e.GetProperty("random").GetString() ?? "", NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture),
            Moves = e.GetProperty("moves").GetInt32(),
            Score = e.GetProperty("score").GetInt32(),
            BeforeScore = e.GetProperty("beforeScore").GetInt32(),
            Stars = e.GetProperty("stars").GetInt32(),
            NewHigh = e.GetProperty("newHigh").GetBoolean(),
            CandyId = c.GetProperty("candyId").GetInt32(), CandyAdd = c.GetProperty("candyAdd").GetInt32(),
            LastRow = c.GetProperty("lastRow").GetInt32(), DropNum = c.GetProperty("dropNum").GetInt32(),
            MaxDrop = c.GetProperty("maxDrop").GetInt32(), NTiles = c.GetProperty("nTiles").GetInt32(),
            NTiles1 = c.GetProperty("nTiles1").GetInt32(), Match3Time = c.GetProperty("match3Time").GetInt32(),
            CheckBoardType = c.GetProperty("checkBoardType").GetInt32(), StartHint = c.GetProperty("startHint").GetInt32(),
            Blink = c.GetProperty("blink").GetInt32(), SpecialToExplain = c.GetProperty("specialToExplain").GetInt32(),
            LockOneHint = f.GetProperty("lockOneHint").GetBoolean(), LockTwoHint = f.GetProperty("lockTwoHint").GetBoolean(),
            DisapearBool = f.GetProperty("disapear").GetBoolean(), CheckLeftMoves = f.GetProperty("checkLeftMoves").GetBoolean(),
            Fall = f.GetProperty("fall").GetBoolean(), CheckEndBool = f.GetProperty("checkEnd").GetBoolean(),
            HintLeft = e.GetProperty("hintLeft").GetDouble(),
        };
        var drops = e.GetProperty("drops");
        s.DropAry = drops.ValueKind == JsonValueKind.Null ? null : drops.EnumerateArray().Select(d => d.GetInt32()).ToList();
        s.Matrix = e.GetProperty("matrix").EnumerateArray().Select(r => (r.GetString() ?? "").Split(' ').ToList()).ToList();
        // Rows are numbers joined by spaces; a leading minus is allowed, but a stray space yields
        // a part that is no number and throws.
        s.HoleMatrix = e.GetProperty("holes").EnumerateArray()
            .Select(r => (r.GetString() ?? "").Split(' ').Select(v => int.Parse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)).ToList()).ToList();
        foreach (var t in e.GetProperty("tiles").EnumerateArray())
        {
            if (t.ValueKind == JsonValueKind.Null) { s.Tiles.Add(null); continue; }
            var a = t.EnumerateArray().ToArray();
            // Checked before the entries are used by position, so a short tile gives a clear
            // FormatException rather than an index error that FromJson does not catch.
            if (a.Length != 9) throw new FormatException("a tile is not written whole");
            s.Tiles.Add(new TileState(a[0].GetString() ?? "", a[1].GetInt32(), a[2].GetInt32(), a[3].GetInt32(), a[4].GetInt32(),
                a[5].GetInt32(), a[6].GetInt32(), a[7].GetInt32() != 0, a[8].GetInt32() != 0));
        }
        s.Floors = e.GetProperty("floors").EnumerateArray().Select(v => v.ValueKind == JsonValueKind.Null ? (int?)null : v.GetInt32()).ToList();
        s.Locks = ReadCells(e.GetProperty("locks"));
        s.Changes = ReadCells(e.GetProperty("changes"));
        s.StarCells = ReadCells(e.GetProperty("starTiles"));
        foreach (var g in e.GetProperty("goals").EnumerateArray())
        {
            var a = g.EnumerateArray().ToArray();
            if (a.Length != 3) throw new FormatException("a goal is not written whole");
            s.Goals.Add((a[0].GetString() ?? "", a[1].GetInt32(), a[2].GetInt32()));
        }
        return s;
    }

    private static List<(int, int)> ReadCells(JsonElement e)
    {
        var v = e.EnumerateArray().Select(x => x.GetInt32()).ToArray();
        // An odd count would leave a row without its column, and the loop below would read past
        // the end. An empty array gives an empty list.
        if (v.Length % 2 != 0) throw new FormatException("a cell list is cut short");
        var list = new List<(int, int)>();
        for (int k = 0; k < v.Length; k += 2) list.Add((v[k], v[k + 1]));
        return list;
    }

    // FNV-1a, 64 bits, as the replay's check: the same on every machine.
    private static string Fnv(string text)
    {
        // XOR comes before the multiplication, as FNV-1a requires, and the product must wrap at 64
        // bits; in a checked context it would throw instead. Hashing UTF-8 bytes ties the result
        // to the text's encoded form, and the fixed 16 digits let it be compared as a string.
        ulong h = 14695981039346656037UL;
        foreach (byte b in Encoding.UTF8.GetBytes(text)) { h ^= b; h *= 1099511628211UL; }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }
}
