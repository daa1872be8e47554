using Quillaby.Art;
using SkiaSharp;

namespace Quillaby.Tests.Art;

/// <summary>The desktop entry's files under packaging/linux are what the game makes: the icon is the art
/// kit's at 256 x 256 (made again with the icon command when the art changes), the entry names it.</summary>
public class PackagingTests
{
    private static string Packaging()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quillaby.sln"))) return Path.Combine(d.FullName, "packaging", "linux");
        throw new DirectoryNotFoundException("the repository's root was not found above the tests");
    }

    [Fact]
    public void The_committed_icon_is_the_art_kits_icon()
    {
        using var committed = SKBitmap.Decode(Path.Combine(Packaging(), "quillaby.png"));
        int off = PixelsOff(committed, 256);
        Assert.True(off == 0, $"{off} pixels differ: run `Quillaby icon --out packaging/linux/quillaby.png`");
    }

    /// <summary>The Windows icon holds every size the art kit draws for it, each drawn at that size.</summary>
    [Fact]
    public void The_committed_windows_icon_holds_the_art_kits_icon_at_every_size()
    {
        var ico = File.ReadAllBytes(Path.Combine(Packaging(), "..", "windows", "quillaby.ico"));
        Assert.Equal((0, 1), (BitConverter.ToUInt16(ico, 0), BitConverter.ToUInt16(ico, 2)));
        int count = BitConverter.ToUInt16(ico, 4);
        var sizes = new List<int>();
        for (int k = 0; k < count; k++)
        {
            int e = 6 + 16 * k;
            int size = ico[e] == 0 ? 256 : ico[e];
            sizes.Add(size);
            int length = BitConverter.ToInt32(ico, e + 8), offset = BitConverter.ToInt32(ico, e + 12);
            using var picture = SKBitmap.Decode(ico.AsSpan(offset, length));
            int off = PixelsOff(picture, size);
            Assert.True(off == 0, $"{size} px: {off} pixels differ: run `Quillaby icon --out packaging/windows/quillaby.ico`");
        }
        Assert.Equal(ArtKit.IcoSizes, sizes);
    }

    /// <summary>Pixels of a picture that differ from the art kit's icon at that size (or all of them when the size is wrong).</summary>
    private static int PixelsOff(SKBitmap committed, int size)
    {
        if (committed.Width != size || committed.Height != size) return size * size;
        var made = ArtKit.Icon(size);
        int off = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var c = committed.GetPixel(x, y);
                int i = (y * size + x) * 4;
                // colours under a nearly clear pixel say little; only the opaque ones count
                if (c.Alpha < 16 && made.Rgba[i + 3] < 16) continue;
                if (Math.Abs(c.Red - made.Rgba[i]) > 3 || Math.Abs(c.Green - made.Rgba[i + 1]) > 3
                    || Math.Abs(c.Blue - made.Rgba[i + 2]) > 3 || Math.Abs(c.Alpha - made.Rgba[i + 3]) > 3) off++;
            }
        return off;
    }

    [Fact]
    public void The_desktop_entry_starts_the_program_with_its_icon()
    {
        var lines = File.ReadAllLines(Path.Combine(Packaging(), "quillaby.desktop"));
        var keys = lines.Skip(1).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);

        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Equal("Application", keys["Type"]);
        Assert.Equal("Quillaby", keys["Exec"]);
        Assert.Equal(Path.GetFileNameWithoutExtension("quillaby.png"), keys["Icon"]);
        Assert.Equal("false", keys["Terminal"]);
        Assert.Contains("Game;", keys["Categories"]);
    }
}
