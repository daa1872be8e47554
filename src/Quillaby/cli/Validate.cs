using System.Globalization;

namespace Quillaby.Cli;

/// <summary>"validate": whether level files (or built-in levels) can hang the board or never be won.
/// Exit 0 all sound, 1 a problem (one line each), 2 a file that is not a level file.</summary>
public static class Validate
{
    public const string Usage = """
        usage: Quillaby validate FILE...          check level files
               Quillaby validate --level N|all    check built-in levels
          warnings (cells that start empty, pieces that never appear) are printed and pass
          exit 0: every level is sound; 1: problems, one line each; 2: not a level file
        """;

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
        foreach (var (name, rec) in levels)
        {
            var (problems, warnings) = LevelValidator.Review(rec);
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
