using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Quillaby.Tests.Window;

/// <summary>A test that needs a real X display: skipped, saying why, only where no X server can be started
/// (no Xvfb on the machine).</summary>
public sealed class XFactAttribute : FactAttribute
{
    public XFactAttribute()
    {
        if (XServer.Missing() is { } why) Skip = why;
    }
}

/// <summary>A table of cases that need a real X display, skipped as <see cref="XFactAttribute"/> is.</summary>
public sealed class XTheoryAttribute : TheoryAttribute
{
    public XTheoryAttribute()
    {
        if (XServer.Missing() is { } why) Skip = why;
    }
}

/// <summary>An Xvfb server of the test's own, on a free display number, with the openbox window manager on it,
/// and the game's program started on it. Everything it starts it stops.</summary>
public sealed class XServer : IDisposable
{
    private readonly Process _xvfb;
    private readonly Process? _wm;
    private readonly List<Process> _started = new();
    private readonly string _config = Directory.CreateTempSubdirectory("quillaby-x-config-").FullName;
    /// <summary>The settings folder of the games this server starts.</summary>
    public string ConfigDir => _config;

    public string Display { get; }

    public static string? Missing() =>
        OperatingSystem.IsLinux() && OnPath("Xvfb") != null ? null
            : "no X server can be started here: install Xvfb (apt-get install xvfb xauth xdotool openbox) to run the real-window tests";

    /// <param name="screen">the screen's size and depth: a window as wide as the default screen gets its frame's width taken off.</param>
    public XServer(string screen = "1280x1024x24")
    {
        foreach (var tool in new[] { "xdotool", "openbox" })
            if (OnPath(tool) == null) throw new InvalidOperationException($"{tool} is missing: the real-window tests need it (apt-get install xdotool openbox)");
        for (int n = 150; n < 250; n++)
        {
            if (XDisplays.Taken(n)) continue;
            var p = Start("Xvfb", new[] { ":" + n.ToString(CultureInfo.InvariantCulture), "-screen", "0", screen, "-nolisten", "tcp" }, null);
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < 10000 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                Stop(p);
                continue;
            }
            _xvfb = p;
            Display = ":" + n.ToString(CultureInfo.InvariantCulture);
            _wm = Start("openbox", Array.Empty<string>(), Display);
            // the window manager is up once it has claimed the screen
            var wait = Stopwatch.StartNew();
            while (wait.ElapsedMilliseconds < 10000 && !Run("xprop", "-root", "_NET_SUPPORTING_WM_CHECK").Out.Contains("window id", StringComparison.Ordinal)) Thread.Sleep(50);
            return;
        }
        throw new InvalidOperationException("Xvfb would not start on any display from :150 to :249");
    }

    private static Process Start(string exe, IEnumerable<string> args, string? display)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>The game's own program on this display, its output kept; its settings (window size and place)
    /// live in a folder of the test's, so no earlier run moves its window.</summary>
    public GameProcess Game(params string[] args) => Game(args.Concat(new[] { "--config-dir", _config }).ToArray(), separateErr: false);

    public GameProcess Game(string[] args, bool separateErr, bool defaultSigint = false)
    {
        string game = typeof(Quillaby.Cli.Program).Assembly.Location;
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (defaultSigint && SigintIgnored())
        {
            // Tests started in the background (nohup, "&" in a script) pass on an ignored SIGINT, and a program
            // that finds SIGINT ignored rightly leaves it so; env execs the game with it back to its default.
            psi.FileName = "env";
            psi.ArgumentList.Add("--default-signal=INT");
            psi.ArgumentList.Add(dotnet);
        }
        psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        var g = new GameProcess(Process.Start(psi)!, separateErr);
        _started.Add(g.Process);
        return g;
    }

    /// <summary>Whether this process was started with SIGINT ignored (its children inherit that).</summary>
    public static bool SigintIgnored()
    {
        if (!OperatingSystem.IsLinux()) return false;
        string? line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & 0x2) != 0;
    }

    /// <summary>A tool (xdotool, xprop, xwininfo) on this display; its exit code and output.</summary>
    public (int Code, string Out) Run(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30000)) { p.Kill(); p.WaitForExit(); }
        return (p.ExitCode, o.Result + e.Result);
    }

    public string XDoTool(params string[] args)
    {
        var (code, output) = Run("xdotool", args);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)} failed ({code}): {output}");
        return output;
    }

    /// <summary>The game's window, once it is mapped; its client area's top-left on the screen and its frame.</summary>
    public (string Id, int X, int Y, int W, int H) Window(TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            var (code, ids) = Run("xdotool", "search", "--onlyvisible", "--name", "^Quillaby$");
            var id = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault(l => l.All(char.IsDigit));
            if (code == 0 && id != null)
            {
                var info = Run("xwininfo", "-id", id).Out;
                int Field(string name) => int.Parse(info.Split('\n').First(l => l.Trim().StartsWith(name, StringComparison.Ordinal)).Split(':')[1].Trim(), CultureInfo.InvariantCulture);
                return (id, Field("Absolute upper-left X"), Field("Absolute upper-left Y"), Field("Width"), Field("Height"));
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException("the game's window never showed");
    }

    /// <summary>A click on the close button of the window's frame, as the window manager draws it.</summary>
    public void CloseByFrame((string Id, int X, int Y, int W, int H) win)
    {
        // the window manager sets the frame's extents a moment after it maps the window: until then there is no frame to click
        int[]? e = null;
        for (var until = DateTime.UtcNow.AddSeconds(10); e == null; Thread.Sleep(100))
        {
            string extents = Run("xprop", "-id", win.Id, "_NET_FRAME_EXTENTS").Out;
            int eq = extents.IndexOf('=', StringComparison.Ordinal);
            var parts = eq < 0 ? [] : extents[(eq + 1)..].Split(',');
            if (parts.Length == 4) e = parts.Select(t => int.Parse(t.Trim(), CultureInfo.InvariantCulture)).ToArray();
            else if (DateTime.UtcNow > until) throw new TimeoutException($"the window manager never gave the window a frame ({extents.Trim()})");
        }
        XDoTool("mousemove", (win.X + win.W + e[1] - 10).ToString(CultureInfo.InvariantCulture), (win.Y - e[2] / 2).ToString(CultureInfo.InvariantCulture),
            "mousedown", "1", "sleep", "0.25", "mouseup", "1");
    }

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    public void Dispose()
    {
        foreach (var p in _started) Stop(p);
        if (_wm != null) Stop(_wm);
        Stop(_xvfb);
        XDisplays.Release(int.Parse(Display.AsSpan(1), CultureInfo.InvariantCulture));
        try { Directory.Delete(_config, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }
}

/// <summary>A running game, its output gathered as it comes.</summary>
public sealed class GameProcess
{
    private readonly StringBuilder _out = new(), _err = new();

    public GameProcess(Process p, bool separateErr = false)
    {
        Process = p;
        var err = separateErr ? _err : _out;
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_out) _out.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_out) err.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
    }

    public Process Process { get; }

    public string Output
    {
        get { lock (_out) return _out.ToString(); }
    }

    public string Errors
    {
        get { lock (_out) return _err.ToString(); }
    }

    /// <summary>Waits for the exit (and the last of its output); the exit code, or null when it did not come in time.</summary>
    public int? WaitExit(TimeSpan timeout)
    {
        if (!Process.WaitForExit((int)timeout.TotalMilliseconds)) return null;
        Process.WaitForExit();
        return Process.ExitCode;
    }
}
