using System.Diagnostics;
using System.Runtime.InteropServices;
using Quillaby.Cli;
using Quillaby.Engine;
using Quillaby.Testing;
using Xunit.Abstractions;

namespace Quillaby.Tests.Window;

/// <summary>A key changed in the keys window, by real X key presses alone, is the key at the next start.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class KeyBindingWindowTests : IDisposable
{
    private readonly ITestOutputHelper _log;
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-xkeys-").FullName;

    public KeyBindingWindowTests(ITestOutputHelper log) => _log = log;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    private static int KeysHeard(string replay, KeyCode key)
    {
        var file = ReplayFile.Read(replay, out string? error);
        Assert.True(file != null, error);
        return file!.Events.Count(e => e.Kind == "key" && e.Key == key);
    }

    /// <summary>Waits until the session's replay has gone past a frame (the menu has long slid in by then).</summary>
    private static void AtRest(string replay, long frame)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (File.Exists(replay) && ReplayFile.Read(replay, out _) is { } f && f.LastFrame > frame) return;
            Thread.Sleep(200);
        }
        throw new TimeoutException("the menu never came to rest");
    }

    private static void Keys(XServer x, params string[] keys)
    {
        foreach (var k in keys)
        {
            x.XDoTool("key", k);
            Thread.Sleep(450);
        }
    }

    private (GameProcess Game, string Replay) Start(XServer x)
    {
        string replay = Path.Combine(_dir, Program.LastSessionReplay);
        // the last session's replay is this one's once the game has begun it
        File.Delete(replay);
        var game = x.Game("--data-dir", _dir, "--seed", "5", "--mute", "--size", "480x800");
        var win = x.Window(TimeSpan.FromSeconds(60));
        x.XDoTool("windowfocus", "--sync", win.Id);
        AtRest(replay, 150);
        return (game, replay);
    }

    private static void End(GameProcess game)
    {
        Assert.Equal(0, kill(game.Process.Id, 15));
        Assert.True(game.WaitExit(TimeSpan.FromSeconds(15)) == 0, "the game did not end cleanly:\n" + game.Output);
    }

    [XFact]
    public void A_key_changed_in_the_keys_window_by_keys_alone_comes_back_at_the_next_start()
    {
        using var x = new XServer();
        string settings = Path.Combine(x.ConfigDir, "settings.json");
        var (game, _) = Start(x);
        // the menu's Settings (the focus starts on Play), its keys button at the top left, the first row (moving
        // up), and W for it
        Keys(x, "Down", "Down", "Right", "Return");
        Thread.Sleep(600);
        Keys(x, "Left", "Left", "Left", "Up", "Return");
        Thread.Sleep(600);
        Keys(x, "Return", "w");
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(15) && !(File.Exists(settings) && File.ReadAllText(settings).Contains("\"up\": \"W\"", StringComparison.Ordinal)))
            Thread.Sleep(200);
        string kept = File.Exists(settings) ? File.ReadAllText(settings) : "(none)";
        _log.WriteLine(kept);
        Assert.Contains("\"up\": \"W\"", kept);
        End(game);

        // the next start: W moves up, the up arrow does nothing
        var (again, replay) = Start(x);
        int before = KeysHeard(replay, KeyCode.Up);
        Keys(x, "w", "Up", "w", "Up", "w", "Up");
        // the replay is written as the game goes: wait until it has caught up, and a moment more for any double
        var wait = Stopwatch.StartNew();
        while (wait.Elapsed < TimeSpan.FromSeconds(15) && KeysHeard(replay, KeyCode.Up) - before < 3) Thread.Sleep(250);
        Thread.Sleep(1500);
        int heard = KeysHeard(replay, KeyCode.Up) - before;
        _log.WriteLine($"moves up heard: {heard} of 3 W and 3 arrows");
        Assert.Equal(3, heard);
        Assert.Contains("\"up\": \"W\"", File.ReadAllText(settings));
        End(again);
    }
}
