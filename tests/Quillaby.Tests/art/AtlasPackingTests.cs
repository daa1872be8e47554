/*
 * Checks how pictures are packed into atlas pages, and how packed art and icons are kept in a disk
 * cache. The packing tests walk the page pixels round each place, then compare art drawn straight
 * into the pages with the same art baked as separate pictures and packed. The cache tests ask for
 * the same art again under another build label, at another size and after damage to the file, and
 * see whether it was read or made anew. Small kits defined here stand in for the real art where a
 * test must control sizes or count bakes.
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
        // A fixed seed, so each run packs the same sizes and a failure can be repeated.
        var rnd = new Random(3);
        var pictures = new List<Picture>();
        for (int k = 0; k < count; k++)
        {
            // uniform: the narrowest page would be the tightest but want two of them
            int w = uniform ? 62 : rnd.Next(1, 160), h = uniform ? 62 : rnd.Next(1, 160);
            var rgba = new byte[w * h * 4];
            // Bytes run from 1 to 250 and are never 0, so a page pixel left blank cannot pass for
            // picture. The shift by k gives neighbours different edges: picture 0 starts at 1,
            // picture 1 at 8.
            for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(1 + (k * 7 + i) % 250);
            pictures.Add(new Picture("p" + k, w, h, rgba));
        }
        // Far wider than the others, which stay under 160, so the page has to be at least 1502
        // pixels across with the ring.
        if (wide) pictures.Add(new Picture("wide", 1500, 20, Enumerable.Repeat((byte)9, 1500 * 20 * 4).ToArray()));

        var packed = PackedArt.Pack(pictures, new Log { ToStdErr = false });

        Assert.Equal(pictures.Count, packed.Places.Count);
        // One cell for each page pixel: 0 while free, 1 once a picture or its ring has claimed it.
        var owner = packed.Pages.Select(p => new int[p.Width * p.Height]).ToArray();
        foreach (var (key, page, x, y, w, h) in packed.Places)
        {
            var pic = pictures.Single(p => p.Key == key);
            var (pw, ph, rgba) = packed.Pages[page];
            // Leaves one pixel on each side for the ring, which also keeps the index computed
            // below inside the page.
            Assert.True(x >= 1 && y >= 1 && x + w + 1 <= pw && y + h + 1 <= ph, $"{key} too near the page's edge");
            Assert.Equal((pic.Width, pic.Height), (w, h));
            for (int r = -1; r <= h; r++)
                for (int c = -1; c <= w; c++)
                {
                    int at = (y + r) * pw + x + c;
                    // the ring round the picture repeats its nearest edge pixel
                    int sr = Math.Clamp(r, 0, h - 1), sc = Math.Clamp(c, 0, w - 1);
                    // Rings count as part of their picture, so two neighbours may not share a
                    // border pixel.
                    Assert.True(owner[page][at] == 0, $"{key} or its ring overlaps another picture");
                    owner[page][at] = 1;
                    for (int b = 0; b < 4; b++) Assert.Equal(pic.Rgba[(sr * w + sc) * 4 + b], rgba[at * 4 + b]);
                }
        }
        Assert.Single(packed.Pages);
        // Each picture is counted with its ring: 62 x 62 takes 64 x 64 = 4096 pixels, so a
        // thousand of them allow a page of about 5.7 million.
        long used = pictures.Sum(p => (long)(p.Width + 2) * (p.Height + 2));
        long area = packed.Pages.Sum(p => (long)p.Width * p.Height);
        Assert.True(area < used * 1.4, $"pages of {area} pixels for {used} of pictures");
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(100f)]
    public void The_art_drawn_straight_into_its_pages_is_the_art_baked_whole_and_packed(float ppu)
    {
        var log = new Log { ToStdErr = false };
        var kit = new Quillaby.Art.ArtKit();
        using var inPlace = PackedArt.Make(kit, ppu, null, "k", log);
        // The reference way: bake separate pictures, then pack them. Places and page bytes must
        // match it exactly, rings and empty space included.
        using var whole = PackedArt.Pack(kit.Bake(ppu).ToList(), log);
        Assert.Equal(whole.Places, inPlace.Places);
        Assert.Equal(whole.Pages.Count, inPlace.Pages.Count);
        for (int k = 0; k < whole.Pages.Count; k++)
        {
            Assert.Equal((whole.Pages[k].Width, whole.Pages[k].Height), (inPlace.Pages[k].Width, inPlace.Pages[k].Height));
            Assert.True(whole.Pages[k].Rgba.Span.SequenceEqual(inPlace.Pages[k].Rgba.Span), $"page {k} differs");
        }
    }

    /// <summary>Sizes known beforehand, one picture too large for a page at the scale asked.</summary>
    private sealed class SizedKit : IArtKit
    {
        public readonly List<float> Drawn = new();
        /// <summary>
        /// Only picture 0 grows with the scale, to 5000 pixels a side at 100; the others stay at 4
        /// and 5. Bake, Sizes and BakeInto all take their sizes from here, so they cannot disagree.
        /// </summary>
        private static int Side(float ppu, int k) => k == 0 ? (int)(ppu * 50) : 3 + k;
        public IEnumerable<Picture> Bake(float ppu) =>
            Enumerable.Range(0, 3).Select(k => new Picture("p" + k, Side(ppu, k), Side(ppu, k), Fill(Side(ppu, k), k)));
        public IReadOnlyList<(string Key, int Width, int Height)> Sizes(float ppu) =>
            Enumerable.Range(0, 3).Select(k => ("p" + k, Side(ppu, k), Side(ppu, k))).ToList();
        /// <summary>
        /// Copies row by row, because a page row is stride bytes long while the picture fills only
        /// side * 4 of them. Writing beyond that would spill into the rest of the page.
        /// </summary>
        public void BakeInto(float ppu, int index, nint topLeft, int stride)
        {
            // The lock lets pictures be drawn from several threads without harming the list.
            lock (Drawn) Drawn.Add(ppu);
            int side = Side(ppu, index);
            var rgba = Fill(side, index);
            for (int r = 0; r < side; r++) System.Runtime.InteropServices.Marshal.Copy(rgba, r * side * 4, topLeft + r * stride, side * 4);
        }
        private static byte[] Fill(int side, int k) => Enumerable.Range(0, side * side * 4).Select(i => (byte)(k * 40 + i % 7 + 1)).ToArray();
    }

    [Fact]
    public void Art_drawn_into_its_pages_is_made_smaller_when_a_picture_would_not_fit_a_page_as_art_baked_whole_is()
    {
        var log = new Log { ToStdErr = false };
        var kit = new SizedKit();
        using var inPlace = PackedArt.Make(kit, 100, null, "k", log);
        float used = 100;
        // FitAtlas lowers used through the ref until the pictures fit, which gives the scale that
        // Make has to reach by itself.
        var pictures = WindowHost.FitAtlas(p => kit.Bake(p).ToList(), ref used);
        using var whole = PackedArt.Pack(pictures, log);
        Assert.Equal(used, inPlace.Ppu);
        Assert.True(used < 100);
        // Nothing may be drawn at the scale first asked for: the fitting has to be settled from
        // the sizes before any drawing.
        Assert.All(kit.Drawn, p => Assert.Equal(used, p));
        Assert.Equal(whole.Places, inPlace.Places);
        Assert.True(whole.Pages[0].Rgba.Span.SequenceEqual(inPlace.Pages[0].Rgba.Span));
    }
}

/// <summary>The packed art comes from the cache only when the cache holds it whole for this build and size.</summary>
public class ArtCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets an empty cache folder of its own.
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
            // This is an iterator, so the count goes up when the pictures are first read, not when
            // Bake is called, and again on each further reading.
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

        // The same size under another build label must not be served from the stored art.
        PackedArt.Make(kit, 100, cache, "build 2", log);
        Assert.Equal(2, kit.Bakes);
        PackedArt.Make(kit, 120, cache, "build 2", log);
        Assert.Equal(3, kit.Bakes);

        string file = Directory.GetFiles(_dir, "art-120*").Single();
        var bytes = File.ReadAllBytes(file);
        // Flips one bit and keeps the length, so only a check of the contents can notice the
        // damage.
        bytes[^7] ^= 0x40;
        File.WriteAllBytes(file, bytes);
        Assert.Equal("baked", PackedArt.Make(kit, 120, cache, "build 2", log).Source);
        Assert.Equal(4, kit.Bakes);
        // The bake before this also replaced the damaged entry, so the cache serves again.
        Assert.Equal("cache", PackedArt.Make(kit, 120, cache, "build 2", log).Source);
    }

    [Fact]
    public void TheIconsReadBackFromTheCacheAreTheOnesDrawnAndADamagedEntryIsDrawnAgain()
    {
        var cache = new DiskCache(_dir, new Log { ToStdErr = false });
        var drawn = Quillaby.Cli.Program.CachedIcons(cache, "build 1");
        string file = Path.Combine(_dir, "icons.cache");
        // The first call must have stored what it drew, or the second would draw again and prove
        // nothing about reading.
        Assert.True(File.Exists(file));
        var read = Quillaby.Cli.Program.CachedIcons(cache, "build 1");
        Assert.Equal(drawn.Select(p => (p.Key, p.Width, p.Height)), read.Select(p => (p.Key, p.Width, p.Height)));
        Assert.Equal(drawn.Select(p => p.Rgba), read.Select(p => p.Rgba));

        var bytes = File.ReadAllBytes(file);
        bytes[^9] ^= 0x21;
        File.WriteAllBytes(file, bytes);
        var again = Quillaby.Cli.Program.CachedIcons(cache, "build 1");
        // Equal pixels show that the altered bytes were not handed out; the call after it checks
        // the entry left behind.
        Assert.Equal(drawn.Select(p => p.Rgba), again.Select(p => p.Rgba));
        Assert.Equal(drawn.Select(p => p.Rgba), Quillaby.Cli.Program.CachedIcons(cache, "build 1").Select(p => p.Rgba));
    }
}
