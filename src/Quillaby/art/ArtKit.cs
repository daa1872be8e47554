/*
 * Turns a picture key and a scale into RGBA pixels with straight alpha. Bake and BakeOne return
 * new arrays while BakeInto writes to the caller's memory, and these routes end in BakeOneInto.
 * There a border key is shaded pixel by pixel from a distance function, and any other key runs a
 * drawer from a table on a scaled Skia canvas, whose pixels are then read back. The drawers build
 * their pictures from the small fill, stroke, gradient and polygon helpers, layer over layer, so
 * the order of calls decides what covers what. The static tables and colours are shared by bakes
 * running in parallel and are just read during them; random details come from fixed seeds.
 */
using System.Runtime.InteropServices;
using Quillaby.Engine;
using SkiaSharp;

namespace Quillaby.Art;

/// <summary>
/// Draws every picture of the game in code. Each drawer works in design pixels (100 per world
/// unit) on a canvas scaled to the window's pixel density, so the same code bakes crisp art for
/// any window size. Light comes from the top-left; shadows fall down.
/// </summary>
public sealed partial class ArtKit : IArtKit
{
    /// <summary>
    /// The canvas is already scaled when a drawer gets it, so w and h are the world size times 100
    /// and not the pixel count of the bitmap.
    /// </summary>
    private delegate void Drawer(SKCanvas c, float w, float h);

    /// <summary>
    /// Does its work before returning, not while the result is enumerated. The pictures come back
    /// in the order of ArtKeys.All, and an exception in a drawer reaches the caller wrapped in an
    /// AggregateException by Parallel.For.
    /// </summary>
    public IEnumerable<Picture> Bake(float pixelsPerUnit)
    {
        // The negated test also catches NaN, which fails every comparison; zero and negative
        // scales fail it too. Infinity is greater than zero, so it needs its own test.
        if (!(pixelsPerUnit > 0) || float.IsInfinity(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "pixels per unit must be a positive number");
        var keys = ArtKeys.All;
        // A worker writes just the slot of its own index, so no lock is needed and the order does
        // not depend on which picture finishes first.
        var pictures = new Picture[keys.Count];
        // Pictures are independent, so bake them side by side; each has its own canvas.
        Parallel.For(0, keys.Count, i => pictures[i] = BakeOne(keys[i], pixelsPerUnit));
        return pictures;
    }

    /// <summary>
    /// Gives the pixel size of the pictures without drawing them. Entry i describes the picture
    /// that BakeInto draws for index i, and both take the size from ArtKeys.PixelSize, so space
    /// reserved from this list fits what is written later.
    /// </summary>
    public IReadOnlyList<(string Key, int Width, int Height)> Sizes(float pixelsPerUnit)
    {
        // The same range test as in Bake: NaN, zero, negative and infinite scales are refused
        // before any size is worked out.
        if (!(pixelsPerUnit > 0) || float.IsInfinity(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "pixels per unit must be a positive number");
        return ArtKeys.All.Select(key => { var (w, h) = ArtKeys.PixelSize(key, pixelsPerUnit); return (key, w, h); }).ToList();
    }

    /// <summary>
    /// The index counts in ArtKeys.All. The caller owns the memory at topLeft and must keep it in
    /// place during the call, with room for the picture's height in rows that start stride bytes
    /// apart and take width times 4 bytes.
    /// </summary>
    public void BakeInto(float pixelsPerUnit, int index, nint topLeft, int stride) => BakeOneInto(ArtKeys.All[index], pixelsPerUnit, topLeft, stride);

    /// <summary>Bakes one picture by key.</summary>
    public static Picture BakeOne(string key, float pixelsPerUnit)
    {
        var (pw, ph) = ArtKeys.PixelSize(key, pixelsPerUnit);
        // Four bytes a pixel, in the order red, green, blue, alpha.
        var bytes = new byte[pw * ph * 4];
        // Pinning stops the garbage collector from moving the array while its raw address is in
        // use; the finally block releases it even when a drawer throws, or the array would stay
        // pinned.
        var handle = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        // A stride of pw * 4 means the rows follow one another with no gap, which ToBitmap counts
        // on when it copies the array in one go.
        try { BakeOneInto(key, pixelsPerUnit, handle.AddrOfPinnedObject(), pw * 4); }
        finally { handle.Free(); }
        return new Picture(key, pw, ph, bytes);
    }

    /// <summary>Bakes one picture by key into rows that lie elsewhere (an atlas page), with no copy of its own.</summary>
    private static void BakeOneInto(string key, float pixelsPerUnit, nint topLeft, int stride)
    {
        // The size is worked out again from the key and scale, so the caller's memory must have
        // been laid out for the same pair.
        var (pw, ph) = ArtKeys.PixelSize(key, pixelsPerUnit);
        // The border table is asked first, so a key found in both tables would be shaded here and
        // its drawer would not run.
        if (BorderFields.TryGetValue(key, out var field))
        {
            var rgba = RasteriseBorder(field, pw, ph);
            // The source rows are packed but the target rows may be further apart, as in a wider
            // page, so they are copied one at a time. For a picture 10 pixels wide, 40 bytes are
            // written per row and the rest of the stride is left alone.
            for (int r = 0; r < ph; r++) Marshal.Copy(rgba, r * pw * 4, topLeft + r * stride, pw * 4);
            return;
        }
        if (!Drawers.TryGetValue(key, out var draw))
            throw new KeyNotFoundException("no drawer for " + key);

        var (w, h) = ArtKeys.SizeOf(key);
        // Skia blends into premultiplied pixels, so the drawing is done in that form and changed
        // to straight alpha on the way out.
        using var bitmap = new SKBitmap(new SKImageInfo(pw, ph, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // The pixel size is whole numbers, so the axes get their own factors and the design
            // area fills the bitmap exactly. A picture 0.52 units wide baked at 78 pixels gets 78
            // / 52 = 1.5.
            canvas.Scale(pw / (w * 100f), ph / (h * 100f));
            draw(canvas, w * 100f, h * 100f);
        }
        using var pixmap = bitmap.PeekPixels();
        // This call both copies and converts: the target is described as Unpremul, so Skia divides
        // the colour by the alpha while writing straight into the caller's rows, spaced by stride.
        // It reports failure by returning false, which is turned into an exception here.
        if (!pixmap.ReadPixels(new SKImageInfo(pw, ph, SKColorType.Rgba8888, SKAlphaType.Unpremul), topLeft, stride, 0, 0))
            throw new InvalidOperationException("could not read back a baked picture");
    }

    /// <summary>
    /// Copies a bitmap into a new, tightly packed array with straight alpha, so the result does not
    /// depend on the bitmap staying alive. The bitmap itself is neither changed nor disposed.
    /// </summary>
    private static byte[] ToStraightRgba(SKBitmap bitmap)
    {
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bytes = new byte[info.BytesSize];
        // ReadPixels writes through a raw address, so the array has to stay pinned until the copy
        // is over; the finally block frees the handle on failure as well.
        var handle = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        try
        {
            using var pixmap = bitmap.PeekPixels();
            if (!pixmap.ReadPixels(info, handle.AddrOfPinnedObject(), info.RowBytes, 0, 0))
                throw new InvalidOperationException("could not read back a baked picture");
        }
        finally
        {
            handle.Free();
        }
        return bytes;
    }

    /// <summary>
    /// The way back from a baked picture to something Skia can draw. The pixels are copied, and the
    /// caller must dispose the bitmap.
    /// </summary>
    private static SKBitmap ToBitmap(Picture picture)
    {
        // The alpha type has to say Unpremul because the picture's bytes are straight; declared as
        // premultiplied, half-transparent edges would come out too bright.
        var bitmap = new SKBitmap(new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Marshal.Copy(picture.Rgba, 0, bitmap.GetPixels(), picture.Rgba.Length);
        // The pixels were written behind Skia's back, so it has to be told, or anything it cached
        // for this bitmap could be reused.
        bitmap.NotifyPixelsChanged();
        return bitmap;
    }

    // ------------------------------------------------------------------ contact sheet

    /// <summary>Bakes the kit and lays every picture out on a dark sheet with its key under it.</summary>
    public static void WriteContactSheet(string pngPath, float pixelsPerUnit)
    {
        var pictures = new ArtKit().Bake(pixelsPerUnit).ToList();
        // A cell is 170 by 200 pixels. The picture has a box of 150 by 150 in it, and the strip
        // below takes two lines of text.
        const int cellW = 170, cellH = 200, box = 150, columns = 8;
        // Rounds up so that a last row that is partly filled still gets its space: 16 pictures
        // give 23 / 8 = 2 rows, 17 give 24 / 8 = 3.
        int rows = (pictures.Count + columns - 1) / columns;
        using var sheet = new SKBitmap(new SKImageInfo(columns * cellW, rows * cellH, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(22, 18, 38));
        using var typeface = FindTypeface();
        using var font = new SKFont(typeface, 13);
        using var text = new SKPaint { IsAntialias = true, Color = new SKColor(230, 225, 245) };
        using var frame = new SKPaint { IsAntialias = true, Color = new SKColor(44, 38, 70), Style = SKPaintStyle.Fill };
        using var sampling = new SKPaint { IsAntialias = true };
        for (int i = 0; i < pictures.Count; i++)
        {
            var p = pictures[i];
            // Both operators work on whole numbers here: picture 10 stands in column 10 % 8 = 2
            // and row 10 / 8 = 1, so at x = 340 and y = 200.
            float x = i % columns * cellW, y = i / columns * cellH;
            canvas.DrawRoundRect(new SKRect(x + 6, y + 6, x + cellW - 6, y + 6 + box + 4), 8, 8, frame);
            // The smaller of the two ratios keeps the whole picture inside the box without
            // changing its shape, and small pictures grow at most four times. A 300 by 150 picture
            // is scaled by 0.5; a 10 by 20 one could grow 7.5 times but stops at 4.
            float scale = Math.Min(4f, Math.Min(box / (float)p.Width, box / (float)p.Height));
            float dw = p.Width * scale, dh = p.Height * scale;
            // Centres the scaled picture in the box, which starts 8 pixels below the top of the
            // cell and so lies 2 pixels inside the frame drawn before it.
            var dest = SKRect.Create(x + (cellW - dw) / 2, y + 8 + (box - dh) / 2, dw, dh);
            // The bitmap and image live for one turn of the loop, so the copies of the pictures do
            // not pile up in memory.
            using (var bitmap = ToBitmap(p))
            using (var image = SKImage.FromBitmap(bitmap))
                canvas.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), sampling);
            // The two baselines lie at 180 and 196 in the cell, below the frame's bottom edge at
            // 160 and above the next row at 200.
            canvas.DrawText(p.Key, x + cellW / 2f, y + box + 30, SKTextAlign.Center, font, text);
            canvas.DrawText($"{p.Width}x{p.Height}", x + cellW / 2f, y + box + 46, SKTextAlign.Center, font, text);
        }
        canvas.Flush();
        // The encoded data must stay alive until the write below has read its span, which the
        // using declaration sees to by disposing it at the end of the method.
        using var png = sheet.Encode(SKEncodedImageFormat.Png, 100);
        Engine.AtomicFile.Write(pngPath, png.AsSpan());
    }

    /// <summary>
    /// Takes the first name that does not give null and falls back to Skia's default face at the
    /// end. The caller disposes the result.
    /// </summary>
    private static SKTypeface FindTypeface() =>
        SKTypeface.FromFamilyName("DejaVu Sans") ?? SKTypeface.FromFamilyName("sans-serif") ?? SKTypeface.Default;

    // ------------------------------------------------------------------ the drawers

    private static readonly Dictionary<string, Drawer> Drawers = WithInterfaceDrawers(new()
    {
        [ArtKeys.Tile1] = (c, w, h) => DrawTile(c, 1),
        [ArtKeys.Tile2] = (c, w, h) => DrawTile(c, 2),
        [ArtKeys.Tile3] = (c, w, h) => DrawTile(c, 3),
        [ArtKeys.Tile4] = (c, w, h) => DrawTile(c, 4),
        [ArtKeys.Tile5] = (c, w, h) => DrawTile(c, 5),
        [ArtKeys.Tile6] = (c, w, h) => DrawTile(c, 6),
        [ArtKeys.Tile7] = (c, w, h) => DrawTile(c, 7),
        [ArtKeys.Tile8] = (c, w, h) => DrawTile(c, 8),
        [ArtKeys.TileSelect] = DrawSelect,
        [ArtKeys.BonusRow] = (c, w, h) => DrawStripeArrows(c, w, h, false),
        [ArtKeys.BonusCol] = (c, w, h) => DrawStripeArrows(c, w, h, true),
        [ArtKeys.BonusArrow] = DrawBonusArrow,
        [ArtKeys.BonusArea] = DrawBombAura,
        [ArtKeys.BonusColor] = DrawColorBomb,
        [ArtKeys.BonusVortex] = DrawVortex,
        [ArtKeys.BonusGlow] = DrawSoftGlow,
        [ArtKeys.Floor1] = (c, w, h) => DrawFloor(c, w, h, true),
        [ArtKeys.Floor2] = (c, w, h) => DrawFloor(c, w, h, false),
        [ArtKeys.FloorLayer1] = (c, w, h) => DrawJelly(c, w, h, false),
        [ArtKeys.FloorLayer2] = (c, w, h) => DrawJelly(c, w, h, true),
        [ArtKeys.WallLeft] = (c, w, h) => DrawWall(c, w, h, true),
        [ArtKeys.WallRight] = (c, w, h) => DrawWall(c, w, h, true),
        [ArtKeys.WallTop] = (c, w, h) => DrawWall(c, w, h, false),
        [ArtKeys.WallBottom] = (c, w, h) => DrawWall(c, w, h, false),
        [ArtKeys.HoleIn] = (c, w, h) => DrawHole(c, w, h, true),
        [ArtKeys.HoleOut] = (c, w, h) => DrawHole(c, w, h, false),
        [ArtKeys.DropExit1] = (c, w, h) => DrawDropExit(c, w, h, true),
        [ArtKeys.DropExit2] = (c, w, h) => DrawDropExit(c, w, h, false),
        [ArtKeys.Lock1] = (c, w, h) => DrawLock(c, w, h, false),
        [ArtKeys.Lock2] = (c, w, h) => DrawLock(c, w, h, true),
        [ArtKeys.Rock1] = (c, w, h) => DrawRock(c, w, h, false),
        [ArtKeys.Rock2] = (c, w, h) => DrawRock(c, w, h, true),
        [ArtKeys.RockPiece] = DrawRockPiece,
        [ArtKeys.LockPiece] = (c, w, h) => DrawPadlock(c, w / 2, h / 2 + h * 0.08f, w * 0.42f, true),
        [ArtKeys.Star] = DrawStarTile,
        [ArtKeys.Change] = DrawChange,
        [ArtKeys.Drop1] = DrawAcorn,
        [ArtKeys.Drop2] = DrawCherries,
        [ArtKeys.DropPiece] = DrawLeaf,
        [ArtKeys.FxExplosion] = DrawExplosionSheet,
        [ArtKeys.FxStar] = (c, w, h) => DrawSparkleStar(c, w / 2, h / 2, w * 0.4f, new SKColor(255, 230, 120), true),
        [ArtKeys.FxSpark] = DrawSpark,
        [ArtKeys.FxBeam] = DrawBeam,
        [ArtKeys.FxStreak] = DrawStreak,
        [ArtKeys.FxRing] = DrawRing,
        [ArtKeys.FxPop] = DrawPop,
        [ArtKeys.FxBurstBonus] = DrawBurstBonus,
        [ArtKeys.FxBurstRock] = DrawBurstRock,
        [ArtKeys.FxBurstLock] = DrawBurstLock,
        [ArtKeys.FxBurstStar] = DrawBurstStar,
        [ArtKeys.HintArrow] = DrawHintArrow,
        [ArtKeys.SignNoMoves] = DrawSign,
        [ArtKeys.BgPlay] = (c, w, h) => DrawSky(c, w, h, false),
        [ArtKeys.BgMenu] = (c, w, h) => DrawSky(c, w, h, true),
        [ArtKeys.MenuMoon] = DrawMoon,
        [ArtKeys.Panel] = DrawPanel,
        [ArtKeys.Button] = DrawButton,
        [ArtKeys.White] = (c, w, h) => c.Clear(SKColors.White),
    });

    // The HUD, windows, buttons, map and menu are drawn in the other parts of this class.
    private static Dictionary<string, Drawer> WithInterfaceDrawers(Dictionary<string, Drawer> drawers)
    {
        // This runs while the static fields are being set up, when fields declared further down,
        // such as White and TilePalettes, still hold their default values. A drawer that reads
        // them is fine because it is called later, when a picture is baked; reading them already
        // while adding drawers would give empty values.
        AddHudDrawers(drawers);
        AddWindowDrawers(drawers);
        AddMapDrawers(drawers);
        AddFocusDrawers(drawers);
        // The same dictionary that came in is handed back, filled up, so that the whole table can
        // be built in one field initialiser.
        return drawers;
    }

    // ------------------------------------------------------------------ small helpers

    private static SKColor Rgb(int r, int g, int b, int a = 255) => new((byte)r, (byte)g, (byte)b, (byte)a);

    /// <summary>
    /// Blends the four channels, alpha included, from a at t = 0 to b at t = 1. Red 100 and 200 at
    /// t = 0.25 give 125.
    /// </summary>
    private static SKColor Mix(SKColor a, SKColor b, float t)
    {
        // Callers pass values beyond 1, such as t * 1.4 in the explosion. Without the clamp a
        // channel could leave 0 to 255 and wrap round in the byte cast.
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
            (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
            (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
            (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>
    /// Sets the alpha and does not multiply it: a colour with alpha 90 given 0.4 ends up with 102,
    /// not 36. To weaken a translucent colour, work its own alpha into the argument as Glow does.
    /// </summary>
    private static SKColor Alpha(SKColor c, float alpha) => c.WithAlpha((byte)Math.Clamp(MathF.Round(alpha * 255), 0, 255));

    private static readonly SKColor White = SKColors.White;
    /// <summary>
    /// Stands for "nothing" in masks, where just the alpha matters, as at the two ends of the beam.
    /// </summary>
    private static readonly SKColor Clear = SKColors.Transparent;

    /// <summary>
    /// The base of the drawing helpers: a smooth-edged fill, to which the callers add a stroke or
    /// shader. Blur is the sigma of a Gaussian, and zero leaves the filter out. The caller disposes
    /// the paint.
    /// </summary>
    private static SKPaint NewPaint(SKColor color, float blur = 0)
    {
        var paint = new SKPaint { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };
        if (blur > 0) paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        return paint;
    }

    /// <summary>
    /// The path stays the caller's to dispose, as in the other path helpers, so one silhouette can
    /// be filled, clipped to and stroked in turn.
    /// </summary>
    private static void FillPath(SKCanvas c, SKPath path, SKColor color, float blur = 0)
    {
        using var paint = NewPaint(color, blur);
        c.DrawPath(path, paint);
    }

    /// <summary>
    /// The stroke lies centred on the path, half of its width on either side. Drawers use this with
    /// a clip to the same path: a stroke 6 wide then leaves a band of 3 along the inside of the
    /// edge and nothing outside.
    /// </summary>
    private static void StrokePath(SKCanvas c, SKPath path, SKColor color, float width, float blur = 0, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var paint = NewPaint(color, blur);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = width;
        paint.StrokeCap = cap;
        paint.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(path, paint);
    }

    /// <summary>
    /// The shader gives the colours; the paint's own alpha multiplies them, which is why it is
    /// opaque white. A blur softens the edge of the shape and not the gradient within it.
    /// </summary>
    private static void ShadePath(SKCanvas c, SKPath path, SKShader shader, float blur = 0)
    {
        using var paint = NewPaint(White, blur);
        paint.Shader = shader;
        c.DrawPath(path, paint);
    }

    /// <summary>
    /// The gradient is placed in canvas coordinates and does not follow the line, so a ring stroked
    /// with a top-to-bottom gradient is lit from above all the way round.
    /// </summary>
    private static void StrokeShaded(SKCanvas c, SKPath path, SKShader shader, float width, float blur = 0)
    {
        using var paint = NewPaint(White, blur);
        paint.Shader = shader;
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = width;
        paint.StrokeCap = SKStrokeCap.Round;
        paint.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(path, paint);
    }

    private static void FillCircle(SKCanvas c, float x, float y, float r, SKColor color, float blur = 0)
    {
        using var paint = NewPaint(color, blur);
        c.DrawCircle(x, y, r, paint);
    }

    /// <summary>
    /// The oval is drawn round the origin after moving and turning the canvas, so it turns about
    /// its own centre. Positive degrees turn clockwise, since y runs down. Restore keeps the turn
    /// from reaching later drawing.
    /// </summary>
    private static void FillOval(SKCanvas c, float x, float y, float rx, float ry, SKColor color, float blur = 0, float degrees = 0)
    {
        using var paint = NewPaint(color, blur);
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(degrees);
        c.DrawOval(0, 0, rx, ry, paint);
        c.Restore();
    }

    /// <summary>A radial fade from colour at the centre to nothing at radius r.</summary>
    private static void Glow(SKCanvas c, float x, float y, float r, SKColor color, float core = 0f)
    {
        using var paint = NewPaint(White);
        // Core is the part of the radius that keeps the full colour. The third stop lies between
        // core and 1: core 0 puts it at 0.58, core 0.3 at 0.7. Gradient stops must rise, so core
        // has to stay below 0.95, where the formula would meet it. The 0.35 is taken of the
        // colour's own alpha, so alpha 200 passes through 70, and the end keeps the hue with alpha
        // 0 so the fade does not turn dark.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r,
            [color, color, Alpha(color, color.Alpha / 255f * 0.35f), Alpha(color, 0)], [0, core, (1 + core) / 2.6f + 0.2f, 1], SKShaderTileMode.Clamp);
        c.DrawCircle(x, y, r, paint);
    }

    /// <summary>
    /// Without stops the colours are spread evenly. Beyond the two points the end colours go on, so
    /// a shape may be larger than the gradient.
    /// </summary>
    private static SKShader Linear(float x0, float y0, float x1, float y1, SKColor[] colors, float[]? stops = null) =>
        SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), colors, stops, SKShaderTileMode.Clamp);

    /// <summary>
    /// As with Linear, missing stops mean even spacing, and beyond radius r the last colour goes
    /// on.
    /// </summary>
    private static SKShader Radial(float x, float y, float r, SKColor[] colors, float[]? stops = null) =>
        SKShader.CreateRadialGradient(new SKPoint(x, y), r, colors, stops, SKShaderTileMode.Clamp);

    /// <summary>A closed polygon whose corners are rounded with the given radius.</summary>
    private static SKPath RoundedPolygon(IReadOnlyList<SKPoint> pts, float radius)
    {
        // ArcTo draws a straight line to where the rounding of pts[i] begins and then the arc,
        // heading for the next point. Starting in the middle of the last edge gives the first
        // corner an edge to come from, so it is rounded like the others. It needs at least three
        // points, and a radius small beside the edges. The caller disposes the path.
        var path = new SKPath();
        int n = pts.Count;
        var start = Mid(pts[n - 1], pts[0]);
        path.MoveTo(start);
        for (int i = 0; i < n; i++)
            path.ArcTo(pts[i], pts[(i + 1) % n], radius);
        path.Close();
        return path;
    }

    private static SKPoint Mid(SKPoint a, SKPoint b) => new((a.X + b.X) / 2, (a.Y + b.Y) / 2);

    /// <summary>
    /// Gives points * 2 corners, alternating between the outer and the inner radius and starting
    /// with an outer tip. The default of -90 degrees puts that tip at the top, because y runs down.
    /// </summary>
    private static SKPoint[] StarPoints(float cx, float cy, float outer, float inner, int points, float rotationDeg = -90)
    {
        var pts = new SKPoint[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            // The step is half the angle between two tips: for five points that is 36 degrees, so
            // the corners lie at -90, -54, -18 and so on.
            float a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>
    /// The corners lie on a circle of radius r, so the flat sides come closer to the centre than r.
    /// A rotation of -90 puts the first corner at the top.
    /// </summary>
    private static SKPoint[] RegularPolygon(float cx, float cy, float r, int sides, float rotationDeg)
    {
        var pts = new SKPoint[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (rotationDeg + i * 360f / sides) * MathF.PI / 180f;
            pts[i] = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>
    /// Works on a copy, so the source keeps its shape; the caller disposes the copy. The point (px,
    /// py) stays where it is while the rest moves towards it for s below 1.
    /// </summary>
    private static SKPath Scaled(SKPath source, float s, float px, float py)
    {
        var path = new SKPath(source);
        path.Transform(SKMatrix.CreateScale(s, s, px, py));
        return path;
    }

    /// <summary>
    /// Fast at first and slow at the end, for t from 0 to 1: at t = 0.5 it has already reached 1 -
    /// 0.125 = 0.875.
    /// </summary>
    private static float EaseOut(float t) => 1 - (1 - t) * (1 - t) * (1 - t);

    // ------------------------------------------------------------------ candy shading

    private readonly record struct Palette(SKColor Base, SKColor Light, SKColor Dark);

    /// <summary>
    /// DrawTile reads this with type - 1, so the rows must stay in the order of the cases in
    /// TileShape, and a new tile type needs an entry in both.
    /// </summary>
    private static readonly Palette[] TilePalettes =
    [
        new(Rgb(238, 42, 58), Rgb(255, 160, 160), Rgb(128, 6, 30)),    // 1 red
        new(Rgb(255, 168, 18), Rgb(255, 238, 140), Rgb(176, 74, 0)),   // 2 amber
        new(Rgb(44, 204, 74), Rgb(180, 255, 170), Rgb(0, 96, 42)),     // 3 green
        new(Rgb(44, 132, 255), Rgb(160, 215, 255), Rgb(12, 40, 158)),  // 4 blue
        new(Rgb(168, 74, 246), Rgb(228, 178, 255), Rgb(72, 14, 146)),  // 5 purple
        new(Rgb(22, 206, 204), Rgb(170, 255, 246), Rgb(0, 96, 118)),   // 6 teal
        new(Rgb(255, 98, 182), Rgb(255, 206, 232), Rgb(168, 18, 100)), // 7 pink
        new(Rgb(236, 234, 250), Rgb(255, 255, 255), Rgb(128, 118, 184)), // 8 pearl
    ];

    /// <summary>Glossy candy shading of any silhouette: shadow, body gradient, rim, bounce light, gloss cap, glint.</summary>
    private static void Candy(SKCanvas c, SKPath body, Palette pal, float cx, float cy, float r, SKPoint glint, float shadowDrop = 0.12f)
    {
        // The shadow is a moved copy, so the body path stays in place for the steps below, and it
        // is drawn first so that the body covers all but its lower edge.
        using (var shadow = new SKPath(body))
        {
            shadow.Offset(0, r * shadowDrop);
            FillPath(c, shadow, Rgb(8, 0, 28, 150), r * 0.09f);
        }
        // The light sits up and left of the centre. For a circle of radius r the far lower-right
        // edge is about 1.53 r from it, which is 0.83 of the gradient, so the rim there is well on
        // the way to the dark colour without reaching it.
        ShadePath(c, body, Radial(cx - r * 0.32f, cy - r * 0.42f, r * 1.85f, [pal.Light, pal.Base, pal.Base, pal.Dark], [0, 0.38f, 0.55f, 1]));

        c.Save();
        // From here to Restore nothing leaves the silhouette. The wide strokes and soft ovals
        // below would otherwise spill over the edge and show as a halo.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        // Half of the 0.24 r falls outside the clip, so the rim is darkened over about 0.12 r on
        // the inside.
        StrokePath(c, body, Alpha(pal.Dark, 0.75f), r * 0.24f, r * 0.1f);
        // Light thrown back from below: a soft pale oval just above the lower edge, laid over the
        // dark rim so that it brightens it there.
        FillOval(c, cx + r * 0.05f, cy + r * 0.86f, r * 0.58f, r * 0.2f, Alpha(pal.Light, 0.55f), r * 0.13f);
        var bounds = body.Bounds;
        // The gloss is the same silhouette at 80 percent, shrunk towards a point just under its
        // top, so it hugs the upper edge of whatever shape is passed in. Its gradient ends a
        // little below cy, which leaves the lower half without gloss.
        using (var cap = Scaled(body, 0.8f, cx, bounds.Top + r * 0.06f))
            ShadePath(c, cap, Linear(0, bounds.Top, 0, cy + r * 0.1f, [Alpha(White, 0.78f), Alpha(White, 0.22f), Alpha(White, 0)], [0, 0.55f, 1]), r * 0.02f);
        c.Restore();

        // The glint is drawn after the clip is lifted, so the caller has to place it well inside
        // the body.
        FillOval(c, glint.X, glint.Y, r * 0.17f, r * 0.1f, Alpha(White, 0.95f), r * 0.035f, -35);
        FillCircle(c, glint.X + r * 0.2f, glint.Y + r * 0.2f, r * 0.045f, Alpha(White, 0.85f), r * 0.02f);
        // The outline comes last and covers the edge left by the clip.
        StrokePath(c, body, Alpha(Mix(pal.Dark, SKColors.Black, 0.35f), 0.8f), r * 0.05f);
    }

    /// <summary>The silhouette of tile type 1 to 8 centred on (cx, cy) with "radius" r, and where its glint sits.</summary>
    private static (SKPath Path, SKPoint Glint) TileShape(int type, float cx, float cy, float r)
    {
        // Shapes are written in units of r round the centre, x to the right and y down, so P(0,
        // -1) is one radius above the centre. The returned path belongs to the caller, who must
        // dispose it.
        SKPoint P(float x, float y) => new(cx + x * r, cy + y * r);
        switch (type)
        {
            case 1:
            {
                var p = new SKPath();
                p.AddCircle(cx, cy, r * 0.98f);
                return (p, P(-0.42f, -0.5f));
            }
            case 2:
            {
                var p = new SKPath();
                // The half side is 0.91 r and not r, since a square as wide as the circle would
                // look bigger than it.
                p.AddRoundRect(new SKRect(cx - r * 0.91f, cy - r * 0.91f, cx + r * 0.91f, cy + r * 0.91f), r * 0.34f, r * 0.34f);
                return (p, P(-0.45f, -0.52f));
            }
            case 3:
                // A diamond, taller than it is wide: 2.12 r high and 1.72 r across.
                return (RoundedPolygon([P(0, -1.06f), P(0.86f, -0.02f), P(0, 1.06f), P(-0.86f, -0.02f)], r * 0.14f), P(-0.24f, -0.42f));
            case 4:
            {
                var p = new SKPath();
                // A drop with its point at the top. The right side runs down in two curves and the
                // left side comes back up with the same numbers mirrored in x; change both sides
                // together or the shape goes lopsided.
                p.MoveTo(P(0, -1.04f));
                p.CubicTo(P(0.18f, -0.72f), P(0.78f, -0.2f), P(0.78f, 0.3f));
                p.CubicTo(P(0.78f, 0.74f), P(0.42f, 1.0f), P(0, 1.0f));
                p.CubicTo(P(-0.42f, 1.0f), P(-0.78f, 0.74f), P(-0.78f, 0.3f));
                p.CubicTo(P(-0.78f, -0.2f), P(-0.18f, -0.72f), P(0, -1.04f));
                p.Close();
                return (p, P(-0.36f, 0.02f));
            }
            case 5:
                // The star's top tip reaches 1.14 r up, but its lower tips reach just 0.92 r down.
                // Moving its centre down by 0.1 r evens this out to -1.04 and +1.02.
                return (RoundedPolygon(StarPoints(cx, cy + r * 0.1f, r * 1.14f, r * 0.54f, 5), r * 0.12f), P(-0.16f, -0.36f));
            case 6:
                // Turned by -90 degrees, the hexagon stands on a corner with upright sides left
                // and right; Facets builds its rim with the same angle so the cuts meet the
                // corners.
                return (RoundedPolygon(RegularPolygon(cx, cy, r * 1.0f, 6, -90), r * 0.16f), P(-0.4f, -0.42f));
            case 7:
            {
                var p = new SKPath();
                // A heart, drawn from the bottom point up the left side, through the notch at (0,
                // -0.58) and down the right. The two halves use the same numbers with x mirrored.
                p.MoveTo(P(0, 0.94f));
                p.CubicTo(P(-0.22f, 0.76f), P(-1.02f, 0.26f), P(-1.02f, -0.3f));
                p.CubicTo(P(-1.02f, -0.72f), P(-0.7f, -0.96f), P(-0.48f, -0.96f));
                p.CubicTo(P(-0.22f, -0.96f), P(-0.05f, -0.8f), P(0, -0.58f));
                p.CubicTo(P(0.05f, -0.8f), P(0.22f, -0.96f), P(0.48f, -0.96f));
                p.CubicTo(P(0.7f, -0.96f), P(1.02f, -0.72f), P(1.02f, -0.3f));
                p.CubicTo(P(1.02f, 0.26f), P(0.22f, 0.76f), P(0, 0.94f));
                p.Close();
                return (p, P(-0.56f, -0.52f));
            }
            case 8:
                // The base is at 0.84 and the tip at -1.06, so the middle of the triangle's height
                // lies a little above the centre, while its bulk is below.
                return (RoundedPolygon([P(0, -1.06f), P(1.08f, 0.84f), P(-1.08f, 0.84f)], r * 0.22f), P(-0.2f, -0.2f));
            default:
                // Types outside 1 to 8 stop here, before DrawTile uses the type as an index into
                // the palettes.
                throw new ArgumentOutOfRangeException(nameof(type));
        }
    }

    private static void DrawTile(SKCanvas c, int type)
    {
        // The centre is 0.8 above the middle of the cell, which leaves room underneath for the
        // shadow, dropped by 0.12 * 22.9 = 2.7.
        const float cx = 26, cy = 25.2f, r = 22.9f; // 88% of the 52 px cell
        var (path, glint) = TileShape(type, cx, cy, r);
        using (path)
        {
            Candy(c, path, TilePalettes[type - 1], cx, cy, r, glint);
            // These extras go over the finished candy, so they must be translucent or they would
            // hide its shading.
            if (type is 3 or 6) Facets(c, path, type, cx, cy, r);
            if (type == 8) Pearl(c, path, cx, cy, r);
        }
    }

    /// <summary>A pastel sheen so the white tile reads as pearl rather than grey.</summary>
    private static void Pearl(SKCanvas c, SKPath body, float cx, float cy, float r)
    {
        c.Save();
        // The sheen is stroke-free and follows the body, but the clip also keeps it off pixels
        // beyond the smooth edge.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var sheen = NewPaint(White))
        {
            // Runs from the top-left to the bottom-right corner and has an alpha of at most 80 out
            // of 255, so it tints the white instead of painting over it. At 0.4 it is fully clear,
            // which separates the pink end from the blue and violet one.
            sheen.Shader = Linear(cx - r, cy - r, cx + r, cy + r, [Rgb(255, 170, 230, 70), Rgb(255, 255, 255, 0), Rgb(150, 220, 255, 80), Rgb(200, 170, 255, 70)], [0, 0.4f, 0.7f, 1]);
            c.DrawPath(body, sheen);
        }
        c.Restore();
    }

    /// <summary>Gem cuts on the diamond and the hexagon: a table and soft facet shading under the gloss.</summary>
    private static void Facets(SKCanvas c, SKPath body, int type, float cx, float cy, float r)
    {
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        // The rim follows the tile's silhouette roughly, without its rounding, and the clip trims
        // what sticks out. Types other than 3 get the hexagon, so a further faceted type would
        // need its own branch here and for the table.
        var rim = type == 3
            ? new[] { new SKPoint(cx, cy - r * 1.04f), new SKPoint(cx + r * 0.84f, cy), new SKPoint(cx, cy + r * 1.04f), new SKPoint(cx - r * 0.84f, cy) }
            : RegularPolygon(cx, cy, r, 6, -90);
        // Must have as many corners as the rim, in the same order, because the loop joins rim[i]
        // to table[i].
        var table = type == 3
            ? new[] { new SKPoint(cx, cy - r * 0.5f), new SKPoint(cx + r * 0.38f, cy), new SKPoint(cx, cy + r * 0.5f), new SKPoint(cx - r * 0.38f, cy) }
            : RegularPolygon(cx, cy, r * 0.55f, 6, -90);
        for (int i = 0; i < rim.Length; i++)
        {
            // Wraps round, so the last facet ends at the first corner.
            int j = (i + 1) % rim.Length;
            using var facet = new SKPath();
            facet.MoveTo(rim[i]);
            facet.LineTo(rim[j]);
            facet.LineTo(table[j]);
            facet.LineTo(table[i]);
            facet.Close();
            // The middle of the outer edge stands for the way the facet looks.
            var mid = Mid(rim[i], rim[j]);
            // Facets facing the top-left catch the light, the others fall in shade.
            float facing = ((mid.X - cx) * -0.6f + (mid.Y - cy) * -0.8f) / r;
            // Facing is the share of that middle lying towards the light, whose direction (-0.6,
            // -0.8) has length 1. The diamond's upper-left facet has its middle at (-0.42 r, -0.52
            // r), so facing is 0.252 + 0.416 = 0.67 and the white gets an alpha of 0.19. The
            // opposite facet gets -0.67 and black at 0.08.
            var tone = facing > 0 ? Alpha(White, 0.10f + 0.14f * facing) : Alpha(SKColors.Black, 0.12f * -facing);
            FillPath(c, facet, tone);
            using var edge = new SKPath();
            edge.MoveTo(rim[i]);
            edge.LineTo(table[i]);
            StrokePath(c, edge, Alpha(White, 0.28f), r * 0.035f);
        }
        using (var tablePath = RoundedPolygon(table, r * 0.04f))
            StrokePath(c, tablePath, Alpha(White, 0.35f), r * 0.035f);
        c.Restore();
    }

    private static void DrawSelect(SKCanvas c, float w, float h)
    {
        // The inset leaves room for the widest stroke, which reaches 3 beyond the line, and for
        // its blur; closer to the edge the glow would be cut off by the picture.
        var rect = new SKRect(6.5f, 6.5f, w - 6.5f, h - 6.5f);
        using var ring = new SKPath();
        ring.AddRoundRect(rect, 13, 13);
        // Three strokes on one line, from wide and soft to thin and white, so each leaves the one
        // below showing at its sides. In the other order the wide one would hide the rest.
        StrokePath(c, ring, Alpha(Rgb(255, 220, 90), 0.9f), 6, 3.2f);
        StrokePath(c, ring, Rgb(255, 236, 150), 3.2f);
        StrokePath(c, ring, Alpha(White, 0.95f), 1.3f);
        foreach (var (x, y) in new[] { (rect.Left + 3, rect.Top + 3), (rect.Right - 3, rect.Bottom - 3) })
            DrawSparkGlint(c, x, y, 6.5f, White);
    }

    // ------------------------------------------------------------------ bonuses

    private static SKPath DoubleArrow(float w, float h, bool vertical, float length, float stem, float head, float headLength)
    {
        // Stem and head are half widths: a stem of 3.2 makes a bar 6.4 wide. Length runs from tip
        // to tip.
        float cx = w / 2, cy = h / 2, half = length / 2;
        // The outline of an arrow lying flat round the origin, starting at the left tip, along the
        // upper side to the right tip and back along the lower side.
        SKPoint[] pts =
        [
            new(-half, 0), new(-half + headLength, -head), new(-half + headLength, -stem),
            new(half - headLength, -stem), new(half - headLength, -head), new(half, 0),
            new(half - headLength, head), new(half - headLength, stem),
            new(-half + headLength, stem), new(-half + headLength, head),
        ];
        // The upright arrow swaps x and y. That mirrors the shape over its diagonal, which does
        // not show because both ends and both sides are alike.
        for (int i = 0; i < pts.Length; i++)
            pts[i] = vertical ? new SKPoint(cx + pts[i].Y, cy + pts[i].X) : new SKPoint(cx + pts[i].X, cy + pts[i].Y);
        return RoundedPolygon(pts, 1.1f);
    }

    private static void DrawStripeArrows(SKCanvas c, float w, float h, bool vertical)
    {
        using var arrow = DoubleArrow(w, h, vertical, 48, 3.2f, 8.5f, 11);
        // Glow, dark outline, body and thin white edge follow in this order. The body covers the
        // inner half of the outline, so 1.1 of its 2.2 stays visible outside.
        FillPath(c, arrow, Alpha(Rgb(255, 250, 210), 0.75f), 3);
        StrokePath(c, arrow, Alpha(Rgb(60, 20, 90), 0.55f), 2.2f);
        // The gradient runs across the bar, 8 to either side of the middle, so the upright arrow
        // is lit from the left and the flat one from above.
        var shader = vertical
            ? Linear(w / 2 - 8, 0, w / 2 + 8, 0, [White, Rgb(255, 246, 200), Rgb(255, 214, 120)])
            : Linear(0, h / 2 - 8, 0, h / 2 + 8, [White, Rgb(255, 246, 200), Rgb(255, 214, 120)]);
        ShadePath(c, arrow, shader);
        StrokePath(c, arrow, Alpha(White, 0.9f), 0.6f);
    }

    private static void DrawBonusArrow(SKCanvas c, float w, float h)
    {
        float cx = w / 2;
        // A single arrow pointing down: the stem starts at y = 2, the head widens at 9.5 and the
        // tip is 2 above the lower edge.
        using var arrow = RoundedPolygon(
        [
            new(cx - 3.2f, 2), new(cx + 3.2f, 2), new(cx + 3.2f, 9.5f), new(cx + 9.5f, 9.5f),
            new(cx, h - 2), new(cx - 9.5f, 9.5f), new(cx - 3.2f, 9.5f),
        ], 1.2f);
        FillPath(c, arrow, Alpha(Rgb(255, 240, 160), 0.8f), 2);
        StrokePath(c, arrow, Alpha(Rgb(70, 20, 90), 0.6f), 2);
        ShadePath(c, arrow, Linear(0, 2, 0, h - 2, [White, Rgb(255, 226, 130)]));
    }

    private static void DrawBombAura(SKCanvas c, float w, float h)
    {
        float cx = w / 2, cy = h / 2, r = w / 2;
        // The fixed seed gives the same picture at every bake and at every scale. The numbers are
        // taken in sequence, so one more or one fewer call to rand changes the look of what
        // follows it; this holds for the other seeded drawers too.
        var rand = new Random(11);
        using (var rays = new SKPath())
        {
            for (int i = 0; i < 16; i++)
            {
                // Sixteen rays, long and short by turns (0.98 and 0.84 of the radius). The 0.1
                // added to the angle keeps them from lying exactly on the axes.
                float a = i * MathF.PI * 2 / 16 + 0.1f, spread = 0.1f, len = r * (i % 2 == 0 ? 0.98f : 0.84f);
                rays.MoveTo(cx + MathF.Cos(a - spread) * r * 0.55f, cy + MathF.Sin(a - spread) * r * 0.55f);
                rays.LineTo(cx + MathF.Cos(a) * len, cy + MathF.Sin(a) * len);
                rays.LineTo(cx + MathF.Cos(a + spread) * r * 0.55f, cy + MathF.Sin(a + spread) * r * 0.55f);
                rays.Close();
            }
            // The rays are collected in one path and shaded once from the centre, so they fade out
            // together towards the edge and cannot darken one another where they come close.
            ShadePath(c, rays, Radial(cx, cy, r, [Rgb(255, 250, 200), Rgb(255, 190, 60, 220), Rgb(255, 110, 30, 0)], [0.5f, 0.72f, 1]), 1.2f);
        }
        using (var glow = NewPaint(White))
        {
            // The bright disc covers the blunt inner ends of the rays, which begin at 0.55 r.
            glow.Shader = Radial(cx, cy, r * 0.86f, [Rgb(255, 255, 230, 255), Rgb(255, 240, 160, 240), Rgb(255, 170, 50, 160), Rgb(255, 120, 30, 0)], [0, 0.66f, 0.8f, 1]);
            c.DrawCircle(cx, cy, r * 0.86f, glow);
        }
        using (var ring = new SKPath())
        {
            ring.AddCircle(cx, cy, r * 0.72f);
            StrokePath(c, ring, Alpha(White, 0.9f), 1.4f, 0.6f);
        }
        for (int i = 0; i < 6; i++)
        {
            // The glints lie between 0.74 and 0.88 of the radius, just outside the white ring at
            // 0.72.
            float a = (float)(rand.NextDouble() * Math.PI * 2), d = r * (0.74f + (float)rand.NextDouble() * 0.14f);
            DrawSparkGlint(c, cx + MathF.Cos(a) * d, cy + MathF.Sin(a) * d, 3.5f + (float)rand.NextDouble() * 2.5f, White);
        }
    }

    /// <summary>
    /// The last colour repeats the first so that a sweep gradient closes without a visible seam.
    /// Code that picks single colours uses the first seven, or red would turn up twice as often.
    /// </summary>
    private static readonly SKColor[] Rainbow =
        [Rgb(255, 70, 90), Rgb(255, 170, 40), Rgb(255, 240, 70), Rgb(70, 220, 110), Rgb(60, 170, 255), Rgb(170, 90, 255), Rgb(255, 90, 200), Rgb(255, 70, 90)];

    private static void DrawColorBomb(SKCanvas c, float w, float h)
    {
        float cx = w / 2, cy = h / 2;
        using (var ring = new SKPath())
        {
            ring.AddCircle(cx, cy, 23.2f);
            // The same ring three times: a wide blurred one as its glow, the crisp coloured one,
            // and a fine white line on top.
            StrokeShaded(c, ring, SKShader.CreateSweepGradient(new SKPoint(cx, cy), Rainbow), 4.5f, 2.2f);
            StrokeShaded(c, ring, SKShader.CreateSweepGradient(new SKPoint(cx, cy), Rainbow), 2.4f);
            StrokePath(c, ring, Alpha(White, 0.7f), 0.7f);
        }
        var rand = new Random(7);
        // Leaves out the repeated red at the end, so the sprinkles go through the seven colours
        // evenly.
        var colors = Rainbow[..7];
        for (int i = 0; i < 26; i++)
        {
            float a = (float)(rand.NextDouble() * Math.PI * 2);
            // The square root spreads the sprinkles evenly over the disc, because the area grows
            // with the square of the radius. A random value of 0.25 gives 17 * 0.5 = 8.5; without
            // the root they would crowd in the middle.
            float d = 17 * MathF.Sqrt((float)rand.NextDouble());
            float x = cx + MathF.Cos(a) * d, y = cy + MathF.Sin(a) * d;
            // Half a turn is enough, since a sprinkle looks the same from both ends.
            float turn = (float)(rand.NextDouble() * 180);
            var col = colors[i % colors.Length];
            // Each sprinkle is drawn lying flat round the origin; the saved canvas state is put
            // back at the end of the turn so the moves do not add up.
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(turn);
            using (var sprinkle = new SKPath())
            {
                sprinkle.AddRoundRect(new SKRect(-3, -1.1f, 3, 1.1f), 1.1f, 1.1f);
                using (var shade = new SKPath(sprinkle)) { shade.Offset(0.4f, 0.7f); FillPath(c, shade, Rgb(20, 0, 30, 110), 0.5f); }
                FillPath(c, sprinkle, col);
                StrokePath(c, sprinkle, Alpha(Mix(col, SKColors.Black, 0.45f), 0.9f), 0.5f);
                FillOval(c, -0.8f, -0.35f, 1.5f, 0.35f, Alpha(White, 0.75f));
            }
            c.Restore();
        }
        DrawSparkGlint(c, cx - 12, cy - 14, 5, White);
        DrawSparkGlint(c, cx + 15, cy + 10, 4, White);
    }

    private static void DrawVortex(SKCanvas c, float w, float h)
    {
        float cx = w / 2, cy = h / 2, R = w / 2 - 1.5f;
        using (var halo = NewPaint(White))
        {
            halo.Shader = Radial(cx, cy, R, [Rgb(8, 0, 24), Rgb(40, 8, 90), Rgb(90, 40, 200, 200), Rgb(120, 80, 255, 0)], [0, 0.45f, 0.82f, 1]);
            c.DrawCircle(cx, cy, R, halo);
        }
        const int arms = 3;
        for (int k = 0; k < arms; k++)
        {
            using var arm = new SKPath();
            const int steps = 40;
            // The three arms are the same shape turned by a third of a circle.
            float phase = k * MathF.PI * 2 / arms;
            var outer = new List<SKPoint>();
            var inner = new List<SKPoint>();
            // Counts up to and including 40, so t reaches 1 and the arm gets 41 points on either
            // side.
            for (int i = 0; i <= steps; i++)
            {
                float t = i / (float)steps;
                // From t = 0 to 1 the arm turns by 1.6 pi, or 288 degrees, while the line below
                // takes it out from 0.08 R to 0.94 R.
                float a = phase + t * MathF.PI * 1.6f;
                float rr = R * (0.08f + 0.86f * t);
                // Half the arm's width. The sine brings it to zero at both ends, so the arm tapers
                // to points, and the factor 0.4 + t makes it thicker on the outer half: at t = 0.5
                // it is 4.2 * 1 * 0.9 = 3.8.
                float half = 4.2f * MathF.Sin(t * MathF.PI) * (0.4f + t);
                outer.Add(new SKPoint(cx + MathF.Cos(a) * (rr + half), cy + MathF.Sin(a) * (rr + half)));
                inner.Add(new SKPoint(cx + MathF.Cos(a) * (rr - half), cy + MathF.Sin(a) * (rr - half)));
            }
            arm.MoveTo(outer[0]);
            foreach (var p in outer.Skip(1)) arm.LineTo(p);
            // Out along one side and back along the other in reverse order makes one closed
            // ribbon; going forwards again would cross it over itself.
            for (int i = inner.Count - 1; i >= 0; i--) arm.LineTo(inner[i]);
            arm.Close();
            // The soft pass goes first as a glow, and the crisp one over it gives the arm its
            // edge.
            ShadePath(c, arm, Radial(cx, cy, R, [Rgb(255, 255, 255), Rgb(200, 150, 255), Rgb(90, 210, 255), Rgb(90, 210, 255, 0)], [0, 0.35f, 0.8f, 1]), 0.8f);
            ShadePath(c, arm, Radial(cx, cy, R, [Rgb(255, 255, 255), Rgb(230, 200, 255), Rgb(150, 230, 255, 160), Rgb(150, 230, 255, 0)], [0, 0.3f, 0.75f, 1]));
        }
        FillCircle(c, cx, cy, 3.5f, Rgb(255, 255, 255, 230), 1.5f);
    }

    private static void DrawSoftGlow(SKCanvas c, float w, float h)
    {
        using var paint = NewPaint(White);
        // White throughout, with just the alpha falling, and fully clear at half the width, so the
        // glow ends without a visible edge at the sides.
        paint.Shader = Radial(w / 2, h / 2, w / 2, [Alpha(White, 1), Alpha(White, 0.55f), Alpha(White, 0.18f), Alpha(White, 0)], [0, 0.3f, 0.62f, 1]);
        c.DrawCircle(w / 2, h / 2, w / 2, paint);
    }

    // ------------------------------------------------------------------ floor

    private static void DrawFloor(SKCanvas c, float w, float h, bool light)
    {
        // The square covers the whole cell, including the thin margin and corners left free by the
        // rounded panel, so neighbouring cells meet in dark lines and not in gaps.
        using (var back = NewPaint(Rgb(24, 14, 58, 205)))
            c.DrawRect(0, 0, w, h, back);
        var rect = new SKRect(1.6f, 1.6f, w - 1.6f, h - 1.6f);
        using var panel = new SKPath();
        panel.AddRoundRect(rect, 7, 7);
        var top = light ? Rgb(92, 78, 188, 215) : Rgb(62, 52, 148, 205);
        var bottom = light ? Rgb(60, 48, 150, 215) : Rgb(40, 32, 112, 205);
        ShadePath(c, panel, Linear(0, rect.Top, 0, rect.Bottom, [top, bottom]));
        c.Save();
        c.ClipPath(panel, SKClipOperation.Intersect, true);
        using (var sheen = new SKPath())
        {
            // A faint light triangle in the top-left corner; the clip rounds it off with the
            // panel.
            sheen.MoveTo(rect.Left, rect.Top);
            sheen.LineTo(rect.Left + w * 0.62f, rect.Top);
            sheen.LineTo(rect.Left, rect.Top + h * 0.62f);
            sheen.Close();
            FillPath(c, sheen, Alpha(White, light ? 0.07f : 0.05f));
        }
        // Darkens the inside of the edge. The clip keeps the outer half of the stroke off the
        // margin.
        StrokePath(c, panel, Alpha(Rgb(10, 4, 40), 0.35f), 3, 1.5f);
        c.Restore();
        StrokeShaded(c, panel, Linear(0, rect.Top, 0, rect.Bottom, [Alpha(White, 0.34f), Alpha(White, 0.08f), Alpha(White, 0.02f)]), 1.1f);
    }

    private static void DrawJelly(SKCanvas c, float w, float h, bool two)
    {
        // The flag picks the heavier look in every step below: a smaller margin, stronger alpha
        // and thicker rims, as well as pink in place of blue.
        float inset = two ? 1.2f : 2.2f;
        var rect = new SKRect(inset, inset, w - inset, h - inset);
        using var jelly = new SKPath();
        jelly.AddRoundRect(rect, two ? 10 : 9, two ? 10 : 9);
        var body = two ? Rgb(255, 84, 196) : Rgb(80, 200, 255);
        var rim = two ? Rgb(255, 150, 226) : Rgb(150, 232, 255);
        var deep = two ? Rgb(150, 20, 130) : Rgb(20, 110, 200);
        // The alphas run from 0.32 to 0.68, so whatever lies underneath still shows through.
        ShadePath(c, jelly, Radial(w * 0.38f, h * 0.3f, w * 0.8f,
            [Alpha(Mix(body, White, 0.4f), two ? 0.5f : 0.36f), Alpha(body, two ? 0.5f : 0.32f), Alpha(deep, two ? 0.68f : 0.5f)], [0, 0.55f, 1]));
        c.Save();
        c.ClipPath(jelly, SKClipOperation.Intersect, true);
        // Clipped to the jelly, just half of these widths is seen: 11 leaves a rim of 5.5 and 6.5
        // one of 3.25.
        StrokePath(c, jelly, Alpha(rim, two ? 1f : 0.9f), two ? 11 : 6.5f, two ? 1.6f : 1.4f);
        StrokePath(c, jelly, Alpha(deep, 0.6f), two ? 3 : 2, 0.8f);
        if (two)
        {
            using var inner = new SKPath();
            // A second outline 7.2 further in, beyond the 5.5 of visible rim, marks the heavier
            // kind by shape as well as by colour.
            inner.AddRoundRect(new SKRect(rect.Left + 7.2f, rect.Top + 7.2f, rect.Right - 7.2f, rect.Bottom - 7.2f), 5, 5);
            StrokePath(c, inner, Alpha(Rgb(255, 215, 245), 0.95f), 1.8f);
            StrokePath(c, inner, Alpha(deep, 0.5f), 0.8f, 0.6f);
        }
        c.Restore();
        StrokePath(c, jelly, Alpha(Mix(deep, SKColors.Black, 0.2f), 0.9f), 1.1f);
        // gloss streak along the top-left corner and a few bubbles
        using (var gloss = new SKPath())
        {
            gloss.MoveTo(rect.Left + 4, rect.MidY - 4);
            gloss.QuadTo(rect.Left + 4, rect.Top + 4, rect.MidX - 4, rect.Top + 4);
            StrokePath(c, gloss, Alpha(White, 0.85f), two ? 2.4f : 2f, 0.5f);
        }
        FillCircle(c, rect.Right - 7, rect.Bottom - 7, two ? 2 : 1.6f, Alpha(White, 0.7f), 0.3f);
        FillCircle(c, rect.Right - 11.5f, rect.Bottom - 5, 1.1f, Alpha(White, 0.6f), 0.3f);
        if (two) FillCircle(c, rect.Left + 6, rect.Bottom - 8, 1.4f, Alpha(White, 0.6f), 0.3f);
    }

    // ------------------------------------------------------------------ walls, holes, exits

    private static void DrawWall(SKCanvas c, float w, float h, bool vertical)
    {
        // From here on the bar is described by its length and thickness, whichever way it will
        // stand.
        float len = vertical ? h : w, thick = vertical ? w : h;
        c.Save();
        if (vertical)
        {
            // Draw the bar lying down, then stand it up; the wood stays lit from the top-left.
            c.Translate(w, 0);
            // After the move and the quarter turn a point (x, y) of the bar lands at (w - y, x).
            // The bar's lower side therefore becomes the left side on the screen and its upper
            // side the right one, which the later steps take into account.
            c.RotateDegrees(90);
        }
        var bar = new SKRect(0.8f, thick * 0.14f, len - 0.8f, thick * 0.86f);
        using var path = new SKPath();
        path.AddRoundRect(bar, bar.Height / 2.2f, bar.Height / 2.2f);
        using (var shadow = new SKPath(path))
        {
            // The offset is in the bar's own axes. For the upright bar, -1.2 in y comes out as a
            // shift to the right; for the flat bar, 1.2 goes down.
            shadow.Offset(vertical ? 0 : 0, vertical ? -1.2f : 1.2f);
            FillPath(c, shadow, Rgb(10, 0, 20, 140), 1.2f);
        }
        // Picks the side that ends up lit. Because of the turn, the left side of an upright bar is
        // its bottom, so the gradient is run the other way round.
        var (lit0, lit1) = vertical ? (bar.Bottom, bar.Top) : (bar.Top, bar.Bottom);
        ShadePath(c, path, Linear(0, lit0, 0, lit1, [Rgb(242, 184, 110), Rgb(204, 130, 62), Rgb(150, 84, 36), Rgb(104, 54, 22)], [0, 0.35f, 0.7f, 1]));
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        var rand = new Random(vertical ? 5 : 3);
        for (int i = 0; i < 4; i++)
        {
            using var grain = new SKPath();
            // Four grain lines at about 0.25, 0.42, 0.59 and 0.76 of the thickness, moved by up to
            // 0.6 so they do not look ruled.
            float y = bar.Top + bar.Height * (0.25f + 0.17f * i) + (float)rand.NextDouble() * 0.6f;
            grain.MoveTo(bar.Left + 3, y);
            // Waves made of pieces 6 long. The bend of a piece is random, but it ends at height y
            // again, so the next piece joins it.
            for (float x = bar.Left + 3; x < bar.Right - 3; x += 6)
                grain.QuadTo(x + 3, y + (float)(rand.NextDouble() - 0.5) * 1.4f, x + 6, y);
            StrokePath(c, grain, Alpha(Rgb(90, 44, 16), 0.35f), 0.45f);
        }
        c.Restore();
        using (var edge = new SKPath())
        {
            // The highlight goes on the lit side, which is the bottom of an upright bar before it
            // is turned.
            float y = vertical ? bar.Bottom - 1.4f : bar.Top + 1.4f;
            edge.MoveTo(bar.Left + 4, y);
            edge.LineTo(bar.Right - 4, y);
            StrokePath(c, edge, Alpha(Rgb(255, 226, 170), 0.8f), 0.9f);
        }
        StrokePath(c, path, Rgb(70, 32, 12, 230), 0.9f);
        foreach (float x in new[] { bar.Left + 5.5f, bar.Right - 5.5f })
        {
            FillCircle(c, x, bar.MidY, 2.2f, Rgb(40, 30, 40, 200), 0.4f);
            using var bolt = NewPaint(White);
            bolt.Shader = Radial(x - 0.6f, bar.MidY - 0.6f, 2.2f, [Rgb(250, 250, 255), Rgb(170, 170, 190), Rgb(90, 90, 110)]);
            c.DrawCircle(x, bar.MidY, 1.8f, bolt);
        }
        // Undoes the turn made at the start; the clip in between had its own pair of Save and
        // Restore.
        c.Restore();
    }

    /// <summary>
    /// An open V with its point at the bottom, to be stroked and not filled. The caller disposes
    /// it.
    /// </summary>
    private static SKPath Chevron(float cx, float top, float halfWidth, float depth)
    {
        var p = new SKPath();
        p.MoveTo(cx - halfWidth, top);
        p.LineTo(cx, top + depth);
        p.LineTo(cx + halfWidth, top);
        return p;
    }

    private static void DrawHole(SKCanvas c, float w, float h, bool entrance)
    {
        var oval = new SKRect(2.5f, 2.5f, w - 2.5f, h - 2.5f);
        using var ring = new SKPath();
        ring.AddOval(oval);
        if (entrance)
        {
            // The entrance darkens towards the middle so it reads as depth, while the exit below
            // is brightest in the middle and lets the floor show through.
            ShadePath(c, ring, Radial(w / 2, h / 2 + 1, w / 2, [Rgb(0, 0, 6), Rgb(14, 2, 34), Rgb(70, 26, 130)], [0, 0.55f, 1]));
            StrokePath(c, ring, Alpha(Rgb(190, 110, 255), 0.9f), 3, 1.5f);
            StrokePath(c, ring, Rgb(210, 160, 255), 1.1f);
        }
        else
        {
            ShadePath(c, ring, Radial(w / 2, h / 2, w / 2, [Rgb(230, 255, 255, 200), Rgb(130, 230, 255, 120), Rgb(60, 180, 255, 60)], [0, 0.6f, 1]));
            StrokePath(c, ring, Alpha(Rgb(120, 240, 255), 0.9f), 3.2f, 1.6f);
            StrokePath(c, ring, Rgb(225, 255, 255), 1.2f);
        }
        // Both kinds get the same chevron pointing down; just its colours change, dark on the
        // light exit and pale on the dark entrance.
        using var arrow = Chevron(w / 2, h / 2 - 3.2f, 5.5f, 5.5f);
        StrokePath(c, arrow, entrance ? Alpha(Rgb(170, 90, 255), 0.8f) : Alpha(Rgb(20, 60, 140), 0.6f), 4.2f, 1);
        StrokePath(c, arrow, entrance ? Rgb(240, 225, 255) : Rgb(30, 80, 170), 2.2f);
    }

    private static void DrawDropExit(SKCanvas c, float w, float h, bool even)
    {
        // The flag changes nothing but the shade of the tab, so two versions can stand side by
        // side and still be told apart.
        var tab = new SKRect(2, 1.5f, w - 2, h - 1.5f);
        using var back = new SKPath();
        back.AddRoundRect(tab, 8, 8);
        ShadePath(c, back, Linear(0, tab.Top, 0, tab.Bottom, even
            ? [Rgb(86, 64, 180, 200), Rgb(46, 30, 120, 200)]
            : [Rgb(64, 48, 150, 200), Rgb(36, 24, 100, 200)]));
        StrokePath(c, back, Alpha(White, 0.22f), 1);
        for (int i = 0; i < 2; i++)
        {
            // The second chevron lies 7.5 lower, which is also the depth of one, so the point of
            // the first is level with the arms of the second.
            using var chevron = Chevron(w / 2, 6.5f + i * 7.5f, 9.5f, 7.5f);
            StrokePath(c, chevron, Alpha(Rgb(255, 170, 40), 0.8f), 5.5f, 1.5f);
            // One gradient spans both chevrons, so the lower one comes out deeper in colour than
            // the upper.
            StrokeShaded(c, chevron, Linear(0, 6, 0, h - 6, [Rgb(255, 250, 190), Rgb(255, 196, 60)]), 3.2f);
        }
    }

    // ------------------------------------------------------------------ obstacles

    /// <summary>A steel chain between two points: rings seen face-on alternate with links seen edge-on.</summary>
    private static void Chain(SKCanvas c, SKPoint from, SKPoint to, int links, float thick, SKColor light, SKColor dark)
    {
        float dx = to.X - from.X, dy = to.Y - from.Y;
        float angle = MathF.Atan2(dy, dx) * 180 / MathF.PI;
        // The length is shared out evenly, so links must be at least 1; a longer chain with the
        // same count has longer links.
        float step = MathF.Sqrt(dx * dx + dy * dy) / links;
        // Two rounds over the same links: the even ones are drawn first and the odd ones second,
        // so an edge-on link covers the rings on both sides of it. With 7 links there are 4 rings
        // and 3 edge-on links, and the chain starts and ends with a ring.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < links; i++)
            {
                bool face = i % 2 == 0;
                if (face != (pass == 0)) continue; // edge-on links lie on top of the rings
                // The middle of link i: with 7 links the first lies at 1/14 of the way and the
                // last at 13/14.
                float t = (i + 0.5f) / links;
                c.Save();
                c.Translate(from.X + dx * t, from.Y + dy * t);
                c.RotateDegrees(angle);
                using var link = new SKPath();
                if (face)
                {
                    // A ring is 1.32 steps long, so neighbouring rings and links overlap and the
                    // chain has no gaps.
                    link.AddRoundRect(new SKRect(-step * 0.66f, -thick * 0.5f, step * 0.66f, thick * 0.5f), thick * 0.5f, thick * 0.5f);
                    StrokePath(c, link, Alpha(SKColors.Black, 0.45f), thick * 0.5f, thick * 0.12f);
                    StrokePath(c, link, dark, thick * 0.38f);
                    StrokeShaded(c, link, Linear(0, -thick * 0.5f, 0, thick * 0.5f, [light, Mix(light, dark, 0.45f), dark]), thick * 0.26f);
                }
                else
                {
                    link.AddRoundRect(new SKRect(-step * 0.7f, -thick * 0.17f, step * 0.7f, thick * 0.17f), thick * 0.17f, thick * 0.17f);
                    FillPath(c, link, Alpha(SKColors.Black, 0.4f), thick * 0.12f);
                    ShadePath(c, link, Linear(0, -thick * 0.17f, 0, thick * 0.17f, [light, Mix(light, dark, 0.4f), dark]));
                    StrokePath(c, link, dark, thick * 0.05f);
                }
                c.Restore();
            }
        }
    }

    private static void DrawPadlock(SKCanvas c, float cx, float cy, float size, bool gold)
    {
        // The size is the width of the body, and the other parts are fractions of it. The body
        // reaches 0.6 of it below cy and the shackle about 0.72 above.
        var bodyRect = new SKRect(cx - size * 0.5f, cy - size * 0.18f, cx + size * 0.5f, cy + size * 0.6f);
        var metal = gold ? (Light: Rgb(255, 240, 150), Mid: Rgb(240, 170, 30), Dark: Rgb(140, 80, 0))
                         : (Light: Rgb(240, 244, 255), Mid: Rgb(160, 170, 196), Dark: Rgb(70, 76, 104));
        using (var shackle = new SKPath())
        {
            // The legs start 1 below the top of the body, which is drawn afterwards and hides
            // their round ends.
            shackle.MoveTo(cx - size * 0.3f, bodyRect.Top + 1);
            shackle.LineTo(cx - size * 0.3f, cy - size * 0.42f);
            // Starts at the left (180 degrees) and sweeps 180 degrees clockwise over the top to
            // the right leg; the circle is 0.6 sizes across, as wide as the legs are apart.
            shackle.ArcTo(new SKRect(cx - size * 0.3f, cy - size * 0.72f, cx + size * 0.3f, cy - size * 0.12f), 180, 180, false);
            shackle.LineTo(cx + size * 0.3f, bodyRect.Top + 1);
            StrokePath(c, shackle, metal.Dark, size * 0.2f);
            StrokeShaded(c, shackle, Linear(cx - size * 0.4f, 0, cx + size * 0.4f, 0, [metal.Light, metal.Mid, metal.Dark]), size * 0.12f);
        }
        using var body = new SKPath();
        body.AddRoundRect(bodyRect, size * 0.14f, size * 0.14f);
        using (var shadow = new SKPath(body)) { shadow.Offset(0, size * 0.06f); FillPath(c, shadow, Rgb(10, 0, 20, 140), size * 0.05f); }
        ShadePath(c, body, Linear(0, bodyRect.Top, 0, bodyRect.Bottom, [metal.Light, metal.Mid, metal.Dark], [0, 0.45f, 1]));
        StrokePath(c, body, Mix(metal.Dark, SKColors.Black, 0.3f), size * 0.05f);
        FillOval(c, cx - size * 0.16f, bodyRect.Top + size * 0.12f, size * 0.2f, size * 0.05f, Alpha(White, 0.8f), size * 0.02f);
        // The round part of the keyhole; the slot stroked below it has the same colour, so the two
        // run into one shape.
        FillCircle(c, cx, cy + size * 0.16f, size * 0.09f, Rgb(40, 20, 10));
        using var slot = new SKPath();
        slot.MoveTo(cx, cy + size * 0.18f);
        slot.LineTo(cx, cy + size * 0.38f);
        StrokePath(c, slot, Rgb(40, 20, 10), size * 0.08f);
    }

    /// <summary>
    /// The second kind has darker steel, a frame of chains round the cell and a larger padlock in
    /// steel; the first has a gold padlock and the cross alone.
    /// </summary>
    private static void DrawLock(SKCanvas c, float w, float h, bool two)
    {
        var light = two ? Rgb(214, 222, 246) : Rgb(236, 240, 250);
        var dark = two ? Rgb(54, 60, 92) : Rgb(92, 98, 124);
        if (two)
        {
            // A frame of chain round the cell, then the cross on top.
            const float m = 4.2f;
            Chain(c, new SKPoint(m, m), new SKPoint(w - m, m), 7, 6, light, dark);
            Chain(c, new SKPoint(m, h - m), new SKPoint(w - m, h - m), 7, 6, light, dark);
            Chain(c, new SKPoint(m, m), new SKPoint(m, h - m), 7, 6, light, dark);
            Chain(c, new SKPoint(w - m, m), new SKPoint(w - m, h - m), 7, 6, light, dark);
        }
        float inset = two ? 5 : 6, thick = two ? 7.2f : 6f;
        // The crossing chains are drawn after the frame and before the padlock, which hides the
        // place where they meet.
        Chain(c, new SKPoint(inset, inset), new SKPoint(w - inset, h - inset), 7, thick, light, dark);
        Chain(c, new SKPoint(w - inset, inset), new SKPoint(inset, h - inset), 7, thick, light, dark);
        DrawPadlock(c, w / 2, h / 2 + 1, two ? 17 : 14, !two);
        if (two)
        {
            // A small golden dot inside the slot of the keyhole, which runs from about 4 to 7.5
            // below the middle of the cell.
            FillCircle(c, w / 2, h / 2 + 5, 1.2f, Rgb(255, 200, 60));
        }
    }

    /// <summary>
    /// The same seed and number of corners always give the same outline. The first corner is near
    /// the top and the rest follow clockwise, an order that DrawRock relies on when it picks
    /// corners by index.
    /// </summary>
    private static SKPoint[] RockOutline(float cx, float cy, float r, int seed, int corners)
    {
        var rand = new Random(seed);
        var pts = new SKPoint[corners];
        for (int i = 0; i < corners; i++)
        {
            // A corner moves by at most 0.2 of the step between corners, so two neighbours cannot
            // change places and the outline does not cross itself.
            float a = (i + (float)rand.NextDouble() * 0.4f - 0.2f) * MathF.PI * 2 / corners - MathF.PI / 2;
            // The radius varies between 0.90 and 1.02 of r; the next line then makes the rock
            // slightly wider than tall.
            float rr = r * (0.9f + (float)rand.NextDouble() * 0.12f);
            pts[i] = new SKPoint(cx + MathF.Cos(a) * rr * 1.02f, cy + MathF.Sin(a) * rr * 0.96f);
        }
        return pts;
    }

    private static void DrawRock(SKCanvas c, float w, float h, bool two)
    {
        float cx = w / 2, cy = h / 2 + 0.5f, r = 24.5f;
        // The nine corners are used by index for the gloss further down, so fewer would break that
        // step and another seed moves it.
        var outline = RockOutline(cx, cy, r, two ? 21 : 17, 9);
        using var rock = RoundedPolygon(outline, 4.5f);
        using (var shadow = new SKPath(rock)) { shadow.Offset(0, 2.2f); FillPath(c, shadow, Rgb(6, 0, 20, 170), 1.8f); }
        var light = two ? Rgb(170, 168, 196) : Rgb(214, 202, 190);
        var mid = two ? Rgb(104, 100, 132) : Rgb(152, 138, 128);
        var dark = two ? Rgb(44, 40, 64) : Rgb(80, 68, 64);
        ShadePath(c, rock, Radial(cx - 8, cy - 10, r * 1.7f, [light, mid, dark], [0, 0.5f, 1]));
        c.Save();
        // Everything up to the Restore is trimmed to the stone, so facets, specks, iron band and
        // cracks may run past its edge.
        c.ClipPath(rock, SKClipOperation.Intersect, true);
        // Facets: a lit face at the top-left, shaded ones at the bottom-right.
        var centre = new SKPoint(cx - 2, cy - 3);
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var mid2 = Mid(a, b);
            // The same measure as in Facets: positive towards the top-left light, negative away
            // from it, and near 1 or -1 at the most.
            float facing = ((mid2.X - cx) * -0.6f + (mid2.Y - cy) * -0.8f) / r;
            using var facet = new SKPath();
            facet.MoveTo(a);
            facet.LineTo(b);
            // The inner corners lie halfway between the outline and a point up and left of the
            // middle, so the flat face left in the centre is a smaller copy of the rock, moved
            // towards the light.
            facet.LineTo(new SKPoint(centre.X + (b.X - centre.X) * 0.5f, centre.Y + (b.Y - centre.Y) * 0.5f));
            facet.LineTo(new SKPoint(centre.X + (a.X - centre.X) * 0.5f, centre.Y + (a.Y - centre.Y) * 0.5f));
            facet.Close();
            FillPath(c, facet, facing > 0 ? Alpha(White, 0.16f * facing) : Alpha(SKColors.Black, 0.22f * -facing), 0.6f);
        }
        var rand = new Random(two ? 4 : 9);
        for (int i = 0; i < 22; i++)
        {
            float x = cx + (float)(rand.NextDouble() * 2 - 1) * r * 0.8f, y = cy + (float)(rand.NextDouble() * 2 - 1) * r * 0.8f;
            FillCircle(c, x, y, 0.5f + (float)rand.NextDouble() * 0.8f, rand.Next(2) == 0 ? Alpha(White, 0.22f) : Alpha(SKColors.Black, 0.25f));
        }
        // The dark inner edge goes over the facets and specks but under the band and cracks, which
        // stay clear to the rim.
        StrokePath(c, rock, Alpha(dark, 0.8f), 3.2f, 1.4f);
        if (two)
        {
            // Whole and hard: a band of iron riveted across the stone.
            var band = new SKRect(0, cy - 4.2f, w, cy + 4.2f);
            using var bandPath = new SKPath();
            bandPath.AddRect(band);
            ShadePath(c, bandPath, Linear(0, band.Top, 0, band.Bottom, [Rgb(190, 196, 220), Rgb(110, 116, 146), Rgb(54, 58, 84)]));
            using (var edges = new SKPath())
            {
                edges.MoveTo(band.Left, band.Top); edges.LineTo(band.Right, band.Top);
                edges.MoveTo(band.Left, band.Bottom); edges.LineTo(band.Right, band.Bottom);
                StrokePath(c, edges, Rgb(30, 30, 50, 220), 0.9f);
            }
            foreach (float x in new[] { cx - 14, cx, cx + 14 })
            {
                using var rivet = NewPaint(White);
                rivet.Shader = Radial(x - 0.6f, cy - 0.6f, 2, [Rgb(255, 255, 255), Rgb(170, 176, 200), Rgb(70, 74, 100)]);
                c.DrawCircle(x, cy, 1.7f, rivet);
            }
        }
        else
        {
            // One hit from breaking: deep cracks.
            DrawCrack(c, [new(cx - 3, cy - r * 0.92f), new(cx - 1, cy - 12), new(cx - 6, cy - 5), new(cx - 1, cy + 2), new(cx - 4, cy + 10)], 1.3f);
            DrawCrack(c, [new(cx - 1, cy + 2), new(cx + 7, cy + 5), new(cx + 12, cy + 2), new(cx + r * 0.95f, cy + 6)], 1.1f);
            DrawCrack(c, [new(cx - 6, cy - 5), new(cx - 13, cy - 7), new(cx - r * 0.95f, cy - 3)], 1f);
            DrawCrack(c, [new(cx + 7, cy + 5), new(cx + 5, cy + 13), new(cx + 8, cy + r)], 0.9f);
        }
        c.Restore();
        using (var gloss = new SKPath())
        {
            // Corners 7, 8 and 0 lie at about 190, 230 and 270 degrees, which is from the left
            // side over to the top, so this line follows the edge that faces the light.
            gloss.MoveTo(outline[7]);
            gloss.LineTo(Mid(outline[7], outline[8]));
            gloss.LineTo(outline[8]);
            gloss.LineTo(Mid(outline[8], outline[0]));
            StrokePath(c, gloss, Alpha(White, two ? 0.45f : 0.6f), 1.2f, 0.5f);
        }
        StrokePath(c, rock, Mix(dark, SKColors.Black, 0.4f), 1.1f);
    }

    private static void DrawCrack(SKCanvas c, SKPoint[] pts, float width)
    {
        using var path = new SKPath();
        path.MoveTo(pts[0]);
        foreach (var p in pts.Skip(1)) path.LineTo(p);
        // A pale copy moved down and to the right looks like the lit far lip of the crack and
        // gives it depth. It is drawn first so that the dark line stays whole.
        using (var lit = new SKPath(path)) { lit.Offset(0.6f, 0.7f); StrokePath(c, lit, Alpha(White, 0.35f), width * 0.8f); }
        StrokePath(c, path, Rgb(30, 20, 24, 235), width, 0, SKStrokeCap.Round);
    }

    private static void DrawRockPiece(SKCanvas c, float w, float h)
    {
        float cx = w / 2, cy = h / 2, r = w * 0.4f;
        // Uses the colours of the cracked rock with six corners and a seed of its own, so the chip
        // matches the stone without being a small copy of it.
        var pts = RockOutline(cx, cy, r, 33, 6);
        using var rock = RoundedPolygon(pts, 2);
        using (var shadow = new SKPath(rock)) { shadow.Offset(0, 1.5f); FillPath(c, shadow, Rgb(6, 0, 20, 160), 1.2f); }
        ShadePath(c, rock, Radial(cx - 4, cy - 5, r * 1.7f, [Rgb(214, 202, 190), Rgb(152, 138, 128), Rgb(80, 68, 64)], [0, 0.5f, 1]));
        c.Save();
        c.ClipPath(rock, SKClipOperation.Intersect, true);
        StrokePath(c, rock, Alpha(Rgb(60, 50, 48), 0.8f), 2.4f, 1);
        c.Restore();
        StrokePath(c, rock, Rgb(48, 40, 38), 0.9f);
        FillOval(c, cx - 3.5f, cy - 5, 3.5f, 1.4f, Alpha(White, 0.6f), 0.5f, -30);
    }

    private static void DrawStarTile(SKCanvas c, float w, float h)
    {
        float cx = w / 2, cy = h / 2;
        using var bubble = new SKPath();
        bubble.AddCircle(cx, cy, 23.4f);
        using (var shadow = new SKPath(bubble)) { shadow.Offset(0, 2.4f); FillPath(c, shadow, Rgb(8, 0, 28, 120), 2); }
        // The bubble is mostly see-through, with alpha 70 rising to 150 at the edge, so it is the
        // rim that gives it its round look.
        ShadePath(c, bubble, Radial(cx - 6, cy - 8, 30, [Rgb(200, 190, 255, 70), Rgb(120, 100, 240, 70), Rgb(70, 40, 190, 150)], [0, 0.6f, 1]));
        Glow(c, cx, cy + 1, 20, Rgb(255, 220, 90, 150), 0.15f);
        var gold = new Palette(Rgb(255, 196, 34), Rgb(255, 250, 190), Rgb(190, 96, 0));
        // Candy gets 17 as the radius although the tips reach 18.5; the radius there sets the
        // sizes of the shading, not those of the shape.
        using (var star = RoundedPolygon(StarPoints(cx, cy + 1.5f, 18.5f, 8.2f, 5), 1.8f))
            Candy(c, star, gold, cx, cy + 1.5f, 17, new SKPoint(cx - 3, cy - 5.5f), 0.08f);
        StrokePath(c, bubble, Alpha(White, 0.5f), 1.4f);
        using (var arc = new SKPath())
        {
            // Starts at 200 degrees and sweeps 60, which puts the reflection on the upper left of
            // the bubble.
            arc.AddArc(new SKRect(cx - 19.5f, cy - 19.5f, cx + 19.5f, cy + 19.5f), 200, 60);
            StrokePath(c, arc, Alpha(White, 0.85f), 2.2f, 0.5f);
        }
        DrawSparkGlint(c, cx + 14, cy - 13, 4.5f, White);
    }

    private static void DrawChange(SKCanvas c, float w, float h)
    {
        float cx = w / 2, cy = h / 2, r = 21.5f;
        for (int k = 0; k < 2; k++)
        {
            // The arcs start at 200 and 380 degrees, so they lie opposite each other, and 120
            // degrees each leaves gaps of 60 for the arrowheads.
            float start = k * 180 + 200;
            using var arc = new SKPath();
            arc.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), start, 120);
            float end = (start + 120) * MathF.PI / 180;
            // The tip lies 0.2 radians past the end of the arc, about 4.3 along the circle, and
            // the base 0.12 before it, so the head overlaps the arc and no gap shows.
            var tip = new SKPoint(cx + MathF.Cos(end + 0.2f) * r, cy + MathF.Sin(end + 0.2f) * r);
            var back = new SKPoint(cx + MathF.Cos(end - 0.12f) * r, cy + MathF.Sin(end - 0.12f) * r);
            var outward = new SKPoint(MathF.Cos(end - 0.12f) * 5.5f, MathF.Sin(end - 0.12f) * 5.5f);
            using var head = RoundedPolygon([tip, new(back.X + outward.X, back.Y + outward.Y), new(back.X - outward.X, back.Y - outward.Y)], 0.8f);
            var col = k == 0 ? Rgb(120, 255, 200) : Rgb(255, 160, 240);
            StrokePath(c, arc, Alpha(Rgb(30, 10, 60), 0.55f), 6.5f, 1);
            FillPath(c, head, Alpha(Rgb(30, 10, 60), 0.55f), 1);
            // Cut off flat, because a round cap would stick out behind at the start and show
            // through round the head at the end.
            StrokePath(c, arc, col, 3.8f, 0, SKStrokeCap.Butt);
            FillPath(c, head, col);
            StrokePath(c, arc, Alpha(White, 0.75f), 1.2f, 0, SKStrokeCap.Butt);
        }
    }

    // ------------------------------------------------------------------ drop items

    private static void DrawAcorn(SKCanvas c, float w, float h)
    {
        float cx = w / 2;
        using var nut = new SKPath();
        nut.MoveTo(cx - 15, 20);
        nut.CubicTo(cx - 16, 34, cx - 8, 44, cx, 49);
        nut.CubicTo(cx + 8, 44, cx + 16, 34, cx + 15, 20);
        nut.Close();
        // The nut goes first and its flat top at y = 20 disappears under the cap, whose rim comes
        // down to 23.
        Candy(c, nut, new Palette(Rgb(214, 150, 72), Rgb(255, 222, 160), Rgb(120, 66, 20)), cx, 32, 16, new SKPoint(cx - 7, 28), 0.1f);
        using var cap = new SKPath();
        cap.MoveTo(cx - 18.5f, 23);
        cap.CubicTo(cx - 19, 12, cx - 10, 6.5f, cx, 6.5f);
        cap.CubicTo(cx + 10, 6.5f, cx + 19, 12, cx + 18.5f, 23);
        cap.CubicTo(cx + 12, 26, cx - 12, 26, cx - 18.5f, 23);
        cap.Close();
        using (var shadow = new SKPath(cap)) { shadow.Offset(0, 1.6f); FillPath(c, shadow, Rgb(40, 10, 0, 150), 1.2f); }
        ShadePath(c, cap, Radial(cx - 6, 10, 26, [Rgb(180, 120, 70), Rgb(124, 74, 36), Rgb(66, 34, 14)], [0, 0.5f, 1]));
        c.Save();
        c.ClipPath(cap, SKClipOperation.Intersect, true);
        // Two sets of slanting lines from the top edge, 4.5 apart, cross into a diamond pattern.
        // They start well outside the cap on both sides so that it is filled to the rim, and the
        // clip removes the rest.
        for (float d = -40; d < 40; d += 4.5f)
        {
            using var hatch = new SKPath();
            hatch.MoveTo(cx + d, 0); hatch.LineTo(cx + d + 26, 26);
            hatch.MoveTo(cx + d, 0); hatch.LineTo(cx + d - 26, 26);
            StrokePath(c, hatch, Alpha(Rgb(50, 24, 8), 0.5f), 0.7f);
        }
        FillOval(c, cx - 6, 11, 6, 2.2f, Alpha(White, 0.4f), 1, -15);
        c.Restore();
        StrokePath(c, cap, Rgb(50, 24, 8), 0.9f);
        using var stem = new SKPath();
        stem.MoveTo(cx, 7.5f);
        stem.QuadTo(cx + 1, 3, cx + 4, 2.2f);
        StrokePath(c, stem, Rgb(90, 50, 20), 2.6f);
    }

    private static void DrawCherries(SKCanvas c, float w, float h)
    {
        using (var stems = new SKPath())
        {
            // The stems meet at (28, 6.5) and end inside the cherries, which are drawn later and
            // hide the lower ends.
            stems.MoveTo(16, 29);
            stems.QuadTo(19, 16, 28, 6.5f);
            stems.MoveTo(35, 31);
            stems.QuadTo(34, 17, 28, 6.5f);
            StrokePath(c, stems, Rgb(40, 70, 20), 3.2f);
            StrokePath(c, stems, Rgb(110, 170, 60), 1.8f);
        }
        using (var leaf = LeafPath(29, 7, 15, -20))
        {
            ShadePath(c, leaf, Linear(29, 0, 44, 14, [Rgb(170, 240, 110), Rgb(60, 160, 50)]));
            StrokePath(c, leaf, Rgb(30, 90, 30), 0.8f);
        }
        var red = new Palette(Rgb(224, 26, 50), Rgb(255, 150, 150), Rgb(110, 0, 20));
        // The second cherry is drawn over the first where they overlap, between x = 23.5 and 28.5.
        foreach (var (x, y, r) in new[] { (16f, 35f, 12.5f), (35.5f, 37f, 12f) })
        {
            using var cherry = new SKPath();
            cherry.AddCircle(x, y, r);
            Candy(c, cherry, red, x, y, r, new SKPoint(x - r * 0.42f, y - r * 0.45f), 0.14f);
        }
    }

    private static SKPath LeafPath(float x, float y, float length, float degrees)
    {
        // Built lying flat from the origin to (length, 0), as two mirrored curves. The caller
        // disposes the path.
        var p = new SKPath();
        p.MoveTo(0, 0);
        p.QuadTo(length * 0.45f, -length * 0.42f, length, 0);
        p.QuadTo(length * 0.45f, length * 0.42f, 0, 0);
        p.Close();
        // Turned first and moved second, so the base of the leaf ends up at (x, y). The other way
        // round, the turn would swing the whole leaf about the canvas origin.
        p.Transform(SKMatrix.CreateRotationDegrees(degrees).PostConcat(SKMatrix.CreateTranslation(x, y)));
        return p;
    }

    private static void DrawLeaf(SKCanvas c, float w, float h)
    {
        using var leaf = LeafPath(3, h - 4, w * 0.95f, -38);
        using (var shadow = new SKPath(leaf)) { shadow.Offset(0, 1.2f); FillPath(c, shadow, Rgb(0, 20, 0, 120), 1); }
        ShadePath(c, leaf, Linear(0, 0, w, h, [Rgb(190, 250, 120), Rgb(60, 170, 50), Rgb(30, 110, 30)]));
        using var vein = new SKPath();
        vein.MoveTo(3, h - 4);
        // Follows the leaf's own direction of -38 degrees for 0.8 w, while the leaf is 0.95 w
        // long, so the vein stops short of the tip. The angle must be changed together with the
        // one passed to LeafPath.
        vein.LineTo(3 + MathF.Cos(-38 * MathF.PI / 180) * w * 0.8f, h - 4 + MathF.Sin(-38 * MathF.PI / 180) * w * 0.8f);
        StrokePath(c, vein, Alpha(Rgb(230, 255, 200), 0.8f), 0.8f);
        StrokePath(c, leaf, Rgb(30, 90, 30), 0.7f);
    }

    // ------------------------------------------------------------------ effects

    private static void DrawExplosionSheet(SKCanvas c, float w, float h)
    {
        // The picture is a sheet of n by n frames, read row by row, and it takes w / n as the side
        // of a frame in both directions.
        int n = ArtKeys.ExplosionGrid;
        float cell = w / n;
        var rand = new Random(42);
        // The sparks and puffs are rolled once, before the frames, so the same ones move from
        // frame to frame. ToArray matters: without it the random numbers would be drawn anew at
        // each loop and the sparks would jump about.
        var sparks = Enumerable.Range(0, 14).Select(i => (Angle: i * MathF.PI * 2 / 14 + (float)rand.NextDouble() * 0.35f, Reach: 0.7f + (float)rand.NextDouble() * 0.3f)).ToArray();
        var puffs = Enumerable.Range(0, 7).Select(i => (Angle: i * MathF.PI * 2 / 7 + (float)rand.NextDouble() * 0.5f, Reach: 0.75f + (float)rand.NextDouble() * 0.3f)).ToArray();
        for (int i = 0; i < n * n; i++)
        {
            // Time runs from exactly 0 in the first frame to exactly 1 in the last, which needs
            // more than one frame. On a 4 by 4 grid, frame 5 has t = 5 / 15 = 0.33 and stands in
            // column 1, row 1.
            float t = i / (float)(n * n - 1);
            float ox = i % n * cell, oy = i / n * cell, cx = ox + cell / 2, cy = oy + cell / 2, R = cell / 2;
            c.Save();
            // Keeps glow and smoke inside their frame; spilled pixels would flash up at the edge
            // of a neighbouring frame.
            c.ClipRect(SKRect.Create(ox, oy, cell, cell));
            // smoke, late
            if (t > 0.3f)
            {
                // The smoke has its own time, from 0 at t = 0.3 to 1 at the end, and the puffs
                // drift outwards, grow and rise a little with it.
                float s = (t - 0.3f) / 0.7f;
                foreach (var (angle, reach) in puffs)
                {
                    float d = R * (0.25f + 0.4f * EaseOut(s)) * reach;
                    Glow(c, cx + MathF.Cos(angle) * d, cy + MathF.Sin(angle) * d - s * R * 0.1f, R * (0.2f + 0.22f * s),
                        Alpha(Rgb(150, 110, 190), 0.45f * MathF.Sin(MathF.PI * Math.Min(1, s * 1.4f + 0.15f))), 0.2f);
                }
            }
            // fireball
            float fireR = R * (0.22f + 0.55f * EaseOut(Math.Min(1, t * 1.6f)));
            // Full strength up to t = 0.45, then falling evenly to nothing at 0.95: at t = 0.7 it
            // is 0.5.
            float fireA = t < 0.45f ? 1 : Math.Max(0, 1 - (t - 0.45f) / 0.5f);
            if (fireA > 0)
            {
                var inner = Mix(Rgb(255, 255, 235), Rgb(255, 170, 70), t * 1.4f);
                var middle = Mix(Rgb(255, 214, 80), Rgb(230, 70, 50), t * 1.2f);
                using var fire = NewPaint(White);
                fire.Shader = Radial(cx, cy, fireR, [Alpha(inner, fireA), Alpha(middle, 0.9f * fireA), Alpha(Rgb(200, 40, 90), 0.45f * fireA), Alpha(Rgb(120, 20, 90), 0)], [0, 0.45f, 0.78f, 1]);
                c.DrawCircle(cx, cy, fireR, fire);
            }
            // shock ring
            float ringR = R * (0.2f + 0.72f * EaseOut(t));
            // Fades a little faster than evenly, and the stroke below thins with it; the last
            // frame has zero, and the test skips the ring there.
            float ringA = MathF.Pow(1 - t, 1.3f);
            if (ringA > 0.01f)
            {
                using var ring = new SKPath();
                ring.AddCircle(cx, cy, ringR);
                StrokePath(c, ring, Alpha(Rgb(255, 236, 170), ringA * 0.9f), R * 0.09f * (1 - t) + 0.8f, R * 0.03f);
            }
            // sparks fly out and shrink
            float sparkA = t < 0.1f ? t / 0.1f : Math.Max(0, 1 - (t - 0.1f) / 0.8f);
            // The sparks fade in until t = 0.1 and are gone at 0.9. They move outwards with the
            // same easing as the shock ring, and their tails shrink to nothing.
            foreach (var (angle, reach) in sparks)
            {
                float d = R * (0.15f + 0.75f * EaseOut(t)) * reach;
                float len = R * 0.18f * (1 - t);
                // The strength is the same for every spark, so once one is too faint to see the
                // loop can end.
                if (sparkA <= 0.01f) break;
                using var streak = new SKPath();
                streak.MoveTo(cx + MathF.Cos(angle) * (d - len), cy + MathF.Sin(angle) * (d - len));
                streak.LineTo(cx + MathF.Cos(angle) * d, cy + MathF.Sin(angle) * d);
                StrokePath(c, streak, Alpha(Rgb(255, 220, 120), sparkA), R * 0.06f * (1 - t * 0.7f) + 0.6f);
                FillCircle(c, cx + MathF.Cos(angle) * d, cy + MathF.Sin(angle) * d, R * 0.035f * (1 - t * 0.6f) + 0.4f, Alpha(White, sparkA));
            }
            // first frames: a white flash
            if (t < 0.25f)
                Glow(c, cx, cy, R * (0.35f + t), Alpha(White, 1 - t / 0.25f), 0.3f);
            c.Restore();
        }
    }

    private static void DrawSparkGlint(SKCanvas c, float x, float y, float size, SKColor color)
    {
        // Alpha replaces the colour's own alpha, so the halo has 0.6 even when a fainter colour is
        // passed in, while the star on top keeps what it was given.
        Glow(c, x, y, size * 0.8f, Alpha(color, 0.6f), 0.1f);
        // Eight corners, clockwise from the top: tips at the full size on the axes and, between
        // them, corners at 0.16 of it on the diagonals, which makes four thin rays.
        using var glint = RoundedPolygon(
        [
            new(x, y - size), new(x + size * 0.16f, y - size * 0.16f), new(x + size, y), new(x + size * 0.16f, y + size * 0.16f),
            new(x, y + size), new(x - size * 0.16f, y + size * 0.16f), new(x - size, y), new(x - size * 0.16f, y - size * 0.16f),
        ], size * 0.05f);
        FillPath(c, glint, color);
    }

    private static void DrawSpark(SKCanvas c, float w, float h) => DrawSparkGlint(c, w / 2, h / 2, w * 0.48f, White);

    private static void DrawSparkleStar(SKCanvas c, float cx, float cy, float r, SKColor color, bool glow)
    {
        if (glow) Glow(c, cx, cy, r * 1.2f, Alpha(color, 0.55f), 0.2f);
        // The star sits slightly below the given centre, since its top tip reaches further from
        // the middle than its lower ones do.
        using var star = RoundedPolygon(StarPoints(cx, cy + r * 0.05f, r, r * 0.45f, 5), r * 0.08f);
        ShadePath(c, star, Radial(cx - r * 0.2f, cy - r * 0.3f, r * 1.3f, [White, Mix(color, White, 0.3f), Mix(color, SKColors.Black, 0.15f)], [0, 0.5f, 1]));
        StrokePath(c, star, Alpha(Mix(color, SKColors.Black, 0.4f), 0.7f), r * 0.06f);
    }

    private static void DrawBeam(SKCanvas c, float w, float h)
    {
        float cy = h / 2;
        // Soft at both ends: the bomb at the left, the victim at the right.
        var fade = new[] { Clear, White, White, Clear };
        // The mask rises over the first 3 percent of the length and falls over the last 5.
        var stops = new[] { 0f, 0.03f, 0.95f, 1f };
        using var layer = new SKPaint();
        // The beam is painted on a layer of its own. The mask then affects nothing but the beam,
        // and Restore lays the result on the canvas.
        c.SaveLayer(layer);
        using (var glow = new SKPath()) { glow.AddRoundRect(new SKRect(2, cy - 10, w - 2, cy + 10), 10, 10); FillPath(c, glow, Rgb(255, 90, 220, 160), 4); }
        using (var mid = new SKPath()) { mid.AddRoundRect(new SKRect(2, cy - 5.5f, w - 2, cy + 5.5f), 5.5f, 5.5f); FillPath(c, mid, Rgb(255, 200, 250, 235), 1.5f); }
        using (var core = new SKPath()) { core.AddRoundRect(new SKRect(2, cy - 2.2f, w - 2, cy + 2.2f), 2.2f, 2.2f); FillPath(c, core, White); }
        var rand = new Random(5);
        for (int i = 0; i < 18; i++)
            FillCircle(c, 10 + (float)rand.NextDouble() * (w - 20), cy + (float)(rand.NextDouble() - 0.5) * 12, 0.8f + (float)rand.NextDouble() * 1.2f, Alpha(White, 0.8f), 0.5f);
        using (var mask = NewPaint(White))
        {
            mask.Shader = Linear(0, 0, w, 0, fade, stops);
            // DstIn keeps what is already on the layer and multiplies it by the mask's alpha; the
            // mask's own colour does not show. It has to come after the glow, core and specks, and
            // cover the full picture.
            mask.BlendMode = SKBlendMode.DstIn;
            c.DrawRect(0, 0, w, h, mask);
        }
        c.Restore();
    }

    private static void DrawStreak(SKCanvas c, float w, float h)
    {
        float cx = w / 2, cy = h / 2;
        // The ovals get shorter, thinner and brighter from one to the next, so the coloured glow
        // is left showing round a white core. The margins leave room for the blur.
        FillOval(c, cx, cy, w / 2 - 8, 12, Rgb(120, 220, 255, 120), 6);
        FillOval(c, cx, cy, w / 2 - 14, 5.5f, Rgb(200, 246, 255, 230), 2);
        FillOval(c, cx, cy, w / 2 - 26, 2, White, 0.6f);
        Glow(c, cx, cy, 22, Alpha(White, 0.9f), 0.15f);
    }

    private static void DrawRing(SKCanvas c, float w, float h)
    {
        using var ring = new SKPath();
        ring.AddCircle(w / 2, h / 2, w * 0.4f);
        // A wide soft ring under a narrow one. Sizes are fractions of the width, so the ring keeps
        // its look if the picture's size in units changes.
        StrokePath(c, ring, Alpha(White, 0.55f), w * 0.1f, w * 0.04f);
        StrokePath(c, ring, White, w * 0.04f, w * 0.006f);
    }

    private static void DrawPop(SKCanvas c, float w, float h)
    {
        float cx = w / 2, cy = h / 2;
        Glow(c, cx, cy, w * 0.42f, Rgb(255, 245, 210, 210), 0.1f);
        using (var rays = new SKPath())
        {
            for (int i = 0; i < 8; i++)
            {
                // Eight rays, long and short by turns, turned by an eighth of pi each way from the
                // axes, so none points straight up or sideways.
                float a = i * MathF.PI / 4 + MathF.PI / 8, len = w * (i % 2 == 0 ? 0.47f : 0.36f);
                rays.MoveTo(cx + MathF.Cos(a - 0.14f) * w * 0.1f, cy + MathF.Sin(a - 0.14f) * w * 0.1f);
                rays.LineTo(cx + MathF.Cos(a) * len, cy + MathF.Sin(a) * len);
                rays.LineTo(cx + MathF.Cos(a + 0.14f) * w * 0.1f, cy + MathF.Sin(a + 0.14f) * w * 0.1f);
                rays.Close();
            }
            ShadePath(c, rays, Radial(cx, cy, w * 0.47f, [White, Rgb(255, 240, 180), Rgb(255, 200, 120, 0)]), 0.6f);
        }
        using (var ring = new SKPath())
        {
            ring.AddCircle(cx, cy, w * 0.3f);
            StrokePath(c, ring, Alpha(White, 0.7f), 1.6f, 0.8f);
        }
        FillCircle(c, cx, cy, w * 0.1f, White, w * 0.03f);
    }

    private static void DrawBurstBonus(SKCanvas c, float w, float h)
    {
        float cx = w / 2, cy = h / 2;
        Glow(c, cx, cy, w * 0.4f, Rgb(255, 240, 255, 200), 0.1f);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6;
            // Goes through the seven different colours and starts again, leaving out the repeated
            // red at the end of the table: ray 7 is red, like ray 0.
            var col = Rainbow[i % 7];
            using var ray = new SKPath();
            ray.MoveTo(cx + MathF.Cos(a - 0.08f) * w * 0.12f, cy + MathF.Sin(a - 0.08f) * w * 0.12f);
            ray.LineTo(cx + MathF.Cos(a) * w * 0.48f, cy + MathF.Sin(a) * w * 0.48f);
            ray.LineTo(cx + MathF.Cos(a + 0.08f) * w * 0.12f, cy + MathF.Sin(a + 0.08f) * w * 0.12f);
            ray.Close();
            // Each ray has its own gradient from white through its colour to the same colour at
            // alpha 0, reached exactly at its tip of 0.48 w.
            ShadePath(c, ray, Radial(cx, cy, w * 0.48f, [White, col, Alpha(col, 0)], [0.1f, 0.55f, 1]), 0.7f);
        }
        var rand = new Random(3);
        for (int i = 0; i < 9; i++)
        {
            float a = (float)(rand.NextDouble() * Math.PI * 2), d = w * (0.2f + (float)rand.NextDouble() * 0.24f);
            DrawSparkGlint(c, cx + MathF.Cos(a) * d, cy + MathF.Sin(a) * d, w * (0.04f + (float)rand.NextDouble() * 0.04f), White);
        }
        FillCircle(c, cx, cy, w * 0.09f, White, w * 0.03f);
    }

    private static void DrawBurstRock(SKCanvas c, float w, float h)
    {
        float cx = w / 2, cy = h / 2;
        Glow(c, cx, cy, w * 0.46f, Rgb(180, 160, 150, 120), 0.2f);
        var rand = new Random(8);
        for (int i = 0; i < 10; i++)
        {
            // The chips start evenly round the circle and are pushed on by up to 0.4 radians, less
            // than the step of 0.63, so they stay spread out.
            float a = i * MathF.PI * 2 / 10 + (float)rand.NextDouble() * 0.4f, d = w * (0.22f + (float)rand.NextDouble() * 0.18f);
            float x = cx + MathF.Cos(a) * d, y = cy + MathF.Sin(a) * d, r = w * (0.045f + (float)rand.NextDouble() * 0.045f);
            // The seed changes with i and the corners go 5, 6, 7 in turn, so the chips differ from
            // one another but are the same at each bake.
            var pts = RockOutline(x, y, r, 100 + i, 5 + i % 3);
            using var chip = RoundedPolygon(pts, r * 0.2f);
            ShadePath(c, chip, Radial(x - r * 0.4f, y - r * 0.5f, r * 1.8f, [Rgb(220, 208, 196), Rgb(150, 136, 126), Rgb(76, 64, 60)], [0, 0.5f, 1]));
            StrokePath(c, chip, Rgb(50, 40, 38), 0.8f);
        }
        for (int i = 0; i < 16; i++)
        {
            float a = (float)(rand.NextDouble() * Math.PI * 2), d = w * (0.1f + (float)rand.NextDouble() * 0.36f);
            FillCircle(c, cx + MathF.Cos(a) * d, cy + MathF.Sin(a) * d, 0.8f + (float)rand.NextDouble() * 1.2f, Rgb(200, 186, 176, 200));
        }
    }

    private static void DrawBurstLock(SKCanvas c, float w, float h)
    {
        float cx = w / 2, cy = h / 2;
        Glow(c, cx, cy, w * 0.3f, Rgb(220, 236, 255, 200), 0.1f);
        var rand = new Random(12);
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.PI * 2 / 7 + 0.3f, d = w * (0.25f + (float)rand.NextDouble() * 0.12f);
            float x = cx + MathF.Cos(a) * d, y = cy + MathF.Sin(a) * d;
            float len = w * 0.09f;
            float turn = (float)rand.NextDouble() * MathF.PI;
            // A piece of two links centred on (x, y): half its length goes either way along the
            // random direction, so one ring and one edge-on link come out of Chain.
            Chain(c, new SKPoint(x - MathF.Cos(turn) * len, y - MathF.Sin(turn) * len), new SKPoint(x + MathF.Cos(turn) * len, y + MathF.Sin(turn) * len),
                2, w * 0.07f, Rgb(236, 240, 250), Rgb(92, 98, 124));
        }
        DrawSparkGlint(c, cx, cy, w * 0.18f, White);
    }

    private static void DrawBurstStar(SKCanvas c, float w, float h)
    {
        float cx = w / 2, cy = h / 2;
        Glow(c, cx, cy, w * 0.42f, Rgb(255, 230, 120, 180), 0.1f);
        for (int i = 0; i < 8; i++)
        {
            // Starting at the top, the even stars lie on the axes, further out and larger; the odd
            // ones fill the diagonals, nearer and smaller.
            float a = i * MathF.PI / 4 - MathF.PI / 2, d = w * (i % 2 == 0 ? 0.36f : 0.28f);
            DrawSparkleStar(c, cx + MathF.Cos(a) * d, cy + MathF.Sin(a) * d, w * (i % 2 == 0 ? 0.1f : 0.07f), Rgb(255, 214, 60), false);
        }
        DrawSparkGlint(c, cx, cy, w * 0.2f, White);
    }

    private static void DrawHintArrow(SKCanvas c, float w, float h)
    {
        float cx = w / 2;
        for (int k = 0; k < 2; k++)
        {
            bool up = k == 0;
            // The second arrow is the first one mirrored from top to bottom, with each height
            // measured from the lower edge.
            float tip = up ? 2.5f : h - 2.5f, baseY = up ? 21 : h - 21, stemEnd = up ? 27 : h - 27;
            using var arrow = RoundedPolygon(
            [
                new(cx, tip), new(cx + 12.5f, baseY), new(cx + 5, baseY), new(cx + 5, stemEnd),
                new(cx - 5, stemEnd), new(cx - 5, baseY), new(cx - 12.5f, baseY),
            ], 1.5f);
            FillPath(c, arrow, Alpha(Rgb(255, 220, 90), 0.85f), 2.5f);
            StrokePath(c, arrow, Alpha(Rgb(70, 20, 90), 0.7f), 2.2f);
            // The ends are swapped for the arrow that points down, so in both the white is at the
            // top and the light comes from above.
            ShadePath(c, arrow, Linear(0, up ? tip : stemEnd, 0, up ? stemEnd : tip, [White, Rgb(255, 236, 160)]));
        }
    }

    /// <summary>
    /// The shared look of sign, panel and button. The lip is how far a darker slab shows below the
    /// panel, as the thickness of a raised button; zero leaves it out.
    /// </summary>
    private static void DrawGlossyPanel(SKCanvas c, SKRect rect, float radius, SKColor top, SKColor bottom, SKColor border, float borderWidth, float lip)
    {
        using var panel = new SKPath();
        panel.AddRoundRect(rect, radius, radius);
        // The shadow drops further when there is a lip, or the slab would hide it. The caller's
        // rectangle must leave space below for this and for the blur.
        using (var shadow = new SKPath(panel)) { shadow.Offset(0, lip + radius * 0.12f); FillPath(c, shadow, Rgb(6, 0, 24, 150), radius * 0.25f); }
        if (lip > 0)
        {
            using var under = new SKPath(panel);
            under.Offset(0, lip);
            FillPath(c, under, Mix(bottom, SKColors.Black, 0.45f));
        }
        ShadePath(c, panel, Linear(0, rect.Top, 0, rect.Bottom, [top, bottom]));
        c.Save();
        c.ClipPath(panel, SKClipOperation.Intersect, true);
        using (var gloss = new SKPath())
        {
            // The gloss covers the upper half, inside the border, and stops at the middle of the
            // panel.
            var g = new SKRect(rect.Left + borderWidth * 1.5f, rect.Top + borderWidth * 1.5f, rect.Right - borderWidth * 1.5f, rect.MidY);
            gloss.AddRoundRect(g, radius * 0.8f, radius * 0.6f);
            ShadePath(c, gloss, Linear(0, g.Top, 0, g.Bottom, [Alpha(White, 0.34f), Alpha(White, 0.06f)]));
        }
        // Twice the border width and more, but clipped, so it shades just the inside; the border
        // drawn after the Restore lies on top of it.
        StrokePath(c, panel, Alpha(Mix(bottom, SKColors.Black, 0.4f), 0.6f), borderWidth * 2.4f, borderWidth);
        c.Restore();
        StrokePath(c, panel, border, borderWidth);
        using (var inner = new SKPath())
        {
            var r2 = new SKRect(rect.Left + borderWidth, rect.Top + borderWidth, rect.Right - borderWidth, rect.Bottom - borderWidth);
            // The inner line is one border width further in, and taking the same amount off the
            // radius keeps it parallel in the corners. The radius must therefore be larger than
            // the border.
            inner.AddRoundRect(r2, radius - borderWidth, radius - borderWidth);
            StrokePath(c, inner, Alpha(White, 0.3f), borderWidth * 0.4f);
        }
    }

    private static void DrawSign(SKCanvas c, float w, float h) =>
        DrawGlossyPanel(c, new SKRect(6, 6, w - 6, h - 12), 30, Rgb(134, 78, 230), Rgb(70, 28, 150), Rgb(255, 206, 90), 4, 0);

    private static void DrawPanel(SKCanvas c, float w, float h) =>
        DrawGlossyPanel(c, new SKRect(4, 4, w - 4, h - 8), 16, Rgb(110, 70, 210, 240), Rgb(58, 30, 140, 240), Rgb(190, 162, 255), 2.5f, 0);

    /// <summary>
    /// The rectangle is h - 16 high, so a radius of half that gives round ends. Its bottom margin
    /// of 12 takes the lip of 4 and the shadow.
    /// </summary>
    private static void DrawButton(SKCanvas c, float w, float h) =>
        DrawGlossyPanel(c, new SKRect(4, 4, w - 4, h - 12), (h - 16) / 2, Rgb(255, 178, 86), Rgb(240, 88, 52), Rgb(255, 224, 170), 2.5f, 4);

    // ------------------------------------------------------------------ backgrounds

    /// <summary>The moon's disc in the middle of its glow, which fades out just inside the picture's edge.</summary>
    private static void DrawMoon(SKCanvas c, float w, float h)
    {
        float mx = w / 2, my = h / 2, mr = MoonRadius;
        // The glow reaches 3.2 * 52.8 = 169 from the centre, so the picture has to be at least 338
        // wide and high to hold it.
        Glow(c, mx, my, mr * 3.2f, Rgb(255, 230, 200, 90), 0.05f);
        using var moon = new SKPath();
        moon.AddCircle(mx, my, mr);
        ShadePath(c, moon, Radial(mx - mr * 0.35f, my - mr * 0.35f, mr * 1.5f, [Rgb(255, 252, 236), Rgb(255, 232, 190), Rgb(226, 180, 160)]));
        c.Save();
        c.ClipPath(moon, SKClipOperation.Intersect, true);
        // The craters are given as offset and radius in parts of the moon's radius, so they move
        // and grow with it; the clip would cut one that crossed the rim.
        foreach (var (dx, dy, cr) in new[] { (0.3f, 0.2f, 0.2f), (-0.35f, 0.35f, 0.13f), (-0.1f, -0.4f, 0.1f) })
            FillCircle(c, mx + dx * mr, my + dy * mr, cr * mr, Rgb(220, 180, 160, 110), mr * 0.03f);
        c.Restore();
    }

    /// <summary>The moon's radius in design pixels (a ninth of the design width); its glow reaches 3.2 times
    /// as far, inside the moon's picture.</summary>
    public const float MoonRadius = 480 * 0.11f;

    private static void DrawSky(SKCanvas c, float w, float h, bool menu)
    {
        using (var sky = NewPaint(White))
        {
            sky.Shader = Linear(0, 0, 0, h, menu
                ? [Rgb(12, 8, 46), Rgb(44, 20, 104), Rgb(104, 40, 150), Rgb(170, 70, 160)]
                : [Rgb(10, 6, 36), Rgb(32, 14, 82), Rgb(64, 26, 122), Rgb(92, 38, 140)], [0, 0.4f, 0.78f, 1]);
            c.DrawRect(0, 0, w, h, sky);
        }
        // The menu and the game have seeds of their own, so their skies differ in the places of
        // the stars and not just in colour.
        var rand = new Random(menu ? 2024 : 7);
        // nebulae
        for (int i = 0; i < 6; i++)
        {
            // The nebulae have their centres in the upper three quarters, but are so large that
            // they can reach behind the hills.
            float x = (float)rand.NextDouble() * w, y = (float)rand.NextDouble() * h * 0.75f, r = w * (0.3f + (float)rand.NextDouble() * 0.35f);
            var col = i % 3 == 0 ? Rgb(220, 80, 200) : i % 3 == 1 ? Rgb(80, 120, 255) : Rgb(150, 80, 255);
            Glow(c, x, y, r, Alpha(col, 0.12f + (float)rand.NextDouble() * 0.08f), 0);
        }
        // stars: many faint, a few bright with a glint
        for (int i = 0; i < (menu ? 190 : 150); i++)
        {
            float x = (float)rand.NextDouble() * w, y = (float)rand.NextDouble() * h * 0.82f;
            // Cubing the random number makes small stars far more common: 0.5 gives a size of
            // 0.59, and the largest possible is 1.9.
            float size = 0.4f + (float)Math.Pow(rand.NextDouble(), 3) * 1.5f;
            FillCircle(c, x, y, size, Alpha(White, 0.35f + (float)rand.NextDouble() * 0.55f), size * 0.4f);
        }
        for (int i = 0; i < (menu ? 12 : 8); i++)
        {
            float x = (float)rand.NextDouble() * w, y = (float)rand.NextDouble() * h * 0.7f;
            DrawSparkGlint(c, x, y, 4 + (float)rand.NextDouble() * 4, Alpha(Rgb(255, 250, 230), 0.85f));
        }
        // hills: a far lavender range and a near dark one, each with a rim of light
        DrawHills(c, w, h, h * (menu ? 0.8f : 0.86f), h * 0.035f, 1.3f, 0.6f, Rgb(88, 44, 150), Rgb(60, 28, 110), Rgb(200, 140, 255, 120));
        // The near range comes second and lower down, so it covers the foot of the far one. Both
        // are drawn after the stars, which would otherwise shine through them.
        DrawHills(c, w, h, h * (menu ? 0.87f : 0.92f), h * 0.03f, 2.1f, 2.2f, Rgb(44, 18, 86), Rgb(26, 10, 56), Rgb(230, 160, 255, 110));
    }

    private static void DrawHills(SKCanvas c, float w, float h, float baseY, float amplitude, float waves, float phase, SKColor top, SKColor bottom, SKColor rim)
    {
        using var hills = new SKPath();
        using var ridge = new SKPath();
        // The shape starts and ends outside the picture, so its side edges and the ends of the rim
        // of light are out of sight.
        hills.MoveTo(-4, h);
        for (float x = -4; x <= w + 4; x += 4)
        {
            // Two waves of different length, weighted 0.7 and 0.3, so the ridge does not repeat
            // plainly and still stays within one amplitude of baseY.
            float y = baseY - amplitude * (MathF.Sin(x / w * MathF.PI * 2 * waves + phase) * 0.7f + MathF.Sin(x / w * MathF.PI * 5.3f * waves + phase * 2) * 0.3f);
            hills.LineTo(x, y);
            // The first x is -4 and the next is 0, so the ridge is begun once and then goes on as
            // one line.
            if (x < 0) ridge.MoveTo(x, y); else ridge.LineTo(x, y);
        }
        hills.LineTo(w + 4, h);
        hills.Close();
        ShadePath(c, hills, Linear(0, baseY - amplitude, 0, h, [top, bottom]));
        c.Save();
        // Just the lower half of the stroke is kept, so the light lies on the hills and does not
        // glow into the sky.
        c.ClipPath(hills, SKClipOperation.Intersect, true);
        StrokePath(c, ridge, rim, 3, 2);
        c.Restore();
    }

    // ------------------------------------------------------------------ board border

    /// <summary>
    /// The border is a glossy tube <see cref="ArtKeys.Border"/> thick. Each piece is shaded by its
    /// distance from the board (0 at the board's edge, 1 at the outside), so straight pieces,
    /// outer and inner corners meet without seams wherever the board builder puts them.
    /// The function maps a point of the piece (u, v in 0..1 from its top-left) to that distance,
    /// or to a value above 1 outside the piece.
    /// </summary>
    private static readonly Dictionary<string, Func<float, float, float>> BorderFields = new()
    {
        [ArtKeys.BorderU] = (u, v) => 1 - v,
        [ArtKeys.BorderD] = (u, v) => v,
        [ArtKeys.BorderL] = (u, v) => 1 - u,
        [ArtKeys.BorderR] = (u, v) => u,
        [ArtKeys.BorderRu] = (u, v) => Dist(u, v, 0, 1),
        [ArtKeys.BorderRd] = (u, v) => Dist(u, v, 0, 0),
        [ArtKeys.BorderLu] = (u, v) => Dist(u, v, 1, 1),
        [ArtKeys.BorderLd] = (u, v) => Dist(u, v, 1, 0),
        [ArtKeys.BorderIrd] = (u, v) => Math.Min(1 - v, 1 - u),
        [ArtKeys.BorderIld] = (u, v) => Math.Min(1 - v, u),
        [ArtKeys.BorderIru] = (u, v) => Math.Min(v, 1 - u),
        [ArtKeys.BorderIlu] = (u, v) => Math.Min(v, u),
    };

    /// <summary>
    /// Plain distance from a corner of the piece. In an outer corner piece it passes 1 beyond the
    /// quarter circle, up to 1.41 in the far corner, and those samples are left out, which gives
    /// the border its round corners.
    /// </summary>
    private static float Dist(float u, float v, float x, float y) => MathF.Sqrt((u - x) * (u - x) + (v - y) * (v - y));

    /// <summary>
    /// The positions must rise from 0 to 1, because BorderColor takes the first entry that is not
    /// below t and blends from the one before it. The bright entry at 0.28 is the highlight along
    /// the tube.
    /// </summary>
    private static readonly (float At, SKColor Color)[] BorderRamp =
    [
        (0f, Rgb(112, 84, 200)), (0.28f, Rgb(236, 226, 255)), (0.55f, Rgb(178, 150, 248)), (1f, Rgb(74, 48, 156)),
    ];

    /// <summary>
    /// For t = 0.14 the first step fits: 0.14 / 0.28 = 0.5, so red is halfway between 112 and 236,
    /// at 174. A t above 1 gets the last colour.
    /// </summary>
    private static SKColor BorderColor(float t)
    {
        for (int i = 1; i < BorderRamp.Length; i++)
            if (t <= BorderRamp[i].At)
                return Mix(BorderRamp[i - 1].Color, BorderRamp[i].Color, (t - BorderRamp[i - 1].At) / (BorderRamp[i].At - BorderRamp[i - 1].At));
        return BorderRamp[^1].Color;
    }

    private static byte[] RasteriseBorder(Func<float, float, float> field, int pw, int ph)
    {
        // The pieces are only a few pixels thick: shade each pixel from 4 x 4 samples.
        const int ss = 4;
        // A new array is all zeros, so pixels skipped below are fully transparent.
        var rgba = new byte[pw * ph * 4];
        for (int py = 0; py < ph; py++)
        for (int px = 0; px < pw; px++)
        {
            float r = 0, g = 0, b = 0;
            int inside = 0;
            for (int sy = 0; sy < ss; sy++)
            for (int sx = 0; sx < ss; sx++)
            {
                // The samples sit in the middle of the sixteen small squares, at 0.125, 0.375,
                // 0.625 and 0.875 of the pixel, and dividing by the picture's size turns them into
                // the 0 to 1 that the fields expect.
                float u = (px + (sx + 0.5f) / ss) / pw, v = (py + (sy + 0.5f) / ss) / ph;
                float t = field(u, v);
                // Samples outside the piece add neither colour nor count, so they lower the
                // pixel's alpha without darkening its colour.
                if (t > 1) continue;
                // Keeps the distance from going below the start of the ramp, where the blend would
                // have no entry to begin from.
                var col = BorderColor(Math.Max(0, t));
                r += col.Red; g += col.Green; b += col.Blue;
                inside++;
            }
            int o = (py * pw + px) * 4;
            // Skips pixels fully outside, which also avoids dividing by zero in the averages.
            if (inside == 0) continue;
            // Averages over the samples inside and not over all sixteen. That gives straight
            // colour, the form BakeOneInto copies out without converting.
            rgba[o] = (byte)MathF.Round(r / inside);
            rgba[o + 1] = (byte)MathF.Round(g / inside);
            rgba[o + 2] = (byte)MathF.Round(b / inside);
            // The alpha is the covered share of the pixel: 10 of 16 samples give 159, and 16 give
            // 255.
            rgba[o + 3] = (byte)MathF.Round(255f * inside / (ss * ss));
        }
        return rgba;
    }
}
