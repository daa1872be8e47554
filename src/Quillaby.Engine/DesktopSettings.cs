using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillaby.Engine;

/// <summary>Where the window was and how big, in screen pixels.</summary>
public readonly record struct WindowGeometry(int Width, int Height, int X, int Y, bool Fullscreen)
{
    public const int MinWidth = 240, MinHeight = 400;

    /// <summary>Pulled back onto a screen of the desktop: onto the monitor it overlaps most, else the first
    /// one (a monitor that was removed), no larger than that monitor and with its title bar reachable.</summary>
    public WindowGeometry OnScreen(IReadOnlyList<(int X, int Y, int W, int H)> monitors)
    {
        int w = Math.Max(MinWidth, Width), h = Math.Max(MinHeight, Height);
        if (monitors.Count == 0) return this with { Width = w, Height = h };
        var best = monitors[0];
        long bestArea = -1;
        foreach (var m in monitors)
        {
            long ox = Math.Max(0, Math.Min(X + w, m.X + m.W) - Math.Max(X, m.X));
            long oy = Math.Max(0, Math.Min(Y + h, m.Y + m.H) - Math.Max(Y, m.Y));
            if (ox * oy > bestArea) { bestArea = ox * oy; best = m; }
        }
        w = Math.Min(w, Math.Max(MinWidth, best.W));
        h = Math.Min(h, Math.Max(MinHeight, best.H));
        int x = Math.Clamp(X, best.X, Math.Max(best.X, best.X + best.W - w));
        int y = Math.Clamp(Y, best.Y, Math.Max(best.Y, best.Y + best.H - h));
        return new WindowGeometry(w, h, x, y, Fullscreen);
    }
}

/// <summary>The player's desktop settings, apart from the game's progress: music and sound on or off and
/// the window's size, place and full screen, in one small JSON file written atomically when they change.
/// A damaged file is set aside with one log line and the defaults are used.</summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";
    /// <summary>Far more than the settings take; a bigger file is not read.</summary>
    public const int MaxFileBytes = 64 << 10;

    public bool Music { get; set; } = true;
    public bool Sound { get; set; } = true;
    /// <summary>None until a window has been seen.</summary>
    public WindowGeometry? Window { get; set; }

    /// <summary>Where the file was set aside at load, if it was damaged.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>The per-user config folder: <c>$XDG_CONFIG_HOME/quillaby</c>, else <c>~/.config/quillaby</c>;
    /// on Windows and macOS the per-user application data folder.</summary>
    public static string DefaultDir()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Quillaby");
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // a relative XDG path is to be ignored, as the base-directory rules say
        if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(xdg, "quillaby");
    }

    /// <summary>The settings in the file, or the defaults when there is none or it is damaged.</summary>
    public static DesktopSettings Load(string path, Log log)
    {
        var s = new DesktopSettings();
        byte[] bytes;
        try
        {
            if (SafeFile.KindOf(path, followLinks: true) == FileKind.Missing) return s;
            // a few hundred bytes: a pipe, a device or anything far bigger is not a settings file
            bytes = SafeFile.ReadRegular(path, MaxFileBytes);
        }
        catch (Exception e) when (e is NotRegularFileException or FileTooLargeException)
        {
            var fresh = new DesktopSettings { SetAsidePath = SetAside(path) };
            log.Error($"settings not a plain file ({e.Message}), set aside as {Path.GetFileName(fresh.SetAsidePath ?? path)}; using the defaults");
            return fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"settings not read ({e.Message}); using the defaults");
            return s;
        }
        if (!TryParse(bytes, s))
        {
            var fresh = new DesktopSettings { SetAsidePath = SetAside(path) };
            log.Error($"settings damaged, set aside as {Path.GetFileName(fresh.SetAsidePath ?? path)}; using the defaults");
            return fresh;
        }
        return s;
    }

    private static bool TryParse(byte[] bytes, DesktopSettings s)
    {
        try
        {
            if (JsonNode.Parse(bytes) is not JsonObject o) return false;
            if (o["music"] is { } m) s.Music = m.GetValue<bool>();
            if (o["sound"] is { } so) s.Sound = so.GetValue<bool>();
            if (o["window"] is JsonObject w)
                s.Window = new WindowGeometry(Int(w, "width"), Int(w, "height"), Int(w, "x"), Int(w, "y"),
                    w["fullscreen"]?.GetValue<bool>() ?? false);
            else if (o["window"] != null) return false;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            return false;
        }
    }

    private static int Int(JsonObject o, string key) =>
        o[key]?.GetValue<int>() ?? throw new FormatException("window." + key + " missing");

    /// <summary>The file's text: every number in the invariant form.</summary>
    public string ToJson()
    {
        var o = new JsonObject { ["music"] = Music, ["sound"] = Sound };
        if (Window is { } w)
            o["window"] = new JsonObject
            {
                ["width"] = w.Width, ["height"] = w.Height, ["x"] = w.X, ["y"] = w.Y, ["fullscreen"] = w.Fullscreen,
            };
        return o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>Writes the file whole (temporary file, then rename); false with a log line when the disk refuses.</summary>
    public bool Save(string path, Log log)
    {
        try
        {
            AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(ToJson()));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn("settings not saved: " + e.Message);
            return false;
        }
    }

    private static string? SetAside(string path)
    {
        string aside = SafeFile.FreeName(path + ".damaged-");
        try
        {
            File.Move(path, aside, overwrite: false);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

/// <summary>Writes the settings when the player changes them: the switches at once, the window once it has
/// stayed put for <see cref="WindowSettle"/> seconds (a drag is many sizes), and whatever is left at exit.
/// Switches turned off for the session only (a mute option) are not written: only changes made after
/// the start are.</summary>
public sealed class SettingsKeeper
{
    public const float WindowSettle = 1f;

    private readonly string _path;
    private readonly Log _log;
    private readonly DesktopSettings _settings;
    private (bool Music, bool Sound)? _seen;
    private WindowGeometry? _pending;
    private double _pendingSince;

    public SettingsKeeper(string path, DesktopSettings settings, Log log)
    {
        _path = path;
        _settings = settings;
        _log = log;
    }

    /// <summary>Times the file was written.</summary>
    public int Writes { get; private set; }

    /// <summary>One look a frame: the switches as they are now, the window now (none without one), game time.</summary>
    public void Track(bool music, bool sound, WindowGeometry? window, double now)
    {
        bool dirty = false;
        if (_seen is { } seen && seen != (music, sound))
        {
            _settings.Music = music;
            _settings.Sound = sound;
            dirty = true;
        }
        _seen = (music, sound);
        if (window is { } w && w != _settings.Window)
        {
            if (w != _pending) { _pending = w; _pendingSince = now; }
            else if (now - _pendingSince >= WindowSettle - 1e-6) { _settings.Window = w; _pending = null; dirty = true; }
        }
        else _pending = null;
        if (dirty) Write();
    }

    /// <summary>At exit: a window change still settling is written too.</summary>
    public void Flush(WindowGeometry? window)
    {
        if (window is { } w && w != _settings.Window)
        {
            _settings.Window = w;
            Write();
        }
        else if (_pending is { } p)
        {
            _settings.Window = p;
            Write();
        }
    }

    private void Write()
    {
        if (_settings.Save(_path, _log)) Writes++;
    }
}
