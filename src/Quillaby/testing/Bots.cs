namespace Quillaby.Testing;

/// <summary>A swap as <see cref="GameHarness.LegalSwaps"/> lists it: a cell and the neighbour to the right or below.</summary>
public readonly record struct BotSwap(int Row, int Col, int DRow, int DCol)
{
    public override string ToString() => $"({Row},{Col})+({DRow},{DCol})";
}

/// <summary>A player that picks one of the swaps a player could make now. It sees only the board on screen.</summary>
public interface IBot
{
    string Name { get; }
    BotSwap Pick(GameHarness h, IReadOnlyList<BotSwap> legal);
}

public static class Bots
{
    /// <summary>The bots "both" plays.</summary>
    public static readonly string[] Names = ["greedy", "random"];

    /// <summary>Every bot, as "all" plays them.</summary>
    public static readonly string[] All = ["expert", "greedy", "random"];

    /// <summary>The bot of that name, with its own random source seeded from <paramref name="seed"/> (and the
    /// expert's budget of game seconds a move and the moves each of its tries plays); null for an unknown name.</summary>
    public static IBot? Make(string name, int seed, float budget = ExpertBot.DefaultBudget, int depth = ExpertBot.DefaultDepth) => name switch
    {
        "random" => new RandomBot(seed),
        "greedy" => new GreedyBot(seed),
        "expert" => new ExpertBot(seed, budget, depth: depth),
        _ => null,
    };
}

/// <summary>Any swap that makes a run, each as likely as the next.</summary>
public sealed class RandomBot(int seed) : IBot
{
    private readonly Random _rng = new(seed);
    public string Name => "random";
    public BotSwap Pick(GameHarness h, IReadOnlyList<BotSwap> legal) => legal[_rng.Next(legal.Count)];
}

/// <summary>The swap that does most for the open targets right now: target pieces removed, floor layers
/// cleared, locks and rocks hit, drop items brought down, special tiles made or set off. It reads the board
/// as a player sees it (types, locks, floors, specials, the counts left on the target bar) and never the
/// tiles still to come. Ties go to the lower swap (its fall stirs more of the board), then to chance.</summary>
public sealed class GreedyBot(int seed) : IBot
{
    private readonly Random _rng = new(seed);
    public string Name => "greedy";

    public BotSwap Pick(GameHarness h, IReadOnlyList<BotSwap> legal)
    {
        var view = BoardView.Read(h.Page);
        double best = double.NegativeInfinity;
        var top = new List<BotSwap>();
        foreach (var s in legal)
        {
            double v = view.Value(s);
            if (v > best + 1e-9)
            {
                best = v;
                top.Clear();
                top.Add(s);
            }
            else if (v > best - 1e-9) top.Add(s);
        }
        return top[_rng.Next(top.Count)];
    }
}

/// <summary>What a player sees of the board, and what a swap would do to it at once (its runs and the
/// blasts they set off; the refill is unknown, so cascades are not guessed).</summary>
public sealed class BoardView
{
    // Weights: a piece for an open target counts most; everything that opens the board counts a little.
    public const double TargetPiece = 10, HalfFloor = 4, AnyTile = 1, LockHit = 3, RockHit = 3, StarHit = 2, DropStep = 8;
    public const double StripeMade = 8, BombMade = 10, ColourMade = 15, VortexMade = 15, LowerBias = 0.05;
    /// <summary>Tiles a vortex takes.</summary>
    public const int VortexTiles = 13;

    public int R, C, LastRow;
    public bool[,] Cell = new bool[0, 0];
    /// <summary>Tile type; 0 no tile.</summary>
    public int[,] Type = new int[0, 0];
    public int[,] Lock = new int[0, 0];
    public int[,] Bonus = new int[0, 0];
    public int[,] Floor = new int[0, 0];
    public bool[,] Drop = new bool[0, 0], Star = new bool[0, 0], Moving = new bool[0, 0];
    /// <summary>Counts still open per target (kind, id).</summary>
    public Dictionary<(string kind, int id), int> Need = new();

    public static BoardView Read(MainPage p)
    {
        int R = p.tile_row, C = p.tile_col;
        var v = new BoardView
        {
            R = R, C = C, LastRow = p.lastRow,
            Cell = new bool[R, C], Type = new int[R, C], Lock = new int[R, C], Bonus = new int[R, C], Floor = new int[R, C],
            Drop = new bool[R, C], Star = new bool[R, C], Moving = new bool[R, C],
        };
        for (int i = 0; i < R; i++)
            for (int j = 0; j < C; j++)
            {
                v.Cell[i, j] = MainPage.Get2AryObj(p.Matrix, i, j) is { } m && m != "0";
                var f = p.GetFon(i, j);
                v.Floor[i, j] = f != null && f.Frame >= 3 ? f.Frame : 0;
                var c = p.GetCandy(i, j);
                if (c == null) continue;
                v.Type[i, j] = c.Type;
                v.Lock[i, j] = c.Lock;
                v.Bonus[i, j] = c.bonus;
                v.Drop[i, j] = c.Drop != GameConfig.NoneDrop;
                v.Star[i, j] = c.isStar;
                v.Moving[i, j] = c.inMove;
            }
        v.Need = OpenTargets(p);
        return v;
    }

    /// <summary>The counts left on the target bar; the level's own targets while the bar has no cards.</summary>
    public static Dictionary<(string kind, int id), int> OpenTargets(MainPage p)
    {
        var need = new Dictionary<(string, int), int>();
        var slots = p.Boardmission?.littleboard_Ary.Where(s => s.HasCard).ToList();
        if (slots is { Count: > 0 })
        {
            foreach (var s in slots)
                need[(s.Types!, s.Id)] = need.GetValueOrDefault((s.Types!, s.Id)) + Math.Max(0, s.Num);
        }
        else
        {
            foreach (var t in p.Target_Ary)
                need[(t.Types, t.Id)] = need.GetValueOrDefault((t.Types, t.Id)) + t.Num;
        }
        return need;
    }

    private int NeedOf(string kind, int id) => Need.GetValueOrDefault((kind, id));

    private bool Matchable(int i, int j) =>
        i >= 0 && j >= 0 && i < R && j < C && Cell[i, j] && !Moving[i, j] && Type[i, j] >= 1 && Type[i, j] < GameConfig.MaxCandy;

    private bool IsLock(int i, int j) => Lock[i, j] is GameConfig.OneLock or GameConfig.TwoLock;
    private bool IsRock(int i, int j) => Lock[i, j] is GameConfig.OneRock or GameConfig.TwoRock;

    /// <summary>The cells of the runs through (i, j): its row run and its column run, each when 3 or longer.</summary>
    private List<(int i, int j)> RunsThrough(int i, int j, out bool oneLine)
    {
        var cells = new List<(int, int)>();
        oneLine = true;
        if (!Matchable(i, j)) return cells;
        int t = Type[i, j];
        int l = j, r = j, u = i, d = i;
        while (Matchable(i, l - 1) && Type[i, l - 1] == t) l--;
        while (Matchable(i, r + 1) && Type[i, r + 1] == t) r++;
        while (Matchable(u - 1, j) && Type[u - 1, j] == t) u--;
        while (Matchable(d + 1, j) && Type[d + 1, j] == t) d++;
        bool row = r - l >= 2, col = d - u >= 2;
        if (row) for (int k = l; k <= r; k++) cells.Add((i, k));
        if (col) for (int k = u; k <= d; k++) if (!row || k != i) cells.Add((k, j));
        oneLine = !(row && col);
        return cells;
    }

    /// <summary>How much the swap does for the targets now.</summary>
    public double Value(BotSwap s)
    {
        int ai = s.Row, aj = s.Col, bi = s.Row + s.DRow, bj = s.Col + s.DCol;
        Exchange(ai, aj, bi, bj);
        try
        {
            var hit = new Dictionary<(int, int), int>();
            var removed = new HashSet<(int, int)>();
            var blasts = new Queue<(int i, int j)>();
            double made = 0;
            int vortices = 0;
            foreach (var (ci, cj) in new[] { (ai, aj), (bi, bj) })
            {
                var group = RunsThrough(ci, cj, out bool line);
                if (group.Count < 3) continue;
                made += Made(group.Count, line);
                foreach (var cell in group) Take(cell.i, cell.j, removed, hit, blasts);
            }
            while (blasts.Count > 0)
            {
                var (i, j) = blasts.Dequeue();
                if (Bonus[i, j] == GameConfig.HoleBomb) vortices++;
                foreach (var cell in BlastArea(i, j)) Take(cell.i, cell.j, removed, hit, blasts);
            }
            // Which tiles a vortex takes is chance; count it as that many plain tiles, worth a little more.
            double v = made + Score(removed, hit) + vortices * VortexTiles * 2 * AnyTile;
            if (removed.Count > 0) v += LowerBias * removed.Average(c => c.Item1);
            return v;
        }
        finally
        {
            Exchange(ai, aj, bi, bj);
        }
    }

    private void Exchange(int ai, int aj, int bi, int bj)
    {
        (Type[ai, aj], Type[bi, bj]) = (Type[bi, bj], Type[ai, aj]);
        (Bonus[ai, aj], Bonus[bi, bj]) = (Bonus[bi, bj], Bonus[ai, aj]);
        (Drop[ai, aj], Drop[bi, bj]) = (Drop[bi, bj], Drop[ai, aj]);
        (Star[ai, aj], Star[bi, bj]) = (Star[bi, bj], Star[ai, aj]);
    }

    private static double Made(int n, bool oneLine) =>
        MainPage.BonusKindOf(n, oneLine ? 1 : 0) switch
        {
            GameConfig.RowBomb or GameConfig.ColBomb => StripeMade,
            GameConfig.Bomb => BombMade,
            GameConfig.LightBomb => ColourMade,
            GameConfig.HoleBomb => VortexMade,
            _ => 0,
        };

    /// <summary>A cell matched or caught in a blast: a locked or rock tile is hit, a plain tile goes (and fires its bonus).</summary>
    private void Take(int i, int j, HashSet<(int, int)> removed, Dictionary<(int, int), int> hit, Queue<(int, int)> blasts)
    {
        if (i < 0 || j < 0 || i >= R || j >= C || Type[i, j] == 0) return;
        if (IsLock(i, j) || IsRock(i, j) || Star[i, j])
        {
            hit[(i, j)] = hit.GetValueOrDefault((i, j)) + 1;
            return;
        }
        if (Drop[i, j] || !removed.Add((i, j))) return;
        if (Bonus[i, j] != GameConfig.NoneBouns) blasts.Enqueue((i, j));
    }

    private IEnumerable<(int i, int j)> BlastArea(int i, int j)
    {
        switch (Bonus[i, j])
        {
            case GameConfig.Bomb:
                for (int a = i - 1; a <= i + 1; a++)
                    for (int b = j - 1; b <= j + 1; b++) yield return (a, b);
                break;
            case GameConfig.RowBomb:
                for (int b = 0; b < C; b++) yield return (i, b);
                break;
            case GameConfig.ColBomb:
                for (int a = 0; a < R; a++) yield return (a, j);
                break;
            case GameConfig.LightBomb:
                int t = Type[i, j];
                for (int a = 0; a < R; a++)
                    for (int b = 0; b < C; b++)
                        if (Type[a, b] == t && Lock[a, b] == GameConfig.NoneLock && Bonus[a, b] == GameConfig.NoneBouns)
                            yield return (a, b);
                break;
        }
    }

    private double Score(HashSet<(int i, int j)> removed, Dictionary<(int, int), int> hit)
    {
        double v = AnyTile * removed.Count;
        var perType = new Dictionary<int, int>();
        int f1 = 0, f0 = 0, f0Half = 0;
        foreach (var (i, j) in removed)
        {
            perType[Type[i, j]] = perType.GetValueOrDefault(Type[i, j]) + 1;
            if (Floor[i, j] >= 4) { f1++; f0Half++; }
            else if (Floor[i, j] == 3) f0++;
        }
        foreach (var (t, n) in perType) v += TargetPiece * Math.Min(n, NeedOf("C", t - 1));
        v += TargetPiece * Math.Min(f1, NeedOf("F", 1)) + TargetPiece * Math.Min(f0, NeedOf("F", 0));
        if (NeedOf("F", 0) > 0) v += HalfFloor * f0Half;

        // Rocks and stars next to a removed tile are hit as well.
        foreach (var (i, j) in removed)
            foreach (var (di, dj) in Sides)
            {
                int a = i + di, b = j + dj;
                if (a < 0 || b < 0 || a >= R || b >= C || removed.Contains((a, b))) continue;
                if (IsRock(a, b) || Star[a, b]) hit[(a, b)] = hit.GetValueOrDefault((a, b)) + 1;
            }
        int l0 = 0, l1 = 0;
        bool floorsOpen = NeedOf("F", 0) + NeedOf("F", 1) > 0;
        foreach (var ((i, j), n) in hit)
        {
            // A floor under a lock or rock can only be cleared once that is gone.
            if (floorsOpen && Floor[i, j] >= 3) v += HalfFloor;
            switch (Lock[i, j])
            {
                case GameConfig.TwoLock: l1++; v += LockHit; break;
                case GameConfig.OneLock: v += LockHit; break;
                case GameConfig.TwoRock: l1++; if (n >= 2) l0++; v += RockHit; break;
                case GameConfig.OneRock: l0++; v += RockHit; break;
                default: if (Star[i, j]) v += StarHit; break;
            }
        }
        v += TargetPiece * Math.Min(l0, NeedOf("L", 0)) + TargetPiece * Math.Min(l1, NeedOf("L", 1));

        // A drop item falls by the tiles that go from under it in its column.
        if (NeedOf("D", 0) + NeedOf("D", 1) > 0)
        {
            for (int i = 0; i < R; i++)
                for (int j = 0; j < C; j++)
                {
                    if (!Drop[i, j]) continue;
                    int below = 0;
                    for (int a = i + 1; a < R; a++) if (removed.Contains((a, j))) below++;
                    v += DropStep * below;
                }
        }
        return v;
    }

    private static readonly (int, int)[] Sides = [(-1, 0), (1, 0), (0, -1), (0, 1)];
}
