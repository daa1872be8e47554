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
        Color Tint, string? Text, bool Bold, Vector2 At, float Size);

    private readonly List<PlainOp> _plain = new();

    /// <summary>Texts of the last capture that the game draws with an outline (eight more draws each; the
    /// plain copy draws every text once).</summary>
    public int CapturedOutlined { get; private set; }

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
        RL.BeginDrawing();
        RL.ClearBackground(new Color(10, 6, 24, 255));
        Draw();
        RL.EndDrawing();
        long t2 = Stopwatch.GetTimestamp();
        LastLogicSeconds = (t1 - t0) / (double)Stopwatch.Frequency;
        LastFrameSeconds = (t2 - t0) / (double)Stopwatch.Frequency;
    }

    /// <summary>The first frame of <see cref="Run"/>, made as its loop makes it: the one the player first sees.</summary>
    public void PresentFirstFrame()
    {
        UpdateScreen();
        if (FrameDesktop()) return;
        PollPointer();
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

    /// <summary>A bare Raylib window's first presented frame, for the start-up comparison: no scene, no art.</summary>
    public static void PlainFirstFrame(int width, int height, string title)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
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
