using System.Globalization;
using Quillaby.Engine;
using Quillaby.Tests.Platform;

namespace Quillaby.Tests.Data;

/// <summary>The saved progress as the player's runs see it: whole starts of the game on one data folder,
/// the store read back key by key, and the phone's side noted call by call.</summary>
public sealed class SavedProgressTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-progress-").FullName;
    private readonly List<HeadlessHost> _hosts = new();
    private RecordingActivity _phone = new();

    public void Dispose()
    {
        foreach (var h in _hosts) h.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // The game of the last start.
    private GameSession Game => GameSession.Of(_hosts[^1].Scene);
    private GameData GameData => Game.GameData;
    private LevelConfig LevelConfig => Game.LevelConfig;

    private string StorePath => Path.Combine(_dir, "progress.json");

    /// <summary>Starts the game on the folder, through scene control's start, with a fresh phone side.</summary>
    private HeadlessHost Start()
    {
        foreach (var old in _hosts) old.Dispose();
        _hosts.Clear();
        var host = QuillabyApp.Headless(3, _dir);
        host.Log.ToStdErr = false;
        host.Scene.Web.Enabled = false;
        _hosts.Add(host);
        QuillabyApp.Boot(host.Scene, firstPage: 0);
        _phone = new RecordingActivity();
        Game.currentActivity = _phone;
        host.Frame();
        return host;
    }

    /// <summary>Writes keys into the store file before the game starts, as an earlier run left them.</summary>
    private void Left(params (string Key, object Value)[] keys)
    {
        var store = new KeyValueStore(StorePath, new Log { ToStdErr = false });
        foreach (var (key, value) in keys)
        {
            if (value is int i) store.SetInt(key, i);
            else store.SetString(key, (string)value);
        }
    }

    private static string Joined(int levels, params (int Level, int Value)[] at) =>
        string.Join("|", Enumerable.Range(1, levels).Select(l =>
            at.Where(a => a.Level == l).Select(a => a.Value).FirstOrDefault().ToString(CultureInfo.InvariantCulture)));

    private int Requests => _phone.Events.Count(e => e.Name == "RequestGameData");

    [Fact]
    public void A_first_launch_starts_from_nothing_and_asks_the_phone_for_its_copy()
    {
        var host = Start();
        var store = host.Scene.Store;

        Assert.Equal(56, LevelConfig.total_level);
        Assert.Equal(Enumerable.Repeat(0, 56), GameData.levelStarAry!);
        Assert.Equal(Enumerable.Repeat(0, 56), GameData.levelScoreAry!);
        Assert.Equal(0, GameData.getHighScore());
        Assert.Equal((1, 1, -1), (LevelConfig.unlock_level, LevelConfig.current_level, LevelConfig.before_level));
        Assert.Equal(Enumerable.Repeat(2, 15), GameData.HintArr!);
        Assert.Equal(1, GameData.logTime);
        Assert.Equal(1, store.GetInt("logTime"));
        Assert.Equal(1, Requests);
        Assert.False(GameData.canRequest);
        // Nothing has been won or spent yet, so nothing but the launch count is written.
        Assert.False(store.HasKey("levelStarString") || store.HasKey("levelScoreString") || store.HasKey("HintString"));

        // The first tip shown writes all fifteen counters, "|"-joined, with no separator after the last.
        GameData.SaveHint(0, 0);
        Assert.Equal("1" + string.Concat(Enumerable.Repeat("|2", 14)), store.GetString("HintString"));

        // The second launch counts on and, with progress on the device, asks the phone for nothing.
        GameData.SaveLevelStar(1, 1);
        GameData.saveLevelScore(1, 300);
        Start();
        Assert.Equal(2, GameData.logTime);
        Assert.Equal(0, Requests);
        Assert.Equal(new[] { 1, 2 }, GameData.HintArr!.Take(2));
    }

    [Fact]
    public void Winning_level_1_with_2_stars_and_900_points_saves_the_exact_lists_and_opens_level_2()
    {
        var host = Start();
        // What the win window does with the result.
        GameData.SaveLevelStar(1, 2);
        GameData.saveLevelScore(1, 900);

        var store = host.Scene.Store;
        string zeros55 = string.Concat(Enumerable.Repeat("|0", 55));
        Assert.Equal("2" + zeros55, store.GetString("levelStarString"));
        Assert.Equal("900" + zeros55, store.GetString("levelScoreString"));
        Assert.Equal(900, store.GetInt("HIGHSCORES"));
        Assert.Equal((2, 2, 1), (LevelConfig.unlock_level, LevelConfig.current_level, LevelConfig.before_level));
        // The phone's copy gets the same lists.
        Assert.Contains(("SaveStarString", "2" + zeros55), _phone.Events);
        Assert.Contains(("SaveScoreString", "900" + zeros55), _phone.Events);

        // A restart on the same folder reads it all back; the map's marker no longer walks from level 1.
        Start();
        Assert.Equal((2, 900, 900), (GameData.getStarOfLevel(1), GameData.getScoreOflevel(1), GameData.getHighScore()));
        Assert.Equal((2, 2, -1), (LevelConfig.unlock_level, LevelConfig.current_level, LevelConfig.before_level));
    }

    [Theory]
    // a replay of level 1 after 2 stars and 900: the stars, the best, the total and the counters after it
    [InlineData(1, 700, 2, 900, 900)]
    [InlineData(1, 1000, 2, 1000, 1000)]
    [InlineData(3, 800, 3, 900, 900)]
    [InlineData(3, 1200, 3, 1200, 1200)]
    [InlineData(0, 0, 2, 900, 900)]
    public void A_replay_never_lowers_the_stars_or_the_best_and_leaves_the_counters_alone(int stars, int score,
        int savedStars, int savedBest, int total)
    {
        var host = Start();
        GameData.SaveLevelStar(1, 2);
        GameData.saveLevelScore(1, 900);
        // The map has shown the marker's walk since.
        LevelConfig.before_level = LevelConfig.current_level;

        GameData.SaveLevelStar(1, stars);
        GameData.saveLevelScore(1, score);

        Assert.Equal((savedStars, savedBest, total), (GameData.getStarOfLevel(1), GameData.getScoreOflevel(1), GameData.getHighScore()));
        var store = host.Scene.Store;
        Assert.Equal(Joined(56, (1, savedStars)), store.GetString("levelStarString"));
        Assert.Equal(Joined(56, (1, savedBest)), store.GetString("levelScoreString"));
        Assert.Equal(total, store.GetInt("HIGHSCORES"));
        Assert.Equal((2, 2, 2), (LevelConfig.unlock_level, LevelConfig.current_level, LevelConfig.before_level));
    }

    [Theory]
    [InlineData(56, 57)]
    [InlineData(2, 3)]
    [InlineData(30, 31)]
    public void A_saved_score_opens_the_level_after_the_highest_level_scored(int level, int unlocked)
    {
        Left(("levelScoreString", Joined(56, (1, 500), (level, 40))), ("levelStarString", Joined(56, (1, 1), (level, 1))));
        Start();
        Assert.Equal((unlocked, unlocked), (LevelConfig.unlock_level, LevelConfig.current_level));
        Assert.Equal(-1, LevelConfig.before_level);
        Assert.Equal(540, GameData.getHighScore());
        Assert.Equal(0, Requests);
    }

    [Fact]
    public void SaveHint_counts_a_tip_down_to_0_and_writes_only_when_it_changed()
    {
        var host = Start();
        var store = host.Scene.Store;
        string Hints(int three) => string.Join("|", Enumerable.Range(0, 15).Select(k => k == 3 ? three : 2));

        GameData.SaveHint(3, 0);
        Assert.Equal(1, GameData.HintAt(3));
        Assert.Equal(Hints(1), store.GetString("HintString"));
        GameData.SaveHint(3, 0);
        Assert.Equal(0, GameData.HintAt(3));
        Assert.Equal(Hints(0), store.GetString("HintString"));
        // The stored count now equals the value: nothing is spent and nothing written.
        store.SetString("HintString", "untouched");
        GameData.SaveHint(3, 0);
        Assert.Equal(0, GameData.HintAt(3));
        Assert.Equal("untouched", store.GetString("HintString"));

        // A count of 0 never goes below it, even when the value compared differs.
        GameData.SaveHint(3, 1);
        Assert.Equal(0, GameData.HintAt(3));
        Assert.Equal(Hints(0), store.GetString("HintString"));

        // The "nothing to point at" call with Value 1 spends a showing unless the count is 1.
        GameData.SaveHint(5, 1);
        Assert.Equal(1, GameData.HintAt(5));
        GameData.SaveHint(5, 1);
        Assert.Equal(1, GameData.HintAt(5));
        // Out of range: no counter changes.
        GameData.SaveHint(15, 0);
        GameData.SaveHint(-1, 0);
        Assert.Equal(15, GameData.HintArr!.Count);

        // The saved total is taken up when it is above the one in memory.
        store.SetInt("HIGHSCORES", 4321);
        GameData.SaveHint(7, 0);
        Assert.Equal(4321, GameData.HIGHSCORE);

        Start();
        Assert.Equal((0, 1, 1), (GameData.HintAt(3), GameData.HintAt(5), GameData.HintAt(7)));
    }

    [Fact]
    public void Bad_and_extra_parts_are_ignored_with_one_line_and_the_rest_is_kept()
    {
        // Level 2's stars are no decimal number; the score list runs on past the 56 levels.
        string stars = "3|x|1" + string.Concat(Enumerable.Repeat("|0", 53));
        string scores = Joined(56, (1, 900), (3, 450)) + "|70|80";
        Left(("levelStarString", stars), ("levelScoreString", scores));
        var host = Start();

        Assert.Equal(new[] { 3, 0, 1 }, GameData.levelStarAry!.Take(3));
        Assert.Equal(56, GameData.levelStarAry!.Count);
        Assert.Equal(56, GameData.levelScoreAry!.Count);
        Assert.Equal(1350, GameData.getHighScore());
        Assert.Equal(4, LevelConfig.unlock_level);
        Assert.Single(host.Log.Lines, l => l.Contains("levelStarString") && l.Contains("1 unreadable"));
        Assert.Single(host.Log.Lines, l => l.Contains("levelScoreString") && l.Contains("2 extra"));

        // A later save writes whole, clean lists of 56 levels.
        GameData.SaveLevelStar(2, 1);
        Assert.Equal("3|1|1" + string.Concat(Enumerable.Repeat("|0", 53)), host.Scene.Store.GetString("levelStarString"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("3|2|1|0|0|0|0|0|0|0")]    // ten parts are too few to be a list
    public void A_list_too_short_to_read_is_ignored_and_the_phone_is_asked(string stars)
    {
        Left(("levelStarString", stars), ("levelScoreString", stars));
        Start();
        Assert.All(GameData.levelStarAry!, s => Assert.Equal(0, s));
        Assert.Equal(1, LevelConfig.unlock_level);
        Assert.Equal(1, Requests);
    }

    [Fact]
    public void The_total_never_goes_down_even_when_the_phone_sends_lower_scores()
    {
        var host = Start();
        GameData.saveLevelScore(1, 900);
        GameData.saveLevelScore(2, 600);
        Assert.Equal(1500, GameData.getHighScore());

        GameData.LoadGameData("score", Joined(56, (1, 100)));
        Assert.Equal(100, GameData.getScoreOflevel(1));
        Assert.Equal(1500, GameData.getHighScore());
        Assert.Equal(1500, host.Scene.Store.GetInt("HIGHSCORES"));
        Assert.Equal(2, LevelConfig.unlock_level);

        GameData.LoadGameData("score", "1|2|3");
        Assert.Contains("LoadGameData=score=Format eror", host.Log.Lines);
        Assert.Equal(1500, GameData.getHighScore());
    }
}
