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
        /// <summary>Raylib's padding round each glyph of a TTF atlas.</summary>
        private const int Padding = 4;

        public string? Path { get; private init; }
        /// <summary>The characters it was asked for (those in boxes included).</summary>
        public IReadOnlyCollection<int> Characters { get; private init; } = [];
        /// <summary>The faces it was made from, and the characters shown as boxes.</summary>
        public IReadOnlyList<FontFace> Faces { get; private set; } = [];
        public IReadOnlyList<int> Boxed { get; private set; } = [];
        private GlyphInfo* _glyphs;
        private Rectangle* _recs;
        private int _count;
        private Image _atlas;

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
            f.Build([(new FontFace(path, 0, null), Enumerable.Range(First, Count).ToList())], []);
            return f;
        }

        private static bool IsSingleFace(string path) =>
            path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

        private void Build(List<(FontFace face, List<int> cps)> sources, List<int> boxed)
        {
            var parts = new List<(nint glyphs, int count)>();
            var faces = new List<FontFace>();
            // the first face's em and baseline; another face is drawn at the same em on the same baseline
            (float emPerSize, float baseline)? first = null;
            try
            {
                foreach (var (face, cps) in sources)
                {
                    if (cps.Count == 0) continue;
                    var data = FontLookup.FaceBytes(File.ReadAllBytes(face.Path), face.Index);
                    if (data == null) { boxed.AddRange(cps); continue; }
                    var arr = cps.ToArray();
                    int size = Size, lift = 0;
                    if (FontLookup.Metrics(data) is { } m)
                    {
                        float height = m.Ascent - m.Descent;
                        float em = m.UnitsPerEm / height, ascent = m.Ascent / height;
                        if (first is { } f0)
                        {
                            float k = Math.Clamp(f0.emPerSize / em, 0.8f, 1.6f);
                            size = (int)MathF.Round(Size * k);
                            lift = (int)MathF.Round(f0.baseline - ascent * size);
                        }
                        else first = (em, ascent * Size);
                    }
                    fixed (byte* d = data)
                    fixed (int* c = arr)
                    {
                        var glyphs = RL.LoadFontData(d, data.Length, size, c, arr.Length, FontType.Default);
                        if (glyphs == null) { boxed.AddRange(cps); continue; }
                        for (int i = 0; i < arr.Length; i++) glyphs[i].OffsetY += lift;
                        parts.Add(((nint)glyphs, arr.Length));
                        faces.Add(face);
                    }
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            if (parts.Count == 0) return;
            int total = parts.Sum(p => p.count) + boxed.Count;
            var all = (GlyphInfo*)RL.MemAlloc((uint)(sizeof(GlyphInfo) * total));
            int at = 0;
            foreach (var (g, n) in parts)
            {
                for (int i = 0; i < n; i++) all[at++] = ((GlyphInfo*)g)[i];
                // the pictures now belong to the joined array
                RL.MemFree((void*)g);
            }
            foreach (int cp in boxed) all[at++] = Box(cp);
            Rectangle* recs = null;
            var atlas = RL.GenImageFontAtlas(all, &recs, total, Size, Padding, 0);
            // as LoadFontEx does: each glyph's picture taken again from the atlas
            for (int i = 0; i < total; i++)
            {
                RL.UnloadImage(all[i].Image);
                all[i].Image = RL.ImageFromImage(atlas, recs[i]);
            }
            _glyphs = all;
            _recs = recs;
            _count = total;
            _atlas = atlas;
            Faces = faces;
            Boxed = boxed;
        }

        /// <summary>A plain box for a character no font has, in the atlas's one-channel form.</summary>
        private static GlyphInfo Box(int cp)
        {
            int w = Size * 45 / 100, h = Size * 62 / 100;
            var img = RL.GenImageColor(w, h, new Color(0, 0, 0, 0));
            RL.ImageDrawRectangleLines(&img, new Rectangle(0, 0, w, h), Size / 16, Color.White);
            RL.ImageFormat(&img, PixelFormat.UncompressedGrayscale);
            return new GlyphInfo { Value = cp, OffsetX = Size / 16, OffsetY = Size * 22 / 100, AdvanceX = w + Size / 8, Image = img };
        }

        /// <summary>The finished font (needs the window's GL); null where the face was not prepared here.</summary>
        public Font? Upload()
        {
            if (_glyphs == null) return null;
            var font = new Font
            {
                BaseSize = Size, GlyphCount = _count, GlyphPadding = Padding,
                Texture = RL.LoadTextureFromImage(_atlas), Recs = _recs, Glyphs = _glyphs,
            };
            RL.UnloadImage(_atlas);
            // Text is drawn from the texture; each glyph's own picture would only sit in memory (a few MB a face).
            for (int i = 0; i < _count; i++)
            {
                RL.UnloadImage(_glyphs[i].Image);
                _glyphs[i].Image = default;
            }
            _glyphs = null;
            if (font.Texture.Id == 0) return null;
            return font;
        }
    }
}
