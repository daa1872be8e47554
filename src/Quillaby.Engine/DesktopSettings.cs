using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillaby.Engine;

/// <summary>Where the window was and how big, in screen pixels.</summary>
public readonly record struct WindowGeometry(int Width, int Height, int X, int Y, bool Fullscreen)
{
    public const int MinWidth = 240, MinHeight = 400;
    /// <summary>The largest side a window is made with before the screens are known (as --size allows).</summary>
    public const int MaxSide = 8192;
    /// <summary>The largest screen a window is opened for before the screens are known (a 4K one, either way up).</summary>
    public static readonly (int W, int H) LikelyScreen = (3840, 3840);
    /// <summary>Window places beyond this are on no screen any desktop has (X11 keeps them in 16 bits).</summary>
    public const int MaxPlace = 32767;

    /// <summary>Within what any window can be, before the screens are known: a file that says 100000 x
    /// 100000 (or 2147483647) opens a window of the largest size, which the screens then pull in.</summary>
    public WindowGeometry Bounded() => new(Math.Clamp(Width, MinWidth, MaxSide), Math.Clamp(Height, MinHeight, MaxSide),
        Math.Clamp(X, -MaxPlace, MaxPlace), Math.Clamp(Y, -MaxPlace, MaxPlace), Fullscreen);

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
/// A damaged file is set aside with one log line and the defaults are used. Fields this version does not
/// know (written by a newer one, or added by another part of the game through <see cref="Extra"/>) are kept
/// as they were and written back.</summary>
public sealed class DesktopSettings
{
    /// <summary>Far more than the settings take; a bigger file is not read.</summary>
    public const int MaxFileBytes = 64 << 10;

    public bool Music { get; set; } = true;
    public bool Sound { get; set; } = true;
    /// <summary>None until a window has been seen.</summary>
    public WindowGeometry? Window { get; set; }

    /// <summary>Every other field of the file, by name, kept and written back as it is.</summary>
    public JsonObject Extra { get; private set; } = new();

    /// <summary>Where the file was set aside at load, if it was damaged.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>The settings in the file, or the defaults when there is none or it is damaged.</summary>
    public static DesktopSettings Load(string path, Log log)
    {
        var s = JsonDocumentFile.Load(path, MaxFileBytes, log, "settings", "using the defaults", Parse, out _, out string? aside);
        return s ?? new DesktopSettings { SetAsidePath = aside };
    }

    /// <summary>Throws on a document that is not settings.</summary>
    private static DesktopSettings Parse(JsonNode node)
    {
        if (node is not JsonObject o) throw new JsonException("not an object");
        var s = new DesktopSettings();
        foreach (var (k, v) in o)
            switch (k)
            {
                case "music": s.Music = v?.GetValue<bool>() ?? throw new FormatException("music"); break;
                case "sound": s.Sound = v?.GetValue<bool>() ?? throw new FormatException("sound"); break;
                case "window":
                    if (v is not JsonObject w) throw new FormatException("window");
                    s.Window = new WindowGeometry(Int(w, "width"), Int(w, "height"), Int(w, "x"), Int(w, "y"),
                        w["fullscreen"]?.GetValue<bool>() ?? false).Bounded();
                    break;
                default: s.Extra[k] = v?.DeepClone(); break;
            }
        return s;
    }

    private static int Int(JsonObject o, string key) =>
        o[key]?.GetValue<int>() ?? throw new FormatException("window." + key + " missing");

    /// <summary>The file's contents: every number in the invariant form.</summary>
    public JsonObject ToNode()
    {
        var o = new JsonObject { ["music"] = Music, ["sound"] = Sound };
        if (Window is { } w)
            o["window"] = new JsonObject
            {
                ["width"] = w.Width, ["height"] = w.Height, ["x"] = w.X, ["y"] = w.Y, ["fullscreen"] = w.Fullscreen,
            };
        foreach (var (k, v) in Extra)
            if (!o.ContainsKey(k)) o[k] = v?.DeepClone();
        return o;
    }

    /// <summary>The file's text.</summary>
    public string ToJson() => ToNode().ToJsonString(JsonDocumentFile.Indented) + "\n";

    /// <summary>Writes the file whole (temporary file, then rename); false with a log line when the disk refuses.</summary>
    public bool Save(string path, Log log) => JsonDocumentFile.Save(path, ToNode(), log, "settings");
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

    /// <summary>Writes the file now: a field of <see cref="DesktopSettings.Extra"/> was changed by its owner.</summary>
    public void Save() => Write();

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
