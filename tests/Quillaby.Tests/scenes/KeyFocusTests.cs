using Quillaby.Engine;
using Quillaby.Testing;

namespace Quillaby.Tests.Scenes;

/// <summary>The focus of the menu, the map and their windows: arrows, Enter, Esc, M, the page keys,
/// the ring that shows only for keys and goes away on pointer use.</summary>
public class KeyFocusTests : IDisposable
{
    private GameData GameData => _h.Game.GameData;
    private LevelConfig LevelConfig => _h.Game.LevelConfig;
    private GameConfig GameConfig => _h.Game.GameConfig;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillaby-focus-" + Guid.NewGuid().ToString("N"));
    private readonly GameHarness _h;

    public KeyFocusTests()
    {
        _h = GameHarness.FromMenu(_dir, seed: 3);
        Assert.True(_h.RunUntil(() => Shown<MenuPage>() != null));
    }

    public void Dispose()
    {
        _h.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private KeyFocus Focus => _h.Control.GetComponent<KeyFocus>()!;

    private T? Shown<T>() where T : class => _h.Control.Sliding ? null : _h.Control.CurGameView?.GetComponent<T>();

    private void Keys(string keys)
    {
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            _h.Scene.EnqueueKey(Enum.Parse<KeyCode>(k));
            _h.Host.Frame();
        }
    }

    private string FocusName => Focus.Focused?.Name ?? "none";

    private LevelPage ToMap()
    {
        Keys("Enter");
        Assert.True(_h.RunUntil(() => Shown<LevelPage>() is { flipReady: true }));
        return Shown<LevelPage>()!;
    }

    private winSet OpenSettings()
    {
        Keys("Down Down Right Enter");
        var menu = Shown<MenuPage>()!;
        Assert.NotNull(menu.SetObject);
        Assert.True(_h.RunUntil(() => menu.SetObject!.Close!.GetComponent<Collider2D>() is { Enabled: true }, 3));
        return menu.SetObject!;
    }

    [Theory]
    [InlineData("", "PlayButton")]
    [InlineData("Down", "PlayButton")]            // the first arrow only shows the ring
    [InlineData("Down Down", "RankButton")]
    [InlineData("Down Down Right", "SetButton")]
    [InlineData("Down Down Right Left", "RankButton")]
    [InlineData("Down Down Right Up", "PlayButton")]
    [InlineData("Left Left Left Left", "RankButton")] // no further than the last button that way
    public void Arrows_move_the_menu_focus_in_their_direction(string keys, string focused)
    {
        Keys(keys);

        Assert.Equal(focused, FocusName);
        _h.Host.Frame();
        Assert.Equal(keys.Length > 0, Focus.Ring != null);
        if (Focus.Ring != null) Assert.Same(Focus.Focused, Focus.Ring.Parent);
    }

    /// <summary>Full screen and back changes the picture under the ring: it goes, and the next arrow only
    /// brings it back where the focus was.</summary>
    [Fact]
    public void Full_screen_hides_the_ring_and_the_next_arrow_only_brings_it_back()
    {
        Keys("Down Down");
        _h.Host.Frame();
        Assert.Equal("RankButton", FocusName);
        Assert.NotNull(Focus.Ring);
        Keys("F11");
        _h.Host.Frame();
        Assert.Null(Focus.Ring);
        Keys("Right");
        _h.Host.Frame();
        Assert.Equal("RankButton", FocusName);
        Assert.NotNull(Focus.Ring);
        Keys("Right");
        Assert.Equal("SetButton", FocusName);
    }

    [Fact]
    public void The_ring_shows_only_after_a_key_and_goes_on_pointer_use()
    {
        _h.Step(1);
        Assert.Null(Focus.Ring);
        Assert.False(Focus.RingShown);

        Keys("Right");
        _h.Host.Frame();
        Assert.NotNull(Focus.Ring);
        Assert.True(Focus.Ring!.Children.All(c => c.GetComponent<SpriteRenderer>() is { enabled: true }));

        // the mouse passing over, no press: the ring goes, the focus stays
        _h.Host.Pointer(PointerKind.Move, 30, 40);
        _h.Host.Frame();
        Assert.Null(Focus.Ring);
        Assert.Equal("PlayButton", FocusName);
        Keys("Down");
        Assert.Equal("PlayButton", FocusName);   // shown again, not moved
        Assert.NotNull(Focus.Ring);
    }

    [Fact]
    public void The_settings_window_takes_the_focus_and_Esc_closes_it()
    {
        var win = OpenSettings();
        Assert.Equal("Close", FocusName);

        // down to the music row, then along it: its volume's lower button, then its switch
        Keys("Down");
        Assert.Equal("MusicUp", FocusName);
        Keys("Left");
        Assert.Equal("MusicDown", FocusName);
        Keys("Left");
        Assert.Equal("MusicSelect", FocusName);
        Assert.True(GameData.music);
        Keys("Space");
        Assert.False(GameData.music);
        Assert.False(win.MusicOk!.ActiveSelf);

        // M works here too (all off, then all on again), and the check marks follow it
        Keys("M");
        Assert.Equal((false, false), (GameData.music, GameData.sound));
        Assert.False(win.SoundOk!.ActiveSelf);
        Keys("M");
        Assert.Equal((true, true), (GameData.music, GameData.sound));
        Assert.True(win.MusicOk.ActiveSelf);
        Assert.True(win.SoundOk.ActiveSelf);

        Keys("Escape");
        var menu = Shown<MenuPage>()!;
        Assert.True(_h.RunUntil(() => menu.SetObject == null, 3), "Esc did not close the settings window");
        // the menu has its focus back where it was
        Assert.Equal("SetButton", FocusName);
        Keys("Escape");                          // nothing to go back to from the menu
        _h.Step(1);
        Assert.NotNull(Shown<MenuPage>());
    }

    [Fact]
    public void The_map_goes_along_the_road_across_pages_and_turns_them_with_the_page_keys()
    {
        LevelConfig.unlock_level = 16;
        LevelConfig.current_level = 13;
        var map = ToMap();
        Assert.Equal(1, map.map_id + 1);
        int Focused() => Focus.Focused!.GetComponent<LevelSelectThume>()!.levelId;

        // Enter brought the ring out on the menu: on the map it stands on the current level at once
        Assert.Equal(13, Focused());
        _h.Host.Frame();
        Assert.NotNull(Focus.Ring);
        // toward the last level of the page, then on toward the flip arrow: the next page
        var icon14 = map.SelectObj_ary.OfType<LevelSelectThume>().Single(t => t.levelId == 14).gameObject;
        var icon13 = Focus.Focused!;
        Keys(icon14.WorldPosition.X > icon13.WorldPosition.X ? "Right" : "Left");
        Assert.Equal(14, Focused());
        var fromFlip = map.flipNext!.gameObject.WorldPosition - icon14.WorldPosition;
        Keys(MathF.Abs(fromFlip.X) > MathF.Abs(fromFlip.Y) ? (fromFlip.X > 0 ? "Right" : "Left") : (fromFlip.Y > 0 ? "Up" : "Down"));
        Assert.True(_h.RunUntil(() => map.flipReady, 3));
        Assert.Equal(15, map.start_id);
        Assert.Equal(15, Focused());

        // PageUp goes back a page, the focus back on the current level there (not on the page's last level,
        // nor where it was before); Enter there opens that level
        Keys("PageUp");
        Assert.True(_h.RunUntil(() => map.flipReady, 3));
        Assert.Equal(1, map.start_id);
        Assert.Equal(13, Focused());
        Keys("PageUp");                             // no page before the first
        Assert.Equal(1, map.start_id);
        Keys("PageDown PageDown");                  // the second waits for the first flip: one page on
        Assert.True(_h.RunUntil(() => map.flipReady, 3));
        Assert.Equal(15, map.start_id);
        Keys("Enter");
        Assert.True(_h.RunUntil(() => _h.Control.CurrentMainPage != null, 5));
        Assert.Equal(15, GameConfig.TmpLevel);
    }

    [Fact]
    public void Locked_levels_take_no_focus_a_locked_page_has_its_buttons_and_Esc_leaves_the_map()
    {
        var map = ToMap();
        Keys("Right Right Down Left Up");     // level 2 on is locked
        Assert.Equal(1, Focus.Focused!.GetComponent<LevelSelectThume>()!.levelId);
        Keys("PageDown");                           // a locked page: its buttons take the focus, its levels none
        Assert.True(_h.RunUntil(() => map.flipReady, 3));
        Assert.Equal(15, map.start_id);
        Assert.Same(map.flipPrev!.gameObject, Focus.Focused);
        _h.Host.Frame();
        Assert.NotNull(Focus.Ring);
        Keys("Right");
        Assert.NotNull(Focus.Focused?.GetComponent<GameButton>());
        Assert.Null(Focus.Focused!.GetComponent<LevelSelectThume>());
        // back to the arrow, and Enter turns back to the open page: the focus on the current level
        Keys(map.flipPrev.gameObject.WorldPosition.X < Focus.Focused.WorldPosition.X ? "Left" : "Right");
        Assert.Same(map.flipPrev.gameObject, Focus.Focused);
        Keys("Enter");
        Assert.True(_h.RunUntil(() => map.flipReady && map.start_id == 1, 3));
        _h.Host.Frame();
        Assert.Equal(1, Focus.Focused!.GetComponent<LevelSelectThume>()!.levelId);
        Assert.Null(_h.Control.CurrentMainPage);

        Keys("Escape");
        Assert.True(_h.RunUntil(() => Shown<MenuPage>() != null, 3));
        Assert.Equal("PlayButton", FocusName);
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("Enter")]
    public void A_pop_up_on_the_menu_is_closed_by_its_close_button_from_the_keys(string key)
    {
        var menu = Shown<MenuPage>()!;
        menu.ShowThanksPop();
        var popup = Assert.IsType<Popup>(menu.PopupObj);
        _h.Step(1);
        var close = popup.ObjAry!.OfType<winButtomButton>().Single().ButtonBG!.gameObject;
        Assert.Same(close, Focus.Focused);

        Keys(key);
        Assert.True(_h.RunUntil(() => menu.PopupObj == null, 3), "the pop-up stayed");
        Assert.Equal("PlayButton", FocusName);
        Assert.Null(menu.SetObject);
    }

    /// <summary>The leaderboard lies over the menu: the keys close it and reach nothing behind it.</summary>
    [Theory]
    [InlineData("Escape")]
    [InlineData("Enter")]
    public void The_leaderboard_is_closed_from_the_keys_and_holds_the_page_behind_it(string key)
    {
        var menu = Shown<MenuPage>()!;
        var phone = Assert.IsType<DesktopPhone>(_h.Game.currentActivity);
        Keys("Left");
        string before = FocusName;
        menu.RankHandle();
        _h.Step(0.5f);
        Assert.True(phone.ShowingStanding);

        // arrows move nothing behind it, and a press does not reach the menu's buttons; the ring is not
        // left on a button it covers
        Keys("Right Right Up");
        Assert.Equal(before, FocusName);
        Assert.Null(Focus.Ring);
        Keys(key);
        Assert.True(_h.RunUntil(() => !phone.ShowingStanding, 3), "the leaderboard stayed");
        Assert.Null(menu.SetObject);
        Assert.Same(menu, Shown<MenuPage>());
        Assert.Equal(before, FocusName);
    }
}
