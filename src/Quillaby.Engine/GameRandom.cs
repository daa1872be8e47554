namespace Quillaby.Engine;

/// <summary>Seeded uniform random numbers, the same sequence for the same seed on every machine.</summary>
public sealed class GameRandom
{
    private ulong _s;

    public GameRandom(int seed) => Reseed(seed);

    // The seed is scrambled into the start state: a state that grew with the seed by the step of Next
    // made seed s + 1 replay seed s one draw later, so neighbouring seeds opened nearly the same board.
    public void Reseed(int seed) => _s = Mix((ulong)(uint)seed ^ 0x2545F4914F6CDD1DUL);

    /// <summary>The whole state: a copy of a game carries it, so the copy draws what the original would.</summary>
    public ulong State
    {
        get => _s;
        set => _s = value;
    }

    // splitmix64: small, fast, and identical everywhere
    private ulong Next() => Mix(_s += 0x9E3779B97F4A7C15UL);

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(Next() % (ulong)(max - min));
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max)
    {
        double u = (Next() >> 11) * (1.0 / ((1UL << 53) - 1));
        return (float)(min + (max - min) * u);
    }
}
