using Quillaby.Engine;

namespace Quillaby;

/// <summary>Base of the three pages: scene control hands them itself when they arrive. The base switches
/// music and sound and owns the page's one pop-up (rating request, thanks, recommended app).</summary>
public partial class PageInterface : AdapteInterface, IFocusScope
{
    // ---- how the keys focus the page ----

    /// <summary>A page hears its keys as every component does, through the game's one focus: none on the route.</summary>
    public virtual bool TakesKeys => false;

    public virtual bool TakeKey(KeyCode key) => false;

    /// <summary>Where the focus starts on the page; none for nothing until an arrow.</summary>
    public virtual SceneObject? FirstFocus => null;

    /// <summary>What the arrows move over; null for the page's push buttons.</summary>
    public virtual IReadOnlyList<SceneObject>? FocusTargets => null;

    public virtual SceneObject? FocusStep(SceneObject from, System.Numerics.Vector2 way) => null;

    /// <summary>Esc with no window open: what the page does with it (false for nothing).</summary>
    public virtual bool BackKey() => false;

    /// <summary>PageUp or PageDown with no window open: the page turned that way, and the focus on it after
    /// (null when there was nothing to turn).</summary>
    public virtual SceneObject? TurnKey(int way) => null;

    /// <summary>Whether the page plays its keys itself (the board), asking the focus first for a window's.</summary>
    public virtual bool PlaysOwnKeys => false;

    /// <summary>The pop-up window.</summary>
    public Template? PopUp_link;
    /// <summary>The open pop-up, or none.</summary>
    public WindowsBase? PopupObj;
    /// <summary>The page's own OnInit has run.</summary>
    public bool init;
    public string PageName = "PageInterface";
    public GameControl? Control;

    /// <summary>Pop-up entry kinds: title, message, centre button, bottom button, picture.</summary>
    public const int PopTitle = 0, PopMessage = 1, PopCenterButton = 2, PopBottomButton = 3, PopPicture = 4;

    /// <summary>The rating request: the two answers and a way out.</summary>
    public static readonly IReadOnlyList<(int type, int title_id, string ButtonName)> RatePopUp =
    [
        (PopTitle, 0, ""), (PopMessage, 0, ""), (PopCenterButton, 0, "like"), (PopCenterButton, 1, "nolike"), (PopBottomButton, 2, "close"),
    ];

    /// <summary>Whether to quit: the focus starts on staying, so Enter or Esc again keeps the game open.</summary>
    public static readonly IReadOnlyList<(int type, int title_id, string ButtonName)> QuitPopUp =
    [
        (PopTitle, 3, ""), (PopMessage, 2, ""), (PopCenterButton, 4, "quit"), (PopBottomButton, 5, "stay"),
    ];

    /// <summary>The thank-you note after "nolike".</summary>
    public static readonly IReadOnlyList<(int type, int title_id, string ButtonName)> ThanksPopUp =
    [
        (PopTitle, 0, ""), (PopMessage, 1, ""), (PopBottomButton, 2, "close"),
    ];

    /// <summary>The recommended app with its downloaded picture.</summary>
    public static readonly IReadOnlyList<(int type, int title_id, string ButtonName)> TuijianPopUp =
    [
        (PopTitle, 2, ""), (PopPicture, 0, ""), (PopCenterButton, 3, "view"), (PopBottomButton, 2, "close"),
    ];

    /// <summary>Called once, after the page has slid in and stands at the origin.</summary>
    public virtual void OnInit(GameControl? game) => Control = game;

    /// <summary>The music player follows the shared music flag.</summary>
    public void MusicSelectHandle()
    {
        var music = Control?.Music;
        if (music == null) return;
        if (GameData.music) music.UnMute(); else music.Mute();
    }

    /// <summary>The sound-effect player follows the shared sound flag.</summary>
    public void SoundSelectHandle()
    {
        var sound = Control?.Sound;
        if (sound == null) return;
        if (GameData.sound) sound.UnMute(); else sound.Mute();
    }

    /// <summary>Asks the player to rate the game; Show opens it without the launch and chance test.</summary>
    public void ShowPopUpRate(bool Show)
    {
        if (GameData.Platform != GameConfig.IPHONE || PopupObj != null) return;
        if (!Show && !PopUpChance()) return;
        if (string.IsNullOrEmpty(GameData.RateAppId) || GameData.Rated == 1) return;
        OpenPopUp(RatePopUp);
    }

    /// <summary>Offers the recommended app, once per app; Show skips the launch and chance test.</summary>
    public void showTuijianApp(bool Show)
    {
        if (GameData.Platform != GameConfig.IPHONE) return;
        if (GameData.IsDebug)
            Scene.Log.Info("showTuijianApp" + GameData.logTime.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + "===" + GameData.tujian_icon + "===" + GameData.tujian_appId);
        if (PopupObj != null) return;
        if (!Show && !PopUpChance()) return;
        if (string.IsNullOrEmpty(GameData.tujian_icon) || string.IsNullOrEmpty(GameData.tujian_appId)) return;
        if (Scene.Store.GetInt(TuijianKey) == 1) return;
        OpenPopUp(TuijianPopUp);
    }

    /// <summary>Asks whether to quit the game (the menu's Quit, or Esc on the menu).</summary>
    public void ShowQuitQuestion()
    {
        if (PopupObj != null) return;
        OpenPopUp(QuitPopUp);
    }

    public void ShowThanksPop()
    {
        if (PopupObj != null) return;
        OpenPopUp(ThanksPopUp);
    }

    /// <summary>The pop-up has shrunk away after its button ButtonName was pressed.</summary>
    public void PopUpCloseHandle(string ButtonName)
    {
        if (PopupObj != null && !PopupObj.IsDestroyed) PopupObj.Dispose();
        PopupObj = null;
        switch (ButtonName)
        {
            case "like":
                GameData.Rated = 1;
                Scene.Store.SetInt("Rated", 1);
                OpenRatePage();
                break;
            case "nolike":
                GameData.Rated = 1;
                Scene.Store.SetInt("Rated", 1);
                ShowThanksPop();
                break;
            case "quit":
                if (Control != null) Control.QuitAsked = true;
                break;
            case "view":
                Scene.Store.SetInt(TuijianKey, 1);
                OpenTuijianPage();
                break;
        }
    }

    /// <summary>Leaves the page: forgets scene control and destroys the page with all it holds.</summary>
    public override void Dispose()
    {
        Control = null;
        base.Dispose();
    }

    /// <summary>Not on the first launch, and then only by the saved odds (tenths).</summary>
    private bool PopUpChance() => GameData.logTime >= 2 && Scene.Random.Range(0, 10) < GameData.tuijian_Rate;

    /// <summary>The store key that remembers the recommended app was offered already.</summary>
    private string TuijianKey => GameData.tujian_appId + "_tui";

    private void OpenPopUp(IReadOnlyList<(int type, int title_id, string ButtonName)> entries)
    {
        if (PopUp_link == null) return;
        var made = PopUp_link.Instantiate(gameObject);
        PopupObj = made.GetComponent<WindowsBase>();
        if (PopupObj == null)
        {
            made.Destroy();
            return;
        }
        PopupObj.Game = this;
        FillPopUp(PopupObj, entries);
    }

    /// <summary>Builds the pop-up's rows from the entries (kind, caption, button name) and grows it in;
    /// done where the pop-up window is written.</summary>
    partial void FillPopUp(WindowsBase popup, IReadOnlyList<(int type, int title_id, string ButtonName)> entries);

    /// <summary>The iPhone bridge opens the game's rating page; done where the bridge is written.</summary>
    partial void OpenRatePage();

    /// <summary>The iPhone bridge opens the recommended app's page; done where the bridge is written.</summary>
    partial void OpenTuijianPage();
}
