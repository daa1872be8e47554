/*
 * Runs the game on an X server of its own and presses F11 twice, checking both the window's
 * geometry and the layout named in the game's log. Geometry is polled through Until and layout
 * through UntilLogged, since the game reacts in its own process and time. The position read after
 * the first move is what the second F11 must restore exactly. Closing the window comes last,
 * because the saved settings are read only once the game has exited.
 */
using System.Diagnostics;
using System.Globalization;
using Quillaby.Engine;
using Xunit.Abstractions;

namespace Quillaby.Tests.Window;

/// <summary>F11 in the real window under a window manager: full screen takes the monitor's own resolution and
/// the wide layout, and leaving it gives the window back its size and place.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class FullScreenTests(ITestOutputHelper log) : IDisposable
{
    private const int ScreenW = 2600, ScreenH = 1400;
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-full-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Polls every 100 ms and returns the first geometry that passes. The deadline is checked only
    /// between reads, and the last read is judged once more by the assert, so a change seen just at
    /// the deadline still counts.
    /// </summary>
    private static (string Id, int X, int Y, int W, int H) Until(XServer x, Func<(string Id, int X, int Y, int W, int H), bool> ok, string what, double seconds = 20)
    {
        var sw = Stopwatch.StartNew();
        var w = x.Window(TimeSpan.FromSeconds(seconds));
        while (!ok(w) && sw.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            Thread.Sleep(100);
            w = x.Window(TimeSpan.FromSeconds(seconds));
        }
        Assert.True(ok(w), $"{what}: the window is {w.W}x{w.H} at {w.X},{w.Y}");
        return w;
    }

    private string LogText(string data)
    {
        string path = Path.Combine(data, "quillaby.log");
        // The share flags let the log be read while the game still has it open for writing.
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(f).ReadToEnd();
    }

    /// <summary>
    /// Searches from character `after` of the whole log, so earlier lines cannot match. `after`
    /// must not exceed the log's length, or IndexOf throws.
    /// </summary>
    private void UntilLogged(string data, string line, int after, double seconds = 20)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            if (File.Exists(Path.Combine(data, "quillaby.log")) && LogText(data).IndexOf(line, after, StringComparison.Ordinal) >= 0) return;
            Thread.Sleep(100);
        }
        string text = File.Exists(Path.Combine(data, "quillaby.log")) ? LogText(data) : "(no log)";
        log.WriteLine(text);
        Assert.Fail($"the log never said \"{line}\" after its first {after} characters");
    }

    [XFact]
    public void F11_fills_the_monitor_with_the_wide_layout_and_leaving_it_restores_the_window()
    {
        using var x = new XServer(FormattableString.Invariant($"{ScreenW}x{ScreenH}x24"));
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var game = x.Game("--data-dir", data, "--seed", "3", "--mute", "--size", "600x800", "--level", "9");
        var win = x.Window(TimeSpan.FromSeconds(60));
        // At 901,420 a 600x800 window reaches 1501,1220, inside the 2600x1400 screen.
        x.XDoTool("windowmove", "--sync", win.Id, "901", "420");
        // where the window manager put it, once it stays there
        var placed = Until(x, w => w.X >= 901 && w.Y >= 420 && w.W == 600 && w.H == 800, "moved to 901,420");
        UntilLogged(data, "layout: tall for 600x800", 0, 60);

        int mark = LogText(data).Length;
        x.XDoTool("windowfocus", "--sync", win.Id);
        x.XDoTool("key", "F11");
        var full = Until(x, w => (w.X, w.Y, w.W, w.H) == (0, 0, ScreenW, ScreenH), "after F11");
        log.WriteLine($"window {placed.W}x{placed.H} at {placed.X},{placed.Y}, full screen {full.W}x{full.H} at {full.X},{full.Y}");
        // the game lays its pages out for the monitor's own size
        UntilLogged(data, FormattableString.Invariant($"layout: wide for {ScreenW}x{ScreenH}"), mark);

        // The mark is taken before the key press: the tall line sought below was already logged at
        // the start, and a search from 0 would find that one at once.
        mark = LogText(data).Length;
        x.XDoTool("windowfocus", "--sync", win.Id);
        x.XDoTool("key", "F11");
        var back = Until(x, w => (w.X, w.Y, w.W, w.H) == (placed.X, placed.Y, placed.W, placed.H), $"after the second F11 (was {placed.W}x{placed.H} at {placed.X},{placed.Y})");
        UntilLogged(data, "layout: tall for 600x800", mark);

        x.CloseByFrame(back);
        // A timeout gives no exit code, which also fails the comparison with 0.
        Assert.True(game.WaitExit(TimeSpan.FromSeconds(10)) == 0, "the game did not end cleanly:\n" + game.Output);
        // what is kept for the next start is the window, not the full screen
        var kept = DesktopSettings.Load(Path.Combine(x.ConfigDir, "settings.json"), new Log()).Window;
        Assert.NotNull(kept);
        Assert.Equal((600, 800, false), (kept.Value.Width, kept.Value.Height, kept.Value.Fullscreen));
    }
}
