using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Art;

/// <summary>The win, loss, pause and settings windows: a glossy plate with its title ribbon over a dimmed
/// screen that takes every tap, so nothing under a window can be pressed.</summary>
public static partial class Prefabs
{
    public const string WindowLayer = "win2";

    // Drawing order inside the window layer, bottom to top.
    private const int ShadeOrder = -10, PlateOrder = 0, RowOrder = 1, PlaceOrder = 2, CaptionOrder = 3,
        WinDigitOrder = 4, BigStarOrder = 5, BadgeOrder = 6, WinButtonOrder = 6, MarkOrder = 8, LabelOrder = 9;

    /// <summary>How dark the screen gets behind an open window.</summary>
    public const float ShadeAlpha = 0.6f;

    /// <summary>Wide and tall enough to cover any window shape, and the slide of a page change.</summary>
    private static readonly Vector2 ShadeSize = new(40f, 40f);

    private static readonly Color4 TitleInk = Color4.White;
    private static readonly Color4 TitleLine = Color4.FromHex(0x3A0A5E, 0.9f);
    private static readonly Color4 CaptionInk = Color4.FromHex(0xF1E8FF);
    private static readonly Color4 CaptionLine = Color4.FromHex(0x1E0848, 0.85f);

    /// <summary>The window templates of the play page.</summary>
    public static void AttachWindows(Quillaby.MainPage page, SceneObject pageObject)
    {
        page.ClearWin_link = ClearWin;
        page.FailWin_link = FailWin;
        page.WinPause_link = PauseWin;
    }

    /// <summary>The win window: the level on its ribbon, three star places, score rows and two buttons.</summary>
    public static readonly Template ClearWin = new("ClearWin", parent =>
    {
        var o = WindowRoot("ClearWin", parent, ArtKeys.WindowBig);
        var w = o.AddComponent<WinClear>();
        var title = Label(o, Texts.Say("Level.Caption"), 0, TitleY(ArtKeys.WindowBig), 0.4f, TitleInk, TitleLine, LabelOrder, "Title");
        title.MaxWidth = 3f;
        title.gameObject.AddComponent<LevelTitle>();

        w.StarLightBig_link = StarLightBig;
        w.starBlank1 = Place(o, ArtKeys.WindowStarBlank, -1.2f, 1.12f, PlaceOrder, "starBlank1");
        w.starBlank2 = Place(o, ArtKeys.WindowStarBlank, 0, 1.34f, PlaceOrder, "starBlank2");
        w.starBlank3 = Place(o, ArtKeys.WindowStarBlank, 1.2f, 1.12f, PlaceOrder, "starBlank3");

        w.levelScoreNum = ResultRow(o, Texts.Say("Result.Score"), 0.12f, "WinNum", 7, 0.85f, "levelScoreNum");
        w.levelBestNum = ResultRow(o, Texts.Say("Result.LevelBest"), -0.52f, "WinScore", TotalPlaces, 1, "levelBestNum");
        w.GameScoreNum = ResultRow(o, Texts.Say("Result.TotalBest"), -1.16f, "WinScore", TotalPlaces, 1, "GameScoreNum");

        var badge = Place(o, ArtKeys.HudNewBest, 1.28f, 0.5f, BadgeOrder, "newBestObj");
        badge.LocalEuler = new Vector3(0, 0, 9);
        Label(badge, Texts.Say("Play.NewBest"), 0.12f, 0.02f, 0.2f, TitleInk, TitleLine, BadgeOrder + 1).MaxWidth = 1f;
        w.newBestObj = badge;

        (w.Rank, w.Next, w.NextLevel) = ResultButtons(o, -1.82f, "Next", "NextLevel", Texts.Say("Result.NextLevel"));
        w.NextLevel.gameObject.GetComponentInChildren<TextRenderer>()!.gameObject.AddComponent<NextLevelCaption>();
        return o;
    });

    /// <summary>A lit star of the win window, the size of its place, with a glint.</summary>
    public static readonly Template StarLightBig = new("StarLightBig", parent =>
    {
        var o = Picture(parent!, ArtKeys.WindowStarLit, WindowLayer, BigStarOrder, "StarLightBig");
        var glint = Picture(o, ArtKeys.FxSpark, WindowLayer, BigStarOrder + 1, "glint");
        glint.LocalPosition = new Vector3(0.24f, 0.22f, 0);
        return o;
    });

    /// <summary>The loss window: a word of comfort, the total best and two buttons.</summary>
    public static readonly Template FailWin = new("FailWin", parent =>
    {
        var o = WindowRoot("FailWin", parent, ArtKeys.WindowFail);
        var w = o.AddComponent<WinFail>();
        Label(o, Texts.Say("Fail.Title"), 0, TitleY(ArtKeys.WindowFail), 0.36f, TitleInk, TitleLine, LabelOrder, "Title").MaxWidth = 3f;
        Label(o, Texts.Say("Fail.Message"), 0, 0.8f, 0.26f, CaptionInk, CaptionLine, CaptionOrder, "Message").MaxWidth = 3.9f;
        w.BestScore = ResultRow(o, Texts.Say("Result.TotalBest"), 0.02f, "WinScore", TotalPlaces, 1, "BestScore");
        (w.Rank, w.Replay, w.Retry) = ResultButtons(o, -0.98f, "Replay", "Retry", Texts.Say("Fail.Retry"));
        return o;
    });

    /// <summary>The pause window: music and sound switches, back to the map, play on.</summary>
    public static readonly Template PauseWin = new("WinPause", parent =>
    {
        var o = WindowRoot("WinPause", parent, ArtKeys.WindowSmall);
        var w = o.AddComponent<WinPause>();
        Label(o, Texts.Say("Pause.Title"), 0, TitleY(ArtKeys.WindowSmall), 0.4f, TitleInk, TitleLine, LabelOrder, "Title").MaxWidth = 3f;
        (w.MusicSelect, w.MusicOk) = Switch(o, "MusicSelect", ArtKeys.ButtonMusic, ArtKeys.ButtonMusicOff, Texts.Say("Settings.Music"), -0.75f, 0.45f);
        (w.SoundSelect, w.SoundOk) = Switch(o, "SoundSelect", ArtKeys.ButtonSound, ArtKeys.ButtonSoundOff, Texts.Say("Settings.Sound"), 0.75f, 0.45f);
        w.Menu = WindowButton(o, "Menu", ArtKeys.ButtonHome, -1.35f, -0.96f, null, once: true);
        w.Restart = WindowButton(o, "Restart", ArtKeys.ButtonRestart, -0.47f, -0.96f, null, once: true);
        w.Resume = WindowButton(o, "Resume", ArtKeys.ButtonGreen, 0.86f, -0.96f, Texts.Say("Pause.Resume"), once: true);
        return o;
    });

    /// <summary>The menu's settings window: music and sound, each with its switch (the mute) and its volume, calmer
    /// motion, the text size and the language, and a close button. Every row is buttons, so keys and pads reach it.</summary>
    public static readonly Template SetWin = new("winSet", parent =>
    {
        var o = WindowRoot("winSet", parent, ArtKeys.WindowBig);
        var w = o.AddComponent<winSet>();
        float top = ArtKeys.SizeOf(ArtKeys.WindowBig).H / 2;
        Label(o, Texts.Say("Settings.Title"), 0, TitleY(ArtKeys.WindowBig), 0.4f, TitleInk, TitleLine, LabelOrder, "Title").MaxWidth = 3f;
        w.Close = WindowButton(o, "Close", ArtKeys.ButtonClose, 1.6f, top - 0.63f, null, once: true);
        w.Controls = WindowButton(o, "Controls", ArtKeys.ButtonKeys, -1.6f, top - 0.63f, null, once: false);
        float y = top - 1.45f;
        (w.MusicSelect, w.MusicOk) = Switch(o, "MusicSelect", ArtKeys.ButtonMusic, ArtKeys.ButtonMusicOff, null, -1.6f, y);
        OptionCaption(o, Texts.Say("Settings.Music"), -1.12f, y, 1f, "MusicCaption");
        (w.MusicDown, w.MusicUp, w.MusicFill, w.MusicValue) = Slider(o, "Music", y);
        y -= 0.85f;
        (w.SoundSelect, w.SoundOk) = Switch(o, "SoundSelect", ArtKeys.ButtonSound, ArtKeys.ButtonSoundOff, null, -1.6f, y);
        OptionCaption(o, Texts.Say("Settings.Sound"), -1.12f, y, 1f, "SoundCaption");
        (w.SoundDown, w.SoundUp, w.SoundFill, w.SoundValue) = Slider(o, "Sound", y);
        y -= 0.85f;
        OptionCaption(o, Texts.Say("Settings.ReduceMotion"), -1.85f, y, 2.05f, "MotionCaption");
        (w.Motion, w.MotionText) = OptionButton(o, "Motion", y);
        y -= 0.75f;
        OptionCaption(o, Texts.Say("Settings.TextSize"), -1.85f, y, 2.05f, "TextSizeCaption");
        (w.TextSize, w.TextSizeText) = OptionButton(o, "TextSize", y);
        y -= 0.75f;
        OptionCaption(o, Texts.Say("Settings.Language"), -1.85f, y, 2.05f, "LanguageCaption");
        (w.Language, w.LanguageText) = OptionButton(o, "Language", y);
        return o;
    });

    /// <summary>The keys window: a row for each action, its name at the left and its key on a button at the
    /// right, a Defaults button under them and a close button.</summary>
    public static readonly Template ControlsWin = new("WinControls", parent =>
    {
        var o = WindowRoot("WinControls", parent, ArtKeys.WindowBig);
        var w = o.AddComponent<WinControls>();
        float top = ArtKeys.SizeOf(ArtKeys.WindowBig).H / 2;
        Label(o, Texts.Say("Controls.Title"), 0, TitleY(ArtKeys.WindowBig), 0.4f, TitleInk, TitleLine, LabelOrder, "Title").MaxWidth = 3f;
        w.Close = WindowButton(o, "Close", ArtKeys.ButtonClose, 1.6f, top - 0.63f, null, once: true);
        float y = top - 1.12f;
        foreach (var (action, name, _, _) in KeyBindings.Actions)
        {
            OptionCaption(o, KeyBindings.ActionText(action), -1.8f, y, 2.2f, name + "Caption");
            var b = WindowButton(o, name, ArtKeys.ButtonBlue, 1.12f, y, null, once: false);
            b.gameObject.LocalScale = new Vector3(ControlsKeyScale.X, ControlsKeyScale.Y, 1);
            var text = Label(b.gameObject, "", 0, 0.03f, 0.19f / ControlsKeyScale.Y, TitleInk, CaptionLine, LabelOrder, "Caption");
            text.gameObject.LocalScale = new Vector3(ControlsKeyScale.Y / ControlsKeyScale.X, 1, 1);
            text.MaxWidth = 1.55f * ControlsKeyScale.X / ControlsKeyScale.Y;
            w.Rows.Add((action, b, text));
            y -= ControlsRowStep;
        }
        w.Defaults = WindowButton(o, "Defaults", ArtKeys.ButtonGreen, 0, y - 0.18f, Texts.Say("Controls.Defaults"), once: false);
        w.Defaults.gameObject.LocalScale = new Vector3(0.7f, 0.7f, 1);
        Above(o, OverWindowOrder);
        return o;
    });

    /// <summary>A key's button in the keys window, wider than tall, and the rows' spacing.</summary>
    private static readonly Vector2 ControlsKeyScale = new(0.58f, 0.4f);
    private const float ControlsRowStep = 0.29f;

    /// <summary>A window opened over another window draws this much higher, shade and all.</summary>
    private const int OverWindowOrder = 30;

    /// <summary>Raises every picture and text under an object by <paramref name="by"/> in its layer.</summary>
    private static void Above(SceneObject o, int by)
    {
        foreach (var c in o.Components)
            if (c is Renderer r) r.sortingOrder += by;
        foreach (var ch in o.Children) Above(ch, by);
    }

    /// <summary>Width of a volume's bar, and where it starts.</summary>
    public const float SliderBarWidth = 0.9f, SliderBarX = 0.55f;

    private static void OptionCaption(SceneObject o, Said text, float x, float y, float width, string name) =>
        Label(o, text, x, y, 0.22f, CaptionInk, CaptionLine, CaptionOrder, name, TextAlign.Left).MaxWidth = width;

    /// <summary>A volume: a lower and a higher button either side of a bar that fills to the value, the value over it.</summary>
    private static (GameButton down, GameButton up, SpriteRenderer fill, TextRenderer value) Slider(SceneObject o, string name, float y)
    {
        var down = WindowButton(o, name + "Down", ArtKeys.ButtonPrev, SliderBarX - 0.34f, y, null, once: false);
        var up = WindowButton(o, name + "Up", ArtKeys.ButtonNext, SliderBarX + SliderBarWidth + 0.34f, y, null, once: false);
        down.gameObject.LocalScale = up.gameObject.LocalScale = new Vector3(0.72f, 0.72f, 1);
        var well = Place(o, ArtKeys.White, SliderBarX + SliderBarWidth / 2, y - 0.12f, RowOrder, name + "Well").GetComponent<SpriteRenderer>()!;
        well.Size = new Vector2(SliderBarWidth, 0.14f);
        well.color = new Color4(0.1f, 0.02f, 0.25f, 0.75f);
        var fill = Place(o, ArtKeys.White, SliderBarX, y - 0.12f, RowOrder + 1, name + "Fill").GetComponent<SpriteRenderer>()!;
        fill.color = Color4.FromHex(0x7CF29A);
        var value = Label(o, "", SliderBarX + SliderBarWidth / 2, y + 0.12f, 0.2f, TitleInk, CaptionLine, CaptionOrder, name + "Value");
        value.MaxWidth = SliderBarWidth;
        return (down, up, fill, value);
    }

    /// <summary>A button on the right of a row whose caption says the option's state.</summary>
    private static (GameButton button, TextRenderer text) OptionButton(SceneObject o, string name, float y)
    {
        var b = WindowButton(o, name, ArtKeys.ButtonBlue, 1.05f, y, null, once: false);
        b.gameObject.LocalScale = new Vector3(0.78f, 0.78f, 1);
        var text = Label(b.gameObject, "", 0, 0.03f, 0.28f, TitleInk, CaptionLine, LabelOrder, "Caption");
        text.MaxWidth = 1.6f;
        return (b, text);
    }

    // ---- pieces ----

    /// <summary>The window's object with its dimmed backdrop and its plate.</summary>
    private static SceneObject WindowRoot(string name, SceneObject? parent, string plateKey)
    {
        var o = new SceneObject(name, parent);
        var shade = new SceneObject("Shade", o);
        var sr = shade.AddComponent<SpriteRenderer>();
        sr.ArtKey = ArtKeys.White;
        sr.Size = ShadeSize;
        sr.color = new Color4(0, 0, 0, 0);
        sr.sortingLayerName = WindowLayer;
        sr.sortingOrder = ShadeOrder;
        shade.AddComponent<Collider2D>().Size = ShadeSize;
        shade.AddComponent<ShadeFollow>();
        Picture(o, plateKey, WindowLayer, PlateOrder, "Plate");
        return o;
    }

    /// <summary>The ribbon's centre sits 0.45 below the plate's top edge.</summary>
    private static float TitleY(string plateKey) => ArtKeys.SizeOf(plateKey).H / 2 - 0.45f;

    private static SceneObject Place(SceneObject parent, string key, float x, float y, int order, string name)
    {
        var o = Picture(parent, key, WindowLayer, order, name);
        o.LocalPosition = new Vector3(x, y, 0);
        return o;
    }

    private static TextRenderer Label(SceneObject parent, Said text, float x, float y, float size, Color4 ink, Color4 line,
        int order, string name = "Label", TextAlign align = TextAlign.Center)
        => Words(parent, name, text, x, y, size, ink, line, WindowLayer, order, align: align);

    /// <summary>An inset row: the caption at the left, the counting number right-aligned at the right.</summary>
    private static GameScoreScript ResultRow(SceneObject parent, Said caption, float y, string style, int wei, float sale, string name)
    {
        Place(parent, ArtKeys.WindowRow, 0, y, RowOrder, name + "Row");
        Label(parent, caption, -1.45f, y, 0.25f, CaptionInk, CaptionLine, CaptionOrder, name + "Caption", TextAlign.Left).MaxWidth = 1.55f;
        var o = WindowNumber(name, style, wei, sale).Instantiate(parent);
        o.LocalPosition = new Vector3(1.48f, y, 0);
        return o.GetComponent<GameScoreScript>()!;
    }

    /// <summary>The result windows' row of buttons: the leaderboard, the level map (an icon that says what it
    /// is under it) and the main button, which plays on.</summary>
    private static (GameButton rank, GameButton map, GameButton main) ResultButtons(SceneObject o, float y,
        string mapName, string mainName, Said mainCaption)
    {
        var rank = WindowButton(o, "Rank", ArtKeys.ButtonRank, -1.56f, y, null, once: false);
        var map = WindowButton(o, mapName, ArtKeys.ButtonHome, -0.7f, y, null, once: true);
        Label(map.gameObject, Texts.Say("Fail.LevelMap"), 0, -0.56f, 0.2f, CaptionInk, CaptionLine, CaptionOrder, "Caption").MaxWidth = 1f;
        var main = WindowButton(o, mainName, ArtKeys.ButtonGreen, 0.8f, y, mainCaption, once: true);
        return (rank, map, main);
    }

    /// <summary>A push button of a window; the single-tap ones close the window.</summary>
    private static GameButton WindowButton(SceneObject parent, string name, string key, float x, float y, Said? caption, bool once)
    {
        var o = Place(parent, key, x, y, WinButtonOrder, name);
        var (w, h) = ArtKeys.SizeOf(key);
        var col = o.AddComponent<Collider2D>();
        col.Circle = w == h;
        col.Size = new Vector2(w * 0.94f, h * 0.94f);
        var b = o.AddComponent<GameButton>();
        b.onceClick = once;
        if (caption is { } c) Label(o, c, 0, 0.03f, 0.28f, TitleInk, CaptionLine, LabelOrder, "Caption").MaxWidth = 1.55f;
        return b;
    }

    /// <summary>A switch button with its check mark; the button looks crossed out while the mark is hidden.</summary>
    private static (GameButton button, SceneObject mark) Switch(SceneObject parent, string name, string onKey, string offKey,
        Said? caption, float x, float y)
    {
        var b = WindowButton(parent, name, onKey, x, y, null, once: false);
        if (caption is { } c) Label(parent, c, x, y - 0.58f, 0.22f, CaptionInk, CaptionLine, CaptionOrder, name + "Caption").MaxWidth = 1.45f;
        var mark = Place(b.gameObject, ArtKeys.Check, 0.27f, -0.25f, MarkOrder, name + "Ok");
        var look = mark.AddComponent<SwitchLook>();
        look.Button = b.gameObject.GetComponent<SpriteRenderer>();
        look.On = onKey;
        look.Off = offKey;
        return (b, mark);
    }

    // Digits of the windows draw on the window layer, over the plate.
    private static List<Template> WindowDigitSet(string style) => DigitSetOn(style, WindowLayer, WinDigitOrder);

    private static readonly Template WindowNumPlace = new("Num", parent =>
    {
        var o = new SceneObject("Num", parent);
        var n = o.AddComponent<Num>();
        n.WinNum = WindowDigitSet("WinNum");
        n.WinScore = WindowDigitSet("WinScore");
        return o;
    });

    /// <summary>A counting number display of a window, aligned right.</summary>
    private static Template WindowNumber(string name, string style, int wei, float sale) => new(name, parent =>
    {
        var o = new SceneObject(name, parent);
        var g = o.AddComponent<GameScoreScript>();
        g.num = WindowNumPlace;
        g.Effect_Link = ChangeTweenNum_link;
        g.Name = style;
        g.wei = wei;
        g.align = "right";
        g.Sale = sale;
        g.numWidth = DigitSpacing(style, sale);
        return o;
    });

    /// <summary>Keeps the backdrop screen-sized while its window grows and shrinks, darkening with it up to
    /// <see cref="Alpha"/>.</summary>
    private sealed class ShadeFollow : Component
    {
        public float Alpha = ShadeAlpha;

        public override void LateUpdate()
        {
            var window = gameObject.Parent;
            var sr = GetComponent<SpriteRenderer>();
            if (window == null || sr == null) return;
            float s = MathF.Abs(window.LocalScale.X);
            if (s < 0.02f)
            {
                sr.color = sr.color with { A = 0 };
                return;
            }
            gameObject.LocalScale = new Vector3(1 / s, 1 / s, 1);
            sr.color = sr.color with { A = Alpha * MathF.Min(s, 1) };
        }
    }

    /// <summary>Writes the level of its win window on the ribbon once the window knows it.</summary>
    private sealed class LevelTitle : Component
    {
        public override void Start()
        {
            var win = gameObject.Parent?.GetComponent<WinClear>();
            var text = GetComponent<TextRenderer>();
            if (win != null && text != null)
                Texts.Show(text, Texts.Say("Level.Title", win.level));
        }
    }

    /// <summary>After the last level the win window's main button leads to the map, and says so.</summary>
    private sealed class NextLevelCaption : Component
    {
        public override void Start()
        {
            var win = gameObject.Parent?.Parent?.GetComponent<WinClear>();
            if (win != null && win.nextLevel == 0 && GetComponent<TextRenderer>() is { } text) Texts.Show(text, Texts.Say("Fail.LevelMap"));
        }
    }

    /// <summary>A switch's picture follows its check mark: on while the mark shows, crossed out while hidden.</summary>
    private sealed class SwitchLook : Component
    {
        public SpriteRenderer? Button;
        public string On = "", Off = "";

        public override void OnEnable() { if (Button != null) Button.ArtKey = On; }
        public override void OnDisable() { if (Button != null) Button.ArtKey = Off; }
    }
}
