/*
 * Checks the mixer, its recording and the Audio host by rendering synthetic clips into arrays and
 * comparing samples. Each test builds its own mixer, so no playing state carries over between
 * them. Within a test the order of calls matters: every Render or RenderTo moves playback on, and
 * a play, stop or mute shows from the next rendered sample. Several expected indices are therefore
 * sums of the samples already rendered.
 */
using Quillaby.Engine;

namespace Quillaby.Engine.Tests;

public class AudioMixerTests
{
    private const int Rate = 44100;

    /// <summary>A sine of the given peak, frequency and length.</summary>
    private static AudioClip Tone(float peak, double hz, double seconds, string name = "tone") =>
        new(name, Enumerable.Range(0, (int)(seconds * Rate)).Select(i => peak * (float)Math.Sin(2 * Math.PI * hz * i / Rate)).ToArray(), Rate);

    /// <summary>
    /// Successive calls continue where the last one stopped, so a discarded result still serves to
    /// let time pass.
    /// </summary>
    private static float[] Render(AudioMixer m, int samples)
    {
        var out1 = new float[samples];
        m.Render(out1);
        return out1;
    }

    [Fact]
    public void One_sound_under_the_ceiling_comes_out_exactly_at_its_volume()
    {
        var m = new AudioMixer(Rate);
        var clip = Tone(0.6f, 440, 0.2);
        m.PlayOnce(clip, 0.5f);
        var got = Render(m, clip.Samples.Length + 100);
        // Compared without tolerance: at a peak of 0.3 the limiter must leave the samples
        // untouched, not merely close.
        for (int i = 0; i < clip.Samples.Length; i++) Assert.Equal(clip.Samples[i] * 0.5f, got[i]);
        Assert.All(got.Skip(clip.Samples.Length), x => Assert.Equal(0, x));
        Assert.Equal(0, m.Playing);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(12)]
    [InlineData(40)]
    public void Many_loud_sounds_at_once_never_pass_the_ceiling_and_the_level_comes_back_after(int count)
    {
        var m = new AudioMixer(Rate);
        // Same phase: the plain sum would reach count times 0.6.
        for (int k = 0; k < count; k++) m.PlayOnce(Tone(0.6f, 220, 0.3), 1);
        var loud = Render(m, Rate * 3 / 10);
        // Two tones would already sum to 1.2; the 1e-6 only allows for float rounding.
        Assert.All(loud.Select((x, i) => (x, i)), p => Assert.True(MathF.Abs(p.x) <= AudioMixer.Ceiling + 1e-6f, $"sample {p.i}: {p.x}"));
        // Guards the other side: a mixer that met the ceiling by going nearly silent would fail
        // here.
        Assert.True(loud.Max(MathF.Abs) > 0.8f * AudioMixer.Ceiling, "the mix was turned down more than needed");

        // Half a second later one sound alone plays at its own level again.
        Render(m, Rate / 2);
        var alone = Tone(0.6f, 220, 0.1);
        m.PlayOnce(alone, 1);
        var after = Render(m, alone.Samples.Length);
        Assert.Equal(0.6f, after.Max(MathF.Abs), 2);
    }

    [Fact]
    public void Without_the_limiter_the_same_sounds_sum_past_full_scale()
    {
        // The comparison the recording tool offers: what the plain sum does.
        var m = new AudioMixer(Rate) { Limit = false };
        for (int k = 0; k < 3; k++) m.PlayOnce(Tone(0.6f, 220, 0.1), 1);
        // Three tones in phase at 0.6 give 1.8.
        Assert.Equal(1.8f, Render(m, Rate / 10).Max(MathF.Abs), 2);
    }

    [Fact]
    public void Beyond_the_voice_limit_the_sound_nearest_its_end_gives_way()
    {
        var m = new AudioMixer(Rate) { Limit = false };
        var shortOne = Tone(0.01f, 300, 0.05, "short");
        m.PlayOnce(shortOne, 1);
        for (int k = 1; k < AudioMixer.MaxVoices; k++) m.PlayOnce(Tone(0.01f, 300, 1), 1);
        // After these 100 samples the short sound has 2105 of its 2205 left and the long ones
        // 44000, so the short one is nearest its end.
        Render(m, 100);
        m.PlayOnce(Tone(0.01f, 300, 1), 1);
        Assert.Equal((AudioMixer.MaxVoices + 1, 1), (m.Started, m.Stolen));
        Assert.Equal(AudioMixer.MaxVoices, m.Playing);
        // The short one went: nothing stops before the long ones end.
        Render(m, Rate / 10);
        // By now 4510 samples have passed, more than the short sound's 2205. Had a long one been
        // stolen instead, the short one would have run out and the count would be one lower.
        Assert.Equal(AudioMixer.MaxVoices, m.Playing);
    }

    [Fact]
    public void The_music_loops_without_a_gap_and_stops_when_asked()
    {
        var m = new AudioMixer(Rate);
        // A rising ramp with no zero and no repeated value, so a gap or a slipped position at the
        // loop shows up as a wrong sample.
        var track = new AudioClip("music", Enumerable.Range(1, 1000).Select(i => i / 4000f).ToArray(), Rate);
        m.PlayMusic(track, 0.5f);
        // Two and a half passes of the 1000-sample track, which cross the loop point twice.
        var got = Render(m, 2500);
        for (int i = 0; i < got.Length; i++) Assert.Equal(track.Samples[i % 1000] * 0.5f, got[i]);
        m.StopMusic();
        Assert.All(Render(m, 100), x => Assert.Equal(0, x));
        // Asked again, it starts from its beginning.
        m.PlayMusic(track, 0.5f);
        Assert.Equal(track.Samples[0] * 0.5f, Render(m, 1)[0]);
    }

    [Fact]
    public void Muted_everything_plays_on_silently_and_new_sounds_are_not_started()
    {
        var m = new AudioMixer(Rate);
        // Starts at 0.1, so zeros in the output can come only from the mute and not from the
        // track.
        var track = new AudioClip("music", Enumerable.Range(0, 1000).Select(i => 0.1f + i / 10000f).ToArray(), Rate);
        m.PlayMusic(track, 1);
        Render(m, 100);
        m.SetMuted(true);
        m.PlayOnce(Tone(0.5f, 440, 0.1), 1);
        Assert.All(Render(m, 200), x => Assert.Equal(0, x));
        // The refused sound is not counted, and neither is the music that is already playing.
        Assert.Equal(0, m.Started);
        m.SetMuted(false);
        // 100 samples heard and 200 muted put the track at sample 300: its position moves on under
        // the mute.
        Assert.Equal(track.Samples[300], Render(m, 1)[0]);
    }

    [Fact]
    public void A_recording_follows_the_game_clock_and_notes_where_each_sound_starts()
    {
        var m = new AudioMixer(Rate);
        var rec = new AudioRecording(m);
        var clip = Tone(0.5f, 440, 0.05);
        // RenderTo takes a point in time in seconds, not a length, so the clip played next must
        // start at sample 22050.
        rec.RenderTo(0.5);
        m.PlayOnce(clip, 0.8f);
        rec.RenderTo(1.0);
        Assert.Equal(Rate, rec.Length);
        var onset = Assert.Single(rec.Onsets);
        Assert.Equal((Rate / 2, 0.8f), (onset.Sample, onset.Volume));
        Assert.Equal(clip.Samples[7] * 0.8f, rec.Samples[Rate / 2 + 7]);
        Assert.Equal((0.4f, 0), (MathF.Round(rec.Loudness().peak, 3), rec.Loudness().clipped));

        // The random name keeps runs at the same time from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), "mixer-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            rec.WriteWav(path);
            var bytes = File.ReadAllBytes(path);
            // A 44-byte header, then two bytes for each of the 44100 samples: 88244 in all.
            Assert.Equal(44 + 2 * Rate, bytes.Length);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(Rate, BitConverter.ToInt32(bytes, 24));
            // Sample 22057, seven into the clip, lies at byte 44158.
            short at = BitConverter.ToInt16(bytes, 44 + 2 * (Rate / 2 + 7));
            Assert.Equal(MathF.Round(clip.Samples[7] * 0.8f * 32767), at);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_silent_host_given_a_device_later_hands_it_the_music_and_the_mute()
    {
        // With no device, Audio must remember the track and the mute by itself until Attach passes
        // them on.
        var audio = new Audio(null, new Log { ToStdErr = false });
        var track = Tone(0.3f, 110, 0.1, "music");
        audio.PlayMusic(track, 0.55f);
        audio.Mute(true);
        var m = new AudioMixer(Rate);
        audio.Attach(m);
        Assert.All(Render(m, 50), x => Assert.Equal(0, x));
        audio.Mute(false);
        // The 50 muted samples used up positions 0 to 49, so the second of these two is sample 51.
        Assert.Equal(track.Samples[51] * 0.55f, Render(m, 2)[1]);
        // A host that already has a device refuses another.
        Assert.Throws<InvalidOperationException>(() => audio.Attach(new AudioMixer(Rate)));
    }
}
