using SkiaSharp;

namespace Quillaby.Cli;

/// <summary>Says whether a screenshot shows something: enough distinct colours and no single colour everywhere.</summary>
public static class ShotCheck
{
    public static int Run(string path)
    {
        using var bmp = SKBitmap.Decode(path);
        if (bmp == null)
        {
            Console.Error.WriteLine($"shotcheck: {Path.GetFileName(path)} is not a readable PNG");
            return 1;
        }
        var counts = new Dictionary<uint, int>();
        int samples = 0;
        for (int y = 0; y < bmp.Height; y += 4)
            for (int x = 0; x < bmp.Width; x += 4)
            {
                var c = bmp.GetPixel(x, y);
                // Five bits per channel are kept, so near shades share one bucket: red 200 to 207
                // all become 25.
                uint key = (uint)(c.Red >> 3) << 10 | (uint)(c.Green >> 3) << 5 | (uint)(c.Blue >> 3);
                counts[key] = counts.GetValueOrDefault(key) + 1;
                samples++;
            }
        int top = counts.Values.Max();
        bool ok = counts.Count >= 64 && top < samples * 0.6;
        Console.Out.WriteLine($"shotcheck: {bmp.Width}x{bmp.Height}, {counts.Count} colours, largest share {top * 100 / samples}% -> {(ok ? "ok" : "blank")}");
        return ok ? 0 : 1;
    }
}

/// <summary>How much of a screenshot is bars: the share of its columns that are one flat colour from top to
/// bottom (every pixel within <see cref="Tolerance"/> of the column's top pixel in each channel).</summary>
public static class FlatColumns
{
    public const int Tolerance = 2;

    public static double Share(SKBitmap bmp)
    {
        if (bmp.Width == 0 || bmp.Height == 0) return 0;
        int flat = 0;
        for (int x = 0; x < bmp.Width; x++)
        {
            var top = bmp.GetPixel(x, 0);
            bool same = true;
            for (int y = 1; y < bmp.Height && same; y++)
            {
                var c = bmp.GetPixel(x, y);
                same = Math.Abs(c.Red - top.Red) <= Tolerance && Math.Abs(c.Green - top.Green) <= Tolerance && Math.Abs(c.Blue - top.Blue) <= Tolerance;
            }
            if (same) flat++;
        }
        return flat / (double)bmp.Width;
    }

    /// <summary>"flatcolumns FILE...": one line per picture, then the largest share; exit 1 when a picture cannot be read.</summary>
    public static int Run(IReadOnlyList<string> paths)
    {
        double worst = 0;
        foreach (var path in paths)
        {
            using var bmp = SKBitmap.Decode(path);
            if (bmp == null)
            {
                Console.Error.WriteLine($"flatcolumns: {Path.GetFileName(path)} is not a readable PNG");
                return 1;
            }
            double s = Share(bmp);
            worst = Math.Max(worst, s);
            Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{Path.GetFileName(path)}: {bmp.Width}x{bmp.Height}, {s * 100:0.0}% of columns one flat colour"));
        }
        Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"largest: {worst * 100:0.0}%"));
        return 0;
    }
}
