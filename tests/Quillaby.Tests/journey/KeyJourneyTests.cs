using Quillaby.Cli;
using Quillaby.Engine;
using Quillaby.Testing;

namespace Quillaby.Tests.Journey;

/// <summary>The whole game by keys alone, and the same by gamepad presses: menu, map, a level won by the
/// keyboard's own player, the next level paused and left for the map, and back to the menu.</summary>
public class KeyJourneyTests
{
    /// <summary>Sends one key, or the gamepad press that stands for it, and runs a frame.</summary>
    private sealed class Input(GameHarness h, bool pad)
    {
        public int Presses;

        public void Send(KeyCode key)
        {
            Presses++;
            if (pad) h.Scene.EnqueuePad(ToPad(key));
            else h.Scene.EnqueueKey(key);
            h.Host.Frame();
        }

        private static PadButton ToPad(KeyCode key) => key switch
        {
            KeyCode.Up => PadButton.Up,
            KeyCode.Down => PadButton.Down,
            KeyCode.Left => PadButton.Left,
            KeyCode.Right => PadButton.Right,
            KeyCode.Enter or KeyCode.Space => PadButton.A,
            KeyCode.Escape => PadButton.B,
            KeyCode.Pause => PadButton.Start,
            KeyCode.PageUp => PadButton.LeftShoulder,
            KeyCode.PageDown => PadButton.RightShoulder,
            _ => throw new ArgumentException("no pad button for " + key),
        };
    }

    private static KeyFocus Focus(GameHarness h) => h.Control.GetComponent<KeyFocus>()!;

    private static T? Shown<T>(GameHarness h) where T : class =>
        h.Control.Sliding ? null : h.Control.CurGameView?.GetComponent<T>();

    private static bool Takes(GameButton? b) => b != null && !b.IsDestroyed && b.GetComponent<Collider2D>() is { Enabled: true };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void From_the_menu_to_a_won_level_and_back_by_keys_alone(bool pad)
    {
        string dir = Path.Combine(Path.GetTempPath(), "quillaby-keys-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var h = GameHarness.FromMenu(dir, seed: 4);
            var input = new Input(h, pad);
            Assert.True(h.RunUntil(() => Shown<MenuPage>(h) != null));
            var menu = Shown<MenuPage>(h)!;

            // Enter on the menu starts Play
            input.Send(KeyCode.Enter);
            Assert.True(h.RunUntil(() => Shown<LevelPage>(h) is { flipReady: true }), "the map never came");
            var map = Shown<LevelPage>(h)!;

            // the map starts on the current level; with nothing else open, the arrows go nowhere
            input.Send(KeyCode.Right);
            Assert.Equal(1, Focus(h).Focused!.GetComponent<LevelSelectThume>()!.levelId);
            h.Host.Frame();
            Assert.NotNull(Focus(h).Ring);
            input.Send(KeyCode.Right);
            input.Send(KeyCode.Down);
            Assert.Equal(1, Focus(h).Focused!.GetComponent<LevelSelectThume>()!.levelId);

            input.Send(KeyCode.Enter);
            Assert.True(h.RunUntil(() => Shown<MainPage>(h) is { GameState: GameConfig.GamePlay } or { TipObj: not null }), "level 1 never opened");
            Assert.True(h.UsePage());
            var page = h.Page;

            // the keyboard's own player: it reads the tips away with Enter and plays every swap by keys
            var player = new KeyboardPlayer();
            for (int k = 0; k < 60 * 60 * 10 && page.GameState is GameConfig.GamePlay or GameConfig.GameUnPlay or GameConfig.GamePause; k += 6)
            {
                if (player.Next(h.Scene) is { } key) input.Send(key);
                h.Host.RunFrames(5);
            }
            Assert.Equal(GameConfig.GameWin, page.GameState);

            // the win window's Next level has the focus; Esc (the pad's B) leaves for the map once it takes presses
            Assert.True(h.RunUntil(() => page.EndWindos is WinClear w && Takes(w.Next), 60), "no win window");
            Assert.Equal(2, h.Game.LevelConfig.unlock_level);
            Assert.True(h.Game.GameData.getStarOfLevel(1) >= 1);
            var win = (WinClear)page.EndWindos!;
            Assert.Same(win.NextLevel!.gameObject, Focus(h).Focused);
            input.Send(KeyCode.Escape);
            Assert.True(h.RunUntil(() => Shown<LevelPage>(h) is { flipReady: true }, 20), "not back on the map");
            map = Shown<LevelPage>(h)!;

            // now level 2 is open and current: the arrows move along the road between the two
            input.Send(KeyCode.Right);
            Assert.Equal(2, Focus(h).Focused!.GetComponent<LevelSelectThume>()!.levelId);
            var one = map.SelectObj_ary.OfType<LevelSelectThume>().Single(t => t.levelId == 1).gameObject;
            var two = map.SelectObj_ary.OfType<LevelSelectThume>().Single(t => t.levelId == 2).gameObject;
            var towardOne = one.WorldPosition.X < two.WorldPosition.X ? KeyCode.Left : KeyCode.Right;
            input.Send(towardOne);
            Assert.Same(one, Focus(h).Focused);
            input.Send(towardOne == KeyCode.Left ? KeyCode.Right : KeyCode.Left);
            Assert.Same(two, Focus(h).Focused);

            input.Send(KeyCode.Enter);
            Assert.True(h.RunUntil(() => Shown<MainPage>(h) is { GameState: GameConfig.GamePlay } or { TipObj: not null }), "level 2 never opened");
            Assert.True(h.UsePage());
            page = h.Page;
            while (page.TipObj != null && h.RunUntil(() => Takes(page.TipObj?.GetComponent<TipWIndowsScript>()?.CloseButton) || page.TipObj == null, 5))
            {
                if (page.TipObj == null) break;
                input.Send(KeyCode.Enter);
                h.Step(0.5f);
            }
            Assert.True(h.RunUntil(() => page.GameState == GameConfig.GamePlay, 10));

            // pause (Esc, or the pad's Start), then from Resume over Restart to the map button and press it
            if (pad) input.Send(KeyCode.Pause);
            else input.Send(KeyCode.Escape);
            Assert.Equal(GameConfig.GamePause, page.GameState);
            var pause = page.WinPauseObj!.GetComponent<WinPause>()!;
            Assert.True(h.RunUntil(() => Takes(pause.Resume), 5));
            Assert.Same(pause.Resume!.gameObject, Focus(h).Focused);
            input.Send(KeyCode.Left);
            Assert.Same(pause.Restart!.gameObject, Focus(h).Focused);
            input.Send(KeyCode.Left);
            Assert.Same(pause.Menu!.gameObject, Focus(h).Focused);
            h.Host.Frame();
            Assert.Same(pause.Menu.gameObject, Focus(h).Ring?.Parent);
            input.Send(KeyCode.Enter);
            Assert.True(h.RunUntil(() => Shown<LevelPage>(h) is { flipReady: true }, 20), "the pause window's map button went nowhere");

            // Esc on the map goes back to the menu
            input.Send(KeyCode.Escape);
            Assert.True(h.RunUntil(() => Shown<MenuPage>(h) != null, 5), "Esc did not go back to the menu");
            Assert.True(input.Presses > 20, $"{input.Presses} presses");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
