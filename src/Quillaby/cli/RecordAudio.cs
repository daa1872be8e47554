using System.Globalization;
using System.Text;
using Quillaby.Engine;

namespace Quillaby.Cli;

/// <summary>
/// `record-audio [--seed S] [--out FILE] [--plain] [--json]`: the benchmark's busy minute (level 7, blast
/// chains set off by hand, the level played again each time it ends, bonus time included) played headless
/// through the game's own mixer into a WAV file, and the recording measured: how loud it gets, how much of
/// it clips, whether every sound the game started can be made out, and how the level holds up over time.
/// `--storm` records the worst case instead: every free tile of level 7 given a bonus and one set off, so the
/// whole board goes up in one chain, then play on (swaps, cascades, the win and its bonus time) for 30 s.
/// `--plain` turns the limiter off, to hear what the plain sum of the sounds would do. `--clips DIR` writes
/// every clip of the kit and the music as WAV files, to listen to them one by one.
/// </summary>
public static class RecordAudio
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private const string UsageLine = "usage: record-audio [--seed S] [--out FILE] [--storm] [--plain] [--json] | record-audio --clips DIR";

    /// <summary>A sound counts as made out when, over its first <see cref="OnsetSamples"/>, its own part of the
    /// mix is at least as strong as everything else playing then in one octave band or more (a high shimmer
    /// over a low boom is heard although the boom carries more energy).</summary>
    public const double HeardDb = 0;
    public const int OnsetSamples = 4096;
    /// <summary>Windows tried, half a window apart from the sound's start (about 0.23 s in all).</summary>
    public const int OnsetWindows = 4;
    /// <summary>Windows of the level-over-time figures.</summary>
    public const double RmsWindowSeconds = 0.05;

    public static int Run(string[] args)
    {
        int seed = 7;
        string? output = null;
        bool plain = false, json = false, storm = false;
        for (int k = 0; k < args.Length; k++)
        {
            switch (args[k])
            {
                case "--seed" when k + 1 < args.Length && int.TryParse(args[k + 1], NumberStyles.Integer, Inv, out seed): k++; break;
                case "--out" when k + 1 < args.Length: output = args[++k]; break;
                case "--plain": plain = true; break;
                case "--storm": storm = true; break;
                case "--clips" when k + 1 < args.Length:
                    return Write(() => SoundKit.WriteWav(args[++k]));
                case "--json": json = true; break;
                default:
                    Console.Error.WriteLine($"Quillaby: bad option for record-audio: {args[k]} ({UsageLine})");
                    return 2;
            }
        }
        var mixer = new AudioMixer(SoundKit.Rate) { Limit = !plain };
        var rec = new AudioRecording(mixer);
        var asked = storm ? RecordStorm(seed, rec) : Bench.RecordBusyMinute(seed, rec);
        if (output != null)
        {
            if (Write(() => rec.WriteWav(output)) != 0) return 2;
            Console.Error.WriteLine(string.Create(Inv, $"recording written: {output} ({rec.Seconds:0.0} s)"));
        }
        var f = Measure(rec, asked);
        Console.Out.Write(json ? f.Json() : f.Text(plain));
        return 0;
    }

    /// <summary>A file written, or one line saying why not (exit code 2).</summary>
    private static int Write(Action write)
    {
        try
        {
            write();
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine("Quillaby: record-audio: " + e.Message);
            return 2;
        }
    }

    /// <summary>What a recording measured.</summary>
    public sealed class Figures
    {
        public double Seconds, PeakDb, ClippedShare, LimitedShare, MinGainDb;
        public int Samples, Clipped, Asked, Started, Stolen, Heard, MaxVoices;
        public double MinOwnDb, MedianOwnDb, MinBroadDb, MedianBroadDb;
        public double RmsMedianDb, RmsP95Db, RmsMaxDb, RmsBusiestSecondDb, RmsQuietestSecondDb;
        public int BusiestSecond, LoudestClip;
        public double LoudestClipDb;
        public List<(int id, int asked, int heard)> ById = new();
        public List<string> Unheard = new();

        public string Text(bool plain)
        {
            var sb = new StringBuilder();
            sb.AppendLine(Inv, $"recorded through the mixer ({(plain ? "limiter off" : "limiter on")}): {Seconds:0.0} s, {Samples} samples");
            sb.AppendLine(Inv, $"  peak                 {PeakDb:0.00} dBFS");
            sb.AppendLine(Inv, $"  clipped samples      {Clipped} ({ClippedShare:P4})");
            sb.AppendLine(Inv, $"  limiter at work      {LimitedShare:P2} of samples, deepest {MinGainDb:0.0} dB");
            sb.AppendLine(Inv, $"  sounds asked         {Asked} (after the repeat guards)");
            sb.AppendLine(Inv, $"  sounds mixed         {Started}, cut short for lack of voices {Stolen}, most at once {MaxVoices}");
            sb.AppendLine(Inv, $"  sounds made out      {Heard} of {Started} mixed (own part at least {HeardDb:0} dB against the rest in some octave in one {OnsetSamples * 1000 / 44100:0} ms window of its first {(OnsetWindows + 1) * OnsetSamples * 500 / 44100:0} ms)");
            sb.AppendLine(Inv, $"  own part, best octave weakest {MinOwnDb:0.0} dB, median {MedianOwnDb:0.0} dB");
            sb.AppendLine(Inv, $"  own part, all bands  weakest {MinBroadDb:0.0} dB, median {MedianBroadDb:0.0} dB");
            sb.AppendLine(Inv, $"  RMS of 50 ms windows median {RmsMedianDb:0.0} dBFS, 95th percentile {RmsP95Db:0.0}, loudest {RmsMaxDb:0.0}");
            sb.AppendLine(Inv, $"  one sound alone      loudest 50 ms RMS {LoudestClipDb:0.0} dBFS (sound {LoudestClip} at volume 1)");
            sb.AppendLine(Inv, $"  RMS by second        loudest {RmsBusiestSecondDb:0.0} dBFS (second {BusiestSecond}), quietest {RmsQuietestSecondDb:0.0}");
            sb.AppendLine("  by number (asked/made out): " + string.Join(", ", ById.Select(b => $"{b.id}:{b.asked}/{b.heard}")));
            if (Unheard.Count > 0) sb.AppendLine("  not made out: " + string.Join(", ", Unheard.Take(20)));
            return sb.ToString();
        }

        public string Json() => System.Text.Json.JsonSerializer.Serialize(new
        {
            seconds = Seconds, samples = Samples, peakDb = PeakDb, clipped = Clipped, clippedShare = ClippedShare,
            limitedShare = LimitedShare, minGainDb = MinGainDb, asked = Asked, started = Started, stolen = Stolen,
            maxVoices = MaxVoices, heard = Heard, minOwnDb = MinOwnDb, medianOwnDb = MedianOwnDb,
            minBroadDb = MinBroadDb, medianBroadDb = MedianBroadDb,
            rmsMedianDb = RmsMedianDb, rmsP95Db = RmsP95Db, rmsMaxDb = RmsMaxDb,
            loudestClip = LoudestClip, loudestClipDb = LoudestClipDb, rmsBusiestSecondDb = RmsBusiestSecondDb, busiestSecond = BusiestSecond, rmsQuietestSecondDb = RmsQuietestSecondDb,
            byId = ById.Select(b => new { b.id, b.asked, b.heard }),
        }) + "\n";
    }

    private static double Db(double x) => 20 * Math.Log10(Math.Max(x, 1e-9));

    /// <summary>Measures a recording; <paramref name="asked"/> holds the number of each sound the game
    /// played while it recorded.</summary>
    public static Figures Measure(AudioRecording rec, IReadOnlyList<int> asked)
    {
        var s = rec.Samples;
        var g = rec.Gain;
        int rate = rec.Mixer.SampleRate;
        var f = new Figures { Samples = s.Length, Seconds = rec.Seconds, Asked = asked.Count, Started = rec.Mixer.Started, Stolen = rec.Mixer.Stolen };

        double peak = 0, minGain = 1;
        int limited = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double a = Math.Abs(s[i]);
            if (a > peak) peak = a;
            // What a 16-bit device (and the file) cannot hold.
            if (a >= 1.0) f.Clipped++;
            if (g[i] < 1) { limited++; minGain = Math.Min(minGain, g[i]); }
        }
        f.PeakDb = Db(peak);
        f.ClippedShare = s.Length == 0 ? 0 : f.Clipped / (double)s.Length;
        f.LimitedShare = s.Length == 0 ? 0 : limited / (double)s.Length;
        f.MinGainDb = Db(minGain);

        // Level over time.
        int w = (int)(RmsWindowSeconds * rate);
        var windows = new List<double>();
        for (int i = 0; i + w <= s.Length; i += w) windows.Add(Rms(s, i, i + w));
        var sorted = windows.OrderBy(x => x).ToList();
        if (sorted.Count > 0)
        {
            f.RmsMedianDb = Db(sorted[sorted.Count / 2]);
            f.RmsP95Db = Db(sorted[(int)(sorted.Count * 0.95)]);
            f.RmsMaxDb = Db(sorted[^1]);
        }
        // The yardstick: the loudest 50 ms of any one sound on its own.
        foreach (var o in rec.Onsets.DistinctBy(o => o.Clip))
        {
            var c = o.Clip.Samples;
            for (int i = 0; i + w <= c.Length; i += w / 2)
            {
                double db = Db(Rms(c, i, i + w));
                if (db > f.LoudestClipDb || f.LoudestClip == 0)
                {
                    f.LoudestClipDb = db;
                    f.LoudestClip = SoundKit.NumberOf(o.Clip);
                }
            }
        }
        var seconds = new List<double>();
        for (int i = 0; i + rate <= s.Length; i += rate) seconds.Add(Rms(s, i, i + rate));
        if (seconds.Count > 0)
        {
            f.BusiestSecond = seconds.IndexOf(seconds.Max());
            f.RmsBusiestSecondDb = Db(seconds.Max());
            f.RmsQuietestSecondDb = Db(seconds.Min());
        }

        // Voices at once, from the onsets and the clips' lengths.
        var edges = rec.Onsets.SelectMany(o => new[] { (o.Sample, 1), (o.Sample + o.Clip.Samples.Length, -1) }).OrderBy(e => e.Item1).ThenBy(e => e.Item2);
        int now = 0;
        foreach (var e in edges) { now += e.Item2; f.MaxVoices = Math.Max(f.MaxVoices, now); }

        // Each sound's own part of the mix (its samples at its volume under the limiter's gain) against the rest,
        // over all bands and octave by octave, in the best of a few windows from its start (a swirl swells).
        var own = new List<double>();
        var broad = new List<double>();
        var heardById = new Dictionary<int, int>();
        var ownFreq = new System.Numerics.Complex[OnsetSamples];
        var restFreq = new System.Numerics.Complex[OnsetSamples];
        foreach (var o in rec.Onsets)
        {
            int id = SoundKit.NumberOf(o.Clip);
            double best = double.NegativeInfinity, bestBroad = double.NegativeInfinity;
            for (int at = 0; at < OnsetWindows * OnsetSamples / 2 && (at == 0 || at + OnsetSamples / 2 < o.Clip.Samples.Length); at += OnsetSamples / 2)
            {
                var (octave, all) = OwnPart(o, at, s, g, rate, ownFreq, restFreq);
                best = Math.Max(best, octave);
                bestBroad = Math.Max(bestBroad, all);
            }
            own.Add(best);
            broad.Add(bestBroad);
            if (best >= HeardDb)
            {
                f.Heard++;
                heardById[id] = heardById.GetValueOrDefault(id) + 1;
            }
            else f.Unheard.Add($"{id}@{o.Sample / (double)rate:0.00}s ({best:0.0} dB)");
        }
        if (own.Count > 0)
        {
            f.MinOwnDb = own.Min();
            f.MedianOwnDb = own.OrderBy(x => x).ElementAt(own.Count / 2);
            f.MinBroadDb = broad.Min();
            f.MedianBroadDb = broad.OrderBy(x => x).ElementAt(broad.Count / 2);
        }
        f.ById = asked.GroupBy(id => id).OrderBy(x => x.Key).Select(x => (x.Key, x.Count(), heardById.GetValueOrDefault(x.Key))).ToList();
        return f;
    }

    /// <summary>The worst case: the whole board in one chain of blasts, then 30 s of play.</summary>
    internal static List<int> RecordStorm(int seed, AudioRecording rec)
    {
        using var h = Testing.GameHarness.Level(Bench.BusyLevel, seed);
        // The chain's own sounds play in this frame, at this time.
        float from = h.Time - 0.001f;
        h.Scene.Audio.Attach(rec.Mixer);
        var p = h.Page;
        var rnd = new GameRandom(seed);
        for (int i = 0; i < p.tile_row; i++)
            for (int j = 0; j < p.tile_col; j++)
                if (Bench.Plain(p.GetCandy(i, j))) p.GetCandy(i, j)!.SetBonus(Bench.Kinds[rnd.Range(0, Bench.Kinds.Length)]);
        int mi = p.tile_row / 2, mj = 0;
        while (mj < p.tile_col - 1 && (p.GetCandy(mi, mj) is not { } c || c.bonus == GameConfig.NoneBouns)) mj++;
        p.GetCandy(mi, mj)?.BlowBouns(mi, mj);
        for (int f = 0; f < 30 * 60; f++)
        {
            if (p.GameState == GameConfig.GamePlay && h.IsIdle() && h.LegalSwaps() is { Count: > 0 } legal)
            {
                var (r, cc, dr, dc) = legal[rnd.Range(0, legal.Count)];
                h.Swipe(r, cc, dr, dc);
            }
            h.Host.Frame();
            rec.RenderTo(h.Time - from);
        }
        return h.Sounds.Where(x => x.time > from).Select(x => x.id).ToList();
    }

    /// <summary>A sound's own part against the rest of the mix in the window <paramref name="at"/> samples after
    /// its start: in its best octave band, and over all bands (dB).</summary>
    private static (double octave, double all) OwnPart(AudioRecording.Onset o, int at, ReadOnlySpan<float> s, ReadOnlySpan<float> g,
        int rate, System.Numerics.Complex[] ownFreq, System.Numerics.Complex[] restFreq)
    {
        int n = ownFreq.Length;
        double e1 = 0, e2 = 0;
        for (int i = 0; i < n; i++)
        {
            int c = at + i, m = o.Sample + at + i;
            bool inside = c < o.Clip.Samples.Length && m < s.Length;
            double mine = inside ? o.Clip.Samples[c] * o.Volume * g[m] : 0;
            double rest = inside ? s[m] - mine : 0;
            e1 += mine * mine;
            e2 += rest * rest;
            ownFreq[i] = mine;
            restFreq[i] = rest;
        }
        if (e1 <= 0) return (double.NegativeInfinity, double.NegativeInfinity);
        double all = 10 * Math.Log10(e1 / Math.Max(e2, 1e-18));
        Fft(ownFreq);
        Fft(restFreq);
        double best = double.NegativeInfinity;
        for (double lo = 62.5; lo < 16000; lo *= 2)
        {
            int k0 = (int)(lo * n / rate), k1 = (int)(2 * lo * n / rate);
            double m1 = 0, m2 = 0;
            for (int k = k0; k < k1 && k < n / 2; k++) { m1 += Sq(ownFreq[k]); m2 += Sq(restFreq[k]); }
            // Only bands that hold at least a thousandth of the sound's own energy (the bins up to half the rate hold n / 2 times it).
            if (m1 < e1 * n / 2 * 1e-3) continue;
            best = Math.Max(best, 10 * Math.Log10(m1 / Math.Max(m2, 1e-18)));
        }
        return (best, all);
    }

    private static double Sq(System.Numerics.Complex c) => c.Real * c.Real + c.Imaginary * c.Imaginary;

    private static void Fft(System.Numerics.Complex[] x)
    {
        int n = x.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (x[i], x[j]) = (x[j], x[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = System.Numerics.Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                var u = System.Numerics.Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var even = x[i + k];
                    var odd = x[i + k + len / 2] * u;
                    x[i + k] = even + odd;
                    x[i + k + len / 2] = even - odd;
                    u *= w;
                }
            }
        }
    }

    private static double Rms(ReadOnlySpan<float> s, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += s[i] * (double)s[i];
        return Math.Sqrt(sum / Math.Max(1, to - from));
    }
}
