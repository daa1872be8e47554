using System.Collections;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>Swap input: selecting a tile, tapping or dragging it onto a neighbour, and the bump
/// against a wall.</summary>
public partial class MainPage
{
    /// <summary>Pointer position at the last accepted press, screen pixels with y up.</summary>
    public float xmouse, ymouse;

    /// <summary>Name of the highlight child a selected tile carries.</summary>
    public const string SelectMarkName = "select";

    /// <summary>Handler the swapping tile calls on arrival.</summary>
    private const string SwapDoneHandler = nameof(RemoveTiles);

    public void Press(Candy c)
    {
        if (GameState != GameConfig.GamePlay || SwapBool || !SelectAble || PauseBySuffer) return;
        // A dragged swap keeps notBlock down until it is resolved; a second swap must not start beside it.
        if (!notBlock) return;
        if (c.IsDestroyed || c.inMove || !c.visible) return;

        if (HintArrowsObj != null)
        {
            if (!HintArrowsObj.IsDestroyed) HintArrowsObj.Destroy();
            HintArrowsObj = null;
            // A press that only selects leaves the board idle: the hint comes back 6 s on, as after a turn.
            // A swap it starts stops this wait when it lands, and its turn starts the wait anew.
            StartIdleHint();
        }

        SetSelcetTileById(c.id, c);
        if (Blink == c.id)
        {
            Release();
            RemoveAllSelect(true);
        }
        else
        {
            int r = CheckClick(c.gameObject.Name);
            if (r == -1) return;
            if (r == 1)
            {
                PlaySound(GameConfig.CPressSound, 1);
                Blink = c.id;
                // Dropping a vanished selection clears every mark, this tile's too; it is the selection now.
                if (!c.Select) SetSelcetTileById(c.id, c);
            }
        }

        (xmouse, ymouse) = PointerScreen();
        if (Blink == c.id) c.MoveCheckBool = true;
    }

    /// <summary>The selected tile stops following drags.</summary>
    public void Release()
    {
        foreach (var s in SelcetHash.Values) s.MoveCheckBool = false;
        var b = GetSelcetTileById(Blink);
        if (b != null) b.MoveCheckBool = false;
    }

    /// <summary>1 new selection, 0 swap started, -1 refused by a wall.</summary>
    public int CheckClick(string name)
    {
        Release();
        if (Blink == -1) return 1;

        var s = GetSelcetTileById(Blink);
        if (s == null || s.IsDestroyed || s.hadRemove)
        {
            if (GameData.IsDebug) Scene.Log.Info("RemoveAllSelect====2");
            RemoveAllSelect(false);
            if (GameData.IsDebug) Scene.Log.Info("Select Candy Had be Delete");
            return 1;
        }

        int r1 = FindI(name), c1 = FindJ(name);
        string sName = s.gameObject.Name;
        int r2 = FindI(sName), c2 = FindJ(sName);

        if (CheckLockPress(r1, c1, r2, c2))
        {
            RemoveAllSelect(true);
            return -1;
        }

        var pressed = GetCandy(r1, c1);
        var selected = GetCandy(r2, c2);
        if (pressed != null && selected != null && !pressed.inMove && !selected.inMove && AreNeighbours(r1, c1, r2, c2))
        {
            var completePara = new Hashtable { ["name"] = name, ["beforeName"] = sName };
            SwapBool = true;
            pressed.Move(CellX(c1), CellY(r1), CellX(c2), CellY(r2), SwapTime, Ease.Linear, SwapDoneHandler, completePara);
            selected.Move(CellX(c2), CellY(r2), CellX(c1), CellY(r1), SwapTime, Ease.Linear, null, null);
            return 0;
        }

        if (r1 == r2 && c1 == c2)
        {
            Release();
            if (GameData.IsDebug) Scene.Log.Info("RemoveAllSelect====3");
            RemoveAllSelect(false);
            notBlock = true;
        }
        else
        {
            notBlock = true;
            s.Select = false;
            HideSelectMark(s);
            RemoveSelcetTileById(Blink);
        }
        return 1;
    }

    private static bool AreNeighbours(int r1, int c1, int r2, int c2) =>
        (r1 == r2 && Math.Abs(c1 - c2) == 1) || (c1 == c2 && Math.Abs(r1 - r2) == 1);

    /// <summary>True, and the bump played, when a wall stands between the two neighbouring cells.</summary>
    public bool CheckLockPress(int p1_i, int p1_j, int p2_i, int p2_j)
    {
        int d1 = GetFon(p1_i, p1_j)?.DirectLock ?? GameConfig.LockDirect;
        int d2 = GetFon(p2_i, p2_j)?.DirectLock ?? GameConfig.LockDirect;
        string? type = null;
        if (p1_i == p2_i && p1_j == p2_j + 1)
        {
            if (d1 == GameConfig.DirectLeft || d2 == GameConfig.DirectRight) type = "right";
        }
        else if (p1_i == p2_i && p1_j == p2_j - 1)
        {
            if (d1 == GameConfig.DirectRight || d2 == GameConfig.DirectLeft) type = "left";
        }
        else if (p1_j == p2_j && p1_i == p2_i + 1)
        {
            if (d1 == GameConfig.DirectTop || d2 == GameConfig.DirectButton) type = "button";
        }
        else if (p1_j == p2_j && p1_i == p2_i - 1)
        {
            if (d1 == GameConfig.DirectButton || d2 == GameConfig.DirectTop) type = "top";
        }
        if (type == null) return false;
        SwipeAndBack(p1_i, p1_j, p2_i, p2_j, type);
        return true;
    }

    /// <summary>Both tiles lean 0.2 toward each other and come back; the cells stay as they are.</summary>
    public void SwipeAndBack(int p1_i, int p1_j, int p2_i, int p2_j, string Type)
    {
        var t1 = GetCandy(p1_i, p1_j);
        var t2 = GetCandy(p2_i, p2_j);
        if (t1 == null || t2 == null || t1.ReadyRemove || t2.ReadyRemove) return;
        if (t1.Lock != GameConfig.NoneLock || t2.Lock != GameConfig.NoneLock) return;

        PlaySound(GameConfig.CannotSwipClip, 1, 1);
        SwapBool = true;
        BumpsRunning++;

        Vector3 o1, o2;
        switch (Type)
        {
            case "right": o1 = new(-0.2f, 0, 0); o2 = new(0.2f, 0, 0); break;
            case "left": o1 = new(0.2f, 0, 0); o2 = new(-0.2f, 0, 0); break;
            case "button": o1 = new(0, 0.2f, 0); o2 = new(0, -0.2f, 0); break;
            default: o1 = new(0, -0.2f, 0); o2 = new(0, 0.2f, 0); break;
        }
        const float speed = 1.5f;
        var p1 = t1.gameObject.WorldPosition;
        var p2 = t2.gameObject.WorldPosition;
        Scene.Tweens.MovePath(t1.gameObject, new[] { p1, p1 + o1, p1 }, speed);
        Scene.Tweens.MovePath(t2.gameObject, new[] { p2, p2 + o2, p2 }, speed)
            .OnComplete(nameof(SwipeBackComplete), gameObject);
    }

    /// <summary>Wall bumps whose tiles are still leaning; input stays shut until they are back.</summary>
    public int BumpsRunning;

    public void SwipeBackComplete()
    {
        if (BumpsRunning > 0) BumpsRunning--;
        SwapBool = BumpsRunning > 0;
    }

    // ---- drags ----

    public void MouseDrag(int id)
    {
        if (id == Blink) Dragging(id);
    }

    public void Dragging(int id)
    {
        // The press was taken while the board was open; a fall, a reshuffle or a pause that began
        // while the pointer was held must not let the drag through.
        if (GameState != GameConfig.GamePlay || !SelectAble || PauseBySuffer) return;
        var (x, y) = PointerScreen();
        if (!(MathF.Abs(xmouse - x) > GameData.Step) && !(MathF.Abs(ymouse - y) > GameData.Step)) return;
        Release();
        if (notBlock && !SwapBool)
        {
            notBlock = false;
            DragSlide(xmouse, x, ymouse, y, id);
        }
    }

    /// <summary>x, y: press position; x1, y1: pointer now (screen pixels, y up).</summary>
    public void DragSlide(float x, float x1, float y, float y1, int id)
    {
        var s = GetSelcetTileById(id);
        if (s != null && !s.IsDestroyed && !s.hadRemove)
        {
            float dx = MathF.Abs(x - x1), dy = MathF.Abs(y - y1), step = GameData.Step;
            int di = 0, dj = 0;
            if (x - x1 > step && dx >= dy) dj = -1;
            else if (x1 - x > step && dx >= dy) dj = 1;
            else if (y1 - y > step && dx < dy) di = -1;
            else if (y - y1 > step && dx < dy) di = 1;

            string sName = s.gameObject.Name;
            int si = FindI(sName), sj = FindJ(sName);
            int ti = si + di, tj = sj + dj;
            var t = di != 0 || dj != 0 ? GetCandy(ti, tj) : null;
            var own = GetCandy(si, sj);
            if (t != null && own != null && !t.inMove && !own.inMove)
            {
                if (t.Lock != GameConfig.NoneLock)
                {
                    RemoveAllSelect(true);
                }
                else if (CheckLockPress(si, sj, ti, tj))
                {
                    RemoveAllSelect(true);
                }
                else if (!s.inMove && !t.inMove)
                {
                    Blink = t.id;
                    var completePara = new Hashtable { ["name"] = sName, ["beforeName"] = t.gameObject.Name };
                    s.Move(CellX(sj), CellY(si), CellX(tj), CellY(ti), SwapTime, Ease.Linear, SwapDoneHandler, completePara);
                    t.Move(CellX(tj), CellY(ti), CellX(sj), CellY(si), SwapTime, Ease.Linear, null, null);
                    // notBlock stays down until the swap is resolved.
                    return;
                }
                else
                {
                    Blink = id;
                }
            }
        }
        notBlock = true;
    }

    /// <summary>The pointer's last position in screen pixels, y up.</summary>
    private (float x, float y) PointerScreen()
    {
        var sc = Scene;
        var w = sc.PointerWorld;
        var s = sc.WorldToScreen(new Vector3(w.X, w.Y, 0));
        return (s.X, sc.ScreenHeight - s.Y);
    }

    // ---- the selection ----

    public void SetSelcetTileById(int id, Candy g)
    {
        g.Select = true;
        SelcetHash[id] = g;
        ShowSelectMark(g);
    }

    public Candy? GetSelcetTileById(int id) => SelcetHash.TryGetValue(id, out var c) ? c : null;

    public void RemoveSelcetTileById(int id) => SelcetHash.Remove(id);

    public void RemoveAllSelect(bool del)
    {
        foreach (var c in SelcetHash.Values)
        {
            c.Select = false;
            HideSelectMark(c);
        }
        if (del) SelcetHash.Clear();
        Blink = -1;
    }

    /// <summary>The glowing ring round a selected tile, drawn just under its body.</summary>
    private static void ShowSelectMark(Candy g)
    {
        if (g.IsDestroyed) return;
        var go = g.gameObject;
        var old = go.Find(SelectMarkName);
        if (old != null) return;

        string layer = "Default";
        int order = 0;
        var body = g.bg is { IsDestroyed: false } ? g.bg.GetComponentInChildren<SpriteRenderer>() : null;
        if (body != null)
        {
            layer = body.sortingLayerName;
            order = body.sortingOrder - 1;
        }
        var mark = Art.Prefabs.Picture(go, Art.ArtKeys.TileSelect, layer, order, SelectMarkName);
        mark.LocalPosition = Vector3.Zero;
        mark.AddComponent<SelectMark>().Tile = g;
        if (g.alpha != 1) Sprite.ApplyAlpha(mark, g.alpha);
    }

    private static void HideSelectMark(Candy g)
    {
        if (g.IsDestroyed) return;
        g.gameObject.Find(SelectMarkName)?.Destroy();
    }

    /// <summary>Takes the ring away once its tile is no longer selected, whoever cleared the mark.</summary>
    private sealed class SelectMark : Component
    {
        public Candy? Tile;

        public override void Update()
        {
            if (Tile == null || Tile.IsDestroyed || !Tile.Select) gameObject.Destroy();
        }
    }
}
