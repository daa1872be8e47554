/*
 * Plays small boards to their end and checks what follows in order: the win or loss state, the
 * bonus-time fires, the fade-out and the result window. The whole-level tests build a board with a
 * given number of moves, call FlowKit.Play, which spends one of them, and let FlowKit.Until run
 * the game until a condition holds or its limit runs out. Counted sound clips and the page's own
 * flags serve as evidence. Other tests set the page up by hand and call FindGreatestBonus,
 * FireBonus, CheckGame or CheckGameEnd directly.
 */
using System.Globalization;

namespace Quillaby.Tests.Flow;

/// <summary>How a level ends: the win with bonus time, the loss, and the fade-out to the result window.</summary>
public class LevelEndTests
{
    /// <summary>
    /// The counts start one below the given moves, because the winning play costs one. With 16
    /// moves, 15 go as 15-13-11-9 in three fires of two, then 9 down to 0 in nine fires of one, so
    /// 12 fires in all. With 12, 11-9 is one fire and nine singles follow, so 10.
    /// </summary>
    [Theory]
    // The last move meets the last target: a win, and bonus time has no move to spend.
    [InlineData(1, "0", 0)]
    // Two moves per fire while 11 or more are left, then one.
    [InlineData(16, "15 13 11 9 8 7 6 5 4 3 2 1 0", 12)]
    [InlineData(12, "11 9 8 7 6 5 4 3 2 1 0", 10)]
    public void A_won_level_turns_its_left_moves_into_blasts_then_shows_the_win_window(int moves, string counts, int fires)
    {
        using var h = FlowKit.Board(moves);
        var p = h.Page;
        var probe = FlowProbe.On(h);
        var seen = new List<int>();
        // Stays null until the fade-out is first seen, so the later comparison with 0 also fails
        // if the fade never came.
        int? specialsAtFade = null;
        void Watch()
        {
            int n = p.Boardmoves!.MoveNums;
            // Records a move count only when it differs from the last one, so a count that stands
            // for many frames appears once and the list reads as the sequence of fires.
            if (p.GameState == GameConfig.GameWin && (seen.Count == 0 || seen[^1] != n)) seen.Add(n);
            // Taken only on the first sighting of the fade, since the tiles are removed later and
            // a late count would be zero whatever bonus time had left behind.
            if (p.Disapear_bool && specialsAtFade == null)
                specialsAtFade = p.TileHash.Values.Count(c => c.bonus != GameConfig.NoneBouns);
        }

        FlowKit.Play(h);
        Assert.True(FlowKit.Until(h, () => FlowKit.Ended(p), 120, Watch));

        Assert.Equal(GameConfig.GameWin, p.GameState);
        Assert.Equal(counts, string.Join(' ', seen.Select(n => n.ToString(CultureInfo.InvariantCulture))));
        Assert.Equal(fires, FlowKit.Count(h, GameConfig.BounsFlyClip));
        Assert.Equal(fires, probe.FireBonuses.Count);
        Assert.All(probe.FireBonuses, b => Assert.Contains(b, new[] { GameConfig.RowBomb, GameConfig.ColBomb }));
        Assert.Equal(1, FlowKit.Count(h, GameConfig.ClearClip));
        Assert.Equal(0, FlowKit.Count(h, GameConfig.FailClip));
        // Every blast was blown before the fade-out, and the fade-out cleared the board.
        Assert.True(p.CheckLeftMoves);
        Assert.Equal(0, specialsAtFade);
        Assert.Empty(p.TileHash);
        Assert.IsType<WinClear>(p.EndWindos);
    }

    [Fact]
    public void Without_a_banner_or_fires_to_show_bonus_time_still_runs_to_the_win_window()
    {
        using var h = FlowKit.Board(16);
        var p = h.Page;
        // With both links null there is no banner or fire to show, so the steps of bonus time must
        // not depend on those objects for their progress. The expected 12 fires are the same as
        // for 16 moves with the links in place.
        p.BounsTime_link = null;
        p.BonusFire_link = null;

        FlowKit.Play(h);
        Assert.True(FlowKit.Until(h, () => FlowKit.Ended(p), 120));

        Assert.Equal(12, FlowKit.Count(h, GameConfig.BounsFlyClip));
        Assert.Equal(0, p.Boardmoves!.MoveNums);
        Assert.True(p.CheckLeftMoves);
        Assert.IsType<WinClear>(p.EndWindos);
    }

    [Fact]
    public void Bonus_time_blows_the_greatest_kind_first_a_colour_blast_before_a_bomb()
    {
        // The single move is spent by the play itself, so no fires add specials of their own and
        // the two tiles placed here are what bonus time has to blow.
        using var h = FlowKit.Board(1);
        var p = h.Page;
        // The bomb comes first in row order, the colour blast last.
        p.GetCandy(2, 0)!.SetBonus(GameConfig.Bomb);
        p.GetCandy(4, 5)!.SetBonus(GameConfig.LightBomb);

        FlowKit.Play(h);
        Assert.True(FlowKit.Until(h, () => FlowKit.Ended(p), 60));

        // The first time each clip sounded stands for the moment of its blast, so the order is
        // read from the sound log and not from the tiles, which are gone by then.
        float colour = FlowKit.FirstTime(h, GameConfig.LightClip), bomb = FlowKit.FirstTime(h, GameConfig.BombClip);
        Assert.True(colour < bomb, $"colour blast at {colour}, bomb at {bomb}");
        Assert.IsType<WinClear>(p.EndWindos);
    }

    /// <summary>
    /// Each string holds triples of row, column and kind letter. The expected id is row times ten
    /// plus column, so 4 5 gives 45 and 0 3 gives 3. In the second case the later tile in row order
    /// is placed first, which shows that the order of placing does not decide.
    /// </summary>
    [Theory]
    [InlineData("0 0 B 4 5 L", 45)]   // the greatest kind, wherever it stands
    [InlineData("1 1 R 0 3 R", 3)]    // equals: the first in row order
    [InlineData("2 2 H 0 0 L", 22)]   // the hole blast above all
    [InlineData("3 4 C 3 1 R", 34)]   // a column blast over a row blast, though later in row order
    public void The_next_tile_to_blow_is_the_greatest_kind_first_in_row_order_among_equals(string placed, int expectedId)
    {
        using var h = FlowKit.Board(5);
        var p = h.Page;
        var f = placed.Split(' ');
        // H has no arm of its own: a letter other than B, R, C or L falls through to the hole
        // blast, so a mistyped letter in a new case would not fail here.
        int Kind(string k) => k switch
        {
            "B" => GameConfig.Bomb, "R" => GameConfig.RowBomb, "C" => GameConfig.ColBomb,
            "L" => GameConfig.LightBomb, _ => GameConfig.HoleBomb,
        };
        for (int k = 0; k < f.Length; k += 3)
            p.GetCandy(int.Parse(f[k], CultureInfo.InvariantCulture), int.Parse(f[k + 1], CultureInfo.InvariantCulture))!.SetBonus(Kind(f[k + 2]));

        // The position comes back through the out parameters and the tile as the result; both are
        // checked, since they must name the same cell.
        var best = p.FindGreatestBonus(out int row, out int col);

        Assert.Equal(expectedId, MainPage.getIJId(row, col));
        Assert.Same(p.GetCandy(row, col), best);
    }

    [Fact]
    public void A_fire_gives_a_row_blast_for_six_draws_in_ten_and_a_column_blast_otherwise()
    {
        // Feeds in the ten possible draws 0 to 9 instead of random ones, so the six-to-four split
        // is exact. The checks on 5 and 6 then pin the border: 5 still gives a row blast and 6 is
        // the first column blast.
        var kinds = Enumerable.Range(0, 10).Select(MainPage.FireBonus).ToList();
        Assert.Equal(6, kinds.Count(k => k == GameConfig.RowBomb));
        Assert.Equal(4, kinds.Count(k => k == GameConfig.ColBomb));
        Assert.Equal(GameConfig.RowBomb, MainPage.FireBonus(5));
        Assert.Equal(GameConfig.ColBomb, MainPage.FireBonus(6));
    }

    [Fact]
    public void A_lost_level_plays_the_fail_sound_a_second_after_the_last_settled_board_then_fades_to_the_loss_window()
    {
        // One move and a target that the play does not meet, so the level is lost as soon as the
        // board settles.
        using var h = FlowKit.Board(1, targets: "C0:4");
        var p = h.Page;
        FlowKit.Play(h);
        Assert.True(FlowKit.Until(h, () => p.GameState == GameConfig.GameLost, 10));
        // The time is taken when the state turns to lost, with no fail sound yet; the delay below
        // is measured from here.
        float settled = h.Time;
        Assert.Equal(0, FlowKit.Count(h, GameConfig.FailClip));

        Assert.True(FlowKit.Until(h, () => FlowKit.Count(h, GameConfig.FailClip) > 0, 3));
        // A wait can only end on a frame, so the sound may come up to one frame, 1/60 s, after the
        // full second. The extra thousandth on both sides absorbs float rounding.
        Assert.InRange(FlowKit.FirstTime(h, GameConfig.FailClip) - settled, 1.0f - 1e-3f, 1.0f + 1 / 60f + 1e-3f);
        // At the moment of the sound the fade has been flagged but the tiles are still there; they
        // are gone only once the result window is up.
        Assert.True(p.Disapear_bool);
        Assert.NotEmpty(p.TileHash);

        Assert.True(FlowKit.Until(h, () => FlowKit.Ended(p), 10));
        Assert.IsType<WinFail>(p.EndWindos);
        Assert.Empty(p.TileHash);
        Assert.Equal(0, FlowKit.Count(h, GameConfig.ClearClip));
        Assert.Equal(0, FlowKit.Count(h, GameConfig.BounsFlyClip));
    }

    [Fact]
    public void CheckGame_after_the_end_has_begun_and_before_the_banner_has_gone_does_nothing()
    {
        using var h = FlowKit.Board(16);
        var p = h.Page;
        FlowKit.Play(h);
        // Stops in the gap between the end being noted and bonus time starting: checkEndBool is
        // set, the banner is up and CheckBoardType is still 0.
        Assert.True(FlowKit.Until(h, () => p.checkEndBool, 10));
        Assert.NotNull(p.BounsTime);
        Assert.Equal(0, p.CheckBoardType);

        // Set to false by hand so that a CheckGame which handed control back to the player would
        // be noticed. The grid and the sound count are kept for the same kind of comparison.
        p.SelectAble = false;
        var grid = h.TypeGrid();
        int sounds = h.Sounds.Count;
        p.CheckGame();
        h.Host.Frame();

        // 16 moves less the one played. A fire started too early would have taken this to 13.
        Assert.Equal(15, p.Boardmoves!.MoveNums);
        Assert.False(p.SelectAble);
        Assert.Null(p.BonusFire);
        Assert.Equal(grid, h.TypeGrid());
        Assert.Equal(sounds, h.Sounds.Count);
        Assert.False(MainPage.Running(p.CheckEndTimer) || MainPage.Running(p.CheckMatchTimer));
        Assert.Equal(GameConfig.GameWin, p.GameState);

        // Once the banner has gone, bonus time takes over.
        Assert.True(FlowKit.Until(h, () => p.Boardmoves.MoveNums == 13, 3));
        Assert.Equal(1, p.CheckBoardType);
        Assert.Null(p.BounsTime);
    }

    /// <summary>
    /// The ways a settled board can lack a verdict: no mission bar, a bar with no slots to fill, or
    /// a paused game.
    /// </summary>
    public enum Undecided { NoBar, BarWithoutSlots, Paused }

    [Theory]
    [InlineData(Undecided.NoBar)]
    [InlineData(Undecided.BarWithoutSlots)]
    [InlineData(Undecided.Paused)]
    public void A_settled_board_ends_nothing_while_the_level_is_undecided(Undecided how)
    {
        using var h = FlowKit.Ready(Testing.GameHarness.Board(FlowKit.Cells, FlowKit.Types, moves: 5, targets: "C0:3", chips: "20"), goals: false);
        var p = h.Page;
        switch (how)
        {
            case Undecided.NoBar:
                p.Boardmission = null;
                break;
            case Undecided.BarWithoutSlots:
                // The board was made without goals, so the bar may be missing and is attached
                // first; reInit(0) then leaves it with no slots.
                if (p.Boardmission == null) Quillaby.Art.Prefabs.AttachHud(p, p.gameObject);
                p.Boardmission!.reInit(0);
                break;
            case Undecided.Paused:
                // The board would be decided: no move is left.
                p.Boardmoves!.MoveNums = 0;
                p.Pause();
                break;
        }
        // Read after the set-up and not before, because pausing changes the state itself.
        int state = p.GameState;

        p.CheckGame();
        Assert.False(MainPage.Running(p.CheckEndTimer));
        // Even a stray end call leaves an undecided level open.
        p.CheckGameEnd();
        // Longer than the one-second wait before the fail sound, so an end that had been set going
        // would show up in the checks below.
        h.Step(1.5f);

        Assert.Equal(state, p.GameState);
        Assert.False(p.checkEndBool);
        // Counts cannot be negative, so a sum of zero means neither the win nor the loss clip was
        // played.
        Assert.Equal(0, FlowKit.Count(h, GameConfig.ClearClip) + FlowKit.Count(h, GameConfig.FailClip));
    }
}
