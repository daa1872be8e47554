using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillaby.Engine.Raylib;

/// <summary>Start-up work that needs no window, begun before the window opens so that it overlaps the
/// window and GL set-up: finding the font files, and baking the art at the size the window will most
/// likely have.</summary>
public sealed partial class WindowHost
{
    private Task<PackedArt>? _earlyArt;
    private float _earlyPpu;
    private Task<(PreparedFont regular, PreparedFont bold)>? _earlyFonts;

    private void StartEarlyWork(WindowOptions o)
    {
        var needed = FontCharacters(o.Characters);
        string language = o.Language;
        var log = o.Log;
        _earlyFonts = Task.Run(() => PrepareFonts(needed, language, log));
        StartIcons(o);
        if (o.Art == null) return;
        var (w, h) = FitToDesktop(StartWidth(o), StartHeight(o));
        _earlyPpu = LikelyPixelsPerUnit(o.Setup, w, h);
        var art = o.Art;
        float ppu = _earlyPpu;
        _earlyArt = Task.Run(() => PackedArt.Make(art, ppu, o.Cache, o.CacheKey, o.Log));
    }

    /// <summary>Pixels per world unit as <see cref="BakeArt"/> will work them out if the game keeps the
    /// camera it starts with (the same arithmetic as <see cref="UpdateScreen"/>).</summary>
    private static float LikelyPixelsPerUnit(SceneSetup setup, int w, int h)
    {
        float vh = w / setup.CameraAspect;
        if (vh > h) vh = h;
        return vh / (setup.CameraSize * 2f);
    }

    private static int StartWidth(WindowOptions o) => o.Width > 0 ? o.Width : o.Setup.ScreenWidth;
    private static int StartHeight(WindowOptions o) => o.Height > 0 ? o.Height : o.Setup.ScreenHeight;

    /// <summary>The early bake, if it was made for exactly this size and succeeded; once.</summary>
    private PackedArt? TakeEarlyArt(float ppu)
    {
        var t = _earlyArt;
        _earlyArt = null;
        if (t == null) return null;
        if (ppu != _earlyPpu)
        {
            // baked for another size: its pages go back as soon as it is done
            t.ContinueWith(d => { if (d.IsCompletedSuccessfully) d.Result.Dispose(); }, TaskScheduler.Default);
            return null;
        }
        try { return t.GetAwaiter().GetResult(); }
        // A failed early bake is simply done again in the open, where its error is reported as before.
        catch (Exception) { return null; }
    }

    private (PreparedFont regular, PreparedFont bold) FontFiles()
    {
        var t = _earlyFonts;
        _earlyFonts = null;
        return t != null ? t.GetAwaiter().GetResult() : PrepareFonts(FontCharacters(_o.Characters), _o.Language, _o.Log);
    }

    /// <summary>The characters the texts are drawn in: Latin-1 as always, and those the game says it needs.</summary>
    internal static SortedSet<int> FontCharacters(string extra)
    {
        // Latin-1's control characters are never drawn
        var all = new SortedSet<int>(Enumerable.Range(PreparedFont.First, PreparedFont.Count).Where(c => c < 0x7F || c > 0x9F));
        for (int i = 0; i < extra.Length; i += char.IsSurrogatePair(extra, i) ? 2 : 1)
        {
            int cp = char.IsSurrogate(extra[i]) && !char.IsSurrogatePair(extra, i) ? 0xFFFD : char.ConvertToUtf32(extra, i);
            if (cp >= 32 && !char.IsControl((char)Math.Min(cp, 0xFFFF))) all.Add(cp);
        }
        return all;
    }

    /// <summary>Both faces, side by side.</summary>
    internal static (PreparedFont regular, PreparedFont bold) PrepareFonts(IReadOnlyCollection<int> needed, string language, Log log)
    {
        var regular = Task.Run(() => PreparedFont.For(needed, language, bold: false, log));
        var bold = PreparedFont.For(needed, language, bold: true, log);
        return (regular.GetAwaiter().GetResult(), bold);
    }

    /// <summary>A face rasterised into its glyph atlas without a window, the part of Raylib's LoadFontEx
    /// that takes the time; <see cref="Upload"/> finishes it as LoadFontEx would once the window is there.
    /// The characters come from the main sans face where it has them, else from a system face that does (a
    /// collection's face included); one that no face has is a plain box. Where it cannot be made this way, a
    /// single-face file is left for LoadFontEx to load (or not) as before.</summary>
    internal sealed unsafe class PreparedFont
    {
        public const int Size = 96, First = 32, Count = 224;
        /// <summary>The sizes a face is rasterised at, largest first, each half the one before: text is drawn
        /// from the smallest at least as large as it is, so that no glyph is shrunk more than twice over
        /// (shrunk further, the screen's pixels fall between the atlas's and thin strokes go missing).</summary>
        public static readonly int[] Sizes = [96, 68, 48, 34, 24, 17, 12, 8];
        /// <summary>Raylib's padding round each glyph of a TTF atlas.</summary>
        private const int Padding = 4;

        public string? Path { get; private init; }
        /// <summary>The characters it was asked for (those in boxes included).</summary>
        public IReadOnlyCollection<int> Characters { get; private init; } = [];
        /// <summary>The faces it was made from, and the characters shown as boxes.</summary>
        public IReadOnlyList<FontFace> Faces { get; private set; } = [];
        public IReadOnlyList<int> Boxed { get; private set; } = [];

        /// <summary>One size's glyphs and atlas.</summary>
        private struct Rung
        {
            public int Size, Count;
            public GlyphInfo* Glyphs;
            public Rectangle* Recs;
            public Image Atlas;
        }

        private readonly List<Rung> _rungs = new();

        public static PreparedFont For(IReadOnlyCollection<int> needed, string language, bool bold, Log log)
        {
            var primary = FontLookup.Match(bold ? "DejaVu Sans:bold" : "DejaVu Sans") ?? FontLookup.Known(bold);
            if (primary == null) return new PreparedFont { Characters = needed };
            var mine = needed.Where(primary.Has).ToList();
            var missing = needed.Where(c => !primary.Has(c)).ToList();
            var other = FontLookup.Covering(missing, language, bold);
            var theirs = other != null ? missing.Where(other.Has).ToList() : [];
            var boxed = missing.Except(theirs).ToList();
            if (boxed.Count > 0 && !bold)
                log.Warn($"no system font has {boxed.Count} of the characters the texts need ({string.Join(" ", boxed.Take(8).Select(c => "U+" + c.ToString("X4", System.Globalization.CultureInfo.InvariantCulture)))}); they show as boxes");
            var f = new PreparedFont { Path = primary.Index == 0 && IsSingleFace(primary.Path) ? primary.Path : null, Characters = needed };
            var sources = new List<(FontFace face, List<int> cps)> { (primary, mine) };
            if (other != null && theirs.Count > 0) sources.Add((other, theirs));
            f.Build(sources, boxed);
            return f;
        }

        /// <summary>Latin-1 from one file, as before (the benchmark's plain loop).</summary>
        public static PreparedFont Of(string? path)
        {
            var f = new PreparedFont { Path = path, Characters = Enumerable.Range(First, Count).ToArray() };
            if (path == null || !IsSingleFace(path)) return f;
            f.Build([(new FontFace(path, 0, null), Enumerable.Range(First, Count).ToList())], [], [Size]);
            return f;
        }

        private static bool IsSingleFace(string path) =>
            path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

        private void Build(List<(FontFace face, List<int> cps)> sources, List<int> boxed, int[]? sizes = null)
        {
            var files = new List<(FontFace face, List<int> cps, byte[] data)>();
            try
            {
                foreach (var (face, cps) in sources)
                {
                    if (cps.Count == 0) continue;
                    var data = FontLookup.FaceBytes(File.ReadAllBytes(face.Path), face.Index);
                    if (data == null) { boxed.AddRange(cps); continue; }
                    files.Add((face, cps, data));
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            var faces = new List<FontFace>();
            foreach (int size in sizes ?? Sizes)
            {
                // a face that cannot be read at the largest size is left out at every size
                var used = size == Size ? files : files.Where(f => faces.Contains(f.face)).ToList();
                if (BuildRung(size, used, boxed, size == Size ? faces : null) is { } rung) _rungs.Add(rung);
                else if (size == Size) return;
            }
            Faces = faces;
            Boxed = boxed;
        }

        private static Rung? BuildRung(int rungSize, List<(FontFace face, List<int> cps, byte[] data)> files, List<int> boxed, List<FontFace>? faces)
        {
            var parts = new List<(nint glyphs, int count)>();
            // the first face's em and baseline; another face is drawn at the same em on the same baseline
            (float emPerSize, float baseline)? first = null;
            var lost = new List<int>();
            foreach (var (face, cps, data) in files)
            {
                var arr = cps.ToArray();
                int size = rungSize, lift = 0;
                if (FontLookup.Metrics(data) is { } m)
                {
                    float height = m.Ascent - m.Descent;
                    float em = m.UnitsPerEm / height, ascent = m.Ascent / height;
                    if (first is { } f0)
                    {
                        float k = Math.Clamp(f0.emPerSize / em, 0.8f, 1.6f);
                        size = (int)MathF.Round(rungSize * k);
                        lift = (int)MathF.Round(f0.baseline - ascent * size);
                    }
                    else first = (em, ascent * rungSize);
                }
                fixed (byte* d = data)
                fixed (int* c = arr)
                {
                    var glyphs = RL.LoadFontData(d, data.Length, size, c, arr.Length, FontType.Default);
                    if (glyphs == null) { lost.AddRange(cps); continue; }
                    for (int i = 0; i < arr.Length; i++)
                    {
                        glyphs[i].OffsetY += lift;
                        Thicken(glyphs[i].Image, rungSize);
                    }
                    parts.Add(((nint)glyphs, arr.Length));
                    faces?.Add(face);
                }
            }
            if (parts.Count == 0) return null;
            // what a face could not give at the largest size is a box at every size
            if (faces != null) boxed.AddRange(lost);
            else boxed = [.. boxed, .. lost];
            int total = parts.Sum(p => p.count) + boxed.Count;
            var all = (GlyphInfo*)RL.MemAlloc((uint)(sizeof(GlyphInfo) * total));
            int at = 0;
            foreach (var (g, n) in parts)
            {
                for (int i = 0; i < n; i++) all[at++] = ((GlyphInfo*)g)[i];
                // the pictures now belong to the joined array
                RL.MemFree((void*)g);
            }
            foreach (int cp in boxed) all[at++] = Box(cp, rungSize);
            Rectangle* recs = null;
            var atlas = RL.GenImageFontAtlas(all, &recs, total, rungSize, Padding, 0);
            // as LoadFontEx does: each glyph's picture taken again from the atlas
            for (int i = 0; i < total; i++)
            {
                RL.UnloadImage(all[i].Image);
                all[i].Image = RL.ImageFromImage(atlas, recs[i]);
            }
            return new Rung { Size = rungSize, Count = total, Glyphs = all, Recs = recs, Atlas = atlas };
        }

        /// <summary>At small sizes a glyph's thin strokes are mostly partly covered pixels, and drawn so they
        /// look thinner and paler than the same letters large: their cover is raised along a curve (full and
        /// empty pixels stay as they are), as text renderers darken small stems.</summary>
        internal static void Thicken(Image img, int size)
        {
            float power = SmallCover(size);
            if (power >= 1 || img.Data == null || img.Format != PixelFormat.UncompressedGrayscale) return;
            var lut = CoverCurve(power);
            var px = new Span<byte>(img.Data, checked(img.Width * img.Height));
            for (int i = 0; i < px.Length; i++) px[i] = lut[px[i]];
        }

        /// <summary>The curve's power for a size: 1 (none) from 48 pixels up, lower below.</summary>
        internal static float SmallCover(int size) => size >= 48 ? 1 : size >= 34 ? 0.85f : size >= 24 ? 0.75f : 0.65f;

        internal static byte[] CoverCurve(float power)
        {
            var lut = new byte[256];
            for (int a = 0; a < 256; a++) lut[a] = (byte)Math.Clamp((int)MathF.Round(255 * MathF.Pow(a / 255f, power)), 0, 255);
            return lut;
        }

        /// <summary>The cover (0 to 255) of one glyph's picture at one of the sizes, row by row, before it is
        /// uploaded (for checking how it will be drawn); null where there is no such size or glyph.</summary>
        internal (int width, int height, byte[] cover)? GlyphCover(int size, int codepoint)
        {
            foreach (var r in _rungs)
            {
                if (r.Size != size) continue;
                for (int i = 0; i < r.Count; i++)
                {
                    if (r.Glyphs[i].Value != codepoint) continue;
                    var img = r.Glyphs[i].Image;
                    if (img.Data == null) return null;
                    int n = img.Width * img.Height, step = img.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 1;
                    var src = new ReadOnlySpan<byte>(img.Data, n * step);
                    var cover = new byte[n];
                    for (int p = 0; p < n; p++) cover[p] = src[p * step + step - 1];
                    return (img.Width, img.Height, cover);
                }
            }
            return null;
        }

        /// <summary>A plain box for a character no font has, in the atlas's one-channel form.</summary>
        private static GlyphInfo Box(int cp, int size)
        {
            int w = size * 45 / 100, h = size * 62 / 100;
            var img = RL.GenImageColor(w, h, new Color(0, 0, 0, 0));
            RL.ImageDrawRectangleLines(&img, new Rectangle(0, 0, w, h), Math.Max(1, size / 16), Color.White);
            RL.ImageFormat(&img, PixelFormat.UncompressedGrayscale);
            return new GlyphInfo { Value = cp, OffsetX = size / 16, OffsetY = size * 22 / 100, AdvanceX = w + size / 8, Image = img };
        }

        /// <summary>The finished font at each of its sizes, largest first (needs the window's GL); null where
        /// the face was not prepared here.</summary>
        public Font[]? Upload()
        {
            if (_rungs.Count == 0) return null;
            var fonts = new List<Font>();
            foreach (var r in _rungs)
            {
                var font = new Font
                {
                    BaseSize = r.Size, GlyphCount = r.Count, GlyphPadding = Padding,
                    Texture = RL.LoadTextureFromImage(r.Atlas), Recs = r.Recs, Glyphs = r.Glyphs,
                };
                RL.UnloadImage(r.Atlas);
                // Text is drawn from the texture; each glyph's own picture would only sit in memory (a few MB a face).
                for (int i = 0; i < r.Count; i++)
                {
                    RL.UnloadImage(r.Glyphs[i].Image);
                    r.Glyphs[i].Image = default;
                }
                if (font.Texture.Id != 0) fonts.Add(font);
                else if (fonts.Count == 0)
                {
                    // without the largest there is nothing to draw with; the smaller ones go too
                    RL.UnloadFont(font);
                    foreach (var rest in _rungs.Skip(1))
                    {
                        RL.UnloadImage(rest.Atlas);
                        for (int i = 0; i < rest.Count; i++) RL.UnloadImage(rest.Glyphs[i].Image);
                        RL.MemFree(rest.Glyphs);
                        RL.MemFree(rest.Recs);
                    }
                    _rungs.Clear();
                    return null;
                }
                else RL.UnloadFont(font);
            }
            _rungs.Clear();
            return fonts.ToArray();
        }
    }
}
