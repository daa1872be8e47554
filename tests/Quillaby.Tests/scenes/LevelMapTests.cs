/*
 * Checks the level map from its road data up to the running page. The first tests read LevelConfig
 * alone: which page holds a level, and how many points each road entry has. The others start a
 * PageGame with some number of levels won, may save a further result before the map opens, and
 * then look at icons, locks, the marker and flips as simulated time goes by. That order matters,
 * because the map compares the saved progress with the level it last showed to decide whether the
 * marker has a walk to make.
 */
using System.Globalization;
using System.Numerics;

namespace Quillaby.Tests.Scenes;

// The level map: the road's pages, the marker and its walk, icons, locks and flips.
public sealed class LevelMapTests
{
    const float F = PageGame.F;

    /// <summary>
    /// The expected text is page index, first level and last level of that page. A level beyond the
    /// road, such as 100, or below it, such as 0, gives page -1 together with the range of the last
    /// page.
    /// </summary>
    [Theory]
    [InlineData(1, "0|1|14")]
    [InlineData(14, "0|1|14")]
    [InlineData(15, "1|15|28")]
    [InlineData(56, "4|56|64")]
    [InlineData(96, "6|79|96")]
    [InlineData(100, "-1|79|96")]
    [InlineData(0, "-1|79|96")]
    public void GetMapInfoNamesThePageOfALevel(int level, string info)
    {
        var LevelConfig = new LevelConfig();
        LevelConfig.init();
        Assert.Equal(info, LevelPage.getMapInfo(LevelConfig, level));
    }

    /// <summary>
    /// One row for each page and one number for each level on it: how many x|y pairs its entry
    /// holds. One pair is the level's own point and the rest are dots on the way to the next level,
    /// so the last entry of a page has a single pair. The row lengths 14, 14, 15, 12, 9, 14 and 18
    /// add up to the 96 levels, which is why page 4 covers 56 to 64.
    /// </summary>
    public static IEnumerable<object[]> RoadPages =>
    [
        [0, new[] { 4, 4, 3, 4, 6, 5, 3, 4, 4, 2, 3, 3, 5, 1 }],
        [1, new[] { 4, 4, 4, 4, 5, 4, 4, 4, 3, 3, 3, 5, 3, 1 }],
        [2, new[] { 3, 2, 4, 3, 2, 3, 3, 3, 3, 2, 4, 2, 2, 3, 1 }],
        [3, new[] { 3, 3, 3, 2, 3, 3, 3, 2, 4, 2, 3, 1 }],
        [4, new[] { 5, 5, 5, 4, 4, 4, 4, 4, 1 }],
        [5, new[] { 4, 3, 3, 4, 2, 4, 2, 3, 3, 3, 2, 2, 3, 1 }],
        [6, new[] { 3, 4, 3, 3, 3, 3, 2, 2, 2, 3, 4, 3, 3, 3, 4, 2, 3, 1 }],
    ];

    [Theory]
    [MemberData(nameof(RoadPages))]
    public void EveryPageOfTheRoadHasItsPairsInsideTheScreen(int page, int[] pairs)
    {
        var LevelConfig = new LevelConfig();
        LevelConfig.init();
        Assert.Equal(7, LevelConfig.map!.Count);
        var entries = LevelConfig.map[page];
        Assert.Equal(pairs.Length, entries.Count);
        for (int k = 0; k < entries.Count; k++)
        {
            // The data uses a point as decimal separator, so it is parsed with the invariant
            // culture; a machine's own culture could read "101.8" differently.
            var v = entries[k].Split('|').Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
            // Two numbers make a pair: the first entry of page 0 has 8 numbers and so counts as 4.
            Assert.Equal(2 * pairs[k], v.Length);
            for (int n = 0; n < v.Length; n += 2)
            {
                Assert.InRange(v[n], 30f, 450f);
                Assert.InRange(v[n + 1], 100f, 720f);
            }
        }
    }

    [Fact]
    public void TheFirstPageKeepsItsFixedEntries()
    {
        var LevelConfig = new LevelConfig();
        LevelConfig.init();
        var page = LevelConfig.map![0];
        Assert.Equal("101.8|157|143.2|143.5|161.8|133.6|181.2|132.5", page[0]);
        Assert.Equal("224.2|133.6|269.8|140.8|289.8|150|302.2|167.6", page[1]);
        Assert.Equal("333.8|195|310.2|234.6|289.8|245.6", page[2]);
        Assert.Equal("168.2|657.6", page[^1]);
    }

    [Fact]
    public void FirstLaunchOpensOnTheFirstPageWithTheMarkerOnLevel1()
    {
        using var g = new PageGame();
        var map = g.ToMap();
        Assert.Equal((0, 1, 14), (map.map_id, map.start_id, map.end_id));
        var one = PageGame.Icon(map, 1);
        Assert.True(map.YouIconObject!.visible);
        Assert.Equal(PageGame.Over(one), map.YouIconObject.gameObject.WorldPosition);
        // The current level's icon is the one that pulses: its update handler is set to run after
        // PulseTime.
        Assert.True(one.isRunning());
        Assert.Equal("UpdateAnim", one.UpdateHandle);
        Assert.Equal(LevelSelectThume.PulseTime, one.DalayTime);
        Assert.False(one.slock!.ActiveSelf);
        for (int level = 2; level <= 14; level++)
        {
            var icon = PageGame.Icon(map, level);
            Assert.True(icon.slock!.ActiveSelf);
            // A locked icon has its collider off, which is what keeps taps from reaching it.
            Assert.False(icon.GetComponent<Engine.Collider2D>()!.Enabled);
            Assert.False(icon.ScoreBG!.ActiveSelf);
        }
        // The first page has nothing before it, so its back arrow is hidden.
        Assert.False(map.flipPrev!.gameObject.ActiveSelf);
        Assert.True(map.flipNext!.gameObject.ActiveSelf);
        Assert.Null(map.curentpageObject!.Find("PageLock"));
        Assert.True(map.flipReady);
    }

    [Fact]
    public void TheNextPageSlidesInUnderItsLockAndFlipsWaitForIt()
    {
        using var g = new PageGame();
        var map = g.ToMap();
        g.Press(map.flipNext!);
        Assert.False(map.flipReady);
        // The new page starts one screen width to the right and slides in from there.
        Assert.Equal(CoordinateSystem.Game_Width, map.curentpageObject!.WorldPosition.X, 4);
        // Both calls come while the flip is still running and must be dropped. If either were
        // carried out, the map would not come to rest on page 1 as asserted below.
        map.NextPage();
        map.PrevPage();
        float done = g.RunUntil(() => map.flipReady, 2);
        // RunUntil gives NaN when its time limit passes before the condition holds.
        Assert.False(float.IsNaN(done));
        Assert.Equal((1, 15, 28), (map.map_id, map.start_id, map.end_id));
        Assert.Equal(Vector3.Zero, map.roadParent!.WorldPosition);
        Assert.Equal(Vector3.Zero, map.curentpageObject!.WorldPosition);
        Assert.NotNull(map.curentpageObject.Find("PageLock"));
        // The list holds road dots as well as icons, so it is filtered by type before the 14
        // levels, 15 to 28, are compared.
        Assert.Equal(Enumerable.Range(15, 14), map.SelectObj_ary.OfType<LevelSelectThume>().Select(t => t.levelId));
        Assert.Empty(map.BeforeSelectObj_ary);
        // The marker belongs to level 1, which is not on this page, so it is hidden.
        Assert.False(map.YouIconObject!.visible);
        Assert.True(map.flipPrev!.gameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLastPageReachedShowsLevel56Alone(bool won56)
    {
        using var g = new PageGame(won: 55);
        // Winning the last level opens a level 57 that has no icon: the marker stays on 56.
        if (won56) g.Control.GameData.SaveLevelStar(56, 3);
        var map = g.ToMap();
        Assert.Equal(4, map.map_id);
        // The page's range runs from 56 to 64, yet its list has one entry: no icons or dots are
        // made past level 56.
        var only = Assert.Single(map.SelectObj_ary);
        Assert.Equal(56, Assert.IsType<LevelSelectThume>(only).levelId);
        Assert.False(map.flipNext!.gameObject.ActiveSelf);
        Assert.True(map.flipPrev!.gameObject.ActiveSelf);
        Assert.True(map.YouIconObject!.visible);
        Assert.Equal(PageGame.Over(only), map.YouIconObject.gameObject.WorldPosition);
        Assert.True(map.flipReady);
    }

    // Page 4 runs past level 56: it says more levels are coming once it is open, and leaves the
    // words to its lock overlay while it is locked.
    [Theory]
    [InlineData(55, true)]
    [InlineData(0, false)]
    public void TheEndOfTheRoadSaysMoreLevelsAreComingOnlyOnceItsPageIsOpen(int won, bool says)
    {
        using var g = new PageGame(won: won);
        var map = g.ToMap();
        // With 55 levels won the map opens on page 4 and the loop does not run; with none won it
        // takes four flips. Each flip has to finish before the next, since NextPage does nothing
        // during one.
        while (map.map_id < 4)
        {
            map.NextPage();
            Assert.False(float.IsNaN(g.RunUntil(() => map.flipReady, 2)));
        }
        g.Seconds(1);
        Assert.Equal(4, map.map_id);
        Assert.Equal(!says, map.curentpageObject!.Find("PageLock") != null);
        // The text object exists in both cases; it is the alpha that tells whether the words can
        // be read.
        var soon = map.gameObject.Find("ComingSoon")!.GetComponent<Engine.TextRenderer>()!;
        Assert.Equal(says ? 1f : 0f, soon.color.A, 3);
    }

    [Fact]
    public void AfterAFirstWinOfLevel3TheMarkerWalksToLevel4Once()
    {
        using var g = new PageGame(won: 2);
        // Stars and a score saved before the map opens stand for a win of level 3: level 4 is now
        // open while the map last showed level 3.
        g.Control.GameData.SaveLevelStar(3, 2);
        g.Control.GameData.saveLevelScore(3, 4000);
        g.Press(g.Menu!.PlayButton!);
        // The moment the slide ends is kept, because the walk is timed from it.
        float arrived = g.RunUntil(() => !g.Control.Sliding);
        var map = g.Map!;
        var marker = map.YouIconObject!;
        var glow = marker.light!.gameObject;
        var three = PageGame.Icon(map, 3);
        var four = PageGame.Icon(map, 4);
        int from = map.SelectObj_ary.IndexOf(three), to = map.SelectObj_ary.IndexOf(four);
        // The stretch of the list from icon 3 to icon 4. Entry 2 of page 0 has three pairs, that
        // is icon 3 and two dots, and icon 4 makes it four points. The dots between carry the
        // number of the level they lead to.
        var road = map.SelectObj_ary.GetRange(from, to - from + 1);
        Assert.Equal(g.Control.LevelConfig.map![0][2].Split('|').Length / 2 + 1, road.Count);
        Assert.All(road.Skip(1).SkipLast(1), dot => Assert.Equal(4, dot.levelId));
        // These positions are one higher than the list index, and -1 in both means that there is
        // no walk.
        Assert.Equal((from + 1, to + 1), (map.before_pos, map.current_pos));
        Assert.False(map.flipReady);

        // The map's OnInit ran as the slide ended; the walk waits a second on level 3.
        var points = road.Select(PageGame.Over).ToList();
        float length = 0;
        for (int k = 1; k < points.Count; k++) length += Vector3.Distance(points[k - 1], points[k]);
        g.Seconds(0.9f);
        Assert.Equal(points[0], marker.gameObject.WorldPosition);
        Assert.True(glow.ActiveSelf);

        // The smallest distance seen to each point of the road. A marker that went straight from 3
        // to 4 would miss the dots, and their values would stay large.
        var nearest = points.Select(_ => float.MaxValue).ToArray();
        bool glowOffOnTheWay = false;
        // The condition doubles as a probe: at each check it records how near the marker is to
        // every point and whether the glow is off between the two ends.
        float end = g.RunUntil(() =>
        {
            var at = marker.gameObject.WorldPosition;
            for (int k = 0; k < points.Count; k++) nearest[k] = MathF.Min(nearest[k], Vector3.Distance(at, points[k]));
            if (at != points[0] && at != points[^1]) glowOffOnTheWay |= !glow.ActiveSelf;
            return map.flipReady;
        }, 5);
        // The walk starts one second after arrival and covers two units a second, so a road of
        // length 1 would end 1.5 seconds after the slide. The small margin allows for whole
        // frames.
        Assert.InRange(end - arrived, 1.0f + length / 2 - 3 * F, 1.0f + length / 2 + 3 * F);
        Assert.All(nearest, d => Assert.True(d < 0.05f, $"the walk passes {d} away from a point of the road"));
        Assert.True(glowOffOnTheWay);
        Assert.True(glow.ActiveSelf);
        Assert.Equal(points[^1], marker.gameObject.WorldPosition);
        // The level last shown moves up to 4, which is why the next visit has nothing to walk.
        Assert.Equal(4, g.Control.LevelConfig.before_level);
        Assert.Equal((-1, -1), (map.before_pos, map.current_pos));

        // The next visit finds the marker on level 4 with nothing to walk.
        g.ToMenu();
        map = g.ToMap();
        Assert.True(map.flipReady);
        var again = map.YouIconObject!;
        Assert.Equal(PageGame.Over(PageGame.Icon(map, 4)), again.gameObject.WorldPosition);
        // Two seconds go past the one-second wait, so a walk that was due would have begun by now.
        g.Seconds(2);
        Assert.False(g.Scene.Tweens.IsTweening(again.gameObject));
        Assert.Equal(PageGame.Over(PageGame.Icon(map, 4)), again.gameObject.WorldPosition);
    }

    [Fact]
    public void AfterAFirstWinOfLevel14TheMarkerStandsOnLevel15WithoutAWalk()
    {
        // Level 14 ends the first page: the walk never crosses pages.
        using var g = new PageGame(won: 13);
        g.Control.GameData.SaveLevelStar(14, 1);
        g.Control.GameData.saveLevelScore(14, 3000);
        var map = g.ToMap();
        // The map opens on the page of level 15, the first on page 1. Level 14 has no icon there,
        // so no walk can be laid out, and both positions are -1 from the start.
        Assert.Equal((1, 15, 28), (map.map_id, map.start_id, map.end_id));
        var marker = map.YouIconObject!;
        var at = PageGame.Over(PageGame.Icon(map, 15));
        Assert.True(marker.visible);
        Assert.Equal(at, marker.gameObject.WorldPosition);
        Assert.True(map.flipReady);
        Assert.Equal((-1, -1), (map.before_pos, map.current_pos));
        g.Seconds(2);
        Assert.False(g.Scene.Tweens.IsTweening(marker.gameObject));
        Assert.Equal(at, marker.gameObject.WorldPosition);
        Assert.Null(map.curentpageObject!.Find("PageLock"));
    }

    [Fact]
    public void TappingAnOpenIconStartsItsLevelOnce()
    {
        using var g = new PageGame(won: 3);
        var map = g.ToMap();
        var icon = PageGame.Icon(map, 2);
        float since = g.Time;
        g.Tap(icon.gameObject);
        // The first tap turns the icon's collider off at once, so the second, a tenth of a second
        // later, finds nothing to hit.
        Assert.False(icon.GetComponent<Engine.Collider2D>()!.Enabled);
        g.Seconds(0.1f);
        g.Tap(icon.gameObject);
        g.RunUntil(() => g.Control.CurGameView?.GetComponent<MainPage>() != null, 2);
        g.RunUntil(() => !g.Control.Sliding);
        // Half a second more gives a second page or click sound time to appear before they are
        // counted.
        g.Seconds(0.5f);
        Assert.Equal(3, g.Control.GAME_STATE);
        Assert.Equal(2, g.Control.GameConfig.TmpLevel);
        Assert.Equal(1, g.SoundsSince(GameConfig.ButtonClip, since));
        Assert.Single(g.Scene.Roots.SelectMany(r => r.Children), c => c.GetComponent<MainPage>() != null);
    }

    [Fact]
    public void TheMarkerStandingOnAWonLevelLeavesItsStarsInSight()
    {
        using var g = new PageGame(won: 2);
        g.Control.GameData.SaveLevelStar(3, 3);
        g.Control.GameData.saveLevelScore(3, 4000);
        g.Press(g.Menu!.PlayButton!);
        g.RunUntil(() => !g.Control.Sliding);
        var map = g.Map!;
        var three = PageGame.Icon(map, 3);
        var stars = new[] { three.star1!, three.star2!, three.star3! }.Select(s => s.gameObject).ToList();
        Assert.All(stars, s => Assert.True(s.ActiveInHierarchy));
        // a whole bob of the pin while it waits on level 3 before its walk
        for (int k = 0; k < 50; k++)
        {
            var pinObj = map.YouIconObject!.gameObject.Children.Single(c => c.Name == "Pin");
            var pin = Hud.Drawn.Boxes(pinObj).Single();
            var pinLook = pinObj.GetComponent<Engine.SpriteRenderer>()!;
            foreach (var s in stars)
            {
                var star = Hud.Drawn.Boxes(s).Single();
                var look = s.GetComponent<Engine.SpriteRenderer>()!;
                // Boxes that merely touch do not count as overlapping, as the comparisons are
                // strict.
                bool overlaps = pin.MinY < star.MaxY && star.MinY < pin.MaxY && pin.MinX < star.MaxX && star.MinX < pin.MaxX;
                // Drawing order is judged within one sorting layer. A star on another layer counts
                // as not above the pin, so an overlap there fails the test.
                bool above = look.sortingLayerName == pinLook.sortingLayerName && look.sortingOrder > pinLook.sortingOrder;
                Assert.True(!overlaps || above, $"the pin covers {star.What} at frame {k}");
            }
            g.Frames(1);
        }
    }

    [Fact]
    public void ThePlayPageShowsTheLevelNumberFromItsFirstFrameOfTheSlide()
    {
        using var g = new PageGame(won: 16);
        var map = g.ToMap();
        g.Tap(PageGame.Icon(map, 17).gameObject);
        g.RunUntil(() => g.Control.CurGameView?.GetComponent<MainPage>() != null, 2);
        var page = g.Control.CurGameView!.GetComponent<MainPage>()!;
        // The page needs one frame before its number can be read; the loop then checks every frame
        // of the slide.
        g.Frames(1);
        int frames = 0;
        while (g.Control.Sliding && frames++ < 120)
        {
            var shown = page.levelNumOject!;
            Assert.Equal(17, shown.crrrentScore);
            Assert.Contains(shown.NumList!, n => n.visible);
            g.Frames(1);
        }
        // The lower bound proves that the loop really saw a slide, and the upper that the slide
        // ended by itself: stopping at the cap leaves the count at 121.
        Assert.InRange(frames, 10, 119);
        Assert.Equal(17, page.levelNumOject!.crrrentScore);
    }

    [Fact]
    public void TappingALockedIconDoesNothing()
    {
        using var g = new PageGame();
        var map = g.ToMap();
        var icon = PageGame.Icon(map, 2);
        var at = icon.gameObject.WorldPosition;
        float since = g.Time;
        g.Tap(icon.gameObject);
        // Checked right after the tap, because a short press animation would be over by the time
        // the second has passed.
        Assert.False(g.Scene.Tweens.IsTweening(icon.gameObject));
        g.Seconds(1);
        Assert.Equal(2, g.Control.GAME_STATE);
        Assert.Null(g.Control.PreGameView);
        Assert.Equal(at, icon.gameObject.WorldPosition);
        Assert.Equal(0, g.SoundsSince(GameConfig.ButtonClip, since));
    }

    [Fact]
    public void OpenIconsShowTheirStarsAndBestScore()
    {
        using var g = new PageGame();
        g.Control.GameData.SaveLevelStar(1, 2);
        g.Control.GameData.saveLevelScore(1, 4321);
        var map = g.ToMap();
        var one = PageGame.Icon(map, 1);
        var stars = new[] { one.star1!, one.star2!, one.star3! };
        Assert.All(stars, s => Assert.True(s.gameObject.ActiveSelf));
        // All three stars are shown on a level with a result; "light" tells the earned ones from
        // the rest, so 2 stars give true, true, false.
        Assert.Equal(new[] { true, true, false }, stars.Select(s => s.GetBool("light")));
        Assert.True(one.ScoreNum!.gameObject.ActiveSelf);
        Assert.Equal(4321, one.ScoreNum.crrrentScore);
        Assert.Equal(1, one.levelNum!.crrrentScore);
        // Level 2 has no result yet, so its number is shown while its stars and score stay hidden.
        var two = PageGame.Icon(map, 2);
        Assert.Equal(2, two.levelNum!.crrrentScore);
        Assert.All(new[] { two.star1!, two.star2!, two.star3! }, s => Assert.False(s.gameObject.ActiveSelf));
        Assert.False(two.ScoreBG!.ActiveSelf);
        Assert.False(two.ScoreNum!.gameObject.ActiveSelf);
        Assert.Equal(g.Control.GameData.getHighScore(), map.levelHighScore!.crrrentScore);
        Assert.Equal(map.TopMenu_y, map.TopMenu!.WorldPosition.Y, 4);
    }

    [Fact]
    public void The_largest_best_and_total_a_store_can_hold_show_every_digit()
    {
        using var g = new PageGame();
        g.Control.GameData.SaveLevelStar(1, 3);
        // The largest int, with ten digits. No other level has a score, so the total is the same
        // number and does not overflow.
        g.Control.GameData.saveLevelScore(1, int.MaxValue);
        var map = g.ToMap();
        g.Seconds(8); // the total counts up

        // Shown reads NumList from its end, since the lowest digit comes first there, and leaves
        // out hidden digits; a missing tenth digit would therefore shorten the text.
        Assert.Equal("2147483647", Shown(map.levelHighScore!));
        Assert.Equal("2147483647", Shown(PageGame.Icon(map, 1).ScoreNum!));
    }

    /// <summary>The digits a display shows, most significant first.</summary>
    private static string Shown(GameScoreScript g) =>
        string.Concat(g.NumList!.Where(n => n.visible).Reverse().Select(n => n.currentNum.ToString(System.Globalization.CultureInfo.InvariantCulture)));
}
