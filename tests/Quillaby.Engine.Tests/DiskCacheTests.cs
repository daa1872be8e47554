/*
 * Runs DiskCache against real files in a temporary folder that is new for each test. An entry is a
 * file named after its cache name, and the key is checked on reading, so the tests vary name, key
 * and file contents separately. Most of them write, disturb something, expect a null from Read,
 * and then write again to show that the entry recovers. The remaining ones cover payloads written
 * in parts and a folder that cannot be used.
 */
using Quillaby.Engine;

namespace Quillaby.Engine.Tests;

/// <summary>The cache hands back only what was written for the same key, whole; anything else reads as
/// missing, so the caller makes it again.</summary>
public class DiskCacheTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillaby-cache-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The constructor does not create the folder, so a test that stops before anything has
        // been written leaves nothing to delete.
        try { Directory.Delete(_dir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Neighbouring bytes differ and the values wrap at 256 (i = 37 gives 259, stored as 3), so a
    /// shifted or shortened payload does not compare equal.
    /// </summary>
    private static byte[] Payload() => Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();

    [Fact]
    public void WhatWasWrittenForAKeyComesBackForThatKeyOnly()
    {
        var cache = new DiskCache(_dir);
        cache.Write("art-100", "build 1|100", Payload());

        Assert.Equal(Payload(), cache.Read("art-100", "build 1|100")!.Value.ToArray());
        Assert.Null(cache.Read("art-100", "build 2|100"));
        Assert.Null(cache.Read("art-120", "build 1|100"));

        // The same name under another key replaces the entry: one file per name, so the older key
        // misses from here on.
        cache.Write("art-100", "build 2|100", new byte[] { 1, 2, 3 });
        Assert.Equal(new byte[] { 1, 2, 3 }, cache.Read("art-100", "build 2|100")!.Value.ToArray());
        Assert.Null(cache.Read("art-100", "build 1|100"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    /// <summary>
    /// The sizes in each row add up to 5000, the length of Payload, so the parts cover it without a
    /// gap.
    /// </summary>
    [Theory]
    // one part, parts of a few sizes, and empty parts among them
    [InlineData(new[] { 5000 })]
    [InlineData(new[] { 1, 999, 4000 })]
    [InlineData(new[] { 0, 2500, 0, 2500, 0 })]
    public void A_payload_written_in_parts_is_the_same_entry_as_one_written_whole(int[] parts)
    {
        var whole = new DiskCache(Path.Combine(_dir, "whole"));
        var inParts = new DiskCache(Path.Combine(_dir, "parts"));
        var payload = Payload();
        whole.Write("art-100", "build 1|100", payload);
        inParts.Write("art-100", "build 1|100", put =>
        {
            // The position starts inside the callback because Write runs the callback twice; kept
            // outside, the second pass would slice beyond the payload's end.
            int at = 0;
            foreach (int n in parts) { put(payload.AsSpan(at, n)); at += n; }
        });
        Assert.Equal(File.ReadAllBytes(Path.Combine(_dir, "whole", "art-100.cache")), File.ReadAllBytes(Path.Combine(_dir, "parts", "art-100.cache")));
        Assert.Equal(payload, inParts.Read("art-100", "build 1|100")!.Value.ToArray());
    }

    [Fact]
    public void Parts_that_come_out_otherwise_the_second_time_leave_the_old_entry()
    {
        var cache = new DiskCache(_dir);
        cache.Write("art-100", "k", Payload());
        int calls = 0;
        // The first pass puts 10 bytes and the second 20. Since the two passes disagree, the write
        // has to be dropped, leaving the earlier entry and no temporary file.
        cache.Write("art-100", "k", put => put(new byte[++calls == 1 ? 10 : 20]));
        Assert.Equal(2, calls);
        Assert.Equal(Payload(), cache.Read("art-100", "k")!.Value.ToArray());
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Theory]
    [InlineData("flip a byte of the contents")]
    [InlineData("flip a byte of the hash")]
    [InlineData("cut the end off")]
    [InlineData("add a byte")]
    [InlineData("another file")]
    [InlineData("empty")]
    public void ADamagedOrForeignFileReadsAsMissingAndIsMadeAgain(string damage)
    {
        var log = new Log { ToStdErr = false };
        var cache = new DiskCache(_dir, log);
        cache.Write("sound", "k", Payload());
        string path = Directory.GetFiles(_dir).Single();
        var bytes = File.ReadAllBytes(path);
        // The payload is the last 5000 bytes of the file. Length - 100 therefore falls inside it,
        // and Length - 5000 - 5 falls five bytes before it, in the hash.
        byte[] bad = damage switch
        {
            "flip a byte of the contents" => Flip(bytes, bytes.Length - 100),
            "flip a byte of the hash" => Flip(bytes, bytes.Length - Payload().Length - 5),
            "cut the end off" => bytes[..^10],
            "add a byte" => bytes.Append((byte)0).ToArray(),
            "another file" => "not a cache at all, just some text that happens to sit there"u8.ToArray(),
            _ => Array.Empty<byte>(),
        };
        File.WriteAllBytes(path, bad);

        Assert.Null(cache.Read("sound", "k"));
        // Writing over the bad file must work without anyone deleting it first.
        cache.Write("sound", "k", Payload());
        Assert.Equal(Payload(), cache.Read("sound", "k")!.Value.ToArray());
    }

    [Fact]
    public void AnEntryOfTheEarlierSha256LayoutIsMadeAgainNotTrusted()
    {
        // laid out as the first cache version wrote its entries, whole and valid in that layout
        var key = "build 1|100"u8.ToArray();
        var payload = Payload();
        // Order of this layout: the marker line, key length as an int, key, payload length as a
        // long, SHA-256 over key and payload together, then the payload. The hash is correct, so a
        // miss cannot be put down to damage.
        using var m = new MemoryStream();
        m.Write("QUILLABY-CACHE-1\n"u8);
        m.Write(BitConverter.GetBytes(key.Length));
        m.Write(key);
        m.Write(BitConverter.GetBytes((long)payload.Length));
        m.Write(System.Security.Cryptography.SHA256.HashData(key.Concat(payload).ToArray()));
        m.Write(payload);
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(Path.Combine(_dir, "art-100.cache"), m.ToArray());
        var cache = new DiskCache(_dir);

        Assert.Null(cache.Read("art-100", "build 1|100"));
        cache.Write("art-100", "build 1|100", payload);
        Assert.Equal(payload, cache.Read("art-100", "build 1|100")!.Value.ToArray());
    }

    private static byte[] Flip(byte[] b, int at)
    {
        // Works on a copy, so the bytes read from disk stay as they were. The XOR turns one bit
        // over, which changes the byte whatever its value.
        var c = (byte[])b.Clone();
        c[at] ^= 0x10;
        return c;
    }

    [Fact]
    public void ACacheThatCannotBeWrittenIsOnlyAMiss()
    {
        Directory.CreateDirectory(_dir);
        string blocked = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocked, "in the way");
        // The cache's folder path is an ordinary file, so no entry can be created beneath it.
        // Write must swallow that failure and Read must answer null.
        var cache = new DiskCache(blocked);

        cache.Write("art-100", "k", Payload());

        Assert.Null(cache.Read("art-100", "k"));
    }
}
