/*
 * Paints the level map and the menu's plate and candy heap, one picture per drawer. AddMapDrawers
 * stores a delegate under each art key, and painting happens when a delegate is called with a
 * canvas and the picture's width and height. The drawers lay their layers back to front, using
 * pieces shared with the windows, such as Plate, Well, ButtonFace and LitStar. Scattered details
 * come from Random objects with fixed seeds, so the order of the random calls is part of the
 * picture. The heap and its side pictures both start from HeapPieces, which is how their edges
 * come to match.
 */
using SkiaSharp;

namespace Quillaby.Art;

// The level map (its sky, bars, level nodes, road dots, marker and page lock) and the menu's title
// plate and candy heap.
public sealed partial class ArtKit
{
    private static readonly Gloss NodeOpen = new(Rgb(150, 128, 255), Rgb(70, 42, 206), Rgb(232, 224, 255), Rgb(28, 10, 92));
    /// <summary>
    /// DrawNode compares its Gloss with this one to choose the matt veil. Gloss is a record struct,
    /// so the test is on the four colours, and another Gloss with the same values would turn matt
    /// too.
    /// </summary>
    private static readonly Gloss NodeLocked = new(Rgb(124, 116, 156), Rgb(62, 56, 92), Rgb(176, 170, 204), Rgb(28, 24, 50));

    /// <summary>
    /// Setting a key again replaces its earlier drawer. The sizes inside the lambdas are fractions
    /// of w and h or fixed margins, so nothing is worked out until a picture is asked for.
    /// </summary>
    private static void AddMapDrawers(Dictionary<string, Drawer> d)
    {
        d[ArtKeys.BgMap] = DrawMapSky;
        d[ArtKeys.MapTop] = (c, w, h) => DrawMapBar(c, w, h, true);
        d[ArtKeys.MapTotal] = DrawMapTotal;
        d[ArtKeys.MapBottom] = (c, w, h) => DrawMapBar(c, w, h, false);
        d[ArtKeys.MapNodeLocked] = (c, w, h) => DrawNode(c, w, h, NodeLocked, false);
        d[ArtKeys.MapNodeOpen] = (c, w, h) => DrawNode(c, w, h, NodeOpen, false);
        d[ArtKeys.MapNodeCurrent] = (c, w, h) => DrawNode(c, w, h, Orange, true);
        d[ArtKeys.MapLock] = (c, w, h) => DrawPadlock(c, w / 2, h / 2 + h * 0.06f, w * 0.58f, false);
        // The dim star is larger in radius than the lit one, but LitStar adds a rim of 1.08 r:
        // 0.44 * 1.08 is about 0.475 w, which covers the 0.46 w place and still fits in half the
        // width.
        d[ArtKeys.MapStarDim] = (c, w, h) => StarPlace(c, w / 2, h / 2, w * 0.46f);
        d[ArtKeys.MapStarLit] = (c, w, h) => LitStar(c, w / 2, h / 2, w * 0.44f, false);
        d[ArtKeys.MapScoreBg] = (c, w, h) =>
        {
            // A 2 px margin leaves room for the edge stroke, and a radius of half the height gives
            // the well round ends.
            var r = new SKRect(2, 2, w - 2, h - 2);
            Well(c, r, r.Height / 2, Rgb(22, 8, 60, 215), Rgb(44, 18, 100, 215), 3);
        };
        d[ArtKeys.MapDotOff] = (c, w, h) => DrawDot(c, w, h, false);
        d[ArtKeys.MapDotOn] = (c, w, h) => DrawDot(c, w, h, true);
        d[ArtKeys.MapMarker] = DrawMarker;
        d[ArtKeys.MapMarkerGlow] = DrawMarkerGlow;
        d[ArtKeys.MapPageLock] = DrawPageLock;
        d[ArtKeys.MenuLogo] = DrawLogoPlate;
        d[ArtKeys.MenuDeco] = DrawCandyHeap;
        d[ArtKeys.MenuDecoLeft] = (c, w, h) => DrawHeapSide(c, w, h, -1);
        d[ArtKeys.MenuDecoRight] = (c, w, h) => DrawHeapSide(c, w, h, 1);
    }

    /// <summary>
    /// Layers go on from the back: gradient, light band, nebulae, stars, glints, clouds, hills. The
    /// hills come last and hide whatever fell behind them.
    /// </summary>
    private static void DrawMapSky(SKCanvas c, float w, float h)
    {
        using (var sky = NewPaint(White))
        {
            sky.Shader = Linear(0, 0, 0, h, [Rgb(10, 8, 44), Rgb(36, 18, 98), Rgb(74, 34, 144), Rgb(50, 66, 168)], [0, 0.36f, 0.72f, 1]);
            c.DrawRect(0, 0, w, h, sky);
        }
        // One seeded generator serves the band, nebulae, stars and glints in turn. An extra
        // NextDouble anywhere shifts everything drawn after it.
        var rand = new Random(96);
        // A band of faint light across the sky, then nebulae and stars.
        for (int i = 0; i < 14; i++)
        {
            // t runs from 0 to 1 over the 14 glows, taking x from -0.1 w to 1.1 w and y from 0.62
            // h up to 0.12 h, so the band climbs to the right and runs off both sides. The sine
            // bends it by up to 24 px.
            float t = i / 13f;
            float x = w * (-0.1f + 1.2f * t), y = h * (0.62f - 0.5f * t) + MathF.Sin(t * 7) * 24;
            Glow(c, x, y, w * (0.16f + (float)rand.NextDouble() * 0.12f), Rgb(190, 150, 255, 30), 0);
        }
        for (int i = 0; i < 5; i++)
        {
            float x = (float)rand.NextDouble() * w, y = (float)rand.NextDouble() * h * 0.85f, r = w * (0.25f + (float)rand.NextDouble() * 0.3f);
            var col = i % 2 == 0 ? Rgb(230, 90, 210) : Rgb(80, 140, 255);
            Glow(c, x, y, r, Alpha(col, 0.1f + (float)rand.NextDouble() * 0.06f), 0);
        }
        for (int i = 0; i < 170; i++)
        {
            float x = (float)rand.NextDouble() * w, y = (float)rand.NextDouble() * h * 0.9f;
            // Cubing the random number favours small stars: sizes run from 0.4 to 1.9, and a draw
            // of 0.5 gives only 0.4 + 0.125 * 1.5, about 0.59.
            float size = 0.4f + (float)Math.Pow(rand.NextDouble(), 3) * 1.5f;
            FillCircle(c, x, y, size, Alpha(White, 0.3f + (float)rand.NextDouble() * 0.55f), size * 0.4f);
        }
        for (int i = 0; i < 10; i++)
            DrawSparkGlint(c, (float)rand.NextDouble() * w, (float)rand.NextDouble() * h * 0.8f, 3.5f + (float)rand.NextDouble() * 4, Alpha(Rgb(255, 250, 230), 0.8f));
        // Thin wisps of cloud at a few heights, lit along their tops.
        foreach (var (cx, cy, s) in new[] { (70f, 210f, 1f), (400f, 330f, 1.2f), (120f, 520f, 0.9f), (380f, 640f, 1.1f) })
        {
            for (int k = 0; k < 4; k++)
            {
                // The four puffs sit at -45, -15, 15 and 45 px times s, with every second one 5 s
                // lower. The cloud centres are fixed pixels and do not follow w and h as the stars
                // do.
                float x = cx + (k - 1.5f) * 30 * s, y = cy + (k % 2) * 5 * s;
                FillOval(c, x, y, 38 * s, 9 * s, Rgb(150, 110, 230, 34), 7 * s);
                FillOval(c, x - 6, y - 4 * s, 24 * s, 3 * s, Rgb(255, 220, 255, 40), 3 * s);
            }
        }
        // The lighter range is painted first, so that the darker one, set lower at 0.95 h,
        // overlaps it and looks nearer.
        DrawHills(c, w, h, h * 0.9f, h * 0.025f, 1.6f, 1.1f, Rgb(70, 40, 150), Rgb(40, 22, 100), Rgb(200, 150, 255, 110));
        DrawHills(c, w, h, h * 0.95f, h * 0.02f, 2.4f, 0.4f, Rgb(36, 16, 80), Rgb(20, 8, 50), Rgb(230, 170, 255, 100));
    }

    private static void DrawMapBar(SKCanvas c, float w, float h, bool top)
    {
        // Wider than the screen so only the inner corners show.
        var r = top ? new SKRect(-30, -40, w + 30, h - 12) : new SKRect(-30, 14, w + 30, h + 50);
        // The 30 px overhang equals the corner radius, so each corner's curve ends where the
        // picture begins and the bar runs straight across it. The bottom bar passes a depth of 0,
        // which makes Plate leave out the lip.
        Plate(c, r, 30, Alpha(PlateTop, 0.96f), Alpha(PlateBottom, 0.96f), Rgb(206, 178, 255), Rgb(38, 14, 100), 5, top ? 5 : 0);
        if (top)
        {
            // The well is 192 px wide whatever the bar's width, and centred; only its height
            // follows h.
            var well = new SKRect(w / 2 - 96, 16, w / 2 + 96, h - 26);
            Well(c, well, well.Height / 2, Rgb(22, 8, 60, 225), Rgb(44, 18, 100, 225), 4);
        }
        DrawSparkGlint(c, w - 26, top ? 20 : 40, 6, White);
    }

    /// <summary>The total best score's sign: a cup, so that the sum of every level's best is not read as a
    /// count of stars.</summary>
    private static void DrawMapTotal(SKCanvas c, float w, float h) => Trophy(c, w / 2, h / 2 - h * 0.02f, h * 0.4f);

    /// <summary>A gold cup with two handles on a foot, about 2r tall, centred on (cx, cy).</summary>
    private static void Trophy(SKCanvas c, float cx, float cy, float r)
    {
        var gold = new[] { Rgb(255, 246, 200), Rgb(250, 196, 60), Rgb(196, 110, 10) };
        using (var handles = new SKPath())
        {
            // The handles go on before the bowl, which then covers their inner halves. A 0.26 r
            // dark stroke under a 0.14 r gold one leaves an outline of 0.06 r on either side.
            handles.AddOval(new SKRect(cx - r * 0.98f, cy - r * 0.78f, cx - r * 0.3f, cy + r * 0.02f));
            handles.AddOval(new SKRect(cx + r * 0.3f, cy - r * 0.78f, cx + r * 0.98f, cy + r * 0.02f));
            StrokePath(c, handles, Rgb(120, 56, 6), r * 0.26f);
            StrokePath(c, handles, Rgb(246, 190, 64), r * 0.14f);
        }
        using (var foot = new SKPath())
        {
            // The stem starts at 0.28 r, above the bowl's lowest point at 0.36 r, and runs into
            // the base, which starts at 0.58 r. The overlaps keep gaps from showing at the joins.
            foot.AddRect(new SKRect(cx - r * 0.12f, cy + r * 0.28f, cx + r * 0.12f, cy + r * 0.62f));
            foot.AddRoundRect(new SKRect(cx - r * 0.5f, cy + r * 0.58f, cx + r * 0.5f, cy + r * 0.86f), r * 0.08f, r * 0.08f);
            // The shadow is a copy, because Offset moves a path in place and the foot itself is
            // still to be shaded.
            using (var shadow = new SKPath(foot)) { shadow.Offset(0, r * 0.08f); FillPath(c, shadow, Rgb(40, 8, 40, 150), r * 0.06f); }
            ShadePath(c, foot, Linear(cx - r * 0.5f, 0, cx + r * 0.5f, 0, gold));
        }
        using var bowl = new SKPath();
        bowl.MoveTo(cx - r * 0.62f, cy - r * 0.86f);
        bowl.LineTo(cx + r * 0.62f, cy - r * 0.86f);
        bowl.CubicTo(cx + r * 0.62f, cy + r * 0.05f, cx + r * 0.3f, cy + r * 0.34f, cx, cy + r * 0.36f);
        bowl.CubicTo(cx - r * 0.3f, cy + r * 0.34f, cx - r * 0.62f, cy + r * 0.05f, cx - r * 0.62f, cy - r * 0.86f);
        bowl.Close();
        using (var shadow = new SKPath(bowl)) { shadow.Offset(0, r * 0.08f); FillPath(c, shadow, Rgb(40, 8, 40, 150), r * 0.06f); }
        ShadePath(c, bowl, Linear(cx - r * 0.62f, 0, cx + r * 0.62f, 0, gold));
        StrokePath(c, bowl, Rgb(150, 76, 8, 200), r * 0.06f);
        // a shine down the bowl's left side
        using var shine = new SKPath();
        shine.MoveTo(cx - r * 0.36f, cy - r * 0.7f);
        shine.QuadTo(cx - r * 0.36f, cy - r * 0.05f, cx - r * 0.08f, cy + r * 0.18f);
        StrokePath(c, shine, Rgb(255, 255, 240, 170), r * 0.1f);
    }

    /// <summary>
    /// The Gloss gives the colours, while current adds the glow and the glints. A locked node gets
    /// a dark veil instead, laid on last so that it dulls the gloss as well.
    /// </summary>
    private static void DrawNode(SKCanvas c, float w, float h, Gloss g, bool current)
    {
        // The disc is raised and shrunk to make room for the lip and shadow. In a 60 px square it
        // has its centre at y = 27 and a radius of 24, so it ends at 51, its lip at 54.5 and its
        // shadow offset at 56.5.
        float cx = w / 2, cy = h / 2 - 3, r = w / 2 - 6;
        if (current) Glow(c, cx, cy, w / 2, Rgb(255, 220, 120, 170), 0.5f);
        using var disc = new SKPath();
        disc.AddCircle(cx, cy, r);
        ButtonFace(c, disc, g, 3.5f);
        using (var ring = new SKPath())
        {
            ring.AddCircle(cx, cy, r * 0.7f);
            StrokePath(c, ring, Alpha(g.Edge, 0.35f), 1.4f);
            using var lit = new SKPath();
            // Skia measures angles clockwise from the right, so 20 to 160 degrees is the lower
            // part of the ring. Light there makes the ring look engraved.
            lit.AddArc(new SKRect(cx - r * 0.7f, cy - r * 0.7f, cx + r * 0.7f, cy + r * 0.7f), 20, 140);
            StrokePath(c, lit, Alpha(White, 0.3f), 1.2f);
        }
        if (current)
        {
            DrawSparkGlint(c, cx + r * 0.8f, cy - r * 0.75f, 6.5f, White);
            DrawSparkGlint(c, cx - r * 0.9f, cy + r * 0.5f, 4, White);
        }
        else if (g == NodeLocked)
        {
            // Matt: a locked node does not shine.
            FillCircle(c, cx, cy, r, Rgb(30, 26, 60, 70));
        }
    }

    private static void DrawDot(SKCanvas c, float w, float h, bool on)
    {
        // The dot takes only 0.3 w as its radius, so that the glow of a lit one, which reaches w /
        // 2, has room around it.
        float cx = w / 2, cy = h / 2, r = w * 0.3f;
        if (on) Glow(c, cx, cy, w / 2, Rgb(255, 230, 140, 170), 0.3f);
        using var dot = new SKPath();
        dot.AddCircle(cx, cy, r);
        using (var shadow = new SKPath(dot)) { shadow.Offset(0, 1); FillPath(c, shadow, Rgb(6, 0, 24, 150), 0.8f); }
        ShadePath(c, dot, on
            ? Radial(cx - r * 0.3f, cy - r * 0.4f, r * 1.6f, [White, Rgb(255, 226, 120), Rgb(220, 130, 20)])
            : Radial(cx - r * 0.3f, cy - r * 0.4f, r * 1.6f, [Rgb(206, 190, 250), Rgb(130, 106, 200), Rgb(70, 50, 140)]));
        StrokePath(c, dot, on ? Rgb(140, 70, 0) : Rgb(30, 14, 76), 0.9f);
    }

    private static void DrawMarker(SKCanvas c, float w, float h)
    {
        // The head has a fixed size and place, from y = 3 to 41, while the tip follows h. A taller
        // picture therefore lengthens only the tail.
        float cx = w / 2, cy = 22, r = 19;
        using var pin = new SKPath();
        pin.MoveTo(cx, h - 3);
        pin.CubicTo(cx - 5, h - 16, cx - r, cy + r * 0.62f, cx - r, cy);
        // The first curve ends exactly where this arc starts, at (cx - r, cy). The arc goes over
        // the top to the right side, and false keeps it in the same contour, so the pin fills as
        // one shape.
        pin.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), 180, 180, false);
        pin.CubicTo(cx + r, cy + r * 0.62f, cx + 5, h - 16, cx, h - 3);
        pin.Close();
        Candy(c, pin, new Palette(Rgb(255, 72, 120), Rgb(255, 180, 200), Rgb(150, 0, 50)), cx, cy + 4, r * 1.05f, new SKPoint(cx - r * 0.5f, cy - r * 0.55f), 0.1f);
        using (var face = new SKPath())
        {
            face.AddCircle(cx, cy, r * 0.58f);
            ShadePath(c, face, Linear(0, cy - r * 0.6f, 0, cy + r * 0.6f, [White, Rgb(250, 230, 240)]));
            StrokePath(c, face, Rgb(150, 0, 50), 1.1f);
        }
        LitStar(c, cx, cy, r * 0.44f, false);
    }

    private static void DrawMarkerGlow(SKCanvas c, float w, float h)
    {
        float cx = w / 2, cy = h / 2;
        Glow(c, cx, cy, w / 2, Rgb(255, 230, 140, 190), 0.15f);
        using (var ring = new SKPath())
        {
            ring.AddCircle(cx, cy, w * 0.36f);
            StrokePath(c, ring, Alpha(Rgb(255, 244, 200), 0.55f), 3, 2);
        }
        for (int i = 0; i < 4; i++)
        {
            // The four glints stand on the diagonals, at 45, 135, 225 and 315 degrees. Both axes
            // use w, which keeps them on a circle.
            float a = i * MathF.PI / 2 + MathF.PI / 4;
            DrawSparkGlint(c, cx + MathF.Cos(a) * w * 0.38f, cy + MathF.Sin(a) * w * 0.38f, 5, White);
        }
    }

    private static void DrawPageLock(SKCanvas c, float w, float h)
    {
        var light = Rgb(226, 232, 250);
        var dark = Rgb(70, 76, 108);
        // The two chains cross in the middle; the glow and the padlock come after them and cover
        // the crossing.
        Chain(c, new SKPoint(12, 24), new SKPoint(w - 12, h - 24), 11, 17, light, dark);
        Chain(c, new SKPoint(w - 12, 24), new SKPoint(12, h - 24), 11, 17, light, dark);
        Glow(c, w / 2, h / 2 + 10, w * 0.42f, Rgb(255, 220, 120, 110), 0.2f);
        DrawPadlock(c, w / 2, h / 2 + 12, w * 0.5f, true);
    }

    private static void DrawLogoPlate(SKCanvas c, float w, float h)
    {
        var r = new SKRect(22, 26, w - 22, h - 22);
        // The gradient is a circle of radius w / 2 squeezed about the centre by h / w. At 400 x
        // 200 the factor is 0.5, giving an oval that reaches 200 px across and 100 px down, so it
        // is clear at the picture's edges.
        using (var halo = NewPaint(White))
        {
            // An oval halo that fades out inside the picture.
            halo.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2, h / 2), w / 2, [Rgb(230, 150, 255, 80), Rgb(230, 150, 255, 0)], [0.6f, 1], SKShaderTileMode.Clamp,
                SKMatrix.CreateScale(1, h / w, w / 2, h / 2));
            c.DrawRect(0, 0, w, h, halo);
        }
        Plate(c, r, 42, PlateTop, PlateBottom, Gold.Rim, Gold.Edge, 8, 6);
        using (var face = new SKPath())
        {
            // This repeats the plate's own face: inset by the 8 px rim, with a radius of 42 - 8 =
            // 34. Change the rim or the radius in the Plate call and these must follow, or the
            // glow spills over the rim.
            face.AddRoundRect(new SKRect(r.Left + 8, r.Top + 8, r.Right - 8, r.Bottom - 8), 34, 34);
            c.Save();
            c.ClipPath(face, SKClipOperation.Intersect, true);
            Glow(c, w / 2, r.MidY, w * 0.4f, Rgb(210, 160, 255, 80), 0.1f);
            c.Restore();
        }
        // Candy tucked over the corners.
        foreach (var (type, x, y, s) in new[] { (1, 36f, 36f, 22f), (5, w - 38, 34f, 23f), (3, 40f, h - 30, 18f), (7, w - 40, h - 30, 18f) })
            DrawCandyAt(c, type, x, y, s);
        DrawSparkGlint(c, w * 0.3f, r.Top + 4, 7, White);
        DrawSparkGlint(c, w * 0.72f, r.Bottom - 2, 6, White);
    }

    /// <summary>
    /// Types count from 1, because the palette is looked up at type - 1. Types 3 and 6 get facets
    /// over the candy and type 8 a pearl finish; the others are left plain.
    /// </summary>
    private static void DrawCandyAt(SKCanvas c, int type, float cx, float cy, float r)
    {
        var (path, glint) = TileShape(type, cx, cy, r);
        // TileShape hands over a new path, and this method disposes it once the last layer is on.
        using (path)
        {
            Candy(c, path, TilePalettes[type - 1], cx, cy, r, glint);
            if (type is 3 or 6) Facets(c, path, type, cx, cy, r);
            if (type == 8) Pearl(c, path, cx, cy, r);
        }
    }

    private static void DrawCandyHeap(SKCanvas c, float w, float h)
    {
        // The generator comes back already advanced past the pieces, and the glints below go on
        // from there. A change to how pieces are drawn therefore moves the glints too.
        var (pieces, rand) = HeapPieces(w, h);
        using (var ground = new SKPath())
        {
            ground.AddOval(new SKRect(-w * 0.2f, h * 0.7f, w * 1.2f, h * 1.5f));
            FillPath(c, ground, Rgb(10, 4, 30, 150), 14);
        }
        // Painting from the smallest Y to the largest lets lower pieces overlap the ones above
        // them, which makes the rows read as depth.
        foreach (var p in pieces.OrderBy(p => p.Y))
            DrawCandyAt(c, p.Type, p.X, p.Y, p.R);
        for (int i = 0; i < 6; i++)
            DrawSparkGlint(c, (float)rand.NextDouble() * w, h * 0.3f + (float)rand.NextDouble() * h * 0.5f, 4 + (float)rand.NextDouble() * 4, White);
    }

    /// <summary>The menu's heap: three loose rows, the back ones smaller, higher towards the sides; and the
    /// random numbers that are left for its glints.</summary>
    private static (List<(float X, float Y, float R, int Type)> Pieces, Random Rand) HeapPieces(float w, float h)
    {
        // DrawHeapSide calls this again and needs the very same list, so the result may depend on
        // nothing but w, h and this seed.
        var rand = new Random(56);
        var pieces = new List<(float X, float Y, float R, int Type)>();
        for (int row = 0; row < 3; row++)
        {
            // The rows have base sizes 17, 22 and 27 and base heights 0.45 h, 0.65 h and 0.85 h,
            // back to front.
            float size = 17 + row * 5, y0 = h * (0.45f + row * 0.2f);
            // The step takes its random number after the body has taken four: x, y, size and type.
            // Rows start left of or near the edge and run past w, so the outermost pieces are cut
            // by the picture's sides.
            for (float x = -10 + row * 11; x < w + 20; x += size * 1.55f + (float)rand.NextDouble() * 10)
            {
                // The lift is a parabola: 0 at the middle, 0.045 h a quarter of the width in from
                // a side, and 0.18 h at the side.
                float rise = MathF.Pow(Math.Abs(x - w / 2) / (w / 2), 2) * h * 0.18f;
                pieces.Add((x + (float)rand.NextDouble() * 8, y0 - rise + (float)rand.NextDouble() * 12, size + (float)rand.NextDouble() * 4, 1 + rand.Next(8)));
            }
        }
        return (pieces, rand);
    }

    /// <summary>More of the heap beside it (side -1 left, 1 right), as high as the heap's ends. The pieces
    /// the heap's own edge cuts go on here, and every piece this picture's edges cut is drawn again a width
    /// along, so the heap, this picture and its copies meet edge to edge without a seam.</summary>
    private static void DrawHeapSide(SKCanvas c, float w, float h, int side)
    {
        // A piece counts as reaching 1.25 times its radius: one of radius 20 is treated as 25 px
        // to each side when deciding whether an edge cuts it.
        const float Reach = 1.25f;
        // The heap is laid out with this picture's own w and h, so the edges match only when the
        // heap's picture has the same size.
        var own = HeapPieces(w, h).Pieces;
        var rand = new Random(side < 0 ? 57 : 58);
        // the heap's pieces across its edge on this side, moved into this picture
        var pieces = own.Where(p => side > 0 ? p.X + p.R * Reach > w : p.X - p.R * Reach < 0)
            .Select(p => (X: p.X - side * w, p.Y, p.R, p.Type)).ToList();
        for (int row = 0; row < 3; row++)
        {
            float size = 17 + row * 5, y0 = h * (0.45f + row * 0.2f);
            // New pieces keep about 30 px away from both ends, where the carried-over ones lie.
            // Their rows are lifted by the full 0.18 h, the height the heap reaches at its sides.
            for (float x = 30 + row * 11; x < w - 30; x += size * 1.55f + (float)rand.NextDouble() * 10)
                pieces.Add((x + (float)rand.NextDouble() * 8, y0 - h * 0.18f + (float)rand.NextDouble() * 12, size + (float)rand.NextDouble() * 4, 1 + rand.Next(8)));
        }
        // what one edge cuts off shows at the other
        var wrapped = pieces.SelectMany(p => new[] { p, (X: p.X - w, p.Y, p.R, p.Type), (X: p.X + w, p.Y, p.R, p.Type) })
            .Where(p => p.X + p.R * Reach > 0 && p.X - p.R * Reach < w).ToList();
        // the ground under it, level with the heap's at its ends
        using (var ground = new SKPath())
        {
            // The heap's oval ground stands at about 0.82 h where it meets its picture's sides
            // (1.1 h - 0.4 h * 0.7), hence this flat top. The rectangle runs a width beyond each
            // side so that its soft ends stay out of view.
            ground.AddRect(new SKRect(-w, h * 0.82f, 2 * w, h * 1.5f));
            FillPath(c, ground, Rgb(10, 4, 30, 150), 14);
        }
        // Sorting comes after the wrapping, so a copy overlaps its neighbours in the same order at
        // both edges.
        foreach (var p in wrapped.OrderBy(p => p.Y))
            DrawCandyAt(c, p.Type, p.X, p.Y, p.R);
        // Glints stay between 0.1 w and 0.9 w because they are not repeated at the other edge as
        // the candies are.
        for (int i = 0; i < 6; i++)
            DrawSparkGlint(c, w * (0.1f + 0.8f * (float)rand.NextDouble()), h * 0.3f + (float)rand.NextDouble() * h * 0.5f, 4 + (float)rand.NextDouble() * 4, White);
    }
}
