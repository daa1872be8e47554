using Quillaby.Engine;

namespace Quillaby.Tests.Sound;

/// <summary>The window hands the music over a few frames after the start: it plays from there as it would
/// have from the start, unless the music was paused meanwhile.</summary>
public class LateMusicTests
{
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void ATrackArrivingAfterTheStartPlaysUnlessTheMusicWasPaused(bool pause, bool resume, bool plays)
    {
        using var host = QuillabyApp.Headless();
        var music = new SceneObject("Music").AddComponent<MusicManage>();
        host.Frame();
        Assert.False(host.Scene.Audio.MusicPlaying);
        if (pause) music.Pause();
        if (resume) music.Resume();

        music.SetTrack(new AudioClip("music", new float[100]));

        Assert.Equal(plays, host.Scene.Audio.MusicPlaying);
        if (plays) Assert.Equal("music", host.Scene.Audio.Music!.Name);
        if (!plays)
        {
            music.Resume();
            Assert.True(host.Scene.Audio.MusicPlaying);
        }
    }
}
