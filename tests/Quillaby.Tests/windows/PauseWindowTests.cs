/*
 * Drives the pause window and the settings window in a headless game, covering what a pause
 * blocks, when it is refused and what the buttons change. Paused opens a level, pauses it and
 * steps past the window's entrance; tests of the entrance or of a refused pause call Open
 * themselves. Clicks go through the scene's pointer by way of Press, and results are read from the
 * page, the scene control, the game data and the sound list.
 */
using Quillaby.Engine;
using Quillaby.Testing;
using static Quillaby.Tests.Windows.WindowHarness;

namespace Quillaby.Tests.Windows;

public class PauseWindowTests
{
    /// <summary>
    /// Gives null while no pause window is open, so a refused or finished pause can be told from an
    /// open one.
    /// </summary>
    private static WinPause? PauseWindow(GameHarness h) => h.Page.WinPauseObj?.GetComponent<WinPause>();

    /// <summary>
    /// The 0.6 s step outlasts the entrance, during which the buttons are off, so callers can press
    /// at once. The harness passes to the caller, who disposes it.
    /// </summary>
    private static (GameHarness H, WinPause Win) Paused(int level = 2)
    {
        var h = Open(level);
        h.Page.PauseGameHandle();
        var win = PauseWindow(h);
        Assert.NotNull(win);
        h.Step(0.6f);
        return (h, win!);
    }

    [Fact]
    public void Pausing_opens_one_window_pauses_the_idle_hint_and_blocks_the_board()
    {
        var (h, win) = Paused();
        using var _h = h;
        var p = h.Page;
        Assert.Equal(GameConfig.GamePause, p.GameState);
        Assert.True(p.CheckMatchTimer!.Pause);
        // Pausing twice must keep the same window component and add no second child.
        p.PauseGameHandle();
        Assert.Same(win, PauseWindow(h));
        Assert.Single(p.gameObject.Children, c => c.Name == "WinPause");
        // the backdrop takes the pointer: nothing on the board can be pressed under the window
        var hit = h.Scene.HitTest(CellWorld(h, p.tile_row - 1, 0));
        Assert.Equal("Shade", hit?.Name);
        Assert.Same(win.gameObject, hit!.Parent);
    }

    /// <summary>
    /// The first three rows stay in GamePlay and run one falling timer each, so only the timer can
    /// cause the refusal; the last two run no timer, so only the state can.
    /// </summary>
    [Theory]
    [InlineData("Falling1", GameConfig.GamePlay)]
    [InlineData("FallDownCheck", GameConfig.GamePlay)]
    [InlineData("Falling_real", GameConfig.GamePlay)]
    [InlineData(null, GameConfig.GameWin)]
    [InlineData(null, GameConfig.GameLost)]
    public void Pause_is_refused_while_tiles_fall_or_outside_play(string? timer, int state)
    {
        using var h = Open(2);
        var p = h.Page;
        p.GameState = state;
        var t = timer switch { "Falling1" => p.Falling1, "FallDownCheck" => p.FallDownCheck, "Falling_real" => p.Falling_real, _ => null };
        t?.StartIntervalOneTime("NoSuchStep", null, p.gameObject, 30, 0);
        p.PauseGameHandle();
        h.Step(0.1f);
        Assert.Null(p.WinPauseObj);
        Assert.Equal(state, p.GameState);
        Assert.DoesNotContain(p.gameObject.Children, c => c.Name == "WinPause");
    }

    [Fact]
    public void Resume_plays_on_after_the_shrink_and_a_second_button_during_it_changes_nothing()
    {
        var (h, win) = Paused();
        using var _h = h;
        var p = h.Page;
        float pressed = h.Time;
        Press(h, win.Resume!);
        // The first press took just two frames, so the window is still open here and Menu is
        // really pressed during the shrink.
        Press(h, win.Menu!); // while it shrinks
        Assert.Equal(GameConfig.GamePause, p.GameState);
        h.Step(0.5f);
        Assert.True(win.gameObject.IsDestroyed);
        Assert.Null(p.WinPauseObj);
        Assert.Equal(GameConfig.GamePlay, p.GameState);
        Assert.False(p.CheckMatchTimer!.Pause);
        Assert.False(ToLevelMap(h));
        Assert.NotNull(p.GameField);
        // Both presses click, though only the first one decides where the game goes.
        Assert.Equal(2, SoundTimes(h, GameConfig.ButtonClip, pressed).Count);
        // and the page can be paused again
        p.PauseGameHandle();
        Assert.NotNull(PauseWindow(h));
    }

    [Fact]
    public void Menu_clears_the_board_and_returns_to_the_map()
    {
        var (h, win) = Paused();
        using var _h = h;
        Press(h, win.Menu!);
        h.Step(0.5f);
        Assert.Null(h.Page.WinPauseObj);
        // Resume keeps the game field; Menu must leave none behind.
        Assert.Null(h.Page.GameField);
        Assert.True(ToLevelMap(h));
    }

    [Fact]
    public void Its_buttons_ignore_presses_until_the_window_has_grown()
    {
        using var h = Open(2);
        h.Page.PauseGameHandle();
        var win = PauseWindow(h)!;
        Assert.False(HitOn(win.Resume!));
        Assert.False(HitOn(win.Menu!));
        h.Step(0.45f);
        Assert.True(HitOn(win.Resume!));
        Assert.True(HitOn(win.Menu!));
    }

    [Theory]
    [InlineData("Music")]
    [InlineData("Sound")]
    public void A_switch_flips_its_flag_check_mark_and_player_and_the_settings_window_agrees(string which)
    {
        var (h, win) = Paused();
        using var _h = h;
        bool music = which == "Music";
        float pressed = h.Time;
        Press(h, music ? win.MusicSelect! : win.SoundSelect!);
        // Kept in a variable so that the last assertion checks the same player after the other
        // window has switched it.
        SoundBase player = music ? h.Control.Music! : h.Control.Sound!;
        Assert.False(music ? h.Game.GameData.music : h.Game.GameData.sound);
        Assert.True(music ? h.Game.GameData.sound : h.Game.GameData.music);
        Assert.False((music ? win.MusicOk! : win.SoundOk!).ActiveSelf);
        Assert.True((music ? win.SoundOk! : win.MusicOk!).ActiveSelf);
        Assert.True(player.IsMuted);
        Assert.Single(SoundTimes(h, GameConfig.ButtonClip, pressed));
        // The log must name this handler for the Music row and must lack it for the Sound row.
        Assert.Equal(music, h.Log.Contains("MusicSelectHandle"));

        // the menu's settings window shows the same flags
        var menu = new SceneObject("MenuPage").AddComponent<MenuProbe>();
        // Sharing the control lets the settings window act on the player the pause window muted.
        menu.Control = h.Control;
        var set = Quillaby.Art.Prefabs.SetWin.Instantiate<winSet>(null);
        set.Game = menu;
        set.init();
        h.Host.Frame();
        Assert.False((music ? set.MusicOk! : set.SoundOk!).ActiveSelf);
        Assert.True((music ? set.SoundOk! : set.MusicOk!).ActiveSelf);

        // and switching back there turns it on again
        if (music) set.MusicSelectHandle(); else set.SoundSelectHandle();
        Assert.True(music ? h.Game.GameData.music : h.Game.GameData.sound);
        Assert.True((music ? set.MusicOk! : set.SoundOk!).ActiveSelf);
        Assert.False(player.IsMuted);
    }

    [Fact]
    public void The_settings_window_closes_through_its_page_after_the_shrink()
    {
        using var h = GameHarness.Level(1);
        var menu = new SceneObject("MenuPage").AddComponent<MenuProbe>();
        var set = Quillaby.Art.Prefabs.SetWin.Instantiate<winSet>(null);
        set.Game = menu;
        // CloseSetWinHandle disposes whatever Open holds, so without this the close would be
        // counted but the window would stay.
        menu.Open = set;
        set.init();
        Assert.False(HitOn(set.Close!));
        h.Step(0.45f);
        Assert.True(HitOn(set.Close!));
        Press(h, set.Close!);
        h.Step(0.2f);
        // The page is told only after the shrink: not yet at 0.2 s, and exactly once by 0.5 s.
        Assert.Equal(0, menu.Closed);
        h.Step(0.3f);
        Assert.Equal(1, menu.Closed);
        Assert.True(set.gameObject.IsDestroyed);
    }
}
