using Quillaby.Engine;

namespace Quillaby;

/// <summary>The first page: play (to the level map), the leaderboard and the settings window.</summary>
public class MenuPage : PageInterface
{
    public GameButton? PlayButton;
    public GameButton? RankButton;
    public GameButton? SetButton;
    /// <summary>The player's own level files.</summary>
    public GameButton? MyLevelsButton;
    /// <summary>Asks whether to quit, as Esc on the menu does.</summary>
    public GameButton? QuitButton;
    /// <summary>The My levels page while it is open over the menu.</summary>
    public Editor.MyLevels? MyLevelsObject;
    public Template? Set_Link;
    /// <summary>The open settings window, or none; while it is open the menu's buttons do nothing.</summary>
    public winSet? SetObject;
    /// <summary>A decoration that moves with the screen fitting.</summary>
    public SceneObject? BObj;

    private bool _fitted;

    public override void Start() => FitOnce();

    /// <summary>The page's parts follow the screen fitting once, whether the page's first frame or its
    /// OnInit comes first (the first page arrives within scene control's own start).</summary>
    private void FitOnce()
    {
        if (_fitted) return;
        _fitted = true;
        Adaptation();
    }

    public override void Adaptation()
    {
        float clip = Session.clip_height;
        if (PlayButton != null) MoveLocalBy(PlayButton.gameObject, clip);
        if (RankButton != null) MoveLocalBy(RankButton.gameObject, 1.5f * clip);
        if (SetButton != null) MoveLocalBy(SetButton.gameObject, 1.5f * clip);
        if (BObj != null) MoveLocalBy(BObj, 2 * clip);
    }

    public override void OnInit(GameControl? game)
    {
        FitOnce();
        if (init) return;
        init = true;
        PageName = "MenuPage";
        Control = game;
        PlayButton?.AddEventListener(Event.EVENT_MOUSE_UP, PlayHandle);
        RankButton?.AddEventListener(Event.EVENT_MOUSE_UP, RankHandle);
        SetButton?.AddEventListener(Event.EVENT_MOUSE_UP, SetHandle);
        MyLevelsButton?.AddEventListener(Event.EVENT_MOUSE_UP, MyLevelsHandle);
        QuitButton?.AddEventListener(Event.EVENT_MOUSE_UP, QuitHandle);
        int r = Scene.Random.Range(0, 10);
        if (r > 4) showTuijianApp(false);
        else ShowPopUpRate(false);
    }

    public void PlayHandle(EventData? e = null)
    {
        if (SetObject != null || Control == null) return;
        ButtonSound();
        // One tap, one page change.
        PlayButton?.RemoveEventListener(Event.EVENT_MOUSE_UP, PlayHandle);
        Control.MenuPlayHandle();
    }

    public void RankHandle(EventData? e = null)
    {
        if (SetObject != null) return;
        ButtonSound();
        GameData.ShowLeaderBoard();
    }

    /// <summary>The more-games page; no button of the menu is bound to it.</summary>
    public void MoreHandle(EventData? e = null)
    {
        if (SetObject != null) return;
        ButtonSound();
        GameData.ShowMoreGame();
    }

    public void SetHandle(EventData? e = null)
    {
        if (SetObject != null || Set_Link == null) return;
        // At the top of the scene, so the window is not part of the page's own tree.
        var win = Set_Link.Instantiate(null).GetComponent<winSet>();
        if (win == null) return;
        SetObject = win;
        win.Game = this;
        win.init();
    }

    /// <summary>Opens My levels in place of the menu; its Back shows the menu again.</summary>
    public void MyLevelsHandle(EventData? e = null)
    {
        if (SetObject != null || MyLevelsObject != null || Control == null) return;
        if (Scene.Store.FilePath is not { } store) return; // no data folder: nowhere to keep levels
        ButtonSound();
        var page = Editor.MyLevels.Open(Control, System.IO.Path.GetDirectoryName(store)!);
        MyLevelsObject = page;
        gameObject.SetActive(false);
        var control = Control;
        var menu = gameObject;
        page.Back = () =>
        {
            page.gameObject.Destroy();
            MyLevelsObject = null;
            // a level played from the page put the menu away; a new one slides in then
            if (!menu.IsDestroyed) menu.SetActive(true);
            else control.BackToPage((int)GameControl.STATE.MENUVIEW);
        };
    }

    public override SceneObject? FirstFocus => PlayButton is { IsDestroyed: false } play ? play.gameObject : null;

    /// <summary>As desktop games do: Esc on the first page asks whether to quit.</summary>
    public override bool BackKey()
    {
        if (SetObject == null) ShowQuitQuestion();
        return true;
    }

    public void QuitHandle(EventData? e = null)
    {
        if (SetObject != null || MyLevelsObject != null) return;
        ButtonSound();
        ShowQuitQuestion();
    }

    public void CloseSetWin() => SetObject?.Hide("test");

    /// <summary>The settings window's closing movement has ended.</summary>
    public void CloseSetWinHandle()
    {
        SetObject?.Dispose();
        SetObject = null;
    }

    private void ButtonSound() => Control?.Sound?.PlaySound(GameConfig.ButtonClip, 0.3f, 0);
}
