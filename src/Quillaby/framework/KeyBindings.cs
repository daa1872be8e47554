using System.Text.Json;
using System.Text.Json.Nodes;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>What the player can do with a key.</summary>
public enum KeyAction
{
    Up,
    Down,
    Left,
    Right,
    Press,
    Select,
    Back,
    Pause,
    Mute,
    FullScreen,
    PreviousPage,
    NextPage,
}

/// <summary>The game's one table of keys: which key does each action (the player may change them, in the
/// Controls window; they are kept in the settings file as <c>keys</c>), and the keys no one changes: the
/// keyboard's Pause key pauses, Ctrl+Z undoes, Ctrl+Y or Ctrl+Shift+Z redoes, Ctrl+S saves, Ctrl+C copies
/// and Ctrl+V pastes in the editor. What the scene hears is the action's meaning (the key that does it by default), so a replay
/// plays the same whatever the keys were. A key whose action moved to another key means nothing, so the
/// old key does not go on doing it; every other key is itself (the editor's letters and digits).</summary>
public sealed class KeyBindings : IKeyBindings
{
    /// <summary>The settings file's field.</summary>
    public const string Field = "keys";

    /// <summary>Every action, its name in the settings file and its text, what it means to the game and
    /// its key at first.</summary>
    public static readonly IReadOnlyList<(KeyAction Action, string Name, KeyCode Meaning, KeyCode Default)> Actions =
    [
        (KeyAction.Up, "up", KeyCode.Up, KeyCode.Up),
        (KeyAction.Down, "down", KeyCode.Down, KeyCode.Down),
        (KeyAction.Left, "left", KeyCode.Left, KeyCode.Left),
        (KeyAction.Right, "right", KeyCode.Right, KeyCode.Right),
        (KeyAction.Press, "press", KeyCode.Enter, KeyCode.Enter),
        (KeyAction.Select, "select", KeyCode.Space, KeyCode.Space),
        (KeyAction.Back, "back", KeyCode.Escape, KeyCode.Escape),
        (KeyAction.Pause, "pause", KeyCode.Pause, KeyCode.P),
        (KeyAction.Mute, "mute", KeyCode.M, KeyCode.M),
        (KeyAction.FullScreen, "fullScreen", KeyCode.F11, KeyCode.F11),
        (KeyAction.PreviousPage, "previousPage", KeyCode.PageUp, KeyCode.PageUp),
        (KeyAction.NextPage, "nextPage", KeyCode.PageDown, KeyCode.PageDown),
    ];

    private readonly KeyCode[] _keys = Actions.Select(a => a.Default).ToArray();

    /// <summary>Goes up at each change, so the settings file is written.</summary>
    public int Changes { get; private set; }

    /// <summary>While the Controls window waits for a new key, every key comes as itself: the one pressed is
    /// the one wanted.</summary>
    public bool Capturing { get; set; }

    public KeyCode KeyOf(KeyAction action) => _keys[(int)action];

    public bool AllDefault => Actions.All(a => _keys[(int)a.Action] == a.Default);

    /// <summary>Whether a key can be given to an action: a key of the keyboard with no meaning of its own
    /// that no one may change (the Pause key, the window going away, the chords' meanings).</summary>
    public static bool Bindable(KeyCode key) =>
        key is not (KeyCode.None or KeyCode.Pause or KeyCode.WindowAway or KeyCode.Undo or KeyCode.Redo or KeyCode.Save
            or KeyCode.Copy or KeyCode.Paste)
        && Enum.IsDefined(key);

    /// <summary>Gives the action a key; the action that had it takes the action's old key, so no key does
    /// two things and every action keeps one. False for a key that cannot be given.</summary>
    public bool Bind(KeyAction action, KeyCode key)
    {
        if (!Bindable(key)) return false;
        var old = _keys[(int)action];
        if (old == key) return true;
        for (int i = 0; i < _keys.Length; i++)
            if (_keys[i] == key) _keys[i] = old;
        _keys[(int)action] = key;
        Changes++;
        return true;
    }

    /// <summary>Every action on its first key.</summary>
    public void Reset()
    {
        if (AllDefault) return;
        foreach (var a in Actions) _keys[(int)a.Action] = a.Default;
        Changes++;
    }

    // ---- what the keys mean ----

    public KeyCode Meaning(KeyCode key, KeyMods mods)
    {
        if (Capturing) return (mods & (KeyMods.Ctrl | KeyMods.Alt)) == 0 ? key : KeyCode.None;
        if ((mods & KeyMods.Alt) != 0) return KeyCode.None;
        if ((mods & KeyMods.Ctrl) != 0) return PlainKeys.Chord(key, mods);
        if (key == KeyCode.Pause) return KeyCode.Pause;
        for (int i = 0; i < _keys.Length; i++)
            if (_keys[i] == key) return Actions[i].Meaning;
        foreach (var a in Actions)
            if (a.Meaning == key) return KeyCode.None;
        return key;
    }

    public bool Repeats(KeyCode key, KeyMods mods)
    {
        if (Capturing) return false;
        if ((mods & KeyMods.Ctrl) != 0) return key is KeyCode.Z or KeyCode.Y;
        // asked of every key at every read of the window's events: four looks, no more
        return (mods & KeyMods.Alt) == 0 && (key == KeyOf(KeyAction.Up) || key == KeyOf(KeyAction.Down)
            || key == KeyOf(KeyAction.Left) || key == KeyOf(KeyAction.Right));
    }

    public bool TogglesFullScreen(KeyCode key, KeyMods mods) => !Capturing && Meaning(key, mods) == KeyCode.F11;

    // ---- the settings file ----

    /// <summary>The keys of the settings file's <c>keys</c> field (action name to key name). A damaged field
    /// or entry (not an object, an action or key not known, a key that cannot be given, one key for two
    /// actions) falls back to the defaults, said in one log line; an action the file leaves out keeps its
    /// first key.</summary>
    public static KeyBindings From(JsonObject fields, Log log)
    {
        var b = new KeyBindings();
        if (!fields.TryGetPropertyValue(Field, out var node) || node == null) return b;
        if (node is not JsonObject o)
        {
            log.Warn("settings: keys not understood; using the default keys");
            return b;
        }
        var bad = new List<string>();
        foreach (var (name, value) in o)
        {
            int at = Actions.ToList().FindIndex(a => a.Name == name);
            string? keyName = null;
            bool read = value is JsonValue v && v.TryGetValue(out keyName);
            if (at < 0 || !read || !TryKey(keyName, out var key) || !Bindable(key))
            {
                bad.Add(name);
                continue;
            }
            b._keys[at] = key;
        }
        // one key for two actions: the file was edited by hand, and which was meant cannot be known
        if (b._keys.Distinct().Count() != b._keys.Length)
        {
            log.Warn("settings: keys give one key to two actions; using the default keys");
            return new KeyBindings();
        }
        if (bad.Count > 0)
            log.Warn("settings: keys." + string.Join(", keys.", bad) + " not understood; using the default for " + (bad.Count == 1 ? "it" : "them"));
        return b;
    }

    /// <summary>A key by its name in the settings file (the engine's name: "P", "Enter", "F5").</summary>
    public static bool TryKey(string? name, out KeyCode key)
    {
        key = KeyCode.None;
        return name != null && name.Length > 0 && !char.IsDigit(name[0]) && name.All(char.IsAsciiLetterOrDigit)
            && Enum.TryParse(name, ignoreCase: false, out key) && Enum.IsDefined(key);
    }

    /// <summary>Writes the keys into the settings file's fields: only while some differ from the defaults.</summary>
    public void WriteTo(JsonObject fields)
    {
        if (AllDefault)
        {
            fields.Remove(Field);
            return;
        }
        var o = new JsonObject();
        foreach (var a in Actions) o[a.Name] = _keys[(int)a.Action].ToString();
        fields[Field] = o;
    }

    // ---- words ----

    /// <summary>The catalogue's name of an action.</summary>
    public static Said ActionText(KeyAction action) => Texts.Say("Controls." + Actions[(int)action].Name);

    /// <summary>A key's name as a player reads it: letters, digits and F keys as on the key, the others in
    /// the game's language.</summary>
    public static Said KeyText(KeyCode key)
    {
        if (Symbols.TryGetValue(key, out var symbol)) return symbol;
        if (key is >= KeyCode.Keypad0 and <= KeyCode.Keypad9) return Texts.Say("Key.Keypad", (char)('0' + (key - KeyCode.Keypad0)));
        if (KeypadSymbols.TryGetValue(key, out var pad)) return Texts.Say("Key.Keypad", pad);
        string name = key.ToString();
        if (name.Length == 1 || name.StartsWith('F') && name.Length <= 3 && char.IsDigit(name[1])) return name;
        if (name.StartsWith("Digit", StringComparison.Ordinal)) return name[5..];
        return Texts.Say("Key." + name);
    }

    private static readonly Dictionary<KeyCode, string> Symbols = new()
    {
        [KeyCode.Minus] = "-", [KeyCode.Equal] = "=", [KeyCode.LeftBracket] = "[", [KeyCode.RightBracket] = "]",
        [KeyCode.Semicolon] = ";", [KeyCode.Apostrophe] = "'", [KeyCode.Comma] = ",", [KeyCode.Period] = ".",
        [KeyCode.Slash] = "/", [KeyCode.Backslash] = "\\", [KeyCode.Grave] = "`",
    };

    private static readonly Dictionary<KeyCode, string> KeypadSymbols = new()
    {
        [KeyCode.KeypadPlus] = "+", [KeyCode.KeypadMinus] = "-", [KeyCode.KeypadMultiply] = "*",
        [KeyCode.KeypadDivide] = "/", [KeyCode.KeypadDecimal] = ".",
    };
}
