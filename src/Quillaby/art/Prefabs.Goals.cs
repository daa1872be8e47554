using System.Globalization;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Art;

/// <summary>The play page's HUD: the target bar with its slots and cards, the moves counter, the
/// level-start panel, and along the bottom of the screen the score bar with its stars, the level
/// number and the pause button.</summary>
public static partial class Prefabs
{
    // Layout, world units, as placed at 480 x 800. The top boards rise with the play board on wider
    // screens (BoardBase.ScreenShift); the bottom row keeps to the screen's bottom edge (MainPage.BottomHud).
    // With ten rows the board's border reaches up to 2.40 and down to -2.90, and the band above it is
    // 1.60 tall at 480 x 800 and 1.13 tall on the widest screen followed: the top plates span
    // [2.47, 3.51] (their upper rim is transparent, so on the widest screen nothing visible is cut, even
    // at the far end of the moves counter's swing), the bottom row [-3.96, -3.42].

    /// <summary>Centre of the two top plates when shown, about where the cards sit (0.384 under the bar's
    /// own y, 3.38); low enough for the top edge, high enough for the moves counter's lowest corner in its swing.</summary>
    public const float TopPlateY = 2.99f;
    /// <summary>The two top plates are drawn a little under their nominal size to fit the band.</summary>
    public const float TopPlateScale = 0.95f;
    public const float TargetPlateX = -0.68f, MovesPlateX = 1.68f;
    /// <summary>Centre line of the bottom row.</summary>
    public const float BottomRowY = -3.69f;

    private const string HudLayer = "UI";
    // Inside the HUD's layer, bottom to top; digits draw at DigitOrder (20).
    private const int HudPlateOrder = 0, PanelPlateOrder = 1, CardBgOrder = 2, GoalPictureOrder = 5, BlankStarOrder = 4,
        LitStarOrder = 6, HudBadgeOrder = 8, HudButtonOrder = 5, HudTextOrder = 21, DoneOrder = 22;

    private static readonly Color4 HudInk = Color4.White;
    private static readonly Color4 HudLine = Color4.FromHex(0x2A0A5C, 0.9f);
    private static readonly Color4 MovesLine = Color4.FromHex(0x7A0C30, 0.9f);

    /// <summary>Builds the HUD on the play page and sets its templates. Safe to call twice: a page
    /// that already has its target bar is left as it is.</summary>
    public static void AttachHud(Quillaby.MainPage page, SceneObject pageObject)
    {
        if (page.Boardmission != null) return;

        // ---- top: target bar and moves counter, parked above the screen until the start panel calls them
        var barObj = new SceneObject("BoardMission", pageObject) { LocalPosition = new Vector3(TargetPlateX + 0.1f, 4.72f, 0) };
        var plate = HudPicture(barObj, ArtKeys.HudTargets, HudPlateOrder, "Plate");
        plate.LocalScale = new Vector3(TopPlateScale, TopPlateScale, 1);
        // The slots hang 0.484 under the bar and the cards sit 0.1 above their slot.
        plate.LocalPosition = new Vector3(-0.1f, TopPlateY - 3.38f, 0);
        var bar = barObj.AddComponent<BoardMission>();
        bar.little_link = Slot;
        barObj.AddComponent<HudParkWhenHidden>();
        barObj.SetActive(false);
        page.Boardmission = bar;

        var movesObj = page.Boardmoves is { IsDestroyed: false } m ? m.gameObject : new SceneObject("BoardMoves", pageObject);
        if (movesObj.Parent != pageObject) movesObj.SetParent(pageObject, false);
        movesObj.LocalPosition = new Vector3(MovesPlateX, 5.41f, 0);
        var moves = page.Boardmoves is { IsDestroyed: false } ? page.Boardmoves : movesObj.AddComponent<BoardMoves>();
        // The counter hangs from its anchor (4.12 when shown), so its swing is a pendulum's.
        float hang = TopPlateY - 4.12f;
        var movesPlate = HudPicture(movesObj, ArtKeys.HudMoves, HudPlateOrder, "Plate");
        movesPlate.LocalPosition = new Vector3(0, hang, 0);
        movesPlate.LocalScale = new Vector3(TopPlateScale, TopPlateScale, 1);
        // "Moves" in the plate's top third, the digits in its well.
        HudText(movesObj, Texts.Say("Play.Moves"), 0, hang + 0.33f, 0.19f, MovesLine, "Caption").MaxWidth = 1f;
        var movesDisplay = NumberDisplay("movesNum", "MovesNum", 3, "SaleTweenNum", sale: 0.86f).Instantiate(movesObj);
        movesDisplay.LocalPosition = new Vector3(0, hang - 0.09f, 0);
        moves.movesNum = movesDisplay.GetComponent<GameScoreScript>();
        movesObj.AddComponent<HudParkWhenHidden>();
        movesObj.SetActive(false);
        page.Boardmoves = moves;

        page.BeginBoard_link = StartPanel;

        // ---- bottom row: score bar with the star places, level number, pause button
        var bottom = new SceneObject("BottomHud", pageObject);
        page.BottomHud = bottom;

        const float margin = 0.1f, gap = 0.08f;
        float pauseD = ArtKeys.SizeOf(ArtKeys.ButtonPause).W * PauseScale;
        float pillW = ArtKeys.SizeOf(ArtKeys.Button).W * PillScale;
        var (scoreW0, _) = ArtKeys.SizeOf(ArtKeys.HudScore);
        float scoreW = 4.8f - 2 * margin - pauseD - pillW - 2 * gap;
        float scoreScale = scoreW / scoreW0;
        float left = -2.4f + margin;

        var scoreBar = HudPicture(bottom, ArtKeys.HudScore, HudPlateOrder, "ScoreBar");
        scoreBar.LocalScale = new Vector3(scoreScale, scoreScale, 1);
        scoreBar.LocalPosition = new Vector3(left + scoreW / 2, BottomRowY, 0);
        // The bar's picture: the score's well over 3 % to 40 % of its width, the stars' rail over 44 % to 97 %.
        float wellL = left + scoreW * 0.03f, wellR = left + scoreW * 0.40f;
        float railL = left + scoreW * 0.44f, railR = left + scoreW * 0.97f;

        var score = NumberDisplay("ScoreNum", "LevelScore", 7, "ChangeTweenNum", sale: 0.72f).Instantiate(bottom);
        score.LocalPosition = new Vector3((wellL + wellR) / 2, BottomRowY, 0);
        page.ScoreNum = score.GetComponent<GameScoreScript>();

        float starScale = scoreScale * 1.05f;
        page.blankStar1 = HudStar(bottom, ArtKeys.HudStarBlank, railL + (railR - railL) * 0.4f, starScale, "blankStar1");
        page.blankStar2 = HudStar(bottom, ArtKeys.HudStarBlank, railL + (railR - railL) * 0.67f, starScale, "blankStar2");
        page.blankStar3 = HudStar(bottom, ArtKeys.HudStarBlank, railL + (railR - railL) * 0.92f, starScale, "blankStar3");
        page.lightStar_link = LitHudStar(starScale);

        // The badge sits where the well meets the rail, over the empty start of the rail.
        var badge = HudPicture(bottom, ArtKeys.HudNewBest, HudBadgeOrder, "NewBestObj");
        badge.LocalScale = new Vector3(0.5f, 0.5f, 1);
        badge.LocalPosition = new Vector3(railL + 0.08f, BottomRowY + 0.02f, 0);
        badge.LocalEuler = new Vector3(0, 0, 6);
        var badgeText = HudText(badge, Texts.Say("Play.NewBest"), 0.12f, 0.02f, 0.2f, HudLine, "Caption");
        badgeText.sortingOrder = HudBadgeOrder + 1;
        badgeText.MaxWidth = 1f;
        badge.SetActive(false);
        page.NewBestObj = badge;

        float pillX = left + scoreW + gap + pillW / 2;
        var pill = HudPicture(bottom, ArtKeys.Button, HudPlateOrder, "LevelPlate");
        pill.LocalScale = new Vector3(PillScale, PillScale, 1);
        pill.LocalPosition = new Vector3(pillX, BottomRowY, 0);
        HudText(bottom, Texts.Say("Play.LevelShort"), pillX - 0.1f, BottomRowY + 0.01f, 0.17f, Color4.FromHex(0x8A2A08, 0.9f), "LevelCaption", TextAlign.Right).MaxWidth = 0.45f;
        var levelNum = NumberDisplay("levelNum", "LevelNum", 2, "SaleTweenNum", "left", sale: 0.78f).Instantiate(bottom);
        levelNum.LocalPosition = new Vector3(pillX - 0.06f, BottomRowY, 0);
        page.levelNumOject = levelNum.GetComponent<GameScoreScript>();

        var pause = HudPicture(bottom, ArtKeys.ButtonPause, HudButtonOrder, "PauseObj");
        pause.LocalScale = new Vector3(PauseScale, PauseScale, 1);
        pause.LocalPosition = new Vector3(2.4f - margin - pauseD / 2, BottomRowY, 0);
        var hit = pause.AddComponent<Collider2D>();
        hit.Circle = true;
        hit.Size = new Vector2(ArtKeys.SizeOf(ArtKeys.ButtonPause).W, ArtKeys.SizeOf(ArtKeys.ButtonPause).W);
        page.PauseObj = pause.AddComponent<GameButton>();
    }

    private const float PauseScale = 0.7f, PillScale = 0.56f, PanelCardShift = 0.16f;
    /// <summary>Where a goal card's count sits: its digits' cell ends just above the card's lower rim.</summary>
    public const float GoalCountY = -0.16f;

    /// <summary>One slot of the target bar: its cards bring their own look.</summary>
    public static readonly Template Slot = new("little", parent =>
    {
        var o = new SceneObject("little", parent);
        o.AddComponent<littleboard>().TimerLink = Timer;
        return o;
    });

    /// <summary>A target card: background (shown once in its slot), picture, count and done mark.</summary>
    public static readonly Template GoalCard = new("FieldBoard", parent =>
    {
        var o = new SceneObject("FieldBoard", parent);
        var card = o.AddComponent<FieldBoard>();
        card.BgImage = HudPicture(o, ArtKeys.GoalCard, CardBgOrder, "BgImage");
        card.candy = GoalTileBodies;
        card.font = GoalFloors;
        card.Lock = GoalLocks;
        card.Drop = GoalDrops;
        card.Stars = GoalStars;
        // Every static field is set by the time a card is made; the compiler cannot see that from here.
        var count = FieldNum_link!.Instantiate(o);
        // low on the card but inside its frame, over the foot of the picture
        count.LocalPosition = new Vector3(0.02f, GoalCountY, 0);
        card.NumObj = count.GetComponent<GameScoreScript>();
        var ok = HudPicture(o, ArtKeys.GoalDone, DoneOrder, "Ok");
        ok.LocalPosition = new Vector3(0.2f, -0.22f, 0);
        ok.SetActive(false);
        card.Ok = ok;
        return o;
    });

    private static readonly Template[] GoalTileBodies =
        Enumerable.Range(1, 8).Select(t => GoalPicture("candy" + t, ArtKeys.Tile(t))).ToArray();
    private static readonly Template[] GoalFloors = [GoalPicture("font0", ArtKeys.GoalFloor0), GoalPicture("font1", ArtKeys.GoalFloor1)];
    private static readonly Template[] GoalLocks = [GoalPicture("lock0", ArtKeys.Rock1), GoalPicture("lock1", ArtKeys.GoalLock1)];
    private static readonly Template[] GoalDrops = [GoalPicture("drop0", ArtKeys.Drop1), GoalPicture("drop1", ArtKeys.Drop2)];
    private static readonly Template[] GoalStars = [GoalPicture("star0", ArtKeys.Star)];

    /// <summary>The level-start panel: a plate with the level on its ribbon; the cards sit 0.2 below its centre.</summary>
    public static readonly Template StartPanel = new("BeginBoard", parent =>
    {
        // The cards line up 0.16 left of the panel's own x: the panel stands that much right of the
        // middle, its plate that much left of the panel, so plate and cards are both centred.
        var o = new SceneObject("BeginBoard", parent) { LocalPosition = new Vector3(PanelCardShift, 0, 0) };
        HudPicture(o, ArtKeys.StartPanel, PanelPlateOrder, "Plate").LocalPosition = new Vector3(-PanelCardShift, 0, 0);
        var title = HudText(o, Texts.Say("Level.Caption"), -PanelCardShift, ArtKeys.SizeOf(ArtKeys.StartPanel).H / 2 - 0.45f, 0.34f, Color4.FromHex(0x5A0A36, 0.9f), "Title");
        title.MaxWidth = 3f;
        title.gameObject.AddComponent<HudLevelTitle>();
        var panel = o.AddComponent<BeginMissionBoard>();
        panel.Board_link = GoalCard;
        return o;
    });

    // ---- pieces ----

    private static Template GoalPicture(string name, string key) =>
        new(name, parent => Picture(parent!, key, HudLayer, GoalPictureOrder, name));

    private static SceneObject HudPicture(SceneObject parent, string key, int order, string name) =>
        Picture(parent, key, HudLayer, order, name);

    private static SceneObject HudStar(SceneObject parent, string key, float x, float scale, string name)
    {
        var o = HudPicture(parent, key, BlankStarOrder, name);
        o.LocalScale = new Vector3(scale, scale, 1);
        o.LocalPosition = new Vector3(x, BottomRowY + 0.01f, 0);
        return o;
    }

    /// <summary>A lit star the size of its place, with a glint.</summary>
    private static Template LitHudStar(float scale) => new("LightStar", parent =>
    {
        var o = Picture(parent!, ArtKeys.HudStarLit, HudLayer, LitStarOrder, "LightStar");
        o.LocalScale = new Vector3(scale, scale, 1);
        var glint = Picture(o, ArtKeys.FxSpark, HudLayer, LitStarOrder + 1, "glint");
        glint.LocalPosition = new Vector3(0.1f, 0.1f, 0);
        glint.LocalScale = new Vector3(0.6f, 0.6f, 1);
        return o;
    });

    private static TextRenderer HudText(SceneObject parent, Said text, float x, float y, float size, Color4 line, string name,
        TextAlign align = TextAlign.Center)
        => Words(parent, name, text, x, y, size, HudInk, line, HudLayer, HudTextOrder, align: align);

    /// <summary>A top board out of sight draws nothing: it is switched off once it has slid away
    /// (its own Show switches it on again).</summary>
    private sealed class HudParkWhenHidden : Component
    {
        public void HideComplete() => gameObject.SetActive(false);
    }

    /// <summary>The start panel's ribbon names the level being opened.</summary>
    private sealed class HudLevelTitle : Component
    {
        public override void Start()
        {
            var page = gameObject.Parent?.Parent?.GetComponent<Quillaby.MainPage>();
            var text = GetComponent<TextRenderer>();
            if (page != null && text != null) Texts.Show(text, Texts.Say("Level.Title", page.level));
        }
    }
}
