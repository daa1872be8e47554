using System.Globalization;
using System.Resources;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>A text to put on screen: a catalogue key with its arguments, or plain words (a number, a file name)
/// that read the same in every language.</summary>
public readonly record struct Said(string? Key, string Plain, object[]? Args)
{
    public static implicit operator Said(string plain) => new(null, plain, null);

    /// <summary>The words in the scene's language.</summary>
    public string In(Scene? scene) => Key == null ? Plain : Texts.Format(scene, Key, Args ?? []);
}

/// <summary>Every text the player reads, from the game's resources: English is the neutral language, each other
/// language a satellite of its own. A scene holds its language, so games on other threads never share one.</summary>
public static class Texts
{
    private static readonly ResourceManager Catalogue = new(typeof(Texts));

    /// <summary>The languages the game speaks, each named in itself; the first is the neutral one. Simplified
    /// Chinese goes by its region's name: without culture data a script tag is spelled in capitals, and its
    /// satellite's folder would not be found on a case-sensitive disk.</summary>
    public static readonly IReadOnlyList<(string Code, string Name)> Languages =
    [
        ("en", "English"), ("de", "Deutsch"), ("fr", "Français"), ("es", "Español"), ("pt-BR", "Português (Brasil)"),
        ("pl", "Polski"), ("ru", "Русский"), ("zh-CN", "简体中文"), ("ja", "日本語"),
    ];

    /// <summary>The text of <paramref name="key"/> in the current scene's language.</summary>
    public static string Get(string key) => Get(Scene.Current, key);

    public static string Get(Scene? scene, string key)
    {
        string code = scene?.Language ?? "";
        // The resource manager's own fallback looks only at the neutral resources under invariant globalization,
        // so the language's own set, then its parent's, are asked first here.
        while (code.Length > 0 && code != "en")
        {
            if (Own(code, key) is { } text) return text;
            int dash = code.LastIndexOf('-');
            code = dash > 0 ? code[..dash] : "";
        }
        return Lookup(key, CultureInfo.InvariantCulture);
    }

    /// <summary>The text of <paramref name="key"/> in the language <paramref name="code"/> ("" or "en" for English),
    /// without falling back: null where that language lacks it.</summary>
    public static string? Own(string code, string key)
    {
        try { return Catalogue.GetResourceSet(CultureOf(code), createIfNotExists: true, tryParents: false)?.GetString(key); }
        catch (MissingManifestResourceException) { return null; }
    }

    /// <summary>Every key of a language's own catalogue (the neutral one for "" or "en").</summary>
    public static IReadOnlyCollection<string> Keys(string code)
    {
        var set = Catalogue.GetResourceSet(CultureOf(code), createIfNotExists: true, tryParents: false);
        var keys = new List<string>();
        if (set == null) return keys;
        foreach (System.Collections.DictionaryEntry e in set) keys.Add((string)e.Key);
        return keys;
    }

    public static string Format(Scene? scene, string key, params object[] args)
    {
        var text = Get(scene, key);
        return args.Length == 0 ? text : string.Format(NumbersOf(scene), text, args);
    }

    /// <summary>Every character the texts of a language use (with the neutral ones, which it falls back on).</summary>
    public static string Characters(string code)
    {
        var all = new SortedSet<int>();
        foreach (var c in new[] { "", code })
            foreach (var key in Keys(c))
                if (Own(c, key) is { } text)
                    for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
                        all.Add(char.ConvertToUtf32(text, i));
        // and the language's own name, which the settings show
        foreach (var (c, name) in Languages)
            if (c == code || (code.Length == 0 && c == "en"))
                foreach (char ch in name) all.Add(ch);
        return string.Concat(all.Where(cp => cp >= 32).Select(char.ConvertFromUtf32));
    }

    /// <summary>A catalogue text to put on screen; it follows the scene's language while it shows.</summary>
    public static Said Say(string key, params object[] args) => new(key, "", args);

    /// <summary>Puts <paramref name="text"/> on <paramref name="t"/>, and keeps it in the scene's language from then on.</summary>
    public static void Show(TextRenderer t, Said text)
    {
        var keep = t.gameObject.GetComponent<SaidText>();
        if (text.Key == null)
        {
            keep?.Forget();
            t.Text = text.Plain;
            return;
        }
        keep ??= t.gameObject.AddComponent<SaidText>();
        keep.Hold(t, text);
    }

    /// <summary>Numbers as prose in the scene's language: its separators, digits as they are.</summary>
    public static string Number(Scene? scene, long n) => n.ToString("#,0", NumbersOf(scene));

    private static readonly Dictionary<string, NumberFormatInfo> Numbers = new();

    private static NumberFormatInfo NumbersOf(Scene? scene)
    {
        string code = scene?.Language ?? "";
        lock (Numbers)
        {
            if (Numbers.TryGetValue(code, out var n)) return n;
            n = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
            n.NumberGroupSeparator = Get(scene, "Number.Group");
            n.NumberDecimalSeparator = Get(scene, "Number.Decimal");
            n = NumberFormatInfo.ReadOnly(n);
            Numbers[code] = n;
            return n;
        }
    }

    private static string Lookup(string key, CultureInfo culture)
    {
        try
        {
            return Catalogue.GetString(key, culture) ?? key;
        }
        catch (MissingManifestResourceException) { return key; }
    }

    /// <summary>The culture for a language code. The game runs with invariant globalization, so these carry only a
    /// name for the resources to be found by; numbers take their separators from the catalogue.</summary>
    internal static CultureInfo CultureOf(string code)
    {
        if (code.Length == 0 || code == "en") return CultureInfo.InvariantCulture;
        try { return CultureInfo.GetCultureInfo(code, predefinedOnly: false); }
        catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
    }
}

/// <summary>Keeps its text in the scene's language: written again whenever the language changes.</summary>
public sealed class SaidText : Component
{
    private TextRenderer? _target;
    private Said _said;
    private int _seen = -1;

    public string? Key => _target == null ? null : _said.Key;

    internal void Hold(TextRenderer t, Said said)
    {
        _target = t;
        _said = said;
        _seen = Scene.LanguageChanges;
        t.Text = said.In(Scene);
    }

    internal void Forget() => _target = null;

    public override void LateUpdate()
    {
        if (_target == null || _seen == Scene.LanguageChanges) return;
        _seen = Scene.LanguageChanges;
        _target.Text = _said.In(Scene);
    }
}
