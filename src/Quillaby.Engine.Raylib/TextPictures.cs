using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillaby.Engine.Raylib;

/// <summary>Outlined text drawn from one picture: the eight outline passes and the letters are drawn once
/// into a picture of their own when a text has stayed the same for a few frames, and every later frame draws
/// that picture as one quad. A text that changes (a counter running, a label growing, a line moving by
/// fractions of a pixel) is drawn pass by pass as before, so nothing is made that is used once.</summary>
/// <remarks>The passes are put together over a clear picture the way they would land on the screen (the
/// outline's overlaps included), then the colours are divided by their cover, so the picture is drawn with the
/// same blending as everything else and lands as the passes would have; a fading text fades as a whole.</remarks>
internal sealed class TextPictures : IDisposable
{
    /// <summary>Frames a picture is kept after it was last drawn.</summary>
    public const int KeepFrames = 120;
    /// <summary>Pictures kept at most; past that the ones drawn longest ago go first.</summary>
    public const int MostKept = 256;
    /// <summary>Where in its pixel a text's picture starts, in steps of a pixel.</summary>
    private const float Steps = 64;
    /// <summary>Frames in a row a text must be drawn the same before it gets a picture.</summary>
    public const int SteadyFrames = 30;

    private readonly record struct Key(string Text, bool Bold, float Size, uint Fill, uint Outline, float Fx, float Fy, bool Turned);

    private static uint Pack(Color c) => (uint)c.R << 24 | (uint)c.G << 16 | (uint)c.B << 8 | c.A;

    private sealed class Entry
    {
        public Texture2D Picture;
        public bool Made;
        public long Seen;
        public int Steady, Pad;
    }

    private readonly Dictionary<Key, Entry> _entries = new();
    private readonly List<Key> _old = new();
    private long _frame;

    /// <summary>Pictures made so far, and texts drawn from one (for the benchmark and tests).</summary>
    public long Made { get; private set; }
    public long DrawnFromPicture { get; private set; }
    public int Kept => _entries.Count;

    /// <summary>Called once before each frame's drawing.</summary>
    public void NextFrame()
    {
        _frame++;
        if (_frame % 60 == 0 || _entries.Count > MostKept) Sweep();
    }

    /// <summary>The offset of the outline's passes for text of this size, as the passes have always used.</summary>
    public static float OutlineOffset(float size) => MathF.Max(1, size * 0.06f);

    /// <summary>The eight outline passes and the letters, straight to whatever is being drawn to.</summary>
    public static void DrawPasses(Font font, string text, Vector2 at, Vector2 origin, float rotation, float size, Color tint, Color outline)
    {
        float d = OutlineOffset(size);
        for (int k = 0; k < 8; k++)
        {
            float an = k * MathF.PI / 4;
            RL.DrawTextPro(font, text, at + new Vector2(MathF.Cos(an), MathF.Sin(an)) * d, origin, rotation, size, 0, outline);
        }
        RL.DrawTextPro(font, text, at, origin, rotation, size, 0, tint);
    }

    /// <summary>Draws one outlined text: <paramref name="tint"/> and <paramref name="outline"/> are its colours
    /// with the fade already in their alpha, as the passes take them; <paramref name="fill"/> and
    /// <paramref name="outlineColour"/> the same without the fade, <paramref name="fade"/> the fade itself.
    /// <paramref name="dim"/> is the text's measured size; <paramref name="scissor"/> the clip in force, which
    /// making a picture has to lift for a moment. True when it was drawn from its picture (one quad).</summary>
    public bool Draw(Font font, bool bold, string text, Vector2 at, Vector2 origin, float rotation, float size, Vector2 dim,
        Color tint, Color outline, Color fill, Color outlineColour, byte fade, (int x, int y, int w, int h) scissor)
    {
        bool turned = MathF.Abs(rotation) >= 0.01f;
        // unturned, the picture lands on whole pixels and the letters sit at the text's own fraction of one
        Vector2 corner = at - origin;
        var whole = new Vector2(MathF.Floor(corner.X), MathF.Floor(corner.Y));
        // to a 64th of a pixel: texts side by side (a row of score labels) and float noise share one picture
        float fx = turned ? 0 : MathF.Round((corner.X - whole.X) * Steps) / Steps, fy = turned ? 0 : MathF.Round((corner.Y - whole.Y) * Steps) / Steps;
        var key = new Key(text, bold, size, Pack(fill), Pack(outlineColour), fx, fy, turned);
        if (!_entries.TryGetValue(key, out var e))
        {
            _entries[key] = new Entry { Seen = _frame, Steady = 1 };
            return DrawChanging(font, bold, text, at, origin, rotation, size, tint, outline, fill, outlineColour, fade, scissor);
        }
        if (!e.Made)
        {
            e.Steady = e.Seen == _frame - 1 ? e.Steady + 1 : 1;
            e.Seen = _frame;
            // drawn the same for a few frames in a row: it stays, so it is worth a picture of its own
            if (e.Steady < SteadyFrames || !MakePicture(e, font, text, size, dim, fill, outlineColour, fx, fy, scissor))
                return DrawChanging(font, bold, text, at, origin, rotation, size, tint, outline, fill, outlineColour, fade, scissor);
        }
        e.Seen = _frame;
        DrawnFromPicture++;
        var tex = e.Picture;
        // the picture was read back from a render texture, bottom row first
        var src = new Rectangle(0, 0, tex.Width, -tex.Height);
        var shade = new Color((byte)255, (byte)255, (byte)255, fade);
        if (turned)
        {
            var o = origin + new Vector2(e.Pad, e.Pad);
            RL.DrawTexturePro(tex, src, new Rectangle(at.X, at.Y, tex.Width, tex.Height), o, rotation, shade);
        }
        else
            RL.DrawTexturePro(tex, src, new Rectangle(whole.X - e.Pad, whole.Y - e.Pad, tex.Width, tex.Height), Vector2.Zero, 0, shade);
        return true;
    }

    /// <summary>Largest text a picture is made for; bigger ones are drawn pass by pass.</summary>
    public const float MostSize = 200;

    /// <summary>A text that grows, shrinks or moves is drawn from one picture of its words made at the font's
    /// own size, scaled as the font's letters would be: the same one step from the font's pictures to the
    /// screen, and one picture for every label of the same words however it moves. Below the size where the
    /// outline stops growing with the letters it is drawn pass by pass.</summary>
    private bool DrawChanging(Font font, bool bold, string text, Vector2 at, Vector2 origin, float rotation, float size,
        Color tint, Color outline, Color fill, Color outlineColour, byte fade, (int x, int y, int w, int h) scissor)
    {
        float step = font.BaseSize;
        if (step <= 0 || size * 0.06f < 1 || size > MostSize)
        {
            DrawPasses(font, text, at, origin, rotation, size, tint, outline);
            return false;
        }
        var key = new Key(text, bold, step, Pack(fill), Pack(outlineColour), -1, -1, true);
        if (!_entries.TryGetValue(key, out var e)) _entries[key] = e = new Entry();
        e.Seen = _frame;
        if (!e.Made && !MakePicture(e, font, text, step, RL.MeasureTextEx(font, text, step, 0), fill, outlineColour, 0, 0, scissor))
        {
            DrawPasses(font, text, at, origin, rotation, size, tint, outline);
            return false;
        }
        DrawnFromPicture++;
        var tex = e.Picture;
        float k = size / step;
        var src = new Rectangle(0, 0, tex.Width, -tex.Height);
        var dest = new Rectangle(at.X, at.Y, tex.Width * k, tex.Height * k);
        RL.DrawTexturePro(tex, src, dest, origin + new Vector2(e.Pad * k, e.Pad * k), rotation, new Color((byte)255, (byte)255, (byte)255, fade));
        return true;
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>Straight colours from premultiplied ones, in place (RGBA, 8 bits a channel); the clear pixels
    /// take the outline's colour, so that a scaled picture does not darken at its edge.</summary>
    internal static unsafe void Unpremultiply(Image img, Color edge)
    {
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) return;
        Unpremultiply(new Span<byte>(img.Data, checked(img.Width * img.Height * 4)), edge);
    }

    internal static void Unpremultiply(Span<byte> rgba, Color edge)
    {
        for (int k = 0; k + 3 < rgba.Length; k += 4)
        {
            int a = rgba[k + 3];
            if (a == 255) continue;
            if (a == 0)
            {
                rgba[k] = edge.R; rgba[k + 1] = edge.G; rgba[k + 2] = edge.B;
                continue;
            }
            rgba[k] = (byte)Math.Min(255, (rgba[k] * 255 + a / 2) / a);
            rgba[k + 1] = (byte)Math.Min(255, (rgba[k + 1] * 255 + a / 2) / a);
            rgba[k + 2] = (byte)Math.Min(255, (rgba[k + 2] * 255 + a / 2) / a);
        }
    }

    private unsafe bool MakePicture(Entry e, Font font, string text, float size, Vector2 dim, Color fill, Color outline, float fx, float fy,
        (int x, int y, int w, int h) scissor)
    {
        int pad = (int)MathF.Ceiling(OutlineOffset(size)) + 2;
        int w = (int)MathF.Ceiling(dim.X) + 2 * pad + 1, h = (int)MathF.Ceiling(dim.Y) + 2 * pad + 1;
        if (w <= 0 || h <= 0 || w > 4096 || h > 4096) return false;
        var rt = RL.LoadRenderTexture(w, h);
        if (rt.Id == 0) return false;
        RL.EndScissorMode();
        RL.BeginTextureMode(rt);
        RL.ClearBackground(new Color(0, 0, 0, 0));
        // colour blended as usual, cover added up: the picture comes out premultiplied
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        DrawPasses(font, text, new Vector2(pad + fx, pad + fy), Vector2.Zero, 0, size, fill, outline);
        RL.EndBlendMode();
        RL.EndTextureMode();
        RL.BeginScissorMode(scissor.x, scissor.y, scissor.w, scissor.h);
        // colours divided by their cover, so the picture blends as any other picture does
        var img = RL.LoadImageFromTexture(rt.Texture);
        RL.UnloadRenderTexture(rt);
        if (img.Data == null) return false;
        Unpremultiply(img, outline);
        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        if (tex.Id == 0) return false;
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        e.Picture = tex;
        e.Pad = pad;
        e.Made = true;
        Made++;
        return true;
    }

    /// <summary>Lets go of the pictures not drawn for <see cref="KeepFrames"/>, and of the oldest beyond
    /// <see cref="MostKept"/>.</summary>
    private void Sweep()
    {
        _old.Clear();
        foreach (var (k, e) in _entries)
            if (_frame - e.Seen > KeepFrames) _old.Add(k);
        if (_entries.Count - _old.Count > MostKept)
        {
            var rest = _entries.Where(p => _frame - p.Value.Seen <= KeepFrames).OrderBy(p => p.Value.Seen).Take(_entries.Count - _old.Count - MostKept);
            _old.AddRange(rest.Select(p => p.Key));
        }
        foreach (var k in _old)
        {
            if (_entries.Remove(k, out var e) && e.Made) RL.UnloadTexture(e.Picture);
        }
        _old.Clear();
    }

    /// <summary>Every picture let go (the fonts changed).</summary>
    public void Clear() => Dispose();

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e.Made) RL.UnloadTexture(e.Picture);
        _entries.Clear();
    }
}
