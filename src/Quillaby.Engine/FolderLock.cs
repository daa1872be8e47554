namespace Quillaby.Engine;

/// <summary>One running copy per data folder: an exclusive lock on a small file in it, held for as long as
/// the copy runs. The system lets go of it when the process ends in any way, so a killed copy never keeps
/// the next one out.</summary>
public sealed class FolderLock : IDisposable
{
    private FileStream? _file;

    private FolderLock(FileStream? file) => _file = file;

    /// <summary>No lock at all: for a folder that cannot hold the lock file (where nothing can be saved either).</summary>
    public static FolderLock None => new(null);

    /// <summary>The lock on <paramref name="fileName"/> in <paramref name="dir"/>, or null with
    /// <paramref name="error"/> saying why: another copy holds it (<paramref name="taken"/>), or the folder
    /// cannot hold a lock file (<paramref name="readOnly"/> when it refuses every new file). The lock is always a
    /// regular file of our own: a folder, a link or a special file at its name is moved aside first
    /// (<paramref name="setAside"/> says where), since a lock on whatever it is would hold nothing off.</summary>
    public static FolderLock? TryTake(string dir, string fileName, out bool taken, out string? error) =>
        TryTake(dir, fileName, out taken, out error, out _, out _);

    public static FolderLock? TryTake(string dir, string fileName, out bool taken, out string? error, out bool readOnly, out string? setAside)
    {
        taken = false;
        readOnly = false;
        error = null;
        setAside = null;
        string path = Path.Combine(dir, fileName);
        if (SafeFile.KindOf(path, followLinks: false) == FileKind.Directory)
        {
            string aside = SafeFile.FreeName(path + ".damaged-");
            try
            {
                SafeFile.MoveEntry(path, aside);
                setAside = aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"a folder is at the lock's name and cannot be moved ({e.Message})";
                return null;
            }
        }
        try
        {
            // FileShare.None is an exclusive lock the system checks for every other opener of the file
            var fs = SafeFile.OpenAppend(path, FileShare.None, ".damaged-", out string? moved);
            setAside ??= moved;
            return new FolderLock(fs);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            taken = true;
            error = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            // EACCES / EPERM / EROFS: the folder takes no new file, so nothing can be saved in it either
            readOnly = e is UnauthorizedAccessException || e.HResult is 13 or 1 or 30;
            return null;
        }
    }

    /// <summary>The refusal of a file another opener holds: EAGAIN from the lock on Linux (11) and macOS (35),
    /// a sharing or lock violation on Windows.</summary>
    private static bool IsSharingViolation(IOException e) =>
        e is not NotRegularFileException && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>The old temporary files of <paramref name="paths"/> (files this copy now owns) are removed.</summary>
    public int Tidy(params string[] paths) => _file == null ? 0 : paths.Sum(AtomicFile.RemoveLeftovers);

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
