/*
 * Drives the board through the harness's pointer, by taps, swipes and single press, drag and
 * release steps, and checks what becomes of the selection and the swap. A selection shows in
 * several places that must agree: `Blink` holds the tile's id or -1, the tile has `Select` and a
 * mark, and `SelcetHash` is empty when nothing is selected. A swap that goes through reaches the
 * page's `RemoveTiles` handler, which `SwapFallProbe` records, so an empty probe means no swap
 * arrived. Most tests use the `Latin` board, where no swap makes a run and no fall disturbs the
 * result. The rest cover the flags that shut input, and when it opens again.
 */
using Quillaby.Engine;
using Quillaby.Testing;
using static Quillaby.Tests.Board.SwapFallKit;

namespace Quillaby.Tests.Board;

public class SwapInputTests
{
    /// <summary>
    /// A 5 by 5 board of plain cells on the `Latin` tiles, with the given cells replaced by special
    /// codes such as walls.
    /// </summary>
    private static GameHarness Latin5(params (int i, int j, string code)[] codes)
    {
        // The array must be built here: left lazy, the rows would be split afresh when read below
        // and the codes written into them lost.
        var cells = Plain(5, 5).Select(r => r.Split(' ')).ToArray();
        foreach (var (i, j, code) in codes) cells[i][j] = code;
        return GameHarness.Board(cells.Select(r => string.Join(' ', r)).ToArray(), Latin);
    }

    /// <summary>
    /// False as well when the mark object or its sprite is missing, so it can be asked of any tile.
    /// </summary>
    private static bool HasMark(Candy c) =>
        c.gameObject.Find(MainPage.SelectMarkName)?.GetComponent<SpriteRenderer>()?.ArtKey == "tile.select";

    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(false, 1, 0)]
    [InlineData(true, 0, -1)]
    [InlineData(true, -1, 0)]
    public void A_tap_swap_names_the_pressed_tile_a_drag_swap_the_dragged_one(bool drag, int di, int dj)
    {
        using var h = Latin5();
        var p = h.Page;
        var probe = SwapFallProbe.On(h);
        var a = p.GetCandy(2, 2)!;
        var b = p.GetCandy(2 + di, 2 + dj)!;
        // Index 0 is the tile at (2, 2) and index 1 its neighbour, an order the position checks
        // below rely on. It has to be set before the swap arrives.
        probe.Watch = new[] { a, b };
        // Names are taken before the swap because a tile's name stands for its cell.
        string aName = a.gameObject.Name, bName = b.gameObject.Name;

        float start = h.Time;
        if (drag) h.Swipe(2, 2, di, dj);
        else { h.Tap(2, 2); h.Tap(2 + di, 2 + dj); }
        Assert.True(a.inMove && b.inMove);
        h.Step(p.SwapTime + 0.05f);

        var swap = Assert.Single(probe.Swaps);
        // With taps the second tile pressed is `name` and the first is `beforeName`; with a drag
        // the dragged tile is `name` and its neighbour `beforeName`.
        Assert.Equal(drag ? (aName, bName) : (bName, aName), (swap.name, swap.beforeName));
        // the two tiles went to each other's cell centres in the swap time
        Assert.InRange(swap.time - start, p.SwapTime, p.SwapTime + 0.15f);
        // Uses the positions noted as the swap arrived; this swap makes no run, so the tiles do
        // not stay there.
        Near(Centre(p, 2 + di, 2 + dj), probe.WatchedAtSwap[0][0]);
        Near(Centre(p, 2, 2), probe.WatchedAtSwap[0][1]);
        // The tap that completes a swap adds no second press sound.
        Assert.Equal(1, Count(h, GameConfig.CPressSound));
    }

    [Theory]
    [InlineData(30, 0, 0, 1)]
    [InlineData(-30, 0, 0, -1)]
    [InlineData(0, -30, -1, 0)]   // screen y grows downward: dragging up is toward row i - 1
    [InlineData(0, 30, 1, 0)]
    [InlineData(4, -4, 0, 0)]     // within the drag threshold, even doubled: nothing
    public void A_drag_picks_its_neighbour_by_the_larger_offset(float dx, float dy, int di, int dj)
    {
        using var h = Latin5();
        var p = h.Page;
        var probe = SwapFallProbe.On(h);
        string aName = p.GetCandy(2, 2)!.gameObject.Name;

        Press(h, 2, 2);
        DragBy(h, 2, 2, dx, dy);
        // Offsets are measured from the cell's centre, not from the last move, so this is twice
        // the distance in total. The small case reaches (8, -8) and must still do nothing.
        DragBy(h, 2, 2, dx * 2, dy * 2);   // the same gesture goes on: still one move at most
        Up(h);
        h.Step(p.SwapTime + 0.05f);

        if (di == 0 && dj == 0)
        {
            Assert.Empty(probe.Swaps);
            // A press without a drag leaves its tile selected and the board open for input.
            Assert.Equal(p.GetCandy(2, 2)!.id, p.Blink);
            Assert.True(p.notBlock);
            return;
        }
        var swap = Assert.Single(probe.Swaps);
        Assert.Equal(aName, swap.name);
        Assert.Equal(MainPage.FindName(2 + di, 2 + dj, "T"), swap.beforeName);
    }

    [Theory]
    [InlineData(100, 130, 100, 70, 0, 1)]    // as far across as down: a sideways swap
    [InlineData(130, 100, 100, 130, 0, -1)]
    [InlineData(100, 110, 100, 130, -1, 0)]  // y grows upward here: row i - 1
    [InlineData(100, 90, 130, 100, 1, 0)]
    public void A_drag_as_far_across_as_up_or_down_swaps_sideways(float x, float x1, float y, float y1, int di, int dj)
    {
        // `DragSlide` takes the start and end of x, then the start and end of y. From 100 to 130
        // and 100 to 70 is 30 across and 30 down, a tie that goes to the right-hand neighbour; 10
        // across and 30 up goes to the row above.
        using var h = Latin5();
        var p = h.Page;
        var probe = SwapFallProbe.On(h);
        var a = p.GetCandy(2, 2)!;
        // Selects the tile first, as the press that begins a drag would.
        h.Tap(2, 2);
        p.notBlock = false;   // as the drag that leads here leaves it

        p.DragSlide(x, x1, y, y1, a.id);
        h.Step(p.SwapTime + 0.05f);

        var swap = Assert.Single(probe.Swaps);
        Assert.Equal(MainPage.FindName(2 + di, 2 + dj, "T"), swap.beforeName);
    }

    [Fact]
    public void Tapping_the_selected_tile_again_clears_the_selection_silently()
    {
        using var h = Latin5();
        var p = h.Page;
        var a = p.GetCandy(1, 1)!;

        h.Tap(1, 1);
        Assert.Equal(a.id, p.Blink);
        Assert.True(a.Select);
        Assert.True(HasMark(a));

        h.Tap(1, 1);
        Assert.Equal(-1, p.Blink);
        Assert.False(a.Select);
        Assert.Empty(p.SelcetHash);
        Assert.False(HasMark(a));
        // Still one: clearing the selection makes no sound of its own.
        Assert.Equal(1, Count(h, GameConfig.CPressSound));
    }

    [Fact]
    public void A_press_takes_the_hint_arrows_away()
    {
        using var h = Latin5();
        var p = h.Page;
        var arrows = new SceneObject("arrows", p.gameObject);
        p.HintArrowsObj = arrows;

        h.Tap(3, 1);

        Assert.True(arrows.IsDestroyed);
        // The page must drop its reference too, not just destroy the object, and the same press
        // still selects its tile.
        Assert.Null(p.HintArrowsObj);
        Assert.Equal(p.GetCandy(3, 1)!.id, p.Blink);
    }

    [Fact]
    public void A_selection_that_left_the_board_gives_way_to_the_next_press()
    {
        using var h = Latin5();
        var p = h.Page;
        var probe = SwapFallProbe.On(h);
        h.Game.GameData.IsDebug = true;
        var a = p.GetCandy(2, 2)!;
        var b = p.GetCandy(2, 3)!;
        h.Tap(2, 2);
        // Leaves `Blink` holding the id of a tile that is gone. The next tap lands on a direct
        // neighbour, which would otherwise count as the second half of a swap.
        a.Dispose();

        h.Tap(2, 3);
        h.Step(0.3f);

        Assert.Equal(b.id, p.Blink);
        Assert.True(b.Select && HasMark(b));
        // The second tap sounds like a fresh selection, unlike a tap that completes a swap.
        Assert.Equal(2, Count(h, GameConfig.CPressSound));
        Assert.Empty(probe.Swaps);
        Assert.False(b.inMove);
        Assert.Contains("RemoveAllSelect====2", h.Log);
        Assert.Contains("Select Candy Had be Delete", h.Log);
    }

    [Fact]
    public void Tapping_a_tile_two_cells_away_moves_the_selection_there()
    {
        using var h = Latin5();
        var p = h.Page;
        var probe = SwapFallProbe.On(h);
        var a = p.GetCandy(1, 1)!;
        var b = p.GetCandy(1, 3)!;

        // The tiles are in the same row but not neighbours, so the second tap moves the selection
        // instead of swapping.
        h.Tap(1, 1);
        h.Tap(1, 3);
        h.Step(0.3f);

        Assert.Equal(b.id, p.Blink);
        Assert.True(b.Select && HasMark(b));
        Assert.False(a.Select || HasMark(a));
        Assert.Equal(2, Count(h, GameConfig.CPressSound));
        Assert.False(p.SwapBool || a.inMove || b.inMove);
        Assert.Empty(probe.Swaps);
    }

    [Theory]
    [InlineData(2, 2, "ar", 0, 1, false)]   // wall on A's right side
    [InlineData(2, 3, "al", 0, 1, true)]    // wall on the right neighbour's left side
    [InlineData(2, 2, "aq", 1, 0, false)]   // wall under A
    [InlineData(3, 2, "at", 1, 0, true)]    // wall on top of the cell below
    [InlineData(2, 2, "at", -1, 0, false)]  // wall on top of A, swapping upward
    public void A_swap_across_a_wall_bumps_both_tiles_and_changes_nothing(int wi, int wj, string code, int di, int dj, bool drag)
    {
        // The wall may be recorded on either of the two cells it divides; one side is enough to
        // block the swap, by tap or by drag.
        using var h = Latin5((wi, wj, code));
        var p = h.Page;
        var probe = SwapFallProbe.On(h);
        var a = p.GetCandy(2, 2)!;
        var b = p.GetCandy(2 + di, 2 + dj)!;
        var aHome = Centre(p, 2, 2);
        var bHome = Centre(p, 2 + di, 2 + dj);
        var before = Ids(p);

        if (drag) h.Swipe(2, 2, di, dj);
        else { h.Tap(2, 2); h.Tap(2 + di, 2 + dj); }
        Assert.Equal(1, Count(h, GameConfig.CannotSwipClip));
        // `SwapBool` stays true while the tiles lean and is what the loop below waits on; the
        // selection is already gone by then.
        Assert.True(p.SwapBool);
        Assert.Equal(-1, p.Blink);

        // input is refused while the tiles lean
        var c = p.GetCandy(0, 0)!;
        h.Tap(0, 0);
        Assert.False(c.Select);

        // each leans 0.2 toward the other and comes back: 0.4 units of path at 1.5 units a second
        var toward = new System.Numerics.Vector3(dj, -di, 0);
        // Rows grow downward while world y grows upward, hence the minus sign in `toward`: for the
        // cell below, di 1 gives (0, -1).
        float aPeak = 0, bPeak = 0;
        // A time limit, so that a flag that never clears fails the check after the loop instead of
        // hanging the test.
        float end = h.Time + 0.5f;
        while (p.SwapBool && h.Time < end)
        {
            h.Host.Frame();
            // Measures the lean along the swap's direction; the neighbour uses the opposite one,
            // so both peaks come out positive.
            aPeak = MathF.Max(aPeak, System.Numerics.Vector3.Dot(a.gameObject.WorldPosition - aHome, toward));
            bPeak = MathF.Max(bPeak, System.Numerics.Vector3.Dot(b.gameObject.WorldPosition - bHome, -toward));
        }
        Assert.False(p.SwapBool);
        float bumped = h.Sounds.Single(x => x.id == GameConfig.CannotSwipClip).time;
        // 0.2 out and 0.2 back at 1.5 a second is about 0.267 s, with one frame less or two frames
        // more allowed at 60 frames a second.
        Assert.InRange(h.Time - bumped, 0.4f / 1.5f - 1 / 60f, 0.4f / 1.5f + 2 / 60f);
        Assert.Equal(0.2f, aPeak, 0.02f);
        Assert.Equal(0.2f, bPeak, 0.02f);
        Near(aHome, a.gameObject.WorldPosition);
        Near(bHome, b.gameObject.WorldPosition);
        Assert.Equal(before, Ids(p));
        Assert.Empty(probe.Swaps);
        Assert.Equal(1, Count(h, GameConfig.CPressSound));
    }

    [Theory]
    [InlineData("SelectAble")]
    [InlineData("PauseBySuffer")]
    [InlineData("SwapBool")]
    [InlineData("notBlock")]
    [InlineData("paused")]
    public void A_closed_gate_refuses_the_press(string gate)
    {
        using var h = Latin5();
        var p = h.Page;
        // Shuts one gate per case and leaves the others as the new board has them, so each must
        // refuse the press alone.
        switch (gate)
        {
            case "SelectAble": p.SelectAble = false; break;
            case "PauseBySuffer": p.PauseBySuffer = true; break;
            case "SwapBool": p.SwapBool = true; break;
            case "notBlock": p.notBlock = false; break;
            case "paused": p.Pause(); break;
        }
        var a = p.GetCandy(2, 2)!;

        h.Tap(2, 2);

        Assert.Equal(-1, p.Blink);
        Assert.False(a.Select);
        Assert.Empty(p.SelcetHash);
        Assert.Equal(0, Count(h, GameConfig.CPressSound));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Presses_are_refused_while_a_swap_moves(bool drag)
    {
        using var h = Latin5();
        var p = h.Page;
        if (drag) h.Swipe(1, 1, 0, 1);
        else { h.Tap(1, 1); h.Tap(1, 2); }
        // Taken once the swap is under way; the refused press must leave it as it is, whatever it
        // holds.
        int blink = p.Blink;
        var c = p.GetCandy(3, 3)!;

        h.Tap(3, 3);

        Assert.False(c.Select);
        Assert.Equal(blink, p.Blink);
        Assert.Equal(1, Count(h, GameConfig.CPressSound));
    }

    [Fact]
    public void A_falling_tile_takes_no_press()
    {
        using var h = GameHarness.Board(Plain(4, 1), new[] { "1", "2", "1", "-" });
        var p = h.Page;
        // The tile above the hole is entered at (3, 0) as soon as the fall starts, while it is
        // still on its way there.
        p.FallDownReal();
        var c = p.GetCandy(3, 0)!;
        Assert.True(c.inMove);

        // Tries the page's own method first and then a real pointer press, aimed at where the tile
        // is now and not at its cell's centre.
        p.Press(c);
        var s = p.Scene.WorldToScreen(c.gameObject.WorldPosition);
        h.Host.Pointer(PointerKind.Down, s.X, s.Y);
        h.Host.Frame();

        Assert.False(c.Select);
        Assert.Equal(-1, p.Blink);
        Assert.Equal(0, Count(h, GameConfig.CPressSound));
    }

    [Fact]
    public void A_held_press_does_not_drag_once_the_board_stops_taking_input()
    {
        using var h = Latin5();
        var p = h.Page;
        var probe = SwapFallProbe.On(h);
        Press(h, 2, 2);
        // Shows that the press was taken and is waiting for a drag, so the refusal below comes
        // from the flag alone.
        Assert.True(p.GetCandy(2, 2)!.MoveCheckBool);

        p.SelectAble = false;   // a fall has begun meanwhile
        // 40 is well past the drag threshold; 30 is enough for a swap on an open board.
        DragBy(h, 2, 2, 40, 0);
        h.Step(p.SwapTime + 0.05f);

        Assert.Empty(probe.Swaps);
        Assert.False(p.GetCandy(2, 2)!.inMove || p.GetCandy(2, 3)!.inMove);
    }

    /// <summary>Swapping (2, 2) and (2, 3) puts three 1s at the start of row 2.</summary>
    private static readonly string[] OneRunAway = { "12345", "23451", "11512", "34123", "45234" };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_standing_swap_shuts_input_through_the_fall_and_opens_it_at_the_end(bool drag)
    {
        using var h = GameHarness.Board(Plain(5, 5), OneRunAway);
        var p = h.Page;
        var probe = SwapFallProbe.On(h);
        if (drag) h.Swipe(2, 3, 0, -1);
        else { h.Tap(2, 3); h.Tap(2, 2); }

        // Runs frame by frame to the moment the fall begins, with a limit in case it never does.
        float end = h.Time + 2;
        while (!p.Fall && h.Time < end) h.Host.Frame();
        Assert.True(p.Fall);
        Assert.Single(probe.Swaps);
        // Used as a base for the counts below, so they hold for taps and drags alike.
        int presses = Count(h, GameConfig.CPressSound);
        h.Tap(4, 4);
        // The cell may be empty at this moment, which counts as not selected.
        Assert.False(p.GetCandy(4, 4)?.Select ?? false);
        Assert.Equal(-1, p.Blink);
        Assert.Equal(presses, Count(h, GameConfig.CPressSound));

        Assert.True(h.RunUntilIdle(30));
        Assert.True(p.SelectAble && p.notBlock && !p.SwapBool);
        Assert.Empty(p.SelcetHash);
        for (int i = 0; i < 5; i++)
            for (int j = 0; j < 5; j++)
            {
                var c = p.GetCandy(i, j);
                Assert.NotNull(c);
                Assert.False(c!.inMove);
                Assert.False(HasMark(c));
                Near(Centre(p, i, j), c.gameObject.WorldPosition);
            }
        // One entry per cell: the three removed tiles were replaced and none was left over in the
        // table.
        Assert.Equal(25, p.TileHash.Count);

        // The flags alone would not prove that input works again, so a real tap must select and
        // sound once more.
        var a = p.GetCandy(0, 0)!;
        h.Tap(0, 0);
        Assert.Equal(a.id, p.Blink);
        Assert.Equal(presses + 1, Count(h, GameConfig.CPressSound));
    }
}
