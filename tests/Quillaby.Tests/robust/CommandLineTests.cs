using Quillaby.Cli;

namespace Quillaby.Tests.Robust;

/// <summary>The program's own command line: what --help offers, and a data folder that cannot be used.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int code, string stdout, string stderr) RunProgram(params string[] args) => ProgramRun.Run(args);

    [Theory]
    [InlineData("--level N")]
    [InlineData("--seed S")]
    [InlineData("--data-dir DIR")]
    [InlineData("--screenshot FILE")]
    [InlineData("--frames N")]
    [InlineData("--mute")]
    [InlineData("--platform P")]
    [InlineData("levels [--json]")]
    [InlineData("simulate --level")]
    [InlineData("bench [--json]")]
    [InlineData("monkey [--minutes M]")]
    public void Help_lists_the_option(string option)
    {
        var (code, stdout, stderr) = RunProgram("--help");

        Assert.Equal(0, code);
        Assert.Contains(option, stdout);
        Assert.Empty(stderr);
    }

    [Theory]
    [InlineData("file")]      // a file where the folder should be
    [InlineData("under-file")] // a folder that would have to live inside a file
    public void A_data_folder_that_cannot_be_made_is_one_line_and_exit_code_2(string kind)
    {
        string file = Path.Combine(_dir, "taken");
        File.WriteAllText(file, "not a folder");
        string dir = kind == "file" ? file : Path.Combine(file, "quillaby");

        var (code, stdout, stderr) = RunProgram("--level", "1", "--data-dir", dir, "--mute");

        Assert.Equal(2, code);
        Assert.Empty(stdout);
        var line = Assert.Single(stderr.Trim().Split('\n'));
        Assert.StartsWith("Quillaby: --data-dir ", line);
        Assert.Equal("not a folder", File.ReadAllText(file));
    }
}
