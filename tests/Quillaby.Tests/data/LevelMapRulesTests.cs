/*
 * Checks each of the 56 built maps against the rules by which tiles fall. The tests take a level
 * from GameConfig, wrap it in a MapModel where movement matters, and compare what the board can
 * yield or reach with what the targets ask. MapModel answers two opposite questions:
 * ReachedByFalls spreads from the top to find the cells that get tiles, and FallsTo follows one
 * tile downwards. Both rest on UpFall, which tells whether a cell is fed straight from above and
 * so takes no diagonal slides.
 */
namespace Quillaby.Tests.data;

// Every map must be playable by the board's own rules: holes that feed downwards, enough floor,
// rocks and drop items for the targets, no cell that falling tiles never reach, and a way out
// at the bottom for every drop item.
public sealed class LevelMapRulesTests
{
    private readonly LevelConfig LevelConfig = new();
    private readonly GameConfig GameConfig;

    public LevelMapRulesTests()
    {
        GameConfig = new GameConfig(LevelConfig);
        GameConfig.init();
    }

    /// <summary>
    /// The count is written out because xUnit reads this static member without an instance, before
    /// any map is built. It has to be kept in step with the number of maps.
    /// </summary>
    public static IEnumerable<object[]> Levels => Enumerable.Range(1, 56).Select(n => new object[] { n });

    LevelData Level(int n) => GameConfig.map[n - 1];

    /// <summary>
    /// Adds up all targets of one kind and id, and gives 0 when there is none, so the range checks
    /// below hold for levels without such a target.
    /// </summary>
    static int Goal(LevelData data, string kind, int id) =>
        data.target.Where(g => g.Types == kind && g.Id == id).Sum(g => g.Num);

    [Theory]
    [MemberData(nameof(Levels))]
    public void HolesArePairedDownOneColumnAcrossGaps(int level)
    {
        var board = new MapModel(Level(level));
        var holes = board.Cells().Where(p => board.IsEntrance(p.i, p.j) || board.IsExit(p.i, p.j)).ToList();

        Assert.All(holes, p => Assert.True(MapModel.PairNumber(board.Code(p.i, p.j)) >= 0));
        // Groups the holes by number and wants exactly one entrance and one exit in each group, in
        // one column, with nothing but gaps between them. In level 9, i1 at row 1 and o1 at row 3
        // have the gap at row 2 between them.
        foreach (var pair in holes.GroupBy(p => MapModel.PairNumber(board.Code(p.i, p.j))))
        {
            var entrances = pair.Where(p => board.IsEntrance(p.i, p.j)).ToList();
            var exits = pair.Where(p => board.IsExit(p.i, p.j)).ToList();
            Assert.Single(entrances);
            Assert.Single(exits);
            var (inside, outside) = (entrances[0], exits[0]);
            Assert.Equal(inside.j, outside.j);
            Assert.True(inside.i < outside.i);
            for (int r = inside.i + 1; r < outside.i; r++)
                Assert.False(board.IsCell(r, inside.j));
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void FloorTargetsFitTheFloorLayers(int level)
    {
        var data = Level(level);
        var codes = data.L.SelectMany(row => row).Where(cell => cell != "0").ToList();
        // "f" wins over "k"; a two-layer floor counts once for id 1 and, at its last layer, once for id 0.
        int single = codes.Count(cell => cell.Contains('f'));
        // One f cell and one k cell, for example, allow up to 2 for id 0 but only 1 for id 1.
        int twoLayer = codes.Count(cell => !cell.Contains('f') && cell.Contains('k'));

        Assert.InRange(Goal(data, "F", 0), 0, single + twoLayer);
        Assert.InRange(Goal(data, "F", 1), 0, twoLayer);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void RockTargetsFitTheRocks(int level)
    {
        var data = Level(level);
        var locks = data.L.SelectMany(row => row).Where(cell => cell != "0").Select(MapModel.LockOf).ToList();
        // Every rock counts for id 0 when it breaks; a two-level rock or lock counts for id 1 at its first hit.
        int rocks = locks.Count(l => l == GameConfig.OneRock || l == GameConfig.TwoRock);
        // A two-level lock counts here but not among the rocks: cells with b, c, d and e give 2
        // rocks and 2 two-level ones.
        int twoLevel = locks.Count(l => l == GameConfig.TwoLock || l == GameConfig.TwoRock);

        Assert.InRange(Goal(data, "L", 0), 0, rocks);
        Assert.InRange(Goal(data, "L", 1), 0, twoLevel);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void DropTargetsFitTheDropItems(int level)
    {
        var data = Level(level);
        var codes = data.L.SelectMany(row => row).Where(cell => cell != "0").ToList();
        // A level without a drop list is counted as one with an empty queue.
        var queued = data.ButtomDropAry ?? new List<int>();
        int first = codes.Count(cell => cell.Contains('u')) + queued.Count(c => c == GameConfig.Drop1);
        // A cell holding both u and v counts for the first kind only, so no cell is counted twice.
        int second = codes.Count(cell => !cell.Contains('u') && cell.Contains('v')) + queued.Count(c => c == GameConfig.Drop2);

        Assert.InRange(Goal(data, "D", 0), 0, first);
        Assert.InRange(Goal(data, "D", 1), 0, second);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void FallingTilesReachEveryCell(int level)
    {
        var board = new MapModel(Level(level));
        var reached = board.ReachedByFalls();

        var unreached = board.Cells().Where(p => !reached.Contains(p)).ToList();

        Assert.Empty(unreached);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryCellOfADropLevelHasAWayDownToTheExitRow(int level)
    {
        var data = Level(level);
        var board = new MapModel(data);
        // An empty drop list still marks a drop level, as in level 12; only null together with a
        // board free of u and v does not.
        bool drops = data.ButtomDropAry != null || board.Cells().Any(p => board.Code(p.i, p.j).IndexOfAny(['u', 'v']) >= 0);
        if (!drops)
        {
            Assert.DoesNotContain(data.target, g => g.Types == "D");
            return;
        }
        int exitRow = board.LastRowAtStart(data.showBRock, data.showBLock);

        // The row where drop items leave must be the lowest row that has a cell, otherwise items
        // would be taken off too early.
        Assert.Equal(board.Cells().Max(p => p.i), exitRow);
        Assert.All(board.Cells(), p => Assert.True(board.FallsTo(p, exitRow), $"stuck at {p}"));
    }

    [Fact]
    public void TheModelFindsCellsThatNoTileReaches()
    {
        // An entrance in the top row with cells beside it is never fed, nor is its exit.
        var stuck = new MapModel(new LevelData { L = Rows("a i1 a", "a 0 a", "a o1 a") });
        // A cell whose column ends on a gap with an open column beside it cannot shed a drop item.
        var ledge = new MapModel(new LevelData { L = Rows("a a", "0 a") });

        // The climb in UpFall stops on the entrance itself, finds a cell beside it and fails, so
        // there is no refill. The exit can then get nothing through the hole, while column 0 fills
        // straight down to (2, 0).
        Assert.DoesNotContain((0, 1), stuck.ReachedByFalls());
        Assert.DoesNotContain((2, 1), stuck.ReachedByFalls());
        Assert.Contains((2, 0), stuck.ReachedByFalls());
        // Below (0, 0) is a gap, and the slide to (1, 1) is refused because column 1 is open to
        // the top and fed from there. From (0, 1) the straight fall reaches row 1.
        Assert.False(ledge.FallsTo((0, 0), 1));
        Assert.True(ledge.FallsTo((0, 1), 1));
    }

    static List<List<string>> Rows(params string[] rows) =>
        rows.Select(row => row.Split(' ').ToList()).ToList();
}

// The board's fall rules on a bare map, with every lock and rock taken as broken (they all break in play).
sealed class MapModel
{
    readonly List<List<string>> map;
    readonly int rows, cols;

    public MapModel(LevelData data)
    {
        // Keeps the level's own list, not a copy. The width is taken from row 0, so the map needs
        // at least one row and all rows must be equally long.
        map = data.L;
        rows = map.Count;
        cols = map[0].Count;
    }

    /// <summary>
    /// Does no bounds check, unlike IsCell, so it should be asked only for positions inside the
    /// map.
    /// </summary>
    public string Code(int i, int j) => map[i][j];
    /// <summary>
    /// Positions off the board count as gaps, which lets callers ask for row i - 1 or column j + 1
    /// without checking the edge.
    /// </summary>
    public bool IsCell(int i, int j) => i >= 0 && i < rows && j >= 0 && j < cols && map[i][j] != "0";
    public bool IsEntrance(int i, int j) => IsCell(i, j) && map[i][j].Contains('i');
    /// <summary>
    /// The letter i wins over o, so a cell is never both entrance and exit.
    /// </summary>
    public bool IsExit(int i, int j) => IsCell(i, j) && !map[i][j].Contains('i') && map[i][j].Contains('o');

    public IEnumerable<(int i, int j)> Cells()
    {
        // Goes from the top row down, and LastRowAtStart depends on that order.
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < cols; j++)
                if (IsCell(i, j))
                    yield return (i, j);
    }

    public static int PairNumber(string code)
    {
        // Only the first digit is read: "ko1" gives 1, "fi0" gives 0 and "fdq" gives -1.
        foreach (char ch in code)
            if (ch >= '0' && ch <= '9')
                return ch - '0';
        return -1;
    }

    public static int LockOf(string code) =>
        code.Contains('b') ? GameConfig.OneLock
        : code.Contains('c') ? GameConfig.TwoLock
        : code.Contains('d') ? GameConfig.OneRock
        : code.Contains('e') ? GameConfig.TwoRock
        : GameConfig.NoneLock;

    (int i, int j)? Partner(int i, int j)
    {
        // Returns the first other hole with the same number, or null. It does not check that one
        // is an entrance and the other an exit; that is left to the pairing test.
        int number = PairNumber(map[i][j]);
        foreach (var p in Cells())
            if (p != (i, j) && (IsEntrance(p.i, p.j) || IsExit(p.i, p.j)) && PairNumber(map[p.i][p.j]) == number)
                return p;
        return null;
    }

    // Fed straight from above: the column is open up to the top, or to an entrance or a gap with no cells beside it.
    public bool UpFall(int i, int j, ISet<(int, int)>? locked = null)
    {
        // Climbs until it leaves the board or meets a gap or an entrance. Leaving the board means
        // the cell is fed. At a gap or entrance, a cell to its left or right means tiles slide in
        // from the side instead, so the answer is false. An entrance passed in as the start stops
        // the climb at once.
        int r = i;
        while (r >= 0 && IsCell(r, j) && !IsEntrance(r, j))
            r--;
        if (locked != null && locked.Contains((r, j)))
            return false;
        if (r < 0)
            return true;
        foreach (int side in new[] { j - 1, j + 1 })
            if (side >= 0 && side < cols && (IsCell(r, side) || (locked != null && locked.Contains((r, side)))))
                return false;
        return true;
    }

    bool ExitBelow(int row, int j)
    {
        for (int r = row + 1; r < rows; r++)
            if (IsExit(r, j))
                return true;
        return false;
    }

    // Cells that a refill, a straight fall, a hole or a diagonal slide can bring a tile to.
    public HashSet<(int i, int j)> ReachedByFalls()
    {
        var reached = new HashSet<(int i, int j)>();
        bool grew = true;
        // Repeats the sweep until one pass adds nothing. It must end, since each further pass
        // needs at least one new cell.
        while (grew)
        {
            grew = false;
            foreach (var (i, j) in Cells())
            {
                if (reached.Contains((i, j)))
                    continue;
                bool exit = IsExit(i, j);
                bool topOfColumn = !IsCell(i - 1, j);
                // A new tile comes in only at the top of an open column. Passing i - 1 makes
                // ExitBelow include the cell itself, so a stretch below a gap that holds an exit
                // must be fed through the hole.
                bool refill = topOfColumn && UpFall(i, j) && (i == 0 || !ExitBelow(i - 1, j));
                // A tile on an entrance goes to the paired exit, not to the cell beneath, and an
                // exit takes tiles only from its hole.
                bool straight = !exit && reached.Contains((i - 1, j)) && !IsEntrance(i - 1, j);
                bool hole = exit && Partner(i, j) is { } from && reached.Contains(from);
                bool diagonal = !exit && !UpFall(i, j) && (reached.Contains((i - 1, j - 1)) || reached.Contains((i - 1, j + 1)));
                if (refill || straight || hole || diagonal)
                {
                    reached.Add((i, j));
                    grew = true;
                }
            }
        }
        return reached;
    }

    // The lowest row that gets a tile when the board is laid out; drop items leave the board there.
    public int LastRowAtStart(bool rockPasses, bool lockPasses)
    {
        // One sweep from the top is enough, because a cell looks only at the row above, which is
        // already settled. placed holds the lock of each cell that got a tile.
        var placed = new Dictionary<(int, int), int>();
        var locked = new HashSet<(int, int)>();
        bool Passes(int i, int j)
        {
            if (!placed.TryGetValue((i, j), out int l))
                return false;
            // Tells whether a filled cell lets tiles on to the row below. With only rockPasses
            // set, a d cell passes and a b cell does not. With neither flag nothing passes, and
            // only cells at the top of a column are filled.
            if (rockPasses && lockPasses)
                return true;
            if (rockPasses)
                return l is GameConfig.NoneLock or GameConfig.OneRock or GameConfig.TwoRock;
            if (lockPasses)
                return l is GameConfig.NoneLock or GameConfig.OneLock or GameConfig.TwoLock;
            return false;
        }
        int last = 0;
        foreach (var (i, j) in Cells())
        {
            if (Passes(i - 1, j) || Passes(i - 1, j - 1) || Passes(i - 1, j + 1) || (!IsCell(i - 1, j) && UpFall(i, j, locked)))
            {
                int l = LockOf(map[i][j]);
                placed[(i, j)] = l;
                // Recorded after the cell's own test, so a lock affects only the cells visited
                // later.
                if (l != GameConfig.NoneLock)
                    locked.Add((i, j));
                last = Math.Max(last, i);
            }
        }
        return last;
    }

    IEnumerable<(int i, int j)> NextByFall(int i, int j)
    {
        // An entrance hands its tile to its partner and never straight down, though the slides to
        // either side below still apply.
        if (IsEntrance(i, j))
        {
            if (Partner(i, j) is { } to)
                yield return to;
        }
        else if (IsCell(i + 1, j) && !IsExit(i + 1, j))
            yield return (i + 1, j);
        foreach (int side in new[] { j - 1, j + 1 })
            if (IsCell(i + 1, side) && !IsExit(i + 1, side) && !UpFall(i + 1, side))
                yield return (i + 1, side);
    }

    public bool FallsTo((int i, int j) start, int row)
    {
        // Searches every path down from the start. seen keeps a cell from being searched twice,
        // which also ends the search if holes lead round in a circle. A start already in the
        // wanted row succeeds at once.
        var seen = new HashSet<(int, int)> { start };
        var open = new Stack<(int i, int j)>();
        open.Push(start);
        while (open.Count > 0)
        {
            var p = open.Pop();
            if (p.i == row)
                return true;
            foreach (var next in NextByFall(p.i, p.j))
                if (seen.Add(next))
                    open.Push(next);
        }
        return false;
    }
}
