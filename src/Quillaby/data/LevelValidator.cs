using System.Globalization;

namespace Quillaby;

/// <summary>
/// Says whether a level record can hang the board or can never be won, one line per problem, each naming
/// the cell or the target at fault (rows and columns counted from 0 at the top left). It reads the map the
/// way the board does: the first row's length is the board's width, a cell is "0" or a set of letters.
/// What it proves about falls is optimistic: locks, rocks and drop items are taken to clear in time, so a
/// problem it reports is one no play can get round.
/// </summary>
public sealed class LevelValidator
{
    private const string Letters = "abcdefkltrqiouvwx";
    private const string Kinds = "CFLDS";

    private readonly LevelData _rec;
    private readonly int _rows, _cols;
    private readonly List<string> _problems = new(), _warnings = new();
    /// <summary>Whether the start puts a tile on the cell (see <see cref="StartFill"/>).</summary>
    private bool[,] _starts = new bool[0, 0];

    private LevelValidator(LevelData rec)
    {
        _rec = rec;
        _rows = rec.L.Count;
        _cols = _rows == 0 ? 0 : rec.L[0].Count;
    }

    /// <summary>The problems of the record; empty when the level is sound.</summary>
    public static List<string> Check(LevelData rec) => Review(rec).Problems;

    /// <summary>The problems (the level cannot be played through) and the warnings (what the player meets differs
    /// from what was painted, but every goal can still be met).</summary>
    public static (List<string> Problems, List<string> Warnings) Review(LevelData rec)
    {
        var v = new LevelValidator(rec);
        v.Run();
        return (v._problems, v._warnings);
    }

    private void Problem(string text) => _problems.Add(text);
    private void Warn(string text) => _warnings.Add(text);

    private static string At(int i, int j) => string.Create(CultureInfo.InvariantCulture, $"row {i} col {j}");
    /// <summary>The cell and what is painted there, in the editor's words.</summary>
    private string AtCode(int i, int j) => $"{At(i, j)} ({CellWords(Code(i, j))})";
    /// <summary>The cell with its code as the file spells it, for codes the editor cannot paint.</summary>
    private string AtRaw(int i, int j) => $"{At(i, j)} \"{Code(i, j)}\"";

    /// <summary>What a cell code holds, as a designer names it: "star tile under a lock", "two-level rock, wall
    /// on the left", "tile, hole exit 1"; "gap" for no cell.</summary>
    public static string CellWords(string code)
    {
        if (code is "0" or "") return "gap";
        string piece = code.Contains('d') ? "rock" : code.Contains('e') ? "two-level rock"
            : code.Contains('x') ? "star tile" : code.Contains('u') ? "acorn" : code.Contains('v') ? "cherry" : "tile";
        if (code.Contains('w') && piece == "tile") piece = "changing tile";
        else if (code.Contains('w')) piece = "changing " + piece;
        if (code.Contains('b')) piece += " under a lock";
        else if (code.Contains('c')) piece += " under a two-level lock";
        if (code.Contains('k')) piece += " on two floor layers";
        else if (code.Contains('f')) piece += " on a floor layer";
        var more = new List<string> { piece };
        foreach (var (letter, wall) in new[] { ('l', "wall on the left"), ('t', "wall on top"), ('r', "wall on the right"), ('q', "wall at the bottom") })
            if (code.Contains(letter)) more.Add(wall);
        int pair = PairNumber(code);
        string number = pair < 0 ? "" : " " + pair.ToString(CultureInfo.InvariantCulture);
        if (code.Contains('i')) more.Add("hole entrance" + number);
        else if (code.Contains('o')) more.Add("hole exit" + number);
        return string.Join(", ", more);
    }

    /// <summary>Goal <paramref name="n"/> as the editor's goals row shows it, counted from 1: "goal 2 (6 floor layers)".</summary>
    private static string GoalWords(int n, TargetUO t)
    {
        string what = t.Num >= 0 ? t.Num.ToString(CultureInfo.InvariantCulture) + " " + PieceName(t.Types, t.Id, t.Num) : PieceName(t.Types, t.Id, 2);
        return string.Create(CultureInfo.InvariantCulture, $"goal {n + 1} ({what})");
    }

    /// <summary>The tile kinds' colours, as their pictures show them.</summary>
    public static readonly string[] TileColours = ["red", "amber", "green", "blue", "purple", "teal", "pink", "white"];

    /// <summary>The pieces a goal counts, one or many.</summary>
    public static string PieceName(string kind, int id, int count)
    {
        bool one = count == 1;
        return (kind, id) switch
        {
            ("C", >= 0 and < 8) => TileColours[id] + (one ? " tile" : " tiles"),
            ("F", 0) => one ? "floor layer" : "floor layers",
            ("F", 1) => one ? "two-layer floor cell" : "two-layer floor cells",
            ("L", 0) => one ? "rock" : "rocks",
            ("L", 1) => one ? "two-level lock or rock" : "two-level locks and rocks",
            ("D", 0) => one ? "acorn" : "acorns",
            ("D", 1) => one ? "cherry" : "cherries",
            ("S", 0) => one ? "star tile" : "star tiles",
            _ => string.Create(CultureInfo.InvariantCulture, $"pieces of kind \"{kind}\" {id}"),
        };
    }

    /// <summary>The cell code as the board reads it; "0" past the end of a short row.</summary>
    private string Code(int i, int j) => i >= 0 && j >= 0 && i < _rows && j < _rec.L[i].Count && j < _cols ? _rec.L[i][j] : "0";
    private bool Board(int i, int j) => i >= 0 && j >= 0 && i < _rows && j < _cols && Code(i, j) != "0";
    private bool Has(int i, int j, char c) => Board(i, j) && Code(i, j).Contains(c);
    private bool Entrance(int i, int j) => Has(i, j, 'i');
    private bool Exit(int i, int j) => Has(i, j, 'o') && !Has(i, j, 'i');
    /// <summary>A tile here never takes part in a run: rocks, drop items, stars.</summary>
    private bool Matchable(int i, int j) => Board(i, j) && !Code(i, j).Any(c => c is 'd' or 'e' or 'u' or 'v' or 'x');
    /// <summary>A tile here can be swapped: it carries no lock and is no rock.</summary>
    private bool Swappable(int i, int j) => Board(i, j) && LockOf(i, j) == ' ';
    /// <summary>The cell's lock or rock letter: the first of b, c, d, e it holds, or ' '.</summary>
    private char LockOf(int i, int j)
    {
        foreach (char c in "bcde") if (Has(i, j, c)) return c;
        return ' ';
    }
    private char WallOf(int i, int j)
    {
        foreach (char c in "ltrq") if (Has(i, j, c)) return c;
        return ' ';
    }
    private static int PairNumber(string code)
    {
        foreach (char c in code) if (c is >= '0' and <= '9') return c - '0';
        return -1;
    }

    private void Run()
    {
        for (int i = 1; i < _rows; i++)
            if (_rec.L[i].Count != _cols)
                Problem(string.Create(CultureInfo.InvariantCulture,
                    $"row {i} has {_rec.L[i].Count} cells but row 0 has {_cols}: every row needs as many cells as the first (the board reads row {i} as {_cols} cells)"));
        bool any = false;
        for (int i = 0; i < _rows; i++)
            for (int j = 0; j < _cols; j++)
            {
                if (!Board(i, j)) continue;
                any = true;
                CheckCode(i, j);
            }
        if (!any)
        {
            Problem("the map has no board cell: every cell is a gap");
            return;
        }
        _starts = StartFill();
        CheckStart();
        var reach = Refillable();
        CheckHoles(reach);
        CheckTargets();
        CheckDrops();
        CheckMoves();
        CheckStars();
    }

    private void CheckCode(int i, int j)
    {
        string code = Code(i, j);
        if (code.Length == 0) { Problem($"{At(i, j)}: the cell is blank in the file (write \"0\" for a gap, \"a\" for a plain tile)"); return; }
        foreach (char c in code)
        {
            if (Letters.Contains(c) || c is >= '0' and <= '9') continue;
            Problem($"{AtRaw(i, j)}: unknown cell code: the letter '{c}' means nothing (cells use {Letters} and a hole's digit)");
            return;
        }
        bool hole = code.Contains('i') || code.Contains('o');
        if (!hole && code.Any(char.IsDigit)) Problem($"{AtRaw(i, j)}: unknown cell code: a number belongs only to a hole (\"i1\" is entrance 1, \"o1\" its exit)");
        if (code.Contains('i') && code.Contains('o')) Problem($"{AtRaw(i, j)}: one cell cannot be both a hole entrance and a hole exit");
        else if (hole && PairNumber(code) < 0) Problem($"{AtRaw(i, j)}: the hole has no pair number (\"i1\" pairs with \"o1\")");
    }

    /// <summary>The start's fill, as the board makes it, row by row from the top: a cell gets a tile when a tile
    /// above it, straight or diagonal, may have one under it (any tile when both start switches are on; with
    /// showBRock alone, a free tile or a rock; with showBLock alone, a free tile or a lock; neither: none), or
    /// when it is fed straight from the open top. Locks, rocks, drop items, stars and changing marks only come
    /// with the start's tiles.</summary>
    private bool[,] StartFill()
    {
        var has = new bool[_rows, _cols];
        var locked = new bool[_rows, _cols];
        bool Under(int i, int j)
        {
            if (i < 0 || j < 0 || j >= _cols || !has[i, j]) return false;
            char lk = LockOf(i, j);
            if (_rec.showBRock && _rec.showBLock) return true;
            if (_rec.showBRock) return lk is ' ' or 'd' or 'e';
            if (_rec.showBLock) return lk is ' ' or 'b' or 'c';
            return false;
        }
        bool Locked(int i, int j) => i >= 0 && j >= 0 && j < _cols && locked[i, j];
        bool TopFed(int i, int j)
        {
            if (i > 0 && Board(i - 1, j)) return false;
            int r = i;
            while (r >= 0 && Board(r, j) && !Entrance(r, j)) r--;
            if (Locked(r, j)) return false;
            if (r < 0) return true;
            foreach (int side in new[] { j - 1, j + 1 })
                if (side >= 0 && side < _cols && (Board(r, side) || Locked(r, side))) return false;
            return true;
        }
        for (int i = 0; i < _rows; i++)
            for (int j = 0; j < _cols; j++)
            {
                if (!Board(i, j)) continue;
                if (!(Under(i - 1, j) || Under(i - 1, j - 1) || Under(i - 1, j + 1) || TopFed(i, j))) continue;
                has[i, j] = true;
                locked[i, j] = LockOf(i, j) != ' ';
            }
        return has;
    }

    /// <summary>Whether the cell gets a tile at the start.</summary>
    private bool Starts(int i, int j) => Board(i, j) && _starts[i, j];

    /// <summary>Cells the player meets empty, and the pieces painted on them, which never appear.</summary>
    private void CheckStart()
    {
        for (int i = 0; i < _rows; i++)
            for (int j = 0; j < _cols; j++)
            {
                if (!Board(i, j) || Starts(i, j)) continue;
                Warn($"{AtCode(i, j)}: starts empty: {WhyEmpty(i, j)}");
                var lost = Pieces(Code(i, j));
                if (lost.Count > 0)
                    Warn($"{AtCode(i, j)}: the {string.Join(" and the ", lost)} painted here never appears: only tiles laid at the start carry one, and this cell starts empty");
            }
    }

    private static List<string> Pieces(string code)
    {
        var list = new List<string>();
        string? lk = code.Contains('b') ? "lock" : code.Contains('c') ? "two-level lock" : code.Contains('d') ? "rock" : code.Contains('e') ? "two-level rock" : null;
        if (lk != null) list.Add(lk);
        if (code.Contains('u')) list.Add("acorn");
        else if (code.Contains('v')) list.Add("cherry");
        if (code.Contains('x')) list.Add("star tile");
        if (code.Contains('w')) list.Add("changing tile");
        return list;
    }

    /// <summary>Why the start leaves a cell empty, in the editor's terms.</summary>
    private string WhyEmpty(int i, int j)
    {
        var above = new[] { (i - 1, j), (i - 1, j - 1), (i - 1, j + 1) }.Where(c => Starts(c.Item1, c.Item2)).ToList();
        if (above.Count == 0)
            return i > 0 && Board(i - 1, j)
                ? "the cells above it start empty too, and the start only lays tiles under tiles"
                : "no tile starts above it and the open top does not feed it at the start";
        bool byLock = above.Any(c => LockOf(c.Item1, c.Item2) is 'b' or 'c');
        bool byRock = above.Any(c => LockOf(c.Item1, c.Item2) is 'd' or 'e');
        var why = new List<string>();
        if (byLock && !_rec.showBLock) why.Add("\"Fill under locks\" is off");
        if (byRock && !_rec.showBRock) why.Add("\"Fill under rocks\" is off");
        string at = string.Join(", ", above.Select(c => At(c.Item1, c.Item2)));
        return why.Count > 0
            ? $"it lies under {(byLock && byRock ? "locks and rocks" : byLock ? "a lock" : "a rock")} ({at}) and {string.Join(" and ", why)}"
            : $"both \"Fill under\" switches are off, so no tile is laid under another ({at})";
    }

    /// <summary>The board's own test of whether a cell is fed straight down (locks left out, since they clear):
    /// walking up the column stops at a gap, the top or a hole entrance, whose row neighbours must be gaps.
    /// <paramref name="stop"/> is the row it stopped at.</summary>
    private bool UpFall(int i, int j, out int stop)
    {
        int r = i;
        while (r >= 0 && Board(r, j) && !Entrance(r, j)) r--;
        stop = r;
        if (r < 0) return true;
        foreach (int side in new[] { j - 1, j + 1 })
            if (side >= 0 && side < _cols && Board(r, side)) return false;
        return true;
    }

    /// <summary>New tiles enter this cell: it is fed straight from the top or from a gap (an entrance is fed
    /// when the open lies right above it).</summary>
    private bool FedFromOpen(int i, int j) =>
        UpFall(i, j, out int stop) && (stop < 0 || !Board(stop, j) || (stop == i && (i == 0 || !Board(i - 1, j))));

    /// <summary>Cells a tile can ever come to: new tiles from the open above, straight falls, diagonal slides
    /// into cells not fed straight, and the way through a hole pair.</summary>
    private bool[,] Refillable()
    {
        var r = new bool[_rows, _cols];
        for (bool changed = true; changed;)
        {
            changed = false;
            for (int i = 0; i < _rows; i++)
                for (int j = 0; j < _cols; j++)
                {
                    if (r[i, j] || !Board(i, j)) continue;
                    bool straight = UpFall(i, j, out int stop);
                    bool ok;
                    if (Exit(i, j))
                        ok = (straight && stop < 0) || (Partner(i, j) is { } p && p.j == j && p.i < i && r[p.i, p.j]);
                    else
                        ok = FedFromOpen(i, j)
                             || (i > 0 && r[i - 1, j] && !Entrance(i - 1, j))
                             || (!straight && i > 0 && ((j > 0 && r[i - 1, j - 1]) || (j + 1 < _cols && r[i - 1, j + 1])));
                    if (ok) { r[i, j] = true; changed = true; }
                }
        }
        return r;
    }

    /// <summary>The other cell of a hole's pair, as the board pairs them: the first other hole cell with the same digit.</summary>
    private (int i, int j)? Partner(int i, int j)
    {
        int n = PairNumber(Code(i, j));
        foreach (var (a, b) in Holes())
            if ((a, b) != (i, j) && PairNumber(Code(a, b)) == n) return (a, b);
        return null;
    }

    private IEnumerable<(int i, int j)> Holes()
    {
        for (int i = 0; i < _rows; i++)
            for (int j = 0; j < _cols; j++)
                if (Has(i, j, 'i') || Has(i, j, 'o')) yield return (i, j);
    }

    private void CheckHoles(bool[,] reach)
    {
        var byNumber = Holes().Where(h => PairNumber(Code(h.i, h.j)) >= 0 && !(Has(h.i, h.j, 'i') && Has(h.i, h.j, 'o')))
            .GroupBy(h => PairNumber(Code(h.i, h.j)));
        foreach (var g in byNumber)
        {
            var cells = g.ToList();
            var ins = cells.Where(c => Entrance(c.i, c.j)).ToList();
            var outs = cells.Where(c => Exit(c.i, c.j)).ToList();
            foreach (var c in cells.Skip(2))
                Problem($"{AtCode(c.i, c.j)}: hole pair {g.Key} already has its entrance and its exit; give this hole another number");
            if (outs.Count == 0)
                foreach (var c in ins) Problem($"{AtCode(c.i, c.j)}: hole entrance {g.Key} has no exit: paint its exit below it, in the same column");
            if (ins.Count == 0)
                foreach (var c in outs) Problem($"{AtCode(c.i, c.j)}: hole exit {g.Key} has no entrance: nothing ever falls into it, so the board would never settle");
            if (ins.Count != 1 || outs.Count != 1 || cells.Count != 2) continue;
            var (ei, ej) = ins[0];
            var (xi, xj) = outs[0];
            if (ej != xj)
                Problem($"{AtCode(xi, xj)}: hole exit {g.Key} is in another column than its entrance ({At(ei, ej)}): tiles fall straight down through a hole, so nothing ever reaches this exit");
            else if (ei > xi)
                Problem($"{AtCode(xi, xj)}: hole exit {g.Key} lies above its entrance ({At(ei, ej)}): tiles fall down through a hole, so nothing ever reaches this exit");
            else if (!reach[xi, xj])
                Problem($"{AtCode(xi, xj)}: hole exit {g.Key} can never be refilled: no tile can ever reach its entrance ({At(ei, ej)})");
        }
    }

    private int Count(Func<int, int, bool> test)
    {
        int n = 0;
        for (int i = 0; i < _rows; i++)
            for (int j = 0; j < _cols; j++)
                if (Board(i, j) && test(i, j)) n++;
        return n;
    }

    private int DropsOnMap(int id) => Count((i, j) => Starts(i, j) && DropCode(i, j) == GameConfig.Drop1 + id);
    private int DropsInList(int id) => _rec.ButtomDropAry?.Count(d => d == GameConfig.Drop1 + id) ?? 0;
    private int DropCode(int i, int j) => Has(i, j, 'u') ? GameConfig.Drop1 : Has(i, j, 'v') ? GameConfig.Drop2 : 0;

    private void CheckTargets()
    {
        if (_rec.target.Count == 0) Problem("the level has no goal: it would be won before the first move");
        for (int n = 0; n < _rec.target.Count; n++)
        {
            var t = _rec.target[n];
            string name = GoalWords(n, t);
            if (t.Types.Length != 1 || !Kinds.Contains(t.Types[0]))
            {
                Problem(string.Create(CultureInfo.InvariantCulture, $"goal {n + 1}: unknown goal kind \"{t.Types}\" (kinds are C tiles, F floor, L locks and rocks, D drop items, S stars)"));
                continue;
            }
            if (t.Num < 1) { Problem($"{name}: asks for none; a goal needs a count of 1 or more"); continue; }
            // pieces painted on cells that start empty never come, so they are not counted
            Func<int, int, bool>? piece = t.Types switch
            {
                "L" when t.Id == 0 => (i, j) => LockOf(i, j) is 'd' or 'e',
                "L" when t.Id == 1 => (i, j) => LockOf(i, j) is 'c' or 'e',
                "S" when t.Id == 0 => (i, j) => Has(i, j, 'x'),
                "D" when t.Id is 0 or 1 => (i, j) => DropCode(i, j) == GameConfig.Drop1 + t.Id,
                _ => null,
            };
            int? yield = t.Types switch
            {
                "C" => _rec.chips.Contains(t.Id) ? null : -1,
                "F" when t.Id == 0 => Count((i, j) => Has(i, j, 'f') || Has(i, j, 'k')),
                "F" when t.Id == 1 => Count((i, j) => !Has(i, j, 'f') && Has(i, j, 'k')),
                "L" when t.Id == 0 => Count((i, j) => Starts(i, j) && piece!(i, j)),
                "L" when t.Id == 1 => Count((i, j) => Starts(i, j) && piece!(i, j)),
                "S" when t.Id == 0 => Count((i, j) => Starts(i, j) && piece!(i, j)),
                "D" when t.Id is 0 or 1 => DropsOnMap(t.Id) + DropsInList(t.Id),
                _ => -2,
            };
            if (yield is not int have) continue;
            string what = PieceName(t.Types, t.Id, have) + (t.Types == "D" ? " (on the board and in the drop list)" : "");
            int lost = piece == null ? 0 : Count((i, j) => !Starts(i, j) && piece(i, j));
            if (have >= 0 && have < t.Num && lost > 0)
            {
                Problem(string.Create(CultureInfo.InvariantCulture,
                    $"{name}: asks for {t.Num} but the level can only ever yield {have} {what}: {lost} more are painted on cells that start empty, so they never appear"));
                continue;
            }
            if (have == -1)
                Problem($"{name}: {PieceName("C", t.Id, 2)} are not among the level's tile kinds (Chips), so none ever appear");
            else if (have == -2)
                Problem(string.Create(CultureInfo.InvariantCulture, $"goal {n + 1}: there is no goal of kind \"{t.Types}\" number {t.Id}"));
            else if (have < t.Num)
                Problem(string.Create(CultureInfo.InvariantCulture, $"{name}: asks for {t.Num} but the level can only ever yield {have} {what}"));
        }
    }

    /// <summary>The bottom row drop items leave from: the lowest row with a board cell.</summary>
    private int BottomRow()
    {
        for (int i = _rows - 1; i >= 0; i--)
            for (int j = 0; j < _cols; j++)
                if (Board(i, j)) return i;
        return -1;
    }

    /// <summary>Whether a piece on (i, j) can ever come down to the bottom row: straight, diagonally or through a hole.</summary>
    private bool[,] WaysDown()
    {
        int bottom = BottomRow();
        var down = new bool[_rows, _cols];
        for (int i = _rows - 1; i >= 0; i--)
            for (int j = 0; j < _cols; j++)
            {
                if (!Board(i, j)) continue;
                bool ok = i == bottom;
                if (!ok && !Entrance(i, j) && Board(i + 1, j) && !Exit(i + 1, j)) ok = down[i + 1, j];
                foreach (int dj in new[] { -1, 1 })
                    if (!ok && Board(i + 1, j + dj) && !Exit(i + 1, j + dj) && !UpFall(i + 1, j + dj, out _)) ok = down[i + 1, j + dj];
                if (!ok && Entrance(i, j) && Partner(i, j) is { } p && p.j == j && p.i > i && Exit(p.i, p.j)) ok = down[p.i, p.j];
                down[i, j] = ok;
            }
        return down;
    }

    private void CheckDrops()
    {
        if (_rec.ButtomDropAry != null)
            foreach (int d in _rec.ButtomDropAry.Distinct())
                if (d != GameConfig.Drop1 && d != GameConfig.Drop2)
                    Problem(string.Create(CultureInfo.InvariantCulture, $"the drop list: {d} is not a drop item ({GameConfig.Drop1} is an acorn, {GameConfig.Drop2} a cherry)"));
        var down = WaysDown();
        int bottom = BottomRow();
        var stuck = new int[2];
        for (int i = 0; i < _rows; i++)
            for (int j = 0; j < _cols; j++)
            {
                int code = DropCode(i, j);
                if (code == 0 || down[i, j] || !Starts(i, j)) continue;
                stuck[code - GameConfig.Drop1]++;
                Problem(string.Create(CultureInfo.InvariantCulture, $"{AtCode(i, j)}: the {(code == GameConfig.Drop1 ? "acorn" : "cherry")} has no way down to the bottom row (row {bottom})"));
            }
        // Drop items of the list enter with new tiles, where the open above feeds a column.
        bool listDown = false;
        for (int i = 0; i < _rows; i++)
            for (int j = 0; j < _cols; j++)
                if (Board(i, j) && FedFromOpen(i, j) && down[i, j]) listDown = true;
        bool listed = _rec.ButtomDropAry is { Count: > 0 };
        if (listed && !listDown)
            Problem(string.Create(CultureInfo.InvariantCulture, $"the drop list: no cell where new tiles come in has a way down to the bottom row (row {bottom}), so the listed acorns and cherries never get there"));
        for (int n = 0; n < _rec.target.Count; n++)
        {
            var t = _rec.target[n];
            if (t.Types != "D" || t.Id is not (0 or 1) || t.Num < 1) continue;
            int can = DropsOnMap(t.Id) - stuck[t.Id] + (listDown ? DropsInList(t.Id) : 0);
            int all = DropsOnMap(t.Id) + DropsInList(t.Id);
            if (can < t.Num && all >= t.Num)
                Problem(string.Create(CultureInfo.InvariantCulture, $"{GoalWords(n, t)}: only {can} of the level's {PieceName("D", t.Id, 2)} ({all} in all) have a way down to the bottom row (row {bottom})"));
        }
    }

    /// <summary>A reshuffle only rearranges tiles, so a board needs somewhere a swap can ever make a run: a line
    /// of three cells where one, free to swap, takes a matchable free tile from beside the line and the other
    /// two hold matchable tiles.</summary>
    private void CheckMoves()
    {
        for (int i = 0; i < _rows; i++)
            for (int j = 0; j < _cols; j++)
                foreach (var (di, dj) in new[] { (0, 1), (1, 0) })
                {
                    var line = new[] { (i, j), (i + di, j + dj), (i + 2 * di, j + 2 * dj) };
                    foreach (var (pi, pj) in line)
                    {
                        if (!Swappable(pi, pj) || !line.All(c => c == (pi, pj) || Matchable(c.Item1, c.Item2))) continue;
                        foreach (var (qi, qj) in new[] { (pi - 1, pj), (pi + 1, pj), (pi, pj - 1), (pi, pj + 1) })
                            if (!line.Contains((qi, qj)) && Matchable(qi, qj) && Swappable(qi, qj) && !WallBetween(pi, pj, qi, qj)) return;
                    }
                }
        Problem("no swap can ever make a run on this board, and a reshuffle cannot fix that: nowhere can a free tile be swapped into a line with two more matchable tiles");
    }

    private void CheckStars()
    {
        if (_rec.stars is not [int a, int b, int c]) return;
        if (!(a < b && b < c))
            Problem(string.Create(CultureInfo.InvariantCulture, $"star scores {a}, {b}, {c}: the three star scores must rise, each star needing a higher score than the one before"));
    }

    private bool WallBetween(int i, int j, int i2, int j2)
    {
        if (i2 < i || j2 < j) (i, j, i2, j2) = (i2, j2, i, j);
        char a = WallOf(i, j), b = WallOf(i2, j2);
        return i == i2 ? a == 'r' || b == 'l' : a == 'q' || b == 't';
    }
}
