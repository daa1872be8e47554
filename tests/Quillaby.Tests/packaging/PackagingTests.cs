using System.Xml.Linq;
using Quillaby.Art;
using SkiaSharp;

namespace Quillaby.Tests.Packaging;

/// <summary>The desktop files under packaging are what the game makes: the icons are the art kit's at every
/// size (made again with the icon command when the art changes); the desktop entry, the metainfo and the
/// icons share one application id, and the metainfo's newest release is the program's version.</summary>
public class PackagingTests
{
    private const string Id = "io.github.quillaby.Quillaby";

    private static string Packaging()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quillaby.sln"))) return Path.Combine(d.FullName, "packaging", "linux");
        throw new DirectoryNotFoundException("the repository's root was not found above the tests");
    }

    [Theory]
    [InlineData(16)]
    [InlineData(22)]
    [InlineData(24)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(64)]
    [InlineData(128)]
    [InlineData(256)]
    [InlineData(512)]
    public void The_committed_icon_is_the_art_kits_icon(int size)
    {
        string rel = $"icons/hicolor/{size}x{size}/apps/{Id}.png";
        using var committed = SKBitmap.Decode(Path.Combine(Packaging(), rel));
        int off = PixelsOff(committed, size);
        Assert.True(off == 0, $"{off} pixels differ: run `Quillaby icon --out packaging/linux/{rel} --size {size}`");
    }

    [Fact]
    public void The_icon_folder_holds_exactly_the_sizes_the_install_script_installs()
    {
        var folders = Directory.GetDirectories(Path.Combine(Packaging(), "icons", "hicolor")).Select(d => Path.GetFileName(d)!).Order().ToList();
        string script = File.ReadAllText(Path.Combine(Packaging(), "install.sh"));
        var line = script.Split('\n').Single(l => l.StartsWith("sizes=\"", StringComparison.Ordinal));
        var sizes = line["sizes=\"".Length..^1].Split(' ').Select(n => $"{n}x{n}").Order().ToList();

        Assert.Equal(sizes, folders);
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
        var lines = File.ReadAllLines(Path.Combine(Packaging(), Id + ".desktop"));
        var keys = lines.Skip(1).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);

        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Equal("Application", keys["Type"]);
        Assert.Equal("Quillaby", keys["Exec"]);
        Assert.Equal(Id, keys["Icon"]);
        Assert.Equal("false", keys["Terminal"]);
        Assert.Contains("Game;", keys["Categories"]);
    }

    [Fact]
    public void The_metainfo_describes_this_program_under_the_same_id()
    {
        var c = XDocument.Load(Path.Combine(Packaging(), Id + ".metainfo.xml")).Root!;
        string Text(string name) => c.Element(name)?.Value.Trim() ?? "";

        Assert.Equal("desktop-application", (string?)c.Attribute("type"));
        Assert.Equal(Id, Text("id"));
        Assert.Equal(Id + ".desktop", Text("launchable"));
        Assert.Equal("desktop-id", (string?)c.Element("launchable")!.Attribute("type"));
        Assert.Equal("Quillaby", c.Element("provides")!.Element("binary")!.Value);
        Assert.Equal(Cli.Program.Version, (string?)c.Element("releases")!.Elements("release").First().Attribute("version"));
        Assert.Equal(new[] { "pointing", "keyboard", "gamepad" }, c.Element("supports")!.Elements("control").Select(e => e.Value));
        Assert.StartsWith("oars-", (string?)c.Element("content_rating")!.Attribute("type"));
        Assert.NotEmpty(Text("summary"));
        Assert.NotEmpty(c.Element("developer")!.Element("name")!.Value);
        Assert.NotEmpty(c.Element("description")!.Elements("p"));
        var shots = c.Element("screenshots")!.Elements("screenshot").ToList();
        Assert.Single(shots, s => (string?)s.Attribute("type") == "default");
        // each picture it shows is one of ours, under docs/
        foreach (var image in shots.Select(s => s.Element("image")!.Value))
            Assert.True(File.Exists(Path.Combine(Packaging(), "..", "..", "docs", image[(image.LastIndexOf('/') + 1)..])), image);
    }
}
