using System.Diagnostics;
using System.Runtime.InteropServices;
using Quillaby.Engine.Raylib;
using Quillaby.Testing;

namespace Quillaby.Cli;

/// <summary>The game left alone: its process's CPU (all threads, as /proc counts it) over a stretch on the
/// menu, then minimised (or hidden, where no window manager minimises), and how soon SIGTERM ends it there.</summary>
public static partial class Bench
{
    public const double IdleSeconds = 8;

    /// <summary>The child: the game as the command line starts it, at the menu; "away" on its input sends it
    /// out of sight.</summary>
    internal static void IdleWindow(string dataDir, int? level = null)
    {
        var o = QuillabyApp.Window();
        o.DataDir = dataDir; o.Art = new Art.ArtKit(); o.RaylibMessages = false;
        o.Log.ToStdErr = false;
        o.Log.OpenFile(Path.Combine(dataDir, GameFiles.Log));
        Program.UseCache(o, GameFiles.Folders());
        using var host = new WindowHost(o);
        var control = new SessionStart(o.Seed, level, null, false, Array.Empty<string>()).Begin(host.Scene);
        host.Calm = () => control.Calm;
        host.BakeArt();
        string? order = null;
        bool hidden = false;
        var reader = new Thread(() =>
        {
            Volatile.Write(ref order, Console.In.ReadLine());
            var sw = Stopwatch.StartNew();
            while (!host.IsAway && sw.Elapsed.TotalSeconds < 10) Thread.Sleep(20);
            Console.Out.WriteLine("away " + (host.IsAway ? "yes" : "no") + (Volatile.Read(ref hidden) ? " hidden" : " minimised"));
            Console.Out.Flush();
        }) { IsBackground = true };
        double asked = -1;
        var clock = Stopwatch.StartNew();
        host.BeforeFrame += frame =>
        {
            if (frame == 1)
            {
                // in a level, no tip waits to be read (the progress is loaded by now): the board waits for a swap
                if (level != null) control.GameData.HintArr = Enumerable.Repeat(0, 15).ToList();
                Console.Out.WriteLine("ready page " + control.GAME_STATE.ToString(Inv));
                Console.Out.Flush();
                reader.Start();
            }
            if (Volatile.Read(ref order) != "away") return;
            if (asked < 0)
            {
                asked = clock.Elapsed.TotalSeconds;
                host.Minimise();
            }
            // no window manager answered: hidden is the same state to the loop
            else if (clock.Elapsed.TotalSeconds - asked > 1 && !host.Minimised)
            {
                host.Hide();
                Volatile.Write(ref hidden, true);
            }
        };
        host.Run();
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int sig);

    private static void IdleFigures(string work, string display, List<Figure> figures, List<string> notes)
    {
        using var child = IdleChild.Start("idle", Path.Combine(work, "idle"), display);
        var p = child.Process;
        string? Line(double seconds) => child.Line(seconds);
        {
            string? ready = Line(120);
            while (ready != null && !ready.StartsWith("ready", StringComparison.Ordinal)) ready = Line(120);
            if (ready == null || !ready.StartsWith("ready", StringComparison.Ordinal))
            {
                notes.Add("failed: the idle window never showed its first frame");
                return;
            }
            // past the start and the first input-free seconds, as a player who walked away
            Thread.Sleep(TimeSpan.FromSeconds(4));
            double menu = CpuPercent(p, IdleSeconds);
            figures.Add(new Figure("idle.menu_cpu_pct", "CPU on the menu, left alone", "%", menu, null, menu / 25, "<= 25", menu <= 25,
                $"{IdleSeconds:0} s at 480 x 800, process CPU (all threads) over wall time, one core = 100 %; {(ready.EndsWith(" 1", StringComparison.Ordinal) ? "menu" : "not the menu: " + ready)}"));
            p.StandardInput.WriteLine("away");
            p.StandardInput.Flush();
            string? away = Line(15);
            while (away != null && !away.StartsWith("away", StringComparison.Ordinal)) away = Line(15);
            if (away == null || !away.StartsWith("away yes", StringComparison.Ordinal))
            {
                notes.Add("failed: the window would not go out of sight (" + (away ?? "no answer") + ")");
                return;
            }
            Thread.Sleep(TimeSpan.FromSeconds(1));
            double min = CpuPercent(p, IdleSeconds);
            figures.Add(new Figure("idle.minimised_cpu_pct", "CPU minimised", "%", min, null, min / 5, "<= 5", min <= 5,
                $"{IdleSeconds:0} s out of sight: {(away.EndsWith("hidden", StringComparison.Ordinal) ? "hidden (no window manager minimises here)" : "minimised")}"));
            if (!OperatingSystem.IsLinux()) return;
            var sw = Stopwatch.StartNew();
            SendSignal(p.Id, 15);
            bool ended = p.WaitForExit(10000);
            sw.Stop();
            double ms = ended ? sw.Elapsed.TotalMilliseconds : double.PositiveInfinity;
            figures.Add(new Figure("idle.sigterm_away_ms", "SIGTERM out of sight to the end of the process", "ms", ms, null, ms / 1000, "< 1000", ms < 1000,
                ended ? $"exit code {p.ExitCode}" : "still running after 10 s"));
        }
    }

    /// <summary>Level the game is left alone in, waiting for a swap.</summary>
    public const int IdlePlayLevel = 1;

    /// <summary>The game left alone in a level, its board settled, waiting for the player's swap.</summary>
    private static void IdlePlayFigure(string work, string display, List<Figure> figures, List<string> notes)
    {
        using var child = IdleChild.Start("idle-play", Path.Combine(work, "idle-play"), display);
        var p = child.Process;
        {
            string? ready = null;
            for (string? l = child.Line(120); l != null; l = child.Line(120))
                if (l.StartsWith("ready", StringComparison.Ordinal)) { ready = l; break; }
            if (ready == null)
            {
                notes.Add("failed: the idle level never showed its first frame");
                return;
            }
            // the level's opening plays and its board settles; then the player thinks
            Thread.Sleep(TimeSpan.FromSeconds(6));
            double cpu = CpuPercent(p, IdleSeconds);
            figures.Add(new Figure("idle.play_cpu_pct", "CPU in a level at rest, waiting for a swap", "%", cpu, null, cpu / 25, "<= 25", cpu <= 25,
                $"level {IdlePlayLevel} with its tips read, {IdleSeconds:0} s at 480 x 800 from 6 s after its first frame, process CPU (all threads) over wall time; {(ready.EndsWith(" 3", StringComparison.Ordinal) ? "the play page" : "not the play page: " + ready)}"));
        }
    }

    /// <summary>A bench child in its own data folder on the given display, its output lines queued; ended
    /// (killed if it still runs) when disposed.</summary>
    private sealed class IdleChild : IDisposable
    {
        private readonly System.Collections.Concurrent.BlockingCollection<string> _lines = new();
        public Process Process { get; }

        private IdleChild(Process p)
        {
            Process = p;
            p.OutputDataReceived += (_, e) => { if (e.Data != null) _lines.Add(e.Data); };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
        }

        public static IdleChild Start(string kind, string data, string display)
        {
            Directory.CreateDirectory(data);
            var (exe, args) = Self();
            var psi = new ProcessStartInfo(exe) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args.Concat(new[] { kind, data })) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            if (_cache != null) psi.Environment[CacheVariable] = _cache;
            return new IdleChild(Process.Start(psi)!);
        }

        /// <summary>The next line within <paramref name="seconds"/>, or null.</summary>
        public string? Line(double seconds) => _lines.TryTake(out var l, TimeSpan.FromSeconds(seconds)) ? l : null;

        public void Dispose()
        {
            if (!Process.HasExited)
            {
                try { Process.Kill(); } catch (InvalidOperationException) { }
                Process.WaitForExit(5000);
            }
            Process.Dispose();
            _lines.Dispose();
        }
    }

    /// <summary>The process's CPU over the next <paramref name="seconds"/>, as a share of one core.</summary>
    private static double CpuPercent(Process p, double seconds)
    {
        p.Refresh();
        var cpu0 = p.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        // Drops the cached process data, so the second reading is current. For example, 0.4 s of
        // CPU over 8 s gives 5, and two busy cores give 200.
        p.Refresh();
        return (p.TotalProcessorTime - cpu0).TotalSeconds / wall.Elapsed.TotalSeconds * 100;
    }
}
