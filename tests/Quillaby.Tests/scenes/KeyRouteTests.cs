using Quillaby.Engine;
using Quillaby.Testing;
using Quillaby.Tests.Flow;

namespace Quillaby.Tests.Scenes;

/// <summary>One route for keys: the topmost window takes a key first and what takes it stops it. For every
/// window of the game, no key the player presses reaches the page behind it (but the mute, which is every
/// page's), and the key that closes or presses the window acts on the window alone.</summary>
public sealed class KeyRouteTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillaby-route-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>On the page behind: every key that got past the windows.</summary>
    private sealed class Behind : Component
    {
        public readonly List<KeyCode> Heard = new();
        public override void OnKey(KeyCode key) => Heard.Add(key);
    }

    private static readonly KeyCode[] Stray =
    {
        KeyCode.Left, KeyCode.Right, KeyCode.Up, KeyCode.Down, KeyCode.PageUp, KeyCode.PageDown,
        KeyCode.A, KeyCode.Z, KeyCode.Digit1, KeyCode.Undo, KeyCode.Redo, KeyCode.Save, KeyCode.M, KeyCode.M,
    };

    private static void Key(GameHarness h, KeyCode key)
    {
        h.Scene.EnqueueKey(key);
        h.Host.Frame();
    }

    private static T? Shown<T>(GameHarness h) where T : class => h.Control.Sliding ? null : h.Control.CurGameView?.GetComponent<T>();

    /// <summary>The game with the window open and what the page behind looks like to the keys: a text that a
    /// stray key would change.</summary>
    private (GameHarness H, Func<bool> Open, Func<string> Look) Open(string window)
    {
        switch (window)
        {
            case "save notice":
            case "leaderboard":
            case "settings":
            case "controls":
            case "pop-up":
            {
                var h = GameHarness.FromMenu(_dir, seed: 3);
                Assert.True(h.RunUntil(() => Shown<MenuPage>(h) != null));
                var menu = Shown<MenuPage>(h)!;
                Func<bool> open;
                switch (window)
                {
                    case "save notice":
                        var notice = Quillaby.Art.Prefabs.SaveNotice.Instantiate(null).GetComponent<SaveNotice>()!;
                        notice.init("somewhere");
                        open = () => notice.Showing;
                        break;
                    case "leaderboard":
                        var phone = Assert.IsType<DesktopPhone>(h.Game.currentActivity);
                        menu.RankHandle();
                        open = () => phone.ShowingStanding;
                        break;
                    case "settings":
                        menu.SetHandle();
                        open = () => menu.SetObject is { IsDestroyed: false };
                        break;
                    case "controls":
                        menu.SetHandle();
                        h.Step(1);
                        menu.SetObject!.ControlsHandle();
                        var set = menu.SetObject;
                        // the settings window behind stays open when the keys window closes
                        open = () => set.ControlsWindow is { IsDestroyed: false } && set is { IsDestroyed: false };
                        break;
                    default:
                        menu.ShowThanksPop();
                        open = () => menu.PopupObj is { IsDestroyed: false };
                        break;
                }
                h.Step(1);
                Assert.True(open(), window + " did not open");
                return (h, open, () => $"{h.Control.CurGameView?.Name} {h.Control.GAME_STATE}");
            }
            default:
            {
                GameHarness h;
                if (window == "tip")
                {
                    h = GameHarness.Level(1, seed: 2, tips: true);
                    for (int k = 0; k < 600 && h.Page.TipObj == null; k++) h.Host.Frame();
                }
                else if (window is "won" or "lost")
                {
                    h = FlowKit.Board(moves: 1, targets: window == "won" ? "C0:3" : "C0:30");
                    FlowKit.Play(h);
                    Assert.True(FlowKit.Until(h, () => FlowKit.Ended(h.Page), 60), "the level did not end");
                }
                else
                {
                    h = GameHarness.Level(2, seed: 2);
                    Assert.True(h.RunUntilIdle());
                    h.Page.PauseGameHandle();
                }
                var p = h.Page;
                Func<bool> open = window switch
                {
                    "tip" => () => p.TipObj is { IsDestroyed: false },
                    "won" => () => p.EndWindos is WinClear { IsDestroyed: false },
                    "lost" => () => p.EndWindos is WinFail { IsDestroyed: false },
                    _ => () => p.WinPauseObj is { IsDestroyed: false },
                };
                h.Step(1.5f);
                Assert.True(open(), window + " did not open");
                return (h, open, () => $"{h.Control.CurGameView?.Name} cursor {p.CursorShown} {p.CursorRow},{p.CursorCol} chosen {p.Blink} state {p.GameState}");
            }
        }
    }

    [Theory]
    [InlineData("save notice", KeyCode.Enter)]
    [InlineData("save notice", KeyCode.Escape)]
    [InlineData("leaderboard", KeyCode.Enter)]
    [InlineData("leaderboard", KeyCode.Escape)]
    [InlineData("settings", KeyCode.Escape)]
    [InlineData("controls", KeyCode.Escape)]
    [InlineData("pop-up", KeyCode.Enter)]
    [InlineData("tip", KeyCode.Enter)]
    [InlineData("pause", KeyCode.Escape)]
    [InlineData("pause", KeyCode.Pause)]
    [InlineData("won", KeyCode.Space)]
    [InlineData("lost", KeyCode.Escape)]
    public void A_key_taken_by_a_window_never_reaches_what_lies_behind_it(string window, KeyCode closer)
    {
        var (h, open, look) = Open(window);
        using var _ = h;
        var behind = h.Control.CurGameView!.AddComponent<Behind>();
        h.Host.Frame();
        string before = look();

        foreach (var key in Stray) Key(h, key);
        Assert.True(open(), $"{window} closed at a key that is not its own");
        Assert.Equal(before, look());
        // the mute is every page's: it alone goes past the window
        Assert.Equal(new[] { KeyCode.M, KeyCode.M }, behind.Heard);

        Key(h, closer);
        h.Step(1.5f);
        Assert.Equal(new[] { KeyCode.M, KeyCode.M }, behind.Heard);
        if (window is not ("won" or "lost")) Assert.False(open(), $"{closer} did not close the {window}");
        if (window == "controls") Assert.True(Shown<MenuPage>(h)!.SetObject is { IsDestroyed: false }, "Esc on the keys window closed the settings window too");
        // the page behind the menu's windows is still the menu: Enter closed the window and pressed nothing under it
        if (window is "save notice" or "leaderboard" or "settings" or "controls" or "pop-up") Assert.NotNull(Shown<MenuPage>(h));
    }
}
