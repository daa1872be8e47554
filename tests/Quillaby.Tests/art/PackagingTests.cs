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
        var made = ArtKit.Icon(256);

        Assert.Equal((256, 256), (committed.Width, committed.Height));
        int off = 0;
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 256; x++)
            {
                var c = committed.GetPixel(x, y);
                int i = (y * 256 + x) * 4;
                // colours under a nearly clear pixel say little; only the opaque ones count
                if (c.Alpha < 16 && made.Rgba[i + 3] < 16) continue;
                if (Math.Abs(c.Red - made.Rgba[i]) > 3 || Math.Abs(c.Green - made.Rgba[i + 1]) > 3
                    || Math.Abs(c.Blue - made.Rgba[i + 2]) > 3 || Math.Abs(c.Alpha - made.Rgba[i + 3]) > 3) off++;
            }
        Assert.True(off == 0, $"{off} pixels differ: run `Quillaby icon --out packaging/linux/quillaby.png`");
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
