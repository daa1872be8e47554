using System.Numerics;
using System.Text.Json.Nodes;
using Quillaby.Cli;
using Quillaby.Engine;

namespace Quillaby.Tests.Platform;

public class PhoneBackupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row has its own folder.
    /// </summary>
    private readonly DataFolder _d = new();

    public void Dispose() => _d.Dispose();

    // The game of the last start.
    private GameSession Game => GameSession.Of(_d.Last!.Scene);
    /// <summary>
    /// Looked up again at each use: after a second start the same name means the second game's
    /// data.
    /// </summary>
    private GameData GameData => Game.GameData;
    private LevelConfig LevelConfig => Game.LevelConfig;

    private DesktopPhone Phone => Assert.IsType<DesktopPhone>(Game.currentActivity);

    /// <summary>
    /// The stored form of a list: one number per level from level 1, joined by bars, with 0 for
    /// levels not given. If there were four levels, (1, 2), (2, 3) would give 2|3|0|0.
    /// </summary>
    private string List(params (int Level, int Value)[] at) =>
        string.Join("|", Enumerable.Range(1, LevelConfig.total_level)
            .Select(l => at.Where(a => a.Level == l).Select(a => a.Value).FirstOrDefault().ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// In each row one list stays as the first win left it. If only the changed list were written,
    /// the new backup would lack the other.
    /// </summary>
    [Theory]
    // the second result: the same stars and a higher score, or more stars and the same score
    [InlineData(2, 1400)]
    [InlineData(3, 900)]
    public void A_backup_lost_between_two_wins_holds_both_lists_after_the_second(int stars, int score)
    {
        using (var first = _d.Start())
        {
            GameData.SaveResult(1, 2, 900);
            first.RunFrames(2);
        }
        File.Delete(_d.Backup);

        using (var second = _d.Start())
        {
            GameData.SaveResult(1, stars, score);
            second.RunFrames(2);
        }

        // Reads the file through a new store after the host is disposed, so the check sees what
        // reached the disk and not the game's memory.
        var kept = new KeyValueStore(_d.Backup, new Log { ToStdErr = false });
        Assert.Equal(List((1, stars)), kept.GetString("levelStarString"));
        Assert.Equal(List((1, score)), kept.GetString("levelScoreString"));
    }

    /// <summary>
    /// No frame runs after the saves, so the backup has to be on disk by the time the first host is
    /// disposed.
    /// </summary>
    [Fact]
    public void Progress_comes_back_from_the_backup_after_the_store_file_is_lost()
    {
        using (var first = _d.Start())
        {
            GameData.SaveLevelStar(1, 2);
            GameData.saveLevelScore(1, 900);
            GameData.SaveLevelStar(2, 3);
            GameData.saveLevelScore(2, 600);
        }
        Assert.True(File.Exists(_d.Backup));
        File.Delete(_d.Store);

        using var second = _d.Start();
        Assert.Equal(0, GameData.getStarOfLevel(1)); // the answer comes in a later frame
        second.Frame();
        Assert.Equal((2, 3), (GameData.getStarOfLevel(1), GameData.getStarOfLevel(2)));
        Assert.Equal((900, 600), (GameData.getScoreOflevel(1), GameData.getScoreOflevel(2)));
        // Levels 1 and 2 have stars, so level 3 is open and current; the high score below is the
        // sum 900 + 600.
        Assert.Equal((3, 3), (LevelConfig.unlock_level, LevelConfig.current_level));
        Assert.Equal(1500, GameData.getHighScore());
        Assert.Equal(List((1, 2), (2, 3)), second.Scene.Store.GetString("levelStarString"));
        Assert.Equal(List((1, 900), (2, 600)), second.Scene.Store.GetString("levelScoreString"));
        // The restored lists must also be back in the store's file, not only in memory.
        Assert.Contains("\"levelScoreString\"", File.ReadAllText(_d.Store));
    }

    [Fact]
    public void The_backup_is_a_whole_json_file_with_no_temp_file_left()
    {
        using var host = _d.Start();
        GameData.SaveLevelStar(1, 3);
        GameData.saveLevelScore(1, 1200);
        host.Frame(); // the backup is written once, at the start of the next frame
        var obj = Assert.IsType<JsonObject>(JsonNode.Parse(File.ReadAllText(_d.Backup)));
        Assert.Equal(List((1, 3)), (string?)obj["levelStarString"]);
        Assert.Equal(List((1, 1200)), (string?)obj["levelScoreString"]);
        // The leaderboard value is kept as a JSON number, unlike the lists, which are strings.
        Assert.Equal(1200, (int?)obj["leaderboard"]);
        Assert.False(File.Exists(_d.Backup + ".tmp"));
    }

    /// <summary>
    /// The rows are text that is no JSON, an array in place of an object, a number where a list
    /// string belongs, a list with an item that is no number, and a negative total.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"levelStarString\": 5}")]
    [InlineData("{\"levelStarString\": \"3|x|1|0|0|0|0|0|0|0|0\"}")]
    [InlineData("{\"leaderboard\": -4}")]
    public void A_damaged_backup_is_set_aside_and_ignored(string content)
    {
        File.WriteAllText(_d.Backup, content);
        using var host = _d.Start();
        host.Frame();
        // One bad item spoils the whole backup: the fourth row begins with a readable 3, yet level
        // 1 must stay at 0.
        Assert.All(GameData.levelStarAry!, s => Assert.Equal(0, s));
        Assert.Equal(1, LevelConfig.unlock_level);
        Assert.Equal(0, GameData.HIGHSCORE);
        Assert.Contains(host.Log.Lines, l => l.Contains("phone backup damaged"));
        // The damaged file is kept under a new name with its contents unchanged, and just one such
        // copy is made.
        string aside = Assert.Single(Directory.GetFiles(_d.Dir, DesktopPhone.BackupFileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        GameData.SaveLevelStar(1, 1); // play goes on and a sound backup takes its place
        host.Frame();
        Assert.Equal(List((1, 1)), (string?)JsonNode.Parse(File.ReadAllText(_d.Backup))!["levelStarString"]);
    }

    [Fact]
    public void Without_a_data_folder_the_backup_lives_in_memory()
    {
        using var host = QuillabyApp.Headless(3);
        // This host is not made by DataFolder.Start, so it is set by hand; otherwise the helpers
        // would find no game.
        _d.Last = host;
        QuillabyApp.Boot(host.Scene, firstPage: 0);
        host.Frame();
        GameData.SaveLevelStar(1, 2);
        Assert.Null(Phone.BackupPath);
        // No frame runs between the save and this check, so the phone must hold the new list at
        // once.
        Assert.Equal(List((1, 2)), Phone.Stars);
    }

    [Fact]
    public void The_leaderboard_shows_the_best_total_on_an_overlay_that_a_tap_closes()
    {
        using var host = _d.Start();
        GameData.saveLevelScore(1, 1500);
        GameData.ShowLeaderBoard();
        GameData.ShowLeaderBoard(); // one overlay at a time
        var overlays = host.Scene.Roots.Where(r => r.Name == "LeaderBoardOverlay").ToList();
        var overlay = Assert.Single(overlays);
        var texts = new List<TextRenderer>();
        // Takes in hidden and empty texts too, so the layer check below covers them as well.
        Collect(overlay, texts);
        Assert.Contains(texts, t => t.Text == "1500");
        Assert.All(texts, t => Assert.Equal("win2", t.sortingLayerName));
        Assert.Contains("ShowLeaderBoard", host.Log.Lines);

        // The tap is aimed at a point beside the overlay's centre, turned from world units into
        // screen pixels. Press and release each get a frame of their own, so that the game sees
        // both.
        var at = host.Scene.WorldToScreen(overlay.WorldPosition + new Vector3(1.5f, 2.5f, 0));
        host.Pointer(PointerKind.Down, at.X, at.Y);
        host.Frame();
        host.Pointer(PointerKind.Up, at.X, at.Y);
        host.Frame();
        Assert.True(overlay.IsDestroyed);
        Assert.False(Phone.ShowingStanding);
    }

    [Theory]
    [InlineData("ranked")]
    [InlineData("empty")]
    [InlineData("unreadable")]
    public void The_leaderboard_is_a_window_of_the_family_with_a_word_for_each_standing(string standing)
    {
        // The file must be damaged before the start for the game to meet it when it reads the
        // backup.
        if (standing == "unreadable") File.WriteAllText(_d.Backup, "{ not a backup");
        using var host = _d.Start();
        if (standing == "ranked") GameData.saveLevelScore(1, 2400);
        GameData.ShowLeaderBoard();
        var overlay = Assert.Single(host.Scene.Roots, r => r.Name == "LeaderBoardOverlay");
        var board = overlay.GetComponent<LeaderBoardOverlay>()!;
        var shown = Shown(overlay);

        // frame, ribbon title and close button, as the other windows have
        Assert.Contains(shown, r => r is SpriteRenderer { ArtKey: Quillaby.Art.ArtKeys.WindowBoard });
        Assert.Contains(shown, r => r is SpriteRenderer { ArtKey: Quillaby.Art.ArtKeys.ButtonClose });
        Assert.Contains(shown, r => r is TextRenderer { Text: "Leaderboard" });
        // above every other window
        Assert.All(shown, r => Assert.True(r.sortingLayerName == "win2" && r.sortingOrder >= LeaderBoardOverlay.Order - 10));
        var texts = shown.OfType<TextRenderer>().Select(t => t.Text).ToList();
        switch (standing)
        {
            case "ranked":
                Assert.Equal(LeaderBoardOverlay.Standing.Ranked, board.Shown);
                Assert.Contains("2400", texts);
                // Matches a whole text, not a part of one, so the 1 must stand alone in the
                // window.
                Assert.Contains("1", texts);
                Assert.Contains(shown, r => r is SpriteRenderer { ArtKey: Quillaby.Art.ArtKeys.WindowRow });
                break;
            case "empty":
                Assert.Equal(LeaderBoardOverlay.Standing.Empty, board.Shown);
                Assert.Contains("No score yet", texts);
                Assert.DoesNotContain(shown, r => r is SpriteRenderer { ArtKey: Quillaby.Art.ArtKeys.WindowRow });
                break;
            default:
                Assert.Equal(LeaderBoardOverlay.Standing.Unreadable, board.Shown);
                Assert.Contains(texts, t => t.Contains("could not be read"));
                Assert.DoesNotContain(shown, r => r is SpriteRenderer { ArtKey: Quillaby.Art.ArtKeys.WindowRow });
                break;
        }
        // the close button is pressed like any part of the window: the window goes
        var close = Find(overlay, "Close")!;
        var at = host.Scene.WorldToScreen(close.WorldPosition);
        host.Pointer(PointerKind.Down, at.X, at.Y);
        host.Frame();
        host.Pointer(PointerKind.Up, at.X, at.Y);
        host.Frame();
        Assert.True(overlay.IsDestroyed);
    }

    /// <summary>
    /// What a player could see: an inactive object is skipped with everything under it, and empty
    /// texts are left out.
    /// </summary>
    private static List<Renderer> Shown(SceneObject o)
    {
        var list = new List<Renderer>();
        if (!o.ActiveInHierarchy) return list;
        list.AddRange(o.Components.OfType<Renderer>().Where(r => r is not TextRenderer t || t.Text.Length > 0));
        foreach (var c in o.Children) list.AddRange(Shown(c));
        return list;
    }

    /// <summary>
    /// Searches depth first from the object itself, inactive ones included, and gives the first
    /// match or null.
    /// </summary>
    private static SceneObject? Find(SceneObject o, string name) =>
        o.Name == name ? o : o.Children.Select(c => Find(c, name)).FirstOrDefault(f => f != null);

    private static void Collect(SceneObject o, List<TextRenderer> into)
    {
        into.AddRange(o.Components.OfType<TextRenderer>());
        foreach (var c in o.Children) Collect(c, into);
    }

    [Theory]
    [InlineData("ShowMoreGame", "phone: more games page (none on the desktop)")]
    [InlineData("ShowAd", "phone: banner ad shown (none on the desktop)")]
    [InlineData("HideAd", "phone: banner ad hidden (none on the desktop)")]
    public void Ads_and_store_pages_become_log_lines(string op, string line)
    {
        using var host = _d.Start();
        // The methods are found by name at run time, so renaming one breaks this test when it
        // runs, not when it compiles.
        typeof(GameData).GetMethod(op)!.Invoke(GameData, null);
        Assert.Contains(line, host.Log.Lines);
    }

    /// <summary>
    /// Rates 0 and 10 are certain: none or all of the 50 calls. Rate 5 expects about 25, and the
    /// range allows 13 either way so that chance does not fail the test.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(5, 12, 38)]
    [InlineData(10, 50, 50)]
    public void Full_screen_ads_are_asked_for_with_the_chance_in_tenths(int rate, int min, int max)
    {
        using var host = _d.Start();
        GameData.InterAd_rate = rate;
        for (int k = 0; k < 50; k++) GameData.ShowInterstitial();
        int shown = host.Log.Lines.Count(l => l == "phone: full-screen ad (none on the desktop)");
        Assert.InRange(shown, min, max);
    }

    /// <summary>
    /// Letter case does not matter, as the IPhone row shows.
    /// </summary>
    [Theory]
    [InlineData("iphone", GameConfig.IPHONE)]
    [InlineData("android", GameConfig.ANDROID)]
    [InlineData("IPhone", GameConfig.IPHONE)]
    public void The_platform_option_names_a_bridge(string text, int platform)
    {
        Assert.True(PlatformOption.TryParse(text, out int p));
        Assert.Equal(platform, p);
    }

    /// <summary>
    /// The platforms are int constants, but a number given as text is still refused.
    /// </summary>
    [Theory]
    [InlineData("windows")]
    [InlineData("")]
    [InlineData("2")]
    public void Any_other_platform_is_refused(string text) => Assert.False(PlatformOption.TryParse(text, out _));

    [Fact]
    public void On_iphone_the_iphone_bridge_runs_and_sends_nothing_but_checked_store_pages()
    {
        using var host = _d.Start(GameConfig.IPHONE);
        var bridge = Assert.IsType<IphoneInterface>(GameData.GameInterface);
        Assert.Null(PhonePlayer.FindObject(host.Scene, AndroidInterface.ObjectName));
        GameData.SaveLevelStar(1, 3);
        GameData.saveLevelScore(1, 800);
        // Progress saved under the iPhone bridge does not reach the phone's backup or leaderboard.
        Assert.Equal("", Phone.Stars);
        Assert.Equal(0, Phone.LeaderBoard);

        // An id of five digits is refused and one of six is accepted; an empty id opens no page
        // either.
        GameData.RateAppId = "12345";
        Assert.False(bridge.OpenRatePage());
        GameData.RateAppId = "123456";
        Assert.True(bridge.OpenRatePage());
        GameData.tujian_appId = "";
        Assert.False(bridge.OpenTuijianPage());
        // Compares every line with the phone prefix, so a line logged by a refused page or by the
        // saves would fail here.
        Assert.Equal(new[] { "phone: rating page of app 123456 (none on the desktop)" },
            host.Log.Lines.Where(l => l.StartsWith("phone:", StringComparison.Ordinal)));
    }
}
