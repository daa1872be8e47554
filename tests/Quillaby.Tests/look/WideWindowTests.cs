using Quillaby.Cli;
using SkiaSharp;
using Xunit.Abstractions;

namespace Quillaby.Tests.Look;

/// <summary>Wide windows are filled: every page and window, rendered in the real window at 1280 x 800,
/// 1920 x 1080 and 2560 x 1080, has under 3 % of its columns in one flat colour (bars would be).</summary>
public class WideWindowTests(ITestOutputHelper output)
{
    public const double MostFlat = 0.03;

    [WindowFact]
    public void Every_page_fills_wide_windows_to_their_edges()
    {
        string work = Path.Combine(Path.GetTempPath(), "quillaby-wide-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var shares = new System.Collections.Concurrent.ConcurrentDictionary<string, double>();
        try
        {
            using var display = VirtualDisplay.Start();
            Parallel.ForEach(Pictures.Wide.ToList(), new ParallelOptions { MaxDegreeOfParallelism = 4 }, shot =>
            {
                using var picture = SKBitmap.Decode(Pictures.Take(shot, display.Name, work));
                Assert.Equal((shot.Width, shot.Height), (picture.Width, picture.Height));
                shares[shot.Name] = FlatColumns.Share(picture);
            });
        }
        finally
        {
            try { Directory.Delete(work, true); }
            catch (IOException) { }
        }
        foreach (var (name, share) in shares.OrderBy(s => s.Key, StringComparer.Ordinal))
            output.WriteLine(FormattableString.Invariant($"{name}: {share * 100:0.0}% flat columns"));
        Assert.Equal(Pictures.Wide.Count(), shares.Count);
        Assert.All(shares, s => Assert.True(s.Value < MostFlat, FormattableString.Invariant($"{s.Key}: {s.Value * 100:0.0}% of its columns are one flat colour")));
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
