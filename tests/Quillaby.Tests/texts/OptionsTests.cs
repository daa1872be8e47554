/*
 * Follows the player's options from the system locale and the settings JSON to their effect in a
 * running game. The first class calls LanguageChoice and PlayerOptions directly, with no game
 * running. SettingsWindowTests opens the window from the menu and presses its buttons by pointer,
 * then compares options, scene and labels. ReduceMotionTests plays one seeded level twice, with
 * the option off and on, and compares the outcomes.
 */
using System.Text.Json.Nodes;
using Quillaby.Engine;

namespace Quillaby.Tests.Texts;

/// <summary>The language a system's locale asks for, and the player's options as the settings file holds them.</summary>
public class OptionsTests
{
    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("de_AT", "de")]
    [InlineData("pt_BR.UTF-8", "pt-BR")]
    [InlineData("pt_PT.UTF-8", "pt-BR")]
    [InlineData("zh_CN.UTF-8", "zh-CN")]
    [InlineData("zh-Hans", "zh-CN")]
    [InlineData("ja_JP.eucJP", "ja")]
    [InlineData("ru_RU.KOI8-R", "ru")]
    [InlineData("fr_CA@euro", "fr")]
    [InlineData("C.UTF-8", "en")]
    [InlineData("POSIX", "en")]
    [InlineData("nl_NL.UTF-8", "en")]
    [InlineData("", "en")]
    public void A_locale_picks_the_game_s_language(string locale, string expected) =>
        Assert.Equal(expected, LanguageChoice.Match(locale));

    /// <summary>
    /// LANGUAGE may be a list, whose first entry wins here. It is set against LANG, and LC_ALL
    /// against LANG too; an LC_ALL of "C" is passed over, so ja_JP in LANG gives "ja".
    /// </summary>
    [Theory]
    [InlineData(null, null, "pl_PL.UTF-8", null, "pl")]
    [InlineData("es_ES.UTF-8:en", null, "pl_PL.UTF-8", null, "es")]
    [InlineData(null, "C", "ja_JP.UTF-8", null, "ja")]
    [InlineData(null, "ru_RU.UTF-8", "de_DE.UTF-8", null, "ru")]
    [InlineData(null, null, null, "fr_FR.UTF-8", "fr")]
    public void The_system_s_language_is_read_as_the_C_library_reads_it(string? language, string? lcAll, string? lang, string? messages, string expected)
    {
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = lcAll, ["LANG"] = lang, ["LC_MESSAGES"] = messages };
        // The lookup is handed in as a function, so the test leaves the process's own environment
        // alone; a null stands for an unset variable.
        Assert.Equal(expected, LanguageChoice.FromSystem(k => env.GetValueOrDefault(k)));
    }

    /// <summary>
    /// Each damaged field falls back alone: in the last row the text "50" and the fraction 55.5
    /// both become 100 while textSize 125 is kept. However many fields are damaged, one warning is
    /// expected, as in the third row with five.
    /// </summary>
    [Theory]
    [InlineData("""{"language":"ja","musicVolume":40,"soundVolume":0,"reduceMotion":true,"textSize":150}""", "ja", 40, 0, true, 150, 0)]
    [InlineData("""{}""", null, 100, 100, false, 100, 0)]
    [InlineData("""{"language":"xx","musicVolume":140,"soundVolume":-1,"reduceMotion":"yes","textSize":130}""", null, 100, 100, false, 100, 1)]
    [InlineData("""{"language":7,"musicVolume":"50","soundVolume":55.5,"textSize":125}""", null, 100, 100, false, 125, 1)]
    public void Options_come_from_the_settings_fields_and_damaged_ones_fall_back_with_one_line(
        string json, string? language, int music, int sound, bool calm, int size, int warnings)
    {
        var log = new Log();
        var o = PlayerOptions.From(JsonNode.Parse(json)!.AsObject(), log);
        Assert.Equal((language, music, sound, calm, size), (o.Language, o.MusicVolume, o.SoundVolume, o.ReduceMotion, o.TextSize));
        Assert.Equal(warnings, log.Lines.Count(l => l.Contains("settings:", StringComparison.Ordinal)));

        // written back, they read the same
        var fields = new JsonObject();
        o.WriteTo(fields);
        var again = PlayerOptions.From(fields, new Log());
        Assert.Equal((o.Language, o.MusicVolume, o.SoundVolume, o.ReduceMotion, o.TextSize),
            (again.Language, again.MusicVolume, again.SoundVolume, again.ReduceMotion, again.TextSize));
    }
}

/// <summary>The settings window's rows change the options at once: the mix, the text size, the language.</summary>
public class SettingsWindowTests
{
    /// <summary>
    /// Each row gives the whole state after one press from the defaults. MusicUp starts at its top
    /// of 100 and stays there, yet the press must still count as a change.
    /// </summary>
    [Theory]
    [InlineData("MusicDown", 90, 100, false, 100, "en")]
    [InlineData("MusicUp", 100, 100, false, 100, "en")]
    [InlineData("SoundDown", 100, 90, false, 100, "en")]
    [InlineData("Motion", 100, 100, true, 100, "en")]
    [InlineData("TextSize", 100, 100, false, 125, "en")]
    [InlineData("Language", 100, 100, false, 100, "de")]
    public void Each_row_s_button_changes_its_option_and_the_game_follows(string button, int music, int sound, bool calm, int size, string language)
    {
        using var game = new Quillaby.Tests.Scenes.PageGame();
        game.Frames(90);
        game.Menu!.SetHandle();
        game.Frames(60);
        var win = game.Menu!.SetObject!;
        var options = game.Control.GameData.Options;
        int changes = options.Changes;
        // Any name not listed falls to the Language button, so a new row needs its own arm here.
        var pressed = button switch
        {
            "MusicDown" => win.MusicDown, "MusicUp" => win.MusicUp, "SoundDown" => win.SoundDown,
            "Motion" => win.Motion, "TextSize" => win.TextSize, _ => win.Language,
        };
        var at = game.Scene.WorldToScreen(pressed!.gameObject.WorldPosition);
        game.Host.Pointer(PointerKind.Down, at.X, at.Y);
        // A frame runs between down and up, so the game meets the press and the release
        // separately.
        game.Frames(1);
        game.Host.Pointer(PointerKind.Up, at.X, at.Y);
        game.Frames(2);

        Assert.Equal((music, sound, calm, size), (options.MusicVolume, options.SoundVolume, options.ReduceMotion, options.TextSize));
        Assert.Equal(changes + 1, options.Changes);
        // Percentages reach the scene as factors: 90 becomes 0.9 and a text size of 125 becomes
        // 1.25.
        Assert.Equal((music / 100f, sound / 100f, size / 100f), (game.Scene.Audio.MusicLevel, game.Scene.Audio.SoundLevel, game.Scene.TextScale));
        Assert.Equal(LanguageChoice.SceneName(language), game.Scene.Language);
        Assert.Equal(language == "en" ? "English" : "Deutsch", win.LanguageText!.Text);
        Assert.Equal(Quillaby.Texts.Get(game.Scene, calm ? "Settings.On" : "Settings.Off"), win.MotionText!.Text);
        Assert.Equal(music.ToString(System.Globalization.CultureInfo.InvariantCulture), win.MusicValue!.Text);
    }
}

/// <summary>Reduced motion changes the looks only: the same swaps give the same game at the same times.</summary>
public class ReduceMotionTests
{
    /// <summary>
    /// Plays three swaps on a fixed seed. The pops figure adds up visible flash sprites over all
    /// frames, so one flash seen for ten frames counts ten.
    /// </summary>
    private static (string board, int score, float time, int pops) Play(bool calm)
    {
        using var h = Quillaby.Testing.GameHarness.Level(5, seed: 4);
        h.Scene.ReduceMotion = calm;
        Assert.True(h.RunUntilIdle());
        int bright = 0;
        for (int k = 0; k < 3; k++)
        {
            // Taking the first legal swap keeps both runs in step as long as their boards agree; a
            // difference would carry into the later swaps.
            var (r, c, dr, dc) = h.LegalSwaps()[0];
            h.Swipe(r, c, dr, dc);
            // every pop on screen while the cascade runs: with reduced motion none of them flashes
            float end = h.Time + 6;
            // Watches for at least half a second after the swipe, even if the board is idle, and
            // for about six seconds at most: with end at time + 6, end - 5.5 is time + 0.5.
            while (h.Time < end && !(h.IsIdle() && h.Time > end - 5.5f))
            {
                h.Step(1 / 60f);
                foreach (var sr in Renderers(h.Scene).Where(s => s.ArtKey == Quillaby.Art.ArtKeys.FxPop && s.color.A > 0.05f)) bright++;
            }
            Assert.True(h.RunUntilIdle());
        }
        return (string.Join("/", h.TypeGrid()), h.Page.Score, h.Time, bright);
    }

    private static IEnumerable<SpriteRenderer> Renderers(Scene scene)
    {
        var all = new List<Renderer>();
        scene.CollectRenderers(all);
        return all.OfType<SpriteRenderer>();
    }

    [Fact]
    public void The_same_swaps_give_the_same_board_score_and_times_and_no_flash()
    {
        var plain = Play(false);
        var calm = Play(true);
        // Times are compared exactly, so reduced motion may not shift the game by even one step.
        Assert.Equal((plain.board, plain.score, plain.time), (calm.board, calm.score, calm.time));
        // Without flashes in the plain run, the zero expected of the calm run would prove nothing.
        Assert.True(plain.pops > 0);
        Assert.Equal(0, calm.pops);
    }
}
