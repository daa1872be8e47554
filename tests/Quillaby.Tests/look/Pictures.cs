using System.Diagnostics;
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Quillaby.Tests.Look;

/// <summary>One picture of the game's window: a page or window reached by fixed steps from a fixed seed
/// and a made-up saved progress, at a window size.</summary>
internal sealed record Shot(string View, int Width, int Height, int Frames, string[] Args, int[]? Stars = null)
{
    public string Name => $"{View}-{Width}x{Height}";
}

/// <summary>The reference pictures: which there are, how they are made in a real window on a virtual X
/// display, and how a new picture is held against its reference.</summary>
internal static class Pictures
{
    /// <summary>Set to 1, the reference pictures are made again instead of compared.</summary>
    public const string RemakeVariable = "QUILLABY_REMAKE_REFERENCES";

    public static readonly (int W, int H)[] Sizes = { (480, 800), (960, 600), (420, 900), (1280, 800), (1920, 1080) };

    /// <summary>Wide windows, whose pictures must fill them edge to edge.</summary>
    public static readonly (int W, int H)[] WideSizes = { (1280, 800), (1920, 1080), (2560, 1080) };

    private static readonly int[] FiveWon = { 3, 2, 3, 1, 2 };
    private static readonly int[] AllButLastWon = Enumerable.Range(0, 55).Select(k => 1 + k % 3).ToArray();

    /// <summary>Each view: its frames, its command line and the progress it starts from.</summary>
    private static readonly (string View, int Frames, string[] Args, int[]? Stars)[] Views =
    {
        ("menu", 120, Array.Empty<string>(), FiveWon),
        ("map-first", 150, new[] { "--script", "30:map" }, FiveWon),
        ("map-last", 150, new[] { "--script", "30:map" }, AllButLastWon),
        ("level9", 240, new[] { "--level", "9" }, null),
        ("tip", 200, new[] { "--level", "1" }, null),
        ("pause", 330, new[] { "--level", "9", "--script", "250:Escape" }, null),
        ("win", 900, new[] { "--level", "9", "--script", "250:win=30000" }, null),
        ("loss", 520, new[] { "--level", "9", "--script", "250:lose" }, null),
    };

    public static IEnumerable<Shot> All =>
        from s in Sizes from v in Views select new Shot(v.View, s.W, s.H, v.Frames, v.Args, v.Stars);

    /// <summary>Every view at every wide size.</summary>
    public static IEnumerable<Shot> Wide =>
        from s in WideSizes from v in Views select new Shot(v.View, s.W, s.H, v.Frames, v.Args, v.Stars);

    /// <summary>The repository's folder of reference pictures (found from the test's output upwards).</summary>
    public static string ReferenceDir
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Quillaby.sln")))
                    return Path.Combine(d.FullName, "tests", "Quillaby.Tests", "look", "references");
            throw new DirectoryNotFoundException("the repository (Quillaby.sln) is not above the test's output");
        }
    }

    /// <summary>Runs the game's window for the shot on the display and returns the picture it saved; with
    /// <paramref name="textSizes"/>, the sizes of that frame's texts are written there as well.</summary>
    public static string Take(Shot shot, string display, string workDir, string? textSizes = null)
    {
        string data = Path.Combine(workDir, shot.Name + "-data");
        Directory.CreateDirectory(data);
        if (shot.Stars != null) WriteProgress(Path.Combine(data, "progress.json"), shot.Stars);
        string png = Path.Combine(workDir, shot.Name + ".png");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quillaby.dll"));
        foreach (var a in new[] { "--data-dir", data, "--mute", "--seed", "3", "--size", $"{shot.Width}x{shot.Height}" }
                     .Concat(shot.Args).Concat(new[] { "--screenshot", png, "--frames", shot.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture) })
                     .Concat(textSizes != null ? new[] { "--text-sizes", textSizes } : Array.Empty<string>()))
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outText = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new TimeoutException($"{shot.Name}: the window did not finish in 2 minutes");
        }
        if (p.ExitCode != 0 || !File.Exists(png))
            throw new InvalidOperationException($"{shot.Name}: the window ended with code {p.ExitCode}: {outText.Result}{err.Result}");
        return png;
    }

    private static void WriteProgress(string path, int[] stars)
    {
        var all = Enumerable.Range(0, 56).Select(k => k < stars.Length ? stars[k] : 0).ToArray();
        var o = new JsonObject
        {
            ["levelStarString"] = string.Join("|", all),
            ["levelScoreString"] = string.Join("|", all.Select(s => s == 0 ? 0 : 1500 * s + 200)),
        };
        File.WriteAllText(path, o.ToJsonString());
    }

    // ---- comparing ----

    /// <summary>A channel may differ by this much (the renderer's rounding, filtering at a slightly other
    /// spot) and the pixel still counts as the same.</summary>
    public const int ChannelTolerance = 40;
    /// <summary>Pixels beyond the tolerance allowed in a whole picture: a few stray ones pass, a piece moved
    /// by a couple of pixels or one missing does not (even a small digit changes over a hundred).</summary>
    public const int StrayPixels = 40;

    public readonly record struct Difference(bool SameSize, int Off, int Largest, string Where)
    {
        public bool Passes => SameSize && Off <= StrayPixels;
    }

    public static Difference Compare(SKBitmap reference, SKBitmap picture, SKBitmap? diff = null)
    {
        if (reference.Width != picture.Width || reference.Height != picture.Height)
            return new Difference(false, reference.Width * reference.Height, 255, $"{picture.Width}x{picture.Height} instead of {reference.Width}x{reference.Height}");
        int off = 0, largest = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < reference.Height; y++)
            for (int x = 0; x < reference.Width; x++)
            {
                var a = reference.GetPixel(x, y);
                var b = picture.GetPixel(x, y);
                int d = Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));
                largest = Math.Max(largest, d);
                bool bad = d > ChannelTolerance;
                if (bad)
                {
                    off++;
                    (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
                }
                // the difference picture: the reference dimmed, what is off in red
                diff?.SetPixel(x, y, bad ? new SKColor(255, 0, 0) : new SKColor((byte)(a.Red / 4 + d), (byte)(a.Green / 4), (byte)(a.Blue / 4)));
            }
        return new Difference(true, off, largest, off == 0 ? "" : $"within x {x0}-{x1}, y {y0}-{y1}");
    }

    /// <summary>Light lines broken into pieces: along a row (or a column), light runs of at least
    /// <paramref name="piece"/> pixels parted by gaps of one or two pixels, three times or more. That is
    /// the look of a border drawn in pieces that do not meet; the game has no such line on purpose.</summary>
    public static List<string> Seams(SKBitmap b, int piece = 12)
    {
        var found = new List<string>();
        bool Light(SKColor c) => c.Blue >= 200 && c.Red >= 130 && c.Green >= 110 && c.Blue >= c.Green;
        void Scan(int lines, int length, Func<int, int, SKColor> at, string what)
        {
            for (int line = 0; line < lines; line++)
            {
                int breaks = 0, run = 0, gap = 0, lastRun = 0;
                for (int k = 0; k <= length; k++)
                {
                    bool light = k < length && Light(at(line, k));
                    if (light)
                    {
                        if (gap is >= 1 and <= 2 && lastRun >= piece) breaks++;
                        gap = 0;
                        run++;
                    }
                    else
                    {
                        if (run > 0) { lastRun = run; run = 0; if (lastRun < piece) breaks = Math.Max(0, breaks); }
                        gap++;
                        if (gap > 2) { if (breaks >= 3) break; breaks = 0; lastRun = 0; }
                    }
                }
                if (breaks >= 3) found.Add($"{what} {line}: a light line broken {breaks} times");
            }
        }
        Scan(b.Height, b.Width, (y, x) => b.GetPixel(x, y), "row");
        Scan(b.Width, b.Height, (x, y) => b.GetPixel(x, y), "column");
        return found;
    }

    public static void Save(SKBitmap bitmap, string path)
    {
        using var f = File.Create(path);
        bitmap.Encode(f, SKEncodedImageFormat.Png, 100);
    }
}

/// <summary>A virtual X display of our own for the test's windows, on a free display number.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;
    public string Name { get; }

    private VirtualDisplay(Process server, string name) { _server = server; Name = name; }

    /// <summary>Why no display can be had here, or null when one can.</summary>
    public static string? Missing =>
        Find("Xvfb") == null ? "no X server can be started here: Xvfb is not installed (apt-get install xvfb)" : null;

    public static VirtualDisplay Start()
    {
        string xvfb = Find("Xvfb") ?? throw new InvalidOperationException(Missing);
        // Another test run may take a number at the same time: the server then fails and the next is tried.
        int first = 100 + Environment.ProcessId % 300;
        for (int n = first; n < first + 40; n++)
        {
            if (XDisplays.Taken(n)) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ":" + n, "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEndAsync();
            for (int k = 0; k < 50 && !p.HasExited; k++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) return new VirtualDisplay(p, ":" + n);
                Thread.Sleep(100);
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("no free X display number could be taken");
    }

    private static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited) { _server.Kill(); _server.WaitForExit(5000); }
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
        XDisplays.Release(int.Parse(Name.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>A fact that needs an X server: skipped, saying why, where none can be started.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the window pictures are made under Xvfb on Linux";
        else if (VirtualDisplay.Missing is { } why) Skip = why;
    }
}
