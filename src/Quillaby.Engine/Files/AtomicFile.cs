using System.Runtime.InteropServices;

namespace Quillaby.Engine;

/// <summary>The system calls one whole-file write is made of, one at a time, so that a test can watch their
/// order (and a disk that refuses one can be played). <see cref="FileSteps.Real"/> does them.</summary>
public interface IFileSteps
{
    /// <summary>Makes a new file at <paramref name="path"/> for writing; fails when any entry is there already
    /// (a link included, which is then never followed).</summary>
    Stream CreateExclusive(string path);
    /// <summary>Waits until the file's bytes are on the disk.</summary>
    void Sync(Stream file);
    /// <summary>Puts <paramref name="temporary"/> in the place of <paramref name="target"/> in one step.</summary>
    void Replace(string temporary, string target);
    /// <summary>Waits until the folder's entries (a rename just made) are on the disk.</summary>
    void SyncFolder(string folder);
    void Delete(string path);
}

public sealed class FileSteps : IFileSteps
{
    public static readonly IFileSteps Real = new FileSteps();

    public Stream CreateExclusive(string path) => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);

    public void Sync(Stream file)
    {
        file.Flush();
        if (file is FileStream fs) fs.Flush(flushToDisk: true);
    }

    public void Replace(string temporary, string target)
    {
        // Windows: ReplaceFile keeps the old file's identity and is the system's own "swap in"; a rename over
        // a missing file is the same there
        if (OperatingSystem.IsWindows() && File.Exists(target)) File.Replace(temporary, target, destinationBackupFileName: null, ignoreMetadataErrors: true);
        else File.Move(temporary, target, overwrite: true);
    }

    public void SyncFolder(string folder)
    {
        // A rename is only durable once the folder holding it is; Windows has no such call (its rename is
        // journalled with the file).
        if (OperatingSystem.IsWindows()) return;
        int fd = Native.Open(folder, 0 /* O_RDONLY */);
        if (fd < 0) return; // a folder we may rename in but not open: the rename stands, only later on disk
        try
        {
            if (Native.Fsync(fd) != 0)
            {
                int err = Marshal.GetLastPInvokeError();
                // EINVAL: a file system that has nothing to sync for folders
                if (err != 22) throw new IOException($"the folder could not be synced to the disk (error {err})");
            }
        }
        finally { _ = Native.Close(fd); }
    }

    public void Delete(string path) => File.Delete(path);
}

/// <summary>Writes a whole file so that a crash at any moment leaves either the old file or the new one: a
/// temporary file beside it made exclusively, written, synced, renamed over it, and the folder synced.</summary>
public static class AtomicFile
{
    private static long _written;

    /// <summary>Writes this process has finished, on any thread: the benchmark tells by it which frames waited
    /// for the disk.</summary>
    public static long Written => Interlocked.Read(ref _written);

    /// <summary>Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the disk
    /// refuses; the temporary file is gone again by then and the old file untouched.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, FileSteps.Real);

    public static void Write(string path, ReadOnlySpan<byte> bytes, IFileSteps steps) => Write(path, bytes, default, steps);

    /// <summary>A file of <paramref name="head"/> followed by <paramref name="body"/>, each written from where it
    /// lies (a large body is never copied into a second buffer first).</summary>
    public static void Write(string path, ReadOnlySpan<byte> head, ReadOnlySpan<byte> body) => Write(path, head, body, FileSteps.Real);

    public static void Write(string path, ReadOnlySpan<byte> head, ReadOnlySpan<byte> body, IFileSteps steps)
    {
        var (full, dir) = Target(path);
        // A fresh name for every write, made exclusively: two writers never share a temporary file, and a
        // link planted under a temporary name is never followed (a new name that exists already fails).
        string tmp = TempName(full);
        bool made = false;
        try
        {
            using (var fs = steps.CreateExclusive(tmp))
            {
                made = true;
                fs.Write(head);
                fs.Write(body);
                steps.Sync(fs);
            }
            steps.Replace(tmp, full);
            made = false;
            steps.SyncFolder(dir);
            Interlocked.Increment(ref _written);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a half-written temp file must not stay behind next to the real one
            if (made)
            {
                try { steps.Delete(tmp); }
                catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            }
            throw;
        }
    }

    /// <summary>The full name of a file about to be written and its folder (made if missing); a bad name or a
    /// folder at the name is refused.</summary>
    private static (string Full, string Dir) Target(string path)
    {
        if (path.Length == 0 || path.Contains('\0')) throw new IOException("not a usable file name");
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        if (SafeFile.KindOf(full, followLinks: false) == FileKind.Directory) throw new NotRegularFileException("a folder is in the way");
        return (full, dir);
    }

    /// <summary>A new, empty file at <paramref name="path"/> to write to as it goes (a log of a session): made
    /// exclusively under a temporary name and renamed into place, so a link, a pipe or another file at the name
    /// is replaced, never written through. A folder there is refused.</summary>
    public static FileStream CreateReplacing(string path, FileShare share = FileShare.Read)
    {
        var (full, _) = Target(path);
        string tmp = TempName(full);
        var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, share, 4096);
        try
        {
            FileSteps.Real.Replace(tmp, full);
            return fs;
        }
        catch
        {
            fs.Dispose();
            try { File.Delete(tmp); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>A copy made the same way: the source read as a regular file (never a pipe or a device, at
    /// most <paramref name="maxBytes"/>), the copy written whole, never through a link at its name.</summary>
    public static void Copy(string from, string to, long maxBytes) => Write(to, SafeFile.ReadRegular(from, maxBytes));

    /// <summary>"progress.json.1a2b3c4d5e6f.tmp": the file's name, a random part, ".tmp". The part need only
    /// differ between writers (the file is made exclusively, so a clash fails rather than shares): a new
    /// GUID's digits serve, without loading a cryptography library for them.</summary>
    private static string TempName(string path) => path + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp";

    /// <summary>What follows the file's name in one of its temporary names.</summary>
    private static bool IsTempName(string rest) =>
        rest == ".tmp" || (rest.Length == 17 && rest[0] == '.' && rest.EndsWith(".tmp", StringComparison.Ordinal) && rest[1..13].All(char.IsAsciiHexDigitLower));

    /// <summary>Temporary files of <paramref name="path"/> left by a copy that was killed while it wrote
    /// (and the single ".tmp" name older versions used) are removed. Only the one copy that owns the folder
    /// may call this: another copy's write in progress would lose its file.</summary>
    public static int RemoveLeftovers(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        string name = Path.GetFileName(path);
        if (dir == null || !Directory.Exists(dir)) return 0;
        int removed = 0;
        try
        {
            foreach (var f in Directory.EnumerateFileSystemEntries(dir, name + ".*tmp"))
            {
                if (!IsTempName(Path.GetFileName(f)[name.Length..])) continue;
                // a link is removed itself; what it leads to is not touched. A folder is not ours.
                if (SafeFile.KindOf(f, followLinks: false) == FileKind.Directory) continue;
                try { File.Delete(f); removed++; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }
}

/// <summary>The few libc calls the file layer needs that .NET does not offer (non-blocking opens, a folder's fsync).</summary>
internal static class Native
{
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    internal static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "rename", SetLastError = true)]
    internal static extern int Rename([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    internal static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    internal static extern int Close(int fd);

    /// <summary>O_NONBLOCK | O_NOCTTY | O_CLOEXEC for this system, or null where they are not known: a FIFO
    /// opened so returns at once instead of waiting for a writer.</summary>
    internal static int? ReadNonBlockingFlags =>
        OperatingSystem.IsLinux() ? 0x800 | 0x100 | 0x80000
        : OperatingSystem.IsMacOS() ? 0x4 | 0x20000 | 0x1000000
        : null;
}
