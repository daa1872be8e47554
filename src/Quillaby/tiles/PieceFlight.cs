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
        spX = new Spline(p1, p3 + (p1 - p3) * (rX + 1.05f), p3);
        spY = new Spline(q1, q3 + (rY + (q1 - q3) * 1.05f), q3);

        duration = time + rnd.Range(0f, time / 3f);
        float angle = rnd.Range(0f, 2f);
        return new Hashtable
        {
            ["endX"] = p3, ["endY"] = q3, ["angle"] = angle, ["board"] = board,
            ["c_size"] = c_size, ["c_alpha"] = c_alpha,
        };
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
