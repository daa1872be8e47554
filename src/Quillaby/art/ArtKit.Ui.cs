/*
 * Paints the windows, buttons, pop-up rows and tip frame, and holds the plate, well, star and
 * button pieces that other drawers reuse. AddWindowDrawers binds art keys to delegates, which do
 * their painting when called with a canvas and a size. Each drawer passes colours as a Gloss to a
 * builder such as DrawWindow, RoundButton or FrameSlice, which stacks shadow, lip, rim, face and
 * highlights in that order. Icon methods return paths centred on the origin, and RoundButtonAt
 * moves the canvas to the button's centre before it draws and disposes them. Methods that return
 * an SKPath give it to the caller to dispose.
 */
using SkiaSharp;

namespace Quillaby.Art;

// Windows, buttons, pop-up rows and the tip frame, with the plate, ribbon, star and icon pieces
// that the HUD and the map share. Text is left to the host: plates only leave room for it.
public sealed partial class ArtKit
{
    /// <summary>Colours of a glossy piece: face from top to bottom, a light rim and a dark edge.</summary>
    private readonly record struct Gloss(SKColor Top, SKColor Bottom, SKColor Rim, SKColor Edge);

    /// <summary>
    /// The arguments go in the order top, bottom, rim, edge. Orange also colours the map's current
    /// node, and Gold's rim and edge frame the menu's title plate, so a change here shows there
    /// too.
    /// </summary>
    private static readonly Gloss Green = new(Rgb(160, 244, 96), Rgb(34, 164, 58), Rgb(226, 255, 180), Rgb(8, 84, 34));
    private static readonly Gloss Orange = new(Rgb(255, 204, 96), Rgb(242, 92, 44), Rgb(255, 234, 176), Rgb(136, 36, 8));
    private static readonly Gloss Blue = new(Rgb(120, 206, 255), Rgb(34, 102, 232), Rgb(206, 238, 255), Rgb(10, 38, 124));
    private static readonly Gloss Red = new(Rgb(255, 128, 128), Rgb(214, 32, 64), Rgb(255, 206, 206), Rgb(112, 0, 32));
    private static readonly Gloss Purple = new(Rgb(214, 150, 255), Rgb(124, 56, 224), Rgb(238, 214, 255), Rgb(52, 12, 112));
    private static readonly Gloss Gold = new(Rgb(255, 240, 130), Rgb(238, 152, 22), Rgb(255, 252, 210), Rgb(128, 64, 0));
    private static readonly Gloss Pink = new(Rgb(255, 150, 206), Rgb(226, 52, 142), Rgb(255, 214, 238), Rgb(118, 8, 70));
    private static readonly Gloss Teal = new(Rgb(110, 244, 232), Rgb(12, 152, 172), Rgb(206, 255, 250), Rgb(0, 70, 92));

    /// <summary>Night-violet plate colours shared by the HUD, the windows and the map bars.</summary>
    private static readonly SKColor PlateTop = Rgb(116, 72, 226), PlateBottom = Rgb(58, 26, 146);

    /// <summary>
    /// Where a key has an on and an off form, both use the same builder and colours, so that the
    /// two pictures can be swapped without a jump.
    /// </summary>
    private static void AddWindowDrawers(Dictionary<string, Drawer> d)
    {
        // The first Gloss is the frame, the second the ribbon. DrawWindow reads only Rim and Edge
        // from the frame's Gloss; the face takes the shared plate colours.
        d[ArtKeys.WindowBig] = (c, w, h) => DrawWindow(c, w, h, Gold, Pink);
        d[ArtKeys.WindowFail] = (c, w, h) => DrawWindow(c, w, h, new Gloss(Rgb(220, 214, 255), Rgb(128, 112, 200), Rgb(244, 240, 255), Rgb(44, 30, 108)), Blue);
        d[ArtKeys.WindowSmall] = (c, w, h) => DrawWindow(c, w, h, SmallRim, Orange);
        d[ArtKeys.WindowSettings] = (c, w, h) => DrawWindow(c, w, h, SmallRim, Orange);
        d[ArtKeys.WindowBoard] = (c, w, h) => DrawWindow(c, w, h, Gold, Blue);
        // h - 6 is the height left by the 3 px margins, and half of it as the radius gives the row
        // round ends.
        d[ArtKeys.WindowRow] = (c, w, h) => Well(c, new SKRect(3, 3, w - 3, h - 3), (h - 6) / 2, Rgb(28, 10, 72, 210), Rgb(46, 20, 104, 210), 5);
        d[ArtKeys.WindowStarBlank] = (c, w, h) => StarPlace(c, w / 2, h / 2 + 1, w * 0.45f);
        // It has the same centre and radius as the blank star, so it can be laid over it. Its rim
        // reaches 0.45 * 1.08, about 0.486 w, which hides the blank one's edge.
        d[ArtKeys.WindowStarLit] = (c, w, h) => LitStar(c, w / 2, h / 2 + 1, w * 0.45f, true);
        d[ArtKeys.Check] = DrawCheck;

        d[ArtKeys.ButtonGreen] = (c, w, h) => PillButton(c, w, h, Green);
        d[ArtKeys.ButtonBlue] = (c, w, h) => PillButton(c, w, h, Blue);
        d[ArtKeys.ButtonPlay] = DrawMenuPlay;
        d[ArtKeys.ButtonPause] = (c, w, h) => RoundButton(c, w, h, Orange, IconPause);
        d[ArtKeys.ButtonResume] = (c, w, h) => RoundButton(c, w, h, Green, IconPlay);
        d[ArtKeys.ButtonRestart] = (c, w, h) => RoundButton(c, w, h, Orange, IconRestart);
        d[ArtKeys.ButtonHome] = (c, w, h) => RoundButton(c, w, h, Blue, IconHome);
        // IconArrow needs a direction as well as a size, so a lambda fixes the direction to fit
        // the one-argument icon parameter.
        d[ArtKeys.ButtonNext] = (c, w, h) => RoundButton(c, w, h, Green, s => IconArrow(s, true));
        d[ArtKeys.ButtonPrev] = (c, w, h) => RoundButton(c, w, h, Green, s => IconArrow(s, false));
        d[ArtKeys.ButtonClose] = (c, w, h) => RoundButton(c, w, h, Red, IconCross);
        d[ArtKeys.ButtonMusic] = (c, w, h) => RoundButton(c, w, h, Purple, IconNote);
        d[ArtKeys.ButtonMusicOff] = (c, w, h) => RoundButton(c, w, h, Purple, IconNote, off: true);
        d[ArtKeys.ButtonSound] = (c, w, h) => RoundButton(c, w, h, Teal, IconSpeaker);
        d[ArtKeys.ButtonSoundOff] = (c, w, h) => RoundButton(c, w, h, Teal, IconSpeaker, off: true);
        d[ArtKeys.ButtonRank] = (c, w, h) => RoundButton(c, w, h, Gold, IconPodium);
        d[ArtKeys.ButtonSettings] = (c, w, h) => RoundButton(c, w, h, Blue, IconGear);
        d[ArtKeys.ButtonKeys] = (c, w, h) => RoundButton(c, w, h, Blue, IconKeyboard);

        // The last argument picks the slice: 0 top, 1 middle, 2 bottom. The three pictures are
        // meant to be stacked, and the tip frame below uses the same numbers.
        d[ArtKeys.PopupTop] = (c, w, h) => DrawPopupRow(c, w, h, 0);
        d[ArtKeys.PopupRow] = (c, w, h) => DrawPopupRow(c, w, h, 1);
        d[ArtKeys.PopupBottom] = (c, w, h) => DrawPopupRow(c, w, h, 2);
        d[ArtKeys.PopupButton] = (c, w, h) => PillButton(c, w, h, Pink);
        d[ArtKeys.TipTop] = (c, w, h) => DrawTipFrame(c, w, h, 0);
        d[ArtKeys.TipMid] = (c, w, h) => DrawTipFrame(c, w, h, 1);
        d[ArtKeys.TipBottom] = (c, w, h) => DrawTipFrame(c, w, h, 2);
        d[ArtKeys.TipArrow] = DrawTipArrow;
    }

    // ------------------------------------------------------------------ plates, wells, ribbons

    /// <summary>A raised plate: soft shadow, a darker lip under it, a lit rim and a face with a gloss band.</summary>
    private static void Plate(SKCanvas c, SKPath shape, SKColor top, SKColor bottom, SKColor rimLight, SKColor rimDark, float rim, float depth)
    {
        var b = shape.Bounds;
        // The shadow drops 2 px further than the lip and softens with depth: a depth of 5 gives an
        // offset of 7 and a blur of 4.25, a depth of 0 gives 2 and 2.5.
        using (var shadow = new SKPath(shape)) { shadow.Offset(0, depth + 2); FillPath(c, shadow, Rgb(6, 0, 24, 150), 2.5f + depth * 0.35f); }
        if (depth > 0)
            using (var lip = new SKPath(shape)) { lip.Offset(0, depth); FillPath(c, lip, rimDark); }
        // The whole shape is filled with the rim's colours. The face painted over it leaves just a
        // band of the rim's width showing.
        ShadePath(c, shape, Linear(0, b.Top, 0, b.Bottom, [rimLight, Mix(rimLight, rimDark, 0.55f)]));
        using var face = Inset(shape, rim);
        var f = face.Bounds;
        ShadePath(c, face, Linear(0, f.Top, 0, f.Bottom, [top, bottom]));
        c.Save();
        c.ClipPath(face, SKClipOperation.Intersect, true);
        // Gloss on the upper part, a dark seam under the rim and a faint bounce light at the bottom.
        using (var gloss = new SKPath())
        {
            // The gloss takes 46% of the face but at most 60 px: 46 px on a face 100 high, 60 on
            // one 200 high. It overhangs the face by 4 px, and the clip trims it to the outline.
            gloss.AddRoundRect(new SKRect(f.Left - 4, f.Top - 4, f.Right + 4, f.Top + Math.Min(f.Height * 0.46f, 60)), 26, 26);
            ShadePath(c, gloss, Linear(0, f.Top, 0, f.Top + Math.Min(f.Height * 0.46f, 60), [Alpha(White, 0.26f), Alpha(White, 0.04f)]));
        }
        // The clip is still on, so only the inner half of this stroke shows and it reads as a
        // shadow cast by the rim. The Restore has to come after it.
        StrokePath(c, face, Alpha(rimDark, 0.55f), rim * 0.9f, rim * 0.5f);
        c.Restore();
        StrokePath(c, face, Alpha(rimDark, 0.8f), 1.1f);
        using (var hi = Inset(shape, rim * 0.35f))
        {
            c.Save();
            // Clipping to the part above the middle leaves the highlight on the upper half of the
            // rim alone, as if lit from above.
            c.ClipRect(new SKRect(b.Left - 2, b.Top - 2, b.Right + 2, b.MidY));
            StrokePath(c, hi, Alpha(White, 0.55f), Math.Max(1, rim * 0.25f));
            c.Restore();
        }
        // The dark outline goes on last, to cover the edges of all the layers beneath.
        StrokePath(c, shape, rimDark, 1.3f);
    }

    private static void Plate(SKCanvas c, SKRect r, float radius, SKColor top, SKColor bottom, SKColor rimLight, SKColor rimDark, float rim, float depth)
    {
        using var shape = new SKPath();
        shape.AddRoundRect(r, radius, radius);
        // A rounded rectangle made here is recognised by Inset, so the rim keeps an even width all
        // round.
        Plate(c, shape, top, bottom, rimLight, rimDark, rim, depth);
    }

    /// <summary>A recessed well: darker inside, shadowed under its top edge, lit along its bottom edge.</summary>
    private static void Well(SKCanvas c, SKRect r, float radius, SKColor top, SKColor bottom, float depth)
    {
        using var shape = new SKPath();
        shape.AddRoundRect(r, radius, radius);
        ShadePath(c, shape, Linear(0, r.Top, 0, r.Bottom, [top, bottom]));
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        // The outline is stroked again a little lower, inside the clip. At the top this brings
        // more of the dark stroke into view, at the bottom it slides out, so the shade falls under
        // the upper edge. A depth of 4 gives a shift of 2.2 and a stroke of 6.4.
        using (var inner = new SKPath(shape)) { inner.Offset(0, depth * 0.55f); StrokePath(c, inner, Rgb(0, 0, 10, 150), depth * 1.6f, depth * 0.7f); }
        c.Restore();
        // This stroke follows the Restore so that its full width shows. It runs from dark at the
        // top to light at the bottom, the reverse of a raised plate.
        StrokeShaded(c, shape, Linear(0, r.Top, 0, r.Bottom, [Alpha(SKColors.Black, 0.35f), Alpha(White, 0.05f), Alpha(White, 0.42f)], [0, 0.5f, 1]), 1.3f);
    }

    /// <summary>The shape grown inwards by d (a rounded rectangle shrinks, anything else is scaled about its centre).</summary>
    private static SKPath Inset(SKPath shape, float d)
    {
        if (shape.IsRoundRect || shape.IsRect || shape.IsOval)
        {
            var rr = shape.GetRoundRect();
            // GetRoundRect gives null for a path that is not a rounded rectangle. If the path is
            // no oval either, it drops through to the scaling at the end.
            if (rr != null || shape.IsOval)
            {
                var b = shape.Bounds;
                // d has to stay under half the shorter side, or opposite edges would cross.
                var inner = new SKRect(b.Left + d, b.Top + d, b.Right - d, b.Bottom - d);
                var p = new SKPath();
                if (shape.IsOval) p.AddOval(inner);
                else
                {
                    // The first corner's radius is used for all four, so the shape needs equal
                    // corners. Taking d off it keeps the band even: a radius of 34 with d = 9
                    // becomes 25. It stops at 0, a square corner.
                    var rad = rr!.Radii[0];
                    p.AddRoundRect(inner, Math.Max(0, rad.X - d), Math.Max(0, rad.Y - d));
                }
                return p;
            }
        }
        var bounds = shape.Bounds;
        // The smaller factor wins, so the margin is at least d on each axis. A 100 x 50 shape with
        // d = 5 gives min(0.9, 0.8) = 0.8, hence 80 x 40: 5 px off above and below but 10 at the
        // ends. The bounds must not be empty, since they are divided by.
        float s = Math.Min((bounds.Width - 2 * d) / bounds.Width, (bounds.Height - 2 * d) / bounds.Height);
        return Scaled(shape, s, bounds.MidX, bounds.MidY);
    }

    /// <summary>A cloth ribbon across (cx, cy): an arched band with notched tails folded behind its ends.</summary>
    private static void Ribbon(SKCanvas c, float cx, float cy, float width, float height, Gloss g)
    {
        // For a 360 x 64 ribbon the tail is 57.6, the half width of the band about 138.5, the
        // tails hang 20.5 lower and the arch is about 10.2.
        float tail = height * 0.9f, band = width / 2 - tail * 0.72f, drop = height * 0.32f, arch = height * 0.16f;
        // Both tails are finished before the band is drawn, as the band must cover their inner
        // ends. side mirrors every x offset.
        for (int side = -1; side <= 1; side += 2)
        {
            float inner = cx + side * (band - tail * 0.35f), outer = cx + side * width / 2;
            float t = cy - height / 2 + drop, bt = cy + height / 2 + drop;
            using var piece = new SKPath();
            piece.MoveTo(inner, t + arch * 0.4f);
            piece.LineTo(outer, t);
            // This point, pulled back by 42% of the tail's length at half height, cuts the notch.
            piece.LineTo(outer - side * tail * 0.42f, (t + bt) / 2);
            piece.LineTo(outer, bt);
            piece.LineTo(inner, bt + arch * 0.4f);
            piece.Close();
            using (var shadow = new SKPath(piece)) { shadow.Offset(0, 3); FillPath(c, shadow, Rgb(6, 0, 24, 140), 3); }
            ShadePath(c, piece, Linear(0, t, 0, bt, [Mix(g.Top, g.Bottom, 0.45f), Mix(g.Bottom, g.Edge, 0.35f)]));
            StrokePath(c, piece, g.Edge, 1.3f);
            // The fold where the tail turns under the band.
            using var fold = new SKPath();
            // fx is the end of the band. The dark triangle hangs from the band's lower corner to
            // the tail's lower edge and so looks like cloth turned under.
            float fx = cx + side * band;
            fold.MoveTo(fx - side * tail * 0.36f, cy + height / 2 - arch * 0.15f);
            fold.LineTo(fx, cy + height / 2 - arch * 0.15f);
            fold.LineTo(fx - side * tail * 0.36f, bt + arch * 0.4f);
            fold.Close();
            FillPath(c, fold, Mix(g.Edge, SKColors.Black, 0.2f));
        }
        using var body = new SKPath();
        float l = cx - band, r = cx + band, top = cy - height / 2, bottom = cy + height / 2;
        body.MoveTo(l, top + arch);
        // A quadratic curve passes halfway between its control point and the middle of its ends,
        // so the top edge lies at top in the centre and at top + arch at the ends. The lower edge
        // rises by the same arch, which keeps the band's height even.
        body.QuadTo(cx, top - arch, r, top + arch);
        body.LineTo(r, bottom + arch * 0.0f);
        body.QuadTo(cx, bottom - arch * 2, l, bottom);
        body.Close();
        using (var shadow = new SKPath(body)) { shadow.Offset(0, 3.5f); FillPath(c, shadow, Rgb(6, 0, 24, 150), 4); }
        ShadePath(c, body, Linear(0, top - arch, 0, bottom, [g.Top, g.Bottom]));
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var gloss = new SKPath())
        {
            gloss.MoveTo(l, top + arch);
            gloss.QuadTo(cx, top - arch, r, top + arch);
            gloss.LineTo(r, top + height * 0.48f);
            // The gloss ends on a curve with the same rise as the band's lower edge, so that it
            // follows the cloth instead of cutting straight across.
            gloss.QuadTo(cx, top + height * 0.48f - arch * 2, l, top + height * 0.48f);
            gloss.Close();
            ShadePath(c, gloss, Linear(0, top - arch, 0, top + height * 0.5f, [Alpha(White, 0.5f), Alpha(White, 0.08f)]));
        }
        StrokePath(c, body, Alpha(g.Edge, 0.6f), 4, 2.5f);
        c.Restore();
        // Stitching along both edges.
        using (var stitch = new SKPath())
        using (var paint = NewPaint(Alpha(g.Rim, 0.75f)))
        {
            // The stitches keep 12% of the height from the edges, 7.7 px for a ribbon 64 high, and
            // never less than 3.5 px. Both seams repeat the curve of their edge.
            float inset = Math.Max(3.5f, height * 0.12f);
            stitch.MoveTo(l + 6, top + arch + inset);
            stitch.QuadTo(cx, top - arch + inset, r - 6, top + arch + inset);
            stitch.MoveTo(l + 6, bottom - inset);
            stitch.QuadTo(cx, bottom - arch * 2 - inset, r - 6, bottom - inset);
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = Math.Max(1, height * 0.035f);
            // Dashes and gaps scale with the height: 7.7 px on and 5.1 px off at a height of 64.
            paint.PathEffect = SKPathEffect.CreateDash([height * 0.12f, height * 0.08f], 0);
            c.DrawPath(stitch, paint);
        }
        StrokePath(c, body, g.Edge, 1.4f);
    }

    // ------------------------------------------------------------------ stars

    private static readonly Palette StarGold = new(Rgb(255, 200, 36), Rgb(255, 250, 196), Rgb(196, 92, 0));

    /// <summary>
    /// The centre is moved down by 0.06 r because a five-pointed star standing on two points
    /// reaches r above its centre but only about 0.81 r below. The caller disposes the path.
    /// </summary>
    private static SKPath StarShape(float cx, float cy, float r) =>
        RoundedPolygon(StarPoints(cx, cy + r * 0.06f, r, r * 0.5f, 5), r * 0.13f);

    /// <summary>A lit gold star, with a warm glow and glints when it is a big one.</summary>
    private static void LitStar(SKCanvas c, float cx, float cy, float r, bool big)
    {
        if (big) Glow(c, cx, cy, r * 1.12f, Rgb(255, 220, 110, 150), 0.25f);
        using var star = StarShape(cx, cy, r);
        // The rim is a larger star painted underneath, so it shows as a gold border of 0.08 r at
        // the points. Callers must leave room for 1.08 r, not r.
        using (var rim = StarShape(cx, cy, r * 1.08f))
        {
            using (var shadow = new SKPath(rim)) { shadow.Offset(0, r * 0.08f); FillPath(c, shadow, Rgb(40, 8, 40, 150), r * 0.06f); }
            ShadePath(c, rim, Linear(0, cy - r, 0, cy + r, [Rgb(255, 250, 220), Rgb(214, 120, 10)]));
        }
        // The candy's centre carries the same 0.06 r shift as StarShape, to keep the shading
        // centred on the star.
        Candy(c, star, StarGold, cx, cy + r * 0.06f, r * 0.92f, new SKPoint(cx - r * 0.2f, cy - r * 0.34f), 0);
        if (big)
        {
            DrawSparkGlint(c, cx + r * 0.62f, cy - r * 0.62f, r * 0.2f, White);
            DrawSparkGlint(c, cx - r * 0.78f, cy + r * 0.1f, r * 0.12f, White);
        }
    }

    /// <summary>An empty star place: a dark star sunk into the plate, lit along its lower edges.</summary>
    private static void StarPlace(SKCanvas c, float cx, float cy, float r)
    {
        using var star = StarShape(cx, cy, r);
        ShadePath(c, star, Linear(0, cy - r, 0, cy + r, [Rgb(26, 10, 66, 230), Rgb(70, 42, 142, 230)]));
        c.Save();
        c.ClipPath(star, SKClipOperation.Intersect, true);
        // As in Well, a lowered copy of the outline stroked inside the clip puts the shadow under
        // the upper edges only.
        using (var inner = new SKPath(star)) { inner.Offset(0, r * 0.1f); StrokePath(c, inner, Rgb(0, 0, 12, 170), r * 0.18f, r * 0.07f); }
        c.Restore();
        // The edge goes from dark above to light below, and stays at least 1.2 px wide so that
        // small stars on the map keep it.
        StrokeShaded(c, star, Linear(0, cy - r, 0, cy + r, [Alpha(Rgb(20, 4, 50), 0.7f), Alpha(Rgb(214, 190, 255), 0.95f)]), Math.Max(1.2f, r * 0.08f));
    }

    // ------------------------------------------------------------------ buttons and icons

    /// <summary>Glossy face for any button shape: shadow, lip, rim, face, gloss cap, edge.</summary>
    private static void ButtonFace(SKCanvas c, SKPath shape, Gloss g, float depth)
    {
        var b = shape.Bounds;
        using (var shadow = new SKPath(shape)) { shadow.Offset(0, depth + 2); FillPath(c, shadow, Rgb(8, 0, 28, 160), 2.5f + depth * 0.5f); }
        // The lip is the same shape moved down by depth, so a caller has to leave depth + 2 px and
        // some blur free below the shape.
        using (var lip = new SKPath(shape)) { lip.Offset(0, depth); FillPath(c, lip, g.Edge); }
        ShadePath(c, shape, Linear(0, b.Top, 0, b.Bottom, [g.Rim, g.Bottom]));
        // The rim is 7.5% of the shorter side, but at least 2 px: 4.5 px on a 60 px button, and 2
        // instead of 1.5 on a 20 px one.
        float rim = Math.Max(2, Math.Min(b.Width, b.Height) * 0.075f);
        using var face = Inset(shape, rim);
        var f = face.Bounds;
        ShadePath(c, face, Linear(0, f.Top, 0, f.Bottom, [g.Top, Mix(g.Top, g.Bottom, 0.55f), g.Bottom], [0, 0.5f, 1]));
        c.Save();
        c.ClipPath(face, SKClipOperation.Intersect, true);
        // A faint oval of the rim's colour at the foot of the face acts as light bounced back from
        // below; the clip cuts off its lower part.
        FillOval(c, f.MidX, f.Bottom - f.Height * 0.02f, f.Width * 0.36f, f.Height * 0.14f, Alpha(g.Rim, 0.5f), f.Height * 0.08f);
        using (var cap = new SKPath())
        {
            // Round faces get an oval cap hugging their top, long ones a rounded band.
            var capRect = new SKRect(f.Left + f.Width * 0.08f, f.Top + f.Height * 0.04f, f.Right - f.Width * 0.08f, f.Top + f.Height * 0.5f);
            float rr = Math.Min(capRect.Height, capRect.Width) / 2;
            // IsOval is true for the circles of the round buttons and map nodes. The pills and the
            // tip arrow take the other branch.
            if (shape.IsOval) cap.AddOval(new SKRect(f.Left + f.Width * 0.12f, f.Top + f.Height * 0.03f, f.Right - f.Width * 0.12f, f.Top + f.Height * 0.56f));
            else cap.AddRoundRect(capRect, rr, rr);
            ShadePath(c, cap, Linear(0, capRect.Top, 0, capRect.Bottom, [Alpha(White, 0.62f), Alpha(White, 0.1f)]));
        }
        c.Restore();
        StrokePath(c, face, Alpha(g.Edge, 0.45f), 1);
        // The outer edge is drawn after the clip is lifted and covers the seam between rim and
        // lip.
        StrokePath(c, shape, g.Edge, 1.3f);
    }

    private static void PillButton(SKCanvas c, float w, float h, Gloss g)
    {
        float depth = Math.Max(3, h * 0.07f);
        using var shape = new SKPath();
        // The bottom margin holds the lip and the shadow. For h = 60 the depth is 4.2, the face
        // ends at 49.8, the lip at 54 and the shadow's offset at 56.2.
        var r = new SKRect(3, 3, w - 3, h - depth - 6);
        shape.AddRoundRect(r, r.Height / 2, r.Height / 2);
        ButtonFace(c, shape, g, depth);
    }

    /// <summary>A round button with an icon; icon paths are drawn for a unit s (the face radius / 2).</summary>
    private static void RoundButton(SKCanvas c, float w, float h, Gloss g, Func<float, SKPath> icon, bool off = false)
    {
        // Room above for the rim, below for the lip and the shadow.
        float depth = Math.Max(2.5f, w * 0.05f), r = (h - depth - 8) / 2;
        // The height decides the radius, and the top edge always lies at y = 3. For 60 x 60 the
        // depth is 3 and r is 24.5, so the face ends at 52, the lip at 55 and the shadow's offset
        // at 57.
        RoundButtonAt(c, w / 2, 3 + r, r, depth, g, icon, off);
    }

    /// <summary>
    /// This does the drawing for RoundButton, and DrawMenuPlay calls it directly to seat a button
    /// inside its own ring.
    /// </summary>
    private static void RoundButtonAt(SKCanvas c, float cx, float cy, float r, float depth, Gloss g, Func<float, SKPath> icon, bool off = false)
    {
        using var shape = new SKPath();
        shape.AddCircle(cx, cy, r);
        ButtonFace(c, shape, g, depth);
        c.Save();
        // Icon paths are built around (0, 0), so the canvas is moved rather than the path. The
        // slash relies on the same shift and has to be drawn before the Restore.
        c.Translate(cx, cy);
        // The icon gets half the radius as its unit, so a point at 1.0 s lies halfway from the
        // centre to the button's edge.
        using (var path = icon(r * 0.5f))
            DrawIcon(c, path, g, r, off);
        if (off) Slash(c, r * 0.5f);
        c.Restore();
    }

    /// <summary>An icon: white, with a drop shadow and a dark outline in the button's edge colour.</summary>
    private static void DrawIcon(SKCanvas c, SKPath path, Gloss g, float r, bool dim = false)
    {
        var b = path.Bounds;
        using (var shadow = new SKPath(path)) { shadow.Offset(0, r * 0.07f); FillPath(c, shadow, Alpha(g.Edge, 0.75f), r * 0.03f); }
        // The stroke straddles the path's edge, and the fill drawn next hides its inner half. What
        // remains is an outline of half the width, at least 0.7 px.
        StrokePath(c, path, Alpha(g.Edge, 0.85f), Math.Max(1.4f, r * 0.09f));
        var top = dim ? Rgb(226, 222, 236) : White;
        ShadePath(c, path, Linear(0, b.Top, 0, b.Bottom, [top, Mix(g.Rim, White, 0.35f)]));
    }

    /// <summary>The red bar of a switch that is off.</summary>
    private static void Slash(SKCanvas c, float s)
    {
        using var bar = new SKPath();
        bar.MoveTo(-s * 1.15f, -s * 1.15f);
        bar.LineTo(s * 1.15f, s * 1.15f);
        // Three strokes on one line, each narrower than the last, build the bar: 0.5 s dark, 0.4 s
        // white and 0.24 s red. That leaves 0.05 s of dark and 0.08 s of white on each side.
        StrokePath(c, bar, Rgb(90, 0, 20, 200), s * 0.5f, s * 0.05f);
        StrokePath(c, bar, White, s * 0.4f);
        StrokeShaded(c, bar, Linear(0, -s, 0, s, [Rgb(255, 110, 110), Rgb(214, 20, 50)]), s * 0.24f);
    }

    /// <summary>
    /// Turns a line into the outline of its stroke. DrawIcon fills its paths, and Union works on
    /// areas, so icons made of lines have to pass through here. The given path stays the caller's
    /// to dispose.
    /// </summary>
    private static SKPath StrokeToFill(SKPath path, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round };
        var fill = new SKPath();
        paint.GetFillPath(path, fill);
        return fill;
    }

    /// <summary>
    /// Takes over both paths and disposes them, so callers pass paths they no longer need and must
    /// not wrap them in using. If the operation yields null, the result is a copy of the first
    /// path, made before it is disposed.
    /// </summary>
    private static SKPath Union(SKPath a, SKPath b)
    {
        var u = a.Op(b, SKPathOp.Union) ?? new SKPath(a);
        a.Dispose();
        b.Dispose();
        return u;
    }

    /// <summary>
    /// The three corners average to x = -0.107 s, so the triangle's weight lies left of the origin.
    /// Moving it 0.08 s right makes it look centred in the round face.
    /// </summary>
    private static SKPath IconPlay(float s) =>
        RoundedPolygon([new(-s * 0.62f, -s * 0.85f), new(s * 0.92f, 0), new(-s * 0.62f, s * 0.85f)], s * 0.2f).Also(p => p.Offset(s * 0.08f, 0));

    /// <summary>
    /// Two bars 0.46 s wide with 0.32 s between them, mirrored about the origin.
    /// </summary>
    private static SKPath IconPause(float s)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(-s * 0.62f, -s * 0.78f, -s * 0.16f, s * 0.78f), s * 0.14f, s * 0.14f);
        p.AddRoundRect(new SKRect(s * 0.16f, -s * 0.78f, s * 0.62f, s * 0.78f), s * 0.14f, s * 0.14f);
        return p;
    }

    private static SKPath IconRestart(float s)
    {
        using var arc = new SKPath();
        // The arc starts at -60 degrees and sweeps 290, ending at 230. That leaves a gap of 70
        // degrees at the top for the arrow head.
        arc.AddArc(new SKRect(-s * 0.7f, -s * 0.7f, s * 0.7f, s * 0.7f), -60, 290);
        // Butt caps cut the ends square; round ones would bulge past the head's base and into the
        // gap.
        var ring = StrokeToFill(arc, s * 0.32f, SKStrokeCap.Butt);
        // Arrow head at the start of the arc, pointing along it (clockwise, toward the top-right).
        float a = -60 * MathF.PI / 180;
        var at = new SKPoint(MathF.Cos(a) * s * 0.7f, MathF.Sin(a) * s * 0.7f);
        var along = new SKPoint(-MathF.Sin(a), MathF.Cos(a)); // clockwise tangent
        var outward = new SKPoint(MathF.Cos(a), MathF.Sin(a));
        // The tip lies against the clockwise tangent, back into the gap. With at = (0.35, -0.61) s
        // and along = (0.87, 0.5), it comes to about (-0.08, -0.86) s.
        var tip = new SKPoint(at.X - along.X * s * 0.5f, at.Y - along.Y * s * 0.5f);
        var head = RoundedPolygon(
        [
            tip,
            new(at.X + outward.X * s * 0.42f + along.X * s * 0.05f, at.Y + outward.Y * s * 0.42f + along.Y * s * 0.05f),
            new(at.X - outward.X * s * 0.42f + along.X * s * 0.05f, at.Y - outward.Y * s * 0.42f + along.Y * s * 0.05f),
        ], s * 0.06f);
        return Union(ring, head);
    }

    private static SKPath IconHome(float s)
    {
        var roof = RoundedPolygon([new(0, -s * 0.95f), new(s * 1.0f, -s * 0.05f), new(-s * 1.0f, -s * 0.05f)], s * 0.12f);
        var body = new SKPath();
        // The walls start at -0.3 s, above the roof's lower edge at -0.05 s, so that the two
        // overlap and Union gives a single outline.
        body.AddRoundRect(new SKRect(-s * 0.66f, -s * 0.3f, s * 0.66f, s * 0.8f), s * 0.12f, s * 0.12f);
        var house = Union(roof, body);
        using var door = new SKPath();
        // The door runs to 0.82 s, just past the walls' end at 0.8 s, so the cut opens at the
        // bottom and leaves no sliver below it.
        door.AddRoundRect(new SKRect(-s * 0.2f, s * 0.2f, s * 0.2f, s * 0.82f), s * 0.12f, s * 0.12f);
        var result = house.Op(door, SKPathOp.Difference) ?? new SKPath(house);
        house.Dispose();
        return result;
    }

    private static SKPath IconArrow(float s, bool right)
    {
        var p = RoundedPolygon(
        [
            new(-s * 0.8f, -s * 0.26f), new(0, -s * 0.26f), new(0, -s * 0.78f), new(s * 0.9f, 0),
            new(0, s * 0.78f), new(0, s * 0.26f), new(-s * 0.8f, s * 0.26f),
        ], s * 0.1f);
        // Scaling x by -1 about the origin mirrors the arrow in place, because the shape is laid
        // out around (0, 0).
        if (!right) p.Transform(SKMatrix.CreateScale(-1, 1));
        return p;
    }

    /// <summary>A keyboard: a plate with two rows of keys and a space bar cut out of it.</summary>
    private static SKPath IconKeyboard(float s)
    {
        using var body = new SKPath();
        body.AddRoundRect(new SKRect(-s * 1.05f, -s * 0.66f, s * 1.05f, s * 0.66f), s * 0.18f, s * 0.18f);
        using var keys = new SKPath();
        // Four keys of 0.3 s and three gaps of 0.17 s make 1.71 s, so the row starts at -0.855 s,
        // inside the plate's edge at -1.05 s.
        float k = s * 0.3f, gap = s * 0.17f, left = -(4 * k + 3 * gap) / 2;
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 4; i++)
            {
                // The two rows start at -0.46 s and -0.06 s. The second ends at 0.24 s, just above
                // the space bar at 0.26 s.
                float x = left + i * (k + gap), y = -s * 0.46f + row * (k + s * 0.1f);
                keys.AddRoundRect(new SKRect(x, y, x + k, y + k), s * 0.06f, s * 0.06f);
            }
        keys.AddRoundRect(new SKRect(-s * 0.55f, s * 0.26f, s * 0.55f, s * 0.46f), s * 0.06f, s * 0.06f);
        // Subtracting the keys leaves holes through which the button's face shows. If Op yields
        // null, the plain plate is returned as a copy, since body is disposed on leaving.
        return body.Op(keys, SKPathOp.Difference) ?? new SKPath(body);
    }

    private static SKPath IconCross(float s)
    {
        using var x = new SKPath();
        x.MoveTo(-s * 0.62f, -s * 0.62f); x.LineTo(s * 0.62f, s * 0.62f);
        x.MoveTo(s * 0.62f, -s * 0.62f); x.LineTo(-s * 0.62f, s * 0.62f);
        return StrokeToFill(x, s * 0.42f);
    }

    private static SKPath IconNote(float s)
    {
        var p = new SKPath();
        foreach (float x in new[] { -s * 0.48f, s * 0.5f })
        {
            // The right note sits 0.18 s higher than the left one, matching the slope of the beam.
            float y = x < 0 ? s * 0.6f : s * 0.42f;
            using var head = new SKPath();
            head.AddOval(new SKRect(x - s * 0.36f, y - s * 0.26f, x + s * 0.36f, y + s * 0.26f));
            head.Transform(SKMatrix.CreateRotationDegrees(-22, x, y));
            p.AddPath(head);
            // The stems end under the beam: the left one at 0.6 - 1.25 + 0.18 = -0.47 s, the right
            // one at 0.42 - 1.25 = -0.83 s, both within the beam's thickness at that side.
            p.AddRect(new SKRect(x + s * 0.16f, y - s * 1.25f + (x < 0 ? s * 0.18f : 0), x + s * 0.34f, y));
        }
        // The beam joining the two stems, rising to the right.
        p.AddPath(RoundedPolygon([new(-s * 0.32f, -s * 0.54f), new(s * 0.84f, -s * 0.9f), new(s * 0.84f, -s * 0.58f), new(-s * 0.32f, -s * 0.22f)], s * 0.04f));
        // Simplify merges the overlapping heads, stems and beam into one outline. Without it
        // DrawIcon's stroke would follow the edges hidden inside the overlaps.
        var merged = p.Simplify() ?? new SKPath(p);
        p.Dispose();
        return merged;
    }

    private static SKPath IconSpeaker(float s)
    {
        var body = RoundedPolygon(
        [
            new(-s * 0.95f, -s * 0.3f), new(-s * 0.5f, -s * 0.3f), new(s * 0.05f, -s * 0.8f),
            new(s * 0.05f, s * 0.8f), new(-s * 0.5f, s * 0.3f), new(-s * 0.95f, s * 0.3f),
        ], s * 0.1f);
        using var waves = new SKPath();
        // Both waves are centred on the x axis: -50 with a sweep of 100 ends at +50. The second
        // arc uses a taller oval and so lies outside the first.
        waves.AddArc(new SKRect(-s * 0.2f, -s * 0.45f, s * 0.7f, s * 0.45f), -50, 100);
        waves.AddArc(new SKRect(-s * 0.25f, -s * 0.85f, s * 1.05f, s * 0.85f), -52, 104);
        return Union(body, StrokeToFill(waves, s * 0.2f));
    }

    private static SKPath IconPodium(float s)
    {
        var p = new SKPath();
        // Three separate blocks, first place in the middle.
        p.AddRoundRect(new SKRect(-s * 0.33f, -s * 0.1f, s * 0.33f, s * 0.85f), s * 0.08f, s * 0.08f);
        // The left block is 0.65 s high and the right one 0.47 s, against 0.95 s in the middle,
        // all standing on 0.85 s with gaps of 0.08 s.
        p.AddRoundRect(new SKRect(-s * 1.02f, s * 0.2f, -s * 0.41f, s * 0.85f), s * 0.08f, s * 0.08f);
        p.AddRoundRect(new SKRect(s * 0.41f, s * 0.38f, s * 1.02f, s * 0.85f), s * 0.08f, s * 0.08f);
        using var star = RoundedPolygon(StarPoints(0, -s * 0.56f, s * 0.44f, s * 0.2f, 5), s * 0.04f);
        p.AddPath(star);
        var merged = p.Simplify() ?? new SKPath(p);
        p.Dispose();
        return merged;
    }

    private static SKPath IconGear(float s)
    {
        const int teeth = 8;
        var pts = new List<SKPoint>();
        for (int i = 0; i < teeth; i++)
        {
            float a = i * MathF.PI * 2 / teeth;
            // Each tooth gives four points in order of angle: root, tip, tip, root. The teeth are
            // 0.785 rad apart and span 0.6 rad, so 0.185 rad of root is left between them. The
            // order matters, as the points are joined into one polygon.
            foreach (var (da, rr) in new[] { (-0.3f, 0.66f), (-0.17f, 0.95f), (0.17f, 0.95f), (0.3f, 0.66f) })
                pts.Add(new SKPoint(MathF.Cos(a + da) * s * rr, MathF.Sin(a + da) * s * rr));
        }
        using var outline = RoundedPolygon(pts, s * 0.06f);
        using var hole = new SKPath();
        hole.AddCircle(0, 0, s * 0.3f);
        return outline.Op(hole, SKPathOp.Difference) ?? new SKPath(outline);
    }

    /// <summary>
    /// Returns an open line, not an area, so it has to be stroked; its bare points would fill as a
    /// triangle.
    /// </summary>
    private static SKPath CheckStroke(float s)
    {
        var p = new SKPath();
        p.MoveTo(-s * 0.72f, s * 0.02f);
        p.LineTo(-s * 0.18f, s * 0.55f);
        p.LineTo(s * 0.78f, -s * 0.62f);
        return p;
    }

    private static void DrawCheck(SKCanvas c, float w, float h)
    {
        float s = w * 0.5f;
        c.Save();
        c.Translate(w / 2, h / 2);
        // The tick is built at 0.84 s so that the widest stroke, which adds 0.25 s beyond the line
        // on each side, stays inside the picture.
        using var tick = CheckStroke(s * 0.84f);
        using (var shadow = new SKPath(tick)) { shadow.Offset(0, s * 0.08f); StrokePath(c, shadow, Rgb(8, 0, 28, 150), s * 0.5f, s * 0.06f); }
        StrokePath(c, tick, Rgb(8, 80, 30), s * 0.5f);
        StrokePath(c, tick, White, s * 0.4f);
        StrokeShaded(c, tick, Linear(0, -s * 0.6f, 0, s * 0.6f, [Rgb(170, 255, 110), Rgb(30, 170, 60)]), s * 0.24f);
        using (var shine = new SKPath())
        {
            // The shine runs beside the short leg only, slightly off the centre of the stroke.
            shine.MoveTo(-s * 0.62f, -s * 0.02f);
            shine.LineTo(-s * 0.22f, s * 0.38f);
            StrokePath(c, shine, Alpha(White, 0.7f), s * 0.06f);
        }
        c.Restore();
    }

    private static void DrawMenuPlay(SKCanvas c, float w, float h)
    {
        float cx = w / 2, cy = h / 2 - 2, ring = w * 0.44f;
        Glow(c, cx, cy, w / 2, Rgb(255, 236, 140, 150), 0.6f);
        using (var rim = new SKPath())
        {
            rim.AddCircle(cx, cy, ring);
            using (var shadow = new SKPath(rim)) { shadow.Offset(0, 4); FillPath(c, shadow, Rgb(8, 0, 28, 150), 4); }
            ShadePath(c, rim, Linear(0, cy - ring, 0, cy + ring, [Rgb(255, 250, 210), Rgb(255, 200, 60), Rgb(200, 110, 0)], [0, 0.5f, 1]));
            StrokePath(c, rim, Rgb(120, 56, 0), 1.4f);
        }
        using (var seat = new SKPath())
        {
            // The dark seat is 7 px smaller than the gold rim, leaving that much gold in view.
            seat.AddCircle(cx, cy, ring - 7);
            FillPath(c, seat, Rgb(60, 24, 0, 200));
        }
        // The button has 2 px less radius than the seat and is raised by 2. Its 4 px lip then ends
        // at cy + ring - 7, exactly where the seat ends, so the button appears to sit in it.
        RoundButtonAt(c, cx, cy - 2, ring - 9, 4, Green, IconPlay);
    }

    // ------------------------------------------------------------------ windows

    /// <summary>A window plate with its title ribbon centred 45 design px below the top.</summary>
    private static readonly Gloss SmallRim = new(Rgb(214, 186, 255), Rgb(132, 92, 226), Rgb(240, 228, 255), Rgb(44, 18, 110));

    private static void DrawWindow(SKCanvas c, float w, float h, Gloss rim, Gloss ribbon)
    {
        // The plate starts at y = 42 so that the ribbon, centred at 45 and 64 high, can stick out
        // above it. The 12 px below hold the 6 px lip and the shadow.
        var body = new SKRect(8, 42, w - 8, h - 12);
        Plate(c, body, 34, PlateTop, PlateBottom, rim.Rim, rim.Edge, 9, 6);
        using var face = new SKPath();
        // The same face as Plate makes for itself: 9 px in from the body, with a radius of 34 - 9
        // = 25. The clip built from it keeps the glow and the lattice off the rim.
        var f = new SKRect(body.Left + 9, body.Top + 9, body.Right - 9, body.Bottom - 9);
        face.AddRoundRect(f, 25, 25);
        c.Save();
        c.ClipPath(face, SKClipOperation.Intersect, true);
        // A soft light behind the upper half and a quiet diamond lattice for texture.
        Glow(c, w / 2, body.Top + (body.Height) * 0.3f, w * 0.55f, Rgb(190, 140, 255, 70), 0.1f);
        using (var lattice = new SKPath())
        {
            // The lines slant one pixel sideways for each pixel down, so starts from -h to w + h
            // are needed to fill the corners too.
            for (float d = -h; d < w + h; d += 26)
            {
                lattice.MoveTo(d, f.Top); lattice.LineTo(d + f.Height, f.Bottom);
                lattice.MoveTo(d, f.Top); lattice.LineTo(d - f.Height, f.Bottom);
            }
            // The whole lattice is one path stroked in one go, so the faint lines do not add up to
            // brighter dots where they cross.
            StrokePath(c, lattice, Alpha(White, 0.035f), 1.2f);
        }
        c.Restore();
        // Rivets of light at the four corners of the rim.
        foreach (var (x, y) in new[] { (body.Left + 18, body.Top + 18), (body.Right - 18, body.Top + 18), (body.Left + 18, body.Bottom - 18), (body.Right - 18, body.Bottom - 18) })
            FillCircle(c, x, y, 2.2f, Alpha(White, 0.55f), 0.8f);
        // The ribbon takes 86% of the window but at most 360 px: 344 in a window 400 wide, and 360
        // instead of 430 in one 500 wide.
        float ribbonWidth = Math.Min(w * 0.86f, 360);
        Ribbon(c, w / 2, 45, ribbonWidth, 64, ribbon);
        DrawSparkGlint(c, w / 2 + ribbonWidth * 0.3f, 22, 7, White);
        DrawSparkGlint(c, w / 2 - ribbonWidth * 0.34f, 64, 5, White);
    }

    // ------------------------------------------------------------------ pop-up rows and tip frame

    private static readonly SKColor PopupBody = Rgb(84, 46, 184, 245);

    /// <summary>A slice of a framed panel. Slice 0 is the top (rounded corners), 1 the middle (even
    /// from top to bottom, for stretching), 2 the bottom. Shading only runs across in the middle.</summary>
    private static void FrameSlice(SKCanvas c, float w, float h, int part, SKColor body, SKColor rim, SKColor edge, float border, float radius)
    {
        // Draw the whole frame tall enough that the slice shows only its own part of it; a short
        // closing piece gets corners that fit in it, so the sides run straight into the middle.
        float top = part == 0 ? 2 : -radius * 3, bottom = part == 2 ? h - 4 : h + radius * 3;
        // A bottom piece 15 px high gets a radius of 10 instead of 18. The face's radius is a
        // further border smaller, so with the 5 px border used here a bottom piece must be more
        // than 10 px high to keep its corners round.
        if (part == 2) radius = Math.Min(radius, h - 5);
        var outer = new SKRect(2, top, w - 2, bottom);
        using var shape = new SKPath();
        shape.AddRoundRect(outer, radius, radius);
        // Only the bottom slice has a shadow below it; in the others it would show up as a line at
        // the join.
        if (part == 2)
            using (var shadow = new SKPath(shape)) { shadow.Offset(0, 3); FillPath(c, shadow, Rgb(6, 0, 24, 140), 2); }
        // The rim and the face are shaded from left to right with no change down the slice, so the
        // three pieces meet without a step in colour and the middle can be stretched.
        ShadePath(c, shape, Linear(outer.Left, 0, outer.Right, 0, [Mix(rim, White, 0.25f), rim, Mix(rim, edge, 0.45f)], [0, 0.4f, 1]));
        using var face = new SKPath();
        var f = new SKRect(outer.Left + border, outer.Top + border, outer.Right - border, outer.Bottom - border);
        face.AddRoundRect(f, radius - border, radius - border);
        ShadePath(c, face, Linear(f.Left, 0, f.Right, 0, [Mix(body, White, 0.08f), body, Mix(body, SKColors.Black, 0.12f)]));
        c.Save();
        c.ClipPath(face, SKClipOperation.Intersect, true);
        // Inner shade along the sides (and the top or bottom edge where the slice has one).
        StrokePath(c, face, Alpha(edge, 0.5f), border * 1.2f, border * 0.6f);
        if (part == 0)
        {
            using var gloss = new SKPath();
            // The gloss is 26 px high, or 45% of a piece lower than about 58 px, and fades to
            // nothing so that no edge shows above the middle slice.
            float gh = Math.Min(26, h * 0.45f);
            gloss.AddRoundRect(new SKRect(f.Left + 3, f.Top + 2, f.Right - 3, f.Top + gh), radius * 0.7f, radius * 0.5f);
            ShadePath(c, gloss, Linear(0, f.Top, 0, f.Top + gh, [Alpha(White, 0.3f), Alpha(White, 0.1f), Alpha(White, 0)], [0, 0.6f, 1]));
        }
        c.Restore();
        StrokePath(c, face, Alpha(edge, 0.8f), 1);
        StrokePath(c, shape, edge, 1.3f);
    }

    private static void DrawPopupRow(SKCanvas c, float w, float h, int part)
    {
        // All three parts get the same colours, border and radius, which is what lets the stacked
        // pieces pass for one panel.
        FrameSlice(c, w, h, part, PopupBody, Rgb(236, 190, 255), Rgb(46, 14, 108), 5, 18);
        if (part == 0)
        {
            // A sparkle at each upper corner; the title is written across the middle.
            DrawSparkGlint(c, 16, 14, 5, White);
            DrawSparkGlint(c, w - 16, 14, 5, White);
        }
    }

    private static readonly SKColor TipBody = Rgb(40, 22, 104, 245);

    private static void DrawTipFrame(SKCanvas c, float w, float h, int part)
    {
        // The frame goes down first, and only the top slice then receives the badge. The badge has
        // a fixed size and place, so it does not grow with the picture.
        FrameSlice(c, w, h, part, TipBody, Rgb(120, 240, 236), Rgb(0, 70, 96), 5, 20);
        if (part == 0)
        {
            // A glowing bulb badge at the top-left: this is a tip.
            float cx = 30, cy = 30;
            Glow(c, cx, cy, 22, Rgb(255, 236, 120, 120), 0.2f);
            using var bulb = new SKPath();
            bulb.AddCircle(cx, cy - 2, 10.5f);
            using var neck = new SKPath();
            neck.AddRoundRect(new SKRect(cx - 5.5f, cy + 5, cx + 5.5f, cy + 13), 2, 2);
            Candy(c, bulb, new Palette(Rgb(255, 222, 60), Rgb(255, 252, 200), Rgb(200, 120, 0)), cx, cy - 2, 10.5f, new SKPoint(cx - 4, cy - 7), 0.05f);
            // The neck is painted after the bulb and starts at cy + 5, above the bulb's lower edge
            // at cy + 8.5, so it covers the join.
            ShadePath(c, neck, Linear(cx - 6, 0, cx + 6, 0, [Rgb(230, 236, 250), Rgb(120, 128, 160)]));
            StrokePath(c, neck, Rgb(50, 50, 80), 0.8f);
            using var rays = new SKPath();
            for (int i = 0; i < 5; i++)
            {
                // The five rays point at -160, -125, -90, -55 and -20 degrees: a fan over the top
                // that leaves the side with the neck free. They start 14 px out, clear of the 10.5
                // px bulb.
                float a = (-160 + i * 35) * MathF.PI / 180;
                rays.MoveTo(cx + MathF.Cos(a) * 14, cy - 2 + MathF.Sin(a) * 14);
                rays.LineTo(cx + MathF.Cos(a) * 18.5f, cy - 2 + MathF.Sin(a) * 18.5f);
            }
            StrokePath(c, rays, Rgb(255, 240, 150), 2);
        }
    }

    private static void DrawTipArrow(SKCanvas c, float w, float h)
    {
        // Raised by 1.5 px to balance the 2.5 px lip that ButtonFace adds below.
        float cy = h / 2 - 1.5f;
        // The head keeps a length of about 21 px and a height of 30, so a wider picture only
        // lengthens the 13 px thick shaft. The shaft needs w to be more than 27.
        using var arrow = RoundedPolygon(
        [
            new(3, cy - 6.5f), new(w - 24, cy - 6.5f), new(w - 24, cy - 15), new(w - 2.5f, cy),
            new(w - 24, cy + 15), new(w - 24, cy + 6.5f), new(3, cy + 6.5f),
        ], 2);
        // The arrow is neither an oval nor a rounded rectangle, so Inset scales it about its
        // centre and its rim is not equally wide everywhere.
        ButtonFace(c, arrow, Gold, 2.5f);
    }
}

internal static class SkPathExtensions
{
    /// <summary>Runs an action on the path and hands it back, for one-line path set-ups.</summary>
    public static SKPath Also(this SKPath path, Action<SKPath> action)
    {
        // The action changes the path in place and the same object is returned, not a copy. There
        // is still one path to dispose, and it belongs to whoever receives the result.
        action(path);
        return path;
    }
}
