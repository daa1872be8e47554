using System.Collections;

namespace Quillaby;

/// <summary>What happens once a swap has arrived: it stands or goes back, and a standing swap runs
/// the cascade of removals, falls and checks until the board is quiet.</summary>
public partial class MainPage
{
    /// <summary>
    /// Arms a one-shot timer of the page so that the later of two requests wins: a pending call due later
    /// than this one is kept, otherwise the timer starts anew. Returns false when the pending call was kept.
    /// </summary>
    private bool ArmLaterCall(IntervalTimer? timer, string handler, float delay)
    {
        if (timer == null) return false;
        if (Running(timer) && timer.GetOnTimeLeftTime() > delay) return false;
        timer.ClearInterval();
        timer.StartIntervalOneTime(handler, null, gameObject, delay, 0);
        return true;
    }

    /// <summary>The idle hint waits while the board moves.</summary>
    private void StopHintTimer() => CheckMatchTimer?.ClearInterval();

    /// <summary>Runs from the cells given, in order; true when a run (or, with chk 1, a cell still to fill) was found.</summary>
    private bool SearchFrom(int chk, params IJObj[] cells) => new FindChain(this, chk, new List<IJObj>(cells)).findChain();

    private static IJObj CellOf(string positionName) => new(FindI(positionName), FindJ(positionName));

    /// <summary>The swap movement has ended. Para: "name" and "beforeName", the two position names.</summary>
    public void RemoveTiles(Hashtable Para)
    {
        string name = Para["name"] as string ?? "";
        string beforeName = Para["beforeName"] as string ?? "";
        // Not re-keyed yet: A came from the "beforeName" cell, B from the "name" cell.
        var A = GetCandyByName(beforeName);
        var B = GetCandyByName(name);
        if (A == null || B == null)
        {
            Session.Anomaly("swap.tile-gone");
            StopHintTimer();
            SelectAble = false;
            ArmLaterCall(Falling1, nameof(FallDown), FallPauseTime);
            return;
        }

        A.moving?.ClearInterval();
        B.moving?.ClearInterval();
        A.inMove = false;
        B.inMove = false;
        var nameCell = CellOf(name);
        var beforeCell = CellOf(beforeName);
        A.SetPostion(CellX(nameCell.j), CellY(nameCell.i));
        B.SetPostion(CellX(beforeCell.j), CellY(beforeCell.i));
        A.Select = false;
        B.Select = false;

        Release();
        if (Blink == A.id || Blink == B.id) RemoveAllSelect(false);

        B.gameObject.Name = beforeName;
        A.gameObject.Name = name;
        SetCandyByName(beforeName, B);
        SetCandyByName(name, A);

        if (SearchFrom(0, nameCell, beforeCell))
        {
            Match3Time = 1;
            SpendMove();
            StopHintTimer();
            SelectAble = false;
            ArmLaterCall(Falling1, nameof(FallDown), FallPauseTime);
            return;
        }

        // No run: the swap goes back, and costs nothing.
        PlaySound(GameConfig.CChageWrongSound, 1);
        B.gameObject.Name = name;
        A.gameObject.Name = beforeName;
        SetCandyByName(name, B);
        SetCandyByName(beforeName, A);
        var pa = A.gameObject.WorldPosition * 100f;
        var pb = B.gameObject.WorldPosition * 100f;
        A.Move(pa.X, pa.Y, pb.X, pb.Y, SwapTime, null, null, null);
        B.Move(pb.X, pb.Y, pa.X, pa.Y, SwapTime, null, nameof(FallRemoveCheck), new Hashtable { ["p1"] = nameCell, ["p2"] = beforeCell });
        notBlock = true;
    }

    /// <summary>One move used by a standing swap.</summary>
    private void SpendMove() => Boardmoves?.Reduce();

    /// <summary>The swap-back has ended. Para: the two cells under "p1" and "p2".</summary>
    public void FallRemoveCheck(Hashtable Para)
    {
        var p1 = Para["p1"] as IJObj;
        var p2 = Para["p2"] as IJObj;
        var cells = new List<IJObj>();
        if (p1 != null) cells.Add(p1);
        if (p2 != null) cells.Add(p2);
        // Tiles that fell meanwhile may have made a run with the returned tiles.
        if (SearchFrom(0, cells.ToArray()))
        {
            SelectAble = false;
            Falling1?.ClearInterval();
            Falling1?.StartIntervalOneTime(nameof(FallDown), null, gameObject, FallPauseTime, 0);
        }
        else
        {
            var t = p1 != null ? GetCandy(p1.i, p1.j) : null;
            if (t != null && t.Drop == GameConfig.NoneDrop && !t.isStar && GameData.HintAt(1) > 0)
            {
                Start_Hint = 1;
                var w = t.gameObject.WorldPosition;
                ShowHint(new Hashtable { ["N"] = 1, ["x"] = w.X, ["y"] = w.Y, ["DelayTime"] = 0f });
            }
        }
        // A wall bump still under way keeps input shut until its tiles are back.
        SwapBool = BumpsRunning > 0;
    }

    /// <summary>Asks for a "FallDown" after <paramref name="time"/> seconds; the later of two requests wins.</summary>
    public void CallFallDown(float time)
    {
        StopHintTimer();
        SelectAble = false;
        ArmLaterCall(Falling1, nameof(FallDown), time);
    }

    /// <summary>Resolves the waiting runs and leads on to the fall.</summary>
    public void FallDown()
    {
        SwapBool = BumpsRunning > 0;
        StopHintTimer();
        if (HintArrowsObj != null)
        {
            if (!HintArrowsObj.IsDestroyed) HintArrowsObj.Destroy();
            HintArrowsObj = null;
        }
        // A fall is under way; its own check comes back here when needed.
        if (Fall) return;

        float t = FindBlow();
        if (t > 0)
        {
            if (t == PlainRunTime)
            {
                PlaySound(CascadeSound(Match3Time), 1);
                Match3Time++;
            }
            if (!ArmLaterCall(Falling_real, nameof(FallDownReal), t) && GameData.IsDebug)
                Scene.Log.Info("need time wiat============================================");
        }
        else if (!Running(Falling_real))
        {
            FallDownReal();
        }
    }

    /// <summary>The sound of cascade step n: 3 for the swap's own runs, one higher per step, 7 from the fifth on.</summary>
    public static int CascadeSound(int step) => step <= 5 ? step + 2 : 7;

    /// <summary>One falling tile has landed. Para: its object name under "Name".</summary>
    public void EndMove(Hashtable Para)
    {
        string name = Para["Name"] as string ?? "";
        int r = FindI(name), c = FindJ(name);
        if (GameData.IsDebug && Get2AryObj(Matrix, r + 1, c) is { } below && below != "0" && GetCandy(r + 1, c) == null)
        {
            Scene.Log.Info(Get2AryInt(HoleMatrix, r, c) == 2
                ? "EndMov=======dddddddd===============inMove = false"
                : "EndMov======================inMove = true");
        }

        if (!CheckContainIJ(FALLTILES, getIJId(r, c))) FALLTILES.Add(new IJObj(r, c));
        else if (GameData.IsDebug) Scene.Log.Info("CheckContainIJ====================================true==");

        if (!Running(FallDownCheck) && !Running(Falling1) && !Running(Falling_real) && FALLTILES.Count > 0)
        {
            // Landed after its fall was checked. Started without clearing, the timer keeps its old
            // start time, so the cascade picks the tile up on the next frame.
            Session.Anomaly("fall.landed-after-check");
            Falling1?.StartIntervalOneTime(nameof(FallDown), null, gameObject, FallTimeDelay, 0);
        }
    }

    /// <summary>Checks the cells where tiles came to rest: more runs, cells still to fill, or the end of the turn.</summary>
    public void FallDown2()
    {
        Fall = false;
        var landed = FALLTILES;
        FALLTILES = new List<IJObj>();

        if (new FindChain(this, 1, landed).findChain())
        {
            FallDown();
        }
        else if (GameHash.Count == 0)
        {
            if (BonusHash.Count > 0)
            {
                // A bonus tile made in this move may stand in a run with tiles that did not move.
                var cells = new List<IJObj>();
                foreach (var b in BonusHash.Values)
                    if (!b.IsDestroyed) cells.Add(CellOf(b.gameObject.Name));
                if (new FindChain(this, 1, cells).findChain())
                {
                    FallDown();
                    BonusHash = new Dictionary<int, Candy>();
                    return;
                }
            }
            CheckGame();
        }
        else
        {
            FallDown();
            if (GameData.IsDebug) Scene.Log.Info("=GameHash.Count================ddddddddddddddddddddd==FallDown");
        }
        BonusHash = new Dictionary<int, Candy>();
    }

    /// <summary>The board has settled after a move: the turn ends.</summary>
    public void CheckGame()
    {
        // 1. Once the end of the level has begun, bonus time takes every settled board; before its banner
        //    has gone there is nothing to do.
        if (checkEndBool)
        {
            if (CheckBoardType == 1)
            {
                Match3Time = 1;
                CheckBoardBonus();
            }
            return;
        }
        // 2. A drop item standing on the bottom row is taken off; that leads to a new fall and a new check.
        if (DropNum > 0 && CheckButtonCandy()) return;
        // 3. Changing tiles take their next type.
        if (CHANGETILES.Count > 0) ChangeCandyName();

        // 4. Input is open again and nothing stays selected.
        notBlock = true;
        SelectAble = true;
        if (SelcetHash != null) RemoveAllSelect(true);

        // 5. Win before loss: the last move that meets the last target wins.
        if (GameState == GameConfig.GamePlay)
        {
            if (TargetsMet())
            {
                GameState = GameConfig.GameWin;
                SaveEarnedWin();
            }
            else if (Boardmoves != null && Boardmoves.checkFail()) GameState = GameConfig.GameLost;
        }

        // 6. The hint and end timers start from nothing.
        CheckMatchTimer?.ClearInterval();
        CheckEndTimer?.ClearInterval();

        // 7. Won or lost: the hint arrows go and the end follows after 1 s. A board that settles while
        //    paused ends nothing: only a decided level may start its end.
        if (GameState == GameConfig.GameWin || GameState == GameConfig.GameLost)
        {
            ArmGameEnd();
            return;
        }

        // 8. Still playing: the idle hint in 6 s.
        if (GameState == GameConfig.GamePlay) StartIdleHint();

        // 9. The lock tips, then the tip of a special tile made for the first time.
        RaiseLockTip();
        RaiseSpecialTip();
    }

    // ---- bonus tiles made in the current move ----

    public void SetBonusTileById(int id, Candy g) => BonusHash[id] = g;

    public Candy? GetBonusTileById(int id) => BonusHash.TryGetValue(id, out var c) ? c : null;

    public void RemoveBonusTileById(int id) => BonusHash.Remove(id);
}
