/*
 * Decodes a screenshot, tallies the colours of every fourth pixel across and down, and turns the
 * spread of that tally into an exit code: 0 for a picture, 1 for a blank or undecodable one.
 */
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
