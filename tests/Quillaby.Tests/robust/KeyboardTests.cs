/*
 * Plays the board by keyboard on a headless harness and checks what the page shows and does. Most
 * tests queue keys through Keys, which runs a frame after each one, then read the cursor,
 * selection, game state or sound switches from the page and game data. Some compare keys with taps
 * on an equal board, and others let a KeyboardPlayer choose the keys. Windows need time to open
 * and close, so those tests step the clock between keys.
 */
using Quillaby.Cli;
using Quillaby.Engine;
using Quillaby.Testing;
using Quillaby.Tests.Board;
using static Quillaby.Tests.Board.SwapFallKit;

namespace Quillaby.Tests.Robust;

/// <summary>Keyboard play on the headless host: the cursor, swaps by Space or Enter, Esc, M.</summary>
public class KeyboardTests
{
    /// <summary>
    /// Runs one frame after each key, so a key has been handled before the next is queued and the
    /// caller can check its effect at once.
    /// </summary>
    private static void Keys(GameHarness h, params KeyCode[] keys)
    {
        foreach (var k in keys)
        {
            h.Scene.EnqueueKey(k);
            h.Host.Frame();
        }
    }

    /// <summary>
    /// Names must match KeyCode members exactly; an unknown one throws and fails the test.
    /// </summary>
    private static KeyCode[] Parse(string keys) =>
        keys.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<KeyCode>).ToArray();

    /// <summary>A 5 x 5 board with no cell in its middle.</summary>
    private static GameHarness Holed() => GameHarness.Board(
        new[] { "a a a a a", "a a a a a", "a a 0 a a", "a a a a a", "a a a a a" }, Latin);

    /// <summary>
    /// The gap at (2, 2) is the middle itself, so the cursor first appears at (1, 2). "Up Right
    /// Right Down Down" then runs (1, 2), (1, 3), (1, 4), (2, 4), (3, 4): the first key shows the
    /// cursor without moving it.
    /// </summary>
    [Theory]
    [InlineData("Right", 1, 2)]                 // the first arrow only shows the cursor, on the cell nearest the middle
    [InlineData("Down", 1, 2)]
    [InlineData("Right Down", 3, 2)]            // over the gap
    [InlineData("Right Down Up", 1, 2)]
    [InlineData("Right Up Up Up", 0, 2)]        // and no further than the edge
    [InlineData("Right Left Left Left", 1, 0)]
    [InlineData("Up Right Right Down Down", 3, 4)]
    public void Arrows_move_the_cursor_over_the_cells_of_the_board(string keys, int row, int col)
    {
        using var h = Holed();

        Keys(h, Parse(keys));

        var p = h.Page;
        Assert.True(p.CursorShown);
        Assert.Equal((row, col), (p.CursorRow, p.CursorCol));
        var frame = p.CursorObj!;
        Near(Centre(p, row, col), frame.WorldPosition);
        h.Host.Frame();
        Assert.All(frame.Children, b => Assert.True(b.GetComponent<SpriteRenderer>()!.enabled));
    }

    [Theory]
    [InlineData(KeyCode.Space, 0, 1)]
    [InlineData(KeyCode.Enter, 1, 0)]
    public void Space_or_Enter_selects_and_swaps_as_two_taps_do(KeyCode press, int di, int dj)
    {
        // Two equal boards get the same swap, one by taps and one by keys, so the tapped board
        // gives the expected result.
        using var tapped = Holed();
        using var keyed = Holed();
        var tapProbe = SwapFallProbe.On(tapped);
        var keyProbe = SwapFallProbe.On(keyed);

        tapped.Tap(1, 1);
        tapped.Tap(1 + di, 1 + dj);
        // the cursor starts at (1, 2): one step left is (1, 1)
        Keys(keyed, KeyCode.Left, KeyCode.Left, press);
        // The first press only selects the tile; the swap waits for the press on its neighbour.
        Assert.True(keyed.Page.GetCandy(1, 1)!.Select);
        Keys(keyed, di == 1 ? KeyCode.Down : KeyCode.Right, press);
        tapped.Step(1);
        keyed.Step(1);

        // Assert.Single also proves that each way of playing made one swap and no more.
        var (tapName, tapBefore, _) = Assert.Single(tapProbe.Swaps);
        var (keyName, keyBefore, _) = Assert.Single(keyProbe.Swaps);
        Assert.Equal((tapName, tapBefore), (keyName, keyBefore));
        Assert.Equal(Count(tapped, GameConfig.CPressSound), Count(keyed, GameConfig.CPressSound));
        Assert.True(keyed.RunUntilIdle());
        Assert.Equal(tapped.TypeGrid(), keyed.TypeGrid());
    }

    [Fact]
    public void A_keyboard_swap_that_makes_a_run_spends_a_move()
    {
        using var h = GameHarness.Level(1, seed: 5);
        var p = h.Page;
        Assert.NotEmpty(h.LegalSwaps());
        int moves = p.Boardmoves!.MoveNums;
        var player = new KeyboardPlayer();

        // the keyboard's own player makes its first swap
        for (int k = 0; k < 200 && p.Boardmoves.MoveNums == moves; k++)
        {
            // Next may give null, when there is no key to press; time still moves on.
            if (player.Next(h.Scene) is { } key) h.Scene.EnqueueKey(key);
            h.Step(0.1f);
        }

        Assert.Equal(moves - 1, p.Boardmoves.MoveNums);
        Assert.True(h.RunUntilIdle());
        Assert.True(p.Score > 0);
    }

    [Fact]
    public void A_whole_level_is_played_with_keys_alone()
    {
        using var h = GameHarness.Level(1, seed: 3);
        var p = h.Page;
        var player = new KeyboardPlayer();
        int keys = 0;

        // Counts frames, six per pass, up to 36000. The level may switch between GamePlay and
        // GameUnPlay while it runs; any other state ends the loop.
        for (int k = 0; k < 60 * 60 * 10 && p.GameState is GameConfig.GamePlay or GameConfig.GameUnPlay; k += 6)
        {
            if (player.Next(h.Scene) is { } key) { h.Scene.EnqueueKey(key); keys++; }
            h.Host.RunFrames(6);
        }
        // The state changes before the result window is up, so time is left for it to appear.
        h.Step(30);

        Assert.Contains(p.GameState, new[] { GameConfig.GameWin, GameConfig.GameLost });
        Assert.NotNull(p.EndWindos);
        Assert.True(keys > p.Boardmoves!.MoveNums, $"{keys} keys");
        Assert.True(p.Score > 0);
    }

    [Fact]
    public void Esc_pauses_and_Esc_or_Enter_on_the_open_window_plays_on()
    {
        using var h = GameHarness.Level(2, seed: 4);
        var p = h.Page;

        Keys(h, KeyCode.Escape);
        Assert.Equal(GameConfig.GamePause, p.GameState);
        Assert.NotNull(p.WinPauseObj);
        Keys(h, KeyCode.Escape);                 // still growing in: its buttons take nothing yet
        Assert.Equal(GameConfig.GamePause, p.GameState);
        // After this second the window has grown in and takes keys, so the same kind of press that
        // was ignored above now works.
        h.Step(1);
        Keys(h, KeyCode.Enter);
        h.Step(1);

        Assert.Equal(GameConfig.GamePlay, p.GameState);
        Assert.Null(p.WinPauseObj);
        // The second round closes the window with Esc, where the first used Enter.
        Keys(h, KeyCode.Escape);
        h.Step(1);
        Keys(h, KeyCode.Escape);
        h.Step(1);
        Assert.Equal(GameConfig.GamePlay, p.GameState);
    }

    [Theory]
    [InlineData(KeyCode.Enter)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Escape)]
    public void A_key_closes_the_tip_and_play_goes_on(KeyCode key)
    {
        using var h = GameHarness.Level(1, seed: 2, tips: true);
        var p = h.Page;
        // Waits up to 600 frames for the tip, and half a second more before the key is pressed.
        for (int k = 0; k < 600 && p.TipObj == null; k++) h.Host.Frame();
        Assert.NotNull(p.TipObj);
        Assert.Equal(GameConfig.GamePause, p.GameState);
        h.Step(0.5f);

        Keys(h, key);
        h.Step(1);

        Assert.Null(p.TipObj);
        Assert.Equal(GameConfig.GamePlay, p.GameState);
    }

    [Fact]
    public void Esc_first_takes_a_selection_back()
    {
        using var h = Holed();
        var p = h.Page;
        Keys(h, KeyCode.Right, KeyCode.Space);
        // Blink is -1 while nothing is selected. Right only showed the cursor at (1, 2), so Space
        // selected the tile there.
        Assert.NotEqual(-1, p.Blink);

        Keys(h, KeyCode.Escape);

        Assert.Equal(-1, p.Blink);
        Assert.False(p.GetCandy(1, 2)!.Select);
        // Esc was used up by the selection, so the pause window must not open as well.
        Assert.Equal(GameConfig.GamePlay, p.GameState);
    }

    /// <summary>
    /// If either switch is on, M turns both off; only when both are off does it turn both on. Music
    /// on with sound off therefore ends with both off, not swapped.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void M_turns_music_and_sound_off_together_or_back_on(bool music, bool sound, bool after)
    {
        using var h = Holed();
        h.Game.GameData.music = music;
        h.Game.GameData.sound = sound;

        Keys(h, KeyCode.M);

        Assert.Equal((after, after), (h.Game.GameData.music, h.Game.GameData.sound));
        // The switches and the players' mute flags are opposites and must change together.
        Assert.Equal(!after, h.Control.Music!.IsMuted);
        Assert.Equal(!after, h.Control.Sound!.IsMuted);
    }

    [Fact]
    public void A_game_started_muted_shows_its_switches_off_and_M_brings_sound_back()
    {
        using var h = Holed();
        QuillabyApp.StartMuted(h.Control);
        Assert.Equal((false, false), (h.Game.GameData.music, h.Game.GameData.sound));
        Assert.True(h.Control.Sound!.IsMuted);
        Assert.True(h.Control.Music!.IsMuted);

        Keys(h, KeyCode.M);

        Assert.Equal((true, true), (h.Game.GameData.music, h.Game.GameData.sound));
        Assert.False(h.Control.Sound.IsMuted);
        Assert.False(h.Control.Music.IsMuted);
    }

    [Fact]
    public void Using_the_pointer_puts_the_cursor_away_until_the_next_arrow()
    {
        using var h = Holed();
        var p = h.Page;
        // The first Right shows the cursor at (1, 2) and the second moves it to (1, 3).
        Keys(h, KeyCode.Right, KeyCode.Right);

        h.Tap(4, 4);
        h.Host.Frame();

        Assert.False(p.CursorShown);
        // The cursor object stays; only the renderers of its children are switched off.
        Assert.All(p.CursorObj!.Children, b => Assert.False(b.GetComponent<SpriteRenderer>()!.enabled));
        Keys(h, KeyCode.Down);
        Assert.True(p.CursorShown);
        // Down brings the cursor back where it was, at (1, 3), and does not move it or take the
        // tapped cell (4, 4).
        Assert.Equal((1, 3), (p.CursorRow, p.CursorCol));
    }
}
