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
        _earlyFonts = Task.Run(() =>
        {
            var regular = Task.Run(() => PreparedFont.Of(FindFont("DejaVu Sans")));
            var bold = PreparedFont.Of(FindFont("DejaVu Sans:bold"));
            return (regular.GetAwaiter().GetResult(), bold);
        });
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
        return t != null ? t.GetAwaiter().GetResult() : (PreparedFont.Of(FindFont("DejaVu Sans")), PreparedFont.Of(FindFont("DejaVu Sans:bold")));
    }

    /// <summary>A face rasterised into its glyph atlas without a window, the part of Raylib's LoadFontEx
    /// that takes the time; <see cref="Upload"/> finishes it as LoadFontEx would once the window is there.
    /// Where it cannot be made this way, the file is left for LoadFontEx to load (or not) as before.</summary>
    internal sealed unsafe class PreparedFont
    {
        public const int Size = 96, First = 32, Count = 224;
        /// <summary>Raylib's padding round each glyph of a TTF atlas.</summary>
        private const int Padding = 4;

        public string? Path { get; private init; }
        private GlyphInfo* _glyphs;
        private Rectangle* _recs;
        private Image _atlas;

        public static PreparedFont Of(string? path)
        {
            var f = new PreparedFont { Path = path };
            if (path == null || !(path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))) return f;
            try
            {
                var data = File.ReadAllBytes(path);
                var cps = Enumerable.Range(First, Count).ToArray();
                fixed (byte* d = data)
                fixed (int* c = cps)
                {
                    var glyphs = RL.LoadFontData(d, data.Length, Size, c, Count, FontType.Default);
                    if (glyphs == null) return f;
                    Rectangle* recs = null;
                    var atlas = RL.GenImageFontAtlas(glyphs, &recs, Count, Size, Padding, 0);
                    // as LoadFontEx does: each glyph's picture taken again from the atlas
                    for (int i = 0; i < Count; i++)
                    {
                        RL.UnloadImage(glyphs[i].Image);
                        glyphs[i].Image = RL.ImageFromImage(atlas, recs[i]);
                    }
                    f._glyphs = glyphs;
                    f._recs = recs;
                    f._atlas = atlas;
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return f;
        }

        /// <summary>The finished font (needs the window's GL); null where the face was not prepared here.</summary>
        public Font? Upload()
        {
            if (_glyphs == null) return null;
            var font = new Font
            {
                BaseSize = Size, GlyphCount = Count, GlyphPadding = Padding,
                Texture = RL.LoadTextureFromImage(_atlas), Recs = _recs, Glyphs = _glyphs,
            };
            RL.UnloadImage(_atlas);
            // Text is drawn from the texture; each glyph's own picture would only sit in memory (a few MB a face).
            for (int i = 0; i < Count; i++)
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
