using Quillaby.Engine;
using SkiaSharp;

namespace Quillaby.Art;

/// <summary>The keyboard focus rings, and the program's icon.</summary>
public sealed partial class ArtKit
{
    private static readonly SKColor FocusGold = Rgb(255, 227, 107);

    private static void AddFocusDrawers(Dictionary<string, Drawer> d)
    {
        d[ArtKeys.FocusRing] = (c, w, h) =>
        {
            using var ring = new SKPath();
            ring.AddCircle(w / 2, h / 2, w * Prefabs.FocusRingRadius);
            FocusStroke(c, ring, w);
        };
        d[ArtKeys.FocusBox] = (c, w, h) =>
        {
            // the plate it goes round is 0.7 tall with round ends: so is the ring's inner edge
            float inset = h * Prefabs.FocusBoxInset;
            using var ring = new SKPath();
            ring.AddRoundRect(new SKRect(inset, inset, w - inset, h - inset), (h - 2 * inset) / 2, (h - 2 * inset) / 2);
            FocusStroke(c, ring, h);
        };
    }

    /// <summary>A soft golden glow under a bright line with a white core, readable on violet and on gold.</summary>
    private static void FocusStroke(SKCanvas c, SKPath path, float unit)
    {
        StrokePath(c, path, Alpha(FocusGold, 0.7f), unit * 0.15f, unit * 0.04f);
        StrokePath(c, path, Rgb(60, 20, 90, 220), unit * 0.08f);
        StrokePath(c, path, FocusGold, unit * 0.058f);
        StrokePath(c, path, Alpha(White, 0.9f), unit * 0.018f);
    }

    /// <summary>The program's icon, <paramref name="size"/> pixels square: a glossy heart tile on a tile of
    /// night sky, as on the board.</summary>
    public static Picture Icon(int size)
    {
        if (size < 16 || size > 1024) throw new ArgumentOutOfRangeException(nameof(size), "icon size must be 16 to 1024 pixels");
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(bitmap))
        {
            c.Clear(SKColors.Transparent);
            // drawn on a 100 x 100 design square
            c.Scale(size / 100f, size / 100f);
            var plate = new SKRoundRect(new SKRect(4, 4, 96, 96), 20, 20);
            using (var shadow = NewPaint(Rgb(0, 0, 0, 110), 2.2f))
            {
                c.Save();
                c.Translate(0, 1.6f);
                c.DrawRoundRect(plate, shadow);
                c.Restore();
            }
            using (var sky = NewPaint(White))
            {
                sky.Shader = Linear(50, 4, 50, 96, [Rgb(98, 52, 178), Rgb(48, 18, 104), Rgb(22, 8, 56)], [0, 0.55f, 1]);
                c.DrawRoundRect(plate, sky);
            }
            Glow(c, 50, 52, 40, Rgb(255, 200, 255, 70), 0.2f);
            foreach (var (x, y, r) in new[] { (18f, 20f, 1.6f), (80f, 16f, 1.2f), (84f, 70f, 1.4f), (14f, 76f, 1.1f), (66f, 86f, 1f) })
                using (var star = NewPaint(Rgb(255, 250, 230, 220)))
                    c.DrawCircle(x, y, r, star);
            using (var rim = NewPaint(Rgb(255, 227, 107, 230)))
            {
                rim.Style = SKPaintStyle.Stroke;
                rim.StrokeWidth = 2.4f;
                c.DrawRoundRect(new SKRoundRect(new SKRect(5.2f, 5.2f, 94.8f, 94.8f), 19, 19), rim);
            }
            // the tile drawer works on the 52 px cell of the board
            c.Save();
            c.Translate(50 - 26 * 1.45f, 52 - 25.2f * 1.45f);
            c.Scale(1.45f);
            DrawTile(c, 7);
            c.Restore();
        }
        return new Picture("icon", size, size, ToStraightRgba(bitmap));
    }

    /// <summary>The icon as a PNG file (for the desktop entry's icon).</summary>
    public static void WriteIconPng(string path, int size)
    {
        using var bitmap = ToBitmap(Icon(size));
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        // whole or not at all, and never through a link or into a pipe at the name
        Engine.AtomicFile.Write(path, png.AsSpan());
    }
}
