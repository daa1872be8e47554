/*
 * Plays one level through the game's own pages and checks that its result outlives the game
 * instance. The first harness goes from menu to map to level 1, lets a bot win it, and returns to
 * the map. Disposing it stands for quitting; a second harness on the same folder must then report
 * the same stars, score and unlocked level.
 */
using Quillaby.Testing;

namespace Quillaby.Tests.Journey;

/// <summary>A new player: menu, map, level 1 played to a win, back to the map, quit, start again.</summary>
public class NewPlayerTests
{
    [Fact]
    public void A_won_level_is_still_there_after_a_restart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "quillaby-journey-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared outside both using blocks so the first run's results can be compared after
            // its harness is disposed.
            int stars, score;
            using (var h = GameHarness.FromMenu(dir, seed: 4))
            {
                var menu = h.Control.CurGameView!.GetComponent<MenuPage>()!;
                h.TapObject(menu.PlayButton!.gameObject);
                Assert.True(h.RunUntil(() => h.Control.CurGameView?.GetComponent<LevelPage>() != null && !h.Control.Sliding));
                h.Step(1);
                var map = h.Control.CurGameView!.GetComponent<LevelPage>()!;
                var icon = map.SelectObj_ary.OfType<LevelSelectThume>().Single(t => t.levelId == 1);
                h.TapObject(icon.gameObject);
                // A tip may be open before play begins, so either state ends the wait; a null page
                // matches neither.
                Assert.True(h.RunUntil(() => h.Control.CurrentMainPage is { GameState: GameConfig.GamePlay } or { TipObj: not null }), "level 1 never opened");
                Assert.True(h.UsePage());
                // A first-time player is shown the first tip; close it as they would.
                if (h.Page.TipObj != null) h.Page.CloseTipHandle();
                Assert.Equal(GameConfig.GamePlay, h.Page.GameState);
                h.Game.GameData.HintArr = Enumerable.Repeat(0, 15).ToList();

                var result = BotPlay.Play(h, Bots.Make("greedy", 4)!);
                Assert.True(result.Won, $"greedy lost level 1 ({result.Limit})");
                stars = h.Game.GameData.getStarOfLevel(1);
                score = h.Game.GameData.getScoreOflevel(1);
                // Non-zero results matter here: zeros could match after the restart even if
                // nothing had been saved.
                Assert.InRange(stars, 1, 3);
                Assert.True(score > 0);
                Assert.Equal(2, h.Game.LevelConfig.unlock_level);

                // Continue from the win window: back to the map, where the marker walks on to level 2.
                var win = h.Page.EndWindos as WinClear;
                Assert.NotNull(win);
                // Next may be null or its collider still off, so the tap waits for both.
                Assert.True(h.RunUntil(() => win!.Next is { } b && b.GetComponent<Quillaby.Engine.Collider2D>() is { Enabled: true }));
                h.TapObject(win!.Next!.gameObject);
                Assert.True(h.RunUntil(() => h.Control.CurGameView?.GetComponent<LevelPage>() != null && !h.Control.Sliding));
                // The wait ends when before_level is -1 or has caught up with current_level, so
                // the harness is not disposed mid-walk.
                Assert.True(h.RunUntil(() => h.Game.LevelConfig.before_level == -1 || h.Game.LevelConfig.before_level == h.Game.LevelConfig.current_level, 20));
            }

            // Only the folder is shared with the first run; the different seed keeps a match from
            // resting on identical random play.
            using (var again = GameHarness.FromMenu(dir, seed: 5))
            {
                Assert.Equal(stars, again.Game.GameData.getStarOfLevel(1));
                Assert.Equal(score, again.Game.GameData.getScoreOflevel(1));
                Assert.Equal(2, again.Game.LevelConfig.unlock_level);
                Assert.NotNull(again.Control.CurGameView!.GetComponent<MenuPage>());
            }
        }
        finally
        {
            // A failed delete is swallowed so that it cannot hide an assertion's failure.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
