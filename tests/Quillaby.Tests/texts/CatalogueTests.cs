/*
 * Checks the translated texts at two levels: the catalogue itself, read by language code and key,
 * and the texts a running game shows after Scene.SetLanguage. The neutral catalogue, under the
 * empty code, is English and is the measure for the others. The first class compares keys,
 * placeholders, the apology's lines and number separators. The second walks the scene for visible
 * texts, switches the language, lets one frame pass and reads the same renderers again, using the
 * key held by each SaidText to look up the expected words.
 */
using System.Text.RegularExpressions;
using Quillaby.Engine;
using Quillaby.Tests.Scenes;

namespace Quillaby.Tests.Texts;

/// <summary>The text catalogue: every language has exactly the neutral one's keys, with the same placeholders.</summary>
public class CatalogueTests
{
    /// <summary>
    /// Skip(1) relies on the neutral language being first in the list; it is the measure, so
    /// comparing it with itself would fail the check for own words.
    /// </summary>
    public static TheoryData<string> OtherLanguages()
    {
        var d = new TheoryData<string>();
        foreach (var (code, _) in Quillaby.Texts.Languages.Skip(1)) d.Add(code);
        return d;
    }

    /// <summary>
    /// Captures the argument's number and ignores alignment and format, so {0}, {0,5} and {0:N0}
    /// all give 0.
    /// </summary>
    private static readonly Regex Placeholder = new(@"\{(\d+)(?:[,:][^}]*)?\}", RegexOptions.CultureInvariant);

    /// <summary>
    /// Duplicates are dropped and the rest sorted, so a translation may reorder or repeat
    /// arguments: "{1} {0} {1}" gives 0, 1, the same as "{0} {1}".
    /// </summary>
    private static string[] PlaceholdersOf(string text) =>
        Placeholder.Matches(text).Select(m => m.Groups[1].Value).Distinct().Order(StringComparer.Ordinal).ToArray();

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void Each_language_has_every_key_no_other_and_the_same_placeholders(string code)
    {
        var neutral = Quillaby.Texts.Keys("").ToHashSet();
        var own = Quillaby.Texts.Keys(code).ToHashSet();
        // Two empty sets would agree on everything, so a catalogue that failed to load has to be
        // caught before the comparisons.
        Assert.True(neutral.Count > 50, "the neutral catalogue was not found");
        // The difference is taken both ways: first the keys the language lacks, then those it has
        // beyond the neutral ones.
        Assert.Empty(neutral.Except(own).Order(StringComparer.Ordinal));
        Assert.Empty(own.Except(neutral).Order(StringComparer.Ordinal));
        // the language's own words, not the neutral ones found again
        Assert.True(neutral.Count(k => Quillaby.Texts.Own(code, k) != Quillaby.Texts.Own("", k)) > neutral.Count / 2, $"{code} is mostly English");
        foreach (var key in neutral)
        {
            string english = Quillaby.Texts.Own("", key)!, text = Quillaby.Texts.Own(code, key)!;
            // A number separator may be a no-break space, which counts as white space, so Number.
            // keys need only be non-empty.
            Assert.False(key.StartsWith("Number.", StringComparison.Ordinal) ? string.IsNullOrEmpty(text) : string.IsNullOrWhiteSpace(text), $"{code} {key} is empty");
            Assert.True(PlaceholdersOf(english).SequenceEqual(PlaceholdersOf(text)), $"{code} {key}: \"{text}\" against \"{english}\"");
            // the text formats without throwing (a stray brace would)
            _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, 1, 2, 3);
        }
    }

    /// <summary>The window's apology after a fault is the game's own words in the player's language, whichever
    /// of its lines show: no English of the window layer is left in it.</summary>
    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void The_apology_speaks_the_player_s_language_in_every_line(string code)
    {
        using var game = new PageGame();
        game.Scene.SetLanguage(code);
        // Collects the window layer's English lines for both extremes, everything saved and
        // nothing saved. Blank lines and file names are left out because they are not English
        // wording.
        var english = new[]
        {
            Quillaby.Engine.Raylib.ApologyFacts.Plain(new("log.txt", true, "r.replay", true)),
            Quillaby.Engine.Raylib.ApologyFacts.Plain(new(null, false, null, false)),
        }.SelectMany(t => t.Split('\n')).Where(l => l.Length > 0 && l != "log.txt" && l != "r.replay").ToHashSet();
        foreach (var (facts, keys) in new (Quillaby.Engine.Raylib.ApologyFacts, string[])[]
        {
            (new("game.log", true, "replay-1.replay", true), ["Apology.Title", "Apology.Saved", "Apology.Where", "Apology.Replay", "Apology.Quit"]),
            (new(null, false, null, false), ["Apology.Title", "Apology.NotSaved", "Apology.Where", "Apology.ErrorOutput", "Apology.GoOn"]),
        })
        {
            var lines = QuillabyApp.Apology(game.Scene, facts).Split('\n');
            // The text was split into lines, so each catalogue text must make up a whole line and
            // not just occur within one.
            foreach (var key in keys) Assert.Contains(Quillaby.Texts.Own(code, key)!, lines);
            if (facts.LogFile != null) Assert.Contains(facts.LogFile, lines);
            if (facts.Replay != null) Assert.Contains(facts.Replay, lines);
            Assert.DoesNotContain(lines, english.Contains);
        }
    }

    /// <summary>
    /// The French and Russian separators are written as escapes because they look like an ordinary
    /// space. 56 is too short to be grouped and shows that no separator is added.
    /// </summary>
    [Theory]
    [InlineData("", 1234567, "1,234,567")]
    [InlineData("de", 1234567, "1.234.567")]
    [InlineData("fr", 1234567, "1\u202F234\u202F567")]
    [InlineData("ru", 1234, "1\u00A0234")]
    [InlineData("ja", 56, "56")]
    public void Numbers_in_prose_take_the_language_s_separators(string code, long n, string expected)
    {
        using var game = new PageGame();
        game.Scene.SetLanguage(code);
        Assert.Equal(expected, Quillaby.Texts.Number(game.Scene, n));
    }
}

/// <summary>Switching the language while texts are on show writes every one of them again in the new language.</summary>
public class LanguageSwitchTests
{
    /// <summary>Every text renderer that shows now, with the component that keeps it in the scene's language.</summary>
    private static List<(TextRenderer text, SaidText? said)> Showing(Scene scene)
    {
        var found = new List<(TextRenderer, SaidText?)>();
        void Walk(SceneObject o)
        {
            // Leaving here skips the object's children as well, so a hidden window hides its whole
            // branch.
            if (!o.ActiveInHierarchy) return;
            var t = o.GetComponent<TextRenderer>();
            // Empty or fully transparent texts are not on show. The SaidText may be null, which
            // callers have to allow for.
            if (t != null && t.Text.Length > 0 && t.color.A > 0) found.Add((t, o.GetComponent<SaidText>()));
            foreach (var c in o.Children) Walk(c);
        }
        foreach (var r in scene.Roots) Walk(r);
        return found;
    }

    [Theory]
    [InlineData("menu", "de")]
    [InlineData("settings", "ja")]
    [InlineData("map", "ru")]
    [InlineData("settings", "zh-CN")]
    [InlineData("map", "pt-BR")]
    public void Every_visible_text_is_written_again_in_the_new_language(string view, string code)
    {
        using var game = new PageGame(won: 3);
        game.Frames(90);
        if (view == "settings")
        {
            game.Menu!.SetHandle();
            game.Frames(60);
            Assert.NotNull(game.Menu!.SetObject);
        }
        if (view == "map")
        {
            game.Menu!.PlayHandle();
            // NaN is the result taken to mean that the map did not appear in time.
            Assert.False(float.IsNaN(game.RunUntil(() => game.Map != null)));
            game.Frames(90);
        }

        // The list holds the renderers and not their strings, so reading Text after the switch
        // gives the new wording.
        var before = Showing(game.Scene);
        // every word on screen comes from the catalogue; what does not is a number, or a language named in itself
        foreach (var (t, said) in before)
            Assert.True(said?.Key != null || t.Text.All(c => char.IsDigit(c) || c == ' ') || Quillaby.Texts.Languages.Any(l => l.Name == t.Text),
                $"\"{t.Text}\" is not from the catalogue");
        // The loop below looks at keyed texts alone and would pass without checking anything if
        // there were none.
        Assert.Contains(before, b => b.said?.Key != null);

        game.Scene.SetLanguage(code);
        game.Frames(1);

        int changed = 0;
        foreach (var (t, said) in before.Where(b => b.said?.Key != null))
        {
            string english = Quillaby.Texts.Own("", said!.Key!)!;
            string own = Quillaby.Texts.Own(code, said.Key!)!;
            // A text with placeholders is shown with its values filled in, so it cannot equal the
            // raw catalogue entry.
            if (!english.Contains('{')) Assert.Equal(own, t.Text);
            if (own != english)
            {
                // Searching a one-element array compares whole texts, so an English word inside a
                // longer translation does not fail.
                Assert.DoesNotContain(english.Split('{')[0].Trim(), new[] { t.Text.Trim() });
                changed++;
            }
        }
        // At least one text must differ between the languages, or the switch would not have been
        // put to the test.
        Assert.True(changed > 0);

        game.Scene.SetLanguage("");
        game.Frames(1);
        // The scene is walked afresh, so this covers whatever is visible after switching back.
        var back = Showing(game.Scene).Where(b => b.said?.Key != null).ToList();
        foreach (var (t, said) in back)
            if (!Quillaby.Texts.Own("", said!.Key!)!.Contains('{')) Assert.Equal(Quillaby.Texts.Own("", said.Key!), t.Text);
    }
}
