/*
 * Checks GameRandom as a seeded, repeatable source of int and float ranges. Some tests compare
 * whole sequences, between equal seeds, neighbouring seeds and after Reseed; others draw thousands
 * of values and look at their limits and spread. Seeds are fixed, so a run gives the same outcome
 * each time.
 */
using Quillaby.Engine;

namespace Quillaby.Engine.Tests;

public class GameRandomTests
{
    private static List<double> Draw(int seed, int n)
    {
        var r = new GameRandom(seed);
        var list = new List<double>();
        // Alternates int and float draws on one generator, so a sequence matches only if both
        // kinds repeat when mixed.
        for (int k = 0; k < n; k++) list.Add(k % 2 == 0 ? r.Range(0, 1000) : r.Range(-1f, 1f));
        return list;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-12345)]
    public void TheSameSeedGivesTheSameSequence(int seed)
    {
        Assert.Equal(Draw(seed, 200), Draw(seed, 200));
        Assert.NotEqual(Draw(seed, 200), Draw(seed + 1, 200));
    }

    /// <summary>
    /// int.MaxValue - 1 is the largest seed that can be used, as the test also needs seed + 1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(41)]
    [InlineData(-2)]
    [InlineData(int.MaxValue - 1)]
    public void NeighbouringSeedsAreNotTheSameSequenceShifted(int seed)
    {
        static List<int> Ints(int s, int n)
        {
            var r = new GameRandom(s);
            // With about a billion possible values, chance matches are rare, so several at one
            // shift mean a shared sequence.
            return Enumerable.Range(0, n).Select(_ => r.Range(0, 1 << 30)).ToList();
        }
        var a = Ints(seed, 300);
        var b = Ints(seed + 1, 40);
        // no stretch of the next seed's draws turns up anywhere in this seed's first draws
        for (int shift = -40; shift <= 260; shift++)
        {
            int same = 0;
            for (int k = 0; k < b.Count; k++)
                if (k + shift >= 0 && k + shift < a.Count && a[k + shift] == b[k]) same++;
            Assert.True(same < 3, $"seed {seed + 1} repeats seed {seed} shifted by {shift} ({same} of {b.Count} draws)");
        }
    }

    [Fact]
    public void ReseedingStartsTheSequenceAgain()
    {
        var r = new GameRandom(9);
        var first = Enumerable.Range(0, 20).Select(_ => r.Range(0, 100)).ToList();
        r.Reseed(9);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => r.Range(0, 100)));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(5, 6)]
    [InlineData(0, 7)]
    public void AnIntegerRangeIncludesItsMinimumAndExcludesItsMaximum(int min, int max)
    {
        var r = new GameRandom(3);
        // The widest range has 7 values, so 2000 draws leave practically no chance of missing one.
        // Comparing sets catches both a missing value and one outside: -3 to 3 must give exactly
        // -3 to 2.
        var seen = Enumerable.Range(0, 2000).Select(_ => r.Range(min, max)).ToHashSet();
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    /// <summary>
    /// An empty or reversed range must not throw: (4, 2) gives 4.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(4, 2)]
    public void AnEmptyIntegerRangeGivesItsMinimum(int min, int max) =>
        Assert.Equal(min, new GameRandom(1).Range(min, max));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.4f, 0.4f)]
    [InlineData(2.5f, 2.5f)]
    public void AFloatRangeStaysWithinBothEnds(float min, float max)
    {
        var r = new GameRandom(5);
        var values = Enumerable.Range(0, 5000).Select(_ => r.Range(min, max)).ToList();
        Assert.All(values, v => Assert.InRange(v, min, max));
        if (max > min)
        {
            // spread over the whole range, not bunched at one end
            Assert.Contains(values, v => v < min + (max - min) * 0.05f);
            Assert.Contains(values, v => v > max - (max - min) * 0.05f);
        }
    }
}
