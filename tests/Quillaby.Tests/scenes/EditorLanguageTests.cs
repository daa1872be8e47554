using Quillaby.Editor;
using Quillaby.Engine;

namespace Quillaby.Tests.Scenes;

/// <summary>The editor speaks the game's language: its fields, buttons, checks, question and file list come from
/// the text catalogue, so none of them shows its English words in another language.</summary>
public sealed class EditorLanguageTests : IDisposable
{
    private readonly EditorPage _g = new();

    public void Dispose() => _g.Dispose();

    /// <summary>The English words of every editor and My levels text that the language says otherwise.</summary>
    private static HashSet<string> EnglishOnly(string code) =>
        Quillaby.Texts.Keys("").Where(k => k.StartsWith("Editor.", StringComparison.Ordinal) || k.StartsWith("MyLevels.", StringComparison.Ordinal))
            .Where(k => Quillaby.Texts.Own("", k) != Quillaby.Texts.Own(code, k))
            .Select(k => Quillaby.Texts.Own("", k)!)
            .Where(t => !t.Contains('{', StringComparison.Ordinal))
            .ToHashSet();

    private static void AssertNoEnglish(SceneObject view, HashSet<string> english) =>
        Assert.All(EditorPage.Texts(view), t => Assert.DoesNotContain(t, english));

    [Theory]
    [InlineData("de", "Zeilen", "Speichern", "Verwerfen", "Leveldatei öffnen")]
    [InlineData("ja", "行", "保存", "破棄", "レベルファイルを開く")]
    [InlineData("ru", "Строки", "Сохранить", "Отбросить", "Открыть файл уровня")]
    public void Fields_buttons_the_question_and_the_file_list_are_in_the_language(string code, string rows, string save, string discard, string listTitle)
    {
        _g.Host.Scene.SetLanguage(code);
        EditorPage.Write(_g.Levels, "one");
        var ed = LevelEditor.Open(_g.Control, Path.Combine(_g.Levels, "one.json"), EditorPage.Easy());
        _g.Host.Frame();
        var english = EnglishOnly(code);
        var texts = EditorPage.Texts(ed.View);
        Assert.Contains(rows, texts);
        Assert.Contains(save, texts);
        AssertNoEnglish(ed.View, english);

        // a problem and a warning: the checks' headline in the language too
        _g.Key(KeyCode.H);
        ed.Paint(0, 0);
        Assert.NotEmpty(ed.Problems);
        AssertNoEnglish(ed.View, english);
        Assert.DoesNotContain(EditorPage.Texts(ed.View), t => t.StartsWith("Checks:", StringComparison.Ordinal));

        _g.Key(KeyCode.O);
        Assert.Contains(listTitle, EditorPage.Texts(ed.View));
        AssertNoEnglish(ed.View, english);
        _g.Key(KeyCode.Escape);

        _g.Key(KeyCode.Escape);
        Assert.True(ed.Asking);
        Assert.Contains(discard, EditorPage.Texts(ed.View));
        AssertNoEnglish(ed.View, english);
        Assert.DoesNotContain(EditorPage.Texts(ed.View), t => t.Contains("unsaved changes", StringComparison.Ordinal));
    }
}
