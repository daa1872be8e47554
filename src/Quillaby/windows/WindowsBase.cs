using System.Collections;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>Base of every window: grows in from nothing, shrinks out to nothing, and reports both by name.</summary>
public class WindowsBase : AdapteInterface, IFocusScope
{
    /// <summary>A window with something to press takes every key while it is up, and while it shrinks away:
    /// nothing behind it hears one (a window of words alone, such as the level's goals, takes none).</summary>
    public virtual bool TakesKeys => !IsDestroyed && gameObject.ActiveInHierarchy && (Hiding || KeyFocus.HasButtons(gameObject));

    /// <summary>Its buttons, through the game's one focus; the play page's keys for its windows' main
    /// buttons next. The mute is every page's, and the window going out of sight the page's own.</summary>
    public virtual bool TakeKey(KeyCode key)
    {
        if (key is KeyCode.M or KeyCode.WindowAway) return false;
        if (Hiding) return true;
        var control = Session.Control;
        if (control?.GetComponent<KeyFocus>() is { } focus && focus.TakeKey(key)) return true;
        control?.CurrentMainPage?.WindowKey(key);
        return true;
    }

    public const float MoveTime = 0.4f;

    /// <summary>The page that opened the window.</summary>
    public PageInterface? Game;

    private bool _hiding;

    /// <summary>Windows sit on the middle of what the screen shows.</summary>
    public void Adapte() => MoveBy(gameObject, Session.clip_height);

    public virtual void init()
    {
        Adapte();
        Scene.Tweens.ScaleFrom(gameObject, Vector3.Zero, MoveTime, Ease.OutBack).OnComplete(nameof(WindowsIn), gameObject);
    }

    public virtual void WindowsIn() { }

    /// <summary>Shrinks the window away, then "WindowsOut" with Type. A window closes once only,
    /// whichever of its buttons is pressed while it shrinks.</summary>
    public virtual void Hide(string? Type = null)
    {
        if (_hiding) return;
        _hiding = true;
        Scene.Tweens.ScaleTo(gameObject, Vector3.Zero, MoveTime, Ease.InBack).OnComplete(nameof(WindowsOut), gameObject, Type ?? "");
    }

    public virtual void WindowsOut(string Type) { }

    /// <summary>Whether the window is shrinking away.</summary>
    public bool Hiding => _hiding;

    /// <summary>The button the keyboard and gamepad focus starts on (Enter presses it).</summary>
    public virtual GameButton? MainButton => null;

    /// <summary>The button Esc (or a gamepad's B) presses: the window's close or back button.</summary>
    public virtual GameButton? BackButton => MainButton;

    /// <summary>The focus starts on the main button.</summary>
    public virtual SceneObject? FirstFocus => MainButton is { IsDestroyed: false } b ? b.gameObject : null;

    /// <summary>The music and sound switches changed by a key (the mute): a window that shows them follows.</summary>
    public virtual void SwitchesChanged() { }

    public override void Dispose()
    {
        Game = null;
        base.Dispose();
    }

    // ---- shared by the windows ----

    /// <summary>The result windows' leaderboard button.</summary>
    public void RankHandle(EventData? e = null)
    {
        ButtonSound();
        GameData.ShowLeaderBoard();
    }

    /// <summary>The windows' "more games" button.</summary>
    public void MoreHandle(EventData? e = null)
    {
        ButtonSound();
        GameData.ShowMoreGame();
    }

    /// <summary>Every window button clicks before it does its work.</summary>
    protected void ButtonSound() => Session.Sound?.PlaySound(GameConfig.ButtonClip, 0.3f, 0);

    protected static void Listen(GameButton? button, Action<EventData> handler) =>
        button?.AddEventListener(Event.EVENT_MOUSE_UP, handler);

    /// <summary>Switches a button's hit area off (it ignores presses) or on.</summary>
    protected static void HitArea(GameButton? button, bool on)
    {
        var col = button?.GetComponent<Collider2D>();
        if (col != null) col.Enabled = on;
    }

    /// <summary>Asks the page for one of its pop-ups (rating, recommended app).</summary>
    protected void AskPage(string handler, bool show)
    {
        if (Game is { IsDestroyed: false }) Handlers.Send(Game.gameObject, handler, show);
    }

    protected void PlaySound(int number, float volume) => Session.Sound?.PlaySound(number, volume, 0);

    /// <summary>The music switch: flips the shared flag, its check mark follows, the music player obeys.</summary>
    protected void SwitchMusic(SceneObject? mark)
    {
        ButtonSound();
        GameData.music = !GameData.music;
        mark?.SetActive(GameData.music);
        var music = Game?.Control?.Music;
        if (GameData.music) music?.UnMute(); else music?.Mute();
    }

    /// <summary>The sound switch, likewise for the sound effects.</summary>
    protected void SwitchSound(SceneObject? mark)
    {
        ButtonSound();
        GameData.sound = !GameData.sound;
        mark?.SetActive(GameData.sound);
        var sound = Game?.Control?.Sound;
        if (GameData.sound) sound?.UnMute(); else sound?.Mute();
    }

    /// <summary>The switches' check marks show the shared flags when the window first appears.</summary>
    protected void ShowSwitches(SceneObject? musicOk, SceneObject? soundOk)
    {
        if (!GameData.music) musicOk?.SetActive(false);
        if (!GameData.sound) soundOk?.SetActive(false);
    }

    /// <summary>Counting step of a result number: small totals count by 5, big ones in about 50 steps.</summary>
    public static int CountStep(int value) => value < 250 ? 5 : value / 50;

    protected static Hashtable CountTable(int value, float delay = 0, string? callback = null, SceneObject? target = null)
    {
        var t = new Hashtable { ["addNum"] = CountStep(value) };
        if (delay > 0) t["delay"] = delay;
        if (callback != null)
        {
            t["callback"] = callback;
            t["callbackTarget"] = target;
        }
        return t;
    }
}
