namespace Quillaby;

/// <summary>One-dimensional cubic Hermite spline with Catmull-Rom tangents over evenly spaced keys.</summary>
public class Spline
{
    public List<float[]> keys = new();

    public Spline() { }

    public Spline(float p1, float p2, float p3) => InitSpline(p1, p2, p3);

    public void InitSpline(float p1, float p2, float p3)
    {
        keys = new List<float[]>();
        addKey(p1);
        addKey(p2);
        addKey(p3);
        Calculate(false);
    }

    /// <summary>The middle key of a three-key curve from <paramref name="p1"/> to <paramref name="p3"/>: the one
    /// given, or, where the curve through it would leave [lo, hi], that key pulled toward the ends' midpoint
    /// until it stays inside (the ends themselves may lie outside; the room then widens to hold them).</summary>
    public static float MiddleWithin(float p1, float middle, float p3, float lo, float hi)
    {
        lo = MathF.Min(lo, MathF.Min(p1, p3));
        hi = MathF.Max(hi, MathF.Max(p1, p3));
        float line = (p1 + p3) * 0.5f;
        for (int k = 0; k < 40 && !Within(p1, middle, p3, lo, hi); k++) middle = line + (middle - line) * 0.85f;
        return middle;
    }

    /// <summary>Whether the curve through three keys stays in [lo, hi], sampled finely along both sectors.</summary>
    private static bool Within(float p1, float p2, float p3, float lo, float hi)
    {
        // the tangents Calculate gives three keys
        float r1 = p2 - p1, r2 = (p3 - p1) * 0.5f, r3 = p3 - p2;
        for (int k = 0; k <= 32; k++)
        {
            float t = k / 32f;
            float a = SplineInterpolation(p1, p2, r1, r2, t), b = SplineInterpolation(p2, p3, r2, r3, t);
            if (a < lo || a > hi || b < lo || b > hi) return false;
        }
        return true;
    }

    public void addKey(float key) => keys.Add(new[] { key, key });

    public void Calculate(bool cycled)
    {
        int n = keys.Count;
        if (n <= 1) return;
        if (cycled)
        {
            keys.Add(keys[0]);
            n = keys.Count;
            keys[0][1] = (keys[1][0] - keys[n - 2][0]) / 2f;
            keys[n - 1][1] = keys[0][1];
        }
        else
        {
            keys[0][1] = keys[1][0] - keys[0][0];
            keys[n - 1][1] = keys[n - 1][0] - keys[n - 2][0];
        }
        for (int k = 1; k < n - 1; k++)
        {
            float prev = keys[k][0] - keys[k - 1][0];
            float next = keys[k + 1][0] - keys[k][0];
            keys[k][1] = prev + (next - prev) * 0.5f;
        }
    }

    public float getSectors() => keys.Count - 1;

    public float getPoint(float t)
    {
        float s = getSectors();
        if (s <= 0) return keys.Count > 0 ? keys[0][0] : 0;
        int i = (int)MathF.Floor(t / (1f / s));
        if (i >= s) return keys[^1][0];
        return getFrame(i, (t - i / s) * s);
    }

    public float getGlobalGradient(float t)
    {
        float s = getSectors();
        if (s <= 0) return keys.Count > 0 ? keys[0][1] : 0;
        int i = (int)MathF.Floor(t / (1f / s));
        if (i >= s) return keys[^1][1];
        return getGradient(i, (t - i / s) * s);
    }

    public float getFrame(int i, float t) => SplineInterpolation(keys[i][0], keys[i + 1][0], keys[i][1], keys[i + 1][1], t);

    public float getGradient(int i, float t) => GetGradient(keys[i][0], keys[i + 1][0], keys[i][1], keys[i + 1][1], t);

    public static float SplineInterpolation(float x1, float x2, float r1, float r2, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * x1 + (t3 - 2 * t2 + t) * r1 + (-2 * t3 + 3 * t2) * x2 + (t3 - t2) * r2;
    }

    public static float GetGradient(float x1, float x2, float r1, float r2, float t)
    {
        float t2 = t * t;
        return (6 * t2 - 6 * t) * x1 + (3 * t2 - 4 * t + 1) * r1 + (6 * t - 6 * t2) * x2 + (3 * t2 - 2 * t) * r2;
    }

    public float Get2Keys(int i, int j) => keys[i][j];

    public void Set2Keys(int i, int j, float value) => keys[i][j] = value;
}
