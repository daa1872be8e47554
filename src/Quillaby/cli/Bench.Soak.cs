using System.Diagnostics;
using Quillaby.Engine;
using Quillaby.Testing;

namespace Quillaby.Cli;

/// <summary>The long session: a bot plays level after level in one scene, at full speed, headless.</summary>
public static partial class Bench
{
    internal sealed class SoakRun
    {
        public double GameSeconds, WallSeconds;
        /// <summary>Processor time of the whole process over the same span (all its threads: the JIT's too).</summary>
        public double CpuSeconds;
        public long Frames;
        public int Games;
        /// <summary>At minute 1 and at the end: working set after a full collection, working set once the
        /// collector has given back its free memory, managed heap.</summary>
        public long Ws1, WsEnd, Retained1, RetainedEnd, Heap1, HeapEnd;
        /// <summary>Between the two readings: bytes allocated by the frames, frames, gen-0 collections, game minutes.</summary>
        public long SteadyAlloc, SteadyFrames;
        public int SteadyGen0;
        public double SteadyMinutes;
        public long PeakWs;
    }

    /// <summary>Plays <paramref name="minutes"/> of game time, levels 1 to 56 in turn, with a bot that picks
    /// a random swap that makes a run, as the simulator's does.</summary>
    internal static SoakRun Soak(int seed, double minutes)
    {
        int level = 1;
        using var h = GameHarness.Level(level, seed);
        var rnd = new GameRandom(seed * 31 + 7);
        var run = new SoakRun { Games = 1 };
        double start = h.Time, end = start + minutes * 60;
        bool first = false;
        long alloc = 0, frames = 0, allocAt1 = 0, framesAt1 = 0;
        int gen0At1 = 0;
        double timeAt1 = 0, gcWall = 0, gcCpu = 0;
        var wall = Stopwatch.StartNew();
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;

        void Frame()
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            h.Host.Frame();
            alloc += GC.GetAllocatedBytesForCurrentThread() - a0;
            frames++;
            if (!first && h.Time - start >= 60)
            {
                first = true;
                var sw = Stopwatch.StartNew();
                var c0 = Process.GetCurrentProcess().TotalProcessorTime;
                (run.Ws1, run.Retained1, run.Heap1) = Settled();
                gcWall += sw.Elapsed.TotalSeconds;
                gcCpu += (Process.GetCurrentProcess().TotalProcessorTime - c0).TotalSeconds;
                allocAt1 = alloc; framesAt1 = frames; gen0At1 = GC.CollectionCount(0); timeAt1 = h.Time;
            }
        }

        bool Until(Func<bool> done, double seconds)
        {
            double stop = h.Time + seconds;
            while (!done())
            {
                if (h.Time >= stop || h.Time >= end) return false;
                Frame();
            }
            return true;
        }

        void Next()
        {
            level = level % 56 + 1;
            h.Reopen(level);
            run.Games++;
            Until(() => h.Page.GameState != GameConfig.GameUnPlay, 60);
        }

        int waits = 0;
        while (h.Time < end)
        {
            var p = h.Page;
            if (p.IsDestroyed || Decided(p))
            {
                Until(() => Over(p), 120);
                if (h.Time < end) Next();
                continue;
            }
            if (!h.IsIdle())
            {
                if (!Until(h.IsIdle, 60) && h.Time < end) Next();
                continue;
            }
            if (p.GameState != GameConfig.GamePlay)
            {
                for (int k = 0; k < 15; k++) Frame();
                continue;
            }
            var legal = h.LegalSwaps();
            if (legal.Count == 0)
            {
                // The board reshuffles itself after its idle wait.
                for (int k = 0; k < 15; k++) Frame();
                if (++waits > 240) { waits = 0; Next(); }
                continue;
            }
            waits = 0;
            var (row, col, dRow, dCol) = legal[rnd.Range(0, legal.Count)];
            var a = h.CellScreen(row, col);
            var b = h.CellScreen(row + dRow, col + dCol);
            h.Host.Pointer(PointerKind.Down, a.X, a.Y);
            Frame();
            for (int k = 1; k <= 4; k++)
            {
                var m = System.Numerics.Vector2.Lerp(a, b, k / 4f);
                h.Host.Pointer(PointerKind.Move, m.X, m.Y);
                Frame();
            }
            h.Host.Pointer(PointerKind.Up, b.X, b.Y);
            Frame();
        }
        wall.Stop();
        run.WallSeconds = wall.Elapsed.TotalSeconds - gcWall;
        run.CpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds - gcCpu;
        run.GameSeconds = h.Time - start;
        run.Frames = frames;
        run.SteadyAlloc = alloc - allocAt1;
        run.SteadyFrames = frames - framesAt1;
        run.SteadyGen0 = GC.CollectionCount(0) - gen0At1;
        run.SteadyMinutes = (h.Time - timeAt1) / 60;
        (run.WsEnd, run.RetainedEnd, run.HeapEnd) = Settled();
        using var me = Process.GetCurrentProcess();
        run.PeakWs = me.PeakWorkingSet64;
        return run;
    }

    /// <summary>Working set after a full collection (the collector keeps the free memory it expects to reuse),
    /// working set once it has handed all free memory back (what the game holds: the leak check), and the
    /// managed heap.</summary>
    private static (long ws, long retained, long heap) Settled()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        using var me = Process.GetCurrentProcess();
        long ws = me.WorkingSet64;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        me.Refresh();
        return (ws, me.WorkingSet64, GC.GetTotalMemory(false));
    }
}
