using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quillaby.Engine;

/// <summary>What a name in the file system is, looked at without opening it: opening a FIFO waits for a
/// writer that may never come, and a device may never end.</summary>
public enum FileKind { Missing, Regular, Directory, Link, Other }

/// <summary>A name that is not a regular file (a FIFO, a device, a socket, a folder) where one was expected.</summary>
public sealed class NotRegularFileException(string message) : IOException(message);

/// <summary>A file larger than its reader will take.</summary>
public sealed class FileTooLargeException(string message, long length) : IOException(message)
{
    public long Length { get; } = length;
}

/// <summary>Reading and opening files the player (or someone else) may have replaced with a link or a
/// special file: only regular files are read, never past a size cap, and files the game appends to are
/// never reached through a link at their name.</summary>
public static class SafeFile
{
    /// <summary>The kind of the entry at <paramref name="path"/>; a link is reported as <see cref="FileKind.Link"/>
    /// unless <paramref name="followLinks"/>, when it is the kind of what it leads to.</summary>
    public static FileKind KindOf(string path, bool followLinks)
    {
        // no file system has such a name (the system call would see only the part before the NUL)
        if (path.Length == 0 || path.Contains('\0')) return FileKind.Missing;
        if (Stat(path, followLinks, out var st)) return st.Kind;
        // where the system call is not there: the file system's own view, which knows links and folders
        var info = new FileInfo(path);
        if (!info.Exists && !Directory.Exists(path) && info.LinkTarget == null) return FileKind.Missing;
        if (info.LinkTarget != null)
        {
            if (!followLinks) return FileKind.Link;
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target == null || !target.Exists) return FileKind.Missing;
            return (target.Attributes & FileAttributes.Directory) != 0 ? FileKind.Directory : FileKind.Regular;
        }
        return Directory.Exists(path) ? FileKind.Directory : FileKind.Regular;
    }

    /// <summary>A regular file's bytes, at most <paramref name="maxBytes"/> of them. Throws
    /// <see cref="FileNotFoundException"/>, <see cref="NotRegularFileException"/> (a FIFO, a device, a
    /// folder: nothing is opened), <see cref="FileTooLargeException"/>, or the disk's own IOException.</summary>
    public static byte[] ReadRegular(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxBytes, int.MaxValue - 1);
        using var fs = OpenRead(path);
        long length = fs.Length;
        if (length > maxBytes) throw new FileTooLargeException($"{length} bytes, more than {maxBytes}", length);
        // the length a file claims is not trusted: the read stops at the cap whatever it says
        var buf = new byte[(int)Math.Min(maxBytes + 1, Math.Max(length + 1, 4096))];
        int got = 0;
        while (true)
        {
            if (got == buf.Length)
            {
                if (buf.Length > maxBytes) throw new FileTooLargeException($"more than {maxBytes} bytes", got);
                Array.Resize(ref buf, (int)Math.Min(maxBytes + 1, (long)buf.Length * 2));
            }
            int n = fs.Read(buf, got, buf.Length - got);
            if (n == 0) break;
            got += n;
        }
        if (got > maxBytes) throw new FileTooLargeException($"more than {maxBytes} bytes", got);
        return got == buf.Length ? buf : buf[..got];
    }

    /// <summary>A regular file opened for reading. Where the system allows, the open itself cannot block (a
    /// FIFO swapped in after the look returns at once and is then refused, as is anything the opened handle
    /// shows is not a regular file). Throws as <see cref="ReadRegular"/>.</summary>
    public static FileStream OpenRead(string path, int bufferSize = 1)
    {
        var kind = KindOf(path, followLinks: true);
        if (kind == FileKind.Missing) throw new FileNotFoundException("no such file", path);
        if (kind != FileKind.Regular) throw new NotRegularFileException(Describe(kind) + ", not a regular file");
        if (Native.ReadNonBlockingFlags is { } flags && !_noStatx)
        {
            int fd;
            try { fd = Native.Open(path, flags); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { fd = -2; }
            if (fd == -1)
            {
                int err = Marshal.GetLastPInvokeError();
                if (err is 2 or 20) throw new FileNotFoundException("no such file", path);
                if (err is 13 or 1) throw new UnauthorizedAccessException("not allowed to read it");
                throw new IOException($"cannot be opened (error {err})");
            }
            if (fd >= 0)
            {
                var handle = new SafeFileHandle(fd, ownsHandle: true);
                if (Stat(handle, out var opened) && opened.Kind != FileKind.Regular)
                {
                    handle.Dispose();
                    throw new NotRegularFileException(Describe(opened.Kind) + ", not a regular file");
                }
                return new FileStream(handle, FileAccess.Read, bufferSize);
            }
        }
        var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize, FileOptions.SequentialScan);
        // swapped for something else between the look and the open
        if (Stat(fs.SafeFileHandle, out var st) && st.Kind != FileKind.Regular)
        {
            fs.Dispose();
            throw new NotRegularFileException(Describe(st.Kind) + ", not a regular file");
        }
        return fs;
    }

    /// <summary>A regular file's text (UTF-8), at most <paramref name="maxBytes"/> bytes of it; as <see cref="ReadRegular"/>.</summary>
    public static string ReadText(string path, long maxBytes)
    {
        var bytes = ReadRegular(path, maxBytes);
        // as File.ReadAllText does: a byte-order mark is not part of the text
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }

    /// <summary>Opens a file to append to (made when missing), never through a link at its name and never a
    /// special file: anything but a regular file there is moved aside first (renamed beside it with
    /// <paramref name="asideSuffix"/> and the time) and <paramref name="setAside"/> says where. A folder
    /// there is left alone and refused.</summary>
    public static FileStream OpenAppend(string path, FileShare share, string asideSuffix, out string? setAside)
    {
        setAside = null;
        var kind = KindOf(path, followLinks: false);
        if (kind == FileKind.Directory) throw new NotRegularFileException("a folder, not a file");
        if (kind is FileKind.Link or FileKind.Other)
        {
            string aside = FreeName(path + asideSuffix);
            MoveEntry(path, aside); // the link itself moves; what it leads to is untouched
            setAside = aside;
        }
        // a fresh file is made exclusively, so a link planted after the look above is never followed
        FileStream fs;
        try { fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, share); }
        catch (IOException) when (KindOf(path, followLinks: false) == FileKind.Regular)
        {
            fs = new FileStream(path, FileMode.Append, FileAccess.Write, share);
        }
        try
        {
            if (!Stat(fs.SafeFileHandle, out var opened) || !Stat(path, false, out var named)) return fs;
            if (opened.Kind != FileKind.Regular || named.Kind != FileKind.Regular || opened.Device != named.Device || opened.Inode != named.Inode)
                throw new NotRegularFileException("replaced while it was opened");
            return fs;
        }
        catch
        {
            fs.Dispose();
            throw;
        }
    }

    /// <summary>Renames the entry at <paramref name="from"/> whatever it is (a file, a folder, a link of any kind,
    /// a pipe), never what a link leads to. .NET's own moves look through a link to a folder and refuse it.</summary>
    public static void MoveEntry(string from, string to)
    {
        if (!OperatingSystem.IsWindows())
        {
            if (KindOf(to, followLinks: false) != FileKind.Missing) throw new IOException("the new name is taken");
            int r;
            try { r = Native.Rename(from, to); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { r = int.MinValue; }
            if (r == 0) return;
            if (r != int.MinValue)
            {
                int err = Marshal.GetLastPInvokeError();
                if (err is 13 or 1) throw new UnauthorizedAccessException($"not allowed to rename it (error {err})");
                throw new IOException($"cannot be renamed (error {err})");
            }
        }
        if (KindOf(from, followLinks: false) == FileKind.Directory) Directory.Move(from, to);
        else File.Move(from, to, overwrite: false);
    }

    /// <summary><paramref name="stem"/> and the time (UTC, to the second), with a number added when that name is taken.</summary>
    public static string FreeName(string stem)
    {
        stem += DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string name = stem;
        for (int n = 2; KindOf(name, followLinks: false) != FileKind.Missing; n++)
            name = stem + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return name;
    }

    /// <summary>The entry at <paramref name="path"/> in words, a link by what it leads to ("a special file (a
    /// pipe or a device)" for a link to /dev/zero, "a dangling link").</summary>
    public static string DescribeEntry(string path)
    {
        var kind = KindOf(path, followLinks: false);
        if (kind != FileKind.Link) return Describe(kind);
        return KindOf(path, followLinks: true) switch
        {
            FileKind.Other => Describe(FileKind.Other),
            FileKind.Directory => "a link to a folder",
            FileKind.Missing => "a dangling link",
            _ => "a link",
        };
    }

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Link => "a link",
        FileKind.Other => "a special file (a pipe or a device)",
        FileKind.Missing => "missing",
        _ => "a file",
    };

    // ---- the file's own record, from the kernel ----

    private readonly record struct StatInfo(FileKind Kind, ulong Inode, ulong Device);

    private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1, StatxIno = 0x100;
    private static bool _noStatx = !OperatingSystem.IsLinux();

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buf);

    private static bool Stat(string path, bool followLinks, out StatInfo st)
    {
        st = default;
        if (_noStatx) return false;
        var buf = new byte[256];
        try
        {
            if (Statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType | StatxIno, buf) != 0)
            {
                int err = Marshal.GetLastPInvokeError();
                if (err is 2 or 20) { st = new StatInfo(FileKind.Missing, 0, 0); return true; } // ENOENT, ENOTDIR
                if (err == 38) _noStatx = true; // ENOSYS: an old kernel
                return false;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noStatx = true;
            return false;
        }
        st = Read(buf);
        return true;
    }

    private static bool Stat(SafeFileHandle handle, out StatInfo st)
    {
        st = default;
        if (_noStatx) return false;
        var buf = new byte[256];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (Statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType | StatxIno, buf) != 0) return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noStatx = true;
            return false;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
        st = Read(buf);
        return true;
    }

    /// <summary>The fields of the kernel's statx record (the same layout on every architecture).</summary>
    private static StatInfo Read(byte[] buf)
    {
        int mode = BitConverter.ToUInt16(buf, 28) & 0xF000;
        var kind = mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.Link,
            _ => FileKind.Other,
        };
        ulong dev = ((ulong)BitConverter.ToUInt32(buf, 136) << 32) | BitConverter.ToUInt32(buf, 140);
        return new StatInfo(kind, BitConverter.ToUInt64(buf, 32), dev);
    }
}
