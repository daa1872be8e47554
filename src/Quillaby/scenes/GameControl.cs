using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>Scene control: starts the game, owns the one page on screen and slides between pages.</summary>
public partial class GameControl : GamePart
{
    public enum STATE { MENUVIEW = 1, LEVELVIEW = 2, MAINVIEW = 3 }

    public Template? AndInterface;
    public Template? IpInterface;
    public Template? MenuUiLink;
    public Template? LevelUiLink;
    public Template? MainUiLink;
    public ScreenAdaptation? CameraObject;
    public MusicManage? Music;
    public SoundManage? Sound;
    /// <summary>How the pages sit in the window (wide windows, resizing).</summary>
    public ScreenLayout? Layout;
    public SceneObject? PreGameView;
    public SceneObject? CurGameView;

    public int GAME_BEFORE_STATE;
    public int GAME_STATE;

    /// <summary>The page shown first: the menu, or a level's play page (the command line's --level).</summary>
    public int FirstPage = (int)STATE.MENUVIEW;

    /// <summary>Levels from files, played after the built-in ones (level 57 on): they keep no progress.</summary>
    public List<LevelData> ExtraLevels = new();
    /// <summary>Told of a win of a level past the built-in ones (the player's own), whose result the built-in
    /// progress does not keep.</summary>
    public Action<int, int, int>? LevelWon;

    /// <summary>True while the camera slides between two pages; page changes asked then are ignored.</summary>
    public bool Sliding => PreGameView != null;

    /// <summary>The menu at rest, or a level waiting for the player's swap: all that moves then is a slow
    /// breath or a hint's pulse, which the window may show at a lower frame rate.</summary>
    public bool Calm => !Sliding && (GAME_STATE == (int)STATE.MENUVIEW || GAME_STATE == (int)STATE.MAINVIEW && CurrentMainPage is { AtRest: true });

    public override void Awake() => Session.Control = this;

    public override void Start()
    {
        int level = GameConfig.TmpLevel;
        GameConfig.init();
        GameConfig.map.AddRange(ExtraLevels);
        GameConfig.TmpLevel = level;
        LevelConfig.init();
        if (!GameData.Init)
        {
            GameData.Init = true;
            MakeBridge();
            GameData.InitGameData();
        }
        CameraObject ??= Scene.Camera.gameObject.GetComponent<ScreenAdaptation>() ?? Scene.Camera.gameObject.AddComponent<ScreenAdaptation>();
        CameraObject.init();
        Layout = GetComponent<ScreenLayout>() ?? gameObject.AddComponent<ScreenLayout>();
        Layout.Fitted();
        GameData.ScreenWidth = Scene.ScreenWidth;
        GameData.Step = Scene.ScreenWidth / 9f * 0.5f / 3f;
        GAME_STATE = FirstPage;
        MoveScene("Come");
    }

    /// <summary>The platform bridge for <see cref="GameData.Platform"/>.</summary>
    partial void MakeBridge();

    public void GoToPage(int Page_id) => ChangePage(Page_id, "Come");

    public void BackToPage(int Page_id) => ChangePage(Page_id, "Back");

    private void ChangePage(int Page_id, string direct)
    {
        // A second change in mid-slide would overwrite PreGameView, and the page in it would no
        // longer be reached by ChearBeforeScene.
        if (Sliding) return;
        PreGameView = CurGameView;
        // The empty slot is what makes MoveScene instantiate the page of the new state.
        CurGameView = null;
        GAME_BEFORE_STATE = GAME_STATE;
        GAME_STATE = Page_id;
        MoveScene(direct);
    }

    public void BackChangePage(string page)
    {
        if (page == "level") BackToPage((int)STATE.LEVELVIEW);
        else if (page == "menu") BackToPage((int)STATE.MENUVIEW);
    }

    public void MenuPlayHandle() => GoToPage((int)STATE.LEVELVIEW);

    public void LevelSelectHandle(int lev)
    {
        // Tested here as well as in ChangePage, so that an ignored tap neither plays the click nor
        // changes TmpLevel.
        if (Sliding) return;
        Sound?.PlaySound(GameConfig.ButtonClip, 1, 0);
        GameConfig.TmpLevel = lev;
        GoToPage((int)STATE.MAINVIEW);
    }

    /// <summary>From a play page straight to level <paramref name="lev"/>'s play page, sliding in as from the map;
    /// the board's own cells, if the level was given any, come along.</summary>
    public bool PlayLevel(int lev, Func<int, int, string?>? tiles = null)
    {
        if (Sliding || lev < 1 || lev > GameConfig.map.Count) return false;
        GameConfig.TmpLevel = lev;
        GoToPage((int)STATE.MAINVIEW);
        if (tiles != null && CurrentMainPage is { } next) next.TileOverride = tiles;
        return true;
    }

    /// <summary>The level after <paramref name="lev"/> when it is a built-in one the player has opened; 0 when
    /// there is none (the last level, or a level from a file).</summary>
    public int NextOpenLevel(int lev) =>
        lev >= 1 && lev < GameConfig.LevelCount && lev + 1 <= LevelConfig.unlock_level ? lev + 1 : 0;

    /// <summary>
    /// The numbers are those of STATE; any other gives null, and MoveScene then makes no page.
    /// </summary>
    public Template? getViewLink(int type) => type switch
    {
        1 => MenuUiLink,
        2 => LevelUiLink,
        3 => MainUiLink,
        _ => null,
    };

    /// <summary>
    /// The camera tween calls this by name on this object when it arrives.
    /// </summary>
    public void ChangeSceneComplete() => ChangeScene(false, "Come");

    public void MoveScene(string direct)
    {
        if (CurGameView == null)
        {
            var link = getViewLink(GAME_STATE);
            if (link == null) return;
            CurGameView = link.Instantiate(gameObject);
        }
        var cam = Scene.Camera.gameObject;
        if (direct == "Come")
        {
            if (PreGameView == null)
            {
                ChangeScene(false, "Come");
                return;
            }
            Place(CurGameView, PageGap);
            Scene.Tweens.MoveTo(cam, cam.WorldPosition with { X = PageGap }, 0.5f).OnComplete(nameof(ChangeSceneComplete), gameObject);
        }
        else if (direct == "Back")
        {
            if (PreGameView == null)
            {
                ChangeScene(false, "Come");
                return;
            }
            Place(CurGameView, -PageGap);
            Scene.Tweens.MoveTo(cam, cam.WorldPosition with { X = -PageGap }, 0.5f).OnComplete(nameof(ChangeSceneComplete), gameObject);
        }
    }

    /// <summary>Pages slide this far apart: the design width, or the window's on wide windows.</summary>
    private float PageGap => Layout?.PageGap ?? CoordinateSystem.Game_Width;

    private static void Place(SceneObject page, float x)
    {
        var p = page.WorldPosition;
        page.WorldPosition = new Vector3(x, 0, p.Z);
    }

    /// <summary>
    /// With move true it only starts a slide; with false it finishes the change, and MoveDirect is
    /// not read.
    /// </summary>
    public void ChangeScene(bool move, string MoveDirect)
    {
        if (move)
        {
            MoveScene(MoveDirect);
            return;
        }
        // Empties PreGameView before OnInit runs, so Sliding is already false when the new page
        // sets itself up.
        ChearBeforeScene();
        if (CurGameView == null) return;
        // After a slide, page and camera stand at the same x and return to 0 together, so the
        // picture stays the same and the next slide starts from the origin again.
        CurGameView.WorldPosition = Vector3.Zero;
        var cam = Scene.Camera.gameObject;
        cam.WorldPosition = new Vector3(0, cam.WorldPosition.Y, -10);
        InitCurentScene();
    }

    public void ChearBeforeScene()
    {
        if (PreGameView == null) return;
        var page = PreGameView.GetComponent<PageInterface>();
        // A real page cleans up through its own Dispose, as LevelPage does with its listeners; an
        // object without PageInterface is just destroyed.
        if (page != null) page.Dispose();
        else if (!PreGameView.IsDestroyed) PreGameView.Destroy();
        PreGameView = null;
    }

    public void InitCurentScene()
    {
        var page = CurGameView?.GetComponent<PageInterface>();
        page?.OnInit(this);
    }

    /// <summary>Opens level <paramref name="level"/>'s play page at once, without a slide; a custom board
    /// passes its cells in <paramref name="tiles"/> (see <see cref="MainPage.TileOverride"/>).</summary>
    public MainPage OpenLevel(int level, Func<int, int, string?>? tiles = null)
    {
        GameConfig.TmpLevel = level;
        if (CurGameView != null)
        {
            // The old page passes through PreGameView because that is the only slot
            // ChearBeforeScene clears.
            PreGameView = CurGameView;
            CurGameView = null;
            ChearBeforeScene();
        }
        GAME_BEFORE_STATE = GAME_STATE;
        GAME_STATE = (int)STATE.MAINVIEW;
        CurGameView = MainUiLink!.Instantiate(gameObject);
        // Must be set before ChangeScene, which calls the page's OnInit.
        if (tiles != null) CurGameView.GetComponent<MainPage>()!.TileOverride = tiles;
        ChangeScene(false, "Come");
        return CurGameView.GetComponent<MainPage>()!;
    }

    /// <summary>The play page on screen, if any.</summary>
    /// <summary>The player chose to quit: the window closes as its close button would close it.</summary>
    public bool QuitAsked { get; set; }
    /// <summary>Asked at the window's close button: true keeps the window open (the editor opened from My levels
    /// asks about unsaved changes first, and quits through <see cref="QuitAsked"/> later).</summary>
    public Func<bool>? HoldClose { get; set; }
    /// <summary>What the last line adds about a level file the editor had open, once it was.</summary>
    public Func<string>? ClosingWords { get; set; }

    /// <summary>The play page on screen, if any.</summary>
    public MainPage? CurrentMainPage => CurGameView?.GetComponent<MainPage>();
}
