/*
 * Drives the page's pause handler and its tip windows on real boards. The pause tests put the page
 * into a given state, or catch it while tiles fall, then call PauseGameHandle and look at the
 * state, the window and the hint timer. The tip tests make swaps, let the board settle and follow
 * the hint counters in GameData, where showing a tip spends one from its counter. An open tip
 * holds the game in GamePause until CloseTipHandle is called, so a test that goes on playing must
 * close it.
 */
using Quillaby.Engine;
using Quillaby.Testing;

namespace Quillaby.Tests.Flow;

/// <summary>The pause button's gate and the lock tips raised after settled boards.</summary>
public class PauseTipTests
{
    /// <summary>
    /// Gives a fresh, settled board in play on each call; the caller owns the harness and disposes
    /// it.
    /// </summary>
    private static GameHarness Board() =>
        FlowKit.Ready(GameHarness.Board(FlowKit.Cells, FlowKit.Types, moves: 5, targets: "C0:9", chips: "20"), goals: false);

    /// <summary>
    /// An empty name means no timer is started, so those cases turn on the state alone. The first
    /// three keep the state in play and vary the timer, which shows that one running fall timer is
    /// enough to refuse.
    /// </summary>
    [Theory]
    [InlineData("Falling1", GameConfig.GamePlay, false)]
    [InlineData("Falling_real", GameConfig.GamePlay, false)]
    [InlineData("FallDownCheck", GameConfig.GamePlay, false)]
    [InlineData("", GameConfig.GameWin, false)]
    [InlineData("", GameConfig.GameLost, false)]
    [InlineData("", GameConfig.GamePlay, true)]
    public void Pause_opens_only_in_play_with_no_fall_timer_running(string timer, int state, bool opens)
    {
        using var h = Board();
        var p = h.Page;
        p.GameState = state;
        var t = timer switch
        {
            "Falling1" => p.Falling1,
            "Falling_real" => p.Falling_real,
            "FallDownCheck" => p.FallDownCheck,
            _ => null,
        };
        // A step that does nothing when it comes: only the timer's running counts.
        t?.StartIntervalOneTime("Nothing", null, new SceneObject("Idle", p.gameObject), 5f, 0);
        p.StartIdleHint();

        p.PauseGameHandle();

        // The state, the window and the hint timer must agree. A refused press leaves the state as
        // the case set it, so GameWin stays GameWin, and the timer goes on unpaused.
        Assert.Equal(opens ? GameConfig.GamePause : state, p.GameState);
        Assert.Equal(opens, p.WinPauseObj?.GetComponent<WinPause>() != null);
        Assert.Equal(opens, p.CheckMatchTimer!.Pause);
    }

    [Fact]
    public void Pressing_pause_while_tiles_fall_does_nothing()
    {
        using var h = Board();
        var p = h.Page;
        FlowKit.Play(h);
        // Waits for a fall that the game started itself, unlike the idle timers put in by hand in
        // the theory above.
        Assert.True(FlowKit.Until(h, () => MainPage.Running(p.Falling_real) || MainPage.Running(p.FallDownCheck), 2));

        p.PauseGameHandle();
        Assert.Equal(GameConfig.GamePlay, p.GameState);
        Assert.Null(p.WinPauseObj);

        // The same press on the same board works once it is idle, so the refusal came from the
        // fall and not from the set-up.
        Assert.True(h.RunUntilIdle());
        p.PauseGameHandle();
        Assert.Equal(GameConfig.GamePause, p.GameState);
        Assert.NotNull(p.WinPauseObj);
    }

    [Fact]
    public void On_a_level_with_both_lock_kinds_tip_2_is_used_up_before_tip_3_shows()
    {
        using var h = GameHarness.Level(37, tips: true);
        var p = h.Page;
        // The test needs both lock kinds on this level; if the level changed, it would fail here
        // and not with a puzzling list of counts.
        Assert.True(p.lockOneHint && p.lockTwoHint);
        var probe = FlowProbe.On(h);
        var counts = new List<(int two, int three)>();
        void Watch()
        {
            // Keeps a pair only when it differs from the last, so the list shows the order in
            // which the two counters were spent.
            var c = (h.Game.GameData.HintAt(2), h.Game.GameData.HintAt(3));
            if (counts.Count == 0 || counts[^1] != c) counts.Add(c);
        }
        // Records the untouched pair (2, 2) before the first move; the loop condition reads the
        // last entry, so the list must not be empty.
        Watch();

        // Stops when both counters are spent. Eight moves is only a ceiling against an endless
        // loop, since not every swap need raise a tip.
        for (int move = 0; move < 8 && counts[^1] != (0, 0); move++)
        {
            Assert.True(h.RunUntilIdle());
            var (r, c, dr, dc) = h.LegalSwaps()[0];
            h.Swipe(r, c, dr, dc);
            Assert.True(FlowKit.Until(h, () =>
            {
                // A tip on screen waits for its close button.
                if (p.TipObj != null) p.CloseTipHandle();
                return h.IsIdle() && p.GameState == GameConfig.GamePlay;
            }, 30, Watch));
            // Runs a little further and looks again, so a counter that drops just after the board
            // goes idle is not missed.
            h.Step(0.1f);
            Watch();
        }

        // The pairs fall as (2, 2), (1, 2), (0, 2), (0, 1), (0, 0): tip 3 keeps both its showings
        // until tip 2 has none. The probe's 2, 2, 3, 3 says the same of the tips shown.
        Assert.Equal(new[] { (2, 2), (1, 2), (0, 2), (0, 1), (0, 0) }, counts);
        Assert.Equal(new[] { 2, 2, 3, 3 }, probe.Tips);
        // Each tip paused play only while it was up.
        Assert.Equal(GameConfig.GamePlay, p.GameState);
        Assert.Equal(-1, p.Start_Hint);
    }

    [Fact]
    public void The_first_special_tile_made_is_explained_once_pointing_at_it_after_the_board_settles()
    {
        // swapping (1, 2) up into (0, 2) makes four type-1 tiles across row 0
        using var h = FlowKit.Ready(GameHarness.Board(FlowKit.Cells, new[] { "112134", "341567", "456782", "567823", "678234" },
            moves: 9, targets: "C0:99", chips: "20"), goals: false);
        var p = h.Page;
        Quillaby.Art.Prefabs.AttachTips(p, p.gameObject);
        // Gives the 15 counters two showings each, so the checks at the end can tell which one was
        // spent.
        h.Game.GameData.HintArr = Enumerable.Repeat(2, 15).ToList();
        h.Swipe(1, 2, -1, 0);
        var special = new List<Candy>();
        // Goes frame by frame for at most 300 frames, five seconds, and stops on the frame the tip
        // appears, so the state can be checked on the frames before it.
        for (int k = 0; k < 60 * 5 && p.TipObj == null; k++)
        {
            h.Host.Frame();
            if (p.TipObj == null)
                Assert.True(p.GameState == GameConfig.GamePlay, "no tip may come before the board is back in play");
        }
        Assert.NotNull(p.TipObj);
        // Single also proves that the swap made just one special tile, so the tip and its arrow
        // can refer to no other.
        var made = Assert.Single(p.TileHash.Values, c => c.bonus != GameConfig.NoneBouns);
        int tip = MainPage.SpecialTips[made.bonus];
        Assert.Contains(tip, new[] { 8, 12 });
        // Start_Hint holds the number of the tip on screen; the test above finds it back at -1
        // once the tips are closed.
        Assert.Equal(tip, p.Start_Hint);
        Assert.Equal(GameConfig.GamePause, p.GameState);
        // named in words: a row or a column blast, as the tile shows
        var words = string.Join(" ", Quillaby.Art.Prefabs.TipTexts[tip]);
        Assert.Contains(made.bonus == GameConfig.RowBomb ? "row" : "column", words);
        // shown once: its counter is spent, the others are left alone
        Assert.Equal(0, h.Game.GameData.HintAt(tip));
        Assert.All(Enumerable.Range(0, 15).Where(k => k != tip), k => Assert.Equal(2, h.Game.GameData.HintAt(k)));
        // the tip's arrow points at the new tile
        var arrow = p.TipObj!.GetComponent<TipWIndowsScript>()!.Arrow_Obj!;
        // The limit is in world units, where 1 unit is 100 design pixels, so the arrow may stand
        // up to 60 pixels from the tile's centre.
        Assert.True(System.Numerics.Vector3.Distance(arrow.WorldPosition, made.gameObject.WorldPosition) < 0.6f);
        p.CloseTipHandle();
        Assert.Equal(GameConfig.GamePlay, p.GameState);
    }
}
