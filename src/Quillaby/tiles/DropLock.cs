using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>
/// The short-lived piece released where an obstacle breaks or a drop item leaves the board: it flies to
/// the goal slot that wants it, falls away and fades, or makes way for a burst. It disposes itself.
/// </summary>
public class DropLock : Sprite
{
    public Template? TimerLink;
    /// <summary>[0] a one-level rock, [1] the outer level of a two-level lock or rock.</summary>
    public Template[]? Lock_link;
    /// <summary>[0] <c>Drop1</c>, [1] <c>Drop2</c>.</summary>
    public Template[]? Drop_link;
    /// <summary>[0] the star.</summary>
    public Template[]? Stars_link;
    /// <summary>The falling-away piece.</summary>
    public SceneObject? DropObj;
    /// <summary>Scale of the flying piece on arrival.</summary>
    public float Scale = 0.8f;
    public float yJian = -0.003f;
    public float ya;
    public int frame;
    public float y;
    public float a = 1;
    public float aJian = -0.09f;
    public SceneObject? FlyLock;
    public IntervalTimer? moving2;
    public Spline? spX, spY;
    public MainPage? Game;

    /// <summary>Steps of the fall-away.</summary>
    public const int FallSteps = 10;

    /// <summary>Chooses what the piece does for its kind and the goals of the level.</summary>
    public void init(int Type, float px, float py)
    {
        var game = Game;
        if (game == null)
        {
            Dispose();
            return;
        }
        switch (Type)
        {
            case GameConfig.OneRock:
            {
                var slot = game.CheckMissionBoard("L", 0);
                if (slot != null) FlyLockToboard(slot, "L", 0, px, py);
                else
                {
                    game.ShowExplisionRock(px, py, 0);
                    Dispose();
                }
                break;
            }
            case GameConfig.TwoRock:
            case GameConfig.TwoLock:
            {
                var slot = game.CheckMissionBoard("L", 1);
                if (slot != null)
                {
                    Scale = 1.4f;
                    FlyLockToboard(slot, "L", 1, px, py);
                }
                else FallAway(px, py);
                break;
            }
            case GameConfig.OneLock:
                // A lock's last level counts toward no target.
                game.ShowExplisionLock(px, py, 0);
                Dispose();
                break;
            case GameConfig.Drop1:
            case GameConfig.Drop2:
            {
                var slot = game.CheckMissionBoard("D", Type - GameConfig.Drop1);
                if (slot != null) FlyLockToboard(slot, "D", Type - GameConfig.Drop1, px, py);
                else Dispose();
                break;
            }
            case GameConfig.OneStar:
            {
                var slot = game.CheckMissionBoard("S", 0);
                if (slot != null) FlyLockToboard(slot, "S", 0, px, py);
                else
                {
                    game.ShowExplisionStar(px, py, 0);
                    Dispose();
                }
                break;
            }
            default:
                // Nothing releases such a piece; it would only linger on the page unseen.
                Session.Anomaly("drop-lock.no-such-piece-" + Type.ToString(CultureInfo.InvariantCulture));
                Dispose();
                break;
        }
    }

    /// <summary>The outer level of a two-level lock or rock drops away, faster and faster, fading out.</summary>
    private void FallAway(float px, float py)
    {
        ya = Scene.FxRandom.Range(-0.003f, -0.001f) - 0.02f;
        DalayTime = 0.05f;
        DropObj = Make(Pick(Lock_link, 1), px, py);
        y = py;
        onEnterFrame(nameof(updateFrame), null);
    }

    /// <summary>One step of the fall-away.</summary>
    public void updateFrame()
    {
        yJian += ya;
        y += yJian;
        if (DropObj is { IsDestroyed: false })
            DropObj.WorldPosition = new Vector3(DropObj.WorldPosition.X, y, 0);
        a += aJian;
        alpha = a;
        frame++;
        if (frame < FallSteps) return;
        RemoveEnterFrame();
        Dispose();
    }

    /// <summary>Flight of a piece of kind Type ("L", "D" or "S") and picture LinkType to the slot.</summary>
    public void FlyLockToboard(littleboard tmpBoard, string Type, int LinkType, float px, float py)
    {
        if (FlyLock is { IsDestroyed: false }) FlyLock.Destroy();
        var links = Type switch
        {
            "L" => Lock_link,
            "D" => Drop_link,
            "S" => Stars_link,
            _ => null,
        };
        FlyLock = Make(Pick(links, LinkType), px, py);
        if (FlyLock != null)
            foreach (var r in Candy.Renderers(FlyLock)) r.sortingLayerName = "Effect";
        var s = tmpBoard.gameObject.WorldPosition;
        MoveFont(px, py, s.X, s.Y, tmpBoard, false, true, 0.8f);
    }

    /// <summary>Flight time: the distance decides, between 0.4 and 0.8 s.</summary>
    public static float FlightTime(float distance, float time) => PieceFlight.Time(distance, time);

    public void MoveFont(float b_x, float b_y, float e_x, float e_y, littleboard? board, bool c_alpha, bool c_size, float time)
    {
        var para = PieceFlight.Plan(Scene, b_x, b_y, e_x, e_y, board, c_alpha, c_size, time, 0.5f, out var sx, out var sy, out float duration);
        spX = sx;
        spY = sy;
        if (moving2 == null || moving2.IsDestroyed) moving2 = IntervalTimer.Make(TimerLink, gameObject);
        moving2.ClearInterval();
        moving2.StartIntervalLoopInTimer(nameof(OnMoveFonting), para, gameObject, nameof(OnMoveFontComplete), null, duration, 0);
    }

    public void OnMoveFonting(Hashtable Para)
    {
        if (FlyLock == null || FlyLock.IsDestroyed) return;
        PieceFlight.Step(FlyLock, Para, spX, spY, Scale);
    }

    public void OnMoveFontComplete(Hashtable Para)
    {
        moving2?.ClearInterval();
        if (FlyLock is { IsDestroyed: false }) PieceFlight.Land(FlyLock, Para, Scale);
        if (Para["board"] is littleboard slot) slot.Change();
        if (FlyLock is { IsDestroyed: false }) FlyLock.Destroy();
        FlyLock = null;
        Dispose();
    }

    public override void Dispose()
    {
        Game = null;
        if (moving2 != null)
        {
            moving2.Dispose();
            moving2 = null;
        }
        if (DropObj is { IsDestroyed: false }) DropObj.Destroy();
        DropObj = null;
        spX = null;
        spY = null;
        base.Dispose();
    }

    private static Template? Pick(Template[]? links, int k) => links != null && k >= 0 && k < links.Length ? links[k] : null;

    /// <summary>A copy of a picture as a child of the piece at world (x, y, 0), at the piece's opacity.</summary>
    private SceneObject? Make(Template? template, float x, float y)
    {
        if (template == null) return null;
        var o = template.Instantiate(gameObject);
        o.WorldPosition = new Vector3(x, y, 0);
        if (_alpha != 1) ApplyAlpha(o, _alpha);
        return o;
    }
}
