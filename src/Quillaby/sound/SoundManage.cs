using System.Collections;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>One guarded sound: played at lastTime, not again until waitTime has passed.</summary>
public class SoundUO
{
    public int id;
    public float lastTime;
    public float waitTime;
}

/// <summary>A player with one audio source and the repeat guard.</summary>
public class SoundBase : Sprite
{
    public Hashtable? WaitHash;
    protected bool muted;

    public override void Awake()
    {
        DalayTime = 0.02f;
        WaitHash = new Hashtable();
    }

    public virtual void Pause()
    {
        StopSource();
        if (WaitHash != null)
        {
            RemoveEnterFrame();
            WaitHash.Clear();
            _order.Clear();
        }
    }

    public virtual void Resume() => StartSource();
    public void Mute() { muted = true; OnMuteChanged(); }
    public void UnMute() { muted = false; OnMuteChanged(); }
    public bool IsMuted => muted;

    protected virtual void StopSource() { }
    protected virtual void StartSource() { }
    protected virtual void OnMuteChanged() { }

    public bool CheckSoundById(int SoundId, float WaitTime)
    {
        WaitHash ??= new Hashtable();
        if (WaitHash.ContainsKey(SoundId)) return false;
        WaitHash[SoundId] = new SoundUO { id = SoundId, lastTime = Time, waitTime = WaitTime };
        _order.Remove(SoundId);
        _order.Add(SoundId);
        if (!isRunning()) onEnterFrame(nameof(updateTime), null);
        return true;
    }

    public void updateTime()
    {
        if (WaitHash == null || WaitHash.Count == 0)
        {
            RemoveEnterFrame();
            return;
        }
        float now = Time;
        // Insertion order keeps expiry one entry per step, oldest first.
        foreach (var key in _order.ToArray())
        {
            if (WaitHash[key] is not SoundUO u) { _order.Remove(key); continue; }
            if (u.lastTime != 0 && u.waitTime < now - u.lastTime)
            {
                WaitHash.Remove(key);
                _order.Remove(key);
                break;
            }
        }
    }

    // Guarded numbers in the order they were entered, so the walk in updateTime is oldest first.
    private readonly List<int> _order = new();
}

/// <summary>The music player: one looping track.</summary>
public class MusicManage : SoundBase
{
    public AudioClip? Track;

    public override void Start()
    {
        _started = true;
        StartSource();
    }

    private bool _started;

    /// <summary>The track arriving after the start (made beside the first frames): it plays from here as it
    /// would have from the start, unless the music was paused meanwhile.</summary>
    public void SetTrack(AudioClip track)
    {
        bool waiting = Track == null;
        Track = track;
        if (waiting && _started && _playing && !Scene.Audio.MusicPlaying) StartSource();
    }
    protected override void StopSource() => Scene.Audio.StopMusic();
    public const float Volume = 0.55f;

    protected override void StartSource()
    {
        if (Track != null) Scene.Audio.PlayMusic(Track, muted ? 0 : Volume);
    }

    /// <summary>Muted, the track plays on silently; unmuted, it is heard again from where it has got to.</summary>
    protected override void OnMuteChanged()
    {
        if (Scene.Audio.MusicPlaying) Scene.Audio.SetMusicVolume(muted ? 0 : Volume);
        else if (!muted && Track != null && _playing) Scene.Audio.PlayMusic(Track, Volume);
    }

    private bool _playing = true;
    public override void Pause() { _playing = false; base.Pause(); }
    public override void Resume() { _playing = true; base.Resume(); }
}

/// <summary>Sound effects by number, each with its clip.</summary>
public partial class SoundManage : SoundBase
{
    /// <summary>Clips by sound number; set with the player object.</summary>
    public AudioClip?[] Clips = new AudioClip?[34];

    public override void Awake()
    {
        base.Awake();
        Session.Sound = this;
    }

    public override void OnDestroy()
    {
        if (Session.Sound == this) Session.Sound = null;
    }

    public void PlaySound(int SoundId, float v, float wait)
    {
        if (SoundId < 1 || SoundId > 33) return;
        Play(Clips[SoundId], v, wait, SoundId);
    }

    public void Play(AudioClip? SoundClip, float v, float wait, int SoundId)
    {
        if (wait > 0)
        {
            if (!CheckSoundById(SoundId, wait)) return;
        }
        Session.SoundsPlayed.Add((Time, SoundId));
        if (SoundClip != null && !muted) Scene.Audio.PlayOnce(SoundClip, v);
    }
}

public partial class MainPage
{
    public void PlaySound(int number, float volume, float wait = 0) => Session.Sound?.PlaySound(number, volume, wait);
}
