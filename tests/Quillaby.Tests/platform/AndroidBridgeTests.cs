/*
 * Tests the bridge between the game and the phone in both directions. Outgoing operations on
 * AndroidInterface must reach the fake phone as one onEvent call with a name and a value, subject
 * to debug mode and the chosen platform. Incoming messages must update GameData and the store. The
 * score tests also follow SubmitHighScore, the record of the last total submitted, which decides
 * whether a new total is sent.
 */
using Quillaby.Engine;

namespace Quillaby.Tests.Platform;

public class AndroidBridgeTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so calls, scores and stored values do not
    /// carry over; Dispose ends the scene.
    /// </summary>
    private readonly BridgeScene _s = new();

    public void Dispose() => _s.Dispose();

    private GameData GameData => _s.GameData;
    private LevelConfig LevelConfig => _s.LevelConfig;

    private const string Arg = "3|2|0|1|0|0|0|0|0|0|0";

    // operation, event name, value, held back in debug mode
    public static TheoryData<string, string, string, bool> Events => new()
    {
        { "ShowMoreGame", "MoreGame", "zorv", true },
        { "ShowLeaderBoard", "ShowLeaderBoard", "zorv", true },
        { "SubmitScoreAuto", "SubmitScoreAuto\0", "1500", true },
        { "SubmitHighScore", "SubmitScore", "1500", false },
        { "SaveStarData", "SaveStarString", Arg, true },
        { "SaveScoreData", "SaveScoreString", Arg, true },
        { "RequestGameData", "RequestGameData", "zorv", true },
        { "OpenGooglePlay", "OpenGooglePlay", Arg, true },
        { "TostMessage", "TostMessage", Arg, false },
        { "ShowFeedBack", "FeedBack", "zorv", false },
        { "ShowFaceBook", "FaceBook", "zorv", false },
        { "ShowTwitter", "Twitter", "zorv", false },
        { "ShowShare", "Share", "zorv", false },
        { "ShowInterstitial", "Interstitial", "zorv", true },
        { "HideAd", "HideAds", "zorv", false },
        { "ShowAd", "ShowAds", "zorv", false },
    };

    /// <summary>
    /// Operations that take a string are called directly. The others are sent by name to the game
    /// object, and the assertion fails with the operation's name if no handler takes it.
    /// </summary>
    private static void Run(AndroidInterface a, string op)
    {
        switch (op)
        {
            case "SaveStarData": a.SaveStarData(Arg); break;
            case "SaveScoreData": a.SaveScoreData(Arg); break;
            case "OpenGooglePlay": a.OpenGooglePlay(Arg); break;
            case "TostMessage": a.TostMessage(Arg); break;
            default: Assert.True(Handlers.Send(a.gameObject, op), op); break;
        }
    }

    /// <summary>
    /// Written straight into the array because saveLevelScore would submit the total itself and add
    /// a call to the phone's list.
    /// </summary>
    private void TotalOf1500() => GameData.levelScoreAry![0] = 1500;

    [Theory, MemberData(nameof(Events))]
    public void Each_operation_sends_one_onEvent_with_its_name_and_value(string op, string name, string value, bool held)
    {
        // This theory shares its rows with the debug test and has no use for the last column; the
        // discard marks that as intended.
        _ = held;
        TotalOf1500();
        var a = _s.Android();
        Run(a, op);
        // Single also proves that creating the bridge sends nothing by itself.
        var call = Assert.Single(_s.Phone.Calls);
        Assert.Equal("onEvent", call.Method);
        Assert.Equal(new[] { name, value }, call.Args);
    }

    [Theory, MemberData(nameof(Events))]
    public void Debug_mode_holds_back_the_marked_events_and_lets_the_others_through(string op, string name, string value, bool held)
    {
        TotalOf1500();
        var a = _s.Android(); // the activity was found before debug mode was switched on
        GameData.IsDebug = true;
        Run(a, op);
        // Events compares names and values only, and the whole list must match, so a doubled event
        // would fail as well.
        if (held) Assert.Empty(_s.Phone.Calls);
        else Assert.Equal(new[] { (name, value) }, _s.Phone.Events);
    }

    [Fact]
    public void In_debug_mode_from_the_start_nothing_reaches_the_phone_yet_the_submitted_total_is_recorded()
    {
        GameData.IsDebug = true;
        TotalOf1500();
        var a = _s.Android();
        _s.Host.Frame(); // the object's first frame
        // Debug mode was on before the bridge started, so no activity was looked up. That is why
        // even the events that debug mode lets through, such as Share, go nowhere below.
        Assert.Null(a.activity);
        Assert.Equal(AndroidInterface.ObjectName, a.gameObject.Name);
        foreach (var row in Events) Run(a, (string)row[0]);
        Assert.Empty(_s.Phone.Calls);
        // The total counts as submitted although nothing was sent.
        Assert.Equal(1500, GameData.SubmitHighScore);
        Assert.Contains("ShowLeaderBoard", _s.Log);
    }

    [Fact]
    public void The_automatic_submission_name_is_16_characters_ending_in_code_0()
    {
        TotalOf1500();
        _s.Android().SubmitScoreAuto();
        string name = Assert.Single(_s.Phone.Events).Name;
        // The visible name has 15 letters, so the zero character sits at index 15 and is part of
        // the name the receiver must match.
        Assert.Equal(16, name.Length);
        Assert.Equal('\0', name[15]);
        Assert.StartsWith("SubmitScoreAuto", name);
    }

    private IEnumerable<string> Submitted() =>
        _s.Phone.Events.Where(e => e.Name == AndroidInterface.SubmitScoreAutoEvent).Select(e => e.Value);

    [Fact]
    public void A_total_is_submitted_once_and_only_when_it_grew()
    {
        _s.Android();
        GameData.saveHighSore(true);                     // a total of 0 is never sent
        GameData.saveLevelScore(1, 1200);
        GameData.saveLevelScore(2, 300);                 // 1200 -> 1500
        GameData.saveHighSore(true);                     // the same total again
        GameData.saveLevelScore(2, 250);                 // not a better score
        GameData.saveHighSore(1500, true);
        // Level 1 gives 1200, and level 2 raises the sum to 1500. The later calls leave it at
        // 1500, so they send nothing.
        Assert.Equal(new[] { "1200", "1500" }, Submitted());
        Assert.Equal(1500, GameData.SubmitHighScore);
    }

    [Fact]
    public void Submission_goes_only_to_the_bridge_of_the_platform()
    {
        _s.Android();
        // Changed after the bridge exists, so its presence alone must not be enough for a score or
        // leaderboard call to go out.
        GameData.Platform = 0;
        GameData.saveLevelScore(1, 700);
        GameData.ShowLeaderBoard();
        Assert.Empty(_s.Phone.Calls);
    }

    /// <summary>
    /// "2500x" must not be read as 2500, and "99999999999" is beyond the int range, so it has to be
    /// refused rather than wrapped. The zero and negative rows are numbers but not above 0.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("0")]
    [InlineData("-2500")]
    [InlineData("")]
    [InlineData("2500x")]
    [InlineData("99999999999")]
    public void A_leaderboard_score_that_is_no_number_above_0_changes_nothing(string text)
    {
        var a = _s.Android();
        GameData.saveLevelScore(1, 1500);
        a.LeaderBoardScoreCallback(text);
        Assert.Equal(1500, GameData.HIGHSCORE);
        Assert.Equal(1500, GameData.SubmitHighScore);
        // The store is checked too, since a bad value saved there would outlast the session.
        Assert.Equal(1500, _s.Scene.Store.GetInt("HIGHSCORES"));
    }

    [Fact]
    public void A_leaderboard_score_of_2500_over_1500_becomes_the_total_saved_without_a_new_submission()
    {
        var a = _s.Android();
        GameData.saveLevelScore(1, 1500);
        a.LeaderBoardScoreCallback("2500");
        Assert.Equal(2500, GameData.HIGHSCORE);
        Assert.Equal(2500, GameData.SubmitHighScore);
        Assert.Equal(2500, _s.Scene.Store.GetInt("HIGHSCORES"));
        // The leaderboard's total is recorded as already submitted, so it is not sent back.
        Assert.Equal(new[] { "1500" }, Submitted());

        GameData.saveLevelScore(2, 1000);                // best scores now sum to 2500: nothing new
        Assert.Equal(new[] { "1500" }, Submitted());
        // 1500 + 1000 + 1 = 2501 is the first sum above the recorded 2500, so it is sent.
        GameData.saveLevelScore(3, 1);                   // 2501
        Assert.Equal(new[] { "1500", "2501" }, Submitted());
    }

    [Fact]
    public void The_phone_calls_back_by_object_name_in_a_later_frame()
    {
        _s.Android();
        // One field per level, joined by bars: 3 stars for the first three levels and 0 for the
        // rest.
        string stars = string.Join("|", Enumerable.Range(0, LevelConfig.total_level).Select(k => k < 3 ? "3" : "0"));
        PhonePlayer.SendMessage(_s.Scene, "AndroidManager", "LoadStarDataCallBack", stars);
        // The message is only queued at this point; it is delivered during the next frame.
        Assert.Equal(0, GameData.getStarOfLevel(1));
        _s.Host.Frame();
        Assert.Equal(new[] { 3, 3, 3, 0 }, GameData.levelStarAry!.Take(4));
        // The text is stored just as it was received.
        Assert.Equal(stars, _s.Scene.Store.GetString("levelStarString"));
    }
}
