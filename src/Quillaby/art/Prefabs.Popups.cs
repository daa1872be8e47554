using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Art;

/// <summary>The pop-up and its rows, the tip window of the play page, and the phone bridge objects.</summary>
public static partial class Prefabs
{
    private const string PopupLayer = "win2";
    // Drawing order inside the window layer for the pop-up, bottom to top.
    private const int PopShadeOrder = -10, PopRowOrder = 0, PopButtonOrder = 1, PopPictureOrder = 2, PopTextOrder = 3;
    // The tip sits over the board and its effects; it never shares the screen with a result window.
    private const int TipFrameOrder = 20, TipButtonOrder = 21, TipTextOrder = 22, TipArrowOrder = 23;

    private static readonly Color4 PopInk = Color4.White;
    private static readonly Color4 PopLine = Color4.FromHex(0x2A0A62, 0.9f);

    // ---- the pop-up ----

    /// <summary>The page's pop-up: an empty window whose rows are stacked by <see cref="Quillaby.Popup.init"/>,
    /// over a dimmed screen that takes every tap.</summary>
    public static readonly Template Popup = new("Popup", parent =>
    {
        var o = new SceneObject("Popup", parent);
        var shade = new SceneObject("Shade", o);
        Shade(shade, 0, PopShadeOrder);
        shade.AddComponent<ShadeFollow>().Alpha = 0.5f;
        var p = o.AddComponent<Quillaby.Popup>();
        p.wintop_link = PopupTitleRow;
        p.wintopMess_link = PopupMessageRow;
        p.wincenterbutton_link = PopupCenterButtonRow;
        p.winButtomButton_link = PopupBottomButtonRow;
        p.winImageload_link = PopupPictureRow;
        return o;
    });

    /// <summary>Titles by title_id: the rating and thanks pop-ups share the first.</summary>
    private static readonly Template[] PopupTitles =
        [PopupText(Texts.Say("Game.Name"), 0.26f, true), PopupText(Texts.Say("Popup.ThankYou"), 0.26f, true), PopupText(Texts.Say("Popup.JustForYou"), 0.26f, true), PopupText(Texts.Say("Quit.Title"), 0.26f, true)];

    private static readonly Template[] PopupMessages =
        [PopupText(Texts.Say("Popup.RateAsk"), 0.16f, false), PopupText(Texts.Say("Popup.Thanks"), 0.15f, false), PopupText(Texts.Say("Quit.Saved"), 0.16f, false)];

    /// <summary>Button captions by title_id: rate, not now, close, take a look, quit, keep playing.</summary>
    private static readonly Template[] PopupCaptions =
        [PopupText(Texts.Say("Popup.RateIt"), 0.17f, true), PopupText(Texts.Say("Popup.NotNow"), 0.17f, true), PopupText(Texts.Say("Popup.Close"), 0.17f, true), PopupText(Texts.Say("Popup.TakeALook"), 0.17f, true), PopupText(Texts.Say("Quit.Yes"), 0.17f, true), PopupText(Texts.Say("Quit.No"), 0.17f, true)];

    private static readonly Template PopupTitleRow = new("wintop", parent =>
    {
        var o = new SceneObject("wintop", parent);
        var row = o.AddComponent<wintop>();
        row.title = PopupTitles;
        RowPicture(o, ArtKeys.PopupTop, row.height);
        return o;
    });

    private static readonly Template PopupMessageRow = new("wintopMess", parent =>
    {
        var o = new SceneObject("wintopMess", parent);
        var row = o.AddComponent<wintopMess>();
        row.message = PopupMessages;
        RowPicture(o, ArtKeys.PopupRow, row.height);
        return o;
    });

    private static readonly Template PopupCenterButtonRow = new("wincenterbutton", parent =>
    {
        var o = new SceneObject("wincenterbutton", parent);
        var row = o.AddComponent<wincenterbutton>();
        row.title = PopupCaptions;
        RowPicture(o, ArtKeys.PopupRow, row.height);
        row.ButtonBG = RowButton(o, row.height);
        return o;
    });

    private static readonly Template PopupBottomButtonRow = new("winButtomButton", parent =>
    {
        var o = new SceneObject("winButtomButton", parent);
        var row = o.AddComponent<winButtomButton>();
        row.title = PopupCaptions;
        RowPicture(o, ArtKeys.PopupBottom, row.height);
        row.ButtonBG = RowButton(o, row.height);
        return o;
    });

    private static readonly Template PopupPictureRow = new("winImageload", parent =>
    {
        var o = new SceneObject("winImageload", parent);
        var row = o.AddComponent<winImageload>();
        RowPicture(o, ArtKeys.PopupRow, row.height);
        // Empty until the download brings a picture.
        var images = new SceneObject("Images", o) { LocalPosition = new Vector3(1.1f, -row.height / 200f, 0) };
        var sr = images.AddComponent<SpriteRenderer>();
        sr.Size = new Vector2(0.7f, 0.7f);
        sr.sortingOrder = PopPictureOrder;
        row.Images = images;
        return o;
    });

    /// <summary>A row's frame piece, 2.2 wide, hanging from the row's top-left corner down by its height.</summary>
    private static void RowPicture(SceneObject row, string key, int height)
    {
        var sr = row.AddComponent<SpriteRenderer>();
        sr.ArtKey = key;
        sr.Size = new Vector2(2.2f, height / 100f);
        sr.Offset = new Vector2(1.1f, -height / 200f);
        sr.sortingLayerName = PopupLayer;
        sr.sortingOrder = PopRowOrder;
    }

    /// <summary>The button plate of a button row, on the row's middle, under its caption.</summary>
    private static GameButton RowButton(SceneObject row, int height)
    {
        var o = Picture(row, ArtKeys.PopupButton, PopupLayer, PopButtonOrder, "ButtonBG");
        o.LocalPosition = new Vector3(1.1f, -height / 200f, 0);
        var (w, h) = ArtKeys.SizeOf(ArtKeys.PopupButton);
        o.AddComponent<Collider2D>().Size = new Vector2(w, h);
        return o.AddComponent<GameButton>();
    }

    private static Template PopupText(Said text, float size, bool bold) => new("PopupText", parent =>
    {
        var t = Words(parent, "Text", text, 0, 0, size, PopInk, PopLine, PopupLayer, PopTextOrder, bold);
        t.MaxWidth = 2f;
        return t.gameObject;
    });

    // ---- the tip window ----

    public const int TipCount = 14;

    /// <summary>The texts of the tips in the current scene's language, one line per row.</summary>
    public static IReadOnlyList<string[]> TipTexts => Enumerable.Range(0, TipCount).Select(TipLines).ToArray();

    private static string[] TipLines(int n) => Texts.Get("Tip." + n.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n');

    /// <summary>The play page's tip: frame pieces and close button under the body, the arrow made at layout.</summary>
    public static readonly Template TipWindows = new("TipWindows", parent =>
    {
        var o = new SceneObject("TipWindows", parent);
        var w = o.AddComponent<TipWIndowsScript>();
        var info = new SceneObject("TipInfo", o);
        w.TipInfo = info;
        w.Top_BG = Picture(info, ArtKeys.TipTop, PopupLayer, TipFrameOrder, "Top_BG");
        w.Center_BG = Picture(info, ArtKeys.TipMid, PopupLayer, TipFrameOrder, "Center_BG");
        w.Buttom_BG = Picture(info, ArtKeys.TipBottom, PopupLayer, TipFrameOrder, "Buttom_BG");
        var close = Picture(info, ArtKeys.PopupButton, PopupLayer, TipButtonOrder, "CloseButton");
        var (bw, bh) = ArtKeys.SizeOf(ArtKeys.PopupButton);
        close.AddComponent<Collider2D>().Size = new Vector2(bw, bh);
        w.CloseButton = close.AddComponent<GameButton>();
        w.CloseButton.onceClick = true;
        var gotIt = TipLine(close, Texts.Say("Tip.GotIt"), 0, 0.18f, true);
        gotIt.MaxWidth = 1.5f;
        // no taller than its plate
        gotIt.MaxGrowth = 1.25f;
        w.Tip_link = Enumerable.Range(0, TipCount).Select(TipText).ToArray();
        w.Tip_row = TipTexts.Select(t => t.Length).ToArray();
        w.Arrow_link = TipArrow;
        return o;
    });

    private const float TipRowHeight = 0.26f;

    private static Template TipText(int n) => new("TipText", parent =>
    {
        var o = new SceneObject("TipText", parent);
        var lines = TipLines(n);
        for (int k = 0; k < lines.Length; k++)
        {
            var line = TipLine(o, lines[k], ((lines.Length - 1) / 2f - k) * TipRowHeight, 0.19f, false);
            line.MaxWidth = 3.3f;
            // the rows keep their spacing: grown any more, a line's letters would reach into the next
            line.MaxGrowth = 1.3f;
        }
        return o;
    });

    private static TextRenderer TipLine(SceneObject parent, Said text, float y, float size, bool bold, int order = TipTextOrder, Color4? ink = null)
        => Words(parent, "Line", text, 0, y, size, ink ?? PopInk, PopLine, PopupLayer, order, bold);

    /// <summary>A black cover over the whole screen at <paramref name="alpha"/> that takes every tap.</summary>
    private static void Shade(SceneObject o, float alpha, int order)
    {
        var sr = o.AddComponent<SpriteRenderer>();
        sr.ArtKey = ArtKeys.White;
        sr.Size = new Vector2(16, 16);
        sr.color = new Color4(0, 0, 0, alpha);
        sr.sortingLayerName = PopupLayer;
        sr.sortingOrder = order;
        o.AddComponent<Collider2D>().Size = new Vector2(16, 16);
    }

    /// <summary>The arrow's object is its point: the picture lies behind it along +x and nudges toward it.</summary>
    private static readonly Template TipArrow = new("TipArrow", parent =>
    {
        var o = new SceneObject("TipArrow", parent);
        o.AddComponent<Animator>();
        var pic = Picture(o, ArtKeys.TipArrow, PopupLayer, TipArrowOrder, "arrow");
        var (aw, _) = ArtKeys.SizeOf(ArtKeys.TipArrow);
        pic.GetComponent<SpriteRenderer>()!.Offset = new Vector2(-aw / 2, 0);
        pic.AddComponent<ArrowNudge>();
        return o;
    });

    /// <summary>Moves the arrow back and forth along its direction so the eye finds it.</summary>
    private sealed class ArrowNudge : Component
    {
        public override void Update()
        {
            float back = 0.04f * (1 - MathF.Cos(Time * MathF.PI * 2 / 0.9f));
            gameObject.LocalPosition = new Vector3(-back, 0, 0);
        }
    }

    /// <summary>The tip window template of the play page.</summary>
    public static void AttachTips(Quillaby.MainPage page, SceneObject pageObject) => page.Tipwindows_link = TipWindows;

    // ---- the notice that progress cannot be saved ----

    // Over every window and the leaderboard.
    private const int NoticeOrder = 110;

    /// <summary>The lines of the notice under its title, and which of them is the folder's row (filled in when it shows).</summary>
    private static (string[] lines, int folder) NoticeLines()
    {
        var lines = new List<string>(Texts.Get("Notice.Lost").Split('\n')) { "", Texts.Get("Notice.SavingTo") };
        int folder = lines.Count;
        lines.AddRange(["", Texts.Get("Notice.Check")]);
        return (lines.ToArray(), folder);
    }

    /// <summary>The tip's frame over a dimmed screen, stretched to the notice's lines, with a button plate.</summary>
    public static readonly Template SaveNotice = new("SaveNotice", parent =>
    {
        var o = new SceneObject("SaveNotice", parent);
        Shade(o, 0.55f, NoticeOrder);
        var n = o.AddComponent<Quillaby.SaveNotice>();
        var (noticeLines, folderLine) = NoticeLines();
        var panel = new SceneObject("Panel", o);
        n.Panel = panel;

        const float rowH = 0.27f, buttonRoom = 0.5f;
        float mid = noticeLines.Length * rowH + buttonRoom;
        var (_, midH) = ArtKeys.SizeOf(ArtKeys.TipMid);
        var (_, topH) = ArtKeys.SizeOf(ArtKeys.TipTop);
        var (_, bottomH) = ArtKeys.SizeOf(ArtKeys.TipBottom);
        // the frame is lifted so the whole of it sits on the screen's middle
        float lift = (bottomH - topH) / 2;
        var centre = Picture(panel, ArtKeys.TipMid, PopupLayer, NoticeOrder + 1, "Center_BG");
        centre.LocalPosition = new Vector3(0, lift, 0);
        centre.LocalScale = new Vector3(1, mid / midH, 1);
        Picture(panel, ArtKeys.TipTop, PopupLayer, NoticeOrder + 1, "Top_BG").LocalPosition = new Vector3(0, lift + mid / 2 + topH / 2, 0);
        Picture(panel, ArtKeys.TipBottom, PopupLayer, NoticeOrder + 1, "Buttom_BG").LocalPosition = new Vector3(0, lift - mid / 2 - bottomH / 2, 0);

        // beside the frame's lamp, which sits at its top-left corner
        var noticeTitle = TipLine(panel, Texts.Say("Notice.Title"), lift + mid / 2 + topH * 0.3f, 0.22f, true, NoticeOrder + 3, Color4.FromHex(0xFFE36B));
        noticeTitle.gameObject.LocalPosition += new Vector3(0.16f, 0, 0);
        noticeTitle.MaxWidth = 2.9f;
        for (int k = 0; k < noticeLines.Length; k++)
        {
            var line = TipLine(panel, noticeLines[k], lift + mid / 2 - rowH * (k + 0.6f), k == folderLine ? 0.16f : 0.18f,
                k == folderLine, NoticeOrder + 3, k == folderLine ? Color4.FromHex(0xBFF3FF) : PopInk);
            line.MaxWidth = 3.3f;
            if (k == folderLine) n.FolderText = line;
        }
        var button = Picture(panel, ArtKeys.PopupButton, PopupLayer, NoticeOrder + 2, "Button");
        button.LocalPosition = new Vector3(0, lift - mid / 2 + buttonRoom / 2, 0);
        TipLine(button, Texts.Say("Notice.PlayOn"), 0, 0.18f, true, NoticeOrder + 3).MaxWidth = 1.5f;
        return o;
    });

    // ---- the phone bridge ----

    public static readonly Template AndroidBridge = new("AndroidManager", parent =>
    {
        var o = new SceneObject(AndroidInterface.ObjectName, parent);
        o.AddComponent<AndroidInterface>();
        return o;
    });

    public static readonly Template IphoneBridge = new("IphoneManager", parent =>
    {
        var o = new SceneObject(IphoneInterface.ObjectName, parent);
        o.AddComponent<IphoneInterface>();
        return o;
    });

    /// <summary>The two bridge templates of scene control.</summary>
    public static void AttachBridge(GameControl control)
    {
        control.AndInterface = AndroidBridge;
        control.IpInterface = IphoneBridge;
        control.LeaderBoardLink = LeaderBoardWin;
    }
}
