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

    [Theory]
    [InlineData(null, null, "pl_PL.UTF-8", null, "pl")]
    [InlineData("es_ES.UTF-8:en", null, "pl_PL.UTF-8", null, "es")]
    [InlineData(null, "C", "ja_JP.UTF-8", null, "ja")]
    [InlineData(null, "ru_RU.UTF-8", "de_DE.UTF-8", null, "ru")]
    [InlineData(null, null, null, "fr_FR.UTF-8", "fr")]
    public void The_system_s_language_is_read_as_the_C_library_reads_it(string? language, string? lcAll, string? lang, string? messages, string expected)
    {
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = lcAll, ["LANG"] = lang, ["LC_MESSAGES"] = messages };
        Assert.Equal(expected, LanguageChoice.FromSystem(k => env.GetValueOrDefault(k)));
    }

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
