/*
 * Checks the waits between the steps of a cascade. StepClock is added to the page's own object and
 * carries methods named like the page's steps, so calls made to that object by name reach it too
 * and are noted with the scene time. The test then compares the gaps between those times.
 */
using System.Collections;
using Quillaby.Engine;
using Quillaby.Testing;

namespace Quillaby.Tests.Board;

/// <summary>Notes when the page's cascade steps are called.</summary>
internal sealed class StepClock : Component
{
    public readonly List<(string step, double time)> Calls = new();
    private void Note(string step) => Calls.Add((step, Scene.Now));
    public void RemoveTiles(Hashtable para) => Note("RemoveTiles");
    public void FallDown() => Note("FallDown");
    public void FallDownReal() => Note("FallDownReal");
    public void PlayDropClip() => Note("PlayDropClip");

    /// <summary>
    /// Later rounds of a cascade may repeat a step, so the first call counts; a step that never
    /// came throws.
    /// </summary>
    public double At(string step) => Calls.First(c => c.step == step).time;
}

/// <summary>The cascade's waits land on the frame their time names, whatever frame phase armed them.</summary>
public class CascadeTimingTests
{
    [Fact]
    public void A_swap_that_makes_a_run_pauses_01_s_shows_the_run_03_s_and_sounds_the_drop_025_s_into_the_fall()
    {
        string[] cells = Enumerable.Repeat("a a a a a", 5).ToArray();
        string[] types = { "11213", "34512", "51234", "23451", "45123" };
        using var h = GameHarness.Board(cells, types);
        var clock = h.Page.gameObject.AddComponent<StepClock>();

        // Swapping (0, 2) and (0, 3) turns 1 1 2 1 3 into 1 1 1 2 3.
        h.Swipe(0, 2, 0, 1);
        h.RunUntilIdle();

        double swapped = clock.At("RemoveTiles"), fall = clock.At("FallDown"), real = clock.At("FallDownReal");
        Assert.Equal(h.Page.FallPauseTime, fall - swapped, 4);
        Assert.Equal(MainPage.PlainRunTime, real - fall, 4);
        Assert.Equal(0.25, clock.At("PlayDropClip") - real, 4);
    }
}
