using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillaby.Engine.Raylib;

public sealed class WindowOptions
{
    public string Title { get; set; } = "Quillaby";
    /// <summary>The window's size at start; 0 takes the setup's screen.</summary>
    public int Width { get; set; }
    public int Height { get; set; }
    public int Seed { get; set; } = Environment.TickCount;
    public string? DataDir { get; set; }
    public IArtKit? Art { get; set; }
    public bool Mute { get; set; }
    public string? ScreenshotPath { get; set; }
    /// <summary>Where no sound device is wanted (or none exists): the mix goes to this WAV file instead,
    /// rendered by the game clock, written when the window closes.</summary>
    public string? RecordAudioPath { get; set; }
    public int ScreenshotFrames { get; set; } = 60;
    /// <summary>Beside the screenshot: every text and every picture of a letter or digit the last frame drew,
    /// one a line with its height in window pixels (for checking that small windows stay readable).</summary>
    public string? TextSizesPath { get; set; }
    /// <summary>For art that is a letter or digit drawn as a picture, the share of the picture's height its
    /// letter fills (0 for all other art).</summary>
    public Func<string, float> LetteringShare { get; set; } = _ => 0;
    /// <summary>Raylib's own messages (they go to standard output); off where the output must stay clean.</summary>
    public bool RaylibMessages { get; set; } = true;
    /// <summary>Where baked art is kept between runs (none: baked at every start).</summary>
    public DiskCache? Cache { get; set; }
    /// <summary>What the art depends on besides its size, such as the game's build: a cache entry made for
    /// another key is baked again.</summary>
    public string CacheKey { get; set; } = "";
    public Log Log { get; set; } = new();
    /// <summary>Where the window was last time (its size is <see cref="Width"/> and <see cref="Height"/>):
    /// the window goes back there, pulled onto a screen that is still there.</summary>
    public WindowGeometry? Geometry { get; set; }
    /// <summary>Draws the window's icon at a few sizes (the desktop picks the size it shows); run beside the
    /// window's opening.</summary>
    public Func<IReadOnlyList<Picture>>? Icons { get; set; }
    /// <summary>The game's layers, camera and design screen.</summary>
    public SceneSetup Setup { get; set; } = SceneSetup.Plain;
    /// <summary>The text shown when something broke, given where the log is and whether the last save worked.</summary>
    /// <summary>Characters the game's texts need beyond Latin-1 (its language's, a file's name).</summary>
    public string Characters { get; set; } = "";
    /// <summary>The texts' language, for the font lookup ("" for the neutral one).</summary>
    public string Language { get; set; } = "";
    public Func<string, bool, string> Apology { get; set; } = (where, _) => "Something went wrong.\nWhat happened is written in\n" + where;
}

/// <summary>The desktop host: a Raylib window stepping the scene in the headless host's fixed steps from the
/// real time that passed, frames paced to the display, mouse and keys as input.</summary>
public sealed partial class WindowHost : IDisposable
{
    private readonly WindowOptions _o;
    private readonly List<Renderer> _draw = new();
    private readonly Dictionary<string, (int atlas, Rectangle rect)> _art = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _atlases = new();
    private Font _font, _fontBold;
    /// <summary>Each face at every size it was rasterised at, largest first (the first is the one above).</summary>
    private Font[] _fonts = [], _boldFonts = [];
    /// <summary>Outlined texts that stay as they are, each kept as one picture.</summary>
    private readonly TextPictures _pictures = new();
    private bool _fontLoaded;
    private RaylibAudio? _audio;
    private AudioRecording? _recording;
    private bool _down;
    private Vector2 _lastMouse;

    public WindowHost(WindowOptions o)
    {
        _o = o;
        if (o.TextSizesPath != null) _textSizes = new List<string>();
        StartEarlyWork(o);
        // The sound device opens beside the window (it can take a while, and a while more to find there
        // is none); the game runs silently until it is there.
        var device = o.RecordAudioPath == null ? Task.Run(() => RaylibAudio.TryOpen(o.Log)) : null;
        RL.SetTraceLogLevel(o.RaylibMessages ? TraceLogLevel.Warning : TraceLogLevel.None);
        RL.SetConfigFlags(GameWindowFlags);
        var (w, h) = FitToDesktop(StartWidth(o), StartHeight(o));
        RL.InitWindow(w, h, o.Title);
        RL.SetWindowMinSize(240, 400);
        RL.SetExitKey(KeyboardKey.Null);
        StartDesktopCitizen();
        IAudioBackend? backend;
        if (o.RecordAudioPath != null)
        {
            _recording = new AudioRecording(new AudioMixer());
            backend = _recording.Mixer;
        }
        else backend = null;
        var store = o.DataDir != null ? new KeyValueStore(Path.Combine(o.DataDir, o.Setup.StoreFileName), o.Log) : new KeyValueStore(o.Log);
        Scene.Current = null;
        Scene = new Scene(o.Seed, o.Log, store, new Audio(backend, o.Log), o.Setup);
#if DEBUG
        Scene.StrictNames = true;
#endif
        Scene.Current = Scene;
        Scene.ReadClipboard = () => RL.GetClipboardText_() ?? "";
        Scene.WriteClipboard = RL.SetClipboardText;
        if (_recording != null) o.Log.Info("sound goes to " + Path.GetFileName(o.RecordAudioPath) + " instead of a device");
        if (o.Mute) Scene.Audio.Mute(true);
        if (device != null)
        {
            _device = device;
            var scene = Scene;
            device.ContinueWith(t => scene.Post(() => AttachDevice(t)), TaskScheduler.Default);
        }
        UpdateScreen();
        LoadFonts();
    }

    /// <summary>The game's window: resizable, paced to the display. No multisampling: every picture is baked
    /// anti-aliased with transparent margins, so bilinear filtering already smooths turned and scaled pieces;
    /// side by side with 4x the pictures match, while the software renderer took over twice as long per
    /// frame with it, and a tenth of a second more to open the window.
    /// Always run: minimised, raylib would otherwise wait for window events, deaf to termination signals.</summary>
    public const ConfigFlags GameWindowFlags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow;

    private Task<RaylibAudio?>? _device;

    /// <summary>On the game thread, at the start of the first frame after the device opened (or did not).</summary>
    private void AttachDevice(Task<RaylibAudio?> t)
    {
        if (_device == null) return;
        _device = null;
        _audio = t.IsCompletedSuccessfully ? t.Result : null;
        if (_audio != null) Scene.Audio.Attach(_audio);
        else _o.Log.Info("no audio device: the game runs silently");
    }

    public Scene Scene { get; }
    /// <summary>Quads and texts drawn in the last frame (for benchmarks).</summary>
    public int LastQuads { get; private set; }
    public int LastTexts { get; private set; }

    private static (int, int) FitToDesktop(int w, int h)
    {
        // Before a window exists the monitor size is unknown on some systems; keep the size then.
        return (w, h);
    }

    /// <summary>Bakes the art for the current window size. Call after the game set up its camera.</summary>
    public void BakeArt()
    {
        UpdateScreen();
        if (_o.Art == null) return;
        foreach (var t in _atlases) RL.UnloadTexture(t);
        _atlases.Clear();
        _art.Clear();
        float view = Scene.ArtViewSize > 0 ? MathF.Min(Scene.ArtViewSize, Scene.Camera.orthographicSize) : Scene.Camera.orthographicSize;
        float ppu = Scene.Viewport.H / (view * 2f);
        var sw = Stopwatch.StartNew();
        float asked = ppu;
        var packed = TakeEarlyArt(ppu) ?? PackedArt.Make(_o.Art, ppu, _o.Cache, _o.CacheKey, _o.Log);
        if (packed.Ppu != asked)
            _o.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"window {Scene.ScreenWidth}x{Scene.ScreenHeight}: art baked at {packed.Ppu:0} px/unit (the most a texture holds), drawn scaled up"));
        Upload(packed);
        _o.Log.Debug($"art: {packed.Places.Count} pictures at {packed.Ppu:0.#} px/unit in {sw.ElapsedMilliseconds} ms into {_atlases.Count} atlases ({packed.Source})");
        _compactSoon = true;
    }

    private bool _compactSoon;

    /// <summary>The art baked at <paramref name="ppu"/>, or, for a window so large that a picture would not fit
    /// an atlas page, baked as large as fits (<paramref name="ppu"/> then says at what scale) and drawn scaled up
    /// from there, rather than leaving the largest pictures out.</summary>
    public static List<Picture> FitAtlas(Func<float, List<Picture>> bake, ref float ppu, List<Picture>? baked = null)
    {
        var pics = baked ?? bake(ppu);
        for (int tries = 0, largest = Largest(pics); largest > MaxPicture && tries < 4; tries++, largest = Largest(pics))
        {
            ppu *= MaxPicture / (float)largest * 0.98f;
            pics = bake(ppu);
        }
        return pics;
    }

    private static int Largest(List<Picture> pics) => pics.Count == 0 ? 0 : pics.Max(p => Math.Max(p.Width, p.Height));

    /// <summary>Side of an atlas page, and of the largest picture one holds (with its border).</summary>
    public const int AtlasSize = 4096, MaxPicture = AtlasSize - 2;

    /// <summary>Once the frame after a bake is on screen: the pages are in the GPU by then, and the large
    /// buffers of the bake go back to the system instead of staying reserved by the collector.</summary>
    private void CompactAfterBake()
    {
        if (!_compactSoon) return;
        _compactSoon = false;
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        // aggressive: what is free is decommitted now, not left committed for collections that may not come
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private unsafe void Upload(PackedArt packed)
    {
        foreach (var page in packed.Pages)
        {
            var img = new Image { Data = page.Rgba.Pointer, Width = page.Width, Height = page.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = RL.LoadTextureFromImage(img);
            RL.SetTextureFilter(tex, TextureFilter.Bilinear);
            _atlases.Add(tex);
        }
        // the GL holds its own copy of every page now
        packed.Dispose();
        foreach (var (key, page, x, y, w, h) in packed.Places) _art[key] = (page, new Rectangle(x, y, w, h));
    }

    private void LoadFonts()
    {
        var (regular, bold) = FontFiles();
        (_fonts, _boldFonts, _fontLoaded) = LoadFontFiles(regular, bold);
        (_font, _fontBold) = (_fonts[0], _boldFonts[0]);
        _fontChars = new HashSet<int>(regular.Characters);
        if (!_fontLoaded) _o.Log.Info("no system sans font found; using the built-in one");
        else _o.Log.Info("fonts: " + string.Join(", ", regular.Faces.Concat(bold.Faces).Select(f => System.IO.Path.GetFileName(f.Path) + (f.Index > 0 ? "#" + f.Index.ToString(System.Globalization.CultureInfo.InvariantCulture) : "")).Distinct()));
    }

    private HashSet<int> _fontChars = [];

    /// <summary>Texts with these characters are coming (another language, a file's name): the faces are made
    /// again with them where they lack any.</summary>
    public void NeedCharacters(string text)
    {
        var more = FontCharacters(text);
        if (more.IsSubsetOf(_fontChars)) return;
        more.UnionWith(_fontChars);
        var (regular, bold) = PrepareFonts(more, Scene.Language, _o.Log);
        var (fonts, boldFonts, found) = LoadFontFiles(regular, bold);
        if (!found) return;
        if (_fontLoaded) UnloadFonts(_fonts, _boldFonts);
        (_fonts, _boldFonts, _fontLoaded) = (fonts, boldFonts, found);
        (_font, _fontBold) = (_fonts[0], _boldFonts[0]);
        _fontChars = new HashSet<int>(more);
        // the texts' pictures were drawn with the faces just let go
        _pictures.Clear();
    }

    /// <summary>The two faces at the sizes and with the characters the game draws text in, largest first.</summary>
    private static (Font[] regular, Font[] bold, bool found) LoadFontFiles(PreparedFont regular, PreparedFont bold)
    {
        var cps = Enumerable.Range(PreparedFont.First, PreparedFont.Count).ToArray();
        Font[] Load(PreparedFont f) => f.Upload() ?? [f.Path != null ? RL.LoadFontEx(f.Path, PreparedFont.Size, cps, cps.Length) : RL.GetFontDefault()];
        bool found = regular.Path != null || regular.Faces.Count > 0;
        var fonts = found ? Load(regular) : [RL.GetFontDefault()];
        var boldFonts = bold.Path != null || bold.Faces.Count > 0 ? Load(bold) : fonts;
        foreach (var f in fonts.Concat(boldFonts)) RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return (fonts, boldFonts, found);
    }

    private static void UnloadFonts(Font[] fonts, Font[] boldFonts)
    {
        var gone = new HashSet<uint>();
        foreach (var f in fonts.Concat(boldFonts))
            if (gone.Add(f.Texture.Id)) RL.UnloadFont(f);
    }

    /// <summary>The face to draw text of this many pixels from: among its sizes, the smallest of at least
    /// <see cref="Oversample"/> times the text's size (or the largest one).</summary>
    private Font FontFor(bool bold, float size)
    {
        var fonts = bold ? _boldFonts : _fonts;
        if (fonts.Length <= 1) return fonts.Length == 1 ? fonts[0] : default;
        Span<int> sizes = stackalloc int[fonts.Length];
        for (int k = 0; k < fonts.Length; k++) sizes[k] = fonts[k].BaseSize;
        return fonts[PickSize(sizes, size)];
    }

    /// <summary>Which of the sizes (largest first) text of this many pixels is drawn from.</summary>
    internal static int PickSize(ReadOnlySpan<int> sizes, float size)
    {
        int k = 0;
        while (k + 1 < sizes.Length && sizes[k + 1] >= size * Oversample) k++;
        return k;
    }

    /// <summary>How many times larger than drawn the face is picked. Shrunk by a factor between two and
    /// three, the screen samples every stroke and the letters keep sharp edges; shrunk much further (the
    /// largest face for small text), thin strokes fall between the samples and letters lose parts; shrunk
    /// hardly at all, the letters are smoothed twice and look soft.</summary>
    public const float Oversample = 2;

    private static string? FindFont(string pattern) => FontLookup.Match(pattern) is { Index: 0 } f ? f.Path : FontLookup.Known(pattern.Contains("bold", StringComparison.Ordinal))?.Path;

    private void UpdateScreen()
    {
        if (FixedScreen is { } fixedSize) Scene.SetScreen(fixedSize.W, fixedSize.H);
        else Scene.SetScreen(RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    /// <summary>After each frame: a recording takes the mix up to the game time reached.</summary>
    private void PumpAudio()
    {
        _audio?.Pump();
        _recording?.RenderTo(Scene.Time);
    }

    private void Draw()
    {
        Scene.CollectRenderers(_draw);
        var (vx, vy, vw, vh) = Scene.Viewport;
        float ppu = vh / (Scene.Camera.orthographicSize * 2f);
        var scissor = ((int)vx, (int)vy, (int)MathF.Ceiling(vw), (int)MathF.Ceiling(vh));
        RL.BeginScissorMode(scissor.Item1, scissor.Item2, scissor.Item3, scissor.Item4);
        _pictures.NextFrame();
        _textSizes?.Clear();
        int quads = 0, texts = 0;
        int n = 0;
        double filled = 0;
        foreach (var r in _draw)
        {
            // a frame can take a while to draw: the window's events are read on the way, so that a tap
            // pressed and released within it is seen
            if (_pumpWhileDrawing && ++n % PumpEveryDraws == 0) PollAndPump();
            if (r.color.A <= 0.002f) continue;
            var o = r.gameObject;
            var s = o.WorldScale;
            if (s.X == 0 || s.Y == 0) continue;
            var tint = ToColor(r.color);
            if (r is SpriteRenderer sr)
            {
                if (!Place(sr, s, ppu, out int atlas, out var src, out var dest, out var origin, out float turn)) continue;
                RL.DrawTexturePro(_atlases[atlas], src, dest, origin, turn, tint);
                if (_textSizes != null && _o.LetteringShare(sr.ArtKey!) is > 0 and var share)
                    NoteTextSize(sr.ArtKey!, dest.Height * share, dest.Height, dest.X, dest.Y, tint.A, vx, vy, vw, vh);
                _exact?.Add(new PlainOp(atlas, src, dest, origin, turn, tint, null, false, default, 0));
                filled += Covered(dest, origin, turn, vx, vy, vw, vh);
                quads++;
            }
            else if (r is TextRenderer tr && tr.Text.Length > 0)
            {
                float size = tr.FontSize * Scene.TextScale * MathF.Abs(s.Y) * ppu;
                if (size < 1) continue;
                var font = FontFor(tr.Bold, size);
                var dim = RL.MeasureTextEx(font, tr.Text, size, 0);
                float widest = tr.MaxWidth * MathF.Abs(s.X) * ppu;
                if (widest > 0 && dim.X > widest)
                {
                    size *= widest / dim.X;
                    font = FontFor(tr.Bold, size);
                    dim = RL.MeasureTextEx(font, tr.Text, size, 0);
                }
                var sp = Scene.WorldToScreen(o.WorldPosition);
                float ox = tr.Align switch { TextAlign.Left => 0, TextAlign.Right => dim.X, _ => dim.X / 2 };
                var origin = new Vector2(ox, dim.Y / 2);
                // a text drawn pass by pass fills its box nine times, one from its picture once
                int passes = 1;
                if (tr.Outline.A > 0)
                {
                    var oc = ToColor(tr.Outline with { A = tr.Outline.A * r.color.A });
                    var outline = ToColor(tr.Outline);
                    passes = _pictures.Draw(font, tr.Bold, tr.Text, sp, origin, -o.WorldRotationZ, size, dim, tint, oc, tint with { A = 255 }, outline, tint.A, scissor) ? 1 : 9;
                    _exact?.Add(new PlainOp(0, default, default, origin, -o.WorldRotationZ, tint, tr.Text, tr.Bold, sp, size, outline, oc));
                }
                else
                {
                    RL.DrawTextPro(font, tr.Text, sp, origin, -o.WorldRotationZ, size, 0, tint);
                    _exact?.Add(new PlainOp(0, default, default, origin, -o.WorldRotationZ, tint, tr.Text, tr.Bold, sp, size));
                }
                filled += passes * Covered(new Rectangle(sp.X, sp.Y, dim.X, dim.Y), origin, -o.WorldRotationZ, vx, vy, vw, vh);
                if (_textSizes != null) NoteTextSize("\"" + tr.Text.ReplaceLineEndings(" ") + "\"", InkHeight(tr.Bold ? _fontBold : _font, tr.Text, size), size, sp.X - origin.X + dim.X / 2, sp.Y, tint.A, vx, vy, vw, vh);
                texts++;
            }
        }
        RL.EndScissorMode();
        LastQuads = quads;
        LastTexts = texts;
        LastFilledPixels = filled;
    }

    /// <summary>The last frame's texts and letter pictures that showed, with their heights in pixels (only
    /// kept when <see cref="WindowOptions.TextSizesPath"/> asks for them).</summary>
    private List<string>? _textSizes;

    /// <summary>One line: the letters' height (ink, without outline), the size drawn at, where, what.</summary>
    private void NoteTextSize(string what, float ink, float size, float x, float y, byte alpha, float vx, float vy, float vw, float vh)
    {
        // faded out or off the picture, nobody reads it
        if (alpha < 26 || x < vx || x > vx + vw || y < vy || y > vy + vh) return;
        _textSizes!.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{ink:0.00}\t{size:0.00}\t{x:0},{y:0}\t{what}"));
    }

    /// <summary>The height of the tallest letter of a text drawn at this size: its glyph's picture in the
    /// font's atlas (the ink's box), scaled as drawing scales it. Asked of the largest size, whose boxes
    /// are the closest to the letters' own shapes.</summary>
    internal static unsafe float InkHeight(Font font, string text, float size)
    {
        if (font.BaseSize <= 0 || font.Recs == null) return size;
        float most = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (System.Text.Rune.IsWhiteSpace(rune)) continue;
            int i = RL.GetGlyphIndex(font, rune.Value);
            if (i >= 0 && i < font.GlyphCount) most = MathF.Max(most, font.Recs[i].Height);
        }
        return most * size / font.BaseSize;
    }

    /// <summary>Writes the last frame's text sizes where they were asked for.</summary>
    private void WriteTextSizes()
    {
        if (_textSizes == null || _o.TextSizesPath == null) return;
        try { AtomicFile.Write(_o.TextSizesPath, System.Text.Encoding.UTF8.GetBytes(string.Join("\n", _textSizes) + "\n")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _shotFailed = true;
            _o.Log.Error($"text sizes NOT written to {_o.TextSizesPath}: {e.Message}");
        }
    }

    /// <summary>Pixels the last frame's quads and texts covered inside the picture, every outline pass
    /// counted (a text as its box): over the window's pixels, how many times the screen was filled.</summary>
    public double LastFilledPixels { get; private set; }

    /// <summary>The pixels of a quad placed as Raylib places it (top-left at the point less the origin) that
    /// fall inside the picture; a turned quad counts whole.</summary>
    internal static double Covered(Rectangle dest, Vector2 origin, float turn, float vx, float vy, float vw, float vh)
    {
        if (MathF.Abs(turn) >= 0.01f) return (double)dest.Width * dest.Height;
        float x0 = MathF.Max(dest.X - origin.X, vx), y0 = MathF.Max(dest.Y - origin.Y, vy);
        float x1 = MathF.Min(dest.X - origin.X + dest.Width, vx + vw), y1 = MathF.Min(dest.Y - origin.Y + dest.Height, vy + vh);
        return x1 > x0 && y1 > y0 ? (double)(x1 - x0) * (y1 - y0) : 0;
    }

    /// <summary>Where a picture goes on the screen this frame (its part of the atlas, its quad, the point it
    /// turns about, its turn), held back by the scene's clips; false when nothing of it shows.</summary>
    private bool Place(SpriteRenderer sr, Vector3 scale, float ppu, out int atlas, out Rectangle src, out Rectangle dest, out Vector2 origin, out float turn)
    {
        atlas = 0; src = default; dest = default; origin = default; turn = 0;
        if (sr.ArtKey == null || !_art.TryGetValue(sr.ArtKey, out var a)) return false;
        var o = sr.gameObject;
        var c = o.TransformPoint(new Vector3(sr.Offset, 0));
        var sp = Scene.WorldToScreen(c);
        float w = sr.Size.X * scale.X * ppu, h = sr.Size.Y * scale.Y * ppu;
        src = a.rect;
        if (sr.TextureScale != Vector2.One || sr.TextureOffset != Vector2.Zero)
        {
            // sheet offsets count from the bottom-left, as texture coordinates do
            float sx = src.Width * sr.TextureScale.X, sy = src.Height * sr.TextureScale.Y;
            src = new Rectangle(src.X + src.Width * sr.TextureOffset.X,
                src.Y + src.Height * (1 - sr.TextureOffset.Y - sr.TextureScale.Y), sx, sy);
        }
        if (w < 0) { w = -w; src.Width = -src.Width; }
        if (h < 0) { h = -h; src.Height = -src.Height; }
        atlas = a.atlas;
        turn = -o.WorldRotationZ;
        if (ClipAbove.Of(sr, Scene.Clips) is { } clip)
        {
            float line = Scene.WorldToScreen(new Vector3(c.X, clip.WorldTop, 0)).Y;
            float cut = ClipAbove.CutFromTop(sp.Y, h, line);
            if (cut >= 1) return false;
            if (cut > 0 && src.Height > 0 && MathF.Abs(turn) < 0.01f)
            {
                // the part above the line is left out of the picture and of the quad alike
                float keep = 1 - cut;
                src = new Rectangle(src.X, src.Y + src.Height * cut, src.Width, src.Height * keep);
                dest = new Rectangle(sp.X, line, w, h * keep);
                origin = new Vector2(w / 2, 0);
                turn = 0;
                return true;
            }
        }
        dest = new Rectangle(sp.X, sp.Y, w, h);
        origin = new Vector2(w / 2, h / 2);
        return true;
    }

    private static Color ToColor(Color4 c) => new(
        (byte)Math.Clamp((int)(c.R * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255 + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255 + 0.5f), 0, 255));

    public void Dispose()
    {
        Scene.Finish();
        // a device still opening is waited for, so that it is closed as well
        if (_device != null)
        {
            try { _device.Wait(5000); }
            catch (AggregateException) { }
            if (_device.IsCompletedSuccessfully) _audio ??= _device.Result;
            _device = null;
        }
        foreach (var t in _atlases) RL.UnloadTexture(t);
        _pictures.Dispose();
        _audio?.Dispose();
        if (_recording != null && _o.RecordAudioPath != null)
        {
            try
            {
                _recording.WriteWav(_o.RecordAudioPath);
                var (peak, clipped) = _recording.Loudness();
                _o.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"sound recorded: {Path.GetFileName(_o.RecordAudioPath)} ({_recording.Seconds:0.0} s, {_recording.Mixer.Started} sounds, peak {20 * Math.Log10(Math.Max(peak, 1e-9f)):0.0} dBFS, {clipped} samples clipped)"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _o.Log.Error("sound recording not written: " + e.Message);
            }
        }
        if (RL.IsWindowReady()) RL.CloseWindow();
        if (Scene.Current == Scene) Scene.Current = null;
    }
}

/// <summary>Raylib's audio device playing one stream that the game's own mixer fills from the audio thread;
/// null from TryOpen when there is no device.</summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    // The device calls back into a static method; it reaches the mixer through here.
    private static AudioMixer? _playing;
    private readonly AudioMixer _mixer = new();
    private readonly AudioStream _stream;

    public static RaylibAudio? TryOpen(Log log)
    {
        try
        {
            RL.InitAudioDevice();
            if (!RL.IsAudioDeviceReady()) return null;
            return new RaylibAudio();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warn("audio unavailable: " + e.Message);
            return null;
        }
    }

    private RaylibAudio()
    {
        _playing = _mixer;
        _stream = RL.LoadAudioStream((uint)_mixer.SampleRate, 32, 1);
        RL.SetAudioStreamCallback(_stream, &Fill);
        RL.PlayAudioStream(_stream);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            if (_playing is { } m) m.Render(output);
            else output.Clear();
        }
        // Nothing may leave the audio thread: a failed block is silence.
        catch (Exception) { output.Clear(); }
    }

    public void PlayOnce(AudioClip clip, float volume) => _mixer.PlayOnce(clip, volume);
    public void PlayMusic(AudioClip clip, float volume) => _mixer.PlayMusic(clip, volume);
    public void StopMusic() => _mixer.StopMusic();
    public void SetMusicVolume(float volume) => _mixer.SetMusicVolume(volume);
    public void SetMuted(bool muted) => _mixer.SetMuted(muted);
    public void Pump() { }

    public void Dispose()
    {
        RL.StopAudioStream(_stream);
        RL.UnloadAudioStream(_stream);
        _playing = null;
        if (RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
    }
}
