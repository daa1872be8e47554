using System.Globalization;
using Quillaby.Engine;
using Quillaby.Testing;

namespace Quillaby.Cli;

/// <summary>Hidden subcommand: the monkey for longer local runs, or one session's script replayed.
/// usage: monkey [--minutes M] [--seed S] | monkey --replay FILE</summary>
public static class Monkey
{
    /// <summary>A week of game time: more than anyone runs, and the seconds still count exactly.</summary>
    public const double MaxMinutes = 7 * 24 * 60;
    /// <summary>A session's script is a few kilobytes; a bigger file is not one.</summary>
    public const int MaxScriptBytes = 64 << 20;

    public static int Run(string[] args)
    {
        double minutes = 10;
        int seed = Environment.TickCount & int.MaxValue;
        string? replay = null;
        for (int k = 0; k < args.Length; k++)
        {
            string a = args[k];
            string? v = k + 1 < args.Length ? args[k + 1] : null;
            switch (a)
            {
                // a finite, positive time: Infinity or NaN would run for good, or not at all
                case "--minutes" when v != null && double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out minutes)
                                      && double.IsFinite(minutes) && minutes > 0 && minutes <= MaxMinutes: k++; break;
                case "--seed" when v != null && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed): k++; break;
                case "--replay" when v != null: replay = v; k++; break;
                default:
                    Console.Error.WriteLine($"monkey: bad option {a} (usage: monkey [--minutes M] [--seed S] | monkey --replay FILE)");
                    return 2;
            }
        }

        MonkeyReport report;
        if (replay != null)
        {
            string script;
            try { script = SafeFile.ReadText(replay, MaxScriptBytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("monkey: cannot read " + replay + ": " + e.Message);
                return 2;
            }
            try { report = Testing.Monkey.Replay(script); }
            catch (Exception e) when (e is FormatException or KeyNotFoundException or IndexOutOfRangeException)
            {
                Console.Error.WriteLine("monkey: " + Path.GetFileName(replay) + " is not a monkey script: " + e.Message);
                return 2;
            }
        }
        else
        {
            report = Testing.Monkey.Run(seed, minutes * 60, r =>
                Console.Error.Write(string.Create(CultureInfo.InvariantCulture,
                    $"\rmonkey: {r.GameSeconds / 60:0.0} of {minutes:0.#} min, {r.Sessions} sessions, {r.Inputs} inputs   ")));
            Console.Error.WriteLine();
        }

        Console.Out.WriteLine(report.Summary());
        if (report.Failure == null) return 0;
        string file = Path.Combine(Path.GetTempPath(), string.Create(CultureInfo.InvariantCulture,
            $"quillaby-monkey-{report.Failure.Seed}-{report.Failure.Session}.txt"));
        File.WriteAllText(file, report.Failure.Script);
        Console.Out.WriteLine(report.Failure);
        Console.Out.WriteLine("script written to " + file);
        return 1;
    }
}
