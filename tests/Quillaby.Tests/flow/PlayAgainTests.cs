using Quillaby.Engine;
using Quillaby.Testing;
using static Quillaby.Tests.Windows.WindowHarness;

namespace Quillaby.Tests.Flow;

/// <summary>Retry on the loss window, Next level on the win window and Restart on the pause window: each goes
/// straight to a fresh play page of the right level (no map on the way), by pointer, keys or pad, and leaves
/// the saved progress exactly as the end of the level left it.</summary>
public class PlayAgainTests
{
    public enum By { Pointer, Keys, Pad }

    public enum From { Loss, Win, Pause }

    private static string SavedProgress(GameHarness h) =>
        string.Join("\n", h.Scene.Store.Keys.OrderBy(k => k, StringComparer.Ordinal).Select(k => k + "=" + h.Scene.Store.Raw(k)));

    /// <summary>What the goal bar still asks for, all slots together.</summary>
    private static int Goals(MainPage p) => p.Boardmission!.littleboard_Ary.Sum(s => s.Num);

    private static bool Takes(GameButton? b) => b is { IsDestroyed: false } && b.gameObject.ActiveInHierarchy && HitOn(b);

    /// <summary>Enter (or the pad's A) on what has the focus after the given arrows.</summary>
    private static void PressByKeys(GameHarness h, bool pad, params KeyCode[] arrows)
    {
        foreach (var k in arrows.Append(KeyCode.Enter))
        {
            if (pad) h.Scene.EnqueuePad(k switch { KeyCode.Left => PadButton.Left, KeyCode.Right => PadButton.Right, _ => PadButton.A });
            else h.Scene.EnqueueKey(k);
            h.Host.Frame();
        }
    }

    [Theory]
    [InlineData(From.Loss, By.Pointer, 4, 4)]
    [InlineData(From.Loss, By.Keys, 4, 4)]
    [InlineData(From.Loss, By.Pad, 4, 4)]
    [InlineData(From.Win, By.Pointer, 4, 5)]
    [InlineData(From.Win, By.Keys, 4, 5)]
    [InlineData(From.Win, By.Pad, 4, 5)]
    [InlineData(From.Pause, By.Pointer, 7, 7)]
    [InlineData(From.Pause, By.Keys, 7, 7)]
    [InlineData(From.Pause, By.Pad, 7, 7)]
    public void The_main_way_on_opens_a_fresh_board_of_the_right_level_and_keeps_the_saved_progress(From from, By by, int level, int expected)
    {
        using var h = Open(level, seed: 3);
        var old = h.Page;
        int fullMoves = old.Boardmoves!.GetNum();
        int fullGoal = Goals(old);

        // one real move first, so that a board carried over would show
        var (r, c, dr, dc) = h.LegalSwaps()[0];
        h.Swipe(r, c, dr, dc);
        Assert.True(h.RunUntilIdle());
        Assert.True(old.Score > 0);
        Assert.Equal(fullMoves - 1, old.Boardmoves.GetNum());

        GameButton button;
        var keys = Array.Empty<KeyCode>();
        if (from == From.Pause)
        {
            if (by == By.Pointer) Press(h, old.PauseObj!);
            else
            {
                // paused by its own key, so the focus ring is out and the next arrow moves it
                if (by == By.Pad) h.Scene.EnqueuePad(PadButton.Start);
                else h.Scene.EnqueueKey(KeyCode.Escape);
                h.Host.Frame();
            }
            Assert.NotNull(old.WinPauseObj);
            var pause = old.WinPauseObj!.GetComponent<WinPause>()!;
            Assert.True(h.RunUntil(() => Takes(pause.Restart), 2));
            button = pause.Restart!;
            keys = new[] { KeyCode.Left }; // from Resume, which has the focus, to Restart beside it
        }
        else
        {
            old.DecideNow(won: from == From.Win, score: 5000);
            Assert.True(h.RunUntil(() => old.EndWindos switch
            {
                WinFail f => Takes(f.Retry),
                WinClear w => Takes(w.NextLevel),
                _ => false,
            }, 30), "no result window took presses");
            button = old.EndWindos is WinFail fail ? fail.Retry! : ((WinClear)old.EndWindos!).NextLevel!;
        }
        string saved = SavedProgress(h);

        bool mapSeen = false;
        if (by == By.Pointer) Press(h, button);
        else PressByKeys(h, by == By.Pad, keys);

        Assert.True(h.RunUntil(() =>
        {
            mapSeen |= ToLevelMap(h);
            return h.Control.CurrentMainPage is { } p && p != old && !h.Control.Sliding && p.GameState == GameConfig.GamePlay;
        }, 30), "the next play page never came into play");
        Assert.False(mapSeen, "it went by the level map");
        Assert.True(old.IsDestroyed);
        Assert.True(h.UsePage());
        var page = h.Page;
        Assert.Equal(expected, page.level);
        Assert.Equal(0, page.Score);
        Assert.Equal(h.Game.GameConfig.map[expected - 1].moves, page.Boardmoves!.GetNum());
        if (expected == level)
        {
            Assert.Equal(fullMoves, page.Boardmoves.GetNum());
            Assert.Equal(fullGoal, Goals(page));
        }
        Assert.Equal(saved, SavedProgress(h));
        Assert.Empty(h.Anomalies);
    }

    [Theory]
    [InlineData(From.Loss, By.Keys)]
    [InlineData(From.Loss, By.Pad)]
    [InlineData(From.Win, By.Keys)]
    [InlineData(From.Win, By.Pad)]
    public void Esc_or_B_on_a_result_window_leads_to_the_map(From from, By by)
    {
        using var h = Open(4, seed: 3);
        var old = h.Page;
        old.DecideNow(won: from == From.Win, score: 5000);
        Assert.True(h.RunUntil(() => old.EndWindos is WinFail { Replay: var m } && Takes(m) || old.EndWindos is WinClear { Next: var n } && Takes(n), 30));
        if (by == By.Pad) h.Scene.EnqueuePad(PadButton.B);
        else h.Scene.EnqueueKey(KeyCode.Escape);
        h.Host.Frame();
        Assert.True(h.RunUntil(() => ToLevelMap(h) && !h.Control.Sliding, 5), "Esc did not lead to the map");
    }

    [Fact]
    public void After_the_last_level_the_win_window_offers_the_map_only()
    {
        int last = GameConfig.LevelCount;
        using var h = Open(last, seed: 3);
        var old = h.Page;
        old.DecideNow(won: true, score: 5000);
        Assert.True(h.RunUntil(() => old.EndWindos is WinClear w && Takes(w.NextLevel), 30));
        var win = (WinClear)old.EndWindos!;
        Assert.Equal(0, win.nextLevel);
        Assert.False(win.Next!.gameObject.ActiveInHierarchy);
        Assert.Contains("Level map", win.NextLevel!.gameObject.GetComponentInChildren<TextRenderer>()!.Text);
        Press(h, win.NextLevel);
        Assert.True(h.RunUntil(() => ToLevelMap(h) && !h.Control.Sliding, 5), "not on the map");
    }
}
