using System.IO.Hashing;
using System.Text;
using Quillaby.Engine;
using Quillaby.Engine.Raylib;

namespace Quillaby.Tests.Robust;

/// <summary>Every cache entry a start reads, damaged at random: bits flipped, cut short, swapped for another
/// entry, or damaged and then sealed with a fresh hash (as if written so), which hands the decoder itself
/// nonsense. The read never throws; an entry that is not exactly what was written is made again and kept.</summary>
public sealed class CacheFuzzTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-cachefuzz-").FullName;
    private readonly Log _log = new() { ToStdErr = false };

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed class SmallKit : IArtKit
    {
        public int Bakes;

        public IEnumerable<Picture> Bake(float pixelsPerUnit)
        {
            Bakes++;
            for (int k = 0; k < 6; k++)
                yield return new Picture("pic-" + k, 6 + k, 5, Enumerable.Range(0, (6 + k) * 5 * 4).Select(i => (byte)(i * (k + 3))).ToArray());
        }
    }

    /// <summary>One entry: makes (or reads) it through the game's own reader, and says what it came back as.</summary>
    private interface IEntry
    {
        string Name { get; }
        /// <summary>Where in the payload the first name is (its length's first byte).</summary>
        int FirstName { get; }
        /// <summary>The entry's contents as the game uses them, in a comparable form, and whether they were read from the cache.</summary>
        (string Contents, bool FromCache) Load(DiskCache cache);
    }

    private sealed class ArtEntry : IEntry
    {
        private readonly SmallKit _kit = new();
        public string Name => "art-100";
        public int FirstName => 8; // after the scale and the count of places

        public (string, bool) Load(DiskCache cache)
        {
            int before = _kit.Bakes;
            using var art = PackedArt.Make(_kit, 100, cache, "build 1", new Log { ToStdErr = false });
            string contents = string.Join(";", art.Places) + "|" + string.Join(",", art.Pages.Select(p => Convert.ToHexString(XxHash64.Hash(p.Rgba.Span))));
            return (contents, _kit.Bakes == before);
        }
    }

    private sealed class IconsEntry : IEntry
    {
        public string Name => "icons";
        public int FirstName => 4; // after the count

        public (string, bool) Load(DiskCache cache)
        {
            // the game's own decoder says whether the entry is taken, as the start does next
            bool had = cache.Read(Name, "build 1", Quillaby.Cli.Program.DecodeIcons) != null;
            var icons = Quillaby.Cli.Program.CachedIcons(cache, "build 1");
            return (string.Join(",", icons.Select(p => p.Key + ":" + p.Width + "x" + p.Height + ":" + Convert.ToHexString(XxHash64.Hash(p.Rgba)))), had);
        }
    }

    private sealed class SoundEntry : IEntry
    {
        public string Name => "sound-clips";
        public int FirstName => 6; // after the count, the first clip's "none" and the second's "there"

        private static AudioClip?[] Make() => new AudioClip?[]
        {
            null, new("pop", Enumerable.Range(0, 300).Select(i => MathF.Sin(i * 0.1f)).ToArray()), new("swap", new float[40], 22050),
        };

        public (string, bool) Load(DiskCache cache)
        {
            var clips = cache.Read(Name, "build 1", SoundKit.Decode);
            bool had = clips != null;
            if (clips == null)
            {
                clips = Make();
                cache.Write(Name, "build 1", SoundKit.Encode(clips));
            }
            return (string.Join(",", clips.Select(c => c == null ? "-" : c.Name + ":" + c.SampleRate + ":" + string.Join(" ", c.Samples))), had);
        }
    }

    private static readonly string[] Names = { "art-100", "icons", "sound-clips" };

    public static TheoryData<string> Entries => new(Names);

    private static IEntry EntryOf(string name) => name switch
    {
        "art-100" => new ArtEntry(),
        "icons" => new IconsEntry(),
        _ => new SoundEntry(),
    };

    private static int PayloadStart(byte[] entry) => "QUILLABY-CACHE-2\n".Length + 4 + BitConverter.ToInt32(entry, "QUILLABY-CACHE-2\n".Length) + 8 + 16;

    /// <summary>The payload's hash made again over damaged contents, as the cache's writer would have made it.</summary>
    private static void Seal(byte[] entry)
    {
        int at = "QUILLABY-CACHE-2\n".Length;
        int keyLength = BitConverter.ToInt32(entry, at);
        at += 4;
        var key = entry.AsSpan(at, keyLength);
        at += keyLength + 8;
        var h = new XxHash128();
        h.Append(key);
        h.Append(entry.AsSpan(at + 16));
        h.GetCurrentHash().CopyTo(entry.AsSpan(at));
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void Any_damage_to_an_entry_never_stops_the_read_and_the_entry_is_made_again(string name)
    {
        var entry = EntryOf(name);
        var (made, _) = entry.Load(new DiskCache(_dir, _log));
        var (again, cached) = entry.Load(new DiskCache(_dir, _log));
        Assert.True(cached);
        Assert.Equal(made, again);
        string file = Path.Combine(_dir, name + ".cache");
        var good = File.ReadAllBytes(file);
        // another entry's bytes, for the swaps
        File.Move(file, file + ".keep");
        foreach (var other in Names.Where(n => n != name)) EntryOf(other).Load(new DiskCache(_dir, _log));
        File.Move(file + ".keep", file);
        var others = Names.Where(n => n != name).Select(n => File.ReadAllBytes(Path.Combine(_dir, n + ".cache"))).ToList();

        var rnd = new Random(name.Length * 7919 + 3);
        int sealedDecoded = 0;
        for (int round = 0; round < 120; round++)
        {
            var bad = (byte[])good.Clone();
            string how = (round % 5) switch { 0 => "flip", 1 => "cut", 2 => "swap", 3 => "sealed flip", _ => "sealed bad name" };
            switch (how)
            {
                case "flip":
                case "sealed flip":
                    // the first bytes too (the header; the payload's counts, lengths and names), not only the
                    // pixels; a sealed one within the payload, where the decoder reads
                    int from = how == "flip" ? 0 : PayloadStart(good);
                    for (int k = rnd.Next(1, 4); k > 0; k--)
                    {
                        int at = from + (rnd.Next(2) == 0 ? rnd.Next(Math.Min(bad.Length - from, 120)) : rnd.Next(bad.Length - from));
                        bad[at] ^= (byte)(1 << rnd.Next(8));
                    }
                    if (how == "sealed flip") Seal(bad);
                    break;
                case "cut": bad = bad[..rnd.Next(bad.Length)]; break;
                case "sealed bad name":
                    // a name's length that is no number at all: the reader throws rather than ends
                    bad.AsSpan(PayloadStart(good) + entry.FirstName, 5).Fill(0xFF);
                    Seal(bad);
                    break;
                default:
                    bad = others[rnd.Next(others.Count)];
                    break;
            }
            File.WriteAllBytes(file, bad);

            var e = Record.Exception(() =>
            {
                var (contents, fromCache) = entry.Load(new DiskCache(_dir, _log));
                if (how == "sealed flip" && fromCache)
                {
                    // the decoder took what the hash vouched for (a flipped pixel is still a picture)
                    sealedDecoded++;
                    return;
                }
                if (bad.AsSpan().SequenceEqual(good)) return;
                Assert.False(fromCache, $"{how} in round {round} was read as good");
                Assert.Equal(made, contents);
                // and it was kept again: the next read takes it from the cache, whole
                Assert.Equal((made, true), entry.Load(new DiskCache(_dir, _log)));
            });
            Assert.True(e == null, $"{how} in round {round}: {e}");
        }
        Assert.True(sealedDecoded < 30, "every sealed damage decoded: the decoder is not being handed nonsense");
    }
}
