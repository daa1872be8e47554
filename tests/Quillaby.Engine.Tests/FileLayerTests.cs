/*
 * Checks the file layer on a real disk folder made for each test: atomic writes and copies,
 * application folders, JSON documents, the folder lock and the log's text. The write tests pass
 * AtomicFile a Recorder, which performs the real steps, notes their order and can fail at a chosen
 * one. The document and lock tests put something awkward at the expected path, such as a link,
 * pipe or folder, and then look at the outcome, at what lies there afterwards and at the files
 * outside. Calls that meet a pipe go through HostileFiles.Within, since opening a pipe can block
 * until its other end is opened.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Quillaby.Engine.Tests;

/// <summary>The file layer: where an application's files live, the order of a durable write, and a JSON
/// document's load and set-aside.</summary>
public sealed class FileLayerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-files-").FullName;
    private readonly Log _log = new() { ToStdErr = false };

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The real steps, each one noted as it is done.</summary>
    private sealed class Recorder(string dir, string? failAt = null) : IFileSteps
    {
        public readonly List<string> Steps = new();

        private string Rel(string p) => Path.GetRelativePath(dir, p);

        /// <summary>
        /// The step is listed before the throw, so a refused step still shows in Steps and any
        /// clean-up comes after it. The trailing space in a prefix such as "fsync " keeps it from
        /// matching "fsync-folder" as well.
        /// </summary>
        private void Note(string step)
        {
            Steps.Add(step);
            if (failAt != null && step.StartsWith(failAt, StringComparison.Ordinal)) throw new IOException("the disk refused: " + step);
        }

        public Stream CreateExclusive(string path)
        {
            var s = FileSteps.Real.CreateExclusive(path);
            Note("create-exclusive " + Rel(path));
            return s;
        }

        public void Sync(Stream file)
        {
            // The real sync is done before the note, so a failure chosen here comes after the data
            // has been synced but before any rename.
            FileSteps.Real.Sync(file);
            Note("fsync " + file.Length);
        }

        public void Replace(string temporary, string target)
        {
            // Noted before the real rename, unlike the sync: a failure chosen here means that the
            // target has not been touched.
            Note("rename " + Rel(temporary) + " " + Rel(target));
            FileSteps.Real.Replace(temporary, target);
        }

        public void SyncFolder(string folder)
        {
            FileSteps.Real.SyncFolder(folder);
            Note("fsync-folder " + Rel(folder));
        }

        public void Delete(string path)
        {
            Note("delete " + Rel(path));
            FileSteps.Real.Delete(path);
        }
    }

    [Fact]
    public void A_save_creates_a_fresh_temporary_exclusively_syncs_it_renames_it_over_the_file_and_syncs_the_folder()
    {
        string path = Path.Combine(_dir, "progress.json");
        File.WriteAllText(path, "old");
        var rec = new Recorder(_dir);

        AtomicFile.Write(path, "{\"a\": 1}"u8, rec);

        Assert.Equal(4, rec.Steps.Count);
        // The temporary name has a random part, so it is taken from the first step and then used
        // to build the expected list.
        string tmp = rec.Steps[0]["create-exclusive ".Length..];
        Assert.Matches(@"^progress\.json\.[0-9a-f]{12}\.tmp$", tmp);
        // The order is what makes the write durable: the contents are synced before the rename
        // makes them visible, and the folder is synced after it so that the new name lasts too.
        // The 8 is the byte length of {"a": 1}, which shows that the whole text was there at the
        // sync.
        Assert.Equal(new[] { "create-exclusive " + tmp, "fsync 8", "rename " + tmp + " progress.json", "fsync-folder ." }, rec.Steps);
        Assert.Equal("{\"a\": 1}", File.ReadAllText(path));
        Assert.Equal(new[] { "progress.json" }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("fsync ", "old")]
    [InlineData("rename ", "old")]
    public void A_step_the_disk_refuses_leaves_the_old_file_and_no_temporary(string failAt, string left)
    {
        string path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, "old");
        var rec = new Recorder(_dir, failAt);

        Assert.Throws<IOException>(() => AtomicFile.Write(path, "new"u8, rec));

        Assert.Equal(left, File.ReadAllText(path));
        // The last step must delete the temporary, whose name begins with that of the target. The
        // Replace turns "delete settings.json..." into "delete progress.json..." before the
        // comparison.
        Assert.StartsWith("delete progress", rec.Steps[^1].Replace("settings", "progress", StringComparison.Ordinal));
        Assert.Equal(new[] { "settings.json" }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_copy_never_writes_through_a_link_at_its_name_nor_reads_a_pipe()
    {
        string victim = Path.Combine(_dir, "victim"), from = Path.Combine(_dir, "from"), to = Path.Combine(_dir, "to");
        File.WriteAllText(victim, "keep me");
        File.WriteAllText(from, "replay text");
        // The destination starts as a link to the victim. Writing through it would change the
        // victim, so the copy has to put a new file in place of the link itself.
        File.CreateSymbolicLink(to, victim);

        AtomicFile.Copy(from, to, 1 << 20);

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal("replay text", File.ReadAllText(to));
        Assert.Equal(FileKind.Regular, SafeFile.KindOf(to, followLinks: false));
        string fifo = Path.Combine(_dir, "fifo");
        HostileFiles.MakeFifo(fifo);
        var e = HostileFiles.Within(() => Record.Exception(() => AtomicFile.Copy(fifo, to, 1 << 20)), fifo);
        Assert.IsType<NotRegularFileException>(e);
        // The failed copy must leave the earlier destination whole, not emptied or half written.
        Assert.Equal("replay text", File.ReadAllText(to));
    }

    [Theory]
    // variable value, the folder expected under it ("~" is the home folder)
    [InlineData("", "~/.local/share/game", "~/.config/game", "~/.cache/game")]
    [InlineData("relative/place", "~/.local/share/game", "~/.config/game", "~/.cache/game")]
    [InlineData("/xdg", "/xdg/game", "/xdg/game", "/xdg/game")]
    public void Linux_folders_follow_absolute_XDG_paths_only(string xdg, string data, string config, string cache)
    {
        // On other systems the test returns here and counts as passed, without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // All three variables get the same value, and the lookup reads this dictionary, so the
        // tester's own environment plays no part. An empty or relative value falls back to the
        // folders under HOME.
        var env = new Dictionary<string, string> { ["HOME"] = "/home/p", ["XDG_DATA_HOME"] = xdg, ["XDG_CONFIG_HOME"] = xdg, ["XDG_CACHE_HOME"] = xdg };
        var f = AppFolders.Find("Game", env: k => env.GetValueOrDefault(k));
        string Home(string p) => p.Replace("~", "/home/p", StringComparison.Ordinal);
        Assert.Equal((Home(data), Home(config), Home(cache)), (f.Data, f.Config, f.Cache));
    }

    [Fact]
    public void Folders_given_on_the_command_line_go_over_the_system_ones_and_the_cache_stays()
    {
        var env = new Dictionary<string, string> { ["HOME"] = "/home/p" };
        var plain = AppFolders.Find("Game", env: k => env.GetValueOrDefault(k));
        var f = AppFolders.Find("Game", "/d", "/c", k => env.GetValueOrDefault(k));
        // The given folders are used as they stand, with no "game" added, while the cache must
        // equal the one found without them.
        Assert.Equal(("/d", "/c", plain.Cache), (f.Data, f.Config, f.Cache));
    }

    /// <summary>
    /// Each row holds the kind of thing put at the path, the start of the expected log line and the
    /// outcome. "error: none" is a marker for an empty log, not a line to look for. A folder is
    /// refused and stays where it is.
    /// </summary>
    public static TheoryData<string, string, DocumentLoad> Documents => new()
    {
        { "good", "error: none", DocumentLoad.Loaded },
        { "missing", "error: none", DocumentLoad.Missing },
        { "damaged", "error: doc damaged, set aside as doc.json.damaged-", DocumentLoad.SetAside },
        { "wrong shape", "error: doc damaged, set aside as doc.json.damaged-", DocumentLoad.SetAside },
        { "too large", "error: doc too large (2000 bytes), set aside as doc.json.damaged-", DocumentLoad.SetAside },
        { "link to a file", "error: doc is a link, not a plain file, set aside as doc.json.damaged-", DocumentLoad.SetAside },
        { "dangling link", "error: doc is a dangling link, not a plain file, set aside as doc.json.damaged-", DocumentLoad.SetAside },
        { "link to a device", "error: doc is a special file (a pipe or a device), not a plain file, set aside as doc.json.damaged-", DocumentLoad.SetAside },
        { "pipe", "error: doc is a special file (a pipe or a device), not a plain file, set aside as doc.json.damaged-", DocumentLoad.SetAside },
        { "folder", "error: none", DocumentLoad.Refused },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void A_document_is_read_from_a_plain_file_only_and_anything_else_is_set_aside_with_one_line(string kind, string line, DocumentLoad expected)
    {
        string path = Path.Combine(_dir, "doc.json"), outside = Path.Combine(_dir, "outside.txt");
        // This is a valid document with a number of its own, so a load that followed the link
        // would return 42 instead of failing unnoticed.
        File.WriteAllText(outside, "{\"n\": 42}");
        switch (kind)
        {
            case "good": File.WriteAllText(path, "{\"n\": 7}"); break;
            case "damaged": File.WriteAllText(path, "{\"n\": 7"); break;
            case "wrong shape": File.WriteAllText(path, "{\"n\": \"seven\"}"); break;
            // The text around the padding takes 19 characters, and 19 + 1981 = 2000 bytes, twice
            // the limit of 1000 and the size named in the log line. It is valid JSON, so size
            // alone is the reason to set it aside.
            case "too large": File.WriteAllText(path, "{\"n\": 7, \"pad\": \"" + new string('x', 1981) + "\"}"); break;
            case "link to a file": File.CreateSymbolicLink(path, outside); break;
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(_dir, "nothing")); break;
            case "link to a device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "pipe": HostileFiles.MakeFifo(path); break;
            case "folder": Directory.CreateDirectory(path); break;
        }

        var (n, outcome) = HostileFiles.Within(() =>
        {
            // The type is int? so that a load without a result gives null, which cannot be
            // mistaken for a number in the file. For "wrong shape" the JSON parses, and it is
            // GetValue that throws on the string.
            int? got = JsonDocumentFile.Load<int?>(path, 1000, _log, "doc", "using none", node => node["n"]!.GetValue<int>(), out var o, out _);
            return (got, o);
        }, kind == "pipe" ? path : null);
        // what was set aside is out of the way: the next load finds nothing there
        JsonDocumentFile.Load<int?>(path, 1000, new Log { ToStdErr = false }, "doc", "", node => node["n"]!.GetValue<int>(), out var again, out _);

        Assert.Equal(expected, outcome);
        Assert.Equal(kind == "good" ? 7 : null, n);
        // A thing set aside has left the path, so the second load reports Missing. The other
        // outcomes repeat, as nothing was moved.
        Assert.Equal(expected is DocumentLoad.SetAside ? DocumentLoad.Missing : expected, again);
        if (line == "error: none") Assert.Empty(_log.Lines);
        else Assert.StartsWith(line, Assert.Single(_log.Lines));
        // nothing outside was read into the game's files or changed
        Assert.Equal("{\"n\": 42}", File.ReadAllText(outside));
    }

    [Fact]
    public void A_saved_document_reads_back_and_a_folder_in_its_place_fails_with_one_line()
    {
        string path = Path.Combine(_dir, "doc.json");
        Assert.True(JsonDocumentFile.Save(path, new JsonObject { ["n"] = 3 }, _log, "doc"));
        Assert.Equal(3, JsonDocumentFile.Load(path, 1000, _log, "doc", "", node => node["n"]!.GetValue<int>(), out _, out _));

        string blocked = Path.Combine(_dir, "blocked.json");
        Directory.CreateDirectory(blocked);
        // A failed save answers false with one log line instead of throwing, so callers have to
        // look at the result.
        Assert.False(JsonDocumentFile.Save(blocked, new JsonObject { ["n"] = 3 }, _log, "doc"));
        Assert.StartsWith("error: doc write failed: ", Assert.Single(_log.Lines));
        // Compared as bytes to pin the exact form: two-space indent, bare line feeds, no byte
        // order mark and no line feed at the end.
        Assert.Equal(Encoding.UTF8.GetBytes("{\n  \"n\": 3\n}"), File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("link to a folder")]
    [InlineData("link to a file")]
    [InlineData("dangling link")]
    [InlineData("pipe")]
    public void Whatever_is_at_the_lock_s_name_is_set_aside_and_the_lock_is_a_file_of_our_own_that_keeps_a_second_holder_out(string kind)
    {
        string path = Path.Combine(_dir, "game.lock"), outside = Path.Combine(_dir, "outside");
        switch (kind)
        {
            // The folder is given something inside, so a plain delete of an empty folder would not
            // be enough to clear the name.
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case "link to a folder": Directory.CreateDirectory(outside); File.CreateSymbolicLink(path, outside); break;
            case "link to a file": File.WriteAllText(outside, "keep me"); File.CreateSymbolicLink(path, outside); break;
            case "dangling link": File.CreateSymbolicLink(path, outside); break;
            case "pipe": HostileFiles.MakeFifo(path); break;
        }

        // Tuple elements are evaluated from left to right, so TryTake has filled aside before the
        // second element reads it.
        var first = HostileFiles.Within(() => (l: FolderLock.TryTake(_dir, "game.lock", out _, out _, out _, out string? aside), aside),
            kind == "pipe" ? path : null);
        // The first lock has to stay held during the second attempt, so it is released at the end
        // of the method and not before.
        using var held = first.l;
        using var second = FolderLock.TryTake(_dir, "game.lock", out bool taken, out string? error);

        Assert.NotNull(first.l);
        Assert.NotNull(first.aside);
        Assert.Null(second);
        // taken tells a lock held by someone else from one that failed for another reason; error
        // is passed along as the message if the check fails.
        Assert.True(taken, error);
        Assert.Equal(FileKind.Regular, SafeFile.KindOf(path, followLinks: false));
        // For the three link kinds the link itself must have been moved, not the thing it points
        // to, hence the check without following links.
        Assert.Equal(kind == "folder" ? FileKind.Directory : kind == "pipe" ? FileKind.Other : FileKind.Link, SafeFile.KindOf(first.aside!, followLinks: false));
        if (kind == "link to a file") Assert.Equal("keep me", File.ReadAllText(outside));
        // An empty folder shows that no lock file was created through the link.
        if (kind == "link to a folder") Assert.Empty(Directory.GetFileSystemEntries(outside));
    }
}

/// <summary>
/// Covers how the log treats UTF-16 text that is not well formed, both in its list of lines and in
/// its file. Each surrogate without its partner becomes one U+FFFD: a low half followed by a high
/// half is no pair and gives two signs, while the same halves in the right order pass unchanged.
/// </summary>
public sealed class LogTextTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-logtext-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    // "#" stands for the UTF-16 units given (they cannot travel as texts through the test runner whole)
    [InlineData("cell # here", new[] { 0xD800 }, new[] { 0xFFFD })]
    [InlineData("cut #", new[] { 0xD83D }, new[] { 0xFFFD })]
    [InlineData("# low first", new[] { 0xDE00 }, new[] { 0xFFFD })]
    [InlineData("two halves # wrong way round", new[] { 0xDE00, 0xD83D }, new[] { 0xFFFD, 0xFFFD })]
    [InlineData("a whole pair # stays", new[] { 0xD83D, 0xDE00 }, new[] { 0xD83D, 0xDE00 })]
    [InlineData("plain", new int[0], new int[0])]
    public void Any_text_is_logged_and_half_a_character_pair_becomes_a_replacement_sign(string text, int[] units, int[] expected)
    {
        string line = text.Replace("#", new string(units.Select(u => (char)u).ToArray()), StringComparison.Ordinal);
        string written = text.Replace("#", new string(expected.Select(u => (char)u).ToArray()), StringComparison.Ordinal);
        var log = new Log { ToStdErr = false };
        string path = Path.Combine(_dir, "game.log");
        log.OpenFile(path);

        log.Warn(line);
        // Closed before the file is read, so that the line has been written out and the file is
        // free to open.
        log.Close();

        Assert.Equal("warn: " + written, Assert.Single(log.Lines));
        // Just the end of the file is compared, so text ahead of the message on its line does not
        // matter here.
        Assert.EndsWith("warn: " + written, File.ReadAllText(path).TrimEnd('\n'));
    }
}
