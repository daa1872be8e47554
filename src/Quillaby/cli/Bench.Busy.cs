using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Quillaby.Engine;
using Quillaby.Testing;

namespace Quillaby.Cli;

/// <summary>The scripted busy minute: level 7 with chains of every blast kind set off by hand every
/// three quarters of a second for 20 s, cascades running into each other, then swaps of bonus tiles
/// playing the level out to its win, bonus time, result window and a new opening; recorded frame by
/// frame so the window can replay exactly the same game. The benchmark's own minute (<c>full</c>) keeps
/// going to the end: a swap about every second, the level's last moves taken early so that the win, the
/// result window and the next level come inside the minute, then that level run out of moves, lost and
/// tried again. The sound recording keeps the first script, so its figures stay comparable.</summary>
public static partial class Bench
{
    public const int BusyLevel = 7;
    public const int BusyFrames = 60 * 60;
    /// <summary>Frames between blast chains set off by hand while the level is in play.</summary>
    public const int ChainEvery = 45;
    public const int ChainsUntil = 20 * 60;
    /// <summary>In the full minute: frames between swaps once the board has settled (about one a second).</summary>
    public const int SwapEvery = 60;
    /// <summary>In the full minute: the moves left to a level when its chains end (so bonus time stays short),
    /// and how long the next level is played before its moves are cut to its last.</summary>
    public const int MovesLeftAfterChains = 3;
    public const int FullChainsUntil = 15 * 60;
    public const int NextLevelPlayFrames = 8 * 60;
    /// <summary>Frames a result window stays up before the script goes on from it.</summary>
    public const int ResultFrames = 90;

    /// <summary>One scripted input, applied just before the frame of its number runs.
    /// Kinds: 'P' pointer (A = PointerKind, X, Y in screen pixels), 'B' bonus (A, B cell, C kind),
    /// 'X' blast of the tile on cell (A, B), 'O' the level A opened again in the same scene, 'M' the moves
    /// left set to A.</summary>
    internal readonly record struct Act(int Frame, char Kind, int A, int B, int C, float X, float Y)
    {
        public string Line() => string.Join(' ', Frame.ToString(CultureInfo.InvariantCulture), Kind.ToString(),
            A.ToString(CultureInfo.InvariantCulture), B.ToString(CultureInfo.InvariantCulture), C.ToString(CultureInfo.InvariantCulture),
            X.ToString("R", CultureInfo.InvariantCulture), Y.ToString("R", CultureInfo.InvariantCulture));

        public static Act Parse(string line)
        {
            var p = line.Split(' ');
            static int I(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
            static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
            return new Act(I(p[0]), p[1][0], I(p[2]), I(p[3]), I(p[4]), F(p[5]), F(p[6]));
        }
    }

    internal static readonly int[] Kinds = { GameConfig.Bomb, GameConfig.RowBomb, GameConfig.ColBomb, GameConfig.LightBomb, GameConfig.HoleBomb };

    /// <summary>Applies one scripted input to whatever host runs the scene.</summary>
    internal static void Apply(Act a, Scene scene, GameControl control, Action<int> reopen)
    {
        var page = control.CurrentMainPage;
        switch (a.Kind)
        {
            case 'P':
                scene.EnqueuePointer(new PointerEvent((PointerKind)a.A, a.X, a.Y));
                break;
            case 'B':
                page?.GetCandy(a.A, a.B)?.SetBonus(a.C);
                break;
            case 'X':
                // only a bonus standing on its cell, as a blast would find it
                if (page?.GetCandy(a.A, a.B) is { inMove: false, hadRemove: false, ReadyRemove: false } c && c.bonus != GameConfig.NoneBouns)
                    c.BlowBouns(a.A, a.B);
                break;
            case 'O':
                reopen(a.A);
                break;
            case 'M':
                page?.Boardmoves?.SetNum(a.A);
                break;
        }
    }

    /// <summary>A figure of the board, compared between the headless run and its window replay.</summary>
    internal static long Checksum(GameControl control)
    {
        var p = control.CurrentMainPage;
        if (p == null || p.IsDestroyed) return -1;
        long h = p.Score * 1_000_003L + p.GameState;
        for (int i = 0; i < p.tile_row; i++)
            for (int j = 0; j < p.tile_col; j++)
            {
                var c = p.GetCandy(i, j);
                h = h * 31 + (c == null ? 0 : c.Type * 8 + c.bonus);
            }
        return h;
    }

    /// <summary>A tile the script may give a bonus: plain, free, still.</summary>
    internal static bool Plain(Candy? c) =>
        c != null && !c.IsDestroyed && c.bonus == GameConfig.NoneBouns && c.Lock == GameConfig.NoneLock &&
        c.Drop == GameConfig.NoneDrop && !c.inMove && !c.hadRemove && !c.ReadyRemove && !c.isStar && !c.isChange &&
        c.Type >= 1 && c.Type <= GameConfig.MaxCandy;

    private static bool Decided(MainPage p) => p.GameState is GameConfig.GameWin or GameConfig.GameLost;

    private static bool Over(MainPage p) => p.IsDestroyed || p.EndWindos != null || p.GameField == null;

    /// <summary>What one scripted minute measured on the headless host.</summary>
    internal sealed class BusyRun
    {
        public double[] FrameMs = Array.Empty<double>();
        public long[] FrameAlloc = Array.Empty<long>();
        /// <summary>Durable file writes (the progress saved) made in each frame.</summary>
        public int[] FrameWrites = Array.Empty<int>();
        public List<Act> Acts = new();
        public List<long> Sums = new();
        public int Gen0, Blasts, Swaps, Reopens;
        /// <summary>What happened when, in the minute (a win, a result window, a level opened), for the note.</summary>
        public List<string> Story = new();
        public long AllocTotal;
        /// <summary>Time the collector paused the game in the minute.</summary>
        public double GcPauseMs;
        /// <summary>Worst single frame of any measured run, before the runs are combined.</summary>
        public double RawWorstMs;
        public int Runs = 1;
        /// <summary>Blasts heard in the minute, by their sounds: area, row or column, colour, hole.</summary>
        public int AreaBlasts, LineBlasts, ColourBlasts, HoleBlasts;
    }

    /// <summary>The busy minute with its sound going into <paramref name="rec"/>: the number of every sound the
    /// game played while it recorded, in order.</summary>
    internal static List<int> RecordBusyMinute(int seed, AudioRecording rec)
    {
        var asked = new List<int>();
        PlayBusyMinute(seed, rec, (h, from) => asked.AddRange(h.Sounds.Where(x => x.time > from).Select(x => x.id)));
        return asked;
    }

    /// <summary>Plays the busy minute on level 7 through the harness, timing each frame; with a recording,
    /// the game's sound is mixed into it frame by frame (outside the timing).</summary>
    internal static BusyRun PlayBusyMinute(int seed, AudioRecording? rec = null, Action<GameHarness, float>? done = null, bool full = false)
    {
        using var h = GameHarness.Level(BusyLevel, seed);
        // Sounds of this frame and before were played before the recording began.
        float recordFrom = h.Time;
        if (rec != null) h.Scene.Audio.Attach(rec.Mixer);
        var run = new BusyRun { FrameMs = new double[BusyFrames], FrameAlloc = new long[BusyFrames], FrameWrites = new int[BusyFrames] };
        var rnd = new GameRandom(seed * 7919 + 13);
        var queued = new List<Act>();
        int turn = 0, kind = 0, decidedAt = -1, lastChain = -ChainEvery, lastSwap = -SwapEvery;
        // the full minute: the level on screen, when it opened, whether its moves were cut yet
        int level = BusyLevel, openedAt = 0;
        bool cut = false, resultSeen = false;
        int resultAt = 0;
        int gen0 = GC.CollectionCount(0);
        var paused = GC.GetTotalPauseDuration();
        float begin = h.Time;

        void Queue(Act a) => queued.Add(a);
        Action<int> reopen = lvl => h.Reopen(lvl);

        void Swipe(int f, int row, int col, int dRow, int dCol)
        {
            // The harness's own swipe: press, four drag steps a frame apart, release.
            var a = h.CellScreen(row, col);
            var b = h.CellScreen(row + dRow, col + dCol);
            Queue(new Act(f, 'P', (int)PointerKind.Down, 0, 0, a.X, a.Y));
            for (int k = 1; k <= 4; k++)
            {
                var m = Vector2.Lerp(a, b, k / 4f);
                Queue(new Act(f + k, 'P', (int)PointerKind.Move, 0, 0, m.X, m.Y));
            }
            Queue(new Act(f + 5, 'P', (int)PointerKind.Up, 0, 0, b.X, b.Y));
        }

        int NextKind() => Kinds[kind++ % Kinds.Length];

        // A row or column blast with other kinds waiting in its line.
        void Chain(int f, MainPage page)
        {
            for (int tries = 0; tries < 40; tries++)
            {
                int i = rnd.Range(0, page.tile_row), j = rnd.Range(0, page.tile_col);
                if (!Plain(page.GetCandy(i, j))) continue;
                bool col = (turn / 2) % 2 == 1;
                if (full) turn++;
                Queue(new Act(f, 'B', i, j, col ? GameConfig.ColBomb : GameConfig.RowBomb, 0, 0));
                Seed(f, i, j, col, 3);
                Queue(new Act(f + 20, 'X', i, j, 0, 0, 0));
                run.Blasts++;
                break;
            }
        }

        // Gives up to n more plain tiles of a line (row i, or column j when col) a bonus each.
        void Seed(int f, int i, int j, bool col, int n)
        {
            var p = h.Page;
            int len = col ? p.tile_row : p.tile_col;
            int start = rnd.Range(0, len);
            for (int s = 0; s < len && n > 0; s++)
            {
                int k = (start + s) % len;
                int x = col ? k : i, y = col ? j : k;
                if (queued.Exists(a => a.Kind == 'B' && a.A == x && a.B == y)) continue;
                if (!Plain(p.GetCandy(x, y))) continue;
                Queue(new Act(f, 'B', x, y, NextKind(), 0, 0));
                n--;
            }
        }

        for (int f = 0; f < BusyFrames; f++)
        {
            // Inputs still waiting for their frame: the script is in the middle of a move.
            bool busy = queued.Count > 0;
            var page = h.Page;
            if (full && !page.IsDestroyed && page.EndWindos != null && !resultSeen)
            {
                resultSeen = true;
                resultAt = f;
                run.Story.Add($"{f / 60.0:0.0} s result window ({(page.GameState == GameConfig.GameWin ? "won" : "lost")})");
            }
            if (full && !busy)
            {
                if (page.IsDestroyed || Decided(page))
                {
                    if (decidedAt < 0)
                    {
                        decidedAt = f;
                        run.Story.Add($"{f / 60.0:0.0} s level {level} {(page.GameState == GameConfig.GameWin ? "won" : "lost")}");
                    }
                    // bonus time and the fade play out; the result window stays a moment, then the next level
                    // after a win, the same one again after a loss
                    if (resultSeen ? f - resultAt >= ResultFrames : Over(page) && f - decidedAt >= 30)
                    {
                        bool won = page.GameState == GameConfig.GameWin;
                        if (won) level++;
                        Queue(new Act(f, 'O', level, 0, 0, 0, 0));
                        run.Story.Add($"{f / 60.0:0.0} s level {level} opened{(won ? "" : " again")}");
                        run.Reopens++;
                        decidedAt = -1;
                        openedAt = f;
                        cut = false;
                        resultSeen = false;
                    }
                }
                else if (page.GameState == GameConfig.GamePlay)
                {
                    bool first = level == BusyLevel;
                    bool idle = h.IsIdle();
                    // the moves run short: a short bonus time on the first level, the next one's last move
                    if (!cut && (first ? f >= FullChainsUntil : f - openedAt >= NextLevelPlayFrames))
                    {
                        int left = first ? MovesLeftAfterChains : 1;
                        if (page.Boardmoves != null && page.Boardmoves.GetNum() > left) Queue(new Act(f, 'M', left, 0, 0, 0, 0));
                        cut = true;
                    }
                    else if (idle && f - lastSwap >= SwapEvery)
                    {
                        var legal = h.LegalSwaps();
                        if (legal.Count > 0)
                        {
                            var (r, c, dr, dc) = legal[rnd.Range(0, legal.Count)];
                            // on the first level the swaps fire bonus tiles, so that it is won; later ones are plain
                            if (first)
                            {
                                if (Plain(page.GetCandy(r, c))) Queue(new Act(f, 'B', r, c, NextKind(), 0, 0));
                                if (Plain(page.GetCandy(r + dr, c + dc))) Queue(new Act(f, 'B', r + dr, c + dc, NextKind(), 0, 0));
                                Seed(f, r, c, false, 2);
                            }
                            Swipe(f, r, c, dr, dc);
                            run.Swaps++;
                            lastSwap = f;
                        }
                    }
                    else if (first && f < FullChainsUntil && f - lastChain >= ChainEvery && f - lastSwap >= 10)
                    {
                        lastChain = f;
                        Chain(f, page);
                    }
                }
            }
            else if (!busy)
            {
                if (page.IsDestroyed || Decided(page))
                {
                    if (decidedAt < 0) decidedAt = f;
                    // The end plays out (bonus time, fade, result window); then the level again.
                    if (Over(page) && f - decidedAt >= 30)
                    {
                        Queue(new Act(f, 'O', BusyLevel, 0, 0, 0, 0));
                        run.Reopens++;
                        decidedAt = -1;
                    }
                }
                // For the first 20 s chains come every ChainEvery frames; then turns wait for a settled board, and
                // the swaps of bonus tiles play the level out to its win, bonus time and result window.
                else if (page.GameState == GameConfig.GamePlay && (h.IsIdle() || f < ChainsUntil && f - lastChain >= ChainEvery))
                {
                    bool idle = h.IsIdle();
                    var legal = idle ? h.LegalSwaps() : new List<(int, int, int, int)>();
                    // Turns take turns: a swap of two bonus tiles into a run, then a blast chain set off by hand;
                    // a chain does not wait for the board to settle, so cascades run into each other.
                    bool swap = idle && turn++ % 2 == 0 && legal.Count > 0;
                    if (!swap) lastChain = f;
                    if (swap)
                    {
                        var (r, c, dr, dc) = legal[rnd.Range(0, legal.Count)];
                        // One of the two ends in the run and fires; more bonuses wait in its row.
                        if (Plain(page.GetCandy(r, c))) Queue(new Act(f, 'B', r, c, NextKind(), 0, 0));
                        if (Plain(page.GetCandy(r + dr, c + dc))) Queue(new Act(f, 'B', r + dr, c + dc, NextKind(), 0, 0));
                        Seed(f, r, c, false, 2);
                        Swipe(f, r, c, dr, dc);
                        run.Swaps++;
                    }
                    else Chain(f, page);
                }
            }

            int kept = 0;
            for (int k = 0; k < queued.Count; k++)
            {
                var a = queued[k];
                if (a.Frame > f) { queued[kept++] = a; continue; }
                run.Acts.Add(a);
                Apply(a, h.Scene, h.Control, reopen);
            }
            queued.RemoveRange(kept, queued.Count - kept);

            long w0 = AtomicFile.Written;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            h.Host.Frame();
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            run.FrameWrites[f] = (int)(AtomicFile.Written - w0);
            run.FrameMs[f] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            run.FrameAlloc[f] = a1 - a0;
            run.AllocTotal += a1 - a0;
            rec?.RenderTo(h.Time - recordFrom);
            if (f % 60 == 59) run.Sums.Add(Checksum(h.Control));
        }
        run.Gen0 = GC.CollectionCount(0) - gen0;
        run.GcPauseMs = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
        run.RawWorstMs = run.FrameMs.Max();
        int Heard(int id) => h.Sounds.Count(x => x.time > begin && x.id == id);
        run.AreaBlasts = Heard(GameConfig.BombClip);
        run.LineBlasts = Heard(GameConfig.BombRowClip);
        run.ColourBlasts = Heard(GameConfig.LightClip);
        run.HoleBlasts = Heard(GameConfig.HoleClip);
        if (rec != null)
        {
            // The sounds still ringing at the end play out.
            for (int k = 0; k < 120 && rec.Mixer.Playing > 0; k++)
            {
                h.Host.Frame();
                rec.RenderTo(h.Time - recordFrom);
            }
        }
        done?.Invoke(h, recordFrom);
        return run;
    }

    /// <summary>The busy minute played <paramref name="runs"/> times after one warm-up (the same game each
    /// time: same seed, same inputs). A frame's time is its median over the runs, so a frame that another
    /// process on this shared machine pre-empted once does not count as the game's; work the game does
    /// (garbage collections included) shows in every run and stays.</summary>
    internal static BusyRun MeasureBusyMinute(int seed, int runs)
    {
        PlayBusyMinute(seed, full: true);
        var all = new List<BusyRun>();
        for (int k = 0; k < runs; k++) all.Add(PlayBusyMinute(seed, full: true));
        var first = all[0];
        var combined = new BusyRun
        {
            FrameMs = new double[BusyFrames], FrameAlloc = first.FrameAlloc, FrameWrites = first.FrameWrites, Acts = first.Acts, Sums = first.Sums,
            Blasts = first.Blasts, Swaps = first.Swaps, Reopens = first.Reopens, AllocTotal = first.AllocTotal, Runs = runs,
            AreaBlasts = first.AreaBlasts, LineBlasts = first.LineBlasts, ColourBlasts = first.ColourBlasts, HoleBlasts = first.HoleBlasts,
            Story = first.Story, Gen0 = all.Max(r => r.Gen0), GcPauseMs = all.Max(r => r.GcPauseMs), RawWorstMs = all.Max(r => r.RawWorstMs),
        };
        var one = new double[runs];
        for (int f = 0; f < BusyFrames; f++)
        {
            for (int k = 0; k < runs; k++) one[k] = all[k].FrameMs[f];
            Array.Sort(one);
            combined.FrameMs[f] = one[runs / 2];
        }
        return combined;
    }
}
