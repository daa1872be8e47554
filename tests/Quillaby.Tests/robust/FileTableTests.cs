using System.Diagnostics;
using Quillaby.Cli;
using Quillaby.Engine;
using Quillaby.Engine.Raylib;
using Quillaby.Engine.Tests;
using Quillaby.Testing;
using Xunit.Abstractions;

namespace Quillaby.Tests.Robust;

/// <summary>Every file the game reads or writes, planted as what a hostile user would put at its name: a pipe,
/// a link to a device, a link to a file outside, a folder, a dangling link, 300 MB of junk. The start or the
/// command goes on (the file set aside or replaced) or refuses in one line with exit 2; it never waits on the
/// pipe or reads the device, and nothing of the file outside ends up in a file of the game's, nor is it changed.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class FileTableTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-filetable-").FullName;
    private string Data => Path.Combine(_dir, "data");
    private string Outside => Path.Combine(_dir, "outside.json");
    /// <summary>What the file outside holds: JSON the store would take, a text nothing else has.</summary>
    private readonly string _secret = "OUTSIDE-" + Guid.NewGuid().ToString("N");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static readonly string[] Hazards = { "pipe", "link to a device", "link to a file outside", "folder", "dangling link", "300 MB of junk" };

    /// <summary>The files, and how each is used: "start" (a start on the data folder: lock, log, store, backup,
    /// the session's replay and its copy), "settings", "cache ENTRY", "out" (a command's output file) or a
    /// command reading it ("FILE" stands for it).</summary>
    private static readonly (string File, string Use)[] Files =
    {
        ("data/" + GameFiles.Progress, "start"),
        ("data/" + GameFiles.Backup, "start"),
        ("data/" + GameFiles.Lock, "start"),
        ("data/" + GameFiles.Log, "start"),
        ("data/" + GameFiles.LastSession, "start"),
        ("data/replay-COPY.replay", "start"),
        ("config/" + GameFiles.Settings, "settings"),
        ("cache/art-100.cache", "cache art-100"),
        ("cache/icons.cache", "cache icons"),
        ("cache/sound-clips.cache", "cache sound-clips"),
        ("level.json", "validate FILE"),
        ("level.json", "simulate --level-file FILE --games 1"),
        ("level.json", "--level-file FILE"),
        ("level.json", "edit FILE"),
        ("session.replay", "replay FILE"),
        ("keys.txt", "--script FILE"),
        ("monkey.txt", "monkey --replay FILE"),
        ("icon.png", "icon --out FILE --size 16"),
    };

    public static TheoryData<string, string, string> Table()
    {
        var t = new TheoryData<string, string, string>();
        foreach (var (file, use) in Files)
            foreach (var h in Hazards)
                t.Add(file, use, h);
        return t;
    }

    private void Plant(string path, string hazard)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (hazard)
        {
            case "pipe": HostileFiles.MakeFifo(path); break;
            case "link to a device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to a file outside": File.CreateSymbolicLink(path, Outside); break;
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(_dir, "nothing-here")); break;
            default:
                // sparse: 300 MB to whoever reads it, no disk taken; junk at its start
                using (var fs = new FileStream(path, FileMode.CreateNew))
                {
                    var junk = new byte[4096];
                    new Random(5).NextBytes(junk);
                    fs.Write(junk);
                    fs.SetLength(300L << 20);
                }
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void A_hostile_file_is_set_aside_replaced_or_refused_in_one_line(string file, string use, string hazard)
    {
        File.WriteAllText(Outside, $"{{\"Level_1\": 3, \"note\": \"{_secret}\"}}");
        string outsideBefore = File.ReadAllText(Outside);
        string path = Path.Combine(_dir, file.Replace("COPY", DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        Plant(path, hazard);
        var planted = new List<string> { path };
        if (file.Contains("COPY", StringComparison.Ordinal))
            // the copy is named by the second it is made: the next few seconds' names too
            for (int s = 1; s <= 5; s++)
            {
                planted.Add(Path.Combine(_dir, file.Replace("COPY", DateTime.UtcNow.AddSeconds(s).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)));
                if (!File.Exists(planted[^1]) && SafeFile.KindOf(planted[^1], followLinks: false) == FileKind.Missing) Plant(planted[^1], hazard);
            }

        var clock = Stopwatch.StartNew();
        var (code, lines) = HostileFiles.Within(() => Use(use, path), hazard == "pipe" ? path : null);
        output.WriteLine($"{file} as {hazard}, {use}: exit {code} in {clock.ElapsedMilliseconds} ms; {string.Join(" | ", lines)}");

        bool isOutput = use.StartsWith("icon", StringComparison.Ordinal);
        bool isInput = use.Contains("FILE", StringComparison.Ordinal) && !isOutput;
        if (isInput || (isOutput && hazard == "folder"))
        {
            Assert.Equal(2, code);
            Assert.Single(lines);
        }
        else
        {
            Assert.Equal(0, code);
            Assert.True(lines.Count <= 1, string.Join("\n", lines));
        }
        // an output or a file of the game's own is a plain file of its own afterwards, or was left alone (a folder)
        if (!isInput)
        {
            // (the copy went to one of its names: the one of the second it was made in)
            var kinds = planted.Select(p => SafeFile.KindOf(p, followLinks: false)).ToList();
            Assert.True(kinds.Any(k => k is FileKind.Regular or FileKind.Missing || (hazard == "folder" && k == FileKind.Directory)), $"{file} is {string.Join(", ", kinds)}");
        }
        Assert.Equal(outsideBefore, File.ReadAllText(Outside));
        foreach (var f in Directory.EnumerateFiles(_dir, "*", SearchOption.AllDirectories))
        {
            if (f == Outside || SafeFile.KindOf(f, followLinks: false) != FileKind.Regular || new FileInfo(f).Length > 64L << 20) continue;
            Assert.False(File.ReadAllText(f).Contains(_secret, StringComparison.Ordinal), $"the file outside was read into {Path.GetRelativePath(_dir, f)}");
        }
    }

    /// <summary>Runs the use; the exit code and the lines it said (errors and warnings of a start; standard error of a command).</summary>
    private (int, List<string>) Use(string use, string path)
    {
        var log = new Log { ToStdErr = false };
        // (the notice the player is shown when nothing can be saved is the game's, not the file's: not counted)
        List<string> Said() => log.Lines.Where(l => (l.StartsWith("error", StringComparison.Ordinal) || l.StartsWith("warn", StringComparison.Ordinal))
            && !l.StartsWith("warn: progress cannot be saved in ", StringComparison.Ordinal)).ToList();
        switch (use.Split(' ')[0])
        {
            case "start": return (StartOn(Data, log), Said());
            case "settings":
                var s = DesktopSettings.Load(path, log);
                s.Music = !s.Music;
                s.Save(path, log);
                return (0, Said().Where(l => !l.Contains("write failed: a folder", StringComparison.Ordinal)).ToList());
            case "cache":
                var cache = new DiskCache(Path.GetDirectoryName(path)!, log);
                switch (use.Split(' ')[1])
                {
                    case "art-100":
                        using (PackedArt.Make(new OnePicture(), 100, cache, "k", log)) { }
                        break;
                    case "icons": Program.CachedIcons(cache, "k"); break;
                    default:
                        if (cache.Read("sound-clips", "k", SoundKit.Decode) == null) cache.Write("sound-clips", "k", SoundKit.Encode(new AudioClip?[] { null }));
                        break;
                }
                return (0, Said());
            default:
                var args = use.Split(' ').Select(a => a == "FILE" ? path : a).ToList();
                if (args[0] is "--level-file" or "--script") args.AddRange(new[] { "--data-dir", Data, "--config-dir", Path.Combine(_dir, "config") });
                if (args[0] == "edit") args.AddRange(new[] { "--data-dir", Data, "--config-dir", Path.Combine(_dir, "config") });
                var (code, _, stderr) = ProgramRun.Run(args.ToArray());
                return (code, stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList());
        }
    }

    private sealed class OnePicture : IArtKit
    {
        public IEnumerable<Picture> Bake(float pixelsPerUnit) => new[] { new Picture("p", 4, 4, new byte[64]) };
    }

    /// <summary>A start on the data folder as the game makes it, without a window: the lock, the log, the store
    /// and the backup loaded, the session's replay begun, a level won and saved, a copy of the replay kept.</summary>
    private static int StartOn(string dir, Log log)
    {
        Directory.CreateDirectory(dir);
        using var held = Program.TakeFolder(dir, log);
        if (held == null) return 2;
        log.OpenFile(Path.Combine(dir, GameFiles.Log));
        using var host = QuillabyApp.Headless(3, dir, log: log);
        var start = new SessionStart(3, 1, null, true, Array.Empty<string>());
        using var recorder = new ReplayRecorder(host.Scene, start, new[] { Path.Combine(dir, GameFiles.LastSession) }, dir);
        start.Begin(host.Scene);
        host.RunFrames(3);
        var data = GameSession.Of(host.Scene).GameData;
        data.SaveLevelStar(1, 3);
        data.saveLevelScore(1, 4000);
        host.RunFrames(3);
        recorder.KeepCopy(dir, check: true);
        log.Close();
        return 0;
    }
}
