/*
 * Paints the play page's pictures as layered vector shapes and registers the painter of each one
 * under its art key. AddHudDrawers only stores delegates; painting happens when one is called with
 * a canvas and the picture's width and height. A digit takes its colours and proportions from
 * LookOf and its centre line from GlyphSkeleton, and DrawDigit fits that line to the cell and
 * strokes it in layers. The painters here keep no state between calls, and their random sparks
 * come from fixed or palette-derived seeds, so a picture comes out the same each time it is drawn.
 */
using SkiaSharp;

namespace Quillaby.Art;

// The play page's HUD: digits of the seven styles, the target bar and its cards, the moves
// counter, the score bar with its stars, the new-best badge, the level-start panel and the
// bonus-time banner and fire.
public sealed partial class ArtKit
{
    /// <summary>How a digit style looks: face from top to bottom, outline, weight and slant.</summary>
    private readonly record struct DigitLook(SKColor Top, SKColor Bottom, SKColor Outline, float Weight, float Slant);

    /// <summary>
    /// Weight is a fraction of the cell height: 0.2 in a cell 100 high gives a stroke 20 wide.
    /// Slant is the sideways lean as a fraction of the glyph box's height. A heavier weight also
    /// shrinks the box, because DrawDigit takes the stroke out of the same height. The lookup runs
    /// when a digit is painted, so a style listed in ArtKeys.DigitStyles without an arm here throws
    /// then, not at registration.
    /// </summary>
    private static DigitLook LookOf(string style) => style switch
    {
        "LevelNum" => new(White, Rgb(206, 192, 255), Rgb(52, 16, 116), 0.2f, 0),
        "LevelScore" => new(Rgb(255, 252, 190), Rgb(255, 166, 26), Rgb(106, 36, 0), 0.2f, 0.1f),
        "LevelHScore" => new(Rgb(214, 252, 255), Rgb(70, 192, 255), Rgb(8, 36, 108), 0.2f, 0.1f),
        "MovesNum" => new(White, Rgb(255, 226, 204), Rgb(140, 20, 48), 0.21f, 0),
        "FieldNum" => new(White, Rgb(232, 226, 255), Rgb(36, 12, 84), 0.22f, 0),
        "WinNum" => new(Rgb(255, 252, 206), Rgb(255, 176, 30), Rgb(116, 44, 0), 0.23f, 0),
        "WinScore" => new(Rgb(236, 255, 206), Rgb(104, 226, 84), Rgb(12, 76, 28), 0.2f, 0.1f),
        _ => throw new ArgumentOutOfRangeException(nameof(style), style, "no such digit style"),
    };

    /// <summary>
    /// Entries are set by indexer, so a key that is already in the dictionary is replaced without
    /// an error.
    /// </summary>
    private static void AddHudDrawers(Dictionary<string, Drawer> d)
    {
        foreach (var style in ArtKeys.DigitStyles)
        {
            for (int digit = 0; digit <= 9; digit++)
            {
                // A for loop has one variable shared by all its passes, so a lambda capturing
                // digit itself would see 10 once the loop ends. The copy gives each drawer its own
                // number; style needs none, since foreach makes a fresh variable on each pass.
                int glyph = digit;
                d[ArtKeys.Digit(style, digit)] = (c, w, h) => DrawDigit(c, w, h, LookOf(style), glyph);
            }
            // Glyph 10 is the plus sign in GlyphSkeleton, so it gets the same colours, weight and
            // slant as the style's digits.
            d[ArtKeys.DigitPlus(style)] = (c, w, h) => DrawDigit(c, w, h, LookOf(style), 10);
        }

        d[ArtKeys.HudTargets] = DrawTargetBar;
        d[ArtKeys.HudMoves] = DrawMovesPlate;
        d[ArtKeys.HudScore] = DrawScoreBar;
        d[ArtKeys.HudStarBlank] = (c, w, h) => StarPlace(c, w / 2, h / 2, w * 0.45f);
        // The glow reaches the picture's edge at w / 2, and the star over it has a radius of 0.43
        // of the width, slightly under the 0.45 of the blank place.
        d[ArtKeys.HudStarLit] = (c, w, h) =>
        {
            Glow(c, w / 2, h / 2, w / 2, Rgb(255, 220, 110, 130), 0.3f);
            LitStar(c, w / 2, h / 2, w * 0.43f, false);
        };
        d[ArtKeys.HudNewBest] = DrawNewBest;
        d[ArtKeys.GoalCard] = (c, w, h) =>
            Plate(c, new SKRect(3, 3, w - 3, h - 7), 16, Rgb(166, 126, 252, 235), Rgb(92, 54, 196, 235), Rgb(238, 224, 255), Rgb(40, 16, 108), 3.5f, 3);
        // The tick is a centre line turned into a filled outline, with a thickness that follows
        // the size s passed to the callback.
        d[ArtKeys.GoalDone] = (c, w, h) => RoundButton(c, w, h, Green, s => StrokeToFill(CheckStroke(s), s * 0.46f));
        // The floor has to go down first, as the jelly is painted over it. The two floor goals
        // differ only in the flag given to DrawJelly.
        d[ArtKeys.GoalFloor0] = (c, w, h) => { DrawFloor(c, w, h, true); DrawJelly(c, w, h, false); };
        d[ArtKeys.GoalFloor1] = (c, w, h) => { DrawFloor(c, w, h, true); DrawJelly(c, w, h, true); };
        d[ArtKeys.GoalLock1] = DrawLockGoal;
        d[ArtKeys.StartPanel] = (c, w, h) => DrawWindow(c, w, h, new Gloss(Rgb(214, 186, 255), Rgb(132, 92, 226), Rgb(240, 228, 255), Rgb(44, 18, 110)), Pink);
        d[ArtKeys.BonusBanner] = DrawBonusBanner;
        for (int type = 1; type <= 8; type++)
        {
            // Copied for the same capture reason as the digits. Types count from 1 and the
            // palettes from 0, so type 1 burns in TilePalettes[0] and type 8 in TilePalettes[7].
            int t = type;
            d[ArtKeys.BonusFire(type)] = (c, w, h) => DrawFire(c, w, h, TilePalettes[t - 1]);
        }
    }

    // ------------------------------------------------------------------ digits

    /// <summary>
    /// The centre line of glyph 0 to 9 (10 is a plus) in a unit box, y down. Digits are drawn as
    /// fat round strokes along it, which gives the soft, bold numerals of a candy game and keeps
    /// every style's glyphs the same shape.
    /// </summary>
    private static SKPath GlyphSkeleton(int glyph)
    {
        // The caller owns the returned path and disposes it. Points of the line itself must stay
        // between 0 and 1, because DrawDigit reserves margin only for the stroke, outline and
        // shadow around that box.
        var p = new SKPath();
        switch (glyph)
        {
            case 0:
                p.AddOval(new SKRect(0, 0, 1, 1));
                break;
            case 1:
                p.MoveTo(0.14f, 0.24f);
                p.LineTo(0.6f, 0);
                p.LineTo(0.6f, 1);
                break;
            case 2:
                p.MoveTo(0.04f, 0.26f);
                p.CubicTo(0.1f, 0.04f, 0.3f, 0, 0.5f, 0);
                p.CubicTo(0.76f, 0, 0.96f, 0.12f, 0.96f, 0.3f);
                p.CubicTo(0.96f, 0.52f, 0.62f, 0.64f, 0.02f, 1);
                p.LineTo(0.98f, 1);
                break;
            case 3:
                p.MoveTo(0.04f, 0.14f);
                // Control points may lie outside the unit box, here at -0.03 and -0.05, because a
                // cubic curve does not reach them: this arc peaks at about 0.02.
                p.CubicTo(0.22f, -0.03f, 0.92f, -0.05f, 0.92f, 0.24f);
                p.CubicTo(0.92f, 0.42f, 0.7f, 0.47f, 0.4f, 0.47f);
                p.CubicTo(0.76f, 0.47f, 0.98f, 0.56f, 0.98f, 0.73f);
                p.CubicTo(0.98f, 1.05f, 0.22f, 1.06f, 0.02f, 0.85f);
                break;
            case 4:
                p.MoveTo(0.72f, 1);
                p.LineTo(0.72f, 0);
                p.LineTo(0.02f, 0.68f);
                p.LineTo(1, 0.68f);
                break;
            case 5:
                p.MoveTo(0.92f, 0);
                p.LineTo(0.2f, 0);
                p.LineTo(0.12f, 0.44f);
                p.CubicTo(0.34f, 0.33f, 0.98f, 0.3f, 0.98f, 0.68f);
                p.CubicTo(0.98f, 1.04f, 0.24f, 1.07f, 0.02f, 0.86f);
                break;
            case 6:
            case 9:
                p.MoveTo(0.86f, 0.07f);
                p.CubicTo(0.56f, -0.08f, 0.02f, 0.02f, 0.02f, 0.66f);
                p.AddOval(new SKRect(0.02f, 0.36f, 0.98f, 1));
                // The matrix maps (x, y) to (1 - x, 1 - y), a half turn inside the unit box, so a
                // 9 is a 6 upside down: the tail's start at (0.86, 0.07) lands on (0.14, 0.93).
                if (glyph == 9) p.Transform(new SKMatrix(-1, 0, 1, 0, -1, 1, 0, 0, 1));
                break;
            case 7:
                p.MoveTo(0.02f, 0);
                p.LineTo(0.98f, 0);
                p.CubicTo(0.72f, 0.28f, 0.48f, 0.6f, 0.4f, 1);
                break;
            case 8:
                p.AddOval(new SKRect(0.1f, 0, 0.9f, 0.47f));
                p.AddOval(new SKRect(0, 0.43f, 1, 1));
                break;
            case 10:
                p.MoveTo(0.5f, 0.2f); p.LineTo(0.5f, 0.86f);
                p.MoveTo(0.06f, 0.53f); p.LineTo(0.94f, 0.53f);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(glyph));
        }
        return p;
    }

    /// <summary>
    /// Paints back to front: shadow, outline, shaded face, darker rim, gloss. The glyph box is what
    /// remains of the cell after room for these. With h = 100 and weight 0.2, the stroke is 20, the
    /// outline 7, the drop 4.5 and pad 17, so the box runs from 17.3 to 78.2. The shadow's solid
    /// edge then ends at 78.2 + 17 + 4.5 = 99.7, just inside the cell.
    /// </summary>
    private static void DrawDigit(SKCanvas c, float w, float h, DigitLook look, int glyph)
    {
        float stroke = h * look.Weight, outline = h * 0.07f, drop = h * 0.045f;
        float pad = stroke / 2 + outline;
        float top = pad + 0.3f, bottom = h - pad - drop - 0.3f, boxH = bottom - top;
        float slantRoom = look.Slant * boxH;
        // The width is capped at 0.64 of the box height to keep the numerals' proportions; in a
        // narrow cell the first term wins and squeezes them instead of letting them spill out.
        float boxW = Math.Min(w - 2 * pad - 0.6f - slantRoom, boxH * 0.64f);
        // Left is where the top of the box starts. The slant moves the foot left by slantRoom, so
        // that room is added here to keep the leaning shape centred as a whole.
        float left = (w - boxW - slantRoom) / 2 + slantRoom;
        using var skeleton = GlyphSkeleton(glyph);
        // Unit box to the cell; the slant leans the tops to the right.
        skeleton.Transform(new SKMatrix(boxW, -look.Slant * boxH, left, 0, boxH, top, 0, 0, 1));

        using (var shadow = new SKPath(skeleton))
        {
            shadow.Offset(0, drop);
            StrokePath(c, shadow, Alpha(Mix(look.Outline, SKColors.Black, 0.5f), 0.75f), stroke + 2 * outline, h * 0.02f);
        }
        // This stroke is wider than the face by one outline on each side, and the face painted
        // over it leaves just that border showing.
        StrokePath(c, skeleton, look.Outline, stroke + 2 * outline);
        StrokeShaded(c, skeleton, Linear(0, top - stroke / 2, 0, bottom + stroke / 2, [look.Top, look.Top, look.Bottom], [0, 0.3f, 1]), stroke);
        using var strokes = StrokeToFill(skeleton, stroke);
        using var face = strokes.Simplify() ?? new SKPath(strokes); // one outline, no seams where strokes cross
        c.Save();
        // The rim stroke below is centred on the face's edge, so half of it would fall on the
        // outline. The clip keeps the inner half, and confines the gloss rectangle to the numeral.
        c.ClipPath(face, SKClipOperation.Intersect, true);
        // A rounded tube: darker towards its edges, a gloss over the upper half.
        StrokePath(c, face, Alpha(look.Outline, 0.35f), stroke * 0.34f, stroke * 0.14f);
        using (var gloss = NewPaint(White))
        {
            gloss.Shader = Linear(0, top - stroke / 2, 0, top + boxH * 0.5f, [Alpha(White, 0.7f), Alpha(White, 0.15f), Alpha(White, 0)], [0, 0.6f, 1]);
            // The rectangle ends exactly where the gradient reaches zero alpha, so the gloss has
            // no visible lower edge.
            c.DrawRect(0, 0, w, top + boxH * 0.5f, gloss);
        }
        c.Restore();
    }

    // ------------------------------------------------------------------ HUD plates

    private static void DrawTargetBar(SKCanvas c, float w, float h)
    {
        // The glints are placed from opposite corners, so they keep to those corners when the
        // bar's size changes.
        Plate(c, new SKRect(4, 4, w - 4, h - 10), 24, Alpha(PlateTop, 0.94f), Alpha(PlateBottom, 0.94f), Rgb(206, 178, 255), Rgb(38, 14, 100), 4.5f, 5);
        DrawSparkGlint(c, 20, 16, 6, White);
        DrawSparkGlint(c, w - 22, h - 26, 4.5f, Alpha(White, 0.8f));
    }

    private static void DrawMovesPlate(SKCanvas c, float w, float h)
    {
        Plate(c, new SKRect(4, 4, w - 4, h - 10), 22, Rgb(255, 156, 112), Rgb(232, 62, 86), Rgb(255, 226, 200), Rgb(118, 14, 44), 4.5f, 5);
        // The well starts at 38, which leaves a band of bare plate 34 units high above it.
        Well(c, new SKRect(14, 38, w - 14, h - 20), 15, Rgb(150, 20, 60, 120), Rgb(200, 40, 76, 110), 4);
        DrawSparkGlint(c, w - 18, 16, 5.5f, White);
    }

    private static void DrawScoreBar(SKCanvas c, float w, float h)
    {
        // The split between well and rail is in fixed units: the well ends at 176, the rail starts
        // at 192, and only the rail stretches with the width. The dotted track runs from 200 to w
        // - 22, so the bar must be wider than 222 for it to have any length.
        var r = new SKRect(3, 3, w - 3, h - 9);
        Plate(c, r, r.Height / 2, Alpha(PlateTop, 0.94f), Alpha(PlateBottom, 0.94f), Rgb(206, 178, 255), Rgb(38, 14, 100), 3.5f, 4);
        // The score's well at the left, the stars' rail at the right.
        Well(c, new SKRect(12, 10, 176, r.Bottom - 7), (r.Height - 17) / 2, Rgb(24, 8, 64, 220), Rgb(44, 18, 100, 220), 4);
        var rail = new SKRect(192, r.MidY - 6.5f, w - 14, r.MidY + 6.5f);
        Well(c, rail, 6.5f, Rgb(20, 6, 56, 230), Rgb(40, 16, 92, 230), 3);
        using (var track = new SKPath())
        using (var dots = NewPaint(Alpha(Rgb(255, 220, 120), 0.55f)))
        {
            track.MoveTo(rail.Left + 8, rail.MidY);
            track.LineTo(rail.Right - 8, rail.MidY);
            dots.Style = SKPaintStyle.Stroke;
            dots.StrokeWidth = 2.4f;
            dots.StrokeCap = SKStrokeCap.Round;
            // Each dash is only 0.1 long, and the round caps swell it into a dot 2.4 across, one
            // every 9.1 units. Without the round cap the dots would be thin slivers.
            dots.PathEffect = SKPathEffect.CreateDash([0.1f, 9], 0);
            c.DrawPath(track, dots);
        }
    }

    /// <summary>
    /// Builds a crown around (cx, cy) with s as its scale, and hands the path to the caller to
    /// dispose. The balls on the three tips carry it past s: with s = 15 it reaches 18.75 to each
    /// side and 16.2 above the centre.
    /// </summary>
    private static SKPath CrownPath(float cx, float cy, float s)
    {
        var p = RoundedPolygon(
        [
            new(cx - s, cy + s * 0.55f), new(cx - s * 1.05f, cy - s * 0.5f), new(cx - s * 0.5f, cy - s * 0.05f),
            new(cx, cy - s * 0.8f), new(cx + s * 0.5f, cy - s * 0.05f), new(cx + s * 1.05f, cy - s * 0.5f), new(cx + s, cy + s * 0.55f),
        ], s * 0.1f);
        foreach (var (x, y) in new[] { (cx - s * 1.05f, cy - s * 0.55f), (cx, cy - s * 0.88f), (cx + s * 1.05f, cy - s * 0.55f) })
            p.AddCircle(x, y, s * 0.2f);
        return p;
    }

    private static void DrawNewBest(SKCanvas c, float w, float h)
    {
        using (var pill = new SKPath())
        {
            var r = new SKRect(24, 9, w - 3, h - 8);
            pill.AddRoundRect(r, r.Height / 2, r.Height / 2);
            ButtonFace(c, pill, Pink, 3);
        }
        // The pill is already painted, so the crown overlaps its left end, which starts at 24.
        float cx = 22, cy = h / 2 - 1, s = 15;
        Glow(c, cx, cy, 24, Rgb(255, 230, 120, 140), 0.2f);
        c.Save();
        // Turning about the crown's own centre tilts it in place. The band and jewel are drawn
        // before the restore so that they tilt with it; the last glint comes after and stays
        // upright.
        c.RotateDegrees(-14, cx, cy);
        using (var crown = CrownPath(cx, cy, s))
        {
            using (var shadow = new SKPath(crown)) { shadow.Offset(0, 2); FillPath(c, shadow, Rgb(60, 10, 40, 160), 1.5f); }
            ShadePath(c, crown, Linear(0, cy - s, 0, cy + s * 0.6f, [Rgb(255, 250, 200), Rgb(255, 200, 40), Rgb(210, 110, 0)], [0, 0.5f, 1]));
            StrokePath(c, crown, Rgb(120, 50, 0), 1.2f);
        }
        using (var band = new SKPath())
        {
            band.MoveTo(cx - s * 0.92f, cy + s * 0.3f);
            band.LineTo(cx + s * 0.92f, cy + s * 0.3f);
            StrokePath(c, band, Alpha(Rgb(150, 60, 0), 0.7f), 1.4f);
        }
        FillCircle(c, cx, cy + s * 0.02f, s * 0.17f, Rgb(255, 60, 120));
        FillCircle(c, cx - s * 0.05f, cy - s * 0.04f, s * 0.06f, Alpha(White, 0.9f));
        c.Restore();
        DrawSparkGlint(c, w - 12, 10, 5, White);
    }

    private static void DrawLockGoal(SKCanvas c, float w, float h)
    {
        // Drawn in a cell's units, then shrunk: it is shown at 1.4 times this size. A banded rock
        // under a big padlock reads at that size as "break the hard ones".
        c.Save();
        // Makes one board cell fill the picture's width. The same factor serves both axes and h is
        // not used, so the picture is expected to be square.
        c.Scale(w / (ArtKeys.Cell * 100));
        c.Save();
        // Shrinks the rock towards (20, 22), up and left of the padlock: a corner at (52, 52)
        // moves to about (47.5, 47.8). The inner save and restore keep this from shrinking the
        // padlock too.
        c.Scale(0.86f, 0.86f, 20, 22);
        DrawRock(c, ArtKeys.Cell * 100, ArtKeys.Cell * 100, true);
        c.Restore();
        Glow(c, 35, 36, 16, Rgb(255, 220, 110, 120), 0.2f);
        DrawPadlock(c, 35, 33, 24, true);
        c.Restore();
    }

    // ------------------------------------------------------------------ bonus time

    private static void DrawBonusBanner(SKCanvas c, float w, float h)
    {
        float cx = w / 2, cy = h / 2 - 2;
        // A burst of light behind the ribbon.
        Glow(c, cx, cy, h / 2 - 6, Rgb(255, 200, 255, 120), 0.1f);
        using (var rays = new SKPath())
        {
            for (int i = 0; i < 18; i++)
            {
                // The 18 wedges stand 20 degrees apart and are each 0.14 radians, about 8 degrees,
                // wide. Separate x and y radii stretch them into an ellipse that fits the wide
                // banner.
                float a = i * MathF.PI * 2 / 18;
                rays.MoveTo(cx, cy);
                rays.LineTo(cx + MathF.Cos(a - 0.07f) * w * 0.48f, cy + MathF.Sin(a - 0.07f) * (h / 2 - 6));
                rays.LineTo(cx + MathF.Cos(a + 0.07f) * w * 0.48f, cy + MathF.Sin(a + 0.07f) * (h / 2 - 6));
                rays.Close();
            }
            using var paint = NewPaint(White);
            // Elliptical, fading out before the picture's edges.
            paint.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), w * 0.48f, [Alpha(White, 0.55f), Alpha(Rgb(255, 220, 140), 0.22f), Alpha(Rgb(255, 200, 120), 0)], [0.12f, 0.5f, 0.92f], SKShaderTileMode.Clamp,
                SKMatrix.CreateScale(1, (h / 2 - 8) / (w * 0.48f), cx, cy));
            c.DrawPath(rays, paint);
        }
        Ribbon(c, cx, cy, w * 0.94f, 72, Pink);
        LitStar(c, cx - w * 0.33f, cy - 38, 16, false);
        LitStar(c, cx, cy - 44, 13, false);
        LitStar(c, cx + w * 0.33f, cy - 38, 16, false);
        var rand = new Random(31);
        for (int i = 0; i < 10; i++)
        {
            float x = 20 + (float)rand.NextDouble() * (w - 40), y = 8 + (float)rand.NextDouble() * (h - 16);
            // Sparks over the middle of the ribbon are dropped, so ten is the upper limit. A
            // dropped one skips its size draw as well, so changing this test or the picture's size
            // also shifts the sparks that follow.
            if (Math.Abs(y - cy) < 30 && Math.Abs(x - cx) < w * 0.4f) continue;
            DrawSparkGlint(c, x, y, 3.5f + (float)rand.NextDouble() * 4, White);
        }
    }

    /// <summary>A ball of fire in a tile's colours: a main flame and two side licks, a hot core.</summary>
    private static void DrawFire(SKCanvas c, float w, float h, Palette pal)
    {
        // The main flame reaches 28.35 above cy but only 13.5 below, so cy sits 9 under the middle
        // to bring the whole flame close to centre.
        float cx = w / 2, cy = h / 2 + 9;
        Glow(c, cx, h / 2, w / 2 - 1, Alpha(pal.Base, 0.6f), 0.15f);
        static SKPath Flame(float x, float y, float s, float lean)
        {
            // A drop with a flicking tip: round below, the point swept sideways by lean.
            var p = new SKPath();
            // The tip stands 2.1 s above the centre and moves sideways by lean times s. The left
            // lick, with s = 8 and lean = -0.75, has its tip 6 to the left of its own centre and
            // 16.8 above it.
            float tx = x + lean * s, ty = y - s * 2.1f;
            p.MoveTo(tx, ty);
            p.CubicTo(x + s * 0.2f + lean * s * 0.3f, y - s * 1.3f, x + s, y - s * 0.8f, x + s, y);
            p.CubicTo(x + s, y + s * 0.56f, x + s * 0.56f, y + s, x, y + s);
            p.CubicTo(x - s * 0.56f, y + s, x - s, y + s * 0.56f, x - s, y);
            p.CubicTo(x - s, y - s * 0.8f, x - s * 0.2f + lean * s * 0.9f, y - s * 1.2f, tx, ty);
            p.Close();
            return p;
        }
        using var main = Flame(cx, cy, 13.5f, 0.2f);
        using var left = Flame(cx - 9, cy - 1, 8, -0.75f);
        using var right = Flame(cx + 9, cy, 8.5f, 0.7f);
        // The flames are merged into one outline so that the halo, shading and rim follow the
        // outer shape and draw no edges where they overlap. If a union fails and gives null, a
        // copy of the shape so far is used, and the fire merely lacks that lick.
        using var both = main.Op(left, SKPathOp.Union) ?? new SKPath(main);
        using var body = both.Op(right, SKPathOp.Union) ?? new SKPath(both);
        using (var outer = Scaled(body, 1.1f, cx, cy))
            FillPath(c, outer, Alpha(pal.Base, 0.45f), 2.5f);
        ShadePath(c, body, Radial(cx, cy + 5, 34, [Mix(pal.Light, White, 0.5f), pal.Light, pal.Base, Mix(pal.Dark, pal.Base, 0.3f)], [0, 0.16f, 0.48f, 1]));
        c.Save();
        // With the clip, only the inner 1.5 units of the 3-unit rim show, darkening the edge
        // without thickening the flame.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        StrokePath(c, body, Alpha(pal.Dark, 0.4f), 3, 1.5f);
        c.Restore();
        using (var inner = Flame(cx, cy + 3, 7.5f, 0.1f))
            ShadePath(c, inner, Radial(cx, cy + 6, 15, [White, Alpha(Mix(pal.Light, White, 0.5f), 0.85f), Alpha(pal.Light, 0.2f)], [0, 0.35f, 1]), 0.8f);
        // Seeding from the base colour gives each palette a repeatable scatter. The five sparks
        // lie within 17 units of cx and 28 to 34 above cy, around and over the main tip.
        var rand = new Random(pal.Base.Red * 7 + pal.Base.Green);
        for (int i = 0; i < 5; i++)
        {
            float x = cx + ((float)rand.NextDouble() - 0.5f) * 34, y = cy - 28 - (float)rand.NextDouble() * 6;
            FillCircle(c, x, y, 1 + (float)rand.NextDouble() * 1.2f, Alpha(Mix(pal.Light, White, 0.5f), 0.9f), 0.5f);
        }
    }
}
