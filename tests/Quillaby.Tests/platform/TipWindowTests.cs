/*
 * Checks where a tip window puts its body, arrow and frame around a given point, and how closing
 * it gives play back. The layout tests build a tip on a bare page object through a helper that
 * picks a tip by its number of rows and passes its index and point to init. The last class plays a
 * real level through the harness, because pausing and resuming need a full page.
 */
using System.Collections;
using System.Numerics;
using Quillaby.Engine;
using Quillaby.Testing;

namespace Quillaby.Tests.Platform;

public class TipWindowTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly SceneObject _pageObj;

    public TipWindowTests()
    {
        _host = QuillabyApp.Headless(4);
        _pageObj = new SceneObject("page");
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Takes the first tip with the wanted number of rows; IndexOf gives -1 if there is none, and
    /// the test stops there. The height comes in design units, which grow downward, and is turned
    /// into world units before init.
    /// </summary>
    private TipWIndowsScript Tip(int rows, float x, float designY, out int n)
    {
        var tip = Quillaby.Art.Prefabs.TipWindows.Instantiate<TipWIndowsScript>(_pageObj);
        n = Array.IndexOf(tip.Tip_row!, rows);
        Assert.True(n >= 0, $"no tip of {rows} rows");
        float y = CoordinateSystem.FlashYToWorldY(designY) / 100f;
        tip.init(new Hashtable { ["N"] = n, ["x"] = x, ["y"] = y });
        return tip;
    }

    /// <summary>
    /// 501 and 502 are the two sides of the limit: at 501 a one-row tip still fits below its point,
    /// one unit further down it has to go above.
    /// </summary>
    [Theory]
    [InlineData(501, 0.6f, true)]
    [InlineData(502, 0.6f, false)]
    [InlineData(450, 0f, true)]   // below the screen's middle, still room underneath
    [InlineData(150, -1.2f, true)]
    [InlineData(720, -0.5f, false)]
    public void A_one_row_tip_goes_below_its_point_while_it_fits_else_above_with_the_arrow_toward_the_point(int designY, float x, bool below)
    {
        var tip = Tip(1, x, designY, out _);
        float y = CoordinateSystem.FlashYToWorldY(designY) / 100f;
        const float b = 26 + 10;
        var arrow = tip.Arrow_Obj!.WorldPosition;
        // The body's centre clears the point by 0.55, then by the frame piece in between (0.61 for
        // the top, 0.17 for the bottom), then by half the body. With b = 36 that is 1.34 below or
        // 0.90 above.
        float bodyY = below ? y - 0.55f - 0.61f - b / 200f : y + 0.55f + 0.17f + b / 200f;
        Assert.Equal(below ? x : x + 0.1f, arrow.X, 4);
        Assert.Equal(y, arrow.Y, 4);
        Assert.Equal(new Vector2(0, bodyY), new Vector2(tip.TipInfo!.WorldPosition.X, tip.TipInfo.WorldPosition.Y));
        // The body is centred at x 0 wherever the point is, so the arrow's own x is the whole
        // horizontal distance. The factor turns radians into degrees.
        float angle = MathF.Atan2(arrow.Y - bodyY, arrow.X) * 57.29578f;
        Assert.Equal(angle, tip.Arrow_Obj.LocalEuler.Z, 3);
        Assert.True(below ? angle > 0 : angle < 0); // up toward a point over the body, down toward one under it
    }

    /// <summary>
    /// The body height is 26 for each row plus 10: 36, 62 and 88.
    /// </summary>
    [Theory]
    [InlineData(1, 36)]
    [InlineData(2, 62)]
    [InlineData(3, 88)]
    public void The_frame_fits_the_rows_and_moves_with_the_body(int rows, float b)
    {
        var tip = Tip(rows, 0.3f, 300, out int n);
        float body = tip.TipInfo!.WorldPosition.Y;
        Assert.Equal(b / 24f, tip.Center_BG!.LocalScale.Y, 4);
        // Frame pieces touch the body's edges, so each centre is half the body plus half the piece
        // away: for one row 18 + 30.5 = 48.5 up and 18 + 8.5 = 26.5 down, over 100.
        Assert.Equal(body + (b / 2 + 61 / 2f) / 100f, tip.Top_BG!.WorldPosition.Y, 4);
        Assert.Equal(body - (b / 2 + 17 / 2f) / 100f, tip.Buttom_BG!.WorldPosition.Y, 4);
        Assert.Equal(tip.Buttom_BG.WorldPosition.Y - 0.04f, tip.CloseButton!.gameObject.WorldPosition.Y, 4);
        var text = tip.TipInfo.Children.Single(c => c.Name == "TipText");
        Assert.Equal(body + 0.1f, text.WorldPosition.Y, 4);
        Assert.Equal(rows, text.Children.Count(c => c.GetComponent<TextRenderer>() != null));
        Assert.Equal(Quillaby.Art.Prefabs.TipTexts[n].Length, rows);
    }

    [Fact]
    public void Every_tip_from_0_to_13_has_a_short_text()
    {
        var texts = Quillaby.Art.Prefabs.TipTexts;
        Assert.Equal(14, texts.Count);
        // every special tile kind has a tip of its own
        Assert.All(Enumerable.Range(1, 5), k => Assert.InRange(MainPage.SpecialTips[k], 0, texts.Count - 1));
        Assert.Equal(5, Enumerable.Range(1, 5).Select(k => MainPage.SpecialTips[k]).Distinct().Count());
        Assert.All(texts, t => Assert.InRange(t.Length, 1, 3));
        Assert.All(texts.SelectMany(t => t), line => Assert.InRange(line.Length, 4, 31));
    }
}

public class TipOnThePageTests
{
    [Fact]
    public void Closing_a_tip_clicks_and_hands_play_back()
    {
        using var h = GameHarness.Level(1);
        Quillaby.Art.Prefabs.AttachTips(h.Page, h.Page.gameObject);
        Assert.True(h.RunUntilIdle());
        // The pause must hold as soon as this returns, before another frame runs.
        h.Page.ShowTip(new Hashtable { ["N"] = 1, ["x"] = 0.5f, ["y"] = 0.5f });
        Assert.Equal(GameConfig.GamePause, h.Page.GameState);
        var tip = h.Page.TipObj!.GetComponent<TipWIndowsScript>()!;
        Assert.Same(h.Page, tip.Game);
        // Taken before the press, so that only a click sounded from now on counts.
        float t0 = h.Time;
        var at = h.Scene.WorldToScreen(tip.CloseButton!.gameObject.WorldPosition);
        h.Host.Pointer(PointerKind.Down, at.X, at.Y);
        h.Host.Frame();
        h.Host.Pointer(PointerKind.Up, at.X, at.Y);
        h.Host.Frame();
        Assert.Null(h.Page.TipObj);
        Assert.Equal(GameConfig.GamePlay, h.Page.GameState);
        Assert.Contains(h.Sounds, s => s.id == GameConfig.ButtonClip && s.time >= t0);
    }
}
