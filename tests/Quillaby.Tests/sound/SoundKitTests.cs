/*
 * Checks the clips that SoundKit.Attach puts on the two players, and the repeat guard that decides
 * whether a requested sound is played. Each test builds its own SoundRig, so clock, guard table
 * and play count start afresh. The clip tests read samples directly without stepping a frame,
 * while the player tests advance the host frame by frame and watch the play count, the guard table
 * or the music state. Pitch is measured with a small FFT over the start of a clip.
 */
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Tests.Sound;

/// <summary>Scene control with both players and the kit attached, on a fresh headless host.</summary>
public sealed class SoundRig : IDisposable
{
    public readonly HeadlessHost Host = QuillabyApp.Headless();
    public readonly GameControl Control;

    public SoundRig()
    {
        // Scene control itself stays off the scene: only its two players run here.
        var root = new SceneObject("GameControl");
        Control = new GameControl
        {
            Music = new SceneObject("Music", root).AddComponent<MusicManage>(),
            Sound = new SceneObject("Sound", root).AddComponent<SoundManage>(),
        };
        // Runs once both players are set, so the control passed in already holds them; the tests
        // then read the clips and the track from those players.
        SoundKit.Attach(Control);
    }

    public SoundManage Sound => Control.Sound!;
    public float Time => Host.Scene.Time;
    /// <summary>
    /// A running total for the scene: take the difference around a request to learn whether it was
    /// played.
    /// </summary>
    public int Heard => Host.Scene.Audio.Played;

    /// <summary>
    /// Takes a scene time, not a duration, and steps whole frames until it is reached. The small
    /// tolerance keeps rounding from costing an extra frame; a time already reached runs none.
    /// </summary>
    public void RunUntil(float time)
    {
        while (Time < time - 1e-4f) Host.Frame();
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}

public class SoundKitTests
{
    private static float Peak(float[] s) => s.Max(MathF.Abs);

    [Fact]
    public void Every_number_gets_a_clip_that_stays_within_range_and_starts_and_ends_at_silence()
    {
        using var rig = new SoundRig();
        var clips = rig.Sound.Clips;
        var all = Enumerable.Range(1, 33).Select(n => (name: $"sound {n}", clip: clips[n]))
            .Append(("music", rig.Control.Music!.Track));
        foreach (var (name, clip) in all)
        {
            Assert.True(clip != null, name + " has no clip");
            var s = clip.Samples;
            Assert.True(s.Length > 0, name + " is empty");
            Assert.All(s, v => Assert.True(float.IsFinite(v) && v >= -1 && v <= 1, $"{name}: sample {v}"));
            // The lower bound catches a clip that is valid but practically silent, which the range
            // check on its samples would let through.
            Assert.InRange(Peak(s), 0.05f, 0.6f);
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} ends at {s[0]}, {s[^1]}");
        }
    }

    [Theory]
    [InlineData(3, 7)]   // cascade steps
    [InlineData(23, 25)] // stars
    public void Each_clip_of_a_series_sounds_higher_than_the_one_before(int first, int last)
    {
        using var rig = new SoundRig();
        var pitches = Enumerable.Range(first, last - first + 1).Select(n => DominantFrequency(rig.Sound.Clips[n]!)).ToList();
        // Each step must rise by more than 5 %: after 440 Hz the next clip has to pass 462 Hz. A
        // semitone, about 5.9 %, is enough.
        for (int k = 1; k < pitches.Count; k++)
            Assert.True(pitches[k] > pitches[k - 1] * 1.05, $"pitches {string.Join(", ", pitches.Select(p => p.ToString("F0")))}");
    }

    [Fact]
    public void The_music_is_a_loop_of_20_to_40_seconds_that_meets_itself_at_silence()
    {
        using var rig = new SoundRig();
        var music = rig.Control.Music!.Track!;
        Assert.InRange(music.Seconds, 20f, 40f);
        // The track restarts when it ends: both ends near zero, so the restart makes no click.
        var s = music.Samples;
        Assert.True(MathF.Abs(s[0]) < 0.005f && MathF.Abs(s[^1]) < 0.005f, $"ends {s[0]}, {s[^1]}");
        // Quiet at the seam only for a moment: a tenth of a second in, the music is back at full level.
        int w = music.SampleRate / 20;
        Assert.True(Rms(s, w, 2 * w) > 0.5f * Rms(s, 0, s.Length), "the music fades away at its start");
        Assert.True(Rms(s, s.Length - 3 * w, s.Length - 2 * w) > 0.25f * Rms(s, 0, s.Length), "the music fades away before its end");
    }

    /// <summary>
    /// Covers from up to but not including to, which must be the larger. The sum is a double so
    /// that small squares still count over a long track.
    /// </summary>
    private static float Rms(float[] s, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / (to - from));
    }

    [Fact]
    public void The_music_player_starts_the_track_on_its_own()
    {
        using var rig = new SoundRig();
        rig.Host.Frame();
        Assert.True(rig.Host.Scene.Audio.MusicPlaying);
        Assert.Same(rig.Control.Music!.Track, rig.Host.Scene.Audio.Music);
    }

    /// <summary>Requests at the given offsets (seconds from the first); 1 where it is heard, 0 where dropped.</summary>
    [Theory]
    [InlineData(GameConfig.BombClip, 0.4f, "0 0.2 0.5", "1 0 1")]
    [InlineData(GameConfig.BombRowClip, 0.5f, "0 0", "1 0")]
    [InlineData(GameConfig.LockClip, 0.3f, "0 0 0 0 0 0 0 0 0 0", "1 0 0 0 0 0 0 0 0 0")]
    [InlineData(GameConfig.ButtonClip, 0f, "0 0 0.05", "1 1 1")]
    public void The_repeat_guard_drops_requests_until_the_wait_has_passed(int number, float wait, string offsets, string heard)
    {
        using var rig = new SoundRig();
        rig.RunUntil(0.1f);
        // The run stops on a whole frame, so offsets count from the time actually reached. Equal
        // offsets then run no frame between requests.
        float start = rig.Time;
        var got = new List<int>();
        foreach (var at in offsets.Split(' ').Select(float.Parse))
        {
            rig.RunUntil(start + at);
            int before = rig.Heard;
            // With a wait of 0.4, the request at 0 plays, 0.2 is dropped and 0.5 plays. A dropped
            // request must not restart the wait, or 0.5 would still be blocked until 0.6.
            rig.Sound.PlaySound(number, 1, wait);
            got.Add(rig.Heard - before);
        }
        Assert.Equal(heard, string.Join(' ', got));
    }

    [Fact]
    public void Pending_guards_expire_one_per_step_and_the_step_stops_when_none_is_left()
    {
        using var rig = new SoundRig();
        rig.RunUntil(0.1f);
        float start = rig.Time;
        int[] numbers = [GameConfig.FontCrushClip, GameConfig.LockCrushClip, GameConfig.LockClip];
        // Different numbers asked for in one frame with one wait: three entries fall due together,
        // which exposes the one-per-step expiry.
        foreach (var n in numbers) rig.Sound.PlaySound(n, 1, 0.3f);
        var table = rig.Sound.WaitHash!;
        Assert.Equal(numbers.Length, table.Count);

        var removals = new List<float>();
        int count = table.Count;
        // The two-second limit ends the loop if an entry never expires, so the removal count fails
        // instead of the test hanging.
        while (count > 0 && rig.Time < start + 2)
        {
            rig.Host.Frame();
            Assert.True(count - table.Count is 0 or 1, $"{count - table.Count} entries expired in one frame");
            if (table.Count < count) removals.Add(rig.Time);
            count = table.Count;
        }
        Assert.Equal(numbers.Length, removals.Count);
        Assert.True(removals[0] - start > 0.3f, $"first expiry after {removals[0] - start} s");
        for (int k = 1; k < removals.Count; k++)
            Assert.True(removals[k] - removals[k - 1] >= 0.02f - 1e-4f, $"expiries at {string.Join(", ", removals)}");

        rig.RunUntil(rig.Time + 0.1f);
        Assert.False(rig.Sound.isRunning());
    }

    /// <summary>The strongest frequency of the first 8192 samples (Hann window, FFT), 100 Hz to 8 kHz.</summary>
    private static double DominantFrequency(AudioClip clip)
    {
        // Must be a power of two for Fft. A shorter clip leaves the rest of the array at zero.
        const int n = 8192;
        var x = new Complex[n];
        for (int i = 0; i < n && i < clip.Samples.Length; i++)
            x[i] = clip.Samples[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n));
        Fft(x);
        double hz = clip.SampleRate / (double)n;
        // Turns the frequency limits into bin numbers. At 44100 Hz, for example, a bin is about
        // 5.38 Hz wide, so the search runs from bin 18 up to, but not including, 1486.
        int best = Enumerable.Range((int)(100 / hz), (int)(8000 / hz) - (int)(100 / hz)).MaxBy(k => x[k].Magnitude);
        return best * hz;
    }

    /// <summary>
    /// Radix-2 transform in place; the length must be a power of two. The result is not scaled,
    /// which does not matter when only magnitudes are compared.
    /// </summary>
    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        // Puts the input in bit-reversed order, with j as the reverse of i: for n = 8, i = 1, 2, 3
        // gives j = 4, 2, 6. Swapping only when i < j keeps a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                var u = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    // Both values are read before either slot is overwritten, as the two results
                    // need both.
                    var even = a[i + k];
                    var odd = a[i + k + len / 2] * u;
                    a[i + k] = even + odd;
                    a[i + k + len / 2] = even - odd;
                    u *= w;
                }
            }
        }
    }
}
