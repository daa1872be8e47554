/*
 * Checks where the HUD lies by comparing the edges of drawn boxes, in world units, with those of
 * the board, the screen or a card's frame. HudLayoutTests builds a page directly through Open,
 * which runs frames until the start panel is gone and the cards have landed, and then measures,
 * clears or clicks it. GoalCountTests lets the booted game open its own page and measures the
 * digits on the goal cards. Positions are only meaningful after that settling, so both run their
 * frames first. Whoever receives a host disposes of it.
 */
using System.Numerics;
using Quillaby.Art;
using Quillaby.Engine;

namespace Quillaby.Tests.Hud;

/// <summary>Where the HUD sits on screens of several shapes: clear of the board, on screen.</summary>
public class HudLayoutTests
{
    /// <summary>A played page of a level on a headless screen of that size, its start panel finished.</summary>
    private static (HeadlessHost host, MainPage page) Open(int level, int width, int height)
    {
        var host = QuillabyApp.Headless(1, null, width, height);
        var control = QuillabyApp.Boot(host.Scene, firstPage: 0, level: level);
        host.Frame(); // scene control's start: tables, progress, camera
        control.GameData.HintArr = Enumerable.Repeat(0, 15).ToList();
        var go = Prefabs.MainPage.Instantiate(null);
        var page = go.GetComponent<MainPage>()!;
        // The HUD goes on before the page's first frame, because that frame is when the page sets
        // its HUD up.
        Prefabs.AttachHud(page, go);
        host.Frame();
        page.OnInit(control);
        // Runs at most 1200 frames, 20 seconds of game time, and stops early once play has begun,
        // the start panel is gone and each slot's card has stopped moving. Measured sooner, cards
        // would still be on their way.
        for (int k = 0; k < 60 * 20 && !(page.GameState == GameConfig.GamePlay && page.BeginBoard == null &&
                 page.Boardmission!.littleboard_Ary.All(s => s.HasCard && !MainPage.Running(s.moving))); k++)
            host.Frame();
        Assert.Equal(GameConfig.GamePlay, page.GameState);
        return (host, page);
    }

    // Every level on the design shape and on the widest shape that is followed; the tallest board
    // (level 19, ten rows) also on shapes in between and on a landscape window.
    public static TheoryData<int, int, int> Screens()
    {
        // 56 levels on two shapes and two extra rows for level 19 make 114 cases.
        var data = new TheoryData<int, int, int>();
        for (int level = 1; level <= 56; level++)
        {
            data.Add(level, 480, 800);
            data.Add(level, 768, 1024);
        }
        data.Add(19, 640, 1000);
        data.Add(19, 1600, 900);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_top_boards_and_the_bottom_row_stay_clear_of_the_board_and_on_screen(int level, int width, int height)
    {
        var (host, page) = Open(level, width, height);
        // Open hands the host back in a tuple, so this second name is what disposes of it when the
        // test ends, also after a failed assert.
        using var run = host;
        var cam = host.Scene.Camera;
        // The orthographic size is half the view's height, so the view reaches that far above and
        // below the camera. Half the width is that times the aspect, 0.6 of it at 480 by 800. The
        // side checks below take x = 0 as the middle.
        float top = cam.gameObject.WorldPosition.Y + cam.orthographicSize;
        float bottom = cam.gameObject.WorldPosition.Y - cam.orthographicSize;
        float halfW = cam.orthographicSize * cam.aspect;

        // Faded pictures count too, so a tile that is invisible at this moment still adds to the
        // board's extent.
        var board = Drawn.Boxes(page.GameField!, faded: true);
        float boardTop = board.Max(b => b.MaxY), boardBottom = board.Min(b => b.MinY);
        // Guards the checks below against passing on a half-drawn board: its height must be at
        // least rows times tile size, with Size in hundredths of a world unit.
        Assert.True(boardTop - boardBottom >= page.tile_row * page.Size / 100f, $"the board is drawn: {boardBottom}..{boardTop}, {page.tile_row} rows, {board.Count} pictures");

        var bar = page.Boardmission!;
        var moves = page.Boardmoves!.gameObject;
        var upper = new List<Drawn.Box>();
        // Every card at both ends of its slot's jitter, the moves counter at both ends of its swing.
        foreach (var slot in bar.littleboard_Ary)
        {
            var o = slot.gameObject;
            var was = o.WorldPosition;
            foreach (float dy in new[] { -0.684f, -0.284f })
            {
                // No frame runs between moving the slot and measuring it, so its own animation
                // can't shift it. The offsets span 0.4 units, and the old position is put back
                // afterwards.
                o.WorldPosition = was with { Y = bar.gameObject.WorldPosition.Y + dy };
                upper.AddRange(Drawn.Boxes(o));
            }
            o.WorldPosition = was;
        }
        foreach (float angle in new[] { -4f, 0f, 4f })
        {
            // Boxes are upright bounds of the turned corners, so a tilted counter yields a larger
            // box than a level one.
            moves.LocalEuler = new Vector3(0, 0, angle);
            upper.AddRange(Drawn.Boxes(moves));
        }
        moves.LocalEuler = Vector3.Zero;
        upper.AddRange(Drawn.Boxes(bar.gameObject));
        // Unused digits are parked far above the screen and would fail the top edge check.
        upper.RemoveAll(Drawn.Parked);
        // Without a goal card in the list the loop below could pass having checked too little.
        Assert.Contains(upper, b => b.What.Contains(ArtKeys.GoalCard));

        foreach (var b in upper)
        {
            Assert.True(b.MinY >= boardTop - 1e-4f, $"{b.What} reaches down to {b.MinY}, the board up to {boardTop}");
            // The plates' rims are transparent: a few hundredths may lie above the top edge.
            Assert.True(b.MaxY <= top + 0.04f, $"{b.What} reaches up to {b.MaxY}, the screen to {top}");
            Assert.True(b.MinX >= -halfW - 1e-4f && b.MaxX <= halfW + 1e-4f, $"{b.What} is off the side");
        }

        // The bottom row is held to the mirrored rule: below the board's lowest edge and above the
        // screen's.
        var lower = Drawn.Boxes(page.BottomHud!).Where(b => !Drawn.Parked(b)).ToList();
        Assert.Contains(lower, b => b.What.Contains(ArtKeys.ButtonPause));
        foreach (var b in lower)
        {
            Assert.True(b.MaxY <= boardBottom + 1e-4f, $"{b.What} reaches up to {b.MaxY}, the board down to {boardBottom}");
            Assert.True(b.MinY >= bottom - 1e-4f, $"{b.What} reaches down to {b.MinY}, the screen to {bottom}");
            Assert.True(b.MinX >= -halfW - 1e-4f && b.MaxX <= halfW + 1e-4f, $"{b.What} is off the side");
        }
    }

    [Fact]
    public void Top_boards_out_of_sight_draw_nothing()
    {
        var (host, page) = Open(1, 480, 800);
        using var run = host;
        page.ClearBoard();
        // Half a second gives the boards time to go. Boxes then skips inactive objects and
        // pictures with zero alpha, so either way of hiding satisfies the asserts.
        host.RunSeconds(0.5f);
        Assert.False(page.Boardmission!.isShow);
        Assert.Empty(Drawn.Boxes(page.Boardmission.gameObject));
        Assert.Empty(Drawn.Boxes(page.Boardmoves!.gameObject));
    }

    [Fact]
    public void The_pause_button_pauses_the_game()
    {
        var (host, page) = Open(1, 480, 800);
        using var run = host;
        // Pausing opens a window from the page's link, so the windows are attached if the template
        // came without them.
        if (page.WinPause_link == null) Prefabs.AttachWindows(page, page.gameObject);
        var button = page.BottomHud!.Find("PauseObj")!;
        Assert.Same(page.PauseObj, button.GetComponent<GameButton>());
        // The pointer works in screen coordinates. Press and release each get a frame of their
        // own, so the button sees them one after the other.
        var at = host.Scene.WorldToScreen(button.WorldPosition);
        host.Pointer(PointerKind.Down, at.X, at.Y);
        host.Frame();
        host.Pointer(PointerKind.Up, at.X, at.Y);
        host.Frame();
        Assert.Equal(GameConfig.GamePause, page.GameState);
        Assert.NotNull(page.WinPauseObj);
    }
}

/// <summary>A goal card's count sits inside the card's frame, not across it.</summary>
public class GoalCountTests
{
    /// <summary>
    /// Every fourth level from 1 to 53 gives 14 cases, and two landscape windows make 16.
    /// </summary>
    public static TheoryData<int, int, int> Cards()
    {
        var data = new TheoryData<int, int, int>();
        for (int level = 1; level <= 56; level += 4) data.Add(level, 480, 800);
        data.Add(9, 1280, 800);
        data.Add(19, 1920, 1080);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cards))]
    public void Every_count_stays_inside_its_cards_frame(int level, int width, int height)
    {
        using var host = QuillabyApp.Headless(1, null, width, height);
        var control = QuillabyApp.Boot(host.Scene, firstPage: 3, level: level);
        host.Frame();
        control.GameData.HintArr = Enumerable.Repeat(0, 15).ToList();
        // The page is null until the game has opened it, and the pattern simply fails then. Up to
        // 1800 frames are allowed, since the slide to the page has to end as well.
        for (int k = 0; k < 60 * 30 && !(control.CurrentMainPage is { GameState: GameConfig.GamePlay } p && p.BeginBoard == null &&
                 p.Boardmission!.littleboard_Ary.All(s => s.HasCard && !MainPage.Running(s.moving)) && !control.Sliding); k++)
            host.Frame();
        var page = control.CurrentMainPage!;
        Assert.Equal(GameConfig.GamePlay, page.GameState);
        host.RunFrames(20);
        int seen = 0;
        foreach (var slot in page.Boardmission!.littleboard_Ary)
        {
            var card = slot.FieldMission!;
            // A card whose count has given way to the done mark, or whose frame is hidden, has
            // nothing to compare. The seen counter makes sure that not all were skipped.
            if (card.NumObj is not { } count || card.BgImage is not { ActiveSelf: true } bg) continue;
            // Single throws unless the background draws exactly one box, so the frame's size is
            // never taken from a mixture.
            var frame = Drawn.Boxes(bg).Single();
            float h = frame.MaxY - frame.MinY, w = frame.MaxX - frame.MinX;
            var digits = Drawn.Boxes(count.gameObject).Where(b => !Drawn.Parked(b)).ToList();
            Assert.NotEmpty(digits);
            foreach (var d in digits)
            {
                // the digit's face, without its outline and shadow
                float mid = (d.MinY + d.MaxY) / 2, face = (d.MaxY - d.MinY) * ArtKeys.DigitFace;
                // The face is centred in the digit's box: if it were 0.6 of a box 0.5 high, it
                // would reach 0.15 below the middle. Rims are fractions of the frame's height and
                // width, so they scale with the card. The side check uses the digit's whole box,
                // outline included.
                Assert.True(mid - face / 2 >= frame.MinY + ArtKeys.GoalCardRim * h,
                    $"level {level}: {d.What} reaches down to {mid - face / 2:0.000}, the frame's rim is at {frame.MinY + ArtKeys.GoalCardRim * h:0.000}");
                Assert.True(d.MinX >= frame.MinX + ArtKeys.GoalCardSideRim * w && d.MaxX <= frame.MaxX - ArtKeys.GoalCardSideRim * w,
                    $"level {level}: {d.What} at x {d.MinX:0.000}..{d.MaxX:0.000} crosses the frame's sides {frame.MinX:0.000}..{frame.MaxX:0.000}");
            }
            seen++;
        }
        Assert.True(seen > 0, $"level {level}: no goal card with a count in its slot");
    }
}
