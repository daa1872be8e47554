using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillaby.Engine.Raylib;

/// <summary>What the benchmark drives: fixed-step frames without the mouse, the first frame on its own,
/// and a plain Raylib replay of the quads and texts the last frame drew.</summary>
public sealed partial class WindowHost
{
    /// <summary>One plain draw call: a textured quad (Text null) or one line of text.</summary>
    private readonly record struct PlainOp(int Atlas, Rectangle Src, Rectangle Dst, Vector2 Origin, float Rotation,
        Color Tint, string? Text, bool Bold, Vector2 At, float Size, Color Outline = default, Color OutlineTint = default);

    private readonly List<PlainOp> _plain = new();
    /// <summary>While a draw list is recorded: every call the last frame made, outline passes included.</summary>
    private List<PlainOp>? _exact;
    private BinaryWriter? _drawLog;
    private TextReader? _bareReplies;

    /// <summary>From now on every <see cref="BenchFrame"/> hands the exact calls it drew to a bare window
    /// (<see cref="BareReplay"/>, in another process) and waits for it to draw them too, so that the two
    /// take turns frame by frame under the same load; <see cref="LastBareSeconds"/> is its time.</summary>
    public void RecordDrawList(BinaryWriter toBare, TextReader replies)
    {
        _drawLog = toBare;
        _bareReplies = replies;
        _exact = new List<PlainOp>();
    }

    /// <summary>The bare window's time for the last frame's calls, in seconds.</summary>
    public double LastBareSeconds { get; private set; }
    /// <summary>The bare window's time for the same frame's quads alone, texts left out, in seconds.</summary>
    public double LastBareQuadsSeconds { get; private set; }

    /// <summary>The line a bare window ends with: its peak working set in bytes.</summary>
    public const string BarePeak = "bare-peak-ws ";

    /// <summary>The line a bare window answers each frame with (other output on its stream is passed over).</summary>
    private const string BareReply = "bare-frame-ms ";

    private void ReplayInBare()
    {
        if (_drawLog == null || _exact == null || _bareReplies == null) return;
        WriteOps(_drawLog, _exact);
        _drawLog.Flush();
        while (_bareReplies.ReadLine() is { } line)
        {
            int at = line.IndexOf(BareReply, StringComparison.Ordinal);
            if (at < 0) continue;
            var parts = line[(at + BareReply.Length)..].Split(' ');
            LastBareSeconds = double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture) / 1000;
            LastBareQuadsSeconds = parts.Length > 1 ? double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) / 1000 : double.NaN;
            return;
        }
        throw new IOException("the bare window stopped answering");
    }

    /// <summary>Texts of the last capture that the game draws with an outline (eight more draws each; the
    /// plain copy draws every text once).</summary>
    public int CapturedOutlined { get; private set; }

    /// <summary>Outlined texts' pictures made so far, and outlined texts drawn from one.</summary>
    public long TextPicturesMade => _pictures.Made;
    public long TextsFromPictures => _pictures.DrawnFromPicture;

    /// <summary>Frame and presentation times of the last <see cref="BenchFrame"/>, in seconds.</summary>
    public double LastLogicSeconds { get; private set; }
    public double LastFrameSeconds { get; private set; }

    /// <summary>One frame as the run loop makes it, but at a fixed step and with no mouse polling, so a
    /// scripted replay stays frame for frame the same as on the headless host.</summary>
    public void BenchFrame(float dt)
    {
        long t0 = Stopwatch.GetTimestamp();
        UpdateScreen();
        Scene.Frame(dt);
        Scene.Current = Scene;
        long t1 = Stopwatch.GetTimestamp();
        PumpAudio();
        _exact?.Clear();
        RL.BeginDrawing();
        RL.ClearBackground(new Color(10, 6, 24, 255));
        Draw();
        RL.EndDrawing();
        long t2 = Stopwatch.GetTimestamp();
        LastLogicSeconds = (t1 - t0) / (double)Stopwatch.Frequency;
        LastFrameSeconds = (t2 - t0) / (double)Stopwatch.Frequency;
        ReplayInBare();
        CompactAfterBake();
    }

    private static void WriteOps(BinaryWriter w, List<PlainOp> ops)
    {
        w.Write(ops.Count);
        foreach (var op in ops)
        {
            w.Write(op.Text != null);
            if (op.Text == null)
            {
                w.Write(op.Atlas);
                w.Write(op.Src.X); w.Write(op.Src.Y); w.Write(op.Src.Width); w.Write(op.Src.Height);
                w.Write(op.Dst.X); w.Write(op.Dst.Y); w.Write(op.Dst.Width); w.Write(op.Dst.Height);
            }
            else
            {
                w.Write(op.Text);
                w.Write(op.Bold);
                w.Write(op.At.X); w.Write(op.At.Y);
                w.Write(op.Size);
                w.Write(op.Outline.R); w.Write(op.Outline.G); w.Write(op.Outline.B); w.Write(op.Outline.A);
                w.Write(op.OutlineTint.R); w.Write(op.OutlineTint.G); w.Write(op.OutlineTint.B); w.Write(op.OutlineTint.A);
            }
            w.Write(op.Origin.X); w.Write(op.Origin.Y);
            w.Write(op.Rotation);
            w.Write(op.Tint.R); w.Write(op.Tint.G); w.Write(op.Tint.B); w.Write(op.Tint.A);
        }
    }

    /// <summary>One frame's calls as <see cref="WriteOps"/> wrote them; null at the end of the stream.</summary>
    private static PlainOp[]? ReadFrame(BinaryReader r)
    {
        int count;
        try { count = r.ReadInt32(); }
        catch (EndOfStreamException) { return null; }
        var ops = new PlainOp[count];
        for (int k = 0; k < ops.Length; k++)
        {
            bool text = r.ReadBoolean();
            int atlas = 0;
            Rectangle src = default, dst = default;
            string? s = null;
            bool bold = false;
            Vector2 at = default;
            float size = 0;
            Color outline = default, outlineTint = default;
            if (!text)
            {
                atlas = r.ReadInt32();
                src = new Rectangle(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                dst = new Rectangle(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            }
            else
            {
                s = r.ReadString();
                bold = r.ReadBoolean();
                at = new Vector2(r.ReadSingle(), r.ReadSingle());
                size = r.ReadSingle();
                outline = new Color(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
                outlineTint = new Color(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
            }
            var origin = new Vector2(r.ReadSingle(), r.ReadSingle());
            float rot = r.ReadSingle();
            var tint = new Color(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
            ops[k] = new PlainOp(atlas, src, dst, origin, rot, tint, s, bold, at, size, outline, outlineTint);
        }
        return ops;
    }

    /// <summary>Writes the atlases as they sit in the GPU (size, then RGBA rows) for a bare window to load.</summary>
    public unsafe void ExportAtlases(string folder)
    {
        Directory.CreateDirectory(folder);
        for (int k = 0; k < _atlases.Count; k++)
        {
            var img = RL.LoadImageFromTexture(_atlases[k]);
            try
            {
                using var w = new BinaryWriter(File.Create(Path.Combine(folder, $"atlas-{k}.rgba")));
                w.Write(img.Width);
                w.Write(img.Height);
                w.Write(new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4));
            }
            finally { RL.UnloadImage(img); }
        }
    }

    /// <summary>The bare baseline: a Raylib window with its default flags (no multisampling, no vertical sync
    /// hint, fixed size) loads the game's atlases and fonts, then draws each frame's calls as they come in on
    /// <paramref name="calls"/> and nothing else, answering on <paramref name="replies"/> with its time for
    /// the frame. Returns the number of frames drawn when the calls end.</summary>
    public static unsafe int BareReplay(Stream calls, TextWriter replies, string atlasFolder, int width, int height)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(width, height, "bare");
        try
        {
            var atlases = new List<Texture2D>();
            for (int k = 0; File.Exists(Path.Combine(atlasFolder, $"atlas-{k}.rgba")); k++)
            {
                // read outside the collected heap and given back once uploaded: the baseline holds no managed copy
                using var r = new BinaryReader(File.OpenRead(Path.Combine(atlasFolder, $"atlas-{k}.rgba")));
                int w = r.ReadInt32(), h = r.ReadInt32();
                nuint size = (nuint)w * (nuint)h * 4;
                byte* ptr = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc(size);
                try
                {
                    r.BaseStream.ReadExactly(new Span<byte>(ptr, checked((int)size)));
                    var img = new Image { Data = ptr, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    var tex = RL.LoadTextureFromImage(img);
                    RL.SetTextureFilter(tex, TextureFilter.Bilinear);
                    atlases.Add(tex);
                }
                finally { System.Runtime.InteropServices.NativeMemory.Free(ptr); }
            }
            var (fonts, bolds, _) = LoadFontFiles(PreparedFont.Of(FindFont("DejaVu Sans")), PreparedFont.Of(FindFont("DejaVu Sans:bold")));
            var (font, bold) = (fonts[0], bolds[0]);
            replies.WriteLine(BareReply + "0");
            replies.Flush();
            using var input = new BinaryReader(calls);
            int frames = 0;
            using var pictures = new TextPictures();
            double DrawOps(PlainOp[] ops, bool withTexts)
            {
                long t0 = Stopwatch.GetTimestamp();
                RL.BeginDrawing();
                RL.ClearBackground(new Color(10, 6, 24, 255));
                RL.BeginScissorMode(0, 0, width, height);
                if (withTexts) pictures.NextFrame();
                foreach (var op in ops)
                {
                    if (op.Text == null) RL.DrawTexturePro(atlases[op.Atlas], op.Src, op.Dst, op.Origin, op.Rotation, op.Tint);
                    else if (!withTexts) continue;
                    else if (op.Outline.A == 0) RL.DrawTextPro(op.Bold ? bold : font, op.Text, op.At, op.Origin, op.Rotation, op.Size, 0, op.Tint);
                    else
                    {
                        // an outlined text as the game draws one: from its picture once it has stayed the same
                        var f = op.Bold ? bold : font;
                        var dim = RL.MeasureTextEx(f, op.Text, op.Size, 0);
                        pictures.Draw(f, op.Bold, op.Text, op.At, op.Origin, op.Rotation, op.Size, dim, op.Tint, op.OutlineTint,
                            op.Tint with { A = 255 }, op.Outline, op.Tint.A, (0, 0, width, height));
                    }
                }
                RL.EndScissorMode();
                RL.EndDrawing();
                return (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            }
            while (ReadFrame(input) is { } ops)
            {
                // the frame as the game drew it and its quads alone, the difference being what its texts cost; the
                // two take turns going first, since the second of two frames alike finds the caches warm
                double ms, quadsMs;
                if (frames % 2 == 0) { ms = DrawOps(ops, true); quadsMs = DrawOps(ops, false); }
                else { quadsMs = DrawOps(ops, false); ms = DrawOps(ops, true); }
                replies.WriteLine(BareReply + ms.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + " "
                    + quadsMs.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
                replies.Flush();
                frames++;
            }
            using (var me = Process.GetCurrentProcess())
                replies.WriteLine(BarePeak + me.PeakWorkingSet64.ToString(System.Globalization.CultureInfo.InvariantCulture));
            replies.Flush();
            return frames;
        }
        finally { RL.CloseWindow(); }
    }

    /// <summary>Waits for a bare window's first line (its atlases and fonts are loaded).</summary>
    public static void AwaitBare(TextReader replies)
    {
        while (replies.ReadLine() is { } line)
            if (line.Contains(BareReply, StringComparison.Ordinal)) return;
        throw new IOException("the bare window did not start");
    }

    /// <summary>The first frame of <see cref="Run"/>, made as its loop makes it: the one the player first sees.</summary>
    public void PresentFirstFrame()
    {
        UpdateScreen();
        PollAndPump();
        if (FrameDesktop()) return;
        DeliverHeard(double.PositiveInfinity);
        Scene.Frame(1f / 60f);
        Scene.Current = Scene;
        PumpAudio();
        RL.BeginDrawing();
        RL.ClearBackground(new Color(10, 6, 24, 255));
        Draw();
        RL.EndDrawing();
    }

    /// <summary>Copies the last frame's quads and texts as bare draw calls (outside any timing), with the
    /// same pictures, sizes, places, turns and tints. Returns the counts it copied.</summary>
    public (int quads, int texts) CapturePlain()
    {
        _plain.Clear();
        var (vx, vy, vw, vh) = Scene.Viewport;
        float ppu = vh / (Scene.Camera.orthographicSize * 2f);
        int quads = 0, texts = 0, outlined = 0;
        foreach (var r in _draw)
        {
            if (r.IsDestroyed || r.color.A <= 0.002f) continue;
            var o = r.gameObject;
            if (o.IsDestroyed) continue;
            var s = o.WorldScale;
            if (s.X == 0 || s.Y == 0) continue;
            var tint = ToColor(r.color);
            if (r is SpriteRenderer sr)
            {
                if (!Place(sr, s, ppu, out int atlas, out var src, out var dest, out var origin, out float turn)) continue;
                _plain.Add(new PlainOp(atlas, src, dest, origin, turn, tint, null, false, default, 0));
                quads++;
            }
            else if (r is TextRenderer tr && tr.Text.Length > 0)
            {
                float size = tr.FontSize * MathF.Abs(s.Y) * ppu;
                if (size < 1) continue;
                var sp = Scene.WorldToScreen(o.WorldPosition);
                // Placed as the game places it; the measuring is done here, outside the timed replay.
                var dim = RL.MeasureTextEx(tr.Bold ? _fontBold : _font, tr.Text, size, 0);
                float ox = tr.Align switch { TextAlign.Left => 0, TextAlign.Right => dim.X, _ => dim.X / 2 };
                _plain.Add(new PlainOp(0, default, default, new Vector2(ox, dim.Y / 2), -o.WorldRotationZ, tint, tr.Text, tr.Bold, sp, size));
                texts++;
                if (tr.Outline.A > 0) outlined++;
            }
        }
        CapturedOutlined = outlined;
        return (quads, texts);
    }

    /// <summary>The plain baseline: the captured calls straight to Raylib, in the same window, presented.
    /// Returns its frame time in seconds.</summary>
    public double DrawPlain()
    {
        long t0 = Stopwatch.GetTimestamp();
        var (vx, vy, vw, vh) = Scene.Viewport;
        RL.BeginDrawing();
        RL.ClearBackground(new Color(10, 6, 24, 255));
        RL.BeginScissorMode((int)vx, (int)vy, (int)MathF.Ceiling(vw), (int)MathF.Ceiling(vh));
        foreach (var op in _plain)
        {
            if (op.Text == null) RL.DrawTexturePro(_atlases[op.Atlas], op.Src, op.Dst, op.Origin, op.Rotation, op.Tint);
            else RL.DrawTextPro(op.Bold ? _fontBold : _font, op.Text, op.At, op.Origin, op.Rotation, op.Size, 0, op.Tint);
        }
        RL.EndScissorMode();
        RL.EndDrawing();
        return (Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency;
    }

    /// <summary>A plain Raylib window's first presented frame, for the start-up comparison: no scene, no art;
    /// with the game's window flags, or (<paramref name="bare"/>) with Raylib's defaults.</summary>
    public static void PlainFirstFrame(int width, int height, string title, bool bare = false)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!bare) RL.SetConfigFlags(GameWindowFlags);
        RL.InitWindow(width, height, title);
        RL.BeginDrawing();
        RL.ClearBackground(new Color(10, 6, 24, 255));
        RL.EndDrawing();
    }

    public static void ClosePlainWindow()
    {
        if (RL.IsWindowReady()) RL.CloseWindow();
    }
}
