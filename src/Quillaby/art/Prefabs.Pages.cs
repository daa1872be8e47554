using System.Globalization;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Art;

/// <summary>The menu page and the level-map page: their pictures, buttons and bars, and the pieces the
/// map copies (level icons, road dots, the marker, the lock over a locked page).</summary>
public static partial class Prefabs
{
    /// <summary>Sets scene control's menu and level-map templates.</summary>
    public static void AttachPages(GameControl gc)
    {
        gc.MenuUiLink = MenuPage;
        gc.LevelUiLink = LevelPage;
    }

    // Layout, world units at 480 x 800 (y up, origin at the centre).
    public const float MenuLogoY = 2.38f, MenuPlayY = -0.12f, MenuSmallButtonY = -1.62f, MenuSmallButtonX = 0.98f, MenuMyLevelsX = 1.62f, MenuMyLevelsY = 3.62f, MenuDecoY = -3.2f;
    /// <summary>Where the map's top bar waits above the screen before it slides down to <see cref="Quillaby.LevelPage.TopMenu_y"/>.</summary>
    public const float MapTopParkedY = 3.816f + 1.1f;
    public const float MapBottomY = -3.64f, MapFlipX = 1.82f, MapFlipY = -3.56f;

    // Pages draw on "Default" (the road) and "UI" (bars, buttons, texts); inside each, bottom to top.
    private const int RoadDotOrder = 0, NodeOrder = 1, StarOrder = 3, PlateOrder2 = 3, LockOrder = 5, RoadDigitOrder = 6,
        VeilOrder = 30, VeilLockOrder = 31, VeilTextOrder = 32;
    private const int BarOrder = 10, BarButtonOrder = 12, BarTextOrder = 13, MarkerGlowOrder = 14, MarkerOrder = 15, MapStarOrder = 16,
        MenuPictureOrder = 0, MenuButtonOrder = 2, MenuTextOrder = 4;

    private static readonly Color4 PageInk = Color4.White;
    private static readonly Color4 PageLine = Color4.FromHex(0x2A0A5C, 0.9f);
    private static readonly Color4 LogoInk = Color4.FromHex(0xFFF4D6);
    private static readonly Color4 LogoLine = Color4.FromHex(0x4A0C6E, 0.95f);

    // ---------------------------------------------------------------- menu

    /// <summary>The menu: title plate, the big play button, leaderboard and settings, candy along the bottom.</summary>
    public static readonly Template MenuPage = new("MenuPage", parent =>
    {
        var o = new SceneObject("MenuPage", parent);
        var page = o.AddComponent<Quillaby.MenuPage>();
        Picture(o, ArtKeys.BgMenu, "Background", 0, "Background");

        var logo = PagePicture(o, ArtKeys.MenuLogo, "Default", MenuPictureOrder, 0, MenuLogoY, "Logo");
        PageText(logo, Texts.Say("Game.Name"), 0, 0.1f, 0.8f, LogoInk, LogoLine, MenuTextOrder, "Title", "Default");
        PageText(logo, Texts.Say("Menu.Tagline"), 0, -0.4f, 0.2f, Color4.FromHex(0xF4DDFF), PageLine, MenuTextOrder, "Subtitle", "Default").MaxWidth = 3.3f;
        logo.AddComponent<PageBob>().Amount = 0.05f;

        page.PlayButton = PageButton(o, "PlayButton", ArtKeys.ButtonPlay, 0, MenuPlayY, "Default", MenuButtonOrder);
        page.PlayButton.gameObject.AddComponent<PlayBeat>();
        PageText(page.PlayButton.gameObject, Texts.Say("Menu.Play"), 0, -0.98f, 0.34f, PageInk, PageLine, MenuTextOrder, "Caption", "Default").MaxWidth = 3f;
        page.RankButton = PageButton(o, "RankButton", ArtKeys.ButtonRank, -MenuSmallButtonX, MenuSmallButtonY, "Default", MenuButtonOrder);
        PageText(page.RankButton.gameObject, Texts.Say("Menu.Ranking"), 0, -0.54f, 0.2f, PageInk, PageLine, MenuTextOrder, "Caption", "Default").MaxWidth = 1.7f;
        page.SetButton = PageButton(o, "SetButton", ArtKeys.ButtonSettings, MenuSmallButtonX, MenuSmallButtonY, "Default", MenuButtonOrder);
        PageText(page.SetButton.gameObject, Texts.Say("Menu.Settings"), 0, -0.54f, 0.2f, PageInk, PageLine, MenuTextOrder, "Caption", "Default").MaxWidth = 1.7f;

        // up in the corner, out of the way of the arrows' road from Play down to Ranking and Settings
        page.MyLevelsButton = PageButton(o, "MyLevelsButton", ArtKeys.Button, MenuMyLevelsX, MenuMyLevelsY, "Default", MenuButtonOrder, 0.78f);
        PageText(page.MyLevelsButton.gameObject, Texts.Say("Menu.MyLevels"), 0, -0.02f, 0.24f, PageInk, PageLine, MenuTextOrder, "Caption", "Default");
        // and the way out, in the other corner, as a desktop game has one
        page.QuitButton = PageButton(o, "QuitButton", ArtKeys.Button, -MenuMyLevelsX, MenuMyLevelsY, "Default", MenuButtonOrder, 0.78f);
        PageText(page.QuitButton.gameObject, Texts.Say("Quit.Yes"), 0, -0.02f, 0.24f, PageInk, PageLine, MenuTextOrder, "Caption", "Default");
        page.BObj = PagePicture(o, ArtKeys.MenuDeco, "Default", MenuPictureOrder, 0, MenuDecoY, "BObj");
        page.Set_Link = SetWin;
        page.PopUp_link = Popup;
        return o;
    });

    // ---------------------------------------------------------------- level map

    /// <summary>The level map: sky, the top bar (home button, total best score) that slides in, the bottom
    /// bar with the page's levels, and the two flip arrows. The road itself is built by the page.</summary>
    public static readonly Template LevelPage = new("LevelPage", parent =>
    {
        var o = new SceneObject("LevelPage", parent);
        var page = o.AddComponent<Quillaby.LevelPage>();
        Picture(o, ArtKeys.BgMap, "Background", 0, "Background");

        var top = new SceneObject("TopMenu", o) { LocalPosition = new Vector3(0, MapTopParkedY, 0) };
        // The bar's picture reaches a little above the screen, so its rim and the score well sit just inside.
        PagePicture(top, ArtKeys.MapTop, "UI", BarOrder, 0, -0.166f, "Bar");
        page.MenuButton = PageButton(top, "MenuButton", ArtKeys.ButtonHome, -1.9f, -0.13f, "UI", BarButtonOrder, 0.84f);
        var best = MapBest().Instantiate(top);
        best.LocalPosition = new Vector3(0.08f, -0.12f, 0);
        page.levelHighScore = best.GetComponent<GameScoreScript>();
        page.TopMenu = top;

        var bottom = new SceneObject("ButtomObj", o) { LocalPosition = new Vector3(0, MapBottomY, 0) };
        PagePicture(bottom, ArtKeys.MapBottom, "UI", BarOrder, 0, 0, "Bar");
        var levels = PageText(bottom, "", 0, 0.05f, 0.28f, PageInk, PageLine, BarTextOrder, "Levels", "UI");
        levels.MaxWidth = 2.6f;
        levels.gameObject.AddComponent<PageLevelsCaption>();
        page.ButtomObj = bottom;

        var soon = PageText(o, Texts.Say("Map.ComingSoon"), 0, 0.2f, 0.3f, PageInk, PageLine, BarTextOrder, "ComingSoon", "Default");
        soon.MaxWidth = 4.4f;
        soon.color = soon.color with { A = 0 };
        soon.gameObject.AddComponent<RoadEndCaption>();

        page.flipPrev = PageButton(o, "flipPrev", ArtKeys.ButtonPrev, -MapFlipX, MapFlipY, "UI", BarButtonOrder);
        page.flipNext = PageButton(o, "flipNext", ArtKeys.ButtonNext, MapFlipX, MapFlipY, "UI", BarButtonOrder);

        page.empty_link = EmptyLink;
        page.selectThume_link = LevelThume;
        page.selectPoint_link = RoadDot;
        page.YouIcon_link = YouIcon;
        page.PageLock_link = PageLock;
        page.PopUp_link = Popup;
        return o;
    });

    /// <summary>The total best score in the top bar's well, a size up from the icons' scores.</summary>
    private static Template MapBest() => NumberDisplay("levelHighScore", "LevelHScore", TotalPlaces, "ChangeTweenNum", sale: 1.35f);

    /// <summary>An empty holder (the road and its pages).</summary>
    public static readonly Template EmptyLink = new("empty", parent => new SceneObject("empty", parent));

    /// <summary>A level icon: a node with the level number, three stars over its top and the best score
    /// on a plate under it; a padlock while the level is locked.</summary>
    public static readonly Template LevelThume = new("LevelSelectThume", parent =>
    {
        var o = new SceneObject("LevelSelectThume", parent);
        var thume = o.AddComponent<LevelSelectThume>();
        var hit = o.AddComponent<Collider2D>();
        hit.Circle = true;
        hit.Size = new Vector2(0.68f, 0.68f);

        var node = PagePicture(o, ArtKeys.MapNodeLocked, "Default", NodeOrder, 0, 0, "BackGround");
        var nodeLook = node.GetComponent<SpriteRenderer>()!;
        var nodeAnim = node.AddComponent<Animator>();
        nodeAnim.Changed += name =>
        {
            if (name != "unlock" || !nodeAnim.GetBool("unlock")) return;
            nodeLook.ArtKey = thume.levelId == thume.LevelConfig.current_level ? ArtKeys.MapNodeCurrent : ArtKeys.MapNodeOpen;
        };
        thume.BackGrooud_Obj = nodeAnim;

        var num = RoadNumber("levelNum", "LevelNum", 2, 0.86f).Instantiate(o);
        num.LocalPosition = new Vector3(0, 0.01f, 0);
        thume.levelNum = num.GetComponent<GameScoreScript>();

        var stars = new Animator[3];
        var starAt = new[] { (-0.23f, 0.25f, 18f), (0f, 0.33f, 0f), (0.23f, 0.25f, -18f) };
        for (int k = 0; k < 3; k++)
        {
            var (x, y, turn) = starAt[k];
            // over the "you are here" pin when it stands on this level
            var star = PagePicture(o, ArtKeys.MapStarDim, "UI", MapStarOrder, x, y, "star" + (k + 1).ToString(CultureInfo.InvariantCulture));
            star.LocalEuler = new Vector3(0, 0, turn);
            star.LocalScale = new Vector3(k == 1 ? 0.95f : 0.85f, k == 1 ? 0.95f : 0.85f, 1);
            var look = star.GetComponent<SpriteRenderer>()!;
            var anim = star.AddComponent<Animator>();
            anim.Changed += name =>
            {
                if (name == "light") look.ArtKey = anim.GetBool("light") ? ArtKeys.MapStarLit : ArtKeys.MapStarDim;
            };
            star.SetActive(false);
            stars[k] = anim;
        }
        (thume.star1, thume.star2, thume.star3) = (stars[0], stars[1], stars[2]);

        var plate = PagePicture(o, ArtKeys.MapScoreBg, "Default", PlateOrder2, 0, -0.34f, "ScoreBG");
        plate.LocalScale = new Vector3(0.74f, 0.8f, 1);
        thume.ScoreBG = plate;
        var score = RoadNumber("ScoreNum", "LevelHScore", TotalPlaces, 0.62f).Instantiate(o);
        score.LocalPosition = new Vector3(0, -0.34f, 0);
        thume.ScoreNum = score.GetComponent<GameScoreScript>();

        var padlock = PagePicture(o, ArtKeys.MapLock, "Default", LockOrder, 0, 0.01f, "slock");
        padlock.SetActive(false);
        thume.slock = padlock;
        return o;
    });

    /// <summary>A road dot; it lights up when the level it leads to opens.</summary>
    public static readonly Template RoadDot = new("SelectPointBase", parent =>
    {
        var o = PagePicture(parent!, ArtKeys.MapDotOff, "Default", RoadDotOrder, 0, 0, "SelectPoint");
        var dot = o.AddComponent<SelectPointBase>();
        var look = o.GetComponent<SpriteRenderer>()!;
        var anim = o.AddComponent<Animator>();
        anim.Changed += name =>
        {
            if (name == "unlock") look.ArtKey = anim.GetBool("unlock") ? ArtKeys.MapDotOn : ArtKeys.MapDotOff;
        };
        dot.BackGrooud_Obj = anim;
        return o;
    });

    public const float PinScale = 0.9f;
    public const float PinRise = 0.12f;

    /// <summary>The "you are here" pin over the current level's node, on a soft glow; it bobs a little.</summary>
    public static readonly Template YouIcon = new("LevelIcon", parent =>
    {
        var o = new SceneObject("LevelIcon", parent);
        var icon = o.AddComponent<LevelIcon>();
        // The pin stands a little above the level's node; the node's stars are drawn over it (see the
        // icon), so its point goes behind their arc and they stay whole and readable.
        var glow = PagePicture(o, ArtKeys.MapMarkerGlow, "UI", MarkerGlowOrder, 0, PinRise + 0.07f, "light");
        glow.LocalScale = new Vector3(0.72f, 0.72f, 1);
        icon.light = glow.AddComponent<Animator>();
        glow.AddComponent<GlowBreath>().Owner = icon;
        var pin = PagePicture(o, ArtKeys.MapMarker, "UI", MarkerOrder, 0, PinRise, "Pin");
        pin.LocalScale = new Vector3(PinScale, PinScale, 1);
        pin.AddComponent<PageBob>().Amount = 0.03f;
        return o;
    });

    /// <summary>Over a page whose first level is still locked: a violet veil, a chained padlock and a word.</summary>
    public static readonly Template PageLock = new("PageLock", parent =>
    {
        var o = new SceneObject("PageLock", parent);
        var veil = new SceneObject("Veil", o);
        var sr = veil.AddComponent<SpriteRenderer>();
        sr.ArtKey = ArtKeys.White;
        sr.Size = new Vector2(CoordinateSystem.Game_Width, 6.7f);
        sr.color = new Color4(0.07f, 0.02f, 0.2f, 0.62f);
        sr.sortingLayerName = "Default";
        sr.sortingOrder = VeilOrder;
        PagePicture(o, ArtKeys.MapPageLock, "Default", VeilLockOrder, 0, 0.35f, "Padlock");
        PageText(o, Texts.Say("Map.Locked"), 0, -1.1f, 0.46f, PageInk, PageLine, VeilTextOrder, "Title", "Default").MaxWidth = 4.4f;
        PageText(o, "", 0, -1.6f, 0.24f, Color4.FromHex(0xF1E8FF), PageLine, VeilTextOrder, "Hint", "Default", maxWidth: 4.4f)
            .gameObject.AddComponent<PageLockHint>();
        return o;
    });

    // ---------------------------------------------------------------- pieces

    private static SceneObject PagePicture(SceneObject parent, string key, string layer, int order, float x, float y, string name)
    {
        var o = Picture(parent, key, layer, order, name);
        o.LocalPosition = new Vector3(x, y, 0);
        return o;
    }

    private static TextRenderer PageText(SceneObject parent, Said text, float x, float y, float size, Color4 ink, Color4 line,
        int order, string name, string layer, float maxWidth = 0)
    {
        var t = Words(parent, name, text, x, y, size, ink, line, layer, order);
        t.MaxWidth = maxWidth;
        return t;
    }

    /// <summary>A round push button of a page, its hit area a little inside its picture.</summary>
    private static GameButton PageButton(SceneObject parent, string name, string key, float x, float y, string layer, int order,
        float scale = 1)
    {
        var o = PagePicture(parent, key, layer, order, x, y, name);
        o.LocalScale = new Vector3(scale, scale, 1);
        var (w, h) = ArtKeys.SizeOf(key);
        var col = o.AddComponent<Collider2D>();
        col.Circle = w == h;
        col.Size = new Vector2(w * 0.94f, h * 0.94f);
        return o.AddComponent<GameButton>();
    }

    // Digits of the road draw with it, on "Default", so the bars pass over them.
    private static List<Template> RoadDigitSet(string style) => DigitSetOn(style, "Default", RoadDigitOrder);

    private static readonly Template RoadNumPlace = new("Num", parent =>
    {
        var o = new SceneObject("Num", parent);
        var n = o.AddComponent<Num>();
        n.Level_num = RoadDigitSet("LevelNum");
        n.Level_Hscore = RoadDigitSet("LevelHScore");
        return o;
    });

    /// <summary>A number of a level icon, centred, shown at once.</summary>
    private static Template RoadNumber(string name, string style, int wei, float sale) => new(name, parent =>
    {
        var o = new SceneObject(name, parent);
        var g = o.AddComponent<GameScoreScript>();
        g.num = RoadNumPlace;
        g.Name = style;
        g.wei = wei;
        g.align = "center";
        g.Sale = sale;
        g.numWidth = DigitSpacing(style, sale);
        return o;
    });

    /// <summary>The level map that holds an object, found up its parents.</summary>
    private static Quillaby.LevelPage? MapOf(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            var page = p.GetComponent<Quillaby.LevelPage>();
            if (page != null) return page;
        }
        return null;
    }

    /// <summary>A slow up-and-down float.</summary>
    private sealed class PageBob : Component
    {
        public float Amount = 0.04f;
        public float Speed = 2.2f;
        private float _baseY = float.NaN;

        public override void Update()
        {
            var p = gameObject.LocalPosition;
            if (float.IsNaN(_baseY)) _baseY = p.Y;
            gameObject.LocalPosition = p with { Y = _baseY + Amount * MathF.Sin(Time * Speed) };
        }
    }

    /// <summary>A gentle heartbeat of the play button.</summary>
    private sealed class PlayBeat : Component
    {
        public override void Update()
        {
            float s = 1 + 0.045f * MathF.Max(0, MathF.Sin(Time * 3.4f));
            gameObject.LocalScale = new Vector3(s, s, 1);
        }
    }

    /// <summary>The marker's glow breathes, and goes with the marker when it is hidden.</summary>
    private sealed class GlowBreath : Component
    {
        public LevelIcon? Owner;

        public override void LateUpdate()
        {
            var sr = GetComponent<SpriteRenderer>();
            if (sr == null) return;
            float shown = Owner is { IsDestroyed: false } ? Owner.alpha : 1;
            sr.color = new Color4(1, 1, 1, shown * (0.75f + 0.25f * MathF.Sin(Time * 2.6f)));
        }
    }

    /// <summary>The bottom bar names the levels of the page on show.</summary>
    private sealed class PageLevelsCaption : GamePart
    {
        private int _first = int.MinValue, _last = int.MinValue;

        public override void LateUpdate()
        {
            var page = MapOf(gameObject);
            var text = GetComponent<TextRenderer>();
            if (page == null || text == null || page.start_id < 1) return;
            int last = Math.Min(page.end_id, LevelConfig.total_level);
            if (page.start_id == _first && last == _last) return;
            (_first, _last) = (page.start_id, last);
            Texts.Show(text, _first == _last ? Texts.Say("Level.Title", _first) : Texts.Say("Map.Levels", _first, _last));
        }
    }

    /// <summary>Fades in over the page where the road runs past the last level there is, unless the page
    /// is still locked: its lock overlay speaks for it there, and the two would sit over each other.</summary>
    private sealed class RoadEndCaption : GamePart
    {
        public override void LateUpdate()
        {
            var page = MapOf(gameObject);
            var text = GetComponent<TextRenderer>();
            if (page == null || text == null) return;
            bool show = page.flipReady && page.start_id >= 1 && page.end_id > LevelConfig.total_level
                && LevelConfig.unlock_level >= page.start_id;
            float a = text.color.A + (show ? 1 : -1) * Scene.DeltaTime / 0.4f;
            text.color = text.color with { A = Math.Clamp(a, 0, 1) };
        }
    }

    /// <summary>The lock's hint names the level that opens the page.</summary>
    private sealed class PageLockHint : Component
    {
        public override void Start()
        {
            var page = MapOf(gameObject);
            var text = GetComponent<TextRenderer>();
            if (page == null || text == null || page.start_id <= 1) return;
            Texts.Show(text, Texts.Say("Map.UnlockHint", page.start_id - 1));
        }
    }
}
