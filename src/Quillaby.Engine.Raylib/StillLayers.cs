using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillaby.Engine.Raylib;

/// <summary>The quads at the bottom of the frame that stay as they were (the sky, the board's floor and
/// border, a board at rest under a window) kept as one picture of the screen: drawn into it once they have
/// stayed the same for a while, and from then on laid on the screen as one copy, until one of them changes.
/// Under a software renderer every pixel a quad covers costs, and these layers lie over one another.</summary>
/// <remarks>The picture is made with the frame's own clear, clip and blending, so it holds the pixels the quads
/// would have left, and it is copied onto the screen pixel for pixel (no filtering, no blending). The GL keeps a
/// picture's rows the other way up from the window's and works a quad's shading out from that side, so some
/// pixels along the edges of scaled pieces come out a step or two of 255 apart; nothing else differs.</remarks>
internal sealed class StillLayers : IDisposable
{
    /// <summary>One quad as the host draws it.</summary>
    public readonly struct Quad(int atlas, Rectangle src, Rectangle dst, Vector2 origin, float turn, Color tint)
    {
        public readonly int Atlas = atlas;
        public readonly Rectangle Src = src, Dst = dst;
        public readonly Vector2 Origin = origin;
        public readonly float Turn = turn;
        public readonly Color Tint = tint;

        public bool Same(in Quad o) =>
            Atlas == o.Atlas && Src.X == o.Src.X && Src.Y == o.Src.Y && Src.Width == o.Src.Width && Src.Height == o.Src.Height
            && Dst.X == o.Dst.X && Dst.Y == o.Dst.Y && Dst.Width == o.Dst.Width && Dst.Height == o.Dst.Height
            && Origin == o.Origin && Turn == o.Turn && Tint.R == o.Tint.R && Tint.G == o.Tint.G && Tint.B == o.Tint.B && Tint.A == o.Tint.A;
    }

    /// <summary>Frames in a row a quad (and every one under it) must stay the same to go into the picture.</summary>
    public const int SteadyFrames = 6;

    /// <summary>The picture is worth its copy only when the quads it stands for fill the clip this many times over.</summary>
    public const double WorthFills = 1.2;

    /// <summary>It is made again to take in more quads only when they fill this much more of the clip.</summary>
    public const double GrowFills = 0.25;

    private Quad[] _last = new Quad[64];
    private int _lastCount;
    /// <summary>For each quad of the last frame, how many frames in a row it and every one before it stayed.</summary>
    private int[] _same = new int[64];
    private RenderTexture2D _picture;
    private bool _made;
    private int _kept;
    private double _keptFill;
    private (int w, int h, int x, int y, int cw, int ch, int atlases) _madeFor;

    /// <summary>Pictures made so far, and frames drawn with one (for the benchmark and tests).</summary>
    public long Made { get; private set; }
    public long Used { get; private set; }
    /// <summary>Quads the picture stands for now (0: none).</summary>
    public int Kept => _made ? _kept : 0;

    /// <summary>Takes this frame's bottom quads (those before its first text), makes or lets go of the picture
    /// as they stayed or changed, and lays the picture on the screen when there is one. Returns how many of
    /// the quads it stood for (the caller draws the rest), and in <paramref name="filled"/> the pixels it
    /// filled doing so (the making included).</summary>
    public int Draw(ReadOnlySpan<Quad> quads, List<Texture2D> atlases, int atlasGeneration, int width, int height,
        (int x, int y, int w, int h) clip, Color clear, (float x, float y, float w, float h) view, out double filled, out double madeFill)
    {
        filled = 0;
        madeFill = 0;
        int match = 0;
        while (match < quads.Length && match < _lastCount && quads[match].Same(_last[match])) match++;
        if (_last.Length < quads.Length)
        {
            Array.Resize(ref _last, Math.Max(quads.Length, _last.Length * 2));
            Array.Resize(ref _same, _last.Length);
        }
        for (int k = 0; k < quads.Length; k++) _same[k] = k < match ? _same[k] + 1 : 1;
        quads.CopyTo(_last);
        _lastCount = quads.Length;

        var target = (width, height, clip.x, clip.y, clip.w, clip.h, atlasGeneration);
        if (_made && (match < _kept || _madeFor != target)) Forget();

        int steady = 0;
        while (steady < quads.Length && _same[steady] >= SteadyFrames) steady++;
        double area = (double)Math.Max(0, clip.w) * Math.Max(0, clip.h);
        if (steady > Kept && area > 0 && width > 0 && height > 0)
        {
            double fill = 0;
            for (int k = 0; k < steady; k++) fill += WindowHost.Covered(quads[k].Dst, quads[k].Origin, quads[k].Turn, view.x, view.y, view.w, view.h);
            if (fill >= WorthFills * area && (!_made || fill >= _keptFill + GrowFills * area)
                && Make(quads[..steady], atlases, width, height, clip, clear))
            {
                _kept = steady;
                _keptFill = fill;
                _madeFor = target;
                madeFill = fill;
            }
        }
        if (!_made) return 0;
        // a copy, not a blend: the picture's pixels replace the screen's, as the quads would have left them
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.Custom);
        RL.DrawTexturePro(_picture.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
        RL.EndBlendMode();
        Used++;
        filled = area + madeFill;
        return _kept;
    }

    private const int GlZero = 0, GlOne = 1, GlFuncAdd = 0x8006;

    private bool Make(ReadOnlySpan<Quad> quads, List<Texture2D> atlases, int width, int height, (int x, int y, int w, int h) clip, Color clear)
    {
        if (_picture.Id == 0 || _picture.Texture.Width != width || _picture.Texture.Height != height)
        {
            Free();
            _picture = RL.LoadRenderTexture(width, height);
            if (_picture.Id == 0) return false;
            RL.SetTextureFilter(_picture.Texture, TextureFilter.Point);
        }
        RL.EndScissorMode();
        RL.BeginTextureMode(_picture);
        RL.ClearBackground(clear);
        RL.BeginScissorMode(clip.x, clip.y, clip.w, clip.h);
        foreach (var q in quads) RL.DrawTexturePro(atlases[q.Atlas], q.Src, q.Dst, q.Origin, q.Turn, q.Tint);
        RL.EndScissorMode();
        RL.EndTextureMode();
        RL.BeginScissorMode(clip.x, clip.y, clip.w, clip.h);
        _made = true;
        Made++;
        return true;
    }

    /// <summary>The picture no longer stands for the frame; its texture is kept for the next one.</summary>
    private void Forget()
    {
        _made = false;
        _kept = 0;
        _keptFill = 0;
    }

    private void Free()
    {
        Forget();
        if (_picture.Id != 0) RL.UnloadRenderTexture(_picture);
        _picture = default;
    }

    /// <summary>Lets go of the picture (the art was baked again, the window closes).</summary>
    public void Dispose() => Free();
}
