using System.Runtime.CompilerServices;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>
/// Every sound effect and the music, synthesised in code at start. The clips are made once per
/// process (in memory only) and shared by every scene control that attaches them.
/// </summary>
public static class SoundKit
{
    public const int Rate = 44100;

    private static readonly Lazy<AudioClip?[]> BuiltClips = new(() => Cached("sound-clips", BuildClips), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> BuiltMusic = new(() => Cached("sound-music", () => new AudioClip?[] { Music() })[0]!, LazyThreadSafetyMode.ExecutionAndPublication);

    // Set once by Preload, before the kit is first made.
    private static DiskCache? _cache;
    private static string _cacheKey = "";
    private static bool _musicLater;

    /// <summary>For the window: starts making the kit now, beside the window's creation, keeping it in
    /// <paramref name="cache"/> between runs; the music (the longest piece) is handed over when it is
    /// ready instead of holding up the first frame.</summary>
    public static void Preload(DiskCache? cache, string cacheKey)
    {
        _cache = cache;
        _cacheKey = cacheKey;
        _musicLater = true;
        Task.Run(() => BuiltClips.Value);
        Task.Run(() => BuiltMusic.Value);
    }

    /// <summary>Hands every clip and the music to scene control's two players.</summary>
    public static void Attach(GameControl gc)
    {
        // The music is the longest piece: made beside the clips.
        var music = BuiltMusic.IsValueCreated ? Task.FromResult(BuiltMusic.Value) : Task.Run(() => BuiltMusic.Value);
        var clips = BuiltClips.Value;
        if (gc.Sound != null)
            for (int n = 1; n < clips.Length && n < gc.Sound.Clips.Length; n++) gc.Sound.Clips[n] = clips[n];
        if (gc.Music == null) return;
        if (!_musicLater || music.IsCompleted) gc.Music.Track = music.GetAwaiter().GetResult();
        else
        {
            var player = gc.Music;
            var scene = player.Scene;
            music.ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully) scene.Post(() => { if (!player.IsDestroyed) player.SetTrack(t.Result); });
            }, TaskScheduler.Default);
        }
    }

    /// <summary>The sound number of one of the kit's clips (the lowest, for a clip with several); 0 for any other.</summary>
    public static int NumberOf(AudioClip clip) => Array.IndexOf(BuiltClips.Value, clip) is int n and > 0 ? n : 0;

    /// <summary>Clips read from the cache when it holds them for this build, else made and kept there.</summary>
    private static AudioClip?[] Cached(string name, Func<AudioClip?[]> make)
    {
        var cache = _cache;
        // Read straight into the clips' samples: the entry is never held whole beside them.
        if (cache?.Read(name, _cacheKey, Decode) is { } clips) return clips;
        clips = make();
        cache?.Write(name, _cacheKey, put => EncodeTo(clips, put));
        return clips;
    }

    internal static byte[] Encode(AudioClip?[] clips)
    {
        using var m = new MemoryStream();
        EncodeTo(clips, part => m.Write(part));
        return m.ToArray();
    }

    /// <summary>The cache entry in parts, each clip's samples from where they lie (never copied into one
    /// buffer first): the count, then for each clip whether it is there, its name, rate, length and samples.</summary>
    internal static void EncodeTo(AudioClip?[] clips, Action<ReadOnlySpan<byte>> put)
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m, System.Text.Encoding.UTF8, leaveOpen: true);
        void Flush()
        {
            w.Flush();
            put(m.GetBuffer().AsSpan(0, (int)m.Length));
            m.SetLength(0);
        }
        w.Write(clips.Length);
        foreach (var c in clips)
        {
            w.Write(c != null);
            if (c == null) continue;
            w.Write(c.Name);
            w.Write(c.SampleRate);
            w.Write(c.Samples.Length);
            Flush();
            put(System.Runtime.InteropServices.MemoryMarshal.AsBytes(c.Samples.AsSpan()));
        }
        Flush();
    }

    internal static AudioClip?[]? Decode(Stream stream)
    {
        try
        {
            using var r = new BinaryReader(stream, System.Text.Encoding.UTF8, leaveOpen: true);
            int count = r.ReadInt32();
            if (count < 0 || count > 1024) return null;
            var clips = new AudioClip?[count];
            for (int k = 0; k < count; k++)
            {
                if (!r.ReadBoolean()) continue;
                string name = r.ReadString();
                int rate = r.ReadInt32(), length = r.ReadInt32();
                if (rate <= 0 || length < 0 || (long)length * 4 > r.BaseStream.Length - r.BaseStream.Position) return null;
                var samples = new float[length];
                r.BaseStream.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()));
                clips[k] = new AudioClip(name, samples, rate);
            }
            return r.BaseStream.Position == r.BaseStream.Length ? clips : null;
        }
        catch (EndOfStreamException) { return null; }
    }

    /// <summary>Writes every clip ("NN-name.wav") and the music ("music.wav") as 16-bit mono WAV files.</summary>
    public static void WriteWav(string folder)
    {
        var clips = BuiltClips.Value;
        Directory.CreateDirectory(folder);
        for (int n = 1; n < clips.Length; n++)
            if (clips[n] is { } c) WriteWav(Path.Combine(folder, $"{n:00}-{c.Name}.wav"), c);
        WriteWav(Path.Combine(folder, "music.wav"), BuiltMusic.Value);
    }

    private static void WriteWav(string path, AudioClip clip)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = clip.Samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(clip.SampleRate); w.Write(clip.SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var s in clip.Samples) w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768f, 32767f));
    }

    // ---- the kit ----

    private static AudioClip?[] BuildClips()
    {
        var makers = new Func<AudioClip>[34];
        makers[GameConfig.CPressSound] = Press;
        makers[GameConfig.CChageWrongSound] = Wrong;
        for (int k = 0; k < 9; k++) { int step = k; makers[3 + k] = () => Chime(step); }
        makers[GameConfig.BombClip] = Bomb;
        makers[GameConfig.BombRowClip] = Sweep;
        makers[GameConfig.LightClip] = Shimmer;
        makers[GameConfig.ButtonClip] = Button;
        makers[GameConfig.DropClip] = Rumble;
        makers[GameConfig.StartLevelClip] = StartLevel;
        makers[GameConfig.InorOutClip] = Swoosh;
        makers[GameConfig.CreateBounsClip] = Pop;
        makers[GameConfig.HoleClip] = Swirl;
        makers[GameConfig.ClearClip] = Jingle;
        makers[GameConfig.BounsFlyClip] = Whoosh;
        for (int k = 0; k < 3; k++) { int star = k; makers[23 + k] = () => StarPing(star); }
        makers[GameConfig.FailClip] = Fail;
        makers[GameConfig.FontCrushClip] = FloorCrack;
        makers[GameConfig.LockCrushClip] = () => Crunch("lock-crush", 28, 7, 0.45f, 1850, 0.42);
        makers[GameConfig.NoStepClip] = Shuffle;
        makers[GameConfig.LockClip] = () => Crunch("lock-crack", 30, 4, 0.40f, 2450, 0.28);
        makers[GameConfig.CannotSwipClip] = Bump;
        makers[GameConfig.FlyTargetpClip] = Plink;
        makers[GameConfig.HintClip] = Hint;

        var clips = new AudioClip?[34];
        Parallel.For(1, makers.Length, n => clips[n] = makers[n]());
        return clips;
    }

    // ---- building blocks ----

    // Sine table read with a 32-bit phase: the top 12 bits index it, the next 20 interpolate.
    private const int TabBits = 12, TabSize = 1 << TabBits, FracBits = 32 - TabBits;
    private const float FracScale = 1f / (1 << FracBits);
    private static readonly float[] SinTab = MakeSinTab();

    private static float[] MakeSinTab()
    {
        var t = new float[TabSize + 1];
        for (int i = 0; i <= TabSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TabSize);
        return t;
    }

    private static float SinPhase(uint ph)
    {
        uint i = ph >> FracBits;
        float f = (ph & ((1u << FracBits) - 1)) * FracScale;
        float a = SinTab[i];
        return a + (SinTab[i + 1] - a) * f;
    }

    private static uint PhaseStep(double freq) => (uint)(freq / Rate * 4294967296.0);

    /// <summary>sin(2 pi x) for x in [0, 1).</summary>
    private static float Sin01(double x) => SinPhase((uint)(x * 4294967296.0));

    private static float[] Buf(double seconds) => new float[(int)(seconds * Rate)];

    private static double Note(double semisFromA4) => 440 * Math.Pow(2, semisFromA4 / 12);

    /// <summary>A partial of a tone: frequency ratio, level, and how much faster (&lt; 1) or slower it dies.</summary>
    private readonly record struct P(double Ratio, double Amp, double TauScale = 1);

    private static readonly P[] Pure = [new(1, 1)];
    private static readonly P[] Bell = [new(1, 1), new(2, 0.22, 0.45), new(3, 0.1, 0.3), new(4.16, 0.05, 0.2)];
    private static readonly P[] Pluck = [new(1, 1), new(2, 0.45, 0.5), new(3, 0.2, 0.33), new(4, 0.1, 0.25)];

    /// <summary>
    /// Adds a tone starting at t0 for dur seconds: frequency glides exponentially f0 to f1, linear
    /// attack, exponential decay with time constant tau (0: none), 6 ms release, optional vibrato.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Tone(float[] b, double t0, double dur, double f0, double f1, double amp, double attack, double tau,
        P[]? parts = null, double vibRate = 0, double vibDepth = 0)
    {
        parts ??= Pure;
        int s0 = (int)(t0 * Rate);
        int n = Math.Min((int)(dur * Rate), b.Length - s0);
        if (n <= 0) return;
        int na = Math.Min(n, Math.Max(1, (int)(attack * Rate)));
        int nr = Math.Min(n - na, (int)(0.006 * Rate));
        double top = Math.Max(f0, f1);
        bool plain = f0 == f1 && vibDepth <= 0;
        double glide = Math.Pow(f1 / f0, 1.0 / n);
        foreach (var p in parts)
        {
            if (top * p.Ratio > Rate * 0.45) continue;
            double k = tau > 0 ? Math.Exp(-1 / (tau * p.TauScale * Rate)) : 1;
            // A decaying partial stops once it is 70 dB down: nobody hears the rest.
            int len = n;
            if (tau > 0) len = Math.Min(n, na + (int)(tau * p.TauScale * Rate * 8));
            int rel = Math.Min(nr, len - na);
            int idx = s0;
            float env = (float)(amp * p.Amp), kf = (float)k;
            uint ph = 0;
            if (plain)
            {
                uint inc = PhaseStep(f0 * p.Ratio);
                float ramp = 0;
                Osc(b, ref idx, na, ref ph, inc, ref env, kf, ref ramp, 1f / na);
                ramp = 1;
                Osc(b, ref idx, len - na - rel, ref ph, inc, ref env, kf, ref ramp, 0);
                if (rel > 0) Osc(b, ref idx, rel, ref ph, inc, ref env, kf, ref ramp, -1f / rel);
            }
            else
            {
                double inc = f0 * p.Ratio / Rate * 4294967296.0;
                uint vph = 0, vinc = PhaseStep(vibRate);
                for (int i = 0; i < len; i++)
                {
                    float g = env;
                    if (i < na) g *= i / (float)na;
                    else if (i >= len - rel) g *= (len - i) / (float)rel;
                    b[idx] += g * SinPhase(ph);
                    double step = inc;
                    if (vibDepth > 0) { step *= 1 + vibDepth * SinPhase(vph); vph += vinc; }
                    ph += (uint)step;
                    inc *= glide;
                    env *= kf;
                    idx++;
                }
            }
        }
    }

    // The hot loop: count samples of a fixed sine added from idx on. Plain array indexing and no
    // calls inside, so it stays quick even in a debug build, where nothing is inlined.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Osc(float[] b, ref int idx, int count, ref uint phase, uint inc, ref float envelope, float k, ref float rampRef, float dr)
    {
        var tab = SinTab;
        uint ph = phase;
        float env = envelope, ramp = rampRef;
        int from = idx;
        for (int i = from, end = from + count; i < end; i++)
        {
            uint ti = ph >> FracBits;
            float f = (ph & ((1u << FracBits) - 1)) * FracScale;
            float a = tab[ti];
            b[i] += env * ramp * (a + (tab[ti + 1] - a) * f);
            ph += inc;
            env *= k;
            ramp += dr;
        }
        phase = ph;
        envelope = env;
        rampRef = ramp;
        idx = from + count;
    }

    private enum Filter { Low, Band, High }

    /// <summary>Small deterministic noise source (xorshift), one per piece so pieces build in parallel.</summary>
    private sealed class Rng(uint seed)
    {
        private uint _s = seed == 0 ? 1u : seed;
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return _s / (float)uint.MaxValue * 2 - 1;
        }
        public double Range(double lo, double hi) => lo + (Next() + 1) * 0.5 * (hi - lo);
    }

    /// <summary>
    /// Adds filtered noise: a state-variable filter whose cut-off glides fc0 to fc1; damping q
    /// (small = resonant). Envelope as <see cref="Tone"/>, times an optional shape of time.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Noise(float[] b, Rng rng, double t0, double dur, double amp, double attack, double tau,
        Filter mode, double fc0, double fc1, double q, Func<double, double>? shape = null, bool wrap = false)
    {
        int s0 = (int)(t0 * Rate);
        int n = (int)(dur * Rate);
        if (!wrap) n = Math.Min(n, b.Length - s0);
        if (n <= 0) return;
        int na = Math.Max(1, (int)(attack * Rate));
        int nr = Math.Min(n, (int)(0.006 * Rate));
        fc0 = Math.Min(fc0, 7000); fc1 = Math.Min(fc1, 7000);
        double glide = Math.Pow(fc1 / fc0, 1.0 / n), fc = fc0;
        double env = amp, k = tau > 0 ? Math.Exp(-1 / (tau * Rate)) : 1;
        double low = 0, band = 0;
        int idx = wrap ? s0 % b.Length : s0;
        for (int i = 0; i < n; i++)
        {
            double f = 2 * Sin01(fc / (2.0 * Rate));
            double x = rng.Next();
            low += f * band;
            double high = x - low - q * band;
            band += f * high;
            double y = mode switch { Filter.Low => low, Filter.Band => band, _ => high };
            double a = env;
            if (i < na) a *= i / (double)na;
            if (i >= n - nr) a *= (n - i) / (double)nr;
            if (shape != null) a *= shape(i / (double)Rate);
            b[idx] += (float)(a * y);
            fc *= glide;
            env *= k;
            if (++idx == b.Length) idx = 0;
        }
    }

    /// <summary>Rises over `rise` seconds with a sine ease, then falls back over `fall`.</summary>
    private static Func<double, double> Hump(double rise, double fall) => t =>
        t < rise ? Math.Sin(t / rise * Math.PI / 2) : t < rise + fall ? Math.Cos((t - rise) / fall * Math.PI / 2) : 0;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Saturate(float[] b, float drive)
    {
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < b.Length; i++) b[i] = MathF.Tanh(b[i] * drive) / norm;
    }

    /// <summary>Scales the clip to the given peak and fades both ends so it starts and stops without a click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Finish(string name, float[] b, float peak)
    {
        int fin = Math.Min(b.Length / 4, (int)(0.002 * Rate));
        int fout = Math.Min(b.Length / 5, (int)(0.015 * Rate));
        for (int i = 0; i < fin; i++) b[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fin));
        for (int i = 0; i < fout; i++) b[b.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fout));
        Normalise(b, peak);
        return new AudioClip(name, b, Rate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Normalise(float[] b, float peak)
    {
        float max = 0;
        foreach (var s in b) max = Math.Max(max, Math.Abs(s));
        if (max <= 0) return;
        float g = peak / max;
        for (int i = 0; i < b.Length; i++) b[i] *= g;
    }

    // ---- the effects ----

    /// <summary>1: a soft woody tock under the finger.</summary>
    private static AudioClip Press()
    {
        var b = Buf(0.09);
        Tone(b, 0, 0.09, 880, 640, 1, 0.001, 0.018, [new(1, 1), new(2.3, 0.3, 0.5)]);
        Noise(b, new Rng(101), 0, 0.012, 0.35, 0.0005, 0.003, Filter.Band, 3200, 3200, 0.8);
        return Finish("press", b, 0.38f);
    }

    /// <summary>2: a dull thud as the tiles swap back.</summary>
    private static AudioClip Wrong()
    {
        var b = Buf(0.32);
        Tone(b, 0, 0.32, 140, 68, 1, 0.003, 0.08, [new(1, 1), new(2, 0.3, 0.5), new(3, 0.08, 0.3)]);
        Noise(b, new Rng(202), 0, 0.2, 1.4, 0.002, 0.035, Filter.Low, 500, 220, 0.9);
        Tone(b, 0.07, 0.22, 118, 62, 0.55, 0.004, 0.07, [new(1, 1), new(2, 0.25, 0.5)]);
        return Finish("wrong", b, 0.45f);
    }

    // Cascade steps climb a major pentatonic from C5: C5 E5 G5 A5 C6 E6 G6 A6 C7.
    private static readonly int[] ChimeSteps = [0, 4, 7, 9, 12, 16, 19, 21, 24];

    /// <summary>3..11: one bell per cascade step, each higher than the one before.</summary>
    private static AudioClip Chime(int step)
    {
        double f = Note(3 + ChimeSteps[step]);
        var b = Buf(0.6);
        Tone(b, 0, 0.6, f, f, 1, 0.002, 0.22, Bell);
        Tone(b, 0.035, 0.5, f * 2, f * 2, 0.22, 0.004, 0.12);
        Noise(b, new Rng(300 + (uint)step), 0, 0.01, 0.12, 0.0005, 0.003, Filter.High, 5000, 5000, 0.7);
        return Finish("match" + (step + 3), b, 0.42f);
    }

    /// <summary>12: a deep boom.</summary>
    private static AudioClip Bomb()
    {
        var b = Buf(1.0);
        Tone(b, 0, 0.95, 95, 32, 1, 0.003, 0.3, [new(1, 1), new(2, 0.35, 0.6), new(3, 0.12, 0.4)]);
        var rng = new Rng(1212);
        Noise(b, rng, 0, 0.9, 2.2, 0.002, 0.18, Filter.Low, 900, 140, 0.7);
        Noise(b, rng, 0, 0.12, 0.9, 0.0005, 0.03, Filter.Low, 3000, 600, 0.8);
        Saturate(b, 1.6f);
        return Finish("bomb", b, 0.5f);
    }

    /// <summary>13: a bright sweep across the row or column.</summary>
    private static AudioClip Sweep()
    {
        var b = Buf(0.5);
        Noise(b, new Rng(1313), 0, 0.5, 1.2, 0.002, 0, Filter.Band, 500, 6500, 0.2, Hump(0.06, 0.42));
        Tone(b, 0, 0.34, 320, 2400, 0.35, 0.01, 0.12, [new(1, 1), new(2, 0.3, 0.7)]);
        return Finish("sweep", b, 0.45f);
    }

    /// <summary>14: a shimmer of high bells for the colour blast.</summary>
    private static AudioClip Shimmer()
    {
        var b = Buf(1.15);
        var rng = new Rng(1414);
        int[] pent = [0, 2, 4, 7, 9];
        for (int i = 0; i < 16; i++)
        {
            int semis = 12 * (i % 2) + pent[(int)rng.Range(0, 4.999)];
            double f = Note(3 + 12 + semis); // C6 and up
            Tone(b, rng.Range(0, 0.55), 0.55, f, f, 0.3, 0.004, 0.2, [new(1, 1), new(2.76, 0.2, 0.4)], 9, 0.004);
        }
        Tone(b, 0, 0.65, 800, 3200, 0.3, 0.02, 0.25);
        Noise(b, rng, 0, 1.1, 0.12, 0.01, 0, Filter.High, 6000, 6000, 0.7, Hump(0.3, 0.8));
        return Finish("shimmer", b, 0.42f);
    }

    /// <summary>15: a light UI tick.</summary>
    private static AudioClip Button()
    {
        var b = Buf(0.06);
        Tone(b, 0, 0.06, 1500, 1300, 1, 0.0008, 0.012, [new(1, 1), new(2.5, 0.2, 0.4)]);
        return Finish("button", b, 0.35f);
    }

    /// <summary>16: a low, quiet rumble of tiles falling.</summary>
    private static AudioClip Rumble()
    {
        var b = Buf(0.7);
        var rng = new Rng(1616);
        Func<double, double> wobble = t => Hump(0.08, 0.6)(t) * (0.75 + 0.25 * Math.Sin(2 * Math.PI * 13 * t));
        Noise(b, rng, 0, 0.7, 1.6, 0.005, 0, Filter.Low, 240, 160, 0.7, wobble);
        Tone(b, 0, 0.7, 58, 46, 0.25, 0.08, 0.3);
        for (int i = 0; i < 5; i++)
            Noise(b, rng, rng.Range(0.05, 0.45), 0.03, 0.25, 0.001, 0.008, Filter.Band, 900, 900, 0.6);
        return Finish("rumble", b, 0.26f);
    }

    /// <summary>17: a harp run up as the board appears.</summary>
    private static AudioClip StartLevel()
    {
        var b = Buf(0.95);
        int[] run = [-9, -7, -5, -2, 0, 3, 5, 7, 10]; // C5 D5 E5 G5 A5 C6 D6 E6 G6
        for (int i = 0; i < run.Length; i++)
        {
            double f = Note(run[i] + 12);
            Tone(b, i * 0.04, 0.95 - i * 0.04, f, f, 0.6 + 0.04 * i, 0.002, 0.3, Pluck);
        }
        return Finish("start-level", b, 0.4f);
    }

    /// <summary>18: a soft swoosh of a panel.</summary>
    private static AudioClip Swoosh()
    {
        var b = Buf(0.35);
        Noise(b, new Rng(1818), 0, 0.35, 1, 0.005, 0, Filter.Band, 800, 2500, 0.5, Hump(0.12, 0.22));
        return Finish("swoosh", b, 0.3f);
    }

    /// <summary>19: a bright pop as a special tile is made.</summary>
    private static AudioClip Pop()
    {
        var b = Buf(0.4);
        Tone(b, 0, 0.07, 300, 1250, 1, 0.001, 0.035, [new(1, 1), new(2, 0.2)]);
        Tone(b, 0.03, 0.37, Note(10 + 12), Note(10 + 12), 0.6, 0.002, 0.12, Bell); // G6
        Tone(b, 0.065, 0.335, Note(15 + 12), Note(15 + 12), 0.45, 0.002, 0.12, Bell); // C7
        Noise(b, new Rng(1919), 0, 0.01, 0.3, 0.0005, 0.003, Filter.High, 4000, 4000, 0.7);
        return Finish("pop", b, 0.45f);
    }

    /// <summary>20: a swirl drawn down into the vortex.</summary>
    private static AudioClip Swirl()
    {
        var b = Buf(1.3);
        Func<double, double> hump = Hump(0.18, 1.1);
        Func<double, double> spin = t => hump(t) * (0.55 + 0.45 * Math.Sin(2 * Math.PI * (4 * t + 3 * t * t)));
        Tone(b, 0, 1.3, 900, 180, 0.5, 0.15, 0.6, [new(1, 1), new(1.5, 0.5)], 7, 0.06);
        Noise(b, new Rng(2020), 0, 1.3, 1.1, 0.01, 0, Filter.Band, 2600, 280, 0.4, spin);
        return Finish("swirl", b, 0.45f);
    }

    /// <summary>21: a short happy jingle.</summary>
    private static AudioClip Jingle()
    {
        var b = Buf(1.8);
        int[] lead = [-9, -5, -2, 3]; // C5 E5 G5 C6
        for (int i = 0; i < lead.Length; i++)
        {
            double f = Note(lead[i] + 12);
            Tone(b, i * 0.12, 0.5, f, f, 0.7, 0.003, 0.2, Pluck);
        }
        foreach (int s in new[] { 3, 7, 10, -9 }) // C6 E6 G6 over C5
        {
            double f = Note(s + 12);
            Tone(b, 0.5, 1.3, f, f, s < 0 ? 0.45 : 0.5, 0.006, 0.55, Bell);
        }
        Tone(b, 0.62, 0.6, Note(27), Note(27), 0.2, 0.002, 0.15, Bell); // C7 sparkle
        Tone(b, 0.78, 0.6, Note(31), Note(31), 0.16, 0.002, 0.15, Bell); // E7
        return Finish("jingle", b, 0.45f);
    }

    /// <summary>22: a whoosh of fire.</summary>
    private static AudioClip Whoosh()
    {
        var b = Buf(0.45);
        var rng = new Rng(2222);
        Noise(b, rng, 0, 0.45, 1.2, 0.005, 0, Filter.Band, 600, 4500, 0.35, Hump(0.12, 0.32));
        for (int i = 0; i < 6; i++)
            Noise(b, rng, rng.Range(0.05, 0.35), 0.015, 0.25, 0.0005, 0.004, Filter.High, 3500, 3500, 0.7);
        return Finish("whoosh", b, 0.4f);
    }

    // Stars ping on E6, G6 and C7.
    private static readonly int[] StarSteps = [19, 22, 27];

    /// <summary>23..25: one ping per star, each higher.</summary>
    private static AudioClip StarPing(int star)
    {
        double f = Note(StarSteps[star]);
        var b = Buf(0.8);
        Tone(b, 0, 0.8, f, f, 1, 0.002, 0.35, Bell);
        Tone(b, 0.05, 0.7, f * 2, f * 2, 0.15, 0.01, 0.2, Pure, 6, 0.003);
        return Finish("star" + (star + 1), b, 0.42f);
    }

    /// <summary>26: a sad figure sliding down, the last note wavering.</summary>
    private static AudioClip Fail()
    {
        var b = Buf(2.1);
        P[] horn = [new(1, 1), new(2, 0.5), new(3, 0.3), new(4, 0.15), new(5, 0.08)];
        int[] fall = [-2, -3, -4]; // G4 F#4 F4
        for (int i = 0; i < fall.Length; i++)
        {
            double f = Note(fall[i]);
            Tone(b, i * 0.36, 0.34, f, f, 0.8, 0.03, 0.6, horn);
        }
        Tone(b, 1.08, 1.0, Note(-5), Note(-5) * 0.985, 0.85, 0.03, 0.7, horn, 5, 0.012); // E4, sagging
        return Finish("fail", b, 0.42f);
    }

    /// <summary>27: a glassy crack as a floor layer flies off.</summary>
    private static AudioClip FloorCrack()
    {
        var b = Buf(0.32);
        var rng = new Rng(2727);
        Noise(b, rng, 0, 0.1, 0.7, 0.0005, 0.035, Filter.High, 3000, 3000, 0.6);
        Tone(b, 0, 0.3, Note(31), Note(31), 0.4, 0.001, 0.08, [new(1, 1), new(1.5, 0.4, 0.6)]); // E7
        Noise(b, rng, 0.02, 0.28, 0.35, 0.01, 0, Filter.Band, 1200, 3000, 0.5, Hump(0.08, 0.18));
        return Finish("floor-crack", b, 0.4f);
    }

    /// <summary>28, 30: a crunch of rock or metal: grains of noise, a thump and a clank.</summary>
    private static AudioClip Crunch(string name, uint seed, int grains, float peak, double clank, double length)
    {
        var b = Buf(length);
        var rng = new Rng(seed);
        for (int i = 0; i < grains; i++)
            Noise(b, rng, rng.Range(0, 0.12), 0.06, rng.Range(0.5, 1), 0.0005, 0.015, Filter.Band, rng.Range(600, 2500), rng.Range(400, 2000), 0.5);
        Tone(b, 0, 0.15, 180, 115, 0.6, 0.002, 0.05);
        Tone(b, 0.005, length - 0.01, clank, clank, 0.35, 0.001, 0.09, [new(1, 1), new(1.47, 0.6, 0.8), new(2.09, 0.4, 0.6)]);
        return Finish(name, b, peak);
    }

    /// <summary>29: tiles flicked around like cards, with a soft whoosh under them.</summary>
    private static AudioClip Shuffle()
    {
        var b = Buf(0.9);
        var rng = new Rng(2929);
        for (int i = 0; i < 14; i++)
        {
            double u = i / 13.0;
            double t = 0.75 * (u - 0.3 * Math.Sin(Math.PI * u) / Math.PI); // denser in the middle
            Noise(b, rng, t, 0.05, rng.Range(0.6, 1), 0.0008, 0.012, Filter.Band, rng.Range(2500, 4000), 3000, 0.6);
        }
        Noise(b, rng, 0, 0.9, 0.5, 0.01, 0, Filter.Band, 400, 1200, 0.6, Hump(0.4, 0.48));
        return Finish("shuffle", b, 0.4f);
    }

    /// <summary>31: a short bump against a closed side.</summary>
    private static AudioClip Bump()
    {
        var b = Buf(0.18);
        Tone(b, 0, 0.18, 165, 110, 1, 0.002, 0.04, [new(1, 1), new(2, 0.25, 0.5)]);
        Noise(b, new Rng(3131), 0, 0.06, 0.6, 0.001, 0.02, Filter.Low, 500, 500, 0.8);
        return Finish("bump", b, 0.4f);
    }

    /// <summary>32: a plink as a piece lands in its slot.</summary>
    private static AudioClip Plink()
    {
        var b = Buf(0.25);
        double f = Note(24); // A6
        Tone(b, 0, 0.25, f, f, 1, 0.001, 0.07, [new(1, 1), new(2, 0.3, 0.4), new(3, 0.1, 0.3)]);
        return Finish("plink", b, 0.38f);
    }

    /// <summary>33: a gentle two-note call.</summary>
    private static AudioClip Hint()
    {
        var b = Buf(0.8);
        P[] soft = [new(1, 1), new(2, 0.15, 0.5)];
        Tone(b, 0, 0.6, Note(7), Note(7), 0.8, 0.012, 0.3, soft); // E5
        Tone(b, 0.2, 0.6, Note(12), Note(12), 0.8, 0.012, 0.35, soft); // A5
        return Finish("hint", b, 0.35f);
    }

    // ---- the music ----

    // 16 bars of 4/4 at 120 beats a minute: 32 s, a whole number of samples per beat.
    private const double Beat = 0.5;
    private const int Bars = 16;

    // Chords as semitones from A4, low to high; the first is the bass root.
    private static readonly int[][] Chords =
    [
        [-21, -9, -5, -2, 2],   // Cmaj7
        [-24, -12, -9, -5, -2], // Am7
        [-28, -16, -12, -9, -5],// Fmaj7
        [-26, -14, -10, -7, -5],// G6
        [-29, -17, -14, -10, -7],// Em7
        [-24, -12, -9, -5, -2], // Am7
        [-31, -19, -16, -12, -9],// Dm7
        [-26, -14, -9, -7, -4], // Gsus (G C D F)
        [-28, -16, -12, -9, -5],// Fmaj7
        [-26, -14, -10, -7, -5],// G6
        [-29, -17, -14, -10, -7],// Em7
        [-24, -12, -9, -5, -2], // Am7
        [-31, -19, -16, -12, -9],// Dm7
        [-26, -14, -10, -7, -4],// G7
        [-21, -9, -5, -2, 2],   // Cmaj7
        [-26, -14, -9, -7, -4], // Gsus, back to the top
    ];

    // Bell tune over the second half: (beat from the start of bar 9, length in beats, semitones from A4).
    private static readonly (double at, double len, int note)[] Tune =
    [
        (0, 2, 0), (2, 1, -2), (3, 1, 0),
        (4, 2, 2), (6, 2, 5),
        (8, 3, 7), (11, 1, 5),
        (12, 4, 3),
        (16, 2, 0), (18, 2, 3),
        (20, 2, 2), (22, 1, 5), (23, 1, 2),
        (24, 2, -2), (26, 2, -5),
        (28, 4, -7),
    ];

    private static readonly P[] PadParts = [new(1, 1), new(2, 0.12)];
    private static readonly P[] BassParts = [new(1, 1), new(2, 0.35, 0.6), new(3, 0.1, 0.4)];

    /// <summary>
    /// Renders each distinct note once and adds copies of it: the loop plays the same few notes
    /// over and over. Copies run on past the end of the track into its start.
    /// </summary>
    private sealed class NoteCache
    {
        private readonly Dictionary<(double f0, double f1, double len, double attack, double tau, P[] parts), float[]> _notes = new();

        public void Add(float[] dst, double t0, double len, double f0, double f1, double gain, double attack, double tau, P[] parts)
        {
            var key = (f0, f1, len, attack, tau, parts);
            if (!_notes.TryGetValue(key, out var note))
            {
                note = Buf(len);
                Tone(note, 0, len, f0, f1, 1, attack, tau, parts);
                _notes[key] = note;
            }
            float g = (float)gain;
            int at = (int)(t0 * Rate) % dst.Length, done = 0;
            while (done < note.Length)
            {
                int c = Math.Min(note.Length - done, dst.Length - at);
                for (int i = 0; i < c; i++) dst[at + i] += g * note[done + i];
                done += c;
                at = 0;
            }
        }
    }

    private static readonly int[] ArpA = [1, 2, 3, 4, 3, 2, 1, 2];
    private static readonly int[] ArpB = [1, 3, 2, 4, 1, 3, 2, 3];

    /// <summary>Soft pads, a plucked arpeggio, a bass, a bell tune and light percussion, looping without a seam.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Music()
    {
        int n = (int)(Bars * 4 * Beat * Rate);
        var pad = new float[n];
        var dry = new float[n];
        var echo = new float[n];
        var rng = new Rng(4242);
        var notes = new NoteCache();
        double bar = 4 * Beat;

        for (int k = 0; k < Bars; k++)
        {
            var ch = Chords[k];
            double t = k * bar;
            // Pad: the upper four notes, each two slightly detuned voices; long attack, overlapping release.
            for (int v = 1; v < ch.Length; v++)
            {
                double f = Note(ch[v]);
                notes.Add(pad, t, bar + 0.8, f * 0.998, f * 0.998, 0.11, 0.6, 2.5, PadParts);
                notes.Add(pad, t, bar + 0.8, f * 1.002, f * 1.002, 0.11, 0.7, 2.5, Pure);
            }
            // Bass: root on beat 1 held, and a short push on beat 4.
            double root = Note(ch[0]);
            notes.Add(dry, t, 3 * Beat, root, root, 0.34, 0.01, 0.9, BassParts);
            notes.Add(dry, t + 3 * Beat, Beat, root, root, 0.24, 0.01, 0.3, BassParts);
            // Arpeggio in eighths over the chord, an octave above the pad.
            var pattern = k < 8 ? ArpA : ArpB;
            for (int e = 0; e < 8; e++)
            {
                double f = Note(ch[pattern[e]] + 12);
                double vel = e % 2 == 0 ? 0.22 : 0.16;
                notes.Add(echo, t + e * Beat / 2, 0.7, f, f, vel, 0.002, 0.22, Pluck);
            }
            // Percussion: soft kick on 1 and 3, a shaker on the off-beats, a light tick on 2 and 4 from bar 5.
            for (int beat = 0; beat < 4; beat++)
            {
                double bt = t + beat * Beat;
                if (beat % 2 == 0) notes.Add(dry, bt, 0.3, 120, 45, 0.4, 0.002, 0.09, Pure);
                else if (k >= 4) Noise(dry, rng, bt, 0.05, 0.12, 0.0008, 0.012, Filter.Band, 1800, 1600, 0.6, wrap: true);
                Noise(dry, rng, bt + Beat / 2, 0.06, beat % 2 == 1 ? 0.09 : 0.06, 0.004, 0.018, Filter.High, 6500, 6500, 0.8, wrap: true);
            }
        }
        foreach (var (at, len, note) in Tune)
        {
            double f = Note(note + 12);
            notes.Add(echo, 8 * bar + at * Beat, len * Beat + 0.6, f, f, 0.2, 0.004, 0.6, Bell);
        }

        // Echo of three eighths on the plucked parts, run round the loop twice so its tail carries over the seam.
        int d = (int)(3 * Beat / 2 * Rate);
        var wet = new float[n];
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                int j = i - d; if (j < 0) j += n;
                wet[i] = echo[j] + 0.35f * wet[j];
            }
        for (int i = 0; i < n; i++) dry[i] += pad[i] + echo[i] + 0.3f * wet[i];

        // A gentle low-pass takes the edge off the plucks; also run round twice for the seam.
        float lp = 0, a = 0.45f;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++) { lp += a * (dry[i] - lp); if (pass == 1) pad[i] = lp; }

        // The backend restarts the track when it ends: land on silence at both ends so no click is heard.
        int fade = (int)(0.012 * Rate);
        for (int i = 0; i < fade; i++)
        {
            float g = (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fade));
            pad[i] *= g;
            pad[n - 1 - i] *= g;
        }
        pad[0] = 0;
        pad[n - 1] = 0;
        Normalise(pad, 0.35f);
        return new AudioClip("music", pad, Rate);
    }
}
