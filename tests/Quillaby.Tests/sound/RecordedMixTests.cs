using Quillaby.Engine;

namespace Quillaby.Tests.Sound;

public class RecordedMixTests
{
    private static (AudioRecording rec, List<int> asked) Storm(bool limit)
    {
        var rec = new AudioRecording(new AudioMixer(SoundKit.Rate) { Limit = limit });
        return (rec, Quillaby.Cli.RecordAudio.RecordStorm(3, rec));
    }

    [Fact]
    public void The_whole_board_going_up_in_one_chain_and_the_play_after_it_never_clip_nor_pile_up()
    {
        var (rec, asked) = Storm(limit: true);
        var f = Quillaby.Cli.RecordAudio.Measure(rec, asked);

        // A big cascade: every blast kind, cascade steps, the win and its bonus time.
        Assert.Contains(GameConfig.BombClip, asked);
        Assert.Contains(GameConfig.BombRowClip, asked);
        Assert.Contains(GameConfig.LightClip, asked);
        Assert.Contains(GameConfig.HoleClip, asked);
        Assert.Contains(4, asked);
        Assert.Contains(GameConfig.BounsFlyClip, asked);
        // Every sound the game played reached the mix, none was cut short.
        Assert.Equal(asked.Count, rec.Mixer.Started);
        Assert.Equal(0, rec.Mixer.Stolen);
        Assert.Equal(asked.OrderBy(x => x), rec.Onsets.Select(o => SoundKit.NumberOf(o.Clip)).OrderBy(x => x));
        // Nothing clips: the same game summed plainly goes past the ceiling, the limiter holds it there.
        var (plainPeak, _) = Storm(limit: false).rec.Loudness();
        Assert.True(plainPeak > AudioMixer.Ceiling, $"plain peak {plainPeak}: the chain no longer needs the limiter");
        var (peak, clipped) = rec.Loudness();
        Assert.Equal(0, clipped);
        Assert.InRange(peak, 0.5f, AudioMixer.Ceiling + 1e-6f);
        // No pile-up: the busiest 50 ms of the mix are hardly louder than the loudest sound on its own.
        Assert.InRange(f.RmsMaxDb - f.LoudestClipDb, -6, 3);
    }
}
