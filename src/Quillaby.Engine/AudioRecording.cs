namespace Quillaby.Engine;

/// <summary>
/// A file sink for the mixer where no sound device exists: the mix is rendered by the game clock (so many
/// samples per second of game time) and kept, with the limiter's gain and the start of every sound, then
/// written as a 16-bit mono WAV file.
/// </summary>
public sealed class AudioRecording
{
    /// <summary>One sound as the mixer started it: first sample in the recording, the clip, its volume.</summary>
    public readonly record struct Onset(int Sample, AudioClip Clip, float Volume);

    private float[] _samples = new float[1 << 16];
    private float[] _gain = new float[1 << 16];
    private readonly List<Onset> _onsets = new();

    public AudioRecording(AudioMixer mixer)
    {
        Mixer = mixer;
        mixer.SoundStarted += (clip, volume) => _onsets.Add(new Onset(Length, clip, volume));
    }

    public AudioMixer Mixer { get; }
    public int Length { get; private set; }
    public double Seconds => Length / (double)Mixer.SampleRate;
    public ReadOnlySpan<float> Samples => _samples.AsSpan(0, Length);
    /// <summary>The limiter's gain on each sample.</summary>
    public ReadOnlySpan<float> Gain => _gain.AsSpan(0, Length);
    public IReadOnlyList<Onset> Onsets => _onsets;

    /// <summary>The loudest sample, and how many reach full scale (where a device or the file clips).</summary>
    public (float peak, int clipped) Loudness()
    {
        float peak = 0;
        int clipped = 0;
        foreach (var x in Samples)
        {
            float a = MathF.Abs(x);
            if (a > peak) peak = a;
            if (a >= 1) clipped++;
        }
        return (peak, clipped);
    }

    /// <summary>Renders the mix up to <paramref name="seconds"/> of game time since the recording began.</summary>
    public void RenderTo(double seconds)
    {
        int end = (int)Math.Round(seconds * Mixer.SampleRate);
        if (end <= Length) return;
        if (end > _samples.Length)
        {
            int size = Math.Max(end, _samples.Length * 2);
            Array.Resize(ref _samples, size);
            Array.Resize(ref _gain, size);
        }
        Mixer.Render(_samples.AsSpan(Length, end - Length), _gain.AsSpan(Length, end - Length));
        Length = end;
    }

    public void WriteWav(string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        int rate = Mixer.SampleRate, bytes = Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        // Past full scale a device clips; so does the file.
        foreach (var s in Samples) w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768f, 32767f));
    }
}
