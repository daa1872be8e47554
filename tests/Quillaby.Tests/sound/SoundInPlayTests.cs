using Quillaby.Engine;
using Quillaby.Testing;
using Quillaby.Tests.Scenes;
using static Quillaby.Tests.Blasts.BlastKit;

namespace Quillaby.Tests.Sound;

/// <summary>Stands in for the sound device and notes what reaches it, in order.</summary>
internal sealed class Ear : IAudioBackend
{
    public readonly List<(float Time, int Number, float Volume)> Heard = new();
    public readonly List<string> Music = new();
    private readonly Func<float> _clock;

    public Ear(Func<float> clock) => _clock = clock;

    public void PlayOnce(AudioClip clip, float volume) => Heard.Add((_clock(), SoundKit.NumberOf(clip), volume));
    public void PlayMusic(AudioClip clip, float volume) => Music.Add(FormattableString.Invariant($"play {clip.Name} {volume}"));
    public void StopMusic() => Music.Add("stop");
    public void SetMusicVolume(float volume) => Music.Add(FormattableString.Invariant($"volume {volume}"));
    public void SetMuted(bool muted) => Music.Add(muted ? "mute" : "unmute");
    public void Pump() { }

    public List<float> Times(int number) => Heard.Where(h => h.Number == number).Select(h => h.Time).ToList();

    public static Ear On(Scene scene)
    {
        var ear = new Ear(() => scene.Time);
        scene.Audio.Attach(ear);
        return ear;
    }
}

/// <summary>The repeat guards and the players as the game itself drives them, checked at the device.</summary>
public class SoundInPlayTests
{
    /// <summary>Five kinds in a cycle, each row shifted by two: no run anywhere, on any size.</summary>
    private static string[] Quiet(int rows, int cols) =>
        Enumerable.Range(0, rows).Select(r => new string(Enumerable.Range(0, cols).Select(c => (char)('1' + (c + 2 * r) % 5)).ToArray())).ToArray();

    private static void RunUntil(GameHarness h, float time)
    {
        while (h.Time < time - 1e-4f) h.Host.Frame();
    }

    [Fact]
    public void Of_three_bombs_the_one_02s_after_the_first_is_silent_and_the_one_05s_after_it_is_heard()
    {
        using var h = BlastBoard(Quiet(9, 9));
        var ear = Ear.On(h.Scene);
        // Far apart, so no blast reaches another bomb or moves it.
        var bombs = new[] { (0, 0), (0, 8), (8, 4) }.Select(c => (c, tile: Bonus(h, c.Item1, c.Item2, GameConfig.Bomb))).ToList();
        float t0 = h.Time;
        foreach (var (at, (i, j), tile) in new[] { 0f, 0.2f, 0.5f }.Zip(bombs, (at, b) => (at, b.c, b.tile)))
        {
            RunUntil(h, t0 + at);
            Assert.Equal(GameConfig.Bomb, tile.bonus);
            Assert.Equal(GameConfig.BombTime, tile.BlowBouns(i, j));
        }
        h.Step(1);
        Assert.Equal(new[] { 0f, 0.5f }, ear.Times(GameConfig.BombClip).Select(t => MathF.Round(t - t0, 2)));
        Assert.All(ear.Heard.Where(x => x.Number == GameConfig.BombClip), x => Assert.Equal(1f, x.Volume));
        AssertSettled(h);
    }

    [Fact]
    public void A_row_and_a_column_blast_set_off_together_sound_once_and_a_row_blast_06s_later_again()
    {
        using var h = BlastBoard(Quiet(7, 7));
        var ear = Ear.On(h.Scene);
        var row = Bonus(h, 1, 0, GameConfig.RowBomb);
        var col = Bonus(h, 6, 5, GameConfig.ColBomb);
        var later = Bonus(h, 5, 0, GameConfig.RowBomb);
        float t0 = h.Time;
        row.BlowBouns(1, 0);
        col.BlowBouns(6, 5);
        Assert.Single(ear.Times(GameConfig.BombRowClip));
        RunUntil(h, t0 + 0.6f);
        Assert.Same(later, h.Page.GetCandy(5, 0));
        later.BlowBouns(5, 0);
        h.Step(1);
        Assert.Equal(new[] { 0f, 0.6f }, ear.Times(GameConfig.BombRowClip).Select(t => MathF.Round(t - t0, 2)));
        AssertSettled(h);
    }

    [Fact]
    public void Ten_two_level_locks_hit_by_one_chain_sound_once()
    {
        // Rows 1 and 4 are locked twice but for their first cell, where a row bonus waits.
        string[] codes = { "......", ".ccccc", "......", "......", ".ccccc", "......" };
        using var h = BlastBoard(Quiet(6, 6), codes);
        var ear = Ear.On(h.Scene);
        var p = h.Page;
        var locked = Enumerable.Range(1, 5).SelectMany(j => new[] { p.GetCandy(1, j)!, p.GetCandy(4, j)! }).ToList();
        Assert.All(locked, c => Assert.Equal(GameConfig.TwoLock, c.Lock));
        Bonus(h, 1, 0, GameConfig.RowBomb);
        // The second row's bonus sits in the first one's column blast: one chain, one frame.
        Bonus(h, 4, 0, GameConfig.RowBomb);
        var starter = Bonus(h, 2, 0, GameConfig.ColBomb);
        starter.BlowBouns(2, 0);
        h.Step(1.5f);
        Assert.All(locked, c => Assert.Equal(GameConfig.OneLock, c.Lock));
        Assert.Single(ear.Times(GameConfig.LockClip));
        Assert.Single(h.Sounds, s => s.id == GameConfig.LockClip);
    }

    [Fact]
    public void Button_presses_in_quick_succession_are_each_heard_at_volume_03()
    {
        using var h = Windows.WindowHarness.Open(2);
        h.Page.PauseGameHandle();
        var win = h.Page.WinPauseObj!.GetComponent<WinPause>()!;
        h.Step(0.6f);
        var ear = Ear.On(h.Scene);
        // Five presses in ten frames: the music switch off, on, off, on, off.
        for (int k = 0; k < 5; k++) Windows.WindowHarness.Press(h, win.MusicSelect!);
        Assert.Equal(5, ear.Heard.Count(x => x.Number == GameConfig.ButtonClip));
        Assert.All(ear.Heard, x => Assert.Equal((GameConfig.ButtonClip, 0.3f), (x.Number, x.Volume)));
        Assert.False(h.Game.GameData.music);
    }

    [Fact]
    public void The_music_stops_for_a_level_and_starts_again_from_its_beginning_when_the_play_page_is_left()
    {
        using var g = new PageGame(won: 1);
        var ear = Ear.On(g.Scene);
        Assert.True(g.Scene.Audio.MusicPlaying);
        var map = g.ToMap();
        g.Tap(PageGame.Icon(map, 2).gameObject);
        g.RunUntil(() => g.Control.CurrentMainPage != null && !g.Control.Sliding, 3);
        g.Seconds(1);
        Assert.False(g.Scene.Audio.MusicPlaying);
        Assert.Equal(new[] { "unmute", "play music 0.55", "stop" }, ear.Music);

        g.Control.BackChangePage("level");
        g.RunUntil(() => !g.Control.Sliding, 3);
        g.Seconds(0.2f);
        Assert.Null(g.Control.CurrentMainPage);
        Assert.True(g.Scene.Audio.MusicPlaying);
        // A fresh start of the track: played again, not resumed where it stopped.
        Assert.Equal(new[] { "unmute", "play music 0.55", "stop", "play music 0.55" }, ear.Music);
    }

    [Fact]
    public void The_music_plays_on_to_the_device_through_the_mixer_and_restarts_at_its_first_sample()
    {
        using var g = new PageGame(won: 1);
        var rec = new AudioRecording(new AudioMixer(SoundKit.Rate));
        g.Scene.Audio.Attach(rec.Mixer);
        var track = g.Control.Music!.Track!;
        // Only the music plays on the menu: the recording is the track at its volume from its first sample.
        rec.RenderTo(0.5);
        for (int i = 0; i < rec.Length; i += 97) Assert.Equal(track.Samples[i] * 0.55f, rec.Samples[i], 5);

        g.Control.Music.Pause();
        rec.RenderTo(1.0);
        Assert.All(rec.Samples[(SoundKit.Rate / 2)..].ToArray(), x => Assert.Equal(0, x));
        g.Control.Music.Resume();
        rec.RenderTo(1.5);
        for (int i = 0; i < SoundKit.Rate / 2; i += 97) Assert.Equal(track.Samples[i] * 0.55f, rec.Samples[SoundKit.Rate + i], 5);
    }

    [Fact]
    public void Muted_the_music_plays_on_silently_and_is_heard_again_from_where_it_has_got_to()
    {
        using var g = new PageGame(won: 1);
        var rec = new AudioRecording(new AudioMixer(SoundKit.Rate));
        g.Scene.Audio.Attach(rec.Mixer);
        var track = g.Control.Music!.Track!;
        rec.RenderTo(0.5);

        g.Control.Music.Mute();
        Assert.True(g.Scene.Audio.MusicPlaying);
        rec.RenderTo(1.0);
        Assert.All(rec.Samples[(SoundKit.Rate / 2)..].ToArray(), x => Assert.Equal(0, x));

        g.Control.Music.UnMute();
        rec.RenderTo(1.5);
        // the track went on through the silent half second: what is heard is its second second, not its start
        for (int i = 0; i < SoundKit.Rate / 2; i += 97) Assert.Equal(track.Samples[SoundKit.Rate + i] * 0.55f, rec.Samples[SoundKit.Rate + i], 5);
    }
}
