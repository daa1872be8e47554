using Quillaby.Engine;
using Quillaby.Testing;

namespace Quillaby.Tests.Scenes;

/// <summary>Esc on the menu asks whether to quit, and only the question's Quit button quits; the mute key
/// says on screen what it did, for a moment.</summary>
public sealed class QuitAndMuteTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillaby-quit-" + Guid.NewGuid().ToString("N"));
    private readonly GameHarness _h;

    public QuitAndMuteTests()
    {
        _h = GameHarness.FromMenu(_dir, seed: 3);
        Assert.True(_h.RunUntil(() => Menu != null));
    }

    public void Dispose()
    {
        _h.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private MenuPage? Menu => _h.Control.Sliding ? null : _h.Control.CurGameView?.GetComponent<MenuPage>();

    private void Keys(string keys)
    {
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            _h.Scene.EnqueueKey(Enum.Parse<KeyCode>(k));
            _h.Host.Frame();
            _h.Step(0.6f);
        }
    }

    [Theory]
    [InlineData("Escape Enter", false)]      // the focus starts on staying
    [InlineData("Escape Escape", false)]     // Esc again is staying too
    [InlineData("Escape Up Enter", true)]    // up to Quit, and pressed
    public void Esc_on_the_menu_asks_whether_to_quit(string keys, bool quits)
    {
        var menu = Menu!;
        Keys(keys.Split(' ')[0]);
        var question = Assert.IsType<Popup>(menu.PopupObj);
        Assert.Contains(question.ObjAry!, r => r is wincenterbutton);

        Keys(string.Join(' ', keys.Split(' ').Skip(1)));

        Assert.Equal(quits, _h.Control.QuitAsked);
        Assert.Null(menu.PopupObj);
        Assert.Same(menu, Menu);
    }

    /// <summary>The menu's Quit button, reached by the arrows from Play (up to the top corner, then left), asks
    /// the same question.</summary>
    [Theory]
    [InlineData("Enter", false)]
    [InlineData("Up Enter", true)]
    public void The_menu_s_Quit_button_asks_the_same_question(string answer, bool quits)
    {
        var menu = Menu!;
        Keys("Up Up Left");
        Assert.Equal("QuitButton", _h.Control.GetComponent<KeyFocus>()!.Focused?.Name);
        Assert.Null(menu.PopupObj);
        Keys("Enter");
        var question = Assert.IsType<Popup>(menu.PopupObj);
        Assert.Contains(question.ObjAry!, r => r is wincenterbutton);
        Assert.False(_h.Control.QuitAsked);

        Keys(answer);

        Assert.Equal(quits, _h.Control.QuitAsked);
        Assert.Null(menu.PopupObj);
    }

    [Theory]
    [InlineData(false, "Sound off")]
    [InlineData(true, "Sound on")]
    public void The_mute_key_shows_what_it_did_for_a_moment(bool twice, string said)
    {
        var sign = _h.Control.GetComponent<MuteSign>()!;
        Assert.Null(sign.Text);

        _h.Scene.EnqueueKey(KeyCode.M);
        _h.Host.Frame();
        if (twice)
        {
            _h.Scene.EnqueueKey(KeyCode.M);
            _h.Host.Frame();
        }

        Assert.Equal(twice, _h.Game.GameData.sound);
        Assert.Equal(said, sign.Text?.Text);
        Assert.Single(_h.Scene.Roots, r => r.Name == MuteSign.SignName && !r.IsDestroyed);
        _h.Step(MuteSign.Stays + MuteSign.Fades + 0.1f);
        Assert.Null(sign.Text);
        Assert.DoesNotContain(_h.Scene.Roots, r => r.Name == MuteSign.SignName && !r.IsDestroyed);
    }
}
