using System.Collections;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>The level's run: page start, opening, tips. The end of a level grows here too.</summary>
public partial class MainPage
{
    public IntervalTimer? CheckEndTimer, CheckMatchTimer, Falling1, Falling_real, FallDownCheck, SufferWaitTimer, showing_hint, fallDownSoundTimer;
    public Template? BeginBoard_link;
    public SceneObject? BeginBoard;
    public SceneObject? BObj;
    public GameButton? PauseObj;
    public Template? Tipwindows_link;
    public SceneObject? TipObj;
    private bool _inited;

    private bool _uiReady;

    /// <summary>The page's own start has run: its HUD is in its places.</summary>
    public bool UiReady => _uiReady;

    /// <summary>The page's first frame.</summary>
    public override void Start() => PageStart();

    /// <summary>The page start; runs once, on the first frame or when the page is opened before it.</summary>
    private void PageStart()
    {
        if (_uiReady) return;
        _uiReady = true;
        if (BObj != null) MoveLocalBy(BObj, 2 * Session.clip_height);
        InitMainUI();
    }

    public void InitMainUI()
    {
        InitHud();
        CheckEndTimer = CreateInterTime();
        CheckMatchTimer = CreateInterTime();
        Falling1 = CreateInterTime();
        Falling_real = CreateInterTime();
        FallDownCheck = CreateInterTime();
        SufferWaitTimer = CreateInterTime();
        showing_hint = CreateInterTime();
        fallDownSoundTimer = CreateInterTime();
        PauseObj?.AddEventListener(Event.EVENT_MOUSE_UP, PauseGameHandle);
    }

    /// <summary>The level number, goal and score displays' own start.</summary>
    partial void InitHud();

    public IntervalTimer CreateInterTime() => IntervalTimer.Make(TimerLink, gameObject);

    public override void OnInit(GameControl? game)
    {
        PageStart();
        if (_inited) return;
        _inited = true;
        gameObject.Name = "MainPage";
        Control = game;
        StopMusicForPlay();
        InitRound(GameConfig.TmpLevel);
    }

    partial void StopMusicForPlay();

    public void showLevelBoard()
    {
        if (BeginBoard != null) { BeginBoard.Destroy(); BeginBoard = null; }
        if (BeginBoard_link == null)
        {
            // Without a start panel the board opens at once, with its goals set up.
            showTopBoard();
            BeginShowGame();
            return;
        }
        BeginBoard = BeginBoard_link.Instantiate(gameObject);
        OpenStartPanel(BeginBoard);
    }

    partial void OpenStartPanel(SceneObject panel);

    public void RemoveBeginLevelBoard()
    {
        if (BeginBoard != null) { BeginBoard.Destroy(); BeginBoard = null; }
        BeginShowGame();
    }

    /// <summary>A random cell that has a floor tile.</summary>
    private (int i, int j) RandomBoardCell()
    {
        for (int k = 0; k < 10000; k++)
        {
            int r = Scene.Random.Range(0, tile_row);
            int c = Scene.Random.Range(0, tile_col);
            if (GetFon(r, c) != null) return (r, c);
        }
        for (int r = 0; r < tile_row; r++)
            for (int c = 0; c < tile_col; c++)
                if (GetFon(r, c) != null) return (r, c);
        return (0, 0);
    }

    public void BeginShowGame()
    {
        var (r, c) = RandomBoardCell();
        NTiles1 = 0;
        Appear(r, c);
        Fall = false;
        PlaySound(GameConfig.StartLevelClip, 1);
    }

    public void PauseGameHandle(EventData e) => PauseGameHandle();

    public void PauseGameHandle()
    {
        if (GameData.IsDebug) Scene.Log.Info("TileHash================" + TileHash.Count);
        if (!CanPause()) return;
        Pause();
        OpenPauseWindow();
    }

    /// <summary>The game pauses only in play, with the board at rest: from the press of a swap to the
    /// settled board (the swap's flight, falls, blasts, a reshuffle) it goes on, or it would resolve
    /// behind the pause window.</summary>
    public bool CanPause() => GameState == GameConfig.GamePlay && !PauseWindowOpen && !BoardMoving();

    public bool BoardMoving()
    {
        if (!SelectAble || !notBlock || SwapBool || PauseBySuffer) return true;
        if (Running(Falling1) || Running(FallDownCheck) || Running(Falling_real) || Running(SufferWaitTimer)) return true;
        foreach (var c in TileHash.Values)
            if (c.inMove) return true;
        return false;
    }

    /// <summary>The window went out of sight or lost focus while the board moved: the pause comes as soon as
    /// the board is at rest, so the player comes back to the pause window.</summary>
    public bool PauseWanted;

    private void PauseWhenAway()
    {
        if (CanPause()) PauseGameHandle();
        else PauseWanted = GameState == GameConfig.GamePlay && !PauseWindowOpen;
    }

    public override void Update()
    {
        base.Update();
        if (!PauseWanted) return;
        if (GameState != GameConfig.GamePlay) PauseWanted = false;
        else if (CanPause())
        {
            PauseWanted = false;
            PauseGameHandle();
        }
    }

    /// <summary>The pause window on screen, if any.</summary>
    public SceneObject? WinPauseObj;
    private bool PauseWindowOpen => WinPauseObj is { IsDestroyed: false };

    partial void OpenPauseWindow();

    public void Pause()
    {
        GameState = GameConfig.GamePause;
        CheckMatchTimer?.PauseTimer();
    }

    public void UnPause()
    {
        CheckMatchTimer?.ResumeTimer();
        if (GameState == GameConfig.GamePause) GameState = GameConfig.GamePlay;
    }

    public static bool Running(IntervalTimer? t) => t != null && t.isRunning();

    // ---- tips ----

    public void ShowHint(Hashtable Para1)
    {
        int N = Para1["N"] is int n ? n : -1;
        float delay = Para1["DelayTime"] is float d ? d : Para1["DelayTime"] is double dd ? (float)dd : 0f;
        showing_hint?.ClearInterval();
        if (N < 0 || TipObj != null) return;
        var table = new Hashtable { ["N"] = N };
        if (Para1.ContainsKey("x"))
        {
            table["x"] = Para1["x"];
            table["y"] = Para1["y"];
        }
        showing_hint?.StartIntervalOneTime(nameof(ShowTip), table, gameObject, delay, 0);
    }

    public void ShowTip(Hashtable Para)
    {
        showing_hint?.ClearInterval();
        int N = Para["N"] is int n ? n : -1;
        if (GameState != GameConfig.GamePlay || Running(Falling1) || Running(FallDownCheck) || Running(Falling_real))
        {
            Start_Hint = -1;
            if (TipObj != null) { TipObj.Destroy(); TipObj = null; }
            return;
        }
        Pause();
        GameData.SaveHint(N, 0);
        float x = Para["x"] is float px ? px : 0, y = Para["y"] is float py ? py : 0;
        if (!TipTarget(N, ref x, ref y)) return;
        TipObj = CreateHintWindows();
        if (TipObj == null)
        {
            CloseTipHandle();
            return;
        }
        TipObj.SendMessage(nameof(TipWIndowsScript.init), new Hashtable { ["x"] = x, ["y"] = y, ["N"] = N });
    }

    /// <summary>Where tip N points; false (and the tip closed) when there is nothing to point at.</summary>
    private bool TipTarget(int N, ref float x, ref float y)
    {
        if (N == 0)
        {
            CheckMatchTimer?.ClearInterval();
            var arrows = ShowFirstHint();
            if (arrows == null)
            {
                CloseTipHandle();
                GameData.SaveHint(0, 1);
                return false;
            }
            x = arrows.WorldPosition.X; y = arrows.WorldPosition.Y;
            return true;
        }
        if (N == 2 || N == 3)
        {
            var t = FindLock(N == 2 ? GameConfig.OneLock : GameConfig.TwoLock);
            if (t == null)
            {
                CloseTipHandle();
                GameData.SaveHint(N, 1);
                return false;
            }
            x = t.gameObject.WorldPosition.X; y = t.gameObject.WorldPosition.Y;
        }
        return true;
    }

    public SceneObject? CreateHintWindows()
    {
        if (TipObj != null) { TipObj.Destroy(); TipObj = null; }
        if (Tipwindows_link == null) return null;
        var w = Tipwindows_link.Instantiate(gameObject);
        w.SendMessage(nameof(TipWIndowsScript.SetGame), this);
        return w;
    }

    public void CloseTipHandle()
    {
        if (TipObj != null) { TipObj.Destroy(); TipObj = null; }
        Start_Hint = -1;
        UnPause();
    }
}

public partial class MainPage
{
    /// <summary>Leaves the page: music back on, timers and the page object go.</summary>
    public override void Dispose()
    {
        Control?.Music?.Resume();
        FallDownCheck?.Dispose();
        base.Dispose();
    }

    partial void StopMusicForPlay() => Control?.Music?.Pause();
}
