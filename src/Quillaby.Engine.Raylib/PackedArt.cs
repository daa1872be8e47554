using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Quillaby.Engine.Raylib;

/// <summary>Baked pictures laid out on atlas pages, ready to upload: made by the art kit and packed, or
/// read back from the disk cache. Needs no window, so it is made beside the window's creation.</summary>
internal sealed partial class PackedArt : IDisposable
{
    /// <summary>Largest page side; every GL the game runs on takes it.</summary>
    public const int MaxSide = WindowHost.AtlasSize;

    public readonly List<(int Width, int Height, PagePixels Rgba)> Pages = new();
    public readonly List<(string Key, int Page, int X, int Y, int W, int H)> Places = new();
    /// <summary>"cache" or "baked", for the log.</summary>
    public string Source = "baked";
    /// <summary>The scale the art was baked at: the one asked for, or less for a window too large for a page.</summary>
    public float Ppu;

    public static PackedArt Make(IArtKit art, float ppu, DiskCache? cache, string cacheKey, Log log)
    {
        string name = "art-" + ppu.ToString("0.###", CultureInfo.InvariantCulture);
        string key = $"{cacheKey}|host {typeof(PackedArt).Assembly.ManifestModule.ModuleVersionId}|{ppu.ToString("R", CultureInfo.InvariantCulture)}";
        // Read straight into the pages: the entry is never held whole beside them.
        if (cache?.Read(name, key, Decode) is { } cached) return cached;
        float used = ppu;
        var packed = art.Sizes(used) is { } sizes ? BakeInPlace(art, sizes, ref used, log) : Pack(WindowHost.FitAtlas(p => art.Bake(p).ToList(), ref used), log);
        packed.Ppu = used;
        cache?.Write(name, key, packed.EncodeTo);
        return packed;
    }

    /// <summary>The kit's pictures laid out from their sizes first, then each drawn straight into its place on
    /// its page, several at once: no picture is ever held on its own beside the pages. A window so large that
    /// a picture would not fit a page is baked smaller, as <see cref="WindowHost.FitAtlas"/> does.</summary>
    private static unsafe PackedArt BakeInPlace(IArtKit art, IReadOnlyList<(string Key, int Width, int Height)> sizes, ref float ppu, Log log)
    {
        static int Largest(IReadOnlyList<(string Key, int Width, int Height)> s) => s.Count == 0 ? 0 : s.Max(p => Math.Max(p.Width, p.Height));
        for (int tries = 0, largest = Largest(sizes); largest > WindowHost.MaxPicture && tries < 4; tries++, largest = Largest(sizes))
        {
            ppu *= WindowHost.MaxPicture / (float)largest * 0.98f;
            sizes = art.Sizes(ppu) ?? throw new InvalidOperationException("the art kit stopped giving its sizes");
        }
        float scale = ppu;
        var packed = Pack(sizes, log, (index, topLeft, stride) => art.BakeInto(scale, index, topLeft, stride), parallel: true);
        GiveBackBakersMemory();
        return packed;
    }

    /// <summary>What the drawing left behind goes back before the pages are handed to the GPU (which copies
    /// them): the canvases were freed on each of the threads that drew, and the C library keeps a thread's
    /// freed memory for that thread until it is asked to trim it.</summary>
    private static void GiveBackBakersMemory()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux()) return;
        try { _ = malloc_trim(0); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    [LibraryImport("libc.so.6")]
    private static partial int malloc_trim(nuint pad);

    /// <summary>Shelves of pictures, tallest first, each with a pixel of its own on every side (its edge
    /// repeated) so that filtering never bleeds a neighbour in; of the page widths tried, the one with the
    /// fewest pages and then the least area.</summary>
    public static PackedArt Pack(List<Picture> pictures, Log log) =>
        Pack(pictures.Select(p => (p.Key, p.Width, p.Height)).ToList(), log, (index, topLeft, stride) =>
        {
            var p = pictures[index];
            for (int r = 0; r < p.Height; r++) Marshal.Copy(p.Rgba, r * p.Width * 4, topLeft + r * stride, p.Width * 4);
        }, parallel: false);

    /// <summary>Lays out pictures of these sizes and has <paramref name="fill"/> put each in its place (its
    /// index, where its top-left pixel goes, the page's bytes a row), then repeats its edges round it.</summary>
    private static unsafe PackedArt Pack(IReadOnlyList<(string Key, int Width, int Height)> sizes, Log log, Action<int, nint, int> fill, bool parallel)
    {
        var order = new List<int>();
        foreach (int i in Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height))
        {
            var p = sizes[i];
            if (p.Width + 2 > MaxSide || p.Height + 2 > MaxSide) log.Warn($"art {p.Key} too large");
            else order.Add(i);
        }
        var dims = order.Select(i => (sizes[i].Width, sizes[i].Height)).ToList();
        // Fewest pages first (each switch of texture costs the software renderer a new batch), then least area.
        int bestWidth = MaxSide;
        (int pages, long area) best = (int.MaxValue, long.MaxValue);
        foreach (int width in new[] { 512, 1024, 2048, MaxSide })
        {
            if (dims.Any(p => p.Width + 2 > width)) continue;
            var (_, heights) = Layout(dims, width);
            var cost = (heights.Count, heights.Sum(h => (long)h * width));
            if (cost.CompareTo(best) < 0) { best = cost; bestWidth = width; }
        }
        var (spots, pageHeights) = Layout(dims, bestWidth);
        var packed = new PackedArt();
        var pages = pageHeights.Select(h => new PagePixels((long)bestWidth * h * 4, zeroed: true)).ToArray();
        try
        {
            void One(int k)
            {
                var (page, x, y) = spots[k];
                var (w, h) = dims[k];
                fill(order[k], (nint)(pages[page].Pointer + ((long)y * bestWidth + x) * 4), bestWidth * 4);
                // each picture's border lies in its own slot: pictures side by side never touch the same pixel
                Extrude(pages[page].Span, bestWidth, x, y, w, h);
            }
            if (parallel) Parallel.For(0, order.Count, One);
            else for (int k = 0; k < order.Count; k++) One(k);
        }
        catch
        {
            foreach (var page in pages) page.Dispose();
            throw;
        }
        for (int k = 0; k < order.Count; k++)
        {
            var (page, x, y) = spots[k];
            packed.Places.Add((sizes[order[k]].Key, page, x, y, dims[k].Width, dims[k].Height));
        }
        for (int k = 0; k < pages.Length; k++) packed.Pages.Add((bestWidth, pageHeights[k], pages[k]));
        return packed;
    }

    /// <summary>Repeats a picture's outermost pixels into the one-pixel gap around it. Filtering at a
    /// fractional position reads half a texel past the picture's edge: without this it blends in the
    /// transparent gap, and pieces laid edge to edge (the board's border, a window's slices) show a dark
    /// seam wherever two of them meet.</summary>
    private static void Extrude(Span<byte> page, int stride, int x, int y, int w, int h)
    {
        for (int r = 0; r < h; r++)
        {
            int row = (y + r) * stride;
            page.Slice((row + x) * 4, 4).CopyTo(page[((row + x - 1) * 4)..]);
            page.Slice((row + x + w - 1) * 4, 4).CopyTo(page[((row + x + w) * 4)..]);
        }
        int line = (w + 2) * 4;
        page.Slice((y * stride + x - 1) * 4, line).CopyTo(page[(((y - 1) * stride + x - 1) * 4)..]);
        page.Slice(((y + h - 1) * stride + x - 1) * 4, line).CopyTo(page[(((y + h) * stride + x - 1) * 4)..]);
    }

    /// <summary>Where each picture goes (page, left, top) at this page width, and each page's height.</summary>
    private static (List<(int page, int x, int y)> spots, List<int> heights) Layout(List<(int Width, int Height)> order, int width)
    {
        var spots = new List<(int, int, int)>(order.Count);
        var heights = new List<int>();
        int page = 0, x = 0, y = 0, shelf = 0;
        foreach (var p in order)
        {
            if (x + p.Width + 2 > width) { x = 0; y += shelf; shelf = 0; }
            if (y + p.Height + 2 > MaxSide)
            {
                heights.Add(y);
                page++;
                x = 0; y = 0; shelf = 0;
            }
            spots.Add((page, x + 1, y + 1));
            x += p.Width + 2;
            shelf = Math.Max(shelf, p.Height + 2);
        }
        if (order.Count > 0) heights.Add(y + shelf);
        return (spots, heights);
    }

    /// <summary>The cache entry in parts, the pages from where they lie: the places, then each page's size
    /// and pixels.</summary>
    internal void EncodeTo(Action<ReadOnlySpan<byte>> put)
    {
        using var m = new MemoryStream();
        using (var w = new BinaryWriter(m, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Ppu);
            w.Write(Places.Count);
            foreach (var (key, page, x, y, pw, ph) in Places)
            {
                w.Write(key); w.Write(page); w.Write(x); w.Write(y); w.Write(pw); w.Write(ph);
            }
            w.Write(Pages.Count);
        }
        put(m.GetBuffer().AsSpan(0, (int)m.Length));
        Span<byte> size = stackalloc byte[8];
        foreach (var (pw, ph, rgba) in Pages)
        {
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(size, pw);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(size[4..], ph);
            put(size);
            put(rgba.Span);
        }
    }

    /// <summary>The packed art of a cache entry; null where it does not add up (the entry is then baked again).</summary>
    internal static PackedArt? Decode(Stream m)
    {
        PackedArt? packed = null;
        try
        {
            using var r = new BinaryReader(m, Encoding.UTF8, leaveOpen: true);
            packed = new PackedArt { Source = "cache", Ppu = r.ReadSingle() };
            if (!(packed.Ppu > 0)) return Drop(packed);
            int places = r.ReadInt32();
            if (places < 0 || places > 100000) return Drop(packed);
            for (int k = 0; k < places; k++)
                packed.Places.Add((r.ReadString(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32()));
            int pages = r.ReadInt32();
            if (pages < 0 || pages > 64) return Drop(packed);
            for (int k = 0; k < pages; k++)
            {
                int pw = r.ReadInt32(), ph = r.ReadInt32();
                if (pw <= 0 || ph <= 0 || pw > MaxSide || ph > MaxSide) return Drop(packed);
                long size = (long)pw * ph * 4;
                if (m.Position + size > m.Length) return Drop(packed);
                var rgba = new PagePixels(size, zeroed: false);
                packed.Pages.Add((pw, ph, rgba));
                m.ReadExactly(rgba.Span);
            }
            if (m.Position != m.Length) return Drop(packed);
            foreach (var (_, page, x, y, pw, ph) in packed.Places)
                if (page < 0 || page >= pages || x < 0 || y < 0 || pw <= 0 || ph <= 0
                    || x + pw > packed.Pages[page].Width || y + ph > packed.Pages[page].Height) return Drop(packed);
            return packed;
        }
        catch (EndOfStreamException) { return Drop(packed); }
        catch
        {
            // the cache's reader says why (a damaged entry, whatever was thrown); the pages read so far go
            // back at once either way
            packed?.Dispose();
            throw;
        }
    }

    private static PackedArt? Drop(PackedArt? packed)
    {
        packed?.Dispose();
        return null;
    }

    /// <summary>The pages' pixels go back to the system (the places stay): once uploaded, the GPU holds its own copy.</summary>
    public void Dispose()
    {
        foreach (var page in Pages) page.Rgba.Dispose();
    }
}

/// <summary>An atlas page's pixels, kept outside the collected heap: they are wanted only until the GPU has
/// them, and buffers this large, once freed by the collector, stayed committed to the process long after.
/// On Linux the pages are mapped from the system directly rather than taken from malloc: glibc answers a
/// free of a block this size by raising its threshold for mapping blocks of their own, and the driver's
/// own large buffers after it then stay in the process's heap for good once freed.</summary>
internal sealed unsafe partial class PagePixels : IDisposable
{
    private byte* _data;
    private readonly bool _mapped;

    public PagePixels(long length, bool zeroed)
    {
        Length = checked((int)length);
        if (OperatingSystem.IsLinux() && Length > 0)
        {
            try
            {
                // anonymous mappings come zeroed
                var at = mmap(null, (nuint)Length, ProtRead | ProtWrite, MapPrivate | MapAnonymous, -1, 0);
                if (at != MapFailed) { _data = (byte*)at; _mapped = true; return; }
            }
            catch (DllNotFoundException) { }
            catch (EntryPointNotFoundException) { }
        }
        _data = (byte*)(zeroed ? NativeMemory.AllocZeroed((nuint)Length) : NativeMemory.Alloc((nuint)Length));
    }

    private const int ProtRead = 1, ProtWrite = 2, MapPrivate = 0x02, MapAnonymous = 0x20;
    private static readonly void* MapFailed = (void*)-1;

    [LibraryImport("libc.so.6", SetLastError = false)]
    private static partial void* mmap(void* addr, nuint length, int prot, int flags, int fd, nint offset);

    [LibraryImport("libc.so.6", SetLastError = false)]
    private static partial int munmap(void* addr, nuint length);

    public int Length { get; }

    public byte* Pointer => _data != null ? _data : throw new ObjectDisposedException(nameof(PagePixels));

    public Span<byte> Span => new(Pointer, Length);

    public byte this[int index] => Span[index];

    public byte[] ToArray() => Span.ToArray();

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    ~PagePixels() => Free();

    private void Free()
    {
        if (_data == null) return;
        // a mapping this process made itself cannot fail to go; nothing is left to do if it did
        if (_mapped) _ = munmap(_data, (nuint)Length);
        else NativeMemory.Free(_data);
        _data = null;
    }
}
