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
