namespace Quillaby.Engine;

/// <summary>One running copy per data folder: an exclusive lock on a small file in it, held for as long as
/// the copy runs. The system lets go of it when the process ends in any way, so a killed copy never keeps
/// the next one out.</summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "quillaby.lock";

    private FileStream? _file;

    private FolderLock(FileStream? file) => _file = file;

    /// <summary>No lock at all: for a folder that cannot hold the lock file (where nothing can be saved either).</summary>
    public static FolderLock None => new(null);

    /// <summary>The lock, or null with <paramref name="error"/> saying why: another copy holds it
    /// (<paramref name="taken"/>), or the folder cannot hold a lock file.</summary>
    public static FolderLock? TryTake(string dir, out bool taken, out string? error)
    {
        taken = false;
        error = null;
        string path = Path.Combine(dir, FileName);
        try
        {
            // FileShare.None is an exclusive lock the system checks for every other opener of the file
            var fs = SafeFile.OpenAppend(path, FileShare.None, ".damaged-", out _);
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
