using System.Collections;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>
/// The floor under one open cell: the checker shade, the floor layers still to clear, a wall on
/// one side and a hole entrance or exit. These belong to the cell, not to the tile standing on it.
/// </summary>
public class fontileScript : Sprite
{
    /// <summary>Base picture; animator parameter "font" picks the shade (1 or 2).</summary>
    public Template? font_link;
    /// <summary>Layer picture; animator parameter "font" picks the layer frame (3 or 4).</summary>
    public Template? front_link;
    public Template? LockTB_link;
    public Template? LockLR_link;
    public Template? HoleIn_link;
    public SceneObject? LockDrectObj;
    public Template? TimerLink;
    public Spline? spX, spY;
    public MainPage? Game;
    public int _Frame = -1;
    public int MaxFrame = 4;
    public SceneObject? frontObject;
    public SceneObject? fontObject;
    public SceneObject? Flyfront;
    /// <summary>End scale of the flying layer.</summary>
    public float Scale = 0.8f;
    public IntervalTimer? moving2;
    public SceneObject? HoleObject;
    public int _HoleType = GameConfig.NoneHole;
    public int HoleId;
    public int HoleT_I = -1;
    public int HoleT_J = -1;
    public int _DirectLock = GameConfig.None;

    public void setBg(int tframe)
    {
        if (fontObject == null && font_link != null) fontObject = MakeChild(font_link, 0, 0);
        fontObject?.GetComponent<Animator>()?.SetInteger("font", tframe);
    }

    /// <summary>Layer frame: 4 two layers left, 3 one left, 2 or less none.</summary>
    public int Frame
    {
        get => _Frame;
        set
        {
            if (value == _Frame) return;
            _Frame = value;
            if (value > 2)
            {
                if (frontObject == null && front_link != null) frontObject = MakeChild(front_link, 0, 0);
                frontObject?.GetComponent<Animator>()?.SetInteger("font", value);
            }
            else if (frontObject != null)
            {
                frontObject.Destroy();
                frontObject = null;
            }
        }
    }

    public void gotoAndStop(int frame)
    {
        if (moving2 != null)
        {
            // A layer still flying is settled at once: its slot shows the count it brought, and its
            // copy does not hang in mid-air when the next clearing has no slot to fly to.
            var pending = moving2.isRunning() ? moving2.completePara : null;
            moving2.Dispose();
            moving2 = null;
            if (pending?["board"] is littleboard slot) slot.Change();
            if (Flyfront != null)
            {
                Flyfront.Destroy();
                Flyfront = null;
            }
        }
        int f = Math.Min(frame, MaxFrame);
        if (f != Frame) Frame = f;
    }

    /// <summary>The goal id of this floor's layers (target "F").</summary>
    public int getId() => Frame - 2;

    public int HoleType
    {
        get => _HoleType;
        set
        {
            _HoleType = value;
            if (HoleObject != null)
            {
                HoleObject.Destroy();
                HoleObject = null;
            }
            if (HoleIn_link == null) return;
            if (value == GameConfig.HoleIn) HoleObject = MakeChild(HoleIn_link, 0, -0.2f);
            else if (value == GameConfig.HoleOut) HoleObject = MakeChild(HoleIn_link, 0, 0.2f);
        }
    }

    public int DirectLock
    {
        get => _DirectLock;
        set
        {
            _DirectLock = value;
            if (LockDrectObj != null)
            {
                LockDrectObj.Destroy();
                LockDrectObj = null;
            }
            LockDrectObj = value switch
            {
                GameConfig.DirectLeft => MakeChild(LockLR_link, -0.26f, 0),
                GameConfig.DirectTop => MakeChild(LockTB_link, 0, 0.21f),
                GameConfig.DirectRight => MakeChild(LockLR_link, 0.27f, 0),
                GameConfig.DirectButton => MakeChild(LockTB_link, 0, -0.3f),
                _ => null,
            };
        }
    }

    /// <summary>Sends a copy of the layer just cleared to the goal slot.</summary>
    public void FlyFontToboard(littleboard tmpBoard)
    {
        if (Flyfront != null)
        {
            Flyfront.Destroy();
            Flyfront = null;
        }
        Session.Sound?.PlaySound(GameConfig.FontCrushClip, 1, 0.3f);
        Flyfront = MakeChild(front_link, 0, 1.0f);
        if (Flyfront == null) return;
        Flyfront.GetComponent<Animator>()?.SetInteger("font", Frame + 1);
        foreach (var r in Candy.Renderers(Flyfront)) r.sortingLayerName = "Effect";
        var p = gameObject.WorldPosition;
        var s = tmpBoard.gameObject.WorldPosition;
        MoveFont(p.X, p.Y, s.X, s.Y, tmpBoard, false, true, 0.8f);
    }

    /// <summary>The layer's flight time: the distance decides, between 0.4 and 0.8 s.</summary>
    public static float FlightTime(float distance, float time) => PieceFlight.Time(distance, time);

    public void MoveFont(float b_x, float b_y, float e_x, float e_y, littleboard? board, bool c_alpha, bool c_size, float time)
    {
        var para = PieceFlight.Plan(Scene, b_x, b_y, e_x, e_y, board, c_alpha, c_size, time, 1f, out var sx, out var sy, out float duration);
        spX = sx;
        spY = sy;
        if (moving2 == null || moving2.IsDestroyed) moving2 = IntervalTimer.Make(TimerLink, gameObject);
        moving2.ClearInterval();
        moving2.StartIntervalLoopInTimer(nameof(OnMoveFonting), para, gameObject, nameof(OnMoveFontComplete), null, duration, 0);
    }

    public void OnMoveFonting(Hashtable Para)
    {
        if (Flyfront == null) return;
        PieceFlight.Step(Flyfront, Para, spX, spY, Scale);
    }

    public void OnMoveFontComplete(Hashtable Para)
    {
        moving2?.ClearInterval();
        if (Flyfront != null) PieceFlight.Land(Flyfront, Para, 0.8f);
        if (Para["board"] is littleboard slot) slot.Change();
        if (Flyfront != null)
        {
            Flyfront.Destroy();
            Flyfront = null;
        }
    }

    public override void Dispose()
    {
        if (moving2 != null)
        {
            moving2.Dispose();
            moving2 = null;
        }
        Game = null;
        spX = null;
        spY = null;
        fontObject = frontObject = Flyfront = HoleObject = LockDrectObj = null;
        base.Dispose();
    }

    /// <summary>A copy of a template as a child, at an offset in world units from the floor tile.</summary>
    private SceneObject? MakeChild(Template? template, float dx, float dy)
    {
        if (template == null) return null;
        var o = template.Instantiate(gameObject);
        var p = gameObject.WorldPosition;
        o.WorldPosition = new Vector3(p.X + dx, p.Y + dy, 0);
        if (_alpha != 1) ApplyAlpha(o, _alpha);
        return o;
    }
}
