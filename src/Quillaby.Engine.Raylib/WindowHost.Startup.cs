namespace Quillaby.Engine.Raylib;

/// <summary>Start-up work that needs no window, begun before the window opens so that it overlaps the
/// window and GL set-up: finding the font files, and baking the art at the size the window will most
/// likely have.</summary>
public sealed partial class WindowHost
{
    private Task<PackedArt>? _earlyArt;
    private float _earlyPpu;
    private Task<(string? regular, string? bold)>? _earlyFonts;

    private void StartEarlyWork(WindowOptions o)
    {
        _earlyFonts = Task.Run(() => (FindFont("DejaVu Sans"), FindFont("DejaVu Sans:bold")));
        StartIcons(o);
        if (o.Art == null) return;
        var (w, h) = FitToDesktop(o.Width, o.Height);
        _earlyPpu = LikelyPixelsPerUnit(w, h);
        var art = o.Art;
        float ppu = _earlyPpu;
        _earlyArt = Task.Run(() => PackedArt.Make(art, ppu, o.Cache, o.CacheKey, o.Log));
    }

    /// <summary>Pixels per world unit as <see cref="BakeArt"/> will work them out if the game keeps the
    /// camera it starts with (the same arithmetic as <see cref="UpdateScreen"/>).</summary>
    private static float LikelyPixelsPerUnit(int w, int h)
    {
        var cam = new Camera();
        float aspect = cam.aspect;
        float vh = w / aspect;
        if (vh > h) vh = h;
        return vh / (cam.orthographicSize * 2f);
    }

    /// <summary>The early bake, if it was made for exactly this size and succeeded; once.</summary>
    private PackedArt? TakeEarlyArt(float ppu)
    {
        var t = _earlyArt;
        _earlyArt = null;
        if (t == null || ppu != _earlyPpu) return null;
        try { return t.GetAwaiter().GetResult(); }
        // A failed early bake is simply done again in the open, where its error is reported as before.
        catch (Exception) { return null; }
    }

    private (string? regular, string? bold) FontFiles()
    {
        var t = _earlyFonts;
        _earlyFonts = null;
        return t != null ? t.GetAwaiter().GetResult() : (FindFont("DejaVu Sans"), FindFont("DejaVu Sans:bold"));
    }
}
