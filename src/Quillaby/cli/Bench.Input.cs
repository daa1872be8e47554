/*
 * Measures click latency and the share of short taps that reach the game, using two processes.
 * InputFigures starts this same program once per page as a child, and the child runs InputWindow:
 * it opens the game's window and prints a "ready" line with the points to press. The parent then
 * sends presses and keys through XProbe and either watches the window's pixels or asks the child,
 * by a "count" line on its input, how much it has heard. Differences between two such answers, and
 * the times taken, become the figures. "ready" must come first, because the child reads its input
 * only after printing it.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Quillaby.Engine;
using Quillaby.Engine.Raylib;
using Quillaby.Testing;

namespace Quillaby.Cli;

/// <summary>Input as a player meets it, measured from outside the game: X events sent through the server's
/// test extension, and the window's picture read back from the server. The click to the first picture that
/// shows it, and the share of short taps (keys and clicks held 0, 2, 10 and 80 ms) that reach the game, on
/// the calm menu and on a level in play.</summary>
public static partial class Bench
{
    /// <summary>
    /// Each trial sleeps 300 + 100 + 700 + 80 + 700 = 1880 ms on top of WindowHost.CalmAfter, so 20
    /// trials take at least 37.6 s plus twenty calm waits.
    /// </summary>
    public const int LatencyTrials = 20;
    public const int TapsPerHold = 10;
    /// <summary>
    /// At 0 no sleep separates the press from its release, so both can fall between two frames of
    /// the game.
    /// </summary>
    private static readonly int[] TapHoldsMs = { 0, 2, 10, 80 };

    /// <summary>The child: the game's window on the menu (level 0) or in play on a level (a level below 0: in
    /// play on that level with the board kept busy, a blast set off whenever it settles, so every tap comes
    /// during a cascade); it says where the parent should press, and how many presses, releases and keys the
    /// game has received.</summary>
    internal static void InputWindow(string dataDir, int level)
    {
        // The sign carries the cascade flag and the size carries the level: -2 becomes cascade =
        // true and level 2. Level 0, the menu, has no cascade form.
        bool cascade = level < 0;
        level = Math.Abs(level);
        var o = QuillabyApp.Window();
        o.DataDir = dataDir; o.Art = new Art.ArtKit(); o.RaylibMessages = false; o.Mute = true;
        o.Log.ToStdErr = false;
        Program.UseCache(o, GameFiles.Folders());
        using var host = new WindowHost(o);
        var control = new SessionStart(o.Seed, level > 0 ? level : null, null, true, Array.Empty<string>()).Begin(host.Scene);
        host.Calm = () => control.Calm;
        host.BakeArt();
        // These are written by the window's callbacks and read by the reader thread, hence the
        // Interlocked writes and Volatile reads.
        int downs = 0, ups = 0, keys = 0, blasts = 0, frames = 0, busyFrames = 0;
        host.Scene.PointerHeard += e =>
        {
            if (e.Kind == PointerKind.Down) Interlocked.Increment(ref downs);
            else if (e.Kind == PointerKind.Up) Interlocked.Increment(ref ups);
        };
        host.Scene.KeyHeard += _ => Interlocked.Increment(ref keys);
        // Set once, when the "ready" line goes out. It also opens the counting of frames and the
        // blasts, so nothing from the start-up is in those counts.
        bool told = false;
        // ReadLine blocks, so it needs a thread of its own to keep the frames running. The loop
        // ends when the input closes, and as a background thread it does not hold the process
        // open.
        var reader = new Thread(() =>
        {
            while (Console.In.ReadLine() is { } line)
            {
                // The order of the fields is a contract with Count in InputFigures, which picks
                // them by position.
                if (line == "count") Console.Out.WriteLine(FormattableString.Invariant($"heard {Volatile.Read(ref downs)} {Volatile.Read(ref ups)} {Volatile.Read(ref keys)} {Volatile.Read(ref blasts)} {Volatile.Read(ref frames)} {Volatile.Read(ref busyFrames)}"));
                Console.Out.Flush();
            }
        }) { IsBackground = true };
        host.BeforeFrame += frame =>
        {
            if (cascade && told)
            {
                Interlocked.Increment(ref frames);
                // A missing or destroyed page counts as busy too. This check runs before the blast
                // below, so the frame that sets one off is itself counted as idle.
                if (control.CurrentMainPage is not { IsDestroyed: false } shown || !GameHarness.IsIdle(shown)) Interlocked.Increment(ref busyFrames);
            }
            // the board never rests once the taps may come: a blast in its middle each time it settles
            if (cascade && told && control.CurrentMainPage is { IsDestroyed: false } busy && busy.GameState == GameConfig.GamePlay && GameHarness.IsIdle(busy)
                && busy.GetCandy(busy.tile_row / 2, busy.tile_col / 2) is { } middle)
            {
                // The candy has to become a bomb before it is blown. The middle uses whole-number
                // halves, so 9 rows give row 4; if a condition above fails, the next frame tries
                // again.
                middle.SetBonus(GameConfig.Bomb);
                middle.BlowBouns(busy.tile_row / 2, busy.tile_col / 2);
                Interlocked.Increment(ref blasts);
            }
            if (told || frame < 120) return;
            var s = host.Scene;
            Vector2? button = null, spot = null;
            if (level == 0 && control.CurGameView?.GetComponent<MenuPage>() is { SetButton: { } set } && !control.Sliding)
            {
                button = s.WorldToScreen(set.gameObject.WorldPosition);
                // The taps get a point of their own on the menu, apart from the button used for
                // latency: in a window 1000 by 800 it is (500, 48).
                spot = new Vector2(s.ScreenWidth * 0.5f, s.ScreenHeight * 0.06f);
            }
            else if (level > 0 && control.CurrentMainPage is { IsDestroyed: false } p && p.GameState == GameConfig.GamePlay && GameHarness.IsIdle(p)
                     && GameHarness.LegalSwaps(p).FirstOrDefault() is var (i, j, _, _) && p.TipObj == null)
            {
                // The column j gives x and the row i gives y. The page's cell positions are
                // divided by 100 to get world units, so 250 becomes 2.5, before they are projected
                // to the screen.
                button = s.WorldToScreen(new Vector3(p.CellX(j) / 100f, p.CellY(i) / 100f, 0));
                spot = button;
            }
            // Until the page offers both points, nothing is reported and the next frame looks
            // again.
            if (button is not { } b || spot is not { } t) return;
            told = true;
            // Rounded to whole numbers because the parent reads them with int.Parse, for example
            // "ready 412 300 500 48".
            Console.Out.WriteLine(FormattableString.Invariant($"ready {b.X:0} {b.Y:0} {t.X:0} {t.Y:0}"));
            Console.Out.Flush();
            // A thread can be started only once; the told flag guards that.
            reader.Start();
        };
        host.Run();
    }

    private static void InputFigures(string work, string display, List<Figure> figures, List<string> notes)
    {
        using var x = XProbe.Open(display);
        if (x == null)
        {
            notes.Add("input: the X server's test extension could not be reached: the input figures were not measured");
            return;
        }
        var latency = new List<double>();
        int sent = 0, seen = 0;
        var byPage = new List<string>();
        foreach (int level in new[] { 0, 2, -2 })
        {
            string page = level == 0 ? "menu" : level > 0 ? "level 2" : "level 2 in a cascade";
            // Each child gets its own data folder: "input-0", "input-2" and "input-cascade", so
            // the two runs on level 2 do not share one.
            string data = Path.Combine(work, "input-" + (level < 0 ? "cascade" : level.ToString(Inv)));
            Directory.CreateDirectory(data);
            var (exe, args) = Self();
            // UseShellExecute must be false for the redirected streams and for the DISPLAY
            // variable set below.
            var psi = new ProcessStartInfo(exe) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args.Concat(new[] { "input", data, level.ToString(Inv) })) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            using var p = Process.Start(psi)!;
            // The output callbacks come on other threads; this collection hands their lines over
            // to the waiting parent.
            var lines = new System.Collections.Concurrent.BlockingCollection<string>();
            p.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); };
            // Errors are read and dropped, so that the child cannot stall on a full pipe.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            string? Line(string start, double seconds)
            {
                // Lines with another start are thrown away while waiting, and the limit covers the
                // whole wait: with 10 s allowed and 4 s gone, the next take waits at most 6 s. The
                // floor of 0.01 keeps that time from going negative, which TryTake rejects.
                var sw = Stopwatch.StartNew();
                while (sw.Elapsed.TotalSeconds < seconds)
                    if (lines.TryTake(out var l, TimeSpan.FromSeconds(Math.Max(0.01, seconds - sw.Elapsed.TotalSeconds))) && l.StartsWith(start, StringComparison.Ordinal)) return l;
                return null;
            }
            (int Downs, int Ups, int Keys, int Blasts, int Frames, int Busy) Count()
            {
                p.StandardInput.WriteLine("count");
                p.StandardInput.Flush();
                // Field 0 is the word "heard", so the numbers start at 1. With no answer in 10 s
                // the exception leaves InputFigures altogether, after the finally below has ended
                // the child.
                var f = (Line("heard ", 10) ?? throw new IOException("the input window stopped answering")).Split(' ');
                return (int.Parse(f[1], Inv), int.Parse(f[2], Inv), int.Parse(f[3], Inv), int.Parse(f[4], Inv), int.Parse(f[5], Inv), int.Parse(f[6], Inv));
            }
            try
            {
                var ready = Line("ready ", 120);
                // The search goes by exact title, so this text has to match the title of the
                // game's window.
                var win = ready != null ? x.FindWindow("Quillaby", TimeSpan.FromSeconds(10)) : IntPtr.Zero;
                if (ready == null || win == IntPtr.Zero)
                {
                    notes.Add($"input: the window on the {page} never came ready");
                    // The finally still runs on this path and ends the child; the page adds
                    // nothing to the sent or seen totals.
                    continue;
                }
                var f = ready.Split(' ').Skip(1).Select(v => int.Parse(v, Inv)).ToArray();
                var (bx, by, sx, sy) = (f[0], f[1], f[2], f[3]);
                if (level == 0)
                {
                    // The press on Settings dims it in the first picture that has seen it. Each trial after the
                    // menu has been left alone long enough to slow to its calm rate, as a player's first click.
                    for (int k = 0; k < LatencyTrials; k++)
                    {
                        Thread.Sleep((int)(WindowHost.CalmAfter.TotalMilliseconds + 300));
                        x.Move(win, bx, by);
                        // Any change that the pointer's arrival makes to the picture gets time to
                        // show before the baseline is read.
                        Thread.Sleep(100);
                        double? ms = x.PressUntilChanged(win, bx, by, TimeSpan.FromSeconds(2));
                        // A press with no change within 2 s is left out, not entered as 2000 ms;
                        // the figure's note tells how many of the trials counted.
                        if (ms is { } v) latency.Add(v);
                        // PressUntilChanged only presses, so the release is due here whether or
                        // not a change was seen.
                        x.Button(false);
                        // the settings window it opened closes again at Esc, held as a hand holds it
                        Thread.Sleep(700);
                        x.Key(XProbe.Escape, true);
                        Thread.Sleep(80);
                        x.Key(XProbe.Escape, false);
                        Thread.Sleep(700);
                    }
                }
                x.Move(win, sx, sy);
                Thread.Sleep(300);
                // The child's counters run from its start, so the clicks and Esc keys of the
                // latency trials are taken out by subtraction.
                var before = Count();
                int pageSent = 0;
                foreach (int hold in TapHoldsMs)
                    for (int k = 0; k < TapsPerHold; k++)
                    {
                        x.Key(XProbe.Right, true);
                        if (hold > 0) Thread.Sleep(hold);
                        x.Key(XProbe.Right, false);
                        Thread.Sleep(40);
                        x.Button(true);
                        if (hold > 0) Thread.Sleep(hold);
                        x.Button(false);
                        Thread.Sleep(40);
                        // One key and one click per round: 4 holds of 10 rounds make 80 taps a
                        // page.
                        pageSent += 2;
                    }
                // Events still on their way get a second to arrive before the second count.
                Thread.Sleep(1000);
                var after = Count();
                // a click counts when both its press and its release arrived
                int pageSeen = Math.Min(after.Downs - before.Downs, after.Ups - before.Ups) + (after.Keys - before.Keys);
                sent += pageSent;
                // Capped so that surplus events on one page cannot hide losses on another: 83
                // heard of 80 adds 80. With 40 presses, 38 releases and 39 keys, the page adds 38
                // + 39 = 77.
                seen += Math.Min(pageSeen, pageSent);
                // With 570 busy frames out of 600 this reads 95 %. The floor of 1 avoids a
                // division by zero when no frame passed.
                byPage.Add($"{page} {pageSeen} of {pageSent}" + (level < 0 ? $" ({after.Blasts - before.Blasts} blasts set off meanwhile, the board moving in {100.0 * (after.Busy - before.Busy) / Math.Max(1, after.Frames - before.Frames):0} % of its frames)" : ""));
            }
            finally
            {
                if (!p.HasExited)
                {
                    // The child has no quit command, so it is killed; it may also exit by itself
                    // between the check and this call, which the catch allows for.
                    try { p.Kill(); } catch (InvalidOperationException) { }
                    p.WaitForExit(5000);
                }
            }
        }
        if (latency.Count > 0)
        {
            double median = Percentile(latency.ToArray(), 0.5), p99 = Percentile(latency.ToArray(), 0.99);
            figures.Add(new Figure("input.click_to_frame_ms", "click to the first picture that shows it, median", "ms", median, null, null, "", null,
                $"{latency.Count} of {LatencyTrials} presses on the menu's Settings after {WindowHost.CalmAfter.TotalSeconds:0} s left alone, sent through XTest, the window's pixels read back until the button dimmed"));
            figures.Add(new Figure("input.click_to_frame_p99_ms", "click to the first picture that shows it, 99th percentile", "ms", p99, null, null, "", null));
        }
        else notes.Add("input: no press on the menu was seen to change the picture");
        if (sent > 0)
        {
            double pct = seen * 100.0 / sent;
            figures.Add(new Figure("input.taps_seen_pct", "short taps that reach the game", "%", pct, null, null, "", null,
                $"keys (Right) and clicks through XTest held {string.Join(", ", TapHoldsMs)} ms, {TapsPerHold} each: {string.Join("; ", byPage)}"));
        }
    }

    /// <summary>The X server as a player's devices reach it: events through the XTest extension and the
    /// window's pixels read back (Linux, X11).</summary>
    private sealed class XProbe : IDisposable
    {
        /// <summary>
        /// X keysyms, which name a key by meaning. Key turns them into the server's own keycodes.
        /// </summary>
        public const ulong Right = 0xff53, Escape = 0xff1b;
        private IntPtr _d;

        private XProbe(IntPtr d) => _d = d;

        public static XProbe? Open(string display)
        {
            // Null stands for every expected way the probe can be unavailable: another system, no
            // display, no test extension, or a missing library. The caller then writes a note
            // instead of failing.
            if (!OperatingSystem.IsLinux()) return null;
            try
            {
                var d = XOpenDisplay(display);
                if (d == IntPtr.Zero) return null;
                if (!XTestQueryExtension(d, out _, out _, out _, out _))
                {
                    _ = XCloseDisplay(d);
                    return null;
                }
                return new XProbe(d);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        }

        /// <summary>The mapped window of that name, searched from the root down.</summary>
        public IntPtr FindWindow(string name, TimeSpan within)
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < within)
            {
                // Repeated every 100 ms, since the window may not be there yet at the first
                // search.
                if (Find(XDefaultRootWindow(_d), name, 0) is var w && w != IntPtr.Zero) return w;
                Thread.Sleep(100);
            }
            return IntPtr.Zero;
        }

        private IntPtr Find(IntPtr w, string name, int depth)
        {
            // Depth first, the window itself before its children. The root is depth 0, and names
            // are checked down to depth 4, because a window manager may wrap the game's window in
            // frames of its own.
            if (XFetchName(_d, w, out var p) != 0 && p != IntPtr.Zero)
            {
                string? n = Marshal.PtrToStringAnsi(p);
                // Xlib leaves this string to the caller to free; the managed copy is already made.
                _ = XFree(p);
                if (n == name) return w;
            }
            if (depth > 3 || XQueryTree(_d, w, out _, out _, out var kids, out uint count) == 0) return IntPtr.Zero;
            try
            {
                for (int i = 0; i < count; i++)
                {
                    // The list holds ids of pointer size, so on 64 bits the third child is read at
                    // byte 16.
                    var k = Marshal.ReadIntPtr(kids, i * IntPtr.Size);
                    if (Find(k, name, depth + 1) is var found && found != IntPtr.Zero) return found;
                }
            }
            finally { if (kids != IntPtr.Zero) _ = XFree(kids); }
            return IntPtr.Zero;
        }

        public void Move(IntPtr win, int x, int y)
        {
            // The test extension moves the pointer in root coordinates: with the window at (100,
            // 50), the point (412, 300) becomes (512, 350).
            _ = XTranslateCoordinates(_d, win, XDefaultRootWindow(_d), x, y, out int rx, out int ry, out _);
            _ = XTestFakeMotionEvent(_d, -1, rx, ry, 0);
            _ = XFlush(_d);
        }

        public void Button(bool press)
        {
            _ = XTestFakeButtonEvent(_d, 1, press, 0);
            // Xlib buffers requests; without the flush, the event could wait in this process while
            // the caller sleeps through the hold.
            _ = XFlush(_d);
        }

        public void Key(ulong keysym, bool press)
        {
            _ = XTestFakeKeyEvent(_d, XKeysymToKeycode(_d, new UIntPtr(keysym)), press, 0);
            _ = XFlush(_d);
        }

        /// <summary>Presses the button and reads the window's pixels about (x, y) until they change; the
        /// milliseconds from the press to the changed picture, or null when none came in time.</summary>
        public double? PressUntilChanged(IntPtr win, int x, int y, TimeSpan within)
        {
            const int half = 6;
            // The baseline must be read before the press. The square is 12 by 12 pixels, from x -
            // 6 to x + 5, and has to lie inside the window, or XGetImage raises an X error.
            long before = Sum(win, x - half, y - half, 2 * half, 2 * half);
            var sw = Stopwatch.StartNew();
            Button(true);
            // Waits until the server has handled the press. The clock already runs, so this round
            // trip and the reading of the picture are part of the result.
            _ = XSync(_d, false);
            while (sw.Elapsed < within)
            {
                if (Sum(win, x - half, y - half, 2 * half, 2 * half) != before) return sw.Elapsed.TotalMilliseconds;
                Thread.SpinWait(200);
            }
            return null;
        }

        private long Sum(IntPtr win, int x, int y, int w, int h)
        {
            // All planes, in format 2 (ZPixmap), which gives whole pixel values.
            var img = XGetImage(_d, win, x, y, (uint)w, (uint)h, ~0UL, 2);
            if (img == IntPtr.Zero) return -1;
            try
            {
                // 16 and 44 are the offsets of data and bytes_per_line in Xlib's XImage struct as
                // laid out on 64-bit Linux.
                var data = Marshal.ReadIntPtr(img, 16);
                int bpl = Marshal.ReadInt32(img, 44);
                long s = 0;
                // An order-sensitive hash, not a plain sum: bytes 1, 2 give 33 and 2, 1 give 63.
                // It reads four bytes per pixel, 48 a row for a width of 12, and steps by bpl
                // because rows may be padded.
                for (int r = 0; r < h; r++)
                    for (int c = 0; c < w * 4; c++) s = s * 31 + Marshal.ReadByte(data, r * bpl + c);
                return s;
            }
            finally
            {
                // the image's pixels and the image itself, as its own destroy function frees them
                var data = Marshal.ReadIntPtr(img, 16);
                // The pixels go first, since their address is stored in the image struct freed
                // next.
                if (data != IntPtr.Zero) _ = XFree(data);
                _ = XFree(img);
            }
        }

        public void Dispose()
        {
            if (_d == IntPtr.Zero) return;
            _ = XCloseDisplay(_d);
            // Zeroed so that a second Dispose does not close the connection again.
            _d = IntPtr.Zero;
        }

        private const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";
        [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)] private static extern IntPtr XOpenDisplay(string name);
        [DllImport(X11)] private static extern int XCloseDisplay(IntPtr d);
        [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr d);
        [DllImport(X11)] private static extern int XFlush(IntPtr d);
        [DllImport(X11)] private static extern int XSync(IntPtr d, bool discard);
        [DllImport(X11)] private static extern int XFree(IntPtr p);
        [DllImport(X11)] private static extern int XFetchName(IntPtr d, IntPtr w, out IntPtr name);
        [DllImport(X11)] private static extern int XQueryTree(IntPtr d, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
        [DllImport(X11)] private static extern bool XTranslateCoordinates(IntPtr d, IntPtr src, IntPtr dst, int x, int y, out int dx, out int dy, out IntPtr child);
        [DllImport(X11)] private static extern byte XKeysymToKeycode(IntPtr d, UIntPtr keysym);
        /// <summary>
        /// C's unsigned long is 8 bytes on 64-bit Linux, hence ulong for the plane mask here and
        /// for the delays below.
        /// </summary>
        [DllImport(X11)] private static extern IntPtr XGetImage(IntPtr d, IntPtr w, int x, int y, uint width, uint height, ulong planes, int format);
        [DllImport(Xtst)] private static extern bool XTestQueryExtension(IntPtr d, out int ev, out int err, out int major, out int minor);
        [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(IntPtr d, uint button, bool press, ulong delay);
        [DllImport(Xtst)] private static extern int XTestFakeKeyEvent(IntPtr d, uint keycode, bool press, ulong delay);
        [DllImport(Xtst)] private static extern int XTestFakeMotionEvent(IntPtr d, int screen, int x, int y, ulong delay);
    }
}
