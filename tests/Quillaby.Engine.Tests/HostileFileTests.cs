/*
 * Plants symbolic links, named pipes and endless devices where the store, the settings, the log
 * and the plain reader expect ordinary files, and checks what is left on disk and in the log
 * afterwards. xUnit makes a new instance of the class for each case, so the temporary folder and
 * the in-memory log are not shared between cases. Work that could block on a special file runs
 * under a time limit, and results are judged by the kind of file at a name, without following
 * links. Further tests cover racing writers, the size cap and the folder lock.
 */
using System.Text.Json;

namespace Quillaby.Engine.Tests;

/// <summary>Links, pipes and devices planted in the data folder, and writers racing on one store: nothing is
/// written through a link, nothing hangs or runs out of memory, and no write is lost to another.</summary>
public sealed class HostileFileTests : IDisposable
{
    private const string LockName = "quillaby.lock";
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-hostile-").FullName;
    private readonly Log _log = new() { ToStdErr = false };
    private string Store => Path.Combine(_dir, "progress.json");
    private string Victim => Path.Combine(_dir, "victim.txt");

    /// <summary>
    /// The recursive delete removes symbolic links themselves and does not follow them, so targets
    /// such as /dev/zero are left alone.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("progress.json.tmp")]
    [InlineData("progress.json.0123456789ab.tmp")]
    public void A_link_planted_under_a_temporary_name_is_never_written_through(string planted)
    {
        File.WriteAllText(Victim, "keep me");
        File.CreateSymbolicLink(Path.Combine(_dir, planted), Victim);

        var s = new KeyValueStore(Store, _log);
        for (int k = 0; k < 20; k++) s.SetInt("k", k);

        Assert.Equal(0, s.FailedWrites);
        Assert.Equal("keep me", File.ReadAllText(Victim));
        // Renaming a planted link into place would leave a link at the store's name, so the kind
        // is checked as well as the victim's text.
        Assert.Equal(FileKind.Regular, SafeFile.KindOf(Store, followLinks: false));
        Assert.Equal(19, new KeyValueStore(Store, _log).GetInt("k"));
    }

    [Fact]
    public async Task Writers_on_one_store_never_share_a_temporary_file_and_a_reader_never_sees_half_a_file()
    {
        const int writers = 4, writes = 60;
        // Four separate stores on one path: each worker below has a store and a key of its own, so
        // what they compete for is the file.
        var stores = Enumerable.Range(0, writers).Select(_ => new KeyValueStore(Store, _log)).ToArray();
        // Creates the file first, so the reader has something to parse from its first pass.
        stores[0].SetInt("start", 1);
        using var stop = new CancellationTokenSource();
        var reads = new List<string>();
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                // A half-written file would fail to parse and be recorded as a JsonException,
                // while a passing failure to open the file is ignored.
                try
                {
                    using var doc = JsonDocument.Parse(File.ReadAllBytes(Store));
                    if (doc.RootElement.ValueKind != JsonValueKind.Object) lock (reads) reads.Add("not an object");
                }
                catch (JsonException e) { lock (reads) reads.Add(e.Message); }
                catch (IOException) { } // between a rename and the next open, on a slow disk
            }
        });
        Parallel.For(0, writers, w =>
        {
            for (int k = 0; k < writes; k++) stores[w].SetInt("writer" + w, k);
        });
        // The reader must have ended before its list is checked, and awaiting it also brings out
        // any exception it did not catch.
        stop.Cancel();
        await reader;

        Assert.All(stores, s => Assert.Equal(0, s.FailedWrites));
        Assert.Empty(reads);
        Assert.DoesNotContain(_log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
        // After 241 writes just the store remains, so no temporary file was left behind.
        Assert.Equal(new[] { "progress.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    public static TheoryData<string> Specials => new() { "fifo", "dev-zero", "link-chain" };

    private string PlantSpecial(string kind, string path)
    {
        switch (kind)
        {
            case "fifo": HostileFiles.MakeFifo(path); return path;
            case "dev-zero": File.CreateSymbolicLink(path, "/dev/zero"); return path;
            default:
                // Two hops, path to path.hop to /dev/zero, so looking at the first link's direct
                // target would find another link and not the device.
                File.CreateSymbolicLink(path + ".hop", "/dev/zero");
                File.CreateSymbolicLink(path, path + ".hop");
                return path;
        }
    }

    [Theory]
    [MemberData(nameof(Specials))]
    public void A_store_that_is_a_pipe_or_an_endless_device_is_set_aside_at_once_and_the_store_starts_empty(string kind)
    {
        PlantSpecial(kind, Store);

        // The path is handed over just for a pipe, since Within opens it from the other end to
        // free a blocked thread.
        var s = HostileFiles.Within(() => new KeyValueStore(Store, _log), kind == "fifo" ? Store : null);
        s.SetInt("logTime", 1);

        Assert.StartsWith("error: store is a special file", Assert.Single(_log.Lines));
        Assert.NotNull(s.SetAsidePath);
        Assert.Equal(FileKind.Regular, SafeFile.KindOf(Store, followLinks: false));
        Assert.Equal(1, new KeyValueStore(Store, _log).GetInt("logTime"));
    }

    [Theory]
    [MemberData(nameof(Specials))]
    public void Settings_that_are_a_pipe_or_an_endless_device_are_set_aside_and_the_defaults_used(string kind)
    {
        string path = PlantSpecial(kind, Path.Combine(_dir, "settings.json"));

        var s = HostileFiles.Within(() => DesktopSettings.Load(path, _log), kind == "fifo" ? path : null);

        Assert.True(s.Music && s.Sound && s.Window == null);
        Assert.NotNull(s.SetAsidePath);
        Assert.StartsWith("error: settings is a special file (a pipe or a device), not a plain file", Assert.Single(_log.Lines));
        // Nothing has been saved since the load, so the name is free here, unlike the store, where
        // SetInt put a plain file back.
        Assert.Equal(FileKind.Missing, SafeFile.KindOf(path, followLinks: false));
    }

    [Theory]
    [MemberData(nameof(Specials))]
    public void Reading_a_special_file_is_refused_without_opening_it(string kind)
    {
        string path = PlantSpecial(kind, Path.Combine(_dir, "script.txt"));

        // The exception is caught inside the task and returned as a value; otherwise waiting on
        // the task would wrap it in an AggregateException and the type check would fail.
        var e = HostileFiles.Within(() => Record.Exception(() => SafeFile.ReadRegular(path, 1 << 20)), kind == "fifo" ? path : null);

        Assert.IsType<NotRegularFileException>(e);
    }

    [Fact]
    public void Reading_stops_at_the_cap_and_a_folder_is_refused()
    {
        string big = Path.Combine(_dir, "big");
        File.WriteAllBytes(big, new byte[5000]);

        // The cap is inclusive: 5000 bytes pass with a cap of 5000. With 4999 the exception
        // reports the file's real length, 5000, and not the cap.
        Assert.Equal(5000, SafeFile.ReadRegular(big, 5000).Length);
        Assert.Equal(5000, Assert.IsType<FileTooLargeException>(Record.Exception(() => SafeFile.ReadRegular(big, 4999))).Length);
        Assert.IsType<NotRegularFileException>(Record.Exception(() => SafeFile.ReadRegular(_dir, 100)));
        Assert.IsType<FileNotFoundException>(Record.Exception(() => SafeFile.ReadRegular(Path.Combine(_dir, "none"), 100)));
    }

    [Theory]
    [InlineData("link")]
    [InlineData("dangling")]
    [InlineData("fifo")]
    public void The_log_never_appends_through_a_link_or_into_a_pipe_at_its_name(string kind)
    {
        string logPath = Path.Combine(_dir, "quillaby.log");
        if (kind == "fifo") HostileFiles.MakeFifo(logPath);
        else
        {
            if (kind == "link") File.WriteAllText(Victim, "keep me");
            File.CreateSymbolicLink(logPath, Victim);
        }
        var log = new Log { ToStdErr = false };

        HostileFiles.Within(() => { log.OpenFile(logPath); return 0; }, kind == "fifo" ? logPath : null);
        log.Info("a line of the game");
        log.Close();

        // In the dangling case the victim does not exist, so a write through the link would create
        // it. It may exist just where the test made it.
        Assert.Equal(kind == "link", File.Exists(Victim));
        if (kind == "link") Assert.Equal("keep me", File.ReadAllText(Victim));
        Assert.StartsWith("warn: quillaby.log was not a plain file; set aside as quillaby.log.link-", log.Lines[0]);
        Assert.Equal(FileKind.Regular, SafeFile.KindOf(logPath, followLinks: false));
        Assert.EndsWith("a line of the game", File.ReadAllText(logPath).Trim());
        Assert.Single(Directory.GetFileSystemEntries(_dir, "quillaby.log.link-*"));
    }

    [Fact]
    public void A_folder_is_locked_for_one_holder_at_a_time_and_its_old_temporary_files_go_when_it_is_taken()
    {
        // Two of these four are the store's own: the plain .tmp name and the one with twelve hex
        // digits. "notours" does not fit that pattern, and other.json belongs to a different file.
        foreach (var name in new[] { "progress.json.tmp", "progress.json.00aa11bb22cc.tmp", "progress.json.notours.tmp", "other.json.00aa11bb22cc.tmp" })
            File.WriteAllText(Path.Combine(_dir, name), "");

        using (var first = FolderLock.TryTake(_dir, LockName, out bool taken, out string? error))
        {
            Assert.NotNull(first);
            Assert.False(taken);
            // The old files go through this call on the held lock; the count of 2 shows that
            // taking the lock had left them in place.
            Assert.Equal(2, first!.Tidy(Store));
            Assert.Null(FolderLock.TryTake(_dir, LockName, out taken, out error));
            Assert.True(taken, error);
        }
        // Leaving the using block released the first lock, so the folder can be taken again
        // although the lock file may still be there.
        using var again = FolderLock.TryTake(_dir, LockName, out _, out _);
        Assert.NotNull(again);
        Assert.Equal(new[] { "other.json.00aa11bb22cc.tmp", "progress.json.notours.tmp", LockName },
            Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
