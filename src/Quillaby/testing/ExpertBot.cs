namespace Quillaby.Testing;

/// <summary>
/// A player who tries every swap before making one: the settled board is taken as a snapshot, and each
/// legal swap is played through the real rules on a game of its own, from that board to the next settled
/// one, and valued by what it did for the targets (pieces counted, locks, rocks and floor layers worn
/// down, drop items brought lower) and what it left behind (special tiles, and the best swap the greedy
/// reading finds next). The tiles that fall in are not known to a player, so every try draws its refill
/// from the bot's own random source. With the budget left, the most promising swaps are tried again on
/// other refills, each followed by a second move (the greedy reading's pick on the board it left), and the
/// one whose two moves do most on average is taken. The budget is game seconds of trying a move.
/// </summary>
public sealed class ExpertBot : IBot, IDisposable
{
    /// <summary>Game seconds of trying per move unless the command line says otherwise.</summary>
    public const float DefaultBudget = 30;

    /// <summary>Swaps tried again on other refills while the budget lasts.</summary>
    public const int Finalists = 3;

    /// <summary>Moves each try plays unless the command line says otherwise: the swap and one more after it.</summary>
    public const int DefaultDepth = 2;

    /// <summary>The part of the budget the first look at every swap may take when the tries look further ahead.</summary>
    public const double FirstLookShare = 0.6;

    /// <summary>Rounds of the finalists' tries at most, whatever the budget.</summary>
    public const int MaxRounds = 50;

    // Values: a target piece as the greedy bot counts it; a win outweighs everything and is worth more with
    // more moves left; the next move's greedy value counts for a little less than this one's.
    public const double TargetPiece = 10, ObstacleLevel = 3, FloorLayer = 3, DropRow = 4, ScorePoint = 0.001;
    public const double StripeLeft = 4, BombLeft = 5, ColourLeft = 8, VortexLeft = 8, NextMove = 0.5;
    public const double Win = 100000, WinPerMove = 1000, Loss = -100000;

    private readonly Random _rng;
    private readonly float _budget;
    private readonly int _depth;
    private GameHarness? _scratch;
    private readonly Func<GameHarness, GameHarness> _twin;

    public ExpertBot(int seed, float budget = DefaultBudget, Func<GameHarness, GameHarness>? twin = null, int depth = DefaultDepth)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(depth, 1);
        _rng = new Random(seed);
        _budget = budget;
        _depth = depth;
        _twin = twin ?? (h => h.Twin(seed));
    }

    public string Name => "expert";

    /// <summary>Game seconds spent trying swaps, over the whole game.</summary>
    public double TriedSeconds { get; private set; }

    /// <summary>Swaps played through on the trial game.</summary>
    public int Tries { get; private set; }

    /// <summary>Moves played on the trial game after a tried swap, over the whole game.</summary>
    public int SecondMoves { get; private set; }

    /// <summary>Moves picked from more than one swap, and those where the look ahead took another swap than the first look's best.</summary>
    public int Picks { get; private set; }
    public int Changed { get; private set; }

    public BotSwap Pick(GameHarness h, IReadOnlyList<BotSwap> legal)
    {
        var view = BoardView.Read(h.Page);
        // Most promising first, as the greedy reading sees them, so a small budget tries the likely best.
        var order = legal.Select((s, k) => (s, k, g: view.Value(s))).OrderByDescending(x => x.g).ThenBy(x => x.k).Select(x => x.s).ToList();
        var snap = legal.Count > 1 ? h.Snapshot(out _) : null;
        if (snap == null) return order[0];

        var before = Measure.Of(h.Page);
        var once = new Dictionary<BotSwap, (double sum, int n)>();
        double spent = 0;
        // The first look at every swap may not take the whole budget when a second move is to be tried:
        // the swaps it leaves out are the ones the reading likes least. On the last move there is none.
        double firstShare = _depth > 1 && BotPlay.MovesLeft(h.Page) > 1 ? _budget * FirstLookShare : _budget;
        foreach (var s in order)
        {
            if (spent >= firstShare && once.Count > 0) break;
            var (v, t) = Try(h, snap, s, before, 1);
            spent += t;
            once[s] = (v, 1);
        }
        Picks++;
        var firstBest = Best(order, once);
        if (once.Count < 2) return firstBest;
        var finalists = once.OrderByDescending(kv => kv.Value.sum / kv.Value.n).Take(Finalists).Select(kv => kv.Key).ToList();

        // The best few again, on other refills, while the budget lasts: with a second move played after each
        // (the one the greedy reading takes on the board the first left), so a swap is valued by where it leads.
        var deep = new Dictionary<BotSwap, (double sum, int n)>();
        for (int round = 0; spent < _budget && round < MaxRounds; round++)
        {
            foreach (var s in finalists)
            {
                // once each has been looked at, the budget is kept to
                if (spent >= _budget && deep.Count == finalists.Count) break;
                var (v, t) = Try(h, snap, s, before, _depth);
                spent += t;
                deep[s] = deep.TryGetValue(s, out var e) ? (e.sum + v, e.n + 1) : (v, 1);
            }
        }
        if (deep.Count == 0) return firstBest;
        if (_depth == 1)
        {
            // one move deep: the new tries only sharpen the first look's averages
            foreach (var (s, e) in deep) once[s] = (once[s].sum + e.sum, once[s].n + e.n);
            return Best(order, once);
        }
        var pick = Best(order, deep);
        if (pick != firstBest) Changed++;
        return pick;
    }

    /// <summary>The swap of the highest mean value, the earlier in <paramref name="order"/> on a tie.</summary>
    private static BotSwap Best(List<BotSwap> order, Dictionary<BotSwap, (double sum, int n)> values)
    {
        var best = order[0];
        double bestValue = double.NegativeInfinity;
        foreach (var s in order)
        {
            if (!values.TryGetValue(s, out var e)) continue;
            double mean = e.sum / e.n;
            if (mean > bestValue + 1e-9) { bestValue = mean; best = s; }
        }
        return best;
    }

    /// <summary>Plays the swap from the snapshot on the trial game to its settled board, then up to
    /// <paramref name="moves"/> - 1 more moves of the greedy reading's choosing, each to its settled board:
    /// the value of where it ends and the game seconds it took.</summary>
    private (double value, double seconds) Try(GameHarness h, BoardSnapshot snap, BotSwap s, Measure before, int moves)
    {
        var g = Scratch(h, snap);
        // The refill is what a player cannot know: it comes from the bot's own draws.
        g.Scene.Random.State = (ulong)_rng.NextInt64();
        float t0 = g.Time;
        Settle(g, s);
        for (int m = 1; m < moves && !BotPlay.Decided(g.Page) && g.IsIdle() && g.Page.GameState == GameConfig.GamePlay; m++)
        {
            var legal = g.LegalSwaps();
            if (legal.Count == 0) break;
            var view = BoardView.Read(g.Page);
            var next = legal.Select(x => new BotSwap(x.row, x.col, x.dRow, x.dCol)).MaxBy(view.Value);
            Settle(g, next);
            SecondMoves++;
        }
        double seconds = g.Time - t0;
        TriedSeconds += seconds;
        Tries++;
        return (Value(g, before), seconds);
    }

    /// <summary>Makes the swap on the trial game and runs it to its settled board or the level's end.</summary>
    private static void Settle(GameHarness g, BotSwap s)
    {
        g.Swipe(s.Row, s.Col, s.DRow, s.DCol);
        float end = g.Time + BotPlay.TurnSeconds;
        while (g.Time < end && !BotPlay.Decided(g.Page) && !g.IsIdle()) g.Host.Frame();
    }

    /// <summary>The trial game, on the snapshot's board: the same game as before when it can take it, else a new one.</summary>
    private GameHarness Scratch(GameHarness h, BoardSnapshot snap)
    {
        if (_scratch != null)
        {
            var p = _scratch.Page;
            // A trial that decided the level stopped at once: its board is settled, only the end is armed.
            if (BotPlay.Decided(p) && !p.checkEndBool)
            {
                p.CheckEndTimer?.ClearInterval();
                p.GameState = GameConfig.GamePlay;
            }
            if (snap.Restore(p, out _)) return _scratch;
            _scratch.Dispose();
            _scratch = null;
        }
        _scratch = _twin(h);
        if (!_scratch.Restore(snap, out string error)) throw new InvalidOperationException("expert: " + error);
        return _scratch;
    }

    private static double Value(GameHarness g, Measure before)
    {
        var p = g.Page;
        if (p.GameState == GameConfig.GameWin) return Win + WinPerMove * BotPlay.MovesLeft(p);
        if (p.GameState == GameConfig.GameLost) return Loss - TargetPiece * BotPlay.TargetsLeft(p);
        var after = Measure.Of(p);
        double v = TargetPiece * (before.Targets - after.Targets)
                   + ObstacleLevel * (before.Obstacles - after.Obstacles)
                   + FloorLayer * (before.Floors - after.Floors)
                   + DropRow * (before.DropRows - after.DropRows)
                   + (after.Specials - before.Specials)
                   + ScorePoint * (after.Score - before.Score);
        if (g.IsIdle())
        {
            var legal = g.LegalSwaps();
            if (legal.Count > 0)
            {
                var view = BoardView.Read(p);
                v += NextMove * legal.Max(s => view.Value(new BotSwap(s.row, s.col, s.dRow, s.dCol)));
            }
        }
        return v;
    }

    /// <summary>What the values are made of, read off a board.</summary>
    private readonly record struct Measure(int Targets, int Obstacles, int Floors, int DropRows, double Specials, int Score)
    {
        public static Measure Of(MainPage p)
        {
            int obstacles = 0, floors = 0, dropRows = 0;
            double specials = 0;
            for (int i = 0; i < p.tile_row; i++)
                for (int j = 0; j < p.tile_col; j++)
                {
                    var f = p.GetFon(i, j);
                    if (f != null && f.Frame >= 3) floors += f.Frame - 2;
                    var c = p.GetCandy(i, j);
                    if (c == null) continue;
                    obstacles += c.Lock switch
                    {
                        GameConfig.OneLock or GameConfig.OneRock => 1,
                        GameConfig.TwoLock or GameConfig.TwoRock => 2,
                        _ => 0,
                    };
                    if (c.isStar) obstacles++;
                    // rows still to go: an item that has left (and counted) has none
                    if (c.Drop != GameConfig.NoneDrop) dropRows += Math.Max(0, p.lastRow - i);
                    specials += c.bonus switch
                    {
                        GameConfig.RowBomb or GameConfig.ColBomb => StripeLeft,
                        GameConfig.Bomb => BombLeft,
                        GameConfig.LightBomb => ColourLeft,
                        GameConfig.HoleBomb => VortexLeft,
                        _ => 0,
                    };
                }
            return new Measure(BotPlay.TargetsLeft(p), obstacles, floors, dropRows, specials, p.Score);
        }
    }

    public void Dispose()
    {
        _scratch?.Dispose();
        _scratch = null;
    }
}
