using System.Collections;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>The curved flight of a released piece (an obstacle's, a floor layer's) to its goal slot, shared by
/// the pieces that make one: the curve, each step along it and the landing.</summary>
internal static class PieceFlight
{
    /// <summary>Flight time: the distance decides, between 0.4 and 0.8 s.</summary>
    public static float Time(float distance, float time) => Math.Clamp(distance * time * 0.25f, 0.4f, 0.8f);

    /// <summary>The curve from (b_x, b_y) to a little above the slot at (e_x, e_y), in world units; its middle
    /// key drawn back from the start by up to <paramref name="spread"/>. Returns the timer's parameters.</summary>
    public static Hashtable Plan(Scene scene, float b_x, float b_y, float e_x, float e_y, littleboard? board, bool c_alpha, bool c_size,
        float time, float spread, out Spline spX, out Spline spY, out float duration)
    {
        time = Time(Vector2.Distance(new Vector2(b_x, b_y), new Vector2(e_x, e_y)), time);
        float p1 = CoordinateSystem.WorldXToFlashX(b_x * 100f);
        float q1 = CoordinateSystem.WorldYToFlashY(b_y * 100f);
        float p3 = CoordinateSystem.WorldXToFlashX(e_x * 100f);
        // A little above the slot's centre.
        float q3 = CoordinateSystem.WorldYToFlashY(e_y * 100f) - 10f;

        var rnd = scene.Random;
        float rX = rnd.Range(-spread, spread);
        float rY = rnd.Range(-spread, spread);
        (spX, spY) = InSight(scene, p1, p3 + (p1 - p3) * (rX + 1.05f), p3, q1, q3 + (rY + (q1 - q3) * 1.05f), q3);

        duration = time + rnd.Range(0f, time / 3f);
        float angle = rnd.Range(0f, 2f);
        // Sized for its entries and the timer's "Percent", so it is made once, not grown.
        return new Hashtable(7)
        {
            ["endX"] = p3, ["endY"] = q3, ["angle"] = angle, ["board"] = board,
            ["c_size"] = c_size, ["c_alpha"] = c_alpha,
        };
    }

    /// <summary>Room kept between a flying piece's centre and the edge of the picture, in design pixels:
    /// a tile at the start of its flight (scaled up to 1.4) stays whole in sight.</summary>
    public const float SightMargin = 36f;

    /// <summary>The curves of a flight through (p1, q1), the middle key (pm, qm) and (p3, q3), in design pixels
    /// from the top-left, with the middle key drawn in toward the straight line as far as needed to keep the
    /// whole curve (its overshoot past the middle key too) inside the part of the world the camera shows.
    /// A piece drawn back from the leftmost column no longer flies out past the window's edge.</summary>
    public static (Spline X, Spline Y) InSight(Scene scene, float p1, float pm, float p3, float q1, float qm, float q3)
    {
        var cam = scene.Camera;
        var at = cam.gameObject.WorldPosition;
        float halfW = cam.orthographicSize * cam.aspect, halfH = cam.orthographicSize;
        float x0 = CoordinateSystem.WorldXToFlashX((at.X - halfW) * 100f) + SightMargin;
        float x1 = CoordinateSystem.WorldXToFlashX((at.X + halfW) * 100f) - SightMargin;
        // flash y grows downwards
        float y0 = CoordinateSystem.WorldYToFlashY((at.Y + halfH) * 100f) + SightMargin;
        float y1 = CoordinateSystem.WorldYToFlashY((at.Y - halfH) * 100f) - SightMargin;
        return (new Spline(p1, Spline.MiddleWithin(p1, pm, p3, x0, x1), p3), new Spline(q1, Spline.MiddleWithin(q1, qm, q3, y0, y1), q3));
    }

    /// <summary>One step: along the curve at "Percent", shrinking toward <paramref name="endScale"/>, turning.</summary>
    public static void Step(SceneObject o, Hashtable para, Spline? spX, Spline? spY, float endScale)
    {
        float p = Candy.F(para, "Percent");
        float angle = Candy.F(para, "angle");
        if (spX != null && spY != null)
            o.WorldPosition = new Vector3(
                CoordinateSystem.FlashXToWorldX(spX.getPoint(p)) / 100f,
                CoordinateSystem.FlashYToWorldY(spY.getPoint(p)) / 100f, 0);
        float s = 1 - p * (1 - endScale);
        o.LocalScale = new Vector3(s, s, s);
        o.LocalEuler = new Vector3(0, 0, p * (1 - 2 * angle) * 90f);
    }

    /// <summary>On the slot at the flight's end, at <paramref name="scale"/>.</summary>
    public static void Land(SceneObject o, Hashtable para, float scale)
    {
        o.WorldPosition = new Vector3(
            CoordinateSystem.FlashXToWorldX(Candy.F(para, "endX")) / 100f,
            CoordinateSystem.FlashYToWorldY(Candy.F(para, "endY")) / 100f, 0);
        o.LocalScale = new Vector3(scale, scale, scale);
    }
}
