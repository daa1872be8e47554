/*
 * Holds the value a number tween is heading for and passes it to the display through setNumber.
 * GameScoreScript creates the tween, calls init once to bind itself, then sends each later value
 * through Change, which subclasses override. The static readers turn loosely typed table entries
 * into numbers, also for callers outside the tweens.
 */
using System.Collections;
using System.Globalization;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>A number tween: how a number display moves from the value it shows to a new one.
/// The display tells the kinds apart by <see cref="Name"/>.</summary>
public class NumEffect : Sprite
{
    public GameScoreScript? Target;
    public int score;
    public string Name = "NumEffect";

    public virtual void init(GameScoreScript Target, int score, Hashtable? Value)
    {
        this.Target = Target;
        this.score = score;
    }

    public void ShowScore()
    {
        // A missing or destroyed display is skipped, while score keeps its value.
        if (Target != null && !Target.IsDestroyed) Target.setNumber(score);
    }

    /// <summary>
    /// Clears only the stored value; the digits stay as they are until ShowScore runs.
    /// </summary>
    public virtual void reInit() => score = 0;

    public virtual void reInit(int initScore) { }

    public virtual void Change(Hashtable? Value) { }

    // Parameter tables come from many callers; read their numbers leniently.

    internal static bool Has(Hashtable? table, string key) => table != null && table.ContainsKey(key) && table[key] != null;

    /// <summary>
    /// Fractions are cut toward zero, so 2.9f gives 2, but the text "2.9" is no integer and gives
    /// fallback.
    /// </summary>
    internal static int IntOf(Hashtable? table, string key, int fallback = 0)
    {
        if (!Has(table, key)) return fallback;
        return table![key] switch
        {
            int i => i,
            long l => (int)Math.Clamp(l, int.MinValue, int.MaxValue),
            short s => s,
            float f when float.IsFinite(f) => (int)f,
            double d when double.IsFinite(d) => (int)d,
            string text when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) => v,
            _ => fallback,
        };
    }

    /// <summary>
    /// NaN and infinity match no case and give fallback.
    /// </summary>
    internal static float FloatOf(Hashtable? table, string key, float fallback = 0)
    {
        if (!Has(table, key)) return fallback;
        return table![key] switch
        {
            float f when float.IsFinite(f) => f,
            double d when double.IsFinite(d) => (float)d,
            int i => i,
            long l => l,
            string text when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) => v,
            _ => fallback,
        };
    }
}
