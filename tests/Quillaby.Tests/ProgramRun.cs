using Quillaby.Cli;

namespace Quillaby.Tests;

/// <summary>Runs the program's own entry point with its output captured, as a shell would see it.</summary>
internal static class ProgramRun
{
    public static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var (o, e) = (Console.Out, Console.Error);
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            return (Program.Main(args), stdout.ToString(), stderr.ToString());
        }
        finally
        {
            Console.SetOut(o);
            Console.SetError(e);
        }
    }
}
