using Quillaby.Cli;
using SkiaSharp;
using Xunit.Abstractions;

namespace Quillaby.Tests.Look;

/// <summary>Wide windows are filled: every page and window, rendered in the real window at 1280 x 800,
/// 1920 x 1080 and 2560 x 1080, has under 3 % of its columns in one flat colour (bars would be). And they
/// can be read: no word or digit the window draws there has letters under 12 pixels tall.</summary>
public class WideWindowTests(ITestOutputHelper output)
{
    public const double MostFlat = 0.03;
    /// <summary>The least height of a text's tallest letter, or of a digit's face, in window pixels.</summary>
    public const float LeastLetters = 12;

    [WindowFact]
    public void Every_page_fills_wide_windows_to_their_edges()
    {
        string work = Path.Combine(Path.GetTempPath(), "quillaby-wide-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var shares = new System.Collections.Concurrent.ConcurrentDictionary<string, double>();
        var texts = new System.Collections.Concurrent.ConcurrentDictionary<string, List<TextSize>>();
        try
        {
            using var display = VirtualDisplay.Start();
            Parallel.ForEach(Pictures.Wide.ToList(), new ParallelOptions { MaxDegreeOfParallelism = 4 }, shot =>
            {
                string sizes = Path.Combine(work, shot.Name + ".texts");
                using var picture = SKBitmap.Decode(Pictures.Take(shot, display.Name, work, sizes));
                Assert.Equal((shot.Width, shot.Height), (picture.Width, picture.Height));
                shares[shot.Name] = FlatColumns.Share(picture);
                texts[shot.Name] = TextSize.Read(sizes);
            });
        }
        finally
        {
            try { Directory.Delete(work, true); }
            catch (IOException) { }
        }
        foreach (var (name, share) in shares.OrderBy(s => s.Key, StringComparer.Ordinal))
            output.WriteLine(FormattableString.Invariant($"{name}: {share * 100:0.0}% flat columns"));
        foreach (var (name, list) in texts.OrderBy(s => s.Key, StringComparer.Ordinal))
            if (list.Count > 0)
            {
                var least = list.MinBy(t => t.Letters)!;
                output.WriteLine(FormattableString.Invariant($"{name}: {list.Count} texts and digits, the smallest {least.What} with letters {least.Letters:0.0} px tall"));
            }
        Assert.Equal(Pictures.Wide.Count(), shares.Count);
        Assert.All(shares, s => Assert.True(s.Value < MostFlat, FormattableString.Invariant($"{s.Key}: {s.Value * 100:0.0}% of its columns are one flat colour")));
        Assert.All(texts, s =>
        {
            // every view has words or numbers on it: an empty list would mean nothing was measured
            Assert.True(s.Value.Count > 0, s.Key + ": no text was drawn");
            var small = s.Value.Where(t => t.Letters < LeastLetters).Select(t => FormattableString.Invariant($"{t.What} at {t.Where}: {t.Letters:0.0} px")).Distinct().ToList();
            Assert.True(small.Count == 0, s.Key + ": letters under 12 px tall:\n" + string.Join("\n", small));
        });
    }
}

/// <summary>One text or digit the window drew: its letters' height in pixels, the size it was drawn at,
/// where, and what it says (as the window's --text-sizes writes them).</summary>
internal sealed record TextSize(float Letters, float Size, string Where, string What)
{
    public static List<TextSize> Read(string path) =>
        File.ReadAllLines(path).Where(l => l.Length > 0).Select(Parse).ToList();

    public static TextSize Parse(string line)
    {
        var f = line.Split('\t', 4);
        if (f.Length != 4) throw new FormatException("not a line of text sizes: " + line);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return new TextSize(float.Parse(f[0], inv), float.Parse(f[1], inv), f[2], f[3]);
    }
}

/// <summary>The measure itself: bars count, a gradient or a picture does not.</summary>
public class FlatColumnsTests
{
    [Theory]
    [InlineData(0, 0.0)]     // a vertical gradient across the whole width
    [InlineData(25, 0.5)]    // black bars of a quarter each side
    [InlineData(50, 1.0)]    // nothing but bars
    public void Bars_are_counted_and_a_gradient_is_not(int barPercent, double expected)
    {
        using var bmp = new SKBitmap(100, 40);
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 100; x++)
            {
                bool bar = x < barPercent || x >= 100 - barPercent;
                bmp.SetPixel(x, y, bar ? new SKColor(8, 4, 20) : new SKColor((byte)(20 + y * 4), 10, (byte)(60 + y * 3)));
            }
        Assert.Equal(expected, FlatColumns.Share(bmp), 3);
    }
}
