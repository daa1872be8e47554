namespace Quillaby.Engine;

/// <summary>Mono PCM samples in -1..1.</summary>
public sealed record AudioClip(string Name, float[] Samples, int SampleRate = 44100)
{
    public float Seconds => Samples.Length / (float)SampleRate;
}

/// <summary>What a host's sound device does. Null means no device: everything runs silently.</summary>
public interface IAudioBackend
{
    void PlayOnce(AudioClip clip, float volume);
    void PlayMusic(AudioClip clip, float volume);
    void StopMusic();
    /// <summary>The music playing goes on at this volume (0: on silently).</summary>
    void SetMusicVolume(float volume);
    void SetMuted(bool muted);
    /// <summary>Called once a frame by the host to keep streams fed.</summary>
    void Pump();
}

public sealed class Audio
{
    private IAudioBackend? _backend;
    private float _musicVolume = 1;

    public Audio(IAudioBackend? backend, Log log)
    {
        _backend = backend;
        if (backend == null) log.Debug("audio: no device, running silently");
    }

    public bool HasDevice => _backend != null;
    public bool Muted { get; private set; }
    public AudioClip? Music { get; private set; }
    public bool MusicPlaying { get; private set; }
    /// <summary>Clips started since the host began: the record a silent host still keeps.</summary>
    public int Played { get; private set; }

    /// <summary>Gives a silent host a device (a recording, a test's ear) from here on; the music playing
    /// and the mute carry over.</summary>
    public void Attach(IAudioBackend backend)
    {
        if (_backend != null) throw new InvalidOperationException("audio already has a device");
        _backend = backend;
        backend.SetMuted(Muted);
        if (MusicPlaying && Music != null) backend.PlayMusic(Music, _musicVolume * MusicLevel);
    }

    public void PlayOnce(AudioClip clip, float volume)
    {
        Played++;
        if (!Muted && SoundLevel > 0) _backend?.PlayOnce(clip, volume * SoundLevel);
    }

    public void PlayMusic(AudioClip clip, float volume = 1)
    {
        Music = clip;
        MusicPlaying = true;
        _musicVolume = volume;
        _backend?.PlayMusic(clip, volume * MusicLevel);
    }

    public void StopMusic()
    {
        MusicPlaying = false;
        _backend?.StopMusic();
    }

    public float MusicVolume => _musicVolume;

    public void SetMusicVolume(float volume)
    {
        _musicVolume = volume;
        _backend?.SetMusicVolume(volume * MusicLevel);
    }

    /// <summary>The player's volumes, 0 to 1: over the music, and over every clip.</summary>
    public float MusicLevel { get; private set; } = 1;
    public float SoundLevel { get; private set; } = 1;

    public void SetLevels(float music, float sound)
    {
        MusicLevel = Math.Clamp(music, 0, 1);
        SoundLevel = Math.Clamp(sound, 0, 1);
        if (MusicPlaying) _backend?.SetMusicVolume(_musicVolume * MusicLevel);
    }

    public void Mute(bool muted)
    {
        Muted = muted;
        _backend?.SetMuted(muted);
    }

    internal void Pump() => _backend?.Pump();
}
