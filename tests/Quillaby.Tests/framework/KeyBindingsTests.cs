using System.Text.Json.Nodes;
using Quillaby.Engine;
using Quillaby.Testing;

namespace Quillaby.Tests.Framework;

/// <summary>The one table of keys: what a key means once the player moved an action to another key, how the
/// settings file keeps it, and the keys window that changes it by keys alone.</summary>
public sealed class KeyBindingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillaby-keys-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static (KeyBindings Keys, List<string> Warnings) Load(string settingsJson)
    {
        var log = new Log { ToStdErr = false };
        var fields = JsonNode.Parse(settingsJson)!.AsObject();
        var keys = KeyBindings.From(fields, log);
        return (keys, log.Lines.Where(l => l.Contains("warn", StringComparison.Ordinal)).ToList());
    }

    [Theory]
    // sound: as written, no word in the log
    [InlineData("""{"keys": {"pause": "K"}}""", "K", "Up", null)]
    [InlineData("""{"keys": {"up": "W", "down": "Up"}}""", "P", "W", null)]
    [InlineData("""{"music": true}""", "P", "Up", null)]
    // damaged: the defaults, said once
    [InlineData("""{"keys": "P"}""", "P", "Up", "keys not understood")]
    [InlineData("""{"keys": [1, 2]}""", "P", "Up", "keys not understood")]
    [InlineData("""{"keys": {"pause": 5}}""", "P", "Up", "keys.pause")]
    [InlineData("""{"keys": {"pause": "Banana"}}""", "P", "Up", "keys.pause")]
    [InlineData("""{"keys": {"pause": "1"}}""", "P", "Up", "keys.pause")]
    [InlineData("""{"keys": {"pause": "Undo"}}""", "P", "Up", "keys.pause")]
    [InlineData("""{"keys": {"pause": null, "up": "W"}}""", "P", "W", "keys.pause")]
    [InlineData("""{"keys": {"jump": "J", "up": "W"}}""", "P", "W", "keys.jump")]
    [InlineData("""{"keys": {"pause": "Up"}}""", "P", "Up", "one key to two actions")]
    public void A_damaged_keys_entry_falls_back_to_the_defaults_with_one_log_line(string json, string pause, string up, string? warning)
    {
        var (keys, warnings) = Load(json);
        Assert.Equal(pause, keys.KeyOf(KeyAction.Pause).ToString());
        Assert.Equal(up, keys.KeyOf(KeyAction.Up).ToString());
        if (warning == null) Assert.Empty(warnings);
        else Assert.Contains(warning, Assert.Single(warnings));
        // whatever the file held, no key does two things
        Assert.Equal(KeyBindings.Actions.Count, KeyBindings.Actions.Select(a => keys.KeyOf(a.Action)).Distinct().Count());
    }

    [Fact]
    public void The_keys_come_back_from_the_settings_file_and_the_defaults_write_nothing()
    {
        var keys = new KeyBindings();
        var fields = new JsonObject { ["music"] = true };
        keys.WriteTo(fields);
        Assert.False(fields.ContainsKey(KeyBindings.Field));
        Assert.True(keys.Bind(KeyAction.Pause, KeyCode.K));
        Assert.True(keys.Bind(KeyAction.Left, KeyCode.A));
        keys.WriteTo(fields);
        var again = KeyBindings.From(JsonNode.Parse(fields.ToJsonString())!.AsObject(), new Log { ToStdErr = false });
        foreach (var a in KeyBindings.Actions) Assert.Equal(keys.KeyOf(a.Action), again.KeyOf(a.Action));
        again.Reset();
        again.WriteTo(fields);
        Assert.False(fields.ContainsKey(KeyBindings.Field));
    }

    [Fact]
    public void A_key_another_action_had_goes_over_to_it_in_exchange()
    {
        var keys = new KeyBindings();
        Assert.True(keys.Bind(KeyAction.Up, KeyCode.Down));
        Assert.Equal((KeyCode.Down, KeyCode.Up), (keys.KeyOf(KeyAction.Up), keys.KeyOf(KeyAction.Down)));
        // keys with a fixed meaning are no one's to take
        Assert.False(keys.Bind(KeyAction.Mute, KeyCode.Pause));
        Assert.False(keys.Bind(KeyAction.Mute, KeyCode.Undo));
        Assert.Equal(KeyCode.M, keys.KeyOf(KeyAction.Mute));
    }

    [Theory]
    [InlineData("K", KeyMods.None, "Pause")]
    [InlineData("P", KeyMods.None, "M")]
    // mute moved to P: M does nothing now, rather than mute as well
    [InlineData("M", KeyMods.None, "None")]
    [InlineData("Pause", KeyMods.None, "Pause")]
    [InlineData("A", KeyMods.None, "A")]
    [InlineData("Right", KeyMods.Shift, "Right")]
    [InlineData("Z", KeyMods.Ctrl, "Undo")]
    [InlineData("Z", KeyMods.Ctrl | KeyMods.Shift, "Redo")]
    [InlineData("Y", KeyMods.Ctrl, "Redo")]
    [InlineData("S", KeyMods.Ctrl, "Save")]
    [InlineData("C", KeyMods.Ctrl, "Copy")]
    [InlineData("V", KeyMods.Ctrl, "Paste")]
    [InlineData("K", KeyMods.Ctrl, "None")]
    [InlineData("Enter", KeyMods.Alt, "None")]
    public void What_a_key_means_follows_the_table(string key, KeyMods mods, string meaning)
    {
        var keys = new KeyBindings();
        keys.Bind(KeyAction.Pause, KeyCode.K);
        keys.Bind(KeyAction.Mute, KeyCode.P);
        Assert.Equal(Enum.Parse<KeyCode>(meaning), keys.Meaning(Enum.Parse<KeyCode>(key), mods));
        Assert.False(keys.TogglesFullScreen(KeyCode.K, KeyMods.None));
        keys.Bind(KeyAction.FullScreen, KeyCode.F5);
        Assert.True(keys.TogglesFullScreen(KeyCode.F5, KeyMods.None));
        Assert.False(keys.TogglesFullScreen(KeyCode.F11, KeyMods.None));
    }

    /// <summary>The keys window, by keys alone through the scene's table as the window host gives them.</summary>
    [Fact]
    public void The_keys_window_changes_a_key_by_keys_alone_Esc_leaves_it_and_a_taken_key_is_swapped()
    {
        using var h = GameHarness.FromMenu(_dir, seed: 3);
        Assert.True(h.RunUntil(() => h.Control.CurGameView?.GetComponent<MenuPage>() is { } m && !h.Control.Sliding));
        var menu = h.Control.CurGameView!.GetComponent<MenuPage>()!;
        menu.SetHandle();
        h.Step(1);
        menu.SetObject!.ControlsHandle();
        h.Step(1);
        var win = menu.SetObject.ControlsWindow!;
        var keys = h.Control.GameData.Keys;
        void Press(KeyCode k)
        {
            h.Scene.PressKey(k);
            h.Host.Frame();
        }
        string Shown(KeyAction a) => win.Rows.First(r => r.Action == a).Text.Text;

        // the focus starts on the first row's key: Enter waits for the new one, which is K
        Press(KeyCode.Enter);
        Assert.Equal(KeyAction.Up, win.Waiting);
        Assert.Equal(Quillaby.Texts.Get(h.Scene, "Controls.Waiting"), Shown(KeyAction.Up));
        Press(KeyCode.K);
        Assert.Null(win.Waiting);
        Assert.Equal(KeyCode.K, keys.KeyOf(KeyAction.Up));
        Assert.Equal("K", Shown(KeyAction.Up));
        // Esc while waiting leaves the key as it was, and the window open
        Press(KeyCode.Enter);
        Press(KeyCode.Escape);
        Assert.Equal(KeyCode.K, keys.KeyOf(KeyAction.Up));
        Assert.False(win.IsDestroyed);
        // the mute's key: the mute takes K in exchange
        Press(KeyCode.Enter);
        Press(KeyCode.M);
        Assert.Equal((KeyCode.M, KeyCode.K), (keys.KeyOf(KeyAction.Up), keys.KeyOf(KeyAction.Mute)));
        Assert.Equal("K", Shown(KeyAction.Mute));
        // the new keys are the keys now: the arrow that moved up means nothing, M moves the focus up
        Assert.Equal(KeyCode.None, h.Scene.KeyBindings.Meaning(KeyCode.Up, KeyMods.None));
        Assert.Equal(KeyCode.Up, h.Scene.KeyBindings.Meaning(KeyCode.M, KeyMods.None));
        Assert.True(h.Control.GameData.sound, "M, given as the new key, muted as well");
        // Esc, when no key is awaited, closes the keys window and leaves the settings open
        Press(KeyCode.Escape);
        h.Step(1);
        Assert.True(win.IsDestroyed);
        Assert.False(keys.Capturing);
        Assert.True(menu.SetObject is { IsDestroyed: false });
    }
}
