using System.IO.Hashing;
using System.Text;

namespace Quillaby.Engine;

/// <summary>
/// Files the game can always make again (baked pictures, synthesised sound) kept between runs so that a
/// start need not make them. Each entry carries the key it was made for and a 128-bit XXH3 of key and
/// contents: an entry of another build or size, a damaged or a foreign file reads as missing and is made
/// again. The hash guards against damage, not against someone who can write the user's own folders; a
/// checked hash that needs no cryptography library keeps that library out of the game's memory. Writes go to a temporary file renamed over the old one, so a crash never leaves half an entry.
/// </summary>
public sealed class DiskCache
{
    // Entries of the first layout (SHA-256) read as foreign and are made again.
    private static ReadOnlySpan<byte> Magic => "QUILLABY-CACHE-2\n"u8;
    private const int HashSize = 16;
    private readonly Log? _log;

    public DiskCache(string folder, Log? log = null)
    {
        Folder = folder;
        _log = log;
    }

    public string Folder { get; }

    private string PathOf(string name) => Path.Combine(Folder, name + ".cache");

    /// <summary>The contents kept under <paramref name="name"/> if they were made for exactly
    /// <paramref name="key"/> and are whole; otherwise null.</summary>
    public ArraySegment<byte>? Read(string name, string key) =>
        Read<byte[]>(name, key, s =>
        {
            var bytes = new byte[s.Length];
            s.ReadExactly(bytes);
            return bytes;
        }) is { } b ? new ArraySegment<byte>(b) : (ArraySegment<byte>?)null;

    /// <summary>What <paramref name="decode"/> makes of the contents kept under <paramref name="name"/>, read
    /// straight from the file (the entry is never held whole in memory beside what is made of it): null if
    /// the entry was not made for exactly <paramref name="key"/>, is not whole, is not a plain file, or
    /// <paramref name="decode"/> gives null or throws. The whole entry is hashed before the decoder sees a
    /// byte of it, so a decoder only ever reads what this cache wrote; whatever it throws all the same (the
    /// file changed under it) makes the entry damaged, never a failed start.</summary>
    public T? Read<T>(string name, string key, Func<Stream, T?> decode) where T : class
    {
        string path = PathOf(name);
        FileStream file;
        try { file = SafeFile.OpenRead(path, bufferSize: 65536); }
        catch (FileNotFoundException) { return null; }
        catch (NotRegularFileException e) { Rejected(name, e.Message); return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Rejected(name, "unreadable"); return null; }
        using (file)
        {
            long start;
            try
            {
                var keyBytes = Encoding.UTF8.GetBytes(key);
                int head = Magic.Length + 4 + keyBytes.Length + 8 + HashSize;
                var top = new byte[Math.Min(head, Math.Max(0L, file.Length))];
                file.ReadExactly(top);
                var span = top.AsSpan();
                if (top.Length < head || !span.StartsWith(Magic)) { Rejected(name, "not a cache file"); return null; }
                int at = Magic.Length;
                int keyLength = BitConverter.ToInt32(top, at);
                at += 4;
                if (keyLength != keyBytes.Length || !span.Slice(at, keyLength).SequenceEqual(keyBytes)) { Rejected(name, null); return null; }
                at += keyLength;
                long length = BitConverter.ToInt64(top, at);
                at += 8;
                var hash = span.Slice(at, HashSize).ToArray();
                if (length != file.Length - head) { Rejected(name, "cut short"); return null; }
                start = file.Position;
                var check = new HashingStream(file, length, keyBytes);
                check.Drain();
                if (!check.Hash().AsSpan().SequenceEqual(hash)) { Rejected(name, "damaged"); return null; }
                file.Position = start;
                var payload = new HashingStream(file, length, keyBytes);
                T? made;
                try { made = decode(payload); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Rejected(name, "damaged (" + e.GetType().Name + ")");
                    return null;
                }
                return made;
            }
            catch (Exception e) when (e is IOException or EndOfStreamException)
            {
                Rejected(name, "unreadable");
                return null;
            }
        }
    }

    /// <summary>Keeps <paramref name="payload"/> under <paramref name="name"/> for <paramref name="key"/>;
    /// a cache that cannot be written is only a slower next start.</summary>
    public void Write(string name, string key, ReadOnlySpan<byte> payload)
    {
        var keyBytes = Encoding.UTF8.GetBytes(key);
        var hash = Hash(keyBytes, payload);
        var head = new MemoryStream();
        head.Write(Magic);
        head.Write(BitConverter.GetBytes(keyBytes.Length));
        head.Write(keyBytes);
        head.Write(BitConverter.GetBytes((long)payload.Length));
        head.Write(hash);
        // the payload goes into the file from where it lies, never through a second buffer
        try { AtomicFile.Write(PathOf(name), head.ToArray(), payload); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log?.Debug($"cache {name} not written: {e.Message}");
        }
    }

    /// <summary>A payload written in parts, each from where it lies: <paramref name="payload"/> hands every
    /// part to the writer it is given, in order, the same parts each time it is called (it is called twice:
    /// once for the hash and the length, once for the file). An entry as large as the art is then never
    /// copied whole into one buffer first.</summary>
    public void Write(string name, string key, Action<Action<ReadOnlySpan<byte>>> payload)
    {
        var keyBytes = Encoding.UTF8.GetBytes(key);
        var h = new XxHash128();
        h.Append(keyBytes);
        long length = 0;
        payload(part => { h.Append(part); length += part.Length; });
        var head = new MemoryStream();
        head.Write(Magic);
        head.Write(BitConverter.GetBytes(keyBytes.Length));
        head.Write(keyBytes);
        head.Write(BitConverter.GetBytes(length));
        head.Write(h.GetCurrentHash());
        try
        {
            AtomicFile.Write(PathOf(name), head.ToArray(), to =>
            {
                long written = 0;
                payload(part => { to.Write(part); written += part.Length; });
                // parts that came out otherwise the second time would make an entry that fails its check
                if (written != length) throw new IOException("the cache entry changed while it was written");
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log?.Debug($"cache {name} not written: {e.Message}");
        }
    }

    private void Rejected(string name, string? why)
    {
        if (why != null) _log?.Info($"cache {name} {why}: made again");
    }

    private static byte[] Hash(byte[] key, ReadOnlySpan<byte> payload)
    {
        var h = new XxHash128();
        h.Append(key);
        h.Append(payload);
        return h.GetCurrentHash();
    }

    /// <summary>The payload of an entry, read forward once, each byte hashed (after the key) as it goes by.</summary>
    private sealed class HashingStream : Stream
    {
        private readonly Stream _inner;
        private readonly long _length;
        private long _read;
        private readonly XxHash128 _hash = new();

        public HashingStream(Stream inner, long length, byte[] key)
        {
            _inner = inner;
            _length = length;
            _hash.Append(key);
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => _length;
        public override long Position { get => _read; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            if (buffer.Length > _length - _read) buffer = buffer[..(int)(_length - _read)];
            if (buffer.IsEmpty) return 0;
            int n = _inner.Read(buffer);
            if (n == 0) throw new EndOfStreamException();
            _hash.Append(buffer[..n]);
            _read += n;
            return n;
        }

        public void Drain()
        {
            var rest = new byte[81920];
            while (Read(rest) > 0) { }
        }

        public byte[] Hash() => _hash.GetCurrentHash();

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
