using System.Collections;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>Move search: the idle hint points at the first swap that makes a run; a board without
/// one shows the no-moves sign and is reshuffled until it has one.</summary>
public partial class MainPage
{
    // ---- templates (set by the page's template) ----
    public Template? HintArrows_link;
    public Template? NoMore_link;

    /// <summary>The arrows shown on a possible swap, under "fly"; a press or a fall takes them away.</summary>
    public SceneObject? HintArrowsObj;

    /// <summary>Attempts one reshuffle makes before it settles for the pairs it has found.</summary>
    public const int SufferTries = 100;

    /// <summary>Times of the no-moves sign: grow, stay, shrink.</summary>
    public const float NoMoreGrowTime = 0.5f, NoMoreStayTime = 0.5f, NoMoreShrinkTime = 0.5f;

    /// <summary>Wait after the reshuffle flights start, and then before the board is searched again.</summary>
    public const float SufferWaitTime = 1.0f, SufferSearchDelay = 0.5f;

    // ---- the search ----

    /// <summary>The hint timer's handler.</summary>
    public void CMatch()
    {
        if (GameState == GameConfig.GamePlay)
        {
            CheckMatches();
            return;
        }
        // A pause taken while the board was being reshuffled: presses stay refused until a search
        // finds a move, so the search must still come once play goes on, or the board stays shut.
        if (PauseBySuffer && GameState == GameConfig.GamePause) StartHintTimer(SufferSearchDelay);
    }

    /// <summary>Points at the first possible move, or reshuffles when there is none.</summary>
    public void CheckMatches()
    {
        var moves = CheckMatch(0, 0);
        if (moves == null)
        {
            Ressufle();
            return;
        }
        PauseBySuffer = false;
        var p1 = moves[0].gameObject.WorldPosition;
        var p2 = moves[1].gameObject.WorldPosition;
        ShowSwap(new Hashtable { ["x1"] = p1.X, ["y1"] = p1.Y, ["x2"] = p2.X, ["y2"] = p2.Y });
    }

    /// <summary>The first possible move in row order, trying at each cell the swap with the cell above,
    /// then with the cell to the left: the two tiles (the cell's own first), or null. The arguments are not used.</summary>
    public List<Candy>? CheckMatch(int i1, int j1)
    {
        for (int i = 0; i < tile_row; i++)
        {
            for (int j = 0; j < tile_col; j++)
            {
                var found = TrySwap(i, j, i - 1, j, vertical: true) ?? TrySwap(i, j, i, j - 1, vertical: false);
                if (found != null) return found;
            }
        }
        return null;
    }

    /// <summary>Swaps the two tiles in the table only, searches both cells and swaps them back.</summary>
    private List<Candy>? TrySwap(int i, int j, int qi, int qj, bool vertical)
    {
        if (!CanTrySwap(i, j, qi, qj, vertical)) return null;
        var a = GetCandy(i, j)!;
        var b = GetCandy(qi, qj)!;
        string na = FindName(i, j, "T"), nb = FindName(qi, qj, "T");

        PutAt(a, nb);
        PutAt(b, na);
        bool found = new FindChain(this, 1, new List<IJObj> { new IJObj(i, j), new IJObj(qi, qj) }).findChain();
        PutAt(a, na);
        PutAt(b, nb);

        if (!found) return null;
        // The trial's groups are no real runs; the board keeps none of them.
        GameHash.Remove(MatchKey(i, j));
        GameHash.Remove(MatchKey(qi, qj));
        return new List<Candy> { a, b };
    }

    /// <summary>The six conditions for trying the swap of (i, j) with its partner q.</summary>
    private bool CanTrySwap(int i, int j, int qi, int qj, bool vertical)
    {
        var a = GetCandy(i, j);
        var b = GetCandy(qi, qj);
        var fa = GetFon(i, j);
        var fb = GetFon(qi, qj);
        if (a == null || b == null || fa == null || fb == null) return false;
        if (a.Type == b.Type) return false;
        if (a.Lock != GameConfig.NoneLock || b.Lock != GameConfig.NoneLock) return false;
        if (a.inMove || b.inMove) return false;
        if (GameHash.ContainsKey(MatchKey(i, j)) || GameHash.ContainsKey(MatchKey(qi, qj))) return false;
        // q lies above (vertical) or to the left (horizontal) of (i, j).
        if (vertical) return fa.DirectLock != GameConfig.DirectTop && fb.DirectLock != GameConfig.DirectButton;
        return fa.DirectLock != GameConfig.DirectLeft && fb.DirectLock != GameConfig.DirectRight;
    }

    /// <summary>Gives a tile a position name and keys it there.</summary>
    private void PutAt(Candy c, string positionName)
    {
        c.gameObject.Name = positionName;
        SetCandyByName(positionName, c);
    }

    // ---- the arrows ----

    /// <summary>The arrows on the edge between two tiles. hintPara: world "x1", "y1", "x2", "y2".</summary>
    public void ShowSwap(Hashtable hintPara)
    {
        PlaySound(GameConfig.HintClip, 1);
        RemoveHintArrows();

        float x1 = HintNum(hintPara, "x1"), y1 = HintNum(hintPara, "y1");
        float x2 = HintNum(hintPara, "x2"), y2 = HintNum(hintPara, "y2");
        float half = Size * 0.5f / 100f;
        Vector3 at;
        float angle;
        if (MathF.Abs(x1 * 100 - x2 * 100) < 5)
        {
            // One above the other: the arrows stand on the horizontal edge between them.
            at = new Vector3(MathF.Min(x1, x2), MathF.Min(y1, y2) + half, 0);
            angle = 0;
        }
        else
        {
            at = new Vector3(MathF.Min(x1, x2) + half, MathF.Min(y1, y2), 0);
            angle = 90;
        }

        if (HintArrows_link == null) return;
        var parent = fly is { IsDestroyed: false } ? fly : gameObject;
        HintArrowsObj = HintArrows_link.Instantiate(parent);
        HintArrowsObj.WorldPosition = at;
        HintArrowsObj.LocalEuler = new Vector3(0, 0, angle);
    }

    private static float HintNum(Hashtable t, string key) =>
        t[key] is { } v ? Convert.ToSingle(v, System.Globalization.CultureInfo.InvariantCulture) : 0f;

    private void RemoveHintArrows()
    {
        if (HintArrowsObj != null && !HintArrowsObj.IsDestroyed) HintArrowsObj.Destroy();
        HintArrowsObj = null;
    }

    // ---- the reshuffle ----

    /// <summary>No move left: input stops, the sign shows, then the board is reshuffled.</summary>
    public void Ressufle()
    {
        PauseBySuffer = true;
        PlaySound(GameConfig.NoStepClip, 1);
        if (NoMore_link == null)
        {
            SearchChange();
            return;
        }
        var sign = NoMore_link.Instantiate(gameObject);
        Scene.Tweens.ScaleFrom(sign, Vector3.Zero, NoMoreGrowTime, Ease.OutBack)
            .OnComplete(nameof(NoMoreShowComplete), gameObject, sign);
    }

    public void NoMoreShowComplete(SceneObject NoMoreObj)
    {
        if (NoMoreObj == null || NoMoreObj.IsDestroyed)
        {
            SearchChange();
            return;
        }
        Scene.Tweens.ScaleTo(NoMoreObj, Vector3.Zero, NoMoreShrinkTime, Ease.InBack, NoMoreStayTime)
            .OnComplete(nameof(NoMoreHideComplete), gameObject, NoMoreObj);
    }

    public void NoMoreHideComplete(SceneObject NoMoreObj)
    {
        if (NoMoreObj != null && !NoMoreObj.IsDestroyed) NoMoreObj.Destroy();
        SearchChange();
    }

    /// <summary>Swaps random pairs of plain tiles, none making a run, and flies them to their new cells.</summary>
    public void SearchChange()
    {
        RessufleAry = new List<Candy>();
        tmpRussAry = new List<Candy>();
        for (int i = 0; i < tile_row; i++)
        {
            for (int j = 0; j < tile_col; j++)
            {
                var c = GetCandy(i, j);
                if (c != null && IsShuffleable(c)) tmpRussAry.Add(c);
            }
        }
        int a = tmpRussAry.Count;
        for (int tries = 0; tries < SufferTries && RessufleAry.Count < a / 2; tries++) findChange();
        GameHash.Clear();

        // Every partner is still at rest in its old cell: read all the targets before anything flies.
        var targets = new Vector3[RessufleAry.Count];
        for (int k = 0; k < RessufleAry.Count; k++)
            targets[k] = RessufleAry[k % 2 == 0 ? k + 1 : k - 1].gameObject.WorldPosition;
        for (int k = 0; k < RessufleAry.Count; k++)
            RessufleAry[k].SufferTo(targets[k].X, targets[k].Y);

        SufferWaitTimer?.ClearInterval();
        SufferWaitTimer?.StartIntervalOneTime(nameof(SufferWaitHandle), null, gameObject, SufferWaitTime, 0);
    }

    /// <summary>A tile a reshuffle may move: plain, free, and not on its way off the board.</summary>
    private static bool IsShuffleable(Candy c) =>
        c.bonus == GameConfig.NoneBouns && c.Drop == GameConfig.NoneDrop && c.Lock == GameConfig.NoneLock
        && !c.isChange && !c.isStar && !c.ReadyRemove && !c.hadRemove && !c.inMove;

    /// <summary>One attempt: two random tiles change cells, and the pair stands when it makes no run.</summary>
    public void findChange()
    {
        GameHash.Clear();
        if (tmpRussAry == null || RessufleAry == null || tmpRussAry.Count < 2) return;
        var A = TakeRandom(tmpRussAry);
        var B = TakeRandom(tmpRussAry);
        if (A == B)
        {
            Session.Anomaly("hint.same-tile-twice");
            tmpRussAry.Add(A);
            return;
        }

        string na = A.gameObject.Name, nb = B.gameObject.Name;
        PutAt(A, nb);
        PutAt(B, na);
        var cells = new List<IJObj> { new IJObj(FindI(na), FindJ(na)), new IJObj(FindI(nb), FindJ(nb)) };
        if (new FindChain(this, 1, cells).findChain())
        {
            PutAt(A, na);
            PutAt(B, nb);
            tmpRussAry.Add(A);
            tmpRussAry.Add(B);
        }
        else
        {
            RessufleAry.Add(A);
            RessufleAry.Add(B);
        }
    }

    private Candy TakeRandom(List<Candy> list)
    {
        int k = Scene.Random.Range(0, list.Count);
        var c = list[k];
        list.RemoveAt(k);
        return c;
    }

    /// <summary>The reshuffle flights are over: search again shortly.</summary>
    public void SufferWaitHandle()
    {
        SufferWaitTimer?.ClearInterval();
        StartHintTimer(SufferSearchDelay);
    }

    private void StartHintTimer(float delay)
    {
        CheckMatchTimer?.ClearInterval();
        CheckMatchTimer?.StartIntervalOneTime(nameof(CMatch), null, gameObject, delay, 0);
    }
}
