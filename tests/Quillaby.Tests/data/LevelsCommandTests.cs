/*
 * Runs the program's command line through ProgramRun and checks the exit code, standard output and
 * standard error together. A good call must leave the error output empty, and a bad one must leave
 * standard output empty.
 */
using System.Text.Json;
using Quillaby.Cli;

namespace Quillaby.Tests.data;

/// <summary>The program's own command line: the level table it prints and the errors it gives.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class LevelsCommandTests
{
    private static (int code, string stdout, string stderr) Run(params string[] args) => ProgramRun.Run(args);

    [Fact]
    public void Levels_json_prints_the_whole_table_the_writer_makes()
    {
        var (code, stdout, stderr) = Run("levels", "--json");

        Assert.Equal(0, code);
        Assert.Empty(stderr);
        using var doc = JsonDocument.Parse(stdout);
        var levels = doc.RootElement.EnumerateArray().ToList();
        Assert.Equal(56, levels.Count);
        // Comparing with 1 to 56 in sequence catches a gap, a repeat or a wrong order, which the
        // count alone would miss.
        Assert.Equal(Enumerable.Range(1, 56), levels.Select(l => l.GetProperty("level").GetInt32()));
        var table = new GameConfig();
        table.init();
        // The match is character for character, so even an extra line break around the table
        // fails.
        Assert.Equal(LevelTableJson.Write(table), stdout);
        // the three maps written out cell for cell are there as they are in the table
        Assert.Equal("fdq", levels[21].GetProperty("L")[5][2].GetString());
        Assert.Equal("i1", levels[8].GetProperty("L")[1][4].GetString());
        Assert.Equal("w", levels[47].GetProperty("L")[8][7].GetString());
    }

    /// <summary>
    /// 57 and 0 lie just outside the 56 levels; the lone --level has no value to read.
    /// </summary>
    [Theory]
    [InlineData("--level", "57")]
    [InlineData("--level", "0")]
    [InlineData("--level", "x")]
    [InlineData("--level")]
    [InlineData("--bogus")]
    [InlineData("--frames", "0")]
    [InlineData("--size", "100x800")]
    [InlineData("--size", "480x")]
    [InlineData("--size", "480*800")]
    [InlineData("levels", "--xml")]
    public void A_bad_option_is_one_line_on_the_error_output_and_exit_code_2(params string[] args)
    {
        var (code, stdout, stderr) = Run(args);

        Assert.Equal(2, code);
        Assert.Empty(stdout);
        // Trim drops the final line break, so a second line of message would make Single fail.
        var line = Assert.Single(stderr.Trim().Split('\n'));
        Assert.StartsWith("Quillaby: ", line);
        // .NET stack trace frames start with this text.
        Assert.DoesNotContain("   at ", stderr);
    }
}
