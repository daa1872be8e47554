/*
 * Plays real levels through the game harness to check what Esc does during a turn and on the win
 * window. The first test times one turn, then replays that same turn in a fresh game for each
 * frame of it, pressing Esc one frame later each time. Those replays can be compared only because
 * level, seed and swap are the same in each. The second test goes from the menu over the map into
 * level 1, lets a bot win it, leaves by button or keys and watches the map marker walk.
 */
using System.Globalization;
using System.Numerics;
using Quillaby.Engine;
using Quillaby.Testing;

namespace Quillaby.Tests.Flow;

/// <summary>The keys obey the rules the buttons obey: Esc pauses only a board at rest, and Esc on the win
/// window leads back to the map as its button does, marker walk included.</summary>
public class KeyGateTests
{
    /// <summary>
    /// Shared by the timing run and the replays, so that the first legal swap and the measured
    /// length hold for both.
    /// </summary>
    private const int Level = 5, Seed = 4;

    /// <summary>Everything of the board a player could see change: tiles (kind, special, place), score,
    /// moves left, goals.</summary>
    private static string Board(GameHarness h)
    {
        var p = h.Page;
        // Sorted, because the hash's own order says nothing about the board; two snapshots must
        // differ only when a tile does.
        var tiles = p.TileHash.Values.Where(c => !c.IsDestroyed)
            .Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.Type}.{c.bonus}@{MathF.Round(c.gameObject.WorldPosition.X, 3)},{MathF.Round(c.gameObject.WorldPosition.Y, 3)}"))
            .OrderBy(s => s, StringComparer.Ordinal);
        return string.Join(" ", tiles) + " | " + string.Join("/", h.TypeGrid()) + string.Create(CultureInfo.InvariantCulture,
            $" | score {p.Score} moves {p.Boardmoves?.MoveNums} goals {string.Join(" ", p.Target_Ary.Select(t => t.Types + t.Id + ":" + t.Num))}");
    }

    /// <summary>The frames of one drag of a swap: press, four moves, release (as the harness swipes).</summary>
    private static List<(PointerKind Kind, Vector2 At)> Drag(GameHarness h, (int r, int c, int dr, int dc) m)
    {
        // Both ends are worked out before the press, while the tiles are still at rest.
        var a = h.CellScreen(m.r, m.c);
        var b = h.CellScreen(m.r + m.dr, m.c + m.dc);
        var steps = new List<(PointerKind, Vector2)> { (PointerKind.Down, a) };
        // The moves land at 1/4, 2/4, 3/4 and 4/4 of the way, so the release comes where the last
        // move already is. With press and release that makes six steps.
        for (int k = 1; k <= 4; k++) steps.Add((PointerKind.Move, Vector2.Lerp(a, b, k / 4f)));
        steps.Add((PointerKind.Up, b));
        return steps;
    }

    [Fact]
    public void Esc_at_each_frame_of_a_turn_is_refused_or_pauses_a_board_that_then_stays_as_it_is()
    {
        // How long a turn takes, from the press of the swap to the settled board.
        int turn;
        using (var h = GameHarness.Level(Level, Seed))
        {
            var drag = Drag(h, h.LegalSwaps()[0]);
            int f = 0;
            foreach (var (kind, at) in drag)
            {
                h.Host.Pointer(kind, at.X, at.Y);
                h.Host.Frame();
                f++;
            }
            // The count goes on from the drag's six frames and gives up at 1800.
            while (!h.IsIdle() && f < 60 * 30) { h.Host.Frame(); f++; }
            Assert.True(h.IsIdle(), "the turn never settled");
            turn = f;
        }
        Assert.True(turn > 30, $"a turn of {turn} frames is too short to show anything");

        int refused = 0, paused = 0;
        // Frames count from 0, so a turn of 100 frames covers 0 to 99, and Esc at 100 and 101
        // meets a settled board. Those last two give the pausing case its chance.
        for (int esc = 0; esc <= turn + 1; esc++)
        {
            using var h = GameHarness.Level(Level, Seed);
            var p = h.Page;
            var drag = Drag(h, h.LegalSwaps()[0]);
            for (int f = 0; f <= esc; f++)
            {
                // The drag's step goes in before the key, and both are queued ahead of the same
                // frame.
                if (f < drag.Count) h.Host.Pointer(drag[f].Kind, drag[f].At.X, drag[f].At.Y);
                if (f == esc) h.Scene.EnqueueKey(KeyCode.Escape);
                h.Host.Frame();
            }
            string where = $"Esc at frame {esc} of a {turn}-frame turn";
            if (p.WinPauseObj == null)
            {
                Assert.True(p.GameState == GameConfig.GamePlay, $"{where}: refused, yet the game state is {p.GameState}");
                refused++;
                continue;
            }
            paused++;
            Assert.Equal(GameConfig.GamePause, p.GameState);
            Assert.False(p.BoardMoving(), $"{where}: the pause window opened on a moving board");
            // Taken before the held pointer is let go, so a swap finished by that release would
            // show up as a change.
            string before = Board(h);
            // a pointer still held from the drag goes up while paused, as a player's finger would
            if (esc + 1 < drag.Count) h.Host.Pointer(PointerKind.Up, drag[^1].At.X, drag[^1].At.Y);
            // Compared after every frame, so a change that later undoes itself is caught too.
            for (int f = 0; f < 180; f++)
            {
                h.Host.Frame();
                Assert.True(before == Board(h), $"{where}: the board changed behind the pause window {f + 1} frames later\nbefore: {before}\nafter:  {Board(h)}");
            }
        }
        // Without this the loop could pass with one of its two branches never reached.
        Assert.True(refused > 0 && paused > 0, $"refused {refused}, paused {paused}: Esc should be refused while the board moves and pause it at rest");
    }

    [Theory]
    [InlineData("button")]
    [InlineData("Escape")]
    [InlineData("Left Left Enter")] // the first arrow brings the ring out, the second moves it from Next level to the map
    public void Leaving_the_win_window_by_button_or_key_walks_the_map_marker_to_the_new_level(string how)
    {
        // A new folder for each case, so that no case starts with level 1 already won by another.
        string dir = Path.Combine(Path.GetTempPath(), "quillaby-keygate-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var h = GameHarness.FromMenu(dir, seed: 4);
            var menu = h.Control.CurGameView!.GetComponent<MenuPage>()!;
            h.TapObject(menu.PlayButton!.gameObject);
            Assert.True(h.RunUntil(() => h.Control.CurGameView?.GetComponent<LevelPage>() != null && !h.Control.Sliding));
            h.Step(1);
            var map = h.Control.CurGameView!.GetComponent<LevelPage>()!;
            h.TapObject(map.SelectObj_ary.OfType<LevelSelectThume>().Single(t => t.levelId == 1).gameObject);
            // A tip may open over the level before play begins, so either state counts as arrived.
            Assert.True(h.RunUntil(() => h.Control.CurrentMainPage is { GameState: GameConfig.GamePlay } or { TipObj: not null }), "level 1 never opened");
            Assert.True(h.UsePage());
            if (h.Page.TipObj != null) h.Page.CloseTipHandle();
            // With no showings left to spend, tips should not interrupt the bot.
            h.Game.GameData.HintArr = Enumerable.Repeat(0, 15).ToList();
            Assert.True(BotPlay.Play(h, Bots.Make("greedy", 4)!).Won);

            var win = Assert.IsType<WinClear>(h.Page.EndWindos);
            Assert.True(h.RunUntil(() => win.Next?.GetComponent<Collider2D>() is { Enabled: true }));
            // Next is the way to the map; the button for the following level is NextLevel.
            if (how == "button") h.TapObject(win.Next!.gameObject);
            else
            {
                foreach (var key in how.Split(' '))
                {
                    h.Scene.EnqueueKey(Enum.Parse<KeyCode>(key));
                    h.Step(0.1f);
                }
            }
            Assert.True(h.RunUntil(() => h.Control.CurGameView?.GetComponent<LevelPage>() != null && !h.Control.Sliding), $"{how}: not back on the map");
            var back = h.Control.CurGameView!.GetComponent<LevelPage>()!;
            var marker = back.YouIconObject!.gameObject;
            var seen = new HashSet<Vector3> { marker.WorldPosition };
            // The wait itself collects the places. A marker that jumped would give about two, so
            // more than ten distinct ones prove a walk, and equal levels mark its end.
            Assert.True(h.RunUntil(() => { seen.Add(marker.WorldPosition); return h.Game.LevelConfig.before_level == h.Game.LevelConfig.current_level && seen.Count > 10; }, 20),
                $"{how}: the marker did not walk to level 2 ({seen.Count} places seen, before {h.Game.LevelConfig.before_level}, current {h.Game.LevelConfig.current_level})");
            // Equal counters alone would also hold at 1 and 1.
            Assert.Equal(2, h.Game.LevelConfig.current_level);
        }
        finally
        {
            // The harness is disposed on leaving the try block, before its folder is deleted here.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
