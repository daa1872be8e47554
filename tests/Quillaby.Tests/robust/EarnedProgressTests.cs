using System.Globalization;
using Quillaby.Engine;
using Quillaby.Testing;
using Quillaby.Tests.Platform;

namespace Quillaby.Tests.Robust;

/// <summary>What a player has earned stays earned: a win is on the disk from the moment its targets are met,
/// a store that lost one of its lists gets it back from the phone's backup, and a save that fails is shown.</summary>
public sealed class EarnedProgressTests
{

    private static int[] SavedList(string storePath, string key) =>
        new KeyValueStore(storePath, new Log { ToStdErr = false }).GetString(key).Split('|', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The greedy bot plays until the frame in which the level is won; false when it was lost.</summary>
    private static bool PlayUntilWon(GameHarness h)
    {
        var bot = new GreedyBot(3);
        var p = h.Page;
        for (int turn = 0; turn < 200; turn++)
        {
            Assert.True(h.RunUntilIdle(60));
            if (p.GameState == GameConfig.GameWin) return true;
            if (p.GameState == GameConfig.GameLost) return false;
            var legal = h.LegalSwaps().Select(s => new BotSwap(s.row, s.col, s.dRow, s.dCol)).ToList();
            if (legal.Count == 0) { h.Step(0.25f); continue; }
            var s = bot.Pick(h, legal);
            h.Swipe(s.Row, s.Col, s.DRow, s.DCol);
            // frame by frame, so the test looks at the disk in the very frame the targets are met
            for (int f = 0; f < 60 * 60 && p.GameState == GameConfig.GamePlay && !h.IsIdle(); f++) h.Host.Frame();
            if (p.GameState == GameConfig.GameWin) return true;
        }
        return false;
    }

    [Fact]
    public void A_level_is_saved_the_moment_its_targets_are_met_and_again_higher_when_bonus_time_ends()
    {
        using var h = GameHarness.Level(1, seed: 1);
        string store = h.Scene.Store.FilePath!;

        Assert.True(PlayUntilWon(h), "the bot did not win level 1");

        // bonus time has not even begun: the moves left are still to become blasts
        var p = h.Page;
        Assert.Null(p.EndWindos);
        Assert.True(p.Boardmoves!.MoveNums > 0);
        int wonWith = p.Score, starsThen = p.Stars;
        Assert.True(wonWith > 0);
        Assert.Equal(starsThen, SavedList(store, "levelStarString")[0]);
        Assert.Equal(wonWith, SavedList(store, "levelScoreString")[0]);
        Assert.Equal(2, h.Game.LevelConfig.unlock_level);

        for (int k = 0; k < 60 * 120 && p.EndWindos == null; k++) h.Host.Frame();
        Assert.IsType<WinClear>(p.EndWindos);
        int final = ((WinClear)p.EndWindos!).score;
        Assert.True(final > wonWith, $"bonus time added nothing to {wonWith}");
        Assert.Equal(final, SavedList(store, "levelScoreString")[0]);
        Assert.True(SavedList(store, "levelStarString")[0] >= starsThen);
    }

    /// <summary>The phone's side as the game reaches it, with every event noted on the way.</summary>
    private sealed class Noting(PhoneActivity phone) : PhoneActivity
    {
        public readonly List<(string Name, string Value)> Events = new();

        public override void Call(string methodName, params string[] args)
        {
            if (methodName == "onEvent" && args.Length == 2) Events.Add((args[0], args[1]));
            phone.Call(methodName, args);
        }
    }

    [Theory]
    [InlineData("played out")]
    [InlineData("closed in bonus time")]
    public void A_win_is_submitted_to_the_leaderboard_once_with_its_final_total(string how)
    {
        var h = GameHarness.Level(1, seed: 1);
        var bridge = Assert.IsType<AndroidInterface>(h.Game.GameData.GameInterface);
        var phone = Assert.IsType<DesktopPhone>(bridge.activity);
        var noted = new Noting(phone);
        bridge.activity = noted;
        try
        {
            Assert.True(PlayUntilWon(h), "the bot did not win level 1");
            var p = h.Page;
            // the store and the backup take the win at once; the leaderboard waits for the result
            Assert.Contains(noted.Events, e => e.Name == "SaveScoreString");
            Assert.DoesNotContain(noted.Events, e => e.Name == AndroidInterface.SubmitScoreAutoEvent);
            if (how == "played out")
            {
                for (int k = 0; k < 60 * 120 && p.EndWindos == null; k++) h.Host.Frame();
                Assert.IsType<WinClear>(p.EndWindos);
                h.Step(1);
            }
            else h.Step(0.5f);
            Assert.Null(how == "played out" ? null : p.EndWindos);
        }
        finally { h.Dispose(); }

        // the total the store ended with, the one the leaderboard got, once
        int total = h.Scene.Store.GetInt("HIGHSCORES");
        var submitted = Assert.Single(noted.Events, e => e.Name == AndroidInterface.SubmitScoreAutoEvent);
        Assert.Equal(total.ToString(CultureInfo.InvariantCulture), submitted.Value);
        Assert.True(total > 0);
        Assert.Equal(total, phone.LeaderBoard);
    }

    /// <summary>The star list as a damaged store holds it.</summary>
    public static TheoryData<string> LostStars => new() { "missing", "null", "number", "text" };

    [Theory]
    [MemberData(nameof(LostStars))]
    public void A_star_list_the_store_lost_comes_back_from_the_backup_and_its_scores_are_kept(string how)
    {
        using var d = new DataFolder();
        string scores = string.Join("|", new[] { 5200, 3100, 900 }.Concat(Enumerable.Repeat(0, 53)));
        string stars = how switch { "null" => "null", "number" => "321", "text" => "\"3, 2, 1\"", _ => "" };
        File.WriteAllText(d.Store, "{\"levelScoreString\": \"" + scores + "\"" + (stars.Length > 0 ? ", \"levelStarString\": " + stars : "") + ", \"HIGHSCORES\": 9200}");
        // the backup's scores are older: the store's own must win over them
        string Full(params int[] first) => string.Join("|", first.Concat(Enumerable.Repeat(0, 56 - first.Length)));
        File.WriteAllText(d.Backup, "{\"levelStarString\": \"" + Full(3, 2, 1) + "\", \"levelScoreString\": \"" + Full(10, 10, 10) + "\", \"leaderboard\": 30}");

        using (var host = d.Start())
        {
            host.RunFrames(2);
            Assert.Equal(new[] { 3, 2, 1 }, new[] { 1, 2, 3 }.Select(GameSession.Of(host.Scene).GameData.getStarOfLevel));
            Assert.Equal(new[] { 5200, 3100, 900 }, new[] { 1, 2, 3 }.Select(GameSession.Of(host.Scene).GameData.getScoreOflevel));
            Assert.Single(host.Log.Lines, l => l == "warn: saved stars were missing or damaged; taken from the phone's backup");
            Assert.Equal(4, GameSession.Of(host.Scene).LevelConfig.unlock_level);

            // the next win writes the whole list, the restored stars with it
            using (GameSession.Of(host.Scene).GameData.SaveTogether())
            {
                GameSession.Of(host.Scene).GameData.SaveLevelStar(4, 1);
                GameSession.Of(host.Scene).GameData.saveLevelScore(4, 700);
            }
            host.RunFrames(2);
        }
        Assert.Equal(new[] { 3, 2, 1, 1 }, SavedList(d.Store, "levelStarString")[..4]);
        Assert.Equal(new[] { 5200, 3100, 900, 700 }, SavedList(d.Store, "levelScoreString")[..4]);
        Assert.StartsWith("3|2|1|1|", new KeyValueStore(d.Backup, new Log { ToStdErr = false }).GetString("levelStarString"));
    }

    /// <summary>How the data folder refuses saves. A read-only folder stops only a player without the right to
    /// ignore it: run as root, that case says so and is left out.</summary>
    public static TheoryData<string> Refusals => new() { "read-only folder", "store is a folder" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_save_that_fails_is_shown_once_on_screen_and_the_store_knows_it_is_behind(string how)
    {
        using var d = new DataFolder();
        if (how == "read-only folder")
        {
            Mode(d.Dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            bool stillWritable = CanWrite(d.Dir);
            if (stillWritable)
            {
                Mode(d.Dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                Console.Error.WriteLine("skipped: a read-only folder is still writable for this user (root); the store-as-a-folder case covers the failure");
                return;
            }
        }
        else Directory.CreateDirectory(d.Store);
        try
        {
            using var host = d.Start();
            host.RunFrames(30);
            var notices = Notices(host.Scene);
            var notice = Assert.Single(notices);
            Assert.Equal(SaveNotice.Shorten(d.Dir, notice.FolderChars), notice.FolderText!.Text);
            Assert.False(host.Scene.Store.Flush());
            Assert.NotNull(host.Scene.Store.WriteError);

            // more failed saves, and the notice closed: it does not come again
            GameSession.Of(host.Scene).GameData.SaveLevelStar(1, 3);
            notice.OnPointerUp();
            host.RunFrames(30);
            GameSession.Of(host.Scene).GameData.saveLevelScore(1, 4000);
            host.RunFrames(30);
            Assert.Empty(Notices(host.Scene));
            Assert.True(host.Scene.Store.FailedWrites >= 3);

            // once the folder takes saves again, the next try writes everything the store holds
            if (how == "read-only folder") Mode(d.Dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            else Directory.Delete(d.Store);
            Assert.True(host.Scene.Store.Flush());
            Assert.Equal(3, SavedList(d.Store, "levelStarString")[0]);
        }
        finally { Mode(d.Dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    private static void Mode(string dir, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, mode);
    }

    private static List<SaveNotice> Notices(Scene scene) =>
        scene.Roots.Select(r => r.GetComponent<SaveNotice>()).Where(n => n != null && !n.gameObject.IsDestroyed).Select(n => n!).ToList();

    private static bool CanWrite(string dir)
    {
        string probe = Path.Combine(dir, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException) { return false; }
        catch (IOException) { return false; }
    }

    [Fact]
    public void Saves_that_work_show_no_notice()
    {
        using var d = new DataFolder();
        using var host = d.Start();
        GameSession.Of(host.Scene).GameData.SaveLevelStar(1, 2);
        host.RunFrames(30);
        Assert.Empty(Notices(host.Scene));
        Assert.Null(host.Scene.Store.WriteError);
    }
}
