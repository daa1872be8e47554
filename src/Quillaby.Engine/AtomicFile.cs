namespace Quillaby.Engine;

/// <summary>Writes a whole file so that a crash at any moment leaves either the old file or the new one:
/// a temporary file beside it, flushed to the disk, then renamed over it.</summary>
public static class AtomicFile
{
    /// <summary>Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the disk
    /// refuses; the temporary file is gone again by then and the old file untouched.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // A fresh name for every write, made exclusively: two writers never share a temporary file, and a
        // link planted under a temporary name is never followed (a new name that exists already fails).
        string tmp = TempName(path);
        bool made = false;
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                made = true;
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a half-written temp file must not stay behind next to the real one
            if (made)
            {
                try { File.Delete(tmp); }
                catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            }
            throw;
        }
    }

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
