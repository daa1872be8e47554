using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Quillaby.Tests.Look;

/// <summary>The window keeps the quads at the bottom of a frame that stay as they were as one picture of the
/// screen. A frame laid over that picture must look as the same frame drawn quad by quad: at rest, in play
/// while tiles fall over a still floor, under a result window, and after the window was resized (the art
/// baked again, the picture made again at the new size).</summary>
public class StillLayerTests
{
    /// <summary>The one difference allowed: pixels along the edges of scaled pieces a step or two of 255 apart
    /// (the GL works a quad out from the other side in a picture than on the screen); seen: 31 pixels of a
    /// 480 x 800 level 1 step apart, 591 of a 600 x 700 one at most 2.</summary>
    public const int MostStep = 2;
    public const double MostSharePct = 0.5;

    [WindowTheory]
    [InlineData("level-at-rest", "--level 7", 300, true)]
    [InlineData("level-in-play", "--level 7 --script 1:auto", 420, true)]
    [InlineData("result-window", "--level 7 --script 150:win=5000", 400, true)]
    [InlineData("after-resize", "--level 9 --script 120:resize=600x700", 330, true)]
    [InlineData("menu", "", 200, false)]
    public void A_frame_over_the_still_layers_picture_looks_as_one_drawn_quad_by_quad(string name, string args, int frames, bool pictureUsed)
    {
        string work = Path.Combine(Path.GetTempPath(), "quillaby-still-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        using var display = VirtualDisplay.Start();
        try
        {
            var (kept, keptLog) = Shot(display.Name, work, name + "-kept", args, frames, stillLayers: true);
            var (plain, plainLog) = Shot(display.Name, work, name + "-plain", args, frames, stillLayers: false);
            using var a = SKBitmap.Decode(kept);
            using var b = SKBitmap.Decode(plain);
            Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
            int off = 0, largest = 0;
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                {
                    SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                    int d = Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue)));
                    if (d == 0) continue;
                    off++;
                    largest = Math.Max(largest, d);
                }
            Assert.True(largest <= MostStep, $"{name}: a pixel {largest} steps apart ({off} differ)");
            Assert.True(off * 100.0 / (a.Width * a.Height) <= MostSharePct, $"{name}: {off} pixels differ");
            // the check is only worth something where the picture was drawn; drawn quad by quad, none is made
            Assert.DoesNotMatch("still layers:", plainLog);
            var used = Regex.Match(keptLog, @"still layers: ([0-9]+) pictures made, ([0-9]+) frames laid over one");
            if (pictureUsed)
            {
                Assert.True(used.Success, $"{name}: no picture of the still layers was made");
                Assert.True(int.Parse(used.Groups[2].Value, CultureInfo.InvariantCulture) > 0, $"{name}: {used.Value}");
            }
        }
        finally
        {
            try { Directory.Delete(work, true); }
            catch (IOException) { }
        }
    }

    private static (string png, string log) Shot(string display, string work, string name, string args, int frames, bool stillLayers)
    {
        string data = Path.Combine(work, name + "-data"), config = Path.Combine(work, name + "-config");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(config);
        string png = Path.Combine(work, name + ".png");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quillaby.dll"));
        foreach (var a in new[] { "--data-dir", data, "--config-dir", config, "--mute", "--seed", "3", "--size", "480x800" }
                     .Concat(args.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                     .Concat(new[] { "--screenshot", png, "--frames", frames.ToString(CultureInfo.InvariantCulture) }))
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["QUILLABY_STILL_LAYERS"] = stillLayers ? "1" : "0";
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outText = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new TimeoutException($"{name}: the window did not finish in 2 minutes");
        }
        Assert.True(p.ExitCode == 0 && File.Exists(png), $"{name}: the window ended with code {p.ExitCode}: {outText.Result}{err.Result}");
        string log = Path.Combine(data, "quillaby.log");
        return (png, File.Exists(log) ? File.ReadAllText(log) : "");
    }
}

/// <summary>A theory that needs an X server: skipped, saying why, where none can be started.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the window pictures are made under Xvfb on Linux";
        else if (VirtualDisplay.Missing is { } why) Skip = why;
    }
}
