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
    public int Width { get; set; } = 480;
    public int Height { get; set; } = 800;
    public int Seed { get; set; } = Environment.TickCount;
    public string? DataDir { get; set; }
    public IArtKit? Art { get; set; }
    public bool Mute { get; set; }
    public string? ScreenshotPath { get; set; }
    /// <summary>Where no sound device is wanted (or none exists): the mix goes to this WAV file instead,
    /// rendered by the game clock, written when the window closes.</summary>
    public string? RecordAudioPath { get; set; }
    public int ScreenshotFrames { get; set; } = 60;
    /// <summary>Raylib's own messages (they go to standard output); off where the output must stay clean.</summary>
    public bool RaylibMessages { get; set; } = true;
    public Log Log { get; set; } = new();
    /// <summary>Where the window was last time (its size is <see cref="Width"/> and <see cref="Height"/>):
    /// the window goes back there, pulled onto a screen that is still there.</summary>
    public WindowGeometry? Geometry { get; set; }
    /// <summary>Draws the window's icon at a few sizes (the desktop picks the size it shows); run beside the
    /// window's opening.</summary>
    public Func<IReadOnlyList<Picture>>? Icons { get; set; }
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
    private bool _fontLoaded;
    private RaylibAudio? _audio;
    private AudioRecording? _recording;
    private bool _down;
    private Vector2 _lastMouse;

    public WindowHost(WindowOptions o)
    {
        _o = o;
        StartEarlyWork(o);
        RL.SetTraceLogLevel(o.RaylibMessages ? TraceLogLevel.Warning : TraceLogLevel.None);
        // No multisampling: every picture is baked anti-aliased with transparent margins, so bilinear
        // filtering already smooths turned and scaled pieces; side by side with 4x the pictures match,
        // while the software renderer took over twice as long per frame with it.
        // Always run: minimised, raylib would otherwise wait for window events, deaf to termination signals.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow);
        var (w, h) = FitToDesktop(o.Width, o.Height);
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
        else backend = _audio = RaylibAudio.TryOpen(o.Log);
        var store = o.DataDir != null ? new KeyValueStore(Path.Combine(o.DataDir, "progress.json"), o.Log) : new KeyValueStore(o.Log);
        Scene.Current = null;
        Scene = new Scene(o.Seed, o.Log, store, new Audio(backend, o.Log));
        Scene.Current = Scene;
        if (_recording != null) o.Log.Info("sound goes to " + Path.GetFileName(o.RecordAudioPath) + " instead of a device");
        else if (_audio == null) o.Log.Info("no audio device: the game runs silently");
        if (o.Mute) Scene.Audio.Mute(true);
        UpdateScreen();
        LoadFonts();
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
        float ppu = Scene.Viewport.H / (Scene.Camera.orthographicSize * 2f);
        var sw = Stopwatch.StartNew();
        var art = _o.Art;
        float asked = ppu;
        var pics = FitAtlas(p => art.Bake(p).ToList(), ref ppu, TakeEarlyArt(ppu));
        if (ppu != asked)
            _o.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"window {Scene.ScreenWidth}x{Scene.ScreenHeight}: art baked at {ppu:0} px/unit (the most a texture holds), drawn scaled up"));
        Pack(pics);
        _o.Log.Debug($"art: {pics.Count} pictures baked at {ppu:0.#} px/unit in {sw.ElapsedMilliseconds} ms into {_atlases.Count} atlases");
    }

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

    private unsafe void Pack(List<Picture> pics)
    {
        const int size = AtlasSize;
        var order = pics.OrderByDescending(p => p.Height).ToList();
        bool open = false;
        int x = 0, y = 0, shelf = 0;
        var pending = new List<(Picture p, int x, int y)>();
        foreach (var p in order)
        {
            if (p.Width + 2 > size || p.Height + 2 > size) { _o.Log.Warn($"art {p.Key} too large"); continue; }
            if (x + p.Width + 2 > size) { x = 0; y += shelf; shelf = 0; }
            if (y + p.Height + 2 > size || !open)
            {
                if (open) Flush();
                open = true;
                x = 0; y = 0; shelf = 0;
            }
            pending.Add((p, x + 1, y + 1));
            x += p.Width + 2;
            shelf = Math.Max(shelf, p.Height + 2);
        }
        if (open) Flush();

        void Flush()
        {
            int used = Math.Min(size, y + shelf + 2);
            used = NextPow2(used);
            // Only the rows the texture takes: a whole 4096 x 4096 page was 64 MB to clear at every start.
            var page = new byte[size * used * 4];
            foreach (var (p, px, py) in pending)
            {
                for (int r = 0; r < p.Height; r++)
                    Buffer.BlockCopy(p.Rgba, r * p.Width * 4, page, ((py + r) * size + px) * 4, p.Width * 4);
                Extrude(page, size, px, py, p.Width, p.Height);
                _art[p.Key] = (_atlases.Count, new Rectangle(px, py, p.Width, p.Height));
            }
            fixed (byte* ptr = page)
            {
                var img = new Image { Data = ptr, Width = size, Height = used, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var tex = RL.LoadTextureFromImage(img);
                RL.SetTextureFilter(tex, TextureFilter.Bilinear);
                _atlases.Add(tex);
            }
            pending.Clear();
        }
    }

    /// <summary>Repeats a picture's outermost pixels into the one-pixel gap around it. Filtering at a
    /// fractional position reads half a texel past the picture's edge: without this it blends in the
    /// transparent gap, and pieces laid edge to edge (the board's border, a window's slices) show a dark
    /// seam wherever two of them meet.</summary>
    private static void Extrude(byte[] page, int stride, int x, int y, int w, int h)
    {
        for (int r = 0; r < h; r++)
        {
            int row = (y + r) * stride;
            Buffer.BlockCopy(page, (row + x) * 4, page, (row + x - 1) * 4, 4);
            Buffer.BlockCopy(page, (row + x + w - 1) * 4, page, (row + x + w) * 4, 4);
        }
        int line = (w + 2) * 4;
        Buffer.BlockCopy(page, (y * stride + x - 1) * 4, page, ((y - 1) * stride + x - 1) * 4, line);
        Buffer.BlockCopy(page, ((y + h - 1) * stride + x - 1) * 4, page, ((y + h) * stride + x - 1) * 4, line);
    }

    private static int NextPow2(int v) { int p = 1; while (p < v) p <<= 1; return p; }

    private void LoadFonts()
    {
        var (regular, bold) = FontFiles();
        var cps = Enumerable.Range(32, 224).ToArray();
        if (regular != null) { _font = RL.LoadFontEx(regular, 96, cps, cps.Length); _fontLoaded = true; }
        else _font = RL.GetFontDefault();
        _fontBold = bold != null ? RL.LoadFontEx(bold, 96, cps, cps.Length) : _font;
        RL.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        RL.SetTextureFilter(_fontBold.Texture, TextureFilter.Bilinear);
        if (!_fontLoaded) _o.Log.Info("no system sans font found; using the built-in one");
    }

    private static string? FindFont(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern }) { RedirectStandardOutput = true, UseShellExecute = false };
            using var p = Process.Start(psi);
            if (p == null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            if (path.Length > 0 && File.Exists(path) && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))) return path;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { }
        foreach (var guess in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "C:\\Windows\\Fonts\\arial.ttf", "/System/Library/Fonts/Helvetica.ttc" })
            if (File.Exists(guess)) return guess;
        return null;
    }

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

    private void PollPointer()
    {
        if (Feed != null) return;
        var m = RL.GetMousePosition();
        if (m != _lastMouse || RL.IsMouseButtonDown(MouseButton.Left)) _lastInputAt = Now();
        if (RL.IsMouseButtonPressed(MouseButton.Left)) { _down = true; Scene.EnqueuePointer(new PointerEvent(PointerKind.Down, m.X, m.Y)); }
        // moves without a press too: the game puts its keyboard focus ring away when the mouse is used
        else if (m != _lastMouse) Scene.EnqueuePointer(new PointerEvent(PointerKind.Move, m.X, m.Y));
        if (_down && RL.IsMouseButtonReleased(MouseButton.Left)) { _down = false; Scene.EnqueuePointer(new PointerEvent(PointerKind.Up, m.X, m.Y)); }
        _lastMouse = m;
    }

    private void Draw()
    {
        Scene.CollectRenderers(_draw);
        var (vx, vy, vw, vh) = Scene.Viewport;
        float ppu = vh / (Scene.Camera.orthographicSize * 2f);
        RL.BeginScissorMode((int)vx, (int)vy, (int)MathF.Ceiling(vw), (int)MathF.Ceiling(vh));
        int quads = 0, texts = 0;
        foreach (var r in _draw)
        {
            if (r.color.A <= 0.002f) continue;
            var o = r.gameObject;
            var s = o.WorldScale;
            if (s.X == 0 || s.Y == 0) continue;
            var tint = ToColor(r.color);
            if (r is SpriteRenderer sr)
            {
                if (!Place(sr, s, ppu, out int atlas, out var src, out var dest, out var origin, out float turn)) continue;
                RL.DrawTexturePro(_atlases[atlas], src, dest, origin, turn, tint);
                quads++;
            }
            else if (r is TextRenderer tr && tr.Text.Length > 0)
            {
                var font = tr.Bold ? _fontBold : _font;
                float size = tr.FontSize * MathF.Abs(s.Y) * ppu;
                if (size < 1) continue;
                var dim = RL.MeasureTextEx(font, tr.Text, size, 0);
                var sp = Scene.WorldToScreen(o.WorldPosition);
                float ox = tr.Align switch { TextAlign.Left => 0, TextAlign.Right => dim.X, _ => dim.X / 2 };
                var origin = new Vector2(ox, dim.Y / 2);
                if (tr.Outline.A > 0)
                {
                    var oc = ToColor(tr.Outline with { A = tr.Outline.A * r.color.A });
                    float d = MathF.Max(1, size * 0.06f);
                    for (int k = 0; k < 8; k++)
                    {
                        float an = k * MathF.PI / 4;
                        RL.DrawTextPro(font, tr.Text, sp + new Vector2(MathF.Cos(an), MathF.Sin(an)) * d, origin, -o.WorldRotationZ, size, 0, oc);
                    }
                }
                RL.DrawTextPro(font, tr.Text, sp, origin, -o.WorldRotationZ, size, 0, tint);
                texts++;
            }
        }
        RL.EndScissorMode();
        LastQuads = quads;
        LastTexts = texts;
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
        foreach (var t in _atlases) RL.UnloadTexture(t);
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
