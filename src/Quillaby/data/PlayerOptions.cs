using System.Text.Json;
using System.Text.Json.Nodes;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>The player's options beside the switches: the language (none for the system's), music and sound
/// volumes, calmer motion and bigger text. Kept in the settings file; a value that is damaged or out of range
/// falls back to its default with one log line.</summary>
public sealed class PlayerOptions
{
    public static readonly int[] TextSizes = [100, 125, 150];
    public const int VolumeStep = 10;

    /// <summary>A language of <see cref="Texts.Languages"/>, or null to follow the system.</summary>
    public string? Language { get; set; }
    public int MusicVolume { get; set; } = 100;
    public int SoundVolume { get; set; } = 100;
    public bool ReduceMotion { get; set; }
    /// <summary>Percent of the designed size: one of <see cref="TextSizes"/>.</summary>
    public int TextSize { get; set; } = 100;

    /// <summary>Goes up at each change the player makes, so the settings file is written.</summary>
    public int Changes { get; private set; }

    public void Changed() => Changes++;

    public float TextScale => TextSize / 100f;

    /// <summary>The options from the settings file's fields; each bad one is named in one log line.</summary>
    public static PlayerOptions From(JsonObject fields, Log log)
    {
        var o = new PlayerOptions();
        var bad = new List<string>();
        if (fields.TryGetPropertyValue("language", out var lang) && lang != null)
        {
            if (Read(lang, out string? code) && Texts.Languages.Any(l => l.Code == code)) o.Language = code;
            else bad.Add("language");
        }
        o.MusicVolume = Volume(fields, "musicVolume", bad);
        o.SoundVolume = Volume(fields, "soundVolume", bad);
        if (fields.TryGetPropertyValue("reduceMotion", out var calm) && calm != null)
        {
            if (Read(calm, out bool b)) o.ReduceMotion = b;
            else bad.Add("reduceMotion");
        }
        if (fields.TryGetPropertyValue("textSize", out var size) && size != null)
        {
            if (Read(size, out int s) && TextSizes.Contains(s)) o.TextSize = s;
            else bad.Add("textSize");
        }
        if (bad.Count > 0) log.Warn("settings: " + string.Join(", ", bad) + " not understood; using the default for " + (bad.Count == 1 ? "it" : "them"));
        return o;
    }

    private static int Volume(JsonObject fields, string key, List<string> bad)
    {
        if (!fields.TryGetPropertyValue(key, out var v) || v == null) return 100;
        if (Read(v, out int n) && n >= 0 && n <= 100) return n;
        bad.Add(key);
        return 100;
    }

    /// <summary>The value when the field holds one of that kind exactly (a string is not a number, nor 55.5 an int).</summary>
    private static bool Read<T>(JsonNode node, out T value)
    {
        value = default!;
        try { return node is JsonValue v && v.TryGetValue(out value!); }
        catch (Exception e) when (e is FormatException or InvalidOperationException or JsonException) { return false; }
    }

    /// <summary>Writes the options into the settings file's fields (the language only once one was chosen).</summary>
    public void WriteTo(JsonObject fields)
    {
        if (Language != null) fields["language"] = Language;
        else fields.Remove("language");
        fields["musicVolume"] = MusicVolume;
        fields["soundVolume"] = SoundVolume;
        fields["reduceMotion"] = ReduceMotion;
        fields["textSize"] = TextSize;
    }
}

/// <summary>Which of the game's languages a system's locale asks for.</summary>
public static class LanguageChoice
{
    /// <summary>The game's language for a locale tag such as "pt_BR.UTF-8", "de-AT" or "zh_TW"; English where the
    /// game does not speak it.</summary>
    public static string Match(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return "en";
        string tag = locale.Split('.', '@')[0].Replace('_', '-').Trim();
        if (tag.Length == 0 || tag == "C" || tag == "POSIX") return "en";
        foreach (var (code, _) in Texts.Languages)
            if (string.Equals(code, tag, StringComparison.OrdinalIgnoreCase)) return code;
        string primary = tag.Split('-')[0];
        foreach (var (code, _) in Texts.Languages)
            if (string.Equals(code.Split('-')[0], primary, StringComparison.OrdinalIgnoreCase)) return code;
        return "en";
    }

    /// <summary>The system's language: the locale variables as the C library reads them (LANGUAGE's first entry,
    /// then LC_ALL, LC_MESSAGES, LANG), else the user's display language on Windows, else the user interface
    /// culture .NET found (with invariant globalization, none).</summary>
    public static string FromSystem(Func<string, string?> variable)
    {
        string? first = variable("LANGUAGE")?.Split(':')[0];
        foreach (var v in new[] { first, variable("LC_ALL"), variable("LC_MESSAGES"), variable("LANG") })
            if (!string.IsNullOrWhiteSpace(v) && v != "C" && v != "POSIX" && !v.StartsWith("C.", StringComparison.Ordinal))
                return Match(v);
        if (OperatingSystem.IsWindows() && WindowsLocale() is { } windows) return Match(windows);
        return Match(System.Globalization.CultureInfo.CurrentUICulture.Name);
    }

    [System.Runtime.InteropServices.DllImport("kernel32.dll", CharSet = System.Runtime.InteropServices.CharSet.Unicode)]
    private static extern int GetUserDefaultLocaleName(char[] name, int size);

    /// <summary>The user's locale name on Windows ("de-DE"); null where it cannot be had.</summary>
    private static string? WindowsLocale()
    {
        try
        {
            var buffer = new char[85];
            int n = GetUserDefaultLocaleName(buffer, buffer.Length);
            return n > 1 ? new string(buffer, 0, n - 1) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>The scene's language name for a code: the neutral language is the empty name.</summary>
    public static string SceneName(string code) => code == "en" ? "" : code;
}
