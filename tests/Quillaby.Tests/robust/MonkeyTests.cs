using System.Globalization;
using Quillaby.Engine;
using Quillaby.Testing;
using Xunit.Abstractions;

namespace Quillaby.Tests.Robust;

/// <summary>Random input on random levels and seeds: the game must never throw, log an error it does not
/// name, break its board, freeze or stop taking input. Each CI run plays a fresh seed (printed, with the
/// script of a failing session that replays it).</summary>
public sealed class MonkeyTests
{
    /// <summary>Game minutes per run unless QUILLABY_MONKEY_MINUTES says otherwise; QUILLABY_MONKEY_SEED fixes the seed.</summary>
    private const double DefaultMinutes = 30;

    private readonly ITestOutputHelper _out;

    public MonkeyTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Minutes_of_random_input_find_no_fault()
    {
        double minutes = Env("QUILLABY_MONKEY_MINUTES", DefaultMinutes);
        int seed = (int)Env("QUILLABY_MONKEY_SEED", Environment.TickCount & int.MaxValue);

        var report = Monkey.Run(seed, minutes * 60, everyPage: true);

        _out.WriteLine(report.Summary());
        Assert.True(report.Failure == null, report.Failure?.ToString());
        Assert.True(report.GameSeconds >= minutes * 60, $"only {report.GameSeconds:0} s of game time");
        Assert.True(report.Taps > 0 && report.Drags > 0 && report.Keys > 0 && report.WindowEvents > 0, report.Summary());
        Assert.True(report.IdleChecks > 0 && report.Turns > 0, report.Summary());
        Assert.Contains(nameof(MainPage), report.Seen);
        // menu, settings, map, play, pause, tips and a result window were all on screen at some point
        Assert.True(!report.MissingPages().Any(), report.Summary());
    }

    [Fact]
    public void A_session_script_replays_the_same_game()
    {
        var first = Monkey.Run(seed: 4242, gameSeconds: 90, menu: false);
        Assert.Null(first.Failure);

        var again = Monkey.Replay(first.LastScript);

        Assert.Null(again.Failure);
        Assert.Equal(first.LastFingerprint, again.LastFingerprint);
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "throw", "exception in a handler" },
        { "error line", "error logged" },
        { "unnamed error", "does not name" },
        { "lost tile", "kept by name" },
        { "frozen board", "no input taken" },
        { "endless move", "moving for" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_planted_fault_is_reported_with_a_script_that_reproduces_it(string fault, string expected)
    {
        void Plant(Scene s) => new SceneObject("Saboteur").AddComponent(new Saboteur(fault));

        var report = Monkey.Run(seed: 7, gameSeconds: 240, plant: Plant, menu: false);

        Assert.NotNull(report.Failure);
        Assert.Contains(expected, report.Failure!.What);
        Assert.Contains("seed 7", report.Failure.ToString());
        var again = Monkey.Replay(report.Failure.Script, Plant);
        Assert.NotNull(again.Failure);
        Assert.Equal(report.Failure.What, again.Failure!.What);
        Assert.Equal(report.Failure.Frame, again.Failure.Frame);
    }

    private static double Env(string name, double fallback) =>
        double.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v > 0 ? v : fallback;

    /// <summary>Waits until a level is being played and its board is idle, then does its harm once.</summary>
    private sealed class Saboteur(string fault) : Component
    {
        private bool _done;
        private Candy? _held;
        private MainPage? _frozen;

        public override void Update()
        {
            if (_held != null) { _held.inMove = true; return; }
            // the board never opens again: no key, button or tile can bring it back
            if (_frozen != null) { _frozen.GameState = GameConfig.GameUnPlay; return; }
            if (_done || Scene.Time < 5) return;
            var page = FindPage();
            if (page == null || page.GameState != GameConfig.GamePlay || !Monkey.IsIdle(page)) return;
            _done = true;
            switch (fault)
            {
                case "throw": throw new InvalidOperationException("planted");
                case "error line": Scene.Log.Error("planted"); break;
                case "unnamed error": Scene.Log.Info("an error nobody names"); break;
                case "lost tile": page.TileHash.Remove(page.TileHash.Keys.First()); break;
                case "frozen board": _frozen = page; page.GameState = GameConfig.GameUnPlay; break;
                case "endless move": _held = page.TileHash.Values.First(); break;
            }
        }

        private MainPage? FindPage()
        {
            foreach (var r in Scene.Roots)
                if (r.GetComponent<GameControl>() is { CurrentMainPage: { IsDestroyed: false } p }) return p;
            return null;
        }
    }
}
