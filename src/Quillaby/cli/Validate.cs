using System.Globalization;

namespace Quillaby.Cli;

/// <summary>"validate": whether level files (or built-in levels) can hang the board or never be won.
/// Exit 0 all sound, 1 a problem (one line each), 2 a file that is not a level file.</summary>
public static class Validate
{
    public const string Usage = """
        usage: Quillaby validate FILE...          check level files
               Quillaby validate --level N|all    check built-in levels
          every level is also played headless, its start and 200 random moves: a board that never settles fails
          warnings (cells that start empty, pieces that never appear) are printed and pass
          exit 0: every level is sound; 1: problems, one line each; 2: not a level file
        """;

    /// <summary>Random moves each level is played for, over as many games as that takes.</summary>
    public const int PlayedMoves = 200;

    public static int Run(string[] args)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Console.Out.Write(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        var levels = new List<(string name, LevelData rec)>();
        if (args[0] == "--level")
        {
            if (args.Length != 2) return Fail("--level needs N or all");
            var table = new GameConfig();
            table.init();
            if (args[1] == "all")
                for (int n = 1; n <= table.map.Count; n++) levels.Add(("level " + n.ToString(CultureInfo.InvariantCulture), table.map[n - 1]));
            else if (int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= table.map.Count)
                levels.Add(("level " + args[1], table.map[n - 1]));
            else return Fail($"--level must be all or from 1 to {table.map.Count}, not \"{args[1]}\"");
        }
        else
        {
            foreach (var path in args)
            {
                if (path.StartsWith('-')) return Fail($"unknown option: {path}");
                var rec = LevelFile.Read(path, out string error);
                if (rec == null)
                {
                    Console.Error.WriteLine("validate: " + error);
                    return 2;
                }
                levels.Add((path, rec));
            }
        }
        int code = 0;
        // each level played headless too, its start and random moves: the levels at once, each a game of its own
        var unsettled = new string?[levels.Count];
        Parallel.For(0, levels.Count, k =>
        {
            if (LevelValidator.Review(levels[k].rec).Problems.Count == 0) unsettled[k] = SettleCheck.Find(levels[k].rec, PlayedMoves);
        });
        for (int k = 0; k < levels.Count; k++)
        {
            var (name, rec) = levels[k];
            var (problems, warnings) = LevelValidator.Review(rec);
            if (unsettled[k] is { } stuck) problems.Add(stuck);
            foreach (var w in warnings) Console.Out.WriteLine($"{name}: warning: {w}");
            foreach (var p in problems) Console.Out.WriteLine($"{name}: {p}");
            if (problems.Count > 0) code = 1;
            else Console.Out.WriteLine($"{name}: sound");
        }
        return code;
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine("validate: " + why + " (see validate --help)");
        return 2;
    }
}
