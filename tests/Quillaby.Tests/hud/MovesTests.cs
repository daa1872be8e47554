/*
 * Drives a moves counter on its own, without a page, through spending, swinging and sliding. The
 * test class is created anew for each test, so each starts with its own host and a freshly
 * initialised counter. The count in BoardMoves and the number on its display are separate values,
 * and several tests check that they agree.
 */
using Quillaby.Art;
using Quillaby.Engine;

namespace Quillaby.Tests.Hud;

/// <summary>The moves counter: spending moves, running out, and its swing.</summary>
public class MovesTests : IDisposable
{
    private readonly HeadlessHost _host = QuillabyApp.Headless();
    private readonly BoardMoves _moves;

    public MovesTests()
    {
        var o = new SceneObject("BoardMoves");
        _moves = o.AddComponent<BoardMoves>();
        // The display is assigned before init, so the counter is complete when it is initialised
        // and gets its first frame.
        _moves.movesNum = Prefabs.MovesNum_link.Instantiate(o).GetComponent<GameScoreScript>();
        _moves.init();
        _host.Frame();
    }

    public void Dispose() => _host.Dispose();

    // Each step: "R" a matching swap, a number n bonus time's Reduce2(n).
    [Theory]
    [InlineData(3, "R", 2, false)]
    [InlineData(1, "R", 0, true)]
    [InlineData(0, "R", 0, true)]
    [InlineData(2, "R R R", 0, true)]
    [InlineData(12, "2", 10, false)]
    [InlineData(1, "2", 0, true)]
    [InlineData(3, "1 1", 1, false)]
    [InlineData(0, "1", 0, true)]
    public void Spent_moves_never_go_below_zero_and_none_left_is_the_loss(int start, string steps, int left, bool fail)
    {
        _moves.SetNum(start);
        // Count and display start out equal, so the last assertion shows that the spending kept
        // them together.
        _moves.movesNum!.setNumber(start);
        foreach (var s in steps.Split(' '))
        {
            if (s == "R") _moves.Reduce();
            else _moves.Reduce2(int.Parse(s, System.Globalization.CultureInfo.InvariantCulture));
        }
        _host.RunFrames(2);
        // Overspending stops at zero: 2 moves with three swaps leave 0, not -1, and so does 1 move
        // with Reduce2(2).
        Assert.Equal(left, _moves.GetNum());
        Assert.Equal(fail, _moves.checkFail());
        Assert.Equal(left, _moves.movesNum.crrrentScore);
    }

    [Fact]
    public void A_spent_move_swings_the_counter_out_and_back_once()
    {
        _moves.SetNum(5);
        _moves.Reduce();
        var angles = new List<float>();
        float last = 0;
        // The 60 frames are only a cap against a swing that never ends.
        for (int k = 0; k < 60 && _moves.isRunning(); k++)
        {
            _host.Frame();
            float now = _moves.gameObject.LocalEuler.Z;
            // Only changes of angle are recorded, so a frame in which the counter stands still
            // adds nothing to the list.
            if (now != last) angles.Add(last = now);
            // A second move during the swing counts but does not start it over.
            if (k == 5) _moves.Reduce();
        }
        // One degree a step: out to 4, back through 0 to -4 and home. A restart by the second move
        // would lengthen or break this list.
        Assert.Equal(new float[] { 1, 2, 3, 4, 3, 2, 1, 0, -1, -2, -3, -4, -3, -2, -1, 0 }, angles);
        Assert.False(_moves.isRunning());
        Assert.Equal(1, _moves.RAdd);
        // Both moves were spent, 5 - 2 = 3, though only one swing was seen.
        Assert.Equal(3, _moves.MoveNums);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Bonus_time_and_an_empty_counter_do_not_swing(int start)
    {
        _moves.SetNum(start);
        // Start 4 tries bonus time with moves left; start 0 tries an ordinary swap with nothing to
        // spend.
        if (start > 0) _moves.Reduce2(1);
        else _moves.Reduce();
        Assert.False(_moves.isRunning());
    }

    [Fact]
    public void Sliding_in_shows_the_moves_of_the_level()
    {
        _moves.SetNum(23);
        Assert.False(_moves.isShow);
        _moves.Show();
        Assert.True(_moves.isShow);
        // The slide is over within 0.4 seconds, so the position can be compared with its end
        // point.
        _host.RunSeconds(0.4f);
        Assert.Equal(_moves.show_y, _moves.gameObject.WorldPosition.Y, 4);
        Assert.Equal(23, _moves.movesNum!.crrrentScore);
        _moves.Hide();
        _host.RunSeconds(0.4f);
        Assert.Equal(_moves.hide_y, _moves.gameObject.WorldPosition.Y, 4);
        Assert.False(_moves.isShow);
    }
}
