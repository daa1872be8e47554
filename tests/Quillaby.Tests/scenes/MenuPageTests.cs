/*
 * Drives the menu page inside a headless game and checks its settings window, its mute switches
 * and its two kinds of pop-up. Each test builds its own PageGame, whose constructor runs the first
 * frame, so the menu is already the current view. Buttons are tapped through simulated pointer
 * input or their handlers are called directly, and the outcome is read from the menu, the shared
 * GameData and the saved store. The pop-up tests first go through PopUpMenu, because the
 * conditions it sets decide whether a pop-up may open.
 */
namespace Quillaby.Tests.Scenes;

// The menu's settings window and the page base's switches and pop-ups.
public sealed class MenuPageTests
{
    [Fact]
    public void TheSettingsWindowOpensAtTheTopAndBlocksTheMenuUntilItCloses()
    {
        using var g = new PageGame();
        var menu = g.Menu!;
        g.Press(menu.SetButton!);
        var win = menu.SetObject;
        Assert.NotNull(win);
        Assert.Null(win.gameObject.Parent);
        Assert.Same(menu, win.Game);
        // A second press while the window is open must neither replace it nor make another, hence
        // the check for the same object.
        g.Press(menu.SetButton!);
        Assert.Same(win, menu.SetObject);

        g.Seconds(0.5f);
        // The handler is called directly, so the refusal has to come from the handler and not from
        // a covered button. The 0.6 seconds that follow outlast a half-second page slide, so a
        // change that had started would show.
        menu.PlayHandle();
        g.Seconds(0.6f);
        Assert.Equal(1, g.Control.GAME_STATE);

        g.Press(win.Close!);
        g.Seconds(0.5f);
        Assert.Null(menu.SetObject);
        Assert.True(win.IsDestroyed);
        g.Press(menu.PlayButton!);
        Assert.Equal(2, g.Control.GAME_STATE);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheSwitchesMuteThePlayersByTheSharedFlags(bool music, bool sound)
    {
        using var g = new PageGame();
        var menu = g.Menu!;
        g.Control.GameData.music = music;
        g.Control.GameData.sound = sound;
        menu.MusicSelectHandle();
        menu.SoundSelectHandle();
        Assert.Equal(!music, g.Control.Music!.IsMuted);
        Assert.Equal(!sound, g.Control.Sound!.IsMuted);
        // The flags mean "on", so a player is muted when its flag is false. Setting both back to
        // true proves that the same handlers also unmute, and covers the true/true pair left out
        // of the data.
        g.Control.GameData.music = g.Control.GameData.sound = true;
        menu.MusicSelectHandle();
        menu.SoundSelectHandle();
        Assert.False(g.Control.Music.IsMuted);
        Assert.False(g.Control.Sound.IsMuted);
    }

    /// <summary>The menu with a stand-in pop-up, the odds and the app ids set as the phone's settings would.</summary>
    private static MenuPage PopUpMenu(PageGame g, int platform, int logTime, int rate)
    {
        var menu = g.Menu!;
        // The probe replaces the real window, so these tests depend only on whether a pop-up was
        // made and not on how it is built.
        menu.PopUp_link = PopUpProbe.Link;
        g.Control.GameData.Platform = platform;
        g.Control.GameData.logTime = logTime;
        g.Control.GameData.tuijian_Rate = rate;
        g.Control.GameData.RateAppId = "app-123456";
        g.Control.GameData.tujian_appId = "other-654321";
        g.Control.GameData.tujian_icon = "icon7";
        return menu;
    }

    /// <summary>
    /// The first three rows each break one condition: the wrong platform, a launch count of 1, and
    /// odds of 0. The last row meets them all, with the lowest launch count that passes.
    /// </summary>
    [Theory]
    [InlineData(GameConfig.ANDROID, 5, 10, false)]
    [InlineData(GameConfig.IPHONE, 1, 10, false)]
    [InlineData(GameConfig.IPHONE, 2, 0, false)]
    [InlineData(GameConfig.IPHONE, 2, 10, true)]
    public void PopUpsOpenOnlyOnIphoneAfterTheFirstLaunchByTheOdds(int platform, int logTime, int rate, bool opens)
    {
        using var g = new PageGame();
        var menu = PopUpMenu(g, platform, logTime, rate);
        menu.ShowPopUpRate(false);
        Assert.Equal(opens, menu.PopupObj != null);
        // The rating pop-up has to go first, or the check after showTuijianApp would still see it
        // in PopupObj.
        if (menu.PopupObj != null) menu.PopUpCloseHandle("close");
        menu.showTuijianApp(false);
        Assert.Equal(opens, menu.PopupObj != null);
        if (opens)
        {
            Assert.Same(menu.gameObject, menu.PopupObj!.gameObject.Parent);
            Assert.Same(menu, menu.PopupObj.Game);
        }
    }

    [Theory]
    [InlineData("like")]
    [InlineData("nolike")]
    public void AnAnswerToTheRatingRequestEndsItForGood(string answer)
    {
        using var g = new PageGame();
        var menu = PopUpMenu(g, GameConfig.IPHONE, 3, 10);
        menu.ShowPopUpRate(true);
        // Kept in a local because PopupObj may hold the thank-you window once "nolike" is
        // answered.
        var asked = menu.PopupObj!;
        menu.PopUpCloseHandle(answer);
        Assert.True(asked.IsDestroyed);
        Assert.Equal(1, g.Control.GameData.Rated);
        Assert.Equal(1, g.Scene.Store.GetInt("Rated"));
        // "nolike" is thanked with a pop-up of its own.
        Assert.Equal(answer == "nolike", menu.PopupObj != null);
        if (menu.PopupObj != null) menu.PopUpCloseHandle("close");
        // Launch count 3 and odds of 10 opened the request above, so only the recorded answer can
        // keep it shut now.
        menu.ShowPopUpRate(true);
        Assert.Null(menu.PopupObj);
    }

    [Fact]
    public void TheMenusRatingRequestIsBuiltFromItsRows()
    {
        using var g = new PageGame();
        var menu = PopUpMenu(g, GameConfig.IPHONE, 3, 10);
        menu.PopUp_link = Quillaby.Art.Prefabs.Popup;
        menu.ShowPopUpRate(false);
        var pop = Assert.IsType<Popup>(menu.PopupObj);
        Assert.Equal(PageInterface.RatePopUp.Count, pop.ObjAry!.Count);
    }

    [Fact]
    public void AViewedAppIsNotOfferedAgainButAnotherIs()
    {
        using var g = new PageGame();
        var menu = PopUpMenu(g, GameConfig.IPHONE, 3, 10);
        menu.showTuijianApp(true);
        Assert.NotNull(menu.PopupObj);
        menu.PopUpCloseHandle("view");
        Assert.Null(menu.PopupObj);
        Assert.Equal(1, g.Scene.Store.GetInt(g.Control.GameData.tujian_appId + "_tui"));
        // The view was saved under the app's id plus "_tui", here "other-654321_tui". The same id
        // is therefore refused, while the new id set below has no such entry and opens again.
        menu.showTuijianApp(true);
        Assert.Null(menu.PopupObj);
        g.Control.GameData.tujian_appId = "third-111111";
        menu.showTuijianApp(true);
        Assert.NotNull(menu.PopupObj);
    }
}
