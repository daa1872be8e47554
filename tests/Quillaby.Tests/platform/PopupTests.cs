/*
 * Opens pop-ups on a bare page in a headless host and checks their row layout, their buttons and
 * the row that downloads a picture. A pop-up is described by a short string, which the helpers
 * parse and pass to init, where the rows are built. Button tests send pointer events, run frames
 * through the closing shrink and read the report from a probe on the page object. Picture tests
 * first set the network switch, server address and icon, then open the pop-up and run frames until
 * a picture or an error line turns up, some of them against a small local web server.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Quillaby.Engine;
using SkiaSharp;

namespace Quillaby.Tests.Platform;

/// <summary>Notes what the pop-up reports to its page.</summary>
internal sealed class CloseProbe : Component
{
    public readonly List<(string Name, float Time)> Got = new();
    /// <summary>
    /// Only the name and the single string parameter tie this method to the pop-up, so a rename
    /// here would leave Got empty. The time is noted too, because one test measures the delay
    /// before the report.
    /// </summary>
    public void PopUpCloseHandle(string ButtonName) => Got.Add((ButtonName, Time));
}

public class PopupTests : IDisposable
{
    private GameSession Game => GameSession.Of(_host.Scene);
    private GameData GameData => Game.GameData;
    private LevelConfig LevelConfig => Game.LevelConfig;

    private readonly HeadlessHost _host;
    private readonly SceneObject _pageObj;
    private readonly PageInterface _page;
    private readonly CloseProbe _probe;

    public PopupTests()
    {
        _host = QuillabyApp.Headless(2);
        // Keeps tests off the network by default; the picture tests that need it switch it on
        // again.
        _host.Scene.Web.Enabled = false;
        _pageObj = new SceneObject("page");
        _page = _pageObj.AddComponent<PageInterface>();
        // The probe shares the page's object, so it gets the same close report as the page.
        _probe = _pageObj.AddComponent<CloseProbe>();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>"type/title_id/ButtonName" entries separated by spaces.</summary>
    private static List<poppara> Entries(string text) => text.Split(' ').Select(e =>
    {
        // Parts left out become 0 and "": "4" gives type 4, title 0 and no name, while
        // "2/1/nolike" fills all three. A type or title that is no number throws.
        var p = e.Split('/');
        return new poppara(int.Parse(p[0]), p.Length > 1 ? int.Parse(p[1]) : 0, p.Length > 2 ? p[2] : "");
    }).ToList();

    private Popup Open(string entries)
    {
        var pop = Quillaby.Art.Prefabs.Popup.Instantiate<Popup>(_pageObj);
        pop.Game = _page;
        // The rows exist as soon as init returns, so callers can check the layout without running
        // a frame. The pop-up is still at scale zero then, so a test that presses a button must
        // first let it grow.
        pop.init(Entries(entries));
        return pop;
    }

    /// <summary>
    /// Gives five rows: title, message, two centre buttons and the bottom button. Tests reach them
    /// by index, 2 for "like" and 4 for "close", so the order matters.
    /// </summary>
    public const string Rating = "0/0 1/0 2/0/like 2/1/nolike 3/2/close";

    /// <summary>
    /// Each y in the third column is minus the sum of the heights above it, over 100. In the first
    /// row that gives 0, then -0.42, then -(42 + 40) / 100 = -0.82, and so on down.
    /// </summary>
    [Theory]
    [InlineData(Rating, "42 40 35 35 40", "0 -0.42 -0.82 -1.17 -1.52")]
    [InlineData("0/0 1/1 3/2/close", "42 40 40", "0 -0.42 -0.82")]
    [InlineData("0/2 4 2/3/view 3/2/close", "42 80 35 40", "0 -0.42 -1.22 -1.57")]
    public void Rows_stack_down_from_the_page_then_move_left_11_and_up_by_half_the_height_rounded_up(string entries, string heights, string ys)
    {
        // Set before the pop-up opens, since its position is shifted by this value while it is
        // being built.
        Game.clip_height = 0.35f;
        var pop = Open(entries);
        var expectH = heights.Split(' ').Select(int.Parse).ToArray();
        var expectY = ys.Split(' ').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // For heights 42, 40, 35, 35 and 40 the sum is 192, half of it over 100 is 0.96, and
        // rounding up gives 1. The three cases all stay at or below 200 in total, so the lift is 1
        // in each.
        float lift = MathF.Ceiling(expectH.Sum() * 0.5f / 100f);
        Assert.Equal(1, lift);
        Assert.Equal(expectH.Sum(), pop.init_y);
        Assert.Equal(expectH.Length, pop.ObjAry!.Count);
        for (int k = 0; k < expectH.Length; k++)
        {
            var row = pop.ObjAry[k];
            Assert.Equal(expectH[k], ((PopupRow)row).height);
            Assert.Equal(-1.1f, row.gameObject.LocalPosition.X, 4);
            Assert.Equal(expectY[k] + lift, row.gameObject.LocalPosition.Y, 4);
        }
        Assert.Equal(0.35f, pop.gameObject.WorldPosition.Y, 4); // shifted by the clip height
        Assert.Equal(Vector3.Zero, pop.gameObject.LocalScale);  // and growing in from nothing
    }

    [Fact]
    public void Row_contents_sit_at_the_middle_of_their_row()
    {
        var pop = Open(Rating);
        var title = (wintop)pop.ObjAry![0];
        var text = Assert.Single(title.gameObject.Children);
        // The 1.1 cancels the row's own shift of -1.1, which puts the text back on the middle
        // line. The division is between integers: 42 / 3 is 14, times 0.02 is 0.28 down.
        Assert.Equal(new Vector2(1.1f, -(42 / 3) * 0.02f), new Vector2(text.LocalPosition.X, text.LocalPosition.Y));
        var like = (wincenterbutton)pop.ObjAry[2];
        Assert.Equal("like", like.ButtonName);
        var caption = like.gameObject.Children.Single(c => c.GetComponent<TextRenderer>() != null);
        // Half of the row's height of 35, over 100.
        Assert.Equal(-0.175f, caption.LocalPosition.Y, 4);
        Assert.Equal("close", ((winButtomButton)pop.ObjAry[4]).ButtonName);
    }

    [Fact]
    public void The_pages_rating_popup_is_built_from_its_entries_and_like_opens_the_rating_page()
    {
        GameData.Platform = GameConfig.IPHONE;
        GameData.RateAppId = "1234567";
        var phone = new RecordingActivity();
        // The recording activity stands where the phone would be, so the call made by the bridge
        // can be read back at the end.
        Game.currentActivity = phone;
        GameData.GameInterface = new SceneObject("IphoneManager").AddComponent<IphoneInterface>();
        _page.PopUp_link = Quillaby.Art.Prefabs.Popup;
        _page.ShowPopUpRate(true);
        var pop = Assert.IsType<Popup>(_page.PopupObj);
        Assert.Equal(new[] { "wintop", "wintopMess", "wincenterbutton", "wincenterbutton", "winButtomButton" },
            pop.ObjAry!.Select(r => r.GetType().Name));
        // The first wait lets the pop-up grow to full size so that the press can hit; the second,
        // after the press, outlasts the 0.4 second shrink, after which the page is told.
        _host.RunSeconds(0.5f);
        Press(pop, 2);
        _host.RunSeconds(0.5f);
        Assert.Equal("like", Assert.Single(_probe.Got).Name);
        Assert.Null(_page.PopupObj);
        Assert.True(pop.gameObject.IsDestroyed);
        Assert.Equal(1, GameData.Rated);
        // The app id must reach the phone once and unchanged, with no other event before or after
        // it.
        Assert.Equal(new[] { ("OpenRatePage", "1234567") }, phone.Events);
    }

    /// <summary>
    /// Type 7 is skipped without leaving a gap: the two known rows add up to 42 + 40 = 82.
    /// </summary>
    [Fact]
    public void An_entry_of_another_type_adds_no_row()
    {
        var pop = Open("0/0 7/1 3/2/close");
        Assert.Equal(2, pop.ObjAry!.Count);
        Assert.Equal(82, pop.init_y);
    }

    /// <summary>
    /// Taps the button of one row, which must be a button row or the cast throws. The position is
    /// read at the moment of the call, so the pop-up should have finished growing. Press and
    /// release each get a frame, so two frames have passed on return.
    /// </summary>
    private void Press(Popup pop, int row)
    {
        var button = ((PopupButtonRow)pop.ObjAry![row]).ButtonBG!;
        var at = _host.Scene.WorldToScreen(button.gameObject.WorldPosition);
        _host.Pointer(PointerKind.Down, at.X, at.Y);
        _host.Frame();
        _host.Pointer(PointerKind.Up, at.X, at.Y);
        _host.Frame();
    }

    [Fact]
    public void Pressing_close_reports_close_to_the_page_only_after_the_04s_shrink()
    {
        var pop = Open(Rating);
        _host.RunSeconds(0.5f);
        // Read before the press, so the two frames that Press runs count in the measured delay.
        // The 0.05 above 0.4 leaves room for them.
        float pressed = _host.Scene.Time;
        Press(pop, 4);
        // The press has been handled by now, but the page must hear nothing until the shrink is
        // over.
        Assert.Empty(_probe.Got);
        _host.RunSeconds(0.5f);
        var got = Assert.Single(_probe.Got);
        Assert.Equal("close", got.Name);
        Assert.InRange(got.Time - pressed, 0.4f, 0.45f);
    }

    // ---- the picture ----

    private winImageload OpenPicture(string icon)
    {
        // The icon has to be set before the pop-up opens, because the picture row takes it from
        // the game data. Row 1 is the picture, the entry of type 4.
        GameData.tujian_icon = icon;
        return (winImageload)Open("0/2 4 2/3/view 3/2/close").ObjAry![1];
    }

    /// <summary>
    /// A download takes real time while the game's clock moves only with frames, so this runs
    /// frames with a short sleep between them. After ten seconds it gives up without failing, and
    /// the assertion that follows in the test reports what is missing.
    /// </summary>
    private void RunUntil(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            _host.Frame();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Filters the log afresh on each use, so a waiting loop sees lines added since its last look.
    /// </summary>
    private IEnumerable<string> Errors => _host.Log.Lines.Where(l => l.StartsWith("error :", StringComparison.Ordinal));

    private static void AssertEmpty(winImageload row)
    {
        Assert.Null(row.Picture);
        Assert.Null(row.Images!.GetComponent<SpriteRenderer>()!.ArtKey);
    }

    /// <summary>
    /// The switch is checked before the address: the first row has an empty server too, yet logs
    /// only the disabled network. An address that isn't a web address, here a file one, is refused
    /// like an empty one.
    /// </summary>
    [Theory]
    [InlineData(false, "", "error :network disabled")]
    [InlineData(true, "", "error :bad address")]
    [InlineData(true, "file:///pictures/", "error :bad address")]
    public void A_request_that_cannot_be_made_logs_the_error_and_leaves_the_picture_empty(bool enabled, string server, string line)
    {
        _host.Scene.Web.Enabled = enabled;
        GameData.ServerHost = server;
        var row = OpenPicture("icon");
        RunUntil(() => Errors.Any());
        Assert.Equal(new[] { line }, Errors);
        AssertEmpty(row);
    }

    [Fact]
    public void A_picture_that_arrives_after_the_popup_closed_is_dropped()
    {
        var row = OpenPicture("icon");
        ((Popup)row.Popup_Root!).Dispose();
        // The network is still off from the constructor, so with the pop-up open this request
        // would log "error :network disabled". After these frames the log must hold no error,
        // which shows that a closed pop-up ignores the outcome.
        _host.RunFrames(3);
        Assert.Empty(Errors);
        Assert.Null(row.Picture);
    }

    private static byte[] Png(int w, int h)
    {
        using var bmp = new SKBitmap(w, h);
        bmp.Erase(new SKColor(200, 40, 90));
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>A tiny picture server on this machine, answering by file name.</summary>
    private static (HttpListener, string) Serve(Dictionary<string, byte[]> files)
    {
        // HttpListener needs a definite port, so a listener on port 0 lets the system choose a
        // free one, which is noted and released.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var http = new HttpListener();
        string root = $"http://127.0.0.1:{port}/";
        http.Prefixes.Add(root);
        http.Start();
        // Answers one request at a time in the background. Closing the listener makes the pending
        // wait throw, which ends the loop, so callers close it in a finally block.
        _ = Task.Run(async () =>
        {
            while (http.IsListening)
            {
                HttpListenerContext ctx;
                try { ctx = await http.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                // The path keeps its escapes, so the file for the icon "game one" must be listed
                // under "game%20one.png".
                string name = ctx.Request.Url!.AbsolutePath;
                if (files.TryGetValue(name, out var body))
                {
                    ctx.Response.ContentLength64 = body.Length;
                    // The client may hang up early, for instance on a body it finds too large; the
                    // error is swallowed so that the loop goes on serving.
                    try { await ctx.Response.OutputStream.WriteAsync(body); }
                    catch (Exception e) when (e is HttpListenerException or IOException) { }
                }
                else ctx.Response.StatusCode = 404;
                try { ctx.Response.Close(); }
                catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
            }
        });
        return (http, root);
    }

    /// <summary>
    /// Pairs an icon name with the one error line it must cause. "missing" is in no file list, so
    /// the server answers 404.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "text", "error :not a PNG picture" },
        { "big", "error :too large" },
        { "wide", "error :picture too large" },
        { "cut", "error :damaged PNG picture" },
        { "missing", "error :HTTP 404" },
    };

    [Theory, MemberData(nameof(Refused))]
    public void A_download_that_is_no_sound_png_logs_the_error_and_leaves_the_picture_empty(string icon, string line)
    {
        var good = Png(8, 8);
        // One byte over the limit, with the eight signature bytes of a real PNG in front, so that
        // its size is the reason for refusing it and not its type.
        var big = new byte[winImageload.MaxPictureBytes + 1];
        good.AsSpan(0, 8).CopyTo(big);
        var files = new Dictionary<string, byte[]>
        {
            ["/tpl/white/AppIcon/text.png"] = "<html>not a picture</html>"u8.ToArray(),
            ["/tpl/white/AppIcon/big.png"] = big,
            ["/tpl/white/AppIcon/wide.png"] = Png(winImageload.MaxPictureSide + 1, 2),
            ["/tpl/white/AppIcon/cut.png"] = good[..(good.Length / 2)],
        };
        var (http, root) = Serve(files);
        try
        {
            _host.Scene.Web.Enabled = true;
            GameData.ServerHost = root;
            var row = OpenPicture(icon);
            RunUntil(() => Errors.Any());
            Assert.Equal(new[] { line }, Errors);
            AssertEmpty(row);
        }
        finally { http.Close(); }
    }

    [Fact]
    public void A_png_is_put_on_the_picture_on_the_window_layer()
    {
        var (http, root) = Serve(new Dictionary<string, byte[]> { ["/tpl/white/AppIcon/game%20one.png"] = Png(8, 6) });
        try
        {
            _host.Scene.Web.Enabled = true;
            GameData.ServerHost = root;
            var row = OpenPicture("game one");
            // Stops on an error as well, so a failed download shows its message at once instead of
            // using up the ten seconds.
            RunUntil(() => row.Picture != null || Errors.Any());
            Assert.Empty(Errors);
            Assert.Equal((8, 6), (row.Picture!.Width, row.Picture.Height));
            // Four bytes for each pixel: 8 * 6 * 4 = 192.
            Assert.Equal(8 * 6 * 4, row.Picture.Rgba.Length);
            var sr = row.Images!.GetComponent<SpriteRenderer>()!;
            Assert.Equal(row.Picture.Key, sr.ArtKey);
            Assert.Equal("win2", sr.sortingLayerName);
        }
        finally { http.Close(); }
    }
}
