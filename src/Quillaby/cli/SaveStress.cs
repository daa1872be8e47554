using System.Globalization;
using Quillaby.Engine;

namespace Quillaby.Cli;

/// <summary>Hidden subcommand for the kill test: loads the progress the way the game starts, then saves
/// rising stars and scores as fast as it can until it is killed (or has made --saves saves).
/// Standard output, one line each: "loaded STARS SCORES HIGH" after the start, then
/// "saved LEVEL STARS SCORE" once both writes of a save have returned.</summary>
public static class SaveStress
{
    /// <summary>A level's stars follow its best score: one more every this many points, up to three.</summary>
    public const int PointsPerStar = 4000;

    public static int Run(string[] args)
    {
        string? dir = null;
        int seed = 1;
        long saves = long.MaxValue;
        for (int k = 0; k < args.Length; k++)
        {
            string a = args[k];
            string? v = k + 1 < args.Length ? args[k + 1] : null;
            switch (a)
            {
                case "--data-dir" when v != null: dir = v; k++; break;
                case "--seed" when v != null && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed): k++; break;
                case "--saves" when v != null && long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out saves) && saves >= 0: k++; break;
                default:
                    Console.Error.WriteLine($"savestress: bad option {a} (usage: savestress --data-dir DIR [--seed S] [--saves N])");
                    return 2;
            }
        }
        if (dir == null)
        {
            Console.Error.WriteLine("savestress: --data-dir DIR is required");
            return 2;
        }

        Directory.CreateDirectory(dir);
        var log = new Log { ToStdErr = false };
        // started as the game starts: the data folder is this copy's alone
        using var folderLock = Program.TakeFolder(dir, log);
        if (folderLock == null) return 2;
        using var host = QuillabyApp.Headless(seed, dir, log: log);
        // The game's own start-up order: tables, progress counters, then the saved progress.
        var game = new GameSession(host.Scene);
        host.Scene.Game = game;
        var GameData = game.GameData;
        game.GameConfig.init();
        game.LevelConfig.init();
        GameData.Init = true;
        GameData.InitGameData();
        // The test that kills this process reads standard error: anything there means the start went wrong.
        foreach (var line in log.Lines)
            if (line.StartsWith("error", StringComparison.Ordinal)) Console.Error.WriteLine("savestress: " + line);

        int levels = game.LevelConfig.total_level;
        var stars = Enumerable.Range(1, levels).Select(GameData.getStarOfLevel);
        var scores = Enumerable.Range(1, levels).Select(GameData.getScoreOflevel);
        using var out_ = new LineOut(Console.OpenStandardOutput());
        out_.WriteLine("loaded " + Join(stars) + " " + Join(scores) + " " + GameData.getHighScore().ToString(CultureInfo.InvariantCulture));

        var rng = new Random(seed);
        for (long n = 0; n < saves; n++)
        {
            int lev = rng.Next(1, levels + 1);
            int score = GameData.getScoreOflevel(lev) + rng.Next(1, 60);
            int star = Math.Min(3, 1 + score / PointsPerStar);
            if (rng.Next(4) == 0)
            {
                // A replay that does worse must change nothing.
                GameData.SaveLevelStar(lev, Math.Max(0, GameData.getStarOfLevel(lev) - 1));
                GameData.saveLevelScore(lev, Math.Max(1, GameData.getScoreOflevel(lev) - 10));
            }
            GameData.SaveLevelStar(lev, star);
            GameData.saveLevelScore(lev, score);
            if (host.Scene.Store.FailedWrites > 0)
            {
                Console.Error.WriteLine("savestress: a write failed");
                return 1;
            }
            out_.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"saved {lev} {GameData.getStarOfLevel(lev)} {GameData.getScoreOflevel(lev)}"));
        }
        return 0;
    }

    /// <summary>Each line goes out in one write: the console's writer sends long lines in 256-byte
    /// pieces, and a kill between two pieces left the test reading half a "loaded" line as a whole one.
    /// A pipe takes a write below its buffer size whole or not at all.</summary>
    private sealed class LineOut(Stream stdout) : IDisposable
    {
        public void WriteLine(string line)
        {
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(line + "\n");
            stdout.Write(bytes, 0, bytes.Length);
            stdout.Flush();
        }

        public void Dispose() => stdout.Dispose();
    }

    private static string Join(IEnumerable<int> values) =>
        string.Join("|", values.Select(v => v.ToString(CultureInfo.InvariantCulture)));
}
