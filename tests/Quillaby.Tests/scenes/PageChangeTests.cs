/*
 * Runs the game headless and follows its page changes: which page is current, which one is
 * leaving, and where the pages and the camera stand. A change places the new page one Game_Width
 * to the side and keeps the old one as PreGameView while the camera slides across. When Sliding
 * turns false the old page is destroyed, and the new page and the camera are back at X 0. Tests
 * that start from the map call ToMap first, which waits for the slide and then for the top bar.
 * The rest check that requests made during a slide are dropped.
 */
using System.Numerics;

namespace Quillaby.Tests.Scenes;

// Start-up and the sliding page changes between the menu, the level map and the play page.
public sealed class PageChangeTests
{
    const float F = PageGame.F;
    const float Slide = 0.5f;

    [Fact]
    public void StartUpShowsTheMenuAtTheOriginWithoutASlide()
    {
        using var g = new PageGame();
        var menu = g.Menu;
        Assert.NotNull(menu);
        Assert.True(menu.init);
        Assert.Equal("MenuPage", menu.PageName);
        Assert.Same(g.Control, menu.Control);
        Assert.Null(g.Control.PreGameView);
        Assert.Equal(1, g.Control.GAME_STATE);
        // Every frame is checked rather than the end state alone, so a short slide or a one-frame
        // jump would also fail.
        for (int k = 0; k < 30; k++)
        {
            g.Frames(1);
            Assert.Equal(Vector3.Zero, menu.gameObject.WorldPosition);
            Assert.Equal(0, g.Camera.WorldPosition.X);
        }
    }

    [Fact]
    public void TheFirstPageGetsOnInitOnce()
    {
        // The counting menu is linked after boot but before the first frame, which is when the
        // page gets made. The full second that follows leaves time for a late second call to show
        // up.
        using var g = new PageGame(menu: CountingMenu.Link);
        g.Seconds(1);
        var menu = Assert.IsType<CountingMenu>(g.Control.CurGameView!.GetComponent<PageInterface>());
        Assert.Equal(1, menu.Inits);
    }

    [Theory]
    [InlineData(480, 800)]
    [InlineData(640, 1000)]
    public void MenuPlaySlidesTheMapInFromTheRightThenDisposesTheMenu(int width, int height)
    {
        using var g = new PageGame(width: width, height: height);
        // Read before the change, since the slide may move the camera only sideways and must leave
        // this height as it was.
        float camY = g.Camera.WorldPosition.Y;
        var menu = g.Menu!;
        g.Press(menu.PlayButton!);
        float asked = g.Time;

        var map = g.Map;
        Assert.NotNull(map);
        Assert.Equal(CoordinateSystem.Game_Width, map.gameObject.WorldPosition.X, 4);
        Assert.Same(menu.gameObject, g.Control.PreGameView);
        Assert.Equal(1, g.Control.GAME_BEFORE_STATE);
        Assert.Equal(2, g.Control.GAME_STATE);
        // The map exists from the moment of the tap but is not initialised until it has arrived,
        // as the check after the slide shows.
        Assert.False(map.init);

        g.Seconds(Slide / 2);
        float x = g.Camera.WorldPosition.X;
        Assert.InRange(x, 0.1f, CoordinateSystem.Game_Width - 0.01f);
        Assert.False(menu.IsDestroyed);

        float done = g.RunUntil(() => !g.Control.Sliding);
        // The end is seen only at whole frames, so one and a half frames are allowed either way.
        // If the slide never ended, RunUntil would return NaN, which falls outside the range and
        // fails here.
        Assert.InRange(done - asked, Slide - F * 1.5f, Slide + F * 1.5f);
        Assert.True(menu.IsDestroyed);
        Assert.Null(menu.Control);
        Assert.Equal(Vector3.Zero, map.gameObject.WorldPosition);
        Assert.True(map.init);
        Assert.Equal("LevelPage", map.PageName);
        Assert.Equal(new Vector3(0, camY, -10), g.Camera.WorldPosition);
    }

    [Fact]
    public void TappingPlayTwiceStartsOnePageChange()
    {
        using var g = new PageGame();
        var menu = g.Menu!;
        float since = g.Time;
        g.Press(menu.PlayButton!);
        // This tap lands while the slide is already running. It must not even make the button
        // sound, and a second change would have turned GAME_BEFORE_STATE into 2.
        g.Press(menu.PlayButton!);
        g.RunUntil(() => !g.Control.Sliding);
        Assert.Equal(1, g.SoundsSince(GameConfig.ButtonClip, since));
        Assert.Equal(2, g.Control.GAME_STATE);
        Assert.Equal(1, g.Control.GAME_BEFORE_STATE);
    }

    [Fact]
    public void BackToTheMenuSlidesItInFromTheLeft()
    {
        using var g = new PageGame();
        var map = g.ToMap();
        g.Press(map.MenuButton!);
        float asked = g.Time;

        var menu = g.Menu;
        Assert.NotNull(menu);
        // Going back mirrors going forward: the menu starts one width to the left, so the camera
        // travels the other way.
        Assert.Equal(-CoordinateSystem.Game_Width, menu.gameObject.WorldPosition.X, 4);
        Assert.Equal(2, g.Control.GAME_BEFORE_STATE);
        Assert.Equal(1, g.Control.GAME_STATE);

        float done = g.RunUntil(() => !g.Control.Sliding);
        Assert.InRange(done - asked, Slide - F * 1.5f, Slide + F * 1.5f);
        Assert.True(map.IsDestroyed);
        Assert.Equal(Vector3.Zero, menu.gameObject.WorldPosition);
        Assert.True(menu.init);
        Assert.Equal(0, g.Camera.WorldPosition.X);
    }

    /// <summary>
    /// The text that works is "menu" in lower case, so "Menu" shows that the match is
    /// case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Menu")]
    [InlineData("main")]
    [InlineData("levels")]
    public void OtherTextsChangeNothing(string text)
    {
        using var g = new PageGame();
        var map = g.ToMap();
        g.Control.BackChangePage(text);
        g.Seconds(1);
        Assert.Same(map.gameObject, g.Control.CurGameView);
        Assert.Null(g.Control.PreGameView);
        Assert.False(map.IsDestroyed);
        Assert.Equal(2, g.Control.GAME_STATE);
        Assert.Equal(1, g.Control.GAME_BEFORE_STATE);
        Assert.Equal(0, g.Camera.WorldPosition.X);
    }

    [Fact]
    public void APageChangeAskedDuringASlideIsIgnored()
    {
        using var g = new PageGame();
        g.Press(g.Menu!.PlayButton!);
        var map = g.Map!;
        g.Seconds(Slide / 2);
        // Three different ways to ask for a page, all a quarter of a second into the slide. The
        // extra second after the slide shows that they are dropped and not held back until it
        // ends.
        g.Control.BackChangePage("menu");
        g.Control.GoToPage(3);
        g.Control.LevelSelectHandle(5);
        g.RunUntil(() => !g.Control.Sliding);
        g.Seconds(1);
        Assert.Same(map.gameObject, g.Control.CurGameView);
        Assert.Equal(2, g.Control.GAME_STATE);
        Assert.Equal(1, g.Control.GAME_BEFORE_STATE);
        Assert.Equal(1, g.Control.GameConfig.TmpLevel);
        // The scene's roots are searched as well, because a play page made by mistake need not
        // have become the current view.
        Assert.DoesNotContain(g.Scene.Roots, r => r.GetComponentInChildren<MainPage>() != null);
    }

    [Fact]
    public void TheMapsHomeButtonAskedWhileTheMapSlidesInStaysLive()
    {
        using var g = new PageGame();
        g.Press(g.Menu!.PlayButton!);
        var map = g.Map!;
        // The refused call must not use up the button: after the slide and the top bar's 0.6
        // seconds, a real tap still has to lead home.
        map.BackMenuHandle();
        g.RunUntil(() => !g.Control.Sliding);
        Assert.Equal(2, g.Control.GAME_STATE);
        g.Seconds(0.6f);
        g.Press(map.MenuButton!);
        g.RunUntil(() => !g.Control.Sliding);
        Assert.Equal(1, g.Control.GAME_STATE);
        Assert.True(map.IsDestroyed);
    }

    [Fact]
    public void ChoosingLevel7SetsTheLevelBeforeThePlayPageIsMade()
    {
        // Levels 1 to 6 are saved as won, which makes level 7 the next one open to a tap.
        using var g = new PageGame(won: 6);
        var map = g.ToMap();
        g.Tap(PageGame.Icon(map, 7).gameObject);
        // Stays -1 if no play page appears within two seconds, so the level check below fails
        // instead of passing by chance.
        int levelWhenMade = -1;
        // The condition is tested before each frame, so the level is read at the first check that
        // finds the play page. Reading it after the slide would not show whether it was set in
        // time.
        g.RunUntil(() =>
        {
            if (g.Control.CurGameView?.GetComponent<MainPage>() == null) return false;
            levelWhenMade = g.Control.GameConfig.TmpLevel;
            return true;
        }, 2);
        Assert.Equal(7, levelWhenMade);
        Assert.Equal(3, g.Control.GAME_STATE);
        var page = g.Control.CurGameView!.GetComponent<MainPage>()!;
        g.RunUntil(() => !g.Control.Sliding);
        Assert.True(map.IsDestroyed);
        Assert.Equal(7, page.level);
    }
}
