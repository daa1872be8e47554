/*
 * Checks how pictures are packed onto atlas pages and how packed art and icons are kept in a disk
 * cache. The packing test builds pictures with known bytes, packs them and walks over each place
 * pixel by pixel, marking what it has visited. The cache tests make the same art repeatedly with a
 * changed build, size or file, and tell from a bake counter, the reported source and the pixels
 * whether the cache was used.
 */
using Quillaby.Engine;
using Quillaby.Engine.Raylib;

namespace Quillaby.Tests.Art;

/// <summary>Atlas pages: every picture whole at its place, a ring of its own edge pixels round each so
/// filtering never bleeds a neighbour in, no overlaps, one page, and little of it empty.</summary>
public class AtlasPackingTests
{
    [Theory]
    [InlineData(300, true, false)]
    [InlineData(500, false, false)]
    [InlineData(1000, false, true)]
    public void EveryPictureLandsWholeWithAClearBorderOnOnePageMostlyFull(int count, bool wide, bool uniform)
    {
        // The fixed seed gives the same picture sizes on each run, so a failure can be repeated.
        var rnd = new Random(3);
        var pictures = new List<Picture>();
        for (int k = 0; k < count; k++)
        {
            // uniform: the narrowest page would be the tightest but want two of them
            int w = uniform ? 62 : rnd.Next(1, 160), h = uniform ? 62 : rnd.Next(1, 160);
            var rgba = new byte[w * h * 4];
            // The bytes run from 1 to 250 and shift by 7 from one picture to the next, so neither
            // a blank page pixel of 0 nor a neighbour's pixels pass for the right ones.
            for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(1 + (k * 7 + i) % 250);
            pictures.Add(new Picture("p" + k, w, h, rgba));
        }
        if (wide) pictures.Add(new Picture("wide", 1500, 20, Enumerable.Repeat((byte)9, 1500 * 20 * 4).ToArray()));

        var packed = PackedArt.Pack(pictures, new Log { ToStdErr = false });

        Assert.Equal(pictures.Count, packed.Places.Count);
        // One cell for each page pixel: 0 is free, 1 is already claimed by a picture or its ring.
        var owner = packed.Pages.Select(p => new int[p.Width * p.Height]).ToArray();
        foreach (var (key, page, x, y, w, h) in packed.Places)
        {
            var pic = pictures.Single(p => p.Key == key);
            var (pw, ph, rgba) = packed.Pages[page];
            // The ring takes one pixel on each side, so a picture may not touch the page's edge.
            Assert.True(x >= 1 && y >= 1 && x + w + 1 <= pw && y + h + 1 <= ph, $"{key} too near the page's edge");
            Assert.Equal((pic.Width, pic.Height), (w, h));
            // Running from -1 to h takes in the ring, so two neighbours may not share ring pixels
            // either.
            for (int r = -1; r <= h; r++)
                for (int c = -1; c <= w; c++)
                {
                    int at = (y + r) * pw + x + c;
                    // the ring round the picture repeats its nearest edge pixel
                    int sr = Math.Clamp(r, 0, h - 1), sc = Math.Clamp(c, 0, w - 1);
                    Assert.True(owner[page][at] == 0, $"{key} or its ring overlaps another picture");
                    owner[page][at] = 1;
                    for (int b = 0; b < 4; b++) Assert.Equal(pic.Rgba[(sr * w + sc) * 4 + b], rgba[at * 4 + b]);
                }
        }
        Assert.Single(packed.Pages);
        // Rings count as used space: a 62 by 62 picture takes 64 by 64. The page may be at most
        // 1.4 times the sum.
        long used = pictures.Sum(p => (long)(p.Width + 2) * (p.Height + 2));
        long area = packed.Pages.Sum(p => (long)p.Width * p.Height);
        Assert.True(area < used * 1.4, $"pages of {area} pixels for {used} of pictures");
    }
}

/// <summary>The packed art comes from the cache only when the cache holds it whole for this build and size.</summary>
public class ArtCacheTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance keeps tests from finding each other's cache entries.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillaby-art-cache-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    private sealed class CountingKit : IArtKit
    {
        public int Bakes;

        public IEnumerable<Picture> Bake(float pixelsPerUnit)
        {
            // Bake is an iterator, so this runs when the pictures are enumerated, not when Bake is
            // called. The counter therefore shows real bakes only.
            Bakes++;
            int side = (int)pixelsPerUnit / 10;
            for (int k = 0; k < 5; k++)
                yield return new Picture("p" + k, side + k, side, Enumerable.Repeat((byte)(k + 1), (side + k) * side * 4).ToArray());
        }
    }

    [Fact]
    public void ASecondStartReadsTheCacheAndAnyOtherBuildSizeOrDamageBakesAgain()
    {
        var log = new Log { ToStdErr = false };
        var cache = new DiskCache(_dir, log);
        var kit = new CountingKit();
        var first = PackedArt.Make(kit, 100, cache, "build 1", log);
        var again = PackedArt.Make(kit, 100, cache, "build 1", log);
        Assert.Equal(1, kit.Bakes);
        Assert.Equal("cache", again.Source);
        Assert.Equal(first.Places, again.Places);
        Assert.Equal(first.Pages.Select(p => p.Rgba.ToArray()), again.Pages.Select(p => p.Rgba.ToArray()));

        PackedArt.Make(kit, 100, cache, "build 2", log);
        Assert.Equal(2, kit.Bakes);
        // The build stays the same and only the size changes, so this bake is due to the size
        // alone.
        PackedArt.Make(kit, 120, cache, "build 2", log);
        Assert.Equal(3, kit.Bakes);

        string file = Directory.GetFiles(_dir, "art-120*").Single();
        var bytes = File.ReadAllBytes(file);
        // Flipping a single bit near the end keeps the file's length, so only a check of the
        // content can notice the damage.
        bytes[^7] ^= 0x40;
        File.WriteAllBytes(file, bytes);
        Assert.Equal("baked", PackedArt.Make(kit, 120, cache, "build 2", log).Source);
        Assert.Equal(4, kit.Bakes);
        // The bake after the damage must also have replaced the entry, or this call would bake
        // again.
        Assert.Equal("cache", PackedArt.Make(kit, 120, cache, "build 2", log).Source);
    }

    [Fact]
    public void TheIconsReadBackFromTheCacheAreTheOnesDrawnAndADamagedEntryIsDrawnAgain()
    {
        var cache = new DiskCache(_dir, new Log { ToStdErr = false });
        // The directory is still empty, so this call draws the icons and writes the entry that the
        // next call reads.
        var drawn = Quillaby.Cli.Program.CachedIcons(cache, "build 1");
        string file = Path.Combine(_dir, "icons.cache");
        Assert.True(File.Exists(file));
        var read = Quillaby.Cli.Program.CachedIcons(cache, "build 1");
        Assert.Equal(drawn.Select(p => (p.Key, p.Width, p.Height)), read.Select(p => (p.Key, p.Width, p.Height)));
        Assert.Equal(drawn.Select(p => p.Rgba), read.Select(p => p.Rgba));

        var bytes = File.ReadAllBytes(file);
        bytes[^9] ^= 0x21;
        File.WriteAllBytes(file, bytes);
        var again = Quillaby.Cli.Program.CachedIcons(cache, "build 1");
        Assert.Equal(drawn.Select(p => p.Rgba), again.Select(p => p.Rgba));
        // A further call checks that the entry is sound again after the damaged one was drawn
        // anew.
        Assert.Equal(drawn.Select(p => p.Rgba), Quillaby.Cli.Program.CachedIcons(cache, "build 1").Select(p => p.Rgba));
    }
}
