using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillaby.Engine.Raylib;

/// <summary>The window as a desktop program's: its icon, and its size and place kept from one run to the
/// next (pulled back onto a screen when the one it was on has gone).</summary>
public sealed partial class WindowHost
{
    private WindowGeometry? _windowed;

    /// <summary>Right after the window opens: the icon, then the remembered place and full screen.</summary>
    private void StartDesktopCitizen()
    {
        SetIcon();
        if (_o.Geometry is not { } g || _o.ScreenshotPath != null) return;
        var fit = g.OnScreen(Monitors());
        if (fit != g) _o.Log.Info($"window {g.Width}x{g.Height} at {g.X},{g.Y} is off the screen now: moved to {fit.X},{fit.Y} ({fit.Width}x{fit.Height})");
        if (fit.Width != RL.GetScreenWidth() || fit.Height != RL.GetScreenHeight()) RL.SetWindowSize(fit.Width, fit.Height);
        RL.SetWindowPosition(fit.X, fit.Y);
        _windowed = fit with { Fullscreen = false };
        if (fit.Fullscreen) ToggleFullScreen();
    }

    private Task<IReadOnlyList<Picture>>? _icons;

    /// <summary>Before the window opens: the icon is drawn beside it.</summary>
    private void StartIcons(WindowOptions o)
    {
        if (o.Icons is { } make) _icons = Task.Run(make);
    }

    private unsafe void SetIcon()
    {
        IReadOnlyList<Picture> icons;
        try
        {
            if (_icons == null) return;
            icons = _icons.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // a window without its icon is still the game
            _o.Log.Warn("no window icon: " + e.Message);
            return;
        }
        if (icons.Count == 0) return;
        // the pixels are pinned only for the call: the window system copies them
        var pins = icons.Select(i => System.Runtime.InteropServices.GCHandle.Alloc(i.Rgba, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            var images = new Image[icons.Count];
            for (int k = 0; k < icons.Count; k++)
                images[k] = new Image { Data = (void*)pins[k].AddrOfPinnedObject(), Width = icons[k].Width, Height = icons[k].Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            fixed (Image* p = images) RL.SetWindowIcons(p, images.Length);
        }
        finally
        {
            foreach (var h in pins) h.Free();
        }
    }

    /// <summary>Every monitor's place and size on the desktop, in pixels.</summary>
    private static List<(int X, int Y, int W, int H)> Monitors()
    {
        var list = new List<(int, int, int, int)>();
        int n = RL.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var at = RL.GetMonitorPosition(i);
            int w = RL.GetMonitorWidth(i), h = RL.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(((int)at.X, (int)at.Y, w, h));
        }
        return list;
    }

    /// <summary>The window's size and place now; in full screen, the window it goes back to, marked full screen.</summary>
    public WindowGeometry Geometry()
    {
        bool full = RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen();
        if (!full && !RL.IsWindowMinimized())
        {
            var at = RL.GetWindowPosition();
            _windowed = new WindowGeometry(RL.GetScreenWidth(), RL.GetScreenHeight(), (int)at.X, (int)at.Y, false);
        }
        var g = _windowed ?? new WindowGeometry(RL.GetScreenWidth(), RL.GetScreenHeight(), 0, 0, false);
        return g with { Fullscreen = full };
    }
}
