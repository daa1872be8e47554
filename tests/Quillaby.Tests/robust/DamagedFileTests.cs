using System.Text;
using System.Text.Json;
using Quillaby.Engine;

namespace Quillaby.Tests.Robust;

/// <summary>The game starts on damaged, truncated, empty, huge and wrong-typed save and backup files: it sets
/// the damaged file aside, logs one line, plays, and recovers what it can.</summary>
public sealed class DamagedFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-damaged-").FullName;
    private string Store => Path.Combine(_dir, "progress.json");
    private string Backup => Path.Combine(_dir, DesktopPhone.BackupFileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Stars and best scores the first run saves, as a won level saves them.</summary>
    private static readonly (int level, int stars, int score)[] Saved = { (1, 3, 5200), (2, 2, 3100), (3, 1, 900) };

    private sealed class Run : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly GameControl Control;
        public readonly List<Exception> Errors = new();

        public Run(string dir)
        {
            Host = QuillabyApp.Headless(3, dir);
            Host.Scene.Web.Enabled = false;
            Host.Scene.OnError = Errors.Add;
            Control = QuillabyApp.Boot(Host.Scene, firstPage: 3, level: 1);
            // the level opens (its fade ends) and the bridge's answers, one frame later or so, have come
            for (int k = 0; k < 60 * 30 && !Opened; k++) Host.Frame();
            Host.RunFrames(30);
        }

        /// <summary>The board is up: playing, or paused under the first tip of a fresh start.</summary>
        public bool Opened => Control.CurrentMainPage?.GameState is GameConfig.GamePlay or GameConfig.GamePause;

        public IEnumerable<string> ErrorLines => Host.Log.Lines.Where(l => l.StartsWith("error", StringComparison.Ordinal));

        public void Dispose() => Host.Dispose();
    }

    /// <summary>A first run that saves some progress: the store and the phone's backup both hold it.</summary>
    private void SaveProgress()
    {
        using var first = new Run(_dir);
        foreach (var (level, stars, score) in Saved)
        {
            first.Control.GameData.SaveLevelStar(level, stars);
            first.Control.GameData.saveLevelScore(level, score);
        }
        first.Host.RunFrames(2);
        Assert.Empty(first.Errors);
        Assert.True(File.Exists(Store) && File.Exists(Backup));
    }

    /// <summary>Writes the damage over <paramref name="path"/> (the cut cases start from the good file there).
    /// "huge" is a sparse file of <paramref name="huge"/> bytes.</summary>
    private static void Damage(string path, string kind, long huge = 3L << 30)
    {
        byte[] good = File.ReadAllBytes(path);
        switch (kind)
        {
            case "truncated": File.WriteAllBytes(path, good[..(good.Length / 2)]); break;
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "zeros": File.WriteAllBytes(path, new byte[4096]); break;
            case "garbage":
                var junk = new byte[3000];
                new Random(5).NextBytes(junk);
                File.WriteAllBytes(path, junk);
                break;
            case "huge":
                // far beyond anything the game writes
                using (var fs = new FileStream(path, FileMode.Create, FileAccess.Write)) fs.SetLength(huge);
                break;
            case "array": File.WriteAllText(path, "[3, 3, 2]"); break;
            case "number": File.WriteAllText(path, "42"); break;
            default: throw new ArgumentException(kind);
        }
    }

    private static void AssertProgress(Run run, Func<(int level, int stars, int score), bool> keep)
    {
        foreach (var s in Saved)
        {
            Assert.Equal(keep(s) ? s.stars : 0, run.Control.GameData.getStarOfLevel(s.level));
            Assert.Equal(keep(s) ? s.score : 0, run.Control.GameData.getScoreOflevel(s.level));
        }
    }

    private void AssertSetAside(string path, long length)
    {
        var aside = Directory.GetFiles(_dir, Path.GetFileName(path) + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal(length, new FileInfo(aside[0]).Length);
    }

    public static TheoryData<string> Kinds => new() { "truncated", "empty", "zeros", "garbage", "huge", "array", "number" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_damaged_store_is_set_aside_with_one_line_and_the_progress_comes_back_from_the_backup(string kind)
    {
        SaveProgress();
        Damage(Store, kind);
        long length = new FileInfo(Store).Length;

        using (var run = new Run(_dir))
        {
            Assert.Empty(run.Errors);
            Assert.True(run.Opened);
            var line = Assert.Single(run.ErrorLines);
            Assert.StartsWith("error: store ", line);
            AssertSetAside(Store, length);
            AssertProgress(run, _ => true);
        }

        // what came back is in the store again: the next start reads it without a word
        using var next = new Run(_dir);
        Assert.Empty(next.ErrorLines);
        AssertProgress(next, _ => true);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Store));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_damaged_store_without_a_backup_starts_afresh_and_plays(string kind)
    {
        SaveProgress();
        File.Delete(Backup);
        Damage(Store, kind);

        using var run = new Run(_dir);

        Assert.Empty(run.Errors);
        Assert.True(run.Opened);
        Assert.Single(run.ErrorLines);
        AssertProgress(run, _ => false);
        Assert.Equal(1, run.Control.LevelConfig.unlock_level);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_damaged_backup_is_set_aside_with_one_line_and_the_store_keeps_the_progress(string kind)
    {
        SaveProgress();
        Damage(Backup, kind);
        long length = new FileInfo(Backup).Length;

        using var run = new Run(_dir);

        Assert.Empty(run.Errors);
        Assert.True(run.Opened);
        Assert.Single(run.ErrorLines);
        AssertSetAside(Backup, length);
        AssertProgress(run, _ => true);
    }

    [Fact]
    public void Values_of_the_wrong_kind_are_kept_in_a_copy_and_the_rest_is_read()
    {
        SaveProgress();
        File.Delete(Backup);
        var good = new KeyValueStore(Store, new Log { ToStdErr = false });
        string scores = good.GetString("levelScoreString");
        string text = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["levelStarString"] = new[] { 3, 2, 1 },
            ["levelScoreString"] = scores,
            ["HIGHSCORES"] = new Dictionary<string, int> { ["total"] = 9200 },
        });
        File.WriteAllText(Store, text);

        using var run = new Run(_dir);

        Assert.Empty(run.Errors);
        Assert.StartsWith("error: store had 2 value(s)", Assert.Single(run.ErrorLines));
        var copy = Assert.Single(Directory.GetFiles(_dir, "progress.json.damaged-*"));
        Assert.Equal(text, File.ReadAllText(copy, Encoding.UTF8));
        // the scores were read (and with them the unlocked levels); the stars were not a list of numbers
        foreach (var (level, _, score) in Saved)
        {
            Assert.Equal(score, run.Control.GameData.getScoreOflevel(level));
            Assert.Equal(0, run.Control.GameData.getStarOfLevel(level));
        }
        Assert.Equal(Saved.Length + 1, run.Control.LevelConfig.unlock_level);
    }
}
