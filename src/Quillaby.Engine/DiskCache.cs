using System.Security.Cryptography;
using System.Text;

namespace Quillaby.Engine;

/// <summary>
/// Files the game can always make again (baked pictures, synthesised sound) kept between runs so that a
/// start need not make them. Each entry carries the key it was made for and a SHA-256 of key and
/// contents: an entry of another build or size, a damaged or a foreign file reads as missing and is made
/// again. Writes go to a temporary file renamed over the old one, so a crash never leaves half an entry.
/// </summary>
public sealed class DiskCache
{
    private static ReadOnlySpan<byte> Magic => "QUILLABY-CACHE-1\n"u8;
    private readonly Log? _log;

    public DiskCache(string folder, Log? log = null)
    {
        Folder = folder;
        _log = log;
    }

    public string Folder { get; }

    /// <summary>$XDG_CACHE_HOME/quillaby (else ~/.cache/quillaby) on Linux; the local application data
    /// folder elsewhere.</summary>
    public static string DefaultFolder()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Quillaby", "cache");
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg) ? Path.Combine(home, ".cache") : xdg, "quillaby");
    }

    private string PathOf(string name) => Path.Combine(Folder, name + ".cache");

    /// <summary>The contents kept under <paramref name="name"/> if they were made for exactly
    /// <paramref name="key"/> and are whole; otherwise null.</summary>
    public ArraySegment<byte>? Read(string name, string key)
    {
        byte[] file;
        try { file = File.ReadAllBytes(PathOf(name)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var keyBytes = Encoding.UTF8.GetBytes(key);
        int head = Magic.Length + 4 + keyBytes.Length + 8 + 32;
        var span = file.AsSpan();
        if (file.Length < head || !span.StartsWith(Magic)) return Reject(name, "not a cache file");
        int at = Magic.Length;
        int keyLength = BitConverter.ToInt32(file, at);
        at += 4;
        if (keyLength != keyBytes.Length || !span.Slice(at, keyLength).SequenceEqual(keyBytes)) return Reject(name, null);
        at += keyLength;
        long length = BitConverter.ToInt64(file, at);
        at += 8;
        var hash = span.Slice(at, 32);
        at += 32;
        if (length != file.Length - at) return Reject(name, "cut short");
        var payload = span[at..];
        if (!Hash(keyBytes, payload).AsSpan().SequenceEqual(hash)) return Reject(name, "damaged");
        return new ArraySegment<byte>(file, at, file.Length - at);
    }

    /// <summary>Keeps <paramref name="payload"/> under <paramref name="name"/> for <paramref name="key"/>;
    /// a cache that cannot be written is only a slower next start.</summary>
    public void Write(string name, string key, ReadOnlySpan<byte> payload)
    {
        string path = PathOf(name), temp = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            var keyBytes = Encoding.UTF8.GetBytes(key);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(Magic);
                f.Write(BitConverter.GetBytes(keyBytes.Length));
                f.Write(keyBytes);
                f.Write(BitConverter.GetBytes((long)payload.Length));
                f.Write(Hash(keyBytes, payload));
                f.Write(payload);
                f.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log?.Debug($"cache {name} not written: {e.Message}");
            try { File.Delete(temp); }
            catch (Exception) { }
        }
    }

    private ArraySegment<byte>? Reject(string name, string? why)
    {
        if (why != null) _log?.Info($"cache {name} {why}: made again");
        return null;
    }

    private static byte[] Hash(byte[] key, ReadOnlySpan<byte> payload)
    {
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        h.AppendData(key);
        h.AppendData(payload);
        return h.GetHashAndReset();
    }
}
