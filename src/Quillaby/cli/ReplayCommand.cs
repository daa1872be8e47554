using Quillaby.Engine;
using Quillaby.Engine.Raylib;
using Quillaby.Testing;

namespace Quillaby.Cli;

/// <summary>`replay FILE [--window] [--json] [--record OUT]`: a recorded session played again, headless at full
/// speed or in the window at its own pace, every checkpoint compared. Exit 0 when all match, 1 at the first
/// mismatch ("replay diverged at frame F"), 2 for a file that is not a replay this version can play.</summary>
public static class ReplayCommand
{
    private const string Usage = "usage: replay FILE [--window] [--json] [--record OUT]";

    public static int Run(string[] args)
    {
        string? file = null, record = null;
        bool window = false, json = false;
        for (int k = 0; k < args.Length; k++)
        {
            switch (args[k])
            {
                case "--window": window = true; break;
                case "--json": json = true; break;
                case "--record":
                    if (k + 1 >= args.Length) return Bad("--record needs a file");
                    record = Path.GetFullPath(args[++k]);
                    break;
                default:
                    if (args[k].StartsWith("--", StringComparison.Ordinal) || file != null) return Bad($"unknown option for replay: {args[k]}");
                    file = args[k];
                    break;
            }
        }
        if (file == null) return Bad("replay needs a file");
        var replay = ReplayFile.Read(file, out string? error);
        if (replay == null)
        {
            Console.Error.WriteLine("Quillaby: " + error);
            return 2;
        }
        // nothing to compare: it would pass whatever the game did
        if (replay.Checks.Count == 0)
        {
            Console.Error.WriteLine($"Quillaby: {file}: not a replay to check: it has no checkpoints");
            return 2;
        }
        if (StartOf(replay, out error) is not { } start)
        {
            Console.Error.WriteLine($"Quillaby: {file}: not a replay: {error}");
            return 2;
        }
        var outcome = window ? InWindow(replay, start, record) : ReplayPlayer.Headless(replay, start, record);
        if (outcome.Error != null && !json)
        {
            // one line: the replay was not played to its end, so nothing was shown to match
            Console.Error.WriteLine($"Quillaby: {file}: {outcome.Error}");
            return 1;
        }
        Console.Out.Write(json ? outcome.Json() : outcome.Text(file));
        return outcome.Ok ? 0 : 1;
    }

    /// <summary>How the replay's session started, from its arguments; null when they do not parse.</summary>
    public static SessionStart? StartOf(ReplayFile replay, out string? error)
    {
        error = null;
        try
        {
            var start = Program.ParseWindowArgs(replay.Args, out _).Start with { Seed = replay.Seed, Level = replay.Level, ReduceMotion = replay.ReduceMotion };
            // a level the game has (or the level file's, played after them): another one cannot be the session's
            int last = GameConfig.LevelCount + (start.FileLevel != null ? 1 : 0);
            if (replay.Level is int l && (l < 1 || l > last))
            {
                error = $"its level {l} is not one of this game's (1 to {last})";
                return null;
            }
            return start;
        }
        catch (Program.UsageException e)
        {
            error = "its session's arguments do not parse: " + e.Message;
            return null;
        }
    }

    private static int Bad(string what)
    {
        Console.Error.WriteLine($"Quillaby: {what} ({Usage})");
        return 2;
    }

    /// <summary>The replay in the window, in real time at the window's fixed steps: the recorded input instead
    /// of the mouse and keys, the recorded screen size for the game.</summary>
    private static ReplayOutcome InWindow(ReplayFile replay, SessionStart start, string? record)
    {
        string dir = ReplayPlayer.DataFolder(replay);
        try
        {
            // standard output carries the replay's report alone
            var o = QuillabyApp.Window();
            o.Seed = replay.Seed; o.DataDir = dir; o.Mute = start.Mute; o.Art = new Art.ArtKit(); o.RaylibMessages = false;
            o.Log.ToStdErr = false;
            Program.UseCache(o, GameFiles.Folders());
            using var host = new WindowHost(o);
            host.Scene.Web.Enabled = false;
            using var player = new ReplayPlayer(replay, host.Scene);
            var size = (W: 0, H: 0);
            void Feed(Scene s)
            {
                player.Feed(s);
                host.FixedScreen = player.Screen;
                if (player.Screen != size)
                {
                    size = player.Screen;
                    host.ResizeWindow(size.W, size.H);
                }
            }
            Feed(host.Scene);
            using var recorder = record != null ? new ReplayRecorder(host.Scene, start, new[] { record }, dir) : null;
            start.Begin(host.Scene);
            host.BakeArt();
            host.Feed = Feed;
            if (recorder != null) host.LoopEnded += recorder.Check;
            host.Run(() => player.Done);
            player.Finish();
            if (!player.Done)
                player.Outcome.Error = $"the window was closed at frame {player.Outcome.Frames} of {replay.LastFrame}, {player.Outcome.ChecksMatched} of {replay.Checks.Count} checkpoints compared";
            return player.Outcome;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
