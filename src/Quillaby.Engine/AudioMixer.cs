namespace Quillaby.Engine;

/// <summary>
/// The game's own mixer: the clips playing over each other and the looping music summed into one mono
/// stream, with a peak limiter on the sum. Each clip alone stays well below full scale, but a big
/// cascade starts a dozen at once and their plain sum would go past it; the limiter turns the whole mix
/// down for a moment instead, so nothing clips. A device host pulls <see cref="Render"/> from its audio
/// thread; a recording pulls it by the game clock. Thread-safe: the game thread starts sounds while the
/// audio thread renders.
/// </summary>
public sealed class AudioMixer : IAudioBackend
{
    /// <summary>Voices mixed at once; a new sound beyond them takes the place of the one nearest its end.</summary>
    public const int MaxVoices = 32;

    /// <summary>The loudest sample the limiter lets out, about -1 dB below full scale.</summary>
    public const float Ceiling = 0.89f;

    /// <summary>How fast the limiter lets the level back up after a peak, in seconds.</summary>
    public const float ReleaseSeconds = 0.12f;

    private struct Voice
    {
        public float[] Samples;
        public double Pos, Step;
        public float Gain;
    }

    private readonly object _lock = new();
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private int _count;
    private AudioClip? _music;
    private double _musicPos, _musicStep;
    private float _musicGain;
    private bool _musicOn, _muted;
    private float _env;
    private readonly float _release;

    public AudioMixer(int sampleRate = 44100)
    {
        SampleRate = sampleRate;
        _release = MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    public int SampleRate { get; }

    /// <summary>Off only to hear what the plain sum would do (the recording tool's comparison).</summary>
    public bool Limit { get; set; } = true;

    /// <summary>Sounds started, and sounds cut short because all voices were busy.</summary>
    public int Started { get; private set; }
    public int Stolen { get; private set; }

    /// <summary>Told of every sound as it starts (clip, volume), on the game thread.</summary>
    public event Action<AudioClip, float>? SoundStarted;

    public void PlayOnce(AudioClip clip, float volume)
    {
        if (clip.Samples.Length == 0) return;
        lock (_lock)
        {
            if (_muted) return;
            int slot = _count;
            if (_count == MaxVoices)
            {
                // The voice with the least left to play is missed least.
                slot = 0;
                double least = double.MaxValue;
                for (int k = 0; k < _count; k++)
                {
                    double left = (_voices[k].Samples.Length - _voices[k].Pos) / _voices[k].Step;
                    if (left < least) { least = left; slot = k; }
                }
                Stolen++;
            }
            else _count++;
            _voices[slot] = new Voice { Samples = clip.Samples, Step = clip.SampleRate / (double)SampleRate, Gain = Math.Clamp(volume, 0, 1) };
            Started++;
        }
        SoundStarted?.Invoke(clip, volume);
    }

    public void PlayMusic(AudioClip clip, float volume)
    {
        lock (_lock)
        {
            _music = clip.Samples.Length > 0 ? clip : null;
            _musicPos = 0;
            _musicStep = clip.SampleRate / (double)SampleRate;
            _musicGain = Math.Clamp(volume, 0, 1);
            _musicOn = _music != null;
        }
    }

    public void StopMusic()
    {
        lock (_lock) _musicOn = false;
    }

    public void SetMusicVolume(float volume)
    {
        lock (_lock) _musicGain = Math.Clamp(volume, 0, 1);
    }

    /// <summary>Muted, the sounds already playing and the music run on silently.</summary>
    public void SetMuted(bool muted)
    {
        lock (_lock) _muted = muted;
    }

    public void Pump() { }

    /// <summary>Voices playing now.</summary>
    public int Playing
    {
        get { lock (_lock) return _count; }
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix. When <paramref name="gain"/>
    /// is given (as long as output), it gets the limiter's gain on each sample (1 where it did nothing).</summary>
    public void Render(Span<float> output, Span<float> gain = default)
    {
        lock (_lock)
        {
            output.Clear();
            for (int k = 0; k < _count; k++)
            {
                ref var v = ref _voices[k];
                var s = v.Samples;
                for (int i = 0; i < output.Length; i++)
                {
                    int p = (int)v.Pos;
                    if (p >= s.Length) break;
                    output[i] += s[p] * v.Gain;
                    v.Pos += v.Step;
                }
            }
            // Finished voices leave; the last one takes the free slot.
            for (int k = 0; k < _count;)
            {
                if ((int)_voices[k].Pos >= _voices[k].Samples.Length) _voices[k] = _voices[--_count];
                else k++;
            }
            if (_musicOn && _music != null)
            {
                var m = _music.Samples;
                for (int i = 0; i < output.Length; i++)
                {
                    int p = (int)_musicPos;
                    if (p >= m.Length) { _musicPos -= m.Length; p = Math.Max(0, (int)_musicPos); }
                    output[i] += m[p] * _musicGain;
                    _musicPos += _musicStep;
                }
            }
            if (_muted) output.Clear();

            bool keep = gain.Length >= output.Length;
            for (int i = 0; i < output.Length; i++)
            {
                float x = output[i];
                float a = MathF.Abs(x);
                // Instant attack: the envelope is never below the sample, so the sample times the gain is
                // never above the ceiling.
                _env = MathF.Max(a, _env * _release);
                float g = Limit && _env > Ceiling ? Ceiling / _env : 1f;
                output[i] = x * g;
                if (keep) gain[i] = g;
            }
        }
    }
}
