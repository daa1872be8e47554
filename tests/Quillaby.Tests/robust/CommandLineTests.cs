/*
 * Drives the program's command line with real arguments and judges it by its exit code, its two
 * output streams and the files it leaves. The tests go through RunProgram; a refused command must
 * give code 2, an empty standard output and its complaint on standard error. xUnit makes a new
 * instance for each case, so each has a temporary folder of its own, which Dispose removes with
 * whatever the program wrote there.
 */
using Quillaby.Cli;

namespace Quillaby.Tests.Robust;

/// <summary>The program's own command line: what --help offers, and a data folder that cannot be used.</summary>
[Collection(ConsoleCollection.Name)]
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
    [InlineData("--size WxH")]
    [InlineData("--platform P")]
    [InlineData("levels [--json]")]
    [InlineData("simulate --level")]
    [InlineData("bench [--json]")]
    [InlineData("monkey [--minutes M]")]
    [InlineData("--config-dir DIR")]
    [InlineData("--version")]
    [InlineData("icon --out FILE")]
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
        // The second case asks for taken/quillaby, whose parent is a regular file, so creating the
        // folder fails whatever rights the user has.
        string dir = kind == "file" ? file : Path.Combine(file, "quillaby");

        var (code, stdout, stderr) = RunProgram("--level", "1", "--data-dir", dir, "--mute");

        Assert.Equal(2, code);
        Assert.Empty(stdout);
        // Trim drops the closing newline, so a one-line message splits into one piece and a second
        // line would make Single fail.
        var line = Assert.Single(stderr.Trim().Split('\n'));
        Assert.StartsWith("Quillaby: --data-dir ", line);
        // The refused run must not have replaced or emptied the file that stood in its way.
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Fact]
    public void The_version_is_one_and_the_same_in_the_option_the_help_and_the_build()
    {
        string built = typeof(Program).Assembly.GetName().Version!.ToString(3);

        var (code, stdout, stderr) = RunProgram("--version");
        var (_, help, _) = RunProgram("--help");

        Assert.Equal(0, code);
        Assert.Empty(stderr);
        Assert.Equal("Quillaby " + built, stdout.Trim());
        // The comma ends the number, so 1.2.30 in the help cannot pass for 1.2.3.
        Assert.StartsWith("Quillaby " + built + ",", help.TrimStart());
    }

    [Theory]
    [InlineData(256)]
    [InlineData(48)]
    public void The_icon_command_writes_a_square_png_of_the_size_asked(int size)
    {
        string file = Path.Combine(_dir, "icon.png");

        var (code, _, stderr) = RunProgram("icon", "--out", file, "--size", size.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(0, code);
        Assert.Empty(stderr);
        var png = File.ReadAllBytes(file);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // the IHDR chunk: width and height, big-endian
        Assert.Equal(size, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        // Eight signature bytes, four of chunk length and four of chunk type put the width at
        // offset 16 and the height at 20.
        Assert.Equal(size, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    /// <summary>
    /// A size above what the command accepts, no --out at all, and --out with no value after it.
    /// </summary>
    [Theory]
    [InlineData("icon", "--size", "9000", "--out", "x.png")]
    [InlineData("icon")]
    [InlineData("icon", "--out")]
    public void Bad_icon_options_say_so_in_one_line(params string[] args)
    {
        var (code, stdout, stderr) = RunProgram(args);

        Assert.Equal(2, code);
        Assert.Empty(stdout);
        Assert.Single(stderr.Trim().Split('\n'));
    }
}
