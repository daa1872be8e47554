using System.Runtime.CompilerServices;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>
/// One tile of the board: its type, bonus and obstacle state, its body and decorations, its own
/// timers, and its way off the board. The page decides; the tile carries moves and removals out
/// through named handlers and reports back to the page.
/// </summary>
public partial class Candy : Sprite
{
    // ---- templates (set by the tile's template, only read here) ----
    /// <summary>Body pictures, index type - 1.</summary>
    public Template[]? bgs;
    /// <summary>Drop-item pictures, index drop code - 10.</summary>
    public Template[]? drops;
    /// <summary>Bomb glows, index type - 1.</summary>
    public Template[]? FireBg_link;
    public Template? Light_link;
    public Template? TimerLink;
    public Template? Direct_link;
    public Template? XuanWo_link;
    public Template? lock1_link, lock2_link;
    public Template? rock1_link, rock2_link;
    public Template? FiveStar_link;
    public SceneObject? FiveStarObj;

    /// <summary>Type name: "slide" and the type number. Tiles with equal type names match.</summary>
    public string Name = "";
    public MainPage? Game;
    public int Type;
    public int bonus = GameConfig.NoneBouns;
    public int sbonus;
    public int bonust;
    public int id = -1;
    /// <summary>The previous body while it shrinks away after a type change.</summary>
    public SceneObject? Bbg;
    public SceneObject? bg;
    public SceneObject? XuanWo;
    public bool selected;
    public bool MoveCheckBool;
    public IntervalTimer? moving;
    public IntervalTimer? moving2;
    public IntervalTimer? blowing;
    public string? oncomplete;
    public Hashtable? completepara;
    public bool _inMove;
    public List<string>? BounsArr;
    public float t_x, t_y;
    public Spline? spX, spY;
    public bool ReadyRemove;
    public bool hadRemove;
    public SceneObject? FireObj;
    public SceneObject? HDirect_T, HDirect_B;
    public SceneObject? LightObject;
    public SceneObject? HDirect_R, HDirect_L;
    public bool CheckBoard;
    public bool isRock, isLock, isChange, isStar;
    public Template? ChangeFront_link;
    public SceneObject? ChangeFrontObj;
    public SceneObject? DropObj;
    public string? beforeName;
    public int _Drop = GameConfig.NoneDrop;
    public SceneObject? lockObj;
    public int _Lock = GameConfig.NoneLock;

    /// <summary>Fly kind of a reshuffle flight: the tile stays where it lands.</summary>
    public const int StayFly = 100;

    // ---- properties ----

    /// <summary>Moving or being removed; the page refuses presses meanwhile and the hit area is off.</summary>
    public bool inMove
    {
        get => _inMove;
        set
        {
            _inMove = value;
            SetPointerHits(!value);
        }
    }

    public bool Select
    {
        get => selected;
        set
        {
            if (selected != value) selected = value;
        }
    }

    /// <summary>Lock or rock level; locked tiles and rocks take no pointer input and never move.</summary>
    public int Lock
    {
        get => _Lock;
        set
        {
            _Lock = value;
            DestroyObj(ref lockObj);
            Template? picture = null;
            switch (value)
            {
                case GameConfig.OneLock: isLock = true; picture = lock1_link; break;
                case GameConfig.TwoLock: isLock = true; picture = lock2_link; break;
                case GameConfig.OneRock: isRock = true; picture = rock1_link; break;
                case GameConfig.TwoRock: isRock = true; picture = rock2_link; break;
                case GameConfig.NoneLock:
                    isRock = false;
                    isLock = false;
                    inMove = false;
                    SetPointerHits(true);
                    return;
                default:
                    return;
            }
            SetPointerHits(false);
            lockObj = MakeDecoration(picture);
        }
    }

    /// <summary>Drop-item code; the item shows only its own picture.</summary>
    public int Drop
    {
        get => _Drop;
        set
        {
            // Only the two drop items exist; any other code would leave a tile that counts as an item
            // without a picture, so it is written to the log and the tile stays as it was.
            if (!IsDropCode(value))
            {
                Scene.Log.Info(BadDropLine(value));
                return;
            }
            _Drop = value;
            if (DropObj != null)
            {
                Session.Anomaly("tile.drop-twice");
                DestroyObj(ref DropObj);
            }
            int k = value - GameConfig.Drop1;
            DropObj = drops != null && k >= 0 && k < drops.Length ? MakeDecoration(drops[k]) : null;
        }
    }

    // ---- type and appearance ----

    /// <summary>The type number of a type name: the digits after "slide"; 0 when there are none.</summary>
    public static int TypeOfName(string? typeName)
    {
        if (typeName == null || typeName.Length <= 5) return 0;
        return int.TryParse(typeName.AsSpan(5), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
    }

    public void SetName(string tmpTileName)
    {
        Name = tmpTileName;
        SetType(TypeOfName(tmpTileName));
        beforeName = null;
    }

    /// <summary>A trial type name for run checks; the body stays as it is.</summary>
    public void SetTempName(string TName)
    {
        beforeName ??= Name;
        Name = TName;
        Type = TypeOfName(TName);
    }

    public void ResumeName()
    {
        if (beforeName == null) return;
        Name = beforeName;
        Type = TypeOfName(Name);
        beforeName = null;
    }

    /// <summary>A changing tile takes another type that makes no run, when there is one.</summary>
    public void ChangeName()
    {
        string? next = Game?.FindAvailableType(this);
        if (next != null) SetName(next);
    }

    public void SetType(int type)
    {
        Type = type;
        if (HasBody)
        {
            // A body still shrinking from an earlier change is already out of sight.
            if (Bbg != null && Bbg != bg) DestroyObj(ref Bbg);
            Bbg = bg;
            Scene.Tweens.ScaleTo(Bbg!, Vector3.Zero, 0.3f, Ease.InBack).OnComplete(nameof(FadeBbgComplete), gameObject);
        }
        // Rocks, stars and drop items have unique types and show only their obstacle picture.
        if (type > GameConfig.MaxCandy) return;
        if (bgs == null || type < 1 || type > bgs.Length) return;
        bg = MakeDecoration(bgs[type - 1], keepZ: true);
        if (bg != null && Bbg != null)
            Scene.Tweens.ScaleFrom(bg, Vector3.Zero, 0.3f, Ease.InBack);
    }

    public void FadeBbgComplete()
    {
        if (bg == Bbg) bg = null;
        DestroyObj(ref Bbg);
    }

    /// <summary>The pulse of a bonus tile.</summary>
    public void UpdateAnim()
    {
        if (HasBody) Scene.Tweens.ShakeScale(bg!, new Vector3(0.4f, 0.4f, 0), 0.2f);
    }

    /// <summary>Puts a bonus on the tile: its decorations and the pulse every 2 s.</summary>
    public void SetBonus(int Bonus)
    {
        if (hadRemove)
        {
            Session.Anomaly("tile.bonus-on-removed");
            return;
        }
        DalayTime = 2f;
        onEnterFrame(nameof(UpdateAnim), null);
        if (bonus != GameConfig.NoneBouns)
        {
            // The first bonus stays.
            Session.Anomaly("tile.second-bonus");
            return;
        }
        bonus = sbonus = Bonus;
        switch (Bonus)
        {
            case GameConfig.Bomb:
                ChangeBounsBg();
                break;
            case GameConfig.RowBomb:
                HDirect_R = MakeArrow(0.1f, 0, 90);
                HDirect_L = MakeArrow(-0.1f, 0, -90);
                ChangeBounsBg();
                break;
            case GameConfig.ColBomb:
                HDirect_T = MakeArrow(0, 0.1f, 180);
                HDirect_B = MakeArrow(0, -0.1f, 0);
                ChangeBounsBg();
                break;
            case GameConfig.LightBomb:
                LightObject = MakeDecoration(Light_link);
                break;
            case GameConfig.HoleBomb:
                XuanWo = MakeDecoration(XuanWo_link);
                if (XuanWo != null) XuanWo.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
                break;
        }
    }

    /// <summary>The bomb glow behind the body.</summary>
    public void ChangeBounsBg()
    {
        if (FireBg_link == null || FireBg_link.Length == 0) return;
        int k = Type >= 1 && Type <= GameConfig.MaxCandy && Type <= FireBg_link.Length ? Type - 1 : 0;
        DestroyObj(ref FireObj);
        FireObj = MakeDecoration(FireBg_link[k], keepZ: true);
        if (FireObj == null) return;
        foreach (var r in Renderers(FireObj))
        {
            r.sortingLayerName = "GroundLayer";
            r.sortingOrder = 3;
        }
    }

    private SceneObject? MakeArrow(float dx, float dy, float angle)
    {
        var o = MakeDecoration(Direct_link);
        if (o == null) return null;
        o.WorldPosition += new Vector3(dx, dy, 0);
        o.LocalEuler = new Vector3(0, 0, angle);
        return o;
    }

    public void SetStar(bool c)
    {
        isStar = c;
        DestroyObj(ref FiveStarObj);
        if (c) FiveStarObj = MakeDecoration(FiveStar_link);
    }

    public void SetChange(bool c)
    {
        isChange = c;
        DestroyObj(ref ChangeFrontObj);
        if (c) ChangeFrontObj = MakeDecoration(ChangeFront_link);
    }

    // ---- straight moves ----

    /// <summary>Linear move in design pixels; at the end the page handler named onComplete is called.</summary>
    public void Move(float x1, float y1, float x2, float y2, float time, string? ease, string? onComplete, Hashtable? completePara)
    {
        if (Lock != GameConfig.NoneLock) return;
        if (moving == null || moving.IsDestroyed) moving = IntervalTimer.Make(TimerLink, gameObject);
        // The ease is accepted for the callers' sake; the motion is linear.
        oncomplete = onComplete;
        completepara = completePara;
        inMove = true;
        visible = true;
        moving.StartIntervalLoopInTimer(nameof(OnMoveing), MoveTable(x1, y1, x2, y2), gameObject, nameof(OnMoveComplete), null, time, 0);
    }

    // A tile makes one straight move at a time (a new one takes over its timer), so one table and its
    // boxes, written over for each move, serve all its moves.
    private Hashtable? _movePara;
    private object? _cx, _cy, _nx, _ny;

    private Hashtable MoveTable(float x1, float y1, float x2, float y2)
    {
        if (_movePara == null)
        {
            _cx = x1; _cy = y1; _nx = x2; _ny = y2;
            // Room for the timer's "Percent" too, so the table is not grown on the first step.
            _movePara = new Hashtable(5) { ["c_x"] = _cx, ["c_y"] = _cy, ["n_x"] = _nx, ["n_y"] = _ny };
            return _movePara;
        }
        Unsafe.Unbox<float>(_cx!) = x1;
        Unsafe.Unbox<float>(_cy!) = y1;
        Unsafe.Unbox<float>(_nx!) = x2;
        Unsafe.Unbox<float>(_ny!) = y2;
        // As new: the last move's progress is not carried into this one.
        _movePara.Remove("Percent");
        return _movePara;
    }

    // Every moving tile's every frame: compiled fully optimised at once (see Scene.Frame).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void OnMoveing(Hashtable Para)
    {
        float p = F(Para, "Percent");
        float cx = F(Para, "c_x"), cy = F(Para, "c_y");
        gameObject.WorldPosition = new Vector3((cx + p * (F(Para, "n_x") - cx)) / 100f, (cy + p * (F(Para, "n_y") - cy)) / 100f, 0);
    }

    public void OnMoveComplete(Hashtable Para)
    {
        moving?.ClearInterval();
        gameObject.WorldPosition = new Vector3(F(Para, "n_x") / 100f, F(Para, "n_y") / 100f, 0);
        inMove = false;
        if (oncomplete == null || Game == null) return;
        Hashtable args;
        if (completepara != null) args = completepara;
        else
        {
            // The page reads the name at once and keeps nothing: one table a tile serves all its landings.
            args = _endPara ??= new Hashtable(1);
            args["Name"] = gameObject.Name;
        }
        Handlers.Send(Game.gameObject, oncomplete, args);
    }

    private Hashtable? _endPara;

    // ---- curved flights ----

    /// <summary>The flight time of a curved flight: long flights scale with the distance, short ones are fixed.</summary>
    public static float FlightTime(float distance, float time)
    {
        if (time < 0.8f) return time;
        return Math.Clamp(distance * time * 0.25f, 0.4f, 0.8f);
    }

    public void MoveCandy(int flyType, float b_x, float b_y, float e_x, float e_y, littleboard? board, bool c_alpha, bool c_size, float time)
    {
        // Drawn above the board while it flies.
        if (HasBody)
            foreach (var r in Renderers(bg!)) r.sortingLayerName = "Effect";

        float d = Vector2.Distance(new Vector2(b_x, b_y), new Vector2(e_x, e_y));
        time = FlightTime(d, time);

        float p1 = CoordinateSystem.WorldXToFlashX(b_x * 100f);
        float q1 = CoordinateSystem.WorldYToFlashY(b_y * 100f);
        float p3 = CoordinateSystem.WorldXToFlashX(e_x * 100f);
        float q3 = CoordinateSystem.WorldYToFlashY(e_y * 100f);

        // The middle key lies a little behind the start: the tile draws back, then flies.
        var rnd = Scene.Random;
        float rX = rnd.Range(-1f, 1f);
        float rY = rnd.Range(-1f, 1f);
        (spX, spY) = PieceFlight.InSight(Scene, p1, p3 + (p1 - p3) * (rX + 1.05f), p3, q1, q3 + ((q1 - q3) * 1.05f + rY), q3);

        float duration = time + rnd.Range(0f, time / 3f);
        float a = rnd.Range(0f, 2f);

        // Sized for its entries and the timer's "Percent": grown from empty it was made three times over.
        var para = new Hashtable(8)
        {
            ["endX"] = p3, ["endY"] = q3, ["angle"] = a, ["board"] = board,
            ["c_size"] = c_size, ["c_alpha"] = c_alpha, ["flyType"] = flyType,
        };
        // One timer per flight; a flight still under way is dropped rather than left running beside it.
        if (moving2 != null) moving2.Dispose();
        moving2 = IntervalTimer.Make(TimerLink, gameObject);
        moving2.StartIntervalLoopInTimer(nameof(OnMoveCandying), para, gameObject, nameof(OnMoveCandyComplete), null, duration, 0);
    }

    public void OnMoveCandying(Hashtable Para)
    {
        float p = F(Para, "Percent");
        float a = F(Para, "angle");
        if (spX != null && spY != null)
            gameObject.WorldPosition = new Vector3(
                CoordinateSystem.FlashXToWorldX(spX.getPoint(p)) / 100f,
                CoordinateSystem.FlashYToWorldY(spY.getPoint(p)) / 100f, 0);
        if (B(Para, "c_size"))
        {
            float s = FlightScale(p);
            gameObject.LocalScale = new Vector3(s, s, s);
            if (B(Para, "c_alpha")) alpha = s;
        }
        gameObject.LocalEuler = new Vector3(0, 0, p * (1 - 2 * a) * 90f);
    }

    /// <summary>Scale of a tile shrinking into a hole at flight progress p.</summary>
    public static float FlightScale(float p) => p <= 0.9f ? 1.4f - p / 0.9f : (p - 0.7f) * 1.4f;

    public void OnMoveCandyComplete(Hashtable Para)
    {
        moving2?.ClearInterval();
        int flyType = Para["flyType"] is int ft ? ft : 0;
        if (flyType == StayFly)
        {
            gameObject.LocalScale = Vector3.One;
            gameObject.LocalEuler = Vector3.Zero;
            // back among the other tiles once it has landed
            if (HasBody)
                foreach (var r in Renderers(bg!)) r.sortingLayerName = "Default";
        }
        else gameObject.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        gameObject.WorldPosition = new Vector3(
            CoordinateSystem.FlashXToWorldX(F(Para, "endX")) / 100f,
            CoordinateSystem.FlashYToWorldY(F(Para, "endY")) / 100f, 0);
        if (Para["board"] is littleboard slot) slot.Change();
        if (flyType == GameConfig.delFly) Del();
        else if (flyType == GameConfig.HoleFly) BeforeDispose(GameConfig.HoleBomb);
    }

    /// <summary>The reshuffle flight to world (t_x, t_y).</summary>
    public void SufferTo(float t_x, float t_y)
    {
        var p = gameObject.WorldPosition;
        MoveCandy(StayFly, p.X, p.Y, t_x, t_y, null, false, false, 0.6f);
    }

    // ---- pointer input, forwarded to the page ----

    public override void OnPointerDown()
    {
        MoveCheckBool = false;
        Game?.Press(this);
    }

    public override void OnPointerUp() => Game?.Release();

    public override void OnPointerDrag()
    {
        if (MoveCheckBool) Game?.MouseDrag(id);
    }

    // ---- removal ----

    /// <summary>Called on the tile that causes a removal, with the victim's position name and the cause.</summary>
    public void Delete(string MC, int RType)
    {
        var V = Game?.GetCandyByName(MC);
        if (V == null) return;
        if (V.isRunning()) V.RemoveEnterFrame();
        if (V.Lock != GameConfig.NoneLock || V.Drop != GameConfig.NoneDrop || V.isStar)
        {
            // Obstacles take a hit instead; a drop item stays as it is.
            V.ReadyRemove = false;
            if (V.isRock) V.RemoveRock();
            else if (V.isLock) V.RemoveLock();
            else if (V.isStar) V.RemoveStar();
            return;
        }
        V.LeaveBoard();
        V.moving?.ClearInterval();
        V.onEnterFrameDispose(RType, t_x, t_y);
    }

    /// <summary>Out of the tile table; the name gets "D" and the time so no lookup by cell finds it again.</summary>
    public void LeaveBoard()
    {
        Game?.RemoveTileByName(gameObject.Name);
        gameObject.Name += "D" + Time.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>First removal step of a victim.</summary>
    public void onEnterFrameDispose(int RType, float target_x, float targte_y)
    {
        hadRemove = true;
        SetPointerHits(false);
        if (Game != null && Game.LOCKTILES.Count > 0) checkRoundRock();
        if (Game != null && Game.STARTILES.Count > 0) checkRoundStar();
        if (RType == GameConfig.LightBomb)
        {
            Scene.Routines.Start(gameObject, WaitToDispose(0.2f, RType));
            return;
        }
        if (RType == GameConfig.HoleBomb && HasBody)
        {
            // The hole takes it in: scored now, then it flies into the hole or to its goal slot.
            var p = gameObject.WorldPosition;
            Game?.AddScorePos(sbonus, p.X, p.Y);
            CheckBoard = true;
            var slot = Game?.CheckMissionBoard("C", Type - 1);
            if (slot == null)
                MoveCandy(GameConfig.HoleFly, p.X, p.Y, target_x, targte_y, null, true, true, 0.6f);
            else
            {
                var s = slot.gameObject.WorldPosition;
                MoveCandy(GameConfig.HoleFly, p.X, p.Y, s.X, s.Y, slot, false, false, 0.6f);
            }
            return;
        }
        BeforeDispose(RType);
    }

    public IEnumerator WaitToDispose(float WaitTime, int RType)
    {
        yield return new WaitSeconds(WaitTime);
        if (RType == GameConfig.LightBomb)
        {
            var p = gameObject.WorldPosition;
            Game?.ShowExpAtPos(p.X, p.Y);
        }
        BeforeDispose(RType);
    }

    /// <summary>Explosion, score and floor check, then <see cref="Dispose"/>.</summary>
    public void BeforeDispose(int Rtype)
    {
        moving?.ClearInterval();
        var p = gameObject.WorldPosition;
        if (Rtype < GameConfig.LightBomb) Game?.ShowExpAtPos(p.X, p.Y);
        // A hole victim was scored when the hole took it in.
        if (Rtype != GameConfig.HoleBomb) Game?.AddScorePos(sbonus, p.X, p.Y);
        Game?.CheckMissionFontTile(gameObject.Name);
        Dispose();
    }

    /// <summary>Leaves the page's tables, drops decorations and timers, is offered to the goals, then goes.</summary>
    public override void Dispose()
    {
        ReadyRemove = true;
        hadRemove = true;
        SetPointerHits(false);
        var game = Game;
        if (game != null)
        {
            // Only this tile's own entry: the cell may hold another tile by now.
            string key = gameObject.Name;
            if (game.GetCandyByName(key) == this) game.RemoveTileByName(key);
            if (sbonus != GameConfig.NoneBouns) game.RemoveBonusTileById(id);
            game.RemoveSelcetTileById(id);
            if (isChange) game.RemoveChangeCandy(this);
        }
        if (isStar)
        {
            SetStar(false);
            game?.RemoveStarCandy(this);
        }
        BounsArr = null;

        DestroyObj(ref HDirect_T);
        DestroyObj(ref HDirect_B);
        DestroyObj(ref HDirect_R);
        DestroyObj(ref HDirect_L);
        DestroyObj(ref FireObj);
        DestroyObj(ref LightObject);
        DestroyObj(ref XuanWo);
        DestroyObj(ref lockObj);
        DestroyObj(ref FiveStarObj);
        DestroyObj(ref ChangeFrontObj);
        DisposeTimer(ref moving);
        DisposeTimer(ref moving2);
        DisposeTimer(ref blowing);

        if (!CheckBoard && game != null)
        {
            // The goals count the tile at once; the slot's display changes when the body arrives.
            CheckBoard = true;
            var slot = game.CheckMissionBoard("C", Type - 1);
            if (slot != null)
            {
                if (HasBody && !gameObject.IsDestroyed)
                {
                    var p = gameObject.WorldPosition;
                    var s = slot.gameObject.WorldPosition;
                    MoveCandy(GameConfig.delFly, p.X, p.Y, s.X, s.Y, slot, false, false, 0.8f);
                    return;
                }
                slot.Change();
            }
        }
        Del();
    }

    /// <summary>Destroys the tile.</summary>
    public void Del()
    {
        DisposeTimer(ref moving);
        DisposeTimer(ref moving2);
        Game = null;
        DestroyObj(ref bg);
        DestroyObj(ref Bbg);
        base.Dispose();
    }

    // ---- obstacle hits (the rules live with the obstacles) ----

    public void RemoveLock() => RemoveLockPart();
    public void RemoveRock() => RemoveRockPart();
    public void RemoveStar() => RemoveStarPart();
    public void checkRoundRock() => checkRoundRockPart();
    public void checkRoundStar() => checkRoundStarPart();

    partial void RemoveLockPart();
    partial void RemoveRockPart();
    partial void RemoveStarPart();
    partial void checkRoundRockPart();
    partial void checkRoundStarPart();

    // ---- helpers ----

    /// <summary>A body that has not been destroyed yet.</summary>
    public bool HasBody => bg != null && !bg.IsDestroyed;

    private void SetPointerHits(bool on)
    {
        var col = GetComponent<Collider2D>();
        // A tile on its way off the board (flying to its goal, shrinking away) may still cross a cell of the
        // settled board: it must not take the press meant for the tile there.
        if (col != null) col.Enabled = on && !hadRemove;
    }

    /// <summary>A copy of a template as a child, on the tile, at the tile's opacity.</summary>
    private SceneObject? MakeDecoration(Template? template, bool keepZ = false)
    {
        if (template == null) return null;
        var o = template.Instantiate(gameObject);
        var p = gameObject.WorldPosition;
        o.WorldPosition = keepZ ? p : new Vector3(p.X, p.Y, 0);
        if (_alpha != 1) ApplyAlpha(o, _alpha);
        return o;
    }

    private static void DestroyObj(ref SceneObject? o)
    {
        if (o != null && !o.IsDestroyed) o.Destroy();
        o = null;
    }

    private static void DisposeTimer(ref IntervalTimer? t)
    {
        if (t != null)
        {
            t.ClearInterval();
            t.Dispose();
        }
        t = null;
    }

    /// <summary>The renderers of <paramref name="o"/> and its subtree, parent before child. The list is
    /// shared and made anew by the next call on this thread: read it in a plain loop that changes no tree.</summary>
    internal static List<Renderer> Renderers(SceneObject o)
    {
        var into = _renderers ??= new List<Renderer>();
        into.Clear();
        CollectRenderers(o, into);
        return into;
    }

    private static void CollectRenderers(SceneObject at, List<Renderer> into)
    {
        foreach (var c in at.Components)
            if (c is Renderer r) into.Add(r);
        foreach (var ch in at.Children) CollectRenderers(ch, into);
    }

    [ThreadStatic] private static List<Renderer>? _renderers;

    internal static float F(Hashtable? t, string key) =>
        t != null && t[key] is { } v ? Convert.ToSingle(v, CultureInfo.InvariantCulture) : 0f;

    internal static bool B(Hashtable? t, string key) => t != null && t[key] is true;
}
