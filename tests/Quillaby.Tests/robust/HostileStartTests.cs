/*
 * Starts the game against data folders, files and option values it should refuse or survive, then
 * checks exit code, output and what is left on disk. Tests about two copies sharing a folder
 * launch real processes through StartGame and Finish; the option tests go through ProgramRun.Run
 * and compare its exit code and two output streams. Tests that plant links or pipes do so before
 * the start, since what the game finds there is the point. ArtFitTests is separate and touches no
 * disk: it counts how often WindowHost.FitAtlas asks a small picture maker to bake.
 */
using System.Diagnostics;
using System.Globalization;
using Quillaby.Cli;
using Quillaby.Engine;
using Quillaby.Engine.Raylib;
using Quillaby.Engine.Tests;
using Quillaby.Tests.Platform;

namespace Quillaby.Tests.Robust;

/// <summary>Starts a hostile tester would try: a second copy on the same data folder, links and special files
/// planted in it, empty and impossible values for the command line's options.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class HostileStartTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and nothing
    /// planted by one is seen by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-hostile-start-").FullName;

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// A subfolder that does not exist until a test creates it. Keeping it one level down leaves
    /// room beside it for targets such as "outside" and "victim", which the game must not touch.
    /// </summary>
    private string DataDir => Path.Combine(_dir, "data");

    /// <summary>The game's own program in a process of its own, as a player starts it.</summary>
    private static Process StartGame(params string[] args)
    {
        // The location is the assembly file, not a launcher, so it goes to the dotnet host as the
        // first argument.
        string game = typeof(Program).Assembly.Location;
        // An unset or empty variable falls back to whichever dotnet is found on the PATH.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        // Redirected streams and the environment changes below both need UseShellExecute off.
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // no display: a copy that got past the lock would fail at its window, not open one
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        return Process.Start(psi)!;
    }

    /// <summary>
    /// Waits for a copy that is expected to end by itself; the test fails if it outlives the limit.
    /// </summary>
    private static (int code, string stdout, string stderr) Finish(Process p, int seconds = 60)
    {
        // Both pipes are drained before the wait begins. Otherwise a child that filled one of them
        // would block on writing, and the wait would run out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(seconds * 1000))
        {
            // The child is killed before failing, so a hung copy does not outlive the test or keep
            // using the folder that Dispose deletes.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"still running after {seconds} s");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("a folder")]
    [InlineData("a link to a folder")]
    public void A_second_copy_on_the_same_data_folder_says_so_in_one_line_and_exits_2_and_a_killed_copy_blocks_nobody(string atLock)
    {
        // whatever is at the lock's name beforehand, the lock is a file of the game's own and holds
        string lockPath = Path.Combine(DataDir, GameFiles.Lock), outside = Path.Combine(_dir, "outside");
        Directory.CreateDirectory(DataDir);
        if (atLock == "a folder") Directory.CreateDirectory(lockPath);
        if (atLock == "a link to a folder")
        {
            Directory.CreateDirectory(outside);
            File.CreateSymbolicLink(lockPath, outside);
        }
        using var first = StartGame("savestress", "--data-dir", DataDir);
        // Blocks until the first copy has printed a line, which is the signal that it is up; only
        // then is a second one worth starting. If the copy dies early this is null and the next
        // assert fails.
        string? loaded = first.StandardOutput.ReadLine();
        Assert.StartsWith("loaded ", loaded);
        // Links are not followed here, so a link left at the lock's name could not pass as the
        // regular file it points to.
        Assert.Equal(FileKind.Regular, SafeFile.KindOf(lockPath, followLinks: false));
        // An empty target shows the link was replaced, not written through.
        if (atLock == "a link to a folder") Assert.Empty(Directory.GetFileSystemEntries(outside));

        // Both ways in must be refused: the windowed game and the savestress command.
        foreach (var second in new[] { new[] { "--level", "1", "--mute", "--data-dir", DataDir }, new[] { "savestress", "--data-dir", DataDir, "--saves", "1" } })
        {
            var (code, stdout, stderr) = Finish(StartGame(second));
            Assert.Equal(2, code);
            Assert.Empty(stdout);
            Assert.Equal($"Quillaby: the game is already running with the data folder {DataDir} (close it, or give another with --data-dir)",
                Assert.Single(stderr.Trim().Split('\n')));
        }

        // A killed process gets no chance to tidy up, so a leftover lock file must not stop the
        // next start. The wait matters because Kill returns before the process is gone.
        first.Kill();
        first.WaitForExit();
        var (again, output, errors) = Finish(StartGame("savestress", "--data-dir", DataDir, "--saves", "3"));
        Assert.True(again == 0, errors);
        Assert.StartsWith("loaded ", output);
        // nothing a killed writer left half done stays behind
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp"));
    }

    [Fact]
    public void Links_planted_under_the_temporary_names_of_the_store_and_the_backup_are_never_followed()
    {
        // The planted names are the final names plus ".tmp". A save that opened one and followed
        // the link would overwrite the victim's text.
        Directory.CreateDirectory(DataDir);
        string victim = Path.Combine(_dir, "victim");
        File.WriteAllText(victim, "keep me");
        foreach (var name in new[] { "progress.json.tmp", DesktopPhone.BackupFileName + ".tmp" })
            File.CreateSymbolicLink(Path.Combine(DataDir, name), victim);

        // The block ends the host before the files below are inspected.
        using (var host = QuillabyApp.Headless(3, DataDir))
        {
            QuillabyApp.Boot(host.Scene, firstPage: 0);
            host.Frame();
            GameSession.Of(host.Scene).GameData.SaveLevelStar(1, 3);
            GameSession.Of(host.Scene).GameData.saveLevelScore(1, 4000);
            host.RunFrames(3);
        }

        Assert.Equal("keep me", File.ReadAllText(victim));
        // Checked without following links: renaming a planted link into place would leave a link
        // under the final name.
        foreach (var name in new[] { "progress.json", DesktopPhone.BackupFileName })
            Assert.Equal(FileKind.Regular, SafeFile.KindOf(Path.Combine(DataDir, name), followLinks: false));
        // Level 1 was saved with 3 stars and comes first in the string, hence "3|". This proves
        // the backup was really written, not merely left alone.
        Assert.StartsWith("3|", new KeyValueStore(Path.Combine(DataDir, DesktopPhone.BackupFileName), new Log { ToStdErr = false }).GetString("levelStarString"));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("dev-zero")]
    public void A_backup_that_is_a_pipe_or_an_endless_device_is_set_aside_and_the_game_starts(string kind)
    {
        var d = new DataFolder();
        try
        {
            if (kind == "fifo") HostileFiles.MakeFifo(d.Backup);
            else File.CreateSymbolicLink(d.Backup, "/dev/zero");

            // Opening a pipe that has no writer blocks, and /dev/zero never ends, so a start that
            // tried to read either would not come back.
            using var host = HostileFiles.Within(() => d.Start(), kind == "fifo" ? d.Backup : null);
            Assert.StartsWith("error: phone backup damaged, set aside as phone-backup.json.damaged-",
                Assert.Single(host.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal)));
            // The backup was moved away, not copied, and nothing has been put in its place yet.
            Assert.Equal(FileKind.Missing, SafeFile.KindOf(d.Backup, followLinks: false));
        }
        finally { d.Dispose(); }
    }

    /// <summary>
    /// FIFO and DIR are swapped for real paths inside the test, in the arguments and in the
    /// expected line, because this static data has no access to the instance's temporary folder.
    /// </summary>
    public static TheoryData<string[], string> ScriptAndReplay => new()
    {
        { new[] { "--script", "/dev/zero" }, "Quillaby: --script: cannot read /dev/zero: a special file (a pipe or a device), not a regular file (see --help)" },
        { new[] { "monkey", "--replay", "/dev/zero" }, "monkey: cannot read /dev/zero: a special file (a pipe or a device), not a regular file" },
        { new[] { "--script", "FIFO" }, "Quillaby: --script: cannot read FIFO: a special file (a pipe or a device), not a regular file (see --help)" },
        { new[] { "monkey", "--replay", "FIFO" }, "monkey: cannot read FIFO: a special file (a pipe or a device), not a regular file" },
        { new[] { "monkey", "--replay", "DIR" }, "monkey: cannot read DIR: a folder, not a regular file" },
    };

    [Theory]
    [MemberData(nameof(ScriptAndReplay))]
    public void A_script_or_replay_that_is_not_a_regular_file_is_refused_in_one_line(string[] args, string line)
    {
        string fifo = Path.Combine(_dir, "fifo");
        HostileFiles.MakeFifo(fifo);
        // Only an argument that is exactly FIFO or DIR is swapped; the others pass through
        // unchanged.
        args = args.Select(a => a == "FIFO" ? fifo : a == "DIR" ? _dir : a).ToArray();

        var (code, stdout, stderr) = HostileFiles.Within(() => ProgramRun.Run(args), fifo);

        Assert.Equal(2, code);
        Assert.Empty(stdout);
        Assert.Equal(line.Replace("FIFO", fifo).Replace("DIR", _dir), Assert.Single(stderr.Trim().Split('\n')));
    }

    /// <summary>
    /// TMP becomes an existing folder, so that case asks for a screenshot at a path already taken
    /// by a directory. 1e300 parses as a finite number, so a check for NaN and infinity alone would
    /// let it through.
    /// </summary>
    public static TheoryData<string[]> BadValues => new()
    {
        new[] { "--screenshot", "" },
        new[] { "--record-audio", "" },
        new[] { "--data-dir", "" },
        new[] { "--config-dir", "" },
        new[] { "--script", "" },
        new[] { "--screenshot", " " },
        new[] { "--screenshot", "shot.txt" },
        new[] { "--screenshot", "TMP" },
        new[] { "--data-dir", "bad\0name" },
        new[] { "--script", "1:999" },
        new[] { "--script", "1:-3" },
        new[] { "monkey", "--minutes", "Infinity" },
        new[] { "monkey", "--minutes", "NaN" },
        new[] { "monkey", "--minutes", "-5" },
        new[] { "monkey", "--minutes", "1e300" },
        new[] { "monkey", "--replay", "" },
        new[] { "simulate", "--level", "1", "--games", "1", "--report", "" },
        new[] { "record-audio", "--out", "" },
        new[] { "record-audio", "--clips", "" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void An_empty_or_impossible_value_is_one_line_and_exit_code_2(string[] args)
    {
        args = args.Select(a => a == "TMP" ? _dir : a).ToArray();

        var (code, stdout, stderr) = ProgramRun.Run(args);

        Assert.Equal(2, code);
        Assert.Empty(stdout);
        Assert.Single(stderr.Trim().Split('\n'));
    }

    [Fact]
    public void A_relative_XDG_DATA_HOME_is_ignored()
    {
        // The variable belongs to the whole process, so it is put back in the finally block. If it
        // was unset this is null, and setting null removes it again.
        string? was = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/place");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "quillaby"), Program.DefaultDataDir());
            // An absolute path is honoured, which shows the relative one was rejected and not that
            // the variable goes unread.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dir);
            Assert.Equal(Path.Combine(_dir, "quillaby"), Program.DefaultDataDir());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", was); }
    }

    /// <summary>
    /// The columns are the size asked for, the screen, and the size expected. Each axis is limited
    /// separately: 10 x 10 rises to 240 x 400, 99999 x 99999 drops to 1280 x 1024, and 600 x 900
    /// already fits and stays.
    /// </summary>
    [Theory]
    [InlineData(99999, 99999, 1280, 1024, 1280, 1024)]
    [InlineData(8000, 8000, 1920, 1080, 1920, 1080)]
    [InlineData(600, 900, 1280, 1024, 600, 900)]
    [InlineData(10, 10, 1280, 1024, 240, 400)]
    [InlineData(5000, 700, 0, 0, 5000, 700)] // no monitor known: only the least size holds
    public void A_window_size_asked_for_stays_between_the_least_and_the_screen(int w, int h, int sw, int sh, int ew, int eh)
    {
        Assert.Equal((ew, eh), WindowHost.ClampToScreen(w, h, sw, sh));
    }

    [Fact]
    public void More_jobs_than_cores_are_capped_with_one_line()
    {
        // The request is built from the real core count so it exceeds it on any machine: with 8
        // cores it asks for 53 and expects "running 8". The cap is only a notice, so the exit code
        // stays 0 and the result still reaches stdout.
        int cores = Environment.ProcessorCount;
        var (code, stdout, stderr) = ProgramRun.Run("simulate", "--level", "1", "--games", "1", "--json", "--jobs", (cores + 45).ToString(CultureInfo.InvariantCulture));

        Assert.Equal(0, code);
        Assert.NotEmpty(stdout);
        Assert.Contains($"simulate: --jobs {cores + 45} is more than the {cores} cores; running {cores}", stderr);
    }
}

/// <summary>The art for a window larger than an atlas page holds: baked as large as fits, nothing left out.</summary>
public sealed class ArtFitTests
{
    /// <summary>Stands in for the art kit: its largest picture is the 8-unit background, plus a fixed-size one.</summary>
    private static List<Picture> Bake(float ppu, List<float> asked)
    {
        // Each call is recorded, so the list's length is the number of bakes.
        asked.Add(ppu);
        // The height is what limits the fit: 511 gives 4088 pixels, 1000 gives 8000. The width
        // grows more slowly, and the dot does not scale at all.
        int side = (int)MathF.Ceiling(8 * ppu);
        return [new Picture("bg", (int)(4.8f * ppu), side, []), new Picture("dot", 12, 12, [])];
    }

    [Theory]
    [InlineData(100f, 1)]    // the usual window: baked once, as asked
    [InlineData(511f, 1)]    // just fits
    [InlineData(1000f, 2)]   // an 8000-pixel window
    [InlineData(12500f, 2)]  // 99999 pixels tall
    public void Every_picture_fits_an_atlas_page_at_any_window_size(float ppu, int bakes)
    {
        var asked = new List<float>();
        // Goes in as the scale wanted and comes back as the scale the returned pictures were baked
        // at.
        float used = ppu;

        var pics = WindowHost.FitAtlas(p => Bake(p, asked), ref used);

        Assert.Equal(bakes, asked.Count);
        Assert.All(pics, p => Assert.True(p.Width <= WindowHost.MaxPicture && p.Height <= WindowHost.MaxPicture, $"{p.Key} {p.Width}x{p.Height}"));
        // Both pictures must come back, so fitting by dropping the large one would fail.
        Assert.Equal(2, pics.Count);
        // A scale that fits must come back untouched. A reduced one must land between 480 and 512,
        // a background 3840 to 4096 pixels tall, so shrinking far more than needed fails as well.
        if (bakes == 1) Assert.Equal(ppu, used);
        else Assert.InRange(used, 480f, 512f);
    }
}
